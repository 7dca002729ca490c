namespace Tallygrid.Services;

/// <summary>Answer of a read: its status and the saved game's bytes (empty for a saved game never written).</summary>
public readonly record struct SavedGameReadResult(SavedGameRequestStatus Status, byte[] Data);

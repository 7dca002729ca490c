namespace Tallygrid.Services;

/// <summary>Answer of an open or a commit: its status and, on success, the handle to write to next.</summary>
public readonly record struct SavedGameOpenResult(SavedGameRequestStatus Status, SavedGameMetadata? Game);

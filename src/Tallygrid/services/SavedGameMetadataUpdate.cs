namespace Tallygrid.Services;

/// <summary>What an upload writes beside the data: the played time and a description.</summary>
public readonly record struct SavedGameMetadataUpdate(TimeSpan PlayedTime, string Description);

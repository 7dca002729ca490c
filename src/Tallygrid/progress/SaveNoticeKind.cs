namespace Tallygrid.Progress;

/// <summary>The two things the player is told about the save store.</summary>
public enum SaveNoticeKind
{
    /// <summary>This run's progress is kept in memory only (for now).</summary>
    NotSaved,

    /// <summary>A damaged store, or one written under another password, was moved aside for a fresh one.</summary>
    SetAside,
}

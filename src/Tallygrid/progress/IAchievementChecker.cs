namespace Tallygrid.Progress;

/// <summary>
/// What the screens ask of the achievement checker: start a check, hear when it ends, and whether an
/// achievement is complete but not yet claimed. The checker registers itself on the application
/// manager (<c>AppMan.achievementChecker</c>); until it does, the menus show no badge.
/// </summary>
public interface IAchievementChecker
{
    /// <summary>Raised when a check has gone through every achievement.</summary>
    event Action? endCheckEvent;

    /// <summary>Starts a check; <paramref name="showPopup"/> announces newly completed achievements.</summary>
    void Check(bool showPopup);

    /// <summary>Whether some achievement is complete and its reward not yet claimed.</summary>
    bool CheckUnclaimed();
}

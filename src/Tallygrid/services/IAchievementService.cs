namespace Tallygrid.Services;

/// <summary>
/// What the achievements ask of the games service: unlock one by its identifier (nothing happens
/// unless the player is signed in) and show the service's own achievements view. The games-service
/// manager provides it; without one, achievements are kept only in the profile.
/// </summary>
public interface IAchievementService
{
    void UnlockAchievement(string achievementId);

    void ShowAchievementsUI();
}

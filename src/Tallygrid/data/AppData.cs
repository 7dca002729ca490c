namespace Tallygrid.Data;

/// <summary>Application settings: economy, review prompt timing and the version gates.</summary>
public class AppData
{
    public string GPLatestVersion = "";
    public string GPBannedVersion = "";
    public int coinToHint;
    public int maxDailyCoin;
    public int maxDailyHint;
    /// <summary>Percent chance that a won game gives hints.</summary>
    public int hintChance;
    /// <summary>Smallest and largest number of hints given, inclusive.</summary>
    public int[]? hintRange;
    public int rerollCost;
    public int newPlayerHint;
    public int reviewFirstCooldown;
    public int reviewCooldown;
    public int reviewCooldownDays;
    // Reserved: carried by the content but not read by the game.
    public int reviewMinPlayMinutes;
    public string[]? languages;
    public string[]? languageNames;
    public int interstitialMaxPerSession;
    public int interstitialInterval;
    public bool useAdMediation;
    public string? feedbackUrl;
}

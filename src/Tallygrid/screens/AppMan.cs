using System.Globalization;
using Tallygrid.Engine;
using Tallygrid.Engine.Rendering;

namespace Tallygrid.Screens;

/// <summary>
/// The application manager: which channel the build serves and what that switches on, the fitted
/// design area, the start order of the managers, scene loads with the current and previous screen,
/// the server-based day, version checks and outward links.
/// </summary>
public sealed partial class AppMan
{
    public enum Host
    {
        Kongregate = 0,
        Newgrounds = 1,
        Coolmath = 2,
        ArmorGames = 3,
        GameDistribution = 4,
        LegendsOfLearning = 5,
        Itchio = 6,
        GooglePlay = 7,
        AppStore = 8,
        Amazon = 9,
        APK = 10,
        Steam = 11,
        DRMFree = 12,
        APKReview = 13,
        MIRASOLTEK = 14,
        TikTok = 15,
    }

    public enum Platform
    {
        Web = 0,
        Mobile = 1,
        PC = 2,
        Console = 3,
    }

    public enum ReleaseStatus
    {
        Dev = 0,
        Beta = 1,
        Release = 2,
    }

    public static AppMan? ins;

    public string codename = "tallygrid";
    public Host host = Host.GooglePlay;
    public string buildDate = "";
    public ReleaseStatus releaseStatus = ReleaseStatus.Release;
    public string version = "1.0.0";
    public Platform platform = Platform.Web;
    public string firstScene = "MainMenu";
    public string prevScene = "";
    public Scene? curScene;
    public string googlePlayUrl = "";
    public DateTime startServerDateTime = DateTime.MinValue;
    public DateTime serverInitTime;
    public DateTime today;

    public bool GPG_ON;
    public bool AD_ON;
    public bool ANAL_ON;
    public bool FIREBASE_ON;
    public bool CONSOLE_ON;
    public bool FIXED_RATIO;

    public readonly Dictionary<Host, string> hostCode = new()
    {
        [Host.Kongregate] = "kg",
        [Host.Newgrounds] = "ng",
        [Host.Coolmath] = "cm",
        [Host.ArmorGames] = "ag",
        [Host.GameDistribution] = "gd",
        [Host.LegendsOfLearning] = "ll",
        [Host.Itchio] = "ii",
        [Host.GooglePlay] = "gp",
        [Host.AppStore] = "as",
        [Host.Amazon] = "am",
        [Host.APK] = "ap",
        [Host.Steam] = "st",
        [Host.DRMFree] = "df",
        [Host.APKReview] = "ar",
        [Host.MIRASOLTEK] = "mt",
        [Host.TikTok] = "tt",
    };

    public AppMan()
    {
        ins = this;
    }

    /// <summary>Visible width of the design area in world units (after the screen fitting).</summary>
    public static float screenW => Stage.Current?.Area.Width ?? 9f;

    /// <summary>Visible height of the design area in world units (after the screen fitting).</summary>
    public static float screenH => Stage.Current?.Area.Height ?? 16f;

    /// <summary>Digits and dots only; a.b.c gives a × 10000 + b × 100 + c; the empty text gives 0.</summary>
    public static int GetVersionValue(string? v) => Util.GetVersionValue(v ?? "");

    public bool IsVersionOutdated() => GetVersionValue(version) < GetVersionValue(Data.DataMan.ins?.appData.GPLatestVersion);

    public bool IsVersionBanned() => GetVersionValue(Data.DataMan.ins?.appData.GPBannedVersion) >= GetVersionValue(version);

    /// <summary>The code name and the channel code, e.g. "tallygrid-gp".</summary>
    public string GetLinkRef() => codename + "-" + (hostCode.TryGetValue(host, out var code) ? code : "");

    /// <summary>Local minute, second and millisecond joined by ":" without leading zeros (5:7:42).</summary>
    public static string GetConsoleTime()
    {
        var now = AppClock.Now();
        return now.Minute.ToString(CultureInfo.InvariantCulture) + ":" + now.Second.ToString(CultureInfo.InvariantCulture) + ":" + now.Millisecond.ToString(CultureInfo.InvariantCulture);
    }
}

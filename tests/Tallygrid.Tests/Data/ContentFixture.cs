/*
 * Locates the repository by climbing from the test binaries to the folder that holds
 * Tallygrid.sln, and reads the content files below it. RealTexts returns the raw texts keyed by
 * resource path and can fill in a missing theme file, while Load parses one file into its record
 * and has no such fallback. The root is looked up once, when the class is first initialised, so a
 * failed search surfaces as a TypeInitializationException around the real message.
 */
using Tallygrid.Data;
using Xunit;

namespace Tallygrid.Tests.Data;

/// <summary>Finds the repository's content folder and serves its texts to a <see cref="DataMan"/>.</summary>
internal static class ContentFixture
{
    /// <summary>
    /// Resource paths carry no file extension; Text adds it. They become the keys of RealTexts,
    /// which also compares one of them with the literal "Data/ThemeData", so the two spellings must
    /// agree.
    /// </summary>
    public static readonly string[] Paths =
    [
        "Data/AppData", "Data/ModeData", "Data/ThemeData", "Data/AchievementData",
        "Data/HowtoData", "Data/GiftData", "Data/CampaignData",
    ];

    public static string RepoRoot { get; } = FindRepoRoot();

    /// <summary>
    /// Built from RepoRoot, so a run reads the content folder of the checkout and not a copy beside
    /// the test binaries.
    /// </summary>
    public static string ContentRoot => Path.Combine(RepoRoot, "content");

    static string FindRepoRoot()
    {
        // Parent is null at the top of the drive, which ends the loop and leads to the exception
        // below.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tallygrid.sln")))
                return dir.FullName;
        }
        throw new InvalidOperationException("Tallygrid.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The real content texts by resource path; a stand-in theme file while the real one is not there yet.</summary>
    public static Dictionary<string, string> RealTexts()
    {
        // The returned reader takes a resource path without extension, and a null from it is
        // treated as a missing file.
        var read = DataMan.FolderSource(ContentRoot);
        var texts = new Dictionary<string, string>();
        foreach (string path in Paths)
        {
            string? text = read(path);
            // The theme file alone may be missing; for another path the null reaches the throw
            // below, which names the path.
            if (text is null && path == "Data/ThemeData")
                text = StandInThemes;
            texts[path] = text ?? throw new FileNotFoundException("content file missing: " + path);
        }
        return texts;
    }

    /// <summary>
    /// Throws if the file does not exist, even for the themes, because StandInThemes is applied in
    /// RealTexts and not here.
    /// </summary>
    public static string Text(string path) =>
        File.ReadAllText(Path.Combine(ContentRoot, path + DataMan.FILE_EXTENSION));

    /// <summary>
    /// The name passed along includes the extension, as it is what a ContentLoadException reports
    /// as the faulty file.
    /// </summary>
    public static T Load<T>(string path) where T : class =>
        ContentJson.Parse<T>(Text(path), path + DataMan.FILE_EXTENSION);

    /// <summary>Three plain themes: enough for the loader and the gift popup's theme ids.</summary>
    public const string StandInThemes = """
        {
          "activeThemes": [0, 1, 2],
          "defaultTheme": 0,
          "defaultUnlockedThemes": [0],
          "themes": [
            { "id": 0, "codeName": "classic", "displayName": "Classic", "cost": 0,
              "bgColor": [250, 248, 240, 1], "bg2Color": [238, 232, 220, 1], "bg3Color": [225, 218, 205, 1],
              "nodeOnTextColor": [60, 60, 60, 1], "nodeOffTextColor": [180, 180, 180, 1],
              "boxTextColor": [40, 40, 40, 1], "currentTextColor": [200, 80, 40, 1],
              "iconIdleColor": [90, 90, 90, 1], "iconHoverColor": [230, 120, 40, 1], "iconMainColor": [255, 255, 255, 1],
              "textColor": [50, 50, 50, 1], "text2Color": [130, 130, 130, 1], "lineColor": [200, 200, 200, 1],
              "btnIdleColor": [230, 120, 40, 1], "btnHoverColor": [200, 100, 30, 1] },
            { "id": 1, "codeName": "night", "displayName": "Night", "cost": 99999, "req": "Finish the campaign",
              "bgColor": [20, 24, 32, 1], "bg2Color": [30, 36, 48, 1], "bg3Color": [40, 48, 64, 1],
              "nodeOnTextColor": [240, 240, 240, 1], "nodeOffTextColor": [90, 90, 100, 1],
              "boxTextColor": [255, 255, 255, 1], "currentTextColor": [120, 200, 255, 1],
              "iconIdleColor": [180, 180, 190, 1], "iconHoverColor": [120, 200, 255, 1], "iconMainColor": [20, 24, 32, 1],
              "textColor": [235, 235, 240, 1], "text2Color": [140, 140, 150, 1], "lineColor": [60, 70, 90, 1],
              "btnIdleColor": [120, 200, 255, 1], "btnHoverColor": [90, 170, 230, 1] },
            { "id": 2, "codeName": "mint", "displayName": "Mint", "cost": 99999, "req": "A gift",
              "bgColor": [235, 250, 244, 1], "bg2Color": [215, 240, 230, 1], "bg3Color": [195, 230, 215, 1],
              "nodeOnTextColor": [30, 70, 60, 1], "nodeOffTextColor": [150, 190, 180, 1],
              "boxTextColor": [20, 60, 50, 1], "currentTextColor": [220, 90, 90, 1],
              "iconIdleColor": [60, 110, 100, 1], "iconHoverColor": [40, 170, 130, 1], "iconMainColor": [255, 255, 255, 1],
              "textColor": [30, 60, 55, 1], "text2Color": [110, 150, 140, 1], "lineColor": [190, 220, 210, 1],
              "btnIdleColor": [40, 170, 130, 1], "btnHoverColor": [30, 140, 110, 1] }
          ]
        }
        """;
}

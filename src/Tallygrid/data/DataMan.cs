namespace Tallygrid.Data;

/// <summary>
/// Holds every content record for the whole run. <see cref="Init"/> reads the seven content texts once;
/// readers go through <see cref="ins"/>. The text source is handed in, so tests and tools can feed
/// content from anywhere.
/// </summary>
public sealed class DataMan
{
    public static DataMan? ins;

    public AppData appData = new();
    public ModeDataList modeDataList = new();
    public ThemeDataList themeDataList = new();
    public AchievementDataList achievementDataList = new();
    public HowtoDataList howtoDataList = new();
    public GiftDataList giftDataList = new();
    public CampaignDataList campaignDataList = new();

    /// <summary>Extension of the content files behind the resource paths.</summary>
    public const string FILE_EXTENSION = ".json";

    readonly Func<string, string?> readText;

    /// <param name="readText">Returns a resource's text by path without extension ("Data/ModeData"), or null when it is missing.</param>
    public DataMan(Func<string, string?> readText)
    {
        this.readText = readText;
    }

    /// <summary>The content folder shipped beside the executable.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>A text source reading "&lt;root&gt;/&lt;path&gt;.json"; null when the file does not exist.</summary>
    public static Func<string, string?> FolderSource(string contentRoot) => path =>
    {
        string file = Path.Combine(contentRoot, path + FILE_EXTENSION);
        return File.Exists(file) ? File.ReadAllText(file) : null;
    };

    /// <summary>
    /// Reads and checks the seven content files in their fixed order, then claims <see cref="ins"/> for this
    /// instance (unless the application has its content already). Nothing is replaced unless every file
    /// loads, so a failure leaves no half-read content.
    /// </summary>
    /// <exception cref="ContentLoadException">A file is missing, unreadable, malformed or breaks a content rule.</exception>
    public void Init()
    {
        var app = Load<AppData>("Data/AppData", ContentValidator.Check);
        var modes = Load<ModeDataList>("Data/ModeData", ContentValidator.Check);
        var themes = Load<ThemeDataList>("Data/ThemeData", ContentValidator.Check);
        var achievements = Load<AchievementDataList>("Data/AchievementData", ContentValidator.Check);
        var howtos = Load<HowtoDataList>("Data/HowtoData", ContentValidator.Check);
        var gifts = Load<GiftDataList>("Data/GiftData", ContentValidator.Check);
        var campaigns = Load<CampaignDataList>("Data/CampaignData", ContentValidator.Check);

        appData = app;
        modeDataList = modes;
        themeDataList = themes;
        achievementDataList = achievements;
        howtoDataList = howtos;
        giftDataList = gifts;
        campaignDataList = campaigns;
        // Within one application the first content loaded stays the content: a later load is refused.
        ManagerRegistry.Claim(ref ins, this);
    }

    T Load<T>(string path, Action<T, string> check) where T : class
    {
        string name = path + FILE_EXTENSION;
        string? text;
        try
        {
            text = readText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            throw ContentLoadException.Unreadable(name, ex);
        }
        if (text is null)
            throw ContentLoadException.Missing(name);

        T record = ContentJson.Parse<T>(text, name);
        check(record, name);
        return record;
    }
}

using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Screens;
using Tallygrid.Services;
using Tallygrid.Session;

namespace Tallygrid;

/// <summary>
/// Builds the whole application from an <see cref="AppConfig"/>: content, managers, screens. The window
/// and the headless tests both start here, so a test gets a fresh application each time.
/// </summary>
public static class AppBoot
{
    public const string UiFont = "Fonts/Quicksand-Bold.ttf";

    /// <summary>Loads the content files; throws <see cref="ContentLoadException"/> with a one-line message.</summary>
    public static DataMan LoadContent(AppConfig config)
    {
        var dm = new DataMan(DataMan.FolderSource(config.ContentRoot));
        dm.Init();
        DataMan.ins = dm;
        return dm;
    }

    /// <summary>The stage with every manager and screen registered; content must be loaded.</summary>
    public static Stage CreateStage(AppConfig config)
    {
        var stage = new Stage(config.ContentRoot);
        stage.Assets.Warn = DevLog.Log;
        // The save store starts first: every other manager may read progress.
        OpenSaveStore(config);
        var gm = new GameMan { nextSeed = config.Seed };
        // The profile, then the theme it names.
        gm.Init();
        // After the save store: the volumes are saved settings. Loads the clips; the music starts when a
        // sound device was opened (the window's start-up opens it; headless runs stay silent).
        new SoundMan().Init(config.ContentRoot);
        _ = new ObjectMan();
        stage.ClearColor = gm.theme!.bgColor;
        stage.Scenes.Register("Game", () => new Game());
        // Every screen change empties the pool, since the pooled objects die with their screen.
        stage.Scenes.Unloading += _ =>
        {
            stage.Tweens.KillAll();
            ObjectMan.ins?.ResetPool();
        };
        string? font = FindFont(stage.Assets);
        if (font != null)
            Label.DefaultFont = stage.Assets.GetFont(font);
        gm.modeData = ModeDataFor(config.Play ?? DefaultPlay());
        return stage;
    }

    /// <summary>
    /// Opens the save store in the data folder (in memory when the config asks for it), encoded with the
    /// store's password, and reads the save counter. The new manager is <see cref="SaveMan.ins"/>.
    /// </summary>
    public static SaveMan OpenSaveStore(AppConfig config)
    {
        ISaveBackend backend = config.InMemorySave ? new MemorySaveBackend() : SqliteSaveBackend.Open(config.ResolveDataDir());
        string password = SaveSettings.Password;
        var save = new SaveMan(backend, AesGcmSaveCipher.For(password), password);
        save.Init();
        return save;
    }

    /// <summary>The UI font: the bold face when shipped, else the first font in the folder.</summary>
    public static string? FindFont(AssetStore assets)
    {
        if (assets.Exists(UiFont))
            return UiFont;
        string dir = Path.Combine(assets.Root, "Fonts");
        if (!Directory.Exists(dir))
            return null;
        var files = Directory.GetFiles(dir, "*.ttf").OrderBy(f => f.Contains("Regular", StringComparison.Ordinal)).ThenBy(f => f, StringComparer.Ordinal).ToArray();
        return files.Length == 0 ? null : "Fonts/" + Path.GetFileName(files[0]);
    }

    /// <summary>The board a plain start opens: the first pool and a mid-sized board of addition.</summary>
    public static PlayRequest DefaultPlay()
    {
        var sizes = DataMan.ins?.modeDataList.mathList?[Game.MATH_ADD].sizes;
        int[] size = sizes is { Length: > 0 } ? sizes[Math.Min(1, sizes.Length - 1)].size ?? new[] { 4, 4 } : new[] { 4, 4 };
        return new PlayRequest(Game.MATH_ADD, Game.MODE_CASUAL, 0, size[0], size[1]);
    }

    public static ModeData ModeDataFor(PlayRequest play)
    {
        var math = DataMan.ins?.modeDataList.mathList?[play.MathType];
        var md = new ModeData
        {
            mathType = play.MathType,
            modeType = play.ModeType,
            poolIdx = play.PoolIdx,
            numberPool = math?.numberPools?[play.PoolIdx] ?? new NumberPool(),
        };
        md.size[0] = play.Columns;
        md.size[1] = play.Rows;
        if (math?.sizes != null)
        {
            for (int i = 0; i < math.sizes.Length; i++)
            {
                var s = math.sizes[i].size;
                if (s != null && s.Length == 2 && s[0] == play.Columns && s[1] == play.Rows)
                    md.sizeIdx = i;
            }
        }
        return md;
    }
}

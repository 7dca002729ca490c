using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework;
using System.Text.Json;
using Game = Tallygrid.Session.Game;
using Tallygrid.App;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Puzzle;
using Tallygrid.Screens;
using Tallygrid.Services;
using Tallygrid.Session;
using Tallygrid.Tests.Data;
using Tallygrid.UI;

namespace Tallygrid.Tests.Session;

/// <summary>
/// The whole application without a window, opened on the Game screen for one game, with its own data
/// folder so analytics land in analytics.jsonl. Time is stepped by hand in frames of <see cref="Dt"/>;
/// every played clip is recorded with the stage time. Restores the managers' static instances.
/// </summary>
internal sealed class SessionApp : IDisposable
{
    public const float Dt = 0.01f;

    /// <summary>A box target no line ever reaches, so a layout never wins by accident.</summary>
    public const float Unreached = 999f;

    public readonly string DataDir;
    public readonly Stage stage;
    public readonly List<(string Clip, double Time)> sounds = new();

    private readonly ManagerStatics statics = ManagerStatics.Capture();
    private readonly SoundMan soundMan;

    /// <summary>The data folder was handed in: it outlives this application, for the next run to find.</summary>
    private readonly bool keepData;

    /// <param name="beforeStart">Runs on the new Game screen before it starts (a test's own rules, content tweaks).</param>
    /// <param name="prepareData">Fills the data folder before the start; the save store is then the file in it, not memory.</param>
    /// <param name="scene">The screen to open instead of the Game screen (the game is then only prepared).</param>
    /// <param name="dataDir">
    /// A data folder whose save store is a real file, kept after this run: a second application on the
    /// same folder is the game started again. Without it (and without <paramref name="prepareData"/>) the store lives in memory.
    /// </param>
    /// <param name="beforeLoad">Runs before the first screen loads (the game to play, a campaign level, the profile).</param>
    /// <param name="firstRun">A new player's first run; otherwise the profile is a returning player's.</param>
    /// <param name="beforeGame">Runs once the application is built, before the Game screen exists (content tweaks the rules read at Init).</param>
    public SessionApp(int mode = Game.MODE_CASUAL, int math = Game.MATH_ADD, int pool = 0, int cols = 3, int rows = 3,
        ulong seed = 1, AppMan.Host channel = AppMan.Host.GooglePlay, Action<Game>? beforeStart = null,
        Action<string>? prepareData = null, AppMan.ReleaseStatus release = AppMan.ReleaseStatus.Dev, string scene = "Game",
        string? dataDir = null, Action<SessionApp>? beforeGame = null, Action<GameMan>? beforeLoad = null, bool firstRun = false)
    {
        keepData = dataDir != null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "tallygrid-session-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        prepareData?.Invoke(DataDir);
        var config = new AppConfig
        {
            ContentRoot = ContentFixture.ContentRoot,
            InMemorySave = prepareData == null && !keepData,
            DataDir = DataDir,
            Channel = channel,
            Release = release,
            Play = new PlayRequest(math, mode, pool, cols, rows),
            Seed = seed,
        };
        AppBoot.LoadContent(config);
        stage = AppBoot.CreateStage(config);
        // A returning player unless asked: a first run sends the menu straight on to the campaign.
        if (!firstRun && GameMan.ins?.player is { } returning)
            returning.firstTime = false;
        soundMan = SoundMan.ins!;
        soundMan.Played += Record;
        stage.FitWindow(540, 960);
        beforeGame?.Invoke(this);
        beforeLoad?.Invoke(GameMan.ins!);
        if (scene != "Game")
        {
            Open(scene);
            return;
        }
        stage.Scenes.LoadScene("Game");
        var game = (Game)stage.Scenes.Current!;
        beforeStart?.Invoke(game);
        game.EnsureStarted();
    }

    /// <summary>Loads the screen <paramref name="scene"/> now and starts it (it opens at once).</summary>
    public T Open<T>(string scene) where T : Scene
    {
        Open(scene);
        return (T)stage.Scenes.Current!;
    }

    public void Open(string scene)
    {
        stage.Scenes.LoadScene(scene);
        ((Scene)stage.Scenes.Current!).EnsureStarted();
    }

    /// <summary>
    /// A copy of the game record of the first campaign board of <paramref name="math"/>, as a custom game
    /// outside the campaign (the content must be loaded).
    /// </summary>
    public static ModeData CampaignBoard(int math, bool isCampaign = false)
    {
        var src = DataMan.ins!.campaignDataList.campaigns!.Select(c => c.modeData!).First(m => m.mathType == math && m.modeType == Game.MODE_CUSTOM);
        return new ModeData
        {
            mathType = src.mathType,
            modeType = src.modeType,
            nodes = src.nodes,
            boxes = src.boxes,
            symbols = src.symbols,
            answers = src.answers,
            isCampaign = isCampaign,
        };
    }

    /// <summary>The current screen, whatever it is.</summary>
    public Scene Screen => (Scene)stage.Scenes.Current!;

    /// <summary>The current Game screen (a re-roll or next replaces it).</summary>
    public Game game => (Game)stage.Scenes.Current!;

    public Puzzle.Board board => game.board;
    public Player player => GameMan.ins!.player!;
    public DataMan data => DataMan.ins!;
    public double Time => stage.Time;
    public string SceneName => stage.Scenes.CurrentName;

    public void Dispose()
    {
        soundMan.Played -= Record;
        stage.Tweens.KillAll();
        Tallygrid.UI.Console.ins?.CloseFile();
        AppClock.Reset();
        if (!ReferenceEquals(SaveMan.ins, statics.Save))
            SaveMan.ins?.Dispose();
        statics.Restore();
        if (keepData)
            return;
        DeleteData(DataDir);
    }

    /// <summary>Removes a data folder handed to several runs.</summary>
    public static void DeleteData(string dir)
    {
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    private void Record(string clip) => sounds.Add((clip, stage.Time));

    /// <summary>How many clips have played so far: a mark for <see cref="ClipsSince"/>.</summary>
    public int Mark => sounds.Count;

    /// <summary>Clips played since <paramref name="mark"/>, in order.</summary>
    public List<string> ClipsSince(int mark) => sounds.Skip(mark).Select(s => s.Clip).ToList();

    /// <summary>Stage times at which <paramref name="clip"/> played since <paramref name="mark"/>.</summary>
    public List<double> Played(string clip, int mark = 0) =>
        sounds.Skip(mark).Where(s => s.Clip == clip).Select(s => s.Time).ToList();

    // ---- Time and input ------------------------------------------------------------------------

    public void Run(float seconds) => stage.Run(seconds, Dt);

    public void Step() => stage.Step(Dt);

    /// <summary>The opening animation to its end (analytics start on the way).</summary>
    public void FinishOpening() => Run(1.5f);

    /// <summary>Hover, press and release over the element's touch area, one frame each.</summary>
    public void Tap(Entity e)
    {
        var local = e.HitArea?.Center ?? Vector2.Zero;
        stage.Tap(e.WorldTransform.Apply(local), Dt);
    }

    public void Tap(BtnSmall b) => Tap(b.btn);

    public void RightClick(Entity e) => stage.RightClick(e.WorldPosition, Dt);

    /// <summary>A key with its modifiers, down one frame and up the next.</summary>
    public void Key(Keys key, bool shift = false, bool ctrl = false) => stage.PressKey(key, shift, ctrl, Dt);

    /// <summary>Rests the pointer over the middle of the element's touch area for a frame.</summary>
    public void Hover(Entity e)
    {
        stage.Input.SetPointer(e.WorldTransform.Apply(e.HitArea?.Center ?? Vector2.Zero), false, false);
        Step();
    }

    public void Press(Entity e) => stage.PointerDown(e.WorldPosition, Dt);

    public void Release(Entity e) => stage.PointerUp(e.WorldPosition, Dt);

    /// <summary>The back key, down for one frame and up the next.</summary>
    public void BackKey()
    {
        stage.Input.SetKey(Keys.Escape, true);
        Step();
        stage.Input.SetKey(Keys.Escape, false);
        Step();
    }

    /// <summary>Runs frames until the current screen is a new Game screen or <paramref name="name"/>.</summary>
    public void RunUntilScene(string name, float limit = 1f)
    {
        var start = stage.Scenes.Current;
        for (int i = 0; i < (int)(limit / Dt); i++)
        {
            Step();
            if (stage.Scenes.Current != start && SceneName == name)
                return;
        }
    }

    public Node Cell(int r, int c) => board.nodes[r][c];

    public Box BoxAt(Dir d, int i) => board.boxes[(int)d][i];

    public string Warning => PopupWarning.ins is { Active: true } w ? w.tmp.Text : "";

    // ---- Puzzles -------------------------------------------------------------------------------

    /// <summary>
    /// A fixed puzzle on the current board (of the same size): rows of <paramref name="on"/> and
    /// <paramref name="answers"/> read '#' for on and '.' for off; a box list left out never reaches its
    /// target. Cells end unlocked and the move list empty.
    /// </summary>
    public void LoadLayout(int[,] values, string[] on, float[]? cols = null, float[]? rows = null, string[]? answers = null)
    {
        int nr = board.nodes.Count, nc = board.nodes[0].Count;
        for (int r = 0; r < nr; r++)
            for (int c = 0; c < nc; c++)
                Cell(r, c).SetValue(values[r, c]);
        for (int i = 0; i < nc; i++)
        {
            BoxAt(Dir.North, i).SetValue(cols?[i] ?? Unreached);
            BoxAt(Dir.South, i).SetValue(cols?[i] ?? Unreached);
        }
        for (int i = 0; i < nr; i++)
        {
            BoxAt(Dir.West, i).SetValue(rows?[i] ?? Unreached);
            BoxAt(Dir.East, i).SetValue(rows?[i] ?? Unreached);
        }
        board.answers.Clear();
        foreach (var row in answers ?? on)
            board.answers.Add(row.Select(ch => ch == '#').ToList());
        for (int r = 0; r < nr; r++)
        {
            for (int c = 0; c < nc; c++)
            {
                Cell(r, c).SetOn(on[r][c] == '#');
                Cell(r, c).SetLock(false);
            }
        }
        game.moves.Clear();
    }

    /// <summary>Every cell as '#' (on) or '.' (off), with 'L' / 'l' for locked on / off; rows joined by '/'.</summary>
    public string State() => string.Join("/", board.nodes.Select(row => new string(row.Select(n => n.isLocked ? (n.isOn ? 'L' : 'l') : (n.isOn ? '#' : '.')).ToArray())));

    // ---- Analytics -----------------------------------------------------------------------------

    public string AnalyticsFile => Path.Combine(DataDir, LocalAnalytics.FILE_NAME);

    /// <summary>The named events of analytics.jsonl as "name(param=value, ...)", in order.</summary>
    public List<string> Events(string? name = null)
    {
        if (!File.Exists(AnalyticsFile))
            return new List<string>();
        return File.ReadAllLines(AnalyticsFile)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("name", out var n) && (name == null || n.GetString() == name))
            .Select(Describe)
            .ToList();
    }

    private static string Describe(JsonElement e) =>
        e.GetProperty("name").GetString() + "(" + string.Join(", ", e.GetProperty("params").EnumerateArray()
            .Select(p => p.GetProperty("name").GetString() + "=" + (p.GetProperty("value").ValueKind == JsonValueKind.String
                ? "'" + p.GetProperty("value").GetString() + "'"
                : p.GetProperty("value").GetRawText()))) + ")";
}

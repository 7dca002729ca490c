using Microsoft.Xna.Framework;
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

namespace Tallygrid.Tests.Board;

/// <summary>
/// The whole application without a window, opened on the Game screen for one board: real content, a
/// 540 x 960 window unless told another size, every played clip recorded with the stage time. Time is stepped by hand in frames
/// of <see cref="Dt"/>. Restores the managers' static instances when disposed.
/// </summary>
internal sealed class TestApp : IDisposable
{
    /// <summary>Frame length used by every helper: round numbers make timings easy to read.</summary>
    public const float Dt = 0.01f;

    /// <summary>A box target no line of the fixtures ever reaches, so a layout never wins by accident.</summary>
    public const float Unreached = 999f;

    public readonly Stage stage;
    public readonly Game game;
    public readonly List<(string Clip, double Time)> sounds = new();

    private readonly ManagerStatics statics = ManagerStatics.Capture();
    private readonly SoundMan soundMan;

    /// <param name="beforeStart">Runs on the new Game screen before it starts (a test's own rules).</param>
    public TestApp(PlayRequest play, ulong seed = 1, Action<Game>? beforeStart = null, int windowW = 540, int windowH = 960)
    {
        var config = new AppConfig { ContentRoot = ContentFixture.ContentRoot, Play = play, Seed = seed, InMemorySave = true };
        AppBoot.LoadContent(config);
        stage = AppBoot.CreateStage(config);
        soundMan = SoundMan.ins!;
        soundMan.Played += Record;
        stage.FitWindow(windowW, windowH);
        stage.Scenes.LoadScene("Game");
        game = (Game)stage.Scenes.Current!;
        beforeStart?.Invoke(game);
        game.EnsureStarted();
    }

    /// <summary>A casual game of <paramref name="math"/> on a board of <paramref name="cols"/> x <paramref name="rows"/>.</summary>
    public static TestApp Start(int math, int cols, int rows, int pool = 0, ulong seed = 1) =>
        new(new PlayRequest(math, Game.MODE_CASUAL, pool, cols, rows), seed);

    /// <summary>The same game in a window of <paramref name="windowW"/> x <paramref name="windowH"/> pixels.</summary>
    public static TestApp InWindow(int windowW, int windowH, int math, int cols, int rows, int pool = 0, ulong seed = 1) =>
        new(new PlayRequest(math, Game.MODE_CASUAL, pool, cols, rows), seed, windowW: windowW, windowH: windowH);

    /// <summary>Window pixels per world unit.</summary>
    public float PixelsPerUnit => stage.Camera.PixelsPerUnit;

    public Puzzle.Board board => game.board;

    public double Time => stage.Time;

    public void Dispose()
    {
        soundMan.Played -= Record;
        stage.Tweens.KillAll();
        statics.Restore();
    }

    private void Record(string clip) => sounds.Add((clip, stage.Time));

    /// <summary>Stops recording the clips played (a test that counts its own allocations keeps the list from growing).</summary>
    public void StopRecordingSounds() => soundMan.Played -= Record;

    /// <summary>Stage times at which <paramref name="clip"/> was played, from <paramref name="since"/> on.</summary>
    public List<double> Played(string clip, double since = 0) =>
        sounds.Where(s => s.Clip == clip && s.Time >= since).Select(s => s.Time).ToList();

    /// <summary>Clips played from <paramref name="since"/> on, in order.</summary>
    public List<string> ClipsSince(double since) =>
        sounds.Where(s => s.Time >= since).Select(s => s.Clip).ToList();

    // ---- Time and pointer ------------------------------------------------------------------------

    public void Run(float seconds) => stage.Run(seconds, Dt);

    /// <summary>Runs the opening animation to its end: full-size cells, touch cover gone.</summary>
    public void FinishOpening() => Run(1.5f);

    public Node Cell(int r, int c) => board.nodes[r][c];

    public Box BoxAt(Dir d, int i) => board.boxes[(int)d][i];

    /// <summary>Hover, press and release on the element, one frame each.</summary>
    public void Tap(Entity e) => stage.Tap(e.WorldPosition, Dt);

    /// <summary>Presses the left button over the element (the press frame counts towards holding).</summary>
    public void Press(Entity e) => stage.PointerDown(e.WorldPosition, Dt);

    /// <summary>Keeps the button as it is for <paramref name="seconds"/>.</summary>
    public void Hold(float seconds) => Run(seconds);

    public void Release(Entity e) => stage.PointerUp(e.WorldPosition, Dt);

    /// <summary>Moves the pointer with the left button still down, one frame.</summary>
    public void Drag(Vector2 world)
    {
        stage.Input.SetPointer(world, true, false);
        stage.Step(Dt);
    }

    public void RightClick(Entity e) => RightClickAt(e.WorldPosition);

    public void RightClickAt(Vector2 world) => stage.RightClick(world, Dt);

    /// <summary>A world point away from every cell and box (below the board, above the win banner).</summary>
    public static readonly Vector2 Empty = new(0f, -6f);

    // ---- Puzzle content --------------------------------------------------------------------------

    /// <summary>Builds and fills a new puzzle the way the Game screen does, with another seed and size.</summary>
    public void Regenerate(ulong seed, int cols, int rows)
    {
        game.modeData.size[0] = cols;
        game.modeData.size[1] = rows;
        board.random = new Rng(seed);
        board.Init();
        board.InitRandomValues();
    }

    /// <summary>
    /// The next game as the game-over panel's next opens it: this screen closes and a new Game screen
    /// builds <paramref name="play"/> from <paramref name="seed"/>, started (its opening still to run).
    /// The helpers above keep meaning the first game; use the returned one.
    /// </summary>
    public Game NextGame(PlayRequest play, ulong seed)
    {
        var gm = GameMan.ins!;
        gm.modeData = AppBoot.ModeDataFor(play);
        gm.nextSeed = seed;
        ((Game)stage.Scenes.Current!).OpenScene("Game", Cover.DEFAULT_DURATION);
        stage.Step(Dt);
        var next = (Game)stage.Scenes.Current!;
        next.EnsureStarted();
        return next;
    }

    /// <summary>
    /// Loads a fixed puzzle into the board, which must already have the layout's size. Rows of
    /// <paramref name="on"/> and <paramref name="answers"/> read '#' for on and '.' for off; symbols read
    /// "+", "x", "-", "/" or "?" for none. A box list left out gets <see cref="Unreached"/> everywhere.
    /// The on-states are set last, so every box recomputes; cells end unlocked and the move list empty.
    /// </summary>
    public void LoadLayout(int[,] values, string[] on, float[]? north = null, float[]? south = null,
        float[]? west = null, float[]? east = null, string[]? answers = null, string[]? symbols = null)
    {
        int rows = board.nodes.Count, cols = board.nodes[0].Count;
        if (values.GetLength(0) != rows || values.GetLength(1) != cols || on.Length != rows)
            throw new ArgumentException("The layout does not match the board's size.");
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                Cell(r, c).SetValue(values[r, c]);
                Cell(r, c).SetSymbol(symbols == null ? -1 : "+x-/".IndexOf(symbols[r][c]));
            }
        }
        SetBoxes(Dir.North, north, cols);
        SetBoxes(Dir.South, south, cols);
        SetBoxes(Dir.West, west, rows);
        SetBoxes(Dir.East, east, rows);
        board.answers.Clear();
        if (answers != null)
            foreach (var row in answers)
                board.answers.Add(row.Select(ch => ch == '#').ToList());
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                Cell(r, c).SetOn(on[r][c] == '#');
                Cell(r, c).SetLock(false);
            }
        }
        game.moves.Clear();
    }

    private void SetBoxes(Dir d, float[]? values, int count)
    {
        for (int i = 0; i < count; i++)
            BoxAt(d, i).SetValue(values?[i] ?? Unreached);
    }

    /// <summary>Every cell and box of the puzzle as one text, for comparing two puzzles.</summary>
    public string Describe()
    {
        var sb = new System.Text.StringBuilder();
        for (int r = 0; r < board.nodes.Count; r++)
        {
            for (int c = 0; c < board.nodes[r].Count; c++)
            {
                var n = Cell(r, c);
                sb.Append(n.tmp.Text).Append(board.answers[r][c] ? '#' : '.').Append(' ');
            }
            sb.Append('\n');
        }
        foreach (var list in board.boxes)
        {
            foreach (var b in list)
                sb.Append(b.tmp.Text).Append(' ');
            sb.Append('\n');
        }
        return sb.ToString();
    }
}

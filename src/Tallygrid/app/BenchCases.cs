using Microsoft.Data.Sqlite;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Puzzle;
using Tallygrid.Session;
using Tallygrid.UI;

namespace Tallygrid.App;

/// <summary>
/// The headless micro-benchmark cases, each built once and then run many times by <c>Run</c>: the
/// benchmark project times them properly and --bench makes a quick pass over the same code. Each case
/// owns the application it built; dispose it before building the next.
/// </summary>
internal static class BenchCases
{
    /// <summary>Loads the content once per process (every case's application reads it).</summary>
    public static AppConfig Config(string? contentRoot = null)
    {
        var config = new AppConfig { InMemorySave = true, Seed = 1 };
        if (contentRoot != null)
            config.ContentRoot = contentRoot;
        if (DataMan.ins == null)
            AppBoot.LoadContent(config);
        return config;
    }

    /// <summary>The largest board (by cell count) of one math type, or of all, on the last pool of that type.</summary>
    public static PlayRequest LargestPlay(int math = -1)
    {
        var list = DataMan.ins!.modeDataList.mathList!;
        PlayRequest best = new(0, 0, 0, 1, 1);
        int bestArea = 0;
        for (int m = 0; m < list.Length; m++)
        {
            if (math >= 0 && m != math)
                continue;
            foreach (var s in list[m].sizes ?? Array.Empty<BoardSize>())
            {
                if (s.size is not { Length: 2 } sz || sz[0] * sz[1] <= bestArea)
                    continue;
                bestArea = sz[0] * sz[1];
                int pools = list[m].numberPools?.Length ?? 1;
                best = new PlayRequest(m, Game.MODE_CASUAL, pools - 1, sz[0], sz[1]);
            }
        }
        return best;
    }

    public static string MathName(int math) => DataMan.ins?.modeDataList.mathList?[math].mathName ?? math.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A Game screen opened on <paramref name="play"/>, started, its opening finished.</summary>
    public static Stage OpenGame(AppConfig config, PlayRequest play, bool guessFree = true)
    {
        config.Play = play;
        var stage = AppBoot.CreateStage(config);
        stage.FitWindow(config.WindowWidth, config.WindowHeight);
        if (GameMan.ins?.player is { } player && player.guessFree != guessFree)
            player.guessFree = guessFree;
        stage.Scenes.LoadScene("Game");
        ((Game)stage.Scenes.Current!).EnsureStarted();
        return stage;
    }

    /// <summary>Fills the largest board of one math type again and again, as a new game does, from one seeded stream.</summary>
    public sealed class Generation
    {
        public readonly PlayRequest play;
        private readonly Puzzle.Board board;
        private readonly Rng rng = new(7);

        public Generation(AppConfig config, int math, bool guessFree)
        {
            play = LargestPlay(math);
            var stage = OpenGame(config, play, guessFree);
            board = ((Game)stage.Scenes.Current!).board;
            board.random = rng;
        }

        /// <summary>Draws made for the last board (redraws with guess-free on).</summary>
        public int Draws => board.draws;

        /// <summary>Fills the grid with a new puzzle (what generation itself costs).</summary>
        public void Run() => board.InitRandomValues();

        /// <summary>Builds the grid again and fills it, as a new game or an endless level does.</summary>
        public void RunWithGrid()
        {
            board.Init();
            board.InitRandomValues();
        }
    }

    /// <summary>The solver's analysis (deduction, free cells, grade, up to two solutions) over a ring of drawn boards.</summary>
    public sealed class Solve
    {
        private readonly PuzzleSheet[] sheets = new PuzzleSheet[64];
        private readonly Solver solver = new();
        private int next;

        public Solve(int math)
        {
            var md = DataMan.ins!.modeDataList.mathList![math];
            var play = LargestPlay(math);
            int[] numbers = md.numberPools![play.PoolIdx].numbers!;
            int binaryLength = math == GameTypes.MATH_BINARY && play.PoolIdx != 0 ? 2 : 1;
            var rng = new Rng(11);
            for (int i = 0; i < sheets.Length; i++)
            {
                sheets[i] = new PuzzleSheet();
                PuzzleGenerator.Draw(sheets[i], math, play.Columns, play.Rows, numbers, binaryLength, rng);
            }
        }

        public void Run()
        {
            solver.Analyze(sheets[next]);
            solver.CountSolutions(2);
            next = (next + 1) & (sheets.Length - 1);
        }
    }

    /// <summary>
    /// One save of an int through the store (codec, cipher, upsert), beside the bare prepared upsert it
    /// rests on, on the same file with the same journal settings; and a profile change (four writes).
    /// </summary>
    public sealed class Store : IDisposable
    {
        private readonly string dir = Path.Combine(Path.GetTempPath(), "tallygrid-bench-" + Guid.NewGuid().ToString("N"));
        private readonly SaveMan save;
        private readonly SaveMan? savedIns = SaveMan.ins;
        private readonly SqliteConnection raw;
        private readonly SqliteCommand upsert;
        private readonly SqliteParameter pValue;
        private readonly byte[] blob = new byte[AesGcmSaveCipher.HeaderSize + 5];
        private readonly Player player;
        private int i;

        /// <summary>False when the store did not open on disk (nothing here can be measured).</summary>
        public readonly bool ok;

        public Store()
        {
            var backend = SqliteSaveBackend.Open(dir);
            string password = SaveSettings.Password;
            save = new SaveMan(backend, AesGcmSaveCipher.For(password), password);
            player = new Player(save, DataMan.ins!);
            ok = backend is SqliteSaveBackend;
            string file = backend is SqliteSaveBackend sqlite ? sqlite.FilePath : Path.Combine(dir, "none.db");
            raw = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
            upsert = raw.CreateCommand();
            pValue = upsert.Parameters.Add("$value", SqliteType.Blob);
            if (!ok)
                return;
            raw.Open();
            using (var pragma = raw.CreateCommand())
            {
                pragma.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;";
                pragma.ExecuteNonQuery();
            }
            upsert.CommandText = "INSERT INTO save (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
            upsert.Parameters.Add("$key", SqliteType.Text).Value = "bench_raw";
            upsert.Prepare();
        }

        public bool WriteFailed => save.WriteFailed;

        public void Save() => save.Save("coin", i++);

        public void BareUpsert()
        {
            // A blob of the size an int has once sealed, so both write the same amount.
            blob[^1] = (byte)i++;
            pValue.Value = blob;
            upsert.ExecuteNonQuery();
        }

        public void AddCoin() => player.AddCoin(1);

        public void Dispose()
        {
            upsert.Dispose();
            raw.Dispose();
            save.Dispose();
            SaveMan.ins = savedIns;
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>One headless engine step of the Game screen at rest on the largest board.</summary>
    public sealed class Frame
    {
        public const float DT = 1f / 60;
        private readonly Stage stage;

        public Frame(AppConfig config)
        {
            stage = OpenGame(config, LargestPlay());
            stage.Run(2f);
            for (int i = 0; i < 120; i++)
                stage.Step(DT);
        }

        public void Run() => stage.Step(DT);
    }

    /// <summary>
    /// A new Game screen in place of the last, as "next" or a new game opens one: built, started and its
    /// opening played, a casual 5 x 5 addition board. What it allocates is the garbage of one screen change.
    /// </summary>
    public sealed class NewGame
    {
        private readonly Stage stage;

        public NewGame(AppConfig config)
        {
            stage = OpenGame(config, new PlayRequest(Game.MATH_ADD, Game.MODE_CASUAL, 1, 5, 5));
        }

        public void Run()
        {
            stage.Scenes.LoadScene("Game");
            ((Game)stage.Scenes.Current!).EnsureStarted();
            for (int i = 0; i < 90; i++)
                stage.Step(Frame.DT);
        }
    }
}

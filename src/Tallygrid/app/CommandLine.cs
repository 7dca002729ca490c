using System.Globalization;
using Tallygrid.Data;
using Tallygrid.UI;

namespace Tallygrid.App;

/// <summary>A command line that cannot be run; the message is one line for the player.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message)
    {
    }
}

/// <summary>Reads the command line into an <see cref="AppConfig"/>; checks that need content come after loading.</summary>
public static class CommandLine
{
    public const string Usage =
        "usage: Tallygrid [--play MATH MODE POOL COLSxROWS] [--seed N] [--script FILE] [--data-dir DIR] [--cloud-dir DIR] [--remote-config FILE] [--channel NAME] [--release Dev|Beta|Release] [--window WxH] [--no-vsync] [--scene NAME] [--export-history FILE] [--bench [--frames N] [--empty]]";

    private static readonly int[] KnownModes = { Game.MODE_CASUAL, Game.MODE_EXPERT, Game.MODE_TIMED, Game.MODE_ENDLESS, Game.MODE_HOWTO, Game.MODE_CUSTOM, Game.MODE_FANCYAD };

    public static AppConfig Parse(string[] args)
    {
        var config = new AppConfig();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--play":
                    config.Play = ParsePlay(Take(args, ref i, 4, a));
                    break;
                case "--seed":
                {
                    string s = Take(args, ref i, 1, a)[0];
                    if (!ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
                        throw new UsageException($"--seed takes a whole number of 0 or more, not \"{s}\".");
                    config.Seed = seed;
                    break;
                }
                case "--script":
                    config.ScriptFile = Take(args, ref i, 1, a)[0];
                    break;
                // Development: open a registered screen first (e.g. WidgetGallery).
                case "--scene":
                    config.Scene = Take(args, ref i, 1, a)[0];
                    break;
                case "--data-dir":
                {
                    string s = Take(args, ref i, 1, a)[0];
                    // An empty folder would silently fall back to the player's real data folder.
                    if (string.IsNullOrWhiteSpace(s))
                        throw new UsageException("--data-dir takes a folder, not an empty text.");
                    config.DataDir = s;
                    break;
                }
                case "--cloud-dir":
                    config.CloudDir = Take(args, ref i, 1, a)[0];
                    break;
                case "--remote-config":
                    config.RemoteConfigFile = Take(args, ref i, 1, a)[0];
                    break;
                case "--channel":
                {
                    string s = Take(args, ref i, 1, a)[0];
                    if (!BuildInfo.TryParseName(s, out AppMan.Host host))
                        throw new UsageException($"--channel: unknown channel \"{s}\" (known: {string.Join(", ", Enum.GetNames<AppMan.Host>())}).");
                    config.Channel = host;
                    break;
                }
                case "--release":
                {
                    string s = Take(args, ref i, 1, a)[0];
                    if (!BuildInfo.TryParseName(s, out AppMan.ReleaseStatus status))
                        throw new UsageException($"--release takes Dev, Beta or Release, not \"{s}\".");
                    config.Release = status;
                    break;
                }
                // Hidden options for the save store's tests.
                case "--save-stress":
                    config.SaveStressDir = Take(args, ref i, 1, a)[0];
                    break;
                case "--check-store":
                    config.CheckStoreDir = Take(args, ref i, 1, a)[0];
                    break;
                case "--content":
                    config.ContentRoot = Path.GetFullPath(Take(args, ref i, 1, a)[0]);
                    break;
                case "--window":
                {
                    string s = Take(args, ref i, 1, a)[0];
                    if (!TryParseSize(s, out int w, out int h) || w < 200 || h < 200 || w > 8192 || h > 8192)
                        throw new UsageException($"--window takes WIDTHxHEIGHT in pixels (200 to 8192), not \"{s}\".");
                    config.WindowWidth = w;
                    config.WindowHeight = h;
                    break;
                }
                case "--export-history":
                {
                    string s = Take(args, ref i, 1, a)[0];
                    if (string.IsNullOrWhiteSpace(s))
                        throw new UsageException("--export-history takes a file name, not an empty text.");
                    config.ExportHistoryFile = s;
                    break;
                }
                case "--no-vsync":
                    config.VSync = false;
                    break;
                case "--bench":
                    config.Bench = true;
                    break;
                case "--bench-window":
                    config.Bench = true;
                    config.BenchWindow = true;
                    break;
                case "--empty":
                    config.BenchEmpty = true;
                    break;
                case "--frames":
                {
                    string s = Take(args, ref i, 1, a)[0];
                    if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        throw new UsageException($"--frames takes a whole number of 1 or more, not \"{s}\".");
                    config.BenchFrames = n;
                    break;
                }
                case "-h":
                case "--help":
                    throw new UsageException(Usage);
                default:
                    throw new UsageException($"unknown option \"{a}\". {Usage}");
            }
        }
        return config;
    }

    private static string[] Take(string[] args, ref int i, int count, string option)
    {
        if (i + count >= args.Length)
            throw new UsageException($"{option} needs {count} value{(count == 1 ? "" : "s")}.");
        var values = args.AsSpan(i + 1, count).ToArray();
        foreach (var v in values)
            if (v.StartsWith("--", StringComparison.Ordinal))
                throw new UsageException($"{option} needs {count} value{(count == 1 ? "" : "s")}, got the option \"{v}\".");
        i += count;
        return values;
    }

    private static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        int x = s.IndexOf('x');
        return x > 0
            && int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h);
    }

    private static PlayRequest ParsePlay(string[] v)
    {
        int math = ParseInt(v[0], "MATH");
        int mode = ParseInt(v[1], "MODE");
        int pool = ParseInt(v[2], "POOL");
        if (!TryParseSize(v[3], out int cols, out int rows))
            throw new UsageException($"--play: the size must be COLSxROWS, like 5x6, not \"{v[3]}\".");
        if (cols < 1 || rows < 1)
            throw new UsageException($"--play: a board needs at least one column and one row, not \"{v[3]}\".");
        if (Array.IndexOf(KnownModes, mode) < 0)
            throw new UsageException($"--play: unknown mode type {mode} (known: 0 casual, 1 expert, 2 timed, 3 endless, 4 introduction, 5 custom, 99 showcase).");
        // A custom game carries its own board, which only the campaign has.
        if (mode == Game.MODE_CUSTOM)
            throw new UsageException("--play: custom levels are the campaign's boards; open them with --scene Campaign.");
        return new PlayRequest(math, mode, pool, cols, rows);
    }

    private static int ParseInt(string s, string what)
    {
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new UsageException($"--play: {what} must be a whole number, not \"{s}\".");
        return n;
    }

    /// <summary>Checks a play request against the loaded content: the math type and pool must exist.</summary>
    public static void Validate(PlayRequest play, ModeDataList modes)
    {
        var list = modes.mathList ?? Array.Empty<MathData>();
        if (play.MathType < 0 || play.MathType >= list.Length)
            throw new UsageException($"--play: unknown math type {play.MathType} (known: 0 to {list.Length - 1}).");
        var pools = list[play.MathType].numberPools ?? Array.Empty<NumberPool>();
        if (play.PoolIdx < 0 || play.PoolIdx >= pools.Length)
            throw new UsageException($"--play: math type {play.MathType} has pools 0 to {pools.Length - 1}, not {play.PoolIdx}.");
        const int Largest = 12;
        if (play.Columns > Largest || play.Rows > Largest)
            throw new UsageException($"--play: boards are at most {Largest}x{Largest}, not {play.Columns}x{play.Rows}.");
    }
}

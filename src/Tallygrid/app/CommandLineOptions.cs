/*
 * Declares the command line's options as static fields, together with the converters that check
 * their values. Single, Text, Flag and Hidden build the options; BuildRoot gathers them into the
 * command that CommandLine.Parse runs. While parsing, an option that takes values goes through
 * TakeValues, which checks the count, calls the converter and turns a UsageException into a parse
 * error. CommandLine then reports the earliest such error or copies the values into an AppConfig.
 * Checks that need the loaded content, such as the math type's range, are left to
 * CommandLine.Validate.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.UI;

namespace Tallygrid.App;

/// <summary>
/// The options of the command line and their checks. Apart from <see cref="CommandLine"/> so a start
/// without arguments, the player's usual one, never builds them.
/// </summary>
internal static class CommandLineOptions
{
    /// <summary>
    /// MODE_CUSTOM is listed although --play refuses it: ParsePlay then gets past the unknown-mode
    /// check and can point to the campaign instead.
    /// </summary>
    private static readonly int[] KnownModes = { Game.MODE_CASUAL, Game.MODE_EXPERT, Game.MODE_TIMED, Game.MODE_ENDLESS, Game.MODE_HOWTO, Game.MODE_CUSTOM, Game.MODE_FANCYAD };

    /// <summary>
    /// One --play takes up to four values in a row. The minimum of 0 leaves a short list to
    /// TakeValues, which words the refusal.
    /// </summary>
    internal static readonly Option<PlayRequest?> PlayOption = new("--play")
    {
        HelpName = "MATH MODE POOL COLSxROWS",
        Description = "open a generated board: math type 0-5 (0 addition, 1 multiplication, 2 subtraction, 3 division, 4 combination, 5 binary), "
            + "mode type (0 casual, 1 expert, 2 timed, 3 endless, 4 introduction, 99 showcase), pool index, size, e.g. --play 4 0 1 5x6",
        Arity = new ArgumentArity(0, 4),
        AllowMultipleArgumentsPerToken = true,
        CustomParser = r => TakeValues(r, 4, ParsePlay),
    };

    /// <summary>
    /// The value is boxed as object, so an option that was not given reads as null and
    /// CommandLine's type test leaves the config alone.
    /// </summary>
    internal static readonly Option<object?> CodeOption = Single<object?>("--code", "CODE",
        "open the board of a puzzle code, as the in-game menu shows it (case and dashes do not matter)", (s, _) =>
            PuzzleCode.TryParse(s, out var code, out string why)
                ? (object)code
                : throw new UsageException($"--code {CommandLine.Quote(s)}: {why}"));

    /// <summary>
    /// NumberStyles.None accepts bare digits, so a sign, a space or a separator is refused, as is a
    /// number too large for ulong. Seed 0 is a real seed and differs from no seed, which stays
    /// null.
    /// </summary>
    internal static readonly Option<object?> SeedOption = Single<object?>("--seed", "N", "make the generated puzzle reproducible", (s, _) =>
        ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed)
            ? (object)seed
            : throw new UsageException($"--seed takes a whole number of 0 or more, not {CommandLine.Quote(s)}."));

    internal static readonly Option<string?> DataDirOption = Single<string?>("--data-dir", "DIR",
        "the user's data folder (default $XDG_DATA_HOME/tallygrid, else ~/.local/share/tallygrid)", (s, _) =>
            // An empty folder would silently fall back to the player's real data folder.
            string.IsNullOrWhiteSpace(s) ? throw new UsageException("--data-dir takes a folder, not an empty text.") : s);

    internal static readonly Option<string?> ScriptOption = Text("--script", "FILE", "drive the window with an automation script");

    /// <summary>
    /// TryParseSize checks the form and WindowSides.Allow the limits. CommandLine unpacks the boxed
    /// pair with an (int, int) pattern; a value of another shape would fail that match and leave
    /// the default size in place without an error.
    /// </summary>
    internal static readonly Option<object?> WindowOption = Single<object?>("--window", "WxH", "window size in pixels (default 540x960)", (s, _) =>
        TryParseSize(s, out int w, out int h) && WindowSides.Allow(w, h)
            ? (object)(w, h)
            : throw new UsageException($"--window takes WIDTHxHEIGHT in pixels ({WindowSides.MIN} to {WindowSides.MAX}), not {CommandLine.Quote(s)}."));

    /// <summary>
    /// The names in the refusal come from the enum itself, so a new channel shows up there by
    /// itself.
    /// </summary>
    internal static readonly Option<object?> ChannelOption = Single<object?>("--channel", "NAME",
        $"distribution channel for development (default from the build: {BuildInfo.Channel})", (s, _) =>
            BuildInfo.TryParseName(s, out AppMan.Host host)
                ? (object)host
                : throw new UsageException($"--channel: unknown channel {CommandLine.Quote(s)} (known: {string.Join(", ", Enum.GetNames<AppMan.Host>())})."));

    internal static readonly Option<object?> ReleaseOption = Single<object?>("--release", "Dev|Beta|Release",
        "release status for development; Dev and Beta builds open the developer console with F10", (s, _) =>
            BuildInfo.TryParseName(s, out AppMan.ReleaseStatus status)
                ? (object)status
                : throw new UsageException($"--release takes Dev, Beta or Release, not {CommandLine.Quote(s)}."));

    /// <summary>
    /// Text passes the folder on as typed; whether it exists is not checked while parsing.
    /// </summary>
    internal static readonly Option<string?> CloudDirOption = Text("--cloud-dir", "DIR",
        "the local games service's folder: saved game, leaderboards, achievements (default cloud/ in the data folder)");

    internal static readonly Option<string?> RemoteConfigOption = Text("--remote-config", "FILE",
        "remote-configuration values (default remote-config.json in the data folder)");

    internal static readonly Option<string?> NoVSyncOption = Flag("--no-vsync", "draw without waiting for the display's refresh (the frame rate stays capped at the display rate)");

    // Development: open a registered screen first (e.g. WidgetGallery).
    internal static readonly Option<string?> SceneOption = Text("--scene", "NAME",
        "open a registered screen first instead of the loading screen, for development (e.g. WidgetGallery, PanelGallery)");

    internal static readonly Option<string?> ExportHistoryOption = Single<string?>("--export-history", "FILE",
        "write every finished game to FILE as CSV and exit without opening a window", (s, _) =>
            string.IsNullOrWhiteSpace(s) ? throw new UsageException("--export-history takes a file name, not an empty text.") : s);

    internal static readonly Option<string?> BenchOption = Flag("--bench", "print frame, allocation, generation and solver figures and exit");

    /// <summary>
    /// Zero is refused by the range test, and a number beyond int's range by TryParse itself; both
    /// get the same message.
    /// </summary>
    internal static readonly Option<object?> FramesOption = Single<object?>("--frames", "N", "with --bench: how many frames are measured (default 600)", (s, _) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1
            ? (object)n
            : throw new UsageException($"--frames takes a whole number of 1 or more, not {CommandLine.Quote(s)}."));

    internal static readonly Option<string?> EmptyOption = Flag("--empty", "with --bench: measure an empty window for comparison");

    // Hidden options for the save store's tests and the benchmark's own child process.
    internal static readonly Option<string?> SaveStressOption = Hidden(Text("--save-stress", "DIR", "write keys to the store in DIR until killed"));
    internal static readonly Option<string?> CheckStoreOption = Hidden(Text("--check-store", "DIR", "open the store in DIR, print what it holds and exit"));
    /// <summary>
    /// The path is made absolute during parsing, so a relative folder is taken from the directory
    /// the program was started in.
    /// </summary>
    internal static readonly Option<string?> ContentOption = Hidden(Single<string?>("--content", "DIR", "the content folder to load instead of the shipped one",
        (s, _) => FullPath(s, "--content")));
    internal static readonly Option<string?> BenchWindowOption = Hidden(Flag("--bench-window", "the benchmark's windowed child run"));
    /// <summary>
    /// BenchStartup.Child starts the program with this name, and adds --empty for the comparison
    /// window; rename them together. CommandLine switches Bench on for this flag, as for
    /// --bench-window and --bench-idle.
    /// </summary>
    internal static readonly Option<string?> BenchStartupOption = Hidden(Flag("--bench-startup", "the benchmark's start-up child run"));
    internal static readonly Option<string?> BenchIdleOption = Hidden(Flag("--bench-idle", "the benchmark's idle child run"));
    /// <summary>
    /// Unlike the three flags above, this one does not switch Bench on in CommandLine, so it is
    /// given beside --bench.
    /// </summary>
    internal static readonly Option<string?> BenchGridOption = Hidden(Flag("--bench-grid", "with --bench: only the figures of building and filling a board"));

    // A plain flag for parsing: the library's help option costs a few milliseconds to build, wanted only to print.
    internal static readonly Option<string?> HelpFlag = Flag("--help", "show this help and exit", "-h");

    /// <summary>
    /// Static fields are set in the order they are written, so this must stay below the option
    /// fields: moved above them, BuildRoot would collect nulls.
    /// </summary>
    internal static readonly Command Root = BuildRoot();

    // No response files: "@name" is an ordinary value here.
    internal static readonly ParserConfiguration Parser = new() { ResponseFileTokenReplacer = null, EnablePosixBundling = false };

    /// <summary>The same options with the library's help option in place of the flag, to print the help.</summary>
    internal static Command BuildHelpRoot()
    {
        // A fresh command holding the same option objects, so the change to its list leaves Root
        // as it is. The flag has to go because the library's option uses the same names, --help
        // and -h.
        var root = BuildRoot();
        root.Options.Remove(HelpFlag);
        root.Options.Add(new HelpOption("--help", "-h") { Description = HelpFlag.Description });
        return root;
    }

    /// <summary>
    /// An option is recognized once it is in this list; a new field that is not added here would be
    /// refused as unknown.
    /// </summary>
    private static Command BuildRoot()
    {
        // A plain command rather than a root command: no version option, no completion directive.
        var root = new Command(CommandLine.Name, "Tallygrid, a number-logic puzzle game. Switch numbered cells on and off until every row and column meets its target.")
        {
            PlayOption, CodeOption, SeedOption, DataDirOption, ScriptOption, WindowOption, ChannelOption, ReleaseOption, CloudDirOption,
            RemoteConfigOption, NoVSyncOption, SceneOption, BenchOption, FramesOption, EmptyOption,
            SaveStressOption, CheckStoreOption, ContentOption, BenchWindowOption, BenchStartupOption, BenchIdleOption, BenchGridOption, ExportHistoryOption, HelpFlag,
        };
        return root;
    }

    /// <summary>
    /// Builds an option with one value. The converter gets the text and the option's name, which
    /// FullPath's callers and others may use in a refusal.
    /// </summary>
    private static Option<T> Single<T>(string name, string helpName, string description, Func<string, string, T> convert) => new(name)
    {
        HelpName = helpName,
        Description = description,
        // Any count here, checked in TakeValues: the messages stay ours and a repeated option keeps its last value.
        Arity = ArgumentArity.ZeroOrMore,
        CustomParser = r => TakeValues(r, 1, v => convert(v[0], name)),
    };

    /// <summary>
    /// The converter returns the text unchanged, but the checks in TakeValues still hold: a missing
    /// value or one starting with "--" is refused.
    /// </summary>
    private static Option<string?> Text(string name, string helpName, string description) =>
        Single<string?>(name, helpName, description, (s, _) => s);

    // A flag is told by its presence; values of reference types share one compiled copy of the parser's generic code.
    private static Option<string?> Flag(string name, string description, params string[] aliases) => new(name, aliases)
    {
        Description = description,
        Arity = ArgumentArity.Zero,
    };

    /// <summary>
    /// Marks the option it is given and returns that same object with its own type, so it can wrap
    /// an initializer. Hiding affects the help; parsing works as before.
    /// </summary>
    private static T Hidden<T>(T option) where T : Option
    {
        option.Hidden = true;
        return option;
    }

    /// <summary>The last <paramref name="count"/> values of a repeated option, checked and converted, or the parse error.</summary>
    private static T? TakeValues<T>(ArgumentResult r, int count, Func<string[], T> convert)
    {
        string option = r.Parent is OptionResult o ? o.Option.Name : "?";
        // How often the option's name was typed, and 1 when the parser has no such token, so that
        // the count check below still asks for one full set.
        int given = r.Parent is OptionResult { IdentifierTokenCount: > 0 } or1 ? or1.IdentifierTokenCount : 1;
        string needs = $"{option} needs {count} value{(count == 1 ? "" : "s")}";
        var tokens = r.Tokens;
        // A single dash is let through, so a value like -1 reaches the converter and gets its more
        // exact message.
        foreach (var t in tokens)
        {
            // An unknown option where a value belongs is a missing value, not a file called "--x".
            if (t.Value.StartsWith("--", StringComparison.Ordinal))
            {
                r.AddError($"{needs}, got the option {CommandLine.Quote(t.Value)}.");
                return default;
            }
        }
        // Each naming of the option must bring a full set: --play given twice needs 4 * 2 = 8
        // values. The loop below then takes indexes 4 to 7, the last set.
        if (tokens.Count != count * given)
        {
            r.AddError(needs + ".");
            return default;
        }
        var values = new string[count];
        for (int i = 0; i < count; i++)
            values[i] = tokens[tokens.Count - count + i].Value;
        try
        {
            return convert(values);
        }
        catch (UsageException ex)
        {
            // Only a UsageException becomes a parse error; another exception would leave the
            // parser. The default returned here is not used, since CommandLine throws once the
            // result holds an error.
            r.AddError(ex.Message);
            return default;
        }
    }

    internal static string FullPath(string s, string option)
    {
        try
        {
            return Path.GetFullPath(s);
        }
        catch (Exception ex) when (ex is ArgumentException or PathTooLongException or NotSupportedException)
        {
            throw new UsageException($"{option} takes a folder, not {CommandLine.Quote(s)}.");
        }
    }

    /// <summary>
    /// Splits at the first lower-case x: "5x6" gives 5 and 6, while "x6", "5x" and "5x6x7" fail.
    /// Zero passes, so callers check the range themselves. After a failure w may already be set, as
    /// with "5xa", so use the sides only when this returns true.
    /// </summary>
    internal static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        int x = s.IndexOf('x');
        return x > 0
            && int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h);
    }

    /// <summary>
    /// TakeValues hands over exactly four texts. They are checked from left to right for their
    /// form, then the size and the mode for their range; the math type, the pool and the largest
    /// size wait for CommandLine.Validate.
    /// </summary>
    private static PlayRequest ParsePlay(string[] v)
    {
        int math = ParseInt(v[0], "MATH");
        int mode = ParseInt(v[1], "MODE");
        int pool = ParseInt(v[2], "POOL");
        if (!TryParseSize(v[3], out int cols, out int rows))
            throw new UsageException($"--play: the size must be COLSxROWS, like 5x6, not {CommandLine.Quote(v[3])}.");
        if (cols < 1 || rows < 1)
            throw new UsageException($"--play: a board needs at least one column and one row, not {CommandLine.Quote(v[3])}.");
        if (Array.IndexOf(KnownModes, mode) < 0)
            throw new UsageException($"--play: unknown mode type {mode} (known: 0 casual, 1 expert, 2 timed, 3 endless, 4 introduction, 5 custom, 99 showcase).");
        // A custom game carries its own board, which only the campaign has.
        if (mode == Game.MODE_CUSTOM)
            throw new UsageException("--play: custom levels are the campaign's boards; open them with --scene Campaign.");
        return new PlayRequest(math, mode, pool, cols, rows);
    }

    /// <summary>
    /// A leading sign is allowed here so that -1 counts as a whole number and is refused later for
    /// its range, not its form.
    /// </summary>
    private static int ParseInt(string s, string what)
    {
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new UsageException($"--play: {what} must be a whole number, not {CommandLine.Quote(s)}.");
        return n;
    }

}

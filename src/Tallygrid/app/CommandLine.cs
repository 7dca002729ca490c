using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Tallygrid.Data;
using Tallygrid.UI;
using O = Tallygrid.App.CommandLineOptions;

namespace Tallygrid.App;

/// <summary>Reads the command line into an <see cref="AppConfig"/>; checks that need content come after loading.</summary>
/// <remarks>
/// Every value is checked by our own converters, so a refusal is always one line naming the option and
/// the value. An option given twice keeps its last value. Response files and directives are off: a
/// value that starts with "@" or "[" is only ever a value.
/// </remarks>
public static class CommandLine
{
    public const string Name = "Tallygrid";

    public static AppConfig Parse(string[] args)
    {
        // The player's usual start: nothing to read, and no parser to build.
        if (args.Length == 0)
            return new AppConfig();
        // The parser drops a first token equal to the program's name; ours is always there, so the player's is kept.
        var withName = new string[args.Length + 1];
        withName[0] = Name;
        args.CopyTo(withName, 1);
        var result = O.Root.Parse(withName, O.Parser);

        var config = new AppConfig();
        // Asked for help, the rest of the line does not matter.
        if (result.GetResult(O.HelpFlag) != null)
        {
            config.ShowHelp = true;
            return config;
        }
        foreach (var token in result.Tokens)
            if (token.Type is TokenType.Directive or TokenType.DoubleDash)
                throw new UsageException(Unknown(token.Value));
        if (FirstOptionError(result) is { } message)
            throw new UsageException(message);
        if (result.UnmatchedTokens.Count > 0)
            throw new UsageException(Unknown(result.UnmatchedTokens[0]));
        if (result.Errors.Count > 0)
            throw new UsageException(result.Errors[0].Message);

        config.Play = result.GetValue(O.PlayOption);
        if (result.GetValue(O.CodeOption) is PuzzleCode code)
            config.Code = code;
        if (result.GetValue(O.SeedOption) is ulong seed)
            config.Seed = seed;
        config.ScriptFile = result.GetValue(O.ScriptOption);
        config.Scene = result.GetValue(O.SceneOption);
        config.DataDir = result.GetValue(O.DataDirOption);
        config.CloudDir = result.GetValue(O.CloudDirOption);
        config.RemoteConfigFile = result.GetValue(O.RemoteConfigOption);
        if (result.GetValue(O.ChannelOption) is AppMan.Host host)
            config.Channel = host;
        if (result.GetValue(O.ReleaseOption) is AppMan.ReleaseStatus status)
            config.Release = status;
        config.SaveStressDir = result.GetValue(O.SaveStressOption);
        config.CheckStoreDir = result.GetValue(O.CheckStoreOption);
        config.ExportHistoryFile = result.GetValue(O.ExportHistoryOption);
        if (result.GetValue(O.ContentOption) is { } content)
            config.ContentRoot = content;
        if (result.GetValue(O.WindowOption) is (int w, int h))
            (config.WindowWidth, config.WindowHeight) = (w, h);
        if (result.GetResult(O.NoVSyncOption) != null)
            config.VSync = false;
        config.BenchWindow = result.GetResult(O.BenchWindowOption) != null;
        config.BenchStartup = result.GetResult(O.BenchStartupOption) != null;
        config.BenchIdle = result.GetResult(O.BenchIdleOption) != null;
        config.Bench = result.GetResult(O.BenchOption) != null || config.BenchWindow || config.BenchStartup || config.BenchIdle;
        config.BenchEmpty = result.GetResult(O.EmptyOption) != null;
        config.BenchGrid = result.GetResult(O.BenchGridOption) != null;
        if (result.GetValue(O.FramesOption) is int frames)
            config.BenchFrames = frames;
        return config;
    }

    /// <summary>The error of the option that comes first on the command line, as the player reads it.</summary>
    private static string? FirstOptionError(ParseResult result)
    {
        string? first = null;
        int firstAt = int.MaxValue;
        foreach (var error in result.Errors)
        {
            var option = error.SymbolResult switch
            {
                OptionResult o => o,
                ArgumentResult { Parent: OptionResult o } => o,
                _ => null,
            };
            if (option == null)
                continue;
            int at = option.IdentifierToken is { } id ? IndexOf(result.Tokens, id) : int.MaxValue - 1;
            if (at < firstAt)
                (first, firstAt) = (error.Message, at);
        }
        return first;
    }

    private static int IndexOf(IReadOnlyList<Token> tokens, Token token)
    {
        for (int i = 0; i < tokens.Count; i++)
            if (tokens[i] == token)
                return i;
        return int.MaxValue - 1;
    }

    /// <summary>The generated help: every option that is not hidden, with its value and meaning.</summary>
    public static void WriteHelp(TextWriter output)
    {
        var result = O.BuildHelpRoot().Parse(new[] { Name, "--help" }, O.Parser);
        result.Invoke(new InvocationConfiguration { Output = output, Error = output });
    }

    /// <summary>A value in quotes, its control characters written out, so a refusal stays on one line.</summary>
    public static string Quote(string value)
    {
        var sb = new System.Text.StringBuilder(value.Length + 2).Append('"');
        foreach (char c in value)
        {
            if (c == '\n')
                sb.Append("\\n");
            else if (c == '\r')
                sb.Append("\\r");
            else if (c == '\t')
                sb.Append("\\t");
            else if (char.IsControl(c) || c is '\u2028' or '\u2029')
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else
                sb.Append(c);
        }
        return sb.Append('"').ToString();
    }

    private static string Unknown(string token) =>
        token.StartsWith('-') || token.StartsWith('[')
            ? $"unknown option {Quote(token)}; {Name} --help lists the options."
            : $"unexpected value {Quote(token)}; {Name} --help lists the options.";

    /// <summary>
    /// Checks a puzzle code against the loaded content and makes it the game to open; a code and a
    /// --play both naming a board are refused.
    /// </summary>
    public static void ValidateCode(AppConfig config, ModeDataList modes)
    {
        if (config.Code is not { } code)
            return;
        if (config.Play != null)
            throw new UsageException("--code and --play both name a board: give one of them.");
        if (code.CheckContent(modes) is { } why)
            throw new UsageException($"--code {code}: {why}");
        config.Play = new PlayRequest(code.mathType, code.modeType, code.poolIdx, code.columns, code.rows);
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
        const int Largest = GameTypes.MAX_BOARD_SIDE;
        if (play.Columns > Largest || play.Rows > Largest)
            throw new UsageException($"--play: boards are at most {Largest}x{Largest}, not {play.Columns}x{play.Rows}.");
    }
}

using System.Globalization;
using System.Text;
using Tallygrid.Data;
using Tallygrid.Services;

namespace Tallygrid.Progress;

/// <summary>
/// The history as a CSV file for spreadsheets: a header row, one line per game, comma-separated, fields
/// with a comma, quote or line break in double quotes (quotes doubled), CRLF line ends, UTF-8, numbers
/// and dates in the invariant culture.
/// </summary>
public static class HistoryCsv
{
    public const string FILE_NAME = "tallygrid-history.csv";

    public static readonly string[] Header = { "date", "math", "mode", "pool", "size", "code", "result", "seconds", "hints", "moves", "undos" };

    public static string Format(IEnumerable<GameRecord> games)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        AppendLine(sb, Header);
        var fields = new string[Header.Length];
        foreach (var g in games)
        {
            fields[0] = g.playedAt.ToString("yyyy-MM-dd HH:mm:ss", inv);
            fields[1] = MathName(g.mathType);
            fields[2] = ModeName(g.modeType);
            fields[3] = g.poolIdx.ToString(inv);
            fields[4] = g.width.ToString(inv) + "x" + g.height.ToString(inv);
            fields[5] = g.code;
            fields[6] = ResultName(g.result);
            fields[7] = g.time.TotalSeconds.ToString("0.###", inv);
            fields[8] = g.hints.ToString(inv);
            fields[9] = g.moves.ToString(inv);
            fields[10] = g.undos.ToString(inv);
            AppendLine(sb, fields);
        }
        return sb.ToString();
    }

    /// <summary>Writes the games to <paramref name="path"/> whole (never a half-written file); throws IOException or UnauthorizedAccessException.</summary>
    public static void Write(string path, IEnumerable<GameRecord> games)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (dir != null)
            Directory.CreateDirectory(dir);
        AtomicFile.WriteAllBytes(full, new UTF8Encoding(false).GetBytes(Format(games)));
    }

    private static void AppendLine(StringBuilder sb, string[] fields)
    {
        for (int i = 0; i < fields.Length; i++)
        {
            if (i > 0)
                sb.Append(',');
            AppendField(sb, fields[i]);
        }
        sb.Append("\r\n");
    }

    private static void AppendField(StringBuilder sb, string value)
    {
        if (value.AsSpan().IndexOfAny(",\"\r\n") < 0)
        {
            sb.Append(value);
            return;
        }
        sb.Append('"').Append(value.Replace("\"", "\"\"", StringComparison.Ordinal)).Append('"');
    }

    /// <summary>The content's name of a math type ("Addition"); its number when the content has none.</summary>
    public static string MathName(int mathType)
    {
        var list = DataMan.ins?.modeDataList.mathList;
        return list != null && mathType >= 0 && mathType < list.Length && !string.IsNullOrEmpty(list[mathType].mathName)
            ? list[mathType].mathName
            : mathType.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The content's name of a mode ("Casual"); campaign levels are "Campaign".</summary>
    public static string ModeName(int modeType)
    {
        var names = DataMan.ins?.modeDataList.modeNames;
        if (names != null && modeType >= 0 && modeType < names.Length && !string.IsNullOrEmpty(names[modeType]))
            return names[modeType];
        return modeType == GameTypes.MODE_CUSTOM ? "Campaign" : modeType.ToString(CultureInfo.InvariantCulture);
    }

    public static string ResultName(GameResult result) => result switch
    {
        GameResult.Won => "won",
        GameResult.Lost => "lost",
        _ => "surrendered",
    };
}

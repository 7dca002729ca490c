namespace Tallygrid.Data;

/// <summary>
/// A content text could not be turned into records: missing, unreadable, malformed or inconsistent.
/// The message is one line that names the content and, where known, the position or record at fault,
/// so it can go straight into a log or an error box.
/// </summary>
public class ContentLoadException : Exception
{
    /// <summary>The content's name as used in the message, e.g. "Data/ModeData.json".</summary>
    public string ContentName { get; }

    /// <summary>1-based line of a syntax or type fault, when known.</summary>
    public int? Line { get; }

    /// <summary>1-based column (in characters) of a syntax or type fault, when known.</summary>
    public int? Column { get; }

    /// <summary>The reason alone, without the name and position, for callers that phrase their own message.</summary>
    public string Reason { get; }

    public ContentLoadException(string message, string contentName, string reason,
        int? line = null, int? column = null, Exception? innerException = null)
        : base(message, innerException)
    {
        ContentName = contentName;
        Reason = reason;
        Line = line;
        Column = column;
    }

    public static ContentLoadException Missing(string name) =>
        new($"Content file \"{name}\" is missing.", name, "missing");

    public static ContentLoadException Unreadable(string name, Exception cause)
    {
        string reason = OneLine(cause.Message);
        return new($"Content file \"{name}\" could not be read: {reason}", name, reason, innerException: cause);
    }

    public static ContentLoadException Malformed(string name, string reason, int? line, int? column, Exception? cause = null)
    {
        reason = OneLine(reason);
        string where = line is int l && column is int c ? $" at line {l}, column {c}" : "";
        return new($"Content file \"{name}\" is malformed{where}: {reason}", name, reason, line, column, cause);
    }

    /// <summary>The text parsed but breaks a rule the game relies on; <paramref name="record"/> is the path of the record at fault.</summary>
    public static ContentLoadException Invalid(string name, string record, string reason)
    {
        reason = OneLine(reason);
        string where = record.Length > 0 ? $" at {record}" : "";
        return new($"Content file \"{name}\" is invalid{where}: {reason}", name, reason);
    }

    static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}

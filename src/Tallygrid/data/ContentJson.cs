using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;

namespace Tallygrid.Data;

/// <summary>
/// Reads and writes content records. Keys are the records' field names (case-sensitive); a missing key
/// keeps the value a new record has, an unknown key is ignored. Content files may carry comments and
/// trailing commas. Whole-number fields take whole numbers only; float fields take any number.
/// </summary>
public static partial class ContentJson
{
    /// <summary>The shared settings; frozen, so they can be reused from anywhere.</summary>
    public static readonly JsonSerializerOptions Options = CreateOptions(indented: false);

    static readonly JsonSerializerOptions IndentedOptions = CreateOptions(indented: true);

    static JsonSerializerOptions CreateOptions(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            // A null where the record cannot hold one fails here instead of deep inside a screen later.
            RespectNullableAnnotations = true,
            WriteIndented = indented,
            TypeInfoResolver = JsonTypeInfoResolver.Combine(ContentJsonContext.Default, new DefaultJsonTypeInfoResolver()),
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>
    /// Parses <paramref name="text"/> into a new <typeparamref name="T"/>. <paramref name="name"/> names the
    /// content in the error message. Throws <see cref="ContentLoadException"/> with a one-line message.
    /// </summary>
    public static T Parse<T>(string text, string name) where T : class
    {
        if (string.IsNullOrWhiteSpace(text))
            throw ContentLoadException.Malformed(name, "the file is empty.", null, null);

        T? result;
        try
        {
            result = JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (JsonException ex)
        {
            int? line = null, column = null;
            if (ex.LineNumber is long l && ex.BytePositionInLine is long b)
            {
                line = (int)l + 1;
                column = CharColumn(text, l, b, IsValueFault(ex)) + 1;
            }
            throw ContentLoadException.Malformed(name, Describe(ex), line, column, ex);
        }

        return result ?? throw ContentLoadException.Malformed(name, "expected an object but found null.", 1, 1);
    }

    /// <summary>Writes a record with the same settings, keys in field order.</summary>
    public static string Serialize<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, indented ? IndentedOptions : Options);

    /// <summary>A plain-words reason for a reader or conversion fault, without type or position noise.</summary>
    static string Describe(JsonException ex)
    {
        string message = ex.Message;
        string path = ex.Path is { Length: > 1 } p && p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : (ex.Path ?? "$");
        bool atRoot = path == "$";

        Match convert = ConvertPattern().Match(message);
        if (convert.Success)
        {
            string expected = Expected(convert.Groups[1].Value);
            return atRoot ? $"the file must hold {expected}." : $"\"{path}\" must be {expected}.";
        }
        if (message.Contains("doesn't allow setting null values", StringComparison.Ordinal))
            return $"\"{path}\" must not be null.";

        // Reader faults: the inner exception carries the reason; both texts end with the position we report ourselves.
        return StripPosition(ex.InnerException?.Message ?? message);
    }

    static string Expected(string typeName)
    {
        if (typeName.EndsWith("[]", StringComparison.Ordinal))
            return "a list";
        return typeName switch
        {
            "System.Int32" => "a 32-bit whole number",
            "System.Int64" => "a whole number",
            "System.Single" or "System.Double" => "a number",
            "System.Boolean" => "true or false",
            "System.String" => "a text in quotes",
            _ => "an object",
        };
    }

    static string StripPosition(string message)
    {
        int cut = message.Length;
        foreach (string marker in new[] { " Path: ", " LineNumber: " })
        {
            int i = message.IndexOf(marker, StringComparison.Ordinal);
            if (i >= 0 && i < cut)
                cut = i;
        }
        return message[..cut].Trim();
    }

    // A value of the wrong kind is reported after its token; a syntax fault at the offending character.
    static bool IsValueFault(JsonException ex) =>
        ex.InnerException is null or FormatException or InvalidOperationException;

    /// <summary>
    /// 0-based character column. The reader counts bytes within the line, editors count characters; for a
    /// value fault we step back to the start of the value so the column points at what needs fixing.
    /// </summary>
    static int CharColumn(string text, long lineIndex, long bytePosition, bool valueFault)
    {
        int start = 0;
        for (long i = 0; i < lineIndex && start >= 0; i++)
        {
            start = text.IndexOf('\n', start);
            if (start >= 0)
                start++;
        }
        if (start < 0)
            return (int)bytePosition;

        int end = text.IndexOf('\n', start);
        string line = (end < 0 ? text[start..] : text[start..end]).TrimEnd('\r');
        byte[] bytes = Encoding.UTF8.GetBytes(line);
        int column = Encoding.UTF8.GetCharCount(bytes, 0, (int)Math.Min(bytePosition, bytes.Length));
        return valueFault ? TokenStart(line, column) : column;
    }

    static int TokenStart(string line, int end)
    {
        if (end <= 0 || end > line.Length)
            return end;
        char last = line[end - 1];
        if (last is '{' or '[')
            return end - 1;
        if (last == '"')
        {
            for (int j = end - 2; j >= 0; j--)
            {
                if (line[j] != '"')
                    continue;
                int slashes = 0;
                for (int k = j - 1; k >= 0 && line[k] == '\\'; k--)
                    slashes++;
                if (slashes % 2 == 0)
                    return j;
            }
            return end - 1;
        }
        int i = end;
        while (i > 0 && (char.IsLetterOrDigit(line[i - 1]) || line[i - 1] is '.' or '+' or '-'))
            i--;
        return i;
    }

    [GeneratedRegex(@"could not be converted to ([^\s]+?)\. Path:", RegexOptions.CultureInvariant)]
    private static partial Regex ConvertPattern();
}

using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;

namespace Tallygrid.Tests.Fuzz;

/// <summary>One change to a JSON text: on its tree (ops below <see cref="JsonMutation.FIRST_BYTE_OP"/>) or on its bytes.</summary>
internal readonly record struct Edit(int Op, int At, int Value)
{
    public override string ToString() => $"{JsonMutation.OpNames[Op]}@{At}:{Value}";
}

/// <summary>
/// Mutations of a valid JSON document for fuzzing its readers. The edits are plain numbers, so CsCheck
/// shrinks a failure to the fewest, smallest edits: the report names what was changed and where.
/// </summary>
internal static class JsonMutation
{
    public const int FIRST_BYTE_OP = 5;

    public static readonly string[] OpNames = { "replace", "remove", "duplicate", "hollow", "number", "flip", "cut", "insert", "truncate" };

    /// <summary>Values of the wrong kind, at the edges of their kind, or shaped to trip a reader.</summary>
    public static readonly string[] Tokens =
    {
        "null", "true", "0", "-1", "1.5", "2147483647", "2147483648", "-2147483649", "9223372036854775808", "1e400", "-0",
        "\"\"", "\"x\"", "\"\\u0000\"", "\"\\ud800\"", "[]", "{}", "[null]", "[-1]", "[0,0]", "[[]]", "[{}]",
        "{\"ints\":[]}", "{\"ints\":null}", "{\"bools\":[true]}", "[" + new string('1', 400) + "]",
        new string('[', 70) + new string(']', 70), "\"" + new string('a', 10_000) + "\"",
    };

    private const string LoneSurrogate = "\\ud800";
    private const string LonePlaceholder = "\\u0001lone\\u0001";

    /// <summary>Numbers a number field is turned into.</summary>
    private static readonly long[] Numbers = { 0, -1, 1, 2, 3, 99, 100_000, int.MaxValue, int.MinValue, (long)int.MaxValue + 1, long.MaxValue };

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 512 };

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, JsonNode?> Parsed = new();

    /// <summary>One to four edits: every op, any node or byte, any token.</summary>
    public static readonly Gen<Edit[]> Edits =
        Gen.Select(Gen.Int[0, OpNames.Length - 1], Gen.Int[0, 1_000_000], Gen.Int[0, 255], (op, at, v) => new Edit(op, at, v)).Array[1, 4];

    /// <summary>Tree edits first, in order, then byte edits on the written text; the bytes may end up as any UTF-8 or none.</summary>
    public static byte[] Apply(string seed, Edit[] edits)
    {
        string text = seed;
        if (edits.Any(e => e.Op < FIRST_BYTE_OP))
        {
            // Parsed once per seed: ten thousand runs of a large file would spend most of their time here.
            var root = Parsed.GetOrAdd(seed, s => JsonNode.Parse(s, documentOptions: ReadOptions))?.DeepClone();
            foreach (var e in edits.Where(e => e.Op < FIRST_BYTE_OP))
                root = ApplyTree(root, e);
            text = (root?.ToJsonString() ?? "null").Replace(LonePlaceholder, LoneSurrogate, StringComparison.Ordinal);
        }
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(text));
        foreach (var e in edits.Where(e => e.Op >= FIRST_BYTE_OP))
            ApplyBytes(bytes, e);
        return bytes.ToArray();
    }

    public static string ApplyText(string seed, Edit[] edits) => Encoding.UTF8.GetString(Apply(seed, edits));

    /// <summary>What a failure report shows: the edits and the start of the text they made.</summary>
    public static string Describe(string seed, Edit[] edits)
    {
        string text = ApplyText(seed, edits);
        return "[" + string.Join(", ", edits) + "] " + (text.Length > 600 ? text[..600] + "…" : text);
    }

    private static JsonNode? ApplyTree(JsonNode? root, Edit e)
    {
        var nodes = new List<JsonNode?> { root };
        Collect(root, nodes);
        var node = nodes[e.At % nodes.Count];
        var parent = node?.Parent;
        // The root may have become null: only a whole replacement applies to it.
        if (node == null && e.Op != 0)
            return root;
        switch (e.Op)
        {
            case 0:
            {
                string token = Tokens[e.Value % Tokens.Length];
                // The tree cannot hold a lone surrogate: it goes in as a marker, spliced in once written.
                var with = token == "\"" + LoneSurrogate + "\"" ? JsonValue.Create("\u0001lone\u0001") : JsonNode.Parse(token, documentOptions: ReadOptions);
                return Replace(root, node, with);
            }
            case 1:
                if (parent is JsonObject po)
                    po.Remove(node!.GetPropertyName());
                else if (parent is JsonArray pa)
                    pa.RemoveAt(node!.GetElementIndex());
                return root;
            case 2:
                if (parent is JsonArray da)
                    da.Insert(node!.GetElementIndex(), node.DeepClone());
                else if (parent is JsonObject dobj)
                    dobj["x" + e.Value] = node?.DeepClone();
                return root;
            case 3:
                if (node is JsonArray ha)
                    ha.Clear();
                else if (node is JsonObject ho)
                    ho.Clear();
                else
                    return Replace(root, node, new JsonArray(node?.DeepClone()));
                return root;
            default:
                if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
                    return Replace(root, node, JsonValue.Create(e.Value % 2 == 0 ? Numbers[e.Value / 2 % Numbers.Length] : -Numbers[e.Value / 2 % Numbers.Length]));
                return root;
        }
    }

    private static JsonNode? Replace(JsonNode? root, JsonNode? node, JsonNode? with)
    {
        if (node == null || node.Parent == null)
            return with;
        node.ReplaceWith(with);
        return root;
    }

    private static void Collect(JsonNode? node, List<JsonNode?> into)
    {
        switch (node)
        {
            case JsonObject o:
                // A null value cannot be reached as a node; its container still can.
                foreach (var kv in o)
                {
                    if (kv.Value == null)
                        continue;
                    into.Add(kv.Value);
                    Collect(kv.Value, into);
                }
                break;
            case JsonArray a:
                foreach (var item in a)
                {
                    if (item == null)
                        continue;
                    into.Add(item);
                    Collect(item, into);
                }
                break;
        }
    }

    private static void ApplyBytes(List<byte> bytes, Edit e)
    {
        if (bytes.Count == 0)
        {
            bytes.Add((byte)e.Value);
            return;
        }
        int at = e.At % bytes.Count;
        switch (e.Op)
        {
            case 5:
                bytes[at] ^= (byte)(1 << (e.Value % 8));
                break;
            case 6:
                bytes.RemoveRange(at, Math.Min(e.Value % 16 + 1, bytes.Count - at));
                break;
            case 7:
                bytes.Insert(at, (byte)e.Value);
                break;
            default:
                bytes.RemoveRange(at, bytes.Count - at);
                break;
        }
    }
}

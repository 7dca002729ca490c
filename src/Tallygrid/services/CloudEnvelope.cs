using System.Security.Cryptography;
using System.Text.Json;

namespace Tallygrid.Services;

/// <summary>
/// One saved game as the local games service keeps it on disk: which game and file format wrote it,
/// its revision, played time and description, and the data with its checksum. Anything a sync tool,
/// another program or a newer version of the game may have put there is checked before it is used.
/// </summary>
public sealed class CloudEnvelope
{
    public const string GAME = "tallygrid";
    public const int FORMAT = 1;

    /// <summary>Largest data a saved game holds: a whole profile is a few kilobytes.</summary>
    public const int MAX_DATA_BYTES = 1 << 20;

    /// <summary>The data limit plus the base64 and header overhead.</summary>
    public const int MAX_FILE_BYTES = 2 << 20;

    public long revision;
    public long playedTime;
    public string description = "";
    public long modified;
    public byte[] data = Array.Empty<byte>();

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("game", GAME);
            w.WriteNumber("format", FORMAT);
            w.WriteNumber("revision", revision);
            w.WriteNumber("playedTime", playedTime);
            w.WriteString("description", description);
            w.WriteNumber("modified", modified);
            w.WriteString("sha256", Convert.ToHexString(SHA256.HashData(data)));
            w.WriteBase64String("data", data);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Reads a saved-game file; null with <paramref name="refusal"/> when it is not one this game can use.</summary>
    public static CloudEnvelope? Parse(byte[] bytes, out string refusal)
    {
        refusal = "";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException)
        {
            refusal = "it is damaged (not a saved-game file)";
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                refusal = "it is damaged (not a saved-game file)";
                return null;
            }
            if (!root.TryGetProperty("game", out var game) || game.ValueKind != JsonValueKind.String || game.GetString() != GAME)
            {
                refusal = "it belongs to another game";
                return null;
            }
            if (!root.TryGetProperty("format", out var format) || !format.TryGetInt32(out int f) || f < 1)
            {
                refusal = "it is damaged (no file format)";
                return null;
            }
            if (f > FORMAT)
            {
                refusal = $"a newer version of the game wrote it (format {f}; this one reads {FORMAT})";
                return null;
            }
            var env = new CloudEnvelope();
            if (!TryLong(root, "revision", out env.revision) || !TryLong(root, "playedTime", out env.playedTime)
                || !TryLong(root, "modified", out env.modified))
            {
                refusal = "it is damaged (bad revision, played time or date)";
                return null;
            }
            if (root.TryGetProperty("description", out var d) && d.ValueKind == JsonValueKind.String)
                env.description = d.GetString() ?? "";
            if (!root.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.String || !data.TryGetBytesFromBase64(out var bytesRead))
            {
                refusal = "it is damaged (no readable data)";
                return null;
            }
            if (!root.TryGetProperty("sha256", out var sum) || sum.ValueKind != JsonValueKind.String
                || !string.Equals(sum.GetString(), Convert.ToHexString(SHA256.HashData(bytesRead)), StringComparison.OrdinalIgnoreCase))
            {
                refusal = "it is damaged (the data does not match its checksum)";
                return null;
            }
            env.data = bytesRead;
            return env;
        }
    }

    private static bool TryLong(JsonElement root, string name, out long value)
    {
        value = 0;
        return root.TryGetProperty(name, out var e) && e.TryGetInt64(out value) && value >= 0;
    }
}

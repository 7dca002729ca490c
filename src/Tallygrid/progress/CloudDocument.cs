using System.Text;
using System.Text.Json;

namespace Tallygrid.Progress;

/// <summary>
/// The saved game's bytes as a <see cref="CloudGameData"/>: UTF-8 JSON of one record. Anything that is
/// not one is refused with a reason, so a damaged or hostile document never reaches the profile.
/// </summary>
public static class CloudDocument
{
    /// <summary>A whole profile is a few kilobytes; a document past this is not one of ours.</summary>
    public const int MAX_BYTES = Services.CloudEnvelope.MAX_DATA_BYTES;

    /// <summary>
    /// Highest save counter taken from the cloud. Play advances it by a few per action, so nothing real
    /// comes near; a larger one would wrap the local counter on its next change and lose every later sync.
    /// </summary>
    public const ulong MAX_COUNTER = (1UL << 53) - 1;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Encode(CloudGameData data) => StrictUtf8.GetBytes(data.ToJson());

    /// <summary>
    /// Reads <paramref name="bytes"/>: none give a new record; otherwise <paramref name="text"/> is the
    /// decoded text and the record is returned, or null with <paramref name="refusal"/> saying why.
    /// </summary>
    public static CloudGameData? Read(byte[] bytes, out string text, out string refusal)
    {
        text = "";
        refusal = "";
        if (bytes.Length == 0)
            return new CloudGameData();
        if (bytes.Length > MAX_BYTES)
        {
            refusal = $"it is {bytes.Length} bytes, more than a saved profile can be ({MAX_BYTES})";
            return null;
        }
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            refusal = "it is not UTF-8 text";
            return null;
        }
        CloudGameData? data;
        try
        {
            data = JsonSerializer.Deserialize<CloudGameData>(text, Data.ContentJson.Options);
        }
        catch (JsonException ex)
        {
            refusal = "it is not a saved profile: " + OneLine(ex.Message);
            return null;
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            refusal = "it is not a saved profile: " + OneLine(ex.Message);
            return null;
        }
        if (data == null)
        {
            refusal = "it is not a saved profile: the document is null";
            return null;
        }
        if (data.counter > MAX_COUNTER)
        {
            refusal = $"its save counter {data.counter} is beyond any real one";
            return null;
        }
        // Arrays the writer left out or wrote as null read as empty.
        data.maths ??= Array.Empty<int>();
        data.themes ??= Array.Empty<int>();
        data.achievements ??= Array.Empty<int>();
        data.gifts ??= Array.Empty<int>();
        data.scores ??= Array.Empty<string>();
        data.stats ??= Array.Empty<string>();
        data.firstVersion ??= "";
        return data;
    }

    private static string OneLine(string message)
    {
        var s = message.Replace('\n', ' ').Replace('\r', ' ');
        return s.Length > 200 ? s[..200] : s;
    }
}

using System.Text.Json;
using Tallygrid.Data;

namespace Tallygrid.Progress;

/// <summary>
/// The profile as exchanged with the cloud save. The JSON keys are the field names, written compactly in
/// field order; a missing key keeps the value of a new record and an unknown key is ignored.
/// Scores and statistics travel as "key=value" texts in the profile's insertion order.
/// </summary>
public sealed class CloudGameData
{
    public ulong counter;
    public int coin;
    public int hint;
    public int[] maths = Array.Empty<int>();
    public int[] themes = Array.Empty<int>();
    public int[] achievements = Array.Empty<int>();
    public int[] gifts = Array.Empty<int>();
    /// <summary>Total app time in 100-nanosecond ticks.</summary>
    public long appTime;
    /// <summary>Total game time in 100-nanosecond ticks.</summary>
    public long gameTime;
    public string firstVersion = "";
    public int campaignLevel;
    public string[] scores = Array.Empty<string>();
    public string[] stats = Array.Empty<string>();

    public string ToJson() => JsonSerializer.Serialize(this, ContentJson.Options);

    /// <summary>Reads a cloud document; throws <see cref="JsonException"/> when the text is not one.</summary>
    public static CloudGameData FromJson(string text) =>
        JsonSerializer.Deserialize<CloudGameData>(text, ContentJson.Options) ?? new CloudGameData();
}

using System.Globalization;
using System.Text.Json;
using System.Text;
using Tallygrid.Services;

namespace Tallygrid.UI;

/// <summary>
/// The desktop's analytics: every event is appended to analytics.jsonl in the data folder as one JSON
/// object per line, <c>{"time":"…","name":"c_app_start","params":[{"name":"version","type":"string","value":"1.0.0"}]}</c>,
/// parameters in the order sent, typed "string", "long" or "double". A user property is a line of its
/// own, <c>{"time":"…","property":"version_value","value":"10000"}</c>, so readers of events pick the
/// lines that have a "name". Without a data folder the lines are only kept in <see cref="Lines"/>.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsBackend
{
    public const string FILE_NAME = "analytics.jsonl";

    private readonly string? file;
    private readonly List<string> lines = new();
    private bool writeFailed;

    /// <param name="dataDir">The data folder; null keeps the events in memory (headless runs).</param>
    public LocalAnalytics(string? dataDir)
    {
        file = dataDir == null ? null : Path.Combine(dataDir, FILE_NAME);
    }

    /// <summary>Every line written this run, also when the file could not be written.</summary>
    public IReadOnlyList<string> Lines => lines;

    // Always there on the desktop; the manager still handles the other outcomes.
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    public void LogEvent(string name) => LogEvent(name, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        Append(w =>
        {
            w.WriteString("name", name);
            w.WriteStartArray("params");
            foreach (var p in parameters)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                switch (p.Value)
                {
                    case long l:
                        w.WriteString("type", "long");
                        w.WriteNumber("value", l);
                        break;
                    case double d:
                        w.WriteString("type", "double");
                        // JSON has no NaN or infinity; those travel as their text.
                        if (double.IsFinite(d))
                            w.WriteNumber("value", d);
                        else
                            w.WriteString("value", d.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", p.Value as string ?? Convert.ToString(p.Value, CultureInfo.InvariantCulture) ?? "");
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    public void SetUserProperty(string name, string value)
    {
        Append(w =>
        {
            w.WriteString("property", name);
            w.WriteString("value", value);
        });
    }

    private void Append(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("time", new DateTimeOffset(AppClock.Now()).ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
            body(w);
            w.WriteEndObject();
        }
        string line = Encoding.UTF8.GetString(stream.ToArray());
        lines.Add(line);
        if (file == null || writeFailed)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // One short append per event: a crash right after an event still leaves it in the file.
            File.AppendAllText(file, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            writeFailed = true;
            Console.LogWithTime($"Analytics: {FILE_NAME} cannot be written ({ex.Message}); events of this run are not kept.");
        }
    }
}

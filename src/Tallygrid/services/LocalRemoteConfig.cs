using System.Text.Json;

namespace Tallygrid.Services;

/// <summary>
/// The desktop's remote configuration: a JSON object of key → value read from remote-config.json in the
/// data folder (or the file given with --remote-config). A text value is taken as it is; an object or
/// array is written back to compact JSON text, so a record can be published without escaping. A missing
/// file is a successful fetch without values; a file that cannot be read or is not such an object is a
/// failed fetch whose task carries the reason. The fetch time is the moment of reading.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfigBackend
{
    public const string FILE_NAME = "remote-config.json";

    /// <summary>The largest file read: remote values are a few records, and a huge file would only exhaust memory.</summary>
    public const int MAX_FILE_BYTES = 1024 * 1024;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly string? file;
    private readonly object gate = new();
    private Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> fetched = new(StringComparer.Ordinal);
    private Dictionary<string, string> active = new(StringComparer.Ordinal);
    private RemoteFetchInfo info = new(LastFetchStatus.Pending, FetchFailureReason.Invalid, default, default);

    /// <param name="file">The source file; null for none (every fetch succeeds without values).</param>
    public LocalRemoteConfig(string? file)
    {
        this.file = file;
    }

    /// <summary>The source: the named file, else remote-config.json in the data folder, else none.</summary>
    public static LocalRemoteConfig For(string? remoteConfigFile, string? dataDir) =>
        new(remoteConfigFile != null ? Path.GetFullPath(remoteConfigFile) : dataDir != null ? Path.Combine(dataDir, FILE_NAME) : null);

    public RemoteFetchInfo Info
    {
        get
        {
            lock (gate)
                return info;
        }
    }

    public void SetDefaults(IReadOnlyDictionary<string, string> values)
    {
        lock (gate)
            defaults = new Dictionary<string, string>(values, StringComparer.Ordinal);
    }

    // A local file cannot be throttled, so the cache expiration has nothing to do here.
    public Task FetchAsync(TimeSpan cacheExpiration) => Task.Run(Fetch);

    private void Fetch()
    {
        lock (gate)
            info = info with { Status = LastFetchStatus.Pending };
        try
        {
            var values = Read();
            lock (gate)
            {
                fetched = values;
                info = new RemoteFetchInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, default, AppClock.Now().ToUniversalTime());
            }
        }
        catch (Exception ex)
        {
            // Whatever went wrong, the fetch ends as failed, never as still pending, and says why.
            lock (gate)
                info = info with { Status = LastFetchStatus.Failure, Reason = FetchFailureReason.Error };
            if (ex is RemoteConfigException)
                throw;
            throw new RemoteConfigException($"{Path.GetFileName(file)} could not be read: {OneLine(ex.Message)}", ex);
        }
    }

    private Dictionary<string, string> Read()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (file == null || !File.Exists(file))
            return values;
        string name = Path.GetFileName(file);
        string text;
        try
        {
            text = ReadBounded(file, name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new RemoteConfigException($"{name} cannot be read: {OneLine(ex.Message)}", ex);
        }
        try
        {
            using var doc = JsonDocument.Parse(text, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new RemoteConfigException($"{name} must hold one object of key and value pairs.");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    JsonValueKind.Null => "",
                    JsonValueKind.Object or JsonValueKind.Array => JsonSerializer.Serialize(p.Value),
                    _ => p.Value.GetRawText(),
                };
            }
        }
        catch (JsonException ex)
        {
            string where = ex.LineNumber is long l ? $" at line {l + 1}" : "";
            throw new RemoteConfigException($"{name} is not valid JSON{where}: {OneLine(ex.Message.Split(" LineNumber:")[0])}", ex);
        }
        return values;
    }

    /// <summary>The file's text, refused without reading it whole when it is over <see cref="MAX_FILE_BYTES"/>.</summary>
    private static string ReadBounded(string path, string name)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // Sized by the length on disk, read in chunks to one byte past the limit: the length may change while it is read.
        using var bytes = new MemoryStream((int)Math.Min(stream.Length + 1, MAX_FILE_BYTES + 1));
        var chunk = new byte[16 * 1024];
        int n;
        while (bytes.Length <= MAX_FILE_BYTES && (n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, MAX_FILE_BYTES + 1 - bytes.Length))) > 0)
            bytes.Write(chunk, 0, n);
        if (bytes.Length > MAX_FILE_BYTES)
            throw new RemoteConfigException($"{name} is over the {MAX_FILE_BYTES / (1024 * 1024)} MB limit ({stream.Length} bytes); it is not read.");
        bytes.Position = 0;
        using var reader = new StreamReader(bytes, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public void Activate()
    {
        lock (gate)
            active = new Dictionary<string, string>(fetched, StringComparer.Ordinal);
    }

    public string GetString(string key)
    {
        lock (gate)
        {
            if (active.TryGetValue(key, out var v))
                return v;
            return defaults.TryGetValue(key, out var d) ? d : "";
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}

/// <summary>The local remote-configuration source could not be read; the message is one line for the log.</summary>
public sealed class RemoteConfigException : Exception
{
    public RemoteConfigException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}

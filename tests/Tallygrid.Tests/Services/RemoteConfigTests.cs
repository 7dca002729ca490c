/*
 * Exercises the path from a remote-config.json file to the live data records. A ServiceApp writes
 * the file into its own data folder, StartFirebase runs the start-up frames and waits for the
 * fetch, and the tests then compare the records, the console lines and the fetch info with what
 * the file held. Records are read again through app.Data after the fetch, because a valid value
 * swaps in a new object. The last test bypasses the file: it gives a second FirebaseMan a fixed
 * backend and calls FetchComplete directly. The managers are reached through static instances, so
 * each test disposes its app to put the earlier ones back.
 */
using System.Text.Json.Nodes;
using System.Text.Json;
using Tallygrid.Data;
using Tallygrid.Screens;
using Tallygrid.Services;
using Tallygrid.UI;
using Xunit;

namespace Tallygrid.Tests.Services;

/// <summary>
/// The remote override from remote-config.json: what replaces a record and what keeps it, the two
/// version keys, the Dev rule, fetch failures and every log line of a fetch.
/// </summary>
[Collection("Statics")]
public sealed class RemoteConfigTests
{
    /// <summary>
    /// Both values differ from a kept record, whose coinToHint is 50, so a 7 can only have come
    /// from the remote side. It is a constant because an attribute argument below is built from it.
    /// </summary>
    private const string ValidAppData = "{\"hintRange\":[2,3],\"coinToHint\":7}";

    /// <summary>
    /// Writes an object whose values are all text, so JSON given as a value ends up escaped inside
    /// a string: ("appData", "{}") becomes {"appData":"{}"}. A repeated key makes ToDictionary
    /// throw.
    /// </summary>
    private static string Config(params (string Key, string Value)[] values) =>
        JsonSerializer.Serialize(values.ToDictionary(v => v.Key, v => v.Value));

    /// <summary>
    /// Returns with the first fetch already handled. A null config writes no file at all, which
    /// differs from an empty one. The caller must dispose the result.
    /// </summary>
    private static ServiceApp Fetched(string? remoteConfig, AppMan.ReleaseStatus status = AppMan.ReleaseStatus.Beta)
    {
        var app = new ServiceApp(status, remoteConfig: remoteConfig);
        app.StartFirebase();
        return app;
    }

    private static List<string> FirebaseLines(ServiceApp app) =>
        app.Messages().Where(m => m.StartsWith("Firebase:", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// A value is taken whole or not at all: in the last row the hintRange is good, yet the text
    /// "seven" for a number rejects the record. The row before it parses, but its range runs
    /// downwards from 3 to 2.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("{\"hintRange\":[2,3]")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"hintRange\":[3,2]}")]
    [InlineData("{\"hintRange\":[2,3],\"coinToHint\":\"seven\"}")]
    public void A_value_that_is_empty_malformed_or_breaks_a_content_rule_keeps_the_record(string value)
    {
        // The record must be captured before StartFirebase, since the fetch is only started and
        // handled inside that call.
        using var app = new ServiceApp(AppMan.ReleaseStatus.Beta, remoteConfig: Config(("appData", value)));
        var before = app.Data.appData;
        app.StartFirebase();

        // Compares references, so a replacement by a new record with equal values would fail too.
        Assert.Same(before, app.Data.appData);
        Assert.Equal(50, app.Data.appData.coinToHint);
        var kept = app.Messages().Where(m => m.StartsWith("Firebase: Kept the current appData: ", StringComparison.Ordinal)).ToList();
        // An empty value is skipped without a word, while each other bad value logs exactly one
        // reason.
        Assert.Equal(value.Length == 0 ? 0 : 1, kept.Count);
        Assert.DoesNotContain(kept, m => m.Contains('\n'));
        Assert.Contains("Firebase: Finished updating data from remote config", app.Messages());
    }

    /// <summary>
    /// The same record in two forms: a nested object, and a string whose content is JSON with
    /// escaped quotes.
    /// </summary>
    [Theory]
    [InlineData("{\"appData\":" + ValidAppData + "}")]
    [InlineData("{\"appData\":\"{\\\"hintRange\\\":[2,3],\\\"coinToHint\\\":7}\"}")]
    public void A_valid_value_replaces_the_record_whole_as_text_or_as_an_object(string remoteConfig)
    {
        using var app = Fetched(remoteConfig);

        var data = app.Data.appData;
        Assert.Equal(7, data.coinToHint);
        Assert.Equal(new[] { 2, 3 }, data.hintRange);
        // Omitted fields take a new record's values, not the local file's.
        Assert.Equal(0, data.maxDailyCoin);
        Assert.Null(data.languages);
        Assert.Contains("Firebase: Replacing data: appData", app.Messages());
    }

    [Fact]
    public void Every_key_maps_to_its_record_and_the_others_stay()
    {
        // Starting from the shipped theme file gives a full record, so only activeThemes differs.
        // The file may hold comments and trailing commas, which the parser rejects unless told
        // otherwise.
        var themes = JsonNode.Parse(File.ReadAllText(Path.Combine(EndToEnd.RepoPaths.Content, "Data", "ThemeData.json")),
            documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        themes["activeThemes"] = new JsonArray(5, 4);
        using var app = new ServiceApp(AppMan.ReleaseStatus.Beta, remoteConfig: Config(("themeDataList", themes.ToJsonString())));
        // Held by reference to show that a record without a key in the config is left untouched.
        var modes = app.Data.modeDataList;

        app.StartFirebase();

        Assert.Equal(new[] { 5, 4 }, app.Data.themeDataList.activeThemes);
        Assert.Same(modes, app.Data.modeDataList);
        Assert.Equal(new[] { "Firebase: Replacing data: themeDataList" }, app.Messages().Where(m => m.Contains("Replacing", StringComparison.Ordinal)));
    }

    /// <summary>
    /// In the first row appData brings 9.9.9 and the separate key then overwrites it with 2.0.0. In
    /// the second the empty keys wipe the 9.9.9. In the third the empty appData keeps the local
    /// record, and the keys are written onto that one.
    /// </summary>
    [Theory]
    [InlineData("{\"GPLatestVersion\":\"9.9.9\",\"hintRange\":[1,2]}", "2.0.0", "1.0.0", "2.0.0", "1.0.0")]
    [InlineData("{\"GPLatestVersion\":\"9.9.9\",\"hintRange\":[1,2]}", "", "", "", "")]
    [InlineData("", "2.0.0", "", "2.0.0", "")]
    public void The_version_keys_are_set_even_when_empty_and_override_app_data(string appData, string latest, string banned, string wantLatest, string wantBanned)
    {
        using var app = new ServiceApp(AppMan.ReleaseStatus.Release,
            remoteConfig: Config(("appData", appData), ("GPLatestVersion", latest), ("GPBannedVersion", banned)));
        // Non-empty starting versions make an overwrite with empty text visible: in the third row
        // 0.9.0 has to become "".
        app.Data.appData.GPLatestVersion = "1.5.0";
        app.Data.appData.GPBannedVersion = "0.9.0";

        app.StartFirebase();

        Assert.Equal((wantLatest, wantBanned), (app.Data.appData.GPLatestVersion, app.Data.appData.GPBannedVersion));
    }

    [Fact]
    public void A_dev_build_fetches_but_applies_only_when_the_console_asks()
    {
        // The Dev status stops the flow between fetching and applying: the fetch reports success,
        // yet the record still has its 50 and no update line is logged.
        using var app = Fetched(Config(("appData", ValidAppData), ("GPLatestVersion", "3.0.0")), AppMan.ReleaseStatus.Dev);

        Assert.Contains("Firebase: Fetch completed successfully!", app.Messages());
        Assert.Equal(50, app.Data.appData.coinToHint);
        Assert.Equal("", app.Data.appData.GPLatestVersion);
        Assert.DoesNotContain("Firebase: Updating data from remote config..", app.Messages());

        // The command applies the values already fetched. No frame is run before the checks, so it
        // has to finish within Execute.
        app.Console.Execute("updateremoteconfig");

        Assert.Equal(7, app.Data.appData.coinToHint);
        Assert.Equal("3.0.0", app.Data.appData.GPLatestVersion);
    }

    [Fact]
    public void A_successful_fetch_logs_every_step_and_starts_the_server_day_at_the_fetch_time()
    {
        var fetchedAt = new DateTime(2025, 3, 1, 12, 30, 0, DateTimeKind.Local);
        using var app = new ServiceApp(AppMan.ReleaseStatus.Beta, remoteConfig: Config(("GPLatestVersion", "1.1.0")));
        var raised = 0;
        // Subscribed before StartFirebase, because the event is raised while that call runs.
        app.Firebase.remoteConfigUpdateEvent.AddListener(() => raised++);
        // Freezes the clock before the fetch starts, so the logged time and the server day can be
        // compared exactly. Disposing the app resets it.
        AppClock.Now = () => fetchedAt;

        app.StartFirebase();

        // Compares the entire list, so an extra, missing or reordered Firebase line fails.
        Assert.Equal(new[]
        {
            "Firebase: Fetching data..",
            "Firebase: Fetch completed successfully!",
            "Firebase: Remote data loaded and ready (last fetch time: " + fetchedAt.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "Firebase: Updating data from remote config..",
            "Firebase: Finished updating data from remote config",
        }, FirebaseLines(app));
        Assert.Equal(1, raised);
        Assert.Equal(fetchedAt, app.App.startServerDateTime.ToLocalTime());
        Assert.Equal("1.1.0", app.Data.appData.GPLatestVersion);
    }

    [Fact]
    public void Without_a_file_the_fetch_succeeds_with_no_values_and_changes_only_the_version_texts()
    {
        using var app = new ServiceApp(AppMan.ReleaseStatus.Beta);
        var before = app.Data.appData;
        // The fetch holds no version key, and the update still writes the version text, so 1.5.0
        // turns empty although the record object itself stays.
        before.GPLatestVersion = "1.5.0";

        app.StartFirebase();

        Assert.Contains("Firebase: Fetch completed successfully!", app.Messages());
        Assert.Same(before, app.Data.appData);
        Assert.Equal("", app.Data.appData.GPLatestVersion);
    }

    [Theory]
    [InlineData("{ \"appData\": ", "remote-config.json is not valid JSON at line 1")]
    [InlineData("[\"appData\"]", "remote-config.json must hold one object of key and value pairs.")]
    public void A_malformed_file_is_a_failed_fetch_with_its_reason_and_nothing_is_replaced(string file, string reason)
    {
        using var app = Fetched(file);

        var lines = FirebaseLines(app);
        Assert.Equal("Firebase: Fetch encountered an error.", lines[1]);
        Assert.StartsWith("Firebase: " + reason, lines[2]);
        Assert.Equal("Firebase: Fetch failed for unknown reason", lines[3]);
        Assert.Equal(50, app.Data.appData.coinToHint);
    }

    /// <summary>
    /// The limit is inclusive: exactly MAX_FILE_BYTES is read and one byte more is refused. The
    /// last row is 1 GiB.
    /// </summary>
    [Theory]
    [InlineData(LocalRemoteConfig.MAX_FILE_BYTES, true)]
    [InlineData(LocalRemoteConfig.MAX_FILE_BYTES + 1, false)]
    [InlineData(1L << 30, false)]
    public void A_file_over_one_megabyte_is_refused_with_one_line_and_the_fetch_fails(long size, bool read)
    {
        // The callback runs once the data folder exists and before the stage is created, so the
        // file is in place for the first fetch.
        using var app = new ServiceApp(AppMan.ReleaseStatus.Beta, prepare: dir =>
        {
            string path = Path.Combine(dir, LocalRemoteConfig.FILE_NAME);
            if (read)
            {
                // A valid object padded to the exact size.
                const string head = "{\"pad\":\"", tail = "\"}";
                // The text is ASCII, one byte per character, so the padding is the size less the 8
                // characters of head and the 2 of tail.
                File.WriteAllText(path, head + new string('a', (int)size - head.Length - tail.Length) + tail);
            }
            else
            {
                // Sparse: the size is there without the bytes.
                using var f = File.Create(path);
                f.SetLength(size);
            }
            // Checks the fixture itself, since a size off by one would test the wrong side of the
            // limit.
            Assert.Equal(size, new FileInfo(path).Length);
        });
        app.StartFirebase();

        var lines = FirebaseLines(app);
        var info = app.Firebase.RemoteConfig.Info;
        if (read)
        {
            Assert.Equal("Firebase: Fetch completed successfully!", lines[1]);
            Assert.Equal(LastFetchStatus.Success, info.Status);
            return;
        }
        Assert.Equal("Firebase: Fetch encountered an error.", lines[1]);
        // Single fails unless exactly one line mentions the limit, and returns that line for the
        // prefix check.
        Assert.StartsWith("Firebase: remote-config.json is over the 1 MB limit", Assert.Single(lines, l => l.Contains("limit", StringComparison.Ordinal)));
        Assert.Equal("Firebase: Fetch failed for unknown reason", lines[3]);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (info.Status, info.Reason));
        Assert.Equal(50, app.Data.appData.coinToHint);
    }

    [Theory]
    [InlineData(LastFetchStatus.Pending, FetchFailureReason.Invalid, "Firebase: Latest Fetch call still pending")]
    [InlineData(LastFetchStatus.Failure, FetchFailureReason.Throttled, "Firebase: Fetch throttled until 03/01/2025 13:00:00")]
    [InlineData(LastFetchStatus.Failure, FetchFailureReason.Error, "Firebase: Fetch failed for unknown reason")]
    [InlineData(LastFetchStatus.Failure, FetchFailureReason.Invalid, null)]
    public void Each_fetch_status_logs_its_line_and_beta_builds_still_update(LastFetchStatus status, FetchFailureReason reason, string? line)
    {
        using var app = new ServiceApp(AppMan.ReleaseStatus.Beta);
        // Handed over in UTC, while the expected line shows 13:00 local time, so the manager has
        // to convert it back.
        var throttledUntil = new DateTime(2025, 3, 1, 13, 0, 0, DateTimeKind.Local).ToUniversalTime();
        ManagerRegistry.BeginApplication();
        var fm = new FirebaseMan(new LocalAnalytics(null), new FixedFetch(new RemoteFetchInfo(status, reason, throttledUntil, default)), null);
        // Only lines logged after this point count, which leaves out those of the application's
        // own start.
        int from = app.LogCount;

        fm.FetchComplete(Task.CompletedTask);

        // The cloud exchange answers on its own thread and may log in the middle.
        var lines = app.Messages(from).Where(l => !l.StartsWith("Cloud - ", StringComparison.Ordinal)).ToList();
        // This line reports that the task completed, so it appears even when the fetch status is a
        // failure.
        Assert.Equal("Firebase: Fetch completed successfully!", lines[0]);
        // Takes what lies between the completion line and the update. A null expectation means
        // nothing may be logged there.
        Assert.Equal(line == null ? Array.Empty<string>() : new[] { line }, lines.Skip(1).TakeWhile(l => !l.StartsWith("Firebase: Updating", StringComparison.Ordinal)));
        Assert.Equal("Firebase: Finished updating data from remote config", lines[^1]);
    }

    private sealed class FixedFetch : IRemoteConfigBackend
    {
        public FixedFetch(RemoteFetchInfo info) => Info = info;

        public RemoteFetchInfo Info { get; }

        public void SetDefaults(IReadOnlyDictionary<string, string> defaults)
        {
        }

        public Task FetchAsync(TimeSpan cacheExpiration) => Task.CompletedTask;

        /// <summary>
        /// Throws so that activating after a pending or failed fetch fails the test.
        /// </summary>
        public void Activate() => throw new InvalidOperationException("only a successful fetch is activated");

        public string GetString(string key) => "";
    }
}

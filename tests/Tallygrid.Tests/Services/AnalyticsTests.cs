/*
 * Checks which analytics events get through and how they are written, using a ServiceApp with a
 * local backend. Most tests start the service with StartFirebase, send events, and read them back
 * from the app's analytics file; Describe and Value turn a stored event into one line that can be
 * compared at a glance. Order matters, since an event sent before the start is lost. Two tests
 * build their own objects instead: a LocalAnalytics with an unusable folder, and a FirebaseMan
 * over UnavailableAnalytics, whose dependency check fails.
 */
using System.Text.Json;
using Tallygrid.Screens;
using Tallygrid.Services;
using Tallygrid.UI;
using Xunit;

namespace Tallygrid.Tests.Services;

/// <summary>
/// Analytics through the local backend: the three gates of an event, the start with its user property
/// and "c_app_start", typed parameters in analytics.jsonl, and a failed dependency check.
/// </summary>
[Collection("Statics")]
public sealed class AnalyticsTests
{
    /// <summary>
    /// Renders an event as name(param:type=value, ...), for example c_gift_claim(id:long=10004).
    /// The parameters stay in stored order, so a comparison checks their order and types too.
    /// </summary>
    private static string Describe(JsonElement e) =>
        e.GetProperty("name").GetString() + "(" + string.Join(", ", e.GetProperty("params").EnumerateArray()
            .Select(p => p.GetProperty("name").GetString() + ":" + p.GetProperty("type").GetString() + "=" + Value(p.GetProperty("value")))) + ")";

    /// <summary>
    /// Quotes mark a JSON string and other values appear as raw JSON. That shows how NaN is stored:
    /// its type is double, but its value is the string 'NaN'.
    /// </summary>
    private static string Value(JsonElement v) => v.ValueKind == JsonValueKind.String ? "'" + v.GetString() + "'" : v.GetRawText();

    /// <summary>
    /// The first row has all three gates open; each of the others shuts one, so no gate can be
    /// covered for by another.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    public void An_event_is_sent_only_with_the_service_on_analytics_on_and_the_service_started(bool serviceOn, bool analyticsOn, bool started, bool sent)
    {
        using var app = new ServiceApp(firebase: true, analytics: true);
        if (started)
            app.StartFirebase();
        // The switches are set after the start, so they act on the event itself and not on whether
        // the service came up.
        app.App.FIREBASE_ON = serviceOn;
        app.App.ANAL_ON = analyticsOn;

        app.Firebase.LogEvent("c_hint_use");

        Assert.Equal(sent, app.Events().Any(e => e.GetProperty("name").GetString() == "c_hint_use"));
    }

    [Fact]
    public void An_event_before_the_start_is_dropped_not_queued()
    {
        using var app = new ServiceApp();
        app.Firebase.LogEvent("c_hint_use");
        // The later start would send anything that had been queued, so finding no c_hint_use
        // afterwards shows that it was dropped.
        app.StartFirebase();

        Assert.DoesNotContain(app.Events(), e => e.GetProperty("name").GetString() == "c_hint_use");
    }

    [Fact]
    public void The_start_sets_the_version_property_sends_c_app_start_and_fetches()
    {
        using var app = new ServiceApp(AppMan.ReleaseStatus.Beta);
        // Clock and version are fixed before the start, because c_app_start and the user property
        // are written during it.
        AppClock.Now = () => new DateTime(2025, 3, 1, 12, 0, 0);
        app.App.version = "1.2.3";

        app.StartFirebase();

        var lines = File.ReadAllLines(app.AnalyticsFile).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Exactly two lines, in this order: the property must be set before the first event goes
        // out.
        Assert.Equal(2, lines.Count);
        Assert.Equal("version_value", lines[0].GetProperty("property").GetString());
        // 1.2.3 becomes 10203, that is 1 * 10000 + 2 * 100 + 3.
        Assert.Equal("10203", lines[0].GetProperty("value").GetString());
        Assert.Equal("c_app_start(version:string='1.2.3', total_play_time:string='00:00:00')", Describe(lines[1]));
        // The first 23 characters reach to the milliseconds; whatever follows them in the stored
        // time is not compared.
        Assert.Equal("2025-03-01T12:00:00.000", lines[1].GetProperty("time").GetString()![..23]);
        // Only the first three messages are compared, since the outcome of the fetch is logged
        // after them.
        Assert.Equal(new[]
        {
            "Firebase - Initializing..",
            "Firebase - Init status: success.",
            "Firebase: Fetching data..",
        }, app.Messages().Where(m => m.StartsWith("Firebase", StringComparison.Ordinal)).Take(3));
    }

    [Fact]
    public void With_analytics_off_nothing_is_sent_but_the_remote_configuration_is_fetched()
    {
        using var app = new ServiceApp(analytics: false);
        app.StartFirebase();
        app.Firebase.LogEvent("c_hint_use");

        // No file at all means that the start's own c_app_start was held back too, not only the
        // event sent here.
        Assert.False(File.Exists(app.AnalyticsFile));
        Assert.Contains("Firebase: Fetch completed successfully!", app.Messages());
    }

    [Fact]
    public void Parameters_keep_their_order_and_types_and_an_unknown_type_is_left_out()
    {
        using var app = new ServiceApp();
        app.StartFirebase();
        // The type is overwritten after construction with a number that the writer has no case
        // for.
        var odd = new FbParam("odd", "dropped") { type = 7 };

        app.Firebase.LogEvent("c_test", new FbParam("math", "add"), new FbParam("mode", 3), odd, new FbParam("ratio", 0.25),
            new FbParam("nan", double.NaN), new FbParam("quote", "say \"hi\"\n"));
        app.Firebase.LogEvent("c_none");

        // The start has already written c_app_start, so it is filtered out. For c_none the result
        // "()" shows that an event without parameters still stores an empty params array, as
        // Describe would throw if it were missing.
        var events = app.Events().Where(e => e.GetProperty("name").GetString() != "c_app_start").Select(Describe);
        Assert.Equal(new[]
        {
            "c_test(math:string='add', mode:long=3, ratio:double=0.25, nan:double='NaN', quote:string='say \"hi\"\n')",
            "c_none()",
        }, events);
    }

    [Fact]
    public void A_profile_event_reaches_the_analytics_file()
    {
        using var app = new ServiceApp();
        app.StartFirebase();

        app.Player.AddGift(10004);

        Assert.Contains("c_gift_claim(id:long=10004)", app.Events().Select(Describe));
    }

    [Fact]
    public void An_analytics_file_that_cannot_be_written_is_reported_once()
    {
        using var app = new ServiceApp();
        // A file where the data folder should be.
        string blocked = Path.Combine(app.DataDir, "not-a-folder");
        File.WriteAllText(blocked, "");
        // The path given as the folder is a file, so nothing can be created below it. Two events
        // follow to show that the second failure is not reported again.
        var backend = new LocalAnalytics(blocked);

        backend.LogEvent("a");
        backend.LogEvent("b");

        // Both events are still held in memory although neither reached the disk.
        Assert.Equal(2, backend.Lines.Count);
        Assert.Single(app.Messages(), m => m.Contains("analytics.jsonl cannot be written", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_dependency_check_leaves_events_and_remote_configuration_off()
    {
        using var app = new ServiceApp(AppMan.ReleaseStatus.Beta);
        // Built outside the application, so it is driven by hand.
        ManagerRegistry.BeginApplication();
        var fm = new FirebaseMan(new UnavailableAnalytics(), new LocalRemoteConfig(null), null);
        var error = new StringWriter();
        // Standard error belongs to the whole process, so the old writer is kept and put back in
        // the finally block even if Init throws.
        var stderr = System.Console.Error;
        System.Console.SetError(error);
        try
        {
            fm.Init();
            fm.RunQueued();
        }
        finally
        {
            System.Console.SetError(stderr);
        }
        // With the check failed this must return before reaching the backend, whose LogEvent
        // throws.
        fm.LogEvent("c_hint_use");

        Assert.Null(fm.app);
        Assert.Null(fm.fetchTask);
        Assert.Contains("Firebase - Depedencies status: UnavailableMissing", app.Messages());
        Assert.Contains("Could not resolve all Firebase dependencies: UnavailableMissing", error.ToString());
        Assert.False(File.Exists(app.AnalyticsFile));
    }

    /// <summary>
    /// Reports a failed check through a task that is already complete, so nothing has to be waited
    /// for. The sending methods throw instead of ignoring the call, so using the backend after the
    /// failure shows up as an exception.
    /// </summary>
    private sealed class UnavailableAnalytics : IAnalyticsBackend
    {
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.UnavailableMissing);

        public void LogEvent(string name) => throw new InvalidOperationException("not started");

        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => throw new InvalidOperationException("not started");

        public void SetUserProperty(string name, string value) => throw new InvalidOperationException("not started");
    }
}

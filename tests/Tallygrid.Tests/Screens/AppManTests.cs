/*
 * Checks the application manager: the daily period by server time, version comparison, link
 * references, console time, which addresses may be opened, and the build and command line
 * settings. The constructor points the application clock at a field, so a test moves time by
 * assigning that field and then asks for a day check. Player, save store and content are reached
 * through static instances that the test app sets up. The class therefore belongs to the "Statics"
 * collection, whose classes do not run in parallel with one another. Dispose ends the app after
 * each test.
 */
using Host = Tallygrid.UI.AppMan.Host;
using ReleaseStatus = Tallygrid.UI.AppMan.ReleaseStatus;
using Tallygrid.App;
using Tallygrid.Progress;
using Tallygrid.Screens;
using Tallygrid.Services;
using Tallygrid.UI;
using Xunit;

namespace Tallygrid.Tests.Screens;

/// <summary>The server-based day, versions, link references, console time, outward links and the build's edition.</summary>
[Collection("Statics")]
public sealed class AppManTests : IDisposable
{
    /// <summary>
    /// The server's day starts at 09:30 while the local clock shows 21:00. The 11.5 hours between
    /// them make a mix-up of the two clocks visible in the expected times.
    /// </summary>
    private static readonly DateTime Server = new(2025, 3, 1, 9, 30, 0);
    private static readonly DateTime LocalStart = new(2025, 3, 1, 21, 0, 0);

    /// <summary>
    /// Field initialisers run before the constructor body, so the app already exists when the clock
    /// is redirected.
    /// </summary>
    private readonly ScreenApp t = new(Host.Steam, ReleaseStatus.Dev);
    private DateTime local = LocalStart;

    public AppManTests()
    {
        // The lambda reads the field on each call, so a later assignment to local moves the clock
        // at once.
        AppClock.Now = () => local;
    }

    public void Dispose() => t.Dispose();

    private Player Player => GameMan.ins!.player!;

    private void SpendToday()
    {
        // Values other than zero, so a reset to (0, 0) can be told from counters left alone.
        Player.coinToday = 40;
        Player.hintToday = 3;
    }

    // ---- Daily period ------------------------------------------------------------------------------

    [Fact]
    public void Without_a_server_time_the_day_check_changes_nothing()
    {
        SpendToday();
        // Three local days pass, which would be enough for a reset if the local clock alone
        // counted.
        local = LocalStart.AddDays(3);

        t.app.CheckToday();

        Assert.Equal((40, 3), (Player.coinToday, Player.hintToday));
        Assert.False(SaveMan.ins!.Exists(AppMan.TODAY));
    }

    [Fact]
    public void A_day_lasts_24_hours_from_its_start_by_the_server_clock_and_the_next_starts_at_the_reset()
    {
        // Ties the server time to the local clock of this moment; from here on, server time is
        // Server plus the local time gone by.
        t.app.SetStartServerDateTime(Server);
        Assert.Equal(Server, t.app.today);
        SpendToday();

        (TimeSpan After, bool Resets)[] steps =
        {
            (new TimeSpan(23, 59, 0), false),
            (TimeSpan.FromHours(24), true),
            // The new period began at the reset, not at midnight.
            (TimeSpan.FromHours(24) + new TimeSpan(23, 59, 0), false),
            (TimeSpan.FromHours(48), true),
        };
        // Follows the start the manager should hold; it moves only on a reset.
        var periodStart = Server;
        foreach (var (after, resets) in steps)
        {
            // Each offset counts from LocalStart, not from the step before, so 47:59 is one minute
            // short of the second reset.
            local = LocalStart + after;
            t.app.CheckToday();

            if (resets)
            {
                // The first reset comes at 24 hours, so the new period starts on 2 March at 09:30.
                periodStart = Server + after;
                Assert.Equal((0, 0), (Player.coinToday, Player.hintToday));
                // The counters saved themselves: a new run starts from zero too.
                Assert.Equal(0, SaveMan.ins!.Load("coinToday", -1));
                // Spends again, or the next step without a reset would have nothing to keep.
                SpendToday();
            }
            else
            {
                Assert.Equal((40, 3), (Player.coinToday, Player.hintToday));
            }
            Assert.Equal(periodStart, t.app.today);
            // The start is stored as ticks on each reset, and the steps without a reset must leave
            // the stored value alone.
            Assert.Equal(periodStart.Ticks, SaveMan.ins!.Load(AppMan.TODAY, 0L));
        }
    }

    [Theory]
    [InlineData(23 * 60 + 59, false)]
    [InlineData(24 * 60, true)]
    public void A_day_begun_in_an_earlier_run_ends_by_the_server_time_of_this_one(int minutesAgo, bool resets)
    {
        // Stands for the earlier run and has to be stored before the server time arrives. 1439
        // minutes ago is 28 February 09:31, one minute short of a full day; 1440 minutes complete
        // it.
        SaveMan.ins!.Save(AppMan.TODAY, Server.AddMinutes(-minutesAgo).Ticks);
        SpendToday();

        // No separate day check follows: setting the server time must do the reset by itself.
        t.app.SetStartServerDateTime(Server);

        Assert.Equal(resets ? (0, 0) : (40, 3), (Player.coinToday, Player.hintToday));
        // Without a reset the stored start is kept, so the running day does not begin anew with
        // each start of the game.
        Assert.Equal(resets ? Server : Server.AddMinutes(-minutesAgo), t.app.today);
    }

    // ---- Versions, links, console time -------------------------------------------------------------

    [Theory]
    [InlineData("1.4.12", 10412)]
    [InlineData("v1.4.12", 10412)]
    [InlineData("1.4.12.7", 10412)]
    [InlineData("1.4", 10400)]
    [InlineData("", 0)]
    [InlineData("beta", 0)]
    public void A_version_text_gives_its_value(string version, int value)
    {
        // The value is major * 10000 + minor * 100 + patch, so 1.4.12 gives 10000 + 400 + 12 =
        // 10412. A leading v and a fourth part are ignored, a missing patch counts as 0, and a
        // text without numbers gives 0.
        Assert.Equal(value, AppMan.GetVersionValue(version));
    }

    [Theory]
    //    build     latest    banned    outdated banned?
    [InlineData("1.4.12", "1.4.13", "", true, false)]
    [InlineData("1.4.12", "1.4.12", "1.4.12", false, true)]
    [InlineData("1.4.13", "1.4.12", "1.4.12", false, false)]
    [InlineData("1.4.12", "", "1.5.0", false, true)]
    public void A_build_is_outdated_below_the_latest_version_and_banned_up_to_the_banned_one(string build, string latest, string banned, bool outdated, bool isBanned)
    {
        // The app runs as Host.Steam here, and the GP fields set below still decide the outcome.
        t.app.version = build;
        var appData = Tallygrid.Data.DataMan.ins!.appData;
        appData.GPLatestVersion = latest;
        appData.GPBannedVersion = banned;

        // The two limits differ at equality: a build equal to the latest version is not outdated,
        // while one equal to the banned version is banned.
        Assert.Equal((outdated, isBanned), (t.app.IsVersionOutdated(), t.app.IsVersionBanned()));
    }

    [Theory]
    [InlineData(Host.GooglePlay, "tallygrid-gp")]
    [InlineData(Host.Itchio, "tallygrid-ii")]
    [InlineData(Host.TikTok, "tallygrid-tt")]
    public void The_link_reference_is_the_code_name_and_the_channel_code(Host host, string expected)
    {
        // Changed after the app was built, so the reference has to be put together from the host
        // at the time of the call.
        t.app.host = host;
        Assert.Equal(expected, t.app.GetLinkRef());
    }

    [Theory]
    [InlineData(5, 7, 42, "5:7:42")]
    [InlineData(59, 30, 999, "59:30:999")]
    [InlineData(0, 0, 0, "0:0:0")]
    public void The_console_time_is_minute_second_and_millisecond_without_leading_zeros(int minute, int second, int ms, string expected)
    {
        // The hour, 14, does not appear in the result, and 5, 7 and 42 give 5:7:42 rather than
        // 05:07:042.
        local = new DateTime(2025, 3, 1, 14, minute, second, ms);
        Assert.Equal(expected, AppMan.GetConsoleTime());
    }

    // ---- Outward links -----------------------------------------------------------------------------

    [Theory]
    [InlineData("https://tallygrid.example/privacy", true)]
    [InlineData("http://tallygrid.example", true)]
    [InlineData("HTTPS://TALLYGRID.EXAMPLE/store?ref=tallygrid-gp", true)]
    [InlineData("mailto:feedback@tallygrid.example", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://tallygrid.example/", false)]
    [InlineData("steam://run/1", false)]
    [InlineData("tallygrid.example", false)]
    [InlineData("--help", false)]
    [InlineData("https://", false)]
    [InlineData("https:/tallygrid.example", false)]
    [InlineData("mailto:", false)]
    [InlineData("https://tallygrid.example/a b", false)]
    [InlineData("https://tallygrid.example/\nxterm", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_addresses_are_handed_to_the_opener(string url, bool opens)
    {
        // The scheme must be http, https or mailto in upper or lower case, with something to open
        // after it. A space or line break anywhere refuses the address, and so does a single slash
        // after https.
        Assert.Equal(opens, AppMan.IsOpenableUrl(url));
    }

    [Fact]
    public void The_opener_gets_the_address_as_its_one_argument_with_no_shell_in_between()
    {
        // Holds characters a shell would act on, such as $( ), a semicolon and backquotes, so any
        // shell step in between would change the argument.
        const string url = "https://tallygrid.example/?q=$(id);rm&x=`y`|z";

        var psi = AppMan.OpenerCommand(url);

        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(new[] { url }, psi.ArgumentList);
        // ProcessStartInfo takes either ArgumentList or Arguments and refuses to start with both,
        // so the string form has to stay empty.
        Assert.Equal("", psi.Arguments);
    }

    [Fact]
    public void A_refused_address_is_logged_and_nothing_is_started()
    {
        var lines = new List<string>();
        // The log event is static: without the removal in the finally block this list would go on
        // receiving lines from later tests. Delegates made from the same method and target are
        // equal, so the removal finds this one.
        DevLog.Written += lines.Add;
        try
        {
            t.app.OpenURL("file:///etc/passwd");
        }
        finally
        {
            DevLog.Written -= lines.Add;
        }

        Assert.Contains(lines, l => l.Contains("refused to open \"file:///etc/passwd\"", StringComparison.Ordinal));
    }

    // ---- The build's edition -----------------------------------------------------------------------

    [Fact]
    public void The_default_build_is_the_full_store_edition_in_release()
    {
        // Pins the values of a build made without special settings; a build with another channel,
        // status or version fails here.
        Assert.Equal(Host.GooglePlay, BuildInfo.Channel);
        Assert.Equal(ReleaseStatus.Release, BuildInfo.Release);
        Assert.Equal("1.0.0", BuildInfo.Version);
        // The date is text in one exact form; the last argument prints it when parsing fails.
        Assert.True(DateTime.TryParseExact(BuildInfo.BuildDate, "yyyy-MM-dd", null, System.Globalization.DateTimeStyles.None, out _), BuildInfo.BuildDate);
    }

    [Theory]
    [InlineData("--channel steam --release dev", Host.Steam, ReleaseStatus.Dev)]
    [InlineData("--release Beta --channel GameDistribution", Host.GameDistribution, ReleaseStatus.Beta)]
    public void Channel_and_release_status_can_be_overridden_for_a_development_run(string args, Host host, ReleaseStatus status)
    {
        // Splitting at spaces gives the arguments as a program receives them. The cases also show
        // that the options come in either order and that names match regardless of case.
        var config = CommandLine.Parse(args.Split(' '));

        Assert.Equal((host, status), (config.Channel, config.Release));
    }

    [Theory]
    [InlineData("--channel Stream", "--channel: unknown channel \"Stream\"")]
    [InlineData("--channel 7", "--channel: unknown channel \"7\"")]
    [InlineData("--channel GooglePlay,Steam", "--channel: unknown channel \"GooglePlay,Steam\"")]
    [InlineData("--release Final", "--release takes Dev, Beta or Release, not \"Final\"")]
    [InlineData("--release 2", "--release takes Dev, Beta or Release, not \"2\"")]
    [InlineData("--release", "--release needs 1 value")]
    public void Unknown_channels_and_release_statuses_are_refused(string args, string message)
    {
        // Enum parsing in .NET accepts numbers and comma lists, so "7" and "GooglePlay,Steam" have
        // to be refused on purpose.
        var ex = Assert.Throws<UsageException>(() => CommandLine.Parse(args.Split(' ')));
        // Only the start is compared, which leaves room for further text, but the message must
        // stay on one line.
        Assert.StartsWith(message, ex.Message);
        Assert.DoesNotContain("\n", ex.Message);
    }
}

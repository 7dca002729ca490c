/*
 * Runs the games-service manager inside a ServiceApp against MemoryGamesService, which plays the
 * remote side. A test sets the fake's answers, builds the app, adds its listeners, and only then
 * runs frames, because sign-in and the first sync happen while frames run. Results are read from
 * four places: the status events, the log messages, the commits the fake recorded, and a JSON
 * snapshot of the player taken before and after. Save counters decide which side wins a sync, so
 * several tests pin the local counter in the static SaveMan. The last test skips the service and
 * hands mutated documents straight to the manager's Reconcile.
 */
using System.Text;
using Tallygrid.Progress;
using Tallygrid.Services;
using Tallygrid.UI;
using CsCheck;
using Xunit;

namespace Tallygrid.Tests.Services;

/// <summary>
/// The games-service manager on a memory service: sign-in and its retry, score and achievement
/// reports, and the cloud sync's rule that the higher save counter wins, with bad documents refused.
/// </summary>
[Collection("Statics")]
public sealed class GamesServiceTests
{
    /// <summary>
    /// The timeout is set before the first frame runs. The default run of 0.5 s is shorter than
    /// that 1 s timeout, so a service that never answers is still pending when this returns.
    /// </summary>
    private static ServiceApp Start(MemoryGamesService svc, float run = 0.5f)
    {
        var app = new ServiceApp(games: svc);
        app.Gpg.serviceTimeout = 1f;
        app.Run(run);
        return app;
    }

    /// <summary>
    /// The whole profile as one JSON string, so a single comparison shows whether anything in it
    /// changed.
    /// </summary>
    private static string Snapshot(Player p) => p.GetLocalGameData().ToJson();

    /// <summary>
    /// An encoded cloud document that differs between tests only in counter, coin and scores. The
    /// default coin of 777 is what the import case looks for to tell that the cloud side won.
    /// </summary>
    private static byte[] Doc(ulong counter, int coin = 777, params string[] scores) =>
        CloudDocument.Encode(new CloudGameData { counter = counter, coin = coin, hint = 4, themes = new[] { 0, 2 }, firstVersion = "0.9.0", scores = scores });

    [Theory]
    [InlineData(SignInStatus.Success, true, true)]
    [InlineData(SignInStatus.Canceled, false, false)]
    [InlineData(SignInStatus.InternalError, true, false)]
    public void The_start_up_sign_in_saves_the_preference_and_syncs_only_when_signed_in(SignInStatus status, bool auto, bool signedIn)
    {
        var svc = new MemoryGamesService { signIn = status };
        using var app = Start(svc);

        // The fallback is the opposite of the expected value, so a preference that was never saved
        // fails the test instead of passing by default.
        Assert.Equal(auto, SaveMan.ins!.Load(GPGMan.AUTO_SIGN_IN, !auto));
        Assert.Equal(signedIn, app.Gpg.isSignedIn);
        Assert.Contains("GPG - Sign in status: " + status, app.Messages());
        // This message marks the start of a sync, so it may appear only after a successful
        // sign-in.
        Assert.Equal(signedIn, app.Messages().Contains("GPG - Opening saved game.."));
        Assert.Equal(signedIn ? "tester" : "", app.Gpg.username);
    }

    [Fact]
    public void A_sign_in_that_never_answers_times_out_play_goes_on_and_a_later_sign_in_succeeds()
    {
        var svc = new MemoryGamesService { neverAnswer = true };
        using var app = Start(svc, 0.5f);
        var results = new List<SignInStatus>();
        app.Gpg.onSignInResult.AddListener(results.Add);
        Assert.Empty(results);

        // 0.5 s and 1.2 s make 1.7 s, past the 1 s timeout. The list was empty before this, so the
        // one result comes from the timeout itself.
        app.Run(1.2f);
        Assert.Equal(new[] { SignInStatus.InternalError }, results);
        Assert.Contains("GPG - Sign in did not answer in time.", app.Messages());
        Assert.False(app.Gpg.isSignedIn);
        // The call that timed out must no longer count as pending, although its task never
        // completes.
        Assert.Equal(0, app.Gpg.PendingCalls);

        // The settings screen's sign-in tries again.
        svc.neverAnswer = false;
        app.Gpg.SignIn(true);
        app.Run(0.1f);
        Assert.Equal(new[] { SignInStatus.InternalError, SignInStatus.Success }, results);
        Assert.True(app.Gpg.isSignedIn && app.Gpg.isDataSynced);
    }

    [Fact]
    public void Every_endless_leaderboard_of_the_content_is_one_the_service_has()
    {
        using var app = new ServiceApp();
        // Reflection collects the values of the public leaderboard fields, so a newly added one is
        // included without a change here. The count below then has to be raised with it.
        var ids = typeof(GPGSIds).GetFields().Where(f => f.Name.StartsWith("leaderboard_", StringComparison.Ordinal)).Select(f => (string)f.GetValue(null)!).ToHashSet();
        Assert.Equal(6, ids.Count);
        Assert.All(app.Data.modeDataList.mathList!, m => Assert.Contains(m.endlessLeaderboard, ids));
    }

    [Theory]
    [InlineData(false, 2.2)]
    [InlineData(true, 5.2)]
    public void The_preloader_waits_for_the_first_sync_and_never_longer_than_its_limit(bool neverAnswer, double expected)
    {
        var svc = new MemoryGamesService { neverAnswer = neverAnswer };
        using var app = new ServiceApp(games: svc, preloader: true);
        // At 30 s the service timeout lies beyond the 7 s loop, so with a silent service only the
        // preloader's own limit can bring the main menu.
        app.Gpg.serviceTimeout = 30f;
        // NaN stands for "not handed over yet". It compares as lower than any number, so a menu
        // that never appears fails the range check below.
        double handover = double.NaN;
        while (app.Stage.Time < 7 && double.IsNaN(handover))
        {
            app.Stage.Step(0.01f);
            if (app.Stage.Scenes.CurrentName == "MainMenu")
                handover = app.Stage.Time;
        }
        // The loop moves in steps of 0.01 s, so the tolerance of 0.05 s allows about five frames.
        Assert.InRange(handover, expected, expected + 0.05);
        Assert.Equal(!neverAnswer, app.Gpg.isDataSynced);
    }

    [Fact]
    public void Scores_and_achievements_reach_the_service_only_when_signed_in()
    {
        var svc = new MemoryGamesService { signIn = SignInStatus.Canceled };
        using var app = Start(svc);
        // Marks the end of the log so far, so the check below sees only what the two signed-out
        // calls caused.
        int lines = app.LogCount;
        app.Gpg.SubmitScore(7, "leaderboard_endless_addition", "");
        app.Gpg.UnlockAchievement("achievement_intro_addition");
        app.Run(0.1f);
        Assert.Empty(svc.scores);
        Assert.Empty(svc.unlocked);
        // Other services may log while the frames run; the games service itself says nothing.
        Assert.DoesNotContain(app.Messages(lines), l => l.StartsWith("GPG", StringComparison.Ordinal));

        svc.signIn = SignInStatus.Success;
        app.Gpg.SignIn(false);
        app.Run(0.1f);
        app.Gpg.SubmitScore(7, "leaderboard_endless_addition", "");
        app.Gpg.UnlockAchievement("achievement_intro_addition");
        app.Run(0.1f);
        // Exactly one score and one achievement arrive. The calls made while signed out were
        // dropped, not queued for the next sign-in.
        Assert.Equal(new[] { (7L, "leaderboard_endless_addition", "") }, svc.scores);
        Assert.Equal(new[] { "achievement_intro_addition" }, svc.unlocked);
        var m = app.Messages();
        Assert.Contains("GPG - Submiting score: 7 - leaderboard_endless_addition - ", m);
        Assert.Contains("GPG - Submit score status: success.", m);
        Assert.Contains("GPG - Unlock achievement status: success.", m);
    }

    /// <summary>
    /// The local counter is pinned to 1 in the test. A cloud counter of 0 is lower, so the local
    /// profile goes up; 1 is a tie and nothing moves; 57 is higher, so the cloud copy is imported.
    /// </summary>
    [Theory]
    [InlineData(0UL, "upload")]     // an empty-counter cloud copy is older than any profile
    [InlineData(1UL, "equal")]
    [InlineData(57UL, "import")]
    public void The_first_sync_keeps_the_side_with_the_higher_counter(ulong cloudCounter, string outcome)
    {
        var svc = new MemoryGamesService();
        // A fresh profile has counter 1 before the sync.
        svc.saved = Doc(cloudCounter);
        var statuses = new List<SavedGameRequestStatus>();
        using var app = new ServiceApp(games: svc);
        app.Gpg.onSyncResult.AddListener(statuses.Add);
        // Has to be set after the app exists and before the first frames run, since the sync
        // compares this value with the cloud counter.
        SaveMan.ins!.counter = 1;
        string before = Snapshot(app.Player);
        app.Run(0.5f);

        Assert.Equal(new[] { SavedGameRequestStatus.Success }, statuses);
        Assert.True(app.Gpg.isDataSynced);
        Assert.NotEqual(0L, SaveMan.ins.Load(GPGMan.LAST_SYNC, 0L));
        switch (outcome)
        {
            case "upload":
                // The uploaded bytes equal the snapshot taken before the sync, so an upload
                // neither changes the profile nor raises its counter.
                Assert.Single(svc.commits);
                Assert.Equal(before, Encoding.UTF8.GetString(svc.commits[0]));
                Assert.Contains("GPG - Replacing GPG data with local data.", app.Messages());
                break;
            case "equal":
                Assert.Empty(svc.commits);
                Assert.Equal(before, Snapshot(app.Player));
                break;
            case "import":
                Assert.Equal(777, app.Player.coin);
                // The imported list, and the colour-safe theme every player owns.
                Assert.Equal(new[] { 0, 2, 6 }, app.Player.themes);
                // The record lacks the local scores, so the merged profile went up again, one counter higher.
                Assert.Equal(58UL, SaveMan.ins.counter);
                Assert.Single(svc.commits);
                break;
        }
    }

    [Fact]
    public void An_empty_saved_game_is_replaced_by_the_local_profile()
    {
        var svc = new MemoryGamesService();
        // The fake's saved game starts as zero bytes. That counts as nothing saved yet, not as a
        // bad document, so the local profile is committed.
        using var app = Start(svc);
        Assert.Single(svc.commits);
        // Local and cloud counters end up equal, which the next sync would treat as a tie.
        Assert.Equal(SaveMan.ins!.counter, CloudDocument.Read(svc.commits[0], out _, out _)!.counter);
    }

    [Fact]
    public void Changes_upload_only_after_the_first_sync_and_a_second_upload_follows_the_first()
    {
        var svc = new MemoryGamesService { neverAnswer = true };
        using var app = Start(svc, 0.3f);
        // A change made while the first sign-in is still pending. The run below passes the 1 s
        // timeout, and there is still no upload because no sync has succeeded.
        app.Player.AddTheme(3);
        app.Run(1.2f);
        Assert.Empty(svc.commits);

        svc.neverAnswer = false;
        app.Gpg.SignIn(true);
        app.Run(0.1f);
        // The first sync may commit by itself, so later counts are taken relative to this one.
        int afterSync = svc.commits.Count;
        Assert.True(app.Gpg.isDataSynced);

        svc.holdCommits = true;
        // Two changes while the first upload is held. The fake records a commit as soon as it is
        // called, so a count of one more shows that the second upload waits for the first to be
        // answered.
        app.Player.AddTheme(4);
        app.Player.AddTheme(5);
        app.Run(0.1f);
        Assert.Equal(afterSync + 1, svc.commits.Count);
        // Holding is switched off before the release, so the follow-up upload is answered at once
        // and the manager can become idle.
        svc.holdCommits = false;
        svc.ReleaseCommits();
        app.Run(0.1f);
        Assert.Equal(afterSync + 2, svc.commits.Count);
        // The last upload carries theme 5, so the change made while the first was in flight was
        // not lost.
        Assert.Contains(5, CloudDocument.Read(svc.commits[^1], out _, out _)!.themes);
        Assert.False(app.Gpg.IsBusy);
    }

    [Theory]
    [InlineData(SavedGameRequestStatus.InternalError)]
    [InlineData(SavedGameRequestStatus.BadInputError)]
    public void A_failed_open_reports_once_and_changes_nothing(SavedGameRequestStatus status)
    {
        // Counter 99 would beat the local one if the document were read. An unchanged profile
        // therefore shows that a failed open stops the sync before any import.
        var svc = new MemoryGamesService { openStatus = status, saved = Doc(99) };
        var statuses = new List<SavedGameRequestStatus>();
        using var app = new ServiceApp(games: svc);
        app.Gpg.onSyncResult.AddListener(statuses.Add);
        string before = Snapshot(app.Player);
        app.Run(0.5f);

        Assert.Equal(new[] { status }, statuses);
        Assert.Contains("GPG - Opening saved game status: failed (" + status + ").", app.Messages());
        Assert.Equal(DateTime.MinValue, app.Gpg.lastSync);
        Assert.False(app.Gpg.isDataSynced);
        Assert.Equal(before, Snapshot(app.Player));
    }

    /// <summary>
    /// The bad documents by name. The bytes are made inside the test: theory data is serialised at
    /// discovery, and a 50 MB array there costs every test run gigabytes.
    /// </summary>
    private static byte[] BadDocument(string name)
    {
        // The replacements below search for exact text such as "counter":90. If the encoder wrote
        // it differently, Replace would return a valid document and the refusal test would fail.
        // 1e30 does not fit a ulong, while 18446744073709551615 is the largest value that does, so
        // it has to be refused by a rule on the number and not by its type.
        string good = Encoding.UTF8.GetString(Doc(90));
        return name switch
        {
            "cut short" => Encoding.UTF8.GetBytes(good[..(good.Length / 2)]),
            "counter abc" => Encoding.UTF8.GetBytes(good.Replace("\"counter\":90", "\"counter\":\"abc\"")),
            "negative counter" => Encoding.UTF8.GetBytes(good.Replace("\"counter\":90", "\"counter\":-5")),
            "counter past 64 bits" => Encoding.UTF8.GetBytes(good.Replace("\"counter\":90", "\"counter\":1e30")),
            "counter past any real one" => Encoding.UTF8.GetBytes(good.Replace("\"counter\":90", "\"counter\":18446744073709551615")),
            "50 MB" => new byte[50 << 20],
            "not UTF-8" => new byte[] { 0x7b, 0xff, 0xfe, 0x7d },
            "null" => Encoding.UTF8.GetBytes("null"),
            "an array" => Encoding.UTF8.GetBytes("[1,2]"),
            "coin as text" => Encoding.UTF8.GetBytes(good.Replace("\"coin\":777", "\"coin\":\"lots\"")),
            _ => throw new ArgumentException(name),
        };
    }

    // Not enumerated at discovery: the runner would serialise the 50 MB document, taking gigabytes.
    [Theory]
    [InlineData("cut short")]
    [InlineData("counter abc")]
    [InlineData("negative counter")]
    [InlineData("counter past 64 bits")]
    [InlineData("counter past any real one")]
    [InlineData("50 MB")]
    [InlineData("not UTF-8")]
    [InlineData("null")]
    [InlineData("an array")]
    [InlineData("coin as text")]
    public void A_document_that_is_not_a_profile_is_refused_in_one_line_and_nothing_changes(string name)
    {
        // The altered documents come from one with counter 90, ahead of a fresh profile, so a
        // document let through by mistake would show up as an import.
        var svc = new MemoryGamesService { saved = BadDocument(name) };
        var statuses = new List<SavedGameRequestStatus>();
        using var app = new ServiceApp(games: svc);
        app.Gpg.onSyncResult.AddListener(statuses.Add);
        string before = Snapshot(app.Player);
        app.Run(0.5f);

        Assert.Equal(new[] { SavedGameRequestStatus.BadInputError }, statuses);
        Assert.Single(app.Messages(), m => m.StartsWith("GPG - Refused the saved game: ", StringComparison.Ordinal));
        Assert.Equal(before, Snapshot(app.Player));
        // A refused cloud copy is not overwritten either: the local profile stays local, and the
        // sync does not count as done.
        Assert.Empty(svc.commits);
        Assert.False(app.Gpg.isDataSynced, name);
    }

    [Fact]
    public void Score_entries_that_name_no_score_key_are_dropped_and_the_rest_imported()
    {
        // The real coin value is 5, while a score entry named "coin" carries 999999. Were entry
        // names used as save keys unchecked, that entry would overwrite the player's coins.
        var svc = new MemoryGamesService { saved = Doc(90, 5, "coin=999999", "score_0_0_0_0=12", "score_9_0_0_0=3", "score_../x=1") };
        using var app = Start(svc);
        Assert.Equal(5, app.Player.coin);
        Assert.Equal(5, SaveMan.ins!.Load("coin", -1));
        Assert.Equal(12, app.Player.LoadScore("score_0_0_0_0"));
        // A key the installed content lacks is kept: newer content may have written it.
        Assert.Equal(3, app.Player.LoadScore("score_9_0_0_0"));
        Assert.False(app.Player.scores.ContainsKey("coin"));
        // The two dropped entries are "coin" and "score_../x"; each is logged.
        Assert.Equal(2, app.Messages().Count(m => m.Contains("not a score key", StringComparison.Ordinal)));
    }

    [Fact]
    public void Ten_thousand_mutated_documents_never_crash_the_import_and_a_refused_one_changes_nothing()
    {
        var svc = new MemoryGamesService();
        using var app = Start(svc);
        var gpg = app.Gpg;
        var player = app.Player;
        string seed = System.Text.Encoding.UTF8.GetString(Doc(3, 50, "score_0_0_0_0=4", "score_1_0_1_2=9"));
        int refused = 0, accepted = 0;
        // The samples share one player and the static SaveMan, so they must run on a single
        // thread.
        Fuzz.JsonMutation.Edits.Sample(edits =>
        {
            byte[] doc = Fuzz.JsonMutation.Apply(seed, edits);
            // Keep the local side ahead most of the time so an accepted import is rare and the profile stays comparable.
            SaveMan.ins!.counter = 1000;
            string before = Snapshot(player);
            var status = gpg.Reconcile(doc);
            if (status == SavedGameRequestStatus.Success)
            {
                // An accepted document may rightly change the profile, so only refused ones are
                // compared with the snapshot.
                accepted++;
                return;
            }
            refused++;
            Assert.Equal(before, Snapshot(player));
        }, iter: Fuzz.FuzzRuns.Iterations, threads: 1, print: e => Fuzz.JsonMutation.Describe(seed, e));
        // Guards against a run that proves nothing because nearly all documents fell on one side.
        // It needs at least 1,102 samples to pass.
        Assert.True(refused > 1000 && accepted > 100, $"refused {refused}, accepted {accepted}");
    }
}

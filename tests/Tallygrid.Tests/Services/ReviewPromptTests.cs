/*
 * Drives the review prompt from request to popup in a headless application with a frozen clock and
 * an in-memory games service. A test sets the player's cooldown and last prompt date, calls
 * InitReview, then runs a few frames so that the popup can open. Results are read from the popup,
 * the player's saved times, the analytics file and the console log. The clock is static and is
 * reset when the ServiceApp is disposed.
 */
using Tallygrid.UI;
using Tallygrid.Services;
using Xunit;

namespace Tallygrid.Tests.Services;

/// <summary>
/// The review prompt: its cooldown of played time and its days since the last prompt, the popup it
/// shows, the analytics events in order, and nothing at all without the games service.
/// </summary>
[Collection("Statics")]
public sealed class ReviewPromptTests
{
    private static readonly DateTime Now = new(2026, 5, 20, 12, 0, 0);

    /// <summary>
    /// Sets the clock before the application is built, so start-up already sees the fixed time. The
    /// extra half second lets start-up run on before a test acts.
    /// </summary>
    private static ServiceApp Start(AppMan.Host channel = AppMan.Host.GooglePlay)
    {
        Tallygrid.AppClock.Now = () => Now;
        var app = new ServiceApp(channel: channel, games: new MemoryGamesService());
        app.StartFirebase();
        app.Run(0.5f);
        return app;
    }

    private static PopupReview Popup(ServiceApp app) => (PopupReview)app.Stage.Overlay.Find("PopupReview")!;

    private List<string> ReviewEvents(ServiceApp app) =>
        app.Events().Select(e => e.GetProperty("name").GetString()!).Where(n => n.StartsWith("c_review", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Both conditions must hold. A cooldown of exactly zero counts as played off, and 7 days is
    /// enough where 6.9 is not.
    /// </summary>
    [Theory]
    // cooldown left (minutes), days since the last prompt (-1: never), asked
    [InlineData(30, -1, false)]
    [InlineData(0, -1, true)]
    [InlineData(-5, -1, true)]
    [InlineData(-5, 3, false)]
    [InlineData(-5, 7, true)]
    [InlineData(0, 6.9, false)]
    public void The_prompt_is_asked_for_only_when_the_cooldown_is_played_off_and_enough_days_passed(int cooldownMinutes, double days, bool asked)
    {
        using var app = Start();
        app.Player.reviewCooldown = TimeSpan.FromMinutes(cooldownMinutes);
        // DateTime.MinValue stands for a profile that was never asked.
        app.Player.lastReview = days < 0 ? DateTime.MinValue : Now - TimeSpan.FromDays(days);

        app.Gpg.InitReview();
        app.Run(0.05f);

        Assert.Equal(asked, Popup(app).IsOpen);
        Assert.Equal(asked ? new[] { "c_review_init", "c_review_show" } : Array.Empty<string>(), ReviewEvents(app));
        if (asked)
        {
            // Showing the prompt starts both waits again: the cooldown returns to its full length
            // and the last prompt becomes now.
            Assert.Equal(TimeSpan.FromHours(app.Data.appData.reviewCooldown), app.Player.reviewCooldown);
            Assert.Equal(Now, app.Player.lastReview);
        }
    }

    [Fact]
    public void A_new_profile_is_asked_only_after_its_first_cooldown_of_finished_games()
    {
        using var app = Start();
        Assert.Equal(TimeSpan.FromHours(app.Data.appData.reviewFirstCooldown), app.Player.reviewCooldown);
        app.Gpg.InitReview();
        Assert.False(Popup(app).IsOpen);

        // Finished games play the cooldown off.
        var t = Now;
        // Reads the variable t on each call, so advancing t between starting and stopping the game
        // timer counts as time played.
        Tallygrid.AppClock.Now = () => t;
        app.Player.StartGameTimer();
        t += TimeSpan.FromHours(app.Data.appData.reviewFirstCooldown);
        app.Player.StopGameTimer();
        app.Gpg.InitReview();
        app.Run(0.05f);
        Assert.True(Popup(app).IsOpen);

        // Closing the popup ends the flow; the next request waits for the new cooldown.
        app.Stage.Tap(Popup(app).btnClose.WorldPosition, 0.01f);
        // Gives the popup time to close before it is checked.
        app.Run(0.3f);
        Assert.False(Popup(app).Active);
        app.Gpg.InitReview();
        app.Run(0.05f);
        Assert.False(Popup(app).IsOpen);
        // Still a single pair of events, so the refused requests logged none.
        Assert.Equal(new[] { "c_review_init", "c_review_show" }, ReviewEvents(app));
    }

    [Fact]
    public void The_rate_button_opens_the_store_address_and_closes_the_popup()
    {
        using var app = Start();
        // An address that gets refused keeps the test from opening a browser, and the refusal in
        // the log proves that the button passed it on.
        app.App.googlePlayUrl = "not a web address";
        app.Player.reviewCooldown = TimeSpan.Zero;
        app.Gpg.InitReview();
        app.Run(0.05f);
        app.Stage.Tap(Popup(app).btnRate.WorldPosition, 0.01f);
        app.Run(0.3f);

        Assert.True(Popup(app).rated);
        Assert.False(Popup(app).Active);
        // The address goes through the application's safe opener, which refuses anything but a web address.
        Assert.Contains(app.Messages(), m => m.StartsWith("AppMan - refused to open \"not a web address\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_games_service_there_is_no_review_prompt()
    {
        using var app = Start(AppMan.Host.Steam);
        app.Player.reviewCooldown = TimeSpan.Zero;
        app.Gpg.InitReview();
        // Plants a review info and calls the next step directly, so that step has to hold back by
        // itself and not rely on InitReview.
        app.Gpg.playReviewInfo = new ReviewInfo();
        app.Gpg.CheckAndShowReview();
        app.Run(0.05f);
        Assert.False(Popup(app).Active);
        Assert.DoesNotContain(app.Messages(), m => m.StartsWith("GPG - In-app review", StringComparison.Ordinal));
    }
}

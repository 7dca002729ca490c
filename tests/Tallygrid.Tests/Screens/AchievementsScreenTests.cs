/*
 * Drives the achievements screen inside a running session app and checks its rows, claiming,
 * uploads, scrolling and ways out. Open builds the app, lets a test prepare the profile, swaps in
 * a wrapper that counts uploads, runs the achievement check and only then opens the screen. The
 * screen adds its rows frame by frame, so a test runs the app before it looks one up with Row. A
 * row must also be scrolled into the list's window with InView before a tap reaches it. The
 * achievement manager is a static instance, which is why the class sits in the "Statics"
 * collection.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Data;
using Tallygrid.Progress;
using Tallygrid.Screens;
using Tallygrid.UI;
using Tallygrid.Tests.Session;
using Xunit;

namespace Tallygrid.Tests.Screens;

[Collection("Statics")]
public sealed class AchievementsScreenTests
{
    /// <summary>Counts uploads and passes everything on to the services the profile had.</summary>
    private sealed class CountingServices(IPlayerServices? inner) : IPlayerServices
    {
        /// <summary>
        /// Rises for uploads the profile starts itself as well as for those of the screen, so a
        /// test of one upload compares with a count taken just before it.
        /// </summary>
        public int uploads;

        /// <summary>
        /// A profile without services reads as having the games service off.
        /// </summary>
        public bool GamesServiceOn => inner?.GamesServiceOn ?? false;

        public void MarkCloudSynced() => inner?.MarkCloudSynced();

        public void SaveFromLocal()
        {
            // Counted before passing on, so the number rises even when there is no inner service
            // to call.
            uploads++;
            inner?.SaveFromLocal();
        }

        public void LogEvent(string eventName, string paramName, long value) => inner?.LogEvent(eventName, paramName, value);
    }

    /// <summary>The achievements screen with every row made, after a check that saw the profile as <paramref name="setUp"/> left it.</summary>
    private static (SessionApp app, Achievements screen, CountingServices services) Open(Action<Player>? setUp = null)
    {
        // The app is handed back undisposed; each caller takes it over with a using variable.
        var app = new SessionApp(scene: "Store");
        app.Run(0.3f);
        setUp?.Invoke(app.player);
        // Wrapped after setUp has run, so uploads caused by preparing the profile are not in the
        // count.
        var services = new CountingServices(app.player.services);
        app.player.services = services;
        var am = AchieveMan.ins!;
        am.Check();
        // Runs Count + 1 times, one call more than there are achievements, so the stepwise check
        // gets past the last one before the screen reads the results.
        for (int i = 0; i <= am.achievements.Count; i++)
            am.CheckNext();
        // The screen is still loading when it is returned; its rows come with the frames the test
        // runs afterwards.
        var screen = app.Open<Achievements>(Achievements.SCENE_NAME);
        return (app, screen, services);
    }

    /// <summary>
    /// Single throws if the row has not been made yet or if two rows share the id.
    /// </summary>
    private static AchItem Row(Achievements s, int id) => s.items.Single(i => i.achievement!.data.id == id);

    /// <summary>Scrolls the list so the row can be tapped (rows outside the list's window cannot).</summary>
    private static AchItem InView(Achievements s, AchItem row)
    {
        // The position is the row's centre and y grows upwards, so half a height is added for the
        // top edge and taken away for the bottom one. A centre at -5 with a height of 2 would give
        // -4 and -6.
        float y = row.LocalPosition.Y;
        s.list.scroll.ScrollIntoView(y + AchItem.HEIGHT * 0.5f, y - AchItem.HEIGHT * 0.5f);
        return row;
    }

    [Fact]
    public void Rows_appear_one_per_frame_in_content_order_with_texts_reward_and_progress()
    {
        // 700 coins stay below the goal of 1000, which gives the text 700/1000, a bar at 0.7 and
        // no claim button.
        var (app, screen, _) = Open(p => p.AddCoin(700));
        using var _app = app;
        int count = AchieveMan.ins!.achievements.Count;
        Assert.True(screen.isLoading);
        app.Step();
        app.Step();
        Assert.Equal(2, screen.items.Count);
        // One frame for each row, plus half a second for what still moves after the last row is
        // in.
        app.Run(count * SessionApp.Dt + 0.5f);
        Assert.False(screen.isLoading);
        Assert.Equal(count, screen.items.Count);
        // Compares the ids in sequence, so a missing, doubled or misplaced row fails here.
        Assert.Equal(AchieveMan.ins.achievements.Select(a => a.data.id), screen.items.Select(i => i.achievement!.data.id));

        var gold = Row(screen, 6);
        Assert.Equal("Earn 1000 coins in total", gold.tmpDesc.Text);
        Assert.Equal("700/1000", gold.tmpProgress.Text);
        Assert.Equal(0.7f, gold.progressFill.Scale.X, 3);
        Assert.Equal("Sprites/UI/hint", gold.iconReward.TexturePath);
        Assert.False(gold.btnClaim.Active);
        // Rows past the first ten show their progress at once, without a tween.
        Assert.True(screen.items.IndexOf(gold) <= AchItem.ANIMATED_ROWS);
    }

    [Fact]
    public void A_value_past_the_goal_shows_the_goal_on_both_sides_and_a_full_bar()
    {
        // 2500 coins against a goal of 1000: the text is capped to 1000/1000 and the bar to 1
        // instead of 2.5.
        var (app, screen, _) = Open(p => p.AddCoin(2500));
        using var _app = app;
        app.Run(1.2f);
        var row = Row(screen, 6);
        Assert.True(row.btnClaim.Active);
        Assert.Equal(1f, row.FillTarget);
        Assert.Equal("1000/1000", row.tmpProgress.Text);
    }

    [Fact]
    public void Claiming_adds_the_reward_once_records_the_gift_and_uploads_when_leaving()
    {
        // Exactly the goal, the smallest total at which the reward can be claimed.
        var (app, screen, services) = Open(p => p.AddCoin(1000));
        using var _app = app;
        app.Run(1.2f);
        var row = Row(screen, 6);
        var a = row.achievement!;
        Assert.True(row.btnClaim.Active && row.gradient.Active);
        Assert.False(row.iconClaimed.Active);
        Assert.True(AchieveMan.ins!.CheckUnclaimed());
        // The reward is paid in hints, so this is the base for the sums below.
        int hints = app.player.hint;

        // Scrolled out of the list's window, the row takes no tap.
        screen.list.scroll.ContentY = 0f;
        app.Tap(row.btnClaim.btn);
        Assert.Equal(hints, app.player.hint);

        app.Tap(InView(screen, row).btnClaim.btn);
        Assert.Equal(hints + a.data.reward, app.player.hint);
        // The gift id is what marks the reward as taken; the next test shows that its presence
        // alone blocks the payment.
        Assert.Contains(a.GetGiftId(), app.player.gifts);
        Assert.True(a.claimed);
        Assert.False(row.btnClaim.Active || row.gradient.Active || row.tmpProgress.Active);
        Assert.True(row.iconClaimed.Active);
        Assert.False(AchieveMan.ins.CheckUnclaimed());
        app.Run(0.5f);
        Assert.Equal(1f, screen.panelCoin.Alpha, 2);
        Assert.Contains("btn_1", app.ClipsSince(0));

        // A second tap lands on nothing (the button is gone); claiming in code again pays nothing more.
        app.Tap(row.btnClaim.btn);
        // Calls the handler directly, past the hidden button, so the handler's own check for an
        // earlier claim is what stops a second payment.
        screen.OnBtnClaimClick(row);
        Assert.Equal(hints + a.data.reward, app.player.hint);
        Assert.Equal(Achievements.ALREADY_CLAIMED, app.Warning);

        // The coin panel hides itself 2 s after the claim.
        app.Run(2.1f);
        Assert.Equal(0f, screen.panelCoin.Alpha, 2);

        // The new gift uploaded by itself (the profile does that); leaving uploads once more.
        int uploads = services.uploads;
        // The count was read just before, so the difference of one belongs to Close alone.
        screen.Close();
        Assert.Equal(uploads + 1, services.uploads);
    }

    [Fact]
    public void A_reward_claimed_elsewhere_first_adds_nothing_and_says_so_and_leaving_without_a_claim_uploads_nothing()
    {
        var (app, screen, services) = Open(p => p.AddCoin(1000));
        using var _app = app;
        app.Run(1.2f);
        var row = Row(screen, 6);
        // As after a cloud import that brought the claim.
        app.player.gifts.Add(row.achievement!.GetGiftId());
        // Read after the gift was added, to show that the tap itself pays nothing.
        int hints = app.player.hint;
        app.Tap(InView(screen, row).btnClaim.btn);
        Assert.Equal(hints, app.player.hint);
        Assert.Equal(Achievements.ALREADY_CLAIMED, app.Warning);
        Assert.True(row.iconClaimed.Active);
        // The refused claim leaves the flag down, and the gift was put straight into the set, so
        // neither the screen nor the profile has uploaded by the end.
        Assert.False(screen.saveToCloud);
        screen.Close();
        Assert.Equal(0, services.uploads);
    }

    [Fact]
    public void The_up_button_shows_after_scrolling_down_and_takes_the_list_back_to_the_top()
    {
        var (app, screen, _) = Open();
        using var _app = app;
        app.Run(1.2f);
        Assert.False(screen.btnUp.icon.Active);
        var scroll = screen.list.scroll;

        // Drag the list up by three units from the middle of a row.
        var start = scroll.WorldPosition;
        app.stage.PointerDown(start, SessionApp.Dt);
        for (int i = 1; i <= 10; i++)
            app.stage.PointerDown(start + new Vector2(0, 0.3f * i), SessionApp.Dt);
        // The ten moves of 0.3 add up to the 3 units at which the pointer is released.
        app.stage.PointerUp(start + new Vector2(0, 3f), SessionApp.Dt);
        // Allows 0.1 unit less than the drag; the message gives the scroll limit and the nodes
        // under the pointer to explain a failure.
        Assert.True(scroll.ContentY >= 2.9f, $"scrolled {scroll.ContentY} of {scroll.MaxScroll}, pressed {app.stage.Input.PressedNode}, hit {app.stage.Root.HitTest(start)}");
        // The button follows the scroll position on the next frame, not during the drag.
        app.Step();
        Assert.True(screen.btnUp.icon.Active);
        Assert.True(screen.btnUp.btn.Interactable);

        app.Tap(screen.btnUp.btn);
        app.Run(0.6f);
        Assert.Equal(0f, scroll.ContentY, 3);
        Assert.False(screen.btnUp.icon.Active);
        Assert.Contains("swoosh", app.ClipsSince(0));

        // The wheel over the list scrolls it too.
        app.stage.Input.SetPointer(scroll.WorldPosition, false, false);
        app.stage.Input.AddWheel(-2f);
        app.Step();
        // A negative wheel amount moves down the list, starting from the 0 that the up button
        // restored.
        Assert.True(scroll.ContentY > 2f);
    }

    [Fact]
    public void Back_opens_the_main_menu_and_the_games_service_button_follows_the_channel()
    {
        var (app, screen, _) = Open();
        using var _app = app;
        if (!app.stage.Scenes.IsRegistered("MainMenu"))
            app.stage.Scenes.Register("MainMenu", () => new DailyRewards());
        Assert.True(screen.btnGpgAch.btn.Interactable);
        int views = 0;
        // Replaces the call that would show the service's own view, so the test can count the
        // requests.
        AchieveMan.ins!.showAchievementsUI = () => views++;
        screen.btnGpgAch.btn.Click();
        Assert.Equal(1, views);
        Assert.Contains("btn_2", app.ClipsSince(0));
        screen.Back();
        // The screen turns inactive within Back itself, before the next scene has arrived.
        Assert.False(screen.isActive);
        app.RunUntilScene("MainMenu");
        Assert.Equal("MainMenu", app.SceneName);
    }
}

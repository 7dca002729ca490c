/*
 * Plays the store and the gift popup in a windowless session: exchanging coins for hints, finding
 * the way back to the calling screen, and handing out gifts. The store tests work through taps and
 * the back key, then check the player's balance, the warning or the scene. The gift tests mostly
 * call the popup's Check, which shows the next pending gift and grants it at once; claiming it
 * moves on to the next until none is left. Player, popup and game data are reached through static
 * instances, so a test has to create its SessionApp first.
 */
using Tallygrid.Data;
using Tallygrid.Progress;
using Tallygrid.Screens;
using Tallygrid.UI;
using Tallygrid.Tests.Session;
using Xunit;

namespace Tallygrid.Tests.Screens;

[Collection("Statics")]
public sealed class StoreAndGiftTests
{
    /// <summary>
    /// Opens the store with exactly this many coins: AddCoin takes a difference, which is negative
    /// when the player already holds more.
    /// </summary>
    private static SessionApp StoreWith(int coins)
    {
        var app = new SessionApp(scene: "Store");
        app.Run(0.3f);
        app.player.AddCoin(coins - app.player.coin);
        // Reopened, so the exchange starts from these coins.
        app.Open(Store.SCENE_NAME);
        app.Run(0.5f);
        return app;
    }

    [Fact]
    public void The_store_exchanges_coins_for_hints_within_what_the_coins_pay()
    {
        using var app = StoreWith(120);
        var section = ((Store)app.Screen).sectionHint;
        Assert.Equal(50, section.coinToHint);
        Assert.Equal(1, section.amount);
        app.Tap(section.btnPlus);
        // The second tap changes nothing: 120 coins at 50 each pay for two hints, so the amount
        // stops at 2.
        app.Tap(section.btnPlus);
        Assert.Equal(2, section.amount);
        int hints = app.player.hint;
        app.Tap(section.btnRedeem.btn);
        // Two hints cost 100 of the 120 coins. The 20 left pay for none, so the amount falls to 0
        // while the labels go back to the price of a single hint, 50 for 1.
        Assert.Equal(20, app.player.coin);
        Assert.Equal(hints + 2, app.player.hint);
        Assert.Equal(0, section.amount);
        Assert.Equal(("50", "1"), (section.tmpCoin.Text, section.tmpHint.Text));
        Assert.Contains("c_hint_redeem(amount=2)", app.Events("c_hint_redeem"));
    }

    [Fact]
    public void One_coin_short_of_a_hint_is_refused_with_the_warning()
    {
        using var app = StoreWith(49);
        var section = ((Store)app.Screen).sectionHint;
        // The amount starts at 1 only if the coins cover it; 49 is one below the price, so it
        // starts at 0 and redeeming takes nothing.
        Assert.Equal(0, section.amount);
        app.Tap(section.btnRedeem.btn);
        Assert.Equal(StoreSectionHint.NOT_ENOUGH_COINS, app.Warning);
        Assert.Equal(49, app.player.coin);
    }

    [Fact]
    public void Back_returns_to_the_screen_that_opened_the_store()
    {
        using var app = new SessionApp(scene: "Themes");
        app.Run(0.5f);
        // Opened from the running Themes screen and not as the first scene, so that there is a
        // screen to go back to.
        app.Screen.OpenScene(Store.SCENE_NAME, Cover.DEFAULT_DURATION);
        app.RunUntilScene(Store.SCENE_NAME);
        app.Run(0.5f);
        app.BackKey();
        app.RunUntilScene(Themes.SCENE_NAME);
        Assert.Equal(Themes.SCENE_NAME, app.SceneName);
    }

    [Fact]
    public void The_hint_panels_refill_button_opens_the_store_and_back_returns_to_the_game()
    {
        using var app = new SessionApp();
        app.FinishOpening();
        app.game.panelGetHint.Open();
        app.Run(0.5f);
        app.Tap(app.game.panelGetHint.panelCoin.btnRefill);
        app.RunUntilScene(Store.SCENE_NAME);
        Assert.Equal(Store.SCENE_NAME, app.SceneName);
        app.Run(0.5f);
        app.BackKey();
        app.RunUntilScene("Game");
        Assert.Equal("Game", app.SceneName);
    }

    [Fact]
    public void While_a_gift_shows_the_back_key_closes_the_gift_and_not_the_screen()
    {
        using var app = new SessionApp(scene: "Themes");
        app.Run(0.5f);
        app.Screen.OpenScene(Store.SCENE_NAME, Cover.DEFAULT_DURATION);
        app.RunUntilScene(Store.SCENE_NAME);
        app.Run(0.5f);
        // Nothing else pending, so the chain ends with this gift.
        app.player.AddGift(PopupGift.GIFT_THEME);
        app.player.AddTheme(PopupGift.THEME_OF_GIFT);
        // Shown directly by id, without Check, so the popup is up whatever the player has already
        // received.
        PopupGift.ins!.Show(1);
        app.BackKey();
        Assert.False(PopupGift.ins.IsShown);
        // Time for a scene change to show itself, had the key press also reached the store behind
        // the popup.
        app.Run(0.3f);
        Assert.Equal(Store.SCENE_NAME, app.SceneName);
    }

    [Fact]
    public void A_new_player_gets_every_pending_gift_in_turn_once_and_never_again_after_a_restart()
    {
        using var app = new SessionApp(scene: "Store");
        app.Run(0.3f);
        var popup = PopupGift.ins!;
        var p = app.player;
        Assert.DoesNotContain(2, p.themes);

        popup.Check();
        Assert.True(popup.IsShown);
        Assert.Equal(1, popup.data!.id);
        // Received the moment it shows, before any tap.
        Assert.Contains(1, p.gifts);
        Assert.Equal("Sprites/News/gift_welcome", popup.icon.TexturePath);
        // The icon grows in; by now it must have settled at full size.
        app.Run(0.6f);
        Assert.Equal(1f, popup.icon.Scale.X, 2);

        app.Tap(popup.btnClaim.btn);
        Assert.True(popup.IsShown);
        // One claim leads straight to the next gift, number 0, which brings theme 2. The unlock is
        // logged with price 0 because no coins were spent.
        Assert.Equal(0, popup.data!.id);
        Assert.Contains(2, p.themes);
        Assert.Single(app.Events("c_theme_unlock"));
        Assert.Contains("c_theme_unlock(name='peach', price=0)", app.Events("c_theme_unlock"));

        // The back key claims too; then the chain ends.
        app.BackKey();
        Assert.False(popup.IsShown);
        popup.Check();
        Assert.False(popup.IsShown);

        // A new run on the same save (a restart) shows nothing either.
        var again = new Player(SaveMan.ins!, DataMan.ins!);
        // The new player is read back from the same save, so received gifts must have been stored
        // and not just kept in memory.
        GameMan.ins!.player = again;
        popup.Check();
        Assert.False(popup.IsShown);
    }

    [Fact]
    public void The_campaign_gift_and_its_theme_follow_once_every_campaign_level_is_won()
    {
        using var app = new SessionApp(scene: "Store");
        app.Run(0.3f);
        var popup = PopupGift.ins!;
        var p = app.player;
        // Every other gift is marked as received first, so whatever Check shows can only be the
        // campaign gift.
        foreach (int id in DataMan.ins!.giftDataList.activeGifts)
            p.AddGift(id);
        p.AddGift(PopupGift.GIFT_THEME);
        p.AddTheme(PopupGift.THEME_OF_GIFT);
        int levels = DataMan.ins.campaignDataList.campaigns!.Length;
        // One level short of the full count: the gift must wait until campaignLevel equals the
        // number of campaigns.
        p.campaignLevel = levels - 1;
        popup.Check();
        Assert.False(popup.IsShown);

        p.campaignLevel = levels;
        popup.Check();
        Assert.True(popup.IsShown);
        Assert.Equal(PopupGift.GIFT_CAMPAIGN, popup.data!.id);
        Assert.Contains(PopupGift.THEME_OF_CAMPAIGN, p.themes);
        // Claims and looks for more; the campaign gift was recorded when it appeared, so it does
        // not come up again.
        popup.HideAndCheck();
        Assert.False(popup.IsShown);
    }

    [Fact]
    public void An_active_gift_without_a_record_is_skipped_and_a_theme_already_owned_sends_no_event()
    {
        using var app = new SessionApp(scene: "Store");
        app.Run(0.3f);
        var popup = PopupGift.ins!;
        var p = app.player;
        // No gift has the id 42, so Check must pass over it and go on to the theme gift.
        DataMan.ins!.giftDataList.activeGifts = new[] { 42 };
        p.AddTheme(PopupGift.THEME_OF_GIFT);
        popup.Check();
        Assert.True(popup.IsShown);
        // The gift depends on its own record, not on the theme: it still shows to a player who
        // owns the theme, but nothing is newly unlocked, so no event is sent.
        Assert.Equal(PopupGift.GIFT_THEME, popup.data!.id);
        Assert.Empty(app.Events("c_theme_unlock"));
    }
}

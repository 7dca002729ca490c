using Tallygrid.Screens;
using Tallygrid.Tests.Session;
using Tallygrid.UI;
using Xunit;
using Host = Tallygrid.UI.AppMan.Host;
using Release = Tallygrid.UI.AppMan.ReleaseStatus;

namespace Tallygrid.Tests.Screens;

/// <summary>The rewards as the main menu shows them: the achievements badge and the gift popup.</summary>
[Collection("Statics")]
public sealed class MenuRewardTests
{
    [Fact]
    public void The_menu_badges_a_claimable_reward_and_shows_the_pending_gifts_which_take_the_back_key()
    {
        using var t = new SessionApp(scene: MainMenu.SCENE_NAME, release: Release.Release, beforeLoad: gm =>
        {
            gm.player!.firstTime = false;
            gm.player.AddCoin(1000);
        });
        var menu = (MainMenu)t.Screen;
        t.Run(1.2f);

        Assert.True(menu.btnAchievements.IsNotifShown);
        var popup = PopupGift.ins!;
        Assert.True(popup.IsShown);
        Assert.Equal(1, popup.data!.id);

        // The back key closes the gift (the next one follows), not the menu, and shows no exit note.
        t.BackKey();
        Assert.True(popup.IsShown);
        Assert.Equal(PopupGift.GIFT_THEME, popup.data!.id);
        Assert.False(menu.popupExit.IsShown);
        t.BackKey();
        Assert.False(popup.IsShown);
        Assert.False(menu.popupExit.IsShown);
        Assert.Equal(MainMenu.SCENE_NAME, t.SceneName);
    }

    [Fact]
    public void Without_a_reward_waiting_the_badge_stays_off()
    {
        using var t = new ScreenApp(Host.GooglePlay, Release.Release, scene: MainMenu.SCENE_NAME);
        GameMan.ins!.player!.firstTime = false;
        var menu = t.RunUntilOpen<MainMenu>();
        t.Run(1.2f);
        Assert.False(menu.btnAchievements.IsNotifShown);
    }
}

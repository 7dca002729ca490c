/*
 * Plays and inspects the campaign from the level list through the game and back. Open sets two
 * numbers before the scene starts: the level the profile has reached and the level asked for. With
 * a request of 0 the screen shows its list; with another number it acts as a relay, stays behind
 * its cover and goes on to the game. Tests then run the app until the wanted scene is there,
 * finish the opening and win by the stored solution, which moves the profile's progress on.
 */
using Tallygrid.Data;
using Tallygrid.Screens;
using Tallygrid.UI;
using Tallygrid.Session;
using Tallygrid.Tests.Session;
using Xunit;
using Game = Tallygrid.Session.Game;

namespace Tallygrid.Tests.Screens;

/// <summary>The campaign screen: locking, the relay that starts a requested level at once, progress and its ways on.</summary>
[Collection("Statics")]
public sealed class CampaignTests
{
    private static SessionApp Open(int reached = 0, int requested = 0) =>
        new(scene: Campaign.SCENE_NAME, beforeGame: _ =>
        {
            // Two different numbers share a name: the player's is the highest level won, the
            // manager's is the level to start now.
            var gm = GameMan.ins!;
            gm.player!.campaignLevel = reached;
            gm.campaignLevel = requested;
        });

    private static Campaign Screen(SessionApp app) => Assert.IsType<Campaign>(app.Screen);

    /// <summary>
    /// Loaded without an app, because xUnit needs the number of levels to list the theory's cases
    /// before any test runs.
    /// </summary>
    private static readonly CampaignData[] Levels = Tallygrid.Tests.Data.ContentFixture.Load<CampaignDataList>("Data/CampaignData").campaigns!;

    public static IEnumerable<object[]> LevelNumbers() => Enumerable.Range(1, Levels.Length).Select(n => new object[] { n });

    /// <summary>Every level opens through the relay and is won by its stored solution (introductions by theirs).</summary>
    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Every_level_loads_and_is_won_by_its_solution(int level)
    {
        // Reached is one below the level, so the level under test is the next one open and winning
        // it must raise the progress.
        using var app = Open(reached: level - 1, requested: level);
        app.RunUntilScene("Game");
        Assert.Equal("Game", app.SceneName);
        app.FinishOpening();
        var md = app.game.modeData;
        Assert.True(md.isCampaign);
        // Levels without stored answers have nothing to compare; they are still won below.
        if (md.answers != null)
            Assert.Equal(md.answers.Select(a => a.bools!), app.board.answers.Select(a => a.ToArray()));
        TutorialTests.WinBySolution(app);
        Assert.True(app.game.ended && app.game.win, $"level {level} is not won by its solution");
        // Progress goes from level - 1 to level, for instance from 11 to 12.
        Assert.Equal(level, app.player.campaignLevel);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    public void Every_level_past_the_next_one_is_locked(int reached, int open)
    {
        using var app = Open(reached);
        app.Run(0.5f);
        var c = Screen(app);
        Assert.Equal(app.data.campaignDataList.campaigns!.Length, c.btns.Count);
        Assert.True(c.btns.Count >= 60);
        for (int i = 0; i < c.btns.Count; i++)
        {
            // Indexes start at 0 and levels at 1: with 3 levels reached, open is 4, so indexes 0
            // to 3 are unlocked and index 3 is selected.
            Assert.Equal(i >= open, c.btns[i].isLocked);
            Assert.Equal(i == open - 1, c.btns[i].isSelected);
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), c.btns[i].tmp.Text);
        }
        // The page shown holds the level to play next.
        Assert.True(c.btns[open - 1].Active);

        // Goes to the handler directly with a locked level; the warning appears and the scene
        // stays.
        c.OnBtnClick(open + 1);
        app.Run(0.2f);
        Assert.Equal(Campaign.LOCKED_TEXT, app.Warning);
        Assert.Equal(Campaign.SCENE_NAME, app.SceneName);
    }

    [Fact]
    public void Tapping_an_open_level_plays_it_as_a_campaign_game()
    {
        using var app = Open(reached: 2);
        app.Run(0.5f);
        // Remembers the place in the sound record, so that First below finds the tap's own clip
        // and not one from the opening.
        int mark = app.Mark;
        app.Tap(Screen(app).btns[1].btn);
        app.RunUntilScene("Game");
        Assert.Equal("Game", app.SceneName);
        Assert.Equal("btn_1", app.ClipsSince(mark).First());
        var md = app.game.modeData;
        var src = app.data.campaignDataList.campaigns![1].modeData!;
        Assert.True(md.isCampaign);
        Assert.Equal((src.mathType, src.modeType), (md.mathType, md.modeType));
        // The game gets the very node array of the content, not a copy, so a change to it during
        // play would change the content too.
        Assert.Same(src.nodes, md.nodes);
        // The button at index 1 is level 2.
        Assert.Equal(2, GameMan.ins!.campaignLevel);
    }

    [Fact]
    public void A_requested_level_starts_at_once_behind_the_cover_and_next_then_back_lead_on()
    {
        // The first start asks for level 1: the addition introduction under its tutorial.
        using var app = Open(requested: 1);
        Assert.True(Screen(app).cover.Active);
        // The relay makes no level buttons at all, as the list will not be seen.
        Assert.Empty(Screen(app).btns);
        app.RunUntilScene("Game");
        Assert.Equal("Game", app.SceneName);
        Assert.IsType<MD_4>(app.game.mod);
        Assert.True(app.game.modeData.isCampaign);
        app.FinishOpening();
        Assert.True(app.game.howto.isActive);
        Assert.True(app.game.panelGameOver.btnNext.Active, "a campaign introduction leads on to the next level");

        TutorialTests.WinBySolution(app);
        Assert.Equal(1, app.player.campaignLevel);
        app.game.GoNext();
        // The scene is called "Game" before and after, so the level number and the nodes below are
        // what prove that level 2 has come.
        app.RunUntilScene("Game", 2f);
        Assert.Equal("Game", app.SceneName);
        Assert.Equal(2, GameMan.ins!.campaignLevel);
        Assert.Same(app.data.campaignDataList.campaigns![1].modeData!.nodes, app.game.modeData.nodes);

        app.FinishOpening();
        TutorialTests.WinBySolution(app);
        Assert.Equal(2, app.player.campaignLevel);
        app.game.GoBack();
        app.RunUntilScene(Campaign.SCENE_NAME);
        Assert.Equal(Campaign.SCENE_NAME, app.SceneName);
        // The request must be cleared on the way back, or the screen would act as a relay again
        // instead of showing its list.
        Assert.Equal(0, GameMan.ins.campaignLevel);
        app.Run(0.5f);
        var c = Screen(app);
        Assert.False(c.cover.Active);
        // With two levels won, levels 1 to 3 are open and the fourth is the first one locked.
        Assert.Equal(new[] { false, false, false, true }, c.btns.Take(4).Select(b => b.isLocked));
    }

    [Fact]
    public void The_final_level_offers_neither_back_nor_next()
    {
        int count = Levels.Length;
        // All levels but the last are won, so the last may be started.
        using var app = Open(reached: count - 1, requested: count);
        app.RunUntilScene("Game");
        Assert.False(app.game.panelGameOver.btnBack.Active);
        Assert.False(app.game.panelGameOver.btnNext.Active);
    }

    [Fact]
    public void The_info_text_fades_in_in_0_4_s_and_out_faster()
    {
        using var app = Open();
        app.Run(0.5f);
        var c = Screen(app);
        Assert.Equal(0, c.tmpInfo.Color.A);
        c.ToggleInfo();
        app.Run(0.2f);
        // Halfway through the 0.4 s fade the alpha lies strictly between its ends; after 0.45 s in
        // all it is full.
        Assert.InRange(c.tmpInfo.Color.A, 1, 254);
        app.Run(0.25f);
        Assert.Equal(255, c.tmpInfo.Color.A);
        c.ToggleInfo();
        // 0.22 s would reach only about half of the fade in, yet it has to complete the fade out.
        app.Run(0.22f);
        Assert.Equal(0, c.tmpInfo.Color.A);
        Assert.False(c.btnInfo.isOn);
    }

    [Fact]
    public void The_pages_together_show_every_level_once()
    {
        using var app = Open();
        app.Run(0.5f);
        var c = Screen(app);
        Assert.True(c.PageCount > 1);
        // Add returns false for an index already seen, which catches a level on two pages; the
        // final count catches one on none.
        var seen = new HashSet<int>();
        for (int p = 0; p < c.PageCount; p++)
        {
            for (int i = 0; i < c.btns.Count; i++)
                if (c.btns[i].Active)
                    Assert.True(seen.Add(i), $"level {i + 1} shows on two pages");
            c.TurnPage(1);
        }
        Assert.Equal(c.btns.Count, seen.Count);
        c.Back();
        app.RunUntilScene("MainMenu");
        Assert.Equal("MainMenu", app.SceneName);
    }
}

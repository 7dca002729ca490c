/*
 * Tests the mode selection screen from its first panel to the start of a game: choosing a math
 * type, then a mode, then a pool and board size. Each test that needs the screen builds a headless
 * application, changes the player or the last choice where needed, and waits until the screen is
 * open. It then taps buttons or calls their handlers, and checks the current panel, the player's
 * coins and owned types, and the scene reached. Choices end up in the mode data that GameMan
 * holds, which is also where a returning game's last choice is read from.
 */
using Microsoft.Xna.Framework.Input;
using Tallygrid.Data;
using Tallygrid.Screens;
using Tallygrid.UI;
using Tallygrid.Services;
using Xunit;
using Game = Tallygrid.Session.Game;
using Host = Tallygrid.UI.AppMan.Host;

namespace Tallygrid.Tests.Screens;

/// <summary>Mode selection: the unlock rules and their texts, the panels' flow, scores, the restore after a game and bad saved choices.</summary>
[Collection("Statics")]
public sealed class SelectModeTests
{
    private const int COMBO = Game.MATH_COMBO;

    /// <summary>
    /// The hook runs after the application has started, so the player exists, but before the frames
    /// that open the screen. Whatever the screen reads while opening must be set there. The caller
    /// owns the returned application and has to dispose it, hence the discard-style using in the
    /// tests.
    /// </summary>
    private static (ScreenApp T, SelectMode S) Open(Host channel = Host.Steam, Action<ScreenApp>? before = null)
    {
        var t = new ScreenApp(channel, scene: SelectMode.SCENE_NAME);
        // Gives the screen a registered target to leave for, since a name that is not registered
        // is refused before the screen closes.
        t.AddStubScreen("Store");
        before?.Invoke(t);
        return (t, t.RunUntilOpen<SelectMode>());
    }

    /// <summary>
    /// The buttons stand in the same order as the active math types, so the type's position is the
    /// button's index. A type that is not active gives -1 and the lookup throws.
    /// </summary>
    private static BtnMain MathButton(SelectMode s, int math) => s.mathBtns[Array.IndexOf(DataMan.ins!.modeDataList.activeMathTypes!, math)];

    /// <summary>
    /// The two rows sit on either side of the price: 999 coins are one short, 1000 are just enough.
    /// </summary>
    [Theory]
    [InlineData(999, false, "You need 1000 Coins to unlock this mode!")]
    [InlineData(1000, true, "Do you wish to unlock this mode for 1000 Coins?")]
    public void A_math_type_for_coins_asks_to_pay_or_says_what_is_missing(int coins, bool enough, string text)
    {
        var (t, s) = Open();
        using var _ = t;
        var player = GameMan.ins!.player!;
        player.coin = coins;
        Assert.True(MathButton(s, COMBO).isLocked);

        t.Tap(MathButton(s, COMBO));

        var popup = enough ? s.popupConfirm : s.popupNoCoin;
        Assert.True(popup.Active);
        Assert.False((enough ? s.popupNoCoin : s.popupConfirm).Active);
        Assert.Equal(text, popup.tmp.Text);
        Assert.Equal(SelectMode.PANEL_MATH, s.curPanelIdx);
        // Tapping only asks. The coins stay as they were until the player confirms.
        Assert.Equal(coins, player.coin);
    }

    [Fact]
    public void Yes_pays_exactly_the_price_once_however_often_it_is_tapped()
    {
        var (t, s) = Open();
        using var _ = t;
        var player = GameMan.ins!.player!;
        player.coin = 1000;
        t.Tap(MathButton(s, COMBO));
        t.Run(0.35f);

        // Both calls happen without a frame between them, as a fast double tap would. The balance
        // equals the price, so one payment leaves 0 and a second would have nothing to draw on.
        s.ConfirmUnlockYes();
        s.ConfirmUnlockYes();

        Assert.Equal(0, player.coin);
        Assert.Contains(COMBO, player.maths);
        Assert.False(MathButton(s, COMBO).isLocked);
        Assert.Equal(SelectMode.PANEL_MATH, s.curPanelIdx);
        t.Run(0.3f);
        // The same button that asked for payment now goes on to the mode panel, which shows that
        // the purchase took effect on the open screen without a reload.
        t.Tap(MathButton(s, COMBO));
        Assert.Equal(SelectMode.PANEL_MODE, s.curPanelIdx);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Subtraction_opens_on_the_first_visit_after_the_fifth_addition_win(int wins, bool owned)
    {
        // The win count is stored before the screen opens because ownership is granted on the
        // visit. Four wins leave subtraction locked, the fifth unlocks it.
        var (t, s) = Open(before: a => GameMan.ins!.player!.SaveStat("req_0", wins));
        using var _ = t;

        Assert.Equal(owned, GameMan.ins!.player!.maths.Contains(Game.MATH_SUBTRACT));
        Assert.Equal(!owned, MathButton(s, Game.MATH_SUBTRACT).isLocked);
        if (!owned)
        {
            t.Tap(MathButton(s, Game.MATH_SUBTRACT));
            Assert.Equal("Finish any 5 Addition puzzles to unlock!", PopupWarning.ins!.tmp.Text);
        }
    }

    [Fact]
    public void Free_types_are_owned_from_the_first_visit_and_a_locked_one_never_starts()
    {
        var (t, s) = Open();
        using var _ = t;
        var maths = GameMan.ins!.player!.maths;
        Assert.Contains(Game.MATH_ADD, maths);
        Assert.Contains(Game.MATH_MULTIPLY, maths);
        Assert.DoesNotContain(Game.MATH_BINARY, maths);

        // However the choice got there, a locked type plays nothing.
        s.modeData.mathType = Game.MATH_BINARY;
        s.modeData.modeType = Game.MODE_CASUAL;
        s.PlayGame();
        t.Step();
        Assert.Equal(SelectMode.SCENE_NAME, t.SceneName);
    }

    [Theory]
    [InlineData(Game.MODE_ENDLESS)]
    [InlineData(Game.MODE_HOWTO)]
    public void Endless_and_introduction_start_at_once(int mode)
    {
        var (t, s) = Open();
        using var _ = t;
        t.Tap(MathButton(s, Game.MATH_ADD));
        // Half a second, or 50 frames, passes between the panels before the next button is tapped
        // at its position.
        t.Run(0.5f);
        t.Tap(s.modeBtns[s.modeTypes.IndexOf(mode)]);
        t.Step();

        Assert.Equal("Game", t.SceneName);
        var md = GameMan.ins!.modeData!;
        Assert.Equal((Game.MATH_ADD, mode), (md.mathType, md.modeType));
        // These modes skip the size panel, so the board size has to be filled in on the way to the
        // game.
        Assert.True(md.size[0] > 0 && md.size[1] > 0);
    }

    [Fact]
    public void Casual_goes_through_pool_and_size_and_plays_the_chosen_board()
    {
        var (t, s) = Open();
        using var _ = t;
        t.Tap(MathButton(s, Game.MATH_ADD));
        t.Run(0.5f);
        t.Tap(s.modeBtns[s.modeTypes.IndexOf(Game.MODE_CASUAL)]);
        t.Run(0.5f);
        Assert.Equal(SelectMode.PANEL_SIZE, s.curPanelIdx);
        // The pool and size panels are up together, while the current index names the size panel.
        // Code that hides panels by index has to account for the pair.
        Assert.True(s.panels[SelectMode.PANEL_POOL].Active);
        Assert.Equal(SelectMode.TITLE_SIZE, s.titleHeader.tmp.Text);

        t.Tap(s.poolBtns[1]);
        Assert.True(s.poolBtns[1].isSelected);
        Assert.False(s.poolBtns[0].isSelected);
        t.Tap(s.sizeBtns[1]);
        t.Step();

        var md = GameMan.ins!.modeData!;
        Assert.Equal("Game", t.SceneName);
        // Index 1 is the second pool and the second size, and that size resolves to a board of 4
        // by 4.
        Assert.Equal((Game.MATH_ADD, Game.MODE_CASUAL, 1, 1, 4, 4), (md.mathType, md.modeType, md.poolIdx, md.sizeIdx, md.size[0], md.size[1]));
    }

    [Fact]
    public void The_size_buttons_show_the_wins_of_the_selected_pool()
    {
        // Stores 7 wins for addition, casual, pool 2, size 1. The second size button therefore
        // reads 0 while another pool is selected and 7 once pool 2 is.
        var (t, s) = Open(before: a => GameMan.ins!.player!.SaveScore(Tallygrid.Progress.Player.GetScoreKey(Game.MATH_ADD, Game.MODE_CASUAL, 2, 1), 7));
        using var _ = t;
        s.OnBtnMathClick(Game.MATH_ADD, false);
        s.OnBtnModeClick(Game.MODE_CASUAL, false);

        Assert.Equal("Wins:\n0", s.sizeBtns[1].tmpScore.Text);
        s.SelectPool(2);
        Assert.Equal("Wins:\n7", s.sizeBtns[1].tmpScore.Text);
        Assert.True(s.sizeBtns[1].bgScore.Active);
    }

    /// <summary>
    /// An unknown math type 42 falls back to addition and still keeps casual and pool 1. An unknown
    /// mode 77 stops at the mode panel, and pool 9 is out of range and becomes 0. A pool of -1 in
    /// the last column means that no pool is checked.
    /// </summary>
    [Theory]
    // last game: math, mode, pool -> panel, pool selected
    [InlineData(Game.MATH_ADD, Game.MODE_CASUAL, 2, SelectMode.PANEL_SIZE, 2)]
    [InlineData(Game.MATH_ADD, Game.MODE_ENDLESS, 0, SelectMode.PANEL_MODE, -1)]
    [InlineData(42, Game.MODE_CASUAL, 1, SelectMode.PANEL_SIZE, 1)]
    [InlineData(Game.MATH_ADD, 77, 1, SelectMode.PANEL_MODE, -1)]
    [InlineData(Game.MATH_ADD, Game.MODE_EXPERT, 9, SelectMode.PANEL_SIZE, 0)]
    public void Back_from_a_game_reopens_the_last_choice_or_the_first_valid_one(int math, int mode, int pool, int panel, int selectedPool)
    {
        var (t, s) = Open(before: a =>
        {
            // Both values are needed before the screen opens: the flag asks for the restore and
            // the mode data says what to restore.
            GameMan.ins!.autoSelectMode = true;
            GameMan.ins.modeData = new ModeData { mathType = math, modeType = mode, poolIdx = pool };
        });
        using var _ = t;

        Assert.Equal(panel, s.curPanelIdx);
        Assert.Equal(Game.MATH_ADD, s.modeData.mathType);
        if (selectedPool >= 0)
            Assert.Equal(selectedPool, s.curPoolIdx);
        Assert.Equal(SelectMode.SCENE_NAME, t.SceneName);
        // The restore must not sound like button presses the player never made.
        Assert.DoesNotContain(t.sounds, x => x.Clip == "btn_1");
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "0-1")]
    [InlineData(new[] { 0, 1, 2, 3 }, "00-11")]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, "1-9")]
    public void Pool_labels(int[] numbers, string label)
    {
        // Short lists are labelled as binary, the longer one as decimal. In binary the numbers 0
        // to 3 run from 0 to 11, and the lower end is padded to the same width, giving 00-11.
        int math = numbers.Length <= 4 ? Game.MATH_BINARY : Game.MATH_ADD;
        Assert.Equal(label, SelectMode.PoolLabel(math, new NumberPool { numbers = numbers }));
    }

    [Fact]
    public void Hiding_the_info_hides_names_and_scores_and_a_locked_button_never_shows_a_score()
    {
        var (t, s) = Open();
        using var _ = t;
        s.OnBtnMathClick(Game.MATH_ADD, false);
        Assert.True(s.modeBtns.All(b => b.tmpName.Active && b.bgScore.Active));

        s.ToggleInfo();

        Assert.False(GameMan.ins!.player!.showInfo);
        Assert.True(s.modeBtns.All(b => !b.tmpName.Active && !b.bgScore.Active));
        s.ToggleInfo();
        var locked = MathButton(s, COMBO);
        // The second toggle has turned the info back on and the score now has a text, so the lock
        // is the remaining reason for the score to stay hidden.
        locked.tmpScore.Text = "x";
        locked.ShowInfo(true);
        Assert.False(locked.bgScore.Active);
    }

    [Fact]
    public void On_the_portal_edition_locked_types_and_the_timed_mode_point_to_the_store_version()
    {
        var (t, s) = Open(Host.Itchio);
        using var _ = t;
        // Five times the price, so the missing purchase popup is due to the channel and not to a
        // lack of coins.
        GameMan.ins!.player!.coin = 5000;
        t.Tap(MathButton(s, COMBO));
        Assert.False(s.popupConfirm.Active);
        Assert.Equal(SelectMode.WEB_WARNING, PopupWarning.ins!.tmp.Text);

        // Emptied so that the check after the timed mode cannot pass on the text left by the first
        // warning.
        PopupWarning.ins.tmp.Text = "";
        t.Tap(MathButton(s, Game.MATH_ADD));
        t.Run(0.5f);
        var timed = s.modeBtns[s.modeTypes.IndexOf(Game.MODE_TIMED)];
        Assert.True(timed.isLocked);
        t.Tap(timed);
        Assert.Equal(SelectMode.WEB_WARNING, PopupWarning.ins.tmp.Text);
        Assert.Equal(SelectMode.PANEL_MODE, s.curPanelIdx);
    }

    [Fact]
    public void Back_steps_one_panel_back_and_from_the_first_leaves_for_the_menu()
    {
        var (t, s) = Open();
        using var _ = t;
        s.OnBtnMathClick(Game.MATH_ADD, false);
        s.OnBtnModeClick(Game.MODE_CASUAL, false);

        t.PressKey(Keys.Escape);
        Assert.Equal(SelectMode.PANEL_MODE, s.curPanelIdx);
        t.PressKey(Keys.Escape);
        Assert.Equal(SelectMode.PANEL_MATH, s.curPanelIdx);
        t.PressKey(Keys.Escape);
        // Leaving the screen only requests the menu, and the load happens on a following frame.
        t.Step();
        Assert.Equal(MainMenu.SCENE_NAME, t.SceneName);
    }

    [Fact]
    public void The_store_is_offered_for_missing_coins_only_on_the_store_channel()
    {
        var (t, s) = Open(Host.GooglePlay);
        using var _ = t;
        Assert.True(s.popupNoCoin.btnNo.Active);
        t.Tap(MathButton(s, COMBO));
        t.Run(0.35f);
        // On this channel the popup's second button leads to the store. On the other one it is
        // hidden and the first button reads OK.
        t.Tap(s.popupNoCoin.btnNo);
        t.Step();
        Assert.Equal("Store", t.SceneName);

        // The second application starts while the first is still alive. Using declarations dispose
        // in reverse order, so its statics go back to the first application's before those are
        // restored in turn.
        var (t2, s2) = Open(Host.Steam);
        using var __ = t2;
        Assert.False(s2.popupNoCoin.btnNo.Active);
        Assert.Equal("OK", s2.popupNoCoin.btnYes.tmp.Text);
    }
}

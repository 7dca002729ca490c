/*
 * Plays whole games through SessionApp, which supplies taps, keys and the passing of time, and
 * checks the ways out of the game screen: what is asked, reported and spent, and which scene
 * follows. app.game gives the screen now in play, so a test that needs the old screen after a
 * change keeps its own reference. Scene changes take time, and RunUntilScene carries the app up to
 * the named one. FinishOpening normally comes before input, because a cover holds input off while
 * the board opens. Static state such as GameMan.ins and AppClock.Now is shared, so the class sits
 * in the "Statics" collection, whose tests xUnit does not run in parallel with each other.
 */
using Game = Tallygrid.Session.Game;
using Tallygrid.Puzzle;
using Tallygrid.Screens;
using Tallygrid.UI;
using Xunit;

namespace Tallygrid.Tests.Session;

/// <summary>Leaving a game: home with its confirmation, the back key, surrender, re-roll, and the game-over panel's ways on.</summary>
[Collection("Statics")]
public sealed class LeavingTests
{
    [Fact]
    public void Home_asks_first_and_yes_reports_the_surrender_and_opens_the_main_menu()
    {
        var now = new DateTime(2025, 3, 1, 12, 0, 0);
        // The lambda captures the variable itself, so moving now forward later also moves the
        // game's clock.
        AppClock.Now = () => now;
        using var app = new SessionApp(cols: 4, rows: 3);
        app.FinishOpening();
        // 26 h 5 min 3 s of play before this game: the report drops the whole day.
        app.player.SetGameTime(new TimeSpan(26, 5, 3));
        // The clock has stood still since the game was created, so these 90 s are its whole play
        // time.
        now += TimeSpan.FromSeconds(90);
        int t0 = app.Mark;

        app.Tap(app.game.btnHome);
        Assert.True(app.game.popupSurrender.IsOpen);
        Assert.Equal(["btn_2", "popup"], app.ClipsSince(t0));
        app.Run(0.4f);
        // Answering no first shows that the question can be dismissed without a report and then
        // asked again. The popup stays Active while it closes, hence the wait before that is
        // checked.
        app.Tap(app.game.popupSurrender.btnNo.btn);
        app.Run(0.3f);
        Assert.False(app.game.popupSurrender.Active);
        Assert.Empty(app.Events(Game.EVENT_SURRENDER));

        app.Tap(app.game.btnHome);
        app.Run(0.4f);
        app.Tap(app.game.popupSurrender.btnYes.btn);

        Assert.Equal(["c_game_surrender(math='add', mode=0, pool_idx=0, size='4x3', play_time='2h5m3s')"], app.Events(Game.EVENT_SURRENDER));
        // The game's own 90 s are added after the report.
        Assert.Equal(new TimeSpan(26, 6, 33), app.player.gameTime);
        // Surrendering clears the chosen game, which is one of the two states the next test starts
        // a game screen from.
        Assert.Null(GameMan.ins!.modeData);
        app.RunUntilScene("MainMenu");
        Assert.Equal("MainMenu", app.SceneName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_screen_without_a_chosen_game_refuses_to_play_and_opens_the_main_menu(bool emptyRecord)
    {
        using var app = new SessionApp();
        app.FinishOpening();
        // Home clears the choice; an empty record has no board size.
        GameMan.ins!.modeData = emptyRecord ? new Tallygrid.Data.ModeData() : null;
        // The log is emptied here so that the single matching line at the end can come only from
        // this refusal.
        Tallygrid.Services.DevLog.Clear();

        app.game.OpenScene("Game", Cover.DEFAULT_DURATION);
        app.RunUntilScene("Game");
        // The refused screen is held before the main menu replaces it, so that its board and its
        // ended flag can still be read.
        var refused = app.game;
        app.RunUntilScene("MainMenu");

        Assert.Equal("MainMenu", app.SceneName);
        // Refusing must leave no trace of a game: no cells built, no end recorded, no finish
        // reported.
        Assert.Empty(refused.board.nodes);
        Assert.False(refused.ended);
        Assert.Empty(app.Events(Tallygrid.Session.PanelGameOver.EVENT_GAME_FINISH));
        Assert.Single(Tallygrid.Services.DevLog.Lines, l => l.Contains("there is no game to play", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_confirmation_home_surrenders_at_once()
    {
        using var app = new SessionApp();
        app.FinishOpening();
        app.player.confirmQuit = false;

        app.Tap(app.game.btnHome);

        Assert.False(app.game.popupSurrender.Active);
        // Exactly one report is expected, the same event that the yes button sends when the
        // question is shown.
        Assert.Single(app.Events(Game.EVENT_SURRENDER));
        app.RunUntilScene("MainMenu");
        Assert.Equal("MainMenu", app.SceneName);
    }

    [Fact]
    public void The_back_key_does_nothing_while_the_board_opens_behind_its_touch_cover()
    {
        using var app = new SessionApp();
        Assert.True(app.game.transCover.Active);

        // The key is pressed twice in this test, before and after the opening, so the cover is the
        // one thing that differs between being ignored and being asked.
        app.BackKey();
        Assert.False(app.game.popupSurrender.Active);

        app.FinishOpening();
        Assert.False(app.game.transCover.Active);
        app.BackKey();
        Assert.True(app.game.popupSurrender.IsOpen);
    }

    [Fact]
    public void The_back_key_asks_to_leave_answers_no_to_the_question_and_leaves_open_panels_alone()
    {
        using var app = new SessionApp();
        app.FinishOpening();
        var game = app.game;

        app.BackKey();
        Assert.True(game.popupSurrender.IsOpen);
        app.Run(0.4f);
        app.BackKey();
        // IsOpen falls as soon as the popup is told to close, while Active stays true until the
        // closing has run out.
        Assert.False(game.popupSurrender.IsOpen);
        app.Run(0.3f);
        Assert.False(game.popupSurrender.Active);

        // The hint panel takes the key for itself.
        game.panelGetHint.Open();
        app.Run(0.4f);
        app.BackKey();
        Assert.False(game.popupSurrender.Active);
        Assert.False(game.panelGetHint.IsOpen);
        Assert.Equal("Game", app.SceneName);
        Assert.Empty(app.Events(Game.EVENT_SURRENDER));
    }

    [Fact]
    public void A_reroll_with_coins_equal_to_the_cost_is_allowed_leaves_none_and_opens_a_new_puzzle()
    {
        using var app = new SessionApp(mode: Game.MODE_EXPERT, cols: 4, rows: 4);
        app.FinishOpening();
        var first = app.game;
        // Paying leaves 0 coins below, so the profile starts with none and holds exactly the cost
        // here. A check for more coins than the cost, rather than at least the cost, would fail.
        app.player.AddCoin(first.rerollCost);
        // The report counts levels one above the saved score: 6 here becomes level=7 in the event.
        first.savedScore = 6;
        // A saved game has to exist first, or its removal by the re-roll could not be seen.
        first.savedData!.Save();
        Assert.True(first.savedData.Exists());
        string puzzle = string.Join(",", first.board.nodes.SelectMany(r => r).Select(n => n.value));

        first.OnBtnRerollClick();
        Assert.True(first.popupReroll.IsOpen);
        app.Run(0.4f);
        app.Tap(first.popupReroll.btnYes.btn);

        Assert.Equal(0, app.player.coin);
        Assert.Equal(["c_game_reroll(math='add', mode=1, pool_idx=0, size='4x4', level=7)"], app.Events(Game.EVENT_REROLL));
        Assert.False(first.savedData.Exists());
        app.RunUntilScene("Game");
        var second = app.game;
        Assert.NotSame(first, second);
        // The new screen must have built its board before its numbers are read. With no cells the
        // joined text would be empty and would differ from the first puzzle without proving
        // anything.
        second.EnsureStarted();
        Assert.NotEqual(puzzle, string.Join(",", second.board.nodes.SelectMany(r => r).Select(n => n.value)));
    }

    [Fact]
    public void Without_enough_coins_a_reroll_is_refused_with_its_price()
    {
        using var app = new SessionApp();
        app.FinishOpening();
        // One coin short of the price of 20, the nearest amount that must be refused; the 19 coins
        // are still there afterwards.
        app.player.AddCoin(app.game.rerollCost - 1);

        app.game.OnBtnRerollClick();

        Assert.Equal("You need 20 Coins to reroll this level!", app.Warning);
        Assert.False(app.game.popupReroll.Active);
        Assert.Equal(19, app.player.coin);
        Assert.Empty(app.Events(Game.EVENT_REROLL));
    }

    [Fact]
    public void After_a_win_next_opens_a_new_game_and_back_the_mode_selection_at_the_last_choice()
    {
        using var app = new SessionApp();
        app.FinishOpening();
        var first = app.game;
        first.End(true);
        // Gives the game-over panel time to come in before its button is tapped.
        app.Run(1f);
        app.Tap(first.panelGameOver.btnNext);
        app.RunUntilScene("Game");
        Assert.NotSame(first, app.game);
        // Next hands the same modeData object on, so the new game keeps the math, mode and pool of
        // the one just won.
        Assert.Same(first.modeData, app.game.modeData);

        app.FinishOpening();
        app.game.End(true);
        app.Run(1f);
        app.Tap(app.game.panelGameOver.btnBack);
        // Back raises this flag, and the mode selection then opens at its size panel with the last
        // choice filled in instead of at its start.
        Assert.True(GameMan.ins!.autoSelectMode);
        app.RunUntilScene("SelectMode");
        Assert.Equal("SelectMode", app.SceneName);
        app.Run(0.1f);
        var select = (Tallygrid.Screens.SelectMode)app.stage.Scenes.Current!;
        Assert.Equal(Tallygrid.Screens.SelectMode.PANEL_SIZE, select.curPanelIdx);
        Assert.Equal((Game.MATH_ADD, Game.MODE_CASUAL, 0), (select.modeData.mathType, select.modeData.modeType, select.modeData.poolIdx));
    }

    [Fact]
    public void While_the_game_over_panel_is_up_no_touch_reaches_the_board_or_the_header()
    {
        using var app = new SessionApp();
        app.FinishOpening();
        // The menu is opened first so that the end of the game has something to close.
        app.game.OpenPanelMenu(true);
        app.Run(0.5f);
        app.game.End(true);
        // The end closes the menu.
        Assert.False(app.game.panelMenu.isOpen || app.game.btnMenu.isOpen);
        app.Run(1f);
        string state = app.State();
        int t0 = app.Mark;

        // One input of each kind: a switch, a lock, a line's box and a header button. Each would
        // change the cells, add a move or open the question if it got past the panel.
        app.Tap(app.Cell(1, 1));
        app.RightClick(app.Cell(0, 0));
        app.Tap(app.BoxAt(Dir.West, 0));
        // (The menu button sits under the panel's own next button.)
        app.Tap(app.game.btnHome);

        Assert.Equal(state, app.State());
        Assert.Empty(app.game.moves);
        Assert.False(app.game.popupSurrender.Active);
        // Even a refused tap can make a sound elsewhere, so silence shows that the touches did not
        // arrive at a button at all.
        Assert.Equal(Array.Empty<string>(), app.ClipsSince(t0));
    }
}

/*
 * Tests two ways into a game: typing a puzzle code on the mode selection and picking a day in the
 * calendar. Input goes through the real stage as taps, keys and typed characters, while a stub
 * takes the place of the game scene. A started game is therefore recognised by the scene name and
 * by the mode data left in the game manager. The calendar tests replace the static clock and put
 * it back in a finally block, so that a failure cannot carry a fixed date into other tests.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Screens;
using Tallygrid.UI;
using Xunit;
using Game = Tallygrid.Session.Game;

namespace Tallygrid.Tests.Screens;

/// <summary>"Play a code" on the mode selection, and the daily calendar.</summary>
[Collection("Statics")]
public sealed class CodeAndDailyScreenTests
{
    /// <summary>
    /// Returns once the scene of type T is open. The app comes back undisposed, so each caller
    /// takes it into a using variable.
    /// </summary>
    private static (ScreenApp T, T S) Open<T>(string scene) where T : Scene
    {
        var t = new ScreenApp(scene: scene);
        t.AddStubScreen("Game");
        return (t, t.RunUntilOpen<T>());
    }

    private static void Type(ScreenApp t, string text)
    {
        foreach (char c in text)
            t.stage.Input.TypeChar(c);
        // One frame for the field to take in the characters queued above.
        t.Step();
    }

    /// <summary>
    /// Gives an empty text when no warning is showing, so a test compares text without a null
    /// check.
    /// </summary>
    private static string Warning => PopupWarning.ins is { Active: true } w ? w.tmp.Text : "";

    [Theory]
    [InlineData("2977-2222-2AB", PuzzleCode.CHECK_TEXT)]
    [InlineData("hello", "\"o\" is in no code: codes have no 0, O, 1, I or Z.")]
    [InlineData("E39A-2222-27U", PuzzleCode.SIZE_TEXT)]
    // A well-formed combination code: the math type is still locked for a new player.
    [InlineData("J377-9992-22U", PuzzleCode.LOCKED_TEXT)]
    public void A_code_that_cannot_be_played_says_why_and_stays_in_the_field(string text, string reason)
    {
        var (t, s) = Open<SelectMode>(SelectMode.SCENE_NAME);
        using var _ = t;
        t.Tap(s.codeField);
        Type(t, text);
        t.PressKey(Keys.Enter);
        Assert.Equal(reason, Warning);
        // The refused text stays as typed, so the player can correct it instead of starting over.
        Assert.Equal(text, s.codeField.Value);
        Assert.Equal(SelectMode.SCENE_NAME, t.SceneName);
    }

    [Fact]
    public void A_good_code_opens_its_game_and_the_field_shows_only_with_the_math_types()
    {
        var (t, s) = Open<SelectMode>(SelectMode.SCENE_NAME);
        using var _ = t;
        Assert.True(s.codeRow.Active);
        Assert.True(s.codePlaceholder.Active);
        s.OnBtnMathClick(Game.MATH_ADD, auto: true);
        Assert.False(s.codeRow.Active);
        // Choosing a math type has hidden the code row; going back to that panel brings it back
        // for the tap below.
        s.OpenPanel(SelectMode.PANEL_MATH);

        var code = new PuzzleCode(Game.MATH_ADD, Game.MODE_TIMED, 1, 5, 6, 424242, false, true);
        t.Tap(s.codeField);
        // Typed in lower case, so the field or the reader has to accept either case.
        Type(t, code.Plain().ToLowerInvariant());
        Assert.False(s.codePlaceholder.Active);
        t.Tap(s.btnPlayCode.btn);
        t.Run(0.3f);
        Assert.Equal("Game", t.SceneName);
        var md = GameMan.ins!.modeData!;
        // The code in the mode data must equal the one typed, so the game can be traced back to
        // it.
        Assert.Equal(code, md.code);
        Assert.Equal((Game.MATH_ADD, Game.MODE_TIMED, 1, 3), (md.mathType, md.modeType, md.poolIdx, md.sizeIdx));
    }

    [Fact]
    public void The_focused_code_field_shows_its_caret_and_outline_instead_of_the_placeholder()
    {
        var (t, s) = Open<SelectMode>(SelectMode.SCENE_NAME);
        using var _ = t;
        (bool placeholder, bool edge, bool caret) Look() => (s.codePlaceholder.Active, s.codeFieldEdge.Active, s.codeField.CaretVisible);
        // The order is placeholder, outline, caret; at rest only the placeholder shows.
        Assert.Equal((true, false, false), Look());

        // By the keyboard: Tab walks onto the field and off it again.
        for (int i = 0; i < 12 && t.stage.Focus.Focused != s.codeField; i++)
            t.PressKey(Keys.Tab);
        // The loop above gives up after 12 presses, so a field that Tab cannot reach fails here
        // instead of hanging the test.
        Assert.Same(s.codeField, t.stage.Focus.Focused);
        Assert.Equal((false, true, true), Look());
        t.PressKey(Keys.Tab);
        Assert.Equal((true, false, false), Look());

        // By a tap, and the field emptied while it keeps the focus.
        t.Tap(s.codeField);
        Assert.Equal((false, true, true), Look());
        Type(t, "29");
        t.PressKey(Keys.Back);
        t.PressKey(Keys.Back);
        Assert.Equal("", s.codeField.Value);
        // Focus decides, not the content: an emptied field keeps caret and outline and does not
        // bring the placeholder back.
        Assert.Equal((false, true, true), Look());

        // A tap beside the field ends the typing: caret and outline go, the placeholder is back.
        var beside = s.codeField.WorldPosition + new Vector2(0, SelectMode.CODE_ROW_HEIGHT * 0.5f + 0.1f);
        // Makes sure the point holds no button, or the tap would press it and prove nothing about
        // losing focus.
        Assert.IsNotAssignableFrom<Button>(t.stage.Root.HitTest(beside));
        t.stage.Tap(beside, ScreenApp.Dt);
        Assert.Equal((true, false, false), Look());
        Assert.False(TextField.IsTyping);

        // A tap on the play button with a mistyped code: the typing ends and the button says why, at once.
        t.Tap(s.codeField);
        Type(t, "29");
        t.Tap(s.btnPlayCode.btn);
        // The placeholder stays away without focus too, because the field still holds "29".
        Assert.Equal((false, false, false), Look());
        // The message has a ~ where the number of typed characters goes, here 2.
        Assert.Equal(PuzzleCode.LENGTH_TEXT.Replace("~", "2"), Warning);
    }

    [Fact]
    public void The_main_menu_opens_the_calendar_once_play_is_open()
    {
        var t = new ScreenApp(scene: MainMenu.SCENE_NAME);
        using var _ = t;
        // The theme is added before the menu opens; with it the play button comes up unlocked.
        GameMan.ins!.player!.AddTheme(1);
        var menu = t.RunUntilOpen<MainMenu>();
        Assert.False(menu.btnPlay.isLocked);
        t.Tap(menu.btnDaily.btn);
        t.Run(0.3f);
        Assert.Equal(Daily.SCENE_NAME, t.SceneName);
    }

    [Fact]
    public void The_calendar_shows_the_days_done_the_streak_and_pages_back_over_the_year_end()
    {
        var t = new ScreenApp();
        using var _ = t;
        t.AddStubScreen("Game");
        // 2 January puts the three finished days, 30 December to 1 January, across the year end
        // and leaves today open. The streak still reads 3, so an unfinished today does not break
        // it.
        AppClock.Now = () => new DateTime(2027, 1, 2, 10, 0, 0);
        var player = GameMan.ins!.player!;
        foreach (var d in new[] { new DateOnly(2026, 12, 30), new DateOnly(2026, 12, 31), new DateOnly(2027, 1, 1) })
            player.MarkDailyDone(Game.MATH_ADD, d.DayNumber);
        try
        {
            // Opened only after the clock and the finished days are set, so the screen starts from
            // them.
            AppMan.ins!.LoadScene(Daily.SCENE_NAME, false);
            var s = t.RunUntilOpen<Daily>();
            Assert.Equal(new DateOnly(2027, 1, 2), s.today);
            Assert.Equal("January 2027", s.tmpMonth.Text);
            Assert.StartsWith("Streak: 3 days", s.tmpStreak.Text);
            var shown = s.cells.Where(c => c.Active).ToList();
            // January has 31 days, and cells that belong to no day are inactive. Index 0 is
            // therefore the 1st, index 1 is today and index 2 the first future day.
            Assert.Equal(31, shown.Count);
            Assert.True(shown[0].done);
            Assert.True(shown[1].isToday && !shown[1].done);
            Assert.True(shown[2].future && !shown[2].btn.Interactable);
            // No month after this one.
            s.NextMonth();
            Assert.Equal("January 2027", s.tmpMonth.Text);
            s.PrevMonth();
            Assert.Equal("December 2026", s.tmpMonth.Text);
            // Only 30 and 31 December count here; the third finished day is on the January page.
            Assert.Equal(2, s.cells.Count(c => c.Active && c.done));

            // A past day tapped is the one played; it counts for that day.
            var christmas = s.cells.First(c => c.Active && c.day == new DateOnly(2026, 12, 25).DayNumber);
            t.Tap(christmas.btn);
            Assert.StartsWith(Daily.PLAY_DAY_TEXT, s.btnPlay.tmp.Text);
            s.PlaySelected();
            t.Run(0.3f);
            Assert.Equal("Game", t.SceneName);
            // The game carries the chosen day, not today's, so its result is booked on 25
            // December.
            Assert.Equal(new DateOnly(2026, 12, 25).DayNumber, GameMan.ins!.modeData!.dailyDay);
        }
        finally
        {
            AppClock.Reset();
        }
    }

    [Fact]
    public void A_clock_set_back_keeps_today_at_the_latest_day_seen_and_locked_math_types_do_not_play()
    {
        var t = new ScreenApp();
        using var _ = t;
        t.AddStubScreen("Game");
        try
        {
            AppClock.Now = () => new DateTime(2027, 3, 10, 10, 0, 0);
            AppMan.ins!.LoadScene(Daily.SCENE_NAME, false);
            // This visit on 10 March is what makes that day known before the clock goes back.
            t.RunUntilOpen<Daily>();
            AppClock.Now = () => new DateTime(2027, 3, 1, 10, 0, 0);
            // Leaving for the main menu makes the calendar open anew under the earlier date of 1
            // March.
            AppMan.ins!.LoadScene(MainMenu.SCENE_NAME, false);
            t.Run(0.3f);
            AppMan.ins!.LoadScene(Daily.SCENE_NAME, false);
            var s = t.RunUntilOpen<Daily>();
            // The latest day seen, the 10th, wins over the clock's 1st.
            Assert.Equal(new DateOnly(2027, 3, 10), s.today);

            s.SelectMath(Game.MATH_COMBO);
            s.PlaySelected();
            Assert.Equal(Daily.LOCKED_TEXT, Warning);
            t.Run(0.3f);
            // The run before this gives a wrongly started game time to appear; the scene must
            // still be the calendar.
            Assert.Equal(Daily.SCENE_NAME, t.SceneName);
        }
        finally
        {
            AppClock.Reset();
        }
    }
}

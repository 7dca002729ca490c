/*
 * Runs console commands against a headless ServiceApp and checks the reply, the change in the
 * profile or game, and the log. xUnit creates a new instance for each test case, so each starts
 * with a fresh app and Dispose ends it. The Run helper sends a line to the console and returns
 * what was logged after its echo; OpenGame first brings up a board for commands that need one.
 * Delayed commands are checked on both sides of their second by stepping the stage.
 * ReleaseConsoleTests repeats the logging and opening calls with a Release app, where they must do
 * nothing.
 */
using Microsoft.Xna.Framework.Input;
using Console = Tallygrid.UI.Console;
using Tallygrid.Progress;
using Tallygrid.Screens;
using Tallygrid.Services;
using Tallygrid.Session;
using Tallygrid.UI;
using Tallygrid.App;
using Xunit;

namespace Tallygrid.Tests.Services;

/// <summary>
/// The developer console: every command with its parsing and failure rules, the overlay's input and
/// close button, the log's tail view and log.txt, and the Release build where all of it is silent.
/// </summary>
[Collection("Statics")]
public sealed class ConsoleTests : IDisposable
{
    private const string Unknown = Console.UNKNOWN_COMMAND;
    /// <summary>
    /// Holds the complete reply for the argument "abc", so it fits only the rows that pass exactly
    /// that word.
    /// </summary>
    private const string NotANumber = "Console - \"abc\" is not a whole number.";

    private readonly ServiceApp app = new();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Executes one command and returns its reply lines. The log position is taken first, so
    /// earlier output is left out; the echo "&gt;&gt; " plus the line must come first and is then
    /// removed. An empty result means that the command said nothing.
    /// </summary>
    private List<string> Run(string line)
    {
        int from = app.LogCount;
        app.Console.Execute(line);
        // The cloud exchange answers on its own thread and may log before or in the middle of a command.
        var lines = app.LogLines(from).Where(l => !l.Contains("Cloud - ", StringComparison.Ordinal)).ToList();
        Assert.Equal(">> " + line, lines[0]);
        return lines.Skip(1).ToList();
    }

    // The app opens its Game screen first, as a run with a board on the command line does.
    private Game OpenGame()
    {
        // The Game screen needs some stage time before Game.Current is set; the tests rely on a
        // running board from here on.
        app.Stage.Run(1.5f);
        return Game.Current!;
    }

    /// <summary>
    /// A fresh profile has 0 coins and 5 hints, which explains the clamped rows: -9 hints applies
    /// only -5, and 2147483647 applies 2147483647 - 5 = 2147483642. The line is split at single
    /// spaces, so a trailing or doubled space gives an empty argument, while pieces after the
    /// needed one are ignored. Command names are case-sensitive. A number too large for an int gets
    /// its own message, different from text that is not a number.
    /// </summary>
    [Theory]
    [InlineData("addcoin 500", 500, 0, "Console - Coins: 500.")]
    // Counts stay between 0 and the largest int: the console says what it applied.
    [InlineData("addcoin -20", 0, 0, "Console - Coins: 0 (0 of -20 applied: coins never go below 0).")]
    [InlineData("addcoin -2147483648", 0, 0, "Console - Coins: 0 (0 of -2147483648 applied: coins never go below 0).")]
    [InlineData("addcoin 2147483647", 2147483647, 0, "Console - Coins: 2147483647.")]
    [InlineData("addcoin 99999999999", 0, 0, "Console - 99999999999 is out of range: whole numbers go from -2147483648 to 2147483647.")]
    [InlineData("addhint -3", 0, -3, "Console - Hints: 2.")]
    [InlineData("addhint -9", 0, -5, "Console - Hints: 0 (-5 of -9 applied: hints never go below 0).")]
    [InlineData("addhint 2147483647", 0, 2147483642, "Console - Hints: 2147483647 (2147483642 of 2147483647 applied: hints stop at 2147483647).")]
    [InlineData("addcoin abc", 0, 0, NotANumber)]
    [InlineData("addcoin", 0, 0, Unknown)]
    [InlineData("addcoin ", 0, 0, "Console - \"\" is not a whole number.")]
    [InlineData("addcoin 5 extra", 5, 0, "Console - Coins: 5.")]
    [InlineData("addhint 3", 0, 3, "Console - Hints: 8.")]
    [InlineData("addhint abc", 0, 0, NotANumber)]
    [InlineData("addhint", 0, 0, Unknown)]
    [InlineData("AddCoin 5", 0, 0, Unknown)]
    [InlineData("addcoin  5", 0, 0, "Console - \"\" is not a whole number.")]
    [InlineData("fakeservertime 2025 3 1 9", 0, 0, Unknown)]
    [InlineData("frobnicate", 0, 0, Unknown)]
    [InlineData("", 0, 0, Unknown)]
    [InlineData("solve", 0, 0, "Console - solve needs a running game.")]
    [InlineData("solvefromtop", 0, 0, "Console - solvefromtop needs a running game.")]
    [InlineData("gameover", 0, 0, "Console - gameover needs a running game.")]
    public void A_command_changes_the_profile_or_says_why_not(string line, int coinDelta, int hintDelta, string reply)
    {
        // Read before the command so that the rows can state changes; a refused command has to
        // leave both counts as they were.
        int coin = app.Player.coin, hint = app.Player.hint;

        var lines = Run(line);

        // Comparing the whole list also rules out a second line beside the reply.
        Assert.Equal(new[] { reply }, lines);
        Assert.Equal(coin + coinDelta, app.Player.coin);
        Assert.Equal(hint + hintDelta, app.Player.hint);
    }

    [Fact]
    public void A_clamped_amount_counts_in_the_statistics_only_as_far_as_it_was_applied()
    {
        Run("addcoin 50");
        Run("addcoin -80");
        Assert.Equal(0, app.Player.coin);
        // Of the 80 taken only 50 were there, so the statistic must read 50 and not 80.
        Assert.Equal(50, app.Player.stats["gold_spent"]);
    }

    [Theory]
    [InlineData("addtheme 3", true, "Console - Theme 3 unlocked.")]
    [InlineData("addtheme 0", true, "Console - Theme 0 was already owned.")]
    [InlineData("addtheme 99", false, "Console - There is no theme 99.")]
    [InlineData("addtheme -1", false, "Console - There is no theme -1.")]
    [InlineData("addtheme abc", false, NotANumber)]
    [InlineData("addtheme", false, Unknown)]
    public void Addtheme_unlocks_only_themes_the_content_has(string line, bool owned, string reply)
    {
        // ToList makes a copy; without it the command would change the list being compared
        // against.
        var before = app.Player.themes.ToList();

        Assert.Equal(new[] { reply }, Run(line));

        // A missing or unreadable id becomes int.MinValue, which no theme has, so the ownership
        // check below expects false for those rows as well.
        var id = line.Split(' ') is { Length: > 1 } s && int.TryParse(s[1], out int n) ? n : int.MinValue;
        Assert.Equal(owned, app.Player.themes.Contains(id));
        // Union does not add an id twice, so for theme 0 the expected list equals the old one and
        // a second copy in the profile would fail. Sorting both sides leaves the order of
        // unlocking out of the comparison.
        Assert.Equal(before.Union(owned ? new[] { id } : Array.Empty<int>()).Order(), app.Player.themes.Order());
    }

    [Theory]
    [InlineData("resetdata", new string[0])]
    [InlineData("resetdata coin", new[] { "hint" })]
    [InlineData("resetdata nosuchkey", new[] { "coin", "hint" })]
    public void Resetdata_clears_the_store_or_deletes_one_key(string line, string[] left)
    {
        var save = SaveMan.ins!;
        // Both keys must be in the store before the command, or their absence afterwards would
        // prove nothing.
        app.Player.AddCoin(10);
        app.Player.AddHint(1);
        Assert.True(save.Exists("coin") && save.Exists("hint"));

        Run(line);

        Assert.Equal(left, new[] { "coin", "hint" }.Where(save.Exists));
        // The themes key is a third witness: naming a key must leave it alone, and only the bare
        // command removes it.
        Assert.Equal(line == "resetdata", !save.Exists("themes"));
    }

    [Fact]
    public void Fakeservertime_with_six_pieces_sets_the_server_start_time()
    {
        // The six pieces are the command and five numbers: year, month, day, hour and minute, with
        // the seconds set to 0. Only the last line is compared, as setting the time may log others
        // before it.
        Assert.Equal("Console - Server time set to 2025-03-01 09:30.", Run("fakeservertime 2025 3 1 9 30")[^1]);
        Assert.Equal(new DateTime(2025, 3, 1, 9, 30, 0), app.App.startServerDateTime);

        var before = app.App.startServerDateTime;
        Assert.Equal(new[] { "Console - \"x\" is not a whole number." }, Run("fakeservertime 2025 x 1 9 30"));
        // Month 13 passes as a whole number and fails only when the date is put together, hence
        // the other message. Both rejected lines must leave the start time unchanged.
        Assert.Equal(new[] { "Console - 2025-13-1 9:30 is not a date and time." }, Run("fakeservertime 2025 13 1 9 30"));
        Assert.Equal(before, app.App.startServerDateTime);
    }

    [Fact]
    public void The_last_minute_of_the_calendar_then_a_game_over_crashes_nothing_and_a_real_time_starts_a_new_day()
    {
        var now = new DateTime(2025, 6, 1, 12, 0, 0);
        // The lambda reads the local variable at each call, so adding to it later moves the
        // application's clock.
        AppClock.Now = () => now;
        var game = OpenGame();
        // The remote configuration's own server time has arrived before the console's.
        app.Settle();
        Run("fakeservertime 9999 12 31 23 59");
        Assert.Equal(new DateTime(9999, 12, 31, 23, 59, 0), app.App.today);

        // Five minutes on, the server's clock has run past the last date there is.
        now += TimeSpan.FromMinutes(5);
        Assert.Empty(Run("gameover"));
        app.Stage.Run(1.1f);

        Assert.True(game.ended && game.panelGameOver.IsShown);
        Assert.Equal(new DateTime(9999, 12, 31, 23, 59, 0), app.App.today);
        // A "today" later than the server's now is stale: the next real time starts a new day.
        app.Player.coinToday = 40;
        app.App.SetStartServerDateTime(new DateTime(2025, 6, 1, 12, 10, 0));
        Assert.Equal(0, app.Player.coinToday);
        Assert.Equal(new DateTime(2025, 6, 1, 12, 10, 0), app.App.today);
        // The day is stored as ticks. The default of 0 cannot equal the expected value, so a
        // missing key fails.
        Assert.Equal(app.App.today.Ticks, SaveMan.ins!.Load(AppMan.TODAY, 0L));
    }

    [Fact]
    public void Autosolvefromtop_sets_the_switch_for_later_games()
    {
        // Checks that the switch starts off, so the command must be what turns it on.
        Assert.False(GameMan.ins!.autoSolveFromTop);
        Run("autosolvefromtop");
        Assert.True(GameMan.ins.autoSolveFromTop);
    }

    /// <summary>
    /// Without an argument the game is won; both arguments tried here, a word and a number, make it
    /// a loss.
    /// </summary>
    [Theory]
    [InlineData("gameover", true)]
    [InlineData("gameover lose", false)]
    [InlineData("gameover 0", false)]
    public void Gameover_closes_the_console_and_ends_the_game_a_second_later(string line, bool win)
    {
        var game = OpenGame();
        // The console is opened first so that its closing by the command can be observed.
        app.Console.ToggleOpen();

        var lines = Run(line);

        Assert.Empty(lines);
        Assert.False(app.Console.isOpen);
        // Still running after 0.9 s and ended after 1.1 s: the two steps enclose the one-second
        // delay.
        app.Stage.Run(0.9f);
        Assert.False(game.ended);
        app.Stage.Run(0.2f);
        Assert.True(game.ended);
        Assert.Equal(win, game.win);
        Assert.True(game.panelGameOver.IsShown);
    }

    [Theory]
    [InlineData("solve")]
    [InlineData("solvefromtop")]
    public void Solve_solves_the_running_board_after_a_second(string line)
    {
        var game = OpenGame();
        // The board must start with wrong cells, or an empty list at the end would say nothing
        // about the solver.
        int wrong = game.board.GetWrongNodes().Count;
        Assert.True(wrong > 0);

        Assert.Empty(Run(line));
        app.Stage.Run(0.9f);
        Assert.Equal(wrong, game.board.GetWrongNodes().Count);
        // The solver flips one wrong cell every 1.2 s.
        app.Stage.Run(0.2f + wrong * 1.2f);

        Assert.Empty(game.board.GetWrongNodes());
        Assert.True(game.ended && game.win);
    }

    [Fact]
    public void Soakreport_counts_the_game_and_its_listeners_and_sees_one_left_behind()
    {
        OpenGame();
        // Cuts off the prefix and turns pieces such as scene=Game into dictionary entries. A piece
        // without "=" or a repeated name throws, so the report has to keep strictly to that form.
        static Dictionary<string, string> Figures(string line) =>
            line[SoakReport.PREFIX.Length..].Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);

        var before = Figures(Assert.Single(Run("soakreport")));
        // An empty listener that is never removed plays the part of a leak; the second report must
        // count exactly one more on on_coin.
        app.Player.updateCoinEvent.AddListener(() => { });
        var after = Figures(Assert.Single(Run("soakreport")));

        Assert.Equal("Game", before["scene"]);
        // The board's cells and boxes listen to the Game's switch event; a board has many of them.
        Assert.True(int.Parse(before["on_switch"]) > 1, before["on_switch"]);
        Assert.True(int.Parse(before["entities"]) > 20, before["entities"]);
        Assert.Equal(int.Parse(before["on_coin"]) + 1, int.Parse(after["on_coin"]));
    }

    [Fact]
    public void Devmenu_leaves_the_open_screen_for_the_development_menu()
    {
        // The command is given from a running game with the console open, so leaving the screen
        // and closing the console are both real changes.
        OpenGame();
        app.Console.ToggleOpen();

        Assert.Empty(Run("devmenu"));

        Assert.False(app.Console.isOpen);
        app.Stage.Run(0.1f);
        Assert.Equal(Tallygrid.App.DevMenu.SCENE_NAME, app.Stage.Scenes.CurrentName);
    }

    [Fact]
    public void Fancyad_sets_the_showcase_game_and_opens_it_a_second_later()
    {
        var first = OpenGame();
        var lines = Run("fancyad");

        Assert.Empty(lines);
        // The mode data is in place as soon as the command returns, while the running game is
        // replaced only after the delay.
        var md = GameMan.ins!.modeData!;
        Assert.Equal((Game.MATH_ADD, Game.MODE_FANCYAD, 0, 0), (md.mathType, md.modeType, md.poolIdx, md.sizeIdx));
        Assert.Equal(new[] { 1, 2, 3, 4 }, md.numberPool!.numbers);
        Assert.Equal(new[] { 3, 3 }, md.size);
        app.Stage.Run(0.9f);
        // Compares instances and not modes: at 0.9 s the old game must still be the current one,
        // and at 1.1 s it must not.
        Assert.Same(first, GameMan.ins.game);

        app.Stage.Run(0.2f);

        Assert.NotSame(first, GameMan.ins.game);
        // The showcase's rules run it and present it as an introduction game from then on.
        var showcase = Assert.IsType<Game>(GameMan.ins.game);
        Assert.IsType<MD_99>(showcase.mod);
        Assert.Equal(Game.MODE_HOWTO, showcase.modeData.modeType);
    }

    [Fact]
    public void Showrewarded_and_testcrash_reach_their_managers()
    {
        var asked = new List<int>();
        // Replaces the handler with a recorder, so no ad is involved and the index passed on, 0,
        // can be checked.
        app.Console.showRewarded = asked.Add;

        Run("showrewarded");
        Run("testcrash");

        Assert.Equal(new[] { 0 }, asked);
        // The command only switches the tester on; nothing is thrown in this test.
        Assert.True(app.Firebase.crashlyticsTester.Active);
    }

    [Fact]
    public void The_input_submits_on_enter_and_keeps_the_focus_and_the_close_button_closes()
    {
        var console = app.Console;
        console.ToggleOpen();
        Assert.True(console.isOpen);
        Assert.True(console.inputField.IsFocused);

        // The characters go through the stage's input like real typing. Enter is pressed for one
        // step and released in the next, so it counts as a single press.
        foreach (char c in "addcoin 7")
            app.Stage.Input.TypeChar(c);
        app.Stage.Input.SetKey(Keys.Enter, true);
        app.Stage.Step(1f / 60);
        app.Stage.Input.SetKey(Keys.Enter, false);
        app.Stage.Step(1f / 60);

        // One coin grant of 7 shows that the line was run once, not again while the key was held
        // or released.
        Assert.Equal(7, app.Player.coin);
        Assert.Equal("", console.inputField.Value);
        Assert.True(console.inputField.IsFocused);

        console.btnClose.Click();
        Assert.False(console.isOpen);
        Assert.False(console.inputField.IsFocused);
        // Reopening starts with an empty input.
        console.inputField.Value = "left over";
        console.ToggleOpen();
        Assert.Equal("", console.inputField.Value);
    }

    [Fact]
    public void The_view_shows_the_tail_that_fits_and_the_log_keeps_everything()
    {
        var console = app.Console;
        for (int i = 0; i < 300; i++)
            Console.Log($"line {i:D3} " + new string('x', i % 7 == 0 ? 120 : 10));
        console.ToggleOpen();
        app.Stage.Step(1f / 60);

        string shown = console.tmpLog.Text;
        Assert.EndsWith("line 299 " + new string('x', 10), shown);
        Assert.DoesNotContain("line 000", shown);
        Assert.Contains("line 000", console.sb.ToString());
        Assert.Contains("line 299", console.sb.ToString());
        // Stays above the input field.
        float bottom = console.tmpLog.WorldPosition.Y - console.tmpLog.TextSize.Y;
        float inputTop = console.inputField.WorldPosition.Y + console.inputField.Background.Size.Y / 2;
        Assert.True(bottom > inputTop, $"log bottom {bottom} overlaps the input top {inputTop}");

        // One press has to scroll far enough back for the newest line to leave the view.
        app.Stage.Input.SetKey(Keys.PageUp, true);
        app.Stage.Step(1f / 60);
        Assert.DoesNotContain("line 299", console.tmpLog.Text);
    }

    [Fact]
    public void Lines_are_time_stamped_and_go_to_log_txt()
    {
        // A fixed clock makes the stamp predictable: 16:04:05.123 is written as "16:04:05 123ms |
        // ". Log adds no stamp, so "plain" must appear bare.
        AppClock.Now = () => new DateTime(2025, 3, 1, 16, 4, 5, 123);
        Console.LogWithTime("hello");
        Console.Log("plain");
        // The file is closed before it is read, so everything logged so far is on disk and the
        // writer no longer holds it.
        app.Console.CloseFile();

        // Only this test's two lines: the application's services log from their own threads meanwhile.
        static bool Ours(string l) => l.EndsWith("| hello", StringComparison.Ordinal) || l == "plain";
        Assert.Equal(new[] { "16:04:05 123ms | hello", "plain" }, app.LogLines().Where(Ours));
        var file = File.ReadAllLines(Path.Combine(app.DataDir, Console.LOG_FILE));
        Assert.Equal(new[] { "16:04:05 123ms | hello", "plain" }, file.Where(Ours));
    }

    [Fact]
    public void A_log_txt_that_cannot_be_written_is_reported_once_and_the_log_goes_on()
    {
        // A folder where the file should be.
        using var blocked = new ServiceApp(prepare: dir => Directory.CreateDirectory(Path.Combine(dir, Console.LOG_FILE)));

        Console.Log("one");
        Console.Log("two");

        var lines = blocked.LogLines();
        Assert.Single(lines, l => l.Contains("log.txt cannot be written", StringComparison.Ordinal));
        // A failed file must not cost any lines: both are still in the log, once each and in
        // order.
        Assert.Equal(new[] { "one", "two" }, lines.Where(l => l is "one" or "two"));
    }
}

/// <summary>In a Release build the console logs nothing, formats nothing and cannot be opened.</summary>
[Collection("Statics")]
public sealed class ReleaseConsoleTests : IDisposable
{
    /// <summary>
    /// Differs from the other class's app only in its release status, which alone must silence the
    /// console.
    /// </summary>
    private readonly ServiceApp app = new(AppMan.ReleaseStatus.Release);

    public void Dispose() => app.Dispose();

    [Fact]
    public void Log_LogWithTime_and_ToggleOpen_have_no_effect()
    {
        int formatted = 0;
        // Counts its own calls. A count of 0 at the end means the expressions inside the
        // interpolated strings were never evaluated, which is stronger than throwing the finished
        // text away.
        string Expensive()
        {
            formatted++;
            return "x";
        }
        // Removes what the start-up left in this static log, so that its content can be compared
        // exactly below.
        DevLog.Clear();

        Console.Log("plain");
        Console.LogWithTime("timed");
        Console.Log($"built {Expensive()}");
        Console.LogWithTime($"built {Expensive()}");
        DevLog.Log("from the engine side");
        app.Console.ToggleOpen();

        Assert.Equal(0, formatted);
        Assert.Equal(0, app.Console.sb.Length);
        // The engine-side trail keeps only what came through it.
        Assert.Equal(new[] { "from the engine side" }, DevLog.Lines);
        Assert.False(app.Console.isOpen);
        Assert.False(File.Exists(Path.Combine(app.DataDir, Console.LOG_FILE)));
        // The stage's console hook must refuse the command by returning false, and the coin count
        // shows that nothing ran before the refusal.
        Assert.False(app.Stage.ConsoleHandler!("addcoin 5"));
        Assert.Equal(0, app.Player.coin);
    }
}

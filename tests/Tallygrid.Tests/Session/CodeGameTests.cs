/*
 * Checks that a puzzle code or a calendar day fixes the board, by playing it in one SessionApp,
 * playing it again in another under opposite player settings, and comparing the two boards as
 * text. Settings, PlayCode and Daily return callbacks that a session runs through beforeLoad, so
 * options and mode data are in place before the board is drawn. Each session is disposed before
 * the next one opens. The tests lean on process-wide state such as DataMan.ins and AppClock.Now,
 * and the shared "Statics" collection keeps xUnit from running them in parallel with others in it.
 */
using Game = Tallygrid.Session.Game;
using Tallygrid.Data;
using Tallygrid.Puzzle;
using Tallygrid.Screens;
using Tallygrid.Session;
using Tallygrid.UI;
using Xunit;

namespace Tallygrid.Tests.Session;

/// <summary>Shared codes and daily puzzles play exactly their boards, whatever the player's own settings.</summary>
[Collection("Statics")]
public sealed class CodeGameTests
{
    /// <summary>Everything that makes the puzzle: numbers, operators, box texts and the stored solution.</summary>
    private static string Board(SessionApp app)
    {
        // On and lock states are left out on purpose: two sessions with different start settings
        // show different marks on the same puzzle and must still compare equal.
        var b = app.board;
        string cells = string.Join("/", b.nodes.Select(r => string.Join(",", r.Select(n => n.tmp.Text))));
        string boxes = string.Join("|", b.boxes.Select(l => string.Join(",", l.Select(x => x.tmp.Text))));
        // One character per cell, so a solution row of true, false, true reads "#.#".
        string answers = string.Join("/", b.answers.Select(r => new string(r.Select(a => a ? '#' : '.').ToArray())));
        return cells + " " + boxes + " " + answers;
    }

    /// <summary>
    /// Returns a callback instead of acting at once, because the player to change is only known
    /// when a GameMan is handed in.
    /// </summary>
    private static Action<GameMan> Settings(bool guessFree, bool startOn) => gm =>
    {
        gm.player!.guessFree = guessFree;
        gm.player.defNodeOn = startOn;
    };

    /// <summary>
    /// The two flags are the player's own options, not the code's. DataMan.ins is read when the
    /// callback runs, not when PlayCode is called, so the content must be loaded by then.
    /// </summary>
    private static Action<GameMan> PlayCode(PuzzleCode code, bool guessFree, bool startOn) => gm =>
    {
        Settings(guessFree, startOn)(gm);
        gm.modeData = code.ToModeData(DataMan.ins!.modeDataList);
    };

    /// <summary>
    /// Each row is math type, mode, pool, columns, rows. Three of the four boards are not square,
    /// so swapped columns and rows would show.
    /// </summary>
    [Theory]
    [InlineData(Game.MATH_ADD, Game.MODE_CASUAL, 0, 7, 8)]
    [InlineData(Game.MATH_COMBO, Game.MODE_TIMED, 1, 5, 6)]
    [InlineData(Game.MATH_BINARY, Game.MODE_EXPERT, 1, 4, 5)]
    [InlineData(Game.MATH_DIVIDE, Game.MODE_CASUAL, 0, 5, 5)]
    public void A_code_plays_its_board_cell_for_cell_under_the_other_settings(int math, int mode, int pool, int cols, int rows)
    {
        // Guess-free off lets a first draw that needs a guess stand; the player of the code has it on.
        bool sawHard = false;
        // Seeds 1 to 3 run for each math type. Only addition goes on from seed 4, until a Hard
        // board has been replayed or seed 60 is done; the other types stop when seed reaches 4.
        for (ulong seed = 1; seed <= 60 && !(seed > 3 && (sawHard || math != Game.MATH_ADD)); seed++)
        {
            // Declared outside the using block so the results outlive the first session, which is
            // gone before the second one starts.
            string board;
            PuzzleCode code;
            PuzzleGrade grade;
            using (var first = new SessionApp(mode, math, pool, cols, rows, seed, beforeLoad: Settings(false, true)))
            {
                board = Board(first);
                code = first.game.puzzleCode!.Value;
                grade = first.board.grade;
            }
            // Past the first few boards only one that needs a guess is worth playing again.
            if (seed > 3 && grade != PuzzleGrade.Hard)
                continue;
            // The code must carry the first session's own options, guess-free off and start-on
            // true, since the replay below has nothing else to learn them from.
            Assert.Equal((math, mode, pool, cols, rows, false, true), (code.mathType, code.modeType, code.poolIdx, code.columns, code.rows, code.guessFree, code.startOn));
            // Goes through the written form, so the replay uses what a player could type and not
            // the struct in memory.
            Assert.True(PuzzleCode.TryParse(code.ToString(), out var typed, out _));
            // Both options are the reverse of the first session's; a replay that used the player's
            // settings could draw another board.
            using var again = new SessionApp(beforeLoad: PlayCode(typed, true, false));
            Assert.Equal(board, Board(again));
            Assert.Equal(grade, again.board.grade);
            Assert.Equal((math, mode), (again.game.modeData.mathType, again.game.modeData.modeType));
            // The board shows the same code again, so it can be passed on.
            Assert.Equal(code, again.game.puzzleCode);
            // Reached only after the comparisons passed, so a Hard board among the first three
            // seeds counts too and ends the search.
            sawHard |= grade == PuzzleGrade.Hard;
        }
        if (math == Game.MATH_ADD)
            Assert.True(sawHard, "no board needed a guess: the settings were never put to the test");
    }

    [Fact]
    public void An_endless_code_plays_its_board_as_a_casual_game_and_leaves_the_endless_run_alone()
    {
        string board;
        PuzzleCode code;
        using (var endless = new SessionApp(Game.MODE_ENDLESS, Game.MATH_MULTIPLY, 0, 3, 3, seed: 11))
        {
            board = Board(endless);
            code = endless.game.puzzleCode!.Value;
        }
        // The code itself still says endless; the change to casual happens when it is turned into
        // mode data, as the check below shows.
        Assert.Equal(Game.MODE_ENDLESS, code.modeType);
        using var app = new SessionApp(beforeLoad: PlayCode(code, true, true));
        Assert.Equal(board, Board(app));
        Assert.Equal(Game.MODE_CASUAL, app.game.modeData.modeType);
        app.FinishOpening();
        // Looks up the saved level under the endless multiplication mode, where a code game that
        // saved like an endless one would have left its board.
        Assert.False(new BoardSavedData(app.board, new ModeData { mathType = Game.MATH_MULTIPLY, modeType = Game.MODE_ENDLESS }).Exists());
        // Winning it does not count as an endless level.
        foreach (var n in app.board.GetWrongNodes())
            app.Tap(n);
        // Tapping each wrong cell once turns the start position into the solution, which ends the
        // game as a win.
        Assert.True(app.game.ended && app.game.win);
        Assert.Equal(0, app.player.LoadScore(MD_3.ScoreKey(Game.MATH_MULTIPLY)));
    }

    [Fact]
    public void A_resumed_endless_level_keeps_its_code()
    {
        // A fresh folder name per run lets two sessions share data without meeting leftovers from
        // an earlier run.
        string dir = Path.Combine(Path.GetTempPath(), "tallygrid-code-" + Guid.NewGuid().ToString("N"));
        try
        {
            PuzzleCode code;
            using (var first = new SessionApp(Game.MODE_ENDLESS, Game.MATH_ADD, 0, 3, 3, seed: 7, dataDir: dir))
                code = first.game.puzzleCode!.Value;
            // The seed differs from the first session's 7, so an equal code points to the saved
            // level and not to a repeated draw.
            using var resumed = new SessionApp(Game.MODE_ENDLESS, Game.MATH_ADD, 0, 3, 3, seed: 8, dataDir: dir);
            Assert.Equal(code, resumed.game.puzzleCode);
        }
        finally
        {
            // The resumed session is declared inside the try, so it is disposed before its folder
            // is deleted.
            SessionApp.DeleteData(dir);
        }
    }

    [Fact]
    public void Next_after_a_code_draws_a_new_board_of_its_kind()
    {
        var code = new PuzzleCode(Game.MATH_ADD, Game.MODE_CASUAL, 0, 4, 4, 1234, true, false);
        using var app = new SessionApp(beforeLoad: PlayCode(code, true, false));
        string board = Board(app);
        app.game.GoNext();
        app.Run(0.5f);
        app.game.EnsureStarted();
        Assert.NotEqual(board, Board(app));
        // With no code left in the mode data, the next draw is free; only the kind and the 4 by 4
        // size carry over.
        Assert.Null(app.game.modeData.code);
        Assert.Equal(new[] { 4, 4 }, app.board.size);
    }

    /// <summary>
    /// Works like PlayCode, but the mode data comes from the day and the math type instead of a
    /// code.
    /// </summary>
    private static Action<GameMan> Daily(DateOnly day, int math, bool guessFree, bool startOn) => gm =>
    {
        Settings(guessFree, startOn)(gm);
        gm.modeData = DailyPuzzle.Game(day, math, DataMan.ins!.modeDataList);
    };

    [Fact]
    public void A_day_gives_the_same_board_in_two_data_folders_whatever_their_settings()
    {
        var day = new DateOnly(2026, 12, 24);
        // Every math type is covered, each with the two options both on in one session and both
        // off in the other.
        for (int math = 0; math < GameTypes.MATH_COUNT; math++)
        {
            string a, b;
            using (var one = new SessionApp(prepareData: _ => { }, beforeLoad: Daily(day, math, true, true)))
                a = Board(one);
            using (var two = new SessionApp(prepareData: _ => { }, beforeLoad: Daily(day, math, false, false)))
            {
                b = Board(two);
                Assert.Equal(day.DayNumber, two.game.modeData.dailyDay);
                Assert.Contains("Daily 24 Dec", two.game.tmpHeader.Text);
            }
            Assert.Equal(a, b);
        }
    }

    [Fact]
    public void Winning_a_day_late_counts_it_for_its_day_once_and_leads_back_to_the_calendar()
    {
        var day = new DateOnly(2026, 12, 20);
        using var app = new SessionApp(beforeLoad: Daily(day, Game.MATH_ADD, true, false));
        // The clock moves to the 24th only after the puzzle of the 20th is loaded, which makes the
        // win four days late.
        AppClock.Now = () => new DateTime(2026, 12, 24, 9, 0, 0);
        app.FinishOpening();
        foreach (var n in app.board.GetWrongNodes())
            app.Tap(n);
        Assert.True(app.game.win);
        // Finished days are kept as day numbers, and the one recorded is the puzzle's day, not the
        // clock's.
        Assert.Equal(new[] { day.DayNumber }, app.player.DailyDone(Game.MATH_ADD));
        app.game.GoNext();
        // The target scene is known at once, but the change itself needs the half second run
        // below.
        Assert.Equal(Tallygrid.Screens.Daily.SCENE_NAME, app.game.nextScene);
        app.Run(0.5f);
        Assert.Equal(Tallygrid.Screens.Daily.SCENE_NAME, app.SceneName);

        // Played and won again: still the one day.
        var again = (Daily)app.Screen;
        again.EnsureStarted();
        // The calendar opens on the day just played, so PlaySelected starts that same puzzle
        // again.
        Assert.Equal(day, again.selectedDay);
        again.PlaySelected();
        app.Run(0.5f);
        app.game.EnsureStarted();
        app.FinishOpening();
        foreach (var n in app.board.GetWrongNodes())
            app.Tap(n);
        Assert.True(app.game.win);
        Assert.Equal(new[] { day.DayNumber }, app.player.DailyDone(Game.MATH_ADD));
    }
}

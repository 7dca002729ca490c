using Microsoft.Xna.Framework;
using System.Globalization;
using System.Reflection;
using System.Text;
using Tallygrid.App;
using Tallygrid.Engine;
using Tallygrid.Puzzle;
using Tallygrid.Services;
using Tallygrid.UI;
using Xunit;
using Game = Tallygrid.Session.Game;

namespace Tallygrid.Tests.Board;

/// <summary>
/// A new game takes the cells and boxes of the last one back instead of building them. A board built
/// that way must be indistinguishable from one built in a fresh application: every field and part of
/// every piece, the names scripts find them by, and what a sequence of taps makes of them.
/// </summary>
[Collection("Statics")]
public sealed class BoardReuseTests
{
    private const ulong Seed = 77;

    public static TheoryData<int, int, int, int, int, int, int, int, bool, bool> Sequences => new()
    {
        // first game: math, pool, columns, rows; second game: math, pool, columns, rows; on the same
        // screen; the first game with shapes for states (the second never has them)
        { Game.MATH_ADD, 0, 3, 3, Game.MATH_ADD, 0, 3, 3, false, true },
        { Game.MATH_ADD, 0, 5, 4, Game.MATH_MULTIPLY, 0, 3, 4, false, false },
        { Game.MATH_SUBTRACT, 0, 3, 3, Game.MATH_ADD, 0, 4, 5, false, false },
        { Game.MATH_MULTIPLY, 0, 4, 4, Game.MATH_COMBO, 0, 4, 4, false, false },
        { Game.MATH_ADD, 0, 4, 3, Game.MATH_SUBTRACT, 0, 3, 4, false, false },
        { Game.MATH_COMBO, 0, 3, 3, Game.MATH_DIVIDE, 0, 4, 4, false, false },
        // The zoom display wraps the boxes' texts; a game without it must not keep that.
        { Game.MATH_BINARY, 1, 4, 4, Game.MATH_BINARY, 0, 3, 3, false, false },
        { Game.MATH_BINARY, 0, 3, 3, Game.MATH_BINARY, 1, 4, 4, false, false },
        // A grid rebuilt on its own screen (the endless mode does it when a saved level cannot be played).
        { Game.MATH_DIVIDE, 0, 4, 4, Game.MATH_DIVIDE, 0, 4, 4, true, false },
        { Game.MATH_COMBO, 0, 3, 4, Game.MATH_COMBO, 0, 4, 3, true, true },
        { Game.MATH_ADD, 0, 3, 3, Game.MATH_ADD, 0, 5, 5, true, false },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_board_built_from_the_last_games_pieces_is_the_same_as_a_fresh_one(
        int math1, int pool1, int cols1, int rows1, int math2, int pool2, int cols2, int rows2, bool sameScreen, bool shapesFirst)
    {
        string freshBefore, freshAfter;
        List<string> freshLog;
        using (var fresh = TestApp.Start(math2, cols2, rows2, pool2, Seed))
        {
            fresh.FinishOpening();
            freshBefore = Print(fresh.board, fresh.game);
            (freshLog, freshAfter) = PlayScript(fresh, fresh.game);
        }

        using var app = new TestApp(new PlayRequest(math1, Game.MODE_CASUAL, pool1, cols1, rows1), 5,
            _ => GameMan.ins!.player!.stateShapes = shapesFirst);
        app.FinishOpening();
        LeaveTracesOfPlay(app);
        GameMan.ins!.player!.stateShapes = false;
        var game = app.game;
        if (sameScreen)
        {
            app.Regenerate(Seed, cols2, rows2);
            app.board.Open();
        }
        else
        {
            game = app.NextGame(new PlayRequest(math2, Game.MODE_CASUAL, pool2, cols2, rows2), Seed);
            Assert.NotSame(app.game, game);
        }
        // The press held over the switch ends off the board.
        app.stage.PointerUp(TestApp.Empty, TestApp.Dt);
        app.FinishOpening();

        Assert.Equal(freshBefore, Print(game.board, game));
        var (log, after) = PlayScript(app, game);
        Assert.Equal(freshLog, log);
        Assert.Equal(freshAfter, after);
    }

    [Fact]
    public void Nothing_scheduled_in_the_last_game_reaches_a_grid_rebuilt_on_its_screen()
    {
        using var app = TestApp.Start(Game.MATH_ADD, 4, 4);
        app.FinishOpening();
        var game = app.game;
        game.player!.AddHint(3);
        app.board.Solve(true);
        app.board.AnimateFinish();
        game.Hint();
        app.Press(app.Cell(2, 2));
        app.Hold(0.1f);
        var hinted = app.board.nodes.SelectMany(r => r).ToList();

        app.Regenerate(3, 4, 4);
        var start = app.board.nodes.SelectMany(r => r).Select(n => n.isOn).ToList();
        int switches = 0, locks = 0;
        game.nodeSwitchEvent.AddListener(() => switches++);
        game.nodeLockEvent.AddListener(_ => locks++);
        app.Run(4f);

        // The same pieces, still at the size the build gave them: no pulse, zoom or opening of the last
        // game moved them, no flip of the solver switched them, the held press locked nothing.
        var cells = app.board.nodes.SelectMany(r => r).ToList();
        Assert.Equal(hinted.ToHashSet(), cells.ToHashSet());
        Assert.All(cells, n => Assert.Equal(Vector2.Zero, n.Scale));
        Assert.Equal(start, cells.Select(n => n.isOn).ToList());
        Assert.All(cells, n => Assert.False(n.isLocked));
        Assert.Equal(0, switches);
        Assert.Equal(0, locks);
        Assert.Empty(game.moves);
        // The hint's lit lines and rim are not left over the new puzzle.
        Assert.False(app.board.HintLineA?.Active ?? false);
        Assert.False(app.board.HintCell?.Active ?? false);
        Assert.Equal(0, app.board.MistakeMarkCount);
    }

    [Fact]
    public void A_screen_swapped_without_closing_leaves_no_flash_or_tween_on_the_pieces_it_hands_on()
    {
        using var app = TestApp.Start(Game.MATH_ADD, 3, 3);
        app.FinishOpening();
        var pieces = app.board.Children.Where(c => c is Node or Box).ToHashSet();
        app.Tap(app.Cell(0, 0));
        app.board.AnimateFinish();
        app.Run(0.05f);
        Assert.True(app.stage.Tweens.ActiveCount > 0);

        // No Close: the tweens of the last screen are still running when the new board takes the pieces.
        app.stage.Scenes.LoadScene("Game");
        var game = (Game)app.stage.Scenes.Current!;
        game.EnsureStarted();
        var cells = game.board.nodes.SelectMany(r => r).ToList();
        Assert.All(cells, n => Assert.Contains(n, pieces));
        Assert.All(cells, n => Assert.Equal(Node.PARTS, n.Children.Count));
        app.stage.Tweens.KillAll();
        app.Run(1f);

        // Only the new game's own opening would have grown them; with it stopped they stay unseen.
        Assert.All(cells, n => Assert.Equal(Vector2.Zero, n.Scale));
        Assert.Same(game, cells[0].game);
    }

    [Fact]
    public void A_new_board_of_the_same_size_allocates_next_to_nothing()
    {
        using var app = TestApp.Start(Game.MATH_ADD, 7, 8, pool: 2);
        app.FinishOpening();
        app.StopRecordingSounds();
        for (ulong s = 0; s < 20; s++)
            app.Regenerate(100 + s, 7, 8);

        // The least of three runs, so a stray allocation of the runtime does not count.
        long least = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (ulong s = 0; s < 20; s++)
                app.Regenerate(200 + s, 7, 8);
            least = Math.Min(least, (GC.GetAllocatedBytesForCurrentThread() - before) / 20);
        }

        // Measured: about 500 bytes a board (the test's own seeded generator among them); building
        // every piece anew took about 250 KB.
        Assert.True(least < 4096, $"{least} bytes allocated per board");
    }

    // ---- The script and its traces --------------------------------------------------------------

    /// <summary>What a game leaves on its pieces: switched and locked cells, a bubble, a flash, a hint in flight, a press held.</summary>
    private static void LeaveTracesOfPlay(TestApp app)
    {
        app.Tap(app.Cell(0, 0));
        app.Tap(app.Cell(1, 1));
        app.Press(app.Cell(0, 1));
        app.Hold(Node.LOCK_TIME + 0.05f);
        app.Release(app.Cell(0, 1));
        app.Tap(app.BoxAt(Dir.South, 1));
        app.Tap(app.BoxAt(Dir.East, 0));
        app.game.player!.AddHint(1);
        app.game.Hint();
        app.Tap(app.Cell(1, 0));
        app.Run(0.1f);
        app.Press(app.Cell(1, 1));
        app.Hold(0.1f);
    }

    /// <summary>Taps, a lock, bubbles and an undo on the game's board: the events and clips they make, and the board afterwards.</summary>
    private static (List<string> Log, string After) PlayScript(TestApp app, Game game)
    {
        var log = new List<string>();
        game.nodeSwitchEvent.AddListener(() => log.Add("switch"));
        game.nodeLockEvent.AddListener(n => log.Add("lock " + n.Name + " " + n.isLocked));
        game.boxCurrentEvent.AddListener(b => log.Add("bubble " + b.Name + " " + b.IsCurrentShown));
        var board = game.board;
        double t0 = app.Time;
        app.Tap(board.nodes[0][0]);
        app.Tap(board.nodes[1][1]);
        app.Press(board.nodes[0][1]);
        app.Hold(Node.LOCK_TIME + 0.05f);
        app.Release(board.nodes[0][1]);
        app.Tap(board.nodes[0][1]);
        app.Tap(board.boxes[(int)Dir.North][0]);
        app.Tap(board.boxes[(int)Dir.West][1]);
        game.Undo();
        app.Run(0.5f);
        log.AddRange(app.ClipsSince(t0).Select(c => "sound " + c));
        log.Add("moves " + game.moves.Count + ", hovered " + game.hoveredNode?.Name);
        return (log, Print(board, game));
    }

    /// <summary>
    /// The board and every cell and box under it: transforms, every part's look, and every field of the
    /// pieces (the game as "host", the theme by name). Other children of the board are not pieces and are left out.
    /// </summary>
    private static string Print(Puzzle.Board board, Game game)
    {
        var sb = new StringBuilder();
        sb.Append("board ").Append(V(board.LocalPosition)).Append(' ').Append(V(board.Scale)).Append(' ')
            .Append(string.Join(",", board.size)).Append(' ').Append(board.grade).Append('\n');
        foreach (var row in board.answers)
            sb.Append(string.Concat(row.Select(a => a ? '#' : '.'))).Append('\n');
        int index = 0;
        foreach (var child in board.Children)
        {
            if (child is Node or Box)
                PrintEntity(sb, child, game, "  ", index);
            index++;
        }
        return sb.ToString();
    }

    private static void PrintEntity(StringBuilder sb, Entity e, Game game, string indent, int index)
    {
        sb.Append(indent).Append(e.GetType().Name).Append(' ').Append(e.Name).Append(" #").Append(index)
            .Append(e.Active ? " on" : " off").Append(" p").Append(V(e.LocalPosition)).Append(" s").Append(V(e.Scale))
            .Append(" r").Append(F(e.Rotation)).Append(" a").Append(F(e.Alpha)).Append(" hit").Append(e.HitArea?.ToString() ?? "-")
            .Append(" tile").Append(e.IsTile);
        switch (e)
        {
            case Sprite s:
                sb.Append(" tex ").Append(s.TexturePath ?? "-").Append(" c").Append(s.Color).Append(" size").Append(V(s.Size))
                    .Append(" pivot").Append(V(s.Pivot)).Append(" margin").Append(V(s.ContentMargin)).Append(" tint").Append(s.StateTint);
                break;
            case Label l:
                sb.Append(" \"").Append(l.Text).Append("\" c").Append(l.Color).Append(" font").Append(F(l.FontSize))
                    .Append(" wrap").Append(F(l.WrapWidth)).Append(" max").Append(F(l.MaxWidth)).Append(' ').Append(l.HAlign)
                    .Append(" fit").Append(F(l.FitScale));
                break;
            case Node or Box:
                PrintFields(sb, e, game);
                break;
        }
        sb.Append('\n');
        for (int i = 0; i < e.Children.Count; i++)
            PrintEntity(sb, e.Children[i], game, indent + "  ", i);
    }

    private static void PrintFields(StringBuilder sb, Entity piece, Game game)
    {
        for (var type = piece.GetType(); type != null && type != typeof(Entity); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .OrderBy(f => f.Name, StringComparer.Ordinal))
            {
                // Parts are printed as children; callbacks are the piece's own and never change.
                if (typeof(Entity).IsAssignableFrom(f.FieldType) || typeof(Delegate).IsAssignableFrom(f.FieldType))
                    continue;
                object? v = f.GetValue(piece);
                string text = v switch
                {
                    null => "-",
                    IBoardHost h => ReferenceEquals(h, game) ? "host" : "another game",
                    Theme t => t.data.codeName ?? "theme",
                    float x => F(x),
                    Vector2 x => V(x),
                    _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "?",
                };
                sb.Append(' ').Append(f.Name).Append('=').Append(text);
            }
        }
    }

    private static string F(float x) => x.ToString("R", CultureInfo.InvariantCulture);

    private static string V(Vector2 v) => "(" + F(v.X) + "," + F(v.Y) + ")";
}

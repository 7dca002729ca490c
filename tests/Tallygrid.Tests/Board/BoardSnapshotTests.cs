using System.Text;
using Game = Tallygrid.Session.Game;
using Tallygrid.Data;
using Tallygrid.Progress;
using Tallygrid.Puzzle;
using Tallygrid.Session;
using Tallygrid.UI;
using Xunit;

namespace Tallygrid.Tests.Board;

/// <summary>The board snapshot: saving, restoring, emptying and the guards against unusable slots.</summary>
[Collection("Statics")]
public sealed class BoardSnapshotTests : IDisposable
{
    private readonly SaveMan? savedSave = SaveMan.ins;
    /// <summary>Stands in for the app's store as <see cref="SaveMan.ins"/>, so each test starts from an empty one.</summary>
    private SaveMan store = null!;

    public void Dispose() => SaveMan.ins = savedSave;

    private TestApp Endless(int math, int pool, int cols, int rows, ulong seed = 1)
    {
        // The board of the asked size under plain rules: the endless mode would draw its own pool and size.
        var app = new TestApp(new PlayRequest(math, Game.MODE_ENDLESS, pool, cols, rows), seed, g => g.createModifier = _ => new MD_0());
        store = new SaveMan(new MemorySaveBackend(), null, "testsaveswords");
        // A second store in the app is refused as its instance; the test puts it in place by hand.
        SaveMan.ins = store;
        store.Init();
        return app;
    }

    /// <summary>Another puzzle in place, of another pool and size, as when the mode is opened again.</summary>
    private static void Regenerate(TestApp app, ulong seed, int pool, int cols, int rows)
    {
        app.game.modeData.poolIdx = pool;
        app.game.modeData.numberPool = DataMan.ins!.modeDataList.mathList![app.game.modeData.mathType].numberPools![pool];
        app.Regenerate(seed, cols, rows);
    }

    /// <summary>Everything a snapshot must bring back: each cell and box as text, row by row.</summary>
    private static string Describe(Puzzle.Board board)
    {
        var sb = new StringBuilder();
        for (int r = 0; r < board.nodes.Count; r++)
        {
            for (int c = 0; c < board.nodes[r].Count; c++)
            {
                var n = board.nodes[r][c];
                sb.Append(n.value).Append('|').Append(n.symbol).Append('|').Append(n.tmp.Text).Append('|')
                    .Append(n.isOn ? "on" : "off").Append(n.isLocked ? "+lock" : "").Append('|')
                    .Append(n.lockOn.Active ? "L1" : n.lockOff.Active ? "L0" : "--").Append('|')
                    .Append(r < board.answers.Count && board.answers[r][c] ? '#' : '.').Append("  ");
            }
            sb.Append('\n');
        }
        foreach (var list in board.boxes)
        {
            foreach (var b in list)
                sb.Append(b.tmp.Text).Append('|').Append(b.tmpCurrent.Text).Append(b.IsHighlighted ? "*" : "").Append("  ");
            sb.Append('\n');
        }
        return sb.Append(board.answers.Count).ToString();
    }

    private static readonly string[] Fields = { "poolIdx", "size", "values", "symbols", "onStates", "lockStates", "answers", "boxes" };

    /// <summary>A position worth restoring: row 0 as solved, a chequer elsewhere, two locks, one undo step.</summary>
    private static void Play(TestApp app)
    {
        var b = app.board;
        for (int r = 0; r < b.nodes.Count; r++)
            for (int c = 0; c < b.nodes[r].Count; c++)
                b.nodes[r][c].SetOn(r == 0 ? b.answers[0][c] : (r + c) % 2 == 0);
        b.nodes[0][1].SetLock(true);
        b.nodes[b.nodes.Count - 1][0].SetLock(true);
        app.game.moves.Add(new Move(MoveType.ToggleOn).AddNode(b.nodes[1][1]));
    }

    [Theory]
    [InlineData(Game.MATH_ADD)]
    [InlineData(Game.MATH_MULTIPLY)]
    [InlineData(Game.MATH_SUBTRACT)]
    [InlineData(Game.MATH_DIVIDE)]
    [InlineData(Game.MATH_COMBO)]
    [InlineData(Game.MATH_BINARY)]
    public void A_saved_board_comes_back_with_its_marks_and_no_undo_history(int math)
    {
        using var app = Endless(math, pool: 1, cols: 4, rows: 3, seed: 7);
        Play(app);
        Assert.True(app.board.boxes[(int)Dir.West][0].IsHighlighted, "row 0 was set to its solution");
        string before = Describe(app.board);

        new BoardSavedData(app.game).Save();

        string prefix = "board_" + math + "_3_";
        foreach (string field in Fields)
            Assert.True(store.Exists(prefix + field), prefix + field);
        Assert.Equal(math == Game.MATH_BINARY, store.Exists(prefix + "strBoxes"));
        // The slot belongs to this math type only.
        Assert.False(new BoardSavedData(app.board, new ModeData { mathType = (math + 1) % 6, modeType = Game.MODE_ENDLESS }).Exists());

        // Another puzzle of another pool and size replaces it, as when the mode is opened again.
        Regenerate(app, seed: 99, pool: 0, cols: 3, rows: 5);
        Assert.NotEqual(before, Describe(app.board));

        var snapshot = new BoardSavedData(app.game);
        Assert.True(snapshot.LoadConfig());
        Assert.Equal(1, app.game.modeData.poolIdx);
        Assert.Equal(new[] { 4, 3 }, app.game.modeData.size);
        app.board.Init();
        app.game.moves.Add(new Move(MoveType.ToggleLock));
        Assert.True(snapshot.Load());

        Assert.Equal(before, Describe(app.board));
        Assert.Empty(app.game.moves);
        Assert.True(snapshot.Exists());
    }

    [Fact]
    public void Exists_is_false_on_a_fresh_store_and_after_clear_although_the_board_keys_remain()
    {
        using var app = Endless(Game.MATH_SUBTRACT, pool: 0, cols: 3, rows: 3);
        var snapshot = new BoardSavedData(app.game);

        Assert.False(snapshot.Exists());
        Assert.Equal(-1, store.Load("board_2_3_poolIdx", 5));

        snapshot.Save();
        Assert.True(snapshot.Exists());

        snapshot.Clear();
        Assert.False(snapshot.Exists());
        Assert.False(snapshot.LoadConfig());
        foreach (string field in Fields.Skip(1))
            Assert.True(store.Exists("board_2_3_" + field), field);
    }

    [Fact]
    public void A_one_row_board_is_saved_but_not_loadable()
    {
        using var app = Endless(Game.MATH_ADD, pool: 0, cols: 4, rows: 1);
        var snapshot = new BoardSavedData(app.game);
        snapshot.Save();

        Assert.True(snapshot.LoadConfig());
        app.board.Init();
        Assert.False(snapshot.Load());
    }

    public static TheoryData<string, Action<SaveMan>> DamagedSlots => new()
    {
        // The stored size no longer matches the stored grid: the board is built 3 x 3, the grid is 4 x 3.
        { "size of another board", s => s.Save("board_0_3_size", new[] { 3, 3 }) },
        { "a grid row cut short", s => s.Save("board_0_3_onStates", new[] { new[] { true }, new[] { true, false, true, false }, new[] { false, false, false, false } }) },
        { "box list missing", s => s.Save("board_0_3_boxes", new[] { new[] { 1f, 2f, 3f, 4f }, new[] { 1f, 2f, 3f, 4f } }) },
        { "values not an int grid", s => s.Save("board_0_3_values", "garbage") },
        { "symbols missing", s => s.Delete("board_0_3_symbols") },
    };

    [Theory]
    [MemberData(nameof(DamagedSlots))]
    public void A_damaged_slot_is_reported_not_loadable_and_leaves_the_board_as_built(string damage, Action<SaveMan> spoil)
    {
        using var app = Endless(Game.MATH_ADD, pool: 0, cols: 4, rows: 3);
        new BoardSavedData(app.game).Save();
        spoil(store);

        var snapshot = new BoardSavedData(app.game);
        Assert.True(snapshot.LoadConfig(), damage);
        app.board.Init();
        string built = Describe(app.board);

        Assert.False(snapshot.Load(), damage);
        Assert.Equal(built, Describe(app.board));
    }

    [Fact]
    public void The_binary_slot_needs_its_box_texts()
    {
        using var app = Endless(Game.MATH_BINARY, pool: 0, cols: 3, rows: 3);
        var snapshot = new BoardSavedData(app.game);
        snapshot.Save();
        store.Delete("board_5_3_strBoxes");

        Assert.True(snapshot.LoadConfig());
        app.board.Init();
        Assert.False(snapshot.Load());
    }

    [Theory]
    [InlineData("size with one entry", 0, new[] { 0 })]
    [InlineData("empty slot", -1, new[] { 4, 3 })]
    [InlineData("pool the math type lacks", 7, new[] { 4, 3 })]
    [InlineData("board without columns", 0, new[] { 0, 3 })]
    public void LoadConfig_refuses_a_slot_no_board_can_be_built_from(string why, int pool, int[] size)
    {
        using var app = Endless(Game.MATH_ADD, pool: 1, cols: 4, rows: 3);
        store.Save("board_0_3_poolIdx", pool);
        store.Save("board_0_3_size", size);

        Assert.False(new BoardSavedData(app.game).LoadConfig(), why);
        // The pool index is taken over as stored; the record always keeps a size of two entries.
        Assert.Equal(pool, app.game.modeData.poolIdx);
        Assert.Equal(2, app.game.modeData.size.Length);
    }
}

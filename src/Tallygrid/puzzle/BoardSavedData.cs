using System.Globalization;
using Tallygrid.Data;
using Tallygrid.Progress;
using Tallygrid.Services;
using Tallygrid.UI;

namespace Tallygrid.Puzzle;

/// <summary>
/// A board kept in the save store so an unfinished level survives leaving the screen or the app: one
/// slot per math type and mode type under keys "board_&lt;math&gt;_&lt;mode&gt;_&lt;field&gt;". Restoring brings back
/// the numbers, operators, on and lock marks, the hidden solution and the box targets, not the undo
/// history. A damaged or missing slot never throws: it reads as not loadable.
/// </summary>
public sealed class BoardSavedData
{
    public readonly Board board;
    /// <summary>The game's own record, not a copy: <see cref="LoadConfig"/> writes into it.</summary>
    public readonly ModeData modeData;
    public int[][] values = Array.Empty<int[]>();
    public int[][] symbols = Array.Empty<int[]>();
    public bool[][] onStates = Array.Empty<bool[]>();
    public bool[][] lockStates = Array.Empty<bool[]>();
    public bool[][] answers = Array.Empty<bool[]>();
    /// <summary>Box values of the North, South, West and East lists, in that order.</summary>
    public float[][] boxes = Array.Empty<float[]>();
    /// <summary>Box texts in the same order; binary boards only.</summary>
    public string[][] strBoxes = Array.Empty<string[]>();
    public readonly string prefix;

    /// <summary>Why the last <see cref="LoadConfig"/> or <see cref="Load"/> refused the slot; null after a success.</summary>
    public string? refusal;

    private static readonly int[][] NoIntRows = { Array.Empty<int>() };
    private static readonly bool[][] NoBoolRows = { Array.Empty<bool>() };
    private static readonly float[][] NoFloatRows = { Array.Empty<float>() };
    private static readonly string[][] NoStringRows = { Array.Empty<string>() };

    public BoardSavedData(IBoardHost game) : this(game.board, game.modeData)
    {
    }

    public BoardSavedData(Board board, ModeData modeData)
    {
        this.board = board;
        this.modeData = modeData;
        prefix = Prefix(modeData.mathType, modeData.modeType);
    }

    /// <summary>"board_" + math type + "_" + mode type + "_".</summary>
    public static string Prefix(int mathType, int modeType) =>
        "board_" + mathType.ToString(CultureInfo.InvariantCulture) + "_" + modeType.ToString(CultureInfo.InvariantCulture) + "_";

    private bool IsBinary => modeData.mathType == GameTypes.MATH_BINARY;

    private static SaveMan Store => SaveMan.ins ?? throw new InvalidOperationException("The save store is not initialised.");

    /// <summary>Writes the whole board into the slot.</summary>
    public void Save()
    {
        var store = Store;
        store.Save(prefix + "poolIdx", modeData.poolIdx);
        store.Save(prefix + "size", modeData.size);
        // The board's code, so a resumed level can still be shared; empty for a board without one.
        store.Save(prefix + "code", board.Code()?.Plain() ?? "");

        int rows = board.nodes.Count;
        values = new int[rows][];
        symbols = new int[rows][];
        onStates = new bool[rows][];
        lockStates = new bool[rows][];
        answers = new bool[rows][];
        for (int r = 0; r < rows; r++)
        {
            var row = board.nodes[r];
            int cols = row.Count;
            values[r] = new int[cols];
            symbols[r] = new int[cols];
            onStates[r] = new bool[cols];
            lockStates[r] = new bool[cols];
            answers[r] = new bool[cols];
            var ans = r < board.answers.Count ? board.answers[r] : null;
            for (int c = 0; c < cols; c++)
            {
                var n = row[c];
                values[r][c] = n.value;
                symbols[r][c] = n.symbol;
                onStates[r][c] = n.isOn;
                lockStates[r][c] = n.isLocked;
                answers[r][c] = ans != null && c < ans.Count && ans[c];
            }
        }

        boxes = new float[board.boxes.Count][];
        strBoxes = new string[board.boxes.Count][];
        for (int d = 0; d < board.boxes.Count; d++)
        {
            var list = board.boxes[d];
            boxes[d] = new float[list.Count];
            strBoxes[d] = new string[list.Count];
            for (int i = 0; i < list.Count; i++)
            {
                boxes[d][i] = list[i].value;
                strBoxes[d][i] = list[i].tmp.Text;
            }
        }

        store.Save(prefix + "values", values);
        store.Save(prefix + "symbols", symbols);
        store.Save(prefix + "onStates", onStates);
        store.Save(prefix + "lockStates", lockStates);
        store.Save(prefix + "answers", answers);
        store.Save(prefix + "boxes", boxes);
        if (IsBinary)
            store.Save(prefix + "strBoxes", strBoxes);
    }

    /// <summary>
    /// Reads the slot's pool index and size into <see cref="modeData"/>; true when the slot holds a board
    /// that can be built. The pool index is written even when false (the caller then generates anew);
    /// a stored size that is not two entries is not, so the record keeps a usable size.
    /// </summary>
    public bool LoadConfig()
    {
        var store = Store;
        refusal = null;
        modeData.poolIdx = store.Load(prefix + "poolIdx", -1);
        int[] size = store.Load(prefix + "size", new[] { 0 }) ?? Array.Empty<int>();
        if (size.Length != 2)
            return Refuse("its size is not two numbers");
        modeData.size = size;
        if (modeData.poolIdx < 0)
            return Refuse("it holds no board");
        if (size[0] < 1 || size[1] < 1)
            return Refuse("its size has no cells");
        var pools = DataMan.ins?.modeDataList.mathList is { } list && modeData.mathType >= 0 && modeData.mathType < list.Length
            ? list[modeData.mathType]?.numberPools
            : null;
        if (pools != null && modeData.poolIdx >= pools.Length)
            return Refuse("its pool " + modeData.poolIdx.ToString(CultureInfo.InvariantCulture) + " is not in the content");
        return true;
    }

    private bool Refuse(string why)
    {
        refusal = why;
        return false;
    }

    /// <summary>
    /// Restores the rest of the slot onto a board already built with the loaded size. False, with the
    /// board untouched, when the slot is missing, has fewer than two rows or does not fit the board.
    /// On success the undo history is empty and every box shows its restored highlight.
    /// </summary>
    public bool Load()
    {
        var store = Store;
        refusal = null;
        const string missing = "a part of it is missing";
        values = store.Load(prefix + "values", NoIntRows);
        if (values.Length <= 1)
            return Refuse(missing);
        symbols = store.Load(prefix + "symbols", NoIntRows);
        if (symbols.Length <= 1)
            return Refuse(missing);
        onStates = store.Load(prefix + "onStates", NoBoolRows);
        if (onStates.Length <= 1)
            return Refuse(missing);
        lockStates = store.Load(prefix + "lockStates", NoBoolRows);
        if (lockStates.Length <= 1)
            return Refuse(missing);
        answers = store.Load(prefix + "answers", NoBoolRows);
        if (answers.Length <= 1)
            return Refuse(missing);
        boxes = store.Load(prefix + "boxes", NoFloatRows);
        if (boxes.Length <= 1)
            return Refuse(missing);
        if (IsBinary)
        {
            strBoxes = store.Load(prefix + "strBoxes", NoStringRows);
            if (strBoxes.Length < 2)
                return Refuse(missing);
        }

        if (!FitsBoard())
            return Refuse("its rows do not fit its size");

        for (int d = 0; d < board.boxes.Count; d++)
        {
            var list = board.boxes[d];
            for (int i = 0; i < list.Count; i++)
            {
                if (IsBinary)
                    list[i].SetValue(strBoxes[d][i] ?? "");
                else
                    list[i].SetValue(boxes[d][i]);
            }
        }

        board.answers.Clear();
        for (int r = 0; r < board.nodes.Count; r++)
        {
            var row = board.nodes[r];
            for (int c = 0; c < row.Count; c++)
            {
                var n = row[c];
                n.value = values[r][c];
                n.symbol = symbols[r][c];
                n.UpdateTmp();
                n.SetOn(onStates[r][c]);
                n.SetLock(lockStates[r][c]);
            }
            board.answers.Add(new List<bool>(answers[r]));
        }
        if (board.game != null)
            Move.ReleaseAll(board.game.moves);
        // Older slots have no code: the level plays on, it just cannot be shared.
        board.seeded = false;
        if (PuzzleCode.TryParse(store.Load(prefix + "code", ""), out var code, out _))
            board.RestoreCode(code);
        return true;
    }

    /// <summary>Every saved grid has the board's rows and columns, and every box list its boxes.</summary>
    private bool FitsBoard()
    {
        int rows = board.nodes.Count;
        if (!Fits(values, rows) || !Fits(symbols, rows) || !Fits(onStates, rows) || !Fits(lockStates, rows) || !Fits(answers, rows))
            return false;
        for (int r = 0; r < rows; r++)
        {
            int cols = board.nodes[r].Count;
            if (values[r]?.Length != cols || symbols[r]?.Length != cols || onStates[r]?.Length != cols
                || lockStates[r]?.Length != cols || answers[r]?.Length != cols)
                return false;
        }
        var saved = IsBinary ? strBoxes.Select(a => a?.Length ?? -1).ToArray() : boxes.Select(a => a?.Length ?? -1).ToArray();
        if (saved.Length != board.boxes.Count)
            return false;
        for (int d = 0; d < saved.Length; d++)
            if (saved[d] != board.boxes[d].Count)
                return false;
        return true;
    }

    private static bool Fits<T>(T[][] grid, int rows) => grid.Length == rows;

    /// <summary>True when the slot holds a board (its pool index is not −1); a first read stores −1.</summary>
    public bool Exists() => Store.Load(prefix + "poolIdx", -1) != -1;

    /// <summary>Empties the slot. The other keys stay, ignored until the next <see cref="Save"/>.</summary>
    public void Clear() => Store.Save(prefix + "poolIdx", -1);
}

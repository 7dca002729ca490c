using System.Text;
using Tallygrid.Data;

namespace Tallygrid.Puzzle;

/// <summary>
/// A puzzle as plain values, for the solver and for generation: cell numbers and operators, the edge
/// targets, the stored solution and the player's on and lock states. Cells are row by row from the top;
/// column arrays are indexed by column, row arrays by row.
/// </summary>
public sealed class PuzzleSheet
{
    public int mathType;
    public int columns;
    public int rows;

    /// <summary>Minimum binary digits per cell (binary math type only).</summary>
    public int binaryLength = 1;

    public int[] values = Array.Empty<int>();
    public int[] symbols = Array.Empty<int>();

    /// <summary>The North and South box values of every column, the West and East box values of every row.</summary>
    public float[] colStart = Array.Empty<float>();
    public float[] colEnd = Array.Empty<float>();
    public float[] rowStart = Array.Empty<float>();
    public float[] rowEnd = Array.Empty<float>();

    /// <summary>Binary targets: the North box text of every column and the West box text of every row.</summary>
    public string[] colText = Array.Empty<string>();
    public string[] rowText = Array.Empty<string>();

    /// <summary>The stored solution; empty when the puzzle has none.</summary>
    public bool[] answers = Array.Empty<bool>();

    /// <summary>The player's position: which cells are on and which are locked.</summary>
    public bool[] on = Array.Empty<bool>();
    public bool[] locked = Array.Empty<bool>();

    public int CellCount => columns * rows;

    /// <summary>Sizes every array for a board of <paramref name="cols"/> x <paramref name="rowCount"/>, reusing them when they fit.</summary>
    public void Resize(int math, int cols, int rowCount)
    {
        mathType = math;
        columns = cols;
        rows = rowCount;
        int n = cols * rowCount;
        Fit(ref values, n);
        Fit(ref symbols, n);
        Fit(ref answers, n);
        Fit(ref on, n);
        Fit(ref locked, n);
        Fit(ref colStart, cols);
        Fit(ref colEnd, cols);
        Fit(ref rowStart, rowCount);
        Fit(ref rowEnd, rowCount);
        Fit(ref colText, cols);
        Fit(ref rowText, rowCount);
    }

    private static void Fit<T>(ref T[] array, int n)
    {
        if (array.Length != n)
            array = new T[n];
    }

    /// <summary>The puzzle and position a board shows now.</summary>
    public static PuzzleSheet FromBoard(Board board, int binaryLength)
    {
        var sheet = new PuzzleSheet();
        sheet.Load(board, binaryLength);
        return sheet;
    }

    public void Load(Board board, int binaryLength)
    {
        int rowCount = board.nodes.Count;
        int cols = rowCount > 0 ? board.nodes[0].Count : 0;
        Resize(board.game?.modeData.mathType ?? GameTypes.MATH_ADD, cols, rowCount);
        this.binaryLength = binaryLength;
        bool hasAnswers = board.answers.Count == rowCount;
        for (int r = 0; r < rowCount; r++)
        {
            var row = board.nodes[r];
            hasAnswers = hasAnswers && board.answers[r].Count == row.Count;
            for (int c = 0; c < cols; c++)
            {
                var n = row[c];
                int i = r * cols + c;
                values[i] = n.value;
                symbols[i] = n.symbol;
                on[i] = n.isOn;
                locked[i] = n.isLocked;
                answers[i] = hasAnswers && board.answers[r][c];
            }
        }
        if (!hasAnswers)
            answers = Array.Empty<bool>();
        // A grid caught mid-build has no targets to read: an empty puzzle, which the solver declines.
        if (board.boxes.Count < 4 || board.boxes[(int)Dir.North].Count < cols || board.boxes[(int)Dir.South].Count < cols
            || board.boxes[(int)Dir.West].Count < rowCount || board.boxes[(int)Dir.East].Count < rowCount)
        {
            Resize(mathType, 0, 0);
            return;
        }
        for (int c = 0; c < cols; c++)
        {
            colStart[c] = board.boxes[(int)Dir.North][c].value;
            colEnd[c] = board.boxes[(int)Dir.South][c].value;
            colText[c] = board.boxes[(int)Dir.North][c].tmp.Text;
        }
        for (int r = 0; r < rowCount; r++)
        {
            rowStart[r] = board.boxes[(int)Dir.West][r].value;
            rowEnd[r] = board.boxes[(int)Dir.East][r].value;
            rowText[r] = board.boxes[(int)Dir.West][r].tmp.Text;
        }
    }

    /// <summary>Whether a line is satisfied in <paramref name="state"/> (bit = cell), folded cell by cell in line order as the board does.</summary>
    public bool LineSatisfied(bool isRow, int idx, ulong state) => LineHolds(isRow, idx, state, -1);

    /// <summary>Whether a line is satisfied with every cell on, or every cell off; for boards of any size.</summary>
    public bool LineSatisfiedWithAll(bool isRow, int idx, bool on) => LineHolds(isRow, idx, 0, on ? 1 : 0);

    private bool LineHolds(bool isRow, int idx, ulong state, int uniform)
    {
        int len = isRow ? columns : rows;
        float start = isRow ? rowStart[idx] : colStart[idx];
        float end = isRow ? rowEnd[idx] : colEnd[idx];
        int sum = 0, product = 1;
        float combo = start;
        StringBuilder? text = mathType == GameTypes.MATH_BINARY ? new StringBuilder() : null;
        for (int i = 0; i < len; i++)
        {
            int k = isRow ? idx * columns + i : i * columns + idx;
            if (uniform == 0 || uniform < 0 && (state >> k & 1) == 0)
                continue;
            sum = LineMath.AddStep(sum, values[k]);
            product = LineMath.MultiplyStep(product, values[k]);
            combo = LineMath.CalculateSymbol(combo, values[k], symbols[k]);
            text?.Append(Util.ToBinary(values[k], binaryLength));
        }
        switch (mathType)
        {
            case GameTypes.MATH_ADD: return LineMath.IsSatisfied(mathType, start, end, sum);
            case GameTypes.MATH_MULTIPLY: return LineMath.IsSatisfied(mathType, start, end, LineMath.FinishProduct(product));
            case GameTypes.MATH_SUBTRACT: return LineMath.IsSatisfied(mathType, start, end, LineMath.Subtract(start, sum));
            case GameTypes.MATH_DIVIDE: return LineMath.IsSatisfied(mathType, start, end, LineMath.Divide(start, LineMath.FinishProduct(product)));
            case GameTypes.MATH_COMBO: return LineMath.IsSatisfied(mathType, start, end, combo);
            case GameTypes.MATH_BINARY:
                string shown = text!.Length == 0 ? "0" : Util.RemoveLeadingZeros(text.ToString());
                return shown == (isRow ? rowText[idx] : colText[idx]);
            default: return false;
        }
    }

    /// <summary>Whether every line is satisfied with every cell on, or every cell off.</summary>
    public bool SolvedWithAll(bool on)
    {
        for (int r = 0; r < rows; r++)
            if (!LineSatisfiedWithAll(true, r, on))
                return false;
        for (int c = 0; c < columns; c++)
            if (!LineSatisfiedWithAll(false, c, on))
                return false;
        return true;
    }
}

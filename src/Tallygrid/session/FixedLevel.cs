using System.Globalization;
using Tallygrid.Data;
using Tallygrid.Puzzle;

namespace Tallygrid.Session;

/// <summary>
/// Hand-made boards (introductions, campaign levels, the showcase): their size follows from the box
/// lists, and filling one puts the numbers, operators, targets and solution on a freshly built grid.
/// </summary>
public static class FixedLevel
{
    /// <summary>[columns, rows]: the length of the first box list and of the last one.</summary>
    public static int[] SizeOf(IntList[] boxes) =>
        new[] { boxes[0].ints?.Length ?? 0, boxes[^1].ints?.Length ?? 0 };

    /// <summary>
    /// Builds the grid from the game's size and fills it: cell values (and operators) row by row, the box
    /// targets from two lists (columns, rows: both ends alike) or four (North, South, West, East), the
    /// solution when there is one; then the start state.
    /// </summary>
    public static void Fill(Board board, IntList[] nodes, IntList[] boxes, IntList[]? symbols, BoolList[]? answers)
    {
        board.Init();
        for (int i = 0; i < board.nodes.Count && i < nodes.Length; i++)
        {
            var row = board.nodes[i];
            var values = nodes[i].ints ?? Array.Empty<int>();
            var ops = symbols != null && i < symbols.Length ? symbols[i].ints : null;
            for (int j = 0; j < row.Count && j < values.Length; j++)
            {
                var n = row[j];
                n.value = values[j];
                n.UpdateTmp();
                if (ops != null && j < ops.Length)
                {
                    n.symbol = ops[j];
                    n.UpdateTmp();
                }
            }
        }
        bool binary = board.game?.modeData.mathType == Game.MATH_BINARY;
        for (int d = 0; d < 4 && d < board.boxes.Count; d++)
        {
            // Two lists: columns on North and South, rows on West and East.
            int list = boxes.Length == 4 ? d : (d < 2 ? 0 : 1);
            var targets = boxes[list].ints ?? Array.Empty<int>();
            var edge = board.boxes[d];
            for (int k = 0; k < edge.Count && k < targets.Length; k++)
            {
                // A binary target is its digits: as text it never turns into an exponent.
                if (binary)
                {
                    edge[k].value = targets[k];
                    edge[k].SetValue(targets[k].ToString(CultureInfo.InvariantCulture));
                }
                else
                {
                    edge[k].SetValue(targets[k]);
                }
            }
        }
        board.answers.Clear();
        if (answers != null)
        {
            foreach (var row in answers)
                board.answers.Add(new List<bool>(row.bools ?? Array.Empty<bool>()));
        }
        board.Reset();
    }
}

using Tallygrid.Data;
using Tallygrid.Services;

namespace Tallygrid.Puzzle;

// Puzzle generation and the arithmetic of a line under each math type.
public sealed partial class Board
{
    /// <summary>Uniform integer in [a, b], both included.</summary>
    private int RandomRange(int a, int b) => random.Next(a, b + 1);

    /// <summary>
    /// Draws per board before generation gives up looking for a puzzle that is not solved at the start
    /// (a board whose every draw is, such as an empty pool, keeps its last one).
    /// </summary>
    public const int MAX_DRAWS = 100;

    /// <summary>
    /// Fills a freshly built grid with a random puzzle, its solution and its box targets. A puzzle whose
    /// start state already satisfies every line is drawn again from the same random stream, so a seed
    /// still gives the same puzzle.
    /// </summary>
    public void InitRandomValues()
    {
        var g = game ?? throw new InvalidOperationException("The board has no game.");
        bool startOn = StartsOn(g);
        for (int draw = 1; ; draw++)
        {
            if (draw > 1)
            {
                // Every cell on again, as the grid was built; Reset below shows the real start state.
                foreach (var row in nodes)
                    foreach (var n in row)
                        n.isOn = true;
            }
            DrawPuzzle(g);
            if (!StartStateSolves(startOn))
                break;
            if (draw == MAX_DRAWS)
            {
                DevLog.LogWithTime("Board - every draw of this " + size[0] + "x" + size[1] + " board is solved at the start; keeping the last one.");
                break;
            }
        }
        Reset();
    }

    /// <summary>Whether every line holds its target with every cell switched <paramref name="on"/>.</summary>
    private bool StartStateSolves(bool on)
    {
        foreach (var row in nodes)
            foreach (var n in row)
                n.isOn = on;
        for (int i = 0; i < size[0]; i++)
            if (!IsLineSatisfied(true, i))
                return false;
        for (int i = 0; i < size[1]; i++)
            if (!IsLineSatisfied(false, i))
                return false;
        return true;
    }

    /// <summary>The rule the boxes' highlights follow: the line's current value against its target.</summary>
    public bool IsLineSatisfied(bool isCol, int idx)
    {
        int math = game?.modeData.mathType ?? GameTypes.MATH_NONE;
        return math switch
        {
            GameTypes.MATH_ADD => CalculateLineAdd(isCol, idx) == StartBox(isCol, idx).value,
            GameTypes.MATH_MULTIPLY => CalculateLineMultiply(isCol, idx) == StartBox(isCol, idx).value,
            GameTypes.MATH_SUBTRACT => CalculateLineSub(isCol, idx) == EndBox(isCol, idx).value,
            GameTypes.MATH_DIVIDE => CalculateLineDivide(isCol, idx) == EndBox(isCol, idx).value,
            GameTypes.MATH_COMBO => CalculateLineCombo(isCol, idx) == EndBox(isCol, idx).value,
            GameTypes.MATH_BINARY => CalculateLineBinary(isCol, idx) == StartBox(isCol, idx).tmp.Text,
            _ => false,
        };
    }

    /// <summary>Cell values, the solution and the box targets, from a grid whose every cell is on.</summary>
    private void DrawPuzzle(IBoardHost g)
    {
        var numbers = g.modeData.numberPool?.numbers;
        foreach (var row in nodes)
        {
            foreach (var n in row)
            {
                n.value = Util.RandomArray(numbers, random);
                n.UpdateTmp();
            }
        }
        // Leave at least one cell off in every row, then in every column.
        var onCells = new List<Node>();
        foreach (var row in nodes)
        {
            onCells.Clear();
            foreach (var n in row)
                if (n.isOn)
                    onCells.Add(n);
            if (onCells.Count > 0)
                onCells[random.Next(onCells.Count)].SetOn(false);
        }
        for (int c = 0; c < size[0]; c++)
        {
            onCells.Clear();
            for (int r = 0; r < nodes.Count; r++)
                if (nodes[r][c].isOn)
                    onCells.Add(nodes[r][c]);
            if (onCells.Count > 0)
                onCells[random.Next(onCells.Count)].SetOn(false);
        }
        answers.Clear();
        foreach (var row in nodes)
        {
            var a = new List<bool>(row.Count);
            foreach (var n in row)
                a.Add(n.isOn);
            answers.Add(a);
        }
        switch (g.modeData.mathType)
        {
            case GameTypes.MATH_ADD: CalculateBoxesAdd(); break;
            case GameTypes.MATH_MULTIPLY: CalculateBoxesMultiply(); break;
            case GameTypes.MATH_SUBTRACT: CalculateBoxesSubtract(); break;
            case GameTypes.MATH_DIVIDE: CalculateBoxesDivide(); break;
            case GameTypes.MATH_COMBO: CalculateBoxesCombo(); break;
            case GameTypes.MATH_BINARY: CalculateBoxesBinary(); break;
        }
    }

    /// <summary>Whether the start state has every cell on (introduction, or the player's choice).</summary>
    private static bool StartsOn(IBoardHost? g) => g != null && (g.modeData.modeType == GameTypes.MODE_HOWTO || g.DefNodeOn);

    /// <summary>The start state: every cell on (introduction, or the player's choice) or off, and unlocked.</summary>
    public void Reset()
    {
        var g = game;
        bool on = StartsOn(g);
        foreach (var row in nodes)
        {
            foreach (var n in row)
            {
                n.SetOn(on);
                n.SetLock(false);
            }
        }
    }

    private Box StartBox(bool isCol, int idx) => boxes[isCol ? (int)Dir.North : (int)Dir.West][idx];

    private Box EndBox(bool isCol, int idx) => boxes[isCol ? (int)Dir.South : (int)Dir.East][idx];

    public int CalculateLineAdd(bool isCol, int idx)
    {
        int sum = 0;
        int count = LineLength(isCol);
        for (int i = 0; i < count; i++)
        {
            var n = LineNode(isCol, idx, i);
            if (n.isOn)
                sum = unchecked(sum + n.value);
        }
        return sum;
    }

    /// <summary>Product of the on cells; 0 when it is 1 (an empty line, or only ones).</summary>
    public int CalculateLineMultiply(bool isCol, int idx)
    {
        int product = 1;
        int count = LineLength(isCol);
        for (int i = 0; i < count; i++)
        {
            var n = LineNode(isCol, idx, i);
            if (n.isOn)
                product = unchecked(product * n.value);
        }
        return product == 1 ? 0 : product;
    }

    public float CalculateLineSub(bool isCol, int idx) => StartBox(isCol, idx).value - CalculateLineAdd(isCol, idx);

    public float CalculateLineDivide(bool isCol, int idx)
    {
        int p = CalculateLineMultiply(isCol, idx);
        return StartBox(isCol, idx).value / (p == 0 ? 1 : p);
    }

    /// <summary>The start value, then each on cell's operator and number in line order, strictly left to right.</summary>
    public float CalculateLineCombo(bool isCol, int idx)
    {
        float v = StartBox(isCol, idx).value;
        int count = LineLength(isCol);
        for (int i = 0; i < count; i++)
        {
            var n = LineNode(isCol, idx, i);
            if (n.isOn)
                v = CalculateSymbol(v, n.value, n.symbol);
        }
        return v;
    }

    public static float CalculateSymbol(float value1, float value2, int symbol) => symbol switch
    {
        0 => value1 + value2,
        1 => value1 * value2,
        2 => value1 - value2,
        3 => value1 / value2,
        _ => 0f,
    };

    /// <summary>The on cells' binary texts joined in line order, "0" for none, without leading zeros.</summary>
    public string CalculateLineBinary(bool isCol, int idx)
    {
        int count = LineLength(isCol);
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < count; i++)
        {
            var n = LineNode(isCol, idx, i);
            if (n.isOn)
                sb.Append(n.tmp.Text);
        }
        if (sb.Length == 0)
            return "0";
        return Util.RemoveLeadingZeros(sb.ToString());
    }

    public void CalculateBoxesAdd()
    {
        ForEachLine((isCol, i) =>
        {
            int a = CalculateLineAdd(isCol, i);
            StartBox(isCol, i).SetValue(a);
            EndBox(isCol, i).SetValue(a);
        });
    }

    public void CalculateBoxesMultiply()
    {
        ForEachLine((isCol, i) =>
        {
            int a = CalculateLineMultiply(isCol, i);
            StartBox(isCol, i).SetValue(a);
            EndBox(isCol, i).SetValue(a);
        });
    }

    public void CalculateBoxesSubtract()
    {
        ForEachLine((isCol, i) =>
        {
            int a = CalculateLineAdd(isCol, i);
            int m = Math.Max(Math.Min(unchecked(2 * a), 9999), 50);
            int s = RandomRange(1, m);
            StartBox(isCol, i).SetValue(s);
            EndBox(isCol, i).SetValue(unchecked(s - a));
        });
    }

    public void CalculateBoxesDivide()
    {
        ForEachLine((isCol, i) =>
        {
            int a = CalculateLineMultiply(isCol, i);
            int q;
            if (a == 0)
            {
                q = RandomRange(2, 20);
                a = 1;
            }
            else if (a <= 4999)
            {
                int c = Math.Clamp(20000 / a, 2, 20);
                q = RandomRange(2, c);
            }
            else if (a <= 9999)
            {
                q = RandomRange(2, 3);
            }
            else
            {
                q = 2;
            }
            StartBox(isCol, i).SetValue(unchecked(a * q));
            EndBox(isCol, i).SetValue(q);
        });
    }

    public void CalculateBoxesCombo()
    {
        for (int i = 0; i < size[0]; i++)
            boxes[(int)Dir.North][i].SetValue(RandomRange(1, 20));
        for (int i = 0; i < size[1]; i++)
            boxes[(int)Dir.West][i].SetValue(RandomRange(1, 20));
        for (int r = 0; r < nodes.Count; r++)
        {
            for (int c = 0; c < nodes[r].Count; c++)
            {
                var n = nodes[r][c];
                int symbol;
                if (n.value == 1)
                {
                    symbol = random.Next(2) == 0 ? 2 : 0;
                }
                else if (!n.isOn)
                {
                    symbol = random.Next(4);
                }
                else
                {
                    float colRun = boxes[(int)Dir.North][c].value;
                    for (int k = 0; k < r; k++)
                        if (nodes[k][c].isOn)
                            colRun = CalculateSymbol(colRun, nodes[k][c].value, nodes[k][c].symbol);
                    float rowRun = boxes[(int)Dir.West][r].value;
                    for (int k = 0; k < c; k++)
                        if (nodes[r][k].isOn)
                            rowRun = CalculateSymbol(rowRun, nodes[r][k].value, nodes[r][k].symbol);
                    bool divisible = colRun % n.value == 0 && rowRun % n.value == 0;
                    symbol = divisible ? 3 : random.Next(3);
                }
                n.SetSymbol(symbol);
            }
        }
        for (int i = 0; i < size[0]; i++)
            boxes[(int)Dir.South][i].SetValue(TruncateCombo(CalculateLineCombo(true, i)));
        for (int i = 0; i < size[1]; i++)
            boxes[(int)Dir.East][i].SetValue(TruncateCombo(CalculateLineCombo(false, i)));
    }

    /// <summary>A combination result as a whole number, truncated toward zero; infinity becomes int.MinValue.</summary>
    public static int TruncateCombo(float v)
    {
        if (float.IsNaN(v) || float.IsInfinity(v))
            return int.MinValue;
        double t = Math.Truncate((double)v);
        if (t >= int.MaxValue)
            return int.MaxValue;
        if (t <= int.MinValue)
            return int.MinValue;
        return (int)t;
    }

    public void CalculateBoxesBinary()
    {
        ForEachLine((isCol, i) =>
        {
            string a = CalculateLineBinary(isCol, i);
            StartBox(isCol, i).SetValue(a);
            EndBox(isCol, i).SetValue(a);
        });
    }

    /// <summary>Each North box (by column), then each West box (by row).</summary>
    private void ForEachLine(Action<bool, int> action)
    {
        for (int i = 0; i < size[0]; i++)
            action(true, i);
        for (int i = 0; i < size[1]; i++)
            action(false, i);
    }
}

using Tallygrid.Data;
using Tallygrid.Services;

namespace Tallygrid.Puzzle;

// Puzzle generation and the arithmetic of a line under each math type.
public sealed partial class Board
{
    /// <summary>Uniform integer in [a, b], both included.</summary>
    private int RandomRange(int a, int b) => random.Next(a, b + 1);

    /// <summary>The grade of the puzzle on the board, from the solver; Unknown until one is generated.</summary>
    public PuzzleGrade grade = PuzzleGrade.Unknown;

    /// <summary>Draws made for the last generated puzzle (1 when the first draw was kept).</summary>
    public int draws;

    /// <summary>The seed <see cref="random"/> was made from; with the settings below it names the puzzle.</summary>
    public ulong seed;

    /// <summary>Whether the board on show was generated here (or restored from a generated one) from <see cref="seed"/>.</summary>
    public bool seeded;

    /// <summary>The settings the kept draw was judged by: guess-free, and the start state with every cell on.</summary>
    public bool generatedGuessFree, generatedStartOn;

    private readonly PuzzleSheet drawSheet = new();
    private Solver? solver;

    /// <summary>The board's solver, made on first use and kept for its buffers.</summary>
    public Solver Solver => solver ??= new Solver();

    /// <summary>
    /// Fills a freshly built grid with a random puzzle, its solution and its box targets. A draw whose
    /// start state already satisfies every line, or, with guess-free puzzles on, that needs a guess, is
    /// drawn again from the same random stream, so a seed still gives the same puzzle for the same
    /// settings; the first draw is the same either way.
    /// </summary>
    public void InitRandomValues()
    {
        var g = game ?? throw new InvalidOperationException("The board has no game.");
        var md = g.modeData;
        var sheet = drawSheet;
        // A shared code names the settings its board was drawn with; the player's own do not change it.
        generatedGuessFree = md.code?.guessFree ?? g.GuessFree;
        generatedStartOn = md.code?.startOn ?? StartsOn(g);
        (grade, draws) = PuzzleGenerator.DrawGraded(sheet, md.mathType, size[0], size[1], md.numberPool?.numbers, g.binaryLength,
            random, Solver, generatedGuessFree, generatedStartOn);
        if (draws == PuzzleGenerator.MAX_DRAWS)
            DevLog.LogWithTime("Board - no draw of this " + size[0] + "x" + size[1] + " board met every rule in "
                + PuzzleGenerator.MAX_DRAWS + " draws; keeping the last one.");
        Apply(sheet);
    }

    /// <summary>Draws the next puzzle from <paramref name="value"/>, so the board can be named by a code.</summary>
    public void UseSeed(ulong value)
    {
        seed = value;
        seeded = true;
        random = new Rng(value);
    }

    /// <summary>
    /// The code of the board on show: only a generated board of a playing mode has one, and only when
    /// its size and pool fit a code.
    /// </summary>
    public PuzzleCode? Code()
    {
        var md = game?.modeData;
        if (md == null || !seeded || draws == 0 || md.modeType < 0 || md.modeType >= PuzzleCode.MODES
            || md.poolIdx < 0 || md.poolIdx >= PuzzleCode.MAX_POOLS
            || size[0] < 1 || size[0] > GameTypes.MAX_BOARD_SIDE || size[1] < 1 || size[1] > GameTypes.MAX_BOARD_SIDE)
            return null;
        return new PuzzleCode(md.mathType, md.modeType, md.poolIdx, size[0], size[1], seed, generatedGuessFree, generatedStartOn);
    }

    /// <summary>Takes back the seed and settings of a restored board from its code.</summary>
    public void RestoreCode(PuzzleCode code)
    {
        seed = code.seed;
        seeded = true;
        generatedGuessFree = code.guessFree;
        generatedStartOn = code.startOn;
        draws = Math.Max(draws, 1);
    }

    /// <summary>The rule the boxes' highlights follow: the line's current value against its target.</summary>
    public bool IsLineSatisfied(bool isCol, int idx)
    {
        int math = game?.modeData.mathType ?? GameTypes.MATH_NONE;
        var start = StartBox(isCol, idx);
        float end = EndBox(isCol, idx).value;
        return math switch
        {
            GameTypes.MATH_ADD => LineMath.IsSatisfied(math, start.value, end, CalculateLineAdd(isCol, idx)),
            GameTypes.MATH_MULTIPLY => LineMath.IsSatisfied(math, start.value, end, CalculateLineMultiply(isCol, idx)),
            GameTypes.MATH_SUBTRACT => LineMath.IsSatisfied(math, start.value, end, CalculateLineSub(isCol, idx)),
            GameTypes.MATH_DIVIDE => LineMath.IsSatisfied(math, start.value, end, CalculateLineDivide(isCol, idx)),
            GameTypes.MATH_COMBO => LineMath.IsSatisfied(math, start.value, end, CalculateLineCombo(isCol, idx)),
            GameTypes.MATH_BINARY => CalculateLineBinary(isCol, idx) == start.tmp.Text,
            _ => false,
        };
    }

    /// <summary>Shows a drawn puzzle: numbers, operators, solution and targets, then the start state.</summary>
    private void Apply(PuzzleSheet sheet)
    {
        int cols = size[0];
        for (int r = 0; r < nodes.Count; r++)
        {
            for (int c = 0; c < nodes[r].Count; c++)
            {
                var n = nodes[r][c];
                n.value = sheet.values[r * cols + c];
                n.symbol = sheet.symbols[r * cols + c];
                n.UpdateTmp();
            }
        }
        // The rows' lists are kept from the last puzzle when the grid has the same shape.
        if (answers.Count > nodes.Count)
            answers.RemoveRange(nodes.Count, answers.Count - nodes.Count);
        for (int r = 0; r < nodes.Count; r++)
        {
            if (r == answers.Count)
                answers.Add(new List<bool>(cols));
            var a = answers[r];
            a.Clear();
            for (int c = 0; c < cols; c++)
                a.Add(sheet.answers[r * cols + c]);
        }
        bool binary = sheet.mathType == GameTypes.MATH_BINARY;
        for (int i = 0; i < size[0]; i++)
        {
            if (binary)
            {
                boxes[(int)Dir.North][i].SetValue(sheet.colText[i]);
                boxes[(int)Dir.South][i].SetValue(sheet.colText[i]);
            }
            else
            {
                boxes[(int)Dir.North][i].SetValue(sheet.colStart[i]);
                boxes[(int)Dir.South][i].SetValue(sheet.colEnd[i]);
            }
        }
        for (int i = 0; i < size[1]; i++)
        {
            if (binary)
            {
                boxes[(int)Dir.West][i].SetValue(sheet.rowText[i]);
                boxes[(int)Dir.East][i].SetValue(sheet.rowText[i]);
            }
            else
            {
                boxes[(int)Dir.West][i].SetValue(sheet.rowStart[i]);
                boxes[(int)Dir.East][i].SetValue(sheet.rowEnd[i]);
            }
        }
        ShowStartState();
    }

    /// <summary>
    /// The start state of a freshly filled grid, with one switch event for the whole grid in place of
    /// one per cell: the boxes compute their lines once, and no half-set grid is ever checked. A cell
    /// whose lock is lifted still reports it, as <see cref="Reset"/> does.
    /// </summary>
    private void ShowStartState()
    {
        var g = game;
        bool on = StartsOn(g);
        foreach (var row in nodes)
        {
            foreach (var n in row)
            {
                bool wasLocked = n.isLocked;
                n.SetStateQuiet(on, false);
                if (wasLocked)
                    g?.nodeLockEvent.Invoke(n);
            }
        }
        g?.nodeSwitchEvent.Invoke();
    }

    /// <summary>Whether the start state has every cell on (introduction, or the player's choice).</summary>
    public bool StartsOn() => StartsOn(game);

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
                sum = LineMath.AddStep(sum, n.value);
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
                product = LineMath.MultiplyStep(product, n.value);
        }
        return LineMath.FinishProduct(product);
    }

    public float CalculateLineSub(bool isCol, int idx) => LineMath.Subtract(StartBox(isCol, idx).value, CalculateLineAdd(isCol, idx));

    public float CalculateLineDivide(bool isCol, int idx)
    {
        return LineMath.Divide(StartBox(isCol, idx).value, CalculateLineMultiply(isCol, idx));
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

    public static float CalculateSymbol(float value1, float value2, int symbol) => LineMath.CalculateSymbol(value1, value2, symbol);

    /// <summary>The on cells' binary texts joined in line order, "0" for none, without leading zeros.</summary>
    public string CalculateLineBinary(bool isCol, int idx)
    {
        int count = LineLength(isCol);
        int len = 0;
        for (int i = 0; i < count; i++)
        {
            var n = LineNode(isCol, idx, i);
            if (!n.isOn)
                continue;
            string digits = n.tmp.Text;
            if (len + digits.Length > binaryChars.Length)
                Array.Resize(ref binaryChars, Math.Max(binaryChars.Length * 2, len + digits.Length));
            digits.CopyTo(binaryChars.AsSpan(len));
            len += digits.Length;
        }
        // Leading zeros dropped while one character remains, as Util.RemoveLeadingZeros does.
        int start = 0;
        while (start < len - 1 && binaryChars[start] == '0')
            start++;
        if (len == 0 || (start == len - 1 && binaryChars[start] == '0'))
            return "0";
        // A line's text is looked up by its characters, so switching back to a text seen before makes no string.
        var chars = new ReadOnlySpan<char>(binaryChars, start, len - start);
        var known = binaryLineTexts.GetAlternateLookup<ReadOnlySpan<char>>();
        if (known.TryGetValue(chars, out var text))
            return text;
        if (binaryLineTexts.Count >= MAX_BINARY_LINE_TEXTS)
            binaryLineTexts.Clear();
        text = chars.ToString();
        binaryLineTexts.Add(text, text);
        return text;
    }

    /// <summary>Line texts kept for reuse; a 12-cell line has at most 4096 of them.</summary>
    private const int MAX_BINARY_LINE_TEXTS = 4096;

    private readonly Dictionary<string, string> binaryLineTexts = new(StringComparer.Ordinal);
    private char[] binaryChars = new char[64];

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

/*
 * Checks number formatting on cells and boxes, and the line arithmetic of each math type.
 * Formatting cases are static tables crossed with two cultures and run through InCulture, which
 * swaps the thread's culture around a single call. The arithmetic tests start a small TestApp,
 * load a layout with fixed values, on-states and operators, and compare the board's line
 * calculation with what the box at the end of the line holds. The class belongs to the "Statics"
 * collection, so it does not run in parallel with the other tests of that collection.
 */
using System.Globalization;
using Tallygrid.Puzzle;
using Tallygrid.Session;
using Xunit;

namespace Tallygrid.Tests.Board;

/// <summary>How numbers are written on cells and boxes, and what a line adds up to under each math type.</summary>
[Collection("Statics")]
public sealed class ArithmeticAndFormattingTests
{
    private static string InCulture(string culture, Func<string> format)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            if (culture.Length > 0)
                CultureInfo.CurrentCulture = new CultureInfo(culture);
            return format();
        }
        finally
        {
            // Restored even when the formatter throws; otherwise the culture would leak into later
            // tests on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    // Every text case runs under the machine's culture and under one with a decimal comma.
    private static readonly string[] Cultures = ["", "de-DE"];

    /// <summary>
    /// Repeats the whole case list once per culture, so the 14 decimal cases become 28 rows. The
    /// culture goes last to match the parameter order of the theories.
    /// </summary>
    private static TheoryData<float, string, string> WithCultures(params (float Value, string Text)[] cases)
    {
        var data = new TheoryData<float, string, string>();
        foreach (var culture in Cultures)
            foreach (var (value, text) in cases)
                data.Add(value, text, culture);
        return data;
    }

    /// <summary>
    /// Two trailing dots mean that digits were dropped, even where the rounded number looks whole:
    /// 2.999 gives "3..". Trailing zeros go, so 10.504 becomes "10.5..". A difference as small as
    /// 0.00005 counts as none and gets no dots.
    /// </summary>
    public static TheoryData<float, string, string> DecimalCases => WithCultures(
        (2.5f, "2.5"),
        (7.25f, "7.25"),
        (1f / 3f, "0.33.."),
        (7.125f, "7.12.."), // the exact half rounds to the even neighbour
        (2.999f, "3.."),
        (3.004f, "3.01.."), // just above a whole number never shows as that number
        (12.00005f, "12"),
        (-0.5f, "-0.5"),
        (10.504f, "10.5.."),
        (12f, "12"),
        (-3f, "-3"),
        (0f, "0"),
        (0.00005f, "0"),
        (10000f, "10000"));

    [Theory]
    [MemberData(nameof(DecimalCases))]
    public void Decimal_box_texts_round_to_two_places_and_mark_dropped_digits(float value, string text, string culture)
    {
        Assert.Equal(text, InCulture(culture, () => Box.FormatDecimal(value)));
        // Division and combination must both take the decimal format, so they are checked against
        // the same text as the direct call.
        Assert.Equal(text, InCulture(culture, () => Box.FormatNumber(value, Game.MATH_DIVIDE)));
        Assert.Equal(text, InCulture(culture, () => Box.FormatNumber(value, Game.MATH_COMBO)));
    }

    /// <summary>
    /// 9999999 has exactly seven digits and is written out; 12345678 has eight and switches to an
    /// exponent, rounded to 1.234568.
    /// </summary>
    public static TheoryData<float, string, string> FloatCases => WithCultures(
        (12f, "12"),
        (2.5f, "2.5"),
        (1f / 3f, "0.3333333"),
        (-0.5f, "-0.5"),
        (0f, "0"),
        (9999999f, "9999999"),
        (12345678f, "1.234568E+07"));

    [Theory]
    [MemberData(nameof(FloatCases))]
    public void Other_box_texts_use_seven_significant_digits_with_a_point(float value, string text, string culture)
    {
        Assert.Equal(text, InCulture(culture, () => Box.FloatText(value)));
        foreach (int math in new[] { Game.MATH_ADD, Game.MATH_MULTIPLY, Game.MATH_SUBTRACT, Game.MATH_BINARY })
            Assert.Equal(text, InCulture(culture, () => Box.FormatNumber(value, math)));
    }

    /// <summary>
    /// Symbols 0 to 3 stand for plus, times, minus and divide, and -1 for none. Binary cells in
    /// pool 1 are padded to two digits, so 1 shows as "01", while pool 0 writes 5 as "101".
    /// </summary>
    [Theory]
    [InlineData(Game.MATH_ADD, 0, 12, -1, "12")]
    [InlineData(Game.MATH_SUBTRACT, 0, -4, -1, "-4")]
    [InlineData(Game.MATH_COMBO, 0, 3, 0, "+3")]
    [InlineData(Game.MATH_COMBO, 0, 3, 1, "\u00D73")]
    [InlineData(Game.MATH_COMBO, 0, 3, 2, "-3")]
    [InlineData(Game.MATH_COMBO, 0, 3, 3, "\u00F73")]
    [InlineData(Game.MATH_COMBO, 0, 3, -1, "3")]
    [InlineData(Game.MATH_BINARY, 0, 5, -1, "101")]
    [InlineData(Game.MATH_BINARY, 1, 1, -1, "01")]
    [InlineData(Game.MATH_BINARY, 1, 0, -1, "00")]
    public void A_cell_shows_its_operator_and_number_or_its_binary_digits(int math, int pool, int value, int symbol, string text)
    {
        using var app = TestApp.Start(math, 1, 1, pool);
        var cell = app.Cell(0, 0);

        cell.SetSymbol(symbol);
        cell.SetValue(value);

        Assert.Equal(text, InCulture("de-DE", () => cell.tmp.Text));
        Assert.Equal(text, cell.tmp.Text);
    }

    [Theory]
    [InlineData("Quicksand-Bold.ttf")]
    [InlineData("Quicksand-Medium.ttf")]
    public void The_shipped_fonts_draw_the_times_and_division_signs(string file)
    {
        var fs = new FontStashSharp.FontSystem();
        fs.AddFont(File.ReadAllBytes(Path.Combine(EndToEnd.RepoPaths.Content, "Fonts", file)));
        var font = fs.GetFont(64);
        // A glyph the font lacks measures nothing; the operators are as wide as a plus.
        float plus = font.MeasureString("+").X;
        // Guards the range check below: if the plus itself measured 0, the range would be 0 to 0
        // and a missing glyph would pass.
        Assert.True(plus > 10f);
        foreach (var sign in new[] { Node.SymbolText(1), Node.SymbolText(3) })
            Assert.InRange(font.MeasureString(sign).X, plus * 0.6f, plus * 1.6f);
        // Pins the characters themselves, so the widths above are known to belong to these two
        // signs.
        Assert.Equal("\u00D7", Node.SymbolText(1));
        Assert.Equal("\u00F7", Node.SymbolText(3));
    }

    /// <summary>
    /// The length counts the sign and the dots: "-1000" has five characters and "0.33.." six, so
    /// both turn, while "12.5" has four and stays level.
    /// </summary>
    [Theory]
    [InlineData(Game.MATH_ADD, 10000f, "10000", true)]
    [InlineData(Game.MATH_ADD, 9999f, "9999", false)]
    [InlineData(Game.MATH_SUBTRACT, -1000f, "-1000", true)]
    [InlineData(Game.MATH_DIVIDE, 1f / 3f, "0.33..", true)]
    [InlineData(Game.MATH_DIVIDE, 12.5f, "12.5", false)]
    public void Box_texts_of_five_or_more_characters_are_turned(int math, float value, string text, bool turned)
    {
        using var app = TestApp.Start(math, 1, 1);
        var box = app.BoxAt(Dir.East, 0);

        box.SetValue(value);

        Assert.Equal(text, box.tmp.Text);
        // The box keeps the exact number, not the rounded text: 1/3 stays 1/3 behind "0.33..".
        Assert.Equal(value, box.value);
        Assert.Equal(turned ? -45f : 0f, box.tmp.Rotation);
        // A shorter text afterwards keeps the rotation it has.
        box.SetValue(7f);
        Assert.Equal(turned ? -45f : 0f, box.tmp.Rotation);
    }

    [Fact]
    public void A_binary_box_holds_its_target_as_text_and_keeps_its_value()
    {
        using var app = TestApp.Start(Game.MATH_BINARY, 1, 1);
        var box = app.BoxAt(Dir.South, 0);
        box.SetValue(3f);

        // The string overload replaces the shown text only, so the 3 set before must survive. Five
        // digits also turn the text, as with numbers.
        box.SetValue("10110");

        Assert.Equal("10110", box.tmp.Text);
        Assert.Equal(3f, box.value);
        Assert.Equal(-45f, box.tmp.Rotation);
    }

    /// <summary>
    /// In the on-states '#' is on and '.' is off; in the symbols '?' means no operator. Subtraction
    /// and division work from the West value: 20 - 3 - 4 = 13, and 24 / (2 x 3) = 4. Addition and
    /// multiplication have 0 there. In "-/x" with the middle cell off, (10 - 4) x 5 = 30.
    /// </summary>
    public static TheoryData<int, int[], string, string, float, float> RowCases => new()
    {
        // math, cell values, symbols, on-states, West box (start), line result
        { Game.MATH_ADD, [3, 4, 5], "???", "#.#", 0, 8 },
        { Game.MATH_ADD, [3, 4, 5], "???", "...", 0, 0 },
        { Game.MATH_ADD, [int.MaxValue, 1, 9], "???", "##.", 0, int.MinValue }, // 32-bit sums wrap
        { Game.MATH_MULTIPLY, [2, 3, 4], "???", "###", 0, 24 },
        { Game.MATH_MULTIPLY, [1, 5, 1], "???", "###", 0, 5 },
        { Game.MATH_MULTIPLY, [1, 1, 7], "???", "##.", 0, 0 }, // only ones count as nothing
        { Game.MATH_MULTIPLY, [2, 3, 4], "???", "...", 0, 0 },
        { Game.MATH_SUBTRACT, [3, 4, 5], "???", "##.", 20, 13 },
        { Game.MATH_SUBTRACT, [3, 4, 5], "???", "###", 5, -7 },
        { Game.MATH_DIVIDE, [2, 3, 4], "???", "##.", 24, 4 },
        { Game.MATH_DIVIDE, [3, 1, 1], "???", "#..", 10, 10f / 3f },
        { Game.MATH_DIVIDE, [2, 3, 4], "???", "...", 24, 24 }, // no product divides by 1
        { Game.MATH_DIVIDE, [1, 1, 1], "???", "###", 7, 7 },
        { Game.MATH_COMBO, [3, 4, 5], "+x+", "##.", 2, 20 }, // (2 + 3) x 4, no precedence
        { Game.MATH_COMBO, [4, 2, 5], "-/x", "###", 10, 15 },
        { Game.MATH_COMBO, [4, 2, 5], "-/x", "#.#", 10, 30 }, // off cells are skipped
        { Game.MATH_COMBO, [3, 4, 5], "+?+", "###", 9, 5 }, // no operator zeroes the running value
        { Game.MATH_COMBO, [0, 1, 1], "/++", "#..", 6, float.PositiveInfinity },
        { Game.MATH_COMBO, [3, 4, 5], "+++", "...", 6, 6 },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void A_row_computes_its_result_by_its_math_type(int math, int[] values, string symbols, string on, float start, float result)
    {
        using var app = TestApp.Start(math, 3, 1);
        var board = app.board;
        // The layout array is indexed by row and then column, while Start takes columns first.
        app.LoadLayout(new int[1, 3] { { values[0], values[1], values[2] } }, [on], west: [start], symbols: [symbols]);

        // The first argument is false for a row and true for a column; the second is the index of
        // the line.
        float direct = math switch
        {
            Game.MATH_ADD => board.CalculateLineAdd(false, 0),
            Game.MATH_MULTIPLY => board.CalculateLineMultiply(false, 0),
            Game.MATH_SUBTRACT => board.CalculateLineSub(false, 0),
            Game.MATH_DIVIDE => board.CalculateLineDivide(false, 0),
            _ => board.CalculateLineCombo(false, 0),
        };
        // The tolerance is for quotients such as 10 / 3, which have no exact float.
        Assert.Equal(result, direct, 1e-5f);
        // The East box's current value is the same line result.
        Assert.Equal(result, app.BoxAt(Dir.East, 0).current, 1e-5f);
    }

    [Fact]
    public void A_combination_column_is_read_from_top_to_bottom()
    {
        using var app = TestApp.Start(Game.MATH_COMBO, 1, 3);
        // For a column the North box supplies the start and the South box shows the result, as
        // West and East do for a row.
        app.LoadLayout(new[,] { { 4 }, { 2 }, { 5 } }, ["#", "#", "#"], north: [10], symbols: ["-", "/", "x"]);

        // ((10 - 4) / 2) x 5; bottom to top would give 21.
        Assert.Equal(15f, app.board.CalculateLineCombo(true, 0));
        Assert.Equal(15f, app.BoxAt(Dir.South, 0).current);
    }

    /// <summary>
    /// Operands keep their order, so 2 - 3 is -1, and division is not cut to a whole number: 3 / 2
    /// is 1.5. A symbol outside 0 to 3 gives 0, which is why a cell without an operator zeroes a
    /// combination line.
    /// </summary>
    [Theory]
    [InlineData(-1, 2f, 3f, 0f)]
    [InlineData(0, 2f, 3f, 5f)]
    [InlineData(1, 2f, 3f, 6f)]
    [InlineData(2, 2f, 3f, -1f)]
    [InlineData(3, 3f, 2f, 1.5f)]
    [InlineData(4, 2f, 3f, 0f)]
    public void An_operator_combines_two_numbers(int symbol, float a, float b, float expected)
    {
        // Qualified because plain Board would mean this namespace here, not the class.
        Assert.Equal(expected, Puzzle.Board.CalculateSymbol(a, b, symbol));
    }

    /// <summary>
    /// Leading zeros of the joined text are dropped, but one digit remains: "01" + "10" gives
    /// "110", "00" + "00" + "11" gives "11", and a line of zeros or with no cell on gives "0".
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 2, 3 }, "##.", "110")] // "01" + "10"
    [InlineData(1, new[] { 0, 0, 3 }, "###", "11")]
    [InlineData(0, new[] { 1, 0, 1 }, "###", "101")]
    [InlineData(0, new[] { 0, 0, 1 }, "##.", "0")]
    [InlineData(0, new[] { 1, 1, 1 }, "...", "0")]
    public void A_binary_line_joins_the_digits_of_its_on_cells(int pool, int[] values, string on, string text)
    {
        using var app = TestApp.Start(Game.MATH_BINARY, 3, 1, pool);
        app.LoadLayout(new int[1, 3] { { values[0], values[1], values[2] } }, [on]);
        var east = app.BoxAt(Dir.East, 0);

        Assert.Equal(text, app.board.CalculateLineBinary(false, 0));
        Assert.Equal(text, east.tmpCurrent.Text);
        // The box already shows the line's digits but has not yet been given them as its target,
        // so it must not light up.
        Assert.False(east.IsHighlighted);

        // Once target and line agree as text, UpdateCurrent compares them again and the box lights
        // up.
        east.SetValue(text);
        east.UpdateCurrent();
        Assert.True(east.IsHighlighted);
    }
}

using Tallygrid.Data;

namespace Tallygrid.Puzzle;

/// <summary>
/// The arithmetic of one line under every math type, written once: the board's boxes, generation and the
/// solver all fold a line's on cells with these steps and judge the result with these tests, so they can
/// never disagree about whether a line is satisfied.
/// </summary>
public static class LineMath
{
    /// <summary>Sums wrap in 32 bits.</summary>
    public static int AddStep(int sum, int value) => unchecked(sum + value);

    /// <summary>Products wrap in 32 bits; a fold starts from 1.</summary>
    public static int MultiplyStep(int product, int value) => unchecked(product * value);

    /// <summary>A finished product as the line shows it: 0 when it is 1 (an empty line, or only ones).</summary>
    public static int FinishProduct(int product) => product == 1 ? 0 : product;

    public static float Subtract(float start, int sum) => start - sum;

    public static float Divide(float start, int product) => start / (product == 0 ? 1 : product);

    /// <summary>One cell's operator applied to the running value; an unknown operator gives 0.</summary>
    public static float CalculateSymbol(float value1, float value2, int symbol) => symbol switch
    {
        0 => value1 + value2,
        1 => value1 * value2,
        2 => value1 - value2,
        3 => value1 / value2,
        _ => 0f,
    };

    /// <summary>
    /// The current value a start box (North or West) holds for subtraction, division and combination:
    /// its own value exactly when the partner's result is reached, so its highlight follows the partner.
    /// </summary>
    public static float StartBoxCurrent(float startValue, float endValue, float result) =>
        endValue == result ? startValue : startValue + 1;

    /// <summary>
    /// Whether a line is satisfied as the board judges it (the start box's highlight) for every math type
    /// but binary: <paramref name="current"/> is the line's folded value (the sum, the finished product,
    /// or the subtraction, division or combination result).
    /// </summary>
    public static bool IsSatisfied(int mathType, float startValue, float endValue, float current)
    {
        switch (mathType)
        {
            case GameTypes.MATH_SUBTRACT:
            case GameTypes.MATH_DIVIDE:
            case GameTypes.MATH_COMBO:
                return StartBoxCurrent(startValue, endValue, current) == startValue;
            default:
                return current == startValue;
        }
    }

    /// <summary>Number of binary digits a cell shows: its digits, padded to at least <paramref name="length"/>.</summary>
    public static int BinaryDigits(int value, int length)
    {
        ulong magnitude = (ulong)Math.Abs((long)value);
        int digits = magnitude == 0 ? 1 : 64 - System.Numerics.BitOperations.LeadingZeroCount(magnitude);
        return Math.Max(digits, Math.Max(length, 0));
    }

    /// <summary>
    /// A binary line as a number: the cells' texts joined in line order read as binary digits. Two joined
    /// texts show the same once their leading zeros go exactly when these numbers are equal.
    /// </summary>
    public static UInt128 BinaryStep(UInt128 acc, int value, int length) =>
        (acc << BinaryDigits(value, length)) | (ulong)Math.Abs((long)value);

    /// <summary>
    /// A binary target read as the number it shows, or false when no line can show it (not a plain
    /// string of binary digits without leading zeros, or too long to hold).
    /// </summary>
    public static bool TryParseBinaryTarget(string? text, out UInt128 target)
    {
        target = 0;
        if (string.IsNullOrEmpty(text) || text.Length > 127 || (text.Length > 1 && text[0] == '0'))
            return false;
        foreach (char ch in text)
        {
            if (ch != '0' && ch != '1')
                return false;
            target = (target << 1) | (uint)(ch - '0');
        }
        return true;
    }

    /// <summary>The text a binary line shows for a folded number: its binary digits, "0" for none.</summary>
    public static string BinaryText(UInt128 value)
    {
        if (value == 0)
            return "0";
        Span<char> digits = stackalloc char[128];
        int n = 0;
        for (var v = value; v != 0; v >>= 1)
            digits[n++] = (char)('0' + (int)(v & 1));
        digits[..n].Reverse();
        return new string(digits[..n]);
    }
}

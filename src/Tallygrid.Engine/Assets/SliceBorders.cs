/*
 * Reads four border widths from text, giving null instead of throwing when it is malformed.
 */
using System.Globalization;

namespace Tallygrid.Engine;

/// <summary>Nine-slice border widths in texture pixels.</summary>
public readonly record struct SliceBorders(int Left, int Top, int Right, int Bottom)
{
    public static SliceBorders? Parse(string text)
    {
        // A null separator splits at any white space, line breaks included.
        var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4)
            return null;
        var v = new int[4];
        // One negative, fractional or overflowing number rejects all four: "4 4 4 -1" gives null;
        // zero passes.
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out v[i]) || v[i] < 0)
                return null;
        return new SliceBorders(v[0], v[1], v[2], v[3]);
    }
}

using System.Globalization;
using System.Text;
using Microsoft.Xna.Framework;

namespace Tallygrid;

/// <summary>Small helpers shared by every part of the game. Number texts never depend on the machine's locale.</summary>
public static class Util
{
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>A uniformly chosen element; the type's default for a null or empty array.</summary>
    public static T? RandomArray<T>(T[]? array, Random rng)
    {
        if (array is null || array.Length == 0)
            return default;
        return array[rng.Next(array.Length)];
    }

    /// <summary>
    /// The binary digits of <paramref name="value"/>, most significant first and without sign, padded with
    /// leading zeros to at least <paramref name="length"/> digits: (5, 1) gives "101", (1, 2) gives "01".
    /// Cells use values 0 to 1023.
    /// </summary>
    public static string ToBinary(int value, int length)
    {
        ulong magnitude = (ulong)Math.Abs((long)value);
        string digits = magnitude == 0 ? "0" : Convert.ToString((long)magnitude, 2);
        return digits.PadLeft(Math.Max(length, 0), '0');
    }

    /// <summary>Drops leading "0"s while at least one character remains: "0010" gives "10", "000" gives "0".</summary>
    public static string RemoveLeadingZeros(string text)
    {
        int start = 0;
        while (start < text.Length - 1 && text[start] == '0')
            start++;
        return text[start..];
    }

    /// <summary>Minutes, ":", two-digit seconds: 75 gives "1:15". Negative times read as 0.</summary>
    public static string FormatTime(int seconds) => FormatTime((long)seconds);

    /// <summary>Minutes are the floor of seconds / 60, the seconds part is the truncated total modulo 60: 65.7 gives "1:05".</summary>
    public static string FormatTime(float seconds)
    {
        if (!(seconds > 0f))
            return FormatTime(0L);
        return FormatTime(seconds >= long.MaxValue ? long.MaxValue : (long)seconds);
    }

    static string FormatTime(long seconds)
    {
        if (seconds < 0)
            seconds = 0;
        return (seconds / 60).ToString(Invariant) + ":" + (seconds % 60).ToString("00", Invariant);
    }

    /// <summary>Blanks and hyphens become "_", apostrophes are dropped, the rest is lower case: "Rock 'n' Roll-Night" gives "rock_n_roll_night".</summary>
    public static string FormatFileName(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (c is ' ' or '-')
                sb.Append('_');
            else if (c is not ('\'' or '\u2019'))
                sb.Append(char.ToLowerInvariant(c));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Version text as a comparable number: only digits and dots are kept and a.b.c gives
    /// a × 10000 + b × 100 + c ("v1.4.12" gives 10412). Missing or unreadable pieces count as 0 and pieces
    /// after the third are ignored, so odd configuration never stops a screen.
    /// </summary>
    public static int GetVersionValue(string version)
    {
        if (string.IsNullOrEmpty(version))
            return 0;
        var kept = new StringBuilder(version.Length);
        foreach (char c in version)
        {
            if (c is (>= '0' and <= '9') or '.')
                kept.Append(c);
        }
        string[] pieces = kept.ToString().Split('.');
        long value = 0;
        long[] weights = [10000, 100, 1];
        for (int i = 0; i < weights.Length && i < pieces.Length; i++)
        {
            if (int.TryParse(pieces[i], NumberStyles.None, Invariant, out int piece))
                value += piece * weights[i];
        }
        return (int)Math.Min(value, int.MaxValue);
    }

    /// <summary>
    /// A colour from content channels: red, green and blue on 0..255 (truncated to whole numbers), alpha on 0..1.
    /// [255, 128, 0, 1] gives (1, 0.502, 0, 1).
    /// </summary>
    public static Color Color255(float r, float g, float b, float a)
    {
        int alpha = (int)MathF.Round(Math.Clamp(float.IsNaN(a) ? 0f : a, 0f, 1f) * 255f);
        return new Color(Channel(r), Channel(g), Channel(b), alpha);
    }

    /// <summary>The same colour as exact floats (a <see cref="Color"/> keeps only bytes, which rounds alpha).</summary>
    public static Vector4 Color255Vector(float r, float g, float b, float a) =>
        new(Channel(r) / 255f, Channel(g) / 255f, Channel(b) / 255f, a);

    static int Channel(float v) => float.IsNaN(v) ? 0 : (int)Math.Clamp(v, 0f, 255f);

    /// <summary>True when <paramref name="value"/> equals its type's default (0, false, null).</summary>
    public static bool IsDefaultValue<T>(T value) => EqualityComparer<T>.Default.Equals(value, default!);
}

using Microsoft.Xna.Framework;

namespace Tallygrid.UI;

/// <summary>
/// One colour role of a theme as the content gives it: red, green, blue and alpha as exact floats on
/// 0..1 (a drawing colour keeps only bytes, which would turn an alpha of 0.5 into 128/255). Drawing
/// takes it as a <see cref="Color"/>.
/// </summary>
public readonly struct ThemeColor : IEquatable<ThemeColor>
{
    public readonly float R, G, B, A;

    public ThemeColor(float r, float g, float b, float a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>The nearest colour of bytes (the float constructor would truncate 0.5 to 127).</summary>
    public static implicit operator Color(ThemeColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>The colour at <paramref name="scale"/> times its strength, as a drawing colour.</summary>
    public static Color operator *(ThemeColor c, float scale) => (Color)c * scale;

    public bool Equals(ThemeColor other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override bool Equals(object? obj) => obj is ThemeColor c && Equals(c);

    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    public static bool operator ==(ThemeColor a, ThemeColor b) => a.Equals(b);

    public static bool operator !=(ThemeColor a, ThemeColor b) => !a.Equals(b);

    public override string ToString() => $"({R}, {G}, {B}, {A})";
}

using Microsoft.Xna.Framework;

namespace Tallygrid.UI;

/// <summary>
/// One colour role of a theme as the content gives it: red, green, blue and alpha kept as exact floats
/// on 0..1 (<see cref="ToVector4"/>), since a colour of bytes would turn an alpha of 0.5 into 128/255.
/// It reads like a <see cref="Color"/> otherwise: <see cref="R"/> to <see cref="A"/> are the nearest
/// bytes, and it converts to one wherever a colour is drawn.
/// </summary>
public readonly struct ThemeColor : IEquatable<ThemeColor>
{
    private readonly Vector4 value;

    public ThemeColor(float r, float g, float b, float a)
    {
        value = new Vector4(r, g, b, a);
    }

    /// <summary>The exact channels, alpha as given.</summary>
    public Vector4 ToVector4() => value;

    public byte R => Byte(value.X);
    public byte G => Byte(value.Y);
    public byte B => Byte(value.Z);
    public byte A => Byte(value.W);

    /// <summary>The nearest colour of bytes (the float constructor of a colour would truncate 0.5 to 127).</summary>
    public static implicit operator Color(ThemeColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>The colour at <paramref name="scale"/> times its strength, as a drawing colour.</summary>
    public static Color operator *(ThemeColor c, float scale) => (Color)c * scale;

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);

    public bool Equals(ThemeColor other) => value == other.value;

    public override bool Equals(object? obj) => obj is ThemeColor c && Equals(c);

    public override int GetHashCode() => value.GetHashCode();

    public static bool operator ==(ThemeColor a, ThemeColor b) => a.Equals(b);

    public static bool operator !=(ThemeColor a, ThemeColor b) => !a.Equals(b);

    public override string ToString() => value.ToString();
}

using Microsoft.Xna.Framework.Input;

namespace Tallygrid.Engine;

/// <summary>
/// A key with the modifiers held with it, written as scripts and the shortcut list spell it:
/// "Left", "Shift+Space", "Ctrl+Z". Modifiers are Shift, Ctrl and Alt; the key is a MonoGame key name.
/// </summary>
public readonly record struct KeyChord(Keys Key, bool Shift, bool Ctrl, bool Alt)
{
    public static bool TryParse(string text, out KeyChord chord)
    {
        chord = default;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        var parts = text.Split('+');
        bool shift = false, ctrl = false, alt = false;
        for (int i = 0; i < parts.Length - 1; i++)
        {
            switch (parts[i].Trim().ToLowerInvariant())
            {
                case "shift":
                    shift = true;
                    break;
                case "ctrl":
                case "control":
                    ctrl = true;
                    break;
                case "alt":
                    alt = true;
                    break;
                default:
                    return false;
            }
        }
        string name = parts[^1].Trim();
        // Enum parsing takes numbers too; only names are keys here.
        if (name.Length == 0 || char.IsDigit(name[0]) || name[0] == '-' || !Enum.TryParse(name, false, out Keys key) || !Enum.IsDefined(key))
            return false;
        chord = new KeyChord(key, shift, ctrl, alt);
        return true;
    }

    /// <summary>The keys held down for this chord: the modifiers (left ones) and then the key.</summary>
    public int Fill(Span<Keys> into)
    {
        int n = 0;
        if (Shift)
            into[n++] = Keys.LeftShift;
        if (Ctrl)
            into[n++] = Keys.LeftControl;
        if (Alt)
            into[n++] = Keys.LeftAlt;
        into[n++] = Key;
        return n;
    }
}

namespace Tallygrid.Data;

/// <summary>
/// How well a theme's text stands out from what it is drawn on, as WCAG measures it (relative luminance,
/// ratios 1 to 21). Body text needs 4.5:1 against every background role; bold labels (button captions,
/// the grade) 3:1. The art tool prints these for every theme and a test holds the shipped themes to them.
/// </summary>
public static class ThemeContrast
{
    public const double BODY_TEXT = 4.5;
    public const double LARGE_TEXT = 3.0;

    /// <summary>Text role, the role it is drawn on, and the least ratio allowed; roles by their content keys.</summary>
    public static readonly (string text, string background, double min)[] RolePairs =
    {
        ("textColor", "bgColor", BODY_TEXT),
        ("textColor", "bg2Color", BODY_TEXT),
        ("textColor", "bg3Color", BODY_TEXT),
        ("text2Color", "bgColor", BODY_TEXT),
        ("text2Color", "bg2Color", BODY_TEXT),
        ("text2Color", "bg3Color", BODY_TEXT),
        // Small captions under icon buttons, a reward's count.
        ("iconIdleColor", "bgColor", BODY_TEXT),
        ("iconHoverColor", "bgColor", LARGE_TEXT),
        ("iconMainColor", "btnIdleColor", LARGE_TEXT),
        ("iconMainColor", "btnHoverColor", LARGE_TEXT),
    };

    /// <summary>
    /// The role pairs of one theme that fall short, as "text on background ratio (min)"; a missing or
    /// malformed role counts as falling short. <paramref name="role"/> looks a role up by its content key.
    /// </summary>
    public static List<string> WeakPairs(Func<string, IReadOnlyList<float>?> role)
    {
        var weak = new List<string>();
        foreach (var (text, background, min) in RolePairs)
        {
            var a = role(text);
            var b = role(background);
            double ratio = a is { Count: >= 3 } && b is { Count: >= 3 } ? Ratio(a, b) : 0;
            if (!(ratio >= min))
                weak.Add($"{text} on {background} {ratio:0.00} (min {min})");
        }
        return weak;
    }

    /// <summary>Relative luminance of a colour with channels on 0..255.</summary>
    public static double Luminance(double r, double g, double b) =>
        0.2126 * Channel(r) + 0.7152 * Channel(g) + 0.0722 * Channel(b);

    private static double Channel(double v)
    {
        double s = Math.Clamp(v, 0, 255) / 255.0;
        return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
    }

    /// <summary>The contrast ratio of two colours given as [r, g, b, ...] on 0..255.</summary>
    public static double Ratio(IReadOnlyList<float> a, IReadOnlyList<float> b)
    {
        double la = Luminance(a[0], a[1], a[2]), lb = Luminance(b[0], b[1], b[2]);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}

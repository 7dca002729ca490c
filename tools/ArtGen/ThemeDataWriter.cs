/*
 * Builds the text of ThemeData.json by hand from the theme list and returns it; the caller does
 * the writing to disk. Build lays out the header lists and then one object per theme, taking the
 * colour keys and their order from ThemePalette.Roles. Str and Rgba format the single values so
 * that they are valid JSON whatever the machine's culture.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using SkiaSharp;

namespace Tallygrid.ArtGen;

/// <summary>Writes content/Data/ThemeData.json from the catalogue, one colour per line.</summary>
internal static class ThemeDataWriter
{
    /// <summary>
    /// The list must be in Id order without gaps. An empty list still gives well-formed JSON, with
    /// empty arrays and defaultTheme 0.
    /// </summary>
    public static string Build(IReadOnlyList<ThemePalette> themes)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        // Free themes lead the list and are owned from the start.
        var order = themes.Where(t => t.Cost == 0).Concat(themes.Where(t => t.Cost != 0)).Select(t => t.Id);
        // Where keeps the catalogue order inside each group, so costs of 0, 99999, 99999, 1000,
        // 1200, 2000, 0 for Ids 0 to 6 give 0, 6, 1, 2, 3, 4, 5. Only this list is reordered; the
        // theme objects below stay in Id order.
        sb.Append("  \"activeThemes\": [").Append(string.Join(", ", order)).Append("],\n");
        sb.Append("  \"defaultTheme\": 0,\n");
        sb.Append("  \"defaultUnlockedThemes\": [").Append(string.Join(", ", themes.Where(t => t.Cost == 0).Select(t => t.Id))).Append("],\n");
        sb.Append("  \"themes\": [\n");
        for (var i = 0; i < themes.Count; i++)
        {
            var t = themes[i];
            // Requiring Id to equal the index also rules out duplicates and gaps, so a theme's Id
            // can serve as its position in the themes array.
            if (t.Id != i) throw new InvalidOperationException($"theme {t.CodeName} has id {t.Id} at position {i}");
            sb.Append("    {\n");
            sb.Append("      \"id\": ").Append(t.Id).Append(",\n");
            sb.Append("      \"codeName\": ").Append(Str(t.CodeName)).Append(",\n");
            sb.Append("      \"displayName\": ").Append(Str(t.DisplayName)).Append(",\n");
            sb.Append("      \"cost\": ").Append(t.Cost).Append(",\n");
            // No comma follows here, since each colour below begins with its own; that way the
            // last colour leaves no trailing comma, which JSON forbids.
            sb.Append("      \"req\": ").Append(Str(t.Req));
            foreach (var (key, color) in t.Roles())
                sb.Append(",\n      ").Append(Str(key)).Append(": ").Append(Rgba(color));
            sb.Append("\n    }").Append(i + 1 < themes.Count ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// The serializer adds the quotes and escapes characters such as quotes and backslashes, so
    /// display names and requirement texts can't break the hand-built JSON.
    /// </summary>
    private static string Str(string s) => JsonSerializer.Serialize(s);

    private static string Rgba(SKColor c)
    {
        // Scales alpha from 0–255 to 0–1 with three decimals: 255 gives 1 and 128 gives 0.502. The
        // invariant culture keeps the decimal point; a decimal comma would split the number into
        // two array elements.
        var a = Math.Round(c.Alpha / 255.0, 3).ToString(CultureInfo.InvariantCulture);
        return $"[{c.Red}, {c.Green}, {c.Blue}, {a}]";
    }
}

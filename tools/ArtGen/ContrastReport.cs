using SkiaSharp;
using Tallygrid.Data;

namespace Tallygrid.ArtGen;

/// <summary>
/// Checks that every text colour stands out from the surface it is drawn on: the game's own rule for
/// text on its background roles (<see cref="ThemeContrast"/>), and the board's texts on the sprites they
/// sit on. Run after each palette change; a weak pair is printed with its ratio and the minimum.
/// </summary>
internal static class ContrastReport
{
    public static IEnumerable<(string Pair, SKColor Fg, SKColor Bg, double Min)> Pairs(ThemePalette t)
    {
        var roles = t.Roles().ToDictionary(r => r.Key, r => r.Color);
        foreach (var (text, background, min) in ThemeContrast.RolePairs)
            yield return ($"{Short(text)} on {Short(background)}", roles[text], roles[background], min);
        // The middle of the tile, where its number sits: the gradient's midpoint under the sheen's edge.
        var tile = Col.Lighten(Col.Mix(t.TileTop, t.TileBottom, 0.5f), t.Dark ? 0.04f : 0.056f);
        yield return ("nodeOnText on node_bg_on", t.NodeOnText, tile, ThemeContrast.BODY_TEXT);
        // Cell numbers are large and bold.
        yield return ("nodeOffText on node_bg_off", t.NodeOffText, t.OffFace, 3.5);
        yield return ("boxText on box_bg", t.BoxText, t.BoxFill, ThemeContrast.BODY_TEXT);
        yield return ("currentText on current_bg", t.CurrentText, t.CurrentFill, ThemeContrast.BODY_TEXT);
        yield return ("iconMain on btn_main_1", t.IconMain, t.Select, ThemeContrast.LARGE_TEXT);
        yield return ("text2 on btn_main_2", t.Text2, t.ScoreFill, ThemeContrast.BODY_TEXT);
        yield return ("iconHover on bg (icons)", t.IconHover, t.Bg, 2.5);
        yield return ("node_bg_on vs node_bg_off", tile, t.OffFace, 1.8);
    }

    private static string Short(string key) => key.EndsWith("Color", StringComparison.Ordinal) ? key[..^5] : key;

    /// <summary>The weak pairs, or with <paramref name="all"/> every pair, one line each, theme by theme.</summary>
    public static List<string> Check(IEnumerable<ThemePalette> themes, bool all = false)
    {
        var lines = new List<string>();
        foreach (var t in themes)
            foreach (var (pair, fg, bg, min) in Pairs(t))
            {
                var ratio = Col.Contrast(fg, bg);
                bool weak = ratio < min;
                if (all || weak)
                    lines.Add($"{t.CodeName,-9} {pair,-28} {ratio,5:0.00} (min {min}){(weak ? "  WEAK" : "")}");
            }
        return lines;
    }
}

using SkiaSharp;

namespace Tallygrid.ArtGen;

/// <summary>
/// Checks that every text colour stands out from the surface it is drawn on. Run after each
/// palette change; a weak pair is printed with its ratio and the minimum we hold it to.
/// </summary>
internal static class ContrastReport
{
    public static IEnumerable<(string Pair, SKColor Fg, SKColor Bg, double Min)> Pairs(ThemePalette t)
    {
        var tile = Col.Mix(t.TileTop, t.TileBottom, 0.5f);
        yield return ("nodeOnText on node_bg_on", t.NodeOnText, tile, 4.5);
        yield return ("nodeOffText on node_bg_off", t.NodeOffText, t.OffFace, 3.5);
        yield return ("boxText on box_bg", t.BoxText, t.BoxFill, 4.5);
        yield return ("currentText on current_bg", t.CurrentText, t.CurrentFill, 4.5);
        yield return ("iconMain on btnIdle", t.IconMain, t.BtnIdle, 3.0);
        yield return ("iconMain on btnHover", t.IconMain, t.BtnHover, 3.0);
        yield return ("iconMain on btn_main_1", t.IconMain, t.Select, 3.0);
        yield return ("text on bg", t.Text, t.Bg, 4.5);
        yield return ("text on bg2", t.Text, t.Bg2, 4.5);
        yield return ("text on bg3", t.Text, t.Bg3, 4.5);
        yield return ("text2 on bg", t.Text2, t.Bg, 3.5);
        yield return ("text2 on btn_main_2", t.Text2, t.ScoreFill, 3.5);
        yield return ("iconIdle on bg", t.IconIdle, t.Bg, 3.0);
        yield return ("iconHover on bg", t.IconHover, t.Bg, 2.5);
        yield return ("node_bg_on vs node_bg_off", tile, t.OffFace, 1.8);
    }

    public static List<string> Check(IEnumerable<ThemePalette> themes, bool all = false)
    {
        var lines = new List<string>();
        foreach (var t in themes)
            foreach (var (pair, fg, bg, min) in Pairs(t))
            {
                var ratio = Col.Contrast(fg, bg);
                if (all || ratio < min) lines.Add($"{t.CodeName,-9} {pair,-28} {ratio,5:0.00} (min {min})");
            }
        return lines;
    }
}

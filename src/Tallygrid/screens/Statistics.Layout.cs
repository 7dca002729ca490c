/*
 * Places the statistics blocks in two stages built on the same height constants. LayoutBlocks sets
 * the parts around the centre of their own group and runs once, from the constructor. LayoutToArea
 * runs on start and on each area change; it moves the three groups and scales their parent,
 * content, so the inner positions hold for any window size.
 */
using Microsoft.Xna.Framework;
using Tallygrid.UI;

namespace Tallygrid.Screens;

public sealed partial class Statistics
{
    public const float LANDSCAPE_RATIO = 1.1f;

    private const float BlockWidth = 8.6f;
    private const float ChartHeight = 3f;
    private const float PickerStep = 0.95f;
    private const float FigureGap = 0.13f;
    private const float ChartGap = 0.22f;

    /// <summary>
    /// Three rows span two steps between their centres plus one panel height; the half panels at
    /// both ends make up that last term.
    /// </summary>
    private const float PickersHeight = PickerStep * 2f + PanelPicker.HEIGHT;
    private const float FiguresHeight = PanelFigure.HEIGHT * 2f + FigureGap;
    private const float ChartsHeight = ChartHeight * 2f + ChartGap;
    private const float BlockGap = 0.28f;

    /// <summary>The blocks' own layout, the same in every window: pickers in a column, figures in a 4 x 2 grid, the charts stacked.</summary>
    private void LayoutBlocks()
    {
        pickMath.LocalPosition = new Vector2(0, PickerStep);
        pickMode.LocalPosition = Vector2.Zero;
        pickSize.LocalPosition = new Vector2(0, -PickerStep);
        var figs = new[] { figPlayed, figWon, figWinRate, figHints, figBest, figMedian, figStreak, figBestStreak };
        for (int i = 0; i < figs.Length; i++)
        {
            // Index 4, figBest, gives row 1 and column 0, so it sits 1.5 steps left of the centre
            // and half a step below it. The array order therefore decides the place of each
            // figure.
            int row = i / 4, col = i % 4;
            figs[i].LocalPosition = new Vector2((col - 1.5f) * (PanelFigure.WIDTH + FigureGap), (0.5f - row) * (PanelFigure.HEIGHT + FigureGap));
        }
        chartTimes.LocalPosition = new Vector2(0, (ChartHeight + ChartGap) * 0.5f);
        chartDays.LocalPosition = new Vector2(0, -(ChartHeight + ChartGap) * 0.5f);
    }

    /// <summary>
    /// Portrait: pickers, figures and charts in one column. Landscape: pickers and figures on the left, the
    /// charts on the right. Either way scaled by what the room between header and footer allows.
    /// </summary>
    public void LayoutToArea()
    {
        float w = AppMan.screenW, h = AppMan.screenH;
        float avail = h - Header.HEIGHT - Footer.HEIGHT - 0.4f;
        // The middle of the band between the bars, measured from the screen centre; a header
        // taller than the footer pushes it down.
        float mid = (Footer.HEIGHT - Header.HEIGHT) * 0.5f;
        content.AnchorOffset = new Vector2(0, mid);
        btnExport.LocalPosition = new Vector2(w * 0.5f - 1.75f, Footer.HEIGHT * 0.5f);
        if (w > h * LANDSCAPE_RATIO)
        {
            float left = PickersHeight + BlockGap + FiguresHeight;
            float tall = Math.Max(left, ChartsHeight);
            // The tightest of width, height and the 1.4 cap wins. The width needed is two blocks
            // and a 0.6 gap, 17.8 units before scaling.
            float s = Math.Min(1.4f, Math.Min((w - 0.6f) / (BlockWidth * 2f + 0.6f), avail / tall));
            content.Scale = new Vector2(s, s);
            float x = (BlockWidth + 0.6f) * 0.5f;
            // The left column is centred on zero: the pickers' top edge lies at left / 2 and the
            // figures' bottom edge at -left / 2.
            pickers.LocalPosition = new Vector2(-x, left * 0.5f - PickersHeight * 0.5f);
            figures.LocalPosition = new Vector2(-x, -left * 0.5f + FiguresHeight * 0.5f);
            charts.LocalPosition = new Vector2(x, 0);
        }
        else
        {
            float tall = PickersHeight + FiguresHeight + ChartsHeight + BlockGap * 2f;
            // Width and height both limit the scale, which is then held between 0.6 and 1.2.
            float s = Math.Clamp(Math.Min((w - 0.3f) / BlockWidth, avail / tall), 0.6f, 1.2f);
            content.Scale = new Vector2(s, s);
            float top = tall * 0.5f;
            pickers.LocalPosition = new Vector2(0, top - PickersHeight * 0.5f);
            figures.LocalPosition = new Vector2(0, top - PickersHeight - BlockGap - FiguresHeight * 0.5f);
            charts.LocalPosition = new Vector2(0, -top + ChartsHeight * 0.5f);
        }
    }
}

using System.Globalization;
using Microsoft.Xna.Framework;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.UI;

namespace Tallygrid.Screens;

public sealed partial class SelectMode
{
    /// <summary>Cells of the grids at scale 1: buttons with a name under them, and size buttons without.</summary>
    public static readonly Vector2 NAMED_CELL = new(BtnMain.SIZE, BtnMain.SIZE + 0.9f);
    public static readonly Vector2 SIZE_CELL = new(BtnMain.SIZE, BtnMain.SIZE + 0.4f);
    public static readonly Vector2 GAP = new(0.8f, 0.5f);

    /// <summary>Pool buttons hold a short range only; they are drawn smaller than the rest.</summary>
    public const float POOL_SCALE = 0.6f;
    public static readonly Vector2 POOL_GAP = new(0.65f, 0f);

    /// <summary>Beyond this a grid only looks bloated.</summary>
    public const float MAX_SCALE = 1.35f;

    /// <summary>The score tags stick out of the grid's outer columns by about this much on each side.</summary>
    private const float TagOverhang = 0.65f;

    private const float TopDepth = 3.3f;
    private const float ModeHeaderY = -2.8f;

    public readonly Bg bg;
    public readonly Header titleHeader;
    public readonly ModeHeader modeHeader;
    public readonly Entity panelArea;
    public readonly PanelMode[] panels = new PanelMode[4];
    public readonly Line poolLine;
    public readonly Footer footerBar;
    public readonly BtnSmall btnLeaderboard;
    public readonly BtnSmall btnInfo;
    public readonly PopupConfirm popupConfirm;
    public readonly PopupConfirm popupNoCoin;
    public readonly CButton btnGooglePlay;

    /// <summary>The star badges of one to three stars, for the timed mode's best results.</summary>
    public readonly string[] starSprites = { "Sprites/UI/stars_1", "Sprites/UI/stars_2", "Sprites/UI/stars_3" };

    public SelectMode() : base(SCENE_NAME)
    {
        modeDataList = new ModeDataList();
        mathList = Array.Empty<MathData>();
        bg = Add(new Bg());
        panelArea = Add(new Entity("Panels") { Anchor = Anchor.Center });
        string[] names = { "PanelMath", "PanelMode", "PanelSize", "PanelPool" };
        for (int i = 0; i < panels.Length; i++)
        {
            var cell = i == PANEL_SIZE ? SIZE_CELL : i == PANEL_POOL ? new Vector2(BtnMain.SIZE, BtnMain.SIZE) : NAMED_CELL;
            panels[i] = panelArea.Add(new PanelMode(names[i], 2, cell.X, cell.Y) { Active = false });
            panels[i].gap = i == PANEL_POOL ? POOL_GAP / POOL_SCALE : GAP;
        }
        poolLine = panelArea.Add(new Line("PoolLine", 6f));
        poolLine.Active = false;
        btnGooglePlay = Add(new CButton("BtnGooglePlay", "Get it on the store") { Anchor = Anchor.Bottom, Active = false });

        titleHeader = Add(new Header(TITLE_MATH, "Header"));
        header = titleHeader;
        modeHeader = Add(new ModeHeader { Anchor = Anchor.Top, AnchorOffset = new Vector2(0, ModeHeaderY) });
        footerBar = Add(new Footer());
        footer = footerBar;
        btnLeaderboard = footerBar.bg.Add(new BtnSmall("BtnLeaderboard", "Sprites/UI/leaderboard"));
        btnInfo = footerBar.bg.Add(new BtnSmall("BtnInfo", "Sprites/UI/info", isToggle: true));
        btnLeaderboard.Active = false;

        BuildCodeRow();
        popupConfirm = Add(new PopupConfirm("PopupConfirm", "", "Unlock", "Cancel"));
        popupNoCoin = Add(new PopupConfirm("PopupNoCoin", "", "Maybe later", "Store"));
    }

    /// <summary>A big selection button, made from the one template all of them share.</summary>
    private static BtnMain NewButton(string name) => new(name);

    /// <summary>
    /// Fits the open panels between the header and the footer: each grid takes the column count that
    /// lets its buttons be largest, so portrait gets tall grids and landscape wide ones.
    /// </summary>
    public void LayoutToArea()
    {
        float w = AppMan.screenW, h = AppMan.screenH;
        float top = h * 0.5f - TopDepth;
        float bottom = -h * 0.5f + Footer.HEIGHT + 0.25f + (btnGooglePlay.Active ? 1.2f : 0f) + LayoutCodeRow();
        var box = new Vector2(w - 0.8f - TagOverhang * 2f, Math.Max(1f, top - bottom));
        float cy = (top + bottom) * 0.5f;
        panelArea.AnchorOffset = Vector2.Zero;
        btnGooglePlay.AnchorOffset = new Vector2(0, Footer.HEIGHT + 0.85f);

        FitGrid(panels[PANEL_MATH], mathBtns, NAMED_CELL, box, cy);
        FitGrid(panels[PANEL_MODE], modeBtns, NAMED_CELL, box, cy);
        FitSizeAndPool(box, cy);

        btnInfo.LocalPosition = new Vector2(w * 0.5f - 0.85f, footerBar.height * 0.5f);
        btnLeaderboard.LocalPosition = new Vector2(w * 0.5f - 2.2f, footerBar.height * 0.5f);
    }

    private static void FitGrid(PanelMode panel, List<BtnMain> buttons, Vector2 cell, Vector2 box, float cy)
    {
        var fit = GridFit.Best(buttons.Count, cell, GAP, box, MAX_SCALE);
        Place(panel, buttons, fit.Columns, fit.Scale, cy);
    }

    private static void Place(PanelMode panel, List<BtnMain> buttons, int columns, float scale, float y)
    {
        panel.columns = Math.Max(1, columns);
        panel.Scale = new Vector2(scale, scale);
        panel.LocalPosition = new Vector2(0, y);
        panel.Layout();
        // Tags stick out of the outer side: left half of the columns left, right half right.
        for (int i = 0; i < buttons.Count; i++)
            buttons[i].SetScorePos((i % panel.columns) * 2 < panel.columns);
    }

    /// <summary>The pool row on top, the rule under it, and the sizes below, as one block.</summary>
    private void FitSizeAndPool(Vector2 box, float cy)
    {
        int nPool = poolBtns.Count, nSize = sizeBtns.Count;
        var poolCell = new Vector2(BtnMain.SIZE, BtnMain.SIZE) * POOL_SCALE;
        var poolSize = GridFit.SizeOf(Math.Max(1, nPool), nPool > 0 ? 1 : 0, poolCell, POOL_GAP);
        const float lineGap = 0.8f;
        int bestCols = 1;
        float bestScale = 0f;
        Vector2 bestSizes = Vector2.Zero;
        for (int c = 1; c <= Math.Max(1, nSize); c++)
        {
            int rows = (nSize + c - 1) / c;
            var sizesSize = GridFit.SizeOf(c, rows, SIZE_CELL, GAP);
            float wTotal = Math.Max(poolSize.X, sizesSize.X);
            float hTotal = poolSize.Y + lineGap + sizesSize.Y;
            float s = Math.Min(MAX_SCALE, Math.Min(box.X / wTotal, box.Y / hTotal));
            if (s > bestScale + 1e-4f)
            {
                bestScale = s;
                bestCols = c;
                bestSizes = sizesSize;
            }
        }
        float total = (poolSize.Y + lineGap + bestSizes.Y) * bestScale;
        float blockTop = cy + total * 0.5f;
        float poolY = blockTop - poolSize.Y * 0.5f * bestScale;
        var pool = panels[PANEL_POOL];
        pool.columns = Math.Max(1, nPool);
        pool.Scale = new Vector2(bestScale * POOL_SCALE, bestScale * POOL_SCALE);
        pool.LocalPosition = new Vector2(0, poolY);
        pool.Layout();
        poolLine.LocalPosition = new Vector2(0, blockTop - (poolSize.Y + lineGap * 0.5f) * bestScale);
        poolLine.img.Size = new Vector2(Math.Max(poolSize.X, bestSizes.X) * bestScale, Line.THICKNESS);
        Place(panels[PANEL_SIZE], sizeBtns, bestCols, bestScale, blockTop - total + bestSizes.Y * 0.5f * bestScale);
    }

    /// <summary>The node name of a size button: "BtnSize_4x4".</summary>
    public static string SizeButtonName(int columns, int rows) =>
        "BtnSize_" + columns.ToString(CultureInfo.InvariantCulture) + "x" + rows.ToString(CultureInfo.InvariantCulture);
}

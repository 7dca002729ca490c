/*
 * Shows the achievements that carry a service id as pages of rows on a ServicePanel card. The
 * constructor makes a fixed pool of rows; Show rebuilds the item list, works out how many rows fit
 * and starts at the first page, and Turn changes the page. Both go through Layout, which resizes
 * the card, refills the pooled rows and recolours them. Each row's Tag carries its unlocked state
 * to ApplyColors, so a theme change needs no new layout.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Services;

namespace Tallygrid.UI;

/// <summary>
/// The games service's achievements view: every achievement the service knows, unlocked ones with a
/// trophy, locked ones with a padlock, a page at a time when there are more than fit.
/// </summary>
public sealed class PopupServiceAchievements : ServicePanel
{
    public const float WIDTH = 8f;
    public const float ROW_H = 0.92f;
    /// <summary>
    /// Also the size of the row pool, so pageRows must not exceed it.
    /// </summary>
    public const int PAGE_ROWS = 8;
    /// <summary>
    /// On a very short window this many rows are kept and ServicePanel scales the whole card down
    /// instead.
    /// </summary>
    public const int MIN_PAGE_ROWS = 3;

    public readonly Label tmpCount;
    public readonly BtnText btnPrev;
    public readonly BtnText btnNext;

    private readonly List<Entity> rowPool = new();
    private readonly List<(AchievementData Data, bool Unlocked)> items = new();
    /// <summary>
    /// Zero-based; Turn keeps it between 0 and Pages - 1.
    /// </summary>
    private int page;
    private int pageRows = PAGE_ROWS;

    public PopupServiceAchievements() : base("PopupServiceAchievements", WIDTH)
    {
        tmpCount = body.Add(new Label("TmpCount", "", TEXT_SIZE));
        for (int i = 0; i < PAGE_ROWS; i++)
        {
            var row = body.Add(new Entity("Row_" + i) { Active = false });
            row.Add(new Sprite("Bg", BUILTIN_SPRITE) { Size = new Vector2(WIDTH - 0.7f, ROW_H - 0.08f), SliceUnitsPerPixel = 0.008f });
            row.Add(new Sprite("Icon", "Sprites/UI/trophy") { Size = new Vector2(0.5f, 0.5f), LocalPosition = new Vector2(-WIDTH * 0.5f + 0.8f, 0) });
            row.Add(new Label("TmpName", "", 0.34f) { HAlign = HAlign.Left, MaxWidth = WIDTH - 2.2f, LocalPosition = new Vector2(-WIDTH * 0.5f + 1.35f, 0.17f) });
            row.Add(new Label("TmpDesc", "", 0.3f) { HAlign = HAlign.Left, MaxWidth = WIDTH - 2.2f, LocalPosition = new Vector2(-WIDTH * 0.5f + 1.35f, -0.18f) });
            rowPool.Add(row);
        }
        btnPrev = body.Add(new BtnText("BtnPrev", "Back", 1.9f));
        btnNext = body.Add(new BtnText("BtnNext", "More", 1.9f));
        btnPrev.Clicked += () => Turn(-1);
        btnNext.Clicked += () => Turn(1);
        Awake();
    }

    public int Page => page;

    public int Count => items.Count;

    public int UnlockedCount => items.Count(i => i.Unlocked);

    /// <summary>Lists the content's achievements that the games service carries, with the player's unlocked ones.</summary>
    public void Show(IReadOnlySet<string> unlocked)
    {
        items.Clear();
        // Without a data manager the list stays empty and the card reads "No achievements yet".
        // Entries without a service id are left out of the counts too.
        foreach (var a in DataMan.ins?.achievementDataList.achievements ?? Array.Empty<AchievementData>())
            if (a != null && !string.IsNullOrEmpty(a.gpgAchievementId))
                items.Add((a, unlocked.Contains(a.gpgAchievementId)));
        page = 0;
        // As many rows a page as the screen's height takes: fewer on a wide, short window.
        float chrome = PAD + TITLE_SIZE + 0.3f + TEXT_SIZE + 0.3f + 0.35f + BtnText.HEIGHT + PAD;
        // The cast drops a partial row: 5 units left after the chrome give 5 / 0.92 = 5.4, so 5
        // rows.
        pageRows = Math.Clamp((int)((AvailableHeight - chrome) / ROW_H), MIN_PAGE_ROWS, PAGE_ROWS);
        tmpTitle.Text = "Achievements";
        Layout();
        Open();
    }

    /// <summary>
    /// Division rounded up: with 8 rows a page, 16 items make 2 pages and 17 make 3. An empty list
    /// still counts as one page, which keeps the upper bound in Turn at 0 rather than -1, where
    /// Clamp would throw.
    /// </summary>
    private int Pages => Math.Max(1, (items.Count + pageRows - 1) / pageRows);

    private void Turn(int by)
    {
        SoundMan.ins?.PlaySfx("btn_3");
        page = Math.Clamp(page + by, 0, Pages - 1);
        Layout();
    }

    private void Layout()
    {
        bool paged = Pages > 1;
        // A paged card keeps the height of a full page even when its last page is short, so the
        // buttons stay in place while turning. A single page shrinks to its items, with room for
        // one row when there are none.
        int lines = paged ? pageRows : Math.Max(1, items.Count);
        float h = PAD + TITLE_SIZE + 0.3f + TEXT_SIZE + 0.3f + lines * ROW_H + 0.35f + BtnText.HEIGHT + PAD;
        // Also makes ServicePanel work out the card's scale again on its next Update, as the
        // height may have changed.
        SetHeight(h);
        float top = h * 0.5f;
        float y = top - PAD - TITLE_SIZE - 0.3f - TEXT_SIZE * 0.5f;
        // Used for the counts and for the goal that replaces "~" in a description, so the numbers
        // don't vary with the system's culture.
        var inv = CultureInfo.InvariantCulture;
        tmpCount.Text = items.Count == 0 ? "No achievements yet" : UnlockedCount.ToString(inv) + " of " + items.Count.ToString(inv) + " unlocked"
            + (paged ? "  ·  page " + (page + 1).ToString(inv) + " of " + Pages.ToString(inv) : "");
        tmpCount.LocalPosition = new Vector2(0, y);
        y -= TEXT_SIZE * 0.5f + 0.3f + ROW_H * 0.5f;
        for (int i = 0; i < PAGE_ROWS; i++)
        {
            int idx = page * pageRows + i;
            var row = rowPool[i];
            // Both tests are needed: with 5 rows a page, pool row 5 on the first page may point at
            // a valid item that belongs to the next page.
            row.Active = i < pageRows && idx < items.Count;
            if (!row.Active)
                continue;
            var (a, on) = items[idx];
            row.LocalPosition = new Vector2(0, y - i * ROW_H);
            row.Tag = on;
            ((Sprite)row.Find("Icon")!).TexturePath = on ? "Sprites/UI/trophy" : "Sprites/UI/lock";
            ((Label)row.Find("TmpName")!).Text = a.displayName;
            ((Label)row.Find("TmpDesc")!).Text = a.desc.Replace("~", a.goal.ToString(inv), StringComparison.Ordinal);
        }
        float by = -h * 0.5f + PAD + BtnText.HEIGHT * 0.5f;
        btnPrev.Active = btnNext.Active = paged;
        btnPrev.LocalPosition = new Vector2(-WIDTH * 0.5f + PAD + 0.95f, by);
        btnNext.LocalPosition = new Vector2(WIDTH * 0.5f - PAD - 0.95f, by);
        btnPrev.btn.Interactable = page > 0;
        btnNext.btn.Interactable = page < Pages - 1;
        // Comes after the refill, because the icon and name colours depend on the new tags.
        ApplyColors();
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        ApplyColors();
    }

    private void ApplyColors()
    {
        // A theme call can do nothing until the constructor has made the label.
        if (theme == null || tmpCount == null)
            return;
        tmpCount.Color = theme.text2Color;
        btnPrev.UpdateTheme(theme);
        btnNext.UpdateTheme(theme);
        foreach (var row in rowPool)
        {
            // A row that was never filled has a null Tag and takes the locked colours until Layout
            // fills it.
            bool on = row.Tag is true;
            ((Sprite)row.Find("Bg")!).Color = theme.bg3Color;
            ((Sprite)row.Find("Icon")!).Color = on ? theme.iconHoverColor : theme.iconIdleColor;
            ((Label)row.Find("TmpName")!).Color = on ? theme.textColor : theme.text2Color;
            ((Label)row.Find("TmpDesc")!).Color = theme.text2Color;
        }
    }
}

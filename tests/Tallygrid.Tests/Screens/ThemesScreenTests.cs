/*
 * Exercises the theme shop screen from listing and preview through purchase, use and reporting, on
 * a session application without a real window. A test usually gets the application and screen from
 * Open, finds an entry by theme id with Item, scrolls to it with InView and taps it. It then
 * compares widgets, player, save data and logged events with what the theme data says. Time must
 * run after the screen opens before an entry is looked up, because entries appear one per frame.
 * The managers are reached through static ins members, so the tests share that state with the
 * running session.
 */
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Screens;
using Tallygrid.UI;
using Tallygrid.Tests.Session;
using Xunit;

namespace Tallygrid.Tests.Screens;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other, which keeps
/// another "Statics" class from swapping the managers during a test.
/// </summary>
[Collection("Statics")]
public sealed class ThemesScreenTests
{
    /// <summary>
    /// The caller owns the returned application and must dispose it. Coins are added before the
    /// screen opens, and the 0.6 s afterwards gives the list time to fill.
    /// </summary>
    private static (SessionApp app, Themes screen) Open(int coins = 0)
    {
        var app = new SessionApp(scene: "Store");
        app.Run(0.3f);
        app.player.AddCoin(coins);
        var screen = app.Open<Themes>(Themes.SCENE_NAME);
        app.Run(0.6f);
        return (app, screen);
    }

    /// <summary>
    /// Single throws when the theme is missing or listed twice, so the lookup is itself a check.
    /// </summary>
    private static ThemeItem Item(Themes s, int id) => s.items.Single(i => i.themeId == id);

    /// <summary>
    /// Taps go to a position on the stage, so an entry further down the list has to be scrolled
    /// into view first.
    /// </summary>
    private static ThemeItem InView(Themes s, ThemeItem item)
    {
        // The entry's position is its middle, so the band to reveal runs half a height either way.
        // With a height of 2 and y at -3, that is from -2 down to -4.
        float y = item.LocalPosition.Y;
        s.list.scroll.ScrollIntoView(y + ThemeItem.HEIGHT * 0.5f, y - ThemeItem.HEIGHT * 0.5f);
        return item;
    }

    /// <summary>A theme the content sells for coins, and its price.</summary>
    private static (int id, int cost) ForSale()
    {
        // Skips free themes and those at or above SPECIAL_COST, which are not sold for coins. It
        // reads the content directly, so a test can learn the price before it opens a session with
        // that many coins.
        var t = Tallygrid.Tests.Data.ContentFixture.Load<ThemeDataList>("Data/ThemeData").themes!.First(t => t.cost > 0 && t.cost < (int)Theme.SPECIAL_COST);
        return (t.id, t.cost);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_previews_carry_the_boards_shape_marks_while_shapes_for_states_is_on(bool shapes)
    {
        var app = new SessionApp(scene: "Store");
        using var _app = app;
        // Set before the screen opens, so the preview cells start out with the setting under test.
        app.player.stateShapes = shapes;
        var screen = app.Open<Themes>(Themes.SCENE_NAME);
        app.Run(0.6f);
        var cells = screen.nodes;
        // Each state as the board draws it: off cells hollow, the locked one notched, satisfied boxes ticked.
        foreach (var cell in cells)
        {
            // A mark needs both the setting and the matching kind, so with shapes off the three
            // marks are expected hidden on every cell.
            var k = cell.kind;
            Assert.Equal(shapes && k == ThemePreviewCell.Kind.NodeOff, cell.markOff.ActiveInHierarchy);
            Assert.Equal(shapes && k == ThemePreviewCell.Kind.NodeLocked, cell.markLock.ActiveInHierarchy);
            Assert.Equal(shapes && k == ThemePreviewCell.Kind.BoxDone, cell.markDone.ActiveInHierarchy);
        }
        // The loop above would also pass on a preview lacking these kinds, so their presence is
        // checked separately. The lock picture must show whether shapes are on or off.
        Assert.Contains(cells, c => c.kind == ThemePreviewCell.Kind.NodeLocked && c.lockImg.Active);
        Assert.Contains(cells, c => c.kind == ThemePreviewCell.Kind.Box);
        var off = cells.First(c => c.kind == ThemePreviewCell.Kind.NodeOff);
        Assert.Equal(off.tmp.Color, off.markOff.Color);
        foreach (var item in screen.items)
            Assert.Equal(shapes, item.markOff.ActiveInHierarchy);

        // A theme picked in the list redraws the marks in its colours.
        var other = screen.items.First(i => i.themeId != app.player.themeId);
        // Selects through the screen directly, without a tap, so the entry need not be scrolled
        // into view.
        screen.SelectItem(other);
        Assert.Equal(other.theme!.nodeOffTextColor, off.markOff.Color);
        Assert.Equal(shapes, off.markOff.Active);
    }

    [Fact]
    public void The_preview_marks_are_the_boards_own_pictures()
    {
        Assert.Equal(Tallygrid.Puzzle.Node.MARK_OFF, StateMarks.OFF_RING);
        Assert.Equal(Tallygrid.Puzzle.Node.MARK_LOCK, StateMarks.LOCK_NOTCH);
        Assert.Equal(Tallygrid.Puzzle.Box.MARK_BADGE, StateMarks.TICK_BADGE);
        Assert.Equal(Tallygrid.Puzzle.Box.MARK_TICK, StateMarks.TICK);
        // Compared as a share of the box side, to four decimals, because the preview constant is
        // relative while MARK_SIZE and SIZE are absolute.
        Assert.Equal(Tallygrid.Puzzle.Box.MARK_SIZE / Tallygrid.Puzzle.Box.SIZE, StateMarks.BADGE_SIZE, 4);
        Assert.Equal(Tallygrid.Puzzle.Box.ART_FILL, StateMarks.BOX_ART_FILL);
    }

    [Fact]
    public void Installed_themes_are_listed_one_per_frame_each_in_its_own_colours()
    {
        var app = new SessionApp(scene: "Store");
        using var _app = app;
        var screen = app.Open<Themes>(Themes.SCENE_NAME);
        // After a single frame exactly one entry exists; the half second that follows lets the
        // rest arrive.
        app.Step();
        Assert.Single(screen.items);
        app.Run(0.5f);
        var active = DataMan.ins!.themeDataList.activeThemes!;
        // Sequence equality also fixes the order: entries follow activeThemes, with themes that do
        // not exist left out.
        Assert.Equal(active.Where(Theme.Exists), screen.items.Select(i => i.themeId));
        foreach (var item in screen.items)
        {
            var t = new Theme(item.themeId);
            Assert.Equal(t.bgColor, item.bg.Color);
            Assert.Equal(t.textColor, item.tmpName.Color);
            Assert.Equal(t.GetSprite("node_bg_on"), item.nodeOn.TexturePath);
        }
        // The theme in use is selected and marked; the other free ones are owned, the rest locked.
        var used = Item(screen, app.player.themeId);
        Assert.True(used.isUsed && used.isSelected && !used.isLocked && used.iconUsed.Active);
        // A fresh player owns just the default themes, so an entry is locked exactly when its id
        // is not among them.
        var free = DataMan.ins!.themeDataList.defaultUnlockedThemes!;
        Assert.All(screen.items.Where(i => i != used), i => Assert.Equal(!free.Contains(i.themeId), i.isLocked));
    }

    [Fact]
    public void A_theme_not_for_sale_shows_what_unlocks_it_and_no_price_and_is_left_out_on_the_portal()
    {
        var (app, screen) = Open();
        using var _app = app;
        var gift = Item(screen, PopupGift.THEME_OF_CAMPAIGN);
        Assert.True(gift.IsSpecial);
        Assert.True(gift.tmpReq.Active);
        // The theme id also serves as an index into themes here, so the check relies on this theme
        // standing at the position equal to its id.
        Assert.Equal(DataMan.ins!.themeDataList.themes![PopupGift.THEME_OF_CAMPAIGN].req, gift.tmpReq.Text);
        Assert.False(gift.panelCost.Active);
        // A theme that is not for sale can still be selected for preview, but selecting it must
        // not bring up the unlock button.
        app.Tap(InView(screen, gift).btn);
        Assert.True(gift.isSelected);
        Assert.False(gift.btnUnlock.Active);

        using var portal = new SessionApp(scene: "Store", channel: AppMan.Host.GameDistribution);
        var onPortal = portal.Open<Themes>(Themes.SCENE_NAME);
        portal.Run(0.5f);
        Assert.DoesNotContain(onPortal.items, i => i.IsSpecial);
        // Without this, an empty list would satisfy the check above.
        Assert.NotEmpty(onPortal.items);
    }

    [Fact]
    public void A_locked_theme_previews_on_the_whole_screen_but_leaving_keeps_the_applied_one()
    {
        var (app, screen) = Open();
        using var _app = app;
        // The reference is kept so that Assert.Same can show that the preview left the applied
        // theme object in place, not merely an equal one.
        var before = GameMan.ins!.theme!;
        var (id, _) = ForSale();
        var item = InView(screen, Item(screen, id));
        app.Tap(item.btn);
        var preview = new Theme(id);
        Assert.Equal(preview.textColor, screen.top.tmp.Color);
        Assert.Equal(preview.bg2Color, screen.list.scrollBg.Color);
        Assert.Equal(preview.data.displayName, screen.tmpPreviewName.Text);
        Assert.True(item.btnUnlock.Active);
        Assert.Same(before, GameMan.ins.theme);
        Assert.Equal(before.id, app.player.themeId);

        screen.Close();
        // The warning popup is reached through a static and not through the screen, so after
        // closing it must carry the applied theme's colour and not the previewed one.
        Assert.Equal(before.btnHoverColor, PopupWarning.ins!.bg.Color);
        Assert.Empty(app.Events(Themes.EVENT_THEME_USE));
    }

    [Fact]
    public void Buying_at_exactly_the_price_applies_the_theme_and_leaves_no_coins_and_a_second_tap_charges_nothing()
    {
        // The price has to be known before opening, because it is also the number of coins the
        // player receives.
        var (id, cost) = ForSale();
        var (app, screen) = Open(cost);
        using var _app = app;
        var item = InView(screen, Item(screen, id));
        // The first tap only selects the entry, which reveals its unlock button; the second one
        // buys.
        app.Tap(item.btn);
        app.Tap(item.btnUnlock.btn);
        Assert.Equal(0, app.player.coin);
        Assert.Contains(id, app.player.themes);
        Assert.False(item.isLocked);
        Assert.True(item.isUsed);
        Assert.Equal(id, app.player.themeId);
        Assert.Equal(id, GameMan.ins!.theme!.id);
        // The default of -1 makes a missing save entry fail instead of passing for a theme id.
        Assert.Equal(id, SaveMan.ins!.Load("themeId", -1));

        // Stands for a second tap by calling the purchase directly. The balance is already 0, so
        // gold_spent is checked too: it must equal one price, not two.
        screen.UnlockTheme(item);
        Assert.Equal(0, app.player.coin);
        Assert.Equal(cost, app.player.GetStat("gold_spent"));
    }

    [Fact]
    public void One_coin_short_is_refused_with_the_warning_and_nothing_changes()
    {
        var (id, cost) = ForSale();
        // The refusal limit is tested at its edge: for a price of 100 the player would hold 99.
        var (app, screen) = Open(cost - 1);
        using var _app = app;
        var item = InView(screen, Item(screen, id));
        app.Tap(item.btn);
        app.Tap(item.btnUnlock.btn);
        Assert.Equal(Themes.NOT_ENOUGH_COINS, app.Warning);
        Assert.Equal(cost - 1, app.player.coin);
        Assert.DoesNotContain(id, app.player.themes);
        Assert.True(item.isLocked);
    }

    [Fact]
    public void An_applied_theme_reaches_every_screen_opened_afterwards_and_leaving_reports_it()
    {
        var (app, screen) = Open();
        using var _app = app;
        app.player.AddTheme(PopupGift.THEME_OF_GIFT);
        // The theme was granted after the list had been built, so the scene is opened again and
        // the variable is pointed at the new screen.
        app.Open(Themes.SCENE_NAME);
        app.Run(0.5f);
        screen = (Themes)app.Screen;
        var item = InView(screen, Item(screen, PopupGift.THEME_OF_GIFT));
        app.Tap(item.btn);
        var t = GameMan.ins!.theme!;
        Assert.Equal(PopupGift.THEME_OF_GIFT, t.id);
        Assert.Equal(PopupGift.THEME_OF_GIFT, app.player.themeId);
        Assert.Equal(t.bgColor, app.stage.ClearColor);
        screen.Close();
        Assert.Contains($"c_theme_use(theme='{t.data.codeName}')", app.Events(Themes.EVENT_THEME_USE));

        foreach (string scene in new[] { Achievements.SCENE_NAME, Store.SCENE_NAME, Themes.SCENE_NAME })
        {
            app.Open(scene);
            app.Run(0.3f);
            // Collected after 0.3 s of running, so that widgets added in the first frames are
            // included.
            var themed = Descendants(app.Screen).OfType<ThemedUI>().ToList();
            Assert.NotEmpty(themed);
            // Themes also shows items in their own colours; every other widget takes the applied theme.
            Assert.All(themed.Where(w => w is not ThemeItem && !IsInside<ThemeItem>(w)), w => Assert.Equal(t.id, w.theme?.id));
        }
        PopupGift.ins!.Show(1);
        Assert.Equal(t.id, PopupGift.ins.theme?.id);
    }

    [Fact]
    public void Tapping_the_theme_in_use_and_leaving_reports_it_and_opening_and_leaving_reports_nothing()
    {
        var (app, screen) = Open();
        using var _app = app;
        screen.Close();
        Assert.Empty(app.Events(Themes.EVENT_THEME_USE));
        app.Open(Themes.SCENE_NAME);
        app.Run(0.5f);
        screen = (Themes)app.Screen;
        // Tapping the theme already in use counts as a choice. The events cover the whole session,
        // so a single one also proves that the first visit added none.
        app.Tap(InView(screen, Item(screen, app.player.themeId)).btn);
        screen.Close();
        Assert.Single(app.Events(Themes.EVENT_THEME_USE));
    }

    /// <summary>
    /// Walks depth first and yields a parent before its children, leaving out the starting entity.
    /// A root holding A (with child B) and C gives A, B, C.
    /// </summary>
    private static IEnumerable<Entity> Descendants(Entity e)
    {
        foreach (var c in e.Children)
        {
            yield return c;
            foreach (var d in Descendants(c))
                yield return d;
        }
    }

    /// <summary>
    /// The search starts at the parent, so an entity of type T does not count as inside itself; the
    /// caller therefore tests for ThemeItem separately.
    /// </summary>
    private static bool IsInside<T>(Entity e)
    {
        for (var p = e.Parent; p != null; p = p.Parent)
            if (p is T)
                return true;
        return false;
    }
}

using Microsoft.Xna.Framework;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.UI;
using Xunit;
using Game = Tallygrid.Session.Game;

namespace Tallygrid.Tests.Session;

/// <summary>
/// The menu button, at rest and riding up with the open menu, never touches the board nor leaves the window;
/// the open menu and its card never cover the header's buttons.
/// </summary>
[Collection("Statics")]
public sealed class MenuButtonLayoutTests
{
    /// <summary>Clear space kept between the button's dots and anything the board draws, in world units.</summary>
    private const float Gap = 0.05f;

    private static readonly (int w, int h)[] Windows = [(400, 700), (540, 960), (1280, 720)];
    private static readonly float[] Scales = [0.8f, 1f, 1.5f];

    /// <summary>The campaign's largest addition board: a fixed board, so the bar carries no card.</summary>
    private static ModeData LargestFixedBoard()
    {
        var src = DataMan.ins!.campaignDataList.campaigns!.Select(c => c.modeData!)
            .Where(m => m.mathType == Game.MATH_ADD && m.modeType == Game.MODE_CUSTOM)
            .MaxBy(m => m.nodes!.Length * m.nodes[0].ints!.Length)!;
        var md = SessionApp.CampaignBoard(Game.MATH_ADD);
        md.nodes = src.nodes;
        md.boxes = src.boxes;
        md.symbols = src.symbols;
        md.answers = src.answers;
        return md;
    }

    [Theory]
    // A casual board with the code card on the bar, as large as the menu's card and the button ever meet.
    [InlineData(Game.MODE_CASUAL, 7, 8, true)]
    [InlineData(Game.MODE_CASUAL, 5, 5, true)]
    [InlineData(Game.MODE_CUSTOM, 0, 0, false)]
    public void The_menu_button_keeps_clear_of_the_board_at_every_window_and_interface_size(int mode, int cols, int rows, bool card)
    {
        using var app = mode == Game.MODE_CUSTOM
            ? new SessionApp(mode: mode, beforeGame: _ => GameMan.ins!.modeData = LargestFixedBoard())
            : new SessionApp(mode: mode, cols: cols, rows: rows, pool: 2, seed: 7);
        app.FinishOpening();
        Assert.Equal(card, app.game.panelMenu.tools.Active);
        var failures = new List<string>();
        foreach (var (w, h) in Windows)
        {
            foreach (float scale in Scales)
            {
                app.stage.UiScale = scale;
                app.stage.FitWindow(w, h);
                foreach (bool open in new[] { false, true })
                {
                    app.game.OpenPanelMenu(open);
                    app.Run(0.6f);
                    string where = $"{w}x{h} at {scale:P0}, menu {(open ? "open" : "closed")}";
                    // On the card, which is drawn over the board, the dots are clear of whatever lies beneath.
                    if (open && card)
                    {
                        if (!Within(Dots(app).Select(Bounds), Bounds(LayoutProbe.SpriteQuad(app.game.panelMenu.tools.card))))
                            failures.Add($"{where}: the open button is not on the card");
                    }
                    else if (Touching(app) is { } what)
                    {
                        failures.Add($"{where}: the button's dots touch {what}");
                    }
                    if (LayoutProbe.Outside(app.game.btnMenu, app.stage.Area) is { } outside)
                        failures.Add($"{where}: {outside.Name} leaves the window");
                }
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    // Three rows on the card in the landscape column (the casual tools and the code), and the timed mode's
    // code alone beside its time bar.
    [InlineData(Game.MODE_CASUAL, 7, 8)]
    [InlineData(Game.MODE_TIMED, 5, 5)]
    public void The_open_menu_leaves_the_header_uncovered_at_every_window_and_interface_size(int mode, int cols, int rows)
    {
        using var app = new SessionApp(mode: mode, cols: cols, rows: rows, pool: 2, seed: 7);
        app.FinishOpening();
        var failures = new List<string>();
        foreach (var (w, h) in Windows)
        {
            foreach (float scale in Scales)
            {
                app.stage.UiScale = scale;
                app.stage.FitWindow(w, h);
                app.game.OpenPanelMenu(true);
                app.Run(0.6f);
                var menu = app.game.panelMenu;
                var covers = new List<(string name, Vector2[] quad)> { ("the bar", LayoutProbe.SpriteQuad(menu.footer.bg)) };
                if (LayoutProbe.IsShown(menu.tools.card))
                    covers.Add(("the card", LayoutProbe.SpriteQuad(menu.tools.card)));
                covers.AddRange(Dots(app).Select(q => ("the menu button", q)));
                foreach (var (what, quad) in HeaderParts(app))
                    foreach (var (name, cover) in covers)
                        if (LayoutProbe.Overlap(cover, quad))
                            failures.Add($"{w}x{h} at {scale:P0}: {name} covers {what}");
                if (LayoutProbe.IsShown(menu.tools.card) && !Within(Dots(app).Select(Bounds), Bounds(LayoutProbe.SpriteQuad(menu.tools.card))))
                    failures.Add($"{w}x{h} at {scale:P0}: the open button is not on the card");
                var area = app.stage.Area;
                if (LayoutProbe.IsShown(menu.tools.card)
                    && !Within(new[] { Bounds(LayoutProbe.SpriteQuad(menu.tools.card)) }, new RectF(-area.HalfWidth, -area.HalfHeight, area.Width, area.Height)))
                    failures.Add($"{w}x{h} at {scale:P0}: the card leaves the window");
                app.game.OpenPanelMenu(false);
                app.Run(0.6f);
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>What the header shows: the tappable area of each of its buttons, the title and the mode header's pictures and texts.</summary>
    private static IEnumerable<(string, Vector2[])> HeaderParts(SessionApp app)
    {
        var found = new List<(string, Vector2[])>();
        void Walk(Entity e)
        {
            if (!LayoutProbe.IsShown(e))
                return;
            if (e is Button { HitArea: { } hit } b)
                found.Add((b.Parent?.Name ?? b.Name, LayoutProbe.Corners(b.WorldTransform, hit)));
            foreach (var c in e.Children)
                Walk(c);
        }
        void WalkPictures(Entity e)
        {
            if (!LayoutProbe.IsShown(e))
                return;
            if (e is Sprite { TexturePath: not null } p && p.Size.X > 0)
                found.Add(("the mode header's " + p.Name, LayoutProbe.SpriteQuad(p)));
            else if (e is Label { Text.Length: > 0 } l)
                found.Add(("the mode header's " + l.Name, LayoutProbe.TextQuad(l)));
            foreach (var c in e.Children)
                WalkPictures(c);
        }
        Walk(app.game.headerBar);
        WalkPictures(app.game.modeHeader);
        if (LayoutProbe.IsShown(app.game.tmpHeader) && app.game.tmpHeader.Text.Length > 0)
            found.Add(("the title", LayoutProbe.TextQuad(app.game.tmpHeader)));
        Assert.NotEmpty(found);
        return found;
    }

    private static IEnumerable<Vector2[]> Dots(SessionApp app) =>
        app.game.btnMenu.dots.Where(LayoutProbe.IsShown).Select(LayoutProbe.SpriteQuad);

    /// <summary>The first board picture a dot comes within <see cref="Gap"/> of, or null.</summary>
    private static string? Touching(SessionApp app)
    {
        var board = new List<(Sprite s, RectF r)>();
        Collect(app.game.board, board);
        foreach (var dot in Dots(app).Select(Bounds))
        {
            var near = new RectF(dot.X - Gap, dot.Y - Gap, dot.Width + 2 * Gap, dot.Height + 2 * Gap);
            foreach (var (s, r) in board)
                if (near.X < r.X + r.Width && r.X < near.X + near.Width && near.Y < r.Y + r.Height && r.Y < near.Y + near.Height)
                    return (s.Parent?.Name ?? "") + "/" + s.Name;
        }
        return null;
    }

    private static void Collect(Entity e, List<(Sprite, RectF)> into)
    {
        if (!LayoutProbe.IsShown(e))
            return;
        if (e is Sprite { TexturePath: not null } s && s.Size.X > 0 && s.Size.Y > 0)
            into.Add((s, Bounds(LayoutProbe.SpriteQuad(s))));
        foreach (var c in e.Children)
            Collect(c, into);
    }

    private static RectF Bounds(Vector2[] q)
    {
        float x0 = q.Min(p => p.X), x1 = q.Max(p => p.X), y0 = q.Min(p => p.Y), y1 = q.Max(p => p.Y);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    private static bool Within(IEnumerable<RectF> inner, RectF outer) =>
        inner.All(r => r.X >= outer.X && r.Y >= outer.Y && r.X + r.Width <= outer.X + outer.Width && r.Y + r.Height <= outer.Y + outer.Height);
}

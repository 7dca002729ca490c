/*
 * Reads finished images back from the SpriteSink by key and arranges them, so the sheet shows what
 * the painters produced. Write drives it: ThemePanel composes a theme on its own surface, which is
 * saved alone and copied into the combined sheet, then the icon grid is handled the same way, and
 * Zoom makes a separate picture. Draw places a whole image by its centre, Nine stretches one
 * between fixed borders, and Text centres its lines vertically. The sink must hold the sprites,
 * and slices for the stretched ones, before Write runs.
 */
using SkiaSharp;
using static Tallygrid.ArtGen.Col;

namespace Tallygrid.ArtGen;

/// <summary>
/// A review picture, never shipped: each theme's sprites laid out as a little game screen, then
/// every UI icon on mid-grey. Also writes one picture per theme next to the combined sheet.
/// </summary>
internal static class ContactSheet
{
    /// <summary>
    /// Size of one theme's panel. Write stacks panels at multiples of PanelH, so the third starts
    /// at y 1280, and the fixed coordinates in ThemePanel assume this size.
    /// </summary>
    private const int PanelW = 1240, PanelH = 640;
    private const float U = 62; // pixels per world unit in the mock board

    public static void Write(string path, IReadOnlyList<ThemePalette> themes, SpriteSink sink, SKTypeface font)
    {
        var icons = sink.Images.Where(kv => kv.Key.StartsWith("UI/", StringComparison.Ordinal)).ToList();
        const int cols = 8, cellW = 150, cellH = 172;
        // Rounds up so that a partly filled last row gets its space: 17 icons give (17 + 7) / 8 =
        // 3 rows. With no icons the strip is still 40 high, so its surface has a valid size.
        var iconRows = (icons.Count + cols - 1) / cols;
        var iconsH = iconRows * cellH + 40;
        using var surface = Gfx.Surface(PanelW, PanelH * themes.Count + iconsH);
        var c = surface.Canvas;
        c.Clear(new SKColor(128, 128, 128));
        // A bare file name has no folder part, so the path is made absolute first. The extra
        // pictures go into that folder.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        for (var i = 0; i < themes.Count; i++)
        {
            // The separate surface also acts as a clip: a sprite that runs past the panel's edge
            // cannot spill into the next theme.
            using var one = Gfx.Surface(PanelW, PanelH);
            ThemePanel(one.Canvas, themes[i], sink, font);
            using var img = one.Snapshot();
            c.DrawImage(img, 0, i * PanelH);
            Save(one, Path.Combine(dir, $"artgen_{themes[i].CodeName}.png"));
        }
        using (var grid = Gfx.Surface(PanelW, iconsH))
        {
            var g = grid.Canvas;
            // Gfx.Surface starts transparent, so the grey must be laid down here too, or the saved
            // icon picture would have no backdrop.
            g.Clear(new SKColor(128, 128, 128));
            using var label = new SKFont(font, 15);
            using var white = Gfx.Fill(SKColors.White);
            for (var i = 0; i < icons.Count; i++)
            {
                var (name, image) = icons[i];
                // Remainder and quotient pick column and row: icon 10 lands in column 2 of row 1,
                // at x 320 and y 192.
                float x = 20 + i % cols * cellW, y = 20 + i / cols * cellH;
                // The longer side, capped at 128, serves as both width and height, so a small
                // square icon is drawn at its own size and not enlarged.
                var s = Math.Min(128f, Math.Max(image.Width, image.Height));
                using (var p = new SKPaint { IsAntialias = true })
                    g.DrawImage(image, new SKRect(x + 75 - s / 2, y, x + 75 + s / 2, y + s), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), p);
                // Cuts off the three characters of "UI/", which the filter above guarantees are
                // there.
                g.DrawText(name[3..], x + 75, y + 148, SKTextAlign.Center, label, white);
            }
            using var img = grid.Snapshot();
            c.DrawImage(img, 0, PanelH * themes.Count);
            Save(grid, Path.Combine(dir, "artgen_icons.png"));
        }
        Save(surface, path);
        Zoom(Path.Combine(dir, "artgen_zoom.png"), themes, sink);
    }

    /// <summary>Board pieces of every theme at full texture size, to judge edges and shading.</summary>
    private static void Zoom(string path, IReadOnlyList<ThemePalette> themes, SpriteSink sink)
    {
        string[] pieces = ["node_bg_on", "node_bg_off", "node_lock_on", "node_lock_off", "box_bg", "box_highlight", "current_bg"];
        const int s = 200;
        using var surface = Gfx.Surface(pieces.Length * s, themes.Count * s);
        var c = surface.Canvas;
        for (var r = 0; r < themes.Count; r++)
        {
            using (var p = Gfx.Fill(themes[r].Bg)) c.DrawRect(0, r * s, pieces.Length * s, s, p);
            for (var i = 0; i < pieces.Length; i++)
            {
                float cx = i * s + s / 2f, cy = r * s + s / 2f;
                // A lock sprite is an overlay, so the matching lit or unlit tile goes down first,
                // chosen by the name's ending. The box highlight below gets its box in the same
                // way.
                if (pieces[i].StartsWith("node_lock", StringComparison.Ordinal))
                    Draw(c, Img(sink, themes[r], pieces[i].EndsWith("on", StringComparison.Ordinal) ? "node_bg_on" : "node_bg_off"), cx, cy, s, s);
                if (pieces[i] == "box_highlight") Draw(c, Img(sink, themes[r], "box_bg"), cx, cy, s, s);
                Draw(c, Img(sink, themes[r], pieces[i]), cx, cy, s, s);
            }
        }
        Save(surface, path);
    }

    /// <summary>
    /// Writes the surface's present pixels as PNG and replaces an existing file. The folder must
    /// already exist, because WriteAllBytes does not create it.
    /// </summary>
    private static void Save(SKSurface s, string path)
    {
        using var img = s.Snapshot();
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    /// <summary>
    /// Builds the key from the theme's CodeName, which must match the name its sprites were saved
    /// under. There is no fallback here for a missing key.
    /// </summary>
    private static SKImage Img(SpriteSink sink, ThemePalette t, string name) => sink.Images["Themes/" + t.CodeName + "/" + name];
    private static SKImage Ui(SpriteSink sink, string name) => sink.Images["UI/" + name];

    private static void Draw(SKCanvas c, SKImage img, float cx, float cy, float w, float h, SKColor? tint = null)
    {
        using var p = new SKPaint { IsAntialias = true };
        // Modulate multiplies channel by channel, so white parts of the sprite take on the tint,
        // black parts stay black, and an opaque tint keeps the sprite's alpha.
        if (tint is { } t) p.ColorFilter = SKColorFilter.CreateBlendMode(t, SKBlendMode.Modulate);
        c.DrawImage(img, new SKRect(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2),
            new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), p);
    }

    /// <summary>
    /// Draws a sprite as nine pieces so that it can fill a rectangle of another shape without
    /// distorting its corners. The key must be present in both Images and Slices.
    /// </summary>
    private static void Nine(SKCanvas c, SpriteSink sink, string key, SKRect dst, SKColor? tint = null)
    {
        var img = sink.Images[key];
        var (l, t, r, b) = sink.Slices[key];
        using var p = new SKPaint { IsAntialias = true };
        if (tint is { } col) p.ColorFilter = SKColorFilter.CreateBlendMode(col, SKBlendMode.Modulate);
        // Borders keep their texture size (shrunk evenly when the target is too small).
        var k = Math.Min(1f, Math.Min(dst.Width / (l + r), dst.Height / (t + b)));
        // Four cuts on each axis bound three strips, in texture pixels for the source and in
        // canvas pixels for the target. Only the target borders are scaled by k: borders of 40 and
        // 40 in a target 60 wide give k = 0.75, so both are drawn 30 wide and the middle strip has
        // no width.
        float[] sx = [0, l, img.Width - r, img.Width], sy = [0, t, img.Height - b, img.Height];
        float[] dx = [dst.Left, dst.Left + l * k, dst.Right - r * k, dst.Right];
        float[] dy = [dst.Top, dst.Top + t * k, dst.Bottom - b * k, dst.Bottom];
        var sampling = new SKSamplingOptions(SKFilterMode.Linear);
        // Corners scale by k alone, edge pieces stretch along their own direction, and the centre
        // piece takes up the rest in both.
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
                c.DrawImage(img, new SKRect(sx[i], sy[j], sx[i + 1], sy[j + 1]), new SKRect(dx[i], dy[j], dx[i + 1], dy[j + 1]), sampling, p);
    }

    private static void Text(SKCanvas c, SKTypeface tf, string s, float x, float y, float size, SKColor color,
        SKTextAlign align = SKTextAlign.Left)
    {
        using var font = new SKFont(tf, size) { Subpixel = true };
        using var p = Gfx.Fill(color);
        var lines = s.Split('\n');
        var lh = size * 1.05f;
        // Holds the middle of the current line, not its top edge. Two lines at size 15 are 15.75
        // apart, so their middles fall 7.875 above and below y.
        var top = y - (lines.Length - 1) * lh / 2;
        foreach (var line in lines)
        {
            font.MeasureText(line, out var b);
            // DrawText expects a baseline, so the middle of the measured glyph bounds is
            // subtracted to bring the visible ink onto the wanted height. Only the vertical
            // position is corrected; align handles the horizontal one.
            c.DrawText(line, x, top - b.MidY, align, font, p);
            top += lh;
        }
    }

    private static void ThemePanel(SKCanvas c, ThemePalette t, SpriteSink sink, SKTypeface font)
    {
        var bg = Img(sink, t, "bg");
        // The crop has almost the panel's proportions (1.935 against 1.9375), so the background is
        // enlarged about 1.72 times with hardly any distortion.
        c.DrawImage(bg, new SKRect(0, 0, 720, 372), new SKRect(0, 0, PanelW, PanelH), new SKSamplingOptions(SKFilterMode.Linear), null);
        Text(c, font, t.DisplayName, 30, 34, 34, t.Text);
        Text(c, font, $"#{t.Id}  {t.CodeName}  cost {t.Cost}  {t.Req}", 210, 36, 18, t.Text2);
        Draw(c, Img(sink, t, "line"), 300, 66, 560, 4);

        // Mock 3x3 board with boxes on all four sides.
        float ox = 40, oy = 128;
        // Turns grid positions into pixels with a pitch of 1.6 * 62 = 99.2, so At(2, 2) is (238.4,
        // 326.4). Rows and columns 1 to 3 hold the cells, while 0 and 4 hold the boxes around
        // them.
        SKPoint At(float col, float row) => new(ox + col * 1.6f * U, oy + row * 1.6f * U);
        int[,] nums = { { 3, 7, 2 }, { 5, 1, 8 }, { 9, 4, 6 } };
        // The start of the string picks the tile and number colour, and a trailing L adds the lock
        // overlay, which is drawn after the number and so lies over it.
        string[,] state = { { "on", "on", "off" }, { "onL", "off", "on" }, { "offL", "on", "on" } };
        var cell = 1.6f * U;
        for (var r = 0; r < 3; r++)
            for (var col = 0; col < 3; col++)
            {
                var p = At(col + 1, r + 1);
                var s = state[r, col];
                var on = s.StartsWith("on", StringComparison.Ordinal);
                Draw(c, Img(sink, t, on ? "node_bg_on" : "node_bg_off"), p.X, p.Y, cell, cell);
                Text(c, font, nums[r, col].ToString(), p.X, p.Y - 1, 0.62f * U, on ? t.NodeOnText : t.NodeOffText, SKTextAlign.Center);
                if (s.EndsWith('L')) Draw(c, Img(sink, t, on ? "node_lock_on" : "node_lock_off"), p.X, p.Y, cell, cell);
            }
        var box = 1.2f * U;
        string[] targets = ["8", "12", "14"];
        for (var i = 0; i < 3; i++)
        {
            // Position i gets the same target on the top, bottom, left and right sides.
            foreach (var p in new[] { At(i + 1, 0), At(i + 1, 4), At(0, i + 1), At(4, i + 1) })
            {
                Draw(c, Img(sink, t, "box_bg"), p.X, p.Y, box, box);
                Text(c, font, targets[i], p.X, p.Y - 1, 0.5f * U, t.BoxText, SKTextAlign.Center);
            }
        }
        // The first column is satisfied; the second shows its current value.
        var hp = At(1, 0);
        Draw(c, Img(sink, t, "box_highlight"), hp.X, hp.Y, box, box);
        var cp = At(2, 0);
        Draw(c, Img(sink, t, "current_bg"), cp.X, cp.Y - 0.95f * U, 1.6f * U, 1.6f * U);
        Text(c, font, "10", cp.X, cp.Y - 0.95f * U - 2, 0.5f * U, t.CurrentText, SKTextAlign.Center);
        // Tutorial frame around two cells of the middle row (size = span + its own 1.8 units).
        var a = At(2, 2);
        var b = At(3, 2);
        // Half of this, 55.8, is added outward from the two cell centres, which gives a frame
        // 210.8 wide and 111.6 high.
        var def = 1.8f * U;
        Nine(c, sink, "Themes/" + t.CodeName + "/howto",
            new SKRect(a.X - def / 2, a.Y - def / 2, b.X + def / 2, b.Y + def / 2));

        // Big buttons with score boxes.
        float bx = 600, by = 100;
        (string icon, string name, string score, bool sel)[] big =
            [("icon_mode_0", "Casual", "Wins:\n12", false), ("icon_mode_2", "Timed", "Best:\n0:42", true), ("icon_math_3", "Division", "", false)];
        for (var i = 0; i < big.Length; i++)
        {
            var x = bx + i * 205;
            var rect = new SKRect(x, by, x + 170, by + 170);
            // The flag selects between two sprites for the button face. The third of the family,
            // btn_main_2, is the backing of the score box below.
            Nine(c, sink, "Themes/" + t.CodeName + "/btn_main_" + (big[i].sel ? 1 : 0), rect);
            Draw(c, Ui(sink, big[i].icon), rect.MidX, rect.MidY - 6, 84, 84, t.IconMain);
            Text(c, font, big[i].name, rect.MidX, rect.Bottom + 20, 22, t.Text, SKTextAlign.Center);
            // An empty score marks the mode as locked in this mock: a padlock takes the place of
            // the score box.
            if (big[i].score.Length > 0)
            {
                var sr = new SKRect(rect.Right - 58, rect.Top - 14, rect.Right + 24, rect.Top + 52);
                Nine(c, sink, "Themes/" + t.CodeName + "/btn_main_2", sr);
                Text(c, font, big[i].score, sr.MidX, sr.MidY, 15, t.Text2, SKTextAlign.Center);
            }
            else Draw(c, Ui(sink, "lock"), rect.Right - 10, rect.Top + 12, 40, 40, t.IconIdle);
        }

        // Text buttons: idle and pressed; a toast; a confirmation popup.
        var btn = new SKRect(600, 330, 840, 398);
        // One "square" sprite serves the buttons, popup and toast, and only the tint tells them
        // apart, so a change to its shape or slices shows in them all.
        Nine(c, sink, "Themes/" + t.CodeName + "/square", btn, t.BtnIdle);
        Text(c, font, "Play", btn.MidX, btn.MidY - 2, 28, t.IconMain, SKTextAlign.Center);
        var btn2 = new SKRect(860, 330, 1100, 398);
        Nine(c, sink, "Themes/" + t.CodeName + "/square", btn2, t.BtnHover);
        Text(c, font, "Pressed", btn2.MidX, btn2.MidY - 2, 28, t.IconMain, SKTextAlign.Center);
        var pop = new SKRect(600, 420, 1000, 530);
        // Drawn before the popup so that it lies beneath it. The margin is 46 below against 34
        // above, which makes the shadow fall downward.
        Nine(c, sink, "UI/shadow", new SKRect(pop.Left - 40, pop.Top - 34, pop.Right + 40, pop.Bottom + 46));
        Nine(c, sink, "Themes/" + t.CodeName + "/square", pop, t.Bg2);
        Text(c, font, "Unlock this mode for 500 Coins?", pop.MidX, pop.Top + 34, 22, t.Text, SKTextAlign.Center);
        var yes = new SKRect(pop.Left + 40, pop.Top + 62, pop.Left + 180, pop.Top + 100);
        Nine(c, sink, "Themes/" + t.CodeName + "/square", yes, t.BtnIdle);
        Text(c, font, "Yes", yes.MidX, yes.MidY - 1, 20, t.IconMain, SKTextAlign.Center);
        var bar = new SKRect(pop.Left + 220, pop.Top + 62, pop.Left + 360, pop.Top + 100);
        Nine(c, sink, "Themes/" + t.CodeName + "/square", bar, t.Bg3);
        Text(c, font, "No", bar.MidX, bar.MidY - 1, 20, t.Text, SKTextAlign.Center);
        var toast = new SKRect(1020, 440, 1225, 500);
        Nine(c, sink, "Themes/" + t.CodeName + "/square", toast, t.BtnHover);
        Text(c, font, "Not enough Coins!", toast.MidX, toast.MidY - 1, 17, t.IconMain, SKTextAlign.Center);

        // Footer with icon buttons, coin panel.
        var foot = new SKRect(0, PanelH - 84, PanelW, PanelH);
        Nine(c, sink, "Themes/" + t.CodeName + "/footer", foot);
        string[] row = ["back", "home", "undo", "reset", "hint", "settings", "music", "sound", "theme", "store", "menu"];
        // The third icon, undo, is tinted with the hover colour to show that state beside the idle
        // ones. Centres are 70 apart, so the eleventh is at x 750 and stays clear of the coin at
        // 880.
        for (var i = 0; i < row.Length; i++)
            Draw(c, Ui(sink, row[i]), 50 + i * 70, foot.MidY, 46, 46, i == 2 ? t.IconHover : t.IconIdle);
        // No tint is passed, so the coin keeps its painted colours.
        Draw(c, Ui(sink, "coin"), 880, foot.MidY, 44, 44);
        Text(c, font, "1,250", 910, foot.MidY - 2, 26, t.Text);
        Draw(c, Ui(sink, "hint"), 1040, foot.MidY, 40, 40, t.IconIdle);
        Text(c, font, "5", 1066, foot.MidY - 2, 26, t.Text);
        Draw(c, Ui(sink, "badge"), 1160, foot.MidY - 16, 16, 16, t.IconHover);
        Draw(c, Ui(sink, "gift"), 1150, foot.MidY, 44, 44, t.IconIdle);
    }
}

/*
 * Measures text contrast in the themes loaded from the content. One test runs for each theme:
 * WeakPairs judges the colour roles against each other, then the node, box and current texts are
 * compared with the middle pixel of the sprite behind them. Two further tests prove the measure
 * itself on known colours and pin down how the clearview theme is offered.
 */
using StbImageSharp;
using Tallygrid.Data;
using Xunit;

namespace Tallygrid.Tests.Data;

/// <summary>Every shipped theme keeps its texts readable: on its background roles and on the board's sprites.</summary>
public sealed class ThemeContrastTests
{
    private static readonly ThemeData[] Themes = ContentFixture.Load<ThemeDataList>("Data/ThemeData").themes!;

    /// <summary>
    /// Yields positions in Themes, not theme ids, so each theme is reported as a test of its own.
    /// </summary>
    public static TheoryData<int> ThemeIds()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < Themes.Length; i++)
            data.Add(i);
        return data;
    }

    private static Func<string, IReadOnlyList<float>?> Roles(ThemeData t)
    {
        // Looks colours up by role name and gives null for a name the theme lacks. ToDictionary
        // throws if a role is listed twice.
        var map = t.Colors().ToDictionary(c => c.name, c => c.value);
        return key => map.TryGetValue(key, out var v) ? v : null;
    }

    /// <summary>The colour at the middle of a theme sprite, where its text sits.</summary>
    private static float[] Middle(ThemeData t, string sprite)
    {
        string file = Path.Combine(ContentFixture.ContentRoot, "Sprites", "Themes", t.codeName, sprite + ".png");
        var img = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
        // Each pixel takes four bytes, row after row. A 100 by 50 picture gives (25 * 100 + 50) *
        // 4 = 10200, where the red byte sits.
        int i = (img.Height / 2 * img.Width + img.Width / 2) * 4;
        // Through a see-through pixel the surface below would show, and its colour alone would not
        // tell the contrast.
        Assert.True(img.Data[i + 3] > 240, $"{file}: the middle is not opaque");
        return new float[] { img.Data[i], img.Data[i + 1], img.Data[i + 2], 1f };
    }

    [Theory]
    [MemberData(nameof(ThemeIds))]
    public void Text_stands_out_from_every_surface_it_is_drawn_on(int id)
    {
        var t = Themes[id];
        // The sprite failures are added to this same list, so one run reports every weak pair of
        // the theme.
        var weak = ThemeContrast.WeakPairs(Roles(t));
        foreach (var (text, sprite, min) in new[]
        {
            (t.nodeOnTextColor, "node_bg_on", ThemeContrast.BODY_TEXT),
            (t.nodeOffTextColor, "node_bg_off", 3.5),
            (t.boxTextColor, "box_bg", ThemeContrast.BODY_TEXT),
            (t.currentTextColor, "current_bg", ThemeContrast.BODY_TEXT),
        })
        {
            double ratio = ThemeContrast.Ratio(text!, Middle(t, sprite));
            if (ratio < min)
                weak.Add($"text on {sprite} {ratio:0.00} (min {min})");
        }
        Assert.True(weak.Count == 0, t.codeName + ": " + string.Join("; ", weak));
    }

    [Fact]
    public void A_theme_that_breaks_the_rule_is_caught_and_the_formula_is_the_usual_one()
    {
        var t = Themes[0];
        var grey = new ThemeData { textColor = new float[] { 150, 150, 150, 1 }, text2Color = t.text2Color, bgColor = new float[] { 255, 255, 255, 1 } };
        var weak = ThemeContrast.WeakPairs(Roles(grey));
        // Grey 150 on white falls short of the limit, and the ratio in the text pins the
        // arithmetic.
        Assert.Contains(weak, w => w.StartsWith("textColor on bgColor 2.96", StringComparison.Ordinal));
        // Roles left out count as failing, never as passing.
        Assert.Contains(weak, w => w.StartsWith("textColor on bg2Color", StringComparison.Ordinal));

        // Black on white is the highest ratio the formula gives, 21, and a colour on itself the
        // lowest, 1. The 6 is the number of decimals compared.
        Assert.Equal(21.0, ThemeContrast.Ratio(new float[] { 0, 0, 0 }, new float[] { 255, 255, 255 }), 6);
        Assert.Equal(1.0, ThemeContrast.Ratio(new float[] { 90, 20, 200 }, new float[] { 90, 20, 200 }), 6);
    }

    [Fact]
    public void The_colour_safe_theme_is_free_owned_from_the_start_and_offered()
    {
        var list = ContentFixture.Load<ThemeDataList>("Data/ThemeData");
        // Single throws if the theme is missing or its name is used twice.
        var safe = Themes.Single(x => x.codeName == "clearview");
        Assert.Equal(0, safe.cost);
        Assert.Contains(safe.id, list.defaultUnlockedThemes!);
        Assert.Contains(safe.id, list.activeThemes!);
    }
}

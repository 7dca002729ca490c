/*
 * Measures Label text with a real font but no graphics device: wrapping at WrapWidth, shrinking to
 * MaxWidth and the rounding of glyph sizes. The font is read once from the repository's content
 * folder and shared by the labels.
 */
using Tallygrid.Engine;
using Xunit;

namespace Tallygrid.Tests.Engine;

[Collection("Statics")]
public sealed class LabelTests
{
    private static readonly FontStashSharp.FontSystem Font = LoadFont();

    private static FontStashSharp.FontSystem LoadFont()
    {
        var fs = new FontStashSharp.FontSystem();
        fs.AddFont(File.ReadAllBytes(Path.Combine(EndToEnd.RepoPaths.Content, "Fonts", "Quicksand-Bold.ttf")));
        return fs;
    }

    [Fact]
    public void Text_wraps_at_the_width_and_shrinks_to_its_limit_without_a_device()
    {
        var label = new Label("T", "Switch the cells until every line meets its target", 0.5f) { Font = Font, WrapWidth = 4f };
        Assert.True(label.Lines.Count >= 3);
        Assert.All(label.Lines, l => Assert.False(l.StartsWith(' ')));
        Assert.True(label.TextSize.X <= 4.01f);
        // Joining with single spaces restores the text, so a break swallows just the space it
        // replaces and loses no word.
        Assert.Equal("Switch the cells until every line meets its target", string.Join(' ', label.Lines));

        var box = new Label("B", "1234567", 0.5f) { Font = Font, MaxWidth = 1f };
        Assert.True(box.FitScale < 1f);
        Assert.Equal(1f, box.TextSize.X, 3);
        // A shorter text must undo the shrinking, so the scale follows each new Text.
        box.Text = "7";
        Assert.Equal(1f, box.FitScale);
    }

    [Theory]
    [InlineData(3.2f, 4)]
    [InlineData(17.5f, 18)]
    [InlineData(33f, 34)]
    [InlineData(65f, 68)]
    [InlineData(129f, 136)]
    [InlineData(999f, 320)]
    public void Glyph_sizes_come_in_a_few_steps(float pixels, int expected)
    {
        // Sizes round up to the next step, 65 to 68 and 129 to 136, until the cap of 320.
        Assert.Equal(expected, Label.QuantizePixels(pixels));
    }
}

/*
 * Checks how a whole-step slider turns pointer positions into values, and how a grid of cells is
 * fitted into a box. The slider test drives a real stage: pointer state is set first, then the
 * stage is stepped so that the drag reaches the slider. The grid test works on sizes alone.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Screens;
using Xunit;

namespace Tallygrid.Tests.Engine;

/// <summary>The whole-step slider (press, drag, release, notification) and the grid fit the selection screens use.</summary>
// A drag is read through the current stage, which every new stage replaces: one at a time.
[Collection("Statics")]
public sealed class SliderAndGridTests
{
    [Fact]
    public void A_slider_jumps_to_the_press_follows_the_drag_in_whole_steps_and_stops_at_release()
    {
        var stage = new Stage(Path.GetTempPath());
        // Ten wide and centred on x = 1, the slider spans -4 to 6, so the press at 3.2 lies 7.2
        // along and rounds to 7.
        var slider = stage.SceneLayer.Add(new Slider("S", 10f, 1f, 0, 10) { LocalPosition = new Vector2(1f, 0) });
        var seen = new List<float>();
        slider.ValueChanged += seen.Add;

        stage.PointerDown(new Vector2(1f + 2.2f, 0));
        Assert.Equal(7f, slider.Value);
        stage.Input.SetPointer(new Vector2(1f - 9f, 0.4f), leftDown: true, rightDown: false);
        stage.Step(1f / 60);
        Assert.Equal(0f, slider.Value);
        stage.PointerUp(new Vector2(1f - 9f, 0.4f));
        stage.Input.SetPointer(new Vector2(1f + 5f, 0), leftDown: false, rightDown: false);
        stage.Step(1f / 60);

        Assert.Equal(0f, slider.Value);
        Assert.Equal(new[] { 7f, 0f }, seen);
        slider.SetValueWithoutNotify(4.6f);
        Assert.Equal(5f, slider.Value);
        slider.Value = 5f;
        Assert.Equal(new[] { 7f, 0f }, seen);
    }

    [Theory]
    // cells, box width, box height -> columns
    [InlineData(6, 7f, 11f, 2)]
    [InlineData(6, 26f, 11f, 3)]
    [InlineData(5, 26f, 6f, 5)]
    [InlineData(1, 7f, 11f, 1)]
    public void A_grid_takes_the_columns_that_draw_its_cells_largest(int count, float w, float h, int columns)
    {
        // In the five-cell case two rows of 3.4 would overrun the height of 6, while five cells
        // fit side by side unshrunk.
        var fit = GridFit.Best(count, new Vector2(2.5f, 3.4f), new Vector2(0.8f, 0.5f), new Vector2(w, h), 1.35f);
        Assert.Equal(columns, fit.Columns);
        var size = GridFit.SizeOf(fit.Columns, fit.Rows, new Vector2(2.5f, 3.4f), new Vector2(0.8f, 0.5f)) * fit.Scale;
        Assert.True(size.X <= w + 1e-3f && size.Y <= h + 1e-3f);
    }
}

using Tallygrid.Engine;
using Xunit;

namespace Tallygrid.Tests.Engine;

/// <summary>The interface size: the stage shows less of the world across the window and tells the screens.</summary>
[Collection("Statics")]
public sealed class InterfaceScaleTests
{
    [Theory]
    [InlineData(540, 960, 1.5f, 6f, 10.6667f)]
    [InlineData(540, 960, 0.8f, 11.25f, 20f)]
    [InlineData(1280, 720, 1.5f, 10.6667f, 6f)]
    [InlineData(400, 700, 3f, 6.0952f, 10.6667f)] // clamped to 150 %
    [InlineData(400, 700, float.NaN, 9.1429f, 16f)] // nonsense reads as 100 %
    public void The_visible_area_shrinks_by_the_scale_and_screens_hear_of_it_at_once(int w, int h, float scale, float areaW, float areaH)
    {
        var stage = new Stage(Path.GetTempPath());
        stage.FitWindow(w, h);
        DesignArea? told = null;
        stage.AreaChanged += a => told = a;

        stage.UiScale = scale;

        Assert.Equal(areaW, stage.Area.Width, 3);
        Assert.Equal(areaH, stage.Area.Height, 3);
        if (!float.IsNaN(scale))
            Assert.Equal(stage.Area, told);
        else
            Assert.Null(told);
        // The window's pixels are unchanged: each world unit covers more of them.
        Assert.Equal(h / areaH, stage.Camera.PixelsPerUnit, 2);
    }
}

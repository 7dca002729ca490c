namespace Tallygrid.Engine.Rendering;

/// <summary>
/// Fits the configured design area to a window. The design is laid out by its short side: a window
/// whose shape runs the other way from the design (a landscape window for a portrait design) fits the
/// design turned, so the short side of the window always spans the design's short side and text keeps
/// the size it has in the design's own orientation. The camera shows the whole (turned) design; the
/// other dimension grows to fill the window.
/// </summary>
public static class ScreenFit
{
    /// <summary>
    /// Returns the visible design area for a window of <paramref name="windowW"/> × <paramref name="windowH"/>
    /// pixels, given the configured design size, and sets the camera.
    /// With <paramref name="fixedRatio"/> the design width spans the window's width and the design size is kept.
    /// </summary>
    public static DesignArea Fit(Camera camera, int windowW, int windowH, float designW, float designH, bool fixedRatio)
    {
        camera.SetViewport(windowW, windowH);
        float a = camera.Aspect;
        if (fixedRatio)
        {
            camera.OrthoHalfHeight = designW / a * 0.5f;
            return new DesignArea(designW, designH);
        }
        if (Turns(windowW, windowH, designW, designH))
            (designW, designH) = (designH, designW);
        float designRatio = designW / designH;
        float screenW = designW, screenH = designH;
        camera.OrthoHalfHeight = designH * 0.5f;
        if (designRatio < a)
        {
            screenW = designH * a;
        }
        else if (designRatio > a)
        {
            screenH = designW / a;
            camera.OrthoHalfHeight = screenH * 0.5f;
        }
        return new DesignArea(screenW, screenH);
    }

    /// <summary>Whether the window runs the other way from the design, so the design is fitted turned.</summary>
    public static bool Turns(int windowW, int windowH, float designW, float designH) =>
        (windowW > windowH && designW < designH) || (windowW < windowH && designW > designH);
}

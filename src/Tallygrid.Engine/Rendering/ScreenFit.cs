namespace Tallygrid.Engine.Rendering;

/// <summary>
/// Fits the configured design area to a window. The camera always shows the whole design height or
/// width; the other dimension of the design area grows to fill the window.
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
}

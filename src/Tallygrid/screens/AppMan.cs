using Tallygrid.Engine;

namespace Tallygrid.Screens;

/// <summary>The application manager: for now the visible design area in world units.</summary>
public static class AppMan
{
    /// <summary>Visible width of the design area in world units.</summary>
    public static float screenW => Stage.Current?.Area.Width ?? 9f;

    /// <summary>Visible height of the design area in world units.</summary>
    public static float screenH => Stage.Current?.Area.Height ?? 16f;
}

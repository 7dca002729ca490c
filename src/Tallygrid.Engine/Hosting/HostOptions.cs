using Microsoft.Xna.Framework.Graphics;

namespace Tallygrid.Engine.Hosting;

public sealed class HostOptions
{
    public string Title { get; set; } = "";
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    public bool VSync { get; set; } = true;

    /// <summary>Caps frames at the display's rate (60 when unknown); off only for measuring raw frame times.</summary>
    public bool CapFrameRate { get; set; } = true;

    /// <summary>Leaves a frame undrawn when it would look exactly like the one on screen; off only for measuring draws.</summary>
    public bool SkipUnchangedFrames { get; set; } = true;

    /// <summary>Automation script to drive the window with; null for a player at the controls.</summary>
    public AutomationScript? Script { get; set; }

    /// <summary>Called once the graphics device exists (load fonts, textures); the stage is ready.</summary>
    public Action? Loaded { get; set; }

    /// <summary>
    /// While set, frames neither step nor draw the stage: this draws them instead (the benchmark's bare
    /// baseline, measured in the same window between blocks of real frames).
    /// </summary>
    public Action<GraphicsDevice>? DrawInstead { get; set; }

    /// <summary>Called after each frame has been drawn, with the frame's duration in seconds.</summary>
    public Action<double>? FrameDrawn { get; set; }
}

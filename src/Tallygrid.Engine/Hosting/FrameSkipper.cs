namespace Tallygrid.Engine.Hosting;

/// <summary>
/// Decides whether a frame needs drawing: only when it would look different from the one on screen
/// (its signature changed), when something outside the scene asks for it (input, a resize, the focus, a
/// screenshot), and now and then regardless, so a window the desktop damaged without telling us heals.
/// A screen where nothing moves then costs an update and a signature per frame, not a draw.
/// </summary>
public sealed class FrameSkipper
{
    /// <summary>Frames between two draws of an unchanged screen (one a second at 60 Hz).</summary>
    public const int REFRESH_FRAMES = 60;

    private ulong shown;
    private bool any;
    private bool invalid = true;
    private int sinceDraw;

    /// <summary>How many frames were left undrawn so far.</summary>
    public long Skipped { get; private set; }

    /// <summary>How many frames were drawn so far.</summary>
    public long Drawn { get; private set; }

    private (int X, int Y, int Buttons, int Wheel, int Keys) devices;
    private (int W, int H) size;
    private bool focused = true;

    /// <summary>The next frame is drawn whatever its signature.</summary>
    public void Invalidate() => invalid = true;

    /// <summary>The pointer and keyboard as read this frame: any change draws the next frame.</summary>
    public void NoteDevices(int x, int y, int buttons, int wheel, int keys)
    {
        var now = (x, y, buttons, wheel, keys);
        if (now == devices)
            return;
        devices = now;
        invalid = true;
    }

    /// <summary>The drawing area's size in pixels: a new size draws the next frame.</summary>
    public void NoteSize(int width, int height)
    {
        if (size == (width, height))
            return;
        size = (width, height);
        invalid = true;
    }

    /// <summary>Whether the window has the desktop's focus: a change draws the next frame.</summary>
    public void NoteFocus(bool hasFocus)
    {
        if (focused == hasFocus)
            return;
        focused = hasFocus;
        invalid = true;
    }

    /// <summary>Called once a frame with the frame's signature: true when it must be drawn and presented.</summary>
    public bool ShouldDraw(ulong signature)
    {
        sinceDraw++;
        if (!invalid && any && signature == shown && sinceDraw < REFRESH_FRAMES)
        {
            Skipped++;
            return false;
        }
        invalid = false;
        any = true;
        shown = signature;
        sinceDraw = 0;
        Drawn++;
        return true;
    }
}

namespace Tallygrid.Engine.Input;

/// <summary>
/// Mouse buttons as each press was reported, beside the state a frame reads: a click that is pressed and
/// let go between two frames (a slow frame, a quick tap on a touchpad) would otherwise never be seen
/// pressed. The frame that missed it sees it pressed where it went down; the next sees it let go.
/// </summary>
public sealed class ButtonPresses
{
    public const int LEFT = 0;
    public const int RIGHT = 1;
    private const int BUTTONS = 2;

    private int pressedSince;
    private readonly int[] downX = new int[BUTTONS];
    private readonly int[] downY = new int[BUTTONS];
    private readonly object gate = new();

    /// <summary>A press of <paramref name="button"/> at window pixel (x, y), as the windowing library reports it.</summary>
    public void NoteDown(int button, int x, int y)
    {
        if ((uint)button >= BUTTONS)
            return;
        lock (gate)
        {
            pressedSince |= 1 << button;
            downX[button] = x;
            downY[button] = y;
        }
    }

    /// <summary>
    /// Whether the frame should see <paramref name="button"/> held: held now, or pressed since the last
    /// frame and already let go. In that case (x, y) become where it went down.
    /// </summary>
    public bool Held(int button, bool heldNow, ref int x, ref int y)
    {
        lock (gate)
        {
            int bit = 1 << button;
            bool missed = !heldNow && (pressedSince & bit) != 0;
            pressedSince &= ~bit;
            if (missed)
            {
                x = downX[button];
                y = downY[button];
            }
            return heldNow || missed;
        }
    }
}

namespace Tallygrid.Engine.Input;

/// <summary>
/// Mouse buttons as each press and release was reported, beside the state a frame reads. The window reads
/// the mouse once a frame, so two clicks inside one frame, or a release and a new press, would read as one
/// press or none. Here every reported change waits its turn: each frame sees at most one, in order, where
/// it happened, so each click reaches the game as its own press frame and release frame. The newest change
/// that matches what the frame reads is seen at the live pointer, so a press spanning frames reads as it
/// stands, with no frame of delay. With nothing reported (no event watch) a frame reads the state as it is.
/// </summary>
public sealed class ButtonPresses
{
    public const int LEFT = 0;
    public const int RIGHT = 1;
    private const int BUTTONS = 2;

    /// <summary>Changes kept per button: far more than a player clicks in one frame; later ones are dropped until the frames catch up.</summary>
    public const int CAPACITY = 32;

    private readonly struct Change
    {
        public readonly bool down;
        public readonly int x, y;

        public Change(bool down, int x, int y)
        {
            this.down = down;
            this.x = x;
            this.y = y;
        }
    }

    // One ring of waiting changes per button.
    private readonly Change[] changes = new Change[BUTTONS * CAPACITY];
    private readonly int[] head = new int[BUTTONS];
    private readonly int[] count = new int[BUTTONS];
    private readonly bool[] seen = new bool[BUTTONS];
    private readonly object gate = new();

    /// <summary>A press of <paramref name="button"/> at window pixel (x, y), as the windowing library reports it.</summary>
    public void NoteDown(int button, int x, int y) => Note(button, true, x, y);

    /// <summary>A release of <paramref name="button"/> at window pixel (x, y), as the windowing library reports it.</summary>
    public void NoteUp(int button, int x, int y) => Note(button, false, x, y);

    private void Note(int button, bool down, int x, int y)
    {
        if ((uint)button >= BUTTONS)
            return;
        lock (gate)
        {
            if (count[button] == CAPACITY)
                return;
            changes[button * CAPACITY + (head[button] + count[button]) % CAPACITY] = new Change(down, x, y);
            count[button]++;
        }
    }

    /// <summary>
    /// Whether the frame should see <paramref name="button"/> held, given whether it is held now. The
    /// next waiting change comes first; when it is replayed late, (x, y) become where it happened.
    /// </summary>
    public bool Held(int button, bool heldNow, ref int x, ref int y)
    {
        lock (gate)
        {
            int n = count[button];
            // The read can be ahead of the reports: a change it showed already is not seen twice.
            if (n > 0 && Peek(button, 0).down == seen[button])
                n = Pop(button);
            if (n == 0)
                return seen[button] = heldNow;
            var next = Peek(button, 0);
            n = Pop(button);
            if (n > 0 || next.down != heldNow)
            {
                x = next.x;
                y = next.y;
            }
            return seen[button] = next.down;
        }
    }

    private Change Peek(int button, int i) => changes[button * CAPACITY + (head[button] + i) % CAPACITY];

    private int Pop(int button)
    {
        head[button] = (head[button] + 1) % CAPACITY;
        return --count[button];
    }
}

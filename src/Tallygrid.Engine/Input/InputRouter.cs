using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Tallygrid.Engine;

/// <summary>
/// Turns pointer and key states into node callbacks. The pointer goes to the topmost active node with a
/// hit area under it: pressed, released, entered and left. States come from the window or are injected
/// (tests, automation scripts) in world units.
/// </summary>
public sealed class InputRouter
{
    // Keys compared as numbers: the default comparer of an enum boxes it in precompiled code.
    private readonly HashSet<Keys> down = new(KeyComparer.Instance);
    private readonly HashSet<Keys> previous = new(KeyComparer.Instance);
    private readonly HashSet<Keys> consumed = new(KeyComparer.Instance);
    private readonly Queue<char> typed = new();
    // Characters typed this frame, for shortcuts that are characters on every layout ("?").
    private readonly char[] typedThisFrame = new char[16];
    private int typedCount;
    private bool left, right, prevLeft, prevRight;
    private bool pressCancelled;
    private bool allConsumed;

    /// <summary>A held arrow key repeats after this long, then every <see cref="REPEAT_EVERY"/> seconds.</summary>
    public const float REPEAT_DELAY = 0.4f;
    public const float REPEAT_EVERY = 0.09f;

    private static readonly Keys[] Repeating = { Keys.Up, Keys.Down, Keys.Left, Keys.Right };
    private readonly float[] heldFor = new float[4];
    private readonly bool[] repeatNow = new bool[4];
    private float wheel;

    public Vector2 PointerWorld { get; private set; }
    public bool PointerInside { get; private set; }

    /// <summary>The node under the pointer after the last routing step.</summary>
    public Entity? Hovered { get; private set; }

    /// <summary>The node that received the last left press, until the release.</summary>
    public Entity? PressedNode { get; private set; }

    public bool LeftDown => left;
    public bool RightDown => right;
    public bool LeftPressedThisFrame => left && !prevLeft;
    public bool LeftReleasedThisFrame => !left && prevLeft;
    public bool RightPressedThisFrame => right && !prevRight;

    /// <summary>Mouse-wheel movement this frame in notches; positive turns away from the player (scrolls up).</summary>
    public float WheelDelta => wheel;

    /// <summary>Adds wheel movement for this frame (the window and scripts feed it).</summary>
    public void AddWheel(float notches) => wheel += notches;

    /// <summary>
    /// Takes the current left press away from the node under the pointer, which sees the pointer leave
    /// and gets no release: a list that starts dragging under a button keeps that button from clicking.
    /// Nothing is hovered again until the button is up.
    /// </summary>
    public void CancelPress()
    {
        if (!left || pressCancelled)
            return;
        pressCancelled = true;
        var old = Hovered;
        Hovered = null;
        PressedNode = null;
        if (old != null && !old.IsDestroyed)
            old.OnPointerExited();
    }

    /// <summary>The current left press was taken away by <see cref="CancelPress"/>.</summary>
    public bool PressCancelled => pressCancelled;

    /// <summary>Number of pointers touching; a held mouse button counts as one.</summary>
    public int TouchCount => left ? 1 : 0;

    public void SetPointer(Vector2 world, bool leftDown, bool rightDown, bool inside = true)
    {
        PointerWorld = world;
        left = leftDown;
        right = rightDown;
        PointerInside = inside;
    }

    public void SetKey(Keys key, bool isDown)
    {
        if (isDown)
            down.Add(key);
        else
            down.Remove(key);
    }

    public void SetKeys(ReadOnlySpan<Keys> pressedKeys)
    {
        down.Clear();
        foreach (var k in pressedKeys)
            down.Add(k);
    }

    public void TypeChar(char c)
    {
        typed.Enqueue(c);
        if (typedCount < typedThisFrame.Length)
            typedThisFrame[typedCount++] = c;
    }

    /// <summary>Whether <paramref name="c"/> was typed since the last frame (the text queue is left alone).</summary>
    public bool WasTyped(char c)
    {
        for (int i = 0; i < typedCount; i++)
            if (typedThisFrame[i] == c)
                return true;
        return false;
    }

    public bool TryReadTyped(out char c) => typed.TryDequeue(out c);

    public bool KeyDown(Keys key) => down.Contains(key);
    /// <summary>The key went down this frame and nothing has taken it yet (see <see cref="ConsumeKey"/>).</summary>
    public bool KeyPressed(Keys key) => down.Contains(key) && !previous.Contains(key) && !allConsumed && !consumed.Contains(key);

    /// <summary>Some key went down this frame and nothing has taken the frame's keys (modifiers alone do not count).</summary>
    public bool AnyKeyPressed
    {
        get
        {
            if (allConsumed)
                return false;
            foreach (var k in down)
            {
                if (!previous.Contains(k) && !consumed.Contains(k) && !IsModifier(k))
                    return true;
            }
            return false;
        }
    }

    /// <summary>Takes every key press of this frame (a note that any key closes).</summary>
    public void ConsumeAllKeys() => allConsumed = true;

    private static bool IsModifier(Keys k) => k is Keys.LeftShift or Keys.RightShift or Keys.LeftControl or Keys.RightControl or Keys.LeftAlt or Keys.RightAlt;

    /// <summary>
    /// Like <see cref="KeyPressed"/>, and again every <see cref="REPEAT_EVERY"/> seconds once an arrow key has
    /// been held for <see cref="REPEAT_DELAY"/>: holding an arrow walks on.
    /// </summary>
    public bool KeyPressedOrRepeated(Keys key)
    {
        if (KeyPressed(key))
            return true;
        int i = Array.IndexOf(Repeating, key);
        return i >= 0 && repeatNow[i] && !allConsumed && !consumed.Contains(key);
    }

    /// <summary>Counts how long each arrow has been held; called once a frame before routing.</summary>
    internal void Advance(float dt)
    {
        for (int i = 0; i < Repeating.Length; i++)
        {
            repeatNow[i] = false;
            if (!down.Contains(Repeating[i]))
            {
                heldFor[i] = 0f;
                continue;
            }
            float before = heldFor[i];
            heldFor[i] += dt;
            if (before >= REPEAT_DELAY)
                repeatNow[i] = (int)((heldFor[i] - REPEAT_DELAY) / REPEAT_EVERY) != (int)((before - REPEAT_DELAY) / REPEAT_EVERY);
            else
                repeatNow[i] = heldFor[i] >= REPEAT_DELAY;
        }
    }

    /// <summary>The key went down this frame, whether or not something has taken the press.</summary>
    public bool KeyWentDown(Keys key) => down.Contains(key) && !previous.Contains(key);

    /// <summary>
    /// Marks this frame's press of <paramref name="key"/> as handled: later readers this frame see no press.
    /// A screen's own shortcut runs before the focus model, so one key never does two things.
    /// </summary>
    public void ConsumeKey(Keys key) => consumed.Add(key);

    public bool ShiftDown => down.Contains(Keys.LeftShift) || down.Contains(Keys.RightShift);
    public bool CtrlDown => down.Contains(Keys.LeftControl) || down.Contains(Keys.RightControl);
    public bool AltDown => down.Contains(Keys.LeftAlt) || down.Contains(Keys.RightAlt);

    internal void Route(Entity root)
    {
        if (pressCancelled)
        {
            // The taken press ends quietly; routing starts again with the next frame.
            if (!left)
                pressCancelled = false;
            return;
        }
        var hit = PointerInside ? root.HitTest(PointerWorld) : null;
        if (hit != Hovered)
        {
            var old = Hovered;
            Hovered = hit;
            if (old != null && !old.IsDestroyed)
                old.OnPointerExited();
            hit?.OnPointerEntered();
        }
        if (LeftPressedThisFrame || RightPressedThisFrame)
            TextField.NotePress(root, hit);
        if (LeftPressedThisFrame)
        {
            PressedNode = hit;
            hit?.OnPointerPressed(new PointerEvent(PointerWorld, PointerButton.Left));
        }
        if (LeftReleasedThisFrame)
        {
            PressedNode = null;
            hit?.OnPointerReleased(new PointerEvent(PointerWorld, PointerButton.Left));
        }
        if (RightPressedThisFrame)
            hit?.OnPointerPressed(new PointerEvent(PointerWorld, PointerButton.Right));
        if (!right && prevRight)
            hit?.OnPointerReleased(new PointerEvent(PointerWorld, PointerButton.Right));
    }

    /// <summary>Ends the frame: this frame's states become the previous ones.</summary>
    internal void EndFrame()
    {
        prevLeft = left;
        prevRight = right;
        wheel = 0;
        consumed.Clear();
        allConsumed = false;
        typedCount = 0;
        previous.Clear();
        foreach (var k in down)
            previous.Add(k);
        if (Hovered != null && Hovered.IsDestroyed)
            Hovered = null;
    }

    /// <summary>
    /// Forgets <paramref name="node"/> as the hovered and pressed node without telling it (it is being
    /// taken for another use): the next frame enters whatever is under the pointer afresh.
    /// </summary>
    public void Forget(Entity node)
    {
        if (Hovered == node)
            Hovered = null;
        if (PressedNode == node)
            PressedNode = null;
    }

    /// <summary>Forgets hover and press targets, e.g. when the scene is replaced.</summary>
    internal void Forget()
    {
        Hovered = null;
        PressedNode = null;
        pressCancelled = false;
    }
}

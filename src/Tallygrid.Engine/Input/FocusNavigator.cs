using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Tallygrid.Engine;

/// <summary>
/// Keyboard focus for every screen. The focusable nodes are the active, visible, enabled buttons, sliders,
/// text fields and key targets of the topmost layer: everything drawn after the last full-screen hit area
/// (a popup's cover), or inside the last <see cref="Entity.FocusLayer"/> panel that has something to focus.
/// Arrows move to the nearest node in their direction and wrap round, Tab and Shift+Tab go in reading
/// order, Enter and Space act as a tap would. A layer that opens takes the focus; when it goes, the focus
/// returns to where it was beneath it. The ring shows while keys are in use and hides when the pointer moves.
/// Screens read their own shortcuts first and take the keys they use with <see cref="InputRouter.ConsumeKey"/>.
/// </summary>
public sealed partial class FocusNavigator
{
    /// <summary>Below this group alpha a node counts as hidden.</summary>
    public const float MIN_ALPHA = 0.05f;

    /// <summary>Centres closer than this (world units) across the arrow's direction count as one row for Tab.</summary>
    public const float ROW_TOLERANCE = 0.35f;

    private const int STACK_SIZE = 8;

    private struct Candidate
    {
        public Entity node;
        public Vector2 center;
        public Vector2 size;
    }

    private struct Saved
    {
        public Entity? layer;
        public Entity? focused;
    }

    private readonly Stage stage;
    private readonly List<Candidate> candidates = new(64);
    private readonly Saved[] stack = new Saved[STACK_SIZE];
    private int depth;
    private int[] order = new int[64];
    private Entity? layer;
    private Entity? collectedLayer;
    private Entity? focused;
    private Vector2 lastPointer;
    private DesignArea area;

    public FocusNavigator(Stage stage)
    {
        this.stage = stage;
    }

    /// <summary>Drawn over everything, round the focused node, while keys are in use.</summary>
    public FocusRing Ring { get; } = new();

    public Entity? Focused => focused;

    /// <summary>Keys are in use: the last input was a navigation key, not the pointer.</summary>
    public bool KeyboardMode { get; private set; }

    /// <summary>Turns the focus model off entirely (tests of other things, a screen with its own).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The focusable nodes of the top layer as found by the last <see cref="Collect"/>.</summary>
    public int CandidateCount => candidates.Count;

    public Entity CandidateAt(int i) => candidates[i].node;

    /// <summary>The top layer found by the last <see cref="Collect"/>: a cover or a focus-layer panel; null for the screen itself.</summary>
    public Entity? CollectedLayer => collectedLayer;

    /// <summary>Finds the focusable nodes of the top layer now.</summary>
    public void Collect()
    {
        candidates.Clear();
        collectedLayer = null;
        area = stage.Area;
        Visit(stage.Root, Affine.Identity, 1f, false, new Vector4(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue));
    }

    /// <summary>Whether keys can reach <paramref name="node"/> now (it is focusable in the top layer).</summary>
    public bool IsReachable(Entity node)
    {
        Collect();
        return IndexOf(node) >= 0;
    }

    /// <summary>Puts the focus on <paramref name="node"/> and shows the ring; false when keys cannot reach it.</summary>
    public bool Focus(Entity node)
    {
        Collect();
        SyncLayer();
        if (IndexOf(node) < 0)
            return false;
        KeyboardMode = true;
        SetFocus(node);
        PlaceRing();
        return true;
    }

    /// <summary>Shows the ring on the current focus, or on the top layer's first node (as any navigation key does).</summary>
    public void Reveal() => KeyboardMode = true;

    /// <summary>Forgets focus and layers (the screen is being replaced).</summary>
    public void Forget()
    {
        SetFocus(null);
        depth = 0;
        layer = null;
        collectedLayer = null;
        candidates.Clear();
        Ring.Active = false;
    }

    internal void Step()
    {
        var input = stage.Input;
        if (!Enabled)
        {
            Ring.Active = false;
            return;
        }
        var pointer = input.PointerWorld;
        bool pointerUsed = input.LeftPressedThisFrame || input.RightPressedThisFrame || Vector2.DistanceSquared(pointer, lastPointer) > 0.0004f;
        lastPointer = pointer;
        if (pointerUsed)
            KeyboardMode = false;
        if (AnyNavigationKey(input))
            KeyboardMode = true;
        if (!KeyboardMode)
        {
            Ring.Active = false;
            return;
        }
        Collect();
        SyncLayer();
        bool revealed = false;
        // A field tapped into has the focus already (its caret shows it): keys go on from there.
        if (TextField.Typing is { IsFocused: true } typing && typing != focused && IndexOf(typing) >= 0)
            SetFocus(typing);
        else if (focused == null || IndexOf(focused) < 0)
        {
            SetFocus(DefaultCandidate());
            // The first key only shows where the focus is.
            revealed = true;
        }
        if (focused != null && !revealed)
            HandleKeys(input);
        PlaceRing();
    }

    private static bool AnyNavigationKey(InputRouter input) =>
        input.KeyWentDown(Keys.Up) || input.KeyWentDown(Keys.Down) || input.KeyWentDown(Keys.Left) || input.KeyWentDown(Keys.Right)
        || input.KeyWentDown(Keys.Tab) || input.KeyWentDown(Keys.Enter) || input.KeyWentDown(Keys.Space) || input.KeyWentDown(Keys.Escape);

    private void HandleKeys(InputRouter input)
    {
        bool shift = input.ShiftDown;
        bool typing = TextField.IsTyping;
        if (focused is IKeyFocusTarget target)
        {
            foreach (var k in TargetKeys)
            {
                if (input.KeyPressedOrRepeated(k) && target.HandleKey(k, shift))
                    input.ConsumeKey(k);
            }
        }
        if (input.KeyPressed(Keys.Tab))
        {
            input.ConsumeKey(Keys.Tab);
            Next(shift);
            return;
        }
        // Up, Down and Tab leave a field that takes typing; the other keys are its own.
        if (Pressed(input, Keys.Up))
            Move(new Vector2(0, 1));
        if (Pressed(input, Keys.Down))
            Move(new Vector2(0, -1));
        if (typing)
            return;
        var slider = focused as Slider;
        if (Pressed(input, Keys.Left))
        {
            if (slider != null)
                slider.Value -= SliderStep(slider);
            else
                Move(new Vector2(-1, 0));
        }
        if (Pressed(input, Keys.Right))
        {
            if (slider != null)
                slider.Value += SliderStep(slider);
            else
                Move(new Vector2(1, 0));
        }
        if (Pressed(input, Keys.Enter) || Pressed(input, Keys.Space))
            Activate();
    }

    private static readonly Keys[] TargetKeys = { Keys.Up, Keys.Down, Keys.Left, Keys.Right, Keys.Enter, Keys.Space };

    private static bool Pressed(InputRouter input, Keys key)
    {
        if (!input.KeyPressedOrRepeated(key))
            return false;
        input.ConsumeKey(key);
        return true;
    }

    private static float SliderStep(Slider s) => Math.Max(1f, MathF.Round((s.MaxValue - s.MinValue) / 10f));

    /// <summary>Moves the focus to the nearest node in <paramref name="dir"/>, wrapping round to the far side; false when there is none.</summary>
    public bool Move(Vector2 dir)
    {
        int cur = focused == null ? -1 : IndexOf(focused);
        if (cur < 0)
            return false;
        var from = candidates[cur].center;
        float band = MathF.Abs(Vector2.Dot(candidates[cur].size, new Vector2(-dir.Y, dir.X))) * 0.5f;
        int best = Nearest(from, dir, band, cur);
        if (best < 0)
        {
            // Wrap: look again from just beyond the far edge, on the same row or column.
            float edge = 0f;
            for (int i = 0; i < candidates.Count; i++)
            {
                float along = Vector2.Dot(candidates[i].center, dir);
                if (i == 0 || along < edge)
                    edge = along;
            }
            var wrapped = from - dir * (Vector2.Dot(from, dir) - edge + 1f);
            best = Nearest(wrapped, dir, band, -1);
        }
        if (best < 0 || best == cur)
        {
            // Alone in its row or column: the nearest node ahead within 45 degrees (a corner button to the
            // wide one under it).
            best = Nearest(from, dir, -1f, cur);
        }
        if (best < 0 || best == cur)
            return false;
        SetFocus(candidates[best].node);
        return true;
    }

    /// <summary>
    /// The nearest node ahead in <paramref name="dir"/> whose extent across the arrow overlaps the band of
    /// <paramref name="bandHalf"/> round <paramref name="from"/>: rows and columns, as the eye reads them.
    /// A negative band takes any node within 45 degrees instead.
    /// </summary>
    private int Nearest(Vector2 from, Vector2 dir, float bandHalf, int skip)
    {
        int best = -1;
        float bestScore = float.MaxValue;
        var side = new Vector2(-dir.Y, dir.X);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (i == skip)
                continue;
            var c = candidates[i];
            var d = c.center - from;
            float along = Vector2.Dot(d, dir);
            if (along < 0.1f)
                continue;
            float across = MathF.Abs(Vector2.Dot(d, side));
            float gap = across - MathF.Abs(Vector2.Dot(c.size, side)) * 0.5f;
            // A negative band is the 45-degree cone: off to the side no more than ahead.
            if (bandHalf >= 0f ? gap > bandHalf : gap > along)
                continue;
            float score = along + across * 0.5f;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The next node in reading order (the previous with <paramref name="back"/>), wrapping round.</summary>
    public bool Next(bool back)
    {
        int n = SortReadingOrder();
        if (n == 0)
            return false;
        int cur = focused == null ? -1 : IndexOf(focused);
        int pos = -1;
        for (int i = 0; i < n; i++)
            if (order[i] == cur)
                pos = i;
        int next = pos < 0 ? 0 : (pos + (back ? n - 1 : 1)) % n;
        SetFocus(candidates[order[next]].node);
        return true;
    }

    /// <summary>Acts on the focused node as a tap would.</summary>
    public void Activate()
    {
        switch (focused)
        {
            case Button b:
                Tap(b);
                break;
            case TextField f:
                f.Focus();
                break;
        }
    }

    /// <summary>
    /// Presses and releases the left button on <paramref name="node"/> at its centre, as a tap does, without
    /// moving the pointer; false when it is hidden, or a button that does not answer.
    /// </summary>
    public static bool Tap(Entity node)
    {
        if (!node.ActiveInHierarchy || node is Button { Interactable: false })
            return false;
        var e = new PointerEvent(BoundsOf(node, out _), PointerButton.Left);
        node.OnPointerPressed(e);
        if (!node.IsDestroyed)
            node.OnPointerReleased(e);
        return true;
    }

    private int SortReadingOrder()
    {
        int n = candidates.Count;
        if (order.Length < n)
            order = new int[n * 2];
        for (int i = 0; i < n; i++)
        {
            // Insertion sort: a screen has a few dozen nodes at most.
            int j = i;
            while (j > 0 && ReadsBefore(i, order[j - 1]))
            {
                order[j] = order[j - 1];
                j--;
            }
            order[j] = i;
        }
        return n;
    }

    private bool ReadsBefore(int a, int b)
    {
        var ca = candidates[a].center;
        var cb = candidates[b].center;
        if (MathF.Abs(ca.Y - cb.Y) > ROW_TOLERANCE)
            return ca.Y > cb.Y;
        return ca.X < cb.X;
    }

    private Entity? DefaultCandidate()
    {
        int n = SortReadingOrder();
        int best = -1;
        for (int i = 0; i < n; i++)
        {
            int k = order[i];
            if (best < 0 || candidates[k].node.FocusPriority > candidates[best].node.FocusPriority)
                best = k;
        }
        return best < 0 ? null : candidates[best].node;
    }

    private int IndexOf(Entity node)
    {
        for (int i = 0; i < candidates.Count; i++)
            if (candidates[i].node == node)
                return i;
        return -1;
    }

    /// <summary>A new top layer takes the focus; going back to a layer beneath gives it its focus again.</summary>
    private void SyncLayer()
    {
        var now = collectedLayer;
        if (now == layer)
            return;
        for (int i = depth - 1; i >= 0; i--)
        {
            if (stack[i].layer != now)
                continue;
            var back = stack[i].focused;
            depth = i;
            layer = now;
            SetFocus(back != null && IndexOf(back) >= 0 ? back : null);
            return;
        }
        if (depth == STACK_SIZE)
        {
            Array.Copy(stack, 1, stack, 0, STACK_SIZE - 1);
            depth--;
        }
        stack[depth++] = new Saved { layer = layer, focused = focused };
        layer = now;
        SetFocus(null);
    }

    private void SetFocus(Entity? node)
    {
        if (node == focused)
            return;
        var old = focused;
        focused = node;
        if (old is TextField oldField && oldField.IsFocused)
            oldField.Blur();
        (old as IKeyFocusTarget)?.FocusChanged(false);
        if (node == null)
            return;
        (node as IKeyFocusTarget)?.FocusChanged(true);
        // A field that types already keeps what was typed into it this frame.
        if (node is TextField { IsFocused: false } field)
            field.Focus();
        for (var e = node.Parent; e != null; e = e.Parent)
        {
            if (e is ScrollView view)
            {
                var center = BoundsOf(node, out var size);
                view.ScrollWorldIntoView(center, size.Y);
                break;
            }
        }
    }

    private void PlaceRing()
    {
        if (focused == null || focused.IsDestroyed)
        {
            Ring.Active = false;
            return;
        }
        var center = BoundsOf(focused, out var size);
        if (size.X <= 0f || size.Y <= 0f)
        {
            Ring.Active = false;
            return;
        }
        Ring.Active = true;
        Ring.Place(center, size, (focused as IKeyFocusTarget)?.FocusRound ?? false);
        // A slow breath, so the ring reads as alive without pulling the eye.
        Ring.Alpha = 0.8f + 0.2f * MathF.Sin((float)stage.Time * 4f);
    }
}

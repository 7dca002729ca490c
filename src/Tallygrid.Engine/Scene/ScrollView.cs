using Microsoft.Xna.Framework;

namespace Tallygrid.Engine;

/// <summary>
/// A vertical list window: <see cref="Content"/> is clipped to a viewport of <see cref="ViewSize"/>
/// centred on the view's origin and scrolled by dragging anywhere in it (a drag that starts on a button
/// takes the press away, so the button does not click), by the mouse wheel over it, or by dragging
/// the scrollbar handle. A released drag glides on and slows down. The content's top edge is its
/// origin: children go at negative y, and <see cref="ContentHeight"/> says how far down they reach.
/// </summary>
public sealed class ScrollView : Entity
{
    /// <summary>How far the pointer must travel before a press becomes a drag (world units).</summary>
    public const float DRAG_THRESHOLD = 0.18f;

    /// <summary>Glide deceleration in units per second squared; a fast flick glides about a screen.</summary>
    public const float DECELERATION = 22f;

    public const float SCROLLBAR_WIDTH = 0.14f;

    public readonly Entity Content;

    /// <summary>The scrollbar's touch strip and its handle, at the right edge; hidden while everything fits.</summary>
    public readonly Button Scrollbar;
    public readonly Sprite Handle;

    /// <summary>World units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 1.4f;

    private Vector2 viewSize;
    private float contentHeight;
    private float contentY;
    private float velocity;
    private bool tracking, dragging, handleDragging;
    private float startPointerY, startContentY, lastPointerY;

    public ScrollView(string name, Vector2 viewSize) : base(name)
    {
        Content = Add(new Entity("Content"));
        Handle = new Sprite("Handle", "Sprites/UI/rounded") { Size = new Vector2(SCROLLBAR_WIDTH, 1f), SliceUnitsPerPixel = SCROLLBAR_WIDTH * 0.5f / 40f };
        Scrollbar = Add(new Button("Scrollbar", Handle) { FadeDuration = 0.1f, KeyboardFocusable = false });
        Scrollbar.Add(Handle);
        ViewSize = viewSize;
    }

    /// <summary>The viewport, centred on the view's origin; it clips the content and catches drags.</summary>
    public Vector2 ViewSize
    {
        get => viewSize;
        set
        {
            viewSize = value;
            ClipRect = RectF.Centered(value);
            HitArea = RectF.Centered(value);
            ContentY = contentY;
        }
    }

    /// <summary>Height of what the content holds, from its top edge down.</summary>
    public float ContentHeight
    {
        get => contentHeight;
        set
        {
            contentHeight = Math.Max(0f, value);
            ContentY = contentY;
        }
    }

    /// <summary>How far the content is scrolled down from its top; kept within 0..<see cref="MaxScroll"/>.</summary>
    public float ContentY
    {
        get => contentY;
        set
        {
            contentY = Math.Clamp(value, 0f, MaxScroll);
            Content.LocalPosition = new Vector2(0, viewSize.Y * 0.5f + contentY);
            PlaceHandle();
        }
    }

    public float MaxScroll => Math.Max(0f, contentHeight - viewSize.Y);

    /// <summary>A drag or glide is moving the content.</summary>
    public bool IsMoving => dragging || handleDragging || velocity != 0f;

    /// <summary>Stops a glide and any drag in progress (a programmed scroll takes over).</summary>
    public void StopMotion()
    {
        velocity = 0f;
        tracking = dragging = handleDragging = false;
    }

    /// <summary>Scrolls so that the band from <paramref name="top"/> down to <paramref name="bottom"/> (content units, negative down) is in view.</summary>
    public void ScrollIntoView(float top, float bottom)
    {
        float y = contentY;
        if (-bottom > y + viewSize.Y)
            y = -bottom - viewSize.Y;
        if (-top < y)
            y = -top;
        ContentY = y;
    }

    /// <summary>Scrolls so that a world-space band of <paramref name="height"/> around <paramref name="worldCenter"/> is in view, with a little room.</summary>
    public void ScrollWorldIntoView(Vector2 worldCenter, float height)
    {
        if (!Content.WorldTransform.TryInvert(out var toContent))
            return;
        var c = toContent.Apply(worldCenter);
        float half = height * 0.5f * (toContent.ScaleY == 0 ? 1f : MathF.Abs(toContent.ScaleY)) + 0.15f;
        StopMotion();
        ScrollIntoView(c.Y + half, c.Y - half);
    }

    public override void Update(float dt)
    {
        var input = Stage.Current?.Input;
        if (input == null)
            return;
        bool hasPointer = false, over = false;
        float py = 0f;
        if (input.PointerInside && WorldTransform.TryInvert(out var toLocal))
        {
            var local = toLocal.Apply(input.PointerWorld);
            hasPointer = true;
            py = local.Y;
            over = ClipRect is { } r && r.Contains(local);
        }

        if (input.LeftPressedThisFrame && over && PressIsOurs(input.PressedNode))
        {
            tracking = true;
            dragging = false;
            handleDragging = input.PressedNode == Scrollbar;
            velocity = 0f;
            startPointerY = lastPointerY = py;
            startContentY = contentY;
        }

        if (tracking && input.LeftDown && hasPointer)
        {
            if (handleDragging)
            {
                // The handle follows the pointer: its travel maps onto the whole scroll range.
                float travel = viewSize.Y - Handle.Size.Y;
                if (travel > 0f)
                    ContentY = startContentY - (py - startPointerY) / travel * MaxScroll;
            }
            else
            {
                if (!dragging && MathF.Abs(py - startPointerY) >= DRAG_THRESHOLD)
                {
                    dragging = true;
                    input.CancelPress();
                }
                if (dragging)
                {
                    ContentY = startContentY + (py - startPointerY);
                    if (dt > 0f)
                        velocity = MathHelper.Lerp(velocity, (py - lastPointerY) / dt, 0.5f);
                }
            }
            lastPointerY = py;
        }
        else if (tracking)
        {
            // Released: a drag glides on, a tap or handle drag stops where it is.
            if (!dragging)
                velocity = 0f;
            tracking = dragging = handleDragging = false;
        }
        else if (velocity != 0f)
        {
            float before = contentY;
            ContentY = contentY + velocity * dt;
            float slow = DECELERATION * dt;
            velocity = MathF.Abs(velocity) <= slow || contentY == before ? 0f : velocity - MathF.Sign(velocity) * slow;
        }

        if (over && input.WheelDelta != 0f && !tracking)
        {
            velocity = 0f;
            ContentY = contentY - input.WheelDelta * WheelStep;
        }
    }

    /// <summary>The press landed on this view or something inside it (not on a popup over it).</summary>
    private bool PressIsOurs(Entity? node)
    {
        for (var e = node; e != null; e = e.Parent)
            if (e == this)
                return true;
        return false;
    }

    private void PlaceHandle()
    {
        float max = MaxScroll;
        bool show = max > 0.001f && viewSize.Y > 0f;
        Scrollbar.Active = show;
        if (!show)
            return;
        float h = Math.Max(0.6f, viewSize.Y * viewSize.Y / contentHeight);
        float travel = viewSize.Y - h;
        float top = viewSize.Y * 0.5f - travel * (contentY / max);
        Handle.Size = new Vector2(SCROLLBAR_WIDTH, h);
        Scrollbar.LocalPosition = new Vector2(viewSize.X * 0.5f - SCROLLBAR_WIDTH * 1.5f, top - h * 0.5f);
        Scrollbar.HitArea = RectF.Centered(SCROLLBAR_WIDTH * 4f, h);
    }
}

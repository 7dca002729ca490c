/*
 * Implements the concrete tweens: one writes an entity's transform or alpha, one a tint, one
 * passes a float to a setter, and one runs a callback. The entity and tint tweens are built with
 * only an end value; Begin reads the start from the target and Apply writes the blend for progress
 * k, so Begin has to come before the first Apply. Each Renew resets the base state, then
 * overwrites the fields its constructor sets.
 */
using Microsoft.Xna.Framework;

namespace Tallygrid.Engine.Tweens;

/// <summary>
/// Alpha has no case of its own in Begin or Apply but falls to their default arms, so a member
/// added here without a case would animate alpha.
/// </summary>
internal enum EntityProperty
{
    Position,
    PositionX,
    PositionY,
    Scale,
    Rotation,
    Alpha,
}

/// <summary>Animates one transform property of an entity; single-float properties use the X of the vectors.</summary>
internal sealed class EntityTween : Tween
{
    private Entity entity;
    private EntityProperty property;
    private Vector2 to;
    /// <summary>
    /// Set by Begin alone; after Renew it keeps the previous run's value until Begin runs again.
    /// </summary>
    private Vector2 from;

    public EntityTween(Entity entity, EntityProperty property, Vector2 to, float duration)
        : base(entity, duration)
    {
        this.entity = entity;
        this.property = property;
        this.to = to;
        SetMotion(property != EntityProperty.Alpha);
    }

    /// <summary>The same object as a new tween (it must have ended).</summary>
    public EntityTween Renew(Entity entity, EntityProperty property, Vector2 to, float duration)
    {
        Renew((object)entity, duration);
        this.entity = entity;
        this.property = property;
        this.to = to;
        // Repeated from the constructor because a reused object may switch between alpha, which
        // passes false, and a transform property.
        SetMotion(property != EntityProperty.Alpha);
        return this;
    }

    private protected override void Begin()
    {
        from = property switch
        {
            EntityProperty.Position => entity.LocalPosition,
            EntityProperty.PositionX => new Vector2(entity.LocalPosition.X, 0f),
            EntityProperty.PositionY => new Vector2(entity.LocalPosition.Y, 0f),
            EntityProperty.Scale => entity.Scale,
            EntityProperty.Rotation => new Vector2(entity.Rotation, 0f),
            _ => new Vector2(entity.Alpha, 0f),
        };
    }

    private protected override void Apply(float k)
    {
        switch (property)
        {
            case EntityProperty.Position:
                entity.LocalPosition = new Vector2(Lerp(from.X, to.X, k), Lerp(from.Y, to.Y, k));
                break;
            case EntityProperty.PositionX:
                // Y is read back on each call, so a PositionY tween can move the same entity at
                // the same time; a Position tween would overwrite both axes.
                entity.LocalPosition = new Vector2(Lerp(from.X, to.X, k), entity.LocalPosition.Y);
                break;
            case EntityProperty.PositionY:
                // The target height is in to.X, not to.Y: from 1 to 5 at k = 0.5 gives Y = 3.
                entity.LocalPosition = new Vector2(entity.LocalPosition.X, Lerp(from.X, to.X, k));
                break;
            case EntityProperty.Scale:
                entity.Scale = new Vector2(Lerp(from.X, to.X, k), Lerp(from.Y, to.Y, k));
                break;
            case EntityProperty.Rotation:
                entity.Rotation = Lerp(from.X, to.X, k);
                break;
            default:
                entity.Alpha = Lerp(from.X, to.X, k);
                break;
        }
    }
}

/// <summary>
/// Animates the tint of a sprite or label: all four channels, or only alpha (leaving the colour to
/// whoever else sets it, e.g. a button's state).
/// </summary>
internal sealed class ColorTween : Tween
{
    private IColored colored;
    private Color to;
    private bool alphaOnly;
    private Color from;

    public ColorTween(IColored colored, Color to, bool alphaOnly, float duration)
        : base(colored, duration)
    {
        this.colored = colored;
        this.to = to;
        this.alphaOnly = alphaOnly;
    }

    /// <summary>The same object as a new tween (it must have ended).</summary>
    public ColorTween Renew(IColored colored, Color to, bool alphaOnly, float duration)
    {
        Renew((object)colored, duration);
        this.colored = colored;
        this.to = to;
        this.alphaOnly = alphaOnly;
        return this;
    }

    private protected override void Begin() => from = colored.Color;

    private protected override void Apply(float k)
    {
        if (alphaOnly)
        {
            // Re-reading the current colour keeps red, green and blue set by other code meanwhile.
            // Color is a struct, so the changed copy has to be assigned back.
            var c = colored.Color;
            c.A = Channel(from.A, to.A, k);
            colored.Color = c;
            return;
        }
        colored.Color = new Color(
            Channel(from.R, to.R, k),
            Channel(from.G, to.G, k),
            Channel(from.B, to.B, k),
            Channel(from.A, to.A, k));
    }

    private static byte Channel(byte a, byte b, float k)
    {
        if (k == 0f)
            return a;
        if (k == 1f)
            return b;
        // Curves such as OutBack take k past 1, so the clamp must precede the cast: 200 to 250 at
        // k = 1.2 gives 260, stored as 255.
        float v = MathF.Round(a + (b - a) * k);
        return (byte)Math.Clamp(v, 0f, 255f);
    }

    /// <summary>
    /// Out-of-range alpha is clamped first; 0.5 gives 127.5, which rounds to the even 128.
    /// </summary>
    internal static byte AlphaByte(float alpha) => (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
}

/// <summary>
/// Both ends are fixed when built, so there is no Begin. It has no target, so Sequence.KillTargets
/// passes over it, whatever object the setter writes to.
/// </summary>
internal sealed class ValueTween : Tween
{
    private float from;
    private float to;
    private Action<float> setter;

    public ValueTween(float from, float to, float duration, Action<float> setter)
        : base(null, duration)
    {
        this.from = from;
        this.to = to;
        this.setter = setter;
    }

    /// <summary>The same object as a new tween (it must have ended).</summary>
    public ValueTween Renew(float from, float to, float duration, Action<float> setter)
    {
        Renew(null, duration);
        this.from = from;
        this.to = to;
        this.setter = setter;
        return this;
    }

    private protected override void Apply(float k) => setter(Lerp(from, to, k));
}

/// <summary>A zero-length tween that runs its callback when reached: delayed calls and sequence callbacks.</summary>
internal sealed class CallTween : Tween
{
    private Action callback;

    public CallTween(Action callback)
        : base(null, 0f)
    {
        this.callback = callback;
    }

    /// <summary>The same object as a new delayed call (it must have ended).</summary>
    public CallTween Renew(Action callback)
    {
        Renew(null, 0f);
        this.callback = callback;
        return this;
    }

    /// <summary>
    /// Replacing Render and RenderFinal bypasses Apply, as there is nothing to blend. The callback
    /// may kill the sequence driving it, which is why Sequence.DriveTo checks IsActive after each
    /// Goto.
    /// </summary>
    private protected override void Render(long cycle, double position) => callback();

    private protected override void RenderFinal() => callback();
}

using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;

namespace Tallygrid.Services;

/// <summary>The touch flash: a sprite that grows to 1.6 and fades out over 0.3 s, then frees itself.</summary>
public sealed class VFX : Entity, IPoolable
{
    public const float DURATION = 0.3f;
    public const float END_SCALE = 1.6f;

    public readonly Sprite sr;
    public bool isPoolReady = true;
    private readonly Action banish;

    // A pooled flash starts its own two tweens again each time it is used.
    private Tween? grow, fade;

    public VFX() : base("VFX")
    {
        sr = Add(new Sprite("Sprite") { Size = new Vector2(1.4f, 1.4f) });
        banish = Banish;
        Active = false;
    }

    public bool IsPoolReady() => isPoolReady;

    /// <summary>Starts a flash of <paramref name="spritePath"/> on <paramref name="parent"/>.</summary>
    public static VFX? Create(string? spritePath, Entity parent, Vector2? size = null)
    {
        var man = ObjectMan.ins;
        if (man == null || parent.IsDestroyed)
            return null;
        var fx = man.GetFromPool(man.vfxPre);
        fx.Active = true;
        fx.isPoolReady = false;
        parent.AddChild(fx);
        fx.LocalPosition = Vector2.Zero;
        fx.Scale = Vector2.One;
        fx.Rotation = 0;
        fx.Alpha = 1;
        fx.sr.TexturePath = spritePath;
        fx.sr.Color = Color.White;
        if (size is Vector2 s)
            fx.sr.Size = s;
        var tweens = Stage.Current?.Tweens;
        if (tweens != null)
        {
            fx.grow = tweens.Scale(fx, END_SCALE, DURATION, fx.grow);
            fx.fade = tweens.FadeColor(fx.sr, 0f, DURATION, fx.fade).OnComplete(fx.banish);
        }
        return fx;
    }

    public void Banish()
    {
        sr.Color = Color.White;
        var tweens = Stage.Current?.Tweens;
        tweens?.Kill(this);
        tweens?.Kill(sr);
        Active = false;
        isPoolReady = true;
    }
}

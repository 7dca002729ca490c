using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;

namespace Tallygrid.Session;

/// <summary>
/// The hint's spark: a glowing dot with a halo that leaves a fading trail of smaller dots behind it as
/// it moves, and bursts when it lands. Its owner moves it (it must sit under an untransformed parent)
/// and starts and stops it; everything it draws is allocated once.
/// </summary>
public sealed class HintParticle : Entity
{
    public const string SPRITE = "Sprites/UI/particle";
    public const float CORE_SIZE = 0.95f;
    public const float HOT_SIZE = 0.5f;
    public const float HALO_SIZE = 2.1f;
    public const float HALO_ALPHA = 0.7f;
    public const float TRAIL_SIZE = 0.8f;

    /// <summary>How far the core and the trail are lifted towards white, so the spark reads on any cell.</summary>
    public const float WHITEN = 0.7f;
    public const int TRAIL = 16;

    /// <summary>Distance between two trail dots, and how long a dot takes to fade.</summary>
    public const float TRAIL_SPACING = 0.14f;
    public const float TRAIL_LIFE = 0.32f;
    public const float BURST_DUR = 0.4f;

    public readonly Sprite halo;
    public readonly Sprite core;

    /// <summary>The white-hot middle of the core.</summary>
    public readonly Sprite hot;
    public readonly Sprite[] trail = new Sprite[TRAIL];

    /// <summary>The colour of the dots, set once per game.</summary>
    public Color startColor = Color.White;

    /// <summary>Emitting: new trail dots are laid while it moves.</summary>
    public bool isPlaying;

    // Trail dots as a ring: where each was laid and how old it is.
    private readonly Vector2[] points = new Vector2[TRAIL];
    private readonly float[] ages = new float[TRAIL];
    private int newest;
    private Vector2 lastPoint;
    private Color trailColor = Color.White;

    public HintParticle(string name = "HintParticle") : base(name)
    {
        for (int i = 0; i < TRAIL; i++)
            trail[i] = Add(new Sprite("Trail", SPRITE) { Size = new Vector2(TRAIL_SIZE, TRAIL_SIZE), Active = false });
        halo = Add(new Sprite("Halo", SPRITE) { Size = new Vector2(HALO_SIZE, HALO_SIZE) });
        core = Add(new Sprite("Core", SPRITE) { Size = new Vector2(CORE_SIZE, CORE_SIZE) });
        hot = core.Add(new Sprite("Hot", SPRITE) { Size = new Vector2(HOT_SIZE, HOT_SIZE) });
        Active = false;
    }

    private static Tweener? Tweens => Stage.Current?.Tweens;

    public void SetColor(Color c)
    {
        startColor = c;
        halo.Color = new Color(c.R, c.G, c.B, (byte)(HALO_ALPHA * 255f));
        core.Color = Color.Lerp(c, Color.White, WHITEN);
        trailColor = Color.Lerp(c, Color.White, WHITEN * 0.5f);
    }

    /// <summary>Under reduced motion the spark stays hidden: the hint's line and sentence carry it alone.</summary>
    private static bool MotionOff => Stage.Current?.Tweens.ReducedMotion == true;

    /// <summary>Shows it where it is now, whole and without a trail, and starts laying the trail.</summary>
    public void Play()
    {
        if (MotionOff)
        {
            Active = false;
            isPlaying = false;
            return;
        }
        var tw = Tweens;
        tw?.Kill(core);
        tw?.Kill(halo);
        tw?.Kill(hot);
        SetColor(startColor);
        hot.Color = Color.White;
        core.Scale = Vector2.One;
        halo.Scale = Vector2.One;
        for (int i = 0; i < TRAIL; i++)
        {
            ages[i] = TRAIL_LIFE;
            trail[i].Active = false;
        }
        lastPoint = LocalPosition;
        Active = true;
        isPlaying = true;
    }

    /// <summary>The landing: the dot swells and fades; the trail fades on its own.</summary>
    public void Burst()
    {
        var tw = Tweens;
        if (tw == null || MotionOff)
            return;
        tw.Kill(core);
        tw.Kill(halo);
        tw.Kill(hot);
        tw.FadeColor(hot, 0f, BURST_DUR);
        tw.Scale(core, 2.2f, BURST_DUR).SetEase(Ease.OutQuad);
        tw.FadeColor(core, 0f, BURST_DUR);
        tw.Scale(halo, 1.8f, BURST_DUR).SetEase(Ease.OutQuad);
        tw.FadeColor(halo, 0f, BURST_DUR);
    }

    /// <summary>Stops laying the trail; the owner hides it.</summary>
    public void Stop() => isPlaying = false;

    public override void Update(float dt)
    {
        var here = LocalPosition;
        if (isPlaying)
        {
            // Dots at even distances along the path, however fast the frames come.
            var step = here - lastPoint;
            float dist = step.Length();
            if (dist >= TRAIL_SPACING)
            {
                int n = Math.Min((int)(dist / TRAIL_SPACING), TRAIL);
                var dir = step / dist;
                for (int k = 1; k <= n; k++)
                {
                    newest = (newest + 1) % TRAIL;
                    points[newest] = lastPoint + dir * (TRAIL_SPACING * k);
                    // Dots laid within one frame are spread a little in age, so the trail tapers.
                    ages[newest] = dt * (n - k) / n;
                }
                lastPoint += dir * (TRAIL_SPACING * n);
            }
        }
        for (int i = 0; i < TRAIL; i++)
        {
            ages[i] += dt;
            var s = trail[i];
            float life = 1f - ages[i] / TRAIL_LIFE;
            if (life <= 0f)
            {
                s.Active = false;
                continue;
            }
            s.Active = true;
            s.LocalPosition = points[i] - here;
            float size = 0.3f + 0.9f * life;
            s.Scale = new Vector2(size, size);
            var c = trailColor;
            s.Color = new Color(c.R, c.G, c.B, (byte)(255f * life * 0.85f));
        }
    }
}

/*
 * Turns the linear progress of a tween into eased progress, using stateless formulas with no
 * shared mutable data. Evaluate settles the two ends first, then picks one formula by the enum
 * value; the bounce curve has its own helper because it is pieced together from four parabolas.
 * Whole-number powers go through a small multiplication loop, while the exponential, sine and
 * circular curves use MathF.
 */
namespace Tallygrid.Engine.Tweens;

public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// Multiplies 10t inside a sine, so one elastic swing takes 0.3 of the progress range.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    /// <summary>
    /// Equals BounceD squared, which makes the first bounce arc reach exactly 1 at t = 1 / BounceD;
    /// changing one without the other breaks the joins.
    /// </summary>
    private const float BounceN = 7.5625f;
    private const float BounceD = 2.75f;

    /// <summary>
    /// Eased progress for <paramref name="t"/> in 0..1 (clamped). Every curve returns exactly 0 at t = 0
    /// and exactly 1 at t = 1, so a tween always lands on its end value; back and elastic curves leave
    /// 0..1 in between.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Written as a negated test so that NaN also gives 0.
        if (!(t > 0f))
            return 0f;
        // Some formulas miss 1 on their own: OutExpo would end at about 0.999.
        if (t >= 1f)
            return 1f;
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic:
                // Both halves meet at 0.5. For t = 0.75 the base is 0.5, its cube 0.125, and the
                // result 1 - 0.0625 = 0.9375.
                return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart:
                return Pow(t, 4);
            case Ease.OutQuart:
                return 1f - Pow(1f - t, 4);
            case Ease.InQuint:
                return Pow(t, 5);
            case Ease.OutQuint:
                return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint:
                return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InCirc:
                return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc:
                return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case Ease.InExpo:
                return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo:
                return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InBack:
                // Dips to about -0.1 near t = 0.42 before rising.
                return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InOutBack:
            {
                const float c = BackOvershootInOut;
                float u = 2f * t;
                return t < 0.5f
                    ? u * u * ((c + 1f) * u - c) / 2f
                    : ((u - 2f) * (u - 2f) * ((c + 1f) * (u - 2f) + c) + 2f) / 2f;
            }
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
            case Ease.OutBounce:
                return OutBounce(t);
            default:
                // Reached only for t strictly between 0 and 1, since the end checks return before
                // the ease is looked at.
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    private static float OutBounce(float t)
    {
        if (t < 1f / BounceD)
            return BounceN * t * t;
        if (t < 2f / BounceD)
        {
            // Recentres t on the lowest point of this arc. At its edges t is ±0.5 / BounceD,
            // giving 0.25 + 0.75 = 1, so it joins its neighbours without a jump.
            t -= 1.5f / BounceD;
            return BounceN * t * t + 0.75f;
        }
        if (t < 2.5f / BounceD)
        {
            t -= 2.25f / BounceD;
            return BounceN * t * t + 0.9375f;
        }
        t -= 2.625f / BounceD;
        return BounceN * t * t + 0.984375f;
    }

    /// <summary>
    /// Expects n of at least 1; smaller values return x unchanged.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++)
            r *= x;
        return r;
    }
}

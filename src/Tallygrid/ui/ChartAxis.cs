namespace Tallygrid.UI;

/// <summary>Round numbers for the value axis of the charts.</summary>
public static class ChartAxis
{
    /// <summary>The smallest of 1, 2, 2.5, 5 times a power of ten that is at least <paramref name="value"/> (1 for nothing).</summary>
    public static float NiceCeiling(float value)
    {
        if (!(value > 0f) || float.IsInfinity(value))
            return 1f;
        float step = MathF.Pow(10f, MathF.Floor(MathF.Log10(value)));
        foreach (float k in new[] { 1f, 2f, 2.5f, 5f, 10f })
            if (k * step >= value * 0.9999f)
                return k * step;
        return 10f * step;
    }

    /// <summary>A time axis: whole minutes above two minutes, else the nice ceiling of seconds in steps of 10, 15 or 30.</summary>
    public static float TimeCeiling(float seconds)
    {
        if (!(seconds > 0f))
            return 60f;
        foreach (float s in new[] { 10f, 15f, 30f, 60f, 90f, 120f })
            if (s >= seconds)
                return s;
        return MathF.Ceiling(seconds / 60f) * 60f;
    }
}

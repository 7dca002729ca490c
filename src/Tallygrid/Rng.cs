namespace Tallygrid;

/// <summary>
/// The game's own seeded generator (xoshiro128**, seeded through SplitMix64), so a seed gives the same
/// puzzle on every machine and runtime version. It is a <see cref="Random"/>, usable wherever one is.
/// </summary>
public sealed class Rng : Random
{
    private uint s0, s1, s2, s3;

    public Rng(ulong seed)
    {
        ulong x = seed;
        s0 = (uint)SplitMix(ref x);
        s1 = (uint)SplitMix(ref x);
        s2 = (uint)SplitMix(ref x);
        s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0)
            s0 = 1;
    }

    /// <summary>A generator seeded from the clock, for play without a chosen seed.</summary>
    public static Rng FromTime() => new((ulong)DateTime.UtcNow.Ticks ^ (ulong)Environment.TickCount64 << 20);

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>Uniform in [0, bound) without modulo bias.</summary>
    private uint NextBelow(uint bound)
    {
        if (bound <= 1)
            return 0;
        uint threshold = (uint)(-(int)bound) % bound;
        while (true)
        {
            uint r = NextUInt();
            if (r >= threshold)
                return r % bound;
        }
    }

    public override int Next() => (int)(NextUInt() >> 1);

    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (int)NextBelow((uint)maxValue);
    }

    public override int Next(int minValue, int maxValue)
    {
        if (minValue > maxValue)
            throw new ArgumentOutOfRangeException(nameof(minValue));
        long range = (long)maxValue - minValue;
        if (range <= uint.MaxValue)
            return (int)(minValue + NextBelow((uint)range));
        return (int)(minValue + (long)(NextDouble() * range));
    }

    /// <summary>Uniform integer in [min, max], both included.</summary>
    public int Range(int min, int max) => Next(min, max + 1);

    public override double NextDouble() => (NextUInt() >> 8) * (1.0 / (1 << 24)) + (NextUInt() >> 11) * (1.0 / (1L << 45)) * (1.0 / (1 << 24));

    protected override double Sample() => NextDouble();

    public override void NextBytes(byte[] buffer) => NextBytes(buffer.AsSpan());

    public override void NextBytes(Span<byte> buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = (byte)NextUInt();
    }
}

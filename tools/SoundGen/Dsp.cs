namespace Tallygrid.SoundGen;

/// <summary>Deterministic noise: the same seed gives the same sound on every machine.</summary>
internal sealed class Rng
{
    private ulong state;

    public Rng(ulong seed)
    {
        state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
    }

    public double Next()
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return (state >> 11) * (1.0 / (1UL << 53));
    }

    /// <summary>White noise in -1..1.</summary>
    public float Noise() => (float)(Next() * 2.0 - 1.0);

    public double Range(double lo, double hi) => lo + (hi - lo) * Next();
}

/// <summary>Stereo float buffer at <see cref="Dsp.Rate"/>; mono sounds use only <see cref="L"/>.</summary>
internal sealed class Sound
{
    public readonly float[] L;
    public readonly float[] R;
    public readonly bool Stereo;

    public Sound(double seconds, bool stereo = false) : this(Dsp.Samples(seconds), stereo)
    {
    }

    public Sound(int samples, bool stereo)
    {
        L = new float[samples];
        R = stereo ? new float[samples] : L;
        Stereo = stereo;
    }

    public int Length => L.Length;

    public double Seconds => (double)Length / Dsp.Rate;

    /// <summary>Adds a mono signal, panned (-1 left, 0 centre, 1 right) with constant power.</summary>
    public void Add(int at, float[] src, double gain = 1, double pan = 0)
    {
        float gl = (float)gain, gr = (float)gain;
        if (Stereo)
        {
            double a = (pan + 1) * Math.PI / 4;
            gl = (float)(gain * Math.Cos(a) * Math.Sqrt(2));
            gr = (float)(gain * Math.Sin(a) * Math.Sqrt(2));
        }
        for (int i = 0; i < src.Length; i++)
        {
            int j = at + i;
            if (j < 0 || j >= Length)
                continue;
            L[j] += src[i] * gl;
            if (Stereo)
                R[j] += src[i] * gr;
        }
    }

    public void Add(int at, Sound src, double gain = 1)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = at + i;
            if (j < 0 || j >= Length)
                continue;
            L[j] += src.L[i] * (float)gain;
            if (Stereo)
                R[j] += src.R[i] * (float)gain;
        }
    }

    public float Peak()
    {
        float p = 0;
        for (int i = 0; i < Length; i++)
        {
            p = Math.Max(p, Math.Abs(L[i]));
            p = Math.Max(p, Math.Abs(R[i]));
        }
        return p;
    }

    public void Scale(float g)
    {
        for (int i = 0; i < Length; i++)
        {
            L[i] *= g;
            if (Stereo)
                R[i] *= g;
        }
    }
}

internal static class Dsp
{
    public const int Rate = 44100;
    public const double TwoPi = Math.PI * 2;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static double MidiHz(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    public static float Db(double db) => (float)Math.Pow(10, db / 20);

    /// <summary>A smooth rise from 0 to 1 (raised cosine): no corner, so no click.</summary>
    public static double Rise(double t, double length) =>
        t <= 0 ? 0 : t >= length ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * t / length);

    /// <summary>Percussive envelope: smooth attack, then exponential decay with time constant tau.</summary>
    public static double Perc(double t, double attack, double tau) =>
        t < 0 ? 0 : t < attack ? Rise(t, attack) : Math.Exp(-(t - attack) / tau);

    /// <summary>Attack, hold to <paramref name="length"/>, then a smooth release.</summary>
    public static double Gate(double t, double attack, double length, double release) =>
        t < 0 ? 0 : Rise(t, attack) * (t <= length ? 1 : 1 - Rise(t - length, release));

    /// <summary>
    /// A sine whose frequency and amplitude follow functions of time (seconds from its start);
    /// the phase is integrated, so sweeps are smooth.
    /// </summary>
    public static float[] Tone(double seconds, Func<double, double> hz, Func<double, double> amp, double phase = 0)
    {
        var o = new float[Samples(seconds)];
        double ph = phase;
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Rate;
            o[i] = (float)(Math.Sin(ph) * amp(t));
            ph += TwoPi * hz(t) / Rate;
        }
        return EndFade(o);
    }

    /// <summary>Two-operator FM: carrier at hz, modulator at hz*ratio with a time-varying index.</summary>
    public static float[] Fm(double seconds, double hz, double ratio, Func<double, double> index, Func<double, double> amp, double detuneCents = 0)
    {
        var o = new float[Samples(seconds)];
        double f = hz * Math.Pow(2, detuneCents / 1200);
        double pc = 0, pm = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Rate;
            o[i] = (float)(Math.Sin(pc + index(t) * Math.Sin(pm)) * amp(t));
            pc += TwoPi * f / Rate;
            pm += TwoPi * f * ratio / Rate;
        }
        return EndFade(o);
    }

    public static float[] Noise(double seconds, Rng rng, Func<double, double> amp)
    {
        var o = new float[Samples(seconds)];
        for (int i = 0; i < o.Length; i++)
            o[i] = rng.Noise() * (float)amp((double)i / Rate);
        return EndFade(o);
    }

    /// <summary>
    /// Fades the last few milliseconds to zero, so a buffer that ends while its sound still rings
    /// does not end in a step (a click). Every generator below ends this way.
    /// </summary>
    public static float[] EndFade(float[] o)
    {
        int n = Math.Min(Samples(0.025), o.Length / 5);
        for (int i = 0; i < n; i++)
            o[o.Length - 1 - i] *= (float)Rise(i, n);
        return o;
    }

    public static float[] Mix(params float[][] parts)
    {
        int n = parts.Max(p => p.Length);
        var o = new float[n];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++)
                o[i] += p[i];
        return o;
    }

    public static float[] Delayed(float[] src, double seconds)
    {
        int d = Samples(seconds);
        var o = new float[src.Length + d];
        Array.Copy(src, 0, o, d, src.Length);
        return o;
    }

    public static float[] Gain(float[] src, double g)
    {
        for (int i = 0; i < src.Length; i++)
            src[i] *= (float)g;
        return src;
    }

    public static float[] Reverse(float[] src)
    {
        var o = (float[])src.Clone();
        Array.Reverse(o);
        return o;
    }

    /// <summary>One-pole low-pass at a fixed cutoff.</summary>
    public static float[] LowPass(float[] src, double hz)
    {
        double a = Math.Exp(-TwoPi * hz / Rate);
        double y = 0;
        var o = new float[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            y = (1 - a) * src[i] + a * y;
            o[i] = (float)y;
        }
        return o;
    }

    /// <summary>One-pole high-pass at a fixed cutoff.</summary>
    public static float[] HighPass(float[] src, double hz)
    {
        var lp = LowPass(src, hz);
        var o = new float[src.Length];
        for (int i = 0; i < src.Length; i++)
            o[i] = src[i] - lp[i];
        return o;
    }

    /// <summary>
    /// State-variable filter (trapezoidal, stable under fast sweeps) with cutoff and resonance as
    /// functions of time. Mode: 0 low-pass, 1 band-pass, 2 high-pass.
    /// </summary>
    public static float[] Svf(float[] src, Func<double, double> hz, double q, int mode)
    {
        var o = new float[src.Length];
        double ic1 = 0, ic2 = 0, k = 1 / q;
        for (int i = 0; i < src.Length; i++)
        {
            double fc = Math.Clamp(hz((double)i / Rate), 10, Rate * 0.45);
            double g = Math.Tan(Math.PI * fc / Rate);
            double a1 = 1 / (1 + g * (g + k)), a2 = g * a1, a3 = g * a2;
            double v0 = src[i];
            double v3 = v0 - ic2;
            double v1 = a1 * ic1 + a2 * v3;
            double v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            o[i] = (float)(mode == 0 ? v2 : mode == 1 ? v1 : v0 - k * v1 - v2);
        }
        return o;
    }
}

/// <summary>
/// A small plate-like stereo reverb (parallel damped combs into series all-passes, with the right
/// channel's delays spread a little for width). State carries across calls, so a loop can be run
/// through it twice and its second pass kept: that pass already holds the tail of the first.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombTuning = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    private static readonly int[] AllpassTuning = { 556, 441, 341, 225 };
    private const int Spread = 23;

    private readonly Comb[] combL, combR;
    private readonly Allpass[] apL, apR;

    public Reverb(double room = 0.8, double damp = 0.4, double size = 1.0)
    {
        double feedback = room * 0.28 + 0.7;
        double damping = damp * 0.4;
        combL = CombTuning.Select(t => new Comb((int)(t * size), feedback, damping)).ToArray();
        combR = CombTuning.Select(t => new Comb((int)((t + Spread) * size), feedback, damping)).ToArray();
        apL = AllpassTuning.Select(t => new Allpass((int)(t * size))).ToArray();
        apR = AllpassTuning.Select(t => new Allpass((int)((t + Spread) * size))).ToArray();
    }

    /// <summary>Returns the wet signal only.</summary>
    public void Process(float[] inL, float[] inR, float[] outL, float[] outR)
    {
        for (int i = 0; i < inL.Length; i++)
        {
            float x = (inL[i] + inR[i]) * 0.015f;
            float l = 0, r = 0;
            for (int c = 0; c < combL.Length; c++)
            {
                l += combL[c].Tick(x);
                r += combR[c].Tick(x);
            }
            for (int a = 0; a < apL.Length; a++)
            {
                l = apL[a].Tick(l);
                r = apR[a].Tick(r);
            }
            outL[i] = l;
            outR[i] = r;
        }
    }

    /// <summary>A copy of <paramref name="dry"/> as stereo with <paramref name="wet"/> of reverb added and a tail of <paramref name="tailSeconds"/>.</summary>
    public static Sound Apply(Sound dry, double wet, double tailSeconds, double room = 0.8, double damp = 0.4)
    {
        var o = new Sound(dry.Length + Dsp.Samples(tailSeconds), true);
        var inL = new float[o.Length];
        var inR = new float[o.Length];
        Array.Copy(dry.L, inL, dry.Length);
        Array.Copy(dry.R, inR, dry.Length);
        var wl = new float[o.Length];
        var wr = new float[o.Length];
        new Reverb(room, damp).Process(inL, inR, wl, wr);
        // The tail fades out smoothly over its own length, so the sound ends in silence, not a cut.
        int tail = o.Length - dry.Length;
        for (int i = 0; i < o.Length; i++)
        {
            float g = (float)wet * (i < dry.Length ? 1f : (float)(1 - Dsp.Rise(i - dry.Length, tail)));
            o.L[i] = inL[i] + g * wl[i];
            o.R[i] = inR[i] + g * wr[i];
        }
        return o;
    }

    private sealed class Comb
    {
        private readonly float[] buf;
        private readonly float feedback, damp1, damp2;
        private float store;
        private int idx;

        public Comb(int size, double feedback, double damp)
        {
            buf = new float[size];
            this.feedback = (float)feedback;
            damp1 = (float)damp;
            damp2 = 1 - (float)damp;
        }

        public float Tick(float x)
        {
            float y = buf[idx];
            store = y * damp2 + store * damp1;
            buf[idx] = x + store * feedback;
            if (++idx >= buf.Length)
                idx = 0;
            return y;
        }
    }

    private sealed class Allpass
    {
        private readonly float[] buf;
        private int idx;

        public Allpass(int size) => buf = new float[size];

        public float Tick(float x)
        {
            float b = buf[idx];
            buf[idx] = x + b * 0.5f;
            if (++idx >= buf.Length)
                idx = 0;
            return b - x;
        }
    }
}

/// <summary>Stereo feedback delay (ping-pong) with a low-pass in the loop, so each echo is softer.</summary>
internal sealed class Echo
{
    private readonly float[] bl, br;
    private readonly float feedback;
    private readonly double lpA;
    private int idx;
    private double sl, sr;

    public Echo(double seconds, double feedback, double lowPassHz)
    {
        bl = new float[Dsp.Samples(seconds)];
        br = new float[Dsp.Samples(seconds)];
        this.feedback = (float)feedback;
        lpA = Math.Exp(-Dsp.TwoPi * lowPassHz / Dsp.Rate);
    }

    /// <summary>Wet only: the left input echoes left, then right, then left...</summary>
    public void Process(float[] inL, float[] inR, float[] outL, float[] outR)
    {
        for (int i = 0; i < inL.Length; i++)
        {
            float yl = bl[idx], yr = br[idx];
            sl = (1 - lpA) * yl + lpA * sl;
            sr = (1 - lpA) * yr + lpA * sr;
            bl[idx] = (inL[i] + inR[i]) * 0.5f + (float)sr * feedback;
            br[idx] = (float)sl * feedback;
            if (++idx >= bl.Length)
                idx = 0;
            outL[i] = yl;
            outR[i] = yr;
        }
    }
}

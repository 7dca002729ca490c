using static Tallygrid.SoundGen.Dsp;

namespace Tallygrid.SoundGen;

/// <summary>
/// The menu and game music: a calm lo-fi loop of 16 bars at 80 beats a minute (48 s) over
/// Dm9 - G13 - Cmaj9 - Am9: a slow chorused pad, soft electric-piano chords, a round bass, a mellow
/// plucked melody with a ping-pong echo, brushed drums and a little record crackle.
/// It loops without a seam: every note that rings past the end is wrapped to the start, and the
/// echo, the reverb and the master filter are run over the loop twice with the second pass kept,
/// so the end of the file flows into its start exactly as bar 16 flows into bar 1.
/// </summary>
internal static class Music
{
    public const double Bpm = 80;
    public const int Bars = 16;
    public static readonly double Beat = 60 / Bpm;
    public static readonly double Bar = 4 * Beat;
    public static readonly int Length = Samples(Bars * Bar);

    /// <summary>How late the off-beat eighths fall, in beats (a light swing).</summary>
    private const double Swing = 0.07;

    private sealed record Chord(int Bass, int[] Voicing);

    private static readonly Chord[] Progression =
    {
        new(38, new[] { 53, 57, 60, 64 }), // Dm9: D | F A C E
        new(43, new[] { 53, 57, 59, 64 }), // G13: G | F A B E
        new(36, new[] { 52, 55, 59, 62 }), // Cmaj9: C | E G B D
        new(45, new[] { 55, 59, 60, 64 }), // Am9: A | G B C E
    };

    /// <summary>Melody as (bar, beat, length in beats, MIDI note); four phrases of four bars.</summary>
    private static readonly (int Bar, double Beat, double Len, int Note)[] Melody =
    {
        // A: a question
        (0, 0.5, 0.5, 69), (0, 1, 0.5, 72), (0, 1.5, 1.5, 76), (0, 3, 1, 74),
        (1, 0.5, 0.5, 74), (1, 1, 0.5, 76), (1, 1.5, 1, 79), (1, 2.5, 0.5, 76), (1, 3, 1, 74),
        (2, 0, 2, 76), (2, 2.5, 0.5, 74), (2, 3, 1, 72),
        (3, 0.5, 1, 69), (3, 2, 0.5, 67), (3, 2.5, 0.5, 69), (3, 3, 1, 72),
        // B: the answer, a little higher
        (4, 0.5, 0.5, 79), (4, 1, 1, 81), (4, 2, 0.5, 79), (4, 2.5, 1.5, 76),
        (5, 0.5, 0.5, 74), (5, 1, 0.5, 76), (5, 1.5, 0.5, 79), (5, 2, 1, 81), (5, 3, 1, 79),
        (6, 0, 1.5, 76), (6, 1.5, 0.5, 79), (6, 2, 2, 74),
        (7, 0.5, 0.5, 72), (7, 1, 0.5, 74), (7, 1.5, 1.5, 76),
        // A': the question again, its end turned
        (8, 0.5, 0.5, 69), (8, 1, 0.5, 72), (8, 1.5, 1.5, 76), (8, 3, 1, 77),
        (9, 0.5, 0.5, 76), (9, 1, 0.5, 74), (9, 1.5, 1, 71), (9, 2.5, 0.5, 74), (9, 3, 1, 79),
        (10, 0, 1.5, 76), (10, 1.5, 0.5, 79), (10, 2, 1, 83), (10, 3, 1, 79),
        (11, 0.5, 1.5, 76), (11, 2, 0.5, 72), (11, 2.5, 1.5, 69),
        // C: sparse, settling, then leading back to the top
        (12, 1, 0.5, 81), (12, 1.5, 2.5, 77),
        (13, 1, 0.5, 79), (13, 1.5, 2.5, 74),
        (14, 0, 3, 76), (14, 3, 0.5, 74), (14, 3.5, 0.5, 72),
        (15, 0, 2.5, 71), (15, 3, 0.5, 67), (15, 3.5, 0.5, 67),
    };

    /// <summary>A stereo bus the length of the loop; whatever is added past its end wraps to its start.</summary>
    private sealed class Bus
    {
        public readonly float[] L = new float[Length];
        public readonly float[] R = new float[Length];

        public void Add(double atSeconds, float[] src, double gain, double pan = 0)
        {
            double a = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
            float gl = (float)(gain * Math.Cos(a) * Math.Sqrt(2));
            float gr = (float)(gain * Math.Sin(a) * Math.Sqrt(2));
            int at = Samples(atSeconds);
            for (int i = 0; i < src.Length; i++)
            {
                int j = ((at + i) % Length + Length) % Length;
                L[j] += src[i] * gl;
                R[j] += src[i] * gr;
            }
        }

        public void AddStereo(double atSeconds, float[] left, float[] right, double gain)
        {
            int at = Samples(atSeconds);
            for (int i = 0; i < left.Length; i++)
            {
                int j = ((at + i) % Length + Length) % Length;
                L[j] += left[i] * (float)gain;
                R[j] += right[i] * (float)gain;
            }
        }

        public void Mix(float[] l, float[] r, double gain)
        {
            for (int i = 0; i < Length; i++)
            {
                L[i] += l[i] * (float)gain;
                R[i] += r[i] * (float)gain;
            }
        }
    }

    private static double At(int bar, double beat) => bar * Bar + beat * Beat + (beat % 1 == 0.5 ? Swing * Beat : 0);

    public static Sound Render()
    {
        var rng = new Rng(2024);
        var dry = new Bus();
        var verbSend = new Bus();
        var echoSend = new Bus();

        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Progression[bar % Progression.Length];
            Pad(dry, verbSend, chord, bar, rng);
            Keys(dry, verbSend, chord, bar, rng);
            Bass(dry, chord, Progression[(bar + 1) % Progression.Length], bar, rng);
            Drums(dry, verbSend, bar, rng);
        }
        foreach (var m in Melody)
        {
            double t = At(m.Bar, m.Beat) + rng.Range(-0.006, 0.006);
            var note = Pluck(MidiHz(m.Note), m.Len * Beat);
            double vel = rng.Range(0.85, 1.0);
            double pan = (m.Note - 74) * 0.03;
            dry.Add(t, note, 0.2 * vel, pan);
            echoSend.Add(t, note, 0.2 * vel, pan);
            verbSend.Add(t, note, 0.1 * vel, pan);
        }
        Crackle(dry, rng);

        // Effects in steady state: two passes over the loop, keeping the second.
        var echo = new Echo(Beat * 0.75, 0.38, 2800);
        var el = new float[Length];
        var er = new float[Length];
        for (int pass = 0; pass < 2; pass++)
            echo.Process(echoSend.L, echoSend.R, el, er);
        dry.Mix(el, er, 0.45);
        verbSend.Mix(el, er, 0.3);

        var verb = new Reverb(room: 0.86, damp: 0.45);
        var wl = new float[Length];
        var wr = new float[Length];
        for (int pass = 0; pass < 2; pass++)
            verb.Process(verbSend.L, verbSend.R, wl, wr);
        dry.Mix(wl, wr, 1.0);

        // Warm, slightly saturated master, low-passed like an old tape. The mix peaks a little above
        // 1 here; at half that the saturation only rounds the loudest drum hits (about 1.5 dB).
        var outL = new float[Length];
        var outR = new float[Length];
        for (int i = 0; i < Length; i++)
        {
            outL[i] = (float)Math.Tanh(dry.L[i] * 0.7) / 1.4f;
            outR[i] = (float)Math.Tanh(dry.R[i] * 0.7) / 1.4f;
        }
        outL = CircularLowPass(outL, 9000);
        outR = CircularLowPass(outR, 9000);
        outL = CircularHighPass(outL, 30);
        outR = CircularHighPass(outR, 30);
        var s = new Sound(Length, true);
        Array.Copy(outL, s.L, Length);
        Array.Copy(outR, s.R, Length);
        return s;
    }

    /// <summary>A one-pole low-pass run over the loop twice, so its state at the start is the state at the end.</summary>
    private static float[] CircularLowPass(float[] x, double hz)
    {
        double a = Math.Exp(-TwoPi * hz / Rate);
        double y = 0;
        var o = new float[x.Length];
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < x.Length; i++)
            {
                y = (1 - a) * x[i] + a * y;
                o[i] = (float)y;
            }
        }
        return o;
    }

    private static float[] CircularHighPass(float[] x, double hz)
    {
        var lp = CircularLowPass(x, hz);
        var o = new float[x.Length];
        for (int i = 0; i < x.Length; i++)
            o[i] = x[i] - lp[i];
        return o;
    }

    /// <summary>Slow chorused pad: every chord note as soft partials, a little detuned left and right.</summary>
    private static void Pad(Bus dry, Bus verb, Chord chord, int bar, Rng rng)
    {
        double start = bar * Bar - 0.12;
        double length = Bar + 0.12;
        double release = 1.6;
        double seconds = length + release;
        int n = Samples(seconds);
        foreach (int note in chord.Voicing)
        {
            double hz = MidiHz(note);
            var l = new float[n];
            var r = new float[n];
            double lfoRate = rng.Range(0.15, 0.3), lfoPhase = rng.Range(0, TwoPi);
            for (int p = 1; p <= 6; p++)
            {
                double amp = Math.Pow(p, -1.8);
                double dl = Math.Pow(2, (rng.Range(-6, -2)) / 1200.0);
                double dr = Math.Pow(2, (rng.Range(2, 6)) / 1200.0);
                double phl = rng.Range(0, TwoPi), phr = rng.Range(0, TwoPi);
                double stepL = TwoPi * hz * p * dl / Rate, stepR = TwoPi * hz * p * dr / Rate;
                for (int i = 0; i < n; i++)
                {
                    l[i] += (float)(Math.Sin(phl) * amp);
                    r[i] += (float)(Math.Sin(phr) * amp);
                    phl += stepL;
                    phr += stepR;
                }
            }
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / Rate;
                double env = Gate(t, 0.9, length, release) * (0.85 + 0.15 * Math.Sin(TwoPi * lfoRate * t + lfoPhase));
                l[i] *= (float)env;
                r[i] *= (float)env;
            }
            l = LowPass(l, 1800);
            r = LowPass(r, 1800);
            dry.AddStereo(start, l, r, 0.028);
            verb.AddStereo(start, l, r, 0.035);
        }
    }

    /// <summary>Electric-piano chords (FM with a soft bell), rolled a little, on the one and the and-of-three.</summary>
    private static void Keys(Bus dry, Bus verb, Chord chord, int bar, Rng rng)
    {
        bool busy = bar % 4 != 3 && bar < 12;
        var hits = busy ? new[] { (0.0, 1.6, 1.0), (2.5, 1.2, 0.7) } : new[] { (0.0, 3.2, 0.9) };
        foreach (var (beat, len, vel) in hits)
        {
            double t0 = At(bar, beat);
            for (int k = 0; k < chord.Voicing.Length; k++)
            {
                int note = chord.Voicing[k] + 12;
                double t = t0 + 0.012 * k + rng.Range(-0.004, 0.004);
                var tone = ElectricPiano(MidiHz(note), len * Beat, vel * rng.Range(0.85, 1));
                double pan = -0.35 + 0.7 * k / (chord.Voicing.Length - 1);
                dry.Add(t, tone, 0.075, pan);
                verb.Add(t, tone, 0.06, pan);
            }
        }
    }

    private static float[] ElectricPiano(double hz, double length, double velocity)
    {
        double release = 0.35;
        double seconds = length + release;
        var o = new float[Samples(seconds)];
        double pc = 0, pm = 0, pt = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Rate;
            double env = Perc(t, 0.003, 1.1) * (t <= length ? 1 : 1 - Rise(t - length, release));
            double index = (0.25 + 1.3 * velocity * Math.Exp(-t / 0.25));
            double tine = 0.05 * velocity * Math.Exp(-t / 0.05) * Math.Sin(pt);
            o[i] = (float)((Math.Sin(pc + index * Math.Sin(pm)) + tine) * env * velocity);
            pc += TwoPi * hz / Rate;
            pm += TwoPi * hz / Rate;
            pt += TwoPi * hz * 7.1 / Rate;
        }
        return LowPass(o, 4000);
    }

    /// <summary>Round bass on the root, a push on the and-of-three, and a walk-up into every fourth bar.</summary>
    private static void Bass(Bus dry, Chord chord, Chord next, int bar, Rng rng)
    {
        if (bar == 12)
        {
            dry.Add(At(bar, 0), BassNote(MidiHz(chord.Bass), 3.6 * Beat), 0.3);
            return;
        }
        dry.Add(At(bar, 0), BassNote(MidiHz(chord.Bass), 2.2 * Beat), 0.34);
        dry.Add(At(bar, 2.5), BassNote(MidiHz(chord.Bass), 0.9 * Beat), 0.26 * rng.Range(0.9, 1));
        if (bar % 2 == 1)
        {
            int approach = next.Bass + (next.Bass > chord.Bass ? -1 : 1);
            dry.Add(At(bar, 3.5), BassNote(MidiHz(approach), 0.45 * Beat), 0.22);
        }
    }

    private static float[] BassNote(double hz, double length)
    {
        double release = 0.09;
        Func<double, double> env = t => Gate(t, 0.012, length, release) * (0.75 + 0.25 * Math.Exp(-t / 0.3));
        var o = Mix(
            Tone(length + release, _ => hz, env),
            Tone(length + release, _ => 2 * hz, t => 0.3 * env(t)),
            Tone(length + release, _ => 3 * hz, t => 0.08 * env(t) * Math.Exp(-t / 0.2)));
        return LowPass(o, 700);
    }

    /// <summary>A plucked, mellow voice for the melody: kalimba-like, with a quick bright edge.</summary>
    private static float[] Pluck(double hz, double length)
    {
        double release = 0.3;
        double seconds = Math.Min(length + release, 2.4);
        var o = new float[Samples(seconds)];
        double p1 = 0, p2 = 0, p3 = 0, pm = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Rate;
            double gate = t <= length ? 1 : 1 - Rise(t - length, release);
            double body = Math.Sin(p1 + 0.8 * Math.Exp(-t / 0.04) * Math.Sin(pm)) * Perc(t, 0.002, 0.65);
            double octave = 0.16 * Math.Sin(p2) * Perc(t, 0.002, 0.22);
            double tine = 0.07 * Math.Sin(p3) * Perc(t, 0.001, 0.018);
            o[i] = (float)((body + octave + tine) * gate);
            p1 += TwoPi * hz / Rate;
            pm += TwoPi * hz * 2 / Rate;
            p2 += TwoPi * hz * 2 / Rate;
            p3 += TwoPi * hz * 5.4 / Rate;
        }
        return LowPass(o, 3800);
    }

    /// <summary>Soft kick, brushed snare and quiet swung hats; bars 13 and 14 drop the kick and snare.</summary>
    private static void Drums(Bus dry, Bus verb, int bar, Rng rng)
    {
        bool breakdown = bar is 12 or 13;
        if (!breakdown)
        {
            dry.Add(At(bar, 0), Kick(rng), 0.5);
            dry.Add(At(bar, 2.5), Kick(rng), 0.38);
            if (bar % 4 == 3)
                dry.Add(At(bar, 3.5), Kick(rng), 0.22);
            foreach (double b in new[] { 1.0, 3.0 })
            {
                var sn = Snare(rng);
                double t = At(bar, b) + rng.Range(0, 0.008);
                dry.Add(t, sn, 0.2, 0.08);
                verb.Add(t, sn, 0.12, 0.08);
            }
        }
        for (int e = 0; e < 8; e++)
        {
            double beat = e * 0.5;
            double vel = (e % 2 == 0 ? 0.9 : 0.55) * rng.Range(0.8, 1) * (breakdown ? 0.6 : 1);
            bool open = e == 7 && bar % 2 == 1 && !breakdown;
            dry.Add(At(bar, beat) + rng.Range(-0.004, 0.004), Hat(rng, open), 0.05 * vel, 0.25);
        }
    }

    private static float[] Kick(Rng rng)
    {
        var body = Tone(1.0, t => 48 + 80 * Math.Exp(-t / 0.03), t => Perc(t, 0.0015, 0.16));
        var click = Gain(LowPass(Noise(0.01, rng, t => Perc(t, 0.0003, 0.002)), 2500), 0.25);
        return Mix(body, click);
    }

    private static float[] Snare(Rng rng)
    {
        var noise = Svf(Noise(0.5, rng, t => Perc(t, 0.002, 0.075)), _ => 1900, 0.7, 1);
        var tone = Tone(0.1, t => 190 - 20 * Rise(t, 0.05), t => 0.5 * Perc(t, 0.001, 0.035));
        return LowPass(Mix(Gain(noise, 1.6), tone), 6500);
    }

    private static float[] Hat(Rng rng, bool open)
    {
        double tau = open ? 0.12 : 0.022;
        return Svf(Noise(open ? 0.8 : 0.2, rng, t => Perc(t, 0.0005, tau)), _ => 7200, 0.8, 2);
    }

    /// <summary>Very quiet record noise with the odd crackle.</summary>
    private static void Crackle(Bus dry, Rng rng)
    {
        // Raw noise (no end fade: the loop has no end); the filter's start-up is far below hearing.
        var hiss = new float[Length];
        for (int i = 0; i < Length; i++)
            hiss[i] = rng.Noise();
        hiss = CircularLowPass(hiss, 3500);
        dry.Add(0, hiss, Db(-52));
        int pops = (int)(Length / (double)Rate * 3);
        for (int i = 0; i < pops; i++)
        {
            double t = rng.Range(0, (double)Length / Rate);
            var pop = HighPass(Noise(0.004, rng, x => Perc(x, 0.0002, 0.0008)), 1200);
            dry.Add(t, pop, Db(-40) * rng.Range(0.3, 1), rng.Range(-0.6, 0.6));
        }
    }
}

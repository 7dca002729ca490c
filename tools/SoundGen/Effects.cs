using static Tallygrid.SoundGen.Dsp;

namespace Tallygrid.SoundGen;

/// <summary>
/// Every sound effect of the game, synthesised from scratch. Each takes its own fixed seed, so a run
/// writes the same files every time. Peaks are set per sound, from -6 dBFS for clicks to -10 dBFS for
/// sustained tones, so that all of them strike the ear about equally loud (compare "loudest 50 ms"
/// in the --report output) and the cell plucks, heard most often, never get tiring.
/// </summary>
internal static class Effects
{
    public sealed record Effect(string Name, double PeakDb, Func<Sound> Make);

    public static readonly Effect[] All =
    {
        new("btn_1", -6, Btn1),
        new("btn_2", -6.5, Btn2),
        new("btn_3", -9, Btn3),
        new("popup", -7, Popup),
        new("warning", -10, Warning),
        new("node_zoom", -8, NodeZoom),
        new("node_on", -8, NodeOn),
        new("node_off", -8.5, NodeOff),
        new("node_lock", -6, NodeLock),
        new("node_unlock", -6.5, NodeUnlock),
        new("swoosh", -9, Swoosh),
        new("hint", -7, Hint),
        new("elite", -6, Elite),
        new("lose", -10, Lose),
    };

    // ---- Building blocks ------------------------------------------------------------------------

    /// <summary>A burst of noise through a band-pass: the "tick" part of a click.</summary>
    private static float[] Click(Rng rng, double centreHz, double q, double tau, double seconds = 0.03) =>
        Svf(Noise(seconds, rng, t => Perc(t, 0.0003, tau)), _ => centreHz, q, 1);

    /// <summary>A struck tone: fundamental and a few partials, each with its own decay, and an optional pitch bend.</summary>
    private static float[] Struck(double hz, double seconds, double tau, double[] ratios, double[] amps, double[] taus,
        double bendCents = 0, double bendTime = 0.02, double attack = 0.002)
    {
        var parts = new float[ratios.Length][];
        for (int p = 0; p < ratios.Length; p++)
        {
            double r = ratios[p], a = amps[p], pt = tau * taus[p];
            // Partials past hearing would only fold back as noise: leave them out.
            if (hz * r > 18000)
            {
                parts[p] = Array.Empty<float>();
                continue;
            }
            parts[p] = Tone(seconds,
                t => hz * r * Math.Pow(2, bendCents * (1 - Rise(t, bendTime)) / 1200),
                t => a * Perc(t, attack, pt));
        }
        return Mix(parts);
    }

    /// <summary>A small bell: slightly stretched partials that die away from the top down.</summary>
    private static float[] Bell(double hz, double seconds, double tau)
    {
        double[] ratios = { 1, 2.0, 3.01, 4.17, 5.43 };
        double[] amps = { 1, 0.45, 0.22, 0.12, 0.06 };
        double[] taus = { 1, 0.6, 0.35, 0.22, 0.15 };
        return Struck(hz, seconds, tau, ratios, amps, taus, attack: 0.0015);
    }

    /// <summary>Brass-like FM voice: the brightness rises with the loudness, as a horn's does.</summary>
    private static float[] Horn(double hz, double length, double release, double vibratoFrom = 99, double cents = 0)
    {
        double seconds = length + release;
        var o = new float[Samples(seconds)];
        double pc = 0, pm = 0;
        double f0 = hz * Math.Pow(2, cents / 1200);
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Rate;
            double env = Gate(t, 0.035, length, release);
            double vib = t > vibratoFrom ? Math.Sin(TwoPi * 5.2 * (t - vibratoFrom)) * Rise(t - vibratoFrom, 0.25) * 0.0045 : 0;
            double f = f0 * (1 + vib);
            double index = 0.4 + 2.2 * env * Rise(t, 0.05);
            o[i] = (float)(Math.Sin(pc + index * Math.Sin(pm)) * env);
            pc += TwoPi * f / Rate;
            pm += TwoPi * f / Rate;
        }
        return LowPass(o, 5200);
    }

    /// <summary>A soft, rounded tone (a filtered triangle) with a gentle envelope.</summary>
    private static float[] Soft(double hz, double length, double release, double droopCents = 0)
    {
        double seconds = length + release;
        Func<double, double> f = t => hz * Math.Pow(2, -droopCents * Rise(t - length * 0.4, length * 0.6 + release) / 1200);
        Func<double, double> env = t => Gate(t, 0.025, length, release);
        var o = Mix(
            Tone(seconds, f, env),
            Tone(seconds, t => 3 * f(t), t => env(t) / 9),
            Tone(seconds, t => 5 * f(t), t => env(t) / 25));
        return LowPass(o, 3000);
    }

    private static Sound Mono(float[] x)
    {
        var s = new Sound(x.Length, false);
        Array.Copy(x, s.L, x.Length);
        return s;
    }

    /// <summary>A mono sound in a small room: the reverb's two sides folded back to one.</summary>
    private static Sound Room(float[] x, double wet, double tail, double room = 0.55, double damp = 0.5)
    {
        var st = Reverb.Apply(Mono(x), wet, tail, room, damp);
        var s = new Sound(st.Length, false);
        for (int i = 0; i < st.Length; i++)
            s.L[i] = 0.5f * (st.L[i] + st.R[i]);
        return s;
    }

    // ---- The effects ----------------------------------------------------------------------------

    /// <summary>Bright forward click: a crisp tick over a short rising "tock".</summary>
    private static Sound Btn1()
    {
        var rng = new Rng(101);
        var tock = Tone(0.12, t => 1350 + 550 * Rise(t, 0.03), t => Perc(t, 0.001, 0.018));
        var ring = Tone(0.12, t => 2 * (1350 + 550 * Rise(t, 0.03)), t => 0.25 * Perc(t, 0.001, 0.009));
        var body = Tone(0.12, _ => 680, t => 0.3 * Perc(t, 0.001, 0.022));
        var tick = Gain(Click(rng, 4200, 1.4, 0.0022), 0.9);
        return Room(Mix(tock, ring, body, tick), 0.12, 0.15);
    }

    /// <summary>Softer back click: lower, falling, rounder.</summary>
    private static Sound Btn2()
    {
        var rng = new Rng(102);
        var tock = Tone(0.13, t => 880 - 140 * Rise(t, 0.035), t => Perc(t, 0.0015, 0.022));
        var body = Tone(0.13, _ => 430, t => 0.35 * Perc(t, 0.0015, 0.026));
        var tick = Gain(LowPass(Click(rng, 2600, 1.2, 0.002), 3500), 0.8);
        return Room(LowPass(Mix(tock, body, tick), 6000), 0.1, 0.12);
    }

    /// <summary>Tiny tick: a pin-prick of tone and noise.</summary>
    private static Sound Btn3()
    {
        var rng = new Rng(103);
        var tone = Tone(0.05, _ => 2700, t => Perc(t, 0.0006, 0.006));
        var tick = Gain(Click(rng, 5200, 1.6, 0.0012, 0.02), 0.7);
        return Mono(Mix(tone, tick));
    }

    /// <summary>Soft pop: a bubble whose pitch springs up as it opens.</summary>
    private static Sound Popup()
    {
        var rng = new Rng(104);
        Func<double, double> f = t => 240 * Math.Pow(3.2, Rise(t, 0.05));
        var pop = Tone(0.3, f, t => Perc(t, 0.002, 0.045));
        var second = Tone(0.3, t => 2 * f(t), t => 0.15 * Perc(t, 0.002, 0.025));
        var air = Gain(LowPass(Noise(0.05, rng, t => Perc(t, 0.001, 0.006)), 2500), 0.3);
        return Room(Mix(pop, second, air), 0.18, 0.2);
    }

    /// <summary>Gentle two-tone alert: a high tone, then a lower one, rounded and not shrill.</summary>
    private static Sound Warning()
    {
        var a = Soft(MidiHz(76), 0.12, 0.09);
        var b = Soft(MidiHz(72), 0.16, 0.14);
        var both = Mix(a, Delayed(b, 0.19));
        return Room(both, 0.25, 0.35);
    }

    /// <summary>Airy zip: a band of noise rushing upwards with a small rising blip inside it.</summary>
    private static Sound NodeZoom()
    {
        var rng = new Rng(105);
        var air = Svf(Noise(0.45, rng, t => Rise(t, 0.035) * Math.Exp(-Math.Max(0, t - 0.06) / 0.055)),
            t => 700 * Math.Pow(7, Rise(t, 0.17)), 2.2, 1);
        var blip = Tone(0.3, t => 520 * Math.Pow(2.6, Rise(t, 0.09)), t => 0.22 * Perc(t, 0.004, 0.045));
        return Room(Mix(Gain(air, 1.6), blip), 0.15, 0.2);
    }

    private static readonly double[] PluckRatios = { 1, 2, 3, 4.02 };
    private static readonly double[] PluckAmps = { 1, 0.32, 0.12, 0.06 };
    private static readonly double[] PluckTaus = { 1, 0.45, 0.25, 0.15 };

    /// <summary>Pleasant pluck for a cell switched on: G5, bending up into tune.</summary>
    private static Sound NodeOn()
    {
        var rng = new Rng(106);
        var tone = Struck(MidiHz(79), 0.9, 0.13, PluckRatios, PluckAmps, PluckTaus, bendCents: -45, bendTime: 0.018);
        var pick = Gain(Click(rng, 3 * MidiHz(79), 2, 0.0015, 0.02), 0.35);
        return Room(Mix(tone, pick), 0.16, 0.25);
    }

    /// <summary>The same pluck a fourth lower for switching off, duller and bending down.</summary>
    private static Sound NodeOff()
    {
        var rng = new Rng(107);
        double[] amps = { 1, 0.2, 0.06, 0.02 };
        var tone = Struck(MidiHz(74), 0.85, 0.11, PluckRatios, amps, PluckTaus, bendCents: 35, bendTime: 0.022);
        var pick = Gain(LowPass(Click(rng, 2 * MidiHz(74), 2, 0.0015, 0.02), 3000), 0.3);
        return Room(LowPass(Mix(tone, pick), 4500), 0.16, 0.25);
    }

    private static readonly double[] MetalRatios = { 1, 1.58, 2.33, 2.99 };
    private static readonly double[] MetalAmps = { 0.22, 0.16, 0.1, 0.06 };
    private static readonly double[] MetalTaus = { 1, 0.75, 0.5, 0.35 };

    /// <summary>A latch: a light catch, then the bolt seating with a short metallic ring.</summary>
    private static float[] Latch(Rng rng, double ringHz, double firstGain, double secondGain, double gap, double ringTau, double glide)
    {
        var catchClick = Gain(Click(rng, 3300, 2.5, 0.0016), firstGain);
        var seat = Gain(Click(rng, 2200, 1.8, 0.0024), secondGain);
        var thump = Tone(0.06, t => 170 - 40 * Rise(t, 0.03), t => 0.45 * secondGain * Perc(t, 0.001, 0.012));
        var ringParts = new float[MetalRatios.Length][];
        for (int p = 0; p < MetalRatios.Length; p++)
        {
            double r = MetalRatios[p], a = MetalAmps[p], tau = ringTau * MetalTaus[p];
            ringParts[p] = Tone(0.8, t => ringHz * r * (1 + glide * Rise(t, 0.25)), t => a * Perc(t, 0.0008, tau));
        }
        var ring = Mix(ringParts);
        return Mix(catchClick, Delayed(Mix(seat, thump, ring), gap));
    }

    /// <summary>Crisp mechanical lock with a little ring, rising slightly as it settles.</summary>
    private static Sound NodeLock() => Room(Latch(new Rng(108), 2350, 0.55, 1.0, 0.018, 0.075, 0.01), 0.12, 0.2);

    /// <summary>The reverse gesture: the bolt lets go first, then a light release click; the ring is lower and falls.</summary>
    private static Sound NodeUnlock()
    {
        var rng = new Rng(109);
        var strong = Gain(Click(rng, 2000, 1.8, 0.0022), 1.0);
        var thump = Tone(0.06, t => 150 - 30 * Rise(t, 0.03), t => 0.4 * Perc(t, 0.001, 0.01));
        var ringParts = new float[MetalRatios.Length][];
        for (int p = 0; p < MetalRatios.Length; p++)
        {
            double r = MetalRatios[p], a = MetalAmps[p], tau = 0.08 * MetalTaus[p];
            ringParts[p] = Tone(0.7, t => 1950 * r * (1 - 0.025 * Rise(t, 0.2)), t => a * Perc(t, 0.0008, tau));
        }
        var light = Gain(Click(rng, 3600, 2.5, 0.0012), 0.45);
        return Room(Mix(strong, thump, Mix(ringParts), Delayed(light, 0.032)), 0.12, 0.2);
    }

    /// <summary>Filtered noise sweeping up and back, moving left to right.</summary>
    private static Sound Swoosh()
    {
        var rng = new Rng(110);
        double len = 0.8;
        Func<double, double> env = t => Rise(t, 0.2) * (t < 0.2 ? 1 : Math.Exp(-(t - 0.2) / 0.1));
        var band = Svf(Noise(len, rng, env), t => 380 * Math.Pow(7.5, Math.Sin(Math.PI * 0.62 * Math.Min(1, t / 0.42))), 1.3, 1);
        var body = Gain(LowPass(Noise(len, rng, env), 500), 0.5);
        var mono = Mix(band, body);
        var s = new Sound(len, true);
        for (int i = 0; i < mono.Length && i < s.Length; i++)
        {
            double t = (double)i / Rate;
            double pan = -0.6 + 1.2 * Rise(t, 0.4);
            double a = (pan + 1) * Math.PI / 4;
            s.L[i] = (float)(mono[i] * Math.Cos(a));
            s.R[i] = (float)(mono[i] * Math.Sin(a));
        }
        return Reverb.Apply(s, 0.2, 0.25, 0.6, 0.5);
    }

    /// <summary>Sparkly chime: four bells climbing a C major arpeggio, spread across the stereo field, with glitter.</summary>
    private static Sound Hint()
    {
        var rng = new Rng(111);
        var s = new Sound(2.0, true);
        double[] notes = { 84, 88, 91, 96 };
        double[] pans = { -0.5, -0.17, 0.17, 0.5 };
        for (int i = 0; i < notes.Length; i++)
            s.Add(Samples(0.075 * i), Bell(MidiHz(notes[i]), 1.7, 0.32), 0.34 * (i == 3 ? 1.1 : 1), (float)pans[i]);
        for (int i = 0; i < 9; i++)
        {
            double at = 0.05 + rng.Range(0, 0.45);
            double hz = rng.Range(4200, 7600);
            var glint = Tone(0.08, _ => hz, t => Perc(t, 0.0008, 0.012));
            s.Add(Samples(at), glint, (float)(0.06 * rng.Range(0.6, 1)), (float)rng.Range(-0.8, 0.8));
        }
        return Reverb.Apply(s, 0.3, 0.6, 0.75, 0.35);
    }

    /// <summary>Short triumphant fanfare: a triplet pick-up into a held major chord, with a drum and a sparkle on the downbeat.</summary>
    private static Sound Elite()
    {
        var rng = new Rng(112);
        var s = new Sound(2.0, true);
        double beat = 0.115;
        double[] pickup = { 67, 72, 76 };
        for (int i = 0; i < pickup.Length; i++)
            s.Add(Samples(beat * i), Horn(MidiHz(pickup[i]), beat * 0.85, 0.07), 0.28, (float)(-0.3 + 0.3 * i));
        double down = beat * 3;
        (double Note, float Pan, float Gain, double Cents)[] chord =
        {
            (79, 0f, 0.3f, 0), (76, -0.35f, 0.2f, -4), (72, 0.35f, 0.2f, 4), (84, 0.1f, 0.16f, 2), (60, 0f, 0.16f, 0),
        };
        foreach (var c in chord)
            s.Add(Samples(down), Horn(MidiHz(c.Note), 0.62, 0.3, vibratoFrom: 0.18, cents: c.Cents), c.Gain, c.Pan);
        var drum = Tone(0.8, t => 95 - 40 * Rise(t, 0.15), t => Perc(t, 0.002, 0.12));
        var skin = Gain(Svf(Noise(0.1, rng, t => Perc(t, 0.0005, 0.02)), _ => 1800, 0.7, 0), 0.4);
        s.Add(Samples(down), Mix(drum, skin), 0.35);
        double[] sparkle = { 96, 100, 103, 108 };
        for (int i = 0; i < sparkle.Length; i++)
            s.Add(Samples(down + 0.05 + 0.05 * i), Bell(MidiHz(sparkle[i]), 1.1, 0.18), 0.07f, (float)(-0.6 + 0.4 * i));
        return Reverb.Apply(s, 0.28, 0.55, 0.75, 0.4);
    }

    /// <summary>Soft descending tones (A, F, D), the last one drooping a little as it fades.</summary>
    private static Sound Lose()
    {
        var s = new Sound(1.4, false);
        s.Add(0, Soft(MidiHz(69), 0.2, 0.16), 0.8f);
        s.Add(Samples(0.27), Soft(MidiHz(65), 0.2, 0.16), 0.75f);
        s.Add(Samples(0.54), Soft(MidiHz(62), 0.35, 0.35, droopCents: 45), 0.8f);
        return Room(s.L, 0.25, 0.5);
    }
}

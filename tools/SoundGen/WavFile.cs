using System.Text;

namespace Tallygrid.SoundGen;

internal static class WavFile
{
    /// <summary>Writes 16-bit PCM (mono or stereo) at <see cref="Dsp.Rate"/>; samples are clamped to -1..1.</summary>
    public static void Write(string file, Sound s)
    {
        int channels = s.Stereo ? 2 : 1;
        int dataBytes = s.Length * channels * 2;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        using var w = new BinaryWriter(File.Create(file));
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(36 + dataBytes);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(Dsp.Rate);
        w.Write(Dsp.Rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataBytes);
        for (int i = 0; i < s.Length; i++)
        {
            w.Write(ToShort(s.L[i]));
            if (s.Stereo)
                w.Write(ToShort(s.R[i]));
        }
    }

    private static short ToShort(float x) => (short)Math.Round(Math.Clamp(x, -1f, 1f) * 32767f);
}

internal static class Master
{
    /// <summary>
    /// Makes an effect ready to ship: DC removed, the silent tail cut, a short fade at both ends so
    /// neither end clicks, and the peak set to <paramref name="peakDb"/> dBFS.
    /// </summary>
    public static Sound Finish(Sound s, double peakDb = -6, double fadeOut = 0.02)
    {
        RemoveDc(s.L);
        if (s.Stereo)
            RemoveDc(s.R);
        float peak = s.Peak();
        if (peak <= 0)
            return s;
        // Cut where everything after stays below -54 dB of the peak (then faded): quiet enough to be
        // unheard, short enough that a busy player rarely needs more voices than the pool has.
        float floor = peak * Dsp.Db(-54);
        int end = s.Length;
        while (end > 1 && Math.Abs(s.L[end - 1]) < floor && Math.Abs(s.R[end - 1]) < floor)
            end--;
        end = Math.Min(s.Length, end + Dsp.Samples(0.005));
        var o = new Sound(end, s.Stereo);
        Array.Copy(s.L, o.L, end);
        if (s.Stereo)
            Array.Copy(s.R, o.R, end);
        int fi = Math.Min(Dsp.Samples(0.0015), end / 4);
        int fo = Math.Min(Dsp.Samples(fadeOut), end / 2);
        for (int i = 0; i < fi; i++)
        {
            float g = (float)Dsp.Rise(i, fi);
            o.L[i] *= g;
            if (o.Stereo)
                o.R[i] *= g;
        }
        for (int i = 0; i < fo; i++)
        {
            float g = (float)Dsp.Rise(i, fo);
            o.L[end - 1 - i] *= g;
            if (o.Stereo)
                o.R[end - 1 - i] *= g;
        }
        o.Scale(Dsp.Db(peakDb) / o.Peak());
        return o;
    }

    /// <summary>A gentle high-pass at 20 Hz: no offset left to thump when the sound starts or stops.</summary>
    private static void RemoveDc(float[] x)
    {
        var hp = Dsp.HighPass(x, 20);
        Array.Copy(hp, x, x.Length);
    }

    /// <summary>Peak, RMS over the whole sound, and the loudest 50 ms (RMS): how loud it strikes the ear.</summary>
    public static (double PeakDb, double RmsDb, double LoudestDb) Measure(Sound s)
    {
        double sum = 0;
        for (int i = 0; i < s.Length; i++)
            sum += s.L[i] * s.L[i] + s.R[i] * s.R[i];
        double rms = Math.Sqrt(sum / Math.Max(1, 2 * s.Length));
        int w = Math.Min(s.Length, Dsp.Samples(0.05));
        double win = 0, best = 0;
        for (int i = 0; i < s.Length; i++)
        {
            win += s.L[i] * s.L[i] + s.R[i] * s.R[i];
            if (i >= w)
                win -= s.L[i - w] * s.L[i - w] + s.R[i - w] * s.R[i - w];
            best = Math.Max(best, win);
        }
        double loudest = Math.Sqrt(best / Math.Max(1, 2 * w));
        return (Db(s.Peak()), Db(rms), Db(loudest));
    }

    private static double Db(double x) => 20 * Math.Log10(Math.Max(1e-9, x));
}

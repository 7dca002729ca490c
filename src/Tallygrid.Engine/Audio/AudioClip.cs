using Microsoft.Xna.Framework.Audio;
using NVorbis;

namespace Tallygrid.Engine;

/// <summary>
/// A named sound, decoded once when loaded and kept for the whole run (disposing a SoundEffect cuts
/// it off while it plays). Without an open <see cref="AudioDevice"/> a clip is its name only: the
/// outputs still accept it and record that it would have played. Ogg files may be decoded on a
/// worker thread (<see cref="IsLoading"/> until then), so a long music file does not hold up the
/// first frame; the sound itself is always made on the main thread, in <see cref="Poll"/>.
/// </summary>
public sealed class AudioClip : IDisposable
{
    public static readonly string[] Extensions = { ".wav", ".ogg" };

    private Task<PcmData>? decoding;
    private string? file;
    private Action<string>? warn;

    public string Name { get; }

    /// <summary>The decoded sound; null when there is no device, while loading, or when the file could not be decoded.</summary>
    public SoundEffect? Effect { get; private set; }

    public TimeSpan Duration => Effect?.Duration ?? TimeSpan.Zero;

    /// <summary>True while a background decode has not been turned into a sound yet (see <see cref="Poll"/>).</summary>
    public bool IsLoading => decoding != null;

    public AudioClip(string name, SoundEffect? effect = null)
    {
        Name = name;
        Effect = effect;
    }

    /// <summary>
    /// The clip of a .wav or .ogg file, named after the file without its extension. Decoded now when
    /// the device is open (an Ogg file on a worker thread when <paramref name="background"/> is set);
    /// a file that cannot be read or decoded gives a silent clip and one warning.
    /// </summary>
    public static AudioClip Load(string file, Action<string>? warn = null, bool background = false)
    {
        var clip = new AudioClip(Path.GetFileNameWithoutExtension(file)) { file = file, warn = warn };
        if (!AudioDevice.IsAvailable)
            return clip;
        bool ogg = file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);
        if (ogg && background)
        {
            clip.decoding = Task.Run(() => DecodeOgg(file));
            return clip;
        }
        try
        {
            clip.Effect = ogg ? ToSound(DecodeOgg(file)) : FromWav(file);
        }
        catch (Exception ex) when (IsLoadFailure(ex))
        {
            clip.Warn(ex);
        }
        return clip;
    }

    /// <summary>
    /// Main thread: once a background decode has finished, makes the sound from it. True when the
    /// clip is done loading (ready, or failed and silent).
    /// </summary>
    public bool Poll()
    {
        var task = decoding;
        if (task == null)
            return true;
        if (!task.IsCompleted)
            return false;
        decoding = null;
        try
        {
            Effect = ToSound(task.GetAwaiter().GetResult());
        }
        catch (Exception ex) when (IsLoadFailure(ex))
        {
            Warn(ex);
        }
        return true;
    }

    /// <summary>Main thread: waits for a background decode and finishes it.</summary>
    public void WaitLoaded()
    {
        if (decoding == null)
            return;
        try
        {
            decoding.Wait();
        }
        catch (AggregateException)
        {
            // Poll reports it.
        }
        Poll();
    }

    private static PcmData DecodeOgg(string file)
    {
        using var stream = File.OpenRead(file);
        return OggDecoder.Decode(stream);
    }

    private static SoundEffect FromWav(string file)
    {
        using var stream = File.OpenRead(file);
        return SoundEffect.FromStream(stream);
    }

    private static SoundEffect ToSound(PcmData pcm) =>
        new(pcm.Data, pcm.SampleRate, pcm.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);

    private static bool IsLoadFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException
            or NotSupportedException or InvalidOperationException or NoAudioHardwareException or IndexOutOfRangeException;

    private void Warn(Exception ex) => warn?.Invoke($"Sound \"{file}\" could not be loaded: {ex.Message}");

    /// <summary>Every .wav and .ogg clip of a folder, sorted by name; a missing folder gives none.</summary>
    public static AudioClip[] LoadFolder(string folder, Action<string>? warn = null, bool background = false)
    {
        if (!Directory.Exists(folder))
            return Array.Empty<AudioClip>();
        var files = Directory.GetFiles(folder)
            .Where(f => Extensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .OrderBy(f => Path.GetFileNameWithoutExtension(f), StringComparer.Ordinal)
            .ThenBy(f => f, StringComparer.Ordinal)
            .ToArray();
        var clips = new List<AudioClip>(files.Length);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in files)
            if (seen.Add(Path.GetFileNameWithoutExtension(f)))
                clips.Add(Load(f, warn, background));
        return clips.ToArray();
    }

    public void Dispose()
    {
        WaitLoaded();
        Effect?.Dispose();
        Effect = null;
    }

    public override string ToString() => Name;
}

/// <summary>Interleaved 16-bit little-endian PCM, as a SoundEffect takes it.</summary>
public readonly record struct PcmData(byte[] Data, int SampleRate, int Channels)
{
    public int Frames => Data.Length / (2 * Channels);
}

/// <summary>Ogg Vorbis to 16-bit PCM, all at once (clips are decoded when loaded, never while playing).</summary>
public static class OggDecoder
{
    public static PcmData Decode(Stream stream)
    {
        using var reader = new VorbisReader(stream, closeOnDispose: false);
        int channels = reader.Channels;
        if (channels is < 1 or > 2)
            throw new NotSupportedException($"{channels} channels; only mono and stereo are played");
        long expected = Math.Max(0, reader.TotalSamples) * channels * 2;
        var data = new byte[Math.Min(expected, int.MaxValue / 2)];
        var floats = new float[4096 * channels];
        int length = 0;
        int n;
        while ((n = reader.ReadSamples(floats, 0, floats.Length)) > 0)
        {
            if (length + n * 2 > data.Length)
                Array.Resize(ref data, Math.Max(data.Length * 2, length + n * 2));
            for (int i = 0; i < n; i++)
            {
                float f = floats[i] * 32767f;
                short s = f >= 32767f ? (short)32767 : f <= -32768f ? (short)-32768 : (short)MathF.Round(f);
                data[length++] = (byte)s;
                data[length++] = (byte)(s >> 8);
            }
        }
        if (length != data.Length)
            Array.Resize(ref data, length);
        return new PcmData(data, reader.SampleRate, channels);
    }
}

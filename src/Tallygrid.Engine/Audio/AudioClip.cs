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

    /// <summary>True while a background decode has not been turned into a sound yet (see <see cref="Poll"/>); a deferred clip nobody asked for is not loading.</summary>
    public bool IsLoading => decoding != null;

    public AudioClip(string name, SoundEffect? effect = null)
    {
        Name = name;
        Effect = effect;
    }

    /// <summary>
    /// The clip of a .wav or .ogg file, named after the file without its extension. Decoded now when
    /// the device is open (an Ogg file on a worker thread when <paramref name="background"/> is set, from
    /// the window's first frame on, so it does not slow that frame down); with <paramref name="deferred"/>
    /// nothing is read until the clip is first played or <see cref="Prefetch"/>ed. A file that cannot be
    /// read or decoded gives a silent clip and one warning.
    /// </summary>
    public static AudioClip Load(string file, Action<string>? warn = null, bool background = false, bool deferred = false)
    {
        var clip = new AudioClip(Path.GetFileNameWithoutExtension(file)) { file = file, warn = warn, background = background };
        if (!AudioDevice.IsAvailable)
            return clip;
        if (deferred)
            clip.notStarted = true;
        else
            clip.Begin();
        return clip;
    }

    private bool background;

    /// <summary>A deferred clip that nothing has asked for yet.</summary>
    private bool notStarted;

    /// <summary>True until a deferred clip has been asked for.</summary>
    public bool IsDeferred => notStarted;

    /// <summary>Starts loading a deferred clip without playing it; nothing when it is loading or loaded.</summary>
    public void Prefetch()
    {
        if (notStarted)
            Begin();
    }

    private void Begin()
    {
        notStarted = false;
        string path = file!;
        bool ogg = path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);
        if (ogg && background)
        {
            var task = new Task<PcmData>(() => DecodeOgg(path));
            decoding = task;
            Hosting.StartupTimeline.AfterFirstFrame(() => StartOnce(task));
            return;
        }
        try
        {
            Effect = ogg ? ToSound(DecodeOgg(path)) : FromWav(path);
        }
        catch (Exception ex) when (IsLoadFailure(ex))
        {
            Warn(ex);
        }
    }

    private static void StartOnce(Task task)
    {
        if (task.Status != TaskStatus.Created)
            return;
        try
        {
            task.Start(TaskScheduler.Default);
        }
        catch (InvalidOperationException)
        {
            // Started by the other caller meanwhile.
        }
    }

    /// <summary>
    /// Main thread: once a background decode has finished, makes the sound from it. True when the
    /// clip is done loading (ready, or failed and silent).
    /// </summary>
    public bool Poll()
    {
        if (notStarted)
            Begin();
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
        if (notStarted)
            Begin();
        if (decoding == null)
            return;
        // A decode still held for the first frame runs now: the caller cannot wait for that frame.
        StartOnce(decoding);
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
    public static AudioClip[] LoadFolder(string folder, Action<string>? warn = null, bool background = false, bool deferred = false)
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
                clips.Add(Load(f, warn, background, deferred));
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

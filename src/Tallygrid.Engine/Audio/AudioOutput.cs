using Microsoft.Xna.Framework.Audio;

namespace Tallygrid.Engine;

/// <summary>
/// One audio output (music, effects, voice): a volume from 0 to 1, a mute flag, a current clip played
/// with <see cref="Play()"/> (looping when <see cref="Loop"/> is set) and any number of overlapping
/// one-shots. Every clip gets a small pool of sound instances that is reused, so playing the same
/// effects again and again allocates nothing. Volume and mute reach sounds already playing.
/// Without an open <see cref="AudioDevice"/> it is a state machine only: it records what would play
/// (<see cref="Started"/>, <see cref="PlayCount"/>) and <see cref="IsPlaying"/> stays true from
/// <see cref="Play()"/> until <see cref="Stop"/>. Call <see cref="Update"/> once a frame so that a
/// current clip asked for while it was still decoding starts as soon as it is ready.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    /// <summary>Instances per clip for one-shots: the oldest is restarted when all are busy.</summary>
    public const int OneShotVoices = 6;

    private sealed class Pool
    {
        public readonly SoundEffectInstance?[] items = new SoundEffectInstance?[OneShotVoices];
        public readonly long[] startedAt = new long[OneShotVoices];
    }

    private readonly Dictionary<AudioClip, Pool> pools = new();
    private readonly Dictionary<AudioClip, SoundEffectInstance> mains = new();
    /// <summary>Every instance of this output, so volume changes reach them without a lookup.</summary>
    private readonly List<SoundEffectInstance> all = new();
    private SoundEffectInstance? main;
    private bool mainStarted;
    /// <summary>Play() was asked while the clip was still decoding: it starts in <see cref="Update"/>.</summary>
    private bool mainWaiting;
    private float volume = 1f;
    private bool mute;
    private bool loop;
    private long serial;
    private bool refusedReported;

    public string Name { get; }

    /// <summary>Called once per output for a sound that the device refused, e.g. too many voices.</summary>
    public Action<string>? Warn { get; set; }

    public AudioOutput(string name, float volume = 1f)
    {
        Name = name;
        Volume = volume;
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Whether the current clip repeats; changing it reaches the clip already playing.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (main != null && !main.IsDisposed)
                main.IsLooped = value;
        }
    }

    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>The volume the device is given: zero while muted.</summary>
    public float EffectiveVolume => mute ? 0f : volume;

    /// <summary>Every clip started on this output, current clip or one-shot, in order.</summary>
    public event Action<AudioClip>? Started;

    /// <summary>How many clips have been started on this output.</summary>
    public long PlayCount { get; private set; }

    /// <summary>Whether the current clip is playing (a muted clip still plays, silently).</summary>
    public bool IsPlaying
    {
        get
        {
            if (!mainStarted)
                return false;
            if (main == null)
                return !AudioDevice.IsAvailable || mainWaiting;
            return !main.IsDisposed && main.State != SoundState.Stopped;
        }
    }

    /// <summary>Plays <paramref name="clip"/> as the current clip, from its start.</summary>
    public void Play(AudioClip clip)
    {
        Clip = clip;
        Play();
    }

    /// <summary>Plays the current clip from its start, stopping what it was playing; no clip, nothing.</summary>
    public void Play()
    {
        Stop();
        var clip = Clip;
        if (clip == null)
            return;
        mainStarted = true;
        Record(clip);
        if (!clip.Poll())
        {
            mainWaiting = true;
            return;
        }
        StartMain(clip);
    }

    /// <summary>
    /// Once a frame: starts the current clip when it was asked for while still decoding. Cheap when
    /// there is nothing to wait for.
    /// </summary>
    public void Update()
    {
        if (mainWaiting && Clip != null && Clip.Poll())
        {
            mainWaiting = false;
            StartMain(Clip);
        }
    }

    private void StartMain(AudioClip clip)
    {
        if (clip.Effect == null)
            return;
        if (!mains.TryGetValue(clip, out var inst) || inst.IsDisposed)
        {
            inst = Create(clip);
            if (inst == null)
                return;
            mains[clip] = inst;
        }
        main = inst;
        inst.IsLooped = loop;
        inst.Volume = EffectiveVolume;
        Start(inst, clip);
    }

    /// <summary>Stops the current clip; one-shots play on.</summary>
    public void Stop()
    {
        mainStarted = false;
        mainWaiting = false;
        if (main != null && !main.IsDisposed)
            main.Stop();
        main = null;
    }

    /// <summary>Stops the current clip and every one-shot.</summary>
    public void StopAll()
    {
        Stop();
        foreach (var inst in all)
            if (!inst.IsDisposed)
                inst.Stop();
    }

    /// <summary>Plays <paramref name="clip"/> once, mixed over whatever this output is playing.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip == null)
            return;
        Record(clip);
        // A clip still decoding is skipped: a late effect would sound wrong.
        if (!clip.Poll() || clip.Effect == null)
            return;
        if (!pools.TryGetValue(clip, out var pool))
        {
            pool = new Pool();
            pools[clip] = pool;
        }
        int slot = -1;
        int oldest = 0;
        for (int i = 0; i < OneShotVoices; i++)
        {
            var item = pool.items[i];
            if (item == null || item.IsDisposed || item.State == SoundState.Stopped)
            {
                slot = i;
                break;
            }
            if (pool.startedAt[i] < pool.startedAt[oldest])
                oldest = i;
        }
        if (slot < 0)
            slot = oldest;
        var inst = pool.items[slot];
        if (inst == null || inst.IsDisposed)
        {
            inst = Create(clip);
            if (inst == null)
                return;
            pool.items[slot] = inst;
        }
        else if (inst.State != SoundState.Stopped)
        {
            inst.Stop();
        }
        pool.startedAt[slot] = ++serial;
        inst.Volume = EffectiveVolume;
        Start(inst, clip);
    }

    private void Record(AudioClip clip)
    {
        PlayCount++;
        Started?.Invoke(clip);
    }

    private SoundEffectInstance? Create(AudioClip clip)
    {
        try
        {
            var inst = clip.Effect!.CreateInstance();
            all.Add(inst);
            return inst;
        }
        catch (Exception ex) when (ex is InstancePlayLimitException or NoAudioHardwareException or ObjectDisposedException)
        {
            Refused(clip.Name, ex);
            return null;
        }
    }

    private void Start(SoundEffectInstance inst, AudioClip clip)
    {
        try
        {
            inst.Play();
        }
        catch (Exception ex) when (ex is InstancePlayLimitException or ObjectDisposedException)
        {
            Refused(clip.Name, ex);
        }
    }

    private void Refused(string what, Exception ex)
    {
        if (refusedReported)
            return;
        refusedReported = true;
        Warn?.Invoke($"Audio output \"{Name}\" could not play {what}: {ex.Message}");
    }

    private void ApplyVolume()
    {
        float v = EffectiveVolume;
        for (int i = 0; i < all.Count; i++)
            if (!all[i].IsDisposed)
                all[i].Volume = v;
    }

    public void Dispose()
    {
        StopAll();
        foreach (var inst in all)
            inst.Dispose();
        all.Clear();
        pools.Clear();
        mains.Clear();
    }
}

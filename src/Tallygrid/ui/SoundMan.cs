using Tallygrid.Engine;
using Tallygrid.Engine.Hosting;
using Tallygrid.Progress;
using Tallygrid.Services;

namespace Tallygrid.UI;

/// <summary>
/// The sound manager: three outputs (music, effects, voice), the clips of content/Sounds and
/// content/Voices found by name, the saved volumes and the mute flags. Effects overlap; one voice
/// line plays at a time; the music loop starts at launch. Every effect request by name is also
/// raised as <see cref="Played"/>, found or not, so tests can see what the game asked for.
/// </summary>
public sealed class SoundMan
{
    public const int ALL = 0;
    public const int MUSIC = 1;
    public const int SOUND = 2;
    public const int VOICE = 3;

    public const string MUTE_MUSIC = "muteMusic";
    public const string MUTE_SOUND = "muteSound";
    public const string MUTE_VOICE = "muteVoice";

    /// <summary>How much louder than the effects the voice lines are set whenever the effects volume is.</summary>
    public const float VOICE_BOOST = 0.2f;

    public static SoundMan? ins;

    /// <summary>Music; its volume here is the default for a first start.</summary>
    public readonly AudioOutput bgmSource = new("music", 0.5f) { Loop = true };

    /// <summary>Effects, mixed over each other; its volume here is the default for a first start.</summary>
    public readonly AudioOutput sfxSource = new("effects", 0.8f);

    /// <summary>Voice lines, one at a time.</summary>
    public readonly AudioOutput voiceSource = new("voice", 1f);

    /// <summary>The music and effect clips (content/Sounds), each known by its file name.</summary>
    public AudioClip[] sounds = Array.Empty<AudioClip>();

    /// <summary>The tutorial's voice lines (content/Voices), each known by its file name.</summary>
    public AudioClip[] voices = Array.Empty<AudioClip>();

    /// <summary>The clip of <see cref="sounds"/> that loops from launch.</summary>
    public string musicClip = "music";

    /// <summary>Every effect requested by name, whether a clip was found or not.</summary>
    public event Action<string>? Played;

    /// <summary>Listeners on <see cref="Played"/>, for the long-run diagnostics.</summary>
    public int PlayedListeners => Played?.GetInvocationList().Length ?? 0;

    /// <summary>Requested names to their normalised form, so a constant name is normalised once.</summary>
    private readonly Dictionary<string, string> normalised = new(StringComparer.Ordinal);

    /// <summary>The first one made in an application becomes <see cref="ins"/>; later ones are refused.</summary>
    public SoundMan()
    {
        ManagerRegistry.Claim(ref ins, this);
        bgmSource.Warn = sfxSource.Warn = voiceSource.Warn = DevLog.Log;
    }

    /// <summary>
    /// Loads the clips from <paramref name="contentRoot"/> (default: the stage's asset folder), sets
    /// the volumes from the save store (a first start writes the defaults) and starts the music when
    /// there is a sound device. Saved mute flags are restored too, so a mute lasts across runs.
    /// Ogg clips (the music, the voice lines) decode on worker threads; the music starts the frame
    /// its decode is done, so the window does not wait for it.
    /// </summary>
    public void Init(string? contentRoot = null)
    {
        var stage = Stage.Current;
        string? root = contentRoot ?? stage?.Assets.Root ?? AssetStore.Current?.Root;
        if (root != null)
        {
            // Nothing is decoded before the first frame: the effects load one a frame after it (or when
            // first played), the music decodes on a worker from then on, a voice line when it is asked for.
            sounds = AudioClip.LoadFolder(Path.Combine(root, "Sounds"), DevLog.Log, background: true, deferred: true);
            voices = AudioClip.LoadFolder(Path.Combine(root, "Voices"), DevLog.Log, background: true, deferred: true);
            warmed = 0;
            StartupTimeline.AfterFirstFrame(() => warming = true);
        }
        if (stage != null)
            stage.Updated += Update;

        var save = SaveMan.ins;
        if (save != null)
        {
            bgmSource.Volume = save.Load(SaveMan.BGM_VOLUME, bgmSource.Volume);
            sfxSource.Volume = save.Load(SaveMan.SFX_VOLUME, sfxSource.Volume);
            voiceSource.Volume = save.Load(SaveMan.VOICE_VOLUME, Math.Min(1f, sfxSource.Volume + VOICE_BOOST));
            if (save.Exists(MUTE_MUSIC))
                bgmSource.Mute = save.Load(MUTE_MUSIC, false);
            if (save.Exists(MUTE_SOUND))
                sfxSource.Mute = save.Load(MUTE_SOUND, false);
            if (save.Exists(MUTE_VOICE))
                voiceSource.Mute = save.Load(MUTE_VOICE, false);
        }
        else
        {
            voiceSource.Volume = sfxSource.Volume + VOICE_BOOST;
        }

        if (AudioDevice.IsAvailable)
            PlayBgm(musicClip, false);
    }

    /// <summary>Once a frame: starts a music or voice clip that was asked for while it was still decoding.</summary>
    public void Update(float dt)
    {
        bgmSource.Update();
        voiceSource.Update();
        if (warming)
            WarmOne();
    }

    // After the first frame, one effect a frame is loaded, so the first tap on anything plays at once.
    private volatile bool warming;
    private int warmed;

    private void WarmOne()
    {
        while (warmed < sounds.Length && !sounds[warmed].IsDeferred)
            warmed++;
        if (warmed < sounds.Length)
            sounds[warmed++].Prefetch();
        else
            warming = false;
    }

    /// <summary>Starts decoding the named voice lines, so each plays at once when its turn comes.</summary>
    public void PrefetchVoices(IEnumerable<string?> names)
    {
        foreach (var name in names)
            GetVoiceClip(name)?.Prefetch();
    }

    /// <summary>Writes the three volumes (the settings screen calls it when it closes).</summary>
    public void Save()
    {
        var save = SaveMan.ins;
        if (save == null)
            return;
        save.Save(SaveMan.BGM_VOLUME, bgmSource.Volume);
        save.Save(SaveMan.SFX_VOLUME, sfxSource.Volume);
        save.Save(SaveMan.VOICE_VOLUME, voiceSource.Volume);
    }

    /// <summary>Sets the effects volume and, with it, the voice volume a little above it (at most 1).</summary>
    public void SetSfxVolume(float volume)
    {
        sfxSource.Volume = volume;
        voiceSource.Volume = sfxSource.Volume + VOICE_BOOST;
    }

    /// <summary>
    /// The effect or music clip for a name written loosely: blanks count as "_", apostrophes are
    /// dropped, "-" counts as "_" and case does not matter ("Btn 2" finds "btn_2").
    /// </summary>
    public AudioClip? GetAudioClip(string? soundName)
    {
        if (soundName == null)
            return null;
        if (!normalised.TryGetValue(soundName, out var key))
        {
            key = Normalise(soundName);
            normalised[soundName] = key;
        }
        return Find(sounds, key);
    }

    /// <summary>The voice clip of exactly this name (case and all).</summary>
    public AudioClip? GetVoiceClip(string? soundName) => soundName == null ? null : Find(voices, soundName);

    public static string Normalise(string soundName) =>
        soundName.Replace(' ', '_').Replace("'", "", StringComparison.Ordinal).Replace('-', '_').ToLowerInvariant();

    private static AudioClip? Find(AudioClip[] clips, string name)
    {
        for (int i = 0; i < clips.Length; i++)
            if (string.Equals(clips[i].Name, name, StringComparison.Ordinal))
                return clips[i];
        return null;
    }

    /// <summary>Plays the named effect once over whatever is playing; an unknown name plays nothing.</summary>
    public void PlaySfx(string soundName)
    {
        Played?.Invoke(soundName);
        sfxSource.PlayOneShot(GetAudioClip(soundName));
    }

    public void PlaySfx(AudioClip? clip)
    {
        if (clip == null)
            return;
        Played?.Invoke(clip.Name);
        sfxSource.PlayOneShot(clip);
    }

    public void PlayBgm(string soundName, bool restart) => PlayBgm(GetAudioClip(soundName), restart);

    /// <summary>Makes <paramref name="clip"/> the music from its start, unless it already is and no restart is asked.</summary>
    public void PlayBgm(AudioClip? clip, bool restart)
    {
        if (clip == null || (clip == bgmSource.Clip && !restart))
            return;
        bgmSource.Play(clip);
    }

    /// <summary>Stops the running voice line and, for a name, plays that line; the empty name only stops.</summary>
    public void PlayVoice(string? soundName)
    {
        voiceSource.Stop();
        if (string.IsNullOrEmpty(soundName))
            return;
        voiceSource.Clip = GetVoiceClip(soundName);
        voiceSource.Play();
    }

    /// <summary>Mutes or unmutes one output or all; with <paramref name="save"/> the flags are stored.</summary>
    public void Mute(int type, bool yes, bool save)
    {
        switch (type)
        {
            case ALL:
                bgmSource.Mute = sfxSource.Mute = voiceSource.Mute = yes;
                if (save)
                {
                    SaveMan.ins?.Save(MUTE_MUSIC, yes);
                    SaveMan.ins?.Save(MUTE_SOUND, yes);
                    SaveMan.ins?.Save(MUTE_VOICE, yes);
                }
                break;
            case MUSIC:
                bgmSource.Mute = yes;
                if (save)
                    SaveMan.ins?.Save(MUTE_MUSIC, yes);
                break;
            case SOUND:
                sfxSource.Mute = yes;
                if (save)
                    SaveMan.ins?.Save(MUTE_SOUND, yes);
                break;
            case VOICE:
                voiceSource.Mute = yes;
                if (save)
                    SaveMan.ins?.Save(MUTE_VOICE, yes);
                break;
        }
    }
}

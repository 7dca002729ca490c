/*
 * Checks sound at three levels. SoundTests drives SoundMan on empty fixture files and reads the
 * state of its outputs, with settings held in an in-memory save. SoundContentTests examines the
 * shipped files for names, format, peaks and a clean music loop. SoundWindowTests starts the real
 * game as a process, has OpenAL record the mix to a file, and looks for the tapped cell's sounds
 * in it. WavData reads and analyses WAV files for the last two.
 */
using System.Text.RegularExpressions;
using System.Text;
using Tallygrid.App;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Services;
using Tallygrid.Session;
using Tallygrid.Tests.EndToEnd;
using Tallygrid.UI;
using Xunit.Abstractions;
using Xunit;

namespace Tallygrid.Tests.Services;

/// <summary>
/// The sound manager without a sound device: its outputs keep their state and record every clip
/// they would have started, so look-up, overlap, voice lines, volumes and mutes are all visible.
/// </summary>
[Collection("Statics")]
public sealed class SoundTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these capture the managers as they
    /// were before the fixture makes its own.
    /// </summary>
    private readonly SoundMan? savedSound = SoundMan.ins;
    private readonly SaveMan? savedSave = SaveMan.ins;
    /// <summary>
    /// A fresh folder name for each instance. xUnit builds a new instance per test case, so cases
    /// don't share files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "tallygrid-sound-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by each SoundMan a test starts, so a second Start behaves like the next launch on the
    /// same settings.
    /// </summary>
    private readonly SaveMan save;

    public SoundTests()
    {
        // Headless clips are names only, so empty files make a complete fixture.
        foreach (var name in new[] { "btn_2", "node_on", "music" })
            Touch(Path.Combine(root, "Sounds", name + (name == "music" ? ".ogg" : ".wav")));
        // One voice line per file type, so look-up has to find both .ogg and .wav.
        Touch(Path.Combine(root, "Voices", "howto_add_0.ogg"));
        Touch(Path.Combine(root, "Voices", "howto_add_1.wav"));
        ManagerRegistry.BeginApplication();
        save = new SaveMan(new MemorySaveBackend(), null, "x");
        save.Init();
    }

    /// <summary>
    /// Puts both static managers back before the folder goes, so later tests in the collection see
    /// the earlier ones.
    /// </summary>
    public void Dispose()
    {
        SoundMan.ins = savedSound;
        SaveMan.ins = savedSave;
        Directory.Delete(root, true);
    }

    private static void Touch(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Array.Empty<byte>());
    }

    /// <summary>
    /// The configure step runs before Init, since Init reads or writes the volumes and a default
    /// set later would be missed.
    /// </summary>
    private SoundMan Start(Action<SoundMan>? configure = null)
    {
        var sm = new SoundMan();
        configure?.Invoke(sm);
        sm.Init(root);
        return sm;
    }

    /// <summary>
    /// The returned list is live: it grows with each clip started after this call, so it must be
    /// attached before the sounds are played.
    /// </summary>
    private static List<string> Record(AudioOutput output)
    {
        var started = new List<string>();
        output.Started += c => started.Add(c.Name);
        return started;
    }

    /// <summary>
    /// Effect look-up ignores case, treats a space or hyphen as an underscore and drops an
    /// apostrophe, so "btn'_2" finds btn_2. Voice look-up does none of this: a capital letter or a
    /// space already misses.
    /// </summary>
    [Theory]
    [InlineData("effect", "btn_2", "btn_2")]
    [InlineData("effect", "Btn 2", "btn_2")]
    [InlineData("effect", "BTN-2", "btn_2")]
    [InlineData("effect", "btn'_2", "btn_2")]
    [InlineData("effect", "Node On", "node_on")]
    [InlineData("effect", "btn_9", null)]
    [InlineData("effect", "", null)]
    [InlineData("voice", "howto_add_0", "howto_add_0")]
    [InlineData("voice", "howto_add_1", "howto_add_1")]
    [InlineData("voice", "Howto_Add_0", null)]
    [InlineData("voice", "howto add 0", null)]
    public void Effect_names_are_matched_loosely_and_voice_names_exactly(string kind, string asked, string? found)
    {
        var sm = Start();
        var clip = kind == "effect" ? sm.GetAudioClip(asked) : sm.GetVoiceClip(asked);
        Assert.Equal(found, clip?.Name);
    }

    [Fact]
    public void An_unknown_name_plays_nothing_throws_nothing_and_is_still_reported()
    {
        var sm = Start();
        var asked = new List<string>();
        // Reports the names asked for, whether or not a clip exists, unlike Started on an output,
        // which fires for clips really started.
        sm.Played += asked.Add;
        var started = Record(sm.sfxSource);

        sm.PlaySfx("no_such_sound");
        // The cast picks the clip overload, as a bare null would fit the string one as well.
        sm.PlaySfx((AudioClip?)null);
        sm.PlayBgm("no_such_music", true);
        sm.PlayVoice("no_such_line");

        Assert.Empty(started);
        // Only the effect asked for by name is reported. The null clip, the music and the voice
        // line add nothing.
        Assert.Equal(new[] { "no_such_sound" }, asked);
        Assert.Null(sm.bgmSource.Clip);
        Assert.False(sm.voiceSource.IsPlaying);
    }

    [Fact]
    public void Effects_asked_for_in_the_same_frame_all_play()
    {
        var sm = Start();
        var started = Record(sm.sfxSource);

        // No frame is run between the calls, so all three fall in the same one. The second is the
        // same clip under a loose spelling and must not replace the first.
        sm.PlaySfx("btn_2");
        sm.PlaySfx("Btn 2");
        sm.PlaySfx("node_on");

        Assert.Equal(new[] { "btn_2", "btn_2", "node_on" }, started);
    }

    [Fact]
    public void Playing_an_effect_by_a_constant_name_allocates_nothing_after_the_first_time()
    {
        var sm = Start();
        // Warms up a known and an unknown name, because a miss also has to cost nothing when it is
        // repeated.
        sm.PlaySfx("Node On");
        sm.PlaySfx("btn_9");
        // Counts this thread's allocations only, so work on other threads can't disturb the zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            sm.PlaySfx("Node On");
            sm.PlaySfx("btn_9");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One warm-up play and 100 in the loop. The unknown btn_9 starts nothing and isn't
        // counted.
        Assert.Equal(101, sm.sfxSource.PlayCount);
    }

    [Fact]
    public void A_voice_line_replaces_the_last_and_the_empty_name_only_silences()
    {
        var sm = Start();
        var started = Record(sm.voiceSource);

        sm.PlayVoice("howto_add_0");
        sm.PlayVoice("howto_add_1");
        Assert.True(sm.voiceSource.IsPlaying);
        Assert.Equal("howto_add_1", sm.voiceSource.Clip?.Name);

        // Stops the current line without starting another, so the list of started clips stays at
        // two.
        sm.PlayVoice("");
        Assert.False(sm.voiceSource.IsPlaying);
        Assert.Equal(new[] { "howto_add_0", "howto_add_1" }, started);

        // A name differing only in case is no line at all: the old one stays stopped.
        sm.PlayVoice("Howto_Add_0");
        Assert.False(sm.voiceSource.IsPlaying);
        Assert.Equal(2, started.Count);
    }

    /// <summary>
    /// The starts include the first call. The same clip without restart stays at 1, with restart it
    /// goes to 2, and another clip starts at once. An unknown name leaves the running music alone
    /// even when a restart is asked for.
    /// </summary>
    [Theory]
    [InlineData("music", false, 1, "music")]
    [InlineData("Music", false, 1, "music")]
    [InlineData("music", true, 2, "music")]
    [InlineData("btn_2", false, 2, "btn_2")]
    [InlineData("no_such_music", true, 1, "music")]
    public void Music_starts_over_only_for_another_clip_or_when_asked(string second, bool restart, int starts, string playing)
    {
        var sm = Start();
        sm.PlayBgm("music", false);

        sm.PlayBgm(second, restart);

        Assert.Equal(starts, sm.bgmSource.PlayCount);
        Assert.Equal(playing, sm.bgmSource.Clip?.Name);
        Assert.True(sm.bgmSource.IsPlaying);
    }

    /// <summary>
    /// Voice is set 0.2 above effects and capped at 1: 0.5 gives 0.7, while 0.9 would give 1.1 and
    /// becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.7f)]
    [InlineData(0.9f, 1f)]
    public void A_first_start_writes_the_default_volumes_and_voice_a_little_above_effects(float sfxDefault, float voice)
    {
        var sm = Start(s => s.sfxSource.Volume = sfxDefault);

        Assert.Equal(voice, sm.voiceSource.Volume, 4);
        // The fallback of -1 is no valid volume, so it would show up if the key had not been
        // written.
        Assert.Equal(0.5f, save.Load(SaveMan.BGM_VOLUME, -1f), 4);
        Assert.Equal(sfxDefault, save.Load(SaveMan.SFX_VOLUME, -1f), 4);
        Assert.Equal(voice, save.Load(SaveMan.VOICE_VOLUME, -1f), 4);
    }

    [Fact]
    public void Saved_volumes_and_mutes_are_read_back_and_Save_writes_the_current_volumes()
    {
        save.Save(SaveMan.BGM_VOLUME, 0.3f);
        save.Save(SaveMan.SFX_VOLUME, 0.4f);
        // Not 0.2 above the effects' 0.4, so reading 0.25 back proves that the voice volume comes
        // from its own key.
        save.Save(SaveMan.VOICE_VOLUME, 0.25f);
        save.Save(SoundMan.MUTE_SOUND, true);

        var sm = Start();
        Assert.Equal((0.3f, 0.4f, 0.25f), (sm.bgmSource.Volume, sm.sfxSource.Volume, sm.voiceSource.Volume));
        // Only the effects' mute was saved, and the outputs without a key start unmuted.
        Assert.Equal((false, true, false), (sm.bgmSource.Mute, sm.sfxSource.Mute, sm.voiceSource.Mute));

        sm.bgmSource.Volume = 0.9f;
        // Also moves the voice to 0.8, which is the value the next start has to find. The music is
        // set on its output directly, so Save must read the outputs.
        sm.SetSfxVolume(0.6f);
        sm.Save();
        var next = Start();
        Assert.Equal(0.9f, next.bgmSource.Volume, 4);
        Assert.Equal(0.6f, next.sfxSource.Volume, 4);
        Assert.Equal(0.8f, next.voiceSource.Volume, 4);
    }

    /// <summary>
    /// The voice follows the clamped value and not the one asked for: -1 becomes 0 and the voice
    /// 0.2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.7f)]
    [InlineData(0.95f, 0.95f, 1f)]
    [InlineData(1.5f, 1f, 1f)]
    [InlineData(-1f, 0f, 0.2f)]
    public void Setting_the_effects_volume_clamps_it_and_sets_the_voice_above_it(float asked, float sfx, float voice)
    {
        var sm = Start();
        sm.SetSfxVolume(asked);
        Assert.Equal(sfx, sm.sfxSource.Volume, 4);
        Assert.Equal(voice, sm.voiceSource.Volume, 4);
    }

    [Fact]
    public void Unmuting_the_music_after_muting_all_leaves_effects_and_voice_muted()
    {
        var sm = Start();
        // The last argument is false, so nothing is saved. The final check relies on none of the
        // three keys existing.
        sm.Mute(SoundMan.ALL, true, false);
        sm.Mute(SoundMan.MUSIC, false, false);

        Assert.Equal((false, true, true), (sm.bgmSource.Mute, sm.sfxSource.Mute, sm.voiceSource.Mute));
        // Muting silences the effective volume and leaves the set volume as it was.
        Assert.Equal(0f, sm.sfxSource.EffectiveVolume);
        Assert.Equal(sm.bgmSource.Volume, sm.bgmSource.EffectiveVolume);
        Assert.False(save.Exists(SoundMan.MUTE_MUSIC) || save.Exists(SoundMan.MUTE_SOUND) || save.Exists(SoundMan.MUTE_VOICE));
    }

    /// <summary>
    /// A type that matches no output, such as 7, mutes nothing and writes no key.
    /// </summary>
    [Theory]
    [InlineData(SoundMan.ALL, "muteMusic,muteSound,muteVoice")]
    [InlineData(SoundMan.MUSIC, "muteMusic")]
    [InlineData(SoundMan.SOUND, "muteSound")]
    [InlineData(SoundMan.VOICE, "muteVoice")]
    [InlineData(7, "")]
    public void Muting_with_save_writes_the_keys_of_the_outputs_it_muted(int type, string keys)
    {
        var sm = Start();
        sm.Mute(type, true, true);

        var expected = keys.Split(',', StringSplitOptions.RemoveEmptyEntries);
        // Collected in the order music, sound, voice, the same order as in the expected text,
        // because the lists are compared in sequence.
        var muted = new List<string>();
        if (sm.bgmSource.Mute) muted.Add(SoundMan.MUTE_MUSIC);
        if (sm.sfxSource.Mute) muted.Add(SoundMan.MUTE_SOUND);
        if (sm.voiceSource.Mute) muted.Add(SoundMan.MUTE_VOICE);
        Assert.Equal(expected, muted);
        foreach (var key in new[] { SoundMan.MUTE_MUSIC, SoundMan.MUTE_SOUND, SoundMan.MUTE_VOICE })
            Assert.Equal(expected.Contains(key), save.Exists(key) && save.Load(key, false));
    }
}

/// <summary>The shipped sound files: every effect the game asks for exists and is a sound the engine can load.</summary>
public sealed class SoundContentTests
{
    /// <summary>The effects the game's screens play by name, whether or not their code is written yet.</summary>
    private static readonly string[] GameEffects =
    {
        "btn_1", "btn_2", "btn_3", "popup", "warning", "node_zoom", "node_on", "node_off",
        "node_lock", "node_unlock", "swoosh", "hint", "elite", "lose",
    };

    private static string Sounds => Path.Combine(RepoPaths.Content, "Sounds");

    /// <summary>
    /// Each PlaySfx argument is captured whole and then searched for quoted strings, so both names
    /// of a conditional argument are found. Names held in variables are not, which is why the fixed
    /// list is added.
    /// </summary>
    [Fact]
    public void Every_effect_name_the_game_uses_has_a_clip_in_content_Sounds()
    {
        // The names in the code too, so a typo in a PlaySfx call is caught here.
        var inCode = Directory.GetFiles(Path.Combine(RepoPaths.Root, "src", "Tallygrid"), "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => Regex.Matches(File.ReadAllText(f), @"PlaySfx\(([^;\n]*)\);"))
            .SelectMany(call => Regex.Matches(call.Groups[1].Value, "\"([^\"]+)\"").Select(m => m.Groups[1].Value));
        // Normalised as in the game's own look-up, so two spellings of one effect count once. The
        // music is appended because PlaySfx calls don't name it.
        var names = GameEffects.Concat(inCode).Append("music").Select(SoundMan.Normalise).Distinct().ToList();
        // The file names are compared as they are on disk, so a file must already carry the
        // normalised name.
        var files = Directory.GetFiles(Sounds).Select(Path.GetFileNameWithoutExtension).ToHashSet();

        Assert.Contains("node_on", names);
        var missing = names.Where(n => !files.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "no clip for: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_effect_file_is_16_bit_pcm_at_a_common_rate_with_headroom()
    {
        foreach (var name in GameEffects)
        {
            var wav = WavData.Read(Path.Combine(Sounds, name + ".wav"));
            Assert.True(wav.Bits == 16 && !wav.Float, $"{name}: {wav.Bits}-bit {(wav.Float ? "float" : "PCM")}");
            // Limits the effects to the two rates accepted here, 44.1 and 48 kHz.
            Assert.True(wav.Rate is 44100 or 48000, $"{name}: {wav.Rate} Hz");
            Assert.InRange(wav.Channels, 1, 2);
            float peak = wav.Samples.Max(Math.Abs);
            // In decibels 0.1 is 20 * log10(0.1) = -20, and 0.71 is just under -3.
            Assert.True(peak is > 0.1f and < 0.71f, $"{name}: peak {peak:0.000} (wanted between -20 and -3 dBFS)");
            // Both ends meet silence: no click when the sound starts or stops.
            Assert.True(Math.Abs(wav.Samples[0]) < 0.01f && Math.Abs(wav.Samples[^1]) < 0.01f, $"{name}: starts or ends away from zero");
        }
    }

    [Fact]
    public void The_music_decodes_to_a_stereo_loop_whose_end_runs_into_its_start()
    {
        using var stream = File.OpenRead(Path.Combine(Sounds, "music.ogg"));
        var pcm = OggDecoder.Decode(stream);

        Assert.Equal(2, pcm.Channels);
        Assert.InRange(pcm.Frames / (double)pcm.SampleRate, 30, 60);
        // The data is 16-bit stereo, four bytes a frame. The left sample is the low byte at 4 * i
        // and the high byte after it: bytes 0x00 and 0x40 make 16384, or 0.5. The right channel is
        // skipped.
        var left = new float[pcm.Frames];
        for (int i = 0; i < pcm.Frames; i++)
            left[i] = (short)(pcm.Data[4 * i] | (pcm.Data[4 * i + 1] << 8)) / 32768f;
        float peak = left.Max(Math.Abs);
        Assert.True(peak is > 0.05f and < 0.6f, $"peak {peak:0.000}: the music is meant to sit well under the effects");
        // The step from the last sample to the first is no bigger than the loop's ordinary steps.
        var steps = new float[pcm.Frames - 1];
        for (int i = 0; i < steps.Length; i++)
            steps[i] = Math.Abs(left[i + 1] - left[i]);
        // Sorted so that an index gives a percentile: the entry at 99% of the length is a step
        // that few others exceed. A seam larger than that could be heard as a click at each
        // repeat.
        Array.Sort(steps);
        float seam = Math.Abs(left[0] - left[^1]);
        Assert.True(seam <= steps[(int)(steps.Length * 0.99)], $"seam step {seam:0.0000} against a 99th percentile of {steps[(int)(steps.Length * 0.99)]:0.0000}");
    }
}

/// <summary>
/// The real game in a window with a real mixer: OpenAL Soft's wave writer records the mix to a file,
/// so a tap on a cell can be heard in it.
/// </summary>
[Collection("Statics")]
public sealed class SoundWindowTests
{
    private readonly ITestOutputHelper output;

    public SoundWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    /// <summary>
    /// A cell of the seed-1 3x3 board whose first tap leaves the board unsolved (so no win sounds
    /// follow), with the clip each of two taps plays: the first switches it, the second switches it back.
    /// </summary>
    private static (string Cell, string First, string Second) TapTarget() =>
        GameProcess.FirstGame(new PlayRequest(Game.MATH_ADD, Game.MODE_CASUAL, 0, 3, 3), 1, game =>
        {
            // The callback inspects the board that the same seed and size will give in the window,
            // so the cell chosen here is the one tapped there.
            var nodes = game.board.nodes;
            var answers = game.board.answers;
            // Counts the cells whose state differs from the answer. The board is solved when this
            // reaches zero.
            int wrong = 0;
            for (int r = 0; r < nodes.Count; r++)
                for (int c = 0; c < nodes[r].Count; c++)
                    wrong += nodes[r][c].isOn != answers[r][c] ? 1 : 0;
            for (int r = 0; r < nodes.Count; r++)
            {
                for (int c = 0; c < nodes[r].Count; c++)
                {
                    var n = nodes[r][c];
                    // A tap flips the cell, so it corrects one that is wrong and spoils one that
                    // is right.
                    bool fixesIt = n.isOn != answers[r][c];
                    // Takes the first cell, row by row, whose flip can't finish the board. With
                    // one wrong cell that cell is passed over; with two or more, the very first
                    // cell will do. The two clip names swap with the cell's current state.
                    if (!fixesIt || wrong > 1)
                        return (n.Name, n.isOn ? "node_off" : "node_on", n.isOn ? "node_on" : "node_off");
                }
            }
            throw new InvalidOperationException("every tap on the seed-1 board solves it");
        });

    [Fact]
    public void Tapping_a_cell_twice_mixes_the_switch_sounds_into_the_output_in_order()
    {
        var (cell, first, second) = TapTarget();
        string dir = Path.Combine(RepoPaths.Artifacts, "sound");
        Directory.CreateDirectory(dir);
        string wavFile = Path.Combine(dir, "mix.wav");
        string conf = Path.Combine(dir, "alsoft.conf");
        string data = Path.Combine(dir, "data");
        // An older recording must go first, or a run that writes nothing would be judged by the
        // last one's sound.
        File.Delete(wavFile);
        // Old saved data could change the volumes or mutes, so the folder starts empty.
        if (Directory.Exists(data))
            Directory.Delete(data, true);
        // Selects OpenAL Soft's wave driver and tells it which file to write.
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wavFile}\n");

        // Music at zero from the saved settings, so the only sounds are the board's.
        GameProcess.WriteStore(data, store => store.Save(SaveMan.BGM_VOLUME, 0f));

        // The taps are far enough apart for the first sound to die away before the second starts.
        string script = GameProcess.WriteScript("sound_taps", $"wait 1.5\ntap @Board/{cell}\nwait 1.3\ntap @Board/{cell}\nwait 1.0\nquit\n");
        // The seed and board size must match those in TapTarget, or the chosen cell and its clips
        // no longer fit this game.
        var run = GameProcess.Run(new[] { "--play", "0", "0", "0", "3x3", "--seed", "1", "--data-dir", data, "--script", script },
            extraEnv: new Dictionary<string, string> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = "wave" });
        output.WriteLine($"{DisplayServer.Description}, tapped {cell} twice: {run}");
        Assert.True(run.ExitCode == 0, run.ToString());
        // Skips only when both signs agree: no recording, and the game reporting no sound device.
        // A missing file alone goes on and fails at the read.
        if (!File.Exists(wavFile) && run.Error.Contains("no sound device", StringComparison.Ordinal))
        {
            output.WriteLine("SKIPPED: this OpenAL has no wave writer, so the mix cannot be recorded");
            return;
        }

        var mix = WavData.Read(wavFile);
        Assert.True(mix.Float && mix.Rate > 0, $"unexpected recording format: {mix.Bits}-bit, {mix.Rate} Hz");
        var mono = mix.Mono();
        // Samples in 10 ms: 480 at 48 kHz. The level list below has one entry for each full frame,
        // and a partial one at the end is dropped.
        int frame = mix.Rate / 100;
        var level = new double[mono.Length / frame];
        for (int k = 0; k < level.Length; k++)
            level[k] = WavData.RmsDb(mono, k * frame, frame);

        // Sounds that start after 0.3 s of silence: the board's opening zoom, then one per tap.
        var onsets = new List<int>();
        // Starts at 30 so that there are always 30 earlier frames to look back on. A frame counts
        // when it is above -45 dB and those 300 ms all lie below -60, so the body of a sound isn't
        // counted again.
        for (int k = 30; k < level.Length; k++)
            if (level[k] > -45 && level.Skip(k - 30).Take(30).All(l => l < -60))
                onsets.Add(k);
        output.WriteLine("onsets (10 ms frames): " + string.Join(", ", onsets) + "\nlevels: " + Describe(level));
        Assert.True(onsets.Count >= 2, "fewer than two separate sounds in the recording");
        // The opening sounds come first, so the last two onsets belong to the taps.
        var taps = onsets.TakeLast(2).ToArray();
        // The script waits 1.3 s between the taps. The range leaves room for frame timing, and the
        // division turns 10 ms frames into seconds.
        Assert.InRange((taps[1] - taps[0]) / 100.0, 1.0, 2.5);

        var expected = new[] { first, second };
        for (int i = 0; i < 2; i++)
        {
            int start = taps[i] * frame;
            // Measures the first quarter second of the sound.
            double loud = WavData.RmsDb(mono, start, mix.Rate / 4);
            Assert.True(loud > -35, $"tap {i + 1}: its sound is only {loud:0.0} dBFS");
            // The clip's strongest note, heard in the mix: the switch-on and switch-off plucks differ in pitch.
            var clip = WavData.Read(Path.Combine(RepoPaths.Content, "Sounds", expected[i] + ".wav"));
            // Skips the first 20 ms, where the attack blurs the pitch, and analyses the next 200
            // ms. Clip and mix may have different rates, so each call uses its own for both the
            // lengths and the pitch.
            int clipNote = WavData.StrongestNote(clip.Mono(), clip.Rate / 50, clip.Rate / 5, clip.Rate);
            int heard = WavData.StrongestNote(mono, start + mix.Rate / 50, mix.Rate / 5, mix.Rate);
            Assert.True(clipNote == heard, $"tap {i + 1} should sound like {expected[i]} (note {clipNote}), heard note {heard}");
        }
    }

    [Fact]
    public void Without_a_sound_device_the_game_plays_on_silently_and_says_so_once()
    {
        // Kept apart from the other test's configuration file, which does name an output file.
        string conf = Path.Combine(RepoPaths.Artifacts, "alsoft-nowhere.conf");
        // The wave writer with no file to write is a device that cannot open, on any machine.
        File.WriteAllText(conf, "[general]\ndrivers=wave\n");
        string script = GameProcess.WriteScript("sound_none", "wait 0.5\ntap @Board/Node_0_0\nwait 0.3\nexpect scene Game\nquit\n");
        var run = GameProcess.Run(new[] { "--play", "0", "0", "0", "3x3", "--seed", "1", "--script", script, "--data-dir", Path.Combine(RepoPaths.Artifacts, "sound", "data-none") },
            extraEnv: new Dictionary<string, string> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = "wave" });
        output.WriteLine(run.ToString());

        Assert.True(run.ExitCode == 0, run.ToString());
        // Exactly one match in the whole error output, so a message repeated for each sound would
        // fail.
        Assert.Single(Regex.Matches(run.Error, "no sound device"));
        // Said in the player's words, pointing nowhere else: no class names, no web pages.
        string line = run.Error.Split('\n').Single(l => l.Contains("no sound device", StringComparison.Ordinal));
        // TrimEnd drops a carriage return that splitting on line feeds may leave.
        Assert.Matches(@"^tallygrid: Audio: no sound device (was found|could be started) on this computer, so the game plays without sound\.$", line.TrimEnd());
    }

    /// <summary>
    /// Prints every tenth level, one number per 100 ms, to keep the test output short.
    /// </summary>
    private static string Describe(double[] level)
    {
        var sb = new StringBuilder();
        for (int k = 0; k < level.Length; k += 10)
            sb.Append(level[k].ToString("0")).Append(' ');
        return sb.ToString();
    }
}

/// <summary>A small WAV reader for the tests: 16-bit PCM or 32-bit float, plain or extensible header.</summary>
internal sealed record WavData(int Rate, int Channels, int Bits, bool Float, float[] Samples)
{
    /// <summary>
    /// Walks the chunks in file order and returns at the first data chunk. The format chunk has to
    /// come before it, since the sample size is taken from there. Samples stay interleaved by
    /// channel.
    /// </summary>
    public static WavData Read(string file)
    {
        var bytes = File.ReadAllBytes(file);
        // The first 12 bytes are "RIFF", a four-byte size and "WAVE". The length is checked first
        // so that a short file gives this error and not an index error.
        if (bytes.Length < 12 || Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF" || Encoding.ASCII.GetString(bytes, 8, 4) != "WAVE")
            throw new InvalidDataException(file + " is not a WAV file");
        int rate = 0, channels = 0, bits = 0, format = 0;
        int pos = 12;
        // Goes on only while a full chunk header of 8 bytes is left: a four-letter id and a size.
        while (pos + 8 <= bytes.Length)
        {
            string id = Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BitConverter.ToInt32(bytes, pos + 4);
            int body = pos + 8;
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(bytes, body);
                channels = BitConverter.ToUInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToUInt16(bytes, body + 14);
                // 0xFFFE marks the extensible header, where the real format code is the first two
                // bytes of the sub-format at offset 24. That field exists only if the chunk has at
                // least 26 bytes.
                if (format == 0xFFFE && size >= 26)
                    format = BitConverter.ToUInt16(bytes, body + 24);
            }
            else if (id == "data")
            {
                // A writer stopped before it fixed up its header leaves the size unset: read to the end.
                int length = size <= 0 || body + size > bytes.Length ? bytes.Length - body : size;
                // Format code 3 is IEEE float. Anything else is read as 16-bit integers and scaled
                // into -1 to 1.
                bool isFloat = format == 3;
                int step = bits / 8;
                var samples = new float[length / step];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = isFloat ? BitConverter.ToSingle(bytes, body + i * 4) : BitConverter.ToInt16(bytes, body + i * 2) / 32768f;
                return new WavData(rate, channels, bits, isFloat, samples);
            }
            // Chunks are padded to an even length that the size doesn't include: a size of 5 moves
            // on by 6.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException(file + " has no data");
    }

    /// <summary>
    /// Averages the channels of each frame, so a sound equal on both sides keeps its level: 0.4 and
    /// 0.4 give 0.4, while 0.4 and 0 give 0.2.
    /// </summary>
    public float[] Mono()
    {
        var m = new float[Samples.Length / Channels];
        for (int i = 0; i < m.Length; i++)
        {
            float sum = 0;
            for (int c = 0; c < Channels; c++)
                sum += Samples[i * Channels + c];
            m[i] = sum / Channels;
        }
        return m;
    }

    /// <summary>
    /// Mean power in decibels relative to full scale: a steady 0.1 has a mean square of 0.01, which
    /// is -20. The stretch is cut at the end of the signal.
    /// </summary>
    public static double RmsDb(float[] x, int start, int count)
    {
        double sum = 0;
        int n = 0;
        for (int i = start; i < start + count && i < x.Length; i++, n++)
            sum += x[i] * (double)x[i];
        // The floor of 1e-20 avoids the logarithm of zero and makes pure silence -200, the same as
        // an empty stretch.
        return n == 0 ? -200 : 10 * Math.Log10(Math.Max(1e-20, sum / n));
    }

    /// <summary>The MIDI note (36 to 100) with the most energy in a stretch of the signal.</summary>
    public static int StrongestNote(float[] x, int start, int count, int rate)
    {
        int best = 0;
        // Below any real power, so the first note always replaces it. A silent stretch therefore
        // returns 36.
        double bestPower = -1;
        for (int note = 36; note <= 100; note++)
        {
            // The note's frequency as an angle per sample. Note 69 is 440 Hz and 12 notes make an
            // octave, so note 57 is 220 Hz.
            double w = 2 * Math.PI * 440 * Math.Pow(2, (note - 69) / 12.0) / rate;
            double coeff = 2 * Math.Cos(w), s1 = 0, s2 = 0;
            for (int i = start; i < start + count && i < x.Length; i++)
            {
                // The Goertzel recurrence: a resonator tuned to this one note, which needs only
                // the last two states. It is cheaper than a full transform for 65 notes.
                double s = x[i] + coeff * s1 - s2;
                s2 = s1;
                s1 = s;
            }
            double power = s1 * s1 + s2 * s2 - coeff * s1 * s2;
            // Strictly greater, so on a tie the lower note stays.
            if (power > bestPower)
            {
                bestPower = power;
                best = note;
            }
        }
        return best;
    }
}

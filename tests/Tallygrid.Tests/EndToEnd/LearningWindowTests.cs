/*
 * Plays the tutorials, the campaign and the showcase by writing scripts of waits, taps and
 * expectations, which a game process runs and answers with its exit code. The tutorial and
 * campaign tests share one helper that turns tutorial data into taps, so they follow the content
 * as it changes. Screenshots are deleted before a run and checked for size after it, so old ones
 * cannot pass. The voice test works differently: it records the game's sound to a file and
 * compares the audible stretch with the clip's length.
 */
using System.Text;
using Tallygrid.Data;
using Tallygrid.Session;
using Tallygrid.Tests.Data;
using Tallygrid.Tests.Services;
using Xunit;
using Xunit.Abstractions;

namespace Tallygrid.Tests.EndToEnd;

/// <summary>
/// The learning path in a real window: every tutorial followed by taps to the win, the campaign from a
/// fresh profile through levels 1 and 2 and back to its list, the showcase's timeline, and a voice line
/// heard in the sound output.
/// </summary>
[Collection("Statics")]
public sealed class LearningWindowTests
{
    /// <summary>
    /// Indexed by math type in the tests below, so the order of the list must match the GameTypes
    /// values.
    /// </summary>
    private static readonly HowtoData[] Tutorials = ContentFixture.Load<HowtoDataList>("Data/HowtoData").howtoList!;
    private static readonly (int W, int H)[] Sizes = { (540, 960), (1280, 720), (400, 700) };

    private readonly ITestOutputHelper output;

    public LearningWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    private static string Shot(string name) => GameProcess.Shot("learning_" + name);

    /// <summary>The node path of a tutorial element reference.</summary>
    private static string ElementPath(int list, int index) =>
        list < 10 ? $"Board/Node_{list}_{index}" : $"Board/Box_{"NSWE"[list - 10]}_{index}";

    /// <summary>Follows a tutorial from its first step by taps: the cover for a tap anywhere, else the step's target.</summary>
    private static void FollowTutorial(StringBuilder script, HowtoData h, string? shotOfStep1, float firstWait = 2.0f)
    {
        // The invariant culture keeps the decimal point: 1.5 must not reach the script as "1,5" on
        // a machine with another locale.
        script.AppendLine("wait " + firstWait.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int i = 0; i < h.steps!.Length; i++)
        {
            var step = h.steps[i];
            // Checking the sentence before each tap proves that the previous tap moved the
            // tutorial on to this step.
            script.AppendLine($"expect text @Howto/Sentence/Tmp {step.text}");
            if (i == 1 && shotOfStep1 != null)
                script.AppendLine($"shot {shotOfStep1}");
            // Otherwise the first two numbers of the step's first pointer are a list and an index.
            // Lists below 10 are rows of nodes, and 10 to 13 are the North, South, West and East
            // boxes: 12 and 1 give Board/Box_W_1, 0 and 2 give Board/Node_0_2.
            if (step.target == HowtoStep.TARGET_ANY)
                script.AppendLine("tap @Howto/Cover");
            else
                script.AppendLine("tap @" + ElementPath(step.pointers![0].ints![0], step.pointers[0].ints![1]));
            script.AppendLine("wait 1.0");
        }
        // The last step's tap should have solved the board, so the game-over panel must now be up.
        script.AppendLine("wait 1.2");
        script.AppendLine("expect @PanelGameOver active");
        script.AppendLine("expect text @PanelGameOver/Body/Content/TmpResult Solved!");
    }

    private void RunScript(string name, string script, params string[] args) => RunScript(name, script, false, args);

    /// <summary>
    /// A failed expectation has to show in the exit code, since nothing else from the run is
    /// examined here. The run's own description becomes the failure message.
    /// </summary>
    private void RunScript(string name, string script, bool firstRun, params string[] args)
    {
        var run = GameProcess.RunScript(output, name, script, args, firstRun);
        Assert.True(run.ExitCode == 0, run.ToString());
    }

    [Theory]
    [InlineData(GameTypes.MATH_ADD)]
    [InlineData(GameTypes.MATH_MULTIPLY)]
    [InlineData(GameTypes.MATH_SUBTRACT)]
    [InlineData(GameTypes.MATH_DIVIDE)]
    [InlineData(GameTypes.MATH_COMBO)]
    [InlineData(GameTypes.MATH_BINARY)]
    public void Every_tutorial_is_followed_by_taps_to_the_win(int math)
    {
        // The remainder spreads the math types over the window sizes without running every
        // pairing: a value of 4 gives index 1, 1280x720.
        var (w, h) = Sizes[math % Sizes.Length];
        string step = Shot($"tutorial_{math}_{w}x{h}"), won = Shot($"tutorial_{math}_won");
        File.Delete(step);
        File.Delete(won);
        var script = new StringBuilder();
        FollowTutorial(script, Tutorials[math], step);
        script.AppendLine($"shot {won}");
        script.AppendLine("quit");
        RunScript("learning_tutorial_" + math, script.ToString(), "--play", math.ToString(), "4", "0", "3x3", "--window", $"{w}x{h}");
        Assert.True(new FileInfo(step).Length > 10_000 && new FileInfo(won).Length > 10_000, "screenshots missing");
    }

    [Fact]
    public void The_first_start_lands_in_level_1_whose_tutorial_is_followed_to_the_win_then_next_opens_level_2()
    {
        // Kept in the order of Sizes, because the loop below pairs each size with its screenshot
        // by index.
        var shots = Sizes.Select(s => Shot($"campaign_{s.W}x{s.H}")).ToList();
        string first = Shot("campaign_first_start"), level2 = Shot("campaign_level2");
        foreach (var f in shots.Append(first).Append(level2))
            File.Delete(f);
        var script = new StringBuilder();
        // A fresh data folder in the default build: the menu hands a new player over to campaign level 1.
        script.AppendLine("wait 4.5");
        script.AppendLine("expect scene Game");
        script.AppendLine("expect text @Header/ModeHeader/TmpSize 1");
        script.AppendLine($"shot {first}");
        // No step screenshot is wanted here, and the first wait is shorter because the script has
        // already waited for the level to open.
        FollowTutorial(script, Tutorials[GameTypes.MATH_ADD], null, firstWait: 1.0f);
        script.AppendLine("tap @PanelGameOver/Footer/Bg/BtnNext/Btn");
        script.AppendLine("wait 1.5");
        script.AppendLine("expect scene Game");
        script.AppendLine("expect text @Header/ModeHeader/TmpSize 2");
        script.AppendLine($"shot {level2}");
        script.AppendLine("quit");
        // Both runs use this one folder, so the second finds the progress the first saved. The
        // random name keeps it apart from other runs and makes the player new.
        string data = Path.Combine(Path.GetTempPath(), "tallygrid-learning-" + Guid.NewGuid().ToString("N"));
        try
        {
            RunScript("learning_campaign", script.ToString(), firstRun: true, "--data-dir", data);

            // The same player opens the campaign again: 1 done, 2 open, 3 locked, and a locked level stays shut.
            script.Clear();
            script.AppendLine("wait 1.2");
            script.AppendLine("expect scene Campaign");
            script.AppendLine("expect @PanelLevel/Group/BtnLevel_1/Btn/Done active");
            script.AppendLine("expect @PanelLevel/Group/BtnLevel_2/Btn/IconLock inactive");
            script.AppendLine("expect @PanelLevel/Group/BtnLevel_3/Btn/IconLock active");
            // Tapping the locked level must leave the scene unchanged, which the next expectation
            // checks.
            script.AppendLine("tap @PanelLevel/Group/BtnLevel_3/Btn");
            script.AppendLine("wait 0.3");
            script.AppendLine("expect scene Campaign");
            for (int i = 0; i < Sizes.Length; i++)
            {
                script.AppendLine($"resize {Sizes[i].W} {Sizes[i].H}");
                script.AppendLine("wait 0.8");
                script.AppendLine($"shot {shots[i]}");
            }
            script.AppendLine("quit");
            RunScript("learning_campaign_list", script.ToString(), false, "--data-dir", data, "--scene", "Campaign");
        }
        finally
        {
            // The cleanup runs even when an assertion fails, perhaps before the game has created
            // the folder, hence the check.
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
        Assert.All(shots.Append(first).Append(level2), f => Assert.True(new FileInfo(f).Length > 10_000, f + " missing"));
    }

    [Fact]
    public void The_showcase_plays_its_timeline_and_ends_asking_1_plus_2_plus_3_equals_4()
    {
        var shots = Sizes.Select(s => Shot($"showcase_{s.W}x{s.H}")).ToList();
        string middle = Shot("showcase_middle");
        foreach (var f in shots.Append(middle))
            File.Delete(f);
        var script = new StringBuilder();
        script.AppendLine("wait 3.0");
        script.AppendLine($"shot {middle}");
        // Together with the first wait this makes seven seconds, by which time the timeline must
        // have reached its closing question.
        script.AppendLine("wait 4.0");
        script.AppendLine("expect text @Head/Balloon/Tmp 1+2+3=4?");
        script.AppendLine("expect @Hand active");
        for (int i = 0; i < Sizes.Length; i++)
        {
            script.AppendLine($"resize {Sizes[i].W} {Sizes[i].H}");
            script.AppendLine("wait 0.8");
            script.AppendLine($"shot {shots[i]}");
        }
        // Afterwards the board plays normally: the showcase's solution wins it.
        foreach (var cell in new[] { "Node_0_1", "Node_1_2", "Node_2_0" })
        {
            script.AppendLine($"tap @Board/{cell}");
            script.AppendLine("wait 0.1");
        }
        script.AppendLine("wait 1.5");
        script.AppendLine("expect text @PanelGameOver/Body/Content/TmpResult Solved!");
        script.AppendLine("quit");
        RunScript("learning_showcase", script.ToString(), "--play", "0", "99", "0", "3x3");
        Assert.All(shots.Append(middle), f => Assert.True(new FileInfo(f).Length > 10_000, f + " missing"));
    }

    [Fact]
    public void The_first_step_of_a_tutorial_is_heard_as_its_voice_line()
    {
        string dir = Path.Combine(RepoPaths.Artifacts, "sound");
        Directory.CreateDirectory(dir);
        string wavFile = Path.Combine(dir, "voice.wav");
        string conf = Path.Combine(dir, "alsoft-voice.conf");
        string data = Path.Combine(dir, "data-voice");
        // The recording and the profile have fixed places, so leftovers of an earlier run must go
        // before they can be measured or loaded.
        File.Delete(wavFile);
        if (Directory.Exists(data))
            Directory.Delete(data, true);
        // Tells OpenAL Soft to write its mix to a file instead of playing it on a device.
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wavFile}\n");
        // Music and effects silent, so the only sound is the voice.
        GameProcess.WriteStore(data, store =>
        {
            store.Save(Tallygrid.Progress.SaveMan.BGM_VOLUME, 0f);
            store.Save(Tallygrid.Progress.SaveMan.SFX_VOLUME, 0f);
            store.Save(Tallygrid.Progress.SaveMan.VOICE_VOLUME, 1f);
        });

        string script = GameProcess.WriteScript("learning_voice", "wait 6.0\nquit\n");
        // The environment variables apply the configuration to this game process and select the
        // wave driver.
        var run = GameProcess.Run(new[] { "--play", "0", "4", "0", "3x3", "--data-dir", data, "--script", script },
            extraEnv: new Dictionary<string, string> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = "wave" });
        output.WriteLine(run.ToString());
        Assert.True(run.ExitCode == 0, run.ToString());
        // Both signs are required before giving up: no recording, and the game's own report that
        // it found no sound device. The measurements below are then left out.
        if (!File.Exists(wavFile) && run.Error.Contains("no sound device", StringComparison.Ordinal))
        {
            output.WriteLine("SKIPPED: this OpenAL has no wave writer, so the mix cannot be recorded");
            return;
        }
        var mix = WavData.Read(wavFile);
        var mono = mix.Mono();
        // A hundredth of a second of samples, 441 at a rate of 44,100, so frame numbers divided by
        // 100 are seconds.
        int frame = mix.Rate / 100;
        var loud = new List<int>();
        // Only whole frames are measured; a shorter remainder at the end is dropped. Frames louder
        // than -40 dB count as voice.
        for (int k = 0; k * frame + frame <= mono.Length; k++)
            if (WavData.RmsDb(mono, k * frame, frame) > -40)
                loud.Add(k);
        // Must come before the first and last entries are read, which an empty list does not have.
        Assert.NotEmpty(loud);
        var clip = VoiceLength(Tutorials[0].steps![0].voice);
        // Measured from the first loud frame to the last, so pauses between words count as heard:
        // frames 120 and 370 give 2.5 s.
        double heard = (loud[^1] - loud[0]) / 100.0;
        output.WriteLine($"voice heard from {loud[0] / 100.0:0.00} s for {heard:0.00} s; the clip lasts {clip:0.00} s");
        // The line starts once the board has opened and runs about as long as its clip.
        Assert.InRange(loud[0] / 100.0, 0.5, 3.0);
        // Quiet edges of the clip may fall below the threshold, so the lower bound is loose: a
        // clip of 2.5 s must be heard for 1.5 to 3.0 s.
        Assert.InRange(heard, clip * 0.6, clip + 0.5);
    }

    /// <summary>The length of a voice clip in seconds, decoded as the game decodes it.</summary>
    private static double VoiceLength(string name)
    {
        using var reader = new NVorbis.VorbisReader(Path.Combine(RepoPaths.Content, "Voices", name + ".ogg"));
        return reader.TotalTime.TotalSeconds;
    }
}

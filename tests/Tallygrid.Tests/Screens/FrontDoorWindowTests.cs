using System.Text;
using Tallygrid.App;
using Tallygrid.Tests.EndToEnd;
using Tallygrid.UI;
using Xunit;
using Xunit.Abstractions;
using Game = Tallygrid.Session.Game;

namespace Tallygrid.Tests.Screens;

/// <summary>
/// The front door in a real window, driven by taps only: a new player's first start, a game chosen
/// through the menus and won, settings changed and still there after a restart; and every screen at
/// three window shapes.
/// </summary>
[Collection("Statics")]
public sealed class FrontDoorWindowTests
{
    private const ulong Seed = 21;
    private const string Play = "Content/PanelPlay/BtnPlay/Btn";
    private const string Settings = "Content/SmallButtons/BtnSettings/Btn";
    private const string InfoButton = "Content/SmallButtons/BtnInfo/Btn";
    private const string Back = "Footer/Bg/BtnBack/Btn";

    private readonly ITestOutputHelper output;

    public FrontDoorWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    private GameRun Run(string name, string script, params string[] args)
    {
        string file = GameProcess.WriteScript("frontdoor_" + name, script);
        var run = GameProcess.Run(args.Concat(new[] { "--script", file }));
        output.WriteLine($"{DisplayServer.Description}: {run}");
        return run;
    }

    private static string Shot(string name)
    {
        string file = Path.Combine(RepoPaths.Artifacts, "frontdoor_" + name + ".png");
        File.Delete(file);
        return file;
    }

    /// <summary>The cells to tap to win the 4x4 addition game the seed gives, found headless.</summary>
    private static List<string> CellsToTap()
    {
        var config = new AppConfig { ContentRoot = RepoPaths.Content, Play = new PlayRequest(Game.MATH_ADD, Game.MODE_CASUAL, 0, 4, 4), Seed = Seed, InMemorySave = true };
        var statics = ManagerStatics.Capture();
        try
        {
            AppBoot.LoadContent(config);
            var stage = AppBoot.CreateStage(config);
            stage.FitWindow(540, 960);
            stage.Scenes.LoadScene("Game");
            var game = (Game)stage.Scenes.Current!;
            game.EnsureStarted();
            return game.board.GetWrongNodes().Select(n => n.Name).ToList();
        }
        finally
        {
            statics.Restore();
        }
    }

    [Fact]
    public void A_new_player_starts_chooses_wins_a_game_and_keeps_a_changed_volume_across_restarts()
    {
        string data = Path.Combine(Path.GetTempPath(), "tallygrid-frontdoor-" + Guid.NewGuid().ToString("N"));
        var taps = CellsToTap();
        Assert.NotEmpty(taps);
        string first = Shot("first_start"), size = Shot("size_panel"), won = Shot("won"), settings = Shot("settings_changed"), kept = Shot("settings_kept");
        try
        {
            // A returning player who has finished the campaign (a new player's first start goes to campaign level 1, see LearningWindowTests).
            GameProcess.SeedReturningPlayer(data);
            var run = Run("first", $"wait 3.2\nexpect scene MainMenu\nexpect @{Play} active\nshot {first}\nquit\n", "--data-dir", data);
            Assert.True(run.ExitCode == 0, run.ToString());

            var s = new StringBuilder();
            s.AppendLine("wait 3.2");
            s.AppendLine("expect scene MainMenu");
            s.AppendLine($"tap @{Play}");
            s.AppendLine("wait 0.6");
            s.AppendLine("expect scene SelectMode");
            s.AppendLine("tap @Panels/PanelMath/Group/BtnMath_0/Btn");
            s.AppendLine("wait 0.5");
            s.AppendLine("tap @Panels/PanelMode/Group/BtnMode_0/Btn");
            s.AppendLine("wait 0.5");
            s.AppendLine("expect text @Header/Tmp " + SelectMode_TitleSize);
            s.AppendLine($"shot {size}");
            s.AppendLine("tap @Panels/PanelSize/Group/BtnSize_4x4/Btn");
            s.AppendLine("wait 1.5");
            s.AppendLine("expect scene Game");
            foreach (var cell in taps)
            {
                s.AppendLine($"tap @Board/{cell}");
                s.AppendLine("wait 0.05");
            }
            s.AppendLine("wait 2");
            s.AppendLine("expect @PanelGameOver active");
            s.AppendLine($"shot {won}");
            s.AppendLine("tap @PanelGameOver/Footer/Bg/BtnNext/Btn");
            s.AppendLine("wait 1.5");
            s.AppendLine("expect scene Game");
            s.AppendLine("expect @PanelGameOver inactive");
            s.AppendLine("tap @Header/BtnHome/Btn");
            s.AppendLine("wait 0.5");
            s.AppendLine("tap @PopupSurrender/Body/BtnYes/Btn");
            s.AppendLine("wait 0.8");
            s.AppendLine("expect scene MainMenu");
            s.AppendLine($"tap @{Settings}");
            s.AppendLine("wait 0.6");
            s.AppendLine("expect scene Settings");
            s.AppendLine("tap @Content/Sound/OptionMusic/Slider/Tick_8");
            s.AppendLine("wait 0.2");
            s.AppendLine("expect text @Content/Sound/OptionMusic/TmpValue 80%");
            s.AppendLine($"shot {settings}");
            s.AppendLine($"tap @{Back}");
            s.AppendLine("wait 0.6");
            s.AppendLine("expect scene MainMenu");
            s.AppendLine("quit");
            run = Run("play", s.ToString(), "--data-dir", data, "--seed", Seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(run.ExitCode == 0, run.ToString());

            run = Run("restart", $"wait 3.2\nexpect scene MainMenu\ntap @{Settings}\nwait 0.6\nexpect scene Settings\nexpect text @Content/Sound/OptionMusic/TmpValue 80%\nshot {kept}\nquit\n", "--data-dir", data);
            Assert.True(run.ExitCode == 0, run.ToString());
            foreach (var f in new[] { first, size, won, settings, kept })
                Assert.True(File.Exists(f) && new FileInfo(f).Length > 10_000, "screenshot missing or empty: " + f);
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
    }

    private const string SelectMode_TitleSize = Tallygrid.Screens.SelectMode.TITLE_SIZE;

    [Fact]
    public void Every_front_door_screen_at_three_window_shapes()
    {
        var s = new StringBuilder();
        var shots = new List<string>();
        s.AppendLine("wait 3.2");
        foreach (var (w, h) in new[] { (540, 960), (1280, 720), (400, 700) })
        {
            string tag = w + "x" + h;
            string Next(string name)
            {
                string f = Shot(name + "_" + tag);
                shots.Add(f);
                return f;
            }
            s.AppendLine($"resize {w} {h}");
            s.AppendLine("wait 0.6");
            s.AppendLine("expect scene MainMenu");
            s.AppendLine($"shot {Next("menu")}");
            s.AppendLine($"tap @{Play}");
            s.AppendLine("wait 0.8");
            s.AppendLine($"shot {Next("select_math")}");
            s.AppendLine("tap @Panels/PanelMath/Group/BtnMath_0/Btn");
            s.AppendLine("wait 0.6");
            s.AppendLine($"shot {Next("select_mode")}");
            s.AppendLine("tap @Panels/PanelMode/Group/BtnMode_1/Btn");
            s.AppendLine("wait 0.6");
            s.AppendLine($"shot {Next("select_size")}");
            s.AppendLine($"tap @{Back}");
            s.AppendLine("wait 0.3");
            s.AppendLine($"tap @{Back}");
            s.AppendLine("wait 0.5");
            s.AppendLine("tap @Panels/PanelMath/Group/BtnMath_5/Btn");
            s.AppendLine("wait 0.5");
            s.AppendLine($"shot {Next("select_locked")}");
            s.AppendLine("tap @PopupNoCoin/Body/BtnYes/Btn");
            s.AppendLine("wait 0.4");
            s.AppendLine($"tap @{Back}");
            s.AppendLine("wait 0.8");
            s.AppendLine($"tap @{Settings}");
            s.AppendLine("wait 0.8");
            s.AppendLine($"shot {Next("settings")}");
            s.AppendLine($"tap @{Back}");
            s.AppendLine("wait 0.8");
            s.AppendLine($"tap @{InfoButton}");
            s.AppendLine("wait 1.0");
            s.AppendLine($"shot {Next("info")}");
            s.AppendLine($"tap @{Back}");
            s.AppendLine("wait 0.8");
            s.AppendLine("key Escape");
            s.AppendLine("wait 0.3");
            s.AppendLine($"shot {Next("exit_note")}");
            s.AppendLine("wait 1.6");
        }
        s.AppendLine("quit");

        var run = Run("gallery", s.ToString(), "--release", "Beta");

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (var f in shots)
            Assert.True(File.Exists(f) && new FileInfo(f).Length > 10_000, "screenshot missing or empty: " + f);
    }
}

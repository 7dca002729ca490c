using System.Text;
using Tallygrid.App;
using Tallygrid.Data;
using Tallygrid.Progress;
using Tallygrid.Tests.Data;
using Tallygrid.Tests.EndToEnd;
using Tallygrid.UI;
using Xunit;
using Xunit.Abstractions;
using Game = Tallygrid.Session.Game;

namespace Tallygrid.Tests.Screens;

/// <summary>
/// The front door in a real window, driven by taps: a new player's first start, which plays the first
/// campaign level, and second, which meets the welcome gifts and a locked play button; then, for a player
/// who has won the campaign, the gift it brings, a game chosen through the menus and won, settings changed
/// and still there after a restart; and every screen at three window shapes. Play opens only once the
/// campaign is won (or its theme, a gift for that, is owned), which takes far more than a script's taps:
/// the profile of such a player is written into the data folder's save store instead.
/// </summary>
[Collection("Statics")]
public sealed class FrontDoorWindowTests
{
    private const ulong Seed = 21;
    private const string Play = "Content/PanelPlay/BtnPlay/Btn";
    private const string Campaign = "Content/PanelPlay/BtnCampaign/Btn";
    private const string GiftClaim = "PopupGift/Box/BtnClaim/Btn";
    private const string Settings = "Content/SmallButtons/BtnSettings/Btn";
    private const string InfoButton = "Content/SmallButtons/BtnInfo/Btn";
    private const string Back = "Footer/Bg/BtnBack/Btn";

    private readonly ITestOutputHelper output;

    public FrontDoorWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    private GameRun Run(string name, string script, params string[] args) => GameProcess.RunScript(output, "frontdoor_" + name, script, args);

    private static string Shot(string name) => GameProcess.Shot("frontdoor_" + name);

    /// <summary>Writes into the save store of the data folder <paramref name="data"/>, as the game will read it.</summary>
    private static void WriteProfile(string data, Action<SaveMan> write) => GameProcess.WriteStore(data, write);

    /// <summary>The cells to tap to win the 4x4 addition game the seed gives, found headless.</summary>
    private static List<string> CellsToTap() =>
        GameProcess.FirstGame(new PlayRequest(Game.MATH_ADD, Game.MODE_CASUAL, 0, 4, 4), Seed, game => game.board.GetWrongNodes().Select(n => n.Name).ToList());

    [Fact]
    public void A_new_player_starts_chooses_wins_a_game_and_keeps_a_changed_volume_across_restarts()
    {
        string data = Path.Combine(Path.GetTempPath(), "tallygrid-frontdoor-" + Guid.NewGuid().ToString("N"));
        var taps = CellsToTap();
        Assert.NotEmpty(taps);
        string first = Shot("first_start"), locked = Shot("menu_locked"), gift = Shot("gift_campaign"), size = Shot("size_panel"), won = Shot("won"), settings = Shot("settings_changed"), kept = Shot("settings_kept");
        string tutorial = ContentFixture.Load<HowtoDataList>("Data/HowtoData").howtoList![Game.MATH_ADD].steps![0].text;
        try
        {
            // A first start never shows the menu: the campaign starts level 1, an introduction with its tutorial.
            var run = Run("first", $"{GameProcess.BoardReady}\nwait 1.5\nexpect scene Game\nexpect text @Header/ModeHeader/TmpSize 1\nexpect @Howto active\nexpect text @Howto/Sentence/Tmp {tutorial}\nshot {first}\nquit\n", "--data-dir", data);
            Assert.True(run.ExitCode == 0, run.ToString());

            // The second start shows the menu: the welcome gifts, then play locked until the campaign is done.
            var s = new StringBuilder();
            s.AppendLine("wait 3.2");
            s.AppendLine("expect scene MainMenu");
            for (int i = 0; i < 2; i++)
            {
                s.AppendLine($"expect @{GiftClaim} active");
                s.AppendLine($"tap @{GiftClaim}");
                s.AppendLine("wait 0.8");
            }
            s.AppendLine("expect @PopupGift inactive");
            s.AppendLine($"expect @{Play}/IconLock active");
            s.AppendLine($"expect @{Campaign} active");
            s.AppendLine($"tap @{Play}");
            s.AppendLine("wait 0.3");
            s.AppendLine($"expect text @PopupWarning/Body/Tmp {Tallygrid.Screens.MainMenu.LOCKED_TEXT}");
            s.AppendLine("expect scene MainMenu");
            s.AppendLine($"shot {locked}");
            s.AppendLine("quit");
            run = Run("locked", s.ToString(), "--data-dir", data);
            Assert.True(run.ExitCode == 0, run.ToString());

            // The campaign won since: progress, so the save counter moves past the cloud copy's as every
            // progress change does (a lower counter would let the older cloud copy win the next sync).
            int levels = ContentFixture.Load<CampaignDataList>("Data/CampaignData").campaigns!.Length;
            WriteProfile(data, store =>
            {
                store.counter++;
                store.Save("campaignLevel", levels);
            });
            s.Clear();
            s.AppendLine("wait 3.2");
            s.AppendLine("expect scene MainMenu");
            // The campaign's gift: its theme.
            s.AppendLine("expect text @PopupGift/Box/TmpDesc " + ContentFixture.Load<GiftDataList>("Data/GiftData").gifts![PopupGift.GIFT_CAMPAIGN].desc);
            s.AppendLine($"shot {gift}");
            s.AppendLine($"tap @{GiftClaim}");
            s.AppendLine("wait 0.8");
            s.AppendLine("expect @PopupGift inactive");
            s.AppendLine($"expect @{Campaign} inactive");
            s.AppendLine($"expect @{Play}/IconLock inactive");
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
            s.AppendLine(GameProcess.BoardReady);
            foreach (var cell in taps)
            {
                s.AppendLine($"tap @Board/{cell}");
                s.AppendLine("wait 0.05");
            }
            s.AppendLine("until @PanelGameOver active");
            s.AppendLine("wait 1.2");
            s.AppendLine($"shot {won}");
            s.AppendLine("tap @PanelGameOver/Footer/Bg/BtnNext/Btn");
            // The next board is a new Game screen: the old one's panel goes with it.
            s.AppendLine("until @PanelGameOver inactive");
            s.AppendLine(GameProcess.BoardReady);
            s.AppendLine("tap @Header/BtnHome/Btn");
            s.AppendLine("wait 0.5");
            s.AppendLine("tap @PopupSurrender/Body/BtnYes/Btn");
            s.AppendLine("wait 0.8");
            s.AppendLine("expect scene MainMenu");
            s.AppendLine($"tap @{Settings}");
            s.AppendLine("wait 0.6");
            s.AppendLine("expect scene Settings");
            s.AppendLine("tap @**/OptionMusic/Slider/Tick_8");
            s.AppendLine("wait 0.2");
            s.AppendLine("expect text @**/OptionMusic/TmpValue 80%");
            s.AppendLine($"shot {settings}");
            s.AppendLine($"tap @{Back}");
            s.AppendLine("wait 0.6");
            s.AppendLine("expect scene MainMenu");
            s.AppendLine("quit");
            run = Run("play", s.ToString(), "--data-dir", data, "--seed", Seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(run.ExitCode == 0, run.ToString());

            run = Run("restart", $"wait 3.2\nexpect scene MainMenu\ntap @{Settings}\nwait 0.6\nexpect scene Settings\nexpect text @**/OptionMusic/TmpValue 80%\nshot {kept}\nquit\n", "--data-dir", data);
            Assert.True(run.ExitCode == 0, run.ToString());
            foreach (var f in new[] { first, locked, gift, size, won, settings, kept })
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
        // Every gift was claimed before: no popup stands in the way.
        s.AppendLine("expect @PopupGift inactive");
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

        // A player past the campaign and its gifts, so nothing stands between the menu and its screens.
        string data = Path.Combine(Path.GetTempPath(), "tallygrid-frontdoor-" + Guid.NewGuid().ToString("N"));
        try
        {
            GameProcess.SeedReturningPlayer(data);
            WriteProfile(data, store =>
            {
                store.Save("gifts", new List<int> { 0, 1, 2 });
                store.Save("themes", new List<int> { 0, 1, 2 });
            });
            var run = Run("gallery", s.ToString(), "--release", "Beta", "--data-dir", data);

            Assert.True(run.ExitCode == 0, run.ToString());
            foreach (var f in shots)
                Assert.True(File.Exists(f) && new FileInfo(f).Length > 10_000, "screenshot missing or empty: " + f);
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
    }
}

/*
 * Runs store and portal editions of the game in a real window and checks their leaderboard, popups
 * and ads by script. The channel and release arguments choose the edition, and each test writes
 * its script to a file that GameProcess.Run hands to the game. The leaderboard tests first place a
 * prepared score file in the cloud folder under their data folder, so it must be there before the
 * process starts. A run passes when its exit code is 0 and its pictures have a plausible size.
 */
using System.Text;
using Xunit;
using Xunit.Abstractions;

namespace Tallygrid.Tests.EndToEnd;

/// <summary>
/// The outside services in a real window at three window shapes: the endless leaderboard after two
/// endless levels, the rating popup, the achievements view and the interstitial on the store edition,
/// and the web portal's house ad with its countdown before the menu.
/// </summary>
[Collection("Statics")]
public sealed class ServiceWindowTests
{
    private readonly ITestOutputHelper output;

    public ServiceWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    private static string Shot(string name) => GameProcess.Shot("services_" + name);

    /// <summary>Other players already on the addition leaderboard, as a shared cloud folder would hold them.</summary>
    private static void SeedLeaderboard(string cloud)
    {
        // Creates the data folder above it as well, which is why the tests can delete that folder
        // at the end without asking whether it exists.
        Directory.CreateDirectory(cloud);
        File.WriteAllText(Path.Combine(cloud, "leaderboards.json"),
            "{\"game\":\"tallygrid\",\"format\":1,\"boards\":{\"leaderboard_endless_addition\":{"
            + "\"Mira\":{\"score\":14,\"tag\":\"\",\"time\":1},\"Tomasz\":{\"score\":9,\"tag\":\"\",\"time\":2},"
            + "\"Lena K.\":{\"score\":5,\"tag\":\"\",\"time\":3},\"Oskar\":{\"score\":2,\"tag\":\"\",\"time\":4}}}}");
    }

    /// <summary>
    /// Each window size is a case with its own process and data folder, so the two wins count from
    /// the same seeded scores each time.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(400, 700)]
    public void The_store_edition_shows_the_leaderboard_the_rating_popup_and_the_interstitial(int w, int h)
    {
        string data = Path.Combine(Path.GetTempPath(), "tallygrid-e2e-services-" + Guid.NewGuid().ToString("N"));
        SeedLeaderboard(Path.Combine(data, "cloud"));
        string size = w + "x" + h;
        // The script refers to these by index, so their order must follow the shot commands below.
        // The size in each name keeps the three cases from overwriting one another's pictures.
        var shots = new[] { Shot("leaderboard_" + size), Shot("review_" + size), Shot("achievements_" + size), Shot("ad_countdown_" + size), Shot("ad_close_" + size) };
        foreach (var f in shots)
            File.Delete(f);
        var s = new StringBuilder();
        s.AppendLine("wait 1.0");
        s.AppendLine("expect scene ServiceGallery");
        // Test and game run under the same system account, so the name can be read here instead of
        // being fixed in the script.
        s.AppendLine("expect text @TmpStatus Signed in as " + Environment.UserName);
        // Two endless wins report their levels, then the leaderboard opens with the player among the others.
        s.AppendLine("tap @BtnWin/Btn");
        s.AppendLine("wait 0.4");
        s.AppendLine("tap @BtnWin/Btn");
        s.AppendLine("wait 2.2");
        s.AppendLine("tap @BtnLeaderboard/Btn");
        s.AppendLine("wait 0.6");
        s.AppendLine("expect @PopupLeaderboard active");
        // Third of five means that the two wins together rank behind 14 and 9 but ahead of 5 and
        // 2.
        s.AppendLine("expect text @PopupLeaderboard/Body/TmpRank Your rank: 3 of 5");
        s.AppendLine($"shot {shots[0]}");
        s.AppendLine("tap @PopupLeaderboard/Body/BtnClose/Btn");
        s.AppendLine("wait 0.4");
        s.AppendLine("expect @PopupLeaderboard inactive");
        s.AppendLine("tap @BtnReview/Btn");
        s.AppendLine("wait 0.6");
        s.AppendLine("expect @PopupReview active");
        s.AppendLine($"shot {shots[1]}");
        s.AppendLine("key Escape");
        s.AppendLine("wait 0.4");
        s.AppendLine("expect @PopupReview inactive");
        s.AppendLine("tap @BtnAchievements/Btn");
        s.AppendLine("wait 0.6");
        s.AppendLine("expect @PopupServiceAchievements active");
        s.AppendLine($"shot {shots[2]}");
        s.AppendLine("tap @PopupServiceAchievements/Body/BtnClose/Btn");
        s.AppendLine("wait 0.4");
        s.AppendLine("tap @BtnAd/Btn");
        s.AppendLine("wait 1.2");
        s.AppendLine("expect @HouseAd active");
        // The close button has to stay hidden while the countdown runs. It is checked about 1.2
        // seconds after the tap and again 4.2 seconds later, about 5.4 in all, when it must be
        // there.
        s.AppendLine("expect @HouseAd/Corner/BtnClose inactive");
        s.AppendLine($"shot {shots[3]}");
        s.AppendLine("wait 4.2");
        s.AppendLine("expect @HouseAd/Corner/BtnClose active");
        s.AppendLine($"shot {shots[4]}");
        s.AppendLine("tap @HouseAd/Corner/BtnClose/Btn");
        s.AppendLine("wait 0.3");
        s.AppendLine("expect @HouseAd inactive");
        s.AppendLine("quit");
        string file = GameProcess.WriteScript("services_" + size, s.ToString());
        try
        {
            var run = GameProcess.Run(new[] { "--data-dir", data, "--channel", "GooglePlay", "--release", "Dev", "--scene", "ServiceGallery", "--window", size, "--script", file });
            output.WriteLine($"{DisplayServer.Description}: {run}");
            Assert.True(run.ExitCode == 0, run.ToString());
            // The limit of 10,000 bytes rejects a file that exists but holds hardly any picture.
            foreach (var f in shots)
                Assert.True(File.Exists(f) && new FileInfo(f).Length > 10_000, "screenshot missing or empty: " + f);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Plays a real board to its end, where the test above only presses the gallery's win button.
    /// The cells to tap are worked out in the test process, so both processes must build the same
    /// board.
    /// </summary>
    [Fact]
    public void A_won_endless_level_of_the_release_build_reaches_the_leaderboard_the_game_over_panel_opens()
    {
        // The release build of the store edition is the one that submits endless levels.
        var play = new Tallygrid.UI.PlayRequest(Tallygrid.Data.GameTypes.MATH_ADD, Tallygrid.Data.GameTypes.MODE_ENDLESS, 0, 3, 3);
        var taps = Tallygrid.Tests.Session.GameWindowTests.CellsToTap(play, 11);
        // With no cells the script would tap nothing and fail only later at the game over panel,
        // far from the cause.
        Assert.NotEmpty(taps);
        string data = Path.Combine(Path.GetTempPath(), "tallygrid-e2e-endless-" + Guid.NewGuid().ToString("N"));
        SeedLeaderboard(Path.Combine(data, "cloud"));
        string shot = Shot("endless_leaderboard");
        File.Delete(shot);
        var s = new StringBuilder();
        s.AppendLine("wait 2");
        foreach (var cell in taps)
        {
            s.AppendLine($"tap @Board/{cell}");
            s.AppendLine("wait 0.05");
        }
        s.AppendLine("wait 2.0");
        s.AppendLine("expect @PanelGameOver/Body/Content/BtnLeaderboard active");
        s.AppendLine("tap @PanelGameOver/Body/Content/BtnLeaderboard/Btn");
        s.AppendLine("wait 0.8");
        s.AppendLine("expect @PopupLeaderboard active");
        // A single won level ranks behind all four seeded scores, even the 2, so the player comes
        // last.
        s.AppendLine("expect text @PopupLeaderboard/Body/TmpRank Your rank: 5 of 5");
        s.AppendLine($"shot {shot}");
        s.AppendLine("quit");
        string file = GameProcess.WriteScript("services_endless", s.ToString());
        try
        {
            // The --play values and the seed 11 must describe the same board as the PlayRequest
            // and seed given to CellsToTap. If one side changes alone, the taps no longer solve
            // the board.
            var run = GameProcess.Run(new[] { "--data-dir", data, "--channel", "GooglePlay", "--release", "Release", "--play", "0", "3", "0", "3x3", "--seed", "11", "--script", file });
            output.WriteLine($"{DisplayServer.Description}: {run}");
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.True(File.Exists(shot) && new FileInfo(shot).Length > 10_000, "screenshot missing or empty: " + shot);
            Assert.Contains("\"leaderboard_endless_addition\"", File.ReadAllText(Path.Combine(data, "cloud", "leaderboards.json")));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// No scene is named in the arguments; the channel alone makes the game open on WebStart, where
    /// the play button leads to the ad.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(400, 700)]
    public void The_portal_edition_shows_its_house_ad_with_a_countdown_before_the_menu(int w, int h)
    {
        string size = w + "x" + h;
        string shot = Shot("portal_ad_" + size);
        File.Delete(shot);
        var s = new StringBuilder();
        s.AppendLine("wait 1.0");
        s.AppendLine("expect scene WebStart");
        s.AppendLine("tap @Content/BtnPlay/Btn");
        s.AppendLine("wait 1.5");
        s.AppendLine("expect @HouseAd active");
        // About 1.5 seconds after the tap the counter must show 4. The next wait brings the total
        // to about 5.5 seconds, by which time the close button can be tapped.
        s.AppendLine("expect text @HouseAd/Corner/TmpCount 4");
        s.AppendLine($"shot {shot}");
        s.AppendLine("wait 4.0");
        s.AppendLine("tap @HouseAd/Corner/BtnClose/Btn");
        s.AppendLine("wait 0.3");
        s.AppendLine("expect @HouseAd inactive");
        s.AppendLine("quit");
        string file = GameProcess.WriteScript("portal_ad_" + size, s.ToString());

        var run = GameProcess.Run(new[] { "--channel", "GameDistribution", "--release", "Dev", "--window", size, "--script", file });
        output.WriteLine($"{DisplayServer.Description}: {run}");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot) && new FileInfo(shot).Length > 10_000, "screenshot missing or empty: " + shot);
    }
}

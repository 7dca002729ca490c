/*
 * Plays the reward screens in a real game process, driven by scripts that are built as text with
 * one command per line. Each test gathers commands in a StringBuilder and screenshot paths in a
 * list; RunScript clears the listed pictures and starts the game. Where a test needs several runs,
 * their shared data folder alone carries progress from one to the next, so the order of the runs
 * matters. The exit code gives the verdict on a script's expectations, and AssertShots takes the
 * pictures at the end. The xunit collection keeps these tests from running in parallel with other
 * classes in it.
 */
using System.Text;
using Xunit;
using Xunit.Abstractions;

namespace Tallygrid.Tests.EndToEnd;

/// <summary>
/// The achievements, store and themes screens and the gift popup in a real window, driven by taps:
/// a reward claimed, coins exchanged for hints, a theme bought with console coins and applied, and a
/// game that opens in it afterwards; each screen shot in portrait, landscape and a small window.
/// </summary>
[Collection("Statics")]
public sealed class RewardWindowTests
{
    /// <summary>
    /// The first entry is also the size a script continues in after ShotAllSizes. Putting another
    /// size in front would change the layout under the fixed drag distances, such as -420, that
    /// follow in the tests.
    /// </summary>
    private static readonly (int W, int H)[] Sizes = { (540, 960), (1280, 720), (400, 700) };

    private readonly ITestOutputHelper output;

    public RewardWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    /// <summary>
    /// The prefix keeps these pictures apart from those of ServiceWindowTests, which puts
    /// "services_" in front of its names.
    /// </summary>
    private static string Shot(string name) => GameProcess.Shot("rewards_" + name);

    /// <summary>Adds a screenshot at every window size, back at the first size afterwards.</summary>
    private static void ShotAllSizes(StringBuilder script, List<string> shots, string name)
    {
        // For the name "achievements" the loop lists achievements_540x960, achievements_1280x720
        // and achievements_400x700. The pause gives the layout time to settle after the resize.
        // The path enters the list first, so the shot command writes to the very path that is
        // checked later.
        foreach (var (w, h) in Sizes)
        {
            script.AppendLine($"resize {w} {h}");
            script.AppendLine("wait 0.4");
            shots.Add(Shot($"{name}_{w}x{h}"));
            script.AppendLine($"shot {shots[^1]}");
        }
        // Without this the script would go on in the 400 by 700 window, the last size of the loop.
        script.AppendLine($"resize {Sizes[0].W} {Sizes[0].H}");
        script.AppendLine("wait 0.3");
    }

    /// <summary>
    /// The list must name only pictures that this run takes itself, because each listed file is
    /// deleted before the game starts. The caller's arguments follow the data folder and release
    /// settings that the runs here have in common.
    /// </summary>
    private GameRun RunScript(string name, string dataDir, IEnumerable<string> args, StringBuilder script, List<string> shots)
    {
        // A picture left by an earlier test run could otherwise pass for one of this run.
        // File.Delete accepts a file that does not exist, so a first run gets through as well.
        foreach (var f in shots)
            File.Delete(f);
        return GameProcess.RunScript(output, name, script.ToString(), new[] { "--data-dir", dataDir, "--release", "Dev" }.Concat(args));
    }

    private static void AssertShots(List<string> shots) => GameProcess.AssertShots(shots);

    /// <summary>
    /// Three processes use one data folder: the first earns the coins, the second claims the
    /// reward, the third starts anew and must find the claim saved. Swapping or dropping a run
    /// takes away the state that the next one expects.
    /// </summary>
    [Fact]
    public void A_reached_achievement_is_claimed_once_by_taps_and_shows_claimed()
    {
        // A new GUID gives the test a folder without saved progress, which the exact coin and hint
        // figures depend on.
        string data = Path.Combine(Path.GetTempPath(), "tallygrid-rewards-" + Guid.NewGuid().ToString("N"));
        try
        {
            // First run: earn the coins of the first coin achievement.
            var earn = new StringBuilder("wait 0.5\nconsole addcoin 1000\nwait 0.3\nquit\n");
            var run = RunScript("rewards_earn", data, new[] { "--scene", "Store" }, earn, new List<string>());
            Assert.True(run.ExitCode == 0, run.ToString());

            // Second run: the start-up check finds it; the screen offers the claim.
            var shots = new List<string>();
            var script = new StringBuilder();
            script.AppendLine("wait 1.5");
            script.AppendLine("expect scene Achievements");
            ShotAllSizes(script, shots, "achievements");
            // Scrolls the list so that AchItem_6 comes into view before it is tapped. The pause
            // afterwards lets the scrolling come to rest, so the tap does not aim at a moving row.
            script.AppendLine("drag @List/Scroll 0 -420 0.5");
            script.AppendLine("wait 0.8");
            script.AppendLine("expect @List/Scroll/Content/AchItem_6/BtnClaim active");
            shots.Add(Shot("achievements_claimable"));
            script.AppendLine($"shot {shots[^1]}");
            script.AppendLine("tap @List/Scroll/Content/AchItem_6/BtnClaim/Btn");
            script.AppendLine("wait 0.8");
            // Button gone and icon shown together prove the change of state; the button's absence
            // is also what keeps the reward from being claimed a second time by a tap.
            script.AppendLine("expect @List/Scroll/Content/AchItem_6/BtnClaim inactive");
            script.AppendLine("expect @List/Scroll/Content/AchItem_6/IconClaimed active");
            // The theme test reaches 7 by buying two hints, so a new data folder starts with 5;
            // the same 7 here means that the claim paid two hints.
            script.AppendLine("expect text @PanelCoin/Body/TmpHint 7");
            shots.Add(Shot("achievements_claimed"));
            script.AppendLine($"shot {shots[^1]}");
            // The footer's up button shows its icon only while the list is scrolled down. The
            // wheel moves the list first, then a tap on the button must bring it back to the top,
            // which hides the icon again.
            script.AppendLine("wheel @List/Scroll -30");
            script.AppendLine("wait 0.3");
            script.AppendLine("expect @Footer/Bg/BtnUp/Btn/Icon active");
            script.AppendLine("tap @Footer/Bg/BtnUp/Btn");
            script.AppendLine("wait 0.7");
            script.AppendLine("expect @Footer/Bg/BtnUp/Btn/Icon inactive");
            script.AppendLine("quit");
            // This run takes five pictures: three sizes of the list, then the row before and after
            // the claim. The runs before and after it take none and pass an empty list.
            run = RunScript("rewards_ach", data, new[] { "--scene", "Achievements" }, script, shots);
            Assert.True(run.ExitCode == 0, run.ToString());
            AssertShots(shots);

            // Third run: the claim is kept; the row stays claimed.
            var again = new StringBuilder();
            again.AppendLine("wait 1.5");
            again.AppendLine("drag @List/Scroll 0 -420 0.5");
            again.AppendLine("wait 0.8");
            again.AppendLine("expect @List/Scroll/Content/AchItem_6/IconClaimed active");
            again.AppendLine("expect @List/Scroll/Content/AchItem_6/BtnClaim inactive");
            again.AppendLine("quit");
            run = RunScript("rewards_ach_again", data, new[] { "--scene", "Achievements" }, again, new List<string>());
            Assert.True(run.ExitCode == 0, run.ToString());
        }
        finally
        {
            // The test never creates the folder itself, so it may be missing if the game failed
            // early. Deleting it unchecked would then throw and hide the real failure.
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// The first run does the shopping; the two later ones open a game and the achievements from
    /// the same data folder, where the applied theme must have been saved.
    /// </summary>
    [Fact]
    public void A_theme_bought_with_console_coins_is_applied_to_the_store_and_to_a_later_game()
    {
        string data = Path.Combine(Path.GetTempPath(), "tallygrid-rewards-" + Guid.NewGuid().ToString("N"));
        try
        {
            var shots = new List<string>();
            var script = new StringBuilder();
            script.AppendLine("wait 1.2");
            script.AppendLine("expect scene Themes");
            script.AppendLine("console addcoin 1000");
            script.AppendLine("wait 0.3");
            ShotAllSizes(script, shots, "themes_classic");
            // Ocean costs exactly the 1000 coins given.
            script.AppendLine("drag @List/Scroll 0 -300 0.4");
            // Buying takes two taps: one on the row, which previews the theme and shows its unlock
            // button, and one on that button, which buys the theme and puts it to use at once.
            script.AppendLine("wait 0.6");
            script.AppendLine("tap @List/Scroll/Content/ThemeItem_3/Btn");
            script.AppendLine("wait 0.4");
            script.AppendLine("expect text @TmpPreviewName Ocean");
            script.AppendLine("expect @List/Scroll/Content/ThemeItem_3/BtnUnlock active");
            script.AppendLine("tap @List/Scroll/Content/ThemeItem_3/BtnUnlock/Btn");
            script.AppendLine("wait 1.2");
            script.AppendLine("expect @List/Scroll/Content/ThemeItem_3/IconUsed active");
            // 1000 coins given less the price of 1000 leaves 0, and the hint purchase in the store
            // counts on this empty balance.
            script.AppendLine("expect text @PanelCoin/Body/TmpCoin 0");
            ShotAllSizes(script, shots, "themes_ocean");
            // The store, reached by the coin panel's button, is drawn in the new theme; hints for coins there.
            script.AppendLine("tap @PanelCoin/Body/BtnRefill/Btn");
            script.AppendLine("wait 1.0");
            script.AppendLine("expect scene Store");
            script.AppendLine("console addcoin 120");
            script.AppendLine("wait 0.3");
            // The amount started at none (no coins when the store opened): two taps make it two hints.
            script.AppendLine("tap @Scroll/Scroll/Content/StoreSectionHint/BtnPlus/Btn");
            script.AppendLine("tap @Scroll/Scroll/Content/StoreSectionHint/BtnPlus/Btn");
            script.AppendLine("wait 0.2");
            script.AppendLine("expect text @Scroll/Scroll/Content/StoreSectionHint/TmpHint 2");
            script.AppendLine("tap @Scroll/Scroll/Content/StoreSectionHint/BtnRedeem/Btn");
            script.AppendLine("wait 1.0");
            // Two hints at 50 coins each take 100 of the 120, which leaves 20. The hint count goes
            // from 5 to 7.
            script.AppendLine("expect text @PanelCoin/Body/TmpCoin 20");
            script.AppendLine("expect text @PanelCoin/Body/TmpHint 7");
            ShotAllSizes(script, shots, "store_ocean");
            // One coin short of a hint: refused with the warning.
            script.AppendLine("tap @Scroll/Scroll/Content/StoreSectionHint/BtnRedeem/Btn");
            script.AppendLine("wait 0.3");
            script.AppendLine("expect text @PopupWarning/Body/Tmp Not enough Coins!");
            shots.Add(Shot("store_not_enough"));
            script.AppendLine($"shot {shots[^1]}");
            script.AppendLine("wait 1.5");
            // Escape leaves the store for the screen it was opened from, here Themes and not the
            // main menu.
            script.AppendLine("key Escape");
            script.AppendLine("wait 1.0");
            script.AppendLine("expect scene Themes");
            script.AppendLine("quit");
            var run = RunScript("rewards_themes", data, new[] { "--scene", "Themes" }, script, shots);
            Assert.True(run.ExitCode == 0, run.ToString());

            // A later game opens in the applied theme.
            var game = new StringBuilder();
            game.AppendLine("wait 1.5");
            game.AppendLine("expect scene Game");
            shots.Add(Shot("game_ocean"));
            game.AppendLine($"shot {shots[^1]}");
            game.AppendLine("quit");
            // The list handed over is empty although this run takes a picture: passing shots would
            // delete the pictures of the first run, which AssertShots still has to see. The
            // achievements run below does the same for the same reason.
            run = RunScript("rewards_game", data, new[] { "--play", "0", "0", "0", "4x4" }, game, new List<string>());
            Assert.True(run.ExitCode == 0, run.ToString());

            // And so do the achievements.
            var ach = new StringBuilder("wait 1.5\nexpect scene Achievements\n");
            ShotAllSizes(ach, shots, "achievements_ocean");
            ach.AppendLine("quit");
            run = RunScript("rewards_ach_ocean", data, new[] { "--scene", "Achievements" }, ach, new List<string>());
            Assert.True(run.ExitCode == 0, run.ToString());
            // By now the list holds 14 pictures from three runs: nine of themes and store in three
            // sizes, the refused purchase, the game, and three of the achievements.
            AssertShots(shots);
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Covers the way a player takes, through the menu's own buttons, where the other tests open a
    /// screen directly with --scene.
    /// </summary>
    [Fact]
    public void From_the_main_menu_by_taps_gifts_then_a_claimed_reward_clears_the_badge_and_the_store_and_themes_open()
    {
        string data = Path.Combine(Path.GetTempPath(), "tallygrid-rewards-" + Guid.NewGuid().ToString("N"));
        const string small = "Content/SmallButtons/";
        // Both gifts appear in the same popup, so one path serves for both claims.
        const string claimGift = "PopupGift/Box/BtnClaim/Btn";
        try
        {
            // A first run that earns the coins of the first coin achievement (and is no longer a first start afterwards).
            var earn = new StringBuilder("wait 0.5\nconsole addcoin 1000\nwait 0.3\nquit\n");
            var run = RunScript("rewards_menu_earn", data, new[] { "--scene", "Store" }, earn, new List<string>());
            Assert.True(run.ExitCode == 0, run.ToString());

            var shots = new List<string>();
            var s = new StringBuilder();
            s.AppendLine("wait 3.2");
            s.AppendLine("expect scene MainMenu");
            // The welcome gift, then the theme gift, on the first visit of the menu.
            s.AppendLine($"expect @{claimGift} active");
            shots.Add(Shot("menu_gift"));
            s.AppendLine($"shot {shots[^1]}");
            s.AppendLine($"tap @{claimGift}");
            s.AppendLine("wait 0.6");
            // The button still being there after a claim means that the second gift has taken the
            // first one's place. Only the second claim closes the popup.
            s.AppendLine($"expect @{claimGift} active");
            s.AppendLine($"tap @{claimGift}");
            s.AppendLine("wait 0.5");
            s.AppendLine("expect @PopupGift inactive");
            // The badge is on because the first run earned an achievement that nobody has claimed
            // yet. It must be off after the claim, when the script returns to the menu.
            s.AppendLine($"expect @{small}BtnAchievements/Btn/Notif active");
            shots.Add(Shot("menu_badge"));
            s.AppendLine($"shot {shots[^1]}");
            s.AppendLine($"tap @{small}BtnAchievements/Btn");
            s.AppendLine("wait 1.5");
            s.AppendLine("expect scene Achievements");
            s.AppendLine("drag @List/Scroll 0 -420 0.5");
            s.AppendLine("wait 0.8");
            s.AppendLine("tap @List/Scroll/Content/AchItem_6/BtnClaim/Btn");
            s.AppendLine("wait 0.5");
            s.AppendLine("expect @List/Scroll/Content/AchItem_6/IconClaimed active");
            s.AppendLine("tap @Footer/Bg/BtnBack/Btn");
            s.AppendLine("wait 1.5");
            s.AppendLine("expect scene MainMenu");
            s.AppendLine($"expect @{small}BtnAchievements/Btn/Notif inactive");
            // Coming back to the menu must not offer the claimed gifts again.
            s.AppendLine("expect @PopupGift inactive");
            s.AppendLine($"tap @{small}BtnStore/Btn");
            s.AppendLine("wait 1.0");
            s.AppendLine("expect scene Store");
            s.AppendLine("tap @Footer/Bg/BtnBack/Btn");
            s.AppendLine("wait 1.0");
            s.AppendLine("expect scene MainMenu");
            s.AppendLine($"tap @{small}BtnThemes/Btn");
            s.AppendLine("wait 1.0");
            s.AppendLine("expect scene Themes");
            // The welcome gift's theme is owned now: tapping it applies it, and the menu takes it.
            s.AppendLine("tap @List/Scroll/Content/ThemeItem_2/Btn");
            // One tap is enough here, with no unlock button in between, because the theme is
            // already owned.
            s.AppendLine("wait 0.4");
            s.AppendLine("expect @List/Scroll/Content/ThemeItem_2/IconUsed active");
            s.AppendLine("tap @Footer/Bg/BtnBack/Btn");
            s.AppendLine("wait 1.2");
            s.AppendLine("expect scene MainMenu");
            shots.Add(Shot("menu_peach"));
            s.AppendLine($"shot {shots[^1]}");
            s.AppendLine("quit");
            run = RunScript("rewards_menu", data, Array.Empty<string>(), s, shots);
            Assert.True(run.ExitCode == 0, run.ToString());
            AssertShots(shots);
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Uses the console command giftcheck to bring up the gifts in the store, so the test needs
    /// neither the menu nor an earlier run.
    /// </summary>
    [Fact]
    public void The_gift_popup_shows_the_pending_gifts_one_after_another()
    {
        var shots = new List<string>();
        var script = new StringBuilder();
        script.AppendLine("wait 1.0");
        ShotAllSizes(script, shots, "store_classic");
        script.AppendLine("console giftcheck");
        script.AppendLine("wait 0.8");
        script.AppendLine("expect @PopupGift/Box/BtnClaim active");
        ShotAllSizes(script, shots, "gift_welcome");
        script.AppendLine("tap @PopupGift/Box/BtnClaim/Btn");
        script.AppendLine("wait 0.8");
        script.AppendLine("expect @PopupGift/Box/BtnClaim active");
        // The size in the name is written by hand and holds because ShotAllSizes has just returned
        // the window to 540 by 960.
        shots.Add(Shot("gift_theme_540x960"));
        script.AppendLine($"shot {shots[^1]}");
        // Escape must close the popup and nothing else. With no popup open the same key would
        // leave the store, which is why the scene is checked afterwards.
        script.AppendLine("key Escape");
        script.AppendLine("wait 0.5");
        script.AppendLine("expect @PopupGift inactive");
        script.AppendLine("expect scene Store");
        script.AppendLine("quit");
        string data = Path.Combine(Path.GetTempPath(), "tallygrid-rewards-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = RunScript("rewards_gift", data, new[] { "--scene", "Store" }, script, shots);
            Assert.True(run.ExitCode == 0, run.ToString());
            AssertShots(shots);
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
    }
}

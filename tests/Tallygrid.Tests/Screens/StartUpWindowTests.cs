using StbImageSharp;
using Tallygrid.Tests.EndToEnd;
using Xunit;
using Xunit.Abstractions;

namespace Tallygrid.Tests.Screens;

/// <summary>The real game started the way a player starts it, in a window, with screenshots of each first screen.</summary>
[Collection("Statics")]
public sealed class StartUpWindowTests
{
    private readonly ITestOutputHelper output;

    public StartUpWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    private GameRun Run(string name, string script, params string[] args) => GameProcess.RunScript(output, name, script, args);

    private static string Shot(string name) => GameProcess.Shot(name);

    [Fact]
    public void The_release_build_shows_the_preloader_and_then_the_menu()
    {
        string first = Shot("startup_first_frame");
        string preloader = Shot("startup_preloader");
        string menu = Shot("startup_menu");

        var run = Run("startup_release", $"shot {first}\nwait 0.6\nexpect scene Preloader\nshot {preloader}\nwait 3\nexpect scene MainMenu\nexpect @FPSCounter inactive\nshot {menu}\nquit\n");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(new FileInfo(preloader).Length > 10_000, "preloader screenshot missing or empty");
        Assert.True(new FileInfo(menu).Length > 10_000, "menu screenshot missing or empty");
        // The first screen is built and measured before the window has a device: its pictures still
        // show on the very first frame (the logo is the one strongly blue thing on it).
        Assert.True(LogoShare(first) > 0.01, $"the first frame shows no logo ({LogoShare(first):P1} of its pixels)");
        Assert.True(LogoShare(preloader) > 0.01, "the preloader shows no logo");
    }

    /// <summary>Share of a screenshot's pixels in the logo's saturated blue.</summary>
    private static double LogoShare(string file)
    {
        var img = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlue);
        int blue = 0;
        for (int i = 0; i < img.Data.Length; i += 3)
            if (img.Data[i + 2] - img.Data[i] > 80)
                blue++;
        return blue / (double)(img.Width * img.Height);
    }

    [Fact]
    public void A_web_edition_starts_on_its_play_button()
    {
        string web = Shot("startup_webstart");

        var run = Run("startup_web", $"wait 0.5\nexpect scene WebStart\nshot {web}\ntap @Content/BtnPlay\nwait 0.5\nexpect scene MainMenu\nquit\n",
            "--channel", "Itchio");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(new FileInfo(web).Length > 10_000, "web start screenshot missing or empty");
    }

    [Fact]
    public void A_dev_run_of_the_desktop_edition_opens_the_menu_with_the_frame_rate_display_and_the_console_opens_the_development_menu()
    {
        string menu = Shot("startup_dev_menu");
        // A returning player who finished the campaign finds all three gifts waiting on the menu.

        var run = Run("startup_dev", $"wait 0.8\nexpect scene MainMenu\nexpect @FPSCounter active\nshot {menu}\nexpect @PopupGift active\ntap @PopupGift/Box/BtnClaim/Btn\nwait 0.6\nexpect @PopupGift active\ntap @PopupGift/Box/BtnClaim/Btn\nwait 0.6\nexpect @PopupGift active\ntap @PopupGift/Box/BtnClaim/Btn\nwait 0.6\nexpect @PopupGift inactive\nconsole devmenu\nwait 0.3\nexpect scene DevMenu\ntap @Content/QuickPlay/Play_0\nwait 1.2\nexpect scene Game\nquit\n",
            "--channel", "Steam", "--release", "Dev");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(new FileInfo(menu).Length > 10_000, "menu screenshot missing or empty");
    }
}

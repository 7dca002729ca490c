using System.Text;
using Xunit;
using Xunit.Abstractions;

namespace Tallygrid.Tests.EndToEnd;

/// <summary>
/// The Game screen's panels in a real window through the panel gallery: the open menu, the game-over
/// panel (a win, a timed win, a loss, an endless win) and the hint panel, in two themes, with the hint panel closed by
/// its back button and the menu closed by the menu button.
/// </summary>
[Collection("Statics")]
public sealed class PanelWindowTests
{
    private static readonly string[] Themes = { "classic", "midnight" };
    private static readonly string[] Views = { "menu", "gameover", "gethint", "timed", "lose", "endless" };

    private readonly ITestOutputHelper output;

    public PanelWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    private static string Shot(string name) => GameProcess.Shot("panels_" + name);

    [Fact]
    public void The_gallery_draws_every_panel_in_two_themes()
    {
        var shots = new List<string>();
        var script = new StringBuilder();
        script.AppendLine("wait 1.2");
        script.AppendLine("expect scene PanelGallery");
        foreach (var theme in Themes)
        {
            foreach (var view in Views)
            {
                switch (view)
                {
                    case "menu":
                        script.AppendLine("expect @Content/PanelMenu/Footer/Bg/Cg/BtnReset active");
                        break;
                    case "gameover":
                    case "timed":
                    case "endless":
                        script.AppendLine("expect text @Content/PanelGameOver/Body/Content/TmpResult Solved!");
                        break;
                    case "lose":
                        script.AppendLine("expect text @Content/PanelGameOver/Body/Content/TmpResult Game Over");
                        break;
                    case "gethint":
                        script.AppendLine("expect @Content/PanelGetHint active");
                        break;
                }
                shots.Add(Shot(view + "_" + theme));
                script.AppendLine($"shot {shots[^1]}");
                script.AppendLine("tap @Content/BtnView/Btn");
                script.AppendLine("wait 1.5");
            }
            script.AppendLine("tap @Content/BtnTheme/Btn");
            script.AppendLine("wait 1.0");
        }
        // Back on the menu: the menu button closes it; then the hint panel's back button closes that.
        script.AppendLine("tap @Content/BtnMenu/Rt/Btn");
        script.AppendLine("wait 0.6");
        shots.Add(Shot("menu_closed"));
        script.AppendLine($"shot {shots[^1]}");
        script.AppendLine("tap @Content/BtnView/Btn");
        script.AppendLine("wait 1.5");
        script.AppendLine("tap @Content/BtnView/Btn");
        script.AppendLine("wait 1.0");
        script.AppendLine("expect @Content/PanelGetHint active");
        script.AppendLine("tap @Content/PanelGetHint/Footer/Bg/BtnBack/Btn");
        script.AppendLine("wait 0.5");
        script.AppendLine("expect @Content/PanelGetHint inactive");
        script.AppendLine("quit");
        foreach (var f in shots)
            File.Delete(f);
        string file = GameProcess.WriteScript("panels", script.ToString());

        var run = GameProcess.Run(new[] { "--scene", "PanelGallery", "--script", file });
        output.WriteLine($"{DisplayServer.Description}: {run}");
        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (var f in shots)
            Assert.True(File.Exists(f) && new FileInfo(f).Length > 10_000, "screenshot missing or empty: " + f);
    }
}

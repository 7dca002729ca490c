using System.Text;
using Xunit;
using Xunit.Abstractions;

namespace Tallygrid.Tests.EndToEnd;

/// <summary>
/// The widget gallery in a real window: every common widget drawn in each installed theme, the toast
/// and the confirmation popup opened by taps, and the popup closed by its "yes" button.
/// </summary>
[Collection("Statics")]
public sealed class WidgetWindowTests
{
    private static readonly string[] Themes = { "classic", "midnight", "peach", "ocean", "forest", "gold" };

    private readonly ITestOutputHelper output;

    public WidgetWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    private static string Shot(string name) => GameProcess.Shot("widgets_" + name);

    [Fact]
    public void The_gallery_shows_every_widget_and_its_popups_answer_taps()
    {
        var shots = new List<string>();
        var script = new StringBuilder();
        script.AppendLine("wait 1.2");
        script.AppendLine("expect scene WidgetGallery");
        script.AppendLine("expect text @Header/Tmp Widgets");
        script.AppendLine("expect @Footer/Bg/BtnBack/Btn active");
        script.AppendLine("expect @Popup inactive");
        foreach (var theme in Themes)
        {
            shots.Add(Shot(theme));
            script.AppendLine($"shot {shots[^1]}");
            script.AppendLine("tap @BtnTheme/Btn");
            script.AppendLine("wait 0.3");
        }
        // Back on the first theme: the toast, then the popup over it while the toast is still up.
        script.AppendLine("tap @BtnWarn/Btn");
        script.AppendLine("wait 0.1");
        script.AppendLine("tap @BtnConfirm/Btn");
        script.AppendLine("wait 0.5");
        script.AppendLine("expect @PopupWarning active");
        script.AppendLine("expect text @PopupWarning/Body/Tmp Not enough Coins!");
        script.AppendLine("expect @Popup active");
        shots.Add(Shot("popups"));
        script.AppendLine($"shot {shots[^1]}");
        script.AppendLine("tap @Popup/Body/BtnYes/Btn");
        script.AppendLine("wait 0.4");
        script.AppendLine("expect @Popup inactive");
        script.AppendLine("wait 1.5");
        script.AppendLine("expect @PopupWarning inactive");
        // A landscape window: the background, header and footer follow the wider design area.
        script.AppendLine("resize 1280 720");
        script.AppendLine("wait 0.3");
        shots.Add(Shot("landscape"));
        script.AppendLine($"shot {shots[^1]}");
        script.AppendLine("quit");
        foreach (var f in shots)
            File.Delete(f);
        string file = GameProcess.WriteScript("widgets", script.ToString());

        var run = GameProcess.Run(new[] { "--scene", "WidgetGallery", "--script", file });
        output.WriteLine($"{DisplayServer.Description}: {run}");
        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (var f in shots)
            Assert.True(File.Exists(f) && new FileInfo(f).Length > 10_000, "screenshot missing or empty: " + f);
    }

    [Fact]
    public void An_unknown_first_screen_is_refused()
    {
        var run = GameProcess.Run(new[] { "--scene", "NoSuchScreen" });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("NoSuchScreen", run.Error);
    }
}

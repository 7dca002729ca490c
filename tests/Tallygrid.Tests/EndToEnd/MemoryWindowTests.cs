using System.Globalization;
using Xunit;
using Xunit.Abstractions;

namespace Tallygrid.Tests.EndToEnd;

/// <summary>
/// Themes switched many times in a real window leave the textures alive where they were: another
/// theme's pictures go once no screen shows them, and come back whole when one does again.
/// </summary>
[Collection("Statics")]
public sealed class MemoryWindowTests
{
    private const int Themes = 7;
    private readonly ITestOutputHelper output;

    public MemoryWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [Fact]
    public void Fifty_theme_switches_leave_the_textures_where_one_did()
    {
        var s = new List<string> { "until scene MainMenu", "wait 2", "tap @**/PopupGift/Box/BtnClaim/Btn", "wait 0.5" };
        for (int id = 0; id < Themes; id++)
            s.Add($"console addtheme {id}");
        bool gifts = true;
        // From the development menu to the main menu, then on to the themes screen.
        void ThemesFromDevMenu()
        {
            s.Add("tap @Content/Screens/Btn_MainMenu");
            s.Add("until scene MainMenu");
            s.Add("wait 1.0");
            s.Add("tap @Content/SmallButtons/BtnThemes/Btn");
            s.Add("until scene Themes");
            s.Add("wait 1.0");
        }
        void Visit(IEnumerable<int> themes)
        {
            // By way of the development menu, as the long soak goes: the start's own menu may still stand behind a popup.
            s.Add("console devmenu");
            s.Add("wait 0.9");
            // The first visit to the development menu finds a gift standing over it.
            if (gifts)
            {
                s.Add("tap @**/PopupGift/Box/BtnClaim/Btn");
                s.Add("wait 0.6");
                gifts = false;
            }
            ThemesFromDevMenu();
            foreach (int id in themes)
            {
                s.Add($"tap @List/Scroll/Content/ThemeItem_{id}/Btn");
                s.Add("wait 0.3");
            }
            s.Add("tap @Footer/Bg/BtnBack/Btn");
            s.Add("until scene MainMenu");
            s.Add("wait 1.0");
        }
        // One switch to theme 5 and back to the menu, then fifty more, through every theme, ending on it.
        Visit(new[] { 5 });
        s.Add("console soakreport");
        s.Add("wait 0.3");
        int switched = 0;
        while (switched < 50)
        {
            var round = Enumerable.Range(0, Themes).Where(id => id != 5).Append(5).Take(50 - switched).ToList();
            if (round[^1] != 5)
                round.Add(5);
            Visit(round);
            switched += round.Count;
        }
        s.Add("console soakreport");
        s.Add("wait 0.3");
        // The previews of the released themes come back whole, at every window shape; then the menu.
        var shots = new List<string>();
        s.Add("console devmenu");
        s.Add("wait 0.9");
        ThemesFromDevMenu();
        foreach (var (w, h) in new[] { (540, 960), (400, 700), (1280, 720) })
        {
            shots.Add(GameProcess.Shot($"memory_themes_{w}x{h}"));
            s.Add($"resize {w} {h}");
            s.Add("wait 1.0");
            s.Add("shot " + shots[^1]);
        }
        s.Add("resize 540 960");
        s.Add("wait 1.0");
        s.Add("tap @Footer/Bg/BtnBack/Btn");
        s.Add("until scene MainMenu");
        s.Add("wait 1.0");
        shots.Add(GameProcess.Shot("memory_themes_menu"));
        s.Add("shot " + shots[^1]);
        s.Add("quit");

        var run = GameProcess.RunScript(output, "memory_themes", string.Join('\n', s) + "\n", new[] { "--release", "Dev" },
            timeout: TimeSpan.FromMinutes(3));
        Assert.Equal(0, run.ExitCode);
        var reports = run.Output.Split('\n').Where(l => l.StartsWith("soak ", StringComparison.Ordinal)).Select(Figures).ToList();
        Assert.Equal(2, reports.Count);
        var (once, many) = (reports[0], reports[1]);
        Assert.Equal("MainMenu", many.Scene);
        foreach (var key in new[] { "tex_alive", "tex_alive_kb", "tex_cached", "tex_cached_kb" })
            Assert.True(once.Values[key] == many.Values[key], $"{key}: {once.Values[key]} after one switch, {many.Values[key]} after fifty");
        Assert.True(many.Values["tex_released"] > once.Values["tex_released"], "nothing was released");
        GameProcess.AssertShots(shots);
    }

    private static (string Scene, Dictionary<string, long> Values) Figures(string line)
    {
        var values = new Dictionary<string, long>();
        string scene = "";
        foreach (var piece in line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1))
        {
            int eq = piece.IndexOf('=');
            if (eq <= 0)
                continue;
            if (piece[..eq] == "scene")
                scene = piece[(eq + 1)..];
            else if (long.TryParse(piece.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v))
                values[piece[..eq]] = v;
        }
        return (scene, values);
    }
}

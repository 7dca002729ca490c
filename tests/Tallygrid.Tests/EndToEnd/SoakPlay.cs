using System.Text;

namespace Tallygrid.Tests.EndToEnd;

/// <summary>
/// Random play as an automation script: games of every mode and math type through the menus, coin and
/// hint changes through the console, theme changes, visits to every screen, window resizes and taps
/// anywhere. Each round starts from the main menu by way of the development menu, so a round that went
/// astray (a popup in the way, a locked button) does not lead the next one astray too. Taps that find
/// no node count as failed expectations and the script goes on: the soak runs judge by other means.
/// </summary>
internal sealed class SoakPlay
{
    private const string Back = "Footer/Bg/BtnBack/Btn";
    private static readonly string[] Sizes = { "3x3", "4x4", "5x5", "5x6" };
    private static readonly (int W, int H)[] Windows = { (540, 960), (1280, 720), (400, 700) };
    private static readonly string[] SmallButtons = { "BtnSettings", "BtnThemes", "BtnStore", "BtnAchievements", "BtnInfo" };

    private readonly Random rng;
    private readonly StringBuilder s = new();

    /// <summary>Set: every round starts with the console's figures line, for the long run.</summary>
    public bool Reports { get; init; }

    /// <summary>When set, each round ends with a screenshot in this folder (the last twenty rounds are kept).</summary>
    public string? ShotDir { get; init; }
    private int round;

    public SoakPlay(int seed)
    {
        rng = new Random(seed);
    }

    /// <summary>A script of <paramref name="rounds"/> rounds, ending in quit.</summary>
    public string Script(int rounds)
    {
        s.Clear();
        Line("wait 3.5");
        ClaimGift();
        Line("console addcoin 5000");
        Line("console addhint 50");
        for (int i = 0; i < rounds; i++)
            Round();
        Line("quit");
        return s.ToString();
    }

    private void Round()
    {
        if (Reports)
            Line("console soakreport");
        Line("console devmenu");
        Line("wait 0.9");
        ClaimGift();
        switch (rng.Next(10))
        {
            case 0:
            case 1:
            case 2:
                GameFromMenu();
                break;
            case 3:
            case 4:
                QuickGame();
                break;
            case 5:
                Themes();
                break;
            case 6:
            case 7:
                Screen();
                break;
            case 8:
                Line($"console addcoin {rng.Next(-200, 400)}");
                Line($"console addhint {rng.Next(-3, 6)}");
                Screen();
                break;
            default:
                var (w, h) = Windows[rng.Next(Windows.Length)];
                Line($"resize {w} {h}");
                Line("wait 0.5");
                GameFromMenu();
                break;
        }
        if (ShotDir != null)
            Line($"shot {Path.Combine(ShotDir, $"round_{round++ % 20:00}.png")}");
    }

    private void ToMenu()
    {
        Line("tap @Content/Screens/Btn_MainMenu");
        Line("wait 1.0");
        ClaimGift();
    }

    /// <summary>A gift popup (a daily gift, a campaign reward) stands over every screen until claimed.</summary>
    private void ClaimGift()
    {
        Line("tap @**/PopupGift/Box/BtnClaim/Btn");
        Line("wait 0.6");
    }

    /// <summary>Play, a math type, a mode (introduction, casual, expert, timed or endless), a size, then the board.</summary>
    private void GameFromMenu()
    {
        ToMenu();
        Line("tap @Content/PanelPlay/BtnPlay/Btn");
        Line("wait 0.8");
        Line($"tap @Panels/PanelMath/Group/BtnMath_{rng.Next(6)}/Btn");
        Line("wait 0.6");
        // A locked math type asks first; buying it is part of play.
        Line("tap @**/BtnYes/Btn");
        Line("wait 0.6");
        Line($"tap @Panels/PanelMode/Group/BtnMode_{rng.Next(5)}/Btn");
        Line("wait 0.6");
        Line($"tap @Panels/PanelSize/Group/BtnSize_{Sizes[rng.Next(Sizes.Length)]}/Btn");
        Line("wait 1.8");
        Board();
    }

    /// <summary>A casual game of one math type from the development menu's tiles.</summary>
    private void QuickGame()
    {
        Line($"tap @Content/QuickPlay/Play_{rng.Next(6)}");
        Line("wait 1.8");
        Board();
    }

    /// <summary>Taps and locks on the board, the in-game menu now and then, then an end: solved, won, lost or left.</summary>
    private void Board()
    {
        int taps = rng.Next(3, 16);
        for (int i = 0; i < taps; i++)
        {
            string cell = $"@Board/Node_{rng.Next(3)}_{rng.Next(3)}";
            Line(rng.Next(6) == 0 ? $"press {cell} 0.6" : $"tap {cell}");
            Line($"wait {rng.Next(5, 40) / 100.0:0.00}");
        }
        if (rng.Next(4) == 0)
        {
            Line("tap @BtnMenu/Rt/Btn");
            Line("wait 0.6");
            RandomTaps(2);
            Line("tap @BtnMenu/Rt/Btn");
            Line("wait 0.4");
        }
        switch (rng.Next(4))
        {
            case 0:
                Line("console solve");
                Line("wait 3.5");
                break;
            case 1:
                Line("console gameover");
                Line("wait 2.5");
                break;
            case 2:
                Line("console gameover lose");
                Line("wait 2.5");
                break;
            default:
                Line("tap @Header/BtnHome/Btn");
                Line("wait 0.5");
                Line("tap @**/PopupSurrender/Body/BtnYes/Btn");
                Line("wait 0.8");
                return;
        }
        // Next level (endless levels follow one another this way), or home.
        if (rng.Next(2) == 0)
        {
            Line("tap @**/PanelGameOver/Footer/Bg/BtnNext/Btn");
            Line("wait 1.8");
            for (int i = 0; i < 3; i++)
            {
                Line($"tap @Board/Node_{rng.Next(3)}_{rng.Next(3)}");
                Line("wait 0.1");
            }
        }
        RandomTaps(2);
    }

    /// <summary>The themes screen: a theme unlocked through the console, then picked.</summary>
    private void Themes()
    {
        ToMenu();
        int theme = rng.Next(6);
        Line($"console addtheme {theme}");
        Line("tap @Content/SmallButtons/BtnThemes/Btn");
        Line("wait 1.2");
        Line($"tap @List/Scroll/Content/ThemeItem_{theme}/Btn");
        Line("wait 0.6");
        Line($"tap @{Back}");
        Line("wait 0.8");
    }

    /// <summary>One of the menu's other screens, with taps anywhere on it, then back.</summary>
    private void Screen()
    {
        ToMenu();
        if (rng.Next(5) == 0)
            Line("tap @Content/PanelPlay/BtnCampaign/Btn");
        else
            Line($"tap @Content/SmallButtons/{SmallButtons[rng.Next(SmallButtons.Length)]}/Btn");
        Line("wait 1.0");
        RandomTaps(rng.Next(2, 6));
        Line($"tap @{Back}");
        Line("wait 0.8");
    }

    /// <summary>Taps at random points of the middle of the window, where content lies, away from the edges' back and close buttons.</summary>
    private void RandomTaps(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Line($"tap {rng.Next(60, 340)} {rng.Next(120, 580)}");
            Line("wait 0.3");
        }
    }

    private void Line(string line) => s.Append(line).Append('\n');
}

/*
 * Runs the real game as a separate process and judges it from outside. Each test writes a script
 * of waits, taps and expectations, prepares a player's data folder where settings matter, and
 * passes both to GameProcess.Run. Zero is the only exit code accepted, and most tests also require
 * the pictures the script took. The data folder is deleted whether or not the run succeeds, while
 * the pictures stay in the artifacts folder for people to look at.
 */
using System.Text;
using Tallygrid.App;
using Tallygrid.Screens;
using Tallygrid.UI;
using Xunit;
using Xunit.Abstractions;
using Game = Tallygrid.Session.Game;

namespace Tallygrid.Tests.EndToEnd;

/// <summary>
/// The accessibility options in real windows: one board in every theme with shapes on, kept as a
/// greyscale picture to judge what shape alone tells apart; the settings screen at the three window
/// sizes; and screens at the smallest and largest interface size in the narrow window.
/// </summary>
[Collection("Statics")]
public sealed class AccessWindowTests
{
    private readonly ITestOutputHelper output;

    public AccessWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    /// <summary>
    /// The taps are worked out on a board made from this request and the seed below, then replayed
    /// in the game. The --play and --seed arguments of the theme test must describe the same board,
    /// or the taps would hit other states.
    /// </summary>
    private static readonly PlayRequest BoardPlay = new(Game.MATH_ADD, Game.MODE_CASUAL, 0, 4, 4);
    private const ulong BoardSeed = 21;

    /// <summary>A returning player's store with the given profile values written over it.</summary>
    private static string SeedPlayer(params (string key, object value)[] values)
    {
        // A folder of its own for each call, since the theme test runs several games at once. The
        // caller has to delete it.
        string dir = Path.Combine(Path.GetTempPath(), "tallygrid-access-" + Guid.NewGuid().ToString("N"));
        GameProcess.SeedReturningPlayer(dir);
        // Kept so that the finally block can put it back, whatever opening a store does to the
        // static.
        var saved = Tallygrid.Progress.SaveMan.ins;
        try
        {
            // Disposed at the end of the try block, so the store is closed before the game process
            // opens the same folder.
            using var store = AppBoot.OpenSaveStore(new AppConfig { DataDir = dir });
            foreach (var (key, value) in values)
            {
                // A value that is neither a bool nor a List<int> has to be an int: the cast in the
                // last branch unboxes, so a long or another kind of collection would throw.
                if (value is bool b)
                    store.Save(key, b);
                else if (value is List<int> list)
                    store.Save(key, list);
                else
                    store.Save(key, (int)value);
            }
        }
        finally
        {
            Tallygrid.Progress.SaveMan.ins = saved;
        }
        return dir;
    }

    /// <summary>
    /// Taps that leave the board with every state on show: the first row set to its solution (a
    /// satisfied line), two cells of the last row off, one of them locked, and a locked cell that is on.
    /// </summary>
    private static List<string> StateTaps() =>
        GameProcess.FirstGame(BoardPlay, BoardSeed, game =>
        {
            // Nothing is tapped here. The board is only read, to write the script lines that a
            // game with the same seed will carry out.
            var board = game.board;
            var lines = new List<string>();
            // Only cells that differ from the solution are tapped, because a tap on a correct one
            // would turn it wrong.
            for (int c = 0; c < board.Columns; c++)
                if (board.nodes[0][c].isOn != board.answers[0][c])
                    lines.Add($"tap @Board/{board.nodes[0][c].Name}");
            // With four rows last is 3, so the fixed lines tap Node_3_0 and Node_3_1, then
            // right-tap Node_3_0 and Node_2_2. The tap on Node_3_0 comes before its lock, so that
            // it is locked in the off state.
            int last = board.nodes.Count - 1;
            lines.Add($"tap @Board/Node_{last}_0");
            lines.Add($"tap @Board/Node_{last}_1");
            lines.Add($"rtap @Board/Node_{last}_0");
            lines.Add($"rtap @Board/Node_{last - 1}_2");
            return lines;
        });

    [Fact]
    public void One_board_in_every_theme_with_shapes_on_is_kept_in_greyscale()
    {
        // Worked out once, before the parallel part, as the taps are the same in every theme.
        var taps = StateTaps();
        int themes = Tallygrid.Tests.Data.ContentFixture.Load<Tallygrid.Data.ThemeDataList>("Data/ThemeData").themes!.Length;
        // Runs at most half as many games as there are processors, never more than there are
        // themes and at least one. Eight processors and six themes give four at a time; a single
        // processor gives 0, raised to 1.
        var runs = Enumerable.Range(0, themes).AsParallel().WithDegreeOfParallelism(Math.Max(1, Math.Min(Environment.ProcessorCount / 2, themes))).Select(theme =>
        {
            string name = $"access_states_theme{theme}";
            string shot = Path.Combine(RepoPaths.Artifacts, name + ".png");
            // Removes the picture of an earlier run, so that finding the file afterwards proves
            // this run made it. Deleting a file that is not there does no harm.
            File.Delete(shot);
            var s = new StringBuilder();
            s.AppendLine("wait 2.5");
            s.AppendLine("expect scene Game");
            foreach (var t in taps)
            {
                s.AppendLine(t);
                s.AppendLine("wait 0.1");
            }
            s.AppendLine("wait 0.8");
            s.AppendLine("expect @Board/Box_W_0/Face/Mark active");
            s.AppendLine("expect @Board/Box_E_0/Face/Mark active");
            // The cells match those in StateTaps: row 3, column 0 must be both off and locked, and
            // row 2, column 2 locked. Changing the taps there means changing these lines.
            s.AppendLine($"expect @Board/Node_{BoardPlay.Rows - 1}_0/MarkOff active");
            s.AppendLine($"expect @Board/Node_{BoardPlay.Rows - 1}_0/MarkLock active");
            s.AppendLine($"expect @Board/Node_{BoardPlay.Rows - 2}_2/MarkLock active");
            s.AppendLine($"shot {shot}");
            s.AppendLine("quit");
            // The theme's position in the list is saved as the chosen theme's id.
            string dir = SeedPlayer(("themeId", theme), ("stateShapes", true));
            try
            {
                var run = GameProcess.Run(new[]
                {
                    "--data-dir", dir, "--play", "0", "0", "0", "4x4", "--seed", BoardSeed.ToString(),
                    "--script", GameProcess.WriteScript(name, s.ToString()),
                }, TimeSpan.FromSeconds(120));
                return (theme, run, shot);
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }).ToList();

        // Failures are gathered instead of asserted in the loop, so one bad theme does not hide
        // the rest. Sorting by theme is needed because parallel results come back in any order.
        var failures = new List<string>();
        foreach (var (theme, run, shot) in runs.OrderBy(r => r.theme))
        {
            output.WriteLine($"theme {theme}: {run}");
            if (run.ExitCode != 0 || !File.Exists(shot))
            {
                failures.Add($"theme {theme}: {run}");
                continue;
            }
            // Removes the extension before adding the suffix: access_states_theme2.png gives
            // access_states_theme2_grey.png beside it.
            GreyPng.Convert(shot, Path.ChangeExtension(shot, null) + "_grey.png");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    public static TheoryData<int, int> SettingsWindows => new() { { 400, 700 }, { 540, 960 }, { 1280, 720 } };

    [Theory]
    [MemberData(nameof(SettingsWindows))]
    public void The_settings_show_the_accessibility_block_readably(int w, int h)
    {
        string name = $"access_settings_{w}x{h}";
        string top = Path.Combine(RepoPaths.Artifacts, name + ".png");
        string bottom = Path.Combine(RepoPaths.Artifacts, name + "_scrolled.png");
        var s = new StringBuilder();
        s.AppendLine("wait 1.2");
        s.AppendLine("expect scene Settings");
        s.AppendLine("expect min-text 11");
        s.AppendLine($"shot {top}");
        // The options tapped next lie further down the list, so it is scrolled first and given
        // time to settle.
        s.AppendLine("wheel @Scroll -12");
        s.AppendLine("wait 0.6");
        // Confirms that the option is shown before tapping it, so a missing block fails here by
        // name.
        s.AppendLine("expect @**/OptionShapes active");
        s.AppendLine("tap @**/OptionShapes");
        s.AppendLine("wait 0.3");
        s.AppendLine("tap @**/OptionReducedMotion");
        s.AppendLine("wait 0.4");
        // Asked again because the scrolled part shows other texts than the first picture.
        s.AppendLine("expect min-text 11");
        s.AppendLine($"shot {bottom}");
        s.AppendLine("quit");
        var run = GameProcess.Run(new[] { "--scene", Settings.SCENE_NAME, "--window", $"{w}x{h}", "--script", GameProcess.WriteScript(name, s.ToString()) });
        output.WriteLine(run.ToString());
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(top) && File.Exists(bottom));
    }

    [Theory]
    [InlineData(150)]
    [InlineData(80)]
    public void Screens_fit_the_narrow_window_at_the_interface_size(int scale)
    {
        string name = $"access_scale{scale}";
        string menu = Path.Combine(RepoPaths.Artifacts, name + "_menu.png");
        string settings = Path.Combine(RepoPaths.Artifacts, name + "_settings.png");
        var s = new StringBuilder();
        s.AppendLine("wait 3.2");
        s.AppendLine("expect scene MainMenu");
        s.AppendLine("expect inside @Content");
        s.AppendLine($"shot {menu}");
        s.AppendLine("tap @Content/SmallButtons/BtnSettings/Btn");
        s.AppendLine("wait 1.0");
        s.AppendLine("expect scene Settings");
        s.AppendLine("expect min-text 11");
        s.AppendLine($"shot {settings}");
        // The list screens, whose rows shrink rather than crowd in a narrow list.
        foreach (var (button, scene) in new[] { ("BtnThemes", "Themes"), ("BtnAchievements", "Achievements"), ("BtnStore", "Store") })
        {
            // Each round first goes back to the main menu, from Settings the first time and from
            // the previous list screen after that, since the buttons to the list screens are
            // there.
            s.AppendLine("tap @Footer/Bg/BtnBack/Btn");
            s.AppendLine("wait 1.0");
            s.AppendLine($"tap @Content/SmallButtons/{button}/Btn");
            s.AppendLine("wait 1.2");
            s.AppendLine($"expect scene {scene}");
            // The scene name ends the file name, as in access_scale150_themes.png, so the screens
            // do not overwrite each other.
            s.AppendLine($"shot {Path.Combine(RepoPaths.Artifacts, name + "_" + scene.ToLowerInvariant() + ".png")}");
        }
        s.AppendLine("quit");
        // Every gift already received, so the menu opens without one.
        var gifts = Tallygrid.Tests.Data.ContentFixture.Load<Tallygrid.Data.GiftDataList>("Data/GiftData").gifts!.Select((_, i) => i).ToList();
        // Gifts are saved by position and themes by id. Both need ToList, as SeedPlayer recognises
        // only a List<int>.
        var themes = Tallygrid.Tests.Data.ContentFixture.Load<Tallygrid.Data.ThemeDataList>("Data/ThemeData").themes!.Select(t => t.id).ToList();
        string dir = SeedPlayer(("uiScale", scale), ("gifts", gifts), ("themes", themes));
        try
        {
            var run = GameProcess.Run(new[] { "--data-dir", dir, "--window", "400x700", "--script", GameProcess.WriteScript(name, s.ToString()) });
            output.WriteLine(run.ToString());
            Assert.True(run.ExitCode == 0, run.ToString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }

        // And a board at that size: it stays inside the window with readable numbers.
        string board = Path.Combine(RepoPaths.Artifacts, name + "_board.png");
        var b = new StringBuilder();
        b.AppendLine("wait 1.5");
        b.AppendLine("expect scene Game");
        b.AppendLine("expect inside @Board");
        b.AppendLine("expect min-text 11");
        b.AppendLine($"shot {board}");
        b.AppendLine("quit");
        // A new folder, because the first one has just been deleted. Only the interface size is
        // set this time, as the game opens straight on a board and never shows the menu.
        dir = SeedPlayer(("uiScale", scale));
        try
        {
            var run = GameProcess.Run(new[]
            {
                "--data-dir", dir, "--window", "400x700", "--play", "0", "0", "2", "7x8", "--seed", "7",
                "--script", GameProcess.WriteScript(name + "_board", b.ToString()),
            });
            output.WriteLine(run.ToString());
            Assert.True(run.ExitCode == 0, run.ToString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(80)]
    [InlineData(100)]
    [InlineData(150)]
    // The timed mode's bar shares the header's column in landscape.
    [InlineData(150, Game.MODE_TIMED)]
    public void The_raised_menu_button_keeps_clear_of_the_board_in_every_window(int scale, int mode = Game.MODE_CASUAL)
    {
        // Casual keeps the short name and other modes add theirs, so the two cases at scale 150
        // write separate pictures. A data row with one value gets the casual mode from the
        // parameter's default.
        string name = mode == Game.MODE_CASUAL ? $"access_menu{scale}" : $"access_menu{scale}_mode{mode}";
        var shots = new List<string>();
        var s = new StringBuilder();
        s.AppendLine(GameProcess.BoardReady);
        // The menu is opened once and stays open through the resizes, so the layout has to adapt
        // while it is raised.
        s.AppendLine("tap @BtnMenu/Rt/Btn");
        foreach (var (w, h) in new[] { (400, 700), (540, 960), (1280, 720) })
        {
            string shot = Path.Combine(RepoPaths.Artifacts, $"{name}_{w}x{h}.png");
            shots.Add(shot);
            // The first size equals the one the window opens with; the later ones change the
            // layout of the running game. The wait lets it settle before anything is measured.
            s.AppendLine($"resize {w} {h}");
            s.AppendLine("wait 0.7");
            s.AppendLine("expect apart @BtnMenu @Board");
            s.AppendLine("expect inside @BtnMenu");
            // The open menu's card stops short of the header, whose texts stay readable.
            s.AppendLine("expect apart @PanelMenu/Footer/Bg/Cg/MenuTools/Card @Header");
            s.AppendLine($"shot {shot}");
        }
        s.AppendLine("quit");
        string dir = SeedPlayer(("uiScale", scale));
        try
        {
            var run = GameProcess.Run(new[]
            {
                "--data-dir", dir, "--window", "400x700", "--play", "0", mode.ToString(), "2", "7x8", "--seed", "7",
                "--script", GameProcess.WriteScript(name, s.ToString()),
            });
            output.WriteLine(run.ToString());
            Assert.True(run.ExitCode == 0, run.ToString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        // A zero exit code says the expectations held; this adds that a picture exists for each
        // window size.
        Assert.All(shots, f => Assert.True(File.Exists(f), f));
    }

    [Fact]
    public void The_theme_previews_show_the_shape_marks_in_every_window()
    {
        string name = "access_themes_shapes";
        var shots = new List<string>();
        var s = new StringBuilder();
        s.AppendLine("until scene Themes");
        s.AppendLine("wait 1.2");
        // The preview has to show an off cell, a locked cell and a finished line, each with its
        // own mark. They are checked once, before the resizes, which then look only at text size.
        s.AppendLine("expect @**/PreviewGroup/Node_0_1/MarkOff active");
        s.AppendLine("expect @**/PreviewGroup/Node_0_0/MarkLock active");
        s.AppendLine("expect @**/PreviewGroup/Box_N_0/MarkDone active");
        foreach (var (w, h) in new[] { (400, 700), (540, 960), (1280, 720) })
        {
            string shot = Path.Combine(RepoPaths.Artifacts, $"{name}_{w}x{h}.png");
            shots.Add(shot);
            s.AppendLine($"resize {w} {h}");
            s.AppendLine("wait 0.6");
            s.AppendLine("expect min-text 11");
            s.AppendLine($"shot {shot}");
        }
        s.AppendLine("quit");
        // Shape marks are switched on through the saved profile, as the script itself never visits
        // the settings.
        string dir = SeedPlayer(("stateShapes", true));
        try
        {
            var run = GameProcess.Run(new[] { "--data-dir", dir, "--scene", "Themes", "--window", "400x700", "--script", GameProcess.WriteScript(name, s.ToString()) });
            output.WriteLine(run.ToString());
            Assert.True(run.ExitCode == 0, run.ToString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        Assert.All(shots, f => Assert.True(File.Exists(f), f));
    }
}

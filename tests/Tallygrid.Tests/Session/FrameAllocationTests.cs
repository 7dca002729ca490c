using Microsoft.Xna.Framework.Input;
using Tallygrid.App;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Screens;
using Tallygrid.Tests.Board;
using Tallygrid.Tests.Screens;
using Tallygrid.UI;
using Xunit;
using Xunit.Abstractions;
using Game = Tallygrid.Session.Game;

namespace Tallygrid.Tests.Session;

/// <summary>
/// Steady play allocates nothing: every state below is warmed up once (the first pass may fill caches
/// and pools), then the same frames again must leave the garbage collector nothing to do.
/// </summary>
[Collection("Statics")]
public sealed class FrameAllocationTests
{
    private readonly ITestOutputHelper output;

    public FrameAllocationTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    /// <summary>
    /// Bytes the test thread allocated while <paramref name="frames"/> ran, after two warm-up runs of the
    /// same: the least of three runs, since a service's answer (a sign-in, a sync) may land in any one of
    /// them once, while garbage made by the frames themselves shows in every run.
    /// </summary>
    private long Allocated(string what, Action frames)
    {
        frames();
        frames();
        long least = long.MaxValue;
        for (int i = 0; i < 3 && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            frames();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            output.WriteLine($"{what}, run {i + 1}: {bytes} bytes");
            least = Math.Min(least, bytes);
        }
        return least;
    }

    private static TestApp LargestBoard(int mode, int math = Game.MATH_ADD, int cols = 7, int rows = 8)
    {
        var app = new TestApp(new PlayRequest(math, mode, math == Game.MATH_ADD ? 2 : 0, cols, rows));
        app.StopRecordingSounds();
        app.FinishOpening();
        app.Run(1f);
        return app;
    }

    [Fact]
    public void The_Game_screen_at_rest()
    {
        using var app = LargestBoard(Game.MODE_CASUAL);
        Assert.Equal(0, Allocated("at rest", () => app.Run(2f)));
    }

    [Fact]
    public void The_timed_game_with_its_clock_running()
    {
        using var app = LargestBoard(Game.MODE_TIMED);
        // Every digit the clock shows has been drawn once by now.
        app.Run(12f);
        Assert.True(app.game.timeBar.isRunning);
        Assert.Equal(0, Allocated("timed", () => app.Run(3f)));
        Assert.True(app.game.timeBar.isRunning);
    }

    [Theory]
    [InlineData(Game.MATH_ADD, 7, 8)]
    [InlineData(Game.MATH_MULTIPLY, 7, 8)]
    [InlineData(Game.MATH_SUBTRACT, 7, 8)]
    [InlineData(Game.MATH_DIVIDE, 6, 7)]
    [InlineData(Game.MATH_COMBO, 6, 7)]
    [InlineData(Game.MATH_BINARY, 5, 5)]
    public void Taps_on_a_cell_switching_it_on_and_off(int math, int cols, int rows)
    {
        using var app = LargestBoard(Game.MODE_CASUAL, math, cols, rows);
        var cell = app.Cell(3, 3);
        Assert.Equal(0, Allocated("cell taps", () =>
        {
            for (int i = 0; i < 4; i++)
            {
                app.Tap(cell);
                // The flash and the cell's own animation run to their end.
                app.Run(0.5f);
            }
        }));
    }

    [Fact]
    public void Taps_on_the_menu_button_opening_and_shutting_the_menu()
    {
        using var app = LargestBoard(Game.MODE_CASUAL);
        var button = app.game.btnMenu;
        int toggles = 0;
        // Assertions stay outside the measured frames: they allocate themselves.
        Assert.Equal(0, Allocated("menu button", () =>
        {
            for (int i = 0; i < 4; i++)
            {
                bool wasOpen = button.isOpen;
                app.Tap(button.btn);
                if (button.isOpen != wasOpen)
                    toggles++;
                // The menu slides all the way and the button's hover fade ends.
                app.Run(0.5f);
            }
        }));
        Assert.True(toggles >= 12);
    }

    [Fact]
    public void The_main_menu_animating_its_exit_note()
    {
        using var t = new ScreenApp(scene: MainMenu.SCENE_NAME);
        t.StopRecordingSounds();
        var player = GameMan.ins!.player!;
        player.firstTime = false;
        player.campaignLevel = DataMan.ins!.campaignDataList.campaigns!.Length;
        t.Run(3f);
        var menu = Assert.IsType<MainMenu>(t.Current);
        int shown = 0, hidden = 0;
        Assert.Equal(0, Allocated("main menu", () =>
        {
            for (int i = 0; i < 2; i++)
            {
                t.PressKey(Keys.Escape);
                if (menu.popupExit.IsShown)
                    shown++;
                t.Run(2f);
                if (!menu.popupExit.IsShown)
                    hidden++;
            }
        }));
        Assert.True(shown >= 6 && shown == hidden);
    }
}

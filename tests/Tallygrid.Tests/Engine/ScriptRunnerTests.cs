using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Xunit;

namespace Tallygrid.Tests.Engine;

/// <summary>
/// Scripts played headless, frame by frame, with the frame times a loaded machine gives the window: every
/// scripted tap has to reach the node it names, however long the frames.
/// </summary>
[Collection("Statics")]
public sealed class ScriptRunnerTests
{
    /// <summary>Counts taps the way a board cell does: a press, then a release while the pointer never left.</summary>
    private sealed class Cell : Entity
    {
        public int taps, rightTaps;
        private bool down;

        public Cell(string name, float x) : base(name)
        {
            LocalPosition = new Vector2(x, 0);
            HitArea = RectF.Centered(1, 1);
        }

        public override void OnPointerPressed(in PointerEvent e) => down = true;

        public override void OnPointerReleased(in PointerEvent e)
        {
            if (down)
            {
                if (e.Button == PointerButton.Left)
                    taps++;
                else
                    rightTaps++;
            }
            down = false;
        }

        public override void OnPointerExited() => down = false;
    }

    private sealed class Host : IScriptHost
    {
        public int? exitCode;
        public void Quit(int code) => exitCode = code;
        public void SaveScreenshot(string file) { }
        public void Resize(int width, int height) { }
    }

    /// <summary>Plays the script to its end over frames of the given lengths, repeated, as the window does.</summary>
    private static (List<Cell> cells, Host host) Play(string script, float[] frames, int cellCount = 4)
    {
        var stage = new Stage(Path.GetTempPath());
        stage.FitWindow(540, 960);
        var cells = new List<Cell>();
        stage.Scenes.Register("Grid", () =>
        {
            var root = new Entity("Grid");
            cells.Clear();
            for (int i = 0; i < cellCount; i++)
                cells.Add(root.Add(new Cell($"C{i}", -1.5f + i)));
            return root;
        });
        stage.Scenes.LoadScene("Grid");
        var host = new Host();
        var runner = new ScriptRunner(AutomationScript.Parse(script), stage, host);
        for (int f = 0; f < 10_000 && host.exitCode == null; f++)
        {
            float dt = frames[f % frames.Length];
            runner.BeforeStep(dt);
            stage.Step(dt);
        }
        Assert.NotNull(host.exitCode);
        return (cells, host);
    }

    public static TheoryData<string, float[]> Frames => new()
    {
        { "steady 60 fps", new[] { 1f / 60 } },
        // The window clamps a stalled frame to 0.1 s.
        { "every frame stalled", new[] { 0.1f } },
        { "irregular", new[] { 0.016f, 0.09f, 0.05f, 0.1f, 0.02f, 0.07f, 0.033f } },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Every_tap_reaches_its_node_with_or_without_a_wait_between(string load, float[] frames)
    {
        // A short wait that one long frame covers, and taps back to back.
        var (cells, host) = Play("tap @C0\nwait 0.05\ntap @C1\nwait 0.05\ntap @C2\ntap @C3\ntap @C0\nquit", frames);
        Assert.True(host.exitCode == 0, load);
        Assert.Equal(new[] { 2, 1, 1, 1 }, cells.Select(c => c.taps).ToArray());
    }

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_press_a_right_tap_and_a_drag_end_on_their_node_before_the_next_command_moves(string load, float[] frames)
    {
        var (cells, _) = Play("press @C0 0.1\ntap @C1\nrtap @C2\ntap @C1\ndrag @C3 0 0 0.1\ntap @C0\nquit", frames);
        Assert.True(new[] { 2, 2, 0, 1 }.SequenceEqual(cells.Select(c => c.taps)), load);
        Assert.Equal(1, cells[2].rightTaps);
    }
}

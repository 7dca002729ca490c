using Microsoft.Xna.Framework.Input;
using System.Diagnostics;
using Tallygrid.Engine;

namespace Tallygrid.App;

/// <summary>
/// The keyboard's part of --bench: headless frames of the Game screen while keys are in use, so the focus
/// model looks for the top layer and places its ring every frame and the cursor walks the board.
/// </summary>
internal static class BenchKeys
{
    public const float STEP_EVERY = 0.5f;

    private static readonly Keys[] Walk = { Keys.Right, Keys.Right, Keys.Down, Keys.Left, Keys.Left, Keys.Up };

    public static void Frames(Stage stage, int frames, float dt, out double usPerFrame, out double bytesPerFrame)
    {
        int every = Math.Max(2, (int)MathF.Round(STEP_EVERY / dt));
        int step = 0;
        for (int i = 0; i < every * 4; i++)
            Frame(stage, i, every, ref step, dt);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
            Frame(stage, i, every, ref step, dt);
        sw.Stop();
        usPerFrame = sw.Elapsed.TotalMilliseconds * 1000 / frames;
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)frames;
        stage.Input.SetKeys(ReadOnlySpan<Keys>.Empty);
    }

    private static void Frame(Stage stage, int i, int every, ref int step, float dt)
    {
        // An arrow down for one frame, then up: the cursor moves, the board never changes.
        if (i % every == 0)
            stage.Input.SetKey(Walk[step++ % Walk.Length], true);
        else if (i % every == 1)
            stage.Input.SetKey(Walk[(step - 1) % Walk.Length], false);
        stage.Step(dt);
    }
}

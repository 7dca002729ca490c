using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tallygrid.Engine.Hosting;

/// <summary>
/// The GL surface of a new window keeps the size the window was created with (800x480) until its first
/// swap, whatever size the window has been given since: a first frame drawn before that swap covers only
/// that corner of the window. Swapping once while the window is still hidden makes the first frame the
/// player sees fill the whole window.
/// </summary>
internal static class WindowSurface
{
    public static void SwapWhileHidden(GraphicsDevice device, Color clear)
    {
        device.Clear(clear);
        device.Present();
    }

    /// <summary>Set to "1" to have a window report how much of its first frame it drew (tests only).</summary>
    public const string CHECK_VARIABLE = "TALLYGRID_CHECK_FIRST_FRAME";

    public static bool CheckWanted => Environment.GetEnvironmentVariable(CHECK_VARIABLE) == "1";

    /// <summary>
    /// Reads the back buffer back and prints how many of its pixels hold <paramref name="drawn"/>, as
    /// "first frame: N of M pixels drawn". Slow; only for the check.
    /// </summary>
    public static void ReportCoverage(GraphicsDevice device, Color drawn)
    {
        var pp = device.PresentationParameters;
        var data = new Color[pp.BackBufferWidth * pp.BackBufferHeight];
        device.GetBackBufferData(data);
        int hits = 0;
        foreach (var c in data)
            if (c.R == drawn.R && c.G == drawn.G && c.B == drawn.B)
                hits++;
        System.Console.WriteLine($"first frame: {hits} of {data.Length} pixels drawn");
    }
}

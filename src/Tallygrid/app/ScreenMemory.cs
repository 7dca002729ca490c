using System.Diagnostics;
using Tallygrid.Engine;
using Tallygrid.Engine.Diagnostics;
using Tallygrid.UI;

namespace Tallygrid.App;

/// <summary>
/// What a screen change gives back: the textures of themes other than the current one that the new
/// screen does not show (the themes screen previews them all), and the C allocator's free pages,
/// which the GL driver's texture memory would otherwise keep resident for good.
/// </summary>
public static class ScreenMemory
{
    private const string ThemesFolder = "Sprites/Themes/";

    /// <summary>Textures released and the time the last trim took, for the long-run figures.</summary>
    public static int Released { get; private set; }
    public static long LastTrimMicroseconds { get; private set; }

    public static void Attach(Stage stage)
    {
        bool first = true;
        stage.Scenes.Loaded += (_, _) =>
        {
            // The first screen is part of the start, which has nothing to give back yet.
            if (first)
            {
                first = false;
                return;
            }
            AfterScreenChange(stage);
        };
    }

    public static void AfterScreenChange(Stage stage)
    {
        if (GameMan.ins?.theme?.resourcePath is not { } current)
            return;
        bool OtherTheme(string path) => path.StartsWith(ThemesFolder, StringComparison.Ordinal) && !path.StartsWith(current, StringComparison.Ordinal);
        int released = stage.ReleaseUnusedTextures(OtherTheme);
        Released += released;
        // The new screen's previews of other themes decode on workers rather than one by one in its first frame.
        stage.PrefetchTextures(OtherTheme);
        long start = Stopwatch.GetTimestamp();
        if (NativeHeap.Trim())
            LastTrimMicroseconds = (long)Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }
}

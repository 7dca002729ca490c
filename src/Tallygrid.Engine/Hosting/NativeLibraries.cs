using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Tallygrid.Engine.Hosting;

/// <summary>
/// A single-file build unpacks SDL and OpenAL Soft into a cache folder that MonoGame's own loader never
/// looks in (it tries the executable's folder, then the bare name). Loading them first through the
/// runtime, which knows that folder, leaves them resident under their sonames, so MonoGame's later
/// lookups by bare name find the same libraries. Elsewhere this only loads what MonoGame would load anyway.
/// </summary>
public static class NativeLibraries
{
    private static readonly string[] Names = ["libSDL2-2.0.so.0", "libopenal.so"];
    private static bool done;

    public static void Preload()
    {
        if (done || !OperatingSystem.IsLinux())
            return;
        done = true;
        foreach (var name in Names)
            NativeLibrary.TryLoad(name, typeof(Game).Assembly, null, out _);
    }
}

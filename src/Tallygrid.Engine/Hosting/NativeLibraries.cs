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
    private static int windowing, audio;

    /// <summary>SDL, before MonoGame's window starts it.</summary>
    public static void PreloadWindowing() => Load(ref windowing, "libSDL2-2.0.so.0");

    /// <summary>
    /// OpenAL Soft, before the sound device opens. Kept apart from SDL so the window's thread does not
    /// pay for a library only the worker that opens the sound device needs.
    /// </summary>
    public static void PreloadAudio() => Load(ref audio, "libopenal.so");

    private static void Load(ref int done, string name)
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref done, 1) == 1)
            return;
        NativeLibrary.TryLoad(name, typeof(Game).Assembly, null, out _);
    }
}

using System.Runtime.InteropServices;

namespace Tallygrid.Engine.Hosting;

/// <summary>The windowing library the window already runs on, for the few calls MonoGame does not offer.</summary>
internal static class WindowingLibrary
{
    private static readonly string[] Names = { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2.dylib", "libSDL2-2.0.0.dylib" };

    /// <summary>The loaded library's handle; false when it cannot be found.</summary>
    public static bool TryLoad(out IntPtr lib)
    {
        foreach (var name in Names)
            if (NativeLibrary.TryLoad(name, typeof(WindowingLibrary).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out lib))
                return true;
        lib = IntPtr.Zero;
        return false;
    }
}

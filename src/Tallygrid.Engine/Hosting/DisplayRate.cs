/*
 * Looks up SDL's display mode call at run time and gives 0 when the library, the export or the
 * answer is missing, which FramePacer turns into its default of 60.
 */
using System.Runtime.InteropServices;

namespace Tallygrid.Engine.Hosting;

/// <summary>The refresh rate of the display the window is on, asked of the windowing library; 0 when unknown.</summary>
public static class DisplayRate
{
    [StructLayout(LayoutKind.Sequential)]
    private struct SdlDisplayMode
    {
        public uint Format;
        public int W;
        public int H;
        public int RefreshRate;
        /// <summary>
        /// Not read here, but SDL fills in the whole struct, so this field must stay, last in
        /// order.
        /// </summary>
        public IntPtr DriverData;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetCurrentDisplayMode(int displayIndex, out SdlDisplayMode mode);

    public static int Query(int displayIndex = 0)
    {
        if (!WindowingLibrary.TryLoad(out var lib))
            return 0;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "SDL_GetCurrentDisplayMode", out var fn))
                return 0;
            var call = Marshal.GetDelegateForFunctionPointer<GetCurrentDisplayMode>(fn);
            // SDL returns 0 on success; a failed call leaves no usable mode, and a negative rate
            // becomes 0.
            return call(displayIndex, out var mode) == 0 ? Math.Max(0, mode.RefreshRate) : 0;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or MarshalDirectiveException)
        {
            return 0;
        }
    }
}

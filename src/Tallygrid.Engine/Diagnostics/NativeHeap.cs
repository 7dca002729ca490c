using System.Runtime.InteropServices;

namespace Tallygrid.Engine.Diagnostics;

/// <summary>The C library's allocator, on Linux with glibc; everything here is a no-op elsewhere.</summary>
public static class NativeHeap
{
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 mallinfo2();

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);

    private static bool missing = !OperatingSystem.IsLinux();

    /// <summary>
    /// Bytes the allocator took from the system in its arenas, of those the bytes in use and free, and
    /// the bytes of large blocks mapped on their own; all zero when unknown.
    /// </summary>
    public static (long Arena, long InUse, long Free, long Mapped) Info()
    {
        if (missing)
            return default;
        try
        {
            var m = mallinfo2();
            return ((long)m.arena, (long)m.uordblks, (long)m.fordblks, (long)m.hblkhd);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            missing = true;
            return default;
        }
    }

    /// <summary>Hands the free pages of every arena back to the system; false when there is no such call.</summary>
    public static bool Trim()
    {
        if (missing)
            return false;
        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            missing = true;
            return false;
        }
    }
}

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

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);

    // Only glibc has it: the parameters below are glibc's own numbers.
    [DllImport("libc", EntryPoint = "gnu_get_libc_version")]
    private static extern nint gnu_get_libc_version();

    private const int M_TRIM_THRESHOLD = -1;
    private const int M_MMAP_THRESHOLD = -3;

    /// <summary>Blocks from this size up are mapped on their own and given back whole when freed.</summary>
    public const int LargeBlockBytes = 128 * 1024;

    /// <summary>Free memory at the top of the heap past this is given back at once.</summary>
    public const int TrimBytes = 256 * 1024;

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

    /// <summary>Whether <see cref="KeepLargeBlocksMapped"/> took, for the long-run figures.</summary>
    public static bool Tuned { get; private set; }

    /// <summary>
    /// Fixes the size from which blocks are mapped on their own. Left to itself, glibc raises that size
    /// to the largest mapped block freed so far (up to 32 MB), so after the first texture or image buffer
    /// is freed every later one is carved out of the heap, which then stays fragmented and resident for
    /// good. Call once, first thing at start; true when it took (glibc only).
    /// </summary>
    public static bool KeepLargeBlocksMapped()
    {
        if (missing)
            return false;
        try
        {
            gnu_get_libc_version();
            Tuned = mallopt(M_MMAP_THRESHOLD, LargeBlockBytes) == 1 & mallopt(M_TRIM_THRESHOLD, TrimBytes) == 1;
            return Tuned;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library (musl) keeps its own rules.
            return false;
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

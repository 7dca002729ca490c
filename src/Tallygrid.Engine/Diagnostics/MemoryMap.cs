namespace Tallygrid.Engine.Diagnostics;

/// <summary>
/// Resident memory of this process by kind of mapping, read from /proc/self/smaps (Linux only): where
/// a long run's growth sits (the allocator's heap, anonymous maps, shared images, the runtime's compiled
/// code, the GL driver's code).
/// </summary>
public readonly record struct MemoryMap(long HeapKb, long AnonKb, int AnonMaps, long ShmKb, long CodeKb, long DriverKb, long FileKb, long StackKb, int Threads)
{
    public long TotalKb => HeapKb + AnonKb + ShmKb + CodeKb + DriverKb + FileKb + StackKb;

    public static MemoryMap Read() => OperatingSystem.IsLinux() ? Parse(File.ReadLines("/proc/self/smaps"), ReadThreads()) : default;

    /// <summary>Sums the "Rss:" lines of smaps-formatted text under the mapping each one follows.</summary>
    public static MemoryMap Parse(IEnumerable<string> lines, int threads = 0)
    {
        long heap = 0, anon = 0, shm = 0, code = 0, driver = 0, file = 0, stack = 0;
        int anonMaps = 0;
        int kind = 0;
        foreach (var line in lines)
        {
            if (line.Length == 0)
                continue;
            if (IsHeader(line))
            {
                kind = Kind(line, ref anonMaps);
                continue;
            }
            if (!line.StartsWith("Rss:", StringComparison.Ordinal))
                continue;
            var digits = line.AsSpan(4).Trim();
            int space = digits.IndexOf(' ');
            if (!long.TryParse(space < 0 ? digits : digits[..space], out long kb))
                continue;
            switch (kind)
            {
                case 1: heap += kb; break;
                case 2: anon += kb; break;
                case 3: shm += kb; break;
                case 4: driver += kb; break;
                case 5: stack += kb; break;
                case 7: code += kb; break;
                default: file += kb; break;
            }
        }
        return new MemoryMap(heap, anon, anonMaps, shm, code, driver, file, stack, threads);
    }

    // A mapping's header starts with its address range ("7f3a…-7f3b… rw-p …"); field lines with a name and a colon.
    private static bool IsHeader(string line)
    {
        int dash = line.IndexOf('-');
        int colon = line.IndexOf(':');
        return dash > 0 && (colon < 0 || colon > dash) && Uri.IsHexDigit(line[0]) && line.IndexOf(' ') > dash;
    }

    private static int Kind(string header, ref int anonMaps)
    {
        // address perms offset dev inode [path]
        var parts = header.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        string path = parts.Length >= 6 ? parts[5].Trim() : "";
        if (path == "[heap]")
            return 1;
        if (path.Length == 0 || path.StartsWith("[anon", StringComparison.Ordinal))
        {
            anonMaps++;
            return 2;
        }
        if (path.StartsWith("[stack", StringComparison.Ordinal))
            return 5;
        // The runtime maps the code it compiles twice (written through one view, run through the other).
        if (path.StartsWith("/memfd:doublemapper", StringComparison.Ordinal))
            return 7;
        if (path.StartsWith("/SYSV", StringComparison.Ordinal) || path.StartsWith("/memfd:", StringComparison.Ordinal) || path.StartsWith("/dev/shm/", StringComparison.Ordinal))
            return 3;
        if (path.Contains("/dri/", StringComparison.Ordinal) || path.Contains("libLLVM", StringComparison.Ordinal)
            || path.Contains("libgallium", StringComparison.Ordinal) || path.Contains("mesa", StringComparison.OrdinalIgnoreCase))
            return 4;
        return 6;
    }

    private static int ReadThreads()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("Threads:", StringComparison.Ordinal) && int.TryParse(line.AsSpan(8).Trim(), out int n))
                return n;
        return 0;
    }
}

/*
 * Checks how MemoryMap sorts a process's resident memory by kind of mapping. Parse is fed a fixed
 * listing in the format of Linux's smaps, so that each sum can be worked out by hand, while Read
 * is tried on the running test process and compared with the runtime's own figure. The thread
 * count is not in the listing and is passed to Parse separately.
 */
using Tallygrid.Engine.Diagnostics;
using Xunit;

namespace Tallygrid.Tests.Engine;

public sealed class MemoryMapTests
{
    // Field names like "Rss:" and "Size:" must not be taken for mappings, and each "Rss:" line counts
    // under the mapping above it; the address-like field "VmFlags" and "THPeligible" are ignored.
    private const string Smaps = """
        5618eb07d000-5618f0000000 rw-p 00000000 00:00 0                          [heap]
        Size:              83712 kB
        Rss:               82688 kB
        VmFlags: rd wr mr mw me ac sd
        7f673e000000-7f673f000000 rw-p 00000000 00:00 0 
        Size:              26624 kB
        Rss:               26128 kB
        7f6741400000-7f6741800000 rw-p 00000000 00:00 0                          [anon: .NET GC]
        Rss:                3444 kB
        7f671c237000-7f671c5f7000 rw-s 00000000 00:01 65551                      /SYSV00000000 (deleted)
        Rss:                3600 kB
        7f7309f40000-7f7309f80000 r-xs 00a40000 00:01 2048                       /memfd:doublemapper (deleted)
        Rss:                 212 kB
        7f6710a00000-7f6717100000 r-xp 00200000 08:01 1234                       /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        Rss:               46936 kB
        7f6717c90000-7f6718cda000 r-xp 00100000 08:01 1235                       /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so
        Rss:                5056 kB
        7f7308080000-7f7308bec000 r-xp 00000000 08:01 99                         /usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.12/System.Private.CoreLib.dll
        Rss:                7580 kB
        7ffd6c2b4000-7ffd6c2d5000 rw-p 00000000 00:00 0                          [stack]
        Rss:                  64 kB
        THPeligible:    0
        """;

    [Fact]
    public void Resident_memory_is_summed_by_kind_of_mapping()
    {
        var map = MemoryMap.Parse(Smaps.Split('\n'), threads: 7);
        // The unnamed mapping and the one tagged .NET GC both count as anonymous, hence two maps
        // and 29572 kB. The doublemapper mapping counts as code although it has a path, and
        // libLLVM goes with the swrast driver rather than with ordinary files such as CoreLib.
        Assert.Equal(new MemoryMap(HeapKb: 82688, AnonKb: 26128 + 3444, AnonMaps: 2, ShmKb: 3600, CodeKb: 212, DriverKb: 46936 + 5056, FileKb: 7580, StackKb: 64, Threads: 7), map);
        // The total adds up the seven sizes in kB, 175708 here, and leaves out AnonMaps and
        // Threads, which are counts.
        Assert.Equal(82688 + 29572 + 3600 + 212 + 51992 + 7580 + 64, map.TotalKb);
    }

    [Fact]
    public void This_process_reads_its_own_map()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var map = MemoryMap.Read();
        // The whole is about the kernel's own figure; the parts are all there.
        long rss = Environment.WorkingSet / 1024;
        // WorkingSet is in bytes, hence the division above. Memory moves between the two readings,
        // so a factor of two either way is allowed.
        Assert.InRange(map.TotalKb, rss / 2, rss * 2);
        Assert.True(map.AnonKb > 0 && map.FileKb > 0 && map.Threads > 1, map.ToString());
    }
}

using System.Runtime.InteropServices;
using Tallygrid.Engine.Diagnostics;
using Xunit;

namespace Tallygrid.Tests.Engine;

// Alone: the allocator's counters are the whole process's, and other tests allocate meanwhile.
[Collection("Statics")]
public sealed class NativeHeapTests
{
    [Fact]
    public void Large_blocks_stay_mapped_after_a_larger_one_is_freed()
    {
        if (!NativeHeap.KeepLargeBlocksMapped())
            return; // not glibc: nothing to tune
        const int MB = 1024 * 1024;
        // Untuned, freeing this 8 MB block would raise the mapping size to 8 MB and put the next
        // 2 MB block (a texture's storage, say) in the heap, where it stays.
        Marshal.FreeHGlobal(Marshal.AllocHGlobal(8 * MB));
        long before = NativeHeap.Info().Mapped;
        nint block = Marshal.AllocHGlobal(2 * MB);
        try
        {
            Assert.True(NativeHeap.Info().Mapped - before >= 2 * MB, "a 2 MB block came from the heap");
        }
        finally
        {
            Marshal.FreeHGlobal(block);
        }
        Assert.True(NativeHeap.Info().Mapped - before < 2 * MB, "a freed 2 MB block stayed with the allocator");
        Assert.True(NativeHeap.Tuned);
    }
}

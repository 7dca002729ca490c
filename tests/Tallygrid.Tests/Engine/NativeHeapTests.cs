using System.Runtime.InteropServices;
using Tallygrid.Engine.Diagnostics;
using Xunit;

namespace Tallygrid.Tests.Engine;

// Alone: the allocator's settings are the whole process's.
[Collection("Statics")]
public sealed class NativeHeapTests
{
    [Fact]
    public void Large_blocks_stay_mapped_after_a_larger_one_is_freed()
    {
        if (!NativeHeap.KeepLargeBlocksMapped())
            return; // not glibc: nothing to tune
        const int MB = 1024 * 1024;
        // Untuned, freeing this 30 MB block would raise the mapping size to 30 MB and put the next
        // 24 MB block in the heap, where it stays. The sizes are large so that no free stretch the test
        // process's heap already holds can serve the second block instead.
        Marshal.FreeHGlobal(Marshal.AllocHGlobal(30 * MB));
        nint block = Marshal.AllocHGlobal(24 * MB);
        try
        {
            // glibc marks a block mapped on its own in the size word just before it (bit 1).
            Assert.True((Marshal.ReadInt64(block - 8) & 2) != 0, "a 24 MB block came from the heap");
        }
        finally
        {
            Marshal.FreeHGlobal(block);
        }
        Assert.True(NativeHeap.Tuned);
    }
}

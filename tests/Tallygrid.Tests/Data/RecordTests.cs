/*
 * Checks the values a new ModeData starts with and what its Copy shares. A copy gets its own size
 * array, while the number pool and nodes remain the same objects, so those must not be written to
 * through either one.
 */
using Tallygrid.Data;
using Xunit;

namespace Tallygrid.Tests.Data;

public class RecordTests
{
    [Fact]
    public void NewModeData_HasNoPoolAnEmptySizeAndNoFixedContent()
    {
        var md = new ModeData();
        Assert.Equal(-1, md.poolIdx);
        Assert.Equal(new[] { 0, 0 }, md.size);
        Assert.Null(md.numberPool);
        Assert.Null(md.nodes);
        Assert.Null(md.boxes);
        Assert.Null(md.symbols);
        Assert.Null(md.answers);
        Assert.False(md.isCampaign);
    }

    [Fact]
    public void ModeDataCopy_OwnsItsSize_AndSharesReadOnlyContent()
    {
        var pool = new NumberPool { numbers = [1, 2] };
        IntList[] nodes = [new IntList { ints = [1] }];
        var original = new ModeData { mathType = 2, modeType = 3, numberPool = pool, poolIdx = 1, size = [4, 5], sizeIdx = 2, nodes = nodes };

        ModeData copy = original.Copy();
        copy.size[0] = 9; // endless mode writes into its own pair

        // A shared array would show 9 in both. AssertSame below then compares references, because
        // equal contents alone would not prove that the pool and nodes are shared.
        Assert.Equal(new[] { 4, 5 }, original.size);
        Assert.Equal(new[] { 9, 5 }, copy.size);
        Assert.Same(pool, copy.numberPool);
        Assert.Same(nodes, copy.nodes);
        Assert.Equal((2, 3, 1, 2), (copy.mathType, copy.modeType, copy.poolIdx, copy.sizeIdx));
    }
}

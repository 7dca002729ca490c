using Xunit;

namespace Tallygrid.Tests;

/// <summary>Tests that read or replace the managers' static instances run one at a time.</summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection
{
}

namespace Tallygrid.Data;

/// <summary>One row of integers. The content JSON cannot nest arrays directly, so each inner row is wrapped.</summary>
public class IntList
{
    public int[]? ints;
}

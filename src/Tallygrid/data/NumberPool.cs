namespace Tallygrid.Data;

/// <summary>The candidate cell values of one number pool; duplicates weigh a value more.</summary>
public class NumberPool
{
    public int[]? numbers;
}

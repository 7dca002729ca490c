namespace Tallygrid.Data;

/// <summary>One timed-mode value in whole seconds per board size of a math type, in the order of <see cref="MathData.sizes"/>.</summary>
public class TimeLimit
{
    public int[]? timeLimits;
}

namespace Tallygrid.Puzzle;

/// <summary>The edge a box stands on. North and South boxes belong to columns, West and East to rows.</summary>
public enum Dir
{
    North = 0,
    South = 1,
    West = 2,
    East = 3,
}

namespace Tallygrid.Data;

/// <summary>One offered board size, [columns, rows].</summary>
public class BoardSize
{
    public int[]? size;
}

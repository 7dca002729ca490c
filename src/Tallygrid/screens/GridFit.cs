using Microsoft.Xna.Framework;
using Tallygrid.UI;

namespace Tallygrid.Screens;

/// <summary>
/// How a grid of equal cells fills a box best: the column count that lets the cells be drawn largest,
/// and that scale. Portrait boxes get tall grids and landscape boxes wide ones, with no rule per shape.
/// </summary>
public readonly record struct GridFit(int Columns, int Rows, float Scale)
{
    /// <param name="count">Number of cells.</param>
    /// <param name="cell">Size of one cell at scale 1.</param>
    /// <param name="gap">Space between cells at scale 1.</param>
    /// <param name="box">The space the grid may take, in the same units.</param>
    /// <param name="maxScale">The largest scale worth using (past it a grid only looks bloated).</param>
    public static GridFit Best(int count, Vector2 cell, Vector2 gap, Vector2 box, float maxScale, int maxColumns = int.MaxValue)
    {
        if (count <= 0)
            return new GridFit(1, 0, maxScale);
        var best = new GridFit(1, count, 0f);
        int limit = Math.Min(count, Math.Max(1, maxColumns));
        for (int c = 1; c <= limit; c++)
        {
            int rows = (count + c - 1) / c;
            var size = SizeOf(c, rows, cell, gap);
            float s = Math.Min(maxScale, Math.Min(box.X / size.X, box.Y / size.Y));
            // Ties keep fewer columns: the rows stay full instead of leaving a short last one.
            if (s > best.Scale + 1e-4f)
                best = new GridFit(c, rows, s);
        }
        return best;
    }

    /// <summary>Size of a grid of <paramref name="columns"/> × <paramref name="rows"/> cells at scale 1.</summary>
    public static Vector2 SizeOf(int columns, int rows, Vector2 cell, Vector2 gap) =>
        new(columns * cell.X + Math.Max(0, columns - 1) * gap.X, rows * cell.Y + Math.Max(0, rows - 1) * gap.Y);
}

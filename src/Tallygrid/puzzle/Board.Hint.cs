using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.UI;

namespace Tallygrid.Puzzle;

// The marks a hint leaves on the board: the line or two lines that decide its cell, lit from box to box.
public sealed partial class Board
{
    /// <summary>Opacity of a lit line over the cells; low enough that numbers and states stay readable.</summary>
    public const float HINT_LINE_ALPHA = 0.3f;

    private Sprite? hintLineA, hintLineB, hintCell;

    /// <summary>The sprites that light the hint's lines (made on first use, kept over rebuilds).</summary>
    public Sprite? HintLineA => hintLineA;
    public Sprite? HintLineB => hintLineB;

    /// <summary>The rim behind the hinted cell, so "this cell" of the sentence stays plain after the spark.</summary>
    public Sprite? HintCell => hintCell;

    /// <summary>
    /// Lights line <paramref name="lineA"/> and, when not -1, <paramref name="lineB"/> (rows first, then
    /// columns, as the solver counts them) from one edge box to the other; -1 for both puts the marks away.
    /// </summary>
    public void ShowHintLines(int lineA, int lineB, Node? cell = null)
    {
        PlaceHintLine(ref hintLineA, "HintLineA", lineA);
        PlaceHintLine(ref hintLineB, "HintLineB", lineB);
        if (cell == null || cell.IsDestroyed)
        {
            if (hintCell != null)
                hintCell.Active = false;
            return;
        }
        hintCell ??= Add(new Sprite("HintCell", "Sprites/UI/rounded") { SliceUnitsPerPixel = 0.5f / 40f, FillWhenMissing = true });
        // Behind every cell: only its rim shows around the hinted one.
        hintCell.SetSiblingIndex(0);
        hintCell.Color = GameMan.ins?.theme?.iconHoverColor ?? Color.Gold;
        hintCell.Size = new Vector2(Node.SPRITE_SIZE + 0.28f, Node.SPRITE_SIZE + 0.28f);
        hintCell.LocalPosition = cell.LocalPosition;
        hintCell.Active = true;
    }

    public void HideHintLines() => ShowHintLines(-1, -1);

    private void PlaceHintLine(ref Sprite? bar, string name, int line)
    {
        if (line < 0 || line >= size[0] + size[1])
        {
            if (bar != null)
                bar.Active = false;
            return;
        }
        if (bar == null)
        {
            bar = Add(new Sprite(name, "Sprites/UI/rounded") { SliceUnitsPerPixel = 0.5f / 40f, FillWhenMissing = true });
        }
        // Over the cells, so the whole line reads as one band.
        bar.SetAsLastSibling();
        var theme = GameMan.ins?.theme;
        var color = theme?.iconHoverColor ?? Color.Gold;
        bar.Color = color * HINT_LINE_ALPHA;
        float thick = NODE_DIST * 0.98f;
        bool isRow = line < size[1];
        if (isRow)
        {
            int r = line;
            bar.Size = new Vector2((size[0] + 1) * NODE_DIST + Box.SIZE, thick);
            bar.LocalPosition = new Vector2((size[0] + 1) * NODE_DIST * 0.5f, -(r + 1) * NODE_DIST);
        }
        else
        {
            int c = line - size[1];
            bar.Size = new Vector2(thick, (size[1] + 1) * NODE_DIST + Box.SIZE);
            bar.LocalPosition = new Vector2((c + 1) * NODE_DIST, -(size[1] + 1) * NODE_DIST * 0.5f);
        }
        bar.Active = true;
    }
}

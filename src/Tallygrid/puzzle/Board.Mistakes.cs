using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.UI;

namespace Tallygrid.Puzzle;

// The marks "Correct so far?" leaves on the cells no solution allows.
public sealed partial class Board
{
    /// <summary>Marks made so far, reused from check to check; the first <see cref="shownMarks"/> are on show.</summary>
    private readonly List<Sprite> mistakeMarks = new();
    private int shownMarks;

    /// <summary>Cells with a mark around them now, for tests and scripts.</summary>
    public int MistakeMarkCount => shownMarks;

    /// <summary>Puts a ring in the theme's accent behind each cell of <paramref name="cells"/> (bit = row × columns + column).</summary>
    public void ShowMistakeMarks(ulong cells)
    {
        HideMistakeMarks();
        int cols = size[0];
        // The theme's text colour: the strongest contrast with the background in every theme, and unlike a hint's ring.
        var color = GameMan.ins?.theme?.textColor ?? Color.Black;
        for (int i = 0; i < nodes.Count * cols && i < 64; i++)
        {
            if ((cells >> i & 1) == 0)
                continue;
            var node = nodes[i / cols][i % cols];
            if (shownMarks == mistakeMarks.Count)
                mistakeMarks.Add(Add(new Sprite("MistakeMark_" + shownMarks, "Sprites/UI/rounded") { SliceUnitsPerPixel = 0.5f / 40f, FillWhenMissing = true }));
            var mark = mistakeMarks[shownMarks++];
            // Behind every cell: only its rim shows, like a hint's.
            mark.SetSiblingIndex(0);
            mark.Color = color;
            mark.Size = new Vector2(Node.SPRITE_SIZE + 0.3f, Node.SPRITE_SIZE + 0.3f);
            mark.LocalPosition = node.LocalPosition;
            mark.ScaleUniform = 1f;
            mark.Active = true;
            var tw = Tweens;
            if (tw != null)
            {
                tw.Kill(mark);
                tw.Scale(mark, 1.12f, 0.25f);
                tw.Scale(mark, 1f, 0.25f).SetDelay(0.25f);
            }
        }
    }

    public void HideMistakeMarks()
    {
        for (int i = 0; i < mistakeMarks.Count; i++)
            mistakeMarks[i].Active = false;
        shownMarks = 0;
    }
}

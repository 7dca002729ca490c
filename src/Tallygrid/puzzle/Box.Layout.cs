using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.Puzzle;

/// <summary>
/// Where a box draws its target and its bubble. A target wider than the round box stretches it into a
/// pill; a long one turns by −45° with its pill, and when that pill would reach into the cells the
/// board moves the faces of that whole side outward together. The bubble always sits outside the
/// faces of its side, away from the grid (above a North box, below a South box, left of a West box,
/// right of an East box), so it never covers another line's target.
/// </summary>
public sealed partial class Box
{
    private const float Diag = 0.70710678f;

    /// <summary>The body of the bubble art within its texture, as a share of the sprite's size.</summary>
    private const float BubbleBodyW = 0.854f, BubbleBodyH = 0.6f;

    /// <summary>Turned bubbles: text size and the sprite's thickness in the bubble's own units (scale 1).</summary>
    public const float TURNED_CURRENT_TEXT_SIZE = 0.55f;
    private const float TurnedBubbleH = 1.3f;

    /// <summary>How far the whole side's faces are moved outward, and how far they reach (board units from the box).</summary>
    public float faceShift, sideReach;

    /// <summary>The largest half-extent the bubble may take along its outward axis; longer values shrink to it.</summary>
    public float bubbleRoom = float.MaxValue;

    private float faceLength = SIZE, faceThickness = SIZE;

    /// <summary>Unit vector from the grid out through this box.</summary>
    public Vector2 Outward => dir switch
    {
        Dir.North => new Vector2(0, 1),
        Dir.South => new Vector2(0, -1),
        Dir.West => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };

    public bool IsFaceTurned => tmp.Rotation != 0f;

    /// <summary>The face's size along its own axis: length (the text's way) and thickness.</summary>
    public Vector2 FaceSize => new(faceLength, faceThickness);

    /// <summary>How far the drawn face reaches from its centre towards the grid or away from it, before any shift.</summary>
    public float FaceExtent
    {
        get
        {
            float r = faceThickness * ART_FILL * 0.5f;
            float a = (faceLength - faceThickness) * 0.5f;
            if (IsFaceTurned)
                return a * Diag + r;
            return isCol ? r : a + r;
        }
    }

    /// <summary>How far this face must move outward so it keeps clear of the cells next to it.</summary>
    public float ShiftNeeded => Math.Max(0f, FaceExtent - (Board.NODE_DIST - Node.SPRITE_SIZE * 0.5f - GAP));

    /// <summary>Height a line of text takes inside its shape: the glyphs of the digits, with their margin.</summary>
    private static float GlyphHeight(Label l) => l.FontSize * l.FitScale * LayoutProbe.GLYPH_HEIGHT + 2 * TEXT_MARGIN;

    /// <summary>
    /// The length of a capsule-ended shape of drawn radius <paramref name="r"/> that holds a text of
    /// width <paramref name="w"/> and height <paramref name="h"/>: the round ends hold the chord at the
    /// text's height, the straight part the rest.
    /// </summary>
    public static float LengthFor(float w, float h, float thickness, float r)
    {
        float half = Math.Min(r, h * 0.5f);
        float chord = 2f * MathF.Sqrt(Math.Max(0f, r * r - half * half));
        return Math.Max(thickness, thickness + w + 2 * TEXT_MARGIN - chord);
    }

    /// <summary>Sizes the face around the target: the round box, an upright pill, or a turned pill.</summary>
    private void LayoutFace()
    {
        tmp.MaxWidth = 0f;
        float w = tmp.TextSize.X;
        faceThickness = IsFaceTurned ? TURNED_THICKNESS : SIZE;
        float r = faceThickness * ART_FILL * 0.5f;
        faceLength = LengthFor(w, GlyphHeight(tmp), faceThickness, r);
        // Beyond the widest upright pill the text shrinks: only a long four-character target gets there.
        if (!IsFaceTurned && faceLength > MAX_UPRIGHT)
        {
            tmp.MaxWidth = w - (faceLength - MAX_UPRIGHT);
            faceLength = MAX_UPRIGHT;
        }
        float rot = IsFaceTurned ? -45f : 0f;
        bg.Size = new Vector2(faceLength, faceThickness);
        bg.ContentMargin = new Vector2(faceThickness * (1f - ART_FILL) * 0.5f, faceThickness * (1f - ART_FILL) * 0.5f);
        bg.Rotation = rot;
        highlight.Size = new Vector2(faceLength + SIZE * 0.25f, faceThickness + SIZE * 0.25f);
        highlight.Rotation = rot;
        // A touch around the whole face, wherever the side has moved it, but never into the next box of the side.
        float hw = IsFaceTurned ? (faceLength - faceThickness) * Diag + faceThickness : faceLength;
        float hh = IsFaceTurned ? hw : faceThickness;
        hw = Math.Max(hw, SIZE) * 1.15f;
        hh = Math.Max(hh, SIZE) * 1.15f;
        if (isCol)
            hw = Math.Min(hw, Board.NODE_DIST);
        else
            hh = Math.Min(hh, Board.NODE_DIST);
        hitSize = new Vector2(hw, hh);
        ApplyShift();
    }

    private Vector2 hitSize = new(SIZE * 1.15f, SIZE * 1.15f);

    /// <summary>The layout of a box as it is made: a round face on the box, nothing moved, no limit on the bubble.</summary>
    private void ResetLayout()
    {
        faceShift = 0;
        sideReach = 0;
        bubbleRoom = float.MaxValue;
        faceLength = SIZE;
        faceThickness = SIZE;
        hitSize = new Vector2(SIZE * 1.15f, SIZE * 1.15f);
        longestWidth = 0;
        longestTurned = false;
    }

    /// <summary>Called by the board once it knows the side: the faces' common shift and how far they reach.</summary>
    public void SetSide(float shift, float reach, float room)
    {
        faceShift = shift;
        sideReach = reach;
        bubbleRoom = room;
        ApplyShift();
        LayoutBubble();
    }

    private void ApplyShift()
    {
        var c = Outward * faceShift;
        face.LocalPosition = c;
        HitArea = new RectF(c.X - hitSize.X * 0.5f, c.Y - hitSize.Y * 0.5f, hitSize.X, hitSize.Y);
    }

    /// <summary>Half the bubble's extent along the outward axis for a text, in board units, at the bubble's full text size.</summary>
    /// <param name="textScale">The share of the bubble's full text size the text is drawn at (a shrunk bubble).</param>
    public float BubbleExtentFor(string text, bool turned, float textScale = 1f) =>
        BubbleExtentForWidth(MeasureCurrent(text, turned) * textScale, turned);

    /// <summary>Half the bubble's extent along the outward axis around a text <paramref name="w"/> wide (board units).</summary>
    internal float BubbleExtentForWidth(float w, bool turned)
    {
        var (len, thick, scale) = BubbleShape(w, turned);
        return BubbleHalfExtent(len, thick, scale, turned);
    }

    /// <summary>The longest value the bubble shows while the line is played, its width at full size and whether it turns (set by the board's fit).</summary>
    internal float longestWidth;
    internal bool longestTurned;

    /// <summary>Measures <paramref name="text"/> as the longest value of the bubble.</summary>
    internal void SetLongest(string text)
    {
        longestTurned = text.Length > 4;
        longestWidth = MeasureCurrent(text, longestTurned);
    }

    /// <summary>The bubble's full text size in board units, once the bubble is scaled.</summary>
    public static float BubbleTextSize(bool turned) => turned ? TURNED_CURRENT_TEXT_SIZE : CURRENT_TEXT_SIZE * 0.75f;

    private float MeasureCurrent(string text, bool turned)
    {
        string keep = tmpCurrent.Text;
        float keepSize = tmpCurrent.FontSize, keepMax = tmpCurrent.MaxWidth;
        tmpCurrent.MaxWidth = 0f;
        tmpCurrent.FontSize = turned ? TURNED_CURRENT_TEXT_SIZE : CURRENT_TEXT_SIZE;
        tmpCurrent.Text = text;
        float w = tmpCurrent.TextSize.X;
        tmpCurrent.Text = keep;
        tmpCurrent.FontSize = keepSize;
        tmpCurrent.MaxWidth = keepMax;
        return w;
    }

    /// <summary>The bubble sprite's length and thickness (its own units) around a text of width <paramref name="w"/>, and the bubble's scale.</summary>
    private static (float len, float thick, float scale) BubbleShape(float w, bool turned)
    {
        float thick = turned ? TurnedBubbleH : CURRENT_SIZE;
        float textSize = turned ? TURNED_CURRENT_TEXT_SIZE : CURRENT_TEXT_SIZE;
        float bodyT = thick * BubbleBodyH;
        // The body's corners are rounder than a third of its height: measure against a capsule of that height.
        float bodyL = LengthFor(w, textSize * LayoutProbe.GLYPH_HEIGHT + 2 * TEXT_MARGIN, bodyT, bodyT * 0.5f);
        float len = Math.Max(thick, bodyL + thick * (1f - BubbleBodyW));
        return (len, thick, turned ? 1f : 0.75f);
    }

    /// <summary>The drawn body of the bubble: length and thickness in board units.</summary>
    public Vector2 BubbleBody => new((bgCurrent.Size.X - bgCurrent.Size.Y * (1f - BubbleBodyW)) * bubble.Scale.X, bgCurrent.Size.Y * BubbleBodyH * bubble.Scale.X);

    private float BubbleHalfExtent(float len, float thick, float scale, bool turned)
    {
        float bodyL = (len - thick * (1f - BubbleBodyW)) * scale, bodyT = thick * BubbleBodyH * scale;
        if (turned)
            return (bodyL - bodyT) * 0.5f * Diag + bodyT * 0.5f;
        return isCol ? bodyT * 0.5f : bodyL * 0.5f;
    }

    /// <summary>Turns, sizes and places the bubble around the current text, outside its side's faces.</summary>
    private void LayoutBubble(bool turned)
    {
        float textSize = turned ? TURNED_CURRENT_TEXT_SIZE : CURRENT_TEXT_SIZE;
        tmpCurrent.FontSize = textSize;
        tmpCurrent.MaxWidth = 0f;
        tmpCurrent.Rotation = turned ? -45f : 0f;
        float w = tmpCurrent.TextSize.X;
        var (len, thick, scale) = BubbleShape(w, turned);
        float half = BubbleHalfExtent(len, thick, scale, turned);
        if (half > bubbleRoom && (turned || !isCol))
        {
            // Too long for the room the board kept: shrink the text until the bubble fits it.
            float perWidth = 0.5f * scale * (turned ? Diag : 1f);
            float newW = Math.Max(w * 0.5f, w - (half - bubbleRoom) / perWidth);
            tmpCurrent.MaxWidth = newW;
            (len, thick, scale) = BubbleShape(newW, turned);
            half = BubbleHalfExtent(len, thick, scale, turned);
        }
        bubble.Scale = new Vector2(scale, scale);
        bgCurrent.Size = new Vector2(len, thick);
        bgCurrent.ContentMargin = new Vector2(thick * (1f - BubbleBodyW) * 0.5f, thick * (1f - BubbleBodyH) * 0.5f);
        bgCurrent.Rotation = turned ? -45f : 0f;
        float reach = Math.Max(sideReach, faceShift + FaceExtent);
        bubble.LocalPosition = Outward * (reach + GAP + half);
    }
}

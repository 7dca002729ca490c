using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Data;
using Tallygrid.UI;

namespace Tallygrid.Puzzle;

/// <summary>
/// Fitting the board into the room its screen gives it. The board's size counts everything it draws:
/// the grid, the faces of the boxes (pills for long targets, moved outward when a side needs it) and
/// the room a bubble takes outside them, so nothing spills out of the room or over a neighbour.
/// </summary>
public sealed partial class Board
{
    /// <summary>The smallest text the board draws, in window pixels (the em of a box's target).</summary>
    public const float MIN_TEXT_PX = 11f;

    /// <summary>Margin kept inside the room on every side, in world units.</summary>
    public const float ROOM_MARGIN = 0.15f;

    /// <summary>Where the screen wants the board; null for the whole visible area with one unit of margin each side.</summary>
    public Func<RectF>? room;

    /// <summary>The room of the last fit and the board's half-size in board units (grid, faces and bubbles).</summary>
    public RectF fittedRoom;
    public Vector2 halfExtent;

    private readonly float[] sideShift = new float[4];
    private readonly float[] sideReach = new float[4];
    private readonly float[] sideNeed = new float[4];

    /// <summary>The whole visible area with one world unit of margin at each side.</summary>
    public static RectF DefaultRoom() => new(-AppMan.screenW * 0.5f + 1f, -AppMan.screenH * 0.5f + 1f,
        Math.Max(0f, AppMan.screenW - 2f), Math.Max(0f, AppMan.screenH - 2f));

    /// <summary>
    /// Scales the board uniformly (never above its natural size) so it fits its room, and centres it
    /// there. Bubble room is kept around the faces while the targets stay at least <see cref="MIN_TEXT_PX"/>
    /// tall; when both cannot be had the targets win and a long bubble shrinks into what is left.
    /// </summary>
    public void Fit()
    {
        var r = room?.Invoke() ?? DefaultRoom();
        r = new RectF(r.X + ROOM_MARGIN, r.Y + ROOM_MARGIN, Math.Max(0f, r.Width - 2 * ROOM_MARGIN), Math.Max(0f, r.Height - 2 * ROOM_MARGIN - topInset));
        fittedRoom = r;
        layoutDirty = false;
        MeasureSides();
        float s = ScaleFor(r, withBubbles: true);
        float ppu = Stage.Current?.Camera.PixelsPerUnit ?? 0f;
        if (ppu > 0)
        {
            // Grow past the scale that keeps every bubble at full size while the targets stay readable
            // and a bubble, shrunk into what is left beside its side, stays readable too.
            float most = ScaleFor(r, withBubbles: false);
            float readable = MIN_TEXT_PX / (ppu * Box.TEXT_SIZE);
            if (s * ppu * Box.TEXT_SIZE < MIN_TEXT_PX)
                s = Math.Max(s, Math.Min(readable, most));
            float lo = s, hi = most;
            for (int i = 0; i < 16 && hi - lo > 1e-3f; i++)
            {
                float mid = (lo + hi) * 0.5f;
                if (BubblesReadableAt(r, mid, ppu))
                    lo = mid;
                else
                    hi = mid;
            }
            s = lo;
            ScaleFor(r, withBubbles: false);
        }
        Scale = new Vector2(s, s);
        var centre = new Vector2(displaySize.X * 0.5f, -displaySize.Y * 0.5f);
        LocalPosition = r.Center - s * centre;
        GiveSidesTheirRoom(r, s);
        if (game is { enableZoomNode: true, zoomNode: not null } g)
        {
            float top = r.Center.Y + s * halfExtent.Y;
            g.zoomNode.WorldPosition = new Vector2(r.Center.X, top + ZOOM_GAP);
        }
    }

    /// <summary>From the board's top edge to the middle of the zoom display above it.</summary>
    public const float ZOOM_GAP = 0.95f;

    /// <summary>Whether at scale <paramref name="s"/> every side's longest bubble fits beside it with its text at least <see cref="MIN_TEXT_PX"/>.</summary>
    private bool BubblesReadableAt(RectF r, float s, float ppu)
    {
        float roomHalfW = r.Width * 0.5f / s - displaySize.X * 0.5f;
        float roomHalfH = r.Height * 0.5f / s - displaySize.Y * 0.5f;
        // The other way round the board must fit as well.
        if (roomHalfW < Math.Max(sideReach[2], sideReach[3]) || roomHalfH < Math.Max(sideReach[0], sideReach[1]))
            return false;
        for (int d = 0; d < 4 && d < boxes.Count; d++)
        {
            float free = ((d < 2 ? roomHalfH : roomHalfW) - sideReach[d] - Box.GAP) * 0.5f;
            foreach (var b in boxes[d])
            {
                if (b.hideCurrent)
                    continue;
                bool turned = b.longestTurned;
                float textScale = Math.Min(1f, MIN_TEXT_PX / (s * ppu * Box.BubbleTextSize(turned)));
                if (b.BubbleExtentForWidth(b.longestWidth * textScale, turned) > free + 1e-4f)
                    return false;
            }
        }
        return true;
    }

    private float ScaleFor(RectF r, bool withBubbles)
    {
        float halfW = displaySize.X * 0.5f, halfH = displaySize.Y * 0.5f;
        float w = 0, h = 0;
        for (int d = 0; d < 4; d++)
        {
            float need = withBubbles ? sideNeed[d] : sideReach[d];
            if (d < 2)
                h = Math.Max(h, need);
            else
                w = Math.Max(w, need);
        }
        halfExtent = new Vector2(halfW + w, halfH + h);
        if (displaySize.X <= 0 || displaySize.Y <= 0)
            return 0f;
        return ScreenLayout.FitScale(halfExtent * 2f, new Vector2(r.Width, r.Height));
    }

    /// <summary>Per side: how far its faces must move out, how far they reach, and how far a bubble beyond them goes.</summary>
    private void MeasureSides()
    {
        for (int d = 0; d < 4; d++)
        {
            float shift = 0, extent = Box.SIZE * 0.5f, bubble = 0;
            if (d < boxes.Count)
            {
                foreach (var b in boxes[d])
                {
                    shift = Math.Max(shift, b.ShiftNeeded);
                    extent = Math.Max(extent, b.FaceExtent);
                    if (!b.hideCurrent)
                    {
                        // Measured once a fit: the search for the scale below tries it many times.
                        b.SetLongest(LongestCurrent(b));
                        bubble = Math.Max(bubble, b.BubbleExtentForWidth(b.longestWidth, b.longestTurned));
                    }
                }
            }
            sideShift[d] = shift;
            sideReach[d] = shift + extent;
            sideNeed[d] = bubble > 0 ? sideReach[d] + Box.GAP + 2 * bubble : sideReach[d];
        }
    }

    /// <summary>
    /// About the longest value a box's bubble shows while the line is played: every cell of a sum or a
    /// product switched on, all the digits of a binary line, a rounded quotient; never shorter than the target.
    /// </summary>
    private string LongestCurrent(Box b)
    {
        int math = game?.modeData.mathType ?? GameTypes.MATH_ADD;
        int n = LineLength(b.isCol);
        string text;
        switch (math)
        {
            case GameTypes.MATH_ADD:
            case GameTypes.MATH_SUBTRACT:
            case GameTypes.MATH_MULTIPLY:
            {
                float sum = 0, product = 1;
                for (int i = 0; i < n; i++)
                {
                    int v = Math.Abs(LineNode(b.isCol, b.idx, i).value);
                    sum += v;
                    product *= Math.Max(1, v);
                }
                if (math == GameTypes.MATH_MULTIPLY)
                    text = Box.CachedNumber(product, math);
                else if (math == GameTypes.MATH_SUBTRACT)
                    // The same characters as "-" before the sum, from the cache.
                    text = sum == 0 ? "-0" : Box.CachedNumber(-sum, math);
                else
                    text = Box.CachedNumber(sum, math);
                break;
            }
            case GameTypes.MATH_BINARY:
                text = Zeros(n * Math.Max(1, game?.binaryLength ?? 1));
                break;
            default:
                // Quotients show two decimals and ".." when more were dropped.
                text = "00.00..";
                break;
        }
        return text.Length >= b.tmp.Text.Length ? text : b.tmp.Text;
    }

    private static readonly string?[] zeros = new string?[4 * GameTypes.MAX_BOARD_SIDE + 1];

    private static string Zeros(int n) => n < zeros.Length ? zeros[n] ??= new string('0', n) : new string('0', n);

    /// <summary>Tells every box its side's shift and reach, and how much room its bubble has left in the room.</summary>
    private void GiveSidesTheirRoom(RectF r, float s)
    {
        if (s <= 0)
            return;
        float roomHalfW = r.Width * 0.5f / s - displaySize.X * 0.5f;
        float roomHalfH = r.Height * 0.5f / s - displaySize.Y * 0.5f;
        for (int d = 0; d < 4 && d < boxes.Count; d++)
        {
            float free = (d < 2 ? roomHalfH : roomHalfW) - sideReach[d] - Box.GAP;
            float bubbleRoom = Math.Max(Box.SIZE * 0.3f, free * 0.5f);
            foreach (var b in boxes[d])
                b.SetSide(sideShift[d], sideReach[d], bubbleRoom);
        }
    }

    private bool layoutDirty;

    /// <summary>A target changed: the board refits before the next frame is drawn (long targets need more room).</summary>
    public void MarkLayoutDirty() => layoutDirty = true;

    public override void Update(float dt)
    {
        if (!layoutDirty)
            return;
        layoutDirty = false;
        Fit();
    }
}

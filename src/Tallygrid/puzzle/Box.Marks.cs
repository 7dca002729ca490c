using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.UI;

namespace Tallygrid.Puzzle;

/// <summary>
/// The satisfied line's shape mark for the "Shapes for states" option: a tick on a round badge at the
/// outer corner of the face, so a met target reads without its colour. Inks are the box's own text and
/// the page colour, which every theme keeps far apart.
/// </summary>
public sealed partial class Box
{
    public const string MARK_BADGE = "Sprites/UI/circle";
    public const string MARK_TICK = "Sprites/UI/check";
    public const float MARK_SIZE = 0.46f;

    private Entity? mark;
    private Sprite? markBadge, markTick;

    /// <summary>States are shown by shape as well as colour (read from the profile when the box is set up).</summary>
    public bool showShapes;

    /// <summary>Whether the tick of a satisfied line is showing.</summary>
    public bool IsMarkShown => mark is { Active: true };

    /// <summary>
    /// The marks as a new box has them: none unless the option is on, so a box kept from a game with the
    /// option on drops its tick when the player has turned the option off since.
    /// </summary>
    private void ResetMarks()
    {
        showShapes = false;
        if (mark == null)
            return;
        if (GameMan.ins?.player?.stateShapes == true)
        {
            mark.Active = false;
            mark.LocalPosition = Vector2.Zero;
            return;
        }
        mark.Destroy();
        mark = null;
        markBadge = markTick = null;
    }

    private void InitMarks()
    {
        showShapes = GameMan.ins?.player?.stateShapes ?? false;
        if (!showShapes || mark != null)
            return;
        mark = face.Add(new Entity("Mark") { Active = false });
        markBadge = mark.Add(new Sprite("Badge", MARK_BADGE) { Size = new Vector2(MARK_SIZE, MARK_SIZE) });
        markTick = mark.Add(new Sprite("Tick", MARK_TICK) { Size = new Vector2(MARK_SIZE * 0.72f, MARK_SIZE * 0.72f) });
    }

    private void ThemeMarks(Theme th)
    {
        if (markBadge == null || markTick == null)
            return;
        markBadge.Color = th.boxTextColor;
        markTick.Color = th.bgColor;
    }

    /// <summary>
    /// Follows the highlight; placed on the rim of the face's end cap at its lower outer corner, over the
    /// highlight art's own small tick, and turned with a turned pill.
    /// </summary>
    private void UpdateMark()
    {
        if (mark == null)
            return;
        mark.Active = showShapes && highlight.Active;
        if (!mark.Active)
            return;
        var size = FaceSize;
        float r = size.Y * ART_FILL * 0.5f * 1.12f;
        float along = Math.Max(0f, (size.X - size.Y) * 0.5f);
        var local = new Vector2(along + r * Diag, -r * Diag);
        if (IsFaceTurned)
            local = new Vector2((local.X + local.Y) * Diag, (local.Y - local.X) * Diag);
        mark.LocalPosition = local;
    }
}

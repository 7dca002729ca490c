using Microsoft.Xna.Framework;

namespace Tallygrid.UI;

/// <summary>
/// The "Shapes for states" marks as the board draws them, for the pictures of a board outside a game (the
/// theme previews): an outline round a switched-off cell, a notch on a locked one, a tick on a round badge
/// at the lower outer corner of a satisfied box.
/// </summary>
public static class StateMarks
{
    public const string OFF_RING = "Sprites/UI/state_ring";
    public const string LOCK_NOTCH = "Sprites/UI/state_notch";
    public const string TICK_BADGE = "Sprites/UI/circle";
    public const string TICK = "Sprites/UI/check";

    /// <summary>The share of a box picture that its drawn disc covers (the rest is its soft shadow).</summary>
    public const float BOX_ART_FILL = 0.78f;

    /// <summary>The tick badge's size for a box face of size 1, and its tick's share of it.</summary>
    public const float BADGE_SIZE = 0.46f / 1.2f;
    public const float TICK_SHARE = 0.72f;

    /// <summary>Where the badge sits for a round box face of size 1: just past the rim of its disc, down and out.</summary>
    public static Vector2 BadgeAt
    {
        get
        {
            float r = BOX_ART_FILL * 0.5f * 1.12f;
            float diag = MathF.Sqrt(0.5f);
            return new Vector2(r * diag, -r * diag);
        }
    }

    /// <summary>Whether the player has the option on now.</summary>
    public static bool Shown => GameMan.ins?.player?.stateShapes ?? false;
}

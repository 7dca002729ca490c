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

    /// <summary>The tick badge's size for a box face of size 1, and its tick's share of it.</summary>
    public const float BADGE_SIZE = 0.46f / 1.2f;
    public const float TICK_SHARE = 0.72f;

    /// <summary>Where the badge sits for a round box face of size 1: on the rim of its drawn disc, down and out.</summary>
    public static readonly Microsoft.Xna.Framework.Vector2 BadgeAt = new(0.78f * 0.5f * 1.12f * 0.70710678f, -0.78f * 0.5f * 1.12f * 0.70710678f);

    /// <summary>Whether the player has the option on now.</summary>
    public static bool Shown => GameMan.ins?.player?.stateShapes ?? false;
}

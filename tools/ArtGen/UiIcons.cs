/*
 * Lists the UI icons as pairs of a sprite name and an action that draws the icon on a Glyph. All
 * is an iterator, so drawing happens only when the caller runs an action with a glyph it supplies.
 * Simple icons are path text or basic shapes written in place, while Stopwatch, Flag, Hand, Star,
 * Infinity, Gear and Cloud compute or share the longer ones. Inside an action the order counts:
 * holes and cuts come after the fill they open. The actions do not call Done, which ThemeSprites
 * does for its own glyphs, so that step is left to the caller.
 */
using SkiaSharp;

namespace Tallygrid.ArtGen;

/// <summary>
/// The white, tintable UI icons (256x256, drawn on a 24-unit grid with a 2-unit margin).
/// </summary>
internal static class UiIcons
{
    /// <summary>
    /// This is the texture size only; the coordinates below are in grid units from 0 to 24, with
    /// the middle at 12.
    /// </summary>
    public const int Size = 256;

    /// <summary>
    /// The names are the lookup keys of the finished sprites, so a new icon needs one that is not
    /// in the list yet. Numbered names such as icon_mode_3 carry their number as plain text, so
    /// moving an entry does not renumber it.
    /// </summary>
    public static IEnumerable<(string Name, Action<Glyph> Draw)> All()
    {
        // Math types.
        yield return ("icon_math_0", g => g.Stroke("M12 4.5 V19.5 M4.5 12 H19.5", 3.2f));
        // Each diagonal is 10.8 * 1.414, about 15.3 units long, which matches the 15 unit bars of
        // the plus, so the two symbols look equally large.
        yield return ("icon_math_1", g => g.Stroke("M6.6 6.6 L17.4 17.4 M17.4 6.6 L6.6 17.4", 3.2f));
        yield return ("icon_math_2", g => g.Stroke("M4.5 12 H19.5", 3.2f));
        yield return ("icon_math_3", g =>
        {
            g.Stroke("M4.5 12 H19.5", 3.2f);
            // The dots sit 5.9 units above and below the bar. With the bar 1.6 thick on each side
            // and a dot radius of 2.2, a gap of 2.1 stays open.
            g.Dot(12, 6.1f, 2.2f);
            g.Dot(12, 17.9f, 2.2f);
        });
        yield return ("icon_math_4", g =>
        {
            // + x - / in a 2x2, each symbol in its own 9-unit cell.
            g.Stroke("M6.6 3.4 V9.8 M3.4 6.6 H9.8", 2.4f);
            g.Stroke("M15.1 4.1 L19.9 8.9 M19.9 4.1 L15.1 8.9", 2.4f);
            g.Stroke("M3.4 17.4 H9.8", 2.4f);
            g.Stroke("M14.2 17.4 H20.8", 2.4f);
            // The dots lie 3.1 from the bar at 17.4. Less the dot's 1.35 and half of the 2.4
            // stroke, only 0.55 stays free, so a thicker stroke would soon close the gap.
            g.Dot(17.5f, 14.3f, 1.35f);
            g.Dot(17.5f, 20.5f, 1.35f);
        });
        // icon_math_5 (binary) is set in the UI font: see UiShapes.Binary.

        // Modes.
        yield return ("icon_mode_0", g =>
        {
            // A steaming cup. The handle starts at x = 17, right on the body's side, so the two
            // join; the wisps above are thinner and the last stroke is the saucer.
            g.FillRound("M4 9.2 H17 V13.6 A5.4 5.4 0 0 1 11.6 19 H9.4 A5.4 5.4 0 0 1 4 13.6 Z");
            g.Stroke("M17 10.6 H17.9 A2.7 2.7 0 0 1 17.9 16 H16.4");
            g.Stroke("M8 2.6 C7.2 3.7 8.8 4.7 8 6.1", 1.9f);
            g.Stroke("M12.6 2.6 C11.8 3.7 13.4 4.7 12.6 6.1", 1.9f);
            g.Stroke("M3.4 21.4 H17.6");
        });
        yield return ("icon_mode_1", g =>
        {
            g.FillRound("M12 2.4 C12.6 6.3 17.9 8.4 17.9 14.4 A5.9 5.9 0 0 1 6.1 14.4 C6.1 11.3 7.6 9.6 8.9 8.4 C9 10.6 10 11.8 11.2 11.8 C11 8.3 10.5 5.6 12 2.4 Z");
            // The small inner flame is taken out of the large one, so it has to follow the fill.
            g.Cut("M12 19.9 A2.6 2.6 0 0 1 9.4 17.3 C9.4 15.8 10.7 14.7 12 12.9 C13.3 14.7 14.6 15.8 14.6 17.3 A2.6 2.6 0 0 1 12 19.9 Z");
        });
        yield return ("icon_mode_2", Stopwatch);
        yield return ("icon_mode_3", g => g.Path(Infinity(), stroke: true, w: 2.7f));
        yield return ("icon_mode_4", g =>
        {
            // A graduation cap: the flat board, the cap below it and a tassel hanging from the
            // right.
            g.FillRound("M12 4.4 L21.8 9.2 L12 14 L2.2 9.2 Z", 1.4f);
            g.FillRound("M6.2 12.8 L12 15.7 L17.8 12.8 V16.3 C17.8 18 15.2 19.5 12 19.5 C8.8 19.5 6.2 18 6.2 16.3 Z", 1.4f);
            g.Stroke("M20.2 10.2 V15.4", 1.8f);
            g.Dot(20.2f, 16.4f, 1.5f);
        });

        // Board and economy.
        yield return ("hint", g =>
        {
            g.FillRound("M12 2.8 A6.8 6.8 0 0 1 16.2 15 C15.5 15.6 15.2 16.2 15.2 17 H8.8 C8.8 16.2 8.5 15.6 7.8 15 A6.8 6.8 0 0 1 12 2.8 Z");
            // The glint on the bulb is a cut, so it must come after the bulb's fill. The two
            // strokes below form the socket, the lower one shorter.
            g.CutStroke("M8.9 8.6 A3.4 3.4 0 0 1 11.4 5.9", 1.6f);
            g.Stroke("M9.2 19.5 H14.8");
            g.Stroke("M10.6 21.7 H13.4");
        });
        yield return ("lock", Glyph.Padlock);
        // The centre is at 12.8 because a five-pointed star reaches further up than down. It spans
        // 12.8 - 9.8 = 3 to 12.8 + 9.8 * 0.809, about 20.7, and the middle of that is close to 12.
        yield return ("star", g => g.FillRound(Star(12, 12.8f, 9.8f, 4.7f), 2.2f));
        // The radius is smaller than in the filled star because half of the 2.3 outline lies
        // outside the points.
        yield return ("star_empty", g => g.Stroke(Star(12, 12.8f, 9.2f, 4.5f), 2.3f));
        // Star counts for small tags: one large star, two side by side, three as a little podium.
        yield return ("stars_1", g => g.FillRound(Star(12, 12.8f, 9.8f, 4.7f), 2.2f));
        yield return ("stars_2", g =>
        {
            // The stars are mirrored about x = 12, each 5.1 away from it, so a move of one needs
            // the opposite move of the other.
            g.FillRound(Star(6.9f, 12.6f, 5.6f, 2.7f), 1.3f);
            g.FillRound(Star(17.1f, 12.6f, 5.6f, 2.7f), 1.3f);
        });
        yield return ("stars_3", g =>
        {
            g.FillRound(Star(12, 8.4f, 5.4f, 2.6f), 1.2f);
            g.FillRound(Star(6.6f, 16.6f, 5.0f, 2.4f), 1.2f);
            g.FillRound(Star(17.4f, 16.6f, 5.0f, 2.4f), 1.2f);
        });

        // Common controls.
        yield return ("home", g =>
        {
            g.Stroke("M3.2 11.2 L12 3.8 L20.8 11.2");
            g.Stroke("M5.8 9.8 V18.8 A1.8 1.8 0 0 0 7.6 20.6 H16.4 A1.8 1.8 0 0 0 18.2 18.8 V9.8");
            g.Stroke("M10 20.6 V15.8 A2 2 0 0 1 14 15.8 V20.6");
        });
        yield return ("menu", g =>
        {
            g.Dot(5, 12, 2.3f);
            g.Dot(12, 12, 2.3f);
            g.Dot(19, 12, 2.3f);
        });
        yield return ("undo", g =>
        {
            g.Stroke("M5 9 H14.4 A5.4 5.4 0 0 1 14.4 19.8 H9.6");
            // The chevron's tip is at x = 4.2 and the shaft starts at 5, so the end of the line
            // stays behind the tip. The other arrows in this list keep a similar distance.
            g.Chevron(4.2f, 9, -1, 0, 4.4f);
        });
        yield return ("reset", g => g.ArcArrow(12, 12, 8, 20, 290, 4.2f));
        yield return ("reroll", g =>
        {
            var c = g.Canvas;
            c.Save();
            // Tilts the die by 12 degrees about the middle of the grid. The turn stays on the
            // canvas until Restore, so box and pips have to be drawn in between, and leaving
            // Restore out would tilt whatever follows.
            c.RotateDegrees(-12, 12, 12);
            g.Box(4.2f, 4.2f, 19.8f, 19.8f, 3.8f, stroke: true);
            g.Dot(8.5f, 8.5f, 1.55f);
            g.Dot(15.5f, 8.5f, 1.55f);
            g.Dot(12, 12, 1.55f);
            g.Dot(8.5f, 15.5f, 1.55f);
            g.Dot(15.5f, 15.5f, 1.55f);
            c.Restore();
        });
        yield return ("save", g =>
        {
            g.Stroke("M5.4 3.8 H15.8 L20.2 8.2 V18.6 A1.8 1.8 0 0 1 18.4 20.4 H5.6 A1.8 1.8 0 0 1 3.8 18.6 V5.4 A1.6 1.6 0 0 1 5.4 3.8 Z");
            g.Stroke("M8.2 4 V7.8 H14.4 V4");
            g.Stroke("M7.6 20.2 V14.6 A0.9 0.9 0 0 1 8.5 13.7 H15.5 A0.9 0.9 0 0 1 16.4 14.6 V20.2");
        });
        yield return ("load", g =>
        {
            g.Stroke("M3.8 7.4 A1.8 1.8 0 0 1 5.6 5.6 H9.2 L11.4 7.8 H18.4 A1.8 1.8 0 0 1 20.2 9.6 V17.6 A1.8 1.8 0 0 1 18.4 19.4 H5.6 A1.8 1.8 0 0 1 3.8 17.6 Z");
            g.Stroke("M12 16.4 V11.6");
            // The direction is 0, -1, which is up because y grows downwards: the arrow rises out
            // of the folder.
            g.Chevron(12, 10.9f, 0, -1, 2.6f);
        });
        yield return ("back", g =>
        {
            g.Stroke("M19.4 12 H5.6");
            g.Chevron(4.6f, 12, -1, 0, 6.4f);
        });
        // Mirror image of the back icon about x = 12: 19.4 becomes 4.6 and 5.6 becomes 18.4.
        // Changes to one belong in the other too.
        yield return ("next", g =>
        {
            g.Stroke("M4.6 12 H18.4");
            g.Chevron(19.4f, 12, 1, 0, 6.4f);
        });
        yield return ("close", g => g.Stroke("M6 6 L18 18 M18 6 L6 18", 2.6f));
        yield return ("check", g => g.Stroke("M4.4 12.6 L9.6 17.7 L19.6 6.6", 2.6f));
        yield return ("settings", g =>
        {
            g.Path(Gear(), stroke: false);
            // Stroking the same outline on top of the fill widens the gear by half of 1.4, so 0.7
            // on every side. The hub hole comes last because the fill would cover it.
            g.Path(Gear(), stroke: true, w: 1.4f);
            g.Dot(12, 12, 3.3f, hole: true);
        });
        yield return ("music", g =>
        {
            // Everything on the right is 2 units higher than on the left, which slants the beam.
            // Both note heads sit 2.6 left of their stems and are 3.1 wide from the centre, so
            // they overlap the stems.
            g.Stroke("M9.2 17.6 V5.8 L19.4 3.8 V15.6");
            g.Stroke("M9.2 6 L19.4 4", 3.4f);
            g.Oval(6.6f, 17.8f, 3.1f, 2.45f, -22);
            g.Oval(16.8f, 15.8f, 3.1f, 2.45f, -22);
        });
        yield return ("sound", g =>
        {
            g.FillRound("M3.6 9.5 H7.2 L12 5.4 V18.6 L7.2 14.5 H3.6 Z", 1.8f);
            // Both arcs share one centre, and the second angle is twice the first without its
            // sign, so they run from -42 to 42 and from -46 to 46 and stay level with the speaker.
            g.Arc(12.4f, 12, 4.2f, -42, 84);
            g.Arc(12.4f, 12, 8, -46, 92);
        });
        yield return ("voice", g =>
        {
            g.Box(8.8f, 2.6f, 15.2f, 14.2f, 3.2f, stroke: false);
            g.Stroke("M5.6 11 A6.4 6.4 0 0 0 18.4 11");
            g.Stroke("M12 17.4 V20.8");
            g.Stroke("M8.8 21 H15.2");
        });
        yield return ("trophy", g =>
        {
            g.FillRound("M7 3.6 H17 V9.4 A5 5 0 0 1 7 9.4 Z");
            // The two handles mirror each other about x = 12, for example 3.7 and 20.3, so they
            // have to be edited as a pair.
            g.Stroke("M7 5.6 H5.3 A1.6 1.6 0 0 0 3.7 7.2 V7.7 A3.7 3.7 0 0 0 7.4 11.4", 2f);
            g.Stroke("M17 5.6 H18.7 A1.6 1.6 0 0 1 20.3 7.2 V7.7 A3.7 3.7 0 0 1 16.6 11.4", 2f);
            g.Stroke("M12 14.6 V17.6");
            g.FillRound("M8.4 18 H15.6 A1.4 1.4 0 0 1 17 19.4 V20.8 H7 V19.4 A1.4 1.4 0 0 1 8.4 18 Z", 1.2f);
        });
        yield return ("calendar", g =>
        {
            // A month page with its two rings and one day picked out.
            g.Box(3.6f, 5.4f, 20.4f, 20.6f, 2.4f, stroke: true);
            g.Stroke("M3.8 10 H20.2");
            g.Stroke("M8 3.2 V7 M16 3.2 V7");
            g.Box(13.2f, 13.2f, 17.2f, 17.2f, 1f, stroke: false);
        });
        yield return ("theme", g =>
        {
            g.FillRound("M12 3 A9 9 0 0 0 12 21 C13.3 21 14.1 20.1 14.1 19 C14.1 18.4 13.9 18 13.6 17.6 C13.3 17.2 13.1 16.8 13.1 16.3 C13.1 15.2 14 14.3 15.1 14.3 H17 A4 4 0 0 0 21 10.3 C21 6.3 17 3 12 3 Z");
            // Four paint wells, opened after the palette's body is filled.
            g.Dot(7.3f, 11.4f, 1.6f, hole: true);
            g.Dot(9.3f, 7.1f, 1.6f, hole: true);
            g.Dot(14.3f, 6.8f, 1.6f, hole: true);
            g.Dot(17.5f, 10.1f, 1.6f, hole: true);
        });
        yield return ("store", g =>
        {
            g.Stroke("M5.2 8 H18.8 L18 19.1 A1.8 1.8 0 0 1 16.2 20.8 H7.8 A1.8 1.8 0 0 1 6 19.1 Z");
            g.Stroke("M9 10.8 V7.2 A3 3 0 0 1 15 7.2 V10.8");
        });
        yield return ("gift", g =>
        {
            g.Box(3.6f, 8, 20.4f, 11.8f, 1.4f, stroke: true);
            g.Stroke("M5.2 11.8 V18.9 A1.7 1.7 0 0 0 6.9 20.6 H17.1 A1.7 1.7 0 0 0 18.8 18.9 V11.8");
            g.Stroke("M12 8.4 V20.4");
            // The loops of the bow start and end at 12, 7.9, where the lid meets the vertical
            // ribbon, and mirror each other about it.
            g.Stroke("M12 7.9 C10.5 7.9 7.6 7.5 7.6 5.6 C7.6 4 9.3 3.5 10.4 4.4 C11.4 5.2 12 7.9 12 7.9 Z", 2f);
            g.Stroke("M12 7.9 C13.5 7.9 16.4 7.5 16.4 5.6 C16.4 4 14.7 3.5 13.6 4.4 C12.6 5.2 12 7.9 12 7.9 Z", 2f);
        });
        yield return ("info", g =>
        {
            g.Ring(12, 12, 9.2f);
            g.Stroke("M12 11 V16.6");
            g.Dot(12, 7.6f, 1.5f);
        });
        yield return ("play", g => g.FillRound("M8.2 5.3 C8.2 4.4 9.1 3.9 9.8 4.4 L19 11.2 C19.6 11.6 19.6 12.4 19 12.8 L9.8 19.6 C9.1 20.1 8.2 19.6 8.2 18.7 Z", 1.4f));
        yield return ("leaderboard", g =>
        {
            // The three bars share the baseline 20.8 and are 5.4 wide with gaps of 0.7. The middle
            // one is the highest and the left one the lowest, like a podium.
            g.Box(3.2f, 12.6f, 8.6f, 20.8f, 1.5f, stroke: false);
            g.Box(9.3f, 5.8f, 14.7f, 20.8f, 1.5f, stroke: false);
            g.Box(15.4f, 9.8f, 20.8f, 20.8f, 1.5f, stroke: false);
        });
        // Statistics: a rising line over two axes.
        yield return ("stats", g =>
        {
            g.Stroke("M3.6 3.4 V20.4 H20.6", 2.2f);
            g.Stroke("M7.4 15.8 L11.2 11.2 L14.4 13.6 L19 7.2", 2.4f);
            // The dots repeat the four corner points of the line above, so moving a point means
            // changing both places.
            g.Dot(7.4f, 15.8f, 1.7f);
            g.Dot(11.2f, 11.2f, 1.7f);
            g.Dot(14.4f, 13.6f, 1.7f);
            g.Dot(19f, 7.2f, 1.7f);
        });
        yield return ("achievement", g =>
        {
            g.Stroke("M8.2 3 L10.5 8.9 M15.8 3 L13.5 8.9", 2.6f);
            g.Ring(12, 14.6f, 6.1f);
            // The ring's centre is 14.6 but the star's is 14.9, because the star reaches further
            // up than down; its extent of 11.5 to about 17.7 is then centred in the ring.
            g.FillRound(Star(12, 14.9f, 3.4f, 1.6f), 0.9f);
        });
        yield return ("cloud", g => g.Path(Cloud(), stroke: false));
        // An hourglass; the stopwatch belongs to icon_mode_2. The two glass curves mirror each
        // other and come closest at 11 and 13, and the last two fills are the sand below and above
        // that neck.
        yield return ("timer", g =>
        {
            g.Stroke("M6.4 3.2 H17.6 M6.4 20.8 H17.6");
            g.Stroke("M8 3.4 V6.2 C8 9.2 11 10.4 11 12 C11 13.6 8 14.8 8 17.8 V20.6", 2f);
            g.Stroke("M16 3.4 V6.2 C16 9.2 13 10.4 13 12 C13 13.6 16 14.8 16 17.8 V20.6", 2f);
            g.FillRound("M9.9 18.9 H14.1 C14.1 17.6 12 16.6 12 15.9 C12 16.6 9.9 17.6 9.9 18.9 Z", 1.2f);
            g.FillRound("M10.4 7.2 H13.6 C13.1 8.1 12.4 8.6 12 9.2 C11.6 8.6 10.9 8.1 10.4 7.2 Z", 1f);
        });
        yield return ("campaign", Flag);
        // Custom levels are the campaign's: the same flag marks their mode.
        yield return ("icon_mode_5", Flag);
        yield return ("exit", g =>
        {
            g.Stroke("M13 3.8 H6.6 A1.8 1.8 0 0 0 4.8 5.6 V18.4 A1.8 1.8 0 0 0 6.6 20.2 H13");
            g.Stroke("M10.2 12 H19.4");
            g.Chevron(20.3f, 12, 1, 0, 4.4f);
        });
        yield return ("share", g =>
        {
            // The links end about 2.56 units from the dots' centres. That is inside the dots'
            // radius of 2.9, so the joins are hidden.
            g.Stroke("M8.6 10.7 L15.4 6.7 M8.6 13.3 L15.4 17.3", 2f);
            g.Dot(17.6f, 5.4f, 2.9f);
            g.Dot(6.4f, 12, 2.9f);
            g.Dot(17.6f, 18.6f, 2.9f);
        });
        yield return ("rate", g => g.FillRound("M12 20.4 C12 20.4 3.2 15 3.2 8.9 C3.2 6.1 5.3 4 7.8 4 C9.6 4 11 5 12 6.5 C13 5 14.4 4 16.2 4 C18.7 4 20.8 6.1 20.8 8.9 C20.8 15 12 20.4 12 20.4 Z", 1.2f));
        yield return ("privacy", g =>
        {
            g.Stroke("M12 3 L19.3 5.9 V11.4 C19.3 15.9 16.2 19.5 12 21 C7.8 19.5 4.7 15.9 4.7 11.4 V5.9 Z");
            g.Stroke("M8.7 12.1 L11 14.4 L15.5 9.8");
        });
        yield return ("mail", g =>
        {
            g.Box(3, 5.4f, 21, 18.6f, 2.4f, stroke: true);
            g.Stroke("M4 7.3 L12 13.2 L20 7.3");
        });
        yield return ("web", g =>
        {
            g.Ring(12, 12, 9.2f);
            // The upright radius 9.2 equals that of the ring, so the meridian touches the globe at
            // top and bottom.
            g.Oval(12, 12, 3.9f, 9.2f, 0, stroke: true, w: 2f);
            g.Stroke("M3.4 12 H20.6", 2f);
        });
        // The maker's social pages, as plain glyphs of what each page is for.
        yield return ("social_page", g =>
        {
            // A speech bubble: the community page.
            g.FillRound("M5.2 4.2 H18.8 A2.4 2.4 0 0 1 21.2 6.6 V14.4 A2.4 2.4 0 0 1 18.8 16.8 H11 L6.6 20.4 V16.8 H5.2 A2.4 2.4 0 0 1 2.8 14.4 V6.6 A2.4 2.4 0 0 1 5.2 4.2 Z", 1.2f);
            // Three dots are opened in the filled bubble, spaced 4.4 apart around the middle.
            g.Dot(7.6f, 10.5f, 1.35f, hole: true);
            g.Dot(12, 10.5f, 1.35f, hole: true);
            g.Dot(16.4f, 10.5f, 1.35f, hole: true);
        });
        yield return ("social_news", g =>
        {
            // A megaphone: short news.
            g.FillRound("M3.6 9.4 H7.6 L16.6 4.6 V19.4 L7.6 14.6 H3.6 Z", 1.4f);
            g.Stroke("M7.6 14.6 L9 20", 2.2f);
            g.Stroke("M19.4 9.2 C20.6 10.8 20.6 13.2 19.4 14.8", 2f);
        });
        yield return ("social_photo", g =>
        {
            // A camera: pictures.
            g.Box(2.8f, 6.8f, 21.2f, 19.4f, 3f, stroke: true);
            g.Stroke("M8.4 6.8 L9.8 4.4 H14.2 L15.6 6.8", 2f);
            g.Ring(12, 13, 3.6f, 2.2f);
            g.Dot(17.9f, 9.9f, 1.1f);
        });
        yield return ("hand", Hand);
    }

    private static void Stopwatch(Glyph g)
    {
        // The ring's centre is at 13.6, below the middle of the grid, to make room for the button
        // on top. The hand and the hub dot start from the same centre and have to move with it.
        g.Ring(12, 13.6f, 7.8f);
        g.Stroke("M10 2.8 H14");
        g.Stroke("M12 3 V5.6");
        g.Stroke("M18.3 6.9 L19.7 5.5");
        g.Stroke("M12 13.6 V9.6");
        g.Dot(12, 13.6f, 1.6f);
    }

    /// <summary>A pointing hand, for the tutorial.</summary>
    private static void Flag(Glyph g)
    {
        g.Stroke("M5.2 21 V3.6");
        // The free end of the banner is notched: it goes in to x = 15.7 at y = 8.4, halfway
        // between its top at 4 and its bottom at 12.8. The left side lies on the pole at 5.2.
        g.FillRound("M5.2 4 H17.7 C18.4 4 18.8 4.8 18.3 5.4 L15.7 8.4 L18.3 11.4 C18.8 12 18.4 12.8 17.7 12.8 H5.2 Z", 1.4f);
    }

    /// <summary>
    /// Merges palm, three fingers and thumb into one outline before drawing, so the hand is painted
    /// as a single shape. The lines between the fingers are cut in afterwards.
    /// </summary>
    private static void Hand(Glyph g)
    {
        using var hand = new SKPath();
        hand.AddRoundRect(new SKRect(7.2f, 10.8f, 19.6f, 21.6f), 4.4f, 4.4f);
        using var index = new SKPath();
        index.AddRoundRect(new SKRect(8.4f, 2.2f, 12.2f, 15f), 1.9f, 1.9f);
        using var f2 = new SKPath();
        f2.AddRoundRect(new SKRect(12.2f, 8.6f, 15.6f, 14f), 1.7f, 1.7f);
        using var f3 = new SKPath();
        f3.AddRoundRect(new SKRect(15.6f, 9.8f, 19f, 14.6f), 1.7f, 1.7f);
        using var thumb = new SKPath();
        thumb.MoveTo(4.9f, 12.6f);
        thumb.LineTo(8.8f, 16.6f);
        // The thumb is only a slanted line, and path unions work on filled areas. GetFillPath
        // turns the 3.6 wide round-ended stroke into an outline that can be merged.
        using var thumbShape = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 3.6f, StrokeCap = SKStrokeCap.Round }
            .GetFillPath(thumb);
        var all = hand.Op(index, SKPathOp.Union)!;
        // Each round merges one more part and frees the previous result only after the new one
        // exists, since the union still reads from it.
        foreach (var part in new[] { f2, f3, thumbShape })
        {
            var next = all.Op(part, SKPathOp.Union)!;
            all.Dispose();
            all = next;
        }
        g.Path(all, stroke: false);
        all.Dispose();
        // The neighbouring fingers touch at x = 12.2 and 15.6, so the union leaves no line there.
        // These two cuts bring the gaps back, and they need the hand to be painted first.
        g.CutStroke("M12.2 10.6 V13.6", 0.9f);
        g.CutStroke("M15.6 11.4 V14.2", 0.9f);
    }

    /// <summary>
    /// Returns a five-pointed star as path text, so the same helper serves outlined and filled
    /// icons. Ten points alternate between the outer and the inner radius, 36 degrees apart,
    /// starting straight up. Star(12, 12.8, 9.8, 4.7) begins "M12 3 L14.763 8.998".
    /// </summary>
    public static string Star(float cx, float cy, float outer, float inner)
    {
        var sb = new System.Text.StringBuilder();
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            sb.Append(i == 0 ? "M" : " L").Append(F(cx + r * MathF.Cos(a))).Append(' ').Append(F(cy + r * MathF.Sin(a)));
        }
        return sb.Append(" Z").ToString();
    }

    /// <summary>
    /// Path text needs a point as the decimal sign, so the culture is fixed; on a system that
    /// writes decimals with a comma the coordinates would be misread. At most three decimals are
    /// kept, and 12 stays "12".
    /// </summary>
    private static string F(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Traces a lemniscate, a lying figure eight, as 96 short straight pieces. It starts at the
    /// right end, 21.4, passes the middle at a quarter turn, reaches 2.6 at half a turn and crosses
    /// the middle again on the way back.
    /// </summary>
    private static SKPath Infinity()
    {
        var p = new SKPath();
        const int n = 96;
        for (var i = 0; i <= n; i++)
        {
            var t = i * 2 * MathF.PI / n;
            var d = 1 + MathF.Sin(t) * MathF.Sin(t);
            // The factor 1.15 makes the loops 15% taller than the plain curve without changing the
            // width.
            float x = 12 + 9.4f * MathF.Cos(t) / d, y = 12 + 9.4f * 1.15f * MathF.Sin(t) * MathF.Cos(t) / d;
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        return p;
    }

    private static SKPath Gear()
    {
        var p = new SKPath();
        const int teeth = 8;
        const float outer = 10f, root = 7.6f;
        for (var i = 0; i < teeth; i++)
        {
            var a = i * 2 * MathF.PI / teeth;
            // Half widths of a tooth in radians, at its tip and at its foot. Teeth are 0.785
            // apart, so two feet of 0.33 leave about 0.125 between neighbours; at 0.393 or more
            // the feet would meet.
            float tip = 0.20f, basew = 0.33f;
            // Only the very first point starts a contour. The other 31 continue it, so that Close
            // yields one connected outline and not eight loose teeth.
            Pt(p, i == 0, root, a - basew);
            Pt(p, false, outer, a - tip);
            Pt(p, false, outer, a + tip);
            Pt(p, false, root, a + basew);
        }
        p.Close();
        return p;

        static void Pt(SKPath p, bool first, float r, float a)
        {
            float x = 12 + r * MathF.Cos(a), y = 12 + r * MathF.Sin(a);
            if (first) p.MoveTo(x, y); else p.LineTo(x, y);
        }
    }

    /// <summary>
    /// Joins three circles and a base into one outline. The base runs between the centres of the
    /// outer circles and ends at 18.8, level with the bottom of the left one at 14.4 + 4.4, which
    /// makes the underside flat.
    /// </summary>
    private static SKPath Cloud()
    {
        using var a = new SKPath();
        a.AddCircle(7.6f, 14.4f, 4.4f);
        using var b = new SKPath();
        b.AddCircle(12.8f, 10.6f, 5.8f);
        using var c = new SKPath();
        c.AddCircle(17.4f, 14.4f, 4.1f);
        using var d = new SKPath();
        d.AddRoundRect(new SKRect(7.6f, 12f, 17.4f, 18.8f), 0.5f, 0.5f);
        var ab = a.Op(b, SKPathOp.Union)!;
        var abc = ab.Op(c, SKPathOp.Union)!;
        var all = abc.Op(d, SKPathOp.Union)!;
        // The intermediate results are freed once the last union exists; the returned path stays
        // undisposed for the caller.
        ab.Dispose();
        abc.Dispose();
        return all;
    }
}

using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.UI;

namespace Tallygrid.Session;

/// <summary>
/// The showcase's pointing hand. Its origin is the fingertip, so moving it to an element's position
/// points at that element; turning it pivots about the tip.
/// </summary>
public sealed class Hand : ThemedUI
{
    public const float SHOW_DUR = 0.6f;
    public const float SIZE = 2.2f;

    /// <summary>The hand group; its transparency is the hand's.</summary>
    public readonly Entity cg;
    public readonly Sprite img;
    public readonly Sprite outline;

    private bool shownOnce;

    public Hand() : base("Hand")
    {
        cg = Add(new Entity("Cg"));
        // The fingertip sits at the top left of the picture, a little inside it.
        var offset = new Vector2(SIZE * 0.28f, -SIZE * 0.36f);
        img = cg.Add(new Sprite("Img", "Sprites/UI/hand_point") { Size = new Vector2(SIZE, SIZE), LocalPosition = offset });
        outline = cg.Add(new Sprite("Outline", "Sprites/UI/hand_point_line") { Size = new Vector2(SIZE, SIZE), LocalPosition = offset });
        Active = false;
        updateOnAwake = false;
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        img.Color = theme.bg2Color;
        outline.Color = theme.textColor;
    }

    /// <summary>Fades the hand in over 0.6 s (from transparent the first time).</summary>
    public void Show()
    {
        if (!shownOnce)
        {
            shownOnce = true;
            cg.Alpha = 0;
            UpdateTheme(null);
        }
        Active = true;
        var tw = Stage.Current?.Tweens;
        if (tw == null)
        {
            cg.Alpha = 1;
            return;
        }
        tw.Kill(cg);
        tw.Fade(cg, 1f, SHOW_DUR);
    }
}

using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// The transition cover on the persistent overlay: an invisible rectangle over the whole design area
/// that catches every touch while one screen hands over to the next. It starts shown, so nothing can be
/// tapped before the first screen has opened.
/// </summary>
public sealed class Cover : Entity
{
    public const float DEFAULT_DURATION = 0.08f;

    public readonly CRect rect;

    public Cover(Stage? stage) : base("Cover")
    {
        rect = Add(new CRect("Rect", spriteRenderer: true, collider: true) { autoFullScreen = false });
        rect.SetColor(Color.Transparent);
        Fit(stage?.Area ?? new DesignArea(AppMan.screenW, AppMan.screenH));
        if (stage != null)
            stage.AreaChanged += Fit;
    }

    public bool isShown => Active;

    /// <summary>Hides the cover at once; the duration is accepted for the callers' symmetry.</summary>
    public void Open(float duration = DEFAULT_DURATION) => Active = false;

    /// <summary>Shows the cover at once, blocking every touch.</summary>
    public void Close(float duration = DEFAULT_DURATION) => Active = true;

    private void Fit(DesignArea area) => rect.SetSize(area.Width, area.Height);
}

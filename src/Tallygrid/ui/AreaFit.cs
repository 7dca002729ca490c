using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// Keeps a popup's card inside the visible area: at a large interface size or in a small window a card
/// built for the 9 x 16 design is shrunk evenly, never grown.
/// </summary>
public static class AreaFit
{
    public const float MARGIN = 0.3f;

    public static Vector2 Card(float width, float height, float margin = MARGIN)
    {
        float s = ScreenLayout.FitScale(new Vector2(width, height), new Vector2(AppMan.screenW - 2f * margin, AppMan.screenH - 2f * margin));
        return new Vector2(s, s);
    }
}

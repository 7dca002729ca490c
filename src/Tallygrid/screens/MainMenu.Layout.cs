using Microsoft.Xna.Framework;
using Tallygrid.UI;

namespace Tallygrid.Screens;

public sealed partial class MainMenu
{
    /// <summary>Windows wider than this (width over height) get the side-by-side layout.</summary>
    public const float LANDSCAPE_RATIO = 1.1f;

    private const float PlayGap = 3.5f;
    private const float SmallGap = 1.45f;

    /// <summary>The widest span of the small buttons' centres.</summary>
    private const float SmallRow = 6.4f;
    private static readonly Vector2 CoinOffset = new(-0.35f, -0.7f);

    /// <summary>Depth of the coin panel's band at the top, and how far the portrait column reaches above its centre.</summary>
    private const float CoinBand = 1.3f, ColumnTop = 6.6f;

    /// <summary>
    /// Portrait: logo, play buttons and small buttons in one column. Landscape: the logo on the left, the
    /// buttons on the right, both scaled up by the short side so they read as large as in portrait.
    /// </summary>
    public void LayoutToArea()
    {
        float w = AppMan.screenW, h = AppMan.screenH;
        bool both = btnCampaign.Active;
        btnPlay.LocalPosition = new Vector2(both ? -PlayGap * 0.5f : 0f, 0);
        btnCampaign.LocalPosition = new Vector2(PlayGap * 0.5f, 0);

        int n = 0;
        foreach (var c in smallButtons.Children)
            if (c.Active)
                n++;
        int k = 0;
        // A longer row draws its buttons closer together rather than past the screen's edge.
        float gap = n > 1 ? Math.Min(SmallGap, SmallRow / (n - 1)) : SmallGap;
        foreach (var c in smallButtons.Children)
        {
            if (!c.Active)
                continue;
            c.LocalPosition = new Vector2((k - (n - 1) * 0.5f) * gap, 0);
            k++;
        }

        if (w > h * LANDSCAPE_RATIO)
        {
            float s = Math.Min(1.6f, Math.Min(w / 19f, h / 10f));
            content.Scale = new Vector2(s, s);
            content.AnchorOffset = Vector2.Zero;
            logoBlock.LocalPosition = new Vector2(-4.6f, -0.3f);
            panelPlay.Scale = Vector2.One;
            smallButtons.Scale = Vector2.One;
            float cs = Math.Min(s, 1.3f);
            panelCoin.Scale = new Vector2(cs, cs);
            panelCoin.AnchorOffset = CoinOffset * cs;
            popupExit.Scale = new Vector2(cs, cs);
            panelPlay.LocalPosition = new Vector2(4.4f, 1.5f);
            smallButtons.LocalPosition = new Vector2(4.4f, -1.75f);
            btnGooglePlay.LocalPosition = new Vector2(4.4f, -3.2f);
        }
        else
        {
            // The column is about 13 units tall; narrow or short windows shrink it to fit.
            float s = Math.Clamp(Math.Min(w / 9f, h / 15f), 0.6f, 1.1f);
            content.Scale = new Vector2(s, s);
            // A short area (a large interface size) would put the logo under the coin panel: lower the column.
            content.AnchorOffset = new Vector2(0, Math.Min(0f, h * 0.5f - CoinBand - ColumnTop * s));
            logoBlock.LocalPosition = new Vector2(0, 3.9f);
            // The play buttons are the point of the screen: a little larger than elsewhere.
            panelPlay.Scale = new Vector2(1.2f, 1.2f);
            smallButtons.Scale = new Vector2(1.15f, 1.15f);
            panelCoin.Scale = Vector2.One;
            panelCoin.AnchorOffset = CoinOffset;
            popupExit.Scale = Vector2.One;
            panelPlay.LocalPosition = new Vector2(0, -0.9f);
            smallButtons.LocalPosition = new Vector2(0, -4.5f);
            btnGooglePlay.LocalPosition = new Vector2(0, -6.0f);
        }
        popupBanned.Scale = content.Scale;
    }
}

/*
 * Two boxes sit side by side, target on the left and current value on the right; the node starts
 * hidden, Show fills both and reveals it, and SetCurrent then updates the right one alone.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.UI;

namespace Tallygrid.Puzzle;

/// <summary>Shows one line's target and current value in large type above the board (long binary texts).</summary>
public sealed class ZoomNode : ThemedUI
{
    public readonly Sprite bg;
    public readonly Sprite bgCurrent;
    public readonly Label tmp;
    public readonly Label tmpCurrent;

    public ZoomNode() : base("ZoomNode")
    {
        // Each box is 3.9 wide and centred 2.05 from the middle, so it spans 0.1 to 4.0 on its
        // side, leaving a 0.2 gap between the two.
        bg = Add(new Sprite("Bg") { Size = new Vector2(3.9f, 1.5f), LocalPosition = new Vector2(-2.05f, 0) });
        tmp = Add(new Label("Tmp", "", 0.72f) { MaxWidth = 3.4f, LocalPosition = new Vector2(-2.05f, 0) });
        bgCurrent = Add(new Sprite("BgCurrent") { Size = new Vector2(3.9f, 1.5f), LocalPosition = new Vector2(2.05f, 0) });
        tmpCurrent = Add(new Label("TmpCurrent", "", 0.72f) { MaxWidth = 3.4f, LocalPosition = new Vector2(2.05f, 0) });
        Active = false;
        Awake();
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        var th = theme;
        bg.TexturePath = th?.GetSprite("box_bg");
        bgCurrent.TexturePath = th?.GetSprite("current_bg");
        // Without a theme both textures become null, but the labels keep their last colours.
        if (th != null)
        {
            tmp.Color = th.boxTextColor;
            tmpCurrent.Color = th.currentTextColor;
        }
    }

    public void Show(string value, string curValue)
    {
        Active = true;
        tmp.Text = value;
        tmpCurrent.Text = curValue;
    }

    /// <summary>
    /// Leaves Active alone, so a hidden node stays hidden.
    /// </summary>
    public void SetCurrent(string curValue) => tmpCurrent.Text = curValue;

    public void Hide() => Active = false;
}

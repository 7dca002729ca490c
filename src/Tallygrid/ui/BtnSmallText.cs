using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>An icon button with a short caption under the icon (tab-bar style).</summary>
public sealed class BtnSmallText : BtnSmall
{
    public const float TEXT_SIZE = 0.27f;

    public readonly Label tmp;

    public BtnSmallText(string name, string iconPath, string text, float size = SIZE, bool isToggle = false)
        : base(name, iconPath, size, isToggle, awake: false)
    {
        // The icon moves up to make room; the pair stays centred on the widget's origin.
        float captionY = -size * 0.5f;
        icon.LocalPosition = new Vector2(0, size * 0.2f);
        iconNotif.LocalPosition += new Vector2(0, size * 0.2f);
        tmp = btn.Add(new Label("Tmp", text, TEXT_SIZE) { LocalPosition = new Vector2(0, captionY), MaxWidth = size * 1.8f });
        btn.HitArea = new RectF(-size * 0.9f, captionY - TEXT_SIZE * 0.7f, size * 1.8f, size * 1.4f);
        // In a row the touch areas overlap; the focus ring keeps to the button's own width.
        btn.FocusArea = new RectF(-size * 0.62f, captionY - TEXT_SIZE * 0.7f, size * 1.24f, size * 1.4f);
        Finish();
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        tmp.Color = theme.iconIdleColor;
    }
}

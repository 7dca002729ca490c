using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// A themed scrolling list: a rounded panel in the bg2 colour, the scroll view on it, soft shadows at
/// its top and bottom edges that show only where more rows wait beyond the edge, and a scrollbar in the
/// button colours. The owner fills <see cref="scrollContent"/> (top edge at 0, rows going down).
/// </summary>
public sealed class ScrollPanel : ThemedUI
{
    public const float SHADOW_DEPTH = 0.6f;
    public const float PAD = 0.2f;

    public readonly Sprite scrollBg;
    public readonly ScrollView scroll;
    public readonly ScrollShadow topShadow;
    public readonly ScrollShadow bottomShadow;

    public Vector2 size;

    public ScrollPanel(string name, Vector2 size) : base(name)
    {
        Add(ScrollShadow.Drop("Shadow", size.X, size.Y, 0.25f, 0.06f, 0.3f));
        scrollBg = Add(new Sprite("ScrollBg", "Sprites/UI/rounded") { SliceUnitsPerPixel = 0.35f / 40f });
        scroll = Add(new ScrollView("Scroll", size));
        topShadow = Add(new ScrollShadow("TopShadow", size.X, SHADOW_DEPTH));
        bottomShadow = Add(new ScrollShadow("BottomShadow", size.X, SHADOW_DEPTH));
        bottomShadow.Rotation = 180f;
        SetSize(size);
        Awake();
    }

    /// <summary>The scrolled content: its anchored y is the scroll offset.</summary>
    public Entity scrollContent => scroll.Content;

    public void SetSize(Vector2 s)
    {
        size = s;
        scrollBg.Size = s;
        Children[0].Active = s.X > 0;
        if (Children[0] is Sprite drop)
            drop.Size = new Vector2(s.X + 0.5f, s.Y + 0.5f);
        scroll.ViewSize = new Vector2(s.X, s.Y - PAD * 2f);
        topShadow.img.Size = new Vector2(s.X - 0.1f, SHADOW_DEPTH);
        bottomShadow.img.Size = new Vector2(s.X - 0.1f, SHADOW_DEPTH);
        topShadow.LocalPosition = new Vector2(0, s.Y * 0.5f - PAD - SHADOW_DEPTH * 0.5f);
        bottomShadow.LocalPosition = new Vector2(0, -s.Y * 0.5f + PAD + SHADOW_DEPTH * 0.5f);
        UpdateShadows();
    }

    public override void Update(float dt) => UpdateShadows();

    /// <summary>A shadow fades in as rows pass under its edge.</summary>
    private void UpdateShadows()
    {
        float y = scroll.ContentY, rest = scroll.MaxScroll - y;
        topShadow.Alpha = Math.Clamp(y / 0.5f, 0f, 1f);
        bottomShadow.Alpha = Math.Clamp(rest / 0.5f, 0f, 1f);
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        scrollBg.Color = theme.bg2Color;
        topShadow.UpdateTheme(theme);
        bottomShadow.UpdateTheme(theme);
        BtnSmall.SetTints(scroll.Scrollbar, theme.btnIdleColor, theme.btnHoverColor, theme.btnHoverColor, theme.btnIdleColor, theme.btnIdleColor);
    }
}

using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;

namespace Tallygrid.UI;

/// <summary>
/// The bar along the bottom of the design area with the back button. With <see cref="autoHide"/> it waits
/// just below the screen until Show slides it up.
/// </summary>
public sealed class Footer : ThemedUI, IShowHide
{
    public const float HEIGHT = 1.5f;
    public const float SHOW_DUR = 0.4f;
    public const float HIDE_DUR = 0.2f;
    public const string BUILTIN_SPRITE = "Sprites/UI/pixel";

    public float height;
    public readonly bool autoHide;
    public readonly Sprite bg;
    public readonly BtnSmall btnBack;

    /// <summary>The sprite the bar was built with: the fallback when a theme has no "footer".</summary>
    public readonly string sprite;

    public readonly Sprite shadow;

    private const float ShadowSpread = 0.3f;
    private float laidOutWidth = -1f;
    private readonly Action followBar;

    public Footer(string name = "Footer", float height = HEIGHT, bool autoHide = true) : base(name)
    {
        Anchor = Anchor.Bottom;
        this.autoHide = autoHide;
        // The shadow is the bar's sibling, drawn first: only its soft edge above the bar shows.
        shadow = Add(ScrollShadow.Drop("Shadow", 9f, height, ShadowSpread, 0f, 0.35f));
        bg = Add(new Sprite("Bg", BUILTIN_SPRITE) { Pivot = new Vector2(0.5f, 0f), Size = new Vector2(9f, height) });
        btnBack = bg.Add(new BtnSmall("BtnBack", "Sprites/UI/back"));
        sprite = bg.TexturePath!;
        this.height = bg.Size.Y;
        if (autoHide)
            bg.LocalPosition = new Vector2(0, -this.height);
        followBar = FollowBar;
        Layout(AppMan.screenW);
        Awake();
    }

    private static Tweener? Tweens => Stage.Current?.Tweens;

    public void Show()
    {
        Tweens?.Kill(bg);
        Tweens?.MoveY(bg, 0f, SHOW_DUR).OnUpdate(followBar);
    }

    public void Hide()
    {
        Tweens?.Kill(bg);
        Tweens?.MoveY(bg, -height, HIDE_DUR).OnUpdate(followBar);
    }

    /// <summary>Keeps the shadow under the bar and fades it out as the bar leaves, so none peeks in when hidden.</summary>
    private void FollowBar()
    {
        float y = bg.LocalPosition.Y;
        shadow.LocalPosition = new Vector2(0, y + height * 0.5f);
        shadow.Alpha = height > 0 ? Math.Clamp(1f + y / height, 0f, 1f) : 1f;
    }

    /// <summary>A bar narrower than the screen (a landscape side column); null to span the visible width.</summary>
    public float? barWidth;

    /// <summary>The width the bar spans now.</summary>
    public float BarWidth => barWidth ?? AppMan.screenW;

    public override void Update(float dt)
    {
        float w = BarWidth;
        if (w != laidOutWidth)
            Layout(w);
    }

    /// <summary>Spans the visible width (the design area widens with the window) and keeps back at the left.</summary>
    private void Layout(float width)
    {
        laidOutWidth = width;
        float w = width + 0.2f;
        bg.Size = new Vector2(w, height);
        bg.HitArea = new RectF(-w * 0.5f, 0f, w, height);
        btnBack.LocalPosition = new Vector2(-width * 0.5f + 0.85f, height * 0.5f);
        shadow.Size = new Vector2(w + ShadowSpread * 2f, height + ShadowSpread * 2f);
        FollowBar();
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        ApplySprite(bg, theme, "footer", sprite, theme.bg2Color);
        btnBack.UpdateTheme(theme);
    }
}

using Microsoft.Xna.Framework;
using Tallygrid.Engine.Tweens;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// A rounded text button on the theme's "square" sprite. It starts with no tint fade, so the first
/// theme lands at once; 0.1 s after each theme update the fade becomes 0.1 s for pointer feedback.
/// </summary>
public sealed class BtnText : ThemedUI
{
    public const float WIDTH = 3.2f;
    public const float HEIGHT = 0.9f;
    public const float TEXT_SIZE = 0.42f;
    public const float FADE = 0.1f;
    public const string BUILTIN_SPRITE = "Sprites/UI/rounded";

    public readonly Sprite shadow;
    public readonly Sprite bg;
    public readonly Button btn;
    public readonly Label tmp;

    private readonly Action setFade;
    private Tween? fadeCall;

    public BtnText(string name, string text, float width = WIDTH, float height = HEIGHT) : base(name)
    {
        btn = Add(new Button("Btn") { HitArea = RectF.Centered(width, height), FadeDuration = 0f });
        shadow = btn.Add(ScrollShadow.Drop("Shadow", width, height, 0.18f, 0.07f, 0.55f));
        bg = btn.Add(new Sprite("Bg", BUILTIN_SPRITE) { Size = new Vector2(width, height) });
        btn.Graphic = bg;
        // Nudged up a hair: the font's line box sits its capitals slightly low.
        tmp = btn.Add(new Label("Tmp", text, TEXT_SIZE) { MaxWidth = width - 0.45f, LocalPosition = new Vector2(0, 0.02f) });
        setFade = () => btn.FadeDuration = FADE;
        Awake();
    }

    /// <summary>Raised when the button is clicked.</summary>
    public event Action? Clicked
    {
        add => btn.Clicked += value;
        remove => btn.Clicked -= value;
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        bg.TexturePath = theme.GetSprite("square") ?? BUILTIN_SPRITE;
        bg.Color = Color.White;
        Color idle = theme.btnIdleColor, hover = theme.btnHoverColor;
        BtnSmall.SetTints(btn, idle, hover, hover, idle, idle);
        tmp.Color = theme.iconMainColor;
        var tw = Stage.Current?.Tweens;
        if (tw == null)
            return;
        tw.Kill(btn);
        fadeCall = tw.DelayedCall(FADE, setFade, fadeCall).SetTarget(btn);
    }
}

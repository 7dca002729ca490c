using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;
using Tallygrid.Services;
using Tallygrid.UI;

namespace Tallygrid.Screens;

/// <summary>
/// The note that the back key pressed again quits. It rises in, stays, and fades away by itself 1.6 s
/// after it was shown; while it is visible a second back press ends the application.
/// </summary>
public sealed class PopupExit : ThemedUI
{
    public const string TEXT = "Press back again to exit";
    public const float SHOW_DUR = 0.2f;
    public const float FADE_DELAY = 1.2f;
    public const float FADE_DUR = 0.4f;
    public const float TEXT_SIZE = 0.38f;

    public float defY;
    public readonly Entity body;
    public readonly Sprite bg;
    public readonly Label tmp;

    private readonly Action hide;

    // Kept to be started again the next time the note shows.
    private Tween? riseTween, fadeInTween, fadeOutTween;

    public PopupExit(string name = "PopupExit") : base(name)
    {
        body = Add(new Entity("Body"));
        tmp = new Label("Tmp", TEXT, TEXT_SIZE) { LocalPosition = new Vector2(0, 0.02f) };
        float w = tmp.TextSize.X + 1.0f, h = TEXT_SIZE + 0.6f;
        body.Add(ScrollShadow.Drop("Shadow", w, h, 0.2f, 0.07f, 0.5f));
        bg = body.Add(new Sprite("Bg", "Sprites/UI/rounded") { Size = new Vector2(w, h), SliceUnitsPerPixel = h * 0.5f / 40f });
        body.Add(tmp);
        hide = Hide;
        Active = false;
        Awake();
        defY = body.LocalPosition.Y;
    }

    private static Tweener? Tweens => Stage.Current?.Tweens;

    /// <summary>Whether it is on screen (from Show until its fade ends).</summary>
    public bool IsShown => Active;

    public void Show()
    {
        Active = true;
        var tw = Tweens;
        if (tw != null)
        {
            tw.Kill(body);
            body.LocalPosition = new Vector2(body.LocalPosition.X, defY - 1f);
            riseTween = tw.MoveY(body, defY, SHOW_DUR, riseTween);
            tw.Kill(this);
            Alpha = 0f;
            fadeInTween = tw.Fade(this, 1f, SHOW_DUR, fadeInTween);
            fadeOutTween = tw.Fade(this, 0f, FADE_DUR, fadeOutTween).SetDelay(FADE_DELAY).OnComplete(hide);
        }
        SoundMan.ins?.PlaySfx("node_zoom");
    }

    public void Hide()
    {
        Tweens?.Kill(this);
        Active = false;
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        bg.Color = theme.bg2Color;
        tmp.Color = theme.textColor;
    }
}

using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;

namespace Tallygrid.UI;

/// <summary>
/// The shared message toast. One lives on the persistent overlay and serves every screen through
/// <see cref="ins"/>. It rises in, stays 1.6 s after the last Show and fades away by itself; a second
/// Show replaces the message and restarts the whole thing. The toast's own alpha is its group
/// transparency; <see cref="body"/> is the part that rises.
/// </summary>
public sealed class PopupWarning : ThemedUI
{
    public const float SHOW_DUR = 0.2f;
    public const float HIDE_DUR = 0.3f;
    public const float STAY_DUR = 1.6f;
    public const float RISE = 0.8f;
    public const float TEXT_SIZE = 0.38f;
    public const float MAX_WIDTH = 8f;

    /// <summary>The last toast created (the one on the overlay).</summary>
    public static PopupWarning? ins;

    public float posY;
    public AudioClip? sfx;
    public readonly Entity body;
    public readonly Sprite shadow;
    public readonly Sprite bg;
    public readonly Label tmp;
    public Tween? hideTween;

    // Started again at every message rather than made anew.
    private Tween? riseTween, fadeTween, hideCall;

    private const float PadX = 0.5f;
    private const float PadY = 0.28f;

    private readonly Action hide;
    private readonly Action deactivate;

    /// <param name="bottomOffset">Height of the toast's centre above the bottom of the design area.</param>
    public PopupWarning(string name = "PopupWarning", float bottomOffset = 3.2f) : base(name)
    {
        Anchor = Anchor.Bottom;
        AnchorOffset = new Vector2(0, bottomOffset);
        body = Add(new Entity("Body"));
        shadow = body.Add(ScrollShadow.Drop("Shadow", 1f, 1f, 0.22f, 0.08f, 0.6f));
        bg = body.Add(new Sprite("Bg", "Sprites/UI/rounded") { Size = new Vector2(1f, 1f) });
        tmp = body.Add(new Label("Tmp", "", TEXT_SIZE) { WrapWidth = MAX_WIDTH - PadX * 2f, LocalPosition = new Vector2(0, 0.02f) });
        hide = Hide;
        deactivate = () => Active = false;
        Active = false;
        Awake();
        posY = body.LocalPosition.Y;
        sfx = SoundMan.ins?.GetAudioClip("warning");
        ins = this;
    }

    private static Tweener? Tweens => Stage.Current?.Tweens;

    public void Show(string message)
    {
        hideTween?.Kill();
        hideTween = null;
        fadeTween?.Kill();
        Active = true;
        tmp.Text = message;
        Layout();
        var tw = Tweens;
        if (tw != null)
        {
            tw.Kill(body);
            body.LocalPosition = new Vector2(body.LocalPosition.X, posY - RISE);
            riseTween = tw.MoveY(body, posY, SHOW_DUR, riseTween);
            tw.Kill(this);
            Alpha = 0f;
            fadeTween = tw.Fade(this, 1f, SHOW_DUR, fadeTween);
            hideTween = hideCall = tw.DelayedCall(STAY_DUR, hide, hideCall).SetTarget(this);
        }
        PlaySfx();
    }

    public void Hide()
    {
        hideTween?.Kill();
        hideTween = null;
        var tw = Tweens;
        if (tw == null)
        {
            Active = false;
            return;
        }
        tw.Kill(this);
        fadeTween = tw.Fade(this, 0f, HIDE_DUR, fadeTween).OnComplete(deactivate);
    }

    private void PlaySfx()
    {
        var sm = SoundMan.ins;
        if (sm == null)
            return;
        sfx ??= sm.GetAudioClip("warning");
        if (sfx != null)
            sm.PlaySfx(sfx);
        else
            sm.PlaySfx("warning");
    }

    public override void Update(float dt)
    {
        base.Update(dt);
        body.Scale = AreaFit.Card(bg.Size.X, bg.Size.Y);
    }

    /// <summary>Fits the pill around the message, wrapping long ones onto more lines.</summary>
    private void Layout()
    {
        var size = tmp.TextSize;
        float h = Math.Max(size.Y, TEXT_SIZE) + PadY * 2f;
        float w = Math.Min(Math.Max(size.X + PadX * 2f, 3f), MAX_WIDTH);
        bg.Size = new Vector2(w, h);
        // Corners of about half the height of one line keep a single line a pill and several lines a card.
        bg.SliceUnitsPerPixel = Math.Min(h, TEXT_SIZE + PadY * 2f) * 0.5f / 40f;
        shadow.Size = new Vector2(w + 0.44f, h + 0.44f);
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        bg.Color = theme.btnHoverColor;
        tmp.Color = theme.iconMainColor;
    }

    protected override void OnDestroy()
    {
        if (ins == this)
            ins = null;
    }
}

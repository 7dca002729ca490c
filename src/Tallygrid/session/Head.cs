/*
 * Builds a face from layered sprites and animates it through the current stage's tweens. Show has
 * to come first: it applies the theme, leaves one face opaque, collapses the balloon and records
 * the eyebrows' resting place, which SetEyebrows later measures from. It also starts Blink, which
 * then keeps rescheduling itself. SetHead, SetMouth, SetEyebrows and the balloon methods work
 * independently of that loop, and curHeadIdx carries the current face from one SetHead call to the
 * next.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;
using Tallygrid.UI;

namespace Tallygrid.Session;

/// <summary>
/// The showcase's talking face: three face images that cross-fade, blinking eyes, a mouth, two eyebrows
/// that rise and tilt, and a speech balloon that pops open beside it.
/// </summary>
public sealed class Head : ThemedUI
{
    public const float FACE_SIZE = 2.4f;
    public const float BLINK_FIRST = 2f;
    public const float BLINK_CLOSED = 0.2f;
    public const float BALLOON_DUR = 0.4f;
    public const float FACE_FADE = 0.4f;
    public const float BROW_RISE = 0.3f;
    public const float BROW_TILT = 15f;
    public const float BALLOON_W = 3.6f;
    public const float BALLOON_H = 1.5f;

    /// <summary>
    /// Index of the face that is, or is becoming, opaque; SetHead needs it to know which one to
    /// fade out.
    /// </summary>
    public int curHeadIdx;

    /// <summary>The eyebrows' resting local position (of the first one).</summary>
    public Vector2 eyebrowPos;
    public readonly Sprite[] heads;
    public readonly Sprite eye;
    public readonly Sprite mouth;
    public readonly Sprite[] eyebrows;
    public readonly Sprite balloon;
    public readonly Label tmp;
    public readonly string[] eyePre = { "Sprites/UI/eye_0", "Sprites/UI/eye_1" };
    public readonly string[] mouthPre = { "Sprites/UI/mouth_0", "Sprites/UI/mouth_1" };

    /// <summary>Draws the pause between blinks; tests give it a seed.</summary>
    public Random random = Rng.FromTime();

    /// <summary>
    /// Held in fields so that the endless blink loop reuses the same two delegates instead of
    /// allocating new ones at each blink.
    /// </summary>
    private readonly Action blink;
    private readonly Action openEyes;
    private bool shownOnce;

    public Head() : base("Head")
    {
        heads = new Sprite[3];
        for (int i = 0; i < heads.Length; i++)
            heads[i] = Add(new Sprite("Face_" + i, "Sprites/UI/head_" + i) { Size = new Vector2(FACE_SIZE, FACE_SIZE) });
        eye = Add(new Sprite("Eye", eyePre[0]) { Size = new Vector2(1.3f, 0.55f), LocalPosition = new Vector2(0, 0.12f) });
        mouth = Add(new Sprite("Mouth", mouthPre[0]) { Size = new Vector2(0.8f, 0.4f), LocalPosition = new Vector2(0, -0.5f) });
        eyebrows = new Sprite[2];
        for (int i = 0; i < 2; i++)
        {
            // Both brows share one height and differ only in the sign of x, so the single
            // eyebrowPos.Y serves for both.
            eyebrows[i] = Add(new Sprite("Eyebrow_" + i, "Sprites/UI/eyebrow")
            {
                Size = new Vector2(0.5f, 0.16f),
                LocalPosition = new Vector2(i == 0 ? -0.36f : 0.36f, 0.62f),
            });
        }
        // The balloon's tail points left, at the face.
        balloon = Add(new Sprite("Balloon", "Sprites/UI/balloon")
        {
            Size = new Vector2(BALLOON_W, BALLOON_H),
            Pivot = new Vector2(0f, 0.5f),
            LocalPosition = new Vector2(FACE_SIZE * 0.5f + 0.1f, 0.55f),
            SliceUnitsPerPixel = 0.005f,
        });
        // A child of the balloon, so the text grows and shrinks with it. The text wraps at 3.6 *
        // 0.8 = 2.88 units.
        tmp = balloon.Add(new Label("Tmp", "", 0.56f) { LocalPosition = new Vector2(BALLOON_W * 0.55f, 0.04f), MaxWidth = BALLOON_W * 0.8f });
        blink = Blink;
        openEyes = () => SetEyes(0);
        Active = false;
        updateOnAwake = false;
    }

    /// <summary>
    /// Looked up at each use, so it follows the current stage; null when there is none, and callers
    /// must allow for that.
    /// </summary>
    private static Tweener? Tweens => Stage.Current?.Tweens;

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        var th = theme;
        if (th == null)
            return;
        // Takes only RGB from the theme and keeps each face's own alpha, so a theme change doesn't
        // reveal the hidden faces.
        foreach (var h in heads)
            h.Color = new Color(th.btnIdleColor.R, th.btnIdleColor.G, th.btnIdleColor.B, h.Color.A);
        eye.Color = th.iconMainColor;
        mouth.Color = th.iconMainColor;
        foreach (var b in eyebrows)
            b.Color = th.iconMainColor;
        balloon.Color = th.bg2Color;
        tmp.Color = th.textColor;
    }

    /// <summary>Shows the face; it starts blinking 2 s later and goes on for as long as the screen lives.</summary>
    public void Show()
    {
        if (!shownOnce)
        {
            shownOnce = true;
            UpdateTheme(null);
            // Starts at 1 because face 0 stays opaque, matching the initial curHeadIdx of 0.
            for (int i = 1; i < heads.Length; i++)
                heads[i].Color = new Color(heads[i].Color, 0);
            // Read only on the first showing; a later reading could take a raised brow for the
            // resting position.
            eyebrowPos = eyebrows[0].LocalPosition;
            balloon.Scale = Vector2.Zero;
        }
        Active = true;
        Tweens?.DelayedCall(BLINK_FIRST, blink).SetTarget(this);
    }

    /// <summary>Closes the eyes for 0.2 s, then blinks again 3 or 4 s later.</summary>
    public void Blink()
    {
        SetEyes(1);
        var tw = Tweens;
        if (tw == null)
            return;
        // Both delays run from the moment the eyes close. Next excludes its upper bound, so the
        // next blink comes at 3 or 4 s and the eyes stay open for 2.8 or 3.8 s.
        tw.DelayedCall(BLINK_CLOSED, openEyes).SetTarget(this);
        tw.DelayedCall(random.Next(3, 5), blink).SetTarget(this);
    }

    /// <summary>
    /// Out-of-range indices are clamped: -1 gives the first picture, 5 the last.
    /// </summary>
    public void SetEyes(int i) => eye.TexturePath = eyePre[Math.Clamp(i, 0, eyePre.Length - 1)];

    public void SetMouth(int i) => mouth.TexturePath = mouthPre[Math.Clamp(i, 0, mouthPre.Length - 1)];

    public void SetHead(int i)
    {
        // Unlike the eyes and mouth, a bad index is ignored and the current face stays.
        if (i < 0 || i >= heads.Length)
            return;
        var tw = Tweens;
        var old = heads[curHeadIdx];
        curHeadIdx = i;
        if (tw == null)
        {
            // Hide first, then show: if i is already the current face, both lines touch the same
            // sprite and it must end opaque.
            old.Color = new Color(old.Color, 0);
            heads[i].Color = new Color(heads[i].Color, 255);
            return;
        }
        tw.FadeColor(old, 0f, FACE_FADE);
        tw.FadeColor(heads[i], 1f, FACE_FADE);
    }

    /// <summary>
    /// OutBack overshoots full size briefly before settling, which gives the pop. Without a stage
    /// the scale is left alone.
    /// </summary>
    public void ShowBalloon() => Tweens?.Scale(balloon, 1f, BALLOON_DUR).SetEase(Ease.OutBack);

    public void HideBalloon() => Tweens?.Scale(balloon, 0f, BALLOON_DUR);

    /// <summary>Anything but 0 raises both eyebrows and tilts them apart; 0 brings them back to rest.</summary>
    public void SetEyebrows(int i)
    {
        var tw = Tweens;
        if (tw == null)
            return;
        for (int k = 0; k < eyebrows.Length; k++)
        {
            var b = eyebrows[k];
            // Drops the brow's running tweens so that an earlier pose can't pull against the new
            // one.
            tw.Kill(b);
            if (i != 0)
            {
                // The target is absolute, 0.62 + 0.3 = 0.92, so repeated calls don't lift the brow
                // any higher.
                tw.MoveY(b, eyebrowPos.Y + BROW_RISE, 0.6f);
                tw.Rotate(b, k == 0 ? BROW_TILT : -BROW_TILT, 0.6f);
            }
            else
            {
                tw.MoveY(b, eyebrowPos.Y, 0.4f);
                tw.Rotate(b, 0f, 0.6f);
            }
        }
    }
}

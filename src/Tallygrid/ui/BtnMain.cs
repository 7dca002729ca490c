using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// The large square selection button of the mode selection and campaign screens: an icon or a big
/// text, the name under it and a score tag on one top corner (a lock takes the tag's place on a locked
/// button). Pointer feedback swaps the face to the selected sprite instead of tinting it.
/// </summary>
public sealed class BtnMain : ThemedUI
{
    public const float SIZE = 2.5f;
    public const float SCORE_W = 1.55f;
    public const float SCORE_H = 1.2f;
    public const string BUILTIN_SPRITE = "Sprites/UI/rounded";

    public bool isSelected;
    public bool isLocked;
    public readonly Button btn;
    public readonly Sprite bg;
    public readonly Sprite bgScore;
    public readonly Sprite icon;
    public readonly Label tmp;
    public readonly Label tmpName;
    public readonly Label tmpScore;
    public readonly Sprite iconScore;
    public readonly Sprite iconLock;
    public float defX;

    private string spriteIdle = BUILTIN_SPRITE;
    private string spriteSelected = BUILTIN_SPRITE;
    private Color tintIdle = Color.White;
    private Color tintSelected = Color.White;
    private ButtonState shownState;

    public BtnMain(string name = "BtnMain") : base(name)
    {
        const float half = SIZE * 0.5f;
        btn = Add(new Button("Btn") { HitArea = RectF.Centered(SIZE, SIZE) });
        btn.Add(ScrollShadow.Drop("Shadow", SIZE - 0.3f, SIZE - 0.3f, 0.3f, 0.1f, 0.35f));
        bg = btn.Add(new Sprite("Bg", BUILTIN_SPRITE) { Size = new Vector2(SIZE, SIZE) });
        // The face sprites carry a 3D lip at the bottom; the content sits a little above the middle.
        icon = btn.Add(new Sprite("Icon") { Size = new Vector2(1.25f, 1.25f), LocalPosition = new Vector2(0, 0.02f) });
        tmp = btn.Add(new Label("Tmp", "", 0.72f) { MaxWidth = SIZE - 0.5f, LocalPosition = new Vector2(0, 0.06f), Active = false });
        tmpName = btn.Add(new Label("TmpName", "", 0.36f) { MaxWidth = SIZE + 0.7f, LocalPosition = new Vector2(0, -half - 0.34f) });
        // Laid out on the left corner; SetScorePos mirrors it.
        bgScore = btn.Add(new Sprite("BgScore", BUILTIN_SPRITE)
        {
            Size = new Vector2(SCORE_W, SCORE_H),
            LocalPosition = new Vector2(-half + 0.15f, half - 0.1f),
            SliceUnitsPerPixel = 0.008f,
        });
        tmpScore = bgScore.Add(new Label("TmpScore", "", 0.3f) { MaxWidth = SCORE_W - 0.2f, LineSpacing = 0.9f, LocalPosition = new Vector2(0, 0.03f) });
        iconScore = bgScore.Add(new Sprite("IconScore") { Size = new Vector2(0.5f, 0.5f), LocalPosition = new Vector2(0, -SCORE_H * 0.5f - 0.32f), Active = false });
        iconLock = btn.Add(new Sprite("IconLock", "Sprites/UI/lock") { Size = new Vector2(0.62f, 0.62f), LocalPosition = bgScore.LocalPosition });
        Awake();
        tmp.Text = "";
        tmpName.Text = "";
        tmpScore.Text = "";
        defX = bgScore.LocalPosition.X;
        SetSelected(false);
        SetLocked(false);
    }

    public event Action? Clicked
    {
        add => btn.Clicked += value;
        remove => btn.Clicked -= value;
    }

    /// <summary>Shows a big text (pool ranges, board sizes) instead of the icon.</summary>
    public void SetText(string text)
    {
        tmp.Text = text;
        tmp.Active = true;
        icon.Active = false;
    }

    public void SetIcon(string path)
    {
        icon.TexturePath = path;
        icon.Active = true;
        tmp.Active = false;
    }

    public void SetSelected(bool selected)
    {
        isSelected = selected;
        ApplyFace();
    }

    public void ShowInfo(bool show)
    {
        tmpName.Active = show;
        bgScore.Active = show && tmpScore.Text.Length > 0 && !isLocked;
    }

    /// <summary>Puts the score tag (and the lock) on the left top corner, or mirrors it to the right.</summary>
    public void SetScorePos(bool left)
    {
        float x = left ? defX : -defX;
        float y = bgScore.LocalPosition.Y;
        bgScore.LocalPosition = new Vector2(x, y);
        iconLock.LocalPosition = new Vector2(x, y);
    }

    public void SetLocked(bool locked)
    {
        isLocked = locked;
        iconLock.Active = locked;
        bgScore.Active = false;
    }

    public override void Update(float dt)
    {
        if (btn.State != shownState)
            ApplyFace();
    }

    /// <summary>The face: the selected sprite under the pointer (hover or press), else by selection.</summary>
    private void ApplyFace()
    {
        shownState = btn.State;
        bool lit = isSelected || shownState is ButtonState.Highlighted or ButtonState.Pressed;
        bg.TexturePath = lit ? spriteSelected : spriteIdle;
        bg.Color = lit ? tintSelected : tintIdle;
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        // Without the theme's faces the built-in rounded square takes the text-button colours.
        string? idle = theme.GetSprite("btn_main_0"), selected = theme.GetSprite("btn_main_1");
        spriteIdle = idle ?? BUILTIN_SPRITE;
        tintIdle = idle != null ? Color.White : theme.btnIdleColor;
        spriteSelected = selected ?? BUILTIN_SPRITE;
        tintSelected = selected != null ? Color.White : theme.btnHoverColor;
        string? score = theme.GetSprite("btn_main_2");
        bgScore.TexturePath = score ?? BUILTIN_SPRITE;
        bgScore.Color = score != null ? Color.White : theme.bg2Color;
        icon.Color = theme.iconMainColor;
        tmp.Color = theme.iconMainColor;
        // The lock sits on the screen background beside the button, like the theme items' locks.
        iconLock.Color = theme.iconIdleColor;
        tmpName.Color = theme.textColor;
        tmpScore.Color = theme.text2Color;
        // The score's badge (the stars of a best time) sits on the face, under the tag, in the face's text colour.
        iconScore.Color = theme.iconMainColor;
        ApplyFace();
    }
}

using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallygrid.Engine;
using Tallygrid.UI;
using Tallygrid.Services;

namespace Tallygrid.Screens;

/// <summary>
/// The store ("Store"): coins turned into hints at the configured rate, with a way on to the colour
/// themes. The back button returns to whichever screen opened the store.
/// </summary>
public sealed class Store : Scene
{
    public const string SCENE_NAME = "Store";
    public const string TITLE = "Store";
    public const float OPEN_DUR = 0.3f;
    public const float SECTION_SPACING = 0.45f;
    public const float THEMES_HEIGHT = 2.6f;
    private const float TOP = 0.05f;

    public float scrollY;
    public readonly Bg bgNode;
    public readonly Header top;
    public readonly Footer bottom;
    public readonly ScrollPanel scroll;
    public readonly PanelCoin panelCoin;
    public readonly StoreSectionHint sectionHint;
    public readonly Entity sectionThemes;
    public readonly Label tmpThemesHeader;
    public readonly Label tmpThemes;
    public readonly BtnText btnThemes;

    private float spacing = 1f;
    private Vector2 laidOutArea;
    private readonly Action<float> setSpacing;

    public Store() : base(SCENE_NAME)
    {
        bgNode = Add(new Bg());
        top = Add(new Header(TITLE));
        header = top;
        scroll = Add(new ScrollPanel("Scroll", new Vector2(8.6f, 10f)));
        sectionHint = scroll.scrollContent.Add(new StoreSectionHint());
        sectionThemes = scroll.scrollContent.Add(new Entity("SectionThemes"));
        // Laid out like the hint section: a title at the left, then the text and the button centred.
        tmpThemesHeader = sectionThemes.Add(new Label("TmpThemesHeader", "Colour Themes", 0.46f)
        {
            HAlign = HAlign.Left,
            LocalPosition = new Vector2(-StoreSectionHint.WIDTH * 0.5f + 0.15f, THEMES_HEIGHT * 0.5f - 0.2f),
        });
        tmpThemes = sectionThemes.Add(new Label("TmpThemes", "Spend coins on new colour themes", 0.38f)
        {
            WrapWidth = StoreSectionHint.WIDTH - 0.4f,
            LocalPosition = new Vector2(0, 0.2f),
        });
        btnThemes = sectionThemes.Add(new BtnText("BtnThemes", "Themes", 3.4f));
        btnThemes.LocalPosition = new Vector2(0, -0.8f);
        btnThemes.Clicked += OpenThemes;
        panelCoin = Add(new PanelCoin(align: HAlign.Right) { Anchor = Anchor.TopRight, AnchorOffset = new Vector2(-0.3f, -0.65f) });
        // This is the store: the panel's way to it is not needed here.
        panelCoin.btnRefill.Active = false;
        panelCoin.Layout();
        bottom = Add(new Footer());
        footer = bottom;
        setSpacing = v =>
        {
            spacing = v;
            LayoutSections();
        };
        Layout();
    }

    protected override void Start()
    {
        scrollY = scroll.LocalPosition.Y;
        scroll.LocalPosition = new Vector2(scroll.LocalPosition.X, scrollY - 1f);
        bottom.btnBack.btn.Clicked += Back;
        if (GameMan.ins?.theme is { } t)
        {
            tmpThemesHeader.Color = t.textColor;
            tmpThemes.Color = t.text2Color;
        }
        Open(Cover.DEFAULT_DURATION);
    }

    public override void Open(float duration)
    {
        base.Open(duration);
        panelCoin.Show();
        var tw = Stage.Current?.Tweens;
        if (tw == null)
        {
            scroll.LocalPosition = new Vector2(scroll.LocalPosition.X, scrollY);
            setSpacing(SECTION_SPACING);
            return;
        }
        tw.MoveY(scroll, scrollY, OPEN_DUR);
        tw.Value(spacing, SECTION_SPACING, OPEN_DUR, setSpacing).SetTarget(scroll.scrollContent).SetMotion();
    }

    protected override void Tick(float dt)
    {
        if (laidOutArea.X != AppMan.screenW || laidOutArea.Y != AppMan.screenH)
            Layout();
        // While a gift shows, the back key is the gift's.
        if (isActive && Stage.Current?.Input.KeyPressed(Keys.Escape) == true && PopupGift.ins?.IsShown != true && !sectionHint.inputField.IsFocused)
            Back();
    }

    public void Back()
    {
        if (!isActive)
            return;
        SoundMan.ins?.PlaySfx("btn_2");
        OpenPrevScene();
    }

    private void OpenThemes()
    {
        SoundMan.ins?.PlaySfx("btn_1");
        OpenScene("Themes", Cover.DEFAULT_DURATION);
    }

    /// <summary>The scale of the sections inside the list: 1 unless the list is narrower than they are.</summary>
    private float contentFit = 1f;

    private void Layout()
    {
        float w = AppMan.screenW, h = AppMan.screenH;
        laidOutArea = new Vector2(w, h);
        float listW = Math.Min(w - 0.5f, 9f);
        // A narrow list (a large interface size) shrinks the sections evenly rather than cut them.
        contentFit = Math.Min(1f, (listW - 0.5f) / StoreSectionHint.WIDTH);
        scroll.scrollContent.Scale = new Vector2(contentFit, contentFit);
        // As tall as the sections need, and scrolling when the window is shorter than that.
        float listH = Math.Min(h - Header.HEIGHT - Footer.HEIGHT - 0.5f, ContentHeight(SECTION_SPACING) * contentFit + ScrollPanel.PAD * 2f);
        scroll.SetSize(new Vector2(listW, listH));
        float y = h * 0.5f - Header.HEIGHT - listH * 0.5f - 0.05f;
        scrollY = y;
        scroll.LocalPosition = new Vector2(0, y);
        LayoutSections();
    }

    private static float ContentHeight(float gap) => TOP + gap + StoreSectionHint.HEIGHT + gap + THEMES_HEIGHT + 0.3f;

    private void LayoutSections()
    {
        float y = -TOP - spacing;
        sectionHint.LocalPosition = new Vector2(0, y - StoreSectionHint.HEIGHT * 0.5f);
        y -= StoreSectionHint.HEIGHT + spacing;
        sectionThemes.LocalPosition = new Vector2(0, y - THEMES_HEIGHT * 0.5f);
        y -= THEMES_HEIGHT;
        scroll.scroll.ContentHeight = (-y + 0.3f) * contentFit;
    }
}

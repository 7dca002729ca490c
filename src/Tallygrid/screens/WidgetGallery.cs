/*
 * Lays out sample widgets in the constructor, wires their clicks to small local effects, and
 * leaves opening animations and sample mode values to Start. The theme button runs NextTheme,
 * which replaces the shared GameMan theme and then walks the entity tree through ReTheme. The
 * warning toast sits in the stage's overlay rather than under this scene, so it is created and
 * re-themed separately.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.UI;

namespace Tallygrid.Screens;

/// <summary>
/// A hidden development screen ("WidgetGallery") with every common widget on it, for looking at them
/// in a real window and in every theme: the button at the top left steps through the installed themes.
/// </summary>
public sealed class WidgetGallery : Scene
{
    public const string SCENE_NAME = "WidgetGallery";

    public readonly Bg bg;
    public readonly Header top;
    public readonly Footer bottom;
    public readonly PanelCoin panelCoin;
    public readonly BtnSmall btnTheme;
    public readonly ModeHeader modeHeader;
    public readonly PanelMode panel;
    public readonly PopupConfirm popup;
    public readonly BtnSmall btnBadge;

    public WidgetGallery() : base(SCENE_NAME)
    {
        bg = Add(new Bg());
        top = Add(new Header("Widgets"));
        // Hands the header to the base scene, as is done with the footer below, so that Open can
        // show both.
        header = top;
        btnTheme = Add(new BtnSmall("BtnTheme", "Sprites/UI/theme") { Anchor = Anchor.TopLeft, AnchorOffset = new Vector2(0.8f, -0.65f) });
        btnTheme.btn.Clicked += NextTheme;
        panelCoin = Add(new PanelCoin(align: HAlign.Right) { Anchor = Anchor.TopRight, AnchorOffset = new Vector2(-0.3f, -0.65f) });
        modeHeader = Add(new ModeHeader());
        modeHeader.LocalPosition = new Vector2(0, 5.05f);

        Add(new SectionHeader("SectionButtons", "Buttons")).LocalPosition = new Vector2(0, 4.1f);
        var warn = Add(new BtnText("BtnWarn", "Warn me"));
        warn.LocalPosition = new Vector2(-1.8f, 3.0f);
        warn.Clicked += () => PopupWarning.ins?.Show("Not enough Coins!");
        var confirm = Add(new BtnText("BtnConfirm", "Unlock"));
        confirm.LocalPosition = new Vector2(1.8f, 3.0f);
        // The popup field is assigned only further down, but the lambda reads it at click time,
        // after the constructor has finished; hence the null-forgiving mark.
        confirm.Clicked += () => popup!.Show();

        var toggle = Add(new BtnSmall("BtnToggle", "Sprites/UI/sound", isToggle: true));
        toggle.SetOn(true);
        // Flips the current state: it starts on, so the first click turns it off and the second
        // turns it on again.
        toggle.btn.Clicked += () => toggle.SetOn(!toggle.isOn);
        btnBadge = Add(new BtnSmall("BtnBadge", "Sprites/UI/gift"));
        // Asks the badge for its own state instead of keeping a flag, so it stays right after
        // Start shows the badge without a click.
        btnBadge.btn.Clicked += () =>
        {
            if (btnBadge.IsNotifShown)
                btnBadge.HideNotif();
            else
                btnBadge.ShowNotif();
        };
        var plain = Add(new BtnSmall("BtnPlain", "Sprites/UI/settings"));
        var off = Add(new BtnSmall("BtnDisabled", "Sprites/UI/undo"));
        off.btn.Interactable = false;
        var withText = Add(new BtnSmallText("BtnHome", "Sprites/UI/home", "Home"));
        Entity[] row = { toggle, btnBadge, plain, off, withText };
        // Five widgets spaced 1.6 apart and centred on zero: x runs -3.2, -1.6, 0, 1.6, 3.2.
        // Adding a sixth would put it at 4.8 and lose the centring unless the start value changes
        // too.
        for (int i = 0; i < row.Length; i++)
            row[i].LocalPosition = new Vector2(-3.2f + i * 1.6f, 1.75f);

        Add(new BtnLink("BtnLink", "Privacy Policy")).LocalPosition = new Vector2(-2.2f, 0.55f);
        Add(new CButton("BtnStore", "Get it on the store", 3.6f, 0.85f)).LocalPosition = new Vector2(2.0f, 0.55f);

        Add(new SectionHeader("SectionModes", "Selection")).LocalPosition = new Vector2(0, -0.6f);
        panel = Add(new PanelMode("PanelMode"));
        panel.LocalPosition = new Vector2(0, -3.05f);
        // The two items differ on purpose: this one is selected and passes true to SetScorePos,
        // while the second is unselected, passes false and has a three-line score text, so both
        // variants can be compared side by side.
        var a = panel.AddItem(new BtnMain("BtnAdd"));
        a.SetIcon("Sprites/UI/icon_math_0");
        a.tmpName.Text = "Addition";
        a.tmpScore.Text = "Wins:\n12";
        a.SetScorePos(true);
        a.SetSelected(true);
        a.ShowInfo(true);
        var b = panel.AddItem(new BtnMain("BtnTimed"));
        b.SetIcon("Sprites/UI/icon_mode_2");
        b.tmpName.Text = "Timed";
        b.tmpScore.Text = "Beat\nthe\ntime!";
        b.SetScorePos(false);
        b.ShowInfo(true);

        bottom = Add(new Footer());
        footer = bottom;
        bottom.btnBack.btn.Clicked += () => OpenScene("Game", Cover.DEFAULT_DURATION);
        var info = bottom.bg.Add(new Icon("IconInfo", "Sprites/UI/info", 0.7f));
        info.LocalPosition = new Vector2(0, bottom.height * 0.5f);

        popup = Add(new PopupConfirm("Popup", "Do you wish to unlock this mode for 500 Coins?"));
        // Both answers only close the popup; nothing is unlocked or paid for here.
        popup.btnYes.Clicked += popup.Hide;
        popup.btnNo.Clicked += popup.Hide;

        // The pattern matches both a null and a destroyed instance, so a live toast is reused and
        // a new one is added only when needed. Without a stage there is no overlay to hold it, and
        // the "Warn me" click then relies on its null check.
        if (PopupWarning.ins is not { IsDestroyed: false } && Stage.Current != null)
            Stage.Current.Overlay.Add(new PopupWarning());
    }

    protected override void Start()
    {
        // Opening shows the header and footer; the rest animates in by itself.
        Open(Cover.DEFAULT_DURATION);
        panelCoin.Show();
        panel.Open();
        // Sample values for the mode header, since no real game is running behind this screen.
        modeHeader.SetMath(Game.MATH_ADD);
        modeHeader.SetMode(Game.MODE_TIMED);
        modeHeader.SetSize(new[] { 5, 5 });
        btnBadge.ShowNotif();
    }

    /// <summary>Moves on to the next installed theme and re-themes everything on the screen and the toast.</summary>
    private void NextTheme()
    {
        var gm = GameMan.ins;
        if (gm?.theme == null)
            return;
        // The new theme is stored in GameMan first, so code that reads the shared theme later sees
        // the same one that is applied to the widgets below.
        gm.theme = new Theme(Theme.NextInstalled(gm.theme.id));
        ReTheme(this, gm.theme);
        // ReTheme starts at this scene and cannot reach the toast in the stage's overlay.
        PopupWarning.ins?.UpdateTheme(gm.theme);
        if (Stage.Current != null)
            Stage.Current.ClearColor = gm.theme.bgColor;
    }

    /// <summary>Re-themes every themed widget under <paramref name="node"/>, also those placed inside other widgets.</summary>
    private static void ReTheme(Entity node, Theme t)
    {
        // Visits children depth first, theming a parent before what it contains. The starting node
        // itself is not themed, only its descendants.
        foreach (var c in node.Children)
        {
            if (c is ThemedUI ui)
                ui.UpdateTheme(t);
            // Runs for unthemed children as well, because a plain container may hold themed
            // widgets; an entity without children ends the recursion.
            ReTheme(c, t);
        }
    }
}

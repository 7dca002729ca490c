using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.UI;
using Tallygrid.Services;

namespace Tallygrid.Screens;

/// <summary>
/// Blocks a build whose version is no longer allowed: a message over the whole screen and one button
/// to the store page. It has no way to close; the screen under it takes no touch.
/// </summary>
public sealed class PopupBanned : ThemedUI
{
    public const string TEXT = "This version of Tallygrid is no longer supported.\nPlease update to keep playing.";
    public const string EVENT_LINK_CLICK = "c_link_click";
    public const float WIDTH = 7.4f;
    public const float HEIGHT = 4.4f;
    public const string BUILTIN_SPRITE = "Sprites/UI/rounded";

    /// <summary>Dims and blocks everything beneath.</summary>
    public readonly CRect cover;
    public readonly Sprite box;
    public readonly Label tmp;
    public readonly BtnText btnUpdate;

    public PopupBanned(string name = "PopupBanned") : base(name)
    {
        cover = Add(new CRect("Cover", collider: true) { autoFullScreen = false });
        cover.SetSize(60f, 60f);
        cover.SetColor(new Color(0, 0, 0, 150));
        Add(ScrollShadow.Drop("Shadow", WIDTH, HEIGHT, 0.4f, 0.12f, 0.7f));
        box = Add(new Sprite("Box", BUILTIN_SPRITE) { Size = new Vector2(WIDTH, HEIGHT), SliceUnitsPerPixel = 0.0125f });
        tmp = Add(new Label("Tmp", TEXT, 0.42f) { WrapWidth = WIDTH - 1.2f, LocalPosition = new Vector2(0, 0.65f) });
        btnUpdate = Add(new BtnText("BtnUpdate", "Update"));
        btnUpdate.LocalPosition = new Vector2(0, -HEIGHT * 0.5f + 0.95f);
        btnUpdate.Clicked += OpenStorePage;
        Active = false;
        Awake();
    }

    public override void Update(float dt)
    {
        base.Update(dt);
        Scale = AreaFit.Card(WIDTH, HEIGHT);
    }

    public void Show()
    {
        Active = true;
        SoundMan.ins?.PlaySfx("warning");
    }

    /// <summary>The only way on: the store page, with the click counted.</summary>
    public void OpenStorePage()
    {
        SoundMan.ins?.PlaySfx("btn_2");
        AppMan.ins?.OpenURL(AppMan.ins.googlePlayUrl);
        FirebaseMan.ins?.LogEvent(EVENT_LINK_CLICK, new FbParam("link", "Google Play Store"), new FbParam("medium", "PopupBanned"));
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        box.TexturePath = theme.GetSprite("square") ?? BUILTIN_SPRITE;
        box.Color = theme.bg3Color;
        tmp.Color = theme.textColor;
        btnUpdate.UpdateTheme(theme);
    }
}

/*
 * Builds a start screen whose play button leads to "MainMenu" by one of two routes chosen in
 * Start. Normally a click opens the menu directly. When the host is GameDistribution and an
 * interstitial callback exists, the click only requests the ad, and the menu opens from the
 * portal's resume event. That event and the stage's AreaChanged both outlive a single call, so
 * OnDestroy detaches them.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.UI;

namespace Tallygrid.Screens;

/// <summary>
/// The first screen on web-portal builds: the logo and one play button. On the GameDistribution portal
/// the button first shows the portal's ad and the menu opens when the portal resumes the game.
/// </summary>
public sealed class WebStart : Scene
{
    public readonly Sprite bg;
    public readonly Sprite logo;
    public readonly Label title;
    public readonly Label caption;

    public readonly BtnMain btnPlay;

    private readonly Action onGDResume;
    /// <summary>
    /// True from the subscription in Start until StopListening removes it, so a second
    /// StopListening does nothing.
    /// </summary>
    private bool listening;

    public WebStart() : base("WebStart")
    {
        bg = Add(new Sprite("Bg") { FillWhenMissing = true, Anchor = Anchor.Center });
        var content = Add(new Entity("Content") { Anchor = Anchor.Center });
        logo = content.Add(new Sprite("Logo", "Sprites/UI/logo") { Size = new Vector2(2.2f, 2.2f), LocalPosition = new Vector2(0, 4.1f) });
        title = content.Add(new Label("Title", "Tallygrid", 0.95f) { LocalPosition = new Vector2(0, 2.25f) });
        caption = content.Add(new Label("Caption", "Number logic puzzles", 0.36f) { LocalPosition = new Vector2(0, 1.45f) });

        btnPlay = content.Add(new BtnMain("BtnPlay") { LocalPosition = new Vector2(0, -1.1f) });
        btnPlay.SetIcon("Sprites/UI/play");
        btnPlay.tmpName.Text = "Play";
        btnPlay.ShowInfo(true);
        onGDResume = OnGDResume;
    }

    protected override void Start()
    {
        var app = AppMan.ins;
        ApplyTheme(GameMan.ins?.theme);
        bg.Size = new Vector2(AppMan.screenW, AppMan.screenH);
        // A null app, another host or a missing ad callback all fall to the else branch, where the
        // button does not depend on a resume event.
        if (app is { host: AppMan.Host.GameDistribution, showInterstitialAd: not null })
        {
            // Advertising starts now rather than at 0.6 s; its own start runs once, so the later call does nothing.
            app.startAdvertising?.Invoke();
            app.portalResumeEvent += onGDResume;
            listening = true;
            btnPlay.Clicked += ShowGDAd;
        }
        else
        {
            btnPlay.Clicked += OpenMainMenu;
        }
        Open(Cover.DEFAULT_DURATION);
        if (Stage.Current != null)
            Stage.Current.AreaChanged += OnAreaChanged;
    }

    private void ApplyTheme(Theme? theme)
    {
        if (theme == null)
            return;
        var bgPath = theme.GetSprite("bg");
        bg.TexturePath = bgPath;
        // White leaves the texture's own colours untinted; with no "bg" sprite the theme's colour
        // fills the area instead.
        bg.Color = bgPath != null ? Color.White : theme.bgColor;
        title.Color = theme.textColor;
        caption.Color = theme.text2Color;
        btnPlay.UpdateTheme(theme);
    }

    public void OpenMainMenu()
    {
        SoundMan.ins?.PlaySfx("btn_1");
        OpenScene("MainMenu", Cover.DEFAULT_DURATION);
    }

    public void ShowGDAd()
    {
        if (!isActive)
            return;
        SoundMan.ins?.PlaySfx("btn_1");
        // Deactivated before the ad is requested, so a second click cannot request another; the
        // resume handler moves on from here.
        btnPlay.Active = false;
        AppMan.ins?.showInterstitialAd?.Invoke();
    }

    /// <summary>The portal resumes the game after its ad.</summary>
    public void OnGDResume()
    {
        // Unsubscribes before changing scene, so a further resume event cannot open the menu
        // again.
        StopListening();
        OpenScene("MainMenu", Cover.DEFAULT_DURATION);
    }

    private void StopListening()
    {
        if (!listening || AppMan.ins == null)
            return;
        listening = false;
        AppMan.ins.portalResumeEvent -= onGDResume;
    }

    /// <summary>
    /// Start sizes the background once from the AppMan screen size; this keeps it covering the area
    /// after later changes.
    /// </summary>
    private void OnAreaChanged(DesignArea area) => bg.Size = new Vector2(area.Width, area.Height);

    protected override void OnDestroy()
    {
        StopListening();
        if (Stage.Current != null)
            Stage.Current.AreaChanged -= OnAreaChanged;
    }
}

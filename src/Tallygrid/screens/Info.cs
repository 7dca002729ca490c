/*
 * Runs the information screen: theming, entrance animation, links, version text and the update
 * notice. Start prepares everything and calls Open last, which schedules CheckVersion; that shows
 * the notice only on the Google Play host with an outdated version. The host also decides which
 * buttons are visible and whether the links respond at all. Link taps go through OpenLink, while
 * the footer button and Escape both lead to Back. Without a running stage there is no tweener, and
 * the version check happens at once instead of after a delay.
 */
using System.Globalization;
using System.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;
using Tallygrid.UI;
using Tallygrid.Services;

namespace Tallygrid.Screens;

/// <summary>
/// Who made the game, the version and build, social and store links, credits, and a notice when a
/// newer version is out. Development builds also show the total application and game time.
/// </summary>
public sealed partial class Info : Scene
{
    public const string SCENE_NAME = "Info";
    public const string EVENT_LINK_CLICK = "c_link_click";
    /// <summary>
    /// Seconds from the call to Open until the version check, when a tweener exists.
    /// </summary>
    public const float CHECK_VERSION_DELAY = 0.4f;

    /// <summary>"~" is replaced by the latest version.</summary>
    public const string UPDATE_TEXT = "Version ~ is out, with new puzzles and fixes.";

    // Outward addresses: configuration of this screen.
    public string makerUrl = "https://quillmarsh.example/";
    /// <summary>
    /// The address fields are read at each tap, so a value changed at run time applies from the
    /// next tap.
    /// </summary>
    public string facebookUrl = "https://quillmarsh.example/follow/facebook";
    public string twitterUrl = "https://quillmarsh.example/follow/twitter";
    public string instagramUrl = "https://quillmarsh.example/follow/instagram";
    public string privacyUrl = "https://quillmarsh.example/privacy";
    public string contactUrl = "mailto:hello@quillmarsh.example";
    public string musicCreditUrl = "https://quillmarsh.example/tallygrid/music";

    public AudioClip? sfxBtn2;
    /// <summary>
    /// Scratch buffer for MakerLink, which clears it first; nothing may be kept in it between
    /// calls.
    /// </summary>
    public readonly StringBuilder sb = new();

    /// <summary>
    /// Null when no stage is current, so callers need a path that works without animation.
    /// </summary>
    private static Tweener? Tweens => Stage.Current?.Tweens;

    private static void Sfx(string clip) => SoundMan.ins?.PlaySfx(clip);

    protected override void Start()
    {
        var theme = GameMan.ins?.theme;
        if (theme != null)
        {
            tmpGameBy.Color = theme.textColor;
            tmpVersion.Color = theme.textColor;
            tmpTotalTime.Color = theme.text2Color;
            tmpUpdate.Color = theme.textColor;
            // A theme without its own "square" sprite falls back to the rounded box set in the
            // constructor.
            boxUpdate.TexturePath = theme.GetSprite("square") ?? "Sprites/UI/rounded";
            boxUpdate.Color = theme.bg3Color;
            tmpMaker.Color = theme.iconHoverColor;
        }
        sfxBtn2 = SoundMan.ins?.GetAudioClip("btn_2");
        var app = AppMan.ins;

        // The maker's name grows in; the social buttons close up.
        var tw = Tweens;
        // Start values are set only when a tweener can animate them away. Without one the name
        // would stay invisible; skipping the block leaves it shown and the buttons at their
        // resting gap of 0.4.
        if (tw != null)
        {
            quillmarshLogo.Alpha = 0f;
            quillmarshLogo.Scale = new Vector2(0.7f, 0.7f);
            tw.Fade(quillmarshLogo, 1f, 0.4f).SetDelay(0.1f);
            tw.Scale(quillmarshLogo, 1f, 0.4f).SetDelay(0.1f).SetEase(Ease.OutBack);
            socialSpacing = 1f;
            tw.Value(1f, 0.4f, 0.4f, setSocialSpacing).SetTarget(socialGroup).SetMotion();
        }

        tmpVersion.Text = VersionText(app);
        // A missing AppMan counts as not released, so the time label stays active; its text is
        // then filled only if a player is loaded.
        bool release = app?.releaseStatus == AppMan.ReleaseStatus.Release;
        tmpTotalTime.Active = !release;
        if (!release && GameMan.ins?.player is { } p)
            tmpTotalTime.Text = "AppTime:\n" + p.appTime.ToString("c", CultureInfo.InvariantCulture) + "\nGameTime:\n" + p.gameTime.ToString("c", CultureInfo.InvariantCulture);

        // Hide the notice before Open runs: without a tweener Open calls CheckVersion immediately,
        // and hiding it afterwards would wipe out a notice just shown.
        boxUpdate.Active = false;
        cgUpdate.Alpha = 0f;

        var host = app?.host;
        // A null host, when there is no AppMan, also passes this test and gets its handlers. On
        // GameDistribution none of the outgoing links is wired; only the Back button below works
        // on every host.
        if (host != AppMan.Host.GameDistribution)
        {
            quillmarshLogo.Clicked += OpenLinkQuillmarsh;
            btnFacebook.btn.Clicked += OpenLinkFacebook;
            btnTwitter.btn.Clicked += OpenLinkTwitter;
            btnInstagram.btn.Clicked += OpenLinkInstagram;
            btnRate.Clicked += OpenLinkPlayStore;
            btnUpdate.Clicked += OpenLinkPlayStore;
            btnGooglePlay.onMouseDown += OpenLinkPlayStore;
            linkPrivacy.Clicked += OpenLinkPrivacy;
            linkContact.Clicked += OpenLinkContact;
            linkBensound.Clicked += OpenLinkBensound;
        }
        footerBar.btnBack.btn.Clicked += Back;
        // On Itchio the store button takes the place of the rate button, which sits at the same
        // position.
        if (host == AppMan.Host.Itchio)
        {
            btnRate.Active = false;
            linkPrivacy.Active = false;
            btnGooglePlay.Active = true;
            btnGooglePlay.Alpha = 0f;
            tw?.Fade(btnGooglePlay, 1f, 0.7f).SetDelay(0.1f);
        }
        else if (host == AppMan.Host.GameDistribution)
        {
            boxSocial.Active = false;
            socialGroup.Active = false;
            btnRate.Active = false;
            linkPrivacy.Active = false;
            linkContact.Active = false;
        }
        // Done after the host choices and once by hand, since AreaChanged reports only later
        // changes.
        LayoutToArea();
        if (Stage.Current != null)
            Stage.Current.AreaChanged += OnAreaChanged;
        Open(Cover.DEFAULT_DURATION);
    }

    /// <summary>"Game version:", then version.CHANNEL (and .Dev or .Beta outside Release), then the build date.</summary>
    public static string VersionText(AppMan? app)
    {
        // Example: version V, host code "ab" and status Beta give "V.AB.Beta" on the second line;
        // in Release the line ends at "V.AB".
        var sb = new StringBuilder("Game version:\n");
        if (app != null)
        {
            sb.Append(app.version).Append('.');
            // A host without an entry in hostCode adds nothing after the dot rather than throwing.
            sb.Append(app.hostCode.TryGetValue(app.host, out var code) ? code.ToUpperInvariant() : "");
            if (app.releaseStatus != AppMan.ReleaseStatus.Release)
                sb.Append('.').Append(app.releaseStatus.ToString());
            sb.Append('\n').Append(app.buildDate);
        }
        // Drops the line break left dangling when app is null or the build date is empty.
        return sb.ToString().TrimEnd('\n');
    }

    public override void Open(float duration)
    {
        // Each call to Open brings its own version check, so CheckVersion must tolerate being run
        // more than once.
        base.Open(duration);
        var tw = Tweens;
        if (tw != null)
            tw.DelayedCall(CHECK_VERSION_DELAY, checkVersion);
        else
            CheckVersion();
    }

    /// <summary>On the store's channel, the update notice when a newer version is configured.</summary>
    public void CheckVersion()
    {
        var app = AppMan.ins;
        // The pattern also fails for a null app, so IsVersionOutdated is called only on a real
        // instance.
        if (app is not { host: AppMan.Host.GooglePlay } || !app.IsVersionOutdated())
            return;
        // The box is made active before the fade, because raising the parent's alpha alone would
        // not show an inactive child.
        boxUpdate.Active = true;
        // Starts from the constant, not the label's current text, so a repeated check still finds
        // the "~". An unknown version leaves an empty gap in the sentence.
        tmpUpdate.Text = UPDATE_TEXT.Replace("~", DataMan.ins?.appData.GPLatestVersion ?? "", StringComparison.Ordinal);
        var tw = Tweens;
        if (tw != null)
            tw.Fade(cgUpdate, 1f, 0.2f);
        else
            cgUpdate.Alpha = 1f;
        Sfx("popup");
    }

    // ---- Links --------------------------------------------------------------------------------

    /// <summary>The maker's site, telling it where the visit came from; built afresh on every tap.</summary>
    public string MakerLink()
    {
        // An address that already has a query gets "&", otherwise "?". Escaping keeps spaces or
        // "&" in the reference from breaking the query: reference "a b" on a screen named Info
        // ends in "?src=a%20b-Info".
        sb.Clear();
        sb.Append(makerUrl).Append(makerUrl.Contains('?') ? '&' : '?').Append("src=");
        sb.Append(Uri.EscapeDataString((AppMan.ins?.GetLinkRef() ?? "") + "-" + Name));
        return sb.ToString();
    }

    public void OpenLinkQuillmarsh() => OpenLink(MakerLink(), "Quillmarsh");

    public void OpenLinkFacebook() => OpenLink(facebookUrl, "Facebook");

    public void OpenLinkTwitter() => OpenLink(twitterUrl, "Twitter");

    public void OpenLinkInstagram() => OpenLink(instagramUrl, "Instagram");

    public void OpenLinkPlayStore() => OpenLink(AppMan.ins?.googlePlayUrl ?? "", "Google Play Store");

    public void OpenLinkPrivacy() => OpenLink(privacyUrl, "Privacy Policy");

    public void OpenLinkContact() => OpenLink(contactUrl, "Contact");

    public void OpenLinkBensound() => OpenLink(musicCreditUrl, "Bensound");

    /// <summary>
    /// Common path of all links: sound, open, then log. Each step is skipped on its own when its
    /// manager is missing. The label goes only to the analytics event, so changing it splits the
    /// recorded clicks but not where the link leads.
    /// </summary>
    private void OpenLink(string url, string label)
    {
        Sfx("btn_2");
        AppMan.ins?.OpenURL(url);
        FirebaseMan.ins?.LogEvent(EVENT_LINK_CLICK, new FbParam("link", label), new FbParam("medium", "Info"));
    }

    public void Back()
    {
        // Both the footer button and Escape arrive here, so this guard keeps either from
        // requesting the main menu while the screen is inactive.
        if (!isActive)
            return;
        SoundMan.ins?.PlaySfx(sfxBtn2);
        OpenScene(MainMenu.SCENE_NAME, Cover.DEFAULT_DURATION);
    }

    protected override void Tick(float dt)
    {
        if (isActive && Stage.Current?.Input.KeyPressed(Keys.Escape) == true)
            Back();
    }

    /// <summary>
    /// The area argument is ignored: LayoutToArea reads AppMan's screen size, which must already be
    /// updated when the event fires.
    /// </summary>
    private void OnAreaChanged(DesignArea area) => LayoutToArea();

    /// <summary>
    /// Undoes the subscription made in Start; otherwise the stage would keep this screen alive and
    /// lay out its destroyed nodes on the next resize.
    /// </summary>
    protected override void OnDestroy()
    {
        if (Stage.Current != null)
            Stage.Current.AreaChanged -= OnAreaChanged;
    }
}

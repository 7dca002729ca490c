using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallygrid.Engine;
using Tallygrid.UI;
using Tallygrid.Services;

namespace Tallygrid.Screens;

/// <summary>
/// Music and effects volumes, three play options and the privacy policy. Changes act at once; the
/// volumes and options are written when the screen closes, however it is left.
/// </summary>
public sealed class Settings : Scene
{
    public const string SCENE_NAME = "Settings";
    public const string EVENT_LINK_CLICK = "c_link_click";
    public const float LANDSCAPE_RATIO = 1.1f;

    /// <summary>The game's own privacy page (the information screen links the maker's).</summary>
    public string privacyUrl = "https://quillmarsh.example/tallygrid/privacy";

    public Theme? theme;
    public AudioClip? sfxBtn2;

    public readonly Bg bg;
    public readonly Header titleHeader;
    public readonly Footer footerBar;
    public readonly Entity content;
    public readonly Entity soundBlock, playBlock;
    public readonly SectionHeader boxSound, boxPlay;
    public readonly OptionSlider optionMusic;
    public readonly OptionSlider optionSound;
    public readonly OptionToggle optionDefNodeOn;
    public readonly OptionToggle optionConfirmQuit;

    /// <summary>Generated boards can always be solved by deduction alone (the profile's guessFree).</summary>
    public readonly OptionToggle optionGuessFree;
    public readonly BtnLink linkPrivacy;

    public Settings() : base(SCENE_NAME)
    {
        bg = Add(new Bg());
        content = Add(new Entity("Content") { Anchor = Anchor.Center });
        soundBlock = content.Add(new Entity("Sound"));
        boxSound = soundBlock.Add(new SectionHeader("BoxSound", "Sound"));
        optionMusic = soundBlock.Add(new OptionSlider("OptionMusic", "Music"));
        optionSound = soundBlock.Add(new OptionSlider("OptionSound", "Effects"));
        playBlock = content.Add(new Entity("Play"));
        boxPlay = playBlock.Add(new SectionHeader("BoxPlay", "Gameplay"));
        optionDefNodeOn = playBlock.Add(new OptionToggle("OptionDefNodeOn", "All cells start on"));
        optionConfirmQuit = playBlock.Add(new OptionToggle("OptionConfirmQuit", "Confirm before leaving"));
        optionGuessFree = playBlock.Add(new OptionToggle("OptionGuessFree", "Guess-free puzzles"));
        linkPrivacy = content.Add(new BtnLink("LinkPrivacy", "Privacy Policy"));

        boxSound.LocalPosition = new Vector2(0, 1.95f);
        optionMusic.LocalPosition = new Vector2(0, 0.7f);
        optionSound.LocalPosition = new Vector2(0, -0.95f);
        boxPlay.LocalPosition = new Vector2(0, 1.45f);
        optionDefNodeOn.LocalPosition = new Vector2(0, 0.2f);
        optionConfirmQuit.LocalPosition = new Vector2(0, -1.05f);
        optionGuessFree.LocalPosition = new Vector2(0, -2.3f);

        titleHeader = Add(new Header("Settings"));
        header = titleHeader;
        footerBar = Add(new Footer());
        footer = footerBar;
    }

    private static void Sfx(string clip) => SoundMan.ins?.PlaySfx(clip);

    protected override void Start()
    {
        theme = GameMan.ins?.theme;
        var sm = SoundMan.ins;
        sfxBtn2 = sm?.GetAudioClip("btn_2");
        if (sm != null)
        {
            optionMusic.SetValueWithoutNotify(sm.bgmSource.Volume * 10f);
            optionSound.SetValueWithoutNotify(sm.sfxSource.Volume * 10f);
        }
        optionMusic.slider.ValueChanged += OnMusicVolumeChanged;
        optionSound.slider.ValueChanged += OnSoundVolumeChanged;
        var player = GameMan.ins?.player;
        // Set before listening, so showing the saved options changes nothing.
        optionDefNodeOn.SwitchTo(player?.defNodeOn ?? true, false);
        optionConfirmQuit.SwitchTo(player?.confirmQuit ?? true, false);
        optionGuessFree.SwitchTo(player?.guessFree ?? true, false);
        optionDefNodeOn.onSwitch += OnAllOffSwitch;
        optionConfirmQuit.onSwitch += OnConfirmQuitSwitch;
        optionGuessFree.onSwitch += OnGuessFreeSwitch;
        linkPrivacy.Clicked += OpenPrivacy;
        footerBar.btnBack.btn.Clicked += Back;
        LayoutToArea();
        if (Stage.Current != null)
            Stage.Current.AreaChanged += OnAreaChanged;
        Open(Cover.DEFAULT_DURATION);
    }

    public void OnMusicVolumeChanged(float v)
    {
        if (SoundMan.ins is { } sm)
            sm.bgmSource.Volume = v / 10f;
    }

    /// <summary>Effects at the new volume, with a sample; the voice follows a little louder.</summary>
    public void OnSoundVolumeChanged(float v)
    {
        var sm = SoundMan.ins;
        if (sm == null)
            return;
        sm.SetSfxVolume(v / 10f);
        sm.PlaySfx(sfxBtn2 ?? sm.GetAudioClip("btn_2"));
    }

    public void OnAllOffSwitch(bool yes)
    {
        if (GameMan.ins?.player is { } p)
            p.defNodeOn = yes;
    }

    public void OnConfirmQuitSwitch(bool yes)
    {
        if (GameMan.ins?.player is { } p)
            p.confirmQuit = yes;
    }

    public void OnGuessFreeSwitch(bool yes)
    {
        if (GameMan.ins?.player is { } p)
            p.guessFree = yes;
    }

    public void OpenPrivacy()
    {
        Sfx("btn_3");
        AppMan.ins?.OpenURL(privacyUrl);
        FirebaseMan.ins?.LogEvent(EVENT_LINK_CLICK, new FbParam("link", "privacy_policy"));
    }

    public void Back()
    {
        if (!isActive)
            return;
        SoundMan.ins?.PlaySfx(sfxBtn2);
        OpenScene(MainMenu.SCENE_NAME, Cover.DEFAULT_DURATION);
    }

    /// <summary>Writes the volumes and the options, whichever way the screen is left.</summary>
    public override void Close()
    {
        base.Close();
        SoundMan.ins?.Save();
        if (GameMan.ins?.player is { } p)
        {
            p.defNodeOn = optionDefNodeOn.isOn;
            p.confirmQuit = optionConfirmQuit.isOn;
            p.guessFree = optionGuessFree.isOn;
        }
    }

    protected override void Tick(float dt)
    {
        if (isActive && Stage.Current?.Input.KeyPressed(Keys.Escape) == true)
            Back();
    }

    /// <summary>Sound above gameplay in portrait; side by side in landscape, scaled by the short side.</summary>
    public void LayoutToArea()
    {
        float w = AppMan.screenW, h = AppMan.screenH;
        float avail = h - Header.HEIGHT - Footer.HEIGHT - 0.6f;
        float mid = (Footer.HEIGHT - Header.HEIGHT) * 0.5f;
        if (w > h * LANDSCAPE_RATIO)
        {
            float s = Math.Min(1.5f, Math.Min(w / 18.6f, avail / 7.2f));
            content.Scale = new Vector2(s, s);
            content.AnchorOffset = new Vector2(0, mid);
            soundBlock.LocalPosition = new Vector2(-4.4f, 0.9f);
            playBlock.LocalPosition = new Vector2(4.4f, 1.4f);
            linkPrivacy.LocalPosition = new Vector2(0, -2.7f);
        }
        else
        {
            float s = Math.Clamp(Math.Min(w / 8.8f, avail / 10.8f), 0.6f, 1.15f);
            content.Scale = new Vector2(s, s);
            content.AnchorOffset = new Vector2(0, mid);
            soundBlock.LocalPosition = new Vector2(0, 3.5f);
            playBlock.LocalPosition = new Vector2(0, -0.65f);
            linkPrivacy.LocalPosition = new Vector2(0, -4.5f);
        }
    }

    private void OnAreaChanged(DesignArea area) => LayoutToArea();

    protected override void OnDestroy()
    {
        if (Stage.Current != null)
            Stage.Current.AreaChanged -= OnAreaChanged;
    }
}

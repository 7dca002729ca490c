using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallygrid.Engine;
using Tallygrid.UI;
using Tallygrid.Services;
using Tallygrid.Progress;

namespace Tallygrid.Screens;

/// <summary>
/// Music and effects volumes, three play options, the accessibility options and the privacy policy.
/// Changes act at once; the volumes and options are written when the screen closes, however it is left.
/// The blocks sit in a scrolling column, side by side where the window is wide enough.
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
    public readonly ScrollView scroll;
    public readonly Entity content;
    public readonly Entity soundBlock, playBlock, accessBlock;
    public readonly SectionHeader boxSound, boxPlay, boxAccess;
    public readonly OptionSlider optionMusic;
    public readonly OptionSlider optionSound;
    public readonly OptionToggle optionDefNodeOn;
    public readonly OptionToggle optionConfirmQuit;

    /// <summary>Generated boards can always be solved by deduction alone (the profile's guessFree).</summary>
    public readonly OptionToggle optionGuessFree;
    /// <summary>Cells, locks and satisfied lines marked by shape as well as colour (the profile's stateShapes).</summary>
    public readonly OptionToggle optionShapes;

    /// <summary>Movements become instant, particles off (the profile's reducedMotion).</summary>
    public readonly OptionToggle optionReducedMotion;

    /// <summary>Interface size, 80 to 150 percent (the profile's uiScale); applied when the handle is let go.</summary>
    public readonly OptionSlider optionScale;
    public readonly BtnLink linkPrivacy;

    // Block heights (from the top of each block), the column's width and the gap between blocks.
    private const float SoundH = 4.1f, PlayH = 4.7f, AccessH = 5.2f, LinkH = 1.2f;
    private const float ColumnW = 8.6f, BlockGap = 0.5f;

    /// <summary>Landscape adds columns while each stays at least this large.</summary>
    private const float MIN_COLUMN_SCALE = 0.55f;

    /// <summary>The interface size the slider shows; handed to the stage once the slider rests.</summary>
    private int pendingScale;

    public Settings() : base(SCENE_NAME)
    {
        bg = Add(new Bg());
        scroll = Add(new ScrollView("Scroll", new Vector2(9f, 10f)) { Anchor = Anchor.Center });
        content = scroll.Content.Add(new Entity("Blocks"));
        soundBlock = content.Add(new Entity("Sound"));
        boxSound = soundBlock.Add(new SectionHeader("BoxSound", "Sound"));
        optionMusic = soundBlock.Add(new OptionSlider("OptionMusic", "Music"));
        optionSound = soundBlock.Add(new OptionSlider("OptionSound", "Effects"));
        playBlock = content.Add(new Entity("Play"));
        boxPlay = playBlock.Add(new SectionHeader("BoxPlay", "Gameplay"));
        optionDefNodeOn = playBlock.Add(new OptionToggle("OptionDefNodeOn", "All cells start on"));
        optionConfirmQuit = playBlock.Add(new OptionToggle("OptionConfirmQuit", "Confirm before leaving"));
        optionGuessFree = playBlock.Add(new OptionToggle("OptionGuessFree", "Guess-free puzzles"));
        accessBlock = content.Add(new Entity("Access"));
        boxAccess = accessBlock.Add(new SectionHeader("BoxAccess", "Accessibility"));
        optionShapes = accessBlock.Add(new OptionToggle("OptionShapes", "Shapes for states"));
        optionReducedMotion = accessBlock.Add(new OptionToggle("OptionReducedMotion", "Reduced motion"));
        optionScale = accessBlock.Add(new OptionSlider("OptionScale", "Interface size", OptionSlider.WIDTH,
            Player.UI_SCALE_MIN / Player.UI_SCALE_STEP, Player.UI_SCALE_MAX / Player.UI_SCALE_STEP));
        linkPrivacy = content.Add(new BtnLink("LinkPrivacy", "Privacy Policy"));

        // Rows hang from the top of their block.
        boxSound.LocalPosition = new Vector2(0, -0.4f);
        optionMusic.LocalPosition = new Vector2(0, -1.65f);
        optionSound.LocalPosition = new Vector2(0, -3.3f);
        boxPlay.LocalPosition = new Vector2(0, -0.4f);
        optionDefNodeOn.LocalPosition = new Vector2(0, -1.55f);
        optionConfirmQuit.LocalPosition = new Vector2(0, -2.8f);
        optionGuessFree.LocalPosition = new Vector2(0, -4.05f);
        boxAccess.LocalPosition = new Vector2(0, -0.4f);
        optionShapes.LocalPosition = new Vector2(0, -1.55f);
        optionReducedMotion.LocalPosition = new Vector2(0, -2.8f);
        optionScale.LocalPosition = new Vector2(0, -4.35f);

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
        optionShapes.SwitchTo(player?.stateShapes ?? false, false);
        optionReducedMotion.SwitchTo(player?.reducedMotion ?? false, false);
        pendingScale = player?.uiScale ?? 100;
        optionScale.SetValueWithoutNotify(pendingScale / (float)Player.UI_SCALE_STEP);
        optionDefNodeOn.onSwitch += OnAllOffSwitch;
        optionConfirmQuit.onSwitch += OnConfirmQuitSwitch;
        optionGuessFree.onSwitch += OnGuessFreeSwitch;
        optionShapes.onSwitch += OnShapesSwitch;
        optionReducedMotion.onSwitch += OnReducedMotionSwitch;
        optionScale.slider.ValueChanged += OnScaleChanged;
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

    public void OnShapesSwitch(bool yes)
    {
        if (GameMan.ins?.player is { } p)
            p.stateShapes = yes;
    }

    public void OnReducedMotionSwitch(bool yes)
    {
        if (GameMan.ins?.player is { } p)
            p.reducedMotion = yes;
        GameMan.ins?.ApplyAccessOptions();
    }

    /// <summary>
    /// The new size is kept until the handle is let go: growing the screen under a dragging finger would
    /// move the slider away from it.
    /// </summary>
    public void OnScaleChanged(float step)
    {
        pendingScale = (int)step * Player.UI_SCALE_STEP;
        if (!optionScale.slider.IsDragging)
            ApplyScale();
    }

    private void ApplyScale()
    {
        var p = GameMan.ins?.player;
        if (p == null || p.uiScale == pendingScale)
            return;
        p.uiScale = pendingScale;
        GameMan.ins?.ApplyAccessOptions();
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
            p.stateShapes = optionShapes.isOn;
            p.reducedMotion = optionReducedMotion.isOn;
        }
        ApplyScale();
    }

    protected override void Tick(float dt)
    {
        if (!optionScale.slider.IsDragging)
            ApplyScale();
        if (isActive && Stage.Current?.Input.KeyPressed(Keys.Escape) == true)
            Back();
    }

    /// <summary>
    /// As many columns of blocks as the width holds at a readable size (one in portrait, two or three in
    /// landscape), scaled by the width; the column scrolls when it is taller than the room between the
    /// header and the footer.
    /// </summary>
    public void LayoutToArea()
    {
        float w = AppMan.screenW, h = AppMan.screenH;
        float viewH = Math.Max(1f, h - Header.HEIGHT - Footer.HEIGHT - 0.2f);
        var blocks = new[] { (soundBlock, SoundH), (playBlock, PlayH), (accessBlock, AccessH) };
        int columns = 1;
        if (w > h * LANDSCAPE_RATIO)
            while (columns < blocks.Length && (w - 0.4f) / ((columns + 1) * ColumnW) >= MIN_COLUMN_SCALE)
                columns++;
        float s = Math.Clamp((w - 0.4f) / (columns * ColumnW), 0.5f, columns == 1 ? 1.15f : 1.3f);
        scroll.AnchorOffset = new Vector2(0, (Footer.HEIGHT - Header.HEIGHT) * 0.5f);
        scroll.ViewSize = new Vector2(w, viewH);
        content.Scale = new Vector2(s, s);
        float top = -0.25f, rowTop = top, rowH = 0f;
        for (int i = 0; i < blocks.Length; i++)
        {
            var (block, height) = blocks[i];
            int col = i % columns;
            if (col == 0 && i > 0)
            {
                rowTop -= rowH + BlockGap;
                rowH = 0f;
            }
            float x = (col - (Math.Min(columns, blocks.Length - i + col) - 1) * 0.5f) * ColumnW;
            block.LocalPosition = new Vector2(x, rowTop);
            rowH = Math.Max(rowH, height);
        }
        float bottom = rowTop - rowH;
        linkPrivacy.LocalPosition = new Vector2(0, bottom - LinkH * 0.5f);
        float natural = -(bottom - LinkH) + 0.25f;
        // Short content sits in the middle of the room instead of at its top.
        float spare = Math.Max(0f, viewH - natural * s);
        content.LocalPosition = new Vector2(0, -spare * 0.5f);
        scroll.ContentHeight = natural * s + spare;
    }

    private void OnAreaChanged(DesignArea area) => LayoutToArea();

    protected override void OnDestroy()
    {
        if (Stage.Current != null)
            Stage.Current.AreaChanged -= OnAreaChanged;
    }
}

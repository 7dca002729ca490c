using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.UI;

namespace Tallygrid.Screens;

/// <summary>
/// The first screen on mobile builds: the logo over a progress bar that fills to nine tenths in
/// <see cref="duration"/>, waits for the first cloud synchronisation (at most <see cref="gpgTimeout"/>),
/// then fills up and hands over to the main menu.
/// </summary>
public sealed class Preloader : Scene
{
    private const float BAR_W = 5.2f;
    private const float BAR_H = 0.16f;
    private const float BAR_Y = -3.1f;
    private const float FINAL_FILL = 0.9f;
    private const float FINISH_DURATION = 0.2f;

    /// <summary>Time of the first stretch of the fill.</summary>
    public float duration = 2f;

    /// <summary>Longest wait for the cloud synchronisation.</summary>
    public float gpgTimeout = 5f;

    /// <summary>Opens the developer console at once in Dev builds.</summary>
    public bool devShowConsole;

    public bool loadingCompleted;
    public bool gpgCompleted;
    public bool allCompleted;

    /// <summary>Covers the window with the theme picture at its own proportions, whatever the window's shape.</summary>
    public readonly Bg bg;
    public readonly Sprite logo;
    public readonly Label title;
    public readonly Label caption;
    public readonly Sprite fillBg;
    public readonly Sprite fill;

    private readonly Action<int> onGPGSync;
    private bool listening;

    public Preloader() : base("Preloader")
    {
        bg = Add(new Bg());
        var content = Add(new Entity("Content") { Anchor = Anchor.Center });
        logo = content.Add(new Sprite("Logo", "Sprites/UI/logo") { Size = new Vector2(2.6f, 2.6f), LocalPosition = new Vector2(0, 1.6f) });
        title = content.Add(new Label("Title", "Tallygrid", 0.95f) { LocalPosition = new Vector2(0, -0.35f) });
        caption = content.Add(new Label("Caption", "Number logic puzzles", 0.36f) { LocalPosition = new Vector2(0, -1.15f) });
        float slice = BAR_H * 0.5f / 32f;
        fillBg = content.Add(new Sprite("FillBg", "Sprites/UI/rounded") { Size = new Vector2(BAR_W, BAR_H), SliceUnitsPerPixel = slice, LocalPosition = new Vector2(0, BAR_Y) });
        // Grows from the left edge of the track.
        fill = content.Add(new Sprite("Fill", "Sprites/UI/rounded")
        {
            Size = new Vector2(BAR_W, BAR_H),
            SliceUnitsPerPixel = slice,
            Pivot = new Vector2(0f, 0.5f),
            LocalPosition = new Vector2(-BAR_W * 0.5f, BAR_Y),
        });
        onGPGSync = OnGPGSync;
    }

    protected override void Start()
    {
        var app = AppMan.ins;
        var theme = GameMan.ins?.theme;
        if (theme != null)
        {
            bg.UpdateTheme(theme);
            fillBg.Color = theme.bg2Color;
            fill.Color = theme.iconHoverColor;
            title.Color = theme.textColor;
            caption.Color = theme.text2Color;
        }
        fill.Scale = new Vector2(0f, 1f);

        if (devShowConsole && app is { releaseStatus: AppMan.ReleaseStatus.Dev } && !(app.consoleShown?.Invoke() ?? false))
            app.consoleToggle?.Invoke();

        // Without a games service wired in there is no synchronisation to wait for.
        if (app is { GPG_ON: true, startGamesService: not null })
        {
            app.cloudSyncEvent.AddListener(onGPGSync);
            listening = true;
        }
        else
        {
            gpgCompleted = true;
        }

        Open(0f);

        var tweens = Stage.Current?.Tweens;
        if (tweens != null)
        {
            tweens.Scale(fill, new Vector2(FINAL_FILL, 1f), duration).OnComplete(() => loadingCompleted = true);
            tweens.DelayedCall(gpgTimeout, () => gpgCompleted = true);
        }
    }

    /// <summary>The games service's answer to the first cloud synchronisation, whatever it was.</summary>
    public void OnGPGSync(int status) => gpgCompleted = true;

    protected override void Tick(float dt)
    {
        if (allCompleted || !loadingCompleted || !gpgCompleted)
            return;
        allCompleted = true;
        var tweens = Stage.Current?.Tweens;
        if (tweens == null)
        {
            Finish();
            return;
        }
        tweens.Scale(fill, Vector2.One, FINISH_DURATION).OnComplete(Finish);
    }

    private void Finish()
    {
        SoundMan.ins?.PlaySfx("btn_3");
        StopListening();
        OpenScene("MainMenu", FINISH_DURATION);
    }

    private void StopListening()
    {
        if (!listening)
            return;
        listening = false;
        AppMan.ins?.cloudSyncEvent.RemoveListener(onGPGSync);
    }

    protected override void OnDestroy()
    {
        StopListening();
    }
}

using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Services;

namespace Tallygrid.UI;

/// <summary>
/// Base of every screen controller: the root node of its screen. A screen prepares its content when it
/// starts and then calls <see cref="Open"/>; it is active from then until <see cref="Close"/>, and only an
/// active screen can open another, so a second tap during a transition starts no second load.
/// </summary>
public abstract class Scene : Entity
{
    private bool started;

    /// <summary>True from <see cref="Open"/> to <see cref="Close"/>.</summary>
    public bool isActive;

    /// <summary>The screen's header and footer, when it has them; they are shown as the screen opens.</summary>
    public Entity? header, footer;

    /// <summary>Creation hook: the new controller is the current screen from now on.</summary>
    protected Scene(string name) : base(name)
    {
        if (AppMan.ins != null)
            AppMan.ins.curScene = this;
    }

    /// <summary>Runs once, before the screen's first frame.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Runs <see cref="Start"/> now if it has not run yet (tests call it to skip a frame).</summary>
    public void EnsureStarted()
    {
        if (started)
            return;
        started = true;
        Start();
    }

    public override void Update(float dt)
    {
        EnsureStarted();
        // A reference check a frame: the ring follows a theme chosen on this very screen.
        FocusLook.Apply(GameMan.ins?.theme);
        Tick(dt);
    }

    /// <summary>Per-frame work of the screen.</summary>
    protected virtual void Tick(float dt)
    {
    }

    /// <summary>Hides the cover, activates the screen and brings up the persistent parts for it.</summary>
    public virtual void Open(float duration)
    {
        var app = AppMan.ins;
        app?.cover?.Open(duration);
        Activate();
        app?.consoleFocus?.Invoke();
        app?.fpsCounter?.UpdateTheme(null);
        (header as IShowHide)?.Show();
        (footer as IShowHide)?.Show();
        // A save store problem is told once, on the first screen that opens after it.
        if (SaveMan.ins?.TakePlayerNotice() is { } notice)
            PopupWarning.ins?.Show(notice.PlayerText);
    }

    /// <summary>
    /// Deactivates the screen and drops everything that was running for it: every tween and delayed call
    /// of the application (without completing them), the pooled objects and the warning toast.
    /// </summary>
    public virtual void Close()
    {
        Deactivate();
        Stage.Current?.Tweens.KillAll();
        ObjectMan.ins?.ResetPool();
        AppMan.ins?.hideWarning?.Invoke();
    }

    /// <summary>
    /// While active: closes this screen, shows the cover and loads <paramref name="sceneName"/> from the
    /// next frame. A name that no screen has is refused before anything closes, so the screen stays usable.
    /// </summary>
    public virtual void OpenScene(string sceneName, float duration)
    {
        if (!isActive)
            return;
        var app = AppMan.ins;
        if (app == null || !app.HasScene(sceneName))
        {
            DevLog.LogWithTime("Scene - there is no screen \"" + sceneName + "\" to open.");
            return;
        }
        Close();
        app.cover?.Close(duration);
        app.LoadScene(sceneName, true);
    }

    /// <summary>Back to the screen that was current when the last load began.</summary>
    public virtual void OpenPrevScene() => OpenScene(AppMan.ins?.prevScene ?? "", Cover.DEFAULT_DURATION);

    public virtual void Activate() => isActive = true;

    public virtual void Deactivate() => isActive = false;
}

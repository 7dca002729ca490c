using Tallygrid.App;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Screens;
using Tallygrid.Services;
using Tallygrid.Tests.Data;
using Tallygrid.UI;

namespace Tallygrid.Tests.Screens;

/// <summary>
/// A headless application for one channel and release status, built but started only when asked, so a
/// test can wire the managers' hooks first. Frames are stepped by hand in <see cref="Dt"/>; the played
/// effects are recorded with the stage time. Restores the managers' static instances and the clock.
/// </summary>
internal sealed class ScreenApp : IDisposable
{
    public const float Dt = 0.01f;

    public readonly Stage stage;
    public readonly AppMan app;
    public readonly List<(string Clip, double Time)> sounds = new();

    private readonly ManagerStatics statics = ManagerStatics.Capture();
    private readonly SoundMan soundMan;

    /// <param name="firstRun">A new player's first run (the menu hands it over to campaign level 1); otherwise a returning player.</param>
    public ScreenApp(AppMan.Host channel = AppMan.Host.Steam, AppMan.ReleaseStatus release = AppMan.ReleaseStatus.Release,
        PlayRequest? play = null, bool start = true, Action<AppMan>? beforeStart = null, string? scene = null, bool firstRun = false)
    {
        var config = new AppConfig
        {
            ContentRoot = ContentFixture.ContentRoot,
            InMemorySave = true,
            Channel = channel,
            Release = release,
            Play = play,
            Scene = scene,
            Seed = 1,
        };
        AppBoot.LoadContent(config);
        stage = AppBoot.BuildStage(config);
        app = AppMan.ins!;
        soundMan = SoundMan.ins!;
        soundMan.Played += Record;
        // The shared toast of the overlay, as the window has it.
        stage.Overlay.Add(new Tallygrid.UI.PopupWarning());
        beforeStart?.Invoke(app);
        if (start)
        {
            app.Start();
            // A returning player unless asked: a first run hands the menu over to the campaign.
            if (!firstRun && GameMan.ins?.player is { } p)
                p.firstTime = false;
        }
    }

    public Scene? Current => stage.Scenes.Current as Scene;

    public string SceneName => stage.Scenes.CurrentName;

    public double Time => stage.Time;

    public void Step() => stage.Step(Dt);

    public void Run(float seconds) => stage.Run(seconds, Dt);

    /// <summary>Steps until the current screen is <paramref name="name"/> (at most <paramref name="limit"/> s); the stage time then.</summary>
    public double RunUntilScene(string name, float limit)
    {
        int frames = (int)(limit / Dt);
        for (int i = 0; i < frames && SceneName != name; i++)
            Step();
        return SceneName == name ? Time : double.NaN;
    }

    public void Tap(Entity e) => stage.Tap(e.WorldPosition, Dt);

    /// <summary>Presses and releases a key over two frames.</summary>
    public void PressKey(Microsoft.Xna.Framework.Input.Keys key)
    {
        stage.Input.SetKey(key, true);
        Step();
        stage.Input.SetKey(key, false);
        Step();
    }

    /// <summary>Registers a plain screen under <paramref name="name"/>, standing in for one another part builds.</summary>
    public void AddStubScreen(string name) => stage.Scenes.Register(name, () => new StubScreen(name));

    /// <summary>Steps until the current screen is a <typeparamref name="T"/> that has opened; fails after 4 s.</summary>
    public T RunUntilOpen<T>() where T : Scene
    {
        for (int i = 0; i < 400; i++)
        {
            if (Current is T { isActive: true } s)
                return s;
            Step();
        }
        throw new Xunit.Sdk.XunitException("no open " + typeof(T).Name + "; the screen is " + SceneName);
    }

    public List<double> Played(string clip) => sounds.Where(s => s.Clip == clip).Select(s => s.Time).ToList();

    private void Record(string clip) => sounds.Add((clip, stage.Time));

    /// <summary>Stops recording the clips played (a test that counts its own allocations keeps the list from growing).</summary>
    public void StopRecordingSounds() => soundMan.Played -= Record;

    public void Dispose()
    {
        soundMan.Played -= Record;
        stage.Tweens.KillAll();
        AppClock.Reset();
        statics.Restore();
    }
}

/*
 * Tests how a screen opens, hands over to the next one behind the cover and goes back, and how a
 * second manager of a class is turned away. Three probe screens named A, B and C are registered on
 * a headless application that is stepped by hand. Loading with LoadScene puts a screen in place at
 * once, its Start opens it on the following frame, and OpenScene closes it and leaves the next
 * load pending until another step. The assertions placed between these steps pin down that order,
 * so moving a Step changes what a test proves.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Screens;
using Tallygrid.Services;
using Tallygrid.Tests.Data;
using Tallygrid.UI;
using Xunit;

namespace Tallygrid.Tests.Screens;

/// <summary>How screens open, close and hand over behind the cover, and the managers' single-instance rule.</summary>
[Collection("Statics")]
public sealed class SceneFrameworkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no test sees another's
    /// stage, screens or managers. Dispose then puts the static instances back.
    /// </summary>
    private readonly ScreenApp t = new();

    public SceneFrameworkTests()
    {
        // The factory makes a new Probe for each load, so a screen that is returned to is a
        // different object with the same name.
        foreach (var name in new[] { "A", "B", "C" })
            t.stage.Scenes.Register(name, () => new Probe(name));
    }

    public void Dispose() => t.Dispose();

    /// <summary>A screen that opens itself when it starts, as every real screen does.</summary>
    private sealed class Probe : Scene
    {
        public Probe(string name) : base(name)
        {
        }

        protected override void Start() => Open(Cover.DEFAULT_DURATION);
    }

    /// <summary>
    /// Counts the calls instead of keeping a flag, so a header or footer shown twice would be
    /// noticed.
    /// </summary>
    private sealed class PartProbe : Entity, IShowHide
    {
        public int shows;
        public int hides;

        public void Show() => shows++;

        public void Hide() => hides++;
    }

    private Cover Cover => t.app.cover!;

    /// <summary>Loads <paramref name="name"/> at once and lets it start and open.</summary>
    private Scene OpenOn(string name)
    {
        // The load itself is immediate, but the probe opens in Start, which needs a frame. Without
        // the step the screen would be current and still inactive.
        t.app.LoadScene(name, false);
        t.Step();
        Assert.True(t.Current!.isActive);
        return t.Current;
    }

    [Fact]
    public void Opening_hides_the_cover_activates_the_screen_and_brings_up_its_parts()
    {
        int focused = 0;
        t.app.consoleFocus = () => focused++;
        t.app.LoadScene("A", false);
        var a = t.Current!;
        var header = new PartProbe();
        var footer = new PartProbe();
        a.header = header;
        a.footer = footer;
        // Cleared first, so the theme found at the end must have been set by Open.
        t.app.fpsCounter!.theme = null;
        Assert.Same(a, t.app.curScene);
        // Nothing can be tapped before the first screen has opened.
        Assert.True(Cover.isShown);
        Assert.False(a.isActive);

        // Called directly, with no step before it. Start has not run yet, so the counts of 1 below
        // come from this single call.
        a.Open(Cover.DEFAULT_DURATION);

        Assert.False(Cover.isShown);
        Assert.True(a.isActive);
        Assert.Equal(1, focused);
        Assert.Equal((1, 1), (header.shows, footer.shows));
        Assert.Same(GameMan.ins!.theme, t.app.fpsCounter.theme);
    }

    [Fact]
    public void Open_scene_on_a_screen_that_has_not_opened_does_nothing()
    {
        t.app.LoadScene("A", false);
        var a = t.Current!;

        a.OpenScene("B", Cover.DEFAULT_DURATION);

        Assert.False(t.stage.Scenes.HasPending);
        // The previous screen's name is untouched as well, so the ignored call leaves no trace
        // that a later OpenPrevScene could follow.
        Assert.Equal("", t.app.prevScene);
        t.Step();
        Assert.Equal("A", t.SceneName);
    }

    [Fact]
    public void Open_scene_closes_everything_shows_the_cover_and_loads_the_next_screen_on_the_next_frame()
    {
        var a = OpenOn("A");
        int warningsHidden = 0;
        t.app.hideWarning = () => warningsHidden++;
        bool delayedRan = false, tweenDone = false;
        // This call and the tween below are due after 0.05 s. The test later runs 0.2 s, long
        // enough for both to have fired had they survived the change of screen.
        t.stage.Tweens.DelayedCall(0.05f, () => delayedRan = true);
        var moving = t.stage.Overlay.Add(new Entity("Moving"));
        t.stage.Tweens.Move(moving, new Vector2(3, 0), 0.05f).OnComplete(() => tweenDone = true);
        // Keeps the old list, because the handover must put a new list in its place and not merely
        // empty this one.
        var pool = ObjectMan.ins!.pool;
        pool.Add(new Entity("Pooled"));

        a.OpenScene("B", Cover.DEFAULT_DURATION);

        Assert.False(a.isActive);
        Assert.True(Cover.isShown);
        Assert.Equal(0, t.stage.Tweens.ActiveCount);
        Assert.Empty(ObjectMan.ins.pool);
        Assert.NotSame(pool, ObjectMan.ins.pool);
        Assert.Equal(1, warningsHidden);
        Assert.Equal("A", t.SceneName);

        // A second tap during the transition starts no second load.
        a.OpenScene("C", Cover.DEFAULT_DURATION);
        // Performs the load that was pending. B arriving here, and not C, shows that the first
        // request won.
        t.Step();

        Assert.Equal("B", t.SceneName);
        Assert.Same(t.Current, t.app.curScene);
        Assert.Equal("A", t.app.prevScene);
        Assert.False(Cover.isShown);
        t.Run(0.2f);
        // Cancelled, not completed: neither callback ever runs and the node stays where it was.
        Assert.False(delayedRan || tweenDone);
        Assert.Equal(Vector2.Zero, moving.LocalPosition);
    }

    [Theory]
    [InlineData("A")]
    [InlineData("C")]
    public void Going_back_returns_to_the_screen_that_opened_this_one(string opener)
    {
        // Two openers are tried because with A alone a fixed return target would also pass.
        OpenOn(opener).OpenScene("B", Cover.DEFAULT_DURATION);
        t.Step();
        Assert.Equal("B", t.SceneName);

        t.Current!.OpenPrevScene();
        t.Step();

        Assert.Equal(opener, t.SceneName);
        Assert.Equal("B", t.app.prevScene);
    }

    [Fact]
    public void A_screen_name_nothing_has_is_refused_before_the_screen_closes()
    {
        var a = OpenOn("A");

        a.OpenScene("Nowhere", Cover.DEFAULT_DURATION);
        // A was loaded directly and not opened from another screen, so the previous name is empty
        // and there is nowhere to return to.
        a.OpenPrevScene(); // nothing came before A

        Assert.True(a.isActive);
        Assert.False(Cover.isShown);
        Assert.False(t.stage.Scenes.HasPending);
    }

    [Fact]
    public void A_second_manager_of_a_class_is_refused_and_never_becomes_its_instance()
    {
        var app = AppMan.ins;
        var game = GameMan.ins;
        var sound = SoundMan.ins;
        var objects = ObjectMan.ins;
        var save = SaveMan.ins;
        var data = DataMan.ins;
        // Counted before the second managers are built, so that anything the refused AppMan adds
        // to the overlay shows up as a difference.
        int overlayParts = t.stage.Overlay.Children.Count;

        var second = new AppMan(t.stage, new AppConfig());
        _ = new GameMan();
        _ = new SoundMan();
        _ = new ObjectMan();
        using var secondStore = new SaveMan(new MemorySaveBackend(), null, "x");
        var secondContent = new DataMan(DataMan.FolderSource(ContentFixture.ContentRoot));
        secondContent.Init();

        Assert.Same(app, AppMan.ins);
        Assert.Same(game, GameMan.ins);
        Assert.Same(sound, SoundMan.ins);
        Assert.Same(objects, ObjectMan.ins);
        // Same would also pass for two nulls, so the captured instance is first shown to exist.
        Assert.NotNull(save);
        Assert.Same(save, SaveMan.ins);
        Assert.NotNull(data);
        Assert.Same(data, DataMan.ins);
        // The refused manager built nothing on the overlay.
        Assert.Null(second.cover);
        Assert.Equal(overlayParts, t.stage.Overlay.Children.Count);

        // A new application's managers take over from the old one's.
        ManagerRegistry.BeginApplication();
        // Accepted only because BeginApplication came first; the GameMan built earlier in this
        // test was refused. Disposing the fixture restores the instances captured before the
        // application was built.
        var fresh = new GameMan();
        Assert.Same(fresh, GameMan.ins);
    }
}

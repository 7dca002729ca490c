/*
 * Exercises the entity tree and the stage around it: path lookup, transforms, pointer routing,
 * buttons, screen loading and the fit of the visible area to the window. Tests build small trees,
 * send input through stage helpers such as Tap and PointerDown, then read what the nodes logged or
 * where they ended up. Some work waits for the next Step, such as an asynchronous screen load, so
 * the order of calls and steps matters.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Engine.Rendering;
using Xunit;

namespace Tallygrid.Tests.Engine;

[Collection("Statics")]
public sealed class SceneGraphTests
{
    private static Stage NewStage() => new(Path.GetTempPath());

    [Fact]
    public void A_path_beginning_with_two_stars_names_the_first_active_node_of_that_name_in_draw_order()
    {
        var root = new Entity("Root");
        var hidden = root.Add(new Entity("Hidden") { Active = false });
        hidden.Add(new Entity("BtnNext"));
        var panel = root.Add(new Entity("Panel"));
        var deep = panel.Add(new Entity("Footer")).Add(new Entity("BtnNext"));
        var label = deep.Add(new Entity("Tmp"));
        root.Add(new Entity("BtnNext"));
        var off = root.Add(new Entity("Off"));
        off.Add(new Entity("Only") { Active = false });

        // The inactive branch is skipped; the deep one comes before a later sibling, as it is drawn first.
        Assert.Same(deep, root.Find("**/BtnNext"));
        Assert.Same(label, root.Find("**/BtnNext/Tmp"));
        Assert.Same(label, root.Find("**/Footer/BtnNext/Tmp"));
        // The only node of this name is itself inactive, so the search skips the target as well as
        // inactive branches.
        Assert.Null(root.Find("**/Only"));
        Assert.Null(root.Find("**/Nothing"));
        // The other forms stay as they were.
        Assert.Same(deep, root.Find("Panel/Footer/BtnNext"));
    }

    [Fact]
    public void Paths_transforms_and_destroy_follow_the_tree()
    {
        var root = new Entity("Root");
        var board = root.Add(new Entity("Board") { LocalPosition = new Vector2(2, 1), Rotation = 90, Scale = new Vector2(2, 2), Alpha = 0.5f });
        var cell = board.Add(new Entity("Node_0_1") { LocalPosition = new Vector2(1, 0), Alpha = 0.5f });
        Assert.Same(cell, root.Find("Board/Node_0_1"));
        Assert.Null(root.Find("Board/Node_9_9"));
        Assert.Equal("Board/Node_0_1", cell.PathFrom(root));
        // (1, 0) scaled by 2 and turned a quarter counter-clockwise, then moved by (2, 1).
        var p = cell.WorldPosition;
        Assert.Equal(2f, p.X, 4);
        Assert.Equal(3f, p.Y, 4);
        // Alpha multiplies down the tree: 0.5 on the board times 0.5 on the cell.
        Assert.Equal(0.25f, cell.WorldAlpha, 4);
        // Setting the world position has to undo the parent's transform. From (0, 1), taking off
        // (2, 1) leaves (-2, 0), turning back a quarter gives (0, 2), and halving gives a local
        // position of (0, 1).
        cell.WorldPosition = new Vector2(0, 1);
        Assert.Equal(0f, cell.WorldPosition.X, 4);
        Assert.Equal(1f, cell.WorldPosition.Y, 4);

        // Destroying a node takes its children with it and detaches it from its parent, so the
        // path lookup fails afterwards.
        board.Destroy();
        Assert.True(cell.IsDestroyed);
        Assert.Null(root.Find("Board"));
    }

    /// <summary>
    /// Logs pointer events in the order they arrive, so a test can check both which node was hit
    /// and the sequence. The hit area is a square of the given size centred on the node.
    /// </summary>
    private sealed class Probe : Entity
    {
        public readonly List<string> log = new();

        public Probe(string name, float size) : base(name)
        {
            HitArea = RectF.Centered(size, size);
        }

        public override void OnPointerPressed(in PointerEvent e) => log.Add("pressed " + e.Button);
        public override void OnPointerReleased(in PointerEvent e) => log.Add("released " + e.Button);
        public override void OnPointerEntered() => log.Add("entered");
        public override void OnPointerExited() => log.Add("left");
    }

    [Fact]
    public void The_pointer_goes_to_the_topmost_hit_area_and_a_cover_blocks_what_is_beneath()
    {
        var stage = NewStage();
        var below = stage.SceneLayer.Add(new Probe("Below", 2));
        var above = stage.SceneLayer.Add(new Probe("Above", 1));
        // Both squares contain the origin. The one added later lies on top and takes the whole
        // tap, and the larger one does not even see the pointer enter.
        stage.Tap(Vector2.Zero);
        Assert.Equal(new[] { "entered", "pressed Left", "released Left" }, above.log);
        Assert.Empty(below.log);

        // Off the small node but still on the large one: the hover moves down.
        stage.Tap(new Vector2(0.8f, 0));
        // Index 3 is the first entry after the first tap's three. At x = 0.8 the pointer is
        // outside the small square, which reaches 0.5, and inside the large one, which reaches 1.
        Assert.Equal("left", above.log[3]);
        Assert.Equal(new[] { "entered", "pressed Left", "released Left" }, below.log);

        var cover = stage.Overlay.Add(new Entity("Cover") { HitArea = RectF.Centered(20, 20) });
        stage.RightClick(new Vector2(0.8f, 0));
        // The cover sits in the overlay, above the scene layer. The last entry being "left" shows
        // that the node lost the hover and got no press after it.
        Assert.Equal("left", below.log[^1]);
        cover.Active = false;
        stage.RightClick(new Vector2(0.8f, 0));
        // With the cover inactive, the pointer enters the node afresh, although it has not moved
        // since the previous click.
        Assert.Equal(new[] { "entered", "pressed Right", "released Right" }, below.log.TakeLast(3));
        Assert.True(stage.Input.TouchCount == 0);
    }

    [Fact]
    public void A_button_clicks_only_on_press_and_release_over_it_and_tints_its_graphic()
    {
        var stage = NewStage();
        var graphic = new Sprite("Bg") { Size = new Vector2(2, 1) };
        // A fade of zero lets the tint be read right after the press, with no steps in between.
        var button = stage.SceneLayer.Add(new Button("Btn", graphic) { HitArea = RectF.Centered(2, 1), FadeDuration = 0 });
        button.AddChild(graphic);
        button.PressedColor = Color.Red;
        int clicks = 0;
        button.Clicked += () => clicks++;

        stage.PointerDown(Vector2.Zero);
        Assert.Equal(ButtonState.Pressed, button.State);
        Assert.Equal(Color.Red, graphic.StateTint);
        stage.PointerUp(Vector2.Zero);
        Assert.Equal(1, clicks);

        // Pressed, then dragged off before the release: no click.
        stage.PointerDown(Vector2.Zero);
        // The pointer moves away with the button still held, and the Step lets the stage handle
        // that move before the release comes.
        stage.Input.SetPointer(new Vector2(5, 5), true, false);
        stage.Step(1f / 60);
        stage.PointerUp(new Vector2(5, 5));
        Assert.Equal(1, clicks);
        Assert.Equal(ButtonState.Normal, button.State);

        button.Interactable = false;
        stage.Tap(Vector2.Zero);
        Assert.Equal(1, clicks);
        Assert.Equal(ButtonState.Disabled, button.State);
    }

    [Fact]
    public void Screens_load_by_name_and_the_overlay_survives()
    {
        var stage = NewStage();
        var unloading = new List<string>();
        stage.Scenes.Unloading += unloading.Add;
        // This root is created without a name and must end up with the one it was registered
        // under. The other names its root "BRoot", yet CurrentName must still report "B".
        stage.Scenes.Register("A", () => new Entity());
        stage.Scenes.Register("B", () => new Entity("BRoot"));
        var toast = stage.Overlay.Add(new Entity("Toast"));

        stage.Scenes.LoadScene("A");
        var a = stage.Scenes.Current!;
        Assert.Equal("A", a.Name);
        stage.Scenes.LoadScene("B", async: true);
        // An asynchronous load leaves the old screen current until the next Step, which then
        // destroys it and brings in the new one.
        Assert.Same(a, stage.Scenes.Current);
        stage.Step(0.016f);
        Assert.True(a.IsDestroyed);
        Assert.Equal("B", stage.Scenes.CurrentName);
        // The event passes the name of the incoming screen: "B" is in the list while B is still
        // loaded.
        Assert.Equal(new[] { "A", "B" }, unloading);
        Assert.False(toast.IsDestroyed);
        Assert.Throws<ArgumentException>(() => stage.Scenes.LoadScene("Nowhere"));
    }

    [Theory]
    [InlineData(540, 960, 9f, 16f)]     // the design shape itself
    [InlineData(400, 1000, 9f, 22.5f)]   // taller: more height, same width
    [InlineData(400, 700, 9.142857f, 16f)] // a little wider: more width
    [InlineData(1280, 720, 16f, 9f)]     // landscape: the design turned, its short side across the window's
    [InlineData(2000, 600, 30f, 9f)]     // very wide: the short side still holds the design's 9 units
    [InlineData(1000, 1000, 16f, 16f)]   // square: both ways meet
    public void The_design_area_grows_to_fill_the_window(int w, int h, float screenW, float screenH)
    {
        var camera = new Camera();
        // Fit sets up the camera and returns the visible area. For 400 x 700, the width allows
        // 44.4 pixels per unit and the height 43.75. The smaller wins so that 9 x 16 fits, and the
        // width grows to 400 / 43.75 = 9.14 units.
        var area = ScreenFit.Fit(camera, w, h, 9, 16, fixedRatio: false);
        Assert.Equal(screenW, area.Width, 3);
        Assert.Equal(screenH, area.Height, 3);
        // The whole visible height spans the window: the design width always fits.
        Assert.Equal(h / screenH, camera.PixelsPerUnit, 3);
        Assert.Equal(new Vector2(w / 2f, h / 2f), camera.WorldToPixel(Vector2.Zero));
        var topRight = camera.WorldToPixel(new Vector2(area.HalfWidth, area.HalfHeight));
        // World y points up and pixel y points down, so the top right corner of the area lands on
        // pixel (w, 0).
        Assert.Equal(w, topRight.X, 1);
        Assert.Equal(0, topRight.Y, 1);

        // The window's short side always spans at least the design's short side: text keeps its size.
        Assert.True(Math.Min(area.Width, area.Height) >= 9f - 1e-3f);
        Assert.True(Math.Max(area.Width, area.Height) >= 16f - 1e-3f);

        var fixedArea = ScreenFit.Fit(camera, w, h, 9, 16, fixedRatio: true);
        Assert.Equal(new DesignArea(9, 16), fixedArea);
        // With a fixed ratio the area stays 9 x 16 and the scale comes from the width alone: a
        // 1280 pixel wide window gives about 142 pixels per unit, whatever its height.
        Assert.Equal(w / 9f, camera.PixelsPerUnit, 3);
    }

    [Fact]
    public void Anchored_nodes_follow_the_design_area()
    {
        var stage = NewStage();
        var header = stage.SceneLayer.Add(new Entity("Header") { Anchor = Anchor.Top, AnchorOffset = new Vector2(0, -1) });
        var corner = stage.SceneLayer.Add(new Entity("Corner") { Anchor = Anchor.BottomRight });
        stage.FitWindow(540, 960);
        stage.Step(0.016f);
        // The visible height is 16, so the top edge is at 8 and the offset of -1 gives 7. In the
        // taller window below, the height of 22.5 puts the edge at 11.25 and the header at 10.25.
        Assert.Equal(new Vector2(0, 7), header.LocalPosition);
        stage.FitWindow(400, 1000);
        stage.Step(0.016f);
        Assert.Equal(new Vector2(0, 10.25f), header.LocalPosition);
        Assert.Equal(new Vector2(4.5f, -11.25f), corner.LocalPosition);
    }
}

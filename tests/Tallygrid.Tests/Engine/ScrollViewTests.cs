/*
 * Plays taps, drags and wheel turns on a ScrollView inside a headless stage and checks what
 * scrolls and what gets clicked. Make builds the same view and button for each test, and Drag
 * turns a movement into a press, a run of held positions and a release, one frame each. Tests then
 * read ContentY, the distance scrolled from the top, and the list of clicks.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Xunit;

namespace Tallygrid.Tests.Engine;

// A new stage becomes the current one, which other tests read: one at a time with them.
[Collection("Statics")]
public sealed class ScrollViewTests
{
    private const float Dt = 1f / 60;

    /// <summary>A 4 x 4 view over 20 units of content with a button near the top of the content.</summary>
    private static (Stage stage, ScrollView view, Button button, List<string> clicks) Make()
    {
        var stage = new Stage(Path.GetTempPath());
        var view = stage.SceneLayer.Add(new ScrollView("View", new Vector2(4f, 4f)));
        view.ContentHeight = 20f;
        var clicks = new List<string>();
        var button = view.Content.Add(new Button("Btn") { HitArea = RectF.Centered(3f, 1f), LocalPosition = new Vector2(0, -1f) });
        button.Clicked += () => clicks.Add("click");
        return (stage, view, button, clicks);
    }

    private static void Drag(Stage stage, Vector2 from, Vector2 by, int frames)
    {
        stage.PointerDown(from, Dt);
        // Starting at 1 and ending at frames makes the last held position the full distance, so
        // the release adds no movement. The cast keeps the fraction from being cut to zero by
        // integer division.
        for (int i = 1; i <= frames; i++)
            stage.PointerDown(from + by * (i / (float)frames), Dt);
        stage.PointerUp(from + by, Dt);
    }

    [Fact]
    public void A_tap_clicks_but_a_drag_that_starts_on_the_button_scrolls_and_does_not_click()
    {
        var (stage, view, button, clicks) = Make();
        var at = button.WorldPosition;
        stage.Tap(at, Dt);
        Assert.Single(clicks);

        Drag(stage, at, new Vector2(0, 2f), 10);
        // Still the one click from the tap before: the drag was taken over by the view.
        Assert.Single(clicks);
        Assert.True(view.ContentY >= 1.9f, "scrolled " + view.ContentY);
        // Back at the top, the button answers taps again: the taken press ended with its release.
        view.StopMotion();
        view.ContentY = 0f;
        stage.Tap(button.WorldPosition, Dt);
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void Scrolling_stays_within_the_content_and_a_flick_glides_then_stops()
    {
        var (stage, view, _, _) = Make();
        view.ContentY = -5f;
        Assert.Equal(0f, view.ContentY);
        view.ContentY = 99f;
        Assert.Equal(view.MaxScroll, view.ContentY);
        // 20 units of content less the 4 units the view shows.
        Assert.Equal(16f, view.MaxScroll);

        view.ContentY = 0f;
        // Half a unit per frame is about 30 units a second, fast enough to leave the content
        // gliding after the release.
        Drag(stage, Vector2.Zero, new Vector2(0, 1.5f), 3);
        float released = view.ContentY;
        stage.Run(0.3f, Dt);
        Assert.True(view.ContentY > released, "glides on after the release");
        stage.Run(3f, Dt);
        Assert.False(view.IsMoving);
        float rest = view.ContentY;
        stage.Run(0.5f, Dt);
        Assert.Equal(rest, view.ContentY);
    }

    [Fact]
    public void Content_scrolled_out_of_the_window_cannot_be_tapped_and_the_wheel_scrolls_only_over_the_view()
    {
        var (stage, view, button, clicks) = Make();
        // This lifts the button by 6 units, more than the view's height of 4.
        view.ContentY = 6f;
        // The button is now above the window: a tap at its place lands outside the clip.
        stage.Tap(button.WorldPosition, Dt);
        Assert.Empty(clicks);

        view.ContentY = 0f;
        // The view reaches only 2 units to either side of its centre, so x = 10 is outside it and
        // the wheel must do nothing.
        stage.Input.SetPointer(new Vector2(10f, 0f), false, false);
        stage.Input.AddWheel(-1f);
        stage.Step(Dt);
        Assert.Equal(0f, view.ContentY);
        stage.Input.SetPointer(Vector2.Zero, false, false);
        // A negative turn scrolls down, so ContentY grows by one WheelStep.
        stage.Input.AddWheel(-1f);
        stage.Step(Dt);
        Assert.Equal(view.WheelStep, view.ContentY, 3);
        // The wheel's turn lasts one frame.
        stage.Step(Dt);
        Assert.Equal(view.WheelStep, view.ContentY, 3);
    }

    [Fact]
    public void The_scrollbar_shows_only_while_the_content_is_taller_than_the_window()
    {
        var (_, view, _, _) = Make();
        Assert.True(view.Scrollbar.Active);
        float top = view.Scrollbar.LocalPosition.Y;
        view.ContentY = view.MaxScroll;
        Assert.True(view.Scrollbar.LocalPosition.Y < top);
        // Content of 3 units fits in the view's 4, so nothing is left to scroll: the offset must
        // drop from 16 to 0 by itself and the bar must hide.
        view.ContentHeight = 3f;
        Assert.False(view.Scrollbar.Active);
        Assert.Equal(0f, view.ContentY);
    }
}

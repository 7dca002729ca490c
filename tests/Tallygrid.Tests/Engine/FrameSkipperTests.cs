/*
 * Checks the two halves of skipping unchanged frames: FrameSkipper, which decides whether to draw,
 * and the stage's signature, which tells it whether the picture changed. ShouldDraw compares the
 * signature it is given with what went before, and the Note methods and Invalidate can force a
 * draw even when the signature stays at 7. The skipper tests start from Settled, while the last
 * test signs a real stage without drawing it.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Engine.Hosting;
using Tallygrid.Engine.Rendering;
using Xunit;

namespace Tallygrid.Tests.Engine;

/// <summary>The window leaves unchanged frames undrawn, and draws again for anything that shows or that the desktop does.</summary>
[Collection("Statics")]
public sealed class FrameSkipperTests
{
    /// <summary>
    /// Returns a skipper with nothing left to draw: the first ShouldDraw uses up the initial size,
    /// devices and signature, and the second proves that 7 now counts as unchanged.
    /// </summary>
    private static FrameSkipper Settled()
    {
        var skipper = new FrameSkipper();
        skipper.NoteSize(540, 960);
        skipper.NoteDevices(10, 10, 0, 0, 0);
        Assert.True(skipper.ShouldDraw(7));
        Assert.False(skipper.ShouldDraw(7));
        return skipper;
    }

    /// <summary>
    /// Each entry departs from the state Settled leaves in a single respect, so a failure names the
    /// input that no longer wakes the window.
    /// </summary>
    public static TheoryData<string, Action<FrameSkipper>> Wakers => new()
    {
        { "pointer moved", s => s.NoteDevices(11, 10, 0, 0, 0) },
        { "button pressed", s => s.NoteDevices(10, 10, 1, 0, 0) },
        { "wheel turned", s => s.NoteDevices(10, 10, 0, 120, 0) },
        { "key held", s => s.NoteDevices(10, 10, 0, 0, 1) },
        { "window resized", s => s.NoteSize(400, 700) },
        { "focus lost", s => s.NoteFocus(false) },
        { "asked to", s => s.Invalidate() },
    };

    [Theory]
    [MemberData(nameof(Wakers))]
    public void An_unchanged_frame_is_drawn_again_after_input_a_resize_or_a_focus_change(string what, Action<FrameSkipper> wake)
    {
        var skipper = Settled();
        wake(skipper);
        Assert.True(skipper.ShouldDraw(7), what);
        Assert.False(skipper.ShouldDraw(7), what);
    }

    [Fact]
    public void The_same_devices_size_and_focus_again_draw_nothing_and_a_still_screen_is_refreshed_once_a_second()
    {
        var skipper = Settled();
        skipper.NoteDevices(10, 10, 0, 0, 0);
        skipper.NoteSize(540, 960);
        skipper.NoteFocus(true);
        int drawn = 0;
        for (int i = 0; i < FrameSkipper.REFRESH_FRAMES * 3; i++)
            if (skipper.ShouldDraw(7))
                drawn++;
        Assert.Equal(3, drawn);
        // A new signature draws at once, without waiting for the next periodic refresh.
        Assert.True(skipper.ShouldDraw(8));
    }

    [Fact]
    public void The_signature_follows_what_a_frame_shows_and_nothing_else()
    {
        var stage = new Stage(Path.GetTempPath());
        stage.FitWindow(540, 960);
        var box = stage.SceneLayer.Add(new Sprite("Box") { FillWhenMissing = true, Size = new Vector2(1, 1) });
        var hidden = stage.SceneLayer.Add(new Sprite("Hidden") { FillWhenMissing = true, Active = false });
        var renderer = Renderer.SignatureOnly();
        ulong Sign() => stage.Signature(renderer);

        ulong still = Sign();
        stage.Step(1f / 60);
        Assert.Equal(still, Sign());
        hidden.LocalPosition = new Vector2(3, 3);
        Assert.Equal(still, Sign());

        var changes = new (string What, Action Change)[]
        {
            ("moved", () => box.LocalPosition = new Vector2(0.01f, 0)),
            ("tinted", () => box.Color = Color.Red),
            ("faded", () => box.Alpha = 0.5f),
            ("resized", () => box.Size = new Vector2(2, 1)),
            ("shown", () => hidden.Active = true),
            ("window", () => stage.FitWindow(400, 700)),
            ("clear colour", () => stage.ClearColor = Color.Black),
        };
        // Changes pile up on the same stage, and Add returns false for a signature seen before, so
        // each state must differ from all earlier ones and not just from the last.
        var seen = new HashSet<ulong> { still };
        foreach (var (what, change) in changes)
        {
            change();
            Assert.True(seen.Add(Sign()), what);
        }

        // An animation changes it every frame it runs.
        stage.Tweens.Fade(box, 1f, 0.5f);
        // Ten steps cover about 0.17 s of the 0.5 s fade from alpha 0.5 to 1, so it is still
        // running at the last check.
        for (int i = 0; i < 10; i++)
        {
            stage.Step(1f / 60);
            Assert.True(seen.Add(Sign()));
        }
    }
}

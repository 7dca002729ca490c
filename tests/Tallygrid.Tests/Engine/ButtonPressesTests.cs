using Tallygrid.Engine.Input;
using Xunit;

namespace Tallygrid.Tests.Engine;

/// <summary>What a frame reads of a mouse button, given the presses and releases reported since the last frame.</summary>
public sealed class ButtonPressesTests
{
    /// <summary>
    /// Each frame: the changes reported since the frame before ("d10" a press at x 10, "u30" a release at
    /// x 30, y always x + 1; "-" none), whether the button is held when the frame reads it (pointer at
    /// 50, 51), and what the frame must see.
    /// </summary>
    [Theory]
    // A click over between two frames is seen pressed once, where it went down, then let go.
    [InlineData("d10 u10,up:held@10 | -,up:up@50")]
    // The same when only the press is reported.
    [InlineData("d10,up:held@10 | -,up:up@50")]
    // A click spanning frames reads as it stands, at the live pointer: no frame of delay.
    [InlineData("d10,held:held@50 | -,held:held@50 | u10,up:up@50")]
    // Nothing pressed: the pointer is where it is.
    [InlineData("-,up:up@50 | -,up:up@50")]
    // A missed click is seen once only, however many frames follow.
    [InlineData("d10 u10,up:held@10 | -,up:up@50 | -,up:up@50")]
    // Two clicks inside one frame are two presses, each with its release, each where it happened.
    [InlineData("d10 u20 d30 u40,up:held@10 | -,up:up@20 | -,up:held@30 | -,up:up@50 | -,up:up@50")]
    // A release and a new press inside one frame: the frame after the first press sees it let go.
    [InlineData("d10,held:held@50 | u20 d30,held:up@20 | -,held:held@50 | -,held:held@50")]
    // The same, the second press over too by the next read.
    [InlineData("d10,held:held@50 | u20 d30 u40,up:up@20 | -,up:held@30 | -,up:up@50")]
    // The read ahead of the reports: a press it showed already is not seen a second time.
    [InlineData("-,held:held@50 | d10,held:held@50 | u20,up:up@50")]
    // ... nor a release, and a click reported after it still gets its frames.
    [InlineData("d10,held:held@50 | -,up:up@50 | u20 d30 u40,up:held@30 | -,up:up@50")]
    // A press still held after quick clicks stays held.
    [InlineData("d10 u20 d30,held:held@10 | -,held:up@20 | -,held:held@50 | -,held:held@50")]
    public void Each_reported_change_gets_a_frame_of_its_own(string frames)
    {
        var presses = new ButtonPresses();
        int n = 0;
        foreach (var frame in frames.Split('|', StringSplitOptions.TrimEntries))
        {
            var (given, seen) = (frame.Split(':')[0].Split(','), frame.Split(':')[1].Split('@'));
            if (given[0] != "-")
            {
                foreach (var change in given[0].Split(' '))
                {
                    int at = int.Parse(change[1..]);
                    if (change[0] == 'd')
                        presses.NoteDown(ButtonPresses.LEFT, at, at + 1);
                    else
                        presses.NoteUp(ButtonPresses.LEFT, at, at + 1);
                }
            }
            int x = 50, y = 51;
            bool held = presses.Held(ButtonPresses.LEFT, given[1] == "held", ref x, ref y);
            n++;
            Assert.True(seen[0] == (held ? "held" : "up"), $"frame {n}: seen {(held ? "held" : "up")}");
            Assert.Equal((int.Parse(seen[1]), int.Parse(seen[1]) + 1), (x, y));
        }
    }

    [Fact]
    public void Each_button_keeps_its_own_presses()
    {
        var presses = new ButtonPresses();
        presses.NoteDown(ButtonPresses.RIGHT, 5, 6);
        int x = 0, y = 0;
        Assert.False(presses.Held(ButtonPresses.LEFT, false, ref x, ref y));
        Assert.True(presses.Held(ButtonPresses.RIGHT, false, ref x, ref y));
        Assert.Equal((5, 6), (x, y));

        // Buttons the watch does not follow (middle, extra) are ignored.
        presses.NoteDown(7, 1, 1);
        presses.NoteUp(7, 1, 1);
        Assert.False(presses.Held(ButtonPresses.LEFT, false, ref x, ref y));
    }

    [Fact]
    public void A_flood_of_clicks_is_held_to_the_capacity_and_the_frames_catch_up()
    {
        var presses = new ButtonPresses();
        for (int i = 0; i < ButtonPresses.CAPACITY; i++)
        {
            presses.NoteDown(ButtonPresses.LEFT, i, 0);
            presses.NoteUp(ButtonPresses.LEFT, i, 0);
        }
        int pressed = 0, frames = 0;
        bool was = false;
        for (; frames < ButtonPresses.CAPACITY * 2; frames++)
        {
            int x = 0, y = 0;
            bool held = presses.Held(ButtonPresses.LEFT, false, ref x, ref y);
            if (held && !was)
                pressed++;
            was = held;
        }
        // Half the ring's worth of clicks, each its own press; then the button reads as it stands.
        Assert.Equal(ButtonPresses.CAPACITY / 2, pressed);
        int px = 0, py = 0;
        Assert.False(presses.Held(ButtonPresses.LEFT, false, ref px, ref py));
        Assert.True(presses.Held(ButtonPresses.LEFT, true, ref px, ref py));
    }
}

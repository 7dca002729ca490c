using Tallygrid.Engine.Input;
using Xunit;

namespace Tallygrid.Tests.Engine;

/// <summary>What a frame reads of a mouse button, given the presses reported since the last frame.</summary>
public sealed class ButtonPressesTests
{
    /// <summary>
    /// Each frame: whether a press was reported since the frame before (at 10, 20), whether the button is
    /// held when the frame reads it (pointer at 50, 60), and what the frame must see.
    /// </summary>
    [Theory]
    // A click over between two frames is seen pressed once, where it went down, then let go.
    [InlineData("press,up:held@10 | -,up:up@50")]
    // A click spanning frames reads as it stands.
    [InlineData("press,held:held@50 | -,held:held@50 | -,up:up@50")]
    // Nothing pressed: the pointer is where it is.
    [InlineData("-,up:up@50 | -,up:up@50")]
    // A missed click is seen once only, however many frames follow.
    [InlineData("press,up:held@10 | -,up:up@50 | -,up:up@50")]
    public void A_frame_sees_the_button_as_held_now_or_pressed_since_the_last_frame(string frames)
    {
        var presses = new ButtonPresses();
        foreach (var frame in frames.Split('|', StringSplitOptions.TrimEntries))
        {
            var (given, seen) = (frame.Split(':')[0].Split(','), frame.Split(':')[1].Split('@'));
            if (given[0] == "press")
                presses.NoteDown(ButtonPresses.LEFT, 10, 20);
            int x = 50, y = 60;
            bool held = presses.Held(ButtonPresses.LEFT, given[1] == "held", ref x, ref y);
            Assert.Equal(seen[0] == "held", held);
            Assert.Equal(int.Parse(seen[1]), x);
            Assert.Equal(x == 10 ? 20 : 60, y);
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
        Assert.False(presses.Held(ButtonPresses.LEFT, false, ref x, ref y));
    }
}

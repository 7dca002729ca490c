/*
 * Feeds script text to AutomationScript.Parse and checks the commands that come back: operation,
 * target, text, seconds and line number. Nothing is executed, so no window or stage is needed.
 * Valid scripts are read through the Commands list, and malformed ones must throw a
 * ScriptException that names the line and the reason.
 */
using Microsoft.Xna.Framework.Input;
using Tallygrid.Engine;
using Xunit;

namespace Tallygrid.Tests.Engine;

public sealed class AutomationScriptTests
{
    [Theory]
    [InlineData("Left", Keys.Left, false, false)]
    [InlineData("Shift+Space", Keys.Space, true, false)]
    [InlineData("Ctrl+Z", Keys.Z, false, true)]
    [InlineData("ctrl+shift+Tab", Keys.Tab, true, true)]
    public void A_key_line_names_a_key_with_its_modifiers(string text, Keys key, bool shift, bool ctrl)
    {
        // Parse keeps the key as text and KeyChord.TryParse turns it into a key and modifiers, so
        // the test takes both steps. Modifier names match in either case, as "Ctrl" and "ctrl"
        // show.
        var c = AutomationScript.Parse("key " + text).Commands[0];
        Assert.Equal(ScriptOp.Key, c.Op);
        Assert.True(KeyChord.TryParse(c.Text, out var chord));
        Assert.Equal(new KeyChord(key, shift, ctrl, false), chord);
    }

    [Fact]
    public void Every_command_of_the_contract_parses()
    {
        // The indentation of the closing quotes is stripped from each line, so the parser sees
        // commands that start at the first column.
        var script = AutomationScript.Parse("""
            # a comment line
            wait 1.5
            tap 100 200
            tap @Board/Node_0_1   # trailing comment
            press @Board/Node_1_1 0.4
            press 10 20 0.3
            rtap @Board/Box_N_0
            key Escape
            type hello #1 world
            console addcoin 500
            shot out/a.png
            expect @Board active
            expect @WinBanner inactive
            expect scene Game
            expect text @WinBanner Solved! Well done
            resize 800 600
            wheel @List/Scroll -3
            drag 200 300 0 -150 0.4
            focus off
            quit
            """);
        // The whole sequence is compared, so a dropped, added or misread line fails here before
        // the checks by index below rely on it.
        var ops = script.Commands.Select(c => c.Op).ToArray();
        Assert.Equal(new[]
        {
            ScriptOp.Wait, ScriptOp.Tap, ScriptOp.Tap, ScriptOp.Press, ScriptOp.Press, ScriptOp.RightTap, ScriptOp.Key,
            ScriptOp.Type, ScriptOp.Console, ScriptOp.Shot, ScriptOp.ExpectActive, ScriptOp.ExpectInactive,
            ScriptOp.ExpectScene, ScriptOp.ExpectText, ScriptOp.Resize, ScriptOp.Wheel, ScriptOp.Drag, ScriptOp.Focus, ScriptOp.Quit,
        }, ops);
        var c = script.Commands;
        Assert.Equal(1.5f, c[0].Seconds);
        Assert.Equal(new Microsoft.Xna.Framework.Vector2(100, 200), c[1].Target.Pixel);
        Assert.Equal("Board/Node_0_1", c[2].Target.Path);
        Assert.Equal(0.4f, c[3].Seconds, 4);
        // The "#1" stays part of the typed text, while the "# trailing comment" on the third
        // command was cut from its path.
        Assert.Equal("hello #1 world", c[7].Text);
        Assert.Equal("addcoin 500", c[8].Text);
        Assert.Equal("Solved! Well done", c[13].Text);
        Assert.Equal(3, c[1].Line);
        // A wheel command carries its notches in Seconds, sign included, so that field is not a
        // duration for each operation.
        Assert.Equal(("List/Scroll", -3f), (c[15].Target.Path, c[15].Seconds));
        Assert.Equal((new Microsoft.Xna.Framework.Vector2(200, 300), new Microsoft.Xna.Framework.Vector2(0, -150), 0.4f),
            (c[16].Target.Pixel, c[16].Offset, c[16].Seconds));
        // The focus state travels as text, unlike the active and inactive states, which have
        // operations of their own.
        Assert.Equal("off", c[17].Text);
    }

    [Fact]
    public void Until_waits_on_a_scene_or_a_node_for_at_most_the_given_seconds()
    {
        var c = AutomationScript.Parse("until scene Game\nuntil @Board/TransCover inactive 5\nuntil @**/PanelGameOver active 2.5").Commands;
        Assert.Equal((ScriptOp.UntilScene, "Game", AutomationScript.DefaultUntilSeconds), (c[0].Op, c[0].Text, c[0].Seconds));
        Assert.Equal((ScriptOp.UntilInactive, "Board/TransCover", 5f), (c[1].Op, c[1].Target.Path, c[1].Seconds));
        Assert.Equal((ScriptOp.UntilActive, "**/PanelGameOver", 2.5f), (c[2].Op, c[2].Target.Path, c[2].Seconds));
    }

    /// <summary>
    /// Each row is the script, the line to blame and a piece of the message. Some rows guard
    /// against what .NET parsing lets through: an enum parse takes "42" as a value, and a float
    /// parse can take "NaN" and "Infinity". NaN also compares false with any limit, so a plain
    /// check for "more than 600" would not stop it.
    /// </summary>
    [Theory]
    [InlineData("jump 1 2", 1, "unknown command \"jump\"")]
    [InlineData("wait\n", 1, "wait takes one number of seconds")]
    [InlineData("wait -1", 1, "is not a number of seconds")]
    [InlineData("# ok\ntap 10", 2, "a target is X Y")]
    [InlineData("tap ten 20", 1, "X and Y must be numbers")]
    [InlineData("press @Board 1 2", 1, "unexpected words after the target")]
    [InlineData("key NotAKey", 1, "unknown key \"NotAKey\"")]
    [InlineData("key Hyper+A", 1, "unknown key \"Hyper+A\"")]
    [InlineData("key Shift+", 1, "unknown key \"Shift+\"")]
    [InlineData("key 42", 1, "unknown key \"42\"")]
    [InlineData("expect @Board visible", 1, "active or inactive")]
    [InlineData("expect text Board x", 1, "expect text takes @PATH")]
    [InlineData("quit now", 1, "quit takes nothing")]
    [InlineData("focus lost", 1, "focus takes on or off")]
    [InlineData("tap @", 1, "a node path follows")]
    [InlineData("wheel @List x", 1, "wheel takes a target and a number of notches")]
    [InlineData("drag @List 0 up 1", 1, "DX and DY must be numbers")]
    [InlineData("drag 1 2 3 4", 1, "a target is X Y")]
    [InlineData("until @Board shown", 1, "until takes scene NAME or @PATH active|inactive")]
    [InlineData("until scene", 1, "until takes scene NAME")]
    [InlineData("until scene Game soon", 1, "\"soon\" is not a number of seconds")]
    // Every duration is finite and at most ten minutes.
    [InlineData("resize 99999 99999", 1, "resize takes sides from 200 to 8192 pixels, not 99999x99999")]
    [InlineData("resize 540 0", 1, "resize takes sides from 200 to 8192 pixels, not 540x0")]
    [InlineData("resize 540 wide", 1, "resize takes a width and a height in pixels")]
    [InlineData("wait 600.5", 1, "600.5 seconds is longer than a line may wait (at most 600)")]
    [InlineData("wait 1e9", 1, "1e9 seconds is longer than a line may wait")]
    [InlineData("wait Infinity", 1, "\"Infinity\" is not a number of seconds")]
    [InlineData("wait NaN", 1, "\"NaN\" is not a number of seconds")]
    [InlineData("wait 1\npress @Board 601", 2, "601 seconds is longer than a line may wait")]
    [InlineData("drag @List 0 -100 1e30", 1, "1e30 seconds is longer than a line may wait")]
    [InlineData("until scene Game 86400", 1, "86400 seconds is longer than a line may wait")]
    [InlineData("until @Board active 3.4e38", 1, "3.4e38 seconds is longer than a line may wait")]
    public void A_malformed_line_is_refused_with_its_number(string text, int line, string reason)
    {
        var ex = Assert.Throws<ScriptException>(() => AutomationScript.Parse(text));
        Assert.Equal(line, ex.Line);
        Assert.Contains(reason, ex.Message);
        // The number is in the message as well as in the Line property, so printing the message
        // alone is enough to find the line.
        Assert.StartsWith($"line {line}: ", ex.Message);
    }
}

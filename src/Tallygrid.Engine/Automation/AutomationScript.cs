/*
 * Turns script text into a list of commands that can be played without reading the text again.
 * Load hands a file's content to Parse, which drops comments and blank lines and gives what is
 * left to ParseLine; ParseExpect and ParseUntil take the two verbs that have several forms. Target
 * and Seconds read the word shapes those verbs share. Expect throws a ScriptException at the first
 * failed check, so one bad line means that no script object is made. Numbers are read with the
 * invariant culture, so "0.5" means the same under any regional settings.
 */
using System.Globalization;
using Microsoft.Xna.Framework;

namespace Tallygrid.Engine;

/// <summary>
/// An automation script: one command a line, "#" starts a comment. Parsing checks every line, so a
/// script with an unknown command or a malformed line is refused before the game starts.
/// </summary>
public sealed class AutomationScript
{
    /// <summary>
    /// In the order of the text; comments and blank lines leave no entry, so an index here is not a
    /// line number.
    /// </summary>
    public IReadOnlyList<ScriptCommand> Commands { get; }

    private AutomationScript(List<ScriptCommand> commands)
    {
        Commands = commands;
    }

    /// <summary>
    /// File errors pass through as they are; only the content of the file leads to a
    /// ScriptException.
    /// </summary>
    public static AutomationScript Load(string file) => Parse(File.ReadAllText(file));

    public static AutomationScript Parse(string text)
    {
        var list = new List<ScriptCommand>();
        // Both line endings come down to "\n" before the split, so line numbers agree for either.
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Counted from 1 and before blank lines are skipped, so messages match what an editor
            // shows.
            int n = i + 1;
            string line = lines[i].Trim();
            // The texts of "type" and "console" run to the end of the line, "#" included; elsewhere a
            // "#" at the start or after a blank starts a comment.
            bool literal = line.StartsWith("type ", StringComparison.Ordinal) || line.StartsWith("console ", StringComparison.Ordinal);
            int hash = line.IndexOf('#');
            if (hash == 0 || (!literal && hash > 0 && char.IsWhiteSpace(line[hash - 1])))
                line = line[..hash].Trim();
            if (line.Length == 0)
                continue;
            list.Add(ParseLine(n, line));
        }
        return new AutomationScript(list);
    }

    private static ScriptCommand ParseLine(int n, string line)
    {
        int sp = line.IndexOf(' ');
        string verb = sp < 0 ? line : line[..sp];
        string rest = sp < 0 ? "" : line[(sp + 1)..].Trim();
        string[] args = rest.Length == 0 ? Array.Empty<string>() : rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        switch (verb)
        {
            case "wait":
                Expect(n, args.Length == 1, "wait takes one number of seconds");
                // Reading args[0] is fine only because the Expect above has thrown for any other
                // count; the cases below lean on the same order.
                return new ScriptCommand(n, ScriptOp.Wait, Seconds: Seconds(n, args[0]));
            case "tap":
                return new ScriptCommand(n, ScriptOp.Tap, Target(n, args, 0, out _));
            case "rtap":
                return new ScriptCommand(n, ScriptOp.RightTap, Target(n, args, 0, out _));
            case "press":
            {
                // The 1 asks for one word after the target, and used tells where that word starts:
                // 1 after a path, 2 after X Y.
                var t = Target(n, args, 1, out int used);
                Expect(n, args.Length == used + 1, "press takes a target and a number of seconds");
                return new ScriptCommand(n, ScriptOp.Press, t, Seconds(n, args[used]));
            }
            case "wheel":
            {
                var t = Target(n, args, 1, out int used);
                Expect(n, args.Length == used + 1 && float.TryParse(args[used], NumberStyles.Float, CultureInfo.InvariantCulture, out float notches)
                    && float.IsFinite(notches), "wheel takes a target and a number of notches (positive scrolls up)");
                // The notches travel in the Seconds field. They are parsed a second time because
                // the out variable above is set only when the length check passes, so the compiler
                // does not accept it here.
                return new ScriptCommand(n, ScriptOp.Wheel, t, Seconds: float.Parse(args[used], CultureInfo.InvariantCulture));
            }
            case "drag":
            {
                var t = Target(n, args, 3, out int used);
                Expect(n, args.Length == used + 3, "drag takes a target, DX DY in window pixels and a number of seconds");
                // The single & runs both parses even when the first fails, so that dx and dy are
                // both assigned for the command below.
                Expect(n, float.TryParse(args[used], NumberStyles.Float, CultureInfo.InvariantCulture, out float dx)
                    & float.TryParse(args[used + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float dy), "DX and DY must be numbers");
                return new ScriptCommand(n, ScriptOp.Drag, t, Seconds(n, args[used + 2]), Offset: new Vector2(dx, dy));
            }
            case "key":
                Expect(n, args.Length == 1, "key takes one key name, with modifiers joined by + (Shift+Space)");
                // The chord is only checked here and kept as text. ScriptRunner parses it again
                // and ignores the result, so this check must stay.
                Expect(n, KeyChord.TryParse(args[0], out _), $"unknown key \"{args[0]}\"");
                return new ScriptCommand(n, ScriptOp.Key, Text: args[0]);
            case "type":
                Expect(n, rest.Length > 0, "type needs a text");
                return new ScriptCommand(n, ScriptOp.Type, Text: rest);
            case "console":
                Expect(n, rest.Length > 0, "console needs a command line");
                return new ScriptCommand(n, ScriptOp.Console, Text: rest);
            case "shot":
                Expect(n, args.Length == 1, "shot takes one file name");
                return new ScriptCommand(n, ScriptOp.Shot, Text: args[0]);
            case "resize":
            {
                // Set to 0 first because the && chain may stop before it assigns them, and the
                // size check reads both.
                int w = 0, h = 0;
                Expect(n, args.Length == 2 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out w)
                    && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out h), "resize takes a width and a height in pixels");
                // A size the GL driver cannot make a surface for would end the run inside the driver.
                Expect(n, WindowSides.Allow(w, h), $"resize takes sides from {WindowSides.MIN} to {WindowSides.MAX} pixels, not {w}x{h}");
                return new ScriptCommand(n, ScriptOp.Resize, Width: w, Height: h);
            }
            // The "or" joins the two patterns, not two conditions, so the length check covers "on"
            // and "off" alike.
            case "focus":
                // The window's own focus is ignored while a script runs: the script says when it is lost.
                Expect(n, args.Length == 1 && args[0] is "on" or "off", "focus takes on or off");
                return new ScriptCommand(n, ScriptOp.Focus, Text: args[0]);
            case "expect":
                return ParseExpect(n, args, rest);
            case "until":
                return ParseUntil(n, args);
            case "quit":
                Expect(n, args.Length == 0, "quit takes nothing");
                return new ScriptCommand(n, ScriptOp.Quit);
            default:
                throw new ScriptException(n, $"unknown command \"{verb}\"");
        }
    }

    private static ScriptCommand ParseExpect(int n, string[] args, string rest)
    {
        Expect(n, args.Length >= 2, "expect needs what to check");
        if (args[0] == "scene")
        {
            Expect(n, args.Length == 2, "expect scene takes one scene name");
            return new ScriptCommand(n, ScriptOp.ExpectScene, Text: args[1]);
        }
        if (args[0] == "text")
        {
            Expect(n, args.Length >= 3 && args[1].StartsWith('@') && args[1].Length > 1, "expect text takes @PATH and the text");
            int at = rest.IndexOf(args[1], StringComparison.Ordinal) + args[1].Length;
            string expected = rest[at..].TrimStart();
            return new ScriptCommand(n, ScriptOp.ExpectText, new ScriptTarget(default, args[1][1..]), Text: expected);
        }
        if (args[0] == "min-text")
        {
            Expect(n, args.Length == 2 && float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float px) && px > 0,
                "expect min-text takes the smallest text height in pixels");
            // The height in pixels travels in the Seconds field.
            return new ScriptCommand(n, ScriptOp.ExpectMinText, Seconds: float.Parse(args[1], CultureInfo.InvariantCulture));
        }
        if (args[0] == "apart")
        {
            Expect(n, args.Length == 3 && args[1].Length > 1 && args[2].Length > 1 && args[1][0] == '@' && args[2][0] == '@',
                "expect apart takes @COVER and @TEXTS");
            // Two paths but one target: the cover goes into Target and the path of the texts into
            // Text, both without their "@".
            return new ScriptCommand(n, ScriptOp.ExpectApart, new ScriptTarget(default, args[1][1..]), Text: args[2][1..]);
        }
        if (args[0] == "inside")
        {
            Expect(n, args.Length == 2 && args[1].Length > 1 && args[1][0] == '@', "expect inside takes @PATH");
            return new ScriptCommand(n, ScriptOp.ExpectInside, new ScriptTarget(default, args[1][1..]));
        }
        Expect(n, args[0].StartsWith('@') && args[0].Length > 1, "expect takes @PATH active|inactive, scene NAME, text @PATH TEXT, min-text PX, apart @A @B or inside @PATH");
        Expect(n, args.Length == 2 && (args[1] == "active" || args[1] == "inactive"), "expect @PATH must be followed by active or inactive");
        return new ScriptCommand(n, args[1] == "active" ? ScriptOp.ExpectActive : ScriptOp.ExpectInactive, new ScriptTarget(default, args[0][1..]));
    }

    /// <summary>
    /// "until scene NAME [S]" or "until @PATH active|inactive [S]": frames pass until the condition holds,
    /// at most S seconds (else it fails), so a script waits as long as a slow machine needs and no longer.
    /// </summary>
    private static ScriptCommand ParseUntil(int n, string[] args)
    {
        const string usage = "until takes scene NAME or @PATH active|inactive, then at most how many seconds";
        Expect(n, args.Length is 2 or 3, usage);
        float limit = args.Length == 3 ? Seconds(n, args[2]) : DefaultUntilSeconds;
        if (args[0] == "scene")
            return new ScriptCommand(n, ScriptOp.UntilScene, Seconds: limit, Text: args[1]);
        Expect(n, args[0].StartsWith('@') && args[0].Length > 1 && args[1] is "active" or "inactive", usage);
        return new ScriptCommand(n, args[1] == "active" ? ScriptOp.UntilActive : ScriptOp.UntilInactive, new ScriptTarget(default, args[0][1..]), limit);
    }

    /// <summary>How long an "until" waits when the line does not say.</summary>
    public const float DefaultUntilSeconds = 20f;

    private static ScriptTarget Target(int n, string[] args, int extra, out int used)
    {
        if (args.Length >= 1 && args[0].StartsWith('@'))
        {
            Expect(n, args[0].Length > 1, "a node path follows \"@\"");
            used = 1;
            Expect(n, args.Length == 1 + extra, "unexpected words after the target");
            return new ScriptTarget(default, args[0][1..]);
        }
        Expect(n, args.Length == 2 + extra, "a target is X Y in window pixels or @PATH");
        Expect(n, float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            & float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y), "X and Y must be numbers");
        used = 2;
        // A null path marks a pixel target; the runner tells the two kinds apart by it.
        return new ScriptTarget(new Vector2(x, y), null);
    }

    /// <summary>
    /// The longest wait, hold, drag or "until" one line may ask for: far past anything a check needs, so a
    /// mistyped number fails at once instead of leaving a window open for days. Long runs are many lines.
    /// </summary>
    public const float MAX_SECONDS = 600f;

    /// <summary>
    /// Zero is allowed, and so is MAX_SECONDS itself: 600 passes and 601 does not. NaN fails the v
    /// &gt;= 0 test, and IsFinite stops infinity.
    /// </summary>
    private static float Seconds(int n, string s)
    {
        Expect(n, float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v >= 0 && float.IsFinite(v),
            $"\"{s}\" is not a number of seconds");
        Expect(n, v <= MAX_SECONDS, $"{s} seconds is longer than a line may wait (at most {MAX_SECONDS:0})");
        return v;
    }

    /// <summary>
    /// The reason is built before the call even when the check holds, so it may only use words that
    /// an earlier Expect has proved to be there.
    /// </summary>
    private static void Expect(int n, bool ok, string reason)
    {
        if (!ok)
            throw new ScriptException(n, reason);
    }
}

/*
 * Builds scripts from a list of command words and awkward arguments and hands each to
 * AutomationScript.Parse. A line generator is nested in a script generator, and CsCheck samples
 * the result FuzzRuns.Iterations times. Both outcomes meet the same bound: a line number lies
 * between 1 and the number of lines in the text. An exception other than ScriptException escapes
 * the sample and fails the test.
 */
using CsCheck;
using Tallygrid.Engine;
using Xunit;

namespace Tallygrid.Tests.Fuzz;

/// <summary>Random scripts: each parses, or is refused with one line that names a line of the script.</summary>
public sealed class AutomationScriptFuzzTests
{
    private static readonly string[] Verbs =
    {
        "wait", "tap", "rtap", "press", "wheel", "drag", "key", "type", "console", "shot", "resize", "focus", "expect", "quit",
        "#", "", "Tap", "wait#", "expect scene", "expect text", "expect min-text", "expect apart", "expect inside",
    };

    private static readonly string[] Words =
    {
        "0", "1", "-1", "0.5", "1e38", "1e39", "-1e39", "NaN", "Infinity", "-0", "2147483648", "99999999999999999999", "1,5",
        "@", "@Board", "@**/BtnPlay", "@@", "active", "inactive", "on", "off", "Escape", "A", "F10", "5", "#", "x#y",
        "", "\t", "\u0000", "\r", "\u00a0", "\u2028", "😀", new string('@', 300),
    };

    [Fact]
    public void Ten_thousand_random_scripts_parse_or_are_refused_with_a_line_number()
    {
        // With no arguments the verb stands alone, without a trailing space. The arguments "1" and
        // "#" after "wait" give "wait 1 #", and a single empty argument gives "wait ".
        var line = Gen.Select(Gen.OneOf(Verbs), Gen.OneOf(Gen.OneOf(Words), Gen.String[0, 5]).Array[0, 5],
            (verb, args) => args.Length == 0 ? verb : verb + " " + string.Join(" ", args));
        var script = Gen.Select(line.Array[1, 6], Gen.Bool, (lines, crlf) => string.Join(crlf ? "\r\n" : "\n", lines));
        script.Sample(text =>
        {
            // Counted from the finished text, since that is what the parser sees: three line feeds
            // make four lines, and a lone carriage return adds none.
            int lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n').Length;
            try
            {
                var parsed = AutomationScript.Parse(text);
                Assert.All(parsed.Commands, c => Assert.InRange(c.Line, 1, lines));
            }
            catch (ScriptException ex)
            {
                Assert.InRange(ex.Line, 1, lines);
                Assert.StartsWith($"line {ex.Line}: ", ex.Message);
            }
        }, iter: FuzzRuns.Iterations, print: t => "\"" + t.Replace("\u0000", "\\0").Replace("\n", "\\n").Replace("\r", "\\r") + "\"");
    }
}

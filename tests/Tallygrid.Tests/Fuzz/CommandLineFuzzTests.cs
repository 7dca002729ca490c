/*
 * Passes up to eight arguments, drawn from a fixed list or made of up to four random characters,
 * to CommandLine.Parse. The result is discarded: returning at all is a pass, and an exception
 * other than UsageException fails the sample.
 */
using CsCheck;
using Tallygrid.App;
using Xunit;

namespace Tallygrid.Tests.Fuzz;

/// <summary>Random command lines: each gives a configuration or one refusal line, never another exception.</summary>
public sealed class CommandLineFuzzTests
{
    private static readonly string[] Words =
    {
        "--play", "--seed", "--data-dir", "--script", "--window", "--channel", "--release", "--cloud-dir", "--remote-config",
        "--no-vsync", "--scene", "--bench", "--frames", "--empty", "--content", "--help", "-h", "--", "-", "--fly", "--code",
        "2977-2222-328", "2977-2222-2AB", "e39a222227u",
        "0", "1", "-1", "99", "5x5", "0x0", "x", "200x200", "8193x200", "18446744073709551616", "Steam", "dev", "Release",
        "", "@file", "[diagram]", "\t", "\u0000", "Tallygrid", "a\nb", "--seed=1", "--window:400x700",
    };

    [Fact]
    public void Ten_thousand_random_command_lines_parse_or_are_refused_in_one_line()
    {
        Gen.OneOf(Gen.OneOf(Words), Gen.String[0, 4]).Array[0, 8].Sample(args =>
        {
            try
            {
                CommandLine.Parse(args);
            }
            catch (UsageException ex)
            {
                // The word list holds "a\nb", so a message that quoted that argument unescaped
                // would break the one-line rule here.
                Assert.DoesNotContain('\n', ex.Message);
                Assert.NotEqual("", ex.Message);
            }
        }, iter: FuzzRuns.Iterations, threads: 1, print: a => string.Join(" ", a.Select(w => "\"" + w.Replace("\u0000", "\\0").Replace("\n", "\\n") + "\"")));
    }
}

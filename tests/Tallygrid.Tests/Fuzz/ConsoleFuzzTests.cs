using CsCheck;
using Tallygrid.Services;
using Tallygrid.Tests.Services;
using Tallygrid.UI;
using Xunit;
using Console = Tallygrid.UI.Console;

namespace Tallygrid.Tests.Fuzz;

/// <summary>
/// Random console lines: known and unknown commands, any number of arguments of any kind. None throws,
/// each logs at least its echo, and one that is refused leaves the profile as it was.
/// </summary>
[Collection("Statics")]
public sealed class ConsoleFuzzTests
{
    // Commands whose effect would leave the running game or the store behind are kept out: resetdata
    // (deletes every key), devmenu and fancyad (leave the screen), testcrash (throws on the next frame).
    private static readonly string[] Commands =
    {
        "addcoin", "addhint", "addtheme", "fakeservertime", "giftcheck", "updateremoteconfig", "showrewarded",
        "solve", "solvefromtop", "gameover", "autosolvefromtop", "help", "", "ADDCOIN", "addcoins", "\u0000", "add\tcoin",
    };

    private static readonly string[] Words =
    {
        "0", "1", "-1", "5", "2147483647", "-2147483648", "2147483648", "99999999999999999999", "1e9", "0x10", "+3", "1.5", "١٢",
        "", "abc", "\t", "\u0007", "\u0000", "\r", "\n", "\u202e", "😀", "--", "null", new string('9', 400),
    };

    // What a refused line says: nothing it names may have changed.
    private static readonly string[] Refusals =
    {
        Console.UNKNOWN_COMMAND, "is not a whole number", "There is no theme", "needs a running game", ": missing ", "is not a date and time",
    };

    [Fact]
    public void Ten_thousand_random_console_lines_never_throw_and_a_refused_one_changes_nothing()
    {
        using var app = new ServiceApp(AppMan.ReleaseStatus.Dev);
        app.Run(0.3f);
        var player = app.Player;
        var line = Gen.Select(Gen.OneOf(Commands), Gen.OneOf(Gen.OneOf(Words), Gen.String[0, 6]).Array[0, 7],
            (cmd, args) => args.Length == 0 ? cmd : cmd + " " + string.Join(" ", args));
        var lines = new List<string>();
        int refused = 0;
        DevLog.Written += lines.Add;
        try
        {
            line.Sample(text =>
            {
                lines.Clear();
                string before = player.GetLocalGameData().ToJson();
                app.Console.Execute(text);
                Assert.NotEmpty(lines);
                if (lines.Any(l => Refusals.Any(r => l.Contains(r, StringComparison.Ordinal))))
                {
                    refused++;
                    Assert.Equal(before, player.GetLocalGameData().ToJson());
                }
            }, iter: FuzzRuns.Iterations, threads: 1, print: t => "\"" + t.Replace("\u0000", "\\0") + "\"");
        }
        finally
        {
            DevLog.Written -= lines.Add;
        }
        Assert.InRange(refused, FuzzRuns.Iterations / 10, FuzzRuns.Iterations);
    }
}

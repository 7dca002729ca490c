using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tallygrid.Session;
using Tallygrid.UI;
using Xunit;

namespace Tallygrid.Tests.Board;

/// <summary>
/// Fixed seeds keep giving exactly the same puzzles: the largest board of every math type, guess-free
/// on and off, pinned by a digest of its numbers, operators, solution and box values. A change to how
/// generation draws (its order of draws, its redraw rule) fails here before a player's shared seed
/// stops meaning what it meant.
/// </summary>
[Collection("Statics")]
public sealed class GenerationPinTests
{
    public static TheoryData<int, int, int, int, bool, string> Pins => new()
    {
        { Game.MATH_ADD, 2, 7, 8, true, "C717F913CF20E732" },
        { Game.MATH_ADD, 2, 7, 8, false, "C717F913CF20E732" },
        { Game.MATH_MULTIPLY, 1, 7, 8, true, "303273FC073D66F3" },
        { Game.MATH_MULTIPLY, 1, 7, 8, false, "488205140E2A66FE" },
        { Game.MATH_SUBTRACT, 1, 7, 8, true, "3FC54F4FA57A86C1" },
        { Game.MATH_SUBTRACT, 1, 7, 8, false, "3FC54F4FA57A86C1" },
        { Game.MATH_DIVIDE, 1, 6, 7, true, "6D40205B4203A545" },
        { Game.MATH_DIVIDE, 1, 6, 7, false, "D5383C061E68DC79" },
        { Game.MATH_COMBO, 1, 6, 7, true, "7A5FA73EA617BE48" },
        { Game.MATH_COMBO, 1, 6, 7, false, "7A5FA73EA617BE48" },
        { Game.MATH_BINARY, 1, 5, 5, true, "1DA7BF4D4C01DB85" },
        { Game.MATH_BINARY, 1, 5, 5, false, "9DB8A6DFAAD21A45" },
    };

    [Theory]
    [MemberData(nameof(Pins))]
    public void Fixed_seeds_keep_giving_the_same_puzzles(int math, int pool, int cols, int rows, bool guessFree, string pin)
    {
        using var app = TestApp.Start(math, cols, rows, pool);
        GameMan.ins!.player!.guessFree = guessFree;
        var sb = new StringBuilder();
        // Several seeds in one stream of boards, so a redraw that goes astray shows up too.
        for (ulong seed = 1; seed <= 40; seed++)
        {
            app.Regenerate(seed, cols, rows);
            sb.Append(app.Describe());
            foreach (var list in app.board.boxes)
                foreach (var b in list)
                    sb.Append(b.value.ToString("R", CultureInfo.InvariantCulture)).Append(' ');
            foreach (var row in app.board.nodes)
                foreach (var n in row)
                    sb.Append(n.symbol).Append(n.isOn ? '1' : '0');
            sb.Append('|').Append(app.board.draws).Append('\n');
        }
        string digest = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())))[..16];

        Assert.Equal(pin, digest);
    }

    [Theory]
    [InlineData(Game.MATH_ADD, 0, false)]
    [InlineData(Game.MATH_SUBTRACT, 0, true)]
    [InlineData(Game.MATH_BINARY, 1, false)]
    public void A_new_puzzle_raises_one_switch_event_and_leaves_every_box_current(int math, int pool, bool startOn)
    {
        using var app = TestApp.Start(math, 5, 4, pool);
        GameMan.ins!.player!.defNodeOn = startOn;
        app.board.random = new Rng(9);
        app.board.Init();
        int switches = 0;
        app.game.nodeSwitchEvent.AddListener(() => switches++);

        app.board.InitRandomValues();

        Assert.Equal(1, switches);
        Assert.All(app.board.nodes.SelectMany(r => r), n => Assert.Equal(startOn, n.isOn));
        // What each box shows must match what a fresh computation of its line gives.
        var shown = app.board.boxes.SelectMany(l => l).Select(b => (b.tmpCurrent.Text, b.highlight.Active)).ToList();
        foreach (var b in app.board.boxes.SelectMany(l => l))
            b.UpdateCurrent();
        Assert.Equal(shown, app.board.boxes.SelectMany(l => l).Select(b => (b.tmpCurrent.Text, b.highlight.Active)).ToList());
    }
}

using Tallygrid.Puzzle;
using Tallygrid.UI;
using Xunit;
using Game = Tallygrid.Session.Game;

namespace Tallygrid.Tests.Board;

/// <summary>"Shapes for states": off cells hollow, locked cells notched, satisfied lines ticked, and nothing extra without it.</summary>
[Collection("Statics")]
public sealed class StateShapesTests
{
    private static TestApp Open(bool shapes)
    {
        var app = new TestApp(new Tallygrid.UI.PlayRequest(Game.MATH_ADD, Game.MODE_CASUAL, 0, 3, 3),
            beforeStart: _ => GameMan.ins!.player!.stateShapes = shapes);
        app.FinishOpening();
        // Row 0 reads 1 + 3 = 4 with its middle cell off: satisfied; row 1 is not.
        app.LoadLayout(new[,] { { 1, 2, 3 }, { 4, 5, 6 }, { 7, 8, 9 } }, new[] { "#.#", "###", "##." },
            west: new[] { 4f, 1f, 1f }, east: new[] { 4f, 1f, 1f });
        app.Cell(2, 2).SetLock(true);
        app.Cell(1, 1).SetLock(true);
        return app;
    }

    [Fact]
    public void With_shapes_each_state_carries_its_own_mark()
    {
        using var app = Open(shapes: true);

        Assert.True(app.Cell(0, 1).markOff.Active);
        Assert.False(app.Cell(0, 0).markOff.Active);
        Assert.True(app.Cell(2, 2).markOff.Active && app.Cell(2, 2).markLock.Active);
        Assert.True(app.Cell(1, 1).markLock.Active && !app.Cell(1, 1).markOff.Active);
        Assert.False(app.Cell(0, 0).markLock.Active);
        // Locked marks take the ink of the state under them.
        Assert.Equal(app.Cell(1, 1).onTextColor, app.Cell(1, 1).markLock.Color);
        Assert.Equal(app.Cell(2, 2).offTextColor, app.Cell(2, 2).markLock.Color);
        Assert.True(app.BoxAt(Dir.West, 0).IsMarkShown && app.BoxAt(Dir.East, 0).IsMarkShown);
        Assert.False(app.BoxAt(Dir.West, 1).IsMarkShown);

        // The marks follow the play: switching the middle cell on breaks row 0 and fills the cell.
        app.Cell(0, 1).SetOn(true);
        Assert.False(app.Cell(0, 1).markOff.Active);
        Assert.False(app.BoxAt(Dir.West, 0).IsMarkShown);
        app.Cell(2, 2).SetLock(false);
        Assert.False(app.Cell(2, 2).markLock.Active);
    }

    [Fact]
    public void Without_shapes_no_mark_is_drawn()
    {
        using var app = Open(shapes: false);

        foreach (var row in app.board.nodes)
            foreach (var n in row)
                Assert.False(n.markOff.Active || n.markLock.Active, n.Name);
        Assert.True(app.BoxAt(Dir.West, 0).IsHighlighted);
        Assert.False(app.BoxAt(Dir.West, 0).IsMarkShown);
    }
}

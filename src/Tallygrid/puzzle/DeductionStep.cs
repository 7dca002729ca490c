namespace Tallygrid.Puzzle;

/// <summary>
/// One cell the deduction settled, and why: the line that allows only this state, or two parallel lines
/// that together do (<see cref="lineB"/> is -1 for one line). Lines are rows first, then columns.
/// </summary>
public readonly struct DeductionStep
{
    public readonly int cell;
    public readonly bool on;
    public readonly int lineA;
    public readonly int lineB;

    public DeductionStep(int cell, bool on, int lineA, int lineB)
    {
        this.cell = cell;
        this.on = on;
        this.lineA = lineA;
        this.lineB = lineB;
    }

    public bool IsTwoLines => lineB >= 0;
}

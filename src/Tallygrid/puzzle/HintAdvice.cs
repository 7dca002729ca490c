namespace Tallygrid.Puzzle;

/// <summary>
/// One hint: the cell it points at (row × columns + column), the state the player should give it, the
/// line or two lines that decide it (rows first, then columns; -1 for none) and the sentence that says why.
/// </summary>
public sealed class HintAdvice
{
    public int cell;
    public bool on;
    public HintKind kind;
    public int lineA = -1;
    public int lineB = -1;
    public string text = "";
}

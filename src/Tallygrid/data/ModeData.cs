namespace Tallygrid.Data;

/// <summary>
/// What one game plays. Filled by the screen that starts the game; fixed levels carry their content here too.
/// Grids are stored row by row from the top.
/// </summary>
public class ModeData
{
    public int mathType;
    public int modeType;
    /// <summary>Pool the cell values are drawn from (generated games only); shared with the content record.</summary>
    public NumberPool? numberPool;
    /// <summary>-1 means no pool chosen.</summary>
    public int poolIdx = -1;
    /// <summary>[columns, rows]. Owned by this record: endless mode writes into it.</summary>
    public int[] size = new int[2];
    public int sizeIdx;
    public bool isCampaign;
    public IntList[]? nodes;
    /// <summary>Two lists (columns, rows; both ends alike) or four (North, South, West, East).</summary>
    public IntList[]? boxes;
    public IntList[]? symbols;
    public BoolList[]? answers;

    /// <summary>Set when the game plays a shared code: its seed and generation settings make the board.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public PuzzleCode? code;

    /// <summary>The day (<see cref="DateOnly.DayNumber"/>) whose daily puzzle this is; −1 for none.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public int dailyDay = -1;

    /// <summary>
    /// A copy with its own size array. The pool and fixed content stay shared: they are read-only content.
    /// </summary>
    public ModeData Copy()
    {
        var copy = (ModeData)MemberwiseClone();
        copy.size = (int[])size.Clone();
        return copy;
    }
}

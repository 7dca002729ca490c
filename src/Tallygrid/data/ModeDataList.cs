namespace Tallygrid.Data;

/// <summary>Root of the mode content: which math types are offered, the mode names and one <see cref="MathData"/> per math type.</summary>
public class ModeDataList
{
    public int[]? activeMathTypes;
    /// <summary>Display names indexed by mode type.</summary>
    public string[]? modeNames;
    /// <summary>Entry i describes math type i.</summary>
    public MathData[]? mathList;
}

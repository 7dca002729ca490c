namespace Tallygrid.Data;

/// <summary>
/// One tutorial step. A pointer entry is [list1, index1, list2, index2]: a list below 10 is a cell row
/// (index = column), 10 to 13 a box list North, South, West, East (index = box). The first entry's start
/// element is the step's target.
/// </summary>
public class HowtoStep
{
    public const int TARGET_ANY = 0;
    public const int TARGET_ON = 1;
    public const int TARGET_LOCK = 2;

    public string text = "";
    /// <summary>Voice clip name.</summary>
    public string voice = "";
    public int target;
    public IntList[]? pointers;
}

namespace Tallygrid.Data;

/// <summary>One row of flags, wrapped like <see cref="IntList"/>.</summary>
public class BoolList
{
    public bool[]? bools;
}

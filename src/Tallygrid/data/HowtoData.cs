namespace Tallygrid.Data;

/// <summary>The introduction level of one math type, shaped like the fixed content of <see cref="ModeData"/>, and its tutorial steps.</summary>
public class HowtoData
{
    public int id;
    public IntList[]? nodes;
    public IntList[]? boxes;
    public IntList[]? symbols;
    public HowtoStep[]? steps;
}

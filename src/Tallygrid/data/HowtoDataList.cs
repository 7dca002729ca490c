namespace Tallygrid.Data;

/// <summary>Root of the tutorial content.</summary>
public class HowtoDataList
{
    /// <summary>Indexed by math type.</summary>
    public HowtoData[]? howtoList;
}

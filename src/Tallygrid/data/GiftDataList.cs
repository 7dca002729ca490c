namespace Tallygrid.Data;

/// <summary>Root of the gift content.</summary>
public class GiftDataList
{
    /// <summary>Gift ids the gift popup announces, in order.</summary>
    public int[] activeGifts = [];
    /// <summary>Indexed by gift id.</summary>
    public GiftData[]? gifts;
}

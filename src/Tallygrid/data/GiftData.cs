namespace Tallygrid.Data;

/// <summary>One announced gift.</summary>
public class GiftData
{
    public int id;
    /// <summary>Suffix of the picture "Sprites/News/gift_" + image.</summary>
    public string image = "";
    public string desc = "";
}

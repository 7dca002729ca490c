namespace Tallygrid.Data;

/// <summary>Root of the campaign content.</summary>
public class CampaignDataList
{
    /// <summary>Level n is entry n - 1.</summary>
    public CampaignData[]? campaigns;
}

namespace Tallygrid.Data;

/// <summary>One campaign level: its math type, mode type and fixed content.</summary>
public class CampaignData
{
    public int id;
    public ModeData? modeData;
}

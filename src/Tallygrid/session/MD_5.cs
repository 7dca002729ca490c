using Tallygrid.Data;
using Tallygrid.UI;

namespace Tallygrid.Session;

/// <summary>
/// Custom level: numbers, operators, targets and the solution travel in the game's own record; the
/// campaign plays its levels this way. A campaign level pays 10 coins and a hint the first time it is won.
/// </summary>
public class MD_5 : Modifier
{
    public const int FIRST_WIN_COIN = 10;
    public const int FIRST_WIN_HINT = 1;

    public ModeData? md;
    public IntList[]? nodes;
    public IntList[]? boxes;
    public IntList[]? symbols;
    public BoolList[]? answers;

    public override void Init()
    {
        base.Init();
        var g = game!;
        md = g.modeData;
        nodes = md.nodes ?? throw new InvalidOperationException("A custom level needs its numbers.");
        boxes = md.boxes ?? throw new InvalidOperationException("A custom level needs its boxes.");
        symbols = md.symbols;
        answers = md.answers;
        MD_4.FixedRules(g, boxes);
        if (md.isCampaign)
            g.savedScore = GameMan.ins?.campaignLevel ?? 0;
    }

    /// <summary>With the solution, so hints and the solver point at the stored answer.</summary>
    public override void InitBoard() => FixedLevel.Fill(board!, nodes!, boxes!, symbols, answers);

    public override void InitHeader()
    {
        base.InitHeader();
        MD_4.SetLevelHeader(this);
    }

    /// <summary>Runs before the campaign progress is recorded, so a replayed level pays nothing.</summary>
    private bool FirstCampaignWin() =>
        md is { isCampaign: true } && player != null && GameMan.ins is { } gm && player.campaignLevel < gm.campaignLevel;

    public override void CalculateCoin() => game!.rewardCoin = FirstCampaignWin() ? FIRST_WIN_COIN : 0;

    public override void CalculateHint() => game!.rewardHint = FirstCampaignWin() ? FIRST_WIN_HINT : 0;
}

namespace Tallygrid.Data;

/// <summary>Everything one math type offers: unlock rule, modes, pools, sizes, timed limits, endless range and coin constants.</summary>
public class MathData
{
    /// <summary>Cost that marks a math type unlocked by wins rather than bought.</summary>
    public const int COST_REQUIREMENT = 99999;

    public int id;
    public string codeName = "";
    public string mathName = "";
    /// <summary>0 free, <see cref="COST_REQUIREMENT"/> unlocked by <see cref="reqAmount"/> wins of <see cref="reqMathId"/>, else a coin price.</summary>
    public int cost;
    public int reqMathId;
    public int reqAmount;
    public int[]? modeTypes;
    public NumberPool[]? numberPools;
    public BoardSize[]? sizes;
    /// <summary>By pool index, then size index: the three-star time.</summary>
    public TimeLimit[]? timeLimitList;
    /// <summary>Same shape: the step between star thresholds.</summary>
    public TimeLimit[]? timeIncList;
    /// <summary>[minCols, minRows, maxCols, maxRows], bounds inclusive.</summary>
    public int[]? endlessSize;
    public string endlessLeaderboard = "";
    public int baseCoin;
    public int coinInc;
    public int[]? poolCoin;
    public int expertCoin;
    /// <summary>Extra coins of a timed win, indexed by stars - 1.</summary>
    public int[]? timedCoin;
}

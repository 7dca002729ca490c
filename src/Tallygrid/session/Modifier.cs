using System.Globalization;
using Tallygrid.Data;
using Tallygrid.Progress;
using Tallygrid.Puzzle;
using Tallygrid.Services;
using Tallygrid.UI;

namespace Tallygrid.Session;

/// <summary>
/// The rules of one game, chosen by its mode type: how the board is filled, what the header shows, what
/// happens at start, reset, surrender, back and next, which score is kept and what a win pays. This
/// base class holds the default rules; the Game controller calls them at fixed points of the game.
/// </summary>
public class Modifier
{
    public const string EVENT_CAMPAIGN_PROGRESS = "c_campaign_progress";
    public const string CAMPAIGN_HEADER = "        Introduction:\n        ";

    /// <summary>Delays of the mode and size parts of the header after the math icon.</summary>
    public const float HEADER_MODE_DELAY = 0.2f;
    public const float HEADER_SIZE_DELAY = 0.4f;
    public const float HEADER_GRADE_DELAY = 0.6f;

    // "req_" + math type, for the three math types whose wins unlock division.
    private static readonly string[] ReqStats = { "req_0", "req_1", "req_2" };

    public Game? game;
    public Board? board;
    public Player? player;

    /// <summary>The mode selection screen, when this object serves it.</summary>
    public IModeSelection? sm;
    public MathData? mathData;

    /// <summary>Draws for the rewards; tests give it a seed.</summary>
    public Random random = Rng.FromTime();

    private Action? setMode;
    private Action? setSize;
    private Action? setGrade;

    /// <summary>The rule object of <paramref name="modeType"/>; only the seven mode types have one.</summary>
    public static Modifier Create(int modeType)
    {
        switch (modeType)
        {
            case Game.MODE_CASUAL:
                return new MD_0();
            case Game.MODE_EXPERT:
                return new MD_1();
            case Game.MODE_HOWTO:
                return new MD_4();
            case Game.MODE_CUSTOM:
                return new MD_5();
            case Game.MODE_FANCYAD:
                return new MD_99();
            case Game.MODE_TIMED:
                return new MD_2();
            case Game.MODE_ENDLESS:
                return new MD_3();
            default:
                throw new ArgumentOutOfRangeException(nameof(modeType), modeType, "No rules exist for this mode type.");
        }
    }

    protected ModeData ModeData => game?.modeData ?? throw new InvalidOperationException("The rules are not bound to a game.");

    private static CampaignData[]? Campaigns => DataMan.ins?.campaignDataList.campaigns;

    /// <summary>The content of a math type, or null when the content has none.</summary>
    public static MathData? MathDataOf(int mathType)
    {
        var list = DataMan.ins?.modeDataList.mathList;
        return list != null && mathType >= 0 && mathType < list.Length ? list[mathType] : null;
    }

    public virtual void Init()
    {
        game = Game.Current ?? throw new InvalidOperationException("No game is open.");
        board = game.board;
        player = game.player;
        var md = game.modeData;
        mathData = MathDataOf(md.mathType);
        // The last campaign level has nowhere further to go, and back would skip its ending.
        if (md.isCampaign && GameMan.ins!.campaignLevel == (Campaigns?.Length ?? -1))
        {
            game.panelGameOver.btnBack.Active = false;
            game.panelGameOver.btnNext.Active = false;
        }
    }

    public virtual void InitBoard()
    {
        board!.Init();
        board.InitRandomValues();
    }

    /// <summary>The campaign title, then the header's math icon at once, its mode 0.2 s, its size 0.4 s and the board's grade 0.6 s later.</summary>
    public virtual void InitHeader()
    {
        var g = game!;
        var md = g.modeData;
        if (md.isCampaign)
            g.tmpHeader.Text = CAMPAIGN_HEADER + (mathData?.mathName ?? "");
        var header = g.modeHeader;
        header.SetMath(md.mathType);
        setMode ??= () => header.SetMode(md.modeType);
        setSize ??= () => header.SetSize(md.size);
        setGrade ??= () => header.SetGrade(GradeText.Word(g.board.grade));
        var tw = Engine.Stage.Current?.Tweens;
        if (tw == null)
        {
            setMode();
            setSize();
            setGrade();
            return;
        }
        tw.DelayedCall(HEADER_MODE_DELAY, setMode).SetTarget(header);
        tw.DelayedCall(HEADER_SIZE_DELAY, setSize).SetTarget(header);
        tw.DelayedCall(HEADER_GRADE_DELAY, setGrade).SetTarget(header);
    }

    public virtual void StartGame()
    {
    }

    /// <summary>Whether a game of these rules is kept in the history when it ends.</summary>
    public virtual bool RecordsHistory => true;

    /// <summary>Whether giving up loses the board (and so ends the game as a loss); false when leaving keeps it.</summary>
    public virtual bool SurrenderLoses => true;

    /// <summary>The window changed shape and the board has refitted; rules with pieces of their own place them again.</summary>
    public virtual void AreaChanged()
    {
    }

    public virtual void Reset()
    {
    }

    public virtual void Surrender()
    {
    }

    public const string DAILY_SCENE = "Daily";

    /// <summary>A campaign game goes back to the campaign screen, which then opens at no level; a daily puzzle to the calendar.</summary>
    public virtual void GoBack()
    {
        if (ModeData.dailyDay >= 0)
        {
            game!.nextScene = DAILY_SCENE;
            return;
        }
        if (!ModeData.isCampaign)
            return;
        var gm = GameMan.ins!;
        gm.autoSelectMode = false;
        gm.campaignLevel = 0;
        game!.nextScene = "Campaign";
    }

    /// <summary>
    /// A campaign game moves on to the next level, which the campaign screen starts at once. A daily
    /// puzzle goes back to the calendar; after a shared code the next board is a new one of its kind.
    /// </summary>
    public virtual void GoNext()
    {
        if (ModeData.dailyDay >= 0)
        {
            game!.nextScene = DAILY_SCENE;
            return;
        }
        ModeData.code = null;
        if (!ModeData.isCampaign)
            return;
        GameMan.ins!.campaignLevel++;
        game!.nextScene = "Campaign";
    }

    /// <summary>
    /// Ends the game for the rules: a loss changes nothing; a win computes its coins and hints (with the
    /// campaign level as it was before this win), records campaign progress and counts unlocking wins.
    /// </summary>
    public virtual void GameOver(bool win)
    {
        if (!win)
            return;
        CalculateCoin();
        CalculateHint();
        var md = ModeData;
        var p = player;
        if (p == null)
            return;
        // A daily puzzle counts for its own day, once, however late it is won.
        if (md.dailyDay >= 0)
            p.MarkDailyDone(md.mathType, md.dailyDay);
        var gm = GameMan.ins;
        if (md.isCampaign && gm != null && p.campaignLevel < gm.campaignLevel)
        {
            p.campaignLevel = gm.campaignLevel;
            FirebaseMan.ins?.LogEvent(EVENT_CAMPAIGN_PROGRESS, new FbParam("campaign_level", p.campaignLevel.ToString(CultureInfo.InvariantCulture)));
        }
        // Wins in the first three math types unlock division; once it is owned they are no longer counted.
        if (md.modeType >= Game.MODE_CASUAL && md.modeType <= Game.MODE_ENDLESS
            && md.mathType >= Game.MATH_ADD && md.mathType <= Game.MATH_SUBTRACT
            && !p.maths.Contains(Game.MATH_DIVIDE))
            p.AddStat(ReqStats[md.mathType], 1);
    }

    /// <summary>
    /// baseCoin + coinInc × (W + H − 8) + poolCoin[pool] + (−1 or 0). Not clamped: small boards pay less,
    /// and a reward of 0 or less pays nothing.
    /// </summary>
    public virtual void CalculateCoin()
    {
        var g = game!;
        var m = mathData;
        if (m == null)
            return;
        int w = g.board.size[0], h = g.board.size[1];
        int pool = g.modeData.poolIdx;
        int poolCoin = m.poolCoin is { } list && pool >= 0 && pool < list.Length ? list[pool] : 0;
        g.rewardCoin = m.baseCoin + m.coinInc * (w + h - 8) + poolCoin + random.Next(-1, 1);
    }

    /// <summary>With a chance of hintChance percent, a number of hints from hintRange (both ends included).</summary>
    public virtual void CalculateHint()
    {
        var app = DataMan.ins?.appData;
        if (app == null)
            return;
        int r = random.Next(0, 100);
        if (r >= app.hintChance || app.hintRange is not { Length: >= 2 } range)
            return;
        game!.rewardHint = random.Next(range[0], Math.Max(range[0], range[1]) + 1);
    }

    /// <summary>The selection screen's endless button; the base rules only bind to the screen.</summary>
    public virtual void InitBtnMode(IModeSelection selectMode, BtnMain btnMain)
    {
        sm = selectMode;
        player = GameMan.ins?.player;
    }

    /// <summary>A number pool was chosen on the selection screen; the base rules only bind to the screen.</summary>
    public virtual void SelectPool(IModeSelection selectMode)
    {
        sm = selectMode;
        player = GameMan.ins?.player;
    }
}

using Tallygrid.Data;
using Tallygrid.Progress;
using Tallygrid.UI;
using Tallygrid.Services;

namespace Tallygrid.Session;

/// <summary>
/// Introduction: the hand-made level of a math type under its tutorial. It pays nothing; the first win
/// marks the introduction of that math type as done.
/// </summary>
public class MD_4 : Modifier
{
    /// <summary>Leaving an introduction goes back to the menu; the lesson is no loss.</summary>
    public override bool SurrenderLoses => false;

    public const string SURRENDER_TEXT = "Do you wish to go back to main menu?";

    /// <summary>Width of the mode header's box when it shows a campaign level number.</summary>
    public const float LEVEL_WIDTH = 0.8f;

    /// <summary>The first step shows this long after the game starts, and again after a reset.</summary>
    public const float START_DELAY = 0.4f;

    public IntList[]? nodes;
    public IntList[]? boxes;
    public IntList[]? symbols;

    private Action? restart;

    /// <summary>The score key that holds 1 once the introduction of <paramref name="mathType"/> was won.</summary>
    public static string ScoreKey(int mathType) => Player.GetScoreKey(mathType, Game.MODE_HOWTO, 0, 0);

    public override void Init()
    {
        base.Init();
        var g = game!;
        var md = g.modeData;
        var list = DataMan.ins?.howtoDataList.howtoList;
        var data = list != null && md.mathType >= 0 && md.mathType < list.Length ? list[md.mathType] : null;
        nodes = data?.nodes ?? throw new InvalidOperationException("There is no introduction level for math type " + md.mathType + ".");
        boxes = data.boxes ?? throw new InvalidOperationException("The introduction level of math type " + md.mathType + " has no boxes.");
        symbols = data.symbols;
        FixedRules(g, boxes);
        g.savedScore = player?.LoadScore(ScoreKey(md.mathType)) ?? 0;

        var menu = g.panelMenu;
        menu.btnVoice.Active = true;
        menu.SetVoice(!(SoundMan.ins?.voiceSource.Mute ?? false));
        menu.btnUndo.Active = false;
        menu.btnHint.Active = false;
        menu.btnSaveState.Active = false;
        menu.btnLoadState.Active = false;
        menu.btnEmpty.Active = true;
        menu.btnInfo.Active = false;
        // Next leads on only inside the campaign, and not past its last level.
        g.panelGameOver.btnNext.Active = md.isCampaign && !IsFinalCampaignLevel(md);
        g.popupSurrender.tmp.Text = SURRENDER_TEXT;
    }

    /// <summary>Binary levels show one digit a number without the zoom; the size follows from the boxes.</summary>
    internal static void FixedRules(Game g, IntList[] boxes)
    {
        if (g.modeData.mathType == Game.MATH_BINARY)
        {
            g.binaryLength = 1;
            g.enableZoomNode = false;
        }
        var size = FixedLevel.SizeOf(boxes);
        g.modeData.size = size;
    }

    internal static bool IsFinalCampaignLevel(ModeData md) =>
        md.isCampaign && GameMan.ins is { } gm && gm.campaignLevel == (DataMan.ins?.campaignDataList.campaigns?.Length ?? -1);

    public override void InitBoard()
    {
        FixedLevel.Fill(board!, nodes!, boxes!, symbols, null);
        game!.howto.Init();
    }

    public override void InitHeader()
    {
        base.InitHeader();
        SetLevelHeader(this);
    }

    /// <summary>
    /// A campaign game shows its level number in the size box (cleared at once, set 0.4 s later); any other
    /// fixed level has no size to show. Scheduled after the base header, so it lands last.
    /// </summary>
    internal static void SetLevelHeader(Modifier m)
    {
        var g = m.game!;
        var header = g.modeHeader;
        var tw = Engine.Stage.Current?.Tweens;
        if (g.modeData.isCampaign)
        {
            header.SetSize("", LEVEL_WIDTH);
            string level = (GameMan.ins?.campaignLevel ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Action set = () => header.SetSize(level, LEVEL_WIDTH);
            if (tw != null)
                tw.DelayedCall(HEADER_SIZE_DELAY, set).SetTarget(header);
            else
                set();
            return;
        }
        Action hide = () => header.SetSize(null);
        if (tw != null)
            tw.DelayedCall(HEADER_SIZE_DELAY, hide).SetTarget(header);
        else
            hide();
    }

    public override void StartGame()
    {
        restart ??= () => game?.howto.Show(0);
        var tw = Engine.Stage.Current?.Tweens;
        if (tw != null)
            tw.DelayedCall(START_DELAY, restart).SetTarget(game!.howto);
        else
            restart();
    }

    /// <summary>Before the board resets: everything stops, the menu closes, and the tutorial starts over.</summary>
    public override void Reset()
    {
        var g = game!;
        var tw = Engine.Stage.Current?.Tweens;
        if (tw != null)
        {
            foreach (var row in g.board.nodes)
                foreach (var n in row)
                {
                    tw.Kill(n);
                    n.Scale = Microsoft.Xna.Framework.Vector2.One;
                }
            tw.Kill(g.howto);
        }
        g.howto.Stop();
        g.OpenPanelMenu(false);
        StartGame();
    }

    public override void GameOver(bool win)
    {
        base.GameOver(win);
        if (win && game!.savedScore == 0 && player != null)
        {
            player.SaveScore(ScoreKey(game.modeData.mathType), 1);
            game.savedScore = 1;
        }
    }

    public override void CalculateCoin() => game!.rewardCoin = 0;

    public override void CalculateHint() => game!.rewardHint = 0;
}

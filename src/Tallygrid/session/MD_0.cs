using System.Globalization;
using Tallygrid.Progress;

namespace Tallygrid.Session;

/// <summary>
/// Casual mode: a random puzzle of the chosen pool and size; the score is the number of wins of that
/// math type, mode, pool and size.
/// </summary>
public class MD_0 : Modifier
{
    public const string WINS_PREFIX = "Wins:\n";

    /// <summary>
    /// Whether wins are written to the game's score key. Modes that borrow these rules before their own
    /// exist keep theirs untouched: their keys hold other kinds of score (a best time, a level count).
    /// </summary>
    public bool keepsScore = true;

    public override void Init()
    {
        base.Init();
        var md = ModeData;
        // A shared code of a size this math type does not list (an endless level's) has no score of its own.
        if (md.sizeIdx < 0)
            keepsScore = false;
        game!.savedScore = player?.LoadScore(Player.GetScoreKey(md.mathType, md.modeType, md.poolIdx, md.sizeIdx)) ?? 0;
    }

    public override void GameOver(bool win)
    {
        base.GameOver(win);
        if (win && keepsScore && player != null)
            player.SaveScore(ModeData, game!.savedScore + 1);
    }

    /// <summary>Labels every size button with the wins of its key under the chosen math type, mode and pool.</summary>
    public override void SelectPool(IModeSelection selectMode)
    {
        base.SelectPool(selectMode);
        var buttons = selectMode.sizeButtons;
        for (int i = 0; i < buttons.Count; i++)
        {
            int wins = player?.LoadScore(Player.GetScoreKey(selectMode.selectedMath, selectMode.selectedMode, selectMode.poolIdx, i)) ?? 0;
            buttons[i].tmpScore.Text = WINS_PREFIX + wins.ToString(CultureInfo.InvariantCulture);
        }
    }
}

using System.Globalization;
using Tallygrid.Data;
using Tallygrid.Progress;
using Tallygrid.Services;
using Tallygrid.UI;

namespace Tallygrid.Session;

/// <summary>
/// Timed mode: the player races the time bar. Three thresholds from the content (L + 2I, L + I, L
/// seconds) mark one, two and three stars; when the last passes the game is lost. A win keeps the best
/// time of its math type, pool and size and pays extra coins by its stars.
/// </summary>
public class MD_2 : Modifier
{
    public const string EVENT_TIMED_STAR = "c_timed_star";
    public const string BEST_PREFIX = "Your best:\n";
    public const string NO_BEST = "-";

    /// <summary>Longer best times stay stored and earn their stars, but the tag has no room for them.</summary>
    public const int MAX_SHOWN_BEST = 359;

    /// <summary>The selection screen's star tags when it names none of its own: one, two and three stars.</summary>
    public static readonly string[] STAR_TAGS = { "Sprites/UI/stars_1", "Sprites/UI/stars_2", "Sprites/UI/stars_3" };

    /// <summary>Stars earned by the last win, 0 to 3.</summary>
    public int star;

    /// <summary>Whole seconds of the last win.</summary>
    public int gameTime;

    public override void Init()
    {
        base.Init();
        var g = game!;
        var md = g.modeData;
        g.savedScore = player?.LoadScore(Player.GetScoreKey(md.mathType, md.modeType, md.poolIdx, md.sizeIdx)) ?? 0;
        g.panelMenu.btnHint.Active = false;
        g.timeBar.Active = true;
        g.board.topInset = TimeBar.BOARD_INSET;
        g.timeBar.SetTimeLimits(GetTimeLimits(md.mathType, md.poolIdx, md.sizeIdx));
    }

    /// <summary>[L + 2I, L + I, L]: the one-star, two-star and three-star limits of a math type, pool and size.</summary>
    public static int[] GetTimeLimits(int mathType, int poolIdx, int sizeIdx)
    {
        var m = MathDataOf(mathType);
        int l = Entry(m?.timeLimitList, poolIdx, sizeIdx);
        int i = Entry(m?.timeIncList, poolIdx, sizeIdx);
        return new[] { l + 2 * i, l + i, l };
    }

    private static int Entry(TimeLimit[]? table, int poolIdx, int sizeIdx)
    {
        if (table == null || poolIdx < 0 || poolIdx >= table.Length)
            return 0;
        var row = table[poolIdx]?.timeLimits;
        return row != null && sizeIdx >= 0 && sizeIdx < row.Length ? row[sizeIdx] : 0;
    }

    /// <summary>
    /// Stars of a time: 3 up to the three-star limit, 2 up to the two-star limit, 1 up to the one-star
    /// limit, else 0; a time of 0 (none) has none.
    /// </summary>
    public static int GetStar(int time, int[] timeLimits)
    {
        if (time < 1)
            return 0;
        for (int i = timeLimits.Length - 1; i >= 0; i--)
            if (timeLimits[i] >= time)
                return i + 1;
        return 0;
    }

    public override void StartGame() => game!.timeBar.Run();

    /// <summary>
    /// Stops the clock and, on a win, scores the time: never fewer stars than the bar still showed (a win
    /// in its first second, or a bar whose thresholds coincide, would otherwise earn none), and a best
    /// time of at least one second, since 0 means no best yet.
    /// </summary>
    public override void GameOver(bool win)
    {
        var g = game!;
        var panel = g.panelGameOver;
        panel.btnNext.icon.TexturePath = panel.iconSprites[0];
        if (win)
        {
            var bar = g.timeBar;
            bar.Stop();
            var md = g.modeData;
            gameTime = Math.Max(1, (int)MathF.Floor(bar.curTime));
            star = Math.Max(GetStar(gameTime, GetTimeLimits(md.mathType, md.poolIdx, md.sizeIdx)), bar.star);
            if (player != null && (gameTime < g.savedScore || g.savedScore == 0))
                player.SaveScore(md, gameTime);
            panel.ShowStar(star, Util.FormatTime(gameTime));
        }
        else
        {
            g.timeBar.Stop();
        }
        base.GameOver(win);
    }

    /// <summary>The base reward plus the timed bonus of the stars; then the stars are reported.</summary>
    public override void CalculateCoin()
    {
        base.CalculateCoin();
        var g = game!;
        var m = mathData;
        if (m?.timedCoin is { } bonus && star >= 1 && star <= bonus.Length)
            g.rewardCoin += bonus[star - 1];
        var inv = CultureInfo.InvariantCulture;
        FirebaseMan.ins?.LogEvent(EVENT_TIMED_STAR,
            new FbParam("math", m?.codeName ?? ""),
            new FbParam("mode", (long)g.modeData.modeType),
            new FbParam("pool_idx", (long)g.modeData.poolIdx),
            new FbParam("size", g.board.size[0].ToString(inv) + "x" + g.board.size[1].ToString(inv)),
            new FbParam("star", (long)star));
    }

    /// <summary>Tags every size button with its best time and the stars that time earned.</summary>
    public override void SelectPool(IModeSelection selectMode)
    {
        base.SelectPool(selectMode);
        var buttons = selectMode.sizeButtons;
        var sprites = selectMode.starSprites;
        int math = selectMode.selectedMath, pool = selectMode.poolIdx;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            int t = player?.LoadScore(Player.GetScoreKey(math, selectMode.selectedMode, pool, i)) ?? 0;
            b.tmpScore.Text = BEST_PREFIX + (t >= 1 && t <= MAX_SHOWN_BEST ? Util.FormatTime(t) : NO_BEST);
            int s = GetStar(t, GetTimeLimits(math, pool, i));
            if (s < 1 || s > sprites.Count)
            {
                b.iconScore.Active = false;
                continue;
            }
            b.iconScore.TexturePath = sprites[s - 1];
            b.iconScore.Active = true;
        }
    }
}

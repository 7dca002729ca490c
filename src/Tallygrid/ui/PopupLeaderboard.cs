/*
 * Lists a leaderboard's top entries, with an extra row for the player when they rank below those,
 * and a line giving their rank. The constructor builds a fixed pool of rows, and each Show refills
 * it from the given board, sizes the panel to the lines used and opens it. FillRow marks the
 * player's row through its Tag, which ApplyColors later reads, so colours must be applied again
 * after rows are filled.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Services;

namespace Tallygrid.UI;

/// <summary>
/// The games service's leaderboard view: the best endless levels of one math type, the signed-in
/// player's row picked out, and their rank among everyone on the board.
/// </summary>
public sealed class PopupLeaderboard : ServicePanel
{
    public const float WIDTH = 7.8f;
    public const float ROW_H = 0.6f;

    public readonly Label tmpSub;
    public readonly Label tmpRank;
    public readonly Label tmpEmpty;
    public readonly Entity rows;

    /// <summary>
    /// Rows are reused between showings. The pool has LEADERBOARD_ROWS + 1 of them, so a board's
    /// top list must not exceed LEADERBOARD_ROWS if the player's extra row is to fit.
    /// </summary>
    private readonly List<Entity> rowPool = new();
    private LeaderboardScores? scores;

    public PopupLeaderboard() : base("PopupLeaderboard", WIDTH)
    {
        tmpSub = body.Add(new Label("TmpSub", "Best levels reached", TEXT_SIZE));
        rows = body.Add(new Entity("Rows"));
        tmpEmpty = body.Add(new Label("TmpEmpty", "No scores yet: win an endless level to be the first.", TEXT_SIZE) { WrapWidth = WIDTH - 1.4f });
        tmpRank = body.Add(new Label("TmpRank", "", 0.4f) { MaxWidth = WIDTH - PAD * 2f });
        for (int i = 0; i < LocalGamesService.LEADERBOARD_ROWS + 1; i++)
            rowPool.Add(MakeRow(i));
        Awake();
    }

    public LeaderboardScores? Scores => scores;

    private Entity MakeRow(int i)
    {
        // FillRow and ApplyColors find these children by name, so a renamed child must be renamed
        // there too.
        var row = rows.Add(new Entity("Row_" + i) { Active = false });
        row.Add(new Sprite("Bg", BUILTIN_SPRITE) { Size = new Vector2(WIDTH - 0.7f, ROW_H - 0.06f), SliceUnitsPerPixel = 0.006f });
        row.Add(new Label("TmpPos", "", 0.36f) { HAlign = HAlign.Left, LocalPosition = new Vector2(-WIDTH * 0.5f + 0.6f, 0) });
        // Starts at -2.35 and is held to 3.9, so it ends by 1.55 and leaves 1.75 for the score,
        // which is right-aligned at 3.3.
        row.Add(new Label("TmpName", "", 0.36f) { HAlign = HAlign.Left, MaxWidth = 3.9f, LocalPosition = new Vector2(-WIDTH * 0.5f + 1.55f, 0) });
        row.Add(new Label("TmpScore", "", 0.36f) { HAlign = HAlign.Right, LocalPosition = new Vector2(WIDTH * 0.5f - 0.6f, 0) });
        return row;
    }

    /// <summary>The math type whose endless leaderboard this is, for the title; empty when none matches.</summary>
    public static string TitleFor(string leaderboardId)
    {
        // Without a data manager or a list the loop has nothing to visit, null entries are
        // skipped, and the first match wins.
        foreach (var math in DataMan.ins?.modeDataList.mathList ?? Array.Empty<MathData>())
            if (math != null && math.endlessLeaderboard == leaderboardId)
                return math.mathName + " · Endless";
        return "Leaderboard";
    }

    public void Show(LeaderboardScores board)
    {
        scores = board;
        tmpTitle.Text = TitleFor(board.Id);
        int shown = board.Top.Count;
        // A player ranked 4 with ten rows shown is already among them; ranked 25, they get an
        // eleventh row.
        bool playerBelow = board.Player is { } p && p.Rank > shown;
        // At least one line is reserved, which gives the empty message its room.
        int lines = Math.Max(1, shown + (playerBelow ? 1 : 0));
        float h = SetHeight(PAD + TITLE_SIZE + 0.35f + TEXT_SIZE + 0.35f + lines * ROW_H + 0.3f + 0.45f + 0.35f + BtnText.HEIGHT + PAD);
        float y = ContentTop;
        tmpSub.LocalPosition = new Vector2(0, y);
        y -= TEXT_SIZE * 0.5f + 0.35f + ROW_H * 0.5f;
        // An earlier board may have filled more rows than this one; FillRow switches on just those
        // needed now.
        foreach (var r in rowPool)
            r.Active = false;
        for (int i = 0; i < shown; i++)
            FillRow(rowPool[i], board.Top[i], y - i * ROW_H);
        if (playerBelow)
            FillRow(rowPool[shown], board.Player!.Value, y - shown * ROW_H);
        tmpEmpty.Active = shown == 0;
        tmpEmpty.LocalPosition = new Vector2(0, y);
        // Here y is the centre of the first row. Three lines put the last row's lower edge 1.5
        // further down, and the gaps bring the rank text to 2.02 below the start.
        y -= lines * ROW_H - ROW_H * 0.5f + 0.3f + 0.22f;
        tmpRank.LocalPosition = new Vector2(0, y);
        tmpRank.Text = RankText(board);
        _ = h;
        Open();
        // Rows may have changed hands since the last colouring, so the highlight has to follow the
        // new tags.
        ApplyColors();
    }

    public static string RankText(LeaderboardScores board)
    {
        // An entry on the board decides first; the sign-in state matters only without one, and a
        // missing GPGMan counts as signed out.
        if (board.Player is { } p)
            return "Your rank: " + p.Rank + " of " + board.Total;
        return GPGMan.ins is { isSignedIn: true } ? "You have no score here yet" : "Sign in to take part";
    }

    private static void FillRow(Entity row, LeaderboardEntry e, float y)
    {
        row.Active = true;
        row.LocalPosition = new Vector2(0, y);
        row.Tag = e.IsPlayer;
        ((Label)row.Find("TmpPos")!).Text = e.Rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ((Label)row.Find("TmpName")!).Text = e.PlayerName;
        ((Label)row.Find("TmpScore")!).Text = "Level " + e.Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        ApplyColors();
    }

    private void ApplyColors()
    {
        // The base constructor runs before the labels are assigned, so a theme update during it
        // would find tmpSub null.
        if (theme == null || tmpSub == null)
            return;
        tmpSub.Color = theme.text2Color;
        tmpEmpty.Color = theme.text2Color;
        tmpRank.Color = theme.textColor;
        foreach (var row in rowPool)
        {
            // A row that was never filled has a null Tag and counts as not the player's.
            bool me = row.Tag is true;
            ((Sprite)row.Find("Bg")!).Color = me ? theme.btnHoverColor : theme.bg3Color;
            var text = me ? theme.iconMainColor : theme.textColor;
            ((Label)row.Find("TmpPos")!).Color = me ? text : theme.text2Color;
            ((Label)row.Find("TmpName")!).Color = text;
            ((Label)row.Find("TmpScore")!).Color = text;
        }
    }
}

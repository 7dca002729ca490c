using Tallygrid.Data;
using Tallygrid.Engine.Tweens;
using Tallygrid.Puzzle;
using Tallygrid.Services;
using Tallygrid.UI;

namespace Tallygrid.Session;

// "Correct so far?" and "Rewind to the first mistake": each costs a hint, like a hint.
public sealed partial class Game
{
    /// <summary>Seconds the marks of "Correct so far?" stay, unless a cell is switched first.</summary>
    public const float MISTAKE_MARK_TIME = 2f;

    public const string EVENT_CHECK_USE = "c_check_use";
    public const string EVENT_REWIND_USE = "c_rewind_use";
    public const string ALL_CORRECT_TEXT = "Correct so far!";
    public const string APART_TEXT = "Each cell could be right, but not all of them together.";
    public const string NO_MISTAKE_TEXT = "No mistake to rewind: the board can still be solved.";
    public const string TOO_BIG_TEXT = "This board is too large to check.";
    public const string TOO_OLD_TEXT = "The mistake is older than the moves that can be undone.";

    /// <summary><see cref="MovesToRewind"/>: the solver cannot judge the board; no position in the undo history can be solved.</summary>
    public const int REWIND_UNJUDGED = -1;
    public const int REWIND_TOO_OLD = -2;

    private readonly MistakeFinder mistakeFinder = new();
    private readonly PuzzleSheet mistakeSheet = new();
    private Action? hideMistakes;
    private Tween? mistakeHide;

    /// <summary>The code of the board on show; null for boards that have none (fixed levels, the tutorial).</summary>
    public PuzzleCode? puzzleCode;

    private void BindMistakeButtons()
    {
        panelMenu.btnCheck.Clicked += CorrectSoFar;
        panelMenu.btnRewind.Clicked += RewindToMistake;
    }

    /// <summary>
    /// Spends a hint the way the hint button does: false, opening the hint panel where hints are sold,
    /// when the player has none.
    /// </summary>
    private bool HasHintToSpend()
    {
        if (hintAnimation || ended)
            return false;
        Sfx("btn_2");
        if (player != null && player.hint > 0)
            return true;
        var host = AppMan.ins?.host;
        if (host is AppMan.Host.GooglePlay or AppMan.Host.GameDistribution)
        {
            panelGetHint.Open();
            Sfx("swoosh");
        }
        return false;
    }

    private void SpendHint(string analyticsEvent)
    {
        player?.AddHint(-1);
        hintUsage++;
        FirebaseMan.ins?.LogEvent(analyticsEvent);
    }

    /// <summary>
    /// Marks for 2 s every cell the player switched or locked that no solution allows, and closes the
    /// menu so they can be seen. With nothing marked it says whether the committed cells fit together.
    /// </summary>
    public void CorrectSoFar()
    {
        if (!HasHintToSpend())
            return;
        mistakeSheet.Load(board, binaryLength);
        bool startOn = board.StartsOn();
        var wrong = mistakeFinder.Wrong(mistakeSheet, startOn);
        if (wrong == null)
        {
            PopupWarning.ins?.Show(TOO_BIG_TEXT);
            return;
        }
        SpendHint(EVENT_CHECK_USE);
        OpenPanelMenu(false);
        HideHintMarks();
        if (wrong.Value == 0)
        {
            bool together = mistakeFinder.Solvable(mistakeSheet, startOn) ?? true;
            PopupWarning.ins?.Show(together ? ALL_CORRECT_TEXT : APART_TEXT);
            return;
        }
        board.ShowMistakeMarks(wrong.Value);
        Sfx("node_zoom");
        mistakeHide?.Kill();
        hideMistakes ??= HideMistakes;
        mistakeHide = Tweens?.DelayedCall(MISTAKE_MARK_TIME, hideMistakes).SetTarget(board);
    }

    private void HideMistakes()
    {
        mistakeHide = null;
        board.HideMistakeMarks();
    }

    /// <summary>
    /// Undoes moves back to the last position from which the puzzle can still be solved without taking
    /// back a committed cell. Nothing is spent when the board can be solved as it stands.
    /// </summary>
    public void RewindToMistake()
    {
        if (!HasHintToSpend())
            return;
        int count = MovesToRewind();
        if (count < 0)
        {
            PopupWarning.ins?.Show(count == REWIND_UNJUDGED ? TOO_BIG_TEXT : TOO_OLD_TEXT);
            return;
        }
        if (count == 0)
        {
            PopupWarning.ins?.Show(NO_MISTAKE_TEXT);
            return;
        }
        SpendHint(EVENT_REWIND_USE);
        OpenPanelMenu(false);
        BeginBatch();
        for (int i = 0; i < count; i++)
            UndoMove();
        EndBatch();
    }

    /// <summary>
    /// How many moves to undo: 0 when the position is solvable, else the moves back to the latest
    /// solvable position; <see cref="REWIND_TOO_OLD"/> when no position the moves lead back to can be
    /// solved (the mistake came before them: a loaded position clears them), <see cref="REWIND_UNJUDGED"/>
    /// when the solver cannot judge the board.
    /// </summary>
    public int MovesToRewind()
    {
        mistakeSheet.Load(board, binaryLength);
        bool startOn = board.StartsOn();
        var solvable = mistakeFinder.Solvable(mistakeSheet, startOn);
        if (solvable == null)
            return REWIND_UNJUDGED;
        if (solvable.Value)
            return 0;
        int cols = board.Columns;
        for (int k = moves.Count - 1; k >= 0; k--)
        {
            // The position before move k, worked out on the sheet; the board is not touched.
            foreach (var n in moves[k].nodes)
            {
                int cell = CellOf(n, cols);
                if (cell < 0)
                    continue;
                if (moves[k].type == MoveType.ToggleOn)
                    mistakeSheet.on[cell] = !mistakeSheet.on[cell];
                else
                    mistakeSheet.locked[cell] = !mistakeSheet.locked[cell];
            }
            if (mistakeFinder.Solvable(mistakeSheet, startOn) == true)
                return moves.Count - k;
        }
        return REWIND_TOO_OLD;
    }

    private int CellOf(Node n, int cols)
    {
        for (int r = 0; r < board.nodes.Count; r++)
        {
            int c = board.nodes[r].IndexOf(n);
            if (c >= 0)
                return r * cols + c;
        }
        return -1;
    }

    /// <summary>Takes back the last move without a sound or a check of its own (the caller batches).</summary>
    private void UndoMove()
    {
        var move = moves[^1];
        moves.RemoveAt(moves.Count - 1);
        // A rewound move was still made, and is taken back like an undo.
        movesDropped++;
        undoCount++;
        foreach (var n in move.nodes)
        {
            if (move.type == MoveType.ToggleOn)
                n.SetOn(!n.isOn);
            else
                n.SetLock(!n.isLocked);
        }
        Move.Release(move);
    }
}

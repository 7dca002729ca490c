using Tallygrid.Progress;

namespace Tallygrid.Session;

// The finished game's row in the history: every mode ends through here, won, lost or given up.
public sealed partial class Game
{
    /// <summary>Moves taken back with undo in this game.</summary>
    public int undoCount;

    /// <summary>Moves taken off the list (undo, reset, loading a position); with the list, every move made.</summary>
    private int movesDropped;

    private bool recorded;
    private GameRecord? pendingRecord;

    /// <summary>Every move the player made in this game, including those taken back since.</summary>
    public int movesMade => movesDropped + moves.Count;

    /// <summary>
    /// Notes how the game ended. The winning switch ends the game before it is added to the moves, so the
    /// row is written on the next frame (or as the screen closes), when the count is complete.
    /// </summary>
    private void RecordGame(GameResult result)
    {
        if (recorded || mod?.RecordsHistory == false)
            return;
        recorded = true;
        var md = modeData;
        pendingRecord = new GameRecord
        {
            playedAt = AppClock.Now(),
            mathType = md.mathType,
            modeType = md.modeType,
            poolIdx = md.poolIdx,
            width = board.size[0],
            height = board.size[1],
            code = PuzzleCodeText(),
            result = result,
            // A timed game's own clock stands still while the window is in the background.
            time = md.modeType == MODE_TIMED ? TimeSpan.FromSeconds(timeBar.curTime) : player?.curGameTime ?? TimeSpan.Zero,
            hints = hintUsage,
            undos = undoCount,
        };
    }

    /// <summary>The share code of the board; fixed levels have none.</summary>
    private string PuzzleCodeText() => puzzleCode?.ToString() ?? "";

    private void WriteRecord()
    {
        if (pendingRecord == null)
            return;
        var r = pendingRecord;
        pendingRecord = null;
        r.moves = movesMade;
        SaveMan.ins?.history.Add(r);
    }

    public override void Close()
    {
        WriteRecord();
        base.Close();
    }
}

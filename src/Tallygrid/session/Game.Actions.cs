using Tallygrid.Puzzle;
using Tallygrid.UI;

namespace Tallygrid.Session;

// The in-game actions: menu, reset, undo, and saving and restoring a position (the hint has its own file).
public sealed partial class Game
{
    // ---- Menu actions ---------------------------------------------------------------------------

    public void ToggleMenu()
    {
        OpenPanelMenu(!btnMenu.isOpen);
        Sfx("btn_2");
        Sfx("swoosh");
    }

    public void OpenPanelMenu(bool open)
    {
        btnMenu.SetOpen(open);
        panelMenu.SetOpen(open);
    }

    /// <summary>Back to the start position; the saved position stays.</summary>
    public void Reset()
    {
        mod?.Reset();
        BeginBatch();
        board.Reset();
        EndBatch();
        movesDropped += moves.Count;
        Move.ReleaseAll(moves);
        Sfx("btn_2");
    }

    /// <summary>Takes back the last move whole (a line lock is one move), without recording a new one.</summary>
    public void Undo()
    {
        if (moves.Count == 0)
        {
            Sfx("btn_3");
            return;
        }
        var move = moves[^1];
        moves.RemoveAt(moves.Count - 1);
        movesDropped++;
        undoCount++;
        BeginBatch();
        foreach (var n in move.nodes)
        {
            if (move.type == MoveType.ToggleOn)
                n.SetOn(!n.isOn);
            else
                n.SetLock(!n.isLocked);
        }
        EndBatch();
        Move.Release(move);
        Sfx("btn_2");
    }

    /// <summary>Remembers the on and lock state of every cell, row by row, for as long as the screen lives.</summary>
    public void SaveState()
    {
        var rows = board.nodes;
        while (savedState.Count > rows.Count)
            savedState.RemoveAt(savedState.Count - 1);
        for (int r = 0; r < rows.Count; r++)
        {
            if (r == savedState.Count)
                savedState.Add(new List<(bool on, bool locked)>(rows[r].Count));
            var row = savedState[r];
            row.Clear();
            foreach (var n in rows[r])
                row.Add((n.isOn, n.isLocked));
        }
        Sfx("btn_2");
    }

    /// <summary>Brings back the saved position and forgets the moves made since.</summary>
    public void LoadState()
    {
        if (savedState.Count == 0)
        {
            Sfx("btn_3");
            return;
        }
        var rows = board.nodes;
        BeginBatch();
        for (int r = 0; r < rows.Count && r < savedState.Count; r++)
        {
            var saved = savedState[r];
            for (int c = 0; c < rows[r].Count && c < saved.Count; c++)
            {
                rows[r][c].SetOn(saved[c].on);
                rows[r][c].SetLock(saved[c].locked);
            }
        }
        EndBatch();
        movesDropped += moves.Count;
        Move.ReleaseAll(moves);
        Sfx("btn_2");
    }
}

using Microsoft.Xna.Framework.Input;
using Tallygrid.Engine;
using Tallygrid.Puzzle;
using Tallygrid.UI;

namespace Tallygrid.Session;

// Keyboard play: the board's cursor is the screen's focus; the shortcuts press the same buttons a tap
// presses, so every mode's rules, sounds and counts hold for keys too.
public sealed partial class Game
{
    public BoardFocus boardFocus = null!;
    public ShortcutOverlay shortcutOverlay = null!;

    /// <summary>Builds the cursor over the board and the shortcut list over everything (called last by the constructor).</summary>
    private void InitKeyboard()
    {
        boardFocus = new BoardFocus(board);
        AddChild(boardFocus, board.SiblingIndex + 1);
        // The menu bar takes the keys while it is up.
        panelMenu.FocusLayer = true;
        // The open menu's keys start on its first button; the menu button closes it with M or a click.
        btnMenu.btn.FocusPriority = -1;
        shortcutOverlay = Add(new ShortcutOverlay());
    }

    /// <summary>The game's own keys, read before the focus model sees what is left.</summary>
    private void TickKeyboard(InputRouter input)
    {
        // Closed, the menu's buttons are out of the keys' reach even while they fade.
        panelMenu.KeyboardFocusable = btnMenu.isOpen;
        if (shortcutOverlay.IsShown)
        {
            if (input.AnyKeyPressed)
            {
                input.ConsumeAllKeys();
                shortcutOverlay.Hide();
            }
            return;
        }
        // Letters typed into the console are not shortcuts.
        if (TextField.IsTyping)
            return;
        bool shift = input.ShiftDown, ctrl = input.CtrlDown;
        if (input.KeyPressed(Keys.F1) || input.WasTyped('?') || (shift && input.KeyPressed(Keys.OemQuestion)))
        {
            if (!transCover.Active && AppMan.ins?.cover is not { isShown: true })
            {
                input.ConsumeAllKeys();
                shortcutOverlay.Show();
            }
            return;
        }
        bool menu = input.KeyPressed(Keys.M) || (input.KeyPressed(Keys.Tab) && !btnMenu.isOpen);
        bool hint = input.KeyPressed(Keys.H);
        bool undo = (ctrl && input.KeyPressed(Keys.Z)) || input.KeyPressed(Keys.Back);
        bool lockKey = input.KeyPressed(Keys.L);
        if (!menu && !hint && !undo && !lockKey)
            return;
        // Only what a tap could reach now: nothing may cover the board and its menu.
        var focus = Stage.Current?.Focus;
        var layer = focus == null ? null : TopLayer(focus);
        if (layer != null && layer != panelMenu)
            return;
        if (menu)
        {
            input.ConsumeKey(Keys.M);
            input.ConsumeKey(Keys.Tab);
            FocusNavigator.Tap(btnMenu.btn);
            // The keys go on in the menu: the ring moves to it as soon as it shows.
            focus?.Reveal();
        }
        if (hint)
        {
            input.ConsumeKey(Keys.H);
            if (panelMenu.btnHint.Active)
                FocusNavigator.Tap(panelMenu.btnHint.btn);
        }
        if (undo)
        {
            input.ConsumeKey(Keys.Z);
            input.ConsumeKey(Keys.Back);
            if (panelMenu.btnUndo.Active)
                FocusNavigator.Tap(panelMenu.btnUndo.btn);
        }
        if (lockKey)
        {
            input.ConsumeKey(Keys.L);
            boardFocus.LockLit();
        }
    }

    private static Entity? TopLayer(FocusNavigator focus)
    {
        focus.Collect();
        return focus.CollectedLayer;
    }
}

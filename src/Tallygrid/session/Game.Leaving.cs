/*
 * Takes the player out of a running game or on to the next one; each way out ends in OpenScene.
 * Re-roll asks first through a popup, whose yes and no buttons call back in here; home does so
 * only when the profile wants it. Back and next choose a scene, then let the mode's rules redirect
 * it.
 */
using System.Globalization;
using Tallygrid.Progress;
using Tallygrid.Services;
using Tallygrid.UI;

namespace Tallygrid.Session;

// Leaving a game: home, surrender, re-roll, and the ways on from the game-over panel.
public sealed partial class Game
{
    // ---- Leaving --------------------------------------------------------------------------------

    public void OnBtnHomeClick()
    {
        // Without a player there is no question to ask, so the game is given up at once.
        if (player is not { confirmQuit: true })
        {
            Surrender();
            return;
        }
        Sfx("btn_2");
        popupSurrender.Show();
    }

    public void Surrender()
    {
        FirebaseMan.ins?.LogEvent(EVENT_SURRENDER,
            new FbParam("math", mod?.mathData?.codeName ?? ""),
            new FbParam("mode", (long)modeData.modeType),
            new FbParam("pool_idx", (long)modeData.poolIdx),
            new FbParam("size", SizeText()),
            new FbParam("play_time", PanelGameOver.FormatPlayTime(player?.gameTime ?? TimeSpan.Zero)));
        player?.StopGameTimer();
        // With no rules set, a surrender counts as a loss. movesMade includes moves taken back, so
        // one tap and its undo still leave a record; an untouched board leaves none.
        if (mod?.SurrenderLoses != false && movesMade > 0)
            RecordGame(GameResult.Surrendered);
        mod?.Surrender();
        GoHome();
    }

    public void CancelSurrender()
    {
        Sfx("btn_2");
        popupSurrender.Hide();
    }

    public void OnBtnRerollClick()
    {
        // A missing player counts as having 0 coins.
        if ((player?.coin ?? 0) < rerollCost)
        {
            PopupWarning.ins?.Show("You need " + rerollCost.ToString(CultureInfo.InvariantCulture) + " Coins to reroll this level!");
            return;
        }
        Sfx("btn_2");
        popupReroll.Show();
    }

    /// <summary>Pays for a new puzzle of the same game, forgets the saved level and opens it.</summary>
    public void Reroll()
    {
        player?.AddCoin(-rerollCost);
        Sfx("btn_2");
        FirebaseMan.ins?.LogEvent(EVENT_REROLL,
            new FbParam("math", mod?.mathData?.codeName ?? ""),
            new FbParam("mode", (long)modeData.modeType),
            new FbParam("pool_idx", (long)modeData.poolIdx),
            new FbParam("size", SizeText()),
            new FbParam("level", (long)savedScore + 1));
        player?.StopGameTimer();
        savedData?.Clear();
        OpenScene("Game", Cover.DEFAULT_DURATION);
    }

    public void CancelReroll()
    {
        Sfx("btn_2");
        popupReroll.Hide();
    }

    private string SizeText()
    {
        var inv = CultureInfo.InvariantCulture;
        // The builder is shared across the screen, so it is emptied first; a size of [5, 7] gives
        // "5x7".
        sb.Clear();
        sb.Append(board.size[0].ToString(inv)).Append('x').Append(board.size[1].ToString(inv));
        return sb.ToString();
    }

    /// <summary>To mode selection at the previous choice (a campaign game back to the campaign).</summary>
    public void GoBack()
    {
        Sfx("btn_2");
        // Set before the rules run, so that a mode's own choice replaces it.
        nextScene = "SelectMode";
        if (GameMan.ins != null)
            GameMan.ins.autoSelectMode = true;
        mod?.GoBack();
        OpenScene(nextScene, Cover.DEFAULT_DURATION);
    }

    public void GoHome()
    {
        SoundMan.ins?.PlayVoice("");
        Sfx("btn_2");
        // With the choice cleared, a Game screen started next finds nothing to play and opens the
        // menu.
        if (GameMan.ins != null)
            GameMan.ins.modeData = null;
        OpenScene(MENU_SCENE, Cover.DEFAULT_DURATION);
    }

    /// <summary>A new puzzle of the same game (a campaign game moves on to its next level).</summary>
    public void GoNext()
    {
        Sfx("btn_2");
        nextScene = "Game";
        mod?.GoNext();
        OpenScene(nextScene, Cover.DEFAULT_DURATION);
    }
}

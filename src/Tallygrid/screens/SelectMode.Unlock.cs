/*
 * Answers a tap on a math type in one of four ways: it opens the modes, states the win
 * requirement, reports missing coins or asks about a purchase. A purchase takes two steps:
 * OnBtnMathClick keeps the type in unlockMathType and shows popupConfirm, then ConfirmUnlockYes
 * reads it back, unlocks and pays. The result of OnBtnMathClick tells Restore whether the mode
 * panel opened.
 */
using System.Globalization;
using Tallygrid.Data;
using Tallygrid.Services;
using Tallygrid.UI;

namespace Tallygrid.Screens;

// Choosing a math type: owned ones open their modes; the others answer with their unlock rule.
public sealed partial class SelectMode
{
    public bool OnBtnMathClick(int mathType, bool auto)
    {
        if (mathType < 0 || mathType >= mathList.Length || player == null)
            return false;
        var data = mathList[mathType];
        if (player.maths.Contains(mathType))
        {
            // Set before OpenPanel, because LoadModes builds the mode buttons from the math type
            // in modeData.
            modeData.mathType = mathType;
            OpenPanel(PANEL_MODE);
            if (!auto)
                Sfx("btn_1");
            return true;
        }
        var inv = CultureInfo.InvariantCulture;
        if (data.cost == MathData.COST_REQUIREMENT)
        {
            string req = data.reqMathId >= 0 && data.reqMathId < mathList.Length ? mathList[data.reqMathId].mathName : "";
            PopupWarning.ins?.Show("Finish any " + data.reqAmount.ToString(inv) + " " + req + " puzzles to unlock!");
        }
        else if (player.coin < data.cost)
        {
            popupNoCoin.tmp.Text = "You need " + data.cost.ToString(inv) + " Coins to unlock this mode!";
            popupNoCoin.Show();
        }
        else
        {
            unlockMathType = mathType;
            popupConfirm.tmp.Text = "Do you wish to unlock this mode for " + data.cost.ToString(inv) + " Coins?";
            popupConfirm.Show();
        }
        return false;
    }

    /// <summary>Pays and unlocks; a math type owned by now (a second tap) costs nothing.</summary>
    public void ConfirmUnlockYes()
    {
        popupConfirm.Hide();
        int m = unlockMathType;
        // AddMath stands last so that it runs only for a valid index, and its result decides
        // whether coins are taken.
        if (player != null && m >= 0 && m < mathList.Length && player.AddMath(m))
        {
            player.AddCoin(-mathList[m].cost);
            // Buttons follow the order of activeMathTypes, not the type numbers: with active types
            // {0, 3}, type 3 has button 1.
            int idx = Array.IndexOf(activeMathTypes, m);
            if (idx >= 0 && idx < mathBtns.Count)
            {
                mathBtns[idx].SetLocked(false);
                mathBtns[idx].ShowInfo(btnInfo.isOn);
            }
            player.services?.SaveFromLocal();
            FirebaseMan.ins?.LogEvent(EVENT_MODE_UNLOCK, new FbParam("mode", mathList[m].codeName));
        }
        Sfx("btn_1");
    }

    public void ConfirmUnlockNo()
    {
        popupConfirm.Hide();
        Sfx("btn_2");
    }

    public void MaybeLater()
    {
        popupNoCoin.Hide();
        Sfx("btn_2");
    }

    public void OpenStore()
    {
        popupNoCoin.Hide();
        Sfx("btn_2");
        OpenScene("Store", Cover.DEFAULT_DURATION);
    }
}

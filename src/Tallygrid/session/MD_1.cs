namespace Tallygrid.Session;

/// <summary>
/// Expert mode: casual rules without undo, hints and saved positions, and extra coins for a win.
/// </summary>
public class MD_1 : MD_0
{
    public override void Init()
    {
        base.Init();
        var menu = game!.panelMenu;
        menu.btnUndo.Active = false;
        menu.btnHint.Active = false;
        menu.btnSaveState.Active = false;
        menu.btnLoadState.Active = false;
    }

    public override void CalculateCoin()
    {
        base.CalculateCoin();
        if (mathData != null)
            game!.rewardCoin += mathData.expertCoin;
    }
}

using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store.Popups;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>The trade button: the cards popup with the trades the player can take now.</summary>
public sealed partial class PanelMenuSquad
{
    public void OnButton_Trade()
    {
        if (InTransition) return;
        ButtonSound();
        PopupManager.GetInstance.ActivatePopUp<PanelPopupCards>(PanelPopupCards.Template, "ok", static (_, _, p) => p.ClosePopup(true)).Show();
    }
}

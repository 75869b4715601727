using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store.Popups;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>The trade button: the cards popup with the trades the player can take now.</summary>
public sealed partial class PanelMenuSquad
{
    PanelPopupCards? popupCards;

    public PanelPopupCards? CardsPopup => popupCards is { } p && p ? p : null;

    public void OnButton_Trade()
    {
        if (InTransition) return;
        ButtonSound();
        popupCards = PopupManager.GetInstance.ActivatePopUp<PanelPopupCards>(PanelPopupCards.Template, "ok", OnTradePopupConfirm);
        popupCards.Show();
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Trade_Cofirm);
    }

    public void OnTradePopupConfirm(string tag, PopupButtonClick button, PopUpBase popup) => popup.ClosePopup(true);
}

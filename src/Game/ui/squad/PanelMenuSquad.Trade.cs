using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store.Popups;
using Qorvanguard.Game.Ui.Squad.Trade;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>
/// The trade button: the cards popup with the trades the player can take now; and the answer of a card popup opened
/// from it, which reopens the trades and, a second later, brings the traded fighter's view up to date.
/// </summary>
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

    /// <summary>The trade a card popup was opened for; the update after it compares with its fighter.</summary>
    public TradeConfig? config;

    public void OnCardPopupConfirm(string tag, PopupButtonClick button, PopUpBase popup)
    {
        if (button is PopupButtonClick.RightButtonClick or PopupButtonClick.CloseButtonClick) StartRoutine(DelayOpenTradePoup());
        StartRoutine(UpdateScreen());
        popup.ClosePopup(true);
    }

    IEnumerator DelayOpenTradePoup()
    {
        yield return WaitSeconds.For(0.05f);
        OnButton_Trade();
    }

    IEnumerator UpdateScreen()
    {
        yield return WaitRealSeconds.For(1f);
        // With no trade to compare with there is nothing to bring up to date.
        if (config is { } trade && trade.character != ePlayerCharacter.None && trade.character == squadID) RaiseSquadUpdate(trade.character);
    }
}

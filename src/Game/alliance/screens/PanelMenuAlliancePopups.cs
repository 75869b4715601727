/*
 * Reports the outcome of an alliance request in a popup with an "Ok" button. OkPopUpSuccess builds
 * the body from the request kind and a name, while OkPopUp takes a finished body; both end in
 * Show, which picks the title by request kind and registers OnResultButton to close the popup.
 */
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;
using APIs = Qorvanguard.Game.Online.AsyncAlliance.AllianceAPIs;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>The result popups of alliance requests: a success text naming what happened, or the failure's text.</summary>
public sealed class PanelMenuAlliancePopups : PanelMenuAllianceBase
{
    public void OkPopUpSuccess(bool isSilenct, APIs apitype, string? msg, bool IsmyMsg)
    {
        if (isSilenct) return;
        Show(apitype, GetPopUpApiSuccessText(apitype, msg ?? "", IsmyMsg));
    }

    public void OkPopUp(APIs apitype, string body) => Show(apitype, body);

    void Show(APIs api, string body) =>
        PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelOk", "Ok", OnResultButton).ShowPopup(LocalizedText.Get(GetPopUpTitleText(api)), body, "Ok", null);

    /// <summary>
    /// Removal has two wordings, chosen by whether the message concerns the player. RespondJoins
    /// and NetworkError return the given text unchanged, and a kind not listed gives an empty body.
    /// </summary>
    public static string GetPopUpApiSuccessText(APIs api, string replaceText, bool IsYourMsg) => api switch
    {
        APIs.JoinRequest => Format("k_POP_AL_JOIN_SUC", replaceText),
        APIs.LeaveClan => Format("k_POP_AL_LEAVE_SUC", replaceText),
        APIs.Create => Format("k_POP_AL_CREATE_SUC", replaceText),
        APIs.RemoveMember => Format(IsYourMsg ? "k_POP_AL_REMOVE_YOU" : "k_POP_AL_REMOVE_OTHER", replaceText),
        APIs.DeleteClan => Format("k_POP_AL_DELETE_SUC", replaceText),
        APIs.TransferOwnership => Format("k_POP_AL_TRANSFER_SUC", replaceText),
        APIs.PromoteMember => Format("k_POP_AL_PROMOTE_SUC", replaceText),
        APIs.DemoteMember => Format("k_POP_AL_DEMOTE_SUC", replaceText),
        APIs.RespondJoins or APIs.NetworkError => replaceText,
        _ => "",
    };

    /// <summary>
    /// The centre button closes only under the tag "Ok", the cross under any tag.
    /// </summary>
    static void OnResultButton(string tag, PopupButtonClick click, PopUpBase popup)
    {
        // The popup's close cross closes it as its button does, so it never stays on screen without a way out.
        if ((click == PopupButtonClick.CenterButtonClick && tag == "Ok") || click == PopupButtonClick.CloseButtonClick) popup.ClosePopup(true);
    }
}

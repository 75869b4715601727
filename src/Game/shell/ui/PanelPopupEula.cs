/*
 * Shows the texts through ShowTexts and keeps a tag and a callback, which OnButton_Override calls
 * with the player's choice and that tag.
 */
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>The licence text; its own callback answers at most once.</summary>
public sealed class PanelPopupEula : PopUpBase
{
    public PanelMenuHeaderObject? header;
    public UILabel? labelInfo;
    public string strtag = "";
    public PanelPopupOk.PopupCallback? _callback;

    public void ShowPopup(string titleKey, string infoKey, string tag, PanelPopupOk.PopupCallback? callback)
    {
        ShowTexts(header, labelInfo, titleKey, infoKey);
        strtag = tag;
        _callback = callback;
    }

    public void OnButton_Override(bool accept)
    {
        // Taken out of the field before the call, so a second press does nothing and a callback
        // set during the call is kept.
        var cb = _callback;
        _callback = null;
        cb?.Invoke(accept, strtag);
    }

    public void OnButton_Accept() => OnButton_Override(true);
    public void OnButton_Decline() => OnButton_Override(false);
}

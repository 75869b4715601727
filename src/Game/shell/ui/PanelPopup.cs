/*
 * Fills the title and text labels through PopUpBase.Shown and keeps one callback, which the accept
 * and decline handlers both reach through OnButton_Override.
 */
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>An unqueued popup panel with accept, continue and decline; its callback answers at most once.</summary>
public sealed class PanelPopup : PanelBase
{
    public delegate void PopupCallback(bool accept);

    public UILabel? labelTitle;
    public UILabel? labelInfo;
    public GameObject? objButtonAccept;
    public GameObject? objButtonContinue;
    public GameObject? objButtonDecline;
    PopupCallback? _callback;

    public void ShowPopup(string titleKey, string infoKey, PopupCallback? callback)
    {
        if (labelTitle is not null) labelTitle.Text = PopUpBase.Shown(titleKey);
        if (labelInfo is not null) labelInfo.Text = PopUpBase.Shown(infoKey);
        _callback = callback;
    }

    public void OnButton_Override(bool accept)
    {
        // The field is cleared before the call, so a second press finds null and reports nothing,
        // while a callback that calls ShowPopup again keeps the new callback it stored.
        var cb = _callback;
        _callback = null;
        cb?.Invoke(accept);
    }

    public void OnButton_Accept() => OnButton_Override(true);
    public void OnButton_Decline() => OnButton_Override(false);
}

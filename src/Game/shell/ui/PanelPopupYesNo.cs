/*
 * Shows a question popup: ShowPopup hands both text keys to ShowTexts for the header and the body
 * label, then replaces the tag and callback kept from any earlier showing.
 */
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>A yes/no question: confirm reports Left, decline Right.</summary>
public sealed class PanelPopupYesNo : PopUpBase
{
    public PanelMenuHeaderObject? header;
    public UILabel? labelInfo;
    public string strtag = "";
    public PanelPopupOk.PopupCallback? _callback;

    public string Body => labelInfo?.Text ?? "";

    public void ShowPopup(string titleKey, string infoKey, string tag, PanelPopupOk.PopupCallback? callback)
    {
        ShowTexts(header, labelInfo, titleKey, infoKey);
        strtag = tag;
        _callback = callback;
    }
}

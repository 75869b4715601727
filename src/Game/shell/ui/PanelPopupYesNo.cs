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
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
        header?.SetHeader(titleKey, PanelPopupOk.HeaderMinWidth, 0f);
        if (labelInfo is not null) labelInfo.Text = infoKey;
        strtag = tag;
        _callback = callback;
    }
}

using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>A queued information message with a title and one button.</summary>
public sealed class PanelInfoPopup : PopUpBase
{
    public PanelMenuHeaderObject? header;
    public UILabel? labelInfo;

    public void ShowPopup(string title, string info)
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
        header?.SetHeader(title, PanelPopupOk.HeaderMinWidth, 0f);
        if (labelInfo is not null) labelInfo.Text = info;
    }
}

using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>The pictures shown after skipping the training; any answer ends it.</summary>
public sealed class PanelPopupSkipFtue : PopUpBase
{
    public PanelMenuHeaderObject? header;

    public void ShowPopup()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
        header?.SetHeader(Liveops.LocalizedText.Get("k_SKIP_TUT_PICTURES"), PanelPopupOk.HeaderMinWidth, 0f);
    }
}

namespace Qorvanguard.Game.Shell;

/// <summary>The rate-the-game question: no thanks Left, rate Right, later Centre or close; its texts are the template's.</summary>
public sealed class PanelPopupRateUs : PopUpBase
{
    public void ShowPopup() => AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
}

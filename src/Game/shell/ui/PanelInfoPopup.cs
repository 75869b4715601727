using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>A queued information message with a title and one button.</summary>
public sealed class PanelInfoPopup : PopUpBase
{
    public PanelMenuHeaderObject? header;
    public UILabel? labelInfo;

    public void ShowPopup(string title, string info)
    {
        ShowTexts(header, labelInfo, title, info);
    }
}

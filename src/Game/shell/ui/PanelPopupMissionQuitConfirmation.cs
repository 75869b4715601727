using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>The mission-quit warning: a custom yes/no whose corner shows either a close button or the header ornament.</summary>
public sealed class PanelPopupMissionQuitConfirmation : PanelPopupCustomYesNo
{
    public UIWidget? headerTopRight;
    public UIWidget? buttonClose;

    public void CloseButtonState(bool enable)
    {
        if (headerTopRight is not null) headerTopRight.Alpha = enable ? 0f : 1f;
        if (buttonClose is not null) buttonClose.Alpha = enable ? 1f : 0f;
    }
}

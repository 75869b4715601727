namespace Qorvanguard.Game.Shell;

/// <summary>The menu's toasts: shown late each frame once the start-up is done and the menu is past its licence gate.</summary>
public partial class UIManager
{
    protected override void LateUpdate()
    {
        if (InitializationComplete && _state == UIState.MENU && _stateMenu > MenuState.EULA) DropDownNotification.ShowPendingNotifications();
    }
}

using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// Developer keys of debug builds in the menu, for looking at the tutorials on any profile: F1 runs the first
/// scouting tutorial from the start (it stops cleanly where a screen it guides is missing), F12 opens the
/// skip-tutorial pictures.
/// </summary>
public sealed class TutorialDeveloperKeys : GameBehaviour
{
    protected override void Update()
    {
        if (!App.IsDebugBuild || UIManager.State != UIManager.UIState.MENU || UIManager.Instance is not { } ui) return;
        if (Input.KeyDown(Key.F1) && !ui.TutorialActive) ui.StartRoutine(nameof(UIManager.DelayedMenuTutorialScouting1));
        else if (Input.KeyDown(Key.F12)) OpenSkipPictures();
    }

    public static void OpenSkipPictures()
    {
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupSkipFtue>("PanelPopupSkipFtue", null, static (_, _, p) => p.ClosePopup(true));
        popup.callbackOnEscape = true;
        popup.ShowPopup();
    }
}

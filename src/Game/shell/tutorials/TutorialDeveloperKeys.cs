using Qorvanguard.Engine;
using Qorvanguard.Game.Player;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// Developer keys of debug builds in the menu, for looking at the tutorials on any profile: F1 runs the first
/// scouting tutorial from the start (it stops cleanly where a screen it guides is missing), Shift+F1 counts the menu
/// tutorials as done (scripts that drive other screens on a grown profile are not held by them), F12 opens the
/// skip-tutorial pictures.
/// </summary>
public sealed class TutorialDeveloperKeys : GameBehaviour
{
    /// <summary>
    /// The steps whose tutorials start by themselves in the menu, the first story mission to the first territory
    /// held. The first attack's stays: it starts only when the war reaches a territory of the player's, and its
    /// step also opens the offers and the invasion missions, which would change the screens a script expects.
    /// </summary>
    static readonly eTutorial[] MenuSteps =
        [eTutorial.STORY_1, eTutorial.CLAIM_CHEST, eTutorial.LOOT_1, eTutorial.SCOUTING, eTutorial.TERRITORY_CONTROLED];

    protected override void Update()
    {
        if (!App.IsDebugBuild || UIManager.State != UIManager.UIState.MENU || UIManager.Instance is not { } ui) return;
        if (Input.KeyDown(Key.F1) && !ui.TutorialActive)
        {
            if (Input.Shift) CompleteMenuTutorials();
            else ui.StartRoutine(nameof(UIManager.DelayedMenuTutorialScouting1));
        }
        else if (Input.KeyDown(Key.F12)) OpenSkipPictures();
    }

    /// <summary>
    /// Marks the menu tutorials' steps complete and saves. Refused while a tutorial holds the screen: a running
    /// script's lifted controls and flags would stay as they are.
    /// </summary>
    public static bool CompleteMenuTutorials()
    {
        if (UIManager.Instance is { TutorialActive: true } || GameManager.ProgressionData?.TutorialData is not { } steps) return false;
        foreach (var step in MenuSteps) steps.SetTutorialComplete(step);
        GameManager.RequestSave();
        EngineLog.Info("Tutorials >> the menu tutorials count as done");
        return true;
    }

    public static void OpenSkipPictures()
    {
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupSkipFtue>("PanelPopupSkipFtue", null, static (_, _, p) => p.ClosePopup(true));
        popup.callbackOnEscape = true;
        popup.ShowPopup();
    }
}

/*
 * Runs the versus lesson as a coroutine. It lifts and points at defence slot 0 while the first
 * text is told, puts the slot back, then moves the menu to its VERSUS state for the second text.
 * _tutorialActive stays true from the first step to the last.
 */
using System.Collections;
using Qorvanguard.Game.Versus.Screens;

namespace Qorvanguard.Game.Shell;

/// <summary>The versus lesson: the first defence slot and what it earns, then the mode list.</summary>
public partial class UIManager
{
    public const string VersusTutorialDefenceText = "k_TUTORIAL_M_VS_1_1", VersusTutorialModesText = "k_TUTORIAL_M_VS_1_2";

    public IEnumerator DelayedMenuTutorialVersus()
    {
        const string name = nameof(DelayedMenuTutorialVersus);
        // Checked before anything is lifted or flagged, so an abandoned lesson has nothing to
        // undo.
        if (this[UIPanelId.MenuVersus] is not PanelMenuVersus versus || versus.GetDefenseObject(0) is not { } row)
        {
            AbandonTutorial(name, "first defence slot");
            yield break;
        }
        _tutorialActive = true;
        Enable(true, false, false);
        Hide(false, false);
        Lift(row.GameObject);
        Point(row.GameObject);
        yield return Tell(VersusTutorialDefenceText);
        Unpoint();
        Drop(row.GameObject);
        ClearText();
        PanelMenuVersus.RaiseSubNavigation(eVersusState.VERSUS);
        yield return Tell(VersusTutorialModesText);
        ClearText();
        Hide(true, false);
        Enable(false, false, false);
        _tutorialActive = false;
    }
}

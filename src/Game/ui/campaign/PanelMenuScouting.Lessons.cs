using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>
/// The map's lesson check after a change it played. Opened with a change to show, the screen plays it instead of
/// checking for a lesson; a change that ends in an unlock announcement checks once the announcement is seen, but a
/// territory taken whole ends in none, and its control lesson, which alone lowers the map's blocker before it is
/// learnt, never started: the map stayed deaf until the player left it.
/// </summary>
public sealed partial class PanelMenuScouting
{
    GameObject? ITutorialScoutingScreen.Blocker => panelBlocker;

    void ShowMapChange()
    {
        MenuManager.Instance?.territories?.ShowProgress(eTerritories.None);
        StopRoutine(nameof(DelayedCheckAfterMapChange));
        StartRoutine(nameof(DelayedCheckAfterMapChange));
    }

    /// <summary>The opening's lesson check, once the map has played its change (a change still shown waits).</summary>
    IEnumerator DelayedCheckAfterMapChange()
    {
        yield return null;
        while (TerritoriesController.HasProgress || InTransition) yield return null;
        // An unlock announcement checks when it is seen; the scouting routes have lessons of their own.
        if (ShowUnlockTerritoryProgressOn is not null || mSubstate != eSubstate.CAMPAIGN) yield break;
        EngineLog.Info("Scouting >> the map's change shown: lesson check");
        CheckForTutorial();
    }
}

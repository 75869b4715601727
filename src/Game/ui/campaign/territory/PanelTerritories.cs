using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Ui.Campaign.Territory;

/// <summary>The campaign's territories panel: as it hides, the menu scene's map comes back with its borders.</summary>
public sealed class PanelTerritories : PanelBase
{
    protected override void PrepareDisablePanel(bool instant) =>
        MenuManager.Instance?.territories?.OnAttemptNavigation(Nav.NavigationState.SCOUTING, Nav.NavigationSubState.STORY_CAMPAIGN);

    protected override void CompleteDisablePanel() =>
        MenuManager.Instance?.territories?.OnAttemptNavigation(Nav.NavigationState.SCOUTING, Nav.NavigationSubState.STORY_QUESTS);
}

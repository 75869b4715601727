/*
 * Walks from a route's squad pick on the scouting map to the store and back, and checks that the
 * map opens on its route list with the squad panel closed.
 */
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Campaign;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.Ui.Squad;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>The store left for a screen it was opened over: that screen starts afresh, not in the sub-screen it was left in.</summary>
public sealed class StoreReturnTests() : ScoutingFixture(scene: true)
{
    [Fact]
    public void The_map_left_for_the_store_in_a_routes_squad_pick_opens_again_on_its_routes()
    {
        // The story, store and squad panels must exist before the walk, since the transitions and
        // the checks use them.
        Ui.Create(UIPanelId.MenuStory);
        Ui.Create(UIPanelId.MenuStore);
        Host.RunFrames(3, Dt);
        var squad = (PanelMenuSquad)Ui[UIPanelId.MenuSquad]!;
        OpenScouting();
        Tile(Qorvanguard.Game.Rewards.eScoutNode.Node1).OnButton_Select();
        Seconds(1f);
        // Proves that the sub-screen was really open; without this, the checks after the return
        // could pass with nothing having been reset.
        Assert.Equal(eScoutingState.SQUAD, Screen.State);
        Assert.True(squad.GameObject.ActiveSelf);

        Ui.OnMenuUITransition(Menu.STORE);
        Seconds(1f);
        Ui.OnMenuUITransition(Menu.CAMPAIGN);
        Seconds(1f);
        Assert.Equal(eScoutingState.SCOUTING, Screen.State);
        Assert.Equal(PanelMenuSquad.SquadState.NONE, squad.State);
        Assert.False(squad.GameObject.ActiveSelf);
        Assert.Equal(eStoryState.NONE, ((PanelMenuStory)Ui[UIPanelId.MenuStory]!).State);
    }
}

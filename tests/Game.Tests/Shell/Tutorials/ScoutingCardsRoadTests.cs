/*
 * Drives the real menu scene from the campaign map to the scouting side, on to the store and back
 * to the map, and reads the host's draw list at each stop to see whether route cards show. The
 * check looks at what was drawn, not at panel state, so a card left on by any path is caught.
 */
using Qorvanguard.Game.Shell;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Tests.Shell.Tutorials;

/// <summary>The map's two sides keep their own widgets across a visit to the store.</summary>
public sealed class ScoutingCardsRoadTests() : TutorialRoad(scene: true)
{
    /// <summary>Whether any scouting route card is drawn in the last frame.</summary>
    bool RouteCardsDrawn()
    {
        for (int i = 0; i < Host.DrawList.Count; i++)
        {
            var c = Host.DrawList[i];
            // Entries with an alpha of 8 or less count as invisible, so a card faded to 8 is off
            // and one at 9 is on; entries without a path are skipped.
            if (c.Color.A > 8 && c.Path is { } p && p.StartsWith("PanelMenuScouting/Scouting/", StringComparison.Ordinal) && p.Contains("_ScoutObject", StringComparison.Ordinal)) return true;
        }
        return false;
    }

    [Fact]
    public void The_scouting_route_cards_stay_off_the_campaign_map_after_the_scouting_tab_and_the_store()
    {
        Profile();
        Ui.Create(UIPanelId.MenuStore);
        var campaign = RectOf(NavButton(Nav.NavigationState.STORY)).Center;
        Backend.Tap(campaign.X, campaign.Y);
        Until(() => UIManager.StateMenu == Menu.CAMPAIGN, "the map");
        Seconds(2f);
        Assert.False(RouteCardsDrawn(), "route cards on the campaign map at first");
        Nav.RaiseAttemptNavigation(Nav.NavigationState.STORY, Nav.NavigationSubState.STORY_QUESTS);
        Seconds(2f);
        // This proves the path filter does match the cards, without which the two checks for none
        // would pass on a renamed widget.
        Assert.True(RouteCardsDrawn(), "no route cards on the scouting side");
        Nav.RaiseAttemptNavigation(Nav.NavigationState.STORE, Nav.NavigationSubState.STORE_MAIN);
        Seconds(2f);
        Backend.Tap(campaign.X, campaign.Y);
        Seconds(3f);
        Assert.Equal(Menu.CAMPAIGN, UIManager.StateMenu);
        Assert.False(RouteCardsDrawn(), "the scouting route cards drawn over the campaign map after the store");
    }
}

using Qorvanguard.Game.Shell;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Tests.Shell.Tutorials;

/// <summary>The story's star chest on the menu's screens: one widget for it, the territory key chest the lessons point at.</summary>
public sealed class StoryStarChestRoadTests() : TutorialRoad(scene: true)
{
    List<string> DrawnUnder(string root) => Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i])
        .Where(c => c.Color.A > 8 && c.Path is { } p && p.StartsWith(root, StringComparison.Ordinal)).Select(c => c.Path!).Distinct().ToList();

    // How the story screen is reached → the one chest widget it shows.
    [Theory]
    [InlineData("the bar from HOME", "PanelMenuTerritoryKeyChest/")]
    [InlineData("the map", "PanelMenuTerritoryKeyChest/")]
    [InlineData("the menu loaded into it after a fight", "PanelMenuStory/Base/StarChest")]
    public void The_story_screen_shows_one_star_chest_widget(string way, string shown)
    {
        Profile(true, way.StartsWith("the menu", StringComparison.Ordinal) ? Menu.STORY : Menu.HOME);
        if (way == "the bar from HOME") Nav.RaiseAttemptNavigation(Nav.NavigationState.STORY, Nav.NavigationSubState.STORY_MAIN);
        else if (way == "the map")
        {
            // The map's campaign side, its key chest shown; then its first territory (the flag's tap opens its story).
            var at = RectOf(NavButton(Nav.NavigationState.STORY)).Center;
            Backend.Tap(at.X, at.Y);
            Until(() => UIManager.StateMenu == Menu.CAMPAIGN, "the map");
            Seconds(2f);
            Nav.RaiseAttemptNavigation(Nav.NavigationState.STORY, Nav.NavigationSubState.STORY_MAIN);
        }
        Until(() => UIManager.StateMenu == Menu.STORY, "the story screen");
        Seconds(3f);
        var drawn = new[] { "PanelMenuTerritoryKeyChest/", "PanelMenuStory/Base/StarChest" }.Where(w => DrawnUnder(w).Count > 0).ToList();
        Assert.Equal([shown], drawn);
    }
}

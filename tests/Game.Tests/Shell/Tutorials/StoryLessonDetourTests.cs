using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Campaign;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Tests.Shell.Tutorials;

/// <summary>A new player taken off the story screen before its lesson: the lesson waits for the story, not for the next fight.</summary>
public sealed class StoryLessonDetourTests() : TutorialRoad(scene: true)
{
    [Theory]
    [InlineData("the back key")]
    [InlineData("the bar's campaign")]
    public void A_star_chest_lesson_put_off_by_an_offer_that_led_from_the_story_screen_to_the_store_comes_on_the_next_visit_to_the_story(string way)
    {
        Profile(true, Menu.HOME, eTutorial.CLAIM_CHEST, eTutorial.LOOT_1);
        var story = (PanelMenuStory)Ui[UIPanelId.MenuStory]!;
        var keyChest = (PanelMenuTerritoryKeyChest)Ui[UIPanelId.MenuTerritoryKeyChest]!;
        Ui.Create(UIPanelId.MenuStore);
        var begun = new List<string>();
        UIManager.OnTutorialBegun += begun.Add;
        var chest = GameManager.ProgressionData!.StoryModeData.StarChest!;
        Player.Keys.Add(eRewardType.KEY_TERRITORY, chest.CountMax, true);
        KeyBasedChest.RefreshAll();
        Assert.True(chest.IsToBeClaimed);

        // Back on the story screen after the fight that filled the chest, its replay under way, a level's offer pops
        // up and its buy leads to the store.
        Nav.RaiseAttemptNavigation(Nav.NavigationState.STORY, Nav.NavigationSubState.STORY_MAIN);
        Until(() => UIManager.StateMenu == Menu.STORY, "the story screen");
        Seconds(1f);
        story.OnStoryProgressBegin();
        PanelMenuStory.RaiseStoryProgress();
        Host.RunFrames(3, Dt);
        Nav.RaiseAttemptNavigation(Nav.NavigationState.STORE, Nav.NavigationSubState.STORE_MAIN);
        Until(() => UIManager.StateMenu == Menu.STORE, "the store");
        Seconds(2f);
        Assert.DoesNotContain(nameof(UIManager.DelayedMenuTutorialStoryLoot), begun);

        if (way == "the back key") Ui.OnInput_Back();
        else
        {
            var at = RectOf(NavButton(Nav.NavigationState.STORY)).Center;
            Backend.Tap(at.X, at.Y);
            Until(() => UIManager.StateMenu == Menu.CAMPAIGN, "the map");
            Seconds(1f);
            Assert.DoesNotContain(nameof(UIManager.DelayedMenuTutorialStoryLoot), begun);
            // The first territory's flag.
            Nav.RaiseAttemptNavigation(Nav.NavigationState.STORY, Nav.NavigationSubState.STORY_MAIN);
        }
        Until(() => begun.Contains(nameof(UIManager.DelayedMenuTutorialStoryLoot)), "the star-chest lesson after " + way, 30f);
        var widget = ((ITutorialKeyChestScreen)keyChest).StarChestWidget!;
        Until(() => overlay.IsLifted(widget), "the star chest lifted (lifted: " + string.Join(",", Ui.TutorialLifted.Select(g => g.Name)) + ", transition " + story.StateTransition + ", tutorial " + Ui.TutorialActive + ")");
        lock (warnings) Assert.DoesNotContain(warnings, w => w.Contains(" stops: "));
    }

    [Fact]
    public void Back_from_a_store_an_offer_opened_over_a_story_screen_the_menu_loaded_into_shows_a_screen_of_the_bars_state()
    {
        // After a fight the menu loads straight into the story screen: the bar never navigated there.
        Profile(true, Menu.STORY);
        Ui.Create(UIPanelId.MenuStore);
        // The bar comes up over that screen, as the menu scene shows it once loaded.
        var bar = Ui[UIPanelId.MenuNavigation]!;
        bar.Disable(true);
        bar.Enable(true);
        Seconds(1f);
        Nav.RaiseAttemptNavigation(Nav.NavigationState.STORE, Nav.NavigationSubState.STORE_MAIN);
        Until(() => UIManager.StateMenu == Menu.STORE, "the store");
        Seconds(1f);
        Ui.OnInput_Back();
        Seconds(2f);
        Assert.NotEqual(Menu.HOME, UIManager.StateMenu);
        Assert.Equal(Nav.GetNavigationState(UIManager.StateMenu), Nav.State);
    }
}

using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Shell.Tutorials;

/// <summary>The menu tutorial driver's decision table, over the real navigation bar and loot screen and stand-ins for the rest.</summary>
public sealed class MenuTutorialDriverTests : TutorialTest
{
    readonly List<string> begun = [];
    readonly List<int> storeTabs = [];
    readonly List<UIManager.MenuState> transitions = [];

    public MenuTutorialDriverTests()
        : base(UIPanelId.MenuNavigation, UIPanelId.MenuLoot)
    {
        FakeTutorialScreens.AddStory(ui);
        FakeTutorialScreens.AddSquad(ui);
        FakeTutorialScreens.AddDetails(ui);
        FakeTutorialScreens.AddScouting(ui);
        FakeTutorialScreens.AddKeyChest(ui);
        UIManager.OnTutorialBegun += begun.Add;
        // The store screen's own tab event: the tab asked for reaches the store, whichever screen raised it.
        Qorvanguard.Game.Ui.Hub.PanelMenuStore.OnStoreSubNavigationEvent += storeTabs.Add;
        UIManager.OnMenuUITransitionEvent += transitions.Add;
    }

    public override void Dispose()
    {
        Qorvanguard.Game.Ui.Hub.PanelMenuStore.OnStoreSubNavigationEvent -= storeTabs.Add;
        base.Dispose();
    }

    static PlayerData Player => GameManager.PlayerData!;

    static void Done(params eTutorial[] steps)
    {
        foreach (var s in steps) Steps.SetTutorialComplete(s);
    }

    static void Play(int m, int s)
    {
        var story = GameManager.ProgressionData!.StoryModeData;
        story.SelectScenarioFull(0, eDifficulty.EASY, m, s);
        story.CompleteAdventureScenario(0, eDifficulty.EASY, m, s, 3);
        Assert.True(story.GetScenarioComplete(0, eDifficulty.EASY, m, s));
    }

    static readonly eTutorial[] ThroughLoot = [eTutorial.STORY_1, eTutorial.CLAIM_CHEST, eTutorial.LOOT_1];

    static void ScoutingUnlocked(bool unlocked) => Player.SetLevel(BalanceData.Unlocks!.ScoutingUnlockLevel - (unlocked ? 0 : 1));

    // Each case: the profile's state → the result, the tutorial started (or "-"), the steps marked afterwards.
    [Theory]
    [InlineData("opening fights won", true, "DelayedMenuTutorialStory", "")]
    // The menu reached with the opening fights still to win (a tutorial fight lost or left): nothing, nothing quit.
    [InlineData("opening fights not won", false, "-", "")]
    [InlineData("second story fight won", false, "-", "STORY_1")]
    // The rewards are shown first (at once without the reward screen); their end asks the driver again.
    [InlineData("pending rewards", true, "DelayedMenuTutorialStory", "")]
    [InlineData("held by a tutorial, no pre-fight screen", false, "-", "")]
    [InlineData("star chest not ready", false, "-", "STORY_1")]
    // The claim was made on an earlier run: no second claim; the chain goes on to the upgrade, here none to teach.
    [InlineData("a chest held", true, "DelayedMenuTutorialStoryLoot", "STORY_1 CLAIM_CHEST LOOT_1")]
    [InlineData("no chest, upgrade character not owned", false, "-", "STORY_1 CLAIM_CHEST LOOT_1")]
    [InlineData("scouting locked", false, "-", "STORY_1 CLAIM_CHEST LOOT_1")]
    [InlineData("scout not owned", true, "DelayedMenuTutorialScouting1", "STORY_1 CLAIM_CHEST LOOT_1")]
    [InlineData("scout away", true, "DelayedMenuTutorialScouting2", "STORY_1 CLAIM_CHEST LOOT_1")]
    [InlineData("scout home", true, "DelayedMenuTutorialScouting1", "STORY_1 CLAIM_CHEST LOOT_1")]
    [InlineData("all done", false, "-", "STORY_1 CLAIM_CHEST LOOT_1 SCOUTING")]
    public void The_driver_takes_the_first_branch_that_applies(string profile, bool result, string started, string marked)
    {
        if (profile != "opening fights not won") Done(eTutorial.GAMEPLAY_1, eTutorial.GAMEPLAY_2);
        switch (profile)
        {
            case "opening fights not won":
                GameManager.ProgressionData!.StoryModeData.ActiveStoryProgress.SetActiveStoryProgresss();
                GameManager.ChestManager!.AddPendingReward(new RewardData("Test", eRewardType.CURRENCY_SOFT, -1, 10), false, true);
                break;
            case "second story fight won": Play(1, 1); break;
            case "pending rewards": GameManager.ChestManager!.AddPendingReward(new RewardData("Test", eRewardType.CURRENCY_SOFT, -1, 10), false, true); break;
            case "held by a tutorial, no pre-fight screen": ui.TutorialActive = true; break;
            case "star chest not ready": Done(eTutorial.STORY_1); break;
            case "a chest held":
                Done(eTutorial.STORY_1, eTutorial.CLAIM_CHEST);
                GameManager.ChestManager!.AddChest(new ChestData(eChestType.SILVER, eGameMode.STORY, 1, 0, (string?)null));
                break;
            case "no chest, upgrade character not owned": Done(eTutorial.STORY_1, eTutorial.CLAIM_CHEST); break;
            case "scouting locked": Done(ThroughLoot); ScoutingUnlocked(false); break;
            case "scout not owned": Done(ThroughLoot); ScoutingUnlocked(true); break;
            case "scout away":
            case "scout home":
                Done(ThroughLoot);
                ScoutingUnlocked(true);
                Player.AddCharacter(UIManager.ScoutingCharacter, 1, true, null);
                if (profile == "scout away") Player.GetCharacter(UIManager.ScoutingCharacter)!.StatusData.gameMode = eGameMode.SCOUTING;
                break;
            case "all done": Done([.. ThroughLoot, eTutorial.SCOUTING]); break;
        }
        Assert.Equal(result, ui.GetMenuTutorialActive());
        Assert.Equal(started, begun.Count == 0 ? "-" : string.Join(" ", begun));
        Assert.Equal(marked, string.Join(" ", Steps.TutorialsComplete.Where(s => s is not (eTutorial.GAMEPLAY_1 or eTutorial.GAMEPLAY_2))));
        if (profile == "pending rewards") Assert.Empty(GameManager.ChestManager!.PendingRewards);
        if (profile == "opening fights not won")
        {
            Assert.True(GameManager.ProgressionData!.StoryModeData.ActiveStoryProgress.InProgress);
            Assert.Single(GameManager.ChestManager!.PendingRewards);
        }
        if (profile == "scout not owned") Assert.NotNull(Player.GetCharacter(UIManager.ScoutingCharacter));
    }

    [Fact]
    public void The_store_tab_asked_for_opens_on_every_call_since_it_is_never_reset()
    {
        Done([.. ThroughLoot, eTutorial.SCOUTING]);
        UIManager.StateStore = UIManager.eStoreState.GEMS;
        Assert.True(ui.GetMenuTutorialActive());
        Assert.True(ui.GetMenuTutorialActive());
        Assert.Equal([(int)UIManager.eStoreState.GEMS, (int)UIManager.eStoreState.GEMS], storeTabs);
        Assert.Equal(UIManager.eStoreState.GEMS, UIManager.StateStore);
        Assert.Equal(2, transitions.Count(m => m == UIManager.MenuState.STORE));
    }

    [Fact]
    public void The_attack_tutorial_waits_for_the_territory_tutorial_and_the_territory_one_for_a_captured_territory()
    {
        Assert.False(ui.CheckAIAttackTutorial());
        Assert.False(ui.CheckPlayerControlTerritoryTutorial());
        Done(eTutorial.TERRITORY_CONTROLED);
        Assert.True(ui.CheckAIAttackTutorial());
        Assert.Equal(["DelayedMenuTutorialAIAttack"], begun);
        Done(eTutorial.AI_ATTACK);
        Assert.False(ui.CheckAIAttackTutorial());
    }

    [Fact]
    public void A_tutorial_whose_screens_are_not_built_is_not_due()
    {
        Done(eTutorial.GAMEPLAY_1, eTutorial.GAMEPLAY_2);
        ui[UIPanelId.MenuStory] = null;
        Assert.False(ui.GetMenuTutorialActive());
        Assert.Empty(begun);
        Assert.Equal("the story screen", ui.MissingTutorialScreen(nameof(UIManager.DelayedMenuTutorialStory)));
    }

    // The debug key the window scripts press: afterwards the driver starts nothing on a profile that would get the
    // story tutorial or, grown to the scouting level, the scouting one; refused while a tutorial holds the screen.
    [Fact]
    public void The_developer_key_counts_the_menu_tutorials_done_unless_one_holds_the_screen()
    {
        Done(eTutorial.GAMEPLAY_1, eTutorial.GAMEPLAY_2);
        ScoutingUnlocked(true);
        ui.TutorialActive = true;
        Assert.False(TutorialDeveloperKeys.CompleteMenuTutorials());
        Assert.Equal("GAMEPLAY_1 GAMEPLAY_2", string.Join(" ", Steps.TutorialsComplete));

        ui.TutorialActive = false;
        Assert.True(TutorialDeveloperKeys.CompleteMenuTutorials());
        Assert.False(ui.GetMenuTutorialActive());
        Assert.False(ui.CheckPlayerControlTerritoryTutorial());
        Assert.Empty(begun);
        Assert.Null(Player.GetCharacter(UIManager.ScoutingCharacter));
        // The first attack's step opens the offers and the invasions: it is left to the war.
        Assert.False(Steps.GetTutorialComplete(eTutorial.AI_ATTACK));
    }
}

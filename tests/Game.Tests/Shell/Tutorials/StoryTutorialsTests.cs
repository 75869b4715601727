using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Campaign;
using MenuState = Qorvanguard.Game.Shell.UIManager.MenuState;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Tests.Shell.Tutorials;

/// <summary>
/// The first-visit tutorials run as scripts over the real navigation bar and overlay and stand-ins for the story,
/// squad, mission details, key-chest and loot screens; the test plays the player's part.
/// </summary>
public sealed class StoryTutorialsTests : TutorialTest
{
    readonly FakeTutorialScreens.Story story;
    readonly FakeTutorialScreens.Squad squad;
    readonly FakeTutorialScreens.Details details;
    readonly FakeTutorialScreens.KeyChest keyChest;
    readonly FakeTutorialScreens.Loot loot;
    readonly FakeTutorialScreens.World world = new();
    readonly PanelTutorial overlay;
    readonly Nav nav;

    public StoryTutorialsTests()
        : base(UIPanelId.MenuNavigation, UIPanelId.Tutorial)
    {
        nav = (Nav)ui.GetPanelNavigation()!;
        nav.Enable(true);
        overlay = (PanelTutorial)ui[UIPanelId.Tutorial]!;
        story = FakeTutorialScreens.AddStory(ui);
        squad = FakeTutorialScreens.AddSquad(ui);
        details = FakeTutorialScreens.AddDetails(ui);
        keyChest = FakeTutorialScreens.AddKeyChest(ui);
        FakeTutorialScreens.AddScouting(ui);
        loot = FakeTutorialScreens.AddLoot(ui);
        UIManager.TutorialWorld = world;
        UIManager.IntroComplete = true;
        UIManager.SetStatesForTests(UIManager.UIState.MENU, MenuState.HOME, MenuState.NULL, UIManager.GameState.NULL);
        Nav.State = Nav.NavigationState.HOME;
        // The menu's tutorials come after the two opening fights.
        Steps.SetTutorialComplete(eTutorial.GAMEPLAY_1);
        Steps.SetTutorialComplete(eTutorial.GAMEPLAY_2);
    }


    void Until(Func<bool> condition, string what) => RunUntil(condition, 400, what);

    /// <summary>The chest's cards filled the partner's bar: there is an upgrade to teach.</summary>
    static void OwnUpgradablePartner()
    {
        var partner = GameManager.PlayerData!.AddCharacter(UIManager.UpgradeCharacter, 1, true, null)!;
        GameManager.PlayerData.AddCharacter(UIManager.UpgradeCharacter, partner.CardsRequired, false, null);
        Assert.True(partner.IsPlayerUpgradable);
    }

    bool Lifted(GameObject? o) => o is not null && o.Transform.Parent == overlay.Transform;

    static void Menu(MenuState state) => UIManager.SetStatesForTests(UIManager.UIState.MENU, state, MenuState.HOME, UIManager.GameState.NULL);

    [Fact]
    public void The_story_tutorial_leads_from_the_story_button_through_the_first_mission_to_the_squad_and_marks_nothing()
    {
        Assert.True(ui.GetMenuTutorialActive());
        Assert.True(ui.TutorialActive && nav.TutorialActive && squad.tutorial && story.tutorial);
        var storyButton = ui.GetNavigationObject(Nav.NavigationState.STORY)!;
        Until(() => Lifted(storyButton), "the story button lifted");
        Assert.True(overlay.animInput!.GameObject.ActiveSelf);

        Menu(MenuState.STORY);
        Until(() => !Lifted(storyButton), "the story button put back");
        Assert.Equal(0, story.difficulty);
        Assert.Equal(1, story.difficultySteps);

        var mission = story.GetMissionObject(0, 1)!;
        Until(() => Lifted(mission), "the first mission lifted");
        // The previous-adventure button only plays its sound: the tutorial sets the first adventure itself.
        Assert.Equal(0, story.adventure);
        Assert.Contains((0, 1, false), story.markers);
        Assert.True(Lifted(details.MissionDetails));

        story.state = eStoryState.SQUAD;
        var fighter = squad.GetStorySquadObject(UIManager.ScoutingCharacter)!;
        var partner = squad.GetStorySquadObject(UIManager.UpgradeCharacter)!;
        Until(() => Lifted(fighter), "the first fighter's card lifted");
        Assert.False(Lifted(mission));
        Assert.Equal((Qorvanguard.Game.Rules.Characters.ePlayerCharacter)2, squad.selected);
        Assert.Equal(1f, overlay.widgetHighlight!.Alpha);

        // The partner first does not move the script on: it waits for the fighter, then for the partner.
        squad.selected = UIManager.UpgradeCharacter;
        Host.RunFrames(5);
        Assert.True(Lifted(fighter));
        squad.selected = UIManager.ScoutingCharacter;
        Until(() => Lifted(partner), "the partner's card lifted");
        squad.selected = UIManager.UpgradeCharacter;
        Until(() => Lifted(squad.StorySelectButton), "the select button lifted");
        Assert.True(squad.selectPulse);

        story.energy = true;
        Until(() => !squad.tutorial, "the story tutorial's end");
        Assert.False(story.tutorial);
        Assert.False(nav.TutorialActive);
        Assert.False(squad.BlockPanel!.ActiveSelf);
        // The hold goes on into the fight, and no step is marked.
        Assert.True(ui.TutorialActive);
        Assert.Equal("GAMEPLAY_1 GAMEPLAY_2", string.Join(" ", Steps.TutorialsComplete));
    }

    [Fact]
    public void The_star_chest_loot_and_upgrade_tutorials_run_in_a_chain_and_mark_the_claim_and_the_loot_steps()
    {
        Steps.SetTutorialComplete(eTutorial.STORY_1);
        GameManager.ChestManager!.AddChest(new ChestData(eChestType.SILVER, eGameMode.STORY, 1, 0, (string?)null));
        // The lesson fights' keys filled training chests beyond the one the lesson opens.
        for (int i = 0; i < 3; i++) GameManager.ChestManager.AddChest(new ChestData(eChestType.FTUE_TERRITORY_CHEST, eGameMode.STORY, 1, 0, (string?)null));
        OwnUpgradablePartner();
        story.difficulty = 0;
        // The star chest's tutorial starts the chain.
        ui.StartRoutine(nameof(UIManager.DelayedMenuTutorialStoryLoot));

        var storyButton = ui.GetNavigationObject(Nav.NavigationState.STORY)!;
        Until(() => Lifted(storyButton), "the story button lifted");
        Menu(MenuState.CAMPAIGN);
        Until(() => Lifted(keyChest.StarChestWidget), "the star chest lifted");
        Assert.Equal(0f, details.alpha);

        Nav.State = Nav.NavigationState.STASH;
        Until(() => Steps.GetTutorialComplete(eTutorial.CLAIM_CHEST), "the claim marked");
        Assert.Equal(1f, details.alpha);
        Assert.False(story.tutorial);

        var tab = ui.GetSubNavigationOption(Nav.NavigationState.STASH, Nav.NavigationSubState.STASH_LOOT).Tab!;
        Until(() => Lifted(tab), "the loot tab lifted");
        Assert.True(world.lootTutorial);
        Menu(MenuState.LOOT);
        var chest = loot.GetLootObject()!;
        Until(() => Lifted(chest), "the chest lifted");
        Assert.Equal(TutorialHand.Drag, overlay.animInput!.State);
        Assert.Equal(-1f, overlay.animInput.Transform.LocalScale.X);

        // The hand hides while the player drags and comes back when the drag is let go.
        loot.drag = true;
        Until(() => !overlay.animInput.GameObject.ActiveSelf, "the hand hidden while dragging");
        loot.drag = false;
        Until(() => overlay.animInput.GameObject.ActiveSelf, "the hand back after the drag");
        world.open = true;
        world.active = true;
        Until(() => !Lifted(chest), "the chest put back as it opens");
        loot.duplicate = true;
        Until(() => Lifted(squad.CardCountBar), "the card bar lifted");
        // Two pages told; each waits for a tap once printed.
        for (int page = 0; page < 2; page++)
        {
            Until(() => overlay.labelContinue!.GameObject.ActiveSelf, "page " + page + " printed");
            overlay.OnButton_Skip();
            Host.RunFrames(2);
        }
        Until(() => world.skips == 1, "the chest presentation skipped");
        Assert.False(world.lootTutorial);
        world.active = false;
        // The star chest is replaced (with the territory chest, when the gacha has it) and its display refreshed.
        Until(() => story.starChestRefreshes == 1, "the star chest refreshed");
        // The training chests left are territory chests now, as the star chest is: one kind, one stack.
        Assert.Equal(0, GameManager.ChestManager.GetChestCount(eChestType.FTUE_TERRITORY_CHEST));
        Assert.Equal(3, GameManager.ChestManager.GetChestCount(eChestType.TERRITORY_CHEST));

        // The upgrade tutorial starts on the loot screen: it presses back itself and then guides from the bar.
        Until(() => Lifted(storyButton), "the story button lifted for the upgrade");
        Nav.State = Nav.NavigationState.STORY;
        var mission = story.GetMissionObject(0, 2)!;
        Until(() => Lifted(mission), "the second mission lifted");
        // On the way the first territory's flag was prepared and pointed at; the fake story screen shows at once.
        Assert.Equal([0], ((FakeTutorialScreens.Scouting)ui[UIPanelId.MenuScout]!).prepared);
        story.state = eStoryState.SQUAD;
        var card = squad.GetStorySquadObject(UIManager.UpgradeCharacter)!;
        Until(() => Lifted(card), "the upgrade character's card lifted");
        squad.selected = UIManager.UpgradeCharacter;
        // The docks are lifted whole, the hand on the first dock's upgrade marker.
        Until(() => Lifted(squad.StoryDocksGrid), "the docks lifted for the upgrade marker");
        squad.squadState = ITutorialSquadScreen.SquadInfo;
        Until(() => Lifted(squad.UpgradeButton), "the upgrade button lifted");
        Assert.False(Steps.GetTutorialComplete(eTutorial.LOOT_1));
        squad.BlockPanel!.SetActive(true);
        Until(() => Steps.GetTutorialComplete(eTutorial.LOOT_1), "the loot step marked as the upgrade starts");
        squad.BlockPanel.SetActive(false);
        // The back press to the squad's story view is the player's own.
        Until(() => !ui.TutorialActive, "the hold lifted for the back press");
        squad.squadState = ITutorialSquadScreen.SquadStory;
        Until(() => Lifted(squad.StorySelectButton), "the select button lifted");
        story.energy = true;
        Until(() => !story.tutorial, "the upgrade tutorial's end");
        Assert.False(ui.TutorialActive);
        Assert.Empty(ui.TutorialLifted);
        Assert.Equal("GAMEPLAY_1 GAMEPLAY_2 STORY_1 CLAIM_CHEST LOOT_1", string.Join(" ", Steps.TutorialsComplete));
    }

    // The level-up offer due after the star-chest lesson has begun (it waits for the lesson's end), or open already
    // when the lesson begins (the lesson asks nothing until it is closed).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_offer_never_lies_over_the_star_chest_lessons_asks(bool offerFirst)
    {
        Steps.SetTutorialComplete(eTutorial.STORY_1);
        GameManager.ChestManager!.AddChest(new ChestData(eChestType.SILVER, eGameMode.STORY, 1, 0, (string?)null));
        OwnUpgradablePartner();
        story.difficulty = 0;
        var offers = Store.Offers.OffersController.Ensure();
        try
        {
            // The offer engine on, as the stand-in's variables have it, with a row for the level the star chest comes at.
            Store.Offers.OffersController.Variable = static _ => Store.Offers.OffersController.EnabledText;
            Store.UIStoreController.UseProductsForTests([new Store.UIProduct { name = "Offer_Level2", category = Store.UIProductCategory.OFFER, priceCategory = Store.UIProductCategory.GEM, amount = 50, quantity = 1,
                bundleitems = [new Ui.Hub.UIItem { name = "Gems", quantity = 50, rewardType = eRewardType.CURRENCY_HARD }] }]);
            offers.Begin();
            offers.triggers = [new Store.Offers.OfferTrigger { TriggerEvent = Store.Offers.eTriggerEvent.LEVEL_UNLOCK, NumberOfTimes = 2, PopupAfterSeconds = 0.2f, ForceSwitchIndex = -1, Enabled = true, AMS = "" }];
            foreach (var r in offers.triggers) r.ReadAMS();
            offers.controlSwitches = [new Store.Offers.ControlSwitch { ProductID = "Offer_Level2", StoreActiveHours = 24, Enabled = true, MaxAvgDollarSpent = 1000, OfferType = Store.Offers.eOfferType.Add }];
            Store.Offers.OffersExtension.Switches = offers.controlSwitches;
            Host.RunFrames(40);

            var storyButton = ui.GetNavigationObject(Nav.NavigationState.STORY)!;
            if (offerFirst)
            {
                // The level-up screen closed at level 2 and its offer is up when the lesson begins.
                Store.Offers.OffersController.TriggerEvent(Store.Offers.eTriggerEvent.LEVEL_UNLOCK, 2);
                Until(() => PopupManager.Current is Store.Offers.PanelPopupOffer, "the offer");
                ui.StartRoutine(nameof(UIManager.DelayedMenuTutorialStoryLoot));
                Host.RunFrames(120);
                Assert.False(Lifted(storyButton), "the lesson asked under the offer");
                Assert.False(overlay.animInput!.GameObject.ActiveInHierarchy);
                PopupManager.Current!.CloseButtonClick();
                Until(() => Lifted(storyButton), "the story button lifted once the offer is closed");
                Menu(MenuState.CAMPAIGN);
                Until(() => Lifted(keyChest.StarChestWidget), "the star chest lifted");
                Nav.State = Nav.NavigationState.STASH;
                Until(() => Steps.GetTutorialComplete(eTutorial.CLAIM_CHEST), "the claim marked");
                Assert.Null(PopupManager.Current);
                return;
            }
            ui.StartRoutine(nameof(UIManager.DelayedMenuTutorialStoryLoot));
            Until(() => Lifted(storyButton), "the story button lifted");
            Menu(MenuState.CAMPAIGN);
            Until(() => Lifted(keyChest.StarChestWidget), "the star chest lifted");
            // The level-up screen closes at level 2 while the lesson asks for the star chest.
            Store.Offers.OffersController.TriggerEvent(Store.Offers.eTriggerEvent.LEVEL_UNLOCK, 2);
            Host.RunFrames(60);
            Assert.Null(PopupManager.Current);
            Nav.State = Nav.NavigationState.STASH;
            Until(() => Steps.GetTutorialComplete(eTutorial.CLAIM_CHEST), "the claim marked");
            Host.RunFrames(60);
            Assert.Null(PopupManager.Current);

            // The lesson lets go (its loot screen gone): the offer comes then, once.
            ui[UIPanelId.MenuLoot] = null;
            Menu(MenuState.LOOT);
            Until(() => !ui.TutorialActive, "the lesson let go");
            Until(() => PopupManager.Current is Store.Offers.PanelPopupOffer, "the offer after the lesson");
            Assert.Equal("Offer_Level2", offers.product?.name);
        }
        finally
        {
            Store.Offers.OffersController.ResetForTests();
            Store.UIStoreController.ResetForTests();
        }
    }

    [Fact]
    public void A_start_after_the_star_chest_was_claimed_never_leads_to_a_second_claim_and_goes_on_to_the_upgrade()
    {
        // As saved by a run that ended after the claim and the chest's opening, before the upgrade.
        Steps.SetTutorialComplete(eTutorial.STORY_1);
        Steps.SetTutorialComplete(eTutorial.CLAIM_CHEST);
        GameManager.ChestManager!.AddChest(new ChestData(eChestType.SILVER, eGameMode.STORY, 1, 0, (string?)null));
        GameManager.ProgressionData!.StoryModeData.StarChest = KeyBasedChest.Create(eChestType.FTUE_TERRITORY_CHEST, eGameMode.STORY);
        OwnUpgradablePartner();
        var begun = new List<string>();
        UIManager.OnTutorialBegun += begun.Add;

        Assert.True(ui.GetMenuTutorialActive());
        var storyButton = ui.GetNavigationObject(Nav.NavigationState.STORY)!;
        Until(() => Lifted(storyButton), "the story button lifted for the upgrade");
        Assert.Equal([nameof(UIManager.DelayedMenuTutorialStoryLoot)], begun);
        // The training chest, opened once already, is no longer the star chest, and nothing leads to it.
        Assert.NotEqual(eChestType.FTUE_TERRITORY_CHEST, GameManager.ProgressionData.StoryModeData.StarChest?.ChestType);
        Menu(MenuState.CAMPAIGN);
        Nav.State = Nav.NavigationState.STORY;
        Host.RunFrames(60);
        Assert.False(Lifted(keyChest.StarChestWidget));
        Assert.Equal(0, world.skips);
        Assert.False(world.lootTutorial);
    }

    [Fact]
    public void When_the_first_chests_cards_went_to_another_fighter_the_upgrade_lesson_marks_the_loot_step_and_lets_go_of_the_menu()
    {
        Steps.SetTutorialComplete(eTutorial.STORY_1);
        Steps.SetTutorialComplete(eTutorial.CLAIM_CHEST);
        // The partner is led but its bar is not full: no upgrade marker shows on its card.
        var partner = GameManager.PlayerData!.AddCharacter(UIManager.UpgradeCharacter, 1, true, null)!;
        Assert.False(partner.IsPlayerUpgradable);
        Menu(MenuState.LOOT);
        ui.StartRoutine(nameof(UIManager.DelayedMenuTutorialUpgrade));
        Until(() => !ui.TutorialActive, "the menu let go");
        Host.RunFrames(30);
        Assert.True(Steps.GetTutorialComplete(eTutorial.LOOT_1));
        Assert.Empty(ui.TutorialLifted);
        Assert.False(overlay.GameObject.ActiveSelf);
        Assert.False(nav.TutorialActive || story.tutorial || squad.tutorial);
    }

    [Fact]
    public void The_upgrade_lessons_hand_follows_the_first_territorys_flag_while_the_map_settles()
    {
        OwnUpgradablePartner();
        System.Numerics.Vector3 hand = default;
        PanelTutorial.OnTutorialInputEvent += (_, at) => hand = at;
        ui.StartRoutine(nameof(UIManager.DelayedMenuTutorialUpgrade));
        var storyButton = ui.GetNavigationObject(Nav.NavigationState.STORY)!;
        Until(() => Lifted(storyButton), "the story button lifted");
        // The story screen opens only once the flag is tapped: the lesson points at the flag meanwhile.
        story.GameObject.SetActive(false);
        Nav.State = Nav.NavigationState.STORY;
        var flag = ui.GetFlag(0)!;
        Until(() => Lifted(flag), "the flag lifted");
        Host.RunFrames(2);
        // The map's camera moves the flag on: the hand goes with it.
        flag.Transform.Position += new System.Numerics.Vector3(40f, -30f, 0f);
        Host.RunFrames(2);
        var expected = UIPlacement.Centre(flag.Transform) + System.Numerics.Vector3.UnitY * 0.2f;
        Assert.True(System.Numerics.Vector3.Distance(hand, expected) < 0.5f, $"the hand points at {hand}, the flag stands at {expected}");
        story.GameObject.SetActive(true);
        Until(() => !Lifted(flag), "the flag put back once the story screen shows");
    }

    [Fact]
    public void The_upgrade_tutorial_started_away_from_the_story_home_and_loot_ends_without_guidance()
    {
        OwnUpgradablePartner();
        Menu(MenuState.VERSUS);
        story.state = eStoryState.SQUAD;
        ui.StartRoutine(nameof(UIManager.DelayedMenuTutorialUpgrade));
        Until(() => !story.tutorial, "the early end");
        Host.RunFrames(30);
        Assert.Empty(ui.TutorialLifted);
        Assert.False(Steps.GetTutorialComplete(eTutorial.LOOT_1));
        // Held past its end, the back key was refused with the toast for the rest of the run and no later lesson
        // could begin.
        Assert.False(ui.TutorialActive);
        Assert.False(overlay.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_script_whose_screen_is_gone_puts_everything_back_and_lets_go_of_the_menu()
    {
        ui.StartRoutine(nameof(UIManager.DelayedMenuTutorialStory));
        var storyButton = ui.GetNavigationObject(Nav.NavigationState.STORY)!;
        Until(() => Lifted(storyButton), "the story button lifted");
        ui[UIPanelId.MenuStory] = null;
        Menu(MenuState.STORY);
        Until(() => !ui.TutorialActive, "the tutorial let go");
        Assert.False(Lifted(storyButton));
        Assert.Empty(ui.TutorialLifted);
        Assert.False(nav.TutorialActive);
        Assert.False(overlay.GameObject.ActiveSelf);
    }
}

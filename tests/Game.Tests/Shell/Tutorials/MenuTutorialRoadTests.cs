using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Campaign;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.Ui.Squad;
using Qorvanguard.Game.World;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Tests.Shell.Tutorials;

/// <summary>The scouting, territory and first-attack tutorials over the game's screens and its menu scene.</summary>
public sealed class MenuTutorialRoadTests() : TutorialRoad(scene: true)
{
    public override void Dispose()
    {
        // The income lesson's buff stays in the shared buff manager: the next lesson would find it already bought.
        BuffManager.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void The_first_expedition_is_taught_from_home_to_the_opened_chest_with_every_step_a_tap_on_the_lifted_control()
    {
        Profile(eTutorial.SCOUTING, eTutorial.TERRITORY_CONTROLED, eTutorial.AI_ATTACK);
        var squad = (PanelMenuSquad)Ui[UIPanelId.MenuSquad]!;
        var loot = (PanelMenuLoot)Ui[UIPanelId.MenuLoot]!;
        Player.GetCharacter(Scout)!.AttemptSpendEnergy(Player.GetCharacter(Scout)!.Energy);
        var begun = new List<string>();
        UIManager.OnTutorialBegun += begun.Add;

        Assert.True(Ui.GetMenuTutorialActive());
        Assert.Equal([nameof(UIManager.DelayedMenuTutorialScouting1)], begun);
        ReadOn("the way to scouting");
        TapWhereTheHandPoints(NavButton(Nav.NavigationState.STORY), "the campaign button");
        Until(() => Nav.State == Nav.NavigationState.STORY, "the campaign");
        var (tab, _) = Ui.GetSubNavigationOption(Nav.NavigationState.STORY, Nav.NavigationSubState.STORY_QUESTS);
        var strip = tab!.Transform.Parent!;
        TapWhereTheHandPoints(tab, "the scouting tab");
        Until(() => Screen.mSubstate == eSubstate.SCOUTQUEST, "the scouting routes");
        // Put back, the tab keeps its place in the strip (its cells named in their order).
        Until(() => !overlay.IsLifted(tab), "the tab put back");
        var cells = Enumerable.Range(0, strip.ChildCount).Select(i => strip.GetChild(i).GameObject.Name).ToList();
        Assert.Contains(tab.Name, cells);
        Assert.Equal(cells.Order(StringComparer.Ordinal), cells);

        ReadOn("the routes");
        var node = Screen.GetScoutingObject(0)!;
        TapWhereTheHandPoints(((ITutorialScoutingNode)node).TapTarget!, "the first route");
        Until(() => Screen.State == eScoutingState.SQUAD, "the squad picker");
        ReadOn("the rewards");
        // A scout without energy gets one, so the expedition can start.
        Assert.Equal(1, Player.GetCharacter(Scout)!.Energy);
        ReadOn("the energy");
        // The picker opened with an empty first slot: the scout's card, then the send button.
        TapWhereTheHandPoints(squad.GetStorySquadObject(Scout)!.GameObject, "the scout's card");
        Until(() => GameManager.PersistentData.CurrentCharacters is [var first, ..] && first == Scout, "the scout picked");
        TapWhereTheHandPoints(squad.scoutPanel!.buttonSelect!.GameObject, "the send button");
        Until(() => Screen.State == eScoutingState.SCOUTING, "the expedition under way");
        Assert.Equal(eGameMode.SCOUTING, Player.GetCharacter(Scout)!.StatusData.gameMode);
        ReadOn("the expedition");

        // The second tutorial follows at once: the route shown complete, its claim, the stash and the chest.
        ReadOn("the return");
        Until(() => node.State == PanelMenuScoutingObject.NodeState.COMPLETE, "the route shown complete");
        TapWhereTheHandPoints(((ITutorialScoutingNode)node).TapTarget!, "the claim");
        ReadOn("the chest");
        TapWhereTheHandPoints(NavButton(Nav.NavigationState.STASH), "the stash button");
        Until(() => UIManager.StateMenu == Menu.LOOT, "the loot screen");
        var chest = RewardServices.Scouting!.TutorialNodeData!.RewardType;
        Assert.Equal(1, RewardServices.ChestManager!.GetChestCount(chest));
        TapWhereTheHandPoints(loot.GetCard(chest)!.btnOpenColider!.GameObject, "the chest's open button");
        Until(() => loot.State == PanelMenuLoot.eLootState.CLAIM, "the held chests");
        Until(() => !Ui.TutorialActive, "the tutorial over");

        Assert.True(GameManager.ProgressionData!.TutorialData.GetTutorialComplete(eTutorial.SCOUTING));
        Assert.Empty(Ui.TutorialLifted);
        Assert.False(overlay.GameObject.ActiveSelf);
        lock (warnings) Assert.DoesNotContain(warnings, w => w.Contains(" stops: "));
    }

    [Fact]
    public void The_first_scouting_lesson_begun_on_a_missions_view_is_led_to_the_map_by_one_tap_on_the_bars_back_and_no_story_widget_stays_over_the_squad()
    {
        // As after the fight that reaches the level: the lesson begins on the story's mission view, where the bar's
        // top button is its back.
        Profile(true, Menu.STORY, eTutorial.SCOUTING);
        Player.GetCharacter(Scout)!.AttemptSpendEnergy(Player.GetCharacter(Scout)!.Energy);
        var nav = (Nav)Ui[UIPanelId.MenuNavigation]!;
        var begun = new List<string>();
        UIManager.OnTutorialBegun += begun.Add;
        if (!Ui.TutorialActive) Assert.True(Ui.GetMenuTutorialActive());
        Until(() => begun.Contains(nameof(UIManager.DelayedMenuTutorialScouting1)), "the first scouting lesson");
        Assert.True(nav.backButton!.ActiveSelf);
        TapWhereTheHandPoints(nav.backButton, "the bar's back");
        Until(() => UIManager.StateMenu == Menu.CAMPAIGN, "the map after one tap");

        var (tab, _) = Ui.GetSubNavigationOption(Nav.NavigationState.STORY, Nav.NavigationSubState.STORY_QUESTS);
        TapWhereTheHandPoints(tab!, "the scouting tab");
        Until(() => Screen.mSubstate == eSubstate.SCOUTQUEST, "the scouting routes");
        ReadOn("the routes");
        TapWhereTheHandPoints(((ITutorialScoutingNode)Screen.GetScoutingObject(0)!).TapTarget!, "the first route");
        Until(() => Screen.State == eScoutingState.SQUAD, "the squad picker");
        Seconds(1f);
        var drawn = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i])
            .Where(c => c.Color.A > 8 && c.Path is { } p && (p.StartsWith("PanelMenuStory/", StringComparison.Ordinal) || p.StartsWith("PanelMenuTerritoryKeyChest/", StringComparison.Ordinal)))
            .Select(c => c.Path).Distinct().ToList();
        Assert.Empty(drawn);
        lock (warnings) Assert.DoesNotContain(warnings, w => w.Contains(" stops: "));
    }

    [Fact]
    public void A_scout_the_profile_lacks_is_granted_with_its_inventory_item_so_its_expedition_can_be_claimed()
    {
        Profile(false, eTutorial.SCOUTING);
        Assert.Null(Player.GetCharacter(Scout));
        Assert.True(Ui.GetMenuTutorialActive());
        Assert.NotNull(Player.GetCharacter(Scout));
        Assert.True(Player.Inventory.ContainsKey(PlayerData.InventoryName(Scout)));
    }

    [Fact]
    public void The_first_territory_held_whole_is_taught_on_the_map_and_its_popup_then_the_first_attack_on_the_next_visit()
    {
        Profile(eTutorial.TERRITORY_CONTROLED, eTutorial.AI_ATTACK);
        Assert.True(Player.Faction!.IsCaptured(eTerritories.Territory_1));
        var territory = Scene!.territories!.GetTerritory(eTerritories.Territory_1)!;
        var begun = new List<string>();
        UIManager.OnTutorialBegun += begun.Add;

        // The campaign map checks for the tutorial as it opens (a visit that shows the map's progress first leaves
        // the check to the next one).
        OpenCampaign();
        if (!begun.Contains(nameof(UIManager.DelayedMenuTutorialTerritoryControled)))
        {
            Nav.RaiseAttemptNavigation(Nav.NavigationState.HOME, Nav.NavigationSubState.HOME_MAIN);
            Until(() => UIManager.StateMenu == Menu.HOME, "home");
            OpenCampaign();
        }
        Assert.Contains(nameof(UIManager.DelayedMenuTutorialTerritoryControled), begun);
        Assert.True(territory.TutorialActive);
        var flag = Screen.GetFlag(0)!;
        Until(() => overlay.IsLifted(flag), "the flag lifted");
        // The flag takes the tap at its own centre while it is pointed at.
        Assert.Equal(System.Numerics.Vector2.Zero, flag.GetComponent<UICollider>()!.Center);
        TapWhereTheHandPoints(flag, "the territory's flag");
        Until(() => PopupManager.Current is PanelPopupTerritoryInfo, "the territory's information");
        var info = (PanelPopupTerritoryInfo)PopupManager.Current!;
        Until(() => !overlay.IsLifted(flag), "the flag put back");

        // The income lifted out of the popup must stand above the popup's own dimmer to take its tap.
        var boost = ((ITutorialTerritoryPopup)info).WatchAdsButton!;
        TapWhereTheHandPoints(boost, "the income boost");
        Until(() => GameManager.ProgressionData!.TutorialData.GetTutorialComplete(eTutorial.TERRITORY_CONTROLED), "the territory step learnt");
        Assert.NotEmpty(BuffManager.Instance.GetBuffsInTerritory(eTerritories.Territory_1)!);
        Assert.False(territory.TutorialActive);
        Assert.False(info.TutorialActive);
        Assert.False(Ui.TutorialActive);
        Assert.Equal(70, overlay.GetComponent<UIPanel>()!.Depth);

        // Closed, and the map opened again: the first attack is shown.
        info.OnButtonClick_Close();
        Host.RunFrames(5, Dt);
        Nav.RaiseAttemptNavigation(Nav.NavigationState.HOME, Nav.NavigationSubState.HOME_MAIN);
        Until(() => UIManager.StateMenu == Menu.HOME, "home");
        OpenCampaign();
        Until(() => begun.Contains(nameof(UIManager.DelayedMenuTutorialAIAttack)), "the attack tutorial");
        ReadOn("the attack");
        Until(() => GameManager.ProgressionData!.TutorialData.GetTutorialComplete(eTutorial.AI_ATTACK) && !Ui.TutorialActive, "the attack step learnt");
        lock (warnings) Assert.DoesNotContain(warnings, w => w.Contains(" stops: "));

        // The game closed a moment after the text was read: the next start neither tells it nor attacks again.
        Host.RunFrames(2, Dt);
        StartRun(killedAt: Files());
        Assert.True(GameManager.ProgressionData!.TutorialData.GetTutorialComplete(eTutorial.AI_ATTACK), "the attack step learnt before the close is lost");
    }

    // When the game dies in the first attack's lesson → the next start keeps the attack made, learnt (no second one).
    [Theory]
    [InlineData("while its text is up")]
    [InlineData("a frame after its text was tapped")]
    public void The_first_attack_made_is_learnt_with_it_so_a_game_killed_in_its_lesson_never_attacks_again(string when)
    {
        Profile(eTutorial.AI_ATTACK);
        var begun = new List<string>();
        UIManager.OnTutorialBegun += begun.Add;
        OpenCampaign();
        if (!begun.Contains(nameof(UIManager.DelayedMenuTutorialAIAttack)))
        {
            Nav.RaiseAttemptNavigation(Nav.NavigationState.HOME, Nav.NavigationSubState.HOME_MAIN);
            Until(() => UIManager.StateMenu == Menu.HOME, "home");
            OpenCampaign();
        }
        Until(() => begun.Contains(nameof(UIManager.DelayedMenuTutorialAIAttack)), "the attack lesson");
        Until(() => overlay.labelContinue!.GameObject.ActiveInHierarchy, "the attack's text printed");
        if (when != "while its text is up")
        {
            var skip = RectOf(overlay.objSkip!).Center;
            Backend.Tap(skip.X, skip.Y);
            Host.RunFrames(1, Dt);
        }
        StartRun(killedAt: Files());
        Assert.True(GameManager.ProgressionData!.TutorialData.GetTutorialComplete(eTutorial.AI_ATTACK), "the first attack made " + when + " is to be made again");
    }

    [Fact]
    public void A_territory_taken_whole_on_the_map_starts_its_lesson_once_the_map_has_shown_it_and_the_lesson_frees_the_map()
    {
        Profile(eTutorial.TERRITORY_CONTROLED, eTutorial.AI_ATTACK);
        var territory = Scene!.territories!.GetTerritory(eTerritories.Territory_1)!;
        var begun = new List<string>();
        UIManager.OnTutorialBegun += begun.Add;

        // As the story screen hands a won mission over: the first territory's last node just taken, the map's
        // blocker up, the change left for the map to show.
        territory.NewData!.m_PlayerControlStatus = eStatus.UNLOCKED;
        Screen.panelBlocker!.SetActive(true);
        TerritoriesController.HasProgress = true;
        OpenCampaign();
        Assert.True(territory.NewData.IsPlayerControlled);
        Until(() => begun.Contains(nameof(UIManager.DelayedMenuTutorialTerritoryControled)), "the territory lesson after the map's change");
        var flag = Screen.GetFlag(0)!;
        TapWhereTheHandPoints(flag, "the territory's flag");
        Until(() => PopupManager.Current is PanelPopupTerritoryInfo, "the territory's information");
        var info = (PanelPopupTerritoryInfo)PopupManager.Current!;
        TapWhereTheHandPoints(((ITutorialTerritoryPopup)info).WatchAdsButton!, "the income boost");
        Until(() => GameManager.ProgressionData!.TutorialData.GetTutorialComplete(eTutorial.TERRITORY_CONTROLED), "the territory step learnt");
        info.OnButtonClick_Close();
        Host.RunFrames(5, Dt);
        // The map takes taps again.
        Assert.False(Screen.panelBlocker.ActiveSelf);
    }

    [Fact]
    public void A_scouting_squad_opened_from_the_maps_campaign_tab_hides_the_star_chest_until_the_map_shows_again()
    {
        Profile();
        OpenCampaign();
        Assert.Equal(eSubstate.CAMPAIGN, Screen.mSubstate);
        Assert.NotEmpty(DrawnUnder("PanelMenuTerritoryKeyChest/"));
        // A node's tap on the map (under load the map was still moving when the first territory's flag was tapped).
        PanelMenuScouting.RaiseSelectScoutNode(Screen.GetScoutingObject(0)!.NodeID);
        Until(() => Screen.State == eScoutingState.SQUAD, "the scouting squad");
        Seconds(1f);
        Assert.Empty(DrawnUnder("PanelMenuTerritoryKeyChest/"));
        Ui.OnInput_Back();
        Until(() => Screen.State == eScoutingState.SCOUTING, "the map again");
        Seconds(1f);
        Assert.NotEmpty(DrawnUnder("PanelMenuTerritoryKeyChest/"));
    }

    List<string> DrawnUnder(string root) => Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i])
        .Where(c => c.Color.A > 8 && c.Path is { } p && p.StartsWith(root, StringComparison.Ordinal)).Select(c => c.Path!).Distinct().ToList();

    /// <summary>The campaign button tapped while no tutorial holds the screen; the map's progress, if any, played out.</summary>
    void OpenCampaign()
    {
        Host.RunFrames(1, Dt);
        var at = RectOf(NavButton(Nav.NavigationState.STORY)).Center;
        Backend.Tap(at.X, at.Y);
        Until(() => UIManager.StateMenu == Menu.CAMPAIGN, "the campaign map");
        Until(() => !TerritoriesController.HasProgress, "the map's progress shown");
        Seconds(1f);
    }
}

using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationState;
using Sub = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>The navigation bar's requests: the menu state they lead to, the highlight and the run-long statics.</summary>
public sealed class NavigationTests : ShellTest
{
    (UIManager Ui, PanelMenuNavigation Bar) LoadMenu()
    {
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        foreach (var id in UIManager.MenuPanels) ui.Create(id);
        Host.RunFrames(2);
        ui.OnMenuUITransition(UIManager.MenuState.HOME);
        Host.RunFrames(20);
        return (ui, (PanelMenuNavigation)ui.GetPanelNavigation()!);
    }

    public enum Bar { Free, Tutorial, Transition }

    // (state, sub-state, bar) → menu state after, highlighted index, State, SubState, PrevState.
    [Theory]
    [InlineData(Nav.SQUAD, Sub.NONE, Bar.Free, Menu.SQUAD, 0, Nav.SQUAD, Sub.NONE, Nav.SQUAD)]
    [InlineData(Nav.SQUAD, Sub.SQUAD_TRADE, Bar.Free, Menu.TRADE, 0, Nav.SQUAD, Sub.SQUAD_TRADE, Nav.HOME)]
    [InlineData(Nav.STORY, Sub.STORY_QUESTS, Bar.Free, Menu.SCOUTING, 1, Nav.STORY, Sub.STORY_QUESTS, Nav.HOME)]
    [InlineData(Nav.SCOUTING, Sub.NONE, Bar.Free, Menu.CAMPAIGN, 1, Nav.SCOUTING, Sub.NONE, Nav.HOME)]
    [InlineData(Nav.SCOUTING, Sub.STORY_QUESTS, Bar.Free, Menu.SCOUTING, 1, Nav.SCOUTING, Sub.STORY_QUESTS, Nav.HOME)]
    [InlineData(Nav.STASH, Sub.NONE, Bar.Free, Menu.HOME, 4, Nav.STASH, Sub.NONE, Nav.STASH)]
    [InlineData(Nav.STASH, Sub.STASH_LOOT, Bar.Free, Menu.LOOT, 4, Nav.STASH, Sub.STASH_LOOT, Nav.HOME)]
    [InlineData(Nav.STASH, Sub.STASH_INVENTORY, Bar.Free, Menu.INVENTORY, 4, Nav.STASH, Sub.STASH_INVENTORY, Nav.HOME)]
    [InlineData(Nav.LOOT, Sub.NONE, Bar.Free, Menu.LOOT, 4, Nav.LOOT, Sub.NONE, Nav.HOME)]
    [InlineData(Nav.EVENTS, Sub.STORY_EVENTS, Bar.Free, Menu.EVENTS, 1, Nav.EVENTS, Sub.STORY_EVENTS, Nav.HOME)]
    [InlineData(Nav.STORE, Sub.STORE_MAIN, Bar.Free, Menu.STORE, 5, Nav.STORE, Sub.STORE_MAIN, Nav.HOME)]
    [InlineData(Nav.VERSUS, Sub.NONE, Bar.Free, Menu.VERSUS, 3, Nav.VERSUS, Sub.NONE, Nav.VERSUS)]
    [InlineData(Nav.SQUAD, Sub.SQUAD_MAIN, Bar.Tutorial, Menu.HOME, -1, Nav.HOME, Sub.HOME_MAIN, Nav.HOME)]
    [InlineData(Nav.SQUAD, Sub.SQUAD_MAIN, Bar.Transition, Menu.HOME, -1, Nav.HOME, Sub.HOME_MAIN, Nav.HOME)]
    public void A_request_leads_to_its_menu_state_highlight_and_statics(Nav state, Sub sub, Bar bar, Menu menu, int highlight, Nav after, Sub subAfter, Nav prevAfter)
    {
        var (_, nav) = LoadMenu();
        if (bar == Bar.Tutorial) nav.TutorialActive = true;
        if (bar == Bar.Transition) nav.InTransition = true;
        int highlightBefore = nav.Highlighted;
        PanelMenuNavigation.RaiseAttemptNavigation(state, sub);
        Host.RunFrames(3);
        Assert.Equal(menu, UIManager.StateMenu);
        Assert.Equal(bar == Bar.Free ? highlight : highlightBefore, nav.Highlighted);
        Assert.Equal((after, subAfter, prevAfter), (PanelMenuNavigation.State, PanelMenuNavigation.SubState, PanelMenuNavigation.PrevState));
        if (bar == Bar.Free) Assert.Empty(PanelMenuNavigation.Dropped);
        else Assert.Equal([(state, sub)], PanelMenuNavigation.Dropped);
    }

    [Fact]
    public void Choosing_a_strip_option_shows_the_territory_key_chest_on_the_campaign_map_only()
    {
        var (ui, _) = LoadMenu();
        var chest = (Qorvanguard.Game.Ui.Campaign.PanelMenuTerritoryKeyChest)ui[UIPanelId.MenuTerritoryKeyChest]!;
        var asked = new List<bool>();
        var delays = new List<float>();
        void Record(bool on, float delay) { asked.Add(on); delays.Add(delay); }
        Qorvanguard.Game.Ui.Campaign.PanelMenuTerritoryKeyChest.OnShowkeyChestEvent += Record;
        try
        {
            PanelMenuNavigation.RaiseAttemptNavigation(Nav.STORY, Sub.STORY_CAMPAIGN);
            Host.RunFrames(20);
            Assert.Equal([true], asked);
            Assert.True(Qorvanguard.Game.Ui.Campaign.PanelMenuTerritoryKeyChest.bIsActive);
            Assert.True(chest.Active);
            PanelMenuNavigation.RaiseAttemptNavigation(Nav.STORY, Sub.STORY_QUESTS);
            Host.RunFrames(20);
            Assert.Equal([true, false], asked);
            Assert.False(Qorvanguard.Game.Ui.Campaign.PanelMenuTerritoryKeyChest.bIsActive);
            // A territory's story screen is no strip option: the bar leaves the chest to that screen, which shows it.
            int before = asked.Count;
            PanelMenuNavigation.RaiseAttemptNavigation(Nav.STORY, Sub.STORY_MAIN);
            Assert.Equal(before, asked.Count);
            Host.RunFrames(20);
            Assert.Equal([true, false, true], asked);
            Assert.True(Qorvanguard.Game.Ui.Campaign.PanelMenuTerritoryKeyChest.bIsActive);
            Assert.All(delays, d => Assert.Equal(0f, d));
        }
        finally { Qorvanguard.Game.Ui.Campaign.PanelMenuTerritoryKeyChest.OnShowkeyChestEvent -= Record; }
    }

    [Fact]
    public void A_repeated_request_changes_nothing_and_schedules_no_menu_change()
    {
        var (ui, _) = LoadMenu();
        PanelMenuNavigation.RaiseAttemptNavigation(Nav.SQUAD, Sub.SQUAD_MAIN);
        Host.RunFrames(3);
        var changes = new List<Menu>();
        UIManager.OnMenuUITransitionEvent += changes.Add;
        PanelMenuNavigation.RaiseAttemptNavigation(Nav.SQUAD, Sub.SQUAD_MAIN);
        Host.RunFrames(3);
        Assert.Empty(changes);
        Assert.Equal((Nav.SQUAD, Nav.HOME), (PanelMenuNavigation.State, PanelMenuNavigation.PrevState));
        Assert.Equal(UIManager.MenuState.SQUAD, UIManager.StateMenu);
        _ = ui;
    }

    [Fact]
    public void A_nested_request_with_none_lets_the_outer_request_win_both_deferred_changes()
    {
        var (_, nav) = LoadMenu();
        var changes = new List<Menu>();
        UIManager.OnMenuUITransitionEvent += changes.Add;
        PanelMenuNavigation.RaiseAttemptNavigation(Nav.STASH, Sub.NONE);
        // The inner request (STASH_LOOT) and the outer one (NONE) each scheduled a change; both ask for the last stored state.
        Host.RunFrames(3);
        Assert.Equal([Menu.HOME, Menu.HOME], changes);
        Assert.Equal(Sub.NONE, PanelMenuNavigation.SubState);
        Assert.Equal(Sub.STASH_LOOT, PanelMenuNavigation.PrevSubState);
        Assert.Equal(Sub.STASH_LOOT, nav.SelectedSubOf(Nav.STASH));
        Assert.Equal(4, nav.Highlighted);
    }

    [Fact]
    public void Pressing_a_button_selects_its_first_sub_option_and_pressing_it_again_opens_its_strip()
    {
        var (_, nav) = LoadMenu();
        PanelMenuNavigation.RaiseAttemptNavigation(Nav.STORY, Sub.STORY_CAMPAIGN);
        Host.RunFrames(3);
        nav.OnButton_Squad();
        Host.RunFrames(3);
        Assert.Equal(Menu.SQUAD, UIManager.StateMenu);
        Assert.Equal(Sub.SQUAD_MAIN, PanelMenuNavigation.SubState);
        Assert.False(nav.SubNavigationOpen);
        nav.OnButton_Squad();
        Assert.True(nav.SubNavigationOpen);
        Assert.Equal(0, nav.Highlighted);
        nav.OnButton_Squad();
        Assert.True(nav.SubNavigationOpen);
        // A button with one sub-option (the store) never opens a strip.
        nav.OnButton_Store();
        Host.RunFrames(3);
        nav.OnButton_Store();
        Assert.False(nav.SubNavigationOpen);
    }

    [Fact]
    public void Clear_state_resets_the_run_long_statics_and_the_bar_shows_six_buttons()
    {
        Assert.Equal((Nav.HOME, Sub.HOME_MAIN), (PanelMenuNavigation.State, PanelMenuNavigation.SubState));
        PanelMenuNavigation.SelectedTerritory = 3;
        PanelMenuNavigation.ClearState();
        Assert.Equal((Nav.HOME, Nav.HOME, Sub.NONE, Sub.NONE, Sub.NONE, -1),
            (PanelMenuNavigation.State, PanelMenuNavigation.PrevState, PanelMenuNavigation.SubState, PanelMenuNavigation.PrevSubState, PanelMenuNavigation.LegendState, PanelMenuNavigation.SelectedTerritory));
        var (_, nav) = LoadMenu();
        Assert.Equal([Nav.SQUAD, Nav.STORY, Nav.ALLIANCE, Nav.VERSUS, Nav.STASH, Nav.STORE], PanelMenuNavigation.BarOrder);
        Assert.Equal(6, nav.buttons.Length);
        Assert.All(nav.buttons, b => Assert.True(b.GameObject.ActiveInHierarchy));
    }

    [Theory]
    [InlineData(UIManager.MenuState.TRADE, Nav.SQUAD)]
    [InlineData(UIManager.MenuState.SCOUTING, Nav.STORY)]
    [InlineData(UIManager.MenuState.EVENTS, Nav.STORY)]
    [InlineData(UIManager.MenuState.INVENTORY, Nav.STASH)]
    [InlineData(UIManager.MenuState.TERRITORYINFO, Nav.HOME)]
    [InlineData(UIManager.MenuState.QUESTS, Nav.HOME)]
    public void Menu_states_map_back_to_the_button_that_shows_them(UIManager.MenuState state, Nav expected)
    {
        Assert.Equal(expected, PanelMenuNavigation.GetNavigationState(state));
    }

    [Fact]
    public void The_store_and_settings_map_to_the_previous_screens_button_but_never_to_themselves()
    {
        var (ui, _) = LoadMenu();
        ui.OnMenuUITransition(UIManager.MenuState.SQUAD);
        ui.OnMenuUITransition(UIManager.MenuState.STORE);
        Assert.Equal(Nav.SQUAD, PanelMenuNavigation.GetNavigationState(UIManager.MenuState.STORE));
        ui.OnMenuUITransition(UIManager.MenuState.SETTINGS);
        Assert.Equal(Nav.HOME, PanelMenuNavigation.GetNavigationState(UIManager.MenuState.SETTINGS));
    }
}

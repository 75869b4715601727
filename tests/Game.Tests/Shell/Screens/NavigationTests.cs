/*
 * Drives the menu's navigation bar through static requests, button presses and touch events, then
 * reads back the menu state, highlight, run-long statics and layout. The usual path is to build
 * the menu panels, raise a request, run some host frames so that the deferred menu change happens,
 * and assert. Because the bar keeps its state in statics, what a test sets before a request and
 * how many frames it runs afterwards decide the result. Several tests build a button or option
 * straight from its prefab instead, without a menu. The second test class starts from a ready key
 * chest and follows requests made while the bar is hidden.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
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
        // Builds the panels from UIManager.MenuPanels and lets them run two frames before the
        // first transition. The transition to HOME then gets twenty frames, so a test starts with
        // HOME settled and the bar reachable through GetPanelNavigation. A test that counts menu
        // changes must subscribe after this call, or it would count the one made here.
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        foreach (var id in UIManager.MenuPanels) ui.Create(id);
        Host.RunFrames(2);
        ui.OnMenuUITransition(UIManager.MenuState.HOME);
        Host.RunFrames(20);
        return (ui, (PanelMenuNavigation)ui.GetPanelNavigation()!);
    }

    /// <summary>
    /// Free leaves the bar open to requests. Tutorial and Transition set the flag that makes the
    /// bar refuse one: the request is then kept in Dropped and the state stays at HOME.
    /// </summary>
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
        // Rows with PrevState equal to State are those where NONE makes the bar raise a nested
        // request for the button's own sub-option. For STASH with NONE the inner request stores
        // STASH first, so the outer one finds STASH already there and moves it into PrevState.
        // SCOUTING with NONE has no such inner request, and its PrevState stays HOME.
        var (_, nav) = LoadMenu();
        if (bar == Bar.Tutorial) nav.TutorialActive = true;
        if (bar == Bar.Transition) nav.InTransition = true;
        // A refused request must leave the highlight where it was, so those rows compare with this
        // value. The -1 in their highlight column is never read.
        int highlightBefore = nav.Highlighted;
        PanelMenuNavigation.RaiseAttemptNavigation(state, sub);
        Host.RunFrames(3);
        Assert.Equal(menu, UIManager.StateMenu);
        // Highlighted counts places in BarOrder, which leaves out HOME: 0 is SQUAD, 1 STORY, 3
        // VERSUS, 4 STASH and 5 STORE. SCOUTING and EVENTS have no button and light STORY's.
        Assert.Equal(bar == Bar.Free ? highlight : highlightBefore, nav.Highlighted);
        Assert.Equal((after, subAfter, prevAfter), (PanelMenuNavigation.State, PanelMenuNavigation.SubState, PanelMenuNavigation.PrevState));
        if (bar == Bar.Free) Assert.Empty(PanelMenuNavigation.Dropped);
        else Assert.Equal([(state, sub)], PanelMenuNavigation.Dropped);
    }

    /// <summary>
    /// Follows one request after another and compares the whole list of show requests after each
    /// step, so an extra or missing event fails the test as well as a wrong value.
    /// </summary>
    [Fact]
    public void Choosing_a_strip_option_shows_the_territory_key_chest_on_the_campaign_map_only()
    {
        var (ui, bar) = LoadMenu();
        var chest = (Qorvanguard.Game.Ui.Campaign.PanelMenuTerritoryKeyChest)ui[UIPanelId.MenuTerritoryKeyChest]!;
        var asked = new List<bool>();
        var delays = new List<float>();
        // Adds to both lists in one call, so entry n of asked and entry n of delays come from the
        // same event.
        void Record(bool on, float delay) { asked.Add(on); delays.Add(delay); }
        // The event is static and outlives the panel, so the handler is taken off again in the
        // finally block. Left on, it would keep receiving events raised by later tests.
        Qorvanguard.Game.Ui.Campaign.PanelMenuTerritoryKeyChest.OnShowkeyChestEvent += Record;
        try
        {
            PanelMenuNavigation.RaiseAttemptNavigation(Nav.STORY, Sub.STORY_CAMPAIGN);
            Host.RunFrames(20);
            Assert.Equal([true], asked);
            Assert.True(Qorvanguard.Game.Ui.Campaign.PanelMenuTerritoryKeyChest.bIsActive);
            Assert.True(chest.Active);
            // The box lies below the strip's tabs, which once covered its top half.
            var box = chest.widgetStarChest!.ScreenRect;
            // Takes only options active in the hierarchy, since hidden ones cover nothing. The
            // check that follows is needed because Assert.All passes on an empty list.
            var tabs = bar.navSubOptions.Where(o => o.GameObject.ActiveInHierarchy).Select(o => o.GameObject.GetComponent<UIWidget>()!.ScreenRect).ToList();
            Assert.NotEmpty(tabs);
            // Two rectangles overlap only when all four comparisons hold. They are strict, so
            // edges that touch count as clear: a tab ending at y = 100 does not cover a box
            // starting at y = 100.
            Assert.All(tabs, t => Assert.False(t.X < box.XMax && box.X < t.XMax && t.Y < box.YMax && box.Y < t.YMax, $"a tab at {t} covers the key chest at {box}"));
            PanelMenuNavigation.RaiseAttemptNavigation(Nav.STORY, Sub.STORY_QUESTS);
            Host.RunFrames(20);
            Assert.Equal([true, false], asked);
            Assert.False(Qorvanguard.Game.Ui.Campaign.PanelMenuTerritoryKeyChest.bIsActive);
            // A territory's story screen is no strip option: the button falls back to its first option, the campaign, and the chest shows.
            PanelMenuNavigation.RaiseAttemptNavigation(Nav.STORY, Sub.STORY_MAIN);
            // Checked before any frame runs, because the show request is raised inside the
            // navigation call itself. The twenty frames after it make sure that no later event
            // hides the chest again.
            Assert.Equal([true, false, true], asked);
            Host.RunFrames(20);
            Assert.True(asked[^1]);
            Assert.True(Qorvanguard.Game.Ui.Campaign.PanelMenuTerritoryKeyChest.bIsActive);
            Assert.All(delays, d => Assert.Equal(0f, d));
        }
        finally { Qorvanguard.Game.Ui.Campaign.PanelMenuTerritoryKeyChest.OnShowkeyChestEvent -= Record; }
    }

    // The campaign's strip option to the scouting side once read like the menu's quest button beside it, and the
    // scouting map's quest node copied that button's star and name: three "Quests" a player could not tell apart.
    [Theory]
    [InlineData(Sub.STORY_CAMPAIGN)]
    [InlineData(Sub.STORY_QUESTS)]
    public void Over_the_campaign_and_scouting_maps_only_the_menus_quest_button_reads_as_quests(Sub side)
    {
        // Reads the host's draw list rather than the widgets, so it judges what reaches the
        // screen, whichever panel drew it.
        var (ui, _) = LoadMenu();
        PanelMenuNavigation.RaiseAttemptNavigation(Nav.STORY, side);
        Host.RunFrames(40);
        var quests = (Qorvanguard.Game.Ui.Campaign.Quests.PanelQuests)ui[UIPanelId.MenuQuests]!;
        string name = Localization.Get("k_QUEST_MENU_BUTTON");
        var drawn = new List<string>();
        for (int i = 0; i < Host.DrawList.Count; i++)
        {
            ref readonly var c = ref Host.DrawList[i];
            // Text at zero alpha is in the list but not visible, so it is left out. Trimming and
            // ignoring case make a label such as " QUESTS" count as the same wording as "Quests".
            if (c.Kind == DrawKind.Text && c.Color.A > 0 && string.Equals(c.Text?.Trim(), name, StringComparison.OrdinalIgnoreCase)) drawn.Add(c.Path ?? "");
        }
        Assert.Single(drawn);
        // The path must run through the quest button's own node. The closing slash keeps a sibling
        // whose name merely begins with the button's name from matching.
        Assert.StartsWith(quests.GameObject.Name + "/" + quests.buttonShowQuests!.GameObject.Name + "/", drawn[0]);
    }

    [Fact]
    public void The_quest_button_stands_at_the_right_edge_seven_units_below_the_sub_navigation_strip()
    {
        var (ui, _) = LoadMenu();
        PanelMenuNavigation.RaiseAttemptNavigation(Nav.STORY, Sub.STORY_MAIN);
        Host.RunFrames(40);
        var button = ((Qorvanguard.Game.Ui.Campaign.Quests.PanelQuests)ui[UIPanelId.MenuQuests]!).buttonShowQuests!.ScreenRect;
        var strip = ((PanelMenuNavigation)ui.GetPanelNavigation()!).spriteSubNavBg!.ScreenRect;
        float unit = UIRoot.PixelsPerUnit;
        // Screen y grows downwards, so the strip's YMax is its lower edge. The seven UI units are
        // scaled to pixels: at 1.5 pixels per unit the button starts 10.5 pixels below the strip.
        // The last argument allows a difference of one pixel.
        Assert.Equal(strip.YMax + 7f * unit, button.Y, 1f);
        // UI coordinates have their origin at the screen's centre, so the right edge lies at half
        // the width, for example 960 on a width of 1920.
        Assert.Equal(UIRoot.ScreenToUI(new System.Numerics.Vector2(button.XMax, 0f)).X, UIManager.RelativeSize.X * 0.5f, 1f);
    }

    // The quest button stands at the top right over the menu's screens; it once covered the right end of the story
    // screen's territory ruler panel.
    [Theory]
    [InlineData("Base/TitleBack")]
    [InlineData("Base/FactionControl")]
    public void The_story_screens_territory_title_and_ruler_panel_keep_clear_of_the_quest_button(string part)
    {
        var (ui, _) = LoadMenu();
        // Goes to the story screen by a direct transition, not through a bar request, so the
        // layout is tested apart from the bar's state.
        ui.OnMenuUITransition(Menu.STORY);
        Host.RunFrames(60);
        var button = ((Qorvanguard.Game.Ui.Campaign.Quests.PanelQuests)ui[UIPanelId.MenuQuests]!).buttonShowQuests!.ScreenRect;
        var story = ui[UIPanelId.MenuStory]!;
        var panel = story.Transform.Find(part)!.GetComponent<UIWidget>()!.ScreenRect;
        // A rectangle without width could pass the overlap test below without showing anything, so
        // both must have a real size first.
        Assert.True(button.Width > 0 && panel.Width > 0, $"{button} {panel}");
        Assert.False(button.X < panel.XMax && panel.X < button.XMax && button.Y < panel.YMax && panel.Y < button.YMax,
            $"the quest button at {button} covers {part} at {panel}");
    }

    [Fact]
    public void A_repeated_request_changes_nothing_and_schedules_no_menu_change()
    {
        // The first request gets its three frames before the handler is added, so its own deferred
        // change has already happened and is not recorded. Only what the second, equal request
        // causes can reach the list.
        var (ui, _) = LoadMenu();
        PanelMenuNavigation.RaiseAttemptNavigation(Nav.SQUAD, Sub.SQUAD_MAIN);
        Host.RunFrames(3);
        var changes = new List<Menu>();
        UIManager.OnMenuUITransitionEvent += changes.Add;
        PanelMenuNavigation.RaiseAttemptNavigation(Nav.SQUAD, Sub.SQUAD_MAIN);
        Host.RunFrames(3);
        Assert.Empty(changes);
        // PrevState is the telling value: had the repeat been stored like a new request, SQUAD
        // would have moved into PrevState and replaced HOME.
        Assert.Equal((Nav.SQUAD, Nav.HOME), (PanelMenuNavigation.State, PanelMenuNavigation.PrevState));
        Assert.Equal(UIManager.MenuState.SQUAD, UIManager.StateMenu);
        _ = ui;
    }

    [Fact]
    public void A_nested_request_with_none_lets_the_outer_request_win_both_deferred_changes()
    {
        // The request for STASH with NONE raises a second one for STASH_LOOT before it finishes.
        // The inner one stores STASH_LOOT; the outer one then stores NONE and pushes STASH_LOOT
        // into PrevSubState. Since the deferred changes read the stored state only when they run,
        // both find NONE and go to HOME.
        var (_, nav) = LoadMenu();
        var changes = new List<Menu>();
        UIManager.OnMenuUITransitionEvent += changes.Add;
        PanelMenuNavigation.RaiseAttemptNavigation(Nav.STASH, Sub.NONE);
        // The inner request (STASH_LOOT) and the outer one (NONE) each scheduled a change; both ask for the last stored state.
        Host.RunFrames(3);
        Assert.Equal([Menu.HOME, Menu.HOME], changes);
        Assert.Equal(Sub.NONE, PanelMenuNavigation.SubState);
        Assert.Equal(Sub.STASH_LOOT, PanelMenuNavigation.PrevSubState);
        // The button keeps its own choice apart from the static SubState, so the inner request's
        // STASH_LOOT survives although SubState ends as NONE.
        Assert.Equal(Sub.STASH_LOOT, nav.SelectedSubOf(Nav.STASH));
        Assert.Equal(4, nav.Highlighted);
    }

    /// <summary>
    /// Starts from STORY so that the first press on SQUAD is a change of button. That press
    /// navigates and leaves the strip closed; the second finds the button already selected and
    /// opens the strip at once, with no frame needed. The third shows that a press does not toggle
    /// the strip shut.
    /// </summary>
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
        // Reads the statics before any menu is loaded, so these are the values a test starts with.
        // They differ from what ClearState leaves: SubState starts as HOME_MAIN but is cleared to
        // NONE.
        Assert.Equal((Nav.HOME, Sub.HOME_MAIN), (PanelMenuNavigation.State, PanelMenuNavigation.SubState));
        // Any value other than -1 serves here; it makes the -1 after ClearState prove a reset.
        PanelMenuNavigation.SelectedTerritory = 3;
        PanelMenuNavigation.ClearState();
        Assert.Equal((Nav.HOME, Nav.HOME, Sub.NONE, Sub.NONE, Sub.NONE, -1),
            (PanelMenuNavigation.State, PanelMenuNavigation.PrevState, PanelMenuNavigation.SubState, PanelMenuNavigation.PrevSubState, PanelMenuNavigation.LegendState, PanelMenuNavigation.SelectedTerritory));
        var (_, nav) = LoadMenu();
        Assert.Equal([Nav.SQUAD, Nav.STORY, Nav.ALLIANCE, Nav.VERSUS, Nav.STASH, Nav.STORE], PanelMenuNavigation.BarOrder);
        // There are seven button objects for six places in the bar. Entry 0 is HOME's, which is
        // made but hidden, so a place in BarOrder is one less than the index in navObjects: STASH
        // is 4 in the one and 5 in the other.
        Assert.Equal(7, PanelMenuNavigation.navObjects.Count);
        Assert.False(PanelMenuNavigation.navObjects[0].GameObject.ActiveSelf);
        Assert.Equal(PanelMenuNavigation.BarOrder, PanelMenuNavigation.navObjects.Skip(1).Select(b => b.state));
        Assert.All(PanelMenuNavigation.navObjects.Skip(1), b => Assert.True(b.GameObject.ActiveInHierarchy));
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
        // The mapping is a static call and needs no panels here. Screens opened from a button's
        // strip give that button, while those without a button, such as TERRITORYINFO, give HOME.
        Assert.Equal(expected, PanelMenuNavigation.GetNavigationState(state));
    }

    [Fact]
    public void The_store_and_settings_map_to_the_previous_screens_button_but_never_to_themselves()
    {
        // The answer for these two screens depends on the screen before them, so the order of
        // transitions is the test's input. STORE after SQUAD gives SQUAD. SETTINGS then comes
        // after STORE, and gives HOME rather than the store's button.
        var (ui, _) = LoadMenu();
        ui.OnMenuUITransition(UIManager.MenuState.SQUAD);
        ui.OnMenuUITransition(UIManager.MenuState.STORE);
        Assert.Equal(Nav.SQUAD, PanelMenuNavigation.GetNavigationState(UIManager.MenuState.STORE));
        ui.OnMenuUITransition(UIManager.MenuState.SETTINGS);
        Assert.Equal(Nav.HOME, PanelMenuNavigation.GetNavigationState(UIManager.MenuState.SETTINGS));
    }

    // (style, touch on the SQUAD_TRADE option) → whether it is picked (the trade screen), whether it is highlighted.
    [Theory]
    [InlineData(PanelMenuNavigation.NavigationStyle.TAP, "press", true, false)]
    [InlineData(PanelMenuNavigation.NavigationStyle.TAP, "release", false, false)]
    [InlineData(PanelMenuNavigation.NavigationStyle.TAP, "over", false, false)]
    [InlineData(PanelMenuNavigation.NavigationStyle.DRAG, "press", false, false)]
    [InlineData(PanelMenuNavigation.NavigationStyle.DRAG, "release", true, false)]
    [InlineData(PanelMenuNavigation.NavigationStyle.DRAG, "over", false, true)]
    [InlineData(PanelMenuNavigation.NavigationStyle.DRAG_AND_TAP, "press", true, false)]
    [InlineData(PanelMenuNavigation.NavigationStyle.DRAG_AND_TAP, "release", true, false)]
    [InlineData(PanelMenuNavigation.NavigationStyle.DRAG_AND_TAP, "over", false, true)]
    public void The_navigation_style_decides_which_touch_picks_or_highlights_a_sub_option(PanelMenuNavigation.NavigationStyle style, string touch, bool picked, bool highlighted)
    {
        // Navigates to SQUAD first, so the strip has its two options and SQUAD_MAIN is the
        // selected one. A pick of SQUAD_TRADE then shows as the menu changing from SQUAD to TRADE.
        var (_, nav) = LoadMenu();
        PanelMenuNavigation.RaiseAttemptNavigation(Nav.SQUAD, Sub.SQUAD_MAIN);
        Host.RunFrames(3);
        Assert.Equal(2, nav.StripShown);
        var trade = nav.GetSubNavigationOption(Nav.SQUAD, Sub.SQUAD_TRADE)!;
        Assert.Equal(Game.Liveops.LocalizedText.Get("k_menu_squad_trade"), trade.labelNav!.Text);
        // Set after the strip has been built, so the style has to be read when the touch arrives
        // and not when the option is made.
        PanelMenuNavigation.NavStyle = style;
        switch (touch)
        {
            // One event carries both touches: true is the finger going down and false is it
            // lifting. TAP answers the first, DRAG the second and DRAG_AND_TAP both.
            case "press": UIEvents.Send(trade.GameObject, UIEvents.Press, true); break;
            case "release": UIEvents.Send(trade.GameObject, UIEvents.Press, false); break;
            default: UIEvents.Send(trade.GameObject, UIEvents.DragOver, trade.GameObject); break;
        }
        Host.RunFrames(3);
        Assert.Equal(picked ? Menu.TRADE : Menu.SQUAD, UIManager.StateMenu);
        Assert.Equal(highlighted, trade.IsHighlighted);
        if (highlighted)
        {
            UIEvents.Send(trade.GameObject, UIEvents.DragOut, trade.GameObject);
            Assert.False(trade.IsHighlighted);
            // Dragged off, the highlight falls back to the selected option.
            Assert.True(nav.GetSubNavigationOption(Nav.SQUAD, Sub.SQUAD_MAIN)!.IsHighlighted);
        }
    }

    [Fact]
    public void The_alliance_builds_no_strip_over_its_own_tabs_and_an_option_without_a_caption_is_not_looked_up()
    {
        var looked = new List<string>();
        var lookup = Game.Liveops.LocalizedText.Lookup;
        // Puts a recorder in front of the current lookup and still returns its result, so labels
        // stay as they were. The lock keeps the list whole if keys are looked up on more than one
        // thread.
        Game.Liveops.LocalizedText.Lookup = k => { lock (looked) looked.Add(k); return lookup(k); };
        try
        {
            var (_, nav) = LoadMenu();
            PanelMenuNavigation.FacadeInitialized = static () => false;
            PanelMenuNavigation.RaiseAttemptNavigation(Nav.ALLIANCE, Sub.ALLIANCE_MAIN);
            Host.RunFrames(3);
            // StripShown counts the tabs laid out, not the options a button has: the alliance
            // shows none and still holds the three options checked below.
            Assert.Equal(0, nav.StripShown);
            Assert.False(nav.spriteSubNavBg!.Enabled);
            // The options stay, for requests that name them.
            Assert.Equal([Sub.ALLIANCE_MAIN, Sub.ALLIANCE_MEMBER, Sub.ALLIANCE_SEARCH], nav.GetNavigation(Nav.ALLIANCE)!.SubNavOptions.Select(o => o.state));
            Assert.Equal("", PanelMenuNavigation.OptionLabel(Sub.EVENTS_MAIN));
            Assert.Equal(Game.Liveops.LocalizedText.Get("k_menu_squad_trade"), PanelMenuNavigation.OptionLabel(Sub.SQUAD_TRADE));
            PanelMenuNavigation.RaiseAttemptNavigation(Nav.EVENTS, Sub.EVENTS_MAIN);
            Host.RunFrames(3);
            // NoLabel marks an option without a caption. OptionLabel must answer it with empty
            // text itself, so the marker must not turn up among the recorded keys.
            lock (looked) Assert.DoesNotContain(PanelMenuNavigation.NoLabel, looked);
        }
        finally
        {
            // Both are static delegates that other tests also go through. The lookup gets back the
            // saved delegate, while FacadeInitialized is given a new one that asks
            // KX_AsyncMultiplayer.
            Game.Liveops.LocalizedText.Lookup = lookup;
            PanelMenuNavigation.FacadeInitialized = static () => Qorvanguard.Game.Online.KX_AsyncMultiplayer.IsInitialized;
        }
    }

    [Fact]
    public void A_button_with_one_offered_option_builds_no_strip_and_a_guests_versus_offers_none()
    {
        var (ui, nav) = LoadMenu();
        PanelMenuNavigation.RaiseAttemptNavigation(Nav.STORE, Sub.STORE_MAIN);
        Host.RunFrames(3);
        // A single offered option gives 0 and not 1, because a strip with one tab offers no
        // choice; the strip's background goes with it.
        Assert.Equal(0, nav.StripShown);
        Assert.False(nav.spriteSubNavBg!.Enabled);
        PanelMenuNavigation.RaiseAttemptNavigation(Nav.STASH, Sub.STASH_LOOT);
        Host.RunFrames(3);
        Assert.Equal(2, nav.StripShown);
        Assert.True(nav.spriteSubNavBg!.Enabled);
        // The two tabs share what the bar and the quest button at the right end leave of the width.
        var quests = (Game.Ui.Campaign.Quests.PanelQuests)ui[UIPanelId.MenuQuests]!;
        Assert.True(quests.buttonShowQuests!.Width > 0);
        // With a total of 1920, a bar of 274 and a quest button of 200, the two tabs would get
        // (1920 - 274 - 200) / 2 = 723 each. The width check before this makes sure the button
        // really takes a share.
        Assert.Equal((nav.widthTotal - nav.spriteBackground!.Width - quests.buttonShowQuests.Width) / 2f, nav.gridSubNavigation!.CellWidth, 0.01f);
        // The versus options are present but inactive, so code that walks SubNavOptions must look
        // at bIsActive to know what is offered.
        Assert.All(nav.GetNavigation(Nav.VERSUS)!.SubNavOptions, o => Assert.False(o.bIsActive));
    }

    [Fact]
    public void Clan_changes_a_name_taken_and_new_join_requests_reach_the_options_and_the_count_the_bar_offers()
    {
        // The unlock rules are static and shared, so they are kept here and put back in the
        // finally block. The test runs on a new UnlockCalculation instead.
        var unlocks = Game.Rules.BalanceData.Unlocks;
        Game.Rules.BalanceData.Unlocks = new Game.Rules.Calculations.UnlockCalculation();
        UIManager.PlayerInClan = static () => true;
        UIManager.PlayerIsNotGuest = static () => true;
        try
        {
            var player = LocalPlayer();
            var (_, nav) = LoadMenu();
            var alliance = nav.GetNavigation(Nav.ALLIANCE)!;
            // Membership reaches the bar through this event. The options stand in the order main,
            // member, search, so losing the clan leaves only the main one active and joining
            // activates all three.
            Game.Online.KX_AsyncMultiplayer.RaiseClanMembershipForTests(false);
            Assert.Equal([true, false, false], alliance.SubNavOptions.Select(o => o.bIsActive));
            Game.Online.KX_AsyncMultiplayer.RaiseClanMembershipForTests(true);
            Assert.All(alliance.SubNavOptions, o => Assert.True(o.bIsActive));
            var versus = nav.GetNavigation(Nav.VERSUS)!;
            // Turned off by hand first, so that finding them active afterwards can only be the
            // work of the name event.
            foreach (var o in versus.SubNavOptions) o.bIsActive = false;
            Game.Online.KX_AsyncMultiplayer.RaiseUserNamedForTests("Named");
            Assert.All(versus.SubNavOptions, o => Assert.True(o.bIsActive));
            // The number is chosen to differ from the count of join requests below. An empty list
            // gives a badge of 0, and a list with one request gives 5, so the badge shows this
            // count and not the list's length.
            PanelMenuNavigation.AllianceActivityCount = static () => 5;
            Game.Online.KX_AsyncMultiplayer.RaiseJoinRequestsListedForTests(null, [], null);
            Assert.Equal(0, nav.GetBadgeCount(Nav.ALLIANCE));
            Game.Online.KX_AsyncMultiplayer.RaiseJoinRequestsListedForTests(null, [new Game.Online.KX_ClanJoinRequest()], null);
            Assert.Equal(5, nav.GetBadgeCount(Nav.ALLIANCE));
        }
        finally { Game.Rules.BalanceData.Unlocks = unlocks; }
    }

    // A screen's own tab strip lines up with the bar's: it starts where the bar's background ends (the screen's edge
    // for settings and inbox) and its tabs share the width up to the quest button.
    [Theory]
    [InlineData(UIPanelId.MenuTerritoryInfo, true)]
    [InlineData(UIPanelId.MenuSettings, false)]
    [InlineData(UIPanelId.MenuInbox, false)]
    public void A_screens_tabs_start_at_the_bars_edge_and_leave_the_quest_buttons_width(UIPanelId screen, bool besideBar)
    {
        var (ui, nav) = LoadMenu();
        var panel = ui[screen]!;
        // The screen has not been opened, so the search includes inactive objects. Single also
        // demands that the panel holds exactly one such strip.
        var strip = panel.GetComponentsInChildren<PanelMenuSubNavigation>(true).Single();
        float width = (int)UIManager.RelativeSize.X;
        float offset = besideBar ? nav.spriteBackground!.Width : 0f;
        float quests = ((Game.Ui.Campaign.Quests.PanelQuests)ui[UIPanelId.MenuQuests]!).buttonShowQuests!.Width;
        // With a width of 1920, a bar of 274, a quest button of 200 and four tabs, a tab is 1446 /
        // 4 = 361.5 wide. The first then starts at -960 + 274 = -686 and the last ends at 960 -
        // 200 = 760.
        float cell = (width - offset - quests) / strip.Tabs.Count;
        Assert.Equal(cell, strip.gridSubNavigation!.CellWidth, 0.01f);
        // A tab's position is its centre and x = 0 is the middle of the screen, so half a cell is
        // taken off to reach the left edge. The last tab's right edge is found the same way with
        // half a cell added.
        Assert.Equal(-width / 2f + (int)offset, strip.Tabs[0].Transform.Position.X - cell / 2f, 0.5f);
        Assert.Equal(width / 2f - quests, strip.Tabs[^1].Transform.Position.X + cell / 2f, 0.5f);
    }

    // (screen sub-state) → top button shown (home, back), strip alpha; then what the top button does.
    [Theory]
    [InlineData(0, true, false, 1f)]
    [InlineData(2, false, true, 0f)]
    [InlineData(-2, true, false, 0f)]
    [InlineData(-3, false, true, 0f)]
    public void A_screens_sub_state_sets_the_top_buttons_role_and_the_strip(int subState, bool home, bool back, float stripAlpha)
    {
        var (ui, nav) = LoadMenu();
        // Passing through TRADE gives SQUAD a previous screen other than HOME. Without it, going
        // back could lead to HOME and look the same as the home role.
        ui.OnMenuUITransition(Menu.TRADE);
        ui.OnMenuUITransition(Menu.SQUAD);
        PanelMenuNavigation.RaiseAttemptNavigation(Nav.SQUAD, Sub.SQUAD_MAIN);
        Host.RunFrames(20);
        // The roles are checked straight after this call with no frame between, so the button and
        // the strip must change within it. Of these four values only 0 keeps the strip; 0 and -2
        // give the home button, 2 and -3 the back button.
        UIManager.RaiseMenuSubstateChange(subState, 0);
        Assert.Equal((home, back, false), (nav.homeButton!.ActiveSelf, nav.backButton!.ActiveSelf, nav.settingButton!.ActiveSelf));
        Assert.Equal(stripAlpha, nav.panelSubNavigation!.GetComponent<UIWidget>()!.Alpha);
        var changes = new List<Menu>();
        UIManager.OnMenuUITransitionEvent += changes.Add;
        nav.OnTopNavPressed();
        Host.RunFrames(20);
        // The home role also resets the bar's State and SubState. For the back role it is enough
        // that HOME was not among the changes asked for.
        if (home) Assert.Equal((Nav.HOME, Sub.HOME_MAIN, Menu.HOME), (PanelMenuNavigation.State, PanelMenuNavigation.SubState, UIManager.StateMenu));
        else Assert.DoesNotContain(Menu.HOME, changes);
    }

    [Fact]
    public void The_legend_strip_shows_on_request_highlights_its_state_and_starts_without_entries()
    {
        var (_, nav) = LoadMenu();
        // The strip has no entries, so showing it and setting the highlighted state must work on
        // an empty list.
        Assert.Empty(PanelMenuNavigation.StoryLegendObjects);
        PanelMenuNavigation.RaiseAttemptShowLegend(false);
        Assert.False(nav.WidgetLegendMenu!.ActiveSelf);
        PanelMenuNavigation.RaiseAttemptShowLegend(true);
        Assert.True(nav.WidgetLegendMenu.ActiveSelf);
        nav.HighLightLegendNavigation(Sub.STORY_QUESTS);
        Assert.Equal(Sub.STORY_QUESTS, PanelMenuNavigation.LegendState);
        nav.Disable(true);
        Host.RunFrames(3);
        // Disabling the bar fades the legend out, so the check is on alpha and not on the active
        // flag.
        Assert.Equal(0f, nav.WidgetLegendMenu.GetComponent<UIWidget>()!.Alpha);
    }

    /// <summary>
    /// The session starts when the bar appears and depends on the menu state before the present
    /// one: INTRO_TOUCH or EULA starts it, SQUAD does not.
    /// </summary>
    [Theory]
    [InlineData(Menu.INTRO_TOUCH, true)]
    [InlineData(Menu.EULA, true)]
    [InlineData(Menu.SQUAD, false)]
    public void The_bar_appearing_after_the_intro_starts_the_analytics_session(Menu previous, bool started)
    {
        var (_, nav) = LoadMenu();
        nav.Disable(true);
        Host.RunFrames(3);
        // Cleared only now, after the menu was loaded and the bar hidden, so that just the Enable
        // call below can set it.
        KXA.sessionStatus = KXA.eSessionStatus.None;
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.HOME, previous, UIManager.GameState.NULL);
        nav.Enable(true);
        Host.RunFrames(3);
        Assert.Equal(started ? KXA.eSessionStatus.Start : KXA.eSessionStatus.None, KXA.sessionStatus);
    }

    // (screen width, screen height, UI reference height, notch): the bar made on such a screen. Its buttons are made
    // from the button template under the panel, one per state of its list, named by their place in it, and
    // stacked from the top in rows of heightNav below the top strip's height; HOME's is hidden and takes no row.
    [Theory]
    [InlineData(1920f, 1080f, 1080f, false)]
    [InlineData(1440f, 1080f, 1080f, false)]
    [InlineData(2532f, 1170f, 1080f, true)]
    [InlineData(1920f, 1200f, 1200f, false)]
    public void The_buttons_are_made_from_their_template_under_the_panel_and_stacked_by_the_bars_rows(float w, float h, float reference, bool notch)
    {
        var (ui, _) = LoadMenu();
        // The notch flag is written through reflection, which also reaches a setter that is not
        // public.
        var notched = typeof(UIManager).GetProperty(nameof(UIManager.HasNotch))!;
        var template = Resources.Load<GameObject>(PanelMenuNavigation.NavigationObjectTemplate);
        Assert.NotNull(template);
        // Declared outside the try block so that the finally block can destroy it, and still null
        // there if loading the panel throws.
        PanelMenuNavigation? bar = null;
        try
        {
            // Bounds and notch have to be set before the panel is loaded, because the bar takes
            // its sizes from them when it is made.
            UIManager.SetRelativeBounds(w, h, reference);
            notched.SetValue(null, notch);
            bar = (PanelMenuNavigation)UIManager.LoadPanel("Prefabs/UI/Menu/PanelMenuNavigation", ui.UICamera!)!;
            Host.RunFrames(2);
            int width = (int)UIManager.RelativeSize.X;
            int top = (int)bar.widgetNavTop!.GetComponent<UIWidget>()!.Height;
            Assert.True(top > 0, "the bar's top strip has a height");
            // Whole-number arithmetic throughout, so remainders are dropped. For a reference of
            // 1080 and a top strip of 60, total is 1080 - 120 = 960 and a row 960 / 6 = 160; a
            // width of 1920 gives a button width of 1920 / 7 = 274.
            int total = (int)reference - 2 * top, row = total / 6;
            Assert.Equal((width, width / 7, total, row), (bar.widthTotal, bar.widthNav, bar.heightTotal, bar.heightNav));
            // x counts from the screen's centre: a width of 1920 puts the buttons at -960 + 80 =
            // -880, and a notch moves them 88 units further in.
            float x = -0.5f * width + 80f + (notch ? 88f : 0f);
            Assert.Null(bar.Transform.Find("Bar/Buttons"));
            var states = PanelMenuNavigation.availableNavList;
            Assert.Equal(7, states.Length);
            Assert.Equal(states.Length, PanelMenuNavigation.navObjects.Count);
            // i runs over all states and names the nodes, while k counts only the rows taken. HOME
            // leaves k unchanged, so its hidden button lies at the same place as the first visible
            // one.
            for (int i = 0, k = 0; i < states.Length; i++)
            {
                var node = bar.Transform.Find("Nav_" + i);
                Assert.NotNull(node);
                Assert.Same(bar.Transform, node.Parent);
                var button = node.GameObject.GetComponent<PanelMenuNavigationObject>();
                Assert.Same(PanelMenuNavigation.navObjects[i], button);
                Assert.Equal(states[i], button!.state);
                Assert.Equal((bar.widthNav, bar.heightNav), (button.width, button.height));
                Assert.Equal(template!.Transform.Children.Select(c => c.GameObject.Name), node.Children.Select(c => c.GameObject.Name));
                // y also counts from the centre, upwards. With total 960 and row 160 the first row
                // sits at 480 - 80 = 400, the next at 240 and the sixth at -400, which fills the
                // height evenly.
                Assert.Equal(new System.Numerics.Vector3(x, total / 2 - row / 2 - row * k, 0f), node.LocalPosition);
                Assert.Equal(node.LocalPosition, PanelMenuNavigation.GetNavigationPosition(states[i]));
                bool home = states[i] == Nav.HOME;
                Assert.Equal(!home, node.GameObject.ActiveSelf);
                if (!home) k++;
            }
            Assert.Equal("Nav_6", PanelMenuNavigation.ButtonPath(Nav.STORE));
            // SCOUTING is shown by the story button and has none of its own, so asking for its
            // button's name gives null.
            Assert.Null(PanelMenuNavigation.ButtonName(Nav.SCOUTING));
            // The store's button alone carries the sale count.
            var sale = bar.Transform.Find(PanelMenuNavigation.ButtonPath(Nav.STORE))!.GameObject.GetComponent<Game.Store.Popups.UISaleNotifier>();
            Assert.NotNull(sale);
            Assert.Same(Game.Store.Popups.UISaleNotifier.instance, sale);
            Assert.NotNull(sale.saleBadge);
            Assert.NotNull(sale.labelBadgeCount);
            // Counts inactive objects too, so a notifier left on a hidden button would fail here.
            Assert.Single(bar.GetComponentsInChildren<Game.Store.Popups.UISaleNotifier>(true));
        }
        finally
        {
            // The notch and the bounds are static, and the panel is an extra bar beside the one
            // LoadMenu made, so all three are undone even when an assertion fails.
            notched.SetValue(null, false);
            UIManager.GetRelativeBounds();
            if (bar is not null) EngineObject.DestroyNow(bar.GameObject);
        }
    }

    // (state) → icon, label key: a button set up from the template shows its state's icon at the picture's own size
    // and its label unseen until the first highlight pass, which gives the label the icon's colour.
    [Theory]
    [InlineData(Nav.HOME, "NavHome", "k_NAV_HOME")]
    [InlineData(Nav.SQUAD, "NavSquad", "k_NAV_SQUAD")]
    [InlineData(Nav.STORY, "NavStory", "k_NAV_CAMPAIGN")]
    [InlineData(Nav.VERSUS, "NavVersus", "k_NAV_VERSUS")]
    [InlineData(Nav.ALLIANCE, "NavAlliance", "k_NAV_ALLIANCE")]
    [InlineData(Nav.STASH, "NavLoot", "k_NAV_LOOT")]
    [InlineData(Nav.STORE, "NavStore", "k_NAV_STORE")]
    public void A_button_set_up_shows_its_icon_at_the_pictures_size_and_its_label_only_once_highlighted(Nav state, string icon, string key)
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(PanelMenuNavigation.NavigationObjectTemplate)!);
        var button = go.GetComponent<PanelMenuNavigationObject>()!;
        // The button is set up alone, without a bar around it. The sizes given are the button's
        // own and must not stretch the icon, which keeps its picture's width and height.
        button.InitializeNav(state, 274, 116);
        var picture = UIAtlas.Default.Get(icon);
        Assert.NotNull(picture);
        Assert.Equal(icon, button.spriteNav!.SpriteName);
        Assert.Equal((picture.width, picture.height), ((int)button.spriteNav.Width, (int)button.spriteNav.Height));
        Assert.Equal(Game.Liveops.LocalizedText.Get(key), button.labelNav!.Text);
        // Set-up writes the text but leaves it at zero alpha. The first ShowSelected, even with
        // false, is what makes the label visible.
        Assert.Equal(0, button.labelNav.Color.A);
        Assert.Equal(PanelMenuNavigation.SubOptionsOf(state), button.SubNavOptions.Select(o => o.state));
        button.ShowSelected(false, 0f);
        Assert.Equal(button.colorInactive, button.labelNav.Color);
        Assert.Equal(button.spriteNav.Color, button.labelNav.Color);
        button.ShowSelected(true, 0f);
        Assert.Equal(button.colorActive, button.labelNav.Color);
        EngineObject.DestroyNow(go);
    }

    // The highlight tints the icon and label only: the selected button's label must read over its glow and its
    // untinted background, which a half-alpha red on a red-tinted button did not.
    [Fact]
    public void The_selected_buttons_label_reads_over_its_glow_and_its_background_keeps_its_colour()
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(PanelMenuNavigation.NavigationObjectTemplate)!);
        var button = go.GetComponent<PanelMenuNavigationObject>()!;
        button.InitializeNav(Nav.SQUAD, 274, 116);
        var back = go.GetComponent<UISprite>()!;
        // Taken before the first highlight, so that both the selected and the unselected pass can
        // be compared with the set-up colour.
        var untinted = back.Color;
        button.ShowSelected(true, 0f);
        Assert.Equal(untinted, back.Color);
        Assert.True(button.spriteGlow!.Enabled);
        Assert.Equal(button.colorActive, button.labelNav!.Color);
        // Builds up the colours in drawing order: the glow over the background, then the label
        // over that result. The contrast is measured between the last two, because that is what
        // the eye compares.
        var under = Over(button.spriteGlow.Color, untinted);
        Assert.True(Contrast(Over(button.labelNav.Color, under), under) >= 3.0,
            $"label {button.labelNav.Color} over {under}: contrast {Contrast(Over(button.labelNav.Color, under), under):F2}");
        button.ShowSelected(false, 0f);
        Assert.Equal(untinted, back.Color);
        Assert.Equal(button.colorInactive, button.labelNav.Color);
        EngineObject.DestroyNow(go);
    }

    [Fact]
    public void The_selected_strip_options_label_reads_over_its_selected_tab()
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/UI/Menu/PanelMenuSubNavOptions")!);
        var option = go.GetComponent<PanelMenuSubNavOptions>()!;
        option.ShowSelected(true);
        Assert.True(option.spriteSelected!.Enabled);
        // The selected tab is taken as fully opaque, so what lies behind it does not enter the
        // result.
        var under = option.spriteSelected.Color with { A = 255 };
        Assert.True(Contrast(Over(option.labelNav!.Color, under), under) >= 3.0,
            $"label {option.labelNav.Color} over {under}: contrast {Contrast(Over(option.labelNav.Color, under), under):F2}");
        EngineObject.DestroyNow(go);
    }

    /// <summary>
    /// Blends each channel by the top colour's alpha and treats the lower colour as opaque,
    /// ignoring its alpha. A top value of 200 at alpha 128 over 100 gives 200 * 0.502 + 100 *
    /// 0.498, which rounds to 150.
    /// </summary>
    static Color Over(Color top, Color below)
    {
        float a = top.A / 255f;
        byte Mix(byte t, byte b) => (byte)MathF.Round(t * a + b * (1 - a));
        return new Color(Mix(top.R, below.R), Mix(top.G, below.G), Mix(top.B, below.B));
    }

    /// <summary>
    /// Relative luminance of an sRGB colour, from 0 for black to 1 for white, with alpha ignored. A
    /// channel is made linear before weighting: 10 / 255 = 0.0392 still falls in the straight part,
    /// 11 / 255 = 0.0431 in the power curve. The three weights add up to 1.
    /// </summary>
    static double Luminance(Color c)
    {
        static double L(byte v) { double s = v / 255.0; return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4); }
        return 0.2126 * L(c.R) + 0.7152 * L(c.G) + 0.0722 * L(c.B);
    }

    /// <summary>
    /// The contrast ratio runs from 1 for equal luminance to 21 for black on white, (1 + 0.05) / (0
    /// + 0.05). Taking the larger one first makes the order of the arguments irrelevant, and the
    /// 0.05 keeps the divisor above zero.
    /// </summary>
    static double Contrast(Color a, Color b)
    {
        double x = Luminance(a), y = Luminance(b);
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }

    // The blocker behind the strip: its colour tween restarts only when the blocker's state changes, for 1 s
    // when shown and 0.1 s when hidden; set-up hides it, and a bar without a tween still shows and hides it.
    [Theory]
    [InlineData(true, true, true, 1f)]
    [InlineData(true, false, false, 0.1f)]
    [InlineData(false, true, true, 1f)]
    [InlineData(false, false, false, 0f)]
    public void The_strip_blocker_shows_and_hides_and_its_tween_restarts_only_on_a_change(bool withTween, bool show, bool tweenOn, float duration)
    {
        // Gives the bar a blocker of the test's own, so that the tween can be present or absent
        // and start from known values.
        var (_, nav) = LoadMenu();
        var blocker = new GameObject("Blocker");
        blocker.AddComponent<UISprite>();
        var tween = withTween ? blocker.AddComponent<TweenColor>() : null;
        if (tween is not null)
        {
            // These starting values all differ from what is expected: duration 0, the opposite
            // enabled flag and a factor half-way. Each expected value below must therefore have
            // been written by SetBlockerActive.
            tween.Duration = 0f;
            tween.Enabled = !show;
            tween.Sample(0.5f);
        }
        nav.subNavBlocker = blocker;
        nav.subNavBlockerTween = tween;
        nav.SetBlockerActive(show);
        Assert.Equal(show, blocker.ActiveSelf);
        // Without a tween only the showing and hiding counts, so the last two columns of those
        // rows are not compared.
        if (tween is null) return;
        Assert.Equal((tweenOn, duration), (tween.Enabled, tween.Duration));
        Assert.Equal(0f, tween.Factor);
        // Asked again for the same state, the tween is left where it runs.
        tween.Duration = 5f;
        // The 5 set just before acts as a marker: a restart would write 1 or 0.1 over it.
        nav.SetBlockerActive(show);
        Assert.Equal(5f, tween.Duration);
    }

    [Fact]
    public void The_bar_hides_its_strip_blocker_at_set_up()
    {
        var (_, nav) = LoadMenu();
        Assert.NotNull(nav.subNavBlocker);
        Assert.False(nav.subNavBlocker!.ActiveSelf);
    }

    // A scouting button (none is shown, the story button stands for it) offers the campaign only: the quests and
    // events options are inactive and the story's main page is inactive and takes no slot.
    [Fact]
    public void A_scouting_button_offers_the_campaign_only_and_hides_the_storys_main_page()
    {
        // Sets up one button twice. The second InitializeNav must replace the options' flags from
        // the first, or the quests and events options would stay inactive for STORY.
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(PanelMenuNavigation.NavigationObjectTemplate)!);
        var button = go.GetComponent<PanelMenuNavigationObject>()!;
        button.InitializeNav(Nav.SCOUTING, 274, 116);
        Assert.Equal([(Sub.STORY_CAMPAIGN, true, false), (Sub.STORY_QUESTS, false, false), (Sub.STORY_EVENTS, false, false), (Sub.STORY_MAIN, false, true)],
            button.SubNavOptions.Select(o => (o.state, o.bIsActive, o.bHide)));
        // An inactive option is not counted, whether it is hidden or not, so only STORY_CAMPAIGN
        // is left out of the four.
        Assert.Equal(1, button.SubNavCount);
        button.InitializeNav(Nav.STORY, 274, 116);
        Assert.All(button.SubNavOptions, o => Assert.True(o.bIsActive && !o.bHide));
        EngineObject.DestroyNow(go);
    }

    [Fact]
    public void Rewards_fly_to_the_button_that_shows_their_state()
    {
        // The returned panels are not needed; the call is made to fill the static navObjects that
        // the position lookup searches.
        LoadMenu();
        var stash = PanelMenuNavigation.navObjects.Single(b => b.state == Nav.STASH).Transform.LocalPosition;
        // A state without its own button gets the position of the one that shows it: LOOT gives
        // STASH's and SCOUTING gives STORY's. MAX belongs to no button and gives zero.
        Assert.Equal(stash, PanelMenuNavigation.GetNavigationPosition(Nav.LOOT));
        Assert.Equal(PanelMenuNavigation.GetNavigationPosition(Nav.STORY), PanelMenuNavigation.GetNavigationPosition(Nav.SCOUTING));
        Assert.Equal(System.Numerics.Vector3.Zero, PanelMenuNavigation.GetNavigationPosition(Nav.MAX));
    }
}

/// <summary>Requests made while a screen has hidden the bar: the claim view of a chest taken from the campaign map's key chest.</summary>
public sealed class HiddenBarNavigationTests : ShellTest
{
    /// <summary>
    /// Prepares a chest that can be claimed before any panel exists. The tables are loaded before
    /// the chest is created, and the finished chest is stored in the story data, where the campaign
    /// map's key chest can find it.
    /// </summary>
    public HiddenBarNavigationTests()
    {
        KeyBasedChest.ResetForTests();
        RewardServices.LoadTables();
        var player = LocalPlayer();
        GameManager.ProgressionData = new Game.Player.Progression.PlayerProgressionData();
        var tutorials = GameManager.ProgressionData.TutorialData;
        foreach (var t in new[] { eTutorial.GAMEPLAY_2, eTutorial.LOOT_1 }) tutorials.SetTutorialComplete(t);
        var chest = KeyBasedChest.Create(eChestType.TERRITORY_CHEST, eGameMode.STORY)!;
        // Refresh runs first, so CountMax is read after it; if it returns false, 5 keys are added
        // instead. The second Refresh is needed for the chest to take the added keys into account.
        player.Keys.Add(eRewardType.KEY_TERRITORY, chest.Refresh() ? chest.CountMax : 5, true);
        chest.Refresh();
        GameManager.ProgressionData.StoryModeData.StarChest = chest;
    }

    /// <summary>
    /// The test framework makes a new instance for each test, so the chest statics are cleared both
    /// in the constructor and here, and no chest passes on to another test.
    /// </summary>
    public override void Dispose()
    {
        KeyBasedChest.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void The_header_store_button_leaves_the_claim_view_of_the_maps_key_chest_and_back_returns_to_it()
    {
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        foreach (var id in UIManager.MenuPanels) ui.Create(id);
        Host.RunFrames(2);
        // Both menu states are cleared before HOME is asked for, so the walk begins from a known
        // point with no earlier screen for back to return to.
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.NULL, Menu.NULL, UIManager.GameState.NULL);
        ui.OnMenuUITransition(Menu.HOME);
        Host.RunFrames(20);
        var errors = new List<string>();
        // Collects only error messages, from here to the end of the test. The sink is removed when
        // the method ends, also after a failed assertion.
        using var sink = EngineLog.AddSink((level, text) => { if (level == LogLevel.Error) errors.Add(text); });
        PanelMenuNavigation.RaiseAttemptNavigation(Nav.STORY, Sub.STORY_CAMPAIGN);
        Host.RunFrames(20);
        Assert.Equal(Menu.CAMPAIGN, UIManager.StateMenu);
        var keyChest = (Qorvanguard.Game.Ui.Campaign.PanelMenuTerritoryKeyChest)ui[UIPanelId.MenuTerritoryKeyChest]!;
        Assert.True(keyChest.objCollect!.ActiveSelf, "the strip reads ready");
        // Claiming moves to LOOT and hides the bar. The next press comes from the header panel, so
        // the request reaches a bar that is inactive at that moment and must still carry it out
        // and show itself again.
        keyChest.OnButton_ClaimChest();
        Host.RunFrames(30);
        Assert.Equal(Menu.LOOT, UIManager.StateMenu);
        var bar = ui.GetPanelNavigation()!;
        Assert.False(bar.GameObject.ActiveInHierarchy, "the claim view hides the bar");

        ((PanelMenuPlayer)ui[UIPanelId.MenuPlayer]!).OnButton_Store();
        Host.RunFrames(30);
        Assert.Equal(Menu.STORE, UIManager.StateMenu);
        Assert.True(bar.GameObject.ActiveInHierarchy, "the store shows the bar");
        Assert.Equal(5, ((PanelMenuNavigation)bar).Highlighted);

        ui.OnInput_Back();
        Host.RunFrames(30);
        Assert.Equal(Menu.LOOT, UIManager.StateMenu);
        // Going back must move State from STORE to STASH as well. A request equal to the stored
        // state changes nothing, so with STORE still stored the next press on the store button
        // would have no effect.
        Assert.Equal(Nav.STASH, PanelMenuNavigation.State);
        // The store button answers again from the loot screen.
        ((PanelMenuNavigation)bar).OnButton_Store();
        Host.RunFrames(30);
        Assert.Equal(Menu.STORE, UIManager.StateMenu);
        Assert.DoesNotContain(errors, e => e.Contains("cannot start"));
    }
}

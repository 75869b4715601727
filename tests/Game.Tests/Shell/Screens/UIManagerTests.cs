/*
 * Tests the UI manager with real panels loaded from its template registry. A helper creates the
 * manager and the wanted panels, then records the camera and blur requests it sends out through
 * static events. The tests then drive menu or fight transitions and check which panels show, which
 * states the manager remembers and in what order requests came. Panels may need some frames to
 * appear or go, so most checks come after frames have been run. Current and previous states are
 * static, so a few tests set them directly.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;
using Fight = Qorvanguard.Game.Shell.UIManager.GameState;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>The UI manager's registry, geometry and transition tables, on a manager with every menu and fight panel loaded.</summary>
public sealed class UIManagerTests : ShellTest
{
    /// <summary>
    /// Camera requests in the order they came. Tests clear the list before a step so that it holds
    /// the requests of that step alone.
    /// </summary>
    readonly List<int> cameras = [];
    readonly List<bool> blurs = [];

    /// <summary>
    /// The recorders are attached only after the panels are created and two frames have run, so
    /// requests made during start-up don't land in the lists.
    /// </summary>
    UIManager Manager(params UIPanelId[] load)
    {
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        foreach (var id in load) ui.Create(id);
        Host.RunFrames(2);
        UIManager.OnCameraTransitionRequest += cameras.Add;
        UIManager.OnCameraBlurRequest += blurs.Add;
        return ui;
    }

    /// <summary>
    /// Loads the menu panels that have a template; an entry without one has nothing to create. This
    /// method shares its name with the alias above, so in expressions the class writes
    /// UIManager.MenuState.HOME, while Menu still works where a type is expected.
    /// </summary>
    UIManager Menu() => Manager([.. UIManager.MenuPanels.Where(id => UIManager.Templates[(int)id] is not null)]);

    [Fact]
    public void The_registry_holds_fifty_one_entries_of_which_fifty_have_a_template_and_each_loader_its_own()
    {
        Assert.Equal(51, UIManager.Templates.Length);
        // The template table is indexed by the enum's value, so both must have the same length: a
        // new UIPanelId needs an entry here, even if it is null.
        Assert.Equal(Enum.GetValues<UIPanelId>().Length, UIManager.Templates.Length);
        Assert.Single(UIManager.Templates, t => t is null);
        Assert.Null(UIManager.Templates[(int)UIPanelId.MenuDailyReward]);
        Assert.Equal(36, UIManager.MenuPanels.Count);
        Assert.Equal(20, UIManager.HudPanels.Count);
        Assert.Equal(3, UIManager.IntroPanels.Count);
        var created = UIManager.MenuPanels.Concat(UIManager.HudPanels).Concat(UIManager.IntroPanels).Distinct().Count();
        // The three lists hold 36 + 20 + 3 = 59 entries, nine of them repeats, so 50 different
        // panels remain. A panel added to the registry but to no loader would not show up in this
        // count.
        Assert.Equal(50, created);
    }

    [Fact]
    public void Every_registry_template_loads_as_a_panel_with_its_class()
    {
        // A manager without panels is enough: each template is loaded directly, and only the
        // manager's camera is needed for that.
        var ui = Manager();
        foreach (var id in Enum.GetValues<UIPanelId>())
        {
            if (UIManager.Templates[(int)id] is not { } path) continue;
            // The layout check must come back empty before the load, so a broken template is
            // reported by its problems and not just by a missing panel.
            Assert.Empty(UILayout.Check(path));
            var panel = UIManager.LoadPanel(path, ui.UICamera!);
            Assert.True(panel is not null, path + " has no panel");
        }
    }

    /// <summary>
    /// The height is the given root height and the width follows the screen's shape: 720 × 1920 /
    /// 1080 = 1280. The bounds are centred on zero, in the order left, top, right, bottom, with up
    /// positive, so that row gives -640, 360, 640, -360.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 720, -640, 360, 1280, 720)]
    [InlineData(1280, 720, 1080, -960, 540, 1920, 1080)]
    [InlineData(2560, 1080, 1080, -1280, 540, 2560, 1080)]
    public void The_screen_in_ui_units_follows_the_root_height(int w, int h, int height, float left, float top, float width, float heightOut)
    {
        UIManager.SetRelativeBounds(w, h, height);
        Assert.Equal((left, top, -left, -top), (UIManager.RelativeBounds.X, UIManager.RelativeBounds.Y, UIManager.RelativeBounds.Z, UIManager.RelativeBounds.W));
        Assert.Equal((width, heightOut, 0f, 0f), (UIManager.RelativeSize.X, UIManager.RelativeSize.Y, UIManager.RelativeSize.Z, UIManager.RelativeSize.W));
    }

    [Fact]
    public void Get_panel_maps_each_menu_state_to_its_screen()
    {
        var ui = Menu();
        // Each menu state is listed, those without a screen as null. CAMPAIGN and SCOUTING share
        // one panel.
        var expected = new Dictionary<Menu, UIPanelId?>
        {
            [UIManager.MenuState.NULL] = null, [UIManager.MenuState.INTRO] = null,
            [UIManager.MenuState.INTRO_TOUCH] = UIPanelId.MenuIntro, [UIManager.MenuState.EULA] = UIPanelId.MenuEula,
            [UIManager.MenuState.SKIP_FTUE] = UIPanelId.MenuSkipFtue, [UIManager.MenuState.HOME] = UIPanelId.MenuHome,
            [UIManager.MenuState.SQUAD] = UIPanelId.MenuSquad, [UIManager.MenuState.STORY] = UIPanelId.MenuStory,
            [UIManager.MenuState.CAMPAIGN] = UIPanelId.MenuScout, [UIManager.MenuState.SCOUTING] = UIPanelId.MenuScout,
            [UIManager.MenuState.ALLIANCE] = UIPanelId.MenuAlliance, [UIManager.MenuState.VERSUS] = UIPanelId.MenuVersus,
            [UIManager.MenuState.EVENTS] = UIPanelId.MenuEvents, [UIManager.MenuState.LOOT] = UIPanelId.MenuLoot,
            [UIManager.MenuState.INVENTORY] = UIPanelId.MenuInventory, [UIManager.MenuState.TRADE] = UIPanelId.MenuTrade,
            [UIManager.MenuState.TERRITORYINFO] = UIPanelId.MenuTerritoryInfo, [UIManager.MenuState.STORE] = UIPanelId.MenuStore,
            [UIManager.MenuState.SETTINGS] = UIPanelId.MenuSettings, [UIManager.MenuState.INBOX] = UIPanelId.MenuInbox,
            [UIManager.MenuState.QUESTS] = UIPanelId.PopupQuests,
        };
        // Makes a newly added menu state fail here until it is given a row above.
        Assert.Equal(Enum.GetValues<Menu>().Length, expected.Count);
        foreach (var (state, id) in expected)
            Assert.Same(id is { } i ? ui[i] : null, ui.GetPanel(state));
        // Quests open the popup, although a menu panel with a similar id exists; mixing the two up
        // is easy, so it is ruled out separately.
        Assert.NotSame(ui[UIPanelId.MenuQuests], ui.GetPanel(UIManager.MenuState.QUESTS));
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_keeps_its_panels_and_subscriptions()
    {
        var ui = Menu();
        var second = new GameObject("UIManager").AddComponent<UIManager>();
        // The second manager is checked after a frame, which gives its removal time to take
        // effect.
        Host.RunFrames(1);
        Assert.True(second.IsDestroyed);
        Assert.Same(ui, UIManager.Instance);
        // Raised through the static event rather than called on the first manager, to prove that
        // the second one's removal did not take the first one's subscription with it.
        UIManager.RaiseMenuUITransition(UIManager.MenuState.HOME);
        Assert.Equal(UIManager.MenuState.HOME, UIManager.StateMenu);
        Assert.True(ui[UIPanelId.MenuHome]!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_previous_menu_state_keeps_the_last_one_up_to_the_store()
    {
        var ui = Menu();
        foreach (var s in new[] { UIManager.MenuState.HOME, UIManager.MenuState.SETTINGS, UIManager.MenuState.INBOX }) ui.OnMenuUITransition(s);
        // The state just before INBOX was SETTINGS, yet HOME is kept: the popup-like screens do
        // not overwrite the place to go back to, and closing the settings returns there.
        Assert.Equal(UIManager.MenuState.HOME, UIManager.StateMenuPrev);
        UIManager.HidePopupSettings();
        Assert.Equal(UIManager.MenuState.HOME, UIManager.StateMenu);
    }

    /// <summary>
    /// Shown needs both an active object and a panel that counts itself active. It is also false
    /// for an empty registry entry, so a negative check alone does not prove that the panel was
    /// loaded.
    /// </summary>
    static bool Shown(UIManager ui, UIPanelId id) => ui[id] is { } p && p.GameObject.ActiveSelf && p.Active;

    [Fact]
    public void Menu_transitions_swap_screens_and_keep_background_navigation_camera_and_blur_in_step()
    {
        var ui = Menu();
        ui.OnMenuUITransition(UIManager.MenuState.HOME);
        Host.RunFrames(20);
        Assert.True(Shown(ui, UIPanelId.MenuHome) && Shown(ui, UIPanelId.MenuNavigation) && Shown(ui, UIPanelId.MenuPlayer) && Shown(ui, UIPanelId.MenuBackground));

        // HOME → EVENTS: leaving home changes only the camera; entering events turns the background off, the bar on.
        cameras.Clear();
        ui.OnMenuUITransition(UIManager.MenuState.EVENTS);
        Host.RunFrames(20);
        // The whole list is compared, so an extra request fails as well as a missing one.
        Assert.Equal([UIManager.CameraScouting], cameras);
        Assert.False(Shown(ui, UIPanelId.MenuHome));
        Assert.True(Shown(ui, UIPanelId.MenuEvents));
        Assert.False(Shown(ui, UIPanelId.MenuBackground));
        Assert.True(Shown(ui, UIPanelId.MenuNavigation));

        // EVENTS → INVENTORY: the default camera and background, then the stash's own: the loot camera, no background, the bar on; blur on.
        cameras.Clear();
        ui.OnMenuUITransition(UIManager.MenuState.INVENTORY);
        Host.RunFrames(20);
        // The order matters: the default comes from leaving EVENTS, then the stash sets its own
        // camera. Swapped, the default would win and the stash would show the wrong view.
        Assert.Equal([UIManager.CameraDefault, Qorvanguard.Game.Rewards.Screens.PanelMenuInventory.CameraLoot], cameras);
        Assert.False(Shown(ui, UIPanelId.MenuBackground));
        Assert.True(Shown(ui, UIPanelId.MenuNavigation));
        // This list is not cleared on the way, so a single entry also shows that HOME and EVENTS
        // asked for no blur.
        Assert.Equal([true], blurs);

        // A transition to the current state does nothing at all.
        cameras.Clear();
        ui.OnMenuUITransition(UIManager.MenuState.INVENTORY);
        Assert.Empty(cameras);

        // STORE → SQUAD hides the squad panel while leaving the store, then shows it again.
        ui.OnMenuUITransition(UIManager.MenuState.STORE);
        Host.RunFrames(20);
        ui.OnMenuUITransition(UIManager.MenuState.SQUAD);
        Host.RunFrames(20);
        // Leaving must be finished before entering: if the hide that belongs to leaving the store
        // ran last, the squad panel would end up closed.
        Assert.True(Shown(ui, UIPanelId.MenuSquad));
        Assert.False(Shown(ui, UIPanelId.MenuStore));
    }

    // A story mission under way on adventure 2 (or none), the territory picked before (-1 none) → picked after the map
    // is left for the story (-2: the territory of the adventure the story screen opens on, which counts as picked; none
    // while it shows none).
    [Theory]
    [InlineData(true, -1, 2)]
    [InlineData(true, 4, 4)]
    [InlineData(false, -1, -2)]
    public void The_map_left_for_the_story_picks_the_running_missions_territory_when_none_is_picked(bool running, int picked, int after)
    {
        var ui = Menu();
        // Fresh progress with no story mission under way; the adventure is set in the rows without
        // a mission too, so that the running mission alone makes the difference.
        GameManager.ProgressionData = new Qorvanguard.Game.Player.Progression.PlayerProgressionData();
        GameManager.PersistentData.CurrentAdventure = 2;
        if (running) GameManager.ProgressionData.StoryModeData.ActiveStoryProgress.SetActiveStoryProgresss();
        var nav = Qorvanguard.Game.Rules.Adventures.eTerritories.None;
        try
        {
            // Puts the manager on the map without running the transition into it, which could
            // change the pick before the test sets it.
            UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.CAMPAIGN, UIManager.MenuState.HOME, Fight.NULL);
            Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.m_SelectedTerritory = (Qorvanguard.Game.Rules.Adventures.eTerritories)picked;
            ui.OnMenuUITransition(UIManager.MenuState.STORY);
            // A pick made earlier wins over the mission: with 4 picked and adventure 2 running, 4
            // stays. With none picked, the running adventure 2 is taken.
            Assert.Equal(after == -2 ? Qorvanguard.Game.Ui.Campaign.PanelMenuStory.Adventure : after, (int)Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.m_SelectedTerritory);
            // Leaving the map for the events forgets the pick.
            UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.CAMPAIGN, UIManager.MenuState.HOME, Fight.NULL);
            ui.OnMenuUITransition(UIManager.MenuState.EVENTS);
            // Copied before the finally block sets the static field back to None; asserting on the
            // field afterwards would pass whatever the transition had done.
            nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.m_SelectedTerritory;
        }
        finally { Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.m_SelectedTerritory = Qorvanguard.Game.Rules.Adventures.eTerritories.None; }
        Assert.Equal(Qorvanguard.Game.Rules.Adventures.eTerritories.None, nav);
    }

    [Fact]
    public void Leaving_the_title_screen_destroys_it_and_a_second_visit_finds_the_entry_empty()
    {
        var ui = Menu();
        ui.OnMenuUITransition(UIManager.MenuState.INTRO_TOUCH);
        Assert.True(ui[UIPanelId.MenuIntro]!.GameObject.ActiveSelf);
        ui.OnMenuUITransition(UIManager.MenuState.HOME);
        // Destroyed objects need frames to go, and only then does the registry entry read as null.
        Host.RunFrames(2);
        Assert.Null(ui[UIPanelId.MenuIntro]);
        // The entry is empty now, so entering and leaving the title screen must cope with a
        // missing panel and still reach HOME.
        ui.OnMenuUITransition(UIManager.MenuState.INTRO_TOUCH);
        ui.OnMenuUITransition(UIManager.MenuState.HOME);
        Assert.Equal(UIManager.MenuState.HOME, UIManager.StateMenu);
    }

    /// <summary>
    /// Each row gives the state left, the state entered, and the panels that must be on and off
    /// afterwards. Panels not listed are not checked.
    /// </summary>
    [Theory]
    [InlineData(Fight.NULL, Fight.INFO, new[] { UIPanelId.GameHealth, UIPanelId.GameInfo }, new UIPanelId[0])]
    [InlineData(Fight.INFO, Fight.STORY, new[] { UIPanelId.GameStory }, new[] { UIPanelId.GameInfo })]
    [InlineData(Fight.INTRO, Fight.PLAYER, new[] { UIPanelId.GameSpecial, UIPanelId.GamePlayer, UIPanelId.GameInput }, new[] { UIPanelId.GameIntro })]
    [InlineData(Fight.PLAYER, Fight.PAUSE, new[] { UIPanelId.GamePause }, new[] { UIPanelId.GameSpecial, UIPanelId.GamePlayer, UIPanelId.GameInput })]
    [InlineData(Fight.PLAYER, Fight.RESULTS, new[] { UIPanelId.GameResults }, new[] { UIPanelId.GameHealth, UIPanelId.GamePlayer })]
    [InlineData(Fight.RESULTS, Fight.DEATH, new[] { UIPanelId.GameDeath }, new[] { UIPanelId.GameResults })]
    public void Fight_transitions_switch_their_panels(Fight from, Fight to, UIPanelId[] on, UIPanelId[] off)
    {
        var ui = Manager([.. UIManager.HudPanels.Where(id => UIManager.Templates[(int)id] is not null)]);
        if (from != Fight.NULL)
        {
            // These states are entered by way of INFO, as in a fight. INFO is what switches
            // GameHealth on, as the first row checks, so the row from PLAYER to RESULTS starts
            // from a fight that has had a health panel to switch off.
            if (from is Fight.PLAYER or Fight.RESULTS or Fight.INTRO) ui.OnGameUITransition(Fight.INFO);
            ui.OnGameUITransition(from);
            Host.RunFrames(20);
        }
        ui.OnGameUITransition(to);
        Host.RunFrames(20);
        Assert.Equal(to, UIManager.StateGame);
        Assert.Equal(from == Fight.NULL ? Fight.NULL : from, UIManager.StateGamePrev);
        Assert.All(on, id => Assert.True(Shown(ui, id), id + " is not shown"));
        Assert.All(off, id => Assert.False(Shown(ui, id), id + " is still shown"));
    }

    /// <summary>
    /// Other states give null, for which STORE is the example, and callers must take null as no
    /// placement.
    /// </summary>
    [Theory]
    [InlineData(UIManager.MenuState.HOME, "home")]
    [InlineData(UIManager.MenuState.SQUAD, "squad")]
    [InlineData(UIManager.MenuState.STORY, "story")]
    [InlineData(UIManager.MenuState.STORE, null)]
    public void Interstitial_placements_are_those_of_home_squad_and_story(UIManager.MenuState state, string? placement)
    {
        Assert.Equal(placement, UIManager.AdPlacement(state));
    }

    /// <summary>
    /// Colour and text tag are separate tables and need not agree: RARE is 0, 215, 227 in both, but
    /// COMMON is white with a grey tag, and the EPIC tag reads 210, 44, 255 against a colour of
    /// 241, 43, 255.
    /// </summary>
    [Theory]
    [InlineData(Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType.COMMON, 255, 255, 255, "[C0C0C0]")]
    [InlineData(Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType.RARE, 0, 215, 227, "[00D7E3]")]
    [InlineData(Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType.EPIC, 241, 43, 255, "[D22CFF]")]
    [InlineData(Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType.LEGENDARY, 255, 235, 4, "[FFBA4F]")]
    [InlineData(Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType.NONE, 255, 255, 255, "[FFFFFF]")]
    public void Rarities_have_their_colours_and_text_tags(Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType rarity, int r, int g, int b, string tag)
    {
        Assert.Equal(new Color((byte)r, (byte)g, (byte)b), UIManager.GetRarityColor(rarity));
        Assert.Equal(tag, UIManager.GetRarityHexColor(rarity));
    }

    [Fact]
    public void A_launcher_shortcut_navigates_through_the_bar()
    {
        var ui = Menu();
        ui.OnMenuUITransition(UIManager.MenuState.HOME);
        // The delegate is called directly, so it must already have a subscriber; the menu panels
        // have to be loaded first, or the call throws on null.
        KXShortcutManager.OnAttemptNavigationEvent!(KXShortcutManager.NavigationState.ALLIANCE, KXShortcutManager.NavigationSubState.ALLIANCE_MAIN);
        Host.RunFrames(3);
        Assert.Equal(UIManager.MenuState.ALLIANCE, UIManager.StateMenu);
    }

    [Fact]
    public void The_blocker_wrappers_show_and_hide_it_at_once()
    {
        var ui = Manager(UIPanelId.Blocker);
        ui.ShowBlocker();
        // No frame is run between the call and the check, so showing and hiding must take effect
        // at once, without a fade.
        Assert.True(ui[UIPanelId.Blocker]!.GameObject.ActiveSelf);
        ui.HideBlocker();
        Assert.False(ui[UIPanelId.Blocker]!.GameObject.ActiveSelf);
    }
}

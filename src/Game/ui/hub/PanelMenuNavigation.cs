using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using MenuState = Qorvanguard.Game.Shell.UIManager.MenuState;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// The menu's bar of top-level areas. Every navigation request travels as <see cref="OnAttemptNavigationEvent"/>;
/// the bar takes it (or drops it, logged, during a tutorial or a transition), moves its highlight, keeps the run's
/// navigation state in statics and asks the UI manager for the menu state one frame later.
/// </summary>
public sealed partial class PanelMenuNavigation : PanelBase
{
    public enum NavigationState { HOME = 0, SQUAD = 1, STORY = 2, SCOUTING = 3, VERSUS = 4, ALLIANCE = 5, EVENTS = 6, LOOT = 7, STASH = 8, STORE = 9, MAX = 10 }

    public enum NavigationSubState
    {
        NONE = -1, HOME_MAIN = 0, SQUAD_MAIN = 1, SQUAD_TRADE = 2, STORY_CAMPAIGN = 3, STORY_QUESTS = 4, STORY_PITRUN = 5, STORY_BOUNTY = 6,
        STORY_MAIN = 7, VERSUS_SEASON = 8, VERSUS_RIVALS = 9, VERSUS_EVENTS = 10, VERSUS_DEFENSE = 11, ALLIANCE_MAIN = 12, ALLIANCE_MEMBER = 13,
        ALLIANCE_RIVALS = 14, ALLIANCE_SEARCH = 15, ALLIANCE_EVENTS = 16, ALLIANCE_CHAT = 17, STORE_MAIN = 18, STASH_LOOT = 19,
        STASH_INVENTORY = 20, SPECIAL_OFFER = 21, EVENTS_MAIN = 22, STORY_EVENTS = 23, MAX = 24,
    }

    public enum NavigationStyle { DRAG_AND_TAP = 0, DRAG = 1, TAP = 2 }

    /// <summary>The buttons shown, top to bottom (HOME is created inactive).</summary>
    public static readonly NavigationState[] BarOrder = [NavigationState.SQUAD, NavigationState.STORY, NavigationState.ALLIANCE, NavigationState.VERSUS, NavigationState.STASH, NavigationState.STORE];

    public static NavigationState State { get; set; }
    public static NavigationState PrevState { get; set; }
    public static NavigationSubState SubState { get; set; }
    public static NavigationSubState PrevSubState { get; set; }
    public static NavigationSubState LegendState { get; private set; }
    public static int SelectedTerritory { get; set; } = -1;
    public static NavigationStyle NavStyle { get; private set; } = NavigationStyle.TAP;

    /// <summary>The territory the story screen and the menu camera show.</summary>
    public static Qorvanguard.Game.Rules.Adventures.eTerritories m_SelectedTerritory = Qorvanguard.Game.Rules.Adventures.eTerritories.None;

    public static event Action<NavigationState, NavigationSubState>? OnAttemptNavigationEvent;
    /// <summary>Asks the bar to refresh the badges of the state's tab group; the sub-state is not used.</summary>
    public static event Action<NavigationState, NavigationSubState>? OnRefreshNavigationEvent;

    /// <summary>Requests dropped during a tutorial or a transition, in order (the log names each too).</summary>
    public static readonly List<(NavigationState, NavigationSubState)> Dropped = [];

    public UISprite[] buttons = [];
    public UILabel[] labels = [];
    /// <summary>The sub-option tabs of the strip, left to right (at most four).</summary>
    public UISprite[] subTabs = [];
    public UILabel[] subLabels = [];
    public GameObject? strip;

    /// <summary>The sub-options each button offers, in order; inactive ones take a slot but cannot be chosen.</summary>
    public static IReadOnlyList<NavigationSubState> SubOptionsOf(NavigationState state) => state switch
    {
        NavigationState.HOME => [NavigationSubState.HOME_MAIN],
        NavigationState.SQUAD => [NavigationSubState.SQUAD_MAIN, NavigationSubState.SQUAD_TRADE],
        NavigationState.STORY => [NavigationSubState.STORY_CAMPAIGN, NavigationSubState.STORY_QUESTS, NavigationSubState.STORY_EVENTS],
        NavigationState.VERSUS => [NavigationSubState.VERSUS_RIVALS, NavigationSubState.VERSUS_DEFENSE],
        NavigationState.ALLIANCE => [NavigationSubState.ALLIANCE_MAIN, NavigationSubState.ALLIANCE_MEMBER, NavigationSubState.ALLIANCE_SEARCH],
        NavigationState.STASH => [NavigationSubState.STASH_LOOT, NavigationSubState.STASH_INVENTORY],
        NavigationState.STORE => [NavigationSubState.STORE_MAIN],
        _ => [],
    };

    /// <summary>
    /// Whether a sub-option may be chosen now: versus needs a player who has named themselves, the alliance's
    /// members a clan, its search none. Until the online facade answers, the local player is an unnamed guest without a clan.
    /// </summary>
    public static Func<NavigationSubState, bool> SubOptionActive { get; set; } = DefaultSubOptionActive;

    static bool DefaultSubOptionActive(NavigationSubState sub) => sub is not (NavigationSubState.VERSUS_RIVALS or NavigationSubState.VERSUS_DEFENSE or NavigationSubState.ALLIANCE_MEMBER);

    static bool HasButton(NavigationState state) => state == NavigationState.HOME || Array.IndexOf(BarOrder, state) >= 0;

    MenuState tempMenuState;
    NavigationState? selectedNav;
    readonly Dictionary<NavigationState, NavigationSubState> selectedSub = [];
    bool subNavIn;

    public bool TutorialActive { get; set; }
    public NavigationState? SelectedNavigation => selectedNav;
    public bool SubNavigationOpen => subNavIn;
    /// <summary>The highlighted bar index: the selected button while the strip is open, else the current one; -1 for none.</summary>
    public int Highlighted { get; private set; } = -1;
    public NavigationSubState? SelectedSubOf(NavigationState state) => selectedSub.TryGetValue(state, out var s) ? s : null;

    public static void RaiseAttemptNavigation(NavigationState state, NavigationSubState sub) => OnAttemptNavigationEvent?.Invoke(state, sub);
    public static void RaiseRefreshNavigation(NavigationState state, NavigationSubState subState) => OnRefreshNavigationEvent?.Invoke(state, subState);

    public static void ClearState()
    {
        State = PrevState = NavigationState.HOME;
        SubState = PrevSubState = LegendState = NavigationSubState.NONE;
        SelectedTerritory = -1;
    }

    /// <summary>The menu state of a navigation state when the sub-state is NONE.</summary>
    public static MenuState GetNavigationState(NavigationState state) => state switch
    {
        NavigationState.HOME => MenuState.HOME,
        NavigationState.SQUAD => MenuState.SQUAD,
        NavigationState.STORY or NavigationState.SCOUTING => MenuState.CAMPAIGN,
        NavigationState.VERSUS => MenuState.VERSUS,
        NavigationState.ALLIANCE => MenuState.ALLIANCE,
        NavigationState.EVENTS => MenuState.EVENTS,
        NavigationState.LOOT => MenuState.LOOT,
        NavigationState.STASH => MenuState.HOME,
        NavigationState.STORE => MenuState.STORE,
        _ => MenuState.HOME,
    };

    /// <summary>The navigation state that shows a menu state.</summary>
    public static NavigationState GetNavigationState(MenuState state) => state switch
    {
        MenuState.SQUAD or MenuState.TRADE => NavigationState.SQUAD,
        MenuState.STORY or MenuState.CAMPAIGN or MenuState.EVENTS or MenuState.SCOUTING => NavigationState.STORY,
        MenuState.ALLIANCE => NavigationState.ALLIANCE,
        MenuState.VERSUS => NavigationState.VERSUS,
        MenuState.LOOT or MenuState.INVENTORY => NavigationState.STASH,
        MenuState.STORE or MenuState.SETTINGS => UIManager.StateMenuPrev is MenuState.STORE or MenuState.SETTINGS ? NavigationState.HOME : GetNavigationState(UIManager.StateMenuPrev),
        _ => NavigationState.HOME,
    };

    public static MenuState GetNavigationSubState(NavigationSubState sub) => sub switch
    {
        NavigationSubState.SQUAD_MAIN => MenuState.SQUAD,
        NavigationSubState.SQUAD_TRADE => MenuState.TRADE,
        NavigationSubState.STORY_CAMPAIGN => MenuState.CAMPAIGN,
        NavigationSubState.STORY_QUESTS => MenuState.SCOUTING,
        NavigationSubState.STORY_PITRUN or NavigationSubState.STORY_BOUNTY or NavigationSubState.EVENTS_MAIN or NavigationSubState.STORY_EVENTS => MenuState.EVENTS,
        NavigationSubState.STORY_MAIN => MenuState.STORY,
        >= NavigationSubState.VERSUS_SEASON and <= NavigationSubState.VERSUS_DEFENSE => MenuState.VERSUS,
        >= NavigationSubState.ALLIANCE_MAIN and <= NavigationSubState.ALLIANCE_CHAT => MenuState.ALLIANCE,
        NavigationSubState.STORE_MAIN or NavigationSubState.SPECIAL_OFFER => MenuState.STORE,
        NavigationSubState.STASH_LOOT => MenuState.LOOT,
        NavigationSubState.STASH_INVENTORY => MenuState.INVENTORY,
        _ => MenuState.HOME,
    };

    public static string GetNavigationText(NavigationState state) => state switch
    {
        NavigationState.HOME => "k_NAV_HOME",
        NavigationState.SQUAD => "k_NAV_SQUAD",
        NavigationState.STORY or NavigationState.SCOUTING => "k_NAV_CAMPAIGN",
        NavigationState.VERSUS => "k_NAV_VERSUS",
        NavigationState.ALLIANCE => "k_NAV_ALLIANCE",
        NavigationState.EVENTS => "k_NAV_EVENTS",
        NavigationState.LOOT or NavigationState.STASH => "k_NAV_LOOT",
        NavigationState.STORE => "k_NAV_STORE",
        _ => "k_NAV_Error",
    };

    public static string GetNavigationText(NavigationSubState sub) => sub switch
    {
        NavigationSubState.SQUAD_MAIN => "k_menu_squad_main",
        NavigationSubState.SQUAD_TRADE => "k_menu_squad_trade",
        NavigationSubState.STORY_CAMPAIGN => "k_menu_story_campaign",
        NavigationSubState.STORY_QUESTS => "k_menu_story_quest",
        NavigationSubState.VERSUS_RIVALS or NavigationSubState.VERSUS_DEFENSE or NavigationSubState.STASH_LOOT => "k_menu_store_loot",
        NavigationSubState.STORE_MAIN => "k_menu_store_main",
        NavigationSubState.STASH_INVENTORY => "k_menu_store_inventory",
        NavigationSubState.STORY_EVENTS => "k_AL_EVENTS",
        _ => "Error",
    };

    /// <summary>The bar index that shows a navigation state: EVENTS and SCOUTING on STORY, LOOT on STASH; -1 for none.</summary>
    public static int GetNavigationIndex(NavigationState state)
    {
        var shown = state switch
        {
            NavigationState.EVENTS or NavigationState.SCOUTING => NavigationState.STORY,
            NavigationState.LOOT => NavigationState.STASH,
            _ => state,
        };
        return Array.IndexOf(BarOrder, shown);
    }

    protected override void InitializePanel()
    {
        OnAttemptNavigationEvent += OnAttemptNavigation;
        SubscribeBadges(true);
        ShowHighlight();
    }

    protected override void DestroyPanel()
    {
        OnAttemptNavigationEvent -= OnAttemptNavigation;
        SubscribeBadges(false);
    }

    protected override void PrepareEnablePanel(bool instant)
    {
        ShowHighlight();
        RefreshNavigationObjects();
    }

    protected override void CompleteEnablePanel() => RefreshNavigationObjects();

    bool Refused(NavigationState state, NavigationSubState sub)
    {
        if (!TutorialActive && !InTransition) return false;
        Dropped.Add((state, sub));
        EngineLog.Info("PanelMenuNavigation >> dropped " + state + " " + sub + (TutorialActive ? " (tutorial)" : " (transition)"));
        return true;
    }

    // The first active sub-option whose state is the one asked for, else the button's first.
    static NavigationSubState Pick(NavigationState button, NavigationSubState sub)
    {
        var options = SubOptionsOf(button);
        foreach (var o in options)
            if (o == sub && SubOptionActive(o)) return o;
        return options.Count > 0 ? options[0] : NavigationSubState.NONE;
    }

    /// <summary>
    /// A navigation request. A button not yet selected first selects its sub-option, which asks again (nested)
    /// before this request goes on; every request that gets through schedules the menu change for the next frame.
    /// </summary>
    public void OnAttemptNavigation(NavigationState state, NavigationSubState sub)
    {
        if (Refused(state, sub)) return;
        bool button = HasButton(state);
        if (selectedNav != state)
        {
            if (button)
            {
                BuildStrip(state);
                var chosen = Pick(state, sub);
                selectedSub[state] = chosen;
                RaiseAttemptNavigation(state, chosen);
            }
        }
        else if (button) selectedSub[state] = Pick(state, sub);
        subNavIn = false;
        if (State == state && SubState == sub) { ShowHighlight(); return; }
        // A strip option newly chosen: the territory key chest shows on the campaign map only.
        if (button && SubOptionsOf(state).Contains(sub) && Ui.Campaign.PanelMenuTerritoryKeyChest.HasShowListeners)
            Ui.Campaign.PanelMenuTerritoryKeyChest.RaiseShowKeyChest(sub == NavigationSubState.STORY_CAMPAIGN, 0f);
        tempMenuState = sub == NavigationSubState.NONE ? GetNavigationState(state) : GetNavigationSubState(sub);
        StartRoutine(MenuUITransition());
        PrevState = State;
        PrevSubState = SubState;
        State = state;
        SubState = sub;
        ShowHighlight();
    }

    // Each scheduled change asks for the menu state stored last.
    IEnumerator MenuUITransition()
    {
        yield return null;
        UIManager.RaiseMenuUITransition(tempMenuState);
    }

    void BuildStrip(NavigationState state)
    {
        selectedNav = state;
        var options = SubOptionsOf(state);
        int active = options.Count(SubOptionActive);
        if (strip is not null) strip.SetActive(active > 1);
        for (int i = 0; i < subTabs.Length; i++)
        {
            bool shown = i < options.Count && active > 1;
            subTabs[i].GameObject.SetActive(shown);
            if (!shown) continue;
            if (i < subLabels.Length) subLabels[i].Text = Liveops.LocalizedText.Get(GetNavigationText(options[i]));
            subTabs[i].Alpha = SubOptionActive(options[i]) ? 1f : 0.4f;
        }
        RefreshSubNavOptionsBadge(state, 0);
    }

    void ShowHighlight()
    {
        Highlighted = GetNavigationIndex(subNavIn && selectedNav is { } s ? s : State);
        for (int i = 0; i < buttons.Length; i++)
            buttons[i].Color = i == Highlighted ? new Color(200, 60, 30) : new Color(58, 66, 96);
        var options = selectedNav is { } sel ? SubOptionsOf(sel) : [];
        for (int i = 0; i < subTabs.Length && i < options.Count; i++)
            subTabs[i].Color = selectedNav is { } n && selectedSub.TryGetValue(n, out var cur) && cur == options[i] ? new Color(200, 60, 30) : new Color(42, 49, 72);
    }

    /// <summary>A bar button pressed: the selected one again toggles its strip, another selects its first sub-option.</summary>
    public void OnSelectNavigation(NavigationState state)
    {
        if (TutorialActive || InTransition) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        if (selectedNav == state)
        {
            if (subNavIn || SubOptionsOf(state).Count(SubOptionActive) < 2) return;
            subNavIn = !subNavIn;
            ShowHighlight();
            return;
        }
        BuildStrip(state);
        var first = SubOptionsOf(state) is { Count: > 0 } o ? o[0] : NavigationSubState.NONE;
        selectedSub[state] = first;
        RaiseAttemptNavigation(state, first);
    }

    public void OnButton_Squad() => OnSelectNavigation(NavigationState.SQUAD);
    public void OnButton_Story() => OnSelectNavigation(NavigationState.STORY);
    public void OnButton_Alliance() => OnSelectNavigation(NavigationState.ALLIANCE);
    public void OnButton_Versus() => OnSelectNavigation(NavigationState.VERSUS);
    public void OnButton_Stash() => OnSelectNavigation(NavigationState.STASH);
    public void OnButton_Store() => OnSelectNavigation(NavigationState.STORE);

    void SelectTab(int index)
    {
        if (selectedNav is not { } nav || SubOptionsOf(nav) is not { } options || index >= options.Count || !SubOptionActive(options[index])) return;
        if (TutorialActive || InTransition) return;
        selectedSub[nav] = options[index];
        RaiseAttemptNavigation(nav, options[index]);
    }

    public void OnButton_Sub0() => SelectTab(0);
    public void OnButton_Sub1() => SelectTab(1);
    public void OnButton_Sub2() => SelectTab(2);
    public void OnButton_Sub3() => SelectTab(3);

    public void OnTopNavPressed()
    {
        if (InTransition) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        RaiseAttemptNavigation(NavigationState.HOME, NavigationSubState.HOME_MAIN);
    }

    /// <summary>Shows the bar when asked and hidden, hides it when asked and shown.</summary>
    public void OnToggleNavigation(bool toggle, bool instant)
    {
        if (toggle && !Active) Enable(instant);
        else if (!toggle && Active) Disable(instant);
    }

    internal static void ResetForTests()
    {
        OnRefreshNavigationEvent = null;
        OnAttemptNavigationEvent = null;
        State = PrevState = NavigationState.HOME;
        SubState = PrevSubState = NavigationSubState.HOME_MAIN;
        SelectedTerritory = -1;
        m_SelectedTerritory = Qorvanguard.Game.Rules.Adventures.eTerritories.None;
        Dropped.Clear();
        SubOptionActive = DefaultSubOptionActive;
        ResetBadgesForTests();
    }
}

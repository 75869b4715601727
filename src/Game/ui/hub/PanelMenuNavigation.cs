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
public sealed class PanelMenuNavigation : PanelBase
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

    public static event Action<NavigationState, NavigationSubState>? OnAttemptNavigationEvent;
    /// <summary>Asks the bar to refresh the badges of the state's tab group; the sub-state is not used.</summary>
    public static event Action<NavigationState, NavigationSubState>? OnRefreshNavigationEvent;

    /// <summary>Requests dropped during a tutorial or a transition, in order (the log names each too).</summary>
    public static readonly List<(NavigationState, NavigationSubState)> Dropped = [];

    public UISprite[] buttons = [];
    public UILabel[] labels = [];

    MenuState tempMenuState;
    bool transition;

    public bool TutorialActive { get; set; }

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
        SetID((int)Liveops.Analytics.KXA.eScreenNames.None);
        OnAttemptNavigationEvent += OnAttemptNavigation;
        ShowHighlight();
    }

    protected override void DestroyPanel() => OnAttemptNavigationEvent -= OnAttemptNavigation;

    public void OnAttemptNavigation(NavigationState state, NavigationSubState sub)
    {
        if (TutorialActive || transition)
        {
            Dropped.Add((state, sub));
            EngineLog.Info("PanelMenuNavigation >> dropped " + state + " " + sub + (TutorialActive ? " (tutorial)" : " (transition)"));
            return;
        }
        var menu = sub == NavigationSubState.NONE ? GetNavigationState(state) : GetNavigationSubState(sub);
        if (state == State && sub == SubState && menu == UIManager.StateMenu) return;
        PrevState = State;
        PrevSubState = SubState;
        State = state;
        SubState = sub;
        if (state == NavigationState.STORY && PrevState == NavigationState.SCOUTING) SelectedTerritory = -1;
        ShowHighlight();
        tempMenuState = menu;
        transition = true;
        StartRoutine(nameof(MenuUITransition));
    }

    IEnumerator MenuUITransition()
    {
        yield return null;
        transition = false;
        UIManager.RaiseMenuUITransition(tempMenuState);
    }

    void ShowHighlight()
    {
        int current = GetNavigationIndex(State);
        for (int i = 0; i < buttons.Length; i++)
            buttons[i].Color = i == current ? new Color(255, 49, 13) : new Color(58, 66, 96);
    }

    /// <summary>A bar button's press (bound by index in the template).</summary>
    public void OnButton_Squad() => RaiseAttemptNavigation(NavigationState.SQUAD, NavigationSubState.NONE);
    public void OnButton_Story() => RaiseAttemptNavigation(NavigationState.STORY, NavigationSubState.NONE);
    public void OnButton_Alliance() => RaiseAttemptNavigation(NavigationState.ALLIANCE, NavigationSubState.NONE);
    public void OnButton_Versus() => RaiseAttemptNavigation(NavigationState.VERSUS, NavigationSubState.NONE);
    public void OnButton_Stash() => RaiseAttemptNavigation(NavigationState.STASH, NavigationSubState.STASH_LOOT);
    public void OnButton_Store() => RaiseAttemptNavigation(NavigationState.STORE, NavigationSubState.STORE_MAIN);
    public void OnTopNavPressed() => RaiseAttemptNavigation(NavigationState.HOME, NavigationSubState.HOME_MAIN);

    internal static void ResetForTests()
    {
        OnRefreshNavigationEvent = null;
        OnAttemptNavigationEvent = null;
        State = PrevState = NavigationState.HOME;
        SubState = PrevSubState = NavigationSubState.HOME_MAIN;
        SelectedTerritory = -1;
        Dropped.Clear();
    }
}

using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;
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
    /// <summary>Which touch phase picks a sub-option; TAP unless a caller changes it.</summary>
    public static NavigationStyle NavStyle { get; set; } = NavigationStyle.TAP;

    /// <summary>The territory the story screen and the menu camera show.</summary>
    public static Qorvanguard.Game.Rules.Adventures.eTerritories m_SelectedTerritory = Qorvanguard.Game.Rules.Adventures.eTerritories.None;

    public static event Action<NavigationState, NavigationSubState>? OnAttemptNavigationEvent;
    public static event Action<bool>? OnAttemptShowLegendEvent;
    public static event Action<PanelMenuNavigationObject>? OnSelectNavigationEvent;
    public static event Action<PanelMenuNavigationObject>? OnAutoSelectNavigationEvent;
    public static event Action<PanelMenuNavigationObject>? OnSelectHighlightedNavigationEvent;
    public static event Action<PanelMenuLegendNavigationObject, NavigationSubState>? OnSelectLegendNavigationEvent;
    public static event Action? OnSkipSubNavigation;
    /// <summary>Asks the bar to refresh the badges of the state's tab group; the sub-state is not used.</summary>
    public static event Action<NavigationState, NavigationSubState>? OnRefreshNavigationEvent;

    /// <summary>The sub-options each button offers, in order; the gates of set-up decide which are offered.</summary>
    public static IReadOnlyList<NavigationSubState> SubOptionsOf(NavigationState state) => state switch
    {
        NavigationState.HOME => [NavigationSubState.HOME_MAIN],
        NavigationState.SQUAD => [NavigationSubState.SQUAD_MAIN, NavigationSubState.SQUAD_TRADE],
        NavigationState.STORY => [NavigationSubState.STORY_CAMPAIGN, NavigationSubState.STORY_QUESTS, NavigationSubState.STORY_EVENTS],
        NavigationState.SCOUTING => [NavigationSubState.STORY_CAMPAIGN, NavigationSubState.STORY_QUESTS, NavigationSubState.STORY_EVENTS, NavigationSubState.STORY_MAIN],
        NavigationState.VERSUS => [NavigationSubState.VERSUS_RIVALS, NavigationSubState.VERSUS_DEFENSE],
        NavigationState.ALLIANCE => [NavigationSubState.ALLIANCE_MAIN, NavigationSubState.ALLIANCE_MEMBER, NavigationSubState.ALLIANCE_SEARCH],
        NavigationState.STASH => [NavigationSubState.STASH_LOOT, NavigationSubState.STASH_INVENTORY],
        NavigationState.EVENTS => [NavigationSubState.EVENTS_MAIN],
        NavigationState.LOOT => [NavigationSubState.STASH_LOOT],
        NavigationState.STORE => [NavigationSubState.STORE_MAIN],
        _ => [],
    };

    /// <summary>The bar's states in order; HOME's button exists but stays inactive.</summary>
    public static readonly NavigationState[] availableNavList = [NavigationState.HOME, .. BarOrder];
    /// <summary>The sub-states the legend strip offers; none, so the strip is built empty.</summary>
    public static readonly NavigationSubState[] LegendSubStates = [];

    /// <summary>The bar's buttons in bar order and the legend's entries, of the latest bar.</summary>
    public static readonly List<PanelMenuNavigationObject> navObjects = [];
    public static readonly List<PanelMenuLegendNavigationObject> StoryLegendObjects = [];

    /// <summary>Requests dropped during a tutorial or a transition, in order (the log names each too).</summary>
    public static readonly List<(NavigationState, NavigationSubState)> Dropped = [];

    public const string SubNavOptionsTemplate = "Prefabs/UI/Menu/PanelMenuSubNavOptions";
    public const string LegendObjectTemplate = "Prefabs/UI/Menu/PanelMenuLegendNavigationObject";

    public GameObject? widgetNavigation, widgetSettings, widgetNavTop, backButton, settingButton, homeButton;
    public UISprite? spriteBackground, spriteBackgroundBottom, spriteSubNavBg;
    public GameObject? panelSubNavigation, WidgetLegendMenu;
    public UIGrid? gridSubNavigation, tableLegendNavigation;
    public GameObject? subNavBlocker;
    public Tweener? subNavTween, subNavTweenAlpha, subNavBlockerTween;
    public Color homeColorInactive = Color.FromFloats(0.44705883f, 0.44705883f, 0.44705883f);
    public Color homeColorActive = Color.White;

    public int widthTotal, widthNav, heightTotal, heightNav;
    public readonly List<PanelMenuSubNavOptions> navSubOptions = [];

    MenuState tempMenuState;
    PanelMenuNavigationObject? currentNav, selectedNav, tempNavObj;
    SubNavigation? currentSubNav;
    PanelMenuSubNavOptions? currentSubNavOption;
    bool bIsSubNavIn, bSubNavInOut;

    public bool TutorialActive { get; set; }
    public NavigationState? SelectedNavigation => selectedNav?.state;
    public bool SubNavigationOpen => bIsSubNavIn;
    /// <summary>The highlighted button among those shown (0 = SQUAD at the top); -1 for none.</summary>
    public int Highlighted { get; private set; } = -1;
    public NavigationSubState? SelectedSubOf(NavigationState state) => GetNavigation(state)?.SelectedSubNav?.state;
    /// <summary>The sub-option button of the current sub-option.</summary>
    public PanelMenuSubNavOptions? CurrentSubNavOption => currentSubNavOption;

    public static void RaiseAttemptNavigation(NavigationState state, NavigationSubState sub) => OnAttemptNavigationEvent?.Invoke(state, sub);
    public static void RaiseRefreshNavigation(NavigationState state, NavigationSubState subState) => OnRefreshNavigationEvent?.Invoke(state, subState);
    public static void RaiseAttemptShowLegend(bool show) => OnAttemptShowLegendEvent?.Invoke(show);
    public static bool HasShowLegendListeners => OnAttemptShowLegendEvent is not null;
    public static void RaiseSelectNavigation(PanelMenuNavigationObject button) => OnSelectNavigationEvent?.Invoke(button);
    public static void RaiseAutoSelectNavigation(PanelMenuNavigationObject button) => OnAutoSelectNavigationEvent?.Invoke(button);
    public static void RaiseSelectHighlightedNavigation(PanelMenuNavigationObject button) => OnSelectHighlightedNavigationEvent?.Invoke(button);
    public static void RaiseSelectLegendNavigation(PanelMenuLegendNavigationObject entry, NavigationSubState sub) => OnSelectLegendNavigationEvent?.Invoke(entry, sub);
    public static void RaiseSkipSubNavigation() => OnSkipSubNavigation?.Invoke();

    public static void ClearState()
    {
        State = PrevState = NavigationState.HOME;
        SubState = PrevSubState = LegendState = NavigationSubState.NONE;
        SelectedTerritory = -1;
    }

    public PanelMenuNavigationObject? GetNavigation(NavigationState state)
    {
        foreach (var n in navObjects) if (n && n.state == state) return n;
        return null;
    }

    public GameObject? GetNavigationObject(NavigationState state) => GetNavigation(state)?.GameObject;

    public PanelMenuSubNavOptions? GetSubNavigationOption(NavigationState state, NavigationSubState sub)
    {
        foreach (var o in navSubOptions)
            if (o && o.navRef is { } n && n.state == state && o.subNavRef is { } r && r.state == sub) return o;
        return null;
    }

    public PanelMenuLegendNavigationObject? GetLegendNavigationOption(NavigationSubState sub) => StoryLegendObjects.FirstOrDefault(l => l && l.State == sub);
    public PanelMenuNavigationObject? GetSelectedNavigation() => selectedNav;
    public SubNavigation? GetSelectedSubNavigation() => currentSubNav;

    protected override void InitializePanel()
    {
        MenuAnalytics.Install();
        if (UIManager.HasNotch)
        {
            if (spriteBackground is not null) spriteBackground.Width += UIManager.NotchOffsetX;
            Shift(spriteBackgroundBottom?.Transform, UIManager.NotchOffsetX - 12);
            Shift(widgetSettings?.Transform, UIManager.NotchOffsetX - 12);
            Shift(panelSubNavigation?.Transform, UIManager.NotchOffsetX);
        }
        widthTotal = (int)UIManager.RelativeSize.X;
        widthNav = widthTotal / availableNavList.Length;
        heightTotal = (int)UIManager.RelativeSize.Y - 2 * (int)(widgetNavTop?.GetComponent<UIWidget>()?.Height ?? 0);
        heightNav = heightTotal / (availableNavList.Length - 1);
        // The buttons come first: the badge subscriptions below redraw the store's sale count on them.
        BuildButtons();
        BuildLegend();
        bIsSubNavIn = false;
        SetBlockerActive(false);
        OnAttemptNavigationEvent += OnAttemptNavigation;
        OnAttemptShowLegendEvent += OnAttemptShowLegend;
        OnSelectNavigationEvent += OnSelectNavigation;
        OnAutoSelectNavigationEvent += OnAutoSelectNavigation;
        OnSelectHighlightedNavigationEvent += OnSelectHighlightedNavigation;
        OnSelectLegendNavigationEvent += OnSelectLegendNavigation;
        OnSkipSubNavigation += OnSkipSubNavOption;
        SubNavigation.OnSubNavigationSelectedEvent += OnSubNavigationSelected;
        SubNavigation.OnSubNavigationHighlightedEvent += OnSubNavigationHighlighted;
        UIManager.OnMenuSubstateChangeEvent += OnMenuSubstateChange;
        UIManager.OnMenuStateChanged += OnMenuShown;
        SubscribeBadges(true);
    }

    protected override void DestroyPanel()
    {
        OnAttemptNavigationEvent -= OnAttemptNavigation;
        OnAttemptShowLegendEvent -= OnAttemptShowLegend;
        OnSelectNavigationEvent -= OnSelectNavigation;
        OnAutoSelectNavigationEvent -= OnAutoSelectNavigation;
        OnSelectHighlightedNavigationEvent -= OnSelectHighlightedNavigation;
        OnSelectLegendNavigationEvent -= OnSelectLegendNavigation;
        OnSkipSubNavigation -= OnSkipSubNavOption;
        SubNavigation.OnSubNavigationSelectedEvent -= OnSubNavigationSelected;
        SubNavigation.OnSubNavigationHighlightedEvent -= OnSubNavigationHighlighted;
        UIManager.OnMenuSubstateChangeEvent -= OnMenuSubstateChange;
        UIManager.OnMenuStateChanged -= OnMenuShown;
        SubscribeBadges(false);
    }

    static void Shift(Transform? t, float dx)
    {
        if (t is not null) t.LocalPosition += new System.Numerics.Vector3(dx, 0f, 0f);
    }

    void BuildLegend()
    {
        StoryLegendObjects.Clear();
        if (WidgetLegendMenu is not null)
        {
            var p = WidgetLegendMenu.Transform.LocalPosition;
            WidgetLegendMenu.Transform.LocalPosition = new System.Numerics.Vector3(widthTotal / 2 - 3, p.Y, 0f);
        }
        if (tableLegendNavigation is null || LegendSubStates.Length == 0 || Resources.Load<GameObject>(LegendObjectTemplate) is not { } template) return;
        for (int i = 0; i < LegendSubStates.Length; i++)
        {
            var go = Instantiate(template, tableLegendNavigation.Transform);
            go.Name = "Nav_" + i;
            var entry = go.GetComponent<PanelMenuLegendNavigationObject>()!;
            entry.InitializeNav(LegendSubStates[i]);
            StoryLegendObjects.Add(entry);
        }
        tableLegendNavigation.Reposition();
    }

    protected override void PrepareEnablePanel(bool instant)
    {
        if (UIManager.StateMenu != MenuState.NULL && !instant)
        {
            StopRoutine(nameof(DelayedEnable));
            StartRoutine(nameof(DelayedEnable));
        }
        else ShiftNavigationObjects(GetNavigationState(UIManager.StateMenu), true);
        RefreshNavigationObjects();
        if (UIManager.StateMenu == MenuState.NULL && currentNav?.GetSelectedOption() is { } selected) selected.IsSelected = true;
    }

    IEnumerator DelayedEnable()
    {
        yield return null;
        if (State == NavigationState.HOME) ShiftNavigationObjects(GetNavigationState(UIManager.StateMenu), false);
    }

    protected override void CompleteEnablePanel()
    {
        if (WidgetLegendMenu?.GetComponent<UIWidget>() is { } legend) legend.Alpha = 1f;
        if ((int)LegendState >= 3) HighLightLegendNavigation(LegendState);
        RefreshNavigationObjects();
        // The menu's first appearance after the intro starts the analytics session.
        if (UIManager.StateMenuPrev is MenuState.INTRO_TOUCH or MenuState.INTRO or MenuState.EULA)
            KXA.OnSessionStatusChanged(KXA.eSessionStatus.Start, false);
    }

    protected override void PrepareDisablePanel(bool instant)
    {
        if (WidgetLegendMenu?.GetComponent<UIWidget>() is { } legend) legend.Alpha = 0f;
    }

    bool Refused(NavigationState state, NavigationSubState sub)
    {
        if (!TutorialActive && !InTransition) return false;
        Dropped.Add((state, sub));
        EngineLog.Info("PanelMenuNavigation >> dropped " + state + " " + sub + (TutorialActive ? " (tutorial)" : " (transition)"));
        return true;
    }

    /// <summary>
    /// A navigation request. A button not yet selected first selects its sub-option, which asks again (nested)
    /// before this request goes on; every request that gets through schedules the menu change for the next frame.
    /// </summary>
    public void OnAttemptNavigation(NavigationState state, NavigationSubState sub)
    {
        if (Refused(state, sub)) return;
        var navObj = GetNavigation(state);
        if (selectedNav is null || selectedNav.state != state)
        {
            if (navObj is not null)
            {
                selectedNav?.ShowSelected(false, 0f);
                InitNavigationOptions(navObj);
                (navObj.GetSubNavigation(sub) ?? navObj.SubNavOptions.FirstOrDefault())?.Select();
            }
        }
        else if (navObj is not null && (navObj.GetSubNavigation(sub) ?? navObj.SubNavOptions.FirstOrDefault()) is { } chosen) chosen.IsSelected = true;
        if (bIsSubNavIn)
        {
            bIsSubNavIn = false;
            OnSubNavAnimFinished();
        }
        if ((State == state && SubState == sub) || InTransition) return;
        if (state == NavigationState.STORY && Campaign.PanelMenuScouting.isNewScouting && sub == NavigationSubState.STORY_QUESTS)
            GameManager.PlayerData?.ScoutingCache.Update();
        tempMenuState = sub == NavigationSubState.NONE ? GetNavigationState(state) : GetNavigationSubState(sub);
        // A screen may hide the bar (a chest's claim view) while its header still navigates: the change then runs
        // on the UI manager, else it would never come and the bar would show a screen that is not there.
        GameBehaviour host = !GameObject.ActiveInHierarchy && UIManager.Instance is { } ui ? ui : this;
        host.StartRoutine(MenuUITransition());
        PrevState = State;
        PrevSubState = SubState;
        ShiftNavigationObjects(state, false);
        State = state;
        SubState = sub;
        gridSubNavigation?.Reposition();
        Liveops.Analytics.KXA.OnSelectNavigation((Liveops.Analytics.AnalyticsMenu)State, (Liveops.Analytics.AnalyticsSubMenu)SubState,
            (Liveops.Analytics.AnalyticsMenu)PrevState, (Liveops.Analytics.AnalyticsSubMenu)PrevSubState);
    }

    /// <summary>
    /// The events screen opened without the bar (the event card's Enter on the story page) still has its tab marked:
    /// the bar takes the story button's events tab, without asking for the screen again.
    /// </summary>
    void OnMenuShown(MenuState menu)
    {
        if (menu != MenuState.EVENTS || State == NavigationState.EVENTS || GetNavigationSubState(SubState) == MenuState.EVENTS) return;
        const NavigationState state = NavigationState.STORY;
        const NavigationSubState shown = NavigationSubState.STORY_EVENTS;
        if (GetNavigation(state) is not { } navObj) return;
        PrevState = State;
        PrevSubState = SubState;
        if (State != state) ShiftNavigationObjects(state, false);
        State = state;
        SubState = shown;
        if (selectedNav is null || selectedNav.state != state)
        {
            selectedNav?.ShowSelected(false, 0f);
            InitNavigationOptions(navObj);
        }
        navObj.GetSubNavigation(shown)?.IsSelected = true;
    }

    // Each scheduled change asks for the menu state stored last.
    IEnumerator MenuUITransition()
    {
        yield return null;
        UIManager.RaiseMenuUITransition(tempMenuState);
    }

    /// <summary>The highlight pass: the button that shows the state lights; the first pass picks the current button and its sub-option.</summary>
    void ShiftNavigationObjects(NavigationState state, bool instant)
    {
        int index = GetNavigationIndex(state);
        for (int i = 0; i < navObjects.Count; i++) navObjects[i].ShiftNav(default, 0f, i == index);
        State = state;
        if (currentNav is null && index >= 0)
        {
            currentNav = navObjects[index];
            if (navSubOptions.Count == 0) InitNavigationOptions(currentNav);
            if (currentNav.GetSelectedOption() is null && currentNav.SubNavCount > 0)
            {
                if (UIManager.StateMenu == MenuState.NULL && SubState != NavigationSubState.NONE && currentNav.GetSubNavigation(SubState) is { } s)
                    s.IsSelected = true;
                if (currentNav.GetSelectedOption() is null) currentNav.SubNavOptions.FirstOrDefault()?.IsSelected = true;
                currentSubNav = currentNav.GetSelectedOption();
                currentSubNavOption = currentSubNav is null ? null : GetSubNavigationOption(currentNav.state, currentSubNav.state);
            }
        }
        currentNav?.ShowSelected(true, 0f);
        if (homeButton?.GetComponent<UISprite>() is { } home) home.Color = State == NavigationState.HOME ? homeColorActive : homeColorInactive;
        ShowHighlight();
    }

    /// <summary>The highlighted button among those shown: the selected one while the strip is open, else the current one.</summary>
    void ShowHighlight()
    {
        int i = GetNavigationIndex(bIsSubNavIn && selectedNav is { } s ? s.state : State);
        Highlighted = i > 0 ? i - 1 : -1;
    }

    /// <summary>Builds the sub-option strip for a button: four slots, hidden options take none, a single active option shows no strip.</summary>
    public void InitNavigationOptions(PanelMenuNavigationObject? button)
    {
        foreach (var o in navSubOptions)
            if (o)
            {
                o.GameObject.SetActive(false);
                Destroy(o.GameObject);
            }
        navSubOptions.Clear();
        int visible = 0;
        if (button is not null)
        {
            selectedNav = button;
            // The shared template, built once: each change of the selected button used to build its layout again.
            if (gridSubNavigation is not null && Resources.Load<GameObject>(SubNavOptionsTemplate) is { } template)
                for (int i = 0; i < 4; i++)
                {
                    var sub = i < button.SubNavOptions.Count ? button.SubNavOptions[i] : null;
                    if (sub is { bHide: true }) continue;
                    var go = Instantiate(template, gridSubNavigation.Transform);
                    go.Name = "Option_" + i;
                    var option = go.GetComponent<PanelMenuSubNavOptions>()!;
                    option.navRef = button;
                    option.subNavRef = sub;
                    option.SetBadge(0);
                    bool offered = sub is { bIsActive: true };
                    if (option.labelNav is not null) option.labelNav.Text = offered ? OptionLabel(sub!.state) : "";
                    option.widgetNav?.SetActive(offered);
                    option.ShowSelected(offered && sub!.IsSelected);
                    if (offered) visible++;
                    else go.SetActive(false);
                    navSubOptions.Add(option);
                }
            if (navSubOptions.Count > 0 && button.SubNavCount <= 1)
            {
                if (navSubOptions[0].GameObject.ActiveSelf && visible > 0) visible--;
                navSubOptions[0].GameObject.SetActive(false);
            }
            if (button.SubNavOptions.Count > 0) RefreshSubNavOptionsBadge(button.state, 0);
        }
        StripShown = visible;
        if (spriteSubNavBg is not null) spriteSubNavBg.Enabled = visible > 0;
        if (visible > 0 && gridSubNavigation is not null)
        {
            float cell = (widthTotal - (spriteBackground?.Width ?? 0f) - QuestsButtonWidth()) / visible;
            gridSubNavigation.CellWidth = cell;
            // The grid centres its first cell on its origin: half a cell in, the strip starts where the bar ends.
            var at = gridSubNavigation.Transform.LocalPosition;
            gridSubNavigation.Transform.LocalPosition = new System.Numerics.Vector3(cell / 2f, at.Y, at.Z);
            for (int i = 0, n = 0; i < navSubOptions.Count && n < visible; i++)
            {
                var o = navSubOptions[i];
                if (!o.GameObject.ActiveSelf) continue;
                n++;
                if (o.spriteSelected is not null) o.spriteSelected.SpriteName = "SubnavTabOn1";
                if (o.spriteDeselected is not null) o.spriteDeselected.SpriteName = "SubnavTabOff1";
                float h = o.widgetNav?.GetComponent<UIWidget>()?.Height ?? 0f;
                foreach (var w in new UIWidget?[] { o.widgetNav?.GetComponent<UIWidget>(), o.spriteSelected, o.spriteDeselected })
                    if (w is not null) w.Width = (int)cell - 8;
                if (o.collider is not null) o.collider.Size = new System.Numerics.Vector2(cell, h);
            }
        }
        gridSubNavigation?.Reposition();
        StopRoutine(nameof(SubNavGridReposition));
        // A hidden bar lays its strip out again when it is shown.
        if (GameObject.ActiveInHierarchy) StartRoutine(nameof(SubNavGridReposition));
    }

    /// <summary>How many sub-option buttons the strip shows now.</summary>
    public int StripShown { get; private set; }

    /// <summary>The quests panel's button at the strip's right end; its width is kept free of tabs.</summary>
    public static float QuestsButtonWidth() =>
        UIManager.Instance?[UIPanelId.MenuQuests] is Campaign.Quests.PanelQuests { buttonShowQuests: { } button } ? button.Width : 0f;

    IEnumerator SubNavGridReposition()
    {
        yield return WaitSeconds.For(0.2f);
        gridSubNavigation?.Reposition();
    }

    void OnSubNavigationSelected(PanelMenuNavigationObject? button, SubNavigation record)
    {
        if (button is null) return;
        if (navSubOptions.Count == 0) InitNavigationOptions(button);
        if (record != currentSubNav && currentSubNav is not null) currentSubNav.IsSelected = false;
        currentNav = button;
        currentSubNav = record;
        if (Campaign.PanelMenuTerritoryKeyChest.HasShowListeners)
            Campaign.PanelMenuTerritoryKeyChest.RaiseShowKeyChest(record.state == NavigationSubState.STORY_CAMPAIGN, 0f);
        if (GetSubNavigationOption(currentNav.state, record.state) is not { } match) return;
        foreach (var o in navSubOptions)
        {
            o.ShowSelected(false);
            o.ShowHighlighted(false);
        }
        match.ShowSelected(true);
        currentSubNavOption = match;
    }

    void OnSubNavigationHighlighted(PanelMenuNavigationObject? button, SubNavigation record)
    {
        if (button is null) return;
        if (navSubOptions.Count == 0)
        {
            InitNavigationOptions(button);
            if (navSubOptions.Count == 0) return;
        }
        if (GetSubNavigationOption(button.state, record.state) is not { } match) return;
        foreach (var o in navSubOptions) o.ShowHighlighted(false);
        match.ShowHighlighted(true);
    }

    /// <summary>A bar button pressed: the selected one again opens its strip, another selects its first sub-option.</summary>
    public void OnSelectNavigation(PanelMenuNavigationObject button)
    {
        if (TutorialActive || InTransition) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        if (selectedNav is not null && selectedNav.state == button.state)
        {
            if (bIsSubNavIn || button.SubNavCount < 2) return;
            if (currentSubNav is { IsSelected: true }) currentSubNav.IsHighlighted = true;
            SubNavToggle();
            return;
        }
        selectedNav?.ShowSelected(false, 0f);
        if (button.state == NavigationState.STORY) RefreshStoryEventsSubNavOptions();
        InitNavigationOptions(button);
        button.SubNavOptions.FirstOrDefault()?.Select();
    }

    void OnSelectNavigation(NavigationState state)
    {
        if (GetNavigation(state) is { } button) OnSelectNavigation(button);
    }

    public void OnButton_Squad() => OnSelectNavigation(NavigationState.SQUAD);
    public void OnButton_Story() => OnSelectNavigation(NavigationState.STORY);
    public void OnButton_Alliance() => OnSelectNavigation(NavigationState.ALLIANCE);
    public void OnButton_Versus() => OnSelectNavigation(NavigationState.VERSUS);
    public void OnButton_Stash() => OnSelectNavigation(NavigationState.STASH);
    public void OnButton_Store() => OnSelectNavigation(NavigationState.STORE);

    // Nothing raises the automatic selection; its handler does nothing.
    void OnAutoSelectNavigation(PanelMenuNavigationObject button) { }

    void OnSelectHighlightedNavigation(PanelMenuNavigationObject button)
    {
        if (selectedNav is null || selectedNav.state != button.state) return;
        tempNavObj = button;
        StopRoutine(nameof(SelectHighlightedNavigation));
        StartRoutine(nameof(SelectHighlightedNavigation));
    }

    IEnumerator SelectHighlightedNavigation()
    {
        yield return WaitSeconds.For(0.3f);
        var button = tempNavObj;
        tempNavObj = null;
        if (button is null) yield break;
        if (button.SubNavCount > 1)
        {
            if (button.GetSelectedOption() is not null)
            {
                if (bIsSubNavIn) SubNavMoveOUT();
                yield break;
            }
            if (button.GetHighlightedOption() is { } highlighted)
            {
                highlighted.Select();
                yield break;
            }
        }
        button.SubNavOptions.FirstOrDefault()?.Select();
    }

    /// <summary>The panel's own touch handlers: in their styles a press or a release on the bar closes the strip.</summary>
    public void OnButton_Select()
    {
        if (NavStyle is NavigationStyle.DRAG_AND_TAP or NavigationStyle.TAP) OnSkipSubNavOption();
    }

    public void OnButton_Release()
    {
        if (NavStyle is NavigationStyle.DRAG_AND_TAP or NavigationStyle.DRAG) OnSkipSubNavOption();
    }

    void OnSkipSubNavOption()
    {
        if (selectedNav is not null) SubNavMoveOUT();
    }

    public void SubNavMoveIN() { bIsSubNavIn = true; OnSubNavAnimFinished(); }
    public void SubNavMoveOUT() { bIsSubNavIn = false; OnSubNavAnimFinished(); }
    public void SubNavToggle() { bIsSubNavIn = !bIsSubNavIn; OnSubNavAnimFinished(); }
    public void SubNavMoveInOut() { bIsSubNavIn = false; bSubNavInOut = true; OnSubNavAnimFinished(); }

    /// <summary>An open strip moves the highlight to the button whose options it offers; closing moves it back.</summary>
    void OnSubNavAnimFinished()
    {
        subNavTween?.Enabled = false;
        subNavTweenAlpha?.Enabled = false;
        if (bSubNavInOut)
        {
            bIsSubNavIn = true;
            bSubNavInOut = false;
        }
        if (bIsSubNavIn)
        {
            currentNav?.ShowSelected(false, 0f);
            selectedNav?.ShowSelected(true, 0f);
        }
        else
        {
            selectedNav?.ShowSelected(false, 0f);
            currentNav?.ShowSelected(true, 0f);
        }
        ShowHighlight();
    }

    /// <summary>Shows or hides the blocker behind the strip; its tween restarts only when the blocker's state changes.</summary>
    public void SetBlockerActive(bool flag)
    {
        subNavBlocker?.SetActive(flag);
        if (subNavBlockerTween is not { } tween || tween.Enabled == flag) return;
        tween.ResetToBeginning();
        tween.Enabled = flag;
        tween.Duration = flag ? 1f : 0.1f;
        if (flag) tween.PlayForward();
    }

    /// <summary>The top button: home, else back, else settings, whichever the current screen shows.</summary>
    public void OnTopNavPressed()
    {
        if (InTransition) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        if (homeButton is { ActiveSelf: true }) RaiseAttemptNavigation(NavigationState.HOME, NavigationSubState.HOME_MAIN);
        else if (backButton is { ActiveSelf: true }) UIManager.Instance?.OnInput_Back();
        else if (settingButton is { ActiveSelf: true }) UIManager.RaiseMenuUITransition(MenuState.SETTINGS);
    }

    /// <summary>A screen's inner state: its main state shows the strip and home, an inner one hides the strip and shows back.</summary>
    void OnMenuSubstateChange(int state, int music)
    {
        settingButton?.SetActive(false);
        if (state == -3)
        {
            backButton?.SetActive(true);
            homeButton?.SetActive(false);
        }
        else if (state == -2)
        {
            backButton?.SetActive(false);
            homeButton?.SetActive(true);
        }
        else
        {
            backButton?.SetActive(state > 0);
            homeButton?.SetActive(state < 1);
        }
        float alpha = state < 1 && state != -2 && state != -3 ? 1f : 0f;
        if (panelSubNavigation?.GetComponent<UIWidget>() is { } strip) strip.Alpha = alpha;
        if (spriteSubNavBg is not null) spriteSubNavBg.Alpha = alpha;
    }

    void OnAttemptShowLegend(bool show) => WidgetLegendMenu?.SetActive(show);

    public void HighLightLegendNavigation(NavigationSubState sub)
    {
        foreach (var entry in StoryLegendObjects) if (entry) entry.HighLightNav(0f, entry.State == sub);
        LegendState = sub;
    }

    void OnSelectLegendNavigation(PanelMenuLegendNavigationObject entry, NavigationSubState sub)
    {
        if (sub == LegendState || InTransition) return;
        GetSubNavigationOption(NavigationState.STORY, sub)?.subNavRef?.Select();
    }

    /// <summary>
    /// The story button's pit-run and bounty options follow their started events; the button is built without
    /// them, so until it offers them there is nothing to change.
    /// </summary>
    public void RefreshStoryEventsSubNavOptions()
    {
        if (GetNavigation(NavigationState.STORY) is not { } story) return;
        var pit = story.GetSubNavigation(NavigationSubState.STORY_PITRUN);
        var bounty = story.GetSubNavigation(NavigationSubState.STORY_BOUNTY);
        if (pit is not null) pit.bIsActive = StartedEvents(eGameMode.PITRUN);
        if (bounty is not null) bounty.bIsActive = StartedEvents(eGameMode.BOUNTY);
        if (pit is null || bounty is null || pit.bIsActive == bounty.bIsActive) return;
        var list = story.SubNavOptions;
        int a = list.IndexOf(pit), b = list.IndexOf(bounty);
        // The active one stands first.
        if (!list[Math.Min(a, b)].bIsActive) (list[a], list[b]) = (list[b], list[a]);
    }

    /// <summary>Whether an event of the mode has started; none until live events exist.</summary>
    public static Func<eGameMode, bool> StartedEvents { get; set; } = static _ => false;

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
        OnAttemptShowLegendEvent = null;
        OnSelectNavigationEvent = null;
        OnAutoSelectNavigationEvent = null;
        OnSelectHighlightedNavigationEvent = null;
        OnSelectLegendNavigationEvent = null;
        OnSkipSubNavigation = null;
        SubNavigation.ResetForTests();
        State = PrevState = NavigationState.HOME;
        SubState = PrevSubState = NavigationSubState.HOME_MAIN;
        LegendState = NavigationSubState.NONE;
        NavStyle = NavigationStyle.TAP;
        SelectedTerritory = -1;
        m_SelectedTerritory = Qorvanguard.Game.Rules.Adventures.eTerritories.None;
        Dropped.Clear();
        navObjects.Clear();
        StoryLegendObjects.Clear();
        FacadeInitialized = static () => Online.KX_AsyncMultiplayer.IsInitialized;
        StartedEvents = static _ => false;
        ResetBadgesForTests();
    }
}

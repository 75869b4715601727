/*
 * Drives the events screen through its states and tabs, and handles its static events, back
 * button, popups and tutorial. ChangeState announces a state and starts DelayedChangeState, which
 * leaves the old state, enters the new one, slides the panels and clears stateTransition at the
 * end; taps and back are refused until then. Inside INFO, ChangeSubState swaps the three tab
 * panels and may open a picker. Outside callers reach the instance through the static Raise
 * methods, whose events are connected in Subscribe when the panel is initialized and released when
 * it is destroyed.
 */
using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.World;
using Camera = Qorvanguard.Game.World.MenuManager.CameraState;
using Effect = Qorvanguard.Game.Shell.PostProcessManager.EffectType;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;

using KX_LeagueStatus = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_LeagueStatus;

namespace Qorvanguard.Game.Events.Screens;

/// <summary>
/// NONE is the state before the first change: ChangeState refuses to enter it, and leaving it takes
/// no slide time.
/// </summary>
public enum eEventsState { NONE = -1, LOCKED = 0, HOME = 1, INFO = 2, SQUAD = 3, MAX = 4 }
/// <summary>
/// The values 0 to 2 equal the tab indexes used by both GetSubNavigationState methods.
/// </summary>
public enum eEventSubstate { NONE = -1, SUMMARY = 0, REWARDS = 1, LEADERBOARD = 2, MAX = 3 }
public enum ePitrunState { NONE = -1, INFO = 0, ACTIVE = 1 }

/// <summary>
/// The events screen: HOME lists the running events as tiles over the dimmed territory map, INFO shows one
/// event's summary with its tabs, SQUAD holds the squad picker of its fight, LOCKED the level or login lock. Its
/// statics carry the entered event and the progress snapshot across the reload of the menu after a fight, so
/// the new instance resumes where the player left.
/// </summary>
public sealed partial class PanelMenuEvents : PanelBase
{
    public enum EventSort { PLAYED = 0, NEW = 1, MAX = 2 }

    /// <summary>
    /// Seconds of a panel's slide. DelayedChangeState waits just as long before it switches the old
    /// panel off.
    /// </summary>
    public const float TIME_TRANSITION = 0.325f;
    public const int INIT_EVENTS = 5, INIT_MILESTONE = 5, INIT_LEADERBOARD = 10;
    /// <summary>
    /// Seconds. The blocker's wait comes on top of the slide: leaving HOME hides it after 0.325 +
    /// 0.4 = 0.725 s.
    /// </summary>
    public const float BlockerAfterHome = 0.4f, RescueDelay = 0.3f, ForceCompleteDelay = 0.5f;
    public const string Layout = "Prefabs/UI/Menu/PanelMenuEvents";
    /// <summary>
    /// Popup tags that OnPopupButtonPressed tells apart: ExitTag leaves the event, YesNoTag goes to
    /// the alliance.
    /// </summary>
    public const string ExitTag = "Exit", YesNoTag = "PanelYesNo";

    // ---- statics kept across the menu's reload ----
    public static object? CacheObject;
    public static eGameMode selectedGameMode = eGameMode.EVENT;
    /// <summary>
    /// Empty means that resuming after a fight takes the manager's current event instead of looking
    /// one up by league id.
    /// </summary>
    public static string _eventID = "";
    /// <summary>
    /// Index, score and fill of the current step from before the fight. The milestone ladder is
    /// drawn from them while stateProgress is set.
    /// </summary>
    public static int progressIndexInit = -1;
    public static double progressScoreInit;
    public static float progressRewardInit;
    public static ePlayerCharacter progressChar = ePlayerCharacter.None;
    public static int progressCharLevel = 1;
    /// <summary>
    /// The state to resume after a fight. ResumeAfterFight acts on it and puts it back to NONE,
    /// which means nothing is waiting.
    /// </summary>
    static eEventsState progressState = eEventsState.NONE;
    public static eEventsState ProgressState { get => progressState; set => progressState = value; }

    // ---- static events ----
    public static event Action<eEventSubstate>? OnEventSubNavigationEvent;
    public static event Action? OnEventsProgressEvent;
    public static event Action<Vector3, bool>? OnEventsProgressRewardEvent;
    public static event Action<EventData?>? OnEventsSelectEvent;
    public static event Action<EventData?>? OnEventEnterEvent;
    public static event Action? OnEventsRefreshEvent;
    public static event Action<string>? OnRefreshPulseEffectEvent;
    public static event Action? OnToggleEventChestEvent;
    public static event Action<eEventSubstate>? OnEventSubStateChangeEvent;

    /// <summary>
    /// C# lets only the declaring class invoke an event, so other classes go through these methods.
    /// With no subscriber the call does nothing.
    /// </summary>
    public static void RaiseSubNavigation(eEventSubstate s) => OnEventSubNavigationEvent?.Invoke(s);
    /// <summary>
    /// Back has no event of its own here: it is passed to MenuScreenBack, whose OnEventsBackEvent
    /// this screen listens to.
    /// </summary>
    public static void RaiseEventsBack() => MenuScreenBack.RaiseEventsBack();
    public static void RaiseEventsProgress() => OnEventsProgressEvent?.Invoke();
    public static void RaiseEventsProgressReward(Vector3 at, bool chest) => OnEventsProgressRewardEvent?.Invoke(at, chest);
    public static void RaiseEventsSelect(EventData? e) => OnEventsSelectEvent?.Invoke(e);
    public static void RaiseEventEnter(EventData? e) => OnEventEnterEvent?.Invoke(e);
    public static void RaiseEventsRefresh() => OnEventsRefreshEvent?.Invoke();
    public static void RaiseRefreshPulseEffect(string id) => OnRefreshPulseEffectEvent?.Invoke(id);
    public static void RaiseToggleEventChest() => OnToggleEventChestEvent?.Invoke();
    public static void RaiseSubStateChange(eEventSubstate s) => OnEventSubStateChangeEvent?.Invoke(s);

    /// <summary>Opens the events screen on one event, as the card popup and the alliance screen do: the screen selects it when it shows.</summary>
    public static void OpenOn(EventData? e)
    {
        // Stored before the transition, because CompleteEnablePanel reads it once the screen
        // opens.
        CacheObject = e;
        UIManager.RaiseMenuUITransition(Menu.EVENTS);
    }

    /// <summary>Opens the events screen on the event of a league id, when the manager holds it.</summary>
    public static bool OpenOn(string? leagueId)
    {
        if (GameManager.EventManager?.GetEventWRTLeagueID(leagueId) is not { } e) return false;
        OpenOn(e);
        return true;
    }

    // ---- test seams ----
    /// <summary>The player signed in with a named account; a test may stand in.</summary>
    public static Func<bool> NotGuest { get; set; } = static () => AsyncGameManager.IsNoTGuest;
    /// <summary>The network gate of a tile tap; it reports the offline error itself.</summary>
    public static Func<bool> NetworkAvailable { get; set; } = AsyncGameManager.CheckNetworkAvailable;
    /// <summary>Whether the network is up now (no report).</summary>
    public static Func<bool> NetworkConnected { get; set; } = static () => Platform.Utilities.Util.IsNetworkAvailable();
    /// <summary>The player has joined a clan (the alliance events ask for one).</summary>
    public static Func<bool> HasClan { get; set; } = static () => KX_AsyncMultiplayer.IsInitialized && KX_AsyncMultiplayer.Instance?.CurrentPlayer?.HasJoinedClan == true;

    /// <summary>
    /// Statics outlive a screen, so each test starts by putting them back. The values repeat the
    /// initializers above, and a new static or event needs its line here too.
    /// </summary>
    internal static void ResetForTests()
    {
        CacheObject = null;
        selectedGameMode = eGameMode.EVENT;
        _eventID = "";
        progressIndexInit = -1;
        progressScoreInit = 0;
        progressRewardInit = 0;
        progressChar = ePlayerCharacter.None;
        progressCharLevel = 1;
        progressState = eEventsState.NONE;
        // Null drops all handlers at once, including those of a screen that was not destroyed.
        OnEventSubNavigationEvent = null;
        OnEventsProgressEvent = null;
        OnEventsProgressRewardEvent = null;
        OnEventsSelectEvent = null;
        OnEventEnterEvent = null;
        OnEventsRefreshEvent = null;
        OnRefreshPulseEffectEvent = null;
        OnToggleEventChestEvent = null;
        OnEventSubStateChangeEvent = null;
        LoginCreated = static () => AsyncGameManager.IsLoginCreated(static () => { });
        PanelMenuEventsCharacterSelect.ResetForTests();
        NotGuest = static () => AsyncGameManager.IsNoTGuest;
        NetworkAvailable = AsyncGameManager.CheckNetworkAvailable;
        NetworkConnected = static () => Platform.Utilities.Util.IsNetworkAvailable();
        HasClan = static () => KX_AsyncMultiplayer.IsInitialized && KX_AsyncMultiplayer.Instance?.CurrentPlayer?.HasJoinedClan == true;
    }

    // ---- frame ----
    public PanelMenuSubNavigation? subNavigation;
    public UISprite? spriteSubNavBg;
    public GameObject? panelEventHome, panelEventInfo, panelEventSummary, panelEventRanks, panelEventLeaderboard, panelSearch, Summary, widgetAlliganceHeader;
    public GameObject? panelPopupSelect;
    public PanelMenuEventInfo? panelEventHomeInfo;
    public UILabel? labelSearch;

    // ---- state ----
    eEventsState _state = eEventsState.NONE;
    eEventSubstate _eventSubState = eEventSubstate.SUMMARY;
    EventData? _data;
    /// <summary>
    /// Each of these flags makes the back button wait: a slide refuses it silently, loading and
    /// progress answer with a toast.
    /// </summary>
    bool stateTransition, stateProgress, stateLoading;
    eEventsState tutorialState = eEventsState.NONE;
    EventData? tutorialEvent;
    public bool continueOption, bMissionAlreadyLoaded;
    bool isRewardTabVisit, isLeaderboardTabVisit;
    Effect effect = Effect.NONE;
    /// <summary>
    /// isleaderboardfetched keeps RescueToHome from throwing the player out of an event whose board
    /// has arrived.
    /// </summary>
    bool _loaded, _loadedClan, isleaderboardfetched, isEventNodePositioned;
    /// <summary>The rank lists go back to their top when REWARDS opens next.</summary>
    public bool ResetRewardsPosition { get; set; }
    bool eventChestInit, eventChestEnabled = true;
    /// <summary>
    /// The target of the running or last state change, handed to DelayedChangeState, which is
    /// started by name and takes no argument.
    /// </summary>
    eEventsState pendingState = eEventsState.NONE;
    /// <summary>When the blocker of the last change away from HOME was hidden (unscaled seconds); tests read it.</summary>
    public double BlockerHiddenAt { get; private set; } = -1;
    public int RescuesDone { get; private set; }

    /// <summary>
    /// True only after both the user and the clan board have answered, in whichever order.
    /// </summary>
    public bool EventLoaded => _loaded && _loadedClan;
    public EventData? Data => _data;
    /// <summary>
    /// Assigning runs the whole tab change, with panels, screen tracking and possibly a picker, not
    /// just a store.
    /// </summary>
    public eEventSubstate EventSubState { get => _eventSubState; set => ChangeSubState(value); }
    public eEventsState State { get => _state; set => ChangeState(value); }
    public bool StateTransition => stateTransition;
    public bool StateProgress => stateProgress;
    public bool StateLoading => stateLoading;
    public Effect CurrentEffect => effect;
    public eEventsState TutorialState => tutorialState;
    public bool IsPickerOpen => panelPopupSelect is { ActiveSelf: true };
    /// <summary>The character, side and bounty picker over INFO's summary.</summary>
    public PanelMenuEventsCharacterSelect? PanelPopupSelect => panelPopupSelect?.GetComponent<PanelMenuEventsCharacterSelect>();

    static UIManager? Ui => UIManager.Instance;
    static EventManager? Manager => GameManager.EventManager;
    static string Loc(string k) => LocalizedText.Get(k);

    /// <summary>
    /// Sets the field alone: no slide, no announcement, no panel switched. ChangeState is the way
    /// to really enter a state.
    /// </summary>
    public void SetState(eEventsState s) => _state = s;

    /// <summary>
    /// The order of the captions fixes the tab indexes 0, 1 and 2.
    /// </summary>
    public static IReadOnlyList<string> GetSubNavigation() => [Loc("k_EV_INFO_HEADER"), Loc("k_EV_NAV_RANK"), Loc("k_EV_NAV_LB")];

    /// <summary>A tab index as a tab: a BOUNTY shows only its summary.</summary>
    public static eEventSubstate GetSubNavigationState(int index)
    {
        // The strip's index is overridden, so a press on index 2 during a BOUNTY still yields
        // SUMMARY.
        if (selectedGameMode == eGameMode.BOUNTY) index = 0;
        return index switch { 0 => eEventSubstate.SUMMARY, 1 => eEventSubstate.REWARDS, 2 => eEventSubstate.LEADERBOARD, _ => eEventSubstate.NONE };
    }

    /// <summary>
    /// The reverse mapping; -1 is passed to the strip when no tab is to be marked.
    /// </summary>
    public static int GetSubNavigationState(eEventSubstate s) => s switch
    {
        eEventSubstate.SUMMARY => 0,
        eEventSubstate.REWARDS => 1,
        eEventSubstate.LEADERBOARD => 2,
        _ => -1,
    };

    public void LoadNavButtonsColor()
    {
        bool bounty = selectedGameMode == eGameMode.BOUNTY;
        subNavigation?.DisableNav(0, false);
        subNavigation?.DisableNav(1, bounty);
        subNavigation?.DisableNav(2, bounty);
    }

    // ---- lifecycle ----

    protected override void InitializePanel()
    {
        subNavigation?.InitializeSubNavigation(GetSubNavigation());
        subNavigation?.MarkCaptions(PanelMenuSettings.TabCaptionMarked);
        InitEvents();
        InitMilestoneRewards();
        InitPitrunRewards();
        InitRankRewards();
        InitLeaderboard();
        InitAlliganceRequirements();
        panelEventHomeInfo?.Intialize();
        // The containers are optional, so a missing one is passed over.
        foreach (var c in new[] { CharRequirementContainer, RarityRequirementContainer, WeaponRequirementContainer, RatingRequirementContainer }) c?.Init();
        SizeScrollPanel();
        InitEffects();
        ToggleClan(false);
        ToggleLoading(false);
        // Both panels start hidden and off screen, so that their first slide comes in from posOff.
        foreach (var p in new[] { panelEventHome, panelEventInfo })
        {
            if (p is null) continue;
            p.SetActive(false);
            p.Transform.LocalPosition = posOff;
        }
        foreach (var p in new[] { panelEventSummary, panelEventRanks, panelEventLeaderboard }) p?.SetActive(false);
        PanelPopupSelect?.InitSelect();
        panelPopupSelect?.SetActive(false);
        widgetAlliganceHeader?.SetActive(false);
        // Subscribed after the rows and panels are set up, since a handler may touch them as soon
        // as an event is raised.
        Subscribe(true);
        if (labelNextRewardTitle is not null) labelNextRewardTitle.Text = Loc("k_menu_rewards_next").ToUpperInvariant() + ":";
        // The map asks for its events through this function; the shared mapEvents is tied to the
        // current screen on the next step.
        TerritoriesController.EventsSource = () => mapEvents;
        mapEvents.Screen = this;
    }

    protected override void DestroyPanel()
    {
        Subscribe(false);
        PanelPopupSelect?.DestroySelect();
        // A newer screen may already have put itself there, and its link must survive this one's
        // destruction.
        if (mapEvents.Screen == this) mapEvents.Screen = null;
    }

    /// <summary>
    /// The publishers are static and would keep calling a destroyed screen, so each line added to
    /// the first half needs its counterpart in the second.
    /// </summary>
    void Subscribe(bool on)
    {
        if (on)
        {
            OnEventSubNavigationEvent += OnEventSubNavigation;
            MenuScreenBack.OnEventsBackEvent += OnEventsBack;
            OnEventsProgressEvent += OnEventsProgress;
            OnEventsProgressRewardEvent += OnEventsProgressReward;
            OnEventsSelectEvent += OnEventsSelect;
            OnEventEnterEvent += OnEventEnter;
            OnEventsRefreshEvent += OnEventsRefresh;
            EventData.OnProgressLimitCrossed += OnProgressLimitCrossed;
            OnRefreshPulseEffectEvent += OnRefreshPulseEffect;
            KX_AsyncMultiplayer.OnClanAutoJoinedSuccessEvent += OnClanAutoJoinedSuccessEvent;
            KX_AsyncMultiplayer.OnCreateClanSuccessEvent += OnCreateClanSuccessEvent;
            KX_AsyncMultiplayer.OnNetworkFailureEvent += OnNetworkFailureEvent;
            KX_AsyncMultiplayer.OnServerErrorEvent += OnServerErrorEvent;
            OnToggleEventChestEvent += OnToggleEventChest;
            PanelMenuSubNavigation.OnSubNavigationEvent += OnStripPressed;
            UIManager.ProgressScreens[Menu.EVENTS] = RaiseEventsProgress;
            SubscribeBoards(true);
        }
        else
        {
            OnEventSubNavigationEvent -= OnEventSubNavigation;
            MenuScreenBack.OnEventsBackEvent -= OnEventsBack;
            OnEventsProgressEvent -= OnEventsProgress;
            OnEventsProgressRewardEvent -= OnEventsProgressReward;
            OnEventsSelectEvent -= OnEventsSelect;
            OnEventEnterEvent -= OnEventEnter;
            OnEventsRefreshEvent -= OnEventsRefresh;
            EventData.OnProgressLimitCrossed -= OnProgressLimitCrossed;
            OnRefreshPulseEffectEvent -= OnRefreshPulseEffect;
            KX_AsyncMultiplayer.OnClanAutoJoinedSuccessEvent -= OnClanAutoJoinedSuccessEvent;
            KX_AsyncMultiplayer.OnCreateClanSuccessEvent -= OnCreateClanSuccessEvent;
            KX_AsyncMultiplayer.OnNetworkFailureEvent -= OnNetworkFailureEvent;
            KX_AsyncMultiplayer.OnServerErrorEvent -= OnServerErrorEvent;
            OnToggleEventChestEvent -= OnToggleEventChest;
            PanelMenuSubNavigation.OnSubNavigationEvent -= OnStripPressed;
            // Removed only if the entry is still this handler. Delegates are equal when method and
            // target match, so the newly made delegate equals the registered one.
            if (UIManager.ProgressScreens.TryGetValue(Menu.EVENTS, out var p) && p == (Action)RaiseEventsProgress) UIManager.ProgressScreens.Remove(Menu.EVENTS);
            SubscribeBoards(false);
        }
    }

    void OnStripPressed(PanelMenuSubNavigation.SubNavType type, int _, int index)
    {
        if (IsDestroyed) return;
        // The strip's event carries presses of other strips as well, hence the check of the type
        // before the index is translated.
        if (type == PanelMenuSubNavigation.SubNavType.EVENTS) RaiseSubNavigation(GetSubNavigationState(index));
    }

    // ---- states ----

    public void ChangeState(eEventsState newState)
    {
        if (newState == eEventsState.NONE) return;
        // The bar's sub-navigation follows the screen: its options are laid out again for the state entered.
        (Ui?.GetPanelNavigation() as PanelMenuNavigation)?.gridSubNavigation?.Reposition();
        // Announced even when the state stays the same; only a real change below starts the slide.
        OnStateChange(newState);
        if (newState != _state)
        {
            stateTransition = true;
            pendingState = newState;
            // Stopping the running change first lets the latest request win. The flag and target
            // are set before the start, so input is refused from this moment.
            StopRoutine(nameof(DelayedChangeState));
            StartRoutine(nameof(DelayedChangeState));
        }
        HighlightTab(newState);
    }

    void HighlightTab(eEventsState state)
    {
        // -1 marks no tab: the squad picker has none, and a BOUNTY has only its summary.
        int tab = state == eEventsState.SQUAD || _data?.Mode == eGameMode.BOUNTY ? -1 : GetSubNavigationState(_eventSubState);
        subNavigation?.SetNavigationObject(tab);
    }

    /// <summary>
    /// With no time the panel is placed at once, as on the first change; otherwise it eases in and
    /// out. A missing panel is skipped.
    /// </summary>
    static void Slide(GameObject? go, float time, Vector3 to)
    {
        if (go is null) return;
        if (time <= 0f) go.Transform.LocalPosition = to;
        else TweenPosition.Begin(go, time, to).Ease = Ease.EaseInOut;
    }

    /// <summary>
    /// Works in a fixed order: leave the old state, enter the new one, store it, wait out the
    /// slide, then switch off the panel that has gone.
    /// </summary>
    IEnumerator DelayedChangeState()
    {
        // Both ends are copied now, as the fields change before the wait is over and the clean-up
        // afterwards needs the old state.
        var newState = pendingState;
        var old = _state;
        float d = old == eEventsState.NONE ? 0f : TIME_TRANSITION;
        stateTransition = true;
        switch (old)
        {
            case eEventsState.SQUAD when newState == eEventsState.INFO:
                Ui?.HideSquad();
                MenuManager.RaiseCameraTransition(Camera.DEFAULT);
                Ui?.ToggleBackground(true, true);
                break;
            case eEventsState.INFO:
                // Towards the squad picker the panel leaves upwards, by 2048 units; any other way
                // out goes to posOff.
                Slide(panelEventInfo, d, newState == eEventsState.SQUAD ? new Vector3(0f, 2048f, 0f) : posOff);
                break;
            case eEventsState.HOME:
                // The tiles stop following the map before the list slides off. With the flag
                // cleared, reopening the screen elsewhere does not start the routine again.
                isEventNodePositioned = false;
                StopRoutine(nameof(DelayedEventsNodes));
                Slide(panelEventHome, d, posOff);
                StopRoutine(nameof(HideBlockerAfterLoading));
                blockerDelay = d + BlockerAfterHome;
                StartRoutine(nameof(HideBlockerAfterLoading));
                break;
        }
        switch (newState)
        {
            case eEventsState.SQUAD:
                effect = Effect.NONE;
                OpenSquad();
                break;
            case eEventsState.INFO:
                if (_data is not null) KXA.OnGameMode(_data.Mode);
                // HOME leaves the tab at NONE, so an event opened from the list would show no tab
                // without this.
                if (_eventSubState == eEventSubstate.NONE) EventSubState = eEventSubstate.SUMMARY;
                LoadLeaderboard();
                if (panelEventInfo is not null)
                {
                    panelEventInfo.SetActive(true);
                    Slide(panelEventInfo, d, Vector3.Zero);
                }
                effect = Effect.NONE;
                MenuManager.RaiseCameraBlur(true);
                MenuManager.RaiseCameraTransition(Camera.SQUAD_MAIN);
                break;
            case eEventsState.HOME:
                Summary?.SetActive(true);
                panelPopupSelect?.SetActive(false);
                // The setter closes whichever tab panel was open; NONE itself has no panel to
                // show.
                EventSubState = eEventSubstate.NONE;
                panelEventHome?.SetActive(true);
                // Placed without a slide, which also covers entering HOME from a state other than
                // INFO.
                if (panelEventInfo is not null) panelEventInfo.Transform.LocalPosition = posOff;
                Slide(panelEventHome, d, Vector3.Zero);
                LoadEvents(EventSort.PLAYED);
                effect = Effect.LUT_EVENT;
                MenuManager.RaiseCameraBlur(false);
                MenuManager.RaiseCameraTransition(Camera.SCOUTING);
                break;
        }
        // Stored before the wait: during the slide readers already see the new state, and
        // stateTransition tells them it is not settled.
        _state = newState;
        SetEffect();
        if (d > 0f) yield return WaitSeconds.For(d);
        // Only now is the panel out of sight; switching it off earlier would cut the slide short.
        if (old == eEventsState.INFO && newState != eEventsState.INFO && panelEventInfo is not null) panelEventInfo.SetActive(false);
        if (old == eEventsState.HOME && newState != eEventsState.HOME && panelEventHome is not null) panelEventHome.SetActive(false);
        stateTransition = false;
        if (!eventChestInit) RefreshEventChest();
    }

    /// <summary>
    /// The wait for HideBlockerAfterLoading, which is started by name and so takes its value from
    /// this field.
    /// </summary>
    float blockerDelay;

    IEnumerator HideBlockerAfterLoading()
    {
        if (blockerDelay > 0f) yield return WaitSeconds.For(blockerDelay);
        Ui?.HideBlocker();
        BlockerHiddenAt = Time.UnscaledTime;
    }

    /// <summary>The squad picker for the shown event's fight, its size and its eligibility.</summary>
    void OpenSquad()
    {
        if (_data is not { } e) return;
        var rules = e.eligibilityData;
        // Null stands for "no restriction" and is passed when the event has no rules or only empty
        // ones.
        Predicate<PlayerCharacterStatData>? eligible = rules is { IsEmpty: false } ? rules.IsCharacterEligible : null;
        Ui?.ShowSquadSelect(GameManager.PersistentData.MissionSeeded, e.MaxTeamSize, eligible, OnSquadSelect, GetScenarioIndex(), e);
    }

    public void SetEffect() => MenuScreenBack.RaiseSetEffect(effect, 0f);

    /// <summary>
    /// INFO and SQUAD share the first number and differ in the second; HOME, LOCKED and the rest
    /// report (0, 0).
    /// </summary>
    public static void OnStateChange(eEventsState s)
    {
        var (a, b) = s switch
        {
            eEventsState.INFO => (1, 1),
            eEventsState.SQUAD => (1, 2),
            _ => (0, 0),
        };
        UIManager.RaiseMenuSubstateChange(a, b);
    }

    public void ChangeSubState(eEventSubstate newState)
    {
        // The old panel goes off before the new one comes on, so choosing the tab already open
        // ends with its panel shown.
        SubPanel(_eventSubState)?.SetActive(false);
        switch (newState)
        {
            case eEventSubstate.LEADERBOARD:
                KXA.OnScreen(KXA.eScreenNames.Event_Leaderboard);
                if (_data?.Mode == eGameMode.ALLEGIANCE_EVENT) UpdateAllegianceScores();
                panelEventLeaderboard?.SetActive(true);
                // Other players score while the info is open: the board is asked again each time its tab opens.
                if (_state == eEventsState.INFO && _eventSubState != eEventSubstate.LEADERBOARD) LoadLeaderboard();
                break;
            case eEventSubstate.REWARDS:
                KXA.OnScreen(KXA.eScreenNames.Event_Rank_Reward);
                panelEventRanks?.SetActive(true);
                if (_data?.Mode == eGameMode.ALLEGIANCE_EVENT) UpdateAllegianceScores();
                // A one-time request: both rank lists go to their top and the flag is cleared, so
                // later visits keep their place.
                if (ResetRewardsPosition)
                {
                    ResetRanks();
                    ResetRanksClan();
                    ResetRewardsPosition = false;
                }
                break;
            case eEventSubstate.SUMMARY:
                KXA.OnScreen(KXA.eScreenNames.Event_Info);
                panelEventSummary?.SetActive(true);
                if (_data is { } e) OnSummaryShown(e);
                break;
        }
        // Stored after the switch, because the LEADERBOARD case compares against the tab being
        // left to decide on a reload.
        _eventSubState = newState;
        if (_state != eEventsState.SQUAD && _data?.Mode != eGameMode.BOUNTY) subNavigation?.SetNavigationObject(GetSubNavigationState(newState));
        else subNavigation?.SetNavigationObject(-1);
        // The header needs all three: an ALLEGIANCE_EVENT, a chosen side, and one of the two
        // ranking tabs. The "is … or …" pattern is one condition, so the && covers both tabs.
        widgetAlliganceHeader?.SetActive(_data?.Mode == eGameMode.ALLEGIANCE_EVENT && selectedAllegiance is not null
            && newState is eEventSubstate.REWARDS or eEventSubstate.LEADERBOARD);
    }

    GameObject? SubPanel(eEventSubstate s) => s switch
    {
        eEventSubstate.SUMMARY => panelEventSummary,
        eEventSubstate.REWARDS => panelEventRanks,
        eEventSubstate.LEADERBOARD => panelEventLeaderboard,
        _ => null,
    };

    /// <summary>The summary of a mode whose fighter is chosen first opens its picker, unless it is open already.</summary>
    void OnSummaryShown(EventData e)
    {
        // An open picker is replaced only when it belongs to another event object; otherwise
        // showing the summary again would restart the choice.
        if (IsPickerOpen && (Picker is null || ReferenceEquals(Picker.EventData, e))) return;
        switch (e.Mode)
        {
            // A bounty asks for a target unless one is already chosen, unfinished and paid for.
            // The picker opens only if the draw of up to 3 returns something.
            case eGameMode.BOUNTY when e.IsEventCollectionBased && !(e.SelectedEventDataCollection is { bIsCompleted: false } && e.IsPaidOnce):
                if (e.GetRandomEventDataCollection(3) is { Count: > 0 }) ShowSelectBountyPopup(e);
                break;
            // The run is paid for but has no valid fighter yet, so one must be picked now.
            case eGameMode.PITRUN when e.pitRunProgression is { IsPaid: true, IsCharacterValid: false }:
                ShowSelectPitrunPopup(e);
                break;
            case eGameMode.ALLEGIANCE_EVENT when string.IsNullOrEmpty(e.selectedGroup):
                ShowSelectAllegiancePopup(e);
                break;
        }
    }

    public void OnEventSubNavigation(eEventSubstate newState)
    {
        if (IsDestroyed) return;
        // A tab press during a slide is dropped, not queued.
        if (InTransition || stateTransition) return;
        ChangeSubState(newState);
        if (newState == eEventSubstate.REWARDS && !isRewardTabVisit)
        {
            isRewardTabVisit = true;
            // A faction event is ranked by sides: its first look at the rewards is the sides' view.
            if (_data?.Mode == eGameMode.ALLEGIANCE_EVENT) ToggleClan(true);
        }
        if (newState == eEventSubstate.LEADERBOARD && !isLeaderboardTabVisit) isLeaderboardTabVisit = true;
    }

    /// <summary>A leaderboard answer reached the screen: (user board, clan board).</summary>
    public void LeaderboardAnswered(bool user, bool clan)
    {
        // The flags are only ever raised here: a user answer followed by a clan answer makes
        // EventLoaded true, and an answer with neither changes nothing.
        if (user) { _loaded = true; isleaderboardfetched = true; }
        if (clan) _loadedClan = true;
        boardAnswered |= user || clan;
    }

    // ---- back ----

    public void OnEventsBack()
    {
        if (IsDestroyed) return;
        if (InTransition || stateTransition) return;
        // Work in progress may not be left; the player gets a toast in place of the step back.
        if (stateLoading || stateEnergy || stateProgress)
        {
            UIManager.RaiseMenuShowToast();
            return;
        }
        switch (_state)
        {
            case eEventsState.INFO:
                var mode = _data?.Mode ?? eGameMode.NONE;
                if (mode is eGameMode.PITRUN or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT)
                {
                    // With the picker open nothing has been started, so back closes it and leaves
                    // without the exit question. Otherwise an open run asks first, except in
                    // PITRUN.
                    if (IsPickerOpen)
                    {
                        PanelPopupSelect?.DisableSelect();
                        panelPopupSelect!.SetActive(false);
                        GotoMainBackState();
                    }
                    else if (continueOption && mode != eGameMode.PITRUN) CallYesNoPopup(Loc("k_POP_EV_EXIT_TITLE"), Loc("k_POP_EV_EXIT"), ExitTag);
                    else GotoMainBackState();
                }
                else if (continueOption) CallYesNoPopup(Loc("k_POP_EV_EXIT_TITLE"), Loc("k_POP_EV_EXIT"), ExitTag);
                else GotoMainBackState();
                break;
            case eEventsState.SQUAD:
                // The squad screen steps back to the event's own picker, not to the roster.
                if (Ui?[UIPanelId.MenuSquad] is Qorvanguard.Game.Ui.Squad.PanelMenuSquad { BackValid: true }) MenuScreenBack.RaiseSquadBack((int)Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState.EVENT);
                else ChangeState(eEventsState.INFO);
                break;
            // From HOME or the lock there is nowhere further back in this screen, so the quit
            // question comes up.
            default: UIManager.RaiseMenuQuitPopup(); break;
        }
    }

    public void GotoMainBackState()
    {
        EngineLog.Warning("State=" + PanelMenuNavigation.State + ",substate=" + PanelMenuNavigation.SubState);
        // Camera and blur are reset before the check for an event, so the view is restored even
        // when no state change follows.
        MenuManager.RaiseCameraTransition(Camera.SCOUTING);
        MenuManager.RaiseCameraBlur(false);
        if (_data is null) return;
        if (_data.Mode == eGameMode.ALLIANCE_EVENT) BackToAlliance();
        else ChangeState(eEventsState.HOME);
    }

    /// <summary>
    /// The clan event was opened from the alliance, and back goes there through the navigation bar: a bare menu
    /// change would leave the bar on the story button, its strip over the alliance's tabs, and a later Events tab
    /// asking for the state the bar already holds. The screen's next opening starts from its event list.
    /// </summary>
    void BackToAlliance()
    {
        listOnNextOpening = true;
        PanelMenuNavigation.RaiseAttemptNavigation(PanelMenuNavigation.NavigationState.ALLIANCE, PanelMenuNavigation.NavigationSubState.ALLIANCE_MAIN);
    }

    /// <summary>
    /// Set when back leads to the alliance, read and cleared by WhileMenuRuns at the next opening.
    /// </summary>
    bool listOnNextOpening;

    /// <summary>
    /// Its tag "ok" matches neither tag in OnPopupButtonPressed, so a press just closes it.
    /// </summary>
    public void CallOkPopup(string title, string body)
    {
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelOk", "ok", OnPopupButtonPressed);
        popup.ShowPopup(title, body, "ok", null);
    }

    /// <summary>
    /// The tag comes back in OnPopupButtonPressed and decides what the answer does.
    /// </summary>
    public void CallYesNoPopup(string title, string body, string tag)
    {
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupYesNo>("PanelYesNo", tag, OnPopupButtonPressed);
        popup.ShowPopup(title, body, tag, null);
    }

    public void OnPopupButtonPressed(string tag, PopupButtonClick button, PopUpBase popup)
    {
        // The left button is the one that confirms; any other answer to the exit question only
        // closes the popup.
        if (tag == ExitTag && button == PopupButtonClick.LeftButtonClick) GotoMainBackState();
        else if (tag == YesNoTag && button == PopupButtonClick.LeftButtonClick)
            PanelMenuNavigation.RaiseAttemptNavigation(PanelMenuNavigation.NavigationState.ALLIANCE, PanelMenuNavigation.NavigationSubState.ALLIANCE_MAIN);
        // The alliance question came over the info panel's blocker: either answer lifts it.
        if (tag == YesNoTag) Ui?.HideBlocker();
        popup.ClosePopup(true);
    }

    public void ToggleLoading(bool loading)
    {
        stateLoading = loading;
        panelSearch?.SetActive(loading);
    }

    // ---- tutorial ----

    public bool GetTutorialValid()
    {
        // Takes the first started event with more than 60 left. A missing league compares as false
        // and is passed over. The result is also kept in tutorialEvent for the lesson.
        tutorialEvent = Manager?.GetEvents(eGameMode.EVENT, KX_LeagueStatus.Started, false)?.FirstOrDefault(e => e.league?.timeRemaining > 60);
        return tutorialEvent is not null;
    }

    /// <summary>The first visit of the list after the events open up: the lesson runs once, over a running event with time left.</summary>
    void StartTutorialWhenDue()
    {
        // All conditions must hold, and a missing UI or tutorial data also means no lesson.
        // GetTutorialValid stands last, so tutorialEvent is written only when the rest has passed.
        if (_state != eEventsState.HOME || tutorialState != eEventsState.NONE || Ui is not { TutorialActive: false }
            || GameManager.ProgressionData?.TutorialData is not { } tutorials || tutorials.GetTutorialComplete(Player.eTutorial.EVENTS) || !GetTutorialValid()) return;
        StopRoutine(nameof(DelayedTutorial));
        StartRoutine(nameof(DelayedTutorial));
    }

    IEnumerator DelayedTutorial()
    {
        // Marks the lesson as running, which keeps StartTutorialWhenDue from starting a second one
        // until the end of this routine.
        tutorialState = eEventsState.INFO;
        Ui?.ToggleNavigation(false, false);
        // Waits for the whole lesson, which runs as a routine of the UI manager; the navigation
        // stays off meanwhile.
        if (Ui is { } ui) yield return ui.StartRoutine(ui.DelayedMenuTutorialEvents(this, tutorialEvent));
        Ui?.ToggleNavigation(true, false);
        yield return WaitSeconds.For(0.5f);
        tutorialEvent = null;
        tutorialState = eEventsState.NONE;
    }
}

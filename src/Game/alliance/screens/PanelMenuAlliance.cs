/*
 * Runs the alliance screen as a small state machine over sub-panels that slide in and out, with
 * popups on top. InitializeParts builds it in ordered steps and ends with CompleteInitialize,
 * which hides the panels and subscribes to the static events; DestroyPanel undoes those
 * subscriptions. Each opening goes through PrepareEnablePanel, which picks a state from level,
 * login and clan membership, and ChangeState starts the DelayedChangeState routine that moves the
 * panels. Popups are opened through the static Raise methods and closed one per back press. The
 * static ClanSelected is shared by the popups and the answer handlers, and Update keeps the member
 * list fresh.
 */
using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>
/// NONE is the value before the first transition, which is therefore placed without a slide.
/// </summary>
public enum eAllianceState { NONE = -2, LOCKED = -1, JOIN = 0, HOME = 1, VERSUS = 2, EVENTS = 3 }

/// <summary>
/// The alliance screen: locked by level or for a guest; JOIN (search or found a clan) for a player without one;
/// HOME for a member. It frames every alliance popup and is the one consumer of the alliance request queue: each
/// answer is routed, ends in its result popup or silently, and releases the next one.
/// </summary>
public sealed partial class PanelMenuAlliance : PanelBase
{
    public const int ScreenId = 9;
    /// <summary>
    /// In seconds; both the slides and the wait that ends a transition use it, so they finish
    /// together.
    /// </summary>
    public const float TIME_TRANSITION = 0.325f;
    /// <summary>
    /// Parking places off the visible area, one to each side, so that a leaving panel moves away in
    /// the direction chosen by the state that follows.
    /// </summary>
    static readonly Vector3 Below = new(0, -2048, 0), Above = new(0, 2048, 0);

    public enum OwnerAction { None = 0, RoleChange = 1, Kick = 2, TransferOwnership = 3, Leave = 4 }

    /// <summary>
    /// Price and currency of founding a clan. These are fallbacks: the first build step overwrites
    /// them when the clan rules are loaded.
    /// </summary>
    public static int COST_CREATE = 1000;
    public static eCurrency COST_TYPE = eCurrency.Gold;
    static PanelMenuAlliance? _instance;
    /// <summary>
    /// Static, so the selection outlives a destroyed screen; it is reset to the player's clan when
    /// a member opens the screen.
    /// </summary>
    static KX_Clan? _clanSelected;

    /// <summary>
    /// Static so that popups can ask for each other without a reference to the screen. A handler
    /// left subscribed would keep a destroyed screen alive and answering, hence the matching
    /// removals in DestroyPanel.
    /// </summary>
    public static event Action? OnAllianceClanCreateEvent, OnAllianceClanSearchEvent;
    public static event Action<int, PanelMenuAllianceIconSelect.IconCallback?>? OnAllianceIconSelectEvent;
    public static event Action<KX_Clan?, bool>? OnAllianceClanInfoEvent;
    public static event Action<KX_User?>? OnAllianceUserInfoEvent;
    public static event Action<bool>? OnAllianceWaitEvent;

    /// <summary>
    /// Panels may be missing from the layout, so uses of them are null-tolerant; keep that when
    /// adding calls.
    /// </summary>
    public GameObject? panelJoin, panelWait;
    public PanelMenuAllianceHome? panelHome;
    public PanelMenuAllianceRivalsdd? panelRivalsdd;
    public PanelMenuAllianceClanSearch? panelPopupSearch;
    public PanelMenuAllianceClanInfo? panelPopupClan;
    public PanelMenuAllianceUserInfo? panelPopupUser;
    public PanelMenuAllianceCreate? panelPopupCreate;
    public PanelMenuAllianceIconSelect? panelPopupIcon;
    public PanelMenuAllianceEdit? panelPopupEdit;
    public PanelMenuAllianceRequestSelect? panelPopupRequest;
    public PanelMenuAlliancePopups? popupHandler;

    /// <summary>
    /// True from the start of a state change until its slide has ended; back presses and the lobby
    /// button are ignored meanwhile.
    /// </summary>
    public bool stateTransition;
    public AsyncAlliance.AllianceAPIs currentApirunning;
    /// <summary>
    /// Switches to the new state when the slides start, not when they end; stateTransition tells
    /// the two moments apart.
    /// </summary>
    eAllianceState _state = eAllianceState.NONE;
    /// <summary>
    /// Time in seconds of the last member refresh; RefreshMyClanMembers measures its interval from
    /// here.
    /// </summary>
    public long RefreshedTime;

    /// <summary>
    /// The object's own truth test follows the null check, so an instance that tests false is given
    /// out as null.
    /// </summary>
    public static PanelMenuAlliance? Instance => _instance is { } i && i ? i : null;
    public static KX_Clan? ClanSelected { get => _clanSelected; set => _clanSelected = value; }
    public static KX_Player? Player => KX_AsyncMultiplayer.Instance?.CurrentPlayer;
    public static KX_Clan? PlayerClan => KX_AsyncMultiplayer.Instance?.CurrentClan;
    public static bool IsJoinedClan => Player?.HasJoinedClan == true;
    public static bool HasJoinedClan => Player is { } p && p.HasJoinedClan;
    public static bool IsClanOwner => Player?.bIsClanOwner == true;
    public static AsyncAlliance? Alliance => PanelMenuAllianceBase.alliance;
    /// <summary>
    /// Setting it goes through ChangeState, so a refused war can leave a different state from the
    /// one assigned.
    /// </summary>
    public eAllianceState State { get => _state; set => ChangeState(value); }
    public int HomeState => panelHome is null ? -1 : (int)panelHome.State;
    public eAllianceRivalState RivalState => panelRivalsdd?.State ?? eAllianceRivalState.NONE;
    bool WaitShown => panelWait is not null && panelWait.ActiveSelf;

    public static void RaiseClanCreate() => OnAllianceClanCreateEvent?.Invoke();
    public static void RaiseClanSearch() => OnAllianceClanSearchEvent?.Invoke();
    public static void RaiseIconSelect(int index, PanelMenuAllianceIconSelect.IconCallback? callback) => OnAllianceIconSelectEvent?.Invoke(index, callback);
    public static void RaiseClanInfo(KX_Clan? clan, bool init) => OnAllianceClanInfoEvent?.Invoke(clan, init);
    public static void RaiseUserInfo(KX_User? user) => OnAllianceUserInfoEvent?.Invoke(user);
    public static void RaiseWait(bool wait) => OnAllianceWaitEvent?.Invoke(wait);

    // Built and torn down in this order; the rival board is made from its own template at its turn.
    const int BoardSlot = 6;
    /// <summary>
    /// Built anew at each read, so the leader board appears in it once InitBoards has made it.
    /// BoardSlot must stay the index of panelPopupLeaderBoard, which is 6 here; moving an entry
    /// means changing both.
    /// </summary>
    PanelMenuAllianceBase?[] Popups => [panelPopupSearch, panelPopupClan, panelPopupUser, panelPopupCreate, panelPopupIcon, panelPopupRequest, panelPopupLeaderBoard, panelPopupEdit];

    // The screen's build is the dearest of the menu's (50-70 ms of a start-up frame): cut at its sub-panels, so the
    // menu loader can spread it over frames.
    protected override IEnumerable<Action> InitializeParts()
    {
        yield return () =>
        {
            SetID(ScreenId);
            DeveloperKeys.Install<AllianceDeveloperKeys>(Transform);
            // Without loaded rules the default cost and currency stay.
            if (BalanceData.ClanRulelist?.dataList is { } rules)
            {
                COST_CREATE = rules.cost;
                COST_TYPE = rules.costType;
            }
            // Set in the first step, so that sub-panels built in later steps can already reach the
            // screen through Instance.
            _instance = this;
            panelRivalsdd ??= CreateRivals();
        };
        yield return () => panelHome?.InitMenu();
        yield return () =>
        {
            panelRivalsdd?.InitMenu();
            // Parked above the screen, out of sight until the first switch to VERSUS slides it in.
            if (panelRivalsdd is not null) panelRivalsdd.Transform.LocalPosition = Above;
        };
        for (int i = 0; i < Popups.Length; i++)
        {
            // The actions may run after the loop has moved on. Each needs its own copy of the
            // index, because the loop variable is shared and a late run would read a later slot,
            // or 8, past the end.
            int k = i;
            yield return () =>
            {
                // The leader board may not exist yet, so its slot makes and initializes it instead
                // of just calling InitMenu.
                if (k == BoardSlot) InitBoards();
                else Popups[k]?.InitMenu();
            };
        }
        yield return CompleteInitialize;
    }

    /// <summary>
    /// Comes last on purpose: the panels are hidden after their InitMenu, and the handlers below
    /// are attached only when there is a complete screen to answer them.
    /// </summary>
    void CompleteInitialize()
    {
        popupHandler?.InitMenu();
        panelWait?.SetActive(false);
        panelJoin?.SetActive(false);
        panelHome?.GameObject.SetActive(false);
        panelRivalsdd?.GameObject.SetActive(false);
        foreach (var p in Popups) p?.GameObject.SetActive(false);
        MenuScreenBack.OnAllianceBackEvent += OnAllianceBack;
        OnAllianceClanCreateEvent += OnAllianceClanCreate;
        OnAllianceClanSearchEvent += OnAllianceClanSearch;
        OnAllianceIconSelectEvent += OnAllianceIconSelect;
        OnAllianceClanInfoEvent += OnAllianceClanInfo;
        OnAllianceUserInfoEvent += OnAllianceUserInfo;
        OnAllianceWaitEvent += OnAllianceWait;
        PanelMenuAllianceHome.OnAllianceDonateSelectEvent += OnAllianceDonateSelect;
        AsyncMessageManager.AllianceServerResponseEvent += OnAllianceServerResponseProcessing;
        AsyncMessageManager.AllianceWaitServerResponseEvent += OnServerWait;
        AsyncMessageManager.AsyncUserInventoryEvent += RefreshActivityEvent;
        KX_AsyncMultiplayer.OnGetClanProfileScoresSuccessEvent += OnGetClanProfileScoresSuccessEvent;
    }

    /// <summary>
    /// Mirror of the build: a subscription added in CompleteInitialize needs its removal here. The
    /// board event is the exception, added by InitBoards and removed by DestroyBoards.
    /// </summary>
    protected override void DestroyPanel()
    {
        panelHome?.DestroyMenu();
        panelRivalsdd?.DestroyMenu();
        foreach (var p in Popups) p?.DestroyMenu();
        MenuScreenBack.OnAllianceBackEvent -= OnAllianceBack;
        DestroyBoards();
        OnAllianceClanCreateEvent -= OnAllianceClanCreate;
        OnAllianceClanSearchEvent -= OnAllianceClanSearch;
        OnAllianceIconSelectEvent -= OnAllianceIconSelect;
        OnAllianceClanInfoEvent -= OnAllianceClanInfo;
        OnAllianceUserInfoEvent -= OnAllianceUserInfo;
        OnAllianceWaitEvent -= OnAllianceWait;
        PanelMenuAllianceHome.OnAllianceDonateSelectEvent -= OnAllianceDonateSelect;
        AsyncMessageManager.AllianceServerResponseEvent -= OnAllianceServerResponseProcessing;
        AsyncMessageManager.AllianceWaitServerResponseEvent -= OnServerWait;
        AsyncMessageManager.AsyncUserInventoryEvent -= RefreshActivityEvent;
        KX_AsyncMultiplayer.OnGetClanProfileScoresSuccessEvent -= OnGetClanProfileScoresSuccessEvent;
        // A newer screen may already have registered itself, and its entry must not be wiped.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>The rivals sub-panel from its own layout, placed in this screen beside the home.</summary>
    PanelMenuAllianceRivalsdd? CreateRivals()
    {
        // A missing layout is logged and gives null; PrepareEnablePanel then opens HOME where
        // VERSUS was wanted.
        var t = Resources.Load<GameObject>(PanelMenuAllianceRivalsdd.LayoutPath);
        if (t is null) { EngineLog.Error("No PanelMenuAllianceRivalsdd!"); return null; }
        var go = Instantiate(t, Transform);
        go.Name = "Rivals";
        return go.GetComponent<PanelMenuAllianceRivalsdd>();
    }

    /// <summary>Whether the level lock holds: as loaded, the unlock level lies past the level cap, so it always does.</summary>
    public static bool LockedByLevel => LockedAt(GameManager.PlayerData?.Level ?? 0);

    /// <summary>
    /// With an unlock level of 10, level 9 is locked and level 10 is open. Missing unlock data
    /// counts as int.MaxValue, so the screen stays locked until it is loaded.
    /// </summary>
    public static bool LockedAt(int level) => level < (BalanceData.Unlocks?.AllianceUnlockLevel ?? int.MaxValue);

    /// <summary>A named online player, not a guest (tests replace it).</summary>
    public static Func<bool> IsNotGuest { get; set; } = static () => AsyncGameManager.IsNoTGuest;

    /// <summary>
    /// Decides the state afresh at each opening, in order of precedence: the locks, then clan
    /// membership, then JOIN.
    /// </summary>
    protected override void PrepareEnablePanel(bool instant)
    {
        bool lockedByLevel = LockedByLevel;
        bool allowed = !lockedByLevel && IsNotGuest();
        if (!allowed) ChangeState(eAllianceState.LOCKED);
        else if (HasJoinedClan)
        {
            ClanSelected = PlayerClan;
            // A first or formerly locked opening starts at HOME, or at VERSUS when the current
            // game mode is the alliance rival one. Otherwise the screen resumes where it was left.
            var next = _state is eAllianceState.NONE or eAllianceState.LOCKED
                ? GameManager.PersistentData.CurrentGameMode == eGameMode.ALLIANCE_RIVAL ? eAllianceState.VERSUS : eAllianceState.HOME
                : _state;
            if (next == eAllianceState.VERSUS && panelRivalsdd is null) next = eAllianceState.HOME;
            ChangeState(next);
            panelHome?.RefreshClan(ClanSelected);
            if (IsClanOwner) Alliance?.GetJoinRequests();
            // The clan has just been refreshed, so the periodic member fetch starts counting from
            // now.
            RefreshedTime = KX_AsyncMultiplayer.TimeInSeconds;
        }
        else ChangeState(eAllianceState.JOIN);
        // These checks read _state straight after ChangeState, so they need the routine to have
        // run up to its first wait by now; it sets _state before that wait.
        if (_state == eAllianceState.LOCKED)
        {
            // The level lock wins over the login prompt: a guest below the level is not asked to
            // log in, as that would not open the screen. The overlay is raised at each opening,
            // even if the state was LOCKED already.
            if (lockedByLevel) PanelLocked.RaiseShowLocked(Nav.NavigationState.ALLIANCE, instant);
            else PanelLocked.RaiseShowLogin(Nav.NavigationState.ALLIANCE, instant, OnPopupLogin);
            OnStateChange(eAllianceState.LOCKED);
        }
        if (_state == eAllianceState.VERSUS) panelRivalsdd?.OnAllianceEnable();
        if (_state == eAllianceState.HOME) panelHome?.OnAllianceEnable();
        // Back from a fight bought in the lobby: the lobby opens (again) over HOME.
        if (_state == eAllianceState.HOME && (PanelMenuAllianceEvents.ReturnToLobby || panelEvents is { Active: true }))
        {
            // The flag is used up here, so the lobby is not forced open again at the next visit.
            PanelMenuAllianceEvents.ReturnToLobby = false;
            OpenLobby();
        }
        else if (_state != eAllianceState.HOME) CloseLobby();
    }

    protected override void CompleteEnablePanel() => KXA.OnScreen(KXA.eScreenNames.Alliance);

    /// <summary>
    /// After a successful login the opening is run again, so the guest check, the clan and the
    /// state are judged anew; a failed login leaves the lock in place.
    /// </summary>
    public void OnPopupLogin(bool success)
    {
        if (!success) return;
        if (_state == eAllianceState.LOCKED) PanelLocked.RaiseHideLocked(false);
        PrepareEnablePanel(false);
    }

    /// <summary>
    /// Only the part that is showing is told; _state is kept so that the next opening can resume
    /// there.
    /// </summary>
    protected override void PrepareDisablePanel(bool instant)
    {
        if (_state == eAllianceState.LOCKED) PanelLocked.RaiseHideLocked(instant);
        else if (_state == eAllianceState.VERSUS) panelRivalsdd?.OnAllianceDisable();
        else if (_state == eAllianceState.HOME) panelHome?.OnAllianceDisable();
    }

    public void OnStateChange(eAllianceState newState)
    {
        // VERSUS and EVENTS are left out and raise no substate change.
        if (newState is eAllianceState.LOCKED or eAllianceState.JOIN or eAllianceState.HOME) UIManager.RaiseMenuSubstateChange(0, 0);
    }

    public void ChangeState(eAllianceState newState)
    {
        // Raised even when the state stays the same. The return below comes before StopRoutine, so
        // asking for the current state again does not cut short a slide under way; a different
        // state does replace it.
        OnStateChange(newState);
        if (newState == _state) return;
        StopRoutine(nameof(DelayedChangeState));
        StartRoutine(nameof(DelayedChangeState), newState);
    }

    /// <summary>
    /// Zero duration places the panel at once, as the first transition needs; otherwise it is eased
    /// there. A missing panel is ignored.
    /// </summary>
    static void Slide(GameObject? go, Vector3 to, float d)
    {
        if (go is null) return;
        if (d <= 0f) go.Transform.LocalPosition = to;
        else TweenPosition.Begin(go, d, to).Ease = Ease.EaseInOut;
    }

    IEnumerator DelayedChangeState(eAllianceState newState)
    {
        stateTransition = true;
        if (newState == eAllianceState.VERSUS && panelRivalsdd is { } opening)
        {
            // The rivals must be enabled first, because only then does Refused tell whether they
            // can open. A member pressing it from HOME with no war running gets HOME back, equal
            // to _state, and the routine ends without a slide.
            opening.EnableMenu();
            // A war that is not running closes the rivals at once: the home (or join) opens instead.
            if (opening.Refused) newState = HasJoinedClan ? eAllianceState.HOME : eAllianceState.JOIN;
            if (newState == _state)
            {
                stateTransition = false;
                yield break;
            }
        }
        // Nothing is on screen before the first state, so there is nothing to slide away from.
        float d = _state == eAllianceState.NONE ? 0f : TIME_TRANSITION;
        // The leaving panel goes first, while _state still names the old state; its direction
        // depends on the state that replaces it.
        switch (_state)
        {
            case eAllianceState.JOIN:
                Slide(panelJoin, newState == eAllianceState.HOME ? Below : posOff, d);
                // The join panel is a plain object with no DisableMenu to hide it, so a separate
                // routine does that once the slide is over.
                if (panelJoin is not null) StartRoutine(nameof(HideAfter), (panelJoin, d));
                break;
            case eAllianceState.HOME:
                Slide(panelHome?.GameObject, newState is eAllianceState.VERSUS or eAllianceState.EVENTS ? Above : Below, d);
                panelHome?.DisableMenu(d);
                break;
            case eAllianceState.VERSUS:
                Slide(panelRivalsdd?.GameObject, newState == eAllianceState.HOME ? Below : Above, d);
                panelRivalsdd?.DisableMenu(d);
                break;
        }
        // The rivals were enabled at the top of the routine, so they are only moved into place
        // here.
        if (newState == eAllianceState.VERSUS && panelRivalsdd is { } rivals)
        {
            if (d <= 0f) rivals.Transform.LocalPosition = Vector3.Zero;
            else Slide(rivals.GameObject, Vector3.Zero, d);
        }
        switch (newState)
        {
            case eAllianceState.JOIN:
                if (panelJoin is not null)
                {
                    if (!panelJoin.ActiveSelf) panelJoin.SetActive(true);
                    Slide(panelJoin, posOn, d);
                }
                // Without a clan there is no squad to keep, and the home's rival and event tiles
                // are refreshed to match.
                GameManager.AllianceSquadManager?.Reset();
                panelHome?.RefreshRivalInfo();
                panelHome?.RefreshAllianceEventInfo();
                break;
            case eAllianceState.HOME:
                // Enabled before it moves, so the home is active while it slides in.
                panelHome?.EnableMenu();
                if (panelHome is not null && d <= 0f) panelHome.Transform.LocalPosition = Vector3.Zero;
                else Slide(panelHome?.GameObject, Vector3.Zero, d);
                break;
        }
        if (newState is not (eAllianceState.NONE or eAllianceState.LOCKED)) AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Transition", false);
        // Set after the slides have used the old value and before the wait, so that HideAfter
        // finds the new state when its delay is over.
        _state = newState;
        if (d > 0f) yield return WaitSeconds.For(d);
        stateTransition = false;
    }

    IEnumerator HideAfter((GameObject Panel, float Delay) what)
    {
        if (what.Delay > 0f) yield return WaitSeconds.For(what.Delay);
        // The state is checked again after the delay: if the player returned to JOIN within the
        // 0.325 seconds, the panel is in use and stays.
        if (_state != eAllianceState.JOIN && what.Panel.ActiveSelf) what.Panel.SetActive(false);
    }

    // ---- buttons and events ----

    static void Sound(string name) => AudioManager.Instance?.PlayAudio(eAudioSource.UI, name, false);

    /// <summary>
    /// Opens the clan search; joining itself happens from there.
    /// </summary>
    public void OnButton_Join()
    {
        if (InTransition) return;
        Sound("Button");
        OnAllianceClanSearch();
    }

    public void OnButton_Create()
    {
        if (InTransition) return;
        Sound("Button");
        OnAllianceClanCreate();
    }

    /// <summary>The rivals: the running war opens the rivals sub-panel; with no war to select, nothing opens.</summary>
    public void OnButton_Rivals()
    {
        Sound("Button");
        if (GameManager.AllianceSquadManager is not { } squads) return;
        // The event may not have been selected yet, so one attempt is made before giving up.
        if (squads.SelectedEvent is null) squads.InitRivalEvent();
        if (squads.SelectedEvent is not { Status: KX_AsyncMultiplayer.KX_LeagueStatus.Started } e) return;
        ChangeState(eAllianceState.VERSUS);
        // The screen has already begun to switch. If the event manager answers false for a started
        // war the player is not eligible for, the running leagues are read again; a missing
        // manager gives null and skips this.
        if (GameManager.EventManager?.SelectEvent(e, null) == false && e.Status == KX_AsyncMultiplayer.KX_LeagueStatus.Started && e.league is { bIsEligible: false })
            KX_AsyncMultiplayer.Instance?.GetRunningLeagues_KX(null);
    }

    /// <summary>The last war's group board, in the board popup.</summary>
    public void OnButton_RivalsHistory()
    {
        Sound("Button");
        RaiseAllianceRivalLB(eRivalLBStates.HISTORY);
    }

    /// <summary>The alliance event the events screen opens on, set by the event tile just before it opens that screen.</summary>
    public static Events.EventData? AllianceEventToOpen { get; set; }

    public void OnButton_AllianceEvent()
    {
        Sound("Button");
        if (panelHome is not { } home) return;
        // One refresh is tried when the tile has no event yet; if there is still none the press
        // does nothing.
        if (home.AlliacneEventData is null) home.RefreshAllianceEventInfo();
        if (home.AlliacneEventData is not { } e) return;
        // Must be set before OpenOn, since the events screen reads it on showing.
        AllianceEventToOpen = e;
        // The events screen selects the event when it shows.
        Events.Screens.PanelMenuEvents.OpenOn(e);
    }

    public void OnAllianceClanEdit()
    {
        // Popups are not opened while the screen itself is in transition; the handlers below keep
        // the same rule.
        if (!InTransition) panelPopupEdit?.EnableMenu();
    }

    void OnAllianceClanCreate()
    {
        if (!InTransition) panelPopupCreate?.EnableMenu();
    }

    void OnAllianceClanSearch()
    {
        if (!InTransition) panelPopupSearch?.EnableMenu();
    }

    void OnAllianceIconSelect(int index, PanelMenuAllianceIconSelect.IconCallback? callback)
    {
        if (!InTransition) panelPopupIcon?.EnableSelect(index, callback);
    }

    void OnAllianceUserInfo(KX_User? user)
    {
        // The event is static and can be raised while this screen is closed, so it must be active
        // and visible as well.
        if (!InTransition && Active && GameObject.ActiveInHierarchy && user != null) panelPopupUser?.EnableInfo(user, ClanSelected);
    }

    void OnAllianceWait(bool wait) => panelWait?.SetActive(wait);

    void OnAllianceDonateSelect(List<ePlayerCharacter> ids, PanelMenuAllianceRequestSelect.DonateCallback callback)
    {
        if (!InTransition) panelPopupRequest?.EnableSelect(ids, callback);
    }

    /// <summary>
    /// Called twice for a clan whose members are unknown: with init true it puts up the wait cover
    /// and asks for them, and with init false it shows what came and lifts the cover. A clan that
    /// still has no members is not asked for again, which prevents a loop.
    /// </summary>
    public void OnAllianceClanInfo(KX_Clan? clan, bool init)
    {
        if (clan == null || InTransition) return;
        // The selected clan is recognised by name, and the copy held here is shown instead of the
        // one passed in.
        if (ClanSelected != null && ClanSelected.name == clan.name) panelPopupClan?.EnableInfo(ClanSelected, false);
        else if (clan.members is { Count: > 0 }) panelPopupClan?.EnableInfo(clan, true);
        else if (init)
        {
            panelWait?.SetActive(true);
            Alliance?.GetClanMembersList(clan, "");
        }
        // Looking at one's own clan forces a member refresh, whatever the interval says.
        if (Player?.IsJoinedToClan(clan.id) == true) RefreshMyClanMembers(true);
        if (!init) panelWait?.SetActive(false);
    }

    /// <summary>
    /// Each press does one thing, from the top layer down: wait cover, popups, lobby, then the
    /// state itself.
    /// </summary>
    public void OnAllianceBack()
    {
        if (InTransition || stateTransition) return;
        // A running request cannot be backed out of: the press is used up by a toast.
        if (WaitShown)
        {
            UIManager.RaiseMenuShowToast();
            return;
        }
        // The popups close one per press, the topmost kind first; the lobby, a page over the home, after them.
        PanelMenuAllianceBase?[] order = [panelPopupUser, panelPopupClan, panelPopupSearch, panelPopupIcon, panelPopupRequest, panelPopupCreate, panelPopupLeaderBoard, panelPopupEdit];
        foreach (var p in order)
        {
            if (p is null || !p.Active || !p.GameObject.ActiveSelf) continue;
            // OnButton_Close is called through each popup's concrete type, so a new popup needs an
            // entry both in the order above and here; without a case the press would be used up
            // with nothing closed.
            switch (p)
            {
                case PanelMenuAllianceUserInfo u: u.OnButton_Close(); break;
                case PanelMenuAllianceClanInfo c: c.OnButton_Close(); break;
                case PanelMenuAllianceClanSearch s: s.OnButton_Close(); break;
                case PanelMenuAllianceIconSelect i: i.OnButton_Close(); break;
                case PanelMenuAllianceRequestSelect q: q.OnButton_Close(); break;
                case PanelMenuAllianceCreate c: c.OnButton_Close(); break;
                case PanelMenuAllianceLeaderBoard b: b.OnButton_Close(); break;
                case PanelMenuAllianceEdit e: e.OnButton_Close(); break;
            }
            return;
        }
        if (BackFromLobby()) return;
        // VERSUS hands the press to the rivals panel and EVENTS ignores it; in the other states
        // there is nothing further back, so the quit popup is offered.
        if (_state == eAllianceState.VERSUS && panelRivalsdd is not null) panelRivalsdd.OnVersusBack();
        else if (_state != eAllianceState.EVENTS) UIManager.RaiseMenuQuitPopup();
    }

    /// <summary>
    /// Runs each frame and relies on the interval test in RefreshMyClanMembers to keep requests
    /// rare.
    /// </summary>
    protected override void Update() => RefreshMyClanMembers(false);

    /// <summary>The player's member list, fetched again once the refresh interval has passed (or at once when forced).</summary>
    public void RefreshMyClanMembers(bool isForced)
    {
        if (!UIManager.InitializationComplete) return;
        long now = KX_AsyncMultiplayer.TimeInSeconds;
        // With a rate of 60 and a last refresh at 1000, nothing happens up to 1060 and the fetch
        // goes out at 1061. Missing balance data also means 60.
        if (!isForced && now - RefreshedTime <= (BalanceData.Calculations?.GetMembersRefreshRate() ?? 60)) return;
        if (!IsJoinedClan) return;
        Alliance?.GetMyClanMembersList(null);
        // Stamped when the request is sent, not when it is answered, so later frames do not send
        // it again while it is pending.
        RefreshedTime = now;
        // A dropped chat connection is retried at the same pace as the member refresh.
        if (PlayerClan?.chatHandler is { IsConnected: false } chat) chat.ReConnectChat();
    }

    /// <summary>
    /// Static state outlives a screen, so handlers, replaced functions and loaded costs would leak
    /// from one test into the next without this.
    /// </summary>
    internal static void ResetForTests()
    {
        _instance = null;
        _clanSelected = null;
        OnAllianceClanCreateEvent = OnAllianceClanSearchEvent = null;
        OnAllianceIconSelectEvent = null;
        OnAllianceClanInfoEvent = null;
        OnAllianceUserInfoEvent = null;
        OnAllianceWaitEvent = null;
        OnAllianceRivalLBEvent = null;
        IsNotGuest = static () => AsyncGameManager.IsNoTGuest;
        ReportDonation = Quests.DailyQuestSystem.ReportDonation;
        COST_CREATE = 1000;
        COST_TYPE = eCurrency.Gold;
    }
}

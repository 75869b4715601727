/*
 * Holds the state machine of the alliance rivals screen, together with its layout fields, header,
 * tabs and event wiring. InitMenu builds the tiles and subscribes, EnableMenu checks that the war
 * is running and picks the first state, and ChangeState is the one place that swaps panels. Tab,
 * tile and row presses come in through static events that the subscribed screen turns into state
 * changes. UpdateState redraws the header for the current state and may be called at any time.
 * InitMenu has to run before EnableMenu, and DestroyMenu must follow at the end to release the
 * static handlers.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Ui.Squad;
using Qorvanguard.Game.Versus.Screens;
using Qorvanguard.Game.Versus;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>The rivals screen's states; VERSUS_IDLE and VERSUS_ACTIVE keep their numbers but no road enters them.</summary>
public enum eAllianceRivalState
{
    /// <summary>
    /// NONE has three uses: the state before the first change, the mark that no fight result is
    /// waiting, and the answer for a tab that may not be opened.
    /// </summary>
    NONE = -1, DEFENSE = 0, DEFENSE_SQUAD = 1, REWARDS = 2, RIVALLIST = 3, VERSUS_IDLE = 4, VERSUS_ACTIVE = 5, VERSUS_ENEMY = 6, VERSUS_SQUAD = 7, LEADERBOARD = 8,
}

/// <summary>What the board popup shows.</summary>
public enum eRivalLBStates { NONE = 0, HISTORY = 1, GLOBAL = 2, MEMBER = 3 }

/// <summary>
/// The alliance rivals screen, the alliance screen's VERSUS sub-panel: the member registers defenders and pays the
/// war's entry (DEFENSE), picks a clan of the league group (RIVALLIST with its match panel), fights that clan's
/// defenders one by one (VERSUS_ENEMY and the squad pick) and reads the boards and rank rewards. The war's data
/// lives in the alliance squad manager's rival record and the progression's rival series; the screen keeps only
/// what it shows.
/// </summary>
public sealed partial class PanelMenuAllianceRivalsdd : PanelMenuAllianceBase
{
    /// <summary>
    /// Seconds the tab strip takes to slide away from or back to its home.
    /// </summary>
    public const float TIME_TRANSITION = 0.325f;
    /// <summary>
    /// The rival rows are a starting stock that grows with the board; the defence and enemy tiles
    /// are fixed in number.
    /// </summary>
    public const int INIT_RIVAL_CLANS = 5, DEFENSE_TILES = 8, ENEMY_TILES = 8;
    public const string DefenseTemplate = "Prefabs/UI/Menu/PanelMenuAllianceDefenseObject";
    public const string CardTemplate = "Prefabs/UI/Menu/PanelMenuSquadObject";
    public const string RivalClanTemplate = "Prefabs/UI/Menu/PanelMenuAllianceRivalClanObject_Select";
    public const string EnemyTemplate = "Prefabs/UI/Menu/PanelMenuAllianceEnemyObject";
    public const string LayoutPath = "Prefabs/UI/Menu/PanelMenuAllianceRivalsdd";
    /// <summary>
    /// Added to the strip's home position, so the strip moves up by 1024 units and out of the way
    /// of a squad picker.
    /// </summary>
    static readonly Vector3 TabsAway = new(0f, 1024f, 0f);

    /// <summary>Trophies won in the last alliance rival fight, not yet shown in the trophy chest.</summary>
    public static int trophyAddOnResult;

    /// <summary>The state to open after a fight: VERSUS_ENEMY after a win, RIVALLIST after the last win or a loss.</summary>
    public static eAllianceRivalState AfterMatchState = eAllianceRivalState.NONE;

    /// <summary>The three participation notices were shown in this run.</summary>
    public static bool isShownParticipationRulePopup;

    /// <summary>
    /// The order is the tab index used by both GetSubNavigationState overloads. It differs from the
    /// enum's numbers: the boards are tab 2 but state 8, the rewards tab 3 but state 2.
    /// </summary>
    public static readonly string[] SubNavigationKeys = ["k_VS_NAV_DEFENSE", "k_BUTTON_FIGHT", "k_EV_NAV_LB", "k_EV_NAV_RANK"];

    /// <summary>
    /// These events are static, so a tile or row can report a press without holding the screen. The
    /// screen hears them between InitMenu and DestroyMenu.
    /// </summary>
    public static event Action<eAllianceRivalState>? OnAllianceRivalsSubNavigationEvent;
    public static event Action<int>? OnAllianceDefenseSelectEvent;
    public static event Action<int>? OnAllianceScenarioSelectEvent;
    public static event Action<string>? OnAllianceClanSelectEvent;
    public static event Action? OnVersusProgressEvent;

    public static void RaiseSubNavigation(eAllianceRivalState s) => OnAllianceRivalsSubNavigationEvent?.Invoke(s);
    public static void RaiseDefenseSelect(int slot) => OnAllianceDefenseSelectEvent?.Invoke(slot);
    public static void RaiseScenarioSelect(int index) => OnAllianceScenarioSelectEvent?.Invoke(index);
    public static void RaiseClanSelect(string clanId) => OnAllianceClanSelectEvent?.Invoke(clanId);
    public static void RaiseVersusProgress() => OnVersusProgressEvent?.Invoke();

    /// <summary>The network gate of the entry, continue and fight buttons; it reports the offline state itself.</summary>
    public static Func<bool> NetworkAvailable { get; set; } = AsyncGameManager.CheckNetworkAvailable;

    // ---- frame and header ----
    public PanelMenuSubNavigation? subNavigation;
    /// <summary>
    /// The layout fields may be null, and the drawing code skips a missing one, so a layout without
    /// some widget still works. New code should go through SetLabel, Alpha and Show or test for
    /// null itself.
    /// </summary>
    public GameObject? widgetTrophy, widgetReward, widgetTimer, objButtonQuit, objButtonRefresh;
    public UILabel? labelTrophy, labelReward, labelTimer, labelQuitCost, labelTitle;
    // ---- trophy chest ----
    public GameObject? widgetTrophyChest;
    public UIProgressBar? barTrophyChest;
    public UILabel? labelTrophyChest, labelTrophyChestNext;
    public UISprite? spriteTrophyChest, spriteTrophyChestGlow;
    // ---- defence ----
    public GameObject? panelDefense, widgetRating, buttonEntry, buttonContinue;
    public UIGrid? gridDefense;
    public UILabel? labelRating, labelRequirement, labelEntryCost, labelComingSoon;
    public UISprite? spriteEntryCurrency;
    // ---- rival list ----
    public GameObject? panelRivalList, panelRivalClans;
    public UIGrid? gridRivalClans;
    public UILabel? labelNoSelection;
    // ---- match ----
    public GameObject? panelMatch, objBestHolder;
    public UISprite? spriteMatchIcon, spriteFightCurrency;
    public UILabel? labelMatchName, labelMatchFights, labelMatchMembers, labelMatchCrowns, labelMatchTrophies, labelFightCost;
    // ---- enemies ----
    public GameObject? panelEnemies;
    public UIGrid? gridEnemies;
    public UILabel? labelEnemyProgress;
    public UISprite? spriteEnemyClan;
    // ---- the tabs whose content the boards bring ----
    public GameObject? panelRewards, panelLeaderboard;
    public Color colorActive = new(62, 142, 78), colorInactive = new(90, 98, 117);

    // ---- made at creation ----
    public SquadCard? squadBestObject;
    /// <summary>
    /// In these lists the position is the slot, row or defender index, so entries have to be added
    /// in order and not removed.
    /// </summary>
    public readonly List<PanelMenuAllianceDefenseObject> defenseObjects = [];
    public readonly List<PanelMenuAllianceRivalClanObject_Select> rivalClanObjects = [];
    public readonly List<PanelMenuAllianceEnemyObject> enemyObjects = [];

    /// <summary>
    /// Starts at NONE, which is not a state the screen opens in, so the first ChangeState is not
    /// taken for a repeat.
    /// </summary>
    eAllianceRivalState _state = eAllianceRivalState.NONE;
    public int defenseIndex;
    readonly UIManager.eCharacterButtonState _stateButtonDefense = UIManager.eCharacterButtonState.NONE;
    /// <summary>
    /// progressIndex is the tile the after-fight animation works on: the defender just beaten while
    /// a win is being shown, otherwise the current one.
    /// </summary>
    public int trophyAdd, trophyMax, progressIndex = -1;
    bool trophyChestInit, trophyChestEnabled = true;
    /// <summary>
    /// Set when a defender is pressed and read again for the squad screen, the energy price and the
    /// loading of the fight.
    /// </summary>
    int _scenarioIndex;
    /// <summary>
    /// The war's event as it was when the screen was last opened; the board filter and the start of
    /// a fight use this one.
    /// </summary>
    EventData? _data;
    /// <summary>
    /// stateMatch: a rival is chosen and its match panel belongs to the list. stateProgress: a won
    /// fight is waiting to be shown or being shown. stateEnergy: energy is being spent before the
    /// fight loads. The last two block the way back.
    /// </summary>
    bool stateMatch, stateProgress, stateEnergy;
    string? tempClanID;
    Vector3 tabsHome;
    /// <summary>
    /// Whether the static handlers are attached, so that Subscribe can ignore a repeated call.
    /// </summary>
    bool subscribed;

    /// <summary>
    /// Setting the property runs the full transition with panels, music and header, not a plain
    /// assignment.
    /// </summary>
    public eAllianceRivalState State { get => _state; set => ChangeState(value); }
    public bool StateMatch => stateMatch;
    public bool StateProgress => stateProgress;
    public bool StateEnergy => stateEnergy;
    public int ScenarioIndex => _scenarioIndex;
    public EventData? Data => _data;
    /// <summary>The last enabling found the war not running: the alliance screen goes home instead.</summary>
    public bool Refused { get; private set; }
    /// <summary>The trigger the chest's animator was given last ("Idle" or "Active").</summary>
    public string ChestTrigger { get; private set; } = "";

    /// <summary>
    /// These four look their object up on each access instead of caching it, so code that reads
    /// Rival after a reset sees the new record. Each can be null while the game is still starting.
    /// </summary>
    static UIManager? Ui => UIManager.Instance;
    static AllianceSquadManager? Squads => GameManager.AllianceSquadManager;
    static AllianceRivalData? Rival => Squads?.RivalData;
    static AllianceRivalProgressionData? Progress => GameManager.ProgressionData?.AllianceProgressData;
    static string Loc(string k) => LocalizedText.Get(k);
    /// <summary>
    /// Digits without separators, the same in each language; TrophyLabel formats with separators
    /// instead.
    /// </summary>
    static string N(long n) => n.ToString(CultureInfo.InvariantCulture);

    // ---- tabs ----

    public static IReadOnlyList<string> GetSubNavigation() => SubNavigationKeys.Select(Loc).ToList();

    /// <summary>The tab a state marks; -1 none.</summary>
    public static int GetSubNavigationState(eAllianceRivalState state) => state switch
    {
        eAllianceRivalState.DEFENSE or eAllianceRivalState.DEFENSE_SQUAD => 0,
        eAllianceRivalState.RIVALLIST or eAllianceRivalState.VERSUS_IDLE or eAllianceRivalState.VERSUS_ACTIVE or eAllianceRivalState.VERSUS_ENEMY
            or eAllianceRivalState.VERSUS_SQUAD => 1,
        eAllianceRivalState.LEADERBOARD => 2,
        eAllianceRivalState.REWARDS => 3,
        _ => -1,
    };

    /// <summary>The state a tab opens: tabs 1 to 3 need the entry paid ("k_notpaid" otherwise) and rival data at all.</summary>
    public static eAllianceRivalState GetSubNavigationState(int index)
    {
        if (index == 0) return eAllianceRivalState.DEFENSE;
        // An index outside 1 to 3 or a missing rival record gives NONE without a notice, and
        // OnAllianceRivalsSubNavigation ignores NONE.
        if (index is < 1 or > 3 || Rival is not { } rival) return eAllianceRivalState.NONE;
        if (!rival.IsPaid)
        {
            FloatingText.Show(Loc("k_notpaid"), Color.White, 3f);
            return eAllianceRivalState.NONE;
        }
        // The fight tab opens the enemy line once a series is set up and the rival list before
        // that. This also holds for a rival chosen but not yet paid for, which
        // OnAllianceRivalsSubNavigation then sends back to the list.
        return index switch
        {
            1 => rival.IsProgressionAvailable ? eAllianceRivalState.VERSUS_ENEMY : eAllianceRivalState.RIVALLIST,
            2 => eAllianceRivalState.LEADERBOARD,
            _ => eAllianceRivalState.REWARDS,
        };
    }

    /// <summary>The most crowns a series can bring: per defender the bonus plus three; 0 without a set-up series.</summary>
    public static int GetMaxCrownReward(AllianceRivalData? rival) =>
        rival is { IsProgressionAvailable: true } ? rival.oppnCharDataList!.Count * (rival.FightBonus + 3) : 0;

    /// <summary>
    /// With 5 defenders and a FightBonus of 2 this gives 5 * (2 + 3) = 25 crowns.
    /// </summary>
    public int GetMaxCrownReward() => GetMaxCrownReward(Rival);

    /// <summary>Crowns one won fight adds to the clan on the group board.</summary>
    public static int CrownsPerWin(AllianceRivalData? rival) => (rival?.FightBonus ?? 1) + 3;

    /// <summary>
    /// Static values outlive a screen, so a test would otherwise inherit the fight result, the
    /// shown notices and the handlers of the one before. A new static field of this class needs its
    /// reset here.
    /// </summary>
    internal static void ResetForTests()
    {
        trophyAddOnResult = 0;
        AfterMatchState = eAllianceRivalState.NONE;
        isShownParticipationRulePopup = false;
        OnAllianceRivalsSubNavigationEvent = null;
        OnAllianceDefenseSelectEvent = null;
        OnAllianceScenarioSelectEvent = null;
        OnAllianceClanSelectEvent = null;
        OnVersusProgressEvent = null;
        NetworkAvailable = AsyncGameManager.CheckNetworkAvailable;
    }

    // ---- creation ----

    public override void InitMenu()
    {
        subNavigation?.InitializeSubNavigation(GetSubNavigation());
        subNavigation?.MarkCaptions(PanelMenuSettings.TabCaptionMarked);
        // Taken before any state change moves the strip. Later positions are computed from this
        // value, so a capture during a slide would shift the strip for good.
        tabsHome = subNavigation?.Transform.LocalPosition ?? Vector3.Zero;
        InitDefense();
        // The boards come before the fight rows, because InitFightRows refreshes the rival list,
        // which loads the boards' content. In the other order that first load would find no
        // boards.
        InitBoards();
        InitFightRows();
        // The panels start hidden to match the NONE state, since ChangeState hides just the panel
        // of the state it leaves.
        foreach (var p in new[] { panelDefense, panelRivalList, panelMatch, panelEnemies, panelRewards, panelLeaderboard }) p?.SetActive(false);
        Subscribe(true);
    }

    public override void DestroyMenu()
    {
        // The events are static and would keep a destroyed screen alive and go on calling it.
        Subscribe(false);
        DisposeEntry();
    }

    void Subscribe(bool on)
    {
        // A repeated call with the same value does nothing, so a handler cannot be attached twice
        // and run twice per event. Each line added to the first branch needs its counterpart in
        // the second.
        if (on == subscribed) return;
        subscribed = on;
        if (on)
        {
            KX_AsyncMultiplayer.OnClanListMembersSuccessEvent += OnClanListMembersSuccessEvent;
            KX_AsyncMultiplayer.OnClanListMembersFailureEvent += OnClanListMembersFailureEvent;
            OnAllianceRivalsSubNavigationEvent += OnAllianceRivalsSubNavigation;
            OnAllianceDefenseSelectEvent += OnAllianceDefenseSelect;
            OnAllianceScenarioSelectEvent += OnAllianceScenarioSelect;
            OnAllianceClanSelectEvent += OnAllianceClanSelect;
            KX_AsyncMultiplayer.OnGetGlobalGameScoresSuccessEvent += OnGetGlobalGameScoresSuccessEvent;
            KX_AsyncMultiplayer.OnGetGlobalGameScoresFailureEvent += OnGetGlobalGameScoresFailureEvent;
            OnVersusProgressEvent += OnVersusProgress;
            Qorvanguard.Game.Player.Wallet.PlayerWallet.OnLowCurrencyEvent += OnLowCurrency;
            KX_AsyncMultiplayer.OnGetLeagueGroupSuccessEvent += OnGetLeagueGroupSuccessEvent;
            KX_AsyncMultiplayer.OnGetLeagueGroupFailureEvent += OnGetLeagueGroupFailureEvent;
            KX_AsyncMultiplayer.OnGetNearByGameScoresSuccessEvent += OnGetNearByGameScoresSuccessEvent;
            KX_AsyncMultiplayer.OnGetGameScoresSuccessEvent += OnGetGameScoresSuccessEvent;
            PanelMenuSubNavigation.OnSubNavigationEvent += OnStripPressed;
            // Registers how the UI manager reports after-fight progress for the alliance menu: the
            // call raises the static event, which reaches OnVersusProgress.
            UIManager.ProgressScreens[UIManager.MenuState.ALLIANCE] = RaiseVersusProgress;
        }
        else
        {
            KX_AsyncMultiplayer.OnClanListMembersSuccessEvent -= OnClanListMembersSuccessEvent;
            KX_AsyncMultiplayer.OnClanListMembersFailureEvent -= OnClanListMembersFailureEvent;
            OnAllianceRivalsSubNavigationEvent -= OnAllianceRivalsSubNavigation;
            OnAllianceDefenseSelectEvent -= OnAllianceDefenseSelect;
            OnAllianceScenarioSelectEvent -= OnAllianceScenarioSelect;
            OnAllianceClanSelectEvent -= OnAllianceClanSelect;
            KX_AsyncMultiplayer.OnGetGlobalGameScoresSuccessEvent -= OnGetGlobalGameScoresSuccessEvent;
            KX_AsyncMultiplayer.OnGetGlobalGameScoresFailureEvent -= OnGetGlobalGameScoresFailureEvent;
            OnVersusProgressEvent -= OnVersusProgress;
            Qorvanguard.Game.Player.Wallet.PlayerWallet.OnLowCurrencyEvent -= OnLowCurrency;
            KX_AsyncMultiplayer.OnGetLeagueGroupSuccessEvent -= OnGetLeagueGroupSuccessEvent;
            KX_AsyncMultiplayer.OnGetLeagueGroupFailureEvent -= OnGetLeagueGroupFailureEvent;
            KX_AsyncMultiplayer.OnGetNearByGameScoresSuccessEvent -= OnGetNearByGameScoresSuccessEvent;
            KX_AsyncMultiplayer.OnGetGameScoresSuccessEvent -= OnGetGameScoresSuccessEvent;
            PanelMenuSubNavigation.OnSubNavigationEvent -= OnStripPressed;
            // Removes the entry only while it is still this one, so a callback registered later by
            // other code survives. The comparison works although the cast makes a new delegate,
            // because delegates are equal when method and target are.
            if (UIManager.ProgressScreens.TryGetValue(UIManager.MenuState.ALLIANCE, out var p) && p == (Action)RaiseVersusProgress)
                UIManager.ProgressScreens.Remove(UIManager.MenuState.ALLIANCE);
        }
    }

    void OnStripPressed(PanelMenuSubNavigation.SubNavType type, int sub, int index)
    {
        // Strips of other menus raise the same event, so type and sub-panel are checked first. The
        // tab is translated last, since that can show the unpaid notice, which must not appear for
        // a press meant for another screen.
        if (type == PanelMenuSubNavigation.SubNavType.ALLIANCE && sub == 1 && _active) RaiseSubNavigation(GetSubNavigationState(index));
    }

    T? Row<T>(GameObject? template, UIGrid? grid, string name) where T : Component
    {
        // Makes one named instance under the grid, or under the screen itself when there is no
        // grid. The result is null when the template is missing or carries no such component, and
        // callers test for that before adding it to a list.
        if (template is null) return null;
        var go = Instantiate(template, grid?.Transform ?? Transform);
        go.Name = name;
        return go.GetComponent<T>();
    }

    /// <summary>
    /// Two digits with a leading zero, such as 03, so that names sort in slot order.
    /// </summary>
    static string Two(int i) => i.ToString("00", CultureInfo.InvariantCulture);

    void InitDefense()
    {
        var t = Resources.Load<GameObject>(DefenseTemplate);
        if (t is null) { EngineLog.Error("No PanelMenuVersusDefenseObject!"); return; }
        for (int i = 0; i < DEFENSE_TILES; i++)
            if (Row<PanelMenuAllianceDefenseObject>(t, gridDefense, Two(i) + "_Defense") is { } d)
            {
                // Each tile is told its slot number, which is its place in defenseObjects as long
                // as no tile failed to be made.
                d.InitSlot(i, 0.75f);
                defenseObjects.Add(d);
            }
        gridDefense?.Reposition();
    }

    // ---- enabling ----

    public override void EnableMenu()
    {
        // Cleared first, so the flag speaks of this opening and not of an earlier one.
        Refused = false;
        // The defenders are checked against the roster side only once both managers are ready; an
        // earlier opening skips this.
        if (UIManager.InitializationComplete && EventManager.IsInitialized) Squads?.CrossCheckDefenders();
        base.EnableMenu();
        if (Squads?.SelectedEvent is { } e)
        {
            // The scenarios are rebuilt before a state is chosen, because the enemy line reads
            // each defender's status from them and shows a defender without one as locked.
            if (Rival is { IsProgressionAvailable: true }) Progress?.InitScenarios();
            // A selected war that is not running closes the screen again and drops the series.
            // Having no selected event at all is not refused: the screen then goes on and opens on
            // the defence state.
            if (e.Status != KX_AsyncMultiplayer.KX_LeagueStatus.Started)
            {
                Squads.CrossCheckDefenders();
                Progress?.Reset();
                DisableMenu(0f);
                // The alliance screen reads this and goes home (or to join) instead of showing the rivals.
                Refused = true;
                return;
            }
        }
        // Comes before the refresh of the list, as it may select the event the list is drawn from
        // and sets the data by which arriving boards are filtered.
        InitRivalState();
        RefreshVersusRivalClans();
        // Stopping first keeps a single summary timer running however often the screen is opened.
        StopRoutine(nameof(DelayedSummaryTimer));
        StartRoutine(nameof(DelayedSummaryTimer));
        if (!trophyChestInit) RefreshTrophyChest();
    }

    void InitRivalState()
    {
        // Tries to select an event when there is none; the property is read again below because
        // the attempt may have changed it.
        if (Squads is { SelectedEvent: null } squads) squads.Initialize();
        eAllianceRivalState next;
        if (Squads?.SelectedEvent is null) next = eAllianceRivalState.DEFENSE;
        else if (AfterMatchState == eAllianceRivalState.NONE)
        {
            // No fight result is waiting, so leftovers of an interrupted animation, such as the
            // blocker, are cleared.
            OnEventsProgressComplete();
            next = Rival is { IsProgressionAvailable: true } ? eAllianceRivalState.VERSUS_ENEMY : eAllianceRivalState.DEFENSE;
        }
        else
        {
            // The target is copied first, because OnVersusProgressBegin resets AfterMatchState.
            // That call in turn precedes ChangeState below, so the enemy line is drawn with
            // stateProgress already set.
            next = AfterMatchState;
            OnVersusProgressBegin();
        }
        _data = Squads?.SelectedEvent;
        Squads?.RefreshSquadData();
        LoadRankRewards();
        // Asks for the boards anew; the answers arrive later through the score handlers, which
        // redraw the list.
        Squads?.GetLeaderboards(null);
        ChangeState(next);
    }

    protected override void OnEnable()
    {
        // These are the three states the screen can open in; in the others neither the substate
        // nor the timer is touched here.
        if (_state is not (eAllianceRivalState.DEFENSE or eAllianceRivalState.RIVALLIST or eAllianceRivalState.VERSUS_ENEMY)) return;
        UIManager.RaiseMenuSubstateChange(1, 1);
        StopRoutine(nameof(DelayedSummaryTimer));
        StartRoutine(nameof(DelayedSummaryTimer));
    }

    public void OnAllianceEnable()
    {
        // Redraws the current state after the alliance screen comes back. ChangeState cannot serve
        // for this, as it returns when the state stays the same. Squad states open their picker
        // again, since OnAllianceDisable hid it.
        switch (_state)
        {
            case eAllianceRivalState.DEFENSE: LoadDefense(); break;
            case eAllianceRivalState.DEFENSE_SQUAD: ShowDefenseSquad(); break;
            case eAllianceRivalState.RIVALLIST:
                // The price is drawn again only with a rival chosen; the list itself stays as it
                // was.
                if (_data is not null && stateMatch) UpdateMatchBtns();
                break;
            case eAllianceRivalState.VERSUS_SQUAD: ShowFightSquad(); break;
        }
        OnStateChange(_state);
    }

    public void OnAllianceDisable()
    {
        // The squad picker belongs to another panel and would stay on screen. The state is kept,
        // so OnAllianceEnable can open the picker again.
        if (_state is eAllianceRivalState.VERSUS_SQUAD or eAllianceRivalState.DEFENSE_SQUAD) Ui?.HideSquad();
    }

    /// <summary>
    /// Clan trophies are part of the header, so redrawing it is enough.
    /// </summary>
    public void OnClanProfileScoresUpdated() => UpdateState();

    // ---- states ----

    public void ChangeState(eAllianceRivalState newState)
    {
        // A change to the current state does nothing at all, not even a redraw; callers that need
        // one use UpdateState or UpdateMatchScreen. The steps below are: leave the old state,
        // enter the new one, move the tabs, store the state, then refresh music and header.
        if (newState == _state) return;
        // entered tells that leaving the old state has already opened the new one, so the second
        // switch is skipped. slideAway moves the tab strip out for a squad picker.
        bool entered = false, slideAway = false;
        switch (_state)
        {
            case eAllianceRivalState.DEFENSE:
                // The defence panel stays active under the picker, so coming back needs no more
                // than closing the picker and loading the tiles again. Any other target hides the
                // panel. The enemy line is treated the same way below.
                if (newState == eAllianceRivalState.DEFENSE_SQUAD) { ShowDefenseSquad(); entered = slideAway = true; }
                else panelDefense?.SetActive(false);
                break;
            case eAllianceRivalState.DEFENSE_SQUAD:
                if (newState == eAllianceRivalState.DEFENSE) CloseSquadScreen();
                break;
            case eAllianceRivalState.REWARDS: panelRewards?.SetActive(false); break;
            case eAllianceRivalState.RIVALLIST:
                panelRivalList?.SetActive(false);
                // The panel is hidden but stateMatch is kept. Going from the list to the boards
                // and back therefore shows the same chosen rival again, through UpdateMatchScreen
                // below.
                if (stateMatch) panelMatch?.SetActive(false);
                break;
            case eAllianceRivalState.VERSUS_ENEMY:
                if (newState == eAllianceRivalState.VERSUS_SQUAD) { ShowFightSquad(); entered = slideAway = true; }
                else panelEnemies?.SetActive(false);
                break;
            case eAllianceRivalState.VERSUS_SQUAD:
                if (newState == eAllianceRivalState.VERSUS_ENEMY) CloseSquadScreen();
                break;
            case eAllianceRivalState.LEADERBOARD: panelLeaderboard?.SetActive(false); break;
        }
        if (!entered)
            switch (newState)
            {
                case eAllianceRivalState.DEFENSE:
                    LoadDefense();
                    Show(panelDefense);
                    break;
                case eAllianceRivalState.REWARDS: Show(panelRewards); break;
                case eAllianceRivalState.RIVALLIST:
                    Show(panelRivalList);
                    if (stateMatch) UpdateMatchScreen();
                    break;
                case eAllianceRivalState.VERSUS_ENEMY:
                    PanelMenuAlliance.RaiseWait(false);
                    // The tiles are filled before the panel is shown, so the previous rival's line
                    // does not appear first.
                    LoadVersusEnemies();
                    Show(panelEnemies);
                    break;
                // Reached when a picker is opened from a state other than its own panel's; the
                // usual ways were handled while leaving.
                case eAllianceRivalState.DEFENSE_SQUAD: ShowDefenseSquad(); slideAway = true; break;
                case eAllianceRivalState.VERSUS_SQUAD: ShowFightSquad(); slideAway = true; break;
                case eAllianceRivalState.LEADERBOARD: Show(panelLeaderboard); break;
            }
        // The target is counted from the home position and not from where the strip is now, so a
        // change in the middle of a slide cannot add up offsets.
        if (subNavigation is not null)
            TweenPosition.Begin(subNavigation.GameObject, TIME_TRANSITION, tabsHome + (slideAway ? TabsAway : Vector3.Zero)).Ease = Ease.EaseInOut;
        // Stored before UpdateState, which chooses the header by this field. The loading code
        // above still runs with the old state in place.
        _state = newState;
        subNavigation?.SetNavigationObject(GetSubNavigationState(newState));
        OnStateChange(newState);
        UpdateState();
        // Fills the chest if it has not been set up yet; once it has, state changes leave it
        // alone.
        if (!trophyChestInit) RefreshTrophyChest();
    }

    /// <summary>Where the tab strip sits now relative to its home: (0, 1024) while a squad picker is open.</summary>
    public Vector3 TabsOffset => (subNavigation?.Transform.LocalPosition ?? tabsHome) - tabsHome;

    static void CloseSquadScreen() => UIManager.CloseSquadPicker();

    static void Show(GameObject? panel)
    {
        // A panel already active is left untouched, as happens when a picker closes over the panel
        // it was opened from.
        if (panel is not null && !panel.ActiveSelf) panel.SetActive(true);
    }

    void ShowDefenseSquad()
    {
        // A slot without a registered defender, or an index past the squad, opens the picker with
        // no fighter marked. The choice comes back through OnDefenseSquadSelect.
        var slot = Squads?.NewPlayerAllianceData.DefenseSquad.ElementAtOrDefault(defenseIndex);
        Ui?.ShowSquadSelect(defenseIndex, slot?.CharId ?? Rules.Characters.ePlayerCharacter.None, eGameMode.ALLIANCE_DEFENSE, _stateButtonDefense, OnDefenseSquadSelect);
    }

    void ShowFightSquad()
    {
        var mission = GameManager.PersistentData.MissionSeeded;
        // Relies on the mission generated in OnAllianceScenarioSelect; without it the picker gets
        // a null scenario. The team size is 3 when no balance variables are loaded, and the pick
        // returns through OnSquadSelect.
        Ui?.ShowSquadSelect(eGameMode.ALLIANCE_RIVAL, mission?.GetScenario(_scenarioIndex), eDifficulty.EASY, BalanceData.GameVariables?.maxTeamSize ?? 3, null, OnSquadSelect);
    }

    public static void OnStateChange(eAllianceRivalState state)
    {
        // The fight's squad pick gives 2, the enemy line and the defence pick give 1, and the
        // remaining states give 0.
        int music = state switch
        {
            eAllianceRivalState.VERSUS_SQUAD => 2,
            eAllianceRivalState.DEFENSE_SQUAD or eAllianceRivalState.VERSUS_ENEMY => 1,
            _ => 0,
        };
        UIManager.RaiseMenuSubstateChange(1, music);
    }

    public void OnAllianceRivalsSubNavigation(eAllianceRivalState newState)
    {
        // NONE is what a refused tab gives, so the current panel stays.
        if (newState == eAllianceRivalState.NONE) return;
        // A rival that is chosen but not paid for already counts as a set-up series, so the fight
        // tab would open the enemy line. The open match panel sends it to the list, where the
        // fight still has to be paid.
        if (newState == eAllianceRivalState.VERSUS_ENEMY && stateMatch) newState = eAllianceRivalState.RIVALLIST;
        ChangeState(newState);
    }

    // ---- header ----

    static void Alpha(GameObject? go, float a)
    {
        // A missing object or one without a widget is skipped. Alpha hides a header part without
        // switching its object off.
        if (go?.GetComponent<UIWidget>() is { } w) w.Alpha = a;
    }

    static void SetLabel(UILabel? l, string text)
    {
        if (l is not null) l.Text = text;
    }

    /// <summary>The chest transparent, the clan trophies at <paramref name="trophy"/>, the timer shown, no quit; refresh when asked.</summary>
    void HeaderLayout(float trophy, bool refresh)
    {
        // The common header of the states without a chest. The reward is hidden here too, so a
        // caller that wants it must set it after this call, as the rival list does.
        Alpha(widgetTrophyChest, 0f);
        Alpha(widgetTrophy, trophy);
        Alpha(widgetReward, 0f);
        Alpha(widgetTimer, 1f);
        objButtonQuit?.SetActive(false);
        objButtonRefresh?.SetActive(refresh);
    }

    /// <summary>
    /// The clan's figure is shown with separators, such as 12,500, and as 0 while no clan or
    /// profile score is loaded.
    /// </summary>
    void TrophyLabel() => SetLabel(labelTrophy, (MyClan?.profileScores?.rank ?? 0).ToString("n0", CultureInfo.InvariantCulture));

    /// <summary>
    /// Draws the header for the current state without changing any panel, so it is harmless to
    /// repeat. The two squad states have no case and keep the header they were opened from.
    /// </summary>
    public void UpdateState()
    {
        switch (_state)
        {
            case eAllianceRivalState.DEFENSE:
                SetLabel(labelRating, N(Squads?.NewPlayerAllianceData.GetPVPRatingTotal() ?? 0));
                TrophyLabel();
                SetLabel(labelRequirement, Format("k_minrequiredchar", Rival?.CharMin ?? 0));
                HeaderLayout(1f, false);
                SetLabel(labelTitle, "");
                // Notices for members who have not paid the entry. The flag is static and set
                // before the messages go out, so they appear once per run even if the header is
                // redrawn at once. Without a rival record the flag stays unset and they can still
                // come later.
                if (!isShownParticipationRulePopup && Rival is { IsPaid: false })
                {
                    isShownParticipationRulePopup = true;
                    foreach (var key in new[] { "k_pruleone", "k_pruletwo", "k_RIVAL_BONUS" })
                        DropDownNotification.ShowMessage(Loc(key), "Info", null, eNotificationType.Normal, null, 0.5f, 3f, false);
                }
                UpdateDefenseBtns();
                break;
            case eAllianceRivalState.REWARDS:
                HeaderLayout(0f, true);
                SetLabel(labelTitle, Loc("k_alliancerewards"));
                break;
            case eAllianceRivalState.RIVALLIST:
                TrophyLabel();
                HeaderLayout(0f, true);
                SetLabel(labelTitle, Loc("k_selectrival"));
                SetLabel(labelNoSelection, Loc("k_selectrival"));
                // HeaderLayout has just hidden the reward and the hint was set to the selection
                // text; with a rival chosen both are turned round, since the match panel fills
                // that place.
                if (stateMatch)
                {
                    Alpha(widgetReward, 1f);
                    SetLabel(labelNoSelection, "");
                }
                break;
            case eAllianceRivalState.VERSUS_ENEMY:
                TrophyLabel();
                // The enemy line is the state that shows the chest and the quit button, so it sets
                // its header parts itself in place of the common layout.
                Alpha(widgetTrophyChest, 1f);
                Alpha(widgetTrophy, 1f);
                Alpha(widgetTimer, 0f);
                Alpha(widgetReward, 0f);
                SetLabel(labelTitle, "");
                SetLabel(labelQuitCost, N(QuitTrophies));
                objButtonQuit?.SetActive(true);
                objButtonRefresh?.SetActive(false);
                break;
            case eAllianceRivalState.LEADERBOARD:
                HeaderLayout(0f, true);
                SetLabel(labelTitle, Loc("k_EV_NAV_LB"));
                break;
        }
    }

    /// <summary>The trophy change a quit would apply: never below the player's trophy floor.</summary>
    public static int QuitTrophies => GameManager.PlayerData?.ValidateTrophies(Progress?.QuitMatchCost ?? 0) ?? 0;

    // ---- back ----

    public void OnVersusBack()
    {
        // Leaving during the spending of energy or the after-fight animation would cut off a
        // running routine, so the press is answered with a toast.
        if (stateEnergy || stateProgress)
        {
            UIManager.RaiseMenuShowToast();
            return;
        }
        switch (_state)
        {
            // Back over a fighter's details returns to the form the pick opened in: the team pick is the squad
            // screen's STORY form, a defence slot's pick its DEFENSE form.
            case eAllianceRivalState.VERSUS_SQUAD:
                // While the squad screen can step back within itself, the press is passed on to
                // it; otherwise the picker is left for the enemy line. The defence pick below
                // works the same way towards the defence panel.
                if (Ui?[UIPanelId.MenuSquad] is PanelMenuSquad { BackValid: true }) MenuScreenBack.RaiseSquadBack((int)PanelMenuSquad.SquadState.STORY);
                else ChangeState(eAllianceRivalState.VERSUS_ENEMY);
                break;
            case eAllianceRivalState.DEFENSE_SQUAD:
                if (Ui?[UIPanelId.MenuSquad] is PanelMenuSquad { BackValid: true }) MenuScreenBack.RaiseSquadBack((int)PanelMenuSquad.SquadState.DEFENSE);
                else ChangeState(eAllianceRivalState.DEFENSE);
                break;
            default:
                // An open match panel means the rival was not confirmed yet, so the choice is
                // dropped on leaving. A confirmed series is kept, because LoadVersusEnemies has
                // cleared the flag by then.
                if (stateMatch) Rival?.ResetProgression();
                PanelMenuAlliance.Instance?.ChangeState(eAllianceState.HOME);
                break;
        }
    }
}

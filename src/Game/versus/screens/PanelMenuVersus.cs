/*
 * Drives the versus screen as a state machine. ChangeState hides what is being left, loads and
 * shows what is entered, stores the state and then refreshes the tabs, header and menu substate.
 * Other classes reach the screen through static events and their Raise methods, which the panel
 * joins in InitializePanel and leaves in DestroyPanel. Hiding the panel keeps its state, and
 * PrepareEnablePanel resumes from it on the next show. Searches lay an overlay over the current
 * state, timed by a watch that Update steps.
 */
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Ui.Squad;
using Qorvanguard.Game.Versus;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Versus.Screens;

/// <summary>
/// NONE is the value before the first change, and ChangeState ignores it as a target. DEFENSE_SQUAD
/// and SQUAD have no panel of their own here: the shared squad screen opens for them, and the
/// DEFENSE or ENEMY panel they were entered from stays active meanwhile.
/// </summary>
public enum eVersusState { NONE = -1, LOCKED = 0, DEFENSE = 1, DEFENSE_SQUAD = 2, VERSUS = 3, SEARCH = 4, MATCH = 5, ENEMY = 6, SQUAD = 7, REVENGE = 8 }

/// <summary>
/// The versus screen: the defence squad with its coin income, the mode list, the opponent search and the match
/// panel, the row of the opponent's defenders fought one by one, the revenge list, the quit question, the result
/// animation and the trophy chest in the header. It keeps no versus data of its own: all of it lives in the
/// progression's versus record, its squad and its match session.
/// </summary>
public sealed partial class PanelMenuVersus : PanelBase
{
    public const string key_pvpSquadData = "pvpSquadData";
    public const string tag_pvpOpponentData = "OpponentData";
    public const float TIME_TRANSITION = 0.5f;
    public const int MaxRevengeCount = VersusRevenge.MaxRevengeCount;
    public const string ModeTemplate = "Prefabs/UI/Menu/PanelMenuVersusModeObject";
    public const string DefenseTemplate = "Prefabs/UI/Menu/PanelMenuVersusDefenseObject";
    public const string RevengeTemplate = "Prefabs/UI/Menu/PanelMenuVersusRevengeObject";
    public const string EnemyTemplate = "Prefabs/UI/Menu/PanelMenuVersusEnemyObject";
    /// <summary>
    /// Numbers of rows built up front by the Initialize methods. SquadCards counts the cards of
    /// each squad grid; the mode list can grow later through GetModeObject.
    /// </summary>
    public const int ModeRows = 5, DefenseRows = 8, EnemyRows = 10, SquadCards = 3;

    /// <summary>
    /// Static, so the chosen scenario outlives a panel instance. ShowAttackSquad reads it to find
    /// the scenario the squad is picked for.
    /// </summary>
    static int _scenarioIndex;
    public static int Scenario { get => _scenarioIndex; set => _scenarioIndex = value; }

    /// <summary>The back key in menu state VERSUS.</summary>
    public static event Action? OnVersusBackEvent;
    /// <summary>
    /// Raised through UIManager.ProgressScreens, where Subscribe registers RaiseVersusProgress
    /// under the VERSUS menu state.
    /// </summary>
    public static event Action? OnVersusProgressEvent;
    public static event Action? OnToggleTrophyChestEvent;
    public static event Action<eVersusState>? OnVersusSubNavigationEvent;
    public static event Action<int>? OnVersusDefenseSelectEvent;
    public static event Action<int>? OnSelectScenarioEvent;
    public static event Action<string?>? OnSelectRevengeEvent;
    public static event Action<eVersuModes>? OnVersusModeSelectEvent;
    public static event Action<eVersuModes>? OnVersusModeEnterEvent;
    /// <summary>Raised by the player's squad record when an upgrade changed its highest rating, so the scores and the text are uploaded.</summary>
    public static event Action? OnSendProfileScoreAndPlayerDataEvent;
    /// <summary>The screen's trophy toggle; nothing raises or hears it (the chest has its own event).</summary>
    public static event Action? OnToggleTrophyEvent;
    /// <summary>A list of found opponents with its tag; nothing raises or hears it (the search answers one user at a time).</summary>
    public static event Action<List<KX_User>, string?>? OnMatchMakingSuccessEvent;

    /// <summary>
    /// C# lets an event be raised just from inside its declaring class, so other classes go through
    /// these Raise methods. With no subscriber a call does nothing.
    /// </summary>
    public static void RaiseVersusBack() => OnVersusBackEvent?.Invoke();
    public static void RaiseVersusProgress() => OnVersusProgressEvent?.Invoke();
    public static void RaiseToggleTrophyChest() => OnToggleTrophyChestEvent?.Invoke();
    public static void RaiseSubNavigation(eVersusState s) => OnVersusSubNavigationEvent?.Invoke(s);
    public static void RaiseDefenseSelect(int i) => OnVersusDefenseSelectEvent?.Invoke(i);
    public static void RaiseSelectScenario(int i) => OnSelectScenarioEvent?.Invoke(i);
    public static void RaiseSelectRevenge(string? id) => OnSelectRevengeEvent?.Invoke(id);
    public static void RaiseModeSelect(eVersuModes m) => OnVersusModeSelectEvent?.Invoke(m);
    public static void RaiseModeEnter(eVersuModes m) => OnVersusModeEnterEvent?.Invoke(m);
    public static void RaiseSendProfileScoreAndPlayerData() => OnSendProfileScoreAndPlayerDataEvent?.Invoke();
    public static void RaiseToggleTrophy() => OnToggleTrophyEvent?.Invoke();
    public static void RaiseMatchMakingSuccess(List<KX_User> users, string? tag) => OnMatchMakingSuccessEvent?.Invoke(users, tag);

    /// <summary>The screen may open: the facade is up and the player is named (not a guest); a test may stand in.</summary>
    public static Func<bool> NotGuest { get; set; } = static () => AsyncGameManager.IsNoTGuest;
    /// <summary>The network gate of the searches; it reports the offline error itself.</summary>
    public static Func<bool> NetworkAvailable { get; set; } = AsyncGameManager.CheckNetworkAvailable;
    /// <summary>The clock of the search overlay's watch.</summary>
    public static Func<double> Clock { get; set; } = static () => Time.UnscaledTime;

    // ---- frame ----
    public PanelMenuSubNavigation? subNavigation;
    public UISprite? spriteSubNavBg;
    // ---- header ----
    public GameObject? widgetTrophyPlayer, widgetReward, widgetTitle, objButtonQuit;
    public UILabel? labelTrophyPlayer, labelDefenseRating, labelReward, labelTitle, labelQuitCost, labelFreeCost;
    public UISprite? spriteQuitCost;
    public GameObject? transQuitSpriteBase;
    // ---- trophy chest ----
    public GameObject? widgetTrophyChest, objKey, objCollect;
    public UIProgressBar? barTrophyChest;
    public UILabel? labelTrophyChest, labelChestCount;
    public UISprite? spriteTrophyChest, spriteTrophyChestGlow;
    // ---- defence ----
    public GameObject? panelDefense, widgetIncomeGen;
    public UIGrid? gridDefense;
    public UILabel? labelStatIncome, labelStatEarned, labelStatWins, labelIncome, labelIncomeStatus, labelIncomeTime, labelIncomeInactive;
    public UISprite? spriteIncome;
    /// <summary>
    /// RefreshMemberButton uses colorClaim for a player who has joined a clan and colorActive for
    /// one who has not.
    /// </summary>
    public Color colorActive = new(62, 142, 78), colorClaim = new(226, 178, 74);
    // ---- versus ----
    public GameObject? panelVersus, widgetmode, ObjectSearch, buttonFindCost, buttonFind;
    public UIGrid? gridModes;
    public UIPanel? panelScrollModes;
    public UISprite? spriteTick, BtnMemberSprite;
    public UILabel? labelFindCost;
    public UIInput? defaultSearchtxt;
    public string cheatSearch = "";
    // ---- revenge ----
    public GameObject? panelRevenge;
    public UIGrid? gridRevenge, gridSquadRevengeOpp;
    public UIScrollView? panelScrollRevenge;
    public UILabel? labelRevenge;
    // ---- search overlay ----
    public GameObject? panelSearch;
    public UILabel? labelSearch;
    // ---- match ----
    public GameObject? panelMatch, objPlayerBest, objOpponentBest, ObjFindNew;
    public UILabel? labelPlayerName, labelPlayerLevel, labelPlayerRating, labelPlayerSquadCnt, labelPlayerWinStreak, labelPlayerWinLoss;
    public UILabel? labelNewOpponentName, labelNewOpponentLevel, labelOpponentRating, labelOpponentSquadCnt, labelOpponentWinStreak, labelOpponentWinLoss;
    public UILabel? labelOpponentName, labelOpponentFights, labelOpponentLevel, labelOpponentMatches, labelOpponentTrophies;
    public UISprite? SpritePlayerCountry, SpriteOpponentCountry;
    // Each side's picture, with the default picture standing in while there is none.
    public UITexture? textureUser, textureUser_player, textureUser_Opponent;
    public UIWidget? textureUserDefault, textureUserDefault_player, textureUserDefault_Opponent;
    public UIGrid? gridSquadPlayer, gridSquadOpponent;
    // ---- enemies ----
    public GameObject? panelEnemies, btnFightObj, panelReward, widgetRewardComplete;
    public UIGrid? gridEnemies, gridAttackSquad;
    public UILabel? labelEnemyProgress, labelAttackSquadTitle, labelBtn, labelRewardComplete;

    // ---- built at run time ----
    SquadCard? squadPlayerBestObject, squadOpponentBestObject;
    /// <summary>
    /// Filled once by InitializeMatch. The cards start disabled and are reused, so their number per
    /// grid stays fixed while the squads they show change.
    /// </summary>
    public readonly List<SquadCard> squadPlayerObjects = [], squadOpponentObjects = [], attackSquadObjects = [], SquadRevengeOppObjects = [];
    public UIWidget? vfxBurstSmall;
    public readonly List<PanelMenuVersusDefenseObject> defenseObjects = [];
    public readonly List<PanelMenuVersusEnemyObject> enemyObjects = [];
    public readonly List<PanelMenuVersusRevengeObject> revengeObjects = [];
    public readonly List<PanelMenuVersusModeObject> modeObjects = [];

    eVersusState _state = eVersusState.NONE;
    /// <summary>
    /// trophyAdd is the part of a reward that the header has not counted up yet; ShownTrophies
    /// takes it off the player's total.
    /// </summary>
    public int trophyAdd, trophyMax, progressIndex = -1;
    /// <summary>
    /// trophyChestInit decides who refreshes the chest: ChangeState while it is false,
    /// PrepareEnablePanel once it is true.
    /// </summary>
    bool trophyChestInit, trophyChestEnabled = true;
    /// <summary>
    /// While either flag is set, the back key answers with a toast instead of leaving.
    /// stateProgress also makes the VERSUS tab treat an ended match as still running, so it is not
    /// sent in the middle of the progress.
    /// </summary>
    bool stateProgress, stateEnergy;
    /// <summary>The versus tutorial runs: the defence rows ignore taps.</summary>
    public bool stateTutorial;
    public Opponent opponentCurrent = new("", 0, 0, 0, 0, "", null, "");
    /// <summary>
    /// When set, this list takes precedence over the current player's own session list in every
    /// lookup here; null falls back to Sessions().
    /// </summary>
    List<KX_Session>? sessionlistref;
    string? _revengeSessionId;
    public eVersusType m_VersusType = eVersusType.NORMAL;
    /// <summary>
    /// Remembers that the revenge list was open, so the VERSUS tab leads back to it. The back key
    /// in REVENGE clears it.
    /// </summary>
    bool isRevengeOpen;
    public bool isCheatVsRival = true;
    eVersuModes _SelectedMode = eVersuModes.NONE;
    bool _isTrophyAvailableToDeduct;
    /// <summary>
    /// Index into the squad record's DefenseSquad, passed to the squad screen as the slot being
    /// filled. An index outside the list opens the screen with no character chosen.
    /// </summary>
    int m_defenseSquadIndex;
    float playerRating, minTargetRange, maxTargetRange;
    /// <summary>Revenge fights the attacker's squad as it stood in the match avenged, not his current one.</summary>
    public bool REFRESH_REVENGE_OPPONENT;
    VersusRevengeRequest? revenge;
    /// <summary>Where the tabs sit on the template: they slide up from there and back.</summary>
    Vector3 tabsHome;
    VersusSearchWatch? searchWatch;

    /// <summary>
    /// Assigning runs the whole transition with its panel loading, analytics and tab slide, not
    /// just a field write.
    /// </summary>
    public eVersusState State { get => _state; set => ChangeState(value); }
    public bool StateProgress => stateProgress;
    public bool StateEnergy => stateEnergy;
    public eVersuModes SelectedMode => _SelectedMode;
    public int DefenseSquadIndex => m_defenseSquadIndex;
    public bool IsRevengeOpen => isRevengeOpen;
    public bool IsTrophyAvailableToDeduct => _isTrophyAvailableToDeduct;
    public (float Rating, float Min, float Max) LastRule => (playerRating, minTargetRange, maxTargetRange);
    public bool SearchShowing => panelSearch is { } p && p.ActiveSelf;

    /// <summary>
    /// This accessor and those below look the object up on each read, so a replaced profile or
    /// session is seen at once. Each can give null before the game data exists, and callers supply
    /// their own default.
    /// </summary>
    static UIManager? Ui => UIManager.Instance;
    static PVPRivalModeData? Rival => GameManager.ProgressionData?.PVPRivalModeData;
    static PVPSession? Session => Rival?.PvpSession;
    static PvpPlayerData? Squad => Rival?.Player;
    static Player.PlayerData? Player => GameManager.PlayerData;
    static string Loc(string k) => LocalizedText.Get(k);
    /// <summary>
    /// Formats without group separators and independently of the device's language; the trophy
    /// count uses the "n0" format instead, which turns 1234 into 1,234.
    /// </summary>
    static string N(long n) => n.ToString(CultureInfo.InvariantCulture);

    public static int GetRevengeCount() => VersusRevenge.GetRevengeCount();

    /// <summary>
    /// Static events and delegates outlive any panel, so subscribers left by one test would still
    /// be called in the next. The back event is cleared through its own method, which can also be
    /// called alone.
    /// </summary>
    internal static void ResetForTests()
    {
        NotGuest = static () => AsyncGameManager.IsNoTGuest;
        NetworkAvailable = AsyncGameManager.CheckNetworkAvailable;
        Clock = static () => Time.UnscaledTime;
        FetchSavedData = DefaultFetch;
        _scenarioIndex = 0;
        ResetBackForTests();
        OnVersusProgressEvent = null;
        OnSendProfileScoreAndPlayerDataEvent = null;
        OnToggleTrophyChestEvent = null;
        OnVersusSubNavigationEvent = null;
        OnVersusDefenseSelectEvent = null;
        OnSelectScenarioEvent = null;
        OnSelectRevengeEvent = null;
        OnVersusModeSelectEvent = null;
        OnVersusModeEnterEvent = null;
        OnToggleTrophyEvent = null;
        OnMatchMakingSuccessEvent = null;
    }

    internal static void ResetBackForTests() => OnVersusBackEvent = null;

    // ---- lifecycle ----

    protected override void InitializePanel()
    {
        // The tick is dimmed rather than hidden when isCheatVsRival is off.
        if (spriteTick is not null) spriteTick.Alpha = isCheatVsRival ? 1f : 0.2f;
        ObjectSearch?.SetActive(false);
        ObjFindNew?.SetActive(false);
        // ChangeState hides just the panel of the state it leaves, and the first change leaves
        // NONE, which has none. A panel still active in the template would therefore stay on
        // screen unless it is hidden here.
        foreach (var p in new[] { panelDefense, panelVersus, panelSearch, panelMatch, panelEnemies, panelRevenge, panelReward })
            p?.SetActive(false);
        InitializeModes();
        InitializeDefense();
        InitializeMatch();
        InitializeRevenge();
        InitializeEnemies();
        InitializeCosts();
        InitializeMemberList();
        InitEffects();
        // The mode list and title move by the notch offset and the chest by its negative, so both
        // sides come inwards.
        if (UIManager.HasNotch)
        {
            Move(widgetmode, UIManager.NotchOffsetX);
            Move(widgetTitle, UIManager.NotchOffsetX);
            Move(widgetTrophyChest, -UIManager.NotchOffsetX);
        }
        subNavigation?.InitializeSubNavigation(GetSubNavigation());
        subNavigation?.MarkCaptions(Qorvanguard.Game.Ui.Hub.PanelMenuSettings.TabCaptionMarked);
        // Taken before any state change can start the tab slide. ChangeState works out its targets
        // from this position; read during a slide it would fix a displaced home.
        tabsHome = subNavigation?.Transform.LocalPosition ?? Vector3.Zero;
        RefreshPVPSquadData();
        // The lambdas put the lookups off until they are needed: the session list may be replaced
        // after this point, and NetworkAvailable and Clock can be swapped, which a value captured
        // now would miss.
        revenge = new VersusRevengeRequest(() => sessionlistref ?? Sessions(), OnRevengeAnswered, HideSearch, () => NetworkAvailable());
        searchWatch = new VersusSearchWatch(() => Clock(), OnSearchWatchHide);
        // Comes after the rows, the revenge request and the search watch are built, because an
        // event may reach a handler that uses them as soon as it is subscribed.
        Subscribe(true);
        if (defaultSearchtxt is not null)
        {
            // The empty name field reads as a prompt, greyed so it is not taken for a typed name.
            if (defaultSearchtxt.PlaceholderLabel is { } hint) { hint.Key = "k_ENTER_NAME"; hint.Color = new Color(140, 140, 140); }
            defaultSearchtxt.Value = "";
        }
        _SelectedMode = eVersuModes.NONE;
        ListenOwnDefenceSquad();
        // The keys live on the UI camera, which stays while the menu and the fight scenes swap.
        DeveloperKeys.Install<VersusDeveloperKeys>(Transform);
    }

    /// <summary>
    /// The events are static, so without unsubscribing they would keep the destroyed panel in
    /// memory and go on calling it. The session list event is removed separately because it follows
    /// the panel being shown, not its lifetime; removing it a second time does nothing.
    /// </summary>
    protected override void DestroyPanel()
    {
        Subscribe(false);
        panelPopupMemberList?.DestroyMenu();
        revenge?.Cancel();
        KX_AsyncMultiplayer.OnGetSessionsSuccessEvent -= OnGetSessionsSuccessEvent;
    }

    /// <summary>
    /// Adds to the current position, so each further call shifts the object again. InitializePanel
    /// calls it once per object.
    /// </summary>
    static void Move(GameObject? go, float dx)
    {
        if (go is not null) go.Transform.LocalPosition += new Vector3(dx, 0f, 0f);
    }

    /// <summary>
    /// The two branches must mirror each other: a handler added in the first and missing from the
    /// second stays on a static event after the panel is gone. Calling with true twice would make
    /// each handler run twice per event.
    /// </summary>
    void Subscribe(bool on)
    {
        if (on)
        {
            OnVersusBackEvent += OnVersusBack;
            OnToggleTrophyChestEvent += OnToggleTrophyChest;
            OnVersusProgressEvent += OnVersusProgress;
            OnVersusSubNavigationEvent += OnVersusSubNavigation;
            OnVersusDefenseSelectEvent += OnVersusDefenseSelect;
            OnSelectScenarioEvent += OnSelectScenario;
            OnSelectRevengeEvent += OnSelectRevenge;
            OnVersusModeSelectEvent += OnSelectMode;
            OnVersusModeEnterEvent += OnEnterMode;
            OnSendProfileScoreAndPlayerDataEvent += SendProfileScoreAndPlayerData;
            Qorvanguard.Game.Rewards.Screens.PanelMenuReward.OnToggleTrophyChestEvent += OnToggleTrophyChest;
            // The indexer replaces any earlier entry for the VERSUS menu state instead of throwing
            // on a duplicate key.
            UIManager.ProgressScreens[Menu.VERSUS] = RaiseVersusProgress;
            PanelMenuSubNavigation.OnSubNavigationEvent += OnStripPressed;
            AsyncMessageManager.MatchMakingSuccessEvent += OnMatchMakingSuccess;
            AsyncMessageManager.MatchMakingFailureEvent += OnMatchMakingFailure;
            AsyncMessageManager.GetUserSaveDataSuccessEvent += OnGettingUserData;
            AsyncMessageManager.GetUserSaveDataFailureEvent += OnGettingUserDataFailure;
            AsyncMessageManager.SendsessionSuccessEvent += OnSendSessionSuccess;
            AsyncMessageManager.GetMatchLogsSuccessEvent += OnGetMatchLogSuccess;
            AsyncMessageManager.UpdateUserSaveDataSuccessEvent += OnUpdateUserSaveDataSucccess;
            AsyncMessageManager.UpdateUserSaveDataFailureEvent += OnUpdateUserSaveDataFailure;
            KX_AsyncMultiplayer.OnNetworkFailureEvent += OnNetworkFailureEvent;
            KX_AsyncMultiplayer.OnServerErrorEvent += OnServerErrorEvent;
            KX_AsyncMultiplayer.OnSearchUsersSuccessEvent += OnSearchUsersSuccessEvent;
            KX_AsyncMultiplayer.OnSearchUsersFailureEvent += OnSearchUsersFailureEvent;
            KX_AsyncMultiplayer.OnUpdateProfileScoresSuccessEvent += OnUpdateProfileScoresSuccessEvent;
            PanelMenuAlliance.OnAllianceUserInfoEvent += OnMemberChosen;
        }
        else
        {
            OnVersusBackEvent -= OnVersusBack;
            OnToggleTrophyChestEvent -= OnToggleTrophyChest;
            OnVersusProgressEvent -= OnVersusProgress;
            OnVersusSubNavigationEvent -= OnVersusSubNavigation;
            OnVersusDefenseSelectEvent -= OnVersusDefenseSelect;
            OnSelectScenarioEvent -= OnSelectScenario;
            OnSelectRevengeEvent -= OnSelectRevenge;
            OnVersusModeSelectEvent -= OnSelectMode;
            OnVersusModeEnterEvent -= OnEnterMode;
            OnSendProfileScoreAndPlayerDataEvent -= SendProfileScoreAndPlayerData;
            Qorvanguard.Game.Rewards.Screens.PanelMenuReward.OnToggleTrophyChestEvent -= OnToggleTrophyChest;
            // Removes the entry just when it still holds this method, so a callback registered by
            // someone else since then is kept. Delegates compare by target and method, so the
            // newly made delegate equals the stored one.
            if (UIManager.ProgressScreens.TryGetValue(Menu.VERSUS, out var p) && p == (Action)RaiseVersusProgress) UIManager.ProgressScreens.Remove(Menu.VERSUS);
            PanelMenuSubNavigation.OnSubNavigationEvent -= OnStripPressed;
            AsyncMessageManager.MatchMakingSuccessEvent -= OnMatchMakingSuccess;
            AsyncMessageManager.MatchMakingFailureEvent -= OnMatchMakingFailure;
            AsyncMessageManager.GetUserSaveDataSuccessEvent -= OnGettingUserData;
            AsyncMessageManager.GetUserSaveDataFailureEvent -= OnGettingUserDataFailure;
            AsyncMessageManager.SendsessionSuccessEvent -= OnSendSessionSuccess;
            AsyncMessageManager.GetMatchLogsSuccessEvent -= OnGetMatchLogSuccess;
            AsyncMessageManager.UpdateUserSaveDataSuccessEvent -= OnUpdateUserSaveDataSucccess;
            AsyncMessageManager.UpdateUserSaveDataFailureEvent -= OnUpdateUserSaveDataFailure;
            KX_AsyncMultiplayer.OnNetworkFailureEvent -= OnNetworkFailureEvent;
            KX_AsyncMultiplayer.OnServerErrorEvent -= OnServerErrorEvent;
            KX_AsyncMultiplayer.OnSearchUsersSuccessEvent -= OnSearchUsersSuccessEvent;
            KX_AsyncMultiplayer.OnSearchUsersFailureEvent -= OnSearchUsersFailureEvent;
            KX_AsyncMultiplayer.OnUpdateProfileScoresSuccessEvent -= OnUpdateProfileScoresSuccessEvent;
            PanelMenuAlliance.OnAllianceUserInfoEvent -= OnMemberChosen;
        }
    }

    void OnStripPressed(PanelMenuSubNavigation.SubNavType type, int _, int index)
    {
        // The strip's event carries a type because it is not tied to this screen; other types are
        // dropped. An unknown index becomes NONE, which OnVersusSubNavigation ignores.
        if (type == PanelMenuSubNavigation.SubNavType.VERSUS) RaiseSubNavigation(GetSubNavigationState(index));
    }

    static List<KX_Session>? Sessions() => KX_AsyncMultiplayer.IsInitialized ? KX_AsyncMultiplayer.Instance?.CurrentPlayer?.sessions?.sessionList : null;

    /// <summary>Locked: below the versus level with no defender placed earlier.</summary>
    public static bool IsLocked()
    {
        // At level 4 with an unlock level of 6, the screen is locked with no defenders and open
        // with one. Without a player the level counts as 1, and without balance data the unlock
        // level is 0, so nothing is locked then.
        int level = Player?.Level ?? 1;
        int unlock = BalanceData.Unlocks?.VersusUnlockLevel ?? 0;
        return level < unlock && (Squad?.GetDefenseCharCount() ?? 0) == 0;
    }

    /// <summary>
    /// Decides what a newly shown screen displays. An unlocked, named player resumes the kept
    /// state; anyone else goes to LOCKED, where the cause picks between the login and the level
    /// message. Also reached from OnPopupLogin, so it has to cope with running while the panel is
    /// already up.
    /// </summary>
    protected override void PrepareEnablePanel(bool instant)
    {
        if (spriteSubNavBg is not null) spriteSubNavBg.Height = (int)UIManager.RelativeSize.X;
        bool locked = IsLocked();
        bool ready = !locked && NotGuest();
        RefreshMemberButton();
        if (ready)
        {
            // On a first show the chest is not initialised yet and ChangeState refreshes it. Later
            // shows can resume a state without going through ChangeState, so they need the refresh
            // here.
            if (trophyChestInit) RefreshTrophyChest();
            if (UIManager.StateMenu != Menu.NULL)
            {
                // A first show, or one after LOCKED, starts at DEFENSE. The squad states must
                // reopen the squad screen because PrepareDisablePanel hid it. The others still
                // have their panel active and need just the header refreshed.
                switch (_state)
                {
                    case eVersusState.NONE or eVersusState.LOCKED: ChangeState(eVersusState.DEFENSE); break;
                    case eVersusState.DEFENSE_SQUAD: ShowDefenseSquad(); break;
                    case eVersusState.SQUAD: ShowAttackSquad(); break;
                    default: UpdateState(); break;
                }
                // Needed for resumed states, which did not pass through ChangeState: the menu's
                // substate and music would otherwise stay those of the screen shown before.
                OnStateChange(_state);
            }
            else ReturnFromFight();
            // Stopped before it is started, so a repeated call while the panel is up does not
            // leave two income routines running side by side.
            StopRoutine(nameof(DelayedUpdateIncome));
            StartRoutine(nameof(DelayedUpdateIncome));
            // Rows may have gone stale while the panel was hidden, so a resumed list is loaded
            // again. Both lists are loaded for either state, as the VERSUS tab can lead to the
            // revenge list.
            if (_state is eVersusState.REVENGE or eVersusState.VERSUS)
            {
                LoadModes();
                LoadRevenge();
                ResetRevenge();
            }
            else if (_state == eVersusState.DEFENSE) LoadDefense(false);
        }
        else if (_state != eVersusState.LOCKED) ChangeState(eVersusState.LOCKED);
        if (_state == eVersusState.LOCKED)
        {
            // Being unlocked and still in LOCKED means the player is a guest: the login is
            // offered, with OnPopupLogin as its answer. Otherwise the level is too low and the
            // locked message shows.
            if (!locked) PanelLocked.RaiseShowLogin(Nav.NavigationState.VERSUS, true, OnPopupLogin);
            else PanelLocked.RaiseShowLocked(Nav.NavigationState.VERSUS, true);
            OnStateChange(eVersusState.LOCKED);
        }
        // Removing before adding leaves one subscription however often this runs; removing a
        // handler that is not there does nothing.
        KX_AsyncMultiplayer.OnGetSessionsSuccessEvent -= OnGetSessionsSuccessEvent;
        KX_AsyncMultiplayer.OnGetSessionsSuccessEvent += OnGetSessionsSuccessEvent;
    }

    protected override void CompleteEnablePanel() => SetKXAOnScreen();

    /// <summary>Showing the screen reports its state's screen; the squad screens report their own.</summary>
    void SetKXAOnScreen()
    {
        if (_state is eVersusState.DEFENSE_SQUAD or eVersusState.SQUAD) return;
        if (AnalyticsScreen(_state) is { } s) KXA.OnScreen(s);
    }

    /// <summary>
    /// Gives null for LOCKED, SEARCH and NONE, and callers then report no screen.
    /// </summary>
    static KXA.eScreenNames? AnalyticsScreen(eVersusState s) => s switch
    {
        eVersusState.DEFENSE => KXA.eScreenNames.Versus_Defense,
        eVersusState.VERSUS => KXA.eScreenNames.Versus_ModeSelection,
        eVersusState.MATCH => KXA.eScreenNames.Versus_Match,
        eVersusState.ENEMY => KXA.eScreenNames.Versus_Enemy,
        eVersusState.REVENGE => KXA.eScreenNames.Versus_Revenge,
        eVersusState.DEFENSE_SQUAD => KXA.eScreenNames.Squad_Defense_Versus,
        eVersusState.SQUAD => KXA.eScreenNames.Squad_Versus,
        _ => null,
    };

    /// <summary>
    /// Leaves _state as it is, so the next show can resume it. The locked message and the squad
    /// screen are separate from this panel and would stay visible if they were not hidden here.
    /// </summary>
    protected override void PrepareDisablePanel(bool instant)
    {
        if (_state == eVersusState.LOCKED) PanelLocked.RaiseHideLocked(instant);
        else if (_state is eVersusState.SQUAD or eVersusState.DEFENSE_SQUAD) Ui?.HideSquad();
        StopRoutine(nameof(DelayedUpdateIncome));
        KX_AsyncMultiplayer.OnGetSessionsSuccessEvent -= OnGetSessionsSuccessEvent;
        // A revenge still out must not turn a later plain match into one.
        revenge?.Cancel();
    }

    /// <summary>
    /// When the multiplayer is not initialised and the profile is not a local one, the button keeps
    /// the colour it has.
    /// </summary>
    void RefreshMemberButton()
    {
        if (BtnMemberSprite is null) return;
        if (KX_AsyncMultiplayer.IsInitialized)
            BtnMemberSprite.Color = KX_AsyncMultiplayer.Instance?.CurrentPlayer?.HasJoinedClan == true ? colorClaim : colorActive;
        else if (GameManager.IsLocalProfile) BtnMemberSprite.Color = colorActive;
    }

    /// <summary>
    /// After a successful login the locked message is hidden first, while _state still says LOCKED;
    /// the second pass then normally moves on to DEFENSE. If the player still counts as a guest,
    /// that pass shows the login again. A failed login leaves everything as it is.
    /// </summary>
    public void OnPopupLogin(bool success)
    {
        if (!success) return;
        if (_state == eVersusState.LOCKED) PanelLocked.RaiseHideLocked(false);
        PrepareEnablePanel(false);
    }

    // ---- states ----

    public void ChangeState(eVersusState newState)
    {
        // Works in a fixed order: leave the old state, enter the new one, store it, then refresh.
        // _state keeps its old value until the new panel is loaded, so a Load method called from
        // here that reads it sees the state being left.
        if (newState == eVersusState.NONE) return;
        switch (_state)
        {
            case eVersusState.DEFENSE:
                // The defence panel stays active under the squad screen opened from it, and is
                // hidden on the way to any other state. ENEMY and SQUAD pair up in the same way
                // below.
                if (newState != eVersusState.DEFENSE_SQUAD) panelDefense?.SetActive(false);
                break;
            case eVersusState.DEFENSE_SQUAD:
                // Returning to the panel the squad screen was opened from is what closes it here.
                if (newState == eVersusState.DEFENSE) CloseSquadScreen();
                break;
            case eVersusState.VERSUS: panelVersus?.SetActive(false); break;
            case eVersusState.SEARCH: panelSearch?.SetActive(false); break;
            case eVersusState.MATCH: panelMatch?.SetActive(false); break;
            case eVersusState.REVENGE: panelRevenge?.SetActive(false); break;
            case eVersusState.ENEMY:
                if (newState != eVersusState.SQUAD) panelEnemies?.SetActive(false);
                break;
            case eVersusState.SQUAD:
                if (newState == eVersusState.ENEMY) CloseSquadScreen();
                break;
        }
        bool slideAway = false;
        // LOCKED has no case, since its message is raised by PrepareEnablePanel. Show does nothing
        // for a panel that is already active, as DEFENSE is when coming back from its squad
        // screen.
        switch (newState)
        {
            case eVersusState.DEFENSE: LoadDefense(false); Show(panelDefense); break;
            case eVersusState.DEFENSE_SQUAD: ShowDefenseSquad(); slideAway = true; break;
            case eVersusState.VERSUS: LoadModes(); Show(panelVersus); break;
            case eVersusState.SEARCH: Show(panelSearch); break;
            case eVersusState.MATCH: LoadMatch(); Show(panelMatch); break;
            case eVersusState.ENEMY: Show(panelEnemies); LoadEnemies(); break;
            case eVersusState.SQUAD: ShowAttackSquad(); slideAway = true; break;
            case eVersusState.REVENGE: LoadRevenge(); Show(panelRevenge); ResetRevenge(); break;
        }
        if (AnalyticsScreen(newState) is { } screen) KXA.OnScreen(screen);
        // The target is worked out from tabsHome, not from the present position, so repeated
        // changes do not add up. With a home y of 300 the tabs go to 1324 for a squad state and
        // back to 300 for the others, even if a slide was cut short.
        if (subNavigation is not null)
            TweenPosition.Begin(subNavigation.GameObject, TIME_TRANSITION, tabsHome + (slideAway ? new Vector3(0f, 1024f, 0f) : Vector3.Zero)).Ease = Ease.EaseInOut;
        // Must come before UpdateState, which picks the header from _state.
        _state = newState;
        OnStateChange(newState);
        // SEARCH and the squad states pass -1 here, which matches neither tab.
        subNavigation?.SetNavigationObject(GetSubNavigationState(newState));
        UpdateState();
        if (!trophyChestInit) RefreshTrophyChest();
    }

    static void CloseSquadScreen() => UIManager.CloseSquadPicker();

    static void Show(GameObject? panel)
    {
        if (panel is not null && !panel.ActiveSelf) panel.SetActive(true);
    }

    void ShowDefenseSquad()
    {
        // Without a squad, or with an index outside its list, slot is null and the squad screen
        // opens with the None character.
        var slot = Squad?.DefenseSquad.ElementAtOrDefault(m_defenseSquadIndex);
        Ui?.ShowSquadSelect(m_defenseSquadIndex, slot?.CharId ?? Rules.Characters.ePlayerCharacter.None, eGameMode.VERSUS_DEFENSE,
            UIManager.eCharacterButtonState.NONE, OnDefenseSquadSelect);
    }

    void ShowAttackSquad()
    {
        // The scenario is null when no mission data is there. The team size is 1 for a quick match
        // and the balance value for other types, so the same screen serves both.
        var mission = GameManager.PersistentData.MissionSeeded;
        Ui?.ShowSquadSelect(GetVersusRivalGameMode(), mission?.GetScenario(Scenario), Rules.eDifficulty.EASY, GetTeamSize(), null, OnSquadSelect);
    }

    /// <summary>
    /// Passes the menu a substate and a music number for each state. LOCKED, DEFENSE and VERSUS
    /// share the default pair, while MATCH and ENEMY have the same substate with other music.
    /// </summary>
    public void OnStateChange(eVersusState state)
    {
        var (sub, music) = state switch
        {
            eVersusState.DEFENSE_SQUAD => (1, 1),
            eVersusState.SQUAD => (1, 2),
            eVersusState.SEARCH => (-1, 1),
            eVersusState.REVENGE => (-3, 1),
            eVersusState.MATCH or eVersusState.ENEMY => (-2, 1),
            _ => (-2, 0),
        };
        UIManager.RaiseMenuSubstateChange(sub, music);
    }

    /// <summary>
    /// The header's trophies: a won match's reward is credited only when the match is sent, so until then the count
    /// already is the one before the reward; after it the reward not yet counted up is taken off.
    /// </summary>
    long ShownTrophies
    {
        get
        {
            long trophies = Player?.Trophies ?? 0;
            // The reward counts as credited unless a match is on and its state is WON. With 120
            // trophies and trophyAdd at 20, this gives 100 when credited and 120 while the won
            // match is unsent. The floor of 0 covers a trophyAdd above the total.
            bool credited = Rival is not { PvpSessionOn: true } || Session?.State != eSessionState.WON;
            return credited ? Math.Max(0, trophies - trophyAdd) : trophies;
        }
    }

    /// <summary>
    /// Refreshes the header alone; the panels' contents come from the Load methods. LOCKED and the
    /// squad states have no case, so the header keeps what it last showed.
    /// </summary>
    public void UpdateState()
    {
        var session = Session;
        switch (_state)
        {
            case eVersusState.DEFENSE or eVersusState.VERSUS or eVersusState.REVENGE:
                SetLabel(labelTitle, Loc(_state switch { eVersusState.DEFENSE => "k_Vs_Defense_Team", eVersusState.VERSUS => "k_Vs_Versus_Modes", _ => "k_Vs_Revenge_List" }));
                SetLabel(labelTrophyPlayer, ShownTrophies.ToString("n0", CultureInfo.InvariantCulture));
                if (_state == eVersusState.DEFENSE) SetLabel(labelDefenseRating, N(Squad?.GetPVPRatingTotal() ?? 0));
                // The same label object serves the whole header, so it has to be turned off again
                // for VERSUS and REVENGE.
                labelDefenseRating?.GameObject.SetActive(_state == eVersusState.DEFENSE);
                Alpha(widgetTrophyChest, 1f); Alpha(widgetTrophyPlayer, 1f); Alpha(widgetReward, 0f);
                objButtonQuit?.SetActive(false);
                break;
            case eVersusState.SEARCH:
                SetLabel(labelTrophyPlayer, ShownTrophies.ToString("n0", CultureInfo.InvariantCulture));
                Alpha(widgetTrophyChest, 1f); Alpha(widgetTrophyPlayer, 1f);
                objButtonQuit?.SetActive(false);
                break;
            case eVersusState.MATCH or eVersusState.ENEMY:
                // Without a session t does not match and the rivals title is used, as for NORMAL.
                // QUICKMATCH and MEMBERS sessions get the one against one title.
                SetLabel(labelTitle, Loc(session?.VersusType is { } t && t != eVersusType.NORMAL ? "k_Vs_1vs1_title" : "k_Vs_PVP_Rivals"));
                if (_state == eVersusState.MATCH) SetQuitCost();
                else SetLabel(labelTrophyPlayer, ShownTrophies.ToString("n0", CultureInfo.InvariantCulture));
                labelDefenseRating?.GameObject.SetActive(false);
                // While stateProgress is set the reward's alpha is left alone, so a refresh in the
                // middle of the progress does not bring it back.
                Alpha(widgetTrophyChest, 1f); Alpha(widgetTrophyPlayer, 1f); if (!stateProgress) Alpha(widgetReward, 1f);
                SetLabel(labelReward, "+" + N(session?.RewardOnWin ?? 0));
                // Quitting is offered until every scenario is done: at 2 of 3 the button shows, at
                // 3 of 3 it goes. It also shows when there is no session.
                objButtonQuit?.SetActive(session is null || session.ScenariosCompleted != session.ScenarioMax);
                break;
        }
    }

    static void SetLabel(UILabel? l, string text)
    {
        if (l is not null) l.Text = text;
    }

    /// <summary>
    /// Does nothing when the object is missing or carries no UIWidget.
    /// </summary>
    static void Alpha(GameObject? go, float a)
    {
        if (go?.GetComponent<UIWidget>() is { } w) w.Alpha = a;
    }

    /// <summary>A tab press: towards VERSUS it leads back into a match that is on, sends one that ended, or reopens the revenge list.</summary>
    public void OnVersusSubNavigation(eVersusState newState)
    {
        if (InTransition || newState == eVersusState.NONE) return;
        var rival = Rival;
        if (newState == eVersusState.VERSUS && rival is { PvpSessionOn: true } && rival.PvpSession is { } session)
        {
            // stateProgress widens this branch to a match that has already ended, so its result is
            // not sent and the mission not reset until the progress is over.
            if (session.State is eSessionState.NONE or eSessionState.INPROGRESS || stateProgress)
            {
                // Once the match has begun, the tab switches between the two panels: MATCH leads
                // to ENEMY, and ENEMY back to MATCH. Before that the target is MATCH, and a press
                // while already there changes nothing.
                var to = rival.MatchBegun && _state != eVersusState.ENEMY ? eVersusState.ENEMY : eVersusState.MATCH;
                if (to == eVersusState.ENEMY || _state != eVersusState.MATCH) ChangeState(to);
                // Tests _state after the change above, so it runs when the press has just led into
                // ENEMY. A kept revenge needs its session from the list, found by id.
                if (_state == eVersusState.ENEMY && rival.RevengeSessionObj is { } kept)
                {
                    var listed = (sessionlistref ?? Sessions())?.FirstOrDefault(s => s.id == kept.revengeSessionId);
                    if (listed is not null) AsyncMatchMaking.Instance?.TakeRevenge(listed, true, REFRESH_REVENGE_OPPONENT, null);
                    else
                    {
                        // The session being avenged is no longer in the list, so the revenge
                        // cannot go on. The match is switched off and saved before the state
                        // changes; otherwise the next press would lead straight back into it.
                        rival.RevengeSessionObj = null;
                        rival.PvpSessionOn = false;
                        GameManager.SaveData?.Save(false, false);
                        ChangeState(eVersusState.VERSUS);
                    }
                }
                return;
            }
            // Reached when the match has ended: WON is sent as a win and any other end as a loss.
            // The send comes before the reset, so it works on the session as it ended.
            rival.SendSessionData(session.State == eSessionState.WON ? KX_AsyncMultiplayer.KX_Result_Type.Win : KX_AsyncMultiplayer.KX_Result_Type.Loss);
            session.ResetVersusMission();
            rival.PvpSessionOn = false;
            GameManager.SaveData?.Save(false, false);
            ChangeState(eVersusState.VERSUS);
            return;
        }
        // Applies when no match is on, since a running or ended one has returned above. Pressing
        // the tab of the state already showing then changes nothing.
        if (newState == eVersusState.VERSUS && isRevengeOpen) newState = eVersusState.REVENGE;
        if (newState != _state) ChangeState(newState);
    }

    public void OnVersusBack()
    {
        // The checks run from the topmost thing down: a transition swallows the key, a running
        // progress answers with a toast, an open member list is closed, and then the state
        // decides. Moving the popup check lower would leave the state with the list still open.
        if (InTransition) return;
        if (stateEnergy || stateProgress)
        {
            UIManager.RaiseMenuShowToast();
            return;
        }
        if (MemberListShowing)
        {
            panelPopupMemberList!.OnButton_Close();
            return;
        }
        switch (_state)
        {
            // Back over a fighter's details returns to the form the pick opened in: the team pick is the squad
            // screen's STORY form, a defence slot's pick its DEFENSE form.
            case eVersusState.DEFENSE_SQUAD:
                if (Ui?[UIPanelId.MenuSquad] is PanelMenuSquad { BackValid: true }) MenuScreenBack.RaiseSquadBack((int)PanelMenuSquad.SquadState.DEFENSE);
                else ChangeState(eVersusState.DEFENSE);
                break;
            case eVersusState.SQUAD:
                if (Ui?[UIPanelId.MenuSquad] is PanelMenuSquad { BackValid: true }) MenuScreenBack.RaiseSquadBack((int)PanelMenuSquad.SquadState.STORY);
                else ChangeState(eVersusState.ENEMY);
                break;
            case eVersusState.MATCH or eVersusState.ENEMY: OnButton_AttemptQuitSession(); break;
            case eVersusState.REVENGE:
                // Calls ChangeState directly, because OnVersusSubNavigation would turn VERSUS into
                // REVENGE again while isRevengeOpen is set. Clearing the flag then lets the tab
                // open the mode list.
                ChangeState(eVersusState.VERSUS);
                isRevengeOpen = false;
                break;
            // DEFENSE, VERSUS, SEARCH and LOCKED end here, having no earlier step within the
            // screen to go back to.
            default: UIManager.RaiseMenuQuitPopup(); break;
        }
    }

    // ---- search overlay and popups ----

    public void SetPanelSearch(string key)
    {
        // Shows the overlay without changing _state, so it can lie over any state and the panel
        // below stays as it was. Showing the watch together with the overlay lets it take the
        // overlay down if no answer comes.
        SetLabel(labelSearch, Loc(key));
        Show(panelSearch);
        searchWatch?.Show();
    }

    /// <summary>
    /// The way out when an answer or an error has arrived. The watch must be told as well, or it
    /// would still run for a search that is over.
    /// </summary>
    void HideSearch()
    {
        panelSearch?.SetActive(false);
        searchWatch?.Answered();
    }

    /// <summary>
    /// The way out that the watch itself takes. A key is shown as floating text; null hides the
    /// overlay without a message.
    /// </summary>
    void OnSearchWatchHide(string? key)
    {
        panelSearch?.SetActive(false);
        if (key is not null) FloatingText.Show(Loc(key), Color.White, 3f);
    }

    public void CallOkPopup(string title, string body)
    {
        // The tag "ok" given here is the one OnPopupOk compares, so the two must change together
        // or the button would no longer close the popup.
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelOk", "ok", OnPopupOk);
        popup.ShowPopup(title, body, "ok", null);
    }

    public void OnPopupOk(string tag, PopupButtonClick click, PopUpBase popup)
    {
        if (tag == "ok" && click == PopupButtonClick.CenterButtonClick) popup.ClosePopup(true);
    }

    /// <summary>
    /// The code, message and tag are not used; a server error just takes the overlay down so the
    /// player is not left waiting behind it.
    /// </summary>
    void OnServerErrorEvent(int code, string? message, string? tag) => HideSearch();

    /// <summary>
    /// The watch has no timer of its own and moves on by this call in each frame. Before
    /// InitializePanel has built it, the call does nothing.
    /// </summary>
    protected override void Update() => searchWatch?.Step();
}

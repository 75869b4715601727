using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Ads;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The single, persistent UI controller: the app-level, menu and fight UI states with their previous states, the
/// static events through which screens ask for changes, the registry of the panels the scene loaders create under
/// "UICamera", and the screen geometry in UI units.
/// </summary>
public partial class UIManager : GameBehaviour
{
    public enum UIState { NULL = 0, LOAD = 1, INTRO = 2, INITIALIZATION = 3, MENU = 4, GAME = 5 }

    public enum MenuState
    {
        NULL = 0, INTRO_TOUCH = 1, INTRO = 2, EULA = 3, SKIP_FTUE = 4, HOME = 5, SQUAD = 6, STORY = 7, CAMPAIGN = 8, ALLIANCE = 9,
        VERSUS = 10, EVENTS = 11, SCOUTING = 12, LOOT = 13, INVENTORY = 14, TRADE = 15, TERRITORYINFO = 16, STORE = 17, SETTINGS = 18,
        INBOX = 19, QUESTS = 20,
    }

    public enum GameState { NULL = 0, INFO = 1, STORY = 2, INTRO = 3, BOSS = 4, PLAYER = 5, PAUSE = 6, RESULTS = 7, DEATH = 8, HEALREVIVE = 9 }

    public enum eCharacterButtonState { NONE = 0, SELECT = 1, REMOVE = 2, MAX = 3 }

    public enum eStoreState { NONE = -1, OFFERS = 0, CHESTS = 1, GEMS = 2, GOLD = 3 }

    public const string CameraName = "UICamera";
    public const string PersistentTag = "Persistent";
    public const float NotchOffsetX = 88f, NotchOffsetY = 48f;

    /// <summary>The registry's templates, by <see cref="UIPanelId"/>; the daily-reward entry has none and is never created.</summary>
    public static readonly string?[] Templates =
    [
        "Prefabs/UI/Menu/PanelMenuIntro", "Prefabs/UI/Menu/PanelMenuBackground", "Prefabs/UI/Menu/PanelMenuPlayer", "Prefabs/UI/Menu/PanelMenuNavigation",
        "Prefabs/UI/Menu/PanelMenuHome", "Prefabs/UI/Menu/PanelMenuSquad", "Prefabs/UI/Menu/PanelMenuTrade", "Prefabs/UI/Menu/PanelMenuStory",
        "Prefabs/UI/Menu/PanelMenuAlliance", "Prefabs/UI/Menu/PanelMenuVersus", "Prefabs/UI/Menu/PanelMenuEvents", "Prefabs/UI/Menu/PanelMenuScouting",
        "Prefabs/UI/Menu/PanelMenuLoot", "Prefabs/UI/Menu/PanelMenuInventory", "Prefabs/UI/Menu/PanelMenuReward", "Prefabs/UI/Menu/PanelMenuLevelUp",
        "Prefabs/UI/Menu/PanelMenuStore", "Prefabs/UI/Menu/PanelMenuSettings", "Prefabs/UI/Menu/PanelMenuInbox", "Prefabs/UI/Menu/PanelMenuEula",
        null, "Prefabs/UI/Menu/PanelMenuSkipFtue", "Prefabs/UI/Menu/PanelMenuTerritoryInfo", "Prefabs/UI/Menu/PanelMissionDetails",
        "Prefabs/UI/Menu/PanelMenuTerritoryKeyChest", "Prefabs/UI/Menu/PanelMenuTerritoryUnlocked", "Prefabs/UI/Menu/PanelMenuTerritoryCapture",
        "Prefabs/UI/Game/PanelGameInfo", "Prefabs/UI/Game/PanelGameStory", "Prefabs/UI/Game/PanelGameIntro", "Prefabs/UI/Game/PanelGameBoss",
        "Prefabs/UI/Game/PanelGameSpecial", "Prefabs/UI/Game/PanelGamePlayer", "Prefabs/UI/Game/PanelGameHealth", "Prefabs/UI/Game/PanelGameInput",
        "Prefabs/UI/Game/PanelGamePause", "Prefabs/UI/Game/PanelGameResults", "Prefabs/UI/Game/PanelGameDeath", "Prefabs/UI/Game/PanelGameVignette",
        "Prefabs/UI/Game/PanelGameLevel", "Prefabs/UI/PanelSplash", "Prefabs/UI/PanelLoading", "Prefabs/UI/PanelBlocker", "Prefabs/UI/PanelLocked",
        "Prefabs/UI/PanelTutorial", "Prefabs/UI/PanelTooltip", "Prefabs/UI/PanelMissionInfo", "Prefabs/UI/Popups/PanelPopupHealRevives",
        "Prefabs/UI/Popups/PanelPopupHealth", "Prefabs/UI/Popups/PanelPopupQuests", "Prefabs/UI/Menu/PanelQuest",
    ];

    static UIManager? _instance;
    static UIState _state;
    static MenuState _stateMenu, _stateMenuPrev;
    static GameState _stateGame, _stateGamePrev;
    static bool _loaded, _firstLoad;

    public static UIManager? Instance => _instance is { } i && i ? i : null;
    public static UIState State => _state;
    public static MenuState StateMenu => _stateMenu;
    public static MenuState StateMenuPrev => _stateMenuPrev;
    public static GameState StateGame => _stateGame;
    public static GameState StateGamePrev => _stateGamePrev;
    public static eStoreState StateStore { get; set; } = eStoreState.NONE;
    public static bool Loaded => _loaded;
    public static bool HasNotch { get; private set; }
    public static bool IntroComplete { get; set; }
    /// <summary>
    /// The next first menu goes on past the touch-to-start title: set by the quick restart, which the game makes by
    /// itself once the server it waited for answers. Kept through the reset of the restart; the menu loader clears it.
    /// </summary>
    public static bool PassTitleOnce { get; set; }
    /// <summary>The start-up login phase has ended: the profile is the one the game runs on.</summary>
    public static bool InitializationComplete { get; set; }
    public static bool isFromSkipFtue { get; set; }
    public static bool CanShowNativeIndicator;
    /// <summary>The splash has been removed for good.</summary>
    public static bool IntroLoad { get; private set; }

    /// <summary>The screen in UI units: left, top, right, bottom.</summary>
    public static Vector4 RelativeBounds { get; private set; }
    /// <summary>Width and height in UI units, rounded (halves to even); then 0, 0.</summary>
    public static Vector4 RelativeSize { get; private set; }

    /// <summary>The scene last asked for.</summary>
    public static string? RequestedScene { get; private set; }

    public static event Action? OnMenuQuitPopupEvent;
    public static event Action? OnMenuShowToastEvent;
    public static event Action<MenuState>? OnMenuUITransitionEvent;
    public static event Action<GameState>? OnGameUITransitionEvent;
    public static event Action<int, int>? OnMenuSubstateChangeEvent;
    /// <summary>(total XP, change, level gained, tag).</summary>
    public static event Action<long, long, bool, string?>? OnExperienceChangeEvent;
    /// <summary>(total trophies, change).</summary>
    public static event Action<int, int>? OnTrophiesChangeEvent;
    /// <summary>Gold changed: (new balance, change, tag).</summary>
    public static event Action<long, int, string?>? OnSoftCurrencyChangeEvent;
    /// <summary>Gems changed: (new balance, change, tag).</summary>
    public static event Action<long, int, string?>? OnHardCurrencyChangeEvent;
    /// <summary>Raised when a scene is asked for (name).</summary>
    public static event Action<string>? OnLoadLevelEvent;

    readonly PanelBase?[] panels = new PanelBase?[Templates.Length];
    public int musicIndex;
    public bool _rewardActive, _tutorialActive, _tutorialText;
    public string tempLevelLoaded = "";
    GameObject? uiCamera;

    /// <summary>The camera object every panel of the scene is created under (it carries the UI root).</summary>
    public GameObject? UICamera => uiCamera is { } c && c ? c : null;

    public PanelBase? this[UIPanelId id]
    {
        get => panels[(int)id] is { } p && p && !p.IsDestroyed ? p : null;
        internal set => panels[(int)id] = value;
    }

    protected override void Awake()
    {
        if (Instance is { } live && live != this)
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        _loaded = false;
        KeepAcrossScenes(GameObject);
        uiCamera = Transform.Find(CameraName)?.GameObject;
        if (uiCamera is null)
        {
            var root = UIRoot.Create(CameraName);
            root.Transform.SetParent(Transform, false);
            uiCamera = root.GameObject;
            // Parenting keeps the child's scene: move the whole tree again so the camera survives scene loads.
            KeepAcrossScenes(GameObject);
        }
        GetRelativeBounds();
        OnMenuUITransitionEvent += OnMenuUITransition;
        OnMenuSubstateChangeEvent += OnMenuSubstateChange;
        OnGameUITransitionEvent += OnGameUITransition;
        OnMenuQuitPopupEvent += OnMenuQuitPopup;
        OnMenuShowToastEvent += OnMenuShowToast;
        Scenes.SceneLoaded += OnLevelLoad;
        UIManagerFacade.Subscribe(this);
        KXAdSupportManager.MayOpenInterstitial = InterstitialMayOpen;
        Ui.Squad.SquadScreens.ShowHealOrReviveTutorial = SquadHealOrRevive;
        // A launcher shortcut's navigation goes through the bar like any other request (the two enums share values).
        KXShortcutManager.OnAttemptNavigationEvent = static (state, sub) =>
            Ui.Hub.PanelMenuNavigation.RaiseAttemptNavigation((Ui.Hub.PanelMenuNavigation.NavigationState)(int)state, (Ui.Hub.PanelMenuNavigation.NavigationSubState)(int)sub);
    }

    protected override void Start()
    {
        if (ReferenceEquals(_instance, this)) StartRoutine(nameof(DelayedStart));
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        OnMenuUITransitionEvent -= OnMenuUITransition;
        OnMenuSubstateChangeEvent -= OnMenuSubstateChange;
        OnGameUITransitionEvent -= OnGameUITransition;
        OnMenuQuitPopupEvent -= OnMenuQuitPopup;
        OnMenuShowToastEvent -= OnMenuShowToast;
        Scenes.SceneLoaded -= OnLevelLoad;
        UIManagerFacade.Unsubscribe(this);
        if (KXAdSupportManager.MayOpenInterstitial == InterstitialMayOpen) KXAdSupportManager.MayOpenInterstitial = null;
        if (Ui.Squad.SquadScreens.ShowHealOrReviveTutorial == SquadHealOrRevive) Ui.Squad.SquadScreens.ShowHealOrReviveTutorial = null;
    }

    /// <summary>W = w / h × H, with the UI root's height H.</summary>
    public static void GetRelativeBounds() => SetRelativeBounds(Screen.Width, Screen.Height, UIRoot.ReferenceHeight);

    public static void SetRelativeBounds(float w, float h, float height)
    {
        float width = w / MathF.Max(1f, h) * height;
        RelativeBounds = new Vector4(-width / 2f, height / 2f, width / 2f, -height / 2f);
        RelativeSize = new Vector4(MathF.Round(width, MidpointRounding.ToEven), MathF.Round(height, MidpointRounding.ToEven), 0f, 0f);
    }

    /// <summary>The panel of a menu state; none for NULL, INTRO and any other value.</summary>
    public PanelBase? GetPanel(MenuState state) => state switch
    {
        MenuState.INTRO_TOUCH => this[UIPanelId.MenuIntro],
        MenuState.EULA => this[UIPanelId.MenuEula],
        MenuState.SKIP_FTUE => this[UIPanelId.MenuSkipFtue],
        MenuState.HOME => this[UIPanelId.MenuHome],
        MenuState.SQUAD => this[UIPanelId.MenuSquad],
        MenuState.STORY => this[UIPanelId.MenuStory],
        MenuState.CAMPAIGN or MenuState.SCOUTING => this[UIPanelId.MenuScout],
        MenuState.ALLIANCE => this[UIPanelId.MenuAlliance],
        MenuState.VERSUS => this[UIPanelId.MenuVersus],
        MenuState.EVENTS => this[UIPanelId.MenuEvents],
        MenuState.LOOT => this[UIPanelId.MenuLoot],
        MenuState.INVENTORY => this[UIPanelId.MenuInventory],
        MenuState.TRADE => this[UIPanelId.MenuTrade],
        MenuState.TERRITORYINFO => this[UIPanelId.MenuTerritoryInfo],
        MenuState.STORE => this[UIPanelId.MenuStore],
        MenuState.SETTINGS => this[UIPanelId.MenuSettings],
        MenuState.INBOX => this[UIPanelId.MenuInbox],
        MenuState.QUESTS => this[UIPanelId.PopupQuests],
        _ => null,
    };

    public PanelBase? GetPanelNavigation() => this[UIPanelId.MenuNavigation];
    /// <summary>The fight's specials panel as its screen class; none when it is not loaded or of another class.</summary>
    public Ui.Fight.PanelGameSpecial? GetPanelSpecial() => this[UIPanelId.GameSpecial]?.GetComponent<Ui.Fight.PanelGameSpecial>();
    public PanelBase? GetPanelPlayer() => this[UIPanelId.MenuPlayer];
    public PanelBase? GetMissionDetailsPanel() => this[UIPanelId.MenuMissionDetails];

    /// <summary>Creates a panel from its template under the parent and initialises it (animated); none when it has no panel.</summary>
    public static PanelBase? LoadPanel(string path, GameObject parent)
    {
        var template = Resources.Load<GameObject>(path);
        if (template is null)
        {
            EngineLog.Error("UIManager >> no panel template " + path);
            return null;
        }
        var go = Instantiate(template, parent.Transform);
        var panel = go.GetComponent<PanelBase>();
        panel?.Initialize(false);
        return panel;
    }

    /// <summary>Creates the registry entry under "UICamera"; with <paramref name="onlyIfEmpty"/> a live panel is kept.</summary>
    internal void Create(UIPanelId id, bool onlyIfEmpty = false)
    {
        if (UICamera is not { } cam || Templates[(int)id] is not { } path) return;
        if (onlyIfEmpty && this[id] is not null) return;
        this[id] = LoadPanel(path, cam);
    }

    public static void RaiseMenuUITransition(MenuState state) => OnMenuUITransitionEvent?.Invoke(state);
    public static void RaiseGameUITransition(GameState state)
    {
        OnGameUITransitionEvent?.Invoke(state);
        // A fight run without the manager (its scene started alone) still keeps the state the combat side reads.
        if (Instance is null && state != _stateGame) { _stateGamePrev = _stateGame; _stateGame = state; }
    }

    /// <summary>A fight scene started without the manager puts the UI in GAME itself.</summary>
    public static void EnterFightWithoutManager()
    {
        if (Instance is null) _state = UIState.GAME;
    }

    /// <summary>The fight scene started without the manager is left.</summary>
    public static void LeaveFightWithoutManager()
    {
        if (Instance is null && _state == UIState.GAME) _state = UIState.MENU;
    }
    public static void RaiseMenuSubstateChange(int substate, int music) => OnMenuSubstateChangeEvent?.Invoke(substate, music);
    public static void RaiseMenuQuitPopup() => OnMenuQuitPopupEvent?.Invoke();
    /// <summary>The refusal toast; a fight scene opened without the manager shows it all the same.</summary>
    public static void RaiseMenuShowToast()
    {
        if (OnMenuShowToastEvent is { } toast) toast();
        else ShowRefusalToast();
    }
    public static void RaiseExperienceChange(long xp, long change, bool levelUp, string? tag) => OnExperienceChangeEvent?.Invoke(xp, change, levelUp, tag);
    public static void RaiseTrophiesChange(int trophies, int change) => OnTrophiesChangeEvent?.Invoke(trophies, change);
    public static void RaiseSoftCurrencyChange(long balance, int change, string? tag) => OnSoftCurrencyChangeEvent?.Invoke(balance, change, tag);
    public static void RaiseHardCurrencyChange(long balance, int change, string? tag) => OnHardCurrencyChangeEvent?.Invoke(balance, change, tag);

    /// <summary>Clears the run's UI statics (a restart of the game).</summary>
    public static void Reset()
    {
        _state = UIState.NULL;
        _stateMenu = _stateMenuPrev = MenuState.NULL;
        _stateGame = _stateGamePrev = GameState.NULL;
        StateStore = eStoreState.NONE;
        _loaded = _firstLoad = false;
        IntroComplete = false;
        InitializationComplete = false;
        IntroLoad = false;
        isFromSkipFtue = false;
        CanShowNativeIndicator = false;
        // The panels stay in the registry; the next scene change destroys those that do not persist.
        if (Instance?.UICamera is { } cam)
            for (int i = 0; i < cam.Transform.ChildCount; i++) cam.Transform.GetChild(i).GameObject.SetActive(false);
    }

    internal static void ResetForTests()
    {
        menuTemplatesBuilt = 0;
        ReleaseIntroTemplates();
        if (Instance is { } i) DestroyNow(i.GameObject);
        _instance = null;
        Reset();
        PassTitleOnce = false;
        RequestedScene = null;
        FrontOverlayBack = null;
        OnLoadLevelEvent = null;
        OnMenuQuitPopupEvent = null;
        OnMenuShowToastEvent = null;
        OnMenuUITransitionEvent = null;
        OnGameUITransitionEvent = null;
        OnMenuSubstateChangeEvent = null;
        OnExperienceChangeEvent = null;
        OnTrophiesChangeEvent = null;
        OnSoftCurrencyChangeEvent = null;
        OnHardCurrencyChangeEvent = null;
        FightLevelRunning = static () => true;
        MenuSceneReady = static () => true;
        OnCameraTransitionRequest = null;
        OnMenuStateChanged = null;
        UpdaterTrace.Clear();
        EnergyTimerExists = static () => Platform.Internet.KXTimer.Instance.IsInitialized;
        VersusIncomeUpdate = null;
        DailyRewardsUpdate = UpdateDailyRewards;
        OnEnergyTick = null;
        ShortcutPressed = KXShortcutManager.GetShotcutPressed;
        OnCameraBlurRequest = null;
        TutorialFightRequests.Clear();
        ResetTutorialsForTests();
        ResetBackForTests();
        FillHealRevive = null;
        FillEnergyPopup = null;
    }
}

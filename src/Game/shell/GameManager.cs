using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Pricing;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Liveops.ForceUpdate;
using Qorvanguard.Game.Liveops.Inbox;
using Qorvanguard.Game.Liveops.News;
using Qorvanguard.Game.Liveops.Notifications;
using Qorvanguard.Game.Liveops.Push;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Internet;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rules;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The app's one persistent manager: the app state, the start-up after the intro (platform services, the data
/// loaders, the save, the "Initialization" scene), the entry work of the menu, a fight and the pause, the late-frame
/// work, and the pause and close of the app. Its statics are the game's service locator.
/// </summary>
public partial class GameManager : GameBehaviour
{
    public const string UnlockStoryKey = "UnlockStory";
    public const string LogoutOnResetKey = "LogoutOnReset";
    public const string InitializationScene = "Initialization";
    public const string MenuScene = "Menu";
    public const string GameScene = "Game";

    static GameManager? _instance;
    static GameState _prevState;

    /// <summary>(previous state, new state), raised after the new state's entry work.</summary>
    public static event Action<GameState, GameState>? OnGameStateChangedEvent;

    /// <summary>Developer switch: closing the app does not save, and the login flow keeps the local profile.</summary>
    public static bool bLogoutOnResetCheat { get; set; }

    public static GameManager? Instance => _instance is { } i && i ? i : null;
    public static GameState PrevState => _prevState;
    public static LocalPushNotificationManager? LpnManager { get; private set; }

    /// <summary>The time scale the pause restores.</summary>
    public float pauseTimeScale = 1f;
    public bool isPricingAndGameBalancingReady;
    public string DeviceToken = "";

    /// <summary>The device is on the unsupported list; the start-up stops before the "Initialization" scene.</summary>
    public static Func<bool> IsDeviceUnsupported { get; set; } = Util.isDeviceUnsupported;

    /// <summary>The fight's special-move panel runs a timed special (its slowed time scale survives the pause).</summary>
    public static Func<bool> IsTimedSpecialRunning { get; set; } = () => false;

    protected override void Awake()
    {
        if (Instance is { } live && live != this)
        {
            Destroy(GameObject);
            return;
        }
        GameAdServices.Install();
        GameAnalyticsWorld.Install();
        KeepAcrossScenes(GameObject);
        App.TargetFrameRate = 30;
        State = GameState.NULL;
        _instance = this;
        bStoryUnlockCheat = KXPlayerPref.HasKey(UnlockStoryKey);
        bLogoutOnResetCheat = KXPlayerPref.HasKey(LogoutOnResetKey) && KXPlayerPref.GetInt(LogoutOnResetKey, 0) == 1;
        QualityLevel.Initialize();
        IsLocalProfile = false;
        GameForceUpdate.UiInitializationComplete = () => UIManager.InitializationComplete;
    }

    protected override void Start()
    {
        // A copy that destroyed itself in Awake still gets this call before it is gone.
        if (ReferenceEquals(_instance, this)) AttemptChangeState(GameState.LOAD);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        (SaveData as PlayerSaveData)?.DeRegisterCallbacks();
        PersistentData.MissionSeeded?.Clear();
        LpnManager?.Dispose();
        LpnManager = null;
        _instance = null;
    }

    /// <summary>The only way the app state changes; a request for the current state does nothing.</summary>
    public static void AttemptChangeState(GameState next)
    {
        if (next == State) return;
        _prevState = State;
        State = next;
        Debug.Log("GameManager >> state " + _prevState + " -> " + next);
        EngineLog.Info("App state " + _prevState + " -> " + next);
        if (next == GameState.MENU && _prevState == GameState.INITIALIZATION) EngineLog.Info("Profile: " + ProfileSummary());
        if (next == GameState.MENU) MenuTime();
        Instance?.EnterState(next);
        OnGameStateChangedEvent?.Invoke(_prevState, next);
    }

    void EnterState(GameState next)
    {
        switch (next)
        {
            case GameState.LOAD:
                StartRoutine(nameof(InitializeKX));
                break;
            case GameState.INTRO:
                UIManager.LoadLevel(GameScenes.Intro);
                break;
            case GameState.INITIALIZATION:
                StartRoutine(nameof(DelayedStart));
                break;
            case GameState.MENU:
                EnterMenu();
                break;
            case GameState.GAME:
                if (_prevState == GameState.PAUSE)
                {
                    Time.TimeScale = pauseTimeScale;
                    AudioManager.Instance?.PauseAudio(false);
                    break;
                }
                PersistentData.CurrentIngameSelection = eIngameButtonType.NONE;
                if (_prevState == GameState.MENU) QualityLevel.SkinWeights = QualityLevel.m_iQualityLevel > 2 ? 2 : 1;
                QualityLevel.AntiAliasing = 0;
                // The menu's input blocker lives on across scenes: one a menu road left up would cover the whole fight.
                UIManager.Instance?.HideBlocker();
                UIManager.LoadLevel(GameScene);
                break;
            case GameState.PAUSE:
                pauseTimeScale = IsTimedSpecialRunning() ? Time.TimeScale : 1f;
                Time.TimeScale = 0f;
                AudioManager.Instance?.PauseAudio(true);
                break;
        }
    }

    // A fight can end inside its slow motion (a spin, a timed special, a finisher's slow-down) or its pause; the
    // menu's timed presentations wait on game time, so a scale carried over left them stalled halfway (the upgrade's
    // among them, its cards drained and its level, rating and health still the old ones).
    static void MenuTime()
    {
        if (Time.TimeScale == 1f) return;
        if (_prevState != GameState.PAUSE) EngineLog.Info("Time scale " + Time.TimeScale.ToString(System.Globalization.CultureInfo.InvariantCulture) + " left by " + _prevState + ", back to 1 for the menu");
        Time.TimeScale = 1f;
    }

    void EnterMenu()
    {
        if (_prevState == GameState.INITIALIZATION) MenuSystems.Start(this);
        if (_prevState == GameState.PAUSE) AudioManager.Instance?.PauseAudio(false);
        if (_prevState == GameState.GAME && PersistentData.CurrentGameMode == eGameMode.STORY) RefreshFoughtNode();
        UIManager.LoadLevel(MenuScene);
        // Until the menu's map controller exists, each menu load settles the war as the map would.
        World.TerritoriesController.OnMenuLoaded();
        Quests.DailyQuestSystem.Initialized = true;
        if (QualityLevel.AntiAliasing == 0 && Screen.Height <= 999 && QualityLevel.m_iQualityLevel > 1) QualityLevel.AntiAliasing = 2;
    }

    // The fought node is not the player's: its cached mission follows the node's ruler again.
    static void RefreshFoughtNode()
    {
        var selection = PersistentData;
        var territory = (Rules.Adventures.eTerritories)selection.CurrentAdventure;
        var node = (Rules.Adventures.eNodes)selection.CurrentMission;
        if (PlayerData is { } player && player.IsNodeCaptured(territory, node)) return;
        var adventures = BalanceData.Adventures;
        var mission = adventures?.GetMissionData(selection.CurrentAdventure, selection.CurrentMission);
        if (mission is null) return;
        adventures!.GetTerritory(territory)?.ModifyCachedMissionData(node, mission);
    }

    // ---- LOAD ----

    /// <summary>The reminders' scheduler, reading the run's player data and daily-reward calendar.</summary>
    internal static LocalPushNotificationManager NewLpnManager() => new() { Facts = new GameNotificationFacts() };

    IEnumerator InitializeKX()
    {
        StartupProgress.Step = "Starting services";
        // On a worker meanwhile: the first use of two readers the services' frames below would pay.
        WorkerOp<bool>.Run(RehearseServiceReads);
        yield return new WaitSeconds(0.1f);
        // The services start a few a frame: together they made one frame of 50-95 ms, beside the intro loader's.
        KXInternetConnection.StartInternetMonitoring();
        KXPluginsManager.InitializeKXAnalytics();
        yield return null;
        NewsFeedManager.Initialize();
        // The intro's catalogue step may have left none.
        Debug.Log("GameManager >> ****** virtualItems.Count =" + (virtualItems is { } items ? items.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none"));
        yield return null;
        RefreshOnlineLocalizationData();
        SetLanguage(App.SystemLanguage);
        yield return null;
        if (KXPluginsManager.Instance != null) KXPluginsManager.RegisterKXPushNotification();
        LpnManager ??= NewLpnManager();
        World.WarAI.Notifications = LpnManager;
        KXPushNotification.onPushNotificationRegistration -= OnPushToken;
        KXPushNotification.onPushNotificationRegistration += OnPushToken;
        Inbox.RefreshServerInboxData((_, ok) => { if (!ok) Debug.Log("Inbox Initialization state False"); }, true,
            Localization.Language, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        yield return null;
        GameForceUpdate.instance?.initialization();
        KXAdMediationManager.Initialize(LiveOpsStartup.PLAYER_AGE);
        yield return WaitEndOfFrame.Instance;
        isPricingAndGameBalancingReady = true;
    }

    /// <summary>
    /// The first reads of the ad configuration and of the device-id record spent 20-30 and 10-40 ms of the services'
    /// frames on the reader's first use of their types: the same reads on a worker meanwhile pay it, their results
    /// dropped (the built-in configuration; a made-up record, not the preference store).
    /// </summary>
    internal static bool RehearseServiceReads()
    {
        var ads = AdMediationConfig.CreateInstance(
            Resources.Load<TextAsset>(Config.PluginDataFiles.BuiltInFolder + Path.GetFileNameWithoutExtension(AdMediationConfig.FILE_NAME))?.Text);
        return KXAEvent.RehearseDeviceIdRecord() && ads is not null;
    }

    public static void RefreshOnlineLocalizationData() => LocalizationSetup.Refresh();

    public static void SetLanguage(string language) => LocalizationSetup.SetLanguage(language);

    void OnPushToken(string? token)
    {
        if (token is null) return;
        DeviceToken = token;
        EngineLog.Warning("GameManager >> a push token arrived");
    }

    // ---- INITIALIZATION ----

    IEnumerator DelayedStart()
    {
        yield return new WaitUntil(() => isPricingAndGameBalancingReady);
        StartupProgress.Step = "Checking for updates";
        yield return new WaitUntil(() => GameForceUpdate.instance is not { } u || !u || u.GameUpdateCheckCompleted);
        StartupTiming.Mark("data loaders");
        yield return StartRoutine(nameof(DelayedLoadData));
        StartupTiming.Mark("data loaded");
        StartupProgress.Value = 0.1f;
        StartupProgress.Step = "Loading the profile";
        var hub = new PlayerSaveData();
        SaveData = hub;
        hub.Load();
        KXA.OnLoadingStart();
        yield return null;
        yield return new WaitUntil(() => hub.Loaded);
        QORGameServices.Instance.Authenticate();
        if (IsDeviceUnsupported())
        {
            Debug.Log("Device is Unsupported so block the gameflow");
            EngineLog.Warning("Device is Unsupported so block the gameflow");
            yield break;
        }
        StartupTiming.Mark("Initialization requested");
        UIManager.LoadLevel(InitializationScene);
    }

    // ---- late frame, pause, close ----

    protected override void LateUpdate()
    {
        (SaveData as PlayerSaveData)?.Flush();
        if (!UIManager.InitializationComplete) return;
        if (State == GameState.MENU) StarterPack?.LateTick();
        EventManager?.LateUpdate();
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) LpnManager?.SetReturnNotifications();
        else
        {
            if (State == GameState.MENU) KXShortcutManager.CheckForNavigation();
            LpnManager?.CancelReturnNotifications();
        }
        KXA.OnApplicationPause(paused);
    }

    protected override void OnAppQuit()
    {
        World.WorldServices.Quit();
        // The hub's quit save: its upload is made at once and the file is on disk before the process may end.
        if (UIManager.InitializationComplete && !bLogoutOnResetCheat)
        {
            EngineLog.Info("Profile at quit: " + ProfileSummary());
            if (SaveData is PlayerSaveData hub) hub.SaveOnQuit();
            else SaveData?.Save(true, false);
        }
        // After the quit's upload, which goes under the session this ends.
        Online.KX_AsyncMultiplayer.Instance?.EndServerSession("quit");
        LpnManager?.SetReturnNotifications();
        KXA.OnApplicationQuit();
    }
}

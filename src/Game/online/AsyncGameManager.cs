using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Liveops.ForceUpdate;
using Qorvanguard.Game.Liveops.Social;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The owner of the game's online modules, one component for the run: after the forced-update check it sets up
/// the online settings, creates the modules in their fixed order and relays their results through one hub; it
/// answers the screens' player and network queries and starts the restarts a change of account needs.
/// </summary>
public sealed class AsyncGameManager : GameBehaviour, IOnlineGameLayer
{
    public enum AsyncCallType { None = 0, AsyncInitilizer = 1, LoginHandler = 2, AsyncSaveData = 3, ErrorsHandlers = 4, MatchMaking = 5, ProfileScores = 6, Alliance = 7, UserInventory = 8 }

    public const string ISRestart = "isRestart";
    public const int NotificationPollSeconds = 120;

    static AsyncGameManager? _instance;

    /// <summary>The module callback hub: (which module, success, parameters).</summary>
    public static event Action<AsyncCallType, bool, List<object?>>? AsyncModuleCallBackEvent;

    public AsyncLoginSettings loginsettings = new();
    public int networkCheckIntervals = 5;
    /// <summary>Set by a start-up that already waited for the update check, whose component the scene change took.</summary>
    public bool updateCheckPassed;
    public AsyncInitilizer? asyncInitilizer;
    public AsyncErrorHandler? asyncErrorhandler;
    public AsyncLoginHandler? asyncLoginhandler;
    public AsyncSaveData? asyncSavedata;
    public AsyncProfileScores? asyncProfileScores;
    public AsyncMatchMaking? asyncMatchMaking;
    public AsyncUserInventory? asyncUserinventory;
    public AsyncAlliance? asyncAlliance;
    public AsyncClanCreatsettings clancreateSettings = new();
    /// <summary>The start-up's retries of the first server time and the login.</summary>
    public StartupWatchdog? watchdog;
    string _userName = "";
    public bool isReturninguser;
    bool listening;

    /// <summary>Where the login flow starts on the first server time; the login handler sets it.</summary>
    internal Action<List<object?>>? OnAsyncSuccess;

    /// <summary>
    /// Further listeners the login waits for (the start-up's other modules add theirs), beside the inventory
    /// bridge and the characters component.
    /// </summary>
    public static readonly List<Func<bool>> LoginListeners = [];

    /// <summary>Whether every module that must hear the login's answers is listening.</summary>
    public bool ListenersReady =>
        asyncUserinventory is { IsSubscribed: true } && AsyncQORUserInventory.Instance is { IsListening: true } && LoginListeners.TrueForAll(l => l());

    public static AsyncGameManager? GetInstance => _instance is { } i && i ? i : null;
    public string UserName => _userName;

    public static void RaiseModuleCallBack(AsyncCallType type, bool success, List<object?> parameters) =>
        AsyncModuleCallBackEvent?.Invoke(type, success, parameters);

    protected override void Awake()
    {
        EngineObject.KeepAcrossScenes(GameObject);
        if (GetInstance == null) _instance = this;
        else if (_instance != this) EngineObject.Destroy(GameObject);
    }

    protected override void Start()
    {
        if (_instance == this) StartRoutine(StartUp());
    }

    IEnumerator StartUp()
    {
        // The check counts as not completed while its component is absent.
        while (!updateCheckPassed && (GameForceUpdate.instance is not { GameUpdateCheckCompleted: true } check || !check)) yield return null;
        ConfigureSettings();
        AddListener();
        AddUIListeners();
        OnlineServices.GameLayer = this;
        watchdog ??= new StartupWatchdog(RetryStage, GiveUp);
        watchdog.Subscribe();
        asyncInitilizer = new AsyncInitilizer();
        asyncLoginhandler = new AsyncLoginHandler(loginsettings);
        OnAsyncSuccess ??= asyncLoginhandler.OnAsyncSuccess;
        asyncErrorhandler = new AsyncErrorHandler();
        asyncSavedata = new AsyncSaveData();
        asyncMatchMaking = AsyncMatchMaking.Instance = new AsyncMatchMaking();
        asyncProfileScores = new AsyncProfileScores();
        asyncAlliance = new AsyncAlliance();
        UIManager.RequestVersusSessions = limit => KX_AsyncMultiplayer.Instance?.GetSessions(limit, null);
        Qorvanguard.Game.Alliance.Screens.PanelMenuAllianceHome.WireMenuHooks();
        Ui.Hub.PanelMenuNavigation.RevengeCount = Versus.VersusRevenge.GetRevengeCount;
        KX_AsyncMultiplayer.OnGetSessionsSuccessEvent -= OnVersusSessions;
        KX_AsyncMultiplayer.OnGetSessionsSuccessEvent += OnVersusSessions;
        ChatPresentation.Listen();
        KX_AsyncMultiplayer.OnConnectionLostEvent -= TellConnectionLost;
        KX_AsyncMultiplayer.OnConnectionLostEvent += TellConnectionLost;
        KX_AsyncMultiplayer.OnSignedInAgainEvent -= OnSignedInAgain;
        KX_AsyncMultiplayer.OnSignedInAgainEvent += OnSignedInAgain;
        // The profile's published stats listen for the login, so they exist before it is sent.
        if (AsyncQORPlayerData.instance == null)
        {
            var stats = new GameObject(nameof(AsyncQORPlayerData));
            EngineObject.KeepAcrossScenes(stats);
            stats.AddComponent<AsyncQORPlayerData>();
        }
        if (!LoginListeners.Contains(AsyncQORPlayerData.Listening)) LoginListeners.Add(AsyncQORPlayerData.Listening);
        // The inventory listeners exist before any login is sent (the login handler waits for them), so the
        // first inventory answer always finds them.
        asyncUserinventory = new AsyncUserInventory();
        AsyncQORUserInventory.Ensure();
        FacebookController.Instance.FBInit();
        FacebookController.Instance.LogAppLaunched();
        isReturninguser = false;
        if (Prefs.GetInt(ISRestart, 0) == 1)
        {
            // The local save of a reset start is written once the save exists, before the mark is cleared.
            while (GameManager.SaveData == null) yield return null;
            GameManager.SaveData.Save(true, false);
            Prefs.SetInt(ISRestart, 0);
            Prefs.Save();
        }
        SetClanRulesFromSO();
    }

    /// <summary>The online settings as the game runs them: the asset, the clan poll from the rules, always live, logs on.</summary>
    public static void ConfigureSettings()
    {
        KX_ServerLayer.LoadSettings();
        // The rules may not be loaded yet; the asset's poll settings stand until they are.
        if (Rules.BalanceData.Calculations is { } calc)
        {
            KX_ServerLayer.clanActivityInterval = calc.GetActivityRefreshRate();
            KX_ServerLayer.clanActivityMagLimit = calc.GetActivityPollSize();
        }
        KX_ServerLayer.bSandbox = false;
        KX_ServerLayer.deviceID = InstallId.Get();
        KX_ServerLayer.gameID = Platform.PluginsManager.gameId ?? "";
        KX_ServerLayer.version = Platform.DeviceInfoManager.GetBuildVersion() ?? "";
        KX_ServerLayer.ApplyServiceOverrides();
        KX_ServerLayer.bEnableLogs = true;
    }

    public void AddListener()
    {
        if (listening) return;
        listening = true;
        AsyncModuleCallBackEvent += AsyncModulesCallBackHandler;
    }

    public void RemoveListener()
    {
        listening = false;
        AsyncModuleCallBackEvent -= AsyncModulesCallBackHandler;
    }

    /// <summary>The login dialogs answer the bus's dialog requests while the online layer runs.</summary>
    public void AddUIListeners() => AsyncLoginDialogs.Attach();

    public void RemoveUIListeners()
    {
        // A second manager that destroys itself leaves the running one's dialogs alone.
        if (_instance == this) AsyncLoginDialogs.Detach();
    }

    public static void StartPollNotification() => KX_AsyncMultiplayer.Instance?.StartPollingNotifications(NotificationPollSeconds, null);

    public static void StopPollNotification() => KX_AsyncMultiplayer.Instance?.StopPollingNotifications();

    public void AsyncModulesCallBackHandler(AsyncCallType type, bool isSuccess, List<object?> callbackParams)
    {
        switch (type)
        {
            case AsyncCallType.LoginHandler when isSuccess:
                _userName = KX_AsyncMultiplayer.Instance?.CurrentPlayer?.userName ?? "";
                AsyncMessageManager.OnAsyncUserName(GetUserName());
                // Sessions, league news, friend and gift requests arrive through the player's notification box.
                if (KX_AsyncMultiplayer.IsInitialized && !KX_AsyncMultiplayer.IsPollNotificationsActive) StartPollNotification();
                // A player in a clan joins its chat.
                KX_AsyncMultiplayer.Instance?.ReconnectChatIfClan();
                if (!UIManager.InitializationComplete)
                {
                    // A local profile that just became this account plays on as the account; the start-up goes on
                    // with the account's saved data (the cloud-save bridge) and its inventory.
                    GameManager.IsLocalProfile = false;
                    EngineLog.Info("Login: signed in as " + _userName);
                }
                break;
            case AsyncCallType.AsyncInitilizer:
                KX_AsyncMultiplayer.Instance?.StartAutoNetworkCheck(networkCheckIntervals);
                if (isSuccess) OnAsyncSuccess?.Invoke(callbackParams);
                break;
        }
    }

    /// <summary>
    /// The player is told once per outage that the server is away, unless the no-network popup already says so; the
    /// facade signs in again by itself.
    /// </summary>
    static void TellConnectionLost(string why)
    {
        if (PanelQORNetworkServerErrorPopUp.networkErrorPopup != null) return;
        FloatingText.Show(Localization.Get("k_POP_NETWORK_HEADER"), FloatingText.Red, 3f);
    }

    /// <summary>Back online: a no-network popup still open closes, and the screens go on.</summary>
    static void OnSignedInAgain(string? user)
    {
        if (PanelQORNetworkServerErrorPopUp.networkErrorPopup is { } popup && PanelQORNetworkServerErrorPopUp.Instance is { } errors)
        {
            errors.IsnetworkChecking = false;
            errors.ClosePopUp(popup);
        }
    }

    void RetryStage(StartupWatchdog.Stage stage)
    {
        if (UIManager.InitializationComplete) return;
        // With the network looking down the request check refuses the retry: nothing is sent and nothing answers,
        // and the start-up would wait on the no-connection popup for good. It is a failed try: the count goes on
        // to the next pause, or to the give-up and its Retry.
        if (!KX_AsyncMultiplayer.NetworkProbe())
        {
            EngineLog.Warning("Start-up: the network looks down, the " + (stage == StartupWatchdog.Stage.Time ? "server time" : "login") + " is not sent");
            watchdog?.Report(stage, false);
            return;
        }
        if (stage == StartupWatchdog.Stage.Time || KX_AsyncMultiplayer.TimeInSeconds == 0)
        {
            if (KX_AsyncMultiplayer.Instance is { } facade) facade.GetCurrentTime(null);
            else KX_AsyncMultiplayer.Init();
            return;
        }
        asyncLoginhandler?.OnAsyncSuccess([(double)KX_AsyncMultiplayer.TimeInSeconds, null]);
    }

    void GiveUp(StartupWatchdog.Stage stage) => StartupLogin.Offline(() => watchdog?.TryAgain(stage));

    static bool IsGuest(bool guest, bool linked) => guest && !linked;

    /// <summary>The player's name for the screens: the guest text for a guest without a link or a local profile, else the name.</summary>
    public string GetUserName()
    {
        if (KX_AsyncMultiplayer.IsInitialized && KX_AsyncMultiplayer.Instance?.CurrentPlayer is { } p)
            return IsGuest(p.bIsGuest, p.IsFBLinked) ? Localization.Get("k_POP_LOGIN_GUEST") : p.name ?? "";
        return GameManager.IsLocalProfile ? Localization.Get("k_POP_LOGIN_GUEST") : "";
    }

    public static string GetUserName(KX_User? user) =>
        user != null && !IsGuest(user.bIsGuest, user.IsFBLinked) ? user.name ?? "" : Localization.Get("k_POP_LOGIN_GUEST");

    public static bool IsFBLinked => KX_AsyncMultiplayer.IsInitialized && KX_AsyncMultiplayer.Instance?.CurrentPlayer?.IsFBLinked == true;

    public static bool IsNoTGuest => KX_AsyncMultiplayer.IsInitialized && KX_AsyncMultiplayer.Instance?.CurrentPlayer is { } p && (!p.bIsGuest || IsFBLinked);

    /// <summary>The player's profile is linked with the account the social SDK is logged into.</summary>
    public bool IsUserFBVaild => asyncLoginhandler?.IsUserFBVaild == true;

    /// <summary>Opens the question whether to disconnect the social network (the login dialogs answer it).</summary>
    public static Action? AskFacebookLogout;

    /// <summary>The name entry of the login handler, whose answer creates the account (or a guest account when there is no profile yet).</summary>
    public void ShowLoginPopUp() => asyncLoginhandler?.ShowLoginPopUp(null);

    /// <summary>True for a named account (or a guest with a linked social account); otherwise the login opens, calls back when it ends, and the answer is false.</summary>
    public static bool IsLoginCreated(Action? callback)
    {
        if (IsNoTGuest) return true;
        GetInstance?.asyncLoginhandler?.ShowLoginPopUp(callback);
        return false;
    }

    /// <summary>The screens' social button: a social login, or, when already linked, the question whether to disconnect.</summary>
    public void FacebookLogin()
    {
        if (!IsUserFBVaild) asyncLoginhandler?.FacebookLogin();
        else AskFacebookLogout?.Invoke();
    }

    public static bool IsNetworkAvailable => GameManager.IsNetworkConnected();

    /// <summary>The screens' gate before an online action: without a network it raises the offline error and answers false.</summary>
    public static bool CheckNetworkAvailable()
    {
        if (IsNetworkAvailable) return true;
        AsyncErrorHandler.SendMessage(0, Localization.Get("k_POP_NETWORK_NULL"), null, AsyncErrorHandler.AsyncErrorTypes.Offline);
        return false;
    }

    /// <summary>True when logged in, the previous app version differs from the current one and equals the text.</summary>
    public bool CheckPrevVersion(string version)
    {
        if (!KX_AsyncMultiplayer.IsInitialized || KX_AsyncMultiplayer.Instance?.CurrentPlayer?.login is not { } login) return false;
        return login.prev_kx_version != login.kx_version && login.prev_kx_version == version;
    }

    public void ClearOpponentUserList() => asyncMatchMaking?.ClearOpponentUserList();

    /// <summary>A history answer or a polled session may change the open revenges the versus badge counts.</summary>
    static void OnVersusSessions(KX_Sessions? history, List<KX_Session>? recent, string? tag) =>
        Ui.Hub.PanelMenuNavigation.RaiseRefreshNavigation(Ui.Hub.PanelMenuNavigation.NavigationState.VERSUS, Ui.Hub.PanelMenuNavigation.NavigationSubState.NONE);

    /// <summary>
    /// The reset restart wipes the preferences and the local save and detaches the server's device id, so it runs
    /// only when the caller confirmed it and only for the player's own profile (or a local profile without one).
    /// False when refused.
    /// </summary>
    public bool RestartGame(string? userName, bool confirmed)
    {
        var own = KX_AsyncMultiplayer.Instance?.CurrentPlayer?.userName;
        if (!confirmed || (!string.IsNullOrEmpty(own) && !string.Equals(own, userName, StringComparison.OrdinalIgnoreCase))) return false;
        BeginRestart(PanelReloadRestart.eRestartType.ResetRestart, userName ?? "", analytics: true, save: false);
        return true;
    }

    /// <summary>
    /// The reset restart into the profile that owns the social account the player just logged into (the player chose
    /// it). Another profile is allowed only because the logged-in social account proves it is the player's: its id
    /// must be the profile's. False when refused.
    /// </summary>
    public bool RestartIntoSocialProfile(KX_Login login)
    {
        var fb = FacebookController.Instance;
        if (string.IsNullOrEmpty(login.userName) || string.IsNullOrEmpty(login.FB_ID) || !fb.IsUserLoggedIn() || login.FB_ID != fb.FB_ID) return false;
        BeginRestart(PanelReloadRestart.eRestartType.ResetRestart, login.userName, analytics: true, save: false);
        return true;
    }

    public void Restart(bool bForced) =>
        BeginRestart(PanelReloadRestart.eRestartType.Restart, KX_AsyncMultiplayer.UserName ?? "", analytics: !bForced, save: true);

    /// <summary>Restarts into a login as the named user, who must be the player (letter case aside). False when refused.</summary>
    public bool RestartAndLogin(string? userName)
    {
        var own = KX_AsyncMultiplayer.Instance?.CurrentPlayer?.userName;
        if (string.IsNullOrEmpty(userName) || string.IsNullOrEmpty(own) || userName.ToLowerInvariant() != own.ToLowerInvariant()) return false;
        BeginRestart(PanelReloadRestart.eRestartType.RestartLogin, userName, analytics: true, save: true);
        return true;
    }

    /// <summary>The last restart begun (type and user name), for the start-up's own checks.</summary>
    internal (PanelReloadRestart.eRestartType Type, string User)? LastRestart { get; private set; }

    void BeginRestart(PanelReloadRestart.eRestartType type, string user, bool analytics, bool save)
    {
        if (analytics) KXA.OnSessionStatusChanged(KXA.eSessionStatus.Restart, false);
        UIManager.CanShowNativeIndicator = false;
        UIManager.Instance?.ShowLoading();
        if (save) GameManager.SaveData?.Save(true, false);
        LastRestart = (type, user);
        StartRoutine(DelayRestart(type, user));
    }

    /// <summary>Hands the restart to the reload scene; tests see the hand-over instead.</summary>
    internal static Action<PanelReloadRestart.eRestartType, string> Reload = (type, user) =>
    {
        PanelReloadRestart.SetupRestart(type, user);
        Scenes.Load(PanelReloadRestart.SceneName);
    };

    static IEnumerator DelayRestart(PanelReloadRestart.eRestartType type, string user)
    {
        Reload(type, user);
        yield return null;
    }

    /// <summary>The clan text limits from the clan rules.</summary>
    public void SetClanRulesFromSO() => clancreateSettings.SetFrom(Rules.BalanceData.ClanRulelist?.dataList.createRules);

    /// <summary>Takes the hub handler away and unsubscribes every module.</summary>
    public void ClearAllListeners()
    {
        RemoveListener();
        RemoveUIListeners();
        asyncInitilizer?.UnSubscribeListener();
        asyncErrorhandler?.UnSubscribeListener();
        asyncLoginhandler?.UnSubscribeListener();
        asyncSavedata?.UnSubscribeListener();
        asyncMatchMaking?.UnSubscribeListener();
        asyncProfileScores?.UnSubscribeListener();
        asyncAlliance?.UnSubscribeListener();
        KX_AsyncMultiplayer.OnGetSessionsSuccessEvent -= OnVersusSessions;
        KX_AsyncMultiplayer.OnConnectionLostEvent -= TellConnectionLost;
        KX_AsyncMultiplayer.OnSignedInAgainEvent -= OnSignedInAgain;
        if (ReferenceEquals(AsyncMatchMaking.Instance, asyncMatchMaking)) AsyncMatchMaking.Instance = null;
        asyncUserinventory?.UnSubscribeListener();
        watchdog?.Unsubscribe();
    }

    protected override void Update()
    {
        asyncLoginhandler?.Step();
        asyncAlliance?.Step();
        watchdog?.Step();
    }

    protected override void OnDestroy()
    {
        ClearAllListeners();
        if (ReferenceEquals(OnlineServices.GameLayer, this)) OnlineServices.GameLayer = null;
        if (_instance == this) _instance = null;
    }

    internal static void ResetForTests()
    {
        // The manager a test made keeps none of its static subscriptions into the next test.
        GetInstance?.ClearAllListeners();
        AsyncModuleCallBackEvent = null;
        _instance = null;
        LoginListeners.Clear();
        AskFacebookLogout = null;
        AsyncQORUserInventory.ResetForTests();
        StartupWatchdog.ResetForTests();
        AsyncSaveData.ResetForTests();
        AsyncQORPlayerData.ResetForTests();
        Reload = (type, user) =>
        {
            PanelReloadRestart.SetupRestart(type, user);
            Scenes.Load(PanelReloadRestart.SceneName);
        };
    }
}

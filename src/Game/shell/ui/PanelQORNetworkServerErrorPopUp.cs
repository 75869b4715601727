using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Liveops.ForceUpdate;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Preferences;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// Turns the online layer's error reports into the app's network and server popups (no network with a retry that
/// waits for the connection, server error, maintenance and account locked, the last two for good) and owns the quick
/// restart while the start-up has not completed. It counts the error popups it has open and announces each change,
/// so the tutorial and the fight can pause while one is shown. Lives on the app's services object from the first scene.
/// </summary>
public sealed class PanelQORNetworkServerErrorPopUp : GameBehaviour
{
    /// <summary>The online layer's kinds of report, by their values there.</summary>
    public enum AsyncErrorTypes { None = 0, Online = 1, Offline = 2, serverError = 3, UserLock = 4, ServerMaintiance = 5 }

    public const string ISITRESTART = "ISITRESTART";
    public const string Template = "PanelOk";
    public const string RestartLogLine = "************************Restart Saving UserName : ";
    public const float networkCheckinterval = 1f;
    public const float checkNetworkinterval = 10f;
    public const float infoRelaunchapp = 100f;

    /// <summary>The number of error popups open, raised at start (0) and at every open and close.</summary>
    public static event Action<int>? OnServerErrorPopupEvent;

    /// <summary>Whether the device has a connection (the game manager's test by default).</summary>
    public static Func<bool> NetworkProbe { get; set; } = GameManager.IsNetworkConnected;

    /// <summary>The online layer's network check: it reports Offline when there is none.</summary>
    public static Action CheckNetworkAvailable { get; set; } = DefaultNetworkCheck;

    /// <summary>A game variable's text, or none.</summary>
    public static Func<string, string?> Variable { get; set; } = PluginsManager.GetVariableValue;

    /// <summary>The quick restart's teardown and reload (the tests replace it to watch it).</summary>
    public static Action<PanelQORNetworkServerErrorPopUp> RestartGame { get; set; } = TearDownAndReload;

    /// <summary>
    /// Until the facade's own periodic network check runs (it starts after the online start-up), the connectivity
    /// monitor stands in for it: a connection lost is reported as Offline and one regained as Online.
    /// </summary>
    public static bool ReportConnectivityChanges { get; set; } = true;

    /// <summary>Whether the facade's periodic network check announces the changes itself.</summary>
    public static Func<bool> FacadeWatchesNetwork { get; set; } = static () => Online.KX_AsyncMultiplayer.Instance?.IsAutoNetworkCheckRunning == true;

    public const float ConnectivityPeriod = 1f;

    static PanelQORNetworkServerErrorPopUp? _instance;

    public PanelPopupOk? serverErrorPopup, serverMaintiancePopup, userLockPopup, relaunchApp;
    public bool IsnetworkChecking;
    public bool networkPing;
    public bool isRestartInitiated = true;
    public AsyncErrorTypes current;
    int _errorPopupCount;

    public static PanelQORNetworkServerErrorPopUp? Instance => _instance is { } i && i && !i.IsDestroyed ? i : null;

    /// <summary>The no-network popup, shared with the forced-update check (same kind, same tag).</summary>
    public static PanelPopupOk? networkErrorPopup
    {
        get => Live(GameForceUpdate.networkErrorPopup);
        set => GameForceUpdate.networkErrorPopup = value;
    }

    public static bool IsNetworkAvailable => NetworkProbe();
    public int ErrorPopupCount => _errorPopupCount;

    /// <summary>A report on the online layer's error road, which every listener of it hears.</summary>
    public static void RaiseAsyncError(int ecode, string emsg, string tag, AsyncErrorTypes type) =>
        Online.AsyncErrorHandler.SendMessage(ecode, emsg, tag, (Online.AsyncErrorHandler.AsyncErrorTypes)(int)type);

    static void DefaultNetworkCheck() => Online.AsyncGameManager.CheckNetworkAvailable();

    // The two enumerations carry the same kinds under the same values.
    void OnOnlineError(int ecode, string? emsg, string? tag, Online.AsyncErrorHandler.AsyncErrorTypes type) =>
        OnAsyncError(ecode, emsg ?? "", tag ?? "", (AsyncErrorTypes)(int)type);

    static PanelPopupOk? Live(PanelPopupOk? p) => p is { IsOpen: true } ? p : null;

    static bool On(string name) => Variable(name) == "1";

    protected override void Awake()
    {
        if (Instance is { } live && live != this)
        {
            Destroy(this);
            return;
        }
        _instance = this;
        if (Transform.Parent is null) KeepAcrossScenes(GameObject);
    }

    protected override void Start()
    {
        if (!ReferenceEquals(_instance, this)) return;
        Online.AsyncErrorHandler.OnAsyncNetworkErrorEvent += OnOnlineError;
        _errorPopupCount = 0;
        isRestartInitiated = true;
        OnServerErrorPopupEvent?.Invoke(0);
        if (GetRestartPrefs())
        {
            StartRoutine(nameof(CheckAndRestartGame));
            SetRestartPrefs(0);
        }
        StartRoutine(nameof(CheckNetworkConnection));
        StartRoutine(nameof(WatchConnectivity));
    }

    IEnumerator WatchConnectivity()
    {
        bool was = true;
        while (ReportConnectivityChanges && !FacadeWatchesNetwork())
        {
            bool now = IsNetworkAvailable;
            if (now != was) RaiseAsyncError(0, "", "", now ? AsyncErrorTypes.Online : AsyncErrorTypes.Offline);
            was = now;
            yield return WaitRealSeconds.For(ConnectivityPeriod);
        }
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        Online.AsyncErrorHandler.OnAsyncNetworkErrorEvent -= OnOnlineError;
        _instance = null;
    }

    public static bool GetRestartPrefs() => KXPlayerPref.GetInt(ISITRESTART, 0) == 1;

    public static void SetRestartPrefs(int value)
    {
        KXPlayerPref.SetInt(ISITRESTART, value);
        KXPlayerPref.Save();
    }

    IEnumerator CheckNetworkConnection()
    {
        while (GameForceUpdate.instance is not { GameUpdateCheckCompleted: true })
        {
            CheckNetworkAvailable();
            yield return WaitRealSeconds.For(checkNetworkinterval);
        }
    }

    IEnumerator CheckAndRestartGame()
    {
        yield return WaitSeconds.For(infoRelaunchapp);
        if (!UIManager.InitializationComplete && Live(relaunchApp) is null)
            relaunchApp = OnPopupOk("k_POP_ERROR_HEADER", "k_POP_ERROR_MISC", "Restart", "k_BUTTON_OK");
    }

    public void OnAsyncError(int ecode, string emsg, string tag, AsyncErrorTypes type)
    {
        switch (type)
        {
            case AsyncErrorTypes.Online:
                if (current >= AsyncErrorTypes.Offline) StartRoutine(nameof(CheckAndRestartGame));
                break;
            case AsyncErrorTypes.Offline:
                if (!IsNetworkAvailable && networkErrorPopup is null)
                {
                    // The game's own data that cannot be written is no lost connection: it is said, with where.
                    var popup = StartupLogin.OwnDataText() is { } ownData
                        ? OnPopupOk(LocalizedText.Get(Platform.OwnDataFailure.TitleKey), ownData, "Offline", LocalizedText.Get("k_BUTTON_RETRY"), localise: false)
                        : OnPopupOk("k_POP_NETWORK_HEADER", "k_POP_NETWORK_INACTIVE", "Offline", "k_BUTTON_RETRY");
                    networkErrorPopup = popup;
                    IsnetworkChecking = networkPing = isRestartInitiated = false;
                    ReStart(popup);
                    if (popup.IsOpen && !popup.GameObject.ActiveSelf) FloatingText.Show(LocalizedText.Get("k_POP_NETWORK_INACTIVE"), FloatingText.Red, 5f);
                }
                break;
            case AsyncErrorTypes.serverError:
                ServerError(emsg);
                break;
            case AsyncErrorTypes.UserLock:
                if (Live(userLockPopup) is null) userLockPopup = Permanent("k_POP_PROFILE_LOCKED_TITLE", "k_POP_PROFILE_LOCKED", "UserLock");
                break;
            case AsyncErrorTypes.ServerMaintiance:
                if (Live(serverMaintiancePopup) is null) serverMaintiancePopup = Permanent("k_POP_NETWORK_MAIT_TITLE", "k_POP_NETWORK_MAIT", "ServerMaintiance");
                break;
        }
        current = type;
    }

    // Before the start-up completes a server error always shows as a popup; afterwards only with "ENABLE_SERVER_ERROR",
    // and then as a short floating text when "ENABLE_FLOATING_SERVER_ERROR" is on too.
    void ServerError(string message)
    {
        bool on = On("ENABLE_SERVER_ERROR"), floating = On("ENABLE_FLOATING_SERVER_ERROR"), ready = UIManager.InitializationComplete;
        if (floating) message = LocalizedText.Get("k_POP_ERROR_MISC");
        if (on && floating && IsNetworkAvailable && ready)
        {
            FloatingText.Show(message, FloatingText.Red, 3f);
            return;
        }
        if (!on && ready) return;
        if (IsNetworkAvailable && Live(serverErrorPopup) is null)
            serverErrorPopup = OnPopupOk(LocalizedText.Get("k_POP_ERROR_HEADER"), message, "serverError", LocalizedText.Get("k_BUTTON_OK"), localise: false);
    }

    PanelPopupOk Permanent(string title, string body, string tag)
    {
        var popup = OnPopupOk(title, body, tag, "k_BUTTON_OK");
        popup.HideButton();
        popup.hasCloseButton = false;
        popup.objClose?.SetActive(false);
        return popup;
    }

    PanelPopupOk OnPopupOk(string title, string body, string tag, string buttonText, bool localise = true)
    {
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>(Template, tag, OnPopupButtonPressed);
        popup.restrictBackbutton = true;
        popup.ShowCustomPopup(localise ? LocalizedText.Get(title) : title, localise ? LocalizedText.Get(body) : body, localise ? LocalizedText.Get(buttonText) : buttonText);
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Server_Error);
        _errorPopupCount++;
        OnServerErrorPopupEvent?.Invoke(_errorPopupCount);
        return popup;
    }

    public void ClosePopUp(PanelPopupOk popup)
    {
        popup.ClosePopup(true);
        _errorPopupCount--;
        OnServerErrorPopupEvent?.Invoke(_errorPopupCount);
    }

    public void ReStart(PanelPopupOk? popup)
    {
        if (IsNetworkAvailable)
        {
            if (popup is not null && popup.IsOpen) ClosePopUp(popup);
            Restart();
            return;
        }
        if (IsnetworkChecking || popup is null) return;
        StartRoutine(CheckingAnimation(popup));
        IsnetworkChecking = true;
    }

    IEnumerator CheckingAnimation(PanelPopupOk popup)
    {
        while (true)
        {
            if (IsNetworkAvailable)
            {
                IsnetworkChecking = false;
                ReStart(popup);
                yield break;
            }
            PauseInGame();
            if (popup.IsOpen)
            {
                if (networkPing)
                {
                    popup.AnimateBodyText(LocalizedText.Get("k_POP_NETWORK_CONNECT"));
                    yield return WaitRealSeconds.For(networkCheckinterval);
                    networkPing = false;
                }
                else popup.AnimateBodyText(StartupLogin.OwnDataText() ?? LocalizedText.Get("k_POP_NETWORK_INACTIVE"));
            }
            yield return null;
        }
    }

    public static void PauseInGame()
    {
        if (GameManager.State == GameManager.GameState.GAME) UIManager.AttemptPauseCombat?.Invoke(true, false);
    }

    public void OnPopupButtonPressed(string tag, PopupButtonClick button, PopUpBase popup)
    {
        if (button != PopupButtonClick.CenterButtonClick || popup is not PanelPopupOk ok) return;
        switch (tag)
        {
            case "Offline":
                networkPing = true;
                if (!IsNetworkAvailable) ReStart(ok);
                else
                {
                    ClosePopUp(ok);
                    Restart();
                }
                break;
            case "serverError":
                ClosePopUp(ok);
                isRestartInitiated = false;
                Restart();
                break;
            case "Restart":
                isRestartInitiated = false;
                Restart();
                break;
        }
    }

    /// <summary>The quick restart: refused once the start-up has completed, and while one is under way.</summary>
    public void Restart()
    {
        if (UIManager.InitializationComplete || isRestartInitiated) return;
        isRestartInitiated = true;
        RestartGame(this);
    }

    // The long-lived managers and the online layer go, the UI state is cleared, the login is kept for the next run,
    // and the intro loads again: its start-up makes every one of them afresh.
    static void TearDownAndReload(PanelQORNetworkServerErrorPopUp self)
    {
        foreach (var name in new[] { "AudioManager", "UIManager", "GameManager" })
            if (GameObject.Find(name) is { } go) DestroyNow(go);
        if (Online.AsyncGameManager.GetInstance is { } online)
        {
            online.ClearAllListeners();
            DestroyNow(online.GameObject);
        }
        PopupManager.Reset();
        if (GameObject.Find("PopupManager") is { } pm) DestroyNow(pm);
        UIManager.Reset();
        // The next run signs in again as the same user: the facade logs out and keeps that login (user name only).
        var user = Online.KX_AsyncMultiplayer.UserName ?? "";
        EngineLog.Error(RestartLogLine + user);
        Online.KX_AsyncMultiplayer.Instance?.Logout();
        Online.KX_AsyncMultiplayer.SaveLogin(user, null, Online.KX_AsyncMultiplayer.KX_Login_Type.UserName);
        SetRestartPrefs(1);
        if (Online.KX_AsyncMultiplayer.Instance is { } facade)
        {
            DestroyNow(facade.GameObject);
            Online.KX_AsyncMultiplayer.ClearAll();
        }
        Resources.UnloadUnused();
        GC.Collect();
        if (Scenes.IsRegistered(GameForceUpdate.INTRO_SCENE)) Scenes.Load(GameForceUpdate.INTRO_SCENE);
    }

    /// <summary>The real teardown, for tests that replaced it.</summary>
    internal static Action<PanelQORNetworkServerErrorPopUp> ResetForTestsDefaultRestart => TearDownAndReload;

    internal static void ResetForTests()
    {
        if (Instance is { } i) DestroyNow(i.GameObject);
        _instance = null;
        OnServerErrorPopupEvent = null;
        FacadeWatchesNetwork = static () => Online.KX_AsyncMultiplayer.Instance?.IsAutoNetworkCheckRunning == true;
        NetworkProbe = GameManager.IsNetworkConnected;
        CheckNetworkAvailable = DefaultNetworkCheck;
        Variable = PluginsManager.GetVariableValue;
        RestartGame = TearDownAndReload;
        ReportConnectivityChanges = true;
    }
}

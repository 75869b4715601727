/*
 * Runs as a component that Init puts on its own scene object and Start registers as the single
 * instance, published to the rest of the game as its online services. Start then loads stored
 * state and asks for the server time, or reports a failure event when the backend is disabled or
 * has no manager. A request first passes InitialCheck, which counts it as in flight; its answer
 * arrives through OnSuccess or OnFaliure, which count it down and raise the static events. Backend
 * events are subscribed while the component is enabled. ClearAll, also reached from OnDestroy,
 * withdraws all this so that Init can start afresh.
 */
using System.Collections;
using System.Numerics;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Platform.Diagnostics;
using Hub = Qorvanguard.Game.Backend.Nimbrel.Events;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The online facade: one component surviving scene loads that wraps every call of the game into the backend
/// client. Requests are fire-and-forget; answers come back as the facade's static events with the caller's tag.
/// Everything runs on the main thread.
/// </summary>
public sealed partial class KX_AsyncMultiplayer : GameBehaviour, IOnlineFacade, ISavedDataFacade, IServerClock, IWalletAnswers
{
    public const string DisplayNameTag = "<|<>|>";
    public const string ForcedProfileTag = "<|()|>";
    public const string KXPlugin_dataKey = "KXPlugin";
    public const string log_prefix = "KX_Async:: ";
    public const string rewardsTag = "processRewards";
    public const string itemRequestTag = "itemRequest";
    public const string clanProfileScoreTag = "clanProfileScore";

    static KX_AsyncMultiplayer? instance;
    static readonly string[] existingLeagueSeperator = ["|||"];
    static bool bIgnoreIndicator, bDisableIndicatorEvent;
    static long apiCount;
    static int requestCount;

    public readonly string ExistingEventsTag = "||~||";
    KX_Player? player;
    /// <summary>The diagnostic overlay is expanded (its toggle).</summary>
    public bool bShowInfo { get; set; }
    /// <summary>
    /// Set while the backend handlers are attached. OnEnable is not the sole way into the public
    /// RegisterEventHandlers, and a second subscription would make each answer run its handler
    /// twice.
    /// </summary>
    bool registered;

    public static KX_AsyncMultiplayer? Instance => instance;
    /// <summary>
    /// A registered component is not enough: a player object must exist and the login flag must be
    /// set. OnAppQuit and OnDestroy reset both, so this turns false there.
    /// </summary>
    public static bool IsInitialized => instance != null && instance.player != null && bIsLoggedIn;
    public static string[] ExistingLeagueSeperator => existingLeagueSeperator;
    public static bool IsTimerInitialized => bIsTimerInitialized;
    public static bool LeaguesEligiblityCheat => false;
    /// <summary>
    /// Holds for one request: the next InitialCheck reads it and sets it back to false, even when
    /// that request is refused.
    /// </summary>
    public static bool IgnoreIndicator { get => bIgnoreIndicator; set => bIgnoreIndicator = value; }
    public static bool DisableIndicatorEvent { get => bDisableIndicatorEvent; set => bDisableIndicatorEvent = value; }
    public static long APICount => apiCount;
    public static bool IsBusy => requestCount > 0;
    public KX_Player? CurrentPlayer => player;
    public bool isPlayerValid => !string.IsNullOrEmpty(player?.userName);

    /// <summary>Requests in flight that count for the wait indicator; never below 0.</summary>
    public static int RequestCount
    {
        get => requestCount;
        set
        {
            // Stored before the events are raised, so a listener reading RequestCount or IsBusy
            // sees the new value. Going 0, 1, 2, 1, 0 raises start, nothing, start again, then
            // stop: a start listener must accept repeats. An answer that was not counted takes 0
            // to -1, which is held at 0 and raises stop once more.
            requestCount = value;
            if (value < 1)
            {
                requestCount = 0;
                if (!bDisableIndicatorEvent) OnStopIndicatorEvent?.Invoke();
            }
            else if (value == 1 && !bDisableIndicatorEvent) OnStartIndicatorEvent?.Invoke();
        }
    }

    internal static void Log(string text, KX_ExternDeclarations.LogType type = KX_ExternDeclarations.LogType.Normal)
    {
        if (KX_ServerLayer.bEnableLogs) KX_ExternDeclarations.NativeLog(log_prefix + text, type);
    }

    /// <summary>Makes sure the facade exists, or re-announces the server time to a late caller.</summary>
    public static void Init()
    {
        // The instance field is set by Start and not here, so Instance stays null until the new
        // component's Start has run.
        if (instance == null)
        {
            var go = new GameObject("KX_AsyncMultiplayer");
            go.AddComponent<KX_AsyncMultiplayer>();
        }
        else if (currentTimeInSeconds == 0) instance.GetCurrentTime(null);
        else OnAsyncSuccessEvent?.Invoke(currentTimeInSeconds, null);
    }

    /// <summary>The request check: false means the request must not be sent.</summary>
    public bool InitialCheck(string? tag, bool bIgnoreRequestCount)
    {
        // The finally block clears the indicator flag on the offline exit too; left set, it would
        // silence the wait indicator for a later, unrelated request.
        try
        {
            if (!IsNetworkAvailable)
            {
                // Offline leaves before either counter is raised, so a refused request leaves
                // nothing in flight that an answer would have to count down.
                OnNetworkEvent(false, tag);
                return false;
            }
            // A request counted here is counted down by OnSuccess or OnFaliure when that call
            // leaves its bIgnoreRequestCount false. A request that passes true here should have
            // its answer pass true as well, or the answer takes away another request's count.
            if (!bIgnoreRequestCount && !bIgnoreIndicator) RequestCount++;
            apiCount++;
            Log("apiCount := " + apiCount.ToString(CultureInfo.InvariantCulture));
            return true;
        }
        finally { bIgnoreIndicator = false; }
    }

    /// <summary>
    /// Sends the user's changed attributes outside <see cref="InitialCheck"/>. Its answer is counted down as every
    /// other's, so it counts as in flight too: else the count runs out while requests are still on their way.
    /// </summary>
    internal static void SendProfile(NBUser user, string? tag)
    {
        // Without changed attributes nothing is sent and no answer will come, so raising the count
        // here would leave the wait indicator running.
        if (user.changed_attribs.Count == 0) return;
        apiCount++;
        // Raised before UpdateProfile, so the request is already counted if its answer should
        // arrive during the call.
        RequestCount++;
        user.UpdateProfile(tag);
    }

    public void OnSuccess(object? response, string? tag, bool bIgnoreRequestCount = false)
    {
        // Counted down before the event, so a listener that sends a follow-up request starts from
        // the right number. With one request in flight the stop event comes first, then
        // OnSuccessEvent.
        if (!bIgnoreRequestCount) RequestCount--;
        Log("OnSuccess  tag " + tag);
        OnSuccessEvent?.Invoke(response, tag);
    }

    public void OnFaliure(object? exception, int errorCode, string? errorMsg, string? tag, bool bIgnoreRequestCount = false)
    {
        if (!bIgnoreRequestCount) RequestCount--;
        // Changes the logged number alone: code 0 with "Connection Error" in its text is written
        // as 1, to tell it from other zero codes. The match is case-sensitive, and NoteFailure
        // still receives the code as it came.
        int logged = errorCode == 0 && errorMsg != null && errorMsg.Contains("Connection Error", StringComparison.Ordinal) ? 1 : errorCode;
        Log("OnFaliure " + logged.ToString(CultureInfo.InvariantCulture) + " " + errorMsg + " tag " + tag, KX_ExternDeclarations.LogType.Error);
        // Listeners get the exception and the tag but not the code; NoteFailure runs after them,
        // with all four values.
        OnFailureEvent?.Invoke(exception, tag);
        NoteFailure(exception, errorCode, errorMsg, tag);
    }

    void Fail(NBException e, string? tag) => OnFaliure(e, e.err_code, e.err_str, tag);

    /// <summary>The usual failure handler: log, report to the frame, raise the failure event with code and code text.</summary>
    void Failed(string handler, NBException e, string? tag, Action<int, string?, string?>? raise)
    {
        Log(handler + " " + e.Message + " tag " + tag);
        // The general path goes first: the count is lowered and OnFailureEvent raised before the
        // handler's own event, which may be null when nobody listens.
        Fail(e, tag);
        raise?.Invoke(e.err_code, e.err_str, tag);
    }

    protected override void OnEnable() => RegisterEventHandlers();

    protected override void OnDisable() => UnRegisterEventHandlers();

    protected override void Start()
    {
        // A second live component removes itself before it publishes or requests anything. One
        // whose predecessor is already destroyed goes on and takes its place.
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            // The component goes; its scene object stays.
            EngineObject.Destroy(this);
            return;
        }
        instance = this;
        OnlineAnalytics.Install();
        EngineObject.KeepAcrossScenes(GameObject);
        if (!KX_ServerLayer.IsCreated) KX_ServerLayer.Init();
        PlayerDisplaySetting = KX_ServerLayer.displayName;
        // Done ahead of the two early exits below, so the game finds a facade to ask even when no
        // backend is started.
        PublishServices();
        if (!KX_ServerLayer.bEnabled)
        {
            OnAsyncFailedEvent?.Invoke(-1, "ASYNC_DISABLED", "");
            return;
        }
        // The pattern fails for a missing manager as well as for one that exists but has been
        // destroyed.
        if (NBManager.instance is not { IsDestroyed: false })
        {
            // No settings asset: there is no backend to ask, and the game goes on as offline.
            OnAsyncFailedEvent?.Invoke(-1, "NO_SETTINGS", "");
            return;
        }
        // Must come before StartQueued: downloads queued earlier need this component to host their
        // WWWLoadData routine.
        KX_WWWRequest.callingComponent = this;
        KX_WWWRequest.StartQueued();
        Load();
        GetCurrentTime(null);
    }

    /// <summary>The last download hosted for <see cref="KX_WWWRequest"/>: a texture, a text or null.</summary>
    public object? loaded { get; private set; }

    /// <summary>
    /// The download routine of a <see cref="KX_WWWRequest"/>, started by name: a plain GET within the request's time
    /// and size limits. A body is never logged (it is another player's data); a picture only when it is PNG or JPEG.
    /// </summary>
    public IEnumerator WWWLoadData(KX_WWWRequest request)
    {
        using var www = WebRequest.Get(request.url);
        www.Timeout = KX_WWWRequest.TimeoutSec;
        www.Send();
        yield return www;
        Log("WWWLoadData " + (request.textureKey ?? "") + " " + (www.Error ?? www.Data.Length.ToString(CultureInfo.InvariantCulture) + " bytes"));
        // Size is checked once the body has arrived, so the limit decides what is handed on. Both
        // failures reset loaded to null first, so that no earlier download is taken for this one.
        if (www.Error != null || www.Data.Length > ImgLoadRequest.MaxPictureBytes)
        {
            loaded = null;
            request.Failure(www.Error ?? "larger than " + ImgLoadRequest.MaxPictureBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
            yield break;
        }
        // The bytes decide and not the address: a PNG or JPEG body becomes a texture. Any other
        // body, or a picture for which FromBytes gives null, falls through to the text on the next
        // line. The value is in loaded before Success is called.
        loaded = KX_WWWRequest.IsPictureBody(www.Data) ? Texture.FromBytes(www.Data, "picture") : null;
        loaded ??= www.Text;
        request.Success(loaded);
    }

    /// <summary>The game's seams (profile scores, save, clock, wallet answers) answered by this facade.</summary>
    void PublishServices()
    {
        OnlineServices.Facade = this;
        OnlineServices.SaveFacade = this;
        OnlineServices.ServerClock = this;
        OnlineServices.WalletAnswers = this;
    }

    void WithdrawServices()
    {
        // Each slot is emptied just when it still holds this component, so a service that someone
        // else has put there since stays in place.
        if (ReferenceEquals(OnlineServices.Facade, this)) OnlineServices.Facade = null;
        if (ReferenceEquals(OnlineServices.SaveFacade, this)) OnlineServices.SaveFacade = null;
        if (ReferenceEquals(OnlineServices.ServerClock, this)) OnlineServices.ServerClock = null;
        if (ReferenceEquals(OnlineServices.WalletAnswers, this)) OnlineServices.WalletAnswers = null;
    }

    protected override void Update()
    {
        // The clock belongs to the registered facade only: an old component left behind must not step it too.
        if (instance != this) return;
        PhysicsStep();
        ChatStep();
        InfoToggleStep();
        WatchSilentAnswers();
        WatchPoll();
        ReconnectStep();
    }

    protected override void OnAppPause(bool paused) => HandleApplicationPause(paused, false);

    /// <summary>
    /// Focus is the reverse of pause, hence the negation: losing focus arrives as paused = true.
    /// The second argument tells HandleApplicationPause that the change came from focus and not
    /// from a real pause.
    /// </summary>
    protected override void OnAppFocus(bool focused) => HandleApplicationPause(!focused, true);

    protected override void OnAppQuit()
    {
        DisconnectChatServer();
        player?.Clear();
        player = null;
        bIsLoggedIn = false;
    }

    protected override void OnDestroy()
    {
        DisconnectChatServer();
        player?.Clear();
        player = null;
        bIsLoggedIn = false;
        // A duplicate discarded by Start is not the registered instance, so its end must not
        // withdraw the services and handlers of the one still running.
        if (instance == this) ClearAll();
    }

    /// <summary>Takes the registered facade out of service; a later <see cref="Init"/> creates a fresh one.</summary>
    public static void ClearAll()
    {
        // Kept in a local because the static field is emptied before the component is destroyed.
        // With nothing registered the call does nothing, so it can be repeated.
        var f = instance;
        if (f == null) return;
        bIsTimerInitialized = false;
        // The restart's next login starts from no user at all.
        NBManager.User = null;
        f.UnRegisterEventHandlers();
        f.WithdrawServices();
        KX_ServerLayer.ClearAll();
        // Emptied before Destroy, so that the component's OnDestroy no longer finds itself
        // registered and does not enter ClearAll a second time.
        instance = null;
        // The component is taken out of service as well, so it cannot double any subscription or step.
        if (!f.IsDestroyed) EngineObject.Destroy(f);
    }

    /// <summary>The diagnostic overlay's toggle: a press on it expands or collapses the box.</summary>
    internal static readonly Rect InfoToggle = new(8, 8, 72, 20);

    void InfoToggleStep()
    {
        // Needs the layer's own bShowInfo, which allows the overlay at all; the property of the
        // same name on this class just says whether it is expanded.
        if (KX_ServerLayer.bShowInfo && Input.PointerDown && InfoToggle.Contains(Input.PointerPosition)) bShowInfo = !bShowInfo;
    }

    /// <summary>
    /// The text that infoLines was split from, kept to be compared by reference. A collapsed
    /// overlay gives null, which empties the lines.
    /// </summary>
    string? infoSource;
    string[] infoLines = [];

    protected override void OnGuiPass(DrawList draw)
    {
        if (!KX_ServerLayer.bShowInfo) return;
        var info = bShowInfo ? KX_ServerLayer.infoStr : null;
        // The text's lines are split once per text, not every frame.
        if (!ReferenceEquals(info, infoSource))
        {
            infoSource = info;
            infoLines = string.IsNullOrEmpty(info) ? [] : info.Split('\n');
        }
        // The box grows by 18 per line from a base of 28. Three lines give 440 by 82, ending at y
        // 86, and the last line's text starts at 68, one line height above that. Without lines it
        // is 80 by 28, a margin of 4 around the toggle.
        draw.Quad(new Rect(4, 4, infoLines.Length > 0 ? 440 : 80, 28 + 18 * infoLines.Length), new Color(0, 0, 0, 170));
        draw.Quad(InfoToggle, bShowInfo ? new Color(90, 140, 90) : Color.Grey);
        draw.Text(bShowInfo ? "" : "Server", new Vector2(12, 10), 14, Color.White);
        for (int i = 0; i < infoLines.Length; i++) draw.Text(infoLines[i], new Vector2(10, 32 + 18 * i), 14, Color.White);
    }

    public void RegisterEventHandlers()
    {
        if (registered) return;
        registered = true;
        // Every subscription in this list needs its removal in UnRegisterEventHandlers, written
        // for the same event and handler. One left out there would go on calling a component that
        // has been taken out of service.
        Hub.Timer.OnCurrentTimeRequestSuccess += OnCurrentTimeRequestSuccessEvent;
        Hub.Timer.OnCurrentTimeRequestFailed += OnCurrentTimeRequestFailedEvent;
        Hub.NBManager.OnNetworkError += OnNetworkError;
        Hub.NBManager.OnServerError += OnServerError;
        Hub.NBManager.OnProfileLockedError += OnProfileLockedError;
        Hub.NBManager.OnServerMaintenanceError += OnServerMaintenanceError;
        Hub.UserProfile.OnProfileCreated += OnProfileCreatedEvent;
        Hub.UserProfile.OnProfileCreationFailed += OnProfileCreationFailedEvent;
        Hub.UserProfile.OnLoginSucceeded += OnLoginSucceededEvent;
        Hub.UserProfile.OnLoginFailed += OnLoginFailedEvent;
        Hub.UserProfile.OnProfileRetrieved += OnProfileRetrievedEvent;
        Hub.UserProfile.OnProfileRetrievalFailed += OnProfileRetrievalFailedEvent;
        Hub.UserProfile.OnProfileUpdated += OnProfileUpdatedEvent;
        Hub.UserProfile.OnProfileUpdateFailed += OnProfileUpdateFailedEvent;
        Hub.UserProfile.OnProfileSearchCompleted += OnProfileSearchCompletedEvent;
        Hub.UserProfile.OnProfileSearchFailed += OnProfileSearchFailedEvent;
        Hub.Scores.OnProfileScoresUpdated += OnProfileScoresUpdatedEvent;
        Hub.Scores.OnProfileScoreUpdateFailed += OnProfileScoreUpdateFailedEvent;
        Hub.Scores.OnProfileScoresRetrieved += OnProfileScoresRetrievedEvent;
        Hub.Scores.OnProfileScoresRetrievalFailed += OnProfileScoresRetrievalFailedEvent;
        Hub.Wallet.OnWalletUpdated += OnWalletUpdatedEvent;
        Hub.Notifications.OnDeviceRegistrationSucceeded += OnDeviceRegistrationSucceededEvent;
        Hub.Notifications.OnDeviceRegistrationFailed += OnDeviceRegistrationFailedEvent;
        Hub.Notifications.OnDeviceUnregistrationSucceeded += OnDeviceUnregistrationSucceededEvent;
        Hub.Notifications.OnDeviceUnregistrationFailed += OnDeviceUnregistrationFailedEvent;
        Hub.Wallet.OnWalletUpdateFailed += OnWalletUpdateFailedEvent;
        Hub.Wallet.OnWalletCreditSuccess += OnWalletCreditSuccessEvent;
        Hub.Wallet.OnWalletCreditFailed += OnWalletCreditFailedEvent;
        Hub.Wallet.OnWalletDebitSuccess += OnWalletDebitSuccessEvent;
        Hub.Wallet.OnWalletDebitFailed += OnWalletDebitFailedEvent;
        Hub.Storage.OnStateRetrieved += OnStateRetrievedEvent;
        Hub.Storage.OnStateRetrievalFailed += OnStateRetrievalFailedEvent;
        Hub.Storage.OnStateUpdated += OnStateUpdatedEvent;
        Hub.Storage.OnStateUpdateFailed += OnStateUpdateFailedEvent;
        RegisterInventoryHandlers();
        RegisterSocialHandlers();
        RegisterLeagueHandlers();
        // The clan and chat helpers serve both directions: true attaches here, false detaches in
        // UnRegisterEventHandlers.
        RegisterClanHandlers(true);
        RegisterChatHandlers(true);
        RegisterSessionHandlers();
        Hub.Social.OnTokenUpdateSuccess += OnTokenUpdateSuccessEvent;
        Hub.Social.OnTokenUpdateFailed += OnTokenUpdateFailedEvent;
    }

    public void UnRegisterEventHandlers()
    {
        // OnDisable and ClearAll can both lead here for the same component; the second call finds
        // the flag down and returns.
        if (!registered) return;
        registered = false;
        Hub.Timer.OnCurrentTimeRequestSuccess -= OnCurrentTimeRequestSuccessEvent;
        Hub.Timer.OnCurrentTimeRequestFailed -= OnCurrentTimeRequestFailedEvent;
        Hub.NBManager.OnNetworkError -= OnNetworkError;
        Hub.NBManager.OnServerError -= OnServerError;
        Hub.NBManager.OnProfileLockedError -= OnProfileLockedError;
        Hub.NBManager.OnServerMaintenanceError -= OnServerMaintenanceError;
        Hub.UserProfile.OnProfileCreated -= OnProfileCreatedEvent;
        Hub.UserProfile.OnProfileCreationFailed -= OnProfileCreationFailedEvent;
        Hub.UserProfile.OnLoginSucceeded -= OnLoginSucceededEvent;
        Hub.UserProfile.OnLoginFailed -= OnLoginFailedEvent;
        Hub.UserProfile.OnProfileRetrieved -= OnProfileRetrievedEvent;
        Hub.UserProfile.OnProfileRetrievalFailed -= OnProfileRetrievalFailedEvent;
        Hub.UserProfile.OnProfileUpdated -= OnProfileUpdatedEvent;
        Hub.UserProfile.OnProfileUpdateFailed -= OnProfileUpdateFailedEvent;
        Hub.UserProfile.OnProfileSearchCompleted -= OnProfileSearchCompletedEvent;
        Hub.UserProfile.OnProfileSearchFailed -= OnProfileSearchFailedEvent;
        Hub.Scores.OnProfileScoresUpdated -= OnProfileScoresUpdatedEvent;
        Hub.Scores.OnProfileScoreUpdateFailed -= OnProfileScoreUpdateFailedEvent;
        Hub.Scores.OnProfileScoresRetrieved -= OnProfileScoresRetrievedEvent;
        Hub.Scores.OnProfileScoresRetrievalFailed -= OnProfileScoresRetrievalFailedEvent;
        Hub.Wallet.OnWalletUpdated -= OnWalletUpdatedEvent;
        Hub.Notifications.OnDeviceRegistrationSucceeded -= OnDeviceRegistrationSucceededEvent;
        Hub.Notifications.OnDeviceRegistrationFailed -= OnDeviceRegistrationFailedEvent;
        Hub.Notifications.OnDeviceUnregistrationSucceeded -= OnDeviceUnregistrationSucceededEvent;
        Hub.Notifications.OnDeviceUnregistrationFailed -= OnDeviceUnregistrationFailedEvent;
        Hub.Wallet.OnWalletUpdateFailed -= OnWalletUpdateFailedEvent;
        Hub.Wallet.OnWalletCreditSuccess -= OnWalletCreditSuccessEvent;
        Hub.Wallet.OnWalletCreditFailed -= OnWalletCreditFailedEvent;
        Hub.Wallet.OnWalletDebitSuccess -= OnWalletDebitSuccessEvent;
        Hub.Wallet.OnWalletDebitFailed -= OnWalletDebitFailedEvent;
        Hub.Storage.OnStateRetrieved -= OnStateRetrievedEvent;
        Hub.Storage.OnStateRetrievalFailed -= OnStateRetrievalFailedEvent;
        Hub.Storage.OnStateUpdated -= OnStateUpdatedEvent;
        Hub.Storage.OnStateUpdateFailed -= OnStateUpdateFailedEvent;
        UnRegisterInventoryHandlers();
        UnRegisterSocialHandlers();
        UnRegisterLeagueHandlers();
        RegisterClanHandlers(false);
        RegisterChatHandlers(false);
        UnRegisterSessionHandlers();
        Hub.Social.OnTokenUpdateSuccess -= OnTokenUpdateSuccessEvent;
        Hub.Social.OnTokenUpdateFailed -= OnTokenUpdateFailedEvent;
    }

    /// <summary>Forgets the class-level state, the listeners and the test seams (tests and a new engine host).</summary>
    internal static void ResetForTests()
    {
        instance = null;
        Backend.ClanActivityManager.Reset();
        bIgnoreIndicator = bDisableIndicatorEvent = false;
        apiCount = 0;
        // Written to the field and not through RequestCount, so no stop event reaches a listener
        // during the reset.
        requestCount = 0;
        bIsTimerInitialized = false;
        currentDateTime = DateTime.MinValue;
        currentTimeInSeconds = prevSyncTimeInSeconds = 0;
        bIsNewUser = bIsLoggedIn = false;
        bPollNotificationsActive = bPollInProgress = false;
        savedData = null;
        saveDataLastModified = 0;
        KX_GlobalInventory.ResetForTests();
        Load();
        // Puts the engine's clock and the real connection check back in place of whatever a test
        // has set.
        RealTime = () => Time.RealtimeSinceStartupAsDouble;
        NetworkProbe = Platform.Internet.KXInternetConnection.IsInternetConnected;
        ResetEventsForTests();
        KX_WWWRequest.callingComponent = null;
        KX_WWWRequest.Clear();
    }

    internal static void SetLoggedInForTests(bool value) => bIsLoggedIn = value;

    // --- the game's seams ---

    bool IOnlineFacade.IsInitialized => IsInitialized;
    string? IOnlineFacade.userName => userName;
    bool ISavedDataFacade.IsInitialized => IsInitialized;
    string? ISavedDataFacade.userName => userName;
    string ISavedDataFacade.DeviceID => DeviceID;
    /// <summary>
    /// Uses the same rule as Init: 0 stands for a server time not yet received. Callers should ask
    /// this before they rely on UtcNow.
    /// </summary>
    bool IServerClock.IsKnown => currentTimeInSeconds > 0;
    /// <summary>
    /// SpecifyKind changes the label and not the value: 12:00 stays 12:00 and is merely marked as
    /// UTC, so later conversions do not take it for local time.
    /// </summary>
    DateTime IServerClock.UtcNow => DateTime.SpecifyKind(currentDateTime, DateTimeKind.Utc);

    /// <summary>
    /// Converted by number, so both login enums must give the same value to the same kind of login.
    /// A member added to one needs its match in the other.
    /// </summary>
    void ISavedDataFacade.SaveLogin(string? uName, string? dName, eLoginType lType) => SaveLogin(uName, dName, (KX_Login_Type)(int)lType);
}

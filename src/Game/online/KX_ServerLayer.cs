using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Diagnostics;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The online settings, class-level: copied once from the settings asset, overridden by the game's start-up and
/// by remote game variables, and the backend client's manager made from them. Remote variables may point the
/// service addresses only at loopback or the asset's allowed hosts, since the secret goes with every request;
/// the secret is never logged or shown.
/// </summary>
public sealed class KX_ServerLayer
{
    public enum DisplayName { UserName = 0, FirstName = 1, FirstName_LastName = 2, Email = 3, Default = 4, Max = 5 }

    static KX_ServerLayer? instance;
    public static KX_ServerSettings? settings;

    public static bool bEnabled = true;
    public static string? appId;
    /// <summary>The service's shared secret; exposed to the client's manager only, never logged.</summary>
    public static string? secretKey;
    public static string? upcomingLeagueUrl_KX_Sandbox, upcomingLeagueUrl_KX_Live, runningLeagueUrl_KX_Sandbox, runningLeagueUrl_KX_Live;
    public static string? currentTimeUrl_KX;
    public static string gameID = "";
    public static string deviceID = "";
    public static string version = "";
    public static bool bUseRunningLeagues_KX = true;
    public static bool bUseUpcomingLeagues_KX = true;
    public static int notificationPollInterval = 120;
    public static int notificationMsgLimit = 50;
    public static int clanActivityInterval = 30;
    public static int clanActivityMagLimit = 10;
    public static bool bSandbox = true;
    public static bool bAutoSyncTime = true;
    public static int syncDurationSec = 300;
    public static DisplayName displayName = DisplayName.Default;
    public static bool bEnableChat;
    public static bool bEnableGifting;
    public static bool bEnableLogs = true;
    public static string profanityReplaceStr = "#####";
    public static int retry_count = 3;
    public static int connect_timeout = 13;
    public static bool bShowInfo;
    public static string? infoStr;
    /// <summary>Host of the OAuth2 token-information endpoint; empty turns the lookup off.</summary>
    public static string TokenInfoHost = "";
    /// <summary>How long the facade waits for an answer the client may never give (a login, the first time).</summary>
    public static float requestTimeoutSec = 60f;

    /// <summary>Where the asset comes from: the built-in resource (or one a host registered there); tests give their own.</summary>
    internal static Func<KX_ServerSettings?> AssetSource = () => Resources.Load<KX_ServerSettings>(KX_ServerSettings.AssetPath);
    /// <summary>The game variables the overrides read; tests give their own.</summary>
    internal static Func<string, string?> Variable = PluginsManager.GetVariableValue;

    public static KX_ServerLayer? Instance => instance;
    public static bool IsCreated => instance != null;
    public static bool IsEnabled { get => bEnabled; set => bEnabled = value; }
    public static bool IsLoggingEnabled { get => bEnableLogs; set => bEnableLogs = value; }
    public static bool IsUsingRunningLeagues_KX { get => bUseRunningLeagues_KX; set => bUseRunningLeagues_KX = value; }
    public static bool IsUsingUpcomingLeagues_KX { get => bUseUpcomingLeagues_KX; set => bUseUpcomingLeagues_KX = value; }
    public static bool IsSandbox { get => bSandbox; set => bSandbox = value; }
    public static bool IsAutoSyncTime { get => bAutoSyncTime; set => bAutoSyncTime = value; }
    public static int AutoSyncDuration { get => syncDurationSec; set => syncDurationSec = value; }
    public static bool IsChatEnabled { get => bEnableChat; set => bEnableChat = value; }
    public static bool IsGiftingEnabled { get => bEnableGifting; set => bEnableGifting = value; }
    public static string? RunningLeaguesUrl_KX => bSandbox ? runningLeagueUrl_KX_Sandbox : runningLeagueUrl_KX_Live;
    public static string? UpcomingLeaguesUrl_KX => bSandbox ? upcomingLeagueUrl_KX_Sandbox : upcomingLeagueUrl_KX_Live;
    public static string CurrentTimeUrl_KX { get => currentTimeUrl_KX ?? ""; set => currentTimeUrl_KX = value; }
    public static string? UpcomingLeaguesUrl_KX_Sandbox { get => upcomingLeagueUrl_KX_Sandbox; set => upcomingLeagueUrl_KX_Sandbox = value; }
    public static string? UpcomingLeaguesUrl_KX_Live { get => upcomingLeagueUrl_KX_Live; set => upcomingLeagueUrl_KX_Live = value; }
    public static string? RunningLeaguesUrl_KX_Sandbox { get => runningLeagueUrl_KX_Sandbox; set => runningLeagueUrl_KX_Sandbox = value; }
    public static string? RunningLeaguesUrl_KX_Live { get => runningLeagueUrl_KX_Live; set => runningLeagueUrl_KX_Live = value; }
    public static int NotificationPollInterval { get => notificationPollInterval; set => notificationPollInterval = value; }
    public static int NotificationPollMsgLimit { get => notificationMsgLimit; set => notificationMsgLimit = value; }
    public static int ClanActivityPollInterval { get => clanActivityInterval; set => clanActivityInterval = value; }
    public static int ClanActivityPollMsgLimit { get => clanActivityMagLimit; set => clanActivityMagLimit = value; }
    public static DisplayName DisplayNameSetting { get => displayName; set => displayName = value; }
    public static string KX_GameID { get => gameID; set => gameID = value; }
    public static string KX_DeviceID { get => deviceID; set => deviceID = value; }
    public static string KX_Version { get => version; set => version = value; }
    public static string? AppId => appId;
    public static string? SecretKey => secretKey;
    public static ENVIRONMENT Server => NBManager.instance is { IsDestroyed: false } m ? m.env : ENVIRONMENT.SANDBOX;
    public static string ServerUrl => NBManager.instance is { IsDestroyed: false } m ? m.BaseURL : "";
    public static string ProfanityReplaceBy { get => profanityReplaceStr; set => profanityReplaceStr = value; }
    public static string? InfoStr => infoStr;
    public static NBRuntimePlatform RunTimePlatform => NBRuntimePlatform.GOOGLE_ANDROID;

    /// <summary>Whether a host pointed the online layer at a service it runs; without one the game plays offline.</summary>
    public static bool HasService { get; private set; }

    /// <summary>
    /// Points the online layer at a service the host runs (the embedded stand-in, or a server given on the command
    /// line): the asset's addresses move from its origin to baseUrl, and the run's app id and secret replace the
    /// asset's. The secret is held for the client's manager only.
    /// </summary>
    public static void UseService(string baseUrl, string appId, string secret)
    {
        var asset = AssetSource() ?? new KX_ServerSettings();
        var s = asset.Copy();
        var to = baseUrl.TrimEnd('/');
        string? Move(string? url) =>
            Uri.TryCreate(url, UriKind.Absolute, out var u) ? to + u.PathAndQuery : url;
        s.sandboxUrl = Move(s.sandboxUrl ?? "http://127.0.0.1/v1/app");
        s.productionUrl = Move(s.productionUrl ?? s.sandboxUrl);
        s.leagueUrlUpcoming_Sandbox = Move(s.leagueUrlUpcoming_Sandbox);
        s.leagueUrlUpcoming_Live = Move(s.leagueUrlUpcoming_Live);
        s.leagueUrlRunning_Sandbox = Move(s.leagueUrlRunning_Sandbox);
        s.leagueUrlRunning_Live = Move(s.leagueUrlRunning_Live);
        s.currentTimeUrl = Move(s.currentTimeUrl);
        s.appId = appId;
        s.secretKey = secret;
        AssetSource = () => s;
        settings = null;
        HasService = !string.IsNullOrEmpty(secret);
    }

    /// <summary>Copies the asset once; later calls copy nothing, so overrides made since survive.</summary>
    public static void LoadSettings()
    {
        if (settings != null) return;
        if (AssetSource() is not { } s) return;
        settings = s;
        appId = s.appId;
        secretKey = s.secretKey;
        upcomingLeagueUrl_KX_Sandbox = s.leagueUrlUpcoming_Sandbox;
        upcomingLeagueUrl_KX_Live = s.leagueUrlUpcoming_Live;
        runningLeagueUrl_KX_Sandbox = s.leagueUrlRunning_Sandbox;
        runningLeagueUrl_KX_Live = s.leagueUrlRunning_Live;
        currentTimeUrl_KX = s.currentTimeUrl;
        bUseRunningLeagues_KX = s.useRunningLeaguesValidation;
        bUseUpcomingLeagues_KX = s.useUpcomingLeaguesValidation;
        notificationPollInterval = s.notificationPollIntervalSec;
        notificationMsgLimit = s.notificationMsgLimit;
        clanActivityInterval = s.clanActivityIntervalSec;
        clanActivityMagLimit = s.clanActivityMsgLimit;
        bSandbox = s.isSandbox;
        bAutoSyncTime = s.autoSyncTime;
        syncDurationSec = s.syncDurationSec;
        displayName = s.displayNameFormat;
        bEnableChat = s.enableChat;
        bEnableGifting = s.enableGifting;
        bEnableLogs = s.enableLogs;
        profanityReplaceStr = s.profanityReplaceStr ?? "";
        retry_count = s.retry_count;
        connect_timeout = s.connect_timeout;
    }

    public static void Init()
    {
        if (instance == null) instance = new KX_ServerLayer();
    }

    KX_ServerLayer()
    {
        if (!bEnabled) return;
        LoadSettings();
        if (settings == null)
        {
            KX_AsyncMultiplayer.Log("NO ASSET Found at Path " + KX_ServerSettings.AssetPath, KX_ExternDeclarations.LogType.Error);
            return;
        }
        CreateNBManager(settings);
        // Identities the game's start-up has set stay; the device and build fill the rest.
        if (deviceID.Length == 0) deviceID = InstallId.Get();
        if (gameID.Length == 0) gameID = PluginsManager.gameId ?? "";
        if (version.Length == 0) version = DeviceInfoManager.GetBuildVersion() ?? "";
    }

    static bool IsLoopback(string host) =>
        host is "127.0.0.1" or "localhost" or "[::1]" or "::1";

    /// <summary>Whether a remote variable may point a service at the address: absolute http(s) on loopback or an allowed host.</summary>
    public static bool IsAllowedServiceUrl(string? url)
    {
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https")) return false;
        if (IsLoopback(uri.Host)) return true;
        return settings?.allowedServiceHosts?.Contains(uri.Host, StringComparer.OrdinalIgnoreCase) == true;
    }

    /// <summary>A service address from a game variable; null when unset, empty or pointing elsewhere than allowed.</summary>
    static string? AllowedAddress(string variable)
    {
        var value = Variable(variable);
        if (string.IsNullOrEmpty(value)) return null;
        if (IsAllowedServiceUrl(value)) return value;
        KX_AsyncMultiplayer.Log("Ignored " + variable + ": not an allowed service address", KX_ExternDeclarations.LogType.Error);
        return null;
    }

    static void ReadWhole(string variable, ref int into)
    {
        // A value that is not a whole number keeps the setting it had.
        if (Variable(variable) is { Length: > 0 } text && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0) into = v;
    }

    /// <summary>Creates or updates the backend client's manager from the asset and the game variables.</summary>
    public static NBManager? CreateNBManager(KX_ServerSettings? s)
    {
        var manager = NBManager.instance is { IsDestroyed: false } m ? m : null;
        if (s == null) return manager;
        if (manager == null)
        {
            // The manager's start checks its app id and secret, so they are in place before its first frame.
            var go = new GameObject("NBManager");
            manager = go.AddComponent<NBManager>();
        }
        NBManager.SetBaseUrl(ENVIRONMENT.SANDBOX, s.sandboxUrl);
        NBManager.SetBaseUrl(ENVIRONMENT.PRODUCTION, s.productionUrl);
        manager.app_id = s.appId;
        manager.secret_key = s.secretKey;
        ReadWhole("NB_CONNECTION_RETRY_COUNT", ref retry_count);
        ReadWhole("NB_CONNECTION_TIMEOUT", ref connect_timeout);
        manager.connectionSettings.retryCount = retry_count;
        manager.connectionSettings.connectTimeout = connect_timeout;
        if (Variable("NB_USE_HTTP") == "1") NBManager.use_http = true;
        NBManager.SetBaseUrl(ENVIRONMENT.SANDBOX, AllowedAddress("NB_SANDBOX_BASE_URL"));
        NBManager.SetBaseUrl(ENVIRONMENT.PRODUCTION, AllowedAddress("NB_PRODUCTION_BASE_URL"));
        var env = bSandbox ? ENVIRONMENT.SANDBOX : ENVIRONMENT.PRODUCTION;
        if (env == ENVIRONMENT.PRODUCTION && string.IsNullOrEmpty(s.productionUrl) && string.IsNullOrEmpty(Variable("NB_PRODUCTION_BASE_URL")))
        {
            // Without a production address every request would go to a built-in placeholder: the sandbox's is used.
            KX_AsyncMultiplayer.Log("No production address: the sandbox address is used", KX_ExternDeclarations.LogType.Error);
            env = ENVIRONMENT.SANDBOX;
        }
        manager.env = env;
        NBManager.debug_output = bEnableLogs;
        NBManager.DeviceCredential = static () => DeviceKey.Get() is { } key ? (key, KX_AsyncMultiplayer.DeviceID) : null;
        NBManager.NewAccountDeviceCredential = static () => DeviceKey.ForNewAccount() is { } key ? (key, KX_AsyncMultiplayer.DeviceID) : null;
        manager.runtimePlatform = NBRuntimePlatform.GOOGLE_ANDROID;
        manager.notification_poll_interval = s.notificationPollIntervalSec;
        manager.notification_msg_limit = s.notificationMsgLimit;
        manager.clanActivityPollConfig.pollInterval = s.clanActivityIntervalSec;
        manager.clanActivityPollConfig.pollSize = s.clanActivityMsgLimit;
        if (Variable("NB_SHOW_SERVER") == "1")
        {
            bShowInfo = true;
            infoStr = string.Format(CultureInfo.InvariantCulture, "{0} {1}\n{2}\ntimeout {3} retryCount {4}",
                version, manager.env, manager.BaseURL, connect_timeout, retry_count);
        }
        NB_globalInventory ??= new NBInventory();
        KXPluginsManager.SendAnalyticsEvent("SERVER_BASE_URL", manager.BaseURL);
        return manager;
    }

    /// <summary>The game layer's start-up overrides of the time and running-league services, within the allowed hosts.</summary>
    public static void ApplyServiceOverrides()
    {
        if (AllowedAddress("KX_CURRENT_TIME_URL") is { } time) currentTimeUrl_KX = time;
        if (AllowedAddress("KX_RUNNING_LEAGUE_URL") is { } league) runningLeagueUrl_KX_Live = league;
    }

    /// <summary>Drops the backend client's manager and the inventories; the loaded settings stay for a later start.</summary>
    public static void ClearAll()
    {
        if (instance == null) return;
        ClearInventory();
        if (NBManager.instance is { } m && !m.IsDestroyed) EngineObject.Destroy(m.GameObject);
        instance = null;
    }

    /// <summary>The backend client's catalogue and the logged-in player's inventory, made on demand.</summary>
    public static NBInventory? NB_globalInventory { get; private set; }
    public static NBUserInventory? NB_userInventory { get; private set; }

    public static void InitInventory(NBUser? user)
    {
        NB_globalInventory ??= new NBInventory();
        if (user != null && NB_userInventory == null) NB_userInventory = new NBUserInventory(user);
    }

    public static void ClearInventory()
    {
        NB_globalInventory = null;
        NB_userInventory = null;
    }

    internal static void ResetForTests()
    {
        ClearInventory();
        instance = null;
        HasService = false;
        settings = null;
        AssetSource = () => Resources.Load<KX_ServerSettings>(KX_ServerSettings.AssetPath);
        Variable = PluginsManager.GetVariableValue;
        bEnabled = true;
        appId = secretKey = null;
        upcomingLeagueUrl_KX_Sandbox = upcomingLeagueUrl_KX_Live = runningLeagueUrl_KX_Sandbox = runningLeagueUrl_KX_Live = null;
        currentTimeUrl_KX = null;
        gameID = deviceID = version = "";
        bUseRunningLeagues_KX = bUseUpcomingLeagues_KX = true;
        notificationPollInterval = 120;
        notificationMsgLimit = 50;
        clanActivityInterval = 30;
        clanActivityMagLimit = 10;
        bSandbox = true;
        bAutoSyncTime = true;
        syncDurationSec = 300;
        displayName = DisplayName.Default;
        bEnableChat = bEnableGifting = false;
        bEnableLogs = true;
        profanityReplaceStr = "#####";
        retry_count = 3;
        connect_timeout = 13;
        bShowInfo = false;
        infoStr = null;
        TokenInfoHost = "";
        requestTimeoutSec = 60f;
    }

    /// <summary>A test's own asset in place of the built-in resource.</summary>
    internal static void UseAssetForTests(Func<KX_ServerSettings?> asset)
    {
        settings = null;
        AssetSource = asset;
    }
}

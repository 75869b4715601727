using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The online settings, class-level: filled by the game's start-up before the facade starts (the service address,
/// app id and secret come from whoever runs the service; none is built in), and the backend client's objects.
/// </summary>
public static class KX_ServerLayer
{
    public enum DisplayName { UserName = 0, FirstName = 1, FirstName_LastName = 2, Email = 3, Default = 4, Max = 5 }

    static bool created;

    public static bool bEnabled = true;
    public static bool bEnableLogs = true;
    public static bool bAutoSyncTime = true;
    public static int syncDurationSec = 300;
    public static bool bEnableChat;
    public static DisplayName displayName = DisplayName.UserName;
    public static bool bShowInfo;
    public static string? infoStr;
    public static string gameID = "qorvanguard";
    public static string deviceID = "";
    public static string version = "";
    public static string? appId;
    /// <summary>The service's shared secret; handed over by its host, never logged.</summary>
    public static string? secret;
    /// <summary>The backend service's address ending in "/v1/app"; empty keeps the client's own.</summary>
    public static string? baseUrl;
    public static bool bUseRunningLeagues_KX;
    /// <summary>The maker's time service: GET answers Unix seconds as text.</summary>
    public static string CurrentTimeUrl_KX = "";
    /// <summary>Host of the OAuth2 token-information endpoint; empty turns the lookup off.</summary>
    public static string TokenInfoHost = "";
    /// <summary>How long the facade waits for an answer the client may never give (a login, the first time).</summary>
    public static float requestTimeoutSec = 60f;

    public static bool IsCreated => created;

    public static void Init() => created = true;

    /// <summary>Drops the backend client's manager object and the settings object.</summary>
    public static void ClearAll()
    {
        if (!created) return;
        ClearInventory();
        if (NBManager.instance is { } m && !m.IsDestroyed) EngineObject.Destroy(m.GameObject);
        created = false;
    }

    // The client has no inventory module yet: nothing to create or drop.
    public static void InitInventory(NBUser? user) { }

    public static void ClearInventory() { }

    internal static void ResetForTests()
    {
        created = false;
        bEnabled = true;
        bEnableLogs = true;
        bAutoSyncTime = true;
        syncDurationSec = 300;
        bEnableChat = false;
        displayName = DisplayName.UserName;
        bShowInfo = false;
        infoStr = null;
        gameID = "qorvanguard";
        deviceID = "";
        version = "";
        appId = null;
        secret = null;
        baseUrl = null;
        CurrentTimeUrl_KX = "";
        TokenInfoHost = "";
        requestTimeoutSec = 60f;
    }
}

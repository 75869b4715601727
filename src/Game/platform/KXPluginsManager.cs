using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Liveops.Native;
using Qorvanguard.Game.Liveops.Push;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Internet;
using Qorvanguard.Game.Platform.Locale;
using Qorvanguard.Game.Platform.Native;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Platform;

/// <summary>
/// The plug-in manager the game uses. <see cref="Initialize"/> starts the layer in its fixed order: the utility
/// classes, then the manager object with its configuration, game id and build check, the push component, the native
/// library, and "Player_Data" 5 s (real time) later.
/// </summary>
public sealed class KXPluginsManager : PluginsManager
{
    public new const string CLASS_NAME = "KXPluginsManager";
    const float PlayerDataDelaySeconds = 5f;

    public static KXPluginsManager? Instance => ManagerAlive ? _instance as KXPluginsManager : null;

    public static KXPluginsManager Initialize()
    {
        if (Instance is { } existing)
        {
            Debug.Log("KXPluginsManagerInitialize()->>Already Initialized");
            return existing;
        }
        InitializeUtilClasses();
        return new GameObject(NAME_KX_PLUGINS_MANAGER).AddComponent<KXPluginsManager>();
    }

    /// <summary>The utility start-up; every step tolerates a repeat, as the first scene runs it twice.</summary>
    public static void InitializeUtilClasses()
    {
        Debug.Log("InitializeUtilClasses->>Main thread dispatcher");
        KXEngineMainThreadHelper.CreateInstance();
        Debug.Log("InitializeUtilClasses->>Base utilities");
        // Certificate checks stay the engine HTTP client's standard validation; there is nothing to install.
        _ = KXEngineManager.GetKXPluginsDataFolderPath();
        if (!App.IsEditor && !KXTimer.Instance.IsInitialized) KXTimer.Instance.Initialize();
        Debug.Log("InitializeUtilClasses->>Native bridges");
        KXAndroidNativeManager.Initilize();
        KXIOSNativeManager.Initialize();
        Debug.Log("InitializeUtilClasses->>Preference store");
        KXPlayerPref.CreateInstance();
        Debug.Log("InitializeUtilClasses->>Device information");
        DeviceInfoAndroid.Initialize();
        KXIOSNativeManager.RegisterForAdNetworkAttribution();
        Debug.Log("InitializeUtilClasses->>Debug configuration");
        KXPluginsDebugger.ManageKXPluginsDebugger(ReadFromExternalStorage(FILE_NAME_KX_PLUGINS_CONFIG));
    }

    public static new KXPluginsManager GetKXPluginManager() => Instance ?? Initialize();

    public static new KXPluginsManager? GetManagerScript() => Instance;

    public static GameObject AddTovrinGamesPluginManager()
    {
        if (Instance is { } manager) return manager.GameObject;
        EngineLog.Info("Created new game Object");
        var go = GameObject.Find(NAME_KX_PLUGINS_MANAGER) ?? new GameObject(NAME_KX_PLUGINS_MANAGER);
        if (go.GetComponent<KXPluginsManager>() is null) go.AddComponent<KXPluginsManager>();
        return go;
    }

    public static GameObject CreateSceneObjectInScene(string name) => GameObject.Find(name) ?? new GameObject(name);

    /// <summary>The platform is pinned: this build is the Android one.</summary>
    public static Plateform GetPlateform() => Plateform.Android;

    public static string? ReadFromExternalStorage(string fileName)
    {
        try
        {
            var text = Util.ReadFromExternalStorage_Android(fileName);
            if (!string.IsNullOrEmpty(text)) return text;
            // Only a file inside the user's data folder: a bare name after the folder's path (no separator) would
            // find a file beside the folder, one anybody with access to the parent folder could put there.
            var path = Qorvanguard.Engine.ResourcePaths.Combine(App.ApplicationDataFolder, fileName);
            if (path is null) return null;
            return Util.ReadFile(path, "KX_Util->>ReadFile_String->>");
        }
        catch (Exception e)
        {
            Debug.Log(e.Message);
            return null;
        }
    }

    public static void RegisterKXPushNotification()
    {
        Debug.Log("Register");
        KXPushNotification.RegisterForPushNotification(gameId, projectManager?.pushNotificationUrl);
    }

    public static void InitializeKXAnalytics() => KXPluginsCPPManager.InitializeKXAnalytics();

    public static void SendAnalyticsEvent(string eventName, string subEventName) => SendAnalyticsEvent(eventName, subEventName, "", "", "");

    public static void SendAnalyticsEvent(string eventName, string subEventName, string currencyName, string currencyValue, string accountBalance)
    {
        if (App.IsEditor) return;
        KXPluginsCPPManager.SendKXAEvent(eventName, subEventName, currencyName, currencyValue, accountBalance);
    }

    public static void SetNBUserId(string? nbUserId) => KXPluginsCPPManager.SetNBUserId(nbUserId);

    public static void ShowIncompatibleDevicePopup(string unsupportedTitle, string unsupportedMessage, string lowEndTitle, string lowEndMessage, string cancelText) { }

    public static void ExcludePluginsDataFromICloud() { }

    protected override void Awake()
    {
        Debug.Log("KXPluginsManager->>Creation");
        KXAndroidNativeManager.Initilize();
        KXPushNotification.SetIsGameInBackground(false);
        base.Awake();
        KXPushNotification.AddScriptWithPluginManager();
        KXPluginsCPPManager.Initialize();
        DisableJNILogs_Native();
        StartRoutine(SendPlayerData());
    }

    // Real seconds: the event goes out on time also while the game's time scale is 0.
    static IEnumerator SendPlayerData()
    {
        yield return new WaitRealSeconds(PlayerDataDelaySeconds);
        var report = new KXAEvent { name = "Player_Data", param_1 = KXCountryUtil.GetCountry(), param_2 = KXCountryUtil.GetCountryCode() };
        report.Send();
    }

    public override void SetPushNotificationStateForIOS(bool state) { }

    // The engine's Android bridge has no debug logging to turn off on the desktop.
    public override void DisableJNILogs_Native() { }
}

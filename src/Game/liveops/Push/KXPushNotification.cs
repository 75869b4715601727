/*
 * Carries push and local-notification requests from the game to two Java classes and brings their
 * answers back as static events. Call and CallText first make sure the desktop plug-in is
 * registered, then pass the Android context ahead of the other arguments. Registration runs
 * through the permission request to the plug-in, whose answer reaches
 * OnPushNotificationRegistration, so AddScriptWithPluginManager has to place the component on the
 * manager object beforehand. Awake and each resume outside the editor collect opened payloads and
 * raise onNotificationOpened; listeners that subscribe later miss that batch.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Notifications;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Native;
using Qorvanguard.Game.Platform.Permissions;
using Qorvanguard.Game.Platform.Preferences;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.Push;

/// <summary>
/// Remote push and local notifications over the maker's Android push plug-in: registration behind the notification
/// permission, the night-push configuration, the background flag, clearing and collecting opened payloads on
/// resume, and scheduling and cancelling local notifications. The component sits on the plug-in manager object,
/// where the plug-in's registration answer arrives as an engine message. On the desktop the plug-in is
/// <see cref="DesktopPushPlugin"/>.
/// </summary>
public sealed class KXPushNotification : GameBehaviour
{
    public const string ICON_SMALL_ANDROID = "kx_push_small_icon";
    public const string ICON_LARGE_ANDROID = "kx_push_large_icon";
    /// <summary>
    /// Key of the enabled state saved on iPhone; with a changed text, IsPushNotificationEnabled
    /// would read false there until the state is set again.
    /// </summary>
    public const string PREF_KEY_NOIFICATION_STATE = "kx_notification_stat";
    /// <summary>
    /// DesktopPushPlugin registers its handlers under this name and the next one, and the bridge
    /// finds them by the same text.
    /// </summary>
    public const string CLASS_JAVA_KX_PUSH_NOTIFICATION = "com.tovringames.plugins.pushnotification.KXPushNotification";
    public const string CLASS_JAVA_KX_LOCAL_NOTIFICATION = "com.tovringames.plugins.pushnotification.KXLocalNotification";
    public const string DEFAULT_CHANNEL = "TovrinGames";
    public const string NIGHT_CONFIG_VARIABLE = "kx_night_push_config_data";
    const string EducationalMessageKey = "k_PUSH_PERMISSION_EDUCATION";
    const string SettingsMessageKey = "k_PUSH_PERMISSION_SETTINGS";

    /// <summary>The registration id, or the empty text when registration failed.</summary>
    public static event Action<string>? onPushNotificationRegistration;

    /// <summary>The payloads of notifications opened while the game was away; none when there were none.</summary>
    public static event Action<PushNotificationData[]?>? onNotificationOpened;

    /// <summary>The plug-in layer's platform; tests pin another.</summary>
    internal static Func<Plateform> PlatformSource { get; set; } = DeviceInfoManager.GetPlatform;

    /// <summary>
    /// Drops every subscriber of both static events, including a live LocalPushNotificationManager,
    /// which hears nothing more unless it is created anew.
    /// </summary>
    internal static void ResetForTests()
    {
        onPushNotificationRegistration = null;
        onNotificationOpened = null;
        PlatformSource = DeviceInfoManager.GetPlatform;
        DesktopPushPlugin.ResetForTests();
    }

    static bool IsEditor => App.IsEditor;

    /// <summary>
    /// PlatformSource is asked at each use, so a platform pinned by a test takes effect at once.
    /// </summary>
    static bool IsAndroidFamily => PlatformSource() is Plateform.Android or Plateform.Amazon or Plateform.TIZEN;

    // ---- Engine hooks ----

    protected override void Awake()
    {
        Debug.Log("KXPushNotification->>Awake");
        // Collects payloads opened before this component existed, without waiting for the first
        // resume.
        GetPendingPushData();
    }

    protected override void OnAppPause(bool isPaused)
    {
        Debug.Log("KXPushNotification->>OnApplicationPause: " + (isPaused ? "True" : "False"));
        var name = GetType().Name;
        // Start and end are raised around the work under one name; a return added between them
        // would leave a start without its end.
        KXEngineMainThreadHelper.RaisePauseStart(name);
        if (!isPaused && !IsEditor)
        {
            // Both steps belong to the resume only. ClearAllNotifications catches its own
            // exceptions, so a failed clear does not prevent the collection that follows.
            ClearAllNotifications();
            GetPendingPushData();
        }
        if (!IsEditor) SetIsGameInBackground(isPaused);
        KXEngineMainThreadHelper.RaisePauseEnd(name);
    }

    protected override void OnAppQuit()
    {
        Debug.Log("KXPushNotification->>OnApplicationQuit");
        // Quitting is reported as going to the background, since no pause has to come before it.
        SetIsGameInBackground(true);
    }

    // ---- Set-up by the plug-in manager ----

    public static void AddScriptWithPluginManager()
    {
        var manager = KXPluginsManager.Instance;
        if (manager is null)
        {
            Debug.Log("KXPluginManager is not setup properly");
            return;
        }
        // Makes repeated calls harmless: a second component would also react to each pause and
        // collect payloads again.
        if (manager.GetComponent<KXPushNotification>() is not null) return;
        Debug.Log("Adding KXPushNotification script to KXPluginManager");
        manager.GameObject.AddComponent<KXPushNotification>();
    }

    public static void SetIsGameInBackground(bool value)
    {
        // Called from the pause and quit hooks, so a bridge failure is logged and not thrown; in
        // OnAppPause the end of the pause is still raised.
        try { Call(CLASS_JAVA_KX_PUSH_NOTIFICATION, "setIsGameInBackground", value); }
        catch (Exception e) { Debug.Log(e.Message); }
    }

    // ---- Registration ----

    public static void RegisterForPushNotification()
    {
        string? gameId = null;
        // A failed read leaves the game id null, and registration goes on with it.
        try { gameId = ProjectManager.Instance.GameId; }
        catch (Exception e) { Debug.LogException(e); }
        RegisterForPushNotification(gameId, ProjectManager.Instance.pushNotificationUrl);
    }

    public static void RegisterForPushNotification(string? gameId, string? url)
    {
        Debug.Log("Initialization of Push Notification");
        if (IsEditor) return;
        // The state is switched on before the platform is chosen and before the permission is
        // known. The night configuration at the end does not wait for the permission answer
        // either, so it can reach the plug-in before the registration call does.
        SetPushNotificationState(true);
        switch (PlatformSource())
        {
            case Plateform.None: Debug.Log("No Plateform Selected in KX Plugins Manager"); break;
            case Plateform.Android:
            case Plateform.TIZEN: RegisterForPushNoti_Android(gameId, url); break;
            case Plateform.Amazon: RegisterForPushNoti_Amazon(gameId, url); break;
            case Plateform.TVOS_IOS: Debug.Log("Not supported in this platform"); break;
            case Plateform.IOS: break;
        }
        UpdateNotificationConfigData();
    }

    static void RegisterForPushNoti_Android(string? gameId, string? url) =>
        RequestPermission(granted =>
        {
            if (!granted)
            {
                Debug.Log("Push Permission is not granted by user");
                return;
            }
            // Read only after the permission is granted; if the read fails, the call still goes
            // out with a null project id.
            string? projectId = null;
            try { projectId = ProjectManager.Instance.androidProjectId; }
            catch (Exception e) { Debug.LogException(e); }
            Call(CLASS_JAVA_KX_PUSH_NOTIFICATION, "registerForGCM", projectId, gameId, url);
        });

    /// <summary>
    /// Needs no permission request and no project id. The order matters: behind the context, the
    /// plug-in reads the game id at index 1 and the address at index 2.
    /// </summary>
    public static void RegisterForPushNoti_Amazon(string? gameId, string? url) =>
        Call(CLASS_JAVA_KX_PUSH_NOTIFICATION, "registerForADM", gameId, url);

    /// <summary>The Android side's answer to registration.</summary>
    public void OnPushNotificationRegistration(string regId)
    {
        // The id is given to DeviceIdMask before the next line logs it, so keep this order. The
        // plug-in reaches this method by its name through an engine message.
        DeviceIdMask.Register(regId);
        Debug.Log(string.IsNullOrEmpty(regId) ? "Registration Failed" : "Registration Succeed : " + regId);
        // Without a listener the answer is not queued; a later caller can ask
        // GetPushNotificationToken instead.
        if (onPushNotificationRegistration is { } listeners) listeners(regId ?? "");
        else Debug.Log("onPushNotificationRegistration is Null");
    }

    // ---- Permission ----

    public static bool IsPermissionGranted => AndroidPermissionUtil.IsPermissionGranted(AndroidPermissionUtil.PERMISSION_PUSH_NOTIFICATION);

    /// <summary>
    /// Runs the callback before returning when the permission is already there, otherwise once the
    /// request has answered. The request's own result is ignored and the permission is read again,
    /// so the callback gets the actual state.
    /// </summary>
    public static void RequestPermission(Action<bool> callback)
    {
        if (IsPermissionGranted)
        {
            callback(true);
            return;
        }
        AndroidPermissionUtil.RequestSelectiveAndroidPermission(LocalizedText.Get(EducationalMessageKey), LocalizedText.Get(SettingsMessageKey),
            AndroidPermissionUtil.PERMISSION_PUSH_NOTIFICATION, _ => callback(IsPermissionGranted));
    }

    // ---- Night configuration, clearing, opened notifications ----

    public static void UpdateNotificationConfigData()
    {
        if (DeviceInfoManager.isEditor) return;
        var config = PluginsManager.GetVariableValue(NIGHT_CONFIG_VARIABLE);
        Debug.Log("UpdateNotificationConfigData()->>night config_data: " + (string.IsNullOrEmpty(config) ? "null" : config));
        if (string.IsNullOrEmpty(config)) return;
        // Removes every backslash, so quotes that arrive escaped, as in {\"a\":1}, become plain
        // JSON, {"a":1}. A value that needs a backslash would lose it too.
        config = config.Replace("\\", "", StringComparison.Ordinal);
        Debug.Log("UpdateNotificationConfigData()->>" + config);
        if (IsAndroidFamily) Call(CLASS_JAVA_KX_PUSH_NOTIFICATION, "updateNotificationConfigData", config);
    }

    public static void ClearAllNotifications()
    {
        Debug.Log("ClearAllNotifications()->>");
        try
        {
            if (IsAndroidFamily) Call(CLASS_JAVA_KX_PUSH_NOTIFICATION, "clearNotifications");
        }
        catch (Exception e) { Debug.LogException(e); }
    }

    public static void GetPendingPushData()
    {
        // The event is raised even when the records are null, as in the editor, on iOS or when the
        // plug-in returned an empty text, so listeners must accept null.
        var records = GetDeveloperDataOfNotifications();
        onNotificationOpened?.Invoke(records);
    }

    static PushNotificationData[]? GetDeveloperDataOfNotifications()
    {
        if (IsEditor || PlatformSource() is Plateform.TVOS_IOS or Plateform.IOS) return null;
        var text = GetDeveloperData_Android("getSavedPushPayloadData");
        Debug.Log("NotificationData from Native: " + (string.IsNullOrEmpty(text) ? "null" : text));
        // ParseJson turns an empty text into null, which passes through here. The desktop plug-in
        // empties its list when read, so a second collection without new payloads gives null.
        return PushNotificationData.ParseJson(text)?.ToArray();
    }

    public static string? GetDeveloperData_Android(string methodName) => CallText(CLASS_JAVA_KX_PUSH_NOTIFICATION, methodName);

    // ---- Enabled state and token ----

    public static void SetPushNotificationState(bool val)
    {
        if (IsEditor) return;
        // Decided by App.Platform, not PlatformSource, so a pinned platform does not change this
        // branch. On iPhone the state is saved in the preferences and passed to the manager; on
        // Android the plug-in keeps it.
        if (App.Platform == RuntimePlatform.IPhone)
        {
            KXPlayerPref.SetBool(PREF_KEY_NOIFICATION_STATE, val);
            KXPluginsManager.Instance?.SetPushNotificationStateForIOS(val);
        }
        else if (App.Platform == RuntimePlatform.Android) Call(CLASS_JAVA_KX_PUSH_NOTIFICATION, "setPushNotificationState", val);
    }

    public static bool IsPushNotificationEnabled()
    {
        if (IsEditor) return false;
        if (App.Platform == RuntimePlatform.IPhone) return KXPlayerPref.GetBool(PREF_KEY_NOIFICATION_STATE, false);
        if (App.Platform != RuntimePlatform.Android) return false;
        // This typed call does not go through Call, so it has to ensure the installation itself.
        DesktopPushPlugin.EnsureInstalled();
        return AndroidNativeManager.CallStatic<bool>(CLASS_JAVA_KX_PUSH_NOTIFICATION, "isNotificationEnabled", AndroidNativeManager.GetContextForAndroid());
    }

    public static bool IsNotificationEnabled()
    {
        Debug.Log("This Flag is not valid for this platform");
        return false;
    }

    /// <summary>
    /// Gives an empty text, not null, when there is no token; on the desktop that is the case
    /// before registration and after a failed one.
    /// </summary>
    public static string GetPushNotificationToken() => CallText(CLASS_JAVA_KX_PUSH_NOTIFICATION, "getPushNotificationToken") ?? "";

    // ---- Local notifications ----

    /// <summary>Schedules a local notification timeInMillis from now; nothing below 1 ms. The payload's id names it for a cancel.</summary>
    public static void ScheduleLocalNotification(PushNotificationData pushData, long timeInMillis, string? imagePathInStreamingAsset)
    {
        // Callers rely on this check to drop delays that come out as zero or negative. A refusal
        // leaves a notification already pending under the same id in place.
        if (timeInMillis < 1)
        {
            Debug.LogFormat("Not scheduling Local Notification, timeInMillis <= 0, timeInMillis:{0}", timeInMillis);
            return;
        }
        string image = ImageArgument(imagePathInStreamingAsset);
        // Writes the default channel into the caller's own record, not into a copy.
        if (string.IsNullOrEmpty(pushData.channelName)) pushData.channelName = DEFAULT_CHANNEL;
        var platform = PlatformSource();
        // The desktop plug-in accepts the delay only as a long; passed as an int it would be read
        // as 0. On iOS nothing is scheduled and nothing is logged.
        if (platform is Plateform.Android or Plateform.Amazon or Plateform.TIZEN)
            Call(CLASS_JAVA_KX_LOCAL_NOTIFICATION, "scheduleLocalNotification", pushData.ToJsonString(), timeInMillis, image);
        else if (platform != Plateform.IOS) Debug.Log("Message Notification not supported on this plateform");
    }

    // No image is no image, on every platform.
    static string ImageArgument(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        if (App.IsEditor && OperatingSystem.IsWindows()) return "file:///" + App.StreamingAssetsPath + "/" + path;
        if (App.Platform == RuntimePlatform.Android) return path;
        return App.StreamingAssetsPath + "/" + path;
    }

    /// <summary>
    /// Has no editor or platform check, unlike scheduling. On the desktop an id that is not pending
    /// changes nothing but the cancellation log.
    /// </summary>
    public static void CancelLocalNotification(int id) => Call(CLASS_JAVA_KX_LOCAL_NOTIFICATION, "cancelLocalNotification", id);

    // ---- The bridge ----

    static void Call(string className, string method, params object?[] args)
    {
        // Repeated before each call because the Java table may have been rebuilt. The context
        // takes index 0, so cancelling 2010 sends [context, 2010] and the plug-in reads the id at
        // index 1.
        DesktopPushPlugin.EnsureInstalled();
        AndroidNativeManager.CallStatic(className, method, [AndroidNativeManager.GetContextForAndroid(), .. args]);
    }

    static string? CallText(string className, string method)
    {
        // The editor never reaches the bridge; the empty text counts as no payloads in ParseJson
        // and as no token for GetPushNotificationToken.
        if (IsEditor) return "";
        DesktopPushPlugin.EnsureInstalled();
        return AndroidNativeManager.CallStatic<string>(className, method, AndroidNativeManager.GetContextForAndroid());
    }
}

using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Native;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.Native;

/// <summary>
/// The one door to the maker's native library: start-up with the project configuration and the blocked-device list,
/// analytics start and events, the backend user id, pause, resume and quit. Every call is fire-and-forget and made
/// on the main thread; inside the editor only the saved user id and the log print reach the native side.
/// </summary>
public sealed class KXPluginsCPPManager : GameBehaviour
{
    public const string dllImportValue = "kxplugins";
    public const string GAME_OBJECT_NAME = "KXPluginsCPPManager";
    public const string NB_USER_ID_KEY = "KX_PLUGINS_NB_USER_ID_FOR_KXA";
    /// <summary>The type name the pause events carry, as the native tooling knows the class.</summary>
    public const string PAUSE_TYPE_NAME = "KXPlugins.CPPHelper.KXPluginsCPPManager";
    const string BlockedDevicesPath = "TovrinGamesData/kx_plugins_config_info/blocked_ios_devices.json";
    const string ConfigVariable = "KX_PLUGINS_KXA_CONFIG_DATA";
    const string CustomHeadersKey = "customHeadersForAlibaba";

    static KXPluginsCPPManager? _instance;
    static readonly NativePluginsRecorder DefaultRecorder = new();

    /// <summary>The native library; on the desktop the ordered recorder.</summary>
    public static INativePlugins Native { get; set; } = DefaultRecorder;

    /// <summary>The recorder when it is the native library in use, else null.</summary>
    public static NativePluginsRecorder? Recorder => Native as NativePluginsRecorder;

    public static KXPluginsCPPManager? Instance => Alive ? _instance : null;

    static bool Alive => _instance is not null && _instance && _instance.GameObject;

    /// <summary>
    /// Where the recorder appends its JSON lines; a relative name is taken inside the data folder. Null stops the file.
    /// </summary>
    public static void SetAnalyticsLogFile(string? fileName)
    {
        var recorder = Recorder;
        if (recorder is null) return;
        if (string.IsNullOrEmpty(fileName)) { recorder.LogFilePath = null; return; }
        recorder.LogFilePath = Path.IsPathRooted(fileName) ? fileName : Path.GetFullPath(Path.Combine(App.DataRoot, fileName));
    }

    public static void Initialize()
    {
        if (Alive) return;
        // The desktop table of the maker's classes has no context setter of its own; accepting it is all the call needs.
        DesktopJavaBridge.Register(AndroidNativeManager.CLASS_UTIL, "setContext", _ => null);
        new GameObject(GAME_OBJECT_NAME).AddComponent<KXPluginsCPPManager>();
    }

    protected override void Awake()
    {
        _instance = this;
        KeepAcrossScenes(this);
        var configText = ReadConfigText();
        var blockedDevices = Util.ReadFileFromResourceFolder(BlockedDevicesPath);
        DeviceInfoAndroid.Initialize();
        KXAndroidNativeManager.Initilize();
        if (!App.IsEditor)
        {
            Native._SetDebugFlag(Debug.DebugLogEnabled ? 1 : 0);
            SetContextForJavaPlugin();
            Native._InitializePluginsManagerWithBlockedDevices(configText, blockedDevices);
        }
        // The previous run's user id must reach the native side before any event.
        SetSavedNBUserIdToNative();
    }

    protected override void OnAppPause(bool isPaused)
    {
        KXEngineMainThreadHelper.RaisePauseStart(PAUSE_TYPE_NAME);
        if (App.IsEditor) return;
        if (isPaused) Native._OnPause();
        else Native._OnResume();
        KXEngineMainThreadHelper.RaisePauseEnd(PAUSE_TYPE_NAME);
    }

    protected override void OnAppQuit()
    {
        if (!App.IsEditor) Native._OnApplicationQuit();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    static string? ReadConfigText()
    {
        var name = GetGameConfigFilePath();
        return string.IsNullOrEmpty(name) ? null : Util.ReadFileFromResourceFolder(ProjectManager.ConfigFolder + name);
    }

    public static void InitializeKXAnalytics()
    {
        if (App.IsEditor) return;
        var config = PluginsManager.GetVariableValue(ConfigVariable) ?? "";
        if (config.Contains('\\', StringComparison.Ordinal)) config = config.Replace("\\", "", StringComparison.Ordinal);
        var headers = CustomHeaders(ReadConfigText());
        if (headers is not null) Native._SetCustomHeadersForKXA(headers);
        string? checkUrl = null, sendUrl = null;
        try
        {
            var project = ProjectManager.Instance;
            checkUrl = project.kxaCheckUrl;
            sendUrl = project.GetDefaultUrlToSendKXA();
        }
        catch (Exception e) { Debug.LogException(e); }
        Native._InitializeKXA(PluginsManager.gameId, checkUrl, sendUrl, config);
        KXAEvent.SendDeviceIdChangedKXAEvent();
    }

    // The configuration text is never logged: it carries the game's service settings.
    static string? CustomHeaders(string? configText)
    {
        if (string.IsNullOrEmpty(configText)) return null;
        try
        {
            using var doc = JsonDocument.Parse(configText);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(CustomHeadersKey, out var headers)
                ? headers.GetRawText()
                : null;
        }
        catch (JsonException) { return null; }
    }

    public static void SendKXAEvent(string? eventName, string? subEventName, string? currencyName, string? currencyValue, string? accountBalance)
    {
        if (App.IsEditor) return;
        Native._SendEvent(eventName, subEventName, currencyName, currencyValue, accountBalance);
    }

    public static void SetNBUserId(string? nbUserId)
    {
        if (App.IsEditor || string.IsNullOrEmpty(nbUserId)) return;
        KXPlayerPref.SetString(NB_USER_ID_KEY, nbUserId);
        Native._SetNBUserId(nbUserId);
    }

    public static void SetSavedNBUserIdToNative()
    {
        var id = KXPlayerPref.GetString(NB_USER_ID_KEY, "");
        Debug.Log("KXPluginsCPPManager.SetSavedNBUserIdToNative()->>Setting to native" + (id ?? "null"));
        if (!string.IsNullOrEmpty(id)) Native._SetNBUserId(id);
    }

    public static void SetDebugFlag(bool value)
    {
        if (!App.IsEditor) Native._SetDebugFlag(value ? 1 : 0);
    }

    public static void PrintNativeLog(string? msg) => Native._PrintNativeLog(msg);

    public static void SetContextForJavaPlugin()
    {
        if (App.IsEditor) return;
        AndroidNativeManager.CallStatic(AndroidNativeManager.CLASS_UTIL, "setContext", AndroidNativeManager.GetContextForAndroid());
    }

    public static string GetFileName()
    {
        var name = ConfigAssetName();
        EngineLog.Info("FileName: " + name);
        return name;
    }

    public static string GetGameConfigFilePath()
    {
        var name = ConfigAssetName();
        Debug.LogImportant("FileName: " + name);
        return name;
    }

    // Text assets are not cached by the engine, so listing loads nothing that would need releasing.
    static string ConfigAssetName()
    {
        string found = "";
        foreach (var path in Resources.List(ProjectManager.ConfigFolder.TrimEnd('/'), ""))
        {
            var fileName = path[(path.LastIndexOf('/') + 1)..];
            if (fileName.Contains("kx_game_info", StringComparison.Ordinal)) found = fileName;
        }
        return found;
    }

    internal static void ResetForTests()
    {
        _instance = null;
        DefaultRecorder.Clear();
        DefaultRecorder.LogFilePath = null;
        Native = DefaultRecorder;
    }
}

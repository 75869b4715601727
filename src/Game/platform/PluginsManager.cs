/*
 * Brings the plug-in layer up on one persistent scene object and gives the rest of the game a
 * static way in. Awake takes over the shared instance, raises the start deep link, loads the
 * project configuration, selects the game id and compares build versions, which may wipe cached
 * data. The results sit in static fields, so callers read them without holding the component.
 * Variable and file lookups are passed on to GameBalancingPlugin and GameVariableAPI, while engine
 * callbacks for pause and quit become events.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Remote;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Locale;
using Qorvanguard.Game.Platform.Native;
using Qorvanguard.Game.Platform.Network;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Platform;

/// <summary>
/// The root of the plug-in layer: holds the project configuration and the game id, wipes cached plug-in data when a
/// new build is installed, forwards pause, quit and deep links, and offers the game-variable and data-file lookups
/// the whole game uses. The concrete component is <see cref="KXPluginsManager"/>.
/// </summary>
public class PluginsManager : GameBehaviour
{
    public const string CLASS_NAME = "PluginManager";
    public const string DATABASE_NAME = "kx_plugins_database.db";
    public const string NAME_KX_PLUGINS_MANAGER = "KXPluginManager";
    public const string FILE_NAME_KX_PLUGINS_CONFIG = "KXPluginsConfig.txt";
    public const string BUILD_VERSION_KEY = "kx_plugin_build_version";
    const string ManagerMissing = "Please add Tovrin Games Plugin Manager from TovrinGames Menu option";

    public static event Action<bool>? OnApplicationPaused;
    public static event Action<string>? onGPGSUserInfoFetched;
    public static event Action? onBuildVersionChanged;
    public static event Action<string>? onDeepLinkActivated;

    protected static PluginsManager? _instance;
    /// <summary>
    /// Set by the last step of Awake, so a first start that throws earlier, as with platform None,
    /// leaves it false.
    /// </summary>
    public static bool hasInitilized;
    public static string gameId = "";
    public static readonly List<WWWInfo> wwwToDestroyList = [];
    public static bool isBuildVersionChanged;
    public static ProjectManager? projectManager;
    public static bool IsApplicationQuit;

    /// <summary>The address the app was opened with; on the desktop it comes from the command line.</summary>
    public static string? StartDeepLink { get; set; }

    /// <summary>Releases the inbox's reward images; the inbox installs it when it exists.</summary>
    public static Action? RewardListImagesReleaser { get; set; }

    /// <summary>
    /// A non-null reference alone is not enough: the component and its game object must each also
    /// evaluate to true before the instance is used.
    /// </summary>
    protected static bool ManagerAlive => _instance is not null && _instance && _instance.GameObject;

    // ---- Creation, pause, quit, destruction ----

    protected override void Awake()
    {
        // Static state outlives a single component, so the quit flag is cleared for the new
        // manager.
        IsApplicationQuit = false;
        KeepAcrossScenes(this);
        _instance = this;
        // Raised before the project configuration and game id are loaded, so a subscriber must
        // already be attached and cannot rely on either.
        if (!string.IsNullOrEmpty(StartDeepLink)) ActivateDeepLink(StartDeepLink);
        // Certificate checks: the engine's HTTP client keeps the platform's standard validation; nothing is installed.
        _ = KXEngineManager.GetKXPluginsDataFolderPath();
        KXEngineManager.Initialize(this);
        KXCountryUtil.Instance.Initialize();
        projectManager = ProjectManager.GetInstance();
        gameId = GetGameId();
        // Handlers of onBuildVersionChanged run inside this call: gameId is already set for them,
        // but isBuildVersionChanged is assigned only after they return.
        isBuildVersionChanged = CheckIfBuildVersionChanged();
        Debug.Log("Library Selected Plateform=" + DeviceInfoManager.GetPlatform());
        hasInitilized = true;
    }

    protected override void OnAppPause(bool paused)
    {
        KXEngineMainThreadHelper.RaisePauseStart(GetType().Name);
        OnApplicationPaused?.Invoke(paused);
        KXEngineMainThreadHelper.RaisePauseEnd(GetType().Name);
    }

    protected override void OnAppQuit()
    {
        // Quit is announced as a pause, so pause handlers also run here; IsApplicationQuit is not
        // set until they have returned.
        OnApplicationPaused?.Invoke(true);
        IsApplicationQuit = true;
    }

    protected override void OnDestroy()
    {
        if (EngineObject.FindAll<PluginsManager>().Count > 1) EngineLog.Info("Find Multiple KXPlugins Manager Object");
        // A newer manager's Awake may already have replaced the instance, and destroying the older
        // one must not clear it.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>A deep link reached the app: logged and raised.</summary>
    public static void ActivateDeepLink(string url)
    {
        Debug.Log("onDeepLinkActivated_Internal->>" + url);
        onDeepLinkActivated?.Invoke(url);
    }

    public virtual void SetPushNotificationStateForIOS(bool state) { }

    public virtual object? LoadAssetBundle(object? bundle, string name, Type type) => null;

    public virtual void DisableJNILogs_Native() { }

    // ---- Lookups ----

    /// <summary>The game variable as text; none before the variables are loaded or when the name is absent.</summary>
    public static string? GetVariableValue(string variableName) => GameBalancingPlugin.GetVariableValue(variableName);

    /// <summary>The variable converted to T; T's default when absent, empty or not convertible.</summary>
    public static T? GetVariableValue<T>(string variableName)
    {
        var text = GetVariableValue(variableName);
        // With T as int, an absent variable and a stored "0" both give 0; a caller that must tell
        // them apart needs the text overload.
        return string.IsNullOrEmpty(text) ? default : Util.ConvertStringTo<T>(text, default);
    }

    public static string? GetFileData(string fileName) => GetFileData(fileName, false);

    public static string? GetFileData(string fileName, bool isLocalFileEncrypted) => GameBalancingPlugin.GetFileData(fileName, isLocalFileEncrypted);

    public static byte[]? GetFileData_Bytes(string fileName, bool isLocalFileEncrypted) => GameVariableAPI.GetFileData_Bytes(fileName, isLocalFileEncrypted);

    public static void GetNewsFeedList(GameBalancingPlugin.OnNewsFeedDownload? callback, bool shouldLoadImages) =>
        GameVariableAPI.GetNewsFeedList(callback, shouldLoadImages);

    public static void DestroyNewsFeedListImages() => GameVariableAPI.DestroyNewsFeedListImages();

    public static void DestroyRewardListImages() => RewardListImagesReleaser?.Invoke();

    public static void DestroyWWWObjects()
    {
        Debug.Log("DestroyWWWObjects()->>Total WWW to Destroy: " + wwwToDestroyList.Count);
        foreach (var info in wwwToDestroyList) info.Dispose();
        // Removal waits until the loop is over because a list cannot be changed while foreach
        // walks it. Entries whose isDisposed is still false stay listed for the next call.
        wwwToDestroyList.RemoveAll(i => i.isDisposed);
    }

    // ---- Game id and build check ----

    public static string GetGameId()
    {
        // Falls back to the loader when called before Awake has set projectManager, without
        // storing the result in that field.
        var project = projectManager ?? ProjectManager.GetInstance();
        switch (DeviceInfoManager.GetPlatform())
        {
            // With no platform there is no id to pick, and the exception also ends Awake before
            // the build check.
            case Plateform.None: throw new InvalidOperationException("Please assign Plateform in KXPluginManager Script");
            case Plateform.Android: gameId = project.gameIdAndroid ?? ""; break;
            case Plateform.IOS: gameId = project.gameIdIOS ?? ""; break;
            case Plateform.Amazon: gameId = project.gameIdAmazon ?? ""; break;
            case Plateform.TVOS_IOS: gameId = project.gameIdTVOS ?? ""; break;
            case Plateform.TIZEN: gameId = project.gameIdTizen ?? ""; break;
        }
        Debug.Log(": Selected Game ID=" + gameId);
        return gameId;
    }

    /// <summary>
    /// Compares the stored build version with the running one by exact text. With "41" stored and
    /// "42" running, handlers run, "42" is stored, cached data is deleted and the result is true;
    /// the next start finds "42" on both sides and returns false. An exception on the way is logged
    /// and also gives false.
    /// </summary>
    public static bool CheckIfBuildVersionChanged()
    {
        try
        {
            var current = DeviceInfoManager.GetBuildVersion() ?? "";
            // A missing key yields "-1", so a first run normally counts as a changed build.
            var saved = KXPlayerPref.HasKey(BUILD_VERSION_KEY) ? KXPlayerPref.GetString(BUILD_VERSION_KEY, "-1") ?? "-1" : "-1";
            bool changed = !string.Equals(saved, current, StringComparison.Ordinal);
            Debug.Log("Saved Version: " + saved + ", Current Version: " + current);
            Debug.Log("IsBuild Version Changed: " + (changed ? "True" : "False"));
            if (!changed) return false;
            // Handlers run before the deletion and can still read the old files. If one throws,
            // the old version stays stored and the next start tries again.
            onBuildVersionChanged?.Invoke();
            KXPlayerPref.SetString(BUILD_VERSION_KEY, current);
            DeleteKXPluginsData();
            return true;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return false;
        }
    }

    /// <summary>Forgets downloaded data and the versions that would let the services skip sending it again.</summary>
    public static void DeleteKXPluginsData()
    {
        // Written as a float because KXPlayerPref.GetFloat returns its default for a value stored
        // in another kind.
        KXPlayerPref.SetFloat("local_game_variable_version", 0f);
        KXPlayerPref.SetString("KX_PRICING_DATA_VERSION", "0.0.0");
        var root = GetKXPluginsDataFolderPath();
        // Only these subfolders go. The KXPlayerPref file lies outside them, so the build version
        // survives; without it the next start would count as changed again.
        foreach (var folder in new[] { "CDN_Files", "News_Feeds_Images", "LogFiles" })
        {
            var path = root + "/" + folder;
            if (Directory.Exists(path)) Util.DeleteDirectory(path, true);
        }
        PluginsCloudPref.DeleteAll();
    }

    public static string GetKXPluginsDataFolderPath() => KXEngineManager.GetKXPluginsDataFolderPath();

    /// <summary>
    /// Ends in a slash, so a file name can be appended directly.
    /// </summary>
    public static string GetFolderPathForDatabase() => GetKXPluginsDataFolderPath() + "/KX_Database/";

    // ---- The manager object ----

    public static GameObject GetKXPluginManager() => ManagerAlive ? _instance!.GameObject : throw new InvalidOperationException(ManagerMissing);

    /// <summary>
    /// Throws when there is no live manager, whereas DisableJNILogs quietly does nothing in that
    /// case.
    /// </summary>
    public static PluginsManager GetManagerScript() => ManagerAlive ? _instance! : throw new InvalidOperationException(ManagerMissing);

    public static bool IsBuildVersionChanged() => isBuildVersionChanged;

    public static bool GetIsApplicationQuit() => IsApplicationQuit;

    public static void DisableJNILogs()
    {
        if (ManagerAlive) _instance!.DisableJNILogs_Native();
    }

    // ---- Messages from the Android side ----

    public void OnAndroidNativeDialogClicked(string data)
    {
        Debug.Log("OnAndroidNativeDialogClicked->>data: " + data);
        AndroidUtil.InvokeNativeDialogCallback(AndroidUtil.ParseStringToDialogButton(data));
    }

    public void OnGPGSUserInfoFetched(string data) => onGPGSUserInfoFetched?.Invoke(data);

    /// <summary>
    /// Static fields and event subscribers outlive a manager object, so tests must clear them by
    /// hand. The list is emptied without disposing its entries.
    /// </summary>
    internal static void ResetForTests()
    {
        OnApplicationPaused = null;
        onGPGSUserInfoFetched = null;
        onBuildVersionChanged = null;
        onDeepLinkActivated = null;
        _instance = null;
        hasInitilized = false;
        gameId = "";
        wwwToDestroyList.Clear();
        isBuildVersionChanged = false;
        projectManager = null;
        IsApplicationQuit = false;
        StartDeepLink = null;
        RewardListImagesReleaser = null;
    }
}

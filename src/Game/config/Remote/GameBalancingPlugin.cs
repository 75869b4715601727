using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Config.Remote;

/// <summary>The static public face of the game variables and the remotely delivered data files.</summary>
public static class GameBalancingPlugin
{
    const string BuildVersionKey = "kx_plugin_game_balancing_build_version";

    public delegate void OnNewsFeedDownload(List<NewsFeed>? newsFeedList, bool isNewsFeedAvail);

    public static event Action? OnGameBalancingInitializeComplete;
    public static event Action? OnAllRequiredFilesDownloadComplete;
    public static event Action<string>? OnFileDownloadComplete;

    /// <summary>The game-variables service address; the project configuration's by default.</summary>
    internal static Func<string> ServiceUrl { get; set; } = () => ProjectManager.Instance.gameVariableApiUrl ?? "";

    public static void Initialize(string language, bool shouldDownloadNewsFeedImages, Action? callback, bool isNewsFeedsEnabled)
    {
        DeviceInfoManager.language = language;
        string gameId = "", url = "";
        try
        {
            gameId = ProjectManager.Instance.GameId;
            url = ServiceUrl() ?? "";
        }
        catch (Exception e) { Log("Initialize->>Exception:" + e.Message); }
        GameVariableAPI.Initialize(gameId, url, shouldDownloadNewsFeedImages, () =>
        {
            OnGameBalancingInitializeComplete?.Invoke();
            callback?.Invoke();
        }, isNewsFeedsEnabled);
        KXPlayerPref.PutValue(BuildVersionKey, DeviceInfoManager.GetBuildVersion() ?? "");
    }

    /// <summary>Whether the build differs from the one of the last initialisation (a first start counts as a change).</summary>
    public static bool IsBuildVersionChanged
    {
        get
        {
            var current = DeviceInfoManager.GetBuildVersion() ?? "";
            var stored = KXPlayerPref.HasKey(BuildVersionKey) ? KXPlayerPref.GetString(BuildVersionKey, "-1") : "-1";
            return !string.Equals(current, stored, StringComparison.Ordinal);
        }
    }

    public static bool IsAllRequiredFilesDownloadComplete()
    {
        try
        {
            var list = GameVariableAPI.GetAllRequiredFilesInfo();
            if (list == null)
            {
                Log("IsAllRequiredFilesDownloaded->>Returning True");
                return true;
            }
            bool result = true;
            foreach (var f in list)
            {
                Log("IsAllRequiredFilesDownloadComplete->>FileName: {0}, isRequiredOnLaunch: {1}, isFileDownloaded: {2}", f.name, f.isRequiredOnLaunch, f.isFileDownloaded);
                if (f.isRequiredOnLaunch && !f.isFileDownloaded) result = false;
            }
            Log("IsAllRequiredFilesDownloaded->>Returning: {0}", result);
            return result;
        }
        catch (Exception e)
        {
            Log("IsAllRequiredFilesDownloaded->>Exception: {0}", e.Message);
            Log("IsAllRequiredFilesDownloaded->>Returning True");
            return true;
        }
    }

    public static bool IsAllFilesDownloaded()
    {
        try
        {
            var list = GameVariableAPI.GetAllFilesInfo();
            bool result = list == null || list.All(f => f.isFileDownloaded);
            Log("IsAllFilesDownloaded->>Returning Result: {0}", result);
            return result;
        }
        catch (Exception e)
        {
            Log("IsAllFilesDownloaded->>Exception: {0}", e.Message);
            Log("IsAllFilesDownloaded->>Returning True");
            return true;
        }
    }

    public static void DownloadNonRequiredFiles() => GameVariableAPI.DownloadNonRequiredFiles();

    public static string? GetVariableValue(string variableName) => GameVariableAPI.GetVariableValue(variableName);

    /// <summary>The variable converted to T; defaultValue when absent, empty or not convertible.</summary>
    public static T? GetVariableValue<T>(string variableName, T? defaultValue)
    {
        var text = GetVariableValue(variableName);
        return string.IsNullOrEmpty(text) ? defaultValue : Util.ConvertStringTo(text, defaultValue);
    }

    public static string? GetFileData(string fileName, bool isLocalFileEncrypted) => GameVariableAPI.GetFileData(fileName, isLocalFileEncrypted);

    /// <summary>The built-in copy only, deciphered when asked.</summary>
    public static string? GetDefaultFileData(string fileName, bool isLocalFileEncrypted) => JsonSchema.GetLocalFileData(fileName, isLocalFileEncrypted);

    public static void Log(string msg, params object?[] param)
    {
        try
        {
            var message = param is { Length: > 0 } ? string.Format(System.Globalization.CultureInfo.InvariantCulture, msg, param.Select(FormatArg).ToArray()) : msg;
            Debug.Log("GameBalancing->" + message);
        }
        catch (Exception e) { Debug.Log("GameBalancing->Exception: " + e.Message); }
    }

    // Flags print as "True"/"False", as everywhere in the layer's logs.
    static object? FormatArg(object? v) => v is bool b ? (b ? "True" : "False") : v;

    internal static void RaiseFileDownloadComplete(string fileName) => OnFileDownloadComplete?.Invoke(fileName);

    /// <summary>False when there is no subscriber.</summary>
    internal static bool RaiseAllRequiredFilesDownloadComplete()
    {
        var handler = OnAllRequiredFilesDownloadComplete;
        if (handler == null) return false;
        handler();
        return true;
    }

    internal static void ResetForTests()
    {
        OnGameBalancingInitializeComplete = null;
        OnAllRequiredFilesDownloadComplete = null;
        OnFileDownloadComplete = null;
        ServiceUrl = () => ProjectManager.Instance.gameVariableApiUrl ?? "";
    }
}

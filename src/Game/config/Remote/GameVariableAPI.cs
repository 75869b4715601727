using System.Collections;
using System.Globalization;
using System.Text;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Network;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;
using JsonObject = System.Collections.Generic.Dictionary<string, object?>;

namespace Qorvanguard.Game.Config.Remote;

/// <summary>
/// The game-variables client: fetches the remote configuration once per start and installs the server's reply,
/// else the enciphered cache, else the built-in default. Static, main thread only.
/// </summary>
public static class GameVariableAPI
{
    public const string CacheFileName = "/GameVariable_JSON.bin";
    const string LocalVersionKey = "local_game_variable_version";
    const string LocalCohortKey = "local_cohort_id";
    const int timeOutJSONReq = 10;

    static string fileLocalUpdatedData = "";
    static string? pathDefaultData;
    static JsonSchema? jsonSchema;
    static JsonObject? localJsonData;
    static JsonObject? defaultLocalJsonData;
    static Dictionary<string, CDNFileInfo> cdnFilesInfoFromLocalDefaultData = new(StringComparer.Ordinal);

    /// <summary>The reply in force; none until the first initialisation has finished.</summary>
    public static JsonSchema? Schema => jsonSchema;

    internal static IReadOnlyDictionary<string, CDNFileInfo> DefaultFilesInfo => cdnFilesInfoFromLocalDefaultData;
    internal static string? DefaultDataPath => pathDefaultData;

    public static void Initialize(string gameId, string url, bool shouldDownloadNewsFeedImages, Action? callback, bool isNewsFeedsEnabled)
    {
        // A file of the schema in force that is not downloaded (still running, or failed) keeps a new initialisation out.
        if (!GameBalancingPlugin.IsAllFilesDownloaded())
        {
            GameBalancingPlugin.Log("Initialize->>Initialization/File Downloading already in progress");
            callback?.Invoke();
            return;
        }
        try
        {
            fileLocalUpdatedData = KXEngineManager.GetKXPluginsDataFolderPath() + CacheFileName;
            SetDefaultDataPath();
            InitializeMD5ForFile();
            var routine = GetJSONFromServer(gameId, url, reply => OnReply(reply, shouldDownloadNewsFeedImages, callback), timeOutJSONReq, isNewsFeedsEnabled);
            if (KXEngineManager.StartRoutine(routine) == null) OnReply(null, shouldDownloadNewsFeedImages, callback);
        }
        catch (Exception e)
        {
            GameBalancingPlugin.Log("Initialize->>Exception:" + e.Message);
            callback?.Invoke();
        }
    }

    static void OnReply(JsonObject? reply, bool shouldDownloadNewsFeedImages, Action? callback)
    {
        try
        {
            if (reply != null)
            {
                jsonSchema = ParseJSONData(reply, true);
                GameBalancingPlugin.IsAllRequiredFilesDownloadComplete();
            }
            else
            {
                GameBalancingPlugin.Log("Initialize->>Unable To get data from server, Trying Local data");
                var local = GetLocalJsonData();
                if (local != null)
                {
                    jsonSchema = ParseJSONData(local, false);
                    GameBalancingPlugin.IsAllRequiredFilesDownloadComplete();
                }
            }
            if (jsonSchema != null)
            {
                jsonSchema.DownloadFiles();
                jsonSchema.UpdateLocalNewsFeedData(shouldDownloadNewsFeedImages);
            }
            else
            {
                jsonSchema = new JsonSchema();
                GameBalancingPlugin.Log("Initialize->>Unable to load Game Variable Data");
            }
        }
        catch (Exception e) { GameBalancingPlugin.Log("Initialize->>Exception:" + e.Message); }
        callback?.Invoke();
    }

    /// <summary>The request routine: hands over the accepted reply object, or none.</summary>
    internal static IEnumerator GetJSONFromServer(string gameId, string url, Action<JsonObject?> callback, int timeOutInSec, bool isNewsFeedsEnabled)
    {
        bool handled = false;
        JsonObject? accepted = null;
        var request = NetworkUtil.WebRequest(url, GetDataToSendToServer(gameId, isNewsFeedsEnabled), timeOutInSec, (body, _) =>
        {
            accepted = ReadReply(body);
            handled = true;
        }, HTTPMethod.GET, "GameBalancing.GetJSONFromServer->>", "application/json");
        yield return request;
        while (!handled) yield return new WaitRealSeconds(0.3f);
        callback(accepted);
    }

    /// <summary>Deciphers and parses a reply body; none when absent, undecipherable, unparsable or not "ok".</summary>
    internal static JsonObject? ReadReply(byte[]? body)
    {
        if (body == null) return null;
        try
        {
            var plain = CryptoUtil.DecryptData(Encoding.UTF8.GetString(body), LayerCipherSettings.Key, LayerCipherSettings.IV, System.Security.Cryptography.PaddingMode.PKCS7);
            if (string.IsNullOrEmpty(plain)) throw new FormatException("the reply does not decipher");
            Debug.SaveServerResponse("GVServerResponse", plain);
            var reply = KXJsonHelper.Deserialize<JsonObject>(plain) ?? throw new FormatException("the reply is not a JSON object");
            if (reply.TryGetValue("status", out var status) && !string.Equals(Util.TextOf(status)?.ToLowerInvariant(), "ok", StringComparison.Ordinal))
                return null;
            return reply;
        }
        catch (Exception e)
        {
            GameBalancingPlugin.Log("GetJSONFromServer->>Exception: {0}", e.Message);
            return null;
        }
    }

    /// <summary>The query: seven keys, values escaped (plain values come out unchanged).</summary>
    internal static string GetDataToSendToServer(string gameId, bool isNewsFeedsEnabled)
    {
        static string E(string? v) => Uri.EscapeDataString(v ?? "");
        return "?gameId=" + E(gameId)
            + "&uniqueId=" + E(DeviceInfoManager.GetDeviceUniqueIdentifier())
            + "&gameVariableVersion=" + E(GetLocalGameVariablesVersion().ToString(CultureInfo.InvariantCulture))
            + "&cohortId=" + E(GetLocalCohortId().ToString(CultureInfo.InvariantCulture))
            + "&buildVersion=" + E(DeviceInfoManager.GetBuildVersion())
            + "&isNewsFeedRequired=" + (isNewsFeedsEnabled ? "true" : "false")
            + "&language=" + E(DeviceInfoManager.GetLanguage());
    }

    internal static JsonSchema? ParseJSONData(JsonObject jsonData, bool isServerData)
    {
        try
        {
            var schema = new JsonSchema
            {
                status = Util.GetStringFromJson(jsonData, "status", "") ?? "",
                gameVariableVersion = Util.GetFloatFromJson(jsonData, "gameVariableVersion", -1f),
                cohortId = Util.GetIntFromJson(jsonData, "cohortId", -1),
                gameVariables = Util.GetObjectFromJson(jsonData, "gameVariables", null) as JsonObject,
                enabled = Util.GetStringFromJson(jsonData, "enabled", "") ?? "",
            };
            schema.files = ParseFilesDataFromJSON(jsonData);
            schema.newsFeedList = ParseNewsFeedsFromJSON(jsonData);
            if (schema.files != null)
            {
                schema.requiredFiles = schema.files.Where(f => f.isRequiredOnLaunch).ToList();
                schema.nonRequiredFiles = schema.files.Where(f => !f.isRequiredOnLaunch).ToList();
                GameBalancingPlugin.Log("ParseJSONData->>Required Files List Size: {0}", schema.requiredFiles.Count);
                GameBalancingPlugin.Log("ParseJSONData->>NonRequired Files List Size: {0}", schema.nonRequiredFiles.Count);
            }
            if (schema.gameVariables == null || schema.gameVariables.Count == 0)
                schema.gameVariables = GetLocalJsonData() is { } local ? Util.GetObjectFromJson(local, "gameVariables", null) as JsonObject : null;
            if (isServerData && schema.gameVariableVersion != GetLocalGameVariablesVersion())
            {
                UpdateLocalUpdatedJson(jsonData);
                UpdateLocalGameVariablesVersion(schema.gameVariableVersion);
            }
            if (schema.cohortId != GetLocalCohortId()) UpdateLocalCohortId(schema.cohortId);
            return schema;
        }
        catch (Exception e)
        {
            GameBalancingPlugin.Log("ParseJSONData->>Exception: {0}", e.Message);
            return null;
        }
    }

    static List<CDNFileInfo>? ParseFilesDataFromJSON(JsonObject jsonData)
    {
        if (!jsonData.TryGetValue("files", out var value))
        {
            GameBalancingPlugin.Log("ParseFilesDataFromJSON->>No Files Present in Json Response from server");
            return null;
        }
        try
        {
            var array = AsArray(value, "files");
            var files = new List<CDNFileInfo>(array.Count);
            foreach (var element in array) files.Add(new CDNFileInfo(AsRecord(element)));
            var details = new StringBuilder();
            if (Debug.DebugLogEnabled)
                foreach (var f in files) details.Append(f.Describe());
            GameBalancingPlugin.Log("ParseFilesDataFromJSON->>CDN Files Data:{0}", details.ToString());
            return files;
        }
        catch (Exception e)
        {
            GameBalancingPlugin.Log("ParseFilesDataFromJSON->>Exception: {0}", e.Message);
            return null;
        }
    }

    static List<NewsFeed>? ParseNewsFeedsFromJSON(JsonObject jsonData)
    {
        if (!jsonData.TryGetValue("newsFeeds", out var value))
        {
            GameBalancingPlugin.Log("ParseNewsFeedsFromJSON->>No News Feed Present In Json Data");
            return null;
        }
        try
        {
            var array = AsArray(value, "newsFeeds");
            var byPosition = new SortedDictionary<int, NewsFeed>();
            foreach (var element in array)
            {
                var card = new NewsFeed(AsRecord(element));
                if (!byPosition.TryAdd(card.position, card))
                    throw new ArgumentException("two news feeds share the position " + card.position.ToString(CultureInfo.InvariantCulture));
            }
            return GetSortedNewsFeedList(byPosition);
        }
        catch (Exception e)
        {
            GameBalancingPlugin.Log("ParseNewsFeedsFromJSON->>Exception: {0}", e.Message);
            return null;
        }
    }

    /// <summary>Cards by ascending position.</summary>
    internal static List<NewsFeed> GetSortedNewsFeedList(SortedDictionary<int, NewsFeed> cards) => [.. cards.Values];

    static List<object?> AsArray(object? value, string member) =>
        value as List<object?> ?? throw new FormatException("\"" + member + "\" is not an array");

    // Every element is one record; an element that is not an object reads as one without members.
    static JsonObject AsRecord(object? element) => element as JsonObject ?? new JsonObject(StringComparer.Ordinal);

    public static string? GetVariableValue(string variableName)
    {
        if (jsonSchema == null)
        {
            GameBalancingPlugin.Log("GetVariableValue->>Game Variable API has been not Initialized");
            return null;
        }
        return jsonSchema.GetVariableValue(variableName);
    }

    public static void GetNewsFeedList(GameBalancingPlugin.OnNewsFeedDownload? onNewsFeedDownloadCallback, bool shouldLoadImagesInMemory)
    {
        if (KXEngineManager.StartRoutine(PrepareNewsFeedList(shouldLoadImagesInMemory, onNewsFeedDownloadCallback)) == null)
            onNewsFeedDownloadCallback?.Invoke(null, false);
    }

    static IEnumerator PrepareNewsFeedList(bool shouldLoadImagesInMemory, GameBalancingPlugin.OnNewsFeedDownload? callback)
    {
        if (jsonSchema == null)
        {
            GameBalancingPlugin.Log("PrepareNewsFeedList->>Game Variable API has been not Initialized");
            callback?.Invoke(null, false);
            yield return null;
            yield break;
        }
        if (jsonSchema.newsFeedList is not { Count: > 0 } cards)
        {
            callback?.Invoke([], false);
            yield break;
        }
        GameBalancingPlugin.Log("PrepareNewsFeedList->>ServerNewsFeedCount: {0}", cards.Count);
        var result = new List<NewsFeed>(cards.Count);
        foreach (var card in cards)
        {
            if (Util.IsNetworkAvailable())
            {
                if (!card.IsBannerImageDownloaded())
                {
                    GameBalancingPlugin.Log("PrepareNewsFeedList->>Downloading Banner images for News Feed: " + card.name);
                    yield return card.DownloadImage(card.urlBanner, "banner", shouldLoadImagesInMemory);
                    GameBalancingPlugin.Log("PrepareNewsFeedList->>Downloading Complete for Banner images for News Feed: " + card.name);
                }
                if (!card.IsThumbnailImageDownloaded())
                {
                    GameBalancingPlugin.Log("PrepareNewsFeedList->>Downloading Thumbnail images for News Feed: " + card.name);
                    yield return card.DownloadImage(card.urlThumbnail, "thumbnail", shouldLoadImagesInMemory);
                    GameBalancingPlugin.Log("PrepareNewsFeedList->>Downloading Complete for Thumbnail images for News Feed: " + card.name);
                }
                if (!card.IsPreviewImageDownloaded())
                {
                    GameBalancingPlugin.Log("PrepareNewsFeedList->>Downloading Preview images for News Feed: " + card.name);
                    yield return card.DownloadImage(card.urlPreview, "preview", shouldLoadImagesInMemory);
                    GameBalancingPlugin.Log("PrepareNewsFeedList->>Downloading Complete for Preview images for News Feed: " + card.name);
                }
            }
            result.Add(card);
        }
        GameBalancingPlugin.Log("PrepareNewsFeedList->>Returning News Feed Count: " + result.Count);
        callback?.Invoke(result, result.Count > 0);
    }

    public static void DestroyNewsFeedListImages() => jsonSchema?.DestroyNewsFeedListImages();

    // ---- Local data ----

    internal static JsonObject? GetLocalUpdatedData()
    {
        if (localJsonData is { Count: > 0 }) return localJsonData;
        if (string.IsNullOrEmpty(fileLocalUpdatedData)) fileLocalUpdatedData = KXEngineManager.GetKXPluginsDataFolderPath() + CacheFileName;
        var cipher = Util.ReadFile(fileLocalUpdatedData, "KX_Util->>ReadFile_String->>");
        var plain = Decipher(cipher);
        if (!string.IsNullOrEmpty(plain))
        {
            Debug.SaveServerResponse("GVLocalUpdatedData", plain);
            localJsonData = KXJsonHelper.Deserialize<JsonObject>(plain);
        }
        if (!string.IsNullOrEmpty(cipher) && localJsonData == null) SetAsideUnreadableCache();
        return localJsonData;
    }

    internal static JsonObject? GetLocalDefaultData()
    {
        GameBalancingPlugin.Log("GetLocalDefaultData->>Reading Default Local data");
        if (defaultLocalJsonData is { Count: > 0 }) return defaultLocalJsonData;
        if (pathDefaultData == null) SetDefaultDataPath();
        if (pathDefaultData == null) return defaultLocalJsonData;
        var plain = Decipher(Util.ReadFileFromResourceFolder(pathDefaultData));
        if (!string.IsNullOrEmpty(plain))
        {
            Debug.SaveServerResponse("GVDefaultData", plain);
            defaultLocalJsonData = KXJsonHelper.Deserialize<JsonObject>(plain);
        }
        return defaultLocalJsonData;
    }

    internal static JsonObject? GetLocalJsonData()
    {
        if (GetLocalUpdatedData() is { Count: > 0 } cached) return cached;
        if (GetLocalDefaultData() is { Count: > 0 } builtIn) return builtIn;
        return null;
    }

    internal static void UpdateLocalUpdatedJson(JsonObject jsonData)
    {
        var text = KXJsonHelper.Serialize(jsonData);
        var cipher = string.IsNullOrEmpty(text) ? null : CryptoUtil.EncryptData(text, LayerCipherSettings.Key, LayerCipherSettings.IV, System.Security.Cryptography.PaddingMode.PKCS7);
        if (string.IsNullOrEmpty(cipher))
        {
            GameBalancingPlugin.Log("UpdateLocalUpdatedJson->>Unable To save Updated Server Json");
            return;
        }
        if (string.IsNullOrEmpty(fileLocalUpdatedData)) fileLocalUpdatedData = KXEngineManager.GetKXPluginsDataFolderPath() + CacheFileName;
        // The in-memory copy read at start stays in force for the rest of the run, so the file is written behind:
        // the intro's first answer no longer waits for the disk in its frame.
        Util.WriteFileBehind(fileLocalUpdatedData, cipher, "KX_Util->>WriteFile_String->>");
    }

    // A cache that does not decipher or parse would stand for good behind the built-in data, since the next reply
    // of the same version is not written: it is moved aside and the stored version cleared, so the next good reply
    // replaces it.
    static void SetAsideUnreadableCache()
    {
        FileAside.Unreadable(fileLocalUpdatedData, "GameBalancing->GetLocalUpdatedData->>");
        UpdateLocalGameVariablesVersion(0f);
    }

    static string? Decipher(string? cipher) =>
        string.IsNullOrEmpty(cipher) ? null : CryptoUtil.DecryptData(cipher, LayerCipherSettings.Key, LayerCipherSettings.IV, System.Security.Cryptography.PaddingMode.PKCS7);

    internal static float GetLocalGameVariablesVersion() => KXPlayerPref.GetFloat(LocalVersionKey, 0f);

    internal static void UpdateLocalGameVariablesVersion(float version) => KXPlayerPref.SetFloat(LocalVersionKey, version);

    internal static int GetLocalCohortId() => Math.Max(0, KXPlayerPref.GetInt(LocalCohortKey, 0));

    internal static void UpdateLocalCohortId(int cohortId) => KXPlayerPref.SetInt(LocalCohortKey, cohortId);

    internal static void SetDefaultDataPath()
    {
        pathDefaultData = DeviceInfoManager.GetPlatform() switch
        {
            Plateform.Android => "TovrinGamesData/game_variable_api_files/game_variable_android",
            Plateform.IOS => "TovrinGamesData/game_variable_api_files/game_variable_ios",
            Plateform.Amazon => "TovrinGamesData/game_variable_api_files/game_variable_amazon",
            _ => null,
        };
        GameBalancingPlugin.Log("SetDefaultDataPath->>Default data path for Game Balancing API: " + pathDefaultData);
    }

    // ---- Data files ----

    public static string? GetFileData(string fileName, bool isLocalFileEncrypted)
    {
        if (string.IsNullOrEmpty(fileName) || !fileName.Contains('.', StringComparison.Ordinal))
        {
            GameBalancingPlugin.Log("GetFileData->>File extension is missing in filename: {0}", fileName);
            return null;
        }
        string? text = null;
        if (jsonSchema == null) GameBalancingPlugin.Log("GetFileData->>Game Balancing Plugin not initialized, fileName: {0}", fileName);
        else text = jsonSchema.GetFileData(fileName);
        return string.IsNullOrEmpty(text) ? JsonSchema.GetLocalFileData(fileName, isLocalFileEncrypted) : text;
    }

    public static byte[]? GetFileData_Bytes(string fileName, bool isLocalFileEncrypted)
    {
        if (string.IsNullOrEmpty(fileName) || !fileName.Contains('.', StringComparison.Ordinal))
        {
            GameBalancingPlugin.Log("GetFileData_Bytes->>File extension is missing in " + fileName);
            return null;
        }
        byte[]? data = null;
        if (jsonSchema == null) GameBalancingPlugin.Log("GetFileData_Bytes->>Game Balancing Plugin not initialized, fileName: {0}", fileName);
        else data = jsonSchema.GetFileData_Bytes(fileName, isLocalFileEncrypted);
        return data ?? JsonSchema.GetLocalFileData_Byte(fileName, isLocalFileEncrypted);
    }

    public static List<CDNFileInfo>? GetAllRequiredFilesInfo() => jsonSchema?.requiredFiles;

    public static List<CDNFileInfo>? GetAllFilesInfo() => jsonSchema?.files;

    public static void DownloadNonRequiredFiles()
    {
        GameBalancingPlugin.Log("DownloadNonRequiredFiles->>Calling Non Required Files Download Function");
        if (jsonSchema?.nonRequiredFiles is { } list)
        {
            GameBalancingPlugin.Log("DownloadNonRequiredFiles->>ListSize: {0}", list.Count);
            jsonSchema.StartFilesDownload(list);
        }
    }

    /// <summary>md5 set-up from the built-in default reply; on a new build its md5s become the local ones.</summary>
    public static void InitializeMD5ForFile()
    {
        var defaults = GetLocalDefaultData();
        if (defaults is not { Count: > 0 })
        {
            GameBalancingPlugin.Log("InitializeMD5ForFile->>Error in getting Default KX Game Balancing Data");
            return;
        }
        if (!defaults.TryGetValue("files", out var value) || value is not List<object?> { Count: > 0 } array)
        {
            GameBalancingPlugin.Log("InitializeMD5ForFile->>No Files Present in Default Json file");
            return;
        }
        bool changed = GameBalancingPlugin.IsBuildVersionChanged;
        var reset = new StringBuilder();
        foreach (var element in array)
        {
            if (element is not JsonObject o) continue;
            var record = new CDNFileInfo(o, forInfoPurposeOnly: true);
            cdnFilesInfoFromLocalDefaultData[record.name] = record;
            if (!changed) continue;
            record.UpdateLocalMD5(record.md5);
            reset.Append(record.name).Append('\n');
        }
        if (Debug.DebugLogEnabled && reset.Length > 0) GameBalancingPlugin.Log("InitializeMD5ForFile->>Version Changed, Resetting Default MD5: {0}", reset.ToString());
    }

    public static bool IsMD5SameAsDefaultBuildData(CDNFileInfo record) =>
        cdnFilesInfoFromLocalDefaultData.TryGetValue(record.name, out var builtIn) && string.Equals(builtIn.md5, record.md5, StringComparison.Ordinal);

    /// <summary>Installs a parsed reply as the one in force (tests of the readers).</summary>
    internal static void Install(JsonSchema? schema) => jsonSchema = schema;

    internal static void ResetForTests()
    {
        fileLocalUpdatedData = "";
        pathDefaultData = null;
        jsonSchema = null;
        localJsonData = null;
        defaultLocalJsonData = null;
        cdnFilesInfoFromLocalDefaultData = new(StringComparer.Ordinal);
    }
}

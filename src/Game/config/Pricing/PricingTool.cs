using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Network;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Config.Pricing;

/// <summary>
/// Version 1 of the item catalogue: a version check, a full fetch when the server's version differs from the
/// cached one, an enciphered cache and the built-in list as the last fallback. One refresh at a time: a refresh
/// asked for while one runs joins it and gets the same result.
/// </summary>
public sealed class PricingTool
{
    public const string LocalVersionKey = "KX_PRICING_DATA_VERSION";
    public const string DefaultLocalVersion = "0.0.0";
    public const string CacheFileName = "/item_data.bin";
    public const string DefaultDataFolder = "TovrinGamesData/pricing_tool_data/";
    const float StepLimitSec = 10f;
    const float PollSec = 0.3f;
    const int RequestTimeoutSec = 20;
    const string ContentType = "application/json";

    static PricingTool? instance;

    string? serverPricingVersion;

    /// <summary>The version the server reported in this run; none until it answers.</summary>
    internal string? ServerPricingVersion => serverPricingVersion;
    readonly string pathUpdatedPricingData;
    string? defaultPricingData;
    ItemCollection? finalPricingItems;

    readonly object gate = new();
    // Non-null while a refresh runs: every caller waiting for its end.
    List<Action<ItemCollection?>?>? waiting;

    PricingTool() => pathUpdatedPricingData = KXEngineManager.GetKXPluginsDataFolderPath() + CacheFileName;

    public static PricingTool Instance => instance ??= new PricingTool();

    internal static void ResetForTests() => instance = null;

    internal string CachePath => pathUpdatedPricingData;
    internal bool IsRefreshing { get { lock (gate) return waiting != null; } }

    /// <summary>Refreshes; the callback comes on the main thread with the catalogue in force (or none).</summary>
    public static void Initialize(Action<ItemCollection?>? callback)
    {
        Instance.RefreshPricingData(items =>
        {
            if (callback != null) KXEngineMainThreadHelper.ExecuteActionOnMainThread(() => callback(items));
        });
    }

    public ItemCollection? GetItems()
    {
        Debug.Log("PricingTool.GetItems()->>Called");
        return finalPricingItems;
    }

    /// <summary>The refresh; finalCallback runs on the worker thread that ends it.</summary>
    public void RefreshPricingData(Action<ItemCollection?>? finalCallback)
    {
        lock (gate)
        {
            if (waiting != null)
            {
                Debug.Log("PricingTool.RefreshPricingData()->>Refresh already running, waiting for its result");
                waiting.Add(finalCallback);
                return;
            }
            waiting = [finalCallback];
        }
        var watch = Stopwatch.StartNew();
        string gameId = "", url = "";
        try
        {
            var project = ProjectManager.Instance;
            gameId = project.GameId;
            url = project.pricingToolUrl ?? "";
        }
        catch (Exception e) { Debug.LogException(e); }
        if (KXEngineManager.StartRoutine(Refresh(gameId, url, watch)) is null) StartCollection(null, watch);
    }

    IEnumerator Refresh(string gameId, string url, Stopwatch watch)
    {
        yield return GetServerPricingVersion(gameId, url, null, StepLimitSec);
        Debug.Log("PricingTool.RefreshPricingData()->>ServerVersion: " + serverPricingVersion + ", LocalPricingVersion: " + GetLocalItemShopVersion());
        ItemCollection? handed = null;
        yield return GetPricingItemsFromServer(gameId, url, c => handed = c, StepLimitSec);
        StartCollection(handed, watch);
    }

    void StartCollection(ItemCollection? handed, Stopwatch watch)
    {
        var path = GetDefaultPricingDataPath();
        defaultPricingData = path.Length == 0 ? null : Util.ReadFileFromResourceFolder(path);
        BackgroundWork.Start("PricingTool", () => Collect(handed, watch));
    }

    void Collect(ItemCollection? handed, Stopwatch watch)
    {
        finalPricingItems = handed;
        try
        {
            if (handed != null && handed.Count > 0 && SaveServerPricingDataToStorage(handed))
            {
                // The preference store belongs to the main thread; the dispatcher keeps this before the callback.
                var version = serverPricingVersion;
                KXEngineMainThreadHelper.ExecuteActionOnMainThread(() => SetLocalItemShopVersion(version));
            }
            if (handed == null) finalPricingItems = GetLocalPricingData();
        }
        catch (Exception e) { Debug.LogException(e); }

        Debug.Log("PricingTool.RefreshPricingData()->>Total Time Taken: " + watch.Elapsed.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        List<Action<ItemCollection?>?> callbacks;
        lock (gate)
        {
            callbacks = waiting ?? [];
            waiting = null;
        }
        var result = finalPricingItems;
        foreach (var callback in callbacks)
        {
            if (callback == null) Debug.Log("PricingTool.GetServerPricingVersion()->>callback to RefreshPricingData is null");
            else
            {
                try { callback(result); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        defaultPricingData = null;
        Debug.Log("PricingTool.GetServerPricingVersion()->>Process Finished");
    }

    /// <summary>The version step: asks for the server's catalogue version, waiting at most timeOutInSec.</summary>
    public IEnumerator GetServerPricingVersion(string gameId, string url, Action? callback, float timeOutInSec)
    {
        const string prefix = "PricingTool.GetServerPricingVersion()->>";
        bool answered = false;
        NetworkUtil.WebRequest_Post(url + "getVersion", RequestBody("GetVersion", gameId), RequestTimeoutSec, (reply, _) =>
        {
            answered = true;
            OnVersionReply(reply);
        }, prefix, ContentType);
        yield return WaitForAnswer(() => answered, timeOutInSec, prefix);
        if (callback == null) Debug.Log(prefix + "callback to RefreshPricingData is null");
        else callback();
    }

    void OnVersionReply(string? reply)
    {
        const string prefix = "PricingTool.GetServerPricingVersion()->>";
        if (string.IsNullOrEmpty(reply))
        {
            Debug.Log(prefix + "Server Response is Null or Garbage: " + (reply ?? "Null"));
            return;
        }
        var plain = CryptoUtil.DecryptData(reply);
        string? version = null;
        try
        {
            if (!string.IsNullOrEmpty(plain) && JsonNode.Parse(plain) is JsonObject o && o.TryGetPropertyValue("Version", out var v) && v != null)
                version = v is JsonValue jv && jv.TryGetValue(out string? s) ? s : v.ToJsonString();
        }
        catch (JsonException) { version = null; }
        if (version != null) serverPricingVersion = version;
        else Debug.Log(prefix + "VersionData dict is null, dictData: " + (plain ?? "Null"));
    }

    /// <summary>The items step: hands over the server's items, or none when the version is current or nothing came.</summary>
    public IEnumerator GetPricingItemsFromServer(string gameId, string url, Action<ItemCollection?>? callback, float timeout)
    {
        const string prefix = "PricingTool.GetPricingItems()->>";
        if (string.Equals(serverPricingVersion, GetLocalItemShopVersion(), StringComparison.Ordinal))
        {
            callback?.Invoke(null);
            yield break;
        }
        bool answered = false;
        ItemCollection? collection = null;
        NetworkUtil.WebRequest_Post(url + "getItemData", RequestBody("GetAllItems", gameId), RequestTimeoutSec, (reply, _) =>
        {
            answered = true;
            if (string.IsNullOrEmpty(reply)) Debug.Log(prefix + "server response is null");
            else collection = ParseServerResponse(reply, "Server_Pricing_Data", true);
        }, prefix, ContentType);
        yield return WaitForAnswer(() => answered, timeout, prefix);
        callback?.Invoke(collection);
    }

    static IEnumerator WaitForAnswer(Func<bool> answered, float limit, string prefix)
    {
        while (!answered() && limit >= 0f)
        {
            limit -= PollSec;
            yield return new WaitRealSeconds(PollSec);
        }
        if (!answered()) Debug.Log(prefix + "Timeout Occur: " + limit.ToString(CultureInfo.InvariantCulture));
    }

    // Always the four members in this order; a member without a value is sent as null, not left out.
    string RequestBody(string action, string gameId) => KXJsonHelper.Serialize(new Dictionary<string, string?>
    {
        ["Action"] = action,
        ["GameId"] = gameId,
        ["UniqueIdentifier"] = DeviceInfoManager.GetDeviceUniqueIdentifier(),
        ["GameVersion"] = GetLocalItemShopVersion(),
    }, KXJsonHelper.readerSettings) ?? "";

    /// <summary>
    /// An items reply (deciphered when asked) to a collection keyed by item name, first item of a name kept; none
    /// for an empty text, a reply without "Items", or one that cannot be read.
    /// </summary>
    public ItemCollection? ParseServerResponse(string? jsondata, string debugFileName, bool shouldDecrypt)
    {
        if (string.IsNullOrEmpty(jsondata)) return null;
        var watch = Stopwatch.StartNew();
        try
        {
            var text = shouldDecrypt ? CryptoUtil.DecryptData(jsondata) : jsondata;
            Debug.SaveServerResponse(debugFileName, text);
            if (string.IsNullOrEmpty(text)) throw new FormatException("the reply could not be deciphered");
            text = UnwrapStringLiteral(text);
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("Items", out var array)) return null;
            var items = array.Deserialize<List<Item>>(KXJsonHelper.readerSettings) ?? [];
            var collection = new ItemCollection();
            foreach (var item in items)
            {
                // "" is a key like any other; only an item without a name cannot be filed.
                if (item?.ItemName is null) throw new FormatException("an item without ItemName");
                collection.TryAdd(item.ItemName, item);
            }
            return collection;
        }
        catch (Exception e)
        {
            EngineLog.Error("PricingTool.ParseServerResponse->>" + e.Message);
            return null;
        }
        finally
        {
            Debug.Log("PricingTool.ParsePricingData()->>TimeTaken: " + watch.Elapsed.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Some service versions send the document as an escaped JSON text ("{\"Items\":...}"). Only such a string
    /// literal is unwrapped: replacing every \" inside a plain document would break the quotes it escapes itself.
    /// </summary>
    internal static string UnwrapStringLiteral(string text)
    {
        var trimmed = text.Trim();
        if (trimmed.Length < 2 || trimmed[0] != '"') return trimmed;
        return JsonSerializer.Deserialize<string>(trimmed) ?? "";
    }

    public bool SaveServerPricingDataToStorage(ItemCollection? collection)
    {
        if (collection == null) return false;
        var cipher = CryptoUtil.EncryptData(KXJsonHelper.Serialize(collection));
        bool saved = cipher != null && Util.WriteFile(pathUpdatedPricingData, cipher, false, "KX_Util->>WriteFile_String->>");
        Debug.Log("PricingTool.SaveServerPricingDataToStorage()->>File Saved Result: " + (saved ? "True" : "False"));
        return saved;
    }

    public ItemCollection? ReadLocalUpdatedData()
    {
        var watch = Stopwatch.StartNew();
        try
        {
            var cipher = Util.ReadFile(pathUpdatedPricingData, "KX_Util->>ReadFile_String->>");
            if (string.IsNullOrEmpty(cipher)) return null;
            var plain = CryptoUtil.DecryptData(cipher);
            Debug.SaveServerResponse("Pricing_Updated_Local_Data", plain);
            if (string.IsNullOrEmpty(plain)) throw new FormatException("the catalogue cache does not decipher");
            return JsonSerializer.Deserialize<ItemCollection>(plain, KXJsonHelper.readerSettings)
                ?? throw new FormatException("the catalogue cache holds no collection");
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            SetAsideUnreadableCache();
            return null;
        }
        finally
        {
            Debug.Log("PricingTool.ReadLocalUpdatedData()->>TimeTaken" + watch.Elapsed.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        }
    }

    // An unreadable cache would stand for good behind the built-in list while the server's version stays the same:
    // it is moved aside and the version cleared (on the main thread, which owns the store), so the next refresh
    // fetches every item again.
    void SetAsideUnreadableCache()
    {
        FileAside.Unreadable(pathUpdatedPricingData, "PricingTool.ReadLocalUpdatedData()->>");
        KXEngineMainThreadHelper.ExecuteActionOnMainThread(() =>
        {
            KXPlayerPref.SetString(LocalVersionKey, DefaultLocalVersion);
            KXPlayerPref.Save();
        });
    }

    /// <summary>The cache's collection, else the built-in list's.</summary>
    public ItemCollection? GetLocalPricingData()
    {
        try
        {
            Debug.Log("PricingTool.GetLocalItemCollection()->>Reading updated saved Pricing Data from Local");
            var cached = ReadLocalUpdatedData();
            if (cached != null) return cached;
            Debug.Log("PricingTool.GetLocalItemCollection()->>Unable to read local updated pricing Data, reading default pricing data");
            return ParseServerResponse(defaultPricingData, "Default_Pricing_Data", false);
        }
        catch (Exception e)
        {
            Debug.Log("PricingTool.GetLocalItemCollection()->>Error");
            Debug.LogException(e);
            return null;
        }
    }

    public string GetLocalItemShopVersion() => KXPlayerPref.GetString(LocalVersionKey, DefaultLocalVersion) ?? DefaultLocalVersion;

    public void SetLocalItemShopVersion(string? version)
    {
        if (string.IsNullOrEmpty(version)) return;
        KXPlayerPref.SetString(LocalVersionKey, version);
        KXPlayerPref.Save();
    }

    public string GetDefaultPricingDataPath() => DeviceInfoManager.GetPlatform() switch
    {
        Plateform.Android => DefaultDataFolder + "pricing_data_android",
        Plateform.IOS => DefaultDataFolder + "pricing_data_ios",
        Plateform.Amazon => DefaultDataFolder + "pricing_data_amazon",
        Plateform.TVOS_IOS => DefaultDataFolder + "pricing_data_tvos",
        Plateform.TIZEN => DefaultDataFolder + "pricing_data_tizen",
        _ => "",
    };
}

using System.Diagnostics;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Network;
using Qorvanguard.Game.Platform.Utilities;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Config.Pricing;

/// <summary>
/// Version 2 of the item catalogue: one compressed, enciphered document, merged with the cached copy on a worker
/// thread and kept enciphered on disk, with the built-in document as the last fallback. One refresh at a time.
/// </summary>
public sealed class Pricing
{
    public const string CacheFileName = "/items_data_v2.bin";
    const string NoPlatformMessage = "Please assign Plateform in KXPluginManager Script";
    const string Head = "KXPricingPlugins->>";

    static Pricing? instance;

    readonly string pathForLocalPricingData;
    string? defaultPricingData;
    PricingItemCollection? localPricingDataCollection;
    PricingItemCollection? pricingItemCollection;

    readonly object gate = new();
    List<Action?>? waiting;

    Pricing() => pathForLocalPricingData = KXEngineManager.GetKXPluginsDataFolderPath() + CacheFileName;

    public static Pricing Instance => instance ??= new Pricing();

    internal static void ResetForTests() => instance = null;

    internal string CachePath => pathForLocalPricingData;

    /// <summary>The result of the last refresh.</summary>
    public PricingItemCollection? Collection => pricingItemCollection;

    public double LocalPricingDataVersion => GetLocalPricingDataCollection()?.serverItemVersion ?? -1;

    /// <summary>
    /// The refresh; the callback comes on the main thread when it is over. Throws before any request when the
    /// project configuration names no platform (the caller then gets no callback).
    /// </summary>
    public void RefreshPricingItems(Action? callback, int timeoutInSec)
    {
        var watch = Stopwatch.StartNew();
        lock (gate)
        {
            if (waiting != null)
            {
                Debug.Log(Head + "RefreshPricingItems->>Refresh already running, waiting for its result");
                waiting.Add(callback);
                return;
            }
        }
        var defaultText = ReadPricingDefaultData();
        lock (gate) waiting = [callback];
        defaultPricingData = defaultText;
        NetworkUtil.WebRequest_Post_With_Bytes(ProjectManager.Instance.pricingToolUrl_v2 + "getItemData2.0", GetDataForServerRequest(), timeoutInSec,
            (body, _) => BackgroundWork.Start("Pricing", () => Process(body, watch)),
            Head + "RefreshPricingItems", "application/json");
    }

    void Process(byte[]? body, Stopwatch total)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            string? text = null;
            if (body == null || body.Length == 0) Debug.Log(Head + "RefreshPricingItems->>Server response is null");
            else
            {
                var plain = CryptoUtil.DecryptBytes(body);
                if (plain == null) Debug.Log(Head + "RefreshPricingItems->>unable to decrypted server data");
                else text = Util.DecompressToString(plain);
                if (Debug.DebugLogEnabled && !string.IsNullOrEmpty(text))
                {
                    Debug.Log(Head + "RefreshPricingItems->>Server data is Ready");
                    Debug.SaveServerResponse("Pricing_Server_Response.txt", text);
                }
            }
            pricingItemCollection = MergerPricingDataCollections(PricingItemCollection.ParseFromJsonString(text));
        }
        catch (Exception e) { Debug.LogException(e); }
        Debug.Log("KXPricingPlugins.RefreshPricingItems->>Time Taken in Parsing: " + watch.Elapsed.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        Debug.Log("KXPricingPlugins.RefreshPricingItems->>Total Time: " + total.Elapsed.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        List<Action?> callbacks;
        lock (gate)
        {
            callbacks = waiting ?? [];
            waiting = null;
            localPricingDataCollection = null;
            defaultPricingData = null;
        }
        foreach (var callback in callbacks)
            if (callback != null) KXEngineMainThreadHelper.ExecuteActionOnMainThread(callback);
    }

    public string GetDataForServerRequest()
    {
        string? gameId = null;
        try { gameId = ProjectManager.Instance.GameId; }
        catch (Exception e) { Debug.LogException(e); }
        return new ServerRequest
        {
            gameId = gameId,
            localPricingDataVersion = LocalPricingDataVersion,
            deviceId = DeviceInfoManager.GetDeviceUniqueIdentifier(),
        }.ToString();
    }

    /// <summary>The server's document when usable (merged into the cache when it says so), else the cache, else the built-in document.</summary>
    public PricingItemCollection? MergerPricingDataCollections(PricingItemCollection? server)
    {
        if (server == null) Debug.Log(Head + "MergerPricingDataCollections->>ServerItemCollection is null");
        else if (server.isError) Debug.Log(Head + "MergerPricingDataCollections->>ServerItemCollection has error");
        else
        {
            if (server.shouldMergeWithLocalData) server = MergeServerDataWithLocalData(server);
            SavePricingDataToLocalStorage(server);
            if (server.IsValid) return server;
        }
        Debug.Log(Head + "ParseJsonToPricingItems->>Now parsing local pricing data");
        var local = GetLocalPricingDataCollection();
        if (local is { IsValid: true }) return local;
        Debug.Log(Head + "ParseJsonToPricingItems->>Unable to Parse Lcoal Pricing Data, now try to parse default pricing data");
        if (!string.IsNullOrEmpty(defaultPricingData))
        {
            var builtIn = PricingItemCollection.ParseFromJsonString(defaultPricingData);
            if (builtIn != null) return builtIn;
        }
        Debug.Log(Head + "ParseJsonToPricingItems->>No default data found for pricing at path: " + SafeDefaultPath());
        return null;
    }

    public PricingItemCollection MergeServerDataWithLocalData(PricingItemCollection server)
    {
        var local = GetLocalPricingDataCollection();
        if (local == null)
        {
            Debug.Log(Head + "MergeServerDataWithLocalData->>Unable to Parse Local Pricing Data");
            return server;
        }
        return local.Merge(server);
    }

    public void SavePricingDataToLocalStorage(PricingItemCollection? collection)
    {
        if (collection is not { IsValid: true })
        {
            Debug.Log(Head + "SavePricingDataToLocalStorage->>Unable to update local pricing data as pricingItemCollection is null or not valid");
            return;
        }
        var text = collection.ToJsonString();
        if (Debug.DebugLogEnabled) Debug.SaveServerResponse("Pricing_Local_Data.txt", text);
        var cipher = CryptoUtil.EncryptData(text);
        bool saved = cipher != null && Util.WriteFile(pathForLocalPricingData, cipher, false, "KX_Util->>WriteFile_String->>");
        Debug.Log(Head + "SavePricingDataToLocalStorage->>Status: " + (saved ? "True" : "False"));
    }

    /// <summary>The cache's collection when it is valid; only a valid one is held.</summary>
    public PricingItemCollection? GetLocalPricingDataCollection()
    {
        if (localPricingDataCollection is { IsValid: true }) return localPricingDataCollection;
        var text = CryptoUtil.DecryptDataFromFile(pathForLocalPricingData, Head + "GetLocalPricingData->>");
        if (string.IsNullOrEmpty(text))
        {
            Debug.Log(Head + "GetLocalPricingDataCollection->>Local Pricing Data Not Found");
            return null;
        }
        var parsed = PricingItemCollection.ParseFromJsonString(text);
        if (parsed is not { IsValid: true })
        {
            Debug.Log(Head + "GetLocalPricingDataCollection->>Problem in Parsing Local Pricing Data: " + text);
            return null;
        }
        return localPricingDataCollection = parsed;
    }

    public string ReadPricingDefaultData() => defaultPricingData ?? Util.ReadFileFromResourceFolder(PathForDefaultFile()) ?? "";

    /// <summary>The built-in document's resource path by the project's platform; throws for none.</summary>
    public string PathForDefaultFile()
    {
        string name = ProjectManager.Instance.platform switch
        {
            Plateform.None => throw new InvalidOperationException(NoPlatformMessage),
            Plateform.Android => "pricing_data_android",
            Plateform.IOS => "pricing_data_ios",
            Plateform.Amazon => "pricing_data_amazon",
            Plateform.TVOS_IOS => "pricing_data_tvos",
            Plateform.TIZEN => "pricing_data_tizen",
            _ => "",
        };
        return PricingTool.DefaultDataFolder + name + "_v2.txt";
    }

    string SafeDefaultPath()
    {
        try { return PathForDefaultFile(); }
        catch (InvalidOperationException) { return ""; }
    }
}

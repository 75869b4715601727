using System.Text.Json.Serialization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Platform;

/// <summary>
/// The project configuration: the game's ids per store platform and the addresses of the maker's services, read
/// once from the built-in asset whose name contains "kx_game_info". An address written without a scheme is taken
/// relative to <see cref="serviceBaseUrl"/>, so one setting moves every service.
/// </summary>
public sealed class ProjectManager
{
    public const string ConfigFolder = "TovrinGamesData/kx_plugins_config_info/";
    const string NameMarker = "kx_game_info";
    const string NoPlatformMessage = "Please assign Plateform in KXPluginManager Script";

    static ProjectManager? instance;
    /// <summary>The asset's raw text.</summary>
    public static string? originalJsonData;

    public string? gameName;
    public string? gameIdAndroid;
    public string? gameIdIOS;
    public string? gameIdAmazon;
    public string? gameIdTizen;
    public string? gameIdTVOS;
    public string? platformIndependentGameId;
    /// <summary>Base of every service address written without a scheme.</summary>
    public string? serviceBaseUrl;
    public string? kxaCheckUrl;
    public string? kxaSendUrlDefaultAndroid;
    public string? kxaSendUrlDefaultiOS;
    /// <summary>The analytics collector base, ending in "DataTracking/"; the fallback of the send addresses.</summary>
    public string? kxaCollectorBaseUrl;
    public string? pricingToolUrl;
    public string? pricingToolUrl_v2;
    public string? gameVariableApiUrl;
    public string? inboxSystemUrl;
    public string? abPluginUrl;
    public string? qrCodeUrlDomain;
    public string? countryUrl;
    public string? newsFeedPluginUrl;
    public string? currencyUrl;
    public string? tickerSystemUrl;
    public string? androidProjectId;
    public string? pushNotificationUrl;
    public string? leaderboardUrl;
    public string? liveEventsUrl;
    public Plateform platform;
    public string? socialAppId;
    public string? socialAppName;
    public string? socialClientToken;
    public string? baseCDNUrlForImages;
    public GPGSInfo? GPGSInfo;

    public static ProjectManager Instance => GetInstance();

    /// <summary>The record, loaded on first use. Throws <see cref="ProjectConfigurationMissingException"/> when the asset is missing or unreadable.</summary>
    public static ProjectManager GetInstance()
    {
        if (instance is not null) return instance;
        var name = GetFileName() ?? throw new ProjectConfigurationMissingException(
            "Project configuration missing: no built-in resource whose name contains \"" + NameMarker + "\" under Resources/" + ConfigFolder);
        var record = ReadJsonData(name);
        // The running platform: the engine's, which is pinned to Android on the desktop. The device provider may not
        // be installed yet when the first reader asks, and a None here would throw from GameId for the whole run.
        record.platform = Util.GetRuntimePlatform();
        return instance = record;
    }

    internal static void ResetForTests()
    {
        instance = null;
        originalJsonData = null;
    }

    /// <summary>The last built-in resource of the configuration folder whose name contains "kx_game_info".</summary>
    public static string? GetFileName()
    {
        string? found = null;
        foreach (var path in Resources.List(ConfigFolder.TrimEnd('/'), ""))
        {
            var fileName = path[(path.LastIndexOf('/') + 1)..];
            if (fileName.Contains(NameMarker, StringComparison.Ordinal)) found = fileName;
        }
        if (found is not null) Debug.Log("FileName: " + found);
        return found;
    }

    public static ProjectManager ReadJsonData(string fileName)
    {
        var resource = ConfigFolder + Path.GetFileNameWithoutExtension(fileName);
        var text = Resources.Load<TextAsset>(resource)?.Text.Trim() ?? "";
        if (text.Length == 0)
            throw new ProjectConfigurationMissingException(
                "Project configuration unreadable: Game Id and Urls json file in not properly placed inside resource folder (" + resource + ")");
        // The helper logs the parse error itself and gives nothing.
        var record = KXJsonHelper.Deserialize<ProjectManager>(text)
            ?? throw new ProjectConfigurationMissingException("Project configuration unreadable: " + resource + " is not a valid project record");
        originalJsonData = text;
        record.ResolveAddresses();
        return record;
    }

    void ResolveAddresses()
    {
        kxaCheckUrl = Resolve(kxaCheckUrl);
        kxaSendUrlDefaultAndroid = Resolve(kxaSendUrlDefaultAndroid);
        kxaSendUrlDefaultiOS = Resolve(kxaSendUrlDefaultiOS);
        kxaCollectorBaseUrl = Resolve(kxaCollectorBaseUrl);
        pricingToolUrl = Resolve(pricingToolUrl);
        pricingToolUrl_v2 = Resolve(pricingToolUrl_v2);
        gameVariableApiUrl = Resolve(gameVariableApiUrl);
        inboxSystemUrl = Resolve(inboxSystemUrl);
        abPluginUrl = Resolve(abPluginUrl);
        qrCodeUrlDomain = Resolve(qrCodeUrlDomain);
        countryUrl = Resolve(countryUrl);
        newsFeedPluginUrl = Resolve(newsFeedPluginUrl);
        currencyUrl = Resolve(currencyUrl);
        tickerSystemUrl = Resolve(tickerSystemUrl);
        pushNotificationUrl = Resolve(pushNotificationUrl);
        leaderboardUrl = Resolve(leaderboardUrl);
        liveEventsUrl = Resolve(liveEventsUrl);
        baseCDNUrlForImages = Resolve(baseCDNUrlForImages);
    }

    // Empty stays empty (callers test for "not configured"); an absolute address stands as written.
    string? Resolve(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Contains("://", StringComparison.Ordinal) || string.IsNullOrEmpty(serviceBaseUrl)) return address;
        return serviceBaseUrl.TrimEnd('/') + "/" + address.TrimStart('/');
    }

    [JsonIgnore]
    public string GameId => platform switch
    {
        Plateform.None => throw new InvalidOperationException(NoPlatformMessage),
        Plateform.Android => gameIdAndroid ?? "",
        Plateform.IOS => gameIdIOS ?? "",
        Plateform.Amazon => gameIdAmazon ?? "",
        Plateform.TVOS_IOS => gameIdTVOS ?? "",
        _ => "",
    };

    public string GetDefaultUrlToSendKXA()
    {
        string? address = platform switch
        {
            Plateform.None => throw new InvalidOperationException(NoPlatformMessage),
            Plateform.Android => kxaSendUrlDefaultAndroid,
            Plateform.IOS => kxaSendUrlDefaultiOS,
            _ => null,
        };
        if (string.IsNullOrEmpty(address))
        {
            string script = platform switch
            {
                Plateform.Android => "data_android1.0.php",
                Plateform.IOS => "data3.0.php",
                Plateform.Amazon => "data_amazon1.0.php",
                Plateform.TVOS_IOS => "dataiostv3.0.php",
                _ => "",
            };
            address = (kxaCollectorBaseUrl ?? "") + script;
        }
        Debug.Log("Default Url for KXA Event Send=" + address);
        return address;
    }
}

/*
 * Turns the text of the tester's configuration into one process-wide object and applies its
 * staging addresses. ParseJsonData stores the first successful result, and the flag checks and
 * SetStagingUrls then work on that object's fields. KXPluginsDebugger parses first, asks for the
 * backup flag and the logs flag, and calls SetStagingUrls last. That last step overwrites fields
 * of the ProjectManager instance, so code that read an address earlier keeps the old one.
 */
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Platform.Diagnostics;

/// <summary>
/// The tester's debug configuration "KXPluginsConfig.txt": debug flags and staging service addresses. Created at
/// most once per process; later parses return the first instance. Its text is never logged, since it may name
/// private staging hosts.
/// </summary>
public sealed class KXDebugConfigData
{
    public const string FLAG_LOGS = "kxpluginslogs";
    public const string FLAG_DATA_BACKUP = "kxpluginsdatabackup";

    /// <summary>
    /// Set only by a successful parse. Empty text, malformed JSON or a JSON null leaves it null, so
    /// a later call can still supply the configuration.
    /// </summary>
    static KXDebugConfigData? _instance;

    /// <summary>
    /// Null when the JSON has no list. ParseJsonData drops null entries and lower-cases the rest,
    /// which the ordinal comparison in IsDebugFlagExist relies on.
    /// </summary>
    public List<string>? debugFlags;
    /// <summary>
    /// For this and the other staging fields, null or empty means that the configured address stays
    /// in force.
    /// </summary>
    public string? stagingKxaCheckUrl;
    public string? stagingKxaSendUrlDefaultAndroid;
    public string? stagingKxaSendUrlDefaultiOS;
    public string? stagingPricingToolUrl;
    public string? stagingPricingToolUrl_v2;
    public string? stagingGameVariableApiUrl;
    public string? stagingInboxSystemUrl;
    public string? stagingQrCodeUrlDomain;
    public string? stagingCountryUrl;
    public string? stagingNewsFeedPluginUrl;
    public string? stagingCurrencyUrl;
    public string? stagingTickerSystemUrl;
    public string? stagingPushNotificationUrl;
    public string? stagingLiveEventsUrl;

    public static KXDebugConfigData? Instance => _instance;

    public static KXDebugConfigData? ParseJsonData(string? json)
    {
        // Once an instance exists the argument is not looked at, even if its text differs from the
        // first.
        if (_instance is not null) return _instance;
        if (string.IsNullOrEmpty(json)) return null;
        Debug.Log("KXDebugConfigData.ParseJsonData()->>DataToParse (" + json.Length + " characters)");
        try
        {
            var data = JsonSerializer.Deserialize<KXDebugConfigData>(json, KXJsonHelper.readerSettings);
            if (data is null) return null;
            // For example, ["KXPluginsLogs", null] becomes ["kxpluginslogs"], which then matches
            // FLAG_LOGS.
            data.debugFlags = data.debugFlags?.Where(f => f is not null).Select(f => f.ToLowerInvariant()).ToList();
            return _instance = data;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            // With null, ManageKXPluginsDebugger leaves the debug switch at the value of
            // App.IsDebugBuild.
            return null;
        }
    }

    /// <summary>
    /// Matches a whole entry regardless of case: "KXPLUGINSLOGS" finds "kxpluginslogs", but
    /// "kxplugins" does not.
    /// </summary>
    public bool IsDebugFlagExist(string flag) =>
        debugFlags is not null && debugFlags.Contains(flag.ToLowerInvariant(), StringComparer.Ordinal);

    public bool IsLogEnabled => IsDebugFlagExist(FLAG_LOGS);

    /// <summary>
    /// The platform must be exactly Android; Amazon is a separate platform value and gives false.
    /// </summary>
    public bool ShouldBackupKXPluginsPrefData => DeviceInfoManager.GetPlatform() == Plateform.Android && IsDebugFlagExist(FLAG_DATA_BACKUP);

    /// <summary>
    /// Points the project configuration at the staging services named here. Honoured only in debug builds: in a
    /// release build a file on the device must not be able to redirect the game's traffic.
    /// </summary>
    public void SetStagingUrls()
    {
        if (!App.IsDebugBuild)
        {
            // Tells the tester why the addresses have no effect, without writing any of them to
            // the log.
            if (HasAnyStagingUrl()) Debug.Log("KXDebugConfigData->>staging addresses are ignored outside debug builds");
            return;
        }
        ProjectManager config;
        try { config = ProjectManager.GetInstance(); }
        catch (Exception e)
        {
            Debug.LogException(e);
            // Without a project configuration there is nothing to redirect, and the caller's
            // start-up carries on.
            return;
        }
        // Each address is replaced on its own, so a file naming a single service leaves the other
        // fields as configured.
        config.kxaCheckUrl = Pick(stagingKxaCheckUrl, config.kxaCheckUrl);
        config.kxaSendUrlDefaultAndroid = Pick(stagingKxaSendUrlDefaultAndroid, config.kxaSendUrlDefaultAndroid);
        config.kxaSendUrlDefaultiOS = Pick(stagingKxaSendUrlDefaultiOS, config.kxaSendUrlDefaultiOS);
        config.pricingToolUrl = Pick(stagingPricingToolUrl, config.pricingToolUrl);
        config.pricingToolUrl_v2 = Pick(stagingPricingToolUrl_v2, config.pricingToolUrl_v2);
        config.gameVariableApiUrl = Pick(stagingGameVariableApiUrl, config.gameVariableApiUrl);
        config.inboxSystemUrl = Pick(stagingInboxSystemUrl, config.inboxSystemUrl);
        config.qrCodeUrlDomain = Pick(stagingQrCodeUrlDomain, config.qrCodeUrlDomain);
        config.countryUrl = Pick(stagingCountryUrl, config.countryUrl);
        config.newsFeedPluginUrl = Pick(stagingNewsFeedPluginUrl, config.newsFeedPluginUrl);
        config.currencyUrl = Pick(stagingCurrencyUrl, config.currencyUrl);
        config.tickerSystemUrl = Pick(stagingTickerSystemUrl, config.tickerSystemUrl);
        config.pushNotificationUrl = Pick(stagingPushNotificationUrl, config.pushNotificationUrl);
        config.liveEventsUrl = Pick(stagingLiveEventsUrl, config.liveEventsUrl);
    }

    /// <summary>
    /// Lists the same fields that SetStagingUrls applies. A new staging address needs its field,
    /// its Pick line and an entry here, or the release-build notice would miss it.
    /// </summary>
    bool HasAnyStagingUrl() =>
        new[]
        {
            stagingKxaCheckUrl, stagingKxaSendUrlDefaultAndroid, stagingKxaSendUrlDefaultiOS, stagingPricingToolUrl,
            stagingPricingToolUrl_v2, stagingGameVariableApiUrl, stagingInboxSystemUrl, stagingQrCodeUrlDomain,
            stagingCountryUrl, stagingNewsFeedPluginUrl, stagingCurrencyUrl, stagingTickerSystemUrl,
            stagingPushNotificationUrl, stagingLiveEventsUrl,
        }.Any(u => !string.IsNullOrEmpty(u));

    /// <summary>
    /// Pick("", "a") and Pick(null, "a") both give "a"; a non-empty staging text wins even when
    /// nothing is configured.
    /// </summary>
    static string? Pick(string? staging, string? configured) => string.IsNullOrEmpty(staging) ? configured : staging;

    internal static void ResetForTests() => _instance = null;
}

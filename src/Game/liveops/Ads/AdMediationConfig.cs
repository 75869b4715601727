using Qorvanguard.Game.Config.Remote;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Locale;
using Qorvanguard.Game.Platform.Utilities;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>
/// The ad-mediation configuration, read from the data file "kx_ad_mediation_config.txt": which SDKs may run, where,
/// for whom, in which order per placement, and with which caps. Absent members are filled in on every access.
/// </summary>
public sealed class AdMediationConfig
{
    public const string FILE_NAME = "kx_ad_mediation_config.txt";
    public const string COUNTRY_OVERRIDE_VARIABLE = "KX_AD_COUNTRY_TEMP";
    const int DefaultSafeAgeForChildren = 13;

    static AdMediationConfig? loaded;

    public bool shouldDisableAdSdksForAllCountries;
    public int safeAgeForChildren;
    public List<string>? sdkNotAllowedForChildrenList;
    public List<string>? enabledCountryList;
    public List<string>? disabledCountryList;
    public List<string>? enabledAdSdk;
    public List<string>? defaultSdkOrderForVideoRewardAds;
    public List<string>? defaultSdkOrderForInterstitialAds;
    public Dictionary<string, string>? sdkKeys;
    public AdMonetizationKeys? adMonetizationKeys;
    public Dictionary<AdSdk, List<string>>? enableAdSdkForCountry;
    public Dictionary<AdSdk, List<string>>? disableAdSdkForCountry;
    public List<KXAdPlacement>? placements;
    public TierWiseAdMonetizationConfig? tierWiseAdMonetizationConfig;

    /// <summary>The loaded configuration, normalised; none until a text has parsed.</summary>
    public static AdMediationConfig? Instance
    {
        get
        {
            loaded?.Normalise();
            return loaded;
        }
    }

    internal static void ResetForTests() => loaded = null;

    /// <summary>Replaces the live configuration; a text that does not parse leaves none.</summary>
    public static void Initialize(string? configFileData)
    {
        loaded = CreateInstance(configFileData);
        if (loaded?.placements == null) return;
        foreach (var placement in loaded.placements) placement?.ChangeFrequencyDictKeysToLower();
    }

    public static AdMediationConfig? CreateInstance(string? configFileData)
    {
        var config = KXJsonHelper.Deserialize<AdMediationConfig>(configFileData);
        if (config == null) Debug.Log("AdMediationConfig.CreateInstance()->>Unable to parse the configuration");
        return config;
    }

    void Normalise()
    {
        enabledCountryList ??= [];
        disabledCountryList ??= [];
        enabledAdSdk = Upper(enabledAdSdk);
        defaultSdkOrderForVideoRewardAds = Upper(defaultSdkOrderForVideoRewardAds);
        defaultSdkOrderForInterstitialAds = Upper(defaultSdkOrderForInterstitialAds);
        sdkKeys ??= [];
        placements ??= [];
        tierWiseAdMonetizationConfig ??= new TierWiseAdMonetizationConfig();
        if (safeAgeForChildren < 1) safeAgeForChildren = DefaultSafeAgeForChildren;
        sdkNotAllowedForChildrenList ??= [];
        enableAdSdkForCountry ??= [];
        disableAdSdkForCountry ??= [];
    }

    static List<string> Upper(List<string>? list) =>
        list == null ? [] : list.Select(s => (s ?? "").ToUpperInvariant()).ToList();

    /// <summary>The default SDK order of an ad type: interstitials have their own, every other type the rewarded one.</summary>
    public List<string> DefaultOrderFor(AdType adType) =>
        (adType == AdType.AD_INTERSTITIAL ? defaultSdkOrderForInterstitialAds : defaultSdkOrderForVideoRewardAds) ?? [];

    public KXAdPlacement? GetPlacementInfo(string? placement)
    {
        if (placements == null || string.IsNullOrEmpty(placement)) return null;
        return placements.FirstOrDefault(p => p?.name != null && string.Equals(p.name, placement, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>An SDK setting: the live configuration's, else the built-in file's, else the default.</summary>
    public static string GetConfigKeyForSDK(string key, string defaultValue)
    {
        var config = Instance;
        if (config == null) return defaultValue;
        if (config.sdkKeys!.TryGetValue(key, out var value)) return value;
        var builtIn = CreateInstance(GameBalancingPlugin.GetDefaultFileData(FILE_NAME, false));
        if (builtIn?.sdkKeys != null && builtIn.sdkKeys.TryGetValue(key, out value)) return value;
        return defaultValue;
    }

    /// <summary>A child (0 &lt;= age &lt; the safe age) may not get an SDK the lower-case list names.</summary>
    public bool IsSDKNotEnabledForChildren(AdSdk adSdk, float currentAge) =>
        currentAge >= 0 && currentAge < safeAgeForChildren
        && (sdkNotAllowedForChildrenList ?? []).Contains(adSdk.ToString().ToLowerInvariant(), StringComparer.Ordinal);

    /// <summary>The per-SDK country lists, by country code; an unknown code enables nothing.</summary>
    public bool IsSDKEnabledForCountry(AdSdk adSdk)
    {
        var code = UserCountryCode;
        if (string.IsNullOrEmpty(code)) return false;
        bool enabled = true;
        if (disableAdSdkForCountry != null && disableAdSdkForCountry.TryGetValue(adSdk, out var off) && off != null && off.Contains(code, StringComparer.Ordinal))
            enabled = false;
        if (enableAdSdkForCountry != null && enableAdSdkForCountry.TryGetValue(adSdk, out var on) && on is { Count: > 0 })
            enabled = on.Contains(code, StringComparer.Ordinal);
        return enabled;
    }

    /// <summary>The country name of the caps and tiers: the test override variable, else the platform's cached name.</summary>
    public static string UserCountryName
    {
        get
        {
            var overridden = PluginsManager.GetVariableValue(COUNTRY_OVERRIDE_VARIABLE);
            return string.IsNullOrEmpty(overridden) ? KXCountryUtil.GetCountry() : overridden;
        }
    }

    public static string UserCountryCode => KXCountryUtil.GetCountryCode();

    public override string ToString() => KXJsonHelper.Serialize(this) ?? "";
}

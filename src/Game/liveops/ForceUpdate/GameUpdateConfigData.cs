using System.Text.Json.Serialization;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Locale;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.ForceUpdate;

/// <summary>
/// The update rule from the "forceUpdateConfig" game variable. <see cref="IsVersionChanged"/> is worked out once
/// after parsing from the running build, the device country and the platform's store address.
/// </summary>
public sealed class GameUpdateConfigData
{
    public const string SkipVersionPreference = "forceUpdateSkipVersion";

    public string? NewVersion;
    public string? AppStoreUrlAndroid;
    public string? AppStoreUrlIOS;
    public string? AppStoreUrlAmazon;
    public string? LocalizationFileUrl;
    public Dictionary<string, string>? Images;
    public bool IsForceUpdate;
    public bool IsSDKEnable;
    public List<string>? EligibleCountry;
    public List<string>? ExcludedVersions;

    [JsonIgnore] public string DeviceCountry { get; }
    [JsonIgnore] public string? CurrentBuildVersion { get; }
    [JsonIgnore] public string DataFolder { get; }
    [JsonIgnore] public bool IsVersionChanged { get; private set; }

    /// <summary>The empty record: neither forced nor changed.</summary>
    public GameUpdateConfigData()
    {
        string country;
        try { country = KXCountryUtil.GetCountryCode().ToLowerInvariant(); }
        catch (Exception) { country = ""; }
        DeviceCountry = country;
        CurrentBuildVersion = DeviceInfoManager.GetBuildVersion();
        DataFolder = KXEngineManager.GetKXPluginsDataFolderPath() + "/ForceUpdateData/";
    }

    /// <summary>Never none: a text that does not parse gives the empty record.</summary>
    public static GameUpdateConfigData ParseGameUpdateConfigData(string? json)
    {
        var record = KXJsonHelper.Deserialize<GameUpdateConfigData>(json);
        if (record == null)
        {
            Debug.Log("GameUpdateConfigData.ParseGameUpdateConfigData()->>Unable to parse: " + json);
            return new GameUpdateConfigData();
        }
        record.IsVersionChanged = record.ComputeVersionChanged();
        return record;
    }

    /// <summary>The store address for the running platform, or the empty text.</summary>
    [JsonIgnore]
    public string StoreUrlForPlatform => DeviceInfoManager.GetPlatform() switch
    {
        Plateform.Android => AppStoreUrlAndroid ?? "",
        Plateform.IOS => AppStoreUrlIOS ?? "",
        Plateform.Amazon => AppStoreUrlAmazon ?? "",
        _ => "",
    };

    bool ComputeVersionChanged()
    {
        if (string.IsNullOrEmpty(StoreUrlForPlatform) || !IsSDKEnable) return false;
        var build = (CurrentBuildVersion ?? "").ToLowerInvariant();
        var announced = (NewVersion ?? "").ToLowerInvariant();
        if (string.Equals(build, announced, StringComparison.Ordinal)) return false;
        if (string.Equals(KXPlayerPref.GetString(SkipVersionPreference, null), NewVersion, StringComparison.Ordinal)) return false;
        if (ExcludedVersions != null && ExcludedVersions.Contains(CurrentBuildVersion ?? "", StringComparer.Ordinal)) return false;
        return EligibleCountry == null || EligibleCountry.Count == 0
            || EligibleCountry.Any(c => string.Equals(c, DeviceCountry, StringComparison.OrdinalIgnoreCase));
    }
}

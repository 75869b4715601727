using System.Globalization;
using System.Text.Json.Serialization;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Locale;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.ForceUpdate;

/// <summary>
/// The update rule from the "forceUpdateConfig" game variable. <see cref="IsVersionChanged"/> is worked out once
/// after parsing from the build version (the text may name another), the device country, the platform's store
/// page and the version the player chose to skip. An announced version older than the build is no update.
/// </summary>
public sealed class GameUpdateConfigData
{
    /// <summary>The skipped version, in the plug-in preferences; the update prompt writes it under the same key.</summary>
    public const string SkipVersionPreference = "forceUpdateSkipVersion";

    public string? CurrentBuildVersion;
    public string? NewVersion;
    public string? AppStoreUrlAndroid;
    public string? AppStoreUrlIOS;
    public string? AppStoreUrlAmazon;
    public bool IsVersionChanged;
    public string? LocalizationFileUrl;
    public Dictionary<string, string>? Images;
    public bool IsForceUpdate;
    public bool IsSDKEnable;
    public List<string>? EligibleCountry;
    public List<string>? ExcludedVersions;

    [JsonIgnore] public string DeviceCountry { get; }
    [JsonIgnore] public string DataFolder { get; }

    /// <summary>The plug-in layer's platform; tests pin another.</summary>
    internal static Func<Plateform> PlatformSource { get; set; } = DeviceInfoManager.GetPlatform;

    internal static void ResetForTests() => PlatformSource = DeviceInfoManager.GetPlatform;

    /// <summary>The empty record: neither forced nor changed.</summary>
    public GameUpdateConfigData()
    {
        string country;
        try { country = KXCountryUtil.GetCountry().ToLowerInvariant(); }
        catch (Exception) { country = ""; }
        DeviceCountry = country;
        CurrentBuildVersion = DeviceInfoManager.GetBuildVersion();
        DataFolder = KXEngineManager.GetKXPluginsDataFolderPath() + "/ForceUpdateData/";
    }

    /// <summary>Never none: a text that does not parse gives the empty record.</summary>
    public static GameUpdateConfigData ParseGameUpdateConfigData(string? fileData)
    {
        var record = KXJsonHelper.Deserialize<GameUpdateConfigData>(fileData);
        if (record == null)
        {
            Debug.Log("GameUpdateConfigData.GameUpdateConfigData()>>Problem in parsing json string of config file");
            return new GameUpdateConfigData();
        }
        record.IsVersionChanged = record.CheckForVersionChanged();
        return record;
    }

    /// <summary>The store address for the running platform, or the empty text.</summary>
    [JsonIgnore]
    public string StoreUrlForPlatform => PlatformSource() switch
    {
        Plateform.Android => AppStoreUrlAndroid ?? "",
        Plateform.IOS => AppStoreUrlIOS ?? "",
        Plateform.Amazon => AppStoreUrlAmazon ?? "",
        _ => "",
    };

    public bool IsAppStoreUrlAssigned()
    {
        var platform = PlatformSource();
        string? prefix = platform switch
        {
            Plateform.Amazon => "KXGameUpdateManager.IsAppStoreUrlAssigned()->>AppStoreUrlAmazon: ",
            Plateform.IOS => "KXGameUpdateManager.IsAppStoreUrlAssigned()->>AppStoreUrlIOS: ",
            Plateform.Android => "KXGameUpdateManager.IsAppStoreUrlAssigned()->>AppStoreUrlAndroid: ",
            _ => null,
        };
        if (prefix == null) return false;
        var url = StoreUrlForPlatform;
        Debug.LogImportant("{0}", [prefix + url]);
        return url.Length > 0;
    }

    public bool CheckForVersionChanged()
    {
        if (!IsAppStoreUrlAssigned())
        {
            Debug.LogImportant("{0}", ["GameUpdateConfigData.GameUpdateConfigData()>>Force Update will not work as AppStore Urls are not assigned or have problem"]);
            return false;
        }
        CurrentBuildVersion = (CurrentBuildVersion ?? "").ToLowerInvariant();
        NewVersion = (NewVersion ?? "").ToLowerInvariant();
        Debug.Log("KXGameUpdateManager.CheckForVersionChanged()->>CurrentVersion: " + CurrentBuildVersion);
        Debug.Log("KXGameUpdateManager.CheckForVersionChanged()->>NewBuildVersion: " + NewVersion);
        if (!IsSDKEnable || string.Equals(CurrentBuildVersion, NewVersion, StringComparison.Ordinal) || IsVersionSkipped(NewVersion)) return false;
        if (IsOlder(NewVersion, CurrentBuildVersion))
        {
            Debug.Log("KXGameUpdateManager.CheckForVersionChanged()->>Announced version is older than the build, no update");
            return false;
        }
        if (ExcludedVersions != null && ExcludedVersions.Any(v => string.Equals((v ?? "").ToLowerInvariant(), CurrentBuildVersion, StringComparison.Ordinal))) return false;
        return EligibleCountry is not { Count: > 0 }
            || EligibleCountry.Any(c => string.Equals((c ?? "").ToLowerInvariant(), DeviceCountry, StringComparison.Ordinal));
    }

    public bool IsVersionSkipped(string? newVerison)
    {
        var skipped = KXPlayerPref.GetString(SkipVersionPreference, "");
        return !string.IsNullOrEmpty(skipped) && string.Equals(skipped, newVerison, StringComparison.Ordinal);
    }

    /// <summary>
    /// Whether the announced version is an older release than the build: their leading dotted numbers are compared
    /// part by part (missing parts count as 0). Versions without such numbers are never older.
    /// </summary>
    internal static bool IsOlder(string announced, string build)
    {
        if (LeadingNumbers(announced) is not { } a || LeadingNumbers(build) is not { } b) return false;
        for (int i = 0; i < Math.Max(a.Count, b.Count); i++)
        {
            long x = i < a.Count ? a[i] : 0, y = i < b.Count ? b[i] : 0;
            if (x != y) return x < y;
        }
        return false;
    }

    static List<long>? LeadingNumbers(string version)
    {
        int end = 0;
        while (end < version.Length && (char.IsAsciiDigit(version[end]) || version[end] == '.')) end++;
        var parts = version[..end].Split('.', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var numbers = new List<long>(parts.Length);
        foreach (var part in parts)
        {
            if (!long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return null;
            numbers.Add(n);
        }
        return numbers;
    }

    public override string ToString() => KXJsonHelper.Serialize(this) ?? "";
}

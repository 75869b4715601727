using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>
/// One named place of the game that asks for ads: its daily caps by country, its SDK order and the names the SDKs
/// know it by. The day's count lives in the plug-in preferences under the placement's name.
/// </summary>
public sealed class KXAdPlacement
{
    public const string FREQUENCY_DATE_KEY = "KX_AD_FREQUENCY_COUNT_DATE_";
    public const string FREQUENCY_COUNT_KEY = "KX_AD_FREQUENCY_COUNT_FOR_DAYS_";
    const string OthersRow = "others";

    public string? name;
    public Dictionary<string, int>? frequencyPerDay;
    public List<string>? sdkOrder;
    public Dictionary<string, string>? sdkPlacementKeys;

    public KXAdPlacement() { }

    /// <summary>A placement the configuration does not list: no caps, no aliases, the default order of the ad type.</summary>
    public KXAdPlacement(string? placement, AdType adTypeEnum)
    {
        name = placement;
        var config = AdMediationConfig.Instance;
        if (config != null) sdkOrder = [.. config.DefaultOrderFor(adTypeEnum)];
    }

    string DateKey => FREQUENCY_DATE_KEY + name;
    string CountKey => FREQUENCY_COUNT_KEY + name;

    public void ChangeFrequencyDictKeysToLower()
    {
        if (frequencyPerDay == null) return;
        var lowered = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (key, value) in frequencyPerDay) lowered[key.ToLowerInvariant()] = value;
        frequencyPerDay = lowered;
    }

    public string GetPlacementKeyForSDK(string sdkEnum, string? placementName)
    {
        if (sdkPlacementKeys == null) return placementName ?? "";
        if (sdkPlacementKeys.TryGetValue(sdkEnum, out var alias)) return alias;
        if (sdkPlacementKeys.TryGetValue(sdkEnum.ToUpperInvariant(), out alias)) return alias;
        return placementName ?? "";
    }

    public bool IsAdFrequencyReached(string? userCountry)
    {
        if (frequencyPerDay == null) return false;
        int count = IsStampToday() ? GetFrequencyValueForDays() : 0;
        int cap = 0;
        var country = (userCountry ?? "").ToLowerInvariant();
        if (country.Length > 0 && frequencyPerDay.TryGetValue(country, out var row)) cap = row;
        else if (frequencyPerDay.TryGetValue(OthersRow, out var others)) cap = others;
        bool reached = cap > 0 && count >= cap;
        Debug.Log("KXAdPlacement.IsAdFrequencyReached()->>Placement: " + name + ", Count: " + count + ", Cap: " + cap + ", Reached: " + (reached ? "True" : "False"));
        return reached;
    }

    /// <summary>Counts one shown ad; the first of a new local day starts the count again at 1.</summary>
    public void SetFrequencyValueForDays()
    {
        try
        {
            if (!IsStampToday())
            {
                KXPlayerPref.SetString(DateKey, AdMonetizationManager.NowStamp());
                KXPlayerPref.SetInt(CountKey, 1);
            }
            else KXPlayerPref.SetInt(CountKey, GetFrequencyValueForDays() + 1);
        }
        catch (Exception e)
        {
            Debug.Log("KXAdPlacement.SetFrequencyValueForDays()->>" + e.Message);
        }
    }

    public int GetFrequencyValueForDays() => KXPlayerPref.GetInt(CountKey, 0);

    bool IsStampToday()
    {
        var stamp = KXPlayerPref.HasKey(DateKey) ? KXPlayerPref.GetString(DateKey, null) : null;
        if (string.IsNullOrEmpty(stamp)) return false;
        return Util.GetDateFromMillis(stamp).Date == AdMonetizationManager.LocalNow().Date;
    }

    public override string ToString() => KXJsonHelper.Serialize(this) ?? "";
}

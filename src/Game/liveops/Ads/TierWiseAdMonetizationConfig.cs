using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>
/// The per-country-tier rules of the ad-mediation configuration: the player's tier by country, and the minimum
/// days since the first launch, the spending range and the minimum experience per tier, each with an OTHERS row.
/// </summary>
public sealed class TierWiseAdMonetizationConfig
{
    public const string FIRST_LAUNCH_DATE_KEY = "KX_Ad_First_Launch_Date";

    public enum Tier
    {
        TIER_1 = 0,
        TIER_2 = 1,
        TIER_3 = 2,
        TIER_4 = 3,
        TIER_5 = 4,
        TIER_6 = 5,
        TIER_7 = 6,
        TIER_8 = 7,
        TIER_9 = 8,
        TIER_10 = 9,
        OTHERS = 10,
    }

    public Dictionary<Tier, List<string>>? countriesTierForRewardedAds;
    public Dictionary<Tier, List<string>>? countriesTierForInterstitialAds;
    public Dictionary<Tier, int>? minDaysToShowInterstitialAds;
    public Dictionary<Tier, int>? minDaysToShowRewardedAds;
    public Dictionary<Tier, int>? minUserXPToShowInterstitialAds;
    public Dictionary<Tier, int>? minUserXPToShowRewardedAds;
    public Dictionary<Tier, PaidUserRange>? paidUserRangeToShowAds;

    /// <summary>The three tier tests, all of them evaluated (they log), after one tier look-up.</summary>
    public bool IsTierConditionsSatisfied(int spendAmount, AdType adType, int userXP)
    {
        var tier = GetUserTierBasedOnCountry(adType);
        bool days = IsMinDaysExpiredToShowAds(tier, adType);
        bool spend = CanShowAdToPaidUsers(adType, tier, spendAmount);
        bool xp = IsMinXPLevelExpiredToShowAds(tier, adType, userXP);
        return days && spend && xp;
    }

    /// <summary>The first tier, in the text's order, that lists the player's country (case ignored); else OTHERS.</summary>
    public Tier GetUserTierBasedOnCountry(AdType adType)
    {
        var country = AdMediationConfig.UserCountryName;
        if (string.IsNullOrEmpty(country)) return Tier.OTHERS;
        var map = adType == AdType.AD_INTERSTITIAL ? countriesTierForInterstitialAds : countriesTierForRewardedAds;
        if (map == null) return Tier.OTHERS;
        foreach (var (tier, countries) in map)
            if (countries != null && countries.Any(c => string.Equals(c, country, StringComparison.OrdinalIgnoreCase)))
                return tier;
        return Tier.OTHERS;
    }

    public bool IsMinDaysExpiredToShowAds(Tier countryTier, AdType adType)
    {
        try
        {
            var map = adType == AdType.AD_INTERSTITIAL ? minDaysToShowInterstitialAds : minDaysToShowRewardedAds;
            int days = GetValueFromDictByTier(map, countryTier, "minDaysToShowAds");
            var firstLaunch = GetFirstLaunchDate();
            double elapsed = (AdMonetizationManager.LocalNow() - firstLaunch).TotalDays;
            return elapsed >= days;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return false;
        }
    }

    /// <summary>
    /// Inside the range only rewarded videos show; below its top every ad shows; at or above it none. A range with
    /// an end missing, or none at all, lets everything show.
    /// </summary>
    public bool CanShowAdToPaidUsers(AdType adType, Tier userTierForCountry, int spendAmount)
    {
        try
        {
            var range = GetValueFromDictByTier(paidUserRangeToShowAds, userTierForCountry, "paidUserRangeToShowAds");
            if (range?.min is not { } min || range.max is not { } max) return true;
            if (min <= spendAmount && spendAmount <= max)
            {
                Debug.Log("TierWiseAdMonetizationConfig.CanShowAdToPaidUsers()->>Rewarded will show");
                return adType == AdType.AD_REWARD_VIDEO;
            }
            if (spendAmount < max)
            {
                Debug.Log("TierWiseAdMonetizationConfig.CanShowAdToPaidUsers()->>All Ads will show");
                return true;
            }
            Debug.Log("TierWiseAdMonetizationConfig.CanShowAdToPaidUsers()->>No Ad will show");
            return false;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return true;
        }
    }

    public bool IsMinXPLevelExpiredToShowAds(Tier countryTier, AdType adType, int userXP)
    {
        try
        {
            var map = adType == AdType.AD_INTERSTITIAL ? minUserXPToShowInterstitialAds : minUserXPToShowRewardedAds;
            return userXP >= GetValueFromDictByTier(map, countryTier, "minUserXPToShowAds");
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return false;
        }
    }

    /// <summary>Written once per install, at the first start of mediation.</summary>
    public static void SetFirstLaunchDate()
    {
        if (!string.IsNullOrEmpty(KXPlayerPref.GetString(FIRST_LAUNCH_DATE_KEY, ""))) return;
        KXPlayerPref.SetString(FIRST_LAUNCH_DATE_KEY, AdMonetizationManager.NowStamp());
    }

    public static DateTime GetFirstLaunchDate()
    {
        var stamp = KXPlayerPref.GetString(FIRST_LAUNCH_DATE_KEY, "");
        return string.IsNullOrEmpty(stamp) ? AdMonetizationManager.LocalNow() : Util.GetDateFromMillis(stamp);
    }

    /// <summary>The tier's value, else the OTHERS value, else the type's default.</summary>
    public static T? GetValueFromDictByTier<T>(Dictionary<Tier, T>? map, Tier userTier, string prefix)
    {
        try
        {
            if (map == null)
            {
                Debug.Log(prefix + " is null");
                return default;
            }
            if (map.TryGetValue(userTier, out var value)) return value;
            Debug.Log(prefix + " does not contains " + userTier + ", will search for OTHERS key");
            if (map.TryGetValue(Tier.OTHERS, out var others)) return others;
            Debug.Log(prefix + " does not contains OTHERS tier");
            return default;
        }
        catch (Exception e)
        {
            Debug.Log(prefix + "Exception Occured");
            Debug.LogException(e);
            return default;
        }
    }

    public override string ToString() => KXJsonHelper.Serialize(this) ?? "";
}

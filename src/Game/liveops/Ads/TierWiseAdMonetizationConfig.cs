using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>The per-country-tier rules of the ad-mediation configuration and their lookup by tier.</summary>
public sealed class TierWiseAdMonetizationConfig
{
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
    public Dictionary<Tier, Dictionary<string, int>>? paidUserRangeToShowAds;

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
}

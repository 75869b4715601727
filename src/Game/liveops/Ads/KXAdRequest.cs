/*
 * Walks one ad request through the SDK names of its placement, skipping those without an adapter
 * or disabled for the stored age. IsAdAvailable only looks and leaves the position alone, while
 * ProcessAdRequest moves it forward and hands the show or preload to an adapter. The position
 * outlives the call, so calling ProcessAdRequest again goes on with the next SDK instead of
 * starting over. When the order runs out, AdMediationManager is told that the request has finally
 * failed.
 */
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>One request on its way through its placement's SDK order; each SDK of the order is asked at most once.</summary>
public sealed class KXAdRequest
{
    readonly AdRequestInfo adReqInfo;
    readonly KXAdPlacement placementInfo;
    readonly AdMediationManager.OnAdRequestResult? callback;
    /// <summary>
    /// Starts at -1 because ProcessAdRequest increments before it reads: with two SDKs the index
    /// goes 0, 1, and then 2, which is past the end and fails the request.
    /// </summary>
    internal int currentAdSdkOrderIndex = -1;

    public KXAdRequest(AdRequestInfo adReqInfo, KXAdPlacement placementInfo, AdMediationManager.OnAdRequestResult? callback)
    {
        this.adReqInfo = adReqInfo;
        this.placementInfo = placementInfo;
        this.callback = callback;
        // Without a configuration a missing order stays missing; IsAdAvailable then answers false
        // and ProcessAdRequest fails at its first step. The default order is copied into a new
        // list, so the placement does not share the configuration's own.
        var config = AdMediationConfig.Instance;
        // A listed placement without an order takes the default one for as long as its configuration lives.
        if (config != null && placementInfo.sdkOrder is not { Count: > 0 })
            placementInfo.sdkOrder = [.. config.DefaultOrderFor(adReqInfo.adTypeEnum)];
    }

    public AdRequestInfo AdReqInfo => adReqInfo;
    public KXAdPlacement PlacementInfo => placementInfo;
    public AdMediationManager.OnAdRequestResult? Callback => callback;

    /// <summary>The first SDK of the order that is enabled, registered and has an ad for the placement.</summary>
    public bool IsAdAvailable(string placement)
    {
        var order = placementInfo.sdkOrder;
        if (order is not { Count: > 0 }) return false;
        // Read once before the loop, so the whole order is judged by the same age.
        float age = AdMediationManager.GetCurrentAgeFromPref();
        foreach (var name in order)
        {
            var sdk = Util.ParseEnum<AdSdk>((name ?? "").ToUpperInvariant());
            if (!AdMediationManager.IsSDkEnabled(sdk, age)) continue;
            var adapter = AdMediationManager.GetSdkInstance(sdk);
            if (adapter == null) continue;
            var alias = placementInfo.GetPlacementKeyForSDK(name ?? "", placement);
            bool available = adReqInfo.adTypeEnum switch
            {
                AdType.AD_REWARD_VIDEO => adapter.IsRewardVideoAvailable(alias),
                AdType.AD_INTERSTITIAL => adapter.IsInterstitialAvailable(alias),
                _ => false,
            };
            if (available) return true;
        }
        return false;
    }

    /// <summary>Asks the next SDK of the order; past its end the request ends failed.</summary>
    public void ProcessAdRequest()
    {
        float age = AdMediationManager.GetCurrentAgeFromPref();
        var order = placementInfo.sdkOrder ?? [];
        while (true)
        {
            currentAdSdkOrderIndex++;
            if (currentAdSdkOrderIndex >= order.Count)
            {
                AdMediationManager.Log("KXAdRequest.ShowVideoAd()->>Index Greater Than SDK Order");
                AdMediationManager.OnAdRequestFailedFinal(this);
                return;
            }
            var name = (order[currentAdSdkOrderIndex] ?? "").ToUpperInvariant();
            var sdk = Util.ParseEnum<AdSdk>(name);
            // Recorded before the adapter and enabled checks, so after a skip it names the skipped
            // SDK until the next one is tried.
            adReqInfo.requestedSdk = sdk;
            var adapter = AdMediationManager.GetSdkInstance(sdk);
            if (adapter == null)
            {
                AdMediationManager.Log("KXAdRequest.ProcessAdRequest()->>sdkInstance is null: Requested SDK = " + name);
                continue;
            }
            if (!AdMediationManager.IsSDkEnabled(sdk, age))
            {
                AdMediationManager.Log("KXAdRequest.ProcessAdRequest()->>sdk is disabled: Requested SDK = " + name);
                continue;
            }
            var alias = placementInfo.GetPlacementKeyForSDK(sdk.ToString(), placementInfo.name);
            if (adReqInfo.adRequestType == RequestType.AD_SHOW)
            {
                if (adReqInfo.adTypeEnum == AdType.AD_REWARD_VIDEO)
                {
                    AdMonetizationManager.SetLastRewardedAdShownTime();
                    adapter.ShowVideoAd(alias, adReqInfo);
                }
                else if (adReqInfo.adTypeEnum == AdType.AD_INTERSTITIAL)
                {
                    AdMonetizationManager.SetLastInterstitialAdShownTime();
                    adapter.ShowInterstitialAds(alias, adReqInfo);
                }
                // The show has only been handed over here; its outcome comes back later through
                // AdMediationManager, so the loop must not go on and ask a second SDK meanwhile.
                return;
            }
            if (adReqInfo.adTypeEnum == AdType.AD_INTERSTITIAL)
            {
                adapter.PreloadInterstitialAds(alias);
                // A preload otherwise stops at the first usable SDK. An interstitial preload on
                // UPSIGHT does not end the walk: the next SDK in the order is asked to preload as
                // well.
                if (sdk == AdSdk.UPSIGHT) continue;
            }
            else if (adReqInfo.adTypeEnum == AdType.AD_REWARD_VIDEO) adapter.PreloadVideoAd(alias);
            return;
        }
    }
}

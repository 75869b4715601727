using Qorvanguard.Game.Liveops.Ads;

namespace Qorvanguard.Game.Tests.Squad;

/// <summary>Rewarded videos that are available or not; a shown one holds its answer until the test gives it.</summary>
public sealed class FakeAds : IAdMediation
{
    public bool Available = true;
    public AdMediationManager.OnAdRequestResult? Pending;
    public readonly List<string> Preloaded = [];
    /// <summary>Interstitials are unavailable unless a test offers them; those preloaded and shown are kept by placement.</summary>
    public bool InterstitialAvailable;
    public readonly List<string> PreloadedInterstitials = [], ShownInterstitials = [];

    public bool IsVideoAdAvailable(string placement) => Available;
    public bool IsInterstitialAdAvailable(string placement) => InterstitialAvailable;
    public void PreloadVideoAd(string placement, AdMediationManager.OnAdRequestResult? callback) => Preloaded.Add(placement);
    public void PreloadInterstitialAd(string placement, AdMediationManager.OnAdRequestResult? callback) => PreloadedInterstitials.Add(placement);
    public void ShowVideoAd(string placement, AdMediationManager.OnAdRequestResult callback) => Pending = callback;
    public void ShowInterstitialAd(string placement, AdMediationManager.OnAdRequestResult callback)
    {
        ShownInterstitials.Add(placement);
        // Closed at once, which gives the sound back.
        callback(new AdRequestInfo(AdType.AD_INTERSTITIAL, placement, RequestType.AD_SHOW) { isRequestSuccessfull = true });
    }

    /// <summary>The shown video's answer: watched to the end with this quantity, or not.</summary>
    public void Answer(bool success, int quantity)
    {
        var cb = Pending!;
        Pending = null;
        cb(new AdRequestInfo(AdType.AD_REWARD_VIDEO, KXAdSupportManager.VIDEO_REWARD_FREE_ENERGY, RequestType.AD_SHOW)
        {
            isRequestSuccessfull = success, shouldReleaseReward = success, quantity = quantity,
        });
    }
}

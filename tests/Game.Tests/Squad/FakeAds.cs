using Qorvanguard.Game.Liveops.Ads;

namespace Qorvanguard.Game.Tests.Squad;

/// <summary>Rewarded videos that are available or not; a shown one holds its answer until the test gives it.</summary>
public sealed class FakeAds : IAdMediation
{
    public bool Available = true;
    public AdMediationManager.OnAdRequestResult? Pending;
    public readonly List<string> Preloaded = [];

    public bool IsVideoAdAvailable(string placement) => Available;
    public bool IsInterstitialAdAvailable(string placement) => false;
    public void PreloadVideoAd(string placement, AdMediationManager.OnAdRequestResult? callback) => Preloaded.Add(placement);
    public void PreloadInterstitialAd(string placement, AdMediationManager.OnAdRequestResult? callback) { }
    public void ShowVideoAd(string placement, AdMediationManager.OnAdRequestResult callback) => Pending = callback;
    public void ShowInterstitialAd(string placement, AdMediationManager.OnAdRequestResult callback) { }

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

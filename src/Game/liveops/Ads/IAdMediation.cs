namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>What the advertisement facade asks of ad mediation: <see cref="ConfiguredAdMediation"/> in play, a script in tests.</summary>
public interface IAdMediation
{
    bool IsVideoAdAvailable(string placement);
    bool IsInterstitialAdAvailable(string placement);
    void PreloadVideoAd(string placement, AdMediationManager.OnAdRequestResult? callback);
    void PreloadInterstitialAd(string placement, AdMediationManager.OnAdRequestResult? callback);
    void ShowVideoAd(string placement, AdMediationManager.OnAdRequestResult callback);
    void ShowInterstitialAd(string placement, AdMediationManager.OnAdRequestResult callback);
}

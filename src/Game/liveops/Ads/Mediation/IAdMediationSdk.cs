namespace Qorvanguard.Game.Liveops.Ads.Mediation;

/// <summary>
/// The calls the adapter makes of the outside advertisement-mediation SDK. Its events arrive through
/// <see cref="AdMediationSdkEvents"/> on the main thread, on a later frame than the call that caused them.
/// </summary>
public interface IAdMediationSdk
{
    void SetRewardedVideoClientSideCallbacks(bool enabled);
    void SetUserId(string userId);
    void ShouldTrackNetworkState(bool track);
    void SetSegment(string name, int age);
    void Init(string appKey);
    void ValidateIntegration();
    void SetConsent(bool consent);
    void OnApplicationPause(bool isPaused);

    bool IsRewardedVideoAvailable();
    bool IsRewardedVideoPlacementCapped(string placement);
    void ShowRewardedVideo(string placement);

    void LoadInterstitial();
    bool IsInterstitialReady();
    bool IsInterstitialPlacementCapped(string placement);
    void ShowInterstitial(string placement);

    bool IsOfferwallAvailable();
    void ShowOfferwall();
    void GetOfferwallCredits();

    void LoadBanner(string placement, bool atTop);
    void DisplayBanner();
    void HideBanner();
    void DestroyBanner();
}

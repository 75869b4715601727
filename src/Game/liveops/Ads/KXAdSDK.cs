using Qorvanguard.Engine;

namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>
/// One advertisement SDK as mediation reaches it. Placements are the SDK-side names; outcomes come back later
/// through <see cref="AdMediationManager.OnAdRequestSuccess(int, string, int, bool)"/> and its failure twin.
/// </summary>
public abstract class KXAdSDK : GameBehaviour
{
    protected override void Awake() => KeepAcrossScenes(this);

    public abstract void PreloadVideoAd(string placement);
    public abstract void ShowVideoAd(string placement, AdRequestInfo adRequestInfo);
    public abstract void PreloadInterstitialAds(string placement);
    public abstract void ShowInterstitialAds(string placement, AdRequestInfo adRequestInfo);
    public abstract bool IsRewardVideoAvailable(string placement);
    public abstract bool IsInterstitialAvailable(string placement);
}

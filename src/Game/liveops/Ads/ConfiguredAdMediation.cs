/*
 * Passes each of the six mediation calls straight to the static AdMediationManager, filling the
 * two arguments between the placement and the callback with 0. It keeps no state of its own, so an
 * answer depends on what the manager holds at that moment. Preloading accepts a null callback,
 * while showing declares a non-null one.
 */
namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>The facade's mediation in play: the configured core, with no spending or experience counted.</summary>
public sealed class ConfiguredAdMediation : IAdMediation
{
    public bool IsVideoAdAvailable(string placement) => AdMediationManager.IsVideoAdAvailable(placement, 0, 0);
    public bool IsInterstitialAdAvailable(string placement) => AdMediationManager.IsInterstitialAdAvailable(placement, 0, 0);
    public void PreloadVideoAd(string placement, AdMediationManager.OnAdRequestResult? callback) => AdMediationManager.PreloadVideoAd(placement, 0, 0, callback);
    public void PreloadInterstitialAd(string placement, AdMediationManager.OnAdRequestResult? callback) => AdMediationManager.PreloadInterstitialAd(placement, 0, 0, callback);
    public void ShowVideoAd(string placement, AdMediationManager.OnAdRequestResult callback) => AdMediationManager.ShowVideoAd(placement, 0, 0, callback);
    public void ShowInterstitialAd(string placement, AdMediationManager.OnAdRequestResult callback) => AdMediationManager.ShowInterstitialAd(placement, 0, 0, callback);
}

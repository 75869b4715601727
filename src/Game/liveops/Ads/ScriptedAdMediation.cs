/*
 * Plays the part of an ad mediation from prepared answers: two sets hold the placements scripted
 * as available, and one list keeps a record of the requests. The public preload and show calls
 * pick the ad type and hand over to Preload or Show, which record the request and then call back
 * before they return. Show goes by ShowSucceeds and not by the sets, so the outcome and reward
 * have to be set before the call.
 */
namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>
/// A scripted mediation for the facade's tests: answers availability from a script, records preloads and shows, and ends a
/// show at once with the scripted outcome and reward. Nothing is available until scripted.
/// </summary>
public sealed class ScriptedAdMediation : IAdMediation
{
    /// <summary>
    /// Ordinal comparison, so a placement scripted as "Lobby" is not available as "lobby".
    /// </summary>
    readonly HashSet<string> videos = new(StringComparer.Ordinal);
    readonly HashSet<string> interstitials = new(StringComparer.Ordinal);
    readonly List<AdRequestInfo> requests = [];

    /// <summary>Outcome of the next shows.</summary>
    public bool ShowSucceeds { get; set; } = true;
    public string RewardCurrency { get; set; } = "gold";
    /// <summary>
    /// Stays 0 until scripted, and at 0 even a successful video has no reward to release.
    /// </summary>
    public int RewardQuantity { get; set; }

    /// <summary>Every preload and show asked for, in order.</summary>
    public IReadOnlyList<AdRequestInfo> Requests => requests;

    /// <summary>
    /// Returns the same object so that script calls can be chained; passing false withdraws a
    /// placement.
    /// </summary>
    public ScriptedAdMediation SetVideoAvailable(string placement, bool available = true)
    {
        if (available) videos.Add(placement); else videos.Remove(placement);
        return this;
    }

    public ScriptedAdMediation SetInterstitialAvailable(string placement, bool available = true)
    {
        if (available) interstitials.Add(placement); else interstitials.Remove(placement);
        return this;
    }

    public bool IsVideoAdAvailable(string placement) => videos.Contains(placement);

    public bool IsInterstitialAdAvailable(string placement) => interstitials.Contains(placement);

    public void PreloadVideoAd(string placement, AdMediationManager.OnAdRequestResult? callback) =>
        Preload(placement, AdType.AD_REWARD_VIDEO, callback);

    public void PreloadInterstitialAd(string placement, AdMediationManager.OnAdRequestResult? callback) =>
        Preload(placement, AdType.AD_INTERSTITIAL, callback);

    public void ShowVideoAd(string placement, AdMediationManager.OnAdRequestResult callback) =>
        Show(placement, AdType.AD_REWARD_VIDEO, callback);

    public void ShowInterstitialAd(string placement, AdMediationManager.OnAdRequestResult callback) =>
        Show(placement, AdType.AD_INTERSTITIAL, callback);

    void Preload(string placement, AdType type, AdMediationManager.OnAdRequestResult? callback)
    {
        // A preload succeeds whatever the script says and leaves the availability sets as they
        // are.
        var info = new AdRequestInfo(type, placement, RequestType.AD_PRELOAD) { isRequestSuccessfull = true };
        requests.Add(info);
        callback?.Invoke(info);
    }

    void Show(string placement, AdType type, AdMediationManager.OnAdRequestResult callback)
    {
        // With quantity 50, a successful video releases 50 of RewardCurrency; a failed one, or an
        // interstitial, carries an empty currency and 0.
        bool rewarded = type == AdType.AD_REWARD_VIDEO && ShowSucceeds;
        var info = new AdRequestInfo(type, placement, RequestType.AD_SHOW)
        {
            isRequestSuccessfull = ShowSucceeds,
            isRequestFailed = !ShowSucceeds,
            shouldReleaseReward = rewarded && RewardQuantity > 0,
            currency = rewarded ? RewardCurrency : "",
            quantity = rewarded ? RewardQuantity : 0,
        };
        // Recorded before the callback, so a callback that reads Requests already finds this show
        // there.
        requests.Add(info);
        callback(info);
    }
}

/*
 * Carries one ad request through mediation: the constructor fixes what is asked, and
 * AdMediationManager later writes the outcome into the same object before invoking the callback.
 * RequestId is the key by which the manager finds a show in flight when an SDK reports back.
 */
using System.Globalization;

namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>
/// One advertisement request and its outcome, handed to the caller's callback. Each request carries an id of its
/// own, so reports about one request can never settle another.
/// </summary>
public sealed class AdRequestInfo
{
    /// <summary>
    /// Shared by all requests; availability checks also build one, so the ids of successive shows
    /// can have gaps.
    /// </summary>
    static int lastRequestId;

    public string placementKey;
    public AdSdk requestedSdk;
    public AdType adTypeEnum;
    public RequestType adRequestType;
    /// <summary>
    /// False together with isRequestFailed means not settled yet.
    /// </summary>
    public bool isRequestSuccessfull;
    public string currency = "";
    public int quantity;
    public bool isVGPRequested;
    /// <summary>
    /// Set on success only for a shown rewarded video, so a successful interstitial leaves it
    /// false.
    /// </summary>
    public bool shouldReleaseReward;
    public bool isRequestFailed;

    public AdRequestInfo(AdType adType, string? placementKey, RequestType requestType)
    {
        adTypeEnum = adType;
        // Null becomes empty text, which ProcessAdRequest answers as failed at once.
        this.placementKey = placementKey ?? "";
        adRequestType = requestType;
        requestedSdk = AdSdk.NONE;
        // Increment returns the new value atomically, so the first id is 1.
        RequestId = Interlocked.Increment(ref lastRequestId);
    }

    /// <summary>Unique within the run.</summary>
    public int RequestId { get; }

    public string PlacementKey => placementKey;
    public AdType AdTypeEnum => adTypeEnum;
    public RequestType AdRequestType => adRequestType;
    public AdSdk RequestedSDK { get => requestedSdk; set => requestedSdk = value; }
    public bool IsRequestSuccessfull { get => isRequestSuccessfull; set => isRequestSuccessfull = value; }
    public bool ShouldReleaseReward { get => shouldReleaseReward; set => shouldReleaseReward = value; }
    public bool IsVGPRequested { get => isVGPRequested; set => isVGPRequested = value; }
    /// <summary>
    /// Only this setter turns null into empty text; direct writes to the field bypass it.
    /// </summary>
    public string Currency { get => currency; set => currency = value ?? ""; }
    public int Quantity { get => quantity; set => quantity = value; }
    public bool IsRequestFailed { set => isRequestFailed = value; }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "Placementkey: {0}, requestedSDK: {1}, adType: {2}, AdRequestType: {3}, IsRequestSuccessfull: {4}, Currency: {5}, Quantity: {6}, IsVGP: {7}",
        placementKey, requestedSdk, adTypeEnum, adRequestType, isRequestSuccessfull ? "True" : "False", currency, quantity, isVGPRequested ? "True" : "False");
}

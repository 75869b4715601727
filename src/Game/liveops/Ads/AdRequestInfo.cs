using System.Globalization;

namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>The record of one advertisement request and its outcome, as ad mediation reports it.</summary>
public sealed class AdRequestInfo
{
    public string placement = "";
    public AdRequestType requestType;
    public AdType adType;
    public bool isRequestSuccessfull;
    public bool shouldReleaseReward;
    public string currency = "";
    public int quantity;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "placement={0}, requestType={1}, adType={2}, isRequestSuccessfull={3}, shouldReleaseReward={4}, currency={5}, quantity={6}",
        placement, requestType, adType, isRequestSuccessfull, shouldReleaseReward, currency, quantity);
}

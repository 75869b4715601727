using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>Interstitial pacing of the ad-mediation configuration: whole seconds and a launch count, 0 by default.</summary>
public sealed class AdMonetizationKeys
{
    public int interstitialDelayOnConsecutiveLaunch;
    public int interstitialDelayInSec;
    public int interstitialDelayOnRewardedAdsInSec;
    public int interstitialDelayAfterLaunchInSec;

    public override string ToString() => KXJsonHelper.Serialize(this) ?? "";
}

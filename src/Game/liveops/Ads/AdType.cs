namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>The kinds of advertisement mediation knows; the names are also the configuration's text form.</summary>
public enum AdType
{
    NONE = 0,
    AD_REWARD_VIDEO = 1,
    AD_INTERSTITIAL = 2,
    AD_OFFERWALL = 3,
}

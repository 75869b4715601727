namespace Qorvanguard.Game.Liveops.Ads;

public enum AdType
{
    AD_REWARD_VIDEO = 0,
    AD_INTERSTITIAL = 1,
}

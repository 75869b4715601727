/*
 * Numbers two kinds of ad request: preload 0, show 1.
 */
namespace Qorvanguard.Game.Liveops.Ads;

public enum AdRequestType
{
    AD_PRELOAD = 0,
    AD_SHOW = 1,
}

/*
 * Tells an ad request that loads ahead from one that shows, with NONE as the default value.
 */
namespace Qorvanguard.Game.Liveops.Ads;

public enum RequestType
{
    NONE = 0,
    AD_PRELOAD = 1,
    AD_SHOW = 2,
}

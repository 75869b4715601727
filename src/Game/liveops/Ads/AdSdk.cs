namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>The advertisement SDKs the configuration can name; only IRONSOURCE has an adapter here.</summary>
public enum AdSdk
{
    NONE = 0,
    FYBER = 1,
    IRONSOURCE = 2,
    UPSIGHT = 3,
    GREEDYGAME = 4,
    ZAPR = 5,
    POKKT = 6,
}

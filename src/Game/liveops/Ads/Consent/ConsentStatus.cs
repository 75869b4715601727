namespace Qorvanguard.Game.Liveops.Ads.Consent;

/// <summary>The consent SDK's consent status.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}

namespace Qorvanguard.Game.Liveops.Ads.Consent;

/// <summary>Whether the consent SDK requires a privacy-options entry point.</summary>
public enum PrivacyOptionsRequirementStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
}

namespace Qorvanguard.Game.Liveops.Ads.Consent;

/// <summary>The consent SDK's debug geography; it takes effect only together with test device ids.</summary>
public enum DebugGeography
{
    Disabled = 0,
    EEA = 1,
    NotEEA = 2,
}

namespace Qorvanguard.Game.Liveops.Ads.Consent;

/// <summary>The consent-information request: the under-age tag and, for test devices only, the debug settings.</summary>
public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; init; }
    public DebugGeography? DebugGeography { get; init; }
    public IReadOnlyList<string>? TestDeviceHashedIds { get; init; }
}

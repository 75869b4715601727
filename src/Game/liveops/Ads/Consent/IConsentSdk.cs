namespace Qorvanguard.Game.Liveops.Ads.Consent;

/// <summary>
/// The four calls of the outside consent-management SDK. Each asynchronous call answers once, possibly on a
/// thread of its own, with an error or none.
/// </summary>
public interface IConsentSdk
{
    void RequestConsentInfoUpdate(ConsentRequestParameters request, Action<ConsentError?> onUpdated);
    void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDismissed);
    ConsentStatus ConsentStatus { get; }
    PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus { get; }
}

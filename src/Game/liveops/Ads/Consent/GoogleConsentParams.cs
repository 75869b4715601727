/*
 * Carries the ages, test devices and fallback answer that KXGoogleMobileAds reads to build its
 * request and later to decide. Copying the struct copies only the reference to TestDeviceIds, so
 * the copies share one list.
 */
namespace Qorvanguard.Game.Liveops.Ads.Consent;

/// <summary>The settings of one consent request; a value, copied when stored.</summary>
public readonly struct GoogleConsentParams
{
    public int PlayerAge { get; }
    public int MinimumAgeForConsent { get; }
    public bool IsConsentRequiredForNonGDPRCountries { get; }
    public List<string>? TestDeviceIds { get; }
    public DebugGeography DebugGeography { get; }

    public GoogleConsentParams(int playerAge, int minimumAgeForConsent, bool isConsentRequiredForNonGDPRUsers, List<string>? testDeviceIds, DebugGeography debugGeography)
    {
        PlayerAge = playerAge;
        MinimumAgeForConsent = minimumAgeForConsent;
        IsConsentRequiredForNonGDPRCountries = isConsentRequiredForNonGDPRUsers;
        TestDeviceIds = testDeviceIds;
        DebugGeography = debugGeography;
    }

    /// <summary>
    /// Strictly below: with a minimum of 16, age 15 is a minor and 16 is not.
    /// </summary>
    public bool IsMinor => PlayerAge < MinimumAgeForConsent;
}

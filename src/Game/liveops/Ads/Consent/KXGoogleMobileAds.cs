using System.Collections;
using System.ComponentModel;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Utilities;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.Ads.Consent;

/// <summary>
/// Asks the consent SDK for the player's advertising consent and boils it down to one answer: may the ad SDK treat
/// the player as consenting. Each ask is answered once on the main thread: by the decision table once the consent
/// SDK has answered, or false when it has not answered within <see cref="TimeoutSeconds"/>.
/// </summary>
public sealed class KXGoogleMobileAds
{
    public enum ADSDKGDPRIdentifier
    {
        [Description("-1")] None = 0,
        [Description("2878")] Ironsource = 1,
    }

    static KXGoogleMobileAds? instance;

    public static KXGoogleMobileAds Instance => instance ??= new KXGoogleMobileAds();

    /// <summary>The consent SDK; the desktop stand-in unless a test installs another.</summary>
    public static IConsentSdk Sdk { get; set; } = new DesktopConsentSdk();

    /// <summary>Real seconds an ask waits for the consent SDK before it answers false.</summary>
    public static float TimeoutSeconds { get; set; } = 15f;

    internal static void ResetForTests()
    {
        instance = null;
        Sdk = new DesktopConsentSdk();
        TimeoutSeconds = 15f;
    }

    public GoogleConsentParams ConsentParams { get; set; }
    public bool IsConsentObtained { get; set; }

    // One ask in progress: settled by the first of the SDK's answer and the time-out.
    sealed class Ask(Action<bool>? callback)
    {
        int settled;
        public Action<bool>? Callback { get; } = callback;
        public bool TrySettle() => Interlocked.Exchange(ref settled, 1) == 0;
    }

    public void AskConsentForIronsource(GoogleConsentParams consentParams, Action<bool>? callback)
    {
        ConsentParams = consentParams;
        var ask = new Ask(callback);
        KXEngineManager.StartRoutine(TimeOut(ask));
        CheckForGoogleCMP(ADSDKGDPRIdentifier.Ironsource, answer => KXEngineMainThreadHelper.ExecuteActionOnMainThread(() => Decide(ask, answer)));
    }

    /// <summary>Step one: the consent-information update, tagged for players under the age of consent.</summary>
    public void CheckForGoogleCMP(ADSDKGDPRIdentifier identifier, Action<bool> callback)
    {
        var settings = ConsentParams;
        var request = new ConsentRequestParameters
        {
            TagForUnderAgeOfConsent = settings.IsMinor,
            DebugGeography = settings.TestDeviceIds is { Count: > 0 } ? settings.DebugGeography : null,
            TestDeviceHashedIds = settings.TestDeviceIds is { Count: > 0 } ids ? ids.ToArray() : null,
        };
        Sdk.RequestConsentInfoUpdate(request, error =>
        {
            if (error != null)
            {
                Debug.LogFormat("KXGoogleMobileAds->OnConsentInfoUpdated->Error:{0}, ErrorCode:{1}", error.Message, error.ErrorCode);
                callback(false);
                return;
            }
            OnConsentInfoUpdated(identifier, callback);
        });
    }

    /// <summary>Step two: the form when one is due, then the provider's id in the Additional Consent text.</summary>
    public void OnConsentInfoUpdated(ADSDKGDPRIdentifier identifier, Action<bool> callback)
    {
        Sdk.LoadAndShowConsentFormIfRequired(error =>
        {
            if (error != null)
            {
                Debug.LogFormat("KXGoogleMobileAds->LoadAndShowConsentFormIfRequired->Error:{0}, ErrorCode:{1}", error.Message, error.ErrorCode);
                callback(false);
                return;
            }
            callback(AdditionalConsent.HasConsent(ReadFromAndroidSharedPref(), Util.GetDescription(identifier)));
        });
    }

    public static string ReadFromAndroidSharedPref()
    {
        try { return DefaultSharedPreferences.GetString(DefaultSharedPreferences.ADDITIONAL_CONSENT_KEY, ""); }
        catch (Exception e)
        {
            Debug.LogException(e);
            return "";
        }
    }

    void Decide(Ask ask, bool identifierAnswer)
    {
        if (!ask.TrySettle()) return;
        IsConsentObtained = (Sdk.ConsentStatus, Sdk.PrivacyOptionsRequirementStatus) switch
        {
            (ConsentStatus.NotRequired, _) => true,
            (ConsentStatus.Obtained, PrivacyOptionsRequirementStatus.NotRequired) => identifierAnswer,
            _ => ConsentParams.IsConsentRequiredForNonGDPRCountries,
        };
        Debug.Log("KXGoogleMobileAds->Decided->IsConsentObtained:" + (IsConsentObtained ? "True" : "False"));
        ask.Callback?.Invoke(IsConsentObtained);
    }

    IEnumerator TimeOut(Ask ask)
    {
        yield return new WaitRealSeconds(TimeoutSeconds);
        if (!ask.TrySettle()) yield break;
        Debug.Log("KXGoogleMobileAds->No answer from the consent SDK, answering false");
        IsConsentObtained = false;
        ask.Callback?.Invoke(false);
    }
}

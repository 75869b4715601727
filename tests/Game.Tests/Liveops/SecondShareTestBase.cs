/*
 * Gives the advertising, inbox and update tests a clean set of statics and a fixed country. xUnit
 * builds a new instance for each test, so the constructor and Dispose bracket every one of them.
 * Clearing at both ends keeps state from leaking in from an earlier test or out to a later one.
 */
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Ads.Consent;
using Qorvanguard.Game.Liveops.Ads.Mediation;
using Qorvanguard.Game.Liveops.ForceUpdate;
using Qorvanguard.Game.Platform.Locale;
using Qorvanguard.Game.Platform.Preferences;
using InboxSystem = Qorvanguard.Game.Liveops.Inbox.Inbox;

namespace Qorvanguard.Game.Tests.Liveops;

/// <summary>The live-operations run with the mediation, consent, inbox and update-rule statics cleared, and a known country.</summary>
public abstract class SecondShareTestBase : LiveopsServiceTestBase
{
    protected SecondShareTestBase()
    {
        Reset();
        SetCountry("Germany", "de");
    }

    protected static void SetCountry(string name, string code)
    {
        KXPlayerPref.SetString(KXCountryUtil.CountryNameKey, name);
        KXPlayerPref.SetString(KXCountryUtil.CountryCodeKey, code);
    }

    static void Reset()
    {
        AdMediationManager.ResetForTests();
        AdMediationConfig.ResetForTests();
        AdMonetizationManager.ResetForTests();
        AdMediationSdkEvents.ResetForTests();
        KXIronSourceManager.ResetForTests();
        KXGoogleMobileAds.ResetForTests();
        InboxSystem.ResetForTests();
        GameUpdateConfigData.ResetForTests();
    }

    public override void Dispose()
    {
        // Clears these statics first, while what the base class set up is still in place.
        Reset();
        base.Dispose();
    }
}

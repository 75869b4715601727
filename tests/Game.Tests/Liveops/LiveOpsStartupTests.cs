/*
 * Runs LiveOpsStartup against the test backend and follows its effects through consent, ads, push
 * and inbox. The push listener is attached before Run so that an early token is not missed. The
 * callback delivers consent and the inbox list, and by then the mediation manager must exist. Push
 * registration and the rewarded video may come later, so each is awaited separately.
 */
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Ads.Mediation;
using Qorvanguard.Game.Liveops.Inbox;
using Qorvanguard.Game.Liveops.Push;
using Qorvanguard.Game.Platform;

namespace Qorvanguard.Game.Tests.Liveops;

public sealed class LiveOpsStartupTests : SecondShareTestBase
{
    [Fact]
    public void One_call_decides_consent_then_starts_mediation_registers_push_and_fills_the_inbox()
    {
        StartBackend();
        KXPluginsManager.Initialize();
        Host.RunFrames(1);
        bool done = false, consent = false;
        List<Reward>? inbox = null;
        var tokens = new List<string>();
        KXPushNotification.onPushNotificationRegistration += tokens.Add;
        LiveOpsStartup.Run((c, list) => { consent = c; inbox = list; done = true; }, "English");
        // Run must not start mediation within the call itself, before consent has been decided.
        Assert.Null(AdMediationManager.Instance);
        RunUntilReal(() => done, 20, "the live-operations start-up");
        Assert.True(consent);
        Assert.True(((DesktopAdMediationSdk)KXIronSourceManager.Sdk).Consent);
        Assert.NotNull(AdMediationManager.Instance);
        Assert.Equal(16f, AdMediationManager.GetCurrentAgeFromPref());
        // The stand-in's six unexpired entries (its seventh has expired).
        Assert.Equal(6, inbox!.Count);
        RunUntil(() => tokens.Count > 0, 10, "the push registration");
        RunUntil(() => AdMediationManager.IsVideoAdAvailable("FreeEnergy"), 120, "a rewarded video");
    }
}

using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Ads.Consent;
using Qorvanguard.Game.Liveops.Push;
using Qorvanguard.Game.Platform;
using InboxSystem = Qorvanguard.Game.Liveops.Inbox.Inbox;
using Reward = Qorvanguard.Game.Liveops.Inbox.Reward;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>
/// The start-up of live operations after the plug-in layer is up, in one call: advertising consent (its answer,
/// either way, goes to the ad SDK), ad mediation with the player age 16, push registration, and the inbox refresh.
/// Consent is the gate: mediation must not start before it is decided, and it always is (the ask has a time-out).
/// </summary>
public static class LiveOpsStartup
{
    public const int PLAYER_AGE = 16;
    public const int MINIMUM_AGE_FOR_CONSENT = 16;

    /// <summary>
    /// Runs the four steps; onComplete receives the consent answer and the inbox's final list (none when empty)
    /// once the inbox refresh has ended, whatever its outcome.
    /// </summary>
    public static void Run(Action<bool, List<Reward>?>? onComplete = null, string? language = null)
    {
        var settings = new GoogleConsentParams(PLAYER_AGE, MINIMUM_AGE_FOR_CONSENT, false, null, DebugGeography.EEA);
        KXGoogleMobileAds.Instance.AskConsentForIronsource(settings, consent =>
        {
            Debug.Log("LiveOpsStartup->>Consent: " + (consent ? "True" : "False"));
            KXIronSourceManager.SetConsent(consent);
            KXAdMediationManager.Initialize(PLAYER_AGE);
            if (KXPluginsManager.Instance != null) KXPluginsManager.RegisterKXPushNotification();
            else Debug.Log("LiveOpsStartup->>No plug-in manager, push registration skipped");
            InboxSystem.RefreshServerInboxData((list, _) => onComplete?.Invoke(consent, list), true,
                language ?? App.SystemLanguage, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        });
    }
}

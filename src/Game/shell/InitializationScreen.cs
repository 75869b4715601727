using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Ads.Consent;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The "Initialization" scene's flow: advertising consent and the login phase, then the menu. The splash stays
/// up until both have answered.
/// </summary>
public sealed class InitializationScreen : GameBehaviour
{
    bool consentAnswered, requested;

    protected override void Start()
    {
        StartupProgress.Value = 0.5f;
        StartupProgress.Step = "Signing in";
        var settings = new GoogleConsentParams(LiveOpsStartup.PLAYER_AGE, LiveOpsStartup.MINIMUM_AGE_FOR_CONSENT, false, null, DebugGeography.EEA);
        KXGoogleMobileAds.Instance.AskConsentForIronsource(settings, consent =>
        {
            Debug.Log("InitializationScreen >> consent " + (consent ? "True" : "False"));
            KXIronSourceManager.SetConsent(consent);
            consentAnswered = true;
        });
        LocalLoginFlow.Run();
    }

    protected override void Update()
    {
        if (requested || !consentAnswered || !UIManager.InitializationComplete) return;
        requested = true;
        StartupProgress.Value = 1f;
        StartupProgress.Step = "Ready";
        GameManager.AttemptChangeState(GameManager.GameState.MENU);
    }
}

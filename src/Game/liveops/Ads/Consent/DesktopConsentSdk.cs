using Qorvanguard.Engine;

namespace Qorvanguard.Game.Liveops.Ads.Consent;

/// <summary>
/// The desktop's consent-management SDK. Its status is a setting ("not required" by default, as outside the EEA);
/// when consent is required its form is a dialog in the window (<see cref="ConsentDialog"/>), and the player's
/// choice is kept as the Additional Consent text in <see cref="DefaultSharedPreferences"/>. Like the real SDK it
/// answers on a worker thread. Tests script errors and the status.
/// </summary>
public sealed class DesktopConsentSdk : IConsentSdk
{
    /// <summary>The Additional Consent texts the dialog stores: every listed provider, or none.</summary>
    public const string ACCEPTED_TEXT = "2~2878~dv.";
    public const string DECLINED_TEXT = "2~~dv.";

    volatile ConsentStatus status = ConsentStatus.NotRequired;
    volatile PrivacyOptionsRequirementStatus privacy = PrivacyOptionsRequirementStatus.NotRequired;

    public ConsentStatus ConsentStatus { get => status; set => status = value; }
    public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus { get => privacy; set => privacy = value; }

    public ConsentError? UpdateError { get; set; }
    public ConsentError? FormError { get; set; }

    /// <summary>The last consent-information request received.</summary>
    public ConsentRequestParameters? LastRequest { get; private set; }

    /// <summary>The dialog on screen, or none.</summary>
    public ConsentDialog? OpenDialog { get; private set; }

    public void RequestConsentInfoUpdate(ConsentRequestParameters request, Action<ConsentError?> onUpdated)
    {
        LastRequest = request;
        var error = UpdateError;
        Task.Run(() => onUpdated(error));
    }

    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDismissed)
    {
        if (FormError is { } error)
        {
            Task.Run(() => onDismissed(error));
            return;
        }
        if (status != ConsentStatus.Required)
        {
            Task.Run(() => onDismissed(null));
            return;
        }
        // Forms are windows: they open on the main thread, whatever thread asked.
        EngineHost.Post(() => OpenDialog = ConsentDialog.Open(accepted => OnChoice(accepted, onDismissed)));
    }

    void OnChoice(bool accepted, Action<ConsentError?> onDismissed)
    {
        OpenDialog = null;
        DefaultSharedPreferences.SetString(DefaultSharedPreferences.ADDITIONAL_CONSENT_KEY, accepted ? ACCEPTED_TEXT : DECLINED_TEXT);
        status = ConsentStatus.Obtained;
        Task.Run(() => onDismissed(null));
    }
}

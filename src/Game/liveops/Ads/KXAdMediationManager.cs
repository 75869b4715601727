namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>This game's mediation: its one SDK adapter starts when the configuration enables it for the stored age.</summary>
public sealed class KXAdMediationManager : AdMediationManager
{
    public static void Initialize(float currentAge) => InitializeAdMediation(new KXAdMediationManager(), currentAge);

    public override void InitializeAdSdks()
    {
        if (IsSDkEnabled(AdSdk.IRONSOURCE, GetCurrentAgeFromPref())) KXIronSourceManager.Initialize();
    }
}

using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Pricing;

namespace Qorvanguard.Game.Liveops.StarterPack;

/// <summary>
/// The starter-pack chain: windows laid end to end from the installation time, the offer active now, its
/// countdown and the hand-over to the next offer when it runs out. Recomputed at every start; nothing is saved.
/// </summary>
public sealed class StarterPackController
{
    const float StepSeconds = 0.3f;

    /// <summary>(expired offer, next offer or none), raised when the active offer runs out.</summary>
    public static event Action<StarterPackOffer, StarterPackOffer?>? OnOfferExpired;

    /// <summary>The game manager's server time in Unix seconds.</summary>
    public static Func<long> ServerTimeSeconds { get; set; } = () => Shell.GameManager.TimeInSeconds;

    /// <summary>
    /// The names of the store's products. Until the store controller exists these are the catalogue's items,
    /// which is also the store's own fallback.
    /// </summary>
    public static Func<IEnumerable<string>?> ProductNames { get; set; } = () => PricingTool.Instance.GetItems()?.Keys;

    public List<StarterPackOffer>? Packs;
    public StarterPackSO? DataSO;
    public double timeRemainingSec;
    public long installedTimeSec;
    public StarterPackOffer? ActiveOffer;
    public float prevTime;

    public double OfferTimeRemaining => timeRemainingSec;

    internal static void ResetForTests()
    {
        OnOfferExpired = null;
        ServerTimeSeconds = () => Shell.GameManager.TimeInSeconds;
        ProductNames = () => PricingTool.Instance.GetItems()?.Keys;
    }

    public StarterPackController()
    {
        DataSO = Resources.Load<StarterPackSO>(StarterPackSO.AssetPath);
        if (DataSO != null) Packs = DataSO.packs;
    }

    public void Load()
    {
        DataSO ??= Resources.Load<StarterPackSO>(StarterPackSO.AssetPath);
        if (DataSO == null) return;
        DataSO.Load();
        Packs = DataSO.packs;
    }

    public void Initialize(long currentTimeSec, long installedTimeSec)
    {
        if (installedTimeSec == 0) installedTimeSec = currentTimeSec;
        this.installedTimeSec = installedTimeSec;
        if (Packs == null || Packs.Count == 0) return;
        for (int i = 0; i < Packs.Count; i++)
        {
            var offer = Packs[i];
            if (offer.DurationType == StarterPackOffer.eDuration.None) offer.DurationType = StarterPackOffer.eDuration.Days;
            offer.id = i;
            offer.State = StarterPackOffer.eState.None;
            offer.StartTimeStamp = i == 0 ? installedTimeSec : Packs[i - 1].EndTimeStamp;
            offer.EndTimeStamp = offer.StartTimeStamp + offer.DurationSec;
            offer.State = offer.EndTimeStamp < currentTimeSec ? StarterPackOffer.eState.Expired : StateByProduct(offer);
        }
        ActiveOffer = null;
        ActiveOffer = GetActiveOffer();
    }

    public StarterPackOffer? GetActiveOffer()
    {
        long now = ServerTimeSeconds();
        if (ActiveOffer != null && Packs != null && ActiveOffer.id >= Packs.Count - 1 && ActiveOffer.State == StarterPackOffer.eState.Expired)
            return null;
        if (Packs == null || Packs.Count == 0 || (ActiveOffer != null && ActiveOffer.State != StarterPackOffer.eState.Expired))
            return ActiveOffer;
        foreach (var offer in Packs)
        {
            if (offer.State == StarterPackOffer.eState.Expired) continue;
            // A window includes its start and excludes its end.
            if (offer.EndTimeStamp > now)
            {
                ActiveOffer = offer;
                timeRemainingSec = offer.EndTimeStamp - now;
                offer.State = StateByProduct(offer);
                return offer;
            }
            offer.State = StarterPackOffer.eState.Expired;
        }
        if (ActiveOffer is { State: StarterPackOffer.eState.Expired }) ActiveOffer = null;
        return ActiveOffer;
    }

    /// <summary>The countdown, called late in every frame while the menu shows.</summary>
    public void LateTick()
    {
        if (installedTimeSec <= 0 || ActiveOffer == null) return;
        float now = Time.UnscaledTime;
        if (now - prevTime <= StepSeconds) return;
        prevTime = now;
        timeRemainingSec = ActiveOffer.EndTimeStamp - ServerTimeSeconds();
        if (timeRemainingSec > 0) return;
        var expired = ActiveOffer;
        expired.State = StarterPackOffer.eState.Expired;
        ActiveOffer = GetActiveOffer();
        OnOfferExpired?.Invoke(expired, ActiveOffer);
    }

    static StarterPackOffer.eState StateByProduct(StarterPackOffer offer)
    {
        var name = offer.PackName?.Trim() ?? "";
        var products = ProductNames();
        return products != null && products.Contains(name, StringComparer.Ordinal) ? StarterPackOffer.eState.Active : StarterPackOffer.eState.InValid;
    }
}

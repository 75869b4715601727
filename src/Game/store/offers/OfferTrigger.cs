using Qorvanguard.Game.Config.Extensions;

namespace Qorvanguard.Game.Store.Offers;

/// <summary>A trigger row of the offer rules, as far as its limiter reads it.</summary>
[Serializable]
public class OfferTrigger
{
    public int TriggerEvent;
    public int NumberOfTimes;
    public int NumberofDays;
    public int RepeatLimit;
    public int ForceSwitchIndex = -1;
    public float IntervalHours;
    public float DuringHours;
    public float PopupAfterSeconds;
    public bool Enabled;
    public string Description = "";
    public string AMS = "";
    int m_hash;

    /// <summary>Stable across runs: the limiters in the save find their row by it.</summary>
    public int hash => m_hash != 0 ? m_hash : m_hash = this.GetEngineHash();
}

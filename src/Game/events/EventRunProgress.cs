namespace Qorvanguard.Game.Events;

/// <summary>
/// What every run of an event's fights keeps, whatever it pays: its league, the fights won and lost against their
/// limits, and whether its entry was paid. Paying is remembered once per event and saves the run at once.
/// </summary>
public abstract class EventRunProgress
{
    protected EventData? eventData;
    public string leagueID = "";
    public int fight, fightMax, fightLoss, fightLossMax = 1;
    public int fightRewarded = -1;
    protected bool bPaid;

    public EventData? EventData => eventData;
    public float Progress => fightMax < 1 ? 0f : fight / (float)fightMax;
    public bool IsFinished => fightMax >= 1 && Progress >= 1f;
    public bool IsFailed => fightLoss >= fightLossMax;
    public int FightLost => fightLoss;

    public bool IsPaid
    {
        get => bPaid;
        set
        {
            if (value == bPaid) return;
            bPaid = value;
            MarkEventPaid();
            if (value) Save(false);
        }
    }

    /// <summary>A paid flag read back from the save: the event learns it was paid, nothing is written.</summary>
    protected void RestorePaid(bool paid)
    {
        bPaid = paid;
        MarkEventPaid();
    }

    void MarkEventPaid()
    {
        if (eventData is { IsPaidOnce: false }) eventData.IsPaidOnce = bPaid;
    }

    public abstract void Save(bool reset);
}

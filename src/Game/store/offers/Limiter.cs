namespace Qorvanguard.Game.Store.Offers;

/// <summary>
/// The counter of one offer trigger row: events since the last pass, passes in the current cycle, and the lock
/// that keeps the row quiet for hours after a pass. Saved with the play activities.
/// </summary>
[Serializable]
public class Limiter
{
    public int limit;
    public int frequency;
    public int limitThreshold;
    public int frequencyThreshold;
    public int hashID;
    public long lockedDuration;

    public Limiter() { }

    public Limiter(int hash) => hashID = hash;

    public bool locked => lockedDuration > 0;
    public bool reachedLimit => limit >= limitThreshold;
    public bool reachedFrequency => frequency >= frequencyThreshold;
    public bool passed => lockedDuration < 1 && limit >= limitThreshold;
    public bool expired => lockedDuration < 1 && frequency >= frequencyThreshold;

    public Limiter SetFrequencyAndLimit(int limit, int frequency)
    {
        limitThreshold = limit;
        frequencyThreshold = frequency;
        return this;
    }

    public Limiter SetLockDuration(long seconds)
    {
        lockedDuration = seconds;
        return this;
    }

    /// <summary>Counts a lock down, never below 0; an unlocked limiter is left alone.</summary>
    public void DeduceLock(long seconds)
    {
        if (lockedDuration > 0) lockedDuration = Math.Max(0, lockedDuration - seconds);
    }

    /// <summary>After a pass the count starts again; the passes of the cycle stay, so a done cycle expires.</summary>
    public void ResetLimit() => limit = 0;

    public static Limiter operator +(Limiter l, int count)
    {
        l.limit += count;
        if (l.lockedDuration < 1 && l.limit >= l.limitThreshold) l.frequency += 1;
        return l;
    }

    public static Limiter operator ++(Limiter l) => l + 1;

    public override string ToString() => "hashID = " + hashID;
}

namespace Qorvanguard.Game.Store;

/// <summary>The limiters of the offer triggers.</summary>
[Serializable]
public class LimiterCollection
{
    public List<Limiter> limiters = [];

    /// <summary>Time away counts towards every lock.</summary>
    public void DeduceLock(long seconds)
    {
        foreach (var l in limiters) if (l != null) l.lockedDuration -= seconds;
    }

    public void Clear() => limiters.Clear();
}

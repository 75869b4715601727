namespace Qorvanguard.Game.Store.Offers;

/// <summary>The limiters of the offer triggers, in creation order; saved with the play activities.</summary>
[Serializable]
public class LimiterCollection
{
    public List<Limiter> limiters = [];

    public void Add(Limiter limiter) => limiters.Add(limiter);
    public bool Remove(Limiter limiter) => limiters.Remove(limiter);
    public void Clear() => limiters.Clear();

    /// <summary>Time passing counts towards the running locks only, none below 0.</summary>
    public void DeduceLock(long seconds)
    {
        foreach (var l in limiters) l?.DeduceLock(seconds);
    }

    // Enumerable by pattern only: an enumerable interface would change the saved JSON from an object to an array.
    public List<Limiter>.Enumerator GetEnumerator() => limiters.GetEnumerator();
}

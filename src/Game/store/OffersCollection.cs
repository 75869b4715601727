namespace Qorvanguard.Game.Store;

/// <summary>
/// The store offers' timers. The offers feature owns the timers; until it runs, the time to deduct is kept here
/// so that it applies it when it takes the collection over.
/// </summary>
public class OffersCollection
{
    public long PendingDeduction { get; private set; }

    public void Deduce(long seconds) => PendingDeduction += seconds;
}

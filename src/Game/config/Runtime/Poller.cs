namespace Qorvanguard.Game.Config.Runtime;

/// <summary>A list of polls run together; <see cref="Add{T, P}"/> chains.</summary>
public class Poller
{
    public List<IPoll> polls = [];

    public Poller Add<T, P>(T component, Func<T, P> predicate, Action? callback = null, Action<P>? callbackState = null)
    {
        polls.Add(new Poll<T, P>(component, predicate, callback, callbackState));
        return this;
    }

    public void Poll(bool updateWithPrevious)
    {
        foreach (var p in polls) p.PollState(updateWithPrevious);
    }
}

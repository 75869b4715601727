namespace Qorvanguard.Game.Config.Runtime;

/// <summary>Watches one value of an object; the value at creation is the baseline and never reported. A null value is no change.</summary>
public class Poll<T, P> : IPoll
{
    public Func<T, P> predicate;
    public Action? callback;
    public Action<P>? callbackState;
    public T component;
    public P preValue;

    public Poll(T component, Func<T, P> predicate, Action? callback, Action<P>? callbackState)
    {
        this.component = component;
        this.predicate = predicate;
        this.callback = callback;
        this.callbackState = callbackState;
        preValue = predicate(component);
    }

    public bool hasChanged(out P pre)
    {
        pre = preValue;
        var current = predicate(component);
        if (current is null || EqualityComparer<P>.Default.Equals(current, preValue)) return false;
        preValue = current;
        return true;
    }

    public void PollState(bool updateWithPrevious)
    {
        if (!hasChanged(out var pre)) return;
        callback?.Invoke();
        callbackState?.Invoke(updateWithPrevious ? pre : preValue);
    }
}

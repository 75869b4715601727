using Qorvanguard.Game.Config.References;

namespace Qorvanguard.Game.Config.Components;

/// <summary>An event list whose entries receive one argument: a bound method gets it as its only parameter.</summary>
[Serializable]
public class ConfigEvent<T>
{
    public List<ReferenceMethod> calls = [];
    readonly List<Action<T>> listeners = [];

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void Invoke(T argument)
    {
        foreach (var c in calls) c.InvokeWith([argument]);
        foreach (var l in listeners.ToArray()) l(argument);
    }
}

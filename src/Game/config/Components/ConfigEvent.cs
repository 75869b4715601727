using Qorvanguard.Game.Config.References;

namespace Qorvanguard.Game.Config.Components;

/// <summary>An event list filled in the component's settings (bound methods with fixed arguments) or in code.</summary>
[Serializable]
public class ConfigEvent
{
    public List<ReferenceMethod> calls = [];
    readonly List<Action> listeners = [];

    public void AddListener(Action listener) => listeners.Add(listener);

    public void Invoke()
    {
        foreach (var c in calls) c.Invoke();
        foreach (var l in listeners.ToArray()) l();
    }
}

namespace Qorvanguard.Game.Events;

/// <summary>One event's cooperative targets, in configuration order.</summary>
public sealed class CooperativeTargets
{
    readonly EventData? _eventData;
    public readonly List<CooperativeTarget> targets = [];
    public CooperativeTarget? current;
    public string participationData = "";

    public CooperativeTargets(EventData? eventData, List<object?>? data)
    {
        _eventData = eventData;
        if (data == null) return;
        for (int i = 0; i < data.Count; i++) targets.Add(new CooperativeTarget(eventData, data[i] as Dictionary<string, object?>, i));
    }

    public int TargetCount => targets.Count;
    public CooperativeTarget? CurrentTarget => current;
    public bool IsParticipated => participationData.Length > 0;

    public CooperativeTarget? GetTarget(string? id)
    {
        if (string.IsNullOrEmpty(id) || targets.Count == 0) return null;
        foreach (var t in targets) if (t.id == id) return t;
        return null;
    }

    public void Clear() => targets.Clear();
}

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

    /// <summary>Makes the target with that id the one worked on, while it is not yet completed.</summary>
    public void SetTarget(string? id)
    {
        if (GetTarget(id) is { Status: CooperativeTarget.eStatus.none or CooperativeTarget.eStatus.started } t) current = t;
    }

    /// <summary>The per-player saved text: "id^packed," for every target.</summary>
    public string Pack()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var t in targets) sb.Append(t.id).Append('^').Append(t.Pack()).Append(',');
        return sb.ToString();
    }

    /// <summary>Restores every target from the per-player text its <see cref="Pack"/> wrote.</summary>
    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var item in text.Split(','))
        {
            var parts = item.Split('^');
            if (parts.Length >= 2) GetTarget(parts[0].Trim())?.Load(parts[1]);
        }
    }

    /// <summary>Reads the clan-shared entry: the participation text and each target's shared status and score.</summary>
    public void LoadCommonData(Dictionary<string, object?>? map)
    {
        if (map == null) return;
        if (map.TryGetValue("participation", out var p) && p is string participation) participationData = participation;
        foreach (var t in targets)
            if (map.TryGetValue(t.id, out var v) && v is string { Length: > 0 } shared) t.LoadCommonData(shared);
    }

    public void Clear() => targets.Clear();
}

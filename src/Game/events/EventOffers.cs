namespace Qorvanguard.Game.Events;

/// <summary>An event's timed offers as its configuration lists them.</summary>
public sealed class EventOffers
{
    readonly EventData? _eventData;
    public readonly List<Dictionary<string, object?>> offers = [];

    public EventOffers(EventData? eventData, List<object?>? data)
    {
        _eventData = eventData;
        if (data == null) return;
        foreach (var o in data) if (o is Dictionary<string, object?> offer) offers.Add(offer);
    }

    public int Count => offers.Count;

    /// <summary>The periodic step of the offers of a running or ended event.</summary>
    public void Update() { }
}

namespace Qorvanguard.Game.Events;

/// <summary>The per-fight reward progression of an event, with the fights it may lose.</summary>
public sealed class FightProgression
{
    readonly EventData? _eventData;
    public string? data;
    public int fightLossMax;

    public FightProgression(EventData? eventData, string? data, int fightLossMax)
    {
        _eventData = eventData;
        this.data = data;
        this.fightLossMax = fightLossMax;
    }

    public EventData? EventData => _eventData;

    public void Clear() => data = null;
}

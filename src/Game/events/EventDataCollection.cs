/*
 * Reads one event variant out of a loosely typed dictionary into public fields. The constructor
 * keeps the event it is given and then runs Parse, which copies the keys it finds, so a field
 * whose key is absent holds its earlier value. Cost consults the kept event each time it is read,
 * so the price can change without another Parse.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Events;

/// <summary>
/// A selectable variant of an event: its mission sets, rewards, a featured character with its level, and its entry cost.
/// </summary>
public sealed class EventDataCollection
{
    public MissionDataCollection? missionCollection;
    public Dictionary<string, object?>? extra;
    public List<RwdData>? rewards;
    public string? reward_tag;
    public string? id;
    public string? description;
    public bool bIsSelected;
    public bool bIsCompleted;
    public ePlayerCharacter charID = ePlayerCharacter.None;
    public int level = 1;
    public int cost = -1;
    public int disc_cost = -1;
    public eCurrency costType = eCurrency.None;
    readonly EventData? _eventData;

    public EventDataCollection(eGameMode mode, Dictionary<string, object?>? data, EventData? eventData)
    {
        // Stored before Parse runs, because the rewards built there are handed this event.
        _eventData = eventData;
        Parse(mode, data);
    }

    /// <summary>
    /// The -1 default of disc_cost means no discounted price was read. With cost 50 and a
    /// discounted event, disc_cost 0 gives 0, while disc_cost -1 leaves 50.
    /// </summary>
    public int Cost => _eventData?.modeData is { IsDiscounted: true } && disc_cost >= 0 ? disc_cost : cost;

    public void Parse(eGameMode mode, Dictionary<string, object?>? data)
    {
        if (data == null || data.Count == 0) return;
        if (EventConfig.Has(data, "id", out var i)) id = i as string;
        if (EventConfig.Has(data, "description", out var d)) description = d as string;
        if (EventConfig.Has(data, "missions", out var m) && m is List<object?> { Count: > 0 } missions) missionCollection = new MissionDataCollection(missions);
        if (EventConfig.Has(data, "rewards", out var r) && r is List<object?> { Count: > 0 } list)
        {
            // A second Parse replaces the rewards instead of appending to them; an empty or
            // missing list does not get here and leaves the old ones.
            rewards ??= [];
            rewards.Clear();
            foreach (var element in list) rewards.Add(new RwdData(_eventData, mode, element as Dictionary<string, object?>));
        }
        if (EventConfig.Has(data, "reward_tag", out var t)) reward_tag = t as string;
        if (EventConfig.Has(data, "extra", out var x) && x is Dictionary<string, object?> ex)
        {
            extra = ex;
            if (EventConfig.Has(ex, "CHAR", out var ch)) charID = PlayerCharacterDataList.GetCharacterID(EventConfig.Text(ch));
            // LEVEL counts only as a string that TryWhole accepts: any other value present gives
            // 0, while an absent key leaves the level as it was.
            if (EventConfig.Has(ex, "LEVEL", out var lv)) level = lv is string s && EventConfig.TryWhole(s, out var n) ? n : 0;
        }
        if (EventConfig.Has(data, "fightCost", out var f) && f is Dictionary<string, object?> fc)
        {
            if (EventConfig.Has(fc, "curr", out var curr) && EnumNames<eCurrency>.TryParse(curr as string, out var type)) costType = type;
            if (EventConfig.Has(fc, "qty", out var q)) cost = EventConfig.Whole(q, "fightCost qty");
            if (EventConfig.Has(fc, "disc_qty", out var dq)) disc_cost = EventConfig.Whole(dq, "fightCost disc_qty");
        }
    }
}

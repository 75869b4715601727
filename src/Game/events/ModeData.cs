/*
 * Holds the settings of an event's mode, starting from defaults that CopyFrom overwrites only for
 * the keys it finds. The constructor stores the event first, because building the reward needs it.
 * Clear puts the defaults back, so that a later CopyFrom does not mix two configurations.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Events;

/// <summary>
/// An event's mode settings from its "modeData" object: entry cost, the map of entry rules, icon, map location,
/// team size, an optional reward, retry and revive permissions and a fixed character list.
/// </summary>
public sealed class ModeData
{
    public eCurrency costType = eCurrency.None;
    public int cost = -1;
    /// <summary>
    /// A negative value means there is no discounted price, while 0 is a real price.
    /// </summary>
    public int disc_cost = -1;
    public Dictionary<string, object?>? eligiblity;
    public string iconName = "";
    public string location = "";
    public int teamMax = 1;
    public bool CanRetryFight { get; set; }
    public bool CanReviveChar { get; set; }
    public bool CanPersistHealth { get; set; } = true;
    public List<CharacterData>? SelectCharList { get; set; }
    public bool IsDiscounted { get; set; }
    public RwdData? reward;
    readonly EventData? _eventData;

    public ModeData(EventData? eventData, Dictionary<string, object?>? data)
    {
        _eventData = eventData;
        CopyFrom(data);
    }

    /// <summary>
    /// With cost 100 and disc_cost 60 this is 60 while IsDiscounted is set and 100 otherwise; with
    /// disc_cost at -1 it stays 100 in both cases.
    /// </summary>
    public int Cost => IsDiscounted && disc_cost >= 0 ? disc_cost : cost;

    /// <summary>Reads the keys in order; a malformed number stops the read with what came before kept.</summary>
    public void CopyFrom(Dictionary<string, object?>? data)
    {
        if (data == null || data.Count == 0) return;
        if (EventConfig.Has(data, "cost", out var c) && c is Dictionary<string, object?> costObject)
        {
            // A currency name that does not parse leaves costType as it was, and the quantities
            // below are still read.
            if (EventConfig.Has(costObject, "curr", out var curr) && EnumNames<eCurrency>.TryParse(curr as string, out var type)) costType = type;
            if (EventConfig.Has(costObject, "qty", out var q)) cost = EventConfig.Whole(q, "modeData cost qty");
            if (EventConfig.Has(costObject, "disc_qty", out var dq)) disc_cost = EventConfig.Whole(dq, "modeData cost disc_qty");
        }
        if (EventConfig.Has(data, "eligibility", out var e)) eligiblity = e as Dictionary<string, object?>;
        if (EventConfig.Has(data, "res", out var r) && r is Dictionary<string, object?> res && EventConfig.Has(res, "icon", out var icon))
            iconName = EventConfig.Text(icon) ?? "";
        if (EventConfig.Has(data, "location", out var l)) location = EventConfig.Text(l) ?? "";
        if (EventConfig.Has(data, "teamMax", out var t)) teamMax = EventConfig.Whole(t, "modeData teamMax");
        // Either key triggers the reward, and RwdData receives the whole settings object rather
        // than the value under the key.
        if (EventConfig.Has(data, "rwd", out _) || EventConfig.Has(data, "rwds", out _))
            reward = new RwdData(_eventData, _eventData?.mode ?? Qorvanguard.Game.Rules.eGameMode.NONE, data);
        if (EventConfig.Has(data, "canRetryFight", out var retry)) CanRetryFight = IsYes(retry);
        if (EventConfig.Has(data, "canReviveChar", out var revive)) CanReviveChar = IsYes(revive);
        // The default is true, so a present key with any text but "yes" turns this off, while a
        // missing key leaves it on.
        if (EventConfig.Has(data, "canPersistHealth", out var persist)) CanPersistHealth = IsYes(persist);
        // This list is read last, so when a value that is not a text throws, the other settings
        // are already in place. The exception leaves the constructor too.
        if (EventConfig.Has(data, "selectCharList", out var list))
            ReadCharacterList(list as string ?? throw new FormatException("modeData selectCharList is not a text"));
    }

    static bool IsYes(object v) => EventConfig.Text(v)?.ToLowerInvariant() == "yes";

    // "id|level!id|level": a single item without "!" is not a list.
    void ReadCharacterList(string text)
    {
        var items = text.Split('!');
        // "3|10!5|12" gives two characters. "3|10" returns here and leaves SelectCharList as it
        // was, while "3|10!" passes and gives one, since the empty item after the mark is skipped
        // below.
        if (items.Length < 2) return;
        SelectCharList ??= [];
        SelectCharList.Clear();
        foreach (var item in items)
        {
            if (item.Length == 0) continue;
            var parts = item.Split('|');
            // A malformed item is dropped alone; if all are malformed the list ends up empty, not
            // null.
            if (parts.Length < 2 || !EventConfig.TryWhole(parts[0], out var id) || !EventConfig.TryWhole(parts[1], out var level)) continue;
            SelectCharList.Add(new CharacterData((ePlayerCharacter)id, level, -1) { CR = -1 });
        }
    }

    /// <summary>Back to the settings of no configuration; the event's own reward is kept.</summary>
    public void Clear()
    {
        teamMax = 1;
        costType = eCurrency.None;
        // IsDiscounted is not touched, but with disc_cost at -1 it no longer affects Cost.
        cost = disc_cost = -1;
        iconName = location = "";
        eligiblity = null;
        CanRetryFight = CanReviveChar = false;
        CanPersistHealth = true;
        // Emptying the list before letting go of it means that other holders of the same list see
        // it empty too.
        SelectCharList?.Clear();
        SelectCharList = null;
    }
}

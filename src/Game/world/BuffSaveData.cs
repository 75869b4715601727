/*
 * Holds the buffs running or waiting on each territory, plus the inventory, and turns both into
 * JSON and back. A caller asks CanActivate first, then Activate, which appends to the territory's
 * list and chains the start time behind the last buff of the same type. Both lean on LastOfType,
 * so list order is meaningful: the newest buff of a type must stay the last of that type.
 * Deactivate drops a territory's list once it is empty, and FromJson creates a list just when it
 * has a valid buff to put in it.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using static Qorvanguard.Game.Rules.JsonRead;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.World;

/// <summary>
/// The active buffs per territory, in activation order (a territory without active buffs has no entry), and the
/// inventory. Buffs of one type on one territory queue: each starts when the one before ends.
/// </summary>
public class BuffSaveData
{
    public Dictionary<eTerritories, List<Buff>> m_TerritoryBuff = [];
    public BuffInventory m_Inventory = new();

    public Dictionary<eTerritories, List<Buff>> TerritoryBuff => m_TerritoryBuff;
    public BuffInventory Inventory => m_Inventory;
    /// <summary>
    /// Counts territories that have buffs, not the buffs themselves: three buffs queued on one
    /// territory give 1.
    /// </summary>
    public int BuffCount => m_TerritoryBuff.Count;

    /// <summary>
    /// Scans from the end because Activate appends, so the first match is the most recently queued
    /// buff of the type, the one a new buff has to wait for. Null means the type has nothing queued
    /// here, even if the territory has buffs of the other type.
    /// </summary>
    Buff? LastOfType(eTerritories territory, Buff.Type type)
    {
        if (!m_TerritoryBuff.TryGetValue(territory, out var list)) return null;
        for (int i = list.Count - 1; i >= 0; i--) if (list[i].BuffType == type) return list[i];
        return null;
    }

    public bool HasType(eTerritories territory, Buff.Type type) => LastOfType(territory, type) != null;

    /// <summary>The buff fits when its duration is under the limit less the time of its type already queued.</summary>
    public bool CanActivate(Buff data, eTerritories territoryID, long timeLimit)
    {
        // With nothing of this type queued the buff is accepted without looking at the limit.
        if (LastOfType(territoryID, data.BuffType) is not { } last) return true;
        float queued = last.End - GameManager.TimeInSeconds;
        Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "TimeLimit={0}, TotalBuffTime={1},  duration={2}", timeLimit, queued, data.Duration));
        // Strictly less: with a limit of 100 and 40 seconds queued, a duration of 59 fits and 60
        // does not.
        return data.Duration < timeLimit - queued;
    }

    /// <summary>Queues the buff; its start when it waits behind another of its type, else 0 (the caller starts it now).</summary>
    public long Activate(Buff data, eTerritories territoryID)
    {
        if (LastOfType(territoryID, data.BuffType) is { } last)
        {
            // The start is set from the end of the buff in front before the new one joins the
            // list. The list holds this same instance, so the caller should pass a buff of its own
            // and not one of the shared offers.
            data.Activate(last.End);
            m_TerritoryBuff[territoryID].Add(data);
            return data.Timestamp;
        }
        // The territory may already have a list holding buffs of the other type, so an existing
        // one is reused and not replaced.
        if (!m_TerritoryBuff.TryGetValue(territoryID, out var list)) m_TerritoryBuff[territoryID] = list = [];
        list.Add(data);
        return 0;
    }

    public bool Deactivate(eTerritories inTerritory, Buff buff)
    {
        // False when the territory has no list or the buff is not in it; the buff is then left
        // untouched.
        if (!m_TerritoryBuff.TryGetValue(inTerritory, out var list) || !list.Remove(buff)) return false;
        buff.Deactivate();
        // Keeps the rule that a territory without buffs has no entry, on which BuffCount depends.
        if (list.Count == 0) m_TerritoryBuff.Remove(inTerritory);
        return true;
    }

    public void Reset()
    {
        m_TerritoryBuff.Clear();
        m_Inventory.Reset();
    }

    // ---- JSON ----

    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The writer has its own scope so that disposing it flushes its buffer into the stream
        // before ToArray reads the bytes.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteStartObject("TerritoryBuff");
            foreach (var (territory, list) in m_TerritoryBuff)
            {
                // Territories are saved by name while types and currencies are saved as numbers,
                // so renaming a territory or renumbering the others changes what old saves mean.
                w.WriteStartArray(EnumNames<eTerritories>.Name(territory));
                foreach (var b in list)
                {
                    w.WriteStartObject();
                    w.WriteString("BuffID", b.BuffID);
                    w.WriteNumber("BuffType", (int)b.BuffType);
                    w.WriteNumber("Amount", b.Amount);
                    w.WriteNumber("Duration", b.Duration);
                    w.WriteStartObject("Cost");
                    w.WriteNumber("Type", (int)(b.Cost?.Type ?? default));
                    w.WriteNumber("Amount", b.Cost?.Amount ?? 0);
                    w.WriteEndObject();
                    w.WriteNumber("Timestamp", b.Timestamp);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteStartObject("Inventory");
            w.WriteStartObject("AvailableBuffs");
            foreach (var (id, count) in m_Inventory.AvailableBuffs) w.WriteNumber(id, count);
            w.WriteEndObject();
            w.WriteEndObject();
            // Written for the record; FromJson does not read it, since the count follows from the
            // lists.
            w.WriteNumber("BuffCount", BuffCount);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// The saved text, validated as outside input: entries with an unknown territory name, a type other than 0 or
    /// 1, a negative or non-finite duration, or a negative count are skipped (logged). None when it does not read.
    /// </summary>
    public static BuffSaveData? FromJson(string json)
    {
        JsonObject? root;
        try { root = JsonNode.Parse(json) as JsonObject; }
        catch (JsonException e)
        {
            Debug.Log("buffSaveData does not read: " + e.Message);
            return null;
        }
        // Valid JSON that is not an object, such as an array or the literal null, ends here.
        if (root is null) return null;
        var data = new BuffSaveData();
        int skipped = 0;
        if (Get(root, "TerritoryBuff") is JsonObject territories)
            foreach (var (name, value) in territories)
            {
                // None and Max are real member names and would parse, but they mark no territory.
                // A rejected territory adds one to the skipped count, however many buffs it holds.
                if (!EnumNames<eTerritories>.TryParse(name, out var t) || t is eTerritories.None or eTerritories.Max || value is not JsonArray buffs)
                {
                    skipped++;
                    continue;
                }
                // Buffs are appended in saved order, which keeps the queue order LastOfType relies
                // on.
                foreach (var item in buffs)
                    if (ReadBuff(item as JsonObject) is { } b)
                    {
                        if (!data.m_TerritoryBuff.TryGetValue(t, out var list)) data.m_TerritoryBuff[t] = list = [];
                        list.Add(b);
                    }
                    else skipped++;
            }
        // A count of zero is kept; an empty id is skipped.
        if (Get(root, "Inventory") is JsonObject inv && Get(inv, "AvailableBuffs") is JsonObject owned)
            foreach (var (id, value) in owned)
                if (Int(value) is { } n && n >= 0 && id.Length > 0) data.m_Inventory.m_AvailableBuffs[id] = n;
                else skipped++;
        if (skipped > 0) Debug.Log("buffSaveData: skipped " + skipped + " bad entries");
        return data;
    }

    /// <summary>
    /// Null rejects the entry, and FromJson counts it as skipped. Id, type, duration, amount and
    /// start time are required; the cost is not.
    /// </summary>
    static Buff? ReadBuff(JsonObject? o)
    {
        if (o is null || Text(Get(o, "BuffID")) is not { Length: > 0 } id) return null;
        var typeNumber = Number(Get(o, "BuffType"));
        // Compares the number before the cast, so 0.5 is refused instead of being truncated to 0.
        // A missing type fails here too.
        if (typeNumber is not (0.0 or 1.0)) return null;
        var type = (Buff.Type)(int)typeNumber.Value;
        if (Number(Get(o, "Duration")) is not { } duration || duration < 0) return null;
        if (Number(Get(o, "Amount")) is not { } amount) return null;
        // A missing start and a negative one both become -1 and are rejected on the next line.
        long start = Number(Get(o, "Timestamp")) is { } ts && ts >= 0 ? (long)ts : -1;
        if (start < 0) return null;
        var cost = new Currency();
        if (Get(o, "Cost") is JsonObject c)
        {
            // A bad cost does not cost the player the buff: a type other than 1 reads as Gold, and
            // an amount that is missing, negative or above the int range reads as 0.
            cost.Type = Number(Get(c, "Type")) is 1 ? eCurrency.Gems : eCurrency.Gold;
            cost.Amount = Number(Get(c, "Amount")) is { } ca && ca >= 0 && ca <= int.MaxValue ? (int)ca : 0;
        }
        // Fields are set directly, without calling Activate, so the saved start time is kept.
        return new Buff { m_BuffID = id, m_BuffType = type, m_Amount = (float)amount, m_Duration = (float)duration, m_Cost = cost, m_Timestamp = start };
    }
}

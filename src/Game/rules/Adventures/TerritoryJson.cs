/*
 * Turns territory records into JSON for the save and back again. Write and WriteList both go
 * through WriteRecord, which uses helpers for rulers, node lists and territory lists; Read and
 * ReadList both go through Record, which rebuilds a record field by field and falls back to a
 * default where a value is missing or unusable. The two directions are kept in step by hand: a
 * field added to the writer needs its key in Record as well. Enumerations travel as numbers,
 * except the node names that key the mission seeds. The class holds no state between calls.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.World;
using static Qorvanguard.Game.Rules.JsonRead;

namespace Qorvanguard.Game.Rules.Adventures;

/// <summary>
/// The saved form of territory records: the property keys ("Territory", "TerritoryRulers", "PercentageCaptured", …)
/// on write; on read those keys or the field names older saves carry ("m_Territory", "m_PercentageCaptured", …),
/// any letter case, unknown keys ignored. The save is outside input: enumeration values out of range are dropped,
/// node lists lose duplicates, and a record whose territory id is out of range reads as none.
/// </summary>
public static class TerritoryJson
{
    /// <summary>
    /// Gives the bare record as an object, the form Read takes; WriteList wraps the same objects
    /// for ReadList.
    /// </summary>
    public static string Write(TerritoryData t)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output and hands the rest to the stream when disposed, so its
        // scope must close before ToArray is called, or the text would be cut short.
        using (var w = new Utf8JsonWriter(stream)) WriteRecord(w, t);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The "territorySaveData" text: {"TerritoryList": [record or null, …]}.</summary>
    public static string WriteList(IReadOnlyList<TerritoryData?> list)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteStartArray("TerritoryList");
            // A null record is written as null and not left out, so each record keeps its index
            // when the list is read back.
            foreach (var t in list)
                if (t is null) w.WriteNullValue();
                else WriteRecord(w, t);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// AdventureDataList.SaveText compares this output to decide whether its stored text still
    /// holds. A TerritoryData field that is not written here can therefore change without that text
    /// being made again.
    /// </summary>
    static void WriteRecord(Utf8JsonWriter w, TerritoryData t)
    {
        w.WriteStartObject();
        Nodes(w, "PlayerCapturedNodes", t.PlayerCapturedNodes);
        w.WritePropertyName("inProgressAttackData");
        if (t.inProgressAttackData is { } a)
        {
            w.WriteStartObject();
            w.WriteNumber("Attacker", (int)a.Attacker);
            w.WriteNumber("AttackedOn", (int)a.AttackedOn);
            w.WriteNumber("Territory", (int)a.Territory);
            w.WriteNumber("NodeCaptured", (int)a.NodeCaptured);
            w.WriteNumber("AttackTime", a.AttackTime);
            w.WriteNumber("NotificationID", a.NotificationID);
            w.WriteEndObject();
        }
        else w.WriteNullValue();
        w.WriteNumber("inProgressAttackedNode", (int)t.inProgressAttackedNode);
        w.WriteBoolean("isVulnerable", t.isVulnerable);
        w.WriteBoolean("isAdLoading", t.isAdLoading);
        w.WriteNumber("AdjacentTerritoryStatus", (int)t.m_AdjacentTerritoryStatus);
        w.WriteNumber("TerritoryStatus", (int)t.m_TerritoryStatus);
        w.WriteNumber("PlayerControlStatus", (int)t.m_PlayerControlStatus);
        w.WriteNumber("Territory", (int)t.m_Territory);
        w.WritePropertyName("TerritoryRulers");
        if (t.m_TerritoryRulers is null) w.WriteNullValue();
        else
        {
            w.WriteStartArray();
            foreach (var r in t.m_TerritoryRulers) WriteRuler(w, r);
            w.WriteEndArray();
        }
        w.WritePropertyName("UnlockConditions");
        if (t.territoryUnlockConditions is null) w.WriteNullValue();
        else
        {
            w.WriteStartArray();
            foreach (var c in t.territoryUnlockConditions)
            {
                w.WriteStartObject();
                w.WriteNumber("TerritoryID", (int)c.TerritoryID);
                w.WriteNumber("Percentage", c.Percentage);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        Territories(w, "AdjacentTerritoriesToUnlock", t.m_AdjacentTerritoriesToUnlock);
        Territories(w, "AdjacentTerritories", t.m_AdjacentTerritories);
        w.WriteNumber("UnlockNodeCount", t.m_UnlockNodeCount);
        w.WriteNumber("TotalNodeCount", t.m_TotalNodeCount);
        w.WriteEndObject();
    }

    /// <summary>
    /// The territory "ID" is written for each ruler, but Ruler takes the territory from the
    /// enclosing record when reading.
    /// </summary>
    static void WriteRuler(Utf8JsonWriter w, TerritoryCaptured? r)
    {
        if (r is null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteNumber("FactionID", (int)r.FactionID);
        w.WriteNumber("ID", (int)r.ID);
        w.WriteNumber("leader", (int)r.leader);
        Nodes(w, "nodesCaptured", r.nodesCaptured);
        w.WritePropertyName("nodesMissionSeedData");
        if (r.nodesMissionSeedData is null) w.WriteNullValue();
        else
        {
            w.WriteStartObject();
            // JSON property names must be text, so the node's name is the key here, while the node
            // lists hold numbers. Renaming an eNodes member would make Ruler skip the seeds saved
            // under the old name.
            foreach (var (node, seed) in r.nodesMissionSeedData) w.WriteString(EnumNames<eNodes>.Name(node), seed);
            w.WriteEndObject();
        }
        // The share must be a finite number, since the writer throws on NaN and infinity.
        w.WriteNumber("PercentageCaptured", r.m_PercentageCaptured);
        w.WriteEndObject();
    }

    /// <summary>
    /// A null list is written as null and an empty one as [], so the text keeps the two apart.
    /// </summary>
    static void Nodes(Utf8JsonWriter w, string key, List<eNodes>? nodes)
    {
        w.WritePropertyName(key);
        if (nodes is null) { w.WriteNullValue(); return; }
        w.WriteStartArray();
        foreach (var n in nodes) w.WriteNumberValue((int)n);
        w.WriteEndArray();
    }

    static void Territories(Utf8JsonWriter w, string key, List<eTerritories>? list)
    {
        w.WritePropertyName(key);
        if (list is null) { w.WriteNullValue(); return; }
        w.WriteStartArray();
        foreach (var n in list) w.WriteNumberValue((int)n);
        w.WriteEndArray();
    }

    // ---- reading ----

    /// <summary>One record; none when the text does not read or its territory id is out of range.</summary>
    public static TerritoryData? Read(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        // Text that parses to something other than an object, such as [1], becomes null in the
        // cast, and Record answers null for it.
        try { return Record(JsonNode.Parse(json) as JsonObject); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException) { return null; }
    }

    /// <summary>The saved list; none when the text does not read (the caller logs and keeps the authored records).</summary>
    public static List<TerritoryData?>? ReadList(string? json, out string? error)
    {
        // A null error goes with a returned list; each failure sets a short reason and returns
        // null.
        error = null;
        if (string.IsNullOrEmpty(json)) { error = "empty"; return null; }
        try
        {
            if (JsonNode.Parse(json) is not JsonObject root) { error = "not an object"; return null; }
            if (Get(root, "TerritoryList") is not JsonArray array) { error = "no TerritoryList"; return null; }
            var list = new List<TerritoryData?>(array.Count);
            // An unreadable item adds a null instead of being skipped, so the list is as long as
            // the array and later records keep their index.
            foreach (var item in array) list.Add(Record(item as JsonObject));
            return list;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// A missing number counts as out of range, which is why callers may take .Value after a true
    /// answer.
    /// </summary>
    static bool InRange(int? v, int lo, int hi) => v is { } x && x >= lo && x <= hi;

    /// <summary>
    /// Accepts -1 to 4; a stored 7, or no number, gives the fallback.
    /// </summary>
    static eStatus Status(JsonNode? n, eStatus fallback) => Int(n) is { } v && v >= -1 && v <= 4 ? (eStatus)v : fallback;

    /// <summary>
    /// Null means there was no array, which lets the caller choose the default. Only 0 to 9 are
    /// kept, in first-seen order: [3, 3, 12, 0] reads as 3, 0. The single node fields also accept
    /// 10.
    /// </summary>
    static List<eNodes>? NodeList(JsonNode? n)
    {
        if (n is not JsonArray a) return null;
        var list = new List<eNodes>();
        foreach (var x in a) if (Int(x) is { } v && v >= 0 && v <= 9 && !list.Contains((eNodes)v)) list.Add((eNodes)v);
        return list;
    }

    /// <summary>
    /// Works as NodeList does, with 0 to 7 as the range, so -1 is dropped from a list.
    /// </summary>
    static List<eTerritories>? TerritoryList(JsonNode? n)
    {
        if (n is not JsonArray a) return null;
        var list = new List<eTerritories>();
        foreach (var x in a) if (Int(x) is { } v && v >= 0 && v <= 7 && !list.Contains((eTerritories)v)) list.Add((eTerritories)v);
        return list;
    }

    /// <summary>
    /// Only a missing object or a bad territory id rejects the record. Other bad values cost just
    /// their own field or entry, so one damaged value does not lose the player's whole territory.
    /// </summary>
    static TerritoryData? Record(JsonObject? o)
    {
        if (o is null) return null;
        var id = Int(Get(o, "Territory", "m_Territory"));
        if (!InRange(id, 0, 7)) return null;
        var t = new TerritoryData { m_Territory = (eTerritories)id!.Value };
        t.PlayerCapturedNodes = NodeList(Get(o, "PlayerCapturedNodes")) ?? [];
        // Without an object here the property keeps the value a new TerritoryData starts with.
        if (Get(o, "inProgressAttackData") is JsonObject attack) t.inProgressAttackData = Attack(attack);
        var node = Int(Get(o, "inProgressAttackedNode"));
        t.inProgressAttackedNode = InRange(node, 0, 10) ? (eNodes)node!.Value : eNodes.Node_1;
        t.isVulnerable = Bool(Get(o, "isVulnerable")) ?? true;
        t.isAdLoading = Bool(Get(o, "isAdLoading")) ?? false;
        t.m_AdjacentTerritoryStatus = Status(Get(o, "AdjacentTerritoryStatus", "m_AdjacentTerritoryStatus"), eStatus.LOCKED);
        t.m_TerritoryStatus = Status(Get(o, "TerritoryStatus", "m_TerritoryStatus"), eStatus.LOCKED);
        t.m_PlayerControlStatus = Status(Get(o, "PlayerControlStatus", "m_PlayerControlStatus"), eStatus.LOCKED);
        t.m_TerritoryRulers = [];
        // One record per faction: when a faction appears twice, the first is kept and the later
        // one is dropped, as are rulers that do not read.
        if (Get(o, "TerritoryRulers", "m_TerritoryRulers") is JsonArray rulers)
            foreach (var r in rulers)
                if (Ruler(r as JsonObject, t.m_Territory) is { } rec && !t.m_TerritoryRulers.Exists(x => x.FactionID == rec.FactionID))
                    t.m_TerritoryRulers.Add(rec);
        t.territoryUnlockConditions = [];
        // A condition without a territory from 0 to 7 is left out; a missing percentage reads as
        // 0.
        if (Get(o, "UnlockConditions", "territoryUnlockConditions") is JsonArray conditions)
            foreach (var c in conditions)
                if (c is JsonObject co && Int(Get(co, "TerritoryID")) is { } ct && ct >= 0 && ct <= 7)
                    t.territoryUnlockConditions.Add(new TerritoryUnlockCondition((eTerritories)ct, Float(Get(co, "Percentage")) ?? 0f));
        t.m_AdjacentTerritoriesToUnlock = TerritoryList(Get(o, "AdjacentTerritoriesToUnlock", "m_AdjacentTerritoriesToUnlock")) ?? [];
        // Stays null when no array was saved, unlike the list above, which becomes empty.
        t.m_AdjacentTerritories = TerritoryList(Get(o, "AdjacentTerritories", "m_AdjacentTerritories"));
        // Missing and negative counts both become 0, so a stored -3 reads as 0.
        t.m_UnlockNodeCount = Math.Max(0, Int(Get(o, "UnlockNodeCount", "m_UnlockNodeCount")) ?? 0);
        t.m_TotalNodeCount = Math.Max(0, Int(Get(o, "TotalNodeCount", "m_TotalNodeCount")) ?? 0);
        return t;
    }

    /// <summary>The attack's values as written, so a save reads back as it was packed; values out of range read as none.</summary>
    static AttackData Attack(JsonObject o)
    {
        static eFactionNames F(int? v) => InRange(v, -1, 13) ? (eFactionNames)v!.Value : eFactionNames.None;
        var territory = Int(Get(o, "Territory"));
        var node = Int(Get(o, "NodeCaptured"));
        // A bad node reads as Max here, whereas the record's own inProgressAttackedNode falls back
        // to Node_1.
        var data = new AttackData(F(Int(Get(o, "Attacker"))), F(Int(Get(o, "AttackedOn"))),
            InRange(territory, -1, 7) ? (eTerritories)territory!.Value : eTerritories.None,
            InRange(node, 0, 10) ? (eNodes)node!.Value : eNodes.Max, Float(Get(o, "AttackTime")) ?? 0f);
        // The constructor call above does not carry the notification id, so it is set separately.
        data.m_NotificationID = Int(Get(o, "NotificationID")) ?? 0;
        return data;
    }

    /// <summary>
    /// A missing object or a faction outside -1 to 13 gives null, and Record then leaves the ruler
    /// out. The share is clamped, so 130 reads as 100.
    /// </summary>
    static TerritoryCaptured? Ruler(JsonObject? o, eTerritories territory)
    {
        if (o is null) return null;
        var faction = Int(Get(o, "FactionID"));
        if (!InRange(faction, -1, 13)) return null;
        var r = new TerritoryCaptured
        {
            FactionID = (eFactionNames)faction!.Value,
            ID = territory,
            leader = Int(Get(o, "leader")) is { } l ? (Qorvanguard.Game.Rules.Characters.ePlayerCharacter)l : Qorvanguard.Game.Rules.Characters.ePlayerCharacter.None,
            nodesCaptured = NodeList(Get(o, "nodesCaptured")) ?? [],
            m_PercentageCaptured = Math.Clamp(Float(Get(o, "PercentageCaptured", "m_PercentageCaptured")) ?? 0f, 0f, 100f),
        };
        // Seeds are kept one by one: an unknown node name, Max or a value that is not text skips
        // that entry alone. A seed is not checked against nodesCaptured.
        if (Get(o, "nodesMissionSeedData") is JsonObject seeds)
            foreach (var (k, v) in seeds)
                if (EnumNames<eNodes>.TryParse(k, out var n) && n != eNodes.Max && Text(v) is { } s)
                    r.nodesMissionSeedData![n] = s;
        return r;
    }
}

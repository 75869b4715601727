/*
 * Mirrors a user's backend items in a local list that can be queried without a call. A full
 * CopyFrom empties the list and refills it through AddItem, which matches by id, while the
 * single-item CopyFrom only refreshes what is already held. ClearInventory goes to the backend and
 * leaves the local list alone; Clear does the reverse. ToJson and Create store the copy through
 * private records.
 */
using System.Text.Json;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>The items one user holds, as the facade last copied them from the backend client.</summary>
public sealed class KX_UserInventory
{
    public string userName = "";
    public string id = "";
    public List<KX_Item>? items = [];
    public ulong lastTimestamp;

    public bool IsEmpty => items is not { Count: > 0 };

    /// <summary>
    /// The empty test keeps an inventory without an owner from matching a blank player name.
    /// </summary>
    public bool IsMine => !string.IsNullOrEmpty(userName) && userName == KX_AsyncMultiplayer.UserName;

    public static KX_Item? Create(NBUserInventoryItem? item) =>
        item == null ? null : new KX_Item(item.IdToString, item.Name, item.units, Attributes(item));

    /// <summary>
    /// Builds a new map for each call, with null values turned into empty text.
    /// </summary>
    static Dictionary<string, string> Attributes(NBUserInventoryItem item)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in item.Attribs ?? []) map[k] = v ?? "";
        return map;
    }

    /// <summary>A full copy: the stamp moves even without an inventory; items the backend no longer lists are gone.</summary>
    public void CopyFrom(NBUserInventory? inventory)
    {
        // A negative clock reading is raised to 0 before the unsigned cast.
        lastTimestamp = (ulong)Math.Max(0, KX_AsyncMultiplayer.TimeInSeconds);
        if (inventory == null) return;
        // The username attribute wins; the owner's id serves only when its mode says it is a user
        // name. With neither, the name held before stays.
        if (inventory.owner?.attribs.TryGetValue("username", out var owner) == true && owner != null) userName = owner;
        else if (inventory.owner?.mode == "username" && inventory.owner.id != null) userName = inventory.owner.id;
        items ??= [];
        items.Clear();
        foreach (var item in inventory.items.Values) AddItem(item);
    }

    /// <summary>
    /// The backend's units replace the quantity and are not added to it: 5 held and 3 received
    /// leaves 3.
    /// </summary>
    public KX_Item? AddItem(NBUserInventoryItem? item)
    {
        items ??= [];
        if (item == null) return null;
        var text = item.IdToString;
        var local = items.Find(i => i.id == text);
        if (local != null)
        {
            local.quantity = item.units;
            local.update(Attributes(item));
        }
        else items.Add(local = new KX_Item(text, item.Name, item.units, Attributes(item)));
        return local;
    }

    public void CopyFrom(NBUserInventoryItem? item)
    {
        if (item == null || items?.Find(i => i.id == item.IdToString) is not { } local) return;
        local.quantity = item.units;
        local.update(Attributes(item));
    }

    /// <summary>A request item for part of a held item; nothing when it is not held in that quantity.</summary>
    public KX_Item? CreateItem(string? name, long quantity, IDictionary<string, string>? attribs)
    {
        // The held item is found by name and its quantity is not reduced. With 5 held, a request
        // for 5 succeeds and one for 6 gives null.
        if (GetItem(name) is not { } held || held.quantity < quantity) return null;
        return new KX_Item(held.id, held.name, quantity, attribs);
    }

    public KX_Item? GetItem(string? name) => name == null ? null : items?.Find(i => i.name == name);

    /// <summary>Asks the backend to clear every item of this inventory (its characters too).</summary>
    public void ClearInventory()
    {
        // After Clear the list is null and nothing is sent, whereas an empty list still sends the
        // request.
        if (items == null || KX_ServerLayer.NB_globalInventory == null || KX_ServerLayer.NB_userInventory is not { } nb) return;
        nb.ClearInventory("all", userName);
    }

    public void Clear()
    {
        items?.Clear();
        items = null;
    }

    /// <summary>
    /// These parameter names are the JSON property names, so renaming one stops saved text from
    /// filling it.
    /// </summary>
    sealed record Stored(string userName, string id, List<StoredItem>? items, ulong lastTimestamp);
    sealed record StoredItem(string id, string name, long quantity, Dictionary<string, string> attributes);

    public string ToJson() =>
        JsonSerializer.Serialize(new Stored(userName, id, items?.Select(i => new StoredItem(i.id, i.name, i.quantity, i.attributes)).ToList(), lastTimestamp));

    /// <summary>
    /// Empty or malformed text gives null. A null item list stays null through the round trip,
    /// while null names become empty.
    /// </summary>
    public static KX_UserInventory? Create(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            var s = JsonSerializer.Deserialize<Stored>(json);
            if (s == null) return null;
            return new KX_UserInventory
            {
                userName = s.userName ?? "", id = s.id ?? "", lastTimestamp = s.lastTimestamp,
                items = s.items?.Select(i => new KX_Item(i.id, i.name, i.quantity, i.attributes)).ToList(),
            };
        }
        catch (JsonException) { return null; }
    }
}

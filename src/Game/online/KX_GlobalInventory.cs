using System.Text.Json;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The item catalogue reduced to one map from item name to item id, shared by every instance; the first item of a
/// name wins. A new instance starts the map afresh, so a catalogue object always begins empty; the facade makes one
/// only when it holds none (at login, or when the catalogue answer finds none) and clears it at logout.
/// </summary>
public sealed class KX_GlobalInventory
{
    static Dictionary<string, string>? items;

    public KX_GlobalInventory()
    {
        items?.Clear();
        items = new Dictionary<string, string>(StringComparer.Ordinal);
    }

    public static IReadOnlyDictionary<string, string>? Items => items;

    public int Count => items?.Count ?? 0;

    public void Clear()
    {
        items?.Clear();
        items = null;
    }

    public void CopyFrom(NBInventory? inventory)
    {
        if (inventory?.Items is not { } list) return;
        foreach (var item in list) AddItem(item);
    }

    public void AddItem(NBInventoryItem? item)
    {
        items ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (item == null || string.IsNullOrEmpty(item.Name)) return;
        var id = item.IdToString;
        if (id.Length > 0) items.TryAdd(item.Name, id);
    }

    public static string? GetItemID(string? name) =>
        name != null && items != null && items.TryGetValue(name, out var id) ? id : null;

    public static string? GetItemName(string? id)
    {
        if (string.IsNullOrEmpty(id) || items == null) return null;
        foreach (var (name, itemId) in items) if (itemId == id) return name;
        return null;
    }

    public static KX_Item? CreateItem(string? name, long quantity, IDictionary<string, object?>? attribs)
    {
        if (items == null || string.IsNullOrEmpty(name) || !items.TryGetValue(name, out var id) || string.IsNullOrEmpty(id)) return null;
        if (quantity <= 0 && attribs is not { Count: > 0 }) return null;
        return new KX_Item(id, name, quantity, attribs);
    }

    internal static void ResetForTests() => items = null;

    public string ToJson() => JsonSerializer.Serialize(items ?? new Dictionary<string, string>());
}

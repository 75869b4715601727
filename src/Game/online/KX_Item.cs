using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>One item as the facade hands it to the game: its id text, catalogue name, units and text attributes.</summary>
public sealed class KX_Item
{
    public string id = "";
    public string name = "";
    public long quantity;
    Guid guId;
    Dictionary<string, string>? _attributes = new(StringComparer.Ordinal);

    public Guid GetGuid => guId;

    /// <summary>Never absent after construction (an empty map after <see cref="Clear"/>).</summary>
    public Dictionary<string, string> attributes
    {
        get => _attributes ??= new Dictionary<string, string>(StringComparer.Ordinal);
        set => _attributes = value;
    }

    public KX_Item(string? id, string? name, long quantity, IDictionary<string, object?>? attribs)
    {
        Set(id, name, quantity);
        foreach (var (k, v) in attribs ?? new Dictionary<string, object?>()) attributes[k] = TextForm(v);
    }

    public KX_Item(string? id, string? name, long quantity, IDictionary<string, string>? attribs)
    {
        Set(id, name, quantity);
        foreach (var (k, v) in attribs ?? new Dictionary<string, string>()) attributes[k] = v;
    }

    void Set(string? itemId, string? itemName, long units)
    {
        id = itemId ?? "";
        quantity = units;
        // The service hands out GUID texts only; anything else keeps the empty GUID rather than throwing.
        guId = Guid.TryParse(id, out var g) ? g : Guid.Empty;
        name = string.IsNullOrEmpty(itemName) ? KX_GlobalInventory.GetItemName(id) ?? "" : itemName;
    }

    internal static string TextForm(object? v) => v switch
    {
        null => "",
        string s => s,
        _ => NBJson.TextForm(v) ?? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };

    public bool IsValid => !string.IsNullOrEmpty(id) && !string.IsNullOrEmpty(name) && (quantity > 0 || attributes.Count > 0);

    public void update(IDictionary<string, string>? attribs)
    {
        attributes.Clear();
        foreach (var (k, v) in attribs ?? new Dictionary<string, string>()) attributes[k] = v;
    }

    public void Clear()
    {
        id = name = "";
        quantity = 0;
        guId = Guid.Empty;
        _attributes?.Clear();
        _attributes = null;
    }

    /// <summary>The item a gift request carries, read from its first gift item's attributes; nothing for no request.</summary>
    public static KX_Item? Create(NBGiftRequest? request) =>
        request == null ? null : Create(request.request_id, request.items.Select(i => (IDictionary<string, object?>)i.attribs).ToList());

    /// <summary>
    /// The item a gift request carries: "item" either as a nested map {"item","quantity","attributes"} or flat
    /// beside "quantity" and "attributes". Nothing without an id or without a quantity of at least 1.
    /// </summary>
    public static KX_Item? Create(string? requestId, IReadOnlyList<IDictionary<string, object?>>? giftItems)
    {
        if (string.IsNullOrEmpty(requestId) || giftItems is not { Count: > 0 }) return null;
        var first = giftItems[0];
        if (first is not { Count: > 0 } || !first.TryGetValue("item", out var value) || value == null) return null;
        string itemId = "";
        long quantity = 0;
        IDictionary<string, object?>? attribs = null;
        bool Quantity(object? q) => long.TryParse(TextForm(q), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out quantity);
        if (value is IDictionary<string, object?> nested)
        {
            if (nested.Count == 0) return null;
            itemId = nested.TryGetValue("item", out var i) ? TextForm(i) : "";
            if (!nested.TryGetValue("quantity", out var q) || !Quantity(q)) return null;
            attribs = nested.TryGetValue("attributes", out var a) ? a as IDictionary<string, object?> : null;
        }
        else
        {
            itemId = TextForm(value);
            if (!first.TryGetValue("quantity", out var q) || !Quantity(q)) return null;
            attribs = first.TryGetValue("attributes", out var a) ? a as IDictionary<string, object?> : null;
        }
        if (quantity <= 0 || itemId.Length == 0) return null;
        return new KX_Item(itemId, KX_GlobalInventory.GetItemName(itemId), quantity, attribs);
    }

    /// <summary>The character part of an item name: parts two and three of three or more, else part two.</summary>
    public static string? CharacterName(string? itemName)
    {
        if (string.IsNullOrEmpty(itemName)) return null;
        var parts = itemName.Split('_');
        return parts.Length >= 3 ? parts[1] + "_" + parts[2] : parts.Length == 2 ? parts[1] : null;
    }
}

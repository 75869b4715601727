namespace Qorvanguard.Game.Player.Items;

/// <summary>One entry of the player's item inventory; its JSON object form is name, quantity and attributes.</summary>
public class InventoryItem
{
    public string name;
    public long quantity;
    public Dictionary<string, object?>? attributes;

    public InventoryItem(string name, long quantity)
    {
        this.name = name;
        this.quantity = quantity;
    }

    public Dictionary<string, object?> ToMap() => new(StringComparer.Ordinal)
    {
        ["name"] = name,
        ["quantity"] = quantity,
        ["attributes"] = attributes,
    };

    /// <summary>Reads the object form; null when it is not one (no name, or a quantity that is not a whole number).</summary>
    public static InventoryItem? FromMap(IDictionary<string, object?>? map)
    {
        if (map is null || !map.TryGetValue("name", out var n) || n is not string name) return null;
        long quantity = map.TryGetValue("quantity", out var q) ? q switch
        {
            long l => l,
            double d when double.IsFinite(d) && d == Math.Floor(d) => (long)d,
            null => 0,
            _ => long.MinValue,
        } : 0;
        if (quantity == long.MinValue) return null;
        var item = new InventoryItem(name, quantity);
        if (map.TryGetValue("attributes", out var a) && a is Dictionary<string, object?> attributes) item.attributes = attributes;
        return item;
    }
}

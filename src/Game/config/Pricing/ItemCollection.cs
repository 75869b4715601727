namespace Qorvanguard.Game.Config.Pricing;

/// <summary>The version-1 catalogue: item name to item. Written as one JSON object keyed by item name.</summary>
public sealed class ItemCollection : Dictionary<string, Item>
{
    public ItemCollection() : base(StringComparer.Ordinal) { }

    public ItemCollection(IDictionary<string, Item> items) : base(items, StringComparer.Ordinal) { }
}

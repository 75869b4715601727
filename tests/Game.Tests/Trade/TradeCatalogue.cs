using Qorvanguard.Game.Config.Pricing;

namespace Qorvanguard.Game.Tests.Trade;

/// <summary>A catalogue of trade items as the service writes them: the rule as "key:value" pairs, the rest in the item.</summary>
public sealed class TradeCatalogue
{
    public ItemCollection Items { get; } = new();

    public Item Add(string name, string rule, int gold = 0, int gems = 0, int quantity = 1, int order = 0, bool onSale = true, string category = "TRADE")
    {
        var item = new Item
        {
            ItemId = Items.Count + 1,
            Category = "TRADE",
            ItemName = name,
            Extra_1 = "category:" + category + (rule.Length > 0 ? ";" + rule : ""),
            OnSale = onSale ? "y" : "n",
            Price = new Dictionary<string, int> { ["Price1"] = gold, ["Price2"] = gems },
            Quantity = quantity,
            Order = order,
        };
        Items[name] = item;
        return item;
    }

    public void Clear() => Items.Clear();
}

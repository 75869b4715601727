using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Config.Pricing;

/// <summary>One catalogue item of version 1, as the service sends it (member names are the field names).</summary>
public sealed class Item
{
    public long ItemId;
    public string? Category;
    public string? Extra_1;
    public string? Extra_2;
    public string? Extra_3;
    public string? Extra_4;
    public string? Extra_5;
    public string? Extra_6;
    public string? Extra_7;
    public string? Extra_8;
    public string? Extra_9;
    public string? Extra_10;
    public string? newItem;
    public string? HotSelling;
    public string? ItemName;
    public string? OnSale;
    public string? IsDiscounted;
    public string? DiscountValue;
    public Dictionary<string, string>? Currency;
    public Dictionary<string, int>? Price;
    public int Order;
    public int Quantity;

    public bool IsOnSale => IsYes(OnSale);
    public bool IsNewItem => IsYes(newItem);
    public bool IsHotSelling => IsYes(HotSelling);
    public bool IsOnDiscount => IsYes(IsDiscounted);
    public string Discount => DiscountValue ?? "";
    public string? Name => ItemName;
    public int Price1 => PriceOf("Price1");
    public int Price2 => PriceOf("Price2");

    int PriceOf(string slot) => Price != null && Price.TryGetValue(slot, out var p) ? p : 0;

    // The service marks flags with a single letter; only "y" in either case counts.
    static bool IsYes(string? flag) => flag != null && string.Equals(flag.ToLowerInvariant(), "y", StringComparison.Ordinal);

    public override string ToString() => KXJsonHelper.Serialize(this) ?? "";
}

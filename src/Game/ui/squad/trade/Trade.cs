using Qorvanguard.Game.Config.Pricing;
using Qorvanguard.Game.Rules.PlayConfig;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Ui.Squad.Trade;

/// <summary>
/// The trade offers: the catalogue's on-sale items whose meta text fills a <see cref="TradeConfig"/> of category
/// TRADE, visible at the player's level, in the catalogue's order.
/// </summary>
public static class Trade
{
    /// <summary>The catalogue the offers are read from; tests and the gallery replace it.</summary>
    public static Func<ItemCollection?> Source { get; set; } = DefaultSource;

    static List<TradeConfig>? _current;

    /// <summary>The current set of offers, made on first use; the level rule is applied when a set is made.</summary>
    public static List<TradeConfig> current => _current ??= GetNew();

    public static List<TradeConfig> Offers => current;

    static ItemCollection? DefaultSource() => GameManager.virtualItems;

    public static void Refresh() => _current = GetNew();

    public static TradeConfig? GetTradeConfig(string? name) =>
        current.FirstOrDefault(o => string.Equals(o.name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>A new set from the catalogue; empty without one.</summary>
    public static List<TradeConfig> GetNew()
    {
        if (Source() is not { } items) return [];
        var offers = items.ToObjects<TradeConfig>(c => c.category == UIProductCategory.TRADE && c.isVisible, (item, c) => c.SetFromItem(item));
        // An item of the category that names neither a character nor a rarity (a store product such as a refresh)
        // would trade cards of no one.
        foreach (var c in offers.Where(c => c.GivesNoOne)) Debug.Log("trade item '" + c.name + "' names no character or rarity: not an offer");
        offers.RemoveAll(c => c.GivesNoOne);
        return offers;
    }

    internal static void ResetForTests()
    {
        Source = DefaultSource;
        _current = null;
    }
}

using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Ui.Trade;

/// <summary>
/// The trade offers: the catalogue's items of category "TRADE", each read from its first extra text; the price is
/// the item's gold (Price1) or gems (Price2) price when the text names none. Offers that do not read are logged and left out.
/// </summary>
public static class Trade
{
    public const string Category = "TRADE";

    /// <summary>(item name, offer text, gold, gems) of the catalogue; tests and the gallery replace it.</summary>
    public static Func<IEnumerable<(string Name, string? Text, int Gold, int Gems)>> Source { get; set; } = DefaultSource;

    static List<TradeConfig>? _current;

    /// <summary>The current set of offers, made on first use; the level rule is applied when a set is made.</summary>
    public static List<TradeConfig> current => _current ??= GetNew();

    public static List<TradeConfig> Offers => current;

    static IEnumerable<(string, string?, int, int)> DefaultSource() =>
        GameManager.virtualItems is { } items
            ? items.Values.Where(i => i.Category == Category && i.ItemName is not null).Select(i => (i.ItemName!, i.Extra_1, i.Price1, i.Price2))
            : [];

    public static void Refresh() => _current = GetNew();

    public static TradeConfig? GetTradeConfig(string? name) =>
        current.FirstOrDefault(o => string.Equals(o.name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>A new set from the catalogue, in its order: the offers that read and are visible at the player's level.</summary>
    public static List<TradeConfig> GetNew()
    {
        var offers = new List<TradeConfig>();
        foreach (var (name, text, gold, gems) in Source())
        {
            if (TradeConfig.Parse(name, text, out var error) is not { } offer)
            {
                Debug.Log("trade offer '" + name + "' left out: " + error);
                continue;
            }
            if (offer.category == TradeConfig.ePriceCategory.NONE && offer.amount == 0)
            {
                if (gems > 0) (offer.category, offer.amount) = (TradeConfig.ePriceCategory.GEM, gems);
                else if (gold > 0) (offer.category, offer.amount) = (TradeConfig.ePriceCategory.GOLD, gold);
            }
            if (offer.isVisible) offers.Add(offer);
        }
        return offers;
    }

    internal static void ResetForTests()
    {
        Source = DefaultSource;
        _current = null;
    }
}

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

    public static List<TradeConfig> Offers { get; } = [];

    static IEnumerable<(string, string?, int, int)> DefaultSource() =>
        GameManager.virtualItems is { } items
            ? items.Values.Where(i => i.Category == Category && i.ItemName is not null).Select(i => (i.ItemName!, i.Extra_1, i.Price1, i.Price2))
            : [];

    public static void Refresh()
    {
        Offers.Clear();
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
            Offers.Add(offer);
        }
    }

    internal static void ResetForTests()
    {
        Source = DefaultSource;
        Offers.Clear();
    }
}

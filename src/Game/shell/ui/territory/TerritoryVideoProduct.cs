using Qorvanguard.Game.Store;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The store product that grants a territory buff for a rewarded video: the first product of the store's BUFF
/// category whose bundle holds the buff's id. Its price is the video; the popup that bought it grants the buff.
/// </summary>
public sealed record TerritoryVideoProduct(string name, string adplacement)
{
    public const string IncomePlacement = "FreeBoost", ProtectionPlacement = "FreeProtection";

    /// <summary>The store's product behind it; none for a product made by a test.</summary>
    public UIProduct? Product { get; init; }

    /// <summary>The product whose bundle holds the buff's id (store category BUFF); none when the store has none.</summary>
    public static Func<Buff, TerritoryVideoProduct?> Find { get; set; } = InStore;

    /// <summary>Buys the product by watching its video; the answer is empty on success, else the failure.</summary>
    public static Action<TerritoryVideoProduct, Action<string>> Buy { get; set; } = WatchVideo;

    static TerritoryVideoProduct? InStore(Buff buff) =>
        UIStoreController.Products.Find(p => p is { category: UIProductCategory.BUFF } && p.bundleitems.Exists(i => i.key == buff.BuffID)) is { } p
            ? new(p.name, p.adplacement) { Product = p }
            : null;

    // The store's buy answers after the video and grants nothing itself: the grant is the popup's.
    static void WatchVideo(TerritoryVideoProduct product, Action<string> done) =>
        (product.Product ?? new UIProduct { name = product.name, category = UIProductCategory.BUFF, adplacement = product.adplacement }).Buy(done);

    internal static void ResetForTests()
    {
        Find = InStore;
        Buy = WatchVideo;
    }
}

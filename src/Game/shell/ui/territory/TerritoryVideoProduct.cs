using Qorvanguard.Game.Store;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// A store product that grants a territory buff for a rewarded video: its name and ad placement. The store's
/// catalogue does not yet carry bundles, so the stand-in look-up names one product per buff kind by its placement.
/// </summary>
public sealed record TerritoryVideoProduct(string name, string adplacement)
{
    public const string IncomePlacement = "FreeBoost", ProtectionPlacement = "FreeProtection";

    /// <summary>The product whose bundle holds the buff's id (store category BUFF); none when the store has none.</summary>
    public static Func<Buff, TerritoryVideoProduct?> Find { get; set; } = StandIn;

    /// <summary>Buys the product by watching its video; the answer is empty on success, else the failure.</summary>
    public static Action<TerritoryVideoProduct, Action<string>> Buy { get; set; } = WatchVideo;

    static TerritoryVideoProduct StandIn(Buff buff) =>
        new("Video_" + buff.BuffID, buff.BuffType == Buff.Type.Income_Boost ? IncomePlacement : ProtectionPlacement);

    static void WatchVideo(TerritoryVideoProduct product, Action<string> done) =>
        new Store.UIProduct { name = product.name, category = Store.UIProductCategory.BUFF, adplacement = product.adplacement }.Buy(done);

    internal static void ResetForTests()
    {
        Find = StandIn;
        Buy = WatchVideo;
    }
}

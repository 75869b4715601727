/*
 * Turns a recipe into an offer by finding the product it names and rewriting that same list entry,
 * not a copy. GetProduct goes through HasProducts first, while MakeProduct needs only a ProductID
 * match.
 */
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Store.Offers;

/// <summary>A recipe's store product, dressed as a timed offer in the offers tab.</summary>
public static class ControlSwitchExtension
{
    public const string OffersTab = "k_LT_OFFERS";

    public static bool HasProducts(this ControlSwitch? recipe, List<UIProduct> products)
    {
        if (recipe is null) return false;
        if (!products.Any(p => string.Equals(p.name, recipe.ProductID, StringComparison.OrdinalIgnoreCase))) return false;
        // The named product alone is not enough: a chest, coin or gem pack must be listed too, or
        // the product must carry bundle items.
        return products.Any(p => p.name == recipe.PrimaryChest || p.name == recipe.CoinPack || p.name == recipe.GemPack)
            || products.Find(p => p.name == recipe.ProductID) is { bundleitems.Count: > 0 };
    }

    public static UIProduct? GetProduct(this ControlSwitch recipe)
    {
        var products = UIStoreController.Products;
        if (products.Count == 0) products = UIStoreController.Products;
        return recipe.HasProducts(products) ? recipe.MakeProduct(products) : null;
    }

    public static UIProduct? MakeProduct(this ControlSwitch recipe, List<UIProduct> products) =>
        products.Find(p => p.name == recipe.ProductID) is { } product ? Dress(recipe, product) : null;

    static UIProduct Dress(ControlSwitch recipe, UIProduct product)
    {
        product.category = UIProductCategory.OFFER;
        // A discount of 0 keeps the one the product already has.
        if (recipe.DiscountPercent > 0) product.discount = recipe.DiscountPercent;
        product.bgName = recipe.PanelModel;
        if (recipe.StoreActiveHours > 0)
        {
            long now = GameManager.TimeInSeconds;
            // Starting 10 seconds back puts now inside the window: at now = 1000 with 2 hours, it
            // runs from 990 to 8200. Dressing again restarts it.
            product.offerStarts = now - 10;
            product.offerEnds = now + recipe.StoreActiveHours * 3600L;
            product.UpdateOffer(now);
        }
        product.UpdateTag();
        product.tab = OffersTab;
        return product;
    }
}

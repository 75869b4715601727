using System.Globalization;
using Qorvanguard.Game.Config.Pricing;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Images;
using Qorvanguard.Game.Ui.Hub;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Store;

/// <summary>
/// Catalogue items to store products. The products of the items on sale are kept in one shared list handed to
/// every caller as it is: what one caller removes from it is gone for all, until the list is empty and is rebuilt.
/// </summary>
public static class ItemCollectionExtension
{
    static List<UIProduct> results = [];

    /// <summary>The products of the items on sale; rebuilt when forced or empty.</summary>
    public static List<UIProduct> ToProducts(this ItemCollection collection, bool bForced = false)
    {
        if (!bForced && results.Count > 0) return results;
        var list = new List<UIProduct>();
        results = list;
        int notOnSale = 0;
        foreach (var item in collection.Values)
        {
            if (item is null) continue;
            if (!item.IsOnSale) { notOnSale++; continue; }
            var product = new UIProduct();
            Init(product, item);
            list.Add(product);
        }
        Debug.Log("UIStoreController->ToProducts->>IsNotOnSaleCount:" + notOnSale.ToString(CultureInfo.InvariantCulture));
        Debug.Log("UIStoreController->ToProducts->>Total:" + collection.Count.ToString(CultureInfo.InvariantCulture));
        return list;
    }

    /// <summary>A new product of the first item of that name (any case), on sale or not; not cached.</summary>
    public static UIProduct? GetProduct(this ItemCollection? collection, string? name)
    {
        if (collection is null || name is null) return null;
        foreach (var item in collection.Values)
            if (item is not null && string.Equals(item.ItemName, name, StringComparison.OrdinalIgnoreCase))
            {
                var product = new UIProduct();
                Init(product, item);
                return product;
            }
        return null;
    }

    /// <summary>Fills a fresh product from one catalogue item.</summary>
    public static bool Init(UIProduct product, Item item)
    {
        MetaText.Fill(product, item.Extra_1, 0, MetaText.ProductKeys, MetaText.TradeKeys);
        var items = MetaText.FillList<UIItem>(item.Extra_2, MetaText.ItemKeys);
        for (int i = 0; i < items.Count; i++)
        {
            if (i < product.bundleitems.Count) continue;
            product.bundleitems.Add(items[i]);
        }
        product.name = item.ItemName ?? "";
        product.quantity = item.Quantity;
        product.isOnDiscount = item.IsOnDiscount;
        product.discount = float.TryParse(item.Discount, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && float.IsFinite(d) ? d : 0;
        product.item = item;
        product.order = item.Order;
        if (item.IsNewItem) product.defaultTag = LocalizedText.Get("k_ST_TAG_NEW");
        else if (item.IsHotSelling && product.defaultTag.Length == 0) product.defaultTag = LocalizedText.Get("k_ST_TAG_POPULAR");

        float scale = product.scalePrice ? UIStoreController.GetPriceScale() : 1f;
        if (item.Price1 >= 1)
        {
            product.priceCategory = UIProductCategory.GOLD;
            product.amount = item.Price1 * scale;
        }
        else if (item.Price2 >= 1)
        {
            product.priceCategory = UIProductCategory.GEM;
            product.amount = item.Price2 * scale;
        }
        else product.priceCategory = UIProductCategory.NONE;
        product.originalAmount = product.amount;
        product.originalmaxCardPrice = product.maxCardPrice;

        if (product.category is not (UIProductCategory.NONE or UIProductCategory.OFFER) && product.bundleitems.Count > 0)
            product.bundleitems[0].quantity = (int)product.quantity;

        // A CARD item's third text is its forced card list, not rewards.
        var rewards = product.bundleitems.Count == 0 ? [] : MetaText.FillList<UIRewardData>(item.Extra_3, MetaText.RewardKeys);
        for (int i = 0; i < product.bundleitems.Count; i++)
        {
            int at = i;
            product.bundleitems[i].rewards = rewards.Where(r => r.group == at).ToRewards();
        }

        if (product.iconURL.Length > 0 && !product.IsIconTextureAvailable)
        {
            var url = product.iconURL;
            if (!url.StartsWith("http", StringComparison.Ordinal) && PluginsManager.GetVariableValue("CDN_IMAGE_BASE_URL") is { Length: > 0 } cdn)
            {
                url = cdn + product.iconURL;
                product.iconURL = url;
            }
            if (UIProduct.IsFetchable(url))
                KXImageUtil.LoadFromUrl(url, _ => Debug.Log("UIStoreController :: Image downloaded :  " + url));
        }
        return true;
    }

    internal static void ResetForTests() => results = [];

    /// <summary>Tests and the kit fallback hand their own products in as the shared list.</summary>
    internal static void UseForTests(IEnumerable<UIProduct> products) => results = products.ToList();
}

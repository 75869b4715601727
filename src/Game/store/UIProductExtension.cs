using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Store;

/// <summary>Setting a CARD product up from its card offer.</summary>
public static class UIProductExtension
{
    /// <summary>Each card bought raises the next one's price; the bundle becomes the offer's character card.</summary>
    public static void InitCardProduct(UIProduct product, CardProduct cardProduct)
    {
        product.amount = product.originalAmount + cardProduct.purchaseCount * product.increamentalCost;
        product.maxCardPrice = product.originalmaxCardPrice;
        if (cardProduct.purchaseCount >= product.maxCards) product.purchaseMaxed = true;
        else if (cardProduct.purchaseCount > 0) product.maxCardPrice = cardProduct.maxPrice;
        product.bundleitems = [new UIItem { category = UIProductCategory.CARD, character = cardProduct.character, quantity = (int)product.quantity }];
    }
}

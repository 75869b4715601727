/*
 * Fills one small cell of an offer from a UIItem. InitializePanel picks the path by category; each
 * path writes its own labels and picture and activates its own sub-object, without touching the
 * other path's. Widgets that are not set are skipped. GetCardName stands apart and only maps a
 * rarity to a name.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Store;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>One item of an offer drawn small: an amount of gold or gems with its icon, or a chest with its count.</summary>
public sealed class PanelMenuOfferItem : GameBehaviour
{
    public GameObject? currencyItem, rwdChestItem, chrChestItem;
    public UILabel? labelItemName, labelItemQuantity;
    public UISprite? spriteCurrencyItem;
    /// <summary>The chest's store picture.</summary>
    public UITexture? spriteChestItem;
    public UILabel? labelChestName, labelChestQuantity;

    public void InitializePanel(UIItem item)
    {
        // An item of a category other than these three changes nothing, so the cell keeps the
        // state it had.
        switch (item.category)
        {
            case UIProductCategory.CHEST: InitializeChest(item); break;
            case UIProductCategory.GOLD or UIProductCategory.GEM: InitializeCurrency(item); break;
        }
    }

    public void InitializeCurrency(UIItem item)
    {
        if (labelItemName is not null) labelItemName.Text = item.name ?? "";
        if (labelItemQuantity is not null) labelItemQuantity.Text = item.quantityTxt;
        if (spriteCurrencyItem is not null)
        {
            spriteCurrencyItem.SpriteName = StoreArt.Sprite(item.imagePath);
            // Sizing comes after the sprite name is set, because it goes by the sprite then shown.
            spriteCurrencyItem.MakePixelPerfect();
        }
        currencyItem?.SetActive(true);
    }

    public void InitializeChest(UIItem item)
    {
        if (spriteChestItem is not null)
        {
            // The chest's store picture by the item's picture name (the platinum chest's when it has none), at its size.
            var picture = PanelMenuStoreObject.GetMaterial(item.imagePath, false);
            spriteChestItem.MainTexture = picture;
            // Without a picture the widget keeps its earlier width and height.
            if (picture is not null)
            {
                spriteChestItem.Width = picture.Width;
                spriteChestItem.Height = picture.Height;
            }
            // The scale comes on top of the picture's own size: one 200 units wide is drawn 180
            // wide.
            spriteChestItem.Transform.LocalScale = new System.Numerics.Vector3(0.9f);
        }
        chrChestItem?.SetActive(true);
        if (labelChestName is not null) labelChestName.Text = item.name ?? "";
        // A quantity of 3 reads "X3", with digits that do not depend on the device's culture.
        if (labelChestQuantity is not null) labelChestQuantity.Text = "X" + item.quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Common and any value not listed share the common card's name, so the result is never null.
    /// </summary>
    public static string GetCardName(Rarity type) => type switch
    {
        Rarity.RARE => "CardRareRewardSmall",
        Rarity.EPIC => "CardEpicRewardSmall",
        Rarity.LEGENDARY => "CardLegendaryRewardSmall",
        _ => "CardCommonRewardSmall",
    };
}

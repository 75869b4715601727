using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Ui.Rewards;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>One bundle item of an offer: its icon, its name and its quantity.</summary>
public sealed class PanelMenuStoreOfferItemObject : GameBehaviour
{
    public UISprite? spriteIcon;
    public UILabel? labelName, labelQuantity;
    UIItem? m_item;

    public UIItem? Item => m_item;

    public void EnableItem(UIItem item)
    {
        m_item = item;
        var type = item.rewardType != eRewardType.NONE ? item.rewardType : item.rewards is [var first, ..] ? first.Type : eRewardType.NONE;
        if (spriteIcon is not null)
        {
            string sprite = type switch
            {
                eRewardType.CURRENCY_SOFT => Store.Offers.PanelMenuStoreOfferItemInfoObject.goldIcon,
                eRewardType.CURRENCY_HARD => Store.Offers.PanelMenuStoreOfferItemInfoObject.gemIcon,
                eRewardType.NONE => item.category switch
                {
                    Store.UIProductCategory.GOLD => Store.Offers.PanelMenuStoreOfferItemInfoObject.goldIcon,
                    Store.UIProductCategory.GEM => Store.Offers.PanelMenuStoreOfferItemInfoObject.gemIcon,
                    Store.UIProductCategory.CHEST => "IconChest",
                    Store.UIProductCategory.CARD => "IconPerson",
                    _ => "",
                },
                _ => PanelMenuRewardObject.GetRewardSpriteName(type),
            };
            if (sprite.Length > 0) spriteIcon.SpriteName = sprite;
            spriteIcon.GameObject.SetActive(sprite.Length > 0);
        }
        if (labelName is not null) labelName.Text = ItemText(item);
        if (labelQuantity is not null) labelQuantity.Text = item.quantity > 0 ? "x" + item.quantity.ToString("n0", CultureInfo.InvariantCulture) : item.count;
        GameObject.SetActive(true);
    }

    /// <summary>The item's own text, else its character's name, else the words for its kind.</summary>
    static string ItemText(UIItem item)
    {
        if (item.key.Length > 0 && Localization.Exists(item.key)) return LocalizedText.Get(item.key);
        if (item.name.Length > 0) return item.name;
        if (item.character != Rules.Characters.ePlayerCharacter.None)
            return Rules.BalanceData.PlayerStats?.GetCharacterName(item.character.ToString()) ?? "";
        return item.category switch
        {
            Store.UIProductCategory.CHEST => LocalizedText.Get("k_LT_CHESTS"),
            Store.UIProductCategory.GOLD => LocalizedText.Get("k_LT_GOLD"),
            Store.UIProductCategory.GEM => LocalizedText.Get("k_LT_GEMS"),
            _ => "",
        };
    }
}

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
                _ => PanelMenuRewardObject.GetRewardSpriteName(type),
            };
            if (sprite.Length > 0) spriteIcon.SpriteName = sprite;
            spriteIcon.GameObject.SetActive(sprite.Length > 0);
        }
        if (labelName is not null) labelName.Text = item.key.Length > 0 && Localization.Exists(item.key) ? LocalizedText.Get(item.key) : item.name;
        if (labelQuantity is not null) labelQuantity.Text = item.quantity > 0 ? "x" + item.quantity.ToString("n0", CultureInfo.InvariantCulture) : item.count;
        GameObject.SetActive(true);
    }
}

using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Store.Offers;

/// <summary>One guaranteed reward of an offer's chest: its icon, sized for its kind, and its least amount.</summary>
public sealed class PanelMenuStoreOfferItemInfoObject : GameBehaviour
{
    public const string goldIcon = "Gold", gemIcon = "Gem";

    public UISprite? spriteIcon;
    public UILabel? labelCount;

    public void EnableItem(GuaranteedRewards reward)
    {
        GameObject.SetActive(true);
        var (sprite, scale) = Icon(reward.type);
        if (sprite is not null && spriteIcon is not null)
        {
            spriteIcon.SpriteName = sprite;
            spriteIcon.MakePixelPerfect();
            spriteIcon.GameObject.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        if (labelCount is not null) labelCount.Text = reward.range.Min.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The icon and its scale for a reward kind; none for kinds without one.</summary>
    public static (string? Sprite, float Scale) Icon(eRewardType type) => (int)type switch
    {
        3 => (goldIcon, 1f),
        4 => (gemIcon, 1f),
        >= 10 and <= 13 or >= 15 and <= 17 => (PanelMenuRewardObject.GetRewardSpriteName(type), 1f),
        14 => (PanelMenuRewardObject.GetRewardSpriteName(type), 0.8f),
        >= 18 and <= 23 or >= 30 and <= 34 => (PanelMenuRewardObject.GetRewardSpriteName(type), 2f),
        _ => (null, 1f),
    };

    public void DisableItem() => GameObject.SetActive(false);
}

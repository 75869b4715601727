using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// The store's art by name, drawn from the flat atlas: a store picture name ("chestGold", "coin", "gem", a kit's
/// icon) becomes an atlas sprite; a name the atlas lacks falls back to the platinum chest.
/// </summary>
public static class StoreArt
{
    public const string Fallback = "chestPlatinum";

    /// <summary>The atlas sprite of a store picture name; the platinum chest when there is none.</summary>
    public static string Sprite(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Atlas(Fallback);
        switch (name)
        {
            case "gem": return "Gem";
            case "coin": return "Gold";
        }
        if (Enum.TryParse<eChestType>(name, out var chest)) return ChestData.GetChestSprite(chest);
        var atlased = Atlas(name);
        return Has(atlased) ? atlased : Has(name) ? name : Atlas(Fallback);
    }

    static string Atlas(string name) => name.Length > 0 && char.IsLower(name[0]) && name.StartsWith("chest", StringComparison.Ordinal)
        ? char.ToUpperInvariant(name[0]) + name[1..] : name;

    static bool Has(string sprite) => UIAtlas.Default.Contains(sprite);

    /// <summary>The product's picture: a chest's art, the pack's currency, else its first item's reward sprite.</summary>
    public static string IconSprite(UIProduct p)
    {
        if (p.category == UIProductCategory.CHEST && p.bundleitems.Count > 0) return ChestData.GetChestSprite(p.bundleitems[0].chest);
        if (p.category == UIProductCategory.GEM) return "Gem";
        if (p.category == UIProductCategory.GOLD) return "Gold";
        if (p.bundleitems.Count > 0 && p.bundleitems[0].rewardType != eRewardType.NONE) return RewardLooks.GetRewardSpriteName(p.bundleitems[0].rewardType);
        return Sprite(p.icon);
    }

    public const string CardPictures = "Textures/Card/";

    /// <summary>A picture of "Textures/Card/" by name (an offer's own picture); none when the name is empty or has none.</summary>
    public static Texture? CardPicture(string? name) => string.IsNullOrEmpty(name) ? null : Resources.Load<Texture>(CardPictures + name);

    public const string StorePictures = "Materials/Store/";

    /// <summary>A picture of "Materials/Store/" by name (a product's icon); none when the name is empty or has none.</summary>
    public static Texture? StorePicture(string? name) => string.IsNullOrEmpty(name) ? null : Resources.Load<Texture>(StorePictures + name);
}

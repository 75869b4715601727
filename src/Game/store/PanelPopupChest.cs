using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Store;

/// <summary>
/// A chest's information: its picture, its name and what the player has of it (chests held, keys gathered). The
/// stash opens it as information only; any button closes it.
/// </summary>
public sealed class PanelPopupChest : PopUpBase
{
    public const string Template = "PanelPopupChest";

    public PanelMenuHeaderObject? header;
    public UILabel? labelInfo;
    public UISprite? spriteChest;

    public ChestData? Chest { get; private set; }
    public string Title => header?.labelHeader?.Text ?? "";
    public string Body => labelInfo?.Text ?? "";

    public UIProduct? product;

    /// <summary>The loot screen's information form: every chest background is "Offer_None" while it shows.</summary>
    public static bool isStashPopup;

    /// <summary>The store picture of a chest type (also a store material's name).</summary>
    public static string GetChestStoreSprite(eChestType type) => (int)type switch
    {
        0 or 28 or (>= 53 and <= 56) => "chestSpecial3",
        1 or 7 or 24 or 36 => "chestSilver",
        2 or 23 or (>= 46 and <= 48) => "chestGold",
        3 or 25 or (>= 43 and <= 45) => "chestPlatinum",
        4 or 26 or (>= 40 and <= 42) => "chestSuper",
        5 or 37 => "chestWood",
        6 or 17 => "chestConclave",
        8 or 11 or 30 => "chestLegendary",
        9 or 12 or 29 or (>= 57 and <= 60) => "chestEpic",
        10 or 13 or 32 or 61 => "chestPromo",
        14 or 19 or 20 or 21 => "chestEvent",
        15 or 16 or 33 or 34 => "chestBronze",
        22 => "chestMilestone",
        27 or (>= 49 and <= 52) => "chestSpecial1",
        35 => "chestSpecial2",
        38 => "chestSpecial5",
        39 => "chestSpecial6",
        _ => "chestBW",
    };

    /// <summary>The background of a chest type's grade.</summary>
    public static string GetBgImageName(eChestType type)
    {
        if (isStashPopup) return "Offer_None";
        return (int)type switch
        {
            23 or 28 or (>= 46 and <= 48) or (>= 53 and <= 56) => "Offer_Rare",
            25 or 29 or 38 or (>= 43 and <= 45) or (>= 57 and <= 60) => "Offer_Epic",
            26 or 30 or 32 or 39 or (>= 40 and <= 42) or 61 => "Offer_Legendary",
            _ => "Offer_Common",
        };
    }

    /// <summary>The chest purchase: the chest's information and its price; buying is the centre button.</summary>
    public void ShowPurcahsePopup(UIProduct _product)
    {
        product = _product;
        var item = _product.bundleitems.Count > 0 ? _product.bundleitems[0] : null;
        var chest = item?.GetChestData() ?? new ChestData(eChestType.NONE, eGameMode.STORE, 1, 0, "");
        ShowInfoPopUp(chest, false, true);
    }

    /// <summary>An offer item's chest, as information.</summary>
    public void ShowInfoPopup(Ui.Hub.UIItem item) => ShowInfoPopUp(item.GetChestData(), false, false);

    public void ShowInfoPopUp(ChestData chest, bool isInfo, bool isPurchase)
    {
        Chest = chest;
        var type = chest.ChestType;
        int held = RewardServices.ChestManager?.GetChestCount(type) ?? 0;
        string body = string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_LOOT_INFO_HELD"), held);
        if (RewardServices.NewGacha?.GetGachaContainer(type) is { IsValidKeyChest: true } c)
            body += "\n" + string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_LOOT_INFO_KEYS"),
                GameManager.PlayerData?.Keys.GetKeyCount(c.key) ?? 0, c.keysMax);
        ShowTexts(header, labelInfo, ChestData.GetChestName(type), body);
        if (spriteChest is not null) Ui.Rewards.RewardLooks.Show(spriteChest, ChestData.GetChestSprite(type));
    }
}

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

    /// <summary>The chest purchase: the chest's information and its price; buying is the centre button.</summary>
    public void ShowPurcahsePopup(UIProduct _product)
    {
        product = _product;
        var item = _product.bundleitems.Count > 0 ? _product.bundleitems[0] : null;
        var chest = item?.GetChestData() ?? new ChestData(eChestType.NONE, eGameMode.STORE, 1, 0, "");
        ShowInfoPopUp(chest, false, true);
    }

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

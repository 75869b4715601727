using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Rewards;

/// <summary>
/// A chest tile: the chest, its name and what it holds at the least, and the store's extras (price, sale tag,
/// timer, cost, description). The loot screen's list hides the extras and shows the keys gathered towards the
/// next chest, how many can be opened now and an open button that is live only then. A tap on the tile asks for
/// the chest's information.
/// </summary>
public sealed class PanelMenuStoreChestObject : GameBehaviour
{
    public const string Template = "Prefabs/UI/Menu/PanelMenuStoreChestObject";

    public UISprite? spriteChest, spritePriceCurrency;
    public UILabel? labelName, labelKeys, labelCount, labelContents, labelDescription, labelPrice, labelTimer, labelCost;
    public GameObject? objKeys, objOpen, objExtra, objPrice, objSale;

    public eChestType ChestType { get; private set; } = eChestType.NONE;
    public ChestData? Chest { get; private set; }
    public string KeysText => objKeys is { ActiveSelf: true } ? labelKeys?.Text ?? "" : "";
    public string CountText => labelCount?.Text ?? "";
    public string ContentsText => labelContents?.Text ?? "";
    public bool OpenActive => objOpen is { ActiveSelf: true };
    public bool ExtrasShown => objPrice is { ActiveSelf: true } || objSale is { ActiveSelf: true } || labelTimer is { GameObject.ActiveSelf: true } || labelCost is { GameObject.ActiveSelf: true };

    /// <summary>The store's price, sale tag, timer and cost have no place on a key chest's tile; its description goes too.</summary>
    public void DisableExtraInfoForKeyBaseChest()
    {
        objExtra?.SetActive(false);
        objPrice?.SetActive(false);
        objSale?.SetActive(false);
        labelTimer?.GameObject.SetActive(false);
        labelCost?.GameObject.SetActive(false);
        if (labelDescription is not null) labelDescription.Text = "";
    }

    /// <summary>Shows the tile filled from the chest: name, picture and what it gives at the least.</summary>
    public void EnableProduct(ChestData chest)
    {
        Chest = chest;
        ChestType = chest.ChestType;
        if (spriteChest is not null) RewardLooks.Show(spriteChest, ChestData.GetChestSprite(ChestType));
        if (labelName is not null) labelName.Text = ChestData.GetChestName(ChestType);
        if (labelContents is not null) labelContents.Text = ContentsOf(RewardServices.NewGacha?.GetChestInfo(chest));
        GameObject.SetActive(true);
    }

    /// <summary>"N+ cards" and the least gold, from the chest's contents summary; empty without one.</summary>
    public static string ContentsOf(ChestInfo? info)
    {
        if (info is null) return "";
        var parts = new List<string>(2);
        if (info.leastCharacterCards > 0)
            parts.Add(string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_CHEST_TILE_CARDS"), info.leastCharacterCards));
        var gold = info.leastCurrencyList?.FirstOrDefault(c => c.type == eRewardType.CURRENCY_SOFT)?.range
            ?? info.gauranteedRewardsList?.FirstOrDefault(c => c.type == eRewardType.CURRENCY_SOFT)?.range;
        if (gold is { } g && g.Max > 0)
            parts.Add(string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_CHEST_TILE_GOLD"), g.Min, g.Max));
        return string.Join("  ", parts);
    }

    /// <summary>The store's price of the tile's product, in gems or gold, with its sale tag and time left.</summary>
    public void SetPrice(eCurrency currency, int amount, bool sale, string timer)
    {
        objPrice?.SetActive(true);
        if (labelPrice is not null) labelPrice.Text = amount.ToString("n0", CultureInfo.InvariantCulture);
        if (spritePriceCurrency is not null) RewardLooks.Show(spritePriceCurrency, currency == eCurrency.Gold ? "IconCoin" : "IconGem");
        objSale?.SetActive(sale);
        labelTimer?.GameObject.SetActive(timer.Length > 0);
        if (labelTimer is not null) labelTimer.Text = timer;
    }

    public void DisableProduct() => GameObject.SetActive(false);
    public void Disable() => DisableProduct();

    /// <summary>
    /// Keys "held / per chest" for a key chest, the count that can be opened after "x " (the held count for other
    /// chests), and the open button live only when that count is above 0.
    /// </summary>
    public void UpdateKeyBasedContents(NewGachaContainer container)
    {
        bool keyed = container.IsValidKeyChest;
        objKeys?.SetActive(keyed);
        if (keyed && labelKeys is not null)
        {
            int held = GameManager.PlayerData?.Keys.GetKeyCount(container.key) ?? 0;
            labelKeys.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", held, container.keysMax);
        }
        int openable = RewardServices.ChestManager?.GetChestCount(ChestType) ?? 0;
        if (labelCount is not null) labelCount.Text = "x " + openable.ToString(CultureInfo.InvariantCulture);
        objOpen?.SetActive(openable > 0);
    }

    public void OnButton_Open() => PanelMenuLoot.RaiseLootOpenBtn(ChestType, false);

    public void OnButton_Select() => PanelMenuLoot.RaiseLootOpenBtn(ChestType, true);
}

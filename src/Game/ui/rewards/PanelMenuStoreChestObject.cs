using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Rewards;

/// <summary>
/// A chest tile of the loot screen's list: the chest, its name, the keys gathered towards the next one, how many
/// can be opened now and an open button that is live only then. A tap on the tile asks for the chest's information.
/// </summary>
public sealed class PanelMenuStoreChestObject : GameBehaviour
{
    public const string Template = "Prefabs/UI/Menu/PanelMenuStoreChestObject";

    public UISprite? spriteChest;
    public UILabel? labelName, labelKeys, labelCount;
    public GameObject? objKeys, objOpen, objExtra;

    public eChestType ChestType { get; private set; } = eChestType.NONE;
    public ChestData? Chest { get; private set; }
    public string KeysText => objKeys is { ActiveSelf: true } ? labelKeys?.Text ?? "" : "";
    public string CountText => labelCount?.Text ?? "";
    public bool OpenActive => objOpen is { ActiveSelf: true };

    /// <summary>The store's price and offer marks have no place on a key chest's tile.</summary>
    public void DisableExtraInfoForKeyBaseChest() => objExtra?.SetActive(false);

    public void EnableProduct(ChestData chest)
    {
        Chest = chest;
        ChestType = chest.ChestType;
        if (spriteChest is not null) RewardLooks.Show(spriteChest, ChestData.GetChestSprite(ChestType));
        if (labelName is not null) labelName.Text = ChestData.GetChestName(ChestType);
        GameObject.SetActive(true);
    }

    public void DisableProduct() => GameObject.SetActive(false);

    /// <summary>Keys "held / per chest" for a key chest, the openable count after "x ", open live only when it is above 0.</summary>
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

using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Ui.Rewards;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The loot screen as the tutorials see it. Until the 3D menu world exists its 2D stage is where a chest opens, so
/// the view answers the world's chest-opening questions too; it has no camera moves and no territory map.
/// </summary>
public sealed class LootTutorialView(PanelMenuLoot loot) : ITutorialLootScreen, ITutorialMenuWorld
{
    public float DelayOn => loot.delayOn;

    public GameObject? GetLootObject()
    {
        foreach (var row in loot.Rows)
            if (row.GameObject.ActiveSelf && row.Count > 0) return row.GameObject;
        return null;
    }

    public bool LootDragActive => PanelMenuLoot.DragActive;
    public bool DuplicateCardDisplayed => loot.cardReveal is { } reveal && reveal.GameObject.ActiveInHierarchy && !reveal.RevealedNew;
    public bool StateLoot => loot.Opening;
    public int LootState => (int)PanelMenuLoot.StateLoot;

    public GameObject? GetCardOpenButton(eChestType type)
    {
        foreach (var row in loot.Rows)
            if (row.GameObject.ActiveSelf && row.ChestType == type) return row.GameObject;
        return null;
    }

    public bool CameraTransition => false;
    public bool LootOpen => loot.Opening;
    public bool LootActive => loot.Opening;
    public bool LootOpenTutorial { set { } }
    public void SkipLoot() => loot.OnButton_Skip();
    public ITutorialTerritory? GetTerritory(int index) => null;
}

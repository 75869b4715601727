using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The loot screen as the tutorials see it, and the menu world's chest opening: the menu scene's when it is there,
/// else the loot screen's 2D stage, which then answers the world's questions (no camera moves, no territory map).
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
    public bool StateLoot => PanelMenuLoot.StateLoot;
    public int LootState => (int)loot.State;

    /// <summary>The open button of the catalogue's tile of that chest type (it turns the screen to its held chests).</summary>
    public GameObject? GetCardOpenButton(eChestType type) => loot.GetCard(type)?.btnOpenColider?.GameObject;

    static World.MenuManager? Scene => World.MenuManager.IsInitialized ? World.MenuManager.Instance : null;

    public bool CameraTransition => Scene?.CameraTransition ?? false;
    public bool LootOpen => Scene?.LootOpen ?? loot.Opening;
    public bool LootActive => Scene?.LootActive ?? loot.Opening;
    public bool LootOpenTutorial { set { if (Scene is { } s) s.LootOpenTutorial = value; } }

    public void SkipLoot()
    {
        if (Scene is { } s) s.SkipLootRest();
        else loot.OnButton_Skip();
    }
    public ITutorialTerritory? GetTerritory(int index) => Scene?.territories?.GetTerritory((Rules.Adventures.eTerritories)index);
}

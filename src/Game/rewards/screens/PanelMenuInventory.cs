/*
 * Builds the stash screen on demand and refills it whenever it opens or a refresh is raised.
 * Opening prepares the player's item packs, switches camera and background, then loads the
 * containers: index 0 holds health kits and index 1 energy kits. Containers are created once, kept
 * in listObjects and reused by later loads. A static event lets code without a reference to the
 * panel, such as KitPurchase after kits are added, trigger the same reload.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>The stash: the heal and revive kits held in one container, the energy kits in another, leading to the store.</summary>
public sealed class PanelMenuInventory : PanelBase
{
    public const int ScreenId = 15;
    /// <summary>The menu scene's camera over the loot table.</summary>
    public const int CameraLoot = 13;
    public const string TemplateContainer = "Prefabs/UI/Menu/PanelMenuInventoryContainerObject";

    public UITable? tableitems;
    public UIGrid? griditems;
    public readonly List<PanelMenuInventoryContainerObject> listObjects = [];

    /// <summary>Raised by the kit popups after a kit was used or bought.</summary>
    public static event Action? OnRefreshInventoryEvent;
    public static void RaiseRefreshInventory() => OnRefreshInventoryEvent?.Invoke();

    protected override void InitializePanel()
    {
        SetID(ScreenId);
        if (Resources.Load<GameObject>(TemplateContainer) is null) EngineLog.Error("No PanelMenuInventoryContainerObject!");
        else GetInventoryObject(0);
        // The event is static and outlives the panel, so DestroyPanel must remove this handler or
        // a destroyed panel would still be refreshed.
        OnRefreshInventoryEvent += RefreshInventory;
    }

    protected override void DestroyPanel() => OnRefreshInventoryEvent -= RefreshInventory;

    protected override void PrepareEnablePanel(bool instant)
    {
        GameManager.PlayerData?.ItemPacks.Initialize();
        UIManager.ToggleCamera(CameraLoot);
        UIManager.Instance?.ToggleBackground(false, true);
        UIManager.RaiseMenuSubstateChange(0, 1);
        LoadInventoryObjects();
    }

    public void RefreshInventory() => LoadInventoryObjects();

    /// <summary>
    /// Returns the container at the index, or creates one and appends it to the end of the list.
    /// Ask for indexes in order without gaps: with one container held, index 3 would create the
    /// container stored at position 1. Null means the template or its component is missing.
    /// </summary>
    public PanelMenuInventoryContainerObject? GetInventoryObject(int index)
    {
        if (index < listObjects.Count) return listObjects[index];
        var template = Resources.Load<GameObject>(TemplateContainer);
        if (template is null) return null;
        var go = Instantiate(template, (griditems?.Transform ?? tableitems?.Transform) ?? Transform);
        go.Name = "Inventory" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var c = go.GetComponent<PanelMenuInventoryContainerObject>();
        if (c is null) return null;
        c.Init(true);
        listObjects.Add(c);
        return c;
    }

    public void LoadInventoryObjects()
    {
        GetInventoryObject(0)?.Enable(eItemsType.HEALTH);
        GetInventoryObject(1)?.Enable(eItemsType.ENERGY);
        for (int i = 2; i < listObjects.Count; i++) listObjects[i].Disable();
        griditems?.Reposition();
        tableitems?.Reposition();
    }

    internal static void ResetForTests() => OnRefreshInventoryEvent = null;
}

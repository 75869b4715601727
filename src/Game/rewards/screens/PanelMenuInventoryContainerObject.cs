/*
 * Shows one group of kits as a grid of tiles that are created when needed and reused on later
 * loads. Init must run before Enable, because it builds the get-more entry that ends the energy
 * list. Enable sets the title and picks a load method, which filters the player's kits and passes
 * them to Fill. A pressed tile reports its product name to OnItemPress, which opens either the
 * store or an info popup.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Ui.Hub;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>One stash container: the heal and revive kits, or the energy kits followed by the get-more tile.</summary>
public sealed class PanelMenuInventoryContainerObject : GameBehaviour
{
    /// <summary>
    /// Marker names rather than kits that can be held: Fill gives a product with either name no
    /// count, and OnItemPress sends it to the store.
    /// </summary>
    public const string _gmHeal = "GM_HEAL", _gmEnergy = "GM_Energy";

    public UIGrid? gridItems;
    public UILabel? labelTitle;
    public readonly List<PanelMenuItemObject> itemObjects = [];
    UIProduct _getMoreHeal = new(), _getMoreEnergy = new();

    public void Init(bool hide)
    {
        if (Resources.Load<GameObject>(PanelMenuItemObject.Template) is null) { EngineLog.Error("No PanelMenuItemObject object!"); return; }
        // Two tiles are made in advance and left inactive; Fill adds more when a list is longer.
        for (int i = 0; i < 2; i++) GetItemObject(i).InitItem(true);
        gridItems?.Reposition();
        if (hide) GameObject.SetActive(false);
        _getMoreHeal = new UIProduct { name = _gmHeal, type = UIProduct.eType.GETMORE };
        _getMoreEnergy = new UIProduct { name = _gmEnergy, type = UIProduct.eType.GETMORE, icon = "IconPlus" };
    }

    /// <summary>
    /// Creates every missing tile up to the index, so position and name stay in step: with two
    /// tiles held, index 4 adds item_02, item_03 and item_04.
    /// </summary>
    public PanelMenuItemObject GetItemObject(int index)
    {
        while (itemObjects.Count <= index)
        {
            var go = Instantiate(Resources.Load<GameObject>(PanelMenuItemObject.Template)!, (gridItems?.Transform) ?? Transform);
            go.Name = "item_" + itemObjects.Count.ToString("00", CultureInfo.InvariantCulture);
            itemObjects.Add(go.GetComponent<PanelMenuItemObject>()!);
        }
        return itemObjects[index];
    }

    public void Enable(eItemsType kind)
    {
        GameObject.SetActive(true);
        if (labelTitle is not null) labelTitle.Text = Liveops.LocalizedText.Get(kind == eItemsType.ENERGY ? "k_STASH_ENERGY" : "k_STASH_HEALTH");
        if (kind == eItemsType.HEALTH) LoadHealthItems();
        else if (kind == eItemsType.ENERGY) LoadEnergyItems();
    }

    public void Disable() => GameObject.SetActive(false);

    /// <summary>
    /// Keeps real kits only: currency packs and products tied to an advertisement placement are
    /// left out of the stash.
    /// </summary>
    static bool Kit(UIProduct p) => p.category is not (UIProductCategory.GOLD or UIProductCategory.GEM) && p.adplacement.Length == 0;

    public void LoadHealthItems()
    {
        var packs = GameManager.PlayerData?.ItemPacks;
        // Revive kits come before heal kits. Without player data both lists are empty and Fill
        // hides all the tiles.
        Fill([.. (packs?.ReviveKits ?? []).Where(Kit), .. (packs?.HealKits ?? []).Where(Kit)]);
    }

    public void LoadEnergyItems()
    {
        var packs = GameManager.PlayerData?.ItemPacks;
        // The get-more tile goes last and is present even when the player has no energy kits.
        Fill([.. (packs?.EnergyKits ?? []).Where(Kit), _getMoreEnergy]);
    }

    public void LoadBuffItems() { }

    void Fill(List<UIProduct> products)
    {
        var packs = GameManager.PlayerData?.ItemPacks;
        for (int i = 0; i < products.Count; i++)
        {
            var p = products[i];
            // The count -1 hides the badge on a get-more tile. A kit without player data counts as
            // 0, which still shows a badge.
            int count = p.name is _gmHeal or _gmEnergy ? -1 : packs?.GetData(p.name).count ?? 0;
            GetItemObject(i).EnableItem(p, count, true, false, OnItemPress);
        }
        // Tiles left from a longer earlier list are hidden, not destroyed. With five tiles and
        // three products, tiles 3 and 4 go inactive. The grid is laid out afterwards, once the set
        // of visible tiles is settled.
        for (int i = products.Count; i < itemObjects.Count; i++) itemObjects[i].DisableItem();
        gridItems?.Reposition();
    }

    public void OnItemPress(string name)
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        if (name is _gmHeal or _gmEnergy)
        {
            // The store opens on its kits tab, scrolled to the energy kits the stash came for.
            PanelMenuStore.isFromStash = true;
            PanelMenuNavigation.RaiseAttemptNavigation(PanelMenuNavigation.NavigationState.STORE, PanelMenuNavigation.NavigationSubState.STORE_MAIN);
            MenuScreenLinks.RaiseStoreSubNavigationWithText(StoreConstants.ITEM_TAB);
            return;
        }
        // The tile passes only its name, so the product is found again among the tiles; the first
        // match wins, and an unknown name does nothing.
        var product = itemObjects.Select(t => t.Info).FirstOrDefault(p => p?.name == name);
        if (product is null) return;
        // The tile's own description; any button closes it.
        PopupManager.GetInstance.ActivatePopUp<PanelPopupItemInfo>(PanelPopupItemInfo.Template, "ok", OnInfoPopupButton).Show(product);
        // Counted only after a product was found and its popup shown, so get-more presses leave
        // both counters alone.
        KXA.iStashMenuInventoryinfoCount++;
        KXA.iInventoryinfoCount++;
    }

    static void OnInfoPopupButton(string tag, PopupButtonClick button, PopUpBase popup) => popup.ClosePopup(true);

    /// <summary>The product category of a reward type (keys, kits, currencies); NONE for everything else.</summary>
    public static UIProductCategory GetProductCategory(eRewardType t) => t switch
    {
        eRewardType.CURRENCY_SOFT => UIProductCategory.GOLD,
        eRewardType.CURRENCY_HARD => UIProductCategory.GEM,
        eRewardType.ENERGY_SMALL or eRewardType.ENERGY_MEDIUM or eRewardType.ENERGY_LARGE => UIProductCategory.ENERGY,
        eRewardType.REVIVE or eRewardType.HEAL_SMALL or eRewardType.HEAL_MEDIUM or eRewardType.HEAL_LARGE => UIProductCategory.HEALTH,
        >= eRewardType.KEY_TERRITORY and <= eRewardType.KEY_EVENT => UIProductCategory.KEY,
        >= eRewardType.KEY_COMMON and <= eRewardType.KEY_WEAPONSWORD => UIProductCategory.KEY,
        _ => UIProductCategory.NONE,
    };

    internal static void ResetForTests() { }
}

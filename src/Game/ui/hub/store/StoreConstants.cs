namespace Qorvanguard.Game.Ui.Hub;

/// <summary>The store's tab keys (each a tab's identity, a product's <c>tab</c> and the tab label's text key) and its paths.</summary>
public static class StoreConstants
{
    public const string OFFER_TAB = "k_LT_OFFERS";
    public const string ITEM_TAB = "k_LT_ITEM";
    public const string GEM_TAB = "k_LT_GEMS";
    public const string GOLD_TAB = "k_LT_GOLD";
    public const string CHEST_TAB = "k_LT_CHESTS";
    public const string OUT_OF_CURNCY_TXT_KEY = "k_POP_OUT_OF_CURRENCY";
    public const string PanelMenuStoreObjectGroup_PATH = "Prefabs/UI/Menu/PanelMenuStoreObjectGroup";
}

/// <summary>The tab indices of the four usual store tabs.</summary>
public enum eStoreState { NONE = -1, OFFERS = 0, CHESTS = 1, GEMS = 2, GOLD = 3 }

/// <summary>The store's tab strip: the plain strip, with references to its five usual tabs.</summary>
public sealed class PanelMenuStoreNavigation : PanelMenuSubNavigation
{
    public Qorvanguard.Engine.GameObject? widgetCharacter, widgetChests, widgetGems, widgetGold, widgetOffers;

    /// <summary>
    /// Points the five references at the tabs the strip was built with, by key (tab i has key <paramref name="keys"/>[i]);
    /// the items tab, where the card goods are listed, is the character tab. A key the store lacks leaves its reference null.
    /// </summary>
    public void BindTabs(IReadOnlyList<string> keys)
    {
        Qorvanguard.Engine.GameObject? Tab(string key)
        {
            int i = Array.IndexOf(keys.ToArray(), key);
            return i >= 0 && i < Tabs.Count ? Tabs[i].GameObject : null;
        }
        widgetOffers = Tab(StoreConstants.OFFER_TAB);
        widgetChests = Tab(StoreConstants.CHEST_TAB);
        widgetGems = Tab(StoreConstants.GEM_TAB);
        widgetGold = Tab(StoreConstants.GOLD_TAB);
        widgetCharacter = Tab(StoreConstants.ITEM_TAB);
    }
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Liveops.StarterPack;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// The menu's store: tabs read from the products' <c>tab</c> and ordered by "STORE_TABS_ORDER", each a scrolling
/// page of titled groups (offers, chests, gold, gems, healing, energy). A tile's tap goes to the store controller;
/// after a purchase the tile flashes and the pending rewards are presented. Other screens pick the tab by key.
/// </summary>
public sealed partial class PanelMenuStore : PanelBase
{
    public const string TabsOrderVariable = "STORE_TABS_ORDER";
    public const string TabTemplate = "Prefabs/UI/Menu/PanelMenuTab";
    public const string OfferTileTemplate = "Prefabs/UI/Menu/PanelMenuStoreNewOfferObject";
    public const string ChestTileTemplate = "Prefabs/UI/Menu/PanelMenuStoreChestObject";
    public const string ItemTileTemplate = "Prefabs/UI/Menu/PanelMenuStoreObject";
    /// <summary>The products a page shows on the plain item tile, in their groups' order.</summary>
    public static readonly UIProductCategory[] ItemTileCategories = [UIProductCategory.GOLD, UIProductCategory.GEM, UIProductCategory.HEALTH, UIProductCategory.ENERGY];
    public const string CardTileTemplate = "Prefabs/UI/Menu/PanelMenuSquadCardObject";
    // A card with its name above and its price row below fits one 420-unit row at this scale.
    const float CardTileScale = 0.75f;
    const float TileWidth = 300f, TileHeight = 420f, GroupTitle = 70f;
    const float PageHeight = 772f, PageDrop = -46f;

    /// <summary>The game variable's value; null when it is absent.</summary>
    public static Func<string?> TabsOrder { get; set; } = static () => PluginsManager.GetVariableValue(TabsOrderVariable);

    public UIStoreController? storeController;
    public PanelMenuSubNavigation? subNavigation;
    public UISprite? spriteSubNavBg;
    public UIPanel? panelConnect;
    public GameObject? pagesRoot;
    public UIWidget? widgetStrip;

    public int productIndex = -1;
    int _state = -1;
    public readonly List<PanelMenuTab> panelTabs = [];
    public Dictionary<string, int>? tabBadgeCounter;
    public int tabIndex = -1;
    public string cacheSubNav = "";
    /// <summary>The started events that carry offers, as found when the offers tab was last loaded; null before.</summary>
    public List<Events.EventData>? eventsWithOffers;

    public int State { get => _state; set => ChangeState(value); }
    public PanelMenuTab? CurrentPage => _state >= 0 && _state < panelTabs.Count ? panelTabs[_state] : null;
    /// <summary>Every tile created so far, over all pages (the tab-switch benchmark reads it).</summary>
    public int TilesCreated { get; private set; }

    /// <summary>The player has spent nothing yet.</summary>
    public static bool IsNpu => (GameManager.ProgressionData?.storeActivities.dollarSpent ?? 0f) <= 0f;

    // ---- tabs ----

    /// <summary>Fills <see cref="customTabs"/> from the products and returns the tab labels.</summary>
    public static List<string> GetSubNavigation()
    {
        customTabs = OrderedTabs(UIStoreController.Products, TabsOrder());
        return customTabs.Select(k => { var t = LocalizedText.Get(k); return string.IsNullOrEmpty(t) ? k : t; }).ToList();
    }

    /// <summary>
    /// The tab keys in display order: products sorted by <c>order</c>, then stably by the position of their
    /// category's tab key in the order list (-1 first), or by category without the list; repeats dropped.
    /// </summary>
    public static string[] OrderedTabs(IEnumerable<UIProduct> products, string? order)
    {
        var list = products.Where(p => p is not null && p.tab.Length > 0).OrderBy(p => p.order).ToList();
        if (order is not null)
        {
            var keys = order.Split(',');
            list = list.OrderBy(p => p.GetSortingOrder(keys)).ToList();
        }
        else list = list.OrderBy(p => (int)p.category).ToList();
        return list.Select(p => p.tab).Distinct().ToArray();
    }

    public static string GetTabs(UIProductCategory catergory) => catergory switch
    {
        UIProductCategory.OFFER => StoreConstants.OFFER_TAB,
        UIProductCategory.CHEST => StoreConstants.CHEST_TAB,
        UIProductCategory.ENERGY or UIProductCategory.HEALTH => StoreConstants.ITEM_TAB,
        UIProductCategory.GOLD => StoreConstants.GOLD_TAB,
        UIProductCategory.GEM => StoreConstants.GEM_TAB,
        _ => "",
    };

    protected override void InitializePanel()
    {
        storeController ??= GetComponent<UIStoreController>() ?? GameObject.AddComponent<UIStoreController>();
        storeController.Init();
        tabBadgeCounter = new Dictionary<string, int>(StringComparer.Ordinal);
        BuildTabs();
        OnStoreAttemptPurchaseEvent = null;
        OnStoreAttemptPurchaseEvent += OnStoreAttemptPurchase;
        UIStoreController.OnStoreRefreshEvent += OnStoreRefresh;
        UIStoreController.OnStoreConnectEvent += OnStoreConnect;
        OnStorePurchaseEffectEvent += OnStorePurchaseEffect;
        OnStoreSubNavigationEvent += OnStoreSubNavigation;
        MenuScreenLinks.OnStoreSubNavigationWithText += StoreSubNavigate;
        OnProductPurchaseSuccessEvent += OnProductPurchaseSuccess;
        PanelMenuSubNavigation.OnSubNavigationEvent += OnStripPressed;
        PanelMenuSquadCardObject.OnStoreAttemptPurchaseEvent += OnCardTileBuy;
        DeveloperKeys.Install<StoreDeveloperKeys>(Transform);
    }

    protected override void DestroyPanel()
    {
        storeController?.Destroy();
        OnStoreAttemptPurchaseEvent -= OnStoreAttemptPurchase;
        UIStoreController.OnStoreRefreshEvent -= OnStoreRefresh;
        UIStoreController.OnStoreConnectEvent -= OnStoreConnect;
        OnStorePurchaseEffectEvent -= OnStorePurchaseEffect;
        OnStoreSubNavigationEvent -= OnStoreSubNavigation;
        MenuScreenLinks.OnStoreSubNavigationWithText -= StoreSubNavigate;
        OnProductPurchaseSuccessEvent -= OnProductPurchaseSuccess;
        PanelMenuSubNavigation.OnSubNavigationEvent -= OnStripPressed;
        PanelMenuSquadCardObject.OnStoreAttemptPurchaseEvent -= OnCardTileBuy;
    }

    /// <summary>The tab strip and one empty page per tab; built again when the catalogue arrives after the screen.</summary>
    void BuildTabs()
    {
        foreach (var page in panelTabs) if (page && !page.IsDestroyed) Destroy(page.GameObject);
        panelTabs.Clear();
        if (subNavigation is not null)
        {
            foreach (var tab in subNavigation.Tabs.ToList()) if (tab && !tab.IsDestroyed) DestroyNow(tab.GameObject);
            subNavigation.InitializeSubNavigation(GetSubNavigation());
            // The lit tab's caption in the strip's red would vanish on its red tab: the marked caption of the other strips.
            subNavigation.MarkCaptions(PanelMenuSettings.TabCaptionMarked);
            (subNavigation as PanelMenuStoreNavigation)?.BindTabs(customTabs);
        }
        else GetSubNavigation();
        var parent = pagesRoot ?? GameObject;
        for (int i = 0; i < customTabs.Length; i++)
        {
            var page = UIGridExtension.AddChild<PanelMenuTab>(parent, TabTemplate);
            if (page is null) break;
            page.title = customTabs[i];
            page.GameObject.Name = "Panel" + customTabs[i];
            PlacePage(page);
            page.GameObject.SetActive(false);
            panelTabs.Add(page);
        }
        for (int i = 0; i < panelTabs.Count; i++) LoadTabObjects(i, true);
        _state = Math.Min(_state, panelTabs.Count - 1);
    }

    /// <summary>
    /// A page's window starts at the navigation bar's edge and takes the rest of the UI width, 772 high, 46 below
    /// the strip. The page itself moves by the window's centre so its rows stay centred in it.
    /// </summary>
    void PlacePage(PanelMenuTab page)
    {
        float w = UIManager.RelativeSize.X > 0 ? UIManager.RelativeSize.X : UIRoot.UnitWidth;
        float n = (UIManager.Instance?.GetPanelNavigation() as PanelMenuNavigation)?.spriteBackground?.Width ?? 0f;
        float centre = n * 0.5f - 10f;
        page.Transform.LocalPosition = new Vector3(centre, PageDrop, 0f);
        if (page.panel is not null) page.panel.Size = new Vector2(w - n, PageHeight);
        if (page.widgetOfferMessage is not null)
        {
            var m = page.widgetOfferMessage.Transform.LocalPosition;
            page.widgetOfferMessage.Transform.LocalPosition = new Vector3(n * 0.5f - centre, m.Y, m.Z);
        }
        if (page.scrollBar is not null)
        {
            // The bar runs down the window's right edge.
            var b = page.scrollBar.Transform.LocalPosition;
            page.scrollBar.Transform.LocalPosition = new Vector3((w - n) * 0.5f - page.scrollBar.Width, b.Y, b.Z);
            page.scrollBar.Height = PageHeight - 40f;
            page.scrollBar.scrollView ??= page.scrollview;
        }
        if (page.scrollview?.GetComponent<UICollider>() is { } drag) drag.Size = new Vector2(w - n, PageHeight);
        if (page.table is not null)
        {
            var t = page.table.Transform.LocalPosition;
            page.table.Transform.LocalPosition = new Vector3(t.X, PageHeight * 0.5f, t.Z);
        }
    }

    /// <summary>A horizontal strip's bar and drag area for a strip of that width.</summary>
    public static void InitScroll(UIScrollBar? scrollBar, UICollider? drag, int width)
    {
        if (scrollBar is not null)
        {
            scrollBar.Width = width - 32;
            scrollBar.ThumbWidth = width - 40;
        }
        if (drag is not null) drag.Size = new Vector2(width, 758);
    }

    /// <summary>A row of count cells: centred when the UI is wider than the row, else started 8 units from the left edge.</summary>
    public static void ResetGrid(UIGrid grid, int count)
    {
        float w = UIManager.RelativeSize.X > 0 ? UIManager.RelativeSize.X : UIRoot.UnitWidth;
        var p = grid.Transform.LocalPosition;
        // The grid places its first cell's centre at its origin: centring moves the origin back by half the row.
        int cells = 0;
        for (int i = 0; i < grid.Transform.ChildCount; i++) if (!grid.HideInactive || grid.Transform.GetChild(i).GameObject.ActiveSelf) cells++;
        float x = w > grid.CellWidth * count ? -(Math.Max(cells, 1) - 1) * grid.CellWidth * 0.5f : grid.CellWidth * 0.5f - w * 0.5f + 8f;
        grid.Transform.LocalPosition = new Vector3(x, w > grid.CellWidth * count ? 0f : p.Y, p.Z);
        grid.Reposition();
    }

    /// <summary><see cref="ResetGrid"/> after 0.2 s of real time, once the cells exist.</summary>
    public IEnumerator DelayedResetGrid(UIGrid grid, int index)
    {
        yield return WaitRealSeconds.For(0.2f);
        if (grid && !grid.IsDestroyed) ResetGrid(grid, index);
    }

    protected override void PrepareEnablePanel(bool instant)
    {
        FadeStrip(1f, delayOn);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Transition", false);
        UIManager.RaiseMenuSubstateChange(1, 1);
        // A catalogue that came (or changed) after the screen was built gives its tabs now.
        if (customTabs.Length == 0 || panelTabs.Count == 0 || !ReferenceEquals(storeController?.CatalogueSeen, GameManager.virtualItems))
        {
            storeController?.Init();
            BuildTabs();
        }
        storeController?.Enable();
        // The store covers the menu scene: its territory map would only show through.
        MenuManager.Instance?.map?.GameObject.SetActive(false);
        if (UIStoreController.isOnSale) UpdateSaleBadgeState();
        if (tabIndex > 0 && tabIndex < panelTabs.Count) Layout(panelTabs[tabIndex]);
        tabIndex = -1;
        GameObject.SetActive(true);
        var key = cacheSubNav.Length > 0 ? cacheSubNav : StoreConstants.OFFER_TAB;
        cacheSubNav = "";
        StoreSubNavigate(key);
    }

    protected override void PrepareDisablePanel(bool instant)
    {
        FadeStrip(0f, delayOff);
        if (!instant) AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Transition", false);
        UIManager.RaiseMenuSubstateChange(0, 1);
    }

    /// <summary>The tab strip fades with the panel's own opening and closing times.</summary>
    void FadeStrip(float to, float over)
    {
        if (widgetStrip is null) return;
        TweenAlpha.Begin(widgetStrip.GameObject, over, to).Ease = Ease.EaseInOut;
    }

    protected override void CompleteDisablePanel()
    {
        ReportTabLeft(true);
        KXA.storeState = -1;
        KXA.storeItemsOpened = 0;
        KXA.storeItemOpenedPerTab = 0;
    }

    void ReportTabLeft(bool leaving)
    {
        if (KXA.storeState < 0 || CurrentPage is not { } page) return;
        if (KXA.isHudGoldKXA && page.title == StoreConstants.GOLD_TAB) KXA.OnStopHudGoldKXA(GetBadgeCount(StoreConstants.GOLD_TAB));
        else if (KXA.isHudGemKXA && page.title == StoreConstants.GEM_TAB) KXA.OnStopHudGemKXA(GetBadgeCount(StoreConstants.GEM_TAB));
        if (leaving || tabBadgeCounter is not null) KXA.OnStoreTab(GetBadgeCount(page.title));
    }

    /// <summary>Shows the tab of that key; while hidden the key waits for the next opening. An unknown key opens tab 0.</summary>
    public void StoreSubNavigate(string obj)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            cacheSubNav = obj ?? "";
            return;
        }
        cacheSubNav = "";
        int i = Array.IndexOf(customTabs, obj);
        ChangeState(i < 0 ? 0 : i);
    }

    void OnStoreSubNavigation(int newState) => ChangeState(newState);

    void OnStripPressed(PanelMenuSubNavigation.SubNavType type, int sub, int index)
    {
        if (type == PanelMenuSubNavigation.SubNavType.STORE && GameObject.ActiveInHierarchy) ChangeState(index);
    }

    /// <summary>Shows tab newState (reloading it even when it is the current one).</summary>
    public void ChangeState(int newState)
    {
        bool changed = newState != _state;
        if (changed) ReportTabLeftOnSwitch();
        KXA.OnScreen((KXA.eScreenNames)((int)KXA.eScreenNames.Store_Tab_0 + Math.Clamp(newState, 0, 6)));
        CurrentPage?.GameObject.SetActive(false);
        if (changed) KXA.storeItemOpenedPerTab = 0;
        if (newState >= 0 && newState < panelTabs.Count)
        {
            panelTabs[newState].GameObject.SetActive(true);
            LoadTabObjects(newState, false);
        }
        _state = newState;
        KXA.storeState = newState;
        if (newState >= 0 && newState < panelTabs.Count) subNavigation?.SetNavigationObject(newState);
    }

    void ReportTabLeftOnSwitch()
    {
        if (KXA.storeState < 0 || CurrentPage is not { } page) return;
        if (KXA.isHudGoldKXA && page.title == StoreConstants.GOLD_TAB) KXA.OnStopHudGoldKXA(GetBadgeCount(StoreConstants.GOLD_TAB));
        else if (KXA.isHudGemKXA && page.title == StoreConstants.GEM_TAB) KXA.OnStopHudGemKXA(GetBadgeCount(StoreConstants.GEM_TAB));
        if (tabBadgeCounter is not null) KXA.OnStoreTab(GetBadgeCount(page.title));
    }

    // ---- loading a tab ----

    public void LoadTabObjects(int index, bool setBadgeCount)
    {
        if (index < 0 || index >= panelTabs.Count || index >= customTabs.Length) return;
        string key = customTabs[index];
        var page = panelTabs[index];
        var list = UIStoreController.Products.Where(p => p is not null && p.tab == key && p.isVisible).OrderBy(p => p.order).ToList();
        if (key == StoreConstants.OFFER_TAB) AddSpecialOffers(list);
        if (key != StoreConstants.OFFER_TAB && page.storeObjects.Count > 0 && !setBadgeCount)
        {
            tabIndex = index;
            StashScroll(page, key, list);
            return;
        }
        // The shown tab built again in place (the store's refresh after a purchase, a sale, an offer's change) stays
        // where the player scrolled it; a tab shown anew starts at its top.
        var kept = index == _state && !setBadgeCount ? ScrollSpot(page) : null;
        if (!setBadgeCount) ClearPage(page);
        List<UIProduct> Part(UIProductCategory c) => list.Where(p => p.category == c).OrderBy(p => p.order).ToList();
        var offers = Part(UIProductCategory.OFFER);
        var chests = Part(UIProductCategory.CHEST);
        var gold = Part(UIProductCategory.GOLD);
        var gems = Part(UIProductCategory.GEM);
        var health = Part(UIProductCategory.HEALTH);
        var energy = Part(UIProductCategory.ENERGY);
        var discounted = list.Where(p => p.isOnDiscount).ToList();
        int count = key == StoreConstants.OFFER_TAB ? offers.Count : discounted.Count;
        tabBadgeCounter ??= new Dictionary<string, int>(StringComparer.Ordinal);
        bool known = tabBadgeCounter.TryGetValue(key, out var before);
        tabBadgeCounter[key] = count;
        if (!known || before != count)
        {
            ShowSaleBadge(index, discounted.Count > 0);
            UpdateStoreBadgeCount();
        }
        if (setBadgeCount) return;
        int group = 0;
        float y = 0;
        if (offers.Count > 0) y = AddGroup(page, index, group++, offers, OfferTileTemplate, UIProductCategory.OFFER, y);
        if (chests.Count > 0) y = AddGroup(page, index, group++, chests, ChestTileTemplate, UIProductCategory.CHEST, y);
        if (gold.Count > 0) y = AddGroup(page, index, group++, gold, ItemTileTemplate, UIProductCategory.GOLD, y);
        if (gems.Count > 0) y = AddGroup(page, index, group++, gems, ItemTileTemplate, UIProductCategory.GEM, y);
        if (health.Count > 0) y = AddGroup(page, index, group++, health, ItemTileTemplate, UIProductCategory.HEALTH, y);
        if (energy.Count > 0) y = AddGroup(page, index, group++, energy, ItemTileTemplate, UIProductCategory.ENERGY, y);
        if (list.Exists(p => p.category == UIProductCategory.CARD)) AddCardGroup(page, group, key, y);
        bool emptyOffers = page.title == StoreConstants.OFFER_TAB && page.storeObjects.Count == 0;
        page.widgetOfferMessage?.SetActive(emptyOffers);
        if (page.labelGroupName is not null)
        {
            if (emptyOffers) page.labelGroupName.Text = "";
            page.labelGroupName.GameObject.SetActive(false);
        }
        tabIndex = index;
        Layout(page);
        if (kept is { } spot) Restore(page, spot);
        StashScroll(page, key, list);
    }

    static (System.Numerics.Vector3 Position, System.Numerics.Vector2 Clip)? ScrollSpot(PanelMenuTab page) =>
        page.scrollview is { } v ? (v.Transform.LocalPosition, v.Panel?.ClipOffset ?? default) : null;

    static void Restore(PanelMenuTab page, (System.Numerics.Vector3 Position, System.Numerics.Vector2 Clip) spot)
    {
        if (page.scrollview is not { } v) return;
        v.Transform.LocalPosition = spot.Position;
        if (v.Panel is { } p) p.ClipOffset = spot.Clip;
    }

    void StashScroll(PanelMenuTab page, string key, List<UIProduct> list)
    {
        if (key != StoreConstants.ITEM_TAB || !isFromStash) return;
        isFromStash = false;
        if (page.storeObjects.Count == 0) return;
        // The energy goods follow the healing ones: scroll past those once the page is laid out.
        float share = list.Count(p => p.category == UIProductCategory.HEALTH) / (float)page.storeObjects.Count;
        page.StartRoutine(page.DelayedScrollToValue(share, 0.4f));
    }

    void ClearPage(PanelMenuTab page)
    {
        if (page.table is not null)
            foreach (var child in page.table.Transform.Children.ToList()) DestroyNow(child.GameObject);
        page.storeObjects.Clear();
    }

    /// <summary>One titled group of tiles under the page's table; answers the y below it.</summary>
    float AddGroup(PanelMenuTab page, int pageIndex, int count, List<UIProduct> products, string template, UIProductCategory category, float y)
    {
        if (page.table is null) return y;
        var group = UIGridExtension.AddChild<PanelMenuStoreObjectGroup>(page.table, StoreConstants.PanelMenuStoreObjectGroup_PATH);
        if (group is null) return y;
        group.GameObject.Name = "Group" + count.ToString(CultureInfo.InvariantCulture);
        var tileParent = group.tableObjects?.GameObject ?? group.GameObject;
        for (int i = 0; i < products.Count; i++)
        {
            var tile = UIGridExtension.AddChild<PanelMenuStoreObject>(tileParent, template);
            if (tile is null) break;
            TilesCreated++;
            page.TilesCreated++;
            tile.GameObject.Name = "Product" + i.ToString(CultureInfo.InvariantCulture);
            tile.InitProduct(page.storeObjects.Count);
            // The page scrolls vertically; a tile's rows do not scroll across.
            if (tile is PanelMenuStoreOfferObject offer) offer._scrollVertical = page.scrollview;
            tile.EnableProduct(products[i], true);
            page.storeObjects.Add(tile);
        }
        if (group.tableObjects is { } grid)
        {
            var p = grid.Transform.LocalPosition;
            grid.Transform.LocalPosition = new Vector3(-157f - TileWidth * 1.5f, p.Y, p.Z);
            grid.Reposition();
        }
        if (group.labelGroupName is not null) group.labelGroupName.Text = LocalizedText.Get("k_" + Qorvanguard.Game.Rules.EnumNames<UIProductCategory>.Name(category));
        if (count == 0)
        {
            if (group.labelGroupName is not null)
            {
                var lp = group.labelGroupName.Transform.LocalPosition;
                group.labelGroupName.Transform.LocalPosition = new Vector3(58f - 600f, lp.Y, lp.Z);
            }
            group.spriteSeparator?.GameObject.SetActive(false);
        }
        group.Transform.LocalPosition = new Vector3(0, y, 0);
        int perLine = Math.Max(1, group.tableObjects?.MaxPerLine ?? 5);
        int rows = (products.Count + perLine - 1) / perLine;
        return y - GroupTitle - rows * TileHeight;
    }

    /// <summary>The card tiles of the tab that shows the card offers; empty before it is built.</summary>
    public readonly List<PanelMenuSquadCardObject> cardTiles = [];

    /// <summary>
    /// The card offers picked for this tab's CARD products, one card tile each, after the other groups. A tile's
    /// index lies past the page's product tiles, so a purchase flashes none of them.
    /// </summary>
    void AddCardGroup(PanelMenuTab page, int count, string key, float y)
    {
        cardTiles.Clear();
        if (page.table is null || GameManager.ProgressionData?.storeActivities.cardConfiguration is not { } cards) return;
        var offers = cards.GetProducts(UIStoreController.Products).Where(p => p.tab == key).ToList();
        if (offers.Count == 0) return;
        var group = UIGridExtension.AddChild<PanelMenuStoreObjectGroup>(page.table, StoreConstants.PanelMenuStoreObjectGroup_PATH);
        if (group is null) return;
        group.GameObject.Name = "Group" + count.ToString(CultureInfo.InvariantCulture);
        var tileParent = group.tableObjects?.GameObject ?? group.GameObject;
        for (int i = 0; i < offers.Count; i++)
        {
            var tile = UIGridExtension.AddChild<PanelMenuSquadCardObject>(tileParent, CardTileTemplate);
            if (tile is null) break;
            tile.GameObject.Name = "Card" + i.ToString(CultureInfo.InvariantCulture);
            // The squad screens' card takes a drag as a tap otherwise; on the page it scrolls as the other tiles do.
            if (tile.GetComponent<UIDragScrollView>() is null) tile.GameObject.AddComponent<UIDragScrollView>();
            tile.Transform.LocalScale = new Vector3(CardTileScale, CardTileScale, 1f);
            tile.InitProduct(page.storeObjects.Count + i);
            tile.EnableProduct(PanelPopupPurchase.CardTile(offers[i]), 1.5f);
            cardTiles.Add(tile);
        }
        if (group.tableObjects is { } grid)
        {
            var p = grid.Transform.LocalPosition;
            grid.Transform.LocalPosition = new Vector3(-157f - TileWidth * 1.5f, p.Y, p.Z);
            grid.Reposition();
        }
        if (group.labelGroupName is not null) group.labelGroupName.Text = LocalizedText.Get("k_CARD");
        group.Transform.LocalPosition = new Vector3(0, y, 0);
    }

    void Layout(PanelMenuTab page)
    {
        page.scrollview?.ResetPosition();
    }

    /// <summary>
    /// The special offers the offers tab lacks: the starter pack for a player who has spent nothing, and the offer
    /// on sale of every started event that carries offers, each with its window ending 2 s after the offer's.
    /// </summary>
    void AddSpecialOffers(List<UIProduct> list)
    {
        if (IsNpu && GameManager.StarterPack?.ActiveOffer is { State: StarterPackOffer.eState.Active } pack
            && GetSpecialOffer(pack.PackName, pack.StartTimeStamp, pack.EndTimeStamp + 2) is { } starter && !HasContainProduct(starter, list))
            list.Add(starter);
        eventsWithOffers = StartedEventsWithOffers();
        foreach (var e in eventsWithOffers)
            if (e.offers?.ActiveOffer is { IsActive: true } offer
                && GetSpecialOffer(offer.ProductName, offer.StartTimeStamp, offer.EndTimeStamp + 2) is { } product && !HasContainProduct(product, list))
                list.Add(product);
    }

    /// <summary>Every started event with offers, entered or not.</summary>
    static List<Events.EventData> StartedEventsWithOffers() =>
        GameManager.EventManager?.GetEventsWithOffers(Online.KX_AsyncMultiplayer.KX_LeagueStatus.Started, false) ?? [];

    /// <summary>The store's product of that name with its offer window set to the given times and refreshed; null without one.</summary>
    public static UIProduct? GetSpecialOffer(string name, long startTime, long endTime)
    {
        var product = UIStoreController.Products.Find(p => p is not null && p.name == name);
        if (product is null) return null;
        product.offerStarts = startTime;
        product.offerEnds = endTime;
        product.UpdateOffer(GameManager.TimeInSeconds);
        return product;
    }

    public static bool HasContainProduct(UIProduct prod, List<UIProduct> productList) => productList.Exists(p => p.name == prod.name);

    // ---- badges ----

    public void UpdateSaleBadgeState()
    {
        for (int i = 0; i < customTabs.Length; i++)
        {
            string key = customTabs[i];
            ShowSaleBadge(i, UIStoreController.Products.Exists(p => p is not null && p.tab == key && p.isVisible && p.isOnDiscount));
        }
    }

    /// <summary>A tab's sale badge, with its word.</summary>
    void ShowSaleBadge(int index, bool flag)
    {
        subNavigation?.SetBatchText(index, flag ? LocalizedText.Get("k_LT_SALE") : "");
    }

    public void UpdateStoreBadgeCount() => PanelMenuNavigation.RaiseStoreItemRefresh(tabBadgeCounter?.Values.Sum() ?? 0);

    public int GetBadgeCount(string tabName) => tabBadgeCounter is not null && tabBadgeCounter.TryGetValue(tabName, out var n) ? n : 0;

    // ---- purchases ----

    void OnStoreAttemptPurchase(UIProduct product, int index)
    {
        if (InTransition) return;
        productIndex = index;
        storeController?.OnBuy(product);
    }

    /// <summary>A card widget's buy on another screen: the card product of that name, through this screen's store.</summary>
    void OnCardTileBuy(CardProductTile tile, int index)
    {
        if (UIStoreController.GetProduct(tile.Name) is { } product) OnStoreAttemptPurchase(product, index);
    }

    void OnStorePurchaseEffect()
    {
        // Only a tile of the page shown can flash: card buys from other screens name indices of their own.
        if (productIndex >= 0 && _state > 0 && CurrentPage is { } page && productIndex < page.storeObjects.Count)
            page.storeObjects[productIndex].EffectProduct();
        productIndex = -1;
        if (GameManager.ChestManager is { PendingRewards.Count: > 0 } chests)
        {
            UIManager.Instance?.ShowBlocker();
            UIManager.ShowRewards(new List<Qorvanguard.Game.Rewards.RewardData>(chests.PendingRewards), OnPurchaseComplete);
        }
    }

    void OnPurchaseComplete()
    {
        GameManager.ChestManager?.ResetPendingRewards();
        UIManager.Instance?.HideBlocker();
    }

    /// <summary>
    /// An offer bought: the first event whose offer on sale names the product counts one purchase. The events the
    /// offers tab last found come first; an event that started since (its offer bought from the news feed before
    /// the tab showed it) is looked up now, so its limit still holds.
    /// </summary>
    void OnProductPurchaseSuccess(UIProduct purchasedProduct)
    {
        var events = eventsWithOffers ?? [];
        foreach (var e in events.Concat(StartedEventsWithOffers().Except(events)))
        {
            if (e.offers?.ActiveOffer is not { } offer || offer.ProductName != purchasedProduct.name) continue;
            offer.Purchased(1);
            return;
        }
    }

    /// <summary>The store controller's message after an offer purchase.</summary>
    public void LoadOfferObjects() => MenuScreenLinks.RaiseStoreSubNavigationWithText(StoreConstants.OFFER_TAB);

    /// <summary>The store controller's message after a card purchase: the card offers' tab is built again.</summary>
    public void LoadCardObjects()
    {
        int i = Array.FindIndex(customTabs, k => UIStoreController.Products.Exists(p => p is not null && p.category == UIProductCategory.CARD && p.tab == k));
        if (i < 0 || i >= panelTabs.Count) return;
        panelTabs[i].storeObjects.Clear();
        if (i == _state && GameObject.ActiveInHierarchy) LoadTabObjects(i, false);
    }

    public void LoadStoreObjects()
    {
        if (_state >= 0) ChangeState(_state);
    }

    void OnStoreRefresh()
    {
        foreach (var page in panelTabs) page.storeObjects.Clear();
        UpdateSaleBadgeState();
        if (_state >= 0 && GameObject.ActiveInHierarchy) ChangeState(_state);
    }

    void OnStoreConnect(bool connect)
    {
        isStoreConnectOn = connect;
        KXAdSupportManager.ShowInterstitialAd_Delay("store", 2f, null);
        panelConnect?.GameObject.SetActive(connect);
    }
}

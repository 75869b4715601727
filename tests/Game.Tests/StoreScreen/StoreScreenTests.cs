/*
 * Drives the store panel inside a menu built for the test, then checks what the player would see,
 * what is charged and what is handed over. Tests that need the menu call LoadMenu, which sets
 * static game state, creates the menu panels and moves to HOME; they then open the store with
 * Click or raise a tab change through MenuScreenLinks. Frames have to be run before layout,
 * animation, timers or drawing can be read, so actions are followed by Host.RunFrames or RunFor.
 * Products come from P and Catalogue, or from the fixture catalogue in tests about real names and
 * layout. Since the controllers, events, links and managers are static, Dispose puts them back
 * after each test.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Pricing;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Tests.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Ui.Fight;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.StoreScreen;

/// <summary>The store screen inside the loaded menu: its tabs, pages, tiles, badges and what a purchase leaves.</summary>
[Trait("Category", "StorePurchase")]
public sealed class StoreScreenTests(Xunit.Abstractions.ITestOutputHelper output) : ShellTest
{
    /// <summary>
    /// Collects the values raised by the navigation bar's store badge event from LoadMenu onwards,
    /// so the last element is the latest sum. xUnit builds a new instance for each test, which is
    /// why the list starts empty.
    /// </summary>
    readonly List<int> storeBadges = [];
    /// <summary>
    /// Set by LoadMenu and null until then. Tests read its wallet to prove what a purchase took.
    /// </summary>
    Game.Player.PlayerData player = null!;

    /// <summary>
    /// xUnit calls this after each test, including a failed one. What it resets is static and would
    /// otherwise carry one test's catalogue, tab order, links or running event into the next.
    /// </summary>
    public override void Dispose()
    {
        // LoadMenu replaces this delegate with one returning the test's own order string, so the
        // lookup of the platform variable has to be put back here.
        PanelMenuStore.TabsOrder = static () => Qorvanguard.Game.Platform.PluginsManager.GetVariableValue(PanelMenuStore.TabsOrderVariable);
        PanelMenuStore.ResetEventsForTests();
        UIStoreController.ResetForTests();
        MenuScreenLinks.ResetForTests();
        RewardServices.ResetForTests();
        // The manager is disposed while it can still be reached and only then dropped. Tests that
        // ran no event leave it null, hence the conditional call.
        GameManager.EventManager?.Dispose();
        GameManager.EventManager = null;
        Game.Events.EventManager.ResetForTests();
        Game.Events.EventData.ResetForTests();
        Game.Events.EventOffer.ResetForTests();
        // The base class goes last, so the store and event resets above still run before the
        // shell's own teardown.
        base.Dispose();
    }

    /// <summary>The market event running for a week from a minute ago; its first offer (one "Offer_WarBundle", 10 h) is on sale.</summary>
    static Game.Events.EventData MarketEvent()
    {
        // Starts from the recorded "offers" event and overwrites only its eligibility, status and
        // times, so the offers themselves stay as recorded while the event counts as running now.
        var league = Game.Tests.LiveEvents.Records.EventContentTests.Read("offers");
        league.bIsEligible = true;
        league.Status = Game.Online.KX_AsyncMultiplayer.KX_LeagueStatus.Started;
        league.startTimeStamp = GameManager.TimeInSeconds - 60;
        league.endTimeStamp = league.startTimeStamp + 7 * 86400;
        // Kept consistent with the two timestamps: the event began 60 s ago and lasts 7 * 86400 =
        // 604800 s, so 604740 s remain, which equals the end minus now.
        league.timeRemaining = 7 * 86400 - 60;
        // The new manager is published through GameManager because the store finds running events
        // there; a test chooses whether this happens before or after LoadMenu.
        GameManager.EventManager = new Game.Events.EventManager();
        var market = GameManager.EventManager.AddEvent(league, false)!;
        // The manager's periodic step puts the first offer on sale.
        market.offers!.ActiveOffer!.Update();
        return market;
    }

    /// <summary>
    /// Builds a product holding exactly one bundle item. originalAmount equals amount, so the price
    /// starts uncut, and a test that wants a discount sets the discount fields afterwards.
    /// </summary>
    static UIProduct P(string name, UIProductCategory category, string tab, int order = 0, UIProductCategory price = UIProductCategory.GOLD, float amount = 100, int quantity = 1)
    {
        var p = new UIProduct { name = name, category = category, tab = tab, order = order, priceCategory = price, amount = amount, originalAmount = amount, quantity = quantity };
        // Picks the reward the single item grants. Categories outside these four, such as OFFER,
        // get NONE, so buying them charges the price without a currency or healing reward from
        // this item.
        var type = category switch
        {
            UIProductCategory.GOLD => eRewardType.CURRENCY_SOFT,
            UIProductCategory.GEM => eRewardType.CURRENCY_HARD,
            UIProductCategory.HEALTH => eRewardType.HEAL_SMALL,
            UIProductCategory.ENERGY => eRewardType.ENERGY_SMALL,
            _ => eRewardType.NONE,
        };
        // A chest is identified by its chest type and counts as one whatever quantity was passed;
        // other goods carry the product's quantity on the item as well, so tile text and reward
        // agree.
        p.bundleitems.Add(category == UIProductCategory.CHEST
            ? new UIItem { category = category, chest = eChestType.SILVER_STORE, quantity = 1 }
            : new UIItem { category = category, rewardType = type, quantity = quantity });
        return p;
    }

    /// <summary>
    /// Returns new products on each call, so a test may change or add to them freely. It covers
    /// five tabs, with two products each for chests, gold and items and one each for offers and
    /// gems; tests rely on these counts and prices.
    /// </summary>
    static List<UIProduct> Catalogue() =>
    [
        P("Offer_A", UIProductCategory.OFFER, StoreConstants.OFFER_TAB, 5, UIProductCategory.GEM, 60),
        P("Chest_A", UIProductCategory.CHEST, StoreConstants.CHEST_TAB, 1, UIProductCategory.GOLD, 300),
        P("Chest_B", UIProductCategory.CHEST, StoreConstants.CHEST_TAB, 2, UIProductCategory.GOLD, 400),
        P("Gold_A", UIProductCategory.GOLD, StoreConstants.GOLD_TAB, 9, UIProductCategory.GEM, 10, 500),
        P("Gold_B", UIProductCategory.GOLD, StoreConstants.GOLD_TAB, 10, UIProductCategory.GEM, 20, 1200),
        P("Gem_A", UIProductCategory.GEM, StoreConstants.GEM_TAB, 1, UIProductCategory.NONE, 0, 80),
        P("Heal_A", UIProductCategory.HEALTH, StoreConstants.ITEM_TAB, 1, UIProductCategory.GOLD, 150, 3),
        P("Energy_A", UIProductCategory.ENERGY, StoreConstants.ITEM_TAB, 2, UIProductCategory.GOLD, 200, 5),
    ];

    (UIManager Ui, PanelMenuStore Store) LoadMenu(List<UIProduct>? products = null, string? order = null)
    {
        // Set before the panels are created, because the tabs are laid out from this order. A null
        // order makes the store fall back to the category order.
        PanelMenuStore.TabsOrder = () => order;
        player = LocalPlayer();
        // The caps of 5,000,000 lie far above the starting balances, so no reward in these tests
        // is cut by a full wallet.
        var vars = new GameVariables { PlayerWallet = new WALLET_DATA { GoldMax = 5_000_000, GemsMax = 5_000_000, GemsToGold = 50 } };
        BalanceData.GameVariables = vars;
        // The baseline for the wallet checks: 5000 gold and 500 gems. Buying the 200 gold energy
        // pack, for example, must leave 4800.
        player.Wallet.Init(5000, 500);
        GameManager.ProgressionData = new PlayerProgressionData();
        RewardServices.CreateChestManager();
        // With null the controller is left without products, which is how a test reproduces a
        // catalogue that arrives after the menu.
        if (products is not null) UIStoreController.UseProductsForTests(products);
        // Subscribed before the panels exist, so the badge sum raised while the menu is loading is
        // heard too.
        Nav.OnStoreItemRefreshEvent += storeBadges.Add;
        ui = new GameObject("UIManager").AddComponent<UIManager>();
        // All menu panels are created, not just the store, because the tests also use the
        // navigation bar, the player bar and the reward panel.
        foreach (var id in UIManager.MenuPanels) ui.Create(id);
        Host.RunFrames(2);
        // Puts the state machine in the menu with no current or previous screen, so the next line
        // is a real transition into HOME.
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.NULL, UIManager.MenuState.NULL, UIManager.GameState.NULL);
        ui.OnMenuUITransition(UIManager.MenuState.HOME);
        // Gives the HOME transition time to finish before a test begins to click.
        Host.RunFrames(20);
        return (ui, (PanelMenuStore)ui[UIPanelId.MenuStore]!);
    }

    /// <summary>
    /// The manager made by LoadMenu, kept in a field so that Click and Panel can find panels
    /// without being handed it.
    /// </summary>
    UIManager ui = null!;

    /// <summary>
    /// Written in the form Click expects, a panel name, a slash and the node's path. The node comes
    /// from the navigation panel itself, so a reordered bar does not break the tests.
    /// </summary>
    static readonly string StoreButton = "PanelMenuNavigation/" + PanelMenuNavigation.ButtonPath(PanelMenuNavigation.NavigationState.STORE);

    /// <summary>A click on a node of a menu panel, by the panel's name and the node's path ("PanelMenuNavigation/Nav_6", the store's button).</summary>
    void Click(string path)
    {
        // Only the first slash separates: "PanelMenuPlayer/Top/GroupCurrency/GemsBack" gives the
        // panel "PanelMenuPlayer" and the node "Top/GroupCurrency/GemsBack".
        int slash = path.IndexOf('/');
        var panel = Panel(path[..slash]);
        // A missing node throws with its full path, so a renamed button fails here and not later
        // as an unexplained wrong tab.
        var go = panel.Transform.Find(path[(slash + 1)..])?.GameObject ?? throw new InvalidOperationException("no " + path);
        // A press-and-release button hears the press; a plain button the click.
        if (!UIEvents.Send(go, UIEvents.Click))
        {
            // Reached only when nobody listened for a click. The press must find a listener,
            // otherwise the test fails with the path; the release then completes the gesture.
            Assert.True(UIEvents.Send(go, UIEvents.Press, true), path);
            UIEvents.Send(go, UIEvents.Press, false);
        }
        // Leaves time for the panel change and its fades, so callers can check the result straight
        // away.
        Host.RunFrames(20);
    }

    /// <summary>
    /// Knows only the two panels the tests click on. Another name throws, so a test that clicks
    /// elsewhere has to add its panel here.
    /// </summary>
    PanelBase Panel(string name) => name switch
    {
        "PanelMenuNavigation" => ui.GetPanelNavigation()!,
        "PanelMenuPlayer" => ui[UIPanelId.MenuPlayer]!,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Loads without an order string, so the tabs come in category order: offers lead although
    /// Chest_A has order 1 and Offer_A has order 5.
    /// </summary>
    [Fact]
    public void The_bar_opens_the_offers_tab_with_its_groups_and_tiles()
    {
        var (_, store) = LoadMenu(Catalogue());
        Click(StoreButton);
        Assert.True(store.GameObject.ActiveInHierarchy);
        Assert.Equal(["k_LT_OFFERS", "k_LT_CHESTS", "k_LT_ITEM", "k_LT_GOLD", "k_LT_GEMS"], PanelMenuStore.customTabs);
        Assert.Equal(0, store.State);
        var strip = Assert.IsType<PanelMenuStoreNavigation>(store.subNavigation);
        Assert.Equal(5, strip.Tabs.Count);
        // Each reference is the tab of its key, wherever the order put it.
        Assert.Equal(new[] { "Nav_0", "Nav_1", "Nav_2", "Nav_3", "Nav_4" },
            new[] { strip.widgetOffers, strip.widgetChests, strip.widgetCharacter, strip.widgetGold, strip.widgetGems }.Select(g => g?.Name));
        var page = store.CurrentPage!;
        Assert.Equal(["Offer_A"], page.storeObjects.Select(t => t.Product!.name));
        Assert.IsType<PanelMenuStoreOfferObject>(page.storeObjects[0]);
    }

    /// <summary>
    /// In the first row the variable names gold and offers, so gold precedes offers despite orders
    /// 9 and 5, and the unnamed chests come ahead of both. In the null row orders are ignored and
    /// offers precede chests although theirs are 5 and 1.
    /// </summary>
    [Theory]
    [InlineData("k_LT_GOLD,k_LT_OFFERS", "k_LT_CHESTS k_LT_GOLD k_LT_OFFERS")]
    [InlineData(null, "k_LT_OFFERS k_LT_CHESTS k_LT_GOLD")]
    [InlineData("", "k_LT_CHESTS k_LT_OFFERS k_LT_GOLD")]
    public void Tabs_follow_the_order_variable_then_order_and_without_it_the_category(string? order, string tabs)
    {
        // Listed in neither expected order, so a pass cannot come from the input sequence
        // surviving unsorted.
        var products = new[]
        {
            P("O", UIProductCategory.OFFER, StoreConstants.OFFER_TAB, 5),
            P("G", UIProductCategory.GOLD, StoreConstants.GOLD_TAB, 9),
            P("C", UIProductCategory.CHEST, StoreConstants.CHEST_TAB, 1),
        };
        Assert.Equal(tabs, string.Join(' ', PanelMenuStore.OrderedTabs(products, order)));
        // A gold product listed on the items tab sorts as gold and shows there.
        var onItems = P("G2", UIProductCategory.GOLD, StoreConstants.ITEM_TAB, 0);
        // G2 has the gold category, which the variable ranks first, so its items tab stands ahead
        // of offers. The chest tab still leads because it is unnamed, even though G2's order 0 is
        // lower than the chest's 1.
        Assert.Equal("k_LT_CHESTS k_LT_ITEM k_LT_OFFERS", string.Join(' ', PanelMenuStore.OrderedTabs([products[0], products[2], onItems], "k_LT_GOLD,k_LT_OFFERS")));
    }

    /// <summary>
    /// Follows a requested tab through its life: it is stored while the store is hidden, used by
    /// the next opening, and gone by the one after, which falls back to offers.
    /// </summary>
    [Fact]
    public void A_tab_asked_for_while_hidden_shows_on_opening_and_a_plain_opening_shows_the_offers()
    {
        var (_, store) = LoadMenu(Catalogue());
        // As a finished fade-out leaves it: the opening fades the strip back in.
        store.widgetStrip!.Alpha = 0f;
        // The gem counter in the player bar opens the store on the gems tab, so opening and
        // choosing the tab happen in one click.
        Click("PanelMenuPlayer/Top/GroupCurrency/GemsBack");
        Assert.True(store.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, store.widgetStrip.Alpha);
        Assert.Equal(StoreConstants.GEM_TAB, store.CurrentPage!.title);
        Click("PanelMenuNavigation/Bar/TopBack");
        Assert.False(store.GameObject.ActiveInHierarchy);
        // The store is hidden at this point, so the request cannot change a page; it must be
        // remembered in cacheSubNav until the store opens.
        MenuScreenLinks.RaiseStoreSubNavigationWithText(StoreConstants.GOLD_TAB);
        Assert.Equal(StoreConstants.GOLD_TAB, store.cacheSubNav);
        Click(StoreButton);
        Assert.Equal(StoreConstants.GOLD_TAB, store.CurrentPage!.title);
        Assert.Equal(["Gold_A", "Gold_B"], store.CurrentPage.storeObjects.Select(t => t.Product!.name));
        Click("PanelMenuNavigation/Bar/TopBack");
        // No tab was requested since the last opening. Landing on offers proves that the
        // remembered gold tab was used up and not kept.
        Click(StoreButton);
        Assert.Equal(StoreConstants.OFFER_TAB, store.CurrentPage!.title);
        // A key without a tab must neither throw nor move the store off the tab it is on, which is
        // tab 0 here.
        MenuScreenLinks.RaiseStoreSubNavigationWithText("k_NO_SUCH_TAB");
        Assert.Equal(0, store.State);
    }

    /// <summary>
    /// Offer_A counts on its tab without being discounted, and the gold, chest and healing tabs
    /// have one discounted product each, so the bar hears 1 + 1 + 1 + 1 = 4.
    /// </summary>
    [Fact]
    public void Badges_count_offers_on_the_offers_tab_and_discounts_elsewhere_and_the_bar_hears_their_sum()
    {
        var products = Catalogue();
        // The discounts are set before LoadMenu because the store counts its badges while the menu
        // loads; the store is never opened in this test.
        products.Find(p => p.name == "Gold_A")!.isOnDiscount = true;
        products.Find(p => p.name == "Chest_B")!.isOnDiscount = true;
        products.Find(p => p.name == "Heal_A")!.isOnDiscount = true;
        var (_, store) = LoadMenu(products);
        Assert.Equal(1, store.GetBadgeCount(StoreConstants.OFFER_TAB));
        Assert.Equal(1, store.GetBadgeCount(StoreConstants.GOLD_TAB));
        Assert.Equal(0, store.GetBadgeCount(StoreConstants.GEM_TAB));
        // Only the last value matters, since the event may be raised several times while the
        // panels come up.
        Assert.Equal(4, storeBadges[^1]);
        var strip = store.subNavigation!;
        // The strip's tabs stand in the same sequence as customTabs, so a key's index in one is
        // its index in the other. Looking it up keeps the test independent of the order.
        int gold = Array.IndexOf(PanelMenuStore.customTabs, StoreConstants.GOLD_TAB);
        int gems = Array.IndexOf(PanelMenuStore.customTabs, StoreConstants.GEM_TAB);
        Assert.True(strip.Tabs[gold].SaleBadgeShown);
        Assert.False(strip.Tabs[gems].SaleBadgeShown);
    }

    /// <summary>
    /// TilesCreated only grows, so the difference across an action tells how many tiles it built;
    /// zero means the page was reused.
    /// </summary>
    [Fact]
    public void Tabs_seen_before_create_no_tiles_and_a_refresh_rebuilds_the_current_tab_at_once_and_others_when_shown()
    {
        var (_, store) = LoadMenu(Catalogue());
        Click(StoreButton);
        var visits = new List<int>();
        // Visits three tabs twice. Each holds two products, so the first round must create two
        // tiles a tab and the second none.
        foreach (var key in new[] { StoreConstants.CHEST_TAB, StoreConstants.GOLD_TAB, StoreConstants.ITEM_TAB, StoreConstants.CHEST_TAB, StoreConstants.GOLD_TAB, StoreConstants.ITEM_TAB })
        {
            int before = store.TilesCreated;
            MenuScreenLinks.RaiseStoreSubNavigationWithText(key);
            Host.RunFrames(2);
            visits.Add(store.TilesCreated - before);
        }
        Assert.Equal([2, 2, 2, 0, 0, 0], visits);
        // The offers page is rebuilt on each showing.
        int offers = store.TilesCreated;
        // No frames are run from here on, so the counts also prove that showing a tab builds its
        // tiles within the call.
        MenuScreenLinks.RaiseStoreSubNavigationWithText(StoreConstants.OFFER_TAB);
        Assert.Equal(offers + 1, store.TilesCreated);
        MenuScreenLinks.RaiseStoreSubNavigationWithText(StoreConstants.GOLD_TAB);
        int gold = store.TilesCreated;
        // With an empty product and no sale this serves purely as a refresh. The visible gold tab
        // is rebuilt at once for 2 tiles, while the chest tab is only marked stale.
        UIStoreController.shareInstance!.OnSaleOffer(new UIProduct(), false);
        Assert.Equal(gold + 2, store.TilesCreated);
        // Showing the stale chest tab pays its share of the refresh now: 2 more tiles, 4 in all
        // since the count was taken.
        MenuScreenLinks.RaiseStoreSubNavigationWithText(StoreConstants.CHEST_TAB);
        Assert.Equal(gold + 4, store.TilesCreated);
    }

    /// <summary>
    /// A purchase further down a long page, and the store's refresh that builds the page again, leave the page where
    /// the player had scrolled it (it jumped to the top after each purchase).
    /// </summary>
    [Fact]
    public void A_purchase_keeps_the_page_where_it_was_scrolled()
    {
        var products = Catalogue();
        // Orders 20 to 31 put the twelve packs behind Gold_A and Gold_B, making a page of 14 tiles
        // that is longer than its window. Each added pack costs 10 gems.
        for (int i = 0; i < 12; i++) products.Add(P("Gold_" + i, UIProductCategory.GOLD, StoreConstants.GOLD_TAB, 20 + i, UIProductCategory.GEM, 10, 100 + i));
        var (ui, store) = LoadMenu(products);
        Click(StoreButton);
        MenuScreenLinks.RaiseStoreSubNavigationWithText(StoreConstants.GOLD_TAB);
        Host.RunFrames(3);
        var view = store.CurrentPage!.scrollview!;
        Assert.True(UIRoot.TryGetScreenRect("PanelMenuStore/Pages/Panelk_LT_GOLD/View", out var rect));
        // The pointer stands 8 pixels inside the view's left edge, beside the tiles. A negative
        // wheel value scrolls down, which raises the content's local Y.
        Backend.Wheel(rect.X + 8, rect.Center.Y, -3f);
        Host.RunFrames(2);
        float scrolled = view.Transform.LocalPosition.Y;
        // Guards the checks below: a page that had not moved would pass them even if a purchase
        // sent it back to the top.
        Assert.True(scrolled > 100f);
        // Index 8 lies past the two catalogue packs, so this is an added pack whose price of 10
        // gems must leave 490.
        var tile = store.CurrentPage!.storeObjects[8];
        tile.OnButton_Select();
        // The left button of this popup confirms the purchase.
        PopupManager.Current!.Press(PopupButtonClick.LeftButtonClick);
        Host.RunFrames(30);
        Assert.True(ui.RewardActive);
        Assert.Equal(500L - 10, player.Wallet.Gems);
        var reward = (Qorvanguard.Game.Rewards.Screens.PanelMenuReward)ui[UIPanelId.MenuReward]!;
        // Rewards are presented one after another, so skipping is repeated until the strip closes.
        // The limit of 40 rounds makes a strip that never closes fail below and not hang the run.
        for (int i = 0; i < 40 && ui.RewardActive; i++)
        {
            reward.OnButton_Skip();
            // The rating question that may follow a purchase's rewards: not now.
            PopupManager.Current?.Press(PopupButtonClick.CloseButtonClick);
            Host.RunFrames(15);
        }
        Assert.False(ui.RewardActive, "popup " + PopupManager.Current?.GetType().Name + ", presenting " + reward.Presenting + ", shown " + reward.GameObject.ActiveSelf);
        // Compares the position in local units, with half a unit of tolerance for the scroll
        // settling.
        Assert.Equal(scrolled, store.CurrentPage!.scrollview!.Transform.LocalPosition.Y, 0.5f);
        // The store's refresh (a sale, an offer changed, a purchase that changes the list) builds the page again in place.
        int tiles = store.TilesCreated;
        UIStoreController.shareInstance!.OnSaleOffer(new UIProduct(), false);
        Host.RunFrames(3);
        // Confirms that tiles really were built again; without this, the position check that
        // follows would also pass if the refresh had done nothing.
        Assert.True(store.TilesCreated > tiles);
        Assert.Equal(scrolled, store.CurrentPage!.scrollview!.Transform.LocalPosition.Y, 0.5f);
    }

    /// <summary>
    /// Checks input through the backend's pointer, so hit testing, the view's drag area and the
    /// buttons all take part, unlike tests that raise events directly.
    /// </summary>
    [Fact]
    public void A_long_page_scrolls_one_step_per_wheel_notch_and_follows_a_drag_one_for_one()
    {
        var products = Catalogue();
        for (int i = 0; i < 12; i++) products.Add(P("Gold_" + i, UIProductCategory.GOLD, StoreConstants.GOLD_TAB, 20 + i, UIProductCategory.GEM, 10, 100 + i));
        var (_, store) = LoadMenu(products);
        Click(StoreButton);
        MenuScreenLinks.RaiseStoreSubNavigationWithText(StoreConstants.GOLD_TAB);
        Host.RunFrames(3);
        var view = store.CurrentPage!.scrollview!;
        Assert.True(UIRoot.TryGetScreenRect("PanelMenuStore/Pages/Panelk_LT_GOLD/View", out var rect));
        // The page's margin, beside the tiles: the view itself takes the wheel and the drag.
        var at = new System.Numerics.Vector2(rect.X + 8, rect.Center.Y);
        float y0 = view.Transform.LocalPosition.Y;
        Backend.Wheel(at.X, at.Y, -1f);
        Host.RunFrames(2);
        // One notch must move exactly one WheelStep, already in local units, so no scaling by
        // PixelsPerUnit is needed.
        Assert.Equal(view.WheelStep, view.Transform.LocalPosition.Y - y0, 0.5f);
        float y1 = view.Transform.LocalPosition.Y;
        // The drag goes up the screen by 30 pixels. Local positions are in UI units, so the
        // expected movement is 30 / PixelsPerUnit, not 30.
        Backend.Drag(at, at - new System.Numerics.Vector2(0, 30), frames: 3);
        // The drag itself takes 3 frames; the others show that the page stops where it was
        // released.
        Host.RunFrames(8);
        Assert.Equal(30f / UIRoot.PixelsPerUnit, view.Transform.LocalPosition.Y - y1, 0.5f);
        // A drag that starts on a tile's buy button scrolls the page and buys nothing.
        Assert.True(UIRoot.TryGetScreenRect("PanelMenuStore/Pages/Panelk_LT_GOLD/View/Table/Group0/Tiles/Product1/Buy", out var buy));
        float y2 = view.Transform.LocalPosition.Y;
        // The same gesture starting on a button. The page must move by the same amount, and the
        // release must not count as a click, which would have opened the buying popup.
        Backend.Drag(buy.Center, buy.Center - new System.Numerics.Vector2(0, 30), frames: 3);
        Host.RunFrames(8);
        Assert.Equal(30f / UIRoot.PixelsPerUnit, view.Transform.LocalPosition.Y - y2, 0.5f);
        Assert.Null(PopupManager.Current);
    }

    /// <summary>
    /// Gem_A has NONE as its price category and no video placement, which is what the tile
    /// recognises as a real money product.
    /// </summary>
    [Fact]
    public void A_gem_pack_sold_for_real_money_shows_not_sold_here_on_its_tile()
    {
        var (_, store) = LoadMenu(Catalogue());
        Click(StoreButton);
        MenuScreenLinks.RaiseStoreSubNavigationWithText(StoreConstants.GEM_TAB);
        Host.RunFrames(3);
        var tile = Assert.Single(store.CurrentPage!.storeObjects);
        Assert.Equal(Game.Liveops.LocalizedText.Get("k_STORE_NOT_SOLD"), tile.labelCost!.Text);
    }

    /// <summary>
    /// Guards the order of hit testing: content scrolled out of its window must not take taps meant
    /// for the strip above it.
    /// </summary>
    [Fact]
    public void After_a_long_drag_up_the_tab_strip_still_takes_taps()
    {
        var products = Catalogue();
        for (int i = 0; i < 12; i++) products.Add(P("Gold_" + i, UIProductCategory.GOLD, StoreConstants.GOLD_TAB, 20 + i, UIProductCategory.GEM, 10, 100 + i));
        var (_, store) = LoadMenu(products);
        Click(StoreButton);
        MenuScreenLinks.RaiseStoreSubNavigationWithText(StoreConstants.GOLD_TAB);
        Host.RunFrames(3);
        var view = store.CurrentPage!.scrollview!;
        Assert.True(UIRoot.TryGetScreenRect("PanelMenuStore/Pages/Panelk_LT_GOLD/View", out var rect));
        float y0 = view.Transform.LocalPosition.Y;
        // Starts 40 pixels above the view's lower edge, so a drag of 350 pixels upward has room on
        // the screen.
        var at = new System.Numerics.Vector2(rect.X + 8, rect.YMax - 40);
        Backend.Drag(at, at - new System.Numerics.Vector2(0, 350), frames: 4);
        Host.RunFrames(10);
        // Requires over 200 of the 350 pixels, enough to put content over the strip without
        // depending on the page's exact length.
        Assert.True(view.Transform.LocalPosition.Y - y0 > 200f / UIRoot.PixelsPerUnit);
        // The scrolled view's drag area has moved up with its content, over the strip: the tabs must still answer.
        var strip = store.subNavigation!;
        // Gold is showing first, so each of these three taps has to change the page; a tap that
        // was swallowed leaves the old title.
        foreach (var key in new[] { StoreConstants.OFFER_TAB, StoreConstants.CHEST_TAB, StoreConstants.GOLD_TAB })
        {
            int i = Array.IndexOf(PanelMenuStore.customTabs, key);
            // Taps the centre of what the tab draws through the backend. Sending the event to the
            // tab directly would bypass the overlap being tested.
            var r = strip.Tabs[i].GameObject.GetComponentInChildren<UIWidget>()!.ScreenRect;
            Backend.Tap(r.Center.X, r.Center.Y);
            Host.RunFrames(10);
            Assert.Equal(key, store.CurrentPage!.title);
        }
    }

    /// <summary>
    /// Joins two checks on the page's window: where it is clipped on screen, and the delayed
    /// automatic scroll for a player who comes from the stash.
    /// </summary>
    [Fact]
    public void A_page_window_starts_at_the_bar_and_from_the_stash_the_items_tab_scrolls_past_the_healing_goods_after_0_4_s()
    {
        var products = Catalogue();
        // Twelve packs plus Heal_A make 13 healing tiles, and Energy_A is the 14th. Their orders
        // begin at 10, yet the healing goods must stand together for the scroll target to make
        // sense.
        for (int i = 0; i < 12; i++) products.Add(P("Heal_" + i, UIProductCategory.HEALTH, StoreConstants.ITEM_TAB, 10 + i, UIProductCategory.GOLD, 50, 1));
        var (ui, store) = LoadMenu(products);
        // Opening the store hides the world map behind it, which can only be seen when a
        // MenuManager with a map exists.
        var map = new GameObject("Menu").AddComponent<Qorvanguard.Game.World.MenuManager>();
        map.map = new GameObject("Map").AddComponent<Qorvanguard.Game.World.MapController>();
        Host.RunFrames(1);
        Click(StoreButton);
        Assert.False(map.map.GameObject.ActiveSelf);

        // The window: 10 units under the bar's edge, the rest of the UI width, 772 high, 46 below the strip's line.
        float ppu = UIRoot.PixelsPerUnit;
        Assert.True(UIRoot.TryGetScreenRect("PanelMenuNavigation/Bar/Back", out var bar));
        Assert.True(UIRoot.TryGetScreenRect("PanelMenuStore/Pages/Panelk_LT_OFFERS/View", out var view));
        // Clips are pushed for several views in a frame; the first one wider than 1000 UI units is
        // taken as the store page's window.
        var clip = Backend.LastFrame.First(c => c.Kind == DrawKind.PushClip && c.Rect.Width > 1000 * ppu).Rect;
        Assert.Equal((view.X, view.Width), (clip.X, clip.Width));
        Assert.Equal(bar.XMax - 10 * ppu, clip.X, 0.5f);
        // The window starts 10 units left of the bar's edge but has the full remaining width, so
        // it also ends 10 units before the right side.
        Assert.Equal(UIManager.RelativeSize.X * ppu - bar.XMax, clip.Width, 0.5f);
        Assert.Equal(772 * ppu, clip.Height, 0.5f);
        // Screen Y grows downward from the top of the UI, so the window begins 540 - 340 = 200
        // units below it.
        Assert.Equal((540 - 340) * ppu, clip.Y, 0.5f);

        // Must be set before the tab is shown, since the page decides then whether to schedule the
        // scroll.
        PanelMenuStore.isFromStash = true;
        MenuScreenLinks.RaiseStoreSubNavigationWithText(StoreConstants.ITEM_TAB);
        var page = store.CurrentPage!;
        // Nine steps of 1/30 s are 0.3 s, short of the 0.4 s delay, so the page still has to be at
        // its top. The six steps after the check bring it to 0.5 s.
        Host.RunFrames(9, 1f / 30f);
        Assert.Equal(0f, page.scrollview!.ScrollValue);
        Host.RunFrames(6, 1f / 30f);
        // 13 healing goods of 14 tiles; the bar follows the page.
        Assert.Equal(13f / 14f, page.scrollview.ScrollValue, 0.02f);
        // The scroll bar takes its value from the page on a later frame, so one more is run before
        // reading it.
        Host.RunFrames(1);
        Assert.Equal(13f / 14f, page.scrollBar!.Value, 0.02f);
        // The flag is used once; left set, it would scroll the items tab on a normal visit as
        // well.
        Assert.False(PanelMenuStore.isFromStash);
        Assert.True(UIRoot.TryGetScreenRect("PanelMenuStore/Pages/Panelk_LT_ITEM/ScrollBar", out var barRect));
        Assert.InRange(barRect.XMax, clip.X, clip.XMax);
    }

    /// <summary>
    /// Calls the static layout helpers on loose objects. Widths are taken from the current UI size,
    /// so the expected numbers are computed from it where they depend on it.
    /// </summary>
    [Fact]
    public void A_row_grid_centres_on_a_wide_screen_and_else_starts_at_the_left_edge_and_a_strip_sizes_its_bar_and_drag_area()
    {
        LoadMenu(Catalogue());
        float w = UIManager.RelativeSize.X;
        var grid = new GameObject("Grid").AddComponent<UIGrid>();
        grid.CellWidth = 300;
        for (int i = 0; i < 3; i++) new GameObject("Cell" + i).Transform.SetParent(grid.Transform, keepWorld: false);
        // An offset the helper must replace: a centred row clears both X and Y, while a
        // left-aligned row sets X and keeps Y at 70.
        grid.Transform.LocalPosition = new System.Numerics.Vector3(40, 70, 0);
        // Cells are placed by their centres, so three of 300 units span 600 from first to last and
        // the grid moves to X = -300. The third cell at 600 then lands at 300.
        PanelMenuStore.ResetGrid(grid, 3);
        // Three cells fit: the row is centred on the origin.
        Assert.Equal(new System.Numerics.Vector3(-300, 0, 0), grid.Transform.LocalPosition);
        Assert.Equal(300f, grid.Transform.GetChild(2).LocalPosition.X + grid.Transform.LocalPosition.X);
        grid.Transform.LocalPosition = new System.Numerics.Vector3(40, 70, 0);
        // One cell more than fits across the screen, whatever its width, which forces the
        // left-aligned case.
        int many = (int)(w / 300) + 1;
        PanelMenuStore.ResetGrid(grid, many);
        // Half a cell, 150, moves the first centre so its edge meets the left side at -w / 2, and
        // 8 more units leave a margin.
        Assert.Equal(new System.Numerics.Vector3(150 - w * 0.5f + 8, 70, 0), grid.Transform.LocalPosition);

        var bar = new GameObject("Bar").AddComponent<UIScrollBar>();
        var drag = new GameObject("Drag").AddComponent<UICollider>();
        PanelMenuStore.InitScroll(bar, drag, 1200);
        // For a row of 1200 the bar is 32 units shorter and its thumb 40 shorter, while the drag
        // area takes the full width.
        Assert.Equal((1168f, 1160f, new System.Numerics.Vector2(1200, 758)), (bar.Width, bar.ThumbWidth, drag.Size));
        // Both parts are optional; the call only has to return without throwing.
        PanelMenuStore.InitScroll(null, null, 10);
    }

    /// <summary>
    /// Each tile carries its purchase effect from the menu effects: offers and chests the offer claim, every other
    /// tile the card claim; it waits hidden over the tile's background and a purchase plays it where the tile is.
    /// </summary>
    [Theory]
    [InlineData(StoreConstants.OFFER_TAB, "Offer_A", PanelMenuStoreObject.EffectOfferClaim)]
    [InlineData(StoreConstants.CHEST_TAB, "Chest_A", PanelMenuStoreObject.EffectOfferClaim)]
    [InlineData(StoreConstants.ITEM_TAB, "Heal_A", PanelMenuStoreObject.EffectClaim)]
    [InlineData(StoreConstants.GOLD_TAB, "Gold_A", PanelMenuStoreObject.EffectClaim)]
    public void Each_tile_waits_with_the_purchase_effect_of_its_kind_and_a_purchase_plays_it_on_the_tile(string tab, string product, string effect)
    {
        var (_, store) = LoadMenu(Catalogue());
        Click(StoreButton);
        MenuScreenLinks.RaiseStoreSubNavigationWithText(tab);
        Host.RunFrames(2);
        var tile = store.CurrentPage!.storeObjects.First(t => t.Product?.name == product);
        var burst = tile.PurchaseEffect;
        Assert.NotNull(burst);
        // The expected look is read from the effect's own template, so a change to the art does
        // not break the test.
        var template = Resources.Load<GameObject>(UiBurst.Folder + effect)!.GetComponent<UISprite>()!;
        var sprite = Assert.IsType<UISprite>(burst);
        // Name, size and colour together show that the sprite was copied from the right template;
        // the two effects are told apart by these.
        Assert.Equal((template.SpriteName, template.Size, template.Color), (sprite.SpriteName, sprite.Size, sprite.Color));
        Assert.Same(tile.Transform, burst.Transform.Parent);
        // Sibling index 1 puts the burst directly over the background and under the tile's other
        // parts. It must share the tile's layer to be drawn with it.
        Assert.Equal((1, tile.GameObject.Layer), (burst.Transform.SiblingIndex, burst.GameObject.Layer));
        Assert.False(burst.GameObject.ActiveSelf);

        // Plays the effect directly, without a popup or a charge, because only its look and place
        // are under test here.
        tile.EffectProduct();
        Host.RunFrames(3);
        Assert.True(burst.GameObject.ActiveSelf);
        Assert.Equal(tile.Transform.Position, burst.Transform.Position);
        // Read after three frames, while the animation is still under way: already past half size,
        // and no longer fully opaque.
        Assert.True(burst.Transform.LocalScale.X > 0.5f && burst.Alpha < 1f, "the burst swells and fades");
    }

    /// <summary>
    /// An offer shows its own picture, the one of "Textures/Card/" its icon names, on its tile and in its popup; a
    /// product of another kind keeps the store art, and an offer whose icon has no picture keeps it too.
    /// </summary>
    [Theory]
    [InlineData(UIProductCategory.OFFER, "Offer_WarBundle", true)]
    [InlineData(UIProductCategory.OFFER, "NoSuchPicture", false)]
    [InlineData(UIProductCategory.GOLD, "Offer_WarBundle", false)]
    public void An_offer_shows_its_own_picture_on_its_tile_and_in_its_popup(UIProductCategory category, string icon, bool shown)
    {
        // The third row gives a gold pack the name of an existing offer picture, so it proves that
        // the category, and not just the icon name, decides.
        var tab = category == UIProductCategory.OFFER ? StoreConstants.OFFER_TAB : StoreConstants.GOLD_TAB;
        var product = P("Pictured", category, tab, 1, UIProductCategory.GEM, 60, 500);
        product.icon = icon;
        var (_, store) = LoadMenu([product]);
        Click(StoreButton);
        MenuScreenLinks.RaiseStoreSubNavigationWithText(tab);
        Host.RunFrames(2);
        var tile = store.CurrentPage!.storeObjects.First(t => t.Product == product);
        var picture = Resources.Load<Texture>("Textures/Card/" + icon);
        Assert.Equal(shown, tile.PictureShown);
        if (shown) Assert.Same(picture, tile.texturePicture!.MainTexture);
        // Picture and atlas icon exclude each other; showing both would draw one over the other.
        Assert.Equal(!shown, tile.textureIcon!.GameObject.ActiveSelf);
        // The popup half applies to offers alone, including the offer without a picture, whose
        // popup has to fall back in the same way.
        if (category != UIProductCategory.OFFER) return;

        tile.OnButton_Select();
        var popup = Assert.IsType<PanelPopupStore>(PopupManager.Current);
        Assert.Equal(shown, popup.PictureShown);
        if (shown) Assert.Same(picture, popup.texturePicture!.MainTexture);
        popup.OnCloseButton();
    }

    /// <summary>
    /// Ties three things together: selecting a tile stores its index, the confirmed purchase plays
    /// the effect on that index, and the index is then cleared.
    /// </summary>
    [Fact]
    public void A_purchase_flashes_its_tile_except_on_the_first_tab_and_presents_the_pending_rewards()
    {
        var (ui, store) = LoadMenu(Catalogue());
        Click(StoreButton);
        MenuScreenLinks.RaiseStoreSubNavigationWithText(StoreConstants.ITEM_TAB);
        Host.RunFrames(2);
        var page = store.CurrentPage!;
        var energy = page.storeObjects[1];
        Assert.Equal("Energy_A", energy.Product!.name);
        energy.OnButton_Select();
        // This index is the only link between the popup's answer and the tile that flashes, so it
        // must be set by the selection.
        Assert.Equal(1, store.productIndex);
        PopupManager.Current!.Press(PopupButtonClick.LeftButtonClick);
        Host.RunFrames(5);
        // Exactly one effect on the bought tile and none on its neighbour rules out a wrong index.
        Assert.Equal((1, 0), (energy.EffectsPlayed, page.storeObjects[0].EffectsPlayed));
        Assert.Equal(-1, store.productIndex);
        Assert.True(ui.RewardActive);
        Assert.Equal(5000L - 200, player.Wallet.Gold);

        // Tab 0 plays no effect; the rewards still show.
        GameManager.ChestManager!.ResetPendingRewards();
        MenuScreenLinks.RaiseStoreSubNavigationWithText(StoreConstants.OFFER_TAB);
        Host.RunFrames(2);
        var offer = store.CurrentPage!.storeObjects[0];
        offer.OnButton_Select();
        // Offers are confirmed with the centre button, unlike the energy pack above, which used
        // the left one.
        PopupManager.Current!.Press(PopupButtonClick.CenterButtonClick);
        Host.RunFrames(5);
        Assert.Equal(0, offer.EffectsPlayed);
        // An index from another screen past the page is ignored.
        store.productIndex = 9;
        // With one offer on the page, index 9 matches no tile. The call must neither throw nor
        // leave the index behind for a later purchase.
        PanelMenuStore.RaisePurchaseEffect();
        Assert.Equal(-1, store.productIndex);
    }

    /// <summary>
    /// Advances game time in steps of 1/30 s, rounding to whole steps: 3 s is 90 steps. Timers
    /// counted in seconds need this fixed step.
    /// </summary>
    void RunFor(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 30f); i++) Host.Step(1f / 30f);
    }

    /// <summary>
    /// The store's interstitial, asked for 2 s after each answer to its popups, never opens over the reward strip of
    /// the purchase just made; a menu screen's own one does not open over the screen the player went on to.
    /// </summary>
    [Fact]
    public void An_interstitial_opens_neither_over_a_purchases_reward_strip_nor_over_the_next_screen()
    {
        // The fake records the placement of each interstitial instead of showing one, and reports
        // that one is available, so only the game's own rules can hold it back.
        var ads = new Game.Tests.Squad.FakeAds { InterstitialAvailable = true };
        Qorvanguard.Game.Liveops.Ads.AdMediationManager.Mediation = ads;
        try
        {
            var (ui, store) = LoadMenu(Catalogue());
            // Loading the menu passes through HOME, which may ask for its own interstitial; the
            // record is cleared so later checks see the store's requests alone.
            ads.ShownInterstitials.Clear();
            Click(StoreButton);
            MenuScreenLinks.RaiseStoreSubNavigationWithText(StoreConstants.ITEM_TAB);
            Host.RunFrames(2);
            store.CurrentPage!.storeObjects[1].OnButton_Select();
            PopupManager.Current!.Press(PopupButtonClick.LeftButtonClick);
            Host.RunFrames(5);
            Assert.True(ui[UIPanelId.MenuReward]!.GameObject.ActiveInHierarchy, "the purchase's rewards are shown");
            // Runs past the 2 s delay with the reward strip still open, so the request comes due
            // and has to be dropped.
            RunFor(3f);
            Assert.Empty(ads.ShownInterstitials);

            // Once the strip is gone the next answer's interstitial opens over the store.
            ui[UIPanelId.MenuReward]!.Disable(true);
            GameManager.ChestManager!.ResetPendingRewards();
            UIManager.Instance!.HideBlocker();
            Host.RunFrames(2);
            store.CurrentPage!.storeObjects[1].OnButton_Select();
            // Declining is an answer too. With no strip in the way, its interstitial must open
            // after the delay.
            PopupManager.Current!.Press(PopupButtonClick.RightButtonClick);
            RunFor(3f);
            Assert.Equal(["store"], ads.ShownInterstitials);

            // HOME's, asked for as HOME shows, is dropped when the player has moved on within its 2 s.
            ui.OnMenuUITransition(UIManager.MenuState.HOME);
            RunFor(1f);
            ui.OnMenuUITransition(UIManager.MenuState.SQUAD);
            RunFor(3f);
            Assert.Equal(["store", "squad"], ads.ShownInterstitials);
        }
        finally { Qorvanguard.Game.Liveops.Ads.AdMediationManager.ResetForTests(); }
    }

    /// <summary>
    /// Covers the whole path of an event offer: found on the running event, joined to its product
    /// by name, shown, bought, counted and removed.
    /// </summary>
    [Fact]
    public void A_running_events_offer_on_sale_joins_the_offers_tab_until_its_purchase_limit_is_reached()
    {
        // Started before LoadMenu so that the store already knows the event when it first gathers
        // its offers.
        var market = MarketEvent();
        var offer = market.offers!.ActiveOffer!;
        Assert.Equal(("Offer_WarBundle", 1, true), (offer.ProductName, offer.PurchaseLimit, offer.IsActive));
        // The offer's product belongs to no tab: only the event brings it to the store.
        var products = Catalogue();
        products.Add(P("Offer_WarBundle", UIProductCategory.OFFER, "", 7, UIProductCategory.GEM, 120));
        var (_, store) = LoadMenu(products);
        Click(StoreButton);
        var tiles = store.CurrentPage!.storeObjects;
        Assert.Equal(["Offer_A", "Offer_WarBundle"], tiles.Select(t => t.Product!.name));
        // The product takes its countdown from the event's offer, with 2 s added to the end.
        Assert.Equal((offer.StartTimeStamp, offer.EndTimeStamp + 2), (tiles[1].Product!.offerStarts, tiles[1].Product!.offerEnds));
        Assert.Equal([market], store.eventsWithOffers!);

        tiles[1].OnButton_Select();
        // Buying costs 120 of the 500 gems. With a purchase limit of 1, this single purchase also
        // has to bring the offer to LimitReached.
        PopupManager.Current!.Press(PopupButtonClick.CenterButtonClick);
        Host.RunFrames(5);
        Assert.Equal(500L - 120, player.Wallet.Gems);
        Assert.Equal((1, Game.Events.EventOffer.OfferState.LimitReached), (offer.PurchasesDone, offer.State));

        // Sold out, the offer leaves the tab the next time it is shown.
        GameManager.ChestManager!.ResetPendingRewards();
        // The tab must be left and shown again, because the offers page is gathered anew on each
        // showing.
        MenuScreenLinks.RaiseStoreSubNavigationWithText(StoreConstants.GOLD_TAB);
        MenuScreenLinks.RaiseStoreSubNavigationWithText(StoreConstants.OFFER_TAB);
        Host.RunFrames(2);
        Assert.Equal(["Offer_A"], store.CurrentPage!.storeObjects.Select(t => t.Product!.name));
    }

    /// <summary>
    /// A purchase can arrive before the store has listed the event among those with offers, so the
    /// count cannot depend on that list alone.
    /// </summary>
    [Fact]
    public void An_event_offer_bought_before_the_offers_tab_showed_its_event_still_counts_against_its_limit()
    {
        var products = Catalogue();
        var bundle = P("Offer_WarBundle", UIProductCategory.OFFER, "", 7, UIProductCategory.GEM, 120);
        products.Add(bundle);
        var (_, store) = LoadMenu(products);
        // The event arrives after the menu's first look at the offers (bought from the news feed, say).
        Assert.Empty(store.eventsWithOffers!);
        var offer = MarketEvent().offers!.ActiveOffer!;
        // Raises the success message directly, with no popup or charge, to isolate the counting.
        // The offer is matched by the bundle's product.
        PanelMenuStore.RaiseProductPurchaseSuccess(bundle);
        Assert.Equal((1, Game.Events.EventOffer.OfferState.LimitReached), (offer.PurchasesDone, offer.State));
        // Another offer's product counts nothing.
        PanelMenuStore.RaiseProductPurchaseSuccess(products[0]);
        Assert.Equal(1, offer.PurchasesDone);
    }

    /// <summary>
    /// Runs over the fixture catalogue, so a product added there without a localized name fails
    /// this test.
    /// </summary>
    [Fact]
    public void Every_tile_of_the_stand_ins_catalogue_reads_its_products_english_name()
    {
        var items = new ItemCollection();
        // Items are keyed by their name, and the collection is also published in GameManager
        // before the menu is loaded.
        foreach (var i in Game.Tests.StoreCore.CatalogueContentTests.Items("src/StandIn/Fixtures/pricing/items_v1.json")) items[i.ItemName!] = i;
        GameManager.virtualItems = items;
        var (_, store) = LoadMenu(items.ToProducts(true));
        Click(StoreButton);
        var seen = new List<string>();
        for (int tab = 0; tab < PanelMenuStore.customTabs.Length; tab++)
        {
            // Sets the tab by index, which reaches every tab in customTabs without needing to know
            // its key.
            store.State = tab;
            Host.RunFrames(5);
            var tiles = store.CurrentPage!.storeObjects;
            Assert.NotEmpty(tiles);
            foreach (var tile in tiles)
            {
                string name = tile.Product!.name, shown = tile.labelName!.Text;
                // Two conditions are needed: a missing translation could return the key itself,
                // and then comparing with LocalizedText alone would still pass.
                Assert.True(shown != name && shown == Qorvanguard.Game.Liveops.LocalizedText.Get(name), name + " reads " + shown);
                seen.Add(shown);
            }
        }
        // Spot checks on two fixed English names, so the test cannot pass merely because both
        // sides read the same wrong text.
        Assert.Contains("Surgeon's Kit", seen);
        Assert.Contains("Gold Chest", seen);
    }

    /// <summary>
    /// The store on the stand-in's catalogue, with or without its sale, shown tab by tab: for each tab the page and
    /// a measure of what an object and its children drew (text only when asked), none when it drew nothing.
    /// </summary>
    void OnEveryCatalogueTab(bool sale, Action<PanelMenuTab, Func<GameObject, bool, Rect?>> look, Action<UIProduct>? shape = null)
    {
        // Shared by the layout tests. The callback judges one tab at a time from what was really
        // drawn, which catches overlaps that object positions alone would not show.
        var items = new ItemCollection();
        foreach (var i in Game.Tests.StoreCore.CatalogueContentTests.Items("src/StandIn/Fixtures/pricing/items_v1.json")) items[i.ItemName!] = i;
        GameManager.virtualItems = items;
        var products = items.ToProducts(true);
        // Applied before the products reach the store, so that its tiles are built from the
        // changed prices.
        if (shape is not null) products.ForEach(shape);
        var (_, store) = LoadMenu(products);
        Click(StoreButton);
        // The sale is switched after opening, and the frames that follow let the refreshed page
        // settle before the first tab is measured.
        UIStoreController.shareInstance!.OnSaleOffer(new UIProduct(), sale);
        Host.RunFrames(2);
        for (int tab = 0; tab < PanelMenuStore.customTabs.Length; tab++)
        {
            store.State = tab;
            Host.RunFrames(5);
            // Copied into a list because the draw list changes with each frame. The measures
            // handed to the callback refer to this copy, so it should not run frames before using
            // them.
            var drawn = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i]).Where(d => d.Path is not null).ToList();
            Rect? Drawn(GameObject go, bool textOnly)
            {
                string path = UIRoot.PathOf(go)!;
                // The slash in the prefix keeps similar names apart: the path of "Product1" must
                // not match "Product10".
                var pieces = drawn.Where(d => (d.Path == path || d.Path!.StartsWith(path + "/", StringComparison.Ordinal)) && (!textOnly || d.Kind == DrawKind.Text)).Select(d => d.Rect).ToList();
                if (pieces.Count == 0) return null;
                // The result is the smallest rectangle around all matching pieces, so it may
                // include gaps between them.
                float x = pieces.Min(r => r.X), y = pieces.Min(r => r.Y);
                return new Rect(x, y, pieces.Max(r => r.XMax) - x, pieces.Max(r => r.YMax) - y);
            }
            look(store.CurrentPage!, Drawn);
        }
    }

    /// <summary>
    /// On every tab of the stand-in's catalogue, with and without a store sale, no tile's sale tag or countdown is
    /// drawn over a group's title (during a sale the chest tiles' "20% OFF" covered "Chests").
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_tiles_tag_or_countdown_covers_a_groups_title(bool sale)
    {
        // Counts the tags and countdowns looked at. If none were drawn the loop would find no
        // overlap and the test would prove nothing, so zero is a failure.
        int tags = 0;
        var covered = new List<string>();
        OnEveryCatalogueTab(sale, (page, Drawn) =>
        {
            var titles = page.GetComponentsInChildren<PanelMenuStoreObjectGroup>()
                .Where(g => g.labelGroupName is { Text.Length: > 0 }).Select(g => (g.labelGroupName!.Text, Drawn(g.labelGroupName!.GameObject, true))).Where(t => t.Item2 is not null).ToList();
            foreach (var tile in page.storeObjects)
                foreach (var widget in new[] { tile.objSaleTag, tile.objTimer })
                {
                    // Skips parts the tile lacks, has switched off or did not draw, for instance
                    // those scrolled out of the window.
                    if (widget is not { ActiveInHierarchy: true } || Drawn(widget, false) is not { } r) continue;
                    tags++;
                    foreach (var (title, t) in titles)
                    {
                        var cut = r.Intersect(t!.Value);
                        // Both sides have to be positive, so rectangles that only touch along an
                        // edge do not count. Overlaps are collected, so one run reports them all.
                        if (cut.Width > 0 && cut.Height > 0) covered.Add(tile.Product!.name + "'s " + widget.Name + " " + r + " covers \"" + title + "\" " + t);
                    }
                }
        });
        Assert.True(tags > 0, "no tile showed a tag or a countdown");
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }

    /// <summary>
    /// A tile's struck old price and its countdown stand clear of every other part of its tile (the buy button, an
    /// offer's rows, its name), on every tab during a sale: the War Bundle's "120" sat half under its buy button.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tiles_struck_old_price_and_countdown_stand_clear_of_its_other_parts(bool everyPriceCut)
    {
        // Counts only struck prices, since the final check must prove that at least one was drawn;
        // countdowns alone would not satisfy it.
        int struck = 0;
        var covered = new List<string>();
        // The catalogue's sale cuts the War Bundle's price alone; a sale may cut any tile's.
        Action<UIProduct>? cut = everyPriceCut ? p => { p.isOnDiscount = true; p.discountOnPrice = true; p.discount = 20; } : null;
        OnEveryCatalogueTab(true, (page, Drawn) =>
        {
            foreach (var tile in page.storeObjects)
                foreach (var shown in new[] { tile.objCostSale, tile.objTimer })
                {
                    if (shown is not { ActiveInHierarchy: true } || Drawn(shown, false) is not { } own) continue;
                    if (shown == tile.objCostSale) struck++;
                    foreach (var part in tile.Transform.Children)
                    {
                        // The background and the effect lie under or over the entire tile by
                        // design, so they are left out along with the measured part itself.
                        if (part.GameObject == shown || part.Name is "Back" or "Effect" || !part.GameObject.ActiveInHierarchy || Drawn(part.GameObject, false) is not { } r) continue;
                        var common = r.Intersect(own);
                        // Ignores overlaps up to half a pixel, which come from rounding and cannot
                        // be seen.
                        if (common.Width > 0.5f && common.Height > 0.5f) covered.Add(tile.Product!.name + "'s " + shown.Name + " " + own + " meets its " + part.Name + " " + r);
                    }
                }
        }, cut);
        // Without this, a sale that cut no price would pass by having nothing to compare.
        Assert.True(struck > 0, "no tile showed an old price");
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }

    /// <summary>
    /// Follows one forced card from the pick through layout, scrolling, hit testing and popup to
    /// the purchase, using scripted pointer input so the player's real path is exercised.
    /// </summary>
    [Fact]
    public void The_items_tab_shows_the_card_offers_picked_from_the_catalogue_and_a_card_purchase_builds_them_again()
    {
        var items = new ItemCollection();
        foreach (var i in Game.Tests.StoreCore.CatalogueContentTests.Items("src/StandIn/Fixtures/pricing/items_v1.json")) items[i.ItemName!] = i;
        GameManager.virtualItems = items;
        // The forced card's characters are in the roster, so its tile draws the character's face over the card.
        var roster = new Game.Rules.Characters.PlayerCharacterDataList();
        foreach (var id in new[] { "Brannoc", "Dunstrel", "Hathra" })
            roster.characterDataList.Add(new Game.Rules.Characters.PlayerCharacterStatData { ID = id, Name = "", Rarity = Rarity.RARE });
        // The roster is initialized after its characters are added and published before the menu
        // loads, because the picks depend on which characters are available.
        roster.Initialize();
        BalanceData.PlayerStats = roster;
        var (_, store) = LoadMenu(items.ToProducts(true));
        Click(StoreButton);
        MenuScreenLinks.RaiseStoreSubNavigationWithText(StoreConstants.ITEM_TAB);
        Host.RunFrames(5);
        // Opening the tab made the picks and keeps them in the saved configuration; each pick has its tile.
        var config = GameManager.ProgressionData!.storeActivities.cardConfiguration;
        Assert.NotEmpty(config.cardProducts);
        // Both sides are sorted, so the check is about the same set of picks and not about the
        // tiles' sequence.
        Assert.Equal(config.cardProducts.Select(c => (c.productName, c.character)).Order(),
            store.cardTiles.Select(t => (t.Product!.Name, t.Product.Character)).Order());
        // The forced list's first available character.
        Assert.Equal(Game.Rules.Characters.ePlayerCharacter.Brannoc, config.GetCardProduct("Card_Forced")!.character);
        var tile = store.cardTiles.Single(t => t.Product!.Name == "Card_Forced");
        Assert.True(tile.GameObject.ActiveInHierarchy);
        // The baseline for the end of the test, where one purchase raises the price from 200 to
        // 220.
        Assert.Equal((200, 0), (tile.Product!.Price, tile.Product.Purchases));

        // The page dragged to its end as a player drags it, then a click where the card's face is drawn.
        var drags = new ScriptedInput(InputScript.Parse("drag 700 600 700 150\nwait 20\ndrag 700 600 700 150\nwait 40"), Host.DrawList);
        Host.InputSource = drags;
        // The script advances one frame at a time. The cap of 200 turns a script that never
        // finishes into a failed check and not an endless loop.
        for (int i = 0; i < 200 && !drags.Finished; i++) Host.RunFrames(1);
        string path = UIRoot.PathOf(tile.GameObject)!;
        // At the page's end the card's price is drawn inside the page's window.
        var commands = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i]).ToList();
        // Finds the card's first draw command; the last clip pushed before it is taken as the
        // window in which the card is drawn.
        int card = commands.FindIndex(d => d.Path?.StartsWith(path + "/") == true);
        Assert.True(card >= 0, "the card is not drawn");
        var clipRect = commands.Take(card).Last(d => d.Kind == DrawKind.PushClip).Rect;
        var price = commands.Where(d => d.Kind == DrawKind.Text && d.Path == path + "/Price/Label").ToList();
        Assert.True(price.Count == 1 && price[0].Text == "200", "the price is not drawn; its label lies at " + tile.labelPrice!.ScreenRect + ", the window " + clipRect);
        // A label can be listed as drawn and still be cut off, so its top and bottom are compared
        // with the window.
        Assert.True(price[0].Rect.Y >= clipRect.Y && price[0].Rect.YMax <= clipRect.YMax, "the price " + price[0].Rect + " lies outside the window " + clipRect);
        // The coin stands just before its price, the pair under the middle of the card.
        var coin = commands.Single(d => d.Path == path + "/Price/Icon").Rect;
        var cardRect = tile.GetComponent<UIWidget>()!.ScreenRect;
        // The coin must end before the price begins and at most 16 pixels away, so overlap and a
        // wide gap both fail.
        Assert.True(coin.XMax <= price[0].Rect.X && price[0].Rect.X - coin.XMax <= 16f, "the coin " + coin + " and its price " + price[0].Rect + " are not side by side");
        Assert.True(MathF.Abs((coin.X + price[0].Rect.XMax) / 2f - cardRect.Center.X) <= 10f, "the price row " + coin + " " + price[0].Rect + " is not centred under the card " + cardRect);
        // A drag that starts on the card scrolls the page as one on any other tile does; another brings it back.
        var page = store.CurrentPage!.scrollview!;
        // Taken once, before the page moves. Both drags start from this screen point, so the
        // second need not start on the card.
        var on = tile.GetComponent<UIWidget>()!.ScreenRect.Center;
        float end = page.Transform.LocalPosition.Y;
        void DragFrom(float dy)
        {
            // Numbers are written with the invariant culture because the script is parsed as text,
            // and a local format could change them.
            var drag = new ScriptedInput(InputScript.Parse(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "drag {0:0} {1:0} {0:0} {2:0}\nwait 5", on.X, on.Y, on.Y + dy)), Host.DrawList);
            Host.InputSource = drag;
            for (int i = 0; i < 60 && !drag.Finished; i++) Host.RunFrames(1);
        }
        // Dragging down by 100 pixels moves the content back towards its top, so local Y falls; at
        // least 30 pixels' worth is required to tell a scroll from a twitch.
        DragFrom(100);
        Assert.True(end - page.Transform.LocalPosition.Y > 30f / UIRoot.PixelsPerUnit, "a drag on the card did not scroll the page");
        // Pulls further than the page was moved. It stops at its end, so the earlier position
        // returns and the card is again where the tap expects it.
        DragFrom(-300);
        Assert.Equal(end, page.Transform.LocalPosition.Y, 1f);
        // The tap lands on the character's face, the middle of the card.
        var face = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i]).Where(d => d.Path?.StartsWith(path + "/Root/Face/") == true).ToList();
        Assert.NotEmpty(face);
        // The centre of the union of all drawn pieces of the face, since the face may consist of
        // several.
        float x = (face.Min(d => d.Rect.X) + face.Max(d => d.Rect.XMax)) / 2f, y = (face.Min(d => d.Rect.Y) + face.Max(d => d.Rect.YMax)) / 2f;
        // The face must not take the hit itself: the topmost object found has to be the tile,
        // which carries the click.
        var hit = UIRoot.HitTestAll(new System.Numerics.Vector2(x, y));
        Assert.True(hit == tile.GameObject, "the tap at " + x + "," + y + " hits " + (hit is null ? "nothing" : UIRoot.PathOf(hit)));
        var click = new ScriptedInput(InputScript.Parse(string.Format(System.Globalization.CultureInfo.InvariantCulture, "click {0:0} {1:0}\nwait 3", x, y)), Host.DrawList);
        Host.InputSource = click;
        for (int i = 0; i < 10 && !click.Finished; i++) Host.RunFrames(1);
        // Detaches the scripted input, so the rest of the test is driven by direct calls.
        Host.InputSource = null;
        var popup = Assert.IsType<PanelPopupPurchase>(PopupManager.Current);
        // The popup's card, captions and its two buy buttons each have their own place.
        Host.RunFrames(3);
        string root = UIRoot.PathOf(popup.GameObject)! + "/Box/";
        (float X, float Y, float XMax, float YMax) Drawn(string part)
        {
            var items = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i]).Where(d => d.Path is { } p && (p == root + part || p.StartsWith(root + part + "/"))).ToList();
            Assert.True(items.Count > 0, part + " is not drawn");
            return (items.Min(d => d.Rect.X), items.Min(d => d.Rect.Y), items.Max(d => d.Rect.XMax), items.Max(d => d.Rect.YMax));
        }
        var parts = new[] { "Card", "Left", "Single", "Pay", "Ad" }.Select(n => (Name: n, Rect: Drawn(n))).ToList();
        foreach (var a in parts)
            foreach (var b in parts.Where(b => string.CompareOrdinal(a.Name, b.Name) < 0))
                Assert.False(a.Rect.X < b.Rect.XMax && b.Rect.X < a.Rect.XMax && a.Rect.Y < b.Rect.YMax && b.Rect.Y < a.Rect.YMax, a.Name + " " + a.Rect + " overlaps " + b.Name + " " + b.Rect);
        popup.Press(PopupButtonClick.LeftButtonClick);
        Host.RunFrames(10);
        // The first card costs 200 of the 5000 gold.
        Assert.Equal(4800L, player.Wallet.Gold);
        // The purchase's message built the tab again: the same pick, one card bought, the next one dearer.
        var again = store.cardTiles.Single(t => t.Product!.Name == "Card_Forced");
        Assert.NotSame(tile, again);
        Assert.Equal((Game.Rules.Characters.ePlayerCharacter.Brannoc, 220, 1), (again.Product!.Character, again.Product.Price, again.Product.Purchases));
    }

    /// <summary>
    /// The hidden random card of the catalogue reads free only while it is: its first pick completes with no debit,
    /// then its tile shows the next card's price with the coin, and that price is what the next tap takes. It read
    /// "x1 FREE" for good and took 100 gold, then 110.
    /// </summary>
    [Fact]
    public void The_random_cards_free_first_pick_takes_no_gold_and_then_its_tile_shows_the_price_it_takes()
    {
        // The fixture's random card is followed through two purchases, checking both the text on
        // its tile and the gold taken, so the two cannot drift apart.
        var items = new ItemCollection();
        foreach (var i in Game.Tests.StoreCore.CatalogueContentTests.Items("src/StandIn/Fixtures/pricing/items_v1.json")) items[i.ItemName!] = i;
        GameManager.virtualItems = items;
        var (_, store) = LoadMenu(items.ToProducts(true));
        // This refresh's pick of the random card: a character kept hidden until it is bought.
        GameManager.ProgressionData!.storeActivities.cardConfiguration.cardProducts.Add(
            new CardProduct { productName = "Card_Random", character = Game.Rules.Characters.ePlayerCharacter.Hathra, hidden = true });
        // The pick was put into the configuration first; opening the store then finds it there for
        // this refresh.
        Click(StoreButton);
        MenuScreenLinks.RaiseStoreSubNavigationWithText(StoreConstants.ITEM_TAB);
        Host.RunFrames(5);
        // Looked up anew on each call, because a purchase rebuilds the card tiles and an older
        // reference would show the old price.
        PanelMenuSquadCardObject Tile() => store.cardTiles.Single(t => t.Product!.Name == "Card_Random");
        void Tap()
        {
            UIEvents.Send(Tile().GameObject, UIEvents.Click);
            Host.RunFrames(10);
        }
        // Reduces a widget to what can be seen: an empty text when it is absent or hidden, the
        // words of a label, and "shown" for anything else.
        string Drawn(UIWidget? w) => w is { } x && x.GameObject.ActiveInHierarchy ? (x as UILabel)?.Text ?? "shown" : "";
        var tile = Tile();
        Assert.True(tile.Product!.Hidden);
        Assert.Equal(("x1  " + Qorvanguard.Game.Liveops.LocalizedText.Get("k_st_Free"), ""), (tile.labelPriceLabel!.Text, Drawn(tile.spriteCurrencyIcon)));

        Tap();
        // Gold is untouched while the hidden character is among the pending rewards, so the pick
        // was granted and not merely ignored.
        Assert.Equal(5000L, player.Wallet.Gold);
        Assert.Contains(GameManager.ChestManager!.PendingRewards, r => r.Type == eRewardType.CHARACTER && r.Subtype == (int)Game.Rules.Characters.ePlayerCharacter.Hathra);
        GameManager.ChestManager.ResetPendingRewards();
        tile = Tile();
        // The free pick counts as a purchase, so the next card already asks for 110.
        Assert.Equal(("x1", "110", "shown"), (tile.labelPriceLabel!.Text, Drawn(tile.labelPrice), Drawn(tile.spriteCurrencyIcon)));

        Tap();
        // Takes the 110 that the tile showed, leaving 4890, after which the tile moves on to 120.
        Assert.Equal(5000L - 110, player.Wallet.Gold);
        Assert.Equal("120", Drawn(Tile().labelPrice));
    }

    /// <summary>
    /// The menu may be built before the catalogue is known. Tabs then stay empty, and opening the
    /// store must lay them out instead of keeping the empty strip.
    /// </summary>
    [Fact]
    public void A_catalogue_that_arrives_after_the_menu_gives_the_store_its_tabs_on_opening()
    {
        var (_, store) = LoadMenu(products: null);
        Assert.Empty(PanelMenuStore.customTabs);
        Assert.Null(((PanelMenuStoreNavigation)store.subNavigation!).widgetOffers);
        UIStoreController.UseProductsForTests(Catalogue());
        Click(StoreButton);
        Assert.Equal(5, PanelMenuStore.customTabs.Length);
        Assert.Equal(StoreConstants.OFFER_TAB, store.CurrentPage!.title);
        Assert.Single(store.CurrentPage.storeObjects);
        // The strip's named references are null before the catalogue arrives, so they must be
        // bound again when the tabs are created.
        Assert.Same(store.subNavigation!.Tabs[0].GameObject, ((PanelMenuStoreNavigation)store.subNavigation).widgetOffers);
    }

    /// <summary>
    /// Scripts the web transport to cover four outcomes: a download that succeeds, one that is not
    /// found, an address that may not be asked, and an offer's picture.
    /// </summary>
    [Fact]
    public void A_tile_draws_its_downloaded_icon_once_it_arrives_and_keeps_the_store_art_for_an_address_it_may_not_fetch()
    {
        var png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "pictures", "store_icon_gem_pouch.png"));
        var fetched = new List<string>();
        var previous = WebRequest.Transport;
        WebRequest.Transport = new Game.Tests.Backend.ScriptedTransport(r =>
        {
            // The list is locked here and at the final check because replies need not be handled
            // on the test's own thread.
            lock (fetched) fetched.Add(r.Url);
            // Matches on the file name alone, so the foreign address would be given a picture too
            // if it were ever asked for, and the tile would show it.
            return r.Url.Contains("/pouch.png", StringComparison.Ordinal)
                ? new WebResponseData(200, png, new Dictionary<string, string>(), null)
                : new WebResponseData(404, [], new Dictionary<string, string>(), "Not Found");
        });
        try
        {
            var products = Catalogue();
            var pouch = P("Gem_Pouch", UIProductCategory.GEM, StoreConstants.GEM_TAB, 2, UIProductCategory.NONE, 0, 200);
            pouch.icon = "gem";
            pouch.iconURL = "http://127.0.0.1:9/pictures/pouch.png";
            var missing = P("Gem_Missing", UIProductCategory.GEM, StoreConstants.GEM_TAB, 3, UIProductCategory.NONE, 0, 300);
            missing.icon = "gem";
            missing.iconURL = "http://127.0.0.1:9/pictures/none.png";
            // Plain http leaves this machine: never fetched.
            var foreign = P("Gem_Foreign", UIProductCategory.GEM, StoreConstants.GEM_TAB, 4, UIProductCategory.NONE, 0, 400);
            foreign.icon = "gem";
            foreign.iconURL = "http://pictures.example/pouch.png";
            var pictured = P("Offer_Pictured", UIProductCategory.OFFER, StoreConstants.OFFER_TAB, 9, UIProductCategory.GEM, 30);
            pictured.icon = "Offer_WarBundle";
            pictured.iconURL = "http://127.0.0.1:9/pictures/pouch.png?offer";
            products.AddRange([pouch, missing, foreign, pictured]);
            var (_, store) = LoadMenu(products);
            Click(StoreButton);
            MenuScreenLinks.RaiseStoreSubNavigationWithText(StoreConstants.GEM_TAB);
            var tiles = store.CurrentPage!.storeObjects;
            Assert.Equal(["Gem_A", "Gem_Pouch", "Gem_Missing", "Gem_Foreign"], tiles.Select(t => t.Product!.name));
            // Until its download is there a tile shows its store picture by its icon name.
            static bool StorePicture(PanelMenuStoreObject t) => t.PictureShown && t.texturePicture!.MainTexture!.Name == "gem" && !t.textureIcon!.GameObject.ActiveSelf;
            // The first state must be checked before any reply is waited for, otherwise the
            // download could already have replaced the store picture.
            Assert.True(StorePicture(tiles[1]));
            // Waits for the transport and then runs a frame, since a reply only reaches the tile
            // when the game steps. The bound keeps a lost reply from hanging the test.
            for (int i = 0; i < 600 && StorePicture(tiles[1]); i++)
            {
                WebRequest.WaitForReplies(0.05f);
                Host.RunFrames(1);
            }
            Assert.True(tiles[1].PictureShown);
            // The tile draws the very texture kept on the product, so the downloaded picture is
            // shared and not duplicated per tile.
            Assert.Same(pouch.iconTexture, tiles[1].texturePicture!.MainTexture);
            Assert.False(tiles[1].textureIcon!.GameObject.ActiveSelf);
            // Leaves ample frames for the failed download to have its effect, if it had one,
            // before the store picture is checked again.
            Host.RunFrames(80);
            // No download: the store picture stays, and the address outside this machine was never asked for.
            Assert.All(new[] { tiles[2], tiles[3] }, t => Assert.True(StorePicture(t), t.Product!.name));
            // A pack without an icon name keeps the atlas art.
            Assert.True(!tiles[0].PictureShown && tiles[0].textureIcon!.GameObject.ActiveSelf);
            lock (fetched) Assert.DoesNotContain(fetched, u => u.Contains("example", StringComparison.Ordinal));

            // An offer with a picture: its tile and its popup draw it.
            MenuScreenLinks.RaiseStoreSubNavigationWithText(StoreConstants.OFFER_TAB);
            var offerTile = store.CurrentPage!.storeObjects.Single(t => t.Product!.name == "Offer_Pictured");
            for (int i = 0; i < 600 && !offerTile.PictureShown; i++)
            {
                WebRequest.WaitForReplies(0.05f);
                Host.RunFrames(1);
            }
            Assert.True(offerTile.PictureShown);
            offerTile.OnButton_Select();
            Host.RunFrames(5);
            var popup = Assert.IsType<PanelPopupStore>(PopupManager.Current);
            Assert.True(popup.PictureShown);
            Assert.False(popup.textureIcon!.GameObject.ActiveSelf);
        }
        finally
        {
            // The transport is static, so it is restored even when a check above throws.
            WebRequest.Transport = previous;
        }
    }

    /// <summary>
    /// The first text only selects how the test shapes its product; the other three are what the
    /// tile must read. Entries starting with "k_" stand for localization keys, not for literal
    /// text.
    /// </summary>
    public static TheoryData<string, string, string, string> TileCases => new()
    {
        // product, quantity text, price text, tag
        { "gold 1234.9", "x500", "1,234", "" },
        { "gold sale tag", "x500", "10", "k_LT_SALE" },
        { "video", "x1", "k_BUTTON_WATCH", "" },
        { "revive", "+100%", "500", "" },
        { "default tag", "x80", "k_STORE_NOT_SOLD", "BEST" },
    };

    [Theory]
    [MemberData(nameof(TileCases))]
    public void A_tile_shows_its_quantity_price_and_tag(string name, string quantity, string price, string tag)
    {
        // The tiles below are made outside any page, but they still draw on the localization, sale
        // state and resources that the loaded menu provides.
        LoadMenu(Catalogue());
        var p = name switch
        {
            "gold 1234.9" => P("G", UIProductCategory.GOLD, StoreConstants.GOLD_TAB, price: UIProductCategory.GOLD, amount: 1234.9f, quantity: 500),
            "gold sale tag" => P("G", UIProductCategory.GOLD, StoreConstants.GOLD_TAB, price: UIProductCategory.GEM, amount: 10, quantity: 500),
            "video" => P("V", UIProductCategory.ENERGY, StoreConstants.ITEM_TAB, price: UIProductCategory.GOLD, amount: 100),
            "revive" => P("R", UIProductCategory.HEALTH, StoreConstants.ITEM_TAB, price: UIProductCategory.GOLD, amount: 500),
            _ => P("D", UIProductCategory.GEM, StoreConstants.GEM_TAB, price: UIProductCategory.NONE, amount: 0, quantity: 80),
        };
        // These changes turn the plain product into the named case. A video has its placement set
        // and its items cleared, so its quantity has to come from the product.
        if (name == "gold sale tag") { p.isOnDiscount = true; p.discount = 20; p.tag = "k_LT_SALE"; }
        if (name == "video") { p.adplacement = "FreeEnergy"; p.bundleitems.Clear(); p.quantity = 1; }
        if (name == "revive") p.bundleitems[0].rewardType = eRewardType.REVIVE;
        if (name == "default tag") p.defaultTag = "BEST";
        var tile = UIGridExtension.AddChild<PanelMenuStoreObject>(new GameObject("Tiles"), PanelMenuStore.ItemTileTemplate)!;
        // The tile is given its index before its product, the order followed throughout these
        // standalone tile tests.
        tile.InitProduct(0);
        tile.EnableProduct(p, true);
        Assert.Equal(quantity, tile.QuantityText);
        // In the first case 1234.9 reads "1,234": the fraction is cut off, not rounded up to
        // 1,235.
        Assert.Equal(price.StartsWith("k_", StringComparison.Ordinal) ? Qorvanguard.Game.Liveops.LocalizedText.Get(price) : price, tile.CostText);
        Assert.Equal(tag.Length == 0 ? "" : PopUpBase.Shown(tag), tile.TagText);
        if (name == "video") Assert.Equal("Camera", tile.spriteCost!.SpriteName);
        if (name == "gold 1234.9") Assert.Equal("Gold", tile.spriteCost!.SpriteName);
        // Outside a sale the same discounted gold pack shows no tag.
        if (name == "gold sale tag")
        {
            // The product keeps its discount and tag; only the sale ends. The tag must vanish on
            // the next EnableProduct.
            UIStoreController.isOnSale = false;
            tile.EnableProduct(p, true);
            Assert.Equal("", tile.TagText);
        }
    }

    // The first item's picture name (null: a product without items), its price → the background the tile wears
    // and whether its price frame turns white (only a price in gold or gems does).
    [Theory]
    [InlineData("Gold", "gems", "GoldBkg", true)]
    [InlineData("Gem", "label", "GemBkg", false)]
    [InlineData("", "gold", "chestPlatinumBkg", true)]
    [InlineData("NoSuchPicture", "gems", "chestPlatinumBkg", true)]
    [InlineData(null, "video", "chestPlatinumBkg", false)]
    public void A_plain_tile_wears_its_first_items_background_and_a_gold_or_gem_price_whitens_its_frame(string? picture, string price, string background, bool white)
    {
        // The background follows the first item's picture and the frame follows the kind of price,
        // so the rows vary the two separately.
        LoadMenu(Catalogue());
        // "label" and "video" both map to NONE; the placement set further down is what makes the
        // second a video.
        var p = P("X", UIProductCategory.GOLD, StoreConstants.GOLD_TAB, price: price switch { "gold" => UIProductCategory.GOLD, "gems" => UIProductCategory.GEM, _ => UIProductCategory.NONE }, amount: 40, quantity: 500);
        if (picture is null) p.bundleitems.Clear();
        else p.bundleitems[0].imagePath = picture;
        if (price == "video") p.adplacement = "StoreGem";
        var tile = UIGridExtension.AddChild<PanelMenuStoreObject>(new GameObject("Tiles"), PanelMenuStore.ItemTileTemplate)!;
        // Remembered before a product is shown, and checked not to be white; otherwise a frame
        // that turned white and one that did not would look alike.
        var frame = tile.textureFrame!.Color;
        Assert.NotEqual(Color.White, frame);
        tile.InitProduct(0);
        tile.EnableProduct(p, true);
        // A name without a picture and a product without items both end up with the platinum
        // background.
        Assert.Equal(background, tile.textureBkg!.MainTexture?.Name);
        Assert.Equal(white ? Color.White : frame, tile.textureFrame.Color);
    }

    // The product's icon name → the store picture its tile shows (none: the atlas art stands in for a name without one).
    [Theory]
    [InlineData(UIProductCategory.GEM, "gem", "gem")]
    [InlineData(UIProductCategory.GOLD, "coin", "coin")]
    [InlineData(UIProductCategory.HEALTH, "revive_item", "revive_item")]
    [InlineData(UIProductCategory.ENERGY, "energylarge_item", "energylarge_item")]
    [InlineData(UIProductCategory.HEALTH, "no_such_item", null)]
    public void A_plain_tile_shows_its_icons_store_picture_at_its_size(UIProductCategory category, string icon, string? picture)
    {
        // Picture and atlas icon are alternatives, and the last row has a name without a picture
        // to cover the second of them.
        LoadMenu(Catalogue());
        var p = P("X", category, StoreConstants.ITEM_TAB, quantity: 3);
        p.icon = icon;
        var tile = UIGridExtension.AddChild<PanelMenuStoreObject>(new GameObject("Tiles"), PanelMenuStore.ItemTileTemplate)!;
        tile.InitProduct(0);
        tile.EnableProduct(p, true);
        Assert.Equal(picture is not null, tile.PictureShown);
        Assert.Equal(picture is null, tile.textureIcon!.GameObject.ActiveSelf);
        if (picture is null) return;
        var shown = tile.texturePicture!.MainTexture!;
        Assert.Equal(picture, shown.Name);
        // The widget takes the texture's own width and height, so pictures of different shapes are
        // not stretched to one frame.
        Assert.Equal((shown.Width, shown.Height), ((int)tile.texturePicture.Width, (int)tile.texturePicture.Height));
    }

    // The price: "Watch" then the camera for a video, the currency icon then the amount; either pair centred with a gap of 20.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_price_and_its_icon_are_centred_together_with_the_videos_watch_before_its_camera(bool video)
    {
        LoadMenu(Catalogue());
        var p = P("X", UIProductCategory.GEM, StoreConstants.GEM_TAB, price: UIProductCategory.GOLD, amount: 1234, quantity: 80);
        if (video) p.adplacement = "StoreGem";
        var tile = UIGridExtension.AddChild<PanelMenuStoreObject>(new GameObject("Tiles"), PanelMenuStore.ItemTileTemplate)!;
        tile.InitProduct(0);
        tile.EnableProduct(p, true);
        var icon = tile.spriteCost!.Transform.Parent!;
        // The icon's sprite may be scaled by its parent, so the drawn width is its width times
        // that scale. The label is measured by its printed text, not by its box.
        float w = tile.spriteCost.Width * icon.LocalScale.X, lw = tile.labelCost!.PrintedSize.X;
        float text = tile.labelCost.Transform.LocalPosition.X, at = icon.LocalPosition.X;
        (float left, float right) = video ? (text - lw / 2f, at + w / 2f) : (at - w / 2f, text + lw / 2f);
        // The pair is centred when its outer edges are equally far from zero: a text of 60 and an
        // icon of 40 with the gap of 20 would span -60 to 60.
        Assert.Equal(-left, right, 0.01f);
        // The gap is measured between the facing edges, which swap with the order: text then
        // camera for a video, icon then text for a currency.
        Assert.Equal(20f, video ? (at - w / 2f) - (text + lw / 2f) : (text - lw / 2f) - (at + w / 2f), 0.01f);
    }

    /// <summary>
    /// Checks that an idle page does its countdown work on a timer and not on each frame. The
    /// memory figures are only written to the output; no limit is asserted.
    /// </summary>
    [Fact]
    public void Idle_the_store_wakes_once_per_timed_tile_every_0_9_s_and_its_bytes_per_frame_are_reported_beside_home()
    {
        var products = Catalogue();
        long now = GameManager.TimeInSeconds;
        foreach (var name in new[] { "Offer_A", "Gold_A" })
        {
            var p = products.Find(x => x.name == name)!;
            // The offer has already begun and ends in two hours, so the countdown keeps running
            // throughout the measurement.
            p.offerStarts = now - 60;
            p.offerEnds = now + 7200;
        }
        LoadMenu(products);
        const float dt = 1f / 30f;
        long Idle(int frames)
        {
            // Sixty frames of settling come first, so loading and transitions do not count in the
            // average.
            Host.RunFrames(60, dt);
            return Allocations.Measure(() => Host.RunFrames(frames, dt)) / frames;
        }
        long home = Idle(300);
        Click(StoreButton);
        MenuScreenLinks.RaiseStoreSubNavigationWithText(StoreConstants.GOLD_TAB);
        var store = (PanelMenuStore)ui[UIPanelId.MenuStore]!;
        var tiles = store.CurrentPage!.storeObjects;
        Host.RunFrames(60, dt);
        var before = tiles.Select(t => t.TimerWakes).ToList();
        // Idle runs 60 + 300 = 360 frames of 1/30 s, or 12 s, after the counts were taken. At 0.9
        // s a wake that makes about 13.
        long idle = Idle(300);
        var wakes = tiles.Select((t, i) => t.TimerWakes - before[i]).ToList();
        output.WriteLine($"bytes per frame: HOME idle {home}, store gold tab idle {idle}; countdown wakes over 12 s: {string.Join(", ", wakes)}");
        // 12 s at 0.9 s a wake: 13 for the timed pack (Gold_A), none for the untimed one (Gold_B).
        Assert.InRange(wakes[0], 12, 14);
        // A product without an offer time must not start a timer at all.
        Assert.Equal(0, wakes[1]);
    }

    [Fact]
    public void An_offer_item_shows_a_currency_amount_or_a_chest_with_its_count_and_nothing_for_other_goods()
    {
        // Each case gets a new widget, so parts switched on for an earlier item cannot hide a
        // missing reset.
        PanelMenuOfferItem Widget() => UIGridExtension.AddChild<PanelMenuOfferItem>(new GameObject("Items"), "Prefabs/UI/Menu/PanelMenuOfferItem")!;
        var gold = Widget();
        // The picture name "coin" does not appear on the widget: a gold item takes the "Gold"
        // currency sprite, and its count is grouped in thousands.
        gold.InitializePanel(new UIItem { category = UIProductCategory.GOLD, name = "Coffers", quantity = 2500, imagePath = "coin" });
        Assert.Equal((true, false, "Coffers", "x2,500", "Gold"), (gold.currencyItem!.ActiveSelf, gold.chrChestItem!.ActiveSelf,
            gold.labelItemName!.Text, gold.labelItemQuantity!.Text, gold.spriteCurrencyItem!.SpriteName));
        var chest = Widget();
        chest.InitializePanel(new UIItem { category = UIProductCategory.CHEST, name = "Chest_GoldStore", quantity = 2, imagePath = "chestGold" });
        Assert.Equal((false, true, "Chest_GoldStore", "X2", "chestGold", 0.9f), (chest.currencyItem!.ActiveSelf, chest.chrChestItem!.ActiveSelf,
            chest.labelChestName!.Text, chest.labelChestQuantity!.Text, chest.spriteChestItem!.MainTexture?.Name, chest.spriteChestItem.Transform.LocalScale.X));
        // A picture name without its picture shows the platinum chest.
        var unknown = Widget();
        unknown.InitializePanel(new UIItem { category = UIProductCategory.CHEST, name = "Chest_X", quantity = 1, imagePath = "chestNoSuch" });
        Assert.Equal("chestPlatinum", unknown.spriteChestItem!.MainTexture?.Name);
        var kit = Widget();
        kit.InitializePanel(new UIItem { category = UIProductCategory.HEALTH, name = "Kit", quantity = 1 });
        // For goods other than currency and chests both halves stay off.
        Assert.False(kit.currencyItem!.ActiveSelf || kit.chrChestItem!.ActiveSelf);
        // NONE shares the common card, so a card without a rarity still has a name to load.
        Assert.Equal(["CardCommonRewardSmall", "CardRareRewardSmall", "CardEpicRewardSmall", "CardLegendaryRewardSmall", "CardCommonRewardSmall"],
            new[] { Rarity.COMMON, Rarity.RARE, Rarity.EPIC, Rarity.LEGENDARY, Rarity.NONE }.Select(PanelMenuOfferItem.GetCardName));
        // An offer row of fighter cards draws the fighter, not a missing reward picture.
        var row = new GameObject("Row").AddComponent<PanelMenuStoreOfferItemObject>();
        row.item = new UIItem { category = UIProductCategory.CARD, character = Qorvanguard.Game.Rules.Characters.ePlayerCharacter.Osbrec, quantity = 10 };
        Assert.True(UIAtlas.Default.Contains(row.GetIconName()), row.GetIconName());
    }

    /// <summary>
    /// Halving works on whole bytes, so an odd channel rounds down: 201 would become 100. Alpha
    /// stays at 255 in both cases, so a dimmed tile is darker and not see-through.
    /// </summary>
    [Fact]
    public void A_defence_tile_halves_its_rarity_colour_unless_highlighted_and_one_product_tile_lights_at_a_time()
    {
        var full = UIManager.GetRarityColor(Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType.LEGENDARY);
        var half = PanelMenuDefenseSquadObject.GetRarityColor(Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType.LEGENDARY, false);
        Assert.Equal(((byte)(full.R / 2), (byte)(full.G / 2), (byte)(full.B / 2), (byte)255), (half.R, half.G, half.B, half.A));
        Assert.Equal(full with { A = 255 }, PanelMenuDefenseSquadObject.GetRarityColor(Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType.LEGENDARY, true));
        // Each tile needs its own highlight sprite, because the highlighting switches the sprite's
        // object on or off.
        var tiles = Enumerable.Range(0, 3).Select(i =>
        {
            var go = new GameObject("Tile" + i);
            var tile = go.AddComponent<PanelMenuStoreProduct>();
            tile.spriteHilight = new GameObject("Hilight" + i).AddComponent<UISprite>();
            return tile;
        }).ToList();
        // An extension on the whole list: it lights the given index and turns the others off in
        // one call, which keeps a single tile lit.
        tiles.Hilight(1);
        Assert.Equal([false, true, false], tiles.Select(t => t.spriteHilight!.GameObject.ActiveSelf));
    }
}

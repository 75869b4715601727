/*
 * Exercises the stash screen, its kit tiles and the kit selector over four products installed in
 * the store controller for each test. Some tests call the static text, limit and price rules
 * directly, some build a single selector from its template, and the rest open the whole stash over
 * a profile that holds heal kits. The selector reports purchases through KitPopupEvents, so a test
 * either records those events or hooks up KitPurchase to have them paid. Much of this state is
 * static, and Dispose clears it between tests.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Pricing;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Ui.Hub;
using Kind = Qorvanguard.Game.Store.UIProduct.eType;

namespace Qorvanguard.Game.Tests.Rewards.Screens;

/// <summary>The stash's kit tiles and containers and the kit selector, over a small kit catalogue.</summary>
public sealed class StashScreenTests : RewardScreenFixture
{
    /// <summary>
    /// Gold goes into Price1 and gems into Price2. With item set to false the product has no
    /// catalogue item at all, which is how the price test reaches its last fallback.
    /// </summary>
    static UIProduct Kit(string name, Kind type, float qty, int max, UIProductCategory cat = UIProductCategory.HEALTH, int gold = 0, int gems = 0, bool item = true) => new()
    {
        name = name, type = type, quantity = qty, maxlimit = max, category = cat,
        item = item ? new Item { ItemName = name, Price = new() { ["Price1"] = gold, ["Price2"] = gems } } : null,
    };

    /// <summary>
    /// Tests pick kits by position: 0 heal, 1 revive, 2 energy, 3 the advertised heal. Add new kits
    /// at the end, or those tests will use the wrong one.
    /// </summary>
    static readonly UIProduct[] Catalogue =
    [
        Kit("HealPack01", Kind.HEAL, 25, 5, gold: 150), Kit("RevivePack01", Kind.REVIVE, 1, 3, gems: 20),
        Kit("EnergyPack01", Kind.ENERGY, 10, 0, UIProductCategory.ENERGY, gold: 90), Kit("AD HEAL", Kind.HEAL, 10, 1, gold: 0),
    ];

    public StashScreenTests()
    {
        // Kit has no parameter for the placement, so it is set here. The array is shared, but each
        // test writes the same value. The base constructor has already run at this point, so the
        // profile used below exists.
        Catalogue[3].adplacement = "FreeHeal";
        UIStoreController.UseProductsForTests(Catalogue);
        GameManager.PlayerData!.ItemPacks.Initialize();
    }

    /// <summary>
    /// Clears the listeners, the popup and the stash flag that tests leave behind in static
    /// members. The base goes last, once the state built on top of it is gone.
    /// </summary>
    public override void Dispose()
    {
        UIStoreController.ResetForTests();
        KitPopupEvents.ResetForTests();
        PanelMenuInventory.ResetForTests();
        PanelMenuInventoryContainerObject.ResetForTests();
        PopupManager.ResetForTests();
        PanelMenuNavigation.ResetForTests();
        MenuScreenLinks.ResetForTests();
        PanelMenuStore.isFromStash = false;
        base.Dispose();
    }

    /// <summary>The stash screen shown over a profile holding this many small heal kits.</summary>
    PanelMenuInventory OpenStashHolding(int healKits)
    {
        var player = GameManager.PlayerData!;
        // Kits are added before the panel is loaded and enabled, so its tiles are built from the
        // final count.
        player.ItemPacks.Add(player.ItemPacks.GetData("HealPack01"), healKits);
        var stash = (PanelMenuInventory)UIManager.LoadPanel("Prefabs/UI/Menu/PanelMenuInventory", Root!.GameObject)!;
        Host.RunFrames(2);
        stash.Enable(true);
        return stash;
    }

    /// <summary>
    /// Builds one piece under the fixture's root, without the stash screen around it.
    /// </summary>
    T Make<T>(string template) where T : Component => EngineObject.Instantiate(Resources.Load<GameObject>(template)!, Root!.Transform).GetComponent<T>()!;

    /// <summary>
    /// A maximum of 0 means no limit to show, so the count gets an x. 9999 is the last count
    /// written out; beyond it the badge is capped and loses the x.
    /// </summary>
    [Theory]
    [InlineData(12345, 0, "9999+")]
    [InlineData(9999, 0, "x9999")]
    [InlineData(3, 10, "3/10")]
    public void Count_badges(int count, int max, string badge) => Assert.Equal(badge, PanelMenuItemObject.CountBadge(count, max));

    /// <summary>
    /// A revive of the health category reads 100% and not its quantity of 1, while in the gem
    /// category the same type shows its quantity. The get-more tile has no effect to show.
    /// </summary>
    [Theory]
    [InlineData(Kind.REVIVE, UIProductCategory.HEALTH, 1, "100%")]
    [InlineData(Kind.REVIVE, UIProductCategory.GEM, 2, "+2")]
    [InlineData(Kind.HEAL, UIProductCategory.HEALTH, 25, "+25")]
    [InlineData(Kind.GETMORE, UIProductCategory.NONE, 1, "")]
    public void Effect_texts(Kind type, UIProductCategory cat, float qty, string text) =>
        Assert.Equal(text, PanelMenuItemObject.EffectText(new UIProduct { type = type, category = cat, quantity = qty }));

    /// <summary>
    /// With none owned the amount may rise to the limit of 5; with 3 owned it stops at those 3.
    /// Forced counts the room left instead, 5 - 3 = 2. Revives stop at 1 even with 2 owned.
    /// </summary>
    [Theory]
    [InlineData(Kind.HEAL, 5, 0, false, 5)]
    [InlineData(Kind.HEAL, 5, 3, false, 3)]
    [InlineData(Kind.HEAL, 5, 3, true, 2)]
    [InlineData(Kind.REVIVE, 5, 2, false, 1)]
    public void The_add_button_reaches(Kind type, int max, int owned, bool forced, int addMax) =>
        Assert.Equal(addMax, PanelMenuItemSelectObject.AddMax(new UIProduct { type = type, maxlimit = max }, owned, forced));

    /// <summary>
    /// The 999 and the 5 are PriceOf's own fallbacks: the first for an item whose prices are both
    /// zero, the second for a product without an item.
    /// </summary>
    [Theory]
    [InlineData(150, 0, true, eCurrency.Gold, 150)]
    [InlineData(0, 20, true, eCurrency.Gems, 20)]
    [InlineData(0, 0, true, eCurrency.Gold, 999)]
    [InlineData(0, 0, false, eCurrency.Gold, 5)]
    public void One_kit_is_priced_in_gold_else_gems_with_the_fallbacks(int gold, int gems, bool item, eCurrency currency, int amount)
    {
        var price = PanelMenuItemSelectObject.PriceOf(Kit("K", Kind.HEAL, 1, 5, gold: gold, gems: gems, item: item));
        Assert.Equal((currency, amount), (price.Type, price.Amount));
    }

    /// <summary>
    /// Sizes and rarities fall together into one category, and a reward that is no kit gives NONE.
    /// </summary>
    [Theory]
    [InlineData(eRewardType.HEAL_MEDIUM, UIProductCategory.HEALTH)]
    [InlineData(eRewardType.KEY_RARE, UIProductCategory.KEY)]
    [InlineData(eRewardType.KEY_TROPHY, UIProductCategory.KEY)]
    [InlineData(eRewardType.ENERGY_LARGE, UIProductCategory.ENERGY)]
    [InlineData(eRewardType.CURRENCY_HARD, UIProductCategory.GEM)]
    [InlineData(eRewardType.TROPHIES, UIProductCategory.NONE)]
    [InlineData(eRewardType.QUEST_POINT, UIProductCategory.NONE)]
    public void Product_categories(eRewardType type, UIProductCategory cat) => Assert.Equal(cat, PanelMenuInventoryContainerObject.GetProductCategory(type));

    [Fact]
    public void The_kits_are_read_from_the_catalogue_items_and_priced_by_them()
    {
        // Extra_1 packs the kit's settings as name:value pairs parted by semicolons; type, limit
        // and placement are read from there, while quantity and price come from the item's own
        // fields.
        GameManager.virtualItems = new ItemCollection
        {
            ["HealPack01"] = new Item { ItemName = "HealPack01", OnSale = "y", Quantity = 25, Extra_1 = "category:HEALTH;type:HEAL;maxlimit:10", Price = new() { ["Price1"] = 150 } },
            ["FREE ENERGY"] = new Item { ItemName = "FREE ENERGY", OnSale = "y", Quantity = 5, Extra_1 = "category:ENERGY;type:ENERGY;maxlimit:1;adplacement:FreeEnergy" },
        };
        var kits = GameManager.virtualItems.ToProducts(true);
        Assert.Equal(["HealPack01", "FREE ENERGY"], kits.Select(k => k.name));
        Assert.Equal((UIProduct.eType.HEAL, 25f, 10), (kits[0].type, kits[0].quantity, kits[0].maxlimit));
        Assert.Equal(150, PanelMenuItemSelectObject.PriceOf(kits[0]).Amount);
        Assert.Equal("FreeEnergy", kits[^1].adplacement);
    }

    [Fact]
    public void The_selector_opens_at_one_for_a_single_kit_prices_the_amount_and_buys_nothing_at_zero()
    {
        var sel = Make<PanelMenuItemSelectObject>(PanelMenuItemSelectObject.Template);
        sel.InitItem(0, Make<PanelMenuItemObject>(PanelMenuItemObject.Template));
        var reported = new List<(string, int)>();
        KitPopupEvents.HealRevive.OnItemsAmountChangeEvent += (s, n, _) => reported.Add(("amount", n));
        // The event carries the amount and the cost of one kit, so the total is worked out here: 3
        // * 20 = 60.
        KitPopupEvents.HealRevive.OnAttemptItemBuyEvent += (s, n, cost) => reported.Add(("buy", n * cost.Amount));
        // With exactly one kit held the selector starts at 1, ready to use; with two held, or
        // none, it starts at 0 and the player has to choose.
        sel.EnableItem(Catalogue[1], 1, true, false);
        Assert.Equal(1, sel.Amount);
        sel.EnableItem(Catalogue[1], 2, true, false);
        Assert.Equal(0, sel.Amount);
        sel.EnableItem(Catalogue[1], 0, false, false);
        // At an amount of 0 the label still shows the price of one kit, and the faded buttons
        // signal that there is nothing to buy or take off.
        Assert.Equal("20", sel.labelBuy!.Text);
        Assert.Equal(0.25f, sel.widgetAmountSubtract!.Alpha);
        Assert.Equal(0.25f, sel.buttonBuy!.Alpha);
        sel.OnButton_Buy();
        Assert.Empty(reported);
        sel.SetAmount(3);
        Assert.Equal("60", sel.labelBuy.Text);
        sel.OnButton_Buy();
        sel.HighLightItem();
        // Setting the amount to 3 reported nothing by itself. The purchase comes first, then a
        // single amount event of 0, and the selector ends at 1.
        Assert.Equal([("buy", 60), ("amount", 0)], reported);
        Assert.Equal(1, sel.Amount);
    }

    /// <summary>
    /// The number is a position in Catalogue. The energy kit has no burst of its own and plays the
    /// heal one.
    /// </summary>
    [Theory]
    [InlineData(0, PanelMenuItemSelectObject.TemplateHeal)]
    [InlineData(1, PanelMenuItemSelectObject.TemplateRevive)]
    [InlineData(2, PanelMenuItemSelectObject.TemplateHeal)]
    public void Using_kits_plays_the_kits_burst_under_the_selector_which_fades_away(int kit, string template)
    {
        var sel = Make<PanelMenuItemSelectObject>(PanelMenuItemSelectObject.Template);
        sel.InitItem(0, Make<PanelMenuItemObject>(PanelMenuItemObject.Template));
        sel.EnableItem(Catalogue[kit], 2, false, false);
        Assert.Null(sel.PlayingEffect);
        sel.SetAmount(1);
        sel.OnButton_Use();
        var burst = Assert.IsAssignableFrom<UIWidget>(sel.PlayingEffect);
        Assert.Same(sel.Transform, burst.Transform.Parent);
        // The burst is an instance of the template, not the template itself, so its colour tells
        // which one was used.
        Assert.Equal(Resources.Load<GameObject>(template)!.GetComponent<UISprite>()!.Color, ((UISprite)burst).Color);
        // Waits a little past the effect's length, so that the fade has ended on whole frames.
        Seconds(PanelMenuItemSelectObject.EffectTime + 0.1f);
        Assert.Equal(0f, burst.Alpha, 2);
    }

    [Fact]
    public void Buying_kits_debits_the_amount_at_the_catalogue_price_and_one_the_wallet_cannot_pay_adds_nothing()
    {
        var player = GameManager.PlayerData!;
        player.Wallet.AttemptCredit(eCurrency.Gold, 1000, null, false, null, "test");
        // The selector only raises an event when its button is pressed; the hook must be in place
        // by then for the wallet and the packs to change.
        KitPurchase.Hook();
        var sel = Make<PanelMenuItemSelectObject>(PanelMenuItemSelectObject.Template);
        sel.InitItem(0, Make<PanelMenuItemObject>(PanelMenuItemObject.Template));
        sel.EnableItem(Catalogue[0], 0, false, false);
        long gold = player.Wallet.Gold;
        sel.SetAmount(2);
        sel.OnButton_Buy();
        // Two kits at 150 gold each make 300.
        Assert.Equal(gold - 300, player.Wallet.Gold);
        Assert.Equal(2, player.ItemPacks.GetData("HealPack01").count);
        Assert.Equal(2, sel.owned);
        // Nine kits would cost 1350 gold, which the 700 left of the credit does not cover; the
        // refused purchase must leave the wallet as it was.
        sel.SetAmount(9);
        sel.OnButton_Buy();
        Assert.Equal(gold - 300, player.Wallet.Gold);
    }

    [Fact]
    public void The_stash_lists_health_kits_without_a_get_more_tile_and_energy_kits_ending_with_one()
    {
        var stash = OpenStashHolding(3);
        // The list also contains tiles that are switched off, so only the active ones are
        // compared.
        var health = stash.listObjects[0].itemObjects.Where(t => t.GameObject.ActiveSelf).ToList();
        // The revive kit comes before the heal kit although the catalogue lists them the other way
        // round, and the advertised heal does not appear.
        Assert.Equal(["RevivePack01", "HealPack01"], health.Select(t => t.Info!.name));
        Assert.Equal("3/5", health[1].CountText);
        Assert.Equal("+25", health[1].InfoText);
        Assert.Equal(0.6f, health[1].IconScale, 3);
        var energy = stash.listObjects[1].itemObjects.Where(t => t.GameObject.ActiveSelf).ToList();
        Assert.Equal(["EnergyPack01", "GM_Energy"], energy.Select(t => t.Info!.name));
        Assert.Equal("", energy[1].CountText);
        // Both events write to one list, which also fixes their order: the store is opened before
        // its tab is chosen.
        var went = new List<string>();
        PanelMenuNavigation.OnAttemptNavigationEvent += (state, sub) => went.Add(state + "/" + sub);
        MenuScreenLinks.OnStoreSubNavigationWithText += went.Add;
        energy[1].OnButton_Select();
        // The store on its kits tab, told that the stash sent the player (it scrolls to the energy kits).
        Assert.Equal(["STORE/STORE_MAIN", "k_LT_ITEM"], went);
        Assert.True(PanelMenuStore.isFromStash);
    }

    [Fact]
    public void A_kit_tile_opens_its_description_with_an_untappable_tile_and_any_button_closes_it()
    {
        var stash = OpenStashHolding(2);
        // The counter is static and may already have counted, so only the increase of one is
        // checked.
        int counted = Qorvanguard.Game.Liveops.Analytics.KXA.iStashMenuInventoryinfoCount;
        var heal = stash.listObjects[0].itemObjects.First(t => t.Info?.name == "HealPack01");
        Assert.True(UIEvents.Send(heal.GameObject, UIEvents.Click));
        var popup = Assert.IsType<PanelPopupItemInfo>(PopupManager.Current);
        Assert.Equal(PanelMenuItemObject.GetProductDisplayName(Catalogue[0]), popup.Title);
        Assert.Equal(PanelMenuItemObject.GetDesc(Catalogue[0]), popup.Body);
        // Only the text before the first placeholder is compared, because the rest is filled in
        // with the kit's values.
        Assert.StartsWith(Qorvanguard.Game.Liveops.LocalizedText.Get("k_HEAL_INFO").Split('{')[0], popup.Body);
        var tile = popup._item!;
        Assert.Same(popup.objItem!.Transform, tile.Transform.Parent);
        // The popup's tile leaves out the count, although two kits are held, and keeps the effect.
        Assert.Equal(("", "+25"), (tile.CountText, tile.InfoText));
        // With its colliders off, the tile in the popup cannot be tapped to open the description
        // again.
        Assert.All(tile.GameObject.GetComponents<UICollider>(), c => Assert.False(c.Enabled));
        Assert.Equal(counted + 1, Qorvanguard.Game.Liveops.Analytics.KXA.iStashMenuInventoryinfoCount);
        popup.Press(PopupButtonClick.CenterButtonClick);
        Host.RunFrames(1);
        Assert.Null(PopupManager.Current);
        Assert.False(popup.IsOpen);
    }

    [Theory]
    [InlineData("HealPack01", "k_HEAL_SMALL")]
    [InlineData("RevivePack01", "k_revive")]
    public void A_kits_description_draws_its_name_in_colour_not_its_codes(string kit, string nameKey)
    {
        var stash = OpenStashHolding(2);
        var tile = stash.listObjects[0].itemObjects.First(t => t.Info?.name == kit);
        Assert.True(UIEvents.Send(tile.GameObject, UIEvents.Click));
        // The frames let the popup be drawn: the check is on the texts the backend received, that
        // is on what the player sees, and not on the popup's Body.
        Host.RunFrames(5);
        Assert.Contains(Localization.Get(nameKey), Backend.LastTexts);
        Content.ShownText.AssertClean(Backend, "the description of " + kit);
    }
}

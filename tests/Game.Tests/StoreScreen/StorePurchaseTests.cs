using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Tests.StoreCore;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Tests.StoreScreen;

/// <summary>The store's purchase road: the popup of each category, the payment and what completes or fails.</summary>
[Trait("Category", "StorePurchase")]
public sealed class StorePurchaseTests : StoreFixture
{
    /// <summary>
    /// Filled by the static ReportStoreUnit hook, in order of arrival, so units[^1] is the latest
    /// report. The tests below expect action "0" for a completed purchase, "1" for a failed video
    /// and "2" for a closed confirmation.
    /// </summary>
    readonly List<(string? Product, string? Action, string? Currency)> units = [];
    /// <summary>
    /// Tabs the store asked the menu to open. An empty list proves that the player was not sent
    /// anywhere.
    /// </summary>
    readonly List<string> tabs = [];
    readonly UIStoreController store;

    public StorePurchaseTests()
    {
        // An instance that already exists is reused and only its wallet settings are replaced, so
        // its other variables keep their values.
        var vars = GameVariables.Instance ?? new GameVariables();
        // The rate of 50 gold to a gem is what the shortfall tests count with. The high limits
        // leave room for every balance used here.
        vars.PlayerWallet = new WALLET_DATA { GoldInitial = 0, GemsInitial = 0, GoldMax = 5_000_000, GemsMax = 5_000_000, GemsToGold = 50 };
        BalanceData.GameVariables = vars;
        // The starting balance of 1000 gold and 100 gems is the base of every expected total
        // below, unless a test calls Init again with its own figures.
        Player.Wallet.Init(1000, 100);
        RewardServices.CreateChestManager();
        // The hooks and the tab listener are in place before the controller is created and
        // initialised, so nothing it does from then on goes unrecorded.
        UIStoreController.ReportStoreUnit = (p, a, c) => units.Add((p, a, c));
        UIStoreController.NetworkAvailable = () => true;
        MenuScreenLinks.OnStoreSubNavigationWithText += tabs.Add;
        store = new GameObject("Store").AddComponent<UIStoreController>();
        store.Init();
    }

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards. Popups, hooks,
    /// event listeners and a held conversion live in statics, so without these resets they would
    /// reach the next test. The base fixture is torn down last.
    /// </summary>
    public override void Dispose()
    {
        PopupManager.ResetForTests();
        UIStoreController.ResetForTests();
        MenuScreenLinks.ResetForTests();
        PanelMenuStore.ResetEventsForTests();
        PanelPopupCurrencyConvert.ResetForTests();
        RewardServices.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The info keys are set to empty strings, so items built here carry no information text of
    /// their own.
    /// </summary>
    static UIItem Item(UIProductCategory category, eRewardType type, int quantity) =>
        new() { category = category, rewardType = type, quantity = quantity, popupInfoKey = "", extraInfoKey = "" };

    /// <summary>
    /// The original amount starts equal to the amount. The product's quantity is that of the first
    /// item, or 1 when there are no items: three poultices give 3, an empty bundle gives 1.
    /// </summary>
    static UIProduct Product(string name, UIProductCategory category, UIProductCategory price, float amount, params UIItem[] items)
    {
        var p = new UIProduct { name = name, category = category, priceCategory = price, amount = amount, originalAmount = amount, quantity = items.Length > 0 ? items[0].quantity : 1 };
        p.bundleitems.AddRange(items);
        return p;
    }

    /// <summary>
    /// The pack has no price, so the placement alone decides how it can be had: with one it is paid
    /// for by a video, with an empty one it is not sold.
    /// </summary>
    static UIProduct GemPack(string placement) =>
        Product("GemPouch", UIProductCategory.GEM, UIProductCategory.NONE, 0, Item(UIProductCategory.GEM, eRewardType.CURRENCY_HARD, 80)).With(p => p.adplacement = placement);

    /// <summary>
    /// Each read takes a new snapshot, so a list read before a button press does not show what the
    /// press queued.
    /// </summary>
    List<RewardData> Pending => GameManager.ChestManager!.PendingRewards.ToList();
    static PopUpBase? Shown => PopupManager.Current;
    /// <summary>
    /// Reading this also asserts that the popup on screen is the plain message form, so a test
    /// fails here if another popup is open.
    /// </summary>
    string Message => Assert.IsType<PanelPopupOk>(Shown).Body;

    /// <summary>
    /// The balances start from 1000 gold and 100 gems: the chest leaves 1000 - 900 = 100 gold, the
    /// offer leaves 100 - 60 = 40 gems. Bought currency is only queued, so gold-gems still shows
    /// 1000 gold with 2500 pending.
    /// </summary>
    public static TheoryData<string, string, string, long, long, string> Routes => new()
    {
        // product, popup shown, button pressed, gold then gems after, what is pending
        { "heal-gold", "PanelPopupPurchase", "Left", 850, 100, "HEAL_SMALL x3" },
        { "gold-gems", "PanelPopupPurchase", "Left", 1000, 75, "CURRENCY_SOFT x2500" },
        { "chest", "PanelPopupChest", "Center", 100, 100, "CHEST x1" },
        { "offer", "PanelPopupStore", "Center", 1000, 40, "CURRENCY_SOFT x5000" },
        { "key-video", "", "", 1000, 100, "KEY_TROPHY x1" },
        { "gem-video", "PanelPopupPurchase", "Left", 1000, 100, "CURRENCY_HARD x80" },
        { "kit-without-items", "PanelPopupPurchase", "Left", 250, 100, "HEAL_LARGE x100" },
    };

    /// <summary>
    /// Builds a new product on every call, because buying can change the product itself. The kit
    /// without items has an empty bundle, so its grant has to come from the product's own fields,
    /// with the quantity of 100 as its count.
    /// </summary>
    UIProduct RouteProduct(string name) => name switch
    {
        "heal-gold" => Product("HealPack01", UIProductCategory.HEALTH, UIProductCategory.GOLD, 150, Item(UIProductCategory.HEALTH, eRewardType.HEAL_SMALL, 3)),
        "gold-gems" => Product("GoldSack", UIProductCategory.GOLD, UIProductCategory.GEM, 25, Item(UIProductCategory.GOLD, eRewardType.CURRENCY_SOFT, 2500)),
        "chest" => Product("Chest_SilverStore", UIProductCategory.CHEST, UIProductCategory.GOLD, 900,
            new UIItem { category = UIProductCategory.CHEST, chest = eChestType.SILVER_STORE, quantity = 1 }),
        "offer" => Product("Offer_WarBundle", UIProductCategory.OFFER, UIProductCategory.GEM, 60, Item(UIProductCategory.GOLD, eRewardType.CURRENCY_SOFT, 5000)),
        "key-video" => Product("Key_Video", UIProductCategory.KEY, UIProductCategory.NONE, 0, Item(UIProductCategory.KEY, eRewardType.KEY_TROPHY, 1)).With(p => p.adplacement = "StoreKey"),
        "gem-video" => GemPack("StoreGem"),
        "kit-without-items" => new UIProduct { name = "HealPack03", category = UIProductCategory.HEALTH, priceCategory = UIProductCategory.GOLD, amount = 750, quantity = 100 },
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Each_category_opens_its_confirmation_and_its_answer_pays_and_queues_the_grant(string name, string popup, string button, long gold, long gems, string pending)
    {
        var product = RouteProduct(name);
        store.OnBuy(product);
        // An empty popup name marks the key video, which starts without a confirmation.
        if (popup.Length == 0) Assert.Null(Shown);
        else
        {
            Assert.Equal(popup, Shown!.GetType().Name);
            Assert.True(Shown.callbackOnEscape);
            Shown.Press(button == "Left" ? PopupButtonClick.LeftButtonClick : PopupButtonClick.CenterButtonClick);
        }
        // A video product must queue nothing until its advertisement is answered. The other
        // products have already been paid for by the button press.
        if (product.adplacement.Length > 0)
        {
            Assert.Empty(Pending);
            Ads.Answer(true, 1);
        }
        Assert.Equal((gold, gems), (Player.Wallet.Gold, Player.Wallet.Gems));
        // Entries of type NONE are passed over, so the check reads the first entry that carries a
        // real grant.
        var r = Pending.First(x => x.Type != eRewardType.NONE);
        Assert.Equal(pending, r.Type + " x" + r.Count);
        Assert.Equal((product.name, "0"), (units[^1].Product, units[^1].Action));
        Assert.Null(Shown);
        Assert.False(string.IsNullOrEmpty(Player.DateLastPurchased));
    }

    /// <summary>
    /// The kit bag keeps no more than the kit's limit: a pack that overflows it says beforehand how many are kept and
    /// queues only those, and a full bag is refused before any payment.
    /// </summary>
    [Theory]
    [InlineData(0, "10 kept", 10)]
    [InlineData(4, "6 kept", 6)]
    [InlineData(10, "refused", 0)]
    public void A_kit_pack_sells_no_more_than_the_bag_keeps(int held, string outcome, int queued)
    {
        // The pack holds 25 and the bag keeps 10, so the expected number is the smaller of 25 and
        // 10 - held: 10 with an empty bag, 6 with 4 held, 0 with 10 held.
        var product = new UIProduct { name = "HealPack01", category = UIProductCategory.HEALTH, priceCategory = UIProductCategory.GOLD, amount = 150, quantity = 25, maxlimit = 10 };
        Player.ItemPacks.Add(Player.ItemPacks.GetData("HealPack01"), held);
        Assert.Equal(held, Player.ItemPacks.GetData("HealPack01").count);
        store.OnBuy(product);
        if (queued == 0)
        {
            Assert.Equal(string.Format(LocalizedText.Get(UIStoreController.KitFullKey), 10, product.displayName), Message);
            Assert.Equal(LocalizedText.Get(UIStoreController.KitFullHeaderKey), ((PanelPopupOk)Shown!).Title);
            Shown!.Press(PopupButtonClick.CenterButtonClick);
            Assert.Equal(1000, Player.Wallet.Gold);
            // Only the kit's own reward type is looked for, so this check says nothing about other
            // entries in the queue.
            Assert.DoesNotContain(Pending, r => r.Type == eRewardType.HEAL_SMALL);
            return;
        }
        var popup = Assert.IsType<PanelPopupPurchase>(Shown);
        Assert.Equal(string.Format(LocalizedText.Get(UIStoreController.KitKeptKey), 10, product.displayName, held, queued), popup.ExtraText);
        popup.Press(PopupButtonClick.LeftButtonClick);
        // The price does not shrink with the number kept: 150 gold is taken for 10 kits and also
        // for 6.
        Assert.Equal(850, Player.Wallet.Gold);
        var kits = Pending.Single(r => r.Type == eRewardType.HEAL_SMALL);
        Assert.Equal(queued, kits.Count);
        // The outcome text only labels the case. This assert ties the label to the branch that was
        // taken.
        Assert.EndsWith("kept", outcome, StringComparison.Ordinal);
    }

    public static TheoryData<string, string> Titles => new()
    {
        // product, the confirmation's title: the product's name from the text table (upper case in the item form)
        { "heal-gold", "SMALL POULTICE" },
        { "kit-without-items", "SURGEON'S KIT" },
        { "gold-gems", "SACK OF GOLD" },
        { "gem-video", "Pouch of Gems" },
        { "chest", "Silver Chest" },
        { "offer", "War Bundle" },
    };

    [Theory]
    [MemberData(nameof(Titles))]
    public void Each_confirmation_titles_the_product_by_its_readable_name_and_reports_it_by_its_catalogue_name(string name, string title)
    {
        var product = RouteProduct(name);
        store.OnBuy(product);
        // The three confirmation forms each have their own Title, so the value is read by type.
        // Any other popup, or none, throws with a message that names it.
        string shown = Shown switch
        {
            PanelPopupPurchase p => p.Title,
            PanelPopupChest c => c.Title,
            PanelPopupStore o => o.Title,
            _ => throw new InvalidOperationException(Shown?.GetType().Name + " has no title"),
        };
        Assert.Equal(title, shown);
        if (Shown is PanelPopupPurchase purchase)
        {
            purchase.OnCloseButton();
            // The purchase form reports the catalogue name unchanged when it is a store price
            // popup and in upper case otherwise. Closing reports action "2".
            Assert.Equal((purchase.isStorePricePopUp ? product.name : product.name.ToUpperInvariant(), "2"), (units[^1].Product, units[^1].Action));
        }
    }

    [Theory]
    [InlineData(UIProductCategory.GOLD, UIProductCategory.GEM, "coin", "Gold", "k_GOLD_INFO")]
    [InlineData(UIProductCategory.GEM, UIProductCategory.GOLD, "gem", "Gem", "k_GEM_INFO")]
    public void A_currency_pack_shows_its_catalogue_icon_from_the_atlas_and_tells_what_its_currency_is_for(UIProductCategory category, UIProductCategory price, string icon, string sprite, string info)
    {
        // The item is built without a reward type, so the icon and the information text must
        // follow from the categories and the product's icon. The quantity of 2500 goes into the
        // currency's text.
        var pack = Product("Pack", category, price, 25, new UIItem { category = category, quantity = 2500, popupInfoKey = "", extraInfoKey = "" });
        pack.icon = icon;
        store.OnBuy(pack);
        var popup = Assert.IsType<PanelPopupPurchase>(Shown);
        Assert.Equal(sprite, popup.spriteIcon!.SpriteName);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedText.Get(info), 2500), popup.labelInfo!.Text);
    }

    /// <summary>
    /// A null id marks the case paid in gold, for which no spent credits event may appear.
    /// </summary>
    [Theory]
    [InlineData("gold-gems", "Left", "GoldSack", "GOLD", 25f)]
    [InlineData("offer", "Center", "Offer_WarBundle", "OFFER", 60f)]
    [InlineData("heal-gold", "Left", null, null, 0f)]
    public void A_purchase_paid_in_gems_reports_its_spent_credits_to_the_social_layer(string route, string button, string? id, string? type, float value)
    {
        var social = new Game.Liveops.Social.DesktopSocialSdk();
        Game.Liveops.Social.FacebookController.Sdk = social;
        try
        {
            social.Init(() => { }, _ => { });
            // The frames run here and after the purchase let the host advance before the recorded
            // events are read.
            Host.RunFrames(1);
            store.OnBuy(RouteProduct(route));
            Shown!.Press(button == "Left" ? PopupButtonClick.LeftButtonClick : PopupButtonClick.CenterButtonClick);
            Host.RunFrames(2);
            var spent = social.AppEvents.Where(e => e.Name == "fb_mobile_spent_credits").ToList();
            if (id is null) { Assert.Empty(spent); return; }
            var e = Assert.Single(spent);
            // The number of items counts the product bought and not its contents: a sack of 2500
            // gold is reported as 1 item, with the 25 gems paid as the event's value.
            Assert.Equal((id, type, 1, value), ((string)e.Parameters["fb_content_id"], (string)e.Parameters["fb_content_type"], (int)e.Parameters["fb_num_items"], e.Value));
        }
        finally { Game.Liveops.Social.FacebookController.ResetForTests(); }
    }

    [Fact]
    public void The_advertisement_form_keeps_its_watch_and_pay_buttons_apart()
    {
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupPurchase>(UIStoreController.PurchasePopupTemplate, "", (_, _, p) => p.ClosePopup(true));
        popup.ShowPopupWithAdOption("k_ENERGY_REFILL", "Refill", eCurrency.Gems, 18, 120, "");
        // Turns a centre position and a size into edges: a sprite 100 wide at X 50 spans 0 to 100.
        // The positions are local, so the two rectangles compare directly only while both buttons
        // sit in the same parent space.
        static (float L, float R, float B, float T) Rect(GameObject go)
        {
            var at = go.Transform.LocalPosition;
            var size = go.GetComponent<UISprite>()!;
            return (at.X - size.Width / 2f, at.X + size.Width / 2f, at.Y - size.Height / 2f, at.Y + size.Height / 2f);
        }
        Assert.True(popup.objAd!.ActiveSelf && popup.objPay!.ActiveSelf);
        var (watch, pay) = (Rect(popup.objAd), Rect(popup.objPay));
        // Two rectangles overlap only if they do so on both axes. The comparisons are strict, so
        // buttons that merely touch along an edge pass.
        bool overlap = watch.L < pay.R && pay.L < watch.R && watch.B < pay.T && pay.B < watch.T;
        Assert.False(overlap, "watch " + watch + " overlaps pay " + pay);
    }

    [Fact]
    public void An_offers_rows_read_what_they_are_and_a_tapped_row_shows_its_information_over_the_offer_until_closed()
    {
        // The gold item has the reward type NONE on purpose: its row must still get a name, which
        // can then come only from its category.
        var offer = Product("Offer_WarBundle", UIProductCategory.OFFER, UIProductCategory.GEM, 60,
            Item(UIProductCategory.GOLD, eRewardType.NONE, 5000),
            new UIItem { category = UIProductCategory.CHEST, chest = eChestType.SUPER_STORE, quantity = 1 });
        store.OnBuy(offer);
        var popup = Assert.IsType<PanelPopupStore>(Shown);
        Assert.Equal([LocalizedText.Get("k_LT_GOLD"), ChestData.GetChestName(eChestType.SUPER_STORE)], popup.items.Select(r => r.labelName!.Text));

        // A tap is answered at once, over the offer: the offer waits hidden and comes back when the information closes.
        popup.items[1].OnButtonInfo();
        var chest = Assert.IsType<PanelPopupChest>(Shown);
        Assert.Equal(ChestData.GetChestName(eChestType.SUPER_STORE), chest.Title);
        Assert.False(popup.GameObject.ActiveSelf);
        // The chest popup serves two uses. Here it only informs, and its left button closes it; as
        // a confirmation its centre button buys.
        chest.Press(PopupButtonClick.LeftButtonClick);
        Assert.Same(popup, Shown);
        Assert.True(popup.GameObject.ActiveSelf);

        popup.items[0].OnButtonInfo();
        var info = Assert.IsType<PanelPopupPurchase>(Shown);
        Assert.Equal(LocalizedText.Get("k_LT_GOLD"), info.Title);
        info.OnCloseButton();
        Assert.Same(popup, Shown);
        // Opening and closing both information popups must leave the balance alone.
        Assert.Equal((1000L, 100L), (Player.Wallet.Gold, Player.Wallet.Gems));
    }

    /// <summary>
    /// The offer's buy button reads its number first and closes with its coin or camera, the pair centred on the
    /// button; a product without a price or a video centres its label alone, without a coin.
    /// </summary>
    [Theory]
    [InlineData(UIProductCategory.GEM, 250f, "", "250", "Gem")]
    [InlineData(UIProductCategory.GOLD, 1250f, "", "1250", "Gold")]
    [InlineData(UIProductCategory.NONE, 0f, "StoreOffer", "k_BUTTON_WATCH", "Camera")]
    public void An_offers_price_reads_its_number_then_its_coin_centred_on_the_button(UIProductCategory price, float amount, string placement, string text, string sprite)
    {
        var offer = Product("Offer_Bundle", UIProductCategory.OFFER, price, amount, Item(UIProductCategory.GOLD, eRewardType.CURRENCY_SOFT, 5000))
            .With(p => p.adplacement = placement);
        store.OnBuy(offer);
        var popup = Assert.IsType<PanelPopupStore>(Shown);
        var (label, coin) = (popup.labelCost!, popup.spriteCost!);
        // Expected texts that start with "k_" are keys and go through the text table. Numbers are
        // compared as they stand, without a thousands separator.
        Assert.Equal(text.StartsWith("k_", StringComparison.Ordinal) ? LocalizedText.Get(text) : text, label.Text);
        Assert.Equal(sprite, coin.SpriteName);
        Assert.True(coin.GameObject.ActiveSelf);

        // The coin's drawn width includes its parent's scale. The whole pair is coin, gap of 10
        // and printed text: a coin of 40 and a text of 50 give d = 100.
        float w = coin.Width * coin.Transform.Parent!.LocalScale.X, d = w + 10 + label.PrintedSize.X;
        // Finds where the printed text begins, not where its box begins. The pivot gives the box's
        // left edge, and a label that is not left aligned adds half of the box's unused width.
        float numberLeft = label.Transform.LocalPosition.X - label.Pivot.X * label.Width + (label.Alignment == UITextAlignment.Left ? 0 : (label.Width - label.PrintedSize.X) / 2);
        float coinLeft = coin.Transform.Parent.LocalPosition.X - w / 2;
        // With d = 100 the number runs from -50 to 0 and the coin from 10 to 50, so the pair is
        // centred on zero. The three checks fix the left edge, the gap and the right edge, to two
        // decimals.
        Assert.Equal(-d / 2, numberLeft, 2);
        Assert.Equal(numberLeft + label.PrintedSize.X + 10, coinLeft, 2);
        Assert.Equal(d / 2, coinLeft + w, 2);
    }

    [Fact]
    public void An_offer_without_a_price_or_a_video_centres_its_label_without_a_coin()
    {
        var offer = Product("Offer_Free", UIProductCategory.OFFER, UIProductCategory.NONE, 0, Item(UIProductCategory.GOLD, eRewardType.CURRENCY_SOFT, 5000));
        // The popup is activated and filled directly, so the layout is tested without the
        // controller's own decision on what to do with such an offer.
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupStore>(UIStoreController.OfferPopupTemplate, "ok", null);
        popup.InitializeItems(offer);
        Assert.False(popup.spriteCost!.GameObject.ActiveSelf);
        // The text is in the middle only when all three hold together: centred alignment, a pivot
        // at half the width and a position at zero.
        Assert.Equal((UITextAlignment.Center, 0.5f, 0f), (popup.labelCost!.Alignment, popup.labelCost.Pivot.X, popup.labelCost.Transform.LocalPosition.X));
        popup.ClosePopup(true);
    }

    [Theory]
    [InlineData(1, "Trade 1 gem for the 40 gold you are missing and buy?")]
    [InlineData(3, "Trade 3 gems for the 40 gold you are missing and buy?")]
    public void The_conversion_question_counts_its_gems_in_words(long gems, string text)
    {
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupCurrencyConvert>(UIStoreController.ConvertPopupTemplate, null);
        // The arguments are gems, gold taken, full price and gold missing: 1000 - 960 = 40. Both
        // cases pass the same 40 with different gems, so the text must use the gems it is given
        // and not work them out again.
        popup.ShowPopUp(gems, 960, 1000, 40, null);
        Assert.Equal(text, popup.Body);
        popup.ClosePopup(true);
    }

    [Fact]
    public void A_gem_pack_without_price_or_video_says_at_once_that_it_is_not_sold_here_and_takes_nothing()
    {
        var pack = GemPack("");
        store.OnBuy(pack);
        Assert.Equal(LocalizedText.Get("k_STORE_NOT_SOLD_INFO"), Message);
        Assert.Equal(LocalizedText.Get("k_STORE_NOT_SOLD"), ((PanelPopupOk)Shown!).Title);
        // The pack must not be mistaken for a purchase the player cannot afford, which would also
        // open a tab, as checked below.
        Assert.DoesNotContain("enough", Message);
        Assert.Equal((1000L, 100L), (Player.Wallet.Gold, Player.Wallet.Gems));
        Assert.Empty(Pending);
        Assert.Empty(tabs);
    }

    [Theory]
    [InlineData(true, "Watch")]
    [InlineData(false, "closed early")]
    [InlineData(null, "no stock")]
    public void A_video_gem_pack_asks_to_watch_and_only_a_watched_video_queues_the_gems(bool? watched, string why)
    {
        var pack = GemPack("StoreGem");
        // With no video in stock the confirmation still opens with its watch button. The player is
        // told only after pressing it, and no answer has to be sent.
        if (watched is null) Ads.Available = false;
        store.OnBuy(pack);
        var popup = Assert.IsType<PanelPopupPurchase>(Shown);
        Assert.Equal(LocalizedText.Get("k_BUTTON_WATCH"), popup.PriceText);
        Assert.Equal("Camera", popup.spriteCurrency!.SpriteName);
        popup.Press(PopupButtonClick.LeftButtonClick);
        if (watched is { } w) Ads.Answer(w, 1);
        if (watched == true) Assert.Equal((eRewardType.CURRENCY_HARD, 80), (Pending[0].Type, Pending[0].Count));
        else
        {
            Assert.Empty(Pending);
            Assert.Equal(LocalizedText.Get("k_POP_VIDEO_INVALID"), Message);
            Assert.Equal(LocalizedText.Get("k_POP_VIDEO_HEADER"), ((PanelPopupOk)Shown!).Title);
            Assert.Equal("1", units[^1].Action);
        }
        // Uses the case's label, which serves only to describe the row.
        Assert.NotNull(why);
    }

    [Theory]
    [InlineData(300, 20, "convert")]     // 200 short is 4 gems at 50 gold a gem
    [InlineData(300, 3, "gold tab")]
    public void A_gold_shortfall_is_offered_for_gems_or_sends_the_player_to_the_gold_tab(int goldHeld, int gemsHeld, string outcome)
    {
        Player.Wallet.Init(goldHeld, gemsHeld);
        var chest = RouteProduct("chest");
        // Only the amount is lowered from 900 to 500. The original amount stays 900, so the
        // figures below also prove that the amount is what is charged.
        chest.amount = 500;
        store.OnBuy(chest);
        Shown!.Press(PopupButtonClick.CenterButtonClick);
        if (outcome == "convert")
        {
            var convert = Assert.IsType<PanelPopupCurrencyConvert>(Shown);
            // All 300 gold held is taken and the missing 200 is covered by 200 / 50 = 4 gems.
            // Accepting leaves 0 gold and 20 - 4 = 16 gems.
            Assert.Equal((4L, 300, 500, 200), (convert.gemsreduce, convert.goldreduce, convert.actualGold, convert.deltaGold));
            Assert.Equal("4", convert.GemsText);
            convert.Press(PopupButtonClick.LeftButtonClick);
            Assert.Equal((0L, 16L), (Player.Wallet.Gold, Player.Wallet.Gems));
            Assert.Equal(eRewardType.CHEST, Pending[0].Type);
            Assert.Empty(tabs);
        }
        else
        {
            Assert.Equal(LocalizedText.Get("k_POP_ST_ERROR_GOLD"), Message);
            // With 3 gems the 4 needed are out of reach, so no conversion is offered. The
            // shortfall gives a message and the gold tab, and the wallet is untouched.
            Assert.Equal([StoreConstants.GOLD_TAB], tabs);
            Assert.Equal(((long)goldHeld, (long)gemsHeld), (Player.Wallet.Gold, Player.Wallet.Gems));
            Assert.Empty(Pending);
        }
    }

    [Theory]
    [InlineData(eCurrency.Gems)]
    [InlineData(eCurrency.Gold)]
    public void A_conversion_whose_gems_or_gold_were_spent_before_the_accept_takes_nothing_and_answers_false(eCurrency spent)
    {
        Player.Wallet.Init(300, 20);
        var chest = RouteProduct("chest");
        chest.amount = 500;
        store.OnBuy(chest);
        Shown!.Press(PopupButtonClick.CenterButtonClick);
        var convert = Assert.IsType<PanelPopupCurrencyConvert>(Shown);
        // The question was asked for 300 gold and 4 gems. Spending 18 gems leaves 2, and spending
        // 100 gold leaves 200, so in either case the accept must check the balance again.
        Player.Wallet.AttemptDebit(spent, spent == eCurrency.Gems ? 18 : 100, "elsewhere", 1, null, false, null, null, ePlayerCharacter.None);
        // The balance is read after the outside debit, so the comparison covers only what the
        // accept does.
        long gold = Player.Wallet.Gold, gems = Player.Wallet.Gems;
        convert.Press(PopupButtonClick.LeftButtonClick);
        Assert.Equal((gold, gems), (Player.Wallet.Gold, Player.Wallet.Gems));
        Assert.Empty(Pending);
        Assert.Null(Shown);
    }

    [Fact]
    public void A_held_conversion_changes_nothing_until_it_is_settled_and_a_settle_without_one_does_nothing()
    {
        Player.Wallet.Init(300, 20);
        bool? heard = null;
        var convert = PopupManager.GetInstance.ActivatePopUp<PanelPopupCurrencyConvert>(UIStoreController.ConvertPopupTemplate, null);
        // The missing gold is given as -5, which the popup must raise to 0.
        convert.ShowPopUp(4, 300, 500, -5, ok => heard = ok);
        Assert.Equal(0, convert.deltaGold);
        // While this static flag is set, accepting answers true at once but leaves the wallet
        // alone. The debit waits for AttemptCacheTransaction, which takes the 300 gold and 4 gems
        // together.
        PanelPopupCurrencyConvert.bCacheTransaction = true;
        convert.Press(PopupButtonClick.LeftButtonClick);
        Assert.True(heard);
        Assert.Equal((300L, 20L), (Player.Wallet.Gold, Player.Wallet.Gems));
        Assert.True(PanelPopupCurrencyConvert.AttemptCacheTransaction());
        Assert.Equal((0L, 16L), (Player.Wallet.Gold, Player.Wallet.Gems));
        // Settling uses up the held conversion, so a second call returns false and takes nothing
        // more.
        Assert.False(PanelPopupCurrencyConvert.AttemptCacheTransaction());
        Assert.Equal((0L, 16L), (Player.Wallet.Gold, Player.Wallet.Gems));
    }

    [Fact]
    public void A_video_answer_completes_the_product_it_was_shown_for_not_the_one_selected_since()
    {
        var keys = RouteProduct("key-video");
        store.OnBuy(keys);
        // The first request is kept aside and put back after the second product is selected, so
        // the answer goes to the key's video. Its completion must use the product it was started
        // with and not productUnlock, which is the heal pack by then.
        var answer = Ads.Pending!;
        var heal = RouteProduct("heal-gold");
        store.OnBuy(heal);
        Assert.Same(heal, store.productUnlock);
        Ads.Pending = answer;
        Ads.Answer(true, 1);
        Assert.Equal([eRewardType.KEY_TROPHY], Pending.Select(p => p.Type));
        Assert.Equal("Key_Video", units[^1].Product);
        // The heal pack's confirmation stays open, since the late answer belongs to another
        // product.
        Assert.IsType<PanelPopupPurchase>(Shown);
    }

    /// <summary>
    /// A card with a price of 200 that rises by 20 for each one bought, limited to 5 cards, with
    /// 700 for the whole set. It is also entered in the player's progression under the same name,
    /// where its purchase count is kept.
    /// </summary>
    UIProduct CardProduct(bool free = false, string pick = "")
    {
        var c = Product("Card_Forced", UIProductCategory.CARD, UIProductCategory.GOLD, 200,
            new UIItem { category = UIProductCategory.CARD, character = ePlayerCharacter.Hathra, quantity = 1 });
        c.maxCards = 5;
        c.increamentalCost = 20;
        c.maxCardPrice = 700;
        c.startFree = free;
        c.raritypb = pick;
        Progression.storeActivities.cardConfiguration.cardProducts.Add(new CardProduct { productName = c.name, character = ePlayerCharacter.Hathra });
        return c;
    }

    [Fact]
    public void Cards_start_free_cost_more_each_time_and_the_rest_are_bought_together_at_the_max_price()
    {
        var card = CardProduct(free: true);
        store.OnBuy(card);
        var popup = Assert.IsType<PanelPopupPurchase>(Shown);
        Assert.Equal(LocalizedText.Get("k_st_Free"), popup.PriceText);
        popup.Press(PopupButtonClick.LeftButtonClick);
        Assert.Equal(1000L, Player.Wallet.Gold);
        var record = Progression.storeActivities.cardConfiguration.GetCardProduct(card.name)!;
        Assert.Equal(1, record.purchaseCount);
        Assert.Same(popup, Shown);
        // The second card costs 200 + 20 = 220, since the free one already counts as bought. The
        // popup stays open between purchases, so the same one is pressed again.
        popup.Press(PopupButtonClick.LeftButtonClick);
        Assert.Equal(1000L - 220, Player.Wallet.Gold);
        Assert.Equal(2, record.purchaseCount);
        Assert.EndsWith("x3[FFFFFF]", popup.labelMaxCard!.Text);
        // The price of the rest is what the max price leaves after the cards bought (200 and 220).
        Assert.Equal(700 - 200 - 220, card.maxCardPrice);
        // The centre button buys all that remain. The free card still took its list price of 200
        // off the set, so the last 3 cost 700 - 200 - 220 = 280 and leave 500 gold. Reaching the
        // limit of 5 closes the popup.
        popup.Press(PopupButtonClick.CenterButtonClick);
        Assert.Equal(1000L - 220 - 280, Player.Wallet.Gold);
        Assert.Equal(3, card.bundleitems[0].quantity);
        Assert.Equal(5, record.purchaseCount);
        Assert.Null(Shown);
    }

    /// <summary>
    /// The card popup shows each price once, on its buttons (the card tile's own price row repeated the single one),
    /// and nothing of the card above the header's bottom edge (the tile's name floated over the header).
    /// </summary>
    [Fact]
    public void The_card_popup_shows_each_price_once_and_nothing_of_the_card_over_its_header()
    {
        var card = CardProduct();
        store.OnBuy(card);
        var popup = Assert.IsType<PanelPopupPurchase>(Shown);
        Host.RunFrames(2);
        string root = UIRoot.PathOf(popup.GameObject)!, header = UIRoot.PathOf(popup.header!.GameObject)!, cardPath = UIRoot.PathOf(popup.cardObject!.GameObject)!;
        // Keeps only what was drawn under this popup, judged by the start of its path, so other
        // screens cannot add to the count of prices.
        var drawn = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i]).Where(d => d.Path is { } p && p.StartsWith(root, StringComparison.Ordinal)).ToList();
        var single = card.amount.ToString("n0", System.Globalization.CultureInfo.InvariantCulture);
        var prices = drawn.Where(d => d.Kind == DrawKind.Text && d.Text == single).Select(d => d.Path).ToList();
        Assert.True(prices.Count == 1, "the single price shows " + prices.Count + " times: " + string.Join(", ", prices));
        // Y grows downwards here, so the header's lowest edge is its largest YMax, and a card
        // element with a smaller Y starts above that edge.
        float headerBottom = drawn.Where(d => d.Path!.StartsWith(header, StringComparison.Ordinal)).Max(d => d.Rect.YMax);
        var above = drawn.Where(d => d.Path!.StartsWith(cardPath, StringComparison.Ordinal) && d.Rect.Y < headerBottom).Select(d => d.Path + " " + d.Text).ToList();
        Assert.True(above.Count == 0, "drawn over the header: " + string.Join(", ", above));
        // The item form's picture frame stays out of the card form: it showed as a bare square behind the card.
        Assert.DoesNotContain(drawn, d => d.Path!.StartsWith(root + "/Box/Item", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1000, true)]
    [InlineData(10, false)]
    public void A_random_card_pick_pays_at_once_and_its_card_is_queued_only_when_the_purchase_completes(int gold, bool paid)
    {
        // No gems are given, so with 10 gold the missing 190 cannot be converted and the purchase
        // has to fail.
        Player.Wallet.Init(gold, 0);
        var card = CardProduct(pick: "70.25.5");
        store.OnBuy(card);
        // Rules out the purchase form alone, so the unpaid case may still show some other popup.
        Assert.False(Shown is PanelPopupPurchase);
        Assert.Equal(paid, Pending.Any(p => p.Type == eRewardType.CHARACTER && p.Subtype == (int)ePlayerCharacter.Hathra));
        Assert.Equal(paid ? gold - 200 : gold, Player.Wallet.Gold);
    }

    [Fact]
    public void One_back_key_press_gives_one_answer_and_keeps_the_next_queued_popup()
    {
        var heard = new List<PopupButtonClick>();
        store.OnBuy(RouteProduct("heal-gold"));
        var first = (PanelPopupPurchase)Shown!;
        // The second popup is activated while the first is still open, so it waits its turn and
        // Shown remains the first.
        var next = PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelOk", "next", (_, b, p) => p.ClosePopup(true));
        next.ShowPopup("t", "queued", "", null);
        var counted = first.callback!;
        // Wraps the original callback so that each answer is counted and still has its usual
        // effect. A second answer from the same key press would show up in the list and could
        // close the waiting popup too.
        first.callback = (t, b, p) => { heard.Add(b); counted(t, b, p); };
        Assert.True(PopupManager.GetInstance.AttemptClosePopup());
        // The back key answers as the right button, which here means that nothing is bought.
        Assert.Equal([PopupButtonClick.RightButtonClick], heard);
        Assert.Same(next, Shown);
        Assert.True(next.IsOpen);
        Assert.Equal((1000L, 100L), (Player.Wallet.Gold, Player.Wallet.Gems));
    }

    [Fact]
    public void The_count_selector_raises_each_change_and_restores_on_close_and_a_store_refresh_closes_the_popup()
    {
        var seen = new List<(int, bool)>();
        UIStoreController.OnItemQuantityChangeEvent += (c, r) => seen.Add((c, r));
        var heal = RouteProduct("heal-gold");
        heal.amount = 1250;
        store.OnBuy(heal);
        var popup = (PanelPopupPurchase)Shown!;
        Assert.Equal(1250f, popup.basePrice);
        // At a count of one there is nothing to subtract, so the button is dimmed and its collider
        // is off.
        Assert.Equal(0.25f, popup.widgetBtnSub!.Alpha);
        Assert.False(popup.colliderBtnSub!.Enabled);
        popup.OnButton_Add();
        popup.OnButton_Add();
        popup.OnButton_Subtract();
        Assert.Equal("2,500", popup.PriceText);
        Assert.Equal(2, heal.totalProductsPurchased);
        popup.OnCloseButton();
        // Two additions and one subtraction give 2, 3 and 2, priced at 2 x 1250 = 2,500. The close
        // raises one more event, which carries the count it was closed at and true for the
        // restore, and the product goes back to 1.
        Assert.Equal([(2, false), (3, false), (2, false), (2, true)], seen);
        Assert.Equal(1, heal.totalProductsPurchased);
        Assert.Equal(("HEALPACK01", "2", "CURRENCY_SOFT"), units[^1]);

        store.OnBuy(RouteProduct("gold-gems"));
        var answered = new List<PopupButtonClick>();
        var refreshed = (PanelPopupPurchase)Shown!;
        var inner = refreshed.callback!;
        refreshed.callback = (t, b, p) => { answered.Add(b); inner(t, b, p); };
        Host.RunFrames(1);
        // A store refresh must close the open confirmation through its callback, with the close
        // answer given exactly once.
        store.OnSaleOffer(new UIProduct(), false);
        Assert.Equal([PopupButtonClick.CloseButtonClick], answered);
        Assert.Null(Shown);
    }

    [Fact]
    public void Set_items_fills_the_controls_the_list_reaches_and_leaves_the_others_as_they_were()
    {
        store.OnBuy(RouteProduct("heal-gold"));
        var popup = (PanelPopupPurchase)Shown!;
        ImageTextControl Control(int i)
        {
            var parent = new GameObject("Item" + i);
            // Controls start hidden with an old text, so the third one shows that a control beyond
            // the end of the list is neither turned on nor rewritten.
            parent.SetActive(false);
            var label = new GameObject("Label").AddComponent<UILabel>();
            label.Text = "old";
            return new ImageTextControl { Parent = parent, labelInfo = label, spriteIcon = new GameObject("Icon").AddComponent<UISprite>() };
        }
        popup.gridItems = [Control(0), Control(1), Control(2)];
        popup.SetItems([new UIItem { quantity = 1200, imagePath = "Gold" }, new UIItem { quantity = 3, imagePath = "Gem" }]);
        Assert.Equal([(true, "x1,200", "Gold"), (true, "x3", "Gem"), (false, "old", "")],
            popup.gridItems.Select(c => (c.Enabled, c.labelInfo!.Text, c.spriteIcon!.SpriteName)));
        // More items than controls: the extra ones are left out.
        popup.SetItems(Enumerable.Range(0, 5).Select(i => new UIItem { quantity = i, imagePath = "Gem" }).ToList());
        // The five items have quantities 0 to 4 for three controls, so the last control takes the
        // item at index 2 and reads x2.
        Assert.Equal("x2", popup.gridItems[2].labelInfo!.Text);
    }

    /// <summary>
    /// With a fight count of 3 the rewards come at 3 and 6 fights but not at 4. Zero fights give
    /// nothing, although 0 is a multiple of 3. A fight count of 0 sets no condition, so even zero
    /// fights are rewarded.
    /// </summary>
    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(3, 6, true)]
    [InlineData(3, 4, false)]
    [InlineData(3, 0, false)]
    [InlineData(0, 4, true)]
    [InlineData(0, 0, true)]
    public void Fight_rewards_come_every_fightcount_fights(int fightcount, int fights, bool given)
    {
        // This call passes a name as its first argument, so it binds to the inherited Item and not
        // to the helper above.
        Catalogue(Item("FightWin_Story", extra1: "category:GOLD;fightcount:" + fightcount, extra2: "[category:GOLD;quantity:25]",
            extra3: "[Type:CURRENCY_SOFT;Count:25;group:0]", quantity: 25));
        var list = UIStoreController.GetRewards("FightWin_Story", "FightWin", 0, fights);
        Assert.Equal(given, list.Count > 0);
        if (given) Assert.All(list, r => Assert.True(r.bIsAd && r.incScreen && r.placement == "FightWin"));
    }

    [Fact]
    public void Limited_rewards_are_given_once_also_after_a_restart_and_are_copies_of_the_catalogues()
    {
        Catalogue(Item("Bonus_Once", extra1: "category:GOLD;limiterID:bonus_once", extra2: "[category:GOLD;quantity:50]",
            extra3: "[Type:CURRENCY_SOFT;Count:50;group:0]", quantity: 50));
        var first = UIStoreController.GetLimitedRewards("Bonus_Once", "StoreGold");
        Assert.Equal(50, Assert.Single(first).Count);
        // Changes the reward that was handed out. The catalogue must still say 50, or a caller's
        // edit would alter what the product gives from then on.
        first[0].Count = 1;
        Assert.Equal(50, UIStoreController.Products.Find(p => p.name == "Bonus_Once")!.bundleitems[0].rewards![0].Count);
        // Nothing is called in between to mark the reward as taken, so handing it out must itself
        // record the limiter.
        Assert.Empty(UIStoreController.GetLimitedRewards("Bonus_Once", "StoreGold"));
        var restarted = new Qorvanguard.Game.Player.Progression.PlayerProgressionData();
        // Packing and loading into a new object stands for a restart: the limiter has to be part
        // of the saved progression. The new object must replace the current one, because the
        // controller reads the progression from there.
        restarted.Load(Progression.Pack());
        GameManager.ProgressionData = restarted;
        Assert.Empty(UIStoreController.GetLimitedRewards("Bonus_Once", "StoreGold"));
    }
}

static class ProductSetup
{
    /// <summary>
    /// Changes the product it is given and returns that same instance, not a copy, so a property
    /// can be set inside a single expression.
    /// </summary>
    public static UIProduct With(this UIProduct p, Action<UIProduct> set)
    {
        set(p);
        return p;
    }
}

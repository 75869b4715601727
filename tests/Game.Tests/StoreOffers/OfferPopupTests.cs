/*
 * Checks what the offer popup displays for products of different kinds, by filling it in the
 * headless host and reading its labels, sprites and draw commands. Most tests build a product,
 * pass it to a helper that opens and fills the popup, and then find labels by their path in the
 * layout, so renaming a node there breaks them. Two tests exercise the guaranteed reward item on a
 * bare object instead, and one runs the layout checker over the templates. Where a test needs a
 * missing-text warning to be absent, it captures the log before the popup is filled.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Store.Offers;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Tests.StoreOffers;

/// <summary>The offer popup from its layout: title, price forms, rows, sale price and tag, and the countdown's fades.</summary>
[Trait("Category", "StoreOffers")]
public sealed class OfferPopupTests : OfferFixture
{
    /// <summary>
    /// Opens the popup first and fills it a frame later, then runs one more frame so that the
    /// caller reads the state after an update. The result callback is empty because these tests
    /// look at the display only.
    /// </summary>
    PanelPopupOffer Show(UIProduct product)
    {
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupOffer>(OffersController.PopupTemplate, "ok", (_, _, _) => { });
        Host.RunFrames(1);
        popup.ShowPopup(product);
        Host.RunFrames(1);
        return popup;
    }

    /// <summary>
    /// The path is relative to the popup's root; a missing node or a node without a label throws
    /// instead of giving an empty text.
    /// </summary>
    static string Text(PopUpBase p, string path) => p.Transform.Find(path)!.GameObject.GetComponent<UILabel>()!.Text;

    /// <summary>
    /// The amount 120.7 tells cutting from rounding: the popup must show 120, where rounding would
    /// show 121. The 2500 case shows that the price has no thousands separator, unlike the row
    /// quantities.
    /// </summary>
    [Theory]
    [InlineData(UIProductCategory.GEM, 120.7f, "120", "Gem")]
    [InlineData(UIProductCategory.GOLD, 2500f, "2500", "Gold")]
    public void A_priced_offer_shows_its_currency_icon_and_whole_amount(UIProductCategory price, float amount, string text, string icon)
    {
        var p = Show(new UIProduct { name = "Offer_Test", description = "A bundle", priceCategory = price, amount = amount });
        Assert.Equal(text, Text(p, "Box/Buy/Cost/Price"));
        Assert.Equal(icon, p.spriteCost!.SpriteName);
        Assert.True(p.spriteCost.GameObject.ActiveSelf);
        Assert.Equal("Offer_Test", Text(p, "Box/Header/Label"));
        Assert.Equal("A bundle", Text(p, "Box/Description"));
    }

    [Fact]
    public void An_unpriced_unnamed_offer_shows_its_buy_label_the_default_title_and_no_description()
    {
        // The description is filled on purpose, so the empty text expected below proves that the
        // popup held it back and not that there was nothing to show.
        var p = Show(new UIProduct { name = "", description = "hidden", priceCategory = UIProductCategory.NONE, amount = 1234 });
        // The expected label comes from a second product with the same amount, so the test follows
        // buyLabel and does not fix its wording.
        Assert.Equal(new UIProduct { amount = 1234 }.buyLabel, Text(p, "Box/Buy/Cost/Price"));
        Assert.False(p.spriteCost!.GameObject.ActiveSelf);
        Assert.Equal(LocalizedText.Get(PanelPopupOffer.TitleKey), Text(p, "Box/Header/Label"));
        Assert.Equal("", Text(p, "Box/Description"));
    }

    [Fact]
    public void A_gem_pack_offer_priced_in_real_money_says_it_is_not_sold_here_and_strikes_no_price()
    {
        // The flag is static, so its earlier value is kept and put back in the finally block, even
        // when an assertion throws.
        bool onSale = UIStoreController.isOnSale;
        UIStoreController.isOnSale = true;
        try
        {
            // The sale flag and the discount are both set, which would otherwise call for a struck
            // price; it must stay hidden because the pack is not sold here.
            var p = Show(new UIProduct { name = "Offer_Test", category = UIProductCategory.GEM, priceCategory = UIProductCategory.NONE, discount = 20 });
            Assert.Equal(LocalizedText.Get("k_STORE_NOT_SOLD"), Text(p, "Box/Buy/Cost/Price"));
            Assert.False(p.spriteCost!.GameObject.ActiveSelf);
            Assert.False(p.objCostSale!.ActiveSelf);
        }
        finally { UIStoreController.isOnSale = onSale; }
    }

    [Fact]
    public void A_gem_pack_dressed_as_a_timed_offer_still_says_it_is_not_sold_here_and_its_buy_is_refused()
    {
        bool onSale = UIStoreController.isOnSale;
        UIStoreController.isOnSale = true;
        try
        {
            // The level-up offer: the catalogue's real-money gem chest, dressed by its recipe with a discount.
            var pack = new UIProduct { name = "GemChest", category = UIProductCategory.GEM, priceCategory = UIProductCategory.NONE };
            // MakeProduct turns the listed pack into a product of category OFFER, as the next
            // assertion confirms. The popup and NotSoldHere therefore cannot recognise a gem pack
            // by its category alone.
            var offer = new ControlSwitch { ProductID = "GemChest", GemPack = "GemChest", DiscountPercent = 25, StoreActiveHours = 12 }.MakeProduct([pack])!;
            Assert.Equal(UIProductCategory.OFFER, offer.category);
            var p = Show(offer);
            Assert.Equal(LocalizedText.Get("k_STORE_NOT_SOLD"), Text(p, "Box/Buy/Cost/Price"));
            Assert.False(p.objCostSale!.ActiveSelf, "a struck price of 0 over a pack with no price");
            Assert.True(UIStoreController.NotSoldHere(offer));
        }
        finally { UIStoreController.isOnSale = onSale; }
    }

    [Fact]
    public void Three_bundle_items_give_three_named_rows_and_a_running_offer_counts_down()
    {
        // The end lies 3700 seconds ahead, which is 3600 + 60 + 40 and reads 1h 1m 40s. The start
        // lies in the past, so the offer is already running.
        long now = GameManager.TimeInSeconds;
        var product = new UIProduct
        {
            name = "Offer_Test", priceCategory = UIProductCategory.GEM, amount = 10, offerStarts = now - 10, offerEnds = now + 3700,
            bundleitems = [new UIItem { name = "Gold", quantity = 5000, rewardType = eRewardType.CURRENCY_SOFT }, new UIItem { name = "Gems", quantity = 40, rewardType = eRewardType.CURRENCY_HARD }, new UIItem { name = "Chest", quantity = 1 }],
        };
        var p = Show(product);
        Assert.Equal(["OfferItem_0", "OfferItem_1", "OfferItem_2"], p.items.Select(i => i.GameObject.Name));
        Assert.Equal("x5,000", p.items[0].labelQuantity!.Text);
        // The icon follows the hard currency reward, not the item's name: the item is called Gems
        // and the sprite Gem.
        Assert.Equal("Gem", p.items[1].spriteIcon!.SpriteName);
        Assert.True(p.TimerFadesIn);
        Assert.Equal("1h 1m 40s", Text(p, "Box/Timer/Label"));
        // Moving the clock by 61 leaves 3639 seconds, or 1h 0m 39s. The frames that follow give
        // the label time to refresh.
        Clock.Advance(61);
        Seconds(1f);
        Assert.Equal("1h 0m 39s", Text(p, "Box/Timer/Label"));
    }

    /// <summary>
    /// A bundle item named in plain words (the catalogue's "Small poultice", "XP", "Gold") shows its name as it is;
    /// only a text key is looked up (the log warned of a missing key for each plain name).
    /// </summary>
    [Fact]
    public void A_row_named_in_plain_words_shows_its_name_without_a_lookup()
    {
        // The first three names are plain words and the last is a text key, so one popup covers
        // both paths: names shown as given and a name that is looked up.
        var product = new UIProduct
        {
            name = "Offer_Test", priceCategory = UIProductCategory.GOLD, amount = 300,
            bundleitems =
            [
                new UIItem { name = "Small poultice", category = UIProductCategory.HEALTH, rewardType = eRewardType.HEAL_SMALL, quantity = 3 },
                new UIItem { name = "XP", rewardType = eRewardType.EXPERIENCE, quantity = 200 },
                new UIItem { name = "Gold", category = UIProductCategory.GOLD, quantity = 5000 },
                new UIItem { name = "k_LT_OFFERS", category = UIProductCategory.KEY, rewardType = eRewardType.KEY_EVENT, quantity = 2 },
            ],
        };
        // Capture has to begin before the popup is filled, or warnings logged while the rows are
        // built would be missed.
        using var log = EngineLog.Capture();
        var p = Show(product);
        Assert.Equal(["Small poultice", "XP", "Gold", LocalizedText.Get("k_LT_OFFERS")], p.items.Select(i => i.labelName!.Text));
        Assert.DoesNotContain(log.Texts, t => t.Contains("no text for", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row shows its item by category, name and amount: a chest on the chest sprite (the other hidden), every
    /// icon at the sprite's own size, keys at scale 1 and the rest at 0.5; and the price icon at the sprite's own size
    /// whatever it had been given.
    /// </summary>
    [Fact]
    public void Rows_show_their_items_by_category_and_the_price_icon_takes_its_sprites_size()
    {
        var product = new UIProduct
        {
            name = "Offer_Test", priceCategory = UIProductCategory.GOLD, amount = 300,
            bundleitems =
            [
                new UIItem { category = UIProductCategory.GOLD, quantity = 5000 },
                new UIItem { category = UIProductCategory.CHEST, chest = eChestType.SILVER, quantity = 1 },
                new UIItem { category = UIProductCategory.KEY, rewardType = eRewardType.KEY_EVENT, name = "k_LT_OFFERS", quantity = 2 },
            ],
        };
        // The popup is opened by hand here because the price icon must be given another size
        // between opening and filling.
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupOffer>(OffersController.PopupTemplate, "ok", (_, _, _) => { });
        Host.RunFrames(1);
        // This size is set so that the last assertion passes only if filling the popup replaces it
        // with the sprite's own.
        popup.spriteCost!.Width = popup.spriteCost.Height = 7;
        popup.ShowPopup(product);
        Host.RunFrames(1);
        // Expected rows stand in the same order as the bundle items, since the loop pairs them by
        // index. A new item needs a new case at the same position.
        var cases = new (string Sprite, bool Chest, float Scale, string Amount)[]
        {
            ("Gold", false, 0.5f, "x5,000"),
            (ChestData.GetChestSprite(eChestType.SILVER), true, 0.5f, "x1"),
            ("Key_Event", false, 1f, "x2"),
        };
        Assert.Equal(cases.Length, popup.items.Count);
        for (int i = 0; i < cases.Length; i++)
        {
            var row = popup.items[i];
            var (sprite, chest, scale, amount) = cases[i];
            // A row has two sprites, one for chests and one for the rest; icon must be the one in
            // use, and the other must be inactive.
            var icon = row.icon!;
            string at = row.GameObject.Name + ": ";
            Assert.True(icon == (chest ? row.spriteIconChest : row.spriteIconOthers), at + "the wrong sprite shows the item");
            Assert.False((chest ? row.spriteIconOthers : row.spriteIconChest)!.GameObject.ActiveSelf, at + "the other sprite still shows");
            Assert.Equal((sprite, scale), (icon.SpriteName, icon.Transform.LocalScale.X));
            // The widget's size is compared unscaled and cut to whole numbers. The scale is
            // checked apart from it, so a row at 0.5 still has the full atlas width and height.
            var size = UIAtlas.Default.Get(sprite)!;
            Assert.Equal((size.width, size.height), ((int)icon.Width, (int)icon.Height));
            Assert.Equal(amount, row.AmountText);
        }
        Assert.Equal(LocalizedText.Get("k_LT_OFFERS"), popup.items[2].labelName!.Text);
        var gold = UIAtlas.Default.Get("Gold")!;
        Assert.Equal((gold.width, gold.height), ((int)popup.spriteCost.Width, (int)popup.spriteCost.Height));
    }

    [Fact]
    public void An_ended_offer_fades_its_countdown_out_and_schedules_no_fade_in()
    {
        // The end is one second in the past, so the offer has started and is already over when the
        // popup opens.
        long now = GameManager.TimeInSeconds;
        var p = Show(new UIProduct { name = "Offer_Test", priceCategory = UIProductCategory.GEM, amount = 5, offerStarts = now - 100, offerEnds = now - 1 });
        Assert.False(p.TimerFadesIn);
        // A second and a half, or 45 frames, gives the fade time to finish; the alpha is then
        // compared with zero to two decimals.
        Seconds(1.5f);
        Assert.Equal(0f, p.widgetTimer!.Alpha, 2);
    }

    [Fact]
    public void A_sale_price_and_a_tag_show_only_when_the_product_has_them()
    {
        // The sale flag is on for both products, so the first one's hidden sale price comes from
        // its lack of a discount, not from the flag.
        UIStoreController.isOnSale = true;
        var plain = Show(new UIProduct { name = "A", priceCategory = UIProductCategory.GEM, amount = 5 });
        Assert.False(plain.objCostSale!.ActiveSelf);
        Assert.False(plain.objSale!.ActiveSelf);
        plain.ClosePopup(true);
        var sale = Show(new UIProduct { name = "B", priceCategory = UIProductCategory.GEM, amount = 100, discount = 20, defaultTag = "k_LT_OFFERS" });
        Assert.True(sale.objCostSale!.ActiveSelf);
        // The struck label carries the full amount of 100; the discount of 20 makes it appear but
        // is not taken off it.
        Assert.Equal("100", Text(sale, "Box/SalePrice/Label"));
        Assert.True(sale.objSale!.ActiveSelf);
        Assert.Equal(LocalizedText.Get("k_LT_OFFERS"), Text(sale, "Box/Tag/Label"));
    }

    [Fact]
    public void A_hot_selling_products_tag_given_as_its_text_is_shown_as_it_is_not_looked_up_as_a_key()
    {
        // The catalogue's hot-selling mark gives the tag as the text of "k_ST_TAG_POPULAR", not as the key.
        using var log = EngineLog.Capture();
        // The tag arrives already resolved to POPULAR. Looking that text up again as a key would
        // log the warning ruled out below, whereas the key k_LT_OFFERS in the previous test has to
        // be looked up.
        var p = Show(new UIProduct { name = "B", priceCategory = UIProductCategory.GEM, amount = 100, defaultTag = LocalizedText.Get("k_ST_TAG_POPULAR") });
        Assert.Equal("POPULAR", Text(p, "Box/Tag/Label"));
        Assert.DoesNotContain(log.Texts, t => t.Contains("no text for POPULAR", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(eRewardType.KEY_EVENT, 2f)]
    [InlineData(eRewardType.REVIVE, 0.8f)]
    [InlineData(eRewardType.CURRENCY_HARD, 1f)]
    public void A_guaranteed_reward_takes_its_icon_at_its_kinds_scale(eRewardType type, float scale)
    {
        // The component gets just the icon and the count label, built by hand, so no layout is
        // loaded.
        var info = new GameObject("Info").AddComponent<PanelMenuStoreOfferItemInfoObject>();
        info.spriteIcon = new GameObject("Icon").AddComponent<UISprite>();
        info.labelCount = new GameObject("Count").AddComponent<UILabel>();
        // Of the two numbers in the reward, the label must show the first, 3, and not 9.
        info.EnableItem(new GuaranteedRewards(type, 3, 9));
        Assert.Equal(scale, info.spriteIcon.GameObject.Transform.LocalScale.X);
        Assert.Equal("3", info.labelCount.Text);
        // The expected sprite comes from the class's own Icon lookup, so this checks that the two
        // agree, while the scales are pinned by the inline data.
        Assert.Equal(PanelMenuStoreOfferItemInfoObject.Icon(type).Sprite, info.spriteIcon.SpriteName);
    }

    [Fact]
    public void A_reward_without_an_icon_only_sets_its_count()
    {
        Assert.Null(PanelMenuStoreOfferItemInfoObject.Icon(eRewardType.STAR).Sprite);
        // The icon sprite is left unassigned, so EnableItem must pass over it when the reward type
        // has no sprite and still write the count.
        var info = new GameObject("Info").AddComponent<PanelMenuStoreOfferItemInfoObject>();
        info.labelCount = new GameObject("Count").AddComponent<UILabel>();
        info.EnableItem(new GuaranteedRewards(eRewardType.STAR, 2, 4));
        Assert.Equal("2", info.labelCount.Text);
    }

    /// <summary>
    /// The war bundle as the stand-in's catalogue sells it, in gems and then in gold: every row's icon is a sprite of
    /// the atlas (the fighter's row showed the atlas's blank square), and on the buy button the currency icon and
    /// the price sit side by side, apart from each other, close together and centred on the button.
    /// </summary>
    [Theory]
    [InlineData(UIProductCategory.GEM)]
    [InlineData(UIProductCategory.GOLD)]
    public void The_war_bundle_shows_an_atlas_icon_on_every_row_and_its_price_beside_its_icon_in_the_buy_button(UIProductCategory currency)
    {
        var items = new Game.Config.Pricing.ItemCollection();
        foreach (var i in Game.Tests.StoreCore.CatalogueContentTests.Items("src/StandIn/Fixtures/pricing/items_v1.json")) items[i.ItemName!] = i;
        // Single throws if the catalogue holds no such bundle or more than one.
        var bundle = items.ToProducts(true).Single(p => p.name == "Offer_WarBundle");
        // A guard for the test itself: without a fighter in the bundle, the icon check below would
        // not cover that kind of row.
        Assert.Contains(bundle.bundleitems, i => i.character != Game.Rules.Characters.ePlayerCharacter.None);
        // Overriding the currency lets the same bundle and amount be measured with either price
        // icon.
        bundle.priceCategory = currency;
        var p = Show(bundle);
        Host.RunFrames(2);
        Assert.Equal(bundle.bundleitems.Count, p.items.Count);
        foreach (var row in p.items)
        {
            var icon = row.icon!;
            Assert.True(icon.GameObject.ActiveSelf && UIAtlas.Default.Contains(icon.SpriteName), row.GameObject.Name + " shows \"" + icon.SpriteName + "\"");
        }
        string buy = UIRoot.PathOf(p.GameObject)! + "/Box/Buy";
        // The draw list is copied once, so the button, icon and price are all measured from the
        // same frame.
        var drawn = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i]).ToList();
        // A sliced sprite draws in several pieces: a part's place is the union of its pieces.
        Rect Union(Func<DrawCommand, bool> part)
        {
            var pieces = drawn.Where(part).Select(d => d.Rect).ToList();
            Assert.NotEmpty(pieces);
            // Pieces spanning 10 to 20 and 20 to 50 give a left edge of 10 and a width of 40.
            float x = pieces.Min(r => r.X), y = pieces.Min(r => r.Y);
            return new Rect(x, y, pieces.Max(r => r.XMax) - x, pieces.Max(r => r.YMax) - y);
        }
        // The path must match exactly, so the button's children do not widen its rectangle.
        var button = Union(d => d.Path == buy);
        var coin = Union(d => d.Path == buy + "/Cost/Icon");
        var price = Union(d => d.Kind == DrawKind.Text && d.Path == buy + "/Cost/Price");
        string where = "icon " + coin + ", price " + price + ", button " + button;
        Assert.True(coin.XMax <= price.X, "the icon overlaps the price: " + where);
        // Together with the check above, this holds the gap between icon and price to 0 to 16
        // units.
        Assert.True(price.X - coin.XMax <= 16f, "the icon stands far from its price: " + where);
        foreach (var r in new[] { coin, price })
            Assert.True(r.X >= button.X && r.XMax <= button.XMax && r.Y >= button.Y && r.YMax <= button.YMax, "the price leaves its button: " + where);
        // Icon and price are centred as one group. With a button from 0 to 200, an icon starting
        // at 60 and a price ending at 146, the margins are 60 and 54; they differ by 6 and pass. A
        // difference of 12 means the group sits 6 off centre.
        float left = coin.X - button.X, right = button.XMax - price.XMax;
        Assert.True(MathF.Abs(left - right) <= 12f, "the price is not centred on its button: " + where);
        // Vertically, the outermost edges of the two count, so the taller one sets the margins.
        float top = MathF.Min(coin.Y, price.Y) - button.Y, bottom = button.YMax - MathF.Max(coin.YMax, price.YMax);
        Assert.True(MathF.Abs(top - bottom) <= 12f, "the price is not centred on its button: " + where);
    }

    [Fact]
    public void The_popup_layout_checks_clean()
    {
        // Check returns the problems it finds, so an empty result passes. The popup template needs
        // the popup path prefix, while the row template is already a usable path.
        Assert.Empty(UILayout.Check(PopupManager.pathPrefix + OffersController.PopupTemplate));
        Assert.Empty(UILayout.Check(PanelPopupOffer.RowTemplate));
    }
}

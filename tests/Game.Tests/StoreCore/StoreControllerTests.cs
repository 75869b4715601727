/*
 * Sets up UIStoreController with chosen products and checks its price factors, purchase limits,
 * look-ups, visit event and sale flag. Much of its state is static, such as the level table, the
 * product list, isOnSale and shareInstance, so some checks need no controller and some values
 * outlive one. A purchase is played by setting productUnlock and calling UpdateLimitation, which
 * writes the record; UpdateProducts then rebuilds the visible list from those records.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.PlayConfig;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Tests.StoreCore;

[Trait("Category", "StoreCore")]
public sealed class StoreControllerTests : StoreFixture
{
    /// <summary>
    /// Level 16 lies in 5-20 and 15-30, and the later row gives 2.0. Level 7 lies in 1-10 and 5-20
    /// and gets 1.5. Level 40 is only in the disabled row, so the factor falls back to 1.
    /// </summary>
    [Theory]
    [InlineData(16, 2.0f)]
    [InlineData(3, 1.0f)]
    [InlineData(7, 1.5f)]
    [InlineData(40, 1f)]
    public void The_last_enabled_row_holding_the_level_sets_the_price_factor(int level, float factor)
    {
        UIStoreController.levelPrice =
        [
            new IntRange(1, 10) { Enabled = true, Factor = 1.0 }, new IntRange(5, 20) { Enabled = true, Factor = 1.5 },
            new IntRange(15, 30) { Enabled = true, Factor = 2.0 }, new IntRange(1, 60) { Enabled = false, Factor = 9 },
        ];
        SetLevel(level);
        Assert.Equal(factor, UIStoreController.GetPriceScale());
    }

    [Fact]
    public void The_built_in_tables_give_factors_and_dollar_values()
    {
        SetLevel(12);
        Assert.Equal(1.25f, UIStoreController.GetPriceScale());
        Assert.Equal(4.99f, UIStoreController.GetDollarValue("GemChest"));
        // Names are matched with their case here, and an unknown name is worth 0.
        Assert.Equal(0f, UIStoreController.GetDollarValue("gemchest"));
    }

    UIStoreController Controller(params UIProduct[] products)
    {
        // The products go in before Init, which builds the controller's own list from them.
        UIStoreController.UseProductsForTests(products);
        var c = new GameObject("Store").AddComponent<UIStoreController>();
        c.Init();
        return c;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void An_offer_is_withheld_after_its_limit_of_purchases(int limit, int purchasesUntilGone)
    {
        var offer = new UIProduct { name = "Offer", category = UIProductCategory.OFFER, limiterID = "A", limitCount = limit };
        var c = Controller(offer, new UIProduct { name = "Other" });
        for (int i = 1; i <= purchasesUntilGone; i++)
        {
            // Checked before each purchase, so the offer must still be listed ahead of its last
            // permitted one.
            Assert.Contains(offer, c.products!);
            c.productUnlock = offer;
            c.UpdateLimitation();
            c.UpdateProducts();
        }
        Assert.DoesNotContain(offer, c.products!);
        Assert.True(offer.expired);
        // The offer goes once the recorded count passes the limit: three purchases under a limit
        // of 3 leave 4.
        Assert.Equal(limit + 1, Progression.storeActivities.purchaseRecord[0].limitCount);
    }

    /// <summary>
    /// Three purchases of a key leave the count at 1. That passes a limit of 0 but not a limit of
    /// 1, so only the first case removes the product.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Other_categories_count_once_and_leave_only_with_a_limit_of_zero(int limit, bool stays)
    {
        var key = new UIProduct { name = "Key", category = UIProductCategory.KEY, limiterID = "K", limitCount = limit };
        var twin = new UIProduct { name = "Twin", category = UIProductCategory.KEY, limiterID = "K", limitCount = limit };
        var c = Controller(key, twin);
        for (int i = 0; i < 3; i++)
        {
            c.productUnlock = key;
            c.UpdateLimitation();
        }
        c.UpdateProducts();
        Assert.Equal(1, Progression.storeActivities.purchaseRecord[0].limitCount);
        Assert.Equal(stays, c.products!.Contains(key));
        Assert.Contains(twin, c.products!);  // one record takes out only the first product of its limiter
    }

    [Fact]
    public void Look_ups_ignore_case_but_the_kit_table_is_exact_and_a_gone_store_leaves_the_catalogue_list()
    {
        var c = Controller(new UIProduct { name = "HealPack01", quantity = 25 });
        Assert.Same(c, UIStoreController.shareInstance);
        Assert.NotNull(UIStoreController.GetProduct("healpack01"));
        // GetProduct finds this spelling, but the reward type comes from a table that needs the
        // exact name.
        Assert.Equal(eRewardType.NONE, UIStoreController.GetProductRewardType("healpack01"));
        Assert.Equal(eRewardType.HEAL_SMALL, UIStoreController.GetProductRewardType("HealPack01"));
        EngineObject.DestroyNow(c.GameObject);
        Assert.Null(UIStoreController.shareInstance);
        // The controller is destroyed, yet the quantity is still found, because the product list
        // is static.
        Assert.Equal("25", UIStoreController.GetDisplayQuantity(eRewardType.HEAL_SMALL));
        Assert.Equal("", UIStoreController.GetDisplayQuantity(eRewardType.REVIVE));
    }

    [Fact]
    public void Only_the_second_and_later_closing_reports_a_store_visit()
    {
        var visits = new List<bool>();
        UIStoreController.OnStoreVisitEvent += visits.Add;
        var c = Controller(new UIProduct { name = "A" });
        c.GameObject.SetActive(false);
        Assert.Empty(visits);
        c.GameObject.SetActive(true);
        // The store has to be opened again before its second closing can count as a visit; the
        // event then carries madePurchase.
        c.Enable();
        c.madePurchase = true;
        c.GameObject.SetActive(false);
        Assert.Equal([true], visits);
    }

    [Fact]
    public void Without_a_sale_product_the_sale_flag_stays_on_and_a_sale_turns_it_with_its_window()
    {
        var chest = new UIProduct { name = "Chest", category = UIProductCategory.CHEST, isOnDiscount = true, discount = 10, discountOnPrice = true };
        Controller(chest);
        Assert.True(UIStoreController.isOnSale);

        long now = Now;
        var sale = new UIProduct { name = "Sale", category = UIProductCategory.SALE, offerStarts = now - 10, offerEnds = now + 5 };
        var c = Controller(sale, chest);
        // The sale had five seconds left, so the clock now stands five seconds past its end.
        Clock.Advance(10);
        c.UpdateProductSale();
        c.UpdateProductSale();
        Assert.False(UIStoreController.isOnSale);
        Assert.Equal("", chest.tag);
    }
}

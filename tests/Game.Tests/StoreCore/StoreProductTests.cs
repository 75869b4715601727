/*
 * Builds single UIProduct objects and checks their prices, quantities, visibility, offer timer,
 * texts and unlocking. Many of these values are computed when read and depend on shared state: the
 * sale flag, the player's level, the recorded spend or the clock. Each test therefore sets that
 * state first and reads the property afterwards.
 */
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Tests.StoreCore;

[Trait("Category", "StoreCore")]
public sealed class StoreProductTests : StoreFixture
{
    /// <summary>
    /// The flag decides where the 20 percent goes: off the price of 99, or on top of the quantity
    /// of 500.
    /// </summary>
    static UIProduct Priced(bool onPrice, UIProductCategory category = UIProductCategory.CHEST) => new()
    {
        category = category, priceCategory = UIProductCategory.GOLD, amount = 99, discount = 20, discountOnPrice = onPrice,
        isOnDiscount = true, totalProductsPurchased = 2, quantity = 500,
    };

    /// <summary>
    /// With the sale on, 19.8 rounds to 20 and (99 - 20) x 2 = 158. Without a sale or an offer the
    /// price is that of one unit, although two are chosen; under offer it is 99 x 2 = 198.
    /// </summary>
    [Theory]
    [InlineData(true, false, 158f)]   // round(99 - round(19.8)) x 2
    [InlineData(false, false, 99f)]   // no sale: the plain amount
    [InlineData(false, true, 198f)]   // under offer without the sale: the net amount without the discount
    public void The_final_price_follows_the_sale_and_the_offer_window(bool sale, bool underOffer, float final)
    {
        UIStoreController.isOnSale = sale;
        var p = Priced(true);
        p.underOffer = underOffer;
        Assert.Equal(final, p.finalAmount);
    }

    /// <summary>
    /// Two units of 500 make 1000, and the 20 percent raises gold to 1200. Energy and health stay
    /// at 1000.
    /// </summary>
    [Theory]
    [InlineData(UIProductCategory.GOLD, 1200f)]
    [InlineData(UIProductCategory.ENERGY, 1000f)]
    [InlineData(UIProductCategory.HEALTH, 1000f)]
    public void A_quantity_discount_raises_what_one_purchase_gives_except_for_kits(UIProductCategory category, float net)
    {
        Assert.Equal(net, Priced(false, category).netQuantity);
    }

    [Fact]
    public void A_unit_count_whose_price_passes_32_bits_is_never_affordable()
    {
        // The wallet holds far more than the price of five billion, so the refusal comes from the
        // size of the price and not from the balance.
        Player.Wallet.Init(long.MaxValue / 2, 0);
        var p = new UIProduct { priceCategory = UIProductCategory.GOLD, amount = 1_000_000, totalProductsPurchased = 5_000 };
        Assert.Equal(5_000_000_000L, p.GetNetAmountLong());
        Assert.False(p.HasBalance(true));
        // Starting at null tells a refusal from no answer at all, since Assert.False also fails on
        // null.
        bool? answered = null;
        p.ConsumeWallet(true, ok => answered = ok);
        Assert.False(answered);
        Assert.Equal(long.MaxValue / 2, Player.Wallet.Gold);
    }

    /// <summary>
    /// Dots separate the entries of both lists, so "1-6.8-9" leaves out level 7. afterLevel is
    /// exclusive and tillLevel inclusive: 5 and 10 admit levels 6 to 10.
    /// </summary>
    [Theory]
    [InlineData("5.10", "", 0, 0, 10, true)]
    [InlineData("5.10", "", 0, 0, 7, false)]
    [InlineData("", "1-6.8-9", 0, 0, 7, false)]
    [InlineData("", "1-6.8-9", 0, 0, 8, true)]
    [InlineData("", "", 5, 10, 5, false)]
    [InlineData("", "", 5, 10, 6, true)]
    [InlineData("", "", 5, 10, 10, true)]
    [InlineData("", "", 5, 10, 11, false)]
    [InlineData("", "", 0, 0, 11, true)]
    public void Level_rules_show_the_product_to_the_levels_they_name(string forLevels, string ranges, int after, int till, int level, bool visible)
    {
        SetLevel(level);
        var p = new UIProduct { forLevels = forLevels, levelRanges = ranges, afterLevel = after, tillLevel = till };
        Assert.Equal(visible, p.isVisible);
    }

    /// <summary>
    /// Spending that reaches the limit of 10 hides the product, while the minimum of 50 must be
    /// exceeded: 50 hides, 51 shows. A limit of 0 doesn't apply.
    /// </summary>
    [Theory]
    [InlineData(10f, 50f, 0f, true)]  // a spend limit ignores the minimum
    [InlineData(10f, 0f, 10f, false)]
    [InlineData(0f, 50f, 50f, false)]
    [InlineData(0f, 50f, 51f, true)]
    public void Spend_rules_compare_the_recorded_spend(float limit, float minimum, float spent, bool visible)
    {
        Progression.storeActivities.dollarSpent = spent;
        Assert.Equal(visible, new UIProduct { dollarlimit = limit, dollarMinSpend = minimum }.isVisible);
    }

    [Fact]
    public void A_past_window_hides_the_product_and_marks_it_for_good()
    {
        long now = GameManager.TimeInSeconds;
        var p = new UIProduct { offerStarts = now - 100, offerEnds = now - 10 };
        // Reading isVisible has a side effect: it sets timelyActive once the window is past. That
        // is why clearing offerEnds below does not bring the product back.
        Assert.False(p.isVisible);
        Assert.True(p.timelyActive);
        p.offerEnds = 0;
        Assert.False(p.isVisible);
        Assert.True(new UIProduct().isVisible);
    }

    [Fact]
    public void The_first_listener_keeps_the_offer_state_callback()
    {
        long now = GameManager.TimeInSeconds;
        var p = new UIProduct { offerStarts = now - 10, offerEnds = now + 5 };
        // This first update sees the offer inside its window, so the later one finds a change to
        // report.
        p.UpdateOffer(now);
        var first = new List<bool>();
        var second = new List<bool>();
        p.OnTimerChange((_, s) => first.Add(s));
        Clock.Advance(10);
        p.UpdateOffer(GameManager.TimeInSeconds);
        // Registered after the change, the second listener isn't told the current state either.
        p.OnTimerChange((_, s) => second.Add(s));
        Assert.Equal([false], first);
        Assert.Empty(second);
    }

    [Fact]
    public void Texts_are_written_in_the_invariant_culture_and_rounding_goes_to_even()
    {
        var p = new UIProduct { amount = 12345, quantity = 2500.7f };
        Assert.Equal("12,345", p.buyLabel);
        Assert.Equal("x2,500", p.quantityTxt);
        // These are exact midpoints, where the rounding rule shows: 2.5 goes down to 2 and 3.5 up
        // to 4.
        Assert.Equal((2f, 4f, 0.12f), (UIProduct.Round(2.5f, 0), UIProduct.Round(3.5f, 0), UIProduct.Round(0.125f, 2)));
    }

    [Theory]
    [InlineData("https://cdn.example.com/a.png", true)]
    [InlineData("http://127.0.0.1:5000/a.png", true)]
    [InlineData("http://cdn.example.com/a.png", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("a.png", false)]
    public void Only_secure_or_loopback_icon_addresses_are_fetched(string url, bool fetched) => Assert.Equal(fetched, UIProduct.IsFetchable(url));

    [Fact]
    public void An_energy_product_without_items_gives_energy_and_one_with_items_gives_its_items()
    {
        // UpdateEnergy takes its argument away, so this empties the bar and the 3 that follow come
        // from the product alone.
        Player.UpdateEnergy(Player.MaxEnergy);
        new UIProduct { category = UIProductCategory.ENERGY, quantity = 3 }.UnLock(true);
        Assert.Equal(3, Player.Energy);
        new UIProduct { category = UIProductCategory.ENERGY, quantity = 3, bundleitems = [new Qorvanguard.Game.Ui.Hub.UIItem { category = UIProductCategory.GOLD, quantity = 1 }] }.UnLock(true);
        Assert.Equal(3, Player.Energy);
    }
}

/*
 * Buys products priced in gems, gold or a video and checks the wallet, the answers and the reports
 * that follow. The constructor fills the wallet and puts a recording hook into the static
 * ReportStoreUnit. Buy hands its result to the callback it is given, so the tests collect answers
 * in a list and can tell one answer from none or two. The video tests go through the fixture's
 * fake ads: Buy leaves a callback in Ads.Pending, and its answer comes when that is called.
 */
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Tests.StoreCore;

[Trait("Category", "StoreCore")]
public sealed class PurchaseTests : StoreFixture
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this list starts empty every time.
    /// </summary>
    readonly List<(string?, string?, string?)> reports = [];

    public PurchaseTests()
    {
        Player.Wallet.Init(1000, 100);
        UIProductPurchaseExtension.ReportStoreUnit = (p, a, c) => reports.Add((p, a, c));
    }

    /// <summary>
    /// From 1000 gold and 100 gems, 30.9 gems debit 30 and leave 70. A price of 40 gold with three
    /// units leaves 960, not 880.
    /// </summary>
    [Theory]
    [InlineData(UIProductCategory.GEM, 30.9f, 50f, 1, 1000L, 70L)]   // plain amount, truncated; the discount is the store's
    [InlineData(UIProductCategory.GOLD, 40f, 0f, 3, 960L, 100L)]     // one unit, whatever the unit count
    public void Buy_debits_the_plain_amount_of_one_unit(UIProductCategory price, float amount, float discount, int units, long gold, long gems)
    {
        // The sale flag and both discount flags are on, so only Buy's use of the plain amount can
        // explain the debit.
        UIStoreController.isOnSale = true;
        var p = new UIProduct { name = "Kit", priceCategory = price, amount = amount, discount = discount, discountOnPrice = true, isOnDiscount = true, totalProductsPurchased = units };
        var answers = new List<string>();
        p.Buy(answers.Add);
        Assert.Equal([""], answers);
        Assert.Equal((gold, gems), (Player.Wallet.Gold, Player.Wallet.Gems));
    }

    [Fact]
    public void A_short_balance_raises_only_the_low_currency_event()
    {
        var low = new List<(eCurrency, int, long)>();
        PlayerWallet.OnLowCurrencyEvent += (c, a, d, _) => low.Add((c, a, d));
        var answers = new List<string>();
        new UIProduct { name = "Big", priceCategory = UIProductCategory.GEM, amount = 150 }.Buy(answers.Add);
        // The event gives the price asked and the shortfall: 150 - 100 = 50.
        Assert.Equal([(eCurrency.Gems, 150, 50L)], low);
        Assert.Empty(answers);
        Assert.Equal(100, Player.Wallet.Gems);
    }

    [Fact]
    public void An_unavailable_video_answers_once_at_once()
    {
        Ads.Available = false;
        var answers = new List<string>();
        new UIProduct { name = "Free", adplacement = "FreeEnergy" }.Buy(answers.Add);
        Assert.Equal([Qorvanguard.Game.Liveops.LocalizedText.Get(UIProductPurchaseExtension.VideoInvalidKey)], answers);
        Assert.Null(Ads.Pending);
    }

    [Fact]
    public void Two_advertisement_buys_answer_their_own_callers_and_both_reports_name_the_second()
    {
        // Pending holds one callback, so it is copied after each Buy before the next request takes
        // its place.
        var pending = new List<Qorvanguard.Game.Liveops.Ads.AdMediationManager.OnAdRequestResult>();
        var first = new List<string>();
        var second = new List<string>();
        new UIProduct { name = "First", adplacement = "A" }.Buy(first.Add);
        pending.Add(Ads.Pending!);
        new UIProduct { name = "Second", adplacement = "B" }.Buy(second.Add);
        pending.Add(Ads.Pending!);
        foreach (var cb in pending)
            cb(new Qorvanguard.Game.Liveops.Ads.AdRequestInfo(Qorvanguard.Game.Liveops.Ads.AdType.AD_REWARD_VIDEO, "A", Qorvanguard.Game.Liveops.Ads.RequestType.AD_SHOW) { isRequestSuccessfull = true, shouldReleaseReward = true });
        Assert.Equal([""], first);
        Assert.Equal([""], second);
        // A report takes its name when the video is answered, and by then Second is the latest
        // buy.
        Assert.Equal([("Second", "0", "CURRENCY_AD"), ("Second", "0", "CURRENCY_AD")], reports);
    }

    [Fact]
    public void A_video_not_watched_to_the_end_answers_invalid_and_a_product_without_a_price_never_answers()
    {
        var answers = new List<string>();
        new UIProduct { name = "Free", adplacement = "FreeEnergy" }.Buy(answers.Add);
        Ads.Answer(false, 0);
        new UIProduct { name = "Nothing" }.Buy(answers.Add);
        Assert.Equal([Qorvanguard.Game.Liveops.LocalizedText.Get(UIProductPurchaseExtension.VideoInvalidKey)], answers);
        Assert.Empty(reports);
    }
}

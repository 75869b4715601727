/*
 * Checks the counters and timers that restrain triggered offers. A Limiter counts raises, passes
 * at its frequency and can be locked for a number of seconds, which DeduceLock runs down;
 * LimiterCollection does that for several at once. OffersCollection counts stored offers down in
 * the same way, and SetUpProduct then applies them to store products.
 */
using Qorvanguard.Game.Rules.PlayConfig;
using Qorvanguard.Game.Store.Offers;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Tests.StoreCore;

[Trait("Category", "StoreCore")]
public sealed class LimiterTests : StoreFixture
{
    /// <summary>
    /// Passes come on raises 2, 4 and 6. After the first two, an hour is deducted to clear the
    /// interval lock, since a locked limiter would not pass again. The third pass uses up
    /// RepeatLimit, so the lock covers what is left of the cycle: (10 - 1 * 2) * 3600 = 28800
    /// seconds. No time is deducted after it, so the full value can be read.
    /// </summary>
    [Fact]
    public void A_cycle_passes_every_second_raise_then_locks_for_the_rest_of_the_cycle()
    {
        var row = new OfferTrigger { NumberOfTimes = 2, RepeatLimit = 3, IntervalHours = 1, DuringHours = 10 };
        var limiter = row.GetLimiter();
        Assert.Same(limiter, row.GetLimiter());
        var passes = new List<int>();
        for (int raise = 1; raise <= 6; raise++)
        {
            limiter += 1;
            if (!limiter.passed) continue;
            passes.Add(raise);
            limiter.ResetLimit();
            limiter.SetLimiterLock(row);
            if (raise < 6) limiter.DeduceLock(3600);
        }
        Assert.Equal([2, 4, 6], passes);
        Assert.Equal((10 - 1 * 2) * 3600L, limiter.lockedDuration);
        limiter.DeduceLock(long.MaxValue);
        Assert.True(limiter.expired);
    }

    /// <summary>
    /// Ten raises still reach limit, but frequency stays at 0 during the lock, so passed cannot
    /// become true.
    /// </summary>
    [Fact]
    public void A_locked_limiter_counts_no_passes()
    {
        var l = new Limiter(1).SetFrequencyAndLimit(2, 3).SetLockDuration(500);
        for (int i = 0; i < 10; i++) l++;
        Assert.Equal((10, 0), (l.limit, l.frequency));
        Assert.False(l.passed);
    }

    /// <summary>
    /// Deducting 30 from a lock of 20 stops at 0. Only positive locks are touched, so -5 is not
    /// raised to 0 either.
    /// </summary>
    [Fact]
    public void Locks_count_down_to_zero_and_an_unlocked_limiter_is_left_alone()
    {
        var c = new LimiterCollection();
        var locked = new Limiter(1).SetLockDuration(20);
        var free = new Limiter(2).SetLockDuration(0);
        var negative = new Limiter(3).SetLockDuration(-5);
        c.Add(locked); c.Add(free); c.Add(negative);
        c.DeduceLock(30);
        Assert.Equal((0L, 0L, -5L), (locked.lockedDuration, free.lockedDuration, negative.lockedDuration));
        Assert.False(locked.locked);
    }

    [Fact]
    public void Stored_offers_count_down_to_zero_and_those_that_no_longer_fit_leave_after_the_walk()
    {
        var products = new List<UIProduct> { new() { name = "Pack", bundleitems = [new Qorvanguard.Game.Ui.Hub.UIItem()] } };
        var recipe = new ControlSwitch { ProductID = "Pack", StoreActiveHours = 2 };
        OffersExtension.Switches = [recipe];
        var offers = new OffersCollection();
        var gone = new QOROffer { durationSec = 50, switchHash = 12345 };
        var kept = new QOROffer { durationSec = 500, switchHash = recipe.hash, forceData = "1|2|3!" };
        offers.Add(gone); offers.Add(kept);
        offers.Deduce(100);
        Assert.Equal((0L, 400L, true), (gone.durationSec, kept.durationSec, gone.expired));

        // With false the walk keeps both offers; with true it drops the one that has run out and
        // carries a hash not taken from the recipe. The survivor hands its forceData to the
        // product's first bundle item, and its 400 remaining seconds set the offer's end.
        offers.SetUpProduct(products, false);
        Assert.Equal(2, offers.offers.Count);
        offers.SetUpProduct(products, true);
        Assert.Equal([kept], offers.offers);
        var p = products[0];
        Assert.Equal((UIProductCategory.OFFER, "k_LT_OFFERS", true, "1|2|3!"), (p.category, p.tab, p.isTriggerOffer, p.bundleitems[0].forceData));
        Assert.Equal(400L, p.offerEnds - Now);
    }

    /// <summary>
    /// Both ends belong to the range: 1 and 19 are inside, 0 and 20 outside.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(19, true)]
    [InlineData(20, false)]
    public void Ranges_hold_both_bounds(int value, bool inside) => Assert.Equal(inside, new IntRange(1, 19).IsInRange(value));
}

/*
 * Counts discounted products through UISaleNotifier and checks the badge, the plain marker and the
 * end of a sale. Each test first sets up products with SaleCatalogue and then calls Notifier,
 * because the count is made from the catalogue in the frames that Notifier runs. The notifier's
 * done flag and SetBatchCount are static, so they act on a live notifier and on those created
 * later.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Store.Popups;

namespace Qorvanguard.Game.Tests.StoreCore;

[Trait("Category", "StoreCore")]
public sealed class SaleNotifierTests : StoreFixture
{
    UISaleNotifier Notifier()
    {
        var root = new GameObject("Store");
        var count = new GameObject("Badge");
        count.Transform.SetParent(root.Transform);
        var label = new GameObject("Label").AddComponent<UILabel>();
        label.GameObject.Transform.SetParent(count.Transform);
        var mark = new GameObject("Sale");
        mark.Transform.SetParent(root.Transform);
        mark.SetActive(false);
        var n = root.AddComponent<UISaleNotifier>();
        n.saleBadgeCount = count;
        n.labelBadgeCount = label;
        n.saleBadge = mark;
        // The fields are assigned before these frames, so the component has its labels when it
        // updates.
        Host.RunFrames(2);
        return n;
    }

    void SaleCatalogue(long starts, long ends)
    {
        // One test fills the catalogue twice, so the record is added only once. Its count of 1 is
        // over the limit of 0 on Used, which withholds that product.
        if (Progression.storeActivities.purchaseRecord.Count == 0) Progression.storeActivities.purchaseRecord.Add(new PurchaseRecord { limiterID = "U", limitCount = 1 });
        // ChestA, ChestB, Offer and Gems make the expected 4. Energy is a kit, Gold has no
        // discount, and Late starts only when the sale ends.
        Catalogue(
        Item("Sale", $"category:SALE;offerStarts:{starts};offerEnds:{ends}"),
        Item("ChestA", "category:CHEST", discount: "10"), Item("ChestB", "category:CHEST", discount: "10"),
        Item("Offer", "category:OFFER;limiterID:O;limitCount:1", discount: "10"), Item("Used", "category:OFFER;limiterID:U;limitCount:0", discount: "10"),
        Item("Gems", "category:GEM", discount: "20"), Item("Energy", "category:ENERGY", discount: "20"),
        Item("Gold", "category:GOLD"), Item("Late", $"category:CHEST;offerStarts:{ends};offerEnds:{ends + 10}", discount: "5"));
    }

    [Fact]
    public void A_running_sale_counts_discounted_chests_offers_and_currency_packs_but_not_kits_or_used_offers()
    {
        SaleCatalogue(Now - 60, Now + 3600);
        var n = Notifier();
        Assert.Equal(4, n.batchCount);
        Assert.Equal(("4", true, false), (n.labelBadgeCount!.Text, n.saleBadgeCount!.ActiveSelf, n.saleBadge!.ActiveSelf));
        Assert.DoesNotContain(UIStoreController.Products, p => p.name == "Used");
    }

    [Fact]
    public void An_expired_offer_is_not_counted_and_no_sale_shows_nothing()
    {
        SaleCatalogue(Now - 60, Now + 3600);
        UIStoreController.Products.Find(p => p.name == "Offer")!.expired = true;
        Assert.Equal(3, Notifier().batchCount);

        // Drops the products of the first catalogue, so that the next one, whose sale starts in 60
        // seconds, is read.
        UIStoreController.ResetForTests();
        SaleCatalogue(Now + 60, Now + 3600);
        var later = Notifier();
        Assert.Equal((0, false), (later.batchCount, later.saleBadgeCount!.ActiveSelf));
    }

    [Fact]
    public void Opening_the_store_turns_the_number_into_the_plain_marker_and_later_notifiers_stay_blank()
    {
        SaleCatalogue(Now - 60, Now + 3600);
        var n = Notifier();
        UISaleNotifier.SetBatchCount(0);
        UISaleNotifier.done = true;
        Assert.Equal((false, true), (n.saleBadgeCount!.ActiveSelf, n.saleBadge!.ActiveSelf));
        UISaleNotifier.SetBatchCount(0);
        Assert.True(n.saleBadge.ActiveSelf);
        // The sale is still running, so the 0 comes from done and not from the catalogue.
        var later = Notifier();
        Assert.Equal(0, later.batchCount);
    }

    [Fact]
    public void The_end_of_the_sale_is_noticed_a_second_after_it_and_the_old_number_stays()
    {
        SaleCatalogue(Now - 60, Now + 2);
        var n = Notifier();
        Assert.Equal(4, n.batchCount);
        // The jump lands three seconds past the end of the sale; the 80 frames then give the
        // notifier four seconds to notice.
        Clock.Advance(5);
        Host.RunFrames(40, 1f / 20f);
        Host.RunFrames(40, 1f / 20f);
        Assert.Equal(0, n.batchCount);
        Assert.Equal("4", n.labelBadgeCount!.Text);
    }
}

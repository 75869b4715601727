/*
 * Checks gifts and gift requests against a clock that the tests set by hand. The constructor fixes
 * the clock before each test; a record works out its remaining time from it when added, and Update
 * then counts that time down by the seconds passed in. The two can be moved separately, which is
 * how the tests tell ageing from a fresh look at the clock. The clock, the gifting switch and the
 * page delegate are static, so Dispose resets them.
 */
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>The player's gift records on the facade's clock: expiry and ageing, claims, the unclaimed and pending counts, and paging.</summary>
[Trait("Category", "OnlineSocial")]
public sealed class GiftRecordTests : IDisposable
{
    /// <summary>
    /// Expiry times below are written as offsets from this value, so remaining times come out as
    /// exact numbers.
    /// </summary>
    const long Now = 1_900_000_000;

    public GiftRecordTests() => KX_AsyncMultiplayer.SetTimeForTests(Now);

    public void Dispose()
    {
        KX_AsyncMultiplayer.SetTimeForTests(0);
        KX_ServerLayer.bEnableGifting = false;
        KX_GiftRequests.FetchPage = (start, limit, tag) => KX_AsyncMultiplayer.Instance?.GetPendingGiftRequests(start, limit, tag);
    }

    /// <summary>
    /// Two expiries are kept apart here: the text attribute on the item, which gifts read, and the
    /// number on the request, which gift requests read. A null expiry leaves the attribute out.
    /// </summary>
    static NBGiftRequest Backend(string id, string? expiry, long requestExpiry = 0, string sender = "bob")
    {
        var item = new NBGiftItem();
        item.attribs["item"] = "ch_Korvath";
        if (expiry != null) item.attribs["expiry"] = expiry;
        var from = new NBUser("username", sender);
        return new NBGiftRequest(id) { sender = from, items = [item], expiry_timestamp = requestExpiry };
    }

    [Fact]
    public void Gift_data_holds_its_expiry_and_item()
    {
        // Data made without a time holds the text "0", which stands for a gift that does not
        // expire.
        Assert.Equal(new Dictionary<string, object?> { ["expiry"] = "0" }, new KX_GiftData().customData);
        var timed = new KX_GiftData(Now + 5);
        Assert.Equal(((Now + 5).ToString(System.Globalization.CultureInfo.InvariantCulture), Now + 5), (timed.customData["expiry"], timed.expiryTimeStamp));
        var fromItem = new KX_GiftData(new KX_Item("ch_4", "card", 3, (IDictionary<string, string>?)null));
        Assert.Equal(["item", "quantity"], fromItem.customData.Keys);
        // The conversion moves this entry out of the custom data into the backend item's own
        // auto_process property, so it must not show up among the attributes too.
        fromItem.customData["auto_process"] = true;
        var backend = KX_GiftData.Create(fromItem)!;
        Assert.True(backend.auto_process);
        Assert.False(backend.attribs.ContainsKey("auto_process"));
        Assert.Null(KX_GiftData.Create((KX_GiftData?)null));
    }

    [Fact]
    public void A_gift_ages_on_the_clock_and_is_claimed_once()
    {
        var gifts = new KX_Gifts { userName = "ann" };
        Assert.Equal(0, gifts.AddGift(Backend("g1", (Now + 100).ToString(System.Globalization.CultureInfo.InvariantCulture))));
        var gift = gifts.GetGift(0)!;
        // 100 seconds are 1 minute and 40 seconds, with days and hours at zero.
        Assert.Equal((100.0, "00 D:00 H:01 M:40 S", 1), (gift.timeRemaining, gift.TimeRemainingStr, gifts.UnClaimedGifts));
        gifts.Update(30);
        Assert.Equal(70, gift.timeRemaining);

        // The first claim returns the gift's data and lowers the unclaimed count; a second claim
        // of the same gift returns null.
        var data = gifts.ClaimGift(gift);
        Assert.Equal("ch_Korvath", data!.customData["item"]);
        Assert.Null(gifts.ClaimGift(gift));
        Assert.Equal((0, true), (gifts.UnClaimedGifts, gift.bClaimed));

        Assert.Equal(1, gifts.AddGift(Backend("g2", (Now + 100).ToString(System.Globalization.CultureInfo.InvariantCulture))));
        var second = gifts.GetGift(1)!;
        // 80 and 30 seconds add up to 110 against the 100 left: the remaining time stops at 0
        // instead of going to -10, and the gift is marked expired.
        second.Update(80);
        second.Update(30);
        Assert.Equal((0.0, true), (second.timeRemaining, second.bExpired));
        // The ageing follows the clock's steps; a claim reads the clock itself.
        KX_AsyncMultiplayer.SetTimeForTests(Now + 110);
        Assert.Null(gifts.ClaimGift(second));

        // Never expiring: "expiry" "0".
        gifts.AddGift(Backend("g3", "0"));
        var forever = gifts.GetGift(2)!;
        // A gift without an expiry also shows a remaining time of 0, so that value alone does not
        // mean expired; bExpired has to be read.
        forever.Update(1_000_000);
        Assert.Equal((0.0, false), (forever.timeRemaining, forever.bExpired));
        Assert.Null(gifts.GetGift(-1));
        Assert.Null(gifts.GetGift(gifts.count));
        Assert.Equal("", new KX_Gift { timeRemaining = -1 }.TimeRemainingStr);
    }

    [Fact]
    public void A_gift_that_arrives_expired_is_not_counted_as_unclaimed()
    {
        var gifts = new KX_Gifts();
        // An expired gift is still stored and can be fetched by its position; it is just left out
        // of the unclaimed count.
        gifts.AddGift(Backend("late", (Now - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal((true, 0), (gifts.GetGift(0)!.bExpired, gifts.UnClaimedGifts));
        gifts.AddGift(Backend("ok", (Now + 50).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(1, gifts.UnClaimedGifts);
        // A known gift found expired on a refresh stops counting.
        KX_AsyncMultiplayer.SetTimeForTests(Now + 60);
        // The return value 1 is the position of "ok", which is refreshed in place. Its expiry at
        // 50 is now behind the clock at 60, so the count drops from 1 to 0.
        Assert.Equal(1, gifts.AddGift(Backend("ok", (Now + 50).ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal(0, gifts.UnClaimedGifts);
        Assert.Equal(-1, gifts.AddGift(new NBGiftRequest("x")));
    }

    [Fact]
    public void Gift_requests_count_their_pending_replies_age_and_page_by_their_size()
    {
        var requests = new KX_GiftRequests { userName = "ann" };
        Assert.Equal(0, requests.AddGiftRequest(Backend("r1", null, Now + 40)));
        Assert.Equal(1, requests.AddGiftRequest(Backend("r2", null, Now - 5, "cid")));
        Assert.Equal(0, requests.AddGiftRequest(Backend("r1", null, Now + 40)));
        // The expired request r2 counts as pending like r1, and adding r1 a second time counts
        // nothing.
        Assert.Equal((2, 2), (requests.count, requests.PendingReplies));
        Assert.Equal((40.0, false), (requests.requestList[0].timeRemaining, requests.requestList[0].bExpired));
        Assert.Equal((0.0, true), (requests.requestList[1].timeRemaining, requests.requestList[1].bExpired));
        // 50 seconds pass with 40 left, so r1 expires by ageing alone while the clock stands
        // still.
        requests.Update(50);
        Assert.True(requests.requestList[0].bExpired);
        var back = KX_GiftRequest.Create(requests.requestList[0])!;
        Assert.Equal(("r1", "username", "bob", "ch_Korvath"), (back.request_id, back.sender!.mode, back.sender.id, back.items[0].attribs["item"]));

        // A limit of 0 is not kept; it reads back as 20, which is the page size used below.
        requests.PoolLimit = 0;
        Assert.Equal(20, requests.PoolLimit);
        var pages = new List<(int, int, string)>();
        KX_GiftRequests.FetchPage = (s, l, t) => pages.Add((s, l, t));
        // With gifting switched off, starting the pooling asks for nothing.
        requests.StartPoolingRequests();
        Assert.Empty(pages);
        KX_ServerLayer.bEnableGifting = true;
        requests.StartPoolingRequests();
        // A second start while pooling is under way asks for nothing more, so a single request
        // with start 0 is recorded.
        requests.StartPoolingRequests();
        // A full page moves the start on by the page size to 20, though only 2 requests are held.
        // The page of 3 then ends the pooling and puts the start back to 0.
        requests.OnPage("20|||ann", 20, false);
        requests.OnPage("20|||ann", 3, false);
        Assert.Equal([(0, 20, "20|||ann"), (20, 20, "20|||ann")], pages);
        Assert.Equal((false, 0), (requests.IsAutoPooling, requests.startIndex));
    }
}

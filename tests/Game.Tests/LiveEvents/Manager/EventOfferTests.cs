/*
 * Checks how an event's offers are laid end to end on the server clock, sold one at a time,
 * limited, saved and shown in the news feed. Each test writes its offers as small JSON texts,
 * builds an EventData around a league holding them, and then moves the clock or the league's
 * status. An offer changes state only when its Update or Purchased is called, so the tests call
 * Update after each step before reading the chain. Static state is reset before and after each
 * test.
 */
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Player;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;
using static Qorvanguard.Game.Tests.LiveEvents.Records.EventLeagues;
using State = Qorvanguard.Game.Events.EventOffer.OfferState;

namespace Qorvanguard.Game.Tests.LiveEvents.Manager;

/// <summary>An event's chain of timed offers on the server clock: durations, limits, the cut at the league's end, the saved counts.</summary>
[Trait("Category", "LiveEvents")]
public sealed class EventOfferTests : PlayerFixture
{
    /// <summary>
    /// Server time in seconds, read once when the test is set up. The expected ends are measured
    /// from it, so they hold whatever time the clock begins at.
    /// </summary>
    readonly long start;

    public EventOfferTests()
    {
        EventOffer.ResetForTests();
        EventData.ResetForTests();
        start = GameManager.TimeInSeconds;
    }

    public override void Dispose()
    {
        EventOffer.ResetForTests();
        EventData.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The id goes into the JSON as given, so the caller chooses its type: "\"1\"" yields a string
    /// id and "1" a number. Durations left null are omitted from the text altogether, which differs
    /// from sending "0".
    /// </summary>
    static string Offer(string id, string? hours = null, string? mins = null, string limit = "1", string product = "Offer_WarBundle") =>
        "{\"id\":" + id + (hours != null ? ",\"hours\":\"" + hours + "\"" : "") + (mins != null ? ",\"mins\":\"" + mins + "\"" : "")
        + ",\"purchaseLimit\":\"" + limit + "\",\"productName\":\"" + product + "\"}";

    /// <summary>
    /// The window and status are set before the record is built, because the constructor already
    /// lays out the chain against the league's start and end.
    /// </summary>
    EventData Event(double leagueHours, KX_LeagueStatus status, params string[] offers)
    {
        var league = League("{\"mode\":\"EVENT\",\"offers\":[" + string.Join(",", offers) + "]}");
        league.startTimeStamp = start;
        league.endTimeStamp = start + (long)(leagueHours * 3600);
        league.Status = status;
        return new EventData(league);
    }

    [Fact]
    public void ThreeOffersOfTenHoursInADay_EndAtTenTwentyAndTheLeaguesEnd_AndAFourthIsDropped()
    {
        var e = Event(24, KX_LeagueStatus.Started, Offer("\"1\"", "10"), Offer("\"2\"", "10"), Offer("\"3\"", "10"), Offer("\"4\"", "10"));
        var offers = e.offers!.Offers!;
        // The third offer would run from hour 20 to hour 30 but is cut at the league's end, hour
        // 24. The fourth would only begin at hour 24, so no time is left for it.
        Assert.Equal([10L * 3600, 20L * 3600, 24L * 3600], offers.Select(o => o.EndTimeStamp - start));
        // The cut shortens the duration itself and not just the end stamp: 24 - 20 leaves 4 hours
        // of the configured 10.
        Assert.Equal(4L * 3600, offers[2].DurationSec);
        Assert.Equal(3, e.offers.Count);
        Assert.True(e.HasOffers);
    }

    [Theory]
    [InlineData("\"1\"", "5", "90", "1", 5400, 1)]     // minutes win over hours
    [InlineData("\"1\"", null, "0", "1", 3600, 1)]     // no duration: an hour
    [InlineData("\"1\"", "2", null, "0", 7200, 1)]     // a limit of 0 is 1
    [InlineData("\"1\"", "2", null, "-1", 7200, -1)]   // unlimited
    [InlineData("\"1\"", "2", null, "-5", 7200, 1)]
    public void AnOffersDurationAndLimit_FollowItsConfiguration(string id, string? hours, string? mins, string limit, long seconds, int purchaseLimit)
    {
        // In the first row 90 minutes give 5400 seconds, where the 5 hours would have given 18000.
        // The league's 48 hours are long enough that no row is cut short.
        var o = Event(48, KX_LeagueStatus.Started, Offer(id, hours, mins, limit)).offers!.Offers!.Single();
        Assert.Equal((seconds, purchaseLimit), (o.DurationSec, o.PurchaseLimit));
    }

    [Fact]
    public void ANumericIdOrNoProduct_MakesTheOfferInvalid()
    {
        // The first offer fails for its unquoted id, the second for its empty product name; only
        // the third is well formed.
        var e = Event(48, KX_LeagueStatus.Started, Offer("1", "2"), Offer("\"2\"", "2", product: ""), Offer("\"3\"", "2"));
        Assert.Equal([3], e.offers!.Offers!.Select(o => o.ID));
        // The invalid ones still took their place in the chain.
        Assert.Equal(6L * 3600, e.offers.Offers![0].EndTimeStamp - start);
    }

    [Fact]
    public void TheNextOfferGoesOnSale_WhenTheActiveOneExpires_AndTheLastStaysActiveWhenAllAreOver()
    {
        var e = Event(24, KX_LeagueStatus.Started, Offer("\"1\"", "1"), Offer("\"2\"", "1"));
        var chain = e.offers!;
        // Building the chain picks the active offer, and this first Update is what the test relies
        // on to see it on sale.
        chain.ActiveOffer!.Update();
        Assert.Equal((1, State.Active), (chain.ActiveOffer.ID, chain.ActiveOffer.State));
        // One second past the first offer's end at 3600.
        Clock.Advance(3601);
        chain.ActiveOffer.Update();   // the expiry hands over at once
        Assert.Equal((2, State.Active), (chain.ActiveOffer!.ID, chain.ActiveOffer.State));
        // The clock now stands at 7201 seconds, past the second offer's end at 7200, and there is
        // no third offer to hand over to.
        Clock.Advance(3600);
        chain.ActiveOffer.Update();
        // ActiveOffer keeps pointing at the finished last offer instead of becoming null, so
        // callers must check IsOver or IsActive before selling it.
        Assert.Equal(2, chain.ActiveOffer!.ID);
        Assert.True(chain.ActiveOffer.IsOver);
    }

    [Theory]
    [InlineData("1", "2", "3")]
    [InlineData("1", "5", "6")]     // ids need not run 1, 2, 3: the chain still goes to its last offer
    [InlineData("7", "8", "9")]
    public void TheChainGoesOfferByOfferToItsLast_WhateverItsIds(string first, string second, string third)
    {
        var e = Event(24, KX_LeagueStatus.Started, Offer("\"" + first + "\"", "1"), Offer("\"" + second + "\"", "1"), Offer("\"" + third + "\"", "1"));
        var chain = e.offers!;
        var sold = new List<int>();
        // Passes run at hours 0, 1, 2 and 3. Three one-hour offers fill the first three, and the
        // fourth finds the last one over and adds nothing to the list.
        for (int hour = 0; hour < 4; hour++)
        {
            // Update can replace ActiveOffer, so the next line reads the property again. The clock
            // lands exactly on each end, so an offer has to count as expired at its end second;
            // otherwise hour 1 would record the first id twice.
            chain.ActiveOffer!.Update();
            if (chain.ActiveOffer.IsActive) sold.Add(chain.ActiveOffer.ID);
            Clock.Advance(3600);
        }
        Assert.Equal([int.Parse(first), int.Parse(second), int.Parse(third)], sold);
        Assert.Equal(int.Parse(third), chain.ActiveOffer!.ID);
        Assert.True(chain.ActiveOffer.IsOver);
    }

    [Fact]
    public void DuringTheUpcomingPhase_NoOfferCanBeBought_AndACompletedLeagueEndsThemAll()
    {
        var e = Event(24, KX_LeagueStatus.UpComing, Offer("\"1\"", "2"));
        var offer = e.offers!.Offers![0];
        offer.Update();
        Assert.Equal(State.None, offer.State);
        Assert.False(offer.CanPurchase);
        // The offer follows the status of the league it belongs to: the clock has not moved and
        // its two hours are not used up, yet the next Update ends it.
        e.league!.Status = KX_LeagueStatus.Completed;
        offer.Update();
        Assert.True(offer.IsOver);
        // A purchase reported after the end is ignored, so the count stays at 0.
        offer.Purchased(1);
        Assert.Equal(0, offer.PurchasesDone);
    }

    [Fact]
    public void PurchaseCounts_AreSavedAndRestored_AndReachingTheLimitStopsTheOffer()
    {
        var e = Event(48, KX_LeagueStatus.Started, Offer("\"1\"", "2", limit: "2"), Offer("\"2\"", "2", limit: "-1"));
        var saved = new List<string>();
        // Captures each entry the event writes, so the test can count the saves and read the last
        // one.
        EventData.EntryWriter = (_, entry) => saved.Add(entry);
        var chain = e.offers!;
        // Entries are separated by commas, begin with the offer's id and carry the purchase count
        // after the first semicolon. The entry without that shape and the count that is no number
        // are passed over without stopping the load. Offer 1 comes back with 2 purchases, which
        // already meets its limit of 2.
        chain.Load("1^1;2;,junk,2^2;x;,");
        Assert.Equal((2, State.LimitReached), (chain.Offers![0].PurchasesDone, chain.Offers[0].State));
        chain.Offers[1].Purchased(3);
        chain.Offers[1].Purchased(0);
        Assert.Equal(4, chain.Offers[1].PurchasesDone);
        // Packing writes from the offers themselves, so the unreadable entry that was loaded does
        // not return.
        Assert.Equal("1^1;2;,2^2;4;,", chain.Pack());
        Assert.Equal(2, saved.Count);
        Assert.Contains("\"offers\":\"1^1;2;,2^2;4;,\"", saved[^1]);
    }

    [Fact]
    public void TheRunningOffer_TakesTheNewsCardNamedAfterItsProduct_WithItsWindow_AndAnUpcomingEventsOfferDoesNot()
    {
        var manager = new EventManager();
        var feed = new Engine.GameObject("Feed").AddComponent<Game.Ui.Hub.UIFeedController>();
        try
        {
            GameManager.EventManager = manager;
            var running = League("{\"mode\":\"EVENT\",\"offers\":[" + Offer("\"1\"", "10") + "," + Offer("\"2\"", "10", product: "Chest_GoldStore") + "]}", null, ("R", "ranked"));
            running.bIsEligible = true;
            running.startTimeStamp = start - 3600;
            running.endTimeStamp = start + 86400;
            running.Status = KX_LeagueStatus.Started;
            var upcoming = League("{\"mode\":\"EVENT\",\"offers\":[" + Offer("\"1\"", "10", product: "Chest_SilverStore") + "]}", null, ("U", "ranked"));
            // Both leagues come from the same helper, so the second needs its own id to be
            // registered as a separate event.
            upcoming.id = "L2";
            upcoming.bIsEligible = true;
            upcoming.startTimeStamp = start + 1800;
            upcoming.endTimeStamp = start + 86400;
            upcoming.Status = KX_LeagueStatus.UpComing;
            manager.AddEvent(running, false);
            manager.AddEvent(upcoming, false);
            // The offers' step on the server clock starts each running event's first offer.
            foreach (var e in manager.UpdateRegisteredEvents) e.offers!.ActiveOffer!.Update();

            // The service's cards: the running offer's product, the next offer's and the upcoming event's; none is a plain card.
            static Game.Ui.Hub.UIFeed Card(string product)
            {
                // The feed's name is the product name, and that is what ties a card to an offer.
                var card = new Game.Ui.Hub.UIFeed(new Game.Liveops.News.NewsFeed { feedName = product, callOfAction = "[zone=main,isTriggerOffer=true]" });
                card.ReadCallOfAction("[zone=main,isTriggerOffer=true]");
                return card;
            }
            feed.load = false;
            var plain = new Game.Ui.Hub.UIFeed { text = "plain", zone = Game.Ui.Hub.UIFeedZone.main };
            feed.inAppFeeds = [plain, Card("Offer_WarBundle"), Card("Chest_GoldStore"), Card("Chest_SilverStore")];
            feed.FindFeeds();

            // The plain card stays; of the offer cards only the running offer's product shows.
            Assert.Contains(plain, feed.OfferFeeds);
            // The plain card has no newFeed, so this filter leaves just the offer cards. The gold
            // store card waits for the second offer, and the silver one belongs to an event that
            // has not started.
            var shown = Assert.Single(feed.OfferFeeds, f => f.newFeed != null);
            var offer = manager.GetEventWRTLeagueID("L1")!.offers!.ActiveOffer!;
            Assert.Equal(("Offer_WarBundle", offer), (shown.newFeed!.feedName, shown.eventOffer));
            // The league began an hour before the test, so the first offer's window runs from
            // start - 3600 to start + 32400.
            Assert.Equal((start - 3600, start - 3600 + 10 * 3600), (shown.startTime, shown.endTime));
            // Despite its name, elapsetime holds the seconds the offer still has left.
            Assert.Equal((float)offer.TimeRemainingSec, shown.elapsetime);
        }
        finally
        {
            // The manager and the feed controller are reached through statics, so they are cleared
            // even when an assertion fails.
            GameManager.EventManager = null;
            manager.Dispose();
            Game.Ui.Hub.UIFeedController.ResetForTests();
        }
    }
}

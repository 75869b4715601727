using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Liveops.News;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Ui.Hub;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;
using static Qorvanguard.Game.Tests.LiveEvents.Records.EventLeagues;

namespace Qorvanguard.Game.Tests.Shell.Home;

/// <summary>
/// The carousel's card for a running event offer: it joins after the main list's inactive check, so the offer's
/// own window decides whether it shows, not the card's level bounds, and it shows once. The per-second check keeps
/// it the same way while the offer runs, so it does not show for a second after each rebuild and then go.
/// </summary>
public sealed class FeedEventOfferCardTests : ShellTest
{
    readonly long start;
    readonly EventManager manager = new();
    readonly UIFeedController feed;

    public FeedEventOfferCardTests()
    {
        EventOffer.ResetForTests();
        EventData.ResetForTests();
        UIStoreController.UseProductsForTests([]);
        start = GameManager.TimeInSeconds;
        GameManager.EventManager = manager;
        feed = new GameObject("Feed").AddComponent<UIFeedController>();
        feed.load = false;
    }

    public override void Dispose()
    {
        GameManager.EventManager = null;
        manager.Dispose();
        UIFeedController.ResetForTests();
        UIStoreController.ResetForTests();
        EventOffer.ResetForTests();
        EventData.ResetForTests();
        base.Dispose();
    }

    void RunningEventSelling(string product)
    {
        var league = League("{\"mode\":\"EVENT\",\"offers\":[{\"id\":\"1\",\"hours\":\"10\",\"purchaseLimit\":\"1\",\"productName\":\"" + product + "\"}]}", null, ("R", "ranked"));
        league.bIsEligible = true;
        league.startTimeStamp = start - 3600;
        league.endTimeStamp = start + 86400;
        league.Status = KX_LeagueStatus.Started;
        manager.AddEvent(league, false);
        foreach (var e in manager.UpdateRegisteredEvents) e.offers!.ActiveOffer!.Update();
    }

    static UIFeed ServiceCard(string name, string action)
    {
        var card = new UIFeed(new NewsFeed { feedName = name, callOfAction = action });
        card.ReadCallOfAction(action);
        return card;
    }

    // The offer card's action text at player level 6: out of its level bounds, in them, or not a main card at all.
    [Theory]
    [InlineData("[zone=main,afterLevel=8]")]
    [InlineData("[zone=main,tillLevel=3]")]
    [InlineData("[zone=main,afterLevel=2,tillLevel=5]")]
    [InlineData("[zone=main,forLevels=2.9]")]
    [InlineData("[zone=main,levelRanges=10-20]")]
    [InlineData("[zone=main,isTriggerOffer=true,afterLevel=8]")]
    [InlineData("[zone=feature,tillLevel=2]")]
    [InlineData("[zone=main]")]
    [InlineData("[zone=main,afterLevel=2,tillLevel=9]")]
    public void A_running_event_offers_card_shows_once_with_the_offers_window_whatever_its_levels(string action)
    {
        LocalPlayer(maxLevel: 10).SetLevel(6);
        RunningEventSelling("Offer_WarBundle");
        var plain = new UIFeed { text = "plain", zone = UIFeedZone.main, position = 5 };
        var card = ServiceCard("Offer_WarBundle", action);
        // A card named after a product no running offer sells stays out.
        feed.inAppFeeds = [plain, card, ServiceCard("Chest_GoldStore", "[zone=main,isTriggerOffer=true]")];
        feed.FindFeeds();

        var offer = manager.GetEventWRTLeagueID("L1")!.offers!.ActiveOffer!;
        Assert.Equal([plain, card], feed.OfferFeeds);
        Assert.Same(offer, card.eventOffer);
        Assert.Equal((offer.StartTimeStamp, offer.EndTimeStamp), (card.startTime, card.endTime));

        int refreshes = 0;
        PanelMenuHome.OnFeedRefreshEvent += Count;
        try
        {
            for (int second = 0; second < 3; second++) feed.Tick();
        }
        finally { PanelMenuHome.OnFeedRefreshEvent -= Count; }
        Assert.Equal([plain, card], feed.OfferFeeds);
        Assert.Equal(0, refreshes);

        void Count(List<UIFeed> _) => refreshes++;
    }

    // Once the offer no longer runs (its limit reached, or over), the per-second check judges the card by its levels
    // again, as the next rebuild would: out of them it goes, in them it stays.
    [Theory]
    [InlineData("[zone=main,afterLevel=8]", EventOffer.OfferState.LimitReached, false)]
    [InlineData("[zone=main,levelRanges=10-20]", EventOffer.OfferState.Expired, false)]
    [InlineData("[zone=main,afterLevel=2,tillLevel=9]", EventOffer.OfferState.LimitReached, true)]
    [InlineData("[zone=main]", EventOffer.OfferState.Expired, true)]
    public void A_card_whose_offer_stopped_running_is_judged_by_its_levels_again(string action, EventOffer.OfferState state, bool stays)
    {
        LocalPlayer(maxLevel: 10).SetLevel(6);
        RunningEventSelling("Offer_WarBundle");
        var plain = new UIFeed { text = "plain", zone = UIFeedZone.main, position = 5 };
        var card = ServiceCard("Offer_WarBundle", action);
        feed.inAppFeeds = [plain, card];
        feed.FindFeeds();
        Assert.Equal([plain, card], feed.OfferFeeds);

        manager.GetEventWRTLeagueID("L1")!.offers!.ActiveOffer!.State = state;
        feed.Tick();

        Assert.Equal(stays ? [plain, card] : [plain], feed.OfferFeeds);
    }

    // The carousel texts are taken whatever their levels when the lists are built: a second later they are still
    // there, and only an expired one goes.
    [Theory]
    [InlineData("[zone=carouseltext,afterLevel=8]", 0L, true)]
    [InlineData("[zone=carouseltext,tillLevel=3]", 0L, true)]
    [InlineData("[zone=carouseltext]", 0L, true)]
    [InlineData("[zone=carouseltext,tillLevel=3]", -60L, false)]
    public void A_carousel_text_shown_whatever_its_levels_is_not_dropped_by_the_next_seconds_check(string action, long endFromNow, bool stays)
    {
        LocalPlayer(maxLevel: 10).SetLevel(6);
        var text = ServiceCard("Ticker", action);
        text.text = "ticker";
        if (endFromNow != 0) { text.startTime = start - 3600; text.endTime = start + endFromNow; }
        feed.inAppFeeds = [new UIFeed { text = "plain", zone = UIFeedZone.main, position = 5 }, text];
        feed.FindFeeds();
        if (endFromNow == 0) Assert.Equal([text], feed.CarouselFeeds);

        for (int second = 0; second < 3; second++) feed.Tick();

        Assert.Equal(stays, feed.CarouselFeeds.Contains(text));
    }

    // An upcoming league's answer brings back the card that asked to show it early, at player level 6: a card outside
    // its level bounds stays out, as the main list takes none (a second later the check would drop it). One let in
    // stays through a tick in the answer's own second, its time left counted to the league's start.
    [Theory]
    [InlineData("showUpcoming=true", true)]
    [InlineData("showUpcoming=true,afterLevel=2,tillLevel=9", true)]
    [InlineData("showUpcoming=true,afterLevel=8", false)]
    [InlineData("showUpcoming=true,tillLevel=3", false)]
    [InlineData("showUpcoming=false", false)]
    public void An_upcoming_leagues_answer_brings_back_its_card_only_within_the_players_levels(string more, bool joins)
    {
        // The clock stands still: the answer and the tick fall in one second.
        GameManager.DeviceNow = () => new DateTime(2030, 5, 1, 8, 0, 0);
        long now = GameManager.TimeInSeconds;
        LocalPlayer(maxLevel: 10).SetLevel(6);
        var plain = new UIFeed { text = "plain", zone = UIFeedZone.main, position = 5 };
        var card = ServiceCard("Siege", "[zone=main,leagueID=L1," + more + "]");
        feed.inAppFeeds = [plain, card];
        feed.FindFeeds();
        Assert.Equal([plain], feed.OfferFeeds);
        var league = League("");
        league.Status = KX_LeagueStatus.UpComing;
        league.startTimeStamp = now + 900;
        league.endTimeStamp = now + 9000;

        feed.OnLeagueInfo(league, null);
        feed.Tick();

        Assert.Equal(joins ? [plain, card] : [plain], feed.OfferFeeds);
        if (!joins) return;
        Assert.Same(league, card.league);
        Assert.Equal(league.startTimeStamp, card.endTime);
        Assert.Equal(900f, card.elapsetime);
    }

    // A card an upcoming league's answer brings back shows with its timer, and the timer counts on with the clock:
    // it showed none at first (no time left when published), then stood still (the fetched league is counted by no one).
    [Fact]
    public void An_upcoming_leagues_card_shows_its_timer_and_counts_it_down_to_the_start()
    {
        var t0 = new DateTime(2030, 5, 1, 8, 0, 0);
        GameManager.DeviceNow = () => t0;
        long now = GameManager.TimeInSeconds;
        LocalPlayer(maxLevel: 10).SetLevel(6);
        var plain = new UIFeed { text = "plain", zone = UIFeedZone.main, position = 5 };
        var card = ServiceCard("Siege", "[zone=main,leagueID=L1,showUpcoming=true,showtimer=true]");
        feed.inAppFeeds = [plain, card];
        feed.FindFeeds();
        var league = League("");
        league.startTimeStamp = now + 900;
        league.endTimeStamp = now + 1800;
        league.timeRemaining = -2;
        league.UpdateStatus();
        Assert.Equal(KX_LeagueStatus.UpComing, league.Status);

        bool timedWhenShown = false;
        Action<List<UIFeed>> shown = l => { if (l.Contains(card)) timedWhenShown = card.hasTime; };
        PanelMenuHome.OnFeedRefreshEvent += shown;
        try { feed.OnLeagueInfo(league, null); }
        finally { PanelMenuHome.OnFeedRefreshEvent -= shown; }
        Assert.True(timedWhenShown, "the card showed without its timer");

        string first = card.timeLeftTxt;
        GameManager.DeviceNow = () => t0.AddSeconds(10);
        string later = card.timeLeftTxt;
        Assert.NotEqual(first, later);
        Assert.Equal(FormattedTime(900 - 10 + league.TimeOffset), later);
    }

    // Built-in cards join their zone as they are: a feature card out of its levels is featured (nothing checks that
    // list again), a main card out of its levels leaves with the main list's inactive check.
    [Theory]
    [InlineData("[zone=feature,afterLevel=8]", true)]
    [InlineData("[zone=feature,tillLevel=3]", true)]
    [InlineData("[zone=feature]", true)]
    [InlineData("[zone=main,afterLevel=8]", false)]
    [InlineData("[zone=main]", true)]
    public void A_built_in_card_joins_its_zone_whatever_its_levels_and_only_the_main_list_judges_them(string action, bool shows)
    {
        LocalPlayer(maxLevel: 10).SetLevel(6);
        var card = ServiceCard("Builtin", action);
        card.text = "builtin";
        feed.inAppFeeds = [card];
        feed.FindFeeds();

        var list = card.zone == UIFeedZone.feature ? feed.FeatureFeeds : feed.OfferFeeds;
        Assert.Equal(shows, list.Contains(card));
    }
}


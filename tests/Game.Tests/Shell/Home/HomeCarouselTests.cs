/*
 * Boots the home panel against a local news-feed service loaded with chosen cards, then checks the
 * carousel through its public state. A test describes its cards with Card, passes them to Boot,
 * and Boot returns once a delivered card has reached the feed and the panel is enabled. From then
 * on time moves by stepping the host with Seconds, while Shown and Selected read what the carousel
 * holds at that moment. Taps are judged by their effects: gems spent, links opened, navigation
 * attempts recorded. The game keeps much of this in static state, so Dispose resets it after a
 * test.
 */
using System.Text.Json.Nodes;
using Qorvanguard.StandIn.Services;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Pricing;
using Qorvanguard.Game.Liveops.News;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Ui.Hub;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Tests.Shell.Home;

/// <summary>
/// The home screen from its layout with news cards from the stand-in news-feed service: the order the carousel
/// shows, its timed and swiped advance, and what a tap does (buy, navigate, open a one-time link).
/// </summary>
public sealed class HomeCarouselTests : ShellTest
{
    /// <summary>
    /// Builds one card record as the service delivers it. What the player sees sits inside the
    /// action text: the tests pass 0 as the record's own position, and the order they expect comes
    /// from the position in the action. The feed name is "card " plus the id, which is the name a
    /// trigger offer's product must carry to match.
    /// </summary>
    static JsonObject Card(int id, int position, string action, string language = "English") => new()
    {
        ["feedId"] = id, ["position"] = position, ["feedVersion"] = "1", ["feedName"] = "card " + id, ["urlBanner"] = "", ["urlThumbnail"] = "",
        ["urlPreview"] = "", ["callOfAction"] = action, ["language"] = language, ["isConditional"] = false, ["canShow"] = true,
    };

    /// <summary>
    /// Navigation attempts in the order they came, added by the handler Boot subscribes; the last
    /// entry is the latest one.
    /// </summary>
    readonly List<(Nav.NavigationState, Nav.NavigationSubState)> navigations = [];
    /// <summary>
    /// Both stay null until Boot has loaded the panel, so a test calls Boot before it reads the
    /// carousel.
    /// </summary>
    PanelMenuHome home = null!;
    UIFeedController feed = null!;

    void Boot(params JsonObject[] cards) => Boot(false, cards);

    /// <summary>
    /// Brings up the home screen with the given cards. The fixture is set before the panel loads,
    /// so the feed's request already finds them. The wallet starts at 100 gold and 10 gems, and the
    /// one product costs 4 gems, so a purchase leaves 6. A JsonObject can have one parent, so a
    /// card object can't be passed to a second Boot.
    /// </summary>
    void Boot(bool builtIn, params JsonObject[] cards)
    {
        var backend = StartBackend();
        backend.Fixtures.Set(NewsFeedService.Fixture, new JsonObject { ["newsFeeds"] = new JsonArray(cards), ["deletedNewsFeed"] = new JsonArray() }.ToJsonString());
        var player = LocalPlayer();
        player.Wallet.Init(100, 10);
        RewardServices.CreateChestManager();
        UIStoreController.UseProductsForTests([new UIProduct { name = "WarChest", category = UIProductCategory.GOLD, quantity = 500, item = new Item { Price = new() { ["Price2"] = 4 } } }]);
        Nav.OnAttemptNavigationEvent += (s, sub) => navigations.Add((s, sub));
        var root = UIRoot.Create("Root");
        home = (PanelMenuHome)UIManager.LoadPanel("Prefabs/UI/Menu/PanelMenuHome", root.GameObject)!;
        feed = home.feedController!;
        // The built-in cards go before the answer arrives, so a test that doesn't ask for them
        // sees delivered cards alone.
        if (!builtIn) feed.inAppFeeds.Clear();
        // Built-in cards can fill the offer list before the service answers, so a card with
        // newFeed set is awaited as well. At least one card must therefore pass into the main
        // zone, or the wait runs out.
        RunUntilReal(() => { Host.Step(1f / 30f); return feed.OfferFeeds.Count > 0 && feed.Feeds.Any(f => f.newFeed is not null); }, 20, "the news-feed answer");
        home.Enable(true);
        Host.RunFrames(2);
    }

    /// <summary>
    /// Limited to the carousel's current count, and read anew on each use, so it follows cards that
    /// join or leave.
    /// </summary>
    string[] Shown => [.. home.featureNews!.NewsObjects.Take(home.featureNews.Count).Select(c => c.Feed!.text)];

    PanelMenuHomeNewsObject Selected => home.featureNews!.NewsObjects[home.featureNews.Index];

    /// <summary>
    /// Steps whole frames of a thirtieth of a second: 4.5 seconds is 135 steps. Rounding keeps a
    /// float product just under a whole number from losing a frame.
    /// </summary>
    void Seconds(float s)
    {
        for (int i = 0, n = (int)MathF.Round(s * 30f); i < n; i++) Host.Step(1f / 30f);
    }

    public override void Dispose()
    {
        PanelMenuHome.ResetForTests();
        UIFeedController.ResetForTests();
        PanelMenuHomeRewards.ResetForTests();
        UIStoreController.ResetForTests();
        MenuScreenLinks.ResetForTests();
        RewardServices.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The product is named "card 7" to match the feed name Card gives id 7.
    /// </summary>
    [Fact]
    public void A_trigger_offer_the_store_holds_shows_on_the_card_named_after_it_with_the_offers_time_left()
    {
        long now = GameManager.TimeInSeconds;
        var offer = new UIProduct { name = "card 7", category = UIProductCategory.GOLD, isTriggerOffer = true, offerStarts = now - 60, offerEnds = now + 3725 };
        Boot(Card(6, 0, "[text=Plain,position=10,zone=main,navigate=storechest]"), Card(7, 0, "[text=Offer,position=20,zone=main,isTriggerOffer=true,showtimer=true]"));
        // Boot installs its own product list, so the offer goes in afterwards, and FilterOut
        // rebuilds the lists to match the card with it.
        UIStoreController.UseProductsForTests([offer]);
        feed.FilterOut();
        var card = Assert.Single(feed.OfferFeeds, f => f.text == "Offer");
        Assert.Same(offer, card.offerProduct);
        Assert.Equal((offer.offerStarts, offer.offerEnds), (card.startTime, card.endTime));
        Assert.Equal(["Offer", "Plain"], feed.OfferFeeds.Select(f => f.text));
        // 3725 seconds is 1 hour, 2 minutes and 5 seconds; the seconds are left out of the check
        // because the clock may have moved on.
        Assert.StartsWith("1h 2m", card.timeLeftTxt);
    }

    /// <summary>
    /// One card for each reason to be left out: Later needs a higher level, Soon starts in 600
    /// seconds, Autre is in French, and Meliska belongs to the feature zone. Pack and Tie share
    /// position 30, so their delivery order decides.
    /// </summary>
    [Fact]
    public void Service_cards_order_by_position_with_ties_in_delivery_order_and_leave_out_other_languages_levels_and_windows()
    {
        long now = GameManager.TimeInSeconds;
        Boot(true, Card(1, 0, "[text=Low,position=10,zone=main,navigate=storechest]"),
            Card(2, 0, "[text=Pack,position=30,zone=main,packname=WarChest|bonus]"),
            Card(3, 0, "[text=Tie,position=30,zone=main,url=https://example.org/news,onetime=true]"),
            Card(4, 0, "[text=Later,position=50,zone=main,afterLevel=5]"),
            Card(5, 0, "[text=Soon,position=60,zone=main,startTime=" + (now + 600) + ",endTime=" + (now + 9000) + "]"),
            Card(6, 0, "[text=Autre,position=70,zone=main]", "French"),
            Card(7, 0, "[text=Meliska,zone=feature,position=5]"),
            Card(8, 0, "[text=Sneaky,zone=main,position=1,url=file:///etc/passwd]"));

        Assert.Equal(["Pack", "Tie", "k_feed_war_text", "Low", "Sneaky"], Shown);
        // The built-in card marked to stay shows beside delivered cards; the others only stand in for none.
        Assert.DoesNotContain(feed.OfferFeeds, f => f.text == "k_feed_chest_text");
        // One active marker for each of the five cards shown.
        Assert.Equal(5, home.featureNews!.MarkerObjects.Count(m => m.GameObject.ActiveSelf));
        Assert.Equal(0, home.featureNews.Index);
        Assert.Equal(1f, Selected.CardAlpha);
        Assert.Equal("Pack", Selected.labelTitle!.Text);
        Assert.Equal(ePlayerCharacter.Meliska, home.queuedCharacter);
        Assert.Equal("Meliska", home.charID);
        // The card itself still shows, but its file link has been emptied, so a tap has no address
        // to open.
        Assert.Equal("", feed.OfferFeeds.Single(f => f.text == "Sneaky").url);
    }

    /// <summary>
    /// With a stay of 4 seconds the first advance falls between 4.5 and 5.5 seconds. Ten more
    /// seconds bring two further advances, B to C and C round to A.
    /// </summary>
    [Fact]
    public void The_carousel_advances_after_the_stay_wraps_and_a_swipe_goes_back_and_holds_three_seconds_longer()
    {
        Boot(Card(1, 0, "[text=A,position=30,zone=main,stayDuration=4]"), Card(2, 0, "[text=B,position=20,zone=main,stayDuration=4]"),
            Card(3, 0, "[text=C,position=10,zone=main,stayDuration=4]"));
        Assert.Equal("A", Selected.Feed!.text);
        Seconds(4.5f);
        Assert.Equal("A", Selected.Feed!.text);
        Seconds(1f);
        Assert.Equal("B", Selected.Feed!.text);
        Seconds(10f);
        Assert.Equal("A", Selected.Feed!.text);

        // A swipe in the toolkit's +1 direction shows the previous card, wrapping to the last.
        Selected.OnSwipe_Next(+1);
        Assert.Equal("C", Selected.Feed!.text);
        Assert.Equal(2, feed.NewsIndex);
        // Without the swipe's extra hold the card would have moved on by 5.5 seconds; it is still
        // there at 6.5 and gone by 8.5.
        Seconds(6.5f);
        Assert.Equal("C", Selected.Feed!.text);
        Seconds(2f);
        Assert.Equal("A", Selected.Feed!.text);
    }

    /// <summary>
    /// By position the cards stand as Pack, Link, Low, so the indexes 0, 1 and 2 differ from the
    /// order they are passed in. The link is tapped last because that removes its card and moves
    /// Low up.
    /// </summary>
    [Fact]
    public void A_tap_buys_the_pack_navigates_or_opens_the_link_and_a_one_time_card_stays_gone_after_a_restart()
    {
        Boot(Card(1, 0, "[text=Low,position=10,zone=main,navigate=storechest]"),
            Card(2, 0, "[text=Pack,position=30,zone=main,packname=WarChest|bonus]"),
            Card(3, 0, "[text=Link,position=20,zone=main,url=https://example.org/news,onetime=true]"));
        var player = GameManager.PlayerData!;
        var cards = home.featureNews!.NewsObjects;

        // The pack name is "WarChest|bonus", yet the product WarChest is bought: 10 gems less 4
        // leaves 6.
        cards[0].OnButton_Select();
        // Paid in gems; the gold is queued as a pending reward, in the save until the reward screen credits it.
        Assert.Equal(6, player.Wallet.Gems);
        var gold = Assert.Single(GameManager.ChestManager!.PendingRewards);
        Assert.Equal((eRewardType.CURRENCY_SOFT, 500), (gold.Type, gold.Count));
        Assert.Equal(100, player.Wallet.Gold);

        cards[2].OnButton_Select();
        Assert.Equal((Nav.NavigationState.STORE, Nav.NavigationSubState.STORE_MAIN), navigations[^1]);
        Assert.Equal("k_LT_CHESTS", MenuScreenLinks.LastStoreTab);

        cards[1].OnButton_Select();
        Assert.Equal("https://example.org/news", Assert.Single(Opened));
        Assert.Equal(["Pack", "Low"], Shown);
        // The banner keeps a copy of the tapped card, pack name included.
        home.feedController!.current!.Copy(feed.OfferFeeds[0]);
        Assert.Equal("WarChest|bonus", home.feedController.current.packname);

        // Drops the manager's state in memory, as a restart would. The fixture still delivers card
        // 3, so its absence from the list and from the refresh shows that the opened card was
        // remembered elsewhere.
        NewsFeedManager.ResetForTests();
        Assert.DoesNotContain(NewsFeedManager.GetNewsFeedList() ?? [], c => c.feedId == 3);
        bool done = false;
        List<NewsFeed>? after = null;
        NewsFeedManager.GetUpdatedNewsFeedList(l => { after = l; done = true; });
        RunUntilReal(() => done, 20, "refresh");
        Assert.Equal([1, 2], after!.Select(c => c.feedId).Order());
    }

    /// <summary>
    /// Card C's window ends 8 seconds from now. One swipe back from A wraps to C, so the index is 2
    /// when the card leaves and must come back to 0 or 1.
    /// </summary>
    [Fact]
    public void Cards_leaving_while_the_last_is_selected_bring_the_index_back_and_the_rotation_goes_on()
    {
        long now = GameManager.TimeInSeconds;
        Boot(Card(1, 0, "[text=A,position=30,zone=main,stayDuration=2]"), Card(2, 0, "[text=B,position=20,zone=main,stayDuration=2]"),
            Card(3, 0, "[text=C,position=10,zone=main,stayDuration=2,startTime=" + (now - 10) + ",endTime=" + (now + 8) + "]"));
        Selected.OnSwipe_Next(+1);
        Assert.Equal("C", Selected.Feed!.text);
        // Taken once, so the device clock jumps 30 seconds ahead and then stands still; the
        // rotation goes on because it is driven by the host's steps.
        var later = DateTime.Now.AddSeconds(30);
        GameManager.DeviceNow = () => later;
        Seconds(1.5f);
        Assert.Equal(["A", "B"], Shown);
        Assert.InRange(feed.NewsIndex, 0, 1);
        var seen = new HashSet<string>();
        // Eight samples a second apart span several 2-second stays, enough to meet both remaining
        // cards and to catch C if it came back.
        for (int i = 0; i < 8; i++) { Seconds(1f); seen.Add(Selected.Feed!.text); }
        Assert.Equal(["A", "B"], seen.Order());
    }

    /// <summary>
    /// .NET's enum parsing accepts numerals, so "0" and "2" could otherwise turn into members. The
    /// main card is there because Boot waits for one.
    /// </summary>
    [Theory]
    [InlineData("Brannoc", "Brannoc")]
    // A number or another letter case names no fighter: the pedestal stays empty rather than showing the first ones.
    [InlineData("0", "None")]
    [InlineData("2", "None")]
    [InlineData("brannoc", "None")]
    public void The_featured_card_names_its_fighter_by_his_exact_member_name(string text, string expected)
    {
        Boot(Card(1, 0, "[text=A,position=30,zone=main]"), Card(2, 0, "[text=" + text + ",zone=feature]"));
        Assert.Equal(expected, home.charID);
    }

    [Fact]
    public void The_featured_card_with_its_pack_buys_it_with_the_featured_suffix_cut_off_and_keeps_the_pack_name()
    {
        Boot(Card(1, 0, "[text=A,position=30,zone=main]"), Card(2, 0, "[text=Korvath,zone=feature,packname=WarChest]"));
        // Counted after Boot, so the comparison covers the tap alone.
        int navigated = navigations.Count;
        home.OnButton_Character();
        Assert.Equal(6, GameManager.PlayerData!.Wallet.Gems);
        Assert.Equal(navigated, navigations.Count);
        Assert.Equal("WarChest", home.packName);
    }

    /// <summary>
    /// The first card carries a link, a pack and a navigation, and the untouched 10 gems show that
    /// the link ended the tap. The second has no link, so it buys, and the empty list shows that
    /// buying ended it before the navigation.
    /// </summary>
    [Fact]
    public void A_tap_opens_the_link_before_buying_and_buys_before_navigating()
    {
        Boot(Card(1, 0, "[text=All,position=30,zone=main,url=https://example.org/x,packname=WarChest,navigate=storegem]"),
            Card(2, 0, "[text=Buy,position=20,zone=main,packname=WarChest,navigate=storegem]"));
        var cards = home.featureNews!.NewsObjects;
        cards[0].OnButton_Select();
        Assert.Equal(["https://example.org/x"], Opened);
        Assert.Equal(10, GameManager.PlayerData!.Wallet.Gems);
        cards[1].OnButton_Select();
        Assert.Equal(6, GameManager.PlayerData.Wallet.Gems);
        Assert.Empty(navigations);
    }

    /// <summary>
    /// No product is called NoSuchPack, so the tap falls back to the store's chest tab. The pack
    /// name is checked before and after, since the fallback must not clear it.
    /// </summary>
    [Fact]
    public void The_featured_card_without_its_pack_opens_the_chests_and_keeps_the_pack_name()
    {
        Boot(Card(1, 0, "[text=A,position=30,zone=main]"), Card(2, 0, "[text=Korvath,zone=feature,packname=NoSuchPack]"));
        Assert.Equal("NoSuchPack", home.packName);
        home.OnButton_Character();
        Assert.Equal((Nav.NavigationState.STORE, Nav.NavigationSubState.STORE_MAIN), navigations[^1]);
        Assert.Equal("k_LT_CHESTS", MenuScreenLinks.LastStoreTab);
        Assert.Equal("NoSuchPack", home.packName);
    }
}

/*
 * Covers how a UIFeed card reads its bracketed action text and what follows from it: the levels
 * that see it, its time window, the window it takes from a league, where a tap leads and how a
 * gold pack is paid for. Most tests build a card through Card, which parses the text without a
 * service or a controller. The tap and purchase tests go through UIFeedController and watch static
 * events, the popup and the wallet. Tests that depend on time pin GameManager.DeviceNow, so that
 * the timestamps in the text and the card's own clock agree.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Pricing;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Ui.Hub;
using Status = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_LeagueStatus;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Tests.Shell.Home;

/// <summary>A news card's own rules: levels, window, its action text, where a tap leads and how a pack is paid for.</summary>
public sealed class FeedCardRulesTests : ShellTest
{
    /// <summary>
    /// The store, the menu links, the feed controller and the reward services keep static state,
    /// which would otherwise carry over into the next test.
    /// </summary>
    public override void Dispose()
    {
        UIStoreController.ResetForTests();
        MenuScreenLinks.ResetForTests();
        UIFeedController.ResetForTests();
        RewardServices.ResetForTests();
        base.Dispose();
    }

    static UIFeed Card(string action)
    {
        var feed = new UIFeed();
        feed.ReadCallOfAction(action);
        return feed;
    }

    /// <summary>
    /// afterLevel is exclusive and tillLevel inclusive, so 5 and 10 give levels 6 to 10. forLevels
    /// and levelRanges add to that window, and their items are split by dots because commas
    /// separate the keys. An unreadable item in forLevels is skipped, whereas "4-x" as the only
    /// limit leaves the card visible to nobody. With no limit at all, every level tested sees it.
    /// </summary>
    [Theory]
    [InlineData("afterLevel=5,tillLevel=10", "6 7 8 9 10")]
    [InlineData("afterLevel=5,tillLevel=10,forLevels=3.7", "3 6 7 8 9 10")]
    [InlineData("afterLevel=5,tillLevel=10,levelRanges=12-14.20-22", "6 7 8 9 10 12 13 14 20 21 22")]
    [InlineData("afterLevel=20", "21 22 23 24 25")]
    [InlineData("tillLevel=2", "1 2")]
    [InlineData("forLevels=3.x.7", "3 7")]
    [InlineData("levelRanges=4-x", "")]
    [InlineData("", "1 2 3 4 5 6 7 8 9 10 11 12 13 14 15 16 17 18 19 20 21 22 23 24 25")]
    public void Levels_that_see_a_card(string levels, string visible)
    {
        var card = Card("[zone=main," + levels + "]");
        // Only levels 1 to 25 are probed, so the 25 that ends some rows is the edge of the test
        // and not a limit of the card.
        Assert.Equal(visible, string.Join(' ', Enumerable.Range(1, 25).Where(card.isVisible)));
    }

    [Fact]
    public void A_window_not_yet_open_counts_as_expired_a_missing_one_never_expires_and_the_time_left_follows_the_clock()
    {
        var at = new DateTime(2030, 5, 1, 8, 0, 0);
        // The fixed clock keeps the value in now valid for the whole test, however long the
        // assertions take.
        GameManager.DeviceNow = () => at;
        long now = GameManager.TimeInSeconds;
        Assert.True(Card($"[startTime={now + 60},endTime={now + 600}]").isExpired());
        // The end is exclusive: a card whose endTime equals the present second has already
        // expired.
        Assert.True(Card($"[startTime={now - 600},endTime={now}]").isExpired());
        Assert.False(Card("[zone=main]").isExpired());
        // 3725 seconds are left, which is 3600 + 2 × 60 + 5 and so reads "1h 2m 5s".
        var running = Card($"[startTime={now - 60},endTime={now + 3725},showtimer=true]");
        Assert.False(running.isExpired());
        Assert.True(running.hasTime);
        Assert.Equal("1h 2m 5s", running.timeLeftTxt);
    }

    // The league's status, whether the card shows it early → whether the card stays and the window it takes
    // ("now-start": from now to the league's start, "league": the league's own start and end).
    [Theory]
    [InlineData(Status.Started, false, true, "league")]
    [InlineData(Status.UpComing, true, true, "now-start")]
    [InlineData(Status.UpComing, false, false, "none")]
    [InlineData(Status.Completed, true, false, "none")]
    public void A_league_card_takes_its_leagues_window_and_an_upcoming_one_shows_only_when_asked(
        Status status, bool showUpcoming, bool kept, string window)
    {
        GameManager.DeviceNow = () => new DateTime(2030, 5, 1, 8, 0, 0);
        long now = GameManager.TimeInSeconds;
        // Starts from a stored event record and overwrites its eligibility, times and status, so
        // each row controls everything the card's window is checked against.
        var league = Tests.LiveEvents.Records.EventContentTests.Read("event");
        league.bIsEligible = true;
        (league.startTimeStamp, league.endTimeStamp) = status == Status.UpComing ? (now + 900, now + 9000) : (now - 300, now + 3725);
        league.Status = status;
        league.timeRemaining = status == Status.Started ? 3725 : -2;
        var manager = new Game.Events.EventManager();
        // GameManager.EventManager is static. It is saved here and put back in the finally block,
        // so other tests do not see this league.
        var saved = GameManager.EventManager;
        GameManager.EventManager = manager;
        try
        {
            manager.AddEvent(league, false);
            var card = Card($"[zone=main,leagueID={league.id},showUpcoming={showUpcoming},showtimer=true]");
            Assert.Equal(kept, card.InitFromLeague(out bool found));
            // The two results are separate: found says that the league ID was known, and the
            // return value says whether the card stays. A completed league is therefore found and
            // its card is still dropped.
            Assert.True(found);
            // An upcoming league shown early takes the window from now to the league's start, here
            // 900 seconds, so the card ends when the league begins. A card that is dropped keeps
            // both times at 0.
            var expected = window switch
            {
                "league" => (league.startTimeStamp, league.endTimeStamp),
                "now-start" => (now, league.startTimeStamp),
                _ => (0L, 0L),
            };
            Assert.Equal(expected, (card.startTime, card.endTime));
            if (window == "league") Assert.Equal("1h 2m 5s", card.timeLeftTxt);
        }
        finally
        {
            GameManager.EventManager = saved;
            manager.Dispose();
        }
    }

    [Fact]
    public void A_card_reports_its_service_cards_id_and_name_and_a_built_in_card_reports_none()
    {
        // The card is read through the analytics interface, which takes its id and name from the
        // news feed it was built with. A card parsed from text alone has no such feed and gives
        // null.
        Game.Liveops.Analytics.IAnalyticsFeedCard service = new UIFeed(new Game.Liveops.News.NewsFeed { feedId = 41, feedName = "spring" });
        Assert.Equal((41, "spring"), (service.newFeed!.id, service.newFeed.name));
        Game.Liveops.Analytics.IAnalyticsFeedCard builtIn = Card("[zone=main]");
        Assert.Null(builtIn.newFeed);
    }

    [Fact]
    public void The_action_text_sets_only_the_cards_data_keys_and_keeps_a_links_query()
    {
        var card = Card("[text=Raid,zone=feature,navigate=pvprival,position=7,hasProduct=true,amountTxt=free,url=https://example.org/a?b=c&d=e]");
        Assert.Equal(("Raid", UIFeedZone.feature, UIFeedNavigation.pvprival, 7), (card.text, card.zone, card.navigate, card.position));
        // hasProduct and amountTxt appear in the text but are not among the keys it may set, so
        // they keep their defaults of false and empty.
        Assert.False(card.hasProduct);
        Assert.Equal("", card.amountTxt);
        // The link contains "=" and "&" itself, so its value has to run on past the first equals
        // sign to the end of the item.
        Assert.Equal("https://example.org/a?b=c&d=e", card.url);
        // A javascript address is not accepted as a link, and url stays empty.
        Assert.Equal("", Card("[url=javascript:alert(1)]").url);
    }

    /// <summary>
    /// The last column is the page asked for inside the screen: a localisation key for the store,
    /// or the name of an eVersusState for the versus screen. It is null where the navigation event
    /// alone is enough. The two rows with no state must raise no event at all.
    /// </summary>
    [Theory]
    [InlineData(UIFeedNavigation.storechest, Nav.NavigationState.STORE, Nav.NavigationSubState.STORE_MAIN, "k_LT_CHESTS")]
    [InlineData(UIFeedNavigation.storecoin, Nav.NavigationState.STORE, Nav.NavigationSubState.STORE_MAIN, "k_LT_GOLD")]
    [InlineData(UIFeedNavigation.storegem, Nav.NavigationState.STORE, Nav.NavigationSubState.STORE_MAIN, "k_LT_GEMS")]
    [InlineData(UIFeedNavigation.storeoffer, Nav.NavigationState.STORE, Nav.NavigationSubState.STORE_MAIN, "k_LT_OFFERS")]
    [InlineData(UIFeedNavigation.storeitem, Nav.NavigationState.STORE, Nav.NavigationSubState.STORE_MAIN, "k_LT_ITEM")]
    [InlineData(UIFeedNavigation.eventlobby, Nav.NavigationState.STORY, Nav.NavigationSubState.STORY_EVENTS, null)]
    [InlineData(UIFeedNavigation.allianceRivals, Nav.NavigationState.ALLIANCE, Nav.NavigationSubState.ALLIANCE_RIVALS, null)]
    [InlineData(UIFeedNavigation.pvprival, Nav.NavigationState.VERSUS, Nav.NavigationSubState.VERSUS_DEFENSE, "DEFENSE")]
    [InlineData(UIFeedNavigation.pvpversus, Nav.NavigationState.VERSUS, Nav.NavigationSubState.VERSUS_DEFENSE, "VERSUS")]
    [InlineData(UIFeedNavigation.storymode, Nav.NavigationState.STORY, Nav.NavigationSubState.STORY_CAMPAIGN, null)]
    [InlineData(UIFeedNavigation.facebookShare, null, null, null)]
    [InlineData(UIFeedNavigation.none, null, null, null)]
    public void Where_a_tap_leads(UIFeedNavigation navigate, Nav.NavigationState? state, Nav.NavigationSubState? sub, string? then)
    {
        (Nav.NavigationState, Nav.NavigationSubState)? went = null;
        string? page = null;
        Nav.OnAttemptNavigationEvent += (s, ss) => went = (s, ss);
        MenuScreenLinks.OnStoreSubNavigationWithText += t => page = t;
        // The handler is held in a local so that the finally block removes the same delegate it
        // added.
        Action<Game.Versus.Screens.eVersusState> versus = v => page = v.ToString();
        Game.Versus.Screens.PanelMenuVersus.OnVersusSubNavigationEvent += versus;
        try { UIFeedController.GotoScreen(navigate); }
        finally { Game.Versus.Screens.PanelMenuVersus.OnVersusSubNavigationEvent -= versus; }
        Assert.Equal(state is null ? null : (state.Value, sub!.Value), went);
        Assert.Equal(then, page);
    }

    /// <summary>
    /// With 100 gold against a price of 300 the shortfall is 200, which costs 2 gems at 100 gold
    /// each. Ten gems cover that and bring up the conversion popup, and one gem does not, so the
    /// purchase is refused. A price of 50 is paid straight from the gold.
    /// </summary>
    [Theory]
    [InlineData(300, 100, 10, "PanelPopupCurrencyConvert")]
    [InlineData(300, 100, 1, "k_POP_ST_ERROR_GOLD")]
    [InlineData(50, 100, 0, "paid")]
    public void A_gold_pack_is_paid_in_gold_or_with_gems_for_the_shortfall_or_refused(int price, int gold, int gems, string outcome)
    {
        var vars = new GameVariables();
        // GemsToGold is fixed at 100 so that the expected gem amounts do not depend on the shipped
        // balance data.
        vars.PlayerWallet = new WALLET_DATA { GoldInitial = 0, GemsInitial = 0, GoldMax = 5000000, GemsMax = 5000000, GemsToGold = 100 };
        BalanceData.GameVariables = vars;
        var player = LocalPlayer();
        player.Wallet.Init(gold, gems);
        RewardServices.CreateChestManager();
        // The pack costs gold but contains 3 gems, which is why the pending reward is expected as
        // CURRENCY_HARD with a count of 3.
        UIStoreController.UseProductsForTests([new UIProduct { name = "Kit", category = UIProductCategory.GEM, quantity = 3, item = new Item { Price = new() { ["Price1"] = price } } }]);
        var go = new GameObject("Feed");
        var feed = go.AddComponent<UIFeedController>();
        var overlay = new List<bool>();
        UIStoreController.OnStoreConnectEvent += overlay.Add;
        // The product is found by the text before the bar, so "Kit|extra" still buys "Kit".
        try { feed.BuyProduct("Kit|extra"); }
        finally { UIStoreController.OnStoreConnectEvent -= overlay.Add; }
        var shown = PopupManager.Current;
        switch (outcome)
        {
            case "paid":
                Assert.Null(shown);
                Assert.Equal(gold - price, player.Wallet.Gold);
                // The contents are not added to the wallet directly: they wait in the chest
                // manager's pending rewards.
                Assert.Equal((eRewardType.CURRENCY_HARD, 3), (GameManager.ChestManager!.PendingRewards[0].Type, GameManager.ChestManager.PendingRewards[0].Count));
                break;
            case "PanelPopupCurrencyConvert":
                var convert = Assert.IsType<PanelPopupCurrencyConvert>(shown);
                // The left button accepts the conversion. All 100 gold and 2 of the 10 gems are
                // spent, which leaves 0 and 8.
                convert.Press(PopupButtonClick.LeftButtonClick);
                Assert.Equal((0L, 8L), (player.Wallet.Gold, player.Wallet.Gems));
                Assert.Single(GameManager.ChestManager!.PendingRewards);
                break;
            default:
                var ok = Assert.IsType<PanelPopupOk>(shown);
                Assert.Equal(Localization.Get(outcome), ok.Body);
                Assert.Equal(Localization.Get("k_POP_BUY_FAILED_HEADER"), ok.Title);
                Assert.True(ok.Warning, "a refused purchase takes the warning look");
                // A refusal raises the store overlay event once, with false, and leaves both the
                // gold and the pending rewards as they were.
                Assert.Equal([false], overlay);
                Assert.Equal(gold, player.Wallet.Gold);
                Assert.Empty(GameManager.ChestManager!.PendingRewards);
                break;
        }
    }
}

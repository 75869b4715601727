/*
 * Checks which trade offers a player may see and trade, and how the cards popup draws, saves and
 * renews them. Rule tests parse one offer straight from its rule string, while set and popup tests
 * fill an in-memory catalogue that TradeSet.Source hands to TradeSet.Refresh. Catalogue, owned
 * characters and saved card state must be in place before Open, which refreshes the set and shows
 * the popup. The source, the pick function and the popup manager are static, so they are set up
 * and reset around each test.
 */
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Store.Popups;
using Qorvanguard.Game.Tests.StoreCore;
using Qorvanguard.Game.Tests.Trade;
using TradeSet = Qorvanguard.Game.Ui.Squad.Trade.Trade;
using Qorvanguard.Game.Ui.Squad.Trade;
using C = Qorvanguard.Game.Rules.Characters.ePlayerCharacter;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Tests.StoreOffers;

/// <summary>Trade offers' eligibility and level rule, and the cards popup's draw and refresh period on a scripted clock.</summary>
[Trait("Category", "StoreOffers")]
public sealed class TradeOfferTests : StoreFixture
{
    readonly TradeCatalogue catalogue = new();
    /// <summary>
    /// Scripted draw results, taken in order. Once the queue is empty a draw takes index 0, so a
    /// test queues only the picks it cares about.
    /// </summary>
    readonly Queue<int> picks = new();

    public TradeOfferTests()
    {
        PopupManager.ResetForTests();
        TradeSet.Source = () => catalogue.Items;
        // The queued index is capped to the last candidate: a queued 1 picks the second of two
        // offers, but the first when only one is left.
        PanelPopupCards.Pick = n => picks.Count > 0 ? Math.Min(picks.Dequeue(), n - 1) : 0;
    }

    /// <summary>
    /// Static state goes before the base fixture is torn down, so the next test does not read this
    /// instance's catalogue or picks.
    /// </summary>
    public override void Dispose()
    {
        TradeSet.ResetForTests();
        PanelPopupCards.ResetForTests();
        PopupManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Adds the character, then sets its card count outright, so a count of 0 still means owned.
    /// </summary>
    void Own(C c, int cards) => Player.AddCharacter(c, 1, true, null)!.CardCount = cards;

    /// <summary>
    /// Parses a rule without touching TradeSet, so these tests need no refresh.
    /// </summary>
    static TradeConfig Offer(string rule) => TradeConfig.FromItem(new TradeCatalogue().Add("T", rule))!;

    /// <summary>
    /// Korvath's 50 cards far exceed the one required, so only the missing Brannoc can bring the
    /// sum to 0.
    /// </summary>
    [Fact]
    public void An_offer_naming_a_character_not_owned_cannot_be_traded_whatever_the_other_cards()
    {
        Own(C.Korvath, 50);
        var offer = Offer("character:Brannoc;reqRarity:COMMON;reqCount:1");
        Assert.Equal(0, offer.GetSummedUnits());
        Assert.False(offer.CanTrade);
    }

    /// <summary>
    /// The two rows sit on either side of the required 10. Korvath's own 30 cards would make both
    /// tradable if they counted, since 30 + 9 is already 39.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void Ten_common_cards_of_other_characters_make_the_offer_tradable_and_the_offered_ones_do_not_count(int others, bool tradable)
    {
        Own(C.Korvath, 30);
        Own(C.Meliska, others);
        var offer = Offer("character:Korvath;reqRarity:COMMON;reqCount:10");
        Assert.Equal(others, offer.GetSummedUnits());
        Assert.Equal(tradable, offer.CanTrade);
    }

    [Fact]
    public void A_random_legendary_offer_is_tradable_only_while_a_legendary_is_owned()
    {
        Own(C.Meliska, 10);
        var offer = Offer("character:-1;rndRarity:LEGENDARY;reqRarity:COMMON;reqCount:5");
        Assert.False(offer.CanTrade);
        // Owning the legendary with no cards is enough. The same offer object changes its answer,
        // so CanTrade must look at the player on each call.
        Own(C.Korvath_Legend, 0);
        Assert.True(offer.CanTrade);
    }

    /// <summary>
    /// Dots separate list entries, so 1-4.8-9 means 1 to 4 and 8 to 9, and level 6 falls in the
    /// gap. A lone 7 is no range and hides the offer even at 7, afterLevel excludes its own number,
    /// and an unreadable bound such as x-4 leaves the offer visible.
    /// </summary>
    [Theory]
    [InlineData("forLevels:3.5", 5, true)]
    [InlineData("forLevels:3.5", 4, false)]
    [InlineData("levelRanges:1-4", 4, true)]
    [InlineData("levelRanges:1-4.8-9", 6, false)]
    [InlineData("levelRanges:7", 7, false)]
    [InlineData("afterLevel:10", 10, false)]
    [InlineData("afterLevel:10", 11, true)]
    [InlineData("tillLevel:5;afterLevel:2", 3, true)]
    [InlineData("tillLevel:5;afterLevel:2", 6, false)]
    [InlineData("levelRanges:x-4", 9, true)]
    [InlineData("", 40, true)]
    public void The_level_rule(string rule, int level, bool visible) =>
        Assert.Equal(visible, Offer("character:-1;rndRarity:RARE;reqRarity:COMMON;reqCount:1" + (rule.Length > 0 ? ";" + rule : "")).IsVisibleAt(level));

    [Fact]
    public void A_new_set_keeps_catalogue_order_and_leaves_out_offers_hidden_at_the_players_level()
    {
        SetLevel(3);
        catalogue.Add("B", "character:-1;rndRarity:RARE;reqRarity:COMMON;reqCount:2;afterLevel:5");
        catalogue.Add("A", "character:-1;rndRarity:RARE;reqRarity:COMMON;reqCount:2", gold: 100);
        catalogue.Add("C", "character:-1;rndRarity:EPIC;reqRarity:COMMON;reqCount:2;forLevels:3", gems: 7);
        TradeSet.Refresh();
        Assert.Equal(["A", "C"], TradeSet.current.Select(o => o.name));
        // Lookup ignores case and returns the set's own object, not a copy.
        Assert.Same(TradeSet.current[1], TradeSet.GetTradeConfig("c"));
        Assert.Equal((UIProductCategory.GEM, 7), (TradeSet.current[1].priceCategory, TradeSet.current[1].amount));
    }

    [Theory]
    [InlineData(100, 7, UIProductCategory.GOLD, 100)]
    [InlineData(0, 7, UIProductCategory.GEM, 7)]
    [InlineData(0, 0, UIProductCategory.NONE, 0)]
    public void Gold_when_price1_is_at_least_one_else_gems_and_the_count_and_order_are_the_items(int gold, int gems, UIProductCategory price, int amount)
    {
        // The rule's count and order of 9 are decoys: the item's quantity 3 and order 4 must win.
        catalogue.Add("P", "character:-1;rndRarity:RARE;reqRarity:COMMON;reqCount:2;count:9;order:9", gold, gems, quantity: 3, order: 4);
        TradeSet.Refresh();
        var c = TradeSet.GetTradeConfig("P")!;
        Assert.Equal((price, amount, 3, 4), (c.priceCategory, c.amount, c.count, c.order));
        Assert.Equal(price == UIProductCategory.NONE, c.IsFree);
    }

    [Theory]
    [InlineData("src/StandIn/Fixtures/pricing/items_v1.json")]
    [InlineData("content/Resources/TovrinGamesData/pricing_tool_data/pricing_data_android.txt")]
    public void The_shipped_catalogues_give_their_four_trade_offers_and_no_offer_of_no_one(string file)
    {
        var items = new Game.Config.Pricing.ItemCollection();
        foreach (var i in CatalogueContentTests.Items(file)) items[i.ItemName!] = i;
        // Replaces the constructor's source, so the refresh reads the shipped items instead of the
        // scripted catalogue.
        TradeSet.Source = () => items;
        TradeSet.Refresh();
        Assert.Equal(
        [
            ("Trade_CommonPair", Rarity.COMMON, Rarity.COMMON, 2, 2, UIProductCategory.NONE),
            ("Trade_RareRandom", Rarity.RARE, Rarity.COMMON, 5, 1, UIProductCategory.GOLD),
            ("Trade_EpicRandom", Rarity.EPIC, Rarity.RARE, 5, 1, UIProductCategory.GEM),
            ("Trade_LegendRandom", Rarity.LEGENDARY, Rarity.EPIC, 8, 1, UIProductCategory.GEM),
        ], TradeSet.current.Select(o => (o.name, o.rndRarity, o.reqRarity, o.reqCount, o.count, o.priceCategory)));
        // Amounts line up with the four names above; the 0 belongs to the free common pair.
        Assert.Equal([0, 250, 25, 60], TradeSet.current.Select(o => o.amount));
        Assert.Null(TradeSet.GetTradeConfig("Trade_Refresh"));
    }

    /// <summary>
    /// The saved draw and countdown that the popup reads when it opens.
    /// </summary>
    CardConfiguration Config => Progression.storeActivities.cardConfiguration;

    PanelPopupCards Open()
    {
        TradeSet.Refresh();
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupCards>(PanelPopupCards.Template, "ok", static (_, _, p) => p.ClosePopup(true));
        popup.Show();
        Host.RunFrames(1);
        return popup;
    }

    /// <summary>
    /// Meliska's 20 cards cover the five either offer asks. The other two are owned with no cards,
    /// which is enough to make the random offers eligible.
    /// </summary>
    void TwoRandomOffers()
    {
        Own(C.Meliska, 20);
        Own(C.Brannoc, 0);
        Own(C.Korvath_Legend, 0);
        catalogue.Add("Rare", "character:-1;rndRarity:RARE;reqRarity:COMMON;reqCount:5", gold: 100);
        catalogue.Add("Legend", "character:-1;rndRarity:LEGENDARY;reqRarity:COMMON;reqCount:5", gems: 30);
    }

    [Fact]
    public void Two_random_picks_show_two_different_offers()
    {
        TwoRandomOffers();
        Config.maxTradeCard = 3;
        // The first draw takes index 1 and the next falls back to 0, so a draw that kept used
        // offers could repeat one.
        picks.Enqueue(1);
        var popup = Open();
        // Random offers are saved as None, since they name no character.
        Assert.Equal([C.None, C.None], Config.tradeCharacters);
        Assert.Equal(2, popup.cards.Count);
        Assert.Equal(["Legend", "Rare"], popup.ShownOffers.Select(o => o.name).Order());
        Assert.All(popup.cards, c => Assert.Equal("Cards", c.GameObject.Name));
        Assert.False(popup.labelNoCards!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Opening_a_hundred_seconds_after_the_countdown_stood_at_a_hundred_fifty_shows_fifty_seconds()
    {
        TwoRandomOffers();
        Config.tradeElapseSec = 150;
        Config.tradeLastUpdateSec = GameManager.TimeInSeconds - 100;
        // One saved entry against two eligible offers: a single card proves the saved draw was
        // kept.
        Config.tradeCharacters.AddRange([C.None]);
        var popup = Open();
        Assert.Equal(Game.Liveops.LocalizedText.Get(PanelPopupCards.RefreshKey) + " " + KX_AsyncMultiplayer.FormattedTime(50), popup.labelResetTime!.Text);
        Assert.Single(popup.cards);
    }

    [Fact]
    public void Opening_after_the_countdown_passed_zero_draws_a_new_set_with_a_full_period()
    {
        TwoRandomOffers();
        Config.refreshTradeHrs = 2;
        Config.tradeElapseSec = 10;
        // 10 seconds left minus 100 elapsed is below zero, which forces the new draw.
        Config.tradeLastUpdateSec = GameManager.TimeInSeconds - 100;
        var popup = Open();
        Assert.Equal(2, Config.tradeCharacters.Count);
        // Two hours are 7200 seconds; 7199 is allowed because the clock may tick during the frame.
        Assert.InRange(Config.tradeElapseSec, 2 * 3600 - 1, 2 * 3600);
        Assert.Equal(2, popup.cards.Count);
    }

    [Fact]
    public void With_no_offer_eligible_the_no_cards_label_shows_and_the_reset_time_hides()
    {
        catalogue.Add("Rare", "character:-1;rndRarity:RARE;reqRarity:COMMON;reqCount:5", gold: 100);
        var popup = Open();
        Assert.Empty(popup.cards);
        Assert.True(popup.labelNoCards!.GameObject.ActiveSelf);
        Assert.False(popup.labelResetTime!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_saved_character_no_longer_eligible_shows_no_card_until_the_next_draw()
    {
        TwoRandomOffers();
        Config.tradeElapseSec = 500;
        Config.tradeLastUpdateSec = GameManager.TimeInSeconds;
        // The countdown still runs, so no draw happens, and neither catalogue offer names Meliska,
        // so her saved entry finds nothing to show.
        Config.tradeCharacters.Add(C.Meliska);
        var popup = Open();
        Assert.Empty(popup.cards);
    }
}

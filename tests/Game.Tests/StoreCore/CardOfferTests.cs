/*
 * Checks how card offers are picked, priced and held over time through one CardConfiguration, the
 * one the fixture's Progression carries. Tests build UIProduct objects in memory, run them through
 * RefreshCards or GetProducts, then read the resulting CardProduct entries from
 * Config.cardProducts. Pricing runs as a cycle: InitCardProduct writes the current price onto the
 * product, and MadePurchase then moves the purchase count that the next InitCardProduct reads.
 */
using Qorvanguard.Game.Config.Pricing;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Store;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Tests.StoreCore;

[Trait("Category", "StoreCore")]
public sealed class CardOfferTests : StoreFixture
{
    CardConfiguration Config => Progression.storeActivities.cardConfiguration;

    /// <summary>
    /// Builds a card product whose candidates are written into Extra_3 as one group per character,
    /// for example "[character:Korvath][character:Meliska]". With several candidates the earlier
    /// one is preferred, which the refresh-hours test relies on. repeatX starts at 2, so a test
    /// wanting a shorter rest must lower it.
    /// </summary>
    static UIProduct Forced(string name, int order, params ePlayerCharacter[] characters) => new()
    {
        name = name, category = UIProductCategory.CARD, order = order, repeatX = 2, maxCards = 5, quantity = 1,
        item = new Item { ItemName = name, Extra_3 = string.Concat(characters.Select(c => "[character:" + c + "]")) },
    };

    /// <summary>
    /// The limit is tested only after a product has been examined, so maxCard 0 still yields the
    /// offer "A", while maxCard 3 yields A, B and C. The products are listed out of order so that
    /// taking them in list order would fail.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    public void A_refresh_makes_up_to_max_card_offers_from_the_lowest_orders_and_always_examines_the_first(int maxCard, int made)
    {
        Config.maxCard = maxCard;
        var products = new List<UIProduct>
        {
            Forced("E", 5, ePlayerCharacter.Vaelis), Forced("A", 1, ePlayerCharacter.Korvath), Forced("C", 3, ePlayerCharacter.Brannoc),
            Forced("B", 2, ePlayerCharacter.Meliska), Forced("D", 4, ePlayerCharacter.Dunstrel),
        };
        Config.RefreshCards(products, true);
        Assert.Equal(new[] { "A", "B", "C" }.Take(made), Config.cardProducts.Select(c => c.productName));
    }

    /// <summary>
    /// With repeatX 2 the only candidate is picked on refresh 1, rests on refreshes 2 and 3, and
    /// returns on refresh 4. The "-" entries stand for refreshes that left no card product at all.
    /// </summary>
    [Fact]
    public void A_picked_character_sits_out_repeat_x_refreshes()
    {
        var products = new List<UIProduct> { Forced("A", 1, ePlayerCharacter.Korvath) };
        var picks = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            Config.RefreshCards(products, true);
            picks.Add(Config.cardProducts.Count > 0 ? Config.cardProducts[0].character.ToString() : "-");
        }
        Assert.Equal(["Korvath", "-", "-", "Korvath"], picks);
    }

    /// <summary>
    /// Weights are separated by dots and their position selects the rarity: the first is COMMON,
    /// the fourth LEGENDARY. Text with no readable positive weight gives NONE. Twenty seeds are
    /// tried because the draw is random, and a lone non-zero weight has to win under each of them.
    /// </summary>
    [Theory]
    [InlineData("0.0.0.100", Rarity.LEGENDARY)]
    [InlineData("50", Rarity.COMMON)]
    [InlineData("0.x", Rarity.NONE)]
    [InlineData("", Rarity.NONE)]
    public void Weighted_rarity_text_draws_its_rarities(string text, Rarity rarity)
    {
        for (int seed = 0; seed < 20; seed++)
        {
            Qorvanguard.Engine.Rand.Seed(seed);
            Assert.Equal(rarity, CardConfiguration.GetRandomRarity(text));
        }
    }

    [Fact]
    public void Each_card_bought_raises_the_next_price_until_the_offer_is_maxed()
    {
        var p = new UIProduct { name = "Card", category = UIProductCategory.CARD, amount = 100, originalAmount = 100, increamentalCost = 10, maxCards = 5, quantity = 1, maxCardPrice = 600, originalmaxCardPrice = 600 };
        Config.cardProducts.Add(new CardProduct { productName = "Card", character = ePlayerCharacter.Korvath });
        var prices = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            // The price must be refreshed before it is read: after two purchases it becomes 100 +
            // 2 * 10 = 120. The fifth purchase reaches maxCards, and MadePurchase itself then
            // marks the product as maxed.
            UIProductExtension.InitCardProduct(p, Config.GetCardProduct("Card")!);
            prices.Add(p.amount);
            Config.MadePurchase(p);
        }
        Assert.Equal([100f, 110f, 120f, 130f, 140f], prices);
        Assert.True(p.purchaseMaxed);
        Assert.Equal(5, Config.GetCardProduct("Card")!.purchaseCount);
    }

    [Fact]
    public void Pick_types_keep_the_upgrade_and_new_rules_to_their_side()
    {
        Player.AddCharacter(ePlayerCharacter.Korvath, 1, false, null);
        var upgrade = new UIProduct { pickType = eCardPickType.unowned, rarity = Rarity.COMMON, minPercent = 0, maxPercent = 100 };
        Assert.False(Config.CanMakeUpgradeCardProduct(upgrade, out _));
        upgrade.pickType = eCardPickType.owned;
        Assert.True(Config.CanMakeUpgradeCardProduct(upgrade, out var picked));
        Assert.Equal(ePlayerCharacter.Korvath, picked!.CharID);
        Assert.False(Config.CanMakeNewCardProduct(new UIProduct { pickType = eCardPickType.owned, rarity = Rarity.COMMON }, out _));
    }

    /// <summary>
    /// Five hours after the first pick the offer is unchanged; one more hour completes the six-hour
    /// period and forces a new pick. As repeatX is 1, Korvath rests for that refresh and Meliska
    /// takes the place.
    /// </summary>
    [Fact]
    public void The_picks_hold_until_refresh_hours_of_server_time_pass()
    {
        var products = new List<UIProduct> { Forced("A", 1, ePlayerCharacter.Korvath, ePlayerCharacter.Meliska) };
        products[0].repeatX = 1;
        Assert.Equal(ePlayerCharacter.Korvath, Pick());
        Clock.Advance(5 * 3600);
        Assert.Equal(ePlayerCharacter.Korvath, Pick());
        Clock.Advance(3600);
        Assert.Equal(ePlayerCharacter.Meliska, Pick());
        Assert.Equal(Now, Config.lastUpdateSec);

        ePlayerCharacter Pick() => Config.GetProducts(products) is [var p] ? p.bundleitems[0].character : ePlayerCharacter.None;
    }

    [Fact]
    public void A_downloaded_configuration_sets_any_field_it_names_and_leaves_the_lists_and_the_others()
    {
        Config.cardProducts.Add(new CardProduct { productName = "Keep" });
        Config.tradeElapseSec = 77;
        // Entries that cannot be applied do not fail the call: maxTradeCard keeps 3 because "x" is
        // no number, and cardProducts is ignored because lists are not downloadable.
        Assert.True(Config.ApplySettings("maxCard:5;refreshHrs:2.5;lastUpdateSec:99;elapseSec:1;maxTradeCard:x;cardProducts:x"));
        Assert.Equal((5, 2.5f, 99L, 1L, 3, 77L), (Config.maxCard, Config.refreshHrs, Config.lastUpdateSec, Config.elapseSec, Config.maxTradeCard, Config.tradeElapseSec));
        Assert.Single(Config.cardProducts);
    }
}

/*
 * Checks when a ControlSwitch recipe may become an offer and what product it then makes.
 * ControlSwitchValidator weighs the player's unfinished card ranks and gold against what the
 * recipe's chest and coin pack would give; HasProducts tests that the needed products exist, and
 * MakeProduct dresses one as an offer. Own prepares the player's characters for the tests that
 * depend on card progress.
 */
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.PlayConfig;
using Qorvanguard.Game.Store.Offers;
using Qorvanguard.Game.Store;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Tests.StoreCore;

[Trait("Category", "StoreCore")]
public sealed class ControlSwitchTests : StoreFixture
{
    /// <summary>A character with a number of its cards toward the next rank (the fixture's first rank needs 2).</summary>
    void Own(ePlayerCharacter id, int cards)
    {
        Player.AddCharacter(id, 1, false, null);
        var c = Player.GetCharacter(id)!;
        c.CardCount = cards;
    }

    /// <summary>
    /// The named chest does not exist, yet the result is true, which shows that these two kinds are
    /// accepted before any lookup.
    /// </summary>
    [Theory]
    [InlineData(eOfferType.Add)]
    [InlineData(eOfferType.Add_Upgrade)]
    public void Add_kinds_are_valid_without_any_check(eOfferType kind) =>
        Assert.True(new ControlSwitchValidator().isValid(new ControlSwitch { OfferType = kind, PrimaryChest = "missing" }));

    [Fact]
    public void An_upgrade_recipe_without_its_pool_rows_is_rejected()
    {
        var v = new ControlSwitchValidator();
        Assert.False(v.isValid(new ControlSwitch { OfferType = eOfferType.Upgrade, PrimaryChest = "none", CoinPack = "none" }));
    }

    /// <summary>
    /// The chest's guaranteed cards may not exceed what the player still needs: 6 or 7 rare cards
    /// fit a need of 3 + 4 = 7, and 8 do not. A chest that guarantees nothing fits, while one
    /// guaranteeing a rarity nobody needs is refused.
    /// </summary>
    [Theory]
    [InlineData(6, true)]
    [InlineData(7, true)]
    [InlineData(8, false)]
    public void Rare_cards_needed_three_and_four_match_a_chest_of_up_to_seven(int guaranteed, bool met)
    {
        var v = new ControlSwitchValidator();
        var required = new List<GuaranteedCard> { new(Rarity.RARE, 3 + 4) };
        Assert.Equal(met, v.Compare([new GuaranteedCard(Rarity.RARE, guaranteed)], required));
        Assert.True(v.Compare([], required));
        Assert.False(v.Compare([new GuaranteedCard(Rarity.EPIC, 1)], required));
    }

    /// <summary>
    /// Against a rank needing 2 cards, 0 and 2 both add nothing; only Brannoc, at 1 of 2,
    /// contributes the single missing RARE card.
    /// </summary>
    [Fact]
    public void Characters_at_none_or_all_of_their_cards_need_nothing()
    {
        Own(ePlayerCharacter.Korvath, 0);
        Own(ePlayerCharacter.Meliska, 2);
        Own(ePlayerCharacter.Brannoc, 1);
        var required = new ControlSwitchValidator().RequiredCards();
        Assert.Equal([(Rarity.RARE, 1)], required.Select(r => (r.type, r.count)));
    }

    /// <summary>
    /// Two upgrades bring the character to a rank whose CardsRequired is zero or less. Progress
    /// must then read as 100 percent rather than be divided by that number, and the ten spare cards
    /// create no need.
    /// </summary>
    [Fact]
    public void A_rank_that_needs_no_cards_counts_as_complete()
    {
        Own(ePlayerCharacter.Korvath_Legend, 10);
        var c = Player.GetCharacter(ePlayerCharacter.Korvath_Legend)!;
        c.Upgrade();
        c.Upgrade();
        Assert.True(c.CardsRequired <= 0);
        Assert.Equal(100, c.GetProgressionPercent());
        Assert.Empty(new ControlSwitchValidator().RequiredCards());
    }

    /// <summary>
    /// The upgrade costs 10 gold here, so an empty wallet is 10 short. Only the top of the range
    /// can refuse: 900 gold leaves no shortfall and passes although the range starts at 100.
    /// </summary>
    [Theory]
    [InlineData(900, 100, 200, true)]   // more gold than the upgrades need
    [InlineData(0, 0, 10, true)]        // shortfall 10 at the range's top
    [InlineData(0, 0, 9, false)]        // one more than the top
    public void The_coin_test_compares_the_gold_shortfall_with_the_pack_range(long gold, int min, int max, bool met)
    {
        Own(ePlayerCharacter.Korvath, 1);
        Player.Wallet.Init(gold, 0);
        var v = new ControlSwitchValidator();
        // IsCoinSituationMet works from selectedCharacters, which is filled by hand because no
        // earlier validation step runs in this test.
        v.selectedCharacters[Player.GetCharacter(ePlayerCharacter.Korvath)!] = 1;
        Assert.Equal(met, v.IsCoinSituationMet(new IntRange(min, max)));
    }

    /// <summary>
    /// A recipe discount of 0 keeps the product's own 25, and 40 replaces it. Three store hours
    /// open a window of 3 * 3600 + 10 = 10810 seconds; zero hours leave no window and underOffer
    /// false.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 25f)]
    [InlineData(40, 3, 40f)]
    public void Dressing_makes_an_offer_in_the_offers_tab_with_a_window_only_for_store_hours(int discount, int hours, float shownDiscount)
    {
        var products = new List<UIProduct> { new() { name = "Pack", discount = 25, discountOnPrice = true } };
        var p = new ControlSwitch { ProductID = "Pack", PanelModel = "bg_war", DiscountPercent = discount, StoreActiveHours = hours }.MakeProduct(products)!;
        Assert.Equal((UIProductCategory.OFFER, "k_LT_OFFERS", "bg_war", shownDiscount), (p.category, p.tab, p.bgName, p.discount));
        Assert.Equal(hours > 0 ? hours * 3600L + 10 : 0, p.offerEnds - p.offerStarts);
        Assert.Equal(hours > 0, p.underOffer);
    }

    /// <summary>
    /// The product alone is not enough: it needs either the recipe's chest in the list or bundle
    /// items of its own. Names match regardless of case, and a null recipe gives false instead of
    /// throwing.
    /// </summary>
    [Fact]
    public void The_product_test_needs_the_product_and_one_of_its_goods()
    {
        var recipe = new ControlSwitch { ProductID = "Pack", PrimaryChest = "Chest_A" };
        Assert.False(recipe.HasProducts([new UIProduct { name = "pack" }]));
        Assert.True(recipe.HasProducts([new UIProduct { name = "pack" }, new UIProduct { name = "Chest_A" }]));
        Assert.True(recipe.HasProducts([new UIProduct { name = "Pack", bundleitems = [new Qorvanguard.Game.Ui.Hub.UIItem()] }]));
        Assert.False(((ControlSwitch?)null).HasProducts([]));
    }
}

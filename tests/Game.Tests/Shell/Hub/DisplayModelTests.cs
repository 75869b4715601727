/*
 * Builds shop items, reward rows and profile cards in memory, then compares the values and texts
 * they expose with literal expectations. xUnit makes a new instance of the class for each test
 * case, so the constructor first installs new balance variables, a local player with some XP and a
 * new chest manager, the last being where unlocked items queue their rewards. Those objects are
 * reached through static members, as is the buff inventory, which the constructor does not replace
 * and Dispose therefore empties. The event and bracket tests share the Bracket helper, whose fixed
 * count of 2 shows up in their expected icons.
 */
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.World;
using Op = Qorvanguard.Game.Events.RwdCondition.eOperator;

namespace Qorvanguard.Game.Tests.Shell.Hub;

/// <summary>The item and reward display models: what an item grants, the chest it makes, bracket labels and rows, texts and summaries.</summary>
public sealed class DisplayModelTests : ShellTest
{
    readonly PlayerData player;
    readonly ChestManager chests;

    public DisplayModelTests()
    {
        BalanceData.GameVariables = new GameVariables();
        player = LocalPlayer();
        // 250 XP brings the player to level 3. The chest test depends on that number, so another
        // amount here changes its expected level.
        player.AddXp(250, null);
        chests = new ChestManager();
        // Unlock is given no manager, so the instance kept in the field has to be the one
        // installed here for the tests to see what was queued.
        GameManager.ChestManager = chests;
    }

    public override void Dispose()
    {
        // Remove takes one at a time: a case that unlocked hundreds must not leave them to the next test.
        var inventory = BuffManager.Instance.Inventory;
        while (inventory.GetBuffCount("buff_test") > 0) inventory.Remove("buff_test");
        base.Dispose();
    }

    /// <summary>
    /// A null queuedOrigin marks the rows where nothing may be queued; their queued type and
    /// caching flag are then not checked. GOLD and GEM carry the reward type NONE yet queue a
    /// currency, so the category decides there. The CHEST row expects its origin text to be dropped
    /// and an empty one queued.
    /// </summary>
    [Theory]
    [InlineData(UIProductCategory.GOLD, eRewardType.NONE, "Starter pack", eRewardType.CURRENCY_SOFT, "Starter pack", true)]
    [InlineData(UIProductCategory.GEM, eRewardType.NONE, "Gem pile", eRewardType.CURRENCY_HARD, "Gem pile", true)]
    [InlineData(UIProductCategory.ENERGY, eRewardType.ENERGY, "Energy", eRewardType.ENERGY, "Energy", false)]
    [InlineData(UIProductCategory.KEY, eRewardType.KEY_TERRITORY, "Keys", eRewardType.KEY_TERRITORY, "Keys", false)]
    [InlineData(UIProductCategory.CHEST, eRewardType.NONE, "Chest offer", eRewardType.CHEST, "", false)]
    [InlineData(UIProductCategory.BUFF, eRewardType.NONE, "Buff", eRewardType.NONE, null, false)]
    [InlineData(UIProductCategory.CARD, eRewardType.NONE, "Card", eRewardType.NONE, null, false)]
    [InlineData(UIProductCategory.SALE, eRewardType.NONE, "Sale", eRewardType.NONE, null, false)]
    public void Unlocking_an_item_queues_what_its_category_grants(UIProductCategory category, eRewardType rewardType, string origin,
        eRewardType queued, string? queuedOrigin, bool avoidCaching)
    {
        var item = new UIItem { category = category, rewardType = rewardType, quantity = 500, chest = eChestType.SILVER, key = "buff_test" };
        item.Unlock(origin, 500);
        if (queuedOrigin is null)
        {
            Assert.Empty(chests.PendingRewards);
            return;
        }
        var r = Assert.Single(chests.PendingRewards);
        Assert.Equal((queued, queuedOrigin, 500, avoidCaching, false), (r.Type, r.Origin, r.Count, r.bAvoidCaching, r.bFromCached));
    }

    [Fact]
    public void A_buff_goes_to_the_inventory_a_card_to_the_roster_and_a_rarity_card_nowhere()
    {
        // The exact count of 2 holds only if the shared inventory starts without this buff, which
        // is what the clearing in Dispose provides.
        new UIItem { category = UIProductCategory.BUFF, key = "buff_test" }.Unlock("x", 2);
        Assert.Equal(2, BuffManager.Instance.Inventory.GetBuffCount("buff_test"));
        new UIItem { category = UIProductCategory.CARD, character = ePlayerCharacter.None }.Unlock("x", 3);
        Assert.Empty(player.GetAllCharacters);
    }

    [Fact]
    public void A_chest_item_packs_its_rewards_and_never_falls_below_the_players_level_and_trophies()
    {
        var item = new UIItem { category = UIProductCategory.CHEST, chest = eChestType.GOLD, level = 1, trophy = 0 };
        item.rewards!.Add(new RewardData(eRewardType.CHARACTER, 3, 2));
        // The plain assignment turns the item into a chest; the cases below get theirs through
        // GetChestData instead.
        ChestData chest = item;
        Assert.Equal("1|3|2!", chest.ForcedData);
        // The item asks for level 1 and the player is level 3, so the chest takes 3. The named
        // item further down asks for 7, which is above the player's level, and keeps it.
        Assert.Equal((eChestType.GOLD, 3), (chest.ChestType, chest.PlayerLevel));
        Assert.Equal(3, player.Level);

        // An item made with a name has no rewards list: its chest simply has no forced text.
        var named = new UIItem("GOLD") { chest = eChestType.GOLD, level = 7 };
        Assert.Null(named.rewards);
        Assert.Equal((false, 7), (named.GetChestData().IsForced, named.GetChestData().PlayerLevel));
        // Text already present in forceData reaches the chest unchanged, with no rewards list to
        // pack.
        Assert.Equal("3|-1|5!", new UIItem { forceData = "3|-1|5!" }.GetChestData().ForcedData);
    }

    /// <summary>
    /// Makes one reward entry per chest type, each with a count of 2, and an empty rewards list
    /// when no type is passed. The cast gives the null a string type for choosing the constructor,
    /// in the position where another test passes forced reward text.
    /// </summary>
    static RwdData Bracket(Op op, double limit, params eChestType[] chests)
    {
        var d = new RwdData { operation = op, limit = limit };
        foreach (var c in chests) d.rewards.Add(new Rwd(new ChestData(c, eGameMode.EVENT, 1, 0, (string?)null), 2));
        return d;
    }

    [Fact]
    public void Brackets_ten_fifty_fifty_are_labelled_one_to_ten_eleven_to_fifty_and_forty_nine_to_fifty()
    {
        // A bracket starts one rank after the previous limit: 0 gives 1 to 10, then 10 gives 11 to
        // 50. The repeated 50 would start at 51, past its own end, and the expected label begins
        // at the limit minus one, 49. The second argument picks the style: 1 for hashes, 2 for
        // RANK, 3 for empty names.
        var brackets = new[] { Bracket(Op.lte, 10), Bracket(Op.lte, 50), Bracket(Op.lte, 50) };
        Assert.Equal(["#1-#10", "#11-#50", "#49-#50"], UIRewardExtension.ToRewards(brackets, 1).Select(r => r.name));
        Assert.Equal(["RANK 1 - 10", "RANK 11 - 50", "RANK 49 - 50"], UIRewardExtension.ToRewards(brackets, 2).Select(r => r.name));
        Assert.Equal(["", "", ""], UIRewardExtension.ToRewards(brackets, 3).Select(r => r.name));
    }

    /// <summary>
    /// The previous limit is 10 in all rows, but it shows only in the range label, which starts at
    /// 11. A fractional limit is printed as it is, and the operators none and max give null rather
    /// than an empty text.
    /// </summary>
    [Theory]
    [InlineData(Op.gt, 100.0, "# - >100", "RANK  > 100")]
    [InlineData(Op.equ, 7.0, "#7", "RANK 7")]
    [InlineData(Op.range, 20.5, "#11-#20.5", "RANK 11 - 20.5")]
    [InlineData(Op.none, 5.0, null, null)]
    [InlineData(Op.max, 5.0, null, null)]
    public void Each_comparison_has_its_label(Op op, double limit, string? hash, string? rank)
    {
        Assert.Equal(hash, UIReward.HashLabel(op, limit, 10));
        Assert.Equal(rank, UIReward.RankLabel(op, limit, 10));
    }

    [Fact]
    public void Copy_type_one_lists_the_chests_and_type_two_shows_samples()
    {
        var one = new UIReward().Copy(Bracket(Op.lte, 10, eChestType.SILVER, eChestType.GOLD), 1, 0);
        Assert.Equal(["SILVER", "GOLD"], one.icons.Select(i => i.name));
        // The samples do not reflect the bracket: its entries are chests with a count of 2, while
        // the icons are a card, gold, gems and an empty one with amounts of their own.
        var two = new UIReward().Copy(Bracket(Op.lte, 10, eChestType.SILVER, eChestType.GOLD, eChestType.BRONZE, eChestType.SUPER), 2, 0);
        Assert.True(two.active);
        Assert.Equal([(UIProductCategory.CARD, 30), (UIProductCategory.GOLD, 100), (UIProductCategory.GEM, 300), (UIProductCategory.NONE, 0)],
            two.icons.Select(i => (i.category, i.quantity)));
    }

    /// <summary>
    /// The bracket runs from previous + 1 to the limit: with 50 and 100, rank 70 is inside and 120
    /// is not. Rank -1 lies in no bracket. Index 0 stays golden even when active, whereas index 5
    /// changes to the selected background.
    /// </summary>
    [Theory]
    [InlineData(5, 50, 100, 70, true, "ladderBracketSelected")]
    [InlineData(5, 50, 100, 120, false, "ladder_normal")]
    [InlineData(0, 0, 10, 3, true, "ladderGolden")]
    [InlineData(1, 10, 50, 3, false, "ladderSilver")]
    [InlineData(2, 50, 100, -1, false, "ladderBronze")]
    [InlineData(5, 50, 100, -1, false, "ladder_normal")]
    public void An_event_row_opens_for_the_rank_in_its_bracket_and_the_first_three_keep_their_medals(int index, int previous, double limit, int rank, bool active, string bg)
    {
        var row = UIRewardExtension.LoadEventRewardItem(Bracket(Op.lte, limit, eChestType.PLATINUM), previous, index, rank);
        Assert.Equal((active, active, bg), (row.active, row.open, row.bgicon));
        var chest = Assert.Single(row.icons);
        Assert.Equal(("PLATINUM", "ChestPlatinum", 2), (chest.name, chest.imagePath, chest.quantity));
    }

    [Fact]
    public void An_event_row_with_fixed_rewards_lists_them_characters_first_then_gems_then_gold()
    {
        var d = new RwdData { operation = Op.equ, limit = 1 };
        // Each forced entry has three parts split by a bar and ends with an exclamation mark, the
        // amount coming last. The text lists gold 400, gems 20 and then the card, so the expected
        // order shows that the row sorts them itself.
        d.rewards.Add(new Rwd(new ChestData(eChestType.GOLD, eGameMode.EVENT, 1, 0, "3|-1|400!4|-1|20!7|3|1!"), 1));
        var row = UIRewardExtension.LoadEventRewardItem(d, 0, 0, 1);
        // Cards are compared by name, here their rarity, and the currencies by picture.
        Assert.Equal([(UIProductCategory.CARD, "EPIC", 1), (UIProductCategory.GEM, "Gem", 20), (UIProductCategory.GOLD, "Gold", 400)],
            row.icons.Select(i => (i.category, i.category == UIProductCategory.CARD ? i.name : i.imagePath, i.quantity)));
        // The forced entry fixes a rarity but no character, so the icon must not claim one.
        Assert.Equal(ePlayerCharacter.None, row.icons[0].character);
    }

    [Fact]
    public void Items_of_brackets_mark_every_bracket_up_to_the_rewarded_one_and_never_clear_a_mark()
    {
        var brackets = new[] { Bracket(Op.lte, 10, eChestType.GOLD), Bracket(Op.lte, 50), Bracket(Op.lte, 90, eChestType.BRONZE) };
        brackets[2].bRewarded = true;
        // The call writes its marks into the brackets passed in, besides returning the items. Here
        // it newly marks the first, leaves the second unmarked, and keeps the mark set on the
        // third beforehand.
        var items = UIRewardExtension.ToUIItems(brackets, 0, 1);
        Assert.Equal([true, false, true], brackets.Select(b => b.bRewarded));
        // A bracket without chest entries keeps the item's empty name instead of failing.
        Assert.Equal(["GOLD", "", "BRONZE"], items.Select(i => i.name));
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they give true ties: 12.5 goes down to 12 and 37.5
    /// up to 38, the even neighbour each time. Values such as 0.145 would not test the rule
    /// reliably.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12 %")]
    [InlineData(0.375f, "38 %")]
    [InlineData(1.5f, "100 %")]
    [InlineData(-1f, "0 %")]
    public void The_percent_text_rounds_halves_to_even_and_clamps(float progression, string text)
    {
        Assert.Equal(text, new UIItem { progression = progression }.percentTxt);
    }

    [Fact]
    public void Amount_level_and_time_texts()
    {
        var item = new UIItem { quantity = 1500, level = 4, active = true };
        Assert.Equal(("x1,500", "LEVEL 4", 1f), (item.quantityTxt, item.levelTxt, item.alpha));
        item.defeated = true;
        Assert.Equal(0.5f, item.alpha);
        // The sum is one day, two hours, three minutes and nine seconds. The first text leaves the
        // day out and shows H02, while the second leads with it as 01.
        var row = new UIReward { elapseTime = 26 * 3600 + 3 * 60 + 9, playerScore = 40, threshold = 90 };
        Assert.Equal(("H02 : M03 : S09", "01:02:03:09", "90"), (row.elapseTimeTxt, row.elapseTimeNFTxt, row.thresholdTXT));
        row.isCurrentIndex = true;
        Assert.Equal("40/90", row.thresholdTXT);
    }

    [Fact]
    public void A_guaranteed_range_already_listed_as_a_least_currency_gives_one_line()
    {
        // The two currency entries differ in type but share the range 100 to 200. One line comes
        // out, named after the guaranteed entry, so the range alone is enough to count as already
        // listed.
        var info = new ChestInfo
        {
            gauranteedRewardsList = [new GuaranteedRewards(eRewardType.CURRENCY_SOFT, 100, 200)],
            leastCurrencyList = [new AtleastCurrency(eRewardType.CURRENCY_HARD, 100, 200)],
            gauranteedCardList = [new GuaranteedCard(Game.Rules.Characters.CharacterStatData.RarityType.EPIC, 2)],
            uniqueCharacterCards = 3,
            leastCharacterCards = 1,
        };
        var lines = UIItemExtension.ToUIItems(info);
        Assert.Equal([("GOLD", "100-200", "Gold"), ("GUARANTEED", "", ""), ("UNIQUE CHARACTER", "x3", "cardFilter"), ("CONTAINS AT LEAST", "x1 or higher cards", "")],
            lines.Select(l => (l.name, l.count, l.imagePath)));
        // The guaranteed line has an empty count of its own; the number and rarity picture sit in
        // its sub-item.
        Assert.Equal(("x2", "CardIcon_epic"), (lines[1].subItems[0].count, lines[1].subItems[0].imagePath));
        Assert.Empty(UIItemExtension.ToUIItems(new ChestInfo { gauranteedRewardsList = null, leastCurrencyList = null, gauranteedCardList = null }));
    }

    /// <summary>
    /// A comma is refused in a whole number, and 9999999999 exceeds the largest int, 2,147,483,647.
    /// NaN is refused although it parses as a float. A category may be given by name or number, but
    /// 99 is turned down. List, squad, computed and unknown fields are rejected too.
    /// </summary>
    [Theory]
    [InlineData("quantity", "12", true)]
    [InlineData("quantity", "1,5", false)]
    [InlineData("quantity", "9999999999", false)]
    [InlineData("progression", "0.5", true)]
    [InlineData("progression", "NaN", false)]
    [InlineData("category", "GOLD", true)]
    [InlineData("category", "9", true)]
    [InlineData("category", "99", false)]
    [InlineData("active", "True", true)]
    [InlineData("name", "Crown pack", true)]
    [InlineData("rewards", "3|-1|5!", false)]
    [InlineData("thisSquad", "x", false)]
    [InlineData("alpha", "1", false)]
    [InlineData("nothing", "1", false)]
    public void Catalogue_text_fills_only_the_items_own_simple_fields_read_in_the_invariant_culture(string field, string value, bool taken)
    {
        var item = new UIItem();
        var before = (item.quantity, item.progression, item.category, item.active, item.name);
        Assert.Equal(taken, item.SetField(field, value));
        // A refused text must leave the item as it was, not half filled or reset to a default.
        if (!taken) Assert.Equal(before, (item.quantity, item.progression, item.category, item.active, item.name));
    }

    [Fact]
    public void A_roster_record_fills_an_unowned_card()
    {
        var stat = new Game.Rules.Characters.PlayerCharacterStatData { ID = "Korvath", Rarity = Game.Rules.Characters.CharacterStatData.RarityType.RARE, Weapon = Game.Rules.Characters.CharacterStatData.WeaponType.POLEARM };
        var item = new UIItem().Copy(stat);
        // The trailing space in the "0 / 2 " text is part of what is expected.
        Assert.Equal(("Korvath", "None", "Key_WeaponLongarm", "CardRareReward", "0 / 2 ", 0f), (item.name, item.imagePath, item.weapon, item.bgIcon, item.percentMarkTxt, item.progression));
        // Nothing is asserted here: the call passes if a new, empty item gets through it without
        // throwing.
        new UIItem().RefreshSquad();
    }

    [Fact]
    public void A_profile_card_reads_a_members_scores_and_stats_under_its_captions()
    {
        var member = new Game.Online.UIUser { name = "Tamsin", position = "Elder", positionState = Game.Online.ClanRole.co_leader,
            kxUser = new Game.Online.KX_User { profileScores = new Game.Online.KX_ProfileScores { aWins = 12, played = 30, rank = 450 } } };
        var card = new UIPlayerProfile().Copy(member, new Game.Online.UIClan { name = "Emberwatch" });
        Assert.Equal(["PLAYER NAME: Tamsin", "PLAYER TAG: ---", "ALLIANCE NAME: Emberwatch", "ALLIANCE ROLE: Elder", "WINS: 12", "MATCHES PLAYED: 30",
            "HEROS FOUND: 1", "DONATIONS: 0", "HIGHEST TROPHY: 0"],
            [card.nameTxt, card.tagTxt, card.allianceNameTxt, card.allianceRoleTxt, card.winsTxt, card.matchesTxt, card.heroesTxt, card.donationTxt, card.highestTxt]);
        // The role caption above comes from the free text position, while clanRole is the name of
        // the positionState value, so the two can differ. The trophy count is taken from the
        // member's rank score.
        Assert.Equal(("co_leader", 450), (card.clanRole, card.trophyCount));
        // A member without stats keeps the empty ones the card made.
        Assert.NotNull(member.stats);
    }
}

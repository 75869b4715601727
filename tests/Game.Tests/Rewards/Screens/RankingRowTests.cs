/*
 * Checks how a ranking reward row turns a tier into a rank label, a mark for the player and a set
 * of reward items. NewRow and Item build objects from their templates under the fixture's UI root,
 * and the tests then read the labels, sprites, colours and scales that EnableReward leaves on
 * them. InitReward is called on a row before EnableReward. RankValue and GetRarityCard are static,
 * so their cases run without building a row.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;
using Object = Qorvanguard.Engine.EngineObject;

namespace Qorvanguard.Game.Tests.Rewards.Screens;

/// <summary>Ranking reward rows and reward items built from their templates.</summary>
public sealed class RankingRowTests : RewardScreenFixture
{
    /// <summary>
    /// Needs the Root set by the fixture's constructor. The row comes back initialised but not
    /// enabled, so each test chooses the tier it shows.
    /// </summary>
    PanelMenuRewardContainerObject NewRow()
    {
        var go = Object.Instantiate(Resources.Load<GameObject>("Prefabs/UI/Menu/PanelMenuRewardContainerObject")!, Root!.Transform);
        var row = go.GetComponent<PanelMenuRewardContainerObject>()!;
        row.InitReward(true, null);
        return row;
    }

    /// <summary>
    /// Looks for T on the template's top object only. The null-forgiving mark checks nothing at run
    /// time: a template without T gives null, which fails at the caller's first use. InitReward is
    /// left to the caller.
    /// </summary>
    T Item<T>(string template) where T : GameBehaviour
    {
        var go = Object.Instantiate(Resources.Load<GameObject>(template)!, Root!.Transform);
        return go.GetComponent<T>()!;
    }

    /// <summary>
    /// The name comparison is ordered, so it fixes both the count of six and their positions.
    /// Nothing enables the row here, hence hidden.
    /// </summary>
    [Fact]
    public void A_row_builds_six_named_items_and_starts_hidden()
    {
        var row = NewRow();
        Assert.Equal(["Reward_00", "Reward_01", "Reward_02", "Reward_03", "Reward_04", "Reward_05"], row.Items.Select(i => i.GameObject.Name));
        Assert.All(row.Items, i => Assert.NotNull(i.squadObj));
        Assert.False(row.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Each range starts one above the previous tier's limit: limits 1, 3, 10 with previous limits
    /// 0, 1, 3 give 1 to 1 (written "1"), 2 to 3 and 4 to 10. Rank 5 falls in the last, which alone
    /// gets the "YOU" line.
    /// </summary>
    [Fact]
    public void Lte_rows_read_their_ranges_and_mark_only_the_players()
    {
        var rows = Enumerable.Range(0, 3).Select(_ => NewRow()).ToList();
        double[] limits = [1, 3, 10];
        var mine = new List<PanelMenuRewardContainerObject?>();
        for (int i = 0; i < 3; i++)
        {
            var tier = new RankingRewardTier(RankOperator.lte, limits[i]) { Chests = [(eChestType.GOLD, 1)] };
            // EnableReward returns the row itself when the player's rank, 5, is inside the tier,
            // and null otherwise. The first tier has no predecessor, so 0 is passed.
            mine.Add(rows[i].EnableReward(i, tier, i == 0 ? 0 : limits[i - 1], 5, null));
        }
        Assert.Equal(["1", "2 - 3", "YOU \n4 - 10"], rows.Select(r => r.labelRank!.Text));
        Assert.Equal([null, null, rows[2]], mine);
        // An ordinary row takes the leaderboard colour of its index; the player's row has
        // translucent white.
        Assert.Equal(PanelMenuRewardContainerObject.GetLeaderboardColor(0), rows[0].spriteBkg!.Color);
        Assert.Equal(Color.White.WithAlpha(0.3f), rows[2].spriteBkg!.Color);
    }

    /// <summary>
    /// The previous limit is 3 throughout, and only the lte case shows it, as the 4 in "4 - 10".
    /// With gt the limit itself is outside: 101 matches, 100 does not. Rank -1 is below 10 yet must
    /// not match, so an upper-bound test alone would be wrong for lte.
    /// </summary>
    [Theory]
    [InlineData(RankOperator.gt, 100, 0, 0, 101, "> 100", true)]
    [InlineData(RankOperator.gt, 100, 0, 0, 100, "> 100", false)]
    [InlineData(RankOperator.equ, 7, 0, 0, 7, "7", true)]
    [InlineData(RankOperator.range, 0, 11, 20, 15, "11 - 20", true)]
    [InlineData(RankOperator.range, 0, 11, 20, 25, "11 - 20", false)]
    [InlineData(RankOperator.lte, 10, 0, 0, -1, "4 - 10", false)]
    public void Each_operator_reads_its_rank_and_marks_the_player_inside_it(RankOperator op, double limit, double min, double max, int rank, string text, bool player)
    {
        var (value, isPlayer) = PanelMenuRewardContainerObject.RankValue(new RankingRewardTier(op, limit, min, max), 3, rank);
        Assert.Equal(text, value);
        Assert.Equal(player, isPlayer);
    }

    [Fact]
    public void Seven_forced_rewards_show_six_in_their_type_order_and_an_unranked_player_gets_the_empty_row()
    {
        var row = NewRow();
        // The list order differs from the expected display order: gold is given first but shown
        // third, behind the rarity card and the gems.
        var forced = new List<RewardData>
        {
            new(eRewardType.CURRENCY_SOFT, -1, 10), new(eRewardType.KEY_EPIC, -1, 2), new(eRewardType.CURRENCY_HARD, -1, 5),
            new(eRewardType.CHARACTER_RARITY, (int)RarityType.EPIC, 1), new(eRewardType.ENERGY, -1, 3), new(eRewardType.REVIVE, -1, 1),
            new(eRewardType.HEAL_SMALL, -1, 4),
        };
        // Rank -1 means unranked. The score 1234.9 is cut to "1234", where rounding would give
        // 1235.
        row.EnableReward(4, new RankingRewardTier(RankOperator.lte, 50) { ForcedRewards = forced }, 20, -1, new RankingClanScore("Ashen Wolves", 1234.9, null));
        Assert.Equal(6, row.Items.Count(i => i.GameObject.ActiveSelf));
        Assert.Equal("CardEpicReward", row.Items[0].spriteReward!.SpriteName);
        Assert.Equal("Gem", row.Items[1].spriteReward!.SpriteName);
        Assert.Equal("Gold", row.Items[2].spriteReward!.SpriteName);
        Assert.Equal("1234", row.labelScore!.Text);
        Assert.Equal("ClanIcon_0", row.spriteClanIcon!.SpriteName);
        // Reuses the row while six items are still showing, so the check proves that they are
        // switched off.
        row.EnableEmptyYou();
        Assert.Equal("YOU \n -- -- --", row.labelRank!.Text);
        Assert.All(row.Items, i => Assert.False(i.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The same reward is put through both item classes because each has its own scale: an epic key
    /// is 2.25 in a row and 1 in a ranking. A count of 0 leaves the amount blank instead of "x0".
    /// </summary>
    [Theory]
    [InlineData(eRewardType.KEY_EPIC, 2, "Key_Epic", 2.25f, 1f, "x2")]
    [InlineData(eRewardType.HEAL_LARGE, 1, "heallarge_item", 0.85f, 0.4f, "x1")]
    [InlineData(eRewardType.CURRENCY_SOFT, 0, "Gold", 1f, 0.45f, "")]
    public void Reward_items_scale_by_where_they_sit(eRewardType type, int count, string sprite, float rowScale, float rankingScale, string amount)
    {
        var rowItem = Item<PanelMenuRewardObjects>(PanelMenuReward.TemplateItem);
        rowItem.InitReward(Item<PanelMenuSquadObject>(PanelMenuReward.TemplateCard));
        rowItem.EnableReward(new RewardData(type, -1, count), false);
        var rankItem = Item<PanelMenuRewardObject_Events>(PanelMenuRewardContainerObject.TemplateItem);
        rankItem.EnableReward(new RewardData(type, -1, count));
        Assert.Equal(sprite, rowItem.spriteReward!.SpriteName);
        Assert.Equal(rowScale, rowItem.spriteReward.Transform.LocalScale.X, 3);
        Assert.Equal(rankingScale, rankItem.spriteReward!.Transform.LocalScale.X, 3);
        Assert.Equal(amount, rowItem.labelAmount!.Text);
        Assert.Equal(amount, rankItem.labelAmount!.Text);
    }

    /// <summary>
    /// NONE has no card of its own here and shares the common one.
    /// </summary>
    [Theory]
    [InlineData(RarityType.EPIC, "CardEpicReward")]
    [InlineData(RarityType.COMMON, "CardCommonReward")]
    [InlineData(RarityType.NONE, "CardCommonReward")]
    public void Rarity_cards_fall_back_to_common(RarityType rarity, string card) =>
        Assert.Equal(card, PanelMenuRewardObject_Events.GetRarityCard(rarity));
}

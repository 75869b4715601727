/*
 * Checks what a fight pays out and what a player level opens, along with the overlays that replace
 * bonus and chest settings. Reward tests call the static RewardCalculation with plain numbers, or
 * a FightEndBonus together with the match-making parameters that limit the win streak. Unlock
 * tests query a small table built by Unlocks(). Overlay tests register a JSON text under the
 * asset's path and then call Load, which applies it to the values already in the object.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Variables;

namespace Qorvanguard.Game.Tests.Rules;

public class RewardAndUnlockTests : OverlayFixture
{
    public RewardAndUnlockTests() => BalanceData.GameVariables = new GameVariables();

    /// <summary>
    /// The score is measured against the third threshold: 1500 is 1.5 times 1000 and pays 15 coins
    /// where 1000 pays 10. Level 40 with 3000 earns no more than level 26 with 1500.
    /// </summary>
    [Theory]
    [InlineData(26, 1500, 60, 132)]
    [InlineData(40, 3000, 60, 132)]
    [InlineData(1, 1500, 15, 33)]
    [InlineData(1, 1000, 10, 22)]
    [InlineData(1, 0, 0, 0)]
    public void Scenario_rewards(int level, int score, int coins, int xp)
    {
        RewardCalculation.GetScenarioRewards(eGameMode.STORY, level, score, [300, 600, 1000], out int c, out int x);
        Assert.Equal((coins, xp), (c, x));
    }

    /// <summary>
    /// In floating point 0 / 0 would be NaN. Here a score of 0 pays nothing, and 500 pays what a
    /// ratio of 1.5 pays at level 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(500, 15, 33)]
    public void A_third_star_score_of_zero_never_yields_nan(int score, int coins, int xp)
    {
        RewardCalculation.GetScenarioRewards(eGameMode.STORY, 1, score, [0, 0, 0], out int c, out int x);
        Assert.Equal((coins, xp), (c, x));
        RewardCalculation.GetScenarioRewards(eGameMode.STORY, 1, score, null, out c, out x);
        Assert.Equal((coins, xp), (c, x));
    }

    /// <summary>
    /// Losing pays half of what winning would, rounded down: 25 becomes 12 and 75 becomes 37. A
    /// rating lead lowers the pay, but not in proportion: 40 points cost 10, 150 cost 25.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, true, 50)]
    [InlineData(1000, 1000, false, 25)]
    [InlineData(1150, 1000, true, 25)]
    [InlineData(1150, 1000, false, 12)]
    [InlineData(1000, 1150, true, 75)]
    [InlineData(1000, 1150, false, 37)]
    [InlineData(1040, 1000, true, 40)]
    public void Alliance_fight_trophies(int player, int opp, bool win, int expected)
    {
        RewardCalculation.GetTrophyRewards(eGameMode.ALLIANCE_RIVAL, 1, win, 5, player, 9, opp, out int t);
        Assert.Equal(expected, t);
    }

    [Fact]
    public void Alliance_trophies_scale_with_the_number_of_fights()
    {
        RewardCalculation.GetTrophyRewards(eGameMode.ALLIANCE_RIVAL, 3, true, 1, 500, 1, 500, out int t);
        // Three times the 50 that a single win between equals pays.
        Assert.Equal(150, t);
    }

    /// <summary>
    /// One side's gain is the other's loss: a weaker winner gets 54 and the stronger loser drops
    /// 54, while a win by the stronger side moves 5.
    /// </summary>
    [Theory]
    [InlineData(50f, 50f, true, 30)]
    [InlineData(50f, 50f, false, -30)]
    [InlineData(50f, 150f, true, 54)]
    [InlineData(50f, 150f, false, -5)]
    [InlineData(150f, 50f, true, 5)]
    [InlineData(150f, 50f, false, -54)]
    public void Versus_trophies(float power, float opp, bool win, int expected)
    {
        RewardCalculation.GetVersusTrophyRewards(power, opp, win, out int t);
        Assert.Equal(expected, t);
    }

    /// <summary>
    /// Of the three versus rewards the first alone can pay out: the second has a maximum of 0 and
    /// the third has no type.
    /// </summary>
    static (FightEndBonus bonus, MatchMakingCalculation mm) Bonus() => (
        new FightEndBonus
        {
            bonusRewards =
            [
                new FightBonusRewards { mode = eGameMode.VERSUS_RIVAL, rewards = [
                    new BonusReward { reward = eRewardType.CURRENCY_SOFT, min = 1, max = 10 },
                    new BonusReward { reward = eRewardType.CURRENCY_HARD, min = 0, max = 0 },
                    new BonusReward { reward = eRewardType.NONE, min = 1, max = 5 }] },
                new FightBonusRewards { mode = eGameMode.STORY, rewards = [] },
            ],
        },
        new MatchMakingCalculation { mmpList = [new MatchMakingParams { mode = eGameMode.VERSUS_RIVAL, MaxWinStreak = 10 }] });

    /// <summary>
    /// A streak of 5 out of 10 lies halfway between 1 and 10, at 5.5, and comes out as 6. A streak
    /// of 40 counts as 10.
    /// </summary>
    [Theory]
    [InlineData(5, 6)]
    [InlineData(0, 1)]
    [InlineData(40, 10)]
    public void Fight_end_bonus_scales_with_the_streak_and_skips_invalid_rewards(int streak, int amount)
    {
        var (bonus, mm) = Bonus();
        MatchMakingCalculation.WinStreakSource = _ => streak;
        var rewards = bonus.GetRewards(eGameMode.VERSUS_RIVAL, mm)!;
        var r = Assert.Single(rewards);
        Assert.Equal((eRewardType.CURRENCY_SOFT, -1, amount), (r.Type, r.Subtype, r.Count));
    }

    [Fact]
    public void Fight_end_bonus_is_none_for_a_mode_without_a_valid_entry()
    {
        var (bonus, mm) = Bonus();
        // The story entry exists but holds no rewards, and the answer is null, not an empty list.
        Assert.Null(bonus.GetRewards(eGameMode.STORY, mm));
        Assert.Null(bonus.GetRewards(eGameMode.EVENT, mm));
        Assert.Null(new FightEndBonus().GetRewards(eGameMode.VERSUS_RIVAL, mm));
        Assert.Equal(1, bonus.GetRewards(eGameMode.VERSUS_RIVAL, null)![0].Count); // no streak factor without parameters
    }

    static UnlockCalculation Unlocks() => new()
    {
        ScoutingUnlockLevel = 4, EventsUnlockLevel = 4, VersusUnlockLevel = 6, AllianceUnlockLevel = 8,
        PVPDefenseSlots = [new PVPSlotData(0, 6), new PVPSlotData(1, 6), new PVPSlotData(2, 9)],
    };

    [Fact]
    public void Modes_opening_at_a_level()
    {
        var u = Unlocks();
        Assert.Equal([eGameMode.SCOUTING, eGameMode.EVENT], u.GetModesUnlocked(4));
        Assert.Equal([eGameMode.VERSUS_EVENT], u.GetModesUnlocked(6));
        Assert.Equal([eGameMode.ALLIANCE_EVENT], u.GetModesUnlocked(8));
        // This moves the alliance opening from 8 to 41, so no level up to 40 may report it any
        // more.
        u.SetVersusAllianceUnlock(41);
        Assert.DoesNotContain(Enumerable.Range(1, 40), l => u.GetModesUnlocked(l).Contains(eGameMode.ALLIANCE_EVENT));
        Assert.False(u.GetAllianceUnlocked(40));
        Assert.True(u.GetScoutingUnlocked(4));
        Assert.False(u.GetVersusUnlocked(5));
    }

    [Fact]
    public void Defence_slots()
    {
        var u = Unlocks();
        Assert.Equal(9, u.GetSlotLevelUnlocked(2));
        // A slot missing from the table answers 99, which keeps slot 3 closed at level 50 below.
        Assert.Equal(99, u.GetSlotLevelUnlocked(3));
        Assert.Equal(99, u.GetSlotLevelUnlocked(-1));
        Assert.False(u.GetSlotUnlocked(3, 50));
        Assert.True(u.GetSlotUnlocked(1, 6));
        // This counts the slots open by level 8, whereas GetSlotsUnlocked lists those that open
        // exactly at the given level.
        Assert.Equal(2, u.GetAllSlotsUnlocked(8));
        Assert.Equal([0, 1], u.GetSlotsUnlocked(6));
        Assert.Empty(u.GetSlotsUnlocked(7));
        u.PVPDefenseSlots = null;
        Assert.Equal(99, u.GetSlotLevelUnlocked(0));
        Assert.Equal(0, u.GetAllSlotsUnlocked(8));
        Assert.Empty(u.GetSlotsUnlocked(6));
    }

    [Fact]
    public void Bonus_overlay_replaces_the_list_only_when_it_carries_one()
    {
        var b = new BonusCalculation { _bonusContainers = [new BonusContainer { type = eBonusType.TRADE_COST, percentage = 10 }] };
        Overlays[BonusCalculation.AssetPath + ".txt"] = """{"other":1}""";
        b.Load();
        Assert.Equal(10, b.GetBonusContainer(eBonusType.TRADE_COST)!.percentage);

        // Type 1 is HEALTIME_REDUCE. It occurs twice and the first entry, 30, answers; the old
        // trade bonus is gone with its list.
        Overlays[BonusCalculation.AssetPath + ".txt"] = """{"_bonusContainers":[{"type":1,"percentage":30},{"type":1,"percentage":50}]}""";
        b.Load();
        Assert.Null(b.GetBonusContainer(eBonusType.TRADE_COST));
        Assert.Equal(30, b.GetBonusContainer(eBonusType.HEALTIME_REDUCE)!.percentage);
    }

    [Fact]
    public void Star_trophy_overlay_always_takes_the_numbers_and_replaces_the_lists_it_carries()
    {
        var s = new StarTrophyRewardList
        {
            chestSpawnInverval = 600, pityTimerThreshold = 5,
            starThresholds = [new RequirementRecord { type = eChestType.TERRITORY_CHEST, maxCount = 10 }],
            trophyThresholds = [new RequirementRecord { type = eChestType.TROPHY_CHEST, maxCount = 100 }],
        };
        // The interval is left out here and falls from 600 to 0, while the star list, left out as
        // well, keeps its record.
        Overlays[StarTrophyRewardList.AssetPath + ".txt"] = """{"pityTimerThreshold":8,"trophyThresholds":[{"type":17,"maxCount":40}],"rewardOrderList":[15,17]}""";
        s.Load();
        Assert.Equal(0, s.chestSpawnInverval);
        Assert.Equal(8, s.pityTimerThreshold);
        Assert.Equal(10, s.starThresholds[0].maxCount);
        Assert.Equal(40, s.trophyThresholds[0].maxCount);
        Assert.Equal([eChestType.TERRITORY_CHEST, eChestType.TROPHY_CHEST], s.rewardOrderList);
    }
}

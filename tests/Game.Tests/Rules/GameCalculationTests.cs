/*
 * Exercises the balance calculations for upgrades, experience, refill times, minimum energy and
 * bot levels, and the way an overlay replaces parts of them. Most tests take a fresh
 * GameCalculation from Calc, change one input and compare the answer with a value worked out by
 * hand. Refill tests also set the static BalanceData.BonusManager and BonusCalculation, which the
 * fixture resets around each test. Overlay tests register text under GameCalculation.AssetPath and
 * then call Load on an instance already filled, to see what is kept and what is rebuilt.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using R = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Tests.Rules;

public class GameCalculationTests : OverlayFixture
{
    /// <summary>
    /// Only COMMON has upgrade data, so another rarity stands for missing data. Its cap of 10 goes
    /// with nine steps, one for each move from a level to the next.
    /// </summary>
    static GameCalculation Calc()
    {
        var c = new GameCalculation();
        c.m_UpgradeCalc.Upgradedata.Add(new UpgradeValues
        {
            Rarity = R.COMMON, MaxLevel = 10,
            CardCount = [2, 4, 10, 20, 50, 100, 200, 400, 800], UpgradeCost = [5, 20, 50, 150, 400, 1000, 2000, 4000, 8000],
            SPData = [1, 4, 8],
        });
        c.m_XpCalc.MAX_PLAYERLEVEL = 3;
        c.m_XpCalc.MAX_XP = 999;
        c.m_XpCalc.XpCurveBaseData = [new XpValues { LevelNo = 1, Value = 10 }, new XpValues { LevelNo = 2, Value = 30 }, new XpValues { LevelNo = 3, Value = 60 }];
        c.m_XpCalc.XpPerformanceData = new XpPerformanceValues { Onestarxp = 10, Lvlstarconst = 2, Lvlincpercent = 5 };
        c.m_XpCalc.XpUpgradeData = [new XpUpgradeValues { Rarity = R.COMMON, XpDistribuitonLevelwise = [new XpValues { LevelNo = 2, Value = 8 }] }];
        c.m_XpCalc.DonationRewardData = [new DonationReward { Rarity = R.RARE, xpReward = 5, goldReward = 50 }];
        return c;
    }

    /// <summary>
    /// The step index is level - 1, held at 0 or more: level 0 and level 1 both read index 0, and
    /// level 9 reads index 8, which is 800. At the cap of 10 or above there is no next step and the
    /// answer is -1.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(9, 800)]
    [InlineData(10, -1)]
    [InlineData(12, -1)]
    public void Upgrade_step_index(int level, int cards)
    {
        var c = Calc();
        Assert.Equal(cards, c.GetCardCountLimit(R.COMMON, level));
        // The cost must use the same index as the card count, so the expected value is taken from
        // the table: level 9 gives 8000.
        Assert.Equal(cards < 0 ? -1 : c.m_UpgradeCalc.Upgradedata[0].UpgradeCost[Math.Max(level - 1, 0)], c.GetUpgradeCost(R.COMMON, level));
    }

    [Fact]
    public void Upgrade_lookups_without_data()
    {
        var c = Calc();
        Assert.Equal(-1, c.GetCardCountLimit(R.EPIC, 1));
        Assert.Equal(-1, c.GetMaxLevel(R.EPIC));
        Assert.Equal(10, c.GetMaxLevel(R.COMMON));
        // Level 5 is below the cap but needs index 4 of a table with one entry.
        c.m_UpgradeCalc.Upgradedata[0].CardCount = [2];
        Assert.Equal(-1, c.GetCardCountLimit(R.COMMON, 5)); // a short table is not read past its end
    }

    /// <summary>
    /// The result is the index of the last SPData threshold reached. With 1, 4 and 8, level 7 has
    /// passed 4 but not 8 and gives 1. Level 0 has reached none, and level 11 is over the cap of
    /// 10; both give -1.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(7, 1)]
    [InlineData(10, 2)]
    [InlineData(11, -1)]
    public void Special_move_step(int level, int expected) => Assert.Equal(expected, Calc().m_UpgradeCalc.GetSpReached(R.COMMON, level));

    [Fact]
    public void Experience_curve_and_awards()
    {
        var c = Calc();
        Assert.Equal(30, c.GetXpLimit(2));
        Assert.Equal(999, c.GetXpLimit(3)); // the cap wins even though the curve lists the level
        Assert.Equal(0, c.GetXpLimit(-4));
        Assert.Equal(48, c.m_XpCalc.GetXpValueForPerformance(3, 3));
        Assert.Equal(8, c.m_XpCalc.GetXpValueForUprgade(R.COMMON, 2));
        Assert.Equal(0, c.m_XpCalc.GetXpValueForUprgade(R.COMMON, 3));
        // The stored record is returned as it is, so goldReward stays 50 and is not multiplied by
        // the 7.
        Assert.Equal(50, c.m_XpCalc.GetDonatedReward(R.RARE, 7)!.goldReward);
        Assert.Null(c.m_XpCalc.GetDonatedReward(R.EPIC, 1));
    }

    /// <summary>
    /// The base time is 1800 seconds, and a 25 percent bonus gives 1800 * 0.75 = 1350. The bonus
    /// counts only when both the flag and a matching container are present. At 100 percent the time
    /// would be 0 and at 250 percent negative, so the result is held at 1 second.
    /// </summary>
    [Theory]
    [InlineData(true, true, 25f, 1350)]
    [InlineData(false, true, 25f, 1800)]
    [InlineData(true, false, 25f, 1800)]
    [InlineData(true, true, 100f, 1)]
    [InlineData(true, true, 250f, 1)]
    public void Health_refill_with_the_heal_time_bonus(bool flag, bool container, float percent, int expected)
    {
        var c = Calc();
        BalanceData.BonusManager = new Bonuses { bIsHealBonus = flag };
        BalanceData.BonusCalculation = new BonusCalculation();
        if (container) BalanceData.BonusCalculation._bonusContainers.Add(new BonusContainer { type = eBonusType.HEALTIME_REDUCE, percentage = percent });
        Assert.Equal(expected, c.GetHealthUnitRefillInSeconds(R.EPIC, 7));
    }

    [Fact]
    public void Energy_refill_bonus_can_be_avoided()
    {
        var c = Calc();
        BalanceData.BonusManager = new Bonuses { bIsEnergyGenerationBonus = true };
        BalanceData.BonusCalculation = new BonusCalculation { _bonusContainers = [new BonusContainer { type = eBonusType.ENERGY_GENERATION, percentage = 50 }] };
        // Half of 1800 is 900; passing true skips the bonus even though it is active.
        Assert.Equal(900, c.GetEnergyUnitRefillInSeconds(false));
        Assert.Equal(1800, c.GetEnergyUnitRefillInSeconds(true));
    }

    [Fact]
    public void Minimum_energy_by_mode()
    {
        var c = Calc();
        c.m_EnergyCalc.min_energy_versus_rival = 3;
        c.m_EnergyCalc.min_energy_pitrun = 2;
        Assert.Equal(3, c.GetMinimumEnergyRequired(eGameMode.VERSUS_RIVAL_QUICKFIGHT));
        Assert.Equal(2, c.GetMinimumEnergyRequired(eGameMode.PITRUN));
        Assert.Equal(1, c.GetMinimumEnergyRequired(eGameMode.SCOUTING));
        Assert.Equal(1, c.GetMinimumEnergyRequired(eGameMode.NONE));
    }

    [Fact]
    public void An_overlay_section_replaces_only_that_section_from_record_defaults()
    {
        var c = Calc();
        c.m_EnergyCalc.min_energy_story = 4;
        var xp = c.m_XpCalc;
        var upgrades = c.m_UpgradeCalc;
        // The overlay names one energy field. That section is rebuilt from its defaults, so
        // min_energy_story drops from 4 to 1, while the sections not named must remain the very
        // same objects.
        Overlays[GameCalculation.AssetPath + ".txt"] = """{"m_EnergyCalc":{"unit_energy_refill_rate_sec":600}}""";

        c.Load();

        Assert.Equal(600, c.m_EnergyCalc.unit_energy_refill_rate_sec);
        Assert.Equal(1, c.m_EnergyCalc.min_energy_story);
        Assert.Same(xp, c.m_XpCalc);
        Assert.Same(upgrades, c.m_UpgradeCalc);
        Assert.Equal(10, c.GetMaxLevel(R.COMMON));
    }

    [Fact]
    public void An_overlay_xp_section_without_the_tutorial_limit_reads_its_default()
    {
        var c = Calc();
        // The curve set by Calc is missing from this section, so it comes back empty instead of
        // keeping its three entries.
        Overlays[GameCalculation.AssetPath + ".txt"] = """{"m_XpCalc":{"MAX_PLAYERLEVEL":5,"MAX_XP":100}}""";
        c.Load();
        Assert.Equal(90, c.PlayerFtueXpLimit);
        Assert.Equal(5, c.playerLevelMax);
        Assert.Empty(c.m_XpCalc.XpCurveBaseData);
    }

    [Fact]
    public void Coins_per_slot_and_fixed_answers()
    {
        var c = Calc();
        // The second argument is a percentage: 100 * 225 / 100 = 225, compared to three decimals
        // because it is a float.
        Assert.Equal(225f, c.GetCoinsPerSlot(100, 225f), 3);
        Assert.Equal(0f, c.GetCoinsPerSlot(100, 0f));
        Assert.Equal(0, c.GetEnemyDifficultyMod(eDifficulty.EASY));
        Assert.Equal(40, c.GetSaveDataRefreshRate());
    }

    /// <summary>
    /// The level is the position of the nearest rating, counted from 1. A tie goes to the lower
    /// level: 15 is 5 away from both 10 and 20 and gives 1, while 16 gives 2. Ratings outside the
    /// table take its first or last level.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(10, 1)]
    [InlineData(14, 1)]
    [InlineData(15, 1)]
    [InlineData(16, 2)]
    [InlineData(20, 2)]
    [InlineData(26, 3)]
    [InlineData(30, 3)]
    [InlineData(35, 3)]
    public void Bot_band_level_is_the_nearest_entry(int rating, int level)
    {
        var bots = new BotSquadData
        {
            tierParams = [new TierBaseParams { tierType = Qorvanguard.Game.Rules.Characters.CharacterStatData.TierType.TIER_1, rarityParams = [new RairityBaseParams { rarityType = R.COMMON, levelWiseRating = [10, 20, 30] }] }],
        };
        Assert.Equal(level, bots.GetLevel(Qorvanguard.Game.Rules.Characters.CharacterStatData.TierType.TIER_1, R.COMMON, rating));
    }
}

/*
 * Exercises the older GachaCalculation through one GOLD chest, two level thresholds and one trophy
 * pool. An amount is the sum of a range from the level table and a range from the chest that grows
 * with the player's level up to a cap. Tests of amounts therefore set that cap first, through Cap,
 * as it lives in the shared BalanceData. Where a draw matters, Script supplies the numbers and
 * DrawsAsked shows the bounds that were requested. The remaining tests cover unlocks, the chance
 * of an unowned character, and the summaries of a chest's contents.
 */
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Shell;
using R = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Tests.Rewards;

/// <summary>The older gacha table: ranges with level scaling, counts, the weighted choice, unlocks, unowned chance, summaries.</summary>
public class GachaCalculationTests : RewardsFixture
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a test may change this table
    /// without affecting the others.
    /// </summary>
    readonly GachaCalculation legacy = new()
    {
        _gachaContainers =
        [
            new GachaContainer
            {
                name = "GOLD", chestCoins = new(10, 20), chestCoinsMaxLevel = new(40, 60), chestCommon = new(1, 2), chestCommonMaxLevel = new(0, 0),
                items =
                [
                    new GachaItem { rewardChoices = [new GachaChoice { rewardType = eRewardType.CURRENCY_SOFT, probablitiy = 100 }] },
                    new GachaItem { rewardChoices = [new GachaChoice { rewardType = eRewardType.CHARACTER, rarity = R.COMMON, probablitiy = 100 }, new GachaChoice { rewardType = eRewardType.CHARACTER, rarity = R.RARE, probablitiy = 30 }] },
                    new GachaItem { rewardChoices = [new GachaChoice { rewardType = eRewardType.CURRENCY_SOFT, probablitiy = 40 }] },
                ],
            },
        ],
        _gachaLevelDependentValues =
        [
            new GachaLevelDependentValues { Levelthreshold = 1, coins = new(100, 200), common = new(2, 4), rare = new(1, 2), CharacterList = [ePlayerCharacter.Korvath, ePlayerCharacter.Brannoc] },
            new GachaLevelDependentValues { Levelthreshold = 10, coins = new(300, 400), common = new(5, 6), rare = new(3, 4), CharacterList = [ePlayerCharacter.Meliska] },
        ],
        _trophyCharacterPoolValues = [new TrophyCharacterPool { trophyThreshold = 500, characterList = [ePlayerCharacter.Korvath_Legend] }],
    };

    void Cap(int cap) => BalanceData.GameVariables!.RewardCalculation = new REWARD_CALCULATION { RC_REWARD_LVL_CAP = cap };

    /// <summary>
    /// The max-level range is added on top of the base, not blended with it: level 15 of 30 gives
    /// 10 + 40/2 = 30 and 20 + 60/2 = 50. Level 45 is held at the cap, giving 10 + 40 = 50 and 20 +
    /// 60 = 80, and a cap of 0 gives the same full amount at any level tested.
    /// </summary>
    [Theory]
    [InlineData(15, 30, 30, 50)]
    [InlineData(45, 30, 50, 80)]
    [InlineData(7, 0, 50, 80)]
    public void LevelScaling_HalfwayAddsHalfTheCapRange_ACapOfZeroScalesInFull(int level, int cap, int min, int max)
    {
        Cap(cap);
        var r = legacy._gachaContainers[0].GetCalcMinMaxAmount("CURRENCY_SOFT", level);
        Assert.Equal((min, max), (r.Min, r.Max));
    }

    /// <summary>
    /// Level 0 lies below the first threshold yet uses it: 100 + 10 and 200 + 20. Level 30 uses
    /// threshold 10 plus the full chest range: 300 + 50 and 400 + 80. A character without a rarity
    /// has no range, so it yields 0 to 0.
    /// </summary>
    [Theory]
    [InlineData(0, eRewardType.CURRENCY_SOFT, R.NONE, 110, 220)]
    [InlineData(30, eRewardType.CURRENCY_SOFT, R.NONE, 350, 480)]
    [InlineData(30, eRewardType.EXPERIENCE, R.NONE, 5, 10)]
    [InlineData(5, eRewardType.CHARACTER, R.NONE, 0, 0)]
    [InlineData(5, eRewardType.CURRENCY_HARD, R.NONE, 0, 0)]
    public void RewardRange_UsesTheLastThresholdReached(int level, eRewardType type, R rarity, int min, int max)
    {
        Cap(30);
        var r = legacy.GetRewardRange(level, eChestType.GOLD, type, rarity);
        Assert.Equal((min, max), (r.Min, r.Max));
        Assert.Equal((5, 10), (legacy.GetRewardRange(1, eChestType.SUPER, eRewardType.EXPERIENCE, R.NONE).Min, 10));
        // SUPER has no container here, so its coins are 0 even though the level table holds some;
        // experience above does not depend on the container.
        Assert.Equal(0, legacy.GetRewardRange(1, eChestType.SUPER, eRewardType.CURRENCY_SOFT, R.NONE).Max);
    }

    [Fact]
    public void RewardCount_StaysBelowMax_OrIsMinForAnEmptyRange()
    {
        Cap(30);
        legacy._gachaLevelDependentValues[0].coins = new(3, 6);
        // With both chest ranges null only the level table's 3 to 6 is left, which keeps the
        // scripted draws easy to follow.
        legacy._gachaContainers[0].chestCoins = legacy._gachaContainers[0].chestCoinsMaxLevel = null;
        // The range is drawn in hundredths, 300 to 600, and cut down to whole units: 599 gives 5
        // and 300 gives 3, so the maximum 6 is not reached.
        Script(599, 300);
        Assert.Equal(5, legacy.GetRewardCount(1, eChestType.GOLD, eRewardType.CURRENCY_SOFT, R.NONE));
        Assert.Equal(3, legacy.GetRewardCount(1, eChestType.GOLD, eRewardType.CURRENCY_SOFT, R.NONE));
        legacy._gachaLevelDependentValues[0].coins = new(8, 7);
        Assert.Equal(8, legacy.GetRewardCount(1, eChestType.GOLD, eRewardType.CURRENCY_SOFT, R.NONE));
        // Still two draws: the reversed range 8 to 7 returned its minimum without asking for a
        // random number.
        Assert.Equal([(300, 600), (300, 600)], DrawsAsked);
    }

    /// <summary>
    /// Choices are walked from the heaviest down, whatever their order in the slot: 60 covers draws
    /// 1 to 60, 30 covers 61 to 90 and 10 the rest. Hence 75 picks 30 and 95 picks 10.
    /// </summary>
    [Theory]
    [InlineData(75, 30)]
    [InlineData(95, 10)]
    [InlineData(1, 60)]
    public void Choice_OneTo99_HighestWeightFirst(int draw, int weight)
    {
        var slot = new GachaItem { rewardChoices = [new GachaChoice { probablitiy = 10 }, new GachaChoice { probablitiy = 60 }, new GachaChoice { probablitiy = 30 }] };
        Script(draw);
        Assert.Equal(weight, legacy.GetRewardChoice(slot)!.probablitiy);
        Assert.Equal((1, 100), DrawsAsked[0]);
        Assert.Null(legacy.GetRewardChoice(new GachaItem()));
    }

    [Fact]
    public void Unlocks_ByLevelAndTrophies()
    {
        Assert.True(legacy.GetCharacterLevelUnlock(ePlayerCharacter.Meliska, out int level));
        Assert.Equal(10, level);
        // Korvath_Legend is only in the trophy pool, so the level look-up fails and sets its out
        // value to -1, while the combined GetCharacterUnlock still finds him.
        Assert.False(legacy.GetCharacterLevelUnlock(ePlayerCharacter.Korvath_Legend, out level));
        Assert.Equal(-1, level);
        Assert.True(legacy.GetCharacterTrophyUnlock(ePlayerCharacter.Korvath_Legend, out int trophies));
        Assert.Equal(500, trophies);
        Assert.True(legacy.GetCharacterUnlock(ePlayerCharacter.Korvath_Legend));
        // Brannoc is missing because he is RARE. Reaching level 10 adds Meliska to the earlier
        // list and does not replace it.
        Assert.Equal([ePlayerCharacter.Korvath], legacy.GetCharacterList(9, R.COMMON));
        Assert.Equal([ePlayerCharacter.Korvath, ePlayerCharacter.Meliska], legacy.GetCharacterList(10, R.COMMON));
        Assert.Empty(legacy.GetTrophyBasedCharacterList(0, R.LEGENDARY));
        Assert.Equal([ePlayerCharacter.Korvath_Legend], legacy.GetTrophyBasedCharacterList(500, R.LEGENDARY));
        Assert.Equal(4, legacy.GetCharacterCount());
    }

    [Theory]
    [InlineData(0, 80)]
    [InlineData(1, 20)]
    public void UnownedChance_FirstEntryAboveTheOwnedShare(int owned, int expected)
    {
        // Each pair is an owned percentage and the chance that goes with it. Owning no rare
        // character selects the first pair, 80; owning Brannoc moves the share on to the last, 20.
        legacy._ownedUnOwned.rare = [new(25, 80), new(50, 60), new(100, 20)];
        if (owned > 0) Player.AddCharacter(ePlayerCharacter.Brannoc, 1, false, null);
        Assert.Equal(expected, legacy.GetUnOwnedProbablity(R.RARE));
        Assert.Equal(0, legacy.GetUnOwnedProbablity(R.ANY));
    }

    [Fact]
    public void UnownedChance_FortyPercentOwned_GivesSixty()
    {
        var g = new GachaCalculation();
        g._ownedUnOwned.common = [new(25, 80), new(50, 60), new(100, 20)];
        var roster = BalanceData.PlayerStats!;
        // Three extra commons join Korvath and Meliska, so owning those two is 2 of 5, or 40%.
        // That is past 25 and below 50, which selects 60.
        for (int i = 0; i < 3; i++) roster.characterDataList.Add(Stat((ePlayerCharacter)(3 + i), R.COMMON, 100, 200));
        roster.Initialize();
        Player.AddCharacter(ePlayerCharacter.Korvath, 1, false, null);
        Player.AddCharacter(ePlayerCharacter.Meliska, 1, false, null);
        Assert.Equal(60, g.GetUnOwnedProbablity(R.COMMON));
    }

    [Fact]
    public void Summaries_ByChestType()
    {
        Cap(30);
        // Only the slot with weight 100 is reported; the third slot's 40 adds nothing to the
        // range.
        Assert.Equal([(eRewardType.CURRENCY_SOFT, 110, 220)], legacy.GetGuaranteedCurrencies(0, eChestType.GOLD).Select(g => (g.type, g.range.Min, g.range.Max)));
        Assert.Equal([(eRewardType.CURRENCY_SOFT, 110, 220)], legacy.GetAtleastCurrencies(0, eChestType.GOLD).Select(g => (g.type, g.range.Min, g.range.Max)));
        // RARE, at weight 30, is not guaranteed. The 1 is smaller than the 2 to 4 cards in the
        // level table, so it is not the card amount.
        Assert.Equal([(R.COMMON, 1)], legacy.GetGuaranteedCards(eChestType.GOLD, 0).Select(c => (c.type, c.count)));
        Assert.Equal(1, legacy.GetUniqueCharacters(eChestType.GOLD));
        Assert.Equal(1, legacy.GetAtleastCharacterCardCount(eChestType.GOLD, 0));
        Assert.Empty(legacy.GetGuaranteedCards(eChestType.SUPER, 5));
        Assert.Equal(1, legacy.GetNewCharacterLimit(eChestType.SUPER));
    }

    [Theory]
    [InlineData(30, 20, 40)]
    [InlineData(5, 1, 15)]
    public void FixedContents_CurrencyTenEitherSide(int gold, int min, int max)
    {
        // Known contents are shown as amount minus 10 to amount plus 10, with the lower end held
        // at 1: 30 gives 20 to 40 and 5 gives 1 to 15. Brannoc's 2 cards count under his rarity,
        // RARE, while the EPIC rarity entry is left out of the guaranteed cards.
        var rewards = new List<RewardData> { new(eRewardType.CURRENCY_SOFT, -1, gold), new(eRewardType.CHARACTER, (int)ePlayerCharacter.Brannoc, 2), new(eRewardType.CHARACTER_RARITY, (int)R.EPIC, 1) };
        Assert.Equal([(eRewardType.CURRENCY_SOFT, min, max)], GachaCalculation.GetAtleastCurrencies(rewards).Select(g => (g.type, g.range.Min, g.range.Max)));
        Assert.Equal([(eRewardType.CURRENCY_SOFT, min, max)], GachaCalculation.GetGuaranteedCurrencies(rewards).Select(g => (g.type, g.range.Min, g.range.Max)));
        Assert.Equal([(R.RARE, 2)], GachaCalculation.GetGuaranteedCards(rewards).Select(c => (c.type, c.count)));
        Assert.Equal(1, GachaCalculation.GetUniqueCharacters(rewards));
        Assert.False(GachaCalculation.GetCharacterPack(rewards));
    }
}

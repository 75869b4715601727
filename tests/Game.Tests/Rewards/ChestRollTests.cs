/*
 * Checks the chest roll with scripted random numbers, from picking a level entry to the finished
 * reward list. Script queues the draws, DrawsAsked keeps the bounds requested for them and
 * ScriptedLeft shows what was not used, so a test fixes both the result and the number and order
 * of draws. The early tests take one stage each: slots, choices, level entries, amounts and
 * characters. The last one runs all stages through the chest manager. Adding, removing or
 * reordering a draw in the roll therefore breaks these tests even when the rewards look plausible.
 */
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using R = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Tests.Rewards;

/// <summary>The chest roll draw by draw: level entries, slots, choices, amounts and the characters a choice may give.</summary>
public class ChestRollTests : RewardsFixture
{
    /// <summary>
    /// Read from RewardServices at each use, so it follows whatever calculation is installed there
    /// at that moment.
    /// </summary>
    static NewGachaCalculation Gacha => RewardServices.NewGacha!;

    /// <summary>
    /// Builds one level entry with a slot per chance; the single choice inside is filler, since
    /// these tests look at the slots alone.
    /// </summary>
    static GachaContainerItem Slots(params int[] chances) =>
        Level(0, 0, chances.Select(c => Slot(c, Choice(100, eRewardType.CURRENCY_SOFT, 1, 2))).ToArray());

    /// <summary>
    /// Slots at 100 pay without a draw, so only 40 and 5 ask for one. Both fail on 90, yet no
    /// lowest slot is added, because the certain ones already pay.
    /// </summary>
    [Fact]
    public void Slots_TwoCertainOnes_NeverAddTheLowest()
    {
        var entry = Slots(5, 100, 40, 100);
        Script(90, 90);
        var paid = Gacha.GetGachaItemChoices(entry);
        Assert.Equal([100, 100], paid.Select(s => s.probablity));
        Assert.Equal([(1, 101), (1, 101)], DrawsAsked);
    }

    /// <summary>
    /// Slots are tested from the highest chance down, and a draw up to the chance pays. With 61 the
    /// 60 slot fails, and the 10 slot is added before the others are tested. It still takes its own
    /// test later, so 61, 50, 10 pays it twice. In the last row 60 pays at once and nothing is
    /// added.
    /// </summary>
    [Theory]
    [InlineData(new[] { 61, 50, 20 }, new[] { 10 })]
    [InlineData(new[] { 61, 30, 20 }, new[] { 10, 30 })]
    [InlineData(new[] { 61, 50, 10 }, new[] { 10, 10 })]
    [InlineData(new[] { 61, 1, 1 }, new[] { 10, 30, 10 })]
    [InlineData(new[] { 60, 31, 11 }, new[] { 60 })]
    public void Slots_AFailedFirstTest_AddsTheLowestAtOnce(int[] draws, int[] expected)
    {
        var entry = Slots(30, 10, 60);
        Script(draws);
        Assert.Equal(expected, Gacha.GetGachaItemChoices(entry).Select(s => s.probablity));
        // The added slot costs no draw: three slots use exactly three draws.
        Assert.Equal(0, ScriptedLeft);
    }

    /// <summary>
    /// The weights are taken off in the order 50, 30, 10 until nothing is left of the draw. For 51,
    /// taking 50 leaves 1, which the 30 uses up. The weights sum to 90, so 95 still leaves 5 at the
    /// end and gets the last choice.
    /// </summary>
    [Theory]
    [InlineData(95, 10)]
    [InlineData(50, 50)]
    [InlineData(51, 30)]
    [InlineData(1, 50)]
    public void Choice_SubtractsTheWeightsHighestFirst(int draw, int expectedWeight)
    {
        var slot = Slot(100, Choice(10, eRewardType.EXPERIENCE, 1, 2), Choice(50, eRewardType.CURRENCY_SOFT, 1, 2), Choice(30, eRewardType.CURRENCY_HARD, 1, 2));
        Script(draw);
        Assert.Equal(expectedWeight, Gacha.GetRewardChoice(slot)!.probablitiy);
        Assert.Null(Gacha.GetRewardChoice(new NewGachaItem { probablity = 100 }));
    }

    /// <summary>
    /// The value 10 is the edge shared by both entries and belongs to the second. Below the first
    /// entry the first is used, above the last the last.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(35, 1)]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    public void LevelEntry_ContainsTheValue_OrTheNearestEnd(int level, int expected)
    {
        var c = new NewGachaContainer { levelType = eLevelType.PLAYER_LEVEL, levels = [Level(1, 10), Level(10, 30)] };
        Assert.Same(c.levels[expected], c.GetGachaContainer(level, -1, -1));
    }

    /// <summary>
    /// Passing -1 for trophies uses the player's own count, a long. A plain cast of 5,000,000,000
    /// to int would wrap to 705,032,704 and land in the first entry; the cap keeps it in the last.
    /// A given value such as 100 is used instead of the player's.
    /// </summary>
    [Fact]
    public void LevelEntry_TrophiesAreCappedBelowTheLargestInt()
    {
        Player.LoadStats(new Dictionary<string, object?> { ["trophies"] = "5000000000" });
        Assert.Equal(5_000_000_000, Player.Trophies);
        var c = new NewGachaContainer { levelType = eLevelType.TROPHY_LEVEL, levels = [Level(0, int.MaxValue - 1), Level(int.MaxValue - 1, int.MaxValue)] };
        Assert.Same(c.levels[1], c.GetGachaContainer(-1, -1, -1));
        Assert.Same(c.levels[0], c.GetGachaContainer(-1, 100, -1));
    }

    /// <summary>
    /// Without a level type the arguments play no part and a draw over 100 per entry decides: 250
    /// means index 2. 150 means index 1, which has no slots, so the first entry is used instead.
    /// </summary>
    [Fact]
    public void LevelEntry_TypeNoneDraws_AndFallsBackFromAnEmptyEntry()
    {
        var c = new NewGachaContainer { levels = [Slots(100), Level(0, 0), Slots(100)] };
        Script(150, 250);
        Assert.Same(c.levels[0], c.GetGachaContainer(1, 1, 1));
        Assert.Same(c.levels[2], c.GetGachaContainer(1, 1, 1));
        Assert.Equal([(0, 300), (0, 300)], DrawsAsked);
    }

    /// <summary>
    /// The scaled part is added to both ends of the choice's 50 to 60. Level 13 is 12 of the 24
    /// steps to the cap of 25, so it adds 200 + 200 / 2 = 300. Levels above the cap stay at 400,
    /// but there is no floor: level 0 goes one step below 200, to about 191.67, giving 242.
    /// </summary>
    [Theory]
    [InlineData(1, 250, 260)]
    [InlineData(13, 350, 360)]
    [InlineData(25, 450, 460)]
    [InlineData(40, 450, 460)]
    [InlineData(0, 242, 252)]
    public void Scaling_GoesFromTheScaleMinAtLevelOneToItsMaxAtTheCap(int level, int min, int max)
    {
        var c = new NewGachaContainer();
        c.AddRewardRange(new LevelDependentRange { reward = "CURRENCY_SOFT", range = new RangeMinMax(200, 400) });
        var r = c.GetCalcMinMaxAmount(Choice(100, eRewardType.CURRENCY_SOFT, 50, 60), level, R.NONE);
        Assert.Equal((min, max), (r.Min, r.Max));
    }

    /// <summary>
    /// With a cap of 1 there are no steps to divide by, so the full 300 is added to 50.
    /// </summary>
    [Fact]
    public void Scaling_ACapOfOne_IsComplete()
    {
        BalanceData_Cap(1);
        var c = new NewGachaContainer();
        c.AddRewardRange(new LevelDependentRange { reward = "CURRENCY_SOFT", range = new RangeMinMax(100, 300) });
        Assert.Equal(350, c.GetCalcMinMaxAmount(Choice(100, eRewardType.CURRENCY_SOFT, 50, 60), 5, R.NONE).Min);
    }

    /// <summary>
    /// The cap belongs to the static balance data, not to a container, so it must be set before the
    /// amount is asked for.
    /// </summary>
    static void BalanceData_Cap(int cap) => Qorvanguard.Game.Rules.BalanceData.GameVariables!.RewardCalculation.RC_REWARD_LVL_CAP = cap;

    /// <summary>
    /// Three parts add up: the choice's 50 to 60, the container's 200 at level 13, and the level's
    /// own 10 to 20. The minimum is 50 + 200 + 10 and the maximum 60 + 200 + 20.
    /// </summary>
    [Fact]
    public void AmountRange_TheWorkedExampleAtLevel13()
    {
        var g = Gacha;
        g.GetLevelDependentValues(13)!.AddRewardRange(new LevelDependentRange { reward = "CURRENCY_SOFT", range = new RangeMinMax(10, 20) });
        var c = new NewGachaContainer();
        c.AddRewardRange(new LevelDependentRange { reward = "CURRENCY_SOFT", range = new RangeMinMax(100, 300) });
        var choice = Choice(100, eRewardType.CURRENCY_SOFT, 50, 60);
        var r = g.GetRewardRange(13, c, choice, ePlayerCharacter.None);
        Assert.Equal((260, 280), (r.Min, r.Max));
        // Amounts are drawn at a hundred times their size and the remainder is cut off, so 27999
        // gives 279, not 280.
        Script(27999);
        Assert.Equal(279, g.GetRewardCount(13, c, choice, ePlayerCharacter.None));
        // Experience gets 5 to 10 although both the choice and the container give nothing.
        var xp = g.GetRewardRange(3, new NewGachaContainer(), Choice(100, eRewardType.EXPERIENCE, 0, 0), ePlayerCharacter.None);
        Assert.Equal((5, 10), (xp.Min, xp.Max));
        Assert.True(g.GetRewardRange(3, c, Choice(100, eRewardType.TROPHIES, 5, 9), ePlayerCharacter.None).IsEmpty);
        Assert.True(g.GetRewardRange(3, c, Choice(100, eRewardType.CHARACTER, 5, 9), ePlayerCharacter.Ysmera).IsEmpty);
    }

    [Fact]
    public void Characters_WithoutNewCharacter_FallBackToAnOwnedCommon()
    {
        Player.AddCharacter(ePlayerCharacter.Meliska, 1, false, null);
        var choice = Rarity(100, "LEGENDARY", 1, 2, newCharacter: false);
        Assert.Equal([ePlayerCharacter.Meliska], choice.GetCharacters([]));
    }

    /// <summary>
    /// The lower-case "rare" matches no character, so the default subtype supplies the legends.
    /// </summary>
    [Fact]
    public void Characters_LowerCaseRarity_FiltersButAddsNothing()
    {
        Player.AddCharacter(ePlayerCharacter.Korvath, 1, false, null);
        var choice = Rarity(100, "rare", 1, 2);
        choice.defaultSubType = new RewardSubType { rewardSubType = eRewardSubType.RARITY, subType = "LEGENDARY", Include = false };
        Assert.Equal([ePlayerCharacter.Korvath_Legend, ePlayerCharacter.Meliska_Legend], choice.GetCharacters(null));
        // GetCharacters writes to the choice: the default subtype started with Include false and
        // is true after the call.
        Assert.True(choice.defaultSubType.Include);
        Assert.Equal([ePlayerCharacter.Korvath_Legend], choice.GetCharacters([ePlayerCharacter.Korvath_Legend, ePlayerCharacter.Brannoc]));
    }

    /// <summary>
    /// Listed characters need not be owned, but Ysmera is dropped even when no pool is passed. A
    /// passed pool narrows the list to what both contain, and an excluding rarity then takes its
    /// characters out.
    /// </summary>
    [Fact]
    public void Characters_CharListOnly_IgnoresOwnership_ButKeepsThePool()
    {
        var choice = Choice(100, eRewardType.CHARACTER_RARITY, 1, 2);
        var list = new RewardSubType { rewardSubType = eRewardSubType.CHAR_LIST };
        list.AddCharacter(ePlayerCharacter.Brannoc);
        list.AddCharacter(ePlayerCharacter.Meliska_Legend);
        list.AddCharacter(ePlayerCharacter.Ysmera);
        choice.AddSubType(list);
        Assert.Equal([ePlayerCharacter.Brannoc, ePlayerCharacter.Meliska_Legend], choice.GetCharacters(null));
        Assert.Equal([ePlayerCharacter.Brannoc], choice.GetCharacters([ePlayerCharacter.Brannoc, ePlayerCharacter.Korvath]));
        var excluded = new RewardSubType { rewardSubType = eRewardSubType.RARITY, subType = "RARE", Include = false };
        choice.AddSubType(excluded);
        Assert.Equal([ePlayerCharacter.Meliska_Legend], choice.GetCharacters(null));
    }

    [Fact]
    public void Roll_ReplaysScriptedDrawsExactly()
    {
        Player.AddCharacter(ePlayerCharacter.Korvath, 1, false, null);
        Chests.GiveReward(eChestType.GOLD, eGameMode.STORY, 1, 0, (string?)null);
        List<RewardData>? got = null;
        // The 50 slot pays on 50; choices: gold (1), the character slot's 80 falls to LEGENDARY, gems (1); no legend
        // is in the level-1 pool, so the owned common stands in with 1 card; gold 7000 / 100, gems 400 / 100.
        Script(50, 1, 80, 1, 7000, 400);
        Chests.OpenChest(eChestType.GOLD, (_, rewards, _) => got = rewards);
        Assert.Equal(0, ScriptedLeft);
        Assert.Equal("CURRENCY_SOFT:-1:70 CURRENCY_HARD:-1:4 CHARACTER:0:1", string.Join(" ", got!.Select(r => $"{r.Type}:{r.Subtype}:{r.Count}")));
        // Four percentage draws come first, one for the slot and three for choices, then the two
        // amounts times 100. The single card asks for no draw.
        Assert.Equal([(1, 101), (1, 101), (1, 101), (1, 101), (4000, 8000), (200, 500)], DrawsAsked);
        Assert.Equal(0, Chests.ChestCount);
    }
}

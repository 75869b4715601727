/*
 * Checks how an event picks a mission set and how its variants read their cost, character and
 * rewards. Seed packs a mission seed whose number identifies its set, Set wraps that in JSON with
 * an optional condition and group, and Sets parses several into a MissionDataCollection. The tests
 * can then tell which set GetEligibleMissionSeedData chose by the Seed number alone. The remaining
 * tests cover level ranges, seed fallbacks, discounts and character ratings.
 */
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Tests.Player;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;
using static Qorvanguard.Game.Tests.LiveEvents.Records.EventLeagues;

namespace Qorvanguard.Game.Tests.LiveEvents.Records;

/// <summary>An event's variants, its mission sets and how a set is chosen for the player's standing.</summary>
public sealed class VariantAndMissionSetTests : PlayerFixture
{
    // A seed text of one scenario whose seed number names the set it came from.
    static string Seed(int n)
    {
        var s = MissionSeedData.Generate(1);
        s.Seed = n;
        return s.Pack();
    }

    /// <summary>
    /// Called without sets it parses "[]" into an empty collection, which the fallback test uses.
    /// </summary>
    static MissionDataCollection Sets(params string[] sets) =>
        new((List<object?>)NBJson.Deserialize("[" + string.Join(",", sets) + "]")!);

    /// <summary>
    /// A null condition or group leaves its key out, because a set without a condition is what
    /// makes a collection random.
    /// </summary>
    static string Set(int n, string? cond, string? group = null) =>
        "{\"missionData\":\"" + Seed(n) + "\"" + (cond != null ? ",\"cond\":\"" + cond + "\"" : "") + (group != null ? ",\"group\":\"" + group + "\"" : "") + "}";

    /// <summary>
    /// Rank 7 passes both top conditions and takes the first in list order; 50 fails "top 10" and
    /// takes the second. Rank -1 is unknown, so the score of 6000 decides.
    /// </summary>
    [Theory]
    [InlineData(7, 0, 1)]
    [InlineData(50, 0, 2)]
    [InlineData(-1, 6000, 3)]
    [InlineData(500, 100, 3)]   // nothing holds: the last set
    public void TheStanding_PicksTheFirstTopSetItsRankPasses_ThenTheFirstScoreSet(int rank, double score, int set)
    {
        var sets = Sets(Set(1, "top;<=;10"), Set(2, "top;<=;100"), Set(3, "score;>=;5000"));
        Assert.False(sets.IsRandomSelection);
        Assert.Equal(set, sets.GetEligibleMissionSeedData(score, rank, null, null).Seed);
    }

    [Fact]
    public void OneSetWithoutACondition_MakesTheCollectionRandom()
    {
        // A single set without a condition is enough, even between two that have one. Otherwise
        // rank 1 would select set 1.
        var sets = Sets(Set(1, "top;<=;10"), Set(2, null), Set(3, "score;>=;5"));
        Assert.True(sets.IsRandomSelection);
        // The pick is random, so only its range can be checked.
        for (int i = 0; i < 20; i++) Assert.InRange(sets.GetEligibleMissionSeedData(0, 1, null, null).Seed, 1, 3);
    }

    [Theory]
    [InlineData("Red,Blue", 2)]   // the group before the "," in any case: only the red sets
    [InlineData("green", 3)]      // no set of that group: all sets
    [InlineData("", 3)]
    public void AGroup_NarrowsTheCandidates(string group, int lastSet)
    {
        // No condition holds at score 0 without a rank, so the last candidate is returned and
        // shows how far the group narrowed the list: 2 when only the red sets remain, 3 when all
        // do.
        var sets = Sets(Set(1, "score;>=;9999", "RED"), Set(2, "score;>=;9999", "red"), Set(3, "score;>=;9999", "blue"));
        Assert.Equal(lastSet, sets.GetEligibleMissionSeedData(0, -1, group, null).Seed);
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(200, true)]
    [InlineData(99.5, false)]
    public void ARangeCondition_HoldsBetweenItsBounds(double score, bool holds)
    {
        var set = new MissionDataSet(Map("""{"cond":"score;<>;100|200"}"""));
        Assert.Equal((100.0, 200.0), (set.LimitMin, set.LimitMax));
        Assert.Equal(holds, set.IsEligible(score));
    }

    [Fact]
    public void LevelRanges_ReadPerRarity_AndABadEntryKeepsItsRarityUnused()
    {
        // An entry is a level or "min-max", then an optional tier after ";", with spaces and case
        // ignored. "4-x" leaves an empty range, and the unknown TIER_9 voids the level 3 in front
        // of it as well. A lone 30 serves as both minimum and maximum. Bad entries keep their
        // place, so index 3 is still LEGENDARY.
        var set = new MissionDataSet(Map("""{"charLevel":{"COMMON":" 5-10;tier_2 ","RARE":"4-x","EPIC":"3;TIER_9","LEGENDARY":"30"},"fightLossMax":"3"}"""));
        Assert.Equal((5, 10, TierType.TIER_2), (set.RarityLevelList![0].Min, set.RarityLevelList[0].Max, set.RarityTierList![0]));
        Assert.True(set.RarityLevelList[1].IsEmpty);
        Assert.Equal((0, TierType.NONE), (set.RarityLevelList[2].Max, set.RarityTierList[2]));
        Assert.Equal((30, 30, TierType.NONE), (set.RarityLevelList[3].Min, set.RarityLevelList[3].Max, set.RarityTierList[3]));
        Assert.Equal(3, set.fightLossMax);
        // The loss limit is read from a text only, so the number 3 gives 0. An absent limit reads
        // as -1.
        Assert.Equal(0, new MissionDataSet(Map("""{"fightLossMax":3}""")).fightLossMax);
        Assert.Equal(-1, new MissionDataSet(Map("{}")).limit);
    }

    [Fact]
    public void ASeed_FallsBackToTheDefault_ThenToAFreshOne()
    {
        // The set's own text cannot be read, so the default passed in is used. When that is
        // unusable too, a new seed with one scenario is generated.
        Assert.Equal(4, new MissionDataSet(Map("""{"missionData":"not a seed"}""")).GetMissionSeedData(Seed(4)).Seed);
        var fresh = new MissionDataSet(Map("""{"missionData":"nor this"}""")).GetMissionSeedData("");
        Assert.Single(fresh.Scenarios!);
        Assert.Equal(5, Sets().GetEligibleMissionSeedData(0, 1, null, Seed(5)).Seed);
    }

    [Theory]
    [InlineData("""{"curr":"Gems","qty":"50","disc_qty":"30"}""", false, 50)]
    [InlineData("""{"curr":"Gems","qty":"50","disc_qty":"30"}""", true, 30)]
    [InlineData("""{"curr":"Gems","qty":"50"}""", true, 50)]
    public void AVariantsCost_IsItsDiscountWhileTheEventIsDiscounted(string fightCost, bool discounted, int cost)
    {
        var record = Record("""{"mode":"BOUNTY","modeData":{"cost":{"qty":"5"}},"eventDataCollection":[{"id":"v","fightCost":""" + fightCost + "}]}");
        // The flag is set after the variants were read and the cost still follows it. Without a
        // discount quantity the full 50 stays, even while the event is discounted.
        record.modeData!.IsDiscounted = discounted;
        var variant = record.eventDataList![0];
        Assert.Equal((eCurrency.Gems, cost), (variant.costType, variant.Cost));
    }

    [Theory]
    [InlineData("""{"CHAR":"Brannoc","LEVEL":"7"}""", ePlayerCharacter.Brannoc, 7)]
    [InlineData("""{"CHAR":"brannoc","LEVEL":5}""", ePlayerCharacter.None, 0)]   // names are exact; a number is not a level text
    public void AVariantsFeaturedCharacter_ComesFromItsExtra(string extra, ePlayerCharacter id, int level)
    {
        // Mission and reward lists are included so that the counts show both were read, even in
        // the row whose character name is refused.
        var json = "{\"id\":\"b1\",\"description\":\"Hunt\",\"reward_tag\":\"t\",\"extra\":" + extra
            + ",\"missions\":[{\"group\":\"hunt\"}],\"rewards\":[{\"cond\":\"score;>=;1\",\"rwd\":{\"chest\":\"GOLD_EVENT_CHEST\"}}]}";
        var v = new EventDataCollection(eGameMode.BOUNTY, Map(json), null);
        Assert.Equal((id, level), (v.charID, v.level));
        Assert.Equal(("b1", "Hunt", "t", 1, 1), (v.id, v.description, v.reward_tag, v.missionCollection!.Count, v.rewards!.Count));
    }

    [Fact]
    public void ACharacter_IsRatedAtItsLevel_AndWithoutAStatRecordAt0()
    {
        // The lowest and highest rating are both 40, so the expected rating does not depend on the
        // character's stats. Greymar still gets 0, since without a stat record the bounds are not
        // applied.
        BalanceData.GameVariables!.CombatRating = new Qorvanguard.Game.Rules.Variables.COMBAT_RATING { CR_RATING_MIN = 40, CR_RATING_MAX = 40 };
        Assert.Equal((40, 3), (new CharacterData(ePlayerCharacter.Korvath, 2, 3).CR, new CharacterData(ePlayerCharacter.Korvath, 2, 3).index));
        Assert.Equal(0, new CharacterData(ePlayerCharacter.Greymar, 2, 0).CR);
    }
}

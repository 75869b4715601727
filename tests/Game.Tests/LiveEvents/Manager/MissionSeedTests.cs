/*
 * Checks which mission seed an EventData hands out and which characters GetRandomMissionData draws
 * for a pit run. Records are built from JSON texts, with seeds packed by the Seed helper so that a
 * test can tell which text was used. The draw reads the static roster in BalanceData, which the
 * constructor extends with three characters before any test asks for one. Because the draw is
 * random, the tests check the limits it must keep and not a fixed result.
 */
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Tests.Player;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;
using static Qorvanguard.Game.Tests.LiveEvents.Records.EventLeagues;

namespace Qorvanguard.Game.Tests.LiveEvents.Manager;

/// <summary>The seed of an event's next fight, and the pit run's draw of distinct characters by rarity, tier and level.</summary>
[Trait("Category", "LiveEvents")]
public sealed class MissionSeedTests : PlayerFixture
{
    public MissionSeedTests()
    {
        EventData.ResetForTests();
        var roster = BalanceData.PlayerStats!;
        // The additions give the draw what the tests rely on: an epic to find, an epic of tier 2
        // to be passed over, and a second rare. Initialize runs after them so that it takes them
        // in.
        roster.characterDataList.Add(Stat(ePlayerCharacter.Dunstrel, RarityType.EPIC, 130, 260));
        roster.characterDataList.Add(Stat(ePlayerCharacter.Hathra, RarityType.EPIC, 130, 260, tier: TierType.TIER_2));
        roster.characterDataList.Add(Stat(ePlayerCharacter.Osbrec, RarityType.RARE, 120, 240));
        roster.Initialize();
    }

    public override void Dispose()
    {
        EventData.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Packs generated seed data with its number replaced by n, which makes the text recognisable
    /// once a record has unpacked it.
    /// </summary>
    static string Seed(int n)
    {
        var s = MissionSeedData.Generate(1);
        s.Seed = n;
        return s.Pack();
    }

    [Fact]
    public void OnALadderWithMissionSets_TheSeedIsChosenForTheScoreEveryTime()
    {
        var record = Record("{\"mode\":\"BOUNTY\",\"progress_lb_tag\":\"p\",\"missionDataCollection\":[{\"missionData\":\"" + Seed(1) + "\",\"cond\":\"score;<;3\"},{\"missionData\":\"" + Seed(2) + "\",\"cond\":\"score;>=;3\"}]}",
            ["{\"progressRewards\":[" + Entry("score;>=;1") + "," + Entry("score;>=;5") + "]}"], ("P", "p"));
        // A score of 1 meets "score;<;3" and picks seed 1; the later 4 meets "score;>=;3" and
        // picks seed 2. A seed cached at the first call would fail the second check.
        record.SetPreviousScore(-1, 1, 0);
        Assert.Equal(1, record.GetMissionSeedData().Seed);
        record.SetPreviousScore(-1, 4, 0);
        Assert.Equal(2, record.GetMissionSeedData().Seed);
    }

    [Fact]
    public void OtherwiseTheSeedIsCached_FromItsTextOrFreshlyMade()
    {
        var fromText = Record("{\"mode\":\"EVENT\",\"missionData\":\"" + Seed(7) + "\"}");
        Assert.Equal(7, fromText.GetMissionSeedData().Seed);
        // The text changes after the first read, yet the answer stays 7.
        fromText.missionData = Seed(8);
        Assert.Equal(7, fromText.GetMissionSeedData().Seed);
        var bare = Record("""{"mode":"EVENT"}""");
        var first = bare.GetMissionSeedData();
        Assert.Single(first.Scenarios!);
        // With no text a seed is generated, and the second call must hand back the same scenario
        // list, not an equal new one.
        Assert.Same(first.Scenarios, bare.GetMissionSeedData().Scenarios);
    }

    /// <summary>
    /// Takes levels as a raw JSON object and always sets a loss limit of 2. An empty general leaves
    /// the record without rewards.
    /// </summary>
    static EventData Pit(string levels, string general = "") => Record(
        "{\"mode\":\"PITRUN\",\"missionDataCollection\":[{\"charLevel\":" + levels + ",\"fightLossMax\":\"2\"}]}",
        general.Length > 0 ? [general] : null);

    [Fact]
    public void ThePitRunDraw_KeepsToItsRaritiesAndLevels_WithoutTwins()
    {
        // Repeated because a single random draw could keep to the rules by luck.
        for (int run = 0; run < 20; run++)
        {
            var pit = Pit("""{"COMMON":"3-5","RARE":"3-3","EPIC":"4-4;TIER_1","LEGENDARY":"0"}""").GetRandomMissionData(4)!;
            Assert.Equal((4, 2), (pit.characterDataList!.Count, pit.fightLossMax));
            Assert.Equal(4, pit.characterDataList!.Select(c => c.charID).Distinct().Count());
            foreach (var c in pit.characterDataList!)
            {
                var stat = BalanceData.PlayerStats!.GetCharacterData(c.charID)!;
                Assert.NotEqual(RarityType.LEGENDARY, stat.Rarity);
                Assert.NotEqual(ePlayerCharacter.Hathra, c.charID);   // tier 2, where the set asks for tier 1
                // The upper level is left out: "3-5" gives 3 or 4. A range with equal ends gives
                // that level, so "3-3" gives 3 and "4-4" gives 4.
                Assert.Contains(c.level, stat.Rarity == RarityType.COMMON ? [3, 4] : stat.Rarity == RarityType.RARE ? [3] : new[] { 4 });
            }
        }
    }

    [Fact]
    public void ARosterSmallerThanTheDraw_EndsWithWhatItHas()
    {
        var pit = Pit("""{"RARE":"2-4"}""").GetRandomMissionData(5)!;
        Assert.Equal(2, pit.characterDataList!.Count);   // the two rare characters
    }

    [Fact]
    public void ASetWithoutRarities_FallsBackToOneRarity_WithASeedPerGeneralReward()
    {
        var pit = Pit("""{"COMMON":"0"}""", "{\"generalRewards\":[" + Entry("score;>=;1") + "," + Entry("score;>=;2") + "," + Entry("score;>=;3") + "]}").GetRandomMissionData(2)!;
        // Three general rewards give three scenarios. The loss limit is 1 here, not the 2 written
        // in the set.
        Assert.Equal((3, 1), (pit.missionSeedData.Scenarios!.Count, pit.fightLossMax));
        Assert.Single(pit.characterDataList!.Select(c => BalanceData.PlayerStats!.GetCharacterData(c.charID)!.Rarity).Distinct());
        // The fallback needs general rewards: without them, or without any mission set as in the
        // next line, there is no draw.
        Assert.Null(Pit("""{"COMMON":"0"}""").GetRandomMissionData(2));
        Assert.Null(Record("""{"mode":"PITRUN"}""").GetRandomMissionData(2));
    }
}

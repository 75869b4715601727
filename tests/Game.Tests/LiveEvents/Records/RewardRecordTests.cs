/*
 * Checks how a reward's text becomes conditions and chests. RwdCondition reads one
 * "field;operator;limit" text, and RwdData splits several at "!", keeps the valid ones and tests
 * them in IsEligible against a rank, a score and an entry count. A cooperative id hands that
 * decision to a target on the event instead. The chest tests follow the rwds and rwd objects into
 * chests, then the forced contents, which may depend on the group selected on the event.
 */
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Player;
using static Qorvanguard.Game.Tests.LiveEvents.Records.EventLeagues;

namespace Qorvanguard.Game.Tests.LiveEvents.Records;

/// <summary>Event rewards: conditions on rank, score and percentage, cooperative conditions, and the chests of a record.</summary>
public sealed class RewardRecordTests : PlayerFixture
{
    /// <summary>
    /// A range "&lt;&gt;" includes both bounds, so 4 and 10 pass "4|10" while 3 and 11 fail. Spaces
    /// around the three parts are ignored.
    /// </summary>
    [Theory]
    [InlineData("top;<=;3", 3, true)]
    [InlineData("top;<=;3", 4, false)]
    [InlineData("top;<>;4|10", 4, true)]
    [InlineData("top;<>;4|10", 10, true)]
    [InlineData("top;<>;4|10", 3, false)]
    [InlineData("top;<>;4|10", 11, false)]
    [InlineData("top;<>;4", 4, false)]          // one bound only: both stay 0
    [InlineData("top;<>;4", 0, true)]
    [InlineData("score;>;100", 100, false)]
    [InlineData("score;>;100", 100.5, true)]
    [InlineData(" score ; == ; 7 ", 7, true)]
    [InlineData("score;>=;16777217", 16777216, true)]   // single precision: 2^24 + 1 reads as 2^24
    public void ACondition_ComparesTheValueWithItsLimit(string text, double value, bool passes)
    {
        var c = new RwdCondition(text);
        Assert.True(c.IsValid);
        Assert.Equal(passes, c.IsEligible(value));
    }

    /// <summary>
    /// Each row breaks one thing: no text, no limit, an unknown field, an unknown operator, a limit
    /// that is no number, and a capital letter in the field name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("top;<=")]
    [InlineData("rank;<=;3")]
    [InlineData("top;=<;3")]
    [InlineData("score;>=;lots")]
    [InlineData("Top;<=;3")]
    public void AConditionItCannotRead_IsInvalid(string text) => Assert.False(new RwdCondition(text).IsValid);

    /// <summary>
    /// The event may be null for plain conditions; cooperative ids and group tables need one to
    /// look things up in.
    /// </summary>
    static RwdData Reward(string json, EventData? e = null) => new(e, eGameMode.EVENT, Map(json));

    /// <summary>
    /// A rank or score of -1 is unknown and its condition is skipped, so "top 10 and score 500" is
    /// earned by a score of 600 alone. If nothing is left to test, the reward is not earned. "per"
    /// is the score as a percentage of the entries and not the rank: score 7 of 100 gives 7
    /// although the rank is 1.
    /// </summary>
    [Theory]
    [InlineData("top;<=;3", 3, -1, 0, true)]
    [InlineData("top;<=;3", -1, 50, 0, false)]            // every condition skipped
    [InlineData("top;<=;10!score;>=;500", 5, 600, 0, true)]
    [InlineData("top;<=;10!score;>=;500", 5, 400, 0, false)]
    [InlineData("top;<=;10!score;>=;500", -1, 600, 0, true)]
    [InlineData("per;>=;31", 3, 3, 10, true)]              // 3 of 10 rounds up to 31
    [InlineData("per;<=;30", 3, 3, 10, false)]
    [InlineData("per;==;7", 1, 7, 100, true)]
    [InlineData("per;==;0", 1, 5, 0, true)]               // no entries: 0
    [InlineData("per;==;0", 1, 0.5, 10, true)]            // a score below 1: 0
    [InlineData("x", 1, 1, 1, false)]                      // no conditions: never
    public void ARecord_IsEarnedWhenEveryConditionOnAKnownValuePasses(string cond, double rank, double score, double entries, bool earned) =>
        Assert.Equal(earned, Reward("{\"cond\":\"" + cond + "\",\"rwd\":{\"chest\":\"GOLD\"}}").IsEligible(rank, score, entries));

    [Fact]
    public void TheFirstValidCondition_IsCopiedForTheLadders()
    {
        // The unreadable first part is dropped, leaving two conditions. The range is then the
        // first valid one, and its operator and bounds are what the record itself shows.
        var r = Reward("""{"cond":"nonsense!top;<>;2|10!score;>=;5"}""");
        Assert.Equal(2, r.conditions!.Count);
        Assert.Equal((RwdCondition.eOperator.range, 2.0, 10.0), (r.Operation, r.LimitMin, r.LimitMax));
        Assert.True(r.IsTopRanking);
    }

    [Fact]
    public void ACooperativeCondition_AnswersByItsTarget()
    {
        var e = Record("""{"cooperativeTargets":[{"id":"t1","cond":"x5;>=;1000"}]}""");
        // The id is trimmed before the lookup, so " t1 " finds the target t1.
        var coop = Reward("""{"cond":"score;>=;1","coop_id":" t1 "}""", e);
        var missing = Reward("""{"cond":"score;>=;1","coop_id":"t9"}""", e);
        var target = e.coopTargets!.GetTarget("t1")!;
        Assert.Equal("t1", coop.CoopID);
        Assert.Same(target, coop.targetRef);
        // The target asks for 1000, so 999.5 fails although the player's 5000 would meet
        // "score;>=;1" by itself.
        target.Score = 999.5;
        Assert.False(coop.IsEligible(1, 5000, 10));
        target.Score = 1000;
        Assert.True(coop.IsEligible(-1, 0, 0));   // the value plays no part
        Assert.False(coop.IsEligible(-1, -1, 0)); // but an unknown one is skipped
        // An id that no target has makes the reward unearnable, even with a passing score.
        Assert.False(missing.IsEligible(1, 5000, 10));
    }

    [Fact]
    public void Chests_AreReadInOrder_ByTheirExactNames()
    {
        // The rwds list is read first and the single rwd is added after it. The lower-case name
        // and the plain text are skipped without stopping the read, and a missing qty becomes -1.
        var r = Reward("""
            {"cond":"x","rwds":[{"chest":"GOLD_EVENT_CHEST","qty":2},{"chest":"gold_event_chest","qty":1},"not an object",{"chest":"SILVER_EVENT_CHEST"}],
             "rwd":{"chest":"PLATINUM_EVENT_CHEST","qty":3,"items":"2|-1|4|1!"}}
            """);
        Assert.Null(r.conditions);
        Assert.Equal([eChestType.GOLD_EVENT_CHEST, eChestType.SILVER_EVENT_CHEST, eChestType.PLATINUM_EVENT_CHEST], r.Rewards.Select(w => w.Chest.ChestType));
        Assert.Equal([2, -1, 3], r.Rewards.Select(w => w.Quantity));
        Assert.Single(r.Rewards[2].Chest.ForcedItems!);
        // Until a player's standing is given, a chest is set for level 1 and 200 trophies.
        Assert.Equal((1, 200L), (r.Rewards[0].Chest.PlayerLevel, r.Rewards[0].Chest.PlayerTrophy));
        Assert.False(r.IsEligible(1, 1, 1));
    }

    [Fact]
    public void ForcedRewards_ComeOncePerQuantity_AtThePlayersStanding()
    {
        // The forced 200 is paid once for each of the three gold chests, giving a single soft
        // currency reward of 600. The silver chest has no qty, so it adds nothing.
        var r = Reward("""{"cond":"top;<=;1","rwds":[{"chest":"GOLD_EVENT_CHEST","qty":3,"forced":"3|-1|200!"},{"chest":"SILVER_EVENT_CHEST","forced":"4|-1|5!"}]}""");
        var list = new List<RewardData>();
        r.GetForcedRewards(7, 900, list);
        Assert.Equal((eRewardType.CURRENCY_SOFT, 600), (list.Single().Type, list.Single().Count));
        // The call also writes the level and trophies it was given onto the chest.
        Assert.Equal((7, 900L), (r.Rewards[0].Chest.PlayerLevel, r.Rewards[0].Chest.PlayerTrophy));
    }

    [Theory]
    [InlineData("B,3", "3|-1|20!")]
    [InlineData("C", "")]
    [InlineData(null, "")]
    public void AGroupForcingTable_GivesTheChestTheSelectedGroupsContents(string? group, string forced)
    {
        // The group is selected before the reward is built, so the forced contents are settled
        // while it is being read. Only the name before the "," counts: "B,3" picks the pair that
        // starts with B.
        var e = new EventData { missionGroups = "A;B;C", selectedGroup = group };
        var r = Reward("""{"cond":"top;<=;1","rwd":{"chest":"GOLD_EVENT_CHEST","qty":1,"forced_groups":"A,3|-1|10!;B,3|-1|20!;C"}}""", e);
        Assert.Equal(forced, r.Rewards[0].Chest.ForcedData ?? "");
        // The whole table is kept as text next to the chosen contents, whichever group is
        // selected.
        Assert.Equal("A,3|-1|10!;B,3|-1|20!;C", r.Rewards[0].extra);
    }

    [Theory]
    [InlineData("B;B,3|-1|20!", "B,3", "3|-1|20!")]              // a bare name is no pair: the pair after it decides
    [InlineData("A,3|-1|10!;B,3|-1|20!;B,3|-1|30!", "B", "3|-1|20!")]
    [InlineData("A,3|-1|10!;B", "B", "")]
    [InlineData("A,3|-1|10!", "C,1", "")]
    public void AGroupChosenLater_TakesTheFirstPairNamingIt(string table, string group, string forced)
    {
        var e = new EventData { missionGroups = "A;B;C" };
        var r = Reward("""{"cond":"top;<=;1","rwd":{"chest":"GOLD_EVENT_CHEST","qty":1,"forced_groups":"%"}}""".Replace("%", table), e);
        // The reward is built with no group selected and must be in one of the record's lists
        // before SelectGroup, which is handed only the group text. Of two pairs naming B the first
        // one wins, and a group without a pair leaves the contents empty.
        e.generalRewards = [r];
        e.SelectGroup(group, true);
        Assert.Equal(forced, r.Rewards[0].Chest.ForcedData ?? "");
    }

    [Fact]
    public void Clear_EmptiesTheRecord()
    {
        var r = Reward("""{"cond":"top;<=;3","rwd":{"chest":"GOLD_EVENT_CHEST"}}""");
        r.bRewarded = true;
        r.Tag = "paid";
        r.Clear();
        // Cleared texts are empty and not null, and the paid mark is gone too.
        Assert.Equal((0, "", "", RwdCondition.eOperator.none, false), (r.RewardCount, r.Tag, r.field, r.Operation, r.bRewarded));
    }
}

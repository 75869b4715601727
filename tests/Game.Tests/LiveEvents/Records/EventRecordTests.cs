/*
 * Checks what an EventData record makes of a league's JSON: which reward list an entry fills,
 * which boards its tags tie to, what a bounty costs, and how scores move the milestone ladder.
 * Most tests build the record with Record, League or Ladder and then read its fields; the ladder
 * and board tests also feed it scores and listen to its events. Those events and the EntryWriter
 * hook are static, so handlers from one test would hear the next one's records. The constructor
 * and Dispose therefore reset EventData around each case.
 */
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Tests.Player;
using static Qorvanguard.Game.Tests.LiveEvents.Records.EventLeagues;

namespace Qorvanguard.Game.Tests.LiveEvents.Records;

/// <summary>An event record read from its league's configuration: reward lists, tags, variants, the ladder and score routing.</summary>
public sealed class EventRecordTests : PlayerFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each one. The tests
    /// below hook static handlers and do not unhook them, and counts such as crossed.Count rely on
    /// starting with none attached.
    /// </summary>
    public EventRecordTests() => EventData.ResetForTests();

    public override void Dispose()
    {
        EventData.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Renders the five reward lists as one line, so a single comparison also proves that the other
    /// lists stayed unfilled. Limits 2 and 3 in the general list give "general 2/3", and "+fights"
    /// is added when fight progression data exists.
    /// </summary>
    static string Lists(EventData e)
    {
        // A null list prints "-" and an empty one prints nothing, so the expected texts can tell
        // the two apart.
        static string N(List<RwdData>? l) => l == null ? "-" : string.Join("/", l.Select(r => r.limit));
        return "rank " + N(e.rankRewards) + " alliance " + N(e.allianceRewards) + " progress " + N(e.progressRewards) + " general " + N(e.generalRewards)
               + " fight " + N(e.fightRewards) + (e.FightProgressionData != null ? " +fights" : "");
    }

    [Theory]
    // The first key present decides the entry, and an empty list there skips the whole entry.
    [InlineData("{\"milestone\":[],\"rankRewards\":[@1]}", "rank - alliance - progress - general - fight -")]
    [InlineData("{\"milestone\":[@1]}|{\"rankRewards\":[@2]}", "rank 2 alliance - progress - general - fight -")]
    [InlineData("{\"generalRewards\":[@1]}|{\"generalRewards\":[@2,@3]}", "rank - alliance - progress - general 2/3 fight -")]
    [InlineData("{\"alliance\":[@1],\"general\":[@2]}", "rank - alliance 1 progress - general - fight -")]
    [InlineData("{\"progress\":[@1,@3]}", "rank - alliance - progress 1/3 general - fight -")]
    [InlineData("{\"fightRewards\":[@1]}", "rank - alliance - progress - general - fight 1 +fights")]
    [InlineData("{\"rankRewards\":\"@1\"}|{}", "rank - alliance - progress - general - fight -")]
    public void EachRewardEntry_FillsTheListItsFirstPresentKeyNames(string entries, string expected)
    {
        string Fill(string e) => e.Replace("@1", Entry("score;>=;1")).Replace("@2", Entry("score;>=;2")).Replace("@3", Entry("score;>=;3"));
        // The split comes before the fill, so a "|" inside a filled-in reward could not cut an
        // entry in two.
        var record = Record("""{"mode":"EVENT"}""", [.. entries.Split('|').Select(Fill)]);
        Assert.Equal(expected, Lists(record));
    }

    [Fact]
    public void TheGroupBoardLookups_ReportAnEmptyAnswerAsAnError_AndTheMembersBoardsByTheirCount()
    {
        // C becomes the clan board and U the clan members' board, so each lookup has exactly one
        // board it may return.
        var league = League("""{"mode":"ALLIANCE_RIVAL"}""", null, ("C", "c"), ("U", "u"));
        league.bIsGroupingBased = true;
        league.leaderboardConfigs![0].bIsClanBased = true;
        league.leaderboardConfigs[1].bIsClanUserBased = true;
        var record = new EventData(league);
        bool debug = Qorvanguard.Engine.App.IsDebugBuild, logs = KX_ServerLayer.bEnableLogs;
        Qorvanguard.Engine.App.IsDebugBuild = KX_ServerLayer.bEnableLogs = true;
        // The two switches are static and outlive this test, so they are put back even when an
        // assert fails.
        try
        {
            using var log = Qorvanguard.Engine.EngineLog.Capture();
            Assert.Equal(["C"], record.GetLeagueGroupLeaderboards(false)!.Select(b => b.id));
            Assert.Empty(record.GetLeagueGroupLeaderboards(true)!);
            Assert.Equal(["U"], record.GetLeagueGroupUserLeaderboards(false)!.Select(b => b.id));
            var lines = log.Lines.Select(l => (l.Level, l.Text.Contains("Not Found GetLeagueGroupLeaderboards ", StringComparison.Ordinal),
                l.Text.Contains("GetLeagueGroupUserLeaderboards 1", StringComparison.Ordinal))).ToList();
            // The three calls leave two lines in call order: the empty answer logs the error and
            // the members' lookup logs its count of 1. The first lookup, which found its board,
            // logs nothing.
            Assert.Equal([(Qorvanguard.Engine.LogLevel.Error, true, false), (Qorvanguard.Engine.LogLevel.Info, false, true)], lines);
        }
        finally
        {
            Qorvanguard.Engine.App.IsDebugBuild = debug;
            KX_ServerLayer.bEnableLogs = logs;
        }
    }

    [Fact]
    public void AProgressList_SetsTheLadderEnds()
    {
        var record = Ladder();
        // The ladder's milestones are 100, 300 and 600. It starts at 0 and not at the first
        // milestone, and ends at the highest limit.
        Assert.Equal((0.0, 600.0, 600.0, 3), (record.scoreMin, record.scoreMax, record.ScoreMax, record.ProgressRewardsCount));
        Assert.Equal("P", record.progress_lb_id);
        Assert.True(record.IsProgressBased);
    }

    [Theory]
    [InlineData("""{"milestone_lb_tag":"m","ranked_lb_tag":"r"}""", "r", "R")]   // the later key wins
    [InlineData("""{"milestone_lb_tag":"m"}""", "m", "M")]
    [InlineData("""{"ranked_lb_tag":"nowhere"}""", "nowhere", "")]              // no board has that description
    [InlineData("""{"ranked_lb_tag":7}""", null, "")]                            // not a text: no tag
    public void BoardTags_NameBoardsByTheirDescription(string custom, string? tag, string id)
    {
        // The rank reward is needed: a tag whose reward list is missing is not tied to a board, as
        // the next test shows.
        var record = Record(custom, ["{\"rankRewards\":[" + Entry("top;<=;3") + "]}"], ("M", "m"), ("R", "r"));
        Assert.Equal((tag, id), (record.ranked_lb_tag, record.ranked_lb_id));
        // With no tied board the probe uses R, a board the league does have, so an untied record
        // must refuse even that one.
        Assert.Equal(id.Length > 0, record.IsRankedScores(new KX_GameScores { id = id.Length > 0 ? id : "R" }));
    }

    [Fact]
    public void ATagWithoutRewards_IsNotTiedEvenWhenItsBoardExists()
    {
        var record = Record("""{"general_lb_tag":"g"}""", null, ("G", "g"));
        Assert.Equal("", record.general_lb_id);
    }

    /// <summary>
    /// Only the text "1" turns the single fight on here; the text "true" does not. The last row
    /// sets neither key and so checks the defaults, 0 and false.
    /// </summary>
    [Theory]
    [InlineData("""{"minCR":"300","singleFight":"1"}""", 300, true)]
    [InlineData("""{"minCR":300,"singleFight":1}""", 0, false)]        // numbers where texts belong
    [InlineData("""{"minCR":"0","singleFight":"true"}""", 0, false)]
    [InlineData("""{"maxDeltaScore":"12.5"}""", 0, false)]
    public void TextOnlyKeys_ReadTextsAndGiveNothingForOtherKinds(string custom, int minCR, bool single)
    {
        var record = Record(custom);
        Assert.Equal((minCR, single), (record.MinCR, record.IsSingleFight));
    }

    /// <summary>
    /// Each variant is written as cost:currency. In the first row 20 is the lowest and brings Gems
    /// along. In the second the event's own cost of 10 wins, with no currency because it names
    /// none. In the third the lowest is 30 without a currency, which leaves the cost at -1 and does
    /// not fall back to 50 Gold.
    /// </summary>
    [Theory]
    [InlineData("50:Gold,30:,20:Gems", "{}", 20, eCurrency.Gems)]   // the no-currency 30 took over from 50, then 20 beat it
    [InlineData("50:Gold,30:,20:Gems", """{"cost":{"qty":"10"}}""", 10, eCurrency.None)]
    [InlineData("50:Gold,30:", "{}", -1, eCurrency.None)]           // the cheapest has no currency
    public void ABountyWithoutItsOwnCost_TakesTheCheapestVariant(string variants, string modeData, int cost, eCurrency currency)
    {
        // An empty part after the colon leaves the curr key out altogether instead of writing an
        // empty text.
        var list = variants.Split(',').Select(v => v.Split(':')).Select(v =>
            "{\"id\":\"v" + v[0] + "\",\"fightCost\":{" + (v[1].Length > 0 ? "\"curr\":\"" + v[1] + "\"," : "") + "\"qty\":\"" + v[0] + "\"}}");
        var record = Record("{\"mode\":\"BOUNTY\",\"modeData\":" + modeData + ",\"eventDataCollection\":[" + string.Join(",", list) + "]}");
        Assert.Equal((cost, currency), (record.modeData!.cost, record.modeData.costType));
        Assert.Equal(variants.Split(',').Length, record.eventDataList!.Count);
    }

    [Fact]
    public void TheLadder_CrossesOnlyTheMilestonesBetweenTwoScores_AndSavesEachMove()
    {
        var record = Ladder();
        var crossed = new List<(double[] limits, int prev, int next)>();
        int saves = 0;
        EventData.OnProgressLimitCrossed += (e, list, p, n) => crossed.Add(([.. list.Select(r => r.limit)], p, n));
        EventData.EntryWriter = (_, _) => saves++;

        // Starts at score 150 with milestone 0 (100) already reached, so moving to 350 crosses 300
        // alone. The whole ladder then stands at 350/600, about 0.58, and the step from 300 to 600
        // at 50/300, about 0.17.
        record.SetPreviousScore(-1, 150, 0);
        record.UpdateProgress(-1, 350);
        Assert.Equal([300.0], crossed[0].limits);
        Assert.Equal((0, 1, 2), (crossed[0].prev, crossed[0].next, record.CurrentRewardIndex));
        Assert.Equal(350f / 600f, record.Progress, 5);
        Assert.Equal((350f - 300f) / (600f - 300f), record.CurrentRewardProgress, 5);
        Assert.Same(record.progressRewards![2], record.eligibleProgressReward);

        record.UpdateProgress(-1, 350);  // the same score: nothing, no save
        // One write over all the calls so far: setting the previous score writes nothing, and
        // neither does repeating a score.
        Assert.Equal((1, 1), (crossed.Count, saves));

        // From 50 with no milestone reached, the same 350 crosses both 100 and 300 in one event.
        // The static handler also hears this second record, hence crossed[1].
        var fresh = Ladder();
        fresh.SetPreviousScore(-1, 50, -1);
        fresh.UpdateProgress(-1, 350);
        Assert.Equal([100.0, 300.0], crossed[1].limits);
        Assert.Equal(-1, crossed[1].prev);
    }

    /// <summary>
    /// No previous score is set here. 650 lies above all three milestones, yet only 600 is
    /// reported, unlike a move from a known score, which lists each one passed. 650/600 would be
    /// about 1.08, so the progress is held at 1.
    /// </summary>
    [Fact]
    public void AfterAReset_AFirstScoreCrossesOnlyTheHighestMilestoneReached()
    {
        var record = Ladder();
        List<RwdData>? crossed = null;
        EventData.OnProgressLimitCrossed += (_, list, _, _) => crossed = list;
        record.UpdateProgress(-1, 650);
        Assert.Equal([600.0], crossed!.Select(r => r.limit));
        Assert.Equal((1f, 2), (record.Progress, record.ProgressRewardIndex));
        Assert.True(record.AllProgressRewardsTaken);
    }

    /// <summary>
    /// Falling from 350 to 120 puts the reached index back to -1 and the next milestone to 0, even
    /// though 120 is above the first limit of 100. The old score stays readable in prevScore.
    /// </summary>
    [Fact]
    public void ALowerScore_RestartsTheLadderAtItsFirstMilestone()
    {
        var record = Ladder();
        record.SetPreviousScore(-1, 350, 1);
        record.UpdateProgress(-1, 120);
        Assert.Equal((-1, 0, 350.0), (record.ProgressRewardIndex, record.CurrentRewardIndex, record.prevScore));
    }

    [Fact]
    public void TwoMilestonesAtOneScore_CountTheStepAsDone()
    {
        var record = Record("""{"progress_lb_tag":"p"}""",
            ["{\"progressRewards\":[" + Entry("score;>=;100") + "," + Entry("score;>=;100") + "," + Entry("score;>=;300") + "]}"], ("P", "p"));
        // Milestone 0 is reached and the next one has the same limit, so the step is 100 - 100 = 0
        // wide. A plain division would give 0/0; the step must read as complete instead.
        record.SetPreviousScore(-1, 100, 0);
        Assert.Equal(1, record.CurrentRewardIndex);
        Assert.Equal(1f, record.CurrentRewardProgress);
    }

    /// <summary>
    /// A gain above the limit is dropped whole, not cut down to it: 101 against 100 gives 0, while
    /// exactly 100 passes. A limit of 0 or below means no limit.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 100)]
    [InlineData(100, 101, 0)]
    [InlineData(0, 5000, 5000)]
    [InlineData(-3, 5000, 5000)]
    public void AScoreGainAboveTheLimit_AddsNothing(double limit, double gain, double passed)
    {
        var record = new EventData { maxDeltaScore = limit };
        Assert.Equal(passed, record.ValidateDeltaScore(gain));
    }

    [Fact]
    public void GetReward_APaidTopEntryAnswersNone_AndWithoutARankTheScoreEntriesDecide()
    {
        var record = new EventData();
        var top = new RwdData(record, eGameMode.EVENT, Map("{\"cond\":\"top;<=;3\"}"));
        var score = new RwdData(record, eGameMode.EVENT, Map("{\"cond\":\"score;>=;10\"}"));
        var list = new List<RwdData> { top, score };
        // Score 50 and rank 2 satisfy both entries, and the rank entry wins.
        Assert.Same(top, record.GetReward(list, 50, 2, 10));
        // Once the matching rank entry is paid the search ends with null and does not move on to
        // the score entry. That entry is reached only when the rank is unknown, given as -1.
        top.bRewarded = true;
        Assert.Null(record.GetReward(list, 50, 2, 10));
        Assert.Same(score, record.GetReward(list, 50, -1, 10));
        Assert.Null(record.GetReward([], 50, 2, 10));
    }

    [Fact]
    public void ABoardAnswer_SetsTheRewardOfItsTie_AndAForeignBoardStillTellsTheListeners()
    {
        var record = Record("""{"ranked_lb_tag":"r"}""", ["{\"rankRewards\":[" + Entry("top;<=;3") + "," + Entry("top;<>;4|10") + "]}"], ("R", "r"));
        var heard = new List<KX_LeaderboardConfig?>();
        EventData.OnScoreUpdatedEvent += (_, board, _, _) => heard.Add(board);
        // Rank 5 misses "top 3" and falls in the range 4 to 10, so the second reward becomes the
        // eligible one.
        record.UpdateScores(new KX_GameScores { id = "R", you = new KX_GameScore { rank = 5, score = 40 }, totalEntries = 30 }, "t");
        Assert.Same(record.rankRewards![1], record.eligibleRankReward);
        record.UpdateScores(new KX_GameScores { id = "X" }, "t");
        record.UpdateScores(null, "t");
        // Three calls, two notices: the unknown board X is announced with a null board, and a null
        // answer is not announced.
        Assert.Equal(2, heard.Count);
        Assert.Equal("R", heard[0]!.id);
        Assert.Null(heard[1]);
    }

    [Fact]
    public void AMalformedValue_EndsThatLeaguesRead_KeepsWhatCameBefore_AndLogsOnce()
    {
        using var log = Qorvanguard.Engine.EngineLog.Capture();
        // "high" is no number, so reading stops at the priority: the mode is kept and minCR stays
        // 0 instead of 40. The constructor and CopyFrom both meet the bad value, yet the log holds
        // one line for the league.
        var league = League("""{"mode":"PITRUN","priority":"high","minCR":"40"}""");
        var broken = new EventData(league);
        broken.CopyFrom(league);
        var sound = Record("""{"mode":"EVENT","priority":"2","minCR":"40"}""");
        Assert.Equal((eGameMode.PITRUN, 0), (broken.Mode, broken.MinCR));
        Assert.Equal((eGameMode.EVENT, 2, 40), (sound.Mode, sound.Priority, sound.MinCR));
        Assert.Single(log.Texts, l => l.Contains("event league L1", StringComparison.Ordinal));
    }

    [Fact]
    public void Clear_ReleasesWhatTheRecordBuilt_AndKeepsItsLeagueAndBoards()
    {
        var record = Ladder();
        record.UpdateProgress(-1, 350);
        record.Clear();
        // A cleared score and index are -1, meaning unknown, and not 0, which would be a real
        // score and the first milestone.
        Assert.Equal((eGameMode.NONE, -1.0, -1, 0f), (record.Mode, record.Score, record.CurrentRewardIndex, record.Progress));
        Assert.Null(record.progressRewards);
        Assert.Equal(("L1", "P"), (record.LeagueId, record.progress_lb_id));
    }
}

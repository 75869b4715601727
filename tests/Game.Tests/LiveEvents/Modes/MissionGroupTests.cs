/*
 * Follows an allegiance record through the exchange that ranks its two sides, Korvath (the
 * player's) and Meliska. Nothing goes over the network: LeagueRequestSeam writes each board
 * request to a list, and the tests play the server by handing the answers to the record. The own
 * side's board comes first, its answer triggers the request for the other side, and that second
 * answer settles the rank. During play this updates the rank and score; after the league's end it
 * also releases the reward. The constructor sets up the static services this needs, and Dispose
 * clears them.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.LiveEvents.Records;
using Qorvanguard.Game.Tests.Online.Records;
using Qorvanguard.Game.Tests.Player;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Tests.LiveEvents.Modes;

/// <summary>An allegiance event's sides: group boards while playing, the groups' rank, and the side's reward at the league's end, once.</summary>
[Trait("Category", "LiveEventModes")]
public sealed class MissionGroupTests : RecordTest
{
    readonly KX_Player player;
    readonly EventManager manager;
    readonly List<string> requests = [];
    readonly ScriptedClock clock = new();
    readonly EventData record;
    readonly KX_LeaderboardConfig board;

    public MissionGroupTests()
    {
        EventManager.ResetForTests();
        EventData.ResetForTests();
        var facade = new GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        OnlineServices.ServerClock = clock;
        player = new KX_Player { userName = "wren" };
        player.Initialize();
        player.Uploader = (_, _, _) => { };
        SetInstanceForTests(facade, player);
        // Each request becomes one line of kind, board id, limit, extra filters and tag, with "-"
        // for no filters, so a test can compare the whole request as text.
        facade.LeagueRequestSeam = (kind, id, limit, extra, tag) =>
            requests.Add(kind + " " + id + " " + limit + " " + (extra == null ? "-" : string.Join(",", extra.Select(p => p.Key + "=" + p.Value))) + " " + tag);
        GameManager.SaveData = new RecordingSaveHub();
        BalanceData.LoadAll();
        GameManager.PlayerData = new PlayerData();
        Qorvanguard.Game.Liveops.Inbox.Inbox.ResetForTests();
        manager = new EventManager();
        var l = EventContentTests.Read("allegiance");
        l.bIsEligible = true;
        l.Status = KX_LeagueStatus.Started;
        // The player is entered in the league before AddEvent makes the record, and the side is
        // chosen on that record afterwards, so each test starts as a Korvath member.
        player.existingLeagues![l.id] = l.id + "|||";
        record = manager.AddEvent(l, false)!;
        record.SelectGroup("Korvath,6", true);
        board = l.leaderboardConfigs![0];
    }

    public override void Dispose()
    {
        // The record and manager are torn down while the facade and player still exist; the
        // statics they use are cleared after them. One test has already disposed the manager, so
        // its Dispose must bear a second call.
        record.Clear();
        manager.Dispose();
        SetInstanceForTests(null, null);
        Qorvanguard.Game.Liveops.Inbox.Inbox.ResetForTests();
        DropDownNotification.ResetForTests();
        GameManager.SaveData = null;
        GameManager.PlayerData = null;
        BalanceData.ResetForTests();
        EventManager.ResetForTests();
        EventData.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Makes a side's board answer. The total is what ranks the sides; the single row below it
    /// carries the same score.
    /// </summary>
    static KX_GameScores Side(double total, long entries = 5) =>
        new() { id = "allegiance_sides", totalScore = total, totalEntries = entries, global = [new KX_GameScore { userName = "someone", score = total }] };

    [Fact]
    public void WhilePlaying_TheOwnSidesBoardAsksForTheOther_AndTheOthersAnswerRanksTheSides()
    {
        int ranked = 0;
        EventData.OnGroupRankUpdatedEvent += (_, _) => ranked++;
        record.UpdateScores(Side(900), "user.attrib.event_group_id|~|Korvath,6");
        // The tag names the side whose board was asked for, and comes back with the answer. That
        // is how the record tells its own side's total from the other's.
        Assert.Equal(["user allegiance_sides 10 user.attrib.event_group_id=Meliska,6 user.attrib.event_group_id|~|Meliska,6"], requests);
        record.UpdateScores(Side(1200), "user.attrib.event_group_id|~|Meliska,6");
        // 900 against 1200 puts Korvath second. The two answers together raise the rank event
        // once.
        Assert.Equal((2, 900.0, 1), (record.selectedGroupRank, record.selectedGroupScore, ranked));
    }

    [Fact]
    public void AtTheLeaguesEnd_BothSidesAreFetched_ThenTheSidesRewardReachesTheInboxOnce()
    {
        record.IsPaidOnce = true;
        record.league!.Status = KX_LeagueStatus.Completed;
        var entry = new KX_LeagueRewardData { league = record.league, you = new KX_GameScore { rank = 3, score = 40 }, lbConfig = board };
        manager.OnCanProcessRewards([entry]);
        Assert.False(entry.bIsRewarded);   // nothing yet: the sides are ranked first
        // The requests at the league's end use limit 1 and "^~^" in the tag, where those during
        // play use 10 and "|~|", so the two kinds of answer can be told apart.
        Assert.Equal("user allegiance_sides 1 user.attrib.event_group_id=Korvath,6 user.attrib.event_group_id^~^Korvath,6", requests[^1]);
        record.OnGroupBoard(Side(900), "user.attrib.event_group_id^~^Korvath,6");
        Assert.Equal("user allegiance_sides 1 user.attrib.event_group_id=Meliska,6 user.attrib.event_group_id^~^Meliska,6", requests[^1]);
        record.OnGroupBoard(Side(1200), "user.attrib.event_group_id^~^Meliska,6");
        Assert.True(entry.bIsRewarded);
        // The rank reward and the second side's general reward, with the Korvath side's own contents.
        Assert.Equal(2, Qorvanguard.Game.Liveops.Inbox.Inbox.GetAllRewardList()!.Count);
        // Rank 2 pays the general reward at index 1, since the list counts from 0. Being marked as
        // rewarded, it is not given again by the next call.
        Assert.True(record.generalRewards![1].bRewarded);
        Assert.False(record.GiveGroupReward());
    }

    [Fact]
    public void AReplacedManagersRecord_NoLongerHearsTheSideBoardsItAskedFor()
    {
        record.IsPaidOnce = true;
        record.league!.Status = KX_LeagueStatus.Completed;
        // Leaves the evaluation open, with the Korvath board requested and its answer still to
        // come.
        record.ProcessGroupRewards([], board);
        int before = requests.Count;
        manager.Dispose();
        // The next start's manager asks for the same board under the same tag: only its own record may answer.
        RaiseGameScoresForTests(Side(900), "user.attrib.event_group_id^~^Korvath,6");
        // A record still listening would have answered the Korvath board by asking for Meliska's,
        // adding a request. Disposing the manager also ends the open evaluation.
        Assert.Equal(before, requests.Count);
        Assert.False(record.bProcessingGroupRewards);
    }

    [Fact]
    public void AFailedSideBoard_EndsTheEvaluationWithoutAReward_AndALaterOneRuns()
    {
        record.IsPaidOnce = true;
        record.league!.Status = KX_LeagueStatus.Completed;
        record.ProcessGroupRewards([], board);
        // The failure arrives under the tag of the own side's request, before the other side was
        // asked for. With no rank known, GiveGroupReward has nothing to give.
        record.OnGroupBoardFailed(-1, "offline", "user.attrib.event_group_id^~^Korvath,6");
        Assert.False(record.bProcessingGroupRewards);
        Assert.False(record.GiveGroupReward());
        int before = requests.Count;
        record.ProcessGroupRewards([], board);
        // Exactly one new request shows that the evaluation starts over with the first board. A
        // processing flag left set by the failure could block it.
        Assert.Equal(before + 1, requests.Count);
    }
}

using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.LiveEvents.Records;
using Qorvanguard.Game.Tests.Online.Records;
using Qorvanguard.Game.Tests.Player;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Tests.LiveEvents.Manager;

/// <summary>
/// The manager's second half: boards asked for by their rules, accepted fight results moving the ladder and paying
/// each crossed milestone once, and completed leagues' rewards reaching the inbox with one notice per event.
/// </summary>
[Trait("Category", "LiveEvents")]
public sealed class EventResultTests : RecordTest
{
    readonly KX_Player player;
    readonly KX_AsyncMultiplayer facade;
    readonly EventManager manager;
    readonly List<string> requests = [];
    readonly RecordingSaveHub saves = new();
    readonly ScriptedClock clock = new();

    public EventResultTests()
    {
        EventManager.ResetForTests();
        EventData.ResetForTests();
        OnlineServices.ServerClock = clock;
        facade = new GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        player = new KX_Player { userName = "wren" };
        player.Initialize();
        player.Uploader = (_, _, _) => { };
        SetInstanceForTests(facade, player);
        facade.LeagueRequestSeam = (kind, id, limit, extra, tag) =>
            requests.Add(kind + " " + id + " " + limit + " " + (extra == null ? "-" : string.Join(",", extra.Select(p => p.Key + "=" + p.Value))) + " " + tag);
        GameManager.SaveData = saves;
        Qorvanguard.Game.Rules.BalanceData.LoadAll();
        GameManager.PlayerData = new PlayerData();
        var gacha = new NewGachaCalculation();
        foreach (var name in new[] { "SILVER_EVENT_CHEST", "GOLD_EVENT_CHEST", "PLATINUM_EVENT_CHEST", "DIAMOND_EVENT_CHEST" })
            gacha._gachaContainers.Add(new NewGachaContainer { name = name });
        RewardServices.NewGacha = gacha;
        RewardServices.CreateChestManager();
        Qorvanguard.Game.Liveops.Inbox.Inbox.ResetForTests();
        manager = new EventManager();
    }

    public override void Dispose()
    {
        manager.Dispose();
        SetInstanceForTests(null, null);
        RewardServices.ResetForTests();
        Qorvanguard.Game.Liveops.Inbox.Inbox.ResetForTests();
        DropDownNotification.ResetForTests();
        GameManager.SaveData = null;
        GameManager.PlayerData = null;
        Qorvanguard.Game.Rules.BalanceData.ResetForTests();
        EventManager.ResetForTests();
        EventData.ResetForTests();
        base.Dispose();
    }

    EventData Entered(string fixture)
    {
        var l = EventContentTests.Read(fixture);
        l.bIsEligible = true;
        l.Status = KX_LeagueStatus.Started;
        l.timeRemaining = 3600;
        player.existingLeagues![l.id] = l.id + "|||";
        var record = manager.AddEvent(l, false)!;
        Assert.True(manager.SelectEvent(record, null));
        return record;
    }

    int Chests(eChestType type) => GameManager.ChestManager!.GetChestCount(type);

    [Fact]
    public void AWonEventSession_MovesTheLadderFrom50To350_AndPaysThe100And300ChestsOnce()
    {
        var record = Entered("event");
        record.SetPreviousScore(-1, 50, -1);
        manager.OnSendSessionSuccess(new KX_Session { from_score = 300 }, 0, "ClearScore|" + record.LeagueId);
        Assert.Equal((350.0, 1, true), (record.Score, record.ProgressRewardIndex, record.IsPlayed));
        Assert.Equal((1, 1, 0), (Chests(eChestType.SILVER_EVENT_CHEST), Chests(eChestType.GOLD_EVENT_CHEST), Chests(eChestType.PLATINUM_EVENT_CHEST)));
        // The events screen may hand the same crossing over again: nothing is paid twice.
        record.SetPreviousScore(-1, 50, -1);
        record.UpdateProgress(-1, 350);
        Assert.Equal((1, 1), (Chests(eChestType.SILVER_EVENT_CHEST), Chests(eChestType.GOLD_EVENT_CHEST)));
        // Its boards were asked for again: 10 top entries and 3 either side, the stated defaults.
        Assert.Contains(requests, r => r.StartsWith("nearby event_progress ", StringComparison.Ordinal));
        Assert.Contains(requests, r => r.StartsWith("nearby event_ranked ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("other", false)]
    [InlineData("", false)]
    [InlineData("fixture_event", true)]
    public void OnlyTheCurrentEventsResult_Counts(string tag, bool counted)
    {
        var record = Entered("event");
        manager.OnSendSessionSuccess(new KX_Session { from_score = 120 }, 0, tag);
        Assert.Equal(counted, record.IsPlayed);
        Assert.Equal(counted ? 120.0 : 0.0, record.Score);
    }

    [Fact]
    public void AReplaceBoard_TakesTheSessionsScore()
    {
        var record = Entered("bounty");
        record.SetPreviousScore(-1, 2, 0);
        manager.OnSendSessionSuccess(new KX_Session { from_score = 4 }, 0, record.LeagueId);
        Assert.Equal(4.0, record.Score);
    }

    static KX_LeagueRewardData Standing(EventData record, long rank, double score, long entries, int board = 0)
    {
        var c = record.league!.leaderboardConfigs![board];
        c.totalEntries = entries;
        return new KX_LeagueRewardData { league = record.league, you = new KX_GameScore { rank = rank, score = score }, lbConfig = c };
    }

    [Fact]
    public void TwoEndedLeagues_ReachTheInboxWithOneEventAndOneNoticeEach_AndTheSaveIsForcedFirst()
    {
        int heard = 0;
        EventManager.OnInboxRewardsAdded += () => heard++;
        var first = Entered("event");
        var second = Entered("offers");
        var bounty = Entered("bounty");
        foreach (var r in new[] { first, second, bounty }) r.IsPaidOnce = true;
        var entries = new List<KX_LeagueRewardData> { Standing(first, 1, 900, 40, 1), Standing(second, 4, 300, 40), Standing(bounty, 1, 5, 40) };
        manager.OnCanProcessRewards(entries);
        Assert.Equal(1, heard);
        Assert.Equal([true, true, false], entries.Select(e => e.bIsRewarded));
        Assert.Equal(2, Qorvanguard.Game.Liveops.Inbox.Inbox.GetAllRewardList()!.Count);
        Assert.Equal(2, DropDownNotification.PendingCount);
        Assert.Equal(1, saves.ForcedLocal);
        // A second pass over the same standings pays nothing more.
        manager.OnCanProcessRewards(entries);
        Assert.Equal((1, 2), (heard, Qorvanguard.Game.Liveops.Inbox.Inbox.GetAllRewardList()!.Count));
    }

    [Fact]
    public void AnUnpaidEntry_IsNotRewarded_AndAClanEventsRankRewardIsTaggedSo()
    {
        var clan = Entered("alliance_event");
        var entry = Standing(clan, 1, 500, 10);
        manager.OnCanProcessRewards([entry]);
        Assert.False(entry.bIsRewarded);
        clan.IsPaidOnce = true;
        manager.OnCanProcessRewards([entry]);
        Assert.True(entry.bIsRewarded);
        Assert.Equal("AllianceReward", clan.allianceRewards![0].Tag);
    }
}

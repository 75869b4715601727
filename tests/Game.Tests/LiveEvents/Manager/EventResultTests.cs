using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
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
    /// <summary>
    /// Each board or league request as one line of text: kind, id, limit, extra parameters and tag,
    /// parted by spaces. Tests match whole lines or their beginnings, so the order of these parts
    /// matters.
    /// </summary>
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
        // Uploads do nothing here, so changes to the player's data stay in memory.
        player.Uploader = (_, _, _) => { };
        SetInstanceForTests(facade, player);
        // Requests are written down instead of sent. Missing extra parameters appear as "-",
        // present ones as key=value pairs joined by commas.
        facade.LeagueRequestSeam = (kind, id, limit, extra, tag) =>
            requests.Add(kind + " " + id + " " + limit + " " + (extra == null ? "-" : string.Join(",", extra.Select(p => p.Key + "=" + p.Value))) + " " + tag);
        GameManager.SaveData = saves;
        Qorvanguard.Game.Rules.BalanceData.LoadAll();
        GameManager.PlayerData = new PlayerData();
        var gacha = new NewGachaCalculation();
        // The containers bear the names of the chest types that the milestones pay out and the
        // tests count.
        foreach (var name in new[] { "SILVER_EVENT_CHEST", "GOLD_EVENT_CHEST", "PLATINUM_EVENT_CHEST", "DIAMOND_EVENT_CHEST" })
            gacha._gachaContainers.Add(new NewGachaContainer { name = name });
        RewardServices.NewGacha = gacha;
        RewardServices.CreateChestManager();
        Qorvanguard.Game.Liveops.Inbox.Inbox.ResetForTests();
        // Created last, once the facade, player, balance data and reward services it works with
        // are in place.
        manager = new EventManager();
    }

    public override void Dispose()
    {
        // The manager goes first, while the services it uses still exist; disposing it also ends
        // its listening to the facade's notices.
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

    /// <summary>
    /// Registers a running league the player has already entered and makes it the current event.
    /// The existingLeagues entry must be there before AddEvent, since it is what marks the league
    /// as entered. Calling this again moves the selection to the newer event, while the earlier
    /// records stay registered.
    /// </summary>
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
        // Puts the ladder at 50 before the session, so that its 300 points cross both the 100 and
        // the 300 milestone.
        record.SetPreviousScore(-1, 50, -1);
        // The score adds up: 50 + 300 = 350. The tag carries the league id behind a prefix, and
        // the manager still finds the event. The reward index counts from zero, so 1 means that
        // two milestones have been reached.
        manager.OnSendSessionSuccess(new KX_Session { from_score = 300 }, 0, "ClearScore|" + record.LeagueId);
        Assert.Equal((350.0, 1, true), (record.Score, record.ProgressRewardIndex, record.IsPlayed));
        Assert.Equal((1, 1, 0), (Chests(eChestType.SILVER_EVENT_CHEST), Chests(eChestType.GOLD_EVENT_CHEST), Chests(eChestType.PLATINUM_EVENT_CHEST)));
        // The events screen may hand the same crossing over again: nothing is paid twice.
        record.SetPreviousScore(-1, 50, -1);
        // Replays the climb from 50 to 350. The chest counts stay at one each because the record
        // remembers which milestones it has paid, not merely the last score.
        record.UpdateProgress(-1, 350);
        Assert.Equal((1, 1), (Chests(eChestType.SILVER_EVENT_CHEST), Chests(eChestType.GOLD_EVENT_CHEST)));
        // Its boards were asked for again: 10 top entries and 3 either side, the stated defaults.
        Assert.Contains(requests, r => r.StartsWith("nearby event_progress ", StringComparison.Ordinal));
        // The blank after the board's name makes the match cover the whole id.
        Assert.Contains(requests, r => r.StartsWith("nearby event_ranked ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The tag decides whether a session belongs to the selected event. A foreign or empty tag must
    /// leave both the played mark and the score alone, or another mode's result would move this
    /// ladder.
    /// </summary>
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
        // This board replaces its score, so the result is 4; adding it to the earlier 2 would give
        // 6.
        manager.OnSendSessionSuccess(new KX_Session { from_score = 4 }, 0, record.LeagueId);
        Assert.Equal(4.0, record.Score);
    }

    /// <summary>
    /// Builds the reward entry for one board of the record's league. The entry count is written
    /// into the league's own board configuration, so it remains changed for later reads of the same
    /// record.
    /// </summary>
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
        // The paid mark is a condition for rewards; without it an entry is passed over whatever
        // its rank.
        foreach (var r in new[] { first, second, bounty }) r.IsPaidOnce = true;
        // The third entry is paid and ranked first, and still earns nothing, so a pass must judge
        // each entry separately.
        var entries = new List<KX_LeagueRewardData> { Standing(first, 1, 900, 40, 1), Standing(second, 4, 300, 40), Standing(bounty, 1, 5, 40) };
        manager.OnCanProcessRewards(entries);
        // One event covers the whole pass, however many leagues were rewarded, while inbox entries
        // and drop-down notices come one per rewarded league.
        Assert.Equal(1, heard);
        Assert.Equal([true, true, false], entries.Select(e => e.bIsRewarded));
        Assert.Equal(2, Qorvanguard.Game.Liveops.Inbox.Inbox.GetAllRewardList()!.Count);
        Assert.Equal(2, DropDownNotification.PendingCount);
        // The two rewarded leagues share a single forced local save.
        Assert.Equal(1, saves.ForcedLocal);
        // A second pass over the same standings pays nothing more.
        manager.OnCanProcessRewards(entries);
        // The same entries go in again, and neither the event count nor the inbox grows, so
        // standings delivered twice are harmless to the player's balance.
        Assert.Equal((1, 2), (heard, Qorvanguard.Game.Liveops.Inbox.Inbox.GetAllRewardList()!.Count));
    }

    /// <summary>
    /// The same entry is offered twice. The refusal while unpaid must not use it up, so that it can
    /// still be rewarded once the paid mark is set.
    /// </summary>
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

    // ---- league notices, groups and the rival war ----

    static KX_League Running(string fixture)
    {
        var l = EventContentTests.Read(fixture);
        l.bIsEligible = true;
        l.Status = KX_LeagueStatus.Started;
        l.timeRemaining = 3600;
        return l;
    }

    /// <summary>The clan's rival war as the player saved it: paid, with or without entered defenders, in group G7.</summary>
    EventData RivalWar(bool defenders)
    {
        // The clan, the entered mark and the saved text are all set before AddEvent, which
        // restores the record from them. The saved group is G7, and the presence of charList is
        // what makes the clan count as taking part.
        player.clan = new KX_Clan { id = "C1", name = "Emberwatch" };
        var l = Running("alliance_rival");
        player.existingLeagues![l.id] = l.id + "|||";
        var charList = defenders ? "\"charList\":\"" + (int)Qorvanguard.Game.Rules.Characters.ePlayerCharacter.Korvath + "|3|0,\"," : "";
        player.existingEventsData![l.id] = "2~{" + charList + "\"data\":\"" + l.id + "^1^-1^^^G7^\"}~1796090000";
        return manager.AddEvent(l, false)!;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARestoredRivalWarTheClanFights_AsksForItsGroup_AndReadsTheClanBoardOfItsSavedGroup(bool defenders)
    {
        var record = RivalWar(defenders);
        Assert.Equal((defenders, "G7"), (record.allianceRivalData!.IsParticipated, record.allianceRivalData.groupID));
        // Both requests depend on participation: with no saved defenders, neither the group nor
        // the clan board is asked for.
        Assert.Equal(defenders, requests.Contains("group fixture_alliance_rival 0 - " + AllianceRivalData.GroupInfoTag));
        // The group is not known yet: the clan board is read in the saved group, as many rows as a group holds.
        Assert.Equal(defenders, requests.Exists(r => r.StartsWith("page rival_clans 4 user.groups.clan.segment.segment_id=G7 ", StringComparison.Ordinal)));
    }

    [Fact]
    public void AGroupAnswer_GivesTheRecordItsGroup_AndTheRivalWarItsClans()
    {
        var record = RivalWar(true);
        var league = record.league!;
        // A league without its group keeps the configured size.
        manager.OnGetLeagueGroupSuccess(null, league, "Event_GroupInfo");
        Assert.Equal((4, null, "G7"), (record.GroupCount, record.GroupID, record.allianceRivalData!.groupID));
        league.groupInfo = new KX_LeagueGroup
        {
            id = "G9", bIsClanBased = true,
            clanList = [new KX_Clan { id = "C1" }, new KX_Clan { id = "C2" }, new KX_Clan { id = "C3" }],
        };
        // The size now comes from the clans listed, 3 instead of the configured 4, and the record
        // and its war data both move from the saved group to G9.
        manager.OnGetLeagueGroupSuccess(league.groupInfo, league, "Event_GroupInfo");
        Assert.Equal((3, "G9"), (record.GroupCount, record.GroupID));
        Assert.Equal(("G9", 3), (record.allianceRivalData.groupID, record.allianceRivalData.groupCount));
        // An answer for a league without a record changes nothing.
        var other = Running("event");
        other.id = "elsewhere";
        // The answer carries a real group, but its league is not registered, and the manager must
        // not create a record for it.
        manager.OnGetLeagueGroupSuccess(league.groupInfo, other, null);
        Assert.Null(manager.GetEventWRTLeagueID("elsewhere"));
    }

    /// <summary>
    /// Two notices report the same ending, first the status change and then the completed list.
    /// Listeners hear of it once, whether or not the clan fought, while the reward check is asked
    /// for only when it did.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRivalWarsEnd_IsHeardOnce_AndAWarTheClanFoughtAsksForItsRewardCheck(bool defenders)
    {
        var record = RivalWar(defenders);
        record.allianceRivalData!.AllianceGameScores = new KX_GameScores { id = "rival_clans" };
        int ended = 0;
        // Counts just the calls that carry this record together with its own war data. It is a
        // named function so that the same handler can be removed from the static event in the
        // finally block.
        void OnEnded(EventData e, AllianceRivalData d) { if (e == record && d == record.allianceRivalData) ended++; }
        AllianceRivalData.OnAllianceRivalEventCompleted += OnEnded;
        try
        {
            var league = record.league!;
            league.Status = KX_LeagueStatus.Completed;
            league.name = "Rival Clans, ended";
            manager.OnLeagueStatusChanged(league, KX_LeagueStatus.Started, KX_LeagueStatus.Completed, null);
            Assert.Equal(defenders, requests.Contains("info fixture_alliance_rival 0 - " + rewardsTag + ";fixture_alliance_rival;rival_clans"));
            // Emptied so that the last assertion sees only what the completed notice itself asks
            // for.
            requests.Clear();
            manager.OnLeaguesCompleted(null, [league], null);
            Assert.Equal(1, ended);
            Assert.Equal("Rival Clans, ended", record.league!.name);
            Assert.DoesNotContain(requests, r => r.StartsWith("info ", StringComparison.Ordinal));
        }
        finally { AllianceRivalData.OnAllianceRivalEventCompleted -= OnEnded; }
    }

    [Fact]
    public void ARivalWarsLeagueReward_SettlesTheWar_ItsDefendersFreedAndItsEntryDropped()
    {
        var record = RivalWar(true);
        record.IsPaidOnce = true;
        int rewarded = 0;
        void OnRewarded(AllianceRivalData d) { if (d == record.allianceRivalData) rewarded++; }
        AllianceRivalData.OnAllianceRivalRewarded += OnRewarded;
        try
        {
            // Board 2 is the members board of the war.
            var entry = Standing(record, 1, 40, 12, board: 2);
            manager.OnCanProcessRewards([entry]);
            Assert.True(entry.bIsRewarded);
            Assert.Single(Qorvanguard.Game.Liveops.Inbox.Inbox.GetAllRewardList()!);
            Assert.Equal(1, rewarded);
            // Settling the war empties the defender list, so those characters are no longer bound
            // to it.
            Assert.False(record.allianceRivalData!.IsCharacterListAvailable);
            // The saved entry may be removed or left as an empty text; either counts as dropped.
            Assert.False(player.existingEventsData!.TryGetValue(record.LeagueId!, out var saved) && saved.Length > 0);
        }
        finally { AllianceRivalData.OnAllianceRivalRewarded -= OnRewarded; }
    }

    [Theory]
    [InlineData(50, 50)]
    [InlineData(0, 30)]       // a clan record without its size
    [InlineData(-1, 30)]      // not in a clan
    public void TheClanMemberBoard_AsksForEveryMemberOfThePlayersClan(int memberMax, int asked)
    {
        var record = RivalWar(true);
        // Sets the clan the facade knows, which is separate from the player.clan given in
        // RivalWar. A row of -1 stands for no clan at all, and there, as with a size of 0, the
        // request falls back to 30 rows.
        if (memberMax >= 0) facade.SetClanForTests(new KX_Clan { id = "C1", name = "Emberwatch", memberMax = memberMax });
        else facade.SetClanForTests(null);
        record.league!.groupInfo = new KX_LeagueGroup { id = "G9", bIsClanBased = true, clanList = [new KX_Clan { id = "C1" }] };
        // The members board read within the war's clan group.
        record.league.leaderboardConfigs![2].bIsClanGroupBased = true;
        // Restoring the war has already sent requests, so they are cleared before the boards are
        // asked for.
        requests.Clear();
        manager.GetLeaderboards(record, null);
        Assert.Contains(requests, r => r.StartsWith("user rival_members " + asked + " ", StringComparison.Ordinal));
    }

    [Fact]
    public void PolledNotices_TakeInNewLeagues_AndTellTheScreensOncePerNotice()
    {
        int added = 0;
        EventManager.OnEventsAdded += () => added++;
        var pit = Running("pitrun");
        // Two new leagues in one notice raise the event once. The upcoming league's notice raises
        // it again, which makes 2 events for 3 records.
        manager.OnLeaguesStarted(null, [Running("event"), pit], null);
        var upcoming = Running("offers");
        upcoming.Status = KX_LeagueStatus.UpComing;
        manager.OnLeaguesUpcoming(null, [upcoming], null);
        Assert.Equal((2, 3), (added, manager.Count));
        Assert.Contains(manager.GetEventWRTLeagueID(upcoming.id)!, manager.UpdateRegisteredEvents);
        // Leagues the player entered are no news.
        foreach (var l in new[] { pit, upcoming }) player.existingLeagues![l.id] = l.id + "|||";
        manager.OnLeaguesStarted(null, [pit], null);
        manager.OnLeaguesUpcoming(null, [upcoming], null);
        Assert.Equal(2, added);
        // The facade's notice reaches the manager, and no longer once it is replaced.
        RaiseLeaguesStartedForTests([Running("bounty")]);
        // Disposing drops the records and the subscription, so the next notice leaves the event
        // count at 3 and the manager empty.
        manager.Dispose();
        RaiseLeaguesStartedForTests([Running("sprint")]);
        Assert.Equal((3, 0), (added, manager.Count));
    }
}

/*
 * Exercises the squad manager against rival leagues registered with a real EventManager, checking
 * both its state and the requests it makes. The constructor installs a player in clan C1, the
 * facade and both managers in static slots, and points RequestSeam at the sent list, so a request
 * shows up there as a line of text. War then registers a league in a chosen status, and a test
 * calls the manager and compares its properties or the collected lines. The slots are static, so
 * Dispose has to empty them before another test builds its own world.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.LiveEvents.Records;
using Qorvanguard.Game.Tests.Online.Records;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Tests.Alliance.Rival;

/// <summary>The squad manager's choices over the event manager's rival leagues, its requests taken as text.</summary>
[Trait("Category", "AllianceRival")]
public sealed class RivalManagerTests : RecordTest
{
    readonly KX_Player player;
    readonly EventManager events;
    readonly AllianceSquadManager manager;
    readonly List<string> sent = [];
    readonly KX_AsyncMultiplayer facade;

    /// <summary>
    /// Leftover static state is cleared first, then the player and the event manager are put in
    /// place before the squad manager is built. RequestSeam is set ahead of that construction, so a
    /// request made while constructing would be caught as well.
    /// </summary>
    public RivalManagerTests()
    {
        EventManager.ResetForTests();
        EventData.ResetForTests();
        // Event entries that would be written are dropped here, because these tests look at
        // requests and not at saved text.
        EventData.EntryWriter = (_, _) => { };
        facade = new GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        player = new KX_Player { userName = "wren" };
        player.Initialize();
        player.clan = new KX_Clan { id = "C1", name = "Emberwatch", memberMax = 12 };
        SetInstanceForTests(facade, player);
        events = new EventManager();
        GameManager.EventManager = events;
        AllianceSquadManager.ClearReady();
        AllianceSquadManager.RequestSeam = sent.Add;
        manager = new AllianceSquadManager();
    }

    /// <summary>
    /// The squad manager goes first, while the seam, the event manager and the facade it works with
    /// are still in place; the static slots are emptied after it.
    /// </summary>
    public override void Dispose()
    {
        manager.Dispose();
        AllianceSquadManager.RequestSeam = null;
        AllianceSquadManager.ClearReady();
        GameManager.EventManager = null;
        events.Dispose();
        facade.UnRegisterEventHandlers();
        SetInstanceForTests(null, null);
        EventManager.ResetForTests();
        EventData.ResetForTests();
        LocalizedText.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Registers the shared alliance_rival fixture under its own id. The clock is made to agree
    /// with the status: -1 seconds left for a completed league, 3600 for the others.
    /// </summary>
    EventData War(string id, KX_LeagueStatus status)
    {
        var l = EventContentTests.Read("alliance_rival");
        l.id = id;
        l.bIsEligible = true;
        l.Status = status;
        l.timeRemaining = status == KX_LeagueStatus.Completed ? -1 : 3600;
        return events.AddEvent(l, false)!;
    }

    [Fact]
    public void Without_a_clan_nothing_is_selected_nothing_is_asked_and_the_manager_stays_unready()
    {
        War("R1", KX_LeagueStatus.Started);
        // A started, eligible war is present, so the missing clan is what must stop the selection
        // and the later calls.
        player.clan = null;
        Assert.False(manager.InitRivalEvent());
        manager.Initialize();
        manager.Participate();
        Assert.Equal((false, false, false, null), (AllianceSquadManager.IsReady, manager.IsParticipatedInRival, manager.HasRivalData, manager.SelectedEvent));
        Assert.Empty(sent);
    }

    [Fact]
    public void A_completed_war_is_passed_over_for_the_coming_one_which_the_clan_then_enters()
    {
        // The completed league is added first, so a manager that simply took the first one would
        // pick R1 and fail.
        War("R1", KX_LeagueStatus.Completed);
        var coming = War("R2", KX_LeagueStatus.UpComing);
        Assert.True(manager.InitRivalEvent());
        Assert.Same(coming, manager.SelectedEvent);
        Assert.Same(coming.allianceRivalData, manager.RivalData);
        manager.Participate();
        Assert.Contains("group " + AllianceSquadManager.TagNewParticipation, sent);
    }

    /// <summary>
    /// The saved text reads league, group, board, count, parted by bars. R2 in first place matches
    /// the war and nothing is asked; R9 names another league and null leaves the clan without a
    /// text, so both lead to a request.
    /// </summary>
    [Theory]
    [InlineData("R2|G1|R2-rival_clans|3", false)]
    [InlineData("R9|G1|R9-rival_clans|3", true)]
    [InlineData(null, true)]
    public void The_participation_text_is_written_only_when_the_clans_text_does_not_name_the_league(string? saved, bool asked)
    {
        var war = War("R2", KX_LeagueStatus.Started);
        manager.InitRivalEvent();
        var rival = manager.RivalData!;
        rival.characterDataList!.Add(new CharacterData { charID = Qorvanguard.Game.Rules.Characters.ePlayerCharacter.Korvath, level = 1, index = 0 });
        Assert.True(rival.IsParticipated);
        if (saved != null) player.clan!.savedData![AllianceSquadManager.RivalDataKey] = saved;
        // Selecting the event may already have asked for something, so the list is emptied to
        // leave just what UpdateRivalData sends.
        sent.Clear();
        Assert.Equal(asked, manager.UpdateRivalData());
        Assert.Equal(asked ? ["saved " + AllianceSquadManager.TagRivalParticipation] : [], sent);

        rival.groupID = "G1";
        rival.groupCount = 3;
        manager.SendRivalData();
        // The board written is the league's board that is both clan based and group based, or an
        // empty field when the league has none.
        var board = war.league!.leaderboardConfigs!.Find(c => c.bIsClanBased && c.bIsLeagueGroupBased)?.id ?? "";
        Assert.Equal("write RivalData=R2|G1|" + board + "|3", sent[^1]);
    }

    /// <summary>
    /// With group G1, board B1 and count 4, the request asks B1 for 4, filtered to segment G1; a
    /// count of 0 becomes 10. Three fields, or an empty group, give no request.
    /// </summary>
    [Theory]
    [InlineData("R2|G1|B1|0", "board B1 10 user.groups.clan.segment.segment_id=G1 RivalData")]
    [InlineData("R2|G1|B1|4", "board B1 4 user.groups.clan.segment.segment_id=G1 RivalData")]
    [InlineData("R2|G1|B1", null)]
    [InlineData("R2||B1|4", null)]
    public void The_history_reads_the_clans_text_and_a_count_below_one_asks_for_ten(string text, string? asked)
    {
        player.clan!.savedData![AllianceSquadManager.RivalDataKey] = text;
        manager.GetRivalHistory();
        Assert.Equal(asked == null ? [] : [asked], sent);
    }

    /// <summary>
    /// At rank 1 the clan is the winner and the shorter text takes its name and score. At rank 3
    /// the longer one takes the winner's name and score, then the clan's own name, rank and score.
    /// </summary>
    [Theory]
    [InlineData(1, "BODY_USER Emberwatch 40")]
    [InlineData(3, "BODY Stoneharbor 90 Emberwatch 3 40")]
    public void The_finished_wars_message_names_the_winner_and_the_clans_own_place(long rank, string body)
    {
        LocalizedText.Lookup = k => k switch
        {
            "k_WIN_MSG_TITLE" => "TITLE {0}", "k_WIN_MSG_BODY_USER" => "BODY_USER {0} {1}", "k_WIN_MSG_BODY" => "BODY {0} {1} {2} {3} {4}", _ => k,
        };
        var you = new KX_GameScore { name = "Emberwatch", rank = rank, score = 40 };
        var first = rank == 1 ? you : new KX_GameScore { name = "Stoneharbor", rank = 1, score = 90 };
        var m = AllianceSquadManager.FinishedMessage(new KX_GameScores { you = you, global = [first, you] })!.Value;
        Assert.Equal(("TITLE " + first.name, body), (m.title, m.body));
        // An empty board has no winner to name, so there is no message at all.
        Assert.Null(AllianceSquadManager.FinishedMessage(new KX_GameScores { you = you, global = [] }));
    }

    [Fact]
    public void After_two_restarts_one_manager_listens()
    {
        var first = AllianceSquadManager.Replace(null);
        var second = AllianceSquadManager.Replace(first);
        var third = AllianceSquadManager.Replace(second);
        // Each Replace must unhook the manager it is handed; otherwise one event would be handled
        // by several managers after a restart.
        Assert.Equal((false, false, true), (first.IsSubscribed, second.IsSubscribed, third.IsSubscribed));
        third.Dispose();
        Assert.False(third.IsSubscribed);
    }
}

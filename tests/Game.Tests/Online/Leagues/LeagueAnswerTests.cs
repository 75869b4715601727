/*
 * Checks how the facade turns the backend's league answers into its own static events. The
 * constructor installs a facade and a player as the shared instance, registers the facade's
 * handlers, then subscribes the recorders below. A test raises a backend event by name through
 * Hub.Leagues, the facade handles it, and the recorders keep what came out in heard, info and
 * joined. The final test calls the lookups directly instead. Instance, clock, preferences and
 * events are static, so Dispose has to undo them or they would reach later tests.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Tests.Online.Records;
using Status = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_LeagueStatus;
using Hub = Qorvanguard.Game.Backend.Nimbrel.Events;

namespace Qorvanguard.Game.Tests.Online.Leagues;

/// <summary>What the facade raises for the backend's league answers: the list, the details, the join; and its league lookups.</summary>
[Trait("Category", "OnlineLeagues")]
public sealed class LeagueAnswerTests : RecordTest
{
    const long Now = 1_900_000_000;
    readonly KX_AsyncMultiplayer facade;
    readonly KX_Player player;
    /// <summary>
    /// One log for both directions: requests caught by the seam and list or detail answers raised
    /// by the facade, so a test has to filter it before comparing.
    /// </summary>
    readonly List<string> heard = [];
    KX_League? info;
    (KX_LeagueGroup? Group, KX_League? League)? joined;

    public LeagueAnswerTests()
    {
        KX_AsyncMultiplayer.SetTimeForTests(Now);
        Prefs.DeleteAll();
        facade = new GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        player = new KX_Player { userName = "wren" };
        player.Initialize();
        // An upload the player starts through this delegate goes nowhere, so tests can change his
        // maps without a backend.
        player.Uploader = (_, _, _) => { };
        KX_AsyncMultiplayer.SetInstanceForTests(facade, player);
        facade.LeagueRequestSeam = (kind, id, _, _, tag) => heard.Add(kind + " " + id + " " + tag);
        // Without this step the facade would not hear what the tests raise on Hub.Leagues.
        facade.RegisterEventHandlers();
        KX_AsyncMultiplayer.OnGetRunningLeaguesSuccessEvent += OnRunning;
        KX_AsyncMultiplayer.OnGetFutureLeaguesSuccessEvent += OnFuture;
        KX_AsyncMultiplayer.OnGetLeagueInfoSuccessEvent += OnInfo;
        KX_AsyncMultiplayer.OnGetLeagueGroupSuccessEvent += OnGroup;
    }

    void OnRunning(KX_Leagues? all, List<KX_League>? added, string? tag) => heard.Add("running " + (added == null ? "null" : added.Count.ToString()) + " " + tag);
    void OnFuture(KX_Leagues? all, List<KX_League>? added, string? tag) => heard.Add("future " + (added == null ? "null" : added.Count.ToString()) + " " + tag);
    void OnInfo(KX_League? league, string? tag) { info = league; heard.Add("info " + league?.id + " " + tag); }
    void OnGroup(KX_LeagueGroup? group, KX_League? league, string? tag) => joined = (group, league);

    public override void Dispose()
    {
        KX_AsyncMultiplayer.OnGetRunningLeaguesSuccessEvent -= OnRunning;
        KX_AsyncMultiplayer.OnGetFutureLeaguesSuccessEvent -= OnFuture;
        KX_AsyncMultiplayer.OnGetLeagueInfoSuccessEvent -= OnInfo;
        KX_AsyncMultiplayer.OnGetLeagueGroupSuccessEvent -= OnGroup;
        KX_AsyncMultiplayer.SetInstanceForTests(null, null);
        KX_AsyncMultiplayer.SetTimeForTests(0);
        Prefs.DeleteAll();
        base.Dispose();
    }

    /// <summary>A running league of the backend; with no platform configuration it is valid for no device.</summary>
    static NBLeague League(string id, long remaining = 5000)
    {
        // The times are built around the fixed clock: by default the league began 100 seconds
        // before Now and ends 5000 after it. With remaining at 0 or below, the end falls 10
        // seconds before Now instead.
        var l = NBLeague.Zeroed();
        l.league_id = id;
        l.start_time = KX_AsyncMultiplayer.ConvertFromUnixTimestamp(Now - 100);
        l.start_time_timestamp = Now - 100;
        l.end_time_timestamp = remaining > 0 ? Now + remaining : Now - 10;
        l.remaining_time = remaining;
        return l;
    }

    /// <summary>
    /// An empty answer gives null, while one league that is valid for no device gives an empty
    /// list, hence "null" against "0". With an empty user name neither event is raised.
    /// </summary>
    [Theory]
    [InlineData("wren", 0, "running null t")]
    [InlineData("wren", 1, "running 0 t")]
    [InlineData("", 1, "")]
    public void A_backend_league_list_is_raised_to_a_logged_in_player_with_null_for_an_empty_answer(string user, int leagues, string expected)
    {
        player.userName = user;
        var list = Enumerable.Range(0, leagues).Select(i => League("R" + i)).ToList();
        Hub.Leagues.RaiseEvent("OnRunningLeaguesRetrieved", list, "t");
        Hub.Leagues.RaiseEvent("OnFutureLeaguesRetrieved", list, "t");
        // Running is raised before future, so the expected pair has that order; the prefix filter
        // leaves out request lines in the same log.
        Assert.Equal(expected.Length == 0 ? [] : new[] { expected, expected.Replace("running", "future") }, heard.Where(h => h.StartsWith("running") || h.StartsWith("future")));
    }

    [Fact]
    public void Details_of_a_league_the_player_cannot_take_still_raise_the_league_read()
    {
        Hub.Leagues.RaiseEvent("OnLeagueDetailsRetrieved", League("X1"), "ask");
        Assert.Equal(("X1", Status.Started), (info?.id, info?.Status));
        // The league is raised and kept in leaguesInfo, yet it does not enter the player's
        // collection.
        Assert.Null(player.leagues?.GetLeague("X1"));
        Assert.Same(info, Assert.Single(facade.leaguesInfo));
    }

    [Fact]
    public void Details_of_a_held_league_raise_the_players_own_record_and_each_answer_is_kept_in_arrival_order()
    {
        // The map's key is the league's type id, and the text before the first bar is the league's
        // id; this entry is what makes H1 the player's.
        player.existingLeagues!["pvp"] = "H1|||b1^;^^,^";
        Hub.Leagues.RaiseEvent("OnLeagueDetailsRetrieved", League("H1"), "ask");
        Hub.Leagues.RaiseEvent("OnLeagueDetailsRetrieved", League("H1"), "ask");
        // The event carries the player's single record, whereas leaguesInfo gains a separate
        // record for each answer, even for the same id.
        Assert.Same(player.leagues!.GetLeague("H1"), info);
        Assert.Equal(2, facade.leaguesInfo.Count);
        Assert.NotSame(facade.leaguesInfo[0], facade.leaguesInfo[1]);
    }

    [Theory]
    [InlineData("processRewards;U1;", true)]
    [InlineData("ask", false)]
    public void Only_the_reward_checks_details_settle_an_unknown_league(string tag, bool settled)
    {
        player.existingLeagues!["pvp"] = "U1|||b1^;^^,^";
        // U1 is in the player's map but no record of it has been read, so the reward check lists
        // it as unknown.
        facade.CheckForLeagueRewards(null, false);
        Assert.Equal(["U1"], facade.UnknownLeagues);
        Hub.Leagues.RaiseEvent("OnLeagueDetailsRetrieved", League("U1"), tag);
        // Only the tag differs between the cases: "processRewards;U1;" takes U1 off the unknown
        // list, "ask" leaves it there. Either way the raised league gets its type id and
        // eligibility.
        Assert.Equal(settled ? [] : ["U1"], facade.UnknownLeagues);
        Assert.Equal(("U1", true, "pvp"), (info!.id, info.bIsEligible, info.type_id));
    }

    [Fact]
    public void A_join_without_its_group_answers_with_a_new_record_of_the_league_not_the_players()
    {
        player.existingLeagues!["pvp"] = "J1|||";
        // The list answer creates the player's own record of J1, needed below to tell it from the
        // record a join raises.
        Hub.Leagues.RaiseEvent("OnRunningLeaguesRetrieved", new List<NBLeague> { League("J1") }, "t");
        var mine = player.leagues!.GetLeague("J1")!;
        Hub.Leagues.RaiseEvent("OnLeagueJoined", League("J1"), null, "join");
        Assert.Null(joined!.Value.Group);
        Assert.Equal("J1", joined.Value.League!.id);
        Assert.NotSame(mine, joined.Value.League);

        // With a segment whose event_id names the league, the join answers with the player's own
        // record and fills its groupInfo.
        var segment = new NBLeagueSegmentInfo { event_id = "J1", segment_id = Guid.NewGuid() };
        Hub.Leagues.RaiseEvent("OnLeagueJoined", League("J1"), segment, "join");
        Assert.Same(mine, joined.Value.League);
        Assert.Same(mine.groupInfo, joined.Value.Group);
        // The check above would also pass if both groups were null; this one rules that out.
        Assert.NotNull(mine.groupInfo);
    }

    [Fact]
    public void League_lookups_answer_only_for_a_logged_in_player_and_his_clan()
    {
        player.existingLeagues!["pvp"] = "L1|||";
        player.existingEventsData!["E1"] = "mine";
        // These are fresh objects sharing only an id with the map, so the lookup must go by id and
        // not by instance.
        var held = new KX_League { id = "L1" };
        var other = new KX_League { id = "L2" };
        Assert.Equal(("pvp", (string?)null), (KX_AsyncMultiplayer.GetExistingLeagueTypeID(held), KX_AsyncMultiplayer.GetExistingLeagueTypeID(other)));
        // A missing event gives an empty string, while a missing league type gives null.
        Assert.Equal(("mine", ""), (KX_AsyncMultiplayer.GetExistingEventsData("E1"), KX_AsyncMultiplayer.GetExistingEventsData("E9")));

        // A clan record the player has not joined (no id) keeps its event data to itself.
        player.clan = new KX_Clan();
        player.clan.existingEventsData = new Dictionary<string, string> { ["E1"] = "clan" };
        // E1 exists in both maps, so an empty result shows that neither "clan" nor the player's
        // "mine" is returned.
        Assert.Equal("", KX_AsyncMultiplayer.GetExistingClanEventsData("E1"));

        // Clearing the name logs the player out while his maps stay filled, so the empty answers
        // come from the login check and not from missing data.
        player.userName = "";
        Assert.Equal(((string?)null, "", false), (KX_AsyncMultiplayer.GetExistingLeagueTypeID(held), KX_AsyncMultiplayer.GetExistingEventsData("E1"), facade.SelectLeague(held)));
        Assert.Null(facade.currentLeague);
    }
}

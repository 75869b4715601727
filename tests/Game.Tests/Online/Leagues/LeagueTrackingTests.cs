/*
 * Checks which requests the facade sends for the boards of a player's leagues and what their
 * answers do to the player's maps. Nothing reaches a network: LeagueRequestSeam and the player's
 * Uploader write into lists, and answers are raised by hand on the Hub events. A test usually
 * places a league with Held, calls CheckForLeagueRewards or raises an answer, and compares the
 * lists and maps. Answers reach the facade only after RegisterEventHandlers, so tests that raise
 * them call it first. The constructor sets static state (clock, facade instance, offer event) that
 * Dispose has to undo.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Tests.Online.Records;
using Status = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_LeagueStatus;
using Hub = Qorvanguard.Game.Backend.Nimbrel.Events;

namespace Qorvanguard.Game.Tests.Online.Leagues;

/// <summary>The reward check: which request each board of a league asks, candidates, and when a league leaves the player's map.</summary>
[Trait("Category", "OnlineLeagues")]
public sealed class LeagueTrackingTests : RecordTest
{
    /// <summary>
    /// The pinned clock in Unix seconds. Start and end times are written relative to it, so Now -
    /// 10 is a league that has ended and Now + 500 one still running.
    /// </summary>
    const long Now = 1_900_000_000;
    readonly KX_AsyncMultiplayer facade;
    readonly KX_Player player;
    /// <summary>
    /// One text per request or upload, in the order sent, so a comparison with the whole list also
    /// proves that nothing else was asked.
    /// </summary>
    readonly List<string> requests = [], uploads = [];
    readonly List<List<KX_LeagueRewardData>> offers = [];

    public LeagueTrackingTests()
    {
        // Pins the facade's clock to Now, so that a league's state does not depend on the day the
        // tests run; Dispose sets it back to 0.
        KX_AsyncMultiplayer.SetTimeForTests(Now);
        Prefs.DeleteAll();
        facade = new GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        player = new KX_Player { userName = "wren" };
        player.Initialize();
        // Records the upload and reports no outcome. The middle argument is dropped, so tests see
        // what was uploaded and under which tag, but not the content.
        player.Uploader = (what, _, tag) => uploads.Add(what + " " + tag);
        KX_AsyncMultiplayer.SetInstanceForTests(facade, player);
        // Writes a request as kind, id, limit, parameters and tag, for example "entry b1 1
        // user.attrib.event_group_id=eg9 processRewards;L;b1". Only a null parameter list becomes
        // "-"; an empty one would leave two spaces side by side, so an expected "-" also states
        // that null was passed.
        facade.LeagueRequestSeam = (kind, id, limit, extra, tag) =>
            requests.Add(kind + " " + id + " " + limit + " " + (extra == null ? "-" : string.Join(",", extra.Select(p => p.Key + "=" + p.Value))) + " " + tag);
        // The event is static and would keep this test object subscribed after its test, hence the
        // matching removal in Dispose.
        KX_AsyncMultiplayer.OnCanProcessLeagueRewards += OnOffer;
    }

    /// <summary>
    /// Copies the list, so an offer keeps what it held when it was raised even if the list changes
    /// afterwards.
    /// </summary>
    void OnOffer(List<KX_LeagueRewardData> list) => offers.Add([.. list]);

    /// <summary>
    /// Takes the offer handler and the facade instance away before the clock and the preferences
    /// are reset, and leaves the base class for last.
    /// </summary>
    public override void Dispose()
    {
        KX_AsyncMultiplayer.OnCanProcessLeagueRewards -= OnOffer;
        KX_AsyncMultiplayer.SetInstanceForTests(null, null);
        KX_AsyncMultiplayer.SetTimeForTests(0);
        Prefs.DeleteAll();
        base.Dispose();
    }

    /// <summary>
    /// Expects a JSON object at the top level; an array would fail the cast.
    /// </summary>
    static Dictionary<string, object?> Obj(string json) => (Dictionary<string, object?>)NBJson.Deserialize(json)!;

    /// <summary>
    /// Makes a league the player has entered: it stands both in the existingLeagues map, under "t"
    /// plus its id, and in the loaded league list. A null member count leaves the league without a
    /// group, while 0 gives it a group with no users; the two lead to different requests.
    /// </summary>
    KX_League Held(string id, Status status, string boardJson, bool grouping = false, int? members = null)
    {
        var league = new KX_League { id = id, type_id = "t" + id, bIsGroupingBased = grouping, bIsUserGroupingBased = grouping, leaderboardConfigs = [KX_LeaderboardConfig.Create(Obj(boardJson))!] };
        league.Status = status;
        if (members != null)
        {
            // The id g-1 is the value that comes back as segment_id in the expected page requests.
            league.groupInfo = new KX_LeagueGroup { id = "g-1", bIsUserBased = true };
            for (int i = 0; i < members; i++) league.groupInfo.userList!.Add(new KX_User { userName = "m" + i });
        }
        // The text is the league id, "|||", then a board id and its event group id with their
        // separators. The eg9 stored here for b1 is what the request later carries as
        // event_group_id. The text names b1 even when a test gives the league another board.
        player.existingLeagues!["t" + id] = id + "|||b1^;^eg9^,^";
        // The league goes straight into the list, so Ids and count have to be brought into step by
        // hand.
        player.leagues!.leagueList!.Add(league);
        (player.leagues.Ids ??= []).Add(id);
        player.leagues.count++;
        return league;
    }

    /// <summary>
    /// Columns are status, board, grouping, member count and the expected request. Only a completed
    /// league asks. A grouped league whose group is not loaded reads the group first. With the clan
    /// target a page is read, as long as the group: 12 members ask for 12, and an empty group asks
    /// for 1 without the segment parameter. Without that target a segment board falls back to the
    /// own entry with no parameters, and a board keyed by user.groups.clan.id asks nothing.
    /// </summary>
    public static TheoryData<Status, string, bool, int?, string> Boards => new()
    {
        { Status.Started, """{"lb_id":"b1"}""", false, null, "" },
        { Status.UpComing, """{"lb_id":"b1"}""", false, null, "" },
        { Status.Completed, """{"lb_id":"b1"}""", false, null, "entry b1 1 - processRewards;L;b1" },
        { Status.Completed, """{"lb_id":"b1","lb_params":["user.attrib.event_group_id"]}""", false, null, "entry b1 1 user.attrib.event_group_id=eg9 processRewards;L;b1" },
        { Status.Completed, """{"lb_id":"b1","lb_params":["user.segment.segment_id"]}""", true, null, "group L 0 - processRewards;L;b1" },
        { Status.Completed, """{"lb_id":"b1","lb_params":["user.segment.segment_id"],"lb_target":"groups:clan"}""", true, 12, "page b1 12 user.segment.segment_id=g-1 processRewards;L;b1" },
        { Status.Completed, """{"lb_id":"b1","lb_params":["user.segment.segment_id"],"lb_target":"groups:clan"}""", true, 0, "page b1 1 - processRewards;L;b1" },
        { Status.Completed, """{"lb_id":"b1","lb_params":["user.segment.segment_id"]}""", true, 12, "entry b1 1 - processRewards;L;b1" },
        { Status.Completed, """{"lb_id":"b1","lb_params":["user.groups.clan.segment.segment_id"],"lb_target":"groups:clan"}""", true, 3, "page b1 3 user.groups.clan.segment.segment_id=g-1 processRewards;L;b1" },
        { Status.Completed, """{"lb_id":"b1","lb_params":["user.groups.clan.segment.segment_id"]}""", true, 3, "entry b1 1 - processRewards;L;b1" },
        { Status.Completed, """{"lb_id":"b1","lb_params":["user.groups.clan.id"]}""", true, 3, "" },
    };

    /// <summary>
    /// Each row has one board, so the joined text is either a single request or empty, and a second
    /// request would show up as a " | " in it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Boards))]
    public void Each_board_asks_by_league_status_and_its_flags(Status status, string board, bool grouping, int? members, string expected)
    {
        Held("L", status, board, grouping, members);
        facade.CheckForLeagueRewards(null, true);
        Assert.Equal(expected, string.Join(" | ", requests));
        // A group read does not keep the board waiting; every other read does until its answer.
        Assert.Equal(expected.StartsWith("entry", StringComparison.Ordinal) || expected.StartsWith("page", StringComparison.Ordinal) ? ["b1"] : (string[])[], facade.CheckingLeagues);
    }

    /// <summary>
    /// The event group id stored for b1 must not leak into the request for b2, which declares no
    /// parameters and so has to show "-".
    /// </summary>
    [Fact]
    public void Each_board_gets_its_own_parameters()
    {
        var league = Held("L", Status.Completed, """{"lb_id":"b1","lb_params":["user.attrib.event_group_id"]}""");
        league.leaderboardConfigs!.Add(KX_LeaderboardConfig.Create(Obj("""{"lb_id":"b2"}"""))!);
        facade.CheckForLeagueRewards(null, true);
        Assert.Equal(["entry b1 1 user.attrib.event_group_id=eg9 processRewards;L;b1", "entry b2 1 - processRewards;L;b2"], requests);
    }

    /// <summary>
    /// The lambda reads the local variable clock, so raising it later moves the time the facade
    /// sees. Two checks at 100 give one request, because the first is still unanswered.
    /// </summary>
    [Fact]
    public void A_board_is_asked_once_while_its_answer_is_outstanding_and_again_after_the_time_out()
    {
        double clock = 100;
        KX_AsyncMultiplayer.RealTime = () => clock;
        Held("L", Status.Completed, """{"lb_id":"b1"}""");
        facade.CheckForLeagueRewards(null, true);
        facade.CheckForLeagueRewards(null, true);
        Assert.Single(requests);
        // One second past the limit, so the result does not hang on whether the limit itself still
        // counts as waiting.
        clock += KX_AsyncMultiplayer.CheckingTimeoutSec + 1;
        facade.CheckForLeagueRewards(null, true);
        Assert.Equal(2, requests.Count);
    }

    /// <summary>
    /// A board that already carries the player's rank with a global_delta, even 0, needs no read
    /// and becomes a candidate directly. The second board has a rank but no global_delta, so it is
    /// asked for.
    /// </summary>
    [Fact]
    public void A_played_entry_is_a_candidate_at_once_and_the_league_ends_only_once_it_is_rewarded()
    {
        var league = Held("L", Status.Completed, """{"lb_id":"b1","user_rank":{"rank_global":3,"score":40,"global_delta":0}}""");
        league.leaderboardConfigs!.Add(KX_LeaderboardConfig.Create(Obj("""{"lb_id":"b2","user_rank":{"rank_global":9}}"""))!);
        facade.CheckForLeagueRewards(null, true);
        // The repeated check offers the list again, hence two offers, but adds no second candidate
        // for b1 and no second request for b2.
        facade.CheckForLeagueRewards(null, true);
        var candidate = Assert.Single(facade.RewardCandidates);
        Assert.Equal(("b1", "wren"), (candidate.you!.id, candidate.userName));
        Assert.Equal(2, offers.Count);
        Assert.Equal(["entry b2 1 - processRewards;L;b2"], requests);
        Assert.True(player.existingLeagues!.ContainsKey("tL"));

        // Marking the candidate stands for the game having paid the reward. The next check then
        // drops it, takes the league out of the map with one upload and remembers the grant,
        // although b2 has had no answer yet.
        candidate.bIsRewarded = true;
        facade.CheckForLeagueRewards(null, true);
        Assert.Empty(facade.RewardCandidates);
        Assert.False(player.existingLeagues.ContainsKey("tL"));
        Assert.Single(uploads);
        Assert.True(facade.IsRewardGranted("L", "b1"));
    }

    /// <summary>
    /// The grant has to outlive the facade's own memory of its checks. ForgetLeagueChecks is not
    /// public and is called by its name through reflection, so renaming it breaks this test only
    /// when it runs.
    /// </summary>
    [Fact]
    public void A_reward_granted_before_a_restart_is_not_offered_again_when_the_map_upload_failed()
    {
        Held("L", Status.Completed, """{"lb_id":"b1","user_rank":{"rank_global":3,"global_delta":1}}""");
        facade.CheckForLeagueRewards(null, true);
        facade.RewardCandidates[0].bIsRewarded = true;
        facade.CheckForLeagueRewards(null, true);
        // The map upload failed: the next run reads the league back into the map and forms no candidate for it.
        typeof(KX_AsyncMultiplayer).GetMethod("ForgetLeagueChecks", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(facade, null);
        // Held adds to leagueList, so the cleared collection is given a new empty list before the
        // same league is placed again.
        player.leagues!.Clear();
        player.leagues.leagueList = [];
        // Writes the league back into the map, as a map whose removal was not uploaded would bring
        // it.
        Held("L", Status.Completed, """{"lb_id":"b1","user_rank":{"rank_global":3,"global_delta":1}}""");
        facade.CheckForLeagueRewards(null, true);
        Assert.Empty(facade.RewardCandidates);
        Assert.Empty(requests);
    }

    /// <summary>
    /// An entry belonging to "wren", the player of these tests. The delta decides whether it counts
    /// as played: null means no play, and a number, as the boards above show even 0, means one.
    /// </summary>
    static LBEntry Own(long? delta, ulong rank = 4, double score = 20)
    {
        var e = new LBEntry { rank = rank, score = score, pos_delta = delta };
        e.user.SetAttribute("username", "wren");
        return e;
    }

    /// <summary>
    /// An entry without a delta and the code -11002 both settle the league, which leaves the map
    /// with no candidate. Another failure such as -20 says nothing about the entry, so the league
    /// stays and can be asked about later.
    /// </summary>
    public static TheoryData<string, long?, int, bool, string> Answers => new()
    {
        // kind, delta, failure code (0 none), league still in the map, candidates
        { "played", 2, 0, true, "b1" },
        { "not played", null, 0, false, "" },
        { "gone", null, -11002, false, "" },
        { "other failure", null, -20, true, "" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_answer_of_a_board_read_settles_its_league(string kind, long? delta, int failure, bool kept, string candidates)
    {
        facade.RegisterEventHandlers();
        Held("L", Status.Completed, """{"lb_id":"b1"}""");
        facade.CheckForLeagueRewards(null, true);
        Assert.Equal(["b1"], facade.CheckingLeagues);
        // The tag is the one the request was sent with. The failure event carries no board id, so
        // there the tag alone tells which league and board it answers.
        if (failure == 0) Hub.Leaderboards.RaiseEvent("OnUserLBEntryRetrieved", Own(delta), 30L, 300.0, "b1", "processRewards;L;b1");
        else Hub.Leaderboards.RaiseEvent("OnUserLBEntryFailed", new NBException(failure, "E", "m", null, null), "processRewards;L;b1");
        Assert.Empty(facade.CheckingLeagues);
        Assert.Equal(kept, player.existingLeagues!.ContainsKey("tL"));
        Assert.Equal(candidates, string.Join(",", facade.RewardCandidates.Select(c => c.you!.id)));
        // The kind only labels the row in the test's name; reading it here keeps it from being an
        // unused theory parameter.
        Assert.True(kind.Length > 0);
    }

    /// <summary>
    /// The map names a league that is not in the loaded list, so its details are fetched before any
    /// board. The tag ends after the league id because no board is known yet.
    /// </summary>
    [Fact]
    public void Unknown_leagues_of_the_map_are_asked_for_with_the_check_tag()
    {
        player.existingLeagues!["pvp"] = "gone1|||b1^;^^,^";
        facade.CheckForLeagueRewards(null, false);
        Assert.Equal(["info gone1 0 - processRewards;gone1;"], requests);
        Assert.Equal(["gone1"], facade.UnknownLeagues);
    }

    /// <summary>
    /// Both rows carry the same error text, so the number decides: -60001 removes the league from
    /// the map, -20 leaves it. Either way the fetch is over and the id leaves the unknown list.
    /// </summary>
    [Theory]
    [InlineData(-60001, false)]
    [InlineData(-20, true)]
    public void A_league_gone_from_the_backend_leaves_the_map_and_the_unknown_list(int code, bool kept)
    {
        facade.RegisterEventHandlers();
        player.existingLeagues!["pvp"] = "gone1|||b1^;^^,^";
        facade.CheckForLeagueRewards(null, false);
        Hub.Leagues.RaiseEvent("OnLeagueDetailsRetrievalFailed", new NBException(code, "E_NO_LEAGUE_DATA_FOUND", "m", null, null), "processRewards;gone1;");
        Assert.Equal(kept, player.existingLeagues.ContainsKey("pvp"));
        Assert.Empty(facade.UnknownLeagues);
    }

    /// <summary>
    /// The league is known only from the map here, so its loaded form has to be built from the
    /// answer: the type id "pvp" comes from the map's key, and being in the map makes it eligible.
    /// </summary>
    [Fact]
    public void League_details_of_a_completed_held_league_are_checked_once_per_board()
    {
        facade.RegisterEventHandlers();
        player.existingLeagues!["pvp"] = "L9|||b1^;^^,^";
        var l = NBLeague.Zeroed();
        l.league_id = "L9";
        l.start_time = KX_AsyncMultiplayer.ConvertFromUnixTimestamp(Now - 100);
        l.start_time_timestamp = Now - 100;
        l.end_time_timestamp = Now - 10;
        l.remaining_time = -1;
        // The boards are parsed inside a wrapping object because config_data wants the parser's
        // own list type, not an array.
        var o = (Dictionary<string, object?>)NBJson.Deserialize("""{"config_data":[{"lb_id":"b1"}]}""")!;
        l.configs.Add(new NBLeagueConfig { config_type = "leaderboards", config_data = o["config_data"] as List<object?> });
        Hub.Leagues.RaiseEvent("OnLeagueDetailsRetrieved", l, "processRewards;L9;");
        // The same answer a second time is listed again in leaguesInfo, giving two, but b1 is
        // still waiting, so no second request goes out.
        Hub.Leagues.RaiseEvent("OnLeagueDetailsRetrieved", l, "processRewards;L9;");
        Assert.Equal(2, facade.leaguesInfo.Count);
        Assert.Equal((Status.Completed, true, "pvp"), (player.leagues!.GetLeague("L9")!.Status, player.leagues.GetLeague("L9")!.bIsEligible, player.leagues.GetLeague("L9")!.type_id));
        Assert.Equal(["entry b1 1 - processRewards;L9;b1"], requests);
    }

    /// <summary>
    /// Event data goes only when both conditions meet: the league has ended and the map no longer
    /// holds it. A held league keeps it after the end, and a running one keeps it even when not
    /// held.
    /// </summary>
    [Theory]
    [InlineData(false, -1, false)]
    [InlineData(true, -1, true)]
    [InlineData(false, 500, true)]
    public void Details_of_an_ended_league_the_player_no_longer_holds_drop_its_event_data(bool held, long remaining, bool kept)
    {
        facade.RegisterEventHandlers();
        if (held) player.existingLeagues!["pvp"] = "L5|||";
        player.existingEventsData!["L5"] = "step-4";
        var l = NBLeague.Zeroed();
        l.league_id = "L5";
        l.start_time = KX_AsyncMultiplayer.ConvertFromUnixTimestamp(Now - 100);
        l.start_time_timestamp = Now - 100;
        // A remaining time of 500 puts the end at Now + 500; the -1 rows end at Now - 10, so both
        // time fields tell the same story.
        l.end_time_timestamp = remaining > 0 ? Now + remaining : Now - 10;
        l.remaining_time = remaining;
        // The plain "info" tag shows that this clean-up does not depend on the reward check having
        // asked.
        Hub.Leagues.RaiseEvent("OnLeagueDetailsRetrieved", l, "info");
        Assert.Equal(kept, player.existingEventsData.ContainsKey("L5"));
    }

    /// <summary>
    /// No check is called here. The update's 36 seconds use up the 35 remaining, and the change to
    /// Completed must itself start the read of b1.
    /// </summary>
    [Fact]
    public void A_league_that_ends_on_the_clock_is_checked_at_once()
    {
        facade.RegisterEventHandlers();
        var league = Held("L", Status.Started, """{"lb_id":"b1"}""");
        league.endTimeStamp = Now + 5;
        league.timeRemaining = 35;
        player.Update(36);
        Assert.Equal(Status.Completed, league.Status);
        Assert.Equal(["entry b1 1 - processRewards;L;b1"], requests);
    }

    /// <summary>
    /// The first two rows ask for the positive sides plus one: 2 + 2 + 1 = 5, and with -4 counted
    /// as nothing 0 + 1 + 1 = 2, while the -4 itself is passed on. With both sides 0 and a top of 3
    /// the limit is 0 and the sides become -1. With no top and no positive side the defaults are 10
    /// and 5.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 2, 3, 5, 2, 2)]
    [InlineData(3, -4, 1, 3, 2, -4, 1)]
    [InlineData(3, 0, 0, 3, 0, -1, -1)]
    [InlineData(0, 0, 0, 10, 5, -1, -1)]
    [InlineData(0, -2, -2, 10, 5, -1, -1)]
    public void Near_by_reads_ask_by_the_limit_rules(int top, int higher, int lower, long eTop, long eLimit, long eHigher, long eLower) =>
        Assert.Equal((eTop, eLimit, eHigher, eLower), KX_AsyncMultiplayer.NearByCounts(top, higher, lower));

    /// <summary>
    /// The top list fills the global part and the totals, the near list fills nearBy, and the
    /// separate own entry becomes "you".
    /// </summary>
    [Fact]
    public void A_near_by_answer_makes_a_new_board_with_the_own_entry_and_attaches_it_to_the_league_board()
    {
        facade.RegisterEventHandlers();
        var league = Held("L", Status.Started, """{"lb_id":"b1"}""");
        KX_GameScores? heardBoard = null;
        void OnBoard(KX_GameScores? b, string? tag) => heardBoard = b;
        KX_AsyncMultiplayer.OnGetNearByGameScoresSuccessEvent += OnBoard;
        try
        {
            var top = new NBLeaderboard { lb_id = "b1", total_entries = 40, total_score = 900 };
            top.entries.Add(Own(null, 1, 99));
            var near = new NBLeaderboard { lb_id = "b1" };
            near.entries.Add(Own(1, 4, 20));
            // The near list comes before the top list. Both have the same type, so a swap would
            // still compile and show only in the totals, since near has no 40.
            Hub.Leaderboards.RaiseEvent("OnUserLBNearbyEntriesRetrieved", Own(1), near, top, "n");
            Assert.Same(heardBoard, league.leaderboardConfigs![0].gameScores);
            Assert.Equal(("b1", 40L, 1, 1, true), (heardBoard!.you!.id, league.leaderboardConfigs[0].totalEntries, heardBoard.global!.Count, heardBoard.nearBy!.Count, heardBoard.you.DidPlayed));
        }
        finally { KX_AsyncMultiplayer.OnGetNearByGameScoresSuccessEvent -= OnBoard; }
    }

    [Fact]
    public void A_global_answer_gives_its_league_board_the_totals_and_logs_what_came()
    {
        facade.RegisterEventHandlers();
        var league = Held("L", Status.Started, """{"lb_id":"b1"}""");
        var board = new NBLeaderboard { lb_id = "b1", total_entries = 40, total_score = 900 };
        board.entries.Add(Own(null, 1, 99));
        bool debug = App.IsDebugBuild, logs = KX_ServerLayer.bEnableLogs;
        // Both switches are turned on for the log lines. They are static, so their earlier values
        // are kept above and restored in the finally block.
        App.IsDebugBuild = KX_ServerLayer.bEnableLogs = true;
        try
        {
            using var log = EngineLog.Capture();
            Hub.Leaderboards.RaiseEvent("OnGlobalLBRetrieved", board, "g");
            var config = league.leaderboardConfigs![0];
            Assert.Equal((40L, 900.0), (config.totalEntries, config.totalScore));
            Assert.Same(facade.gameScores, config.gameScores);
            Assert.True(log.Contains("Global LB (type = "), "the global board's line");
            // The near list is empty; the 99 in the expected line comes from the first entry of
            // the board passed as the top list.
            Hub.Leaderboards.RaiseEvent("OnUserLBNearbyEntriesRetrieved", Own(1), new NBLeaderboard { lb_id = "b1" }, board, "n");
            Assert.True(log.Contains("\tUSER LB - Top entry score: 99"), "the near-by answer's line");
        }
        finally
        {
            App.IsDebugBuild = debug;
            KX_ServerLayer.bEnableLogs = logs;
        }
    }

    /// <summary>Board and own-entry answers speak only to a logged-in player; one that lands after the logout is settled silently.</summary>
    [Theory]
    [InlineData("OnGlobalLBRetrieved")]
    [InlineData("OnUserLBEntryRetrieved")]
    public void A_board_answer_after_the_logout_raises_no_success(string answer)
    {
        facade.RegisterEventHandlers();
        // One counter serves both events, so a zero proves that neither was raised, whichever
        // answer the row sends.
        int heard = 0;
        void OnGlobal(KX_GameScores? b, string? t) => heard++;
        void OnMine(KX_GameScore? s, string? t) => heard++;
        KX_AsyncMultiplayer.OnGetGlobalGameScoresSuccessEvent += OnGlobal;
        KX_AsyncMultiplayer.OnGetMyGameScoreSuccessEvent += OnMine;
        try
        {
            // Emptying the name is what stands for the logout here; the facade, its handlers and
            // the player object stay in place, as they would for a late answer.
            player.userName = "";
            var board = new NBLeaderboard { lb_id = "b1", total_entries = 1, total_score = 1 };
            board.entries.Add(Own(null, 1, 9));
            if (answer == "OnGlobalLBRetrieved") Hub.Leaderboards.RaiseEvent(answer, board, "late");
            else Hub.Leaderboards.RaiseEvent(answer, Own(1), 1L, 1.0, "b1", "late");
            Assert.Equal(0, heard);
        }
        finally
        {
            KX_AsyncMultiplayer.OnGetGlobalGameScoresSuccessEvent -= OnGlobal;
            KX_AsyncMultiplayer.OnGetMyGameScoreSuccessEvent -= OnMine;
        }
    }

    [Fact]
    public void Selecting_a_league_enters_it_and_the_lookups_read_the_players_maps()
    {
        // Built without Held, so the map entry checked below can only come from SelectLeague. The
        // stored text ends in an empty event group id because the player has none.
        var league = new KX_League { id = "L7", type_id = "tL7", leaderboardConfigs = [KX_LeaderboardConfig.Create(Obj("""{"lb_id":"b7"}"""))!] };
        Assert.False(facade.SelectLeague(null));
        Assert.True(facade.SelectLeague(league));
        Assert.Same(league, facade.currentLeague);
        Assert.Equal(("L7|||b7^;^^,^", "Leagues tL7"), (player.existingLeagues!["tL7"], uploads[^1]));
        Assert.True(KX_AsyncMultiplayer.IsLeagueInExisting(league));

        // L8 is in no map, and its lookup gives an empty text, not an exception.
        player.existingEventsData!["L7"] = "step-2";
        Assert.Equal((true, "step-2", ""), (KX_AsyncMultiplayer.IsLeagueDataPresent(league), KX_AsyncMultiplayer.GetExistingEventsData("L7"), KX_AsyncMultiplayer.GetExistingEventsData("L8")));
        // No clan, so no clan text, whatever the map holds.
        Assert.Equal("", KX_AsyncMultiplayer.GetExistingClanEventsData("L7"));

        // An empty id matches no league and must leave the map as it is.
        facade.SetLeagueOver("");
        Assert.True(player.existingLeagues.ContainsKey("tL7"));
        // Ending a league removes its map entry and its event data together.
        facade.SetLeagueOver(league);
        Assert.False(player.existingLeagues.ContainsKey("tL7"));
        Assert.False(KX_AsyncMultiplayer.IsLeagueDataPresent(league));
    }

    /// <summary>
    /// L1 is entered and running, so it is joined. L2 is grouped and asks for its group instead. L3
    /// is completed and L4 is running but missing from the map, so neither is followed.
    /// </summary>
    [Fact]
    public void A_login_follows_only_the_entered_running_leagues_and_a_grouped_one_through_its_group()
    {
        Held("L1", Status.Started, """{"lb_id":"b1"}""");
        Held("L2", Status.Started, """{"lb_id":"b2"}""", grouping: true);
        Held("L3", Status.Completed, """{"lb_id":"b3"}""");
        var other = new KX_League { id = "L4", leaderboardConfigs = [KX_LeaderboardConfig.Create(Obj("""{"lb_id":"b4"}"""))!] };
        other.Status = Status.Started;
        player.leagues!.leagueList!.Add(other);
        facade.RegisterEventHandlers();
        // The answer's list is empty, so the leagues followed can come only from the player's own
        // list.
        Hub.Leagues.RaiseEvent("OnRunningLeaguesRetrieved", new List<NBLeague>(), KX_AsyncMultiplayer.LoginLeaguesTag);
        // Only joins and group reads are compared; entry reads may occur and are left out.
        Assert.Equal(["join L1 0 - kx_login_join;L1", "group L2 0 - kx_login_join;L2"], requests.Where(r => !r.StartsWith("entry", StringComparison.Ordinal)));
    }
}

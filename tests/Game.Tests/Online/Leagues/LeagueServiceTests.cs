using System.Text;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Tests.Backend;
using Qorvanguard.Game.Tests.Remote;
using Status = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_LeagueStatus;

namespace Qorvanguard.Game.Tests.Online.Leagues;

/// <summary>The maker's league service on the stand-in's scripted clock, and the facade's reading of its replies.</summary>
[Trait("Category", "OnlineLeagues")]
public sealed class LeagueServiceTests : BackendClientTest
{
    /// <summary>
    /// Static because it is passed to the base constructor, where instance fields cannot be used
    /// yet. All tests of the class therefore share it.
    /// </summary>
    static readonly ManualTimeProvider Clock = new(new DateTimeOffset(2031, 3, 4, 5, 6, 7, TimeSpan.Zero));
    readonly KX_AsyncMultiplayer facade;
    readonly KX_Player player;
    /// <summary>
    /// Events and board requests in the order they occurred, one text each, opening with a word for
    /// the kind. Tests compare whole texts, so the formats in the handlers are part of what is
    /// expected.
    /// </summary>
    readonly List<string> heard = [];

    public LeagueServiceTests() : base(Clock)
    {
        // The versus series alone: the fixture events have their own tests.
        foreach (var f in Qorvanguard.StandIn.Nimbrel.EventCalendar.FixtureFiles) Server.Fixtures.Remove(f);
        // One test advances the shared clock, so it is set back to the same moment here before the
        // game's time is taken from it.
        Clock.SetWall(new DateTimeOffset(2031, 3, 4, 5, 6, 7, TimeSpan.Zero));
        KX_AsyncMultiplayer.SetTimeForTests(Clock.GetUtcNow().ToUnixTimeSeconds());
        facade = new GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        player = new KX_Player { userName = "wren" };
        player.Initialize();
        player.Uploader = (_, _, _) => { };
        KX_AsyncMultiplayer.SetInstanceForTests(facade, player);
        // Records each board request as kind, id and tag. It never delivers an answer, so a
        // requested board stays awaited for the rest of the test.
        facade.LeagueRequestSeam = (kind, id, _, _, tag) => heard.Add(kind + " " + id + " " + tag);
        KX_ServerLayer.gameID = "qv";
        KX_ServerLayer.deviceID = "install-7";
        KX_ServerLayer.version = "1.4";
        KX_AsyncMultiplayer.OnGetRunningLeaguesSuccessEvent += OnRunning;
        KX_AsyncMultiplayer.OnGetRunningLeaguesFailureEvent += OnRunningFailed;
        KX_AsyncMultiplayer.OnGetUpcomingLeaguesSuccessEvent += OnUpcoming;
    }

    void OnRunning(KX_Leagues? all, List<KX_League>? l, string? tag) => heard.Add("running " + l!.Count + " " + tag);
    /// <summary>
    /// Gives code, text and tag in the form used by the expected texts in Replies.
    /// </summary>
    void OnRunningFailed(int code, string? text, string? tag) => heard.Add("failed " + code + " " + text + " " + tag);
    void OnUpcoming(List<KX_League>? l, string? tag) => heard.Add("upcoming " + l!.Count + " " + tag);

    public override void Dispose()
    {
        KX_AsyncMultiplayer.OnGetRunningLeaguesSuccessEvent -= OnRunning;
        KX_AsyncMultiplayer.OnGetRunningLeaguesFailureEvent -= OnRunningFailed;
        KX_AsyncMultiplayer.OnGetUpcomingLeaguesSuccessEvent -= OnUpcoming;
        KX_AsyncMultiplayer.SetInstanceForTests(null, null);
        // The backend client's hubs are static: the facade made here must not hear the next test's answers.
        foreach (var f in EngineObject.FindAll<KX_AsyncMultiplayer>(includeInactive: true)) f.UnRegisterEventHandlers();
        KX_AsyncMultiplayer.ResetForTests();
        KX_ServerLayer.ResetForTests();
        OnlineServices.ResetForTests();
        NBManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Sends the text as given and returns the reply without checking the HTTP status. Tests can
    /// thus post bodies that the facade would not build and read the error text that comes back.
    /// </summary>
    async Task<string> Post(string path, string body)
    {
        using var http = new HttpClient();
        var reply = await http.PostAsync(Server.BaseUrl + path, new StringContent(body, Encoding.UTF8, "application/json"));
        return await reply.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Read from the clock at each use, so a distance to a start or end must be stored before the
    /// clock is advanced.
    /// </summary>
    long Now => Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// Follows one league through upcoming, started and completed, then feeds in a late running
    /// reply. Each stage depends on the one before, as the same league object is kept and updated.
    /// </summary>
    [Fact]
    public async Task A_fixture_league_from_the_service_starts_runs_and_ends_on_the_clock_and_is_then_checked()
    {
        var statuses = new List<string>();
        void OnStatus(KX_League? l, Status from, Status to, string? tag) => statuses.Add(from + ">" + to);
        KX_AsyncMultiplayer.OnLeagueStatusChangedEvent += OnStatus;
        try
        {
            var upcoming = await Post(LeagueServiceRoutes.UpcomingPath, facade.LeagueServiceBody(Status.UpComing, 1)!);
            facade._parse_league_data(upcoming, "up", Status.UpComing);
            var league = Assert.Single(player.leagues!.UpcomingLeagues);
            Assert.Equal(("upcoming 1 up", true), (heard[0], league.bIsEligible));
            Assert.Contains(league.type_id, new[] { "banners", "skirmish" });
            Assert.Equal(league.startTimeStamp - Now + KX_League.timeOffsetSec, league.timeRemaining);

            long toStart = league.startTimeStamp - Now;
            // The countdown includes a margin of 30 seconds, so 31 past the start is the first
            // whole second below zero. The server's clock, the game's time and the elapsed seconds
            // given to Update must all move by this same amount.
            Clock.Advance(TimeSpan.FromSeconds(toStart + 31));
            KX_AsyncMultiplayer.SetTimeForTests(Now);
            player.Update(toStart + 31);
            Assert.Equal(["UpComing>Started"], statuses);
            Assert.Equal(league.endTimeStamp - Now + 30, league.timeRemaining);

            // Records the league as held by the player under its type, with the league id, "|||"
            // and its first board. This comes before the end because completion is where the board
            // is read for a reward.
            player.existingLeagues![league.type_id] = league.id + "|||" + league.leaderboardConfigs![0].id + "^;^^,^";
            long toEnd = league.endTimeStamp - Now;
            Clock.Advance(TimeSpan.FromSeconds(toEnd + 31));
            KX_AsyncMultiplayer.SetTimeForTests(Now);
            player.Update(toEnd + 31);
            Assert.Equal(["UpComing>Started", "Started>Completed"], statuses);
            // The tag carries the purpose, the league id and the board id, so the answer can be
            // matched to the league that caused the request.
            var read = "entry " + league.leaderboardConfigs[0].id + " processRewards;" + league.id + ";" + league.leaderboardConfigs[0].id;
            Assert.Equal([read], heard.Where(h => h.StartsWith("entry", StringComparison.Ordinal)));
            facade.CheckForLeagueRewards(null, true);

            // The running answer still names the ended league the player holds, so its board is read for a reward.
            var running = await Post(LeagueServiceRoutes.RunningPath, facade.LeagueServiceBody(Status.Started, 0)!);
            facade._parse_league_data(running, "run", Status.Started);
            // The reply is parsed as started, yet the league must stay completed and raise no
            // third status change.
            Assert.Equal((Status.Completed, 2), (league.Status, statuses.Count));
            // The board asked for at the end is still awaited: it is not asked twice.
            Assert.Equal([read], heard.Where(h => h.StartsWith("entry", StringComparison.Ordinal)));
        }
        finally { KX_AsyncMultiplayer.OnLeagueStatusChangedEvent -= OnStatus; }
    }

    /// <summary>
    /// The optional existingLeagues part appears only once the map holds something. Without a
    /// version no body is built at all, so callers must allow for null. The server answers an
    /// incomplete request and text that is not JSON with an error reply.
    /// </summary>
    [Fact]
    public async Task The_request_names_the_install_and_the_existing_leagues_only_when_held()
    {
        var body = facade.LeagueServiceBody(Status.Started, 0)!;
        Assert.Contains("\"uniqueId\":\"install-7\"", body);
        Assert.DoesNotContain("existingLeagues", body);
        player.existingLeagues!["pvp"] = "L|||";
        Assert.Contains("\"existingLeagues\":{\"pvp\":\"L|||\"}", facade.LeagueServiceBody(Status.Started, 0));
        KX_ServerLayer.version = "";
        Assert.Null(facade.LeagueServiceBody(Status.Started, 0));
        Assert.Contains("\"status\":\"error\"", await Post(LeagueServiceRoutes.RunningPath, "{\"gameId\":\"qv\"}"));
        Assert.Contains("E_BAD_REQUEST", await Post(LeagueServiceRoutes.RunningPath, "not json"));
    }

    /// <summary>
    /// Pairs of reply and expected event text. A proper error gives its own code and code_str, not
    /// its message. Replies that cannot be read or understood give -20 with the raw reply in the
    /// text, and a count sent as text instead of a number falls in this group.
    /// </summary>
    public static TheoryData<string, string> Replies => new()
    {
        { """{"status":"error","error":{"code":4001,"message":"nope","code_str":"E_NO_GAME"}}""", "failed 4001 E_NO_GAME t" },
        { "garbage", "failed -20 Invalid JSON in outputgarbage t" },
        { """{"status":"busy"}""", "failed -20 Server error: {\"status\":\"busy\"} t" },
        { """{"status":"ok","count":"2","leagues":[]}""", "failed -20 Server error: {\"status\":\"ok\",\"count\":\"2\",\"leagues\":[]} t" },
    };

    /// <summary>
    /// A count of zero is neither success nor failure, so no handler hears it. The pending request
    /// must still be counted down, or the counter would stay one too high.
    /// </summary>
    [Theory]
    [InlineData(Status.Started)]
    [InlineData(Status.UpComing)]
    public void A_reply_counting_no_leagues_is_dropped_without_an_event_and_counted_down(Status status)
    {
        int before = KX_AsyncMultiplayer.RequestCount;
        KX_AsyncMultiplayer.RequestCount = before + 1;
        facade._parse_league_data("""{"status":"ok","count":0,"leagues":[]}""", "t", status);
        Assert.Empty(heard);
        Assert.Equal(before, KX_AsyncMultiplayer.RequestCount);
    }

    [Fact]
    public async Task The_service_answers_a_request_it_has_no_league_for_with_the_league_error()
    {
        // The facade's body is altered to ask for no leagues. The replacement relies on the exact
        // spelling "count":1, so a change in how the body is written would leave the request
        // asking for one.
        var body = facade.LeagueServiceBody(Status.UpComing, 1)!.Replace("\"count\":1", "\"count\":0", StringComparison.Ordinal);
        var reply = await Post(LeagueServiceRoutes.UpcomingPath, body);
        Assert.Contains("\"code\":-60001", reply);
        Assert.Contains("E_NO_LEAGUE_DATA_FOUND", reply);
        // Parsed as started, although the request was for upcoming leagues, because the failure
        // handler joined in the constructor listens to the running event.
        facade._parse_league_data(reply, "t", Status.Started);
        Assert.Equal(["failed -60001 E_NO_LEAGUE_DATA_FOUND t"], heard);
    }

    [Theory]
    [MemberData(nameof(Replies))]
    public void Each_reply_raises_its_event_and_counts_the_request_down(string reply, string expected)
    {
        // The counter is static, so the test compares with the value found, not with zero. Adding
        // one stands for the request that this reply answers.
        int before = KX_AsyncMultiplayer.RequestCount;
        KX_AsyncMultiplayer.RequestCount = before + 1;
        facade._parse_league_data(reply, "t", Status.Started);
        Assert.Equal(expected, heard[0]);
        Assert.Equal(before, KX_AsyncMultiplayer.RequestCount);
    }
}

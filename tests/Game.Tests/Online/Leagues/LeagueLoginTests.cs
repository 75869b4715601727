using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Status = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_LeagueStatus;

namespace Qorvanguard.Game.Tests.Online.Leagues;

/// <summary>
/// The facade on the stand-in: the league tracking of a login (the league service's lists, the entered league
/// joined and its board read, an unknown league dropped), and a user join with its segment board.
/// </summary>
[Trait("Category", "OnlineLeagues")]
public sealed class LeagueLoginTests : FacadeFlowTest
{
    readonly List<string> heard = [];

    void OnGroup(KX_LeagueGroup? g, KX_League? l, string? tag) { lock (heard) heard.Add("group " + tag); }
    void OnGlobal(KX_GameScores? s, string? tag) { lock (heard) heard.Add("global " + tag); }
    void OnUser(KX_GameScores? s, string? tag) { lock (heard) heard.Add("board " + tag); }

    public LeagueLoginTests()
    {
        // The versus series alone: the fixture events have their own tests.
        foreach (var f in Qorvanguard.StandIn.Nimbrel.EventCalendar.FixtureFiles) Server.Fixtures.Remove(f);
        // As the game's start-up sets them: the league service is asked only with all three.
        (KX_ServerLayer.gameID, KX_ServerLayer.version) = ("qorvanguard", "1.4");
        KX_AsyncMultiplayer.OnGetLeagueGroupSuccessEvent += OnGroup;
        KX_AsyncMultiplayer.OnGetGlobalGameScoresSuccessEvent += OnGlobal;
        KX_AsyncMultiplayer.OnGetGameScoresSuccessEvent += OnUser;
    }

    public override void Dispose()
    {
        KX_AsyncMultiplayer.OnGetLeagueGroupSuccessEvent -= OnGroup;
        KX_AsyncMultiplayer.OnGetGlobalGameScoresSuccessEvent -= OnGlobal;
        KX_AsyncMultiplayer.OnGetGameScoresSuccessEvent -= OnUser;
        base.Dispose();
    }

    bool Heard(string what) { lock (heard) return heard.Contains(what); }

    async Task<long> Account(string user) => Convert.ToInt64(await Server.Nimbrel.Database.RunAsync(tx =>
        tx.Scalar("SELECT account_id FROM identities WHERE mode = 'username' AND ident = @p0", user)), System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public async Task A_login_lists_the_leagues_joins_the_entered_one_reads_its_board_and_drops_an_unknown_one()
    {
        var running = LeagueRoutes.RunningIds(DateTimeOffset.UtcNow);
        var user = LoggedIn(new() { ["existingLeagues"] = "{\"banners\":\"" + running[0] + "|||\",\"old\":\"L9|||\"}" });
        var tag = KX_AsyncMultiplayer.LoginBoardTag + ";" + running[0];
        RunUntilReal(() => Heard("board " + tag) && !KX_AsyncMultiplayer.IsBusy, 15, "the entered league's board");

        var paths = Server.Requests.Entries.Select(e => e.Path).ToList();
        Assert.Contains(LeagueServiceRoutes.RunningPath, paths);
        Assert.Contains(LeagueServiceRoutes.UpcomingPath, paths);
        var leagues = Facade.CurrentPlayer!.leagues!;
        Assert.Equal(running.Order(), leagues.RunningLeagues.Select(l => l.id).Order());
        Assert.Equal(KX_AsyncMultiplayer.LoginUpcomingCount, leagues.UpcomingLeagues.Count);

        // Only the entered league is joined; the player sits in its segment and its board holds his entry.
        var entered = leagues.GetLeague(running[0])!;
        var account = (await Account(user)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var joined = await Server.Nimbrel.Database.RunAsync(tx => tx.Rows("SELECT league_id FROM league_members WHERE member_type = 'user' AND member_id = @p0", account)
            .Select(r => Convert.ToString(r[0], System.Globalization.CultureInfo.InvariantCulture)).ToList());
        Assert.Equal([running[0]], joined);
        Assert.False(string.IsNullOrEmpty(entered.groupInfo?.id));
        Assert.Equal(user, Assert.Single(entered.groupInfo!.userList!).userName);
        var board = entered.leaderboardConfigs![0].gameScores!;
        Assert.Equal((user, 1L, false), (board.you!.userName, board.totalEntries, board.you.DidPlayed));

        // The league the stand-in does not know is over for the player: it left his map on the server too.
        Assert.Equal(["banners"], Facade.CurrentPlayer.existingLeagues!.Keys);
        var stored = await Server.Nimbrel.Database.RunAsync(tx => tx.Scalar("SELECT value FROM attributes WHERE account_id = @p0 AND name = 'existingLeagues'", long.Parse(account, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal("{\"banners\":\"" + running[0] + "|||\"}", stored);
    }

    [Fact]
    public void A_user_join_gives_the_players_segment_and_a_segment_board_holds_only_its_members()
    {
        var running = LeagueRoutes.RunningIds(DateTimeOffset.UtcNow);
        // Another client joins the league first (before the facade listens, so it hears none of his answers).
        var other = Created("username", "seg_" + Guid.NewGuid().ToString("N")[..8]);
        var tag = NewTag();
        other.profile_scores!.UpdateScores(new Dictionary<string, string> { ["rank"] = "40" }, null, tag);
        Await(tag);
        tag = NewTag();
        new NBLeague { league_id = running[1] }.JoinLeague(other, tag);
        Await(tag);
        var user = LoggedIn();

        var league = Facade.CurrentPlayer!.leagues!.GetLeague(running[1])!;
        // As a league whose segmentation groups users.
        league.bIsGroupingBased = league.bIsUserGroupingBased = true;
        Facade.GetLeagueGroup(league, "join");
        RunUntilReal(() => Heard("group join"), 15, "the join");
        Assert.Equal(Status.Started, league.Status);
        Assert.True(league.IsGroupInfoAvailable);
        Assert.Equal(2, league.groupInfo!.Count);
        Assert.Equal(running[1], league.groupInfo.leagueId);

        // The trophy board filtered to the segment: the two members, none of the stand-in's fixture players. The
        // facade asks global pages for clan members only (its callers' boards are clan-ranked): the player is given one.
        Facade.SetClanForTests(new KX_Clan { id = "seg-clan" });
        Facade.GetGlobalGameScores(LeaderboardRoutes.TrophyBoard, 20, new() { ["user.segment.segment_id"] = league.groupInfo.id! }, "segment");
        RunUntilReal(() => Heard("global segment"), 15, "the segment board");
        var rows = Facade.gameScores!.global!.Select(s => s.userName).Order().ToList();
        Assert.Equal(new[] { user, other.attribs["username"]! }.Order(), rows);
        Facade.GetGlobalGameScores(LeaderboardRoutes.TrophyBoard, 20, null, "all");
        RunUntilReal(() => Heard("global all"), 15, "the whole board");
        Assert.True(Facade.gameScores!.global!.Count > 2);

        // On the league's own board only a match of that league counts as played: a plain versus match does not.
        var me = Facade.CurrentPlayerUser!;
        var rook = new NBUser("username", "Ashwood");
        foreach (var (league_id, played) in new[] { ((string?)null, false), (running[1], true) })
        {
            tag = NewTag();
            NBSession.NewCompletedSession(me, rook, 5, 0, SessionResult.WIN, league_id, false, false, null, false, tag);
            Await(tag);
            var board = "board " + tag;
            Facade.GetGameScores(running[1], 10, null, tag);
            RunUntilReal(() => Heard(board), 15, "the league board");
            Assert.Equal((user, played), (Facade.gameScores!.you!.userName, Facade.gameScores.you.DidPlayed));
        }
    }
}

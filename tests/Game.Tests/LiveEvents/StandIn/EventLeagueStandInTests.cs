using System.Globalization;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Tests.Backend;
using Qorvanguard.Game.Tests.Remote;

namespace Qorvanguard.Game.Tests.LiveEvents.StandIn;

/// <summary>
/// The stand-in's fixture events as recurring leagues on its scripted clock: one running league per mode, an
/// upcoming one 30 minutes after seeding and a sprint that ends a few minutes in and is followed at once; their
/// boards carry the fixture players' scores, and a player's fights and clearings change only his own.
/// </summary>
[Trait("Category", "LiveEvents")]
public sealed class EventLeagueStandInTests : BackendClientTest
{
    static readonly DateTimeOffset Seeded = new(2031, 7, 1, 12, 0, 0, TimeSpan.Zero);
    readonly ManualTimeProvider clock;

    public EventLeagueStandInTests() : this(new ManualTimeProvider(Seeded)) { }

    EventLeagueStandInTests(ManualTimeProvider clock) : base(clock) => this.clock = clock;

    object?[] Ask(Action<string> call, string ok)
    {
        var tag = NewTag();
        call(tag);
        var got = Await(tag);
        Assert.True(got.SequenceEqual([ok]), string.Join(",", got) + " " + (got.Count > 0 && Events.Last(got[0]) is [NBException e, ..] ? e.err_str + " " + e.err_msg : ""));
        return Events.Last(ok);
    }

    NBException Refused(Action<string> call, string failed)
    {
        var tag = NewTag();
        call(tag);
        Assert.Equal([failed], Await(tag));
        return (NBException)Events.Last(failed)[0]!;
    }

    /// <summary>The league service's answer as (type, id, start, remaining seconds or null).</summary>
    async Task<List<(string Type, string Id, long Start, long? Remaining)>> Service(bool running, string existing = "")
    {
        using var http = new HttpClient();
        var body = "{\"gameId\":\"qorvanguard\",\"uniqueId\":\"t\",\"version\":\"1\",\"count\":20,\"existingLeagues\":{" + existing + "},\"criteria\":{}}";
        var reply = await http.PostAsync(Server.BaseUrl + (running ? LeagueServiceRoutes.RunningPath : LeagueServiceRoutes.UpcomingPath),
            new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        var o = (Dictionary<string, object?>)NBJson.Deserialize(await reply.Content.ReadAsStringAsync())!;
        return ((List<object?>)o["leagues"]!).Cast<Dictionary<string, object?>>().Select(l => ((string)l["type_id"]!, (string)l["league_id"]!,
            (long)l["start_time_timestamp"]!, l.TryGetValue("time_remaining", out var r) ? (long?)((Dictionary<string, object?>)r!)["total_seconds"] : null)).ToList();
    }

    // One of the computer opponents the game names for its event fights.
    const string Bot = "Bot_00";

    static readonly string[] RunningTypes = ["event", "bounty", "pitrun", "allegiance", "alliance_event", "alliance_rival", "coop", "sprint"];

    [Fact]
    public async Task Each_mode_runs_one_upcoming_starts_in_30_minutes_and_an_ended_sprint_is_followed_at_once()
    {
        var running = (await Service(true)).Where(l => l.Id.Length == 7 && l.Id[0] == '3').ToList();
        Assert.Equal(RunningTypes, running.Select(l => l.Type));
        Assert.All(running, l => Assert.True(l.Start <= Seeded.ToUnixTimeSeconds() && l.Remaining > 0));
        var sprint = running.Single(l => l.Type == "sprint");
        Assert.Equal(5 * 60, sprint.Remaining);

        var upcoming = await Service(false);
        var offers = upcoming.Single(l => l.Type == "offers");
        Assert.Equal((Seeded.AddMinutes(30).ToUnixTimeSeconds(), -2L), (offers.Start, offers.Remaining));
        Assert.DoesNotContain(upcoming, l => RunningTypes.Contains(l.Type) && l.Type != "sprint" && l.Start < Seeded.AddDays(6).ToUnixTimeSeconds());

        // Six minutes on the sprint has ended: the next one runs with a new id; the ended one is listed only to a
        // player who holds it, without a remaining time, so his reward pass can run.
        clock.Advance(TimeSpan.FromMinutes(6));
        var next = (await Service(true)).Single(l => l.Type == "sprint");
        Assert.NotEqual(sprint.Id, next.Id);
        Assert.Equal(15 * 60 - 60, next.Remaining);
        var held = (await Service(true, "\"sprint\":\"" + sprint.Id + "|||\"")).Where(l => l.Type == "sprint").ToList();
        Assert.Equal([(sprint.Id, (long?)null), (next.Id, 15 * 60 - 60)], held.Select(l => (l.Id, l.Remaining)).OrderBy(l => l.Id));

        // The series keep the places of their first seeding: a later start over the same database finds the same leagues.
        var again = await Server.Nimbrel.Database.RunAsync(tx => EventCalendar.Seed(tx, Server.Fixtures.GetText, Seeded.AddDays(3)));
        Assert.Equal(next.Id, again.Running(clock.GetUtcNow()).Single(i => i.Series.Name == "sprint").IdText);
    }

    // The backend's own league wire (details of one league, the future list) marks a league not yet started -2,
    // as the game reads an upcoming league; it sent the league's length, which read as a running league.
    [Fact]
    public void The_backends_league_wire_marks_a_league_not_yet_started_upcoming_and_a_running_one_with_its_time_left()
    {
        var now = clock.GetUtcNow();
        var soon = Server.Nimbrel.Events.Upcoming(now, 20).First();
        var running = Server.Nimbrel.Events.Running(now).First(i => i.Series.Name == "sprint");
        var details = (NBLeague)Ask(t => NBManager.FetchLeagueDetails(soon.IdText, t), "OnLeagueDetailsRetrieved")[0]!;
        Assert.Equal(-2, details.remaining_time);
        Assert.Equal((long)(running.End - now).TotalSeconds,
            ((NBLeague)Ask(t => NBManager.FetchLeagueDetails(running.IdText, t), "OnLeagueDetailsRetrieved")[0]!).remaining_time);

        var me = Created("username", "lw_" + Guid.NewGuid().ToString("N")[..8]);
        var future = (List<NBLeague>)Ask(t => NBManager.FetchFutureLeagues(me, 0, 5, t), "OnFutureLeaguesRetrieved")[0]!;
        Assert.NotEmpty(future);
        Assert.All(future, l => Assert.True(l.start_time_timestamp > now.ToUnixTimeSeconds() && l.remaining_time == -2,
            l.league_id + ": starts " + l.start_time_timestamp + ", remaining " + l.remaining_time));
    }

    [Fact]
    public async Task A_won_fight_moves_the_players_own_score_and_a_clearing_resets_it_while_the_board_shows_fixture_players()
    {
        var league = Server.Nimbrel.Events.Running(clock.GetUtcNow()).Single(i => i.Series.Name == "event");
        string id = league.IdText, progress = id + "-event_progress";
        var me = Created("username", "ev_" + Guid.NewGuid().ToString("N")[..8]);
        var other = Created("username", "ev_" + Guid.NewGuid().ToString("N")[..8]);
        Ask(t => me.profile_scores!.UpdateScores(new Dictionary<string, string> { ["score"] = "+50" }, id, t), "OnProfileScoresUpdated");
        Ask(t => NBSession.NewCompletedSession(me, new NBUser("username", Bot), 300, 0, SessionResult.WIN, id, false, false, null, true, t),
            "OnNewCompletedSessionSent");
        var entry = (LBEntry)Ask(t => me.FetchMyLBEntry(progress, null, t), "OnUserLBEntryRetrieved")[0]!;
        Assert.Equal(350.0, entry.score);
        // The profile's own scores are untouched, and the computer opponent got no message.
        Assert.Null(await Server.Nimbrel.Database.RunAsync(tx => tx.Scalar("SELECT value FROM profile_scores WHERE name = 'score'")));
        Assert.Equal(0L, await Server.Nimbrel.Database.RunAsync(tx => tx.Long("SELECT COUNT(*) FROM notifications n JOIN identities i ON i.account_id = n.account_id WHERE i.ident = @p0",
            Bot)));

        // Around him on the board: fixture players above and below, the other new player not at all.
        var near = Ask(t => me.FetchMyLBNearbyEntries(progress, 3, 7, 3, 3, null, t), "OnUserLBNearbyEntriesRetrieved");
        var rows = ((NBLeaderboard)near[1]!).entries;
        Assert.Contains(rows, r => r.score > 350 && FixtureNames.Players.Contains(r.user.attribs["username"]!));
        Assert.Contains(rows, r => r.score < 350 && FixtureNames.Players.Contains(r.user.attribs["username"]!));
        Assert.DoesNotContain(rows, r => r.user.attribs["username"] == other.id);

        // A clearing sends minus his score with the league's id: his entry is 0 and nobody else's changed.
        var before = await Server.Nimbrel.Database.RunAsync(tx => tx.Rows("SELECT account_id, value FROM league_scores WHERE league_id = @p0 ORDER BY account_id", league.Id).Count);
        Ask(t => me.profile_scores!.UpdateScores(new Dictionary<string, string> { ["score"] = "-350" }, id, t), "OnProfileScoresUpdated");
        Assert.Equal(0.0, ((LBEntry)Ask(t => me.FetchMyLBEntry(progress, null, t), "OnUserLBEntryRetrieved")[0]!).score);
        Assert.Equal(before, await Server.Nimbrel.Database.RunAsync(tx => tx.Rows("SELECT account_id FROM league_scores WHERE league_id = @p0", league.Id).Count));

        // Once the league has ended its scores stand: neither a fight nor a score change is taken.
        clock.Advance(league.End - clock.GetUtcNow() + TimeSpan.FromSeconds(1));
        Assert.Equal(LeagueRoutes.NoLeagueCode, Refused(t => NBSession.NewCompletedSession(me, new NBUser("username", Bot), 10, 0,
            SessionResult.WIN, id, false, false, null, false, t), "OnNewCompletedSessionFailed").err_code);
        Assert.Equal(LeagueRoutes.NoLeagueCode, Refused(t => me.profile_scores!.UpdateScores(new Dictionary<string, string> { ["score"] = "+5" }, id, t),
            "OnProfileScoreUpdateFailed").err_code);
        Assert.Equal(0.0, ((LBEntry)Ask(t => me.FetchMyLBEntry(progress, null, t), "OnUserLBEntryRetrieved")[0]!).score);
    }
}

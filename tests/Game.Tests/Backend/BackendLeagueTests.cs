/*
 * Tests leagues on a clock that moves only when a test advances it, so starts, ends and remaining
 * times can be compared to the second. The clock is shared by the whole class and put back to one
 * fixed instant for each test. Leagues and Details wrap the two kinds of read: one insists on a
 * given event and returns its list, the other returns the event's name so that a caller can expect
 * success or failure. The remaining tests feed JSON straight to the league and segment objects or
 * script the reply, to fix defaults, dates and ids.
 */
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Tests.Remote;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>Leagues on the stand-in's scripted clock: an upcoming league starts, runs and ends; users and groups join segments.</summary>
[Trait("Category", "BackendMatches")]
public sealed class BackendLeagueTests : BackendClientTest
{
    /// <summary>
    /// Static because it is passed to the base constructor, where instance fields cannot be used
    /// yet.
    /// </summary>
    static readonly ManualTimeProvider Clock = new(new DateTimeOffset(2031, 3, 4, 5, 6, 7, TimeSpan.Zero));

    /// <summary>
    /// The test framework builds a new instance for each test but the clock lives on, so without
    /// this reset the time one test advanced would carry over into the next.
    /// </summary>
    public BackendLeagueTests() : base(Clock) => Clock.SetWall(new DateTimeOffset(2031, 3, 4, 5, 6, 7, TimeSpan.Zero));

    List<NBLeague> Leagues(Action<string> ask, string ok)
    {
        var tag = NewTag();
        ask(tag);
        Assert.Equal([ok], Await(tag));
        return (List<NBLeague>)Events.Last(ok)[0]!;
    }

    /// <summary>
    /// Returns the name of the single event raised, whichever it is; a caller that expects a
    /// failure then takes the exception from Events.
    /// </summary>
    string Details(string id)
    {
        var tag = NewTag();
        NBManager.FetchLeagueDetails(id, tag);
        return Assert.Single(Await(tag));
    }

    /// <summary>
    /// Follows one upcoming league through its life by moving the clock first to its start stamp
    /// and then by its full length.
    /// </summary>
    [Fact]
    public void An_upcoming_league_starts_runs_and_ends_on_the_clock()
    {
        var me = Created("username", "league_player");
        var future = Leagues(t => NBManager.FetchFutureLeagues(me, 0, 4, t), "OnFutureLeaguesRetrieved");
        Assert.Equal(4, future.Count);
        var next = future[0];
        // Read before any advance, because the step to the league's start is measured from it.
        long now = Clock.GetUtcNow().ToUnixTimeSeconds();
        Assert.True(next.start_time_timestamp > now);
        Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(next.start_time_timestamp).UtcDateTime, next.start_time);
        Assert.Equal(-2, next.remaining_time); // not yet started, as the game reads an upcoming league
        Assert.Equal(["leaderboard", "rewards"], next.configs.Select(c => c.config_type));
        Assert.Equal("OnLeagueDetailsRetrieved", Details(next.league_id));

        var running = Leagues(t => NBManager.FetchRunningLeagues(me, t), "OnRunningLeaguesRetrieved");
        Assert.Equal(2, running.Count);
        Assert.DoesNotContain(running, l => l.league_id == next.league_id);
        // InRange includes both bounds, hence the -1: a league runs from its start second up to,
        // but not including, its end second.
        Assert.All(running, l => Assert.InRange(now, l.start_time_timestamp, l.end_time_timestamp - 1));

        Clock.Advance(TimeSpan.FromSeconds(next.start_time_timestamp - now));
        var started = Assert.Single(Leagues(t => NBManager.FetchRunningLeagues(me, t), "OnRunningLeaguesRetrieved"), l => l.league_id == next.league_id);
        // The clock stands exactly on the start second, so the whole length is still left.
        Assert.Equal(next.end_time_timestamp - next.start_time_timestamp, started.remaining_time);

        Clock.Advance(TimeSpan.FromSeconds(next.end_time_timestamp - next.start_time_timestamp));
        // The clock now stands exactly on the end stamp, and that second already counts as over.
        Assert.Equal("OnLeagueDetailsRetrievalFailed", Details(next.league_id));
        var ended = (NBException)Events.Last("OnLeagueDetailsRetrievalFailed")[0]!;
        Assert.Equal((-60001, "E_NO_LEAGUE_DATA_FOUND"), (ended.err_code, ended.err_str));
        // Its successor runs in its place.
        var now2 = Clock.GetUtcNow().ToUnixTimeSeconds();
        // The successor starts in the very second in which the old league ends, so there is no gap
        // between them.
        Assert.Contains(Leagues(t => NBManager.FetchRunningLeagues(me, t), "OnRunningLeaguesRetrieved"), l => l.start_time_timestamp == now2);
    }

    /// <summary>
    /// Joining fills one shared segment for users and a separate one for groups, and joining twice
    /// leaves the user in the same segment.
    /// </summary>
    [Fact]
    public void Users_and_groups_join_segments_with_their_members()
    {
        var ann = Created("username", "league_ann");
        var bob = Created("username", "league_bob");
        var league = Leagues(t => NBManager.FetchRunningLeagues(ann, t), "OnRunningLeaguesRetrieved")[0];
        // Joins and checks that the event's first argument is the league asked for; the second is
        // the segment, which is returned for the callers to compare.
        NBLeagueSegmentInfo Join(Action<string> join)
        {
            var tag = NewTag();
            join(tag);
            Assert.Equal(["OnLeagueJoined"], Await(tag));
            var args = Events.Last("OnLeagueJoined");
            Assert.Equal(league.league_id, ((NBLeague)args[0]!).league_id);
            return (NBLeagueSegmentInfo)args[1]!;
        }
        var first = Join(t => league.JoinLeague(ann, t));
        var second = Join(t => league.JoinLeague(bob, t));
        Assert.Equal(first.segment_id, second.segment_id);
        Assert.NotEqual(Guid.Empty, second.segment_id);
        Assert.Equal((NBLeagueSegmentInfo.MemberKind.User, false, league.league_id), (second.member_type, second.is_full, second.event_id));
        // Members come in the order in which they joined. They need a cast because a segment can
        // hold clans as well as users.
        Assert.Equal(["league_ann", "league_bob"], second.members.Cast<NBUser>().Select(u => u.attribs["username"]));
        // The clock has not moved in this test, so the creation time is the instant set by the
        // constructor.
        Assert.Equal(new DateTime(2031, 3, 4, 5, 6, 7, DateTimeKind.Utc), second.created_at);
        Assert.Equal(first.segment_id, Join(t => league.JoinLeague(ann, t)).segment_id);

        var clan = new NBClan("0f8fad5b-d9cb-469f-a165-70867728950e", ann);
        // Built by hand and not sent, so that the form fields can be read. The clan's id goes out
        // as 32 digits without hyphens, and the joining user goes along as a small JSON object
        // under "caller".
        var request = new LeagueJoinRequest(league, clan, ann, null);
        request.BuildFields();
        Assert.Equal(["groups:clan", "0f8fad5bd9cb469fa16570867728950e", "{\"mode\":\"username\",\"id\":\"league_ann\"}"],
            request.Fields.Where(f => f.Key is "mode" or "id" or "caller").Select(f => f.Value.Single()));
        var group = Join(t => league.JoinLeague(clan, ann, t));
        Assert.Equal(NBLeagueSegmentInfo.MemberKind.Clan, group.member_type);
        Assert.NotEqual(first.segment_id, group.segment_id);
        Assert.Single(group.members);

        // An empty user id is refused by the call itself with an exception, so there is no event
        // to wait for.
        Assert.Throws<ArgumentException>(() => league.JoinLeague(new NBUser("username", ""), "x"));
    }

    /// <summary>
    /// A missing remaining time reads as -1, a missing end as 0, and a missing or unreadable start
    /// date as DateTime.MinValue, not as an error. In the second case 10:00 at +05:30 becomes 04:30
    /// UTC, and configuration blocks with null parts are still counted.
    /// </summary>
    public static TheoryData<string, long, long, DateTime, int> LeagueObjects => new()
    {
        // league object; its remaining time, end stamp, start date and configuration blocks
        { "{\"league_id\":\"1\",\"name\":null,\"description\":\"d\",\"start_time_timestamp\":5}", -1, 0, DateTime.MinValue, 0 },
        { "{\"league_id\":\"1\",\"name\":\"n\",\"description\":\"d\",\"start_time_timestamp\":5,\"end_time_timestamp\":9,\"time_remaining\":{\"total_seconds\":90}," +
            "\"start_time\":\"2031-03-04 10:00:00 +05:30\",\"config\":[{\"config_type\":\"a\",\"config_data\":null},{\"config_type\":null,\"config_data\":[1]}]}",
            90, 9, new DateTime(2031, 3, 4, 4, 30, 0, DateTimeKind.Utc), 2 },
        { "{\"league_id\":\"1\",\"name\":\"n\",\"description\":\"d\",\"start_time_timestamp\":0,\"start_time\":\"not a date\"}", -1, 0, DateTime.MinValue, 0 },
    };

    [Theory]
    [MemberData(nameof(LeagueObjects))]
    public void League_objects_read_with_their_defaults_and_dates_in_utc(string json, long remaining, long end, DateTime start, int configs)
    {
        var league = NBLeague.Zeroed();
        league.Update((Dictionary<string, object?>)NBJson.Deserialize(json)!);
        Assert.Equal((remaining, end, start, configs), (league.remaining_time, league.end_time_timestamp, league.start_time, league.configs.Count));
        // A copy shares the configuration list but not the scalars.
        var copy = league;
        // Assignment copies the league's own values, so the new name must not reach the first
        // variable, while the list reference points to the same object.
        copy.name = "other";
        Assert.NotEqual(copy.name, league.name);
        Assert.Same(league.configs, copy.configs);
    }

    /// <summary>
    /// An empty list is a success. In the second case the league has no start stamp, and that one
    /// entry fails the whole request.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"ok\",\"count\":0,\"leagues\":[]}", "OnRunningLeaguesRetrieved", 0)]
    [InlineData("{\"status\":\"ok\",\"count\":1,\"leagues\":[{\"league_id\":\"1\",\"name\":\"n\",\"description\":\"d\"}]}", "OnRunningLeaguesRequestFailed", 0)]
    [InlineData("{\"status\":\"ok\",\"count\":2,\"leagues\":[{\"league_id\":\"1\",\"name\":\"n\",\"description\":\"d\",\"start_time_timestamp\":1},{\"league_id\":\"2\",\"name\":\"n\",\"description\":\"d\",\"start_time_timestamp\":2}]}", "OnRunningLeaguesRetrieved", 2)]
    public void A_league_list_always_answers(string reply, string expected, int count)
    {
        Script(_ => ScriptedTransport.Ok(reply), out _);
        var tag = NewTag();
        NBManager.FetchRunningLeagues(new NBUser("username", "me"), tag);
        Assert.Equal([expected], Await(tag));
        // A failure event carries no list, so the count is checked only for the successful cases.
        if (count > 0 || expected.EndsWith("Retrieved", StringComparison.Ordinal)) Assert.Equal(count, ((List<NBLeague>)Events.Last(expected)[0]!).Count);
    }
    // A segment id is a GUID in a standard text form (32 digits, or hyphenated, either optionally in braces or
    // parentheses); the hexadecimal-brace form and blanks around the text are not.
    [Theory]
    [InlineData("123456789abc4def8123456789abcdef", true)]
    [InlineData("12345678-9ABC-4DEF-8123-456789ABCDEF", true)]
    [InlineData("{12345678-9abc-4def-8123-456789abcdef}", true)]
    [InlineData("(12345678-9abc-4def-8123-456789abcdef)", true)]
    [InlineData("{0x12345678,0x9abc,0x4def,{0x81,0x23,0x45,0x67,0x89,0xab,0xcd,0xef}}", false)]
    [InlineData(" 123456789abc4def8123456789abcdef", false)]
    public void A_segment_id_reads_only_in_a_standard_guid_form(string id, bool reads)
    {
        // Only the id differs between the cases; the other members are valid, so a failure can
        // come only from the id.
        var segment = (Dictionary<string, object?>)NBJson.Deserialize("{\"segment_id\":\"" + id + "\",\"evt_id\":\"e\",\"segment_hint\":null,\"is_full\":false," +
            "\"created_at\":\"2031-03-04 10:00:00 +05:30\",\"member_type\":\"user\",\"members\":[]}")!;
        var info = new NBLeagueSegmentInfo();
        if (reads)
        {
            // The four accepted forms name the same GUID, and upper case, hyphens and brackets are
            // gone once it is written out again.
            info.update(segment);
            Assert.Equal("123456789abc4def8123456789abcdef", info.segment_id.ToString(NBManager.GUID_FORMAT_STRING));
        }
        else Assert.Throws<FormatException>(() => info.update(segment));
    }
}

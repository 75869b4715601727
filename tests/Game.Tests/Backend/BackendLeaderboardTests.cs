using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>Leaderboards on the stand-in from the fixture players and fresh accounts, and the rows as the client reads them.</summary>
[Trait("Category", "BackendMatches")]
public sealed class BackendLeaderboardTests : BackendClientTest
{
    /// <summary>
    /// Requires that the tag got exactly one event and that it is the one named by ok, then returns
    /// that event's arguments. The name may also be a failure event, which is how the unreadable
    /// rows are tested.
    /// </summary>
    object?[] Ask(Action<string> call, string ok)
    {
        var tag = NewTag();
        call(tag);
        var got = Await(tag);
        // A failure shows its reason.
        Assert.True(got.SequenceEqual([ok]), string.Join(",", got) + " " + (got.Count > 0 && Events.Last(got[0]) is [NBException e, ..] ? e.err_str + " " + e.err_msg : ""));
        return Events.Last(ok);
    }

    /// <summary>
    /// Creates the account and waits for the score update to be answered, so the score is in place
    /// before any board is read. The invariant culture keeps 1250.5 from being sent as "1250,5" on
    /// a machine with a decimal comma.
    /// </summary>
    NBUser Player(string name, double trophies)
    {
        var u = Created("username", name, ("display_name", name));
        var tag = NewTag();
        u.profile_scores!.UpdateScores(new Dictionary<string, string> { ["rank"] = trophies.ToString(System.Globalization.CultureInfo.InvariantCulture) }, null, tag);
        Await(tag);
        return u;
    }

    [Fact]
    public void The_four_reads_rank_by_the_score_and_a_segment_filter_keeps_only_that_segment()
    {
        // The third player outscores the other two but joins no league, so a segment filter that
        // let everyone through would put lb_cid first.
        var ann = Player("lb_ann", 1250.5);
        var bob = Player("lb_bob", 1900);
        Player("lb_cid", 2000);
        var league = ((List<NBLeague>)Ask(t => NBManager.FetchRunningLeagues(ann, t), "OnRunningLeaguesRetrieved")[0]!)[0];
        var segment = ((NBLeagueSegmentInfo)Ask(t => league.JoinLeague(ann, t), "OnLeagueJoined")[1]!).segment_id;
        Ask(t => league.JoinLeague(bob, t), "OnLeagueJoined");
        // Bob has played: his rows carry a position change, the others' none.
        Ask(t => NBSession.NewCompletedSession(bob, new NBUser("username", "Ashwood"), 5, 0, SessionResult.WIN, null, false, false, null, false, t), "OnNewCompletedSessionSent");

        var filter = new Dictionary<string, string> { ["user.segment.segment_id"] = segment.ToString() };
        var seg = (NBLeaderboard)Ask(t => NBManager.FetchGlobalLeaderboards(null, 0, 10, "trophies", filter, t), "OnGlobalLBRetrieved")[0]!;
        // Without a type the board goes by the id asked for, in both field and lb_id. The totals
        // cover the segment alone: 2 entries, 1250.5 + 1900 = 3150.5.
        Assert.Equal(((LBType?)null, "trophies", "trophies", 2L, 3150.5), (seg.type, seg.field, seg.lb_id, seg.total_entries, seg.total_score));
        // A change of 0 and no change sent are different values here, which is why pos_delta is
        // nullable.
        Assert.Equal([("lb_bob", 1UL, 1900.0, (long?)0), ("lb_ann", 2UL, 1250.5, null)],
            seg.entries.Select(e => (e.user.attribs["username"], e.rank, e.score, e.pos_delta)));
        // The "trophies" board ranks by the profile score stored under "rank", the key that Player
        // updates.
        Assert.Equal(1900.0, seg.entries[0].user.profile_scores!.scores["rank"]);

        // The whole board: the fixture players' whole-number trophies arrive as the same numbers.
        var all = (NBLeaderboard)Ask(t => NBManager.FetchGlobalLeaderboards(null, 0, 3, "trophies", null, t), "OnGlobalLBRetrieved")[0]!;
        Assert.Equal([3000.0, 2850.0, 2800.0], all.entries.Select(e => e.score));
        Assert.Equal([false, true, false], all.entries.Select(e => e.user.is_bot == true));
        Assert.Equal([1UL, 2UL, 3UL], all.entries.Select(e => e.rank));

        // The event brings the user's own entry, the global board and the friends board, in that
        // order. The filter cuts the global board to the two segment members.
        var user = Ask(t => ann.FetchLeaderboards(null, 0, 5, league.league_id, filter, t), "OnUserLBRetrieved");
        var (own, global, friends) = ((LBEntry)user[0]!, (NBLeaderboard)user[1]!, (NBLeaderboard)user[2]!);
        // The own entry must hold the very user object that asked, not a new one built from the
        // reply.
        Assert.Same(ann, own.user);
        Assert.Equal((2UL, 1250.5), (own.rank, own.score));
        Assert.Equal((league.league_id, 2), (global.field, global.entries.Count));
        Assert.Empty(friends.entries);

        var entry = Ask(t => ann.FetchMyLBEntry("trophies", null, t), "OnUserLBEntryRetrieved");
        var mine = (LBEntry)entry[0]!;
        Assert.Equal(1250.5, mine.score);
        // The top three scores seen above, 3000, 2850 and 2800, all beat 1250.5, so the rank must
        // lie below them.
        Assert.True(mine.rank > 3);
        Assert.True((long)entry[1]! >= 40);
        Assert.Equal("trophies", entry[3]);

        var near = Ask(t => ann.FetchMyLBNearbyEntries("trophies", 2, 3, 1, 1, null, t), "OnUserLBNearbyEntriesRetrieved");
        var (me, around, top) = ((LBEntry)near[0]!, (NBLeaderboard)near[1]!, (NBLeaderboard)near[2]!);
        // One row above, the user's own and one below make three, so the own row sits at index 1.
        Assert.Equal(3, around.entries.Count);
        Assert.Equal(me.rank, around.entries[1].rank);
        Assert.Equal("lb_ann", around.entries[1].user.attribs["username"]);
        Assert.Equal([3000.0, 2850.0], top.entries.Select(e => e.score));
        // The nearby rows carry no profile scores.
        Assert.Empty(around.entries[1].user.profile_scores!.scores);
    }

    /// <summary>
    /// With a type and no id the board takes the type's name. With an id, or with neither, the
    /// first member of the reply names it: "season" comes before "wins" in the second case and is
    /// chosen although the type is WINS.
    /// </summary>
    [Theory]
    [InlineData(LBType.WINS, null, "wins", "{\"wins\":{\"all\":[]},\"other\":{}}", "wins")]
    [InlineData(LBType.WINS, "b7", "type=wins&start=0&limit=5&lb_id=b7", "{\"season\":{\"all\":[]},\"wins\":{}}", "season")]
    [InlineData(null, null, "start=0&limit=5", "{\"rp\":{\"all\":[]}}", "rp")]
    public void The_board_is_named_by_its_type_or_the_first_member(LBType? type, string? lbId, string sent, string boards, string name)
    {
        Script(_ => ScriptedTransport.Ok("{\"status\":\"ok\",\"leaderboards\":" + boards + "}"), out var scripted);
        var board = (NBLeaderboard)Ask(t => NBManager.FetchGlobalLeaderboards(type, 0, 5, lbId, null, t), "OnGlobalLBRetrieved")[0]!;
        // A board known by its type has a null field, so the name then comes from the type.
        Assert.Equal(name, board.field ?? NBLeaderboard.Name(board.type!.Value));
        // The reply has no totals, and -1 stands for that, so a missing total differs from a real
        // 0.
        Assert.Equal((-1L, -1.0), (board.total_entries, board.total_score));
        // Single must run before the second fetch, which adds another sent request.
        Assert.Contains(sent, scripted.Sent.Single().Url);
        var again = (NBLeaderboard)Ask(t => NBManager.FetchGlobalLeaderboards(type, 0, 5, lbId, null, t), "OnGlobalLBRetrieved")[0]!;
        Assert.NotSame(board, again);
    }

    /// <summary>
    /// The failing rows lack a rank, give the score as text or lack the user; their remaining
    /// columns are not read. A bot flag may be a boolean or the text "TRUE", and a missing one
    /// counts as false.
    /// </summary>
    public static TheoryData<string, string, ulong, double, long?, bool, string?> Rows => new()
    {
        // row; event; rank, score, position change, bot, the user's name
        { "{\"rank\":1,\"rp\":12.5,\"delta\":-3,\"user\":{\"attribs\":{\"username\":\"a\"},\"is_bot\":\"TRUE\"}}", "OnGlobalLBRetrieved", 1, 12.5, -3, true, "a" },
        { "{\"rank\":2,\"rp\":10,\"user\":{\"attribs\":{\"username\":\"b\"},\"is_bot\":false}}", "OnGlobalLBRetrieved", 2, 10, null, false, "b" },
        { "{\"rank\":3,\"rp\":1.0,\"user\":{}}", "OnGlobalLBRetrieved", 3, 1, null, false, null },
        { "{\"rp\":1.0,\"user\":{}}", "OnGlobalLBFailed", 0, 0, null, false, null },
        { "{\"rank\":3,\"rp\":\"1.0\",\"user\":{}}", "OnGlobalLBFailed", 0, 0, null, false, null },
        { "{\"rank\":3,\"rp\":1.0}", "OnGlobalLBFailed", 0, 0, null, false, null },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Rows_read_whole_or_decimal_scores_and_an_unreadable_row_fails_the_call(string row, string expected, ulong rank, double score, long? delta, bool bot, string? name)
    {
        Script(_ => ScriptedTransport.Ok("{\"status\":\"ok\",\"leaderboards\":{\"rp\":{\"all\":[" + row + "],\"total_entries\":9,\"total_score\":4.5}}}"), out _);
        var args = Ask(t => NBManager.FetchGlobalLeaderboards(LBType.RP, 0, 5, null, null, t), expected);
        // One bad row fails the whole call with a server error; the row is not dropped from an
        // otherwise good board.
        if (expected.EndsWith("Failed", StringComparison.Ordinal))
        {
            Assert.Equal(NBException.SERVER_ERROR, ((NBException)args[0]!).err_code);
            return;
        }
        var board = (NBLeaderboard)args[0]!;
        var e = Assert.Single(board.entries);
        Assert.Equal((rank, score, delta, bot, name), (e.rank, e.score, e.pos_delta, e.user.is_bot == true, e.user.attribs.GetValueOrDefault("username")));
        Assert.Equal((LBType.RP, 9L, 4.5), (board.type!.Value, board.total_entries, board.total_score));
    }

    [Fact]
    public void An_own_entry_without_totals_gives_minus_one_and_a_nearby_read_sends_only_the_counts_given()
    {
        // One script serves both calls by looking for "/entry" in the URL, so the order of the
        // calls decides only the index in Sent.
        Script(r => ScriptedTransport.Ok(r.Url.Contains("/entry", StringComparison.Ordinal)
            ? "{\"status\":\"ok\",\"you\":{\"rank_global\":4,\"score\":7.0}}"
            : "{\"status\":\"ok\",\"leaderboards\":{\"x7\":{\"global\":[],\"top\":[]}}}"), out var scripted);
        var me = new NBUser("username", "me");
        var entry = Ask(t => me.FetchMyLBEntry("x7", new Dictionary<string, string> { ["country"] = "IE" }, t), "OnUserLBEntryRetrieved");
        Assert.Equal((4UL, 7.0, -1L, -1.0), (((LBEntry)entry[0]!).rank, ((LBEntry)entry[0]!).score, (long)entry[1]!, (double)entry[2]!));
        // Counts of -1 mean not given, and their parameters must then be missing from the URL
        // altogether.
        Ask(t => me.FetchMyLBNearbyEntries("x7", 3, 10, -1, -1, null, t), "OnUserLBNearbyEntriesRetrieved");
        Assert.Contains("country=IE", scripted.Sent[0].Url);
        Assert.DoesNotContain("higher", scripted.Sent[1].Url);
        Assert.DoesNotContain("lower", scripted.Sent[1].Url);
        Assert.Equal(-1L, new NBLeaderboard().total_entries);
    }
}

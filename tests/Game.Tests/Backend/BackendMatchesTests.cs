using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Tests.Remote;
using Qorvanguard.Game.Versus;
using Hub = Qorvanguard.Game.Backend.Nimbrel.Events;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>
/// Versus matches on the stand-in at 127.0.0.1 with a scripted clock: completed sessions between two players,
/// the opponent search over the fixture players, and the records the client reads from them.
/// </summary>
[Trait("Category", "BackendMatches")]
public sealed class BackendMatchesTests() : BackendClientTest(new ManualTimeProvider(new DateTimeOffset(2031, 3, 4, 5, 6, 7, TimeSpan.Zero)))
{
    const string Defender = "Kestrelwood";
    /// <summary>
    /// Holds one list for each notification reply, the newest last. The handler in Poll adds to it,
    /// and the count tells when a new reply is in.
    /// </summary>
    readonly List<List<NBNotificationMessage>> polls = [];

    NBUser Fixture(string name) => new("username", name);

    /// <summary>
    /// Asks for up to ten notifications and waits until the handler has stored the reply. An empty
    /// box also adds a list, so waiting on the number of lists works where waiting on messages
    /// would time out.
    /// </summary>
    List<NBNotificationMessage> Poll(NBUser user)
    {
        void OnPolled(List<NBNotificationMessage> list, string? tag) { lock (polls) polls.Add(list); }
        Hub.Notifications.OnNotificationMsgsReceived += OnPolled;
        try
        {
            // Must be read before the request goes out, or a quick reply could be counted already
            // and the wait would never end.
            int before = polls.Count;
            new NotificationRequest(user, 10, 0, NewTag()).Execute();
            RunUntilReal(() => polls.Count > before, 10, "a poll");
            return polls[^1];
        }
        finally { Hub.Notifications.OnNotificationMsgsReceived -= OnPolled; }
    }

    /// <summary>
    /// Reads up to twenty records and takes the list from the event's second argument.
    /// </summary>
    List<NBHistoryRecord> History(NBUser user)
    {
        var tag = NewTag();
        user.FetchHistory(0, 20, SortOrder.SORT_ASC, tag);
        Assert.Equal(["OnHistoryRetrieved"], Await(tag));
        return (List<NBHistoryRecord>)Events.Last("OnHistoryRetrieved")[1]!;
    }

    /// <summary>
    /// One key is bare and one already has the "custom:" prefix, to show that both end up the same:
    /// prefixed once in the form, bare in the session. Each read gives a new dictionary.
    /// </summary>
    static Dictionary<string, string> Custom => new() { ["squad"] = "red", ["custom:mode"] = "5" };

    /// <summary>
    /// Follows one win from the report to the session in the event, to both players' histories and
    /// to the defender's notification.
    /// </summary>
    [Fact]
    public void A_completed_session_lands_in_both_histories_and_once_in_the_defenders_box()
    {
        var me = Created("username", "attacker_one", ("display_name", "Attacker One"));
        var defender = ActAs(Fixture(Defender));
        var tag = NewTag();
        // The true before the tag asks for a notification to the opponent; the two false values
        // before the custom data turn off the reply and temporary flags.
        NBSession.NewCompletedSession(me, defender, 1500, 0, SessionResult.WIN, null, false, false, Custom, true, tag);
        Assert.Equal(["OnNewCompletedSessionSent"], Await(tag));
        var args = Events.Last("OnNewCompletedSessionSent");
        var session = (NBSession)args[0]!;
        Assert.Same(me, args[1]);
        Assert.Equal((SessionResult.WIN, false), ((SessionResult)args[2]!, (bool)args[3]!));
        Assert.NotNull(session.sess_id);
        Assert.Equal(1500f, session.getSessScoreForUser(me)!.score);
        Assert.Equal(0f, session.session_scores[defender].score);
        // Only the sender's result is reported; the opponent's is its opposite.
        Assert.Equal((SessionResult.WIN, SessionResult.LOSS), (session.round_scores[me].result, session.round_scores[defender].result));
        Assert.Equal(new Dictionary<string, string> { ["squad"] = "red", ["mode"] = "5" }, session.round_scores[me].extra);
        Assert.Equal((ulong)new DateTimeOffset(2031, 3, 4, 5, 6, 7, TimeSpan.Zero).ToUnixTimeSeconds(), session.end_time_timestamp);
        // A session reported as completed was over from the start, so it must not appear among the
        // active ones.
        Assert.Empty(me.active_sessions);

        var mine = Assert.Single(History(me));
        var theirs = Assert.Single(History(defender));
        // Both histories hold the same session id, each from its owner's side: 1500 to 0 and a win
        // for one, 0 to 1500 and a loss for the other.
        Assert.Equal((session.sess_id, "win", 1500.0, 0.0), (mine.sess_id, mine.result, mine.my_score, mine.oppn_score));
        Assert.Equal((session.sess_id, "loss", 0.0, 1500.0), (theirs.sess_id, theirs.result, theirs.my_score, theirs.oppn_score));
        // What the attacker sent as custom data appears in the defender's record as the
        // opponent's.
        Assert.Equal("red", theirs.oppn_custom_data!["squad"]);

        var box = Poll(defender);
        var note = Assert.Single(box);
        Assert.Equal(NBMsgType.MSG_TYPE_NEW_COMPLETED_SESSION, note.type);
        var record = (NBHistoryRecord)note.data!;
        // The notification carries a record from the defender's side, with the attacker as
        // opponent, matching the one in the history.
        Assert.Equal(("loss", session.sess_id, 0.0, 1500.0, "attacker_one"), (record.result, record.sess_id, record.my_score, record.oppn_score, record.oppn!.id));
        Assert.Equal("Attacker One", record.oppn.attribs["display_name"]);
        // The sender gets no notification of a match they reported themselves.
        Assert.Empty(Poll(me));
    }

    /// <summary>
    /// Whether a report counts as a repeat depends on its change id and not on its contents.
    /// </summary>
    [Fact]
    public void A_retried_report_is_applied_once_two_equal_reports_twice_and_a_session_against_oneself_is_refused()
    {
        var me = Created("username", "attacker_two");
        var defender = Fixture(Defender);
        // The request object is kept because executing the same one again is what makes it a retry
        // with the same change id.
        var first = new NewCompletedSessionRequest(me, defender, 10, 4, "loss", "", false, false, null, false, NewTag());
        first.Execute();
        // Both sends carry the same tag, so the replies are told apart by counting the events.
        RunUntilReal(() => Events.All.Count(e => e.Name == "OnNewCompletedSessionSent") == 1, 15, "the first reply");
        // The same report sent again, as a retry after a lost answer would be: same change id, the first answer.
        first.Execute();
        RunUntilReal(() => Events.All.Count(e => e.Name == "OnNewCompletedSessionSent") == 2, 15, "the retry's reply");
        var ids = Events.All.Where(e => e.Name == "OnNewCompletedSessionSent").Select(e => ((NBSession)e.Args[0]!).sess_id).ToList();
        Assert.Equal(ids[0], ids[1]);
        Assert.Single(History(me));
        // A second report of an equal match is a match of its own.
        var second = new NewCompletedSessionRequest(me, defender, 10, 4, "loss", "", false, false, null, false, NewTag());
        second.Execute();
        RunUntilReal(() => Events.Any(second.TAG!), 15, "the second report's reply");
        Assert.Equal(2, History(me).Count);

        var self = NewTag();
        // The opponent is a separate object with the same name, so the refusal rests on the
        // identity sent and not on the object.
        NBSession.NewCompletedSession(me, new NBUser("username", "attacker_two"), 1, 1, SessionResult.TIE, null, false, false, null, false, self);
        Assert.Equal(["OnNewCompletedSessionFailed"], Await(self));
        Assert.Equal("E_SESSION_WITH_SELF", ((NBException)Events.Last("OnNewCompletedSessionFailed")[0]!).err_str);
        // The refused report leaves no trace; the history still holds the two earlier matches.
        Assert.Equal(2, History(me).Count);
    }

    /// <summary>
    /// The second flag after the league marks the session as temporary: it is answered like any
    /// other, but the history stays empty.
    /// </summary>
    [Fact]
    public void A_temporary_session_is_answered_but_kept_in_no_history()
    {
        var me = Created("username", "attacker_three");
        var tag = NewTag();
        NBSession.NewCompletedSession(me, Fixture("SparringGolem3"), 300, 0, SessionResult.WIN, null, false, true, null, false, tag);
        Assert.Equal(["OnNewCompletedSessionSent"], Await(tag));
        Assert.Empty(History(me));
    }

    /// <summary>
    /// An opponent score of 0 is sent as the text "null", while 0.0001 still goes out as a number.
    /// Flags that are false and an empty league are left out entirely, and the change id comes
    /// last.
    /// </summary>
    public static TheoryData<double, bool, bool, bool, string, string[]> Forms => new()
    {
        // opponent score, notify, reply, temporary, league: the fields after "secret_key"
        { 0, false, false, false, "", ["oppn:mode", "oppn:id", "my_score", "result", "oppn_score=null", "custom:squad", "custom:mode", "request_id"] },
        { -2.5, true, true, true, "42", ["oppn:mode", "oppn:id", "my_score", "result", "oppn_score=-2.5", "send_notification", "reply", "temp_sess", "league_id", "custom:squad", "custom:mode", "request_id"] },
        { 0.0001, false, true, false, "", ["oppn:mode", "oppn:id", "my_score", "result", "oppn_score=0.0001", "reply", "custom:squad", "custom:mode", "request_id"] },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void The_completed_session_form(double oppnScore, bool notify, bool reply, bool temp, string league, string[] fields)
    {
        var r = new NewCompletedSessionRequest(new NBUser("username", "me"), new NBUser("username", "them"), 1500, oppnScore, "win", league, reply, temp,
            Custom, notify, "t");
        r.BuildFields();
        // Built a second time as a retry would do; the second build must not add the fields again
        // or prefix the custom keys twice.
        r.BuildFields();
        // Compares the names in order and adds the value only for the opponent score, the one
        // field whose text varies between the cases.
        Assert.Equal(["secret_key", .. fields], r.Fields.Select(f => f.Key == "oppn_score" ? "oppn_score=" + f.Value.Single() : f.Key));
        Assert.Equal("1500", r.Fields.Single(f => f.Key == "my_score").Value.Single());
        // One change id, kept for every retry of this report.
        Assert.Matches("^[0-9a-f-]{32,36}$", r.Fields.Single(f => f.Key == "request_id").Value.Single());
        Assert.Equal("session/username/me/new_completed", r.GetURL());
    }

    /// <summary>
    /// Scores may be whole or decimal, and profile scores may be bare or nested one level deeper. A
    /// null session id, a score given as text or missing members fail the call, and the score
    /// column of those rows is not read.
    /// </summary>
    public static TheoryData<string, string, float> Replies => new()
    {
        // reply payload after the status; the event; the sender's session score it gives
        { "\"sess_id\":\"s1\",\"result\":\"loss\",\"score\":{\"you\":2.5,\"oppn\":null},\"states\":{\"you\":\"a\",\"oppn\":\"b\"},\"your_profile_scores\":{\"profile_scores\":{\"rank\":5.0}},\"sess_scores\":{\"you\":2.5,\"oppn\":1.0},\"custom\":{}", "OnNewCompletedSessionSent", 2.5f },
        // The other form: whole-number scores and bare profile scores.
        { "\"sess_id\":\"s1\",\"result\":\"win\",\"score\":{\"you\":3},\"states\":{\"you\":\"a\",\"oppn\":\"b\"},\"your_profile_scores\":{\"rank\":5},\"sess_scores\":{\"you\":3,\"oppn\":1},\"custom\":{}", "OnNewCompletedSessionSent", 3f },
        { "\"sess_id\":null,\"result\":\"win\",\"score\":{\"you\":3.0},\"states\":{},\"your_profile_scores\":{},\"sess_scores\":{},\"custom\":{}", "OnNewCompletedSessionFailed", 0f },
        { "\"sess_id\":\"s1\",\"result\":\"win\",\"score\":{\"you\":3.0},\"states\":{},\"your_profile_scores\":{},\"sess_scores\":{\"you\":\"x\",\"oppn\":1.0},\"custom\":{}", "OnNewCompletedSessionFailed", 0f },
        { "\"sess_id\":\"s1\"", "OnNewCompletedSessionFailed", 0f },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Every_completed_session_reply_raises_one_event(string payload, string expected, float score)
    {
        Script(_ => ScriptedTransport.Ok("{\"status\":\"ok\"," + payload + "}"), out _);
        var me = new NBUser("username", "me");
        var tag = NewTag();
        NBSession.NewCompletedSession(me, new NBUser("username", "them"), 3, 1, SessionResult.WIN, null, false, false, null, false, tag);
        Assert.Equal([expected], Await(tag));
        if (expected == "OnNewCompletedSessionFailed")
        {
            Assert.Equal(NBException.SERVER_ERROR, ((NBException)Events.Last(expected)[0]!).err_code);
            return;
        }
        var session = (NBSession)Events.Last(expected)[0]!;
        // The sender's score is the one in the reply, not the 3 that was reported: the first row
        // gives 2.5.
        Assert.Equal(score, session.session_scores[me].score);
        // Both forms of profile scores end in the same value, stored on the user object that made
        // the call.
        Assert.Equal(5, me.profile_scores!.scores["rank"]);
    }

    /// <summary>
    /// Accepts players whose x2 lies within a tenth of the rating either way, with both bounds
    /// rounded up. A rating of 1000 gives ["900","1100"], and 99999 gives ["90000","109999"].
    /// </summary>
    static Dictionary<string, string> Rule(double rating) => new()
    {
        ["rule_set"] = "versus_rival", ["override_rule_id"] = "10", ["src_field"] = "x3", ["target_field"] = "x2",
        ["src_val"] = rating.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["target_range"] = "[\"" + Math.Ceiling(rating - 0.1 * rating) + "\",\"" + Math.Ceiling(rating + 0.1 * rating) + "\"]",
    };

    /// <summary>
    /// Searches with a rule that fits, with one that fits nobody and without a rule, in that order.
    /// </summary>
    [Fact]
    public void A_fresh_players_search_finds_fixture_players_within_the_rule_and_never_the_asker()
    {
        var me = Created("username", "searcher", ("display_name", "Searcher"));
        var setScores = NewTag();
        // Gives the asker an x2 of 1000, inside the range searched, so only a deliberate exclusion
        // keeps her out of the result.
        me.profile_scores!.UpdateScores(new Dictionary<string, string> { ["rank"] = "1000", ["x2"] = "1000" }, null, setScores);
        Await(setScores);

        var tag = NewTag();
        me.FindRandomOpponents(LobbyFilter.LEVEL, 3, 5, 5, false, false, Rule(1000), tag);
        Assert.Equal(["OnRandomOppnsFound"], Await(tag));
        var found = (List<NBUser>)Events.Last("OnRandomOppnsFound")[0]!;
        Assert.Equal(5, found.Count);
        Assert.All(found, u =>
        {
            Assert.InRange(u.profile_scores!.scores["x2"], 900, 1100);
            Assert.True(FixtureNames.Players.Contains(u.id!), u.id + " is no fixture player");
            Assert.Equal("username", u.mode);
            Assert.False(string.IsNullOrEmpty(u.attribs["display_name"]));
            // Another player's e-mail address must not come along with the public attributes.
            Assert.False(u.attribs.ContainsKey("email"));
        });
        Assert.Equal(found.Count, found.Select(u => u.id).Distinct().Count());

        // No player has an x2 between 90000 and 109999. Finding nobody is still a success, with an
        // empty list.
        var nobody = NewTag();
        me.FindRandomOpponents(LobbyFilter.LEVEL, 3, 5, 5, false, false, Rule(99999), nobody);
        Assert.Equal(["OnRandomOppnsFound"], Await(nobody));
        Assert.Empty((List<NBUser>)Events.Last("OnRandomOppnsFound")[0]!);

        // Without a rule the draw compares levels and widens until it finds enough; the asker never comes back.
        var wide = NewTag();
        me.FindRandomOpponents(LobbyFilter.LEVEL, 3, 5, 50, false, false, null, wide);
        Assert.Equal(["OnRandomOppnsFound"], Await(wide));
        var all = (List<NBUser>)Events.Last("OnRandomOppnsFound")[0]!;
        Assert.DoesNotContain(all, u => u.id == "searcher");
        Assert.Contains(all, u => u.is_bot == true);
    }

    /// <summary>
    /// Null profile scores are accepted and a numeric title becomes text. A null entry, a mode that
    /// is no string or a missing mode causes only that entry to be skipped. The flag "yes" under
    /// "IS_BOT" does not make a bot.
    /// </summary>
    [Theory]
    [InlineData("[{\"mode\":\"username\",\"id\":\"a\",\"profile_scores\":null,\"is_bot\":\"TRUE\",\"title\":\"x\"}]", 1, true, "x")]
    [InlineData("[{\"mode\":\"username\",\"id\":\"a\",\"profile_scores\":{},\"is_bot\":false,\"title\":12}]", 1, false, "12")]
    [InlineData("[null,{\"mode\":\"username\",\"id\":\"a\",\"profile_scores\":{},\"IS_BOT\":\"yes\",\"title\":null}]", 1, false, null)]
    [InlineData("[{\"mode\":7,\"id\":\"a\",\"profile_scores\":{}},{\"id\":\"b\"}]", 0, false, null)]
    [InlineData("[]", 0, false, null)]
    public void Search_entries_are_read_or_skipped_and_the_search_always_answers(string data, int count, bool bot, string? title)
    {
        Script(_ => ScriptedTransport.Ok("{\"status\":\"ok\",\"random\":{\"data\":" + data + "}}"), out var scripted);
        var tag = NewTag();
        new NBUser("username", "me").FindRandomOpponents(LobbyFilter.RP, 1, 2, 5, false, false, new Dictionary<string, string> { ["q"] = "v" }, tag);
        Assert.Equal(["OnRandomOppnsFound"], Await(tag));
        var found = (List<NBUser>)Events.Last("OnRandomOppnsFound")[0]!;
        Assert.Equal(count, found.Count);
        // Cases that expect no entry have nothing to compare, so their last two columns are not
        // read.
        if (count == 1) Assert.Equal((bot, title), (found[0].is_bot == true, found[0].attribs.GetValueOrDefault("title")));
        var sent = scripted.Sent.Single().Url;
        // The rule's pairs are appended to the query as they are. A false exclude_friends is sent
        // as 0, whereas a false online_only is left out.
        Assert.Contains("compare=rp&delta=1&epsilon=2&limit=5&exclude_friends=0&q=v", sent);
        Assert.DoesNotContain("online_only", sent);
    }
}

using Qorvanguard.Game.Backend;
using Hub = Qorvanguard.Game.Backend.Nimbrel.Events;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>The session calls the game does not use, their forms and replies, and the session manager's handling of polled messages.</summary>
[Trait("Category", "BackendMatches")]
public sealed class SessionCallTests : BackendClientTest
{
    static NBUser Named(string name) => new("username", name);

    /// <summary>
    /// Builds a session in which it is the first user's turn, with score records for both players.
    /// Only the first user lists it in active_sessions; the opponent's own list is left alone.
    /// </summary>
    static NBSession Held(NBUser me, NBUser them, string id = "s1")
    {
        var s = new NBSession(id, me);
        s.users[me] = "play";
        s.users[them] = "waiting";
        foreach (var u in new[] { me, them })
        {
            s.session_scores[u] = new SessionScore { user = u };
            s.round_scores[u] = new RoundScore { user = u };
        }
        me.active_sessions[id] = s;
        return s;
    }

    /// <summary>
    /// The reply is the inside of a JSON object: "x":1 becomes {"status":"ok","x":1}. It can't be
    /// empty, as the comma before it would then break the JSON. Assert.Single also fails a call
    /// that raises two events for its tag.
    /// </summary>
    string Call(Action<string> call, string reply)
    {
        Script(_ => ScriptedTransport.Ok("{\"status\":\"ok\"," + reply + "}"), out _);
        var tag = NewTag();
        call(tag);
        return Assert.Single(Await(tag));
    }

    [Fact]
    public void Each_call_answers_on_its_own_event_and_keeps_the_records_in_step()
    {
        var me = Named("ann");
        var bob = Named("bob");
        var s = Held(me, bob);

        Assert.Equal("OnSessionAttribsUpdated", Call(t => s.UpdateAttribs(me, new Dictionary<string, string> { ["attrib:board"] = "3" }, true, t), "\"x\":1"));
        // The key was passed with its prefix and is stored under that same name, not stripped and
        // not prefixed twice.
        Assert.Equal("3", s.attribs["attrib:board"]);

        Assert.Equal("OnUserActionSubmitted", Call(t => s.PostAction(me, "move", null, 2.5, null, true, false, t), "\"next_turn\":{\"attribs\":{\"username\":\"bob\"}}"));
        // The reply names bob as next, so the turn passes from ann to him. SwitchTurn below names
        // ann and brings it back.
        Assert.Equal(("waiting", "play"), (s.users[me], s.users[bob]));

        Assert.Equal("OnSwitchTurnSuccess", Call(t => s.SwitchTurn(me, null, t), "\"next\":{\"attribs\":{\"username\":\"ann\"}}"));
        Assert.Equal(("play", "waiting"), (s.users[me], s.users[bob]));

        // The "you" values belong to ann and the "oppn" values to bob. Session scores arrive here
        // as strings, "7" and "9.5", and must be read as numbers, while the unreadable "hp" value
        // must not make the call fail.
        Assert.Equal("OnChallengeReplied", Call(t => s.ReplyChallenge(bob, 4.5f, null, false, t),
            "\"states\":{\"you\":\"a\",\"oppn\":\"b\"},\"score\":{\"you\":4.5,\"oppn\":1.5},\"result\":\"win\",\"your_profile_scores\":{\"profile_scores\":{\"xp\":3.0}}," +
            "\"sess_scores\":{\"you\":{\"xp\":\"7\",\"score\":\"9.5\"},\"oppn\":{\"hp\":\"x\"}},\"custom\":{\"k\":\"v\"}"));
        Assert.Equal((7, 9.5f, 4.5f, 1.5f, "v"), (s.session_scores[me].xp, s.session_scores[me].score, s.round_scores[me].score, s.round_scores[bob].score, s.round_scores[me].extra["k"]));

        Assert.Equal("OnNewChallengeSent", Call(t => NBSession.NewChallenge(me, bob, 3, null, false, t),
            "\"sess_id\":\"s9\",\"states\":{\"you\":\"play\",\"oppn\":\"waiting\"},\"your_profile_scores\":{},\"sess_scores\":{\"you\":{\"score\":1.0},\"oppn\":{}},\"custom\":{}"));
        // The reply carries no round score, so the 3 can only come from the score passed to
        // NewChallenge.
        Assert.Equal(3f, me.active_sessions["s9"].round_scores[me].score);

        // The times, attributes and users are null in this reply, and the session must still be
        // built and listed under its id.
        Assert.Equal("OnNewSessionCreated", Call(t => NBSession.Create(me, null, true, false, "", t),
            "\"session\":{\"sess_id\":\"s5\",\"start_time\":null,\"start_time_timestamp\":1,\"end_time\":null,\"end_time_timestamp\":null,\"attribs\":null,\"users\":null}"));
        Assert.True(me.active_sessions.ContainsKey("s5"));

        // A null session in the reply still counts as a successful join.
        Assert.Equal("OnSessionJoined", Call(t => s.JoinSession(me, t), "\"session\":null"));
        Assert.Equal("OnSessionLeft", Call(t => s.LeaveSession(me, t), "\"x\":1"));
        Assert.Equal("OnSessionClosed", Call(t => s.Close(me, t), "\"x\":1"));
        // Checked after both leaving and closing, so it does not tell which of the two removed the
        // session.
        Assert.False(me.active_sessions.ContainsKey("s1"));
    }

    [Fact]
    public void A_bulk_close_keeps_the_failed_session_and_closes_the_others()
    {
        var me = Named("ann");
        foreach (var id in new[] { "a", "b", "c" }) Held(me, Named("bob"), id);
        // The id "a" is passed twice but must be reported once. With "b" listed as failed, the
        // closed ids are "a" and "c".
        Assert.Equal("OnBulkSessionsClosed", Call(t => NBSession.BulkClose(me, ["a", "b", "c", "a"], t),
            "\"failed_requests\":[{\"sess_id\":\"b\",\"error\":{\"code\":404,\"code_str\":\"E_NO_SESSION\",\"message\":\"gone\"}}]"));
        var args = Events.Last("OnBulkSessionsClosed");
        Assert.Equal(["a", "c"], (List<string>)args[0]!);
        // The second argument maps each failed id to its error, whose err_str comes from
        // "code_str" in the reply.
        Assert.Equal("E_NO_SESSION", ((Dictionary<string, NBException>)args[1]!)["b"].err_str);
        Assert.Equal(["b"], me.active_sessions.Keys);
    }

    [Fact]
    public void The_forms_take_their_prefixes_once_and_the_stand_in_refuses_the_calls_it_does_not_serve()
    {
        var me = Named("ann");
        var s = Held(me, Named("bob"));
        // One name already has its prefix and the other lacks it; both must leave with exactly
        // one.
        var update = SessionCallRequest.UpdateAttribs(s, me, new Dictionary<string, string> { ["attrib:a"] = "1", ["b"] = "2" }, false, null);
        update.BuildFields();
        Assert.Equal(["secret_key", "attrib:a", "attrib:b"], update.Fields.Select(f => f.Key));
        var created = SessionCallRequest.New(me, null, true, false, "", null);
        created.BuildFields();
        // The blank league id is still sent as a field, whereas SwitchTurn below, given nulls,
        // sends the secret key alone. The comparison also fixes the order of the fields.
        Assert.Equal(["secret_key", "turn_based", "has_rounds", "auto_switch_turn", "league_id"], created.Fields.Select(f => f.Key));
        var turn = SessionCallRequest.SwitchTurn(s, me, null, null);
        turn.BuildFields();
        Assert.Equal(["secret_key"], turn.Fields.Select(f => f.Key));

        var real = Created("username", "calls_ann");
        var tag = NewTag();
        NBSession.NewChallenge(real, Named("Ashwood"), 1, null, false, tag);
        Assert.Equal(["OnNewChallengeFailed"], Await(tag));
        Assert.Equal("E_NOT_SUPPORTED", ((NBException)Events.Last("OnNewChallengeFailed")[0]!).err_str);
    }

    [Fact]
    public void The_session_manager_follows_closed_sessions_turns_and_new_challenges()
    {
        var me = Named("ann");
        // Set before the messages are raised, so that the manager has ann as its current user.
        NBManager.User = me;
        var bob = Named("bob");
        var s = Held(me, bob);
        NBNotificationMessage Msg(string json) => new(me, (Dictionary<string, object?>)NBJson.Deserialize(json)!);
        var bobJson = "{\"mode\":\"username\",\"id\":\"bob\",\"username\":\"bob\"}";
        // The order matters: the action on "s1" comes before its closing. The action makes ann
        // "waiting" and bob "play", then the closing turns ann to "game_over" and leaves bob as he
        // was.
        var batch = new List<NBNotificationMessage>
        {
            Msg("{\"msg\":\"user_action\",\"custom\":{\"sessid\":\"s1\",\"next_turn\":{\"attribs\":{\"username\":\"bob\"}},\"action\":{\"action\":\"move\",\"params\":{\"extra\":{\"custom\":\"c\"}}}}}"),
            Msg("{\"msg\":\"user_action\",\"custom\":{\"sessid\":\"unknown\",\"action\":{\"action\":\"jump\"}}}"),
            Msg("{\"msg\":\"new_challenge\",\"custom\":{\"from\":" + bobJson + ",\"sessid\":\"s7\",\"timestamp\":4,\"states\":{\"you\":\"play\",\"oppn\":\"waiting\"}," +
                "\"score\":2.5,\"sess_scores\":{\"you\":3.0,\"oppn\":1.0},\"note\":\"hi\"}}"),
            Msg("{\"msg\":\"session_closed\",\"event\":{\"sessid\":\"s1\",\"time_str\":\"t\",\"time\":99}}"),
        };
        Hub.Notifications.RaiseEvent("OnNotificationMsgsReceived", batch, "poll");

        Assert.Equal(("game_over", "play"), (s.users[me], s.users[bob]));
        Assert.Equal(99UL, s.end_time_timestamp);
        Assert.Equal(("move", "c"), (batch[0].custom_attrs["action_str"], batch[0].custom_attrs["action_custom_data"]));
        // A message about a session ann does not hold still gets its action name copied out, and
        // does not stop the messages after it.
        Assert.Equal("jump", batch[1].custom_attrs["action_str"]);
        var created = me.active_sessions["s7"];
        // The challenger is found as the user who is not ann, by reference, since the test has no
        // hold on the object made from the message.
        var oppn = created.users.Keys.Single(u => !ReferenceEquals(u, me));
        // The message's "score" is the challenger's round score, 2.5, while "you" in the session
        // scores is ann, 3.
        Assert.Equal(("play", "waiting", 2.5f, 3f), (created.users[me], created.users[oppn], created.round_scores[oppn].score, created.session_scores[me].score));
        // Only "note" is left as extra data: the sender, ids, states and scores are taken out as
        // known fields.
        Assert.Equal(new Dictionary<string, string> { ["note"] = "hi" }, created.round_scores[oppn].extra);
    }
}

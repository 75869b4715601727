/*
 * Feeds hand-written JSON to NBSession.update and checks what can then be read from the session.
 * The string constants and Users supply the fragments of a body, Read wraps them in braces and
 * applies them to a new session, and each test varies one part. Participants are the keys of the
 * score maps, and users are looked up by their identity attributes, so a separately built NBUser
 * finds the entry of the same name.
 */
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>The client's session record read from session objects: participants, states, scores and turns.</summary>
[Trait("Category", "BackendMatches")]
public sealed class NBSessionTests
{
    static Dictionary<string, object?> Json(string text) => (Dictionary<string, object?>)NBJson.Deserialize(text)!;

    /// <summary>
    /// The time keys and attribs that a readable body needs. The number 3 in attribs is later
    /// expected back as the string "3".
    /// </summary>
    const string Times = "\"start_time\":null,\"start_time_timestamp\":null,\"end_time\":\"t\",\"end_time_timestamp\":9,\"attribs\":{\"board\":3}";

    /// <summary>
    /// The states are pasted in as raw JSON, so a text state brings its own quotes and null stands
    /// bare.
    /// </summary>
    static string Users(string a = "\"play\"", string b = "null") =>
        "\"users\":[{\"attribs\":{\"username\":\"ann\"},\"profile_scores\":{},\"state\":" + a + "},{\"attribs\":{\"username\":\"bob\"},\"profile_scores\":{},\"state\":" + b + "}]";

    static NBSession Read(string body, NBUser? owner = null)
    {
        var s = new NBSession("s1", owner);
        s.update(Json("{" + body + "}"));
        return s;
    }

    static NBUser Named(string name) => new("username", name);

    [Fact]
    public void Participants_keep_their_states_and_a_null_state_reads_unknown()
    {
        var s = Read(Times + "," + Users() + ",\"session_scores\":null,\"round_scores\":null");
        Assert.Equal("play", s.getStateForUser(Named("ann")));
        Assert.Equal("unknown", s.getStateForUser(Named("bob")));
        // Somebody who does not take part gives null, which differs from a participant whose state
        // is null and reads "unknown".
        Assert.Null(s.getStateForUser(Named("cid")));
        Assert.Equal(("t", 9UL, "3"), (s.end_time, s.end_time_timestamp, s.attribs["board"]));
    }

    [Fact]
    public void Without_participants_no_scores_are_read()
    {
        // The score names ann, but with users null there is no participant to give it to, so it is
        // dropped without an error.
        var s = Read(Times + ",\"users\":null,\"session_scores\":[{\"score\":1.5,\"user\":{\"username\":\"ann\"}}],\"round_scores\":[]");
        Assert.Empty(s.users);
        Assert.Empty(s.session_scores);
    }

    /// <summary>
    /// The second row shows that the JSON kind counts: a score without a decimal point and a quoted
    /// hp both read as 0, yet ann's entry is still stored.
    /// </summary>
    public static TheoryData<string, float, int, string?> ScoreEntries => new()
    {
        // session-score entry; the score and hp it gives ann (none: no entry stored for anyone)
        { "{\"score\":1500.0,\"hp\":4,\"user\":{\"username\":\"ann\"}}", 1500f, 4, "ann" },
        { "{\"score\":1500,\"hp\":\"4\",\"user\":{\"username\":\"ann\"}}", 0f, 0, "ann" },
        // A user with no identity in common with anyone is nobody's score.
        { "{\"score\":2.0,\"user\":{\"nick\":\"x\"}}", 0f, 0, null },
        { "{\"score\":2.0,\"user\":{\"username\":\"bob\"}}", 2f, 0, "bob" },
    };

    [Theory]
    [MemberData(nameof(ScoreEntries))]
    public void Session_scores_go_to_the_participant_they_name(string entry, float score, int hp, string? owner)
    {
        var s = Read(Times + "," + Users() + ",\"session_scores\":[" + entry + "],\"round_scores\":[]");
        if (owner is null) { Assert.Empty(s.session_scores); return; }
        var found = Assert.Single(s.session_scores);
        Assert.Equal(owner, found.Key.attribs["username"]);
        if (owner == "ann") Assert.Equal((score, hp), (found.Value.score, found.Value.hp));
        else Assert.Equal(score, found.Value.score);
    }

    [Theory]
    [InlineData(",\"result\":\"LOSS\"", SessionResult.LOSS)]
    [InlineData(",\"result\":\"loss\"", SessionResult.LOSS)]
    [InlineData("", SessionResult.TIE)]
    public void Round_results_read_in_any_case_and_the_creator_is_the_initiator(string result, SessionResult expected)
    {
        // The result is pasted in after the user object closes, so it sits beside score and user.
        // With an empty string the key is missing and the round reads as TIE.
        var s = Read(Times + "," + Users() + ",\"session_scores\":[],\"round_scores\":[{\"score\":3.5,\"user\":{\"attribs\":{\"username\":\"bob\"},\"creator\":true}" + result + "}]");
        var (user, round) = Assert.Single(s.round_scores);
        Assert.Equal((expected, 3.5f, true), (round.result, round.score, round.creator));
        // The initiator is the very object that keys the round score, not an equal copy.
        Assert.Same(user, s.current_initiator);
    }

    const string Ann = "\"users\":[{\"attribs\":{\"username\":\"ann\"},\"profile_scores\":{},\"state\":\"a\"}]";

    /// <summary>
    /// The first body lacks the times and both score lists; the second has the unknown result
    /// "draw"; the third has a participant without profile_scores and no score lists; the fourth
    /// lacks only session_scores.
    /// </summary>
    [Theory]
    [InlineData(Ann)]
    [InlineData(Times + "," + Ann + ",\"session_scores\":[],\"round_scores\":[{\"result\":\"draw\",\"user\":{\"attribs\":{\"username\":\"ann\"}}}]")]
    [InlineData(Times + ",\"users\":[{\"attribs\":{},\"state\":\"x\"}]")]
    [InlineData(Times + "," + Ann + ",\"round_scores\":[]")]
    public void A_missing_required_key_or_an_unknown_result_abandons_the_read(string body) =>
        Assert.Throws<FormatException>(() => new NBSession("s1").update(Json("{" + body + "}")));

    [Fact]
    public void The_turn_moves_to_the_next_player_and_a_player_named_by_nothing_takes_no_turn()
    {
        var s = Read(Times + "," + Users("\"play\"", "\"waiting\"") + ",\"session_scores\":[],\"round_scores\":[]");
        // Built without mode and id, so bob can be matched only through the username attribute.
        var next = new NBUser();
        next.update_attribs(Json("{\"attribs\":{\"username\":\"bob\"}}"));
        // Ann starts with "play" and bob with "waiting"; the call swaps them.
        s.RotateTurn(next);
        Assert.Equal(("waiting", "play"), (s.getStateForUser(Named("ann")), s.getStateForUser(Named("bob"))));

        // A next player without identity attributes would otherwise be "equal" to everyone.
        s.RotateTurn(new NBUser());
        // Bob loses his turn and nobody gains it, so both are left waiting.
        Assert.Equal(("waiting", "waiting"), (s.getStateForUser(Named("ann")), s.getStateForUser(Named("bob"))));
    }

    [Fact]
    public void The_owner_among_the_participants_keeps_its_own_object()
    {
        var ann = Named("ann");
        // The owner is handed to the session before the read, and the same object must then find
        // both its participant entry and its score.
        var s = Read(Times + "," + Users() + ",\"session_scores\":[{\"score\":1.0,\"user\":{\"username\":\"ann\"}}],\"round_scores\":[]", ann);
        Assert.True(s.users.ContainsKey(ann));
        Assert.Equal(1f, s.getSessScoreForUser(ann)!.score);
    }
}

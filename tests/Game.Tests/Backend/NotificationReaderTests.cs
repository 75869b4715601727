/*
 * Checks how a parsed JSON message becomes an NBNotificationMessage, without a server or a poll
 * loop. Read builds the message from JSON text, and reading happens in the constructor, so the
 * tests only inspect the finished object. The Messages table drives one theory that compares type,
 * payload type and attribute names. The two facts then look inside the payloads: one for groups
 * and invitations, the other for sessions, gifts and leagues. The second fact takes several of its
 * messages from the table by position, so the order of the rows is part of the contract.
 */
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>One polled message of each kind, read into its type, payload and attributes, and messages that break midway.</summary>
[Trait("Category", "BackendMatches")]
public sealed class NotificationReaderTests
{
    /// <summary>
    /// The text must be a JSON object, since the cast to a dictionary throws on anything else. The
    /// user "me" is the receiver, the side that "you" stands for in scores and states. A message
    /// that can't be read is expected to come back with MSG_TYPE_NONE, so an exception from the
    /// constructor fails the test.
    /// </summary>
    static NBNotificationMessage Read(string json) => new(new NBUser("username", "me"), (Dictionary<string, object?>)NBJson.Deserialize(json)!);

    /// <summary>
    /// Spliced into the rows unquoted, as a JSON object and not as text. Here display_name sits
    /// beside the id, whereas the gift rows nest it under "attribs".
    /// </summary>
    const string Bob = "{\"mode\":\"username\",\"id\":\"bob\",\"display_name\":\"Bob\"}";

    /// <summary>
    /// Columns are the message, the expected type, the expected payload class (null for no payload)
    /// and the attribute names in order. The names are those after reading: "from" appears as
    /// "oppn" and "at_time" as "timestamp". MSG_TYPE_NONE doesn't imply empty attributes: the
    /// "expired" timer keeps its four timer entries, though "later" from its custom part is not
    /// copied. Payloads_carry_the_messages_values picks rows 4, 5, 8, 10 and 11, counted from zero,
    /// so add new rows after those or adjust its indexes.
    /// </summary>
    public static TheoryData<string, NBMsgType, Type?, string[]> Messages => new()
    {
        { "{\"msg\":\"session_closed\",\"event\":{\"sessid\":\"s1\",\"time_str\":\"t\",\"time\":5,\"by_user\":{\"username\":\"ann\"}}}",
            NBMsgType.MSG_TYPE_SESSION_CLOSED, typeof(NBSession), ["sessid", "time_str", "time", "by_user"] },
        { "{\"msg\":\"Session_Joined\",\"custom\":{\"sessid\":\"s1\",\"User\":" + Bob + "}}", NBMsgType.MSG_TYPE_USER_JOINED_SESSION, null, ["sessid", "user"] },
        { "{\"msg\":\"timer\",\"event\":{\"type\":\"timer\",\"event\":{\"timer_id\":\"t1\",\"status\":\"expired\",\"at_time\":7,\"timer_type\":\"x\"}},\"custom\":{\"later\":1}}",
            NBMsgType.MSG_TYPE_NONE, null, ["timer_id", "status", "timestamp", "timer_type"] },
        { "{\"msg\":\"timer\",\"event\":{\"type\":\"timer\",\"event\":{\"timer_id\":\"t1\",\"status\":\"Completed\",\"at_time\":7,\"timer_type\":\"x\"}}}",
            NBMsgType.MSG_TYPE_TIMER_COMPLETED, null, ["timer_id", "status", "timestamp", "timer_type"] },
        { "{\"event\":{\"type\":\"gift_requested\",\"event\":{\"from\":{\"mode\":\"username\",\"id\":\"bob\"},\"req_id\":\"g1\",\"extra\":[{\"item_id\":\"x\",\"units\":2,\"processed\":false}],\"expiry_time\":{\"timestamp\":50}}},\"custom\":{\"a\":\"1\"}}",
            NBMsgType.MSG_TYPE_GIFT_REQUEST_RECEIVED, typeof(NBGiftRequest), ["a"] },
        { "{\"event\":{\"type\":\"gift_received\",\"event\":{\"from\":{\"mode\":\"username\",\"id\":\"bob\",\"attribs\":{\"display_name\":\"Bob\"}},\"req_id\":\"g1\",\"expiry_time\":{\"timestamp\":50}}}}",
            NBMsgType.MSG_TYPE_GIFT_RECEIVED, typeof(NBGiftRequest), [] },
        { "{\"event\":{\"type\":\"gift_requested\",\"event\":{\"req_id\":\"g1\"}}}", NBMsgType.MSG_TYPE_NONE, null, [] },
        // The league reader compares the type exactly: capitals give no type, but the payload and entries are read.
        { "{\"event\":{\"type\":\"LEAGUE_STARTED\",\"event\":{\"league\":{\"league_id\":\"7\",\"name\":\"Spring\",\"description\":null,\"start_time_timestamp\":100},\"x\":1}}}",
            NBMsgType.MSG_TYPE_NONE, typeof(NBLeague), ["league", "x"] },
        { "{\"event\":{\"type\":\"upcoming_league\",\"event\":{\"league\":{\"league_id\":\"7\",\"name\":\"Spring\",\"description\":null,\"start_time_timestamp\":100}}}}",
            NBMsgType.MSG_TYPE_LEAGUE_UPCOMING, typeof(NBLeague), ["league"] },
        { "{\"msg\":\"user_action\",\"custom\":{\"From\":" + Bob + ",\"score\":3.5}}", NBMsgType.MSG_TYPE_USER_ACTION, null, ["oppn", "score"] },
        { "{\"msg\":\"new_completed_session\",\"custom\":{\"from\":" + Bob + ",\"result\":\"loss\",\"sessid\":\"s1\",\"time_str\":\"2031-03-04 10:00:00 +05:30\"," +
            "\"timestamp\":9,\"score\":{\"you\":null,\"oppn\":12.5},\"sess_scores\":{\"you\":0.0,\"oppn\":12.5},\"states\":{\"you\":\"a\",\"oppn\":\"b\"},\"league_id\":\"4\"}}",
            NBMsgType.MSG_TYPE_NEW_COMPLETED_SESSION, typeof(NBHistoryRecord), ["oppn", "result", "sessid", "timestamp", "score", "sess_scores", "states", "league_id"] },
        { "{\"msg\":\"new_challenge\",\"custom\":{\"from\":" + Bob + ",\"sessid\":\"s2\",\"timestamp\":11,\"states\":{\"you\":\"play\",\"oppn\":\"waiting\"},\"score\":2.5," +
            "\"sess_scores\":{\"you\":1.9,\"oppn\":2.5},\"note\":\"hi\"}}", NBMsgType.MSG_TYPE_NEW_CHALLENGE, typeof(NBSession), ["oppn", "sessid", "timestamp", "states", "score", "sess_scores", "note"] },
        { "{\"msg\":\"whatever\",\"custom\":{\"a\":\"1\",\"b\":2}}", NBMsgType.MSG_TYPE_NONE, null, ["a", "b"] },
        { "{\"msg\":\"New_Completed_Challenge\",\"custom\":{\"from\":" + Bob + ",\"result\":\"win\"}}", NBMsgType.MSG_TYPE_NEW_COMPLETED_SESSION, typeof(NBHistoryRecord), ["oppn", "result"] },
        // A kind nobody knows leaves the type to the event, whose type reads in any case.
        { "{\"msg\":\"nothing_known\",\"event\":{\"type\":\"Gift_Received\",\"event\":{\"from\":{\"mode\":\"username\",\"id\":\"bob\"},\"req_id\":\"g2\"}}}",
            NBMsgType.MSG_TYPE_GIFT_RECEIVED, typeof(NBGiftRequest), [] },
        // Half-readable: both sender keys (the second "oppn" fails), an integer where a decimal belongs, a closed session without its time.
        { "{\"msg\":\"user_action\",\"custom\":{\"a\":\"1\",\"from\":" + Bob + ",\"from_user\":" + Bob + "}}", NBMsgType.MSG_TYPE_NONE, null, ["a", "oppn"] },
        { "{\"msg\":\"new_completed_session\",\"custom\":{\"from\":" + Bob + ",\"result\":\"win\",\"sess_scores\":{\"you\":1500,\"oppn\":1.0}}}",
            NBMsgType.MSG_TYPE_NONE, null, ["oppn", "result"] },
        { "{\"msg\":\"session_closed\",\"event\":{\"sessid\":\"s1\"}}", NBMsgType.MSG_TYPE_NONE, null, [] },
        // Group messages carry their group; a team has none, and a clan kind without its clan is no message.
        { "{\"msg\":\"Clan_Membership_Accepted\",\"custom\":{\"clan\":" + Wolves + ",\"note\":1}}", NBMsgType.MSG_TYPE_GROUP_MEMB_REQ_ACCEPTED, typeof(NBClan), [] },
        { "{\"msg\":\"clan_membership_rejected\",\"custom\":{\"clan\":" + Wolves + "}}", NBMsgType.MSG_TYPE_GROUP_MEMB_REQ_REJECTED, typeof(NBClan), [] },
        { "{\"msg\":\"clan_dissolved\",\"custom\":{\"clan\":" + Wolves + "}}", NBMsgType.MSG_TYPE_GROUP_DISSOLVED, typeof(NBClan), [] },
        { "{\"msg\":\"faction_dissolved\",\"custom\":{\"faction\":" + North + "}}", NBMsgType.MSG_TYPE_GROUP_DISSOLVED, typeof(NBFaction), [] },
        { "{\"msg\":\"team_membership_accepted\",\"custom\":{\"x\":1}}", NBMsgType.MSG_TYPE_GROUP_MEMB_REQ_ACCEPTED, null, [] },
        { "{\"msg\":\"clan_membership_accepted\",\"custom\":{\"faction\":" + North + "}}", NBMsgType.MSG_TYPE_NONE, null, [] },
        { "{\"msg\":\"clan_dissolved\"}", NBMsgType.MSG_TYPE_NONE, null, [] },
        { "{\"msg\":\"clan_invite\",\"custom\":{\"invite\":{\"id\":\"" + InviteId + "\",\"sent_time\":\"2031-03-04 10:00:00 +05:30\"," +
            "\"expiry_time\":null},\"clan\":" + Wolves + "}}", NBMsgType.MSG_TYPE_GROUP_INVITE, typeof(NBGroupInvite), [] },
        { "{\"msg\":\"team_invite\",\"custom\":{\"invite\":{\"id\":\"" + InviteId + "\",\"sent_time\":\"2031-03-04 10:00:00 +05:30\"}}}",
            NBMsgType.MSG_TYPE_GROUP_INVITE, typeof(NBGroupInvite), [] },
        { "{\"msg\":\"clan_invite\",\"custom\":{\"invite\":{\"id\":\"not a guid\",\"sent_time\":\"2031-03-04 10:00:00 +05:30\"},\"clan\":" + Wolves + "}}",
            NBMsgType.MSG_TYPE_NONE, null, [] },
        // A timer or an achievement is read from its event envelope's own "event", whether the kind or the event names it.
        { "{\"msg\":\"timer\",\"event\":{\"timer_id\":\"t1\",\"status\":\"completed\",\"at_time\":7,\"timer_type\":\"x\"}}", NBMsgType.MSG_TYPE_NONE, null, [] },
        { "{\"event\":{\"type\":\"Timer\",\"event\":{\"timer_id\":\"t1\",\"status\":\"cancelled\",\"at_time\":7,\"timer_type\":\"x\"}},\"custom\":{\"a\":1}}",
            NBMsgType.MSG_TYPE_TIMER_CANCELLED, null, ["timer_id", "status", "timestamp", "timer_type", "a"] },
        { "{\"msg\":\"achievements_completed\",\"event\":{\"type\":\"achievements_completed\",\"event\":{\"timestamp\":3,\"goals\":[]}}}",
            NBMsgType.MSG_TYPE_ACHIEVEMENT_COMPLETED, null, ["goals"] },
        { "{\"event\":{\"type\":\"achievements_completed\",\"event\":{\"timestamp\":3,\"goals\":[]}}}", NBMsgType.MSG_TYPE_ACHIEVEMENT_COMPLETED, null, ["goals"] },
        { "{\"msg\":\"achievements_completed\",\"event\":{\"timestamp\":3,\"goals\":[]}}", NBMsgType.MSG_TYPE_NONE, null, [] },
        // A league that is no object is a value of the wrong kind: the message fails; a null league is none.
        { "{\"event\":{\"type\":\"league_started\",\"event\":{\"league\":\"Spring\",\"x\":1}}}", NBMsgType.MSG_TYPE_NONE, null, [] },
        { "{\"event\":{\"type\":\"league_started\",\"event\":{\"league\":null,\"x\":1}}}", NBMsgType.MSG_TYPE_LEAGUE_STARTED, null, ["league", "x"] },
        // The other optional objects likewise: an event, a message's own entries, a closed session's inner event, a sender's attributes.
        { "{\"msg\":\"whatever\",\"event\":\"later\",\"custom\":{\"a\":1}}", NBMsgType.MSG_TYPE_NONE, null, [] },
        { "{\"msg\":\"user_action\",\"custom\":\"x\"}", NBMsgType.MSG_TYPE_NONE, null, [] },
        { "{\"msg\":\"session_closed\",\"event\":{\"event\":5,\"sessid\":\"s1\",\"time_str\":\"t\",\"time\":5}}", NBMsgType.MSG_TYPE_NONE, null, [] },
        { "{\"event\":{\"type\":\"gift_received\",\"event\":{\"from\":{\"mode\":\"username\",\"id\":\"bob\",\"attribs\":\"Bob\"},\"req_id\":\"g1\"}}}",
            NBMsgType.MSG_TYPE_NONE, null, [] },
        // A kind or an event type that is no text fails the message too, before its entries are copied; a null one is none.
        { "{\"msg\":5,\"custom\":{\"a\":1}}", NBMsgType.MSG_TYPE_NONE, null, [] },
        { "{\"event\":{\"type\":7,\"event\":{}},\"custom\":{\"a\":1}}", NBMsgType.MSG_TYPE_NONE, null, [] },
        { "{\"msg\":null,\"event\":{\"type\":null},\"custom\":{\"a\":1}}", NBMsgType.MSG_TYPE_NONE, null, ["a"] },
    };

    /// <summary>
    /// Group_payloads_carry_the_group_and_the_invitation expects this id, name, count and owner
    /// name literally, so a change here must be made there too.
    /// </summary>
    const string Wolves = "{\"id\":\"0123456789abcdef0123456789abcdef\",\"name\":\"Wolves\",\"membership\":\"closed\",\"member_count\":3," +
        "\"owner\":{\"attribs\":{\"username\":\"ann\"}}}";
    /// <summary>
    /// Serves both as a proper faction and as the wrong group under a clan kind, where the message
    /// must end with no type and no payload.
    /// </summary>
    const string North = "{\"id\":\"fedcba9876543210fedcba9876543210\",\"name\":\"North\",\"member_count\":9,\"geo_auto_allocate\":false}";
    /// <summary>
    /// Thirty-two hex digits without dashes, a form Guid.Parse also accepts, so the expected value
    /// in the invitation test comes from this same text.
    /// </summary>
    const string InviteId = "00112233445566778899aabbccddeeff";

    /// <summary>
    /// Runs once per row of Messages, failing messages included: for those the expected payload is
    /// null and the keys are whatever was stored before reading stopped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Messages))]
    public void Each_kind_reads_into_its_type_payload_and_attributes(string json, NBMsgType type, Type? payload, string[] keys)
    {
        var m = Read(json);
        Assert.Equal(type, m.type);
        // Compares the exact runtime class, so a subclass of the expected payload would fail; null
        // data matches a null expectation.
        Assert.Equal(payload, m.data?.GetType());
        // The declared data_type must agree with the object actually carried. The "as" turns
        // anything that is not a Type into null, which is what rows without a payload expect.
        Assert.Equal(payload, m.data_type as Type);
        // The sequences are compared in order, so this also pins the order of copying: the
        // cancelled timer lists its four timer entries first and the custom "a" last.
        Assert.Equal(keys, m.custom_attrs.Keys);
    }

    /// <summary>
    /// The table checks only the payload's class for these kinds; this test reads the values inside
    /// it.
    /// </summary>
    [Fact]
    public void Group_payloads_carry_the_group_and_the_invitation()
    {
        var accepted = (NBClan)Read("{\"msg\":\"clan_membership_accepted\",\"custom\":{\"clan\":" + Wolves + "}}").data!;
        // The id must come back in the same undashed lower-case form it was sent in, and the count
        // as an unsigned 64-bit number.
        Assert.Equal(("0123456789abcdef0123456789abcdef", "Wolves", 3UL, "ann"), (accepted.IdToString(), accepted.name, accepted.member_count, accepted.owner?.attribs.GetValueOrDefault("username")));
        var invite = (NBGroupInvite)Read("{\"msg\":\"clan_invite\",\"custom\":{\"invite\":{\"id\":\"" + InviteId + "\",\"sent_time\":\"2031-03-04 10:00:00 +05:30\"," +
            "\"expiry_time\":\"2031-03-11 10:00:00 +00:00\"},\"clan\":" + Wolves + "}}").data!;
        // Times are converted to UTC: 10:00 at +05:30 becomes 04:30, while the expiry at +00:00
        // stays 10:00. The role is null because the message names none.
        Assert.Equal((Guid.Parse(InviteId), new DateTime(2031, 3, 4, 4, 30, 0, DateTimeKind.Utc), (DateTime?)new DateTime(2031, 3, 11, 10, 0, 0, DateTimeKind.Utc), "Wolves", (string?)null),
            (invite.id, invite.sent_time, invite.expiry_time, invite.group?.name, invite.role));
        Assert.IsType<NBClan>(invite.group);
        // A team invitation carries no group object, yet it must still yield an NBGroupInvite,
        // with only its group left null.
        Assert.Null(((NBGroupInvite)Read("{\"msg\":\"team_invite\",\"custom\":{\"invite\":{\"id\":\"" + InviteId + "\",\"sent_time\":\"2031-03-04 10:00:00 +05:30\"}}}").data!).group);
    }

    [Fact]
    public void Payloads_carry_the_messages_values()
    {
        // Row 10 is the new_completed_session message. Its "timestamp" of 9 fills
        // start_time_timestamp, while start_time below comes from "time_str".
        var history = (NBHistoryRecord)Read((string)Messages.ElementAt(10)[0]).data!;
        Assert.Equal(("loss", "s1", "4", 0.0, 12.5, 9UL), (history.result, history.sess_id, history.league_id, history.my_score, history.oppn_score, history.start_time_timestamp));
        // The offset is taken off: 10:00 at +05:30 is 04:30 UTC.
        Assert.Equal(new DateTime(2031, 3, 4, 4, 30, 0, DateTimeKind.Utc), history.start_time);
        Assert.Equal("bob", history.oppn!.id);
        // Both properties must hold the same object, not two equal users: the sender counts as the
        // session's creator.
        Assert.Same(history.oppn, history.creator);

        // Row 11 is the new_challenge message. It is kept whole because the session's tables are
        // looked up with the message's own receiver and "oppn" users.
        var challenge = Read((string)Messages.ElementAt(11)[0]);
        var session = (NBSession)challenge.data!;
        var bob = (NBUser)challenge.custom_attrs["oppn"]!;
        // "you" in the message's states belongs to the receiver and "oppn" to the sender.
        Assert.Equal(("s2", 11UL, "play", "waiting"), (session.sess_id, session.start_time_timestamp, session.users[challenge.receiver], session.users[bob]));
        // The single "score" of 2.5 is the sender's round score; the receiver's 1.9 comes from
        // "you" in sess_scores and keeps its fraction here.
        Assert.Equal((2.5f, 1.9f), (session.round_scores[bob].score, session.session_scores[challenge.receiver].score));
        // The attribute copy holds whole numbers with the fraction dropped, not rounded: 1.9 gives
        // 1 and 2.5 gives 2.
        Assert.Equal(new Dictionary<string, long> { ["you"] = 1, ["oppn"] = 2 }, challenge.custom_attrs["sess_scores"]);

        var reply = Read("{\"msg\":\"challenge_reply\",\"custom\":{\"from\":" + Bob + ",\"result\":\"WIN\",\"timestamp\":11}}");
        // A challenge reply stores its timestamp times 1000, so 11 becomes 11000, unlike the
        // challenge above, whose session keeps 11.
        Assert.Equal(11_000UL, reply.custom_attrs["timestamp"]);
        var rs = (NBSession)reply.data!;
        // The result is recorded under the receiver, not under bob who sent the reply.
        Assert.Equal(SessionResult.WIN, rs.round_scores[reply.receiver].result);
        // The receiver is also the initiator, although the message came from bob.
        Assert.Same(reply.receiver, rs.current_initiator);

        // Row 4 is a gift_requested event, which gives the direction GIFT_REQUEST and takes its
        // expiry from the nested timestamp, 50.
        var asked = (NBGiftRequest)Read((string)Messages.ElementAt(4)[0]).data!;
        Assert.Equal(("g1", 50L, NBGiftRequestDirection.GIFT_REQUEST, "bob"), (asked.request_id, asked.expiry_timestamp, asked.dir, asked.sender!.id));
        // The "extra" list becomes the items; exactly one is expected, with its units read as a
        // 64-bit integer.
        Assert.Equal(2L, Assert.Single(asked.items).attribs["units"]);
        var given = (NBGiftRequest)Read((string)Messages.ElementAt(5)[0]).data!;
        // Row 5 also sends an expiry of 50, but a received gift reports -1. Its direction is
        // GIFT_REPLY, and the sender's name comes from the nested "attribs".
        Assert.Equal((-1L, NBGiftRequestDirection.GIFT_REPLY, "Bob"), (given.expiry_timestamp, given.dir, given.sender!.attribs["display_name"]));

        var league = (NBLeague)Read((string)Messages.ElementAt(8)[0]).data!;
        // Row 8 sends a null description, which reads as empty text, and no remaining time, which
        // reads as -1.
        Assert.Equal(("7", "Spring", "", 100L, -1L), (league.league_id, league.name, league.description, league.start_time_timestamp, league.remaining_time));
    }
}

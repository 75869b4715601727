using System.Globalization;

namespace Qorvanguard.Game.Backend;

/// <summary>
/// The kind readers of a polled message: the kind (or the event's type) gives the type and the reader, a reader
/// may complete the message, otherwise the message's "custom" entries are copied. Any reader throws on a missing
/// required key or a value of another kind; the message then becomes a message of no type.
/// </summary>
internal static class NotificationReaders
{
    public static void ParseOneMsg(NBNotificationMessage m)
    {
        var raw = m.raw_msg;
        var kind = (OptionalText(raw, "msg") ?? "").ToLowerInvariant();
        bool completed = false;
        m.type = NBNotificationMessage.KindType(kind);
        switch (kind)
        {
            case "session_closed": SessionClosed(m, Required<Dictionary<string, object?>>(raw, "event")); break;
            case "session_joined" or "session_left": completed = SessionMembership(m, Required<Dictionary<string, object?>>(raw, "custom")); break;
            case "new_challenge": completed = Challenge(m, reply: false); break;
            case "challenge_reply": completed = Challenge(m, reply: true); break;
            case "new_completed_session" or "new_completed_challenge": completed = History(m); break;
            case "timer": completed = Timer(m, Inner(Required<Dictionary<string, object?>>(raw, "event"))); break;
            case "achievements_completed": completed = Achievement(m, Inner(Required<Dictionary<string, object?>>(raw, "event"))); break;
            case "friend_request": completed = FriendRequest(m); break;
            case "clan_invite" or "faction_invite" or "team_invite": completed = GroupInvite(m, kind); break;
            default:
                if (m.type is NBMsgType.MSG_TYPE_GROUP_MEMB_REQ_ACCEPTED or NBMsgType.MSG_TYPE_GROUP_MEMB_REQ_REJECTED or NBMsgType.MSG_TYPE_GROUP_DISSOLVED)
                    completed = GroupOutcome(m, kind);
                break;
        }
        if (!completed && m.type == NBMsgType.MSG_TYPE_NONE && Optional(raw, "event") is { } envelope)
            completed = Event(m, envelope);
        if (completed || Optional(raw, "custom") is not { } custom) return;
        foreach (var (k, v) in custom)
        {
            if (k.Equals("from", StringComparison.OrdinalIgnoreCase) || k.Equals("from_user", StringComparison.OrdinalIgnoreCase))
                m.Add("oppn", v is Dictionary<string, object?> u ? ParseOppn(u) : null);
            else m.Add(k, v);
        }
    }

    /// <summary>The event step: the envelope's lower-cased type picks the reader; the message's "custom" entries follow.</summary>
    static bool Event(NBNotificationMessage m, Dictionary<string, object?> envelope)
    {
        switch ((OptionalText(envelope, "type") ?? "").ToLowerInvariant())
        {
            case "session_closed": m.type = NBMsgType.MSG_TYPE_SESSION_CLOSED; SessionClosed(m, envelope); break;
            case "timer": Timer(m, Inner(envelope)); break;
            case "achievements_completed": Achievement(m, Inner(envelope)); break;
            case "league_completed" or "upcoming_league" or "league_started": League(m, envelope); break;
            case "gift_requested": m.type = NBMsgType.MSG_TYPE_GIFT_REQUEST_RECEIVED; Gift(m, Inner(envelope), reply: false); break;
            case "gift_received": m.type = NBMsgType.MSG_TYPE_GIFT_RECEIVED; Gift(m, Inner(envelope), reply: true); break;
        }
        return false;
    }

    /// <summary>
    /// The event's own data inside its envelope ({"type", "event"}): a timer, an achievement or a gift is read from
    /// there whether the message names its kind or only its event does.
    /// </summary>
    static Dictionary<string, object?> Inner(Dictionary<string, object?> envelope) => Required<Dictionary<string, object?>>(envelope, "event");

    /// <summary>An invitation into a clan or faction: its id, times and the group (none for a team).</summary>
    static bool GroupInvite(NBNotificationMessage m, string kind)
    {
        var custom = Required<Dictionary<string, object?>>(m.raw_msg, "custom");
        var invite = Required<Dictionary<string, object?>>(custom, "invite");
        var id = NBUserGroup.ParseId(Required<string>(invite, "id"));
        var sent = Date(Required<string>(invite, "sent_time"));
        DateTime? expiry = invite.TryGetValue("expiry_time", out var e) && e != null ? Date(Kind<string>(e, "expiry_time")) : null;
        NBUserGroup? group = GroupOf(custom, kind);
        m.data_type = typeof(NBGroupInvite);
        m.data = new NBGroupInvite(id, sent, expiry, group, null);
        return true;
    }

    /// <summary>An answered membership request or a dissolved group: the group itself, nothing copied.</summary>
    static bool GroupOutcome(NBNotificationMessage m, string kind)
    {
        var custom = Required<Dictionary<string, object?>>(m.raw_msg, "custom");
        if (GroupOf(custom, kind) is { } group)
        {
            m.data_type = group.GetType();
            m.data = group;
        }
        return true;
    }

    /// <summary>The kind's group record: a clan from "clan", a faction from "faction", none for a team.</summary>
    static NBUserGroup? GroupOf(Dictionary<string, object?> custom, string kind)
    {
        if (kind.StartsWith("clan_", StringComparison.Ordinal))
        {
            var clan = new NBClan();
            clan.update(Required<Dictionary<string, object?>>(custom, "clan"));
            return clan;
        }
        if (kind.StartsWith("faction_", StringComparison.Ordinal))
        {
            var faction = new NBFaction();
            faction.update(Required<Dictionary<string, object?>>(custom, "faction"));
            return faction;
        }
        return null;
    }

    static DateTime Date(string text) =>
        DateTimeOffset.ParseExact(text, NBManager.DEFAULT_DATE_FORMAT, NBManager.ci, DateTimeStyles.None).UtcDateTime;

    /// <summary>A friend request: its sender (identified by the first identity attribute it holds) and its id.</summary>
    static bool FriendRequest(NBNotificationMessage m)
    {
        if (m.raw_msg.Map("custom") is not { } custom || !custom.TryGetValue("from", out var from) || from is null) return false;
        var attrs = Kind<Dictionary<string, object?>>(from, "from");
        var sender = new NBUser();
        sender.update_attribs(new Dictionary<string, object?> { ["attribs"] = attrs.ToDictionary(kv => kv.Key, kv => (object?)NBJson.TextForm(kv.Value)) });
        NBFriendRequest.Identify(sender);
        m.data_type = typeof(NBFriendRequest);
        m.data = new NBFriendRequest { sender = sender, req_id = Required<string>(custom, "req_id") };
        return true;
    }

    /// <summary>A gift request someone sent, or the answer to one: its sender (or replier), id, items and expiry.</summary>
    static void Gift(NBNotificationMessage m, Dictionary<string, object?> e, bool reply)
    {
        var from = Required<Dictionary<string, object?>>(e, "from");
        var sender = new NBUser(Required<string>(from, "mode"), Required<string>(from, "id"));
        if (Optional(from, "attribs") is { } a)
            sender.update_attribs(new Dictionary<string, object?> { ["attribs"] = a.ToDictionary(kv => kv.Key, kv => (object?)NBJson.TextForm(kv.Value)) });
        var gift = new NBGiftRequest(Required<string>(e, "req_id")) { sender = sender };
        if (e.TryGetValue("extra", out var extra) && extra != null) gift.items = NBGiftRequest.ReadItems(Kind<List<object?>>(extra, "extra"));
        if (reply)
        {
            gift.dir = NBGiftRequestDirection.GIFT_REPLY;
            gift.expiry_timestamp = -1;
        }
        else if (e.TryGetValue("expiry_time", out var exp) && exp != null) gift.expiry_timestamp = RequiredWhole(Kind<Dictionary<string, object?>>(exp, "expiry_time"), "timestamp");
        m.data_type = typeof(NBGiftRequest);
        m.data = gift;
    }

    /// <summary>A user object: mode and id (texts), profile scores, other entries text attributes; none when it cannot be read.</summary>
    public static NBUser? ParseOppn(Dictionary<string, object?> o)
    {
        if (o.Text("mode") is not { } mode || o.Text("id") is not { } id) return null;
        var attribs = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (k, v) in o)
        {
            if (k is "mode" or "id" or "profile_scores") continue;
            if (v is not string) return null;
            attribs[k] = v;
        }
        var user = new NBUser(mode, id);
        user.update_attribs(new Dictionary<string, object?> { ["attribs"] = attribs });
        if (o.Map("profile_scores") is { } scores) user.update_scores(new Dictionary<string, object?> { ["profile_scores"] = scores });
        return user;
    }

    static void SessionClosed(NBNotificationMessage m, Dictionary<string, object?> envelope)
    {
        var o = Optional(envelope, "event") ?? (envelope.Keys.Any(k => k.Equals("by_user", StringComparison.OrdinalIgnoreCase)) || envelope.ContainsKey("sessid")
            ? envelope : throw new FormatException("A closed session names no session"));
        var session = new NBSession(Required<string>(o, "sessid")) { end_time = Required<string>(o, "time_str") };
        session.end_time_timestamp = (ulong)Math.Max(0, RequiredWhole(o, "time"));
        foreach (var (k, v) in o)
        {
            if (k.Equals("by_user", StringComparison.OrdinalIgnoreCase))
            {
                var by = new NBUser();
                var attrs = v as Dictionary<string, object?> ?? throw new FormatException("\"by_user\" is an object");
                if (attrs.Values.Any(a => a is not string)) throw new FormatException("\"by_user\" holds texts");
                by.update_attribs(new Dictionary<string, object?> { ["attribs"] = attrs });
                session.user = by;
                m.Add("by_user", by);
            }
            else m.Add(k, v);
        }
        m.data_type = typeof(NBSession);
        m.data = session;
    }

    static bool SessionMembership(NBNotificationMessage m, Dictionary<string, object?> custom)
    {
        if (!custom.ContainsKey("sessid")) throw new FormatException("Missing \"sessid\"");
        foreach (var (k, v) in custom)
        {
            if (k.Equals("user", StringComparison.OrdinalIgnoreCase)) m.Add("user", v is Dictionary<string, object?> u ? ParseOppn(u) : null);
            else m.Add(k, v);
        }
        return true;
    }

    static bool Timer(NBNotificationMessage m, Dictionary<string, object?> e)
    {
        if (!e.TryGetValue("timer_id", out var id)) throw new FormatException("Missing \"timer_id\"");
        var status = Required<string>(e, "status");
        long at = RequiredWhole(e, "at_time");
        if (!e.TryGetValue("timer_type", out var timerType)) throw new FormatException("Missing \"timer_type\"");
        m.Add("timer_id", id);
        m.Add("status", status);
        if (status.Equals("completed", StringComparison.OrdinalIgnoreCase)) m.type = NBMsgType.MSG_TYPE_TIMER_COMPLETED;
        else if (status.Equals("cancelled", StringComparison.OrdinalIgnoreCase)) m.type = NBMsgType.MSG_TYPE_TIMER_CANCELLED;
        m.Add("timestamp", at);
        m.Add("timer_type", timerType);
        return true;
    }

    static bool Achievement(NBNotificationMessage m, Dictionary<string, object?> e)
    {
        m.type = NBMsgType.MSG_TYPE_ACHIEVEMENT_COMPLETED;
        if (!e.ContainsKey("timestamp")) throw new FormatException("Missing \"timestamp\"");
        var goals = new Dictionary<string, List<Goal>>(StringComparer.Ordinal);
        foreach (var g in Required<List<object?>>(e, "goals"))
        {
            var goal = g as Dictionary<string, object?> ?? throw new FormatException("A goal is an object");
            var achievement = Required<string>(goal, "achievement_id");
            if (!goals.TryGetValue(achievement, out var list)) goals[achievement] = list = [];
            list.Add(Goal.Create(goal));
        }
        m.Add("goals", goals);
        return true;
    }

    static void League(NBNotificationMessage m, Dictionary<string, object?> envelope)
    {
        // The type is compared exactly: the service writes it in lower case.
        m.type = envelope.Text("type") switch
        {
            "league_completed" => NBMsgType.MSG_TYPE_LEAGUE_COMPLETED,
            "upcoming_league" => NBMsgType.MSG_TYPE_LEAGUE_UPCOMING,
            "league_started" => NBMsgType.MSG_TYPE_LEAGUE_STARTED,
            _ => m.type,
        };
        var inner = Required<Dictionary<string, object?>>(envelope, "event");
        // A league of another kind than an object fails the message like any value of the wrong kind.
        if (Optional(inner, "league") is { } l)
        {
            var league = NBLeague.Zeroed();
            league.Update(l);
            m.data_type = typeof(NBLeague);
            m.data = league;
        }
        foreach (var (k, v) in inner) m.Add(k, v);
    }

    /// <summary>A challenge or its reply: the session between the polling user and the sender, and the message's entries.</summary>
    static bool Challenge(NBNotificationMessage m, bool reply)
    {
        if (m.raw_msg.Map("custom") is not { } custom) return false;
        if (!custom.TryGetValue("from", out var from)) throw new FormatException("Missing \"from\"");
        var oppn = from is Dictionary<string, object?> fo ? ParseOppn(fo) : null;
        m.Add("oppn", oppn);
        if (oppn is null) throw new FormatException("The challenge's sender cannot be read");
        var me = m.receiver;
        var session = new NBSession(null, me) { current_initiator = reply ? me : oppn };
        session.users[me] = null;
        session.users[oppn] = null;
        var mine = new SessionScore { user = me };
        var theirs = new SessionScore { user = oppn };
        session.session_scores[me] = mine;
        session.session_scores[oppn] = theirs;
        var myRound = new RoundScore { user = me };
        var theirRound = new RoundScore { user = oppn };
        session.round_scores[me] = myRound;
        session.round_scores[oppn] = theirRound;
        m.data_type = typeof(NBSession);
        m.data = session;
        if (reply)
        {
            var result = Required<string>(custom, "result").ToLowerInvariant();
            (myRound.result, theirRound.result) = result switch
            {
                "win" => (SessionResult.WIN, SessionResult.LOSS),
                "loss" => (SessionResult.LOSS, SessionResult.WIN),
                _ => (SessionResult.TIE, SessionResult.TIE),
            };
        }
        foreach (var (k, v) in custom)
        {
            switch (k.ToLowerInvariant())
            {
                case "from": break;
                case "sessid": session.sess_id = Kind<string>(v, k); m.Add("sessid", v); break;
                case "time_str": if (!reply) session.start_time = Kind<string>(v, k); break;
                case "timestamp":
                    long t = Kind<long>(v, k);
                    if (reply) m.Add("timestamp", (ulong)t * 1000UL);
                    else { session.start_time_timestamp = (ulong)t; m.Add("timestamp", (ulong)t); }
                    break;
                case "states":
                    var (you, them) = Pair<string>(v, k);
                    session.users[me] = you;
                    session.users[oppn] = them;
                    m.Add("states", new Dictionary<string, string> { ["you"] = you, ["oppn"] = them });
                    break;
                case "score":
                    double sc = Kind<double>(v, k);
                    theirRound.score = (float)sc;
                    m.Add("score", sc);
                    break;
                case "sess_scores":
                    var (a, b) = Pair<double>(v, k);
                    mine.score = (float)a;
                    theirs.score = (float)b;
                    m.Add("sess_scores", new Dictionary<string, long> { ["you"] = (long)Math.Truncate(a), ["oppn"] = (long)Math.Truncate(b) });
                    break;
                default: m.Add(k, v); break;
            }
        }
        return true;
    }

    /// <summary>A finished match someone played against the polling user: a history record.</summary>
    static bool History(NBNotificationMessage m)
    {
        if (m.raw_msg.Map("custom") is not { } custom) return false;
        var record = new NBHistoryRecord { owner = m.receiver, oppn_custom_data = m.custom_attrs };
        if (!custom.TryGetValue("from", out var from)) throw new FormatException("Missing \"from\"");
        var oppn = from is Dictionary<string, object?> fo ? ParseOppn(fo) : null;
        m.Add("oppn", oppn);
        record.oppn = record.creator = oppn;
        m.data_type = typeof(NBHistoryRecord);
        m.data = record;
        record.result = Required<string>(custom, "result");
        foreach (var (k, v) in custom)
        {
            switch (k.ToLowerInvariant())
            {
                case "from": break;
                case "league_id": record.league_id = Kind<string>(v, k); m.Add(k, v); break;
                case "sessid": record.sess_id = Kind<string>(v, k); m.Add(k, v); break;
                case "time_str":
                    var at = DateTimeOffset.ParseExact(Kind<string>(v, k), NBManager.DEFAULT_DATE_FORMAT, NBManager.ci, DateTimeStyles.None).UtcDateTime;
                    record.start_time = record.end_time = at;
                    break;
                case "timestamp":
                    ulong t = (ulong)Kind<long>(v, k);
                    record.start_time_timestamp = record.end_time_timestamp = t;
                    m.Add("timestamp", t);
                    break;
                case "score":
                    var s = Kind<Dictionary<string, object?>>(v, k);
                    double you = NullableDecimal(s, "you"), them = NullableDecimal(s, "oppn");
                    (record.my_score, record.oppn_score) = (you, them);
                    m.Add("score", new Dictionary<string, double> { ["you"] = you, ["oppn"] = them });
                    break;
                case "sess_scores":
                    var (a, b) = Pair<double>(v, k);
                    m.Add("sess_scores", new Dictionary<string, long> { ["you"] = (long)Math.Truncate(a), ["oppn"] = (long)Math.Truncate(b) });
                    break;
                case "states":
                    var (x, y) = Pair<string>(v, k);
                    m.Add("states", new Dictionary<string, string> { ["you"] = x, ["oppn"] = y });
                    break;
                default: m.Add(k, v); break;
            }
        }
        return true;
    }

    static double NullableDecimal(Dictionary<string, object?> o, string key)
    {
        if (!o.TryGetValue(key, out var v)) throw new FormatException("Missing \"" + key + "\"");
        return v is null ? 0 : Kind<double>(v, key);
    }

    static (T, T) Pair<T>(object? v, string what)
    {
        var o = Kind<Dictionary<string, object?>>(v, what);
        return (Required<T>(o, "you"), Required<T>(o, "oppn"));
    }

    /// <summary>An optional text: absent or null is none; any other kind fails the message (a kind of 5 is no kind).</summary>
    static string? OptionalText(Dictionary<string, object?> o, string key) =>
        o.TryGetValue(key, out var v) && v != null ? Kind<string>(v, key) : null;

    /// <summary>An optional object: absent or null is none, any other kind fails the message.</summary>
    static Dictionary<string, object?>? Optional(Dictionary<string, object?> o, string key) =>
        o.TryGetValue(key, out var v) && v != null ? Kind<Dictionary<string, object?>>(v, key) : null;

    static T Required<T>(Dictionary<string, object?> o, string key) =>
        o.TryGetValue(key, out var v) ? Kind<T>(v, key) : throw new FormatException("Missing \"" + key + "\"");

    static long RequiredWhole(Dictionary<string, object?> o, string key) => Required<long>(o, key);

    static T Kind<T>(object? v, string what) => v is T t ? t : throw new FormatException("\"" + what + "\" is of the wrong kind");
}

/*
 * Applies the answer to a session call to the client's objects and raises the matching event.
 * Parse picks the failure event by the request's kind, lets ParseOrFail judge the reply, then
 * calls Read, which branches on the same kind. Readers throw FormatException when a required part
 * is missing, and Parse turns that into the failure event. The shared state is reached through the
 * request: the user's active_sessions and profile scores, and the session with its score entries.
 * These are changed in place before the success event, so listeners see the new state.
 */
using System.Globalization;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Backend;

/// <summary>
/// The replies of the session calls. An unreadable success reply is the call's failure event (-20): a caller
/// waits for one of the two events of its call, and a reply it cannot read must not leave it waiting.
/// </summary>
public sealed class SessionCallResponse(SessionCallRequest of) : BaseResponse(of)
{
    /// <summary>
    /// Arguments go to listeners in the order written at each call, so reordering them changes what
    /// a listener receives.
    /// </summary>
    static void Raise(string name, params object?[] args) => Nimbrel.Events.Sessions.RaiseEvent(name, args);

    public override void Parse(string? output)
    {
        var r = (SessionCallRequest)request;
        // Chosen before the reply is looked at, because both ParseOrFail and the catch below need
        // the name.
        string failed = r.kind switch
        {
            SessionCallRequest.Kind.New => "OnNewSessionFailed",
            SessionCallRequest.Kind.UpdateAttribs => "OnSessionAttribsUpdateFailed",
            SessionCallRequest.Kind.Action => "OnUserActionFailed",
            SessionCallRequest.Kind.NewChallenge => "OnNewChallengeFailed",
            SessionCallRequest.Kind.ReplyChallenge => "OnChallengeReplyFailed",
            SessionCallRequest.Kind.Join => "OnSessionJoinFailed",
            SessionCallRequest.Kind.Leave => "OnSessionLeaveFailed",
            SessionCallRequest.Kind.SwitchTurn => "OnSwitchTurnFailed",
            SessionCallRequest.Kind.Close => "OnSessionCloseFailed",
            _ => "OnBulkSessionsCloseFailed",
        };
        if (!ParseOrFail(output, Nimbrel.Events.Sessions.RaiseEvent, failed)) return;
        try { Read(r, raw_data!); }
        catch (Exception e) when (e is FormatException or InvalidCastException or KeyNotFoundException)
        {
            EngineLog.Warning("Session reply unreadable: " + e.Message);
            RaiseInvalid(Nimbrel.Events.Sessions.RaiseEvent, failed);
        }
    }

    static void Read(SessionCallRequest r, Dictionary<string, object?> o)
    {
        switch (r.kind)
        {
            case SessionCallRequest.Kind.New:
            {
                var obj = o.Map("session") ?? throw new FormatException("\"session\" is required");
                var id = obj.Text("sess_id") ?? throw new FormatException("\"sess_id\" is required");
                var s = new NBSession(id, r.user);
                s.update(obj);
                // Stored before the event, so a listener can already find the session by its id.
                // An entry held under the same id is replaced.
                r.user.active_sessions[id] = s;
                Raise("OnNewSessionCreated", r.user, id, s, r.TAG);
                break;
            }
            case SessionCallRequest.Kind.UpdateAttribs:
                // The reply carries nothing that is needed here: the values that were sent are
                // taken as accepted and merged in. Attributes that were not sent keep their
                // values.
                foreach (var (k, v) in r.values!) r.session!.attribs[k] = v;
                Raise("OnSessionAttribsUpdated", r.session, r.TAG);
                break;
            case SessionCallRequest.Kind.Action:
            {
                NBUser? next = null;
                // "next_turn" is optional. Without it the turn is not rotated and listeners
                // receive null as the next player.
                if (o.Map("next_turn") is { } nt)
                {
                    next = new NBUser();
                    next.update_attribs(nt);
                    r.session!.RotateTurn(next);
                }
                // Listeners get a Dictionary whatever map the caller gave: a Dictionary is passed
                // on as it is, another kind of map is copied, and null stays null.
                Raise("OnUserActionSubmitted", r.action, next, r.values as Dictionary<string, string> ?? (r.values is null ? null : new Dictionary<string, string>(r.values)), r.TAG);
                break;
            }
            case SessionCallRequest.Kind.NewChallenge: Challenge(r, o); break;
            case SessionCallRequest.Kind.ReplyChallenge: ReplyChallenge(r, o); break;
            case SessionCallRequest.Kind.Join:
                if (o.Map("session") is { } joined)
                {
                    r.session!.update(joined);
                    // TryAdd keeps a session already held under this id, so references to that
                    // object stay valid; only an unknown id is added.
                    if (r.session.sess_id != null) r.user.active_sessions.TryAdd(r.session.sess_id, r.session);
                }
                Raise("OnSessionJoined", r.TAG);
                break;
            case SessionCallRequest.Kind.Leave: Raise("OnSessionLeft", r.TAG); break;
            case SessionCallRequest.Kind.SwitchTurn:
            {
                // When the caller named the next player, that very object is updated from the
                // reply; otherwise a new user is filled.
                var next = r.other ?? new NBUser();
                next.update_attribs(o.Map("next") ?? throw new FormatException("\"next\" is required"));
                r.session!.RotateTurn(next);
                Raise("OnSwitchTurnSuccess", r.session, next, r.TAG);
                break;
            }
            case SessionCallRequest.Kind.Close:
                // The session is dropped only now that the service has confirmed, so a failed
                // close leaves it among the active ones.
                if (r.session!.sess_id != null) r.user.active_sessions.Remove(r.session.sess_id);
                Raise("OnSessionClosed", r.session, r.TAG);
                break;
            default: BulkClose(r, o); break;
        }
    }

    static void Challenge(SessionCallRequest r, Dictionary<string, object?> o)
    {
        if (o.Text("sess_id") is not { } id) return;
        var states = o.Map("states") ?? throw new FormatException("\"states\" is required");
        // The reply brings the scores bare, so they are wrapped under "profile_scores", the key
        // update_scores is given elsewhere as well.
        r.user.update_scores(new Dictionary<string, object?> { ["profile_scores"] = o.Map("your_profile_scores") ?? throw new FormatException("\"your_profile_scores\" is required") });
        var oppn = r.other!;
        // A session already held is reused and keeps its states; only its scores are refreshed
        // below. The states from the reply are used just for a session created here.
        if (!r.user.active_sessions.TryGetValue(id, out var s))
        {
            s = new NBSession(id, r.user);
            s.users[r.user] = states.Text("you");
            s.users[oppn] = states.Text("oppn");
            // Both players need entries before the lookups below, since a player without one is
            // passed over.
            foreach (var u in new[] { r.user, oppn })
            {
                s.session_scores[u] = new SessionScore { user = u };
                s.round_scores[u] = new RoundScore { user = u };
            }
            r.user.active_sessions[id] = s;
        }
        var sess = o.Map("sess_scores") ?? throw new FormatException("\"sess_scores\" is required");
        Apply(s.getSessScoreForUser(r.user), sess.Map("you"));
        Apply(s.getSessScoreForUser(oppn), sess.Map("oppn"));
        if (s.getRoundScoreForUser(r.user) is { } mine)
        {
            // The sender's round score is the one that was sent, not one from the reply.
            mine.score = (float)r.score;
            foreach (var (k, v) in o.Map("custom") ?? throw new FormatException("\"custom\" is required")) mine.extra[k] = NBJson.TextForm(v) ?? "";
        }
        Raise("OnNewChallengeSent", s, r.user, r.TAG);
    }

    /// <summary>
    /// Overwrites just the values the reply holds, so with only "xp" present the others keep what
    /// they had. A missing entry or a missing map changes nothing.
    /// </summary>
    static void Apply(SessionScore? score, Dictionary<string, object?>? o)
    {
        if (score is null || o is null) return;
        if (o.TryWhole("xp", out var xp)) score.xp = (int)xp;
        if (o.TryWhole("hp", out var hp)) score.hp = (int)hp;
        if (o.TryWhole("rp", out var rp)) score.rp = (int)rp;
        if (o.TryFloating("score", out var sc)) score.score = (float)sc;
    }

    static void ReplyChallenge(SessionCallRequest r, Dictionary<string, object?> o)
    {
        // The states are checked for presence but not stored. These checks, and those for "score"
        // and "result", stand before update_scores, so a reply lacking one of them leaves the
        // profile scores untouched.
        var states = o.Map("states") ?? throw new FormatException("\"states\" is required");
        if (!states.ContainsKey("you") || !states.ContainsKey("oppn")) throw new FormatException("\"states\" needs both sides");
        var score = o.Map("score") ?? throw new FormatException("\"score\" is required");
        // The key must be there, but its value may be null; it goes to listeners exactly as it was
        // read.
        if (!o.TryGetValue("result", out var result)) throw new FormatException("\"result\" is required");
        r.user.update_scores(new Dictionary<string, object?> { ["profile_scores"] = o.Map("your_profile_scores") ?? throw new FormatException("\"your_profile_scores\" is required") });
        var s = r.session!;
        var sess = o.Map("sess_scores") ?? throw new FormatException("\"sess_scores\" is required");
        // The service may write these as texts or as numbers; both are read.
        TextScores(s.getSessScoreForUser(r.user), sess.Map("you") ?? throw new FormatException("\"sess_scores\".\"you\" is required"));
        TextScores(s.getSessScoreForUser(r.other!), sess.Map("oppn") ?? throw new FormatException("\"sess_scores\".\"oppn\" is required"));
        if (s.getRoundScoreForUser(r.user) is { } mine) mine.score = (float)(score.TryFloating("you", out var y) ? y : throw new FormatException("\"score\".\"you\" is required"));
        // The opponent may not have played yet as far as the reply tells: a missing or null "oppn"
        // leaves the held round score alone, whereas a missing "you" above is a failure.
        if (s.getRoundScoreForUser(r.other!) is { } theirs && score.TryGetValue("oppn", out var ov) && ov != null) theirs.score = (float)NumberOf(ov);
        var custom = o.Map("custom") ?? throw new FormatException("\"custom\" is required");
        if (s.getRoundScoreForUser(r.user) is { } round) foreach (var (k, v) in custom) round.extra[k] = NBJson.TextForm(v) ?? "";
        Raise("OnChallengeReplied", s, r.user, result, r.TAG);
    }

    /// <summary>
    /// Missing and null values keep the old score, but a value that is present and unreadable sets
    /// it to 0.
    /// </summary>
    static void TextScores(SessionScore? score, Dictionary<string, object?> o)
    {
        if (score is null) return;
        // The text "12" and the whole number 12 both give 12. The text "12.5", or a number read as
        // a double, gives 0.
        static int Int(object? v) => v is string t ? (int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0) : v is long l ? (int)l : 0;
        if (o.TryGetValue("xp", out var xp) && xp != null) score.xp = Int(xp);
        if (o.TryGetValue("hp", out var hp) && hp != null) score.hp = Int(hp);
        if (o.TryGetValue("rp", out var rp) && rp != null) score.rp = Int(rp);
        if (o.TryGetValue("score", out var sc) && sc != null) score.score = (float)NumberOf(sc);
    }

    /// <summary>
    /// The invariant culture makes "12.5" mean twelve and a half on every machine, whatever its
    /// decimal sign. Unreadable text such as "abc" gives 0.
    /// </summary>
    static double NumberOf(object? v) =>
        v is string t ? (double.TryParse(t, NumberStyles.Any, CultureInfo.InvariantCulture, out var d) ? d : 0) : NBJson.TryNumber(v, out var n) ? n : 0;

    /// <summary>
    /// The reply lists only failures, so each requested id not among them counts as closed. With
    /// ids a, a, b and a failure for b, closed is just a, and only a leaves active_sessions.
    /// Without "failed_requests" all requested ids are closed.
    /// </summary>
    static void BulkClose(SessionCallRequest r, Dictionary<string, object?> o)
    {
        var failures = new Dictionary<string, NBException>(StringComparer.Ordinal);
        if (o.List("failed_requests") is { } failed)
            foreach (var item in failed)
            {
                // A malformed entry throws here, before any session has been removed, so the
                // failure event goes with an unchanged active_sessions.
                var f = item as Dictionary<string, object?> ?? throw new FormatException("A failure is an object");
                var id = f.Text("sess_id") ?? throw new FormatException("A failure names its session");
                var e = f.Map("error") ?? throw new FormatException("A failure carries its error");
                if (!e.TryWhole("code", out var code)) throw new FormatException("An error has its code");
                // A session named twice keeps its last error.
                failures[id] = new NBException((int)code, e.Text("code_str") ?? throw new FormatException("\"code_str\""), e.Text("message") ?? throw new FormatException("\"message\""), null, r);
            }
        // Distinct keeps a repeated id from being reported twice, and ToList fixes the result so
        // the removal and the listeners work from the same list.
        var closed = r.ids!.Distinct(StringComparer.Ordinal).Where(id => !failures.ContainsKey(id)).ToList();
        foreach (var id in closed) r.user.active_sessions.Remove(id);
        Raise("OnBulkSessionsClosed", closed, failures, r.TAG);
    }
}

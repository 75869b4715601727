/*
 * Applies polled notification messages to the sessions in the current user's active_sessions.
 * RegisterNotificationHandlers hooks ProcessSessNotifications to the notifications event, and that
 * method passes each message of a known type, in order, to its handler. The handlers find the
 * session through the "sessid" attribute and return quietly when something they need is missing.
 * Only a new challenge can create a session. The user action handler also adds entries to the
 * message itself, which listeners running later can read.
 */
namespace Qorvanguard.Game.Backend;

/// <summary>
/// Keeps the current user's active sessions in step with polled messages: a closed session, a user's action that
/// passes the turn, and a new challenge (which may bring a session not yet held).
/// </summary>
public static class SessionManager
{
    /// <summary>
    /// Guards against a second subscription, which would handle each message twice and so rotate a
    /// turn twice.
    /// </summary>
    static bool registered;

    /// <summary>Subscribes once; listeners that subscribe later run after it.</summary>
    public static void RegisterNotificationHandlers()
    {
        if (registered) return;
        registered = true;
        Nimbrel.Events.Notifications.OnNotificationMsgsReceived += ProcessSessNotifications;
    }

    internal static void ResetForTests()
    {
        Nimbrel.Events.Notifications.OnNotificationMsgsReceived -= ProcessSessNotifications;
        registered = false;
    }

    public static void ProcessSessNotifications(List<NBNotificationMessage> messages, string? TAG)
    {
        foreach (var m in messages)
        {
            switch (m.type)
            {
                case NBMsgType.MSG_TYPE_SESSION_CLOSED: process_sess_closed_msg(m); break;
                case NBMsgType.MSG_TYPE_USER_ACTION: process_user_action_msg(m); break;
                case NBMsgType.MSG_TYPE_NEW_CHALLENGE: process_new_challenge_msg(m); break;
            }
        }
    }

    /// <summary>
    /// Only a non-empty text counts as an id; a number or an empty text is treated as no id at all.
    /// </summary>
    static string? SessId(NBNotificationMessage m) => m.custom_attrs.GetValueOrDefault("sessid") as string is { Length: > 0 } id ? id : null;

    public static void process_sess_closed_msg(NBNotificationMessage m)
    {
        if (SessId(m) is not { } id || NBManager.User is not { } me || !me.active_sessions.TryGetValue(id, out var s)) return;
        // The key already in the dictionary is preferred when it is this very user object;
        // otherwise the user itself serves as the key. A message that carries "states" does not
        // set the game-over state here.
        if (!m.custom_attrs.ContainsKey("states")) s.users[s.users.Keys.FirstOrDefault(u => ReferenceEquals(u, me)) ?? me] = NBSession.StateGameOver;
        if (m.custom_attrs.GetValueOrDefault("time") is long t) s.end_time_timestamp = (ulong)Math.Max(0, t);
        if (m.custom_attrs.GetValueOrDefault("time_str") is string ts) s.end_time = ts;
    }

    public static void process_user_action_msg(NBNotificationMessage m)
    {
        if (SessId(m) is not { } id) return;
        if (m.custom_attrs.GetValueOrDefault("action") is Dictionary<string, object?> action)
        {
            // This runs before the session is looked up, so later listeners find the flattened
            // entries even for a session not held here. TryAdd leaves entries already in the
            // message alone.
            m.custom_attrs.TryAdd("action_str", action.GetValueOrDefault("action"));
            if (action.Map("params") is { } p) m.custom_attrs.TryAdd("action_custom_data", p.Map("extra")?.GetValueOrDefault("custom"));
        }
        if (NBManager.User is not { } me || !me.active_sessions.TryGetValue(id, out var s)) return;
        if (m.custom_attrs.GetValueOrDefault("next_turn") is Dictionary<string, object?> next)
        {
            var player = new NBUser();
            // Only "attribs" is passed on, wrapped again under its key; whatever else "next_turn"
            // holds is left out.
            if (next.Map("attribs") is { } a) player.update_attribs(new Dictionary<string, object?> { ["attribs"] = a });
            s.RotateTurn(player);
        }
    }

    public static void process_new_challenge_msg(NBNotificationMessage m)
    {
        // The opponent must already be an NBUser in the message; a raw map is not converted, and
        // the message is then ignored.
        if (SessId(m) is not { } id || NBManager.User is not { } me || m.custom_attrs.GetValueOrDefault("oppn") is not NBUser oppn) return;
        NBUser participant;
        if (me.active_sessions.TryGetValue(id, out var s))
        {
            // Uses the user object the session already holds, so the score lookups below work with
            // its own key. An opponent who is not in the session ends the handling.
            if (s.find_user_with_id(oppn) is not { } held) return;
            participant = held;
        }
        else
        {
            s = new NBSession(id, me);
            // Both players get an empty state and blank scores, so that the lookups below find
            // entries to fill.
            foreach (var u in new[] { me, oppn })
            {
                s.users[u] = "";
                s.session_scores[u] = new SessionScore { user = u };
                s.round_scores[u] = new RoundScore { user = u };
            }
            me.active_sessions[id] = s;
            participant = oppn;
        }
        // Looks for the key that is this same object, then for one with the same id, and last
        // falls back to the user itself.
        var mine = s.users.Keys.FirstOrDefault(u => ReferenceEquals(u, me)) ?? s.find_user_with_id(me) ?? me;
        if (m.custom_attrs.GetValueOrDefault("states") is Dictionary<string, string> states)
        {
            s.users[mine] = states.GetValueOrDefault("you");
            s.users[participant] = states.GetValueOrDefault("oppn");
        }
        if (m.custom_attrs.GetValueOrDefault("score") is double score && s.round_scores.TryGetValue(participant, out var round)) round.score = (float)score;
        if (m.custom_attrs.GetValueOrDefault("sess_scores") is Dictionary<string, long> ss)
        {
            // A side missing from the map is set to 0, not left at its old score.
            if (s.session_scores.TryGetValue(mine, out var a)) a.score = ss.GetValueOrDefault("you");
            if (s.session_scores.TryGetValue(participant, out var b)) b.score = ss.GetValueOrDefault("oppn");
        }
        if (!s.round_scores.TryGetValue(participant, out var extras)) return;
        // Whatever is not handled above or listed here becomes an extra of the opponent's round.
        // Names are compared in lower case, so "Score" is skipped like "score", but an extra keeps
        // its name as written. A null value is stored as empty text.
        foreach (var (k, v) in m.custom_attrs)
            if (k.ToLowerInvariant() is not ("sess_scores" or "time_str" or "sessid" or "oppn" or "timestamp" or "states" or "score"))
                extras.extra[k] = NBJson.TextForm(v) ?? v?.ToString() ?? "";
    }
}

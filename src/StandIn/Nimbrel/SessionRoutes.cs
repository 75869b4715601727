using System.Globalization;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// Sessions: a match that is already over, recorded in both players' histories in the request's one transaction,
/// with a message to the defender when asked. A temporary session (a fight against a computer-made opponent) is
/// answered but kept in no history. The open-session, challenge and turn routes are not served.
/// </summary>
public static class SessionRoutes
{
    public const int MaxCustom = 32;
    public const int MaxCustomLength = 4000;

    /// <summary>The custom attributes a versus client attaches, the only ones the defender's note carries.</summary>
    public static readonly string[] SessionAttributes =
    [
        "revengeSessionId", "user_gameData", "user_profileScores", "user_customData", "oppn_gameData", "oppn_profileScores", "oppn_customData",
        "revengeLooping", "gameType", "leagueName", "leagueId", "group", "customData", "from_state", "to_state", "winner", "fromPicUrl", "toPicUrl",
    ];

    /// <summary>The largest score a client may report for one side.</summary>
    public const double MaxScore = 1_000_000_000;

    public static WireObject NewCompleted(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var me = Accounts.Find(tx, mode, id);
        var oppnMode = call.First("oppn:mode") ?? throw NimbrelError.BadRequest("\"oppn:mode\" is required");
        var oppnId = call.First("oppn:id") ?? throw NimbrelError.BadRequest("\"oppn:id\" is required");
        var them = Accounts.Find(tx, oppnMode, oppnId);
        if (them == me) throw new NimbrelError(400, "E_SESSION_WITH_SELF", "A session needs another player");
        var result = call.First("result") ?? "";
        if (result is not ("win" or "loss" or "tie")) throw NimbrelError.BadRequest("\"result\" is win, loss or tie");
        // Only the operator's clearing session may take a score down (its negative score undoes what was added).
        double myScore = Score(call.First("my_score"), "my_score", call.ByOperator);
        // The client sends an opponent score of 0 as "null".
        double oppnScore = call.First("oppn_score") is null or "null" ? 0 : Score(call.First("oppn_score"), "oppn_score");
        long? league = null;
        if (call.First("league_id") is { Length: > 0 } leagueText)
            league = long.TryParse(leagueText, NumberStyles.None, CultureInfo.InvariantCulture, out var l) ? l : throw NimbrelError.BadRequest("\"league_id\" is a number");
        var custom = new WireObject();
        foreach (var (name, values) in call.Fields)
        {
            if (!name.StartsWith("custom:", StringComparison.Ordinal) || values.Count == 0) continue;
            if (custom.Count >= MaxCustom || name.Length > 200 || values[0].Length > MaxCustomLength) throw NimbrelError.BadRequest("Custom data too large");
            custom.Set(name["custom:".Length..], values[0]);
        }
        bool temp = call.First("temp_sess") == "1";
        // A match is recorded once under its change id: a repeat, however late, gets the first answer again. A
        // player's result without one could not be told from its resend, so it is refused (the game always sends one).
        var requestId = call.First(ChangeIds.Field);
        if (string.IsNullOrEmpty(requestId) && !call.ByOperator) throw NimbrelError.BadRequest("\"" + ChangeIds.Field + "\" is required: a match is recorded once under its id");
        if (!string.IsNullOrEmpty(requestId))
        {
            if (requestId.Length > ChangeIds.MaxLength) throw NimbrelError.BadRequest("Bad request id");
            if (tx.Scalar("SELECT reply FROM session_requests WHERE account_id = @p0 AND request_id = @p1", me, requestId) is string first) return WireJson.ReadObject(first);
        }
        if (league != null && !temp && call.Events.Find(league.Value) is { } ev) EventCalendar.RecordSession(tx, ev, me, myScore, call.Now);
        // A computer opponent reads no messages.
        bool notify = call.First("send_notification") == "1" && !Accounts.Flag(tx.Scalar("SELECT is_bot FROM accounts WHERE id = @p0", them));
        var reply = Record(tx, me, them, result, myScore, oppnScore, league, custom, temp, notify, call.Now);
        if (!string.IsNullOrEmpty(requestId))
            tx.Execute("INSERT INTO session_requests (account_id, request_id, reply) VALUES (@p0, @p1, @p2)", me, requestId, WireJson.Write(reply));
        return reply;
    }

    /// <summary>One finished match: both histories (unless temporary), the defender's note when asked, and the reply.</summary>
    public static WireObject Record(NimbrelTransaction tx, long me, long them, string result, double myScore, double oppnScore, long? league,
        WireObject custom, bool temp, bool notify, DateTimeOffset at)
    {
        long now = at.ToUnixTimeSeconds();
        string when = NimbrelCall.FormatDate(at);
        var sessId = Guid.NewGuid().ToString("N");
        string theirResult = result switch { "win" => "loss", "loss" => "win", _ => "tie" };

        if (!temp)
        {
            var extra = WireJson.Write(new WireObject().Set("custom", custom));
            ProfileRoutes.RecordHistory(tx, me, sessId, result, league, myScore, oppnScore, them, extra, null, now, now, true);
            ProfileRoutes.RecordHistory(tx, them, sessId, theirResult, league, oppnScore, myScore, me, null, extra, now, now, false);
            // The defender's win is counted once on his scores by the attacker ("x8").
            if (result == "loss") ScoreRoutes.DefenceWon(tx, them, me, sessId);
        }
        if (notify)
        {
            var from = new WireObject().Set("mode", PrimaryMode(tx, me)).Set("id", PrimaryId(tx, me));
            foreach (var (k, v) in Public(tx, me)) from.Set(k, v);
            var note = new WireObject()
                .Set("from", from)
                .Set("result", theirResult)
                .Set("sessid", sessId)
                .Set("time_str", when)
                .Set("timestamp", now)
                .Set("score", new WireObject().Set("you", oppnScore).Set("oppn", myScore))
                .Set("sess_scores", new WireObject().Set("you", oppnScore).Set("oppn", myScore))
                .Set("states", new WireObject().Set("you", "game_over").Set("oppn", "game_over"));
            // A league id travels only when the match counted for one: a null there is no text to read.
            if (league != null) note.Set("league_id", league.Value.ToString(CultureInfo.InvariantCulture));
            // The versus attributes (revenge states, both sides' scores, the squad) travel with the note; other
            // keys stay in the histories, so a client's key can never stand for one of the note's own members.
            foreach (var (k, v) in custom)
                if (Array.IndexOf(SessionAttributes, k) >= 0) note.Set(k, v);
            var body = new WireObject().Set("msg", "new_completed_session").Set("custom", note);
            tx.Execute("INSERT INTO notifications (account_id, body, delivered) VALUES (@p0, @p1, 0)", them, WireJson.Write(body));
        }
        var reply = new WireObject()
            .Set("sess_id", sessId)
            .Set("score", new WireObject().Set("you", myScore).Set("oppn", oppnScore))
            .Set("result", result)
            .Set("states", new WireObject().Set("you", "game_over").Set("oppn", "game_over"))
            .Set("your_profile_scores", new WireObject().Set("profile_scores", Accounts.Scores(tx, me)))
            .Set("sess_scores", new WireObject().Set("you", myScore).Set("oppn", oppnScore))
            .Set("custom", custom)
            .Set("start_time", when).Set("start_time_timestamp", now)
            .Set("end_time", when).Set("end_time_timestamp", now);
        if (temp) reply.Set("sess_attribs", new WireObject().Set("temp_sess", "1"));
        if (league != null) reply.Set("league_id", league.Value.ToString(CultureInfo.InvariantCulture));
        return reply;
    }

    /// <summary>The routes of open sessions, challenges and turns, which no caller of the game uses.</summary>
    public static WireObject NotServed() => throw new NimbrelError(501, "E_NOT_SUPPORTED", "Open sessions, challenges and turns are not served");

    static double Score(string? text, string name, bool signed = false) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= (signed ? -MaxScore : 0) && v <= MaxScore ? v
            : throw NimbrelError.BadRequest("\"" + name + "\" is a number from 0 to " + MaxScore.ToString(CultureInfo.InvariantCulture));

    /// <summary>The identity an account is named by on the wire: its user name when it has one.</summary>
    public static string PrimaryMode(NimbrelTransaction tx, long account) =>
        (string)tx.Rows("SELECT mode FROM identities WHERE account_id = @p0 ORDER BY CASE mode WHEN 'username' THEN 0 ELSE 1 END, mode LIMIT 1", account)[0][0]!;

    public static string PrimaryId(NimbrelTransaction tx, long account) =>
        (string)tx.Rows("SELECT ident FROM identities WHERE account_id = @p0 ORDER BY CASE mode WHEN 'username' THEN 0 ELSE 1 END, mode LIMIT 1", account)[0][0]!;

    /// <summary>The attributes other players may see of an account; "customData" holds the member statistics clan screens show.</summary>
    public static readonly string[] PublicAttributes = ["username", "display_name", "name", "country", "level", "picture_url", "customData"];

    public static WireObject Public(NimbrelTransaction tx, long account)
    {
        var all = Accounts.Attributes(tx, account);
        var shown = new WireObject();
        foreach (var (k, v) in all)
            if (Array.IndexOf(PublicAttributes, k) >= 0) shown.Set(k, v);
        return shown;
    }
}

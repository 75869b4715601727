/*
 * Turns the reply to a completed match into an NBSession with session and round scores for both
 * players, and announces it on the sessions events. Parse checks the reply, Read builds the
 * session and refreshes the sender's profile scores, and Number converts each score. Read reports
 * trouble in two ways, null for a missing session id and an exception for another required part
 * that is missing or mistyped; Parse turns both into the same failure event. The finished session
 * reaches listeners through the success event and is not put into the sender's active_sessions
 * here.
 */
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Backend;

/// <summary>
/// The completed session's reply. Scores are read whether written as decimals or whole numbers, profile scores
/// nested under "profile_scores" or bare; a reply that cannot be read, or one without a session id, is the
/// failure event (-20) so the versus result never waits for an answer that will not come.
/// </summary>
public sealed class NewCompletedSessionResponse(NewCompletedSessionRequest of) : BaseResponse(of)
{
    const string Failed = "OnNewCompletedSessionFailed";

    public override void Parse(string? output)
    {
        var r = (NewCompletedSessionRequest)request;
        if (!ParseOrFail(output, Nimbrel.Events.Sessions.RaiseEvent, Failed)) return;
        NBSession session;
        SessionResult mine;
        // Only the reading stands inside the try. The success event is raised after it, so an
        // exception from a listener is not taken for an unreadable reply.
        try
        {
            if (Read(r, raw_data!) is not { } read)
            {
                if (NBManager.debug_output) EngineLog.Info("New completed session: sess id is null in the output?");
                RaiseInvalid(Nimbrel.Events.Sessions.RaiseEvent, Failed);
                return;
            }
            (session, mine) = read;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or KeyNotFoundException or OverflowException)
        {
            EngineLog.Warning("New completed session: unreadable reply: " + e.Message);
            RaiseInvalid(Nimbrel.Events.Sessions.RaiseEvent, Failed);
            return;
        }
        if (NBManager.debug_output) EngineLog.Info("New completed session: all good - raising event");
        Nimbrel.Events.Sessions.RaiseEvent("OnNewCompletedSessionSent", session, r.sender, mine, r.is_reply, r.TAG);
    }

    static (NBSession, SessionResult)? Read(NewCompletedSessionRequest r, Dictionary<string, object?> o)
    {
        var score = o.Map("score") ?? throw new FormatException("Missing \"score\"");
        var resultText = o.Text("result");
        // The word is seen from the sender's side and the opponent gets its mirror: "loss" gives
        // LOSS for the sender and WIN for the opponent. Any other text, or none, counts as a tie
        // for both.
        var (mine, theirs) = resultText switch
        {
            "win" => (SessionResult.WIN, SessionResult.LOSS),
            "loss" => (SessionResult.LOSS, SessionResult.WIN),
            _ => (SessionResult.TIE, SessionResult.TIE),
        };
        // This return comes before update_scores, so a reply without an id leaves the sender's
        // profile scores as they were.
        if (o.Text("sess_id") is not { } id) return null;
        var states = o.Map("states") ?? throw new FormatException("Missing \"states\"");
        string? league = o.TryGetValue("league_id", out var l) && l != null ? NBJson.TextForm(l) : null;
        var scores = o.Map("your_profile_scores") ?? throw new FormatException("Missing \"your_profile_scores\"");
        // The nested form is the service's; a bare object of scores is read the same.
        r.sender.update_scores(scores.ContainsKey("profile_scores") ? scores : new Dictionary<string, object?> { ["profile_scores"] = scores });

        var session = new NBSession(id, r.sender) { current_initiator = r.sender, league_id = league };
        session.users[r.sender] = states.Text("you");
        session.users[r.oppn] = states.Text("oppn");
        var you = new SessionScore { user = r.sender };
        var them = new SessionScore { user = r.oppn };
        // The dictionaries hold these same objects, so the scores filled in further down appear in
        // the session.
        session.session_scores[r.sender] = you;
        session.session_scores[r.oppn] = them;
        var youRound = new RoundScore { user = r.sender, result = mine, creator = true };
        var themRound = new RoundScore { user = r.oppn, result = theirs };
        session.round_scores[r.sender] = youRound;
        session.round_scores[r.oppn] = themRound;

        var sess = o.Map("sess_scores") ?? throw new FormatException("Missing \"sess_scores\"");
        you.score = Number(sess, "you", required: true);
        them.score = Number(sess, "oppn", required: true);
        youRound.score = Number(score, "you", required: true);
        // Only the opponent's round score may be absent. The request sends an opponent's score of
        // 0 as "null", and null is read back as 0 too.
        themRound.score = Number(score, "oppn", required: false);
        foreach (var (k, v) in o.Map("custom") ?? throw new FormatException("Missing \"custom\""))
            youRound.extra[k] = NBJson.TextForm(v) ?? "";
        if (o.Map("sess_attribs") is { } attribs) session.sess_attribs = attribs;
        if (o.Text("start_time") is { } st) session.start_time = st;
        if (o.Text("end_time") is { } et) session.end_time = et;
        // A negative timestamp is raised to 0 first, because a plain cast of -5 to ulong would
        // wrap round to a huge value.
        if (o.TryWhole("start_time_timestamp", out var sts)) session.start_time_timestamp = (ulong)Math.Max(0, sts);
        if (o.TryWhole("end_time_timestamp", out var ets)) session.end_time_timestamp = (ulong)Math.Max(0, ets);
        return (session, mine);
    }

    /// <summary>A score written with a point or as a whole number; null, or absent where allowed, is 0.</summary>
    static float Number(Dictionary<string, object?> o, string key, bool required)
    {
        if (!o.TryGetValue(key, out var v)) return required ? throw new FormatException("Missing \"" + key + "\"") : 0f;
        // 12.5 arrives as a double and 12 as a long, and both are accepted; the text "12" throws,
        // which Parse reports as an unreadable reply.
        return v switch
        {
            null => 0f,
            double d => (float)d,
            long w => w,
            _ => throw new FormatException("\"" + key + "\" is no number"),
        };
    }
}

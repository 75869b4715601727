/*
 * Builds the POST for each session call through static factories, the only way in, since the
 * constructor is private. A factory fixes the kind and the finished path, then queues the form
 * fields with Field and Prefixed in the order they should travel. What the reply will need, such
 * as the session, the other player or the ids, stays in read-only members. ProcessResponse hands
 * the request itself to SessionCallResponse, which chooses events and state changes by kind.
 */
using System.Text.Json;

namespace Qorvanguard.Game.Backend;

/// <summary>
/// The session calls besides the completed session (open, update, act, challenge, reply, join, leave, switch the
/// turn, close, close many): one POST each, answered on the sessions events. The game itself records only
/// completed sessions; these belong to the client's interface all the same.
/// </summary>
public sealed class SessionCallRequest : DeferredFieldsRequest
{
    /// <summary>
    /// SessionCallResponse switches on this twice, and its default branches mean BulkClose. A new
    /// kind therefore needs its own case in both, or its reply is handled as a bulk close.
    /// </summary>
    public enum Kind { New, UpdateAttribs, Action, NewChallenge, ReplyChallenge, Join, Leave, SwitchTurn, Close, BulkClose }

    public readonly Kind kind;
    public readonly string path;
    public readonly NBUser user;
    public readonly NBSession? session;
    /// <summary>
    /// The opponent for the challenge kinds and the next player for SwitchTurn, where it may be
    /// null; the remaining kinds leave it null.
    /// </summary>
    public readonly NBUser? other;
    /// <summary>
    /// The caller's own map, not a copy, with names as given and without the added prefix. The
    /// reply to UpdateAttribs writes these into the session, so changes made to the map before then
    /// would show there.
    /// </summary>
    public readonly IDictionary<string, string>? values;
    public readonly string? action;
    /// <summary>
    /// Holds 0 when a call has no score. The response reads it only for NewChallenge, so an action
    /// without a score is not mistaken for one of 0.
    /// </summary>
    public readonly double score;
    public readonly IList<string>? ids;

    SessionCallRequest(Kind kind, string path, NBUser user, NBSession? session, NBUser? other, IDictionary<string, string>? values, string? action,
        double score, IList<string>? ids, string? TAG) : base(REQ_TYPE.HTTP_POST, path, TAG)
    {
        this.kind = kind;
        this.path = path;
        this.user = user;
        this.session = session;
        this.other = other;
        this.values = values;
        this.action = action;
        this.score = score;
        this.ids = ids;
    }

    static string Sid(NBSession s) => NBUrl.EscapeSegment(s.sess_id);

    void Field(string name, string? value) => pending.Add(new(name, value));

    /// <summary>
    /// With the prefix "attrib:", "color" is sent as "attrib:color", while "attrib:color" stays as
    /// it is. A null map adds no fields.
    /// </summary>
    void Prefixed(string prefix, IDictionary<string, string>? map)
    {
        if (map == null) return;
        foreach (var (k, v) in map) Field(k.StartsWith(prefix, StringComparison.Ordinal) ? k : prefix + k, v);
    }

    static string Flag(bool b) => b ? "1" : "0";

    public static SessionCallRequest New(NBUser owner, IDictionary<string, string>? attrs, bool turn_based, bool auto_switch_turn, string? league_id, string? TAG)
    {
        var r = new SessionCallRequest(Kind.New, "session/" + owner.Path + "/new", owner, null, null, attrs, null, 0, null, TAG);
        r.Field("turn_based", Flag(turn_based));
        r.Field("has_rounds", "1");
        r.Field("auto_switch_turn", Flag(auto_switch_turn));
        // Only null leaves the league out; an empty text is still sent.
        if (league_id != null) r.Field("league_id", league_id);
        r.Prefixed("attrib:", attrs);
        return r;
    }

    public static SessionCallRequest UpdateAttribs(NBSession s, NBUser sender, IDictionary<string, string> attribs, bool send_notification, string? TAG)
    {
        var r = new SessionCallRequest(Kind.UpdateAttribs, "session/" + Sid(s) + "/" + sender.Path + "/update", sender, s, null, attribs, null, 0, null, TAG);
        if (send_notification) r.Field("send_notification", "1");
        r.Prefixed("attrib:", attribs);
        return r;
    }

    public static SessionCallRequest Action(NBSession s, NBUser u, string act, IDictionary<string, string>? custom, double? score, string? result, bool switch_turn,
        bool send_notification, string? TAG)
    {
        var r = new SessionCallRequest(Kind.Action, "session/" + Sid(s) + "/" + u.Path + "/action", u, s, null, custom, act, score ?? 0, null, TAG);
        r.Field("action", act);
        // A score of 0 is sent, while null leaves the field out, although the score member is 0 in
        // both cases.
        if (score is { } sc) r.Field("score", NBSession.Number(sc));
        if (result != null) r.Field("result", result);
        r.Field("switch_turn", Flag(switch_turn));
        r.Field("send_notification", Flag(send_notification));
        r.Prefixed("custom:", custom);
        return r;
    }

    public static SessionCallRequest NewChallenge(NBUser sender, NBUser oppn, double score, IDictionary<string, string>? custom, bool send_notification, string? TAG)
    {
        var r = new SessionCallRequest(Kind.NewChallenge, "session/challenge/" + sender.Path + "/new", sender, null, oppn, custom, null, score, null, TAG);
        return r.ChallengeFields(oppn, score, custom, send_notification);
    }

    public static SessionCallRequest ReplyChallenge(NBSession s, NBUser oppn, double score, IDictionary<string, string>? custom, bool send_notification, string? TAG)
    {
        // The path and the user come from the session's owner, not from oppn. Without an owner the
        // caller gets the exception at once and no request is made.
        var owner = s.user ?? throw new ArgumentException("A challenge is replied to by the session's owner");
        var r = new SessionCallRequest(Kind.ReplyChallenge, "session/challenge/" + Sid(s) + "/" + owner.Path + "/reply", owner, s, oppn, custom, null, score, null, TAG);
        return r.ChallengeFields(oppn, score, custom, send_notification);
    }

    // A challenge and its reply carry the same fields, in this order.
    SessionCallRequest ChallengeFields(NBUser oppn, double score, IDictionary<string, string>? custom, bool send_notification)
    {
        Field("oppn:mode", oppn.mode);
        Field("oppn:id", oppn.id);
        Field("score", NBSession.Number(score));
        if (send_notification) Field("send_notification", "1");
        Prefixed("custom:", custom);
        return this;
    }

    /// <summary>
    /// Meant for Join, Leave and Close only: any other kind would get the "delete" path as well,
    /// while its reply would be handled under that other kind.
    /// </summary>
    public static SessionCallRequest Simple(Kind kind, NBSession s, NBUser u, string? TAG) =>
        new(kind, "session/" + Sid(s) + "/" + u.Path + "/" + kind switch { Kind.Join => "join", Kind.Leave => "leave", _ => "delete" }, u, s, null, null, null, 0, null, TAG);

    public static SessionCallRequest SwitchTurn(NBSession s, NBUser sender, NBUser? next, string? TAG)
    {
        var r = new SessionCallRequest(Kind.SwitchTurn, "session/" + Sid(s) + "/" + sender.Path + "/switch_turn", sender, s, next, null, null, 0, null, TAG);
        // Without a next player no fields are sent, and the player is taken from the reply's
        // "next" alone.
        if (next != null)
        {
            r.Field("next:mode", next.mode);
            r.Field("next:id", next.id);
        }
        return r;
    }

    public static SessionCallRequest BulkClose(NBUser u, IList<string> ids, string? TAG)
    {
        var r = new SessionCallRequest(Kind.BulkClose, "session/" + u.Path + "/bulk_delete", u, null, null, null, null, 0, ids, TAG);
        // All ids travel in one field as a JSON array, so the ids a and b become ["a","b"] and an
        // empty list becomes [].
        r.Field("sessions", JsonSerializer.Serialize(ids));
        return r;
    }

    public override string GetURL() => path;

    public override bool ProcessResponse(string? output)
    {
        new SessionCallResponse(this).Parse(output);
        return true;
    }
}

/*
 * Keeps a client-side picture of one match and reads it from a decoded service object. The update
 * method runs in a fixed order: times, attributes, participants, then scores, because each score
 * entry is resolved against the participants already in the users map. A missing required key or a
 * wrong kind throws midway, and whatever was read before it stays applied. The calls that create,
 * join, play or close a session only build and execute requests; they leave the fields here
 * untouched.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Qorvanguard.Game.Backend;

/// <summary>
/// The member names double as wire text: ParseResult matches them in any case and
/// NewCompletedSession sends them lower-cased, so renaming one changes the protocol.
/// </summary>
public enum SessionResult { WIN = 0, LOSS = 1, TIE = 2 }

/// <summary>One participant's score over a whole session.</summary>
public sealed class SessionScore
{
    public NBUser? user;
    public int xp, rp, hp;
    public float score;
}

/// <summary>One participant's score in the current round.</summary>
public sealed class RoundScore
{
    public NBUser? user;
    public bool creator;
    public int xp, hp, rp;
    public float score;
    /// <summary>
    /// Set explicitly because the enum's default value, 0, is WIN; an entry without a result text
    /// must not count as a win.
    /// </summary>
    public SessionResult result = SessionResult.TIE;
    public string? start_time;
    public int start_time_timestamp;
    public Dictionary<string, string> extra = new(StringComparer.Ordinal);
}

/// <summary>
/// A session (match) between users, seen from its owner: participants with their state texts, attributes and the
/// session and round scores. The participant maps are keyed by the participant object itself.
/// </summary>
public sealed class NBSession
{
    /// <summary>
    /// States are plain text from the service, so the users map can hold others than these four;
    /// RotateTurn writes only "play" and "waiting".
    /// </summary>
    public const string StateUnknown = "unknown", StatePlay = "play", StateWaiting = "waiting", StateGameOver = "game_over";

    public NBUser? user;
    public string? sess_id;
    public string? start_time;
    public ulong start_time_timestamp;
    public string? end_time;
    public ulong end_time_timestamp;
    public bool has_rounds;
    public bool is_turn_based = true;
    /// <summary>
    /// Another NBUser object for the same person does not hit this key; go through
    /// find_user_with_attribs or find_user_with_id to get the stored object first.
    /// </summary>
    public readonly Dictionary<NBUser, string?> users = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<string, string?> attribs = new(StringComparer.Ordinal);
    public Dictionary<string, object?>? sess_attribs;
    public readonly Dictionary<NBUser, SessionScore> session_scores = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<NBUser, RoundScore> round_scores = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Set by update_round_scores from the entry flagged as creator; it keeps its earlier value
    /// when no matched entry carries the flag.
    /// </summary>
    public NBUser? current_initiator;
    public string? league_id;

    public NBSession(string? sess_id, NBUser? user = null)
    {
        this.sess_id = sess_id;
        this.user = user;
    }

    /// <summary>
    /// Hashes by object identity, whatever equality NBUser defines, so a key can still be found
    /// after the user's attributes change.
    /// </summary>
    sealed class ReferenceEqualityComparer : IEqualityComparer<NBUser>
    {
        public static readonly ReferenceEqualityComparer Instance = new();
        public bool Equals(NBUser? a, NBUser? b) => ReferenceEquals(a, b);
        public int GetHashCode(NBUser u) => RuntimeHelpers.GetHashCode(u);
    }

    /// <summary>Reads a session object (times, attributes, participants, then scores); throws on a missing required key or a wrong kind.</summary>
    public void update(Dictionary<string, object?> o)
    {
        // The two flags are optional and keep their value when absent, but a key that is present
        // with null throws, since null is not a bool.
        if (o.TryGetValue("has_rounds", out var hr)) has_rounds = Kind<bool>(hr, "has_rounds");
        if (o.TryGetValue("is_turn_based", out var tb)) is_turn_based = Kind<bool>(tb, "is_turn_based");
        // An absent or empty league id leaves the earlier one in place rather than clearing it.
        if (o.Text("league_id") is { Length: > 0 } league) league_id = league;
        update_times(o);
        update_attribs(o);
        update_users(o);
        // With no participants held, no score could be matched, so the score lists are not read
        // and their keys may be missing.
        if (users.Count > 0) update_scores(o);
    }

    /// <summary>
    /// All four keys must be present, though each may hold null: a null text is stored as null and
    /// a null stamp as 0.
    /// </summary>
    public void update_times(Dictionary<string, object?> o)
    {
        start_time = NullOr<string>(Required(o, "start_time"), "start_time");
        start_time_timestamp = Stamp(Required(o, "start_time_timestamp"), "start_time_timestamp");
        end_time = NullOr<string>(Required(o, "end_time"), "end_time");
        end_time_timestamp = Stamp(Required(o, "end_time_timestamp"), "end_time_timestamp");
    }

    public void update_attribs(Dictionary<string, object?> o)
    {
        // The key is required, but null means no change. Otherwise the names are merged: those
        // sent are overwritten, those not sent stay.
        if (Required(o, "attribs") is not { } a) return;
        foreach (var (name, value) in Kind<Dictionary<string, object?>>(a, "attribs")) attribs[name] = NBJson.TextForm(value);
    }

    public void update_users(Dictionary<string, object?> o)
    {
        if (Required(o, "users") is not { } list) return;
        foreach (var item in Kind<List<object?>>(list, "users"))
        {
            var p = Kind<Dictionary<string, object?>>(item, "users entry");
            var u = new NBUser();
            // NBUser.update_attribs is handed a map with its own "attribs" key, so the inner map
            // is wrapped again; a participant without attributes is still added.
            if (p.Map("attribs") is { } pa) u.update_attribs(new Dictionary<string, object?> { ["attribs"] = pa });
            // The value is dropped on purpose: this line only makes a missing key throw before
            // update_scores is given the entry.
            Required(p, "profile_scores");
            u.update_scores(p);
            var state = NullOr<string>(Required(p, "state"), "state") ?? StateUnknown;
            // The owner, when it is one of the participants, keeps its own object as the key.
            var key = user != null && SameUser(user, u) ? user : u;
            // A null state was stored as "unknown" above, while a missing one has already thrown.
            // The owner's entry is overwritten in place because its key is the same object.
            users[key] = state;
        }
    }

    public void update_scores(Dictionary<string, object?> o)
    {
        update_sess_scores(o);
        update_round_scores(o);
    }

    public void update_sess_scores(Dictionary<string, object?> o)
    {
        // Null returns before the Clear and so keeps the old scores, whereas an empty list clears
        // them. The next method follows the same rule.
        if (Required(o, "session_scores") is not { } list) return;
        session_scores.Clear();
        foreach (var item in Kind<List<object?>>(list, "session_scores"))
        {
            var e = Kind<Dictionary<string, object?>>(item, "session score");
            var s = new SessionScore { hp = Whole(e, "hp"), xp = Whole(e, "xp"), rp = Whole(e, "rp"), score = Floating(e, "score") };
            // Here the identity attributes sit directly in "user", while a round score nests them
            // in "attribs". An entry that matches no participant is skipped, not an error.
            if (Participant(Flat(Kind<Dictionary<string, object?>>(Required(e, "user"), "user"))) is not { } p) continue;
            s.user = p;
            session_scores[p] = s;
        }
    }

    public void update_round_scores(Dictionary<string, object?> o)
    {
        if (Required(o, "round_scores") is not { } list) return;
        round_scores.Clear();
        foreach (var item in Kind<List<object?>>(list, "round_scores"))
        {
            var e = Kind<Dictionary<string, object?>>(item, "round score");
            var r = new RoundScore { hp = Whole(e, "hp"), xp = Whole(e, "xp"), rp = Whole(e, "rp"), score = Floating(e, "score") };
            // An absent or empty result stays TIE and "win" gives WIN, but an unknown name such as
            // "draw" throws and abandons the read.
            if (e.Text("result") is { Length: > 0 } result)
                r.result = ParseResult(result) ?? throw new FormatException("No session result named " + result);
            var u = Kind<Dictionary<string, object?>>(Required(e, "user"), "user");
            var p = Participant(Flat(Kind<Dictionary<string, object?>>(Required(u, "attribs"), "attribs")));
            if (p is null) continue;
            // Reached only for a matched participant, so an unmatched creator never becomes the
            // initiator. If several entries are flagged, the last one wins.
            if (u.TryGetValue("creator", out var c))
            {
                r.creator = Kind<bool>(c, "creator");
                if (r.creator) current_initiator = p;
            }
            r.user = p;
            round_scores[p] = r;
        }
    }

    /// <summary>
    /// Swaps a match that is the owner for the owner's own object, the same choice update_users
    /// makes, so that scores and states share one key.
    /// </summary>
    NBUser? Participant(Dictionary<string, string?> attrs)
    {
        var p = find_user_with_attribs(attrs);
        return p != null && user != null && SameUser(user, p) ? user : p;
    }

    /// <summary>
    /// The participant whose identity attributes agree with the map on every name both hold. One that shares no
    /// identity attribute with the map is no match: otherwise an empty map would match everyone.
    /// </summary>
    public NBUser? find_user_with_attribs(IReadOnlyDictionary<string, string?> attrs)
    {
        // The first match in the map's enumeration order is returned.
        foreach (var p in users.Keys)
            if (SameIdentity(attrs, p.attribs)) return p;
        return null;
    }

    /// <summary>
    /// Compares only the names in NBUser.ID_ATTRS and skips those that either side lacks. One
    /// differing value refuses the pair at once; at least one equal value is needed to accept it.
    /// With identity names a, b and c, {a:1, b:2} matches {b:2, c:3} through b, but not {b:5}, and
    /// two maps with no common name do not match.
    /// </summary>
    static bool SameIdentity(IReadOnlyDictionary<string, string?> a, IReadOnlyDictionary<string, string?> b)
    {
        bool shared = false;
        foreach (var name in NBUser.ID_ATTRS)
        {
            if (!a.TryGetValue(name, out var x) || !b.TryGetValue(name, out var y)) continue;
            if (!string.Equals(x, y, StringComparison.Ordinal)) return false;
            shared = true;
        }
        return shared;
    }

    static bool SameUser(NBUser a, NBUser b) => SameIdentity(a.attribs, b.attribs);

    /// <summary>The participant holding the user's id under its mode's identity attribute.</summary>
    public NBUser? find_user_with_id(NBUser u)
    {
        // The user's mode is translated to the attribute name under which participants hold that
        // kind of id.
        var name = NBUser.getModeForService(u.mode);
        foreach (var p in users.Keys)
            if (p.attribs.TryGetValue(name, out var v) && v != null && string.Equals(v, u.id, StringComparison.Ordinal)) return p;
        // The owner can be a participant without holding its id under that attribute; it is then
        // recognised by being the very same object.
        return ReferenceEquals(u, user) && users.ContainsKey(u) ? u : null;
    }

    /// <summary>
    /// Null means the user is no participant. The two score getters below also give null for a
    /// participant without a score entry.
    /// </summary>
    public string? getStateForUser(NBUser u) => find_user_with_id(u) is { } p ? users[p] : null;
    public SessionScore? getSessScoreForUser(NBUser u) => find_user_with_id(u) is { } p ? session_scores.GetValueOrDefault(p) : null;
    public RoundScore? getRoundScoreForUser(NBUser u) => find_user_with_id(u) is { } p ? round_scores.GetValueOrDefault(p) : null;

    /// <summary>
    /// The turn moves to the next player: every "play" becomes "waiting", then the participant who is that player
    /// gets "play". A next player with no identity in common with anyone names nobody.
    /// </summary>
    public void RotateTurn(NBUser next)
    {
        // Walks a copy of the keys, because the loop writes to the map.
        foreach (var p in users.Keys.ToList())
        {
            // The demotion comes first, so a next player who already had "play" ends with "play"
            // again. With A on "play" and B on "waiting", passing B leaves A waiting and B
            // playing; a third player on "game_over" is unchanged.
            if (users[p] == StatePlay) users[p] = StateWaiting;
            if (SameIdentity(p.attribs, next.attribs) && p.Equals(next)) users[p] = StatePlay;
        }
    }

    /// <summary>Records a match that is already over against the opponent; the answer is raised on the sessions events.</summary>
    public static void NewCompletedSession(NBUser sender, NBUser oppn, double my_score, double oppn_score, SessionResult result, string? league_id,
        bool is_reply, bool temp_sess, IDictionary<string, string>? custom_attrs, bool send_notification, string? TAG, string? requestId = null) =>
        new NewCompletedSessionRequest(sender, oppn, my_score, oppn_score, result.ToString().ToLowerInvariant(), league_id ?? "", is_reply, temp_sess,
            custom_attrs, send_notification, TAG, requestId).Execute();

    public static void Check(NBUser a, NBUser b) { }

    /// <summary>
    /// Returns no session object, since the call only starts the request.
    /// </summary>
    public static void Create(NBUser owner, IDictionary<string, string>? attrs, bool turn_based, bool auto_switch_turn, string? league_id, string? TAG) =>
        SessionCallRequest.New(owner, attrs, turn_based, auto_switch_turn, league_id, TAG).Execute();

    public static void NewChallenge(NBUser sender, NBUser oppn, float score, IDictionary<string, string>? custom_attrs, bool generate_notification, string? TAG) =>
        SessionCallRequest.NewChallenge(sender, oppn, score, custom_attrs, generate_notification, TAG).Execute();

    public static void BulkClose(NBUser user, IList<string> session_ids, string? TAG) => SessionCallRequest.BulkClose(user, session_ids, TAG).Execute();

    public void ReplyChallenge(NBUser oppn, float score, IDictionary<string, string>? custom_attrs, bool generate_notification, string? TAG) =>
        SessionCallRequest.ReplyChallenge(this, oppn, score, custom_attrs, generate_notification, TAG).Execute();

    public void UpdateAttribs(NBUser sender, IDictionary<string, string> attribs, bool send_notification, string? TAG) =>
        SessionCallRequest.UpdateAttribs(this, sender, attribs, send_notification, TAG).Execute();

    /// <summary>
    /// The Kind named here and in the next two methods belongs to SessionCallRequest, not to the
    /// generic helper further down.
    /// </summary>
    public void JoinSession(NBUser u, string? TAG) => SessionCallRequest.Simple(SessionCallRequest.Kind.Join, this, u, TAG).Execute();

    public void LeaveSession(NBUser u, string? TAG) => SessionCallRequest.Simple(SessionCallRequest.Kind.Leave, this, u, TAG).Execute();

    public void Close(NBUser u, string? TAG) => SessionCallRequest.Simple(SessionCallRequest.Kind.Close, this, u, TAG).Execute();

    public void PostAction(NBUser u, string action, IDictionary<string, string>? custom_data, double? score, string? result, bool switch_turn, bool send_notification, string? TAG) =>
        SessionCallRequest.Action(this, u, action, custom_data, score, result, switch_turn, send_notification, TAG).Execute();

    public void SwitchTurn(NBUser sender, NBUser? next, string? TAG) => SessionCallRequest.SwitchTurn(this, sender, next, TAG).Execute();

    // ---- reading helpers: a required key that is absent, or a value of the wrong kind, abandons the read ----

    static object? Required(Dictionary<string, object?> o, string key) =>
        o.TryGetValue(key, out var v) ? v : throw new FormatException("Missing \"" + key + "\"");

    /// <summary>
    /// Checks and never converts: a number where a bool is expected throws, and so does null, which
    /// matches no type.
    /// </summary>
    static T Kind<T>(object? v, string what) => v is T t ? t : throw new FormatException("\"" + what + "\" is of the wrong kind");

    static T? NullOr<T>(object? v, string what) where T : class => v is null ? null : Kind<T>(v, what);

    /// <summary>
    /// Negative stamps become 0, because a plain cast would wrap -1 to 18446744073709551615. Only
    /// null and whole numbers are accepted; a text or a fraction throws.
    /// </summary>
    static ulong Stamp(object? v, string what) => v switch
    {
        null => 0,
        long l => (ulong)Math.Max(0, l),
        _ => throw new FormatException("\"" + what + "\" is of the wrong kind"),
    };

    /// <summary>A result name in any letter case; anything else is no result.</summary>
    internal static SessionResult? ParseResult(string text) =>
        Enum.GetNames<SessionResult>().FirstOrDefault(n => string.Equals(n, text, StringComparison.OrdinalIgnoreCase)) is { } name
            ? Enum.Parse<SessionResult>(name) : null;

    /// <summary>
    /// Lenient, unlike the helpers above: a value that cannot be read gives 0, and one outside int
    /// is clamped, so 3000000000 becomes 2147483647 instead of wrapping.
    /// </summary>
    static int Whole(Dictionary<string, object?> o, string key) => o.TryWhole(key, out var v) ? (int)Math.Clamp(v, int.MinValue, int.MaxValue) : 0;

    static float Floating(Dictionary<string, object?> o, string key) => o.TryFloating(key, out var v) ? (float)v : 0f;

    /// <summary>
    /// Turns the values to text because SameIdentity compares strings.
    /// </summary>
    static Dictionary<string, string?> Flat(Dictionary<string, object?> o)
    {
        var d = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (k, v) in o) d[k] = NBJson.TextForm(v);
        return d;
    }

    /// <summary>
    /// Fifteen significant digits hide binary rounding, so 0.1 + 0.2 gives "0.3"; the invariant
    /// culture keeps the decimal point a dot.
    /// </summary>
    internal static string Number(double v) => v.ToString("G15", CultureInfo.InvariantCulture);
}

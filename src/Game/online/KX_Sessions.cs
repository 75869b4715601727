/*
 * Holds the sessions in one list, their ids in a second used for the duplicate test, and
 * references to the newly added ones in a third. Both AddSession overloads go through Add, which
 * refreshes a held session or inserts a new one and keeps the lists and count in step.
 * CheckForRevengeTaken then follows the links between held sessions. ToJson and Create carry the
 * history to text and back.
 */
namespace Qorvanguard.Game.Online;

/// <summary>
/// The player's versus history, newest first: the fetched history is appended in its order, a notified session and
/// the answer to the player's own send go in front. A session already held is refreshed in place.
/// </summary>
public sealed class KX_Sessions
{
    public const string TypeName = "KX_Async.KX_Sessions";

    public List<string>? Ids;
    public string type = TypeName;
    public string userName = "";
    public int count;
    public List<KX_Session>? sessionList = [];
    List<KX_Session>? newSessionList;

    /// <summary>Every session added since the history was created or cleared.</summary>
    public List<KX_Session>? RecentSessions => newSessionList;

    public int AddSession(Backend.NBSession? sess, int atIndex) =>
        sess == null ? -1 : Add(sess.sess_id ?? "", s => s.CopyFrom(sess), () => KX_Session.Create(sess)!, atIndex);

    public int AddSession(Backend.NBHistoryRecord? record, int atIndex) =>
        record == null ? -1 : Add(record.sess_id ?? "", s => s.CopyFrom(record), () => KX_Session.Create(record)!, atIndex);

    /// <summary>
    /// Returns the session's index, or -1 when the id is known but its session is no longer in the
    /// list. With three sessions held, atIndex 0 inserts in front and returns 0, while -1 or 7
    /// appends and returns 3.
    /// </summary>
    int Add(string id, Action<KX_Session> refresh, Func<KX_Session> create, int atIndex)
    {
        Ids ??= [];
        sessionList ??= [];
        newSessionList ??= [];
        if (Ids.Contains(id))
        {
            // A refreshed session keeps its position, so atIndex is ignored, and it does not enter
            // the recent list.
            int at = sessionList.FindIndex(s => s.id == id);
            if (at >= 0) refresh(sessionList[at]);
            return at;
        }
        var session = create();
        if (atIndex < 0 || atIndex > sessionList.Count) sessionList.Add(session);
        else sessionList.Insert(atIndex, session);
        count = sessionList.Count;
        Ids.Add(id);
        newSessionList.Add(session);
        return atIndex < 0 || atIndex > count - 1 ? count - 1 : atIndex;
    }

    public KX_Session? GetSession(string? sessionId)
    {
        if (string.IsNullOrEmpty(sessionId) || sessionList is not { Count: > 0 }) return null;
        return sessionList.Find(s => s.id == sessionId);
    }

    /// <summary>Closes every session whose revenge was fought, whichever client sent the revenge.</summary>
    public void CheckForRevengeTaken()
    {
        if (sessionList == null) return;
        foreach (var s in sessionList)
        {
            // The session that names a revengeSessionId is the revenge, and the one it names gets
            // closed. A session naming itself, or one not held, is skipped.
            bool closes = s.bRevengeLooping || (!string.IsNullOrEmpty(s.revengeSessionId) &&
                (s.from_state == KX_AsyncMultiplayer.KX_Session_State.RevengeTaken || s.to_state == KX_AsyncMultiplayer.KX_Session_State.RevengeTaken));
            if (!closes || GetSession(s.revengeSessionId) is not { } avenged || ReferenceEquals(avenged, s)) continue;
            avenged.from_state = avenged.to_state = KX_AsyncMultiplayer.KX_Session_State.RevengeTakenAgainst;
        }
    }

    /// <summary>The sessions the player may still avenge.</summary>
    public int RevengeCount => sessionList?.Count(s => s.CanTakeRevenge) ?? 0;

    /// <summary>
    /// The sessions stay in the history and their ids stay known, so adding one again refreshes it
    /// without making it recent.
    /// </summary>
    public void ClearRecentSessionList() => newSessionList?.Clear();

    public void Sort() { }

    public void Clear()
    {
        // Sessions are emptied before the lists are dropped. One still in the recent list is the
        // same object as in the history, so its Clear runs twice and must tolerate that.
        if (sessionList != null) foreach (var s in sessionList) s.Clear();
        if (newSessionList != null) foreach (var s in newSessionList) s.Clear();
        sessionList?.Clear();
        newSessionList?.Clear();
        Ids?.Clear();
        sessionList = null;
        newSessionList = null;
        Ids = null;
        count = 0;
    }

    public string ToJson()
    {
        // The list is public and may have changed outside Add, so count is taken afresh before
        // writing.
        if (sessionList != null) count = sessionList.Count;
        return RecordJson.Write(w =>
        {
            w.WriteStartArray("Ids");
            foreach (var id in Ids ?? []) w.WriteStringValue(id);
            w.WriteEndArray();
            w.WriteString("type", type);
            w.WriteString("userName", userName);
            w.WriteNumber("count", count);
            w.WriteStartArray("sessionList");
            foreach (var s in sessionList ?? []) w.WriteRawValue(s.ToJson());
            w.WriteEndArray();
        });
    }

    public Dictionary<string, object?>? ToDictionary() => RecordJson.ToDictionary(ToJson());

    /// <summary>
    /// Ids and count are rebuilt from the sessions that could be read, not taken from the text.
    /// Loaded sessions are not recent, since newSessionList stays null.
    /// </summary>
    public static KX_Sessions? Create(string? json)
    {
        if (!RecordJson.IsOfType(json, TypeName) || RecordJson.Object(json) is not { } o) return null;
        var h = new KX_Sessions { userName = RecordJson.Text(o, "userName") ?? "" };
        if (o.TryGetValue("sessionList", out var list) && list.ValueKind == System.Text.Json.JsonValueKind.Array)
            foreach (var e in list.EnumerateArray())
                if (KX_Session.Create(e.GetRawText()) is { } s)
                {
                    h.sessionList!.Add(s);
                    (h.Ids ??= []).Add(s.id);
                }
        h.count = h.sessionList!.Count;
        return h;
    }
}

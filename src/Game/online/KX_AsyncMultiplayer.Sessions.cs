/*
 * Carries a versus match from the search for an opponent to the upload of its result.
 * SelectOpponent turns a choice into currentSession through CreateSession, the caller fills in
 * scores and result, and SendSession uploads it. TakeRevenge leads into the same path, directly or
 * after a profile request. Backend answers come back through the handlers that
 * RegisterSessionHandlers attaches, so it has to run before a request can be answered here. The
 * handlers merge answers into player and matchMakingUsers, settle currentSession by its sending
 * mark, and then raise the public events.
 */
using System.Globalization;
using Qorvanguard.Game.Backend;
using Hub = Qorvanguard.Game.Backend.Nimbrel.Events;

namespace Qorvanguard.Game.Online;

/// <summary>Versus sessions: the history, the opponent search, the choice of an opponent, revenge and the upload of a finished match.</summary>
public sealed partial class KX_AsyncMultiplayer
{
    /// <summary>
    /// Null until a search has brought users. Later searches refill the same list, so whoever took
    /// it from the property or the event sees its content change.
    /// </summary>
    List<KX_User>? matchMakingUsers;

    /// <summary>
    /// Carries the player's stored history, its recent part and the tag, not the records that just
    /// arrived. The first two are null when no history has been stored yet.
    /// </summary>
    public static event Action<KX_Sessions?, List<KX_Session>?, string?>? OnGetSessionsSuccessEvent;
    public static event Action<int, string?, string?>? OnGetSessionsFailureEvent;
    /// <summary>
    /// The number is the session's index in player.sessions, or -1 when it was not stored there, as
    /// for a temporary session.
    /// </summary>
    public static event Action<KX_Session?, int, string?>? OnSendSessionSuccessEvent;
    public static event Action<int, string?, string?>? OnSendSessionFailureEvent;

    public List<KX_User>? MatchMakingUsers => matchMakingUsers;
    public KX_Session? RevengeSession => revengeSession;

    public void GetSessions(int limit, string? tag)
    {
        if (!LoggedIn || currentPlayerUser == null || !InitialCheck(tag, false)) return;
        // The clamp comes before the cast because a negative limit would wrap: -1 would ask for
        // 4294967295 records, now it asks for 0.
        currentPlayerUser.FetchHistory(0, (uint)Math.Max(0, limit), SortOrder.SORT_DESC, tag);
    }

    public void GetUsers(int limit, Dictionary<string, string>? customQueries, string? tag)
    {
        if (!LoggedIn || currentPlayerUser == null || !InitialCheck(tag, false)) return;
        currentPlayerUser.FindRandomOpponents(LobbyFilter.LEVEL, 3.0f, 5.0f, limit, false, false, customQueries, tag);
    }

    /// <summary>The opponent by name: from the last search when there, else a bare user with empty scores.</summary>
    public void SelectOpponent(string? oppnName, KX_League? league, string? tag)
    {
        if (string.IsNullOrEmpty(oppnName)) return;
        KX_User? user = null;
        if (matchMakingUsers is { Count: > 0 })
        {
            // The match is exact, so "Ann" does not find "ann"; a miss leaves null and falls
            // through to the bare user below.
            user = matchMakingUsers.Find(u => u.userName == oppnName);
            if (user != null) user.name = GetName(user.userName, user.firstName, user.lastName, user.email);
        }
        user ??= new KX_User
        {
            userName = oppnName, name = GetName(oppnName, "", "", ""),
            profileScores = new KX_ProfileScores { userName = oppnName, name = GetName(oppnName, "", "", "") ?? "" },
        };
        SelectOpponent(user, null, league, tag);
    }

    const string SelectionFailed = "Opps Something Went Wrong!";

    /// <summary>
    /// Reports through events only. Success means that currentSession names this opponent after the
    /// attempt, which is why CreateSession's return value is not looked at.
    /// </summary>
    public void SelectOpponent(KX_User? oppn, KX_Session? revenge, KX_League? league, string? tag)
    {
        // Written on each call, so an ordinary choice after a revenge also clears the flag.
        bTakeRevenge = revenge != null;
        if (oppn == null)
        {
            OnOpponentSelectedFailureEvent?.Invoke(0, SelectionFailed, tag);
            return;
        }
        Log("SelectOpponent " + oppn.userName);
        if (!string.IsNullOrEmpty(oppn.userName) && !string.IsNullOrEmpty(player?.userName))
        {
            opponent = oppn;
            CreateSession(oppn, revenge, league);
        }
        // The session against this opponent, made now or already current, is the answer.
        if (currentSession != null && !string.IsNullOrEmpty(oppn.userName) && currentSession.to_user == oppn.userName)
            OnOpponentSelectedSuccessEvent?.Invoke(currentSession, oppn, tag);
        else OnOpponentSelectedFailureEvent?.Invoke(0, SelectionFailed, tag);
    }

    /// <summary>The session against the opponent; none for a missing opponent, no player name, or the player itself.</summary>
    public KX_Session? CreateSession(KX_User? oppn, KX_Session? revenge, KX_League? league)
    {
        if (string.IsNullOrEmpty(oppn?.userName) || string.IsNullOrEmpty(player?.userName) || oppn.userName == player.userName) return null;
        // Choosing the same opponent again refills the current object instead of replacing it, so
        // references to it stay good. With A as player and B chosen before, B again keeps the
        // session; C, or a revenge on B, makes a new one.
        bool keep = revenge == null && currentSession != null && currentSession.from_user == player.userName && currentSession.to_user == oppn.userName;
        if (!keep) currentSession = new KX_Session();
        var s = currentSession!;
        // A kept session may have been sent already, and SendSession turns away one that IsSent.
        s.MarkUnsent();
        s.userName = s.from_user = player.userName;
        s.to_user = oppn.userName;
        s.from_name = player.name ?? "";
        s.to_name = oppn.name ?? "";
        s.fromPicUrl = player.picUrl ?? "";
        s.SetFromPic(player.GetPic());
        s.toPicUrl = oppn.picUrl ?? "";
        s.SetToPic(oppn.GetPic());
        s.fromProfileScores = player.profileScores;
        s.fromGameData = player.gameData;
        s.fromCustomData = player.customData ?? "";
        // Stored on the opponent's record too, so the caller's user gains empty scores and the
        // session does not get null.
        oppn.profileScores ??= new KX_ProfileScores { userName = oppn.userName };
        s.toProfileScores = oppn.profileScores;
        s.toGameData = oppn.gameData;
        s.toCustomData = oppn.customData ?? "";
        s.leagueName = league?.name ?? "";
        s.leagueId = league?.id ?? "";
        s.group = s.gameType = s.customData = "";
        // SendSession refuses a session whose result is None, so the caller has to set the outcome
        // first.
        s.result = KX_Result_Type.None;
        // RevengeStates reads from_state at the send. From None, a win leaves CannotTakeRevenge
        // for the attacker and CanTakeRevenge for the defender; from CanTakeRevenge, a win without
        // looping leaves RevengeTaken on both sides.
        if (revenge != null) s.AnswerRevenge(revenge);
        else
        {
            s.from_state = s.to_state = KX_Session_State.None;
            s.revengeSessionId = "";
        }
        s.from_score = s.to_score = 0;
        s.PopulateSessionUserInfo();
        return s;
    }

    /// <summary>
    /// An upload's answer that arrives after this finds no sending session to settle, and a
    /// temporary session is then known only by the reply's own temp_sess attribute.
    /// </summary>
    public void ClearCurrentSession()
    {
        if (currentSession == null) return;
        currentSession.Clear();
        currentSession = null;
    }

    /// <summary>
    /// With bRefreshOppn the opponent's profile is requested first and nothing is selected here;
    /// otherwise the opponent is built from what the session itself holds and selected before the
    /// call returns.
    /// </summary>
    public void TakeRevenge(KX_Session? revenge, bool bRevengeLooping, bool bRefreshOppn, string? tag)
    {
        if (revenge == null || string.IsNullOrEmpty(revenge.from_user) || string.IsNullOrEmpty(revenge.to_user) || !LoggedIn) return;
        if (!InitialCheck(tag, true)) return;
        if (revenge.OppnName == player!.userName) return;
        bTakeRevenge = true;
        // Stays set after the selection: the handler of the sent match uses it to mark the avenged
        // session RevengeTakenAgainst.
        revengeSession = revenge;
        revenge.bRevengeLooping = bRevengeLooping;
        if (string.IsNullOrEmpty(tag)) tag = revenge.id;
        if (bRefreshOppn)
        {
            // Returns with bTakeRevenge still true and revengeSession set, so both outlast the
            // wait for the profile.
            GetProfile(revenge.OppnName, false, tag);
            return;
        }
        revenge.PopulateSessionUserInfo();
        var user = revenge.oppnInfo?.GetUser();
        currentOpponentUser = user?.GetNBUser();
        if (!string.IsNullOrEmpty(user?.userName))
        {
            // No league id, or no leagues on the player, gives null, and CreateSession then writes
            // an empty league name and id.
            var league = string.IsNullOrEmpty(revengeSession.leagueId) ? null : player.leagues?.GetLeague(revengeSession.leagueId);
            SelectOpponent(user, revengeSession, league, tag);
        }
        // Listeners of the selection events run inside SelectOpponent and still see the flag as
        // true; it drops once they have returned.
        bTakeRevenge = false;
    }

    /// <summary>The result's revenge states, seen from the attacker, as the send writes them.</summary>
    internal static (KX_Session_State From, KX_Session_State To) RevengeStates(KX_Result_Type result, KX_Session_State from, KX_Session_State to, bool looping) =>
        (result, from) switch
        {
            (KX_Result_Type.Tie, _) => (KX_Session_State.CannotTakeRevenge, KX_Session_State.CannotTakeRevenge),
            (KX_Result_Type.Win, KX_Session_State.None) => (KX_Session_State.CannotTakeRevenge, KX_Session_State.CanTakeRevenge),
            (KX_Result_Type.Win, KX_Session_State.CanTakeRevenge) when looping => (KX_Session_State.None, KX_Session_State.CanTakeRevenge),
            (KX_Result_Type.Win, KX_Session_State.CanTakeRevenge) => (KX_Session_State.RevengeTaken, KX_Session_State.RevengeTaken),
            (KX_Result_Type.Loss, KX_Session_State.None) => (KX_Session_State.CannotTakeRevenge, KX_Session_State.CannotTakeRevenge),
            (KX_Result_Type.Loss, KX_Session_State.CanTakeRevenge) => (KX_Session_State.RevengeTaken, KX_Session_State.RevengeTaken),
            _ => (from, to),
        };

    /// <summary>Uploads a finished session (null: the current one). A session already confirmed is not sent again.</summary>
    public void SendSession(KX_Session? session, string? tag)
    {
        session ??= currentSession;
        if (session == null || string.IsNullOrEmpty(session.to_user) || session.result == KX_Result_Type.None || !LoggedIn) return;
        // The sender is the player logged in now, whatever the session held, and the comparison
        // with to_user below relies on that.
        session.from_user = player!.userName!;
        if (session.from_user == session.to_user || session.IsSent || !InitialCheck(tag, false)) return;
        // A session kept for a later send may still hold the previous winner.
        session.winner = session.winnerName = "";
        // A tie matches neither branch and keeps both winner fields empty.
        if (session.result == KX_Result_Type.Win) { session.winner = session.from_user; session.winnerName = session.from_name; }
        else if (session.result == KX_Result_Type.Loss) { session.winner = session.to_user; session.winnerName = session.to_name; }
        (session.from_state, session.to_state) = RevengeStates(session.result, session.from_state, session.to_state, session.bRevengeLooping);
        var sender = GetUser(KX_Login_Type.UserName, session.from_user)!;
        // The opponent may have changed since this session was made, so its backend user serves
        // only when the names agree; otherwise the name alone addresses the user.
        var oppnUser = opponent?.userName == session.to_user && opponent.nbUser != null ? opponent.nbUser : new NBUser("username", session.to_user);
        // Collected after the winner and both states are settled, so that it cannot pick up their
        // earlier values.
        var attributes = session.CustomAttributes();
        bool reply = session.from_state == KX_Session_State.CanTakeRevenge;
        // None was refused at the top, so the default arm is there for Tie.
        var sr = session.result switch { KX_Result_Type.Win => SessionResult.WIN, KX_Result_Type.Loss => SessionResult.LOSS, _ => SessionResult.TIE };
        Log("SendSession " + session.from_user + " vs " + session.to_user + " " + session.result + " " +
            session.from_score.ToString(CultureInfo.InvariantCulture) + ":" + session.to_score.ToString(CultureInfo.InvariantCulture) +
            " states " + session.from_state + "/" + session.to_state + " temp " + session.bTempSession);
        // Set before the backend call, because the answer handlers recognise the session by this
        // mark and not by the tag.
        session.MarkSending();
        tag = string.IsNullOrEmpty(tag) ? reply.ToString() : tag;
        // Written down first: the match is closed on the device as it leaves, so a lost call lives only in the outbox.
        var record = VersusOutbox.Record(new VersusOutbox.Entry("", session.from_user, null, oppnUser.mode, oppnUser.id, session.from_score, session.to_score,
            sr.ToString().ToLowerInvariant(), session.leagueId, reply, session.bTempSession, true, attributes is null ? null : new(attributes, StringComparer.Ordinal)), tag);
        // The record's id goes with the call, so the upload and its outbox entry share one id.
        NBSession.NewCompletedSession(sender, oppnUser, session.from_score, session.to_score, sr, session.leagueId, reply, session.bTempSession, attributes, true,
            tag, record.Id);
    }

    /// <summary>
    /// Attach once for each detach: a second += would run the handlers twice for one answer.
    /// </summary>
    void RegisterSessionHandlers()
    {
        Hub.UserProfile.OnHistoryRetrieved += OnHistoryRetrievedEvent;
        Hub.UserProfile.OnHistoryRequestFailed += OnHistoryRequestFailedEvent;
        Hub.Sessions.OnNewCompletedSessionSent += OnNewCompletedSessionSentEvent;
        Hub.Sessions.OnNewCompletedSessionFailed += OnNewCompletedSessionFailedEvent;
        Hub.Lobby.OnRandomOppnsFound += OnRandomOppnsFoundEvent;
        Hub.Lobby.OnRandomOppnSearchFailed += OnRandomOppnSearchFailedEvent;
        RegisterNotificationHandlers();
    }

    /// <summary>
    /// Mirrors RegisterSessionHandlers line by line; a handler added there has to be removed here,
    /// or it goes on receiving answers.
    /// </summary>
    void UnRegisterSessionHandlers()
    {
        Hub.UserProfile.OnHistoryRetrieved -= OnHistoryRetrievedEvent;
        Hub.UserProfile.OnHistoryRequestFailed -= OnHistoryRequestFailedEvent;
        Hub.Sessions.OnNewCompletedSessionSent -= OnNewCompletedSessionSentEvent;
        Hub.Sessions.OnNewCompletedSessionFailed -= OnNewCompletedSessionFailedEvent;
        Hub.Lobby.OnRandomOppnsFound -= OnRandomOppnsFoundEvent;
        Hub.Lobby.OnRandomOppnSearchFailed -= OnRandomOppnSearchFailedEvent;
        UnRegisterNotificationHandlers();
    }

    /// <summary>
    /// The "username" attribute comes first, then the id if the user is addressed by name. A user
    /// of mode "username" with id "ann" and no attributes gives "ann"; in another mode it gives
    /// null.
    /// </summary>
    static string? UserNameOf(NBUser? u) => u != null && u.attribs.TryGetValue("username", out var n) ? n : u?.mode == "username" ? u.id : null;

    void OnHistoryRetrievedEvent(NBUser user, List<NBHistoryRecord> records, long next, string? tag)
    {
        Log("OnHistoryRetrievedEvent tag " + tag);
        // Only the player's own history is merged. Another user's leaves the stored sessions
        // alone, though the success event is still raised with them.
        if (LoggedIn && UserNameOf(user) == player!.userName)
        {
            player.sessions ??= new KX_Sessions();
            foreach (var r in records)
            {
                int i = player.sessions.AddSession(r, -1);
                if (i >= 0) player.sessions.sessionList![i].LoadOppnPicture();
            }
            // Runs once the whole batch is in, so a match and its revenge arriving together are
            // both present.
            player.sessions.CheckForRevengeTaken();
        }
        OnSuccess(records, tag);
        if (LoggedIn) OnGetSessionsSuccessEvent?.Invoke(player!.sessions, player.sessions?.RecentSessions, tag);
    }

    void OnHistoryRequestFailedEvent(NBException e, string? tag) => Failed(nameof(OnHistoryRequestFailedEvent), e, tag, OnGetSessionsFailureEvent);

    void OnNewCompletedSessionSentEvent(NBSession sess, NBUser user, SessionResult result, bool bIsReply, string? tag)
    {
        // The outbox is settled first, for resends too. A resend then stops here, since it belongs
        // to an earlier match and must not touch currentSession or reach listeners.
        VersusOutbox.Answered(tag);
        if (VersusOutbox.IsResend(tag)) return;
        // Temporary only when the attribute's text is the integer 1: "1" counts, while "0", "true"
        // or a missing attribute does not.
        bool temp = sess?.sess_attribs != null && sess.sess_attribs.TryGetValue("temp_sess", out var t) && NBJson.TextForm(t) is { } tt &&
                    int.TryParse(tt, NumberStyles.Integer, CultureInfo.InvariantCulture, out var one) && one == 1;
        // The reply of a temporary session carries no attributes of its own; the sent record knows.
        if (!temp && currentSession is { bTempSession: true, IsSending: true }) temp = true;
        // Comes after the check above, which still needs the sending mark.
        if (currentSession is { IsSending: true } sent) sent.MarkSent();
        KX_Session? session = null;
        int index = -1;
        // A lasting session answered for the player goes into the history; anything else becomes a
        // loose session with index -1.
        if (LoggedIn && sess != null && user != null && !temp && UserNameOf(user) == player!.userName)
        {
            player.sessions ??= new KX_Sessions();
            index = player.sessions.AddSession(sess, 0);
            session = index >= 0 ? player.sessions.sessionList![index] : null;
            if (session != null)
            {
                if (revengeSession is { bRevengeLooping: true })
                {
                    session.bRevengeLooping = true;
                    // A looping win is sent as None/CanTakeRevenge, so the new session carries the
                    // open revenge on and the avenged one is closed. A looping loss is
                    // RevengeTaken on both sides and does not enter here.
                    if (session.from_state == KX_Session_State.CanTakeRevenge || session.to_state == KX_Session_State.CanTakeRevenge)
                        revengeSession.from_state = revengeSession.to_state = KX_Session_State.RevengeTakenAgainst;
                    player.sessions.CheckForRevengeTaken();
                }
                else if (revengeSession != null && session.from_state == KX_Session_State.RevengeTaken && session.to_state == KX_Session_State.RevengeTaken)
                    revengeSession.from_state = revengeSession.to_state = KX_Session_State.RevengeTakenAgainst;
                if (user.profile_scores != null) (player.profileScores ??= new KX_ProfileScores()).CopyFrom(user);
                session.LoadOppnPicture();
            }
        }
        else
        {
            session = KX_Session.Create(sess);
            if (session != null && temp) session.bTempSession = true;
            index = -1;
        }
        OnSuccess(sess, tag);
        if (LoggedIn) OnSendSessionSuccessEvent?.Invoke(session, index, tag);
    }

    void OnNewCompletedSessionFailedEvent(NBException e, string? tag)
    {
        // The outbox learns of the error before the resend check, so a failed resend is recorded
        // there without raising the failure event.
        VersusOutbox.Failed(tag, e.err_code, e.err_str);
        if (VersusOutbox.IsResend(tag)) return;
        // Takes back the sending mark, so the same session can be handed to SendSession again.
        if (currentSession is { IsSending: true } s) s.MarkUnsent();
        Failed(nameof(OnNewCompletedSessionFailedEvent), e, tag, OnSendSessionFailureEvent);
    }

    void OnRandomOppnsFoundEvent(List<NBUser> users, string? tag)
    {
        if (users is { Count: > 0 })
        {
            // A new list voids the earlier choice; currentSession is left as it is.
            opponent = null;
            matchMakingUsers ??= [];
            matchMakingUsers.Clear();
            // Users that KX_User.Create answers with null are left out, so the list can be shorter
            // than the answer.
            foreach (var u in users)
                if (KX_User.Create(u) is { } k) matchMakingUsers.Add(k);
        }
        OnSuccess(users, tag);
        // An empty answer keeps the previous list here but is told as empty, so the search's cache stays as it was.
        if (LoggedIn) OnGetUsersSuccessEvent?.Invoke(users is { Count: > 0 } ? matchMakingUsers : [], tag);
    }

    void OnRandomOppnSearchFailedEvent(NBException e, string? tag) => Failed(nameof(OnRandomOppnSearchFailedEvent), e, tag, OnGetUsersFailureEvent);

    /// <summary>
    /// Drops the list instead of emptying it, so a caller still holding it keeps its entries.
    /// currentSession is not touched here.
    /// </summary>
    void ClearSessionState()
    {
        matchMakingUsers = null;
        ClearPollState();
    }
}

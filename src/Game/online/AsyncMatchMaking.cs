namespace Qorvanguard.Game.Online;

/// <summary>
/// The versus module of the online layer: searches opponents through the facade and hands them out one by one from
/// a cache of the last search before it searches again, opens the session of a match, takes revenge, sends the
/// finished match, and forwards every answer to the screens through the message bus.
/// </summary>
public class AsyncMatchMaking : IAsyncListener
{
    public const string TagPvp = "pvpsession";
    public const string Hack_Tag = "GET_MATCHMAKING_HACK";
    public const string ExistingListTag = "ExistingList";

    public static AsyncMatchMaking? Instance { get; set; }

    public string callTag => "MatchMaking";

    KX_User? _currentOpponent;
    public KX_User? CurrentOpponent => _currentOpponent;
    public readonly List<KX_User> OpponentList = [];
    /// <summary>The backend session of the current match; set when an opponent is selected or a revenge is reported.</summary>
    public KX_Session? currentSession;
    public List<KX_Session>? sessionList;
    bool subscribed, hackProfile, hackScores;
    /// <summary>The profile-score module the direct search asks; the online layer's when not set.</summary>
    public AsyncProfileScores? ScoresModule { get; set; }

    public AsyncMatchMaking() => SubscribeListener();

    /// <summary>An instance for callers that must not hear the facade (tests of the match report).</summary>
    protected AsyncMatchMaking(bool listen)
    {
        if (listen) SubscribeListener();
    }

    public void SubscribeListener()
    {
        if (subscribed) return;
        subscribed = true;
        KX_AsyncMultiplayer.OnGetUsersSuccessEvent += OnGetUsersSuccess;
        KX_AsyncMultiplayer.OnGetUsersFailureEvent += OnGetUsersFailure;
        KX_AsyncMultiplayer.OnOpponentSelectedSuccessEvent += OnOpponentSelected;
        KX_AsyncMultiplayer.OnGetSessionsSuccessEvent += OnGetSessionsSuccess;
        KX_AsyncMultiplayer.OnGetSessionsFailureEvent += OnGetSessionsFailure;
        KX_AsyncMultiplayer.OnSendSessionSuccessEvent += OnSendSessionSuccess;
        KX_AsyncMultiplayer.OnSendSessionFailureEvent += OnSendSessionFailure;
    }

    public void UnSubscribeListener()
    {
        subscribed = false;
        KX_AsyncMultiplayer.OnGetUsersSuccessEvent -= OnGetUsersSuccess;
        KX_AsyncMultiplayer.OnGetUsersFailureEvent -= OnGetUsersFailure;
        KX_AsyncMultiplayer.OnOpponentSelectedSuccessEvent -= OnOpponentSelected;
        KX_AsyncMultiplayer.OnGetSessionsSuccessEvent -= OnGetSessionsSuccess;
        KX_AsyncMultiplayer.OnGetSessionsFailureEvent -= OnGetSessionsFailure;
        KX_AsyncMultiplayer.OnSendSessionSuccessEvent -= OnSendSessionSuccess;
        KX_AsyncMultiplayer.OnSendSessionFailureEvent -= OnSendSessionFailure;
        StopHack();
    }

    /// <summary>The next cached opponent, or a new search with the rule map when the cache is empty.</summary>
    public virtual void FindMatch(int limit, Dictionary<string, string>? rules, string? tag)
    {
        if (OpponentList.Count > 0) GetOpponent(limit);
        else KX_AsyncMultiplayer.Instance?.GetUsers(limit, rules, tag);
    }

    public void GetOpponent(int limit)
    {
        if (_currentOpponent != null) OpponentList.Remove(_currentOpponent);
        if (OpponentList.Count == 0)
        {
            OpponentList.Clear();
            KX_AsyncMultiplayer.Instance?.GetUsers(limit, null, null);
            return;
        }
        _currentOpponent = OpponentList[0];
        AsyncMessageManager.OnMatchMakingSuccess(_currentOpponent, ExistingListTag);
    }

    /// <summary>Asks the facade to open a session against the named user.</summary>
    public virtual void SelectOpponent(string? userName, string? tag)
    {
        if (string.IsNullOrEmpty(userName)) return;
        KX_AsyncMultiplayer.Instance?.SelectOpponent(userName, null, null);
    }

    public virtual void TakeRevenge(KX_Session? revenge, bool looping, bool refresh, string? tag) =>
        KX_AsyncMultiplayer.Instance?.TakeRevenge(revenge, looping, refresh, tag);

    /// <summary>Sends the current session; only the versus tag sends anything.</summary>
    public virtual void SendCurrentSession(string? tag)
    {
        if (tag != TagPvp) return;
        KX_AsyncMultiplayer.Instance?.SendSession(currentSession, tag);
    }

    public void RemoveCurrentOpponentUserInList()
    {
        if (OpponentList.Count == 0 || _currentOpponent == null) return;
        OpponentList.Remove(_currentOpponent);
        _currentOpponent = null;
    }

    /// <summary>Empties the cache, so the next search asks afresh with the player's new ratings.</summary>
    public void ClearOpponentUserList() => OpponentList.Clear();

    /// <summary>Fetches one named user as the opponent (an alliance member, a player found by name); the cache is left alone.</summary>
    public void FindMatch_Hack(string? userName)
    {
        if (string.IsNullOrEmpty(userName) || KX_AsyncMultiplayer.Instance is not { } facade) return;
        if (!hackProfile) KX_AsyncMultiplayer.OnGetProfileSuccessEvent += OnHackProfile;
        hackProfile = true;
        facade.GetProfile(userName, false, Hack_Tag);
    }

    void OnHackProfile(KX_User? user, string? tag)
    {
        if (tag == null || !tag.Contains(Hack_Tag, StringComparison.Ordinal)) return;
        KX_AsyncMultiplayer.OnGetProfileSuccessEvent -= OnHackProfile;
        hackProfile = false;
        _currentOpponent = user;
        if (!hackScores) AsyncMessageManager.GetProfileScoresSuccessEvent += OnHackScores;
        hackScores = true;
        (ScoresModule ?? AsyncGameManager.GetInstance?.asyncProfileScores)?.GetProfileScores(user?.userName, Hack_Tag);
    }

    void OnHackScores(KX_ProfileScores? scores, string? tag)
    {
        if (tag != Hack_Tag) return;
        if (_currentOpponent != null) _currentOpponent.profileScores = scores;
        else
        {
            var name = scores?.userName ?? "";
            var u = new KX_User { userName = name, profileScores = scores };
            u.name = KX_AsyncMultiplayer.GetName(name, u.firstName, u.lastName, u.email);
            if (scores != null) { scores.userName = name; scores.name = u.name ?? ""; }
            _currentOpponent = u;
        }
        AsyncMessageManager.GetProfileScoresSuccessEvent -= OnHackScores;
        hackScores = false;
        AsyncMessageManager.OnMatchMakingSuccess(_currentOpponent, Hack_Tag);
    }

    void StopHack()
    {
        if (hackProfile) KX_AsyncMultiplayer.OnGetProfileSuccessEvent -= OnHackProfile;
        if (hackScores) AsyncMessageManager.GetProfileScoresSuccessEvent -= OnHackScores;
        hackProfile = hackScores = false;
    }

    void OnGetUsersSuccess(List<KX_User>? users, string? tag)
    {
        KX_User? first = null;
        if (users is { Count: > 0 })
        {
            OpponentList.Clear();
            OpponentList.AddRange(users);
            first = _currentOpponent = OpponentList[0];
        }
        AsyncMessageManager.OnMatchMakingSuccess(first, tag);
    }

    void OnGetUsersFailure(int code, string? msg, string? tag) => AsyncMessageManager.OnMatchMakingFailure(msg, tag);

    void OnOpponentSelected(KX_Session? session, KX_User? user, string? tag)
    {
        currentSession = session;
        _currentOpponent = user;
        AsyncMessageManager.OnSelectOpponent(session);
    }

    void OnGetSessionsSuccess(KX_Sessions? history, List<KX_Session>? recent, string? tag)
    {
        sessionList = history?.sessionList;
        AsyncMessageManager.OnGetMatchLogsSuccess(sessionList, tag);
    }

    void OnGetSessionsFailure(int code, string? msg, string? tag) => AsyncMessageManager.OnGetMatchLogsFailure(msg, tag);

    void OnSendSessionSuccess(KX_Session? session, int index, string? tag)
    {
        if (tag != TagPvp) return;
        AsyncMessageManager.OnSendsessionSuccess(true, tag);
        RemoveCurrentOpponentUserInList();
    }

    void OnSendSessionFailure(int code, string? msg, string? tag)
    {
        if (tag == TagPvp) AsyncMessageManager.OnSendsessionFailure(msg, tag);
    }
}

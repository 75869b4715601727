using Qorvanguard.Game.Online;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Versus;

/// <summary>
/// One revenge asked of the opponent search: the answer handler is subscribed once while the request is out and
/// taken away on the answer, a refusal or <see cref="Cancel"/> (the screen hidden), so a later plain match stays
/// plain and two taps run one set-up. A session that left the list meanwhile is ignored.
/// </summary>
public sealed class VersusRevengeRequest
{
    readonly Func<IReadOnlyList<KX_Session>?> sessions;
    readonly Action<KX_Session> setUp;
    readonly Action hideOverlay;
    readonly Func<bool> online;
    string? pendingId;

    /// <param name="online">The network gate; it reports the offline error itself (the online layer's by default).</param>
    public VersusRevengeRequest(Func<IReadOnlyList<KX_Session>?> sessions, Action<KX_Session> setUp, Action hideOverlay, Func<bool>? online = null)
    {
        this.sessions = sessions;
        this.setUp = setUp;
        this.hideOverlay = hideOverlay;
        this.online = online ?? AsyncGameManager.CheckNetworkAvailable;
    }

    public bool IsPending => pendingId != null;

    /// <summary>Asks the revenge for the listed session; false when nothing was asked.</summary>
    public bool Request(string? sessionId, bool refreshOpponent)
    {
        if (pendingId != null || AsyncMatchMaking.Instance is not { } matchMaking) return false;
        var session = Find(sessionId);
        if (session is not { CanTakeRevenge: true })
        {
            hideOverlay();
            return false;
        }
        if (!online()) return false;
        pendingId = session.id;
        AsyncMessageManager.SelectOpponentEvent += OnSelectOpponent;
        KX_AsyncMultiplayer.OnOpponentSelectedFailureEvent += OnRefused;
        matchMaking.TakeRevenge(session, true, refreshOpponent, null);
        // A revenge taken from the stored session answers at once; none means the facade refused it.
        if (pendingId != null && !refreshOpponent) Cancel();
        return true;
    }

    public void Cancel()
    {
        AsyncMessageManager.SelectOpponentEvent -= OnSelectOpponent;
        KX_AsyncMultiplayer.OnOpponentSelectedFailureEvent -= OnRefused;
        pendingId = null;
    }

    KX_Session? Find(string? id) => string.IsNullOrEmpty(id) ? null : sessions()?.FirstOrDefault(s => s.id == id);

    void OnRefused(int code, string? message, string? tag)
    {
        Cancel();
        hideOverlay();
    }

    void OnSelectOpponent(KX_Session? current)
    {
        var id = pendingId;
        Cancel();
        if (Find(id) is not { } avenged)
        {
            Debug.Log("Revenge answer for a session no longer listed: ignored");
            hideOverlay();
            return;
        }
        setUp(avenged);
    }

    /// <summary>
    /// The match session for a revenge: a copy of the session the revenge fight reports (the player against the
    /// attacker, the avenged session's states swapped and its id kept), the attacker as the opponent with the squad
    /// he attacked with (the default squad when it cannot be read), the versus type it was.
    /// </summary>
    public static void SetUpMatch(PVPRivalModeData record, KX_Session avenged)
    {
        record.RevengeSessionObj = KX_Session.Create(RevengeMatch(avenged).ToJson());
        var match = record.PvpSession;
        var oppn = avenged.OppnInfo?.GetUser() ?? avenged.PopulateAndGetOpponent();
        LoadAvengedSquad(match, avenged);
        // After the squad: the default squad's text names nobody.
        match.Opponent.user = oppn;
        match.Opponent.Name = avenged.OppnName;
        match.Opponent.DisplayName = avenged.OppnInfo?.name ?? avenged.OppnDisplayName;
        match.Opponent.Country = oppn?.country ?? "";
        match.OppDisplayName = match.Opponent.DisplayName ?? "";
    }

    /// <summary>
    /// The session a revenge sends: the one the facade made when it selected the attacker for this revenge, else one
    /// made by the same rule. The avenged session itself names the attacker as its sender, so sending it would be a
    /// match of the player against himself, which is never sent.
    /// </summary>
    static KX_Session RevengeMatch(KX_Session avenged)
    {
        if (AsyncMatchMaking.Instance?.currentSession is { } made && made.revengeSessionId == avenged.id && made.to_user == avenged.OppnName) return made;
        return new KX_Session
        {
            userName = avenged.userName, from_user = avenged.userName, to_user = avenged.OppnName, to_name = avenged.OppnDisplayName,
            from_state = avenged.to_state, to_state = avenged.from_state, revengeSessionId = avenged.id, gameType = avenged.gameType,
            bRevengeLooping = avenged.bRevengeLooping, leagueId = avenged.leagueId, leagueName = avenged.leagueName,
        };
    }

    /// <summary>The versus type of the avenged session and the squad its match fights: the attacker's squad, the default squad when it cannot be read, his best defender alone in a quick match.</summary>
    public static void LoadAvengedSquad(PVPSession match, KX_Session avenged)
    {
        match.VersusType = Rules.EnumNames<eVersusType>.TryParseIgnoreCase(avenged.gameType, out var t) ? t : eVersusType.NORMAL;
        try
        {
            match.Opponent.LoadSquad(avenged.customData);
            if (match.Opponent.GetDefenseCharCount() == 0) VersusOpponents.LoadOpponentSquad(match.Opponent, null);
        }
        catch (FormatException e)
        {
            Debug.Log("Revenge squad unreadable (" + e.Message + "): the default squad stands in");
            VersusOpponents.LoadOpponentSquad(match.Opponent, null);
        }
        if (match.VersusType == eVersusType.QUICKMATCH) match.SetQuickMatchSquad();
    }

    /// <summary>
    /// What a revenge row promises: the win reward and the defenders of the squad its match will fight, by the
    /// match's own rule, so the row and the match it opens agree.
    /// </summary>
    public static (int Reward, int Defenders) Promise(KX_Session avenged, float playerRating)
    {
        var scratch = new PVPSession();
        LoadAvengedSquad(scratch, avenged);
        int defenders = scratch.Opponent.GetDefenseCharCount();
        Rules.Calculations.RewardCalculation.GetVersusTrophyRewards(playerRating, scratch.Opponent.GetPVPRatingTotal(), true, out int win);
        return (win * defenders, defenders);
    }
}

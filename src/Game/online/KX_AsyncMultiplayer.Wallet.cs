using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>Wallet credit and debit, profile-score updates and the choice of a PvP opponent.</summary>
public sealed partial class KX_AsyncMultiplayer
{
    static readonly string[] WalletCurrencies = ["currency_1", "currency_2", "currency_3", "currency_4", KX_Wallet.KXCurrency];

    /// <summary>
    /// Credits the currencies to the user's backend wallet, adding at 0 every wallet currency the player's wallet
    /// lacks; the caller's map is left as it was. False when nothing was sent.
    /// </summary>
    public bool CreditWallet(string? uName, Dictionary<string, float>? currencies, string? tag)
    {
        if (string.IsNullOrEmpty(uName) || currencies is not { Count: > 0 } || string.IsNullOrEmpty(player?.userName) || !InitialCheck(tag, false)) return false;
        var sent = new Dictionary<string, float>(currencies, StringComparer.Ordinal);
        foreach (var c in WalletCurrencies)
            if (player.wallet?.HasCurrency(c) != true) sent.TryAdd(c, 0f);
        if (string.IsNullOrEmpty(tag)) tag = uName;
        GetUser(KX_Login_Type.UserName, uName)!.wallet!.Credit(sent, tag);
        return true;
    }

    /// <summary>Debits the currencies from the user's backend wallet. False when nothing was sent.</summary>
    public bool DebitWallet(string? uName, Dictionary<string, float>? currencies, string? tag)
    {
        if (string.IsNullOrEmpty(uName) || currencies is not { Count: > 0 } || string.IsNullOrEmpty(player?.userName) || !InitialCheck(tag, false)) return false;
        if (string.IsNullOrEmpty(tag)) tag = uName;
        GetUser(KX_Login_Type.UserName, uName)!.wallet!.Debit(new Dictionary<string, float>(currencies, StringComparer.Ordinal), tag);
        return true;
    }

    /// <summary>The reply's wallet: the player's own, refreshed, when it is the player's; else a new record.</summary>
    KX_Wallet? WalletOf(NBWallet wallet)
    {
        wallet.owner.attribs.TryGetValue("username", out var owner);
        if (player?.wallet != null && (owner == null || owner == player.userName))
        {
            player.wallet.CopyFrom(wallet);
            return player.wallet;
        }
        var w = new KX_Wallet();
        w.CopyFrom(wallet);
        return w;
    }

    void WalletSucceeded(string handler, NBWallet wallet, string? tag, Action<KX_Wallet?, string?>? raise)
    {
        Log(handler + " tag " + tag);
        var w = WalletOf(wallet);
        OnSuccess(wallet, tag);
        OnGetWalletSuccessEvent?.Invoke(w, tag);
        raise?.Invoke(w, tag);
        Answered?.Invoke(true, tag);
    }

    void WalletFailed(string handler, NBException exception, string? tag, Action<int, string?, string?>? raise)
    {
        Failed(handler, exception, tag, OnGetWalletFailureEvent);
        raise?.Invoke(exception.err_code, exception.err_str, tag);
        Answered?.Invoke(false, tag);
    }

    void OnWalletCreditSuccessEvent(NBWallet wallet, string? tag) => WalletSucceeded(nameof(OnWalletCreditSuccessEvent), wallet, tag, OnCreditWalletSuccessEvent);

    void OnWalletCreditFailedEvent(NBException exception, string? tag) => WalletFailed(nameof(OnWalletCreditFailedEvent), exception, tag, OnCreditWalletFailureEvent);

    void OnWalletDebitSuccessEvent(NBWallet wallet, string? tag) => WalletSucceeded(nameof(OnWalletDebitSuccessEvent), wallet, tag, OnDebitWalletSuccessEvent);

    void OnWalletDebitFailedEvent(NBException exception, string? tag) => WalletFailed(nameof(OnWalletDebitFailedEvent), exception, tag, OnDebitWalletFailureEvent);

    /// <summary>Sends score changes ("+n"/"-n" add or subtract) for the user. False when nothing was sent.</summary>
    public bool UpdateProfileScores(string? uName, Dictionary<string, string>? scores, string? leagueID, string? tag)
    {
        if (string.IsNullOrEmpty(uName) || scores is not { Count: > 0 } || string.IsNullOrEmpty(player?.userName) || !InitialCheck(tag, false)) return false;
        if (string.IsNullOrEmpty(tag)) tag = uName;
        GetUser(KX_Login_Type.UserName, uName)!.profile_scores!.UpdateScores(new Dictionary<string, string>(scores, StringComparer.Ordinal), leagueID, tag);
        return true;
    }

    void IOnlineFacade.UpdateProfileScores(string? uName, Dictionary<string, string> scores, string? leagueId, string? tag) =>
        UpdateProfileScores(uName, scores, leagueId, tag);

    void OnProfileScoresUpdatedEvent(NBUser user, NBProfileScores scores, string? tag)
    {
        Log("OnProfileScoresUpdatedEvent tag " + tag);
        KX_ProfileScores? result = null;
        if (!string.IsNullOrEmpty(player?.userName))
        {
            user.attribs.TryGetValue("username", out var theirs);
            // A reply for the player's own user (its name may not be in the reply's attributes) refreshes the record.
            if ((theirs ?? user.id) == player.userName && player.profileScores != null)
            {
                player.profileScores.CopyFrom(user);
                result = player.profileScores;
            }
            else result = KX_ProfileScores.Create(user);
        }
        OnSuccess(user, tag);
        if (!string.IsNullOrEmpty(player?.userName)) OnUpdateProfileScoresSuccessEvent?.Invoke(result, tag);
        // Clan scores and chat are not kept yet: no clan read and no reconnect follow.
    }

    void OnProfileScoreUpdateFailedEvent(NBException exception, string? tag) =>
        Failed(nameof(OnProfileScoreUpdateFailedEvent), exception, tag, OnUpdateProfileScoresFailureEvent);

    const string SelectionFailed = "Opps Something Went Wrong!";

    public void SelectOpponent(KX_User? oppn, KX_Session? revenge, KX_League? league, string? tag)
    {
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
        if (currentSession != null && currentSession.to_user == oppn.userName) OnOpponentSelectedSuccessEvent?.Invoke(currentSession, oppn, tag);
        else OnOpponentSelectedFailureEvent?.Invoke(0, SelectionFailed, tag);
    }

    /// <summary>The session against the opponent; none for a missing opponent, no player name, or the player itself.</summary>
    public KX_Session? CreateSession(KX_User? oppn, KX_Session? revenge, KX_League? league)
    {
        if (string.IsNullOrEmpty(oppn?.userName) || string.IsNullOrEmpty(player?.userName) || oppn.userName == player.userName) return null;
        if (revenge == null && currentSession != null && currentSession.from_user == player.userName && currentSession.to_user == oppn.userName)
            return currentSession;
        var me = player.CreateUser();
        currentSession = new KX_Session
        {
            from_user = player.userName, to_user = oppn.userName, from_name = player.name, to_name = oppn.name,
            from_pic = player.picUrl, to_pic = oppn.picUrl, from_scores = player.profileScores, to_scores = oppn.profileScores,
            from_gameData = me.gameData, to_gameData = oppn.gameData, from_customData = player.customData, to_customData = oppn.customData,
            leagueName = league?.leagueName ?? "", leagueId = league?.leagueId ?? "",
        };
        if (revenge != null)
        {
            currentSession.revenge_sess_id = revenge.sess_id;
            currentSession.takenStates = new Dictionary<string, string>(revenge.states, StringComparer.Ordinal);
            currentSession.states = new Dictionary<string, string>(revenge.takenStates, StringComparer.Ordinal);
        }
        return currentSession;
    }
}

using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>Wallet credit and debit and profile-score updates.</summary>
public sealed partial class KX_AsyncMultiplayer
{
    static readonly string[] WalletCurrencies = ["currency_1", "currency_2", "currency_3", "currency_4", KX_Wallet.KXCurrency];

    /// <summary>
    /// Credits the currencies to the user's backend wallet, adding at 0 (into the caller's map) every wallet currency
    /// the player's wallet lacks. False when nothing was sent.
    /// </summary>
    public bool CreditWallet(string? uName, Dictionary<string, float>? currencies, string? tag) => CreditWallet(uName, currencies, tag, null);

    /// <summary>The credit under a given change id (one sent again keeps its first id); a new id when null.</summary>
    public bool CreditWallet(string? uName, Dictionary<string, float>? currencies, string? tag, string? requestId)
    {
        if (string.IsNullOrEmpty(uName) || currencies is not { Count: > 0 } || string.IsNullOrEmpty(player?.userName) || !InitialCheck(tag, false)) return false;
        foreach (var c in WalletCurrencies)
            if (player.wallet?.HasCurrency(c) != true) currencies.TryAdd(c, 0f);
        if (string.IsNullOrEmpty(tag)) tag = uName;
        GetUser(KX_Login_Type.UserName, uName)!.wallet!.Credit(currencies, tag, requestId);
        return true;
    }

    /// <summary>Debits the currencies from the user's backend wallet. False when nothing was sent.</summary>
    public bool DebitWallet(string? uName, Dictionary<string, float>? currencies, string? tag) => DebitWallet(uName, currencies, tag, null);

    /// <summary>The debit under a given change id (one sent again keeps its first id); a new id when null.</summary>
    public bool DebitWallet(string? uName, Dictionary<string, float>? currencies, string? tag, string? requestId)
    {
        if (string.IsNullOrEmpty(uName) || currencies is not { Count: > 0 } || string.IsNullOrEmpty(player?.userName) || !InitialCheck(tag, false)) return false;
        if (string.IsNullOrEmpty(tag)) tag = uName;
        GetUser(KX_Login_Type.UserName, uName)!.wallet!.Debit(new Dictionary<string, float>(currencies, StringComparer.Ordinal), tag, requestId);
        return true;
    }

    /// <summary>Refreshes the user's wallet; works without a logged-in player. False when nothing was sent.</summary>
    public bool GetWallet(string? uName, string? tag)
    {
        if (string.IsNullOrEmpty(uName) || !InitialCheck(tag, false)) return false;
        if (string.IsNullOrEmpty(tag)) tag = uName;
        GetUser(KX_Login_Type.UserName, uName)!.wallet!.Refresh(tag);
        return true;
    }

    /// <summary>Credits one currency. False when nothing was sent.</summary>
    public bool CreditWallet(string? uName, string? currency, float amount, string? tag) =>
        !string.IsNullOrEmpty(currency) && CreditWallet(uName, new Dictionary<string, float>(StringComparer.Ordinal) { [currency] = amount }, tag);

    /// <summary>Debits one currency. False when nothing was sent.</summary>
    public bool DebitWallet(string? uName, string? currency, float amount, string? tag) =>
        !string.IsNullOrEmpty(currency) && DebitWallet(uName, new Dictionary<string, float>(StringComparer.Ordinal) { [currency] = amount }, tag);

    /// <summary>The answer's wallet: the player's own record, merged, when it is the player's; else a new record (null when empty).</summary>
    public KX_Wallet? ProcessWallet(NBWallet? wallet)
    {
        if (wallet == null) return null;
        wallet.owner.attribs.TryGetValue("username", out var owner);
        if (player != null && owner == player.userName)
        {
            player.wallet ??= new KX_Wallet();
            player.wallet.CopyFrom(wallet);
            return player.wallet;
        }
        return KX_Wallet.Create(wallet.owner);
    }

    void WalletSucceeded(string handler, NBWallet wallet, string? tag, Action<KX_Wallet?, string?>? raise)
    {
        Log(handler + " tag " + tag);
        var w = ProcessWallet(wallet);
        OnSuccess(wallet, tag);
        // An answer that arrives after a logout concerns nobody any more.
        if (!string.IsNullOrEmpty(player?.userName))
        {
            OnGetWalletSuccessEvent?.Invoke(w, tag);
            raise?.Invoke(w, tag);
        }
        Answered?.Invoke(true, tag);
    }

    void WalletFailed(string handler, NBException exception, string? tag, Action<int, string?, string?>? raise)
    {
        Failed(handler, exception, tag, OnGetWalletFailureEvent);
        raise?.Invoke(exception.err_code, exception.err_str, tag);
        if (!HeldForResend(exception)) Answered?.Invoke(false, tag);
    }

    void OnWalletUpdatedEvent(NBWallet wallet, string? tag)
    {
        Log(nameof(OnWalletUpdatedEvent) + " tag " + tag);
        var w = ProcessWallet(wallet);
        OnSuccess(wallet, tag);
        if (!string.IsNullOrEmpty(player?.userName)) OnGetWalletSuccessEvent?.Invoke(w, tag);
    }

    void OnWalletUpdateFailedEvent(NBException exception, string? tag) => Failed(nameof(OnWalletUpdateFailedEvent), exception, tag, OnGetWalletFailureEvent);

    void OnWalletCreditSuccessEvent(NBWallet wallet, string? tag) => WalletSucceeded(nameof(OnWalletCreditSuccessEvent), wallet, tag, OnCreditWalletSuccessEvent);

    void OnWalletCreditFailedEvent(NBException exception, string? tag) => WalletFailed(nameof(OnWalletCreditFailedEvent), exception, tag, OnCreditWalletFailureEvent);

    void OnWalletDebitSuccessEvent(NBWallet wallet, string? tag) => WalletSucceeded(nameof(OnWalletDebitSuccessEvent), wallet, tag, OnDebitWalletSuccessEvent);

    void OnWalletDebitFailedEvent(NBException exception, string? tag) => WalletFailed(nameof(OnWalletDebitFailedEvent), exception, tag, OnDebitWalletFailureEvent);

    /// <summary>Sends score changes ("+n"/"-n" add or subtract) for the user. False when nothing was sent.</summary>
    public bool UpdateProfileScores(string? uName, Dictionary<string, string>? scores, string? leagueID, string? tag)
    {
        if (string.IsNullOrEmpty(uName) || scores is not { Count: > 0 } || string.IsNullOrEmpty(player?.userName) || !InitialCheck(tag, false)) return false;
        if (string.IsNullOrEmpty(tag)) tag = uName;
        var changes = new Dictionary<string, string>(scores, StringComparer.Ordinal);
        // A won match's trophies, and the defender's win of a lost one, are written down first: the match is closed on
        // the device as they leave.
        string? id = tag == VersusOutbox.ScoresTag && uName == player.userName && leagueID == null
            ? VersusOutbox.Record(new VersusOutbox.Entry("", uName, changes), tag).Id
            : uName != player.userName && leagueID == null && VersusOutbox.IsDefenceWin(changes)
                ? VersusOutbox.Record(new VersusOutbox.Entry("", player.userName, changes, Target: uName), tag).Id : null;
        GetUser(KX_Login_Type.UserName, uName)!.profile_scores!.UpdateScores(changes, leagueID, tag, id);
        return true;
    }

    void IOnlineFacade.UpdateProfileScores(string? uName, Dictionary<string, string> scores, string? leagueId, string? tag) =>
        UpdateProfileScores(uName, scores, leagueId, tag);

    void OnProfileScoresUpdatedEvent(NBUser user, NBProfileScores scores, string? tag)
    {
        Log("OnProfileScoresUpdatedEvent tag " + tag);
        VersusOutbox.Answered(tag);
        if (VersusOutbox.IsResend(tag)) return;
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
        if (!string.IsNullOrEmpty(player?.userName))
        {
            OnUpdateProfileScoresSuccessEvent?.Invoke(result, tag);
            // The clan's sum follows the member's scores: it is read back under the clan's id.
            if (player.HasJoinedClan) GetClanProfileScores(player.clan, player.clan!.id);
        }
        ChatCheck();
    }

    void OnProfileScoreUpdateFailedEvent(NBException exception, string? tag)
    {
        VersusOutbox.Failed(tag, exception.err_code, exception.err_str);
        if (VersusOutbox.IsResend(tag)) return;
        Failed(nameof(OnProfileScoreUpdateFailedEvent), exception, tag, OnUpdateProfileScoresFailureEvent);
        ChatCheck();
    }

    /// <summary>Fetches the named user's scores. False when nothing was sent.</summary>
    public bool GetProfileScores(string? uName, string? tag)
    {
        if (string.IsNullOrEmpty(uName) || string.IsNullOrEmpty(player?.userName) || !InitialCheck(tag, false)) return false;
        if (string.IsNullOrEmpty(tag)) tag = uName;
        GetUser(KX_Login_Type.UserName, uName)!.RefreshScores(tag);
        return true;
    }

    /// <summary>Fetches the user's scores through the record's backend user. False when nothing was sent.</summary>
    public bool GetProfileScores(KX_User? user, string? tag)
    {
        if (string.IsNullOrEmpty(user?.userName) || string.IsNullOrEmpty(player?.userName) || !InitialCheck(tag, false)) return false;
        if (string.IsNullOrEmpty(tag)) tag = user.userName;
        user.GetNBUser().RefreshScores(tag);
        return true;
    }

    const string GameScoreTag = "KX_Async.KX_GameScore", GiftReceivedTag = "GIFT_RECEIVED";

    void OnProfileScoresRetrievedEvent(NBUser user, NBProfileScores scores, string? tag)
    {
        Log("OnProfileScoresRetrievedEvent tag " + tag);
        KX_ProfileScores? result = null;
        bool loggedIn = !string.IsNullOrEmpty(player?.userName);
        user.attribs.TryGetValue("username", out var theirs);
        if (loggedIn)
        {
            if (theirs == player!.userName)
            {
                player.profileScores ??= new KX_ProfileScores();
                player.profileScores.CopyFrom(user);
                result = player.profileScores;
            }
            else result = KX_ProfileScores.Create(user);
        }
        if (!string.IsNullOrEmpty(result?.userName) && !string.IsNullOrEmpty(tag)) ShareScores(result, user, theirs, tag);
        OnSuccess(user, tag);
        if (loggedIn) OnGetProfileScoresSuccessEvent?.Invoke(result, tag);
        ChatCheck();
    }

    /// <summary>
    /// A leaderboard entry's request ("KX_Async.KX_GameScore;board;user") gives the scores to the board page and own
    /// entry shown; a gift activity's ("GIFT_RECEIVED") to the clan member of that name.
    /// </summary>
    void ShareScores(KX_ProfileScores result, NBUser user, string? theirs, string tag)
    {
        if (tag.Contains(GameScoreTag, StringComparison.Ordinal))
        {
            var parts = tag.Split(';');
            if (parts.Length <= 2) return;
            gameScores?.UpdateProfileScores(result, parts[1]);
            gameScore?.UpdateProfileScores(result, parts[1]);
        }
        else if (tag.Contains(GiftReceivedTag, StringComparison.Ordinal) && player is { HasJoinedClan: true } p && p.clan!.GetMember(theirs) is { } member)
        {
            if (member.profileScores != null) member.profileScores.CopyFrom(user);
            else member.profileScores = result;
        }
    }

    /// <summary>A score answer also brings back a clan player's chat whose connection dropped.</summary>
    void ChatCheck()
    {
        if (chatHandler != null) ReconnectChatIfClan();
    }

    void OnProfileScoresRetrievalFailedEvent(NBException exception, string? tag)
    {
        Failed(nameof(OnProfileScoresRetrievalFailedEvent), exception, tag, OnGetProfileScoresFailureEvent);
        ChatCheck();
    }
}

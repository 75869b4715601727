using System.Globalization;
using StorageHub = Qorvanguard.Game.Backend.Nimbrel.Events.Groups.Storage;
using WalletHub = Qorvanguard.Game.Backend.Nimbrel.Events.Groups.Wallet;
using ScoresHub = Qorvanguard.Game.Backend.Nimbrel.Events.Groups.Scores;
using LockHub = Qorvanguard.Game.Backend.Nimbrel.Events.Groups.Lock;

namespace Qorvanguard.Game.Backend;

/// <summary>The states of one version of a group's storage, as a reply gives them.</summary>
public sealed class NBGroupState
{
    public readonly NBUserGroup owner;
    public string? version;
    public readonly List<NBAppStateEntry> entries = [];

    public NBGroupState(NBUserGroup owner) { this.owner = owner; }

    public void update(string? version, List<object?>? states)
    {
        this.version = version;
        entries.Clear();
        foreach (var item in states ?? [])
        {
            var entry = new NBAppStateEntry();
            entry.update(item as Dictionary<string, object?> ?? throw new FormatException("A state is an object"));
            entries.Add(entry);
        }
    }
}

/// <summary>Group storage, wallet, scores and lock: the user's storage and wallet forms with the group type and id in the path.</summary>
public sealed partial class GroupCallRequest
{
    /// <summary>"clan" or "faction"; storage refuses any other kind of group before anything is sent.</summary>
    static string StorageType(NBUserGroup group) =>
        group is NBClan or NBFaction ? group.GroupType : throw new ArgumentException("Don't know how to handle given group");

    static string GroupPath(string prefix, NBUserGroup group) => prefix + "/groups/" + group.GroupType + "/" + group.IdToString();

    static void OptionalActor(GroupCallRequest r, NBUser? user)
    {
        if (user != null && !string.IsNullOrEmpty(user.mode) && !string.IsNullOrEmpty(user.id)) r.Actor(user);
    }

    static NBGroupState State(NBUserGroup group, Dictionary<string, object?> o, string listKey)
    {
        if (!o.ContainsKey("version") || o.Text("version") is not { } version) throw new FormatException("\"version\" is required");
        var state = new NBGroupState(group);
        state.update(version, Required(o, listKey));
        return state;
    }

    public static GroupCallRequest ListGroupStateKeys(NBUserGroup group, string version, string? TAG)
    {
        var type = StorageType(group);
        return new("ListGroupStateKeys", REQ_TYPE.HTTP_GET, "storage/groups/" + type + "/" + group.IdToString() + "/" + Seg(version) + "/keys",
            "OnGroupStateKeysRetrieved", "OnGroupStateKeyRetrievalFailed", o =>
            {
                var reported = o.Text("version") ?? version;
                List<string>? keys = o.List("keys")?.Select(k => k as string ?? throw new FormatException("A key is text")).ToList();
                return [group, reported, keys];
            }, TAG, StorageHub.RaiseEvent) { built = true };
    }

    public static GroupCallRequest FetchGroupState(NBUserGroup group, NBUser? user, string version, IList<string>? keys, string? TAG)
    {
        var type = StorageType(group);
        var r = new GroupCallRequest("FetchGroupState", REQ_TYPE.HTTP_GET, "storage/groups/" + type + "/" + group.IdToString() + "/" + Seg(version),
            "OnGroupStateRetrieved", "OnGroupStateRetrievalFailed", o => [group, version, State(group, o, "states")], TAG, StorageHub.RaiseEvent);
        OptionalActor(r, user);
        if (keys != null) r.pending.Add(new("keys", StatesText.List(keys)));
        return r;
    }

    public static GroupCallRequest UpdateGroupState(NBUserGroup group, NBUser? user, IDictionary<string, string?> states, string version, string? TAG)
    {
        var type = StorageType(group);
        var r = new GroupCallRequest("UpdateGroupState", REQ_TYPE.HTTP_POST, "storage/groups/" + type + "/" + group.IdToString() + "/" + Seg(version),
            "OnGroupStateUpdated", "OnGroupStateUpdateFailed", o => [group, version, State(group, o, "updated_states")], TAG, StorageHub.RaiseEvent);
        OptionalActor(r, user);
        var text = StatesText.Write(states);
        r.pending.Add(new("version", version));
        r.pending.Add(new("checksum_method", "sha1"));
        r.pending.Add(new("states", text));
        r.pending.Add(new("checksum", StatesText.Checksum(text)));
        return r;
    }

    public static GroupCallRequest GroupWalletList(NBGroupWallet wallet, string? TAG) =>
        new("GroupWalletList", REQ_TYPE.HTTP_GET, GroupPath("wallet", wallet.parent), "OnGroupWalletRetrieved", "OnGroupWalletRetrievalFailed",
            o => { wallet.set(Object(o, "wallet")); return [wallet]; }, TAG, WalletHub.RaiseEvent) { built = true };

    public static GroupCallRequest GroupWalletChange(NBGroupWallet wallet, IDictionary<string, float> currencies, bool credit, string? TAG)
    {
        var r = new GroupCallRequest(credit ? "GroupWalletCredit" : "GroupWalletDebit", REQ_TYPE.HTTP_POST, GroupPath("wallet", wallet.parent) + (credit ? "/credit" : "/debit"),
            credit ? "OnGroupWalletCredited" : "OnGroupWalletDebited", credit ? "OnGroupWalletCreditFailed" : "OnGroupWalletDebitFailed",
            o => { wallet.set(Object(o, "updated_wallet")); return [wallet]; }, TAG, WalletHub.RaiseEvent);
        foreach (var (name, amount) in currencies) r.pending.Add(new(name, WalletChangeRequest.Amount(amount)));
        return r;
    }

    static void CheckCaller(NBUser caller)
    {
        if (string.IsNullOrEmpty(caller.mode)) throw new ArgumentException("caller mode cannot be empty");
        if (string.IsNullOrEmpty(caller.id)) throw new ArgumentException("caller id cannot be empty");
    }

    static string ScoresPath(NBGroupProfileScores scores, NBUser caller) =>
        "scores/groups/" + scores.parent.GroupType + "/" + scores.parent.IdToString() + "/user/" + caller.Path;

    public static GroupCallRequest GroupScoreUpdate(NBGroupProfileScores scores, NBUser caller, IDictionary<string, string> score_update, string? league_id, string? TAG)
    {
        CheckCaller(caller);
        var r = new GroupCallRequest("GroupScoreUpdate", REQ_TYPE.HTTP_POST, ScoresPath(scores, caller) + "/set", "OnGroupScoreUpdated", "OnGroupScoreUpdateFailed",
            o =>
            {
                if (o.ContainsKey("profile_scores")) scores.set(Object(o, "profile_scores"));
                else scores.Apply(score_update);
                return [scores.parent, scores];
            }, TAG, ScoresHub.RaiseEvent);
        if (!string.IsNullOrEmpty(league_id)) r.pending.Add(new("league_id", league_id));
        foreach (var (name, change) in score_update) r.pending.Add(new(name, change));
        return r;
    }

    public static GroupCallRequest GroupScoreRefresh(NBGroupProfileScores scores, NBUser caller, string? TAG)
    {
        CheckCaller(caller);
        return new("GroupScoreRefresh", REQ_TYPE.HTTP_GET, ScoresPath(scores, caller), "OnGroupScoresRefreshed", "OnGroupScoreRefreshFailed",
            o => { scores.set(Object(o, "profile_scores")); return [scores]; }, TAG, ScoresHub.RaiseEvent) { built = true };
    }

    static string LockPath(NBUserGroup group, NBUser user, string verb) =>
        "groups/" + group.GroupType + "/" + group.IdToString() + "/user/" + user.Path + "/" + verb;

    public static GroupCallRequest GroupLock(NBUserGroup group, NBUser user, long timeout, string? TAG)
    {
        var r = new GroupCallRequest("GroupLock", REQ_TYPE.HTTP_GET, LockPath(group, user, "lock"), "OnGroupLockSuccess", "OnGroupLockFailed", o =>
        {
            var times = new Dictionary<string, long>(StringComparer.Ordinal);
            foreach (var (k, v) in Object(o, "lock_time")) times[k] = v is long l ? l : throw new FormatException("A lock time is a whole number");
            return [group, user, times];
        }, TAG, LockHub.RaiseEvent);
        // Without a positive time-out the service picks its own.
        if (timeout > 0) r.pending.Add(new("timeout", Decimal(timeout)));
        return r;
    }

    public static GroupCallRequest GroupUnlock(NBUserGroup group, NBUser user, string? TAG) =>
        new("GroupUnlock", REQ_TYPE.HTTP_GET, LockPath(group, user, "unlock"), "OnGroupUnlockSuccess", "OnGroupUnlockFailed", _ => [group, user], TAG, LockHub.RaiseEvent) { built = true };
}

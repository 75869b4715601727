/*
 * Sends and fetches the clan's saved key/value data and keeps savedData of the player's clan in
 * step with the answers. Both update overloads and GetClanSavedData only send; the storage
 * handlers receive the answers once RegisterClanSavedDataHandlers(true) has run. SavedDataAnswer
 * turns an answer into the clan and map that listeners get, merging it into the cache only for the
 * player's own clan. A fetch answer also triggers loading the member list when it is missing.
 */
using Qorvanguard.Game.Backend;
using StorageHub = Qorvanguard.Game.Backend.Nimbrel.Events.Groups.Storage;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The clan's saved data: a key/value store kept as the group's state at "latest" and mirrored in the clan record.
/// The server takes writes only from members, and only from the holder while someone holds the lock.
/// </summary>
public sealed partial class KX_AsyncMultiplayer
{
    /// <summary>Uploads to the player's clan: a merge keeps the cached keys the caller left out; an overwrite replaces the cache.</summary>
    public void UpdateClanSavedData(Dictionary<string, string>? data, bool bOverWriteAll, string? tag)
    {
        // Null or empty data is dropped without an event, so an overwrite with an empty map does
        // not clear anything.
        if (!KX_ServerLayer.bEnabled || !IsLoginCreated || !InClan || data is not { Count: > 0 }) return;
        var c = player!.clan;
        if (c?.savedData is { } cache)
        {
            // The merge fills the caller's own dictionary, and the caller's values win: with a=1,
            // b=2 cached and b=3 passed, b=3 and a=1 are sent. The cache itself changes only when
            // the answer comes back.
            if (!bOverWriteAll)
                foreach (var (k, v) in cache) data.TryAdd(k, v);
            else
            {
                // The caller must not pass the cache itself as data, since clearing it would empty
                // both before the copy.
                cache.Clear();
                foreach (var (k, v) in data) cache[k] = v;
            }
        }
        if (GetUser(loginType, userName) is not { } user || KX_Clan.Create(c) is not { } backend) return;
        // The data are copied when the send runs, not when it is requested, so the dictionary
        // should stay unchanged until then.
        SendClan(tag, () => backend.UpdateGroupState(user, States(data), Latest, tag));
    }

    /// <summary>Uploads in a named member's name to any clan; the cache is not touched.</summary>
    public void UpdateClanSavedData(string? clanID, string? uName, Dictionary<string, string>? data, string? tag)
    {
        if (!KX_ServerLayer.bEnabled || !IsLoginCreated || string.IsNullOrEmpty(clanID) || data == null || string.IsNullOrEmpty(uName) || data.Count == 0) return;
        // No merge happens here: the server receives just the keys passed in.
        if (GetUser(loginType, uName) is not { } user) return;
        var backend = GetClan(clanID);
        SendClan(tag, () => backend.UpdateGroupState(user, States(data), Latest, tag));
    }

    public void GetClanSavedData(KX_Clan? c, KX_User? u, List<string>? keys, string? tag)
    {
        // The clan need not be the player's own, but the reading user must be one GetUser can
        // resolve by name.
        if (!KX_ServerLayer.bEnabled || string.IsNullOrEmpty(c?.id) || string.IsNullOrEmpty(u?.userName) || GetUser(KX_Login_Type.UserName, u.userName) is not { } user) return;
        var backend = KX_Clan.Create(c)!;
        SendClan(tag, () => backend.FetchGroupState(user, Latest, keys, tag));
    }

    static Dictionary<string, string?> States(Dictionary<string, string> data) => data.ToDictionary(kv => kv.Key, kv => (string?)kv.Value, StringComparer.Ordinal);

    /// <summary>The state's entries in order, or null when there are none.</summary>
    static Dictionary<string, string>? StateMap(NBGroupState? state)
    {
        if (state is not { entries.Count: > 0 }) return null;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        // Entries without a key are skipped, a value with no text form becomes an empty string,
        // and the last of two equal keys wins.
        foreach (var e in state.entries) if (e.key != null) map[e.key] = NBJson.TextForm(e.value) ?? "";
        return map;
    }

    /// <summary>The clan and map an answer reports: the player's own clan with its merged cache, else a bare record.</summary>
    (KX_Clan? Clan, Dictionary<string, string>? Map) SavedDataAnswer(NBUserGroup? group, NBGroupState? state)
    {
        var id = group?.IdToString();
        var map = StateMap(state);
        var bare = string.IsNullOrEmpty(id) ? null : KX_Clan.Create(new NBClan(id));
        // An answer without entries gives a null map, even for the player's own clan, and leaves
        // the cache as it was.
        if (map == null || string.IsNullOrEmpty(id)) return (bare, null);
        if (IsLoginCreated && group is NBClan c && MemberOf(c) && player!.clan is { } held)
        {
            held.savedData ??= new Dictionary<string, string>(StringComparer.Ordinal);
            // Keys missing from the answer survive: with a=1, b=2 cached, an answer of b=3 gives
            // listeners a=1, b=3. A fetch of a few keys therefore still reports the whole cache.
            foreach (var (k, v) in map) held.savedData[k] = v;
            // This is the live cache, not a copy, so a listener that edits the map edits the
            // clan's record.
            return (held, held.savedData);
        }
        return (bare, map);
    }

    void FetchMembersIfMissing()
    {
        // Does nothing once the list holds a member, so repeated answers do not reload it.
        if (InClan && player!.clan is { members: null or { Count: 0 } }) GetClanMembers(null);
    }

    void OnClanSavedDataRetrievedEvent(NBUserGroup group, string version, NBGroupState state, string? tag)
    {
        Log("OnClanSavedDataRetrievedEvent " + group.IdToString() + " tag " + tag);
        OnSuccess(state, tag);
        // Merged before the event, so listeners find the cache already up to date.
        var (c, map) = SavedDataAnswer(group, state);
        OnGetClanSavedDataSuccessEvent?.Invoke(c, map, tag);
        if (group is NBClan nb && MemberOf(nb)) FetchMembersIfMissing();
    }

    void OnClanSavedDataRetrievalFailed(NBException e, string? tag)
    {
        Failed("OnClanSavedDataRetrievalFailed", e, tag, OnGetClanSavedDataFailureEvent);
        // A failure names no group, so the member list is checked whichever clan the fetch was
        // for.
        FetchMembersIfMissing();
    }

    void OnClanSavedDataUpdated(NBUserGroup group, string version, NBGroupState state, string? tag)
    {
        Log("OnClanSavedDataUpdated " + group.IdToString() + " tag " + tag);
        OnSuccess(state, tag);
        // Without a group id there is no clan to report, yet the update succeeded, so listeners
        // still get the tag with a null clan and map.
        if (string.IsNullOrEmpty(group?.IdToString())) { OnUpdateClanSavedDataSuccessEvent?.Invoke(null, null, tag); return; }
        var (c, map) = SavedDataAnswer(group, state);
        OnUpdateClanSavedDataSuccessEvent?.Invoke(c, map, tag);
    }

    void OnClanSavedDataUpdateFailed(NBException e, string? tag) => Failed("OnClanSavedDataUpdateFailed", e, tag, OnUpdateClanSavedDataFailureEvent);

    void RegisterClanSavedDataHandlers(bool on)
    {
        // Each subscription needs its matching removal with the same method; subscribing twice
        // would handle each answer twice.
        if (on)
        {
            StorageHub.OnGroupStateRetrieved += OnClanSavedDataRetrievedEvent; StorageHub.OnGroupStateRetrievalFailed += OnClanSavedDataRetrievalFailed;
            StorageHub.OnGroupStateUpdated += OnClanSavedDataUpdated; StorageHub.OnGroupStateUpdateFailed += OnClanSavedDataUpdateFailed;
        }
        else
        {
            StorageHub.OnGroupStateRetrieved -= OnClanSavedDataRetrievedEvent; StorageHub.OnGroupStateRetrievalFailed -= OnClanSavedDataRetrievalFailed;
            StorageHub.OnGroupStateUpdated -= OnClanSavedDataUpdated; StorageHub.OnGroupStateUpdateFailed -= OnClanSavedDataUpdateFailed;
        }
    }
}

/*
 * Sends clan requests to the backend and turns the answers into changes of the player's clan
 * record and public events. A request method tests its conditions locally, builds the backend
 * objects and in most cases goes out through SendClan, which counts it. The answer arrives later
 * in a handler that RegisterClanHandlers has subscribed to ClanHub; it updates the state, settles
 * the request and then raises the event. InitializeClan adopts a backend clan and keeps the field
 * clan in step with player.clan. Joining an open clan chains three requests under one tag: the
 * join, the clan's details and its members.
 */
using System.Text.Json;
using Qorvanguard.Game.Backend;
using ClanHub = Qorvanguard.Game.Backend.Nimbrel.Events.Groups.Clan;
using GM = Qorvanguard.Game.Backend.Nimbrel.Groups.Manager;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The clan membership and administration requests and their answers. The client tests only what it knows (the
/// owner flag, privacy, the member list); the stand-in re-checks every role rule. The mark of an open clan's
/// join travels with the request's tag, so overlapping joins, details and member answers keep their own.
/// </summary>
public sealed partial class KX_AsyncMultiplayer
{
    /// <summary>
    /// These events are static, so a subscriber stays attached until it removes itself, even when
    /// the instance that raised them is gone.
    /// </summary>
    public static event Action<KX_ClanJoinRequests?, List<KX_ClanJoinRequest>?, string?>? OnClanListJoinRequestsSuccessEvent;
    public static event Action<int, string?, string?>? OnClanListJoinRequestsFailureEvent;
    public static event Action<KX_ClanJoinRequests?, List<KX_ClanJoinRequest>?, List<KX_ClanJoinRequest>?, string?>? OnClanRespondJoinRequestsSuccessEvent;
    public static event Action<int, string?, string?>? OnClanRespondJoinRequestsFailureEvent;

    /// <summary>
    /// Mirrors player.clan and is what several events hand out. Code that replaces or drops
    /// player.clan must change this field too, as InitializeClan and OnClanLeftOrDeleted do.
    /// </summary>
    KX_Clan? clan;
    /// <summary>
    /// clanList holds the last full listing and tempClans the last search, so neither overwrites
    /// the other. A new answer clears and refills the same list object, so a listener that keeps
    /// the reference sees its content change.
    /// </summary>
    List<KX_Clan>? clanList, tempClans;
    /// <summary>
    /// The backend objects of the last search, from which SendClanJoinRequest takes the clan as the
    /// service gave it.
    /// </summary>
    List<NBClan>? tempClans_nb;
    /// <summary>Tags of join answers for an open clan, with that clan's id: their details and members complete the join.</summary>
    readonly Dictionary<string, string> autoJoins = new(StringComparer.Ordinal);
    /// <summary>
    /// Says that an events-data update is out. It carries no tag: the next update answer for the
    /// player's clan, or the next update failure, consumes it and raises the matching events-data
    /// event.
    /// </summary>
    bool bUpdateClanExistingEvents;
    List<KX_ClanJoinRequest>? tempAcceptedRequests, tempRejectedRequests;
    /// <summary>
    /// Goes back to none when an ownership transfer fails and at logout, so a role chosen for one
    /// transfer does not reach the next.
    /// </summary>
    ClanRole oldOwnerNewRole;
    KX_ClanRoles? clanRoles;

    public List<KX_Clan>? Clans => clanList;
    public KX_Clan? CurrentClan => clan;

    /// <summary>Tests: the player's clan as a finished listing would leave it.</summary>
    internal void SetClanForTests(KX_Clan? c)
    {
        // Both places are set because InClan reads the player while the events hand out the field.
        // Without a player, the field alone changes.
        clan = c;
        if (player != null) player.clan = c;
    }
    public KX_ClanRoles? ClanRoles => clanRoles;

    bool PlayerExists => !string.IsNullOrEmpty(player?.userName);
    /// <summary>
    /// Comparing with true makes a missing player count as being in no clan, so a method that
    /// passed this test may use player! afterwards.
    /// </summary>
    bool InClan => player?.HasJoinedClan == true;
    bool MemberOf(NBClan? c) => c != null && player?.IsJoinedToClan(c.IdToString()) == true;
    /// <summary>
    /// Looks the user up by user name whatever the login type is; the clan updates use
    /// GetUser(loginType, userName) instead.
    /// </summary>
    NBUser? PlayerBackendUser => PlayerExists ? GetUser(KX_Login_Type.UserName, player!.userName) : null;

    /// <summary>
    /// A dictionary refuses a null key, so requests without a tag share one entry, and a later
    /// untagged join replaces the mark of an earlier one.
    /// </summary>
    static string AutoKey(string? tag) => tag ?? "";

    /// <summary>
    /// Counts and sends one request; a call the client library refuses before sending leaves the count as it was.
    /// False when nothing was sent, so no answer will come.
    /// </summary>
    bool SendClan(string? tag, Action call)
    {
        // A passed InitialCheck has already raised RequestCount, which is why the catch below
        // lowers it again. An exception of another kind goes on to the caller.
        if (!InitialCheck(tag, false)) return false;
        try { call(); }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            RequestCount--;
            Log("clan request refused: " + e.Message + " tag " + tag);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Adopts a backend clan as the player's clan: refreshes the record held for it or makes one. A clan adopted for
    /// the first time stamps the join time and fetches the clan's saved data once; the clan data map is kept only
    /// when it names this clan; the backend user ends with exactly this one clan among its groups.
    /// </summary>
    public void InitializeClan(NBClan? nbClan)
    {
        if (player == null || string.IsNullOrEmpty(player.userName) || nbClan == null) return;
        string id;
        // An id that cannot be turned into text ends the method before anything changes, so a bad
        // answer leaves the current clan in place.
        try { id = nbClan.IdToString(); }
        catch (FormatException) { return; }
        if (string.IsNullOrEmpty(id)) return;
        bool isNew = false;
        // The same clan is copied into the held record rather than replaced, so references to that
        // record stay valid. isNew stays false, so the join time is not stamped and the saved data
        // is not fetched again.
        if (player.clan is { } held && held.id == id) held.CopyFrom(nbClan);
        else
        {
            // The chat still belongs to the previous clan's channel, so it is dropped before the
            // record is replaced.
            if (player.clan != null) DisconnectChatServer();
            player.clan = KX_Clan.Create(nbClan);
            isNew = true;
        }
        clan = player.clan;
        clanActivities = clan?.activities;
        // Create can answer null. By then player.clan, clan and clanActivities are all null
        // together, and the steps below would have no record to work on.
        if (clan == null) return;
        if (isNew)
        {
            // TimeInSeconds is the server clock rounded down to whole seconds; it is 0 until the
            // first time answer has arrived.
            player.recentClanJoinedTimestamp = TimeInSeconds;
            // A record made fresh has no cached shared data yet: fetch it once, as the player.
            if (clan.savedData is not { Count: > 0 } && player.CreateUser() is { } me) GetClanSavedData(clan, me, null, null);
        }
        // A clan without an owner gives false here, because the player's user name was tested to
        // be non-empty above.
        player.bIsClanOwner = clan.owner?.userName == player.userName;
        // Without an entry for the player himself the role he had before is kept.
        if (clan.you != null) player.clanRole = clan.you.clanRole;
        if (player.clanMiscData is { Count: > 0 } misc)
        {
            if (player.HasJoinedClan && misc.GetValueOrDefault("clan_id") is { Length: > 0 } miscClan && player.IsJoinedToClan(miscClan))
            {
                // NumberStyles.None accepts digits alone: "1500" becomes 1500, while "-1", "+5" or
                // " 1500" fail to parse and leave the activity time as it was.
                if (misc.GetValueOrDefault("clan_last_activity_timestamp") is { Length: > 0 } stamp &&
                    ulong.TryParse(stamp, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var last))
                {
                    // Assigns the record and the field together, so that both point to one
                    // activities object even when the clan came without one.
                    clanActivities = clan.activities ??= new KX_ClanActivities();
                    clanActivities.lastActivityTimeStamp = last;
                }
            }
            else misc.Clear();
        }
        if (currentPlayerUser != null && player.IsJoinedToClan(id))
        {
            currentPlayerUser.groups ??= [];
            // Looks for the first clan among the user's groups. With groups [clan A, group X] and
            // clan B adopted, A is removed and B appended, giving [X, B]; groups that are not
            // clans keep their order.
            int first = currentPlayerUser.groups.FindIndex(g => g is NBClan);
            // An entry with the same id stays as it is, old object included; OnClanUpdatedEvent is
            // where such an entry is swapped for a newer one.
            if (first >= 0 && currentPlayerUser.groups[first].IdToString() == id) return;
            if (first >= 0) currentPlayerUser.groups.RemoveAt(first);
            currentPlayerUser.groups.Add(nbClan);
        }
    }

    /// <summary>
    /// Works on the caller's own dictionary: missing keys are added to it, while values already
    /// there are kept because TryAdd does not overwrite. A null dictionary is passed on as null.
    /// </summary>
    static Dictionary<string, object?>? Completed(Dictionary<string, object?>? attribs)
    {
        if (attribs != null)
            foreach (var k in (string[])["customData", "extra", "existingEventsData"]) attribs.TryAdd(k, "");
        return KX_Clan.PopulateClanAttribs(attribs);
    }

    /// <summary>The flat attribute fields the service takes: group keys as they are, the "attributes" map's texts beside them.</summary>
    static List<KeyValuePair<string, object?>> Fields(Dictionary<string, object?> map)
    {
        // A list and not a map, so a nested key that equals an outer one is kept as a second entry
        // instead of replacing it or throwing.
        var list = new List<KeyValuePair<string, object?>>();
        foreach (var (k, v) in map)
        {
            // For example { name: N, attributes: { extra: E } } becomes the two entries name = N
            // and extra = E. An "attributes" value of another type is passed on under its own key.
            if (k == "attributes" && v is Dictionary<string, object?> nested) list.AddRange(nested);
            else list.Add(new(k, v));
        }
        return list;
    }

    // ---- membership ----

    public void CreateClan(string? uName, Dictionary<string, object?>? attribs, string? tag)
    {
        var map = Completed(attribs);
        // A failed condition returns silently: nothing is sent or counted and no failure event is
        // raised, so a caller must not wait for one. The other request methods treat their own
        // conditions the same way.
        if (map is not { Count: > 0 } || !IsLoginCreated || InClan || string.IsNullOrEmpty(uName) || GetUser(KX_Login_Type.UserName, uName) is not { } owner) return;
        SendClan(tag, () => GM.CreateClan(owner, Fields(map), tag));
    }

    public void GetClanInfo(string? clanId, string? tag)
    {
        // Also the second step of an open clan's join, where OnJoinClanRequestSuccessEvent calls
        // it with the join's tag.
        if (!IsLoginCreated || string.IsNullOrEmpty(clanId)) return;
        SendClan(tag, () => GM.GetClanDetails(clanId, tag));
    }

    public void ListClans(string? tag)
    {
        if (!IsLoginCreated) return;
        SendClan(tag, () => GM.ListClans(tag));
    }

    public void SearchClans(Dictionary<string, string>? queries, int? resultLimit, int startIndex, string? tag)
    {
        // Empty queries are refused before the default below is added, so that default cannot
        // become a search on its own.
        if (!IsLoginCreated || !PlayerExists || PlayerBackendUser == null || queries is not { Count: > 0 }) return;
        // Added to the caller's dictionary unless it already holds an "npc" entry, which then
        // wins.
        queries.TryAdd("npc", "False");
        SendClan(tag, () => GM.SearchClans(queries, startIndex, resultLimit, tag));
    }

    public void SendClanJoinRequest(KX_Clan? target, ClanRole role, string? inviteId, string? tag)
    {
        if (!IsLoginCreated || !PlayerExists || target is not { IsValid: true } || currentPlayerUser == null) return;
        // A player who is in a clan must leave it first, and a clan that takes members by
        // invitation needs an invite id.
        if (InClan || (target.privacy == ClanPrivacy.invite && string.IsNullOrEmpty(inviteId))) return;
        if (PlayerBackendUser is not { } me) return;
        // Takes the clan object the last search returned when the id matches; otherwise one is
        // built from the game's own record.
        var backend = tempClans_nb?.Find(c => c.IdToString() == target.id) ?? KX_Clan.Create(target);
        if (backend == null) return;
        // The role travels as the name of its enum value; none is sent as null, which means no
        // role is named.
        SendClan(tag, () => GM.JoinClan(backend, me, inviteId, role == ClanRole.none ? null : role.ToString(), tag));
    }

    public void LeaveClan(string? tag)
    {
        if (!IsLoginCreated || !InClan || PlayerBackendUser is not { } me || KX_Clan.Create(player!.clan) is not { } c) return;
        SendClan(tag, () => GM.LeaveClan(c, me, tag));
    }

    public void DeleteClan(string? uName, KX_Clan? target, bool bForced, string? tag)
    {
        // The test uses the owner flag that InitializeClan last set from the clan's owner.
        // Comparing with true also refuses when there is no player.
        if (!IsLoginCreated || target == null || player?.IsJoinedToClan(target.id) != true || !player.bIsClanOwner || string.IsNullOrEmpty(uName) ||
            GetUser(KX_Login_Type.UserName, uName) is not { } user || KX_Clan.Create(target) is not { } c) return;
        SendClan(tag, () => GM.DeleteClan(c, user, bForced, tag));
    }

    public void GetClanMembers(string? tag)
    {
        if (!IsLoginCreated || !PlayerExists || !InClan || KX_Clan.Create(player!.clan) is not { } c) return;
        SendClan(tag, () => GM.ListClanMembers(c, tag));
    }

    public void GetClanMembers(KX_Clan? target, string? tag)
    {
        // Membership is not required here, so any clan with an id can be listed;
        // OnClanMembersListSuccessEvent decides from the answered clan which record receives the
        // members.
        if (!IsLoginCreated || !PlayerExists || string.IsNullOrEmpty(target?.id) || KX_Clan.Create(target) is not { } c) return;
        SendClan(tag, () => GM.ListClanMembers(c, tag));
    }

    public void UpdateClan(Dictionary<string, object?>? attribs, string? tag) => UpdateClan(attribs, tag, counted: false);

    /// <summary>
    /// With counted true the caller has already raised RequestCount for this update, so each path
    /// that sends nothing lowers it again. With counted false the counting is left to SendClan.
    /// </summary>
    void UpdateClan(Dictionary<string, object?>? attribs, string? tag, bool counted)
    {
        var map = Completed(attribs);
        if (map is not { Count: > 0 } || !KX_ServerLayer.bEnabled || !IsLoginCreated || !InClan || GetUser(loginType, userName) is not { } user ||
            KX_Clan.Create(player!.clan) is not { } c)
        {
            if (counted) RequestCount--;
            return;
        }
        // Shared by both ways of sending. Fields(map) runs inside the call, so an
        // ArgumentException thrown while the fields are built is caught as well.
        void Call() => GM.UpdateClan(c, user, Fields(map), false, tag);
        if (counted)
        {
            // Going through SendClan here would run InitialCheck again and count one update twice.
            try { Call(); }
            catch (ArgumentException) { RequestCount--; }
        }
        else SendClan(tag, Call);
    }

    public void UpdateClanExistingEventsData(string? tag)
    {
        // InitialCheck stands last because it counts the request: the conditions before it can
        // fail without any repair, while each return after it has to lower RequestCount.
        if (loginType == KX_Login_Type.None || string.IsNullOrEmpty(userName) || currentPlayerUser == null || !InClan || !InitialCheck(tag, false)) return;
        if (player!.clan!.existingEventsData is not { } events)
        {
            RequestCount--;
            return;
        }
        // The shared entry alone: padded with the other attributes the update would be a leader's change, which the
        // server refuses from a plain member.
        if (!KX_ServerLayer.bEnabled || GetUser(loginType, userName) is not { } user || KX_Clan.Create(player.clan) is not { } c)
        {
            RequestCount--;
            return;
        }
        // Marked only once the update goes out: a mark left by an update never sent would make the next plain
        // update's answer announce the events data.
        bUpdateClanExistingEvents = true;
        // The whole events object is sent as one JSON text under a single key, so the update
        // replaces that entry as a unit.
        try { GM.UpdateClan(c, user, [new("existingEventsData", JsonSerializer.Serialize(events))], false, tag); }
        catch (ArgumentException)
        {
            // No answer will come for a refused call, so both the mark and the count are taken
            // back here.
            bUpdateClanExistingEvents = false;
            RequestCount--;
        }
    }

    public void PostClanMessage(Dictionary<string, object?>? msgData, string? tag)
    {
        if (!IsLoginCreated || !PlayerExists || !InClan || PlayerBackendUser is not { } me || msgData is not { Count: > 0 } || KX_Clan.Create(player!.clan) is not { } c) return;
        SendClan(tag, () => GM.PostClanMessage(c, me, msgData, tag));
    }

    // ---- answers ----

    void OnClanCreatedSuccessEvent(NBUser owner, NBClan created, string? tag)
    {
        Log("OnClanCreatedSuccessEvent " + created.IdToString() + " tag " + tag);
        // The clan is adopted when its owner is the local player; for another owner the request is
        // settled and announced without touching the player's record.
        if (PlayerExists && owner.attribs.GetValueOrDefault("username") == player!.userName)
        {
            InitializeClan(created);
            // InitializeClan stamps the join time for a new record alone; stamping here covers a
            // record that was already held as well.
            player.recentClanJoinedTimestamp = TimeInSeconds;
            if (player.clan is { owner: { } o } record)
            {
                player.bIsClanOwner = o.userName == player.userName;
                var ownerUser = o.GetNBUser();
                /// <summary>
                /// The founder is added before the role is read back from record.you, so that the
                /// role comes from the completed member list.
                /// </summary>
                record.AddMember(ownerUser, player.bIsClanOwner ? ClanRole.owner : o.clanRole);
                if (record.you != null) player.clanRole = record.you.clanRole;
                KX_ServerLayer.InitInventory(currentPlayerUser);
                // A catalogue the login could not fetch is asked again (counted, as its answer is).
                if (KX_ServerLayer.NB_globalInventory!.Items.Count == 0) LoadGlobalInventory(null);
                if (record.profileScores != null) ResetClanScores();
            }
        }
        // The request is settled before the events are raised, so a listener that sends a new
        // request from its handler does so after this one has been closed.
        OnSuccess(clan, tag);
        if (InClan)
        {
            StartPollIfFeedEmpty();
            // The founder's lines go over the clan's channel from now on, not from the next start.
            ReconnectChatIfClan();
            // Raised before the creation event, so listeners learn of the new membership first.
            OnPlayerJoinedClanEvent?.Invoke(player!.clan!.name, player.clan.id);
        }
        OnCreateClanSuccessEvent?.Invoke(player?.clan, tag);
    }

    /// <summary>
    /// A new clan's scores start at zero, written in the creator's name (his user name is the tag). The reset goes
    /// through the counted, one-at-a-time score updates, so a contribution sent right after the creation lands after it.
    /// </summary>
    void ResetClanScores()
    {
        // Five named scores plus x1 to x15 from the loop below make 20 entries. Level and rank are
        // whole-number texts, the others decimal ones.
        var zero = new Dictionary<string, string>(StringComparer.Ordinal) { ["level"] = "0", ["rank"] = "0", ["xp"] = "0.0", ["hp"] = "0.0", ["rp"] = "0.0" };
        for (int i = 1; i <= 15; i++) zero["x" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = "0.0";
        UpdateClanProfileScores(userName, zero, null, null);
    }

    void OnClanCreationFailedEvent(NBException e, string? tag)
    {
        Log("OnClanCreationFailedEvent " + e.Message + " tag " + tag);
        Fail(e, tag);
        OnCreateClanFailureEvent?.Invoke(e.err_code, e.err_str, e.extra_data, tag);
    }

    void OnClanDetailsSuccessEvent(NBClan answer, string? tag)
    {
        Log("OnClanDetailsSuccessEvent " + answer.IdToString() + " tag " + tag);
        // The mark counts if the answered clan is the one that was joined; details of another clan
        // asked under the same tag are not taken for the join.
        bool autoJoin = autoJoins.TryGetValue(AutoKey(tag), out var joining) && joining == answer.IdToString();
        KX_Clan? result;
        // Adopts the clan in two cases: it is already the player's own and gets refreshed, or it
        // completes an open join while he is in no clan. Any other clan is turned into a separate
        // record for display.
        if (IsLoginCreated && PlayerExists && (player!.clan?.id == answer.IdToString() || (autoJoin && !InClan)))
        {
            InitializeClan(answer);
            // The same tag is passed on and the mark stays in autoJoins, because CompleteAutoJoin
            // needs both when the members arrive.
            if (autoJoin) GetClanMembers(tag);
            // InitializeClan can return without adopting anything; the event then still gets a
            // record built from the answer.
            result = player.clan ?? KX_Clan.Create(answer);
        }
        else result = KX_Clan.Create(answer);
        OnSuccess(answer, tag);
        OnClanInfoSuccessEvent?.Invoke(result, tag);
    }

    void OnClanDetailsFailedEvent(NBException e, string? tag)
    {
        Log("OnClanDetailsFailedEvent " + e.Message + " tag " + tag);
        Fail(e, tag);
        // Remove answers true when the tag was marked, so a failed join raises the auto-join
        // failure as well as the details failure, and later use of the tag starts clean.
        if (autoJoins.Remove(AutoKey(tag))) OnClanAutoJoinedFailureEvent?.Invoke(e.err_code, e.err_str, tag);
        OnClanInfoFailureEvent?.Invoke(e.err_code, e.err_str, tag);
    }

    void OnClanListSuccessEvent(List<NBClan> clans, string? tag)
    {
        clanList ??= [];
        clanList.Clear();
        // A clan for which Create gives null is left out, so the list can be shorter than the
        // answer.
        foreach (var c in clans) if (KX_Clan.Create(c) is { } r) clanList.Add(r);
        OnSuccess(clans, tag);
        OnListClansSuccessEvent?.Invoke(clanList, tag);
    }

    void OnClanSearchSuccessEvent(List<NBClan> clans, long total, string? tag)
    {
        tempClans ??= [];
        tempClans_nb ??= [];
        tempClans.Clear();
        tempClans_nb.Clear();
        foreach (var c in clans)
        {
            // A clan without a game record is skipped here but still kept in tempClans_nb. The two
            // lists can therefore differ in length and must be matched by id, not by index.
            if (KX_Clan.Create(c) is { } r) tempClans.Add(r);
            tempClans_nb.Add(c);
        }
        OnSuccess(clans, tag);
        OnSearchClansSuccessEvent?.Invoke(tempClans, tag);
    }

    void OnJoinClanRequestSuccessEvent(NBUser user, NBClan joined, string? requestId, string? tag)
    {
        OnSuccess(joined, tag);
        // The membership arrives as text and is compared with the enum value's name. For any clan
        // that is not open the join goes no further here and a leftover mark for the tag is
        // removed.
        if (joined.membership == nameof(ClanPrivacy.open) && !InClan)
        {
            // Set before the details are asked, so that their answer finds the mark however soon
            // it comes.
            autoJoins[AutoKey(tag)] = joined.IdToString();
            if (player != null) player.recentClanJoinedTimestamp = TimeInSeconds;
            GetClanInfo(joined.IdToString(), tag);
        }
        else autoJoins.Remove(AutoKey(tag));
        // Raised while an open clan's details and members are still under way; the finished join
        // is announced by CompleteAutoJoin.
        OnClanJoinRequestSuccessEvent?.Invoke(KX_User.Create(user), KX_Clan.Create(joined), tag);
    }

    void OnClanLeftOrDeleted(NBUser user, NBClan left, string? tag, bool dissolved)
    {
        Log((dissolved ? "OnClanDeleteSuccessEvent " : "OnClanLeaveSuccessEvent ") + left.IdToString() + " tag " + tag);
        // The local record is dropped when the answer names the local player. The request is
        // settled and the leave or delete event raised in either case.
        if (IsLoginCreated && PlayerExists && user.attribs.GetValueOrDefault("username") == player!.userName)
        {
            if (player.clan != null)
            {
                // The clan channel goes with the clan: the chat is dropped before the record is.
                DisconnectChatServer();
                player.ClearClan();
                // The mirrors are cleared with the player's record; otherwise OnSuccess and later
                // events would hand out the clan he has left.
                clan = null;
                clanActivities = null;
            }
            // Name and id come from the answer, as the player's own record is gone by now.
            OnPlayerLeftClanEvent?.Invoke(left.name, left.IdToString());
        }
        OnSuccess(clan, tag);
        if (dissolved) OnDeleteClanSuccessEvent?.Invoke(left.name, left.IdToString(), tag);
        else OnLeaveClanSuccessEvent?.Invoke(tag);
    }

    void OnClanUpdatedEvent(NBUser user, NBClan updated, string? tag)
    {
        if (IsLoginCreated && PlayerExists && MemberOf(updated))
        {
            // Copied into the held record, so that references to it see the new values without
            // being replaced.
            player!.clan!.CopyFrom(updated);
            if (currentPlayerUser?.groups is { } groups)
            {
                // The backend user's group entry is swapped at its own position, so the order of
                // his groups does not change.
                int at = groups.FindIndex(g => g.IdToString() == updated.IdToString());
                if (at >= 0) groups[at] = updated;
            }
            if (bUpdateClanExistingEvents)
            {
                // Cleared before the event is raised, so a listener that starts another
                // events-data update can set the mark again without losing it.
                bUpdateClanExistingEvents = false;
                OnUpdateClanExistingEventsDataSuccessEvent?.Invoke(player.clan.existingEventsData, tag);
            }
        }
        OnSuccess(clan, tag);
        OnClanUpdateSuccessEvent?.Invoke(clan, tag);
    }

    void OnClanUpdateFailedEvent(NBException e, string? tag)
    {
        Log("OnClanUpdateFailed " + e.Message + " tag " + tag);
        Fail(e, tag);
        if (bUpdateClanExistingEvents)
        {
            // Cleared first for the same reason as in OnClanUpdatedEvent. The general update
            // failure is raised afterwards too, so a failed events-data update gives two events.
            bUpdateClanExistingEvents = false;
            OnUpdateClanExistingEventsDataFailureEvent?.Invoke(e.err_code, e.err_str, tag);
        }
        OnClanUpdateFailureEvent?.Invoke(e.err_code, e.err_str, e.extra_data, tag);
    }

    void OnClanMembersListSuccessEvent(NBClan listed, Dictionary<NBUser, string?> users, string? tag)
    {
        KX_Clan? shown;
        if (IsLoginCreated && MemberOf(listed))
        {
            // The members go into the player's record first and his role is then read from it, so
            // that a role changed on the server shows up with the listing.
            player!.clan!.CopyMembersFrom(users);
            if (player.clan.you != null) player.clanRole = player.clan.you.clanRole;
            shown = player.clan;
            // New member records: their online marks come from the clan channel.
            if (KX_ServerLayer.bEnableChat) chatHandler?.RefreshChannelUsers(player.clan.chatChannel);
        }
        else
        {
            // For another clan the record of the last search is preferred, so the members land on
            // the object that search listeners already hold; otherwise a fresh record is made.
            shown = tempClans?.Find(c => c.id == listed.IdToString()) ?? KX_Clan.Create(listed);
            shown?.CopyMembersFrom(users);
        }
        OnSuccess(users, tag);
        // Runs after the members are copied, so listeners of the join event find the member list
        // filled.
        CompleteAutoJoin(tag, null);
        OnClanListMembersSuccessEvent?.Invoke(shown, shown?.members, tag);
        ReconnectDroppedChat();
    }

    /// <summary>A member listing, answered or failed, picks up a clan player's dropped chat.</summary>
    void ReconnectDroppedChat()
    {
        // Acts on a chat handler that exists but has lost its connection; a missing handler is
        // left alone.
        if (KX_ServerLayer.bEnableChat && PlayerExists && InClan && chatHandler is { IsConnected: false } chat) chat.ReConnectChat();
    }

    /// <summary>Announces an open clan's join once its members are in (or their listing failed while the record was made).</summary>
    void CompleteAutoJoin(string? tag, NBException? failed)
    {
        // Remove both tests and clears the mark, so one join is announced once and an ordinary
        // member listing ends here.
        if (!autoJoins.Remove(AutoKey(tag))) return;
        // Being in the clan decides, not the listing: if the record was made and the members
        // failed to load, the join still counts as a success.
        if (InClan)
        {
            StartPollIfFeedEmpty();
            ReconnectChatIfClan();
            OnPlayerJoinedClanEvent?.Invoke(player!.clan!.name, player.clan.id);
            OnClanAutoJoinedSuccessEvent?.Invoke(clan, tag);
        }
        else if (failed != null) OnClanAutoJoinedFailureEvent?.Invoke(failed.err_code, failed.err_str, tag);
    }

    void OnClanMembersListFailedEvent(NBException e, string? tag)
    {
        Log("OnClanMembersListFailedEvent " + e.Message + " tag " + tag);
        Fail(e, tag);
        // Done after Fail has settled the request and before the listing failure is raised, so the
        // outcome of a join is known first.
        CompleteAutoJoin(tag, e);
        OnClanListMembersFailureEvent?.Invoke(e.err_code, e.err_str, tag);
        ReconnectDroppedChat();
    }

    void OnClanMsgSuccessEvent(NBUser user, NBClan c, string? tag)
    {
        OnSuccess(null, tag);
        OnClanPostMsgSuccessEvent?.Invoke(tag);
    }

    // ---- wiring ----

    void OnClanJoinFailedEvent(NBException e, string? tag) => Failed("OnClanJoinRequestFailedEvent", e, tag, OnClanJoinRequestFailureEvent);
    /// <summary>
    /// Leave and delete share one handler, and the last argument tells it which event to raise. The
    /// wrappers are named methods, so RegisterClanHandlers can remove exactly what it added.
    /// </summary>
    void OnClanLeftEvent(NBUser u, NBClan c, string? tag) => OnClanLeftOrDeleted(u, c, tag, false);
    void OnClanDeletedEvent(NBUser u, NBClan c, bool forced, string? tag) => OnClanLeftOrDeleted(u, c, tag, true);
    void OnClanLeaveFailedEvent(NBException e, string? tag) => Failed("OnClanLeaveFailedEvent", e, tag, OnLeaveClanFailureEvent);
    void OnClanDeleteFailedEvent(NBException e, string? tag) => Failed("OnClanDeleteFailedEvent", e, tag, OnDeleteClanFailureEvent);
    void OnClanListFailedEvent(NBException e, string? tag) => Failed("OnClanListFailedEvent", e, tag, OnListClansFailureEvent);
    void OnClanSearchFailedEvent(NBException e, string? tag) => Failed("OnClanSearchFailedEvent", e, tag, OnSearchClansFailureEvent);
    void OnClanMsgFailedEvent(NBException e, string? tag) => Failed("OnClanMsgFailedEvent", e, tag, OnClanPostMsgFailureEvent);
    void OnClanJoinRequestsUpdateFailedEvent(NBException e, string? tag) => Failed("OnClanJoinRequestsUpdateFailedEvent", e, tag, OnClanRespondJoinRequestsFailureEvent);
    void OnClanMemberRemovedFailedEvent(NBException e, string? tag) => Failed("OnClanMemberRemovedFailedEvent", e, tag, OnRemoveClanMemberFailureEvent);
    void OnClanOwnershipTransferredFailedEvent(NBException e, string? tag)
    {
        // The transfer did not happen, so the role kept for the old owner is dropped before
        // listeners hear of the failure.
        oldOwnerNewRole = ClanRole.none;
        Failed("OnClanOwnershipTranferredFailedEvent", e, tag, OnClanTransferOwnershipFailureEvent);
    }
    /// <summary>
    /// Promotion and demotion meet in OnClanRoleChanged; the last argument is true for a promotion
    /// and false for a demotion.
    /// </summary>
    void OnClanPromotionSucceededEvent(NBClan c, NBUser u, string role, string? tag) => OnClanRoleChanged(c, u, role, tag, true);
    void OnClanDemotionSucceededEvent(NBClan c, NBUser u, string role, string? tag) => OnClanRoleChanged(c, u, role, tag, false);
    void OnClanPromotionFailedEvent(NBException e, string? tag) => Failed("OnClanPromotionFailed", e, tag, OnClanPromotionFailureEvent);
    void OnClanDemotionFailedEvent(NBException e, string? tag) => Failed("OnClanDemotionFailed", e, tag, OnClanDemotionFailureEvent);
    /// <summary>
    /// A failed role listing is logged and settled here, without an event of its own.
    /// </summary>
    void OnClanRoleListFailedEvent(NBException e, string? tag)
    {
        Log("OnClanRoleListFailed " + e.Message + " tag " + tag);
        Fail(e, tag);
    }

    /// <summary>
    /// Calls must alternate between true and false: registering twice would run the handlers twice
    /// for one answer and settle its request twice. While registered, the hub's static events keep
    /// this instance alive.
    /// </summary>
    void RegisterClanHandlers(bool on)
    {
        if (on)
        {
            RegisterClanLockHandlers(true);
            RegisterClanScoreHandlers(true);
            RegisterClanSavedDataHandlers(true);
            RegisterClanFeedHandlers(true);
            ClanHub.OnClanCreated += OnClanCreatedSuccessEvent; ClanHub.OnClanCreationFailed += OnClanCreationFailedEvent;
            ClanHub.OnClanDetailsRetrieved += OnClanDetailsSuccessEvent; ClanHub.OnClanDetailsFailed += OnClanDetailsFailedEvent;
            ClanHub.OnClanListRetrieved += OnClanListSuccessEvent; ClanHub.OnClanListFailed += OnClanListFailedEvent;
            ClanHub.OnClanSearchCompleted += OnClanSearchSuccessEvent; ClanHub.OnClanSearchFailed += OnClanSearchFailedEvent;
            ClanHub.OnClanJoined += OnJoinClanRequestSuccessEvent; ClanHub.OnClanJoinFailed += OnClanJoinFailedEvent;
            ClanHub.OnClanLeft += OnClanLeftEvent; ClanHub.OnClanLeaveFailed += OnClanLeaveFailedEvent;
            ClanHub.OnClanDeleted += OnClanDeletedEvent; ClanHub.OnClanDeletionFailed += OnClanDeleteFailedEvent;
            ClanHub.OnClanUpdated += OnClanUpdatedEvent; ClanHub.OnClanUpdateFailed += OnClanUpdateFailedEvent;
            ClanHub.OnClanMemberListRetrieved += OnClanMembersListSuccessEvent; ClanHub.OnClanMemberListFailed += OnClanMembersListFailedEvent;
            ClanHub.OnClanMsgPosted += OnClanMsgSuccessEvent; ClanHub.OnClanMsgPostFailed += OnClanMsgFailedEvent;
            ClanHub.OnClanMembershipRequestsRetrieved += OnListJoinClanRequestSuccessEvent; ClanHub.OnClanMembershipReqListingFailed += OnListClanJoinRequestFailedEvent;
            ClanHub.OnClanMembershipsUpdated += OnClanJoinRequestsUpdateSuccessEvent; ClanHub.OnClanMembershipUpdateFailed += OnClanJoinRequestsUpdateFailedEvent;
            ClanHub.OnClanMemberRemoved += OnClanMemberRemovedSuccessEvent; ClanHub.OnClanMemberRemovalFailed += OnClanMemberRemovedFailedEvent;
            ClanHub.OnClanOwnershipTransferred += OnClanOwnershipTransferredSuccessEvent; ClanHub.OnClanOwnershipTransferFailed += OnClanOwnershipTransferredFailedEvent;
            ClanHub.OnClanPromotionSucceeded += OnClanPromotionSucceededEvent; ClanHub.OnClanPromotionFailed += OnClanPromotionFailedEvent;
            ClanHub.OnClanDemotionSucceeded += OnClanDemotionSucceededEvent; ClanHub.OnClanDemotionFailed += OnClanDemotionFailedEvent;
            ClanHub.OnClanRolesRetrieved += OnClanRolesRetrievedEvent; ClanHub.OnClanRoleListFailed += OnClanRoleListFailedEvent;
        }
        else
        {
            // This branch mirrors the one above. An event added there needs its removal here, or
            // its handler would go on receiving answers after unregistering.
            RegisterClanLockHandlers(false);
            RegisterClanScoreHandlers(false);
            RegisterClanSavedDataHandlers(false);
            RegisterClanFeedHandlers(false);
            ClanHub.OnClanCreated -= OnClanCreatedSuccessEvent; ClanHub.OnClanCreationFailed -= OnClanCreationFailedEvent;
            ClanHub.OnClanDetailsRetrieved -= OnClanDetailsSuccessEvent; ClanHub.OnClanDetailsFailed -= OnClanDetailsFailedEvent;
            ClanHub.OnClanListRetrieved -= OnClanListSuccessEvent; ClanHub.OnClanListFailed -= OnClanListFailedEvent;
            ClanHub.OnClanSearchCompleted -= OnClanSearchSuccessEvent; ClanHub.OnClanSearchFailed -= OnClanSearchFailedEvent;
            ClanHub.OnClanJoined -= OnJoinClanRequestSuccessEvent; ClanHub.OnClanJoinFailed -= OnClanJoinFailedEvent;
            ClanHub.OnClanLeft -= OnClanLeftEvent; ClanHub.OnClanLeaveFailed -= OnClanLeaveFailedEvent;
            ClanHub.OnClanDeleted -= OnClanDeletedEvent; ClanHub.OnClanDeletionFailed -= OnClanDeleteFailedEvent;
            ClanHub.OnClanUpdated -= OnClanUpdatedEvent; ClanHub.OnClanUpdateFailed -= OnClanUpdateFailedEvent;
            ClanHub.OnClanMemberListRetrieved -= OnClanMembersListSuccessEvent; ClanHub.OnClanMemberListFailed -= OnClanMembersListFailedEvent;
            ClanHub.OnClanMsgPosted -= OnClanMsgSuccessEvent; ClanHub.OnClanMsgPostFailed -= OnClanMsgFailedEvent;
            ClanHub.OnClanMembershipRequestsRetrieved -= OnListJoinClanRequestSuccessEvent; ClanHub.OnClanMembershipReqListingFailed -= OnListClanJoinRequestFailedEvent;
            ClanHub.OnClanMembershipsUpdated -= OnClanJoinRequestsUpdateSuccessEvent; ClanHub.OnClanMembershipUpdateFailed -= OnClanJoinRequestsUpdateFailedEvent;
            ClanHub.OnClanMemberRemoved -= OnClanMemberRemovedSuccessEvent; ClanHub.OnClanMemberRemovalFailed -= OnClanMemberRemovedFailedEvent;
            ClanHub.OnClanOwnershipTransferred -= OnClanOwnershipTransferredSuccessEvent; ClanHub.OnClanOwnershipTransferFailed -= OnClanOwnershipTransferredFailedEvent;
            ClanHub.OnClanPromotionSucceeded -= OnClanPromotionSucceededEvent; ClanHub.OnClanPromotionFailed -= OnClanPromotionFailedEvent;
            ClanHub.OnClanDemotionSucceeded -= OnClanDemotionSucceededEvent; ClanHub.OnClanDemotionFailed -= OnClanDemotionFailedEvent;
            ClanHub.OnClanRolesRetrieved -= OnClanRolesRetrievedEvent; ClanHub.OnClanRoleListFailed -= OnClanRoleListFailedEvent;
        }
    }

    /// <summary>Forgets the clan lists, marks and kept requests (logout).</summary>
    void ClearClanState()
    {
        // Clears this class's references alone; player.clan is not touched here.
        clan = null;
        clanActivities = null;
        // The lists are dropped rather than emptied, so a listener still holding one keeps its
        // content.
        clanList = tempClans = null;
        tempClans_nb = null;
        // Without this, an answer arriving after logout could match an old tag and be taken for a
        // join in the next session.
        autoJoins.Clear();
        bUpdateClanExistingEvents = false;
        tempAcceptedRequests?.Clear();
        tempRejectedRequests?.Clear();
        oldOwnerNewRole = ClanRole.none;
        // Emptied before being dropped, because the ClanRoles property may have handed this object
        // to others, who then see no roles of the old session.
        clanRoles?.Clear();
        clanRoles = null;
        scoreReads.Clear();
    }
}

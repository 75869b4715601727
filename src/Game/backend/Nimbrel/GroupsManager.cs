/*
 * Offers one static method per group operation and keeps no state of its own. Nearly every call
 * goes through a GroupCallRequest factory method followed by Execute; the clan activity feed and
 * post create their own request classes, and the next-page call goes to ClanActivityManager.
 * Arguments are forwarded without checks, so null or out-of-range values travel on to the request.
 * As the methods return nothing, a caller that needs the outcome must be subscribed to the hub
 * before calling.
 */
namespace Qorvanguard.Game.Backend.Nimbrel.Groups;

/// <summary>
/// The client's entry to the group service: every call builds one request and sends it, and returns at once. The
/// answer comes as an event of the clan or faction hub with the caller's tag. The client names only the actor; the
/// service decides what that actor may do.
/// </summary>
public static class Manager
{
    // ---- factions ----
    public static void ListFactions(string? TAG) => GroupCallRequest.FactionList(TAG).Execute();
    public static void GetFactionDetails(NBFaction faction, string? TAG) => GroupCallRequest.FactionDetails(faction, TAG).Execute();
    /// <summary>
    /// Wraps the id in a new NBFaction and joins the overload above, so both forms send the same
    /// request. A null id is not stopped here.
    /// </summary>
    public static void GetFactionDetails(string? faction_id, string? TAG) => GetFactionDetails(new NBFaction(faction_id), TAG);
    /// <summary>
    /// The factory takes the user before the faction, the reverse of this signature; the differing
    /// types let the compiler catch a mix-up.
    /// </summary>
    public static void JoinFaction(NBFaction faction, NBUser user, string? TAG) => GroupCallRequest.FactionJoin(user, faction, TAG).Execute();
    public static void LeaveFaction(NBFaction faction, NBUser user, string? TAG) => GroupCallRequest.FactionLeave(user, faction, TAG).Execute();
    /// <summary>
    /// Start and limit are unsigned, so a negative number has to be dealt with before the call; a
    /// cast of -1 would become 4294967295 in an unchecked context.
    /// </summary>
    public static void FetchFactionActivities(NBFaction faction, uint start, uint limit, string? TAG) =>
        GroupCallRequest.FactionActivityFeed(faction, start, limit, TAG).Execute();
    public static void PostFactionActivity(NBFaction faction, NBUser user, string activity_type, IList<NBActivityRecord.Scopes>? scopes,
        Dictionary<string, object?>? extra_data, string? TAG) => GroupCallRequest.FactionActivityPost(user, faction, activity_type, scopes, extra_data, TAG).Execute();
    public static void PostFactionMessage(NBFaction faction, NBUser user, Dictionary<string, object?>? msg, string? TAG) =>
        GroupCallRequest.FactionMessagePost(user, faction, msg, TAG).Execute();

    // ---- clans: lists and search ----
    public static void ListClans(string? TAG) => GroupCallRequest.ClanList(TAG).Execute();
    /// <summary>
    /// A null limit is forwarded as null and not replaced by a default here.
    /// </summary>
    public static void SearchClans(IEnumerable<KeyValuePair<string, string>>? queries, int start, int? limit, string? TAG) =>
        GroupCallRequest.ClanSearch(queries, start, limit, TAG).Execute();
    public static void ListClanInvites(NBUser user, string? TAG) => GroupCallRequest.ClanListInvites(user, TAG).Execute();
    /// <summary>
    /// The clan and the event type may both be null, while the user is required.
    /// </summary>
    public static void FetchUserTrail(NBUser user, NBClan? clan, string? evt_type, ulong start, ulong limit, string? TAG) =>
        GroupCallRequest.ClanTrail(user, clan, evt_type, start, limit, TAG).Execute();

    // ---- clans: life ----
    public static void GetClanDetails(NBClan clan, string? TAG) => GroupCallRequest.ClanDetails(clan, TAG).Execute();
    /// <summary>
    /// Same route as the faction form: a new NBClan is built from the id alone, so it is not an
    /// instance the caller already holds.
    /// </summary>
    public static void GetClanDetails(string? clan_id, string? TAG) => GetClanDetails(new NBClan(clan_id), TAG);
    public static void CreateClan(NBUser owner, IEnumerable<KeyValuePair<string, object?>>? attributes, string? TAG) =>
        GroupCallRequest.NewClan(owner, attributes, TAG).Execute();
    /// <summary>
    /// The overwrite flag only travels with the request; nothing is merged or compared on this
    /// side.
    /// </summary>
    public static void UpdateClan(NBClan clan, NBUser user, IEnumerable<KeyValuePair<string, object?>>? new_attribs, bool force_overwrite_attribs, string? TAG) =>
        GroupCallRequest.ClanUpdate(clan, user, new_attribs, force_overwrite_attribs, TAG).Execute();
    /// <summary>
    /// Unlike the other clan changes, this accepts a null user, so a deletion can be requested
    /// without naming an actor.
    /// </summary>
    public static void DeleteClan(NBClan clan, NBUser? user, bool force, string? TAG) => GroupCallRequest.ClanDelete(clan, user, force, TAG).Execute();

    // ---- clans: membership ----
    public static void JoinClan(NBClan clan, NBUser user, string? invite_id, string? role, string? TAG) =>
        GroupCallRequest.ClanJoin(clan, user, invite_id, role, TAG).Execute();
    public static void LeaveClan(NBClan clan, NBUser user, string? TAG) => GroupCallRequest.ClanLeave(user, clan, TAG).Execute();
    public static void ListClanMembers(NBClan clan, string? TAG) => GroupCallRequest.ClanListMembers(clan, TAG).Execute();
    public static void SendClanInvites(NBClan clan, NBUser user, IList<Dictionary<string, string>>? invitees, string? TAG) =>
        GroupCallRequest.ClanInvites(clan, user, invitees, TAG).Execute();
    public static void ListClanMembershipRequests(NBClan clan, NBUser user, string? TAG) => GroupCallRequest.ClanListMemberships(user, clan, TAG).Execute();
    /// <summary>
    /// Acceptances and rejections go out in one request, with a single role for the accepted. The
    /// two lists have the same type, so swapping them compiles and would reverse the decisions.
    /// </summary>
    public static void UpdateClanMemberships(NBClan clan, NBUser user, string? accepted_role, IList<NBClanMembershipRequest>? accepted,
        IList<NBClanMembershipRequest>? rejected, string? TAG) => GroupCallRequest.ClanUpdateMemberships(clan, user, accepted_role, accepted, rejected, TAG).Execute();

    // ---- clans: administration ----
    public static void ListClanAdmins(NBClan clan, string? TAG) => GroupCallRequest.ClanListAdmins(clan, TAG).Execute();
    /// <summary>
    /// Adding maps to the factory method ClanUpdateAdmins, whose name does not say that it adds;
    /// removal has its own, ClanAdminsRemove.
    /// </summary>
    public static void AddClanAdmins(NBClan clan, NBUser user, IList<Dictionary<string, string>>? new_admins, string? TAG) =>
        GroupCallRequest.ClanUpdateAdmins(clan, user, new_admins, TAG).Execute();
    public static void RemoveClanAdmins(NBClan clan, NBUser user, IList<Dictionary<string, string>>? admins_to_remove, string? TAG) =>
        GroupCallRequest.ClanAdminsRemove(clan, user, admins_to_remove, TAG).Execute();
    /// <summary>
    /// The acting admin comes before the member being removed. Both are NBUser, so the compiler
    /// does not notice a swap.
    /// </summary>
    public static void RemoveClanMember(NBClan clan, NBUser admin, NBUser target_user, string? TAG) =>
        GroupCallRequest.ClanMemberRemoval(clan, admin, target_user, TAG).Execute();
    /// <summary>
    /// The caller precedes the new owner, again two values of one type. The role is the one meant
    /// for the old owner, not for the new one.
    /// </summary>
    public static void TransferClanOwnership(NBClan clan, NBUser caller, NBUser new_owner, string? old_owner_new_role, string? TAG) =>
        GroupCallRequest.ClanOwnershipTransfer(clan, caller, new_owner, old_owner_new_role, TAG).Execute();
    /// <summary>
    /// Promotion and demotion have identical signatures and each passes the target role along,
    /// without checking here that it is higher or lower than the present one.
    /// </summary>
    public static void PromoteMember(NBClan clan, NBUser caller, NBUser member, string? new_role, string? TAG) =>
        GroupCallRequest.ClanPromotion(clan, caller, member, new_role, TAG).Execute();
    public static void DemoteMember(NBClan clan, NBUser caller, NBUser member, string? new_role, string? TAG) =>
        GroupCallRequest.ClanDemotion(clan, caller, member, new_role, TAG).Execute();

    // ---- clans: configuration ----
    public static void ListAvailableClanPermissions(string? TAG) => GroupCallRequest.PermissionList(TAG).Execute();
    public static void ListAvailableClanRoles(string? TAG) => GroupCallRequest.RolesList(TAG).Execute();
    public static void ListClanConfigs(string? TAG) => GroupCallRequest.ConfigList(TAG).Execute();
    public static void ListConfigDetails(string? config_type, string? TAG) => GroupCallRequest.ConfigDetails(config_type, TAG).Execute();

    // ---- clans: activity and messages ----
    public static void PostClanMessage(NBClan clan, NBUser user, Dictionary<string, object?>? msg, string? TAG) =>
        GroupCallRequest.ClanMessagePost(user, clan, msg, TAG).Execute();
    /// <summary>
    /// Builds its request directly and not through GroupCallRequest, so a change made in that
    /// factory does not affect this call.
    /// </summary>
    public static void FetchClanActivities(NBClan clan, ulong since_ts, uint start, uint limit, string? TAG) =>
        new ClanActivityFeedRequest(clan, since_ts, start, limit, TAG).Execute();
    /// <summary>
    /// No clan, time or position is passed, so ClanActivityManager has to continue from what it
    /// already holds; the tag is the only thing a caller chooses.
    /// </summary>
    public static void FetchNextClanActivities(string? TAG) => ClanActivityManager.FetchNextActivities(TAG);
    /// <summary>
    /// The clan counterpart of PostFactionActivity takes the same kinds of arguments but has a
    /// request class of its own, so a change to one post path must be repeated in the other.
    /// </summary>
    public static void PostClanActivity(NBClan clan, NBUser user, string activity_type, IList<NBActivityRecord.Scopes>? scopes,
        Dictionary<string, object?>? extra_data, string? TAG) => new ClanActivityPostRequest(user, clan, activity_type, scopes, extra_data, TAG).Execute();
}

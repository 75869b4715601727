/*
 * Administers the player's own clan: join requests, removals, ownership transfer, role changes and
 * the list of roles. Each request checks the login and the local clan record, builds backend
 * objects from it and hands them to the groups manager; a failed check returns without raising an
 * event. The answer handlers then update that record, report through OnSuccess and raise the
 * facade's static events. Answers do not carry everything back, so the replied requests and the
 * old owner's new role wait in fields between request and answer.
 */
using Qorvanguard.Game.Backend;
using GM = Qorvanguard.Game.Backend.Nimbrel.Groups.Manager;

namespace Qorvanguard.Game.Online;

public partial class KX_AsyncMultiplayer
{
    // ---- administration ----

    public void GetClanJoinRequests(string? tag)
    {
        if (!IsLoginCreated || !PlayerExists || !InClan || PlayerBackendUser is not { } me || KX_Clan.Create(player!.clan) is not { } c) return;
        var requests = player.clan!.requests ??= new KX_ClanJoinRequests();
        // One listing at a time: the flag set below is cleared by the success handler and the
        // failure handler alike.
        if (requests.bIsBusy) return;
        if (!InitialCheck(tag, false)) return;
        // Set after InitialCheck passes, since a refused check sends nothing and no answer would
        // come to clear the flag.
        requests.bIsBusy = true;
        GM.ListClanMembershipRequests(c, me, tag);
    }

    public void RespondClanJoinRequests(ClanRole acceptedRole, List<KX_ClanJoinRequest>? accepted, List<KX_ClanJoinRequest>? rejected, string? tag)
    {
        // One of the two lists may be null, but not both; just the clan's owner gets past this
        // check.
        if (!IsLoginCreated || !InClan || !player!.bIsClanOwner || string.IsNullOrEmpty(player.userName) || (accepted == null && rejected == null) ||
            PlayerBackendUser is not { } me || KX_Clan.Create(player.clan) is not { } c) return;
        // Builds the backend's copies of the given requests and keeps the game's own objects for
        // the answer, which names just the failed ones.
        List<NBClanMembershipRequest>? Take(List<KX_ClanJoinRequest>? given, ref List<KX_ClanJoinRequest>? kept)
        {
            if (given is not { Count: > 0 }) return null;
            var backend = new List<NBClanMembershipRequest>();
            kept ??= [];
            kept.Clear();
            foreach (var r in given)
            {
                backend.Add(KX_ClanJoinRequest.Create(r));
                kept.Add(r);
            }
            // The caller's list is emptied, so a request cannot be answered twice from it; the
            // same objects live on in the kept list.
            given.Clear();
            return backend;
        }
        var acc = Take(accepted, ref tempAcceptedRequests);
        var rej = Take(rejected, ref tempRejectedRequests);
        // ClanRole.none goes out as null, not as the text "none".
        var role = tempAcceptedRequests is { Count: > 0 } && acceptedRole != ClanRole.none ? acceptedRole.ToString() : null;
        SendClan(tag, () => GM.UpdateClanMemberships(c, me, role, acc, rej, tag));
    }

    public void RemoveClanMember(string? uName, string? tag)
    {
        if (!IsLoginCreated || string.IsNullOrEmpty(uName) || !PlayerExists || !InClan || player!.clan!.GetMember(uName) is not { } member ||
            PlayerBackendUser is not { } me || KX_Clan.Create(player.clan) is not { } c) return;
        var target = member.GetNBUser();
        SendClan(tag, () => GM.RemoveClanMember(c, me, target, tag));
    }

    public void TransferClanOwnership(string? uName, ClanRole oldOwnerRole, string? tag)
    {
        if (!IsLoginCreated || !PlayerExists || string.IsNullOrEmpty(uName) || !InClan || player!.clan!.GetMember(uName) is not { } member || !player.bIsClanOwner ||
            PlayerBackendUser is not { } me || KX_Clan.Create(player.clan) is not { } c) return;
        var next = member.GetNBUser();
        // Remembered because the answer brings the two users but not the role the old owner takes;
        // the success handler applies it and resets it to none.
        oldOwnerNewRole = oldOwnerRole;
        SendClan(tag, () => GM.TransferClanOwnership(c, me, next, oldOwnerRole == ClanRole.none ? null : oldOwnerRole.ToString(), tag));
    }

    public void PromoteClanMember(string? uName, ClanRole newRole, string? tag) => ChangeMemberRole(uName, newRole, true, tag);

    public void DemoteClanMember(string? uName, ClanRole newRole, string? tag) => ChangeMemberRole(uName, newRole, false, tag);

    /// <summary>
    /// Promotion and demotion share their checks; the direction comes from the caller and is not
    /// compared with the member's present role. Asking for the role he already holds sends nothing.
    /// </summary>
    void ChangeMemberRole(string? uName, ClanRole newRole, bool promote, string? tag)
    {
        if (!IsLoginCreated || !PlayerExists || string.IsNullOrEmpty(uName) || !InClan || player!.clan!.GetMember(uName) is not { } member ||
            newRole == ClanRole.none || newRole == member.clanRole || PlayerBackendUser is not { } me || KX_Clan.Create(player.clan) is not { } c) return;
        var target = GetUser(KX_Login_Type.UserName, member.userName)!;
        SendClan(tag, () =>
        {
            if (promote) GM.PromoteMember(c, me, target, newRole.ToString(), tag);
            else GM.DemoteMember(c, me, target, newRole.ToString(), tag);
        });
    }

    public void FetchClanRoles(string? tag) => SendClan(tag, () => GM.ListAvailableClanRoles(tag));

    void OnListJoinClanRequestSuccessEvent(NBClan listed, List<NBClanMembershipRequest> requests, string? tag)
    {
        OnSuccess(requests, tag);
        // Stays null when the answer holds nobody but the player, and is empty when the others
        // were all known. With three requests, one the player's own, one known and one new, it
        // ends with one entry.
        List<KX_ClanJoinRequest>? added = null;
        if (IsLoginCreated && MemberOf(listed))
        {
            var list = player!.clan!.requests ??= new KX_ClanJoinRequests();
            foreach (var r in requests)
            {
                if (r.user?.attribs.GetValueOrDefault("username") == player.userName) continue;
                added ??= [];
                // A negative index means there is no entry to show, so it must not be used to read
                // the list.
                int at = list.AddRequest(r, out bool isNew);
                if (isNew && at >= 0) added.Add(list.requestList![at]);
            }
            // Clamped because a negative time cast to ulong would wrap to a huge value.
            list.lastTimeStamp = (ulong)Math.Max(0, TimeInSeconds);
        }
        // Any listing answer frees the listing, whichever clan it was for.
        if (player?.clan?.requests is { } own) own.bIsBusy = false;
        // Raised after the busy flag is cleared, so a listener can ask for the next listing
        // straight away.
        OnClanListJoinRequestsSuccessEvent?.Invoke(player?.clan?.requests, added, tag);
    }

    void OnListClanJoinRequestFailedEvent(NBException e, string? tag)
    {
        // Without this a failed listing would leave GetClanJoinRequests returning early from then
        // on.
        if (player?.clan?.requests is { } own) own.bIsBusy = false;
        Failed("OnListClanJoinRequestFailedEvent", e, tag, OnClanListJoinRequestsFailureEvent);
    }

    /// <summary>
    /// Settles the requests kept by RespondClanJoinRequests. If A and B were accepted and the
    /// answer lists B as failed, A ends accepted and replied, while B ends replied, failed and
    /// expired with acceptance taken back.
    /// </summary>
    void OnClanJoinRequestsUpdateSuccessEvent(NBUser user, NBClan answered, List<NBClanMembershipRequest> failed, string? tag)
    {
        if (IsLoginCreated && MemberOf(answered))
        {
            var list = player!.clan!.requests ??= new KX_ClanJoinRequests();
            void Mark(List<KX_ClanJoinRequest>? kept, bool accept, string what)
            {
                foreach (var r in kept ?? [])
                {
                    r.bAccepted = accept;
                    r.bReplied = true;
                    if (failed.Any(f => f.IdToString == r.id))
                    {
                        r.bAccepted = false;
                        r.bExpired = true;
                        r.bFailed = true;
                        r.expiresAt = 0;
                        Log(what + " Failed OnClanJoinRequest " + r.id + " tag " + tag);
                    }
                }
            }
            Mark(tempAcceptedRequests, true, "Accept");
            Mark(tempRejectedRequests, false, "Reject");
            list.Refresh();
        }
        OnSuccess(null, tag);
        // Listeners get the kept lists themselves, which the next reply clears and refills; one
        // that needs them longer must copy them.
        OnClanRespondJoinRequestsSuccessEvent?.Invoke(player?.clan?.requests, tempAcceptedRequests, tempRejectedRequests, tag);
        // The join and leave activities of the answered requests.
        if (InClan) FetchNextClanActivities(null);
    }

    void OnClanMemberRemovedSuccessEvent(NBClan c, NBUser admin, NBUser removed, string? tag)
    {
        Log("OnClanMemberRemovedSuccessEvent " + removed.attribs.GetValueOrDefault("username") + " tag " + tag);
        if (IsLoginCreated && PlayerExists && MemberOf(c))
        {
            // Members are looked up by user name, with the backend id standing in when the
            // attribute is missing.
            var gone = removed.attribs.GetValueOrDefault("username") ?? removed.id;
            // His donation requests go before the member list is fetched again.
            clanActivities?.RemoveGiftingActivities(gone, (ulong)Math.Max(0, TimeInSeconds));
            player!.clan!.RemoveMember(gone);
        }
        OnSuccess(c, tag);
        OnRemoveClanMemberSuccessEvent?.Invoke(KX_User.Create(removed), tag);
        if (InClan)
        {
            GetClanMembers(null);
            FetchNextClanActivities(null);
        }
    }

    /// <summary>
    /// Shows listeners the new owner: the clan record's own member when the player owned this clan,
    /// otherwise a user built from the answer. It is null if the record does not hold the new
    /// owner.
    /// </summary>
    void OnClanOwnershipTransferredSuccessEvent(NBClan c, NBUser previous, NBUser next, string? tag)
    {
        var shown = KX_User.Create(next);
        if (IsLoginCreated && player?.bIsClanOwner == true && MemberOf(c))
        {
            var record = player.clan!;
            shown = record.GetMember(next.attribs.GetValueOrDefault("username") ?? next.id);
            if (shown != null)
            {
                shown.clanRole = ClanRole.owner;
                // Ownership leaves the player here unless the new owner is himself, so later owner
                // checks refuse him without waiting for the member list.
                player.bIsClanOwner = shown.userName == player.userName;
            }
            if (record.GetMember(previous.attribs.GetValueOrDefault("username") ?? previous.id) is { } old) old.clanRole = oldOwnerNewRole;
            // Copied after both roles are written, so the player's own role matches his entry in
            // the record.
            if (record.you != null) player.clanRole = record.you.clanRole;
        }
        oldOwnerNewRole = ClanRole.none;
        OnSuccess(null, tag);
        OnClanTransferOwnershipSuccessEvent?.Invoke(shown, tag);
        if (InClan)
        {
            GetClanMembers(null);
            FetchNextClanActivities(null);
        }
    }

    void OnClanRoleChanged(NBClan c, NBUser user, string newRole, string? tag, bool promoted)
    {
        KX_User? member = null;
        if (IsLoginCreated && MemberOf(c))
        {
            member = player!.clan!.GetMember(user.attribs.GetValueOrDefault("username") ?? user.id);
            // A role name that does not parse leaves the member's role as it was; the event is
            // still raised.
            if (member != null && ClanNames.TryExact<ClanRole>(newRole, out var role)) member.clanRole = role;
            if (player.clan.you != null) player.clanRole = player.clan.you.clanRole;
        }
        OnSuccess(null, tag);
        if (promoted) OnClanPromotionSuccessEvent?.Invoke(member, tag);
        else OnClanDemotionSuccessEvent?.Invoke(member, tag);
        if (InClan) FetchNextClanActivities(null);
    }

    /// <summary>
    /// Merges the answer into the roles already held; a null or empty answer leaves them untouched.
    /// </summary>
    void OnClanRolesRetrievedEvent(List<NBClanRole>? roles, string? tag)
    {
        Log("OnClanRolesRetrieved " + (roles?.Count ?? 0) + " tag " + tag);
        if (roles is { Count: > 0 })
        {
            clanRoles ??= new KX_ClanRoles();
            foreach (var r in roles) clanRoles.AddRole(r);
        }
        OnSuccess(null, tag);
    }
}

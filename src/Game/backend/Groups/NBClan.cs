using GM = Qorvanguard.Game.Backend.Nimbrel.Groups.Manager;

namespace Qorvanguard.Game.Backend;

/// <summary>A clan: a group with member bounds, an owner and, when the local user belongs to it, that member's role.</summary>
public sealed class NBClan : NBUserGroup
{
    public ulong member_count, admin_count, min_member_count, max_member_count;
    public NBUser? owner;
    public NBUser? member;
    public NBClanRole member_role = new();

    public override string GroupType => "clan";

    public NBClan() { }

    public NBClan(string? clan_id)
    {
        if (string.IsNullOrEmpty(clan_id)) throw new ArgumentException("clan id cannot be null/empty");
        id = ParseId(clan_id);
    }

    public NBClan(string? clan_id, NBUser member) : this(clan_id) { this.member = member; }

    /// <summary>The user's own clan, before its clan object is applied, so that the member's role is read.</summary>
    public NBClan(NBUser member) { this.member = member; }

    public NBClan(Dictionary<string, object?> data) { update(data); }

    // ---- calls that pass to the group manager, this clan first ----

    public static void Create(NBUser owner, IEnumerable<KeyValuePair<string, object?>>? attributes, string? TAG) => GM.CreateClan(owner, attributes, TAG);
    public static void Search(IEnumerable<KeyValuePair<string, string>>? queries, int start, int? limit, string? TAG) => GM.SearchClans(queries, start, limit, TAG);
    public static void ListAvailablePermissions(string? TAG) => GM.ListAvailableClanPermissions(TAG);
    public static void ListClanConfigs(string? TAG) => GM.ListClanConfigs(TAG);
    public static void ListConfigDetails(string? config_type, string? TAG) => GM.ListConfigDetails(config_type, TAG);
    public static void ListAvailableRoles(string? TAG) => GM.ListAvailableClanRoles(TAG);
    public static void ListClanInvites(NBUser user, string? TAG) => GM.ListClanInvites(user, TAG);
    public static void FetchUserTrailForAllClans(NBUser user, string? evt_type, ulong start, ulong limit, string? TAG) => GM.FetchUserTrail(user, null, evt_type, start, limit, TAG);

    public void Join(NBUser user, string? invite_id, string? role, string? TAG) => GM.JoinClan(this, user, invite_id, role, TAG);
    public void Leave(NBUser user, string? TAG) => GM.LeaveClan(this, user, TAG);
    public void ListMembers(string? TAG) => GM.ListClanMembers(this, TAG);
    public void ListAdmins(string? TAG) => GM.ListClanAdmins(this, TAG);
    public void FetchActivities(ulong since_ts, uint start, uint limit, string? TAG) => GM.FetchClanActivities(this, since_ts, start, limit, TAG);
    public void PostActivity(NBUser user, string activity_type, IList<NBActivityRecord.Scopes>? scopes, Dictionary<string, object?>? extra_data, string? TAG) =>
        GM.PostClanActivity(this, user, activity_type, scopes, extra_data, TAG);
    public void PostMessage(NBUser user, Dictionary<string, object?>? msg, string? TAG) => GM.PostClanMessage(this, user, msg, TAG);
    public void Delete(NBUser user, bool force, string? TAG) => GM.DeleteClan(this, user, force, TAG);
    public void Update(NBUser user, IEnumerable<KeyValuePair<string, object?>>? new_attribs, bool force_overwrite_attribs, string? TAG) =>
        GM.UpdateClan(this, user, new_attribs, force_overwrite_attribs, TAG);
    public void AddAdmins(NBUser user, IList<Dictionary<string, string>>? new_admins, string? TAG) => GM.AddClanAdmins(this, user, new_admins, TAG);
    public void RemoveAdmins(NBUser user, IList<Dictionary<string, string>>? admins_to_remove, string? TAG) => GM.RemoveClanAdmins(this, user, admins_to_remove, TAG);
    public void ListMembershipRequests(NBUser user, string? TAG) => GM.ListClanMembershipRequests(this, user, TAG);
    public void UpdateMemberships(NBUser user, string? accepted_role, IList<NBClanMembershipRequest>? accepted, IList<NBClanMembershipRequest>? rejected, string? TAG) =>
        GM.UpdateClanMemberships(this, user, accepted_role, accepted, rejected, TAG);
    public void SendInvites(NBUser user, IList<Dictionary<string, string>>? invitees, string? TAG) => GM.SendClanInvites(this, user, invitees, TAG);
    public void RemoveMember(NBUser member_to_remove, string? TAG) => GM.RemoveClanMember(this, LoggedIn(), member_to_remove, TAG);
    public void TransferOwnership(NBUser new_owner, string? old_owner_new_role, string? TAG) => GM.TransferClanOwnership(this, LoggedIn(), new_owner, old_owner_new_role, TAG);
    public void PromoteMember(NBUser member, string? new_role, string? TAG) => GM.PromoteMember(this, LoggedIn(), member, new_role, TAG);
    public void DemoteMember(NBUser member, string? new_role, string? TAG) => GM.DemoteMember(this, LoggedIn(), member, new_role, TAG);
    public void FetchUserTrail(NBUser user, string? evt_type, ulong start, ulong limit, string? TAG) => GM.FetchUserTrail(user, this, evt_type, start, limit, TAG);

    static NBUser LoggedIn() => NBManager.User ?? throw new InvalidOperationException("No user is logged in");

    protected override void Check(Dictionary<string, object?> data)
    {
        base.Check(data);
        foreach (var key in (string[])["member_count", "admin_count", "min_member_count", "max_member_count"])
            if (data.ContainsKey(key)) Count(data, key);
        if (data.TryGetValue("owner", out var o) && o is not (null or Dictionary<string, object?>)) throw new FormatException("The clan's \"owner\" is not an object");
        if (data.TryGetValue("owner", out o) && o is Dictionary<string, object?> od && od.TryGetValue("attribs", out var at) && at is not (null or Dictionary<string, object?>))
            throw new FormatException("The owner's \"attribs\" is not an object");
        if (member != null && data.TryGetValue("role", out var r) && r != null)
        {
            if (r is not Dictionary<string, object?> role) throw new FormatException("The clan's \"role\" is not an object");
            NBClanRole.Read(role);
        }
    }

    protected override void Apply(Dictionary<string, object?> data)
    {
        base.Apply(data);
        if (data.ContainsKey("member_count")) member_count = Count(data, "member_count");
        if (data.ContainsKey("admin_count")) admin_count = Count(data, "admin_count");
        if (data.ContainsKey("min_member_count")) min_member_count = Count(data, "min_member_count");
        if (data.ContainsKey("max_member_count")) max_member_count = Count(data, "max_member_count");
        if (data.Map("owner") is { } o)
        {
            var next = new NBUser();
            next.update_attribs(o);
            // Every flag is set, false included: an owner object never leaves one unknown.
            next.ReadFlags(o);
            next.is_bot ??= false;
            next.deleted ??= false;
            next.locked ??= false;
            owner = next;
        }
        if (member != null && data.Map("role") is { } role) member_role = NBClanRole.Read(role);
    }
}

/// <summary>A clan role, copied by value: its name, description, permission names and conditions.</summary>
public record struct NBClanRole(string name, string description, List<string>? perms, Dictionary<string, string>? conditions)
{
    public NBClanRole() : this("", "", [], new(StringComparer.Ordinal)) { }

    /// <summary>Reads a role object; "name", "description", "perms" and "conditions" are all required.</summary>
    public static NBClanRole Read(Dictionary<string, object?> role)
    {
        var name = role.Text("name") ?? throw new FormatException("The role has no text \"name\"");
        var description = role.Text("description") ?? throw new FormatException("The role has no text \"description\"");
        var perms = role.List("perms") ?? throw new FormatException("The role has no list \"perms\"");
        var conditions = role.Map("conditions") ?? throw new FormatException("The role has no object \"conditions\"");
        var result = new NBClanRole(name, description, [], new(StringComparer.Ordinal));
        Fill(result, perms, conditions);
        return result;
    }

    /// <summary>A role of the service's role list: "perms" and "conditions" may be missing, and the role then has none.</summary>
    public static NBClanRole ReadListed(Dictionary<string, object?> role)
    {
        var name = role.Text("name") ?? throw new FormatException("The role has no text \"name\"");
        var description = role.Text("description") ?? throw new FormatException("The role has no text \"description\"");
        var perms = role.List("perms");
        var conditions = role.Map("conditions");
        var result = new NBClanRole(name, description, perms == null ? null : [], conditions == null ? null : new(StringComparer.Ordinal));
        Fill(result, perms, conditions);
        return result;
    }

    static void Fill(NBClanRole result, List<object?>? perms, Dictionary<string, object?>? conditions)
    {
        foreach (var p in perms ?? []) result.perms!.Add(p as string ?? throw new FormatException("A role permission is not text"));
        foreach (var (k, v) in conditions ?? []) result.conditions![k] = v as string ?? throw new FormatException("The role condition \"" + k + "\" is not text");
    }
}

/// <summary>A pending request to join a clan.</summary>
public record struct NBClanMembershipRequest(Guid request_id, NBUser? user, DateTime? expiry_time, bool failed, Dictionary<string, object?>? extra_data)
{
    public readonly string IdToString => request_id.ToString(NBManager.GUID_FORMAT_STRING);
}

/// <summary>An invitation to a group that a user has received.</summary>
public record struct NBGroupInvite(Guid id, DateTime sent_time, DateTime? expiry_time, NBUserGroup? group, string? role);

/// <summary>One configuration of a group type.</summary>
public record struct NBGroupConfig(string group_type, string config_type, List<Dictionary<string, object?>> config_data);

/// <summary>One event of a user's group history.</summary>
public sealed class NBGroupTrailRecord
{
    public Guid group_id;
    public string group_type = "";
    public NBUser? actor;
    public string event_name = "";
    public DateTime event_time;
    public Dictionary<string, object?>? event_data;
}

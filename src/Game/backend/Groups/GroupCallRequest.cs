using System.Globalization;
using System.Text.Json;
using Qorvanguard.Engine;
using ClanHub = Qorvanguard.Game.Backend.Nimbrel.Events.Groups.Clan;

namespace Qorvanguard.Game.Backend;

/// <summary>
/// One clan or faction operation: its method, path and fields, the checks that stop it before anything is sent, and the reader
/// that turns its reply into the arguments of its success event. Each operation has its own factory, named after it.
/// Field checks throw to the caller; an address check raises the operation's failure event with its tag, so a caller
/// waiting on that tag always gets an answer.
/// </summary>
public sealed partial class GroupCallRequest : DeferredFieldsRequest
{
    public readonly string operation;
    readonly string path;
    readonly string ok, failed;
    readonly Func<Dictionary<string, object?>, object?[]> read;
    readonly Action<string?, object?[]> raise;
    Action? fieldCheck;
    Func<string?>? addressCheck;

    GroupCallRequest(string operation, REQ_TYPE verb, string path, string ok, string failed, Func<Dictionary<string, object?>, object?[]> read, string? TAG,
        Action<string?, object?[]>? raise = null) : base(verb, path, TAG)
    {
        this.raise = raise ?? ClanHub.RaiseEvent;
        this.operation = operation;
        this.path = path;
        this.ok = ok;
        this.failed = failed;
        this.read = read;
    }

    public override string GetURL() => path;

    protected override void CheckFields() => fieldCheck?.Invoke();

    public override void Execute()
    {
        BuildFields();
        if (addressCheck?.Invoke() is { } problem)
        {
            EngineLog.Error(operation + ": " + problem);
            raise(failed, [new NBException(NBException.SERVER_ERROR, "E_INVALID_ARGUMENT", problem, null, this), TAG]);
            return;
        }
        base.Execute();
    }

    public override bool ProcessResponse(string? output)
    {
        new GroupCallResponse(this).Parse(output);
        return true;
    }

    /// <summary>Reads the reply and raises the one event of the operation; a success reply it cannot read is the failure event (-20).</summary>
    public sealed class GroupCallResponse(GroupCallRequest of) : BaseResponse(of)
    {
        public override void Parse(string? output)
        {
            if (!ParseOrFail(output, of.raise, of.failed)) return;
            object?[] args;
            try { args = of.read(raw_data!); }
            catch (Exception e) when (e is FormatException or InvalidCastException or KeyNotFoundException or OverflowException)
            {
                EngineLog.Warning(of.operation + " reply unreadable: " + e.Message);
                RaiseInvalid(of.raise, of.failed);
                return;
            }
            of.raise(of.ok, [.. args, of.TAG]);
        }
    }

    // ---- shared pieces ----

    static string Seg(string? s) => NBUrl.EscapeSegment(s);
    static string Clan(NBClan clan) => "groups/clan/" + clan.IdToString();
    static string Decimal(long n) => n.ToString(CultureInfo.InvariantCulture);

    static object?[] Nothing(Dictionary<string, object?> _) => [];

    static Dictionary<string, object?> Object(Dictionary<string, object?> o, string key) =>
        o.Map(key) ?? throw new FormatException("\"" + key + "\" is required");

    static List<object?> Required(Dictionary<string, object?> o, string key) =>
        o.List(key) ?? throw new FormatException("\"" + key + "\" is required");

    static IEnumerable<Dictionary<string, object?>> Objects(List<object?> list) =>
        list.Select(e => e as Dictionary<string, object?> ?? throw new FormatException("An entry is not an object"));

    static List<NBClan> Clans(Dictionary<string, object?> o) => Objects(Required(o, "clans")).Select(c => new NBClan(c)).ToList();

    static NBUser UserFrom(Dictionary<string, object?> o)
    {
        var u = new NBUser();
        u.update_attribs(o);
        return u;
    }

    static DateTime? Date(Dictionary<string, object?> o, string key) =>
        o.Text(key) is { } text ? DateTimeOffset.ParseExact(text, NBManager.DEFAULT_DATE_FORMAT, NBManager.ci, DateTimeStyles.None).UtcDateTime : null;

    /// <summary>A field value: a text unchanged, anything else as its JSON text (null as "null").</summary>
    public static string FieldText(object? value) => value as string ?? JsonSerializer.Serialize(value);

    void Attributes(IEnumerable<KeyValuePair<string, object?>>? attributes)
    {
        foreach (var (k, v) in attributes ?? []) pending.Add(new(k, FieldText(v)));
    }

    void Actor(NBUser user, string prefix = "")
    {
        pending.Add(new(prefix + "mode", user.mode));
        pending.Add(new(prefix + "id", user.id));
    }

    /// <summary>The identity mode as the service names it in a target field; other modes go unchanged.</summary>
    public static string? ServiceMode(string? mode) => mode switch
    {
        "fbid" => "fb",
        "googleid" => "google",
        "twitterid" => "twitter",
        "deviceid" => "guest",
        _ => mode,
    };

    /// <summary>Each map of a user list needs a non-empty "mode" and "id"; the first that fails stops the call.</summary>
    public static void CheckUserList(IEnumerable<IDictionary<string, string>>? users)
    {
        foreach (var u in users ?? [])
        {
            if (!u.ContainsKey("mode")) throw new ArgumentException("mode key missing");
            if (!u.ContainsKey("id")) throw new ArgumentException("id key missing");
            if (string.IsNullOrEmpty(u["mode"])) throw new ArgumentException("mode value is empty");
            if (string.IsNullOrEmpty(u["id"])) throw new ArgumentException("id value is empty");
        }
    }

    static readonly string[] Operators = [">=", "<=", "~=", ">", "<", "="];

    /// <summary>A search query: the key then the value when the value starts with an operator, else key=value.</summary>
    public static string Query(string key, string value) =>
        Operators.Any(op => value.StartsWith(op, StringComparison.Ordinal)) ? key + value : key + "=" + value;

    /// <summary>The "requests" answer text: accepted ids first, then rejected, each list only when it holds some.</summary>
    public static string RequestsText(IList<NBClanMembershipRequest>? accepted, IList<NBClanMembershipRequest>? rejected)
    {
        var answers = new List<Dictionary<string, object>>();
        if (accepted is { Count: > 0 }) answers.Add(new() { ["accept"] = true, ["request_ids"] = accepted.Select(r => r.IdToString).ToList() });
        if (rejected is { Count: > 0 }) answers.Add(new() { ["accept"] = false, ["request_ids"] = rejected.Select(r => r.IdToString).ToList() });
        return JsonSerializer.Serialize(answers);
    }

    static string? Empty(string? value, string message) => string.IsNullOrEmpty(value) ? message : null;

    // ---- lists and search ----

    public static GroupCallRequest ClanList(string? TAG) =>
        new("ClanList", REQ_TYPE.HTTP_GET, "groups/clan/list", "OnClanListRetrieved", "OnClanListFailed", o => [Clans(o)], TAG) { built = true };

    public static GroupCallRequest ClanSearch(IEnumerable<KeyValuePair<string, string>>? queries, int start, int? limit, string? TAG)
    {
        var r = new GroupCallRequest("ClanSearch", REQ_TYPE.HTTP_POST, "groups/clan/search", "OnClanSearchCompleted", "OnClanSearchFailed",
            o => [Clans(o), o.TryWhole("total_count", out var n) ? n : -1L], TAG);
        foreach (var (k, v) in queries ?? []) r.pending.Add(new("query", Query(k, v)));
        r.pending.Add(new("start", Decimal(start)));
        if (limit is { } l) r.pending.Add(new("limit", Decimal(l)));
        return r;
    }

    public static GroupCallRequest ClanListInvites(NBUser user, string? TAG) =>
        new("ClanListInvites", REQ_TYPE.HTTP_GET, "groups/clan/user/" + user.Path + "/invites", "OnClanInvitesRetrieved", "OnClanInviteListFailed",
            o =>
            {
                if (!o.ContainsKey("clan_invites")) throw new FormatException("\"clan_invites\" is required");
                var invites = new List<NBGroupInvite>();
                foreach (var e in Objects(o.List("clan_invites") ?? []))
                    invites.Add(new NBGroupInvite(NBUserGroup.ParseId(e.Text("id") ?? throw new FormatException("An invite has an id")),
                        Date(e, "sent_time") ?? default, Date(e, "expiry_time"), e.Map("clan") is { } c ? new NBClan(c) : null, e.Text("role")));
                return [user, invites];
            }, TAG) { built = true };

    public static GroupCallRequest ClanTrail(NBUser user, NBClan? clan, string? evt_type, ulong start, ulong limit, string? TAG)
    {
        var r = new GroupCallRequest("ClanTrail", REQ_TYPE.HTTP_POST, "groups/clan/user/" + user.Path + "/history", "OnClanTrailRetrieved", "OnClanTrailFailed",
            o => [Objects(Required(o, "events")).Select(e => new NBGroupTrailRecord
            {
                group_type = e.Text("group_type") ?? throw new FormatException("A trail record has a group type"),
                group_id = NBUserGroup.ParseId(e.Text("group_id") ?? throw new FormatException("A trail record has a group id")),
                event_name = e.Text("evt") ?? throw new FormatException("A trail record has an event"),
                event_time = Date(e, "evt_time") ?? default,
                event_data = e.Map("evt_data"),
                actor = e.Map("user") is { } u ? UserFrom(u) : null,
            }).ToList()], TAG);
        if (clan != null) r.pending.Add(new("clan_id", clan.IdToString()));
        if (!string.IsNullOrEmpty(evt_type)) r.pending.Add(new("evt", evt_type));
        r.pending.Add(new("start", start.ToString(CultureInfo.InvariantCulture)));
        r.pending.Add(new("limit", limit.ToString(CultureInfo.InvariantCulture)));
        return r;
    }

    // ---- the clan's life ----

    public static GroupCallRequest NewClan(NBUser owner, IEnumerable<KeyValuePair<string, object?>>? attributes, string? TAG)
    {
        var r = new GroupCallRequest("NewClan", REQ_TYPE.HTTP_POST, "groups/clan/user/" + owner.Path + "/new", "OnClanCreated", "OnClanCreationFailed",
            o => [owner, new NBClan(Object(o, "clan"))], TAG);
        r.Attributes(attributes);
        return r;
    }

    public static GroupCallRequest ClanDetails(NBClan clan, string? TAG) =>
        new("ClanDetails", REQ_TYPE.HTTP_GET, Clan(clan), "OnClanDetailsRetrieved", "OnClanDetailsFailed",
            o => { clan.update(Object(o, "clan")); return [clan]; }, TAG) { built = true };

    public static GroupCallRequest ClanUpdate(NBClan clan, NBUser user, IEnumerable<KeyValuePair<string, object?>>? attributes, bool force_overwrite_attribs, string? TAG)
    {
        var r = new GroupCallRequest("ClanUpdate", REQ_TYPE.HTTP_POST, Clan(clan), "OnClanUpdated", "OnClanUpdateFailed",
            o => { clan.update(Object(o, "clan")); return [user, clan]; }, TAG);
        r.Actor(user);
        r.Attributes(attributes);
        if (force_overwrite_attribs) r.pending.Add(new("replace_attrs", "1"));
        return r;
    }

    public static GroupCallRequest ClanDelete(NBClan clan, NBUser? user, bool force, string? TAG)
    {
        if (user == null) throw new ArgumentException("user object is null?");
        var r = new GroupCallRequest("ClanDelete", REQ_TYPE.HTTP_POST, Clan(clan) + "/delete", "OnClanDeleted", "OnClanDeletionFailed", _ => [user, clan, force], TAG);
        r.Actor(user);
        if (force) r.pending.Add(new("force", "1"));
        return r;
    }

    // ---- membership ----

    public static GroupCallRequest ClanJoin(NBClan clan, NBUser user, string? invite_id, string? role, string? TAG)
    {
        // A text that is no id is the caller's error, before anything is sent.
        var invite = string.IsNullOrEmpty(invite_id) ? Guid.Empty : NBUserGroup.ParseId(invite_id);
        var r = new GroupCallRequest("ClanJoin", REQ_TYPE.HTTP_POST, Clan(clan) + "/user/" + user.Path + "/join", "OnClanJoined", "OnClanJoinFailed",
            o =>
            {
                if (o.TryGetValue("membership_request_id", out var waiting) && waiting != null) return [user, clan, NBJson.TextForm(waiting)];
                clan.member = user;
                clan.member_role = clan.member_role with { name = string.IsNullOrEmpty(role) ? null! : role };
                return [user, clan, null];
            }, TAG);
        if (invite != Guid.Empty) r.pending.Add(new("invite_id", invite.ToString(NBManager.GUID_FORMAT_STRING)));
        if (!string.IsNullOrEmpty(role)) r.pending.Add(new("role", role));
        return r;
    }

    public static GroupCallRequest ClanLeave(NBUser user, NBClan clan, string? TAG) =>
        new("ClanLeave", REQ_TYPE.HTTP_POST, Clan(clan) + "/user/" + user.Path + "/leave", "OnClanLeft", "OnClanLeaveFailed", _ => [user, clan], TAG) { built = true };

    /// <summary>The member map is keyed by the record itself: users without attributes would otherwise be one key.</summary>
    public static GroupCallRequest ClanListMembers(NBClan clan, string? TAG) =>
        new("ClanListMembers", REQ_TYPE.HTTP_GET, Clan(clan) + "/members", "OnClanMemberListRetrieved", "OnClanMemberListFailed",
            o =>
            {
                var members = new Dictionary<NBUser, string?>(ReferenceEqualityComparer.Instance);
                foreach (var m in Objects(Required(o, "members")))
                {
                    var u = UserFrom(m);
                    if (m.Map("profile_scores") != null) u.update_scores(m);
                    members.Add(u, m.ContainsKey("role") ? m.Text("role") : null);
                }
                return [clan, members];
            }, TAG) { built = true };

    public static GroupCallRequest ClanInvites(NBClan clan, NBUser user, IList<Dictionary<string, string>>? users, string? TAG) =>
        UserList("ClanInvites", clan, "/invites", user, users, "OnClanInvitesSent", "OnClanInvitesFailed", _ => [user, clan], TAG);

    static GroupCallRequest UserList(string operation, NBClan clan, string suffix, NBUser user, IList<Dictionary<string, string>>? users, string ok, string failed,
        Func<Dictionary<string, object?>, object?[]> read, string? TAG)
    {
        var r = new GroupCallRequest(operation, REQ_TYPE.HTTP_POST, Clan(clan) + suffix, ok, failed, read, TAG);
        r.fieldCheck = () => CheckUserList(users);
        r.Actor(user);
        r.pending.Add(new("users", JsonSerializer.Serialize(users ?? [])));
        return r;
    }

    public static GroupCallRequest ClanListMemberships(NBUser user, NBClan clan, string? TAG)
    {
        var r = new GroupCallRequest("ClanListMemberships", REQ_TYPE.HTTP_GET, Clan(clan) + "/membership/requests", "OnClanMembershipRequestsRetrieved",
            "OnClanMembershipReqListingFailed", o => [clan, Objects(Required(o, "membership_requests")).Select(e =>
            {
                var u = UserFrom(Object(e, "user"));
                if (Object(e, "user").Map("profile_scores") != null) u.update_scores(Object(e, "user"));
                return new NBClanMembershipRequest(NBUserGroup.ParseId(e.Text("request_id") ?? throw new FormatException("A request has an id")),
                    u, Date(e, "expiry_time"), false, null);
            }).ToList()], TAG);
        r.Actor(user);
        return r;
    }

    public static GroupCallRequest ClanUpdateMemberships(NBClan clan, NBUser user, string? accepted_role, IList<NBClanMembershipRequest>? accepted,
        IList<NBClanMembershipRequest>? rejected, string? TAG)
    {
        var r = new GroupCallRequest("ClanUpdateMemberships", REQ_TYPE.HTTP_POST, Clan(clan) + "/membership/requests", "OnClanMembershipsUpdated",
            "OnClanMembershipUpdateFailed", o => [user, clan, FailedRequests(o, accepted, rejected)], TAG);
        r.Actor(user);
        r.pending.Add(new("requests", RequestsText(accepted, rejected)));
        if (!string.IsNullOrEmpty(accepted_role)) r.pending.Add(new("role", accepted_role));
        return r;
    }

    /// <summary>Each failed id as a copy of the request it names (looked up in the accepted, then the rejected list), marked failed.</summary>
    static List<NBClanMembershipRequest> FailedRequests(Dictionary<string, object?> o, IList<NBClanMembershipRequest>? accepted, IList<NBClanMembershipRequest>? rejected)
    {
        var list = new List<NBClanMembershipRequest>();
        foreach (var e in Objects(o.List("failed_requests") ?? []))
        {
            var id = NBUserGroup.ParseId(e.Text("request_id") ?? throw new FormatException("A failed request has an id"));
            var found = (accepted ?? []).Concat(rejected ?? []).Where(q => q.request_id == id).Select(q => (NBClanMembershipRequest?)q).FirstOrDefault()
                        ?? new NBClanMembershipRequest(Guid.Empty, null, null, false, null);
            list.Add(found with { failed = true, extra_data = e.Map("extra") ?? found.extra_data });
        }
        return list;
    }

    // ---- administration ----

    public static GroupCallRequest ClanListAdmins(NBClan clan, string? TAG) =>
        new("ClanListAdmins", REQ_TYPE.HTTP_GET, Clan(clan) + "/admins", "OnClanAdminListRetrieved", "OnClanAdminListFailed",
            o => [clan, Objects(Required(o, "admins")).Select(UserFrom).ToList()], TAG) { built = true };

    public static GroupCallRequest ClanUpdateAdmins(NBClan clan, NBUser user, IList<Dictionary<string, string>>? users, string? TAG) =>
        UserList("ClanUpdateAdmins", clan, "/admins", user, users, "OnClanAdminsUpdated", "OnClanAdminsUpdateFailed",
            o => [user, clan, Objects(Required(o, "admins")).Select(UserFrom).ToList()], TAG);

    /// <summary>The same request as adding admins: the service cannot tell the two apart, and the stand-in refuses it.</summary>
    public static GroupCallRequest ClanAdminsRemove(NBClan clan, NBUser user, IList<Dictionary<string, string>>? users, string? TAG) =>
        ClanUpdateAdmins(clan, user, users, TAG);

    public static GroupCallRequest ClanMemberRemoval(NBClan clan, NBUser admin, NBUser target_user, string? TAG)
    {
        var r = new GroupCallRequest("ClanMemberRemoval", REQ_TYPE.HTTP_POST, Clan(clan) + "/user/" + admin.Path + "/remove", "OnClanMemberRemoved",
            "OnClanMemberRemovalFailed", _ => [clan, admin, target_user], TAG);
        r.fieldCheck = () =>
        {
            if (string.IsNullOrEmpty(target_user.mode)) throw new ArgumentException("target_user mode cannot be empty");
            if (string.IsNullOrEmpty(target_user.id)) throw new ArgumentException("target_user id cannot be empty");
        };
        r.addressCheck = () => Empty(admin.mode, "admin user's mode cannot be empty") ?? Empty(admin.id, "admin user's id cannot be empty");
        r.pending.Add(new("user:mode", ServiceMode(target_user.mode)));
        r.pending.Add(new("user:id", target_user.id));
        return r;
    }

    public static GroupCallRequest ClanOwnershipTransfer(NBClan clan, NBUser cur_owner, NBUser new_owner, string? old_owner_new_role, string? TAG)
    {
        var r = new GroupCallRequest("ClanOwnershipTransfer", REQ_TYPE.HTTP_POST, Clan(clan) + "/" + cur_owner.Path + "/ownership/transfer",
            "OnClanOwnershipTransferred", "OnClanOwnershipTransferFailed", o => { clan.update(Object(o, "clan")); return [clan, cur_owner, new_owner]; }, TAG);
        r.fieldCheck = () =>
        {
            if (string.IsNullOrEmpty(new_owner.mode)) throw new ArgumentException("new_owner mode cannot be empty");
            if (string.IsNullOrEmpty(new_owner.id)) throw new ArgumentException("new_owner id cannot be empty");
        };
        r.addressCheck = () => Empty(cur_owner.mode, "cur_owner's mode cannot be empty") ?? Empty(cur_owner.id, "cur_owner's id cannot be empty");
        r.Actor(new_owner, "user:");
        if (!string.IsNullOrEmpty(old_owner_new_role)) r.pending.Add(new("new_role", old_owner_new_role));
        return r;
    }

    public static GroupCallRequest ClanPromotion(NBClan clan, NBUser caller, NBUser user, string? new_role, string? TAG) => RoleChange(clan, caller, user, new_role, true, TAG);

    public static GroupCallRequest ClanDemotion(NBClan clan, NBUser caller, NBUser user, string? new_role, string? TAG) => RoleChange(clan, caller, user, new_role, false, TAG);

    static GroupCallRequest RoleChange(NBClan clan, NBUser caller, NBUser user, string? new_role, bool promote, string? TAG)
    {
        string verb = promote ? "promote" : "demote";
        var r = new GroupCallRequest(promote ? "ClanPromotion" : "ClanDemotion", REQ_TYPE.HTTP_POST, Clan(clan) + "/" + caller.Path + "/" + verb,
            promote ? "OnClanPromotionSucceeded" : "OnClanDemotionSucceeded", promote ? "OnClanPromotionFailed" : "OnClanDemotionFailed",
            _ => [clan, user, new_role!], TAG);
        r.fieldCheck = () =>
        {
            if (string.IsNullOrEmpty(new_role)) throw new ArgumentException("new role cannot be empty");
            if (string.IsNullOrEmpty(user.mode)) throw new ArgumentException("target user's mode cannot be empty");
            if (string.IsNullOrEmpty(user.id)) throw new ArgumentException("target user's id cannot be empty");
        };
        r.addressCheck = () => Empty(caller.mode, "caller's mode cannot be empty") ?? Empty(caller.id, "caller's id cannot be empty");
        r.Actor(user, "user:");
        r.pending.Add(new("target_role", new_role));
        return r;
    }

    // ---- configuration ----

    public static GroupCallRequest PermissionList(string? TAG) =>
        new("PermissionList", REQ_TYPE.HTTP_GET, "groups/clan/perms", "OnClanPermissionsRetrieved", "OnClanPermissionListFailed", o =>
        {
            var perms = new Dictionary<string, bool>(StringComparer.Ordinal);
            foreach (var e in Required(o, "available_perms"))
            {
                if (e is not List<object?> { Count: >= 2 } pair || pair[0] is not string name || pair[1] is not bool flag) throw new FormatException("A permission is a [name, flag] pair");
                if (!perms.TryAdd(name, flag)) throw new FormatException("The permission " + name + " is listed twice");
            }
            return [perms];
        }, TAG) { built = true };

    public static GroupCallRequest RolesList(string? TAG) =>
        new("RolesList", REQ_TYPE.HTTP_GET, "groups/clan/roles", "OnClanRolesRetrieved", "OnClanRoleListFailed",
            o => [Required(o, "roles").Where(e => e != null).Select(e => NBClanRole.ReadListed(e as Dictionary<string, object?> ?? throw new FormatException("A role is an object"))).ToList()],
            TAG) { built = true };

    public static GroupCallRequest ConfigList(string? TAG) =>
        new("ConfigList", REQ_TYPE.HTTP_GET, "groups/clan/configs", "OnClanConfigRetrieved", "OnClanConfigListFailed",
            o => [Objects(Required(o, "configs")).Select(ParseConfig).ToList()], TAG) { built = true };

    public static GroupCallRequest ConfigDetails(string? config_type, string? TAG) =>
        new("ConfigDetails", REQ_TYPE.HTTP_GET, "groups/clan/configs/" + Seg(config_type), "OnClanConfigRetrieved", "OnClanConfigListFailed", o =>
        {
            if (!o.TryGetValue("config", out var c)) throw new FormatException("\"config\" is required");
            return [c == null ? new List<NBGroupConfig>() : [ParseConfig(c as Dictionary<string, object?> ?? throw new FormatException("\"config\" is an object"))]];
        }, TAG) { built = true };

    static NBGroupConfig ParseConfig(Dictionary<string, object?> o) =>
        new(o.Text("group_type") ?? throw new FormatException("A configuration has a group type"),
            o.Text("config_type") ?? throw new FormatException("A configuration has a type"),
            Objects(Required(o, "config_data")).ToList());

    // ---- messages ----

    public static GroupCallRequest ClanMessagePost(NBUser sender, NBClan clan, Dictionary<string, object?>? msg, string? TAG)
    {
        var r = new GroupCallRequest("ClanMessagePost", REQ_TYPE.HTTP_POST, Clan(clan) + "/msg/post", "OnClanMsgPosted", "OnClanMsgPostFailed", _ => [sender, clan], TAG);
        r.Actor(sender, "sender:");
        r.pending.Add(new("msg", JsonSerializer.Serialize(msg)));
        return r;
    }
}

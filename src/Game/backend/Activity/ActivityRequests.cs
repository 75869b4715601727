/*
 * Requests activity feeds, posts activities, sends invites and reports invite arrivals. Each
 * request builds its path in GetURL and passes the reply text to a new response object, which
 * calls ParseOrFail first and then raises a named event carrying the request's TAG. The feeds here
 * share one base request and one response, and differ in path, user and event names. Fields are
 * added at different moments: by the constructor for invites, on the first Execute for feeds, and
 * in AddFields for posts.
 */
using System.Globalization;
using System.Text.Json;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Backend;

/// <summary>A page of an activity feed: "start" and "limit" added when it is sent. Group feeds derive from it.</summary>
public abstract class BaseActivityFeedRequest(string url, NBUser? user, uint start, uint limit, string? TAG) : BaseRequest(url, TAG)
{
    public readonly NBUser? user = user;
    public readonly uint start = start, limit = limit;
    bool populated;

    /// <summary>
    /// Execute calls this, not the constructor, so an override can use what its own constructor has
    /// set. An override has to call this version to keep "start" and "limit".
    /// </summary>
    public virtual void populate_fields()
    {
        AddField("start", start.ToString(CultureInfo.InvariantCulture));
        AddField("limit", limit.ToString(CultureInfo.InvariantCulture));
    }

    public override void Execute()
    {
        // The flag is set before the call, so executing the same request again does not add the
        // fields twice.
        if (!populated) { populated = true; populate_fields(); }
        base.Execute();
    }

    /// <summary>The events of this feed: the success and the failure name.</summary>
    protected abstract (string Ok, string Failed) EventNames { get; }

    public override bool ProcessResponse(string? output)
    {
        // One response class serves the feeds; the names from EventNames are what tells their
        // results apart.
        new BaseActivityFeedResponse(this, EventNames.Ok, EventNames.Failed, Nimbrel.Events.ActivityFeed.RaiseEvent).Parse(output);
        return true;
    }
}

/// <summary>
/// The app's feed belongs to no user, so user is null here, and code that handles feeds through the
/// base class must allow for that.
/// </summary>
public sealed class AppActivityFeedRequest(uint start, uint limit, string? TAG) : BaseActivityFeedRequest("activity", null, start, limit, TAG)
{
    public override string GetURL() => "activity";
    protected override (string Ok, string Failed) EventNames => ("OnAppActivityFeedRetrieved", "OnAppActivityFeedFailed");
}

public sealed class UserActivityInboxRequest(NBUser user, uint start, uint limit, string? TAG) : BaseActivityFeedRequest("activity/{0}/{1}/inbox", user, start, limit, TAG)
{
    /// <summary>
    /// The constructor takes a non-null user, and the "!" on the base's nullable field rests on
    /// that.
    /// </summary>
    public override string GetURL() => "activity/" + user!.Path + "/inbox";
    protected override (string Ok, string Failed) EventNames => ("OnUserActivityInboxRetrieved", "OnUserActivityInboxRetrievalFailed");
}

public sealed class UserActivityOutboxRequest(NBUser user, uint start, uint limit, string? TAG) : BaseActivityFeedRequest("activity/{0}/{1}/outbox", user, start, limit, TAG)
{
    public override string GetURL() => "activity/" + user!.Path + "/outbox";
    protected override (string Ok, string Failed) EventNames => ("OnUserActivityOutboxRetrieved", "OnUserActivityOutboxRetrievalFailed");
}

/// <summary>A feed reply: "activities" in reply order; one that cannot be read is the failure event (-20) rather than no event.</summary>
public class BaseActivityFeedResponse(BaseRequest of, string ok, string failed, Action<string?, object?[]> raise) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        // ParseOrFail is given the delegate and the failure name, so on false nothing more is
        // raised here. After true, raw_data is taken to be set.
        if (!ParseOrFail(output, raise, failed)) return;
        List<NBActivityRecord> records;
        try { records = ParseActivityRecords(raw_data!); }
        catch (Exception e) when (e is FormatException or InvalidCastException)
        {
            EngineLog.Warning("Activity feed unreadable: " + e.Message);
            RaiseInvalid(raise, failed);
            return;
        }
        // Raised outside the try, so a FormatException thrown by a listener is not taken for an
        // unreadable feed.
        raise(ok, [records, request.TAG]);
    }

    /// <summary>
    /// All or nothing: a null list or an entry that is not an object throws FormatException, so one
    /// such entry drops the whole page. An empty list is a success with no records.
    /// </summary>
    public static List<NBActivityRecord> ParseActivityRecords(Dictionary<string, object?> o)
    {
        var list = new List<NBActivityRecord>();
        foreach (var e in o.List("activities") ?? throw new FormatException("\"activities\" is required"))
            list.Add(NBActivityRecord.Read(e as Dictionary<string, object?> ?? throw new FormatException("An activity is an object")));
        return list;
    }
}

/// <summary>POST "activity/{mode}/{id}/post": "type" upper-cased, "extra_data" when given, "scopes" joined by commas.</summary>
public sealed class PostActivityRequest : DeferredFieldsRequest
{
    public readonly NBUser sender;
    public readonly string activity_type;
    public readonly NBActivityRecord.Scopes[]? scopes;
    public readonly Dictionary<string, object?>? extra_data;

    public PostActivityRequest(NBUser sender, string activity_type, NBActivityRecord.Scopes[]? scopes, Dictionary<string, object?>? extra_data, string? TAG)
        : base(REQ_TYPE.HTTP_POST, "activity/{0}/{1}/post", TAG)
    {
        this.sender = sender;
        this.activity_type = activity_type;
        // Null means ALL, which goes out as "all". An empty array is kept as given and sends an
        // empty text.
        this.scopes = scopes ?? [NBActivityRecord.Scopes.ALL];
        this.extra_data = extra_data;
    }

    public override string GetURL() => "activity/" + sender.Path + "/post";

    protected override void AddFields()
    {
        // Invariant casing gives the same text under every system language: "gift" becomes "GIFT",
        // while Turkish rules would give a dotted capital I.
        AddField("type", activity_type.ToUpperInvariant());
        // Null and empty data both leave the field out, so "{}" is not sent.
        if (extra_data is { Count: > 0 }) AddField("extra_data", JsonSerializer.Serialize(extra_data));
        if (scopes != null) AddField("scopes", string.Join(",", scopes.Select(s => s.ToString().ToLowerInvariant())));
    }

    public override bool ProcessResponse(string? output)
    {
        new PostActivityResponse(this).Parse(output);
        return true;
    }
}

/// <summary>
/// Success is reported with the TAG alone; nothing from the reply's body is passed on.
/// </summary>
public sealed class PostActivityResponse(PostActivityRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        if (!ParseOrFail(output, Nimbrel.Events.ActivityFeed.RaiseEvent, "OnActivityPostFailed")) return;
        Nimbrel.Events.ActivityFeed.RaiseEvent("OnActivityPostSucceeded", request.TAG);
    }
}

/// <summary>POST "invites/{mode}/{id}/send" with "to"; the reply sorts the invitees into new, already invited and existing players.</summary>
public sealed class InviteUsersRequest : BaseRequest
{
    public readonly NBUser inviter;
    public readonly IList<Dictionary<string, string>> invitees;

    public InviteUsersRequest(NBUser inviter, IList<Dictionary<string, string>>? invitees, string? TAG) : base(REQ_TYPE.HTTP_POST, "invites/{0}/{1}/send", TAG)
    {
        // The mode, id and list checks come before any field is added, so a bad argument throws
        // here and no request object results.
        if (string.IsNullOrEmpty(inviter.mode)) throw new ArgumentException("inviter mode cannot be empty");
        if (string.IsNullOrEmpty(inviter.id)) throw new ArgumentException("inviter id cannot be empty");
        if (invitees is not { Count: > 0 }) throw new ArgumentException("invitees list cannot be empty");
        this.inviter = inviter;
        this.invitees = invitees;
        // The list becomes JSON now, so later changes to invitees do not alter what is sent.
        AddField("to", JsonSerializer.Serialize(invitees));
    }

    public override string GetURL() => "invites/" + inviter.Path + "/send";

    public override bool ProcessResponse(string? output)
    {
        new InviteUsersResponse(this).Parse(output);
        return true;
    }
}

public sealed class InviteUsersResponse(InviteUsersRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        if (!ParseOrFail(output, Nimbrel.Events.Invites.RaiseEvent, "OnInviteUsersFailed")) return;
        try
        {
            // The order of these keys fixes the order of the event's arguments. ToArray reads all
            // three lists before the event is raised, so listeners do not get a partial result.
            var lists = new[] { "new_invites", "already_invited", "existing_users" }.Select(k => Entries(raw_data!, k)).ToArray();
            Nimbrel.Events.Invites.RaiseEvent("OnInviteUsersSuccess", lists[0], lists[1], lists[2], request.TAG);
        }
        catch (FormatException)
        {
            // Reached when a group is not a list or an invitee lacks the expected shape; the
            // invite then counts as failed as a whole.
            RaiseInvalid(Nimbrel.Events.Invites.RaiseEvent, "OnInviteUsersFailed");
        }
    }

    static List<Dictionary<string, string>> Entries(Dictionary<string, object?> o, string key)
    {
        var list = new List<Dictionary<string, string>>();
        // A missing or null key means nobody in that group and gives an empty list. Any other
        // value that is not a list throws below.
        if (!o.TryGetValue(key, out var v) || v is null) return list;
        foreach (var e in v as List<object?> ?? throw new FormatException("\"" + key + "\" is a list"))
        {
            // Just "mode" and "id" are copied, and both are required; other keys of the entry are
            // dropped.
            var entry = e as Dictionary<string, object?> ?? throw new FormatException("An invitee is an object");
            list.Add(new Dictionary<string, string>
            {
                ["mode"] = entry.Text("mode") ?? throw new FormatException("An invitee has a mode"),
                ["id"] = entry.Text("id") ?? throw new FormatException("An invitee has an id"),
            });
        }
        return list;
    }
}

/// <summary>GET "invites/trackback/{code}" with the arriving user's "mode" and "id".</summary>
public sealed class InviteTrackRequest : BaseRequest
{
    public readonly NBUser user;
    public readonly string tracking_code;

    public InviteTrackRequest(NBUser user, string? tracking_code, string? TAG) : base("invites/trackback/{0}", TAG)
    {
        // User and code are checked first, since mode and id become fields and the code becomes
        // part of the path.
        if (string.IsNullOrEmpty(user.mode)) throw new ArgumentException("user mode cannot be empty");
        if (string.IsNullOrEmpty(user.id)) throw new ArgumentException("user id cannot be empty");
        if (string.IsNullOrEmpty(tracking_code)) throw new ArgumentException("invite tracking code cannot be empty");
        this.user = user;
        this.tracking_code = tracking_code;
        AddField("mode", user.mode);
        AddField("id", user.id);
    }

    /// <summary>
    /// The code is put into the path itself, so it goes through EscapeSegment, unlike mode and id,
    /// which travel as fields.
    /// </summary>
    public override string GetURL() => "invites/trackback/" + NBUrl.EscapeSegment(tracking_code);

    public override bool ProcessResponse(string? output)
    {
        new InviteTrackResponse(this).Parse(output);
        return true;
    }
}

public sealed class InviteTrackResponse(InviteTrackRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        // The cast holds because the constructor accepts just an InviteTrackRequest. The event's
        // user and code come from that request and not from the reply, so a listener can tell
        // which arrival was confirmed.
        var r = (InviteTrackRequest)request;
        if (!ParseOrFail(output, Nimbrel.Events.Invites.RaiseEvent, "OnInviteTrackbackFailed")) return;
        Nimbrel.Events.Invites.RaiseEvent("OnInviteTrackbackSuccess", r.user, r.tracking_code, r.TAG);
    }
}

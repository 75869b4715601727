using System.Globalization;
using System.Text.Json;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Backend;

/// <summary>The gift calls: list (GET), new request, reply and send (POST), answered on the gifts events.</summary>
public sealed class GiftCallRequest : DeferredFieldsRequest
{
    public enum Kind { List, New, Reply, Send }

    public readonly Kind kind;
    public readonly NBUser user;
    public readonly NBGiftRequest? request;
    public readonly IList<NBGiftItem>? items;
    public readonly IList<NBUser>? receivers;
    public readonly bool accept;
    readonly string path;

    GiftCallRequest(Kind kind, REQ_TYPE verb, string path, NBUser user, NBGiftRequest? request, IList<NBGiftItem>? items, IList<NBUser>? receivers, bool accept, string? TAG)
        : base(verb, path, TAG)
    {
        this.kind = kind;
        this.path = path;
        this.user = user;
        this.request = request;
        this.items = items;
        this.receivers = receivers;
        this.accept = accept;
    }

    public static GiftCallRequest List(NBUser user, int start, int limit, SortOrder ordering, string? TAG)
    {
        var r = new GiftCallRequest(Kind.List, REQ_TYPE.HTTP_GET, "gifts/" + user.Path + "/list", user, null, null, null, false, TAG);
        r.AddField("start", start.ToString(CultureInfo.InvariantCulture));
        r.AddField("limit", limit.ToString(CultureInfo.InvariantCulture));
        r.AddField("sort", ordering == SortOrder.SORT_DESC ? "desc" : "asc");
        r.built = true;
        return r;
    }

    public static GiftCallRequest New(NBUser sender, NBGiftRequestTarget target, IList<Dictionary<string, string>>? users, IList<NBGiftItem>? items, long expiry, string? TAG)
    {
        var r = new GiftCallRequest(Kind.New, REQ_TYPE.HTTP_POST, "gifts/" + sender.Path + "/request/new", sender, null, items, null, false, TAG);
        r.pending.Add(new("expiry", expiry.ToString(CultureInfo.InvariantCulture)));
        if (items is { Count: > 0 }) r.pending.Add(new("items", NBGiftItem.ListJson(items)));
        r.pending.Add(new("request_from", target.ToString().ToLowerInvariant()));
        // Only a request to given people names them; a group's request goes to the group.
        if (target is NBGiftRequestTarget.FRIENDS or NBGiftRequestTarget.USERS && users is { Count: > 0 }) r.pending.Add(new("users", JsonSerializer.Serialize(users)));
        return r;
    }

    public static GiftCallRequest Reply(NBGiftRequest request, NBUser respondent, IList<NBGiftItem>? items, bool accept, string? TAG, string? changeId = null)
    {
        var r = new GiftCallRequest(Kind.Reply, REQ_TYPE.HTTP_POST, "gifts/" + respondent.Path + "/request/reply", respondent, request, items, null, accept, TAG);
        r.pending.Add(new("request_id", request.request_id ?? ""));
        r.pending.Add(new("resp", accept ? "accept" : "deny"));
        if (items is { Count: > 0 }) r.pending.Add(new("items", NBGiftItem.ListJson(items)));
        if (!string.IsNullOrEmpty(changeId)) r.pending.Add(new("change_id", changeId));
        return r;
    }

    public static GiftCallRequest Send(NBUser sender, IList<NBGiftItem>? items, IList<NBUser>? users, string? TAG)
    {
        var r = new GiftCallRequest(Kind.Send, REQ_TYPE.HTTP_POST, "gifts/" + sender.Path + "/send", sender, null, items, users, false, TAG);
        if (items is { Count: > 0 }) r.pending.Add(new("items", NBGiftItem.ListJson(items)));
        if (users is { Count: > 0 })
            r.pending.Add(new("to", JsonSerializer.Serialize(users.Select(u => new Dictionary<string, string?> { ["mode"] = u.mode, ["id"] = u.id }).ToList())));
        return r;
    }

    public override string GetURL() => path;

    /// <summary>Checks the call and adds its fields; a reply without a request id or a receiver without identity sends nothing.</summary>
    protected override void CheckFields()
    {
        if (kind == Kind.Reply && string.IsNullOrEmpty(request!.request_id)) throw new ArgumentException("gift request id cannot be null");
        if (kind == Kind.Send)
            foreach (var u in receivers ?? [])
            {
                if (string.IsNullOrEmpty(u.mode)) throw new ArgumentException("SendGiftsRequest: receiver user mode should not be empty");
                if (string.IsNullOrEmpty(u.id)) throw new ArgumentException("SendGiftsRequest: receiver user id should not be empty");
            }
    }

    public override bool ProcessResponse(string? output)
    {
        new GiftCallResponse(this).Parse(output);
        return true;
    }
}

/// <summary>The gift replies; one that cannot be read is the call's failure event (-20) rather than no event.</summary>
public sealed class GiftCallResponse(GiftCallRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        var r = (GiftCallRequest)request;
        string failed = r.kind switch
        {
            GiftCallRequest.Kind.List => "OnListGiftsFailed",
            GiftCallRequest.Kind.New => "OnNewGiftRequestFailed",
            GiftCallRequest.Kind.Reply => "OnGiftReplyFailed",
            _ => "OnSendGiftsFailed",
        };
        if (!ParseOrFail(output, Nimbrel.Events.Gifts.RaiseEvent, failed)) return;
        object?[] args;
        try { args = Read(r, raw_data!); }
        catch (Exception e) when (e is FormatException or InvalidCastException)
        {
            EngineLog.Warning("Gift reply unreadable: " + e.Message);
            RaiseInvalid(Nimbrel.Events.Gifts.RaiseEvent, failed);
            return;
        }
        Nimbrel.Events.Gifts.RaiseEvent(r.kind switch
        {
            GiftCallRequest.Kind.List => "OnListGiftsSuccess",
            GiftCallRequest.Kind.New => "OnNewGiftRequestSuccess",
            GiftCallRequest.Kind.Reply => "OnGiftReplySuccess",
            _ => "OnSendGiftsSuccess",
        }, [.. args, r.TAG]);
    }

    static object?[] Read(GiftCallRequest r, Dictionary<string, object?> o)
    {
        switch (r.kind)
        {
            case GiftCallRequest.Kind.List:
                var list = new List<NBGiftRequest>();
                foreach (var e in o.List("requests") ?? throw new FormatException("\"requests\" is required"))
                {
                    var entry = e as Dictionary<string, object?> ?? throw new FormatException("A request is an object");
                    var sender = new NBUser();
                    var attribs = new Dictionary<string, object?>(StringComparer.Ordinal);
                    foreach (var (k, v) in entry.Map("user") ?? throw new FormatException("\"user\" is required")) attribs[k] = NBJson.TextForm(v);
                    sender.update_attribs(new Dictionary<string, object?> { ["attribs"] = attribs });
                    list.Add(new NBGiftRequest(entry.Text("id") ?? throw new FormatException("\"id\" is required"))
                    {
                        sender = sender,
                        expiry_timestamp = (entry.Map("expiry_time") ?? throw new FormatException("\"expiry_time\" is required")).TryWhole("timestamp", out var t) ? t : throw new FormatException("\"timestamp\" is required"),
                        items = NBGiftRequest.ReadItems(entry.List("extra") ?? throw new FormatException("\"extra\" is required")),
                    });
                }
                return [list];
            case GiftCallRequest.Kind.New:
                var made = new NBGiftRequest(o.Text("request_id") ?? throw new FormatException("\"request_id\" is required")) { sender = r.user };
                Dictionary<string, object?>? info = null;
                if (o.Map("request") is { } req)
                {
                    if (req.Map("expiry_time") is { } exp && exp.TryWhole("timestamp", out var ts)) made.expiry_timestamp = ts;
                    made.items = req.List("extra") is { } extra ? NBGiftRequest.ReadItems(extra) : [.. r.items ?? []];
                    info = o.Map("extra_info");
                }
                return [made, info];
            case GiftCallRequest.Kind.Reply:
                return [r.request, r.accept, r.items is null ? null : new List<NBGiftItem>(r.items), o.Map("extra_info")];
            default:
                var gifts = new List<Dictionary<string, object?>>();
                foreach (var e in o.List("gifts") ?? throw new FormatException("\"gifts\" is required"))
                {
                    var g = e as Dictionary<string, object?> ?? throw new FormatException("A gift is an object");
                    var item = new NBGiftItem();
                    item.update(g.Map("extra") ?? throw new FormatException("\"extra\" is required"));
                    var receiver = new NBUser();
                    receiver.update_attribs(g.Map("receiver") ?? throw new FormatException("\"receiver\" is required"));
                    gifts.Add(new Dictionary<string, object?> { ["txn_id"] = g.Text("id") ?? throw new FormatException("\"id\" is required"), ["item"] = item, ["receiver"] = receiver });
                }
                return [r.user, gifts, o.Map("extra_info")];
        }
    }
}

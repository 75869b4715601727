using System.Globalization;
using System.Text.Json;

namespace Qorvanguard.Game.Backend;

/// <summary>
/// The gift calls: list (GET), new request, reply and send (POST), answered on the gifts events. Each call is its
/// own request class (<see cref="ListGiftsRequest"/>, <see cref="NewGiftRequest"/>, <see cref="GiftReplyRequest"/>,
/// <see cref="SendGiftsRequest"/>) read by its own response; this base holds what they share.
/// </summary>
public abstract class GiftCallRequest : DeferredFieldsRequest
{
    public enum Kind { List, New, Reply, Send }

    public readonly Kind kind;
    public readonly NBUser user;
    public readonly NBGiftRequest? request;
    public readonly IList<NBGiftItem>? items;
    public readonly IList<NBUser>? receivers;
    public readonly bool accept;
    readonly string path;

    private protected GiftCallRequest(Kind kind, REQ_TYPE verb, string path, NBUser user, NBGiftRequest? request, IList<NBGiftItem>? items, IList<NBUser>? receivers, bool accept, string? TAG)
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

    public static ListGiftsRequest List(NBUser user, int start, int limit, SortOrder ordering, string? TAG)
    {
        var r = new ListGiftsRequest(user, TAG);
        r.AddField("start", start.ToString(CultureInfo.InvariantCulture));
        r.AddField("limit", limit.ToString(CultureInfo.InvariantCulture));
        r.AddField("sort", ordering == SortOrder.SORT_DESC ? "desc" : "asc");
        r.built = true;
        return r;
    }

    public static NewGiftRequest New(NBUser sender, NBGiftRequestTarget target, IList<Dictionary<string, string>>? users, IList<NBGiftItem>? items, long expiry, string? TAG)
    {
        var r = new NewGiftRequest(sender, items, TAG);
        r.pending.Add(new("expiry", expiry.ToString(CultureInfo.InvariantCulture)));
        if (items is { Count: > 0 }) r.pending.Add(new("items", NBGiftItem.ListJson(items)));
        r.pending.Add(new("request_from", target.ToString().ToLowerInvariant()));
        // Only a request to given people names them; a group's request goes to the group.
        if (target is NBGiftRequestTarget.FRIENDS or NBGiftRequestTarget.USERS && users is { Count: > 0 }) r.pending.Add(new("users", JsonSerializer.Serialize(users)));
        return r;
    }

    public static GiftReplyRequest Reply(NBGiftRequest request, NBUser respondent, IList<NBGiftItem>? items, bool accept, string? TAG, string? changeId = null)
    {
        var r = new GiftReplyRequest(request, respondent, items, accept, TAG);
        r.pending.Add(new("request_id", request.request_id ?? ""));
        r.pending.Add(new("resp", accept ? "accept" : "deny"));
        if (items is { Count: > 0 }) r.pending.Add(new("items", NBGiftItem.ListJson(items)));
        if (!string.IsNullOrEmpty(changeId)) r.pending.Add(new("change_id", changeId));
        return r;
    }

    public static SendGiftsRequest Send(NBUser sender, IList<NBGiftItem>? items, IList<NBUser>? users, string? TAG)
    {
        var r = new SendGiftsRequest(sender, items, users, TAG);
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
        MakeResponse().Parse(output);
        return true;
    }

    /// <summary>The call's own response class.</summary>
    private protected abstract GiftCallResponse MakeResponse();
}

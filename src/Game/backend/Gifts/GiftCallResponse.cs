/*
 * Turns the reply to a gift call into one success or failure event, chosen by the request's kind.
 * Parse has the base class decode the text, then Read builds the event arguments from the decoded
 * map and from the request itself. Read and Optional report a missing or mistyped value by
 * throwing FormatException, which Parse turns into the failure event. The success event is raised
 * only after Read has finished, so listeners do not get a half-read reply.
 */
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Backend;

/// <summary>The gift replies; one that cannot be read is the call's failure event (-20) rather than no event.</summary>
public abstract class GiftCallResponse(GiftCallRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        var r = (GiftCallRequest)request;
        // Picked before parsing because both failure paths below need it: text that does not
        // parse, and parsed data of the wrong shape.
        string failed = r.kind switch
        {
            GiftCallRequest.Kind.List => "OnListGiftsFailed",
            GiftCallRequest.Kind.New => "OnNewGiftRequestFailed",
            GiftCallRequest.Kind.Reply => "OnGiftReplyFailed",
            _ => "OnSendGiftsFailed",
        };
        if (!ParseOrFail(output, Nimbrel.Events.Gifts.RaiseEvent, failed)) return;
        object?[] args;
        // Only these two exception types become a failure event; anything else thrown while
        // reading passes on to the caller.
        try { args = Read(r, raw_data!); }
        catch (Exception e) when (e is FormatException or InvalidCastException)
        {
            EngineLog.Warning("Gift reply unreadable: " + e.Message);
            RaiseInvalid(Nimbrel.Events.Gifts.RaiseEvent, failed);
            return;
        }
        // The TAG goes last, after the values from Read: a list call raises (list, TAG), a send
        // call (user, gifts, extra info, TAG).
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
                // One bad entry rejects the whole list, since the exception leaves the loop and
                // drops the requests already read.
                foreach (var e in o.List("requests") ?? throw new FormatException("\"requests\" is required"))
                {
                    var entry = e as Dictionary<string, object?> ?? throw new FormatException("A request is an object");
                    var sender = new NBUser();
                    var attribs = new Dictionary<string, object?>(StringComparer.Ordinal);
                    // The values are put in text form and wrapped under "attribs" before
                    // update_attribs; the receiver of a sent gift is passed as it arrives.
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
                // Without "request" only the id and sender are set, and info stays null even if
                // the reply holds "extra_info".
                if (Optional<Dictionary<string, object?>>(o, "request") is { } req)
                {
                    if (Optional<Dictionary<string, object?>>(req, "expiry_time") is { } exp && Optional<long?>(exp, "timestamp") is { } ts) made.expiry_timestamp = ts;
                    // Items missing from the reply are copied from the call; a call without items
                    // gives an empty list.
                    made.items = Optional<List<object?>>(req, "extra") is { } extra ? NBGiftRequest.ReadItems(extra) : [.. r.items ?? []];
                    info = Optional<Dictionary<string, object?>>(o, "extra_info");
                }
                return [made, info];
            case GiftCallRequest.Kind.Reply:
                // Request and answer come from the call, not the reply. The items are copied, so
                // later changes to the caller's list do not reach listeners, and null stays null.
                return [r.request, r.accept, r.items is null ? null : new List<NBGiftItem>(r.items), Optional<Dictionary<string, object?>>(o, "extra_info")];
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
                return [r.user, gifts, Optional<Dictionary<string, object?>>(o, "extra_info")];
        }
    }

    /// <summary>An optional value: absent or null is none, a value of another kind makes the reply unreadable.</summary>
    static T? Optional<T>(Dictionary<string, object?> o, string key)
    {
        if (!o.TryGetValue(key, out var v) || v is null) return default;
        // T is long? so that an absent number returns null rather than 0. For "timestamp", 5 gives
        // 5, null gives null, and the text "5" throws.
        if (typeof(T) == typeof(long?)) return v is long l ? (T)(object)l : throw new FormatException("\"" + key + "\" is not a whole number");
        return v is T t ? t : throw new FormatException("\"" + key + "\" is of another kind");
    }
}

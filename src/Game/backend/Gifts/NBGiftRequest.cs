using System.Text.Json;

namespace Qorvanguard.Game.Backend;

public enum NBGiftRequestTarget { FRIENDS = 0, USERS = 1, FACTION = 2, CLAN = 3, TEAM = 4 }

public enum NBGiftRequestDirection { GIFT_REQUEST = 0, GIFT_REPLY = 1 }

/// <summary>One item asked for or given: the game's own attributes and the service's two flags.</summary>
public sealed class NBGiftItem
{
    public readonly Dictionary<string, object?> attribs = new(StringComparer.Ordinal);
    public bool auto_process;
    public bool processed;

    /// <summary>The incoming flat form: the two flags (booleans) and every other key an attribute, none twice.</summary>
    public void update(Dictionary<string, object?> item_data)
    {
        foreach (var (k, v) in item_data)
        {
            switch (k)
            {
                case "auto_process": auto_process = v is bool a ? a : throw new FormatException("\"auto_process\" is a flag"); break;
                case "processed": processed = v is bool p ? p : throw new FormatException("\"processed\" is a flag"); break;
                default:
                    if (!attribs.TryAdd(k, v)) throw new FormatException("The item already has \"" + k + "\"");
                    break;
            }
        }
    }

    /// <summary>The outgoing form: "processed", "auto_process", then "item" with the attributes.</summary>
    public Dictionary<string, object?> ToDictionary() => new(StringComparer.Ordinal)
    {
        ["processed"] = processed,
        ["auto_process"] = auto_process,
        ["item"] = new Dictionary<string, object?>(attribs, StringComparer.Ordinal),
    };

    internal static string ListJson(IEnumerable<NBGiftItem> items) => JsonSerializer.Serialize(items.Select(i => i.ToDictionary()).ToList());
}

/// <summary>A gift request: who asked (for a reply by message, who answered), its id, expiry and items.</summary>
public sealed class NBGiftRequest
{
    public NBUser? sender;
    public string? request_id;
    public long expiry_timestamp;
    public NBGiftRequestDirection dir = NBGiftRequestDirection.GIFT_REQUEST;
    public List<NBGiftItem> items = [];

    public NBGiftRequest() { }
    public NBGiftRequest(string? request_id) => this.request_id = request_id;

    public static void Create(NBUser sender, NBGiftRequestTarget request_from, IList<Dictionary<string, string>>? specific_users, IList<NBGiftItem>? items, long expiry, string? TAG) =>
        GiftCallRequest.New(sender, request_from, specific_users, items, expiry, TAG).Execute();

    public static void FetchGiftRequests(NBUser user, int start, int limit, SortOrder ordering, string? TAG) =>
        Nimbrel.Internal.Modules.Gifts.Manager.FetchGiftRequests(user, start, limit, ordering, TAG);

    public void Reply(NBUser respondent, IList<NBGiftItem>? items, bool accept, string? TAG, string? changeId = null) =>
        GiftCallRequest.Reply(this, respondent, items, accept, TAG, changeId).Execute();

    /// <summary>Reads a request entry of a listing or a message: id, sender, expiry and the incoming items.</summary>
    internal static List<NBGiftItem> ReadItems(List<object?>? list)
    {
        var items = new List<NBGiftItem>();
        foreach (var e in list ?? [])
        {
            var item = new NBGiftItem();
            item.update(e as Dictionary<string, object?> ?? throw new FormatException("An item is an object"));
            items.Add(item);
        }
        return items;
    }
}

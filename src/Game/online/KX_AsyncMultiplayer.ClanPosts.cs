using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>
/// Activities the player posts to his clan's feed: a custom entry, and the line of a donation he made. The
/// service keeps the feed's card lines itself and accepts a donation line only for a reply the player made,
/// so a post never moves a card nor adds a second line for one donation.
/// </summary>
public sealed partial class KX_AsyncMultiplayer
{
    /// <summary>Posts an entry with the caller's extra data; the tag, when given, travels in it as "tag".</summary>
    public bool PostClanActivity(ActivityType activityType, Dictionary<string, object?>? extraData, string? tag)
    {
        if (!IsLoginCreated || !PlayerExists || !InClan || extraData is not { Count: > 0 } || activityType == ActivityType.NONE) return false;
        if (PostTarget() is not var (clan, me) || !InitialCheck(tag, false)) return false;
        if (!string.IsNullOrEmpty(tag)) extraData["tag"] = tag;
        clan.PostActivity(me, activityType.ToString(), null, extraData, tag);
        return true;
    }

    /// <summary>Posts an entry carrying only the caller's custom data (and the tag).</summary>
    public bool PostClanActivity(ActivityType activityType, string? customData, string? tag)
    {
        if (!IsLoginCreated || !PlayerExists || !InClan || activityType == ActivityType.NONE || string.IsNullOrEmpty(customData)) return false;
        if (PostTarget() is not var (clan, me) || !InitialCheck(tag, false)) return false;
        var extra = new Dictionary<string, object?>(StringComparer.Ordinal) { ["customData"] = customData };
        if (!string.IsNullOrEmpty(tag)) extra["tag"] = tag;
        clan.PostActivity(me, activityType.ToString(), null, extra, tag);
        return true;
    }

    /// <summary>
    /// The line of one donation the service accepted: the request as the feed carries it and the player's reply
    /// with the item and quantity he gave. Display only; the service moved the card in the reply.
    /// </summary>
    public bool PostClanReplyItemRequestActivity(KX_ClanActivity? activity, KX_Item? item, string? customData, string? tag)
    {
        if (!IsLoginCreated || !PlayerExists || !InClan || activity is not { activityType: not ActivityType.NONE } || item is not { quantity: > 0 }) return false;
        if (activity.data is not KX_ClanActivityItemRequested { id.Length: > 0 } request) return false;
        if (PostTarget() is not var (clan, me) || !InitialCheck(tag, false)) return false;
        clan.PostActivity(me, nameof(ActivityType.GIFT_RECEIVED), null, DonationReply(request, item, customData, tag, player!, TimeInSeconds), tag);
        return true;
    }

    /// <summary>The donation line's extra data, its keys in the order the feed's readers expect.</summary>
    public static Dictionary<string, object?> DonationReply(KX_ClanActivityItemRequested request, KX_Item item, string? customData, string? tag, KX_Player me, long now)
    {
        var extra = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (!string.IsNullOrEmpty(customData)) extra["customData"] = customData;
        if (!string.IsNullOrEmpty(tag)) extra["tag"] = tag;
        var asker = request.user;
        extra["request"] = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["id"] = request.id,
            ["expiry_time"] = Stamp(request.expiryTimeStamp),
            ["req_time"] = Stamp(request.requestTimeStamp),
            ["sender"] = Attribs(asker?.userName, asker?.firstName, asker?.lastName, asker?.country, asker?.picUrl),
            ["extra"] = ItemList(request.item?.id, request.item?.quantity ?? 0),
        };
        extra["response"] = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["id"] = Guid.NewGuid().ToString("D"),
            ["reply_time"] = Stamp(now),
            ["respondent"] = Attribs(me.userName, me.firstName, me.lastName, me.country, me.picUrl),
            ["extra"] = ItemList(item.id, item.quantity),
        };
        return extra;
    }

    static Dictionary<string, object?> Stamp(long t) => new(StringComparer.Ordinal) { ["timestamp"] = t };

    static Dictionary<string, object?> Attribs(string? userName, string? firstName, string? lastName, string? country, string? picUrl) =>
        new(StringComparer.Ordinal)
        {
            ["attribs"] = new Dictionary<string, object?>(StringComparer.Ordinal)
            {
                ["username"] = userName ?? "", ["first_name"] = firstName ?? "", ["last_name"] = lastName ?? "",
                ["country"] = country ?? "", ["picture_url"] = picUrl ?? "",
            },
        };

    static List<object?> ItemList(string? itemId, long quantity) =>
        [new Dictionary<string, object?>(StringComparer.Ordinal) { ["item"] = new Dictionary<string, object?>(StringComparer.Ordinal) { ["item"] = itemId ?? "", ["quantity"] = quantity } }];

    /// <summary>The service's handle of the player's clan and his own user: a post needs both.</summary>
    (NBClan, NBUser)? PostTarget() => KX_Clan.Create(player?.clan) is { } clan && currentPlayerUser is { } me ? (clan, me) : null;
}

using System.Text.Json;
using FactionHub = Qorvanguard.Game.Backend.Nimbrel.Events.Groups.Faction;

namespace Qorvanguard.Game.Backend;

/// <summary>The faction operations: the details path carries the hyphenated id, every other path the 32 digits.</summary>
public sealed partial class GroupCallRequest
{
    static string Faction(NBFaction faction) => "groups/faction/" + faction.IdToString();

    public static GroupCallRequest FactionList(string? TAG) =>
        new("FactionList", REQ_TYPE.HTTP_GET, "groups/faction/list", "OnFactionListRetrieved", "OnFactionListFailed",
            o => [Objects(Required(o, "factions")).Select(f => new NBFaction(f)).ToList()], TAG, FactionHub.RaiseEvent) { built = true };

    public static GroupCallRequest FactionDetails(NBFaction faction, string? TAG) =>
        new("FactionDetails", REQ_TYPE.HTTP_GET, "groups/faction/" + faction.id.ToString("D"), "OnFactionDetailsRetrieved", "OnFactionDetailsFailed",
            o => { faction.update(Object(o, "faction")); return [faction]; }, TAG, FactionHub.RaiseEvent) { built = true };

    public static GroupCallRequest FactionJoin(NBUser user, NBFaction faction, string? TAG) =>
        new("FactionJoin", REQ_TYPE.HTTP_POST, Faction(faction) + "/user/" + user.Path + "/join", "OnFactionJoined", "OnFactionJoinFailed",
            _ => [user, faction], TAG, FactionHub.RaiseEvent) { built = true };

    public static GroupCallRequest FactionLeave(NBUser user, NBFaction faction, string? TAG) =>
        new("FactionLeave", REQ_TYPE.HTTP_POST, Faction(faction) + "/user/" + user.Path + "/leave", "OnFactionLeft", "OnFactionLeaveFailed",
            _ => [user, faction], TAG, FactionHub.RaiseEvent) { built = true };

    public static GroupCallRequest FactionActivityFeed(NBFaction faction, uint start, uint limit, string? TAG)
    {
        var r = new GroupCallRequest("FactionActivityFeed", REQ_TYPE.HTTP_GET, Faction(faction) + "/activities", "OnFactionActivityFeedRetrieved",
            "OnFactionActivityFeedFailed", o => [faction, BaseActivityFeedResponse.ParseActivityRecords(o)], TAG, FactionHub.RaiseEvent);
        r.pending.Add(new("start", Decimal(start)));
        r.pending.Add(new("limit", Decimal(limit)));
        return r;
    }

    public static GroupCallRequest FactionActivityPost(NBUser sender, NBFaction faction, string activity_type, IList<NBActivityRecord.Scopes>? scopes,
        Dictionary<string, object?>? extra_data, string? TAG)
    {
        var r = new GroupCallRequest("FactionActivityPost", REQ_TYPE.HTTP_POST, Faction(faction) + "/activities", "OnFactionActivityPosted",
            "OnFactionActivityPostFailed", _ => [sender, faction], TAG, FactionHub.RaiseEvent);
        r.Actor(sender);
        r.pending.AddRange(ClanActivityPostRequest.ActivityFields(activity_type, scopes, extra_data));
        return r;
    }

    public static GroupCallRequest FactionMessagePost(NBUser sender, NBFaction faction, Dictionary<string, object?>? msg, string? TAG)
    {
        var r = new GroupCallRequest("FactionMessagePost", REQ_TYPE.HTTP_POST, Faction(faction) + "/msg/post", "OnFactionMsgPosted", "OnFactionMsgPostFailed",
            _ => [sender, faction], TAG, FactionHub.RaiseEvent);
        r.Actor(sender, "sender:");
        r.pending.Add(new("msg", JsonSerializer.Serialize(msg)));
        return r;
    }
}

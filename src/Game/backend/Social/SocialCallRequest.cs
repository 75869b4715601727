using System.Globalization;
using System.Text.Json;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Backend;

/// <summary>The friend calls of the social module: a friend page, sending, listing and answering friend requests, unfriending.</summary>
public sealed class SocialCallRequest : DeferredFieldsRequest
{
    public enum Kind { Graph, Send, List, Reply, Unfriend }

    public readonly Kind kind;
    public readonly NBUser user;
    public readonly NBUser? friend;
    readonly string path;

    SocialCallRequest(Kind kind, REQ_TYPE verb, string path, NBUser user, NBUser? friend, string? TAG) : base(verb, path, TAG)
    {
        this.kind = kind;
        this.path = path;
        this.user = user;
        this.friend = friend;
    }

    static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    public static SocialCallRequest Graph(NBUser user, SocialFilterMode filter, int start, int count, string? TAG)
    {
        var r = new SocialCallRequest(Kind.Graph, REQ_TYPE.HTTP_GET, "social/graph/" + user.Path, user, null, TAG);
        r.pending.Add(new("show", filter.ToString().ToLowerInvariant()));
        r.pending.Add(new("start", N(start)));
        r.pending.Add(new("limit", N(count)));
        return r;
    }

    public static SocialCallRequest Send(NBUser sender, IList<NBUser> users, string? TAG)
    {
        var r = new SocialCallRequest(Kind.Send, REQ_TYPE.HTTP_POST, "social/graph/" + sender.Path + "/friend_requests", sender, null, TAG);
        r.pending.Add(new("friends", JsonSerializer.Serialize(users.Select(u => new Dictionary<string, string?> { ["mode"] = u.mode, ["id"] = u.id }).ToList())));
        return r;
    }

    public static SocialCallRequest List(NBUser user, string? TAG) =>
        new(Kind.List, REQ_TYPE.HTTP_GET, "social/graph/" + user.Path + "/friend_requests", user, null, TAG);

    public static SocialCallRequest Reply(NBUser user, NBFriendRequest request, bool accept, string? TAG)
    {
        var r = new SocialCallRequest(Kind.Reply, REQ_TYPE.HTTP_POST, "social/graph/" + user.Path + "/friend_requests/reply", user, request.sender, TAG);
        r.pending.Add(new("req_id", request.req_id));
        r.pending.Add(new("friend:mode", request.sender?.mode));
        r.pending.Add(new("friend:id", request.sender?.id));
        r.pending.Add(new("reply", accept ? "accept" : "deny"));
        return r;
    }

    public static SocialCallRequest Unfriend(NBUser actor, NBUser friend, bool confirm, string? TAG)
    {
        if (string.IsNullOrEmpty(friend.mode)) throw new ArgumentException("Friend's mode cannot be empty");
        if (string.IsNullOrEmpty(friend.id)) throw new ArgumentException("Friend's id cannot be empty");
        var r = new SocialCallRequest(Kind.Unfriend, REQ_TYPE.HTTP_POST, "social/graph/" + actor.Path + "/friend_requests/unfriend", actor, friend, TAG);
        r.pending.Add(new("confirm", confirm ? "1" : "0"));
        r.pending.Add(new("friend:mode", friend.mode));
        r.pending.Add(new("friend:id", friend.id));
        return r;
    }

    public override string GetURL() => path;

    public override bool ProcessResponse(string? output)
    {
        new SocialCallResponse(this).Parse(output);
        return true;
    }
}

/// <summary>The friend replies; one that cannot be read is the call's failure event (-20).</summary>
public sealed class SocialCallResponse(SocialCallRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        var r = (SocialCallRequest)request;
        var (ok, failed) = r.kind switch
        {
            SocialCallRequest.Kind.Graph => ("OnSocialGraphRetrieved", "OnSocialGraphRetrievalFailed"),
            SocialCallRequest.Kind.Send => ("OnFriendRequestsSent", "OnFriendRequestSendFailed"),
            SocialCallRequest.Kind.List => ("OnFriendRequestsRetrieved", "OnFriendRequestRetrievalFailed"),
            SocialCallRequest.Kind.Reply => ("OnFriendRequestReplied", "OnFriendRequestReplyFailed"),
            _ => ("OnUnfriendCompleted", "OnUnfriendFailed"),
        };
        if (!ParseOrFail(output, Nimbrel.Events.Social.RaiseEvent, failed)) return;
        object?[] args;
        try { args = Read(r, raw_data!); }
        catch (Exception e) when (e is FormatException or InvalidCastException)
        {
            EngineLog.Warning("Social reply unreadable: " + e.Message);
            RaiseInvalid(Nimbrel.Events.Social.RaiseEvent, failed);
            return;
        }
        Nimbrel.Events.Social.RaiseEvent(ok, [.. args, r.TAG]);
    }

    static object?[] Read(SocialCallRequest r, Dictionary<string, object?> o)
    {
        switch (r.kind)
        {
            case SocialCallRequest.Kind.Graph:
                var friends = new List<NBFriend>();
                foreach (var e in o.List("friends") ?? throw new FormatException("\"friends\" is required"))
                {
                    var f = NBFriend.Read(e as Dictionary<string, object?> ?? throw new FormatException("A friend is an object"), r.user);
                    f.LoadPicture();
                    friends.Add(f);
                }
                return [friends];
            case SocialCallRequest.Kind.Send:
                return [o.TryWhole("found", out var found) ? found : throw new FormatException("\"found\" is required")];
            case SocialCallRequest.Kind.List:
                var list = new List<NBFriendRequest>();
                if (!o.TryWhole("count", out var count)) throw new FormatException("\"count\" is required");
                if (count > 0)
                    foreach (var e in o.List("requests") ?? throw new FormatException("\"requests\" is required"))
                        list.Add(NBFriendRequest.Read(e as Dictionary<string, object?> ?? throw new FormatException("A request is an object")));
                return [list];
            case SocialCallRequest.Kind.Reply:
                return [];
            default:
                return [r.user, r.friend];
        }
    }
}

using System.Globalization;
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Platform.Diagnostics;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Online;

/// <summary>
/// Another user the player's records name (a friend, a friend request's or a gift request's sender): the names,
/// the picture shared through the picture cache, and the user as a game user.
/// </summary>
public abstract class KX_SenderRecord
{
    public string id = "", userName = "", name = "", source = "", picUrl = "", firstName = "", lastName = "", email = "";
    protected Texture? pic;
    public KX_User? user;

    /// <summary>The picture key: the user name, else first and last name joined by "_".</summary>
    public string GetKey() => string.IsNullOrEmpty(userName) ? firstName + "_" + lastName : userName;

    /// <summary>Takes the named attributes, then the game user made or refreshed from the backend user, and files the picture and the name.</summary>
    protected void CopySender(IReadOnlyDictionary<string, string?> attribs, NBUser? backendUser)
    {
        foreach (var (k, v) in attribs)
            switch (k)
            {
                case "src": source = v ?? ""; break;
                case "first_name": firstName = v ?? ""; break;
                case "last_name": lastName = v ?? ""; break;
                case "email": email = v ?? ""; break;
                case "picture_url": picUrl = v ?? ""; break;
            }
        if (backendUser != null)
        {
            if (user is null) user = KX_User.Create(backendUser);
            else user.CopyFrom(backendUser);
            userName = user?.userName ?? "";
            if (user != null)
            {
                if (firstName.Length == 0) firstName = user.firstName ?? "";
                if (lastName.Length == 0) lastName = user.lastName ?? "";
                if (email.Length == 0) email = user.email ?? "";
                if (string.IsNullOrEmpty(user.picUrl)) user.picUrl = picUrl;
                if (user.pic is null && pic is not null) user.SetPic(pic);
            }
        }
        if (pic is { Width: > 0, Height: > 0 }) KX_WWWRequest.AddTexture(pic, GetKey());
        name = GetName(userName, firstName, lastName, email) ?? "";
    }

    public Texture? GetPic() => KX_WWWRequest.Alive(pic);

    /// <summary>Holds the picture; the one held before is released unless it is the new one.</summary>
    public void SetPic(Texture? texture) => pic = PictureLoader.Replace(pic, texture);

    public void LoadPicture(bool bForced) => PictureLoader.Load(bForced, GetKey(), picUrl, () => pic, p => pic = p, SetPic, OnPicSuccess, OnPicFailure);

    public void OnPicSuccess(object? loaded)
    {
        if (loaded is Texture t) pic = t;
    }

    public void OnPicFailure(string? error) { }

    /// <summary>The sender's fields from a record's text form; the picture and the game user are not in it.</summary>
    protected void ReadSender(Dictionary<string, object?> o)
    {
        id = o.Text("id") ?? "";
        userName = o.Text("userName") ?? "";
        name = o.Text("name") ?? "";
        source = o.Text("source") ?? "";
        picUrl = o.Text("picUrl") ?? "";
        firstName = o.Text("firstName") ?? "";
        lastName = o.Text("lastName") ?? "";
        email = o.Text("email") ?? "";
    }

    /// <summary>The list key of a backend entry: its id, else its names joined by "_"; none when it has neither.</summary>
    internal static string? ListKey(string? id, string? first, string? last) =>
        !string.IsNullOrEmpty(id) ? id : !string.IsNullOrEmpty(first) || !string.IsNullOrEmpty(last) ? (first ?? "") + "_" + (last ?? "") : null;
}

/// <summary>One of the player's friends.</summary>
public sealed class KX_Friend : KX_SenderRecord
{
    public const string TypeName = "KX_Async.KX_Friend";

    public string type = TypeName;
    public KX_Friend_Status status = KX_Friend_Status.None;

    public static KX_Friend? Create(NBFriend? f)
    {
        if (f is null) return null;
        var r = new KX_Friend();
        r.CopyFrom(f);
        return r;
    }

    public void CopyFrom(NBFriend? f)
    {
        if (f is null) return;
        status = f.status switch { NBFriendStatus.REGISTERED => KX_Friend_Status.Playing, NBFriendStatus.UNREGISTERED => KX_Friend_Status.NonPlaying, _ => status };
        pic = f.picture;
        id = f.id ?? "";
        CopySender(f.attrs.ToDictionary(kv => kv.Key, kv => (string?)kv.Value), f.user);
    }

    public Dictionary<string, object?> ToDictionary() => new(StringComparer.Ordinal)
    {
        ["type"] = type, ["id"] = id, ["userName"] = userName, ["name"] = name, ["source"] = source, ["picUrl"] = picUrl,
        ["firstName"] = firstName, ["lastName"] = lastName, ["email"] = email, ["status"] = status.ToString(),
    };

    public string ToJson() => JsonSerializer.Serialize(ToDictionary());

    internal static KX_Friend Read(Dictionary<string, object?> o)
    {
        var f = new KX_Friend();
        f.ReadSender(o);
        if (Enum.TryParse<KX_Friend_Status>(o.Text("status"), out var st)) f.status = st;
        return f;
    }
}

/// <summary>
/// The player's friends, with paging through the backend's friend graph. A friend with neither an id nor names has
/// no key to be kept by (it would merge with every other such friend): it is skipped, logged.
/// </summary>
public sealed class KX_Friends
{
    public const string TypeName = "KX_Async.KX_Friends";
    public const string PageSeparator = "|||";

    /// <summary>Asks for a page (filter, start, size, tag); the facade's friend-list call unless a test puts another here.</summary>
    public static Action<KX_Friend_Status, int, int, string> FetchPage = (status, start, limit, tag) => Instance?.GetFriendList(status, start, limit, tag);

    public List<string>? Ids;
    public string type = TypeName;
    public string userName = "";
    public int count;
    public List<KX_Friend> friendList = [];
    public int startIndex;
    public bool bAutoUpdate;
    public KX_Friend_Status friendStatus = KX_Friend_Status.None;
    int autoLimit = 10;

    public bool IsAutoUpdating => bAutoUpdate;
    public int AutoLimit { get => autoLimit; set => autoLimit = value; }

    public int AddFriend(NBFriend? f)
    {
        if (f is null) return -1;
        Ids ??= [];
        var key = KX_SenderRecord.ListKey(f.id, f.attrs.GetValueOrDefault("first_name"), f.attrs.GetValueOrDefault("last_name"));
        if (key is null)
        {
            Debug.Log("A friend without an id or names was skipped");
            return -1;
        }
        if (Ids.Contains(key))
        {
            int at = friendList.FindIndex(x => x.id == (f.id ?? ""));
            if (at < 0) return -1;
            friendList[at].CopyFrom(f);
            if (bAutoUpdate) startIndex++;
            return at;
        }
        var made = KX_Friend.Create(f)!;
        friendList.Add(made);
        count = friendList.Count;
        Ids.Add(key);
        made.LoadPicture(false);
        if (bAutoUpdate) startIndex++;
        return count - 1;
    }

    /// <summary>
    /// Asks for the next page of friends with the filter. A call with a filter while idle, or with another filter,
    /// starts from the first page, so a refresh never skips the friends it already holds.
    /// </summary>
    public void UpdateFriendList(KX_Friend_Status status)
    {
        if (!bAutoUpdate)
        {
            startIndex = 0;
            if (status != KX_Friend_Status.None) friendStatus = status;
        }
        else if (status != KX_Friend_Status.None)
        {
            if (status != friendStatus) startIndex = 0;
            friendStatus = status;
        }
        bAutoUpdate = true;
        FetchPage(friendStatus, startIndex, autoLimit, friendStatus + PageSeparator + userName);
    }

    /// <summary>A page's answer: a full page asks for the next one, a short or failed page ends the paging.</summary>
    public void OnPage(int received, bool failed)
    {
        if (failed || received < autoLimit) StopAutoUpdate();
        else UpdateFriendList(KX_Friend_Status.None);
    }

    public void StopAutoUpdate()
    {
        friendStatus = KX_Friend_Status.None;
        bAutoUpdate = false;
    }

    public void Clear()
    {
        friendList.Clear();
        Ids?.Clear();
        Ids = null;
        count = 0;
        bAutoUpdate = false;
        friendStatus = KX_Friend_Status.None;
        autoLimit = 0;
        startIndex = 0;
    }

    public static KX_Friends? Create(string? json)
    {
        if (string.IsNullOrEmpty(json) || !json.Contains(TypeName, StringComparison.Ordinal) || NBJson.Deserialize(json) is not Dictionary<string, object?> o) return null;
        var r = new KX_Friends { userName = o.Text("userName") ?? "" };
        if (o.TryWhole("autoLimit", out var l)) r.autoLimit = (int)l;
        if (o.TryWhole("startIndex", out var st)) r.startIndex = (int)st;
        r.bAutoUpdate = o.GetValueOrDefault("bAutoUpdate") is true;
        if (Enum.TryParse<KX_Friend_Status>(o.Text("friendStatus"), out var status)) r.friendStatus = status;
        foreach (var e in o.List("friendList") ?? [])
        {
            if (e is not Dictionary<string, object?> entry) continue;
            var f = KX_Friend.Read(entry);
            // The key list is not in the text: it is rebuilt, so a friend seen again is refreshed, not added twice.
            if (KX_SenderRecord.ListKey(f.id, f.firstName, f.lastName) is not { } key) continue;
            r.friendList.Add(f);
            (r.Ids ??= []).Add(key);
        }
        r.count = r.friendList.Count;
        return r;
    }

    public Dictionary<string, object?> ToDictionary()
    {
        count = friendList.Count;
        return new(StringComparer.Ordinal)
        {
            ["type"] = type, ["userName"] = userName, ["count"] = count, ["startIndex"] = startIndex, ["bAutoUpdate"] = bAutoUpdate,
            ["friendStatus"] = friendStatus.ToString(), ["autoLimit"] = autoLimit, ["friendList"] = friendList.Select(f => f.ToDictionary()).ToList(),
        };
    }

    public string ToJson() => JsonSerializer.Serialize(ToDictionary());
}

/// <summary>A friend request another user sent the player.</summary>
public sealed class KX_FriendRequest : KX_SenderRecord
{
    public const string TypeName = "KX_Async.KX_FriendRequest";
    /// <summary>The whole seconds from 1970 to the largest date: a request that never lapses.</summary>
    public const double Never = 253402300800;

    public string type = TypeName;
    public bool bAccepted, bExpired, bReplied;
    public double expiresAt;

    public static KX_FriendRequest? Create(NBFriendRequest r)
    {
        if (string.IsNullOrEmpty(r.req_id) || r.sender is null) return null;
        var made = new KX_FriendRequest();
        made.CopyFrom(r);
        return made;
    }

    /// <summary>The backend request to answer with: its id and the sender by user name; none without either.</summary>
    public static NBFriendRequest? Create(KX_FriendRequest? request)
    {
        if (request is null || string.IsNullOrEmpty(request.id) || string.IsNullOrEmpty(request.userName)) return null;
        if (KX_ServerLayer.IsLoggingEnabled) Log("expiresAt " + request.expiresAt.ToString(CultureInfo.InvariantCulture));
        return new NBFriendRequest { req_id = request.id, sender = new NBUser("username", request.userName) };
    }

    public void CopyFrom(NBFriendRequest r)
    {
        if (string.IsNullOrEmpty(r.req_id) || r.sender is null) return;
        picUrl = r.sender.picture_url ?? "";
        pic = r.sender.picture;
        id = r.req_id;
        userName = r.sender.id ?? "";
        expiresAt = r.expiry is { } e && e > DateTime.MinValue ? ConvertToUnixTimestamp(e) : Never;
        bExpired = expiresAt < 1;
        CopySender(r.sender.attribs, r.sender);
    }

    public void Update(double delta)
    {
        if (bReplied || bAccepted || bExpired) return;
        expiresAt -= delta;
        if (expiresAt >= 0) return;
        expiresAt = 0;
        bExpired = true;
    }

    public Dictionary<string, object?> ToDictionary() => new(StringComparer.Ordinal)
    {
        ["type"] = type, ["id"] = id, ["userName"] = userName, ["name"] = name, ["source"] = source, ["picUrl"] = picUrl, ["firstName"] = firstName,
        ["lastName"] = lastName, ["email"] = email, ["bAccepted"] = bAccepted, ["bExpired"] = bExpired, ["bReplied"] = bReplied, ["expiresAt"] = expiresAt,
    };

    public string ToJson() => JsonSerializer.Serialize(ToDictionary());

    internal static KX_FriendRequest Read(Dictionary<string, object?> o)
    {
        var r = new KX_FriendRequest { bAccepted = o.GetValueOrDefault("bAccepted") is true, bExpired = o.GetValueOrDefault("bExpired") is true, bReplied = o.GetValueOrDefault("bReplied") is true };
        r.ReadSender(o);
        r.expiresAt = o.GetValueOrDefault("expiresAt") switch { double d => d, long n => n, _ => 0 };
        return r;
    }
}

/// <summary>The friend requests waiting for the player, with the count of those not answered.</summary>
public sealed class KX_FriendRequests
{
    public const string TypeName = "KX_Async.KX_FriendRequests";

    public List<string>? Ids;
    public string type = TypeName;
    public string userName = "";
    public int count;
    int pendingReplies;
    public List<KX_FriendRequest> requestList = [];

    public int PendingReplies { get => pendingReplies; set => pendingReplies = Math.Max(0, value); }

    public int AddFriendRequest(NBFriendRequest r)
    {
        if (string.IsNullOrEmpty(r.req_id) || r.sender is null) return -1;
        Ids ??= [];
        var key = r.req_id;
        if (Ids.Contains(key))
        {
            int at = requestList.FindIndex(x => x.id == r.req_id);
            if (at < 0) return -1;
            bool was = requestList[at].bReplied;
            requestList[at].CopyFrom(r);
            if (was != requestList[at].bReplied) PendingReplies += requestList[at].bReplied ? -1 : 1;
            return at;
        }
        if (KX_FriendRequest.Create(r) is not { } made) return -1;
        requestList.Add(made);
        count = requestList.Count;
        Ids.Add(key);
        made.LoadPicture(false);
        if (KX_ServerLayer.IsLoggingEnabled) Log(made.ToJson(), KX_ExternDeclarations.LogType.Error);
        if (!made.bReplied) PendingReplies++;
        return count - 1;
    }

    public void Clear()
    {
        requestList.Clear();
        Ids?.Clear();
        Ids = null;
        count = 0;
    }

    public static KX_FriendRequests? Create(string? json)
    {
        if (string.IsNullOrEmpty(json) || !json.Contains(TypeName, StringComparison.Ordinal) || NBJson.Deserialize(json) is not Dictionary<string, object?> o) return null;
        var r = new KX_FriendRequests { userName = o.Text("userName") ?? "" };
        if (o.TryWhole("pendingReplies", out var pending)) r.PendingReplies = (int)pending;
        foreach (var e in o.List("requestList") ?? [])
        {
            if (e is not Dictionary<string, object?> entry || KX_FriendRequest.Read(entry) is not { id.Length: > 0 } made) continue;
            r.requestList.Add(made);
            (r.Ids ??= []).Add(made.id);
        }
        r.count = r.requestList.Count;
        return r;
    }

    public Dictionary<string, object?> ToDictionary()
    {
        count = requestList.Count;
        return new(StringComparer.Ordinal)
        {
            ["type"] = type, ["userName"] = userName, ["count"] = count, ["pendingReplies"] = pendingReplies,
            ["requestList"] = requestList.Select(r => r.ToDictionary()).ToList(),
        };
    }

    public string ToJson() => JsonSerializer.Serialize(ToDictionary());
}

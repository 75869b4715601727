/*
 * Holds the requests of players who want to join the clan and keeps count of those still
 * unanswered. AddRequest takes each backend request, refreshes the entry with the same id or
 * appends a new one, and starts loading its picture. Setting bReplied on an entry does not move
 * the count by itself; Refresh recounts it. Paging runs from StartPoolingRequests through
 * PoolNextRequests to StopPoolingRequests, and Clear also stops it. Both classes write themselves
 * as JSON for logs, and the list can read its counts and flags back.
 */
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>One pending request to join the player's clan, from the backend's membership request; the facade marks its answer.</summary>
public sealed class KX_ClanJoinRequest
{
    public const string TypeName = "KX_Async.KX_ClanJoinRequest";

    public string type = TypeName;
    public string id = "", userName = "", name = "", picUrl = "", firstName = "", lastName = "", email = "";
    public bool bAccepted, bExpired, bReplied, bFailed;
    public double expiresAt;
    public Texture? pic;
    public KX_User? user;

    /// <summary>The picture key: the user name, or first and last name when there is none.</summary>
    public string GetKey() => !string.IsNullOrEmpty(userName) ? userName : firstName + "_" + lastName;

    public static KX_ClanJoinRequest? Create(NBClanMembershipRequest backend)
    {
        // A request without an id or a user could be neither found again nor answered, so none is
        // made.
        if (backend.request_id == Guid.Empty || backend.user == null) return null;
        var r = new KX_ClanJoinRequest();
        r.CopyFrom(backend);
        return r;
    }

    /// <summary>The backend request to answer: the id parsed back and the user's backend user; an empty one without either.</summary>
    public static NBClanMembershipRequest Create(KX_ClanJoinRequest request) =>
        string.IsNullOrEmpty(request.id) || request.user == null || !Guid.TryParseExact(request.id, "N", out var g)
            ? new NBClanMembershipRequest(Guid.Empty, null, null, false, null)
            : new NBClanMembershipRequest(g, request.user.GetNBUser(), null, false, null);

    /// <summary>
    /// Overwrites the backend's details in place and leaves bAccepted, bReplied and bFailed alone,
    /// so refreshing a held request keeps its answer. An unusable backend request changes nothing.
    /// </summary>
    public void CopyFrom(NBClanMembershipRequest backend)
    {
        if (backend.request_id == Guid.Empty || backend.user is not { } u) return;
        picUrl = u.picture_url ?? "";
        pic = u.picture;
        id = backend.IdToString;
        userName = u.id ?? "";
        // No expiry, or the smallest date, is taken as never: the end of year 9999.
        var expiry = backend.expiry_time is { } e && e != DateTime.MinValue ? e : DateTime.MaxValue;
        // Whole seconds since 1970: 2 January 1970 at midnight gives 86400. SpecifyKind labels the
        // date as UTC without shifting it.
        expiresAt = Math.Floor((DateTime.SpecifyKind(expiry, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalSeconds);
        bExpired = expiresAt < 1;
        // Only attributes that are present and not null are applied, so the others keep their
        // earlier value. A "picture_url" attribute wins over the user's own picture_url taken
        // above.
        foreach (var (key, apply) in new (string, Action<string>)[] { ("first_name", v => firstName = v), ("last_name", v => lastName = v),
                     ("email", v => email = v), ("picture_url", v => picUrl = v) })
            if (u.attribs.TryGetValue(key, out var v) && v != null) apply(v);
        // An existing user is updated rather than replaced, so whoever holds a reference to it
        // sees the new details.
        if (user != null) user.CopyFrom(u);
        else user = KX_User.Create(u);
        userName = user?.userName ?? "";
        if (user != null)
        {
            // The request's own values win, and the user only fills gaps. The picture goes the
            // other way, from the request to a user that has none.
            if (string.IsNullOrEmpty(firstName)) firstName = user.firstName ?? "";
            if (string.IsNullOrEmpty(lastName)) lastName = user.lastName ?? "";
            if (string.IsNullOrEmpty(email)) email = user.email ?? "";
            if (string.IsNullOrEmpty(user.picUrl)) user.picUrl = picUrl;
            user.pic ??= u.picture;
        }
        // Must come after the names are settled, because GetKey is built from them and the texture
        // would otherwise be stored under another key. Textures without a size are not stored.
        if (pic is { Width: > 0, Height: > 0 }) KX_WWWRequest.AddTexture(pic, GetKey());
        // Worked out last, since it draws on the user name, both names and the e-mail, which the
        // steps above may still change.
        name = KX_AsyncMultiplayer.GetName(userName, firstName, lastName, email) ?? "";
    }

    /// <summary>
    /// The loader gets the picture through callbacks, so it reads and writes this request's pic at
    /// the moment it needs it. GetKey must already give its final value.
    /// </summary>
    public void LoadPicture(bool forced) =>
        PictureLoader.Load(forced, GetKey(), picUrl, () => pic, p => pic = p, SetPic, OnPicSuccess, OnPicFailure);

    public void SetPic(Texture? texture) => pic = PictureLoader.Replace(pic, texture);

    public Texture? GetPic() => KX_WWWRequest.Alive(pic);

    public void OnPicSuccess(object? loaded)
    {
        if (loaded is Texture t) pic = t;
    }

    /// <summary>
    /// A failed load leaves the present picture as it is.
    /// </summary>
    public void OnPicFailure(string? error) { }

    /// <summary>The logged form; the e-mail address is masked, the log being no place for it.</summary>
    public string ToJson() => RecordJson.Write(w =>
    {
        foreach (var (k, v) in new[] { ("type", type), ("id", id), ("userName", userName), ("name", name), ("picUrl", picUrl), ("firstName", firstName),
                     ("lastName", lastName), ("email", ClanNames.MaskEmail(email)) })
            RecordJson.WriteText(w, k, v);
        w.WriteBoolean("bAccepted", bAccepted);
        w.WriteBoolean("bExpired", bExpired);
        w.WriteBoolean("bReplied", bReplied);
        w.WriteBoolean("bFailed", bFailed);
        w.WriteNumber("expiresAt", expiresAt);
        if (user != null)
        {
            w.WritePropertyName("user");
            // The addresses are masked in the user's text, which is then parsed again so that it
            // is written as a nested object and not as a quoted string.
            using var doc = JsonDocument.Parse(ClanNames.MaskEmails(user.ToJson()));
            doc.RootElement.WriteTo(w);
        }
    });

    public Dictionary<string, object?>? ToDictionary() => RecordJson.ToDictionary(ToJson());
}

/// <summary>The player's clan's pending join requests in order of first arrival, with the count still to answer.</summary>
public sealed class KX_ClanJoinRequests
{
    public const string TypeName = "KX_Async.KX_ClanJoinRequests";
    public const int DefaultPoolLimit = 20;

    /// <summary>
    /// Keys of the requests held, used to spot a repeat. It is filled and cleared together with
    /// requestList; a key without its entry makes AddRequest answer -1.
    /// </summary>
    public List<string>? Ids;
    public string type = TypeName;
    public string userName = "";
    public int count;
    int pendingReplies;
    public List<KX_ClanJoinRequest>? requestList = [];
    public ulong lastTimeStamp;
    public bool bIsBusy;
    int poolLimit = DefaultPoolLimit, startIndex;

    /// <summary>
    /// Clamped at 0, so lowering the count once too often cannot make it negative.
    /// </summary>
    public int PendingReplies { get => pendingReplies; set => pendingReplies = Math.Max(0, value); }
    /// <summary>
    /// A page size below 1 falls back to 20, which keeps PoolNextRequests moving forward.
    /// </summary>
    public int PoolLimit { get => poolLimit; set => poolLimit = value < 1 ? DefaultPoolLimit : value; }
    public bool IsAutoPooling { get; private set; }
    public int StartIndex => startIndex;

    /// <summary>
    /// The id wins whenever there is one. Without it the names are joined, so "Ann" and no last
    /// name give "Ann_"; with neither the key is null.
    /// </summary>
    public static string? GetKey(string? id, string? firstName, string? lastName) =>
        !string.IsNullOrEmpty(id) ? id : string.IsNullOrEmpty(firstName) && string.IsNullOrEmpty(lastName) ? null : firstName + "_" + lastName;

    /// <summary>Adds a new request or refreshes the one held; answers its index (or -1) and whether it is new.</summary>
    public int AddRequest(NBClanMembershipRequest backend, out bool isNew)
    {
        isNew = false;
        if (backend.request_id == Guid.Empty || backend.user is not { } u) return -1;
        Ids ??= [];
        requestList ??= [];
        var key = GetKey(backend.IdToString, u.attribs.GetValueOrDefault("first_name"), u.attribs.GetValueOrDefault("last_name"))!;
        if (Ids.Contains(key))
        {
            int at = requestList.FindIndex(r => r.id == backend.IdToString);
            if (at < 0) return -1;
            bool wasReplied = requestList[at].bReplied;
            // Refreshed in place, so the index and the object that screens may hold stay the same.
            requestList[at].CopyFrom(backend);
            if (requestList[at].bReplied != wasReplied) PendingReplies += requestList[at].bReplied ? -1 : 1;
            return at;
        }
        if (KX_ClanJoinRequest.Create(backend) is not { } made) return -1;
        isNew = true;
        requestList.Add(made);
        count = requestList.Count;
        Ids.Add(key);
        made.LoadPicture(false);
        if (App.IsDebugBuild) EngineLog.Error(made.ToJson());
        // A new request starts unanswered, so it raises the count by one. A refreshed one does not
        // come this way and is not counted twice.
        if (!made.bReplied) PendingReplies++;
        return count - 1;
    }

    /// <summary>
    /// Finds by backend id alone; null when the request is unusable or not held.
    /// </summary>
    public KX_ClanJoinRequest? GetClanJoinRequest(NBClanMembershipRequest backend) =>
        backend.request_id == Guid.Empty || backend.user == null || requestList is not { Count: > 0 } ? null
            : requestList.Find(r => r.id == backend.IdToString);

    /// <summary>
    /// Recounts from the entries' bReplied flags, so call it after answers are marked. A list read
    /// back by Create holds no entries, and recounting it gives 0.
    /// </summary>
    public void Refresh()
    {
        if (requestList == null) return;
        PendingReplies = requestList.Count(r => !r.bReplied);
    }

    /// <summary>
    /// Sets both lists to null; AddRequest makes new ones, so the object can be used again.
    /// </summary>
    public void Clear()
    {
        requestList?.Clear();
        requestList = null;
        Ids?.Clear();
        Ids = null;
        count = 0;
        bIsBusy = false;
        StopPoolingRequests();
    }

    /// <summary>The paging tag of a listing: page size and the list's user name.</summary>
    public string PoolTag => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}|||{1}", poolLimit, userName);

    /// <summary>
    /// Asks for the first page. Calling again while paging is on does nothing, so one listing is
    /// not started twice.
    /// </summary>
    public void StartPoolingRequests()
    {
        if (IsAutoPooling) return;
        IsAutoPooling = true;
        KX_AsyncMultiplayer.Instance?.GetClanJoinRequests(PoolTag);
    }

    public void PoolNextRequests()
    {
        if (!IsAutoPooling) return;
        // Moves on by one page before asking: 0, 20, 40 at the default size.
        startIndex += poolLimit;
        KX_AsyncMultiplayer.Instance?.GetClanJoinRequests(PoolTag);
    }

    public void StopPoolingRequests()
    {
        // Going back to 0 lets the next start begin at the first page.
        IsAutoPooling = false;
        startIndex = 0;
    }

    public string ToJson()
    {
        // Brought in line with the list first, because the field can be set from outside or read
        // back by Create without entries.
        count = requestList?.Count ?? 0;
        return RecordJson.Write(w =>
        {
            RecordJson.WriteText(w, "type", type);
            RecordJson.WriteText(w, "userName", userName);
            w.WriteNumber("count", count);
            w.WriteNumber("PendingReplies", PendingReplies);
            w.WriteNumber("lastTimeStamp", lastTimeStamp);
            w.WriteBoolean("bIsBusy", bIsBusy);
            w.WritePropertyName("requestList");
            w.WriteStartArray();
            foreach (var r in requestList ?? [])
            {
                using var doc = JsonDocument.Parse(r.ToJson());
                doc.RootElement.WriteTo(w);
            }
            w.WriteEndArray();
        });
    }

    /// <summary>A list read back from its logged form: the counts and flags (the requests themselves are not rebuilt).</summary>
    public static KX_ClanJoinRequests? Create(string? json)
    {
        // Text of another type or that is not an object gives null. Numbers and flags missing from
        // it keep the defaults of a new list.
        if (!RecordJson.IsOfType(json, TypeName) || RecordJson.Object(json) is not { } o) return null;
        var list = new KX_ClanJoinRequests { userName = RecordJson.Text(o, "userName") ?? "" };
        if (RecordJson.TryNumber(o, "count", out var c)) list.count = (int)c;
        if (RecordJson.TryNumber(o, "PendingReplies", out var p)) list.PendingReplies = (int)p;
        // Negative values become 0 before the cast, since ulong cannot hold them.
        if (RecordJson.TryNumber(o, "lastTimeStamp", out var t)) list.lastTimeStamp = (ulong)Math.Max(0, t);
        RecordJson.TryBool(o, "bIsBusy", out list.bIsBusy);
        return list;
    }

    /// <summary>
    /// Goes through the JSON text, so it carries the same masked addresses and also refreshes
    /// count.
    /// </summary>
    public Dictionary<string, object?>? ToDictionary() => RecordJson.ToDictionary(ToJson());
}

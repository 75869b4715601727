/*
 * Keeps the player's received gifts and gift requests in step with backend records, counts down
 * their time and pages through pending requests. AddGift and AddGiftRequest build a record from a
 * backend request or refresh the one with the same id, and keep an id list beside the records to
 * tell the two cases apart. Both kinds of record fill their KX_GiftData through GiftTexts.FillData
 * and lose time in Update until they expire; ClaimGift checks the clock again before it gives the
 * data out. Paging begins with StartPoolingRequests, after which OnPage has to receive each page's
 * answer, since it either asks for the next page or stops.
 */
using System.Globalization;
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Platform.Diagnostics;

namespace Qorvanguard.Game.Online;

/// <summary>What travels with a gift or a gift request: custom data (item, quantity, attributes, expiry) and an expiry time.</summary>
public sealed class KX_GiftData
{
    public const string TypeName = "KX_Async.KX_GiftData";

    public string type = TypeName;
    /// <summary>
    /// In seconds, on the same clock as KX_AsyncMultiplayer.TimeInSeconds; KX_Gift treats 0 as
    /// "does not expire".
    /// </summary>
    public long expiryTimeStamp;
    public Dictionary<string, object?> customData;

    /// <summary>
    /// The "0" entry means no expiry, and it keeps the map from being empty, which Create would
    /// answer with null.
    /// </summary>
    public KX_GiftData() => customData = new(StringComparer.Ordinal) { ["expiry"] = "0" };

    public KX_GiftData(long expiryTimeStampSec)
    {
        expiryTimeStamp = expiryTimeStampSec;
        customData = new(StringComparer.Ordinal) { ["expiry"] = expiryTimeStampSec.ToString(CultureInfo.InvariantCulture) };
    }

    /// <summary>
    /// Writes no "expiry" entry and leaves expiryTimeStamp at 0. The attributes are copied, so
    /// later changes to the item's own map do not reach this data.
    /// </summary>
    public KX_GiftData(KX_Item item)
    {
        customData = new(StringComparer.Ordinal) { ["item"] = item.id, ["quantity"] = item.quantity };
        if (item.attributes is { Count: > 0 } a) customData["attributes"] = new Dictionary<string, string>(a, StringComparer.Ordinal);
    }

    /// <summary>The backend item of the data: its two flags from "auto_process" and "processed", every other key an attribute.</summary>
    public static NBGiftItem? Create(KX_GiftData? g)
    {
        if (g?.customData is not { Count: > 0 } data) return null;
        var item = new NBGiftItem();
        // Hands over a copy of the map, so entries the backend item adds or removes there do not
        // alter this gift's customData.
        item.update(new Dictionary<string, object?>(data, StringComparer.Ordinal));
        return item;
    }

    public static KX_GiftData? Create(string? json)
    {
        if (string.IsNullOrEmpty(json) || NBJson.Deserialize(json) is not Dictionary<string, object?> o) return null;
        // Missing custom data becomes an empty map that replaces the constructor's, so the default
        // "expiry" entry is gone as well. The time stamp comes from its own field, not from that
        // entry.
        var g = new KX_GiftData { customData = o.Map("customData") ?? new(StringComparer.Ordinal) };
        if (o.TryWhole("expiryTimeStamp", out var e)) g.expiryTimeStamp = e;
        return g;
    }

    /// <summary>The "expiry" entry as seconds, whether written as text or as a number; null when there is none that reads.</summary>
    internal long? ExpiryEntry() => customData.GetValueOrDefault("expiry") switch
    {
        string s when long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) => v,
        long l => l,
        double d => (long)d,
        int i => i,
        _ => null,
    };

    public Dictionary<string, object?> ToDictionary() => new(StringComparer.Ordinal) { ["type"] = type, ["expiryTimeStamp"] = expiryTimeStamp, ["customData"] = customData };

    public string ToJson() => JsonSerializer.Serialize(ToDictionary());
}

/// <summary>Shared by the gift records: time left as "DD D:HH H:MM M:SS S", and the fill of gift data from a backend item.</summary>
static class GiftTexts
{
    public static string TimeRemaining(double seconds)
    {
        // Values between -1 and 0 still print as zero time, since their fraction of a second is
        // cut off; from -1 down the text is empty.
        if (seconds <= -1) return "";
        // Rounding to whole milliseconds comes before the split: 59.9996 becomes 60000 ms and
        // prints "00 D:00 H:01 M:00 S", while 59.9 prints 59 seconds because the rest is dropped.
        // 90061 seconds give "01 D:01 H:01 M:01 S".
        var span = TimeSpan.FromMilliseconds(Math.Round(seconds * 1000));
        return string.Format(CultureInfo.InvariantCulture, "{0:D2} D:{1:D2} H:{2:D2} M:{3:D2} S", span.Days, span.Hours, span.Minutes, span.Seconds);
    }

    /// <summary>Copies the first item's attributes into the data (made when absent) and reads its expiry; false when there is no such item.</summary>
    public static bool FillData(NBGiftRequest r, ref KX_GiftData? data)
    {
        // Only the first item counts. On false the data is left as it was, null included; on true
        // it is never null, which callers rely on.
        if (r.items.Count == 0 || r.items[0].attribs.Count == 0) return false;
        data ??= new KX_GiftData();
        // Merges instead of replacing: keys already in the data and absent from the item survive a
        // refresh.
        foreach (var (k, v) in r.items[0].attribs) data.customData[k] = v;
        // Must follow the merge, which may have just brought a new "expiry". An entry that does
        // not read as a number, such as "soon", leaves the old stamp standing.
        if (data.ExpiryEntry() is { } e) data.expiryTimeStamp = e;
        return true;
    }

    /// <summary>
    /// Falls back to both names joined by "_", so "Ann" and "Lee" give "Ann_Lee" when there is no
    /// user name.
    /// </summary>
    public static string PictureKey(string? userName, string? first, string? last) => string.IsNullOrEmpty(userName) ? (first ?? "") + "_" + (last ?? "") : userName;
}

/// <summary>A gift another user sent the player in answer to one of his requests.</summary>
public sealed class KX_Gift
{
    public const string TypeName = "KX_Async.KX_Gift";

    public string type = TypeName;
    public string id = "", userName = "", name = "";
    public KX_User? fromUser;
    public KX_GiftData? giftData;
    public bool bExpired, bClaimed;
    public double timeRemaining;

    public bool IsValid => !bExpired && !bClaimed;
    public string TimeRemainingStr => GiftTexts.TimeRemaining(timeRemaining);

    /// <summary>
    /// Applies the same tests as CopyFrom, which would otherwise return silently and leave a blank
    /// gift.
    /// </summary>
    public static KX_Gift? Create(NBGiftRequest? r)
    {
        if (r is null || string.IsNullOrEmpty(r.request_id) || r.sender is null) return null;
        var g = new KX_Gift();
        g.CopyFrom(r);
        return g;
    }

    public static KX_Gift? Create(string? json)
    {
        // The sender is not part of the JSON, so fromUser stays null on a gift read back; flags
        // count as set only for a JSON true.
        if (string.IsNullOrEmpty(json) || NBJson.Deserialize(json) is not Dictionary<string, object?> o) return null;
        return new KX_Gift
        {
            id = o.Text("id") ?? "", userName = o.Text("userName") ?? "", name = o.Text("name") ?? "",
            bExpired = o.GetValueOrDefault("bExpired") is true, bClaimed = o.GetValueOrDefault("bClaimed") is true,
            timeRemaining = NBJson.TryNumber(o.GetValueOrDefault("timeRemaining"), out var t) ? t : 0,
            giftData = o.Map("giftData") is { } d ? KX_GiftData.Create(JsonSerializer.Serialize(d)) : null,
        };
    }

    /// <summary>
    /// Also refreshes a gift already held: fromUser and giftData are reused, and bClaimed is not
    /// touched, so a claimed gift stays claimed when the backend sends it again.
    /// </summary>
    public void CopyFrom(NBGiftRequest r)
    {
        if (string.IsNullOrEmpty(r.request_id) || r.sender is null) return;
        var sender = r.sender;
        fromUser ??= new KX_User();
        fromUser.picUrl = sender.picture_url;
        fromUser.SetPic(sender.picture);
        id = r.request_id;
        fromUser.userName = userName = sender.id ?? "";
        // Runs after picUrl was set from the sender's own field, so a "picture_url" attribute
        // takes precedence over it.
        foreach (var (k, v) in sender.attribs)
            switch (k)
            {
                case "first_name": fromUser.firstName = v; break;
                case "last_name": fromUser.lastName = v; break;
                case "email": fromUser.email = v; break;
                case "picture_url": fromUser.picUrl = v; break;
            }
        fromUser.CopyFrom(sender);
        fromUser.userName ??= "";
        if (GiftTexts.FillData(r, ref giftData))
        {
            long now = KX_AsyncMultiplayer.TimeInSeconds;
            // A stamp equal to now is not yet expired. With now at 1000, a stamp of 1060 leaves 60
            // seconds, 940 is expired, and 0 never expires and sets no remaining time.
            bExpired = giftData!.expiryTimeStamp != 0 && giftData.expiryTimeStamp < now;
            if (!bExpired && giftData.expiryTimeStamp > 0) timeRemaining = giftData.expiryTimeStamp - now;
        }
        // The key is built from the user name and sender names, so this has to wait until they are
        // filled; textures without a size are not cached.
        if (fromUser.pic is { Width: > 0, Height: > 0 } pic) KX_WWWRequest.AddTexture(pic, GetKey());
        fromUser.name = KX_AsyncMultiplayer.GetName(fromUser.userName, fromUser.firstName, fromUser.lastName, fromUser.email);
        name = fromUser.name ?? "";
    }

    public string GetKey() => GiftTexts.PictureKey(userName, fromUser?.firstName, fromUser?.lastName);

    /// <summary>
    /// Stores its answer in bExpired as well as returning it, and can clear the flag as well as set
    /// it. Without gift data there is no stamp to compare, so the stored flag stands.
    /// </summary>
    public bool IsExpired(long currentTime)
    {
        if (giftData is null) return bExpired;
        return bExpired = giftData.expiryTimeStamp != 0 && giftData.expiryTimeStamp < currentTime;
    }

    /// <summary>
    /// Counts down between backend refreshes without asking the clock. Reaching exactly 0 does not
    /// expire the gift; going below does, and the rest is then held at 0: 0.01 left with a delta of
    /// 0.02 ends as 0 and expired.
    /// </summary>
    public void Update(double delta)
    {
        if (bExpired || bClaimed || giftData is null || giftData.expiryTimeStamp == 0) return;
        timeRemaining -= delta;
        if (timeRemaining >= 0) return;
        timeRemaining = 0;
        bExpired = true;
    }

    public Dictionary<string, object?> ToDictionary() => new(StringComparer.Ordinal)
    {
        ["type"] = type, ["id"] = id, ["userName"] = userName, ["name"] = name, ["giftData"] = giftData?.ToDictionary(),
        ["bExpired"] = bExpired, ["bClaimed"] = bClaimed, ["timeRemaining"] = timeRemaining,
    };

    public string ToJson()
    {
        // Creates missing data on the gift itself, so the JSON holds an object here, where
        // ToDictionary alone would write null.
        giftData ??= new KX_GiftData();
        return JsonSerializer.Serialize(ToDictionary());
    }
}

/// <summary>The player's received gifts, with the count of those not claimed.</summary>
public sealed class KX_Gifts
{
    public const string TypeName = "KX_Async.KX_Gifts";

    public string type = TypeName;
    public string id = "", userName = "";
    public long updatedOn;
    public int count;
    int unClaimedGifts;
    public List<KX_Gift>? giftList;
    /// <summary>
    /// Ids of the gifts in giftList, created and dropped together with it; AddGift looks here to
    /// tell a refresh from a new gift.
    /// </summary>
    public List<string>? Ids;

    /// <summary>
    /// Held at 0 or above, so a decrement too many cannot make the count negative.
    /// </summary>
    public int UnClaimedGifts { get => unClaimedGifts; set => unClaimedGifts = Math.Max(0, value); }

    /// <summary>
    /// Returns the gift's index in giftList, or -1 when the request lacks an id or a sender, or
    /// when its id is known but the gift is no longer in the list.
    /// </summary>
    public int AddGift(NBGiftRequest? g)
    {
        if (g is null || string.IsNullOrEmpty(g.request_id) || g.sender is null) return -1;
        giftList ??= [];
        Ids ??= [];
        var key = g.request_id;
        if (Ids.Contains(key))
        {
            int at = giftList.FindIndex(x => x.id == g.request_id);
            if (at < 0) return -1;
            var gift = giftList[at];
            // The old state has to be read before CopyFrom overwrites it, as the count may change
            // only when the gift passes from one state to the other.
            bool wasExpired = gift.bExpired, wasClaimed = gift.bClaimed;
            gift.CopyFrom(g);
            // A gift that was open and has now expired leaves the count once; on later refreshes
            // wasExpired is already true.
            if (!wasExpired && gift.bExpired && !gift.bClaimed) UnClaimedGifts--;
            if (gift.bExpired) return at;
            if (wasClaimed != gift.bClaimed) UnClaimedGifts += gift.bClaimed ? -1 : 1;
            return at;
        }
        if (KX_Gift.Create(g) is not { } made) return -1;
        giftList.Add(made);
        count = giftList.Count;
        Ids.Add(key);
        made.fromUser?.LoadPicture(false);
        if (KX_ServerLayer.IsLoggingEnabled) KX_AsyncMultiplayer.Log(made.ToJson(), KX_ExternDeclarations.LogType.Error);
        // A gift that arrives expired is not one the player can still claim.
        if (!made.bClaimed && !made.bExpired) UnClaimedGifts++;
        return count - 1;
    }

    /// <summary>
    /// Marks the gift claimed and returns its data. A gift without data is claimed too but also
    /// returns null, so bClaimed tells that apart from a refusal.
    /// </summary>
    public KX_GiftData? ClaimGift(KX_Gift? gift)
    {
        if (giftList is not { Count: > 0 } || gift is null) return null;
        long now = KX_AsyncMultiplayer.TimeInSeconds;
        if (gift.giftData is { } d)
        {
            // Compares with the clock anew because the stored flag may be older than the present
            // moment; a stamp equal to now can still be claimed.
            gift.bExpired = d.expiryTimeStamp != 0 && d.expiryTimeStamp < now;
            if (gift.bExpired) return null;
        }
        else if (gift.bExpired) return null;
        if (gift.bClaimed) return null;
        gift.bClaimed = true;
        UnClaimedGifts--;
        return gift.giftData;
    }

    public void CheckForExpiry(long currentTime)
    {
        foreach (var g in giftList ?? [])
            if (g.giftData != null) g.IsExpired(currentTime);
    }

    /// <summary>
    /// Answers false while no gifts are held, and then does not touch the gift's flag.
    /// </summary>
    public bool IsExpired(KX_Gift gift, long currentTime) => giftList is { Count: > 0 } && gift.IsExpired(currentTime);

    public KX_Gift? GetGift(int index) => index < 0 || giftList is null || index >= giftList.Count ? null : giftList[index];

    /// <summary>Runs every physics step: no allocation, also without gifts.</summary>
    public void Update(double delta)
    {
        if (giftList == null) return;
        for (int i = 0; i < giftList.Count; i++) giftList[i].Update(delta);
    }

    public void Clear()
    {
        // List and ids have to go together: an id left behind would make AddGift look for a gift
        // that is gone and return -1 instead of adding it.
        giftList?.Clear();
        giftList = null;
        Ids?.Clear();
        Ids = null;
        count = 0;
    }

    public string ToJson()
    {
        // Taken afresh because giftList is public and may have changed since AddGift last set the
        // count.
        count = giftList?.Count ?? 0;
        return JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["type"] = type, ["userName"] = userName, ["count"] = count, ["unClaimedGifts"] = unClaimedGifts,
            ["giftList"] = giftList?.Select(g => g.ToDictionary()).ToList(),
        });
    }
}

/// <summary>A gift request another user sent the player.</summary>
public sealed class KX_GiftRequest : KX_SenderRecord
{
    public const string TypeName = "KX_Async.KX_GiftRequest";

    public string type = TypeName;
    /// <summary>
    /// Any one of these stops the countdown in Update. CopyFrom sets only bExpired, so a refresh
    /// keeps the other two.
    /// </summary>
    public bool bAccepted, bExpired, bReplied;
    public double timeRemaining;
    public KX_GiftData? giftData;

    public string TimeRemainingStr => GiftTexts.TimeRemaining(timeRemaining);

    public static KX_GiftRequest? Create(NBGiftRequest? r)
    {
        if (r is null || string.IsNullOrEmpty(r.request_id) || r.sender is null) return null;
        var g = new KX_GiftRequest();
        g.CopyFrom(r);
        return g;
    }

    /// <summary>The backend request to answer with: its id, a sender by user name, and the data's item.</summary>
    public static NBGiftRequest? Create(KX_GiftRequest? request)
    {
        // An answer needs both an id and a user name, so a request missing either gives null. The
        // item is added only when there is custom data to build it from.
        if (request is null || string.IsNullOrEmpty(request.id) || string.IsNullOrEmpty(request.userName)) return null;
        var r = new NBGiftRequest(request.id) { sender = new NBUser("username", request.userName) };
        if (KX_ServerLayer.IsLoggingEnabled) KX_AsyncMultiplayer.Log("timeRemaining " + request.timeRemaining.ToString(CultureInfo.InvariantCulture));
        if (request.giftData?.customData is { Count: > 0 } && KX_GiftData.Create(request.giftData) is { } item) r.items.Add(item);
        return r;
    }

    public void CopyFrom(NBGiftRequest r)
    {
        if (string.IsNullOrEmpty(r.request_id) || r.sender is null) return;
        picUrl = r.sender.picture_url ?? "";
        SetPic(r.sender.picture);
        id = r.request_id;
        userName = r.sender.id ?? "";
        if (GiftTexts.FillData(r, ref giftData))
        {
            // Counts from the request's own expiry_timestamp, not from the data's expiry as
            // KX_Gift does. With now at 1000, a stamp of 1060 leaves 60 seconds, while 990 gives
            // -10, which is marked expired and set to 0.
            timeRemaining = r.expiry_timestamp - KX_AsyncMultiplayer.TimeInSeconds;
            bExpired = timeRemaining < 0;
            if (bExpired) timeRemaining = 0;
        }
        CopySender(r.sender.attribs, r.sender);
    }

    public void Update(double delta)
    {
        if (bReplied || bAccepted || bExpired) return;
        timeRemaining -= delta;
        if (timeRemaining >= 0) return;
        timeRemaining = 0;
        bExpired = true;
    }

    public Dictionary<string, object?> ToDictionary() => new(StringComparer.Ordinal)
    {
        ["type"] = type, ["id"] = id, ["userName"] = userName, ["name"] = name, ["source"] = source, ["picUrl"] = picUrl, ["firstName"] = firstName,
        ["lastName"] = lastName, ["email"] = email, ["bAccepted"] = bAccepted, ["bExpired"] = bExpired, ["bReplied"] = bReplied,
        ["timeRemaining"] = timeRemaining, ["giftData"] = giftData?.ToDictionary(),
    };

    public string ToJson() => JsonSerializer.Serialize(ToDictionary());
}

/// <summary>The player's pending gift requests, the count of those not answered, and the paging through the backend's list.</summary>
public sealed class KX_GiftRequests
{
    public const string TypeName = "KX_Async.KX_GiftRequests";
    /// <summary>
    /// Splits the page tag into page size and user name; OnPage must cut with the same text that
    /// PageTag joins with.
    /// </summary>
    public const string PageSeparator = "|||";

    /// <summary>Asks for a page (start, size, tag); the facade's pending-gift-requests call unless a test puts another here.</summary>
    public static Action<int, int, string> FetchPage = (start, limit, tag) => KX_AsyncMultiplayer.Instance?.GetPendingGiftRequests(start, limit, tag);

    public List<string>? Ids;
    public string type = TypeName;
    public string userName = "";
    public int count;
    int pendingReplies;
    public List<KX_GiftRequest> requestList = [];
    public int startIndex;
    public bool bAutoPooling;
    int poolLimit = 20;

    public int PendingReplies { get => pendingReplies; set => pendingReplies = Math.Max(0, value); }
    /// <summary>
    /// Any size below 1 becomes 20. With a size of 0 startIndex would never advance, and every
    /// answer would count as a full page.
    /// </summary>
    public int PoolLimit { get => poolLimit; set => poolLimit = value < 1 ? 20 : value; }
    public bool IsAutoPooling => bAutoPooling;

    /// <summary>
    /// Finds the held request with the same id; null when the argument lacks an id or a sender, or
    /// when nothing matches.
    /// </summary>
    public KX_GiftRequest? GetGiftRequest(NBGiftRequest? r)
    {
        if (r is null || string.IsNullOrEmpty(r.request_id) || r.sender is null || requestList is not { Count: > 0 }) return null;
        return requestList.Find(x => x.id == r.request_id);
    }

    static bool Answered(KX_GiftRequest r) => r.bReplied;

    /// <summary>
    /// Same contract as KX_Gifts.AddGift: the index in requestList, or -1 when refused. A known id
    /// refreshes the held request in place, which keeps its replied and accepted flags.
    /// </summary>
    public int AddGiftRequest(NBGiftRequest? r)
    {
        if (r is null || string.IsNullOrEmpty(r.request_id) || r.sender is null) return -1;
        Ids ??= [];
        var key = r.request_id;
        if (Ids.Contains(key))
        {
            int at = requestList.FindIndex(x => x.id == r.request_id);
            if (at < 0) return -1;
            bool was = Answered(requestList[at]);
            requestList[at].CopyFrom(r);
            if (was != Answered(requestList[at])) PendingReplies += Answered(requestList[at]) ? -1 : 1;
            return at;
        }
        if (KX_GiftRequest.Create(r) is not { } made) return -1;
        requestList.Add(made);
        count = requestList.Count;
        Ids.Add(key);
        made.LoadPicture(false);
        if (KX_ServerLayer.IsLoggingEnabled) KX_AsyncMultiplayer.Log(made.ToJson(), KX_ExternDeclarations.LogType.Error);
        if (!Answered(made)) PendingReplies++;
        return count - 1;
    }

    /// <summary>
    /// Carries the page size out with the call, for example "20|||bob", so that OnPage can judge
    /// the answer by the size that was asked for.
    /// </summary>
    string PageTag => PoolLimit.ToString(CultureInfo.InvariantCulture) + PageSeparator + userName;

    public void StartPoolingRequests()
    {
        if (!KX_ServerLayer.IsGiftingEnabled || bAutoPooling) return;
        // Set before the fetch, because PoolNextRequests does nothing without it and the answer
        // leads there.
        bAutoPooling = true;
        FetchPage(startIndex, PoolLimit, PageTag);
    }

    public void PoolNextRequests()
    {
        // A page that arrives after paging was stopped must not start it again.
        if (!bAutoPooling) return;
        startIndex += PoolLimit;
        FetchPage(startIndex, PoolLimit, PageTag);
    }

    public void StopPoolingRequests()
    {
        bAutoPooling = false;
        // Back to the first page, so the next start reads the list from its beginning.
        startIndex = 0;
    }

    /// <summary>A page's answer: a full page asks for the next one, a short or failed page ends the paging.</summary>
    public void OnPage(string? tag, int received, bool failed)
    {
        // The size is read back from the tag: for "20|||bob", 20 received ask for the next page
        // and 7 end the paging. If the last page is exactly full, one more call is made and its
        // empty answer stops it. A missing or unreadable tag also stops.
        var size = tag?.Split(PageSeparator)[0];
        if (!failed && int.TryParse(size, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && received >= n) PoolNextRequests();
        else StopPoolingRequests();
    }

    public void Update(double delta)
    {
        foreach (var r in requestList) r.Update(delta);
    }

    public void Clear()
    {
        // Requests and ids are emptied together, since a leftover id would keep AddGiftRequest
        // from adding that request again. Paging stops too, so the next start begins at index 0.
        requestList.Clear();
        Ids?.Clear();
        Ids = null;
        count = 0;
        StopPoolingRequests();
    }

    public static KX_GiftRequests? Create(string? json)
    {
        // Looks for the type name in the raw text before parsing. Only the user name and page size
        // are restored; the requests themselves have to be fetched again.
        if (string.IsNullOrEmpty(json) || !json.Contains(TypeName, StringComparison.Ordinal) || NBJson.Deserialize(json) is not Dictionary<string, object?> o) return null;
        var r = new KX_GiftRequests { userName = o.Text("userName") ?? "" };
        if (o.TryWhole("poolLimit", out var p)) r.PoolLimit = (int)p;
        return r;
    }

    public Dictionary<string, object?> ToDictionary()
    {
        // Brought up to date first, as requestList is public and can change without
        // AddGiftRequest.
        count = requestList.Count;
        return new(StringComparer.Ordinal)
        {
            ["type"] = type, ["userName"] = userName, ["count"] = count, ["pendingReplies"] = pendingReplies, ["startIndex"] = startIndex, ["poolLimit"] = poolLimit,
            ["requestList"] = requestList.Select(r => r.ToDictionary()).ToList(),
        };
    }

    public string ToJson() => JsonSerializer.Serialize(ToDictionary());
}

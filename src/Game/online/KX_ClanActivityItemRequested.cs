/*
 * Turns raw clan activity data about card requests and replies into one record of who asked, who
 * gave and what is still open. Parse fills the request half, then hands each matching reply to
 * AddSender, which keeps the totals. Refresh starts the countdown from the stamps and Update
 * carries it on; both build the catalogue item late if it was missing. IsValid and CanDonate read
 * those totals and that countdown, so a request with an expiry needs Refresh after Parse. The
 * static Create methods go the other way and build the gift reply.
 */
using Qorvanguard.Game.Backend;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Online;

/// <summary>One donor of a card request: the replies already counted and the copies given in all.</summary>
public sealed class KX_ItemSender
{
    /// <summary>
    /// Reply ids already added to quantity. AddSender looks here first, so the same record parsed
    /// twice does not count twice.
    /// </summary>
    public List<string>? idList = [];
    public KX_User? user;
    public string itemName = "";
    public long quantity;
    public long lastTimestamp;
    public Dictionary<string, object?>? attribs;

    public void Clear()
    {
        idList?.Clear();
        idList = null;
        attribs?.Clear();
        attribs = null;
        user = null;
        itemName = "";
        quantity = 0;
        lastTimestamp = -1;
    }
}

/// <summary>
/// A member's card request as the feed reads it: the request, its donors counted once per reply id, and the time
/// left (30 s grace while it is seen running). Cards move only through the service's gift reply; this record is
/// what the screens show. A card with no catalogue item has no quantity asked: it is neither valid nor complete.
/// </summary>
public sealed class KX_ClanActivityItemRequested(KX_ClanActivity owner) : KX_ClanActivityData(owner)
{
    public string id = "";
    public KX_User? user;
    public KX_Item? item;
    public string customData = "";
    /// <summary>
    /// Whole seconds, on the same clock as Now. An expiry below 1 means the request does not run
    /// out.
    /// </summary>
    public long requestTimeStamp, expiryTimeStamp, replyTimeStamp;
    public long itemsReceived, itemsGiven;
    public string tempItemName = "";
    /// <summary>The card's catalogue id as the record names it, for a record read before the catalogue was.</summary>
    public string tempItemId = "";
    public long tempQty;
    public Dictionary<string, object?>? tempAttributes;
    public List<KX_ItemSender>? senders = [];
    public long TimeOffset = 30;
    /// <summary>
    /// Seconds left, grace included. It stays 0 until Refresh runs, so a request with an expiry
    /// reads as expired before that.
    /// </summary>
    public long timeRemaining;
    public KX_Item? itemRef;

    public override KX_User? ActivityUser => user;

    static long Now => TimeInSeconds;
    static KX_Player? Me => Instance?.CurrentPlayer;
    long Asked => item?.quantity ?? 0;

    /// <summary>
    /// Completion also sets timeRemaining to 0, so a complete request with an expiry reads as
    /// expired too; AllItemsReceived tells the two apart.
    /// </summary>
    public bool IsExpired => expiryTimeStamp >= 1 && timeRemaining < 1;
    public bool IsValid => Asked > 0 && (expiryTimeStamp < 1 || timeRemaining > 0) && itemsReceived < Asked;
    public bool AllItemsReceived => Asked > 0 && itemsReceived >= Asked;
    /// <summary>
    /// The empty check keeps a request without a known sender from matching a player whose own name
    /// is empty.
    /// </summary>
    public bool IsMine => !string.IsNullOrEmpty(user?.userName) && user!.userName == UserName;

    /// <summary>The request id a gift record carries ("request"."id"); empty when it carries none.</summary>
    public static string RequestIdOf(Dictionary<string, object?>? extra) =>
        extra is { Count: > 0 } && Obj(extra, "request") is { } r && Val(r, "id") is { } id ? id : "";

    static long Whole(string? text, long fallback) =>
        long.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>
    /// Times arrive as an object holding a "timestamp" text. A missing object or unreadable number
    /// gives the fallback, so callers pass the current value to keep it.
    /// </summary>
    static long Stamp(Dictionary<string, object?> o, string key, long fallback) => Obj(o, key) is { } t ? Whole(Val(t, "timestamp"), fallback) : fallback;

    /// <summary>
    /// Reads extra[0].item, with its "item", "quantity" and "attributes"; later entries of the list
    /// are ignored. A record of another shape gives an empty card and 0, which both callers treat
    /// as no item.
    /// </summary>
    static (string card, long qty, Dictionary<string, object?>? attrs) FirstItem(Dictionary<string, object?> o)
    {
        if (!o.TryGetValue("extra", out var v) || v is not List<object?> { Count: > 0 } list || list[0] is not Dictionary<string, object?> first
            || Obj(first, "item") is not { } it) return ("", 0, null);
        return (Val(it, "item") ?? "", Whole(Val(it, "quantity"), 0), Obj(it, "attributes"));
    }

    static KX_User? UserOf(Dictionary<string, object?> o, string key)
    {
        if (Obj(o, key) is not { } u || Obj(u, "attribs") is not { } at || Val(at, "username") is not { Length: > 0 } name) return null;
        // A clan member is returned as the clan's own object, so the feed and the member list
        // share one user. Only a name the clan does not know gets a new user, filled from the
        // record's attributes.
        if (Instance?.CurrentPlayer?.clan?.GetMember(name) is { } m) return m;
        var bare = KX_User.Create(name, KX_Login_Type.UserName)!;
        bare.firstName = Val(at, "first_name") ?? bare.firstName;
        bare.lastName = Val(at, "last_name") ?? bare.lastName;
        bare.country = Val(at, "country") ?? bare.country;
        bare.picUrl = Val(at, "picture_url") ?? bare.picUrl;
        return bare;
    }

    /// <summary>
    /// Reads the request half only when bRequestExists is false, then the response half in either
    /// case. Pass true to add a reply to a request already held without overwriting its card,
    /// stamps or sender.
    /// </summary>
    public void Parse(ActivityType activityType, bool bRequestExists, Dictionary<string, object?>? extra_data)
    {
        if (extra_data is not { Count: > 0 } extra) return;
        string tag = activityType.ToString();
        customData = Val(extra, "customData") ?? customData;
        if (!bRequestExists && Obj(extra, "request") is { } req)
        {
            id = Val(req, "id") ?? id;
            expiryTimeStamp = Stamp(req, "expiry_time", expiryTimeStamp);
            requestTimeStamp = Stamp(req, "req_time", requestTimeStamp);
            user = UserOf(req, "sender") ?? user;
            var (card, qty, attrs) = FirstItem(req);
            if (qty > 0 && card.Length > 0)
            {
                // The raw values are kept beside the item because CreateItem may find nothing yet;
                // BuildItem then tries again from them, and replies can still be matched by
                // tempItemId.
                tempQty = qty;
                tempItemId = card;
                tempItemName = KX_GlobalInventory.GetItemName(card) ?? "";
                tempAttributes = attrs;
                item = KX_GlobalInventory.CreateItem(tempItemName, qty, attrs);
                // Only requests made after this player's login are announced, so reading older
                // history stays quiet, as do the player's own requests. Quantities beyond the int
                // range are announced as int.MaxValue.
                if (Me is { } p && p.loggedInOn < requestTimeStamp && !IsMine)
                    RaiseDonationRequest(Activity, user, (int)Math.Min(int.MaxValue, qty), tag);
            }
        }
        if (Obj(extra, "response") is not { } resp) return;
        string replyId = Val(resp, "id") ?? "";
        long replyTime = Stamp(resp, "reply_time", -1);
        var (rcard, rqty, rattrs) = FirstItem(resp);
        // A record read before the catalogue still knows its card by id.
        if (rqty < 1 || rcard.Length == 0 || rcard != (item?.id ?? tempItemId)) { rqty = 0; rattrs = null; }
        // A reply for a different card had its quantity set to 0 above, so it ends here and leaves
        // the totals alone.
        if (UserOf(resp, "respondent") is not { } donor || rqty < 1) return;
        bool counted = AddSender(donor, rqty, replyTime, replyId, rattrs);
        // Scores are fetched when the clan's member data is older than this activity. This does
        // not depend on counted, so a repeated reply can ask again.
        if (NBManager.instance != null && Instance?.CurrentPlayer?.clan is { } clan && clan.membersRefreshTimestamp < Activity.creationTimeStamp)
            Instance?.GetProfileScores(donor.userName, tag);
        if (counted && IsMine) RaiseDonation(Activity, donor, (int)Math.Min(int.MaxValue, rqty), tag);
    }

    /// <summary>Counts one reply once per donor and reply id; true when it is new and later than the login.</summary>
    public bool AddSender(KX_User? donor, long quantity, long replyTime, string? replyId, Dictionary<string, object?>? attributes)
    {
        if (donor == null || string.IsNullOrEmpty(donor.userName) || quantity <= 0) return false;
        senders ??= [];
        var s = senders.Find(x => x.user?.userName == donor.userName);
        bool result;
        // A reply without an id is stored as an empty one, so a second such reply from the same
        // donor counts as a repeat.
        if (s != null && s.idList != null && s.idList.Contains(replyId ?? "")) result = false;
        else
        {
            if (s != null)
            {
                s.quantity += quantity;
                (s.idList ??= []).Add(replyId ?? "");
                s.attribs = attributes;
            }
            else senders.Add(new KX_ItemSender
            {
                idList = [replyId ?? ""], user = donor, itemName = item?.name ?? tempItemName, attribs = attributes,
                quantity = quantity, lastTimestamp = replyTime,
            });
            itemsReceived += quantity;
            if (donor.userName == UserName) itemsGiven += quantity;
            // Stays false for replies at or before login and when there is no current player; they
            // are still counted, but Parse does not announce them.
            result = Me is { } p && replyTime > p.loggedInOn;
        }
        // Reaching the amount asked closes the request at once: with 5 asked, replies of 2 and 3
        // bring itemsReceived to 5 and the time to 0.
        if (Asked > 0 && itemsReceived >= Asked) timeRemaining = 0;
        if (replyTime > replyTimeStamp) replyTimeStamp = replyTime;
        return result;
    }

    /// <summary>
    /// Builds the item once its name can be looked up, and does nothing when one exists. Until then
    /// Asked is 0, so the request is neither valid nor complete; Refresh and Update call this first
    /// for that reason.
    /// </summary>
    void BuildItem()
    {
        if (item != null) return;
        if (string.IsNullOrEmpty(tempItemName)) tempItemName = KX_GlobalInventory.GetItemName(tempItemId) ?? "";
        if (string.IsNullOrEmpty(tempItemName)) return;
        item = KX_GlobalInventory.CreateItem(tempItemName, tempQty, null);
        if (item != null && itemRef == null) itemRef = Instance?.UserInv?.GetItem(item.name);
    }

    public void Refresh()
    {
        BuildItem();
        if (expiryTimeStamp < 1 || requestTimeStamp < 1) return;
        timeRemaining = expiryTimeStamp - Now;
        // Grace is given only if the real expiry is still ahead. With expiry 1000, a Refresh at
        // 990 gives 40, while one at 1005 leaves -5 and the request expired.
        if (timeRemaining >= 1) timeRemaining = expiryTimeStamp + TimeOffset - Now;
        // Refreshed after its last reply, a complete request keeps no time left.
        if (AllItemsReceived) timeRemaining = 0;
    }

    public override void Update()
    {
        BuildItem();
        // Only a countdown still above 0 is carried on, so a request already closed is not
        // reopened by the grace. With expiry 1000, one seen running shows 25 at 1005 and 0 from
        // 1030 on.
        if (timeRemaining > 0) timeRemaining = Math.Max(0, expiryTimeStamp + TimeOffset - Now);
        if (AllItemsReceived) timeRemaining = 0;
    }

    public bool CanDonate()
    {
        if (!IsValid) return false;
        // Looked up on each call, because the player's stock may have changed since the last one.
        if (item != null) itemRef = Instance?.UserInv?.GetItem(item.name);
        return itemRef is { quantity: > 0 } && !IsMine;
    }

    /// <summary>
    /// Copies given by the clan's "you" member, summed over that donor's replies; 0 when the clan,
    /// the name or the donors are missing.
    /// </summary>
    public long YouDonated()
    {
        if (Instance?.CurrentPlayer?.clan?.you?.userName is not { Length: > 0 } me || senders is not { Count: > 0 }) return 0;
        return senders.Find(s => s.user?.userName == me)?.quantity ?? 0;
    }

    public void Clear()
    {
        id = tempItemName = customData = "";
        user = null;
        item = null;
        tempQty = itemsReceived = itemsGiven = 0;
        // -1 lies below the 1 that marks a real stamp, so Refresh leaves the countdown alone until
        // Parse sets new times.
        requestTimeStamp = expiryTimeStamp = timeRemaining = -1;
        // The donors are emptied too, so anyone still holding one sees it blank. The list becomes
        // null and AddSender makes a new one when needed.
        if (senders != null) { foreach (var s in senders) s.Clear(); senders.Clear(); senders = null; }
    }

    /// <summary>The gift item of a donation, processed on arrival.</summary>
    public static NBGiftItem? Create(KX_Item? donated)
    {
        if (donated == null || donated.quantity < 1) return null;
        var g = new NBGiftItem();
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal) { ["item"] = donated.id, ["quantity"] = donated.quantity };
        if (donated.attributes.Count > 0) fields["attributes"] = donated.attributes.ToDictionary(kv => kv.Key, kv => (object?)kv.Value);
        g.update(fields);
        g.auto_process = true;
        return g;
    }

    /// <summary>The reply of a donation; it carries no item when more is given than was asked.</summary>
    public static NBGiftRequest? Create(KX_ClanActivityItemRequested? request, KX_Item? donated)
    {
        if (request == null || string.IsNullOrEmpty(request.id) || string.IsNullOrEmpty(request.user?.userName) || donated == null || donated.quantity <= 0) return null;
        var r = new NBGiftRequest { request_id = request.id };
        if (KX_ServerLayer.bEnableLogs) Qorvanguard.Engine.EngineLog.Info("timeRemaining " + request.timeRemaining);
        r.sender = new NBUser("username", request.user!.userName);
        // With 5 asked, a gift of 5 is added and one of 6 is not; the reply is returned in both
        // cases. Without a catalogue item Asked is 0, so no gift is added.
        if (request.Asked >= donated.quantity && Create(donated) is { } gift) r.items.Add(gift);
        return r;
    }
}

/*
 * Turns clan service records and chat lines into feed entries and carries their news over to the
 * local clan. Create makes an entry and hands it to CopyFrom, which picks a detail class by
 * activity type, lets the detail's Parse read the extra data, then updates members, player and
 * feed from the result. CopyFrom does nothing until the player has joined a clan, so an entry made
 * earlier holds little more than its id. The clan's feed is shared state here: CopyFrom looks up
 * donation requests in it and can remove entries from it. Ages are computed by CopyFrom and
 * Update, and TimeAgoStr only formats the last one.
 */
using Qorvanguard.Game.Backend;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Online;

/// <summary>
/// One entry of the clan feed: its id, kind, creation second, the user of the record last copied in and a typed
/// detail. Filling an entry keeps the local clan model in step (departures, roles, owner flags) only when the
/// entry is newer than the member list; roles set here are display state, the service re-checks every one.
/// </summary>
public class KX_ClanActivity
{
    /// <summary>
    /// Empty or null lets the next CopyFrom adopt the record's id; otherwise an unforced copy is
    /// refused when the ids differ.
    /// </summary>
    public string? id = "";
    public ActivityType activityType;
    public KX_ClanActivityData? data;
    /// <summary>
    /// Who wrote the record, which need not be whom it is about: for a promotion this is the
    /// record's creator, while the promoted member is GetActivityUser.
    /// </summary>
    public KX_User? user;
    public bool bIsNew;
    /// <summary>
    /// Set from the person the entry is about, not from the record's creator: the joiner, the
    /// departed, the member whose role changed, the new owner, the poster or the requester.
    /// </summary>
    public bool IsMine { get; set; }
    public DateTime creationTime;
    public ulong creationTimeStamp;
    /// <summary>
    /// Filled only for donation requests: the second of the last reply, or the creation second
    /// while there is none. Other kinds leave it at 0.
    /// </summary>
    public ulong refreshedTimeStamp;
    public TimeSpan timeSpanAgo;
    public string timeAgoStr = "";
    /// <summary>The member the entry is about, when it has no detail to say so (kept for hand-made entries).</summary>
    public string activityUserName = "";

    /// <summary>The class of <see cref="data"/>.</summary>
    public Type? dataType => data?.GetType();

    public KX_User? GetActivityUser() => data?.ActivityUser;

    /// <summary>
    /// The detail has the last word: when it exists but names no user the answer is false, and
    /// activityUserName is not consulted. An empty name matches nobody.
    /// </summary>
    public bool IsActivityUser(string? uName)
    {
        if (string.IsNullOrEmpty(uName)) return false;
        if (data != null) return data.ActivityUser?.userName == uName;
        return activityUserName == uName;
    }

    public KX_ClanActivityItemRequested? ItemRequest => data as KX_ClanActivityItemRequested;

    static KX_Player? Me => Instance?.CurrentPlayer;
    /// <summary>
    /// Null unless the player has joined a clan, which is what makes both CopyFrom methods return
    /// early.
    /// </summary>
    static KX_Clan? MyClan => Me is { HasJoinedClan: true } p ? p.clan : null;
    static bool IsPlayer(string? uName) => !string.IsNullOrEmpty(uName) && uName == UserName;
    /// <summary>
    /// Clamped at 0 because a negative second cast to ulong would become a huge number.
    /// </summary>
    static ulong Now => (ulong)Math.Max(0, TimeInSeconds);

    /// <summary>Whether an entry of that second is newer than the player's login and his last clan join.</summary>
    internal static bool IsNewAt(ulong at) => Me is { } p && (long)at > Math.Max(p.loggedInOn, p.recentClanJoinedTimestamp);

    public static KX_ClanActivity? Create(NBActivityRecord? a)
    {
        if (a == null) return null;
        // bIsNew has to be set before CopyFrom, since the CLAN_INFO_UPDATED case reads it to
        // decide whether to ask for the clan info. The id is set first as well, so the unforced
        // copy passes its id check.
        var e = new KX_ClanActivity { id = a.id, bIsNew = IsNewAt(a.creation_ts) };
        e.CopyFrom(a, false);
        return e;
    }

    /// <summary>
    /// bIsNew stays false here; the feed's AddActivity sets it afterwards from the line's history
    /// flag.
    /// </summary>
    public static KX_ClanActivity? Create(KX_ChatMessage? chatMsg)
    {
        if (chatMsg == null) return null;
        var e = new KX_ClanActivity { id = chatMsg.id };
        e.CopyFrom(chatMsg, false);
        return e;
    }

    /// <summary>
    /// Accepts exact enum names only. Enum.Parse alone would also take numbers, so "3" would pass
    /// as CLAN_MEMBER_PROMOTED; the name check refuses it. On failure type is NONE.
    /// </summary>
    public static bool TryType(string? name, out ActivityType type)
    {
        type = ActivityType.NONE;
        if (string.IsNullOrEmpty(name) || !Enum.GetNames<ActivityType>().Contains(name, StringComparer.Ordinal)) return false;
        type = Enum.Parse<ActivityType>(name);
        return true;
    }

    /// <summary>
    /// Guards changes that the member list may already contain. The comparison is strict: with a
    /// list read at second 100, an entry of second 100 counts as already known and one of second
    /// 101 is applied.
    /// </summary>
    bool MembersOlder(KX_Clan clan) => clan.membersRefreshTimestamp < creationTimeStamp;

    /// <summary>
    /// Moves the feed's latest stamp and tag forward only. An older entry, or a second one of the
    /// same second, leaves them alone, so the order in which records arrive cannot turn the tag
    /// back.
    /// </summary>
    void MarkLatest(KX_Clan clan)
    {
        if (!MembersOlder(clan) || clan.activities is not { } feed || feed.latestActivityTimeStamp >= creationTimeStamp) return;
        feed.latestActivityTimeStamp = creationTimeStamp;
        feed.latestActivityTag = activityType.ToString();
    }

    /// <summary>
    /// Needs creationTimeStamp to be set first. An entry of the current second or of the future,
    /// possible when the clocks differ, gets an age of one second; the unsigned subtraction would
    /// otherwise wrap round.
    /// </summary>
    void SetAge()
    {
        ulong now = Now;
        timeSpanAgo = now > creationTimeStamp ? TimeSpan.FromSeconds(now - creationTimeStamp) : TimeSpan.FromSeconds(1);
    }

    public void CopyFrom(NBActivityRecord? a, bool bForced)
    {
        if (MyClan is not { } clan || a == null) return;
        // A forced copy may bring a record with another id: the feed merges a reply into its
        // request this way, and the request keeps its own id.
        if (!bForced && !string.IsNullOrEmpty(id) && id != a.id) return;
        if (string.IsNullOrEmpty(id)) id = a.id;
        // An unknown type name leaves the previous type in place; on a new entry that is NONE,
        // which ends in the default case without a detail.
        if (TryType(a.activity_type, out var t)) activityType = t;
        string? creator = a.creator?.attribs.GetValueOrDefault("username");
        // The clan's own member record is preferred, so that roles set on user below reach the
        // member list; a record built from the creator serves for someone not listed.
        user = clan.GetMember(creator) ?? KX_User.Create(a.creator);
        creationTime = a.creation_time;
        creationTimeStamp = a.creation_ts;
        SetAge();
        var extra = a.extra_data;
        bool has = extra is { Count: > 0 };
        var facade = Instance;
        switch (activityType)
        {
            case ActivityType.CLAN_JOINED:
            {
                // The detail's user must be set before Parse, which writes the role and clan to
                // it.
                var d = new KX_ClanActivityJoined(this) { user = KX_User.Create(a.creator) };
                data = d;
                // Without extra data or a joiner's name the detail stays in place but nothing is
                // applied to the clan.
                if (!has || d.user?.userName is not { Length: > 0 } joined) break;
                d.Parse(extra!, clan);
                IsMine = IsPlayer(joined);
                if (MembersOlder(clan) && user?.userName == joined) user!.clanRole = d.role;
                // True when the joiner is also named as initiator, so nobody else let him in. His
                // role then comes from the initiator's role and replaces the one set just above.
                if (d.acceptedByUser != null && user?.userName == d.acceptedByUser.userName)
                {
                    if (MembersOlder(clan)) user!.clanRole = d.acceptedByUser.clanRole;
                    user!.clanId = d.acceptedByUser.clanId;
                    user.clanName = d.acceptedByUser.clanName;
                    d.acceptedByUser.profileScores = user.profileScores;
                }
                // The joiner is missing from a list older than his join, so the list is asked for
                // again. If the list is newer, his absence means that he has since gone.
                if (MembersOlder(clan) && clan.GetMember(joined) == null) facade?.GetClanMembers(nameof(ActivityType.CLAN_JOINED));
                break;
            }
            case ActivityType.CLAN_LEFT or ActivityType.CLAN_MEMBER_REMOVED:
            {
                // The removed kind is a subclass that sets bRemoved, which makes Parse read who
                // did it.
                KX_ClanActivityLeft d = activityType == ActivityType.CLAN_MEMBER_REMOVED ? new KX_ClanActivityKicked(this) : new KX_ClanActivityLeft(this, false);
                d.user = KX_User.Create(a.creator);
                data = d;
                if (!has || d.user?.userName is not { Length: > 0 } gone) break;
                d.Parse(extra!, clan);
                IsMine = IsPlayer(gone);
                if (user?.userName == gone)
                {
                    // Only a removal says which role the member had; the departed record shows the entry user's scores.
                    if (d.bRemoved)
                    {
                        if (MembersOlder(clan)) user!.clanRole = d.role;
                        user!.clanId = d.user.clanId;
                        user.clanName = d.user.clanName;
                    }
                    d.user.profileScores = user!.profileScores;
                }
                // Runs whatever the age of the member list, because the creation second limits it:
                // requests made after a return survive. It can shorten the feed's list, so this
                // copy must not run inside a foreach over that list.
                clan.activities?.RemoveGiftingActivities(gone, creationTimeStamp);
                // Only for a departure newer than the list; an old one could otherwise throw out a
                // member who has come back.
                if (MembersOlder(clan)) clan.RemoveMember(gone);
                break;
            }
            case ActivityType.CLAN_MEMBER_PROMOTED or ActivityType.CLAN_MEMBER_DEMOTED:
            {
                KX_ClanActivityRoleChange d = activityType == ActivityType.CLAN_MEMBER_PROMOTED ? new KX_ClanActivityMemberPromoted(this) : new KX_ClanActivityMemberDemoted(this);
                data = d;
                if (!has) break;
                d.Parse(extra!, clan);
                if (d.user?.userName is not { Length: > 0 } target) break;
                IsMine = IsPlayer(target);
                // The detail and IsMine are filled for old entries too, so history reads properly;
                // only the changes to the clan below are held back.
                if (!MembersOlder(clan)) break;
                // Comes before the role check, so the feed's latest tag advances even when the
                // role is unreadable or the member is not listed.
                MarkLatest(clan);
                if (d.role == ClanRole.none || clan.GetMember(target) is not { } m) break;
                m.clanRole = d.role;
                // The player's role is held in the member record, in clan.you and in the player
                // itself; all three are set to keep them in agreement.
                if (clan.you?.userName == target)
                {
                    clan.you.clanRole = d.role;
                    if (Me is { } p) p.clanRole = d.role;
                }
                break;
            }
            case ActivityType.CLAN_OWNERSHIP_TRANSFER:
            {
                var d = new KX_ClanActivityOwnershipTransfer(this);
                data = d;
                if (!has) break;
                d.Parse(extra!, clan);
                if (d.user?.userName is not { Length: > 0 } newOwner) break;
                IsMine = IsPlayer(newOwner);
                if (!MembersOlder(clan)) break;
                MarkLatest(clan);
                // The new owner always gets the owner role, while the old one gets the role the
                // record gives him. Someone not in the member list is passed over.
                ApplyOwner(clan, d.user, ClanRole.owner);
                if (d.oldOwner != null) ApplyOwner(clan, d.oldOwner, d.oldOwner.clanRole);
                break;
            }
            case ActivityType.CLAN_EVENT_START or ActivityType.CLAN_EVENT_END or ActivityType.CLAN_MSG
                or ActivityType.CLAN_CUSTOM_MSG or ActivityType.CLAN_INFO_UPDATED:
            {
                // Of returns null for kinds without a poster, so the kinds in this case and those
                // in its switch must match; a kind added only here would fail at Parse.
                var d = KX_ClanActivityPoster.Of(activityType, this, user?.userName, clan)!;
                data = d;
                if (!has) break;
                d.Parse(extra!);
                IsMine = IsPlayer(d.user?.userName);
                MarkLatest(clan);
                // The info is fetched again only for a change made after login that still counts
                // as new, so reading old history starts no requests.
                if (activityType == ActivityType.CLAN_INFO_UPDATED && Me is { } p && p.loggedInOn < (long)creationTimeStamp && bIsNew)
                    facade?.GetClanInfo(clan.id, nameof(ActivityType.CLAN_INFO_UPDATED));
                break;
            }
            case ActivityType.GIFT_REQUESTED or ActivityType.GIFT_RECEIVED:
            {
                string requestId = KX_ClanActivityItemRequested.RequestIdOf(extra);
                // A reply shares its request's id, so the existing detail is reused and updated; a
                // reply whose request is not in the feed starts a detail of its own.
                var existing = clan.activities?.GetItemRequestActivity(requestId);
                var req = existing ?? new KX_ClanActivityItemRequested(this);
                data = req;
                if (has) req.Parse(activityType, existing != null, extra!);
                if (activityType == ActivityType.GIFT_REQUESTED) IsMine = req.IsMine;
                // Replies are folded into the request kind, so the rest of the code meets one kind
                // of donation entry. This must follow Parse, which is given the type as it
                // arrived.
                activityType = ActivityType.GIFT_REQUESTED;
                if (req.item != null) req.itemRef = facade?.UserInv?.GetItem(req.item.name);
                req.Refresh();
                // Written to the entry that owns the detail, which need not be this one. A request
                // made at 100 and answered at 160 gets 160; unanswered, it gets 100.
                req.Activity.refreshedTimeStamp = req.replyTimeStamp > 0 ? (ulong)req.replyTimeStamp : req.Activity.creationTimeStamp;
                // An inventory read before this entry may lack what the donation changed, so it is
                // loaded again; one read in the same second or later is kept.
                if (facade?.UserInv is { } inv && inv.lastTimestamp < creationTimeStamp) facade.LoadUserInventory(nameof(ActivityType.GIFT_REQUESTED));
                break;
            }
            case ActivityType.CLAN_USER_MSG:
            {
                // A member's line the service kept in the feed (older than the chat's own history).
                var text = has ? KX_ClanActivityData.Str(extra!, "message") : null;
                data = new KX_ClanActivityMessage(this, user?.userName, text, clan);
                IsMine = IsPlayer(user?.userName);
                break;
            }
            // Kinds with no detail class end here, such as CLAN_MATCH_SUMMARY. With data null,
            // Update skips the entry and IsActivityUser falls back to activityUserName.
            default:
                data = null;
                break;
        }
    }

    /// <summary>
    /// Does nothing for someone not in the member list. If he is the player, the owner flag is set
    /// on the player as well, and the role on clan.you and the player once clan.you is the same
    /// user. The flag follows the role: owner sets it, any other role clears it.
    /// </summary>
    static void ApplyOwner(KX_Clan clan, KX_User u, ClanRole role)
    {
        if (clan.GetMember(u.userName) is not { } m) return;
        m.clanRole = role;
        m.bIsClanOwner = role == ClanRole.owner;
        if (Me is { } p && p.userName == m.userName)
        {
            p.bIsClanOwner = role == ClanRole.owner;
            if (clan.you is { } you && you.userName == m.userName)
            {
                you.bIsClanOwner = p.bIsClanOwner;
                you.clanRole = role;
                p.clanRole = role;
            }
        }
    }

    /// <summary>A clan chat line; a line replayed from the channel's history is never new.</summary>
    public void CopyFrom(KX_ChatMessage? chatMsg, bool bForced)
    {
        if (MyClan is not { } clan || chatMsg == null) return;
        // The feed refreshes a repeated line with a forced copy, since a line sharing its second
        // with another may carry an id with a suffix such as "#2" that differs from the message's
        // id.
        if (!bForced && !string.IsNullOrEmpty(id) && id != chatMsg.id) return;
        if (string.IsNullOrEmpty(id)) id = chatMsg.id;
        activityType = ActivityType.CLAN_USER_MSG;
        IsMine = IsPlayer(chatMsg.fromName);
        user = clan.GetMember(chatMsg.fromName);
        // A sender who is not listed, for instance because he has left, gets a bare record tied to
        // this clan, with the display name from the message if there is one.
        if (user == null && KX_User.Create(chatMsg.fromName, KX_Login_Type.UserName) is { } bare)
        {
            bare.clan = clan;
            bare.clanId = clan.id;
            bare.clanName = clan.name;
            if (!string.IsNullOrEmpty(chatMsg.displayName)) bare.name = chatMsg.displayName;
            user = bare;
        }
        creationTimeStamp = chatMsg.timeStampSec;
        creationTime = DateTime.UnixEpoch.AddSeconds(chatMsg.timeStampSec);
        SetAge();
        // Only ever clears the mark; a live line keeps what it had, and the feed decides
        // afterwards.
        if (chatMsg.bHistory) bIsNew = false;
        data = new KX_ClanActivityMessage(this, chatMsg, clan);
    }

    /// <summary>
    /// An entry without a detail is not aged, so its age stays as the last copy left it. Only
    /// donation requests pass the update on to their detail.
    /// </summary>
    public virtual void Update()
    {
        if (data == null) return;
        if (activityType == ActivityType.GIFT_REQUESTED) data.Update();
        SetAge();
    }

    /// <summary>The age in whole days, hours or minutes; under a minute the text stays as it was.</summary>
    public string TimeAgoStr()
    {
        var s = timeSpanAgo;
        // Rows ask once a second: the text is made again only when the shown count or unit changes.
        int n, unit;
        // The largest unit that fits wins and the fraction is dropped: 47 hours give "1 day" and
        // 90 minutes give "1 hour".
        if (s.TotalDays >= 1) (n, unit) = ((int)s.TotalDays, 3);
        else if (s.TotalHours >= 1) (n, unit) = ((int)s.TotalHours, 2);
        else if (s.TotalMinutes >= 1) (n, unit) = ((int)s.TotalMinutes, 1);
        else return timeAgoStr;
        // The unit has to be compared too: going from "1 hour" to "1 day" leaves the count at 1.
        if (n != _agoCount || unit != _agoUnit || timeAgoStr.Length == 0)
        {
            timeAgoStr = unit switch { 3 => Format(n, "day", "days"), 2 => Format(n, "hour", "hours"), _ => Format(n, "min", "mins") };
            (_agoCount, _agoUnit) = (n, unit);
        }
        return timeAgoStr;
    }

    /// <summary>
    /// The count starts at -1, which no real age gives, so the first text is always built.
    /// </summary>
    int _agoCount = -1, _agoUnit;

    static string Format(int n, string one, string many) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}", n, n == 1 ? one : many);

    /// <summary>
    /// Wipes the id, so a lookup by id has to come before this call, as in the feed's
    /// RemoveActivity. Stamps, IsMine and bIsNew keep their values.
    /// </summary>
    public virtual void Clear()
    {
        id = null;
        activityType = ActivityType.NONE;
        data = null;
        user = null;
    }
}

/// <summary>The detail family of a feed entry; each knows its owning entry and the user the entry is about.</summary>
public abstract class KX_ClanActivityData(KX_ClanActivity owner)
{
    protected readonly KX_ClanActivity activityRef = owner;
    public KX_ClanActivity Activity => activityRef;
    /// <summary>
    /// Null when the record named nobody or, for a broadcast, by design; callers have to allow for
    /// it.
    /// </summary>
    public abstract KX_User? ActivityUser { get; }
    public virtual void Update() { }

    // Extra data is members' JSON: read leniently, a wrong kind is a missing key.
    internal static string? Val(Dictionary<string, object?> o, string key) => o.TryGetValue(key, out var v) ? NBJson.TextForm(v) : null;
    /// <summary>
    /// Takes text only, so a number under the key counts as missing, where Val would pass it to
    /// NBJson.TextForm.
    /// </summary>
    internal static string? Str(Dictionary<string, object?> o, string key) => o.TryGetValue(key, out var v) ? v as string : null;
    internal static Dictionary<string, object?>? Obj(Dictionary<string, object?> o, string key) => o.TryGetValue(key, out var v) ? v as Dictionary<string, object?> : null;

    /// <summary>
    /// Tests the exact name first for the same reason as TryType: numeric text must not pass as a
    /// role. Callers copy the role only on true, so an unreadable one leaves their earlier value.
    /// </summary>
    internal static bool TryRole(string? text, out ClanRole role)
    {
        role = ClanRole.none;
        if (text == null || !Enum.GetNames<ClanRole>().Contains(text, StringComparer.Ordinal)) return false;
        role = Enum.Parse<ClanRole>(text);
        return true;
    }

    /// <summary>A user given as an object whose "id" is the user name; null when it is not so.</summary>
    internal static string? UserId(Dictionary<string, object?> o, string key) => Obj(o, key) is { } u ? Val(u, "id") is { Length: > 0 } n ? n : null : null;

    internal static KX_User? MemberOrBare(KX_Clan? clan, string? uName) => clan?.GetMember(uName) ?? KX_User.Create(uName, KX_Login_Type.UserName);

    /// <summary>
    /// Does not consult the member list, so Parse can write a role on the result without an age
    /// check; CopyFrom carries it to the member afterwards.
    /// </summary>
    internal static KX_User? BareOfClan(KX_Clan clan, string? uName)
    {
        var u = KX_User.Create(uName, KX_Login_Type.UserName);
        if (u != null) { u.clanId = clan.id; u.clanName = clan.name; }
        return u;
    }
}

public sealed class KX_ClanActivityJoined(KX_ClanActivity owner) : KX_ClanActivityData(owner)
{
    public KX_User? acceptedByUser, user;
    public string inviteId = "", customData = "", clanName = "";
    public ClanRole role;
    public override KX_User? ActivityUser => user;

    public void Parse(Dictionary<string, object?> extra, KX_Clan clan)
    {
        customData = Val(extra, "customData") ?? customData;
        inviteId = Val(extra, "invite_id") ?? inviteId;
        if (TryRole(Val(extra, "role"), out var r))
        {
            role = r;
            if (user != null)
            {
                user.clanRole = r;
                if (string.IsNullOrEmpty(user.clanId)) { user.clanId = clan.id; user.clanName = clan.name; }
            }
        }
        // Without an initiator the join had nobody to accept it, and clanName stays unread.
        if (UserId(extra, "initiator") is not { } by) return;
        acceptedByUser = KX_User.Create(by, KX_Login_Type.UserName);
        clanName = Val(extra, "clan_name") ?? clanName;
        // The initiator is tied to this clan only if the record names it, since its name may be
        // that of another clan.
        if (clanName == clan.name && acceptedByUser != null) { acceptedByUser.clanId = clan.id; acceptedByUser.clanName = clan.name; }
        if (acceptedByUser != null && TryRole(Val(extra, "initiator_role"), out var ir)) acceptedByUser.clanRole = ir;
    }
}

/// <summary>A departure: the member left, or (removed) another member removed him.</summary>
public class KX_ClanActivityLeft(KX_ClanActivity owner, bool removed) : KX_ClanActivityData(owner)
{
    public readonly bool bRemoved = removed;
    public KX_User? user, kickedByUser;
    public string reason = "", customData = "";
    public long clanDuration;
    public ClanRole role;
    public override KX_User? ActivityUser => user;

    public void Parse(Dictionary<string, object?> extra, KX_Clan clan)
    {
        customData = Val(extra, "customData") ?? customData;
        reason = Val(extra, "reason") ?? reason;
        if (TryRole(Val(extra, "prev_role"), out var r)) role = r;
        // Parsed as an int although the field is a long: text that is no number, or above
        // 2147483647, leaves the duration as it was.
        if (Val(extra, "membership_duration") is { } dur && int.TryParse(dur, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var d)) clanDuration = d;
        // Has to come before the initiator is read, because a remover who is not listed takes his
        // clan id and name from this user.
        if (user != null && (Val(extra, "clan_name") == clan.name || string.IsNullOrEmpty(user.clanId))) { user.clanId = clan.id; user.clanName = clan.name; }
        // A plain departure ends here; only a removal has somebody else behind it.
        if (!bRemoved || UserId(extra, "initiator") is not { } by) return;
        kickedByUser = MemberOrBare(clan, by);
        if (kickedByUser == null) return;
        if (clan.GetMember(by) == null) { kickedByUser.clanId = user?.clanId; kickedByUser.clanName = user?.clanName; }
        if (TryRole(Val(extra, "initiator_role"), out var ir)) kickedByUser.clanRole = ir;
    }
}

public class KX_ClanActivityRoleChange(KX_ClanActivity owner, bool promoted) : KX_ClanActivityData(owner)
{
    public readonly bool bPromoted = promoted;
    public KX_User? byUser, user;
    public string customData = "";
    public ClanRole prevRole, role;
    public override KX_User? ActivityUser => user;

    public void Parse(Dictionary<string, object?> extra, KX_Clan clan)
    {
        customData = Val(extra, "customData") ?? customData;
        // "cur_role" is the role held before the change and goes to prevRole; "new_role" is the
        // one CopyFrom applies.
        if (TryRole(Val(extra, "cur_role"), out var p)) prevRole = p;
        if (TryRole(Val(extra, "new_role"), out var n)) role = n;
        if (UserId(extra, "actor") is { } actor) byUser = BareOfClan(clan, actor);
        // Read after the roles, since the target's record is given the new one. Without a target,
        // user stays null and CopyFrom stops before touching the clan.
        if (UserId(extra, "target_member") is { } target)
        {
            user = BareOfClan(clan, target);
            if (user != null && role != ClanRole.none) user.clanRole = role;
        }
    }
}

public sealed class KX_ClanActivityOwnershipTransfer(KX_ClanActivity owner) : KX_ClanActivityData(owner)
{
    public KX_User? oldOwner, user;
    public string customData = "";
    public bool bIsForced;
    public override KX_User? ActivityUser => user;

    public void Parse(Dictionary<string, object?> extra, KX_Clan clan)
    {
        customData = Val(extra, "customData") ?? customData;
        // Text other than true or false, in any letter case, leaves the flag unchanged.
        if (Val(extra, "forced") is { } f && bool.TryParse(f, out var forced)) bIsForced = forced;
        if (UserId(extra, "new_owner") is { } n && BareOfClan(clan, n) is { } u) { u.clanRole = ClanRole.owner; user = u; }
        if (UserId(extra, "cur_owner") is not { } o) return;
        oldOwner = KX_User.Create(o, KX_Login_Type.UserName);
        if (oldOwner == null) return;
        // In a transfer "new_role" belongs to the old owner: it is what he becomes after handing
        // over. The new owner's role is not read, as it is owner by definition.
        if (TryRole(Val(extra, "new_role"), out var r)) oldOwner.clanRole = r;
        oldOwner.clanId = clan.id;
        oldOwner.clanName = clan.name;
    }
}

/// <summary>Event starts and ends, broadcast, custom and info messages: a poster and his text.</summary>
public class KX_ClanActivityPoster : KX_ClanActivityData
{
    public KX_User? user;
    public string? message, tag, customData, event_id, event_type;
    public ClanRole role;

    public KX_ClanActivityPoster(KX_ClanActivity owner, string? uName, KX_Clan? clan) : base(owner) => user = PosterOf(uName, clan, ref role);

    /// <summary>The poster record of a kind; null for a kind that has none.</summary>
    public static KX_ClanActivityPoster? Of(ActivityType type, KX_ClanActivity owner, string? uName, KX_Clan? clan) => type switch
    {
        ActivityType.CLAN_EVENT_START => new KX_ClanActivityEventStart(owner, uName, clan),
        ActivityType.CLAN_EVENT_END => new KX_ClanActivityEventEnd(owner, uName, clan),
        ActivityType.CLAN_MSG => new KX_ClanActivityBroadcastMessage(owner, uName, clan),
        ActivityType.CLAN_CUSTOM_MSG => new KX_ClanActivityCustomMessage(owner, uName, clan),
        ActivityType.CLAN_INFO_UPDATED => new KX_ClanActivityInfoUpdated(owner, uName, clan),
        _ => null,
    };

    /// <summary>Broadcast messages name no member; the others are about their poster.</summary>
    public override KX_User? ActivityUser => Activity.activityType == ActivityType.CLAN_MSG ? null : user;

    /// <summary>
    /// Takes role, name and clan from the member as he is now; the role stored in the detail does
    /// not follow later promotions. Someone not listed leaves role untouched, and an unusable name
    /// gives whatever KX_User.Create returned.
    /// </summary>
    internal static KX_User? PosterOf(string? uName, KX_Clan? clan, ref ClanRole role)
    {
        var u = KX_User.Create(uName, KX_Login_Type.UserName);
        if (u == null || clan?.GetMember(uName) is not { } m) return u;
        role = u.clanRole = m.clanRole;
        u.name = m.name;
        u.clanId = clan.id;
        u.clanName = clan.name;
        return u;
    }

    public void Parse(Dictionary<string, object?> extra)
    {
        // The same "customData" key means two things: for event starts and ends it is kept as
        // customData, for the other kinds it is the text to show. The entry's activityType must
        // therefore be set before this call.
        bool isEvent = Activity.activityType is ActivityType.CLAN_EVENT_START or ActivityType.CLAN_EVENT_END;
        if (isEvent)
        {
            customData = Str(extra, "customData");
            event_id = Val(extra, "event_id") ?? event_id;
            event_type = Val(extra, "event_type") ?? event_type;
        }
        else if (Str(extra, "customData") is { } m) message = m;
        if (Str(extra, "tag") is { } t) tag = t;
    }
}

/// <summary>A member's line on the clan chat channel.</summary>
public sealed class KX_ClanActivityMessage : KX_ClanActivityData
{
    public KX_User? user;
    public string? message;
    public ClanRole role;

    /// <summary>
    /// Used for a line from the service's feed. The text may be null when the record had no
    /// readable "message".
    /// </summary>
    public KX_ClanActivityMessage(KX_ClanActivity owner, string? fromName, string? text, KX_Clan? clan) : base(owner)
    {
        user = KX_ClanActivityPoster.PosterOf(fromName, clan, ref role);
        message = text;
    }

    public KX_ClanActivityMessage(KX_ClanActivity owner, KX_ChatMessage msg, KX_Clan? clan) : base(owner)
    {
        user = KX_ClanActivityPoster.PosterOf(msg.fromName, clan, ref role);
        message = msg.message;
    }

    public override KX_User? ActivityUser => user;
}

/// <summary>A member removed by another: who removed him, and the role the removed member had.</summary>
public sealed class KX_ClanActivityKicked(KX_ClanActivity owner) : KX_ClanActivityLeft(owner, true);

/// <summary>
/// Chosen by CopyFrom from the activity type, not by comparing prevRole with role.
/// </summary>
public sealed class KX_ClanActivityMemberPromoted(KX_ClanActivity owner) : KX_ClanActivityRoleChange(owner, true)
{
    /// <summary>
    /// Another name for byUser, which Parse fills from "actor"; null when the record names none.
    /// </summary>
    public KX_User? promotedByUser { get => byUser; set => byUser = value; }
}

public sealed class KX_ClanActivityMemberDemoted(KX_ClanActivity owner) : KX_ClanActivityRoleChange(owner, false)
{
    public KX_User? demotedByUser { get => byUser; set => byUser = value; }
}

/// <summary>
/// The poster classes add no behaviour: the type tells the kinds apart through dataType, while
/// Parse and ActivityUser go by the entry's activityType.
/// </summary>
public sealed class KX_ClanActivityEventStart(KX_ClanActivity owner, string? uName, KX_Clan? clan) : KX_ClanActivityPoster(owner, uName, clan);

public sealed class KX_ClanActivityEventEnd(KX_ClanActivity owner, string? uName, KX_Clan? clan) : KX_ClanActivityPoster(owner, uName, clan);

/// <summary>
/// The poster is still held in user, so his own broadcast counts as IsMine, although ActivityUser
/// gives null and IsActivityUser is false for everyone.
/// </summary>
public sealed class KX_ClanActivityBroadcastMessage(KX_ClanActivity owner, string? uName, KX_Clan? clan) : KX_ClanActivityPoster(owner, uName, clan);

public sealed class KX_ClanActivityCustomMessage(KX_ClanActivity owner, string? uName, KX_Clan? clan) : KX_ClanActivityPoster(owner, uName, clan);

public sealed class KX_ClanActivityInfoUpdated(KX_ClanActivity owner, string? uName, KX_Clan? clan) : KX_ClanActivityPoster(owner, uName, clan);

using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>The kinds of clan activity; the name travels to and from the service, so the order and names are fixed.</summary>
public enum ActivityType
{
    NONE = 0, CLAN_JOINED, CLAN_LEFT, CLAN_MEMBER_PROMOTED, CLAN_MEMBER_DEMOTED, CLAN_OWNERSHIP_TRANSFER, CLAN_MEMBER_REMOVED,
    CLAN_EVENT_START, CLAN_EVENT_END, CLAN_MSG, CLAN_MATCH_SUMMARY, CLAN_REWARD_SUMMARY, GIFT_REQUESTED, GIFT_RECEIVED,
    CLAN_USER_MSG, CLAN_INFO_UPDATED, CLAN_CUSTOM_MSG,
}

/// <summary>
/// The player's clan feed: entries in creation order, at most one per id, with the newest departure per member.
/// The facade holds it with the clan record and drops a departed member's donation requests from it.
/// </summary>
public sealed class KX_ClanActivities
{
    public List<KX_ClanActivity>? activities = [];
    public List<KX_ClanActivity>? userLeftActivities = [];
    public ulong lastActivityTimeStamp;
    public ulong latestActivityTimeStamp;
    public string latestActivityTag = "";

    public int Count => activities?.Count ?? 0;
    public List<KX_ClanActivity>? Activities => activities;

    /// <summary>Stable by creation second: entries of one second keep the order they came in.</summary>
    public void Sort()
    {
        if (activities is not { Count: > 0 }) return;
        activities = activities.OrderBy(a => a.creationTimeStamp).ToList();
    }

    public void Update()
    {
        if (activities == null) return;
        foreach (var a in activities) a.Update();
    }

    public void Clear()
    {
        if (activities != null)
        {
            foreach (var a in activities) a.Clear();
            activities.Clear();
            activities = null;
        }
        userLeftActivities?.Clear();
        userLeftActivities = null;
        lastActivityTimeStamp = latestActivityTimeStamp = 0;
        latestActivityTag = "";
    }

    static KX_ClanActivities? Current => KX_AsyncMultiplayer.Instance?.CurrentPlayer?.clan?.activities;
    static string? UserOf(KX_ClanActivity a) => a.user?.userName;

    /// <summary>
    /// Adds or refreshes the entry of a polled record. Replies merge into their request; a departed member's older
    /// requests are dropped; a donation entry whose requester is not a listed member is dropped, but only once the
    /// member list has been read (before it nobody is listed, and later polls would never send the request again).
    /// A record whose creator has no user name is skipped.
    /// </summary>
    public KX_ClanActivity? AddActivity(NBActivityRecord? activity)
    {
        if (activity == null || string.IsNullOrEmpty(activity.creator?.attribs.GetValueOrDefault("username"))) return null;
        activities ??= [];
        userLeftActivities ??= [];
        var feed = Current ?? this;
        KX_ClanActivity.TryType(activity.activity_type, out var type);
        bool gift = type is ActivityType.GIFT_REQUESTED or ActivityType.GIFT_RECEIVED;
        string requestId = gift ? KX_ClanActivityItemRequested.RequestIdOf(activity.extra_data) : "";
        KX_ClanActivity? entry = null;
        if (requestId.Length > 0 && feed.GetItemRequestActivity(requestId) is { } req)
        {
            var target = req.Activity;
            if (type == ActivityType.GIFT_REQUESTED && userLeftActivities.Any(l => UserOf(l) == UserOf(target) && l.creationTimeStamp > target.creationTimeStamp))
            {
                target.Clear();
                activities.Remove(target);
                return null;
            }
            target.CopyFrom(activity, true);
            target.bIsNew = false;
            entry = target;
        }
        else if (activities.Find(a => a.id == activity.id) is { } same)
        {
            same.CopyFrom(activity, false);
            same.bIsNew = false;
            entry = same;
        }
        else
        {
            var made = KX_ClanActivity.Create(activity);
            if (made == null) return null;
            if (made.activityType is ActivityType.GIFT_REQUESTED or ActivityType.GIFT_RECEIVED)
            {
                var clan = KX_AsyncMultiplayer.Instance?.CurrentPlayer?.clan;
                bool leftAfter = type == ActivityType.GIFT_REQUESTED && userLeftActivities.Any(l => UserOf(l) == UserOf(made) && l.creationTimeStamp > made.creationTimeStamp);
                // A newcomer whose join the feed already holds is a member the last listing could not know yet.
                bool notMember = clan is { membersRefreshTimestamp: > 0 } && clan.GetMember(UserOf(made)) == null && !JoinedSinceListing(UserOf(made));
                if (leftAfter || notMember) { made.Clear(); return null; }
            }
            activities.Add(made);
            made.bIsNew = KX_ClanActivity.IsNewAt(made.creationTimeStamp);
            entry = made;
        }
        if (entry.activityType is ActivityType.CLAN_LEFT or ActivityType.CLAN_MEMBER_REMOVED)
        {
            int at = userLeftActivities.FindIndex(l => UserOf(l) == UserOf(entry));
            if (at < 0) userLeftActivities.Add(entry);
            else if (userLeftActivities[at].creationTimeStamp < entry.creationTimeStamp) userLeftActivities[at] = entry;
            RemoveGiftingActivities(UserOf(entry), entry.creationTimeStamp);
        }
        if (entry.activityType == ActivityType.GIFT_RECEIVED) entry.activityType = ActivityType.GIFT_REQUESTED;
        if (entry.creationTimeStamp > feed.lastActivityTimeStamp) feed.lastActivityTimeStamp = entry.creationTimeStamp;
        return entry;
    }

    /// <summary>The joiners of the batch being read: a service lists the newest first, so a newcomer's request comes before his join.</summary>
    public readonly HashSet<string> batchJoiners = new(StringComparer.Ordinal);

    /// <summary>Whether the batch or the feed holds the user's join with no later departure.</summary>
    bool JoinedSinceListing(string? userName) =>
        !string.IsNullOrEmpty(userName) && (batchJoiners.Contains(userName) || activities != null && activities.Exists(a => a.activityType == ActivityType.CLAN_JOINED && UserOf(a) == userName
            && !(userLeftActivities ?? []).Exists(l => UserOf(l) == userName && l.creationTimeStamp > a.creationTimeStamp)));

    /// <summary>
    /// Adds or refreshes the entry of a clan chat line. Chat ids are whole seconds, so a line is the same line only
    /// by its stamp, sender and text; another line of the same second gets an id of its own.
    /// </summary>
    public KX_ClanActivity? AddActivity(KX_ChatMessage? activity)
    {
        if (activity == null) return null;
        activities ??= [];
        var same = activities.Find(a => a.activityType == ActivityType.CLAN_USER_MSG && KX_ChatMessage.SameMoment(a.creationTimeStamp, activity.timeStampSec) &&
                                        a.data is KX_ClanActivityMessage m && m.message == activity.message && UserOf(a) == activity.fromName);
        if (same != null)
        {
            same.CopyFrom(activity, true);
            same.bIsNew = false;
            return same;
        }
        var made = KX_ClanActivity.Create(activity);
        if (made == null) return null;
        string baseId = made.id ?? "";
        for (int n = 2; activities.Any(a => a.id == made.id); n++) made.id = baseId + "#" + n;
        activities.Add(made);
        made.bIsNew = !activity.bHistory;
        return made;
    }

    public KX_ClanActivityItemRequested? GetItemRequestActivity(string? request_id)
    {
        if (string.IsNullOrEmpty(request_id) || activities == null) return null;
        foreach (var a in activities)
            if (a.activityType is ActivityType.GIFT_REQUESTED or ActivityType.GIFT_RECEIVED && a.data is KX_ClanActivityItemRequested r && r.id == request_id)
                return r;
        return null;
    }

    /// <summary>The player's own requests donated to after a second.</summary>
    public List<KX_ClanActivity>? GetUserMissedGiftingActivities(ulong bAfterTimestamp)
    {
        if (activities is not { Count: > 0 }) return null;
        return activities.Where(a => a.activityType == ActivityType.GIFT_REQUESTED && a.IsMine && a.refreshedTimeStamp > bAfterTimestamp).ToList();
    }

    public KX_ClanActivity? GetActivity(string? activity_id) =>
        string.IsNullOrEmpty(activity_id) ? null : activities?.Find(a => a.id == activity_id);

    public List<KX_ClanActivity> GetActivities(ActivityType aType, string? userName) =>
        activities?.Where(a => a.activityType == aType && (string.IsNullOrEmpty(userName) || a.IsActivityUser(userName))).ToList() ?? [];

    public List<KX_ClanActivity> GetActivities(ActivityType aType, ulong beforeTimeStamp, string? userName) =>
        activities?.Where(a => a.activityType == aType && a.IsActivityUser(userName) && a.creationTimeStamp <= beforeTimeStamp).ToList() ?? [];

    public List<KX_ClanActivity> FindActivities(ActivityType aType, ulong afterTimeStamp) =>
        activities?.Where(a => a.creationTimeStamp > afterTimeStamp && (aType == ActivityType.NONE || a.activityType == aType)).ToList() ?? [];

    public bool RemoveActivity(KX_ClanActivity? activity)
    {
        if (activity == null || activities is not { Count: > 0 }) return false;
        int at = activities.FindIndex(a => a.id == activity.id);
        if (at < 0) return false;
        var found = activities[at];
        found.Clear();
        activities.RemoveAt(at);
        userLeftActivities?.Remove(found);
        return true;
    }

    public void RemoveActivities(ActivityType aType, string? uName, ulong beforeTimeStamp)
    {
        if (string.IsNullOrEmpty(uName)) return;
        foreach (var a in GetActivities(aType, beforeTimeStamp, uName)) RemoveActivity(a);
    }

    /// <summary>A member's donation requests and donations up to a second; what he asked for after coming back stays.</summary>
    public void RemoveGiftingActivities(string? uName, ulong beforeTimeStamp)
    {
        if (string.IsNullOrEmpty(uName) || activities is not { Count: > 0 }) return;
        var gone = activities.Where(a => a.activityType is ActivityType.GIFT_REQUESTED or ActivityType.GIFT_RECEIVED &&
                                         a.IsActivityUser(uName) && a.creationTimeStamp <= beforeTimeStamp).ToList();
        foreach (var a in gone) RemoveActivity(a);
    }

    public void ClearUserLeftGiftingActivities()
    {
        if (userLeftActivities is not { Count: > 0 }) return;
        foreach (var left in userLeftActivities.ToList()) RemoveGiftingActivities(DepartedUser(left), left.creationTimeStamp);
    }

    /// <summary>The member a departure is about: its record's creator; a hand-made entry names him itself.</summary>
    static string? DepartedUser(KX_ClanActivity left) => UserOf(left) is { Length: > 0 } name ? name : left.activityUserName;
}

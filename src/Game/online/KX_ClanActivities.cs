namespace Qorvanguard.Game.Online;

/// <summary>The kinds of clan activity; the name travels to and from the service, so the order and names are fixed.</summary>
public enum ActivityType
{
    NONE = 0, CLAN_JOINED, CLAN_LEFT, CLAN_MEMBER_PROMOTED, CLAN_MEMBER_DEMOTED, CLAN_OWNERSHIP_TRANSFER, CLAN_MEMBER_REMOVED,
    CLAN_EVENT_START, CLAN_EVENT_END, CLAN_MSG, CLAN_MATCH_SUMMARY, CLAN_REWARD_SUMMARY, GIFT_REQUESTED, GIFT_RECEIVED,
    CLAN_USER_MSG, CLAN_INFO_UPDATED, CLAN_CUSTOM_MSG,
}

/// <summary>
/// One entry of the clan feed: its id, kind, creation second and the member it is about (for a donation entry the
/// requester). Reading a polled record or a chat line into an entry comes with the chat feed.
/// </summary>
public class KX_ClanActivity
{
    public string id = "";
    public ActivityType activityType;
    public ulong creationTimeStamp;
    public bool bIsNew;
    /// <summary>The member the entry is about.</summary>
    public string activityUserName = "";

    public bool IsActivityUser(string? uName) => !string.IsNullOrEmpty(uName) && activityUserName == uName;

    public virtual void Update() { }

    public virtual void Clear()
    {
        bIsNew = false;
    }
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
        foreach (var left in userLeftActivities.ToList()) RemoveGiftingActivities(left.activityUserName, left.creationTimeStamp);
    }
}

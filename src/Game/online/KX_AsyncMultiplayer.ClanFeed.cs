using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The clan feed's batch handler: polled records and clan chat lines become entries of the player's clan feed,
/// and each batch is announced once with its new entries.
/// </summary>
public sealed partial class KX_AsyncMultiplayer
{
    /// <summary>The feed, the batch's new entries (null for none) and the poll's tag.</summary>
    public static event Action<KX_ClanActivities?, List<KX_ClanActivity>?, string?>? OnClanActivitiesReceived;
    /// <summary>The player's own requests donated to while he was away.</summary>
    public static event Action<List<KX_ClanActivity>>? OnClanMissedDonationNotification;
    /// <summary>Another member asked for cards: entry, requester, quantity asked, tag.</summary>
    public static event Action<KX_ClanActivity, KX_User?, int, string>? OnClanDonationRequestReceived;
    /// <summary>A member donated to the player's request: entry, donor, quantity, tag.</summary>
    public static event Action<KX_ClanActivity, KX_User?, int, string>? OnClanDonationReceived;

    static KX_AsyncMultiplayer()
    {
        KX_ChatHandler.AddClanActivity = static (clan, msg) =>
        {
            clan.activities ??= new KX_ClanActivities();
            var a = clan.activities.AddActivity(msg);
            clan.activities.Sort();
            return a;
        };
        KX_ChatHandler.ClanActivitiesRaised = static (clan, list, tag) =>
            OnClanActivitiesReceived?.Invoke(clan.activities, list?.OfType<KX_ClanActivity>().ToList(), tag);
    }

    void RegisterClanFeedHandlers(bool on)
    {
        if (on)
        {
            Backend.Nimbrel.Events.Groups.Clan.OnClanActivityFeedRetrieved += OnClanActivityFeedRetrievedEvent;
            Backend.Nimbrel.Events.Groups.Clan.OnClanActivityFeedFailed += OnClanActivityFeedFailed;
            Backend.Nimbrel.Events.Groups.Clan.OnClanActivityPosted += OnClanActivityPosted;
            Backend.Nimbrel.Events.Groups.Clan.OnClanActivityPostFailed += OnClanActivityPostFailed;
        }
        else
        {
            Backend.Nimbrel.Events.Groups.Clan.OnClanActivityFeedRetrieved -= OnClanActivityFeedRetrievedEvent;
            Backend.Nimbrel.Events.Groups.Clan.OnClanActivityFeedFailed -= OnClanActivityFeedFailed;
            Backend.Nimbrel.Events.Groups.Clan.OnClanActivityPosted -= OnClanActivityPosted;
            Backend.Nimbrel.Events.Groups.Clan.OnClanActivityPostFailed -= OnClanActivityPostFailed;
        }
    }

    /// <summary>
    /// A failed feed fetch is reported; with chat on, the chat is joined or reconnected, as after a batch. The poll and
    /// its one-off fetches are never counted, so their reports leave the pending-request count alone: taking one
    /// off for them would end the wait indicator while a counted request is still out.
    /// </summary>
    void OnClanActivityFeedFailed(NBException e, string? tag)
    {
        apiCount++;
        Log("OnClanActivityFeedFailed " + e + " tag " + tag);
        OnFaliure(e, e.err_code, e.err_str, tag, bIgnoreRequestCount: true);
        ReconnectChatIfClan();
    }

    /// <summary>The player's own post is fetched back at once, so his feed shows it without waiting for the poll.</summary>
    void OnClanActivityPosted(NBUser user, NBClan clan, string? tag)
    {
        Log("OnClanActivityPosted tag " + tag);
        OnSuccess(null, tag);
        if (player != null && UserNameOf(user) == player.userName && InClan) FetchNextClanActivities(null);
    }

    void OnClanActivityPostFailed(NBException e, string? tag)
    {
        Log("OnClanActivityPostFailed " + e.Message + " tag " + tag);
        Fail(e, tag);
    }

    void OnClanActivityFeedRetrievedEvent(NBClan clan, List<NBActivityRecord> records, string? tag) => ReceiveClanActivities(clan.IdToString(), records, tag);

    /// <summary>
    /// One polled batch for a clan. A batch of another clan only tells whether the player joined it elsewhere; the
    /// player's own batch is merged, announced and summarised in his profile.
    /// </summary>
    internal void ReceiveClanActivities(string? clanId, List<NBActivityRecord>? records, string? tag)
    {
        apiCount++;
        if (player is not { } p || !p.HasJoinedClan) return;
        Log("OnClanActivityFeedRetrieved " + (records?.Count ?? 0) + " tag " + tag);
        if (!IsLoginCreated)
        {
            OnSuccess(null, tag, bIgnoreRequestCount: true);
            return;
        }
        // The fast, small first poll lasts until the feed has nothing more to give.
        if (records is not { Count: > 0 } && NBManager.instance is { } m)
        {
            m.clanActivityPollConfig.pollInterval = KX_ServerLayer.clanActivityInterval;
            m.clanActivityPollConfig.pollSize = KX_ServerLayer.clanActivityMagLimit;
        }
        if (!p.IsJoinedToClan(clanId))
        {
            DropClanJoinedElsewhere(p, records);
            Log("OnClanActivityFeedRetrieved " + (p.clan?.activities?.Count ?? 0) + " tag " + tag);
            OnSuccess(null, tag, bIgnoreRequestCount: true);
            return;
        }
        var myClan = p.clan!;
        var feed = myClan.activities ??= new KX_ClanActivities();
        clanActivities = feed;
        ulong before = feed.lastActivityTimeStamp;
        List<KX_ClanActivity>? fresh = null;
        if (records is { Count: > 0 })
        {
            fresh = [];
            feed.batchJoiners.Clear();
            foreach (var r in records)
                if (IsJoinRecord(r) && r.creator?.attribs.GetValueOrDefault("username") is { Length: > 0 } joiner)
                    feed.batchJoiners.Add(joiner);
            foreach (var r in records)
                if (feed.AddActivity(r) is { } a && !fresh.Contains(a)) fresh.Add(a);
            feed.batchJoiners.Clear();
            feed.ClearUserLeftGiftingActivities();
        }
        Log("OnClanActivityFeedRetrieved " + feed.Count + " tag " + tag);
        OnSuccess(null, tag, bIgnoreRequestCount: true);
        feed.Sort();
        if (feed.latestActivityTimeStamp != 0 && myClan.membersRefreshTimestamp < feed.latestActivityTimeStamp)
            GetClanMembers(feed.latestActivityTag);
        OnClanActivitiesReceived?.Invoke(feed, fresh, tag);
        // The feed keeps a clan player's chat up: joined when it never was, reconnected when it dropped.
        ReconnectChatIfClan();
        if (before != 0 && (long)before < p.loggedInOn && feed.GetUserMissedGiftingActivities(before) is { Count: > 0 } missed)
            OnClanMissedDonationNotification?.Invoke(missed);
        if ((fresh is { Count: > 0 } || feed.Count == 0) && currentPlayerUser != null) SendClanSummary(p, myClan, feed);
    }

    static bool IsJoinRecord(NBActivityRecord r) =>
        r.activity_type is { } t && t.Equals(nameof(ActivityType.CLAN_JOINED), StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The player's own join in another clan's feed means his clan record is stale: he belongs there now. The
    /// joiner is read from the record itself, so nothing of the other clan is applied to the player's clan.
    /// </summary>
    void DropClanJoinedElsewhere(KX_Player p, List<NBActivityRecord>? records)
    {
        if (records == null) return;
        foreach (var r in records)
        {
            if (!IsJoinRecord(r) || r.creator?.attribs.GetValueOrDefault("username") != p.userName || p.clan == null) continue;
            p.ClearClan();
            clanActivities = null;
            return;
        }
    }

    /// <summary>The clan summary kept in the profile, uploaded at once so another device starts from it.</summary>
    void SendClanSummary(KX_Player p, KX_Clan myClan, KX_ClanActivities feed)
    {
        var misc = p.clanMiscData ??= new Dictionary<string, string>(StringComparer.Ordinal);
        misc["clan_id"] = myClan.id;
        misc["clan_name"] = myClan.name;
        misc["clan_role"] = p.clanRole.ToString();
        misc["clan_last_activity_timestamp"] = feed.lastActivityTimeStamp.ToString(System.Globalization.CultureInfo.InvariantCulture);
        currentPlayerUser!.SetAttribute(ClanMiscDataTag, System.Text.Json.JsonSerializer.Serialize(misc));
        SendProfile(currentPlayerUser, ClanMiscDataTag);
    }

    public const string ClanMiscDataTag = "clanMiscData";

    internal static void RaiseDonationRequest(KX_ClanActivity a, KX_User? u, int q, string tag) => OnClanDonationRequestReceived?.Invoke(a, u, q, tag);
    internal static void RaiseDonation(KX_ClanActivity a, KX_User? u, int q, string tag) => OnClanDonationReceived?.Invoke(a, u, q, tag);
}

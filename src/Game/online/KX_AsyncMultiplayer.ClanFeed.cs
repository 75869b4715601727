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

    /// <summary>A failed feed fetch is reported; with chat on, the chat is joined or reconnected, as after a batch.</summary>
    void OnClanActivityFeedFailed(NBException e, string? tag)
    {
        apiCount++;
        Log("OnClanActivityFeedFailed " + e + " tag " + tag);
        Fail(e, tag);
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

    /// <summary>One polled batch for a clan; a batch for another clan than the player's is ignored.</summary>
    internal void ReceiveClanActivities(string? clanId, List<NBActivityRecord>? records, string? tag)
    {
        if (player is not { } p || !p.IsJoinedToClan(clanId) || p.clan is not { } myClan) return;
        var feed = myClan.activities ??= new KX_ClanActivities();
        clanActivities = feed;
        ulong before = feed.lastActivityTimeStamp;
        List<KX_ClanActivity>? fresh = null;
        if (records is { Count: > 0 })
        {
            fresh = [];
            feed.batchJoiners.Clear();
            foreach (var r in records)
                if (r.activity_type is { } t && t.Equals(nameof(ActivityType.CLAN_JOINED), StringComparison.OrdinalIgnoreCase)
                    && r.creator?.attribs.GetValueOrDefault("username") is { Length: > 0 } joiner)
                    feed.batchJoiners.Add(joiner);
            foreach (var r in records)
                if (feed.AddActivity(r) is { } a && !fresh.Contains(a)) fresh.Add(a);
            feed.batchJoiners.Clear();
            feed.ClearUserLeftGiftingActivities();
        }
        feed.Sort();
        if (feed.latestActivityTimeStamp != 0 && myClan.membersRefreshTimestamp < feed.latestActivityTimeStamp)
            GetClanMembers(feed.latestActivityTag);
        OnClanActivitiesReceived?.Invoke(feed, fresh, tag);
        if (before != 0 && (long)before < p.loggedInOn && feed.GetUserMissedGiftingActivities(before) is { Count: > 0 } missed)
            OnClanMissedDonationNotification?.Invoke(missed);
        if (feed.lastActivityTimeStamp != 0)
        {
            p.clanMiscData ??= new Dictionary<string, string>(StringComparer.Ordinal);
            p.clanMiscData["clan_id"] = myClan.id;
            p.clanMiscData["clan_last_activity_timestamp"] = feed.lastActivityTimeStamp.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    internal static void RaiseDonationRequest(KX_ClanActivity a, KX_User? u, int q, string tag) => OnClanDonationRequestReceived?.Invoke(a, u, q, tag);
    internal static void RaiseDonation(KX_ClanActivity a, KX_User? u, int q, string tag) => OnClanDonationReceived?.Invoke(a, u, q, tag);
}

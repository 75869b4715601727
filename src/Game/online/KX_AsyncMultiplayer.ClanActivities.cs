using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The clan feed the facade holds with the player's clan record, and the backend poll that fills it. Reading the
/// polled records into entries comes with the chat feed; here the poll is started, aimed, fetched and stopped.
/// </summary>
public sealed partial class KX_AsyncMultiplayer
{
    /// <summary>Seconds the poll looks back when it starts with an empty feed.</summary>
    public const long ClanActivityLookBack = 86400;
    const int FirstPollInterval = 20, FirstPollSize = 15;

    KX_ClanActivities? clanActivities;
    bool bActivityPollInProgress;

    public KX_ClanActivities? ClanActivities => clanActivities;
    public bool ActivityPollInProgress => bActivityPollInProgress;

    bool ClanFeedEmpty => clanActivities is not { Count: > 0 };

    /// <summary>Starts (or re-aims) the poll at the player's clan; an empty feed polls faster and smaller first.</summary>
    public void StartClanActivityPolling(long secondsBefore, string? tag)
    {
        if (!IsLoginCreated || !PlayerExists || !InClan || KX_Clan.Create(player!.clan) is not { } backend) return;
        if (NBManager.instance is { } m)
        {
            bool empty = ClanFeedEmpty;
            m.clanActivityPollConfig.pollInterval = empty ? FirstPollInterval : KX_ServerLayer.clanActivityInterval;
            m.clanActivityPollConfig.pollSize = empty ? FirstPollSize : KX_ServerLayer.clanActivityMagLimit;
        }
        bActivityPollInProgress = true;
        long back = secondsBefore < 60 ? ClanActivityLookBack : secondsBefore;
        var since = CurrentDateTime == default ? DateTime.UtcNow : CurrentDateTime;
        ClanActivityManager.StartActivityPoll(backend, since.AddSeconds(-back), false, tag);
    }

    public void StopClanActivityPolling()
    {
        if (NBManager.instance is { } m)
        {
            m.clanActivityPollConfig.pollInterval = KX_ServerLayer.clanActivityInterval;
            m.clanActivityPollConfig.pollSize = KX_ServerLayer.clanActivityMagLimit;
        }
        bActivityPollInProgress = false;
        ClanActivityManager.StopActivityPoll();
    }

    /// <summary>One fetch of what is new since the poll's last answer; the poll's window is left as it is.</summary>
    public void FetchNextClanActivities(string? tag)
    {
        if (!IsLoginCreated || !PlayerExists || !InClan) return;
        ClanActivityManager.FetchNextActivities(tag);
    }

    /// <summary>The start after the player joined or created a clan: only while the feed holds nothing yet.</summary>
    void StartPollIfFeedEmpty()
    {
        if (InClan && ClanFeedEmpty) StartClanActivityPolling(ClanActivityLookBack, null);
    }
}

public sealed partial class KX_AsyncMultiplayer
{
    // The clan follow-ups of polled notifications.

    /// <summary>An accepted join request: the clan's details complete the join, as for an open clan.</summary>
    partial void ClanMembershipAccepted(string clanId, string? tag)
    {
        if (string.IsNullOrEmpty(clanId)) return;
        autoJoins[AutoKey(tag)] = clanId;
        GetClanInfo(clanId, tag);
    }

    partial void ClanMemberLeft() => FetchNextClanActivities(null);

    partial void ClanLeft()
    {
        clan = null;
        clanActivities = null;
        StopClanActivityPolling();
    }
}

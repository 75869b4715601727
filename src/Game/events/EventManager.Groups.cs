using System.Globalization;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Events;

/// <summary>
/// The polled league notices (started, upcoming, completed), league groups and the rival war's hand-over: a rival
/// record learns its group and opponent from here, and a finished war the clan fought asks for its reward check.
/// </summary>
public sealed partial class EventManager
{
    void SubscribeGroups()
    {
        OnLeaguesStartedEvent += OnLeaguesStarted;
        OnLeaguesUpcomingEvent += OnLeaguesUpcoming;
        OnLeaguesCompletedEvent += OnLeaguesCompleted;
        OnGetLeagueGroupSuccessEvent += OnGetLeagueGroupSuccess;
    }

    void UnsubscribeGroups()
    {
        OnLeaguesStartedEvent -= OnLeaguesStarted;
        OnLeaguesUpcomingEvent -= OnLeaguesUpcoming;
        OnLeaguesCompletedEvent -= OnLeaguesCompleted;
        OnGetLeagueGroupSuccessEvent -= OnGetLeagueGroupSuccess;
    }

    internal void OnLeaguesStarted(KX_Leagues? all, List<KX_League>? leagues, string? tag)
    {
        if (Intake(leagues, false)) OnEventsAdded?.Invoke();
    }

    internal void OnLeaguesUpcoming(KX_Leagues? all, List<KX_League>? leagues, string? tag)
    {
        if (Intake(leagues, false)) OnEventsAdded?.Invoke();
    }

    /// <summary>Ended leagues are read again; each rival war among them tells its listeners it is over.</summary>
    internal void OnLeaguesCompleted(KX_Leagues? all, List<KX_League>? leagues, string? tag)
    {
        bool added = false;
        if (leagues != null)
            foreach (var league in leagues)
            {
                if (AddEvent(league, true) is not { } record) continue;
                if (record.bIsNew) added = true;
                if (record.mode == eGameMode.ALLIANCE_RIVAL && record.allianceRivalData is { } rival) AllianceRivalData.RaiseEventCompleted(record, rival);
            }
        if (added) OnEventsAdded?.Invoke();
        AskUpcoming();
    }

    /// <summary>A league's group reached the record; a clan group also names the rival war's opponent.</summary>
    internal void OnGetLeagueGroupSuccess(KX_LeagueGroup? group, KX_League? league, string? tag)
    {
        if (GetEventWRTLeagueID(league?.id) is not { league.bIsGroupingBased: true } record) return;
        if (league!.groupInfo is { } info)
        {
            record.GroupInfo = info;
            record.GroupCount = info.Count;
            record.GroupID = info.id;
        }
        else if (league.groupConfigs is { Count: > 0 } configs) record.GroupCount = configs[0].groupSize;
        if (record.GroupInfo is not { bIsClanBased: true }) return;
        record.allianceRivalData?.LoadRival(record.GroupInfo);
    }

    /// <summary>
    /// A restored rival war the clan takes part in whose league has no group yet: the group is asked for, and a group
    /// the saved war already knows lets the clan boards be read meanwhile.
    /// </summary>
    void AskRivalGroup(EventData record)
    {
        if (record.league is not { bIsGroupingBased: true } league || league.groupInfo != null) return;
        if (record.allianceRivalData is not { IsParticipated: true } rival) return;
        Instance?.GetLeagueGroup(league, AllianceRivalData.GroupInfoTag);
        if (!string.IsNullOrEmpty(rival.groupID)) GetLeaderboards(record, null);
    }

    /// <summary>The clan's rival war the player entered is over: its details come back tagged for the reward check.</summary>
    void AskRivalRewards(EventData? record)
    {
        if (record is not { bIsSelected: true, Status: KX_LeagueStatus.Completed, mode: eGameMode.ALLIANCE_RIVAL, allianceRivalData: { IsParticipated: true } rival }) return;
        var tag = string.Format(CultureInfo.InvariantCulture, "{0};{1};{2}", rewardsTag, record.LeagueId, rival.AllianceGameScores?.id ?? "");
        Instance?.GetLeagueInfo(record.LeagueId, tag);
    }
}

/*
 * Presents an event record to the analytics reports as flat values, substituting a default where
 * the league, mode data or pit run is missing. Nothing is copied at construction: the properties
 * read the record when asked, so after EventData.Clear the mode and pit-run values fall back to
 * their defaults.
 */
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Events;

/// <summary>An event record as the analytics reports read it.</summary>
public sealed class EventAnalytics(EventData e) : IAnalyticsEvent
{
    public string LeagueId => e.LeagueId ?? "";
    public eGameMode Mode => e.Mode;
    public string Location => e.Location;
    /// <summary>
    /// Without mode data health counts as persisting, while revive and retry count as not allowed.
    /// </summary>
    public bool CanPersistHealth => e.modeData?.CanPersistHealth ?? true;
    public bool CanReviveChar => e.modeData?.CanReviveChar ?? false;
    public bool CanRetryFight => e.modeData?.CanRetryFight ?? false;
    public int MaxTeamSize => e.MaxTeamSize;
    /// <summary>
    /// Null covers both missing mode data and a cost type of None.
    /// </summary>
    public eCurrency? CostType => e.modeData is { costType: not eCurrency.None } md ? md.costType : null;
    public int Cost => e.modeData?.Cost ?? 0;
    public int CurrentRewardIndex => e.CurrentRewardIndex;
    public int ProgressRewardsCount => e.ProgressRewardsCount;
    public string SelectedGroup => e.selectedGroup ?? "";
    public bool IsGroupingBased => e.league?.bIsGroupingBased ?? false;
    public bool IsUserGroupingBased => e.league?.bIsUserGroupingBased ?? false;
    public string? GroupId => e.league?.groupInfo?.id;
    public int? FirstGroupSize => e.league?.groupConfigs is { Count: > 0 } g ? g[0].groupSize : null;
    /// <summary>
    /// No selection reads as (-1, 0) here, but as null for the previous one.
    /// </summary>
    public (int CharId, int Level) PitRunSelected =>
        e.pitRunProgression?.selectedCharacterData is { } c ? ((int)c.charID, c.level) : (-1, 0);
    public (int CharId, int Level)? PitRunPrevSelected =>
        e.pitRunProgression?.prevSelectedCharacterData is { } c ? ((int)c.charID, c.level) : null;

}

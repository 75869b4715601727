using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>A live event with its league, mode data and pit-run progression, as the reporters read it.</summary>
public interface IAnalyticsEvent
{
    string LeagueId { get; }
    eGameMode Mode { get; }
    /// <summary>The mode's location text.</summary>
    string Location { get; }
    bool CanPersistHealth { get; }
    bool CanReviveChar { get; }
    bool CanRetryFight { get; }
    int MaxTeamSize { get; }
    /// <summary>The entry currency; null for none.</summary>
    eCurrency? CostType { get; }
    /// <summary>The entry cost, discounted when a discount applies.</summary>
    int Cost { get; }
    int CurrentRewardIndex { get; }
    int ProgressRewardsCount { get; }
    string SelectedGroup { get; }
    bool IsGroupingBased { get; }
    bool IsUserGroupingBased { get; }
    /// <summary>The league's group id; null without group information.</summary>
    string? GroupId { get; }
    /// <summary>The first group configuration's size; null without group configurations.</summary>
    int? FirstGroupSize { get; }
    /// <summary>The pit run's selected character (id, level), id -1 when none.</summary>
    (int CharId, int Level) PitRunSelected { get; }
    /// <summary>The pit run's previously selected character, or null.</summary>
    (int CharId, int Level)? PitRunPrevSelected { get; }
}

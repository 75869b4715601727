using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>The running versus session and its opponent, as the versus reporters read them.</summary>
public interface IAnalyticsVersusSession
{
    /// <summary>NORMAL 0, QUICKMATCH 1, MEMBERS 2, SEARCH 3, NONE 4.</summary>
    int VersusType { get; }
    bool IsBot { get; }
    int QuitMatchCost { get; }
    StreakData GetStreakData(eGameMode mode);
    IReadOnlyList<DefenceSlot> OpponentDefenseSquad { get; }
    /// <summary>The mean combat rating of the opponent's filled slots, rounded down; 0 when none.</summary>
    int OpponentRatingTotal { get; }
    int OpponentDefenseCharCount { get; }
    int Scenario { get; }
    int ScenarioMax { get; }
    /// <summary>Scenario index to defence slot.</summary>
    IReadOnlyList<int> ScenarioLinkCharList { get; }
    int RewardOnWin { get; }
}

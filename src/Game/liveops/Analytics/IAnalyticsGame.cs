using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>
/// What the reporters read of the app shell, the balance rules, the fight, the story screen, the chests, the menu
/// world and the live events. The defaults describe the start of a run before those exist.
/// </summary>
public interface IAnalyticsGame
{
    bool HasUIManager => false;
    bool InitializationComplete => false;
    bool IsNetworkConnected => false;
    int CurrentAdventure => 0;
    int CurrentMission => 0;
    int CurrentScenario => 0;
    int CurrentCharacter => -1;
    eGameMode CurrentGameMode => eGameMode.NONE;
    IReadOnlyList<int> CurrentTeam => [];
    IAnalyticsCharacterStat? GetCharacterStat(int charId) => null;
    int GetMaxEnergy(int level) => 15;
    int GetFilterLevel(eGameMode mode, int playerPowerRating, int playerWinStreak) => 20;
    /// <summary>The story screen's summary of the current scenario.</summary>
    AnalyticsScenarioSummary StoryScenarioSummary() => default;
    /// <summary>The seeded mission's current scenario at difficulty EASY.</summary>
    AnalyticsScenarioSummary SeededScenarioSummary() => default;
    float PlayerUnitHealth => 0f;
    float PlayerUnitHealthMax => 0f;
    /// <summary>The gacha container of the chest kind named; null when there is none.</summary>
    AnalyticsKeyChest? GetGachaContainer(string chestKind) => null;
    int TerritoriesUnlocked => 0;
    IAnalyticsTerritory? GetTerritory(int territoryId) => null;
    double GetCoinsRate(int territoryId) => 0;
    double GetGemsRate(int territoryId) => 0;
    IAnalyticsEvent? CurrentEvent => null;
    string CurrentLanguage => "English";
}

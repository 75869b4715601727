using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>
/// What the reporters read of the player's profile, wallet, keys, items, chests and progression records. The
/// defaults describe a run with no player record yet.
/// </summary>
public interface IAnalyticsPlayer
{
    bool HasPlayer => false;
    int Level => 0;
    long Xp => 0;
    int Energy => 0;
    long Gold => 0;
    long Gems => 0;
    int Trophies => 0;
    long AvgHighestCombatRating => 0;
    int SessionIndex => 0;
    /// <summary>The number of key kinds in the key store.</summary>
    int KeyKindCount => 0;
    /// <summary>Keys held of the kind named by its member name; 0 when none.</summary>
    int GetKeyCount(string keyKind) => 0;
    int ChestCount => 0;
    /// <summary>Heal, revive and energy kit products of which the player holds at least one.</summary>
    int ItemPackInventoryCount => 0;
    IAnalyticsCharacter? GetCharacter(int charId) => null;
    /// <summary>The trophy change really applied for an addition, after the lower bound of trophies.</summary>
    int ValidateTrophies(int trophiesToAdd) => trophiesToAdd;
    StreakData GetStreakData(eGameMode mode) => default;
    bool IsTutorialComplete(int step) => step == -1;
    int RateUsTimesShown => 0;
    bool StoryInProgress => false;
    int DailyRewardsClaimed => 0;
    IAnalyticsVersusSession? VersusSession => null;
    bool HasRevengeSession => false;
}

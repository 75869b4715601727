using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Items;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// Hands the analytics reporters (a layer below) the running game's player and shell, as the game manager wakes:
/// without them every report read the defaults of a run with no player (level 0, no balance) and the transactions,
/// gated on the UI manager, were never sent. The menus, the inbox and the online facade set their own slots.
/// </summary>
public static class GameAnalyticsWorld
{
    static readonly PlayerView Player = new();
    static readonly GameView Game = new();

    public static void Install()
    {
        AnalyticsWorld.Player = Player;
        AnalyticsWorld.Game = Game;
    }

    /// <summary>The loaded player's records, read at the moment of each report.</summary>
    sealed class PlayerView : IAnalyticsPlayer
    {
        static PlayerData? P => GameManager.PlayerData;

        public bool HasPlayer => P is not null;
        public int Level => P?.Level ?? 0;
        public long Xp => P?.Xp ?? 0;
        public int Energy => P?.Energy ?? 0;
        public long Gold => P?.Wallet.Gold ?? 0;
        public long Gems => P?.Wallet.Gems ?? 0;
        public int Trophies => (int)Math.Clamp(P?.Trophies ?? 0, int.MinValue, int.MaxValue);
        public long AvgHighestCombatRating => P?.AvgHighestCombatRating ?? 0;
        public int SessionIndex => P?.SessionIndex ?? 0;
        public int KeyKindCount => P?.Keys.Count ?? 0;

        // A key kind by its reward type's name ("KEY_TROPHY") or its own ("TROPHY").
        public int GetKeyCount(string keyKind)
        {
            if (P is not { } p) return 0;
            if (EnumNames<eRewardType>.TryParse(keyKind, out var type)) return p.Keys.GetKeyCount(type);
            return EnumNames<PlayerKeys.eKey>.TryParse(keyKind, out var kind) ? p.Keys.GetKeyCount(kind) : 0;
        }

        public int ChestCount
        {
            get
            {
                if (GameManager.ChestManager is not { } chests) return 0;
                int n = 0;
                foreach (var chest in chests.Chests) if (!chest.IsOpened) n++;
                return n;
            }
        }

        public int ItemPackInventoryCount => P?.ItemPacks.GetInventoryCount() ?? 0;
        public IAnalyticsCharacter? GetCharacter(int charId) => P?.GetCharacter((Rules.Characters.ePlayerCharacter)charId);
        public int ValidateTrophies(int trophiesToAdd) => P?.ValidateTrophies(trophiesToAdd) ?? trophiesToAdd;

        public StreakData GetStreakData(eGameMode mode)
        {
            if (P is not { } p) return default;
            p.WinLossStreak.GetStreakData(mode, out int win, out int best, out int loss, out int wins, out int losses);
            return new StreakData(win, best, loss, wins, losses);
        }

        public bool IsTutorialComplete(int step) =>
            step == -1 || GameManager.ProgressionData?.TutorialData.GetTutorialComplete((eTutorial)step) == true;

        public int RateUsTimesShown => GameManager.ProgressionData?.RateUsData.TimesShown ?? 0;
        public bool StoryInProgress => GameManager.ProgressionData?.StoryModeData.ActiveStoryProgress?.InProgress == true;
        public int DailyRewardsClaimed => GameManager.DailyRewardManager?.CurrentReward ?? 0;
    }

    /// <summary>The shell's state, the balance rules and the territories, read at the moment of each report.</summary>
    sealed class GameView : IAnalyticsGame
    {
        public bool HasUIManager => UIManager.Instance is not null;
        public bool InitializationComplete => UIManager.InitializationComplete;
        public bool IsNetworkConnected => GameManager.IsNetworkConnected();
        public int CurrentAdventure => GameManager.PersistentData.CurrentAdventure;
        public int CurrentMission => GameManager.PersistentData.CurrentMission;
        public int CurrentScenario => GameManager.PersistentData.CurrentScenario;
        public int CurrentCharacter => (int)GameManager.PersistentData.CurrentCharacter;
        public eGameMode CurrentGameMode => GameManager.PersistentData.CurrentGameMode;
        public int GetMaxEnergy(int level) => BalanceData.GameVariables?.GetMaxEnergy(level) ?? 15;

        public AnalyticsKeyChest? GetGachaContainer(string chestKind) =>
            EnumNames<eChestType>.TryParse(chestKind, out var type) && Rewards.RewardServices.NewGacha?.GetGachaContainer(type) is { } c
                ? new AnalyticsKeyChest(c.IsValidKeyChest, EnumNames<eRewardType>.Name(c.key), c.keysMax)
                : null;

        public int TerritoriesUnlocked => BalanceData.Adventures?.TerritoriesUnlocked ?? 0;
        public IAnalyticsTerritory? GetTerritory(int territoryId) => BalanceData.Adventures?.GetTerritory((eTerritories)territoryId);
        public string CurrentLanguage => Localization.Language;
    }
}

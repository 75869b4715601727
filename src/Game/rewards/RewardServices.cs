using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Protocols;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// The run's reward tables and chest manager, and the start-up steps that load and wire them. The app shell's
/// loaders call <see cref="LoadTables"/> and <see cref="CreateChestManager"/>; the menu start calls
/// <see cref="OnMenuStart"/>.
/// </summary>
public static class RewardServices
{
    public static NewGachaCalculation? NewGacha { get; set; }
    public static ScoutingDataList? Scouting { get; set; }
    public static FightRewardList? FightRewardConfig { get; set; }
    public static ChestManager? ChestManager { get; internal set; }

    /// <summary>The gacha table's default characters of a rarity, for a rarity grant to a player who owns none; empty without a table.</summary>
    public static List<Rules.Characters.ePlayerCharacter> DefaultCharacters(Rules.Characters.CharacterStatData.RarityType rarity) =>
        NewGacha?.defaultCharacterList?.GetCharacters(rarity) ?? [];

    /// <summary>
    /// Loads the gacha tables and the scouting configuration with their overlays, and the fight reward list; points
    /// the roster's valid set at the gacha pool. Call before the roster's first validity query.
    /// </summary>
    public static void LoadTables()
    {
        NewGacha = LoadAsset<NewGachaCalculation>(NewGachaCalculation.AssetPath);
        NewGacha?.Load();
        if (NewGacha is { } gacha)
        {
            BalanceData.GachaCharacters = gacha.GetAllCharacters;
            BalanceData.PlayerStats?.Initialize();
        }
        Scouting = LoadAsset<ScoutingDataList>(ScoutingDataList.AssetPath);
        Scouting?.Load();
        FightRewardConfig = LoadAsset<FightRewardList>(FightRewardList.AssetPath);
    }

    /// <summary>A built-in asset read with the data files' reader (enumerations by name or number); null, logged, when it fails.</summary>
    public static T? LoadAsset<T>(string path) where T : class
    {
        var asset = Resources.Load<TextAsset>(path);
        if (asset is null)
        {
            Debug.Log("missing built-in asset " + path);
            return null;
        }
        try
        {
            // Parsed on a worker since launch when it is this very text.
            if (BalancePrefetch.TakeIfSame(path, asset.Bytes) is { } early) return early.As<T>();
            return CdnJson.Read(asset.Text, typeof(T)) as T;
        }
        catch (Exception e)
        {
            Debug.Log("built-in asset " + path + " is not a " + typeof(T).Name + ": " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// A fresh chest manager for the run (the old one stops listening), handed to the save hub as the "chestData"
    /// owner and to the keys as their key chests.
    /// </summary>
    public static ChestManager CreateChestManager()
    {
        ChestManager?.Dispose();
        var manager = new ChestManager();
        ChestManager = manager;
        SaveOwners.ChestManager = manager;
        GameManager.KeyChests = manager;
        // A downloaded copy of the save is applied to fresh owners: the old held chests and caches must not mix in.
        SaveOwners.RebuildSections -= RebuildChestManager;
        SaveOwners.RebuildSections += RebuildChestManager;
        return manager;
    }

    static void RebuildChestManager() => CreateChestManager();

    /// <summary>
    /// The first change from initialisation to the menu: the scouting caches are cross-checked and armed, the
    /// key-based chests made and refreshed (before the first loot tutorial the story's star chest is the tutorial's
    /// territory chest), and unconfirmed grants of an earlier run come back as pending rewards.
    /// </summary>
    public static void OnMenuStart()
    {
        var player = GameManager.PlayerData;
        player?.ScoutingCache.Initialize();
        var story = KeyBasedChest.Create(eChestType.TERRITORY_CHEST, eGameMode.STORY);
        if (ChestManager is { IsLootTutorialComplete: false }) story = KeyBasedChest.Create(eChestType.FTUE_TERRITORY_CHEST, eGameMode.STORY) ?? story;
        else ChestManager?.RetireTutorialChests();
        if (GameManager.ProgressionData?.StoryModeData is { } storyData) storyData.StarChest = story;
        KeyBasedChest.Create(eChestType.TROPHY_CHEST, eGameMode.VERSUS_RIVAL);
        KeyBasedChest.Create(eChestType.EVENT_CHEST, eGameMode.EVENT);
        KeyBasedChest.RefreshAll();
        if (ChestManager is { CachedRewardsCount: > 0 } m) m.MovePendingCacheRewardsToPendingRewards();
    }

    internal static void ResetForTests()
    {
        SaveOwners.RebuildSections -= RebuildChestManager;
        ChestManager?.Dispose();
        ChestManager = null;
        NewGacha = null;
        Scouting = null;
        FightRewardConfig = null;
        ChestManager.ResetForTests();
        KeyBasedChest.ResetForTests();
        NodeCache.ResetForTests();
        ScoutingNodeData.ResetForTests();
        RewardScreens.ResetForTests();
        GachaRandom.Draw = null;
    }
}

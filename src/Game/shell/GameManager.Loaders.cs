using System.Collections;
using System.Diagnostics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Liveops.StarterPack;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Clans;
using Qorvanguard.Game.Rules.Environments;
using Qorvanguard.Game.Rules.Events;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.World;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The loaders of the initialisation state, one after another, each at least a frame: the balance assets, then the
/// managers behind the service locator, then the chest-character tables. Later loaders and the save read rely on
/// what earlier ones made, so the order is fixed.
/// </summary>
public partial class GameManager
{
    public const string DailyRewardsFile = "Configs/NewDailyRewards.txt";
    public const string DailyRewardsBuiltIn = "TovrinGamesData/game_variable_api_files/cdn_files/Configs/NewDailyRewards";
    public const string QuestDataFile = "Configs/Quests/QuestData.txt";
    public const string QuestDataBuiltIn = "TovrinGamesData/game_variable_api_files/cdn_files/Configs/Quests/QuestData";

    /// <summary>The loaders in their order.</summary>
    public static readonly string[] LoaderNames =
    [
        nameof(DelayedLoadPersistentData), nameof(DelayedLoadPlayerData), nameof(DelayedLoadChestData), nameof(DelayedLoadAudio),
        nameof(DelayedLoadEventData), nameof(DelayedLoadAllianceSquadData), nameof(DelayedLoadAchievements), nameof(DelayedLoadDailyRewards),
        nameof(DelayedQuests), nameof(DelayedLoadEndlessIncome), nameof(DelayedLoadBonusManager), nameof(DelayedLoadStarterPackController),
        nameof(DelayedPopulateBoroughLord), nameof(DelayedPopulateTrophyChestCharacters), nameof(ValidateData),
    ];

    /// <summary>Every balance asset the first loader reads, by resource path.</summary>
    public static IReadOnlyList<string> BalanceAssetPaths =>
    [
        GameVariables.AssetPath, AdventureDataList.AssetPath, PlayerCharacterDataList.AssetPath, EnemyCharacterDataList.AssetPath,
        BossCharacterDataList.AssetPath, EnvironmentDataList.AssetPath, GameCalculation.AssetPath, ScoutingDataList.AssetPath,
        UnlockCalculation.AssetPath, NewGachaCalculation.AssetPath, MissionSeedData.AssetPath, AchievementList.AssetPath,
        ClanRulesDataList.AssetPath, BonusCalculation.AssetPath, FactionDataList.AssetPath, EventTerritoryDataList.AssetPath,
        FightRewardList.AssetPath,
    ];

    /// <summary>(loader, first frame, frames taken, milliseconds) of the last run of the chain.</summary>
    public static readonly List<(string Name, int Frame, int Frames, double Milliseconds)> LoaderTrace = [];

    /// <summary>Why the start-up stopped (a balance asset missing or unreadable); null while it goes on.</summary>
    public static string? StartupFailure { get; private set; }

    IEnumerator DelayedLoadData()
    {
        LoaderTrace.Clear();
        StartupFailure = null;
        var loaders = new Func<IEnumerator>[]
        {
            DelayedLoadPersistentData, DelayedLoadPlayerData, DelayedLoadChestData, DelayedLoadAudio, DelayedLoadEventData,
            DelayedLoadAllianceSquadData, DelayedLoadAchievements, DelayedLoadDailyRewards, DelayedQuests, DelayedLoadEndlessIncome,
            DelayedLoadBonusManager, DelayedLoadStarterPackController, DelayedPopulateBoroughLord, DelayedPopulateTrophyChestCharacters, ValidateData,
        };
        for (int i = 0; i < loaders.Length; i++)
        {
            string name = LoaderNames[i];
            int frame = Time.FrameCount;
            var clock = Stopwatch.StartNew();
            StartupProgress.Step = name;
            StartupProgress.Value = 0.05f + 0.05f * i / loaders.Length;
            // Run inside this routine: a loader started as a routine of its own would cost a frame more to be seen done.
            yield return loaders[i]();
            LoaderTrace.Add((name, frame, Time.FrameCount - frame, clock.Elapsed.TotalMilliseconds));
            StartupTiming.Loader(name, clock.Elapsed.TotalMilliseconds, Time.FrameCount - frame);
            if (StartupFailure is not null)
            {
                EngineLog.Error("The start-up stopped: " + StartupFailure);
                yield return new WaitUntil(() => false);
            }
        }
    }

    // One balance asset through an asynchronous request; a missing or unreadable one stops the start-up by name.
    // Seeded missions read through the engine's own reader (the asset the fight regenerates); the rest as balance JSON,
    // parsed earlier on a worker when the game started that read and it was of the same text.
    IEnumerator LoadAsset<T>(string path, Action<T> store) where T : class
    {
        // A template loaded on a worker since launch is in the resource cache once that load has finished.
        if (typeof(T) == typeof(MissionData) && BalancePrefetch.TakeLoad(path) is { } loading)
            while (!loading.IsCompleted) yield return null;
        var request = typeof(T) == typeof(MissionData) ? Resources.LoadAsync<MissionData>(path) : Resources.LoadAsync<TextAsset>(path);
        yield return request;
        T? asset = null;
        if (request.Asset is TextAsset text)
        {
            var early = BalancePrefetch.Take(path);
            if (early is not null) while (!early.IsCompleted) yield return null;
            try { asset = early?.Result is { } read && read.Text.AsSpan().SequenceEqual(text.Bytes) ? read.As<T>() : BalanceJson.Read<T>(text.Bytes); }
            catch (System.Text.Json.JsonException e) { StartupFailure = "balance asset " + path + " is not a " + typeof(T).Name + ": " + e.Message; }
        }
        else if (request.Asset is T direct) asset = direct;
        if (asset is null)
        {
            StartupFailure ??= "balance asset " + path + " is missing";
            yield break;
        }
        store(asset);
    }

    IEnumerator DelayedLoadPersistentData()
    {
        var p = PersistentData = new PersistentData();
        var steps = new IEnumerator[]
        {
            LoadAsset<GameVariables>(GameVariables.AssetPath, a => { p.GameVariables = a; a.Load(); }),
            LoadAsset<AdventureDataList>(AdventureDataList.AssetPath, a => p.Adventures = a),
            LoadAsset<PlayerCharacterDataList>(PlayerCharacterDataList.AssetPath, a => { p.PlayerStats = a; a.Load(); a.Initialize(); }),
            LoadAsset<EnemyCharacterDataList>(EnemyCharacterDataList.AssetPath, a => { p.EnemyStats = a; a.Load(); }),
            LoadAsset<BossCharacterDataList>(BossCharacterDataList.AssetPath, a => { p.BossStats = a; a.Load(); }),
            LoadAsset<EnvironmentDataList>(EnvironmentDataList.AssetPath, a => p.Environments = a),
            LoadAsset<GameCalculation>(GameCalculation.AssetPath, a => { p.Calculations = a; a.Load(); }),
            // Alliances open one level above the cap, whatever the asset or its overlay held.
            LoadAsset<UnlockCalculation>(UnlockCalculation.AssetPath, a => { p.Unlocks = a; a.CloseAlliances(p.Calculations?.m_XpCalc.MAX_PLAYERLEVEL ?? 0); }),
            // The gacha tables (the roster's valid set), the scouting list and the fight rewards with their overlays.
            LoadRewardTables(),
            LoadAsset<MissionData>(MissionSeedData.AssetPath, a => p.MissionSeeded = a),
            LoadAsset<AchievementList>(AchievementList.AssetPath, a => p.AchievementList = a),
            LoadAsset<ClanRulesDataList>(ClanRulesDataList.AssetPath, a => { p.ClanRulelist = a; a.Load(); }),
            LoadAsset<BonusCalculation>(BonusCalculation.AssetPath, a => { p.BonusCalculation = a; a.Load(); }),
            LoadAsset<FactionDataList>(FactionDataList.AssetPath, a => p.Factions = a),
            LoadAsset<EventTerritoryDataList>(EventTerritoryDataList.AssetPath, a => p.EventTerritoryConfig = a),
            RefreshFactionsStep(),
        };
        foreach (var step in steps)
        {
            yield return step;
            if (StartupFailure is not null) yield break;
        }
        yield return null;
    }

    IEnumerator LoadRewardTables()
    {
        RewardServices.LoadTables();
        if (RewardServices.NewGacha is null) StartupFailure = "balance asset " + NewGachaCalculation.AssetPath + " is missing or unreadable";
        else if (RewardServices.Scouting is null) StartupFailure = "balance asset " + ScoutingDataList.AssetPath + " is missing or unreadable";
        else if (RewardServices.FightRewardConfig is null) StartupFailure = "balance asset " + FightRewardList.AssetPath + " is missing or unreadable";
        yield break;
    }

    IEnumerator RefreshFactionsStep()
    {
        RefreshFactions();
        yield break;
    }

    IEnumerator DelayedLoadPlayerData()
    {
        PlayerData = new PlayerData();
        yield return null;
    }

    IEnumerator DelayedLoadChestData()
    {
        // The progression reads every story mission: those loaded on a worker since launch are in the resource
        // cache once that load has finished.
        if (BalancePrefetch.TakeMissionLoads() is { } missions)
            while (!missions.IsCompleted) yield return null;
        RewardServices.CreateChestManager();
        ProgressionData = new PlayerProgressionData();
        yield return null;
    }

    IEnumerator DelayedLoadAudio()
    {
        var audio = AudioManager.Instance ?? AudioManager.Create();
        audio.InitAudioGroups();
        while (!AudioManager.Loaded) yield return null;
        yield return null;
    }

    IEnumerator DelayedLoadEventData()
    {
        // The manager it replaces lets go of the facade first, so no league or result is handled twice.
        EventManager?.Dispose();
        EventManager = new Events.EventManager();
        Events.EventManager.InstallScreenSources();
        yield return null;
    }

    IEnumerator DelayedLoadAllianceSquadData()
    {
        // The manager it replaces lets go of the facade first, so one manager acts on the new profile.
        AllianceSquadManager = Qorvanguard.Game.Alliance.AllianceSquadManager.Replace(AllianceSquadManager);
        yield return null;
    }

    IEnumerator DelayedLoadAchievements()
    {
        var achievements = AchivementManager = new AchivementManager();
        SaveOwners.Achievements = achievements;
        yield return null;
    }

    IEnumerator DelayedLoadDailyRewards()
    {
        var rewards = DailyRewardManager = new KX_DailyRewardManager();
        // The adapter lives as long as the manager's object, which outlasts every scene.
        if (GameObject.GetComponent<DailyRewardsAdapter>() is null) GameObject.AddComponent<DailyRewardsAdapter>();
        yield return null;
        rewards.Init(KX_DailyRewards.Read(PluginsManager.GetFileData(DailyRewardsFile), DailyRewardsFile)
            ?? (Resources.Load<TextAsset>(DailyRewardsBuiltIn) is { } builtIn ? KX_DailyRewards.Read(builtIn.Text, DailyRewardsBuiltIn) : null), 0);
    }

    IEnumerator DelayedQuests()
    {
        var data = QuestDataSO.FromJson(PluginsManager.GetFileData(QuestDataFile), QuestDataFile);
        if (data is null)
        {
            var builtIn = Resources.Load<TextAsset>(QuestDataBuiltIn);
            data = builtIn is null ? null
                : BalancePrefetch.TakeIfSame(QuestDataBuiltIn, builtIn.Bytes) is { } early ? early.As<QuestDataSO>()
                : QuestDataSO.FromJson(builtIn.Text, QuestDataBuiltIn);
        }
        DailyQuestSystem.Init(data);
        yield return null;
        DailyQuestManager = DailyQuestSystem.Instance;
        yield return null;
    }

    IEnumerator DelayedLoadEndlessIncome()
    {
        WorldServices.Create();
        yield return null;
    }

    IEnumerator DelayedLoadBonusManager()
    {
        BalanceData.BonusManager ??= new Bonuses();
        yield return null;
    }

    IEnumerator DelayedLoadStarterPackController()
    {
        StarterPack = new StarterPackController();
        yield return null;
    }

    IEnumerator DelayedPopulateBoroughLord()
    {
        var p = PersistentData;
        p.BoroughLord ??= [];
        p.BoroughLord.Clear();
        FileCharacters(p.NewGacha?.GetGachaContainer(eChestType.TERRITORY_CHEST), p.BoroughLord, null);
        yield return null;
    }

    IEnumerator DelayedPopulateTrophyChestCharacters()
    {
        var p = PersistentData;
        p.TrophyChestCharacters ??= [];
        p.TrophyChestRanges ??= [];
        FileCharacters(p.NewGacha?.GetGachaContainer(eChestType.TROPHY_CHEST), p.TrophyChestCharacters, p.TrophyChestRanges);
        yield return null;
    }

    IEnumerator ValidateData()
    {
        yield return null;
        ProgressionData?.StoryModeData.CheckForMissionIncompleteProgress();
        RefreshFactions();
    }

    /// <summary>
    /// Files each character of the container's character lists under the first level that names it; a level with
    /// items but no new character gets an empty entry. With <paramref name="ranges"/>, a level's range is added
    /// under its index when none is there yet.
    /// </summary>
    public static void FileCharacters(NewGachaContainer? container, Dictionary<int, List<ePlayerCharacter>> byLevel, Dictionary<int, RangeMinMax>? ranges)
    {
        if (container?.levels is null) return;
        var placed = new HashSet<ePlayerCharacter>();
        for (int level = 0; level < container.levels.Count; level++)
        {
            var entry = container.levels[level];
            if (entry is null) continue;
            if (ranges is not null && !ranges.ContainsKey(level)) ranges[level] = new RangeMinMax(entry.levelRange?.Min ?? 0, entry.levelRange?.Max ?? 0);
            foreach (var item in entry.items ?? [])
            {
                if (!byLevel.TryGetValue(level, out var list)) byLevel[level] = list = [];
                foreach (var choice in item?.rewardChoices ?? [])
                {
                    if (choice?.rewardType != eRewardType.CHARACTER) continue;
                    foreach (var sub in choice.rewardSubTypes ?? [])
                    {
                        if (sub?.rewardSubType != eRewardSubType.CHAR_LIST || sub.characters is not { Count: > 0 }) continue;
                        foreach (var c in sub.characters)
                            if (placed.Add(c)) list.Add(c);
                    }
                }
            }
        }
    }

    /// <summary>Rebuilds every faction's list of held territories from the territories' rulers.</summary>
    public static void RefreshFactions()
    {
        if (BalanceData.Factions is { } factions && BalanceData.Adventures is { } adventures) factions.RefreshFactions(adventures);
    }

    /// <summary>The trophy-chest level of a trophy count: the first range with Min ≤ count &lt; Max, else 0.</summary>
    public static int GetVersusLevel(long trophies)
    {
        if (PersistentData.TrophyChestRanges is not { } ranges) return 0;
        foreach (var (level, range) in ranges)
            if (range.Min <= trophies && trophies < range.Max) return level;
        return 0;
    }

    static T? ReadDelivered<T>(string file) where T : class
    {
        var text = PluginsManager.GetFileData(file);
        return string.IsNullOrEmpty(text) ? null : ReadJson<T>(text, file);
    }

    static T? ReadJson<T>(string text, string what) where T : class
    {
        try { return BalanceJson.Read<T>(text); }
        catch (System.Text.Json.JsonException e)
        {
            Debug.Log("GameManager >> " + what + " does not read: " + e.Message);
            return null;
        }
    }
}

using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Protocols;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Clans;
using Qorvanguard.Game.Rules.Environments;
using Qorvanguard.Game.Rules.Events;
using Qorvanguard.Game.Rules.Variables;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The built-in balance texts, reward tables, daily-quest definitions and the 3D menu world's description read
/// and parsed on workers from process start, and the seeded-mission template loaded into the resource cache, so
/// the frames that need them only store them. A parse is taken once, and only for the very text the frame's own
/// read gave.
/// </summary>
public static class BalancePrefetch
{
    /// <summary>A text as it was read and what its parse gave (an object, null for an empty text, or the failure).</summary>
    public sealed record Read(byte[] Text, object? Asset, Exception? Failure)
    {
        /// <summary>The parsed asset as the loader asks for it; a failed parse throws as it would have inline.</summary>
        public T? As<T>() where T : class
        {
            if (Failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(Failure);
            return Asset as T;
        }
    }

    static readonly Dictionary<string, Task<Read?>> Reads = new(StringComparer.Ordinal);

    // Read before the window opens: the first loader needs them a second or two later.
    static (string Path, Func<byte[], string, object?> Parse)[] BalanceAssets() =>
    [
        Balance<GameVariables>(GameVariables.AssetPath),
        // The list's save text is made with its parse, so its writing code is compiled before the first save.
        (AdventureDataList.AssetPath, static (bytes, _) => BalanceJson.Read(bytes, typeof(AdventureDataList)) is AdventureDataList list ? Prepared(list) : null),
        Balance<PlayerCharacterDataList>(PlayerCharacterDataList.AssetPath),
        Balance<EnemyCharacterDataList>(EnemyCharacterDataList.AssetPath),
        Balance<BossCharacterDataList>(BossCharacterDataList.AssetPath),
        Balance<EnvironmentDataList>(EnvironmentDataList.AssetPath),
        Balance<GameCalculation>(GameCalculation.AssetPath),
        Balance<UnlockCalculation>(UnlockCalculation.AssetPath),
        Balance<AchievementList>(AchievementList.AssetPath),
        Balance<ClanRulesDataList>(ClanRulesDataList.AssetPath),
        Balance<BonusCalculation>(BonusCalculation.AssetPath),
        Balance<FactionDataList>(FactionDataList.AssetPath),
        Balance<EventTerritoryDataList>(EventTerritoryDataList.AssetPath),
    ];

    // Read once the intro is done, so they do not compete with the window, the first frame or the intro's requests.
    static (string Path, Func<byte[], string, object?> Parse)[] LaterAssets() =>
    [
        // The reward tables go through the remote-file reader, as their loader reads them.
        Remote<NewGachaCalculation>(NewGachaCalculation.AssetPath),
        Remote<ScoutingDataList>(ScoutingDataList.AssetPath),
        Remote<FightRewardList>(FightRewardList.AssetPath),
        (GameManager.QuestDataBuiltIn, static (_, text) => QuestDataSO.FromJson(text, GameManager.QuestDataBuiltIn) is { } quests ? Prepared(quests) : null),
        (World.MenuSceneData.AssetPath, static (_, text) => FieldJson.FromJson<World.MenuSceneData>(text)),
        // The menu systems' built-in buffs and attack events, read where the menu starts.
        Balance<World.BuffSO>(World.BuffSO.AssetPath),
        Balance<World.AttackEventSO>(World.AttackEventSO.AssetPath),
    ];

    // The built-in assets whose early parse a built-in load may take; the others are the data loaders' own.
    static readonly HashSet<string> BuiltInPaths = new(StringComparer.Ordinal) { World.BuffSO.AssetPath, World.AttackEventSO.AssetPath };

    /// <summary>For a built-in asset's load: its early parse when it is one of those read for it and of the same text.</summary>
    public static Read? TakeBuiltIn(string path, byte[] text) => BuiltInPaths.Contains(path) ? TakeIfSame(path, text) : null;

    static AdventureDataList Prepared(AdventureDataList list)
    {
        HeadStart(list.PrepareSaveText);
        return list;
    }

    // The quest save's writing code compiled on the worker; the definitions are not touched.
    static QuestDataSO Prepared(QuestDataSO quests)
    {
        HeadStart(() => KX_QuestSaveData.PrepareWrite(quests));
        return quests;
    }

    // Only a head start: a fault here must not fail the parse; the save that writes the text meets it and reports it.
    static void HeadStart(Action prepare)
    {
        try { prepare(); }
        catch (Exception e) { EngineLog.Warning("a head start failed: " + e.Message); }
    }

    static (string, Func<byte[], string, object?>) Balance<T>(string path) => (path, static (bytes, _) => BalanceJson.Read(bytes, typeof(T)));
    static (string, Func<byte[], string, object?>) Remote<T>(string path) => (path, static (_, text) => CdnJson.Read(text, typeof(T)));

    // The seeded-mission template is loaded into the resource cache; the loader waits for it before its own load.
    static readonly Dictionary<string, Task> Loads = new(StringComparer.Ordinal);

    /// <summary>Starts every read at once.</summary>
    public static void Start()
    {
        StartBalance();
        StartLater();
    }

    /// <summary>The balance texts' reads were started in this process (the game's own start, not a test's).</summary>
    public static bool Started { get; private set; }

    /// <summary>Starts the balance texts' reads; the game calls it once, before its window opens.</summary>
    public static void StartBalance()
    {
        Started = true;
        // Ahead of the reads: the seven workers were busy with them until after the first frame had made it alone.
        WarmUpWork.Run(PrepareFirstFrameForms);
        StartReads(BalanceAssets());
        // The story's missions follow the adventure list's parse: the progression a data loader builds reads every
        // one of them in its frame, a tenth of a second of parsing.
        lock (Reads)
            if (Reads.TryGetValue(AdventureDataList.AssetPath, out var adventures))
                lock (Loads) Loads[MissionsKey] = adventures.ContinueWith(static t => LoadMissions(t.Result?.Asset as AdventureDataList),
                    CancellationToken.None, TaskContinuationOptions.None, WarmUpWork.Scheduler);
        WarmUpWork.Run(PrepareSerializerForms);
    }

    /// <summary>
    /// What the first frame meets first: the serializer's metadata of the time servers' file (30-40 ms there alone)
    /// and of the project record, and the cipher the built-in game variables are read through.
    /// </summary>
    static void PrepareFirstFrameForms()
    {
        PrepareForms([
            (typeof(Platform.Internet.KXInternetConfigData), Platform.Utilities.KXJsonHelper.readerSettings),
            (typeof(Platform.ProjectManager), Platform.Utilities.KXJsonHelper.readerSettings),
        ]);
        HeadStart(Platform.Utilities.CryptoUtil.Prepare);
    }

    /// <summary>
    /// The serializer's metadata of what the start-up's frames read and write with the shared settings (the audio
    /// mixers, the ad mediation file at the initialisation, the first save's sections): made on a worker, each took
    /// the frame that first needed it tens of milliseconds. The settings are read-only, so the forms are shared safely.
    /// </summary>
    static void PrepareSerializerForms()
    {
        (Type Type, System.Text.Json.JsonSerializerOptions? Options)[] forms =
        [
            // The audio mixers, read where the intro's managers wake (a tenth of a second in that frame).
            (typeof(AudioMixerData), null),
            (typeof(Liveops.Ads.AdMediationConfig), Platform.Utilities.KXJsonHelper.readerSettings),
            (typeof(List<AdventureData>), Platform.Utilities.KXJsonHelper.defaultSerializerSettings),
            (typeof(KX_QuestSaveData), QuestDataSO.Json),
            (typeof(Dictionary<string, int>), System.Text.Json.JsonSerializerOptions.Default),
            // The store and play records of the first save, in the engine's field form.
            (typeof(Store.StoreActivities), null),
            (typeof(Player.Progression.PlayActivities), null),
        ];
        PrepareForms(forms);
        // The saved calendar, read back where the menu first starts.
        HeadStart(KX_DailyRewardManager.PrepareReadWrite);
    }

    // Every part of each: a root's form alone leaves its fields' forms to the frame's first read or write.
    static void PrepareForms((Type Type, System.Text.Json.JsonSerializerOptions? Options)[] forms)
    {
        foreach (var (type, options) in forms)
            try { FieldJson.PrepareTree(type, options); }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
            {
                // Only a head start: the frame that needs the form meets the same fault and reports it.
            }
    }

    // The missions' load is kept under a name of its own beside the resource paths.
    const string MissionsKey = "missions of the adventure list";

    static void LoadMissions(AdventureDataList? adventures)
    {
        if (adventures is null) return;
        for (int i = 0; i < adventures.Count; i++)
            foreach (var name in adventures.GetAdventure(i)?.Missions ?? [])
                if (!string.IsNullOrEmpty(name)) Resources.Load<Rules.Missions.MissionData>(adventures.GetMissionPath(i, name));
    }

    /// <summary>
    /// The story missions' load into the resource cache started with the balance reads, taken away; null when
    /// none was started. A loader that reads the missions waits for it, so a mission is never parsed twice at once.
    /// </summary>
    public static Task? TakeMissionLoads() => TakeLoad(MissionsKey);

    /// <summary>
    /// Starts the other reads and the mission template's load; the bootstrap calls it when the intro is done, so
    /// they run during the update check's timed wait rather than beside the intro's server answers.
    /// </summary>
    public static void StartLater()
    {
        StartReads(LaterAssets());
        var mission = Rules.Missions.MissionSeedData.AssetPath;
        lock (Loads) Loads[mission] = WarmUpWork.Run(() => Resources.Load<Rules.Missions.MissionData>(mission));
        // Into the resource cache for the frames that read them: the mission objectives' texts (the menu systems'
        // frame) and the store's level price table (the menu loader's store frame), 10-20 ms of parsing each.
        WarmUpWork.Run(static () => Resources.Load<Player.Objectives.MissionObjectiveTextSO>(Player.Objectives.MissionObjectiveTextSO.AssetPath));
        WarmUpWork.Run(static () => Resources.Load<Config.Tables.ModelContainer>(Store.UIStoreController.LevelPriceFactorsPath));
        // The menu camera's grading looks, baked for the 3D menu world's first stage.
        PostProcessLooks.PrepareAhead("Menu");
    }

    static void StartReads((string Path, Func<byte[], string, object?> Parse)[] assets)
    {
        lock (Reads)
            foreach (var (path, parse) in assets)
                Reads[path] = WarmUpWork.Run(() => Parse(path, parse));
    }

    static Read? Parse(string path, Func<byte[], string, object?> parse)
    {
        if (Resources.Load<TextAsset>(path) is not { } text) return null;
        try { return new Read(text.Bytes, parse(text.Bytes, text.Text), null); }
        catch (Exception e) { return new Read(text.Bytes, null, e); }
    }

    /// <summary>
    /// For a loader that reads a text on the frame: the early read of that path, taken away, when it has finished
    /// and was of the same text; otherwise null and the loader parses the text itself.
    /// </summary>
    public static Read? TakeIfSame(string path, byte[] text)
    {
        var early = Take(path);
        return early is { IsCompletedSuccessfully: true } && early.Result is { } read && read.Text.AsSpan().SequenceEqual(text) ? read : null;
    }

    /// <summary>The resource load of a path started earlier, taken away; null when none was started.</summary>
    public static Task? TakeLoad(string path)
    {
        lock (Loads) return Loads.Remove(path, out var load) ? load : null;
    }

    /// <summary>The read of a path started earlier, taken away; null when none was started.</summary>
    public static Task<Read?>? Take(string path)
    {
        lock (Reads) return Reads.Remove(path, out var read) ? read : null;
    }

    /// <summary>Waits for every read started and gives the one of a path, leaving it in place.</summary>
    internal static Read? WaitForReadsForTests(string path)
    {
        Task<Read?>[] reads;
        lock (Reads) reads = [.. Reads.Values];
        Task.WaitAll(reads);
        lock (Reads) return Reads.TryGetValue(path, out var read) ? read.Result : null;
    }

    internal static void ResetForTests()
    {
        lock (Reads) Reads.Clear();
        lock (Loads) Loads.Clear();
        Started = false;
    }
}

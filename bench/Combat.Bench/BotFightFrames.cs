/*
 * Measures what a frame of bot-played fighting costs in time and in bytes, with or without daily
 * quests listening. Run builds a throwaway engine host, profile and scene, waits for the fight to
 * become ACTIVE, then steps a fixed number of frames while it closes blocking hints and retries
 * ended fights. Quest state lives in the static DailyQuestSystem, so StartQuests and StopQuests
 * bracket its use, and QuestKills is copied out before the teardown. KillReportBytes measures one
 * report on the same quest setup without a fight.
 */
using System.Diagnostics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Combat.Bench;

/// <summary>
/// Three minutes of fighting headless, the bot playing: 5,400 frames of 1/30 s from the first control on, the fight
/// retried whenever it ends. The whole wall time, and the frame time and bytes of the ACTIVE frames.
/// </summary>
public static class BotFightFrames
{
    public const int Frames = 5400;

    /// <summary>
    /// Frames counts the whole measuring loop, while the time and byte figures cover ActiveFrames
    /// only. The --bot-one process prints this record as JSON and the --bot process parses it back,
    /// so its values have to survive serialization.
    /// </summary>
    public sealed record Result(int Frames, int ActiveFrames, int Fights, int Wins, double WallSeconds, double MeanMs, double P99Ms, double MaxMs,
        double MeanBytes, int AllocatingFrames, long MaxBytes);

    /// <summary>Three started kill quests in the shapes the fight reports (with the squad, with the weapon, of any foe).</summary>
    const string KillQuests = """
    {"QuestSetData":[{"Key":"A","Quests":[
      {"Key":"squad","State":2,"LevelObjectives":[{"MinLevel":0,"MaxLevel":999,"Objectives":[{"Conditions":[{"Action":5,"Amount":-1,"UseAction":0,"CharaterRole":0},{"Action":1,"Amount":100000,"EnemyCharacter":110}]}]}]},
      {"Key":"sword","State":2,"LevelObjectives":[{"MinLevel":0,"MaxLevel":999,"Objectives":[{"Conditions":[{"Action":5,"Amount":-1,"UseAction":2,"WeaponType":1},{"Action":1,"Amount":100000,"EnemyCharacter":110}]}]}]},
      {"Key":"fight","State":2,"LevelObjectives":[{"MinLevel":0,"MaxLevel":999,"Objectives":[{"Conditions":[{"Action":0,"Amount":100000,"EnemyCharacter":110}]}]}]}]}],
     "Config":{"InitialSetKey":"A","DisplayQuestNumber":3,"AvailableSkips":3,"SkipResetDuration":600}}
    """;

    /// <summary>The kills the squad quest counted in the last run with quests.</summary>
    public static float QuestKills { get; private set; }

    /// <summary>Bytes allocated by one warm kill report against the three started quests.</summary>
    public static long KillReportBytes()
    {
        StartQuests();
        for (int i = 0; i < 10; i++) FightQuestReports.ReportEnemyDeath(eEnemyCharacter.Ashen_Axe_01);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) FightQuestReports.ReportEnemyDeath(eEnemyCharacter.Ashen_Axe_01);
        // Integer division rounds down: 900 stray bytes over the 1,000 reports come out as 0,
        // while one 24-byte object per report comes out as 24.
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 1000;
        StopQuests();
        return bytes;
    }

    static void StartQuests()
    {
        StopQuests();
        DailyQuestSystem.Init(QuestDataSO.FromJson(KillQuests, "bench"));
        DailyQuestSystem.Instance!.LoadSaveData("");
    }

    static void StopQuests()
    {
        DailyQuestSystem.Instance?.Clear();
        DailyQuestSystem.Instance = null;
        DailyQuestSystem.QuestSaveData = null;
    }

    public static Result Run(int seed, bool quests = false)
    {
        var root = Path.Combine(Path.GetTempPath(), "qv-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        using var host = new EngineHost(new HeadlessBackend(), new EngineOptions { DataRoot = root, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        Rand.Seed(seed);
        BenchFight.NewProfile();
        // No tutorial panel runs here: a blocking hint (the wrong-input one) is closed a few frames after it shows,
        // as a player would, else the fight stands frozen for the rest of the run.
        (PanelTutorial.TutorialTextCallback? Done, int Frames) hint = default;
        void OnHint(IReadOnlyList<string>? _, bool block, PanelTutorial.TutorialTextCallback? done)
        {
            // Only blocking hints with a callback are kept. The count drops once per loop pass
            // before the step, so a hint shown during frame 10 is closed at the start of frame 15;
            // a newer hint replaces the waiting one and starts again at 5.
            if (block && done is not null) hint = (done, 5);
        }
        PanelTutorial.OnTutorialTextEvent += OnHint;
        if (quests) StartQuests();
        else StopQuests();
        BenchFight.ChooseStory(BotArena.Adventure, BotArena.Mission, BotArena.Scenario);
        GameScenes.Register();
        Scenes.Load(GameScenes.Game);
        // Step stops at its frame limit without an error, so the lines below run even if the state
        // was not reached.
        BenchFight.Step(host, () => UIManager.StateGame == UIManager.GameState.INFO);
        PreFightStart.Play();
        var bot = ObjectManager.Instance!.GameObject.AddComponent<FightBot>();
        BenchFight.Step(host, () => CombatManager.State == CombatManager.CombatState.ACTIVE);
        var times = new List<double>(Frames);
        var bytes = new List<long>(Frames);
        int fights = 1, wins = 0;
        bool retrying = false;
        using var sink = Environment.GetEnvironmentVariable("QV_BENCH_TRACE") is null ? null : EngineLog.AddSink((level, text) => { if (level != LogLevel.Info) Console.WriteLine(Time.TimeSinceStart.ToString("0.00") + " " + text); });
        var wall = Stopwatch.StartNew();
        for (int frame = 0; frame < Frames; frame++)
        {
            var state = CombatManager.State;
            if (hint.Done is { } close && --hint.Frames <= 0)
            {
                // Cleared before the call, so a new hint raised from inside close() is kept
                // instead of wiped.
                hint = default;
                close();
            }
            // The byte counter is read outside the two timestamps, so its own cost is not timed.
            // It covers this thread only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(EngineHost.HeadlessFrameTime);
            long t1 = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // ACTIVE is required on both sides of the step, which drops the frames that enter or
            // leave the fighting, such as the one that ends a fight.
            if (state == CombatManager.CombatState.ACTIVE && CombatManager.State == CombatManager.CombatState.ACTIVE)
            {
                times.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
                bytes.Add(allocated);
                if (allocated > 0 && Environment.GetEnvironmentVariable("QV_BENCH_TRACE") is not null)
                    Console.WriteLine($"alloc frame {frame}: {allocated} B, player {PlayerUnitController.Instance?.State}, live {CombatManager.Instance?.GetEnemies().Count}");
            }
            if (frame % 300 == 0 && Environment.GetEnvironmentVariable("QV_BENCH_TRACE") is not null)
                Console.WriteLine($"frame {frame}: scale {Time.TimeScale} ui {UIManager.StateGame} tut {CombatManager.Tutorial} {CombatManager.State} level {LevelManager.State} kills {ObjectiveManager.Instance?.Kills} spawns {CombatManager.Instance?.enemySpawns} total {CombatManager.Instance?.enemyTotal} wave {ObjectManager.Instance?.WaveIndex}/{ObjectManager.Instance?.NumWaves} score {ObjectiveManager.Instance?.Score} live {CombatManager.Instance?.GetEnemies().Count} player {PlayerUnitController.Instance?.State} hp {PlayerUnitController.Instance?.Health} taps {bot.Taps} " + string.Join(" | ", CombatManager.Instance!.GetEnemies().Select(e => e.Name + " " + e.State + " " + e.IsTargetable() + " " + (e.Transform.Position - PlayerUnitController.Instance!.Transform.Position).Length())));
            if (retrying)
            {
                // The result state can last for some frames after AttemptRetry; waiting here for
                // ACTIVE keeps one ending from being counted and retried again.
                retrying = CombatManager.State != CombatManager.CombatState.ACTIVE;
            }
            else if (UIManager.StateGame is UIManager.GameState.RESULTS or UIManager.GameState.DEATH)
            {
                retrying = true;
                if (UIManager.StateGame == UIManager.GameState.RESULTS) wins++;
                // Starts at 1 and rises at each ending, so it includes the fight still running or
                // being retried at the last frame: two endings give 3.
                fights++;
                LevelManager.Instance!.AttemptRetry();
            }
        }
        wall.Stop();
        // The event is static and would otherwise keep calling this run's handler during the next
        // Run in the same process.
        PanelTutorial.OnTutorialTextEvent -= OnHint;
        GC.KeepAlive(bot);
        try { Directory.Delete(root, true); } catch (IOException) { }
        // Read before StopQuests drops the instance; a missing link in the chain counts as 0.
        QuestKills = quests ? DailyQuestSystem.Instance?.GetQuest("squad")?.Data?.ObjectiveData()?[0].GetCollectedAmount() ?? 0 : 0;
        StopQuests();
        var sorted = times.OrderBy(t => t).ToList();
        // The zero guards matter because Average and Max throw on an empty list. For the p99, 150
        // samples give 148.5, cut to index 148, the second largest.
        return new Result(Frames, times.Count, fights, wins, wall.Elapsed.TotalSeconds,
            times.Count == 0 ? 0 : times.Average(), sorted.Count == 0 ? 0 : sorted[(int)(sorted.Count * 0.99)], sorted.Count == 0 ? 0 : sorted[^1],
            bytes.Count == 0 ? 0 : bytes.Average(), bytes.Count(b => b > 0), bytes.Count == 0 ? 0 : bytes.Max());
    }
}

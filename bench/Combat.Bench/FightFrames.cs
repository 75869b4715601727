/*
 * Times a fight that the loop itself pushes forward: the player's health is refilled every frame
 * and an enemy is beaten about every two seconds of game time, so the waves can follow without a
 * bot. Run sets up a temporary host and profile, waits for ACTIVE, then steps until the fight
 * reaches OUTRO or NULL or the frame limit runs out. The kills and the bookkeeping sit outside the
 * measured span, which holds only the engine step.
 */
using System.Diagnostics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Combat.Bench;

/// <summary>Runs one built-in fight headless and times its ACTIVE frames.</summary>
public static class FightFrames
{
    /// <summary>
    /// Frames counts the timed frames only, unlike the record in BotFightFrames. EnemiesSeen counts
    /// enable events, so a unit enabled twice counts twice.
    /// </summary>
    public sealed record Result(int Frames, int EnemiesSeen, int Waves, bool BossSeen, double MeanMs, double P99Ms, double MaxMs, double MeanBytes, int AllocatingFrames, long MaxBytes);

    public static Result Run(int seed)
    {
        var root = Path.Combine(Path.GetTempPath(), "qv-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        using var host = new EngineHost(new HeadlessBackend(), new EngineOptions { DataRoot = root, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        Rand.Seed(seed);
        using var sink = Environment.GetEnvironmentVariable("QV_BENCH_TRACE") is null ? null : EngineLog.AddSink((level, text) => { if (level != LogLevel.Info) Console.WriteLine(level + ": " + text); });
        BenchFight.NewProfile();
        BenchFight.ChooseStory(1, 5, 0);
        GameScenes.Register();
        Scenes.Load(GameScenes.Game);
        BenchFight.Step(host, () => UIManager.StateGame == UIManager.GameState.INFO);
        int spawned = 0;
        // Hooked before the fight is started, so enemies enabled during the start are counted too.
        UnitController.OnUnitEnabledEvent += u => { if (u is EnemyUnitController) spawned++; };
        PreFightStart.Play();
        BenchFight.Step(host, () => CombatManager.State == CombatManager.CombatState.ACTIVE);
        var director = CombatManager.Instance!;
        var om = ObjectManager.Instance!;
        var player = PlayerUnitController.Instance!;
        if (Environment.GetEnvironmentVariable("QV_BENCH_TRACE") is not null) Console.WriteLine("enemies to beat " + director.enemyTotal + ", waves " + string.Join("/", om.Waves.Select(w => w.Count)));
        var times = new List<double>(20000);
        var bytes = new List<long>(20000);
        bool boss = false;
        var allocatingAt = new List<(int Frame, long Bytes, string What)>();
        float nextKill = Time.TimeSinceStart + 2f;
        // At most 18,000 frames, ten minutes at 1/30 s, in case the fight does not end; both lists
        // have room for them all.
        for (int frame = 0; frame < 30 * 600; frame++)
        {
            var state = CombatManager.State;
            if (state is CombatManager.CombatState.OUTRO or CombatManager.CombatState.NULL)
            {
                if (Environment.GetEnvironmentVariable("QV_BENCH_TRACE") is not null) Console.WriteLine("ended in " + state + " at frame " + frame + ", player " + player.Health + ", left " + director.enemyTotal);
                break;
            }
            // The fighter never acts and never falls: the fight runs until every wave is beaten.
            player.HealthFactor = 1f;
            if (Time.TimeSinceStart >= nextKill && state == CombatManager.CombatState.ACTIVE)
            {
                // Moved on before a target is looked for: if no enemy is in IDLE or ATTACK now,
                // the turn is lost and the next try comes two seconds later.
                nextKill = Time.TimeSinceStart + 2f;
                foreach (var e in director.GetEnemies())
                {
                    if (e.State is not (UnitController.UnitState.IDLE or UnitController.UnitState.ATTACK)) continue;
                    // Asks for one point more than the health left. The break after it keeps to
                    // one enemy a turn and leaves the list before it is read again, as the hit may
                    // change it.
                    e.DamageUnit(player, UnitController.UnitAttackType.FAST, e.Health + 1f, 1f, false, false);
                    break;
                }
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(EngineHost.HeadlessFrameTime);
            long t1 = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Judged by the state before the step, so the frame that ends the fight is still
            // recorded, while frames begun in another state run unrecorded.
            if (state != CombatManager.CombatState.ACTIVE) continue;
            times.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            bytes.Add(allocated);
            foreach (var e in director.GetEnemies()) boss |= e.IsBossUnit();
            if (allocated > 0 && Environment.GetEnvironmentVariable("QV_BENCH_TRACE") is not null)
                Console.WriteLine($"frame {frame}: {allocated} B, wave {om.WaveIndex}, live {director.GetEnemies().Count}, spawned {spawned}");
        }
        try { Directory.Delete(root, true); } catch (IOException) { }
        var sorted = times.OrderBy(t => t).ToList();
        // The wave number is capped at NumWaves: an index of 4 with 3 waves is reported as 3.
        return new Result(times.Count, spawned, Math.Min(om.WaveIndex, om.NumWaves), boss,
            times.Count == 0 ? 0 : times.Average(), sorted.Count == 0 ? 0 : sorted[(int)(sorted.Count * 0.99)], sorted.Count == 0 ? 0 : sorted[^1],
            bytes.Count == 0 ? 0 : bytes.Average(), bytes.Count(b => b > 0), bytes.Count == 0 ? 0 : bytes.Max());
    }
}

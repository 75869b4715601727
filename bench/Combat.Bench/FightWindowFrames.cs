using Qorvanguard.Engine;
using Qorvanguard.Engine.Bench;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Combat.Bench;

/// <summary>
/// The whole fight scene in a 1280 x 720 window (run under xvfb-run): the bot's story fight with its wave fighting,
/// particles, trails, rims and the fight panels, each frame its simulation and drawing at 1/30 s of game time, in
/// rounds against a bare raylib loop drawing the same 3D primitives; no frame cap for either.
/// </summary>
public static class FightWindowFrames
{
    static FramePartsBackend parts = null!;

    public static int Run(int rounds = 5, int frames = 150)
    {
        var root = Path.Combine(Path.GetTempPath(), "qv-bench-fightwindow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var host = new EngineHost(parts = new FramePartsBackend(new RaylibBackend(1280, 720, "Qorvanguard fight bench")), new EngineOptions { DataRoot = root, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        Rand.Seed(23);
        BenchFight.NewProfile();
        GameScenes.Register();
        Scenes.Load(BotArena.SceneName);
        App.TargetFrameRate = 0;
        BenchFight.Step(host, () => CombatManager.State == CombatManager.CombatState.ACTIVE);
        // Into the wave's fighting: every enemy of the first wave in and blows exchanged.
        BenchFight.Step(host, () => CombatManager.Instance is { } d && d.GetEnemies().Count >= 3 && d.GetEnemies().TrueForAll(e => e.State != UnitController.UnitState.SPAWN));
        for (int i = 0; i < 90; i++) host.Step(EngineHost.HeadlessFrameTime);
        Console.WriteLine($"fight: {CombatManager.Instance?.GetEnemies().Count} enemies, combat {CombatManager.State}, ui {UIManager.StateGame}");
        var (o, b) = BareRaylibLoop.Compare(host, "fight scene", rounds, frames, () => host.Step(EngineHost.HeadlessFrameTime));
        Parts(host, rounds, frames);
        host.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        return o > 0 && b > 0 ? 0 : 2;
    }

    /// <summary>
    /// Where the frame goes: the same frames with the camera's grading pass left out, the UI's list left out, the 3D picture left out and both,
    /// in interleaved rounds; each with its time in the window's drawing and swap beside the simulation's.
    /// </summary>
    static void Parts(EngineHost host, int rounds, int frames)
    {
        Console.WriteLine("parts: " + FramePartsBackend.Describe(host.DrawList) + $"; {Scene3D.Draw.Count} 3D commands ({Scene3D.Draw.VertexCount} strip vertices), " +
                          $"{Scene3D.Draw.Cameras.Count} cameras, effects on {Scene3D.Draw.Cameras.Count(c => c.Effects.Active)}");
        if (Environment.GetEnvironmentVariable("QV_BENCH_LIST") == "1") foreach (var line in FramePartsBackend.List(host.DrawList)) Console.WriteLine("  " + line);
        // The whole frame draws the world at the tier's low size, as the game does; one variant at the window's own.
        float lowered = QualityLevel.ResolutionFactor(QualityLevel.m_iQualityLevel, Screen.Width, Screen.Height);
        (string Name, bool Ui, bool Scene, bool Graded, float World)[] variants = [("whole frame", false, false, true, lowered),
            ("world at the window's size", false, false, true, 1f), ("without the grading pass", false, false, false, lowered),
            ("without the UI list", true, false, true, lowered), ("without the 3D picture", false, true, true, lowered), ("neither", true, true, true, lowered)];
        Console.WriteLine($"parts: the world at {lowered:0.###} of the window: {QualityLevel.LowResolution(Screen.Width, Screen.Height, QualityLevel.m_iQualityLevel)}");
        int tier = QualityLevel.m_iQualityLevel;
        var total = new List<double>[variants.Length];
        var present = new List<double>[variants.Length];
        for (int v = 0; v < variants.Length; v++) (total[v], present[v]) = ([], []);
        for (int r = 0; r < rounds; r++)
            for (int v = 0; v < variants.Length; v++)
            {
                (parts.SkipUi, parts.SkipScene) = (variants[v].Ui, variants[v].Scene);
                Scene3D.SetWorldScale(variants[v].World);
                // The lowest tiers skip the grading while no effect is blended in.
                QualityLevel.m_iQualityLevel = variants[v].Graded ? tier : 1;
                parts.TakePresentMs();
                var sw = System.Diagnostics.Stopwatch.StartNew();
                for (int f = 0; f < frames; f++) host.Step(EngineHost.HeadlessFrameTime);
                total[v].Add(sw.Elapsed.TotalMilliseconds / frames);
                present[v].Add(parts.TakePresentMs() / frames);
            }
        (parts.SkipUi, parts.SkipScene, QualityLevel.m_iQualityLevel) = (false, false, tier);
        Scene3D.SetWorldScale(lowered);
        for (int v = 0; v < variants.Length; v++)
        {
            double t = Median(total[v]), p = Median(present[v]);
            Console.WriteLine($"parts: {variants[v].Name,-27} {t,8:F3} ms/frame: drawing and swap {p,8:F3}, the rest {t - p,8:F3}");
        }
    }

    static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }
}

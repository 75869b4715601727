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
    public static int Run(int rounds = 5, int frames = 150)
    {
        var root = Path.Combine(Path.GetTempPath(), "qv-bench-fightwindow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var host = new EngineHost(new RaylibBackend(1280, 720, "Qorvanguard fight bench"), new EngineOptions { DataRoot = root, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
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
        host.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        return o > 0 && b > 0 ? 0 : 2;
    }
}

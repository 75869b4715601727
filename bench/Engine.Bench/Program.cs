using Qorvanguard.Engine;
using BenchmarkDotNet.Running;
using Qorvanguard.Engine.Bench;

// "--quick": a plain timing and allocation loop, for finding a regression without the full harness.
if (args.Length > 0 && args[0] == "--quick")
{
    var root = Path.Combine(Path.GetTempPath(), "qv-bench-quick-" + Guid.NewGuid().ToString("N"));
    var host = FrameBench.Build(root);
    const int frames = 2000;
    long before = GC.GetAllocatedBytesForCurrentThread();
    var sw = System.Diagnostics.Stopwatch.StartNew();
    for (int i = 0; i < frames; i++) host.Step(FrameBench.FrameTime);
    sw.Stop();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    double ns = sw.Elapsed.TotalNanoseconds / frames;
    Console.WriteLine($"{ns:F0} ns/frame, {ns / (2 * FrameBench.Components):F2} ns/component call, {bytes / (double)frames:F1} B/frame");
    host.Dispose();
    Directory.Delete(root, recursive: true);
    return;
}

// "--fight-quick": the fight's engine load headless, timed and counted for allocations once warm.
if (args.Length > 0 && args[0] == "--fight-quick")
{
    var root = Path.Combine(Path.GetTempPath(), "qv-bench-fight-" + Guid.NewGuid().ToString("N"));
    var host = FightWorld.Build(new HeadlessBackend(), root);
    const int frames = 3000;
    // Warm past the JIT's tiers first: the figure is for a running fight.
    for (int i = 0; i < frames; i++) host.Step(FightWorld.FrameTime);
    int live = 0;
    long before = GC.GetAllocatedBytesForCurrentThread();
    var sw = System.Diagnostics.Stopwatch.StartNew();
    for (int i = 0; i < frames; i++) { host.Step(FightWorld.FrameTime); live += Particles.AliveCount; }
    sw.Stop();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine($"fight headless: {sw.Elapsed.TotalMilliseconds / frames:F4} ms/frame, {bytes / (double)frames:F1} B/frame, " +
                      $"{FightWorld.Units} units, {live / (double)frames:F1} live particles, {Scene3D.Draw.Count} 3D commands");
    host.Dispose();
    Directory.Delete(root, recursive: true);
    return;
}

// "--fight-window": the engine's window frames against a bare raylib loop of the same primitives (run under xvfb-run).
if (args.Length > 0 && args[0] == "--fight-window")
{
    Environment.ExitCode = WindowComparison.Run();
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

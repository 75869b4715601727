using BenchmarkDotNet.Running;
using Qorvanguard.Engine;
using Qorvanguard.Engine.Bench;

// "--quick": a plain timing and allocation loop over the component frame, for finding a regression without the full harness.
if (args.Length > 0 && args[0] == "--quick")
{
    var (ns, _, bytes) = Measure(FrameBench.BuildWorld, FrameBench.FrameTime, 2000);
    Console.WriteLine($"{ns:F0} ns/frame, {ns / (2 * FrameBench.Components):F2} ns/component call, {bytes:F1} B/frame");
    EngineHost.Current?.Dispose();
    return;
}

// "--fight": the same over the headless fight frame; the machine may be shared, so it also gives the best of ten blocks.
if (args.Length > 0 && args[0] == "--fight")
{
    var (ns, best, bytes) = Measure(root => FightWorld.Build(new HeadlessBackend(), root), FightWorld.FrameTime, 3000);
    Console.WriteLine($"{ns / 1e6:F4} ms/frame on average, {best / 1e6:F4} ms/frame in the best block, {bytes:F1} B/frame; " +
        $"{FightWorld.Units} units, {Particles.AliveCount} live particles, {Scene3D.Draw.Count} 3D commands");
    EngineHost.Current?.Dispose();
    return;
}

// "--calls": time and bytes per call of the engine's everyday calls, without the full harness.
if (args.Length > 0 && args[0] == "--calls")
{
    var bench = new CallBench();
    bench.Setup();
    const int calls = 20_000;
    // Two rounds: the first lets the tiered compiler settle on every path, the second is printed.
    for (int round = 0; round < 2; round++)
    {
        foreach (var (name, call) in bench.Cases())
        {
            // Long enough for the tiered compiler to finish with the call.
            var warm = System.Diagnostics.Stopwatch.StartNew();
            while (warm.ElapsedMilliseconds < 300) call();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < calls; i++) call();
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round == 1) Console.WriteLine($"{name,-20} {sw.Elapsed.TotalNanoseconds / calls,9:F1} ns/call {bytes / (double)calls,7:F1} B/call");
        }
    }
    bench.Cleanup();
    return;
}

// "--fight-window": the engine's window frames against a bare raylib loop of the same primitives (run under xvfb-run).
if (args.Length > 0 && args[0] == "--fight-window")
{
    Environment.ExitCode = WindowComparison.Run();
    return;
}

// "--ui": the 500-widget screen headless; "--ui-window [shot.png]": the same screen in a window against a bare
// raylib loop drawing the same picture, side by side; "--ui-gallery shot.png": one of each widget (window runs under
// xvfb-run without a display).
if (args.Length > 0 && args[0] == "--ui") { UiBench.Run(); return; }
if (args.Length > 1 && args[0] == "--ui-gallery") { UiGallery.Run(args[1]); return; }
if (args.Length > 0 && args[0] == "--ui-window") { UiWindowBench.Run(args.Length > 1 ? args[1] : null); return; }

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

// Builds a warmed world in a fresh data folder and steps it: mean and best-block ns per frame, bytes per frame.
static (double Mean, double Best, double Bytes) Measure(Func<string, EngineHost> build, float dt, int frames)
{
    var root = Path.Combine(Path.GetTempPath(), "qv-bench-" + Guid.NewGuid().ToString("N"));
    var host = build(root);
    const int blocks = 10;
    double best = double.MaxValue;
    long before = GC.GetAllocatedBytesForCurrentThread();
    long start = System.Diagnostics.Stopwatch.GetTimestamp();
    for (int b = 0; b < blocks; b++)
    {
        long blockStart = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < frames / blocks; i++) host.Step(dt);
        best = Math.Min(best, System.Diagnostics.Stopwatch.GetElapsedTime(blockStart).TotalNanoseconds / (frames / blocks));
    }
    double mean = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalNanoseconds / frames;
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    return (mean, best, bytes / (double)frames);
}

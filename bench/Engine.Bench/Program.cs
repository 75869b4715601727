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
    var (ns, best, bytes) = Measure(FightBench.BuildWorld, FightBench.FrameTime, 3000);
    var units = EngineHost.Objects.Select(o => o.GetComponent<FightUnit>()).OfType<FightUnit>().ToList();
    Console.WriteLine($"{ns / 1e6:F4} ms/frame on average, {best / 1e6:F4} ms/frame in the best block, {bytes:F1} B/frame; " +
        $"{units.Count} units: {units.Sum(u => u.Hits)} hit events, {units.Sum(u => u.Navs)} nav events, {units.Sum(u => u.RayHits)} ray hits, {units.Sum(u => u.Overlaps)} overlaps");
    EngineHost.Current?.Dispose();
    return;
}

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

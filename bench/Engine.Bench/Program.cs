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

// "--ui": the 500-widget screen headless; "--ui-window [shot.png]": the same screen in a window against a bare
// raylib loop drawing the same picture, side by side; "--ui-gallery shot.png": one of each widget (window runs under
// xvfb-run without a display).
if (args.Length > 0 && args[0] == "--ui") { UiBench.Run(); return; }
if (args.Length > 1 && args[0] == "--ui-gallery") { UiGallery.Run(args[1]); return; }
if (args.Length > 0 && args[0] == "--ui-window") { UiWindowBench.Run(args.Length > 1 ? args[1] : null); return; }

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

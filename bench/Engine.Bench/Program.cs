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

// "--ui": the 500-widget screen headless; "--ui-window [shot.png]": the same screen in a window against a bare
// raylib loop drawing the same picture, side by side; "--ui-gallery shot.png": one of each widget (window runs under
// xvfb-run without a display).
if (args.Length > 0 && args[0] == "--ui") { UiBench.Run(); return; }
if (args.Length > 1 && args[0] == "--ui-gallery") { UiGallery.Run(args[1]); return; }
if (args.Length > 0 && args[0] == "--ui-window") { UiWindowBench.Run(args.Length > 1 ? args[1] : null); return; }

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

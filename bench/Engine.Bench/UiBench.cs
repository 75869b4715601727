/*
 * Measures the time and allocated bytes of a headless frame of the UiScreen widget tree and prints
 * the averages. The host is created before the screen, and its data folder is deleted only after
 * the host is disposed.
 */
namespace Qorvanguard.Engine.Bench;

/// <summary>The UI screen headless: frame time and bytes allocated per frame once warm.</summary>
public static class UiBench
{
    public static void Run(int frames = 3000)
    {
        var root = Path.Combine(Path.GetTempPath(), "qv-bench-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        UiScreen? screen = null;
        // The callback looks up screen each time it runs, so it does nothing until the screen is
        // assigned below.
        var backend = new UiScriptedBackend(new HeadlessBackend(1920, 1080), s => screen?.Feed(s));
        using (var host = new EngineHost(backend, new EngineOptions { DataRoot = root, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") }))
        {
            screen = new UiScreen();
            // These 600 frames stay outside both counters, keeping start-up work and first-use
            // allocations out of the averages.
            for (int i = 0; i < 600; i++) host.Step(1f / 60f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) host.Step(1f / 60f);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"UI screen headless: {screen.WidgetCount} widgets, {host.DrawList.Count} draw commands, " +
                              $"{sw.Elapsed.TotalMilliseconds / frames:F3} ms/frame, {bytes / (double)frames:F1} B/frame over {frames} frames");
        }
        Directory.Delete(root, recursive: true);
    }
}

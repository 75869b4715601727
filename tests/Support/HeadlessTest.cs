using Qorvanguard.Engine;

namespace Qorvanguard.Tests.Support;

/// <summary>
/// Base of tests that need the engine: a fresh headless host over a temporary data root, removed afterwards.
/// The built-in content is the one copied beside the test assembly.
/// </summary>
public abstract class HeadlessTest : IDisposable
{
    protected readonly string DataRoot;
    protected readonly HeadlessBackend Backend;
    protected readonly EngineHost Host;

    protected HeadlessTest()
    {
        DataRoot = Path.Combine(Path.GetTempPath(), "qv-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataRoot);
        Backend = new HeadlessBackend();
        Host = new EngineHost(Backend, new EngineOptions { DataRoot = DataRoot, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
    }

    /// <summary>Steps frames until the condition holds; fails the test when it never does (a watchdog for answers that may never come).</summary>
    protected void RunUntil(Func<bool> condition, int maxFrames = 300, string what = "condition")
    {
        Assert.True(Host.RunUntil(condition, maxFrames), "timed out waiting for " + what);
    }

    /// <summary>Steps frames until the condition holds or the wall-clock limit passes; for work on other threads.</summary>
    protected void RunUntilReal(Func<bool> condition, double seconds = 10, string what = "condition")
    {
        // The bound only catches what never comes: on a loaded machine a loopback answer that takes milliseconds
        // may take a minute, so no wait gives up before two minutes, whatever its usual time.
        seconds = Math.Max(seconds, 120);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(sw.Elapsed.TotalSeconds < seconds, "timed out waiting for " + what);
            Host.Step(1f / 30f);
            Thread.Sleep(2);
        }
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataRoot, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}

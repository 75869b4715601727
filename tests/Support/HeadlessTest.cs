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
        liveTransport = WebRequest.Transport;
    }

    // The real transport a new host starts with (a test may put a scripted one in its place).
    readonly IWebTransport liveTransport;

    /// <summary>Steps frames until the condition holds; fails the test when it never does (a watchdog for answers that may never come).</summary>
    protected void RunUntil(Func<bool> condition, int maxFrames = 300, string what = "condition")
    {
        Assert.True(Host.RunUntil(condition, maxFrames), "timed out waiting for " + what);
    }

    /// <summary>
    /// Steps frames until the condition holds, for work on other threads; <paramref name="seconds"/> is how long it
    /// may take on a quiet machine, and the wait gives up only once that work has had the processor for it
    /// (<see cref="Patience"/>), however long a loaded machine keeps it waiting.
    /// </summary>
    protected void RunUntilReal(Func<bool> condition, double seconds = 10, string what = "condition")
    {
        var patience = new Patience(seconds);
        while (!condition())
        {
            patience.Check(what);
            Host.Step(1f / 30f);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// As <see cref="RunUntilReal"/>, for runs against a live server on loopback that answers every request: no frame
    /// passes while a request on the real transport is unanswered. The game's time-outs run on the frames' clock, and
    /// a server a loaded machine keeps waiting must not make them fire. A test of a time-out uses RunUntilReal, or a
    /// scripted transport, under which the frames run on.
    /// </summary>
    protected void RunUntilAnswered(Func<bool> condition, double seconds = 10, string what = "condition")
    {
        var patience = new Patience(seconds);
        while (!condition())
        {
            patience.Check(what);
            StepAnswered();
        }
    }

    /// <summary>One frame, once no request on the real transport is unanswered (see <see cref="RunUntilAnswered"/>).</summary>
    protected void StepAnswered(EngineHost? host = null)
    {
        if (WebRequest.InFlight > 0 && ReferenceEquals(WebRequest.Transport, liveTransport))
        {
            Thread.Sleep(1);
            return;
        }
        (host ?? Host).Step(1f / 30f);
        Thread.Sleep(1);
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataRoot, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}

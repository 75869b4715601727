using System.Collections.Concurrent;
using System.Numerics;
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

/// <summary>
/// A window opening on a thread of its own while the frame thread goes on: the host is made and a frame's updates
/// run meanwhile, the frame's drawing waits for the window and takes it onto the frame thread first, and a window
/// that fails to open is told at the first call that needs it.
/// </summary>
public sealed class OpeningBackendTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "qv-opening-" + Guid.NewGuid().ToString("N"));
    readonly ManualResetEventSlim gate = new();
    readonly RecordingWindow window = new(640, 400);
    EngineHost? host;

    public OpeningBackendTests() => Events.Clear();

    OpeningBackend Opening(Func<IEngineBackend>? open = null) => new(1280, 720,
        open ?? (() =>
        {
            gate.Wait();
            window.Record("opened");
            return window;
        }),
        w => ((RecordingWindow)w).Record("taken"), () => SilentAudioDevice.Instance, (text, size) => new Vector2(text.Length * size, size));

    EngineHost Host(IEngineBackend backend) =>
        host = new EngineHost(backend, new EngineOptions { DataRoot = root, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });

    /// <summary>A thread of its own for frames (or a close), so the test thread can watch it wait.</summary>
    sealed class Worker
    {
        readonly Thread thread;
        Exception? failure;

        public Worker(Action work)
        {
            thread = new Thread(() =>
            {
                try { work(); }
                catch (Exception e) { failure = e; }
            }) { IsBackground = true };
            thread.Start();
        }

        public bool Running => thread.IsAlive;

        /// <summary>Waits for the work to end and passes on what it threw.</summary>
        public void Finish()
        {
            Assert.True(thread.Join(TimeSpan.FromSeconds(10)), "the work did not end");
            if (failure is not null) throw new InvalidOperationException("the work failed", failure);
        }
    }

    [Fact]
    public void The_first_frame_updates_while_the_window_opens_and_draws_into_it_from_the_frame_thread_once_open()
    {
        var backend = Opening();
        var updated = new ManualResetEventSlim();
        int frameThread = 0;
        (int W, int H) sizeSeen = default;
        var frame = new Worker(() =>
        {
            frameThread = Environment.CurrentManagedThreadId;
            Host(backend);
            var probe = new GameObject("first").AddComponent<Probe>();
            probe.OnUpdateDo = _ =>
            {
                sizeSeen = (Screen.Width, Screen.Height);
                updated.Set();
            };
            backend.SetTargetFrameRate(24);
            host!.Step(1f / 30f);
        });

        Assert.True(updated.Wait(TimeSpan.FromSeconds(10)), "the frame's updates waited for the window");
        // The frame is held at its drawing: nothing has reached the window yet, and no input came from it.
        Thread.Sleep(100);
        Assert.True(frame.Running);
        Assert.Empty(window.Calls);
        Assert.False(backend.IsOpen);
        Assert.Equal((1280, 720), sizeSeen);

        gate.Set();
        frame.Finish();
        var calls = window.Calls.ToArray();
        Assert.Equal(new[] { "opened", "taken", "SetTargetFrameRate(24)", "SubmitScene", "Present" }, calls.Take(5).Select(c => c.What));
        Assert.NotEqual(frameThread, calls[0].Thread);
        Assert.All(calls.Skip(1), c => Assert.Equal(frameThread, c.Thread));

        // Open now: the next frame reads the window's input and size.
        new Worker(() => host!.Step(1f / 30f)).Finish();
        Assert.Contains("PollInput", window.Calls.Select(c => c.What));
        Assert.Equal((640, 400), (Screen.Width, Screen.Height));
        Assert.Equal(1, window.Calls.Count(c => c.What == "taken"));
    }

    [Fact]
    public void A_window_that_fails_to_open_is_told_at_the_first_frame_and_closing_it_then_is_quiet()
    {
        var backend = Opening(() => throw new InvalidOperationException("no display to open on"));
        Host(backend);
        var e = Assert.Throws<InvalidOperationException>(() => host!.Step(1f / 30f));
        Assert.Equal("no display to open on", e.Message);
        host!.Dispose();
        host = null;
        backend.Dispose();
    }

    [Fact]
    public void Closing_a_window_still_opening_waits_for_it_and_closes_it_from_the_closing_thread()
    {
        var backend = Opening();
        var closing = new Worker(backend.Dispose);
        Thread.Sleep(100);
        Assert.True(closing.Running);
        gate.Set();
        closing.Finish();
        Assert.Equal(new[] { "opened", "taken", "Dispose" }, window.Calls.Select(c => c.What));
        Assert.Equal(window.Calls.ElementAt(1).Thread, window.Calls.ElementAt(2).Thread);
    }

    public void Dispose()
    {
        gate.Set();
        host?.Dispose();
        Events.Clear();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>A window that records each call it gets and the thread it came on.</summary>
    sealed class RecordingWindow(int width, int height) : IEngineBackend
    {
        public readonly ConcurrentQueue<(string What, int Thread)> Calls = new();

        public void Record(string what) => Calls.Enqueue((what, Environment.CurrentManagedThreadId));

        public bool HasWindow => true;
        public int Width => width;
        public int Height => height;
        public bool CloseRequested => false;
        public bool Focused => true;
        public double Clock => 0;
        public bool CaptureWritten => false;
        public void PollInput(InputState input) => Record("PollInput");
        public void SubmitScene(SceneDrawList scene) => Record("SubmitScene");
        public void Present(DrawList draw) => Record("Present");
        public Vector2 MeasureText(string text, float size) => Vector2.Zero;
        public void CaptureNextFrame(string path) => Record("CaptureNextFrame");
        public void SetResolution(int width, int height) => Record("SetResolution");
        public void SetTargetFrameRate(int fps) => Record("SetTargetFrameRate(" + fps + ")");
        public void Dispose() => Record("Dispose");
    }
}

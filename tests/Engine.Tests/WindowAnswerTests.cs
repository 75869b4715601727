using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

/// <summary>
/// A window's frames on the wall clock: while a routine waits on a web request, the rest of the frame takes the
/// answers as they come instead of the window's wait, so a chain of requests does not cost a frame per answer;
/// and while the host is asked to, a timed wait that ends between two frames brings the next one forward.
/// </summary>
public sealed class WindowAnswerTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "qv-answers-" + Guid.NewGuid().ToString("N"));
    readonly PacedWindow window = new();
    readonly EngineHost host;
    readonly DelayedTransport transport = new();
    readonly List<string> log = [];

    public WindowAnswerTests()
    {
        Directory.CreateDirectory(root);
        host = new EngineHost(window, new EngineOptions { DataRoot = root, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        WebRequest.Transport = transport;
    }

    IEnumerator Chain(int requests)
    {
        for (int i = 0; i < requests; i++)
        {
            var r = WebRequest.Get("http://answers.test/" + i).Send();
            yield return r;
            log.Add("answer " + i + "@" + Time.FrameCount);
        }
    }

    IEnumerator Ticker()
    {
        while (true)
        {
            log.Add("tick@" + Time.FrameCount);
            yield return null;
        }
    }

    RoutineHost Owner() => new GameObject("owner").AddComponent<RoutineHost>();

    [Fact]
    public void A_chain_of_quick_answers_is_taken_within_the_frame_while_frame_routines_keep_one_step_a_frame()
    {
        // The window's clock moves only by its paced frames: however long a loaded machine takes over the answers
        // (on the transport's workers), they all come within the frame that awaits them.
        window.Scripted = true;
        transport.Delay = TimeSpan.FromMilliseconds(1);
        var owner = Owner();
        host.Step();
        owner.StartRoutine(Ticker());
        owner.StartRoutine(Chain(5));
        host.Step();
        host.Step();

        // One frame for the whole chain; a frame per answer would take five.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "answer " + i + "@2"), log.Where(e => e.StartsWith("answer", StringComparison.Ordinal)));
        // The ticker still steps once a frame, through the chain and after it.
        Assert.Equal(["tick@1", "tick@2", "tick@3"], log.Where(e => e.StartsWith("tick", StringComparison.Ordinal)));
        // The window did not wait on its own while answers were awaited; with none awaited it paces again.
        Assert.Equal([30, 0, 30], window.RatesAtPresent);
    }

    [Fact]
    public void An_answer_later_than_the_frame_is_taken_by_the_next_frame_which_is_not_held_for_it()
    {
        // The answer is held back until the test lets it go, so the frame cannot end with it in whatever the load.
        var gate = transport.Hold();
        var owner = Owner();
        host.Step();
        var clock = Stopwatch.StartNew();
        owner.StartRoutine(Chain(1));
        host.Step();
        // The frame kept the window's pace and was not held for the answer: it ended without it.
        Assert.True(clock.Elapsed.TotalMilliseconds >= 20, "not paced: " + clock.Elapsed.TotalMilliseconds);
        Assert.Empty(log);
        gate.SetResult();
        var since = Stopwatch.StartNew();
        while (log.Count == 0 && since.Elapsed.TotalMinutes < 5) host.Step();
        Assert.Single(log);
    }

    [Fact]
    public void Frames_stepped_on_their_own_time_take_answers_only_at_the_start_of_a_frame()
    {
        transport.Delay = TimeSpan.Zero;
        var owner = Owner();
        host.Step(1f / 30f);
        owner.StartRoutine(Chain(3));
        for (int i = 0; i < 10 && log.Count < 3; i++)
        {
            while (WebRequest.InFlight > 0) Thread.Sleep(1);
            host.Step(1f / 30f);
        }
        Assert.Equal(["answer 0@2", "answer 1@3", "answer 2@4"], log);
        Assert.DoesNotContain(0, window.RatesAtPresent);
    }

    IEnumerator TimedWait(RoutineWait wait, List<double> clocks)
    {
        clocks.Add(Time.RealtimeSinceStartupAsDouble);
        yield return wait;
        clocks.Add(Time.RealtimeSinceStartupAsDouble);
    }

    IEnumerator FrameClocks(List<double> clocks)
    {
        while (true)
        {
            clocks.Add(Time.RealtimeSinceStartupAsDouble);
            yield return null;
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_timed_wait_ends_on_time_when_the_host_wakes_for_it_and_on_the_paced_frame_otherwise(bool wake, bool realTime)
    {
        host.WakeForTimedWaits = wake;
        var owner = Owner();
        host.Step();
        var clocks = new List<double>();
        // Started between frames: the wait runs from the last frame's clock, 50 ms into a 33 ms pace.
        owner.StartRoutine(TimedWait(realTime ? new WaitRealSeconds(0.05f) : new WaitSeconds(0.05f), clocks));
        var frames = new List<double>();
        owner.StartRoutine(FrameClocks(frames));
        for (int i = 0; i < 10 && clocks.Count < 2; i++) host.Step();

        Assert.Equal(2, clocks.Count);
        double waited = clocks[1] - clocks[0];
        Assert.True(waited >= 0.05 - 1e-6, "ended early: " + waited);
        // Paced, the wait ends on the third frame after it began (about 67 ms); woken, the host leaves the window's
        // pace for that frame (a present at rate 0) and sleeps to the wait's end. How soon the sleep ends is the
        // system's, which a loaded machine stretches: that is not timed here.
        // A wake is due when the last frame before the wait's end would have paced the next one past it (a loaded
        // machine may have started that frame so late that the pace came first).
        double end = clocks[0] + 0.05, before = frames.Where(f => f < end).DefaultIfEmpty(clocks[0]).Max();
        if (wake && end < before + 1.0 / 30) Assert.Contains(0, window.RatesAtPresent);
        else if (!wake)
        {
            // Not woken: the wait ends on the first paced frame past its end (a frame a loaded machine started late
            // may be that one, so how long it waited is not timed).
            Assert.DoesNotContain(0, window.RatesAtPresent);
            Assert.Equal(frames.First(f => f >= end - 1e-6), clocks[1], 6);
        }
    }

    [Fact]
    public void A_wait_on_frozen_game_time_does_not_wake_frames()
    {
        host.WakeForTimedWaits = true;
        var owner = Owner();
        host.Step();
        Time.TimeScale = 0f;
        owner.StartRoutine(TimedWait(new WaitSeconds(0.01f), []));
        window.RatesAtPresent.Clear();
        for (int i = 0; i < 4; i++) host.Step();
        Assert.Equal([30, 30, 30, 30], window.RatesAtPresent);
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>Answers every request after a set delay, on a worker.</summary>
    sealed class DelayedTransport : IWebTransport
    {
        public TimeSpan Delay;
        TaskCompletionSource? gate;

        /// <summary>Holds every answer back until the returned source is set.</summary>
        public TaskCompletionSource Hold() => gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        public async Task<WebResponseData> SendAsync(WebRequestData request, CancellationToken cancel)
        {
            if (gate != null) await gate.Task.WaitAsync(cancel);
            if (Delay > TimeSpan.Zero) await Task.Delay(Delay, cancel);
            return new WebResponseData(200, [], new Dictionary<string, string>(), null);
        }
    }

    /// <summary>A window that draws nothing and keeps the frame rate it is set to, waiting it out in Present like a real one.</summary>
    sealed class PacedWindow : IEngineBackend
    {
        readonly Stopwatch clock = Stopwatch.StartNew();
        double lastPresent, scripted;
        int fps = 30;
        public readonly List<int> RatesAtPresent = [];
        /// <summary>The clock moves only by the paced frames (and <see cref="Advance"/>), never by itself.</summary>
        public bool Scripted;

        public void Advance(double seconds) { lock (clock) scripted += seconds; }

        public bool HasWindow => true;
        public int Width => 640;
        public int Height => 360;
        public bool CloseRequested => false;
        public bool Focused => true;
        public double Clock { get { lock (clock) return Scripted ? scripted : clock.Elapsed.TotalSeconds; } }
        public bool CaptureWritten => false;
        public void PollInput(InputState input) { }
        public void Present(DrawList draw)
        {
            RatesAtPresent.Add(fps);
            if (Scripted)
            {
                if (fps > 0) Advance(1.0 / fps);
                return;
            }
            if (fps > 0)
            {
                double wait = lastPresent + 1.0 / fps - Clock;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            lastPresent = Clock;
        }
        public Vector2 MeasureText(string text, float size) => Vector2.Zero;
        public void CaptureNextFrame(string path) { }
        public void SetResolution(int width, int height) { }
        public void SetTargetFrameRate(int fps) => this.fps = fps;
        public void Dispose() { }
    }
}

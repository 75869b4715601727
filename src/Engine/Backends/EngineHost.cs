using System.Diagnostics;

namespace Qorvanguard.Engine;

/// <summary>
/// The frame loop. One host at a time owns the engine's state; creating a host starts from a clean world, and
/// ending it destroys its objects (each behaviour's OnDestroy run) and puts back every static it owns (settings,
/// random source, web transport, audio).
/// Order of a frame: time → posted results and scene loads → input → physics steps → starts → frame →
/// routines and delayed calls → navigation agents → animators (their events) → late frame → end-of-frame destroys → drawing → end-of-frame waits.
/// A window's frame rate is kept by the window, except while a routine waits on a web request: then the host
/// waits out the frame itself and resumes that routine as soon as its answer arrives, so a chain of requests
/// (the login's, the catalogue's) does not cost a frame per answer. While <see cref="WakeForTimedWaits"/> is set,
/// a timed wait that ends before the next frame is due brings that frame forward to its end.
/// </summary>
public sealed class EngineHost : IDisposable
{
    const float MaxFrameTime = 1f / 3f;
    /// <summary>Frame time of a run without a window and without a fixed frame time: the shell's 30 frames a second.</summary>
    public const float HeadlessFrameTime = 1f / 30f;
    const int MaxFixedStepsPerFrame = 8;
    /// <summary>The random source's seed on a fixed frame time when the options give none.</summary>
    public const int FixedFrameSeed = 1;

    readonly DrawList draw = new();
    readonly float? fixedFrameTime;
    double lastClock;
    float fixedAccumulator;
    bool paused, quitDone;

    public static EngineHost? Current { get; private set; }

    public IEngineBackend Backend { get; }
    public DrawList DrawList => draw;
    /// <summary>The frames follow the wall clock (no fixed frame time): work spread over frames by time belongs here.</summary>
    public bool OnWallClock => fixedFrameTime is null;
    public bool QuitRequested => App.QuitRequested || Backend.CloseRequested;
    /// <summary>
    /// While set, a window's frame comes when a routine's timed wait ends, if that is before the frame would be due:
    /// such a wait then ends on time instead of up to a frame late. The start-up sets it for the road to the licence
    /// or HOME, whose waits come one after another; elsewhere the window keeps its even pace.
    /// </summary>
    public bool WakeForTimedWaits { get; set; }
    /// <summary>While set and giving frames (a scripted run), input comes from here instead of the backend.</summary>
    public IInputSource? InputSource { get; set; }

    public EngineHost(IEngineBackend backend, EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Current?.Dispose();
        Backend = backend;
        fixedFrameTime = options.FixedFrameTime ?? (backend.HasWindow ? null : HeadlessFrameTime);
        if (options.DataRoot is not null) App.DataRoot = options.DataRoot;
        if (options.ContentRoot is not null) App.ContentRoot = options.ContentRoot;
        World.Reset();
        Scenes.Reset();
        // A run on a fixed frame time repeats frame by frame: its staged builds are in at once, however fast the machine.
        if (fixedFrameTime is not null) Scenes.StageBudgetMs = double.PositiveInfinity;
        Scene3D.Reset();
        Time.Reset();
        Input.Reset();
        Audio.Reset(backend.AudioDevice);
        // A run on a fixed frame time repeats frame by frame only from a seeded source: a fight's foes draw their
        // moves from it, and a scripted fight's taps are counted in frames.
        Rand.Reset(options.Seed ?? (fixedFrameTime is null ? null : FixedFrameSeed));
        WebRequest.ResetTransport();
        if (!options.KeepLoadedResources)
        {
            Resources.ResetForTests();
            UIAtlas.ResetDefault();
        }
        SimulationPass.Reset();
        UIRoot.ResetAll();
        UITouchRouter.Reset();
        Localization.Reset();
        Prefs.Reload();
        App.QuitRequested = false;
        App.IsPlaying = true;
        Screen.Width = backend.Width;
        Screen.Height = backend.Height;
        Screen.RequestedResolution = null;
        draw.MeasureText = backend.MeasureText;
        lastClock = backend.Clock;
        Current = this;
    }

    /// <summary>Runs one frame with the backend's clock, or the fixed frame time (always set without a window).</summary>
    public void Step()
    {
        double now = Backend.Clock;
        float dt = fixedFrameTime ?? (float)Math.Clamp(now - lastClock, 0, MaxFrameTime);
        lastClock = now;
        Step(dt, fixedFrameTime.HasValue ? null : now);
    }

    /// <summary>Runs one frame of the given length; game, unscaled and real time all advance by it.</summary>
    public void Step(float dt) => Step(dt, null);

    void Step(float dt, double? realClock)
    {
        FrameClock.BeginFrame();
        YoungCollection.BeginFrame();
        FrameTrace.Enter(FrameTrace.Part.Posts);
        dt = MathF.Max(0f, dt);
        Time.frameCount++;
        Time.unscaledDeltaTime = dt;
        Time.deltaTime = dt * Time.TimeScale;
        Time.time += Time.deltaTime;
        Time.unscaledTime += dt;
        Time.realtime = realClock ?? Time.realtime + dt;
        Scene3D.BeginFrame();

        // Without a window frames may run faster than real time; let replies on the way catch up with them.
        if (!Backend.HasWindow) WebRequest.WaitForReplies(dt);
        World.DrainPosts();
        WebRequest.ApplyAnswers();
        Scenes.ApplyPending();

        FrameTrace.Enter(FrameTrace.Part.Input);
        Input.State.BeginFrame();
        if (InputSource?.Poll(Input.State) != true) Backend.PollInput(Input.State);
        Input.State.EndPoll();
        Screen.Width = Backend.Width;
        Screen.Height = Backend.Height;
        if (Screen.RequestedResolution is { } res) { Backend.SetResolution(res.W, res.H); Screen.RequestedResolution = null; }
        SyncFocus();

        // Physics steps run on scaled time: none while the time scale is 0.
        FrameTrace.Enter(FrameTrace.Part.Fixed);
        fixedAccumulator += Time.deltaTime;
        int steps = 0;
        while (fixedAccumulator >= Time.FixedDeltaTime && Time.FixedDeltaTime > 0f)
        {
            fixedAccumulator -= Time.FixedDeltaTime;
            Time.fixedTime += Time.FixedDeltaTime;
            if (++steps > MaxFixedStepsPerFrame) { fixedAccumulator = 0f; break; }
            World.RunFixed();
        }

        FrameTrace.Enter(FrameTrace.Part.Starts);
        World.RunStarts();
        FrameTrace.Enter(FrameTrace.Part.Updates);
        World.RunUpdate();
        FrameTrace.Enter(FrameTrace.Part.Routines);
        Routines.RunFramePass();
        DelayedCalls.RunFramePass();
        SimulationPass.Run();
        FrameTrace.Enter(FrameTrace.Part.Late);
        World.RunLateUpdate();
        Audio.Frame(Time.unscaledDeltaTime);
        FrameTrace.Enter(FrameTrace.Part.Destroys);
        World.RunDestroys();

        FrameTrace.Enter(FrameTrace.Part.Scene);
        Scene3D.EndFrame(Time.deltaTime);
        Backend.SubmitScene(Scene3D.Draw);
        FrameTrace.Enter(FrameTrace.Part.Gui);
        draw.Clear();
        World.RunGuiPass(draw);
        FrameTrace.Enter(FrameTrace.Part.Present);
        bool paced = realClock is { } && Backend.HasWindow && App.TargetFrameRate > 0;
        double nextFrame = paced ? realClock!.Value + 1.0 / App.TargetFrameRate : 0;
        bool takeAnswers = paced && Routines.AwaitingWeb();
        double? wake = paced && WakeForTimedWaits && Routines.NextTimedWake(realClock!.Value) is { } w && w < nextFrame ? w : null;
        if (takeAnswers || wake is not null) Backend.SetTargetFrameRate(0);
        Backend.Present(draw);
        FrameTrace.Enter(FrameTrace.Part.EndOfFrame);
        Routines.RunEndOfFrame();
        Input.EndFrame();
        FrameTrace.Enter(FrameTrace.Part.Answers);
        if (takeAnswers) TakeAnswersUntil(wake ?? nextFrame);
        FrameTrace.Enter(FrameTrace.Part.Wake);
        if (wake is { } at) WaitForClock(at);
        Backend.SetTargetFrameRate(App.TargetFrameRate);
        FrameTrace.End(Time.frameCount);
    }

    // The rest of the frame, in place of the window's wait: answers are filled in and their routines resumed as
    // they arrive (a resumed routine's next request may be answered in the same wait). Those that come after the
    // frame's time is up wait for the next frame, so a long chain does not make one long frame; once no routine
    // waits on an answer the next frame starts, and the window's own pacing takes the frame rate back from there.
    // The frame's time is the window's clock, read between short waits, not the length of one sleep.
    void TakeAnswersUntil(double nextFrame)
    {
        double left;
        while ((left = nextFrame - Backend.Clock) > 0 && Routines.AwaitingWeb())
        {
            if (!WebRequest.AwaitAnswer(Math.Min(left, AnswerWaitSlice))) continue;
            WebRequest.ApplyAnswers();
            Routines.ResumeAnswered();
        }
    }

    const double AnswerWaitSlice = 0.005;

    // Sleeps in whole milliseconds, rounded up: the next frame's clock is at or after the wait's end.
    void WaitForClock(double at)
    {
        double left;
        while ((left = at - Backend.Clock) > 0) Thread.Sleep((int)Math.Ceiling(left * 1000));
    }

    public void RunFrames(int count, float dt = HeadlessFrameTime)
    {
        for (int i = 0; i < count; i++) Step(dt);
    }

    /// <summary>Steps until the condition holds; false when the frame limit came first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 1000, float dt = HeadlessFrameTime)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    /// <summary>The app is paused (sent to the background) or resumed.</summary>
    public void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        World.ForEachLive(b => b.OnAppPause(value));
    }

    public void SetFocus(bool focused) => World.ForEachLive(b => b.OnAppFocus(focused));

    bool lastFocused = true;
    void SyncFocus()
    {
        bool f = Backend.Focused;
        if (f == lastFocused) return;
        lastFocused = f;
        SetFocus(f);
        SetPaused(!f);
    }

    /// <summary>Quit moments, then the preference store is saved.</summary>
    public void Quit()
    {
        if (quitDone) return;
        quitDone = true;
        World.ForEachLive(b => b.OnAppQuit());
        Prefs.Save();
        App.IsPlaying = false;
    }

    /// <summary>Ends the host: the statics it owns go back to their start values, then the backend closes.</summary>
    public void Dispose()
    {
        if (Current == this)
        {
            // Its objects end with their teardown, so none is left hooked onto a static event the next host's hear.
            World.TearDownAll();
            Current = null;
            Audio.Reset(SilentAudioDevice.Instance);
            App.ResetSettings();
            Rand.Reset();
            WebRequest.ResetTransport();
            // A host over other content (often a temporary folder, deleted after) must not leave readers that need
            // no host, such as the balance data and the text table, on it or on what was cached from it.
            if (App.ContentRoot != Path.GetFullPath(App.DefaultContentRoot))
            {
                App.ContentRoot = App.DefaultContentRoot;
                Resources.ResetForTests();
                UIAtlas.ResetDefault();
                Localization.Reset();
            }
        }
        Backend.Dispose();
    }

    /// <summary>Runs an action on the main thread at the next frame; any thread may call.</summary>
    public static void Post(Action action) => World.Post(action);

    /// <summary>Live objects of the world, for diagnostics and tests.</summary>
    public static IReadOnlyList<GameObject> Objects => World.Objects;
    public static int RunningRoutines => Routines.Count;
}

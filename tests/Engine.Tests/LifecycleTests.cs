/*
 * Steps the engine by hand and compares the moments that probe components write to the shared
 * Events.Log with the order expected. Entries read "name.Moment", and hooks such as OnUpdateDo let
 * a test change the scene in the middle of a frame. The log keeps growing across steps, so tests
 * that look at a single stretch clear it after their setup; the others count or match everything
 * since the probes were made.
 */
using System.Collections;
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

public sealed class LifecycleTests : EngineTest
{
    [Fact]
    public void AddComponent_CallsAwakeAndOnEnableAtOnce_StartWaitsForTheFrame()
    {
        var p = NewProbe("A");
        Assert.Equal(["A.Awake", "A.OnEnable"], Events.Log);

        Host.Step(0.01f);
        // No A.FixedUpdate appears because 0.01 s is shorter than one physics step of 0.02 s.
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate", "A.OnGuiPass"], Events.Log);
        Assert.True(p.IsActiveAndEnabled);
    }

    [Fact]
    public void A_pass_that_draws_under_the_UI_runs_before_every_other_however_late_it_came()
    {
        NewProbe("A");
        NewProbe("B");
        new GameObject("U").AddComponent<UnderProbe>();
        Host.Step(0.01f);
        Assert.Equal(["U.OnGuiPass", "A.OnGuiPass", "B.OnGuiPass"], Events.Log.Where(e => e.EndsWith(".OnGuiPass", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_pass_that_draws_over_the_UI_runs_after_every_other_however_early_it_came()
    {
        new GameObject("O").AddComponent<OverProbe>();
        NewProbe("A");
        new GameObject("U").AddComponent<UnderProbe>();
        NewProbe("B");
        Host.Step(0.01f);
        // Between the two extremes, A and B keep the order in which they were added.
        Assert.Equal(["U.OnGuiPass", "A.OnGuiPass", "B.OnGuiPass", "O.OnGuiPass"], Events.Log.Where(e => e.EndsWith(".OnGuiPass", StringComparison.Ordinal)));
    }

    [Fact]
    public void Start_RunsOnce_EvenWhenSwitchedOffAndOnAgain()
    {
        var p = NewProbe("A");
        Host.RunFrames(2);
        p.Enabled = false;
        p.GameObject.SetActive(false);
        p.GameObject.SetActive(true);
        p.Enabled = true;
        Host.RunFrames(2);
        Assert.Single(Events.Log, "A.Start");
        // Two frames before the switching and two after give four updates; switching between
        // frames adds none.
        Assert.Equal(4, Events.Log.Count(e => e == "A.Update"));
    }

    [Fact]
    public void Start_ComesBeforeTheFirstUpdate_ForAComponentAddedDuringAnUpdate()
    {
        var spawner = NewProbe("S");
        // The hook runs in every update, so the frame check keeps the second step from adding
        // another B and doubling its entries.
        spawner.OnUpdateDo = s => { if (Time.FrameCount == 1) NewProbe("B"); };
        Host.Step(0.01f);
        // B arrives after this frame's starts are over, so it gets no Update, LateUpdate or
        // drawing until the next frame.
        Assert.Equal(["B.Awake", "B.OnEnable"], Events.Of("B."));
        Host.Step(0.01f);
        Assert.Equal(["B.Awake", "B.OnEnable", "B.Start", "B.Update", "B.LateUpdate", "B.OnGuiPass"], Events.Of("B."));
    }

    [Fact]
    public void Start_OfAComponentDisabledBeforeItsFirstFrame_WaitsUntilItIsEnabled()
    {
        var p = NewProbe("A");
        p.Enabled = false;
        Host.RunFrames(3);
        Assert.DoesNotContain("A.Start", Events.Log);
        p.Enabled = true;
        Host.Step(0.01f);
        Assert.Equal(["A.Awake", "A.OnEnable", "A.OnDisable", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate", "A.OnGuiPass"], Events.Log);
    }

    [Fact]
    public void Start_OfAComponentSwitchedOnByAnotherStart_RunsInTheSameFrame_Once()
    {
        var a = NewProbe("A");
        a.Enabled = false;
        var b = NewProbe("B");
        // A comes before B, so the starts have already passed over A, still disabled, when B's
        // start switches it on.
        b.OnStartDo = _ => a.Enabled = true;
        Host.Step(0.01f);
        Host.Step(0.01f);
        Assert.Single(Events.Log, "A.Start");
        // Two updates in two steps show that A was started and updated within the first one.
        Assert.Equal(2, Events.Log.Count(e => e == "A.Update"));
    }

    /// <summary>One frame's order: physics steps, starts of new components, frame, routines, late frame, destroys, drawing, end-of-frame waits.</summary>
    [Fact]
    public void Frame_RunsItsMomentsInOrder()
    {
        var a = NewProbe("A");
        Host.Step(0.001f); // A is started; no physics step yet
        var victim = NewProbe("V");
        a.StartRoutine(Tick());
        a.StartRoutine(AtEndOfFrame());
        // The destroy is deferred: V still gets its Update and LateUpdate, then OnDisable and
        // OnDestroy before drawing, which is why V.OnGuiPass is missing below.
        a.OnUpdateDo = _ => EngineObject.Destroy(victim.GameObject);
        NewProbe("B");
        // Drops A's first frame and the Awake and OnEnable entries of V and B.
        Events.Clear();

        // Even with the earlier 0.001 s carried over, 0.026 s holds a single step. V and B miss it
        // because they are not started until after physics.
        Host.Step(0.025f); // one physics step of 0.02
        Assert.Equal(
            ["A.FixedUpdate", "V.Start", "B.Start", "A.Update", "V.Update", "B.Update", "routine", "A.LateUpdate", "V.LateUpdate", "B.LateUpdate",
             "V.OnDisable", "V.OnDestroy", "A.OnGuiPass", "B.OnGuiPass", "end of frame"],
            Events.Log);

        // The yield comes first so that the entry marks where the routine resumes, between the
        // last Update and the first LateUpdate.
        static IEnumerator Tick() { yield return null; Events.Add("routine"); }
        static IEnumerator AtEndOfFrame() { yield return WaitEndOfFrame.Instance; Events.Add("end of frame"); }
    }

    [Fact]
    public void Destroy_CallsOnDisableThenOnDestroy()
    {
        var p = NewProbe("A");
        Host.Step(0.01f);
        Events.Clear();
        // No step follows, so both calls must happen inside DestroyNow itself.
        EngineObject.DestroyNow(p.GameObject);
        Assert.Equal(["A.OnDisable", "A.OnDestroy"], Events.Log);
    }

    [Fact]
    public void InactiveObjectsAndDisabledComponents_GetNoFrameMoments()
    {
        var parent = NewProbe("P");
        var child = NewProbe("C", parent.Transform);
        var off = NewProbe("D");
        Host.Step(0.01f);
        Events.Clear();

        parent.GameObject.SetActive(false);
        off.Enabled = false;
        // Switching off the parent also disables C, parent first, while C's own ActiveSelf stays
        // true.
        Assert.Equal(["P.OnDisable", "C.OnDisable", "D.OnDisable"], Events.Log);
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.True(child.GameObject.ActiveSelf);
        Events.Clear();

        // Frames of 0.05 s are long enough for physics steps, so the empty log rules out
        // FixedUpdate as well.
        Host.RunFrames(3, 0.05f);
        Assert.Empty(Events.Log);
    }

    [Fact]
    public void ObjectCreatedInactive_IsAwokenOnlyWhenActivated()
    {
        var go = new GameObject("A");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        var child = new GameObject("C");
        // The child is active itself; it must hang under the inactive parent before it gets its
        // probe, or the probe would awake at once.
        child.Transform.SetParent(go.Transform);
        child.AddComponent<Probe>();
        Host.RunFrames(2);
        Assert.Empty(Events.Log);

        go.SetActive(true);
        Assert.Equal(["A.Awake", "A.OnEnable", "C.Awake", "C.OnEnable"], Events.Log);
        Host.Step(0.01f);
        Assert.Contains("A.Start", Events.Log);
        Assert.Contains("C.Update", Events.Log);
        Assert.True(p.IsActiveAndEnabled);
    }

    [Fact]
    public void InstantiateOfAnInactiveTemplate_StaysAsleepUntilActivated()
    {
        var template = GameObject.CreateTemplate("T");
        template.AddComponent<Probe>();
        template.SetActive(false);
        var copy = EngineObject.Instantiate(template);
        Host.Step(0.01f);
        // The log was not cleared, so this also shows that adding the probe to the still active
        // template did not awake it.
        Assert.Empty(Events.Log);

        copy.SetActive(true);
        Assert.Equal(["T.Awake", "T.OnEnable"], Events.Log);
    }

    [Theory]
    [InlineData(1f, 0.125f, 4)]    // 1/8 s at scale 1: four steps of 1/32
    [InlineData(0.5f, 0.125f, 2)]  // half speed: 1/16 s of game time
    [InlineData(0f, 0.125f, 0)]    // paused: no physics at all
    public void PhysicsSteps_FollowScaledTime(float scale, float frame, int expected)
    {
        NewProbe("A");
        // Starts the probe without adding any time that could count towards a physics step.
        Host.Step(0f);
        // 1/32 and the frame times are exact in binary, so rounding cannot gain or lose a step.
        Time.FixedDeltaTime = 1f / 32f;
        Time.TimeScale = scale;
        Events.Clear();
        Host.Step(frame);
        Assert.Equal(expected, Events.Log.Count(e => e == "A.FixedUpdate"));
        // Update runs once per frame whatever the scale, even when paused.
        Assert.Single(Events.Log, "A.Update");
    }

    [Fact]
    public void Time_ScaledAndUnscaled()
    {
        Time.TimeScale = 0.5f;
        Host.RunFrames(4, 0.25f);
        // Four frames of 0.25 s make 1 s of real time and, at half speed, 0.5 s of game time.
        Assert.Equal(0.5f, Time.TimeSinceStart, 4);
        Assert.Equal(1f, Time.UnscaledTime, 4);
        Assert.Equal(1f, Time.RealtimeSinceStartup, 4);
        Assert.Equal(0.125f, Time.DeltaTime, 4);
        Assert.Equal(0.25f, Time.UnscaledDeltaTime, 4);
        Assert.Equal(4, Time.FrameCount);
    }

    [Fact]
    public void AMomentThatThrows_IsLogged_AndTheOthersStillRun()
    {
        NewProbe("A").OnUpdateDo = _ => throw new InvalidOperationException("boom in update");
        NewProbe("B");
        Host.RunFrames(2);
        Assert.True(Log.Contains("boom in update"));
        Assert.Equal(2, Events.Log.Count(e => e == "B.Update"));
        // The exception costs A only the moment that threw: its LateUpdate still runs in both
        // frames.
        Assert.Equal(2, Events.Log.Count(e => e == "A.LateUpdate"));
    }

    [Fact]
    public void AppMoments_ReachStartedLiveComponentsOnly()
    {
        NewProbe("A");
        var off = NewProbe("Off");
        Host.Step(0.1f);
        off.GameObject.SetActive(false);
        NewProbe("New"); // not started yet
        Events.Clear();

        Backend.Focused = false;
        Host.Step(0.1f);
        // New is started in this same step yet hears nothing, so the focus change is told before
        // the starts.
        Assert.Equal(["A.OnAppFocus(False)", "A.OnAppPause(True)"], Events.Log.Where(e => e.Contains("OnApp", StringComparison.Ordinal)));
        Backend.Focused = true;
        Host.Step(0.1f);
        Events.Clear();

        Prefs.SetInt("saved at quit", 1);
        Host.Quit();
        Host.Quit();
        // New has been started by now and is told; Off is still inactive, and the second Quit adds
        // nothing.
        Assert.Equal(["A.OnAppQuit", "New.OnAppQuit"], Events.Log);
        // The test never saves the value itself, so finding it after a reload shows that quitting
        // stored it.
        Prefs.Reload();
        Assert.Equal(1, Prefs.GetInt("saved at quit"));
    }
}

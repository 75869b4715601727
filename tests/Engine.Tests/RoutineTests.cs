/*
 * Checks when routines resume and what ends them, using frame numbers as the clock. Steps and the
 * RoutineHost's own routines write entries such as "1@4" to the shared Events log, Host.Step and
 * Host.RunFrames advance the frame count, and the tests compare the log with the frames they
 * expect. The first step of a routine runs inside StartRoutine, so its entry carries the current
 * frame; Events.Clear is called after starting where only later steps matter. The last tests cover
 * calls by name made with CallLater and CallRepeating, and the name a running step belongs to.
 */
using System.Collections;
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

public sealed class RoutineTests : EngineTest
{
    readonly RoutineHost host;

    public RoutineTests() => host = new GameObject("H").AddComponent<RoutineHost>();

    /// <summary>
    /// Yields the given waits in turn and logs "step@frame" before the first and after each.
    /// Steps(null, null) started on frame 2 gives 0@2, 1@3 and 2@4.
    /// </summary>
    static IEnumerator Steps(params object?[] waits)
    {
        Events.Add("0@" + Time.FrameCount);
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            Events.Add((i + 1) + "@" + Time.FrameCount);
        }
    }

    [Fact]
    public void FirstStep_RunsAtOnce_AndNullResumesOnTheNextFrame()
    {
        // Two frames pass first so that the start shows on frame 2, not on the count's initial 0.
        Host.RunFrames(2);
        var r = host.StartRoutine(Steps(null, null));
        Assert.Equal(["0@2"], Events.Log);
        Host.RunFrames(3);
        Assert.Equal(["0@2", "1@3", "2@4"], Events.Log);
        Assert.True(r!.IsDone);
        Assert.Equal(0, EngineHost.RunningRoutines);
    }

    [Fact]
    public void RoutineStartedDuringAFrame_ResumesOnTheNextFrame_NotInTheSamePass()
    {
        var p = NewProbe("P");
        // The frame test makes the probe start one routine, not one per update. The cast matters:
        // a bare null would be passed as the params array itself, and reading its Length would
        // throw.
        p.OnUpdateDo = x => { if (Time.FrameCount == 1) x.StartRoutine(Steps((object?)null)); };
        Host.RunFrames(3);
        Assert.Equal(["0@1", "1@2"], Events.Log.Where(e => e.Contains('@')));
    }

    [Fact]
    public void WaitSeconds_CountsGameTime_AndIsFrozenAtTimeScaleZero()
    {
        host.StartRoutine(Steps(new WaitSeconds(1f)));
        // Three frames give 0.75 s. The ten frozen ones raise the frame count to 13 but add no
        // game time, so the full second is reached on frame 14.
        Host.RunFrames(3, 0.25f);
        Assert.Equal(["0@0"], Events.Log);
        Time.TimeScale = 0f;
        Host.RunFrames(10, 0.25f);
        Assert.Equal(["0@0"], Events.Log);
        Time.TimeScale = 1f;
        Host.Step(0.25f);
        Assert.Equal(["0@0", "1@14"], Events.Log);
    }

    [Fact]
    public void WaitRealSeconds_IgnoresTheTimeScale()
    {
        Time.TimeScale = 0f;
        host.StartRoutine(Steps(new WaitRealSeconds(1f)));
        // The step length counts as real time even at scale 0: 0.75 s after three frames, 1 s on
        // the fourth.
        Host.RunFrames(3, 0.25f);
        Assert.Equal(["0@0"], Events.Log);
        Host.Step(0.25f);
        Assert.Equal(["0@0", "1@4"], Events.Log);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void WaitRealSeconds_OfZeroOrLess_ContinuesWithoutWaitingAFrame(float seconds)
    {
        // Both waits are passed over inside StartRoutine, so the three entries carry frame 0
        // before any frame has run.
        host.StartRoutine(Steps(new WaitRealSeconds(seconds), new WaitRealSeconds(seconds)));
        Assert.Equal(["0@0", "1@0", "2@0"], Events.Log);
    }

    [Fact]
    public void WaitSecondsOfZero_StillWaitsForTheNextFrame()
    {
        // Unlike WaitRealSeconds, a game-time wait of 0 still gives up the frame.
        host.StartRoutine(Steps(new WaitSeconds(0f)));
        Assert.Equal(["0@0"], Events.Log);
        Host.Step(0.1f);
        Assert.Equal(["0@0", "1@1"], Events.Log);
    }

    [Fact]
    public void WaitEndOfFrame_ResumesAfterTheDrawOfTheSameFrame()
    {
        var p = NewProbe("P");
        p.OnUpdateDo = x => { if (Time.FrameCount == 2) x.StartRoutine(Steps(WaitEndOfFrame.Instance, null)); };
        Host.RunFrames(1);
        Events.Clear();
        Host.Step(0.1f);
        // The start comes from Update, and the resume follows the GUI pass of the same frame 2.
        // Fixed updates are left out of the comparison.
        Assert.Equal(["P.Update", "0@2", "P.LateUpdate", "P.OnGuiPass", "1@2"], Events.Log.Where(e => e != "P.FixedUpdate"));
        Host.Step(0.1f);
        Assert.Contains("2@3", Events.Log);
    }

    [Fact]
    public void WaitUntilAndWaitWhile_ResumeOnTheFirstFrameTheConditionAllows()
    {
        bool ready = false, busy = true;
        // Frames 1 to 3 find ready false, frame 4 passes the first wait, frames 5 and 6 are held
        // by busy, and frame 7 ends the second wait.
        host.StartRoutine(Steps(new WaitUntil(() => ready), new WaitWhile(() => busy)));
        Host.RunFrames(3);
        Assert.Equal(["0@0"], Events.Log);
        ready = true;
        Host.Step(0.1f);
        Host.RunFrames(2);
        Assert.Equal(["0@0", "1@4"], Events.Log);
        busy = false;
        Host.Step(0.1f);
        Assert.Equal(["0@0", "1@4", "2@7"], Events.Log);
    }

    [Fact]
    public void AConditionThatThrows_IsLoggedAndEndsTheRoutine()
    {
        host.StartRoutine(Steps(new WaitUntil(() => throw new InvalidOperationException("bad condition"))));
        // The exception must not escape RunFrames: it goes to the log and the routine leaves the
        // running count.
        Host.RunFrames(2);
        Assert.True(Log.Contains("bad condition"));
        Assert.Equal(0, EngineHost.RunningRoutines);
    }

    [Fact]
    public void NestedEnumerator_RunsToItsEndBeforeTheOuterGoesOn()
    {
        IEnumerator Inner()
        {
            Events.Add("inner start@" + Time.FrameCount);
            yield return null;
            Events.Add("inner end@" + Time.FrameCount);
        }
        IEnumerator Outer()
        {
            yield return Inner();
            Events.Add("outer@" + Time.FrameCount);
        }
        host.StartRoutine(Outer());
        // The inner routine's first step runs in the same StartRoutine call. The outer one later
        // continues in the very frame the inner one ends, without losing another.
        Assert.Equal(["inner start@0"], Events.Log);
        Host.RunFrames(2);
        Assert.Equal(["inner start@0", "inner end@1", "outer@1"], Events.Log);
    }

    [Fact]
    public void WaitingOnAnotherRoutine_ResumesOnlyWhenItIsDone()
    {
        var other = host.StartRoutine(Steps(new WaitSeconds(1f)))!;
        IEnumerator Waiter()
        {
            yield return other;
            Events.Add("waiter@" + Time.FrameCount);
            yield return other; // already done: goes straight on
            Events.Add("again@" + Time.FrameCount);
        }
        host.StartRoutine(Waiter());
        Host.RunFrames(3, 0.25f);
        Assert.DoesNotContain(Events.Log, e => e.StartsWith("waiter", StringComparison.Ordinal));
        Host.RunFrames(2, 0.25f);
        int done = Events.Log.IndexOf("1@4");
        int waiter = Events.Log.FindIndex(e => e.StartsWith("waiter@", StringComparison.Ordinal));
        // IndexOf gives -1 for an absent entry, so done is checked first; otherwise a waiter entry
        // alone would pass. The waiter's exact frame is left open, only its place after the other
        // routine's end on frame 4 is fixed.
        Assert.True(done >= 0 && waiter > done, string.Join(", ", Events.Log));
        // The "again" entry must come next with the same frame number, which shows that waiting on
        // a finished routine costs no frame.
        Assert.Equal(Events.Log[waiter].Replace("waiter", "again", StringComparison.Ordinal), Events.Log[waiter + 1]);
    }

    [Fact]
    public void WaitingOnAStoppedRoutine_GoesOn()
    {
        var other = host.StartRoutine(Steps(new WaitSeconds(100f)))!;
        host.StartRoutine(Steps(other));
        Host.Step(0.1f);
        Assert.DoesNotContain("1@1", Events.Log);
        // Stopping counts as an end for whoever waits, so the outer routine resumes on the next
        // frame and does not hang.
        other.Stop();
        Host.Step(0.1f);
        Assert.Contains("1@2", Events.Log);
    }

    [Fact]
    public void AsyncOp_ResumesTheRoutineOnTheFrameAfterItCompletes()
    {
        var op = new ManualOp();
        int completedEvents = 0;
        op.Completed += _ => completedEvents++;
        host.StartRoutine(Steps(op));
        Host.RunFrames(3);
        Assert.Equal(["0@0"], Events.Log);
        op.Finish();
        // A second Finish must not raise Completed again, hence the count of 1.
        op.Finish();
        Assert.Equal(1, completedEvents);
        Host.Step(0.1f);
        Assert.Equal(["0@0", "1@4"], Events.Log);
    }

    [Fact]
    public void StopByName_StopsOnlyThoseStartedByThatName()
    {
        var other = new GameObject("O").AddComponent<RoutineHost>();
        host.StartRoutine("Loop", "named1");
        host.StartRoutine("Loop", "named2");
        // Runs the same Loop method but is started from its enumerator, so StopRoutine("Loop")
        // must pass it by.
        host.StartRoutine(host.Loop("direct"));
        host.StartRoutine("Counter");
        other.StartRoutine("Loop", "otherNamed");
        Events.Clear();

        host.StopRoutine("Loop");
        Host.Step(0.1f);
        // Sorted because the order between routines is not part of the check. Of the five started,
        // the two begun by the name Loop on this host are gone, leaving three.
        Assert.Equal(["Counter@1", "direct@1", "otherNamed@1"], Events.Log.Order(StringComparer.Ordinal));
        Assert.Equal(3, EngineHost.RunningRoutines);
    }

    [Fact]
    public void StopAll_StopsEveryRoutineOfTheComponent_AndNoOtherComponents()
    {
        var other = new GameObject("O").AddComponent<RoutineHost>();
        host.StartRoutine("Loop", "named");
        host.StartRoutine(host.Loop("direct"));
        other.StartRoutine(other.Loop("other"));
        Events.Clear();

        host.StopAllRoutines();
        Host.Step(0.1f);
        Assert.Equal(["other@1"], Events.Log);
    }

    [Fact]
    public void StopByRoutineHandle_StopsThatOneOnly()
    {
        var a = host.StartRoutine(host.Loop("a"));
        host.StartRoutine(host.Loop("b"));
        Events.Clear();
        host.StopRoutine(a);
        Host.Step(0.1f);
        Assert.Equal(["b@1"], Events.Log);
    }

    [Fact]
    public void DeactivatingTheObject_StopsItsRoutines_ForGood()
    {
        host.StartRoutine("Loop", "named");
        host.StartRoutine(host.Loop("direct"));
        Host.Step(0.1f);
        host.GameObject.SetActive(false);
        // Zero without a step: the routines end inside SetActive. Activating the object again does
        // not bring them back.
        Assert.Equal(0, EngineHost.RunningRoutines);
        host.GameObject.SetActive(true);
        Events.Clear();
        Host.RunFrames(2);
        Assert.Empty(Events.Log);
    }

    [Fact]
    public void DeactivatingTheParent_StopsTheChildsRoutines()
    {
        var parent = new GameObject("Parent");
        host.Transform.SetParent(parent.Transform);
        host.StartRoutine(host.Loop("child"));
        parent.SetActive(false);
        Assert.Equal(0, EngineHost.RunningRoutines);
    }

    [Fact]
    public void DisablingTheComponent_DoesNotStopItsRoutines()
    {
        host.StartRoutine(host.Loop("r"));
        host.Enabled = false;
        Host.RunFrames(2);
        Assert.Equal(["r@0", "r@1", "r@2"], Events.Log);
    }

    [Fact]
    public void StartingOnAnInactiveObject_LogsAnErrorAndDoesNothing()
    {
        host.GameObject.SetActive(false);
        bool ran = false;
        // An iterator body runs only when it is stepped, so ran staying false shows that the
        // refused routine was never advanced.
        IEnumerator Body() { ran = true; yield break; }
        Assert.Null(host.StartRoutine(Body()));
        Assert.Null(host.StartRoutine("Loop", "x"));
        Host.RunFrames(2);
        Assert.False(ran);
        Assert.Empty(Events.Log);
        Assert.Equal(0, EngineHost.RunningRoutines);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("inactive", StringComparison.Ordinal));
    }

    [Fact]
    public void StartingAnUnknownNamedRoutine_LogsAnError()
    {
        Assert.Null(host.StartRoutine("NoSuchRoutine"));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("NoSuchRoutine", StringComparison.Ordinal));
    }

    [Fact]
    public void ARoutineThatThrows_IsLoggedAndEnds_OthersGoOn()
    {
        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        // The first step succeeds, so the exception comes from a later resume inside the frame
        // loop, and the other routine must still log in each frame.
        var faulty = host.StartRoutine(Faulty())!;
        host.StartRoutine(host.Loop("ok"));
        Host.RunFrames(3);
        Assert.True(faulty.IsDone);
        Assert.True(Log.Contains("routine broke"));
        Assert.Equal(["ok@0", "ok@1", "ok@2", "ok@3"], Events.Log);
        Assert.Equal(1, EngineHost.RunningRoutines);
    }

    [Fact]
    public void DestroyingTheComponent_StopsItsRoutines()
    {
        host.StartRoutine(host.Loop("r"));
        EngineObject.DestroyNow(host);
        Events.Clear();
        Host.RunFrames(2);
        Assert.Empty(Events.Log);
        Assert.Equal(0, EngineHost.RunningRoutines);
    }

    [Fact]
    public void CallLater_CallsOnceAfterGameTime_FrozenAtTimeScaleZero()
    {
        host.CallLater("Ping", 1f);
        Host.RunFrames(3, 0.25f);
        Assert.Equal(0, host.Pings);
        Time.TimeScale = 0f;
        Host.RunFrames(5, 0.25f);
        Assert.Equal(0, host.Pings);
        Time.TimeScale = 1f;
        // The 0.75 s before the freeze plus this 0.25 s reach the 1 s delay. The 2 s that follow
        // must not bring a second call.
        Host.Step(0.25f);
        Assert.Equal(1, host.Pings);
        Host.RunFrames(8, 0.25f);
        Assert.Equal(1, host.Pings);
        Assert.False(host.IsCallPending("Ping"));
    }

    [Fact]
    public void CallRepeating_RepeatsAtItsRate_UntilCancelledByName()
    {
        host.CallRepeating("Ping", 0.5f, 0.5f);
        host.CallRepeating("Pong", 0.5f, 0.5f);
        Host.RunFrames(8, 0.25f); // 2 s: calls at 0.5, 1, 1.5, 2
        Assert.Equal(4, host.Pings);
        host.CancelCall("Ping");
        Assert.False(host.IsCallPending("Ping"));
        Assert.True(host.IsCallPending("Pong"));
        // One more second adds two Pong calls, at 2.5 and 3 s, for a total of 6, while Ping stays
        // at 4.
        Host.RunFrames(4, 0.25f);
        Assert.Equal(4, host.Pings);
        Assert.Equal(6, host.Pongs);
        host.CancelCall();
        Host.RunFrames(4, 0.25f);
        Assert.Equal(6, host.Pongs);
    }

    [Fact]
    public void CallLater_OfAnUnknownName_LogsAnError()
    {
        host.CallLater("NoSuchCall", 0f);
        Host.Step(0.1f);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("NoSuchCall", StringComparison.Ordinal));
    }

    [Fact]
    public void DestroyingTheComponent_CancelsItsCalls()
    {
        host.CallLater("Ping", 0.5f);
        EngineObject.DestroyNow(host.GameObject);
        Host.RunFrames(4, 0.25f);
        Assert.Equal(0, host.Pings);
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_step_knows_the_script_started_by_name_that_it_belongs_to_also_in_an_unnamed_leg_and_none_outside()
    {
        host.StartRoutine(nameof(RoutineHost.Leads), "x");
        Host.RunFrames(3);
        // Started from its enumerator and outside a named routine, so the part after the colon is
        // empty.
        host.StartRoutine(RoutineHost.Alone());
        Assert.Equal(["lead:Leads", "leg:Leads", "leg:Leads", "lead after:Leads", "alone:"], Events.Log.Where(e => e.Contains(':')));
        Assert.Null(Routine.Current);
    }
}

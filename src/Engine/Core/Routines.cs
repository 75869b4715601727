using System.Collections;

namespace Qorvanguard.Engine;

/// <summary>Scheduling of timed routines. Runs on the main thread only.</summary>
internal static class Routines
{
    static readonly List<Routine> active = new(256);
    static List<Routine> endOfFrame = new(16), endOfFrameNext = new(16);

    /// <summary>Routines not yet done; stopped ones stay in the list until the next frame pass drops them.</summary>
    public static int Count
    {
        get
        {
            int n = 0;
            foreach (var r in active) if (!r.IsDone) n++;
            return n;
        }
    }

    public static void Reset()
    {
        active.Clear();
        endOfFrame.Clear();
        endOfFrameNext.Clear();
    }

    public static Routine? Start(GameBehaviour owner, IEnumerator body, string? name)
    {
        if (owner.IsDestroyed || !owner.GameObject.activeInHierarchy)
        {
            EngineLog.Error("Routine " + (name ?? body.GetType().Name) + " cannot start: " + owner.Name + " is inactive");
            return null;
        }
        var r = new Routine(owner, body, name) { namedAncestor = name ?? Routine.Current?.namedAncestor };
        owner.routineCount++;
        active.Add(r);
        Step(r);
        return r;
    }

    public static void StopByName(GameBehaviour owner, string name)
    {
        if (owner.routineCount == 0) return;
        foreach (var r in active)
            if (!r.IsDone && r.owner == (object)owner && r.name == name) r.Stop();
    }

    public static void StopAll(GameBehaviour owner)
    {
        if (owner.routineCount == 0) return;
        foreach (var r in active)
            if (!r.IsDone && ReferenceEquals(r.owner, owner)) r.Stop();
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during this pass wait for the next frame.</summary>
    public static void RunFramePass()
    {
        int frame = Time.frameCount;
        int n = active.Count;
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var r = active[i];
            if (r.IsDone) { anyDone = true; continue; }
            if (r.kind == RoutineWaitKind.EndOfFrame || r.yieldFrame >= frame) continue;
            // A scene still being built in stages resumes its routines once its build is complete.
            if (r.owner.GameObject.scene is { IsBuilding: true }) continue;
            if (Ready(r)) StepTraced(r);
            if (r.IsDone) anyDone = true;
        }
        if (anyDone) Compact();
    }

    /// <summary>Whether a routine waits on a web request not yet answered.</summary>
    public static bool AwaitingWeb()
    {
        foreach (var r in active)
            if (!r.IsDone && r.kind == RoutineWaitKind.Operation && r.waitOn is WebRequest { IsDone: false }) return true;
        return false;
    }

    /// <summary>
    /// The clock time (<see cref="Time.realtime"/>'s) at which the earliest timed wait ends, after this frame's,
    /// whose clock is given; null when no routine waits on time. A game-time wait is read through the time scale
    /// (none while it is 0). Waits due at or before this frame's clock are left out: a routine that could not resume
    /// then (its scene still building) is not a reason for a frame sooner.
    /// </summary>
    public static double? NextTimedWake(double frameClock)
    {
        double best = double.PositiveInfinity;
        float scale = Time.TimeScale;
        foreach (var r in active)
        {
            if (r.IsDone) continue;
            double at = r.kind switch
            {
                RoutineWaitKind.RealTime => r.until,
                RoutineWaitKind.GameTime when scale > 0f => frameClock + (r.until - Time.time) / scale,
                _ => double.PositiveInfinity,
            };
            if (at > frameClock && at < best) best = at;
        }
        return double.IsPositiveInfinity(best) ? null : best;
    }

    /// <summary>
    /// Between frames: resumes the routines whose web request has been answered, as the next frame's pass would.
    /// Routines waiting on anything else keep to their frames.
    /// </summary>
    public static void ResumeAnswered()
    {
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = active[i];
            if (r.IsDone || r.kind != RoutineWaitKind.Operation || r.waitOn is not WebRequest { IsDone: true }) continue;
            if (r.owner.GameObject.scene is { IsBuilding: true }) continue;
            StepTraced(r);
        }
    }

    // A resume the frame trace times (and names when it was long).
    static void StepTraced(Routine r)
    {
        long traced = FrameTrace.RoutineStart();
        var body = traced != 0 ? r.Top : null;
        Step(r);
        FrameTrace.RoutineEnd(traced, r.name, body);
    }

    public static void RunEndOfFrame()
    {
        (endOfFrame, endOfFrameNext) = (endOfFrameNext, endOfFrame);
        for (int i = 0; i < endOfFrame.Count; i++)
        {
            var r = endOfFrame[i];
            if (!r.IsDone && r.owner.GameObject.scene is { IsBuilding: true }) endOfFrameNext.Add(r);
            else if (!r.IsDone) Step(r);
        }
        endOfFrame.Clear();
    }

    static void Compact()
    {
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (!r.IsDone) active[w++] = r;
        }
        active.RemoveRange(w, active.Count - w);
    }

    static bool Ready(Routine r)
    {
        switch (r.kind)
        {
            case RoutineWaitKind.NextFrame: return true;
            case RoutineWaitKind.GameTime: return Time.time >= r.until;
            case RoutineWaitKind.RealTime: return Time.realtime >= r.until;
            case RoutineWaitKind.Until: return Check(r, ((WaitUntil)r.waitOn!).Condition, true);
            case RoutineWaitKind.While: return Check(r, ((WaitWhile)r.waitOn!).Condition, false);
            case RoutineWaitKind.Routine: return ((Routine)r.waitOn!).IsDone;
            case RoutineWaitKind.Operation: return ((AsyncOp)r.waitOn!).IsDone;
            default: return false;
        }
    }

    static bool Check(Routine r, Func<bool> condition, bool want)
    {
        try { return condition() == want; }
        catch (Exception e) { EngineLog.Exception(e); r.Stop(); return false; }
    }

    /// <summary>Runs the routine to its next wait.</summary>
    static void Step(Routine r)
    {
        var outer = Routine.Current;
        Routine.Current = r;
        try { StepBody(r); }
        finally { Routine.Current = outer; }
    }

    static void StepBody(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.Top;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                EngineLog.Exception(e);
                r.Stop();
                return;
            }
            if (r.IsDone) return; // stopped from inside its own body
            if (!moved)
            {
                if (!r.Pop()) { r.Stop(); return; }
                continue;
            }
            r.waitOn = null;
            r.yieldFrame = Time.frameCount;
            switch (top.Current)
            {
                case null:
                    r.kind = RoutineWaitKind.NextFrame; return;
                case WaitSeconds ws:
                    r.kind = RoutineWaitKind.GameTime; r.until = Time.time + ws.Seconds; return;
                case WaitRealSeconds wr:
                    if (wr.Seconds <= 0f) continue;
                    r.kind = RoutineWaitKind.RealTime; r.until = Time.realtime + wr.Seconds; return;
                case WaitEndOfFrame:
                    r.kind = RoutineWaitKind.EndOfFrame; endOfFrameNext.Add(r); return;
                case WaitUntil wu:
                    r.kind = RoutineWaitKind.Until; r.waitOn = wu; return;
                case WaitWhile ww:
                    r.kind = RoutineWaitKind.While; r.waitOn = ww; return;
                case IEnumerator nested:
                    r.Push(nested); continue;
                case Routine other:
                    if (other.IsDone) continue;
                    r.kind = RoutineWaitKind.Routine; r.waitOn = other; return;
                case AsyncOp op:
                    r.kind = RoutineWaitKind.Operation; r.waitOn = op; return;
                default:
                    r.kind = RoutineWaitKind.NextFrame; return;
            }
        }
    }
}

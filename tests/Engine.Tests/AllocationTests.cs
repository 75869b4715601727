/*
 * Checks that warm engine calls add nothing to the current thread's allocated-byte counter. The
 * theory builds one small scene, picks a delegate by the operation's text and expects Measure to
 * return exactly zero; the fact instead gives a routine start a small byte budget. Measure runs
 * the delegate several times before its first reading, so one-time costs stay out of the result.
 */
using System.Collections;
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

/// <summary>The engine's everyday calls allocate nothing once warm: each is run, then measured over many calls.</summary>
public sealed class AllocationTests : EngineTest
{
    /// <summary>
    /// Measure's loop and the bytes-per-start division in the routine test both use this count, so
    /// they have to share it.
    /// </summary>
    const int Calls = 200;

    static long Measure(Action call)
    {
        for (int i = 0; i < 8; i++) call(); // warm: look-ups cached, lists grown, code jitted
        // The counter covers this thread alone, so work done on other threads would go unseen. The
        // caller has already created the delegate, so its cost is not counted either.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Calls; i++) call();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Has every switching moment, quietly (the logging probe would allocate its own texts).</summary>
    sealed class Quiet : GameBehaviour
    {
        public int Moments;
        protected override void OnEnable() => Moments++;
        protected override void OnDisable() => Moments++;
        protected override void Update() => Moments++;
    }

    sealed class Target : GameBehaviour
    {
        public int Hits;
        public object? Last;
        public void Hit() => Hits++;
        public void Take(Receiver r) => Last = r;
        /// <summary>
        /// Private and reached by name alone, so the message and delayed-call cases also show that
        /// the look-up finds non-public methods.
        /// </summary>
        void Tick() => Hits++;
        IEnumerator Wait()
        {
            yield return WaitSeconds.For(0.5f);
            yield return WaitRealSeconds.For(0.25f);
        }
        public IEnumerator RunWait() => Wait();
    }

    /// <summary>
    /// Each text must match an arm of the switch in the theory word for word; one without an arm
    /// throws ArgumentException instead of passing unmeasured.
    /// </summary>
    public static TheoryData<string> Operations => new()
    {
        "switch an object with children and behaviours off and on",
        "send a message without an argument",
        "send a message with an object argument",
        "broadcast-free message to a component",
        "schedule a delayed call and run the pass that fires it",
        "cancel and check a delayed call",
        "yield the shared waits",
        "find by name", "find by tag", "find by path",
        "read the world pose after moving the root",
        "stop a named routine",
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Everyday_engine_calls_allocate_nothing_once_warm(string operation)
    {
        var root = new GameObject("Root") { Tag = "Squad" };
        var t = root.AddComponent<Target>();
        root.AddComponent<Quiet>();
        // Makes Child0 to Child3, the names the find cases look up; GetChild(3) below is therefore
        // Child3.
        for (int i = 0; i < 4; i++)
        {
            var child = new GameObject("Child" + i);
            child.Transform.SetParent(root.Transform);
            child.AddComponent<Quiet>();
        }
        var leaf = root.Transform.GetChild(3);
        var receiver = new GameObject("R").AddComponent<Receiver>();
        Host.RunFrames(2);
        var routine = t.RunWait();
        float x = 0;

        // The delegate and its captured variables are created once, before measuring. In the pose
        // case x++ gives a new position on each of the 208 calls (8 warm, 200 measured), so the
        // read cannot be answered from an unchanged pose.
        Action call = operation switch
        {
            "switch an object with children and behaviours off and on" => () => { root.SetActive(false); root.SetActive(true); },
            "send a message without an argument" => () => root.SendMessage("Hit"),
            "send a message with an object argument" => () => root.SendMessage("Take", receiver),
            "broadcast-free message to a component" => () => t.SendMessage("Tick"),
            "schedule a delayed call and run the pass that fires it" => () => { t.CallLater("Tick", 0f); Host.Step(0.01f); },
            "cancel and check a delayed call" => () => { t.CallLaterRealtime("Tick", 5f); t.CancelCall("Tick"); _ = t.IsCallPending("Tick"); Host.Step(0.01f); },
            "yield the shared waits" => () => { _ = WaitSeconds.For(0.5f); _ = WaitRealSeconds.For(0.25f); _ = WaitEndOfFrame.Instance; },
            "find by name" => () => GameObject.Find("Child2"),
            "find by tag" => () => GameObject.FindWithTag("Squad"),
            "find by path" => () => { GameObject.Find("Root/Child2"); root.Transform.Find("Child3"); },
            "read the world pose after moving the root" => () => { root.Transform.LocalPosition = new System.Numerics.Vector3(x++, 0, 0); _ = leaf.Position; _ = leaf.Rotation; },
            "stop a named routine" => () => t.StopRoutine("Wait"),
            _ => throw new ArgumentException(operation),
        };
        // Exact zero means that even one stray allocation in 200 calls fails the case.
        Assert.Equal(0, Measure(call));
        GC.KeepAlive(routine);
    }

    [Fact]
    public void A_named_routine_start_costs_only_its_handle_and_the_operations_own_iterator()
    {
        var t = new GameObject("T").AddComponent<Target>();
        Host.Step(0.01f);
        // Integer division by Calls turns the total into bytes per start, so totals from 200 to
        // 40,199 bytes pass.
        long bytes = Measure(() => { t.StartRoutine("Wait"); t.StopAllRoutines(); Host.Step(0.01f); });
        // A routine handle and a compiler-made iterator are two small objects; reflection would cost far more.
        Assert.InRange(bytes / Calls, 1, 200);
        // A count above zero would mean that stopped routines pile up over the repeated starts.
        Assert.Equal(0, EngineHost.RunningRoutines);
    }
}

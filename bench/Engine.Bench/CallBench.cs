using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Qorvanguard.Engine.Bench;

/// <summary>
/// The engine's everyday calls one at a time, in a world of 2,000 named and tagged objects: switching a small
/// subtree off and on, a message by name, a delayed call with the pass that fires it, finds by name and tag,
/// and reading a world pose, after its root moved and unchanged. Each should allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CallBench
{
    public const int WorldObjects = 2_000;

    EngineHost host = null!;
    string dataRoot = "";
    GameObject panel = null!;
    CallTarget target = null!;
    Transform leaf = null!;
    float x;

    [GlobalSetup]
    public void Setup()
    {
        dataRoot = Path.Combine(Path.GetTempPath(), "qv-bench-calls-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataRoot);
        host = new EngineHost(new HeadlessBackend(), new EngineOptions { DataRoot = dataRoot });
        for (int i = 0; i < WorldObjects; i++) _ = new GameObject("Unit" + i) { Tag = i % 2 == 0 ? "Enemy" : "Prop" };
        _ = new GameObject("Boss") { Tag = "Boss" };
        panel = new GameObject("Panel");
        target = panel.AddComponent<CallTarget>();
        var parent = panel.Transform;
        for (int i = 0; i < 4; i++)
        {
            var child = new GameObject("Row" + i);
            child.AddComponent<CallTarget>();
            child.Transform.SetParent(parent);
            parent = child.Transform;
        }
        leaf = parent;
        for (int i = 0; i < 10; i++) host.Step(1f / 60f);
    }

    [Benchmark] public void SetActiveOffAndOn() { panel.SetActive(false); panel.SetActive(true); }
    [Benchmark] public bool SendMessage() => panel.SendMessage("Hit");
    [Benchmark] public void CallLaterAndFrame() { target.CallLater("Hit", 0f); host.Step(1f / 60f); }
    [Benchmark] public GameObject? FindByName() => GameObject.Find("Boss");
    [Benchmark] public GameObject? FindByTag() => GameObject.FindWithTag("Boss");
    [Benchmark] public object SharedWait() => WaitSeconds.For(0.5f);

    [Benchmark]
    public Vector3 WorldPoseAfterMove()
    {
        panel.Transform.LocalPosition = new Vector3(x++, 0, 0);
        return leaf.Position;
    }

    [Benchmark] public Vector3 WorldPoseRead() => leaf.Position;

    /// <summary>A routine started by name, stopped, and the frame that drops it: its handle and the operation's own iterator are what it costs.</summary>
    [Benchmark]
    public void NamedRoutineAndFrame()
    {
        target.StartRoutine("Idle");
        target.StopRoutine("Idle");
        host.Step(1f / 60f);
    }

    /// <summary>Every case by name, for the quick mode.</summary>
    public IEnumerable<(string Name, Action Call)> Cases()
    {
        yield return (nameof(SetActiveOffAndOn), SetActiveOffAndOn);
        yield return (nameof(SendMessage), () => SendMessage());
        yield return (nameof(CallLaterAndFrame), CallLaterAndFrame);
        yield return (nameof(FindByName), () => FindByName());
        yield return (nameof(FindByTag), () => FindByTag());
        yield return (nameof(SharedWait), () => SharedWait());
        yield return (nameof(WorldPoseAfterMove), () => WorldPoseAfterMove());
        yield return (nameof(WorldPoseRead), () => WorldPoseRead());
        yield return (nameof(NamedRoutineAndFrame), NamedRoutineAndFrame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dataRoot, recursive: true); } catch (IOException) { }
    }
}

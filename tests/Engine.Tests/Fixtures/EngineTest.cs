using Qorvanguard.Tests.Support;

namespace Qorvanguard.Engine.Tests.Fixtures;

/// <summary>A headless host with the fixtures' event log cleared and the engine log captured.</summary>
public abstract class EngineTest : HeadlessTest
{
    protected readonly LogCapture Log = EngineLog.Capture();

    protected EngineTest() => Events.Clear();

    /// <summary>A new object with a probe, named so its moments can be told apart.</summary>
    protected static Probe NewProbe(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent);
        return go.AddComponent<Probe>();
    }

    public override void Dispose()
    {
        Log.Dispose();
        Events.Clear();
        base.Dispose();
    }
}

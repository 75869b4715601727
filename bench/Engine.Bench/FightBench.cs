using BenchmarkDotNet.Attributes;

namespace Qorvanguard.Engine.Bench;

/// <summary>One headless frame of the fight's engine load (<see cref="FightWorld"/>). Once warm it should allocate nothing.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FightBench
{
    EngineHost host = null!;
    string dataRoot = "";

    [GlobalSetup]
    public void Setup()
    {
        dataRoot = Path.Combine(Path.GetTempPath(), "qv-bench-" + Guid.NewGuid().ToString("N"));
        host = FightWorld.Build(new HeadlessBackend(), dataRoot);
    }

    [Benchmark]
    public void Frame() => host.Step(FightWorld.FrameTime);

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dataRoot, recursive: true); } catch (IOException) { }
    }
}

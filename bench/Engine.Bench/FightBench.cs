using BenchmarkDotNet.Attributes;

namespace Qorvanguard.Engine.Bench;

/// <summary>One headless frame of the fight's engine load (<see cref="FightWorld"/>). Once warm it should allocate nothing.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FightBench : HostBench
{
    protected override EngineHost Build(string root) => FightWorld.Build(new HeadlessBackend(), root);

    [Benchmark]
    public void Frame() => Host.Step(FightWorld.FrameTime);
}

using BenchmarkDotNet.Attributes;

namespace Qorvanguard.Engine.Bench;

/// <summary>
/// One frame of the headless host with 10,000 components doing frame and late-frame work (20,000 calls)
/// and 1,000 endless routines, half on game time, half on real time. Once warm a frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FrameBench : HostBench
{
    public const int Components = 10_000;
    public const int RoutineCount = 1_000;
    public const float FrameTime = 1f / 60f;

    protected override EngineHost Build(string root) => BuildWorld(root);

    /// <summary>The benchmark's world, warmed past every component's start.</summary>
    public static EngineHost BuildWorld(string dataRoot)
    {
        Directory.CreateDirectory(dataRoot);
        var host = new EngineHost(new HeadlessBackend(), new EngineOptions { DataRoot = dataRoot });
        for (int i = 0; i < Components; i++) new GameObject("Worker").AddComponent<FrameWorker>();
        for (int i = 0; i < RoutineCount; i++)
        {
            var w = new GameObject("Routine").AddComponent<RoutineWorker>();
            w.StartRoutine(w.Loop(realTime: i % 2 == 1));
        }
        for (int i = 0; i < 120; i++) host.Step(FrameTime);
        return host;
    }

    [Benchmark]
    public void Frame() => Host.Step(FrameTime);
}

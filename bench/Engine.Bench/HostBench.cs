namespace Qorvanguard.Engine.Bench;

/// <summary>A benchmark over one warmed headless host in a fresh data folder, removed afterwards.</summary>
public abstract class HostBench
{
    protected EngineHost Host = null!;
    string dataRoot = "";

    /// <summary>Builds and warms the world over the data folder.</summary>
    protected abstract EngineHost Build(string root);

    [BenchmarkDotNet.Attributes.GlobalSetup]
    public void Setup()
    {
        dataRoot = Path.Combine(Path.GetTempPath(), "qv-bench-" + Guid.NewGuid().ToString("N"));
        Host = Build(dataRoot);
    }

    [BenchmarkDotNet.Attributes.GlobalCleanup]
    public void Cleanup()
    {
        Host.Dispose();
        try { Directory.Delete(dataRoot, recursive: true); } catch (IOException) { }
    }
}

namespace Qorvanguard.Engine.Bench;

/// <summary>
/// In one window, rounds of the engine's frames (<see cref="FightWorld"/>: the whole frame, simulation and drawing)
/// against rounds of a bare raylib loop drawing the same primitives (taken from the engine's last 3D list) with
/// raylib's own camera, no frame cap for either; prints the median frame times and their ratio.
/// </summary>
public static class WindowComparison
{
    public static int Run(int rounds = 5, int frames = 200)
    {
        var root = Path.Combine(Path.GetTempPath(), "qv-bench-window-" + Guid.NewGuid().ToString("N"));
        var backend = new RaylibBackend(1280, 720, "Qorvanguard bench");
        var host = FightWorld.Build(backend, root);
        App.TargetFrameRate = 0;
        host.Step();
        var (o, b) = BareRaylibLoop.Compare(host, "engine", rounds, frames, () => host.Step());
        host.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        return o / b <= 1.2 ? 0 : 2;
    }
}

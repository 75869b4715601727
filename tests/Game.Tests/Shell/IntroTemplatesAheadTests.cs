using System.Collections.Concurrent;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Shell;

/// <summary>
/// The intro loader's templates built while the catalogue is awaited: in a window on a worker, the frames going on
/// meanwhile; on a fixed frame time at once on the frame thread, so such runs stay the same frame for frame.
/// </summary>
public sealed class IntroTemplatesAheadTests : IDisposable
{
    EngineHost? host;

    // An earlier test's start-up that waited long enough on the catalogue (a loaded machine) leaves its templates
    // built ahead: asked again, the prebuild would hand back that finished job instead of starting this one.
    public IntroTemplatesAheadTests() => UIManager.ResetForTests();

    public void Dispose()
    {
        UIManager.ResetForTests();
        host?.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_intro_templates_are_built_off_the_frame_in_a_window_and_at_once_on_a_fixed_frame_time_and_kept_until_the_loader(bool window)
    {
        host = new EngineHost(window ? new WallClockWindow() : new HeadlessBackend());
        int frameThread = Environment.CurrentManagedThreadId;
        var builtOn = new ConcurrentQueue<(string Path, int Thread)>();
        using var gate = new ManualResetEventSlim(!window);
        var paths = UIManager.IntroPanels.Select(id => UIManager.Templates[(int)id]!).ToArray();
        foreach (var path in paths)
            Resources.RegisterTemplate(path, () =>
            {
                gate.Wait(TimeSpan.FromSeconds(30));
                builtOn.Enqueue((path, Environment.CurrentManagedThreadId));
                return GameObject.CreateTemplate(path);
            });

        Assert.False(UIManager.PrebuildIntroTemplates());
        var ahead = UIManager.IntroTemplatesAhead!;
        if (window)
        {
            // Held on the worker: nothing is built yet and the frames go on.
            int frame = Time.FrameCount;
            host.RunFrames(3);
            Assert.Equal(frame + 3, Time.FrameCount);
            Assert.False(ahead.IsDone);
            Assert.Empty(builtOn);
            gate.Set();
            Assert.True(host.RunUntil(() => ahead.IsDone, maxFrames: 100_000));
        }
        Assert.True(ahead.IsDone);
        Assert.Null(ahead.Error);
        Assert.Equal(paths, builtOn.Select(b => b.Path));
        Assert.All(builtOn, b => Assert.Equal(window, b.Thread != frameThread));

        // Kept through a screen's unload until the loader has made its panels; asked again, nothing is rebuilt.
        Resources.UnloadUnused();
        Assert.All(paths, p => Assert.True(Resources.IsLoaded(p, typeof(GameObject)), p + " was let go before the loader"));
        Assert.False(UIManager.PrebuildIntroTemplates());
        Assert.Equal(paths.Length, builtOn.Count);
    }

    // A window's host without a real window: its frames follow the wall clock, unpaced.
    sealed class WallClockWindow : IEngineBackend
    {
        readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
        public bool HasWindow => true;
        public int Width => 640;
        public int Height => 360;
        public bool CloseRequested => false;
        public bool Focused => true;
        public double Clock => clock.Elapsed.TotalSeconds;
        public bool CaptureWritten => false;
        public void PollInput(InputState input) { }
        public void Present(DrawList draw) { }
        public Vector2 MeasureText(string text, float size) => Vector2.Zero;
        public void CaptureNextFrame(string path) { }
        public void SetResolution(int width, int height) { }
        public void SetTargetFrameRate(int fps) { }
        public void Dispose() { }
    }
}

namespace Qorvanguard.Startup.Bench;

/// <summary>
/// The waits the start-up is made to take, priced with one run's own frames: a real-time wait polled once a frame
/// ends on the first frame at or after it, a frame wait costs the run's median frame. Server answers, disk and
/// build work are not waits: they are what the start-up should hide.
/// </summary>
public static class MandatedWaits
{
    /// <summary>The intro's poll of the game variables and its poll of the catalogue, 0.1 s each.</summary>
    const double IntroPoll = 0.1;
    /// <summary>The catalogue's version step waits for its answer in steps of 0.3 s, and so does its items step
    /// when the version is not the cached one.</summary>
    const double CatalogueStep = 0.3;
    /// <summary>The update prompt's check starts 1 s after the intro's objects come on; the data loaders wait for it.</summary>
    const double UpdateCheck = 1.0;
    /// <summary>Frames: the update check's test, the save hub's frame, two scene changes (end of frame, two unload
    /// frames, the load) with each loader's first frame, and the menu loader's frames after its panels, after the
    /// music request and for the menu world.</summary>
    const int FixedFramesToMenuWorld = 1 + 1 + 4 + 4 + 3;
    /// <summary>The title's three steps before its touch prompt shows.</summary>
    static readonly double[] TitleAnimation = [1.2, 0.8, 0.8];
    /// <summary>The intro camera's hold before the main camera and HOME.</summary>
    const double IntroCamera = 2.0;

    static double Wait(double seconds, double frameMs) => Math.Ceiling(seconds * 1000 / frameMs - 1e-6) * frameMs;

    // The 3D menu world drawn from the gate on makes later frames longer: each part is priced with its own frames.
    public static double BeforeGate(StartupLog log) =>
        log.MedianFrame(2, log.MarkFrames.TryGetValue("EULA first frame", out var e) ? e : log.MarkFrames.GetValueOrDefault("INTRO_TOUCH first frame", int.MaxValue));

    public static double AfterGate(StartupLog log) =>
        log.MarkFrames.TryGetValue("INTRO_TOUCH first frame", out var gate) ? log.MedianFrame(gate + 1) : BeforeGate(log);

    /// <summary>To the menu world loaded: what the licence and the touch gate come after (their first frame adds one).</summary>
    public static double ToMenuWorld(StartupLog log)
    {
        double f = BeforeGate(log);
        int loaderFrames = log.Loaders.Sum(l => l.Frames);
        double catalogue = (log.CatalogueFetched ? 2 : 1) * Wait(CatalogueStep, f);
        return 2 * Wait(IntroPoll, f) + catalogue + Wait(UpdateCheck, f) + (loaderFrames + FixedFramesToMenuWorld) * f;
    }

    /// <summary>The licence's or the touch gate's first frame.</summary>
    public static double ToGate(StartupLog log) => ToMenuWorld(log) + BeforeGate(log);

    /// <summary>HOME's first frame on a returning account whose gate is touched as soon as its prompt shows.</summary>
    public static double ToHome(StartupLog log)
    {
        double f = AfterGate(log);
        // The touch on the prompt's frame, the loader's next test, then HOME's first frame after the camera hold.
        return ToGate(log) + TitleAnimation.Sum(t => Wait(t, f)) + 2 * f + Wait(IntroCamera, f) + f;
    }
}

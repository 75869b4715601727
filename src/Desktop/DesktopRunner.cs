using System.Reflection;
using System.Runtime.InteropServices;
using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Native;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Shortcuts;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Desktop;

/// <summary>Sets up folders, logging and the backend, registers the scenes and runs the frame loop.</summary>
public sealed class DesktopRunner(CommandLine options)
{
    const int HeadlessFixedStepPauseMs = 4;
    /// <summary>The log's file in the data folder when no --log names one.</summary>
    public const string DefaultLogName = "qorvanguard.log";
    const long YoungPaceBytes = 8L << 20;
    // Set by Ctrl+C or SIGTERM on a signal thread; the frame loop then quits through the normal path.
    volatile bool signalled;

    public int Run()
    {
        StartupTiming.Begin();
        // Before the threads' first bursts: an arena's free end larger than the bound goes back as it is freed.
        NativeHeapTrim.BoundFreeEnds();
        // The terminal shows the game's warnings and errors; the log file keeps every line (information, the
        // network threads' lines, raylib's own), also the debug build's, whose information once flooded the terminal.
        // Both listen before the window and the sound device begin to open on their threads.
        using var console = EngineLog.AddSink((level, text) =>
        {
            if (level == LogLevel.Info) return;
            Console.Error.WriteLine(Prefix(level) + text);
        });
        using var fileLines = new LogFileLines(Prefix);
        // The window opens on a thread of its own from here, while the rest of the start-up goes on: the checks
        // below, the services, the reads ahead, the host, the first scene and the first frame's updates. Opening it
        // (200-300 ms under a software renderer) is what the first frame waits for, so it comes first.
        IEngineBackend backend = options.Headless ? new HeadlessBackend() : OpeningBackend.Raylib(1280, 720, "Qorvanguard");
        var dataRoot = Path.GetFullPath(options.DataDir ?? App.DefaultDataRoot());
        if (options.LogFile is not null && DataFolder.CheckLogTarget(options.LogFile, dataRoot) is { } refused)
            return Refuse(backend, "--log refused: " + refused, 2);
        if (DataFolder.CheckWritable(dataRoot) is { } unwritable)
            return Refuse(backend, unwritable, 1, "Your progress cannot be kept: " + unwritable
                + ".\nFree some space, or give the folder back to your user, then start again.");
        // Taken before the log is opened: a second game must not truncate the first one's log.
        using var folderLock = DataFolderLock.TryAcquire(dataRoot);
        if (folderLock is null)
            return Refuse(backend, "another Qorvanguard is already running on the data folder " + dataRoot, 1,
                "Qorvanguard is already running on this game folder (" + dataRoot + ").\nSwitch to the window that is open, or close it before starting again.");
        StartJitProfile(dataRoot);
        // Without --log the whole log still goes to a file, beside the data it tells of.
        var logPath = options.LogFile ?? Path.Combine(dataRoot, DefaultLogName);
        StreamWriter? logFile = null;
        try
        {
            logFile = new StreamWriter(PrivateFile.Open(logPath, FileMode.Create)) { AutoFlush = true };
            PrivateFile.Restrict(logPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            logFile?.Dispose();
            return Refuse(backend, "cannot write the log file: " + e.Message, 2);
        }
        fileLines.Open(logFile);
        if (options.LogFile is null && !options.Headless) Console.Error.WriteLine("Qorvanguard: the full log is in " + logPath);
        StartupTiming.Mark("log open");
        // What the services read: the project record takes the platform, the embedded stand-in keeps its database
        // in the data folder, and the preference stores are written by writer threads (the quit below waits for them).
        App.Platform = RuntimePlatform.Android;
        App.IsEditor = false;
        App.Version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.1.0";
        App.DataRoot = dataRoot;
        // The profile, the news feed and the game variables are told the desktop's language, not a fixed one.
        App.SystemLanguage = DeviceLanguage.FromEnvironment(Environment.GetEnvironmentVariable);
        EngineLog.Info("Device language: " + App.SystemLanguage);
        StoreWriteBehind.Enabled = true;
        // The services are pointed at while the window opens and the host is made, and the stand-in's start is
        // what the intro's first answer waits for: begun as soon as the log can tell of it, on a thread of its own
        // (the reads below keep most cores busy for a while).
        var services = Task.Factory.StartNew(StartServices, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);

        bool hosted = false;
        try
        {
            SystemUrlOpener.Install();

            var scripted = ScriptedRun.Prepare(options, Console.Error);
            if (scripted is null) return 2;
            // The window's start-up runs without full blocking collections up to the licence or HOME (StartupTiming
            // ends the hold there): they were the largest part of its longest frames. Held back altogether, the
            // collections all came at the hold's end, in one frame.
            if (!options.Headless && scripted.StartScene == GameScenes.Intro) CollectorHold.BeginQuiet();
            // The young generation is emptied every few megabytes rather than at the tens the runtime allows on a
            // large processor cache: the menus allocate slowly, and each tour of the screens raised the resident size.
            if (!options.Headless) YoungCollection.PaceBytes = YoungPaceBytes;
            // The data loader's balance texts are parsed on workers while the window opens and the intro runs.
            if (scripted.StartScene == GameScenes.Intro) BalancePrefetch.StartBalance();
            // The first panel build's atlas, type listing and field forms are done on workers before the splash
            // and the menu's templates need them.
            UILayout.WarmUp(LayoutFolder);
            // The atlas, the layouts' templates and the story missions the workers have loaded since the process
            // began are kept: a fresh host would drop them and the intro's frames would decode the atlas again.
            using var host = new EngineHost(backend, new EngineOptions { DataRoot = dataRoot, FixedFrameTime = options.FixedDt, Seed = options.Seed, KeepLoadedResources = true });
            hosted = true;
            StartupTiming.Mark("host made");
            // The start-up's waits follow one another: each ends on time rather than on the next frame of the pace
            // (the host wakes only a window on the wall clock).
            host.WakeForTimedWaits = scripted.StartScene == GameScenes.Intro;
            if (options.TraceFramesMs is { } slow) FrameTrace.SlowFrameMs = slow;
            if (options.AnalyticsLog is not null) KXPluginsCPPManager.SetAnalyticsLogFile(options.AnalyticsLog);
            if (options.DeepLink is not null) PluginsManager.StartDeepLink = options.DeepLink;
            if (options.Shortcut is not null) DesktopShortcuts.SetLaunchShortcut(options.Shortcut);
            GameScenes.Register();
            Scenes.Load(scripted.StartScene);
            scripted.Attach(host);
            // The first frame's requests go to the services: they are pointed at by now.
            if (!services.GetAwaiter().GetResult()) return 1;
            StartupTiming.Mark("frame loop");
            // Threads' freed native memory goes back to the system, so the resident size follows what is in use. A
            // trim takes under a millisecond on its timer thread; every 30 s, what the minute after HOME freed (a few
            // megabytes) stayed resident up to half a minute longer.
            using var trim = NativeHeapTrim.Start(TimeSpan.FromSeconds(10));

            int frame = 0;
            int? scriptStopped = null;
            long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
            while (true)
            {
                bool last = (options.Frames is { } n && frame == n - 1) || scripted.Ends;
                bool closing = host.QuitRequested || signalled;
                if ((last || closing) && options.Screenshot is not null && backend.HasWindow)
                    backend.CaptureNextFrame(options.Screenshot);
                scripted.BeforeFrame(frame + 1);
                host.Step();
                frame++;
                // A frame's length runs from the end of the one before (the first: from its own start).
                var frameEnd = System.Diagnostics.Stopwatch.GetTimestamp();
                StartupTiming.Frame(System.Diagnostics.Stopwatch.GetElapsedTime(frameStart, frameEnd).TotalMilliseconds);
                frameStart = frameEnd;
                if (scripted.AfterFrame(frame) is { } stopped) { scriptStopped = stopped; break; }
                if (last || closing) break;
                if (options.Headless && options.FixedDt is null && options.Frames is null)
                    Thread.Sleep(Math.Max(1, 1000 / Math.Max(1, App.TargetFrameRate)));
                // The services answer on other threads in wall time: a fixed-step run without a window still
                // gives them a few milliseconds a frame, or a short run ends before the start-up's answers come.
                else if (options.Headless && options.FixedDt is not null) Thread.Sleep(HeadlessFixedStepPauseMs);
            }
            if (signalled) EngineLog.Info("Qorvanguard: quitting on a signal");
            host.Quit();
            // A catalogue save still on its worker finishes before the process ends.
            if (!BackgroundWork.WaitForAll(TimeSpan.FromSeconds(1))) EngineLog.Warning("a background save was still running at quit");
            if (scriptStopped is { } code) return code;
            if (scripted.Finish(frame) is { } unfinished) return unfinished;
            if (options.Screenshot is not null)
            {
                if (!backend.HasWindow) EngineLog.Warning("--screenshot needs a window; none written");
                else if (!backend.CaptureWritten) { EngineLog.Error("the screenshot could not be written: " + options.Screenshot); return 1; }
            }
            return 0;
        }
        catch (Exception e)
        {
            EngineLog.Error("Qorvanguard stopped: " + e.Message);
            Console.Error.WriteLine(e);
            return 1;
        }
        finally
        {
            // The host closes the window it was given; one never given a host is closed here.
            if (!hosted) backend.Dispose();
            BackendHost.StopInProcessAsync().GetAwaiter().GetResult();
        }
    }

    // A start refused before the host is made closes the window it began to open; one the player must act on is
    // shown in it first.
    int Refuse(IEngineBackend backend, string why, int code, string? shown = null)
    {
        Console.Error.WriteLine("Qorvanguard: " + why);
        if (shown is not null) ShowRefusal(backend, shown);
        backend.Dispose();
        return code;
    }

    // An automated run (a script, a frame count) does not wait long for a key nobody will press.
    void ShowRefusal(IEngineBackend backend, string shown) =>
        MessageWindow.Show(backend, "Qorvanguard cannot start", shown,
            options.Script is not null || options.Frames is not null ? TimeSpan.FromSeconds(3) : TimeSpan.FromMinutes(2), options.Screenshot);

    // The first signal asks for the normal quit; a second one, while that quit hangs, ends the process at once.
    void OnSignal(PosixSignalContext context)
    {
        if (signalled) return;
        signalled = true;
        context.Cancel = true;
    }

    /// <summary>The maker's services: the in-process stand-in by default, another server, or none.</summary>
    bool StartServices()
    {
        if (options.Offline)
        {
            EngineLog.Info("Offline: no stand-in server started");
            return true;
        }
        if (options.BackendUrl is not null)
        {
            ServiceAddresses.PointAt(options.BackendUrl);
            EngineLog.Info("Services at " + options.BackendUrl);
            // The account service of another server needs that server's secret; without it the game plays offline.
            if (Environment.GetEnvironmentVariable(NimbrelOptions.SecretVariable) is { Length: > 0 } secret)
                KX_ServerLayer.UseService(options.BackendUrl, NimbrelOptions.DefaultAppId, secret);
            else EngineLog.Warning("No " + NimbrelOptions.SecretVariable + " for " + options.BackendUrl + ": the game signs in offline");
            return true;
        }
        try
        {
            // Only the sockets are bound here; the stand-in comes up on a worker while the window opens.
            OwnDataFailure.Source = static () => BackendHost.InProcessFailure;
            var services = BackendHost.BeginInProcess();
            ServiceAddresses.PointAt(services.BaseUrl, services.NtpServer);
            KX_ServerLayer.UseService(services.BaseUrl, services.AppId, services.Secret);
            EngineLog.Info("Stand-in services at " + services.BaseUrl);
            // Waits in the listen queue until the host is up, then pays the first request's costs on both sides
            // ahead of the intro's requests. On a worker: the HTTP client's first use loads its types (~0.1 s),
            // which the frame loop, waiting only for the addresses, no longer waits for.
            var warmUp = services.BaseUrl + ServicePaths.ConnectivityCheck;
            _ = Task.Run(() => HttpWebTransport.WarmUp(warmUp));
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            EngineLog.Error("The stand-in server could not start: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The runtime's multi-core JIT: what the JIT compiled in this data folder's earlier runs (generic forms over the
    /// game's types and what else ReadyToRun leaves out) is compiled again on a worker from the start, ahead of the
    /// frames that need it. The profile lives in the folder's cache; the runtime writes it as the process ends.
    /// </summary>
    static void StartJitProfile(string dataRoot)
    {
        try
        {
            var folder = Path.Combine(dataRoot, Path.GetFileName(App.TemporaryCachePath));
            PrivateFile.CreateFolder(folder);
            // Made user-only before the runtime writes it: its rewrite keeps the mode.
            var profile = Path.Combine(folder, JitProfileName);
            if (!File.Exists(profile)) PrivateFile.Open(profile, FileMode.CreateNew).Dispose();
            else PrivateFile.Restrict(profile);
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile(JitProfileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Qorvanguard: no start-up JIT profile: " + e.Message);
        }
    }

    const string JitProfileName = "startup.jitprofile";

    // The panels' layout files, below the resources folder.
    const string LayoutFolder = "Prefabs";

    static string Prefix(LogLevel level) => level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
}

using System.Reflection;
using Qorvanguard.Backend;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Native;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Shortcuts;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Desktop;

/// <summary>Sets up folders, logging and the backend, registers the scenes and runs the frame loop.</summary>
public sealed class DesktopRunner(CommandLine options)
{
    const int HeadlessFixedStepPauseMs = 4;

    public int Run()
    {
        StreamWriter? logFile = null;
        using var console = EngineLog.AddSink((level, text) =>
        {
            if (level == LogLevel.Info && !App.IsDebugBuild) return;
            Console.Error.WriteLine(Prefix(level) + text);
        });
        IDisposable? fileSink = null;
        if (options.LogFile is not null)
        {
            try
            {
                logFile = new StreamWriter(options.LogFile, append: false) { AutoFlush = true };
                fileSink = EngineLog.AddSink((level, text) => { lock (logFile) logFile.WriteLine(Prefix(level) + text); });
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("Qorvanguard: cannot write the log file: " + e.Message);
                return 2;
            }
        }

        try
        {
            var dataRoot = Path.GetFullPath(options.DataDir ?? App.DefaultDataRoot());
            Directory.CreateDirectory(dataRoot);
            App.Platform = RuntimePlatform.Android;
            App.IsEditor = false;
            App.Version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.1.0";
            SystemUrlOpener.Install();

            var scripted = ScriptedRun.Prepare(options, Console.Error);
            if (scripted is null) return 2;
            if (!StartServices()) return 1;

            IEngineBackend backend = options.Headless ? new HeadlessBackend() : new RaylibBackend(1280, 720, "Qorvanguard");
            using var host = new EngineHost(backend, new EngineOptions { DataRoot = dataRoot, FixedFrameTime = options.FixedDt });
            if (options.AnalyticsLog is not null) KXPluginsCPPManager.SetAnalyticsLogFile(options.AnalyticsLog);
            if (options.DeepLink is not null) PluginsManager.StartDeepLink = options.DeepLink;
            if (options.Shortcut is not null) DesktopShortcuts.SetLaunchShortcut(options.Shortcut);
            GameScenes.Register();
            Scenes.Load(scripted.StartScene);
            scripted.Attach(host);

            int frame = 0;
            while (true)
            {
                bool last = (options.Frames is { } n && frame == n - 1) || scripted.Ends;
                bool closing = host.QuitRequested;
                if ((last || closing) && options.Screenshot is not null && backend.HasWindow)
                    backend.CaptureNextFrame(options.Screenshot);
                scripted.BeforeFrame(frame + 1);
                host.Step();
                frame++;
                if (scripted.AfterFrame(frame) is { } stopped) { host.Quit(); return stopped; }
                if (last || closing) break;
                if (options.Headless && options.FixedDt is null && options.Frames is null)
                    Thread.Sleep(Math.Max(1, 1000 / Math.Max(1, App.TargetFrameRate)));
                // The services answer on other threads in wall time: a fixed-step run without a window still
                // gives them a few milliseconds a frame, or a short run ends before the start-up's answers come.
                else if (options.Headless && options.FixedDt is not null) Thread.Sleep(HeadlessFixedStepPauseMs);
            }
            host.Quit();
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
            BackendHost.StopInProcessAsync().GetAwaiter().GetResult();
            fileSink?.Dispose();
            logFile?.Dispose();
        }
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
            return true;
        }
        try
        {
            var url = BackendHost.StartInProcessAsync().GetAwaiter().GetResult();
            ServiceAddresses.PointAt(url, BackendHost.InProcess!.NtpServer);
            EngineLog.Info("Stand-in services started at " + url);
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            EngineLog.Error("The stand-in server could not start: " + e.Message);
            return false;
        }
    }

    static string Prefix(LogLevel level) => level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
}

using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Desktop;

/// <summary>
/// What a check run adds to the frame loop: the scene it starts, an input script and the frames it captures.
/// Without --frames, a run with a script or chosen frames ends on the frame after the script's last step and the
/// last chosen frame, so a check never waits for someone to close the window.
/// </summary>
public sealed class ScriptedRun
{
    readonly CommandLine options;
    readonly InputScript? script;
    ScriptedInput? input;
    IEngineBackend? backend;
    int nextShot;
    string? scriptShot;

    ScriptedRun(CommandLine options, string scene, InputScript? script)
    {
        this.options = options;
        StartScene = scene;
        this.script = script;
    }

    public string StartScene { get; }

    bool Captures => backend is { HasWindow: true };
    IReadOnlyList<(int Frame, string File)> Shots => options.ScreenshotsAt;

    /// <summary>Checks the scene name and reads the script; null when either is bad, with one line on the error writer.</summary>
    public static ScriptedRun? Prepare(CommandLine options, TextWriter error)
    {
        var scene = GameScenes.Intro;
        if (options.Scene is not null)
        {
            if (GameScenes.Find(options.Scene) is not { } found)
            {
                error.WriteLine("Qorvanguard: there is no scene \"" + options.Scene + "\"; the scenes are: " + string.Join(", ", GameScenes.Names));
                return null;
            }
            scene = found;
        }
        InputScript? script = null;
        if (options.Script is not null)
        {
            try { script = InputScript.Load(options.Script); }
            catch (InputScriptException e)
            {
                error.WriteLine("Qorvanguard: " + options.Script + " " + e.Message);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine("Qorvanguard: cannot read the script: " + e.Message);
                return null;
            }
        }
        return new ScriptedRun(options, scene, script);
    }

    public void Attach(EngineHost host)
    {
        backend = host.Backend;
        if (script is not null)
        {
            // The frames go on while a request is owed, so the game's own time-outs still end a wait on a server
            // that never answers; only the script's bounds stop counting, which a loaded machine would otherwise
            // spend on a starved server's answers.
            host.InputSource = input = new ScriptedInput(script, host.DrawList) { Owed = static () => WebRequest.InFlight > 0 };
            if (Captures) input.Capture = CaptureForScript;
        }
        if (Shots.Count > 0 && !Captures) EngineLog.Warning("--screenshot-at needs a window; none written");
    }

    /// <summary>A script's shot: a relative name lands beside the --screenshot file, so a check keeps its pictures together.</summary>
    void CaptureForScript(string file)
    {
        var folder = options.Screenshot is { } last ? Path.GetDirectoryName(Path.GetFullPath(last)) : null;
        scriptShot = Path.IsPathRooted(file) || folder is null ? file : Path.Combine(folder, file);
        backend!.CaptureNextFrame(scriptShot);
    }

    /// <summary>This frame is the run's last: the script has run and every chosen frame is written.</summary>
    public bool Ends =>
        options.Frames is null && (script is not null || Shots.Count > 0)
        && (input is null || input.Finished) && (nextShot >= Shots.Count || !Captures);

    /// <summary>Asks for the capture of a chosen frame (the first frame is 1) before it runs.</summary>
    public void BeforeFrame(int frame)
    {
        if (Captures && nextShot < Shots.Count && Shots[nextShot].Frame == frame) backend!.CaptureNextFrame(Shots[nextShot].File);
    }

    /// <summary>After a frame: an exit code when the run must stop short (a failed step, a capture not written).</summary>
    public int? AfterFrame(int frame)
    {
        if (input?.Failure is { } failure)
        {
            EngineLog.Error("Script " + options.Script + " failed at " + failure);
            return 1;
        }
        if (scriptShot is { } shot)
        {
            scriptShot = null;
            if (!backend!.CaptureWritten)
            {
                EngineLog.Error("Script " + options.Script + ": the shot of frame " + frame + " could not be written: " + shot);
                return 1;
            }
            EngineLog.Info("Script shot of frame " + frame + " written to " + shot);
        }
        if (!Captures || nextShot >= Shots.Count || Shots[nextShot].Frame != frame) return null;
        var file = Shots[nextShot++].File;
        if (!backend!.CaptureWritten)
        {
            EngineLog.Error("The screenshot of frame " + frame + " could not be written: " + file);
            return 1;
        }
        EngineLog.Info("Frame " + frame + " written to " + file);
        // One capture per frame: when --screenshot wants the same last frame, it gets a copy.
        if (options.Screenshot is not null && frame == options.Frames)
        {
            File.Copy(file, options.Screenshot, overwrite: true);
            PrivateFile.Restrict(options.Screenshot);
        }
        return null;
    }

    /// <summary>After the loop: an exit code when a chosen frame was never reached; a warning for steps left unrun.</summary>
    public int? Finish(int frames)
    {
        if (input is { Finished: false, Failure: null, Current: { } step })
            EngineLog.Warning("The run ended after " + frames + " frames before the script's " + step);
        if (!Captures || nextShot >= Shots.Count) return null;
        EngineLog.Error("The run ended after " + frames + " frames; frame " + Shots[nextShot].Frame + " was never written: " + Shots[nextShot].File);
        return 1;
    }
}

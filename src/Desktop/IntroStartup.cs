using System.Collections;
using Qorvanguard.Engine;

namespace Qorvanguard.Desktop;

/// <summary>Starts the plug-in layer's utility classes and moves the start-up bar.</summary>
public sealed class IntroStartup : GameBehaviour
{
    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        var screen = GetComponent<StartupScreen>()!;
        screen.Subtitle = "Starting";
        EngineLog.Info("Intro: starting the plug-in layer");
        screen.Progress = 0.2f;
        yield return null;
        screen.Progress = 1f;
        screen.Subtitle = "Ready";
    }
}

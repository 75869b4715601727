using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;

namespace Qorvanguard.Desktop;

/// <summary>Shows the plug-in layer's start-up on the start-up screen until the real splash exists.</summary>
public sealed class IntroStartup : GameBehaviour
{
    PluginLayerStartup? startup;
    StartupScreen? screen;

    protected override void Awake()
    {
        screen = GetComponent<StartupScreen>();
        startup = GameObject.AddComponent<PluginLayerStartup>();
    }

    protected override void Update()
    {
        if (startup is null || screen is null) return;
        screen.Progress = startup.Progress;
        screen.Subtitle = startup.Step;
    }
}

using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>A start-up from the "Intro" scene against the stand-in on loopback, stepped on the wall clock.</summary>
public abstract class ScreensBootTest : ShellTest
{
    protected void BootIntro()
    {
        StartCatalogueBackend();
        GameScenes.Register();
        Scenes.Load(GameScenes.Intro);
    }

    /// <summary>
    /// Steps frames until the condition holds; fails naming the app and UI states when five minutes pass. The bound
    /// only catches a start-up that never gets there: a loaded machine may take minutes over one that does.
    /// </summary>
    protected void Step(Func<bool> until, string what, double seconds = 300)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!until())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "timed out waiting for " + what + "; at " + GameManager.State + ", " + UIManager.State + ", " + UIManager.StateMenu);
            Host.Step(1f / 30f);
            Thread.Sleep(1);
        }
    }
}

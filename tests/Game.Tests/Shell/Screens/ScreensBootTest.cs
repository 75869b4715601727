using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>A start-up from the "Intro" scene against the stand-in on loopback, stepped on the wall clock.</summary>
public abstract class ScreensBootTest : ShellTest
{
    // The last warnings and errors, so a start-up that never gets there says what went wrong on its way.
    readonly Queue<string> trouble = new();
    readonly IDisposable troubleSink;

    protected ScreensBootTest()
    {
        troubleSink = EngineLog.AddSink((level, text) =>
        {
            if (level == LogLevel.Info) return;
            lock (trouble)
            {
                if (trouble.Count == 12) trouble.Dequeue();
                trouble.Enqueue(level + ": " + (text.Length > 300 ? text[..300] : text));
            }
        });
    }

    public override void Dispose()
    {
        troubleSink.Dispose();
        base.Dispose();
    }

    protected void BootIntro()
    {
        StartCatalogueBackend();
        GameScenes.Register();
        Scenes.Load(GameScenes.Intro);
    }

    /// <summary>
    /// Steps frames until the condition holds; fails naming the app and UI states and the last warnings once the
    /// start-up has had the processor time to get there many times over (<see cref="Qorvanguard.Tests.Support.Patience"/>): a
    /// loaded machine only makes the wait longer. No frame passes while the stand-in owes an answer, so no time-out of
    /// the game's, on the frames' clock, fires for a machine's slowness.
    /// </summary>
    protected void Step(Func<bool> until, string what, double seconds = 60)
    {
        var patience = new Qorvanguard.Tests.Support.Patience(seconds);
        while (!until())
        {
            if (patience.Spent)
            {
                string log;
                lock (trouble) log = trouble.Count == 0 ? "no warnings" : string.Join("\n", trouble);
                Assert.Fail("timed out waiting for " + what + " (" + patience.Account + "); at " + GameManager.State + ", " + UIManager.State + ", " + UIManager.StateMenu +
                    "; last warnings:\n" + log);
            }
            StepAnswered();
        }
    }
}

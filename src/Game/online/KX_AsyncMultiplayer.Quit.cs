using System.Diagnostics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>The end of the run's server session when the game quits or restarts itself.</summary>
public sealed partial class KX_AsyncMultiplayer
{
    /// <summary>The longest the quit waits, for the answers still owed and the logout's together.</summary>
    public static TimeSpan QuitAnswerWait { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Ends the session this run signed in with through the backend client's logout, so a quit or a restart (whose
    /// next start signs in afresh) leaves none for the server's idle limit to end. The saved login stays. What was
    /// sent before (the quit's own save upload) is answered first, since the server refuses a request whose session
    /// has ended. No frame is left to run, so the waits block, for a short while only.
    /// </summary>
    public void EndServerSession(string at)
    {
        if (NBManager.User is not { } user || !NBManager.HasSession || NBManager.instance is null) return;
        var clock = Stopwatch.StartNew();
        AwaitAnswers(clock);
        EngineLog.Info("Session: ending at " + at + " for " + user.Path);
        user.Logout(at);
        AwaitAnswers(clock);
    }

    static void AwaitAnswers(Stopwatch clock)
    {
        while (WebRequest.InFlight > 0 && clock.Elapsed < QuitAnswerWait)
            WebRequest.WaitForReplies((float)(QuitAnswerWait - clock.Elapsed).TotalSeconds);
    }
}

using System.Diagnostics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>The end of the run's server session when the game quits or restarts itself.</summary>
public sealed partial class KX_AsyncMultiplayer
{
    /// <summary>The longest the end of the session waits for the answers still owed, and then for the logout's.</summary>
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
        AwaitAnswers(Stopwatch.StartNew());
        EngineLog.Info("Session: ending at " + at + " for " + user.Path);
        user.Logout(at);
        // Its own while: an upload that took the first one whole still leaves the logout the time to be answered.
        AwaitAnswers(Stopwatch.StartNew());
    }

    static void AwaitAnswers(Stopwatch clock)
    {
        while (WebRequest.InFlight > 0 && clock.Elapsed < QuitAnswerWait)
            WebRequest.WaitForReplies((float)(QuitAnswerWait - clock.Elapsed).TotalSeconds);
    }
}

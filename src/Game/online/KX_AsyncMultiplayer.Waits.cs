using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The answers the facade waits for at start-up (the first time, a login, a creation): past the online settings'
/// time-out an unanswered one is failed like a server error, so no caller waits for ever.
/// </summary>
public sealed partial class KX_AsyncMultiplayer
{
    internal enum SilentWait { FirstTime, Login, Creation }

    readonly List<(SilentWait Kind, string? Tag, double Deadline)> silentWaits = [];
    double firstTimeDeadline;

    void ExpectAnswer(SilentWait kind, string? tag)
    {
        silentWaits.RemoveAll(w => w.Kind == kind);
        silentWaits.Add((kind, tag, RealTime() + KX_ServerLayer.requestTimeoutSec));
    }

    void ExpectFirstTime(string? tag)
    {
        firstTimeDeadline = RealTime() + KX_ServerLayer.requestTimeoutSec;
        ExpectAnswer(SilentWait.FirstTime, tag);
    }

    /// <summary>An answer with the tag ends the login and creation waits it belongs to.</summary>
    void EndSilentWait(string? tag) => silentWaits.RemoveAll(w => w.Kind != SilentWait.FirstTime && w.Tag == tag);

    void WatchSilentAnswers()
    {
        if (silentWaits.Count == 0) return;
        double t = RealTime();
        for (int i = silentWaits.Count - 1; i >= 0; i--)
        {
            var (kind, tag, deadline) = silentWaits[i];
            if (kind == SilentWait.FirstTime && (bIsTimerInitialized || firstTimeDeadline == 0)) { silentWaits.RemoveAt(i); continue; }
            if (t < deadline) continue;
            silentWaits.RemoveAt(i);
            var timedOut = NBException.ServerError("Server error: no answer", null);
            switch (kind)
            {
                case SilentWait.FirstTime:
                    bRetryOnFailure = false;
                    OnCurrentTimeRequestFailedEvent(timedOut, tag);
                    break;
                case SilentWait.Login: OnLoginFailedEvent(timedOut, tag); break;
                case SilentWait.Creation: OnProfileCreationFailedEvent(timedOut, tag); break;
            }
        }
    }
}

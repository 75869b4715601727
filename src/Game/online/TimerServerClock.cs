using Qorvanguard.Game.Platform.Internet;

namespace Qorvanguard.Game.Online;

/// <summary>The server clock as the plug-in layer's timer keeps it (set from the time service, then run locally).</summary>
public sealed class TimerServerClock : IServerClock
{
    public bool IsKnown => KXTimer.Instance.IsInitialized;

    public DateTime UtcNow => DateTime.UnixEpoch.AddMilliseconds(KXTimer.Instance.CurrentMilliSeconds);
}

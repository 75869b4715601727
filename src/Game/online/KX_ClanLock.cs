namespace Qorvanguard.Game.Online;

/// <summary>
/// The lock a member holds on the clan's shared data, as the backend reported it, counted down on the server clock
/// with the grace the server also gives (so a holder is never overtaken while it still counts itself the holder).
/// </summary>
public sealed class KX_ClanLock
{
    public KX_User? user;
    public long expiryTimeStamp = -1;
    public long timeRemaining = -1;
    public long TimeOffset = 10;
    public string? tag;

    public bool IsExpired => expiryTimeStamp >= 1 && timeRemaining < 1;

    public static KX_ClanLock Create(KX_User? holder, long endTime, long remaining, string? tag)
    {
        var l = new KX_ClanLock { user = holder, expiryTimeStamp = endTime, timeRemaining = remaining, tag = tag };
        l.Update();
        return l;
    }

    /// <summary>One count-down step; the run-out event comes once per lock, at the first step past the end and the grace.</summary>
    public void Update()
    {
        if (expiryTimeStamp < 1 || timeRemaining < 1) return;
        timeRemaining = expiryTimeStamp + TimeOffset - KX_AsyncMultiplayer.TimeInSeconds;
        if (timeRemaining > 0) return;
        timeRemaining = 0;
        KX_AsyncMultiplayer.RaiseClanLockExpired();
    }

    public void Clear()
    {
        user = null;
        expiryTimeStamp = timeRemaining = -1;
    }
}

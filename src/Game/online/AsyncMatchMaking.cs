namespace Qorvanguard.Game.Online;

/// <summary>
/// The versus module of the online layer as far as a match report needs it: it holds the backend session of the
/// current match, opens one against a named opponent and sends the finished one. The search and the history come
/// with the module's full form; until the online layer installs one, <see cref="Instance"/> is empty and a report
/// has no session to go to.
/// </summary>
public class AsyncMatchMaking
{
    public const string TagPvp = "pvpsession";

    public static AsyncMatchMaking? Instance { get; set; }

    /// <summary>The backend session of the current match; set when an opponent is selected or a revenge is reported.</summary>
    public KX_Session? currentSession;

    /// <summary>Asks the facade to open a session against the named user; the answer comes later.</summary>
    public virtual void SelectOpponent(string? userName, string? tag)
    {
        if (string.IsNullOrEmpty(userName) || KX_AsyncMultiplayer.Instance is not { } facade) return;
        facade.SelectOpponent(new KX_User { userName = userName }, null, null, null);
        if (facade.CurrentSession is { } s && s.to_user == userName) currentSession = s;
    }

    /// <summary>Sends the current session; only the versus tag sends anything.</summary>
    public virtual void SendCurrentSession(string? tag)
    {
    }
}

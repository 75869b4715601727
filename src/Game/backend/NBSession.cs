namespace Qorvanguard.Game.Backend;

/// <summary>A session (match) the service keeps for a user; the sessions module fills the rest of it.</summary>
public sealed class NBSession
{
    public readonly string? sess_id;
    public readonly NBUser? user;
    /// <summary>The session object as the profile reply gave it.</summary>
    public Dictionary<string, object?>? raw;

    public NBSession(string? sess_id, NBUser? user)
    {
        this.sess_id = sess_id;
        this.user = user;
    }

    public void update(Dictionary<string, object?> session) => raw = session;
}

namespace Qorvanguard.Game.Online;

/// <summary>The online facade's server clock, as the game reads it.</summary>
public interface IServerClock
{
    /// <summary>Whether a server time has been received.</summary>
    bool IsKnown { get; }

    /// <summary>The server's current time (UTC); meaningful only while <see cref="IsKnown"/>.</summary>
    DateTime UtcNow { get; }
}

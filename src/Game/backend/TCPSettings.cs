namespace Qorvanguard.Game.Backend;

/// <summary>Connection settings every request takes when it has none of its own.</summary>
public sealed class TCPSettings
{
    public int retryCount = 3;
    /// <summary>Seconds one try may take.</summary>
    public int connectTimeout = 13;
}

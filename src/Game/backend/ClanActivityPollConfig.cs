namespace Qorvanguard.Game.Backend;

/// <summary>Settings of the clan activity poll.</summary>
public sealed class ClanActivityPollConfig
{
    /// <summary>Seconds between polls.</summary>
    public int pollInterval = 30;
    public int pollSize = 100;
}

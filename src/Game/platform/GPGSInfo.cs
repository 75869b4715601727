namespace Qorvanguard.Game.Platform;

/// <summary>The games-services ids of the project configuration.</summary>
public sealed class GPGSInfo
{
    public string? ApplicationId;
    public string? IOSClientId;
    public string? WebClientId;
}

namespace Qorvanguard.Game.Online;

/// <summary>The backend user (or player) record that the facade's login and saved-data events carry.</summary>
public sealed class OnlineUser(string userName)
{
    public string userName { get; } = userName;
}

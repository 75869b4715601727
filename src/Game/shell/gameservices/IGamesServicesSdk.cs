namespace Qorvanguard.Game.Shell;

/// <summary>What the game asks of the platform's games-services SDK: sign-in, achievement progress and its screens.</summary>
public interface IGamesServicesSdk
{
    bool IsAuthenticated { get; }
    /// <summary>The service's name and the sprite of its glyph, as the settings screen shows them.</summary>
    string ServiceName { get; }
    string ServiceSprite { get; }
    void EnableDebugLog(bool on);
    /// <summary>Makes the SDK the platform's social service.</summary>
    void Activate();
    void Authenticate(Action<SignInStatus> callback);
    void ManuallyAuthenticate(Action<SignInStatus> callback);
    /// <summary>The social service's sign-in of the local user.</summary>
    void AuthenticateLocalUser(Action<bool> callback);
    void ShowAchievementsUI();
    void ShowLeaderboardUI();
    void ReportProgress(string achievementID, double progress, Action<bool> callback);
}

namespace Qorvanguard.Game.Liveops.Social;

/// <summary>
/// The social login and app-event SDK as the wrapper uses it. Answers arrive later, on the main thread.
/// </summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }
    /// <summary>The current access token, or null when there is none.</summary>
    SocialAccessToken? CurrentAccessToken { get; }
    /// <summary>Whether a social account is there to log in with; the desktop has none unless one is configured.</summary>
    bool HasAccount => true;
    void Init(Action onInitComplete, Action<bool> onHideGame);
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback);
    void LogOut();
    /// <summary>A GET graph request; the result's raw text is the reply.</summary>
    void GraphGet(string query, Action<SocialResult> callback);
    void ActivateApp();
    void LogAppEvent(string eventName, float? valueToSum, IReadOnlyDictionary<string, object> parameters);
    void GetAppLink(Action<SocialResult> callback);
}

using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Platform.Preferences;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The game's one entry to the games service. The app signs in automatically on the first launch only: the
/// preference "GOOGLE_FIRSTLAUNCH_KEY" turns the automatic attempt off (1) until a sign-in succeeds (0 again).
/// Achievement progress goes through it, capped at 100 %; no leaderboard score is sent.
/// </summary>
public sealed class QORGameServices
{
    public enum AuthState { None = 0, Authenticated = 1, FailedToAuthenticate = 2 }

    public const string m_FirstLaunchKey = "GOOGLE_FIRSTLAUNCH_KEY";

    static QORGameServices? instance;
    public static QORGameServices Instance => instance ??= new QORGameServices();

    /// <summary>The platform's games-services SDK; the desktop stand-in unless a test or a port sets another.</summary>
    public static IGamesServicesSdk Sdk { get; set; } = new DesktopGamesServicesSdk();

    /// <summary>Whether a network is there for the automatic attempt.</summary>
    public static Func<bool> NetworkAvailable { get; set; } = GameManager.IsNetworkConnected;

    public static event Action<bool>? OnAuthenticated;

    public bool m_FirstLaunch = true;
    public readonly GoogleServices m_gooleServicer;

    QORGameServices()
    {
        m_gooleServicer = new GoogleServices(Sdk);
        OnAuthenticated += OnServiceAuthenticated;
    }

    ~QORGameServices() => OnAuthenticated -= OnServiceAuthenticated;

    internal static void RaiseAuthenticated(bool state) => OnAuthenticated?.Invoke(state);

    public void Authenticate()
    {
        if (!NetworkAvailable()) return;
        if (App.IsDebugBuild) EngineLog.Warning("chk for Google services");
        int value = KXPlayerPref.GetInt(m_FirstLaunchKey, 0);
        m_FirstLaunch = value < 1;
        if (value >= 1) return;
        if (!m_gooleServicer.mAuthenticating) m_gooleServicer.Authenticate();
        KXPlayerPref.SetInt(m_FirstLaunchKey, 1);
    }

    public bool IsUserLoggedIn() => m_gooleServicer.Authenticated;

    public void GoogleSignIn()
    {
        if (!m_gooleServicer.mAuthenticating) m_gooleServicer.Authenticate();
        else if (!m_gooleServicer.Authenticated) m_gooleServicer.OnSignIn();
    }

    /// <summary>Progress above 99 % counts as done.</summary>
    public static double ProgressSent(double progress) => progress > 99 ? 100 : progress;

    public void ReportProgress(string achievementID, double progress)
    {
        if (IsUserLoggedIn()) m_gooleServicer.ReportProgress(achievementID, ProgressSent(progress));
    }

    public void ShowAchievements()
    {
        EngineLog.Warning("ShowAchievements=" + (IsUserLoggedIn() ? "True" : "False"));
        m_gooleServicer.IsShowAchievements = true;
        if (IsUserLoggedIn())
        {
            EngineLog.Warning("ShowAchievements1");
            m_gooleServicer.ShowAchievementsUI();
        }
        else GoogleSignIn();
    }

    public void ShowLeaderBoard()
    {
        m_gooleServicer.IsShowAchievements = true;
        if (IsUserLoggedIn()) m_gooleServicer.ShowLeaderboardUI();
        else GoogleSignIn();
    }

    public void PostLeaderBoard(int score) => m_gooleServicer.LeaderBoardScore = score;

    public void SignOut()
    {
        if (IsUserLoggedIn()) m_gooleServicer.IsShowAchievements = false;
    }

    void OnServiceAuthenticated(bool success) => KXA.OnStoreConnect(KXA.eGameServices.GooglePlayServices, success);

    internal static void ResetForTests()
    {
        if (instance is not null) OnAuthenticated -= instance.OnServiceAuthenticated;
        instance = null;
        Sdk = new DesktopGamesServicesSdk();
        NetworkAvailable = GameManager.IsNetworkConnected;
        GoogleServices.iRetrycount = 0;
        OnAuthenticated = null;
    }
}

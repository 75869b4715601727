using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Platform.Preferences;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The games-service sign-in: automatic on the first launch only (the preference "GOOGLE_FIRSTLAUNCH_KEY" turns it
/// off until a sign-in succeeds), one retry per run on an internal error. The desktop has no games service: its
/// stand-in answers every attempt with a failure.
/// </summary>
public sealed class QORGameServices
{
    public const string m_FirstLaunchKey = "GOOGLE_FIRSTLAUNCH_KEY";

    static QORGameServices? instance;
    public static QORGameServices Instance => instance ??= new QORGameServices();

    /// <summary>The games-service SDK's sign-in: (callback with success). Fails on the desktop.</summary>
    public static Action<Action<bool>> SignIn { get; set; } = done => done(false);

    public bool m_FirstLaunch = true;
    bool mAuthenticating, authenticated;

    public static event Action<bool>? OnAuthenticated;

    public bool IsUserLoggedIn() => authenticated;

    public void Authenticate()
    {
        if (!GameManager.IsNetworkConnected()) return;
        int value = KXPlayerPref.GetInt(m_FirstLaunchKey, 0);
        m_FirstLaunch = value < 1;
        if (value >= 1) return;
        if (!mAuthenticating) StartSignIn();
        KXPlayerPref.SetInt(m_FirstLaunchKey, 1);
    }

    public void GoogleSignIn()
    {
        if (!mAuthenticating || !authenticated) StartSignIn();
    }

    public static double ProgressSent(double progress) => progress > 99 ? 100 : progress;

    void StartSignIn()
    {
        mAuthenticating = true;
        SignIn(ok =>
        {
            authenticated = ok;
            if (ok) KXPlayerPref.SetInt(m_FirstLaunchKey, 0);
            else EngineLog.Info("Games service: sign-in failed");
            KXA.OnStoreConnect(KXA.eGameServices.GooglePlayServices, ok);
            OnAuthenticated?.Invoke(ok);
        });
    }

    internal static void ResetForTests()
    {
        instance = null;
        SignIn = done => done(false);
        OnAuthenticated = null;
    }
}

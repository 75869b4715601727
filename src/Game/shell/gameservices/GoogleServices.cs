/*
 * Runs sign-in through an injected SDK whose answers arrive by callback. Authenticate issues two
 * separate requests: the service's own, answered in ProcessAuthentication, and the local user's,
 * answered in SignInCallback. Only the second reaches OnAuthenticat listeners; the first just
 * decides on a retry. The screen calls check the SDK's live sign-in state, not a stored result.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Preferences;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The games-services SDK's side of the sign-in: the automatic authentication with one manual retry per run on an
/// internal error, the social sign-in of the local user, achievement progress and the service's screens.
/// </summary>
public sealed class GoogleServices
{
    public bool mAuthenticating;
    public bool IsShowAchievements;
    public int LeaderBoardScore;
    public string UserID = "", UserName = "";
    public event Action<bool>? OnAuthenticat;

    /// <summary>Manual authentications started in this run.</summary>
    public static int iRetrycount;

    readonly IGamesServicesSdk sdk;

    public GoogleServices(IGamesServicesSdk sdk) => this.sdk = sdk;

    public bool Authenticated => sdk.IsAuthenticated;

    /// <summary>
    /// The order of the two requests matters to the desktop SDK, which deals out its scripted
    /// outcomes one per request, in turn.
    /// </summary>
    public void Authenticate()
    {
        EngineLog.Warning(":::::: Authenticate");
        sdk.EnableDebugLog(true);
        sdk.Authenticate(ProcessAuthentication);
        sdk.Activate();
        mAuthenticating = true;
        OnSignIn();
    }

    public void OnSignIn()
    {
        EngineLog.Warning("Orvel :::::: SIGNIn");
        sdk.Activate();
        sdk.AuthenticateLocalUser(SignInCallback);
        // Reports the state at the moment of asking. With an SDK that answers on a later frame,
        // this request's outcome isn't in it yet and comes through OnAuthenticat.
        QORGameServices.RaiseAuthenticated(Authenticated);
    }

    void SignInCallback(bool success)
    {
        if (success)
        {
            if (IsShowAchievements) sdk.ShowAchievementsUI();
            // Written on success only, so a failed login leaves the stored value as it was.
            KXPlayerPref.SetInt(QORGameServices.m_FirstLaunchKey, 0);
            EngineLog.Warning("Orvel  Login successful!");
        }
        else EngineLog.Warning("Orvel  Login failed!");
        OnAuthenticat?.Invoke(success);
    }

    void ProcessAuthentication(SignInStatus status)
    {
        // The count is static, so it spans instances. A first InternalError asks manually and
        // raises it to 1; a second one falls through to the log line.
        if (status == SignInStatus.InternalError && iRetrycount == 0)
        {
            sdk.ManuallyAuthenticate(ProcessAuthentication);
            if (App.IsDebugBuild) EngineLog.Info("GoogleServices >> ManuallyAuthenticate");
            iRetrycount++;
        }
        else if (App.IsDebugBuild) EngineLog.Info("GoogleServices >> " + status + ", continuing");
    }

    public void ShowAchievementsUI()
    {
        if (Authenticated) sdk.ShowAchievementsUI();
        else EngineLog.Info("********* NOT LOGING*********");
    }

    public void ShowLeaderboardUI()
    {
        if (Authenticated) sdk.ShowLeaderboardUI();
        else EngineLog.Info("********* NOT LOGING*********");
    }

    /// <summary>
    /// Not gated on sign-in here: the SDK decides, and its answer only picks the log text.
    /// </summary>
    public void ReportProgress(string achievementID, double progress) =>
        sdk.ReportProgress(achievementID, progress, ok => EngineLog.Info(ok ? " Achievement successfulled updated" : " Achievement failed to update"));

    public void PostToLeaderboard() { }
    public void SignOut() { }
    public void ShowILeaderBoard() { }
    public void LoadUsersAndDisplay() { }
}

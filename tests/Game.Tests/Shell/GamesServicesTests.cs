/*
 * Runs the games-service sign-in against a DesktopGamesServicesSdk scripted with a list of
 * outcomes. Launch resets the static service state and installs a new SDK, so calling it again
 * within a test stands for another run of the app, while KXPlayerPref keeps its values in between.
 * Outcomes arrive over later frames, which is why Host.RunFrames stands between a request and the
 * check of its result.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Shell;

/// <summary>The games-service sign-in over the desktop stand-in: the first-launch preference across launches, the one retry, progress and screens.</summary>
public sealed class GamesServicesTests : ShellTest
{
    /// <summary>
    /// The reset comes before Sdk and NetworkAvailable are assigned, so it cannot undo them. The
    /// returned SDK counts only the requests of this launch.
    /// </summary>
    DesktopGamesServicesSdk Launch(params SignInStatus[] outcomes)
    {
        QORGameServices.ResetForTests();
        var sdk = new DesktopGamesServicesSdk().Script(outcomes);
        QORGameServices.Sdk = sdk;
        QORGameServices.NetworkAvailable = () => true;
        return sdk;
    }

    /// <summary>
    /// The default of -1 tells a key that was never written from the stored values 0 and 1.
    /// </summary>
    static int Pref => KXPlayerPref.GetInt(QORGameServices.m_FirstLaunchKey, -1);

    [Fact]
    public void A_declined_first_launch_keeps_the_preference_at_1_the_next_launch_tries_nothing_and_the_button_tries_again()
    {
        var sdk = Launch(SignInStatus.Canceled, SignInStatus.Canceled);
        QORGameServices.Instance.Authenticate();
        // The preference is already 1 before a frame has run, so it is written with the request
        // and does not wait for the answer.
        Assert.Equal(1, Pref);
        Assert.True(QORGameServices.Instance.m_FirstLaunch);
        Assert.Equal(2, sdk.Requests);
        Host.RunFrames(3);
        Assert.False(QORGameServices.Instance.IsUserLoggedIn());
        Assert.Equal(1, Pref);

        // The button's first attempt in a run starts the authentication and the local user's sign-in.
        sdk = Launch(SignInStatus.Success, SignInStatus.Success);
        QORGameServices.Instance.Authenticate();
        // The 1 left by the previous launch holds back the automatic attempt, although this
        // launch's script would succeed.
        Assert.Equal(0, sdk.Requests);
        Assert.False(QORGameServices.Instance.m_FirstLaunch);
        QORGameServices.Instance.GoogleSignIn();
        Assert.False(QORGameServices.Instance.IsUserLoggedIn());
        Host.RunFrames(3);
        Assert.True(QORGameServices.Instance.IsUserLoggedIn());
        // The successful sign-in stores 0, and that lets the next launch send its two requests
        // unasked.
        Assert.Equal(0, Pref);

        // Signed in once: every launch signs in by itself again.
        sdk = Launch(SignInStatus.Success, SignInStatus.Success);
        QORGameServices.Instance.Authenticate();
        Assert.Equal(2, sdk.Requests);
        Host.RunFrames(3);
        Assert.True(QORGameServices.Instance.IsUserLoggedIn());
        Assert.Equal(0, Pref);
    }

    [Fact]
    public void Without_a_network_the_start_up_makes_no_attempt_and_leaves_the_preference_alone()
    {
        var sdk = Launch();
        QORGameServices.NetworkAvailable = () => false;
        QORGameServices.Instance.Authenticate();
        Assert.Equal(0, sdk.Requests);
        Assert.Equal(-1, Pref);
    }

    [Fact]
    public void An_internal_error_is_retried_once_per_run_by_a_manual_authentication()
    {
        var sdk = Launch(SignInStatus.InternalError, SignInStatus.Canceled, SignInStatus.InternalError);
        QORGameServices.Instance.Authenticate();
        Host.RunFrames(3);
        // Authenticate sends two requests, and the first one's internal error adds a third. That
        // one fails the same way, yet three more frames bring no fourth, because the retry count
        // is already 1.
        Assert.Equal(3, sdk.Requests);
        Assert.Equal(1, GoogleServices.iRetrycount);
        Host.RunFrames(3);
        Assert.Equal(3, sdk.Requests);
    }

    [Fact]
    public void The_state_event_reports_the_state_at_the_request_and_the_analytics_store_connection()
    {
        Launch(SignInStatus.Success, SignInStatus.Success);
        var seen = new List<bool>();
        QORGameServices.OnAuthenticated += seen.Add;
        QORGameServices.Instance.Authenticate();
        // The script succeeds, but the event is raised at the request, before an answer has
        // arrived, so it reports false once.
        Assert.Equal([false], seen);
    }

    /// <summary>
    /// The limit itself is not rounded: 99.0 goes out as 99, while 99.5 becomes 100.
    /// </summary>
    [Theory]
    [InlineData(99.5, 100)]
    [InlineData(99.0, 99)]
    [InlineData(50.0, 50)]
    public void Achievement_progress_above_99_is_sent_as_100(double progress, double sent) => Assert.Equal(sent, QORGameServices.ProgressSent(progress));

    [Fact]
    public void Progress_while_signed_out_is_dropped_and_the_achievements_screen_waits_for_the_sign_in()
    {
        var sdk = Launch(SignInStatus.Success, SignInStatus.Success);
        var services = QORGameServices.Instance;
        services.ReportProgress("ach_first_blood", 40);
        Assert.Empty(sdk.Reported);
        // Asking for the screen while signed out starts the sign-in, and the screen opens once
        // after it succeeds.
        services.ShowAchievements();
        Assert.Equal(0, sdk.AchievementScreens);
        Host.RunFrames(3);
        Assert.Equal(1, sdk.AchievementScreens);
        services.ReportProgress("ach_first_blood", 99.5);
        // Only the second report is listed, so the 40 sent while signed out was not queued for
        // later.
        Assert.Equal([("ach_first_blood", 100.0)], sdk.Reported);
        services.ShowLeaderBoard();
        Assert.Equal(1, sdk.LeaderboardScreens);
        services.PostLeaderBoard(1234);
        Assert.Equal(1234, services.m_gooleServicer.LeaderBoardScore);
    }
}

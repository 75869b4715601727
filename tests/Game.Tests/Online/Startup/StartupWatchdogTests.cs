using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;
using Stage = Qorvanguard.Game.Online.StartupWatchdog.Stage;

namespace Qorvanguard.Game.Tests.Online.Startup;

/// <summary>The start-up's retries and what happens when the service stays out of reach.</summary>
[Trait("Category", "OnlineStartup")]
public sealed class StartupWatchdogTests : OnlineStartupTest
{
    readonly List<bool> completions = [];
    readonly List<string> asked = [];
    int accountCompletions;
    Action? retry;

    public StartupWatchdogTests()
    {
        AsyncLoginHandler.Complete = completions.Add;
        AsyncLoginHandler.LocalSaveLoaded = () => true;
        // The account's start-up goes on past its saved data to the inventory road.
        AsyncSaveData.RequestCatalogue = () => accountCompletions++;
        AsyncSaveData.RequestUserInventory = () => accountCompletions++;
        StartupLogin.AskRetryOrQuit = (r, _) => { asked.Add(KX_AsyncMultiplayer.UserName ?? ""); retry = r; };
        StartupWatchdog.RetryDelaySec = 0.05f;
    }

    [Fact]
    public void Failures_are_retried_after_growing_pauses_and_given_up_once_after_the_last_try()
    {
        double now = 0;
        var retried = new List<(Stage, double)>();
        var gaveUp = new List<Stage>();
        var dog = new StartupWatchdog(s => retried.Add((s, now)), gaveUp.Add, () => now);
        dog.Report(Stage.Time, false);
        now = 0.04; dog.Step();
        Assert.Empty(retried);
        now = 0.06; dog.Step();
        Assert.Equal([(Stage.Time, 0.06)], retried);
        // The second pause is twice the first.
        dog.Report(Stage.Time, false);
        now = 0.15; dog.Step();
        Assert.Single(retried);
        now = 0.17; dog.Step();
        Assert.Equal(2, retried.Count);
        dog.Report(Stage.Time, false);
        now = 10; dog.Step();
        Assert.Equal([Stage.Time], gaveUp);
        Assert.Equal(2, retried.Count);

        // A success clears the step's count; the player's Retry starts the step over at once.
        dog.Report(Stage.Login, false);
        dog.Report(Stage.Login, true);
        Assert.Equal(0, dog.Failures(Stage.Login));
        Assert.False(dog.IsRetryPending);
        dog.TryAgain(Stage.Time);
        Assert.Equal((Stage.Time, 10.0), retried[^1]);
        Assert.Equal(0, dog.Failures(Stage.Time));
    }

    [Theory]
    [InlineData("E_NO_PROFILE", 0)]
    [InlineData("E_SERVER_ERROR", 1)]
    [InlineData("E_NO_TIME", 1)]
    public void A_missing_profile_is_an_answer_other_login_failures_count(string message, int counted)
    {
        var dog = new StartupWatchdog(_ => { }, _ => { }, () => 0);
        dog.Subscribe();
        AsyncGameManager.RaiseModuleCallBack(AsyncGameManager.AsyncCallType.LoginHandler, false, [-1, message, null]);
        dog.Unsubscribe();
        Assert.Equal(counted, dog.Failures(Stage.Login));
    }

    /// <summary>
    /// Steps frames with the facade's waits on a scripted clock: while no request is on the wire a frame moves it a
    /// second on, so an answer that never comes times out in frames instead of the test's real time.
    /// </summary>
    void RunOnScriptedClock(Func<bool> condition, string what)
    {
        double now = 0;
        KX_AsyncMultiplayer.RealTime = () => now;
        for (int frame = 0; !condition(); frame++)
        {
            Assert.True(frame < 3000, "timed out waiting for " + what);
            if (WebRequest.InFlight == 0) now += 1;
            Host.Step(1f / 30f);
            WebRequest.WaitForReplies(1f);
        }
    }

    [Fact]
    public async Task A_stopped_stand_in_keeps_the_local_profile_after_the_retries()
    {
        await Server.StopAsync();
        GameManager.IsLocalProfile = true;
        var hub = new List<string>();
        AsyncGameManager.AsyncModuleCallBackEvent += (t, ok, _) => hub.Add(t + " " + ok);
        Start();
        RunOnScriptedClock(() => completions.Count > 0, "the offline completion");
        Assert.Equal([false], completions);
        Assert.Equal(StartupWatchdog.MaxTries, hub.Count(h => h == "AsyncInitilizer False"));
        Assert.Empty(asked);
    }

    [Fact]
    public async Task A_retry_while_the_network_looks_down_counts_as_a_failed_try_and_the_start_up_goes_on()
    {
        await Server.StopAsync();
        GameManager.IsLocalProfile = true;
        var hub = new List<string>();
        using var log = EngineLog.Capture();
        // The first try goes out and fails; from then on the network looks down, so the request check would refuse
        // every retry without an answer (a loaded machine's connectivity probe fails before the first retry is due).
        AsyncGameManager.AsyncModuleCallBackEvent += (t, ok, _) =>
        {
            hub.Add(t + " " + ok);
            KX_AsyncMultiplayer.NetworkProbe = () => false;
        };
        Start();
        RunOnScriptedClock(() => completions.Count > 0, "the offline completion");
        Assert.Equal([false], completions);
        Assert.Equal(StartupWatchdog.MaxTries, log.Lines.Count(l => l.Text.Contains("Start-up: the server time failed", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_saved_login_is_never_played_offline_it_gets_Retry_and_Quit()
    {
        await Seed("kept_one", null);
        SaveLogin("kept_one");
        await Server.StopAsync();
        Start();
        RunOnScriptedClock(() => asked.Count > 0, "the Retry and Quit question");
        Assert.Equal(["kept_one"], asked);
        Assert.Empty(completions);
        Assert.Equal(0, accountCompletions);

        // Retry once the service is back: the saved login signs in and the start-up completes on the account.
        await Server.StartAsync(Server.Port);
        retry!();
        RunOnScriptedClock(() => accountCompletions > 0, "the sign-in after Retry");
        Assert.Equal("kept_one", KX_AsyncMultiplayer.UserName);
        Assert.Empty(completions);
    }

    [Fact]
    public void Without_a_service_the_local_profile_is_played_and_a_saved_login_gets_Retry_and_Quit()
    {
        StartupLogin.HasService = () => false;
        StartupLogin.Run();
        Assert.Equal([true], completions);
        Assert.Null(AsyncGameManager.GetInstance);

        completions.Clear();
        SaveLogin("kept_two");
        StartupLogin.Run();
        Assert.Empty(completions);
        Assert.Equal(["kept_two"], asked);
    }
}

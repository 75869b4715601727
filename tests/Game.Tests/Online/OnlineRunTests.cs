/*
 * Plays two starts of the same device in one test, with real requests to a local server, and
 * checks what the game hears. Start opens an OnlineDeviceRun and attaches handlers that turn each
 * answer into a line in events; Init then sets off the chain from first time to login, saved data
 * and follow-up writes. Answers arrive while the host is stepped, so every wait goes through
 * run.Until with Seen as its condition. The account name and the data folder carry over from the
 * first run to the second, which is why the two runs share one test.
 */
using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform;
using Login = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Login_Type;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>
/// Headless runs of the facade against the stand-in on 127.0.0.1, one data folder shared by the runs: the first
/// creates a device account, the next logs in from the saved login, and a stand-in that stops mid-run is reported.
/// </summary>
[Trait("Category", "OnlineFacade")]
public sealed class OnlineRunTests : IDisposable
{
    readonly string dataRoot = Path.Combine(Path.GetTempPath(), "qv-online-" + Guid.NewGuid().ToString("N"));
    readonly List<string> events = [];

    async Task<OnlineDeviceRun> Start()
    {
        var run = await OnlineDeviceRun.Start(dataRoot, Path.Combine(dataRoot, "backend", "nimbrel.db"), "device-7f3a");
        // The handlers are attached after OnlineDeviceRun.Start has reset the statics. The second
        // run compares the whole event list, so a handler left over from the first run would show
        // up as a doubled line.
        KX_AsyncMultiplayer.OnAsyncSuccessEvent += (_, _) => OnlineDeviceRun.LoginOrCreate();
        KX_AsyncMultiplayer.OnCreateLoginSuccessEvent += (_, t) => events.Add("created " + t);
        KX_AsyncMultiplayer.OnLoginSuccessEvent += (p, t) => events.Add("login " + p.userName + " " + t);
        KX_AsyncMultiplayer.OnLoginFailureEvent += (c, s, t) => events.Add("login failed " + c + " " + s);
        KX_AsyncMultiplayer.OnGetUserSavedDataFailureEvent += (c, s, t) => events.Add("saved data " + s);
        KX_AsyncMultiplayer.OnGetUserSavedDataSuccessEvent += (_, m, _, _) => events.Add("saved data " + m?.Count);
        KX_AsyncMultiplayer.OnServerErrorEvent += (c, m, t) => events.Add("server error " + c + " " + t);
        KX_AsyncMultiplayer.OnUpdateProfileScoresSuccessEvent += (_, t) => events.Add("scores " + t);
        KX_AsyncMultiplayer.OnCreditWalletSuccessEvent += (_, t) => events.Add("credit " + t);
        return run;
    }

    /// <summary>
    /// Matches on a prefix because the lines end in data that varies, such as a tag, a count or a
    /// message.
    /// </summary>
    bool Seen(string prefix) => events.Any(e => e.StartsWith(prefix, StringComparison.Ordinal));

    [Fact]
    public async Task A_device_account_is_made_once_then_the_saved_login_is_used_and_a_lost_server_is_reported()
    {
        string user;
        await using (var run = await Start())
        {
            KX_AsyncMultiplayer.Init();
            run.Until(() => Seen("saved data") && Seen("scores") && Seen("credit"), "the new account's login, saved data, scores and wallet");
            var player = KX_AsyncMultiplayer.Instance!.CurrentPlayer!;
            // Kept outside the using block so that the second run can prove it logged in to this
            // same account.
            user = player.userName!;
            Assert.Equal(36, user.Length);
            Assert.Contains("created create", events);
            Assert.Contains("login " + user + " create", events);
            Assert.Contains("saved data E_STORAGE_NO_STATE", events);
            Assert.True(KX_AsyncMultiplayer.IsInitialized);
            Assert.True(KX_AsyncMultiplayer.IsNewProfile);
            Assert.Equal(user, KX_AsyncMultiplayer.UserName);
            Assert.Equal(Login.UserName, KX_AsyncMultiplayer.LoginType);
            Assert.Equal(["KX_currency", "currency_1", "currency_2", "currency_3", "currency_4"], player.wallet!.currencies!.Keys.Order(StringComparer.Ordinal));
            Assert.All(player.wallet.currencies.Values, v => Assert.Equal(0f, v));
            Assert.Equal(16, player.profileScores!.scores.Count);
            Assert.Equal(0, player.profileScores.rank);
            Assert.True(OnlineServices.ServerClock!.IsKnown);
            // Duration drops the sign, so the server clock may be up to five seconds ahead or
            // behind.
            Assert.InRange((OnlineServices.ServerClock.UtcNow - DateTime.UtcNow).Duration().TotalSeconds, 0, 5);
            // The login told the profile this device's facts.
            run.Until(() => !KX_AsyncMultiplayer.IsBusy, "the device attributes");
            Assert.Equal("1.0.0", KX_AsyncMultiplayer.Instance.CurrentPlayerUser!.attribs["kx_version"]);
            Assert.Equal("Default", KX_AsyncMultiplayer.Instance.CurrentPlayerUser.attribs["display_name"]);
        }

        // Emptied so that the exact comparison below covers the second run alone.
        events.Clear();
        await using (var run = await Start())
        {
            KX_AsyncMultiplayer.Init();
            run.Until(() => Seen("saved data"), "the saved login's login");
            Assert.Equal(["login " + user + " login", "saved data E_STORAGE_NO_STATE"], events);
            Assert.False(KX_AsyncMultiplayer.IsNewProfile);
            var paths = run.Server.Requests.Entries.Select(r => r.Path).ToList();
            Assert.Contains(paths, p => p.EndsWith("/login", StringComparison.Ordinal));
            // No search and no account creation may appear among the requests: the saved login is
            // enough.
            Assert.DoesNotContain(paths, p => p.EndsWith("/search", StringComparison.Ordinal) || p.EndsWith("/new", StringComparison.Ordinal));

            // The stand-in goes away mid-run: the next request ends in the server error, and the game goes on.
            await run.Server.StopAsync();
            // One retry and a two-second connect timeout let the failure arrive within the 20
            // seconds that Until waits by default.
            NBManager.instance!.connectionSettings.retryCount = 1;
            NBManager.instance.connectionSettings.connectTimeout = 2;
            var facade = KX_AsyncMultiplayer.Instance!;
            Assert.True(facade.UpdateProfileScores(user, new() { ["x1"] = "+1" }, null, "after"));
            run.Until(() => Seen("server error"), "the server error");
            Assert.Contains("server error -20 after", events);
            var clock = KX_AsyncMultiplayer.TimeInSeconds;
            var wait = System.Diagnostics.Stopwatch.StartNew();
            // Steps for 1.2 seconds of real time, a little more than the one second the game clock
            // must have gained without a server.
            while (wait.Elapsed.TotalSeconds < 1.2) { run.Host.Step(1f / 30f); Thread.Sleep(5); }
            Assert.True(KX_AsyncMultiplayer.TimeInSeconds >= clock + 1);
            Assert.Same(facade, KX_AsyncMultiplayer.Instance);
            Assert.True(KX_AsyncMultiplayer.IsInitialized);
        }
    }

    public void Dispose()
    {
        // A file that is still held leaves the folder behind in the temp directory instead of
        // failing the test.
        try { Directory.Delete(dataRoot, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

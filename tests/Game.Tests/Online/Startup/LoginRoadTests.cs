using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Social;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Online.Startup;

/// <summary>The login roads of the start-up on the stand-in, driven through the online start-up manager.</summary>
[Trait("Category", "OnlineStartup")]
public sealed class LoginRoadTests : OnlineStartupTest
{
    const string Device = "device-road-1";
    /// <summary>
    /// True stands for a new local profile and false for one read from its save. A login to a
    /// server account adds nothing, so an empty list shows that no local profile was chosen.
    /// </summary>
    readonly List<bool> completions = [];
    readonly List<string> roads = [];
    /// <summary>
    /// Read through a lambda at each question, so a test can hold the login back and release it in
    /// the middle of a run.
    /// </summary>
    bool saveLoaded = true;

    /// <summary>
    /// Fixed answers keep the device's identity the same on whatever machine runs the tests.
    /// </summary>
    sealed class FakeDevice : DeviceInformation
    {
        public override string? GetDeviceUniqueIdentifier() => Device;
        public override string? GetVendorId() => Device;
        public override string? GetDeviceModel() => "headless";
        public override string? GetBuildVersion() => "1";
        public override string? GetAdvertiserId() => "none";
        public override string? GetBundleIdentifier() => "qorvanguard";
    }

    public LoginRoadTests()
    {
        DeviceInfoManager.Initialize(new FakeDevice());
        AsyncLoginHandler.Complete = completions.Add;
        AsyncLoginHandler.LocalSaveLoaded = () => saveLoaded;
        AsyncMessageManager.ShowUserChoiceSelectionEvent += l => roads.Add("choice " + l?.userName);
        AsyncGameManager.AsyncModuleCallBackEvent += (t, ok, p) => roads.Add(t + " " + ok);
    }

    [Fact]
    public void An_empty_backend_starts_a_new_local_profile()
    {
        Start();
        RunUntilReal(() => completions.Count > 0, 15, "the start-up's completion");
        Assert.Equal([true], completions);
        Assert.True(GameManager.IsLocalProfile);
        // The search request shows that the backend was asked for this device's profiles before a
        // new one was started.
        Assert.Contains(Server.Requests.Entries, e => e.Path.EndsWith("/profile/search", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_profile_of_this_device_is_offered_and_Continue_logs_into_it()
    {
        // The account is bound to the id the facade itself reports, since that is what the device
        // search has to match, not to the constant above.
        await Seed("found_one", KX_AsyncMultiplayer.DeviceID);
        var manager = Start();
        RunUntilReal(() => roads.Contains("choice found_one"), 15, "the profile choice");
        // An offered profile leaves the start-up waiting for the player; the Login call below
        // takes the place of the tap on Continue.
        Assert.Empty(completions);
        manager.asyncLoginhandler!.Login(manager.asyncLoginhandler.ValidLoginDetails![0]);
        RunUntilReal(() => roads.Contains("LoginHandler True"), 15, "the login");
        Assert.Equal("found_one", manager.UserName);
        Assert.Equal("found_one", KX_AsyncMultiplayer.UserName);
        Assert.Empty(completions);
    }

    [Fact]
    public async Task Logging_into_one_profile_of_this_device_asks_to_detach_the_device_from_the_other_it_found()
    {
        // The account ids are kept by name because the attributes are read from the database by id
        // further down.
        var accounts = new Dictionary<string, long>
        {
            ["found_a"] = await Seed("found_a", KX_AsyncMultiplayer.DeviceID),
            ["found_b"] = await Seed("found_b", KX_AsyncMultiplayer.DeviceID),
        };
        var manager = Start();
        RunUntilReal(() => roads.Any(r => r.StartsWith("choice ", StringComparison.Ordinal)), 15, "the profile choice");
        var handler = manager.asyncLoginhandler!;
        Assert.Equal(2, handler.ValidLoginDetails!.Count);
        // The order in which the search returns the two profiles is not assumed: the last one is
        // chosen, and the other is found by elimination.
        var chosen = handler.ValidLoginDetails[^1].userName!;
        var other = accounts.Keys.Single(k => k != chosen);
        handler.Login(handler.ValidLoginDetails[^1]);
        RunUntilReal(() => roads.Contains("LoginHandler True"), 15, "the login");
        // The hub hears of the login before the follow-up requests are done, and the detaching is
        // one of those, so the checks wait until the facade is idle.
        RunUntilAnswered(() => !KX_AsyncMultiplayer.IsBusy, 15, "the login's follow-ups");

        // The other profile, bound to this device's key, leaves the device: its id is blank and the old one kept, so a
        // later device search of this install finds only the chosen one.
        Assert.Contains(Server.Requests.Entries, e => e.Method == "POST" && e.Path.EndsWith("/profile/username/" + other, StringComparison.Ordinal));
        string? Attribute(string user, string name) => Server.Nimbrel.Database.RunAsync(tx =>
            Qorvanguard.StandIn.Nimbrel.Accounts.Attributes(tx, accounts[user]).FirstOrDefault(a => a.Key == name).Value as string).GetAwaiter().GetResult();
        Assert.Equal(KX_AsyncMultiplayer.DeviceID, Attribute(chosen, "device_id"));
        Assert.Equal("", Attribute(other, "device_id"));
        Assert.Equal(KX_AsyncMultiplayer.DeviceID, Attribute(other, "old_device_id"));
    }

    [Fact]
    public async Task A_saved_login_logs_in_and_never_falls_back_to_a_new_profile()
    {
        // No device is bound to this account, so the saved name is what leads to it; the missing
        // search request below confirms that the device was not used to find it.
        await Seed("saved_one", null);
        SaveLogin("saved_one");
        Start();
        RunUntilReal(() => roads.Contains("LoginHandler True"), 15, "the saved login");
        Assert.Empty(completions);
        Assert.DoesNotContain(Server.Requests.Entries, e => e.Path.EndsWith("/profile/search", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_login_waits_until_the_inventory_listeners_are_there()
    {
        await Seed("gated_one", null);
        SaveLogin("gated_one");
        var manager = Start();
        RunUntilReal(() => AsyncQORUserInventory.Instance != null, 15, "the start-up's modules");
        Assert.True(manager.ListenersReady);
        // The listeners are taken away before the first server time arrives, which is the moment
        // the login would otherwise go ahead.
        AsyncQORUserInventory.Instance!.UnSubscribeListener();
        // IsWaitingForLocalSave covers this wait too: saveLoaded is true throughout this test, so
        // it is the missing listeners that hold the login back.
        RunUntilReal(() => manager.asyncLoginhandler!.IsWaitingForLocalSave, 15, "the first server time");
        Assert.DoesNotContain(Server.Requests.Entries, e => e.Path.EndsWith("/login", StringComparison.Ordinal));
        AsyncQORUserInventory.Instance.SubscribeListener();
        RunUntilReal(() => roads.Contains("LoginHandler True"), 15, "the login once they listen");
    }

    [Fact]
    public void A_deleted_profile_forgets_the_saved_login_and_the_next_run_keeps_the_local_progress()
    {
        // This name is saved but never seeded, so the server refuses the login. The handler then
        // reports the failure, forgets the saved name and ends on a new local profile.
        SaveLogin("gone_one");
        Start();
        RunUntilReal(() => completions.Count > 0, 15, "the start-up's completion");
        Assert.Equal([true], completions);
        Assert.Contains("LoginHandler False", roads);
        Assert.False(KX_AsyncMultiplayer.IsLoginCreated);
        Assert.False(Prefs.HasKey("KX_AM_userName"));

        // The next run reads the local profile from its save and goes on with it, its progress kept.
        completions.Clear();
        // The next run is played by a handler made by hand and given a server time directly,
        // without the manager or a frame step. It completes within the call, and false means that
        // the existing local profile was kept.
        var handler = new AsyncLoginHandler(new AsyncLoginSettings());
        handler.OnAsyncSuccess([1_000_000.0, null]);
        // The handler would go on hearing the static events, so it is disconnected once its answer
        // is in.
        handler.UnSubscribeListener();
        Assert.Equal([false], completions);
    }

    [Fact]
    public void The_login_waits_for_the_local_save()
    {
        saveLoaded = false;
        var manager = Start();
        // Once the server time is in, the save is the one thing still missing, so the wait checked
        // below can be put down to it.
        RunUntilReal(() => roads.Contains("AsyncInitilizer True"), 15, "the first server time");
        // Ten frames, a third of a second of game time, give a login that wrongly ignored the wait
        // the chance to show itself.
        for (int i = 0; i < 10; i++) Host.Step(1f / 30f);
        Assert.True(manager.asyncLoginhandler!.IsWaitingForLocalSave);
        Assert.DoesNotContain(Server.Requests.Entries, e => e.Path.EndsWith("/profile/search", StringComparison.Ordinal));
        saveLoaded = true;
        RunUntilReal(() => completions.Count > 0, 15, "the start-up's completion");
        Assert.Equal([true], completions);
    }

    [Fact]
    public async Task A_stopped_stand_in_makes_no_new_profile()
    {
        await Server.StopAsync();
        // The device reports a working network, so the failure comes from the unreachable server
        // and not from the check for being offline.
        KX_AsyncMultiplayer.NetworkProbe = () => true;
        Start();
        RunUntilReal(() => roads.Contains("AsyncInitilizer False"), 30, "the failed first time");
        for (int i = 0; i < 10; i++) Host.Step(1f / 30f);
        // A failed server time must not be taken for a backend without profiles, which would end
        // in a new local profile as in the first test.
        Assert.Empty(completions);
        Assert.False(GameManager.IsLocalProfile);
    }

    /// <param name="wrapperKnowsTheId">
    /// False: the SDK is logged in but the wrapper's copy of the id was cleared (a failed details reply does that),
    /// so the account is named by the SDK's token alone.
    /// </param>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_player_logged_into_the_social_network_signs_into_the_profile_of_that_account(bool wrapperKnowsTheId)
    {
        // With no device id on the account, neither a device search nor a saved login can lead to
        // it; the social id set next is the one link.
        var account = await Seed("social_one", null);
        await Server.Nimbrel.Database.RunAsync(tx =>
        {
            // The id is stored under both names that account creation sends it by. The returned 0
            // merely satisfies the call, which expects a result.
            Accounts.SetAttributes(tx, account, new Dictionary<string, string> { ["fbid"] = "fb-road-1", ["FB_ID"] = "fb-road-1" });
            return 0;
        });
        var sdk = new DesktopSocialSdk { Identity = new SocialIdentity("fb-road-1") };
        FacebookController.Sdk = sdk;
        sdk.LogInWithReadPermissions(["public_profile"], _ => { });
        Host.Step(1f / 30f);
        Assert.True(sdk.IsLoggedIn);
        if (!wrapperKnowsTheId)
        {
            // The SDK is initialised already, so the start-up's init does not copy the id again.
            FacebookController.Instance.FBInit();
            Host.Step(1f / 30f);
            Assert.True(sdk.IsInitialized);
            // The copy is cleared after the SDK has been initialised and a frame has run; cleared
            // earlier, it could be filled in again by that initialisation.
            FacebookController.Instance.SetFBID("");
        }
        // The SDK is held in a static, so a fresh one replaces it even when an assertion fails;
        // otherwise later tests would start with this account logged in.
        try
        {
            Start();
            // A start that missed the account ends on a local profile instead: that ends the wait as well.
            RunUntilReal(() => roads.Contains("LoginHandler True") || completions.Count > 0, 15, "the social account's login");
            Assert.Empty(completions);
            Assert.Equal("social_one", KX_AsyncMultiplayer.UserName);
            // A social login goes straight into its profile, without first offering the player a
            // choice.
            Assert.DoesNotContain(roads, r => r.StartsWith("choice", StringComparison.Ordinal));
        }
        finally { FacebookController.Sdk = new DesktopSocialSdk(); }
    }
}

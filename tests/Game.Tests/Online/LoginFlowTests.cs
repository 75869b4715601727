using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Login = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Login_Type;
using Setting = Qorvanguard.Game.Online.KX_ServerLayer.DisplayName;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>The display-name rule, language codes, and the login and profile flow on the stand-in.</summary>
[Trait("Category", "OnlineFacade")]
public sealed class LoginFlowTests : FacadeFlowTest
{
    /// <summary>
    /// The texts after the setting are user name, first name, last name and mail.
    /// FirstName_LastName joins its two parts with a space and has no fallback, so two empty parts
    /// give " ". FirstName and Email fall back to the user name. Default prefers the user name, but
    /// an empty one or one of digits like 12345 gives way to the first name if there is one.
    /// </summary>
    [Theory]
    [InlineData(Setting.FirstName_LastName, "ann5", "", "", "", " ")]
    [InlineData(Setting.FirstName_LastName, "ann5", "Ann", "Vale", "", "Ann Vale")]
    [InlineData(Setting.FirstName, "ann5", "", "Vale", "", "ann5")]
    [InlineData(Setting.Email, "ann5", "Ann", "", "", "ann5")]
    [InlineData(Setting.Email, "ann5", "Ann", "", "a@b.c", "a@b.c")]
    [InlineData(Setting.Default, "12345", "Ann", "", "", "Ann")]
    [InlineData(Setting.Default, "12345", "", "", "", "12345")]
    [InlineData(Setting.Default, "ann5", "Ann", "", "", "ann5")]
    [InlineData(Setting.Default, "", "Ann", "", "", "Ann")]
    [InlineData(Setting.UserName, "ann5", "Ann", "Vale", "a@b.c", "ann5")]
    public void The_display_name_follows_the_setting(Setting setting, string user, string first, string last, string mail, string name) =>
        Assert.Equal(name, KX_AsyncMultiplayer.GetName(setting, user, first, last, mail));

    /// <summary>
    /// The code en serves both English and any name without an entry, including null and empty. The
    /// region in brackets matters: "Portuguese (Brazil)" gives pt-BR and "Portuguese" pt.
    /// "ChineseSimplified" and "Chinese (Simplified)" are separate names with separate codes.
    /// </summary>
    [Theory]
    [InlineData(null, "en")]
    [InlineData("", "en")]
    [InlineData("English (UK)", "en")]
    [InlineData("english", "en")]
    [InlineData("French", "fr")]
    [InlineData("Korean", "ko")]
    [InlineData("ChineseSimplified", "zh")]
    [InlineData("Chinese (Simplified)", "zh-CN")]
    [InlineData("Portuguese (Brazil)", "pt-BR")]
    [InlineData("Portuguese", "pt")]
    [InlineData("Klingon", "en")]
    public void Language_names_map_to_codes(string? language, string code) =>
        Assert.Equal(code, KX_AsyncMultiplayer.GetMappedLanguageCode(language));

    /// <summary>
    /// The count is taken after the start, so requests the start itself may have running are not
    /// blamed on the login.
    /// </summary>
    [Fact]
    public void A_login_without_a_saved_one_sends_nothing()
    {
        StartFacade();
        int running = Manager.RunningRequests;
        Facade.Login(null, Login.None, "nobody");
        Assert.Equal(running, Manager.RunningRequests);
        Assert.False(KX_AsyncMultiplayer.IsBusy);
    }

    [Fact]
    public void A_creation_that_skips_the_login_stops_after_its_event()
    {
        StartFacade();
        // Six characters of a new Guid keep the name from colliding with an account made by
        // another test.
        Facade.CreateLogin(Login.UserName, "quiet" + Guid.NewGuid().ToString("N")[..6], null, true, "skip");
        Assert.Equal(["created"], AwaitFacade("skip", "created"));
        // Runs 30 frames, one second of game time, with short real pauses, so a login that wrongly
        // followed would have time to show its event before the lists are compared.
        for (int i = 0; i < 30; i++) { Host.Step(1f / 30f); Thread.Sleep(2); }
        Assert.Equal(["created"], NamesFor("skip"));
        // Also looks at events without a tag, where a follow-up login could otherwise hide.
        Assert.Empty(NamesFor(null));
        Assert.False(KX_AsyncMultiplayer.IsUserLoggedIn);
    }

    /// <summary>
    /// Filling in the defaults must leave no attribute marked as changed, which the last check
    /// covers.
    /// </summary>
    [Fact]
    public void The_login_tells_the_profile_this_device_and_fills_the_defaults()
    {
        LoggedIn();
        var attribs = Facade.CurrentPlayerUser!.attribs;
        Assert.Equal("0", attribs["event_group_id"]);
        Assert.Equal("Default", attribs["display_name"]);
        Assert.Equal("en", attribs["lang"]);
        Assert.Equal(Setting.Default, KX_ServerLayer.displayName);
        Assert.Equal(Setting.Default, Facade.PlayerDisplaySetting);
        Assert.Empty(Facade.CurrentPlayerUser.changed_attribs);
    }

    // The device's language is "ChineseSimplified" while the game shows its English table: the profile is told the
    // device's name for it, whose code is then "zh".
    [Fact]
    public void The_login_tells_the_profile_the_devices_language_not_the_text_tables()
    {
        // Set before the login, because the login is what writes the device's language into the
        // profile.
        Qorvanguard.Engine.App.SystemLanguage = "ChineseSimplified";
        LoggedIn();
        var attribs = Facade.CurrentPlayerUser!.attribs;
        Assert.Equal(("ChineseSimplified", "zh"), (attribs["language"], attribs["lang"]));
    }

    /// <summary>
    /// The handler sends its creation without a tag, so the events are awaited under null.
    /// </summary>
    [Fact]
    public void A_profile_the_login_handler_creates_carries_the_devices_language()
    {
        Qorvanguard.Engine.App.SystemLanguage = "ChineseSimplified";
        StartFacade();
        var handler = new AsyncLoginHandler(new AsyncLoginSettings());
        try
        {
            handler.CreateLogin("lang" + Guid.NewGuid().ToString("N")[..6], false, true);
            // Waits for either outcome, so a failed creation shows as a wrong name in the
            // comparison and not as a wait that runs out. Other tests here wait for success and
            // failure together for the same reason.
            Assert.Equal(["created"], AwaitFacade(null, "created", "create failed"));
            Assert.Equal("ChineseSimplified", ((KX_Player)Value("created")!).language);
        }
        finally { handler.UnSubscribeListener(); }
    }

    [Fact]
    public void A_login_whose_profile_fetch_fails_ends_with_the_login_failure()
    {
        // Made before the facade listens: it takes every profile creation for its own.
        var name = "broken" + Guid.NewGuid().ToString("N")[..6];
        Created("username", name, ("fault", "profile_fetch"));
        StartFacade();
        Facade.Login(name, Login.UserName, "fetch");
        Assert.Equal(["login failed"], AwaitFacade("fetch", "login", "login failed"));
        Assert.False(KX_AsyncMultiplayer.IsUserLoggedIn);
        // The busy counter may drop some frames after the failure event, so it is waited for, for
        // up to 5 seconds.
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 5, "the counter back at 0");
    }

    /// <summary>A transport that answers nothing until released; released, it fails every request it holds.</summary>
    sealed class SilentTransport : Qorvanguard.Engine.IWebTransport
    {
        /// <summary>
        /// The continuations run elsewhere, so Release returns at once and does not run the held
        /// requests' endings on its caller's thread.
        /// </summary>
        readonly TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// Cancelling ends the wait with an exception. After the release the task stays completed,
        /// so a request sent later fails at once with status 0 and is not held.
        /// </summary>
        public async Task<Qorvanguard.Engine.WebResponseData> SendAsync(Qorvanguard.Engine.WebRequestData request, CancellationToken cancel)
        {
            await released.Task.WaitAsync(cancel).ConfigureAwait(false);
            return new Qorvanguard.Engine.WebResponseData(0, [], new Dictionary<string, string>(), "released");
        }

        /// <summary>
        /// A second call changes nothing, since TrySetResult only reports that the task is already
        /// done.
        /// </summary>
        public void Release() => released.TrySetResult();
    }

    [Fact]
    public void A_login_that_gets_no_answer_fails_after_the_time_out()
    {
        var name = "silent" + Guid.NewGuid().ToString("N")[..6];
        Created("username", name);
        StartFacade();
        // Half a second keeps the test short. It is set after the account is made and the facade
        // started, so neither of them runs under the short limit.
        KX_ServerLayer.requestTimeoutSec = 0.5f;
        var silent = new SilentTransport();
        // Swapped in only now, because making the account and starting the facade need real
        // answers.
        Qorvanguard.Engine.WebRequest.Transport = silent;
        try
        {
            Facade.Login(name, Login.UserName, "silent");
            Assert.True(KX_AsyncMultiplayer.IsBusy);
            Assert.Equal(["login failed"], AwaitFacade("silent", "login", "login failed"));
            Assert.Equal("E_SERVER_ERROR", Value("login failed"));
            Assert.False(KX_AsyncMultiplayer.IsBusy);
        }
        finally
        {
            // A request left in flight would slow every later test's frames.
            silent.Release();
            // Release only lets the request end; its ending still has to run, so the test waits
            // until none is in flight.
            RunUntilReal(() => Qorvanguard.Engine.WebRequest.InFlight == 0, 5, "the held request to end");
        }
    }

    [Fact]
    public void After_a_logout_a_login_in_the_same_run_gets_its_answers_and_the_saved_login_is_gone()
    {
        var user = LoggedIn();
        Facade.Logout();
        Assert.False(KX_AsyncMultiplayer.IsLoginCreated);
        Assert.Null(Facade.CurrentPlayer);
        Assert.False(KX_AsyncMultiplayer.IsTimerInitialized);
        // Reads the saved login again, so the null below shows that the stored one is gone and not
        // just the copy in memory.
        KX_AsyncMultiplayer.Load();
        Assert.Null(KX_AsyncMultiplayer.UserName);
        // Uses the same account and the same facade, which shows that the logout left the facade
        // able to hear answers.
        Facade.Login(user, Login.UserName, "again");
        Assert.Contains("login", AwaitFacade("again", "login", "login failed"));
        Assert.Equal(user, KX_AsyncMultiplayer.UserName);
    }

    [Fact]
    public void A_second_initialisation_keeps_the_local_league_map()
    {
        // A league the stand-in runs now: the login's league tracking keeps it in the map.
        var running = Qorvanguard.StandIn.Nimbrel.LeagueRoutes.RunningIds(DateTimeOffset.UtcNow)[0];
        // Seeds the account's profile with a map of one entry, so the login has something to load.
        var user = LoggedIn(new() { ["existingLeagues"] = "{\"L1\":\"" + running + "|||a^;^1\"}" });
        Assert.Equal(running + "|||a^;^1", Facade.CurrentPlayer!.existingLeagues!["L1"]);
        // Another device changed the map; this run keeps its own until it writes it.
        Facade.CurrentPlayerUser!.SetAttribute("existingLeagues", "{\"L2\":\"L2\"}");
        Facade.CurrentPlayerUser.UpdateProfile("raw");
        Assert.Contains("profile", AwaitFacade("raw", "profile", "profile failed"));
        // The profile now says L2, but the player's map must still hold only L1.
        Assert.Equal(["L1"], Facade.CurrentPlayer.existingLeagues.Keys);
        Assert.Equal(user, Facade.CurrentPlayer.userName);
    }

    [Fact]
    public void Own_and_other_profiles_are_told_apart()
    {
        var other = "rival" + Guid.NewGuid().ToString("N")[..6];
        Created("username", other, ("first_name", "Rhea"));
        var user = LoggedIn();
        Facade.GetProfile(new KX_User { userName = other }, false, "other");
        AwaitFacade("other", "got profile");
        Assert.Equal(other, ((KX_User)Value("got profile")!).userName);
        // The fetched stranger becomes the current opponent and does not replace the player's own
        // profile.
        Assert.Equal(other, Facade.CurrentOpponentUser!.attribs["username"]);
        Facade.GetProfile(new KX_User { userName = user }, true, "own");
        AwaitFacade("own", "got profile");
        // The event has now been raised twice; Value gives the later one, which belongs to the own
        // profile.
        Assert.Equal(user, ((KX_User)Value("got profile")!).userName);
    }

    /// <summary>
    /// The caller's own dictionary is filled in place. The keys are compared in order: its
    /// currency_2 stays first and the added ones follow.
    /// </summary>
    [Fact]
    public void A_credit_completes_the_callers_map_with_the_wallet_currencies_the_player_lacks()
    {
        var me = LoggedIn();
        var wallet = Facade.CurrentPlayer!.wallet!;
        // Leaves the player with a single currency, so the others in the wallet count as lacking.
        wallet.currencies = new Dictionary<string, float>(StringComparer.Ordinal) { [KX_Wallet.KXCurrency] = 0 };
        var map = new Dictionary<string, float>(StringComparer.Ordinal) { ["currency_2"] = 5 };
        Assert.True(Facade.CreditWallet(me, map, ""));
        Assert.Equal(["currency_2", "currency_1", "currency_3", "currency_4"], map.Keys);
        // An empty tag is the user name.
        AwaitFacade(me, "credit");
    }

    [Fact]
    public void A_revenge_fetched_afresh_is_prepared_in_the_league_of_the_session_it_answers()
    {
        Created("username", "rv_bob");
        var me = LoggedIn();
        var league = new KX_League { id = "L9", name = "Ninefold" };
        // The session carries only the league's id; the name Ninefold can be found only if the
        // league is in the player's list.
        Facade.CurrentPlayer!.leagues!.leagueList!.Add(league);
        // The player was the one attacked: from_user is the rival. The revenge turns this round,
        // so the new session has rv_bob as to_user.
        var lost = new KX_Session { id = "s1", userName = me, from_user = "rv_bob", to_user = me, leagueId = "L9" };
        Facade.TakeRevenge(lost, false, true, "rv");
        AwaitFacade("rv", "opponent", "opponent failed");
        var session = Assert.IsType<KX_Session>(Value("opponent"));
        Assert.Equal(("rv_bob", "L9", "Ninefold"), (session.to_user, session.leagueId, session.leagueName));
    }

    // The fetch stays in flight until its opponent is selected: the frame hears it answered after the selection,
    // so its count never drops to none between the two and a listener of the selection still sees it running.
    [Fact]
    public void A_revenge_fetched_afresh_selects_its_opponent_before_the_fetch_is_reported_answered()
    {
        Created("username", "rv_cid");
        var me = LoggedIn();
        var order = new List<string>();
        // The handlers note only events tagged rv2, so those of the login and other requests do
        // not enter the order.
        KX_AsyncMultiplayer.OnOpponentSelectedSuccessEvent += (s, u, t) => { if (t == "rv2") order.Add("selected"); };
        KX_AsyncMultiplayer.OnSuccessEvent += (r, t) => { if (t == "rv2") order.Add("answered"); };
        KX_AsyncMultiplayer.OnGetProfileSuccessEvent += (u, t) => { if (t == "rv2") order.Add("profile"); };
        var lost = new KX_Session { id = "s2", userName = me, from_user = "rv_cid", to_user = me };
        Facade.TakeRevenge(lost, false, true, "rv2");
        // The profile event is the last of the three expected, so waiting for it means the order
        // is complete when compared.
        AwaitFacade("rv2", "got profile", "opponent failed");
        Assert.Equal(["selected", "answered", "profile"], order);
    }

    [Fact]
    public void The_selected_opponent_is_answered_with_the_current_session_against_him()
    {
        var me = LoggedIn();
        // Selection answers within the call, so the names are read straight away without waiting.
        // No user at all is a failure.
        Facade.SelectOpponent(null, null, null, "none");
        Assert.Equal(["opponent failed"], NamesFor("none"));
        Facade.SelectOpponent(new KX_User { userName = "rival" }, null, null, "pick");
        Assert.Equal(["opponent"], NamesFor("pick"));
        var session = Value("opponent");
        // Himself: no session is made, and the current one is against another.
        Facade.SelectOpponent(new KX_User { userName = me }, null, null, "self");
        Assert.Equal(["opponent failed"], NamesFor("self"));
        // While no session can be made, the current one against the same opponent is still the answer.
        var player = Facade.CurrentPlayer!;
        // Without a user name no new session can be made. The name is put back right after the
        // call, before the checks.
        player.userName = "";
        Facade.SelectOpponent(new KX_User { userName = "rival" }, null, null, "again");
        player.userName = me;
        Assert.Equal(["opponent"], NamesFor("again"));
        // The same object has to come back, not merely an equal session.
        Assert.Same(session, Value("opponent"));
    }

    [Fact]
    public void The_players_own_profile_brings_his_picture_along()
    {
        LoggedIn();
        var user = Facade.CurrentPlayerUser!;
        // A picture of 2 by 2 pixels with four bytes each, hence 16 bytes.
        user.picture = new Engine.Texture(2, 2, new byte[16], "mine");
        // Raised by hand with the player's own user object, so no request is involved and GetPic
        // must give the very texture set above.
        Qorvanguard.Game.Backend.Nimbrel.Events.UserProfile.RaiseEvent("OnProfileRetrieved", user, "own");
        Assert.Equal(["got profile"], NamesFor("own"));
        Assert.Same(user.picture, Facade.CurrentPlayer!.GetPic());
    }
}

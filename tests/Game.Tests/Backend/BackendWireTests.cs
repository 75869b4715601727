/*
 * Checks how a BaseRequest is put together and sent, and which events its outcome raises. A
 * request gathers fields and headers, builds its URL and query or form, and on Execute goes out by
 * the default transport, by the socket routine when use_http is set, or through a
 * ScriptedTransport installed by Script. Replies and failures come back as events under the
 * request's tag while the host runs frames, so tests wait with Await or RunUntilReal before they
 * assert. Settings on the manager and NBManager's static switches have to be in place before the
 * request they concern is executed. Probe and Fields are small requests that accept any output,
 * which leaves only the frame under test.
 */
using System.Net;
using System.Net.Sockets;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>The request frame: escaping, the envelope and its events, the two transports with their tries and time-outs.</summary>
[Trait("Category", "BackendCore")]
public sealed class BackendWireTests : BackendClientTest
{
    /// <summary>
    /// Its tests never execute it; they read only the URL, query, form and headers it builds.
    /// </summary>
    sealed class Probe(NBUser user) : BaseRequest(REQ_TYPE.HTTP_GET, "profile/{0}/{1}", "probe")
    {
        /// <summary>
        /// Each value is escaped before the slashes are joined in, so a slash inside an id cannot
        /// be taken for a separator.
        /// </summary>
        public override string GetURL() => "profile/" + NBUrl.EscapeSegment(user.mode) + "/" + NBUrl.EscapeSegment(user.id);
        public override bool ProcessResponse(string? output) => true;
    }

    [Fact]
    public void The_query_string_writes_every_value_in_order_with_the_secret_first()
    {
        // A known secret lets the whole string be compared. The two "query" fields must both
        // survive, in the order added, and the = inside a value becomes %3d so it cannot pass for
        // a field separator.
        Manager.secret_key = "k";
        var r = new Probe(new NBUser("deviceid", "d"));
        r.AddField("query", "name=Al Bo");
        r.AddField("query", "level>5");
        Assert.Equal("secret_key=k&query=name%3dAl+Bo&query=level%3e5", r.BuildQS());
        // A form body differs only in the space.
        Assert.Equal("secret_key=k&query=name%3dAl%20Bo&query=level%3e5", r.BuildForm());
        // Single also shows that Accept is present once from the start; adding a header under a
        // name already taken throws rather than replacing it.
        Assert.Equal("application/json", r.GetHeaders().Single(h => h.Key == "Accept").Value);
        Assert.Throws<ArgumentException>(() => r.AddHeader("Accept", "text/plain"));
    }

    /// <summary>
    /// Path segments use upper-case hex over the UTF-8 bytes and %20 for a space, so ë becomes
    /// %C3%AB; letters, digits and - _ . ~ pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("a/b", "a%2Fb")]
    [InlineData("who?me#1", "who%3Fme%231")]
    [InlineData("50%", "50%25")]
    [InlineData("Zoë Ærn", "Zo%C3%AB%20%C3%86rn")]
    [InlineData("plain-id_1.~", "plain-id_1.~")]
    public void A_path_value_stays_in_its_segment(string id, string escaped)
    {
        var r = new Probe(new NBUser("deviceid", id));
        Assert.Equal(NBManager.BASE_URL[0] + "/" + Manager.app_id + "/profile/deviceid/" + escaped, r.FullUrl());
    }

    /// <summary>
    /// Fields differ from path segments: the hex is lower-case, a space may become a plus, and ~ *
    /// ( ) stay as they are. Bytes beyond ASCII are escaped from UTF-8, as é to %c3%a9.
    /// </summary>
    [Theory]
    [InlineData("&;:<>=?'/\\!#%+$,{}|^[]@\"`", "%26%3b%3a%3c%3e%3d%3f%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%40%22%60")]
    [InlineData("é\t~*()", "%c3%a9%09~*()")]
    [InlineData("a b", "a+b")]
    public void Field_values_escape_the_listed_characters_in_lower_case(string value, string escaped) =>
        Assert.Equal(escaped, NBUrl.EscapeField(value, spaceAsPlus: true));

    [Fact]
    public void A_value_with_a_slash_reaches_the_stand_in_as_one_segment()
    {
        var user = Created("deviceid", "dev/ice?1");
        var tag = NewTag();
        user.RefreshProfile(tag);
        Assert.Equal(["OnProfileRetrieved"], Await(tag));
        // The id comes back whole, so neither its slash nor its question mark split the path on
        // the way.
        Assert.Equal("dev/ice?1", user.attribs["deviceid"]);
        Assert.False(string.IsNullOrEmpty(user.nb_id));
    }

    /// <summary>
    /// The method is left to the caller so that the same fields can be sent as a query and as a
    /// form; the path has no placeholders to fill.
    /// </summary>
    sealed class Fields(REQ_TYPE type) : BaseRequest(type, "timer/current_time", "fields")
    {
        public override string GetURL() => req_url;
        public override bool ProcessResponse(string? output) => true;
    }

    [Theory]
    [InlineData(REQ_TYPE.HTTP_GET)]
    [InlineData(REQ_TYPE.HTTP_POST)]
    public void Repeated_fields_travel_in_order_as_query_or_form(REQ_TYPE type)
    {
        Script(_ => ScriptedTransport.Ok("{}"), out var scripted);
        // The size counters are static. Without this reset the wait below could end at once on
        // bytes counted for an earlier request.
        BaseRequest.Reset();
        var r = new Fields(type);
        r.AddField("a", "1");
        r.AddField("b", "3");
        // Added after b, yet sent next to the first a: fields are grouped by name, and values
        // under one name keep the order they were added in.
        r.AddField("a", "2");
        r.Execute();
        // The transport is handed the request on a pool thread, which a loaded machine may start frames later.
        RunUntilReal(() => BaseRequest.ResponseSize > 0, 10, "the answer");
        Host.RunFrames(3);
        var sent = scripted.Sent.Single();
        var pairs = "secret_key=" + NBUrl.EscapeField(Manager.secret_key, false) + "&a=1&a=2&b=3";
        if (type == REQ_TYPE.HTTP_GET)
        {
            Assert.Equal(("GET", r.FullUrl() + "?" + pairs), (sent.Method, sent.Url));
            Assert.Null(sent.Body);
        }
        else
        {
            Assert.Equal(("POST", r.FullUrl()), (sent.Method, sent.Url));
            Assert.Equal(pairs, System.Text.Encoding.UTF8.GetString(sent.Body!));
        }
        Assert.Equal("application/json", sent.Headers["Accept"]);
        Assert.True(BaseRequest.RequestSize > 0 && BaseRequest.ResponseSize > 0);
        BaseRequest.Reset();
        Assert.Equal((0.0, 0.0), (BaseRequest.RequestSize, BaseRequest.ResponseSize));
    }

    [Fact]
    public void Three_failing_tries_end_in_one_server_error()
    {
        var tag = NewTag();
        var wallet = new NBWallet(new NBUser());
        // The server counts attempts by key, so each fault test uses a key of its own. A plain
        // HTTP failure ends in OnServerError alone, whereas a bad envelope also raises the
        // wallet's own failure event (see Envelopes).
        new FaultProbeRequest("http500", "k500", wallet, tag).Execute();
        Assert.Equal(["OnServerError"], Await(tag));
        Assert.Equal(3, Server.Nimbrel.FaultAttempts("k500"));
        var e = (NBException)Events.Last("OnServerError")[0]!;
        Assert.Equal(-20, e.err_code);
        Assert.Equal("Server error: HTTP/1.1 500 Internal Server Error", e.err_msg);
    }

    [Fact]
    public void The_socket_routine_tries_once_more_and_retries_only_connection_failures()
    {
        // A port nobody listens on: every connect fails.
        int port = Platform.LoopbackHttpServer.FreePort();
        // The address and the switch to sockets must both be set before the request is created and
        // executed.
        NBManager.SetBaseUrl(ENVIRONMENT.SANDBOX, "http://127.0.0.1:" + port + "/v1/app");
        NBManager.use_http = true;
        using var log = EngineLog.Capture();
        var tag = NewTag();
        new CurrentTimeRequest(tag).Execute();
        Assert.Equal(["OnServerError"], Await(tag));
        // Three error lines are logged for one event: the caller hears only the final outcome.
        Assert.Equal(3, log.Texts.Count(t => t.StartsWith("ERR in req: ", StringComparison.Ordinal)));
        Assert.StartsWith("Server error: Failed to connect", ((NBException)Events.Last("OnServerError")[0]!).err_msg);
        // The log must not show the secret, even though failing requests carry it in their query.
        Assert.All(log.Texts, t => Assert.DoesNotContain(Manager.secret_key!, t, StringComparison.Ordinal));
    }

    [Fact]
    public void A_watch_left_from_an_earlier_try_does_not_time_out_the_next()
    {
        // Try 1 fails after 0.6 s; try 2 answers 0.6 s later, past the first watch's second but within its own.
        Manager.connectionSettings.connectTimeout = 1;
        // The reply function runs off the test's thread, hence the interlocked count; only the
        // first call answers 503.
        int calls = 0;
        Script(_ =>
        {
            Thread.Sleep(600);
            return Interlocked.Increment(ref calls) == 1
                ? new WebResponseData(503, [], new Dictionary<string, string>(), "HTTP/1.1 503 Service Unavailable")
                : ScriptedTransport.Ok("{\"status\":\"ok\",\"timestamp\":5}");
        }, out var scripted);
        var tag = NewTag();
        new CurrentTimeRequest(tag).Execute();
        Assert.Equal(["OnCurrentTimeRequestSuccess"], Await(tag));
        // The second answer is due at about 1.2 s, while a first watch still running would fire at
        // 1.0 s and cut that try off. Exactly two sends show that no third try was provoked.
        Assert.Equal(2, scripted.Sent.Count);
    }

    [Fact]
    public void A_socket_failure_that_is_no_connection_problem_is_not_retried()
    {
        // Port 0 lets the system choose a free port, which can be read from LocalEndpoint only
        // after Start.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int accepted = 0;
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    // Leaving the loop body disposes the client, so each connection is closed
                    // without a reply; the request gets through to a server and then fails on an
                    // empty answer. Stopping the listener makes the pending accept throw, which
                    // ends the loop.
                    using var c = await listener.AcceptTcpClientAsync();
                    Interlocked.Increment(ref accepted);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });
        try
        {
            NBManager.SetBaseUrl(ENVIRONMENT.SANDBOX, "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/v1/app");
            NBManager.use_http = true;
            var tag = NewTag();
            new CurrentTimeRequest(tag).Execute();
            Assert.Equal(["OnServerError"], Await(tag));
            // Every try would open a new connection, so one accept means one try.
            Assert.Equal(1, Volatile.Read(ref accepted));
            Assert.Equal("Server error: Malformed reply", ((NBException)Events.Last("OnServerError")[0]!).err_msg);
        }
        finally { listener.Stop(); }
    }

    /// <summary>
    /// NaN, infinity and negative amounts are refused inside the call, with an exception and not an
    /// event.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    public void Bad_amounts_never_leave_the_device(float amount)
    {
        Script(_ => ScriptedTransport.Ok("{}"), out var scripted);
        var wallet = new NBUser("deviceid", "d").wallet!;
        Assert.Throws<ArgumentOutOfRangeException>(() => wallet.Credit(new Dictionary<string, float> { ["gold"] = amount }, "t"));
        Assert.Throws<ArgumentOutOfRangeException>(() => wallet.Debit(new Dictionary<string, float> { ["gold"] = amount }, "t"));
        // Frames are run before the check so that a request queued by mistake would have had a
        // chance to be sent.
        Host.RunFrames(2);
        Assert.Empty(scripted.Sent);
    }

    /// <summary>
    /// The decision rests on the wording of the message. "Failed to connect" and the two time-out
    /// spellings count; "Could not connect" doesn't, although it reads much the same, so rewording
    /// a transport message can switch its retries off.
    /// </summary>
    [Theory]
    [InlineData("Failed to connect to 127.0.0.1:1: Connection refused", true)]
    [InlineData("Connection timeout: 127.0.0.1:1", true)]
    [InlineData("connect ETIMEDOUT", true)]
    [InlineData("Could not connect", false)]
    [InlineData("Connection reset by peer", false)]
    [InlineData("Malformed reply", false)]
    public void Socket_failures_are_retried_only_for_connects_and_time_outs(string message, bool retried) =>
        Assert.Equal(retried, BaseRequest.IsConnectionFailure(message));

    [Fact]
    public void The_socket_routine_speaks_to_the_stand_in()
    {
        // Set before Created, so that making the user goes through the socket routine too. The
        // spaces in the level must survive both the form sent and the profile read back.
        NBManager.use_http = true;
        var user = Created("username", "sock", ("level", "4 and a half"));
        Assert.Equal("4 and a half", user.attribs["level"]);
        var tag = NewTag();
        user.RefreshProfile(tag);
        Assert.Equal(["OnProfileRetrieved"], Await(tag));
        Assert.Equal("4 and a half", user.attribs["level"]);
    }

    [Fact]
    public void A_late_success_is_discarded_and_the_next_try_answers()
    {
        Manager.connectionSettings.connectTimeout = 1;
        var tag = NewTag();
        var wallet = new NBWallet(new NBUser());
        // The first try's reply comes only after the second try: the client's time-out runs on the frames' clock,
        // which a loaded machine slows, so a reply after a fixed delay could beat it.
        new FaultProbeRequest("latefirst", "kslow", wallet, tag).Execute();
        Assert.Equal(["OnWalletUpdated"], Await(tag));
        Assert.Equal(2, Server.Nimbrel.FaultAttempts("kslow"));
        // The reply reports its try number as a currency called attempt, which shows which of the
        // two replies was applied.
        Assert.Equal(2f, wallet.get("attempt"));
        // The first try's reply, had it come, would say 1: it never reaches the wallet.
        Host.RunFrames(60);
        Assert.Equal(2f, wallet.get("attempt"));
        // The sixty extra frames must not add a second success under the tag either.
        Assert.Equal(["OnWalletUpdated"], Events.For(tag));
    }

    /// <summary>
    /// A bad envelope raises the general event first and the request's own failure second.
    /// Maintenance and a locked profile each have a general event that takes the place of
    /// OnServerError.
    /// </summary>
    public static TheoryData<string, string[]> Envelopes() => new()
    {
        { "notjson", ["OnServerError", "OnWalletUpdateFailed"] },
        { "maintenance", ["OnServerMaintenanceError", "OnWalletUpdateFailed"] },
        { "locked", ["OnProfileLockedError", "OnWalletUpdateFailed"] },
        { "fine", ["OnWalletUpdated"] },
    };

    [Theory]
    [MemberData(nameof(Envelopes))]
    public void Each_envelope_raises_its_events_in_order(string kind, string[] expected)
    {
        var tag = NewTag();
        new FaultProbeRequest(kind, "k" + kind, new NBWallet(new NBUser()), tag).Execute();
        // Waits until as many events as expected have come, then runs three more frames so that a
        // surplus one would show up in the comparison.
        RunUntilReal(() => Events.For(tag).Count >= expected.Length, 10, kind);
        Host.RunFrames(3);
        Assert.Equal(expected, Events.For(tag));
    }

    /// <summary>
    /// The status is compared without regard to case, so "OK" succeeds. An array or an empty body
    /// is a server error. A maintenance status outranks the E_PROFILE_LOCKED code in the same
    /// reply, and an error whose code is fractional or missing still yields both events instead of
    /// leaving the caller without an answer.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"OK\",\"wallet\":{\"currencies\":{}}}", new[] { "OnWalletUpdated" })]
    [InlineData("[1,2]", new[] { "OnServerError", "OnWalletUpdateFailed" })]
    [InlineData("", new[] { "OnServerError", "OnWalletUpdateFailed" })]
    [InlineData("{\"status\":\"maintenance\",\"error\":{\"code\":1,\"code_str\":\"E_PROFILE_LOCKED\",\"message\":\"m\"}}", new[] { "OnServerMaintenanceError", "OnWalletUpdateFailed" })]
    [InlineData("{\"status\":\"error\",\"error\":{\"code\":1.5,\"code_str\":\"E_X\",\"message\":\"m\"}}", new[] { "OnServerError", "OnWalletUpdateFailed" })]
    [InlineData("{\"status\":\"error\",\"error\":{\"code_str\":\"E_X\",\"message\":\"m\"}}", new[] { "OnServerError", "OnWalletUpdateFailed" })]
    public void Scripted_replies_map_to_events(string body, string[] expected)
    {
        Script(_ => ScriptedTransport.Ok(body), out _);
        var tag = NewTag();
        new NBWallet(new NBUser("deviceid", "x")).Refresh(tag);
        Assert.Equal(expected, Await(tag));
    }

    [Fact]
    public void A_thrown_away_retry_count_still_ends_in_an_answer()
    {
        // Zero still means one try: the request is sent once, and its failure is reported without
        // another.
        Manager.connectionSettings.retryCount = 0;
        Script(_ => new WebResponseData(0, [], new Dictionary<string, string>(), "Cannot connect to destination host"), out var scripted);
        var tag = NewTag();
        new CurrentTimeRequest(tag).Execute();
        Assert.Equal(["OnServerError"], Await(tag));
        Assert.Single(scripted.Sent);
    }

    [Fact]
    public void Forced_errors_send_nothing_and_answer_after_a_pause()
    {
        // At 100 the error is forced without fixing the random draw, as the next theory has to do
        // for lower settings.
        NBManager.server_error_probrablity = 100;
        Script(_ => ScriptedTransport.Ok("{\"status\":\"ok\"}"), out var scripted);
        var tag = NewTag();
        new CurrentTimeRequest(tag).Execute();
        // The pause is longer than 0.2 s and over once 0.4 s have passed; the short last step
        // gives the request one more frame to raise its event.
        Host.Step(0.2f);
        Assert.Empty(Events.For(tag));
        Host.Step(0.2f);
        Host.Step(0.01f);
        Assert.Equal(["OnServerError"], Events.For(tag));
        Assert.Equal("Server error: ForcedError", ((NBException)Events.Last("OnServerError")[0]!).err_msg);
        Assert.Empty(scripted.Sent);
    }

    /// <summary>
    /// Overrides only the two-argument Next, so the draw must be made through that overload; the
    /// bounds are ignored.
    /// </summary>
    sealed class FixedDraw(int draw) : Random
    {
        public override int Next(int minValue, int maxValue) => draw;
    }

    /// <summary>
    /// An error is forced when the draw is at or below the setting: 5 against 5 forces it, 6
    /// against 5 doesn't. A setting of 0 switches this off altogether, even though a draw of 0
    /// would not be above it.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(5, 6, false)]
    [InlineData(99, 99, true)]
    [InlineData(0, 0, false)]
    public void A_draw_not_above_the_forced_error_setting_forces_the_error(int setting, int draw, bool forced)
    {
        NBManager.server_error_probrablity = setting;
        Script(_ => ScriptedTransport.Ok("{\"status\":\"ok\",\"timestamp\":5}"), out var scripted);
        // Replaces the generator for everything that uses Rand, so the finally block installs an
        // ordinary one again.
        Rand.Use(new FixedDraw(draw));
        try
        {
            var tag = NewTag();
            new CurrentTimeRequest(tag).Execute();
            Assert.Equal([forced ? "OnServerError" : "OnCurrentTimeRequestSuccess"], Await(tag));
            Assert.Equal(forced ? 0 : 1, scripted.Sent.Count);
        }
        finally { Rand.Use(new Random()); }
    }

    [Fact]
    public void Offline_raises_the_network_error_at_once_and_still_sends()
    {
        // The probe is static and shared, so the old one is kept and put back whatever happens.
        var probe = App.ReachabilityProbe;
        App.ReachabilityProbe = () => NetworkReachability.NotReachable;
        try
        {
            var tag = NewTag();
            new CurrentTimeRequest(tag).Execute();
            // No frame has run yet: the network error is raised inside Execute itself. It is only
            // a notice, since the request goes on and its success follows under the same tag.
            Assert.Equal(["OnNetworkError"], Events.For(tag));
            // The error is already there: wait for the answer as well, which a loaded machine may bring frames later.
            Assert.Equal(["OnNetworkError", "OnCurrentTimeRequestSuccess"], AwaitEvents(tag, 2));
            // The probe still answers NotReachable here, but on this platform no network error is
            // raised.
            Manager.runtimePlatform = NBRuntimePlatform.WIN_PHONE_8_1;
            var windows = NewTag();
            new CurrentTimeRequest(windows).Execute();
            Assert.Equal(["OnCurrentTimeRequestSuccess"], Await(windows));
        }
        finally { App.ReachabilityProbe = probe; }
    }

    [Fact]
    public void Debug_lines_mask_the_secret_and_passwords()
    {
        // Switched on before Created, so the lines written while the user is made are captured and
        // checked too.
        NBManager.debug_output = true;
        using var log = EngineLog.Capture();
        var user = Created("email", "m@x.y", ("password", "sesame"));
        var tag = NewTag();
        user.Login("sesame", tag);
        Assert.Equal(["OnLoginSucceeded"], Await(tag));
        Assert.Contains(log.Texts, t => t.StartsWith("Firing url: ", StringComparison.Ordinal) && t.Contains("secret_key=***", StringComparison.Ordinal));
        Assert.Contains(log.Texts, t => t.StartsWith("RaiseEvent: raising OnLoginSucceeded", StringComparison.Ordinal));
        Assert.All(log.Texts, t => Assert.DoesNotContain(Manager.secret_key!, t, StringComparison.Ordinal));
        // Only the password's value is replaced; the neighbouring field and the JSON around it
        // stay intact.
        Assert.Equal("{\"password\":\"***\",\"a\":1}", NBUrl.MaskPasswords("{\"password\":\"sesame\",\"a\":1}"));
    }

    [Fact]
    public void A_manager_that_goes_away_answers_its_running_requests()
    {
        // The delay keeps the request unanswered while the manager is destroyed.
        Script(_ => { Thread.Sleep(300); return ScriptedTransport.Ok("{\"status\":\"ok\",\"timestamp\":1}"); }, out _);
        var tag = NewTag();
        new CurrentTimeRequest(tag).Execute();
        // Destroying the manager answers the running request on the spot, as the check follows
        // with no frame in between. The frames after that must bring no second event.
        EngineObject.DestroyNow(Manager.GameObject);
        Assert.Equal(["OnServerError"], Events.For(tag));
        Host.RunFrames(20);
        Assert.Equal(["OnServerError"], Events.For(tag));
        Assert.Null(NBManager.instance);
    }

    [Fact]
    public void Settings_of_the_manager()
    {
        // An empty URL yields the loopback address instead of an empty base.
        NBManager.SetBaseUrl(ENVIRONMENT.PRODUCTION, "");
        Assert.Equal("https://127.0.0.1:47600/v1/app", NBManager.BASE_URL[1]);
        NBManager.SetBaseUrl(ENVIRONMENT.PRODUCTION, "https://prod.example/v1/app");
        // A request fixes its base address when it is constructed: this one keeps the sandbox
        // address although env changes before it is checked, while the one made after the change
        // gets the production address with the app id appended.
        var before = new CurrentTimeRequest(null);
        Manager.env = ENVIRONMENT.PRODUCTION;
        var after = new CurrentTimeRequest(null);
        Assert.StartsWith(Server.BaseUrl, before.base_url);
        Assert.Equal("https://prod.example/v1/app/" + Manager.app_id + "/", after.base_url);
        // A second manager gives way to the first: within a frame it is destroyed, and instance
        // still points at the original.
        var second = new GameObject("NBManager").AddComponent<NBManager>();
        Host.Step(0.01f);
        Assert.Same(Manager, NBManager.instance);
        Assert.True(second.IsDestroyed);
    }

    /// <summary>
    /// Names are matched exactly, by case and without trimming, and null is tolerated. All three
    /// raisers ignore a name they don't know instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Nope")]
    [InlineData("onServerError")]
    [InlineData("OnServerError ")]
    public void Raising_a_name_no_event_has_does_nothing(string? name)
    {
        var e = NBException.ServerError("x", null);
        // Written out in full because plain Events is the test's own event record.
        Qorvanguard.Game.Backend.Nimbrel.Events.NBManager.RaiseEvent(name, e, "t");
        Qorvanguard.Game.Backend.Nimbrel.Events.Wallet.RaiseEvent(name, e, "t");
        Qorvanguard.Game.Backend.Nimbrel.Events.UserProfile.RaiseEvent(name, e, "t");
        Assert.Empty(Events.All);
        // The same arguments under the correct name do raise the event, so the silence above was
        // due to the names alone.
        Qorvanguard.Game.Backend.Nimbrel.Events.NBManager.RaiseEvent("OnServerError", e, "t");
        Assert.Equal(["OnServerError"], Events.For("t"));
        Assert.Equal("NBException(code: -20, err_str: E_SERVER_ERROR, err_msg: x)", e.ToString());
    }

    /// <summary>
    /// The numbers are cast straight to the enum, so values outside it such as -1 can be tried;
    /// they give "unknown". 4 and 5 share one name.
    /// </summary>
    [Theory]
    [InlineData(0, "android")]
    [InlineData(1, "amazon")]
    [InlineData(2, "ios")]
    [InlineData(3, "winphone80")]
    [InlineData(4, "winphone81")]
    [InlineData(5, "winphone81")]
    [InlineData(6, "unknown")]
    [InlineData(-1, "unknown")]
    public void Platform_names(int platform, string name) => Assert.Equal(name, NBManager.platformToString((NBRuntimePlatform)platform));

    /// <summary>
    /// The app id is checked before the secret: with both empty, the first row looks for the app id
    /// message.
    /// </summary>
    [Theory]
    [InlineData("", "", "NBManager: app id not set")]
    [InlineData("app", "", "NBManager: secret key not set")]
    public void A_manager_without_its_settings_fails_to_start(string appId, string secret, string message)
    {
        // The reset has to come first, because a manager added while another is current gets
        // destroyed, as Settings_of_the_manager shows.
        NBManager.ResetForTests();
        using var log = EngineLog.Capture();
        var m = new GameObject("NBManager").AddComponent<NBManager>();
        // Assigned after AddComponent but before the first step: the settings are checked when a
        // frame runs, not when the component is added.
        m.app_id = appId;
        m.secret_key = secret;
        Host.Step(0.01f);
        Assert.Contains(log.Texts, t => t.Contains(message, StringComparison.Ordinal));
    }
}

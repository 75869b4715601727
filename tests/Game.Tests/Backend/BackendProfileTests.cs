using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>Users and profiles: the user record, and the profile module's road on the stand-in.</summary>
[Trait("Category", "BackendCore")]
public sealed class BackendProfileTests : BackendClientTest
{
    /// <summary>
    /// The steps build on each other and cannot be reordered freely: the search expects the level
    /// given at creation, the history rows are stored under the renamed account, and the logout
    /// ends the session opened at the top.
    /// </summary>
    [Fact]
    public async Task Create_login_rename_search_and_history_on_the_stand_in()
    {
        // Level 7 against annabel's 12 is what lets the later search for levels from 10 upward
        // tell the two accounts apart.
        var ann = Created("username", "ann", ("level", "7"), ("picture_url", "http://127.0.0.1/ann.png"));
        Created("username", "annabel", ("level", "12"));

        var login = NewTag();
        NBUser? currentAtLogin = null;
        // Copies the current user at the moment the event is raised. Checking NBManager.User after
        // Await would not show whether listeners already see the new user inside their handler.
        Action<NBUser, string?> seen = (_, _) => currentAtLogin = NBManager.User;
        Qorvanguard.Game.Backend.Nimbrel.Events.UserProfile.OnLoginSucceeded += seen;
        try
        {
            // Login also fetches the profile, yet a full success is reported by OnLoginSucceeded
            // alone. The asserts after it rely on that fetch having filled in the attributes, the
            // picture address and the join date.
            ann.Login(null, login);
            Assert.Equal(["OnLoginSucceeded"], Await(login));
        }
        finally { Qorvanguard.Game.Backend.Nimbrel.Events.UserProfile.OnLoginSucceeded -= seen; }
        // The current user is the very object that logged in, so changes made through either
        // reference are seen through both.
        Assert.Same(ann, currentAtLogin);
        Assert.Equal("logged_in", ann.login_status);
        Assert.Equal("7", ann.attribs["level"]);
        Assert.Equal("http://127.0.0.1/ann.png", ann.picture_url);
        Assert.NotNull(ann.joined);

        // A rename moves the account: the old name is gone, the user's id follows.
        ann.SetAttribute("username", "anna");
        var rename = NewTag();
        ann.UpdateProfile(rename);
        Assert.Equal(["OnProfileUpdated"], Await(rename));
        Assert.Equal("anna", ann.id);
        Assert.Empty(ann.changed_attribs);
        // A fresh object is needed here, because ann already carries the new id and would find the
        // account.
        var old = new NBUser("username", "ann");
        var gone = NewTag();
        old.RefreshProfile(gone);
        Assert.Equal(["OnProfileRetrievalFailed"], Await(gone));
        Assert.Equal("E_NO_PROFILE", ((NBException)Events.Last("OnProfileRetrievalFailed")[0]!).err_str);

        var search = NewTag();
        // Conditions must all hold. Both anna (level 7) and annabel (level 12) match the partial
        // name, and only 12 >= 10 passes the second test. The levels have to be compared as
        // numbers, since as text "7" sorts after "10" and anna would be found too.
        NBUser.Search(new Dictionary<string, string> { ["username"] = "~=ann", ["level"] = ">=10" }, ["profile_scores"], search);
        Assert.Equal(["OnProfileSearchCompleted"], Await(search));
        var found = (List<NBUser>)Events.Last("OnProfileSearchCompleted")[0]!;
        Assert.Equal("annabel", Assert.Single(found).attribs["username"]);
        Assert.Null(found[0].mode);

        // A search without a match still completes, with an empty list instead of a failure event
        // or a null.
        var none = NewTag();
        NBManager.SearchProfiles(new Dictionary<string, string> { ["username"] = "zed" }, null, none);
        Assert.Equal(["OnProfileSearchCompleted"], Await(none));
        Assert.Empty((List<NBUser>)Events.Last("OnProfileSearchCompleted")[0]!);

        await Server.Nimbrel.Database.RunAsync(tx =>
        {
            long me = Accounts.Find(tx, "username", "anna"), them = Accounts.Find(tx, "username", "annabel");
            ProfileRoutes.RecordHistory(tx, me, "s1", "win", 42, 120.5, 80, them, "{\"custom\":{\"squad\":\"red\"}}", null, 1_000_000_000, 1_000_000_090, true);
            ProfileRoutes.RecordHistory(tx, me, "s2", "loss", null, 10, 30, them, null, null, null, null, null);
            return 0;
        });
        var page = NewTag();
        // Starts at row 0 and takes at most one, so only s1 comes back. The third event argument
        // is the number of rows left after the page: 2 - 0 - 1 = 1 here, and 2 - 1 - 1 = 0 for the
        // fetch below that starts at row 1.
        ann.FetchHistory(0, 1, SortOrder.SORT_ASC, page);
        Assert.Equal(["OnHistoryRetrieved"], Await(page));
        var args = Events.Last("OnHistoryRetrieved");
        var record = Assert.Single((List<NBHistoryRecord>)args[1]!);
        Assert.Equal(1L, (long)args[2]!);
        Assert.Equal(("win", "s1", "42", 120.5, 80.0), (record.result, record.sess_id, record.league_id, record.my_score, record.oppn_score));
        Assert.Equal("red", record.my_custom_data!["squad"]);
        Assert.Null(record.oppn_custom_data);
        Assert.Equal(1_000_000_000UL, record.start_time_timestamp);
        // 1,000,000,000 seconds after the start of 1970 in UTC is 9 September 2001, 01:46:40. The
        // record offers both the raw seconds and this converted time.
        Assert.Equal(new DateTime(2001, 9, 9, 1, 46, 40, DateTimeKind.Utc), record.start_time);
        // The record points at the user object that asked for the history, not at a copy with the
        // same attributes.
        Assert.Same(ann, record.creator);
        Assert.Equal("annabel", record.oppn!.attribs["username"]);
        var last = NewTag();
        ann.FetchHistory(1, 5, SortOrder.SORT_ASC, last);
        Assert.Equal(["OnHistoryRetrieved"], Await(last));
        var tail = Events.Last("OnHistoryRetrieved");
        Assert.Equal(0L, (long)tail[2]!);
        var second = Assert.Single((List<NBHistoryRecord>)tail[1]!);
        // A missing start time shows differently in the two properties: the date is null, while
        // the unsigned timestamp cannot be and reads 0. Test the date to tell "no time" apart.
        Assert.Null(second.start_time);
        Assert.Equal(0UL, second.start_time_timestamp);
        Assert.Null(second.creator);
        Assert.Null(second.league_id);

        var logout = NewTag();
        ann.Logout(logout);
        Assert.Equal(["OnLogoutSucceeded"], Await(logout));
        Assert.Null(NBManager.User);
    }

    /// <summary>
    /// Each failure carries an NBException as its first event argument, with the server's code in
    /// err_str, and leaves local state as it was before the call.
    /// </summary>
    [Fact]
    public void Failures_of_the_profile_module()
    {
        var unknown = new NBUser("deviceid", "nobody");
        var tag = NewTag();
        unknown.Login(null, tag);
        Assert.Equal(["OnLoginFailed"], Await(tag));
        Assert.Equal("E_NO_PROFILE", ((NBException)Events.Last("OnLoginFailed")[0]!).err_str);
        Assert.Null(NBManager.User);

        Created("username", "taken");
        var again = NewTag();
        NBUser.Create("username", "taken", [new("level", "1")], again);
        Assert.Equal(["OnProfileCreationFailed"], Await(again));
        Assert.Equal("E_PROFILE_EXISTS", ((NBException)Events.Last("OnProfileCreationFailed")[0]!).err_str);

        var other = Created("username", "other");
        // Two changes go out in one update, and the clash on the name refuses both. The id moves
        // only on a successful reply, so it stays "other", and both changes stay pending in the
        // order they were set.
        other.SetAttribute("username", "taken");
        other.SetAttribute("title", "Warden");
        var clash = NewTag();
        other.UpdateProfile(clash);
        Assert.Equal(["OnProfileUpdateFailed"], Await(clash));
        Assert.Equal("other", other.id);
        Assert.Equal(["username", "title"], other.changed_attribs.Select(a => a.Key));
    }

    [Fact]
    public void A_stand_in_whose_chained_fetch_fails_raises_only_the_retrieval_failure()
    {
        var user = Created("deviceid", "flaky", ("fault", "profile_fetch"));
        var tag = NewTag();
        user.Login(null, tag);
        Assert.Equal(["OnProfileRetrievalFailed"], Await(tag));
        // The login was accepted before the fetch failed, so the user is current even though
        // OnLoginSucceeded was never raised.
        Assert.Same(user, NBManager.User);
        Assert.Equal("E_INJECTED_FAULT", ((NBException)Events.Last("OnProfileRetrievalFailed")[0]!).err_str);
    }

    /// <summary>
    /// A social user keeps its id under "deviceid", so this one holds the same value as the device
    /// account created first. The two must still be separate accounts: creating the second may not
    /// clash, and refreshing it must work.
    /// </summary>
    [Fact]
    public void A_social_user_s_device_attribute_names_no_device()
    {
        Created("deviceid", "123");
        var social = Created("fbid", "123");
        Assert.Equal("123", social.attribs["deviceid"]);
        var tag = NewTag();
        social.RefreshProfile(tag);
        Assert.Equal(["OnProfileRetrieved"], Await(tag));
    }

    [Fact]
    public void A_login_whose_profile_fetch_fails_raises_only_the_retrieval_failure()
    {
        // Answers by address: the login request gets a success, and whatever follows it gets a
        // database error.
        Script(r => ScriptedTransport.Ok(r.Url.Contains("/login", StringComparison.Ordinal)
            ? "{\"status\":\"ok\"}"
            : "{\"status\":\"error\",\"error\":{\"code\":500,\"code_str\":\"E_DB\",\"message\":\"down\"}}"), out var scripted);
        var user = new NBUser("deviceid", "d9");
        var tag = NewTag();
        user.Login("pw", tag);
        Assert.Equal(["OnProfileRetrievalFailed"], Await(tag));
        Assert.Same(user, NBManager.User);
        var failed = (NBException)Events.Last("OnProfileRetrievalFailed")[0]!;
        // The exception holds the request that failed. Its forLogin flag tells a fetch chained to
        // a login from a plain refresh, which raises the same event.
        Assert.True(failed.request is ProfileRequest { forLogin: true });
        // Exactly two requests leave: the login and its chained fetch. The first is a POST with
        // the password in its body.
        Assert.Equal(2, scripted.Sent.Count);
        Assert.Equal("POST", scripted.Sent[0].Method);
        Assert.Contains("&password=pw", System.Text.Encoding.UTF8.GetString(scripted.Sent[0].Body!), StringComparison.Ordinal);
    }

    [Fact]
    public void Nothing_changed_sends_nothing()
    {
        Script(_ => ScriptedTransport.Ok("{\"status\":\"ok\"}"), out var scripted);
        var user = new NBUser("deviceid", "d1");
        user.UpdateProfile("t");
        // A few frames give a queued request the chance to leave; without them the empty list
        // would prove nothing. No event comes either, so a caller waiting for its tag after an
        // update without changes would wait in vain.
        Host.RunFrames(3);
        Assert.Empty(scripted.Sent);
        Assert.Empty(Events.All);
    }

    /// <summary>
    /// Modes with an attribute of their own store the id under that name, while fbid and googleid
    /// store it under "deviceid". The constructor adds just this one attribute, and the
    /// parameterless one adds none.
    /// </summary>
    [Theory]
    [InlineData("fbid", "123", "deviceid")]
    [InlineData("googleid", "g", "deviceid")]
    [InlineData("deviceid", "d", "deviceid")]
    [InlineData("email", "a", "email")]
    [InlineData("username", "u", "username")]
    public void The_identity_attribute_of_each_mode(string mode, string id, string attribute)
    {
        var user = new NBUser(mode, id);
        Assert.Equal(id, user.attribs[attribute]);
        Assert.Single(user.attribs);
        Assert.Empty(new NBUser().attribs);
    }

    /// <summary>
    /// The match is exact and case-sensitive, and anything unknown falls back to "deviceid". So
    /// "Facebook" is not "facebook", and the mode name "fbid" is not accepted as a service name.
    /// </summary>
    [Theory]
    [InlineData("fb", "fbid")]
    [InlineData("facebook", "fbid")]
    [InlineData("g+", "googleid")]
    [InlineData("googleplus", "googleid")]
    [InlineData("tw", "twitterid")]
    [InlineData("emailid", "email")]
    [InlineData("username", "username")]
    [InlineData("guest", "deviceid")]
    [InlineData("fbid", "deviceid")]
    [InlineData("Facebook", "deviceid")]
    [InlineData(null, "deviceid")]
    public void Modes_for_services(string? service, string mode) => Assert.Equal(mode, NBUser.getModeForService(service));

    /// <summary>
    /// Goes the other way with one name per mode: fbid gives "fb", though "facebook" also maps to
    /// fbid. A null mode counts as a guest.
    /// </summary>
    [Theory]
    [InlineData("fbid", "fb")]
    [InlineData("googleid", "google")]
    [InlineData("twitterid", "twitter")]
    [InlineData("email", "email")]
    [InlineData("username", "username")]
    [InlineData("deviceid", "guest")]
    [InlineData(null, "guest")]
    public void Services_for_modes(string? mode, string service) => Assert.Equal(service, NBUser.getServiceForMode(mode));

    /// <summary>
    /// After a successful update the id takes the new value only if the changed attribute is the
    /// one that names the account in this mode. An fbid user with a new device keeps "fb-1", and so
    /// does a device user whose new value is empty.
    /// </summary>
    [Theory]
    [InlineData("deviceid", "deviceid", "new-device", "new-device")]
    [InlineData("username", "username", "renamed", "renamed")]
    [InlineData("email", "email", "b@c.d", "b@c.d")]
    [InlineData("fbid", "deviceid", "new-device", "fb-1")]
    [InlineData("deviceid", "deviceid", "", "fb-1")]
    public void The_id_follows_the_mode_s_own_attribute(string mode, string attribute, string value, string expectedId)
    {
        Script(_ => ScriptedTransport.Ok("{\"status\":\"ok\"}"), out var scripted);
        var user = new NBUser(mode, "fb-1");
        user.SetAttribute(attribute, value);
        var tag = NewTag();
        user.UpdateProfile(tag);
        Assert.Equal(["OnProfileUpdated"], Await(tag));
        Assert.Equal(expectedId, user.id);
        // Sent only for its address, which must be built from the id now in force. The canned
        // reply holds no profile, so the outcome is not awaited.
        user.RefreshProfile(null);
        Host.RunFrames(2);
        Assert.Contains("/" + mode + "/" + expectedId, scripted.Sent[^1].Url, StringComparison.Ordinal);
    }

    /// <summary>
    /// A value that starts with an operator is appended to the name as it stands; any other gets
    /// "=" put in between. Only the start counts: "=B" gains no second sign, while "a=b" becomes
    /// "username=a=b".
    /// </summary>
    [Theory]
    [InlineData("Ann", "username=Ann")]
    [InlineData("~=Ann", "username~=Ann")]
    [InlineData(">=B", "username>=B")]
    [InlineData("<B", "username<B")]
    [InlineData("=B", "username=B")]
    [InlineData("", "username=")]
    [InlineData("a=b", "username=a=b")]
    public void Search_queries(string value, string text) => Assert.Equal(text, ProfileSearchRequest.QueryText("username", value));

    /// <summary>
    /// Users without a common attribute name count as equal, and a name held by one side only is
    /// ignored. Equality is therefore not transitive, so do not rely on it to identify an account.
    /// A name held with null does count as held: null against "3" makes the two unequal.
    /// </summary>
    [Fact]
    public void Equality_compares_only_the_names_both_hold()
    {
        var a = new NBUser();
        var b = new NBUser();
        a.SetAttribute("x", "1");
        b.SetAttribute("y", "2");
        Assert.True(a.Equals(b));
        b.SetAttribute("x", "1");
        b.SetAttribute("z", null);
        Assert.True(a.Equals(b));
        a.SetAttribute("z", "3");
        Assert.False(a.Equals(b));
        Assert.False(a.Equals(null));
    }

    [Fact]
    public void A_profile_object_is_applied_step_by_step()
    {
        var user = new NBUser("deviceid", "d");
        // Set locally and absent from the JSON, to show that update merges into the attributes
        // instead of replacing them.
        user.SetAttribute("local", "keep");
        Assert.True(user.update("{\"joined\":\"2026-01-01 10:00:00 +00:00\",\"login_status\":null,\"is_bot\":\"TRUE\",\"locked\":false,\"nimbrel_id\":77," +
                                "\"attribs\":{\"n\":5,\"f\":1.5,\"b\":true,\"z\":null},\"profile_scores\":{\"xp\":\"12.5\",\"hp\":3}," +
                                "\"active_sessions\":[{\"sess_id\":\"s1\"}],\"wallet\":{\"currencies\":{\"gold\":10.0}},\"groups\":{\"clan\":{\"id\":\"0000000000000000000000000000000c\"},\"faction\":{\"id\":\"bad\"},\"other\":{}}}"));
        // An absent "deleted" stays null and is distinct from "locked", which is an explicit
        // false. Flags are also read from text in any of the forms used here, such as "TRUE", and
        // the numeric id is kept as text.
        Assert.Equal(("2026-01-01 10:00:00 +00:00", (string?)null, (bool?)true, (bool?)null, (bool?)false, "77"), (user.joined, user.login_status, user.is_bot, user.deleted, user.locked, user.nb_id));
        // Attribute values are stored as text whatever their JSON type: 5 becomes "5" and true
        // becomes "True" with a capital, while null stays null.
        Assert.Equal(["5", "1.5", "True", null], new[] { "n", "f", "b", "z" }.Select(k => user.attribs[k]));
        Assert.Equal("keep", user.attribs["local"]);
        Assert.Equal(12.5, user.profile_scores!.scores["xp"]);
        Assert.Equal(["s1"], user.active_sessions.Keys);
        Assert.Equal(10f, user.wallet!.get("gold"));
        // The faction object is malformed: it alone is dropped.
        var own = Assert.IsType<NBClan>(Assert.Single(user.groups!));
        Assert.Same(user, own.member);
        // Without the required scores the steps after them are not applied.
        Assert.False(user.update("{\"attribs\":{\"n\":6},\"wallet\":{\"currencies\":{\"gold\":1.0}}}"));
        // A false result does not mean nothing changed. The attributes are applied before the
        // scores are looked for, so n is already 6, while the wallet comes later and keeps its 10
        // gold.
        Assert.Equal("6", user.attribs["n"]);
        Assert.Equal(10f, user.wallet.get("gold"));
    }

    /// <summary>
    /// The id already fills the "email" attribute, so passing it again is an error thrown at the
    /// call itself, not a failure event under the tag.
    /// </summary>
    [Fact]
    public void Creating_with_an_attribute_the_user_holds_is_refused_before_sending()
    {
        Script(_ => ScriptedTransport.Ok("{\"status\":\"ok\"}"), out var scripted);
        Assert.Throws<ArgumentException>(() => NBUser.Create("email", "a@b.c", [new("email", "x@y.z")], "t"));
        Host.RunFrames(2);
        Assert.Empty(scripted.Sent);
    }

    [Theory]
    [InlineData("http://127.0.0.1/p.png", true)]
    [InlineData("https://localhost/p.png", true)]
    [InlineData("https://tracker.example/p.png", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://127.0.0.1/p.png", false)]
    [InlineData("not a url", false)]
    public void Pictures_come_only_over_http_from_allowed_hosts(string url, bool allowed) =>
        Assert.Equal(allowed, ImgLoadRequest.IsAllowed(url));

    [Fact]
    public void A_picture_is_a_placeholder_until_its_image_arrives()
    {
        var png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "pictures", "store_gem_pouch.png"));
        Script(_ => new WebResponseData(200, png, new Dictionary<string, string>(), null), out var scripted);
        var user = new NBUser();
        user.picture_url = "http://127.0.0.1/pic.png";
        user.LoadPicture();
        // Keeps the placeholder's reference, because the arrival of the image is detected by
        // user.picture becoming a different object.
        var placeholder = user.picture!;
        Assert.Equal((128, 128), (placeholder.Width, placeholder.Height));
        RunUntilReal(() => !ReferenceEquals(user.picture, placeholder), 5, "the picture");
        Assert.Equal(Texture.FromBytes(png)!.Width, user.picture!.Width);
        // The picture address may belong to another host, so the key that API requests carry must
        // not be added to it.
        Assert.DoesNotContain("secret_key", scripted.Sent.Single().Url, StringComparison.Ordinal);
    }
}

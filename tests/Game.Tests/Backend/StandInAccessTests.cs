using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Nimbrel;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>
/// Who may act for an account, and how much it may hold: a password-less account signs in from its own device
/// only, cloud storage is bounded, a session's end reaches the reply cache, and a versus result counts once.
/// </summary>
[Trait("Category", "BackendCore")]
public sealed class StandInAccessTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own host.
    /// </summary>
    readonly BackendHost host = new();
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before the test body.
    /// </summary>
    StandInClient wire = null!;
    /// <summary>
    /// Clients made by Other, kept so that DisposeAsync can release them.
    /// </summary>
    readonly List<StandInClient> others = [];

    public async Task InitializeAsync()
    {
        await host.StartAsync();
        wire = StandInClient.For(host);
    }

    /// <summary>
    /// The clients go first, while the host they talk to is still there.
    /// </summary>
    public async Task DisposeAsync()
    {
        wire.Dispose();
        foreach (var o in others) o.Dispose();
        await host.DisposeAsync();
    }

    StandInClient Other()
    {
        var c = StandInClient.For(host);
        others.Add(c);
        return c;
    }

    static string Status(JsonElement reply) => reply.GetProperty("status").GetString()!;
    /// <summary>
    /// Folds a reply into one word, "ok" or its error code, so that success and refusal can be
    /// compared in the same way.
    /// </summary>
    static string Code(JsonElement reply) => Status(reply) == "ok" ? "ok" : StandInClient.CodeStr(reply);

    /// <summary>
    /// Registers a profile from the main device and fails the test at once if that is refused. It
    /// returns the name so that a caller can use it directly.
    /// </summary>
    async Task<string> Account(string user, params (string, string)[] attributes)
    {
        Assert.Equal("ok", Status(await wire.Post("profile/username/" + user + "/new", [("attrib:username", user), .. attributes])));
        return user;
    }

    T Query<T>(Func<NimbrelTransaction, T> read) => host.Nimbrel.Database.RunAsync(read).GetAwaiter().GetResult();

    // ---- a login by name alone ----

    public static TheoryData<string, string?, string> Logins => new()
    {
        // (who signs in, the device key he sends, the answer)
        { "its own device", "own", "ok" },
        { "a name alone", null, "E_DEVICE_KEY_REQUIRED" },
        { "another device", "other", "E_INVALID_DEVICE_KEY" },
        { "a key too short to be one", "short", "E_BAD_REQUEST" },
    };

    [Theory]
    [MemberData(nameof(Logins))]
    public async Task A_password_less_account_signs_in_from_its_own_device_only(string who, string? key, string answer)
    {
        _ = who;
        // The random suffix gives each case a name of its own.
        var user = await Account("ac_" + Guid.NewGuid().ToString("N")[..8]);
        var caller = Other();
        caller.SendsDeviceKey = false;
        (string, string)[] fields = key switch
        {
            "own" => [(Accounts.DeviceKeyField, wire.DeviceKey)],
            "other" => [(Accounts.DeviceKeyField, Other().DeviceKey)],
            "short" => [(Accounts.DeviceKeyField, "abc")],
            _ => [],
        };
        var reply = await caller.Post("profile/username/" + user + "/login", fields);
        Assert.Equal(answer, Code(reply));
        if (answer == "ok") return;
        // A refused caller gets no session, and nothing acts for the account in his name.
        Assert.False(reply.TryGetProperty(Callers.AnswerField, out _));
        // A well-formed change under the refused name: the answer must be about the missing
        // session, not about the fields.
        Assert.Equal("E_NOT_LOGGED_IN", Code(await caller.Post("wallet/username/" + user + "/credit", ("gold", "10"), ("request_id", "x1"))));
    }

    [Fact]
    public async Task An_account_without_a_password_is_made_only_with_its_devices_key_which_is_kept_as_a_hash()
    {
        var bare = Other();
        bare.SendsDeviceKey = false;
        Assert.Equal("E_DEVICE_KEY_REQUIRED", Code(await bare.Post("profile/username/ac_bare/new", ("attrib:username", "ac_bare"))));
        // The refusal came before anything was stored, so the name is still free.
        Assert.Null(Query(tx => Accounts.TryFind(tx, "username", "ac_bare")));

        var user = await Account("ac_kept");
        // Read straight from the table, as the point is the stored form: lower-case hex of the
        // key's SHA-256 hash, not the key.
        var stored = Query(tx => tx.Scalar("SELECT device_key FROM accounts a JOIN identities i ON i.account_id = a.id WHERE i.ident = @p0", user) as string);
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(wire.DeviceKey))), stored);
        // A password account signs in by its password, whatever key comes with it.
        Assert.Equal("ok", Status(await wire.Post("profile/username/ac_pw/new", ("attrib:username", "ac_pw"), ("attrib:password", "hunter22"))));
        // The device key alone is answered as a wrong password, so it can't replace one. The next
        // line signs in from another device with the password only.
        Assert.Equal("E_INVALID_PASSWORD", Code(await wire.Post("profile/username/ac_pw/login", (Accounts.DeviceKeyField, wire.DeviceKey))));
        Assert.Equal("ok", Code(await Other().Post("profile/username/ac_pw/login", ("password", "hunter22"))));
    }

    [Fact]
    public async Task A_profile_made_before_devices_were_bound_is_bound_at_its_next_login_from_the_device_it_names()
    {
        // Made as the game made accounts: its install id as "device_id", and no key on record.
        var user = await Account("ac_old", ("attrib:device_id", "install-old-1"));
        // Account has just bound the profile to the main device's key, so the key is cleared to
        // get a profile with none on record.
        Query(tx => tx.Execute("UPDATE accounts SET device_key = NULL WHERE id = @p0", Accounts.Find(tx, "username", user)));
        var device = Other();
        var stranger = Other();
        // A name with a key but another install id binds nothing.
        Assert.Equal("E_DEVICE_KEY_REQUIRED", Code(await stranger.Post("profile/username/" + user + "/login", ("device_id", "install-guess"))));
        Assert.Equal("E_DEVICE_KEY_REQUIRED", Code(await stranger.Post("profile/username/" + user + "/login")));
        // Its own device: bound now, and from then on only its key signs in, whatever install id comes with another.
        Assert.Equal("ok", Code(await device.Post("profile/username/" + user + "/login", ("device_id", "install-old-1"))));
        // The install id is the right one, but the profile is now bound to the other key. The code
        // therefore changes from a key being required to the key being invalid.
        Assert.Equal("E_INVALID_DEVICE_KEY", Code(await stranger.Post("profile/username/" + user + "/login", ("device_id", "install-old-1"))));
        Assert.Equal("ok", Code(await device.Post("profile/username/" + user + "/login")));
        // A profile that names no device is not bound by anyone.
        var none = await Account("ac_none");
        Query(tx => tx.Execute("UPDATE accounts SET device_key = NULL WHERE id = @p0", Accounts.Find(tx, "username", none)));
        // The profile has no install id, and a blank one sent by the caller must not count as a
        // match for it.
        Assert.Equal("E_DEVICE_KEY_REQUIRED", Code(await wire.Post("profile/username/" + none + "/login", ("device_id", ""))));
    }

    // ---- a device leaving another of its profiles ----

    public static TheoryData<string, string, string, string, string> Detaches => new()
    {
        // (what the caller tries, the other profile's make, the key sent, the install id named, the attributes sent)
        { "the detach itself", "bound", "own", "install-d1", "device_id=;old_device_id=install-d1" },
        { "the detach without the old id", "bound", "own", "install-d1", "device_id=" },
        { "another device's key", "bound", "other", "install-d1", "device_id=" },
        { "no key", "bound", "none", "install-d1", "device_id=" },
        { "a password account with the same key", "password", "own", "install-d1", "device_id=" },
        { "an id the profile does not hold", "bound", "own", "install-d9", "device_id=" },
        { "another field beside it", "bound", "own", "install-d1", "device_id=;display_name=taken" },
        { "a false old id", "bound", "own", "install-d1", "device_id=;old_device_id=install-d9" },
        { "a non-blank device id", "bound", "own", "install-d1", "device_id=install-d2" },
        { "another field alone", "bound", "own", "install-d1", "display_name=taken" },
    };

    /// <summary>
    /// The attributes column is a list split at ";" and then at the first "=". So
    /// "device_id=;old_device_id=install-d1" becomes attrib:device_id with a blank value and
    /// attrib:old_device_id with install-d1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Detaches))]
    public async Task Another_profile_leaves_the_device_only_when_bound_to_its_key_without_a_password_and_only_its_id_is_blanked(
        string what, string make, string key, string from, string attributes)
    {
        var tag = Guid.NewGuid().ToString("N")[..8];
        // The other profile, made on this device earlier; the caller is logged into a second one of the same device.
        var maker = Other();
        // Copied before the profile is made, so that it is bound to the same device as the
        // caller's.
        maker.DeviceKey = wire.DeviceKey;
        var other = "dt_o" + tag;
        (string, string)[] made = make == "password"
            ? [("attrib:username", other), ("attrib:device_id", "install-d1"), ("attrib:password", "hunter22")]
            : [("attrib:username", other), ("attrib:device_id", "install-d1")];
        Assert.Equal("ok", Status(await maker.Post("profile/username/" + other + "/new", made)));
        // The caller's key hash is written into the password account by hand. The case then
        // differs from an accepted detach by the password alone, and must be refused for that.
        if (make == "password")
            Query(tx => tx.Execute("UPDATE accounts SET device_key = @p0 WHERE id = @p1",
                Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(wire.DeviceKey))), Accounts.Find(tx, "username", other)));
        var me = await Account("dt_m" + tag);
        // Fixes the client to the second profile's session, so the request below reaches the first
        // profile as somebody else's.
        wire.PinnedSession = wire.SessionOf("username", me);

        (string, string)[] fields = [
            .. key switch { "own" => [(Accounts.DeviceKeyField, wire.DeviceKey)], "other" => [(Accounts.DeviceKeyField, Other().DeviceKey)], _ => Array.Empty<(string, string)>() },
            (Accounts.DeviceIdField, from),
            .. attributes.Split(';').Select(a => ("attrib:" + a[..a.IndexOf('=')], a[(a.IndexOf('=') + 1)..]))];
        // Reads the other profile's attribute from the database, because the reply must not show
        // it. An attribute that is absent gives null, which differs from one that was blanked.
        string? Attribute(string name) => Query(tx => Accounts.Attributes(tx, Accounts.Find(tx, "username", other)).FirstOrDefault(a => a.Key == name).Value as string);
        // The expected outcome comes from the label: only cases whose text starts with "the
        // detach" should succeed. Rewording a label can therefore change what its case checks.
        bool applies = what.StartsWith("the detach", StringComparison.Ordinal);

        var reply = await wire.Post("profile/username/" + other, fields);
        Assert.Equal(applies ? "ok" : "E_NOT_YOUR_ACCOUNT", Code(reply));
        Assert.Equal(applies ? "" : "install-d1", Attribute("device_id"));
        Assert.Equal(applies ? "install-d1" : null, Attribute("old_device_id"));
        // Holds for the case that mixes a valid detach with a display name too: that request is
        // refused whole, not applied in part.
        Assert.Null(Attribute("display_name"));
        // Nothing of the other account comes back to this caller.
        Assert.False(reply.TryGetProperty("profile", out _));
        if (!applies) return;
        // A retry after a lost answer gets the first one's answer; another detach finds the id gone: refused, and the
        // kept old id stays.
        Assert.Equal("ok", Code(await wire.Post("profile/username/" + other, fields)));
        // Reversing the fields changes the body but not its meaning, so this is judged as a new
        // request and not answered as a repeat.
        Assert.Equal("E_NOT_YOUR_ACCOUNT", Code(await wire.Post("profile/username/" + other, [.. fields.Reverse()])));
        Assert.Equal("", Attribute("device_id"));
        Assert.Equal("install-d1", Attribute("old_device_id"));
    }

    // ---- cloud storage ----

    static (string, string)[] States(params (string Key, string Value)[] states)
    {
        // Serialized once, because the checksum must be taken over exactly the text that is sent.
        var json = JsonSerializer.Serialize(states.Select(s => new { key = s.Key, value = s.Value }));
        return [("states", json), ("checksum", Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(json))))];
    }

    /// <summary>
    /// Keeps the order of the reply. The storage test expects the keys by name, although it writes
    /// gameData before compressed.
    /// </summary>
    async Task<List<string>> Keys(string user, string version) =>
        (await wire.Get("storage/username/" + user + "/" + version + "/keys")).GetProperty("keys").EnumerateArray().Select(k => k.GetString()!).ToList();

    [Fact]
    public async Task A_storage_write_past_an_accounts_bound_is_refused_and_what_was_stored_stays()
    {
        var user = await Account("ac_store");
        // What the game keeps, with a save ten times a played one's size, fits.
        var save = new string('s', 80_000);
        Assert.Equal("ok", Code(await wire.Post("storage/username/" + user + "/latest",
            States(("gameData", save), ("compressed", "1"), ("jsonSave", "1"), ("pvpSquadData", new string('q', 400))))));

        // Each bound: a write past it is refused whole.
        for (int v = 1; v < StorageRoutes.MaxVersions; v++)
            Assert.Equal("ok", Code(await wire.Post("storage/username/" + user + "/v" + v, States(("k", "1")))));
        // "latest" is already one version, and the loop adds v1 up to MaxVersions - 1. The account
        // is then exactly at its bound, and this name would be one more.
        Assert.Equal("E_STORAGE_FULL", Code(await wire.Post("storage/username/" + user + "/one-too-many", States(("k", "1")))));
        // As many new keys as a version may hold, on top of the four already in "latest", so the
        // write goes over by four.
        var many = Enumerable.Range(0, StorageRoutes.MaxKeysPerVersion).Select(i => ("key" + i, "x")).ToArray();
        Assert.Equal("E_STORAGE_FULL", Code(await wire.Post("storage/username/" + user + "/latest", States(many))));
        // Four values of 300,000 characters make 1,200,000 in one write. The version exists and
        // the keys are few, so it is the size that is refused.
        var big = new string('b', 300_000);
        Assert.Equal("E_STORAGE_FULL", Code(await wire.Post("storage/username/" + user + "/v1", States(("a", big), ("b", big), ("c", big), ("d", big)))));

        // Nothing of the refused writes was kept, and the save is as it was.
        Assert.Equal(["compressed", "gameData", "jsonSave", "pvpSquadData"], await Keys(user, "latest"));
        Assert.Equal(["k"], await Keys(user, "v1"));
        var latest = await wire.Get("storage/username/" + user + "/latest");
        Assert.Equal(save, latest.GetProperty("states").EnumerateArray().First(s => s.GetProperty("key").GetString() == "gameData").GetProperty("value").GetString());
        // The save is written over in place as before.
        Assert.Equal("ok", Code(await wire.Post("storage/username/" + user + "/latest", States(("gameData", save + "more")))));
    }

    [Fact]
    public async Task An_account_already_over_a_bound_still_saves_in_place_but_grows_no_further()
    {
        var user = await Account("ac_over");
        // Inserted directly, since a request could not pass the bound: ten keys more than a
        // version may hold. The 0 is returned only because Query needs a result.
        Query(tx =>
        {
            var id = Accounts.Find(tx, "username", user);
            for (int i = 0; i < StorageRoutes.MaxKeysPerVersion + 10; i++)
                tx.Execute("INSERT INTO storage (account_id, version, skey, svalue, last_modified) VALUES (@p0, 'latest', @p1, '\"x\"', 'then')", id, "old" + i);
            return 0;
        });
        // "old0" exists, so this write replaces a value and adds no key. The "new" key on the next
        // line would add one, and is refused.
        Assert.Equal("ok", Code(await wire.Post("storage/username/" + user + "/latest", States(("old0", "y")))));
        Assert.Equal("E_STORAGE_FULL", Code(await wire.Post("storage/username/" + user + "/latest", States(("new", "y")))));
        Assert.Equal(StorageRoutes.MaxKeysPerVersion + 10, (await Keys(user, "latest")).Count);
    }

    // ---- the reply cache and a session's end ----

    [Fact]
    public async Task A_repeated_post_after_its_sessions_logout_is_refused_not_answered_from_the_cache()
    {
        var user = await Account("ac_cache");
        Assert.Equal("ok", Status(await wire.Post("profile/username/" + user + "/login")));
        // Kept from before the logout, so that the same ended session can be presented again
        // afterwards.
        var token = wire.SessionOf("username", user)!;
        // Built once and posted as it stands each time, so that the repeats are the same request
        // and the cache can recognise them.
        var form = wire.Form(("trophies", "5"));
        using var pinned = Other();
        pinned.PinnedSession = token;
        Assert.Equal("ok", Code(await pinned.PostBody("scores/profile/username/" + user + "/set", form)));
        // The same request at once: the cache answers it (applied once).
        Assert.Equal("ok", Code(await pinned.PostBody("scores/profile/username/" + user + "/set", form)));
        Assert.Equal("ok", Code(await pinned.Post("profile/username/" + user + "/logout")));
        // The cache has just answered this very body, but the session has ended since, and that
        // must win over a remembered reply.
        Assert.Equal("E_NOT_LOGGED_IN", Code(await pinned.PostBody("scores/profile/username/" + user + "/set", form)));
        var scores = (await wire.Get("scores/profile/username/" + user)).GetProperty("profile_scores");
        Assert.Equal(5, scores.GetProperty("trophies").GetDouble());
    }

    [Fact]
    public async Task A_clan_score_read_sent_again_at_once_reads_the_clan_as_it_is_then()
    {
        var owner = await Account("ac_own");
        var clan = (await wire.Post("groups/clan/user/username/" + owner + "/new", ("name", "Quick Reads"), ("membership", "open"))).GetProperty("clan").GetProperty("id").GetString()!;
        var read = "scores/groups/clan/" + clan + "/user/username/" + owner + "/set";
        double Sum(JsonElement r) => r.GetProperty("profile_scores").GetProperty("sum_rank").GetDouble();
        // Adding 0 to a score changes nothing, so this post serves as a read of the clan's rank
        // total.
        var before = Sum(await wire.Post(read, ("hp", "+0")));
        var ally = await Account("ac_ally");
        Assert.Equal("ok", Code(await wire.Post("scores/profile/username/" + ally + "/set", ("rank", "300"))));
        Assert.Equal("ok", Code(await wire.Post("groups/clan/" + clan + "/user/username/" + ally + "/join")));
        // The same fields as the first read. A replayed answer would give the old total; a fresh
        // one includes the 300 the new member brought.
        Assert.Equal(before + 300, Sum(await wire.Post(read, ("hp", "+0"))));
    }

    // ---- versus results ----

    [Fact]
    public async Task A_versus_result_without_a_change_id_is_refused_so_a_resend_cannot_count_twice()
    {
        var attacker = await Account("ac_att");
        await Account("ac_def");
        (string, string)[] result = [("oppn:mode", "username"), ("oppn:id", "ac_def"), ("my_score", "30"), ("result", "win"), ("oppn_score", "null")];
        // The form has all it needs but a request_id, and the message checked below must name that
        // field.
        var refused = await wire.Post("session/username/" + attacker + "/new_completed", result);
        Assert.Equal("E_BAD_REQUEST", Code(refused));
        Assert.Contains("request_id", refused.GetProperty("error").GetProperty("message").GetString(), StringComparison.Ordinal);
        // The refusal left no match in the history, so sending the result again with an id starts
        // from nothing.
        Assert.Equal(0, (await wire.Get("profile/username/" + attacker + "/history")).GetProperty("history").GetProperty("count").GetInt32());
    }

    [Fact]
    public async Task A_recorded_match_counts_in_both_players_match_scores_as_a_clan_list_shows_them()
    {
        var attacker = await Account("ac_raid");
        var defender = await Account("ac_keep");
        // The defender founds the clan and the attacker joins it, so one member list shows the
        // scores of both.
        var clan = (await wire.Post("groups/clan/user/username/" + defender + "/new", ("name", "Match Hall"), ("membership", "open"))).GetProperty("clan").GetProperty("id").GetString()!;
        Assert.Equal("ok", Code(await wire.Post("groups/clan/" + clan + "/user/username/" + attacker + "/join")));
        var before = await wire.Get("scores/profile/username/" + attacker);
        // The counter is absent, not zero, until a first match is recorded.
        Assert.False(before.GetProperty("profile_scores").TryGetProperty("played", out _));
        Assert.Equal("ok", Code(await wire.Post("session/username/" + attacker + "/new_completed", ("oppn:mode", "username"), ("oppn:id", defender),
            ("my_score", "30"), ("result", "win"), ("oppn_score", "null"), ("request_id", "m1"))));
        // Keyed by username, so that each player is looked up by name and the order of the list
        // does not matter.
        var members = (await wire.Get("groups/clan/" + clan + "/members")).GetProperty("members").EnumerateArray()
            .ToDictionary(m => m.GetProperty("attribs").GetProperty("username").GetString()!, m => m.GetProperty("profile_scores"));
        (double, double, double) Counts(JsonElement s, string won, string lost) => (s.GetProperty(won).GetDouble(), s.GetProperty(lost).GetDouble(), s.GetProperty("played").GetDouble());
        // One win by the attacker gives him an active win and the defender a passive loss, with
        // one match played for each. The last line checks that the win also enters his overall
        // count.
        Assert.Equal((1.0, 0.0, 1.0), Counts(members[attacker], "active_wins", "active_losses"));
        Assert.Equal((0.0, 1.0, 1.0), Counts(members[defender], "passive_wins", "passive_losses"));
        Assert.Equal((1.0, 0.0, 1.0), Counts(members[attacker], "wins", "losses"));
    }
}

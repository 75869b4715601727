using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Login = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Login_Type;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>The facade's cloud save on the stand-in, and user names with every separator the device may draw.</summary>
[Trait("Category", "OnlineFacade")]
public sealed class CloudSaveTests : FacadeFlowTest
{
    /// <summary>
    /// Counts upload answers of any tag, so the tests wait for a total. An upload that is dropped
    /// or refused adds nothing to it.
    /// </summary>
    int uploads;

    public CloudSaveTests()
    {
        OnlineSaveEvents.OnUpdateSavedDataAnswered += (_, _) => uploads++;
    }

    [Fact]
    public void Uploads_merge_into_the_cache_one_at_a_time_unless_forced_and_the_next_login_reads_them_back()
    {
        var user = LoggedIn();
        Assert.NotNull(KX_AsyncMultiplayer.SavedData);
        // The two flags are overwrite and force, in that order. With neither set, the upload
        // merges its keys and goes out only if no other is under way.
        Facade.UpdatePlayerSavedData(new Dictionary<string, string> { ["gameData"] = "g1", ["jsonSave"] = "j1" }, false, false, "s1");
        Assert.True(Facade.IsSaveDataBusy);
        // A second upload while the first is unanswered is dropped; a forced one goes out after it, merged then.
        Facade.UpdatePlayerSavedData(new Dictionary<string, string> { ["gameData"] = "dropped" }, false, false, "s2");
        // The dictionary is kept in a variable because the facade fills it in place: it goes in
        // with one key and must hold all three once the upload has gone out.
        var merged = new Dictionary<string, string> { ["pvpSquadData"] = "p1" };
        Facade.UpdatePlayerSavedData(merged, false, true, "s3");
        // Three calls give two answers, since the dropped one is never sent.
        RunUntilReal(() => uploads == 2, 15, "two upload answers");
        Assert.Equal(["gameData", "jsonSave", "pvpSquadData"], merged.Keys.Order(StringComparer.Ordinal));
        Assert.False(Facade.IsSaveDataBusy);
        Assert.Equal("g1", KX_AsyncMultiplayer.SavedData!["gameData"]);

        // The logout empties the cache, so the values compared after the next login can only have
        // come from the server.
        Facade.Logout();
        Assert.Null(KX_AsyncMultiplayer.SavedData);
        Facade.Login(user, Login.UserName, "back");
        AwaitFacade("back", "saved data", "saved data failed");
        var data = (Dictionary<string, string?>)Value("saved data")!;
        Assert.Equal(("g1", "j1", "p1"), (data["gameData"], data["jsonSave"], data["pvpSquadData"]));
    }

    [Fact]
    public void Forced_uploads_go_out_one_after_another_so_the_last_one_stays()
    {
        var user = LoggedIn();
        var answered = new List<string?>();
        OnlineSaveEvents.OnUpdateSavedDataAnswered += (_, t) => answered.Add(t);
        // All four write the same key, so the value left on the server tells which upload arrived
        // last.
        for (int i = 1; i <= 4; i++)
            Facade.UpdatePlayerSavedData(new Dictionary<string, string> { ["gameData"] = "g" + i }, false, true, "f" + i);
        Assert.True(Facade.IsSaveDataBusy);
        RunUntilReal(() => uploads == 4, 15, "four upload answers");
        Assert.Equal(["f1", "f2", "f3", "f4"], answered);
        Facade.Logout();
        Facade.Login(user, Login.UserName, "back");
        AwaitFacade("back", "saved data", "saved data failed");
        Assert.Equal("g4", ((Dictionary<string, string?>)Value("saved data")!)["gameData"]);
    }

    [Fact]
    public void An_upload_sent_before_the_logins_saved_data_is_answered_waits_and_the_download_is_kept()
    {
        var user = LoggedIn();
        Facade.UpdatePlayerSavedData(new Dictionary<string, string> { ["gameData"] = "server copy" }, false, true, "first");
        RunUntilReal(() => uploads == 1, 15, "the first upload");
        Facade.Logout();

        Facade.Login(user, Login.UserName, "again");
        // The next calls must fall between the login's request for the saved data and its answer,
        // so the test waits for exactly that state.
        RunUntilReal(() => Facade.IsOwnSavedDataPending, 15, "the login's saved-data fetch");
        // Refused while the download is unanswered (not forced), held (forced).
        Facade.UpdatePlayerSavedData(new Dictionary<string, string> { ["gameData"] = "dropped" }, false, false, "early");
        Facade.UpdatePlayerSavedData(new Dictionary<string, string> { ["pvpSquadData"] = "squad" }, false, true, "squad");
        // The count still stands at the first upload's 1: the early call was refused and the squad
        // call is being held.
        Assert.Equal(1, uploads);
        RunUntilReal(() => uploads == 2, 15, "the held upload");
        var cache = KX_AsyncMultiplayer.SavedData!;
        // The held upload is merged with the downloaded data. Had it replaced the cache, "server
        // copy" would be gone.
        Assert.Equal(("server copy", "squad"), (cache["gameData"], cache["pvpSquadData"]));
        Assert.DoesNotContain("early", NamesFor("early"));
    }

    [Fact]
    public async Task Another_players_saved_data_is_read_only_under_the_squad_key_and_within_its_size()
    {
        LoggedIn();
        // Writes a rival's account and rows straight into the database. Values are stored as JSON
        // text, so each string is serialized, quotes included, before it goes in.
        async Task Other(string name, string squad) => await Server.Nimbrel.Database.RunAsync(tx =>
        {
            var a = Qorvanguard.StandIn.Nimbrel.Accounts.Create(tx, "username", name, DateTimeOffset.UtcNow);
            foreach (var (k, v) in new[] { ("gameData", "secret progress"), ("pvpSquadData", squad) })
                tx.Execute("INSERT INTO storage (account_id, version, skey, svalue, last_modified) VALUES (@p0, 'latest', @p1, @p2, '2026-01-01 00:00:00 +00:00')",
                    a, k, System.Text.Json.JsonSerializer.Serialize(v));
            return a;
        });
        await Other("rival_one", "three fighters");
        // One character over the limit is enough to have the value refused.
        await Other("rival_two", new string('x', KX_AsyncMultiplayer.MaxSharedValueChars + 1));
        // The size of the own cache is noted so that the end of the test can show that no rival's
        // key was added to it.
        var before = KX_AsyncMultiplayer.SavedData!.Count;

        Facade.GetUserSavedData("rival_one", null, null, "opp1");
        AwaitFacade("opp1", "saved data", "saved data failed");
        var read = (Dictionary<string, string?>)Value("saved data")!;
        // The rival also has a gameData row on the server, so finding only the squad key shows
        // that the rest is kept out.
        Assert.Equal(["pvpSquadData"], read.Keys);
        Assert.Equal("three fighters", read["pvpSquadData"]);
        Assert.Contains(Server.Requests.Entries, e => e.Path.Contains("rival_one", StringComparison.Ordinal));

        Facade.GetUserSavedData("rival_two", null, null, "opp2");
        AwaitFacade("opp2", "saved data", "saved data failed");
        // A value that is too long leaves no data at all, not a shortened string.
        Assert.Null(Value("saved data"));
        Assert.Equal(before, KX_AsyncMultiplayer.SavedData.Count);
    }

    [Fact]
    public void An_upload_refused_for_want_of_a_network_keeps_its_change_in_the_cache_and_the_next_upload_carries_it()
    {
        var user = LoggedIn();
        KX_AsyncMultiplayer.NetworkProbe = () => false;
        Facade.UpdatePlayerSavedData(new Dictionary<string, string> { ["gameData"] = "offline" }, false, true, "off");
        // The change enters the cache although nothing was sent, and the busy flag stays off, so
        // the unforced upload below is not dropped.
        Assert.Equal("offline", KX_AsyncMultiplayer.SavedData!["gameData"]);
        Assert.False(Facade.IsSaveDataBusy);
        Assert.Equal(0, uploads);

        // Back online: an upload of another key goes out merged with the change made offline.
        KX_AsyncMultiplayer.NetworkProbe = () => true;
        // Only the squad key is passed here; "offline" can reach the server only through the merge
        // with the cache.
        Facade.UpdatePlayerSavedData(new Dictionary<string, string> { ["pvpSquadData"] = "squad" }, false, false, "on");
        RunUntilReal(() => uploads == 1, 15, "the upload");
        Facade.Logout();
        Facade.Login(user, Login.UserName, "back");
        AwaitFacade("back", "saved data", "saved data failed");
        var data = (Dictionary<string, string?>)Value("saved data")!;
        Assert.Equal(("offline", "squad"), (data["gameData"], data["pvpSquadData"]));
    }

    [Fact]
    public void Overwrite_mode_leaves_exactly_its_keys_another_version_leaves_the_cache_and_empty_plugin_data_reads_as_none()
    {
        var user = LoggedIn();
        Facade.UpdatePlayerSavedData(new Dictionary<string, string> { ["gameData"] = "g", ["ChatBanList"] = "x$y" }, false, true, "m");
        // Overwrite is on, so ChatBanList from the first upload must disappear. A merge would
        // leave four keys where three are expected.
        Facade.UpdatePlayerSavedData(new Dictionary<string, string> { ["gameData"] = "g2", ["compressed"] = "1", ["jsonSave"] = "1" }, true, true, "o");
        RunUntilReal(() => uploads == 2, 15, "both uploads");
        Assert.Equal(["compressed", "gameData", "jsonSave"], KX_AsyncMultiplayer.SavedData!.Keys.Order(StringComparer.Ordinal));

        // Another version of the own state is handed on as it is; the cache stays.
        Facade.GetUserSavedData(user, null, "v9", "other version");
        AwaitFacade("other version", "saved data", "saved data failed");
        Assert.Equal(["compressed", "gameData", "jsonSave"], KX_AsyncMultiplayer.SavedData.Keys.Order(StringComparer.Ordinal));

        // An empty dictionary keeps its key in the cache but reads back as null, so callers of
        // KXPlugin_GetData have to allow for null even after a set.
        KX_AsyncMultiplayer.KXPlugin_SetData([]);
        Assert.Equal("", KX_AsyncMultiplayer.SavedData[KX_AsyncMultiplayer.KXPlugin_dataKey]);
        Assert.Null(KX_AsyncMultiplayer.KXPlugin_GetData());
        KX_AsyncMultiplayer.KXPlugin_SetData(new Dictionary<string, object?> { ["seen"] = 3 });
        // The value is compared as text, so the test does not depend on the type in which the
        // number comes back.
        Assert.Equal("3", KX_AsyncMultiplayer.KXPlugin_GetData()!["seen"]?.ToString());
    }

    [Fact]
    public async Task A_download_not_newer_than_the_cache_is_ignored_and_a_newer_one_wins()
    {
        var user = LoggedIn();
        Facade.UpdatePlayerSavedData(new Dictionary<string, string> { ["gameData"] = "mine" }, false, true, "up");
        RunUntilReal(() => uploads == 1, 15, "the upload");
        // Changes the user's stored gameData and its time stamp without the facade knowing, which
        // lets the test choose whether the next download is older or newer than the cache.
        async Task ServerHolds(string value, string stamp) => await Server.Nimbrel.Database.RunAsync(tx => tx.Execute(
            "UPDATE storage SET svalue = @p0, last_modified = @p1 WHERE skey = 'gameData' AND account_id = (SELECT account_id FROM identities WHERE ident = @p2)",
            System.Text.Json.JsonSerializer.Serialize(value), stamp, user));

        await ServerHolds("older", "2020-01-01 00:00:00 +00:00");
        Facade.GetUserSavedData(user, null, null, "old");
        AwaitFacade("old", "saved data", "saved data failed");
        // The caller still gets an answer for an older download, but with the cached "mine" in it,
        // not the server's "older".
        Assert.Equal("mine", ((Dictionary<string, string?>)Value("saved data")!)["gameData"]);

        await ServerHolds("newer", "2099-01-01 00:00:00 +00:00");
        Facade.GetUserSavedData(user, null, null, "new");
        AwaitFacade("new", "saved data", "saved data failed");
        Assert.Equal("newer", KX_AsyncMultiplayer.SavedData!["gameData"]);
    }

    [Fact]
    public void A_server_error_of_another_request_leaves_an_upload_in_flight()
    {
        LoggedIn();
        Facade.UpdatePlayerSavedData(new Dictionary<string, string> { ["gameData"] = "g1" }, false, false, "up");
        // The tag "other" does not belong to the upload "up", so this error must not end the wait
        // for it. Were the busy flag cleared here, a second upload could go out beside the first.
        Facade.OnServerError(NBException.ServerError("Server error: refused", null), "other");
        Assert.True(Facade.IsSaveDataBusy);
        RunUntilReal(() => uploads == 1, 15, "the upload's answer");
        Assert.False(Facade.IsSaveDataBusy);
    }

    [Theory]
    [InlineData('_')]
    [InlineData('-')]
    [InlineData('+')]
    [InlineData(':')]
    [InlineData('<')]
    [InlineData('>')]
    [InlineData('.')]
    [InlineData('(')]
    [InlineData(')')]
    [InlineData('{')]
    [InlineData('}')]
    [InlineData('[')]
    [InlineData(']')]
    public void A_device_user_name_with_any_separator_creates_and_logs_in(char separator)
    {
        StartFacade();
        // The "D" format has four hyphens, so each case puts its separator into the name four
        // times; the '-' case leaves the GUID as it is.
        var name = Guid.NewGuid().ToString("D").Replace('-', separator);
        Facade.CreateLogin(Login.UserName, name, null, false, "sep");
        Assert.Contains("login", AwaitFacade("sep", "login", "login failed", "create failed"));
        Assert.Equal(name, Facade.CurrentPlayer!.userName);
        // The name is checked in the user's attributes as well as on the player, so a separator
        // changed in either place would show.
        Assert.Equal(name, Facade.CurrentPlayerUser!.attribs["username"]);
    }
}

using System.Text.Json.Nodes;
using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Services;
using Qorvanguard.Game.Config.Remote;
using Qorvanguard.Game.Platform.Preferences;

namespace Qorvanguard.Game.Tests.Remote;

/// <summary>
/// Two stored things must agree across launches: the cache file and the version number in the
/// preferences. A reply carrying the stored version is used but not written, so tests that expect a
/// new cache file raise the version, and tests that expect the old one keep it.
/// </summary>
public sealed class GameVariableAPITests : RemoteTestBase
{
    /// <summary>
    /// Joined by plain concatenation, not Path.Combine, so the separator has to come from one of
    /// the two strings.
    /// </summary>
    static string CachePath => PluginFolder + GameVariableAPI.CacheFileName;

    /// <summary>
    /// Builds a well-formed reply whose "origin" variable names the reply it came from, so one read
    /// tells which source is in force. The other variables cover a boolean, a fraction and a whole
    /// number for the text conversion test, and the empty "files" list leaves nothing to download.
    /// </summary>
    static string Reply(string status, float version, string origin) => new JsonObject
    {
        ["status"] = status,
        ["gameVariableVersion"] = version,
        ["cohortId"] = 4,
        ["gameVariables"] = new JsonObject { ["origin"] = origin, ["flag"] = true, ["ratio"] = 2.5, ["count"] = 12 },
        ["files"] = new JsonArray(),
    }.ToJsonString();

    [Fact]
    public void Falls_back_from_server_to_cache_to_built_in_default()
    {
        var backend = StartBackend();
        backend.Fixtures.Set(GameVariablesService.Fixture, Reply("ok", 7, "server"));
        InitializeGameBalancing();
        Assert.Equal("server", GameBalancingPlugin.GetVariableValue("origin"));
        Assert.True(File.Exists(CachePath));
        // Accepting a reply stores its version beside the cache file. The default of 0 differs
        // from 7, so a missing key fails here.
        Assert.Equal(7f, KXPlayerPref.GetFloat("local_game_variable_version", 0f));

        // Next launch, server gone: the enciphered cache answers.
        Stop(backend);
        SimulateRestart();
        // Cleared so that the fallback message found below can only come from this launch.
        Log.Clear();
        InitializeGameBalancing();
        Assert.Contains(Log.Texts, t => t.Contains("Unable To get data from server, Trying Local data", StringComparison.Ordinal));
        Assert.Equal("server", GameBalancingPlugin.GetVariableValue("origin"));

        // No cache either: the built-in default reply.
        File.Delete(CachePath);
        // Deleting the file is not enough by itself: the cache read at the last start is still in
        // memory until a restart drops it.
        SimulateRestart();
        InitializeGameBalancing();
        // The built-in reply has no "origin", so null shows that neither server nor cache
        // answered, and the next read shows that the default really is loaded and not merely
        // empty.
        Assert.Null(GameBalancingPlugin.GetVariableValue("origin"));
        Assert.Equal("True", GameBalancingPlugin.GetVariableValue("isCatalogueV2Enabled"));
    }

    [Theory]
    [InlineData("ok", true)]
    [InlineData("OK", true)]
    [InlineData(null, true)]
    [InlineData("error", false)]
    public void Accepts_a_reply_only_when_status_is_absent_or_ok(string? status, bool accepted)
    {
        var backend = StartBackend();
        var reply = JsonNode.Parse(Reply("ok", 9, "server"))!.AsObject();
        // A null case removes the member altogether, which tests a missing status and not a JSON
        // null.
        if (status == null) reply.Remove("status"); else reply["status"] = status;
        backend.Fixtures.Set(GameVariablesService.Fixture, reply.ToJsonString());
        InitializeGameBalancing();
        // No earlier cache exists here, so a refused reply ends at the built-in default, where
        // "origin" is unknown.
        Assert.Equal(accepted ? "server" : null, GameBalancingPlugin.GetVariableValue("origin"));
        // A refused reply must leave no file, or the next offline launch would serve it.
        Assert.Equal(accepted, File.Exists(CachePath));
    }

    [Fact]
    public void Values_come_as_invariant_text_and_names_are_case_sensitive()
    {
        var backend = StartBackend();
        backend.Fixtures.Set(GameVariablesService.Fixture, Reply("ok", 1, "server"));
        InitializeGameBalancing();
        // Booleans take the .NET spelling "True", not JSON's "true"; callers comparing text depend
        // on the capital.
        Assert.Equal("True", GameBalancingPlugin.GetVariableValue("flag"));
        Assert.Equal("2.5", GameBalancingPlugin.GetVariableValue("ratio"));
        Assert.Equal(12L, GameBalancingPlugin.GetVariableValue("count", 0L));
        // The typed read gives the caller's default both for text that is no number ("server") and
        // for a missing name, so the two cannot be told apart by the result.
        Assert.Equal(-1L, GameBalancingPlugin.GetVariableValue("origin", -1L));
        Assert.Equal(-1L, GameBalancingPlugin.GetVariableValue("absent", -1L));
        Assert.Null(GameBalancingPlugin.GetVariableValue("Flag"));
    }

    [Fact]
    public void Same_version_is_used_but_not_cached_and_a_new_one_replaces_the_cache()
    {
        var backend = StartBackend();
        backend.Fixtures.Set(GameVariablesService.Fixture, Reply("ok", 2, "first"));
        InitializeGameBalancing();
        var firstCache = File.ReadAllText(CachePath);

        // The content changes but the version stays 2, equal to the stored one: the values in
        // memory become "second" while the file keeps "first".
        backend.Fixtures.Set(GameVariablesService.Fixture, Reply("ok", 2, "second"));
        SimulateRestart();
        InitializeGameBalancing();
        Assert.Equal("second", GameBalancingPlugin.GetVariableValue("origin"));
        Assert.Equal(firstCache, File.ReadAllText(CachePath));

        backend.Fixtures.Set(GameVariablesService.Fixture, Reply("ok", 3, "third"));
        SimulateRestart();
        InitializeGameBalancing();
        // Version 3 differs from the stored 2, so both the file and the stored version move on.
        Assert.NotEqual(firstCache, File.ReadAllText(CachePath));
        Assert.Equal(3f, KXPlayerPref.GetFloat("local_game_variable_version", 0f));

    }

    [Fact]
    public void A_rewrite_of_the_cache_does_not_refresh_the_copy_read_at_start()
    {
        var backend = StartBackend();
        backend.Fixtures.Set(GameVariablesService.Fixture, Reply("ok", 2, "first"));
        InitializeGameBalancing();
        // Drops what the first start left in memory, so the next initialisation has to read the
        // file.
        SimulateRestart();

        // The server is down: the cache is read and kept in memory.
        Stop(backend);
        InitializeGameBalancing();
        Assert.Equal("first", GameBalancingPlugin.GetVariableValue("origin"));

        var second = StartBackend();
        second.Fixtures.Set(GameVariablesService.Fixture, Reply("ok", 3, "third"));
        // No restart comes before this call: the server's reply wins and rewrites the file, but
        // the "first" copy read earlier in this run stays in memory.
        InitializeGameBalancing();
        Assert.Equal("third", GameBalancingPlugin.GetVariableValue("origin"));
        Stop(second);

        // The file now holds the new reply, the fallback in this run still the one read at start.
        InitializeGameBalancing();
        Assert.Equal("first", GameBalancingPlugin.GetVariableValue("origin"));
        // Only a new launch reads the file again, which is when "third" appears with no server
        // running.
        SimulateRestart();
        InitializeGameBalancing();
        Assert.Equal("third", GameBalancingPlugin.GetVariableValue("origin"));
    }

    [Fact]
    public void Empty_variables_take_the_cached_ones()
    {
        var backend = StartBackend();
        backend.Fixtures.Set(GameVariablesService.Fixture, Reply("ok", 1, "cached"));
        InitializeGameBalancing();
        // The reply has no status, so it counts as accepted; only its empty variables send the
        // client to the cache.
        backend.Fixtures.Set(GameVariablesService.Fixture, """{"gameVariableVersion":1,"gameVariables":{},"files":[]}""");
        SimulateRestart();
        InitializeGameBalancing();
        Assert.Equal("cached", GameBalancingPlugin.GetVariableValue("origin"));
    }

    [Fact]
    public void First_query_carries_zero_version_and_cohort_and_escapes_values()
    {
        var backend = StartBackend();
        backend.Fixtures.Set(GameVariablesService.Fixture, Reply("ok", 1, "server"));
        InitializeGameBalancing("Português & more");
        // Single also fails if the start asked for the variables more than once.
        var query = backend.Requests.Entries.Single(e => e.Path == ServicePaths.GameVariables).Query;
        Assert.Contains("&gameVariableVersion=0&cohortId=0&", query);
        Assert.Contains("&isNewsFeedRequired=false&", query);
        // Unescaped, the "&" in the language would end the value early and start another
        // parameter.
        Assert.EndsWith("&language=" + Uri.EscapeDataString("Português & more"), query);
        Assert.StartsWith("?gameId=qorvanguard-android&uniqueId=", query);

        // A stored negative cohort is sent as 0.
        KXPlayerPref.SetInt("local_cohort_id", -1);
        Assert.Equal(0, GameVariableAPI.GetLocalCohortId());
    }

    [Fact]
    public void Reads_before_initialisation_give_none_and_the_download_tests_true()
    {
        Assert.Null(GameBalancingPlugin.GetVariableValue("origin"));
        // Both checks are true with nothing loaded, so a true result proves a finished download
        // only after initialisation.
        Assert.True(GameBalancingPlugin.IsAllRequiredFilesDownloadComplete());
        Assert.True(GameBalancingPlugin.IsAllFilesDownloaded());
        Assert.Contains(Log.Texts, t => t.Contains("GetVariableValue->>Game Variable API has been not Initialized", StringComparison.Ordinal));
    }

    [Fact]
    public void Build_change_counts_on_the_first_start_only()
    {
        // True while no build version is stored; initialisation stores the running one, and the
        // flag then reads false within the same run.
        Assert.True(GameBalancingPlugin.IsBuildVersionChanged);
        StartBackend();
        InitializeGameBalancing();
        Assert.False(GameBalancingPlugin.IsBuildVersionChanged, "build " + Qorvanguard.Game.Platform.DeviceInfoManager.GetBuildVersion() + " stored " + KXPlayerPref.GetString("kx_plugin_game_balancing_build_version", "?"));
    }

    /// <summary>Cards "c", "a" and "b", in that reply order, at the given positions.</summary>
    static string ThreeCards(int c, int a, int b)
    {
        static string Card(int id, int position, string name) =>
            "{\"feedId\":\"" + id + "\",\"position\":\"" + position + "\",\"feedName\":\"" + name + "\"}";
        // The one variable keeps the reply from counting as empty, and lets a test see that the
        // variables survive when the card list fails.
        return "{\"gameVariableVersion\":1,\"gameVariables\":{\"a\":1},\"newsFeeds\":[" + Card(3, c, "c") + "," + Card(1, a, "a") + "," + Card(2, b, "b") + "]}";
    }

    [Fact]
    public void Cards_sharing_a_position_give_no_list_and_a_later_request_an_empty_one()
    {
        var backend = StartBackend();
        // Cards a and b both take position 1. The clash gives up the whole list, card c included,
        // but not the variables.
        backend.Fixtures.Set(GameVariablesService.Fixture, ThreeCards(2, 1, 1));
        InitializeGameBalancing();
        Assert.Null(GameVariableAPI.Schema!.newsFeedList);
        Assert.Contains(Log.Texts, t => t.Contains("ParseNewsFeedsFromJSON->>Exception: ", StringComparison.Ordinal));
        Assert.Equal("1", GameBalancingPlugin.GetVariableValue("a"));
        Assert.False(File.Exists(PluginFolder + "/updated_news_feed_data.txt"));

        List<Qorvanguard.Game.Liveops.NewsFeed>? handed = null;
        // Stays null until the callback runs, so it serves as the signal to wait for as well as
        // the answer.
        bool? available = null;
        GameVariableAPI.GetNewsFeedList((list, any) => { handed = list; available = any; }, false);
        RunUntilReal(() => available != null, 5, "card hand-over");
        Assert.NotNull(handed);
        Assert.Empty(handed);
        Assert.False(available);
    }

    [Fact]
    public void Cards_come_by_ascending_position()
    {
        var backend = StartBackend();
        // The reply order is c, a, b with positions 5, 1, 2, so sorting gives a, b, c; gaps
        // between positions do no harm.
        backend.Fixtures.Set(GameVariablesService.Fixture, ThreeCards(5, 1, 2));
        InitializeGameBalancing();
        Assert.Equal(["a", "b", "c"], GameVariableAPI.Schema!.newsFeedList!.Select(c => c.Name));
        Assert.True(File.Exists(PluginFolder + "/updated_news_feed_data.txt"));
    }

    [Theory]
    [InlineData("files", "{}", "ParseFilesDataFromJSON->>Exception: ")]
    [InlineData("files", "\"a.txt\"", "ParseFilesDataFromJSON->>Exception: ")]
    [InlineData("newsFeeds", "{}", "ParseNewsFeedsFromJSON->>Exception: ")]
    [InlineData("newsFeeds", "7", "ParseNewsFeedsFromJSON->>Exception: ")]
    public void A_list_member_that_is_not_an_array_gives_the_exception_line(string member, string value, string line)
    {
        var backend = StartBackend();
        // The reply is valid JSON with one member of the wrong kind, so only that member is lost:
        // it stays null and the variables are still read.
        backend.Fixtures.Set(GameVariablesService.Fixture, "{\"gameVariableVersion\":1,\"gameVariables\":{\"a\":1},\"" + member + "\":" + value + "}");
        InitializeGameBalancing();
        Assert.Contains(Log.Texts, t => t.Contains(line, StringComparison.Ordinal));
        Assert.Equal("1", GameBalancingPlugin.GetVariableValue("a"));
        if (member == "files") Assert.Null(GameVariableAPI.Schema!.files);
        else Assert.Null(GameVariableAPI.Schema!.newsFeedList);
    }

    [Fact]
    public void Every_array_element_becomes_one_record()
    {
        var backend = StartBackend();
        backend.Fixtures.Set(GameVariablesService.Fixture, """
            {"gameVariableVersion":1,"gameVariables":{"a":1},"files":[{"name":"x.txt","isRequiredOnLaunch":"0"}, 5],
             "newsFeeds":[{"feedId":"1","position":"1"}, null]}
            """);
        InitializeGameBalancing();
        var schema = GameVariableAPI.Schema!;
        // The element 5 is no object, yet it gives a record with an empty name, so the count
        // matches the array.
        Assert.Equal(["x.txt", ""], schema.files!.Select(f => f.name));
        // The null element gets position -1 and therefore sorts ahead of the card at 1, although
        // it came second.
        Assert.Equal([-1, 1], schema.newsFeedList!.Select(c => c.position));
    }

    [Fact]
    public void A_status_error_falls_back_to_an_existing_cache()
    {
        var backend = StartBackend();
        backend.Fixtures.Set(GameVariablesService.Fixture, Reply("ok", 5, "cached"));
        InitializeGameBalancing();
        SimulateRestart();
        backend.Fixtures.Set(GameVariablesService.Fixture, Reply("error", 6, "refused"));
        Log.Clear();
        InitializeGameBalancing();
        Assert.Contains(Log.Texts, t => t.Contains("Unable To get data from server, Trying Local data", StringComparison.Ordinal));
        Assert.Equal("cached", GameBalancingPlugin.GetVariableValue("origin"));
        // The refused version 6 is not stored; if it were, a later good reply with version 6 would
        // look already cached.
        Assert.Equal(5f, KXPlayerPref.GetFloat("local_game_variable_version", 0f));
    }

    [Theory]
    [InlineData("2", "English", true)]
    [InlineData("1", "French", true)]
    [InlineData("1", "English", false)]
    public void A_card_whose_version_or_language_changed_loses_its_images_and_flags(string version, string language, bool changed)
    {
        var backend = StartBackend();
        // Card 4 takes the version and language under test, while card 8 stays the same as a
        // control. The reply's own version is 1 both times, so the card comparison does not depend
        // on a raised gameVariableVersion.
        string Cards(string v, string lang) => "{\"gameVariableVersion\":1,\"gameVariables\":{\"a\":1},\"newsFeeds\":["
            + "{\"feedId\":\"4\",\"position\":\"1\",\"feedName\":\"forge\",\"feedVersion\":\"" + v + "\",\"language\":\"" + lang + "\"},"
            + "{\"feedId\":\"8\",\"position\":\"2\",\"feedName\":\"tide\",\"feedVersion\":\"1\",\"language\":\"English\"}]}";
        backend.Fixtures.Set(GameVariablesService.Fixture, Cards("1", "English"));
        InitializeGameBalancing();
        // Image folders go by card id and then language, whereas the flags below go by card name.
        var images = PluginFolder + "//News_Feeds_Images/";
        Directory.CreateDirectory(images + "4/English");
        Directory.CreateDirectory(images + "8/English");
        Directory.CreateDirectory(images + "31");
        foreach (var name in new[] { "forge", "tide" })
        {
            // The keys are written so that their later absence means removal; the check is on the
            // key, not on its value.
            KXPlayerPref.SetInt(name + "_isNew", 0);
            KXPlayerPref.SetInt(name + "_canShow", 0);
        }

        backend.Fixtures.Set(GameVariablesService.Fixture, Cards(version, language));
        SimulateRestart();
        InitializeGameBalancing();
        // The whole folder of the id goes, with the images of its former language inside.
        Assert.Equal(!changed, Directory.Exists(images + "4"));
        Assert.Equal(!changed, KXPlayerPref.HasKey("forge_isNew"));
        Assert.Equal(!changed, KXPlayerPref.HasKey("forge_canShow"));
        // The unchanged card and a folder no card names are left alone.
        Assert.True(Directory.Exists(images + "8/English"));
        Assert.True(KXPlayerPref.HasKey("tide_isNew") && KXPlayerPref.HasKey("tide_canShow"));
        Assert.True(Directory.Exists(images + "31"));
    }

    [Theory]
    [InlineData("not base64 at all")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")]
    public void An_unreadable_cache_is_set_aside_and_the_next_good_reply_replaces_it(string garbage)
    {
        var backend = StartBackend();
        backend.Fixtures.Set(GameVariablesService.Fixture, Reply("ok", 7, "server"));
        InitializeGameBalancing();
        // Only the file is spoiled; the stored version remains 7 from the good reply.
        File.WriteAllText(CachePath, garbage);

        // Next launch offline: the cache does not read, the built-in data stands in and the cache goes aside.
        Stop(backend);
        SimulateRestart();
        InitializeGameBalancing();
        Assert.Null(GameBalancingPlugin.GetVariableValue("origin"));
        Assert.False(File.Exists(CachePath));
        var aside = Assert.Single(Directory.GetFiles(PluginFolder, "GameVariable_JSON.bin.unreadable-*"));
        // The unreadable content is moved unchanged, not emptied or rewritten.
        Assert.Equal(garbage, File.ReadAllText(aside));
        Assert.Contains(Log.Lines, l => l.Level == Qorvanguard.Engine.LogLevel.Warning && l.Text.Contains("does not read; set aside as", StringComparison.Ordinal));

        // The server answers the same version again: it is written this time.
        var again = StartBackend();
        again.Fixtures.Set(GameVariablesService.Fixture, Reply("ok", 7, "server"));
        SimulateRestart();
        InitializeGameBalancing();
        // With the server stopped again, "server" below can only come from the newly written
        // cache, although its version equals the one accepted before.
        Stop(again);
        SimulateRestart();
        InitializeGameBalancing();
        Assert.Equal("server", GameBalancingPlugin.GetVariableValue("origin"));
    }
}

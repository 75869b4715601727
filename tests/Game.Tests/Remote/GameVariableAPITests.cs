using System.Text.Json.Nodes;
using Qorvanguard.Backend;
using Qorvanguard.Backend.Services;
using Qorvanguard.Game.Config.Remote;
using Qorvanguard.Game.Platform.Preferences;

namespace Qorvanguard.Game.Tests.Remote;

public sealed class GameVariableAPITests : RemoteTestBase
{
    static string CachePath => PluginFolder + GameVariableAPI.CacheFileName;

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
        Assert.Equal(7f, KXPlayerPref.GetFloat("local_game_variable_version", 0f));

        // Next launch, server gone: the enciphered cache answers.
        Stop(backend);
        SimulateRestart();
        Log.Clear();
        InitializeGameBalancing();
        Assert.Contains(Log.Texts, t => t.Contains("Unable To get data from server, Trying Local data", StringComparison.Ordinal));
        Assert.Equal("server", GameBalancingPlugin.GetVariableValue("origin"));

        // No cache either: the built-in default reply.
        File.Delete(CachePath);
        SimulateRestart();
        InitializeGameBalancing();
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
        if (status == null) reply.Remove("status"); else reply["status"] = status;
        backend.Fixtures.Set(GameVariablesService.Fixture, reply.ToJsonString());
        InitializeGameBalancing();
        Assert.Equal(accepted ? "server" : null, GameBalancingPlugin.GetVariableValue("origin"));
        Assert.Equal(accepted, File.Exists(CachePath));
    }

    [Fact]
    public void Values_come_as_invariant_text_and_names_are_case_sensitive()
    {
        var backend = StartBackend();
        backend.Fixtures.Set(GameVariablesService.Fixture, Reply("ok", 1, "server"));
        InitializeGameBalancing();
        Assert.Equal("True", GameBalancingPlugin.GetVariableValue("flag"));
        Assert.Equal("2.5", GameBalancingPlugin.GetVariableValue("ratio"));
        Assert.Equal(12L, GameBalancingPlugin.GetVariableValue("count", 0L));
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

        backend.Fixtures.Set(GameVariablesService.Fixture, Reply("ok", 2, "second"));
        SimulateRestart();
        InitializeGameBalancing();
        Assert.Equal("second", GameBalancingPlugin.GetVariableValue("origin"));
        Assert.Equal(firstCache, File.ReadAllText(CachePath));

        backend.Fixtures.Set(GameVariablesService.Fixture, Reply("ok", 3, "third"));
        SimulateRestart();
        InitializeGameBalancing();
        Assert.NotEqual(firstCache, File.ReadAllText(CachePath));
        Assert.Equal(3f, KXPlayerPref.GetFloat("local_game_variable_version", 0f));

        // The fallback in the same run sees the cache just written, not the one read at start.
        Stop(backend);
        InitializeGameBalancing();
        Assert.Equal("third", GameBalancingPlugin.GetVariableValue("origin"));
    }

    [Fact]
    public void Empty_variables_take_the_cached_ones()
    {
        var backend = StartBackend();
        backend.Fixtures.Set(GameVariablesService.Fixture, Reply("ok", 1, "cached"));
        InitializeGameBalancing();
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
        var query = backend.Requests.Entries.Single(e => e.Path == ServicePaths.GameVariables).Query;
        Assert.Contains("&gameVariableVersion=0&cohortId=0&", query);
        Assert.Contains("&isNewsFeedRequired=false&", query);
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
        Assert.True(GameBalancingPlugin.IsAllRequiredFilesDownloadComplete());
        Assert.True(GameBalancingPlugin.IsAllFilesDownloaded());
        Assert.Contains(Log.Texts, t => t.Contains("GetVariableValue->>Game Variable API has been not Initialized", StringComparison.Ordinal));
    }

    [Fact]
    public void Build_change_counts_on_the_first_start_only()
    {
        Assert.True(GameBalancingPlugin.IsBuildVersionChanged);
        StartBackend();
        InitializeGameBalancing();
        Assert.False(GameBalancingPlugin.IsBuildVersionChanged, "build " + Qorvanguard.Game.Platform.DeviceInfoManager.GetBuildVersion() + " stored " + KXPlayerPref.GetString("kx_plugin_game_balancing_build_version", "?"));
    }

    [Fact]
    public void Cards_sharing_a_position_keep_the_list_in_reply_order()
    {
        var backend = StartBackend();
        backend.Fixtures.Set(GameVariablesService.Fixture, """
            {"gameVariableVersion":1,"gameVariables":{"a":1},"newsFeeds":[
              {"feedId":"3","position":"2","feedName":"c"},
              {"feedId":"1","position":"1","feedName":"a"},
              {"feedId":"2","position":"1","feedName":"b"}]}
            """);
        InitializeGameBalancing();
        var cards = GameVariableAPI.Schema!.newsFeedList!;
        Assert.Equal(["a", "b", "c"], cards.Select(c => c.Name));
        Assert.True(File.Exists(PluginFolder + "/updated_news_feed_data.txt"));
    }
}

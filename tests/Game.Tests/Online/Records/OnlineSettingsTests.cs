/*
 * Checks how KX_ServerLayer turns a settings asset and a set of named variables into the values an
 * NBManager runs with. The constructor points the layer at an in-memory asset and a dictionary,
 * both read through delegates, so a test can still change them before it calls Manager. Settings
 * are loaded first, overrides are filtered on top, and the manager is then created from the
 * result. The layer's state is static, so values set by one step carry into the next load.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Online.Records;

/// <summary>The online settings: the asset copied once, the game variables' overrides and the backend manager made from them.</summary>
[Trait("Category", "OnlineRecords")]
public sealed class OnlineSettingsTests : RecordTest
{
    readonly Dictionary<string, string> variables = [];
    /// <summary>
    /// Sandbox and live addresses differ only in port, 40001 against 40002, so an assertion on the
    /// address shows which environment was picked. The retry count of 4 and time-out of 9 are what
    /// a refused variable must leave in place.
    /// </summary>
    readonly KX_ServerSettings asset = new()
    {
        appId = "qorvanguard", secretKey = "s3cret-value", sandboxUrl = "http://127.0.0.1:40001/v1/app", productionUrl = "http://127.0.0.1:40002/v1/app",
        leagueUrlRunning_Sandbox = "http://127.0.0.1:40001/run", leagueUrlRunning_Live = "http://127.0.0.1:40002/run", retry_count = 4, connect_timeout = 9,
        allowedServiceHosts = ["backend.qorvanguard.test"],
    };

    public OnlineSettingsTests()
    {
        KX_ServerLayer.UseAssetForTests(() => asset);
        // An unset name gives null, while a variable set to an empty text gives "". The rows with
        // empty values cover that second case.
        KX_ServerLayer.Variable = name => variables.TryGetValue(name, out var v) ? v : null;
    }

    /// <summary>
    /// Call this only after the test has filled its variables, since the overrides are taken up on
    /// the way to the manager. One frame is stepped before the manager is handed back.
    /// </summary>
    NBManager Manager()
    {
        KX_ServerLayer.LoadSettings();
        var m = KX_ServerLayer.CreateNBManager(KX_ServerLayer.settings)!;
        Host.Step(1f / 30f);
        return m;
    }

    /// <summary>
    /// The first two rows are taken: a loopback address and the host listed in allowedServiceHosts.
    /// An unlisted host, a file address and an empty text all leave the asset's sandbox address on
    /// port 40001.
    /// </summary>
    [Theory]
    [InlineData("NB_SANDBOX_BASE_URL", "http://127.0.0.1:49999/v1/app", "http://127.0.0.1:49999/v1/app")]
    [InlineData("NB_SANDBOX_BASE_URL", "https://backend.qorvanguard.test/v1/app", "https://backend.qorvanguard.test/v1/app")]
    [InlineData("NB_SANDBOX_BASE_URL", "https://collector.example.net/v1/app", "http://127.0.0.1:40001/v1/app")]
    [InlineData("NB_SANDBOX_BASE_URL", "file:///tmp/x", "http://127.0.0.1:40001/v1/app")]
    [InlineData("NB_SANDBOX_BASE_URL", "", "http://127.0.0.1:40001/v1/app")]
    public void A_remote_address_override_is_taken_only_for_loopback_or_an_allowed_host(string variable, string value, string expected)
    {
        variables[variable] = value;
        Assert.Equal(expected, Manager().BaseURL);
    }

    /// <summary>
    /// The whole text has to be a number: "7 tries" is not read as 7, nor "1.5" as 1. A negative
    /// such as "-3" is refused as well, and each refusal keeps the asset's 4 or 9.
    /// </summary>
    [Theory]
    [InlineData("7", "20", 7, 20)]
    [InlineData("seven", "1.5", 4, 9)]
    [InlineData("7 tries", "-3", 4, 9)]
    [InlineData("", "", 4, 9)]
    public void Retry_and_time_out_variables_that_are_not_whole_numbers_keep_the_old_values(string retry, string timeout, int retries, int seconds)
    {
        variables["NB_CONNECTION_RETRY_COUNT"] = retry;
        variables["NB_CONNECTION_TIMEOUT"] = timeout;
        var m = Manager();
        Assert.Equal((retries, seconds), (m.connectionSettings.retryCount, m.connectionSettings.connectTimeout));
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("01", false)]
    [InlineData(" 1", false)]
    [InlineData("true", false)]
    public void Only_the_exact_text_1_switches_the_transport_and_the_server_overlay(string text, bool on)
    {
        variables["NB_USE_HTTP"] = text;
        variables["NB_SHOW_SERVER"] = text;
        Manager();
        Assert.Equal((on, on), (NBManager.use_http, KX_ServerLayer.bShowInfo));
        // Searching for the start of the secret also catches an overlay that shows it cut short.
        if (on) Assert.DoesNotContain("s3cret", KX_ServerLayer.infoStr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_load_keeps_the_overrides_and_the_sandbox_switch_is_read_late()
    {
        KX_ServerLayer.LoadSettings();
        KX_ServerLayer.retry_count = 1;
        KX_ServerLayer.bSandbox = false;
        // The second load must not copy the asset again, or retry_count would go from 1 back to 4.
        KX_ServerLayer.LoadSettings();
        Assert.Equal(1, KX_ServerLayer.retry_count);
        Assert.Equal("http://127.0.0.1:40002/run", KX_ServerLayer.RunningLeaguesUrl_KX);
        // No load follows this change, so the new address shows that the property picks its
        // environment each time it is read.
        KX_ServerLayer.bSandbox = true;
        Assert.Equal("http://127.0.0.1:40001/run", KX_ServerLayer.RunningLeaguesUrl_KX);
        Assert.Equal("s3cret-value", KX_ServerLayer.SecretKey);
    }

    [Fact]
    public void The_live_switch_uses_the_production_address_and_falls_back_to_the_sandbox_without_one()
    {
        KX_ServerLayer.LoadSettings();
        // Set after a first load; the load inside Manager then has to leave the switch alone for
        // production to be chosen.
        KX_ServerLayer.bSandbox = false;
        var m = Manager();
        Assert.Equal((ENVIRONMENT.PRODUCTION, "http://127.0.0.1:40002/v1/app"), (m.env, m.BaseURL));
        // The switch still asks for live here, so the sandbox result comes from the missing
        // address alone. The changed asset is handed to CreateNBManager directly, with no load in
        // between.
        asset.productionUrl = null;
        NBManager.ResetForTests();
        m = KX_ServerLayer.CreateNBManager(asset)!;
        Assert.Equal(ENVIRONMENT.SANDBOX, m.env);
        Assert.Equal(("qorvanguard", "s3cret-value"), (m.app_id, m.secret_key));
        // The manager comes with the backend's item catalogue object.
        Assert.NotNull(KX_ServerLayer.NB_globalInventory);
    }

    [Fact]
    public void Time_and_league_overrides_of_the_start_up_are_limited_to_allowed_hosts()
    {
        KX_ServerLayer.LoadSettings();
        variables["KX_CURRENT_TIME_URL"] = "https://time.example.net/now";
        variables["KX_RUNNING_LEAGUE_URL"] = "http://localhost:5000/run";
        // The unlisted time host is refused and the address from before stays, while localhost
        // counts as loopback and is taken. Each override is judged separately, so one refusal does
        // not block the other.
        KX_ServerLayer.ApplyServiceOverrides();
        Assert.Equal("http://127.0.0.1:47600/ServerTime/currentTimeGMT.php", KX_ServerLayer.CurrentTimeUrl_KX);
        Assert.Equal("http://localhost:5000/run", KX_ServerLayer.RunningLeaguesUrl_KX_Live);
    }

    [Fact]
    public void Without_an_asset_no_manager_is_made_and_the_facade_reports_itself_offline()
    {
        KX_ServerLayer.UseAssetForTests(() => null);
        string? failed = null;
        // Subscribed before the component exists, so a failure raised while it starts up is still
        // caught.
        KX_AsyncMultiplayer.OnAsyncFailedEvent += (c, m, t) => failed = m;
        new GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        Host.Step(1f / 30f);
        Assert.Null(NBManager.instance);
        Assert.Equal("", KX_ServerLayer.ServerUrl);
        Assert.Equal("NO_SETTINGS", failed);
    }

    [Fact]
    public void The_shipped_settings_hold_no_secret_and_point_at_loopback()
    {
        // Loads the real asset through Resources instead of the one built above. The Uri
        // constructor throws on a null or relative address, so a blank field fails the test too.
        var shipped = Resources.Load<KX_ServerSettings>(KX_ServerSettings.AssetPath)!;
        Assert.Null(shipped.secretKey);
        Assert.Equal("qorvanguard", shipped.appId);
        foreach (var url in new[] { shipped.sandboxUrl, shipped.productionUrl, shipped.currentTimeUrl, shipped.leagueUrlRunning_Live })
            Assert.Equal("127.0.0.1", new Uri(url!).Host);
    }
}

/*
 * Checks how ProjectManager loads its JSON configuration record and how it works out GameId and
 * the analytics send address. Tests that call GetInstance go through the asset lookup; the others
 * build a ProjectManager by hand and set only the fields they need, so no asset is involved. Tests
 * with a missing, broken or doubled asset call EmptyContent first, because it moves
 * App.ContentRoot and the move must come before the first GetInstance. GetInstance and Instance
 * hand out the same object.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;

namespace Qorvanguard.Game.Tests.Platform;

public sealed class ProjectManagerTests : PlatformTest
{
    [Fact]
    public void The_built_in_configuration_points_every_service_at_the_loopback_base()
    {
        StartBridges();
        var p = ProjectManager.GetInstance();
        Assert.Same(p, ProjectManager.Instance);
        Assert.Equal(Plateform.Android, p.platform);
        Assert.False(string.IsNullOrEmpty(p.GameId));
        Assert.Contains("\"serviceBaseUrl\"", ProjectManager.originalJsonData ?? "", StringComparison.Ordinal);
        // The fields are listed by hand, so a new address field is covered only once it is added
        // here.
        string?[] addresses =
        [
            p.kxaCheckUrl, p.kxaSendUrlDefaultAndroid, p.kxaSendUrlDefaultiOS, p.kxaCollectorBaseUrl, p.pricingToolUrl, p.pricingToolUrl_v2,
            p.gameVariableApiUrl, p.inboxSystemUrl, p.abPluginUrl, p.qrCodeUrlDomain, p.countryUrl, p.newsFeedPluginUrl,
            p.currencyUrl, p.tickerSystemUrl, p.pushNotificationUrl, p.leaderboardUrl, p.liveEventsUrl, p.baseCDNUrlForImages,
        ];
        Assert.All(addresses, a => Assert.StartsWith("http://127.0.0.1:47600/", a));
        // The send address is built by putting a file name straight after this base, so the
        // closing slash has to be there.
        Assert.EndsWith("DataTracking/", p.kxaCollectorBaseUrl);
        Assert.NotNull(p.GPGSInfo);
    }

    [Fact]
    public void Read_before_the_device_provider_exists_still_carries_the_running_platform()
    {
        // The debug configuration and other early readers may load the record before the device facts start.
        var p = ProjectManager.GetInstance();
        // StartBridges has not been called in this test, so the platform has to be right without
        // it.
        Assert.Equal(Plateform.Android, p.platform);
        Assert.Equal("qorvanguard-android", p.GameId);
    }

    [Theory]
    [InlineData(Plateform.Android, "A")]
    [InlineData(Plateform.IOS, "I")]
    [InlineData(Plateform.Amazon, "M")]
    [InlineData(Plateform.TVOS_IOS, "V")]
    [InlineData(Plateform.TIZEN, "")]
    public void The_game_id_follows_the_platform(Plateform platform, string expected)
    {
        // Each id is a different letter, so a mix-up between platforms shows at once. TIZEN does
        // not give "T" although gameIdTizen is set.
        var p = new ProjectManager { gameIdAndroid = "A", gameIdIOS = "I", gameIdAmazon = "M", gameIdTVOS = "V", gameIdTizen = "T", platform = platform };
        Assert.Equal(expected, p.GameId);
    }

    [Fact]
    public void Without_a_platform_the_game_id_and_send_address_refuse()
    {
        // None is refused with an exception, unlike TIZEN, which is a real platform and gets an
        // answer from both members.
        var p = new ProjectManager { platform = Plateform.None };
        Assert.Equal("Please assign Plateform in KXPluginManager Script", Assert.Throws<InvalidOperationException>(() => p.GameId).Message);
        Assert.Throws<InvalidOperationException>(() => p.GetDefaultUrlToSendKXA());
    }

    [Theory]
    [InlineData(Plateform.Android, "", "http://c/DataTracking/data_android1.0.php")]
    [InlineData(Plateform.Android, "http://set/a", "http://set/a")]
    [InlineData(Plateform.IOS, "", "http://c/DataTracking/data3.0.php")]
    [InlineData(Plateform.Amazon, "ignored", "http://c/DataTracking/data_amazon1.0.php")]
    [InlineData(Plateform.TVOS_IOS, "", "http://c/DataTracking/dataiostv3.0.php")]
    [InlineData(Plateform.TIZEN, "", "http://c/DataTracking/")]
    public void The_analytics_send_address_falls_back_to_the_collector_base(Plateform platform, string configured, string expected)
    {
        // Both configurable addresses get the same text. Android uses it when it is set, while the
        // Amazon row shows that neither field is consulted there: "ignored" gives way to the base
        // plus data_amazon1.0.php.
        var p = new ProjectManager
        {
            platform = platform, kxaCollectorBaseUrl = "http://c/DataTracking/",
            kxaSendUrlDefaultAndroid = configured, kxaSendUrlDefaultiOS = configured,
        };
        Assert.Equal(expected, p.GetDefaultUrlToSendKXA());
    }

    /// <summary>
    /// Makes a content tree with the configuration folder but no asset in it, points App at it, and
    /// returns that folder for the caller to fill.
    /// </summary>
    string EmptyContent()
    {
        var content = Path.Combine(DataRoot, "content");
        Directory.CreateDirectory(Path.Combine(content, "Resources", "TovrinGamesData", "kx_plugins_config_info"));
        App.ContentRoot = content;
        return Path.Combine(content, "Resources", "TovrinGamesData", "kx_plugins_config_info");
    }

    [Fact]
    public void A_missing_asset_stops_with_one_clear_message()
    {
        EmptyContent();
        var e = Assert.Throws<ProjectConfigurationMissingException>(() => ProjectManager.GetInstance());
        Assert.Contains("kx_game_info", e.Message);
        Assert.Contains("TovrinGamesData/kx_plugins_config_info/", e.Message);
        // Still no record: every later use stops the same way.
        Assert.Throws<ProjectConfigurationMissingException>(() => ProjectManager.Instance);
    }

    [Theory]
    [InlineData("   ")]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    public void An_unreadable_asset_stops_with_one_clear_message(string text)
    {
        // The "my_" prefix still matches the lookup. The three texts fail differently: blank,
        // malformed, and valid JSON that is a list where an object is needed.
        File.WriteAllText(Path.Combine(EmptyContent(), "my_kx_game_info.json"), text);
        var e = Assert.Throws<ProjectConfigurationMissingException>(() => ProjectManager.GetInstance());
        Assert.StartsWith("Project configuration unreadable", e.Message);
    }

    [Fact]
    public void The_last_matching_asset_is_taken_and_absolute_addresses_stand()
    {
        var folder = EmptyContent();
        // Two names match and b_ sorts after a_, so "second" must win. other.json sorts last of
        // all but does not match, so it must not be taken.
        File.WriteAllText(Path.Combine(folder, "a_kx_game_info.json"), "{\"gameIdAndroid\":\"first\"}");
        File.WriteAllText(Path.Combine(folder, "b_kx_game_info.json"),
            "{\"gameIdAndroid\":\"second\",\"serviceBaseUrl\":\"http://127.0.0.1:5000\",\"countryUrl\":\"/country/\",\"currencyUrl\":\"https://elsewhere/c\",\"inboxSystemUrl\":\"\"}");
        File.WriteAllText(Path.Combine(folder, "other.json"), "{}");
        StartBridges();
        var p = ProjectManager.GetInstance();
        Assert.Equal("second", p.GameId);
        Assert.Equal("http://127.0.0.1:5000/country/", p.countryUrl);
        Assert.Equal("https://elsewhere/c", p.currencyUrl);
        Assert.Equal("", p.inboxSystemUrl);
    }
}

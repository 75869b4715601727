/*
 * Tests the debug log switch, the server response dumps it gates, the configuration text that sets
 * it and the reading of the configuration file. The code under test keeps its state in statics, so
 * the constructor resets it before each test, and Dispose resets it again along with the switch
 * and the build flag. A test sets App.IsDebugBuild or Debug.DebugLogEnabled before it calls the
 * code, because the result depends on them.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Tests.Support;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Tests.Platform;

public sealed class KXDebugConfigTests : HeadlessTest
{
    /// <summary>
    /// A field initializer runs before even the base constructor, so this holds the flag as the
    /// test found it, for Dispose to put back.
    /// </summary>
    readonly bool debugBuild = App.IsDebugBuild;

    public KXDebugConfigTests()
    {
        KXDebugConfigData.ResetForTests();
        KXEngineManager.ResetForTests();
        ProjectManager.ResetForTests();
    }

    public override void Dispose()
    {
        App.IsDebugBuild = debugBuild;
        Debug.ResetForTests();
        KXDebugConfigData.ResetForTests();
        KXEngineManager.ResetForTests();
        ProjectManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Worked out on each read instead of stored, so it follows the folder the engine manager gives
    /// after a reset.
    /// </summary>
    static string DumpFolder => KXEngineManager.GetKXPluginsDataFolderPath() + "/Debug_Data";

    [Fact]
    public void DumpWithTheSwitchOffWritesNothing()
    {
        Debug.DebugLogEnabled = false;
        // A dump skipped because the switch is off still counts as success; only the missing
        // folder shows that nothing was written.
        Assert.True(Debug.SaveServerResponse("Pricing_Server_Response.txt", "reply"));
        Assert.False(Directory.Exists(DumpFolder));
    }

    [Fact]
    public void TwoDumpsOfOneNameLeaveOnlyTheNewer()
    {
        Debug.DebugLogEnabled = true;
        Assert.True(Debug.SaveServerResponse("Pricing_Server_Response.txt", "first"));
        var first = Assert.Single(Directory.GetFiles(DumpFolder));
        // Without the rename, two dumps in the same second could share a name and the second would
        // merely overwrite the first. The new name still begins with
        // "Pricing_Server_Response.txt_", so the next dump has to find and remove it by that
        // beginning.
        File.Move(first, first.Replace(".txt_", ".txt_old_")); // a dump of an earlier second
        Assert.True(Debug.SaveServerResponse("Pricing_Server_Response.txt", "second"));
        Assert.True(Debug.SaveServerResponse("Other.txt", "other"));
        // "Other" sorts before "Pricing", so files[1] is the newer pricing dump. It is still there
        // after the dump of another name, so a dump removes only older ones of its own name.
        var files = Directory.GetFiles(DumpFolder).Select(Path.GetFileName).Order().ToList();
        Assert.Equal(2, files.Count);
        Assert.Matches(@"^Pricing_Server_Response\.txt_\d+_\d+_\d+_\d+\.txt$", files[1]);
        Assert.Equal("second", File.ReadAllText(Path.Combine(DumpFolder, files[1]!)));
    }

    [Fact]
    public void AFailedDumpWriteIsReportedAsFailure()
    {
        Debug.DebugLogEnabled = true;
        Directory.CreateDirectory(Path.GetDirectoryName(DumpFolder)!);
        // A file at the folder's own path stops the folder from being created, which makes the
        // write fail.
        File.WriteAllText(DumpFolder, "a file where the folder should be");
        Assert.False(Debug.SaveServerResponse("X.txt", "data"));
    }

    /// <summary>
    /// A flag matches as a whole name with case ignored, so "kxpluginslogsX" does not count. The
    /// last row lists no flags: a configuration that was read turns the switch off even though the
    /// build flag is on.
    /// </summary>
    [Theory]
    [InlineData("{\"debugFlags\":[\"KXPluginsLogs\"]}", true)]
    [InlineData("{\"debugFlags\":[\"kxpluginslogs\",\"other\"]}", true)]
    [InlineData("{\"debugFlags\":[\"kxpluginslogsX\"]}", false)]
    [InlineData("{\"stagingCountryUrl\":\"http://127.0.0.1:1/country\"}", false)]
    public void TheLogsFlagDecidesTheSwitchInAnyCase(string json, bool expected)
    {
        App.IsDebugBuild = true;
        KXPluginsDebugger.ManageKXPluginsDebugger(json);
        Assert.Equal(expected, Debug.DebugLogEnabled);
    }

    [Fact]
    public void NoOrMalformedConfigurationKeepsTheBuildFlag()
    {
        App.IsDebugBuild = true;
        KXPluginsDebugger.ManageKXPluginsDebugger(null);
        Assert.True(Debug.DebugLogEnabled);
        KXPluginsDebugger.ManageKXPluginsDebugger("{broken");
        Assert.True(Debug.DebugLogEnabled);
        Assert.Null(KXDebugConfigData.Instance);
        // The build flag is read anew at each call without a usable configuration, so the switch
        // follows it down to false.
        App.IsDebugBuild = false;
        KXPluginsDebugger.ManageKXPluginsDebugger(null);
        Assert.False(Debug.DebugLogEnabled);
    }

    [Fact]
    public void TheFirstConfigurationStaysForTheRun()
    {
        var first = KXDebugConfigData.ParseJsonData("{\"debugFlags\":[\"A\"]}");
        // The second text is dropped and the object of the first comes back, so "b" never takes
        // effect until a reset.
        Assert.Same(first, KXDebugConfigData.ParseJsonData("{\"debugFlags\":[\"b\"]}"));
        Assert.True(first!.IsDebugFlagExist("a"));
        Assert.True(first.IsDebugFlagExist("A"));
    }

    [Fact]
    public void StagingAddressesApplyOnlyInDebugBuildsAndTheTextIsNeverLogged()
    {
        const string staging = "http://127.0.0.1:9/staging-country";
        var json = "{\"stagingCountryUrl\":\"" + staging + "\",\"stagingCurrencyUrl\":\"\"}";
        // Read before any configuration is applied, to show later that the empty
        // stagingCurrencyUrl leaves this address as it was.
        var currency = ProjectManager.GetInstance().currencyUrl;
        using var capture = EngineLog.Capture();

        App.IsDebugBuild = false;
        KXPluginsDebugger.ManageKXPluginsDebugger(json);
        Assert.NotEqual(staging, ProjectManager.GetInstance().countryUrl);

        // The first configuration is kept for the run, so it is cleared here to let the debug
        // build parse the text afresh.
        KXDebugConfigData.ResetForTests();
        App.IsDebugBuild = true;
        KXPluginsDebugger.ManageKXPluginsDebugger(json);
        Assert.Equal(staging, ProjectManager.GetInstance().countryUrl);
        Assert.Equal(currency, ProjectManager.GetInstance().currencyUrl);

        // The capture spans both calls: the log names the parsing step but not the address in the
        // text. The switch is logged as False because the text has no debugFlags.
        Assert.False(capture.Contains(staging));
        Assert.True(capture.Contains("KXDebugConfigData.ParseJsonData()->>DataToParse"));
        Assert.True(capture.Contains("Tovrin Games Plugins Logger: False"));
    }

    [Fact]
    public void The_configuration_file_is_read_only_inside_the_data_folder()
    {
        // There is no separator on purpose: for a folder /x/data this is
        // /x/dataKXPluginsConfig.txt, a file next to the folder. A reader that joined folder and
        // name without a slash would find it.
        var beside = App.ApplicationDataFolder.TrimEnd('/') + "KXPluginsConfig.txt";
        File.WriteAllText(beside, "kxpluginslogs=true");
        try
        {
            Assert.Null(KXPluginsManager.ReadFromExternalStorage("KXPluginsConfig.txt"));
            File.WriteAllText(Path.Combine(App.ApplicationDataFolder, "KXPluginsConfig.txt"), "inside");
            Assert.Equal("inside", KXPluginsManager.ReadFromExternalStorage("KXPluginsConfig.txt"));
            // This path leads to a file that does exist, so the null comes from refusing to leave
            // the folder, not from a missing file.
            Assert.Null(KXPluginsManager.ReadFromExternalStorage("../" + Path.GetFileName(beside)));
        }
        finally { File.Delete(beside); }
    }
}

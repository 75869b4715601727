using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Services;
using Qorvanguard.Game.Config.Remote;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Internet;
using Qorvanguard.Game.Platform.Preferences;

namespace Qorvanguard.Game.Tests.Remote;

/// <summary>
/// A data folder used with a stand-in on one port and then run against another: everything the first run kept
/// (the downloaded time-server list, the saved game-variables reply) is used where the service is now, and the
/// first stand-in, still listening, is asked nothing.
/// </summary>
public sealed class FormerAddressTests : RemoteTestBase
{
    const string ConfigFile = "kx_internet_check_config.json";

    /// <summary>A new launch on the same folder: no state in memory, the files kept.</summary>
    static void NewLaunch()
    {
        ResetStatics();
        KXEngineMainThreadHelper.CreateInstance();
        DeviceInfoAndroid.Initialize();
        KXPlayerPref.CreateInstance();
    }

    static List<string> ServersInForce()
    {
        KXInternet.Instance.UpdateConfigData();
        var config = KXInternet.Instance.ConfigData;
        var servers = new List<string>();
        int position = 0;
        for (var s = config.GetFirstServer(ref position); s != null; s = config.GetNextServer(ref position)) servers.Add(s);
        return servers;
    }

    [Theory]
    // The embedded stand-in again (its NTP responder known) or another server named on the command line (not).
    [InlineData(true, true)]
    [InlineData(false, true)]
    // The second server's game variables fail: the first run's saved reply and its downloaded files are in force.
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Nothing_goes_to_the_stand_in_of_an_earlier_run(bool ntpKnown, bool variablesAnswer)
    {
        var first = StartBackend();
        InitializeGameBalancing();
        RunUntilReal(GameBalancingPlugin.IsAllFilesDownloaded, 15, "the first run's files");
        Assert.Contains(first.BaseUrl, File.ReadAllText(Path.Combine(PluginFolder, CDNFileInfo.FolderName, ConfigFile)));

        NewLaunch();
        first.Requests.Clear();
        int firstNtp = first.NtpRequestCount;
        var second = StartBackend();
        if (!ntpKnown) ServiceAddresses.PointAt(second.BaseUrl);
        if (!variablesAnswer) second.Fixtures.Remove(GameVariablesService.Fixture);
        InitializeGameBalancing();
        if (variablesAnswer)
        {
            // The file names the first server's port: the second one delivers it as a new version.
            RunUntilReal(GameBalancingPlugin.IsAllFilesDownloaded, 15, "the second run's files");
            Assert.Equal(1, second.Requests.Count(ServicePaths.DataFiles + ConfigFile));
        }

        var servers = ServersInForce();
        Assert.Contains(second.BaseUrl + "/generate_204", servers);
        Assert.DoesNotContain(servers, s => s.Contains(first.BaseUrl, StringComparison.Ordinal) || s == first.NtpServer);
        if (ntpKnown) Assert.Contains(second.NtpServer, servers);
        // A walk of the list answers from the second server.
        Assert.True(new KXInternetThread(KXInternet.Instance.ConfigData).GetCurrentMillis(null, out _) >= 1);
        Host.RunFrames(10);

        Assert.Empty(first.Requests.Entries);
        Assert.Equal(firstNtp, first.NtpRequestCount);
    }

    [Fact]
    public void Addresses_of_an_earlier_run_are_moved_to_this_one_and_its_time_server_passed_over()
    {
        ServiceAddresses.PointAt("http://127.0.0.1:5101", "127.0.0.1:5102");
        ServiceAddresses.ResetForTests();
        ServiceAddresses.PointAt("http://127.0.0.1:5201");
        Assert.Equal("http://127.0.0.1:5201/cdn/x.json", ServiceAddresses.Rebase("http://127.0.0.1:5101/cdn/x.json"));
        Assert.Equal("http://127.0.0.1:5201/cdn/x.json", Engine.WebRequest.Get("http://127.0.0.1:5101/cdn/x.json").Url);
        Assert.Null(ServiceAddresses.Rebase("127.0.0.1:5102"));
        // Addresses no run of this folder used are left alone.
        Assert.Equal("http://127.0.0.1:9/hang", ServiceAddresses.Rebase("http://127.0.0.1:9/hang"));
        Assert.Equal("time.example.org", ServiceAddresses.Rebase("time.example.org"));
        var config = new KXInternetConfigData { timeServersList = ["127.0.0.1:5102", "http://127.0.0.1:5101/date.txt", "127.0.0.1:5102"] };
        int position = 0;
        Assert.Equal("http://127.0.0.1:5201/date.txt", config.GetFirstServer(ref position));
        Assert.Null(config.GetNextServer(ref position));
    }
}

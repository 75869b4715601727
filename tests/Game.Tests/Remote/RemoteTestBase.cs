using Qorvanguard.StandIn;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Remote;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Internet;
using Qorvanguard.Game.Platform.Locale;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Remote;

/// <summary>
/// A headless engine with the plug-in layer's statics reset, the dispatcher and preference store up, and helpers
/// to run the local stand-in on loopback ports of its own.
/// </summary>
public abstract class RemoteTestBase : HeadlessTest
{
    readonly List<BackendHost> backends = [];
    protected readonly LogCapture Log = EngineLog.Capture();

    protected RemoteTestBase()
    {
        ResetStatics();
        KXEngineMainThreadHelper.CreateInstance();
        DeviceInfoAndroid.Initialize();
        KXPlayerPref.CreateInstance();
    }

    protected static string PluginFolder => KXEngineManager.GetKXPluginsDataFolderPath();

    /// <summary>Starts a stand-in on free loopback ports and points the project configuration at it.</summary>
    protected BackendHost StartBackend(TimeProvider? time = null, int port = 0)
    {
        var host = new BackendHost(time: time);
        host.StartAsync(port).GetAwaiter().GetResult();
        backends.Add(host);
        ServiceAddresses.PointAt(host.BaseUrl, host.NtpServer);
        return host;
    }

    protected static void Stop(BackendHost host) => host.StopAsync().GetAwaiter().GetResult();

    /// <summary>What a new launch would find: the same data folder, no state in memory.</summary>
    protected static void SimulateRestart()
    {
        GameVariableAPI.ResetForTests();
        KXPlayerPref.ResetForTests();
        KXPlayerPref.CreateInstance();
    }

    /// <summary>Runs <see cref="GameBalancingPlugin.Initialize"/> to its callback (with a watchdog).</summary>
    protected void InitializeGameBalancing(string language = "English")
    {
        bool done = false;
        GameBalancingPlugin.Initialize(language, false, () => done = true, false);
        RunUntilReal(() => done, 20, "game balancing initialisation");
    }

    protected static void ResetStatics()
    {
        GameVariableAPI.ResetForTests();
        GameBalancingPlugin.ResetForTests();
        KXInternet.ResetForTests();
        KXTimer.ResetForTests();
        KXInternetConfigData.ResetForTests();
        KXCountryUtil.ResetForTests();
        KXCurrencyUtil.ResetForTests();
        ServiceAddresses.ResetForTests();
        KXPlayerPref.ResetForTests();
        Platform.PlatformTest.ResetLayer();
        LayerCipherSettings.Reload();
    }

    public override void Dispose()
    {
        foreach (var b in backends) b.StopAsync().GetAwaiter().GetResult();
        KXInternet.ResetForTests();
        Log.Dispose();
        ResetStatics();
        base.Dispose();
    }
}

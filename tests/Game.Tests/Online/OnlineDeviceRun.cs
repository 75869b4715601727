using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform;
using Login = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Login_Type;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>
/// One start of a headless device against the stand-in: the stand-in on a database that outlives the run, an engine
/// host on a data folder that outlives it, the statics of a fresh process, and the facade pointed at the stand-in.
/// Its disposal ends all three as a quit does.
/// </summary>
sealed class OnlineDeviceRun : IAsyncDisposable
{
    public required BackendHost Server;
    public required EngineHost Host;

    /// <summary>A device that reports the same identity every start.</summary>
    sealed class Device(string id) : DeviceInformation
    {
        public override string? GetDeviceUniqueIdentifier() => id;
        public override string? GetVendorId() => id;
        public override string? GetDeviceModel() => "headless";
        public override string? GetBuildVersion() => "1";
        public override string? GetAdvertiserId() => "none";
        public override string? GetBundleIdentifier() => "qorvanguard";
    }

    public static async Task<OnlineDeviceRun> Start(string dataRoot, string database, string deviceId)
    {
        var server = new BackendHost(nimbrel: new NimbrelOptions { DatabasePath = database });
        await server.StartAsync();
        var host = new EngineHost(new HeadlessBackend(), new EngineOptions { DataRoot = dataRoot, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        NBManager.ResetForTests();
        KX_ServerLayer.ResetForTests();
        KX_AsyncMultiplayer.ResetForTests();
        OnlineServices.ResetForTests();
        DeviceInfoManager.Initialize(new Device(deviceId));
        KX_ServerLayer.UseAssetForTests(() => StandInSettings.For(server));
        KX_ServerLayer.version = "1.0.0";
        return new OnlineDeviceRun { Server = server, Host = host };
    }

    /// <summary>What the online game layer does with the first time: log in from the saved login, or make a device account.</summary>
    public static void LoginOrCreate()
    {
        var facade = KX_AsyncMultiplayer.Instance!;
        if (KX_AsyncMultiplayer.IsLoginCreated) facade.Login(null, Login.None, "login");
        else facade.CreateLogin(Login.UserName, KX_AsyncMultiplayer.GetUniqueID(), new() { ["device_id"] = KX_AsyncMultiplayer.DeviceID }, false, "create");
    }

    /// <summary>Steps the host until done, for as long as the stand-in and the host have had their processor time.</summary>
    public void Until(Func<bool> done, string what, double seconds = 20)
    {
        var patience = new Qorvanguard.Tests.Support.Patience(seconds);
        while (!done())
        {
            patience.Check(what);
            Host.Step(1f / 30f);
            Thread.Sleep(2);
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var f in EngineObject.FindAll<KX_AsyncMultiplayer>(includeInactive: true)) f.UnRegisterEventHandlers();
        Host.Quit();
        Host.Dispose();
        await Server.DisposeAsync();
        KX_AsyncMultiplayer.ResetForTests();
        KX_ServerLayer.ResetForTests();
        OnlineServices.ResetForTests();
        NBManager.ResetForTests();
        DeviceInfoManager.ResetForTests();
    }
}

using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>
/// A facade on a headless host with a fake real-time source and a fake network; its time requests are recorded
/// instead of sent, so the clock and the request frame run without a server.
/// </summary>
public abstract class FacadeTest : HeadlessTest
{
    protected double Now = 100;
    protected bool Online = true;
    protected readonly List<string?> TimeRequests = [];
    protected readonly List<string?> TimeServiceRequests = [];
    protected readonly List<string> Raised = [];
    protected KX_AsyncMultiplayer Facade = null!;

    protected FacadeTest()
    {
        NBManager.ResetForTests();
        KX_ServerLayer.ResetForTests();
        KX_AsyncMultiplayer.ResetForTests();
        OnlineServices.ResetForTests();
        // No league service: nothing here may reach a port another run listens on.
        KX_ServerLayer.UseAssetForTests(() => new KX_ServerSettings
        {
            appId = "qorvanguard", secretKey = "test-secret", displayNameFormat = KX_ServerLayer.DisplayName.UserName,
            leagueUrlRunning_Sandbox = null, leagueUrlRunning_Live = null, leagueUrlUpcoming_Sandbox = null, leagueUrlUpcoming_Live = null,
        });
        // Loaded as the game's start-up does, so a test's overrides after this survive the facade's start.
        KX_ServerLayer.LoadSettings();
        KX_AsyncMultiplayer.RealTime = () => Now;
        KX_AsyncMultiplayer.NetworkProbe = () => Online;
    }

    /// <summary>The facade after its first frame, its first time request recorded and not yet answered.</summary>
    protected KX_AsyncMultiplayer Started()
    {
        Facade = new GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        Facade.SendTimeRequest = TimeRequests.Add;
        Facade.SendTimeServiceRequest = TimeServiceRequests.Add;
        Host.Step(1f / 30f);
        return Facade;
    }

    /// <summary>A facade whose clock has taken the answer at the current real time.</summary>
    protected KX_AsyncMultiplayer Running(long seconds = 1_000_000)
    {
        Started();
        Facade.OnCurrentTimeRequestSuccessEvent(seconds, KX_AsyncMultiplayer.ConvertFromUnixTimestamp(seconds), null);
        TimeRequests.Clear();
        return Facade;
    }

    protected void Record(string name) => Raised.Add(name);

    public override void Dispose()
    {
        // The hubs are static: a facade of this host must not hear the next test's events.
        foreach (var f in EngineObject.FindAll<KX_AsyncMultiplayer>(includeInactive: true)) f.UnRegisterEventHandlers();
        KX_AsyncMultiplayer.ResetForTests();
        KX_ServerLayer.ResetForTests();
        OnlineServices.ResetForTests();
        NBManager.ResetForTests();
        base.Dispose();
    }
}

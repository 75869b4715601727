using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.OperatorTools;

/// <summary>A headless run beside a stand-in on loopback that takes an operator's secret, with the engine's log captured.</summary>
public abstract class ToolsBackendTest : HeadlessTest, IAsyncLifetime
{
    public const string OperatorKey = "operator-tools-test-9d2a";
    /// <summary>
    /// Field initialisers run before the base constructor, so the host and the log capture exist
    /// before HeadlessTest sets itself up.
    /// </summary>
    protected readonly BackendHost Server = new(nimbrel: new NimbrelOptions { OperatorSecret = OperatorKey, RepeatWindow = TimeSpan.Zero });
    protected readonly LogCapture Log = EngineLog.Capture();
    protected readonly List<string> ServerFaults = [];

    protected ToolsBackendTest()
    {
        NBManager.ResetForTests();
        KX_ServerLayer.ResetForTests();
        Server.Nimbrel.FaultLog = ServerFaults.Add;
    }

    protected string ServiceUrl => Server.BaseUrl + "/v1/app";

    public virtual async Task InitializeAsync() => await Server.StartAsync();

    public async Task DisposeAsync() => await Server.DisposeAsync();

    /// <summary>Neither secret in any line the engine logged, nor in what the stand-in logged or recorded.</summary>
    protected void AssertNoSecretLogged()
    {
        foreach (var secret in new[] { OperatorKey, Server.Nimbrel.Options.Secret })
        {
            Assert.DoesNotContain(Log.Texts, t => t.Contains(secret, StringComparison.Ordinal));
            Assert.DoesNotContain(ServerFaults, t => t.Contains(secret, StringComparison.Ordinal));
            Assert.DoesNotContain(Server.Requests.Entries, e => e.Query.Contains(secret, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// xUnit awaits DisposeAsync before this, so the server has stopped by the time the log capture
    /// closes.
    /// </summary>
    public override void Dispose()
    {
        Log.Dispose();
        NBManager.ResetForTests();
        KX_ServerLayer.ResetForTests();
        base.Dispose();
    }
}

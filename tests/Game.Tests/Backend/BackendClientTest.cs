using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>
/// A headless run with the backend client's manager pointed at a fresh stand-in on 127.0.0.1 (in memory, fault
/// route on), and a recorder on every events hub.
/// </summary>
public abstract class BackendClientTest : HeadlessTest, IAsyncLifetime
{
    protected readonly BackendHost Server;
    protected readonly EventRecorder Events = new();
    protected NBManager Manager = null!;
    readonly IWebTransport transport = WebRequest.Transport;
    int tags;

    protected BackendClientTest() : this(null) { }

    /// <param name="time">The stand-in's clock (the system's when none).</param>
    protected BackendClientTest(TimeProvider? time)
    {
        Server = new BackendHost(time: time);
        NBManager.ResetForTests();
        Server.Nimbrel.FaultsEnabled = true;
    }

    public async Task InitializeAsync()
    {
        await Server.StartAsync();
        NBManager.SetBaseUrl(ENVIRONMENT.SANDBOX, Server.BaseUrl + "/v1/app");
        var go = new GameObject("NBManager");
        Manager = go.AddComponent<NBManager>();
        Manager.app_id = Server.Nimbrel.Options.AppId;
        Manager.secret_key = Server.Nimbrel.Options.Secret;
        // The client signs in as this test's device, as the game's online layer has it do.
        NBManager.DeviceCredential = static () => (Qorvanguard.Game.Online.DeviceKey.Get()!, "test-device");
        Host.Step(1f / 30f);
    }

    public async Task DisposeAsync() => await Server.DisposeAsync();

    protected string NewTag() => "tag" + (++tags).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Steps frames (near real time while replies are on the way) until an event with the tag arrives.</summary>
    protected IReadOnlyList<string> Await(string tag, double seconds = 15) => AwaitEvents(tag, 1, seconds);

    /// <summary>
    /// As <see cref="Await(string, double)"/>, until that many events with the tag have arrived: for a request that
    /// raises one at once and another when its answer comes.
    /// </summary>
    protected IReadOnlyList<string> AwaitEvents(string tag, int events, double seconds = 15)
    {
        RunUntilReal(() => Events.For(tag).Count >= events, seconds, events + " events for " + tag);
        // A frame more, so an event raised by mistake right after would be seen.
        Host.Step(1f / 30f);
        return Events.For(tag);
    }

    /// <summary>A user created on the stand-in through the client.</summary>
    protected NBUser Created(string mode, string id, params (string Name, string? Value)[] attrs)
    {
        var tag = NewTag();
        var user = NBUser.Create(mode, id, attrs.Select(a => new KeyValuePair<string, string?>(a.Name, a.Value)), tag);
        Assert.Equal(["OnProfileCreated"], Await(tag));
        return user;
    }

    /// <summary>
    /// Gives this client a session of an account that has no login of its own to use (a seeded fixture player),
    /// issued on the server as a login would; the client then acts for that account as well.
    /// </summary>
    protected NBUser ActAs(NBUser user)
    {
        var token = Server.Nimbrel.Database.RunAsync(tx => Callers.Issue(tx, Accounts.Find(tx, user.mode!, user.id!), Server.Time.GetUtcNow())).GetAwaiter().GetResult();
        NBManager.AddSession(user, token);
        return user;
    }

    protected void Script(Func<WebRequestData, WebResponseData> answer, out ScriptedTransport scripted)
    {
        scripted = new ScriptedTransport(answer);
        WebRequest.Transport = scripted;
    }

    public override void Dispose()
    {
        WebRequest.Transport = transport;
        Events.Dispose();
        NBManager.ResetForTests();
        base.Dispose();
    }
}

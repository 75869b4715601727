using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Qorvanguard.Backend.Nimbrel;
using Qorvanguard.Backend.Services;

namespace Qorvanguard.Backend;

/// <summary>
/// The local stand-in of the maker's web services: HTTP on a 127.0.0.1 port and an NTP responder on a UDP
/// loopback port. The game and the tests run it in-process; the executable runs it alone.
/// </summary>
public sealed class BackendHost : IAsyncDisposable
{
    static readonly SemaphoreSlim InProcessGate = new(1, 1);
    static BackendHost? inProcess;

    readonly BackendContext context;
    NtpResponder? ntp;
    WebApplication? app;

    public BackendHost(FixtureStore? fixtures = null, TimeProvider? time = null, RequestLog? requests = null, NimbrelOptions? nimbrel = null)
    {
        context = new BackendContext(fixtures ?? new FixtureStore(), time ?? TimeProvider.System, requests ?? new RequestLog());
        Nimbrel = new NimbrelService(nimbrel ?? new NimbrelOptions());
    }

    /// <summary>The game backend's stand-in (accounts, wallet, scores, storage, timers); in memory unless given a file.</summary>
    public NimbrelService Nimbrel { get; }

    /// <summary>The ports the shipped content names (project configuration and time-server list).</summary>
    public const int DefaultPort = 47600;
    public const int DefaultNtpPort = 47623;

    /// <summary>The service areas, each mapping its own endpoints. Later services join this list.</summary>
    IServiceArea[] CreateAreas() =>
    [
        new GameVariablesService(),
        new DataFilesService(),
        new TimeService(),
        new CountryService(),
        new CurrencyService(),
        new PricingService(),
        new NewsFeedService(),
        new PictureService(),
        new AccountService(),
        new InboxService(),
        Nimbrel,
    ];

    /// <summary>
    /// How long a request body may trickle below the server's least data rate before it is dropped as too slow
    /// (the client's fault, answered 408). Tests shorten it; Kestrel wants more than its one-second heartbeat.
    /// </summary>
    public TimeSpan SlowBodyGrace { get; set; } = TimeSpan.FromSeconds(5);

    public FixtureStore Fixtures => context.Fixtures;
    public RequestLog Requests => context.Requests;
    public TimeProvider Time => context.Time;
    public bool IsRunning => app != null;
    /// <summary>"http://127.0.0.1:PORT", no trailing slash; empty before the start.</summary>
    public string BaseUrl => context.BaseUrl;
    public int Port { get; private set; }
    public int NtpPort => context.NtpPort;
    /// <summary>The NTP responder as a time-server list entry: "127.0.0.1:PORT".</summary>
    public string NtpServer => context.NtpServer;
    public int NtpRequestCount => ntp?.RequestCount ?? 0;

    /// <summary>Starts on the given loopback port, or a free one for 0; the NTP responder likewise.</summary>
    public async Task StartAsync(int port = 0, int ntpPort = 0, CancellationToken cancel = default)
    {
        if (app != null) throw new InvalidOperationException("already started");
        ntp = new NtpResponder(context.Time);
        try
        {
            context.NtpPort = ntp.Start(ntpPort);
            app = await StartWebAsync(port, cancel).ConfigureAwait(false);
        }
        catch
        {
            await ntp.DisposeAsync().ConfigureAwait(false);
            ntp = null;
            throw;
        }
    }

    async Task<WebApplication> StartWebAsync(int port, CancellationToken cancel)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(BackendHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            Args = [],
        });
        builder.Logging.ClearProviders();
        // The signals belong to the process owner, not to the web host.
        builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, EmbeddedLifetime>();
        builder.WebHost.UseKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MinRequestBodyDataRate = new Microsoft.AspNetCore.Server.Kestrel.Core.MinDataRate(240, SlowBodyGrace);
            // Loopback only: the stand-in is never reachable from another host.
            k.Listen(IPAddress.Loopback, port);
        });
        var web = builder.Build();
        web.Use(async (http, next) =>
        {
            var path = http.Request.Path.Value ?? "";
            context.Requests.Add(http.Request.Method, path, NimbrelService.MaskQuery(http.Request.QueryString.Value ?? ""));
            // A decoded backslash ("%5c") would be a second separator inside the fixture names: refused. The game
            // backend's routes decode their own segments and answer with their error envelope.
            if (path.Contains('\\', StringComparison.Ordinal) && !path.StartsWith(NimbrelService.Prefix, StringComparison.Ordinal))
            {
                http.Response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            }
            await next(http).ConfigureAwait(false);
        });
        foreach (var area in CreateAreas()) area.Map(web, context);

        try { await web.StartAsync(cancel).ConfigureAwait(false); }
        catch
        {
            await web.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        var address = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Port = new Uri(address).Port;
        context.BaseUrl = "http://127.0.0.1:" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return web;
    }

    public async Task StopAsync()
    {
        var web = app;
        app = null;
        if (web != null)
        {
            // Requests still open get a short grace period: a quit must not hang on a slow client.
            using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            await web.StopAsync(grace.Token).ConfigureAwait(false);
            await web.DisposeAsync().ConfigureAwait(false);
        }
        if (ntp != null) await ntp.DisposeAsync().ConfigureAwait(false);
        ntp = null;
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        Nimbrel.Dispose();
    }

    /// <summary>The process's embedded server, once started by <see cref="StartInProcessAsync"/>.</summary>
    public static BackendHost? InProcess => inProcess;

    /// <summary>
    /// Starts the embedded server for the game (once per process) and gives its base URL. It takes the ports the
    /// shipped content names when they are free, else any free loopback ports; point the project configuration
    /// at the result with ServiceAddresses.PointAt(BaseUrl, NtpServer).
    /// </summary>
    public static async Task<string> StartInProcessAsync(CancellationToken cancel = default)
    {
        await InProcessGate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            if (inProcess == null)
            {
                var host = new BackendHost(nimbrel: NimbrelOptions.InDataFolder(Qorvanguard.Engine.App.DataRoot));
                try { await host.StartAsync(DefaultPort, DefaultNtpPort, cancel).ConfigureAwait(false); }
                catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException)
                {
                    await host.DisposeAsync().ConfigureAwait(false);
                    host = new BackendHost(nimbrel: NimbrelOptions.InDataFolder(Qorvanguard.Engine.App.DataRoot));
                    await host.StartAsync(0, 0, cancel).ConfigureAwait(false);
                }
                inProcess = host;
            }
            return inProcess.BaseUrl;
        }
        finally { InProcessGate.Release(); }
    }

    /// <summary>Stops the embedded server, if any (at quit).</summary>
    public static async Task StopInProcessAsync()
    {
        await InProcessGate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (inProcess != null) await inProcess.StopAsync().ConfigureAwait(false);
            inProcess = null;
        }
        finally { InProcessGate.Release(); }
    }
}

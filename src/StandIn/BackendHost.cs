using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.StandIn.Services;

namespace Qorvanguard.StandIn;

/// <summary>
/// The local stand-in of the maker's web services: HTTP on a 127.0.0.1 port and an NTP responder on a UDP
/// loopback port. The game and the tests run it in-process; the executable runs it alone.
/// </summary>
public sealed class BackendHost : IAsyncDisposable
{
    static readonly SemaphoreSlim InProcessGate = new(1, 1);
    static BackendHost? inProcess;
    static Task<BackendHost?>? inProcessStart;
    static EmbeddedServices? inProcessServices;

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
    public TimeSpan SlowBodyGrace { get; set; } = DefaultSlowBodyGrace;

    static readonly TimeSpan DefaultSlowBodyGrace = TimeSpan.FromSeconds(5);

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

    /// <summary>
    /// Starts on a listening loopback socket and an NTP responder the caller has already bound: clients may
    /// connect before the web host is up, their connections wait in the socket's queue.
    /// </summary>
    async Task StartBoundAsync(Socket listener, NtpResponder boundNtp, WebApplication built, CancellationToken cancel)
    {
        if (app != null) throw new InvalidOperationException("already started");
        ntp = boundNtp;
        context.NtpPort = boundNtp.Port;
        // The game's first requests are not this service's: they are answered while its fixtures are seeded.
        Nimbrel.SeedBehindRequests = true;
        app = await StartWebAsync(((IPEndPoint)listener.LocalEndPoint!).Port, cancel, listener, built).ConfigureAwait(false);
    }

    /// <summary>The web host short of its routes: it needs neither the database nor the fixtures.</summary>
    static WebApplication BuildWeb(int port, Socket? listener, TimeSpan slowBodyGrace)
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
        if (listener != null) builder.WebHost.UseSockets(o => o.CreateBoundListenSocket = _ => listener);
        builder.WebHost.UseKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MinRequestBodyDataRate = new Microsoft.AspNetCore.Server.Kestrel.Core.MinDataRate(240, slowBodyGrace);
            // Loopback only: the stand-in is never reachable from another host.
            k.Listen(IPAddress.Loopback, port);
        });
        return builder.Build();
    }

    async Task<WebApplication> StartWebAsync(int port, CancellationToken cancel, Socket? listener = null, WebApplication? built = null)
    {
        var web = built ?? BuildWeb(port, listener, SlowBodyGrace);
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
        PrepareRoutesAhead(web);

        // A bound socket's clients may already be queued: the fixtures' own address is known before the first answer.
        if (listener != null) SetAddress(port);
        try { await web.StartAsync(cancel).ConfigureAwait(false); }
        catch
        {
            await web.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        var address = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        SetAddress(new Uri(address).Port);
        return web;
    }

    /// <summary>
    /// The first request made the routes' endpoints and their matcher (80-100 ms, with every queued request waiting
    /// behind it). A routing pipeline of the stand-in's own over the same routes makes them on a worker while the
    /// host starts, through a request no route takes; the host's own matcher then finds that work done. Its routes
    /// are handed over here, before the start: the host's start lists them in the same shared routing options, and
    /// finds them there.
    /// </summary>
    static void PrepareRoutesAhead(WebApplication web)
    {
        var ahead = new ApplicationBuilder(web.Services);
        ahead.UseRouting();
        ahead.UseEndpoints(routes =>
        {
            foreach (var source in ((IEndpointRouteBuilder)web).DataSources) routes.DataSources.Add(source);
        });
        _ = Task.Factory.StartNew(() =>
        {
            try
            {
                var http = new DefaultHttpContext { RequestServices = web.Services };
                http.Request.Method = HttpMethods.Head;
                http.Request.Path = "/" + Guid.NewGuid().ToString("N");
                ahead.Build()(http).GetAwaiter().GetResult();
            }
            // Only a head start: the first request makes whatever this could not.
            catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException) { }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    void SetAddress(int port)
    {
        Port = port;
        context.BaseUrl = "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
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
        await Nimbrel.StopChatAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        Nimbrel.Dispose();
    }

    /// <summary>
    /// Why the embedded server did not come up: its database (a file, its -wal or -shm, that cannot be opened or
    /// written, a folder in its place) and the error; null while it starts or runs. The game tells the player, who
    /// would otherwise see a lost connection that no retry mends.
    /// </summary>
    public static (string Database, string Error)? InProcessFailure { get; private set; }

    /// <summary>The process's embedded server once its web host is up; null before that and after the stop.</summary>
    public static BackendHost? InProcess => inProcess;

    /// <summary>
    /// Starts the embedded server for the game (once per process) without waiting for it: the HTTP and NTP
    /// sockets are bound here, on loopback ports the system chooses, and the web host and its database come up
    /// on a worker. Requests sent meanwhile wait in the listen queue, so the game can point its service addresses
    /// at the result (ServiceAddresses.PointAt(BaseUrl, NtpServer)) and carry on opening its window.
    /// </summary>
    public static EmbeddedServices BeginInProcess()
    {
        InProcessGate.Wait();
        try
        {
            if (inProcessServices is { } running) return running;
            InProcessFailure = null;
            // The secret's first draw loads the system's crypto library (25-55 ms): on a thread of its own (the pool is
            // soon full of the game's reads) while the sockets are bound.
            var dataRoot = Qorvanguard.Engine.App.DataRoot;
            var drawing = Task.Factory.StartNew(() => NimbrelOptions.InDataFolder(dataRoot), CancellationToken.None,
                TaskCreationOptions.LongRunning, TaskScheduler.Default);
            var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            NtpResponder? responder = null;
            Task<WebApplication>? building = null;
            NimbrelOptions options;
            int port;
            try
            {
                listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                listener.Listen(512);
                port = ((IPEndPoint)listener.LocalEndPoint!).Port;
                // The web host needs only the bound socket: it is built from here, on a thread of its own, while the
                // time server, the secret (the first draw loads the system's crypto library) and the database come up.
                building = Task.Factory.StartNew(() => BuildWeb(port, listener, DefaultSlowBodyGrace), CancellationToken.None,
                    TaskCreationOptions.LongRunning, TaskScheduler.Default);
                responder = new NtpResponder(TimeProvider.System);
                responder.Start(0);
                options = drawing.GetAwaiter().GetResult();
            }
            catch
            {
                listener.Dispose();
                responder?.DisposeAsync().AsTask().GetAwaiter().GetResult();
                if (building is not null) DiscardBuilt(building);
                throw;
            }
            var services = new EmbeddedServices(
                "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "127.0.0.1:" + responder.Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                options.AppId, options.Secret);
            inProcessServices = services;
            // On a thread of its own: a host's start-up work may hold every pool thread for a while, and the
            // first requests wait for this start.
            inProcessStart = Task.Factory.StartNew(() => StartEmbeddedAsync(options, listener, responder, building), CancellationToken.None,
                TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
            return services;
        }
        finally { InProcessGate.Release(); }
    }

    // The web host is built while the database opens and its fixtures are read: neither needs the other.
    static async Task<BackendHost?> StartEmbeddedAsync(NimbrelOptions options, Socket listener, NtpResponder responder, Task<WebApplication> building)
    {
        BackendHost? host = null;
        try
        {
            PrepareDatabase(options);
            host = new BackendHost(nimbrel: options);
            await host.StartBoundAsync(listener, responder, await building.ConfigureAwait(false), CancellationToken.None).ConfigureAwait(false);
            inProcess = host;
            Qorvanguard.Engine.EngineLog.Info("Stand-in services started at " + host.BaseUrl);
            return host;
        }
        catch (Exception e)
        {
            // Closing the sockets makes the waiting and later requests fail at once: the game plays offline.
            Qorvanguard.Engine.EngineLog.Error("The stand-in server could not start: " + e.Message);
            InProcessFailure = (options.DatabasePath ?? "", e.Message);
            // The web host built beside a host that could not be made has no owner.
            if (host is null)
                try { await (await building.ConfigureAwait(false)).DisposeAsync().ConfigureAwait(false); }
                catch (Exception built) when (built is not OutOfMemoryException) { }
            listener.Dispose();
            if (host != null) await host.DisposeAsync().ConfigureAwait(false);
            else await responder.DisposeAsync().ConfigureAwait(false);
            return null;
        }
    }

    // The player's own account data: a damaged database is mended from the copy of the last start, never replaced
    // by an empty one while that copy stands.
    static void PrepareDatabase(NimbrelOptions options)
    {
        if (options.DatabasePath is not { } database) return;
        try
        {
            if (EmbeddedDatabaseCopy.Prepare(database) is { } note) Qorvanguard.Engine.EngineLog.Warning("Stand-in: " + note);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Qorvanguard.Engine.EngineLog.Warning("Stand-in: the database's copy could not be kept or read: " + e.Message);
        }
    }

    static void KeepCopy(string database)
    {
        try { EmbeddedDatabaseCopy.Refresh(database); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Qorvanguard.Engine.EngineLog.Warning("Stand-in: the database's copy could not be kept: " + e.Message);
        }
    }

    // A web host built for a start that failed before it had an owner.
    static void DiscardBuilt(Task<WebApplication> building) =>
        building.ContinueWith(static t => t.Result.DisposeAsync().AsTask(), CancellationToken.None,
            TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);

    /// <summary>Waits for the embedded server's start, if one is under way; false when it did not come up in time.</summary>
    public static bool WaitForInProcess(TimeSpan timeout) => inProcessStart is not { } start || start.Wait(timeout);

    /// <summary>Stops the embedded server, if any (at quit), once its start has finished.</summary>
    public static async Task StopInProcessAsync()
    {
        await InProcessGate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (inProcessStart is { } start)
            {
                var host = await start.ConfigureAwait(false);
                if (host != null)
                {
                    await host.StopAsync().ConfigureAwait(false);
                    // Closed, the database is whole on disk: its copy is what a damaged one is mended from.
                    host.Nimbrel.Dispose();
                    if (host.Nimbrel.Options.DatabasePath is { } database) KeepCopy(database);
                }
            }
            inProcessStart = null;
            inProcessServices = null;
            inProcess = null;
        }
        finally { InProcessGate.Release(); }
    }
}

/// <summary>Where the game reaches the embedded server and the account service's credentials.</summary>
public sealed record EmbeddedServices(string BaseUrl, string NtpServer, string AppId, string Secret);

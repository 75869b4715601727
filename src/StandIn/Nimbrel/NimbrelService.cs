using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Qorvanguard.StandIn.Services;
using ChatServer = Qorvanguard.StandIn.Chat.ChatServer;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// The game backend's stand-in under "/v1/app/{appId}/…": accounts and profiles, wallet, profile scores, cloud
/// storage and timers, state in SQLite. Every answer is HTTP 200 with the envelope; the path is taken from the raw
/// request target and decoded one segment at a time, and "secret_key" is checked on every request.
/// </summary>
public sealed class NimbrelService : IServiceArea, IDisposable
{
    public const string Prefix = "/v1/app/";
    public const string TokenInfoPath = "/oauth2/v1/tokeninfo";
    public const string ChatHistoryFixture = "chat/history.json";

    readonly NimbrelOptions options;
    readonly byte[] secret;
    readonly byte[]? operatorSecret;
    TimeProvider time = TimeProvider.System;
    ReplyCache? replies;
    EventCalendar events = EventCalendar.Empty;
    /// <summary>The fixture events' leagues, placed when the service was mapped.</summary>
    public EventCalendar Events => events;
    readonly ConcurrentDictionary<string, int> faultAttempts = new(StringComparer.Ordinal);

    public NimbrelService(NimbrelOptions options)
    {
        this.options = options;
        secret = Encoding.UTF8.GetBytes(options.Secret);
        operatorSecret = string.IsNullOrEmpty(options.OperatorSecret) ? null : Encoding.UTF8.GetBytes(options.OperatorSecret);
        Database = new NimbrelDatabase(options.DatabasePath, options.PrivateFolder);
    }

    public NimbrelOptions Options => options;
    public NimbrelDatabase Database { get; }
    /// <summary>The chat server; it listens while the service is mapped on a running host.</summary>
    public ChatServer? Chat { get; private set; }
    /// <summary>Whether the fault route ("fault/{kind}/{key}") answers; it exists for transport tests.</summary>
    public bool FaultsEnabled { get; set; }
    /// <summary>
    /// A test double: each new account gets, once, a friend request, a gift request and a gift from fixture
    /// players, so a single client's poll meets them. Off by default: a normal run changes no new player's friends or units.
    /// </summary>
    public bool WelcomeNewAccounts { get; set; }
    /// <summary>
    /// When an account first stores its defence squad, a fixture player of a near rating attacks it once and wins,
    /// so a new player meets a session he can avenge. On by default; tests that count histories switch it off.
    /// </summary>
    public bool FixtureAttacks { get; set; } = true;
    /// <summary>
    /// Whether the fixtures are seeded into the database after the routes are mapped, while the web host starts
    /// and the first requests of other services are answered; this service's requests wait for the seeding.
    /// Off by default: a host started for a test has its fixtures in place when its start returns.
    /// </summary>
    public bool SeedBehindRequests { get; set; }

    // The fixtures' seeding: done, or running behind the first requests.
    Task seeded = Task.CompletedTask;

    /// <summary>Where a fault of the server's own is reported (standard error; tests listen).</summary>
    public Action<string> FaultLog { get; set; } = line => Console.Error.WriteLine(line);

    /// <summary>How many times the fault route was asked under that key.</summary>
    public int FaultAttempts(string key) => faultAttempts.TryGetValue(key, out var n) ? n : 0;

    public void Map(IEndpointRouteBuilder routes, BackendContext context)
    {
        time = context.Time;
        replies = new ReplyCache(time, options.RepeatWindow);
        var fixtures = context.Fixtures;
        async Task Seed()
        {
            var catalogue = InventoryCatalogue.Parse(fixtures.GetText(InventoryCatalogue.FixtureName));
            var players = VersusFixtures.Parse(fixtures.GetText(VersusFixtures.FixtureName));
            var computer = VersusFixtures.ParseComputerOpponents(fixtures.GetText(VersusFixtures.FixtureName));
            var clans = ClanFixtures.Parse(fixtures.GetText(ClanFixtures.FixtureName));
            var reported = ModerationFixtures.Parse(fixtures.GetText(ModerationFixtures.FixtureName));
            await Database.RunAsync(tx => { InventoryCatalogue.Seed(tx, catalogue); return 0; }).ConfigureAwait(false);
            await Database.RunAsync(tx =>
            {
                VersusFixtures.Seed(tx, players, time.GetUtcNow());
                VersusFixtures.Seed(tx, computer, time.GetUtcNow());
                FriendRoutes.SeedFixtureFriends(tx, players);
                ClanFixtures.Seed(tx, clans, time.GetUtcNow());
                ClanCardRequests.Seed(tx, clans, time.GetUtcNow());
                events = EventCalendar.Seed(tx, fixtures.GetText, time.GetUtcNow());
                ModerationFixtures.Seed(tx, reported, events, time.GetUtcNow());
                ChatRoutes.SeedHistory(tx, fixtures.GetText(ChatHistoryFixture), time.GetUtcNow());
                return 0;
            }).ConfigureAwait(false);
            // A chat connection needs a ticket from a route of this service, which waits for the seeding; so do the
            // quest and achievement routes.
            Chat ??= new ChatServer(Database, options.AppId, time);
            Chat.Start();
            QuestCatalogue.Load(fixtures.GetText(QuestCatalogue.QuestsFixture), fixtures.GetText(QuestCatalogue.AchievementsFixture));
        }
        if (SeedBehindRequests)
        {
            // Reading the fixtures too (40-55 ms at a game's start): the web host's start waits for none of it.
            seeded = Task.Run(Seed);
            // A seeding that fails is told at once, and again to each request that waits for it.
            seeded.ContinueWith(t => FaultLog("Nimbrel stand-in: the fixtures could not be seeded: " + t.Exception!.GetBaseException().Message),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        }
        else Seed().GetAwaiter().GetResult();
        // The social provider's token-information service, for the tokens the linked accounts stored here.
        routes.MapGet(TokenInfoPath, async (HttpRequest request) =>
        {
            await seeded.ConfigureAwait(false);
            return Results.Text(SocialRoutes.TokenInfo(Database, request.Query["access_token"].FirstOrDefault(), time.GetUtcNow()), "application/json");
        });
        foreach (var (path, running) in new[] { (LeagueServiceRoutes.RunningPath, true), (LeagueServiceRoutes.UpcomingPath, false) })
            routes.MapPost(path, async (HttpRequest request) =>
            {
                await seeded.ConfigureAwait(false);
                return Results.Text(await LeagueServiceRoutes.Answer(request, running, time.GetUtcNow(), events).ConfigureAwait(false), "application/json");
            });
        // Taken ahead of routing: the raw target is what must be decoded, segment by segment.
        ((IApplicationBuilder)routes).Use(async (http, next) =>
        {
            var raw = http.Features.Get<IHttpRequestFeature>()?.RawTarget ?? http.Request.Path.Value ?? "";
            if (!raw.StartsWith(Prefix, StringComparison.Ordinal) && raw != Prefix.TrimEnd('/')) { await next(http).ConfigureAwait(false); return; }
            await Serve(http, raw).ConfigureAwait(false);
        });
    }

    async Task Serve(HttpContext http, string rawTarget)
    {
        byte[] reply;
        try { reply = await Answer(http, rawTarget).ConfigureAwait(false); }
        catch (NimbrelError e) { reply = Envelope(e); }
        catch (FaultRoutes.HttpFault fault)
        {
            http.Response.StatusCode = fault.Status;
            return;
        }
        catch (BadHttpRequestException e)
        {
            // The client's fault (a body too slow, cut off or malformed): its 4xx, and no fault of ours to log.
            if (http.Response.HasStarted) return;
            var status = e.StatusCode is >= 400 and < 500 ? e.StatusCode : StatusCodes.Status400BadRequest;
            reply = Envelope(new NimbrelError(status, status == StatusCodes.Status408RequestTimeout ? "E_REQUEST_TIMEOUT" : "E_BAD_REQUEST", "The request could not be read"));
            http.Response.StatusCode = status;
            http.Response.Headers.Connection = "close";
            await Write(http, reply).ConfigureAwait(false);
            return;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Neither the body nor the fields are logged: they may hold the secret or a password.
            FaultLog("Nimbrel stand-in: " + e.GetType().Name + " on " + http.Request.Method + " " + MaskedPath(rawTarget));
            reply = Envelope(new NimbrelError(500, "E_SERVER_ERROR", "Internal error"));
        }
        http.Response.StatusCode = StatusCodes.Status200OK;
        await Write(http, reply).ConfigureAwait(false);
    }

    static async Task Write(HttpContext http, byte[] reply)
    {
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.Headers.CacheControl = "no-store";
        http.Response.ContentLength = reply.Length;
        try { await http.Response.Body.WriteAsync(reply, http.RequestAborted).ConfigureAwait(false); }
        catch (OperationCanceledException) { }
    }

    async Task<byte[]> Answer(HttpContext http, string rawTarget)
    {
        // The fixtures (and the events' leagues a call carries) are in place before any call is read.
        await seeded.ConfigureAwait(false);
        string method = http.Request.Method;
        if (method != "GET" && method != "POST") throw new NimbrelError(405, "E_BAD_METHOD", "Only GET and POST are served");
        int q = rawTarget.IndexOf('?');
        string rawPath = q < 0 ? rawTarget : rawTarget[..q];
        string rawQuery = q < 0 ? "" : rawTarget[(q + 1)..];
        var segments = SplitPath(rawPath);
        if (segments.Length < 2) throw NimbrelError.NotFound("No such route");
        if (segments[0] != options.AppId) throw new NimbrelError(404, "E_NO_APP", "Unknown app");

        var body = method == "POST" ? await ReadBody(http).ConfigureAwait(false) : [];
        var fields = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        WireForm.Parse(Encoding.ASCII.GetBytes(rawQuery), fields);
        WireForm.Parse(body, fields);
        bool byOperator = CheckSecret(fields);
        AdminRoutes.CheckCaller(method, segments[1..], byOperator);

        var token = Callers.TokenOf(http.Request.Headers.Authorization.FirstOrDefault());
        var call = new NimbrelCall(method, segments[1..], fields, time.GetUtcNow(), FaultsEnabled)
        {
            ByOperator = byOperator, WelcomeNewAccounts = WelcomeNewAccounts, FixtureAttacks = FixtureAttacks, Chat = Chat, Events = events, SessionToken = token,
        };
        // A login answers a new session each time: a repeat of it is a new login, never the earlier answer (which a
        // logout in between may have ended).
        if (method != "POST" || replies == null || segments[^1] == "login") return (await Run(call).ConfigureAwait(false)).Reply;
        // A repeat is answered from the cache only to the same caller, who was checked the first time.
        return await replies.GetOrRun(ReplyCache.KeyOf(rawTarget, body, byOperator ? "operator" : token), () => Run(call)).ConfigureAwait(false);
    }

    /// <summary>The reply, and whether the call went through (a refusal changed nothing).</summary>
    async Task<(byte[] Reply, bool Applied)> Run(NimbrelCall call)
    {
        try
        {
            if (call.Segments[0] == "fault") return (await FaultRoutes.Answer(this, call, faultAttempts).ConfigureAwait(false), true);
            // A GET reads beside the changes under way (one that turns out to write is run again as a change).
            WireObject Dispatch(NimbrelTransaction tx) => NimbrelRoutes.Dispatch(call, tx);
            var payload = await (call.IsPost ? Database.RunAsync(Dispatch) : Database.ReadAsync(Dispatch)).ConfigureAwait(false);
            if (call.IsPost && call.Segments is ["profile", _, _, "logout"] && call.SessionToken is { } ended) SessionEnded(ended);
            foreach (var (account, reason) in call.ChatEnds) Chat?.EndAccount(account, reason);
            var ok = new WireObject { new("status", "ok") };
            ok.AddRange(payload);
            return (Encoding.UTF8.GetBytes(WireJson.Write(ok)), !call.ChangedNothing);
        }
        catch (NimbrelError e) { return (Envelope(e), false); }
    }

    /// <summary>A logout went through: no reply kept for its session answers a repeat, and its chat ends.</summary>
    void SessionEnded(string token)
    {
        replies?.Forget(token);
        Chat?.EndSession(Callers.Hash(token));
    }

    static string[] SplitPath(string rawPath)
    {
        if (rawPath.Length < Prefix.Length) throw NimbrelError.NotFound("No such route");
        var parts = rawPath[Prefix.Length..].Split('/');
        var segments = new string[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var s = WireForm.Decode(Encoding.ASCII.GetBytes(parts[i]), plusIsSpace: false);
            if (s.Length == 0 || s == "." || s == ".." || s.Contains('\\', StringComparison.Ordinal) || s.Any(char.IsControl))
                throw NimbrelError.BadRequest("Refused path segment");
            segments[i] = s;
        }
        return segments;
    }

    async Task<byte[]> ReadBody(HttpContext http)
    {
        long? declared = http.Request.ContentLength;
        if (declared > options.MaxBodyBytes) throw TooLarge();
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n;
            try { n = await http.Request.Body.ReadAsync(chunk, http.RequestAborted).ConfigureAwait(false); }
            // A body the server cannot read (a chunk size past any number, a framing the parser refuses) is the
            // client's fault, whatever the parser calls it; a cancelled read stays the end of the request.
            catch (IOException e) when (e is not BadHttpRequestException)
            {
                throw new BadHttpRequestException("The request body could not be read", StatusCodes.Status400BadRequest, e);
            }
            if (n == 0) break;
            if (buffer.Length + n > options.MaxBodyBytes) throw TooLarge();
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    static NimbrelError TooLarge() => new(413, "E_REQUEST_TOO_LARGE", "Request body too large");

    /// <summary>Whether the request carries the operator's secret (true) or the game's (false); any other is refused.</summary>
    bool CheckSecret(Dictionary<string, List<string>> fields)
    {
        var given = fields.TryGetValue("secret_key", out var v) && v.Count > 0 ? Encoding.UTF8.GetBytes(v[0]) : [];
        // Both comparisons always run, so the answer's time tells nothing of which secret was near.
        bool game = CryptographicOperations.FixedTimeEquals(given, secret);
        bool op = operatorSecret != null && CryptographicOperations.FixedTimeEquals(given, operatorSecret);
        if (!game && !op) throw new NimbrelError(401, "E_INVALID_SECRET", "Invalid secret key");
        return op && !game;
    }

    public static byte[] Envelope(NimbrelError e)
    {
        var error = new WireObject().Set("code", e.Code).Set("code_str", e.CodeStr).Set("message", e.Message);
        if (e.ExtraData != null) error.Set("extra_data", e.ExtraData);
        return Encoding.UTF8.GetBytes(WireJson.Write(new WireObject().Set("status", e.Status).Set("error", error)));
    }

    /// <summary>A request target fit for a log line: the query, which carries the secret, is left out.</summary>
    public static string MaskedPath(string rawTarget)
    {
        int q = rawTarget.IndexOf('?');
        return q < 0 ? rawTarget : rawTarget[..q] + "?…";
    }

    /// <summary>A query string fit for a log: the values of "secret_key", "password", "device_key" and "access_token" masked.</summary>
    public static string MaskQuery(string query)
    {
        if (query.Length == 0) return query;
        var parts = query.Split('&');
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i].TrimStart('?');
            if (p.StartsWith("secret_key=", StringComparison.Ordinal) || p.StartsWith("password=", StringComparison.Ordinal) ||
                p.StartsWith(Accounts.DeviceKeyField + "=", StringComparison.Ordinal) || p.StartsWith("access_token=", StringComparison.Ordinal))
                parts[i] = (parts[i].StartsWith('?') ? "?" : "") + p[..(p.IndexOf('=') + 1)] + "***";
        }
        return string.Join('&', parts);
    }

    static readonly TimeSpan SeedingWait = TimeSpan.FromSeconds(10);

    /// <summary>Closes the chat server's listener and connections; a later map starts it again.</summary>
    public async Task StopChatAsync()
    {
        // The seeding behind the first requests starts the chat server: a stop during it waits (as long as the
        // database's close does), or the server would start after the stop and listen on.
        try { await seeded.WaitAsync(SeedingWait).ConfigureAwait(false); }
        catch (Exception e) when (e is not OutOfMemoryException) { }
        if (Chat != null) await Chat.StopAsync().ConfigureAwait(false);
    }

    public void Dispose()
    {
        StopChatAsync().GetAwaiter().GetResult();
        // A seeding still running behind the first requests ends before its database closes.
        try { seeded.Wait(SeedingWait); }
        catch (AggregateException) { }
        Database.Dispose();
    }
}

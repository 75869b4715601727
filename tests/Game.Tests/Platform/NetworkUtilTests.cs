using System.Text;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Network;

namespace Qorvanguard.Game.Tests.Platform;

public sealed class NetworkUtilTests : PlatformTest
{
    readonly List<string> lines = [];

    public NetworkUtilTests() => NativeLogSink.LinePrinted += Add;

    void Add(string line) { lock (lines) lines.Add(line); }
    bool Logged(string fragment) { lock (lines) return lines.Any(l => l.Contains(fragment, StringComparison.Ordinal)); }
    bool AboutThisRequest(string url) => Logged(url) || Logged("Error in network connection") || Logged("Url is null") || Logged("Network is Not Available");

    public override void Dispose()
    {
        NativeLogSink.LinePrinted -= Add;
        base.Dispose();
    }

    sealed class Answer
    {
        public bool Called;
        public byte[]? Body;
        public ResponseHeader? Header;
        public void Take(byte[]? body, ResponseHeader header) { Called = true; Body = body; Header = header; }
    }

    void RunOnHost(System.Collections.IEnumerator routine) => Assert.NotNull(KXEngineManager.StartRoutine(routine));

    [Fact]
    public void A_get_sends_the_url_and_query_joined_and_hands_over_body_and_headers()
    {
        using var server = new LoopbackHttpServer(ctx => LoopbackHttpServer.Reply(ctx, 200, "{\"ok\":true}", ("X-Service", "vars")));
        var answer = new Answer();
        RunOnHost(NetworkUtil.WebRequest(server.Url("gamevariables?"), "gameId=7&language=English", 5, answer.Take, HTTPMethod.GET, "GV->>", "application/json"));
        RunUntilReal(() => answer.Called, 10, "the GET answer");

        var request = Assert.Single(server.Requests);
        Assert.Equal("GET", request.Method);
        Assert.Equal("/gamevariables?gameId=7&language=English", request.RawUrl);
        Assert.Null(request.ContentType);
        Assert.Equal("{\"ok\":true}", Encoding.UTF8.GetString(answer.Body!));
        Assert.True(answer.Header!.IsSuccess);
        Assert.Equal(200, answer.Header.StatusCode);
        Assert.Equal("vars", answer.Header.headers!["X-Service"]);
        Assert.True(answer.Header.ElaspedTimeInSec > 0);
        Assert.True(Logged("GV->>Url: " + server.Url("gamevariables?") + ", dataToSend: gameId=7"));
        Assert.True(Logged("GV->>Time Consumed In Network Call (Seconds): "));
    }

    [Fact]
    public void A_post_answered_404_gives_a_null_body_with_the_status_and_headers()
    {
        using var server = new LoopbackHttpServer(ctx => LoopbackHttpServer.Reply(ctx, 404, "not here", ("X-Trace", "t1")));
        string? body = "unset";
        ResponseHeader? header = null;
        NetworkUtil.WebRequest_Post(server.Url("inbox"), "{\"rewardVersion\":\"0.0\"}", 20, (b, h) => { body = b; header = h; }, "Inbox->>", "application/json");
        RunUntilReal(() => header is not null, 10, "the POST answer");

        var request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("{\"rewardVersion\":\"0.0\"}", request.Body);
        Assert.StartsWith("application/json", request.ContentType);
        Assert.Null(body);
        Assert.Equal(404, header!.StatusCode);
        Assert.False(header.IsSuccess);
        Assert.Equal("t1", header.headers!["X-Trace"]);
        Assert.True(Logged("Inbox->>Error in network connection, Error: "));
    }

    [Fact]
    public void A_server_that_answers_too_late_times_out_with_a_null_body()
    {
        // The server answers only once the test is over: the one wait is the request's own time-out.
        var release = new TaskCompletionSource();
        using var server = new LoopbackHttpServer(async ctx =>
        {
            await release.Task;
            await LoopbackHttpServer.Reply(ctx, 200, "late");
        });
        var answer = new Answer();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        NetworkUtil.WebRequest_Post_With_Bytes(server.Url("slow"), "", 1, answer.Take, "Slow->>", "application/json");
        try { RunUntilReal(() => answer.Called, 10, "the time-out"); }
        finally { release.SetResult(); }

        Assert.True(watch.Elapsed.TotalSeconds < 3.5, "took " + watch.Elapsed);
        Assert.Null(answer.Body);
        Assert.Equal(0, answer.Header!.StatusCode);
        Assert.True(Logged("Slow->>Error in network connection, Error: "));
    }

    [Fact]
    public void A_server_that_is_down_fails_at_once_with_status_0()
    {
        int port = LoopbackHttpServer.FreePort();
        var answer = new Answer();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        NetworkUtil.WebRequest_Post_With_Bytes("http://127.0.0.1:" + port + "/down", "{}", 20, answer.Take, "Down->>", "application/json");
        RunUntilReal(() => answer.Called, 10, "the connection failure");

        Assert.True(watch.Elapsed.TotalSeconds < 5, "took " + watch.Elapsed);
        Assert.Null(answer.Body);
        Assert.Equal(0, answer.Header!.StatusCode);
        Assert.Null(answer.Header.headers);
    }

    [Fact]
    public void A_post_with_no_callback_is_still_sent()
    {
        using var server = new LoopbackHttpServer(ctx => LoopbackHttpServer.Reply(ctx, 200, "ok"));
        NetworkUtil.WebRequest_Post(server.Url("fire"), "x=1", 5, null, "Fire->>", "application/json");
        RunUntilReal(() => Logged("Fire->>Time Consumed In Network Call"), 10, "the request to finish");
        Assert.Equal("x=1", Assert.Single(server.Requests).Body);
    }

    [Fact]
    public void A_head_request_hands_over_the_response_headers()
    {
        using var server = new LoopbackHttpServer(ctx => LoopbackHttpServer.Reply(ctx, 200, "", ("X-Country", "DE")));
        Dictionary<string, string>? headers = null;
        bool called = false;
        RunOnHost(NetworkUtil.HeadRequest(server.Url("country"), h => { called = true; headers = h; }, "Country->>"));
        RunUntilReal(() => called, 10, "the HEAD answer");

        Assert.Equal("HEAD", Assert.Single(server.Requests).Method);
        Assert.Equal("DE", headers!["X-Country"]);
        Assert.NotEqual("", new ResponseHeader(headers, 200).Date);
        Assert.True(Logged("Country->>Hitting Url: "));
        Assert.True(Logged("Country->>Error Msg : "));
    }

    [Fact]
    public void A_head_request_with_an_empty_url_calls_back_null_without_logging()
    {
        bool called = false;
        Dictionary<string, string>? headers = [];
        RunOnHost(NetworkUtil.HeadRequest("", h => { called = true; headers = h; }, "Country->>"));
        Assert.True(called);
        Assert.Null(headers);
        Assert.False(Logged("Country->>"));
    }

    [Fact]
    public void Without_network_the_callback_runs_at_once_with_nothing()
    {
        App.ReachabilityProbe = () => NetworkReachability.NotReachable;
        var answer = new Answer();
        NetworkUtil.WebRequest_Post_With_Bytes("http://127.0.0.1:1/never", "{}", 20, answer.Take, "Off->>", "application/json");
        Assert.True(answer.Called);
        Assert.Null(answer.Body);
        Assert.Equal(0, answer.Header!.StatusCode);
        Assert.Null(answer.Header.headers);
        Assert.Equal(0, answer.Header.ElaspedTimeInSec, 3);
        Assert.True(Logged("Off->>Network is Not Available"));
        Assert.True(Logged("Off->>Time Consumed In Network Call (Seconds): "));
    }

    [Fact]
    public void The_quiet_form_logs_nothing_and_reports_the_failure_in_the_header()
    {
        using var server = new LoopbackHttpServer(ctx => LoopbackHttpServer.Reply(ctx, 404, "gone"));
        var answer = new Answer();
        lines.Clear();
        RunOnHost(NetworkUtil.WebRequest(server.Url("quiet"), "{}", 5, answer.Take, "application/json", HTTPMethod.POST));
        RunUntilReal(() => answer.Called, 10, "the quiet answer");

        Assert.Null(answer.Body);
        Assert.Equal(404, answer.Header!.StatusCode);
        Assert.Equal("ProtocolError", answer.Header.connectionResult);
        Assert.StartsWith("Error in network connection, Error:", answer.Header.error);
        // Workers of earlier tests may still log; none of it may be about this request.
        Assert.False(AboutThisRequest(server.Url("quiet")), string.Join("\n", lines));

        var empty = new Answer();
        RunOnHost(NetworkUtil.WebRequest("", "{}", 5, empty.Take, "application/json", HTTPMethod.POST));
        Assert.Equal("Url is null or empty", empty.Header!.error);

        App.ReachabilityProbe = () => NetworkReachability.NotReachable;
        var offline = new Answer();
        RunOnHost(NetworkUtil.WebRequest(server.Url("quiet"), "{}", 5, offline.Take, "application/json", HTTPMethod.POST));
        Assert.Equal("Network is Not Available", offline.Header!.error);
        Assert.False(AboutThisRequest(server.Url("quiet")), string.Join("\n", lines));
    }

    sealed class RecordingTransport : IWebTransport
    {
        public readonly List<WebRequestData> Sent = [];
        public Task<WebResponseData> SendAsync(WebRequestData request, CancellationToken cancel)
        {
            lock (Sent) Sent.Add(request);
            return Task.FromResult(new WebResponseData(200, [], new Dictionary<string, string>(), null));
        }
    }

    [Theory]
    [InlineData(0, 20)]
    [InlineData(-3, 20)]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    public void A_time_out_below_1_second_becomes_20_seconds(int given, float expected)
    {
        var transport = new RecordingTransport();
        WebRequest.Transport = transport;
        var answer = new Answer();
        NetworkUtil.WebRequest_Post_With_Bytes("http://127.0.0.1:9/t", "", given, answer.Take, "T->>", "application/json");
        RunUntilReal(() => answer.Called, 10, "the scripted answer");
        Assert.Equal(expected, Assert.Single(transport.Sent).TimeoutSeconds);
    }

    [Fact]
    public void A_routine_abandoned_with_its_component_makes_no_callback()
    {
        // The server answers once the caller is gone; the frames after the answer has come in show no callback.
        var release = new TaskCompletionSource();
        var answered = new TaskCompletionSource();
        using var server = new LoopbackHttpServer(async ctx =>
        {
            await release.Task;
            await LoopbackHttpServer.Reply(ctx, 200, "late");
            answered.SetResult();
        });
        var owner = new GameObject("Caller").AddComponent<Caller>();
        var answer = new Answer();
        owner.StartRoutine(NetworkUtil.WebRequest(server.Url("a"), "", 5, answer.Take, HTTPMethod.GET, "A->>", null));
        EngineObject.Destroy(owner.GameObject);
        // A destroy takes effect at the end of the frame.
        Host.Step(1f / 30f);
        release.SetResult();
        RunUntilReal(() => answered.Task.IsCompleted && WebRequest.InFlight == 0, 5, "the late answer");
        for (int i = 0; i < 10; i++) Host.Step(1f / 30f);
        Assert.False(answer.Called);
    }

    sealed class Caller : GameBehaviour { }

    [Theory]
    [InlineData(new[] { "date", "d1", "Date", "d2" }, "d1")]
    [InlineData(new[] { "Date", "d2", "DATE", "d3" }, "d3")]
    [InlineData(new[] { "Date", "d2" }, "d2")]
    [InlineData(new[] { "dAtE", "x" }, "")]
    [InlineData(new string[0], "")]
    public void The_date_header_is_looked_up_as_DATE_then_date_then_Date(string[] pairs, string expected)
    {
        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < pairs.Length; i += 2) headers[pairs[i]] = pairs[i + 1];
        Assert.Equal(expected, new ResponseHeader(headers, 200).Date);
        Assert.Equal("", new ResponseHeader().Date);
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(201, false)]
    [InlineData(204, false)]
    [InlineData(304, false)]
    [InlineData(0, false)]
    public void Only_status_200_is_success(long status, bool success) =>
        Assert.Equal(success, new ResponseHeader(null, status).IsSuccess);

    [Fact]
    public void The_header_text_is_its_json()
    {
        var text = new ResponseHeader(new Dictionary<string, string> { ["A"] = "1" }, 404) { error = "e" }.ToString();
        Assert.Contains("\"statusCode\":404", text);
        Assert.Contains("\"A\":\"1\"", text);
        Assert.Contains("\"error\":\"e\"", text);
    }
}

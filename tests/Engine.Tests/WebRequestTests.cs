/*
 * Drives WebRequest over real HTTP against a loopback server created for each test. The
 * constructor swaps the shared WebRequest.Transport for an HttpWebTransport, and Dispose puts the
 * earlier one back. Most cases build a request, pass it to Run, which sends it and waits for
 * IsDone, then check code, text, data, headers and error. The others call Send themselves, to
 * control what happens between sending and completion.
 */
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

public sealed class WebRequestTests : EngineTest
{
    readonly LoopbackServer server = new();
    /// <summary>
    /// Field initializers run before any constructor body, the base class's included, so this holds
    /// the transport that was set before either constructor ran.
    /// </summary>
    readonly IWebTransport previous = WebRequest.Transport;

    public WebRequestTests() => WebRequest.Transport = new HttpWebTransport();

    /// <summary>
    /// Configure the request fully before calling this, since it sends at once. Sending alone is
    /// not enough: the reply is filled in only when a frame runs, so the asserts need this wait.
    /// </summary>
    WebRequest Run(WebRequest request)
    {
        request.Send();
        RunUntilReal(() => request.IsDone, 15, request.Method + " " + request.Url);
        return request;
    }

    [Fact]
    public void Get_GivesTextAndHeaders()
    {
        var r = WebRequest.Get(server.BaseUrl + "text");
        // The page appends this header's value to its body: "hello ✓ " becomes "hello ✓ qv", which
        // shows that the header was sent.
        r.SetHeader("X-Client", "qv");
        Run(r);
        Assert.Null(r.Error);
        Assert.Equal(200, r.ResponseCode);
        Assert.Equal("hello ✓ qv", r.Text);
        // Asked for in lower case here and as "X-Test" in the Head case, so the lookup must ignore
        // case.
        Assert.Equal("yes", r.GetResponseHeader("x-test"));
        Assert.StartsWith("text/plain", r.GetResponseHeader("Content-Type"), StringComparison.Ordinal);
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes("hello ✓ qv"), r.Data);
    }

    // Each case: the page, the cap, whether the body is accepted. "text" states its 10 bytes ("hello ✓ "); "chunked"
    // sends 64 KiB without a length.
    [Theory]
    [InlineData("text", 0, true)]
    [InlineData("text", 10, true)]
    [InlineData("text", 9, false)]
    [InlineData("chunked", 65536, true)]
    [InlineData("chunked", 65535, false)]
    public void A_capped_request_refuses_a_longer_body_stated_or_streamed(string page, long cap, bool accepted)
    {
        // The lambda is called on the spot so that MaxBytes is set before Run sends. A cap of 0
        // means no limit; a body exactly as long as the cap passes, and one byte more is refused.
        var r = Run(new Func<WebRequest>(() => { var w = WebRequest.Get(server.BaseUrl + page); w.MaxBytes = cap; return w; })());
        if (accepted)
        {
            Assert.Null(r.Error);
            Assert.Equal(page == "text" ? 10 : 65536, r.Data.Length);
        }
        else
        {
            Assert.StartsWith("Response larger than", r.Error);
            // A refused body leaves no partial data, even when 65535 of the 65536 streamed bytes
            // were within the cap.
            Assert.Empty(r.Data);
        }
    }

    [Fact]
    public void HeadlessFrames_WaitForARequestInFlight_SoFastFramesStillSeeTheReply()
    {
        // Frames of a second each, stepped back to back: the reply must land within a few of them.
        var r = WebRequest.Get(server.BaseUrl + "text");
        r.Send();
        // Five one-second frames take almost no real time by themselves, so the request can be
        // done afterwards only if the frames wait for it.
        Host.RunFrames(5, 1f);
        Assert.True(r.IsDone);
        Assert.Equal(200, r.ResponseCode);
        Assert.Equal(0, WebRequest.InFlight);
    }

    [Fact]
    public void PostForm_SendsAnEncodedForm()
    {
        var form = new WebForm();
        form.Add("name", "a b&c");
        form.Add("score", 12);
        var r = Run(WebRequest.Post(server.BaseUrl + "echo", form));
        Assert.Null(r.Error);
        // The echo page answers method|content type|body. In the form a space becomes + and &
        // becomes %26, so the value cannot be split into two fields.
        Assert.Equal("POST|application/x-www-form-urlencoded|name=a+b%26c&score=12", r.Text);
    }

    [Fact]
    public void PostBytes_SendsTheGivenContentType()
    {
        var r = Run(WebRequest.Post(server.BaseUrl + "echo", System.Text.Encoding.UTF8.GetBytes("{\"a\":1}"), "application/json"));
        Assert.Equal("POST|application/json|{\"a\":1}", r.Text);
    }

    [Fact]
    public void Head_GivesTheCodeAndHeadersWithoutABody()
    {
        var r = Run(WebRequest.Head(server.BaseUrl + "text"));
        Assert.Null(r.Error);
        Assert.Equal(200, r.ResponseCode);
        Assert.Empty(r.Data);
        Assert.Equal("yes", r.GetResponseHeader("X-Test"));
    }

    [Fact]
    public void NotFound_SetsTheError_AndKeepsTheCodeAndBody()
    {
        var r = Run(WebRequest.Get(server.BaseUrl + "missing"));
        Assert.Equal(404, r.ResponseCode);
        Assert.NotNull(r.Error);
        Assert.Contains("404", r.Error);
        // An HTTP error status keeps its body, unlike a refused or failed request, whose data is
        // empty.
        Assert.Equal("no such page", r.Text);
    }

    [Fact]
    public void TimeOut_GivesCodeZeroAndAnError()
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var r = WebRequest.Get(server.BaseUrl + "slow");
        r.Timeout = 0.5f;
        Run(r);
        Assert.Equal(0, r.ResponseCode);
        Assert.Contains("timeout", r.Error, StringComparison.OrdinalIgnoreCase);
        // Run alone would accept an end at any point up to its own limit of 15 seconds; this bound
        // ties the end to the half-second time-out.
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(4), "the time-out was not applied: " + sw.Elapsed);
    }

    [Fact]
    public void Abort_CompletesWithAnError()
    {
        var r = WebRequest.Get(server.BaseUrl + "slow");
        r.Send();
        // Aborted with no frame in between, yet completion is still awaited through frames.
        r.Abort();
        RunUntilReal(() => r.IsDone, 10, "aborted request");
        Assert.Equal(0, r.ResponseCode);
        Assert.NotNull(r.Error);
    }

    [Fact]
    public void ServerDown_GivesCodeZeroAndAnError()
    {
        // With no HTTP answer there is no status to report, so the code stays 0, where the 404
        // case keeps its own.
        var r = Run(WebRequest.Get("http://127.0.0.1:" + LoopbackServer.FreePort() + "/text"));
        Assert.Equal(0, r.ResponseCode);
        Assert.False(string.IsNullOrEmpty(r.Error));
        Assert.Empty(r.Data);
    }

    [Fact]
    public void Completion_HappensOnTheMainThread_AtALaterFrame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int sentAt = Time.FrameCount;
        // -1 is neither a thread nor a frame seen here, so the asserts below fail if Completed is
        // not raised.
        int completedThread = -1, completedFrame = -1;
        var r = WebRequest.Get(server.BaseUrl + "text");
        r.Completed += _ => { completedThread = Environment.CurrentManagedThreadId; completedFrame = Time.FrameCount; };
        r.Send();

        // The answer arrives on another thread, but nothing is filled in until a frame runs.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (server.Requests == 0 && sw.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
        // The server has counted the request; this gives its reply time to arrive. No frame may
        // run before the two asserts, or the request could complete.
        Thread.Sleep(200);
        Assert.False(r.IsDone);
        Assert.Equal(0, r.ResponseCode);

        RunUntilReal(() => r.IsDone, 10, "completion");
        Assert.Equal(mainThread, completedThread);
        Assert.True(completedFrame > sentAt);
        Assert.Equal(200, r.ResponseCode);
    }

    [Fact]
    public void ARoutine_CanWaitOnTheRequest()
    {
        var host = new GameObject("H").AddComponent<RoutineHost>();
        string? got = null;
        System.Collections.IEnumerator Fetch()
        {
            var r = WebRequest.Get(server.BaseUrl + "text");
            // The routine resumes once the request is done, so Text can be read on the next line.
            yield return r.Send();
            got = r.Text;
        }
        host.StartRoutine(Fetch());
        RunUntilReal(() => got is not null, 10, "routine fetch");
        Assert.StartsWith("hello", got, StringComparison.Ordinal);
    }

    public override void Dispose()
    {
        // Transport is static and would otherwise carry over into later tests.
        WebRequest.Transport = previous;
        server.Dispose();
        base.Dispose();
    }
}

/*
 * Checks how the game's web requests end: downloads made through KX_WWWRequest and the facade's
 * call to the time service. Requests are started on the test thread, then RunUntilReal steps the
 * host until a callback, a log line or an idle facade shows the answer. The time tests change the
 * static service URL and subscribe to a static failure event, so each puts both back in a finally
 * block; otherwise later tests would inherit them.
 */
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>Downloads hosted by the facade: queued until it starts, refused for addresses outside the allowed hosts.</summary>
[Trait("Category", "OnlineFacade")]
public sealed class DownloadTests : FacadeFlowTest
{
    [Fact]
    public void A_download_queued_before_the_facade_runs_once_it_starts_and_a_foreign_address_is_refused()
    {
        // Clears any component an earlier test left behind, so the first request has nothing to
        // run on until StartFacade.
        KX_WWWRequest.callingComponent = null;
        var results = new List<string>();
        new KX_WWWRequest(Server.BaseUrl + "/ServerTime/currentTimeGMT.php", (object?)null, o => results.Add("ok " + (o is string)), e => results.Add("failed " + e)).Start();
        new KX_WWWRequest("file:///etc/passwd", (object?)null, o => results.Add("ok"), e => results.Add("failed " + e)).Start();
        new KX_WWWRequest("http://example.org/p.png", (object?)null, o => results.Add("ok"), e => results.Add("failed " + e)).Start();
        // Both refusals arrive inside Start, before there is a facade, while the allowed request
        // has reported nothing yet. They take indexes 0 and 1, which is why the download is read
        // at index 2 below.
        Assert.Equal(["failed refused address", "failed refused address"], results);
        StartFacade();
        RunUntilReal(() => results.Count == 3, 10, "the queued download");
        Assert.Equal("ok True", results[2]);
        Assert.IsType<string>(Facade.loaded);
    }

    // The service's body is logged as its output whatever it holds; the failure line is for a transport error only.
    [Theory]
    [InlineData("1900000000", true, "GetCurrentTime_KX output := 1900000000", "GetCurrentTime_KX Failure := ")]
    [InlineData("soon", false, "GetCurrentTime_KX output := soon", "GetCurrentTime_KX Failure := ")]
    [InlineData("", false, "GetCurrentTime_KX output := ", "GetCurrentTime_KX Failure := ")]
    public void The_time_services_body_is_logged_as_its_output(string body, bool time, string line, string absent)
    {
        // Answers with status 200 and the case's body, so even the empty body is a completed
        // exchange and not a transport error.
        using var service = new Qorvanguard.Game.Tests.Platform.LoopbackHttpServer(async c =>
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(body);
            c.Response.StatusCode = 200;
            await c.Response.OutputStream.WriteAsync(bytes);
            c.Response.Close();
        });
        StartFacade();
        var url = KX_ServerLayer.CurrentTimeUrl_KX;
        bool logs = KX_ServerLayer.bEnableLogs;
        var failures = new List<string?>();
        void OnFailed(int code, string? text, string? tag) => failures.Add(tag);
        KX_AsyncMultiplayer.OnCurrentTimeFailureEvent += OnFailed;
        try
        {
            KX_ServerLayer.CurrentTimeUrl_KX = service.Url("/ServerTime/currentTimeGMT.php");
            KX_ServerLayer.bEnableLogs = true;
            using var log = Qorvanguard.Engine.EngineLog.Capture();
            Facade.GetCurrentTime_KX("body");
            // The prefix is common to the output line and the failure line, so the wrong one ends
            // the wait too and is then caught by the assertions.
            RunUntilReal(() => log.Contains("GetCurrentTime_KX "), 10, "the time service's answer");
            Assert.True(log.Contains(line), line);
            Assert.False(log.Contains(absent));
            // Logging as output does not mean the time was accepted: "soon" and the empty body
            // still raise the failure event once, under the caller's tag, while 1900000000 raises
            // none.
            Assert.Equal(time ? [] : ["body"], failures);
        }
        finally
        {
            KX_ServerLayer.CurrentTimeUrl_KX = url;
            KX_ServerLayer.bEnableLogs = logs;
            KX_AsyncMultiplayer.OnCurrentTimeFailureEvent -= OnFailed;
        }
    }

    /// <summary>The time service's answers: a whole number of seconds is the time; an unreachable service is the -20 failure whose text is "Invalid JSON in output".</summary>
    [Fact]
    public void The_time_service_gives_its_seconds_and_an_unreachable_one_the_minus_20_failure()
    {
        StartFacade();
        var heard = new List<(int Code, string? Text, string? Tag)>();
        void OnFailed(int code, string? text, string? tag) => heard.Add((code, text, tag));
        KX_AsyncMultiplayer.OnCurrentTimeFailureEvent += OnFailed;
        var url = KX_ServerLayer.CurrentTimeUrl_KX;
        try
        {
            Facade.GetCurrentTime_KX("service");
            RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 10, "the time service's answer");
            Assert.Empty(heard);
            Assert.InRange(KX_AsyncMultiplayer.TimeInSeconds, 1_000_000_000, long.MaxValue);
            // No service is expected on port 1, so the connection itself fails, unlike the
            // unreadable bodies of the test above.
            KX_ServerLayer.CurrentTimeUrl_KX = "http://127.0.0.1:1/ServerTime/currentTimeGMT.php";
            Facade.GetCurrentTime_KX("gone");
            RunUntilReal(() => heard.Count == 1, 10, "the failure");
            Assert.Equal((-20, "Invalid JSON in output", "gone"), heard[0]);
        }
        finally
        {
            KX_ServerLayer.CurrentTimeUrl_KX = url;
            KX_AsyncMultiplayer.OnCurrentTimeFailureEvent -= OnFailed;
        }
    }
}

using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>Downloads hosted by the facade: queued until it starts, refused for addresses outside the allowed hosts.</summary>
[Trait("Category", "OnlineFacade")]
public sealed class DownloadTests : FacadeFlowTest
{
    [Fact]
    public void A_download_queued_before_the_facade_runs_once_it_starts_and_a_foreign_address_is_refused()
    {
        KX_WWWRequest.callingComponent = null;
        var results = new List<string>();
        new KX_WWWRequest(Server.BaseUrl + "/ServerTime/currentTimeGMT.php", (object?)null, o => results.Add("ok " + (o is string)), e => results.Add("failed " + e)).Start();
        new KX_WWWRequest("file:///etc/passwd", (object?)null, o => results.Add("ok"), e => results.Add("failed " + e)).Start();
        new KX_WWWRequest("http://example.org/p.png", (object?)null, o => results.Add("ok"), e => results.Add("failed " + e)).Start();
        Assert.Equal(["failed refused address", "failed refused address"], results);
        StartFacade();
        RunUntilReal(() => results.Count == 3, 10, "the queued download");
        Assert.Equal("ok True", results[2]);
        Assert.IsType<string>(Facade.loaded);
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

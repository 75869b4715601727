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
}

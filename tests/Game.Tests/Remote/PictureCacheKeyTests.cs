using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Images;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Remote;

/// <summary>
/// The picture cache over runs whose stand-in got another port each time: a picture is one file whatever port its
/// address carried, so the folder does not grow by a copy of every picture each run; and the start-up screen of a
/// release build draws no log line.
/// </summary>
public sealed class PictureCacheKeyTests : RemoteTestBase
{
    [Fact]
    public void A_picture_keeps_its_cached_file_when_the_stand_in_moves_to_another_port()
    {
        var paths = new HashSet<string>();
        foreach (var port in new[] { 41011, 41012, 41013 })
        {
            // A new launch on the same data folder, its stand-in on the port the system gave it.
            ResetStatics();
            var baseUrl = "http://127.0.0.1:" + port;
            ServiceAddresses.PointAt(baseUrl);
            paths.Add(new KXImageUtil(baseUrl + "/news/images/banner_01.png").DownloadedImagePath);
        }
        Assert.Single(paths);
        // Another picture, and a picture elsewhere, are files of their own.
        Assert.NotEqual(paths.Single(), new KXImageUtil("http://127.0.0.1:41013/news/images/banner_02.png").DownloadedImagePath);
        Assert.NotEqual(new KXImageUtil("https://cdn.example.org/a.png").DownloadedImagePath, new KXImageUtil("https://cdn.example.org/b.png").DownloadedImagePath);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_start_up_screen_shows_the_log_line_in_debug_builds_only(bool debug)
    {
        bool was = App.IsDebugBuild;
        App.IsDebugBuild = debug;
        try
        {
            new GameObject("startup").AddComponent<StartupScreen>();
            EngineLog.Warning("KXLogs->>a raw line for developers");
            Host.Step(1f / 30f);
            Assert.Equal(debug, Backend.LastTexts.Any(t => t.Contains("a raw line for developers", StringComparison.Ordinal)));
        }
        finally { App.IsDebugBuild = was; }
    }
}

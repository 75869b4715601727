/*
 * Tests the picture loader with its disk cache, and the loading indicator. Pictures are requested
 * by address, stored under a name derived from it, and later served from disk; opening the index
 * removes files that have not been used for a while. One test runs against a local backend that
 * counts requests, another swaps the web transport for one with a fixed answer. Downloads finish
 * asynchronously, so the tests keep running the host until a callback sets a flag.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Images;

namespace Qorvanguard.Game.Tests.Liveops;

public sealed class KXImageUtilTests : LiveopsServiceTestBase
{
    /// <summary>
    /// Turns the callback into a return value. The separate flag is needed because null is a
    /// possible result and could not be told apart from a request still running.
    /// </summary>
    Texture? Load(string url)
    {
        bool done = false;
        Texture? texture = null;
        KXImageUtil.LoadFromUrl(url, t => { texture = t; done = true; });
        RunUntilReal(() => done, 10, "picture request");
        return texture;
    }

    [Fact]
    public void A_picture_downloads_once_into_the_cache_under_its_address_hash()
    {
        var backend = StartBackend();
        var url = backend.BaseUrl + "/pictures/store_gem_pouch.png";
        // This lookup reads the cache without starting a download, so it gives null before the
        // first load and a texture afterwards.
        Assert.Null(KXImageUtil.LoadFromUrlIfExist(url, false, false));
        Assert.NotNull(Load(url));
        Assert.True(new KXImageUtil(url).IsImageDownloaded());
        Assert.NotNull(Load(url));
        Assert.NotNull(KXImageUtil.LoadFromUrlIfExist(url, false, false));
        // Two loads and one request: the second load came from the cache.
        Assert.Equal(1, backend.Requests.Count("/pictures/store_gem_pouch.png"));
        KXImageUtil.DeleteImage(url);
        Assert.False(new KXImageUtil(url).IsImageDownloaded());
    }

    [Theory]
    [InlineData(304)]
    [InlineData(206)]
    [InlineData(404)]
    public void Only_status_200_counts_as_a_download(int status)
    {
        // The transport is static and shared with other tests, so the finally block has to put it
        // back even when an assertion fails.
        var transport = WebRequest.Transport;
        try
        {
            WebRequest.Transport = new FixedStatusTransport(status);
            string? error = null;
            bool done = false;
            // The completion callback runs for a failed download too, and the error must have been
            // reported by then. For 206 and 304 the transport gives a body and no error text, so
            // the loader has to reject the status itself.
            var request = new KXImageUtil("http://127.0.0.1:1/p.png", _ => done = true) { OnDownloadError = (_, e) => error = e };
            request.DownloadImage(true);
            RunUntilReal(() => done, 10, "picture request");
            Assert.NotNull(error);
            Assert.False(request.IsImageDownloaded());
            // The address is downloaded data: every picture request carries the size cap.
            Assert.Equal(KXImageUtil.MaxDownloadBytes, ((FixedStatusTransport)WebRequest.Transport).LastMaxBytes);
        }
        finally { WebRequest.Transport = transport; }
    }

    /// <summary>
    /// The name is the part after the last slash or backslash, with any query text kept. A last
    /// part of two dots, or an empty address, gives no name, so no path can be built that climbs
    /// out of the folder.
    /// </summary>
    [Theory]
    [InlineData("http://h/a/../..", null)]
    [InlineData("http://h/a/..", null)]
    [InlineData("http://h/a\\b.png", "b.png")]
    [InlineData("http://h/pic.png?v=2", "pic.png?v=2")]
    [InlineData("", null)]
    public void Picture_names_from_addresses_cannot_leave_the_picture_folders(string url, string? name) =>
        Assert.Equal(name, new KXImageUtil(url).ImageName);

    /// <summary>
    /// Age counts in whole days since the last access: 15.5 days count as 15 and the file stays,
    /// while 16.01 count as 16, which is more than 15, and the file goes.
    /// </summary>
    [Fact]
    public void Pictures_not_opened_for_more_than_fifteen_whole_days_are_removed_when_the_index_opens()
    {
        var folder = Path.Combine(App.PersistentDataPath, KXImageUtil.DownloadFolder);
        Directory.CreateDirectory(folder);
        string Make(string name, double daysAgo)
        {
            var path = Path.Combine(folder, name);
            File.WriteAllBytes(path, [1, 2, 3]);
            // Backdating the access time replaces waiting; it comes after the write so that the
            // write cannot refresh it.
            File.SetLastAccessTime(path, DateTime.Now.AddDays(-daysAgo));
            return path;
        }
        var recent = Make("recent", 15.5);
        var old = Make("old", 16.01);
        KXImageUtil.GetPrefInstance();
        Assert.True(File.Exists(recent));
        Assert.False(File.Exists(old));
    }

    [Fact]
    public void The_loading_indicator_gets_its_pictures_once_and_shows_as_an_overlay()
    {
        KXProgressBar_Circle.ShowProgressBar(ProgressBarPosition.RIGHT_BOTTOM, 3, null, 2, 10);
        // The count of 3 produces picture numbers 0 to 2.
        Assert.Equal(["TovrinGamesPlugins/ProgressBar/loading_rotate_0.png", "TovrinGamesPlugins/ProgressBar/loading_rotate_1.png",
            "TovrinGamesPlugins/ProgressBar/loading_rotate_2.png"], DesktopLoadingIndicator.RotatingImages!);
        KXProgressBar_Circle.HideProgressBar();
        KXProgressBar_Circle.ShowProgressBar(ProgressBarPosition.LEFT_TOP, 3, null, 2, 10);
        // The second show reuses the pictures already handed over, yet still applies its own
        // position.
        Assert.Equal(1, DesktopLoadingIndicator.HandOverCount);
        Assert.True(DesktopLoadingIndicator.Visible);
        Assert.Equal("LEFT_TOP", DesktopLoadingIndicator.Position);
        Host.RunFrames(2);
        Assert.Contains(Backend.LastFrame, c => c.Kind == DrawKind.Quad);
        KXProgressBar_Circle.HideProgressBar();
        Assert.False(DesktopLoadingIndicator.Visible);
    }

    /// <summary>
    /// Answers each request at once with the given status and three bytes, adding an error text
    /// from 400 upwards. It keeps the size limit of the last request; the starting value -1 means
    /// that no request has arrived.
    /// </summary>
    sealed class FixedStatusTransport(int status) : IWebTransport
    {
        public long LastMaxBytes { get; private set; } = -1;

        public Task<WebResponseData> SendAsync(WebRequestData request, CancellationToken cancel)
        {
            LastMaxBytes = request.MaxBytes;
            return Task.FromResult(new WebResponseData(status, [1, 2, 3], new Dictionary<string, string>(), status >= 400 ? "HTTP " + status : null));
        }
    }
}

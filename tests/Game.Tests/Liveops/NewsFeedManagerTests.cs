/*
 * Checks how NewsFeedManager merges the server's cards with the saved list, filters dismissed
 * ones, saves the result and looks after card images. A test puts a reply into the backend's
 * fixtures and calls Refresh, which runs the host until the manager calls back. It then inspects
 * the returned list, the list file, the log or the request counts. ResetForTests in the middle of
 * a test plays a new start: the manager's memory is cleared while saved data remains. Pictures
 * arrive after the list, so tests on them wait for the file.
 */
using System.Text.Json.Nodes;
using Qorvanguard.StandIn.Services;
using Qorvanguard.Game.Liveops.News;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Tests.Liveops;

public sealed class NewsFeedManagerTests : LiveopsServiceTestBase
{
    /// <summary>
    /// No separator is added here, so the folder path has to end with one.
    /// </summary>
    static string ListFile => NewsFeedManager.GetNewsFeedFolderPath() + NewsFeedManager.ListFileName;

    /// <summary>
    /// Builds one card in the shape the fixture holds. A missing picture address becomes empty
    /// text, and canShow is true in each card, so a dismissal in these tests comes from the client
    /// side.
    /// </summary>
    static JsonObject Card(int id, int position, string version = "1", bool conditional = false, string? image = null, string? thumbnail = null) => new()
    {
        ["feedId"] = id, ["position"] = position, ["feedVersion"] = version, ["feedName"] = "card " + id,
        ["urlBanner"] = image ?? "", ["urlThumbnail"] = thumbnail ?? "", ["urlPreview"] = "", ["isConditional"] = conditional, ["canShow"] = true,
    };

    /// <summary>
    /// The ids in deleted are those the client must drop from its saved list, unless the same reply
    /// also carries the card.
    /// </summary>
    static string Feed(JsonArray cards, params int[] deleted) =>
        new JsonObject { ["newsFeeds"] = cards, ["deletedNewsFeed"] = new JsonArray(deleted.Select(d => (JsonNode)d).ToArray()) }.ToJsonString();

    /// <summary>
    /// The separate done flag is needed because null is a valid answer: a failed refresh delivers
    /// it, and waiting for a non-null list would then run into the time limit.
    /// </summary>
    List<NewsFeed>? Refresh()
    {
        bool done = false;
        List<NewsFeed>? result = null;
        NewsFeedManager.GetUpdatedNewsFeedList(list => { result = list; done = true; });
        RunUntilReal(() => done, 20, "news-feed refresh");
        return result;
    }

    /// <summary>
    /// Saving works on the static finalList, so the cards are placed there for the write. The field
    /// is cleared afterwards, which makes the next refresh take them from storage instead of
    /// memory.
    /// </summary>
    static void SaveLocal(params NewsFeed[] cards)
    {
        NewsFeedManager.finalList = cards.ToList();
        NewsFeedManager.SaveNewsFeedDataToLocalStorage();
        NewsFeedManager.finalList = null;
    }

    [Fact]
    public void Reply_cards_come_first_deleted_cards_go_and_positions_sort_stably()
    {
        var backend = StartBackend();
        SaveLocal(new NewsFeed { feedId = 1, position = 5, feedVersion = "1", feedName = "local" },
            new NewsFeed { feedId = 2, position = 3, feedVersion = "1", feedName = "kept" },
            new NewsFeed { feedId = 3, position = 1, feedVersion = "1", feedName = "gone" });
        // Card 1 is deleted and sent again: the reply's copy stays. Card 4 shares card 2's position.
        var reply = new JsonArray(Card(1, 0, "2"), Card(4, 3));
        reply[0]!["feedName"] = "from server";
        backend.Fixtures.Set(NewsFeedService.Fixture, Feed(reply, 1, 3));
        var list = Refresh()!;
        // By position the order is 1 (0), 4 (3), 2 (3). Cards 4 and 2 tie, and 4 stays ahead
        // because reply cards are put before saved ones and the sort keeps ties in order. Card 3
        // is deleted and not sent again, so it is gone.
        Assert.Equal([1, 4, 2], list.Select(c => c.feedId));
        Assert.Equal("from server", list[0].feedName);
        Assert.Contains("\"feedId\":4", File.ReadAllText(ListFile), StringComparison.Ordinal);
    }

    [Fact]
    public void A_dismissed_card_is_filtered_and_kept_dismissed_until_sent_again()
    {
        var backend = StartBackend();
        backend.Fixtures.Set(NewsFeedService.Fixture, Feed(new JsonArray(Card(7, 1), Card(8, 2))));
        var list = Refresh()!;
        // Changing the flag must also reach the saved list, since the reset below clears memory
        // and the dismissal still has to hold.
        list.Single(c => c.feedId == 7).SetCanShowFlag(false);
        Assert.Equal([8], NewsFeedManager.GetNewsFeedList()!.Select(c => c.feedId));

        // The next start holds both cards at their versions: the service sends nothing new, the dismissal stays.
        NewsFeedManager.ResetForTests();
        Assert.Equal([8], Refresh()!.Select(c => c.feedId));

        // Version 2 differs from the held version 1, so card 7 is sent again and replaces the
        // dismissed copy. Card 8 keeps its version and stays visible from the saved list.
        backend.Fixtures.Set(NewsFeedService.Fixture, Feed(new JsonArray(Card(7, 1, "2"), Card(8, 2))));
        Assert.Equal([7, 8], Refresh()!.Select(c => c.feedId));
    }

    [Fact]
    public void The_list_is_saved_behind_the_frame_and_read_as_saved_before_it_reaches_the_disk()
    {
        var backend = StartBackend();
        backend.Fixtures.Set(NewsFeedService.Fixture, Feed(new JsonArray(Card(7, 1), Card(8, 2))));
        StoreWriteBehind.Enabled = true;
        // Holding the writes keeps the gap between queuing and writing open, so the test can look
        // into it without racing the writer.
        var hold = StoreWriteBehind.HoldForTests();
        try
        {
            Refresh()!.Single(c => c.feedId == 7).SetCanShowFlag(false);
            Assert.False(File.Exists(ListFile));
            Assert.NotNull(StoreWriteBehind.Pending(ListFile));
            // From here the dismissal exists just in the queued text. A refresh that went straight
            // to the disk would find no list, and card 7 would show again.
            NewsFeedManager.ResetForTests();
            Assert.Equal([8], Refresh()!.Select(c => c.feedId));
        }
        finally
        {
            // The hold is released first so that Flush can write the queued text, and the switch
            // goes off last, once the queue has been flushed. The file is checked after this block
            // because it is not written before.
            hold.Dispose();
            StoreWriteBehind.Flush(TimeSpan.FromSeconds(30));
            StoreWriteBehind.Enabled = false;
        }
        Assert.Contains("\"feedId\":7", File.ReadAllText(ListFile), StringComparison.Ordinal);
    }

    [Fact]
    public void A_failed_refresh_keeps_the_list_and_still_calls_back()
    {
        var backend = StartBackend();
        backend.Fixtures.Remove(NewsFeedService.Fixture);
        // With the fixture removed the service has no feed to answer with. No list was saved
        // earlier in this test, so the result is null and no file may be created.
        Assert.Null(Refresh());
        Assert.False(File.Exists(ListFile));
        Assert.Contains(Log.Texts, t => t.Contains("NewsFeedManager.Initialize()->>Url: " + backend.BaseUrl, StringComparison.Ordinal)
            && t.Contains(", DataToSend: {", StringComparison.Ordinal));
        Assert.Contains(Log.Texts, t => t.Contains("NewsFeedManager.Initialize()->>isError: True, ErrorMessage: Error in network connection", StringComparison.Ordinal));
    }

    // The first refresh comes after the game-variables start stored the device's language as the plug-in layer's
    // request language; the home screen's comes after the inbox stored the text table's over it. Both ask in the
    // device's own language, the one the home screen then picks its cards by.
    [Theory]
    [InlineData("German", "English")]
    [InlineData("French", "")]
    [InlineData("English", "German")]
    public void Every_refresh_asks_in_the_devices_language_whatever_the_inbox_stored_since(string device, string inboxLanguage)
    {
        var backend = StartBackend();
        backend.Fixtures.Set(NewsFeedService.Fixture, Feed(new JsonArray(Card(1, 0))));
        App.SystemLanguage = device;
        try
        {
            // App.SystemLanguage stays at the device's value while the stored language changes
            // between the two refreshes, so a request built from the stored one would differ the
            // second time.
            DeviceInfoManager.language = device;
            Refresh();
            DeviceInfoManager.language = inboxLanguage;
            Refresh();
        }
        finally { DeviceInfoManager.language = null; }
        // The request body is written to the log, so the language sent is taken from there. Two
        // refreshes must give two entries, and a line without a language would yield empty text
        // and fail the comparison.
        var sent = Log.Texts.Where(t => t.Contains("NewsFeedManager.Initialize()->>Url: ", StringComparison.Ordinal))
            .Select(t => System.Text.RegularExpressions.Regex.Match(t, "\"language\":\"([^\"]*)\"").Groups[1].Value);
        Assert.Equal([device, device], sent);
    }

    [Fact]
    public void A_refresh_that_answers_logs_no_error()
    {
        var backend = StartBackend();
        backend.Fixtures.Set(NewsFeedService.Fixture, Feed(new JsonArray(Card(1, 0))));
        Assert.Single(Refresh()!);
        // The log line ends right after the message label, which shows that the error message is
        // empty.
        Assert.Contains(Log.Texts, t => t.EndsWith("NewsFeedManager.Initialize()->>isError: False, ErrorMessage: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Images_download_once_conditional_cards_wait_and_old_images_go_but_the_list_stays()
    {
        var backend = StartBackend();
        var banner = backend.BaseUrl + "/pictures/feed_101_banner.png";
        var conditional = backend.BaseUrl + "/pictures/feed_102_banner.png";
        backend.Fixtures.Set(NewsFeedService.Fixture, Feed(new JsonArray(Card(1, 1, image: banner), Card(2, 2, conditional: true, image: conditional))));
        Refresh();
        var file = NewsFeed.GetFilePath(banner);
        RunUntilReal(() => File.Exists(file), 10, "the banner download");
        // The extra frames give a download of the conditional card's picture the chance to show up
        // before its absence is checked.
        Host.RunFrames(10);
        Assert.False(File.Exists(NewsFeed.GetFilePath(conditional)));
        Assert.Equal(1, backend.Requests.Count("/pictures/feed_101_banner.png"));
        // The download names the file it writes and the write's result; a second refresh finds the file and stops.
        Assert.True(Log.Contains("NewsFeed.DownloadImage()->>FilePath: " + file));
        Assert.True(Log.Contains("NewsFeed.DownloadImage()->>FileSaved for Url: " + banner + ", result: True"));
        Refresh();
        Host.RunFrames(10);
        Assert.Equal(1, backend.Requests.Count("/pictures/feed_101_banner.png"));
        // Two refreshes log the path twice while the request count stays at 1, so the second one
        // reached the download step and stopped at the existing file.
        Assert.Equal(2, Log.Texts.Count(t => t.Contains("NewsFeed.DownloadImage()->>FilePath: " + file, StringComparison.Ordinal)));
        Assert.True(Log.Contains("NewsFeed.DownloadImage()->>File Already Exist, will not downlaod file"));

        // Sixteen days without access is past the age at which images are deleted. The list file
        // is aged the same way to show that it is spared for what it is, not for its date.
        var old = DateTime.Now.AddDays(-16);
        File.SetLastAccessTime(file, old);
        File.SetLastAccessTime(ListFile, old);
        NewsFeedManager.DeleteNewsFeedImages();
        Assert.False(File.Exists(file));
        Assert.True(File.Exists(ListFile));
    }

    [Fact]
    public void A_thumbnail_is_decoded_once_for_every_copy_of_the_list_and_forgotten_with_its_file()
    {
        var backend = StartBackend();
        var thumbnail = backend.BaseUrl + "/pictures/feed_101_thumbnail.png";
        backend.Fixtures.Set(NewsFeedService.Fixture, Feed(new JsonArray(Card(1, 1, thumbnail: thumbnail))));
        Refresh();
        var file = NewsFeed.GetFilePath(thumbnail);
        RunUntilReal(() => File.Exists(file), 10, "the thumbnail download");
        Host.RunFrames(2);

        var first = NewsFeedManager.GetNewsFeedList()![0].GetThumbnailImage(false, true);
        Assert.NotNull(first);
        // GetNewsFeedList is called anew here, so getting the same object shows that the decoded
        // image is shared and not decoded again for this call.
        Assert.Same(first, NewsFeedManager.GetNewsFeedList()![0].GetThumbnailImage(false, true));

        File.SetLastAccessTime(file, DateTime.Now.AddDays(-16));
        NewsFeedManager.DeleteNewsFeedImages();
        // Deleting the file must also drop the decoded image, or the shared copy would still be
        // returned here.
        Assert.Null(NewsFeedManager.GetNewsFeedList()![0].GetThumbnailImage(false, true));
    }
}

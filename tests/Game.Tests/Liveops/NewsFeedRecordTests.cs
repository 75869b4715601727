/*
 * Checks how news cards turn loosely typed members into ids, flags, folders and file names, and
 * how the manager inflates replies and lists cards. The record tests pass a dictionary through
 * Card and read the parsed result without a backend. The offline test drives the manager against a
 * fixture backend and resets its static state halfway, with Refresh turning the manager's callback
 * into a return value.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;
using Qorvanguard.StandIn.Services;
using Qorvanguard.Game.Liveops.News;
using CardRecord = Qorvanguard.Game.Liveops.NewsFeed;

namespace Qorvanguard.Game.Tests.Liveops;

public sealed class NewsFeedRecordTests : SecondShareTestBase
{
    /// <summary>
    /// A member left out of the list is an absent key, which gives -1 for an id, while a present
    /// but unusable text gives 0. A repeated key makes ToDictionary throw.
    /// </summary>
    static CardRecord Card(params (string Key, object? Value)[] members) =>
        new(members.ToDictionary(m => m.Key, m => m.Value));

    [Theory]
    [InlineData(null, -1)]
    [InlineData("abc", 0)]
    [InlineData("42", 42)]
    [InlineData(" 42 ", 42)]
    [InlineData("-3", -3)]
    // A fraction, an exponent or a number past the 32-bit range is no whole number: 0, not 7, 1000 or a wrapped value.
    [InlineData("7.5", 0)]
    [InlineData("1e3", 0)]
    [InlineData("99999999999", 0)]
    public void A_card_id_and_slot_are_minus_one_when_absent_and_zero_when_not_a_whole_number(string? value, int expected)
    {
        var card = value == null ? Card(("feedName", "n")) : Card(("feedId", value), ("position", value), ("feedName", "n"));
        Assert.Equal((expected, expected), (card.Id, card.Position));
    }

    [Theory]
    [InlineData(" YES ", true)]
    [InlineData("no", false)]
    [InlineData(null, false)]
    public void IsNew_is_yes_trimmed_in_any_case(string? value, bool expected)
    {
        var card = value == null ? Card(("feedId", "1")) : Card(("feedId", "1"), ("isNew", value));
        Assert.Equal(expected, card.IsNewsFeedNew);
    }

    [Theory]
    [InlineData("de", "de")]
    [InlineData("pt-BR", "pt-BR")]
    [InlineData("", "en")]
    [InlineData("../../etc", "en")]
    [InlineData("a/b", "en")]
    [InlineData("averyveryverylonglanguage", "en")]
    public void A_language_that_is_no_plain_tag_becomes_en_and_stays_inside_the_card_folder(string language, string expected)
    {
        var card = Card(("feedId", "5"), ("language", language));
        Assert.Equal(expected, card.Language);
        // The language becomes a folder name, so it has to be replaced before the path is built:
        // "../../etc" on feed 5 must end in /5/en/ rather than add steps upwards.
        Assert.EndsWith("/News_Feeds_Images/5/" + expected + "/", card.newsFeedLocalDataFolder, StringComparison.Ordinal);
    }

    /// <summary>
    /// The extension is read from the very end of the url, so "banner.png?v=2" ends in its query
    /// and falls back to jpg.
    /// </summary>
    [Theory]
    [InlineData("https://x/banner.png", "banner.png")]
    [InlineData("https://x/banner.jpeg", "banner.jpeg")]
    [InlineData("https://x/banner.PNG", "banner.jpg")]
    [InlineData("https://x/banner.webp", "banner.jpg")]
    [InlineData("https://x/banner.png?v=2", "banner.jpg")]
    [InlineData("", "banner.jpg")]
    public void Image_file_names_keep_only_a_lower_case_picture_extension(string url, string expected) =>
        Assert.Equal(expected, CardRecord.getFileName("banner", url));

    [Fact]
    public void The_service_reply_record_reads_its_lists_and_keeps_defaults_for_bad_text()
    {
        var reply = new ServerResponse("{\"status\":\"ok\",\"newsFeeds\":[{\"feedId\":3,\"position\":1}],\"deletedNewsFeed\":[4]}");
        Assert.Equal([3], reply.NewsFeeds!.Select(c => c.feedId));
        Assert.Equal([4], reply.DeletedNewsFeed!);
        var bad = new ServerResponse("{oops");
        Assert.Null(bad.NewsFeeds);
        Assert.Equal("", bad.status);
    }

    [Fact]
    public void An_inflated_reply_past_the_cap_is_refused()
    {
        // Zeros compress to very little, so a short input inflates to one byte over the cap. The
        // using block must close before ToArray, because disposal writes the end of the zlib
        // stream.
        var output = new MemoryStream();
        using (var zlib = new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
            zlib.Write(new byte[NewsFeedManager.MaxInflatedBytes + 1]);
        Assert.Null(NewsFeedManager.Inflate(output.ToArray()));
        Assert.Null(NewsFeedManager.Inflate([1, 2, 3]));
    }

    [Fact]
    public void Offline_before_any_good_reply_the_cards_on_the_device_are_listed()
    {
        var backend = StartBackend();
        backend.Fixtures.Set(NewsFeedService.Fixture, new JsonObject
        {
            ["newsFeeds"] = new JsonArray(new JsonObject { ["feedId"] = 1, ["position"] = 1, ["feedVersion"] = "1", ["canShow"] = true, ["isConditional"] = true }),
            ["deletedNewsFeed"] = new JsonArray(),
        }.ToJsonString());
        // This refresh has to succeed while the backend runs, since it is what leaves card 1 on
        // the device. The reset then drops the manager's statics, so the last refresh cannot
        // answer from them.
        Assert.Single(Refresh()!);
        NewsFeedManager.ResetForTests();
        Stop(backend);
        Assert.Equal([1], Refresh()!.Select(c => c.feedId));
    }

    /// <summary>
    /// Runs frames until the callback has fired, at most up to the limit of 20. The result is
    /// stored before the flag is raised, and it may be null.
    /// </summary>
    List<NewsFeed>? Refresh()
    {
        bool done = false;
        List<NewsFeed>? result = null;
        NewsFeedManager.GetUpdatedNewsFeedList(list => { result = list; done = true; });
        RunUntilReal(() => done, 20, "news-feed refresh");
        return result;
    }
}

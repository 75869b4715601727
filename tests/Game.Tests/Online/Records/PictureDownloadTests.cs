/*
 * Drives KX_WWWRequest against a local server and records each answer as a short text, in the
 * order the callbacks run. Requests that share a key join one download, and its picture is then
 * cached under that key. The server's request count shows whether a load reached the network or
 * was met from the cache. The last test goes through KX_User records, whose LoadPicture uses the
 * same cache under the user name.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Online.Records;

/// <summary>Picture downloads from the stand-in on loopback: one per key, the cache, and every joined request answered.</summary>
[Trait("Category", "OnlineRecords")]
public sealed class PictureDownloadTests : FacadeFlowTest
{
    const string Png = "/pictures/feed_101_thumbnail.png";
    readonly List<string> answers = [];

    /// <summary>
    /// The answer says who was called and whether a texture arrived, for instance "first picture",
    /// or "first failed " and the error.
    /// </summary>
    KX_WWWRequest Keyed(string path, string key, string who) =>
        new(Server.BaseUrl + path, key, o => answers.Add(who + (o is Texture ? " picture" : " text")), e => answers.Add(who + " failed " + e));

    void AwaitAnswers(int count) => RunUntilReal(() => answers.Count >= count, 10, count + " picture answers");

    [Fact]
    public void Two_joins_make_one_download_answered_latest_first_and_a_cached_key_is_answered_inside_Start()
    {
        StartFacade();
        Keyed(Png, "ada", "first").Start();
        // Started while the first is still under way, so it joins that download. Joined requests
        // are answered newest first, so "second" comes before "first".
        Keyed(Png, "ada", "second").Start();
        AwaitAnswers(2);
        Assert.Equal(["second picture", "first picture"], answers);
        Assert.Equal(1, Server.Requests.Count(Png));
        Assert.NotNull(KX_WWWRequest.GetTexture("ada"));
        Keyed(Png, "ada", "third").Start();
        // Checked straight after Start, with no waiting in between: a cached key runs its callback
        // before Start returns.
        Assert.Equal("third picture", answers[^1]);
        Assert.Equal(1, Server.Requests.Count(Png));
        Assert.Equal(0, KX_WWWRequest.PendingCount);
    }

    [Theory]
    [InlineData("/pictures/not_a_picture.png", "not a picture")]
    [InlineData("/pictures/missing.png", "HTTP/1.1 404")]
    [InlineData("/pictures/huge.png", "larger than")]
    public void A_download_that_gives_no_picture_fails_everyone_who_joined_it(string path, string error)
    {
        Server.Fixtures.Set("pictures/not_a_picture.png", "<html>not a picture</html>");
        // 3 MiB that begin with a real PNG, so the content looks like a picture and the refusal
        // has to come from the size.
        var huge = new byte[3 * 1024 * 1024];
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "pictures", "feed_101_thumbnail.png")).CopyTo(huge, 0);
        Server.Fixtures.Set("pictures/huge.png", huge);
        StartFacade();
        Keyed(path, "rook", "first").Start();
        Keyed(path, "rook", "second").Start();
        AwaitAnswers(2);
        Assert.All(answers, a => Assert.Contains("failed " + error, a, StringComparison.Ordinal));
        Assert.Null(KX_WWWRequest.GetTexture("rook"));
        // A failed download must also leave the pending list, or a later request for the key could
        // join one that never answers.
        Assert.Equal(0, KX_WWWRequest.PendingCount);
    }

    [Fact]
    public void A_refused_address_fails_the_request_and_its_joins_and_a_keyless_request_never_touches_the_cache()
    {
        StartFacade();
        new KX_WWWRequest("http://collector.example.net/p.png", "mara", o => answers.Add("a"), e => answers.Add("a " + e)).Start();
        // The refusal arrives inside Start, before any frame runs.
        Assert.Equal(["a refused address"], answers);
        // The cast selects the overload that takes an object rather than a key. "card" is
        // therefore no cache key, and the picture arrives without being stored.
        new KX_WWWRequest(Server.BaseUrl + Png, (object?)"card", o => answers.Add(o is Texture ? "keyless picture" : "keyless text"), e => answers.Add("keyless " + e)).Start();
        AwaitAnswers(2);
        Assert.Equal("keyless picture", answers[1]);
        Assert.Null(KX_WWWRequest.GetTexture("card"));
        Assert.Equal(0, KX_WWWRequest.PendingCount);
    }

    [Fact]
    public void A_record_loads_its_picture_once_and_DeleteTexture_makes_the_next_load_download_again()
    {
        StartFacade();
        var a = new KX_User { userName = "ada", picUrl = Server.BaseUrl + Png };
        var b = new KX_User { userName = "ada", picUrl = Server.BaseUrl + Png };
        a.LoadPicture(false);
        b.LoadPicture(false);
        RunUntilReal(() => a.GetPic() != null && b.GetPic() != null, 10, "both pictures");
        Assert.Same(a.GetPic(), b.GetPic());
        // Deleting takes the picture from the record as well as from the cache, so the next
        // unforced load has to download.
        KX_WWWRequest.DeleteTexture("ada");
        Assert.Null(a.GetPic());
        Assert.Null(KX_WWWRequest.GetTexture("ada"));
        a.LoadPicture(false);
        RunUntilReal(() => a.GetPic() != null, 10, "the new picture");
        Assert.Equal(2, Server.Requests.Count(Png));
        // The logout's clear forgets the cache, not the pictures records still show; the next load downloads again.
        var shown = a.GetPic();
        KX_WWWRequest.Clear();
        Assert.Same(shown, a.GetPic());
        Assert.Null(KX_WWWRequest.GetTexture("ada"));
        b.LoadPicture(true);
        RunUntilReal(() => b.GetPic() != null, 10, "the picture after the clear");
        // Three downloads in all: one shared by both records, one after the delete and one after
        // the clear.
        Assert.Equal(3, Server.Requests.Count(Png));
    }
}

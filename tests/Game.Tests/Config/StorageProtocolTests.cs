/*
 * Exercises the storage protocols, classes that read or write one object by file name, against
 * built-in resources, a hooked file reader, the cache and persistent folders and a scripted web
 * transport. A test seeds one of these sources, calls the protocol directly, and compares the
 * object returned or the number of warnings captured. Three kinds of failure are kept apart: null
 * in silence, null with a warning, and an exception. The resource registry, PluginDataFiles.Reader
 * and WebRequest.Transport are static, so a value set there outlives the call that needed it.
 */
using System.Text;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config;
using Qorvanguard.Game.Config.Protocols;
using static Qorvanguard.Game.Tests.Config.Fixtures;

namespace Qorvanguard.Game.Tests.Config;

public class StorageProtocolTests : ConfigTestBase
{
    /// <summary>
    /// The resource is registered under the whole path behind the built-in folder, while the asset
    /// itself carries just the last segment: "Configs/_Offers.txt" gives an asset named
    /// "_Offers.txt".
    /// </summary>
    static void BuiltInFile(string name, string text) =>
        Resources.Register(PluginDataFiles.BuiltInFolder + name, new TextAsset(Path.GetFileName(name), Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void CDN_JSON_reads_the_built_in_copy_into_a_typed_record()
    {
        // The spelling is deliberate: "COUNT" has to reach the member count, "OPEN" has to be read
        // as an enum name, and the key with no matching member has to be passed over.
        BuiltInFile("Configs/_Offers.txt", """{ "COUNT": 4, "name": "Pack", "kind": "OPEN", "unknown": 1 }""");
        var r = new iCDNJSON().GetObject<OfferRecord>("Configs/_Offers.txt");
        Assert.NotNull(r);
        Assert.Equal((4, "Pack", eStatus.OPEN), (r.count, r.name, r.kind));
        // The JSON holds no such key, so the 7 can only be the record's own starting value, left
        // alone by the reader.
        Assert.Equal(7, r.Untouched);
    }

    [Fact]
    public void CDN_JSON_reads_through_the_plug_in_hook()
    {
        var asked = new List<string>();
        // The hook notes each name it is asked for, which proves both that the read makes one
        // request and that the name arrives without the built-in folder in front. The number 2
        // also covers enum values given as numbers.
        PluginDataFiles.Reader = name => { asked.Add(name); return """{ "count": 2, "kind": 2 }"""; };
        var r = (OfferRecord?)new iCDNJSON().GetObject("Configs/_Offers.txt", typeof(OfferRecord));
        Assert.Equal(["Configs/_Offers.txt"], asked);
        Assert.Equal((2, eStatus.DONE), (r!.count, r.kind));
    }

    [Fact]
    public void CDN_JSON_without_an_extension_is_null_with_one_warning()
    {
        // The file does exist under this name, so the null below comes from the missing extension
        // and not from a missing file.
        BuiltInFile("Configs/_GameVariables", "{}");
        using var log = EngineLog.Capture();
        Assert.Null(new iCDNJSON().GetObject("Configs/_GameVariables", typeof(OfferRecord)));
        Assert.Equal(1, Warnings(log));
        Assert.True(log.Contains("File extension is missing"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void CDN_JSON_of_a_file_never_delivered_is_null_without_a_warning(string? delivered)
    {
        // Both answers count as a file that was not delivered. That is an ordinary case and stays
        // out of the warnings, unlike text that arrives but cannot be parsed.
        PluginDataFiles.Reader = _ => delivered;
        using var log = EngineLog.Capture();
        Assert.Null(new iCDNJSON().GetObject("Configs/_Offers.txt", typeof(OfferRecord)));
        Assert.Equal(0, Warnings(log));
    }

    [Fact]
    public void CDN_JSON_that_does_not_parse_is_null_with_one_warning()
    {
        PluginDataFiles.Reader = _ => "{ not json";
        using var log = EngineLog.Capture();
        Assert.Null(new iCDNJSON().GetObject("a.txt", typeof(OfferRecord)));
        Assert.Equal(1, Warnings(log));
    }

    [Fact]
    public void CDN_JSON_second_form_reads_a_built_in_text_resource()
    {
        // This form takes a resource path with no extension, and the asset is registered without
        // the built-in folder prefix.
        Resources.Register("TovrinGamesData/x/_Vars", new TextAsset("_Vars", Encoding.UTF8.GetBytes("""{ "name": "v" }""")));
        Assert.Equal("v", new iCDNJSON().GetObject2<OfferRecord>("TovrinGamesData/x/_Vars")!.name);
    }

    [Fact]
    public void Engine_JSON_of_a_missing_file_is_null_and_silent_and_hashes_when_asked()
    {
        using var log = EngineLog.Capture();
        Assert.Null(new iCDNEngineJSON().GetObject("missing.txt", typeof(OfferRecord)));
        // Info lines are allowed here; a line of any other level fails the test.
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        PluginDataFiles.Reader = _ => """{"count":3}""";
        // calcHash has to be set before the read, because the hash is left on the protocol object
        // by GetObject.
        var p = new iCDNEngineJSON { calcHash = true };
        Assert.Equal(3, ((OfferRecord)p.GetObject("a.txt", typeof(OfferRecord))!).count);
        Assert.NotEqual(0, p.hash);
    }

    [Fact]
    public void Document_before_the_first_write_is_null_with_one_warning_then_round_trips()
    {
        var doc = new iDocument();
        // The capture is closed before the write, so the warning count covers the first read
        // alone.
        using (var log = EngineLog.Capture())
        {
            Assert.Null(doc.GetObject("Counter.xml", typeof(CounterState)));
            Assert.Equal(1, Warnings(log));
        }
        doc.SetObject(new CounterState { opened = 3, lastChest = "gold", history = [1, 2] }, "Counter.xml", typeof(CounterState));
        Assert.True(File.Exists(Path.Combine(App.PersistentDataPath, "Counter.xml")));
        var back = (CounterState)doc.GetObject("Counter.xml", typeof(CounterState))!;
        Assert.Equal((3, "gold"), (back.opened, back.lastChest));
        Assert.Equal([1, 2], back.history);
    }

    [Fact]
    public void XML_reading_refuses_a_document_type_declaration()
    {
        var file = Path.Combine(App.TemporaryCachePath, "evil.xml");
        // iCacheXML looks in the temporary cache folder, which may not exist yet when the test
        // writes the file there by hand.
        Directory.CreateDirectory(App.TemporaryCachePath);
        File.WriteAllText(file, """<?xml version="1.0"?><!DOCTYPE CounterState [<!ENTITY x SYSTEM "file:///etc/passwd">]><CounterState><lastChest>&x;</lastChest></CounterState>""");
        // A document type declaration throws, while an absent file gives null, so a caller has to
        // be ready for both.
        Assert.Throws<InvalidOperationException>(() => new iCacheXML().GetObject("evil.xml", typeof(CounterState)));
        Assert.Null(new iCacheXML().GetObject("absent.xml", typeof(CounterState)));
        using var log = EngineLog.Capture();
        // A name that climbs out of the folder is a third case: null and a warning, with no
        // exception.
        Assert.Null(new iDocument().GetObject("../escape.xml", typeof(CounterState)));
        Assert.Equal(1, Warnings(log));
    }

    [Fact]
    public void Cache_binary_round_trips_registered_types_and_refuses_others()
    {
        var p = new iCacheBIN();
        p.SetObject(new CounterState { opened = 5, history = [9] }, "state.bin", typeof(CounterState));
        var back = (CounterState)p.GetObject("state.bin", typeof(CounterState))!;
        Assert.Equal(5, back.opened);
        Assert.Equal([9], back.history);
        using var log = EngineLog.Capture();
        // One warning comes from this write and one from the read after it. That read names a file
        // that exists, so it is the type that is refused and not the file.
        p.SetObject(new Unregistered { a = 1 }, "u.bin", typeof(Unregistered));
        Assert.Null(p.GetObject("state.bin", typeof(Unregistered)));
        Assert.Equal(2, Warnings(log));
        Assert.False(File.Exists(Path.Combine(App.TemporaryCachePath, "u.bin")));
    }

    [Fact]
    public void Cache_JSON_writes_the_compact_engine_form()
    {
        new iCacheJSON().SetObject(new CounterState { opened = 1 }, "c.json", typeof(CounterState));
        var text = File.ReadAllText(Path.Combine(App.TemporaryCachePath, "c.json"));
        Assert.DoesNotContain("\n", text);
        Assert.Equal(1, ((CounterState)new iCacheJSON().GetObject("c.json", typeof(CounterState))!).opened);
    }

    [Fact]
    public void Resource_drops_every_occurrence_of_the_extension_and_is_never_written()
    {
        var xml = """<?xml version="1.0"?><CounterState><opened>4</opened></CounterState>""";
        // Only "a/b" is registered. The request "a.txt/b.txt" reaches it when ".txt" is dropped in
        // both places; trimming the end alone would leave "a.txt/b" and find nothing.
        Resources.Register("a/b", new TextAsset("b", Encoding.UTF8.GetBytes(xml)));
        Assert.Equal(4, ((CounterState)new iResource().GetObject("a.txt/b.txt", typeof(CounterState))!).opened);
        Assert.Null(new iResource().GetObject("nothing.xml", typeof(CounterState)));
        var e = Assert.Throws<InvalidOperationException>(() => new iResource().SetObject(new CounterState(), "a/b", typeof(CounterState)));
        Assert.Equal("Updating in Resource is Not Possible", e.Message);
    }

    [Fact]
    public void Protocol_references_resolve_registered_classes_only()
    {
        Assert.False(new SyncProtocol("").isValid);
        // An unregistered class name throws even from isValid instead of answering false.
        Assert.Throws<ArgumentException>(() => new SyncProtocol("System.IO.FileInfo").isValid);
        Assert.Throws<ArgumentException>(() => new SyncProtocol(typeof(Unregistered).FullName!).instance);
        var reference = new SyncProtocol(typeof(iCDNJSON).FullName!);
        Assert.True(reference.isValid);
        // The instance is made once and kept by the reference until Reset, after which the next
        // access makes a new one.
        var first = reference.instance;
        Assert.Same(first, reference.instance);
        reference.Reset();
        Assert.NotSame(first, reference.instance);
    }

    /// <summary>
    /// Answers at once with a finished task, so no request leaves the process: status 200 with the
    /// body, or a failure when an error text is given.
    /// </summary>
    sealed class Scripted(byte[] body, string? error = null) : IWebTransport
    {
        public Task<WebResponseData> SendAsync(WebRequestData request, CancellationToken cancel) =>
            Task.FromResult(error is null ? new WebResponseData(200, body, new Dictionary<string, string>(), null) : WebResponseData.Failure(error));
    }

    sealed class Runner : GameBehaviour { }

    [Theory]
    [InlineData("", null)]
    [InlineData("<CounterState/>", "boom")]
    public void Web_with_an_empty_or_failed_reply_calls_back_once_with_null(string body, string? error)
    {
        var previous = WebRequest.Transport;
        // The transport is static, hence the finally block that puts the previous one back even
        // when an assertion fails.
        WebRequest.Transport = new Scripted(Encoding.UTF8.GetBytes(body), error);
        try
        {
            var runner = new GameObject("runner").AddComponent<Runner>();
            // Collecting the calls in a list checks the count and the value together: no call and
            // a second call would both differ from [null].
            var calls = new List<object?>();
            var routine = runner.StartRoutine(new iWeb().GetObjectAsync("http://127.0.0.1/x", typeof(CounterState), calls.Add));
            RunUntilReal(() => routine!.IsDone, 10, "web read");
            Assert.Equal([null], calls);
        }
        finally { WebRequest.Transport = previous; }
    }

    [Fact]
    public void Web_reads_the_XML_reply()
    {
        var previous = WebRequest.Transport;
        WebRequest.Transport = new Scripted(Encoding.UTF8.GetBytes("<CounterState><opened>8</opened></CounterState>"));
        try
        {
            var runner = new GameObject("runner").AddComponent<Runner>();
            CounterState? got = null;
            var routine = runner.StartRoutine(new iWeb().GetObjectAsync("http://127.0.0.1/x", typeof(CounterState), o => got = (CounterState?)o));
            RunUntilReal(() => routine!.IsDone, 10, "web read");
            Assert.Equal(8, got!.opened);
            // The exception must come from the call itself, not from running a routine it returns.
            Assert.Throws<NotImplementedException>(() => new iWeb().SetObjectAsync("x", null, typeof(CounterState), null));
        }
        finally { WebRequest.Transport = previous; }
    }
}

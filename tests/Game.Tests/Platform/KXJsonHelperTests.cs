/*
 * Tests the JSON helper's reading, writing and file access, the packing of text into compressed
 * base64, and the checks for empty collections. Input that cannot be read gives null instead of an
 * exception, so several tests look at the captured log to see whether the failure was reported.
 * Record is the sample type for most of the JSON tests. The debug switch is static, so Dispose
 * resets it after each test.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Tests.Support;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Tests.Platform;

public sealed class KXJsonHelperTests : HeadlessTest
{
    public enum eKind { None = -1, First = 0, Second = 1 }

    public sealed class Record
    {
        public string? name;
        public int count;
        public bool flag;
        /// <summary>
        /// Starts at -1 and not at the enum's zero value First, so a text without a kind can be
        /// told apart from one that sets it to 0.
        /// </summary>
        public eKind kind = eKind.None;
        /// <summary>
        /// A property among fields, to show that both sorts of member are read and written.
        /// </summary>
        public string? Note { get; set; }
    }

    public override void Dispose()
    {
        Debug.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The last row is valid JSON, but an array cannot fill a Record, so a wrong shape gives null
    /// just as broken text does.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    public void DeserializeGivesNoneForEmptyNullAndMalformedText(string? json)
    {
        Assert.Null(KXJsonHelper.Deserialize<Record>(json));
    }

    [Fact]
    public void ReadsCaseInsensitivelyIgnoresUnknownAndKeepsDefaults()
    {
        var r = KXJsonHelper.Deserialize<Record>("{\"NAME\":\"a\",\"Count\":3,\"extra\":[1],\"note\":\"n\"}")!;
        Assert.Equal("a", r.name);
        Assert.Equal(3, r.count);
        Assert.Equal("n", r.Note);
        Assert.Equal(eKind.None, r.kind);
    }

    [Fact]
    public void WriterSettingsFollowTheirNullAndDefaultRules()
    {
        var r = new Record { name = null, count = 0, kind = eKind.Second, Note = "" };
        // The default settings leave out the null name but keep the zero count and the false flag;
        // the enum is written as its number.
        Assert.Equal("{\"Note\":\"\",\"count\":0,\"flag\":false,\"kind\":1}", KXJsonHelper.Serialize(r));
        // These settings also drop count 0 and flag false. Note stays, because an empty string is
        // neither null nor the default of a string.
        Assert.Equal("{\"Note\":\"\",\"kind\":1}", KXJsonHelper.Serialize(r, KXJsonHelper.ignoreNullAndDefaultSettings));
        Assert.Null(KXJsonHelper.Serialize(null));

        // The folder "sub" does not exist yet, so the helper has to create it. Unlike the default
        // text form, the file keeps the null name.
        var path = Path.Combine(DataRoot, "sub", "r.json");
        Assert.True(KXJsonHelper.SerializeToFile(r, path));
        Assert.Equal("{\"Note\":\"\",\"name\":null,\"count\":0,\"flag\":false,\"kind\":1}", File.ReadAllText(path));
        // 0xEF is the first byte of the UTF-8 byte order mark, so the file must be written without
        // one.
        Assert.NotEqual(0xEF, File.ReadAllBytes(path)[0]);
    }

    [Fact]
    public void UntypedValuesBecomeThePlainKindsTheGettersExpect()
    {
        // Values typed as object have no target type to guide the reader: whole numbers become
        // long, fractions double, and arrays and objects become lists and dictionaries at every
        // depth shown.
        var d = KXJsonHelper.Deserialize<Dictionary<string, object?>>("{\"i\":5,\"d\":2.5,\"b\":true,\"s\":\"x\",\"n\":null,\"l\":[1,\"a\"],\"o\":{\"k\":1}}")!;
        Assert.IsType<long>(d["i"]);
        Assert.IsType<double>(d["d"]);
        Assert.IsType<bool>(d["b"]);
        Assert.IsType<string>(d["s"]);
        Assert.Null(d["n"]);
        Assert.Equal(new object?[] { 1L, "a" }, Assert.IsType<List<object?>>(d["l"]));
        Assert.Equal(1L, Assert.IsType<Dictionary<string, object?>>(d["o"])["k"]);
        // Dictionary entries are data, not members: a null entry is kept.
        Assert.Equal("{\"i\":5,\"d\":2.5,\"b\":true,\"s\":\"x\",\"n\":null,\"l\":[1,\"a\"],\"o\":{\"k\":1}}", KXJsonHelper.Serialize(d));
    }

    [Fact]
    public void NonAsciiTravelsUnescapedAndBytesHonourTheBom()
    {
        var json = KXJsonHelper.Serialize(new Record { name = "Ünïcødé 世界" })!;
        Assert.Contains("Ünïcødé 世界", json);
        // Puts the three bytes of the UTF-8 byte order mark before the text; the reader must skip
        // them, as they are not part of the JSON.
        var bytes = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(System.Text.Encoding.UTF8.GetBytes(json)).ToArray();
        Assert.Equal("Ünïcødé 世界", KXJsonHelper.DeserializeObject_Bytes<Record>(bytes)!.name);
        Assert.Null(KXJsonHelper.DeserializeObject_Bytes<Record>(null));
    }

    [Fact]
    public void FileReadFailuresLogOnlyWithTheDebugSwitch()
    {
        using var capture = EngineLog.Capture();
        var missing = Path.Combine(DataRoot, "missing.json");
        Debug.DebugLogEnabled = false;
        Assert.Null(KXJsonHelper.DeserializeFromFile<Record>(missing));
        // The result is null with the switch on or off; only the log line differs.
        Assert.False(capture.Contains("KXJsonHelper->"));

        Debug.DebugLogEnabled = true;
        Assert.Null(KXJsonHelper.DeserializeFromFile<Record>(missing));
        Assert.True(capture.Contains("KXJsonHelper->DeserializeFromFile->>InnerException: "));

        File.WriteAllText(Path.Combine(DataRoot, "list.json"), "[1,2]");
        Assert.Null(KXJsonHelper.DeserializeFromFile<Record>(Path.Combine(DataRoot, "list.json")));
    }

    [Fact]
    public void CompressionRoundTripsWithALevelNineZlibHeader()
    {
        // The umlauts and the dash take more than one byte in UTF-8, so the round trip also checks
        // the encoding.
        var text = "Grüße aus Qorvanguard — " + new string('x', 200);
        var packed = text.CompressToString()!;
        Assert.Equal(new byte[] { 0x78, 0xDA }, Convert.FromBase64String(packed)[..2]); // zlib, deflate, level 9
        Assert.Equal(text, packed.DecompressToString());
        // Empty or null input gives null, not packed text.
        Assert.Null("".CompressToString());
        Assert.Null(((string?)null).DecompressToString());
    }

    /// <summary>
    /// Each row fails at a different stage: the first is not base64 at all, while the second
    /// decodes to six zero bytes, which are no zlib stream.
    /// </summary>
    [Theory]
    [InlineData("not base64 !!")]
    [InlineData("AAAAAAAA")]
    public void DecompressOfBadTextGivesNoneAndLogs(string bad)
    {
        using var capture = EngineLog.Capture();
        Assert.Null(bad.DecompressToString());
        Assert.True(capture.Contains("->>Exception:"));
    }

    [Fact]
    public void CollectionTests()
    {
        Assert.True(new Dictionary<string, int>().IsNullOrEmpty());
        Assert.False(new List<int> { 1 }.IsNullOrEmpty());
        Assert.True(new List<int> { 1 }.IsNotNullOrEmpty());
        // An extension method receives null as an ordinary argument, so the check answers true
        // instead of throwing.
        Assert.True(((int[]?)null).IsNullOrEmpty());
        Assert.True(new HashSet<int>().IsNullOrEmpty());
    }
}

/*
 * Pins down the text and byte formats a save passes through: MiniJson text, LZF and LZMA-alone
 * compression, the SyncInfo stamp, and the server copy that PlayerSaveData wraps and unwraps. The
 * lower layers are checked first by exact output, round trip and malformed input. The server copy
 * tests then combine them through GetString and GetDictionary, whose two flags choose compression
 * and the JSON or the older binary form. The layers themselves throw on bad input, while
 * GetDictionary answers null.
 */
using System.Text;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Save;

public class SaveCodecTests : HeadlessTest
{
    [Fact]
    public void MiniJsonIsCompactOrderedPrintableAsciiAndRoundTrips()
    {
        // The keys are not in alphabetical order, so a writer that sorted them would fail the
        // checks below.
        var map = new Dictionary<string, object?>
        {
            ["z"] = "Ærø \"q\" \\ \t\n\r\b\f ✓ 日本 \u0001",
            ["a"] = new List<object?> { 1L, -2L, 2.5, true, false, null },
            ["m"] = new Dictionary<string, object?> { ["inner"] = "x" },
            ["big"] = long.MaxValue,
        };
        var text = MiniJson.Serialize(map);
        Assert.StartsWith("{\"z\":\"\\u00c6r\\u00f8 \\\"q\\\" \\\\ \\t\\n\\r\\b\\f \\u2713 \\u65e5\\u672c \\u0001\",\"a\":[1,-2,2.5,true,false,null]", text);
        // 32 to 126 is printable ASCII: control characters and letters such as Æ may appear only
        // as escapes.
        Assert.All(text, c => Assert.InRange(c, (char)32, (char)126));
        var back = MiniJson.DeserializeObject(text)!;
        Assert.Equal(["z", "a", "m", "big"], back.Keys);
        Assert.Equal(map["z"], back["z"]);
        Assert.Equal(map["a"], back["a"]);
        Assert.Equal("x", ((Dictionary<string, object?>)back["m"]!)["inner"]);
        // long.MaxValue cannot be held exactly by a double, so it survives only if whole numbers
        // are read as long.
        Assert.Equal(long.MaxValue, back["big"]);
    }

    /// <summary>
    /// The empty map needs no comma before the added entry, {"a":1} needs one, and the last map
    /// ends in a nested empty map, so its text closes with two braces.
    /// </summary>
    public static TheoryData<Dictionary<string, object?>> MapsToExtend() =>
    [
        new(),
        new() { ["a"] = 1L },
        new() { ["z"] = "\u00e9\"", ["m"] = new Dictionary<string, object?> { ["inner"] = new List<object?> { null, 2.5 } }, ["e"] = new Dictionary<string, object?>() },
    ];

    [Theory]
    [MemberData(nameof(MapsToExtend))]
    public void AnEntryAddedToAWrittenMapReadsAsTheMapWrittenWithIt(Dictionary<string, object?> map)
    {
        // Serialized before the map itself gets the entry, so AppendEntry works on the text alone
        // and must match a full rewrite character for character.
        var extended = MiniJson.AppendEntry(MiniJson.Serialize(map), "syncInfo", "bob|12|0|1 \"\u2713\"");
        map["syncInfo"] = "bob|12|0|1 \"\u2713\"";
        Assert.Equal(MiniJson.Serialize(map), extended);
        Assert.Throws<ArgumentException>(() => MiniJson.AppendEntry("[1]", "k", 1));
    }

    [Theory]
    [InlineData("{\"a\":1")]
    [InlineData("{\"a\":1}x")]
    [InlineData("{a:1}")]
    [InlineData("[1,]")]
    [InlineData("\"\\u12\"")]
    [InlineData("")]
    public void MiniJsonRejectsMalformedText(string text) => Assert.Throws<FormatException>(() => MiniJson.Deserialize(text));

    /// <summary>
    /// The 5000 brackets are balanced, so only their depth can be refused. It has to be a
    /// FormatException, since a stack overflow cannot be caught and would end the process.
    /// </summary>
    [Fact]
    public void MiniJsonRefusesHostileNesting() =>
        Assert.Throws<FormatException>(() => MiniJson.Deserialize(new string('[', 5000) + new string(']', 5000)));

    [Fact]
    public void LzfDecodesTheRawFormat()
    {
        // Literal run "abc" (control 2), then a match of length 6 at offset 3 (control (4 << 5) | 0, offset byte 2),
        // then a long match: length 2 + 7 + 3 = 12 at offset 1 (control 7 << 5, length byte 3, offset byte 0).
        byte[] stream = [2, (byte)'a', (byte)'b', (byte)'c', 4 << 5, 2, 7 << 5, 3, 0];
        // 3 literal bytes, 6 copied and 12 copied make 21. Both matches are longer than their
        // offset, so the copy must read bytes it has itself just written.
        Assert.Equal("abcabcabc" + new string('c', 12), Encoding.ASCII.GetString(Lzf.Decompress(stream)));
    }

    [Fact]
    public void LzfRoundTripsAndGrowsItsBufferButCapsIt()
    {
        // The fixed seed gives the same bytes on each run. One byte in three is random and the
        // rest repeat, so the input yields both literal runs and matches.
        var random = new Random(7);
        var mixed = new byte[50_000];
        for (int i = 0; i < mixed.Length; i++) mixed[i] = i % 3 == 0 ? (byte)random.Next(256) : (byte)(i % 17);
        Assert.Equal(mixed, Lzf.Decompress(Lzf.Compress(mixed)));

        var zeros = new byte[100_000];
        var packed = Lzf.Compress(zeros);
        Assert.True(packed.Length < 2_000);
        // The buffer starts at twice the input and must double many times.
        Assert.Equal(zeros, Lzf.Decompress(packed));
        // The stream is sound but unpacks to 100,000 bytes, twice the limit, so the cap alone
        // refuses it.
        Assert.Throws<InvalidDataException>(() => Lzf.Decompress(packed, maxOutput: 50_000));
        Assert.Empty(Lzf.Decompress(Lzf.Compress([])));
    }

    /// <summary>
    /// Control 5 announces 6 literal bytes where 2 follow. In the second stream offset byte 9 means
    /// 10 back, with only 1 byte written so far.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 5, 1, 2 })]            // literal run past the end
    [InlineData(new byte[] { 0, 1, 1 << 5, 9 })]    // back reference before the start
    [InlineData(new byte[] { 0, 1, 7 << 5 })]       // long match without its bytes
    public void LzfRejectsMalformedStreams(byte[] stream) => Assert.Throws<InvalidDataException>(() => Lzf.Decompress(stream));

    [Fact]
    public void LzmaAloneWritesTheFixedHeaderAndRoundTrips()
    {
        var text = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 2000).Select(i => "{\"k" + (i % 50) + "\":\"v\"}")));
        var packed = LzmaAlone.Compress(text);
        Assert.Equal(new byte[] { 0x5D, 0x00, 0x40, 0x00, 0x00 }, packed[..5]);
        // The length of the unpacked text stands as 8 bytes after the 5 fixed ones, so the
        // compressed data begins at byte 13.
        Assert.Equal(text.LongLength, BitConverter.ToInt64(packed, 5));
        Assert.True(packed.Length < text.Length / 5);
        Assert.Equal(text, LzmaAlone.Decompress(packed));
    }

    [Fact]
    public void LzmaAloneRefusesOversizedShortAndDamagedStreams()
    {
        var packed = LzmaAlone.Compress(Encoding.UTF8.GetBytes(new string('x', 10_000)));
        var claimsHuge = (byte[])packed.Clone();
        // Only the length field is overwritten, so the refusal comes from the claimed size and not
        // from damaged data.
        BitConverter.GetBytes(long.MaxValue).CopyTo(claimsHuge, 5);
        Assert.Throws<InvalidDataException>(() => LzmaAlone.Decompress(claimsHuge));
        var unknownLength = (byte[])packed.Clone();
        // -1 sets all eight bytes to 0xFF, the format's mark for an unknown length, which is
        // refused here as well.
        BitConverter.GetBytes(-1L).CopyTo(unknownLength, 5);
        Assert.Throws<InvalidDataException>(() => LzmaAlone.Decompress(unknownLength));
        // 8 bytes end inside the 13-byte header; the half stream below has a whole header but too
        // little data.
        Assert.Throws<InvalidDataException>(() => LzmaAlone.Decompress(packed[..8]));
        Assert.Throws<InvalidDataException>(() => LzmaAlone.Decompress(packed[..(packed.Length / 2)]));
    }

    /// <summary>
    /// The fields are user, time, reserved and compressed, split at '#' and trimmed. Missing flags
    /// read as false, while a missing or unreadable time leaves the whole stamp empty, even its
    /// user and flags.
    /// </summary>
    [Theory]
    [InlineData("bob#1700000000", "bob", 1700000000d, false, false)]
    [InlineData(" bob # 1700000000 #0#1", "bob", 1700000000d, false, true)]
    [InlineData("bob#1700000000#1#0", "bob", 1700000000d, true, false)]
    [InlineData("bob", "", 0d, false, false)]
    [InlineData("", "", 0d, false, false)]
    [InlineData("bob#soon#0#1", "", 0d, false, false)]
    public void SyncStampReadsItsTextForm(string text, string user, double time, bool reserved, bool compressed)
    {
        var s = new SyncInfo(text);
        Assert.Equal((user, time, reserved, compressed, 0d), (s.userName, s.timeStampSec, s.Reserved, s.bIsCompressed, s.prevTimeStampSec));
    }

    [Fact]
    public void SyncStampWritesFourFieldsWithTheReservedFlagAsZero()
    {
        var s = new SyncInfo("bob#1700000000#1#1") { prevTimeStampSec = 5 };
        // The stamp was read with the reserved flag set and still writes 0 there; prevTimeStampSec
        // has no place in the text.
        Assert.Equal("bob#1700000000#0#1", s.Pack());
        // The time is cut to whole seconds, not rounded: 42.9 becomes 42.
        Assert.Equal("ann#42#0#0", new SyncInfo("ann", 42.9).Pack());
    }

    [Fact]
    public void ServerCopyJsonFormRoundTripsThroughLzmaBase64AndTheLayerCipher()
    {
        var save = new Dictionary<string, object?>
        {
            ["progessionData"] = new Dictionary<string, object?> { ["tutorial"] = new List<object?> { 0L, 5L } },
            ["PlayerStats"] = new Dictionary<string, object?> { ["xp"] = "120", ["_lastStoryPlayed"] = "Kõrvath ✓" },
            ["SelectedTeams"] = "[1,2]",
            ["syncInfo"] = "bob#1700000000#0#1",
            ["PPC_LocalWallet"] = "10;5;0;0;0;0;0;0;",
            ["unknown"] = "dropped",
        };
        var text = PlayerSaveData.GetString(save, true, true)!;
        // The outer layer is the layer cipher's Base64; inside it, the Base64 of the LZMA-alone stream.
        var inner = Convert.FromBase64String(CryptoUtil.DecryptData(text)!);
        Assert.Equal(0x5D, inner[0]);
        var outer = Encoding.UTF8.GetString(LzmaAlone.Decompress(inner));
        Assert.Contains("\"SelectedTeams\":\"\\u0022[1,2]\\u0022\"", outer);

        var back = PlayerSaveData.GetDictionary(text, true, true)!;
        // The "unknown" key is gone and the known ones keep their order.
        Assert.Equal(["progessionData", "PlayerStats", "SelectedTeams", "syncInfo", "PPC_LocalWallet"], back.Keys);
        Assert.Equal("Kõrvath ✓", ((Dictionary<string, object?>)back["PlayerStats"]!)["_lastStoryPlayed"]);
        Assert.Equal("[1,2]", back["SelectedTeams"]);

        // Without "compressed" the deciphered text is tried as the plain map first, then as the compressed form.
        Assert.NotNull(PlayerSaveData.GetDictionary(text, false, true));
        Assert.NotNull(PlayerSaveData.GetDictionary(PlayerSaveData.GetString(save, false, true), false, true));
        Assert.Null(PlayerSaveData.GetDictionary("", true, true));
        Assert.Null(PlayerSaveData.GetDictionary("not a cipher text", true, true));
    }

    [Fact]
    public void ServerCopyWithADamagedSectionIsRefusedWhole()
    {
        // The PlayerStats text breaks off after its colon while syncInfo is whole, so a reader
        // that skipped bad sections would still return something.
        var texts = new Dictionary<string, string?> { ["PlayerStats"] = "{\"xp\":", ["syncInfo"] = "\"bob#1#0#1\"" };
        Assert.ThrowsAny<FormatException>(() => PlayerSaveData.UnPackServerData(texts));
        var wrapped = CryptoUtil.EncryptData(System.Text.Json.JsonSerializer.Serialize(texts));
        // The same failure that throws from UnPackServerData comes out of GetDictionary as null,
        // with no partial map.
        Assert.Null(PlayerSaveData.GetDictionary(wrapped, false, true));
    }

    [Fact]
    public void LegacyBinaryCopyIsReadAsRecordsAndOtherClassesAreRefused()
    {
        var flat = new Dictionary<string, object?> { ["syncInfo"] = "bob#1700000000#0#0", ["n"] = 3, ["f"] = 1.5, ["none"] = null };
        // The map is written as a list of key and value pairs, including an int, a double and a
        // null, and must read back with the same types.
        var graph = NrbfDictionaryFormat.Write(flat.ToList());
        Assert.Equal(flat, LegacySaveReader.Read(graph));

        // Compressed with LZF, and uncompressed read directly or, failing that, as LZF.
        var lzf = PlayerSaveData.GetString(flat, true, false)!;
        Assert.Equal(flat, PlayerSaveData.GetDictionary(lzf, true, false));
        Assert.Equal(flat, PlayerSaveData.GetDictionary(lzf, false, false));
        Assert.Equal(flat, PlayerSaveData.GetDictionary(Convert.ToBase64String(graph), false, false));

        // A graph whose root is another class is no save.
        var foreign = (byte[])graph.Clone();
        var name = Encoding.UTF8.GetBytes("System.Collections.Generic.Dictionary");
        int at = IndexOf(foreign, name);
        // The replacement name has the same length, so the lengths recorded in the stream stay
        // true and the class name is the only thing wrong.
        Encoding.UTF8.GetBytes("System.Collections.Generic.Xictionary").CopyTo(foreign, at);
        Assert.Throws<InvalidDataException>(() => LegacySaveReader.Read(foreign));
        Assert.Null(PlayerSaveData.GetDictionary(Convert.ToBase64String(foreign), false, false));
    }

    /// <summary>
    /// Returns the first match and throws when there is none, so a graph without the expected name
    /// fails at the search and is not left unaltered.
    /// </summary>
    static int IndexOf(byte[] haystack, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= haystack.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        throw new InvalidOperationException("not found");
    }
}
